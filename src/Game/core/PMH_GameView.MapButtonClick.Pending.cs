namespace StreetChase.Game;

/// <summary>The map's callback for a touched level button.</summary>
public partial class PMH_GameView
{
    /// <summary>A level button of the map was touched: its level's briefing opens.</summary>
    [Pending("run-flow buttons")]
    public void buttonClickPoint(int level) => PendingOperation.Called();
}
