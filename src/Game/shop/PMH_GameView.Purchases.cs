namespace StreetChase.Game;

/// <summary>What the shop was opened for, and purchases started from the pop-ups.</summary>
public partial class PMH_GameView
{
    /// <summary>The reason the shop was last opened from a screen (2: the pause pop-up's boost).</summary>
    public static int nPurchaseType;

    /// <summary>Type 0 buys store item id, type 1 deal id, by the item's product id; any other type or a missing item does nothing.</summary>
    public void checkAlertScreens_Purchase_for_GivenIDs(int purchaseType, int id)
    {
        var hero = pHero;
        if (hero == null) return;
        var items = purchaseType switch { 0 => hero.pPurchaseItemsData_Store, 1 => hero.pPurchaseItemsData_Deals, _ => null };
        if (items == null || id < 0 || id >= items.Count) return;
        hero.StartPurchase(items[id].ProductID_GooglePlayStore);
    }

    static class PurchaseStatics
    {
        internal static void ResetStatics() => nPurchaseType = 0;
    }
}
