/*
 * Answers presses on the chase result screen: retry, home, coin video, leaderboard and sharing.
 * The leaderboard handlers draw little themselves; they change shared state in PMH_GameView, such
 * as nGameoverScrollType and nLeaderBoard_Chase_DispState, which the screen's OnFrame reads to
 * choose what to show. LevelUpHomeBtn and CloseAllShare are also run by the back key, so a change
 * to them alters both routes.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The chase result screen's buttons.</summary>
public partial class ChaseEndManager : Behaviour
{
    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>
    /// With no running world, r is never bound and the result is false, so callers take their
    /// no-internet path.
    /// </summary>
    static bool Online => World.CurrentOrNull?.App.Reachability is { } r && r != InternetReachability.NotReachable;

    /// <summary>Whether a retry needs no life: the first chase runs and the first ten levels are free.</summary>
    public static bool RetryIsFree(int gameMode, int chaseAttempts, int missionID) =>
        (gameMode == (int)GameModeType.GMT_EndlessRun && chaseAttempts < 5) ||
        (gameMode == (int)GameModeType.GMT_Missions && missionID <= 9);

    /// <summary>
    /// A daily challenge restarts with no life check. Otherwise a player without a life passes only
    /// if RetryIsFree agrees: in endless runs 4 attempts pass and 5 do not.
    /// </summary>
    public void LevelUpRetryBtn()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        Click();
        var hero = PMH_GameView.pHero;
        var view = PMH_GameView.inst;
        if (hero == null || view == null) return;
        if (PMH_GameView.bDailyChallenge)
        {
            hero.bRestart = true;
            view.mission_ButtonEvents(PMH_GameView.nDailyChallengeCurIndex);
        }
        else
        {
            if (!PMH_GameView.canPlayGameUsingLife() && !RetryIsFree(hero.nGameMode, hero.nChaseTotAttemps, hero.nMissionID))
            {
                // Returns before the screen is hidden, so the result screen stays active behind
                // the alert.
                PMH_GameView.NoMoLiveAlertScreen();
                return;
            }
            if (hero.nGameMode == (int)GameModeType.GMT_EndlessRun)
            {
                hero.Chase_RobbScene_DataSel();
                view.Chase_ButtonEvents();
            }
            else if (hero.nGameMode == (int)GameModeType.GMT_Missions)
            {
                hero.bRestart = true;
                view.mission_ButtonEvents(hero.nMissionID);
            }
        }
        Object.SetActive(false);
    }

    public void LevelUpHomeBtn()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        Click();
        Object.SetActive(false);
        PMH_GameView.inst?.homeScreenButtonEvents();
    }

    public void WatchVideoBtnEvent()
    {
        Click();
        var view = PMH_GameView.inst;
        if (!Online) view?.HS_ShowNoInternetAlert();
        else PMH_GameView.pAds?.ShowCoinVideoOrRequest();
        var hero = PMH_GameView.pHero;
        // The flag goes from 0 to 1 on the first press, online or not, and is saved at once, so
        // later presses skip the write to the preferences.
        if (hero != null && hero.nCoinWatchVideoHandAnim == 0)
        {
            hero.nCoinWatchVideoHandAnim = 1;
            var pref = PMH_Preference.getInstance();
            pref._Set(PMH_Constants.playerPref_CoinWatchvideo_HandAnim, 1);
            pref._SaveAll();
        }
    }

    public void HS_LBRetry()
    {
        Click();
        PMH_GameView.refreshFBListIfneeded();
        PMH_GameView.inst?.getScoreFromInternet(0);
    }

    public void LB_friendsBtn()
    {
        // Type 0 is the friends list, so a second press does nothing, not even the click sound.
        if (PMH_GameView.nGameoverScrollType == 0) return;
        Click();
        Lb_Friends?.SetActive(true);
        Lb_TopChase?.SetActive(false);
        Lb_Caught?.SetActive(false);
        PMH_GameView.nGameoverScrollType = 0;
        CaughtListScroll?.SetActive(false);
        if (Chs_LB_Dots != null) Chs_LB_Dots.Enabled = false;
        foreach (var row in Chs_LB_List) row?.SetActive(false);
        foreach (var row in Chs_LB_DotList) row?.SetActive(false);
    }

    public void LB_TopChaseBtn() { }

    public void LB_CaughtBtn() { }

    public void FB_ConnectionBtn()
    {
        Click();
        if (Online)
        {
            if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
            int m = PMH_GameView.nScreenMode;
            if (m is (int)ScreenModes.Screen_HomeScreen or (int)ScreenModes.Screen_Menu
                or (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted)
            {
                // State 0 is the loading state: draw_ChaseGameOverScreen then polls
                // LoadingTimedOut and moves to state 3 when it reports true. The start time is
                // stamped together with the state so that the wait begins afresh.
                PMH_GameView.nLeaderBoard_Chase_DispState = PMH_GameView.nLeaderBoard_Mission_DispState = 0;
                PMH_GameView.fLoadingStrtTime = World.Current.Clock.Time;
            }
        }
        else PMH_GameView.inst?.HS_ShowNoInternetAlert();
    }

    public void FB_InviteBtn() => Click();

    public void AllShareEvent()
    {
        Click();
        PMH_GameView.AllShareAlert?.SetActive(true);
    }

    public void CloseAllShare() => PMH_GameView.AllShareAlert?.SetActive(false);
}
