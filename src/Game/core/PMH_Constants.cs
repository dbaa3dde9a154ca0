/*
 * Gives the game one set of static fields for tuning numbers, resource names, current-language
 * texts and run state, and puts them at known start values in a single method. The class
 * initialiser calls ResetStatics on the first use of a field, and a later call to the same method
 * starts the state afresh. The assignments follow the group numbers of the declarations, and a few
 * are built from earlier ones, so those must keep their order. EmptyTexts supplies text arrays
 * whose slots are filled later. Nothing here reads storage, takes a lock or announces a change, so
 * loaded progress and a chosen language have to be applied after a reset, not before it.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

// Every field below is set by ResetStatics, which the class initialiser runs first; the compiler
// cannot follow that call, hence the pragma.
#pragma warning disable CS8618

/// <summary>
/// The game's one table of shared values: stored-setting key names, resource paths, tags and
/// layers, the texts of the current language, tuning numbers and the wallet. Plain shared state,
/// read and written directly; an instance carries nothing.
/// </summary>
public class PMH_Constants
{
    // ---- 1. coin probabilities and pick-up spacings --------------------------------------------
    public static float Mission_CoinProbFactor, DailyChallenge_CoinProbFactor, Chase_CoinProbFactor, MP_CoinProbFactor;
    /// <summary>
    /// These two are float while the MP pair for the same objects is int, so arithmetic on them
    /// differs: 130f / 100f gives 1.3, but 14 / 5 gives 2 because integer division drops the
    /// fraction.
    /// </summary>
    public static float BottleDistance, BallDistance;
    /// <summary>
    /// The LowHealth pair is a much tighter variant of the first pair: 9 and 11 against 60 and 90.
    /// Both pairs keep the small item's spacing under the normal one's, an order to preserve when
    /// tuning any of the four.
    /// </summary>
    public static int NormalHealthDistance, SmallHealthDistance, LowHealth_SmallHealthDistance, LowHealth_NormalHealthDistance;
    public static int MP_BottleDistance, MP_BallDistance;

    // ---- 2. bounds of the remote-configured shop rewards --------------------------------------
    public static int FireBase_shop_video_coins_min, FireBase_shop_video_coins_max;
    /// <summary>
    /// In each min/max pair the min has to stay at or below its max; Math.Clamp, for one, throws
    /// when they are the wrong way round. The pairs are only data. No check is made here, so a
    /// configured value has to be compared with its bounds by the code that reads that value.
    /// </summary>
    public static int FireBase_shop_video_interval_min, FireBase_shop_video_interval_max;
    /// <summary>
    /// The video reward alone has this second interval. Its range of 1 to 60 overlaps the bottom of
    /// the ordinary one, 5 to 43200, so a value such as 30 fits both and a mix-up of the two would
    /// not show as out of range.
    /// </summary>
    public static int FireBase_shop_video_cancel_interval_min, FireBase_shop_video_cancel_interval_max;
    public static int FireBase_shop_whatsapp_coins_min, FireBase_shop_whatsapp_coins_max;
    public static int FireBase_shop_whatsapp_interval_min, FireBase_shop_whatsapp_interval_max;
    public static int FireBase_shop_twitter_coins_min, FireBase_shop_twitter_coins_max;
    public static int FireBase_shop_twitter_interval_min, FireBase_shop_twitter_interval_max;
    public static int FireBase_shop_mail_coins_min, FireBase_shop_mail_coins_max;
    public static int FireBase_shop_mail_interval_min, FireBase_shop_mail_interval_max;
    public static int FireBase_shop_msg_coins_min, FireBase_shop_msg_coins_max;
    public static int FireBase_shop_msg_interval_min, FireBase_shop_msg_interval_max;
    public static int FireBase_shop_moregames_coins_min, FireBase_shop_moregames_coins_max;
    public static int FireBase_shop_moregames_interval_min, FireBase_shop_moregames_interval_max;

    // ---- 3. keys of the stored settings (saved progress is found under exactly these) ---------
    public static string GDPR_String, playerPref_rewardedTimeInterVal, pref_mp_totalpoints, pref_mp_rank,
        playerPref_feedLastShareTime, playerPref_feedShareCount, playerPref_feedDeclinedCount,
        playerPref_rewardvidstatus, playerPref_Music, playerPref_Sound, playerPref_Notification,
        playerPref_LevelGeneration, playerPref_MP_LevelGeneration, playerPref_HighScore_Chase,
        playerPref_HighScore_Mission, playerPref_TotScore_Chase, playerPref_TotScore_Mission,
        playerPref_TotCoins, playerPref_LifeLastAddedTime, playerPref_currentLifeCount,
        playerPref_TotKeyCount, playerPref_GameOver_FB, playerPref_GameOver_TopChase,
        playerPref_MC_FbFriends, playerPref_MC_FbGlobal, playerPref_Tutorial, playerPref_Combo1,
        playerPref_Combo2, playerPref_hero_purchase, playerPref_hero_menu, playerPref_ThrowCount,
        playerPref_KickCount, playerPref_CaugthDatas, playerPref_startUpAlert,
        playerPref_GSignInOnGameFirstOpen, playerPref_MoreGamesPurchaseWindow,
        playerPref_RewardedVideoLastShow, playerPref_RewardedVideoLastShow_Shop, playerPref_chaseNewBadge,
        playerPref_NewBadgeMoreGamesHomeScreen_Time, playerPref_isNewBadgeMoreGamesHomeScreenShown,
        playerPref_RemoveAds, playerPref_AdsIgonreFirstInstall, playerPref_AdsIgonreFirstInstall_StrtTime,
        playerPref_Tot3StarCount, playerPref_MoregamesLastShow, playerPref_didClickMoreGames,
        playerPref_chaseTotAttempts, playerPref_ForcedLowMode, playerPref_firstMissionFbConnect,
        playerPref_Game_Version_Php, playerPref_Game_Updatae_LastShownTime, playerPref_SpinCount,
        playerPref_SpinTime, playerPref_LW_HandAnim, playerPref_LW_UnpaidPrize, playerPref_ChaseUnlockAlert,
        playerPref_CoinWatchvideo_HandAnim, playerPref_Mission_NewBadge, playerPref_DailyChallengeDatas,
        playerPref_DailyChallenge_LastAddedTime, playerPref_LevelGeneration_DailyChallenge,
        playerPref_DailyChallenge_HandAnim, playerPref_DailyChallenge_PreFilledLev, playerPref_Language_Idx,
        playerPref_DailyChallengeDatas_New, playerPref_DailyChallengeDatas_v111,
        playerPref_OfferBtnHandtapAnim, playerPref_OfferBtnEnableCheckAvatar,
        playerPref_OfferBtnEnableCheckInapp, playerPref_MultiPlayerLockAlert,
        playerPref_MultiPlayerNewbadge, playerPref_MultiPlayer_HandAnim,
        playerPref_DailyChallengeUnlockAlert, playerPref_DailyChallengeNewbadge,
        playerPref_MultiPlayerPlayBtnHandTapAnim, playerPref_MP_Points, playerPref_MP_LevelNum,
        playerPref_MP_LeagueNum, playerPref_MPAttempts, playerPref_MP_Prev_LeagueNum,
        playerPref_MP_LastShownUpdateGAmeTime, playerPref_MP_ShowGoSignAlert, playerPref_MP_FreeTrialCount,
        fbLastShare, whatsAppLastShare, smsLastShare, mailLastShare, twitterLastShare, instaLastShare,
        pendingFBShare, pendingwhatsAppShare, pendingSMSShare, pendingMailShare, pendingTwitterShare,
        pendingInstaShare;
    /// <summary>Keys of the nine boost levels; the shop's data loading creates and fills it.</summary>
    public static string[] playerPref_Upgrade_CurStateKey;

    // ---- 4. social identifiers ------------------------------------------------------------------
    public static string defaultFB, gamePageID, companyPageID, gamePageName, companyPageName;
    public static string[] iosBundleId;

    // ---- 5. character bone paths, resource folders and object names ----------------------------
    public static string Path_AIPlayerWrist_Left, Path_AIPlayer_HeadforShadow, Path_AIPlayerWrist_Right, Path_AIPlayer_Head,
        Hero_headfor_shadow, Hero_String, Path_Hero_Head, Path_Hero_Wrist, Path_Hero_Wrist_Left,
        Path_Hero_Chest, Path_Hero_thingR, Path_HeroFace, Path_HeroMaterials, Path_HeroMat_Transparent,
        Path_Hero_Prefab, Path_Hero_Prefab_Low, Heroine_String, Path_Heroine_Face, Path_Controller_Hero,
        Path_Controller_AIPlayer, Path_Controller_SurpriseAIPlayer, Path_Controller_3DUI,
        Path_Controller_Heroine, Path_AIPlayerMaterials, Path_AIPlayerWoundedTexures, Path_AIPlayerModels,
        Path_AIPlayerModels_Low, Path_StaticObjString, Path_purchaseItemsImages, Path_Alphabetics,
        Path_CollectionItemsImages, Path_AIPlayerFace, Path_ObjTextures, Cap, Collider, AIPlayerString,
        SurpriseAIplayer, AI_AttackedState, CamIntroTarget, EndlessBag, String_AIWrist;

    // ---- 6. scene layers and tags (the scene carries exactly these names) ----------------------
    public static string layer_CollisionCheck, layer_3DUI, layer_Characters, layer_selection, Tag_Hero, Tag_Player,
        Tag_ThrowObj, Tag_KickObj, Tag_Letter, Tag_SplPowers, Tag_Finish, Tag_CollectionObj, Tag_BB_Item,
        Tag_BB_DestArea, Tag_MissionFailedGate, Tag_DynamicObj, Tag_EnergyItem, Tag_Coin, Tag_Glow,
        Tag_MapBtnGlow, Tag_Bag, Tag_Timer;
    /// <summary>The name of the surprise character's bottle: <see cref="SurpriseAIplayer"/> then <see cref="Tag_ThrowObj"/>, made once.</summary>
    public static string SurpriseBottleName;

    // ---- 7. UI image paths ----------------------------------------------------------------------
    public static string _leaderBoard, _Settings, _Settings_tilt, _Life, _CoinImg, _KeyImg, _Email, _SendLife, _Achievement,
        _AllShare, _MoreGames, _WatchVideo, _Shop_HS, _FConnect, _Menu, _Chase, _MissionBtn, _DC_Btn,
        _AcceptYellow, _Blue_btn, _Hs_Menu_Bg, _CornerBoard_green, _CornerBoard_green_Rt, _ScoreBoard_green,
        _Plus_Icon, _SettingsBg, _SettingsBar, _CloseRect, _Music, _Sound, _Notification, _RestorePurchase,
        _FbIcon, _GlobeIcon, _BustedIcon, _TopchaseIcon, _On, _Off, _SaveMeBG, _SaveMeCorn, _SaveMeRed,
        _SaveMeGreen, _SaveMeWatchVideo, _SaveMeUseKey, _Pause_Bg, _Pause_Resume, _Pause_Back, _Pause_Boost,
        _Abort_BG, _Abort_Ok, _Abort_Cancel, _Abort_Life, _Abort_LifeIcon, _NoMoreLives_BG,
        _NoMoreLives_AskFriends, _NoMoreLives_GetFree, _NoMoreLives_PriceTag, _NotEnoughKeys_BG,
        _NotEnoughKeys_priceTag, _EndlessRun_GameOver_TabBG, _EndlessRun_GameOver_TopChaseTab,
        _EndlessRun_GameOver_BustedTab, _GameOver_ScrollBar, _GameOver_BG, _GameOver_Home, _GameOver_Play,
        _GameOver_CoinCount, _GameOver_KeyCount, _GameOver_LifeCount, _Shop_Tab, _Shop_Back,
        _Shop_ScrollBar, _Shop_Boost, _Shop_Combo, _Shop_Free, _Shop_Store, _Shop_PriceBg, _Store_Icon,
        _Combo_Icon, _Boost_Icon, _Free_Icon, _Game_PauseBtn, _Game_MapDock, _Game_ChaseHeader,
        _Game_LifeBar_Green, _Game_LifeBar_Red, _countDown_Bg, _CountDown_Glow, _Mission_TagRound, _StarImg,
        _Star_Empty, _Retry, _Next, _DotImg, _MissionGameOverTab, _Menu_Bg, _About, _lkc_btn,
        _Button_select, _MoveRight, _glowLB, _BtnEnable_MC_LB, _BtnDisable_MC_LB, _Leaderboard_FB_Alert,
        _Chs_FBLB_Tab, _Msn_Fb_FriendsTab, _MC_FbLB_Tab_Bg, _MC_FbLB_Tab_Bg_grn, _FacebookLB, _GoogleLB,
        _GreyOverLay, _Magnet, _MedPlus, _MedKit, _coin2X, _coin3x, _coin2X_Store, _coin3x_Store, _Invisble,
        _SpdInc, _SpdDec, _Busted, _Arrow, _HandTap, _Lock, _Bottle, _Ball, _TickMark, _Button_Green,
        _Button_Blue, _Button_Red, _AlertBoard_Blue, _AlertBoard_Green, _AlertBoard_IconBG, _TalkingCloud,
        _BBHeader, _MapPointer, _ScoreMultiplier, _UpgradeON, _UpgradeOFF, _Jump, _Slide, _PopupInfoBG,
        _Whatsapp, _Twitter, _EmailShare, _Message, _New, _RateitBg, _wordDock, _EmailCount, _skipLevel,
        _GameIcon, aboutTxt, MoregamesTitle, _runvale, _luckyWheel, _luckyWheel_Bottom, _luckyWheel_SpinBtn,
        _luckyWheel_Home, _GameOver_CoinCountVideo, _BlueGift, _OrangeGift, _RoseGift, _DC_ScrollBar,
        _SmileGreen, _SmileRed, _Radio_On, _Radio_Off, _Swipe_Trail, _loadCircle, _Eng_Abort_Cancel,
        _Eng_Abort_Ok, _Eng_AskfriendsBtn, _Eng_BustedBadge, _Eng_GetFreeBtn, _Eng_MenuBg, _Eng_new,
        _Eng_saveMeWatchvideo, _Eng_Shop_Tabs, AlphaHalfButton, LikePageTitle, fbInvite, mailCheckBox,
        mailCheckMarkBox, map_ScoreBoard, _gpluse_Signin_Btn;

    // ---- 8. fonts and sound folders -------------------------------------------------------------
    public static string Font_TitanOne, Font_Nunito, Font_Jellee_Roman, Font_nulshock, Font_Nunito_Bold, Font_TakeYour,
        Font_alpha_echo, Font_alpha_echo_1, Font_TTMasters, Font_chelaOne, Font_SevenSegment, Font_LemonR,
        AudioClipsPath, AudioClipsPath_Coins;

    // ---- 9. share rewards (their stored-setting keys sit with group 3) --------------------------
    public static int nFBLoginLife, nFBInviteLife, nFBShareLife, nWhatsappShareLife, nTwitterShareLife;
    public static int nSMSShareLife, nInstaShareLife, nMailShareLife;
    /// <summary>
    /// Decimal texts of the matching share rewards, copied once during the reset. Assigning a new
    /// reward later does not change its text, so the two must be set together or a label goes on
    /// showing the old amount.
    /// </summary>
    public static string fbText, whatsAppText, instaText, smsText, mailText, twitterText;
    /// <summary>
    /// Whole numbers held as long, despite the d at the front of the names. Dividing one by another
    /// integer therefore drops the fraction.
    /// </summary>
    public static long dFBShareTime, dOtherShareTime, dFBInviteTime;
    public static int fbMaxShareLife, twitterMaxShareLife, instaMaxShareLife, whatsappMaxShareLife, mailMaxShareLife, msgMaxShareLife;

    // ---- 10. UI texts of the current language (filled by the language selection) ---------------
    public static string StoreLableName, ComboLableName, BoostLableName, FreeLableName, Complete5Levels, New, GetXCoins,
        Mail, LuckyWheel, Spin, HomeScreen_MissionLableName, HomeScreen_ChaseLableName, HS_Shop_Name,
        HS_Fconnect_Name, HS_Menu_Name, Music, Sound, Settings, MailBox, SendLife, AllShare, AskLife,
        Notification, RestorePurchase, FbConnect, FbLogOut, EditName, AskFriends, GetFree, Ask, Accept,
        CheckAll, LoginFBContinue, Facebook, Leaderboard, Friends, World, Topchase, Caught, Retry, Attempt,
        NoInternet, CheckConnection, RemainingLives, NoMoreLives, Youwillget, Loading, AskedLife, SentLife,
        HighScore, ConnectionFailed, NoNewMsgs, InviteAndAsk, EmptyFriendList, Get1Life, Get2Lives,
        Processing, LifeAdded, CoinAdded, LifeFull, GetFreeCoins, Ready, SuperAgile, MoreStamina, Champion,
        SpecialOne, Mercurial, Gifted, ThiefBuster, Classic, Athletic, RoboChaser, Later, RemoveAds, Yes,
        No, ShareOnFB, AcceptNextScreen, NotEnoughKeys, Time, Distance, Score, MissionFailed, Skip, Meters,
        OK, Cancel, TotalScore, Tap, NickName, Click, Achievement, Share, MoreGames, About, ChaseUnlock,
        Play, GrabOffer, MoreOffer, GetMore, ConnectAndEarn, InviteMore, Connect, Invite, GetFreeLives,
        LearnChase, ThrowBottle, KickBall, CatchRobber, CollectBelowObjects, FindWord, GoForIt, ComeBack,
        MapToItem, MapToCompanion, JumpHurdles, SlideObstacles, CollectObjects, AreYouSure, AreYouLeave,
        Quit, Resume, Paused, SaveMe, WatchVideo, RateYourExp, ProvideReason, Send, Feedback, To, Subject,
        Message, ThanksForPlaying, MomentToRateUs, AppreciateYourReviews, ImprovingThisGame, Like, RateIt,
        BottleAvailability, BallAvailability, HealthBooster, MegaHealthBooster, ScoreMultiplier,
        Coin2XDuration, Coin3XDuration, MagnetDuration, ShieldDuration, IncreasesByPercent, HealthIncreases,
        ScoreMultiply, Coins2X_Duration, Coins3X_Duration, MagnetDurationIncreases, ShieldDurationIncreases,
        Tst_FreeLives, Tst_SendFailed, Tst_SendSuccess, Tst_RequestSent, Tst_RequestFailed, Tst_ConnectedFB,
        Tst_LogoutSuccess, Tst_LoginFailed, NewVersion, Update, SorryNotAdequate, ChangeToLow,
        SpinsAvailable, Coins, Keys, Lives, Complete10Mission, Day, DailyChallenges,
        ComeLaterDailyChallenge, Claim, Me, WhatsAppNotInstall, Languages, Life, WrongDirection, Slow,
        NotEnoughCoins, NoVideoAvailable, SwipeUp, SwipeDown, SwipeRight, SwipeLeft, DemoTap, OutOfEnergy,
        TimeUp, DistanceExceed, AwesomeGameLetsPlay, PlayerNotSignedIn, RobbersEscapedJail,
        NewMissionsAwaitingYou, PlayUniqueMissionByExploringTown, RobbersEscapedCatchThem,
        LivesRefilledPlayNow, OnTrial, Rookie, RunnerTrainee, ProRunner, AgileSprinter, VeteranCatcher,
        ThiefBuster_MP, MasterChaser, ChaseLegend, WorldChampion, Completed, Playing, WaitingForPlayers,
        GameEndsIn, GameFinished, Points, Complete, LevelsFor, MultiPlayer, Avatars, Level,
        Complete99LevelsFor, Reward, Wait, Exit, PleaseWaitForCollect, HundredToPlay, ConnectionLost,
        MissionAborted, sMatchDraw, sAllSeatFilled, str_YouName, NetWorkDisconnected, JoiningTimeout,
        MP_Left, MP_DisconnectedPleaseCheck, Complete99MissionToPlayMP, AllRoomsFilled, Winner, RunnerUp,
        NoPlayerFound, MP_Failed, MP_FetchingResults, MP_Joined, MP_Name, MP_Points,
        MP_ServiceUnderMaintenance, WaitingForOtherScore, StageUp, MultiPlayerGameUnlocked,
        DailyChallengesUnlocked, Need, ChallengesHomeScreenLableAlone, Rank, Recommended, CollectAvatars,
        GetLuckyWheelSpins, SuperValuePacks, RecommendedKeyPacks, RecommendedCoinPacks,
        RecommendedComboPacks, PopularKeyPacks, PopularCoinPacks, PopularComboPacks, OnlineLeague,
        LimitedTimeOffer, SuperValueOffers, SwiftSuzy, bigBob, OfferEndsIn, Off99Days,
        MultiPlayerSignIntoCompete, SignIn, Freetrial, Mp_Points, ExcitingMission, mission99Awaits,
        mission99AwaitsCompleteIt, PlayChase99, PlayChase99XXXX, Notify_MultiplayerLeague, OnlineMpUnlocked,
        onlineMpUnlockedCompeteOnline, PlayOnlineMission, PlayOnlineMissionGet9999Points, LuckyWheelSpins,
        LuckyWheelFreeSpinAdd, LuckyWheelFreeSpinAddSpinNow, LuckyWheelSpinAvailable,
        LuckyWheelSpinAvailableSpinNow, DailyChallengeUnlocked, DailyChallengeUnlockedCompleteThem,
        ChaseNextRobber, OnlineMissions, Hs_SignIn, Rewarded, Days99Left;

    // ---- 11. sizes and counts of placed objects -------------------------------------------------
    public static int nWAY_SEARCH_RADIUS;
    /// <summary>
    /// The hero and the AI player have separate sizes although both start at 0.487 by 0.12. One can
    /// be resized without the other, and a change meant for both has to be made twice.
    /// </summary>
    public static float HeroMinimumScale, HeroHeight, HeroWidth, AIPlayerHeight, AIPlayerWidth;
    public static int OBJMAXSIZE, nNoOfMovingObj, nNoOfEnergyItems, nNoOfSplPowers, nNoOfStaticObj, nNoOfDynamicObj;

    // ---- 12. placement probabilities --------------------------------------------------------------
    public static float fInitRandValfrObjPlacing, fRandValFrObjPlacing;
    public static int nConsValFrRandValSelection;
    /// <summary>
    /// Four independent sums, all 0 after a reset. Code that draws a random number below one of
    /// them needs it filled first, as an upper bound of 0 leaves nothing to choose from.
    /// </summary>
    public static int nSumOfProb_DynamicObj, nSumOfProb_StaticObj, nSumOfProb_CoinObj, nSumOfProb_SplPowersObj;
    public static int nValfrStaticObjEnablingInPath;
    public static int[] nValArrForEachStaticObjEnableProbability;
    /// <summary>
    /// The probabilities with an n in front are whole numbers, starting between 0 and 100, unlike
    /// fractional ones such as fMissionItemMissingProb at 0.2. A fraction cannot simply be moved
    /// over: cast to int, 0.3 becomes 0.
    /// </summary>
    public static int nDynamicObj_PlacingProb;
    public static float nKick_Throw_AdjFactor;
    /// <summary>
    /// The three probabilities are not shares of one total, since their start values 50, 90 and 100
    /// add up to 240. Raising one therefore calls for no cut in the others.
    /// </summary>
    public static int nVehicle_SelProb, nSurpriseAI_SelProb, nSplPowers_PlacingProb, nSplPow_Pos_AdjFactor, nSplPow_Neg_AdjFactor;
    public static int nCoin_PlacingProb;

    // ---- 13. robber timing ----------------------------------------------------------------------
    public static double AI_dOffsetSwitchingTime, AI_dStrtTimefrOffsetSwitchng, AI_dTotHiddingTime, AI_dStrtTimeFrAIPlayerHiding;

    // ---- 14. run timers -------------------------------------------------------------------------
    public static float useKeyLifeStartTime, useKeyTotLifeTime, fPauseScreenStrtTime, fSurviveScreenStrtTime;
    /// <summary>
    /// A countdown is kept as two numbers: a start stamp and a total length. The elapsed time is
    /// the clock less the stamp, so with a stamp of 12 and a total of 3 it runs out at 15. Stamp
    /// and comparison have to use the same clock.
    /// </summary>
    public static float fUseKeyCountDownStrtTime, fUseKeyCountDownTotTime, fResumeCountDownStartTime, fResumeCountDownTotTime;
    public static float fLevelUpStartTime, fLevelUpAnimTotTime;

    // ---- 15. speed --------------------------------------------------------------------------------
    public static int PartialObjPlacement_MaxStep;
    /// <summary>
    /// Min and Max are limits for the plain multiplier, but no property guards it. Whoever assigns
    /// it has to keep the result between the two, 1.0 and 1.6 after a reset.
    /// </summary>
    public static float fGlobal_Spd_Multiplier, fGlobal_Spd_Multiplier_Min, fGlobal_Spd_Multiplier_Max, fGlobal_Spd_Multiplier_Interval;
    public static float fDiffSpd_CurVal_Mission, fDiffSpd_MinVal_Mission, fDiffSpd_MaxVal_Mission, fMission_Spd_Multiplier;

    // ---- 16. chasing and catching -----------------------------------------------------------------
    public static float ChasingRadius, ChasingTime, fChasingStrtTime;
    /// <summary>
    /// This flag, not the time stamp beside it, tells whether a chase has begun: after a reset
    /// fChasingStrtTime already holds a number, -5, while the flag is false.
    /// </summary>
    public static bool bChaseStrtd;
    public static float fGapbtwChases, fLevelUpOuterRadius, fLevelUpInnerRadius;
    public static float fAccelerationRadius_AiPlayer, fAccelerationRadius_Hero, fRadius_heroStrtToChaseNewAiPlayer;

    // ---- 17. mission items ------------------------------------------------------------------------
    public static int nCollItemPlacingProb;
    /// <summary>
    /// The two probabilities on this line are fractions from 0 to 1, while nCollItemPlacingProb
    /// just above is a whole number that starts at 100. A comparison has to use a random number
    /// drawn on the matching scale.
    /// </summary>
    public static float fMinDistBtwCollectionItems, fMissionItemMissingProb, fChallengeItemCrossedProb;
    public static int nZoneCount, nDistBtwHero_MissionEndGate;
    public static float fLifeDecreasingTotTime;

    // ---- 18. the wallet and run counters ----------------------------------------------------------
    public static int nNoOfKeysToRevive, nTotKeysCount, nNoOfCollectedCoins, nTotNoOfCoins;

    // ---- 19. character choice, animation and power-ups ---------------------------------------------
    public static string hero_purchase_id;
    /// <summary>
    /// Starts at 0. Where it indexes Hero_FacePicx it has to stay within 0 to 12, because that
    /// array has 13 slots and an index outside them throws.
    /// </summary>
    public static int play_hero_idx;
    public static float nAnimation_Default_Spd;
    /// <summary>
    /// Each timed power has its own start and total, so several can overlap without disturbing one
    /// another. No field in this class says that a power is on: a start of 0 is merely the value
    /// after a reset, so a reader needs its own record of whether the power was picked up.
    /// </summary>
    public static float fMagnetPowerStartTime, fMagnetPowerTotTime, fMagnetPowerRadius;
    public static float fCoin_2x_StartTime, fCoin_2x_TotTime, fCoin_3x_StartTime, fCoin_3x_TotTime;
    public static float fInvisbleMode_StartTime, fInvisbleMode_TotTime;
    public static float fSpdInc_StartTime, fSpdInc_TotTime, fSpdDec_StartTime, fSpdDec_TotTime;
    /// <summary>
    /// A rectangular array with valid indexes 0 to 2 in both dimensions. A reset replaces it with a
    /// new one instead of clearing it, so a reference kept from before the reset goes on showing
    /// the old numbers.
    /// </summary>
    public static float[,] splPowers_Chase_placedObj;
    public static float splPowers_Chase_LastPlacedTime, splPowers_Chase_Interval, Interval_Coin, Interval_Magnet, Interval_Shield;

    // ---- 20. arrays and values filled by other parts of the game ------------------------------------
    public static float fDist_GroundTo_HeroHead;
    public static string[] AIPlayer_FacePicx, Hero_FacePicx;
    /// <summary>
    /// Upper case does not mark a constant here. Both values can be assigned at run time and go
    /// back to 2.2 and 0 on a reset, unlike the const members of the last group.
    /// </summary>
    public static float GAME_TO_REAL_WORLD_DIST_MULTIPLIER, INITIAL_DISTGAP_BTW_HERO_ENEMY;
    public static int[] Wanted_Kick_Count, Wanted_Throw_Count;
    public static float fWF_OriginalCharPlacedTime;
    /// <summary>
    /// Levels of the nine boosts, whose storage keys are in playerPref_Upgrade_CurStateKey. The
    /// nine levels exist from the first use, but the key array is empty until the shop's data
    /// loading has run, so a loop that indexes both by nine has to wait for that.
    /// </summary>
    public static int[] nUpgrade_CurState;
    public static int Multiplier_Score;
    public static float Multiplier_MedPlus, Multiplier_MedKit, Multiplier_Ball, Multiplier_Bottle;
    public static string[] MISSION_GLOBAL_VIRTUAL_NAMES, CHASE_GLOBAL_VIRTUAL_NAMES;
    public static int REWARD_VIDEO_TOTAL_TIME;
    public static float LIFE_DECREASE_MIN_TIME;
    /// <summary>
    /// One flag for the whole game, not one per button. Code that sets it is responsible for
    /// clearing it, since no timer or event here does so and a reset is the only thing in this
    /// class that puts it back to false.
    /// </summary>
    public static bool isButtonClicked;
    public static Image[] CanvasBringBack, CanvasCollectionImg;
    public static string[] collectionItemsImg, BringBackItemsImg;
    public static string[] sLeagueName;

    // ---- 21. fixed values -------------------------------------------------------------------------
    public const int nBB_Demo_LevelID = 13;
    /// <summary>
    /// A fixed span to go with the stamp fWF_OriginalCharPlacedTime: measured from a stamp of 100,
    /// it has passed at 120. The stamp changes during play, while this length can be altered only
    /// by a rebuild.
    /// </summary>
    public const float WF_ORIGINAL_CHAR_ELAPSE_TIME = 20f;
    /// <summary>
    /// The same text as Tag_Player, held a second time as a const, which can stand in a case label
    /// or a default argument where a field cannot. The two have to be kept equal by hand.
    /// </summary>
    public const string playerString = "Player";
    /// <summary>
    /// The compiler copies a const into the code that uses it. An assembly built against the old
    /// value keeps that value until it is rebuilt, and reading a const does not run the class
    /// initialiser.
    /// </summary>
    public const string feedMissionUrl = "https://streetchase.example.com/feed/mission";
    public const string feedChaseUrl = "https://streetchase.example.com/feed/chase";
    /// <summary>
    /// The default picture's address is the mission page address with an image extension added, and
    /// the chase pair follows the same pattern. The addresses are written out in full, so moving
    /// the feed means editing all four constants.
    /// </summary>
    public const string feedMissionDefaultImgUrl = "https://streetchase.example.com/feed/mission.png";
    public const string feedChaseDefaultImgUrl = "https://streetchase.example.com/feed/chase.png";
    public const string androidRateAppID = "com.streetchase.game";
    /// <summary>
    /// Kept as text although it is all digits, in line with the other store id: it is a name to be
    /// placed in a request, not a number to calculate with.
    /// </summary>
    public const string iosRateAppID = "1000000001";

    /// <summary>The number of staged placement steps of one street.</summary>
    const int PlacementStepCount = 15;

    /// <summary>
    /// Runs once, before the first access to a static field or method or the first instance. If
    /// ResetStatics is itself the first member touched from outside, its body runs twice in a row,
    /// which gives the same values. An exception in it would surface as a
    /// TypeInitializationException and make the class unusable for the rest of the process, so keep
    /// file and network work out of it.
    /// </summary>
    static PMH_Constants() => ResetStatics();

    /// <summary>Every field back to its start value (the balances of a first start).</summary>
    internal static void ResetStatics()
    {
        // 1
        Mission_CoinProbFactor = 0.65f; DailyChallenge_CoinProbFactor = 0.65f; Chase_CoinProbFactor = 0.5f; MP_CoinProbFactor = 0.15f;
        BottleDistance = 130f; BallDistance = 100f;
        NormalHealthDistance = 90; SmallHealthDistance = 60; LowHealth_SmallHealthDistance = 9; LowHealth_NormalHealthDistance = 11;
        // Not a scaled copy of the ordinary spacings: from 130 to 14 is a factor of about 9.3,
        // from 100 to 5 a factor of 20. The two sets have to be tuned separately.
        MP_BottleDistance = 14; MP_BallDistance = 5;

        // 2
        FireBase_shop_video_coins_min = 0; FireBase_shop_video_coins_max = 1000;
        // The coin bounds allow 0 but the interval's lower bound does not. Where the bounds are
        // applied, a configured interval of 0 counts as out of range and cannot mean "no wait".
        FireBase_shop_video_interval_min = 5; FireBase_shop_video_interval_max = 43200;
        FireBase_shop_video_cancel_interval_min = 1; FireBase_shop_video_cancel_interval_max = 60;
        FireBase_shop_whatsapp_coins_min = 0; FireBase_shop_whatsapp_coins_max = 1000;
        // The range runs from 3600 to 168 times as much. The same limits are written out again for
        // twitter, mail, msg and moregames, so a change meant for all of these channels needs five
        // edits.
        FireBase_shop_whatsapp_interval_min = 3600; FireBase_shop_whatsapp_interval_max = 604800;
        FireBase_shop_twitter_coins_min = 0; FireBase_shop_twitter_coins_max = 1000;
        FireBase_shop_twitter_interval_min = 3600; FireBase_shop_twitter_interval_max = 604800;
        FireBase_shop_mail_coins_min = 0; FireBase_shop_mail_coins_max = 1000;
        FireBase_shop_mail_interval_min = 3600; FireBase_shop_mail_interval_max = 604800;
        FireBase_shop_msg_coins_min = 0; FireBase_shop_msg_coins_max = 1000;
        FireBase_shop_msg_interval_min = 3600; FireBase_shop_msg_interval_max = 604800;
        FireBase_shop_moregames_coins_min = 0; FireBase_shop_moregames_coins_max = 1000;
        FireBase_shop_moregames_interval_min = 3600; FireBase_shop_moregames_interval_max = 604800;

        // 3
        GDPR_String = "bbnnmmfdertupoddssss";
        // Only the text on the right reaches the store, so a field can be renamed freely while its
        // text must stay. A new key has to differ from all the others in this group, because two
        // settings under one key would overwrite each other.
        playerPref_rewardedTimeInterVal = "rewbmnnnbnbnbnnbbnbcxzzzzz";
        pref_mp_totalpoints = "mptotalpointsdata";
        pref_mp_rank = "mprankdata";
        // The semicolon before the closing quote is part of the key, not a slip of punctuation.
        // Removing it would make the value saved so far unreachable.
        playerPref_feedLastShareTime = "f38t5u4tbfksnfd;";
        playerPref_feedShareCount = "kfahf3rbnkndf";
        playerPref_feedDeclinedCount = "t94kdkmt2ydhaa";
        playerPref_rewardvidstatus = "jkukuyi7y6iyiirdhdg";
        playerPref_Music = "irtgn26aw78ie";
        playerPref_Sound = "nvlfu0j27hd";
        playerPref_Notification = "w7dsvrid1fg65re";
        playerPref_LevelGeneration = "oke2naser5yvn";
        playerPref_MP_LevelGeneration = "mpoke2naser5yvnmp";
        // Chase and Mission each have a key for the high score and another for the total score.
        // Clearing the scores of one mode therefore means clearing two entries.
        playerPref_HighScore_Chase = "ud1cxense4he0";
        playerPref_HighScore_Mission = "ud1cxsdgvew55tghe0";
        playerPref_TotScore_Chase = "dgvednvnekf7448lhe0";
        playerPref_TotScore_Mission = "serf3wevtghegaser";
        // Just the name of the stored entry. When a reset puts nTotNoOfCoins back to 100 in
        // memory, what is saved under this key stays as it was, so a save made before the stored
        // amount is loaded again would overwrite it with the start balance.
        playerPref_TotCoins = "m2kfiqt8ggw6qk";
        playerPref_LifeLastAddedTime = "kl1nvia9erh4fh";
        playerPref_currentLifeCount = "aw0eiufcv32bn6";
        playerPref_TotKeyCount = "yas2einlasr3eif8";
        playerPref_GameOver_FB = "alsdgfifnnFb0";
        playerPref_GameOver_TopChase = "h8fiuwaeofcse32qsfTc1";
        playerPref_MC_FbFriends = "kavncse5ndfh78";
        playerPref_MC_FbGlobal = "e6wtlkhc2vu";
        playerPref_Tutorial = "gavh4ieghnvfcs5e";
        playerPref_Combo1 = "vjnoiwhef35345bbn";
        playerPref_Combo2 = "ewgbersf35b4exfber";
        playerPref_hero_purchase = "nchf3outvea7wfu";
        playerPref_hero_menu = "khk35vuwegfnk43";
        playerPref_ThrowCount = "fmlkefn7328r74w5r";
        playerPref_KickCount = "knhc382rnclhjvefc";
        playerPref_CaugthDatas = "ajhfuhaeifj47tybfnajsg";
        playerPref_startUpAlert = "gbverw3r2afcFgwnfh76wer6t3wn";
        playerPref_GSignInOnGameFirstOpen = "mdfljcnf7r87m3m2b4bkm";
        playerPref_MoreGamesPurchaseWindow = "nvcjnasfw5ere23nsdjfbvf";
        playerPref_RewardedVideoLastShow = "lkvnuf7634mnffb6235nkdf";
        // A separate entry from the one above. Writing one of the two leaves the other as it was,
        // so code that needs the latest time of either has to read both.
        playerPref_RewardedVideoLastShow_Shop = "asdasdascxcccvcbnhjhg";
        playerPref_chaseNewBadge = "djbfywer8q4tfmt45";
        playerPref_NewBadgeMoreGamesHomeScreen_Time = "uiugjabeasrksr2a83rybzsfqe";
        playerPref_isNewBadgeMoreGamesHomeScreenShown = "nvknalihg76sdfu53knbncb";
        playerPref_RemoveAds = "kdfnwuerhrf385tr34ebn";
        playerPref_AdsIgonreFirstInstall = "mfoicjwaef3485esldjfcb";
        playerPref_AdsIgonreFirstInstall_StrtTime = "kerfq739r283wtbelfsdlifu834r";
        playerPref_Tot3StarCount = "jbcnzflj74374r23jhvsd7dsg";
        playerPref_MoregamesLastShow = "asdryetrezzzzsxsswwqwgmrme";
        playerPref_didClickMoreGames = "didclick";
        playerPref_chaseTotAttempts = "snfuhawsnf347534wjbvkhfbd";
        playerPref_ForcedLowMode = "sdkncwef8743dert4cmbzfsdkf";
        playerPref_firstMissionFbConnect = "dknfuer3j4b534nsdmfnhasg7634rwe";
        playerPref_Game_Version_Php = "lkjif8er4wegyhvahhjvordfg";
        playerPref_Game_Updatae_LastShownTime = "dkfhksdbf34u5h478egsydvfd";
        playerPref_SpinCount = "ndkjfhvauerf634r5uebhvf";
        playerPref_SpinTime = "kdflnshf35834qbkjsdhfysf";
        playerPref_LW_HandAnim = "sdfuweyfrg23ewsvdhfc";
        playerPref_LW_UnpaidPrize = "lwk4unpaidprz7seg2qx";
        playerPref_ChaseUnlockAlert = "ruihgdgwe4lkkfesdf323rsdg";
        playerPref_CoinWatchvideo_HandAnim = "khfuewibvjdvjb4rr435u23br";
        playerPref_Mission_NewBadge = "kjfuegfi73454hvfyaesftgu4e";
        playerPref_DailyChallengeDatas = "iureygbvjkrhguyryfga74ert34tbl";
        playerPref_DailyChallenge_LastAddedTime = "dhfugtub4t3ubhdfbywe";
        playerPref_LevelGeneration_DailyChallenge = "idnfewbi4r5345qajbsdf";
        playerPref_DailyChallenge_HandAnim = "sdfuwe23atrb4websf";
        playerPref_DailyChallenge_PreFilledLev = "wetfbcwekhrkj5b4jwb5rkjbfwyer";
        playerPref_Language_Idx = "jutinglos345deqr";
        playerPref_DailyChallengeDatas_New = "jfhyw345gfas4h5jhjbdf";
        // The third entry for daily challenge data, beside the plain key and the _New one. Data
        // saved under one of the three is not found through the others, and pointing two fields at
        // the same key would mix them. The semicolon inside the quotes belongs to the key.
        playerPref_DailyChallengeDatas_v111 = "hl;gaih34u5t93427asbfdasfg";
        playerPref_OfferBtnHandtapAnim = "jbrfjbgoeiwryhtgfj4ekyhg8iuti";
        playerPref_OfferBtnEnableCheckAvatar = "playerprefofferbtnenabletimevalavatar";
        playerPref_OfferBtnEnableCheckInapp = "playerprefofferbtnenabletimevalinapp";
        playerPref_MultiPlayerLockAlert = "gtrhiofhskngoptjdf657aljfro";
        playerPref_MultiPlayerNewbadge = "sadkjlghkjdertghsi8uth6ksrg";
        playerPref_MultiPlayer_HandAnim = "dpoj0fgjhsojrfg0jhrgo90";
        playerPref_DailyChallengeUnlockAlert = "dfjkohgko4hr5985j278jutg";
        playerPref_DailyChallengeNewbadge = "kjosdbfwehfrih8er993iopik";
        playerPref_MultiPlayerPlayBtnHandTapAnim = "foihgo8rt785oi495rjur90te8";
        playerPref_MP_Points = "playerprefmppointsnumdetails";
        playerPref_MP_LevelNum = "playerprefmplevelnumdetails";
        playerPref_MP_LeagueNum = "playerprefmpleaguenumdetails";
        playerPref_MPAttempts = "playerprefmplevelattempts";
        playerPref_MP_Prev_LeagueNum = "playerprefmpprevleaguenumdetails";
        playerPref_MP_LastShownUpdateGAmeTime = "cdvdjvndsjovsscsndoascnsav";
        playerPref_MP_ShowGoSignAlert = "prefforshowgooglesigninalerts";
        playerPref_MP_FreeTrialCount = "plomkjbjihgihoijujg6";
        // From here on, twelve share keys in two sets of six, LastShare and pending, use their own
        // field name as the text. A rename tool that also changes strings would break the link to
        // the saved values.
        fbLastShare = "fbLastShare";
        whatsAppLastShare = "whatsAppLastShare";
        smsLastShare = "smsLastShare";
        mailLastShare = "mailLastShare";
        twitterLastShare = "twitterLastShare";
        instaLastShare = "instaLastShare";
        pendingFBShare = "pendingFBShare";
        pendingwhatsAppShare = "pendingwhatsAppShare";
        pendingSMSShare = "pendingSMSShare";
        pendingMailShare = "pendingMailShare";
        pendingTwitterShare = "pendingTwitterShare";
        pendingInstaShare = "pendingInstaShare";
        // A zero-length array instead of null, so that a loop over the keys runs zero times
        // instead of failing. It cannot be filled in place. A new array has to be assigned, and
        // after another reset that must happen again before index 0 is valid.
        playerPref_Upgrade_CurStateKey = Array.Empty<string>();

        // 4
        defaultFB = "New_UI/default_fb";
        // The page ids are digits kept as text. They are names to pass on, not amounts, and are
        // too large for an int.
        gamePageID = "100000000000001";
        companyPageID = "100000000000002";
        gamePageName = "StreetChaseGame";
        companyPageName = "StreetChaseStudio";
        // Holds 46 entries numbered from 01, while array indexes start at 0: index 0 is app01 and
        // index 45 is app46. Appending an entry leaves the existing indexes alone, but inserting
        // or removing one shifts those that follow.
        iosBundleId = new[]
        {
            "streetchase.moregames.app01", "streetchase.moregames.app02", "streetchase.moregames.app03", "streetchase.moregames.app04",
            "streetchase.moregames.app05", "streetchase.moregames.app06", "streetchase.moregames.app07", "streetchase.moregames.app08",
            "streetchase.moregames.app09", "streetchase.moregames.app10", "streetchase.moregames.app11", "streetchase.moregames.app12",
            "streetchase.moregames.app13", "streetchase.moregames.app14", "streetchase.moregames.app15", "streetchase.moregames.app16",
            "streetchase.moregames.app17", "streetchase.moregames.app18", "streetchase.moregames.app19", "streetchase.moregames.app20",
            "streetchase.moregames.app21", "streetchase.moregames.app22", "streetchase.moregames.app23", "streetchase.moregames.app24",
            "streetchase.moregames.app25", "streetchase.moregames.app26", "streetchase.moregames.app27", "streetchase.moregames.app28",
            "streetchase.moregames.app29", "streetchase.moregames.app30", "streetchase.moregames.app31", "streetchase.moregames.app32",
            "streetchase.moregames.app33", "streetchase.moregames.app34", "streetchase.moregames.app35", "streetchase.moregames.app36",
            "streetchase.moregames.app37", "streetchase.moregames.app38", "streetchase.moregames.app39", "streetchase.moregames.app40",
            "streetchase.moregames.app41", "streetchase.moregames.app42", "streetchase.moregames.app43", "streetchase.moregames.app44",
            "streetchase.moregames.app45", "streetchase.moregames.app46",
        };

        // 5
        Path_AIPlayerWrist_Left = "Body/hip/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L";
        // Each step between slashes is one child further down the skeleton. A single bone that is
        // renamed or moved in the model makes the whole path stop matching, so these strings and
        // the models have to change together.
        Path_AIPlayer_HeadforShadow = "Body/hip/spine/chest/neck/head";
        Path_AIPlayerWrist_Right = "Body/hip/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R";
        Path_AIPlayer_Head = "Body/hip/spine/chest/neck/head/head_end";
        // Stops at the hip, whereas Path_AIPlayer_HeadforShadow goes on to the head. The names
        // suggest the same bone, but the two paths end at different heights, so neither can be
        // used for the other.
        Hero_headfor_shadow = "Body/hip";
        Hero_String = "Hero_";
        Path_Hero_Head = "Body/hip/spine/chest/neck/head/head_end";
        // Goes one child beyond the AI player's wrist path, to hand.R_end below hand.R. An object
        // attached through the two paths therefore hangs from different nodes of the arm.
        Path_Hero_Wrist = "Body/hip/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/hand.R_end";
        Path_Hero_Wrist_Left = "Body/hip/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L/hand.L_end";
        Path_Hero_Chest = "Body/hip/spine/chest";
        Path_Hero_thingR = "Body/hip/thigh.R";
        Path_HeroFace = "HeroMaterials/face/hero";
        Path_HeroMaterials = "HeroMaterials/Materials/Hero_";
        Path_HeroMat_Transparent = "HeroMaterials/Materials/hero_Transparent";
        // Only the front part of a name, hence the underscore at the end. A suffix of 3 gives
        // HeroMaterials/Hero_3 here and HeroMaterials/low/Hero_3 with the low variant, so both
        // folders need a model for the same suffix.
        Path_Hero_Prefab = "HeroMaterials/Hero_";
        Path_Hero_Prefab_Low = "HeroMaterials/low/Hero_";
        // Does not begin with Hero_, since an i follows the o. A prefix test with Hero_String
        // therefore tells the two apart, while one with plain Hero would match both.
        Heroine_String = "Heroine";
        Path_Heroine_Face = "HeroMaterials/face/Heroine";
        Path_Controller_Hero = "Controller/Hero";
        Path_Controller_AIPlayer = "Controller/AIPlayerCtrlr";
        Path_Controller_SurpriseAIPlayer = "Controller/Surprise_playerController";
        Path_Controller_3DUI = "Controller/GUI_Char_Contoller";
        Path_Controller_Heroine = "Controller/Heroine";
        // Ends in a slash so that a file name can be appended directly.
        // Path_AIPlayerWoundedTexures and Path_AIPlayerFace lie below this folder but spell it out
        // again, so moving the folder takes three edits.
        Path_AIPlayerMaterials = "AIPlayer/Materials/";
        Path_AIPlayerWoundedTexures = "AIPlayer/Materials/WoundedTextures/";
        Path_AIPlayerModels = "AIPlayer/";
        // Differs from Path_AIPlayerModels by the low step alone. The same model name can be
        // appended to either, provided that both folders contain it.
        Path_AIPlayerModels_Low = "AIPlayer/low/";
        Path_StaticObjString = "StaticObjects/";
        Path_purchaseItemsImages = "Images/PurchaseItems/";
        Path_Alphabetics = "Objects/Letters/";
        Path_CollectionItemsImages = "Images/CollectionItems/";
        Path_AIPlayerFace = "AIPlayer/Materials/Faces/AIPlayer";
        Path_ObjTextures = "Objects/Materials/Texture/";
        Cap = "Cap";
        Collider = "_Collider";
        AIPlayerString = "AIPlayer";
        // Also the first half of SurpriseBottleName, so a change here renames the bottle as well.
        // This line has to stay ahead of that one: on the first run the field would otherwise
        // still be null, add nothing to the joined text and leave just ThrowObj.
        SurpriseAIplayer = "SurpriseAIPlayer";
        AI_AttackedState = "Attacked";
        CamIntroTarget = "CamIntroTarget";
        EndlessBag = "EndlessBag";
        String_AIWrist = "AIWRIST";

        // 6
        layer_CollisionCheck = "CollsionCheck";
        // Layer names are compared letter for letter with the scene, odd spellings included.
        // Correcting one here without changing the scene would make the lookup miss.
        layer_3DUI = "3DUI";
        layer_Characters = "Characters";
        layer_selection = "selection";
        // The same text as Hero_String, but here it is the complete tag with the underscore at the
        // end. An object tagged Hero without it would not match.
        Tag_Hero = "Hero_";
        Tag_Player = "Player";
        Tag_ThrowObj = "ThrowObj";
        Tag_KickObj = "KickObj";
        Tag_Letter = "Letters";
        Tag_SplPowers = "SplPowers";
        Tag_Finish = "Finish";
        Tag_CollectionObj = "CollectionItems";
        Tag_BB_Item = "BB_Items";
        Tag_BB_DestArea = "BB_DestArea";
        Tag_MissionFailedGate = "MissionFailedGate";
        // This short text also occurs inside ThrowObj and KickObj, so a test with Contains would
        // take bottles and balls for dynamic objects. Compare tags for equality.
        Tag_DynamicObj = "Obj";
        Tag_EnergyItem = "EnergyItems";
        Tag_Coin = "Coin";
        Tag_Glow = "Glow";
        Tag_MapBtnGlow = "MapBtnGlow";
        Tag_Bag = "Bag";
        Tag_Timer = "Timer";
        // Yields SurpriseAIPlayerThrowObj. Because the result ends in the throw tag, a name test
        // by suffix matches the surprise bottle and an ordinary one alike, while an equality test
        // keeps them apart.
        SurpriseBottleName = SurpriseAIplayer + Tag_ThrowObj;

        // 7
        _leaderBoard = "Images/UI/LeaderBoard";
        _Settings = "Images/UI/Setting";
        _Settings_tilt = "Images/UI/Setting_tilt";
        _Life = "Images/UI/Life";
        _CoinImg = "Images/UI/Coin";
        _KeyImg = "Images/UI/Key";
        _Email = "Images/UI/Mail";
        _SendLife = "Images/UI/SendLife";
        _Achievement = "Images/UI/Achievement";
        _AllShare = "Images/UI/Share";
        // The one picture path in this group that points into the PurchaseItems folder. It does
        // not build on Path_purchaseItemsImages, so a move of that folder has to be made here too.
        _MoreGames = "Images/PurchaseItems/pmhmore";
        _WatchVideo = "Images/UI/Watchvideo";
        _Shop_HS = "Images/UI/Shop";
        _FConnect = "Images/UI/FB";
        _Menu = "Images/UI/Menu";
        _Chase = "Images/UI/Chase_btn";
        _MissionBtn = "Images/UI/Mission_Btn";
        _DC_Btn = "Images/UI/DC_Btn";
        _AcceptYellow = "Images/UI/Btn2";
        _Blue_btn = "Images/UI/Bluebtn";
        _Hs_Menu_Bg = "Images/UI/Base_green";
        _CornerBoard_green = "Images/UI/CornerBoard_green";
        _CornerBoard_green_Rt = "Images/UI/CornerBoard_green_Rt";
        _ScoreBoard_green = "Images/UI/ScoreBoard_green";
        _Plus_Icon = "Images/UI/Plus_Icon";
        _SettingsBg = "Images/UI/SettingBoard";
        _SettingsBar = "Images/UI/SettingsBar";
        _CloseRect = "Images/UI/RectClose";
        _Music = "Images/UI/Music";
        _Sound = "Images/UI/Sound";
        _Notification = "Images/UI/Notify";
        _RestorePurchase = "Images/UI/Restore";
        _FbIcon = "Images/UI/FBIcon";
        _GlobeIcon = "Images/UI/Globe_Icon";
        _BustedIcon = "Images/UI/Busted_Icon";
        _TopchaseIcon = "Images/UI/Topchase_Icon";
        _On = "Images/UI/ON";
        _Off = "Images/UI/OFF";
        _SaveMeBG = "Images/UI/SaveMeScreen";
        _SaveMeCorn = "Images/UI/SaveMeCorner";
        _SaveMeRed = "Images/UI/SavemeRed";
        _SaveMeGreen = "Images/UI/SavemeGreen";
        _SaveMeWatchVideo = "Images/UI/saveMeWatchvideo";
        _SaveMeUseKey = "Images/UI/saveMeUseKey";
        // The pause screen uses the red image of the AlertBoard series, whose blue and green
        // images have fields of their own further down. Redrawing the series for alerts therefore
        // changes the pause screen as well.
        _Pause_Bg = "Images/UI/AlertBoard_Red";
        _Pause_Resume = "Images/UI/Pause_Resume";
        _Pause_Back = "Images/UI/Pause_Back";
        _Pause_Boost = "Images/UI/Pause_Boost";
        _Abort_BG = "Images/UI/AbortBG";
        _Abort_Ok = "Images/UI/Abort_Ok";
        _Abort_Cancel = "Images/UI/Abort_Cancel";
        _Abort_Life = "Images/UI/Abort_NegativeLife";
        _Abort_LifeIcon = "Images/UI/Abort_HearIcon";
        _NoMoreLives_BG = "Images/UI/NoMoreLivesBG";
        _NoMoreLives_AskFriends = "Images/UI/AskfriendsBtn";
        _NoMoreLives_GetFree = "Images/UI/GetFreeBtn";
        _NoMoreLives_PriceTag = "Images/UI/LifepriceTag";
        _NotEnoughKeys_BG = "Images/UI/NotEnoughKeyBG";
        _NotEnoughKeys_priceTag = "Images/UI/KeyPriceTag";
        _EndlessRun_GameOver_TabBG = "Images/UI/EndlessRunGameOverTabBg";
        _EndlessRun_GameOver_TopChaseTab = "Images/UI/EndlessRunGameOverTopChase_Tab";
        _EndlessRun_GameOver_BustedTab = "Images/UI/EndlessRunGameOverBusted_Tab";
        _GameOver_ScrollBar = "Images/UI/ListBar";
        _GameOver_BG = "Images/UI/PlaneBG_red";
        _GameOver_Home = "Images/UI/RoundHomeBtn";
        _GameOver_Play = "Images/UI/RoundPlaybtn";
        _GameOver_CoinCount = "Images/UI/CoinScore";
        _GameOver_KeyCount = "Images/UI/KeyScore";
        _GameOver_LifeCount = "Images/UI/LifeScore";
        _Shop_Tab = "Images/UI/Shop_Tabs";
        _Shop_Back = "Images/UI/Shop_Back";
        _Shop_ScrollBar = "Images/UI/Shop_ScrollBar";
        _Shop_Boost = "Images/UI/Shop_Boost";
        _Shop_Combo = "Images/UI/Shop_Combo";
        _Shop_Free = "Images/UI/Shop_Free";
        _Shop_Store = "Images/UI/Shop_Store";
        _Shop_PriceBg = "Images/UI/Shop_PriceTag";
        _Store_Icon = "Images/UI/Store_icon";
        _Combo_Icon = "Images/UI/Combo_icon";
        _Boost_Icon = "Images/UI/Boost_icon";
        _Free_Icon = "Images/UI/Free_icon";
        _Game_PauseBtn = "Images/UI/Pause_btn";
        _Game_MapDock = "Images/UI/Mapdock";
        _Game_ChaseHeader = "Images/UI/ChaseHeader";
        _Game_LifeBar_Green = "Images/UI/LifeBar";
        _Game_LifeBar_Red = "Images/UI/LifeBar_Red";
        _countDown_Bg = "Images/UI/countdownBG";
        _CountDown_Glow = "Images/UI/Glow";
        _Mission_TagRound = "Images/UI/Tag_Maroon";
        _StarImg = "Images/UI/StarImage";
        _Star_Empty = "Images/UI/StarImage_Null";
        _Retry = "Images/UI/Replay_btn";
        _Next = "Images/UI/Next_btn";
        _DotImg = "Images/UI/Dots";
        _MissionGameOverTab = "Images/UI/Mission_Gameover_Tab";
        _Menu_Bg = "Images/UI/MenuBg";
        _About = "Images/UI/About";
        _lkc_btn = "Images/UI/menu_lkc_btn";
        _Button_select = "Images/UI/Btn_select";
        _MoveRight = "Images/UI/MoveRightR";
        // The same picture as _CountDown_Glow. A new image under that name changes both uses, so
        // one of them needs a path of its own if they are to look different.
        _glowLB = "Images/UI/Glow";
        _BtnEnable_MC_LB = "Images/UI/Btn_EnableLB";
        _BtnDisable_MC_LB = "Images/UI/Btn_DisableLB";
        _Leaderboard_FB_Alert = "Images/UI/Leaderboard_FB_Alert";
        _Chs_FBLB_Tab = "Images/UI/Chs_Facebook_Tab";
        _Msn_Fb_FriendsTab = "Images/UI/Msn_Friends_Tab";
        _MC_FbLB_Tab_Bg = "Images/UI/MCTabLBBg";
        _MC_FbLB_Tab_Bg_grn = "Images/UI/MCTabLBBg_grn";
        _FacebookLB = "Images/UI/FacebookLB";
        _GoogleLB = "Images/UI/GoogleLB";
        _GreyOverLay = "Images/UI/GreyOverlay";
        _Magnet = "Images/UI/magnet";
        _MedPlus = "Images/UI/MedPlus";
        _MedKit = "Images/UI/MedKit";
        _coin2X = "Images/UI/coin_2x";
        _coin3x = "Images/UI/coin_3x";
        // The two _Store pictures are files of their own beside coin_2x and coin_3x. Replacing the
        // plain icons leaves the store versions unchanged.
        _coin2X_Store = "Images/UI/coin_2x_Store";
        _coin3x_Store = "Images/UI/coin_3x_Store";
        _Invisble = "Images/UI/invisible";
        _SpdInc = "Images/UI/SpdInc";
        _SpdDec = "Images/UI/SpdDec";
        _Busted = "Images/UI/BustedBadge";
        _Arrow = "Images/UI/Arrow";
        _HandTap = "Images/UI/hand_Tap";
        _Lock = "Images/UI/lock";
        _Bottle = "Images/UI/Bottle";
        _Ball = "Images/UI/Ball";
        _TickMark = "Images/UI/TickMark";
        _Button_Green = "Images/UI/Btn_Green";
        _Button_Blue = "Images/UI/Btn_Blue";
        _Button_Red = "Images/UI/Btn_Red";
        _AlertBoard_Blue = "Images/UI/AlertBoard_Blue";
        _AlertBoard_Green = "Images/UI/AlertBoard_Green";
        _AlertBoard_IconBG = "Images/UI/AlertBoardIconBG";
        // The space is part of the resource name and has to stay as long as the image is called
        // that.
        _TalkingCloud = "Images/UI/Talking Cloud";
        _BBHeader = "Images/UI/BringBackHeader";
        _MapPointer = "Images/UI/MapPointer";
        _ScoreMultiplier = "Images/UI/ScoreMultiplier";
        _UpgradeON = "Images/UI/prgrs_on";
        _UpgradeOFF = "Images/UI/prgrs_off";
        _Jump = "Images/UI/jump";
        _Slide = "Images/UI/slide";
        _PopupInfoBG = "Images/UI/popupinfoBG";
        _Whatsapp = "Images/UI/whatsapp";
        _Twitter = "Images/UI/Twitter";
        // Not the picture of _Email, which is Mail without the leading E. The two paths differ by
        // little more than one letter, so check which one a screen needs before changing either.
        _EmailShare = "Images/UI/EMail";
        _Message = "Images/UI/Message";
        _New = "Images/UI/new";
        _RateitBg = "Images/UI/Rateit_BG";
        _wordDock = "Images/UI/worddock";
        _EmailCount = "Images/UI/MailCount";
        _skipLevel = "Images/UI/SkipButton";
        // From here to _runvale the pictures lie directly in Images and not in Images/UI, as do
        // AlphaHalfButton and LikePageTitle below. A search and replace for the UI folder does not
        // reach them.
        _GameIcon = "Images/Character_Color";
        // A path to a picture, like its neighbours, and not the text to be shown, in spite of the
        // txt in its name.
        aboutTxt = "Images/AboutDescription";
        MoregamesTitle = "Images/MoregameTitle";
        _runvale = "Images/RunvaleTitle";
        _luckyWheel = "Images/UI/luckywheel";
        _luckyWheel_Bottom = "Images/UI/LuckyWheelBottom";
        _luckyWheel_SpinBtn = "Images/UI/LuckyWheel_Spin_btn";
        _luckyWheel_Home = "Images/UI/LuckyWheel_home";
        _GameOver_CoinCountVideo = "Images/UI/CoinScore2";
        _BlueGift = "Images/UI/DC_Gift_Blue";
        _OrangeGift = "Images/UI/DC_Gift_Orange";
        _RoseGift = "Images/UI/DC_Gift_Rose";
        _DC_ScrollBar = "Images/UI/DailyChallengeBar";
        _SmileGreen = "Images/UI/Smily_Green";
        _SmileRed = "Images/UI/Smily_Red";
        _Radio_On = "Images/UI/Radio_On";
        _Radio_Off = "Images/UI/Radio_Off";
        _Swipe_Trail = "Images/UI/swipe_Trail";
        _loadCircle = "Images/UI/loadcircle";
        // Each of the nine Eng_ paths from here on has a twin above whose file name lacks the
        // prefix, for example Eng_Abort_Ok and Abort_Ok. Nothing in this class chooses between the
        // twins, so the code that shows the picture has to, and a redesign should cover both.
        _Eng_Abort_Cancel = "Images/UI/Eng_Abort_Cancel";
        _Eng_Abort_Ok = "Images/UI/Eng_Abort_Ok";
        _Eng_AskfriendsBtn = "Images/UI/Eng_AskfriendsBtn";
        _Eng_BustedBadge = "Images/UI/Eng_BustedBadge";
        _Eng_GetFreeBtn = "Images/UI/Eng_GetFreeBtn";
        _Eng_MenuBg = "Images/UI/Eng_MenuBg";
        _Eng_new = "Images/UI/Eng_new";
        _Eng_saveMeWatchvideo = "Images/UI/Eng_saveMeWatchvideo";
        _Eng_Shop_Tabs = "Images/UI/Eng_Shop_Tabs";
        AlphaHalfButton = "Images/Coinscorebg";
        LikePageTitle = "Images/LikeUs";
        fbInvite = "Images/UI/F_Invite";
        mailCheckBox = "Images/UI/CheckBox";
        mailCheckMarkBox = "Images/UI/Checkmark";
        map_ScoreBoard = "Images/UI/Scoredock";
        _gpluse_Signin_Btn = "Images/UI/gplus_sign_btn";

        // 8
        Font_TitanOne = "Fonts/TitanOne-Regular";
        Font_Nunito = "Fonts/Nunito-Regular";
        Font_Jellee_Roman = "Fonts/Jellee-Roman";
        // The font's resource name contains a space, and so does that of Font_TTMasters. Both have
        // to be passed on unchanged.
        Font_nulshock = "Fonts/nulshock bd";
        Font_Nunito_Bold = "Fonts/Nunito-Bold";
        Font_TakeYour = "Fonts/TakeYourClothesOffWhenYouDance";
        Font_alpha_echo = "Fonts/alpha_echo";
        Font_alpha_echo_1 = "Fonts/alpha_echo_1";
        Font_TTMasters = "Fonts/TT Masters DEMO Black";
        Font_chelaOne = "Fonts/ChelaOne-Regular";
        // Field and resource differ here: the font asked for is LED. A search of the font folder
        // for the field's name finds nothing.
        Font_SevenSegment = "Fonts/LED";
        Font_LemonR = "Fonts/Lemon-Regular";
        AudioClipsPath = "Audio/";
        // A name prefix and not a folder, in contrast to AudioClipsPath above. With 4 appended it
        // gives Audio/CoinSounds/Coin_4, so a slash must not be put in between.
        AudioClipsPath_Coins = "Audio/CoinSounds/Coin_";

        // 9
        nFBLoginLife = 5; nFBInviteLife = 2; nFBShareLife = 2; nWhatsappShareLife = 1; nTwitterShareLife = 1;
        nSMSShareLife = 1; nInstaShareLife = 1; nMailShareLife = 1;
        // The texts have to follow the reward numbers above, since on the first run an earlier
        // conversion would read 0. The invariant culture keeps the result independent of the
        // device's regional settings; here the reward 2 becomes the text "2".
        fbText = nFBShareLife.ToString(System.Globalization.CultureInfo.InvariantCulture);
        whatsAppText = nWhatsappShareLife.ToString(System.Globalization.CultureInfo.InvariantCulture);
        instaText = nInstaShareLife.ToString(System.Globalization.CultureInfo.InvariantCulture);
        smsText = nSMSShareLife.ToString(System.Globalization.CultureInfo.InvariantCulture);
        mailText = nMailShareLife.ToString(System.Globalization.CultureInfo.InvariantCulture);
        twitterText = nTwitterShareLife.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The FB share wait equals that of the other channels but is a separate field, so changing
        // one does not move the other. The invite wait is half as long, 720 against 1440.
        dFBShareTime = 1440; dOtherShareTime = 1440; dFBInviteTime = 720;
        // The fb limit is not a multiple of the fb share reward: seven rewards of 2 make 14 and an
        // eighth makes 16, passing 15 without ever equalling it. Code that adds such rewards up
        // has to test for "at least" or cut the sum off, not test for equality.
        fbMaxShareLife = 15; twitterMaxShareLife = 9; instaMaxShareLife = 10; whatsappMaxShareLife = 5; mailMaxShareLife = 6; msgMaxShareLife = 5;

        // 10: empty until a language is chosen, except the race messages
        StoreLableName = "";
        // Assigning the texts here keeps them from being null before a language is selected, so
        // code that joins or measures them early does not fail. A new text needs three places: its
        // declaration, a line in this block and the language selection. A repeated reset clears
        // the texts, after which the language has to be selected again.
        ComboLableName = "";
        BoostLableName = "";
        FreeLableName = "";
        Complete5Levels = "";
        New = "";
        GetXCoins = "";
        Mail = "";
        LuckyWheel = "";
        Spin = "";
        HomeScreen_MissionLableName = "";
        HomeScreen_ChaseLableName = "";
        HS_Shop_Name = "";
        HS_Fconnect_Name = "";
        HS_Menu_Name = "";
        Music = "";
        Sound = "";
        Settings = "";
        MailBox = "";
        SendLife = "";
        AllShare = "";
        AskLife = "";
        Notification = "";
        RestorePurchase = "";
        FbConnect = "";
        FbLogOut = "";
        EditName = "";
        AskFriends = "";
        GetFree = "";
        Ask = "";
        Accept = "";
        CheckAll = "";
        LoginFBContinue = "";
        Facebook = "";
        Leaderboard = "";
        Friends = "";
        World = "";
        Topchase = "";
        Caught = "";
        Retry = "";
        Attempt = "";
        NoInternet = "";
        CheckConnection = "";
        RemainingLives = "";
        NoMoreLives = "";
        Youwillget = "";
        Loading = "";
        AskedLife = "";
        SentLife = "";
        HighScore = "";
        ConnectionFailed = "";
        NoNewMsgs = "";
        InviteAndAsk = "";
        EmptyFriendList = "";
        Get1Life = "";
        Get2Lives = "";
        Processing = "";
        LifeAdded = "";
        CoinAdded = "";
        LifeFull = "";
        GetFreeCoins = "";
        Ready = "";
        SuperAgile = "";
        MoreStamina = "";
        Champion = "";
        SpecialOne = "";
        Mercurial = "";
        Gifted = "";
        ThiefBuster = "";
        Classic = "";
        Athletic = "";
        RoboChaser = "";
        Later = "";
        RemoveAds = "";
        Yes = "";
        No = "";
        ShareOnFB = "";
        AcceptNextScreen = "";
        NotEnoughKeys = "";
        // Inside this class the simple name Time means this text, and the same goes for Message,
        // Update or Distance. A type of the same name would have to be written with its namespace
        // here.
        Time = "";
        Distance = "";
        Score = "";
        MissionFailed = "";
        Skip = "";
        Meters = "";
        OK = "";
        Cancel = "";
        TotalScore = "";
        Tap = "";
        NickName = "";
        Click = "";
        Achievement = "";
        Share = "";
        MoreGames = "";
        About = "";
        ChaseUnlock = "";
        Play = "";
        GrabOffer = "";
        MoreOffer = "";
        GetMore = "";
        ConnectAndEarn = "";
        InviteMore = "";
        Connect = "";
        Invite = "";
        GetFreeLives = "";
        LearnChase = "";
        ThrowBottle = "";
        KickBall = "";
        CatchRobber = "";
        CollectBelowObjects = "";
        FindWord = "";
        GoForIt = "";
        ComeBack = "";
        MapToItem = "";
        MapToCompanion = "";
        JumpHurdles = "";
        SlideObstacles = "";
        CollectObjects = "";
        AreYouSure = "";
        AreYouLeave = "";
        Quit = "";
        Resume = "";
        Paused = "";
        SaveMe = "";
        WatchVideo = "";
        RateYourExp = "";
        ProvideReason = "";
        Send = "";
        Feedback = "";
        To = "";
        Subject = "";
        Message = "";
        ThanksForPlaying = "";
        MomentToRateUs = "";
        AppreciateYourReviews = "";
        ImprovingThisGame = "";
        Like = "";
        RateIt = "";
        BottleAvailability = "";
        BallAvailability = "";
        HealthBooster = "";
        MegaHealthBooster = "";
        ScoreMultiplier = "";
        Coin2XDuration = "";
        Coin3XDuration = "";
        MagnetDuration = "";
        ShieldDuration = "";
        IncreasesByPercent = "";
        HealthIncreases = "";
        ScoreMultiply = "";
        Coins2X_Duration = "";
        Coins3X_Duration = "";
        MagnetDurationIncreases = "";
        ShieldDurationIncreases = "";
        Tst_FreeLives = "";
        Tst_SendFailed = "";
        Tst_SendSuccess = "";
        Tst_RequestSent = "";
        Tst_RequestFailed = "";
        Tst_ConnectedFB = "";
        Tst_LogoutSuccess = "";
        Tst_LoginFailed = "";
        NewVersion = "";
        Update = "";
        SorryNotAdequate = "";
        ChangeToLow = "";
        SpinsAvailable = "";
        Coins = "";
        Keys = "";
        Lives = "";
        Complete10Mission = "";
        Day = "";
        DailyChallenges = "";
        ComeLaterDailyChallenge = "";
        Claim = "";
        Me = "";
        WhatsAppNotInstall = "";
        Languages = "";
        Life = "";
        WrongDirection = "";
        Slow = "";
        NotEnoughCoins = "";
        NoVideoAvailable = "";
        SwipeUp = "";
        SwipeDown = "";
        SwipeRight = "";
        SwipeLeft = "";
        DemoTap = "";
        OutOfEnergy = "";
        TimeUp = "";
        DistanceExceed = "";
        AwesomeGameLetsPlay = "";
        PlayerNotSignedIn = "";
        RobbersEscapedJail = "";
        NewMissionsAwaitingYou = "";
        PlayUniqueMissionByExploringTown = "";
        RobbersEscapedCatchThem = "";
        LivesRefilledPlayNow = "";
        // The ten titles from here to WorldChampion are as many as sLeagueName has slots. That
        // array is not built from these fields in this class, so it does not follow them: whoever
        // sets the titles has to fill or refresh it as well.
        OnTrial = "";
        Rookie = "";
        RunnerTrainee = "";
        ProRunner = "";
        AgileSprinter = "";
        VeteranCatcher = "";
        // A separate text from ThiefBuster above. The two may read alike in a language, but
        // setting one does not set the other.
        ThiefBuster_MP = "";
        MasterChaser = "";
        ChaseLegend = "";
        WorldChampion = "";
        Completed = "";
        Playing = "";
        WaitingForPlayers = "";
        GameEndsIn = "";
        GameFinished = "";
        Points = "";
        Complete = "";
        LevelsFor = "";
        MultiPlayer = "";
        Avatars = "";
        Level = "";
        Complete99LevelsFor = "";
        Reward = "";
        Wait = "";
        Exit = "";
        PleaseWaitForCollect = "";
        HundredToPlay = "";
        ConnectionLost = "";
        MissionAborted = "";
        // These five texts and MP_Failed below are readable English from the start, so a lost
        // connection or a failed join can be reported before a language has been selected. If the
        // selection does not assign one of them, the English wording remains.
        sMatchDraw = "Match Draw";
        sAllSeatFilled = "All multiplayer seats filled,please try after a while";
        str_YouName = "*You*";
        NetWorkDisconnected = "Disconnected! Please check Your Internet Connection";
        JoiningTimeout = "Network slow!Please try after a while";
        MP_Left = "";
        MP_DisconnectedPleaseCheck = "";
        Complete99MissionToPlayMP = "";
        AllRoomsFilled = "";
        Winner = "";
        RunnerUp = "";
        NoPlayerFound = "";
        MP_Failed = "Failed";
        MP_FetchingResults = "";
        MP_Joined = "";
        MP_Name = "";
        MP_Points = "";
        MP_ServiceUnderMaintenance = "";
        WaitingForOtherScore = "";
        StageUp = "";
        MultiPlayerGameUnlocked = "";
        DailyChallengesUnlocked = "";
        Need = "";
        ChallengesHomeScreenLableAlone = "";
        Rank = "";
        Recommended = "";
        CollectAvatars = "";
        GetLuckyWheelSpins = "";
        SuperValuePacks = "";
        RecommendedKeyPacks = "";
        RecommendedCoinPacks = "";
        RecommendedComboPacks = "";
        PopularKeyPacks = "";
        PopularCoinPacks = "";
        PopularComboPacks = "";
        OnlineLeague = "";
        LimitedTimeOffer = "";
        SuperValueOffers = "";
        SwiftSuzy = "";
        bigBob = "";
        OfferEndsIn = "";
        Off99Days = "";
        MultiPlayerSignIntoCompete = "";
        SignIn = "";
        Freetrial = "";
        // Differs from MP_Points only in the case of one letter. C# treats them as two fields, so
        // a language has to supply both, and a mistyped capital compiles without complaint and
        // shows the other text.
        Mp_Points = "";
        ExcitingMission = "";
        mission99Awaits = "";
        mission99AwaitsCompleteIt = "";
        PlayChase99 = "";
        PlayChase99XXXX = "";
        Notify_MultiplayerLeague = "";
        OnlineMpUnlocked = "";
        onlineMpUnlockedCompeteOnline = "";
        PlayOnlineMission = "";
        PlayOnlineMissionGet9999Points = "";
        LuckyWheelSpins = "";
        LuckyWheelFreeSpinAdd = "";
        LuckyWheelFreeSpinAddSpinNow = "";
        LuckyWheelSpinAvailable = "";
        LuckyWheelSpinAvailableSpinNow = "";
        DailyChallengeUnlocked = "";
        DailyChallengeUnlockedCompleteThem = "";
        ChaseNextRobber = "";
        OnlineMissions = "";
        Hs_SignIn = "";
        Rewarded = "";
        Days99Left = "";

        // 11
        nWAY_SEARCH_RADIUS = 5;
        HeroMinimumScale = 0.1f; HeroHeight = 0.487f; HeroWidth = 0.12f; AIPlayerHeight = 0.487f; AIPlayerWidth = 0.12f;
        // OBJMAXSIZE and the first three counts start at usable amounts. The static and dynamic
        // object counts start at 0, which makes them results to be filled in, not settings: a loop
        // bounded by either does nothing until then.
        OBJMAXSIZE = 250; nNoOfMovingObj = 4; nNoOfEnergyItems = 2; nNoOfSplPowers = 10; nNoOfStaticObj = 0; nNoOfDynamicObj = 0;

        // 12
        fInitRandValfrObjPlacing = 30f; fRandValFrObjPlacing = 1f; nConsValFrRandValSelection = 1;
        // Back to 0 with each reset, so that summing the probabilities again starts from nothing.
        // Adding to sums left over from an earlier run would count every entry twice.
        nSumOfProb_DynamicObj = 0; nSumOfProb_StaticObj = 0; nSumOfProb_CoinObj = 0; nSumOfProb_SplPowersObj = 0;
        nValfrStaticObjEnablingInPath = 0;
        // Three slots with value 0 and valid indexes 0 to 2. The array is new on each reset, so a
        // holder of the previous one no longer sees changes.
        nValArrForEachStaticObjEnableProbability = new int[3];
        nDynamicObj_PlacingProb = 30; nKick_Throw_AdjFactor = 1f;
        // A factor of 1 leaves a multiplied value as it is. The two nSplPow factors are int and
        // can move only in whole steps, from 1 to 2 or 0, while nKick_Throw_AdjFactor is a float
        // in spite of its n and can also take values such as 1.5.
        nVehicle_SelProb = 50; nSurpriseAI_SelProb = 90; nSplPowers_PlacingProb = 100; nSplPow_Pos_AdjFactor = 1; nSplPow_Neg_AdjFactor = 1;
        // Starts at 0, so by this number alone no coin is placed until it is raised. The coin
        // factors of group 1 are fractions. A product with one has to be brought to whole numbers
        // before it is stored here, as a cast of 0.65 gives 0.
        nCoin_PlacingProb = 0;

        // 13
        AI_dOffsetSwitchingTime = 30; AI_dStrtTimefrOffsetSwitchng = 0; AI_dTotHiddingTime = 5; AI_dStrtTimeFrAIPlayerHiding = 0;

        // 14
        useKeyLifeStartTime = 0f; useKeyTotLifeTime = 5f; fPauseScreenStrtTime = 0f; fSurviveScreenStrtTime = 0f;
        // The two countdowns have the same length, 3, but separate stamps and totals, so using a
        // key and resuming from a pause can be timed and tuned apart.
        fUseKeyCountDownStrtTime = 0f; fUseKeyCountDownTotTime = 3f; fResumeCountDownStartTime = 0f; fResumeCountDownTotTime = 3f;
        fLevelUpStartTime = 0f; fLevelUpAnimTotTime = 5f;

        // 15
        PartialObjPlacement_MaxStep = PlacementStepCount;
        // The working multiplier starts at 0, below its own Min of 1.0. It has to be set before it
        // is used as a factor, because a speed multiplied by 0 is 0.
        fGlobal_Spd_Multiplier = 0f; fGlobal_Spd_Multiplier_Min = 1.0f; fGlobal_Spd_Multiplier_Max = 1.6f; fGlobal_Spd_Multiplier_Interval = 300f;
        // The mission range of 0.65 to 1.25 lies on both sides of 1, so the value can slow down as
        // well as speed up. From the start value 0.85 there is 0.20 of room downwards and 0.40
        // upwards. fMission_Spd_Multiplier is a separate factor and starts neutral at 1.0.
        fDiffSpd_CurVal_Mission = 0.85f; fDiffSpd_MinVal_Mission = 0.65f; fDiffSpd_MaxVal_Mission = 1.25f; fMission_Spd_Multiplier = 1.0f;

        // 16
        ChasingRadius = 2.5f; ChasingTime = 30f; fChasingStrtTime = -5f; bChaseStrtd = false;
        // The outer level-up radius has to stay larger than the inner one. They start at 0.75 and
        // 0.5, which leaves a ring 0.25 wide between them; equal or swapped values would leave no
        // ring at all.
        fGapbtwChases = 15f; fLevelUpOuterRadius = 0.75f; fLevelUpInnerRadius = 0.5f;
        // The hero's acceleration radius is ten times the AI player's, 20 against 2, so exchanging
        // the two names by mistake changes the run a great deal while still compiling.
        fAccelerationRadius_AiPlayer = 2f; fAccelerationRadius_Hero = 20f; fRadius_heroStrtToChaseNewAiPlayer = 4f;

        // 17
        nCollItemPlacingProb = 100; fMinDistBtwCollectionItems = 1.0f; fMissionItemMissingProb = 0.2f; fChallengeItemCrossedProb = 0.5f;
        nZoneCount = 5; nDistBtwHero_MissionEndGate = 17; fLifeDecreasingTotTime = 0.5f;

        // 18
        nNoOfKeysToRevive = 1; nTotKeysCount = 3; nNoOfCollectedCoins = 0; nTotNoOfCoins = 100;

        // 19
        hero_purchase_id = ""; play_hero_idx = 0; nAnimation_Default_Spd = 1.1f;
        fMagnetPowerStartTime = 0f; fMagnetPowerTotTime = 10f; fMagnetPowerRadius = 2f;
        fCoin_2x_StartTime = 0f; fCoin_2x_TotTime = 10f; fCoin_3x_StartTime = 0f; fCoin_3x_TotTime = 10f;
        fInvisbleMode_StartTime = 0f; fInvisbleMode_TotTime = 10f;
        // Speeding up and slowing down have a window of 10 each and do not cancel each other here.
        // If one is to end the other, the code that starts a power has to see to it.
        fSpdInc_StartTime = 0f; fSpdInc_TotTime = 10f; fSpdDec_StartTime = 0f; fSpdDec_TotTime = 10f;
        splPowers_Chase_placedObj = new float[3, 3];
        // The common interval of 30 fits into the separate ones a whole number of times: 4 for
        // coin and shield, 6 for magnet. Counted from the same moment, the common and a separate
        // interval can therefore fall due together.
        splPowers_Chase_LastPlacedTime = 0f; splPowers_Chase_Interval = 30f; Interval_Coin = 120f; Interval_Magnet = 180f; Interval_Shield = 120f;

        // 20
        fDist_GroundTo_HeroHead = 0.42f;
        // Ten slots here and 13 for the heroes, each valid from index 0 to one less than the
        // count. Adding a character means raising the number first, since an array does not grow
        // and writing to slot 10 here would throw.
        AIPlayer_FacePicx = EmptyTexts(10);
        Hero_FacePicx = EmptyTexts(13);
        GAME_TO_REAL_WORLD_DIST_MULTIPLIER = 2.2f; INITIAL_DISTGAP_BTW_HERO_ENEMY = 0f;
        // Kick and throw counts are two separate arrays of ten zeros. Where one index is used for
        // both, their lengths have to be changed together.
        Wanted_Kick_Count = new int[10];
        Wanted_Throw_Count = new int[10];
        fWF_OriginalCharPlacedTime = 0f;
        nUpgrade_CurState = new int[9];
        // The score multiplier starts at 1 and so leaves a score unchanged. The four float
        // multipliers after it start at 0, so a plain product with one of them is 0 until it has
        // been set.
        Multiplier_Score = 1;
        Multiplier_MedPlus = 0f; Multiplier_MedKit = 0f; Multiplier_Ball = 0f; Multiplier_Bottle = 0f;
        // Twenty made-up names: two first words, each with the same ten second words. Index 13 is
        // the fourth name of the second block, QuickComet. The first words do not occur in the
        // mission list, so no name is in both lists.
        CHASE_GLOBAL_VIRTUAL_NAMES = new[]
        {
            "SwiftFox", "SwiftHawk", "SwiftTiger", "SwiftComet", "SwiftRider", "SwiftRacer", "SwiftBolt", "SwiftWolf",
            "SwiftFalcon", "SwiftJet", "QuickFox", "QuickHawk", "QuickTiger", "QuickComet", "QuickRider", "QuickRacer",
            "QuickBolt", "QuickWolf", "QuickFalcon", "QuickJet",
        };
        // One hundred names: ten first words, each with the ten second words in the same order.
        // The index is block times ten plus place, so 23 is TurboComet, block 2 and place 3. Keep
        // the full grid when editing, or code that relies on the length of 100 reads past the end.
        MISSION_GLOBAL_VIRTUAL_NAMES = new[]
        {
            "RapidFox", "RapidHawk", "RapidTiger", "RapidComet", "RapidRider", "RapidRacer", "RapidBolt", "RapidWolf",
            "RapidFalcon", "RapidJet", "DashFox", "DashHawk", "DashTiger", "DashComet", "DashRider", "DashRacer",
            "DashBolt", "DashWolf", "DashFalcon", "DashJet", "TurboFox", "TurboHawk", "TurboTiger", "TurboComet",
            "TurboRider", "TurboRacer", "TurboBolt", "TurboWolf", "TurboFalcon", "TurboJet", "BlazeFox", "BlazeHawk",
            "BlazeTiger", "BlazeComet", "BlazeRider", "BlazeRacer", "BlazeBolt", "BlazeWolf", "BlazeFalcon", "BlazeJet",
            "SonicFox", "SonicHawk", "SonicTiger", "SonicComet", "SonicRider", "SonicRacer", "SonicBolt", "SonicWolf",
            "SonicFalcon", "SonicJet", "ZippyFox", "ZippyHawk", "ZippyTiger", "ZippyComet", "ZippyRider", "ZippyRacer",
            "ZippyBolt", "ZippyWolf", "ZippyFalcon", "ZippyJet", "NimbleFox", "NimbleHawk", "NimbleTiger", "NimbleComet",
            "NimbleRider", "NimbleRacer", "NimbleBolt", "NimbleWolf", "NimbleFalcon", "NimbleJet", "BraveFox", "BraveHawk",
            "BraveTiger", "BraveComet", "BraveRider", "BraveRacer", "BraveBolt", "BraveWolf", "BraveFalcon", "BraveJet",
            "LuckyFox", "LuckyHawk", "LuckyTiger", "LuckyComet", "LuckyRider", "LuckyRacer", "LuckyBolt", "LuckyWolf",
            "LuckyFalcon", "LuckyJet", "SharpFox", "SharpHawk", "SharpTiger", "SharpComet", "SharpRider", "SharpRacer",
            "SharpBolt", "SharpWolf", "SharpFalcon", "SharpJet",
        };
        REWARD_VIDEO_TOTAL_TIME = 3;
        LIFE_DECREASE_MIN_TIME = 30f;
        isButtonClicked = false;
        // Swapping in empty arrays also releases the pictures of an earlier screen, which a static
        // array would otherwise keep reachable for as long as the game runs. Loops over them
        // simply do nothing until new arrays are assigned.
        CanvasBringBack = Array.Empty<Image>();
        CanvasCollectionImg = Array.Empty<Image>();
        // The picture names are reset together with the Image arrays above, so that names from an
        // earlier mission are not paired with pictures of a new one.
        collectionItemsImg = Array.Empty<string>();
        BringBackItemsImg = Array.Empty<string>();
        sLeagueName = EmptyTexts(10);
    }

    /// <summary>
    /// Makes an array whose slots can be read as text at once, which the face pictures and league
    /// names need before they are filled. Each call returns a new array, so the callers never share
    /// slots. A count of 0 gives an empty array, and a negative one throws.
    /// </summary>
    static string[] EmptyTexts(int count)
    {
        var texts = new string[count];
        // A new string array holds null in each slot, so this step is what makes an early read of
        // a slot's length work. The slots all point to the same empty string, which does no harm
        // because strings cannot be changed; filling a slot later replaces only that reference.
        Array.Fill(texts, "");
        return texts;
    }
}
