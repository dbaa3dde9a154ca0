namespace StreetChase.Game;

/// <summary>The collected coins' flights, which the pick-up work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Clears the coin flights.</summary>
    [Pending("pick-ups and coin flights")]
    public void removeCoinAnimationDatas() => PendingOperation.Called();
}
