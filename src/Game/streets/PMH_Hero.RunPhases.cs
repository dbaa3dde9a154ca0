namespace StreetChase.Game;

/// <summary>The run phases after the live run, and the operations the live run hands to later work.</summary>
public partial class PMH_Hero
{
    /// <summary>A frame of the ended run: the catch finish, success, crash, revive offer and results.</summary>
    [Pending("end of a run")]
    public void EndOfRunFrame() => PendingOperation.Called();

    /// <summary>A frame of the wait while the next robber picks up the stolen bag.</summary>
    [Pending("end of a run")]
    public void BagPickUpWaitFrame() => PendingOperation.Called();

    /// <summary>The back key: pauses a run, closes pop-ups.</summary>
    [Pending("pause, resume and key revive")]
    public void AndroidMobileButtonEvents() => PendingOperation.Called();

    /// <summary>Times and launches the kick of the ball within reach.</summary>
    [Pending("kicking and throwing")]
    public void kickObjects() => PendingOperation.Called();

    /// <summary>Picks up the bottle within reach.</summary>
    [Pending("kicking and throwing")]
    public void pickingThrowObjects() => PendingOperation.Called();
}
