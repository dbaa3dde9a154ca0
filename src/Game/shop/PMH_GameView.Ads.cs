using System.Collections;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The controller's side of advertisements: rewarded-video handling, its wait times and the first-install grace.</summary>
public partial class PMH_GameView
{
    public static PMH_AdManager? pAds;
    public static bool bRewardedVideoTimeUp;
    public static double dRewardedVideoLastShowIntervelSec, dRewardedVideoLastShowIntervelSecShop;
    public static double dRewardedVideoLastShowTimeIntervelMin;
    public static double dRewardedVideoLastShowTimeIntervelSec = 60;
    public static bool bCoinWatchVideoEnable, bCoinWatchVideo_Sound;
    public static float fCoinWatchVideoPrevVal;
    public static PMH_Animator? pAnim_NoSpin;

    /// <summary>Seconds after the first install during which no interstitial is shown.</summary>
    public const int FirstInstallAdGraceSeconds = 300;


    /// <summary>True once the first-install grace is over (or was never started).</summary>
    public static bool CanIgnoreAdOnFirstInstall()
    {
        if (PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_AdsIgonreFirstInstall, 1) == 1) return true;
        double now = currentTimeSecs();
        double start = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_AdsIgonreFirstInstall_StrtTime, (float)now);
        if (now - start < FirstInstallAdGraceSeconds) return false;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall, 1);
        return true;
    }

    /// <summary>Coins a video watched on the shop's Free tab gives.</summary>
    public const int FreeTabVideoCoins = 3000;

    /// <summary>The reward of a completed video: on the shop's Free tab, when it asked, 3000 coins.</summary>
    public void delegateRewardedVideoAd()
    {
        bRewardedVideoTimeUp = false;
        if (nScreenMode != (int)ScreenModes.Screen_PurchaseScreen || ShopScreenManager.currentTab != 3) return;
        if (pAds != null && (pAds.nVideoScreenMode != nScreenMode || pAds.nVideoShopTab != 3)) return;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_rewardvidstatus, 1);
        ShopScreenManager.didRewardVideoWatch = true;
        PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, FreeTabVideoCoins);
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
    }

    /// <summary>After a closed video: the wait stamps, then the screen's reward on the next frame.</summary>
    public void delegateRewardedVideoAd_CloseBut(bool delegateVal)
    {
        bRewardedVideoTimeUp = false;
        dRewardedVideoLastShowIntervelSec = currentTimeSecs();
        var pref = PMH_Preference.getInstance();
        if (ShopScreenManager.rewardVideoFromShop)
        {
            // Stamped once per shop video: the next video from elsewhere starts no shop cool-down.
            ShopScreenManager.rewardVideoFromShop = false;
            if (!delegateVal) ShopScreenManager.ShopVideoNotCompleted(pAds);
            dRewardedVideoLastShowIntervelSecShop = dRewardedVideoLastShowIntervelSec;
            pref._Set(PMH_Constants.playerPref_RewardedVideoLastShow_Shop, (int)dRewardedVideoLastShowIntervelSecShop);
        }
        pref._Set(PMH_Constants.playerPref_RewardedVideoLastShow, (int)dRewardedVideoLastShowIntervelSec);
        // A video given up early makes the player wait one minute, a watched one the full time. The saved
        // wait is also the full time read at start-up, so only the full time is written.
        dRewardedVideoLastShowTimeIntervelMin = delegateVal ? PMH_Constants.REWARD_VIDEO_TOTAL_TIME : UnwatchedVideoWaitMinutes;
        if (delegateVal) pref._Set(PMH_Constants.playerPref_rewardedTimeInterVal, PMH_Constants.REWARD_VIDEO_TOTAL_TIME);
        StartRoutine(RewardAfterVideo(delegateVal, pAds?.nVideoScreenMode ?? nScreenMode));
    }

    /// <summary>Sets the wait between videos, in minutes, and keeps it.</summary>
    public static void setRewardVideoTimeFromPhp(int val)
    {
        dRewardedVideoLastShowTimeIntervelMin = val;
        PMH_Constants.REWARD_VIDEO_TOTAL_TIME = val;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_rewardedTimeInterVal, val);
    }

    /// <summary>Seconds as two-digit minutes and seconds, "01:05"; a negative or non-finite time is "00:00".</summary>
    public static string GetTimeIntervelFormat(double nTimeInSec)
    {
        if (!double.IsFinite(nTimeInSec) || nTimeInSec < 0) return "00:00";
        double minutes = Math.Floor(nTimeInSec / 60 % 60);
        double seconds = Math.Floor(nTimeInSec % 60);
        if (seconds >= 60) seconds = 0;
        return TwoDigits(minutes > 0 ? minutes : 0) + ":" + TwoDigits(seconds);
    }

    static string TwoDigits(double v) => ((int)v).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Minutes before the next video after one that was not watched to the end.</summary>
    public const int UnwatchedVideoWaitMinutes = 1;

    /// <summary>What a closed video pays on the screen it closes on.</summary>
    public enum VideoReward { None, Revive, DoubleCoins }

    /// <summary>
    /// A watched video pays only the screen that asked for it while its offer is open, and the
    /// payment closes it: the revive offer's one video of the run, or the result screens' coin
    /// doubling. A repeated reply, or one that finds another screen (a revive offer run out while the
    /// video played), pays nothing.
    /// </summary>
    public static VideoReward VideoRewardFor(int mode, int askedMode, bool completed, bool reviveOpen, bool coinOfferOpen)
    {
        if (!completed || mode != askedMode) return VideoReward.None;
        return mode switch
        {
            (int)ScreenModes.Screen_SurviveScreen => reviveOpen ? VideoReward.Revive : VideoReward.None,
            (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted => coinOfferOpen ? VideoReward.DoubleCoins : VideoReward.None,
            _ => VideoReward.None,
        };
    }

    IEnumerator RewardAfterVideo(bool completed, int askedMode)
    {
        yield return null;
        var reward = VideoRewardFor(nScreenMode, askedMode, completed, SaveMeScript.canShowWatchVideoOnce, bCoinWatchVideoEnable);
        switch (reward)
        {
            case VideoReward.Revive:
                SaveMeScript.canShowWatchVideoOnce = false;
                UsekeyButEvent(false);
                break;
            case VideoReward.DoubleCoins:
                bCoinWatchVideoEnable = false;
                PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, PMH_Constants.nNoOfCollectedCoins);
                PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                // The doubled coins show at once; a kill must not take them back.
                PMH_Preference.getInstance()._SaveAll();
                fCoinWatchVideoPrevVal = PMH_Constants.nNoOfCollectedCoins;
                PMH_Constants.nNoOfCollectedCoins *= 2;
                pAnim_NoSpin?.resetAllValues();
                bCoinWatchVideo_Sound = true;
                break;
        }
    }

    /// <summary>An advertisement covers the game (true) or is gone (false): the hero's sounds follow a frame later.</summary>
    public void delegateAdView(bool bShowView)
    {
        bRewardedVideoTimeUp = false;
        StartRoutine(SoundsAfterAdView(bShowView));
    }

    IEnumerator SoundsAfterAdView(bool bShowView)
    {
        yield return null;
        pHero?.isPausedSounds(bShowView);
    }

    static class AdStatics
    {
        internal static void ResetStatics()
        {
            pAds = null;
            bRewardedVideoTimeUp = false;
            dRewardedVideoLastShowIntervelSec = dRewardedVideoLastShowIntervelSecShop = 0;
            dRewardedVideoLastShowTimeIntervelMin = 0;
            dRewardedVideoLastShowTimeIntervelSec = 60;
            bCoinWatchVideoEnable = bCoinWatchVideo_Sound = false;
            fCoinWatchVideoPrevVal = 0;
            pAnim_NoSpin = null;
        }
    }
}
