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
}
