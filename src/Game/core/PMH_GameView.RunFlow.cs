using System.Collections;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The controller's run-flow buttons: pausing, resuming, reviving, leaving a run, opening levels and the map.</summary>
public partial class PMH_GameView
{
    /// <summary>A map button animation runs; the map ignores touches meanwhile.</summary>
    public static bool bStartAnimMapBtn;
    /// <summary>The pause of the next-level button on the map before the level opens.</summary>
    public static float fMapBtnAnimTimeInter = 0.8f;
    /// <summary>When the bring-back demonstration's tap prompt came up.</summary>
    public static float fBringBack_Demo_TaptoContinue_StartTime;
    /// <summary>How long the map lifts the next level's button before it is pressed.</summary>
    public const float MapLiftTime = 1.65f;

    static float Now => World.Current.Clock.Time;
    /// <summary>The home streets and the robbing scene are around street 25.</summary>
    const int HomeStreet = 25;

    /// <summary>Pauses the run (the back key and the application pause).</summary>
    public void pauseButtonEvents()
    {
        PauseRun(showRaceDialog: true);
    }

    /// <summary>The run display's pause button.</summary>
    public void HS_Pause()
    {
        pAds?.ShowInterstitial(false);
        pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PauseRun(showRaceDialog: false);
        PauseButtonCanvas?.SetActive(false);
    }

    static void PauseRun(bool showRaceDialog)
    {
        PMH_Hero.bPauseButton = true;
        var hero = pHero;
        if (hero != null) hero.bCanResume = false;
        setScreenMode((int)ScreenModes.Screen_PauseScreen);
        bool race = pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;
        if (showRaceDialog && race) CanMultiPlayerGameQuitCanvas?.SetActive(true);
        else PauseAlertCanvas?.SetActive(true);
        PMH_Constants.fPauseScreenStrtTime = Now;
        FreezeCharacters(hero, true);
    }

    /// <summary>Stops (true) or restarts (false) the characters' animators, and pauses or resumes the sounds.</summary>
    public static void FreezeCharacters(PMH_Hero? hero, bool frozen)
    {
        foreach (var animator in CharacterAnimators(hero))
        {
            if (frozen) animator.StartPlayback();
            else animator.StopPlayback();
        }
        hero?.isPausedSounds(frozen);
    }

    /// <summary>The pause pop-up's resume: the 3-2-1, then the run.</summary>
    public void ResumeButtonEvents()
    {
        // A second tap while the countdown runs starts no other.
        if (pHero?.bCanResume == true) return;
        setScreenMode((int)ScreenModes.Screen_CountDownScreen);
        PauseAlertCanvas?.SetActive(false);
        nCountDownNum = 3;
        var hero = pHero;
        if (hero != null) hero.bCanResume = true;
        hero?.playSound(SoundIdx.Sound_Countdown, 1f);
        PMH_Constants.fResumeCountDownStartTime = Now;
        CanvasManager.enableCanvas(CanvasName.CountDownCanvas, true);
    }

    /// <summary>The race's resume: the dialog goes and the race goes on at once.</summary>
    public static void MP_ResumeButtonEvents()
    {
        CanMultiPlayerGameQuitCanvas?.SetActive(false);
        var hero = pHero;
        if (hero == null) return;
        hero.bCanResume = true;
        hero.countDownChange();
    }

    /// <summary>Revives the hero: with keys when bKey is set (the price doubles), else after a rewarded video.</summary>
    public void UsekeyButEvent(bool bKey)
    {
        var hero = pHero;
        // A revive already under way is neither paid nor counted down again.
        if (hero == null || hero.bUseKey) return;
        if (bKey)
        {
            // The caller checks the balance; a price the keys cannot pay still never takes them below 0.
            if (PMH_Constants.nTotKeysCount - PMH_Constants.nNoOfKeysToRevive < 0) return;
            PMH_Constants.nTotKeysCount -= PMH_Constants.nNoOfKeysToRevive;
            var pref = PMH_Preference.getInstance();
            pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
            pref._SaveAll();
            PMH_Constants.nNoOfKeysToRevive *= 2;
        }
        hero.AdjustShadowPosition();
        hero.bUseKey = true;
        PMH_Constants.fUseKeyCountDownStrtTime = Now;
        SaveMeAlertCanvas?.SetActive(false);
        setScreenMode((int)ScreenModes.Screen_CountDownScreen);
        nCountDownNum = 3;
        PMH_AnimStatesCntrler.HeroAnimator?.Play("Idle");
        if (hero.isAIplayerAvailable) PMH_AIPlayer.AI_Player?.GetComponentInChildren<Animator>()?.Play("Idle");
        if (pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true)
        {
            hero.countDownChange();
            return;
        }
        hero.playSound(SoundIdx.Sound_Countdown, 1f);
        CanvasManager.enableCanvas(CanvasName.CountDownCanvas, true);
    }

    /// <summary>The revive offer closed without a revive: the run ends as failed.</summary>
    public void surviveCloseButEvents()
    {
        PMH_Hero.bLevelFailed = true;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        var race = pMultiplayerManager?.pMultiplyerData;
        if (race != null && race.bEndlessRunMode) race.bEndlessRunModeGameover = true;
    }

    /// <summary>Back to the home screen with its streets.</summary>
    public void homeScreenButtonEvents()
    {
        setScreenMode((int)ScreenModes.Screen_HomeScreen);
        HomeScreenCanvas?.SetActive(true);
        var hero = pHero;
        hero?.ReducingPlayerAlphaWhileUsingUseKey(true);
        hero?.Chase_RobbScene_DataSel();
        bDailyChallenge = false;
        hero?.PlayerObj?.ShowGiven_Streets(HomeStreet, false, false);
    }

    /// <summary>Leaves the map for home, unless a map button animation runs.</summary>
    public void mapBackButtonEvents()
    {
        if (bMapButtonAnim) return;
        pMapObj?.destroyMapBtnObjs();
        homeScreenButtonEvents();
    }

    /// <summary>Builds the map's level buttons and clears the run's placed objects.</summary>
    public void loadMapButtons()
    {
        pMapObj?.placeLevelObjects1();
        pHero?.PlayerObj?.DestroyAllTypesofObjects(false);
    }

#if DEBUG
    /// <summary>Tester panels: three stars for the level, then back home.</summary>
    public void MapPointChecking(int _clickedLevelPoint)
    {
        pMapObj?.insertLevelStarData(_clickedLevelPoint, 3);
        mapBackButtonEvents();
    }
#endif

    /// <summary>Opens a mission level (numbered from 1) from the map.</summary>
    public void buttonClickPoint(int _clickedLevelPoint)
    {
        var hero = pHero;
        if (hero == null) return;
        int level = _clickedLevelPoint;
        hero.playSound(SoundIdx.Sound_BallBounce, 0.5f);
        bDailyChallenge = false;
        if (level == 1 && pAds?.firstFBCheck == 1 && PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_firstMissionFbConnect, 0) == 0)
        {
            bFirstMissionFbAlert = true;
            frstMissionFbLoginEvent();
            return;
        }
        if (level - 1 > 9 && !canPlayGameUsingLife())
        {
            NoMoLiveAlertScreen();
            return;
        }
        if (hero.nLastLoadedLevel > 10 && hero.nLastLoadedLevel == level)
        {
            if (pMapObj != null && pMapObj.getUnlockedLevel() == hero.nLastLoadedLevel) pMapObj.levUnlockPoints(hero.nLastLoadedLevel);
            mapBackButtonEvents();
            hero.nLastLoadedLevel = 0;
            return;
        }
        mission_ButtonEvents(level - 1);
        pMapObj?.destroyMapBtnObjs();
        hero.InvokeRepeating(PMH_Hero.StopMusicWithFade_Name, 0f, 0.1f);
    }

    /// <summary>
    /// The social-login offer before level 1. Nothing in the game asks for a login reply, so online
    /// as offline the offer is answered at once and the level opens.
    /// </summary>
    public void frstMissionFbLoginEvent() => frstMissionFbalertCloseButEvents();

    public void frstMissionFbalertCloseButEvents()
    {
        bFirstMissionFbAlert = false;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_firstMissionFbConnect, 1);
        pref._SaveAll();
        if (nScreenMode == (int)ScreenModes.Screen_MapScreen) buttonClickPoint(1);
    }

    /// <summary>Sets a mission level (0-based index) up and shows its briefing.</summary>
    public void mission_ButtonEvents(int buttonID)
    {
        var hero = pHero;
        if (hero == null) return;
        int index = buttonID;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        var follow = hero.pPmhCamControl?.pCamFollow;
        follow?.ReAssignValues();
        if (index >= hero.nTutorialLevelCount - 2 || bDailyChallenge)
        {
            PMH_Hero.bRobbingSceneFinished = true;
            PMH_Hero.bAIplayerStart = true;
            PMH_Hero.bMissionIntro = false;
        }
        else
        {
            hero.Chase_RobbScene_DataSel();
            PMH_Hero.fdist_robbingscene = PMH_Hero.fTime_robbScene = PMH_Hero.fTime_CamJoint = 0f;
            if (hero.pMissionData != null) hero.pMissionData.nMissionType = -1;
            hero.nMissionID = index;
            PMH_Hero.bMissionIntro = false;
            (MissionInfo, pMissionInfo_TextureName) = index switch
            {
                1 => (ReplaceWord(PMH_Constants.ThrowBottle, "99", "2"), PMH_Constants._Bottle),
                2 => (ReplaceWord(PMH_Constants.KickBall, "99", "2"), PMH_Constants._Ball),
                _ => (PMH_Constants.LearnChase, "Null"),
            };
            follow?.pAnim?.resetAllValues();
            int robber = index >= 0 && index < hero.nTutorialAIindex.Length ? hero.nTutorialAIindex[index] : 0;
            hero.ChasingMode_AIPlayerInfoSel(robber, HomeStreet, 0);
        }
        hero.setLevelData(index);
        PMH_Hero.bStrtButton = true;
        PMH_Hero.bPauseButton = false;
        MapScreenCanvas?.SetActive(false);
        set_MissionInfoScreenData();
    }

    /// <summary>Shows the briefing screen.</summary>
    public void set_MissionInfoScreenData()
    {
        setScreenMode((int)ScreenModes.Screen_MissionInfoScreen);
        bShowMissionTapToContinue = false;
    }

    /// <summary>The mission result's Next: the map lifts and presses the next level's button, then the level opens.</summary>
    public void Msn_NextBtnEvent()
    {
        var hero = pHero;
        if (hero == null) return;
        if (bDailyChallenge)
        {
            hero.Chase_RobbScene_DataSel();
            setScreenMode((int)ScreenModes.Screen_DailyChallenge);
            return;
        }
        if (!canPlayGameUsingLife() && hero.nMissionID + 1 > 9)
        {
            NoMoLiveAlertScreen();
            return;
        }
        bMapButtonAnim = true;
        setScreenMode((int)ScreenModes.Screen_MapScreen);
        StartRoutine(loadMapNextLevelAnim(hero.nMissionID + 1));
    }

    public IEnumerator loadMapNextLevelAnim(int _nMapPointIndex)
    {
        bStartAnimMapBtn = true;
        pMapObj?.setObject(_nMapPointIndex);
        yield return new WaitSeconds(MapLiftTime);
        bStartAnimMapBtn = false;
        StartRoutine(animScaleButton(_nMapPointIndex));
        yield return new WaitSeconds(fMapBtnAnimTimeInter);
        pHero?.InvokeRepeating(PMH_Hero.StopMusicWithFade_Name, 0f, 0.1f);
        mission_ButtonEvents(_nMapPointIndex);
        pMapObj?.destroyMapBtnObjs();
        bMapButtonAnim = false;
    }

    public IEnumerator animScaleButton(int _nButtonIndex)
    {
        yield return new WaitSeconds(fMapBtnAnimTimeInter - 0.3f);
        pMapObj?.setGlowAnim(_nButtonIndex);
        pMapObj?.animMapButtonScale(_nButtonIndex, 0.88f);
        pHero?.playSound(SoundIdx.Sound_BallBounce, 0.5f);
    }

    /// <summary>The bring-back demonstration's tap prompt.</summary>
    public void HS_BringBackDemoTapToCont()
    {
        if (BBDemo_TapToContinueTxt == null || !BBDemo_TapToContinueTxt.IsActiveAndEnabled) return;
        var hero = pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (GreyLayForDemo != null) GreyLayForDemo.Enabled = false;
        if (BringBackDemoBlue != null) BringBackDemoBlue.Enabled = false;
        if (ArrowPicForDemo != null) ArrowPicForDemo.Enabled = false;
        bShowMissionTapToContinue = false;
        if (hero != null && hero.nGameMode == 1 && hero.nMissionID == PMH_Constants.nBB_Demo_LevelID && !bDailyChallenge
            && pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode != true)
        {
            bBringBackDemoTapToContinueAlert = false;
            freezeGame(false);
        }
    }

    static class RunFlowStatics
    {
        internal static void ResetStatics()
        {
            bStartAnimMapBtn = false;
            fMapBtnAnimTimeInter = 0.8f;
            fBringBack_Demo_TaptoContinue_StartTime = 0f;
        }
    }
}
