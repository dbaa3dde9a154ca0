namespace StreetChase.Game;

/// <summary>Spawning from the pools and removal from the street, which the object-pool work builds.</summary>
public partial class PMH_ObjPlacing
{
    /// <summary>Removes every dynamic object from the street.</summary>
    [Pending("object pools and spawning")]
    public static void objDestruction() => PendingOperation.Called();

    /// <summary>Shows one pooled object per dynamic record, at its place.</summary>
    [Pending("object pools and spawning")]
    public static void objPlaceAtRuntime(List<PMH_ObjInfo> list) => PendingOperation.Called();

    /// <summary>Parks and hides the pooled coins.</summary>
    [Pending("object pools and spawning")]
    public static void Coin_Destruction() => PendingOperation.Called();

    /// <summary>Shows a pooled coin per coin record.</summary>
    [Pending("object pools and spawning")]
    public static void Coin_Placing(List<PMH_ObjInfo> list) => PendingOperation.Called();

    /// <summary>Staggered turning of the shown coins.</summary>
    [Pending("object pools and spawning")]
    public static void Rotation_Coin() => PendingOperation.Called();

    /// <summary>Staggered turning of the spawned mission items.</summary>
    [Pending("object pools and spawning")]
    public static void Rotate_CollectionItems_Coins() => PendingOperation.Called();

    /// <summary>Destroys the spawned mission items.</summary>
    [Pending("object pools and spawning")]
    public static void collectionItemsDestruction() => PendingOperation.Called();

    /// <summary>Spawns one object per mission-item record.</summary>
    [Pending("object pools and spawning")]
    public static void CollectionItemPlacing(List<PMH_ObjInfo> list) => PendingOperation.Called();

    /// <summary>Respawns the special powers of the list.</summary>
    [Pending("object pools and spawning")]
    public static void splPowersPlacing(List<PMH_ObjInfo> list) => PendingOperation.Called();

    /// <summary>Destroys the spawned special powers and their glow markers.</summary>
    [Pending("object pools and spawning")]
    public static void splPowersobjDestruction() => PendingOperation.Called();

    /// <summary>Destroys the glow markers.</summary>
    [Pending("object pools and spawning")]
    public static void glowObjDestruction() => PendingOperation.Called();
}
