namespace StreetChase.Game;

/// <summary>The end of a run and the hand-over to the next robber.</summary>
public partial class PMH_Hero
{
    /// <summary>Hides the hero's shadow and whatever he carries (a held bottle, a special power).</summary>
    [Pending("end of a run")]
    public void gameoverHideItems() => PendingOperation.Called();
}
