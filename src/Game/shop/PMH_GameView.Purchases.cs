namespace StreetChase.Game;

/// <summary>What the shop was opened for, and purchases started from the pop-ups.</summary>
public partial class PMH_GameView
{
    /// <summary>The reason the shop was last opened from a screen (2: the pause pop-up's boost).</summary>
    public static int nPurchaseType;

    /// <summary>Type 0 buys store item id, type 1 deal id; any other type does nothing.</summary>
    [Pending("purchases through the publisher layer")]
    public void checkAlertScreens_Purchase_for_GivenIDs(int purchaseType, int id) => PendingOperation.Called();

    static class PurchaseStatics
    {
        internal static void ResetStatics() => nPurchaseType = 0;
    }
}
