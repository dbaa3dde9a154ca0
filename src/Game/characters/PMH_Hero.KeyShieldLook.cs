namespace StreetChase.Game;

/// <summary>The hero drawn see-through while the key shield or the invisibility lasts.</summary>
public partial class PMH_Hero
{
    /// <summary>True restores the normal look at once; false keeps the shield's look while it lasts.</summary>
    [Pending("hero and character models")]
    public void ReducingPlayerAlphaWhileUsingUseKey(bool bShowOriginal) => PendingOperation.Called();
}
