namespace StreetChase.Game;

public partial class PMH_MovingObjPlacing
{
    /// <summary>Destroys the spawned moving vehicles.</summary>
    [Pending("object pools and spawning")]
    public static void MovObjDestruction() => PendingOperation.Called();
}
