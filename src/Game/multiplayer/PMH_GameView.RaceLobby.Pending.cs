namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>Enters the race lobby (screen mode 23) with a fresh race manager.</summary>
    [Pending("race lobby")]
    public void MultiplayerButtonEvent() => PendingOperation.Called();
}

public partial class PMH_GameView
{
    /// <summary>PLAY in the race lobby: the fee, the room size, the search and the room clock.</summary>
    [Pending("race entry")]
    public void MultiplayerPlayBtn_Event() => PendingOperation.Called();

    /// <summary>Leaves the race lobby for home: the race screens cleared, the connection closed.</summary>
    [Pending("race entry")]
    public void MultiplayerBackButtonEvent() => PendingOperation.Called();
}
