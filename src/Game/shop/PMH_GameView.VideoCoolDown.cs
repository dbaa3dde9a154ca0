using System.Globalization;

namespace StreetChase.Game;

/// <summary>The wait before the next rewarded video may be offered.</summary>
public partial class PMH_GameView
{
    /// <summary>"00:00" once the cool-down is over, else the minutes and seconds left, two digits each.</summary>
    public static string RewardedVideoWaitText(double elapsedSecs, double waitMins)
    {
        double left = waitMins * 60.0 - elapsedSecs;
        if (left <= 0) return "00:00";
        int secs = (int)Math.Ceiling(left);
        return (secs / 60).ToString("00", CultureInfo.InvariantCulture) + " : " + (secs % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The cool-down text since the last closed video; a video is asked for once it ends.</summary>
    public static string getRewardedVideoTimeIntervel()
    {
        string text = RewardedVideoWaitText(currentTimeSecs() - dRewardedVideoLastShowIntervelSec, dRewardedVideoLastShowTimeIntervelMin);
        bool over = text == "00:00";
        if (over && !bRewardedVideoTimeUp && pAds != null && !pAds.isRewardBasedVideoAvailable()) pAds.RequestRewardBasedVideo();
        bRewardedVideoTimeUp = over;
        return text;
    }
}
