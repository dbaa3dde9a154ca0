namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>The result screen's not-enough-coins alert for a shortfall of <paramref name="nCoin"/> (play again).</summary>
    [Pending("race screens")]
    static void ResultScreenNotEnoughCoins(int nCoin) => PendingOperation.Called();
}
