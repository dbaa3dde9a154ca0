namespace StreetChase.Game;

/// <summary>The social feed story offered after a chase record or a milestone mission.</summary>
public partial class PMH_GameView
{
    /// <summary>The text of the chase record to post ("234K", "1 Million").</summary>
    public static string feedString = "";
    /// <summary>A story is waiting to be posted; the result screens keep offering it while set.</summary>
    public static bool canpostFeedStory;

    /// <summary>No social network is linked into this build: posting only ends the offer.</summary>
    public static void postFeedStory(int type, string levelId, string chaseScore) => canpostFeedStory = false;

    static class FeedStoryStatics
    {
        internal static void ResetStatics()
        {
            feedString = "";
            canpostFeedStory = false;
        }
    }
}
