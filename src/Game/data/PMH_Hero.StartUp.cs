using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero's second start stage: the run-time objects and every shipped table, the language, the
/// object templates, the characters (with the controller's creation inside), the saved progress,
/// the shop and the sounds, in one fixed order. Also the application's pause, return and quit, the
/// internet check and the life bookkeeping of ended runs.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The start-up steps in the order they ran; the controller's creation adds its own lines.</summary>
    public static List<string> StartUpTrace = new();

    /// <summary>Why start-up stopped (a screen canvas that cannot be made); null when it did not.</summary>
    public static string? StartUpFailure;

    /// <summary>While the second start stage runs: a damaged resource read now stops start-up.</summary>
    public static bool StartUpRunning;

    public PMH_LifeCalc? pPMh_LifeCalc;
    public PMH_CamControl? pPmhCamControl;
    public MP_GameCanvasData? pMP_GameCanvasData;

    /// <summary>Lives taken by the last trip to the background, given back on return.</summary>
    int nLivesTakenInBackground;

    static readonly float[] HeroCurvePairs = { 0.1f, 0.95f, 0.08f, 0.8f, 0.06f, 0.5f, 0.04f, 0.3f, 0.02f, 0.1f, 0f, 0f };
    static readonly float[] RobberCurvePairs = { 1.0f, 1.0f, 0.75f, 0.97f, 0.5f, 0.9f, 0.25f, 0.75f, 0.1f, 0.65f, 0f, 0.6f };

    /// <summary>Second stage, once after every creation handler of the scene.</summary>
    protected override void OnStart()
    {
        StartUpRunning = true;
        try { RunStartUp(); }
        finally { StartUpRunning = false; }
    }

    void RunStartUp()
    {
        HostReport.Line("startup", "loading");
        StartUpStep("saved settings", () =>
        {
            // Without its constants the store reads every value as its default and writes none:
            // a session on it would lose the player's progress at the next start.
            var pref = PMH_Preference.getInstance();
            if (pref.pEncoding == null) FailStartUp($"{PMH_PreferenceEncoding.ResourcePath}: {pref.EncodingFault ?? "cannot be read"}");
        });
        StartUpStep("random and coin textures", () =>
        {
            sysRandom = GameWorldOptions.HeroSeed is { } seed ? new SeededRandom(seed) : SeededRandom.FromClock();
            Character_DisplayOrder = (int[])DisplayOrder.Clone();
            CoinYellow = PMH_Assets.Load<Texture>(PMH_Constants.Path_ObjTextures + "Coin");
            CoinOrange_2X = PMH_Assets.Load<Texture>(PMH_Constants.Path_ObjTextures + "Coin_2x");
            CoinBlue_3X = PMH_Assets.Load<Texture>(PMH_Constants.Path_ObjTextures + "Coin_3x");
            fLastFPSTick = World.Clock.Time;
        });
        StartUpStep("street network", () =>
        {
            // The input handlers do not depend on the streets; a scene the network rejects must not cost them.
            try { PlayerObj = new PMH_PathInfo(); }
            finally
            {
                AccObj = new PMH_AcceleroMeter();
                TchObj = new PMH_TouchHandler();
            }
        });
        StartUpStep("object table", () => fileDatas = new PMH_FileReading());
        StartUpStep("lives counter", () => pPMh_LifeCalc = new PMH_LifeCalc(25, 3.0f,
            PMH_Constants.playerPref_currentLifeCount, PMH_Constants.playerPref_LifeLastAddedTime));
        StartUpStep("level stores", () =>
        {
            try { pPMH_LevGenerator = new PMH_LevelGenerator(); }
            catch (ResourceFormatException e)
            {
                // Every level is made from these tables: a half-read file would make wrong levels everywhere.
                FailStartUp(e.Message);
                throw;
            }
            pPmhSavelevelData = new PMH_saveLevelData();
            pSaveDC_Datas = new PMH_SaveDailyChallengesDatas();
            pMissionData = new PMH_Missions();
        });
        StartUpStep("street objects", () =>
        {
            // A scene without its streets keeps the network empty; there is nothing to look up.
            if (PlayerObj == null || PlayerObj.nPathCount == 0) Log.Warning("PMH_Hero: the scene has no street paths; no street objects are looked up");
            else PlayerObj.Load_StreetReferences();
        });
        StartUpStep("predefined levels", loadPredefinedMissionLevelInfo);
        StartUpStep("language", () =>
        {
            pPmhCamControl = World.FindWithTag("MainCamera")?.GetComponent<PMH_CamControl>();
            if (pPmhCamControl == null) Log.Warning("PMH_Hero: the main camera has no camera control");
            MultiLanguageDataSel();
            pPmhCamControl?._Start();
        });
        StartUpStep("field of view", () =>
        {
            var input = World.Input;
            if (_MainCam_Component == null) return;
            _MainCam_Component.FieldOfView = 80;
            _MainCam_Component.FieldOfView = FieldOfViewForAspect(input.ScreenWidth / (float)input.ScreenHeight);
        });
        StartUpStep("lucky-wheel camera and curves", () =>
        {
            _LuckywheelCam = World.Find("Luckywheel");
            if (_LuckywheelCam == null) Log.Warning("PMH_Hero: the scene has no \"Luckywheel\"");
            pLegrangeInterPolation_Hero = new PMH_LagrangeInterPolation();
            pLegrangeInterPolation_Hero.addReferenceValues(HeroCurvePairs);
            pLegrangeInterPolation_AI = new PMH_LagrangeInterPolation();
            pLegrangeInterPolation_AI.addReferenceValues(RobberCurvePairs);
        });
        StartUpStep("object pools", () =>
        {
            PMH_ObjPlacing.objInstantiating();
            PMH_MovingObjPlacing.MovingObjInstantiating();
            splPowers_Instantiation();
            PlayerObj?.SelectStaticObjectsDetailsFromFile();
            // Read now: without its patterns no run can be laid, so a damaged file stops start-up.
            if (PlayerObj?.pPMH_PatternDataLoading is { Fault: { } fault })
                FailStartUp($"{PMH_PatternDataLoading.ResourcePath}: {fault}");
        });
        StartUpStep("music sources", () =>
        {
            _AudioSourceGameObject = new SceneObject("AudioSource_1");
            _AudioSource = _AudioSourceGameObject.AddComponent<AudioSource>();
            _AudioSource.Loop = true;
            _AudioSource5GameObject = new SceneObject("AudioSource_5");
            _AudioSource5 = _AudioSource5GameObject.AddComponent<AudioSource>();
        });
        StartUpStep("characters", () =>
        {
            Surprise_CharInstantiation();
            HeroDataSelection();
            HeroCharInstantiation();
        });
        StartUpStep("robber data and zones", () =>
        {
            AIPlayerDataSelfrmFile();
            Load_ZoneDatas();
        });
        StartUpStep("saved values", getSavedDatas);
        StartUpStep("shop items", () =>
        {
            PurchaseItemsDataSelectionFromFile();
            INAPP_Init();
        });
        StartUpStep("sounds", loadAudios);
        StartUpStep("free spin", bCanAdd_Spin);
        StartUpStep("input set-up", () =>
        {
            bStrtButton = false;
            nPixelFrTouchCalc = SwipeThresholdPixels(World.Input.ScreenWidth, World.Input.ScreenHeight);
            Acceleration = World.Input.Acceleration;
            if (PlayerObj != null)
            {
                PlayerObj.fDeviceWidth = World.Input.ScreenWidth;
                PlayerObj.fDeviceHeight = World.Input.ScreenHeight;
            }
            nAIPlayerIndex = -1;
            bFpsBased3dModelUsage_FirstTime = true;
            b30FpsMode = false;
        });
        StartUpStep("music", () =>
        {
            MusicAudioSelector();
            InvokeRepeating(PlayMusicWithFade_Name, 0f, 0.2f);
        });
        StartUpStep("flags", () =>
        {
            bCanShowAdOnForeGround = true;
            pGetMissionInfo = getMissionModeInfo;
            bDontShowAdOnAppPause = true;
            bFpsTest = bAutoMaticModefrTesting = bAnalyticsDisabled = bAIMode = false;
            // The testers' wallet top-up (the menu's About) comes only with the tester panels of a Debug build.
            bTestingTeamPurpose = GameWorldOptions.TesterPanelsBuilt && GameWorldOptions.TesterPanels;
            nLastLoadedLevel = 0;
            pMP_GameCanvasData = new MP_GameCanvasData();
            nSelectedOfferAlertType = getLaunchBasedOfferAlertSelect();
        });
        if (StartUpFailure != null) Enabled = false;
        else HostReport.Line("startup", "done");
    }

    /// <summary>
    /// Runs one start-up step. A damaged resource stops start-up (the objects it would build cannot
    /// be made whole); any other failure is logged and shown to the host, and the later steps still run.
    /// </summary>
    void StartUpStep(string name, Action action)
    {
        if (StartUpFailure != null) return;
        StartUpTrace.Add(name);
        try
        {
            action();
        }
        catch (ResourceFormatException e) when (StartUpFailure == null)
        {
            // The message starts with the resource and says what is wrong with it.
            FailStartUp(e.Message);
        }
        catch (Exception e)
        {
            // One that stopped start-up has been reported where it happened.
            if (StartUpFailure == null)
            {
                StartUpTrace.Add(name + " failed");
                Log.Warning($"PMH_Hero: start-up step '{name}' failed, start-up goes on: {e.GetType().Name}: {e.Message}");
                HostReport.Line("startup", $"step failed: {name}: {e.Message}");
                return;
            }
        }
        // The engine may already have caught it inside the step (in a creation handler), so look rather than rely on the catch.
        if (StartUpFailure != null) StartUpTrace.Add(name + " failed");
    }

    /// <summary>
    /// Stops start-up for good: the reason goes to the log and to the host, the remaining steps are
    /// skipped and the hero stays switched off, so his frames never run on a half-made game.
    /// </summary>
    internal static void FailStartUp(string reason)
    {
        if (StartUpFailure != null) return;
        StartUpFailure = reason;
        Log.Error("Start-up stopped: " + reason);
        HostReport.Line("startup", "failed: " + reason);
    }

    /// <summary>The main camera's vertical field of view for a width-to-height ratio.</summary>
    public static float FieldOfViewForAspect(float r)
    {
        if (r <= 0.55f) return 92f;
        if (r > 0.7f && r < 0.8f) return 76f;
        return 80f;
    }

    /// <summary>Swipe threshold in pixels: whole-number divisions, in exactly this order.</summary>
    public static int SwipeThresholdPixels(int width, int height) => height / 480 * 11 / 2 + width / 320 * 11 / 2;

    // ---- the application in the background ---------------------------------------------------------

    protected override void OnAppPause(bool isPause)
    {
        if (isPause) GoingToBackground();
        else ReturningFromBackground();
    }

    void GoingToBackground()
    {
        int mode = PMH_GameView.nScreenMode;
        nLivesTakenInBackground = 0;
        if (IsPaidRunForLives() && pPMh_LifeCalc != null)
        {
            int before = pPMh_LifeCalc.nCurLifeCount;
            pPMh_LifeCalc.decreaseLifeCount(1);
            nLivesTakenInBackground = before - pPMh_LifeCalc.nCurLifeCount;
        }
        if (nGameNotification == 0) setupNotifications();
        if ((mode == (int)ScreenModes.Screen_GameScreen || mode == (int)ScreenModes.Screen_Tutorial) && PMH_GameView.inst != null)
            PMH_GameView.inst.pauseButtonEvents();
        PMH_Preference.getInstance()._SaveAll();
        World.Clock.TimeScale = 0;
    }

    void ReturningFromBackground()
    {
        World.Clock.TimeScale = 1;
        int mode = PMH_GameView.nScreenMode;
        bool runScreen = mode is (int)ScreenModes.Screen_GameScreen or (int)ScreenModes.Screen_PauseScreen
            or (int)ScreenModes.Screen_SurviveScreen or (int)ScreenModes.Screen_LevelupScreen
            or (int)ScreenModes.Screen_MissionInfoScreen or (int)ScreenModes.Screen_CountDownScreen or (int)ScreenModes.Screen_None;
        if (!bRemoveAds && PMH_GameView.CanIgnoreAdOnFirstInstall() && bCanShowAdOnForeGround && !runScreen)
        {
            if (bDontShowAdOnAppPause) bDontShowAdOnAppPause = false;
            else if (PMH_GameView.pAds != null)
            {
                if (!PMH_GameView.pAds.isInterstitialAdAvailable()) PMH_GameView.pAds.RequestInterstitial();
                PMH_GameView.pAds.ShowInterstitial(false);
            }
        }
        bCanShowAdOnForeGround = true;
        // Only the life this trip took comes back: a return without a matching pause, or a pause
        // at no lives, must not mint lives.
        if (nLivesTakenInBackground > 0 && IsPaidRunForLives()) pPMh_LifeCalc?.forceAddLifeCount(nLivesTakenInBackground);
        nLivesTakenInBackground = 0;
    }

    /// <summary>A run on its way that costs a life: chase after five runs, missions beyond level 10, never daily challenges.</summary>
    bool IsPaidRunForLives()
    {
        int mode = PMH_GameView.nScreenMode;
        bool inRun = mode is (int)ScreenModes.Screen_GameScreen or (int)ScreenModes.Screen_PauseScreen
            or (int)ScreenModes.Screen_SurviveScreen or (int)ScreenModes.Screen_Tutorial
            || PMH_GameView.bOutOfEnergyTextAlert;
        if (!inRun || PMH_GameView.bDailyChallenge) return false;
        return (nGameMode == 0 && nChaseTotAttemps > 5) || (nGameMode == 1 && nMissionID > 9);
    }

    protected override void OnAppQuit()
    {
        if (nGameNotification == 0) setupNotifications();
    }

    /// <summary>True when the platform is not 2 and the phone reaches the internet by local network or carrier data.</summary>
    public bool isConnectedInternet() =>
        PMH_GameView.nGetCurrentPlatform() != 2 && World.App.Reachability != InternetReachability.NotReachable;

    /// <summary>Counts an ended chase run and takes a life when a paid run has lasted long enough.</summary>
    public void canDecrease_Life()
    {
        double now = World.Clock.TimeExact;
        if (nGameMode == 0)
        {
            nChaseTotAttemps++;
            PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_chaseTotAttempts, nChaseTotAttemps);
            if (nChaseTotAttemps >= 6 && now - dChaseModeStrtTime >= PMH_Constants.LIFE_DECREASE_MIN_TIME) decrease_LifeCount(1);
        }
        else if (nGameMode == 1 && nMissionID > 9)
        {
            if (now - dMissionStrtTime >= PMH_Constants.LIFE_DECREASE_MIN_TIME) decrease_LifeCount(1);
        }
    }

    /// <summary>Takes exactly one life, whatever count says.</summary>
    public void decrease_LifeCount(int count) => pPMh_LifeCalc?.decreaseLifeCount(1);

    /// <summary>Closes the level stores the hero keeps open for the app's life when the scene ends.</summary>
    protected override void OnDestroyed()
    {
        pPmhSavelevelData?.Dispose();
        pSaveDC_Datas?.Dispose();
    }

    // A holder of its own, so this partial file's reset does not clash with the hero's other parts.
    static class SecondStageStatics
    {
        internal static void ResetStatics()
        {
            StartUpTrace = new List<string>();
            StartUpFailure = null;
            StartUpRunning = false;
        }
    }
}
