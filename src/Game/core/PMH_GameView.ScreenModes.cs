using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The screen modes, in declared order; the mode fields hold their numbers.</summary>
public enum ScreenModes
{
    Screen_HomeScreen, Screen_GameScreen, Screen_PauseScreen, Screen_SurviveScreen, Screen_LevelupScreen,
    Screen_GameOverScreen, Screen_PurchaseScreen, Screen_MissionInfoScreen, Screen_CountDownScreen, Screen_MapScreen,
    Screen_MissionCompleted, Screen_Settings, Screen_Menu, Screen_Moregame, Screen_About, Screen_AllShare,
    Screen_NotEnoughKeys, Screen_MailBox, Screen_SendLife, Screen_AskLife, Screen_None, Screen_Tutorial,
    Screen_DailyChallenge, Screen_MultiPlayer, Screen_MultiPlayerGameOver,
}

/// <summary>0 the chase, 1 missions; the hero's nGameMode holds these numbers.</summary>
public enum GameModeType { GMT_EndlessRun = 0, GMT_Missions = 1 }

/// <summary>
/// The screen-mode switch every screen change goes through: the mode history, advertisements, the
/// lucky wheel, the terrain, the pick-up display, the music and result canvases, the viewport, the
/// frame rate and finally the hero's canvas rules. Also the freeze of the characters while paused.
/// </summary>
public partial class PMH_GameView
{
    public static int nScreenMode, nPrevScreenMode, nBeforePrevScreenMode;

    /// <summary>Modes in which the terrain is hidden.</summary>
    static readonly int[] TerrainHiddenModes =
    {
        (int)ScreenModes.Screen_GameOverScreen, (int)ScreenModes.Screen_PurchaseScreen, (int)ScreenModes.Screen_MissionCompleted,
        (int)ScreenModes.Screen_Menu, (int)ScreenModes.Screen_DailyChallenge,
    };

    /// <summary>Modes that run at 60 frames a second unless the 30-frame mode is on.</summary>
    static readonly int[] FullRateModes =
    {
        (int)ScreenModes.Screen_GameScreen, (int)ScreenModes.Screen_MapScreen, (int)ScreenModes.Screen_None, (int)ScreenModes.Screen_Tutorial,
    };

    /// <summary>Where the characters wait while the map is up.</summary>
    static readonly Vector3 OutOfView = new(-100, -100, -100);

    const string GameOverFlag = "Isgameover";

    /// <summary>Switches to mode screenIDx; the two previous modes shift along, also for the current mode.</summary>
    public static void setScreenMode(int screenIDx)
    {
        int m = screenIDx;
        int previous = nScreenMode;
        nBeforePrevScreenMode = nPrevScreenMode;
        nPrevScreenMode = nScreenMode;
        nScreenMode = m;
        // Reported before anything else, so a switch made inside this one is listed after it.
        HostReport.Line("screen", ModeText(m));

        var hero = pHero;
        var mp = pMultiplayerManager;

        if (m is (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted)
        {
            hero?.FpsBased3dModelUsage_Calc();
            if (pAds != null && !pAds.isRewardBasedVideoAvailable()) pAds.RequestRewardBasedVideo();
        }

        if (hero != null && !hero.bRemoveAds && InterstitialDue(m))
        {
            pAds?.ShowInterstitial(false);
            Log.Info("setScreenMode: interstitial asked for on entering " + ModeText(m));
        }

        if (m == (int)ScreenModes.Screen_HomeScreen && (PMH_LuckyWheel.bNoSpinAlert || bLuckyWheel)) LuckyWheel_Setup(true);

        if (terrianObj != null)
        {
            bool visible = Array.IndexOf(TerrainHiddenModes, m) < 0;
            if (terrianObj.ActiveSelf != visible) terrianObj.SetActive(visible);
        }

        if (m == (int)ScreenModes.Screen_MultiPlayer && mp != null) mp.bGameOverDelay = false;
        if (m is (int)ScreenModes.Screen_MultiPlayer or (int)ScreenModes.Screen_MultiPlayerGameOver)
        {
            SwitchOff(DistanceExceedCanvas);
            if (hero != null)
            {
                hero.pBezierAnimation.Clear();
                hero.nBezierAnimUIelementCount = 0;
            }
        }

        PickupCanvasForMode(m);
        reSetAnimationsInCurScreen(m);
        if (hero != null) MusicAndResultCanvases(hero, previous, m);

        if (m == (int)ScreenModes.Screen_SurviveScreen) SwitchOn(SaveMeAlertCanvas);
        if (m == (int)ScreenModes.Screen_DailyChallenge) SwitchOn(DailyChallengeScreenCanvas);

        // The map camera sets its own viewport; every other screen draws over the whole screen.
        if (m != (int)ScreenModes.Screen_MapScreen && hero?._MainCam != null && hero._MainCam.ActiveInHierarchy && Camera.Main != null)
            Camera.Main.Rect = new Vector4(0, 0, 1, 1);

        var world = World.CurrentOrNull;
        if (world != null && hero != null)
            world.Clock.TargetFrameRate = !hero.b30FpsMode && Array.IndexOf(FullRateModes, m) >= 0 ? 60 : hero.nTargetFrameRate;

        if (m == (int)ScreenModes.Screen_MapScreen) hero?.disableAllCanvas();
        hero?.HandlingCanvasManager();
    }

    /// <summary>
    /// Whether entering mode m asks for an interstitial. Result screens and home wait while an
    /// alert or the rate prompt is up; none comes in the first 300 seconds after the first install.
    /// </summary>
    static bool InterstitialDue(int m)
    {
        switch (m)
        {
            case (int)ScreenModes.Screen_HomeScreen:
            case (int)ScreenModes.Screen_GameOverScreen:
            case (int)ScreenModes.Screen_MissionCompleted:
                return !bIsShowGPluseLoginAlert && !bInappAlert && !bGameUpdateAlert
                    && CanIgnoreAdOnFirstInstall() && pRateit?.bShowRateItAlert != true;
            case (int)ScreenModes.Screen_MapScreen:
            case (int)ScreenModes.Screen_Menu:
                return CanIgnoreAdOnFirstInstall();
            default:
                return false;
        }
    }

    /// <summary>The pick-up display is up in runs and on the race screens; elsewhere it goes with its letters.</summary>
    static void PickupCanvasForMode(int m)
    {
        var canvas = PickupAnimCanvas;
        if (canvas == null) return;
        bool runScreen = m is (int)ScreenModes.Screen_GameScreen or (int)ScreenModes.Screen_MultiPlayer or (int)ScreenModes.Screen_MultiPlayerGameOver;
        if (runScreen && !canvas.ActiveInHierarchy)
        {
            canvas.SetActive(true);
            return;
        }
        // Entering a run screen with the display already up takes it down as well.
        if (!canvas.ActiveInHierarchy) return;
        for (int i = 0; i < 4; i++)
        {
            WordFindingPickupText[i]?.SetActive(false);
            MP_WordFindingPickupText[i]?.SetActive(false);
        }
        canvas.SetActive(false);
    }

    /// <summary>The music change of the switch from mode P to m and the result canvases that come with it; the first matching rule only.</summary>
    static void MusicAndResultCanvases(PMH_Hero hero, int P, int m)
    {
        bool fromPauseToMenus = P == (int)ScreenModes.Screen_PauseScreen
            && (m is (int)ScreenModes.Screen_HomeScreen or (int)ScreenModes.Screen_MapScreen
                or (int)ScreenModes.Screen_MultiPlayer or (int)ScreenModes.Screen_MultiPlayerGameOver);
        bool runStarts = P == (int)ScreenModes.Screen_None && m == (int)ScreenModes.Screen_GameScreen;
        bool briefingToMap = P == (int)ScreenModes.Screen_MissionInfoScreen && m == (int)ScreenModes.Screen_MapScreen;

        if (fromPauseToMenus || runStarts)
        {
            NextTrackWithFade(hero);
        }
        else if (m is (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted or (int)ScreenModes.Screen_MultiPlayerGameOver)
        {
            if (m != (int)ScreenModes.Screen_MultiPlayerGameOver)
            {
                if (hero.nGameMode == (int)GameModeType.GMT_Missions) SwitchOn(MissionEndCanvas);
                else if (hero.nGameMode == (int)GameModeType.GMT_EndlessRun) SwitchOn(ChaseEndCanvas);
            }
            hero.InvokeRepeating(PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name, 0f, PMH_Hero.fMusicTick);
        }
        else if (P is (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted or (int)ScreenModes.Screen_MultiPlayerGameOver)
        {
            hero._AudioSource2?.Stop();
        }
        else if (briefingToMap)
        {
            NextTrackWithFade(hero);
        }
        else if (m == (int)ScreenModes.Screen_LevelupScreen)
        {
            if (pMultiplayerManager?.pMultiplyerData.bMultiPlayerMode != true) SwitchOn(ChaseTapToContinue);
        }
    }

    static void NextTrackWithFade(PMH_Hero hero)
    {
        hero.MusicAudioSelector();
        hero.InvokeRepeating(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, 0f, PMH_Hero.fMusicTick);
    }

    /// <summary>The screen-side resets of the new mode; every mode but the menu allows an advertisement again.</summary>
    public static void reSetAnimationsInCurScreen(int screenID)
    {
        HideMenuCharacters();
        // The engine always draws full-screen, so the full-screen switch of the phone has no counterpart here.

        var hero = pHero;
        var world = World.CurrentOrNull;
        float now = world?.Clock.Time ?? 0f;
        switch (screenID)
        {
            case (int)ScreenModes.Screen_HomeScreen:
                if (hero == null) break;
                bChaseLockedAlert = hero.nChaseUnlockAlert == 0 && hero.nTutorial == 1;
                if (now - fGcCollectStrtTime > 50f)
                {
                    fGcCollectStrtTime = now;
                    world?.Resources.UnloadUnused();
                }
                if (hero.bFpsBased3dModelUsage_FirstTime)
                {
                    hero.fTimeForFpsBased3dModelUsage = now;
                    hero.nDispFrames_3dModelUsage = 0;
                    hero.nTargetFrameRate = 60;
                }
                hero.nMissionNewBadge = pMapObj != null && pMapObj.getUnlockedLevel() > 1 ? 1 : 0;
                if (bNewBadgeInMoreGames && hero.nLuckyWheelHandAnim == 0) bNewBadgeInMoreGames = false;
                if (!bLuckywheelAddingAnimEnabled && !bInappAlert) hero.pBezierAnimation.Clear();
                break;

            case (int)ScreenModes.Screen_GameScreen:
                StopResultMusic(hero);
                bCoinWatchVideoEnable = true;
                bCoinWatchVideo_Sound = false;
                bLuckywheelAddingAnimEnabled = false;
                break;

            case (int)ScreenModes.Screen_SurviveScreen:
                bSuriviveRewardedVideoAvailable = pMultiplayerManager?.pMultiplyerData.bMultiPlayerMode != true
                    && pAds != null && pAds.isRewardBasedVideoAvailable();
                break;

            case (int)ScreenModes.Screen_LevelupScreen:
                if (hero != null) SetChaseNewBadge(hero);
                break;

            case (int)ScreenModes.Screen_GameOverScreen:
                if (hero == null) break;
                // The tenth robber's catch ends the chase as a win, so the hero does not look beaten.
                ShowResultCharacter(hero, !(hero.nGameMode == (int)GameModeType.GMT_EndlessRun && hero.nAIPlayerIndex == 9));
                if (hero.nGameMode == (int)GameModeType.GMT_EndlessRun) SetChaseNewBadge(hero);
                CoinVideoOfferCheck();
                if (hero.nGameMode == (int)GameModeType.GMT_Missions) CoinVideoRule(hero);
                break;

            case (int)ScreenModes.Screen_PurchaseScreen:
                if (pAds != null && !pAds.isRewardBasedVideoAvailable()) pAds.RequestRewardBasedVideo();
                break;

            case (int)ScreenModes.Screen_MapScreen:
                inst?.loadMapButtons();
                if (hero != null)
                {
                    hero.Transform.Position = OutOfView;
                    if (hero.Heroine != null) hero.Heroine.Transform.Position = OutOfView;
                    hero.PlayerObj?.Disable_Enable_All_Streets(true);
                }
                if (PMH_AIPlayer.AI_Player != null) PMH_AIPlayer.AI_Player.Transform.Position = OutOfView;
                break;

            case (int)ScreenModes.Screen_MissionCompleted:
                if (hero == null) break;
                ShowResultCharacter(hero, false);
                CoinVideoOfferCheck();
                CoinVideoRule(hero);
                break;

            case (int)ScreenModes.Screen_Menu:
                return;

            case (int)ScreenModes.Screen_Tutorial:
                StopResultMusic(hero);
                break;
        }
        bCanShowAdd = true;
    }

    static void StopResultMusic(PMH_Hero? hero)
    {
        var resultMusic = hero?._AudioSource2;
        if (resultMusic != null && resultMusic.IsPlaying) resultMusic.Stop();
    }

    /// <summary>A caught robber or an ended chase marks the chase button new, saved at once.</summary>
    static void SetChaseNewBadge(PMH_Hero hero)
    {
        hero.nChaseNewBadge = 1;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_chaseNewBadge, hero.nChaseNewBadge);
        pref._SaveAll();
    }

    /// <summary>No coins collected, no offer to double them with a video.</summary>
    static void CoinVideoOfferCheck()
    {
        if (PMH_Constants.nNoOfCollectedCoins <= 0) bCoinWatchVideoEnable = false;
    }

    /// <summary>A coin-collection level never finished before offers the video once coins were picked up.</summary>
    static void CoinVideoRule(PMH_Hero hero)
    {
        var mission = hero.pMissionData;
        if (mission != null && mission.nMissionType == (int)MissionTypes.MT_Collection && mission.nCollectionInnerItemType == 0
            && hero.nCollectedItemCount > 0 && mission.nLevelStarCount == -1)
            bCoinWatchVideoEnable = true;
    }

    /// <summary>The menu-character camera and every menu character off, and the carousel's when it exists.</summary>
    static void HideMenuCharacters()
    {
        SwitchOff(pOnGUI_3dObj_Camera);
        foreach (var model in pOnGui_3dObj_Hero) SwitchOff(model);
        SwitchOff(heroSelection_onGUICam);
        foreach (var model in characters_List) SwitchOff(model);
    }

    /// <summary>The playing character stands on the result screen, beaten or cheering.</summary>
    static void ShowResultCharacter(PMH_Hero hero, bool gameOver)
    {
        if (!is3dObjNeeded) return;
        SwitchOn(pOnGUI_3dObj_Camera);
        int index = hero.nHeroIndex;
        if (index < 0 || index >= pOnGui_3dObj_Hero.Length || pOnGui_3dObj_Hero[index] is not { } model) return;
        SwitchOn(model);
        var animator = model.GetComponentInChildren<Animator>();
        if (animator == null) return;
        animator.Speed = 1f;
        animator.SetBool(GameOverFlag, gameOver);
    }

    /// <summary>
    /// Freezes (true) or unfreezes (false) the characters and the sounds. Unfreezing leaves
    /// bCanResume alone: the resume countdown decides when the run may go on.
    /// </summary>
    public static void freezeGame(bool flag)
    {
        PMH_Hero.bPauseButton = flag;
        var hero = pHero;
        if (flag && hero != null) hero.bCanResume = false;
        foreach (var animator in CharacterAnimators(hero))
        {
            if (flag) animator.StartPlayback();
            else animator.StopPlayback();
        }
        hero?.isPausedSounds(flag);
    }

    /// <summary>The hero's animator, and the robber's and the surprise character's while they are in the run.</summary>
    static IEnumerable<Animator> CharacterAnimators(PMH_Hero? hero)
    {
        if (PMH_AnimStatesCntrler.HeroAnimator != null) yield return PMH_AnimStatesCntrler.HeroAnimator;
        if (hero == null) yield break;
        if (hero.isAIplayerAvailable && PMH_AIPlayer.AI_Player?.GetComponentInChildren<Animator>() is { } robber) yield return robber;
        if (hero.isSurpriseAiAvailable && PMH_SurpriseAIplayer.surpriseAIAnimator != null) yield return PMH_SurpriseAIplayer.surpriseAIAnimator;
    }

    /// <summary>Brings the lucky-wheel view up (true) or takes it down (false); the terrain ends switched on.</summary>
    public static void LuckyWheel_Setup(bool bShow)
    {
        bLuckyWheel = bShow;
        var hero = pHero;
        if (bShow)
        {
            pLuckyWheel?._InititalSetup();
            hero?._MainCam?.SetActive(false);
            hero?._LuckywheelCam?.SetActive(true);
            var wheelCam = World.CurrentOrNull?.Find("Luckywheel/Luckywheel_Cam")?.GetComponent<Camera>();
            if (wheelCam != null) wheelCam.FieldOfView = wheelCam.Aspect < 0.55f ? 68f : 60f;
        }
        else
        {
            hero?._MainCam?.SetActive(true);
            hero?._LuckywheelCam?.SetActive(false);
        }
        terrianObj?.SetActive(true);
    }

    static void SwitchOn(SceneObject? obj)
    {
        if (obj != null && !obj.ActiveInHierarchy) obj.SetActive(true);
    }

    static void SwitchOff(SceneObject? obj)
    {
        if (obj != null && obj.ActiveSelf) obj.SetActive(false);
    }

    internal static string ModeText(int m) =>
        (uint)m < (uint)ModeNames.ByNumber.Length ? ModeNames.ByNumber[m] : m.ToString(CultureInfo.InvariantCulture);

    /// <summary>The modes' names by number, taken once: naming a mode on each switch boxed it twice.</summary>
    static class ModeNames
    {
        internal static readonly string[] ByNumber = Enum.GetNames<ScreenModes>();
    }

    static class ScreenModeStatics
    {
        internal static void ResetStatics() => nScreenMode = nPrevScreenMode = nBeforePrevScreenMode = 0;
    }
}
