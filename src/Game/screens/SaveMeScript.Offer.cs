using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The revive offer's video, decline, and the rule for offering the video.</summary>
public partial class SaveMeScript
{
    /// <summary>The video is offered once a run, not in a race, and only when its cool-down is over.</summary>
    public static bool VideoOffered(bool onceLeft, bool videoAvailable, string coolDown) =>
        onceLeft && videoAvailable && coolDown == "00:00";

    /// <summary>Shows the run's one rewarded video; offline, a toast.</summary>
    public void WatchVideo()
    {
        var hero = PMH_GameView.pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        // The window restarts on every press, offline too: the toast then has its 5 s to be read.
        PMH_Constants.useKeyLifeStartTime = World.Clock.Time;
        if (hero != null && hero.isConnectedInternet() && PMH_GameView.pAds is { } ads)
        {
            ads.adStartedTime = PMH_GameView.currentTimeSecs();
            ads.ShowRewardBasedVideo();
        }
        else PMH_GameView.Start_Toast(PMH_Hero.pPmhTranslator?.getString("NoInternet") ?? PMH_Constants.NoInternet);
    }

    /// <summary>Declines the revive; the run then ends.</summary>
    public void HS_surviveClosebtn(bool sound)
    {
        if (sound) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PMH_GameView.SaveMeAlertCanvas?.SetActive(false);
        PMH_Hero.bLevelFailed = true;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
    }
}
