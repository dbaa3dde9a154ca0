namespace StreetChase.Game;

/// <summary>The rendering quality the hero keeps from the frame rate the phone reaches.</summary>
public partial class PMH_Hero
{
    /// <summary>Recomputes the quality mode from the average frame rate of the finished run.</summary>
    [Pending("frame-rate quality modes")]
    public void FpsBased3dModelUsage_Calc() => PendingOperation.Called();
}
