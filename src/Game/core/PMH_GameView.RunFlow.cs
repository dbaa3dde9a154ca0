namespace StreetChase.Game;

/// <summary>The controller's run-flow buttons: pausing, reviving and the map.</summary>
public partial class PMH_GameView
{
    /// <summary>Pauses the run (the back key and the application pause).</summary>
    [Pending("run-flow buttons")]
    public void pauseButtonEvents() => PendingOperation.Called();

    /// <summary>Revives the hero: with keys when bKey is set, else after a rewarded video.</summary>
    [Pending("run-flow buttons")]
    public void UsekeyButEvent(bool bKey) => PendingOperation.Called();

    /// <summary>Builds the map's level buttons and clears the run's placed objects.</summary>
    [Pending("run-flow buttons")]
    public void loadMapButtons() => PendingOperation.Called();

    /// <summary>The revive offer closed without a revive: the run ends as failed.</summary>
    [Pending("run-flow buttons")]
    public void surviveCloseButEvents() => PendingOperation.Called();
}
