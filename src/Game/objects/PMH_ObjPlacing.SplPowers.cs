namespace StreetChase.Game;

/// <summary>Placing the special powers of a street.</summary>
public partial class PMH_ObjPlacing
{
    /// <summary>Places the special powers of the given list anew.</summary>
    [Pending("special-power placement")]
    public static void splPowersPlacing(List<PMH_ObjInfo> list) => PendingOperation.Called();
}
