namespace StreetChase.Game;

// The class-wide resets of every class, in the order of the classes' full names (a test checks
// the list against every ResetStatics the assembly declares). Listed, not looked up: a native
// build reads a type's methods slowly, and looking them up was a twelfth of its start-up.
public static partial class GameStatics
{
    static Action[] Listed() =>
    [
        CanMultiPlayerGameQuitScript.ResetStatics,
        CanvasManager.ResetStatics,
        ChaseEndManager.ResetStatics,
        DailyChallengeScreenEvents.ResetStatics,
        GameIntro.ResetStatics,
        GameWorldOptions.ResetStatics,
        HomeScreenManager.ResetStatics,
        HuaweiManager.ResetStatics,
        LeaderBoardAlert.ResetStatics,
        LoginManager.ResetStatics,
        MP_ConnectioLost.ResetStatics,
        MP_GameOverCanvasScript.ResetStatics,
        MP_LeaderboardCanvasScript.ResetStatics,
        MP_RoomService.ResetStatics,
        MailBoxCanvasScript.ResetStatics,
        MapAPI.ResetStatics,
        MapLevelCamMove.ResetStatics,
        MapScreenManager.ResetStatics,
        MenuScreenManager.ResetStatics,
        ..MenuScreenManager.NestedResets(),
        MissionEndManager.ResetStatics,
        MissionInfoScript.ResetStatics,
        NickNameScreenManager.ResetStatics,
        NoMoreLives.ResetStatics,
        PMH_AIPlayer.ResetStatics,
        PMH_AnimStatesCntrler.ResetStatics,
        PMH_Assets.ResetStatics,
        PMH_BezierAnimation.ResetStatics,
        PMH_CamFollow.ResetStatics,
        PMH_CoinAnimation.ResetStatics,
        PMH_CollectionAnim.ResetStatics,
        PMH_Constants.ResetStatics,
        PMH_EnergyItemCollision.ResetStatics,
        PMH_FileReading.ResetStatics,
        ..PMH_GameView.NestedResets(),
        PMH_Hero.ResetStatics,
        ..PMH_Hero.NestedResets(),
        PMH_LeaderboardAchievements.ResetStatics,
        PMH_LuckyWheel.ResetStatics,
        ..PMH_LuckyWheel.NestedResets(),
        PMH_MP_NetworkManager.ResetStatics,
        ..PMH_MP_NetworkManager.NestedResets(),
        PMH_MP_NetworkManager.ResultTexts.ResetStatics,
        ..PMH_MP_Timer.NestedResets(),
        PMH_MovingObjPlacing.ResetStatics,
        ..PMH_MultiplayerManager.NestedResets(),
        PMH_ObjPlacing.ResetStatics,
        PMH_Objects.ResetStatics,
        PMH_OnlineServices.ResetStatics,
        ..PMH_PathInfo.NestedResets(),
        PMH_PlacementTally.ResetStatics,
        PMH_Preference.ResetStatics,
        PMH_RateIt.ResetStatics,
        PMH_SurpriseAIplayer.ResetStatics,
        PauseAlertScript.ResetStatics,
        PendingOperation.ResetStatics,
        PickupAnimScript.ResetStatics,
        SaveMeScript.ResetStatics,
        SendLifeCanvasScript.ResetStatics,
        SettingsScreenManager.ResetStatics,
        ShopScreenManager.ResetStatics,
        StartUpAlerts.ResetStatics,
        TutorialHandTapScript.ResetStatics,
#if DEBUG
        spriteTesting.ResetStatics,
#endif
    ];
}

public partial class MenuScreenManager
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        OfferStatics.ResetStatics,
    ];
}

public partial class PMH_GameView
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        AdStatics.ResetStatics,
        AppRequestStatics.ResetStatics,
        BringBackAlertStatics.ResetStatics,
        CanvasStatics.ResetStatics,
        CarouselStatics.ResetStatics,
        ChaseFactorStatics.ResetStatics,
        ControllerCreationStatics.ResetStatics,
        FeedStoryStatics.ResetStatics,
        FrameStatics.ResetStatics,
        LanguageStatics.ResetStatics,
        LeaderboardStatics.ResetStatics,
        MenuCharacterStatics.ResetStatics,
        PickupSlotStatics.ResetStatics,
        PurchaseStatics.ResetStatics,
        RaceDeveloperStatics.ResetStatics,
        RaceDisplayStatics.ResetStatics,
        RaceEntryStatics.ResetStatics,
        RaceGroupStatics.ResetStatics,
        RaceLobbyStatics.ResetStatics,
        RaceResultStatics.ResetStatics,
        RaceRowStatics.ResetStatics,
        RaceTimerStatics.ResetStatics,
        RandomFallback.ResetStatics,
        RemoteConfigStatics.ResetStatics,
        ResultRingStatics.ResetStatics,
        ResultScreenStatics.ResetStatics,
        RobberDisplayStatics.ResetStatics,
        RunEndDisplayStatics.ResetStatics,
        RunEndFieldStatics.ResetStatics,
        RunFlowStatics.ResetStatics,
        RunSetUpDisplayStatics.ResetStatics,
        ScreenButtonStatics.ResetStatics,
        ScreenModeStatics.ResetStatics,
        SharingStatics.ResetStatics,
        ShopTimerStatics.ResetStatics,
        SocialStatics.ResetStatics,
#if DEBUG
        TesterPanelStatics.ResetStatics,
#endif
        WidgetKitStatics.ResetStatics,
    ];
}

public partial class PMH_Hero
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        CamHistoryStatics.ResetStatics,
        RaceSetUpStatics.ResetStatics,
        SecondStageStatics.ResetStatics,
    ];
}

public partial class PMH_LuckyWheel
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        ActiveStatics.ResetStatics,
    ];
}

public partial class PMH_MP_NetworkManager
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        MatchmakingStatics.ResetStatics,
    ];
}

public partial class PMH_MP_Timer
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        TimerStatics.ResetStatics,
    ];
}

public partial class PMH_MultiplayerManager
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        BehaviourStatics.ResetStatics,
        CreationStatics.ResetStatics,
        RaceStartStatics.ResetStatics,
    ];
}

public partial class PMH_PathInfo
{
    /// <summary>The resets of the class-wide state kept in nested classes, in the order of their names.</summary>
    internal static Action[] NestedResets() =>
    [
        PlacementCounterStatics.ResetStatics,
        RowFieldStatics.ResetStatics,
    ];
}
