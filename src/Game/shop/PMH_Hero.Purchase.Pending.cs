namespace StreetChase.Game;

public partial class PMH_Hero
{
    /// <summary>Starts buying a product once the purchase layer is set up and no purchase runs; it is granted after a rewarded video.</summary>
    [Pending("purchase flow")]
    public void StartPurchase(string productID) => PendingOperation.Called();
}
