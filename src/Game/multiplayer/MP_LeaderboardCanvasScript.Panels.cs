/*
 * Runs the lobby's per-frame work and answers its buttons and alerts. OnFrame gives the back key
 * the first say, then steps the running animations, lets the rank and points panels alternate, and
 * writes the life and key counts when they change. CacheOwnRank stores the player's rank in the
 * preferences, and YourRankData shows a rank only once one is stored there. The button handlers
 * share the hero, the game view and the leaderboard singleton, and go online only after checking
 * the connection.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The lobby's frame, its back key, the rank panels, the sign-in prompt and the update and not-enough alerts.</summary>
public partial class MP_LeaderboardCanvasScript
{
    /// <summary>Minutes between two sign-in prompts.</summary>
    public const double SignInPromptMinutes = 1440;
    /// <summary>
    /// The prompt time is stored as a float of minutes since this date. A recent start keeps the
    /// number small: a float holds whole minutes exactly up to 16,777,216, about 31.9 years.
    /// </summary>
    static readonly DateTime PromptEpoch = new(2017, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// No real count equals int.MinValue, so the first frame writes both texts.
    /// </summary>
    int shownLives = int.MinValue, shownKeys = int.MinValue;

    protected override void OnFrame()
    {
        if (BackKey()) return;
        float dt = World.Clock.DeltaTime;
        var data = Data;
        if (bLevelUpTextAnim) drawLevelNameAnim(dt);
        if (bLeagueUpTextAnim) drawLeagueNameAnim(dt);
        // The coin step waits until the stage-coins clip has stopped; a lobby without that clip
        // does not wait.
        if (data is { bLeagueUP: true } && (stageCoinsClip == null || !stageCoinsClip.IsPlaying()))
            drawLeagueRewardCoinAnim(dt);
        draw_MP_PlayerStatus(dt);
        if (bLevCountAnim) drawLevFullProgress(dt);
        if (bPrgoressGreen) drawLevProgress(dt);
        if (bLeagueProgress) drawLeagueProgress(dt);
        MP_LeagueNameAnim(dt);
        if (handTap != null && handTap.ActiveSelf != bCanShowHandOnPlay) handTap.SetActive(bCanShowHandOnPlay);
        if (scrollView is { ActiveSelf: true }) AutoMaticScrollMovement();
        DrawTopBarImageAnim(dt);
        // At league 9 there is no next league to name, and the name also waits while the league
        // bar is still filling.
        if (data != null && data.nCurrLeague < LeagueCount && !bLeagueProgress) DrawNextLeagueNameAnim(dt);
        PanelsTakeTurns();
        int lives = PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0;
        // The last shown value is remembered here, so a steady count does not even reach the text.
        if (lives != shownLives) { shownLives = lives; SetNumber(lifeText, lives); }
        if (PMH_Constants.nTotKeysCount != shownKeys) { shownKeys = PMH_Constants.nTotKeysCount; SetNumber(keyText, shownKeys); }
    }

    // ---- back key ---------------------------------------------------------------------------------

    /// <summary>The back key, released: true when it closed a prompt or was ignored, so the frame's steps wait.</summary>
    bool BackKey()
    {
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return false;
        var noInternet = PMH_GameView.NoInternetConnectionAlert;
        // Reads the alert's state afresh on each call, because the steps below may close it in
        // between.
        bool NoInternetShows() => noInternet is { ActiveSelf: true };
        if (Go_UpdateAlert is { ActiveSelf: true })
        {
            if (!NoInternetShows())
            {
                Go_UpdateAlert.SetActive(false);
                return true;
            }
            PMH_GameView.MP_CloseNoInternetAlert();
        }
        if (signInBG is { ActiveSelf: true })
        {
            if (NoInternetShows()) PMH_GameView.MP_CloseNoInternetAlert();
            else signInBG.SetActive(false);
            return true;
        }
        if (PMH_GameView.AllShareAlert is { ActiveSelf: true } share)
        {
            if (!NoInternetShows())
            {
                share.SetActive(false);
                return true;
            }
            PMH_GameView.MP_CloseNoInternetAlert();
        }
        // The key is swallowed while a lobby animation plays or the game-start timer runs, so the
        // player cannot leave halfway through either.
        if (isAnimPlaying() || PMH_MultiplayerManager.bGameStartTimer) return true;
        // The alert also hears the key itself; a second request while it slides out is dropped.
        if (PMH_GameView.pMultiplayerManager?.MP_ConnectionLost_canvas is { ActiveSelf: true } lost)
            lost.GetComponent<MP_ConnectioLost>()?.Quit(false);
        else if (notEnoughAlert is { ActiveSelf: true }) setNotEnough_Later(true);
        else if (NoInternetShows()) PMH_GameView.MP_CloseNoInternetAlert();
        else PMH_GameView.inst?.MultiplayerBackButtonEvent();
        // The cases just above act on the key but do not hold up the frame; its animations still
        // step.
        return false;
    }

    // ---- rank panels ------------------------------------------------------------------------------

    /// <summary>The games service's league rank and points, or the stored ones offline; hidden without a rank.</summary>
    public void YourRankData()
    {
        var board = PMH_LeaderboardAchievements.getInstance();
        // Without a sign-in both panels are hidden and their texts are left as they were.
        if (!board.isLogInSucess())
        {
            MP_RankObj?.SetActive(false);
            MP_PointsObj?.SetActive(false);
            return;
        }
        if (rankTitle == null) return;
        Set(rankTitle, PMH_Constants.Rank);
        Set(pointTitle, PMH_Constants.Points);
        Set(rankHead, PMH_Constants.OnlineLeague);
        Set(pointsHead, PMH_Constants.OnlineLeague);
        var pref = PMH_Preference.getInstance();
        var me = board.pMeUsersInfoData;
        // Both ranks must be present, even online: with a service rank of 12 and a stored rank of
        // 0 the panels are hidden. CacheOwnRank therefore has to store a rank before this shows
        // one.
        if (me.userRank < 1 || pref._Get(PMH_Constants.pref_mp_rank, 0) <= 0)
        {
            MP_RankObj?.SetActive(false);
            MP_PointsObj?.SetActive(false);
        }
        else if (PMH_GameView.pHero?.isConnectedInternet() == true)
        {
            Set(yourRank, "#" + me.userRank.ToString(CultureInfo.InvariantCulture));
            Set(yourPoints, me.userScore.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // The check above ensures that the stored rank is at least 1 here.
            Set(yourRank, "#" + pref._Get(PMH_Constants.pref_mp_rank, 0).ToString(CultureInfo.InvariantCulture));
            Set(yourPoints, pref._Get(PMH_Constants.pref_mp_totalpoints, 0).ToString(CultureInfo.InvariantCulture));
        }
        // The level ring's total repeats the points text, so it must be copied after the branches
        // above have set it.
        if (totalPointsText != null && yourPoints != null) Set(totalPointsText, yourPoints.Content);
        if (yourRank?.Content == "#0")
        {
            MP_RankObj?.SetActive(false);
            MP_PointsObj?.SetActive(false);
        }
    }

    /// <summary>Keeps the own league rank for offline visits whenever the league board arrives.</summary>
    public static void CacheOwnRank()
    {
        int rank = PMH_LeaderboardAchievements.getInstance().pMeUsersInfoData.userRank;
        // A missing rank does not overwrite the last good one, and an unchanged rank skips the
        // save.
        if (rank < 1) return;
        var pref = PMH_Preference.getInstance();
        if (pref._Get(PMH_Constants.pref_mp_rank, 0) == rank) return;
        pref._Set(PMH_Constants.pref_mp_rank, rank);
        pref._SaveAll();
    }

    /// <summary>While the joined list is hidden, the rank and the points panel take turns, each for its clip.</summary>
    void PanelsTakeTurns()
    {
        // Needs both panels and the rank text. If neither panel is active, the rank panel comes
        // first, through the second branch below.
        if (scrollView is { ActiveSelf: true } || yourRank == null || MP_RankObj == null || MP_PointsObj == null) return;
        if (!PMH_LeaderboardAchievements.getInstance().isLogInSucess()) return;
        // A rank text of "#0" stands for no rank, so neither panel is brought back.
        if (ReadsHashZero(yourRank.Content)) return;
        if (MP_RankObj.ActiveSelf)
        {
            // A missing clip counts as finished, so a panel without one gives way on the next
            // frame.
            if (rankClip != null && rankClip.IsPlaying()) return;
            MP_RankObj.SetActive(false);
            MP_PointsObj.SetActive(true);
            pointsClip?.Play();
        }
        else if (pointsClip == null || !pointsClip.IsPlaying())
        {
            MP_RankObj.SetActive(true);
            rankClip?.Play();
            MP_PointsObj.SetActive(false);
        }
    }

    static bool ReadsHashZero(string s) => s.Length == 2 && s[0] == '#' && s[1] == '0';

    // ---- sign-in prompt ---------------------------------------------------------------------------

    /// <summary>Whether the sign-in prompt may show: more than 1440 minutes after the last one; asking records the time.</summary>
    public static bool canShow_Go_SignInAlert()
    {
        double m = (UtcClock.Now - PromptEpoch).TotalMinutes;
        var pref = PMH_Preference.getInstance();
        // With nothing stored this is 0, which lies years back, so the first request passes.
        double p = pref._Get(PMH_Constants.playerPref_MP_ShowGoSignAlert, 0f);
        // With 4,000,000 stored, minute 4,001,440 is still refused and 4,001,441 passes. A clock
        // set back gives a negative difference and is refused too.
        if (m - p <= SignInPromptMinutes) return false;
        // Only a granted prompt stores the time. A refusal keeps the older one, so asking often
        // does not push the next prompt back.
        pref._Set(PMH_Constants.playerPref_MP_ShowGoSignAlert, (float)m);
        pref._SaveAll();
        return true;
    }

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    public void SignInOkEvent()
    {
        // Offline, the prompt stays open beneath the no-internet alert, so the player can try
        // again.
        if (PMH_GameView.pHero?.isConnectedInternet() != true)
        {
            PMH_GameView.inst?.HS_ShowNoInternetAlert();
            return;
        }
        signInBG?.SetActive(false);
        PMH_LeaderboardAchievements.getInstance().LeaderAchivLogin();
    }

    /// <summary>
    /// Leaves the stored prompt time alone, so a dismissed prompt still waits out its interval.
    /// </summary>
    public void CloseSignInAlert() => signInBG?.SetActive(false);

    /// <summary>The leaderboard button: signs in first when it can, then asks for the league board.</summary>
    public void ShowSignInalertBtn()
    {
        Click();
        PMH_GameView.bleaderboardHSbtnClick = false;
        PMH_GameView.bLeaderBoardbtnClick = false;
        PMH_GameView.pLeaderBoard ??= PMH_LeaderboardAchievements.getInstance();
        var board = PMH_GameView.pLeaderBoard;
        if (!board.isLogInSucess())
        {
            var hero = PMH_GameView.pHero;
            // Offline and not signed in, the request ends here and the board is not asked for.
            if (hero?.isConnectedInternet() != true)
            {
                PMH_GameView.inst?.HS_ShowNoInternetAlert();
                return;
            }
            // Cleared before the login call, as UpdateAlertOk does before it opens the store.
            hero.bCanShowAdOnForeGround = false;
            board.LeaderAchivLogin();
        }
        // Reached straight after the login call as well; the sign-in is not checked a second time
        // here.
        board.OnShowLeaderBoard();
    }

    // ---- update alert -----------------------------------------------------------------------------

    public void UpdateAlertOk()
    {
        // Opens the store page and leaves the alert showing behind it.
        Log.Info("UpdateAlertOk");
        Click();
        if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
        World.App.OpenUrl(PMH_RateIt.StoreLinkPrefix + PMH_RateIt.AndroidPackageId);
    }

    public void UpdateAlertClose()
    {
        Log.Info("Close update alert");
        Go_UpdateAlert?.SetActive(false);
    }

    // ---- not-enough alert -------------------------------------------------------------------------

    /// <summary>Shows how many coins the fee lacks, with the shop as a way on.</summary>
    public void setMP_NotEnoughCoinAlert(int nCoin)
    {
        // The number is the shortfall, not the fee, and is written as passed. The colour and bold
        // tags need a heading that reads rich text.
        Set(notEnoughHeading, PMH_Constants.Need + "<color=\"yellow\"><b> " + nCoin.ToString(CultureInfo.InvariantCulture) + " </b></color> " + PMH_Constants.Coins);
        Set(notEnoughDesc, PMH_Constants.GetMore + "?");
        Set(notEnoughLater, PMH_Constants.Later);
        Set(notEnoughStore, PMH_Constants.StoreLableName);
        notEnoughAlert?.SetActive(true);
    }

    public void setNotEnough_Later(bool sound)
    {
        if (sound) Click();
        // The clip only moves the alert out; the delayed call below deactivates it after 1 s, even
        // when there is no clip. A longer clip needs a longer delay, or it is cut off.
        notEnoughClip?.Play("AlertDisappearToRight");
        Invoke(nameof(CloseAlertAfterTime), 1f);
    }

    /// <summary>
    /// Invoked by name from setNotEnough_Later, so it has to stay callable without arguments.
    /// </summary>
    public void CloseAlertAfterTime() => notEnoughAlert?.SetActive(false);

    // ---- share and home ---------------------------------------------------------------------------

    public void MpHome_AllShare()
    {
        Click();
        // BackKey hides this alert again.
        PMH_GameView.AllShareAlert?.SetActive(true);
    }

    /// <summary>
    /// Makes the same call as BackKey's last case, but without first looking for open alerts or
    /// running animations.
    /// </summary>
    public void MP_HomeBtnEvent() => PMH_GameView.inst?.MultiplayerBackButtonEvent();
}
