using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The revive offer's video, decline and back key, and the rule for offering the video.</summary>
public partial class SaveMeScript : Behaviour
{
    /// <summary>The video is offered once a run, not in a race, and only when its cool-down is over.</summary>
    public static bool VideoOffered(bool onceLeft, bool videoAvailable, string coolDown) =>
        onceLeft && videoAvailable && coolDown == "00:00";

    /// <summary>Shows the run's one rewarded video; offline, a toast.</summary>
    public void WatchVideo()
    {
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        bool online = World.App.Reachability != InternetReachability.NotReachable;
        if (online && PMH_GameView.pAds is { } ads)
        {
            // The window restarts only for a video that shows, so a tap offline cannot hold the offer open.
            PMH_Constants.useKeyLifeStartTime = World.Clock.Time;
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

    public void HS_NotEnoughKeys() { }

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return;
        if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) PMH_GameView.inst?.HS_CloseNoInternetAlert();
        else HS_surviveClosebtn(false);
    }
}
