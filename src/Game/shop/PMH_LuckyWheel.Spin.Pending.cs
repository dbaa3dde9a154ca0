namespace StreetChase.Game;

/// <summary>The wheel's spin, ticked by the controller's frame.</summary>
public partial class PMH_LuckyWheel
{
    /// <summary>One frame of the wheel's spin: slow-down by state, its texts, the stop and the prize.</summary>
    [Pending("lucky wheel spin")]
    public void wheelRotationSpdDataSel() => PendingOperation.Called();
}
