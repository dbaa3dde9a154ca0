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

    /// <summary>The reward of a completed video; the shop's own share of it is paid by the shop.</summary>
    public void delegateRewardedVideoAd() => bRewardedVideoTimeUp = false;

    /// <summary>After a closed video: the wait stamps, then the screen's reward on the next frame.</summary>
    public void delegateRewardedVideoAd_CloseBut(bool delegateVal)
    {
        bRewardedVideoTimeUp = false;
        dRewardedVideoLastShowIntervelSec = currentTimeSecs();
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_RewardedVideoLastShow, (int)dRewardedVideoLastShowIntervelSec);
        // A video given up early makes the player wait one minute, a watched one the full time. The saved
        // wait is also the full time read at start-up, so only the full time is written.
        dRewardedVideoLastShowTimeIntervelMin = delegateVal ? PMH_Constants.REWARD_VIDEO_TOTAL_TIME : UnwatchedVideoWaitMinutes;
        if (delegateVal) PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_rewardedTimeInterVal, PMH_Constants.REWARD_VIDEO_TOTAL_TIME);
        StartRoutine(RewardAfterVideo(delegateVal));
    }

    /// <summary>Minutes before the next video after one that was not watched to the end.</summary>
    public const int UnwatchedVideoWaitMinutes = 1;

    /// <summary>What a closed video pays on the screen it closes on.</summary>
    public enum VideoReward { None, Revive, DoubleCoins }

    /// <summary>
    /// A watched video pays only while the screen's offer is open, and the payment closes it: the
    /// revive offer's one video of the run, or the result screens' coin doubling. A repeated reply,
    /// or one on any other screen, pays nothing.
    /// </summary>
    public static VideoReward VideoRewardFor(int mode, bool completed, bool reviveOpen, bool coinOfferOpen)
    {
        if (!completed) return VideoReward.None;
        return mode switch
        {
            (int)ScreenModes.Screen_SurviveScreen => reviveOpen ? VideoReward.Revive : VideoReward.None,
            (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted => coinOfferOpen ? VideoReward.DoubleCoins : VideoReward.None,
            _ => VideoReward.None,
        };
    }

    IEnumerator RewardAfterVideo(bool completed)
    {
        yield return null;
        var reward = VideoRewardFor(nScreenMode, completed, SaveMeScript.canShowWatchVideoOnce, bCoinWatchVideoEnable);
        switch (reward)
        {
            case VideoReward.Revive:
                SaveMeScript.canShowWatchVideoOnce = false;
                UsekeyButEvent(false);
                break;
            case VideoReward.DoubleCoins:
                bCoinWatchVideoEnable = false;
                PMH_Constants.nTotNoOfCoins += PMH_Constants.nNoOfCollectedCoins;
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
