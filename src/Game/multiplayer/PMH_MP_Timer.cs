using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race clock, and leaving a race at once.</summary>
public partial class PMH_MP_Timer : MP_RoomCallbacksBehaviour
{
    /// <summary>The race time is up.</summary>
    public bool bGamefinish;

    /// <summary>Ends this player's race at once and opens the race screen.</summary>
    public static void CanMpGameQuit()
    {
        var manager = PMH_GameView.pMultiplayerManager;
        int score = manager?.pMultiplyerData?.MP_PlayerScore ?? 0;
        PMH_GameView.MultiplayerGameoverEvent(score, MP_GameOverOpt.Times_Up);
        if (manager != null) manager.bGameOverAnimFinished = true;
        manager?.LeaveRaceRoom();
        PMH_MP_NetworkManager.players.Clear();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
    }
}

public partial class PMH_GameView
{
    /// <summary>The race clock while a race runs; null otherwise.</summary>
    public static PMH_MP_Timer? pMP_timer;

    static class RaceTimerStatics
    {
        internal static void ResetStatics() => pMP_timer = null;
    }
}
