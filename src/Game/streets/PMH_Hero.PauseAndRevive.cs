using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The back key during play, and the single operation that puts a paused or revived run back in
/// motion once its countdown ends, with every run clock shifted so that no timer loses time.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The music clock's mark for a requested next track; shifting it would lose the request.</summary>
    public const float NextTrackMark = 9999f;

    /// <summary>The back key: pauses a run on the play screens.</summary>
    public void AndroidMobileButtonEvents()
    {
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return;
        int mode = PMH_GameView.nScreenMode;
        if (InRaceNow && mode == (int)ScreenModes.Screen_GameScreen)
        {
            PMH_GameView.inst?.pauseButtonEvents();
            return;
        }
        if (mode != (int)ScreenModes.Screen_GameScreen && mode != (int)ScreenModes.Screen_Tutorial) return;
        if (!PauseAlertScript.isAnimFinished()) return;
        if (PMH_GameView.ShopScreenCanvas?.ActiveInHierarchy == true || PMH_GameView.AchievementAlertCanvas?.ActiveInHierarchy == true) return;

        var blue = PMH_GameView.BringBackDemoBlue;
        if (blue != null && blue.IsActiveAndEnabled)
        {
            blue.Enabled = false;
            if (PMH_GameView.GreyLayForDemo != null) PMH_GameView.GreyLayForDemo.Enabled = false;
            if (PMH_GameView.ArrowPicForDemo != null) PMH_GameView.ArrowPicForDemo.Enabled = false;
        }
        playSound(SoundIdx.Sound_ButtonClick, 1f);
        bPauseButton = true;
        bCanResume = false;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PauseScreen);
        PMH_GameView.PauseButtonCanvas?.SetActive(false);
        PMH_GameView.PauseAlertCanvas?.SetActive(true);
        PMH_Constants.fPauseScreenStrtTime = World.Clock.Time;
        PMH_GameView.FreezeCharacters(this, true);
    }

    static bool InRaceNow => PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;

    /// <summary>The play screen a run returns to: the tutorial screen in the first tutorial missions.</summary>
    int PlayScreenMode() =>
        nGameMode == 1 && nMissionID < nTutorialLevelCount - 1 && !PMH_GameView.bDailyChallenge && !InRaceNow
            ? (int)ScreenModes.Screen_Tutorial : (int)ScreenModes.Screen_GameScreen;

    /// <summary>Ends a countdown: the resume part first, then the key revive; nothing when neither was granted.</summary>
    public void countDownChange()
    {
        var clock = World.Clock;
        if (bCanResume)
        {
            float now = clock.Time;
            PMH_GameView.nCountDownNum = PMH_Constants.fResumeCountDownTotTime - Math.Floor(now - PMH_Constants.fResumeCountDownStartTime);
            bPauseButton = false;
            bCanResume = false;
            PMH_GameView.FreezeCharacters(this, false);
            PMH_GameView.setScreenMode(PlayScreenMode());
            float pause = now - PMH_Constants.fPauseScreenStrtTime;
            ShiftRunClocksForPause(pause);
            // The music stood still for the pause: its clip clock moves on by as much, a requested next track stays requested.
            if (PMH_GameView.audioclipstartTime != NextTrackMark) PMH_GameView.audioclipstartTime += pause;
        }
        if (bUseKey) KeyReviveGoesOn();
    }

    /// <summary>Every run timer moves on by the pause, so none loses time to it.</summary>
    void ShiftRunClocksForPause(float d)
    {
        if (bReduceAlpha) PMH_Constants.useKeyLifeStartTime += d;
        bool daily = PMH_GameView.bDailyChallenge, race = InRaceNow;
        if (nGameMode == 1)
        {
            dMissionStrtTime += d;
            PMH_Constants.fWF_OriginalCharPlacedTime += d;
            if (nMissionID == PMH_Constants.nBB_Demo_LevelID && PMH_GameView.bBringBackDemoTapToContinueAlert && !daily && !race)
            {
                PMH_GameView.fBringBack_Demo_TaptoContinue_StartTime = World.Clock.Time;
                PMH_GameView.freezeGame(true);
            }
        }
        else
        {
            PMH_Constants.splPowers_Chase_LastPlacedTime += d;
            dChaseModeStrtTime += d;
        }
        if (!bSplPowersActivated) return;
        if (bMagnet) PMH_Constants.fMagnetPowerStartTime += d;
        if (bCoin_2x) PMH_Constants.fCoin_2x_StartTime += d;
        if (bCoin_3x) PMH_Constants.fCoin_3x_StartTime += d;
        if (bInvisibleMode) PMH_Constants.fInvisbleMode_StartTime += d;
        if (bSpdInc) PMH_Constants.fSpdInc_StartTime += d;
        if (bSpdDec) PMH_Constants.fSpdDec_StartTime += d;
        foreach (var icon in PMH_GameView.pPmhDispProp)
        {
            switch (icon.ID)
            {
                case 900: icon.fStrtTime = PMH_Constants.fMagnetPowerStartTime; break;
                case 903: icon.fStrtTime = PMH_Constants.fCoin_2x_StartTime; break;
                case 904: icon.fStrtTime = PMH_Constants.fCoin_3x_StartTime; break;
                case 907: icon.fStrtTime = PMH_Constants.fInvisbleMode_StartTime; break;
                case 908: icon.fStrtTime = PMH_Constants.fSpdInc_StartTime; break;
                case 909: icon.fStrtTime = PMH_Constants.fSpdDec_StartTime; break;
            }
        }
    }

    /// <summary>The revived hero runs on under the key shield.</summary>
    void KeyReviveGoesOn()
    {
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        bGameOver = false;
        PMH_AnimStatesCntrler.HeroAnimator?.CrossFade("IdleToRun", 0.35f, 0);
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
        if (isAIplayerAvailable && PMH_AIPlayer.AI_Player?.GetComponentInChildren<Animator>() is { } robber)
        {
            robber.Play("Idle", 0);
            if (PMH_AIPlayer.pAIPlayerAnimController != null) PMH_AIPlayer.pAIPlayerAnimController.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
            robber.Play("Running", 0);
        }
        NxtPathSelectionWhileUsing_UseKey();
        PMH_Constants.useKeyLifeStartTime = World.Clock.Time;
        bReduceAlpha = true;
        // The music was not paused for the revive offer, so its clip clock stays as it is.
        bUseKey = false;
        nUserInput = 0;
        bPauseButton = false;
        bCanResume = false;
        PMH_GameView.pAnim_MissionCompleted_star1?.resetAllValues();
        PMH_GameView.setScreenMode(PlayScreenMode());
        // A pit shrank the hero towards its minimum: he runs on at his own size.
        if (player != null) player.Transform.LocalScale = System.Numerics.Vector3.One;
        Hero_Shadow?.SetActive(true);
        if (bHasPicked_BBitem) BB_CollectionItem?.SetActive(true);
        if (PlayerObj != null && PlayerObj.nEnergyMeter <= 0f) PlayerObj.nEnergyMeter += 0.2f;
        // The time since the offer opened already holds the countdown; shifting by both would hand a timed mission the countdown again.
        float s = World.Clock.Time - PMH_Constants.fSurviveScreenStrtTime;
        if (nGameMode == 1)
        {
            dMissionStrtTime += s;
            PMH_Constants.fWF_OriginalCharPlacedTime += s;
        }
        else dChaseModeStrtTime += s;
    }

    /// <summary>After a revive at a dead end: back onto the last point the hero ran on his previous path.</summary>
    public void BackOntoLastPointOfPreviousPath()
    {
        var s = PlayerObj;
        if (s == null) return;
        int path = s.prevPathID_LastPointID[0, 0], point = s.prevPathID_LastPointID[0, 1];
        if (path < 0 || path >= s.pointCount.Length || point < 0 || point >= s.pointCount[path]) return;
        var at = s.PointAt(path, point);
        PlayerCurPos = at;
        if (player != null) player.Transform.Position = at;
    }
}
