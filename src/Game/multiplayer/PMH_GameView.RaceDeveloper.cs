using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race's developer hooks: the level the developer race plays and the standings' score triggers.</summary>
public partial class PMH_GameView
{
    /// <summary>The level number the developer race plays; the tester overlay edits it.</summary>
    public static int nLevelnum = 5;

    static class RaceDeveloperStatics
    {
        internal static void ResetStatics() => nLevelnum = 5;
    }

#if DEBUG
    // Score triggers of the tester overlay: racer k of the standings gains 1000 in a chase, 1 otherwise.
    public static void PlayerAnim1() => RaiseRacerScore(0);
    public static void PlayerAnim2() => RaiseRacerScore(1);
    public static void PlayerAnim3() => RaiseRacerScore(2);
    public static void PlayerAnim4() => RaiseRacerScore(3);
    public static void PlayerAnim5() => RaiseRacerScore(4);
    public static void PlayerAnim6() => RaiseRacerScore(5);

    static void RaiseRacerScore(int k)
    {
        var players = PMH_MP_NetworkManager.players;
        // A room with fewer racers has no row to raise.
        if (k >= players.Count || players[k] is not { } racer) return;
        racer.score += pHero?.nGameMode == (int)GameModeType.GMT_EndlessRun ? 1000 : 1;
    }

    /// <summary>The room as the tester panel shows it: name, racers of the room size, open or closed.</summary>
    public static string RoomDescription(MP_Room? room) => room == null ? "" :
        room.Name + " " + room.PlayerCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/"
        + room.MaxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture) + (room.IsOpen ? " open" : " closed");

    /// <summary>The tester's room panel: the room, a race start at once ("Bottle") and a disconnect.</summary>
    public static void draw_MultiPlayerScreen()
    {
        Gui.Label(new Rect(10, 10, 120, 30), "Room : " + RoomDescription(MP_RoomService.CurrentRoom));
        var mp = pMultiplayerManager;
        float w = PMH_UIcommonFunc.ScaleX(30), h = PMH_UIcommonFunc.ScaleY(30);
        if (Gui.Button(new Rect(PMH_UIcommonFunc.ScaleX(280), PMH_UIcommonFunc.ScaleY(350), w, h), "Bottle")) mp?.StartMP_Game();
        if (Gui.Button(new Rect(PMH_UIcommonFunc.ScaleX(280), PMH_UIcommonFunc.ScaleY(420), w, h), "Disconnect")) mp?.disconnect();
    }
#endif
}
