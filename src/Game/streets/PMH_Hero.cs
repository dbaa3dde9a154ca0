using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero, and the game's central record: run flags, the input queue, the movement state on the
/// streets, the run and progress counters, the shared data lists loaded at start-up and the scene
/// references a run needs. The operations live in the partial files of the subsystems that own them.
/// </summary>
[RunOrder(FrameOrder.Hero)]
public partial class PMH_Hero : Behaviour
{
    // ---- 1. run flags (class-wide) ----------------------------------------------------------------
    public static bool bStrtButton, bPauseButton, bGameOver, bLevelUp, bLevelFailed, bRobbingSceneFinished;
    public static bool bMissionIntro, bAIplayerStart, bCamStartFollow, bBagInHeroinHand, bBagMovingInCurve;
    public static float fdist_robbingscene, fTime_robbScene, fTime_CamJoint;

    // ---- 2. input ---------------------------------------------------------------------------------
    /// <summary>Input codes waiting for the run loop: 1 left, 2 right, 3 jump, 4 slide, 5 tap.</summary>
    public static Queue<int> userInputQueue = new();
    public static int nUserInput;
    public static int nPixelFrTouchCalc;
    public static bool bAcceleroMeterEnabled;
    public Vector3 Acceleration;
    public float initAccDiff = 10000f;
    public float fInitAccAngle, fMinAccRange, fMaxAccRange;

    // ---- 3. movement on the streets ---------------------------------------------------------------
    public PMH_PathInfo? PlayerObj;
    public float offset_Laneoffset, fLaneTempOffset, centerOffset, fDestinationLaneOffset, fprevOffet;
    public bool bLeftLaneShift, bRightLaneShift;
    public float fTimeOffsetChange;
    public bool bTurning, bNxtPathAvail;
    public List<int> nHeroAdjPath = new();
    public Vector3 crossProductVal, nextExpectedPos, movingDirOfPlayer, animPointVec_Spline;
    public Vector3 PlayerCurPos, PlayerprevPos, playerbeforePrevPos;
    public float fCurVelocity, fAvgSpdFluctuation, fDistBw2Points;
    public int pathIDFrFindingPosBasedGivenDist = -1;
    public int StrtPosIDFrFindingPosBasedGivenDist = -1;
    public bool bSelectDataFrMovingBWPath;
    public bool bHeroPathSelctionUptoReachAnotherPathEndFinishd = true;
    /// <summary>The last walk result: the position and the control points of the current stretch.</summary>
    public Vector3[] NeededPos = new Vector3[6];
    public int playerCollisionStates;
    public int PartialObjPlacement_curStep;
    public float PartialObjPlacement_MinDist;

    // ---- 4. kicking and throwing ------------------------------------------------------------------
    public static bool bKickWithinAnimRange, bKickAnimCanEnable, bKickAnimMissed, bkickObjFly, bKickObjMoving;
    public static bool bKickobjCanMove = true;
    public static bool bThrwObjPicked, bPickdObjCanThrow;
    public static bool bThrowObjCanMove = true;
    public static bool bThrowObjMoving, bPickObjSelected;
    public double dPickobjSelectdTime;
    public Material? pKick_TrailFireMaterial;

    // ---- 5. robber and catch ----------------------------------------------------------------------
    public bool isAIplayerAvailable;
    public int nAIPlayerIndex;
    /// <summary>0 normal chase, 1 closing in, 2 strike under way.</summary>
    public int nAIPlayerActionState;
    public bool bNextAIPlayerGonnaPickPurse, bLevelUpButtonPressed;
    public SceneObject? Endless_Bag;
    public float fEndlessBag_offset_inPicking;
    public Vector3 PlayerToAIStrtVecwhileGonnaPickPurse, PlayerToAICurVecwhileGonnaPickPurse;
    public Vector3 AIplayerToHeroStrtVecInGameLevelUpScreen, AIplayerToHeroCurVecInGameLevelUpScreen;
    public bool isSurpriseAiAvailable;
    public int surprisePlayerId;
    public bool b10thEnemyCaught, bCanResume, bUseKey, bReduceAlpha;
    public float fGameoverAnimTime;
    public bool bAIMode, bAutoMaticModefrTesting;

    // ---- 6. energy, speed and power-ups -----------------------------------------------------------
    public bool bSplPowersActivated, bMagnet, bCoin_2x, bCoin_3x, bInvisibleMode, bSpdInc, bSpdDec;
    public int bSpeedIncCnt, bSpeedDecCnt;
    public float fSpd_Inc_PrevSpd, fSpd_Dec_PrevSpd, fSpd_BeforeAll;
    public bool bEnergyItemsAnimation;
    public float fTempMissionSpdStrtUpAdj, fTempChaseSpdStrtUpAdj;
    public PMH_LagrangeInterPolation? pLegrangeInterPolation_Hero, pLegrangeInterPolation_AI;
    public Vector3 lastCollidedCoinPosition, lastCollidedEnergyItemPos;

    // ---- 7. run mode and mission progress ---------------------------------------------------------
    /// <summary>0 chase, 1 missions.</summary>
    public int nGameMode;
    public int nMissionID;
    public bool bMissionCompleted, bMissionManualEnding;
    public SceneObject? missionEndWall;
    public int nCollectedItemCount, nNoOfCollectionObjHeroCrossed, nNoOfChallengeObjHeroMissed, nNoOf_WF_CharCrossed;
    public int[] nCollectedMultipleItemCount = Array.Empty<int>();
    public int[] nNoOfMulitpleCollObjHeroCrossed = Array.Empty<int>();
    public int[] nNoOfMultiColObjCrossedUntillTargetAcheived = Array.Empty<int>();
    /// <summary>The letters of the word (or words) to find.</summary>
    public PMH_CharArray[] pCharArray = Array.Empty<PMH_CharArray>();
    public double dChaseModeStrtTime, dMissionStrtTime, dLiftTime_of_WordFindingMode, dLifeTime_of_BringBackMode;
    public int nTimeLeft_in_WordFindingMode, nTimeLeft_in_BringBackMode;
    public SceneObject? BB_CollectionItem, BB_CollectionItemGlow;
    public bool bHasPicked_BBitem;
    public float BB_TarAbsDistfrmStrt, fBB_DirMapAngle;
    public bool bRestart;
    public int nLastLoadedLevel;
    public bool isShowFeedStoryinChase;

    // ---- 8. scores and saved counters -------------------------------------------------------------
    public int nScore_Current, nScore_Coin_Chase;
    /// <summary>Stars of the run; -1 none yet.</summary>
    public int nStar_Current = -1;
    public int nTotScore_Chase, nTotScore_Mission, nHigh_Score_Chase, nHigh_Score_Mission;
    public int nTot_KickCount, nTot_ThrowCount, nChaseTotAttemps;
    public List<PMH_CaughtDetails> pPMH_CaughtDet = new();
    public float fDispChaseScoreTime, fDispChaseScoreTotTime;
    public string sDispChaseScore = "";

    // ---- 9. shared data and loaders ---------------------------------------------------------------
    public PMH_FileReading? fileDatas;
    public List<PMH_AIPlayerData> pAIPlayerData = new();
    public int nHeroIndex;
    public static int[] Character_DisplayOrder = Array.Empty<int>();
    public static PMH_Translator? pPmhTranslator;
    public static string currentLang = "English";
    public TextAsset? xmlTextAsset;
    /// <summary>Level number to its mission type; bound at start-up.</summary>
    public static Func<int, int>? pGetMissionInfo;

    // ---- 10. level tables and level stores --------------------------------------------------------
    /// <summary>The shipped level codes: mission type = code / 5, base level = code % 5.</summary>
    public int[] GeneratedLevelDatas;
    public int[,] nPreDefinedMissionLevelInfo = new int[0, 2];
    public int[,] nPreDefinedMultiplayerLevelInfo = new int[0, 2];
    public int[,] nPreDefinedLevelInfo_DailyChallenge = new int[0, 2];
    /// <summary>Start streets per zone; the slots stay empty until the zones are loaded.</summary>
    public PMH_saveLevelData? pPmhSavelevelData;
    public List<PMH_ZoneData>?[] ZoneData;
    public PMH_ZoneData? pPmhZoneData;
    public int nDailyChallenge_PrefillLevSel;
    public int[] nTutorialStartPath = Array.Empty<int>();
    public int[] nTutorialAIindex = Array.Empty<int>();

    // ---- 11. sound --------------------------------------------------------------------------------
    public AudioSource? _AudioSource, _AudioSource2, _AudioSource3, _AudioSource4, _AudioSource5;
    public SceneObject? _AudioSourceGameObject, _AudioSource2GameObject, _AudioSource3GameObject;
    public SceneObject? _AudioSource4GameObject, _AudioSource5GameObject;
    public AudioClip[] _AudioClips = Array.Empty<AudioClip>();
    public AudioClip[] _AudioClips_Coin = Array.Empty<AudioClip>();
    public AudioClip[] _AudioClips_BGM = Array.Empty<AudioClip>();
    public int nCoinSoundIdx;
    /// <summary>0 on, 1 off, like <see cref="nSound"/> and <see cref="nGameNotification"/>.</summary>
    public int nMusic;
    public int nSound, nGameNotification;

    // ---- 12. economy, offers and daily challenges -------------------------------------------------
    public int nDealComboOffer_1, nDealComboOffer_2;
    public bool bRemoveAds, bCanShowAdOnForeGround, bDontShowAdOnAppPause;
    public int nLuckyWheel_SpinCount;
    public double fLuckyWheel_Spin_AddedTime;
    public static double dOfferInappTimeVal;
    /// <summary>The start-up offer alert to show; -1 none.</summary>
    public static int nSelectedOfferAlertType = -1;
    public PMH_SaveDailyChallengesDatas? pSaveDC_Datas;
    public List<PMH_DailyChallengeDatas> pPMH_DailyChallenge = new();
    public double fDaily_Challenge_AddedTime;
    public int dailyChallenge_Interval = 86400;
    /// <summary>The store's public key; handed to the purchase set-up, which does not use it.</summary>
    public string puplicKey;

    // ---- 13. menu badges, unlock alerts and tutorial ----------------------------------------------
    public int nTutorial, nTutorialLevelCount, nChaseNewBadge, nMissionNewBadge, nChaseUnlockAlert;
    public int nToPlayDailyChallengeCount, nToPlayMultiPlayerCount, nMpUnlockAlert, nDcUnlockAlert, nMpNewBadge, nDcNewBadge;
    public bool bCanShowMpUnlockAlert, bCanShowDcUnlockAlert;
    public int nLuckyWheelHandAnim, nCoinWatchVideoHandAnim, nDailyChalleng_HandAnim;
    public static int nOfferBtnHandTap;

    // ---- 14. scene references: characters, effects and cameras ------------------------------------
    public SceneObject? player, Heroine, AI_Player_Shadow, Hero_Shadow, Hero_HandWristPos, Hero_HandWristPos_Left;
    public SceneObject? Heroine_Wrist, Hero_HeadPos;
    /// <summary>The current hero's model mesh (the renderer on the model's "Body").</summary>
    public SkinnedMeshRenderer? pHero_MeshRenderer;
    public Material[] pHeroMaterials = Array.Empty<Material>();
    public Material? pHeroTransperent_Material;
    public SceneObject[] HeroCharacters_Low = Array.Empty<SceneObject>();
    public SceneObject[] SurpriseCharacters = Array.Empty<SceneObject>();
    public SceneObject? _Go_Magnet, _Go_Smoke, _MainCam, _LuckywheelCam;
    public Camera? _MainCam_Component;
    public SceneObject? trans_Hero;

    /// <summary>The hero's own generator, used for every draw outside a race; seeded from the clock.</summary>
    public SeededRandom sysRandom = SeededRandom.FromClock();

    // ---- 15. frame rate and quality ---------------------------------------------------------------
    public static bool calculatedFPS;
    public static double startFrame, fLastFPSTick, fTimeFrObjDiffculty;
    public int nDispFrames, nDispFPS, nMinFrameCount;
    public double fDispFPS;
    public float fMinFrameTime = 999f;
    public int nMinFramTime;
    public bool bFpsBased3dModelUsage_FirstTime;
    public float fTimeForFpsBased3dModelUsage;
    public int nDispFrames_3dModelUsage, nTargetFrameRate, n3dModelUsageMode, n3dModelUsageMode_Prev;
    public float fLowFpsMode_StrtTime, fMediumFpsMode_StrtTime;
    public float nTotFps, nTotSec;
    public bool b30FpsMode;
    public static int fps_low, fps_medium;
    public static float minCull = 23f, maxCull = 28f, currCull = 28f;
    public bool bFpsTest;
    public float fUpdateTiming, test_fTime;

    // ---- 16. display animations and images (the images are set on the scene object) --------------
    public List<SceneObject> pCoinObj = new();
    public float fBezierGroupAnimTime;
    public int nBezierAnimUIelementCount;
    public static Texture? CoinYellow, CoinOrange_2X, CoinBlue_3X;
    public Image[] CanvasBringBack = Array.Empty<Image>();
    public Image[] CanvasCollectionImg = Array.Empty<Image>();
    public Image? Coin_Img, Life_Img, Key_Img, LuckyWheel_Img, Coin_2X_Img, Coin_3X_Img, Magnet_Img, Shield_Img;
    public Image? SpeedInc_Img, SpeedDec_Img, MedkitPlus_Img, MedBox_Img, LearnToChase_Img, Ball_Img, Bottle_Img;
    public Image? Jump_Img, Slide_Img, WordFind_Img;
    public Image[] heroFaceSprites = Array.Empty<Image>();
    public Image[] enemyFaceSprite = Array.Empty<Image>();

    // ---- 18. testing switches ---------------------------------------------------------------------
    public bool bTestingTeamPurpose, bAnalyticsDisabled;

    const string StoreKey =
        "MIIBIjANBgkqhkiG9w0BAQEFAAOCAQ8AMIIBCgKCAQEAw+jraPpso2YgnW+aRxMiQ+s6rrWjPRk9CUJZz2libR58iDs+kbUZVnw7vdlS9RcfKb5" +
        "GdhvFb8azhT3hxQzN0GjgQq19UKiAFmCMnIWpUHzJLxtYmYqiD5y+5JbDrLcqOXfQZ2sZkvCINPpUaxqRa9Ql4vvCX1A9TNWFINP8Vr97TP9wYTOy" +
        "WpBsSt5hDWvCJocwI2cp9k8rhg4yJ8zSY5YMIdpn5oKk+HkDBBU02IrHeyW3nkvp0nY3lD8/wqSPiefvaUDKyBjKnfbG67MV/yEWfpLjgnatbs2xL" +
        "j0A4ekTk6wFwrQ/m8lNeSLCvfI3i0r3q4r7maZ6ufnuFV2GiwIDAQAB";

    public PMH_Hero()
    {
        GeneratedLevelDatas = LoadGeneratedLevelDatas();
        puplicKey = StoreKey;
        ZoneData = new List<PMH_ZoneData>?[Math.Max(0, PMH_Constants.nZoneCount)];
    }

    /// <summary>The class-wide fields back to their start values.</summary>
    internal static void ResetStatics()
    {
        bStrtButton = bPauseButton = bGameOver = bLevelUp = bLevelFailed = bRobbingSceneFinished = false;
        bMissionIntro = bAIplayerStart = bCamStartFollow = bBagInHeroinHand = bBagMovingInCurve = false;
        fdist_robbingscene = fTime_robbScene = fTime_CamJoint = 0f;

        userInputQueue = new Queue<int>();
        Array.Clear(streetTexts);
        spareIcons.Clear();
        nUserInput = 0;
        nPixelFrTouchCalc = 0;
        bAcceleroMeterEnabled = false;

        bKickWithinAnimRange = bKickAnimCanEnable = bKickAnimMissed = bkickObjFly = bKickObjMoving = false;
        bKickobjCanMove = true;
        bThrwObjPicked = bPickdObjCanThrow = false;
        bThrowObjCanMove = true;
        bThrowObjMoving = bPickObjSelected = false;

        Character_DisplayOrder = Array.Empty<int>();
        pPmhTranslator = null;
        currentLang = "English";
        pGetMissionInfo = null;

        dOfferInappTimeVal = 0;
        nSelectedOfferAlertType = -1;
        nOfferBtnHandTap = 0;

        calculatedFPS = false;
        startFrame = fLastFPSTick = fTimeFrObjDiffculty = 0;
        fps_low = fps_medium = 0;
        minCull = 23f; maxCull = 28f; currCull = 28f;

        CoinYellow = CoinOrange_2X = CoinBlue_3X = null;
    }
}
