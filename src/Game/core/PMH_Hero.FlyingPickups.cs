namespace StreetChase.Game;

/// <summary>The hero's lists of flying pick-ups: coins and bags in the scene, elements over the run screen.</summary>
public partial class PMH_Hero
{
    /// <summary>Coin and bag flights, advanced together with the objects in <see cref="pCoinObj"/>.</summary>
    public List<PMH_CoinAnimation> pCoinAnim = new();
    /// <summary>Elements the pick-up overlay draws; producers keep <see cref="nBezierAnimUIelementCount"/> at its size.</summary>
    public List<PMH_BezierAnimation> pBezierAnimation = new();
    public List<PMH_BezierAnimation> pBezierAnimation_Group = new();
}
