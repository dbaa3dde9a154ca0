namespace StreetChase.Game;

/// <summary>The coins' look while a coin power runs, which the spawning work builds.</summary>
public partial class PMH_ObjPlacing
{
    /// <summary>Gives every coin the plain (1), x2 (2) or x3 (3) look.</summary>
    [Pending("spawning and recycling")]
    public static void Change_CoinTexture(int idx) => PendingOperation.Called();
}
