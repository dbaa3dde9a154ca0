using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The social feed story offered after a chase record or a milestone mission, and its friend-tagging panel.</summary>
public partial class PMH_GameView
{
    /// <summary>The text of the chase record to post ("234K", "1 Million").</summary>
    public static string feedString = "";
    /// <summary>A story is waiting to be posted; the result screens keep offering it while set.</summary>
    public static bool canpostFeedStory;
    /// <summary>Kind of the current story (0 mission, 1 chase) and the level of a mission story (nothing sets it).</summary>
    public static int feedType;
    public static string? feedLeveld;

    /// <summary>Friends offered for tagging, their keys in the table's order, the panel's page (from 1).</summary>
    public static Dictionary<string, FBFriendInfoList>? fbTagableFriends;
    public static List<string>? feedTagkeys;
    public static int currentPage = 1;
    public static bool showLoading = true, showPartialLoading, showNetworkError, showFriendListError;
    public static float feedLoadingTime;
    public static bool bFeedInviteFriendAlert;

    /// <summary>Friends shown on a page of the tagging panel.</summary>
    public const int FeedTagPageSize = 5;
    /// <summary>Where the story pictures are fetched (the social layer's addresses).</summary>
    public const string ChaseStoryPicture = "https://streetchase.example.com/story/chase.png", MissionStoryPicture = "https://streetchase.example.com/story/mission.png";

    static class FeedStoryStatics
    {
        internal static void ResetStatics()
        {
            feedString = "";
            canpostFeedStory = false;
            feedType = 0;
            feedLeveld = null;
            fbTagableFriends = null;
            feedTagkeys = null;
            currentPage = 1;
            showLoading = true;
            showPartialLoading = showNetworkError = showFriendListError = false;
            feedLoadingTime = 0f;
            bFeedInviteFriendAlert = false;
        }
    }

    /// <summary>No social network is linked into this build: posting only ends the offer.</summary>
    public static void postFeedStory(int type, string levelId, string chaseScore) => canpostFeedStory = false;

    static float SocialClock => World.CurrentOrNull?.Clock.Time ?? 0f;

    /// <summary>The story was shared: its time is stored, and for a mission story the count of shared milestones.</summary>
    public void feedshareSuccess()
    {
        StoreFeedShareTime();
        if (feedType != 0) return;
        // A mission story whose level was never set (or does not read) stores no count.
        if (!int.TryParse(feedLeveld, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)) return;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_feedShareCount, (float)(level / 5));
        pref._SaveAll();
    }

    public void feedshareFailed() => StoreFeedShareTime();

    static void StoreFeedShareTime()
    {
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_feedLastShareTime, (float)currentTimeSecs());
        pref._SaveAll();
        feedShareTime = (long)pref._Get(PMH_Constants.playerPref_feedLastShareTime, 0f);
    }

    /// <summary>The number of pages of the tagging panel (at least 1).</summary>
    public static int FeedTagPageCount(int friends) => Math.Max(1, (friends + FeedTagPageSize - 1) / FeedTagPageSize);

    /// <summary>The friend table for tagging arrived (also run again by the page buttons).</summary>
    public void feedTagListCompleted(Dictionary<string, FBFriendInfoList> friends)
    {
        fbTagableFriends = friends;
        feedTagkeys = friends.Keys.ToList();
        showNetworkError = showFriendListError = false;
        var blank = PMH_Assets.Load<Texture>("Images/UI/default_fb");
        for (int k = 0; k < 5; k++)
        {
            tex[k] = blank ?? tex[k];
            feedElementLoading[k] = true;
        }
        if (feedElementLoading[5]) StartRoutine(getImageData(6, feedType == 1 ? ChaseStoryPicture : MissionStoryPicture));
        else showPartialLoading = true;
        for (int k = 1; k <= 5; k++)
        {
            int i = 5 * currentPage - 6 + k;
            if (i < 0 || i >= feedTagkeys.Count) continue;
            if (friends.TryGetValue(feedTagkeys[i], out var f) && f.userProfilePicData != null) getProPicImageData(k, f.userProfilePicData);
        }
    }

    public void feedTagListFailed()
    {
        showNetworkError = true;
        showLoading = showPartialLoading = showFriendListError = false;
    }

    public void feedTagNoFriends()
    {
        showLoading = showPartialLoading = showNetworkError = showFriendListError = false;
        if (bFeedInviteFriendAlert) CloseFeedInvite();
    }

    static bool AnyPanelState => showLoading || showPartialLoading || showNetworkError || showFriendListError;

    public void feedTagListNext() => TurnFeedPage(1);
    public void feedTagListPrev() => TurnFeedPage(-1);

    /// <summary>A page turn; the page stays within the pages the friends fill.</summary>
    void TurnFeedPage(int step)
    {
        if (AnyPanelState || fbTagableFriends == null) return;
        int page = currentPage + step;
        if (page < 1 || page > FeedTagPageCount(fbTagableFriends.Count)) return;
        feedLoadingTime = SocialClock;
        showLoading = feedElementLoading[5];
        showPartialLoading = !showLoading;
        showNetworkError = showFriendListError = false;
        currentPage = page;
        feedTagListCompleted(fbTagableFriends);
    }

    /// <summary>Ticks every friend of the page (a last page holds the remainder).</summary>
    public void feedCheckAll()
    {
        if (showLoading || showNetworkError || showFriendListError || fbTagableFriends == null || feedTagkeys == null) return;
        int count = fbTagableFriends.Count;
        int onPage = FeedTagPageSize;
        if (count / FeedTagPageSize < currentPage)
        {
            onPage = count % FeedTagPageSize;
            if (onPage == 0) return;
        }
        int first = FeedTagPageSize * (currentPage - 1);
        for (int i = first; i < first + onPage && i < feedTagkeys.Count; i++)
        {
            if (!fbTagableFriends.TryGetValue(feedTagkeys[i], out var f)) continue;
            f.isCheckBoxTicked = true;
            addItemToList(f.userID);
        }
    }

    public void feedTagListSubmit()
    {
        if (AnyPanelState || !bFeedInviteFriendAlert) return;
        CloseFeedInvite();
    }

    static void CloseFeedInvite()
    {
        bFeedInviteFriendAlert = false;
        pAnim_feedinvite?.resetAllValues();
        pAnim_feedinvite?.setIsReverse(true);
    }

    public static void addItemToList(string id)
    {
        if (!taggableFriendsString.Contains(id)) taggableFriendsString.Add(id);
    }

    public static void removeItemFromList(string id) => taggableFriendsString.Remove(id);

    /// <summary>The texts joined with ","; an empty list gives none.</summary>
    public static string? listSeperatedByCommas(List<string> list) => list.Count == 0 ? null : string.Join(",", list);

    /// <summary>Downloads a picture; on success it replaces picture id (from 1) and is no longer loading.</summary>
    System.Collections.IEnumerator getImageData(int id, string address)
    {
        var request = World.Http.GetImage(address);
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null) yield break;
        getProPicImageData(id, request.Bytes);
    }

    /// <summary>Picture id (from 1) becomes a new picture decoded from the bytes.</summary>
    public void getProPicImageData(int id, byte[] bytes)
    {
        if (id < 1 || id > 6) return;
        var picture = new Texture(1, 1);
        if (!picture.LoadImage(bytes, ImageDecoder.MaxDownloadedSide)) Log.Warning("image bytes could not be decoded; a blank texture is kept");
        tex[id - 1] = picture;
        feedElementLoading[id - 1] = false;
    }
}
