namespace StreetChase.Game;

/// <summary>The coin and bag flights of a finished run.</summary>
public partial class PMH_Hero
{
    /// <summary>The collected coins fly off one after another at the given clock speed.</summary>
    [Pending("run animations and the next robber")]
    public void GameOverScreen_CoinAnimation(float fAnimObjSpd) => PendingOperation.Called();
}
