/*
 * Answers presses on the mission result screen by checking what a press needs, then handing the
 * work to the game view, the hero or shared static state. Retry and skip test for a life before
 * starting a mission, and skip also tests for coins, so a refused press leaves this screen open.
 * The daily-challenge flag and the hero's mission index decide which mission starts. The
 * score-list handlers share one friends-or-world flag and finish by hiding the list area, unless
 * the pressed tab is already chosen.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The mission result's buttons: home, next, retry, skip, the coin-doubling video, sharing and the hidden score list's.</summary>
public partial class MissionEndManager
{
    /// <summary>The street the hero stands on behind the menus.</summary>
    const int HomeStreet = 25;

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    static void AdAndClick()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        Click();
    }

    /// <summary>
    /// Without a hero the comparison with true fails, so a missing hero counts as offline.
    /// </summary>
    static bool Online => PMH_GameView.pHero?.isConnectedInternet() == true;

    /// <summary>A life is needed to play the mission index, outside a daily challenge: levels 1 to 10 are free.</summary>
    public static bool NeedsLifeToPlay(int missionIndex, bool dailyChallenge, bool hasLife) => !dailyChallenge && !hasLife && missionIndex > 9;

    public void MsnHomeBtn()
    {
        AdAndClick();
        Object.SetActive(false);
        // This is the game view's own method, not the static one of the same name below, which
        // returns to the daily-challenge list.
        gameViewOBJ?.homeScreenButtonEvents();
    }

    public void MsnNextBtn()
    {
        AdAndClick();
        gameViewOBJ?.Msn_NextBtnEvent();
        // Without a life for the next level the no-lives pop-up opens over this screen, which stays.
        if (PMH_GameView.NoMoreLivesCanvas is not { ActiveSelf: true }) Object.SetActive(false);
    }

    public void MsnRetryBtn()
    {
        AdAndClick();
        var hero = PMH_GameView.pHero;
        if (hero == null || gameViewOBJ == null) return;
        bool daily = PMH_GameView.bDailyChallenge;
        // The index counts from zero: at 9 (level 10) a retry is free, at 10 it needs a life
        // unless this is a daily challenge.
        if (NeedsLifeToPlay(hero.nMissionID, daily, PMH_GameView.canPlayGameUsingLife()))
        {
            PMH_GameView.NoMoLiveAlertScreen();
            return;
        }
        hero.InvokeRepeating(PMH_Hero.StopMusicWithFade_Name, 0f, 0.1f);
        // Set before the mission is started below, so that call already runs with the restart flag
        // on.
        hero.bRestart = true;
        // A daily challenge is replayed by its own index, not by the hero's mission index.
        gameViewOBJ.mission_ButtonEvents(daily ? PMH_GameView.nDailyChallengeCurIndex : hero.nMissionID);
        Object.SetActive(false);
    }

    public void MsnSkipBtn()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null || gameViewOBJ == null) return;
        // Only offered on map levels; a daily challenge's index names no map level.
        if (PMH_GameView.bDailyChallenge) return;
        // The life is tested for the level skipped to, not the one just played: from index 9 a
        // retry is free, but a skip leads to 10 and needs a life.
        if (NeedsLifeToPlay(hero.nMissionID + 1, false, PMH_GameView.canPlayGameUsingLife()))
        {
            PMH_GameView.NoMoLiveAlertScreen();
            return;
        }
        // Holding exactly the price is enough and leaves 0 coins; this test keeps the subtraction
        // below from going negative.
        if (PMH_Constants.nTotNoOfCoins < SkipPrice)
        {
            PMH_GameView.Start_Toast(PMH_Constants.NotEnoughCoins);
            return;
        }
        Object.SetActive(false);
        PMH_Constants.nTotNoOfCoins -= SkipPrice;
        var pref = PMH_Preference.getInstance();
        // The reduced total is saved before the next mission starts, so the payment is already
        // stored by then.
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        pref._SaveAll();
        PMH_GameView.pMapObj?.insertLevelStarData(hero.nMissionID + 1, -1);
        hero.InvokeRepeating(PMH_Hero.StopMusicWithFade_Name, 0f, 0.1f);
        gameViewOBJ.mission_ButtonEvents(hero.nMissionID + 1);
    }

    public void HS_WatchVideo()
    {
        if (!Online) gameViewOBJ?.HS_ShowNoInternetAlert();
        else PMH_GameView.pAds?.ShowCoinVideoOrRequest();
        var hero = PMH_GameView.pHero;
        // Runs on the first press even when offline; the stored 1 keeps later presses from saving
        // again.
        if (hero != null && hero.nCoinWatchVideoHandAnim == 0)
        {
            hero.nCoinWatchVideoHandAnim = 1;
            var pref = PMH_Preference.getInstance();
            pref._Set(PMH_Constants.playerPref_CoinWatchvideo_HandAnim, 1);
            pref._SaveAll();
        }
    }

    public void AllShareEvent()
    {
        Click();
        PMH_GameView.AllShareAlert?.SetActive(true);
    }

    public void CloseAllShare() => PMH_GameView.AllShareAlert?.SetActive(false);

    /// <summary>Back to the daily-challenge list from a daily challenge's result.</summary>
    public static void homeScreenButtonEvents()
    {
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_DailyChallenge);
        PMH_GameView.HomeScreenCanvas?.SetActive(false);
        PMH_GameView.DailyChallengeScreenCanvas?.SetActive(true);
        var hero = PMH_GameView.pHero;
        hero?.ReducingPlayerAlphaWhileUsingUseKey(true);
        hero?.Chase_RobbScene_DataSel();
        // Cleared only after the hero's calls above, so they still see the flag as the challenge
        // left it.
        PMH_GameView.bDailyChallenge = false;
        hero?.PlayerObj?.ShowGiven_Streets(HomeStreet, false, false);
    }

    // ---- the hidden score list --------------------------------------------------------------------

    public void MsnFriendsTab()
    {
        // False means the friends' list is already chosen, so a repeated press does nothing, not
        // even the click.
        if (!PMH_GameView.bFBLBglobal) return;
        Click();
        PMH_GameView.nMC_ScrollType = 0;
        PMH_GameView.bFBLBglobal = false;
        HideScoreListArea();
    }

    public void MsnWorldTab()
    {
        if (PMH_GameView.bFBLBglobal) return;
        Click();
        // The scroll type moves together with the flag: 1 with true for world, 0 with false for
        // friends.
        PMH_GameView.nMC_ScrollType = 1;
        PMH_GameView.bFBLBglobal = true;
        HideScoreListArea();
    }

    public void MsnLb_RetryBtn()
    {
        Click();
        // Offline, no alert is raised here; the list area is just hidden.
        if (Online)
        {
            PMH_GameView.refreshFBListIfneeded();
            gameViewOBJ?.getScoreFromInternet(1);
        }
        HideScoreListArea();
    }

    public void FB_ConnectionBtn()
    {
        if (Online)
        {
            if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
            if (PMH_GameView.nScreenMode is (int)ScreenModes.Screen_HomeScreen or (int)ScreenModes.Screen_GameOverScreen
                or (int)ScreenModes.Screen_MissionCompleted or (int)ScreenModes.Screen_Menu)
            {
                PMH_GameView.nLeaderBoard_Chase_DispState = PMH_GameView.nLeaderBoard_Mission_DispState = 0;
                // Loading time counts anew from this press, together with the two display states
                // set back to 0.
                PMH_GameView.fLoadingStrtTime = World.Current.Clock.Time;
            }
        }
        else gameViewOBJ?.HS_ShowNoInternetAlert();
        HideScoreListArea();
    }

    public void FB_InviteBtn()
    {
        if (!Online) gameViewOBJ?.HS_ShowNoInternetAlert();
        HideScoreListArea();
    }
}
