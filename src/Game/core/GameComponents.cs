using System.Runtime.CompilerServices;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The game's concrete component types, given to the engine when the assembly loads so object
/// tree files find them by name without reading every type the assembly defines (a test checks the
/// list against the assembly's types).
/// </summary>
static class GameComponents
{
#pragma warning disable CA2255 // the game's own assembly, loaded by every host and test that plays it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void List() => ComponentTypes.List(typeof(GameComponents).Assembly, All());

    internal static Type[] All() =>
    [
        typeof(AchievementAlertScript),
        typeof(AiFacesAnim),
        typeof(AllShareScreenManager),
        typeof(AskFriendsCanvasScript),
        typeof(ButtonEventsCanvas),
        typeof(CanMultiPlayerGameQuitScript),
        typeof(CanvasButtonAnimation),
        typeof(ChaseEndManager),
        typeof(ChaseTapToContinue),
        typeof(CountDownAnimation),
        typeof(DailyChallengeScreenEvents),
        typeof(DistanceExceededScript),
        typeof(GameIntro),
        typeof(GetBounds),
        typeof(HomeScreenManager),
        typeof(HuaweiManager),
        typeof(LeaderBoardAlert),
        typeof(LoadingScreen),
        typeof(LoginManager),
        typeof(LuckyWheelCanvasScript),
        typeof(MP_ConnectioLost),
        typeof(MP_ExitAlert),
        typeof(MP_GameOverCanvasScript),
        typeof(MP_LeaderboardCanvasScript),
        typeof(MailBoxCanvasScript),
        typeof(MapScreenManager),
        typeof(MenuScreenManager),
        typeof(MissionEndManager),
        typeof(MissionInfoScript),
        typeof(MoreGamesCanvasScript),
        typeof(NickNameScreenManager),
        typeof(NoMoreLives),
        typeof(PMH_AIPlayer),
        typeof(PMH_AIPlayerAnimStateCtrl),
        typeof(PMH_AnimStatesCntrler),
        typeof(PMH_CamControl),
        typeof(PMH_CamFollow),
        typeof(PMH_CoinRotation),
        typeof(PMH_CollectionAnim),
        typeof(PMH_EnergyItemCollision),
        typeof(PMH_GameView),
        typeof(PMH_Hero),
        typeof(PMH_KickObjects),
        typeof(PMH_LuckyWheel),
        typeof(PMH_MP_NetworkManager),
        typeof(PMH_MP_Timer),
        typeof(PMH_MovingObjPlacing),
        typeof(PMH_ObjBouncing),
        typeof(PMH_ObjPlacing),
        typeof(PMH_Rotation_X_axis),
        typeof(PMH_SurpriseAIplayer),
        typeof(PMH_ThrowObjects),
        typeof(PauseAlertScript),
        typeof(PickupAnimScript),
        typeof(PowerUpAnimHandler),
        typeof(RacePlayerScores),
        typeof(RateItAlert),
        typeof(SQL_MultiplayerData),
        typeof(SaveMeScript),
        typeof(SendLifeCanvasScript),
        typeof(SettingsScreenManager),
        typeof(ShopScreenManager),
        typeof(SmoothFollow2),
        typeof(StartUpAlerts),
#if DEBUG
        typeof(TestingScript),
#endif
        typeof(ToastScript),
        typeof(TutorialHandTapScript),
        typeof(gestures_mocap_01_follow_player),
        typeof(gestures_mocap_02_follow_player),
#if DEBUG
        typeof(spriteTesting),
#endif
    ];
}
