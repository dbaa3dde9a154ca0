using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The four score lists of the result screens, when they are refreshed, the request forms of a
/// refresh and the score board's answers. The board answers through the online stand-in; with no
/// rule set nothing answers and a refresh stays loading until the screens time it out.
/// </summary>
public partial class PMH_GameView
{
    /// <summary>0 loading, 1 no internet, 2 lists ready, 3 loading timed out.</summary>
    public static int nLeaderBoard_Chase_DispState, nLeaderBoard_Mission_DispState;
    /// <summary>Game clock when loading began.</summary>
    public static float fLoadingStrtTime;
    /// <summary>Seconds a list may load before it counts as timed out.</summary>
    public static float fLoadingTotTime = 30f;
    public static bool bDrawInvite_Chase, bDrawInvite_Mission;
    /// <summary>The mission result's score-list tab: the world list (true) or the friends list.</summary>
    public static bool bFBLBglobal;

    /// <summary>Friends' and world chase scores, friends' and world mission score totals.</summary>
    public static List<PMH_ScrollData> pIGT_ScrollData_GameOver_Fb = new(4), pIGT_ScrollData_GameOver_Topchase = new(4),
        pIGT_ScrollData_MC_FbFriends = new(4), pIGT_ScrollData_MC_FbGlobal = new(4);

    /// <summary>Seconds a refreshed kind of list counts as fresh.</summary>
    public const float LEADERBOARD_UPDATE_INTERVAL = 180.0f;

    /// <summary>The score-board request forms: name and value pairs, made afresh by each refresh.</summary>
    public HttpForm formFrndChase = new(), formFrndMission = new(), formTopWithMeChase = new(), formTopWithMeMission = new();

    static class LeaderboardStatics
    {
        internal static void ResetStatics()
        {
            nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 0;
            fLoadingStrtTime = 0f;
            fLoadingTotTime = 30f;
            bDrawInvite_Chase = bDrawInvite_Mission = bFBLBglobal = false;
            pIGT_ScrollData_GameOver_Fb = new(4);
            pIGT_ScrollData_GameOver_Topchase = new(4);
            pIGT_ScrollData_MC_FbFriends = new(4);
            pIGT_ScrollData_MC_FbGlobal = new(4);
        }
    }

    /// <summary>The saved championship flag, then the race-leaderboard points worked out again.</summary>
    public static void Startup_Leaderboard_FetchData()
    {
        nGetMaxStagePointCheck = World.CurrentOrNull?.Settings.GetInt(WorldChampPointKey, 0) ?? 0;
        MP_LeaderBoardPointCalc();
    }

    /// <summary>The social lists need no refresh here.</summary>
    public static void refreshFBListIfneeded() { }

    static float ListClock => World.CurrentOrNull?.Clock.Time ?? 0f;

    /// <summary>Refreshes the chase lists (0), the mission lists (1) or both (2).</summary>
    public void getScoreFromInternet(int flag)
    {
        if (flag == 2 && bCanGetScoreFrmInternet) return;
        bool chase = flag is 0 or 2, mission = flag is 1 or 2;
        bool empty = (chase && pIGT_ScrollData_GameOver_Fb.Count == 0 && pIGT_ScrollData_GameOver_Topchase.Count == 0)
            || (mission && pIGT_ScrollData_MC_FbFriends.Count == 0 && pIGT_ScrollData_MC_FbGlobal.Count == 0);
        float now = ListClock;
        bool chaseStale = Stale(empty, fLeaderBoard_Chase_LastUpdatedTime, now);
        bool missionStale = Stale(empty, fLeaderBoard_Mission_LastUpdatedTime, now);
        if (!IsOnline)
        {
            nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 1;
            return;
        }
        if ((chase && !chaseStale) || (mission && !missionStale))
        {
            LocalSorting_ScrollData(flag);
            nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 2;
            return;
        }
        bCanGetScoreFrmInternet = true;
        fLoadingStrtTime = now;
        nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 0;
        var hero = pHero;
        if (chase)
        {
            formTopWithMeChase = TopWithMeForm("0", hero?.nHigh_Score_Chase ?? 0);
            PMH_OnlineServices.RequestScores(0, formTopWithMeChase.Fields);
        }
        if (mission)
        {
            formTopWithMeMission = TopWithMeForm("1", hero?.nTotScore_Mission ?? 0);
            PMH_OnlineServices.RequestScores(1, formTopWithMeMission.Fields);
        }
    }

    /// <summary>A kind is stale when the lists are empty, never refreshed, or refreshed more than the interval ago.</summary>
    public static bool Stale(bool empty, float lastUpdated, float now) =>
        empty || lastUpdated == 0 || now - lastUpdated > LEADERBOARD_UPDATE_INTERVAL;

    /// <summary>The five pairs of a top-with-me request; a fresh form each time, so a refresh never repeats the last one's pairs.</summary>
    static HttpForm TopWithMeForm(string gametype, long best) => new HttpForm()
        .AddField("mode", "4").AddField("uid", "0").AddField("gametype", gametype).AddField("installid", strDeviceID)
        .AddField("val1", best.ToString(CultureInfo.InvariantCulture));

    /// <summary>Same as <see cref="getScoreFromInternet"/>: the run loop's refresh request.</summary>
    public void callGetScoreFunction(int type) => getScoreFromInternet(type);

    /// <summary>
    /// The screens' loading time-out: once the loading time has passed, a loading list shows as timed
    /// out and the unanswered request is given up, so a later refresh of both kinds can ask again.
    /// </summary>
    public static bool LoadingTimedOut(float now)
    {
        if (now - fLoadingStrtTime <= fLoadingTotTime) return false;
        bCanGetScoreFrmInternet = false;
        return true;
    }

    /// <summary>Puts a new own score into the lists (a mission total beyond what the unlocked levels allow is dropped).</summary>
    public void postScoreURL(int currLevel, int userCurrentScore, int gametype, bool bForcePost)
    {
        if (gametype == 1 && (long)userCurrentScore > 50000L * (pMapObj?.getUnlockedLevel() ?? 1)) return;
        if (string.IsNullOrEmpty(strDeviceID)) strDeviceID = getDeviceID();
        if (bForcePost)
        {
            fLeaderBoard_Chase_LastUpdatedTime = fLeaderBoard_Mission_LastUpdatedTime = 0;
            return;
        }
        if (userCurrentScore <= 0)
        {
            getScoreFromInternet(2);
            return;
        }
        LocalSorting_ScrollData(gametype);
        nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 2;
    }

    /// <summary>Writes the player's current bests into the own rows of the chase (0), mission (1) or all (2) lists and moves them up.</summary>
    public void LocalSorting_ScrollData(int nVal)
    {
        var hero = pHero;
        if (nVal is 0 or 2)
        {
            string best = (hero?.nHigh_Score_Chase ?? 0).ToString(CultureInfo.InvariantCulture);
            PutOwnScore(pIGT_ScrollData_GameOver_Fb, best);
            PutOwnScore(pIGT_ScrollData_GameOver_Topchase, best);
        }
        if (nVal is 1 or 2)
        {
            string total = (hero?.nTotScore_Mission ?? 0).ToString(CultureInfo.InvariantCulture);
            PutOwnScore(pIGT_ScrollData_MC_FbFriends, total);
            PutOwnScore(pIGT_ScrollData_MC_FbGlobal, total);
        }
        LeaderBoardBasedAcheivementCompletionChecking();
    }

    static void PutOwnScore(List<PMH_ScrollData> list, string score)
    {
        int own = OwnRow(list);
        if (own < 0) return;
        list[own].Score = score;
        SelectionSort(list);
    }

    static int OwnRow(List<PMH_ScrollData> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == strDeviceID) return i;
        return -1;
    }

    static long WholeScore(string text) => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0;

    /// <summary>Moves the player's own row up past every lower score, then renumbers the rows after it when it is among the first three.</summary>
    public static void SelectionSort(List<PMH_ScrollData> list)
    {
        int p = OwnRow(list);
        if (p < 0) return;
        long own = WholeScore(list[p].Score);
        for (int i = p - 1; i >= 0; i--)
        {
            if (WholeScore(list[i].Score) >= own) continue;
            (list[i].Rank, list[p].Rank) = (list[p].Rank, list[i].Rank);
            (list[i], list[p]) = (list[p], list[i]);
            p = i;
        }
        int q = OwnRow(list);
        if (q >= 3) return;
        long rank = WholeScore(list[q].Rank);
        for (int i = q + 1; i < list.Count; i++)
            list[i].Rank = (rank + (i - q)).ToString(CultureInfo.InvariantCulture);
    }

    // ---- the score board's answers (entry points of the board's client) ----

    public void getScoreFromInternet_Sucess_Chase(int n) => StartRoutine(copyScoreDatas(true));
    public void getScoreFromInternet_Sucess_Mission(int n) => StartRoutine(copyScoreDatas(false));
    public void getScoreFromInternet_Failed_Chase(int n) => bCanGetScoreFrmInternet = false;
    public void getScoreFromInternet_Failed_Misison(int n) => bCanGetScoreFrmInternet = false;
    public void PostDataSucess(int type) => getScoreFromInternet(type);
    public void PostData_Failed(int type) => getScoreFromInternet(type);

    /// <summary>The answer sequence: a frame later both lists of the kind start again empty, then the completion runs.</summary>
    System.Collections.IEnumerator copyScoreDatas(bool chase)
    {
        yield return null;
        if (chase)
        {
            pIGT_ScrollData_GameOver_Fb = new(4);
            pIGT_ScrollData_GameOver_Topchase = new(4);
            copyScoreDatas_Chase_Success(0);
        }
        else
        {
            pIGT_ScrollData_MC_FbFriends = new(4);
            pIGT_ScrollData_MC_FbGlobal = new(4);
            copyScoreDatas_Mission_Success(0);
        }
    }

    public void copyScoreDatas_Chase_Success(int n)
    {
        nLeaderBoard_Chase_DispState = 2;
        bCanGetScoreFrmInternet = false;
        fLeaderBoard_Chase_LastUpdatedTime = ListClock;
    }

    public void copyScoreDatas_Mission_Success(int n)
    {
        nLeaderBoard_Mission_DispState = 2;
        bCanGetScoreFrmInternet = false;
        fLeaderBoard_Mission_LastUpdatedTime = ListClock;
        LeaderBoardBasedAcheivementCompletionChecking();
    }

    /// <summary>A world chase row's picture and name arrived.</summary>
    public void chaseglobalimgsuccess(int index, byte[] bytes, string name) => SetRowPicture(pIGT_ScrollData_GameOver_Topchase, index, bytes, name);

    /// <summary>A world mission row's picture and name arrived.</summary>
    public void missionglobalimgsuccess(int index, byte[] bytes, string name) => SetRowPicture(pIGT_ScrollData_MC_FbGlobal, index, bytes, name);

    static void SetRowPicture(List<PMH_ScrollData> list, int index, byte[] bytes, string name)
    {
        if (index < 0 || index >= list.Count) return;
        var picture = new Texture(1, 1);
        if (!picture.LoadImage(bytes, ImageDecoder.MaxDownloadedSide)) Log.Warning("image bytes could not be decoded; a blank texture is kept");
        list[index].pTexture = picture;
        list[index].Name = name;
    }
}
