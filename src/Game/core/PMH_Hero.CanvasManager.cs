/*
 * Turns a screen mode into the set of canvases that are visible. HandlingCanvasManager settles the
 * multiplayer canvases first, since a running race can end the pass early, then the single
 * screens, the hand hint and the special-power canvas, and leaves the in-run display to
 * ShowRunDisplay. That method picks one canvas by game mode and mission type and has a Fill method
 * write its texts and bars before it appears. The widgets are class-wide on PMH_GameView and keep
 * their state between runs, so each path sets what an earlier one may have left.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hero's canvas rules: which in-run and screen canvases each screen mode shows.</summary>
public partial class PMH_Hero
{
    /// <summary>
    /// Compared exactly with the nickname; a match makes the word-finding display say "You"
    /// instead.
    /// </summary>
    const string GuestName = "Guest";

    /// <summary>The last step of every screen-mode switch: the canvases of the current mode.</summary>
    public void HandlingCanvasManager() => HandlingCanvasManager(PMH_GameView.nScreenMode);

    /// <summary>
    /// Works from M, not from the live mode, so a mode change made during the pass does not alter
    /// the remaining tests. A missing multiplayer manager counts as no race.
    /// </summary>
    internal void HandlingCanvasManager(int M)
    {
        var mp = PMH_GameView.pMultiplayerManager;

        mp?.MP_Leaderboard_canvas?.SetActive(M == (int)ScreenModes.Screen_MultiPlayer);
        // The game-over screen leaves the exit alert as it is; other modes take down both
        // canvases, so neither lingers after a race.
        if (M == (int)ScreenModes.Screen_MultiPlayerGameOver) mp?.MP_GameOver_canvas?.SetActive(true);
        else
        {
            mp?.MP_GameOver_canvas?.SetActive(false);
            mp?.MP_ExitAlert_canvas?.SetActive(false);
        }

        // Races draw their own display; none of the single-player HUD canvases show in one.
        if (mp != null && mp.pMultiplyerData.bMultiPlayerMode)
        {
            mp.MP_Game_canvas?.SetActive(M == (int)ScreenModes.Screen_GameScreen);
            if (M == (int)ScreenModes.Screen_LevelupScreen)
            {
                // A level-up inside a race gets no screen of its own: the mode moves on to
                // Screen_None and the button counts as pressed. M still holds the level-up mode
                // here, so the return keeps the rules below from acting on it.
                PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);
                bLevelUpButtonPressed = true;
                return;
            }
            // Only the race's own game screen stops here. Other modes, such as the map or the
            // menu, go on to the shared rules even while the race flag is set.
            if (M == (int)ScreenModes.Screen_GameScreen) return;
        }

        if (M == (int)ScreenModes.Screen_GameScreen)
        {
            // During the demonstration the button is not switched on, but neither is it switched
            // off here.
            if (!InBringBackDemo()) CanvasManager.enableCanvas(CanvasName.PauseButtonCanvas, true);
        }
        else SetShown(PMH_GameView.TutorialHandTapCanvas, false);

        if (M == (int)ScreenModes.Screen_MissionInfoScreen) SetShown(PMH_GameView.MissionInfoCanvas, true);

        // The map, menu and shop canvases are only switched on in this method; leaving their mode
        // does not hide them here.
        switch (M)
        {
            case (int)ScreenModes.Screen_MapScreen: SetShown(PMH_GameView.MapScreenCanvas, true); break;
            case (int)ScreenModes.Screen_Menu: SetShown(PMH_GameView.MenuScreenCanvas, true); break;
            case (int)ScreenModes.Screen_PurchaseScreen: SetShown(PMH_GameView.ShopScreenCanvas, true); break;
            case (int)ScreenModes.Screen_PauseScreen: SetShown(PMH_GameView.PauseButtonCanvas, true); break;
        }

        if (M == (int)ScreenModes.Screen_MapScreen)
        {
            // The hint appears when exactly one map button is unlocked. With another count, or no
            // map object, the map leaves the hint as it was; other modes hide it.
            if (PMH_GameView.pMapObj?.nBtnUnlockedCnt == 1) CanvasManager.enableCanvas(CanvasName.HandTapCanvas, true);
        }
        else CanvasManager.enableCanvas(CanvasName.HandTapCanvas, false);

        // While the powers run, this step only ever shows the canvas, and only on the game screen.
        // Once they have ended it is taken down in whatever mode comes next.
        if (bSplPowersActivated)
        {
            if (M == (int)ScreenModes.Screen_GameScreen) CanvasManager.enableCanvas(CanvasName.SpecialPowerShowingCanvas, true);
        }
        else if (CanvasManager.isCanvasEnabled(CanvasName.SpecialPowerShowingCanvas))
            CanvasManager.enableCanvas(CanvasName.SpecialPowerShowingCanvas, false);

        ShowRunDisplay(M);

        if (M != (int)ScreenModes.Screen_GameScreen) CanvasManager.enableCanvas(CanvasName.PauseButtonCanvas, false);
    }

    /// <summary>Hides the in-run canvases that are on; the countdown and the hand hint are left alone.</summary>
    public void disableAllCanvas()
    {
        SetShown(PMH_GameView.GameCanvas, false);
        SetShown(PMH_GameView.Msn_SingleCollection, false);
        SetShown(PMH_GameView.Msn_DoubleCollection, false);
        SetShown(PMH_GameView.Msn_TripleCollection, false);
        SetShown(PMH_GameView.BBCanvas, false);
        SetShown(PMH_GameView.WordFindingCanvas, false);
        SetShown(PMH_GameView.SplPowerShowingCanvas, false);
        SetShown(PMH_GameView.PauseButtonCanvas, false);
        SetShown(PMH_GameView.ChallengeMsnCanvas, false);
    }

    /// <summary>
    /// The order of the branches matters: chase displays come first because catching and kick or
    /// throw challenges are missions too and would otherwise fall to ShowMissionCanvas. Next come
    /// the tutorial screen, then the other missions. Of the rest, a few modes keep the current
    /// display unless an early level-up clears it, and the remainder hide it.
    /// </summary>
    void ShowRunDisplay(int M)
    {
        var mission = pMissionData;
        bool inMission = nGameMode == (int)GameModeType.GMT_Missions;
        // Kick and throw challenges share the chase canvas with endless runs and catching; jump
        // and slide challenges have their own in ShowMissionCanvas.
        bool challengeWithRobber = inMission && mission.nMissionType == (int)MissionTypes.MT_Challenges
            && (mission.nChallengesInnerItemType == (int)ChallengesTypes.CT_Kick || mission.nChallengesInnerItemType == (int)ChallengesTypes.CT_Throw);
        bool catching = inMission && mission.nMissionType == (int)MissionTypes.MT_Catching;

        if (M == (int)ScreenModes.Screen_GameScreen && (nGameMode == (int)GameModeType.GMT_EndlessRun || catching || challengeWithRobber))
        {
            // Already up: the display keeps what the frame has written into it.
            if (CanvasManager.isCanvasEnabled(CanvasName.ChaseGameCanvas)) return;
            if (challengeWithRobber) FillChallengeHeader(mission);
            else if (catching) FillCatchingHeader(mission);
            else
            {
                SetShown(PMH_GameView.ChallengeImg, false);
                SetShown(PMH_GameView.ChallengeCountTxt, false);
                SetShown(PMH_GameView.headingTxt, true);
                SetShown(PMH_GameView.scoreTxt, true);
            }
            // The red bars show lost health, with 1 as full: health 0.75 fills a quarter of the
            // bar.
            SetFill(PMH_GameView.heroLifeRedBar, 1 - PMH_GameView.nHealth_hero);
            SetFill(PMH_GameView.EnemyLifeRedBar, 1 - PMH_GameView.nHelath_Enemy);
            CanvasManager.enableCanvas(CanvasName.ChaseGameCanvas, true);
        }
        else if (nMissionID < nTutorialLevelCount && M == (int)ScreenModes.Screen_Tutorial)
        {
            SetShown(PMH_GameView.ChallengeImg, false);
            SetShown(PMH_GameView.headingTxt, false);
            SetShown(PMH_GameView.scoreTxt, false);
            SetShown(PMH_GameView.ChallengeCountTxt, false);
            // Tutorial missions 0 and 3 use the chase canvas, 1 and 2 the single-collection one;
            // another number below the tutorial count brings up neither.
            switch (nMissionID)
            {
                case 0: case 3: CanvasManager.enableCanvas(CanvasName.ChaseGameCanvas, true); break;
                case 1: case 2: CanvasManager.enableCanvas(CanvasName.SingleCollectionMissionCanvas, true); break;
            }
        }
        else if (inMission && M == (int)ScreenModes.Screen_GameScreen)
            ShowMissionCanvas(mission);
        else if (M is (int)ScreenModes.Screen_GameScreen or (int)ScreenModes.Screen_SurviveScreen or (int)ScreenModes.Screen_MapScreen
                 or (int)ScreenModes.Screen_NotEnoughKeys or (int)ScreenModes.Screen_None)
        {
            // A level-up in the first five missions takes their display down at once.
            if (bLevelUp && nMissionID <= 4) disableAllCanvas();
        }
        else disableAllCanvas();
    }

    /// <summary>
    /// Puts the item counter in place of heading and score: 3 collected of 10 reads "3 / 10".
    /// </summary>
    void FillChallengeHeader(PMH_Missions mission)
    {
        SetShown(PMH_GameView.ChallengeImg, true);
        SetShown(PMH_GameView.headingTxt, false);
        SetShown(PMH_GameView.scoreTxt, false);
        SetText(PMH_GameView.ChallengeCountTxt, Whole(nCollectedItemCount) + " / " + Whole(mission.nTargetCount));
        SetShown(PMH_GameView.ChallengeCountTxt, true);
    }

    /// <summary>
    /// The heading and score belong to all chase runs, so each case sets both. Energy hides them,
    /// while distance and time write the text first and then show it.
    /// </summary>
    void FillCatchingHeader(PMH_Missions mission)
    {
        SetShown(PMH_GameView.ChallengeImg, false);
        SetShown(PMH_GameView.ChallengeCountTxt, false);
        switch (mission.nCatchingInnerItemType)
        {
            case (int)CatchingModeTypes.CT_Energy:
                SetShown(PMH_GameView.headingTxt, false);
                SetShown(PMH_GameView.scoreTxt, false);
                break;
            case (int)CatchingModeTypes.CT_Dist:
                SetText(PMH_GameView.headingTxt, PMH_Constants.Distance);
                // The cast drops the fraction after scaling, so a scaled distance of 149.8 with a
                // target of 500 reads "149 / 500".
                SetText(PMH_GameView.scoreTxt,
                    Whole((int)(TravelledDistance() * PMH_Constants.GAME_TO_REAL_WORLD_DIST_MULTIPLIER)) + " / " + Whole(mission.nTargetCount));
                SetShown(PMH_GameView.headingTxt, true);
                SetShown(PMH_GameView.scoreTxt, true);
                break;
            case (int)CatchingModeTypes.CT_Time:
                // Two seconds of the start go to the intro, so they are not counted.
                double t = mission.nTargetCount - (EngineTime() - dMissionStrtTime - 2);
                SetText(PMH_GameView.headingTxt, PMH_Constants.Time);
                // The target is in seconds here. With a target of 120, 12 seconds after the start,
                // t is 120 - (12 - 2) = 110, shown as "1:50".
                SetText(PMH_GameView.scoreTxt, Math.Floor(t / 60).ToString(CultureInfo.InvariantCulture) + ":"
                    + string.Format(CultureInfo.InvariantCulture, "{0:00}", t % 60));
                SetShown(PMH_GameView.headingTxt, true);
                SetShown(PMH_GameView.scoreTxt, true);
                break;
        }
    }

    /// <summary>
    /// Reached only for missions on the game screen that ShowRunDisplay has not already given the
    /// chase canvas, which is why catching has no case here.
    /// </summary>
    void ShowMissionCanvas(PMH_Missions mission)
    {
        switch (mission.nMissionType)
        {
            case (int)MissionTypes.MT_Collection:
                CanvasManager.enableCanvas(CanvasName.SingleCollectionMissionCanvas, true);
                break;
            case (int)MissionTypes.MT_Challenges:
                if (mission.nChallengesInnerItemType is (int)ChallengesTypes.CT_Jump or (int)ChallengesTypes.CT_Slide)
                    CanvasManager.enableCanvas(CanvasName.ChallengeMissionCanvas, true);
                break;
            case (int)MissionTypes.MT_WordFinding:
                // Filled before the canvas is enabled, so it comes up with current time and
                // health.
                FillWordFindingDisplay();
                CanvasManager.enableCanvas(CanvasName.WordFindingCanvas, true);
                break;
            case (int)MissionTypes.MT_BringBackHere:
                CanvasManager.enableCanvas(CanvasName.BringBackItemMissionCanvas, true);
                break;
            case (int)MissionTypes.MT_MultipleCollection:
                // The ticks are hidden again each time this runs, before the canvas appears.
                // Counts other than 2 and 3 bring up no canvas.
                if (mission.nNumOfMultipleCollection == 3)
                {
                    SetShown(PMH_GameView.Triple_Tick1, false);
                    SetShown(PMH_GameView.Triple_Tick2, false);
                    SetShown(PMH_GameView.Triple_Tick3, false);
                    CanvasManager.enableCanvas(CanvasName.TripleCollectionMissionCanvas, true);
                }
                else if (mission.nNumOfMultipleCollection == 2)
                {
                    SetShown(PMH_GameView.Double_Tick1, false);
                    SetShown(PMH_GameView.Double_Tick2, false);
                    CanvasManager.enableCanvas(CanvasName.DoubleCollectionMissionCanvas, true);
                }
                break;
        }
    }

    void FillWordFindingDisplay()
    {
        float health = PMH_GameView.nHealth_hero;
        SetText(PMH_GameView.WF_Heading, PMH_Constants.Time);
        // One second of the start goes to the intro.
        nTimeLeft_in_WordFindingMode = (int)(dLiftTime_of_WordFindingMode - (EngineTime() - dMissionStrtTime - 1));
        // The field holds whole seconds, cut off by the cast, so integer division and remainder
        // split it. A limit of 90, 21 seconds after the start, leaves 90 - (21 - 1) = 70, shown as
        // "1:10".
        SetText(PMH_GameView.WF_TimeCount, Whole(nTimeLeft_in_WordFindingMode / 60) + ":"
            + string.Format(CultureInfo.InvariantCulture, "{0:00}", nTimeLeft_in_WordFindingMode % 60));
        SetFill(PMH_GameView.WF_LifeBarHeroRed, 1 - health);
        SetText(PMH_GameView.WF_NickName, PMH_GameView.strNickName == GuestName ? "You" : PMH_GameView.strNickName);
        // Truncated, not rounded: health 0.756 reads "75%".
        SetText(PMH_GameView.WF_HeroLifePercent, Whole((int)(health * 100)) + "%");
    }

    /// <summary>The bring-back demonstration of its level holds the run; no pause button over it.</summary>
    bool InBringBackDemo() =>
        nGameMode == (int)GameModeType.GMT_Missions && nMissionID == PMH_Constants.nBB_Demo_LevelID
        && !PMH_GameView.bDailyChallenge && PMH_GameView.pMultiplayerManager?.pMultiplyerData.bMultiPlayerMode != true
        && PMH_GameView.bBringBackDemoTapToContinueAlert;

    /// <summary>The run's shown distance, kept by the hero's path follower.</summary>
    internal float TravelledDistance() => PlayerObj?.fTotDistTraveled ?? 0f;

    /// <summary>
    /// Gives 0 when no world exists. The countdowns subtract dMissionStrtTime from this, so that
    /// start time has to come from the same clock.
    /// </summary>
    static double EngineTime() => World.CurrentOrNull?.Clock.TimeExact ?? 0;

    /// <summary>
    /// The invariant culture keeps the numbers looking the same whatever the device's language
    /// settings.
    /// </summary>
    static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Switches a canvas only when its state differs, so its behaviours see real changes only.</summary>
    static void SetShown(SceneObject? canvas, bool on)
    {
        if (canvas != null && canvas.ActiveSelf != on) canvas.SetActive(on);
    }

    /// <summary>
    /// Switches the component alone and leaves its object's active state untouched. Unlike the
    /// canvas overload it writes without comparing first.
    /// </summary>
    static void SetShown(Component? widget, bool on)
    {
        if (widget != null) widget.Enabled = on;
    }

    /// <summary>
    /// A missing widget is skipped, so the Fill methods can run on a scene that lacks some of them.
    /// </summary>
    static void SetText(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    /// <summary>
    /// The amount is passed on unclamped; callers give a share from 0 to 1 as long as health stays
    /// in that range.
    /// </summary>
    static void SetFill(Image? image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }
}
