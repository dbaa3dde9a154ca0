namespace StreetChase.Game;

/// <summary>The run phases after the live run, and the operations the live run hands to later work.</summary>
public partial class PMH_Hero
{
    /// <summary>Times and launches the kick of the ball within reach.</summary>
    [Pending("kicking and throwing")]
    public void kickObjects() => PendingOperation.Called();

    /// <summary>Picks up the bottle within reach.</summary>
    [Pending("kicking and throwing")]
    public void pickingThrowObjects() => PendingOperation.Called();
}
