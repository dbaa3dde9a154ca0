/*
 * Builds the shop's lists, sells their products through the purchase facade and pays out what was
 * bought. PurchaseItemsDataSelectionFromFile must run before INAPP_Init, which registers the store
 * and deal rows and marks offers on them. StartPurchase hands an id to the facade, whose listener
 * is this hero: PurchaseStarted shows the activity indicator, and PurchaseSuccess or
 * PurchaseFailed stops it. PurchaseSuccess turns the product id into a row index, and that index
 * picks the amounts from StoreContents or DealContents. Row order is therefore part of the
 * contract between the resource rows and the tables here.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The shop catalogue, its registration with the purchase facade, and the grants of purchases.</summary>
public partial class PMH_Hero : PMH_PurchaseFlowListner
{
    /// <summary>
    /// The position of a row in the store and deal lists decides what its purchase grants, so do
    /// not sort, filter or insert without changing the content tables to match.
    /// </summary>
    public List<PMH_PurchaseItemsData> pPurchaseItemsData_Store = new();
    public List<PMH_PurchaseItemsData> pPurchaseItemsData_Deals = new();
    public List<PMH_PurchaseItemsData> pPurchaseItemsData_Free = new();
    public List<PMH_PurchaseItemsData> pPurchaseItemsData_Boost = new();
    /// <summary>
    /// Null until INAPP_Init runs; StartPurchase does nothing until then.
    /// </summary>
    public PMH_IAPManagerAssist? pPMH_IAPManagerAssist;

    /// <summary>One boost ladder: its texts, the value put in place of "99" and the price of each level.</summary>
    sealed record BoostLadder(string Title, string Description, int[] Values, int[] Costs, string Key, string Image, string PriceImage);

    /// <summary>
    /// A ladder's position is its index in the level array, the key array and the boost list, and
    /// the deal grants name rows 4 and 2 by number. Each Key is the settings name of the saved
    /// level, so changing one makes the stored level unreachable. Values and Costs need equal
    /// lengths, because one loop index reads both.
    /// </summary>
    static readonly BoostLadder[] BoostLadders =
    {
        new("BottleAvailability", "IncreasesByPercent", new[] { 20, 50, 90, 300, 500 }, new[] { 20, 75, 150, 300, 500 }, "sdfewerfwh4ghnvfkhty23r2eghradh", "boost_bottle", "key"),
        new("BallAvailability", "IncreasesByPercent", new[] { 20, 50, 90, 300, 500 }, new[] { 50000, 150000, 500000, 1000000, 2000000 }, "h25ythahewerfwh4ghnawedhgegartgj5dh", "boost_ball", "coin"),
        new("HealthBooster", "HealthIncreases", new[] { 7, 9, 11, 14, 18 }, new[] { 40, 150, 300, 500, 750 }, "l67aerhgmgsaertheat76kjfugtjn", "boost_medplus", "life"),
        new("MegaHealthBooster", "HealthIncreases", new[] { 13, 15, 18, 20, 25 }, new[] { 30, 100, 200, 300, 500 }, "ihgphtm8836543lknu4t498t2bua", "boost_medkit", "life"),
        new("ScoreMultiplier", "ScoreMultiply", new[] { 2, 3, 4, 5, 6 }, new[] { 75000, 250000, 1000000, 2000000, 5000000 }, "gkjiwuhg3562350mfbzhgwueytgsmiuhgn", "boost_score", "coin"),
        new("Coin2XDuration", "Coins2X_Duration", new[] { 50, 100, 300, 450, 600 }, new[] { 40000, 100000, 500000, 1000000, 2000000 }, "kmiie9tu4t32nnwdsufuwtbgf4t354tsf", "boost_coin2x", "coin"),
        new("Coin3XDuration", "Coins3X_Duration", new[] { 50, 100, 300, 450, 600 }, new[] { 25000, 75000, 250000, 500000, 1000000 }, "nvnt90eig9q65nbnvmngknknhc6745rh5rh", "boost_coin3x", "coin"),
        new("MagnetDuration", "MagnetDurationIncreases", new[] { 100, 300, 450, 600, 900 }, new[] { 30000, 100000, 300000, 1000000, 2000000 }, "cvasngarthgo88t2467mnmnxclrklajukg", "boost_magnet", "coin"),
        new("ShieldDuration", "ShieldDurationIncreases", new[] { 50, 100, 250, 300, 400 }, new[] { 10, 25, 50, 100, 200 }, "qzt84nvbwe0sl2hjyxk5udmf9rcpa3io", "boost_shield", "key"),
    };

    /// <summary>
    /// Without a translator or a text for the key this gives empty text rather than null, so the
    /// Replace on descriptions cannot fail on null.
    /// </summary>
    static string CatalogueText(string key) => pPmhTranslator?.getString(key) ?? "";

    /// <summary>Builds the store, deal, free and boost lists, loads the boost levels and applies them.</summary>
    public void PurchaseItemsDataSelectionFromFile()
    {
        pPurchaseItemsData_Store = BuildProducts(PMH_FileReading.purchaseItemsDatas_store, PMH_FileReading.nPurchaseItemsCount_store, false);
        pPurchaseItemsData_Deals = BuildProducts(PMH_FileReading.purchaseItemsDatas_Deals, PMH_FileReading.nPurchaseItemsCount_Deals, false);
        // Only the free rows hold a translation key in the price field; store and deal prices are
        // taken as written.
        pPurchaseItemsData_Free = BuildProducts(PMH_FileReading.purchaseItemsDatas_Free, PMH_FileReading.nPurchaseItemsCount_Free, true);

        PMH_Constants.playerPref_Upgrade_CurStateKey = BoostLadders.Select(b => b.Key).ToArray();
        // The levels start again from zeros here, and the loop below fills them from the settings.
        // The array must exist at full ladder length before that loop indexes it.
        PMH_Constants.nUpgrade_CurState = new int[BoostLadders.Length];
        pPurchaseItemsData_Boost = new List<PMH_PurchaseItemsData>();
        foreach (var ladder in BoostLadders)
        {
            // Each level gets its own description, with "99" in the translated text replaced by
            // the level's value: the first bottle level puts 20 there, at a cost of 20.
            var levels = new List<PMH_UpgradeData>();
            for (int level = 0; level < ladder.Values.Length; level++)
                levels.Add(new PMH_UpgradeData(
                    CatalogueText(ladder.Description).Replace("99", ladder.Values[level].ToString(CultureInfo.InvariantCulture)),
                    ladder.Costs[level].ToString(CultureInfo.InvariantCulture)));
            pPurchaseItemsData_Boost.Add(new PMH_PurchaseItemsData(CatalogueText(ladder.Title), ladder.Image, ladder.PriceImage, 0, levels));
        }
        var pref = PMH_Preference.getInstance();
        for (int i = 0; i < BoostLadders.Length; i++)
        {
            string key = PMH_Constants.playerPref_Upgrade_CurStateKey[i];
            // A stored level wins; a missing key is written with the starting level 0.
            if (pref._isKey_AlreadyPresent(key)) PMH_Constants.nUpgrade_CurState[i] = pref._Get(key, 0);
            else pref._Set(key, PMH_Constants.nUpgrade_CurState[i]);
            pPurchaseItemsData_Boost[i].nCurUpgradeState = PMH_Constants.nUpgrade_CurState[i];
        }
        // Comes last, when the level array and the rows agree for all ladders.
        update_UpgradeInfo();
    }

    /// <summary>One record per row; a row that cannot be built stops the build, as a skipped row would shift every later row's identity.</summary>
    static List<PMH_PurchaseItemsData> BuildProducts(string[] rows, int count, bool translatePrice)
    {
        var list = new List<PMH_PurchaseItemsData>();
        // The smaller of the declared count and the real row count bounds the loop, so neither a
        // large count nor surplus rows cause a read past the end.
        for (int i = 0; i < Math.Min(count, rows.Length); i++)
        {
            var f = rows[i].Split('~');
            // Fields past the twelfth are ignored. The exception is not caught in this class's
            // build, so a bad row also keeps the boost lists from being built.
            if (f.Length < 12 || !PMH_FileReading.TryWhole(f[10], out int productType) || !PMH_FileReading.TryWhole(f[11], out int purchaseType))
                throw new ResourceFormatException($"{PMH_FileReading.ResourcePath}: shop row {i} '{rows[i]}' cannot be built: it needs 12 fields, the last two whole numbers");
            // Fields 6 and 7 are translation keys, while 4, 5 and 9 pass through unchanged; fields
            // 0 to 3 are not read.
            list.Add(new PMH_PurchaseItemsData(f[4], f[5], CatalogueText(f[6]), CatalogueText(f[7]),
                translatePrice ? CatalogueText(f[8]) : f[8], f[9], productType, purchaseType));
        }
        return list;
    }

    /// <summary>Starts buying a product once the purchase layer is set up and no purchase runs; it is granted after a rewarded video.</summary>
    public void StartPurchase(string productID)
    {
        var facade = pPMH_IAPManagerAssist;
        // A refused start is silent: the caller gets no result and no listener call is made from
        // here.
        if (facade == null || !facade.isInitialisedSuccess() || facade.isAnyPurchaseInProgress()) return;
        facade.startPurchase(productID);
    }

    /// <summary>Registers the store and deal products with a new purchase facade, the hero as its listener.</summary>
    public void INAPP_Init()
    {
        // Each call replaces the facade, so the products and the listener have to be set again on
        // the new one.
        pPMH_IAPManagerAssist = new PMH_IAPManagerAssist(puplicKey);
        // Reads the lists as they stand now; if the catalogue is not built yet, they are empty and
        // nothing is registered.
        foreach (var row in pPurchaseItemsData_Store.Concat(pPurchaseItemsData_Deals))
            pPMH_IAPManagerAssist.AddProduct(row.ProductID_GooglePlayStore, row.ProductID_IOSAppStore, row.ProductType);
        pPMH_IAPManagerAssist.InitializeBuilder();
        pPMH_IAPManagerAssist.setPurchaseListner(this);
        // Needs the filled lists, since it sets the offer fields on their rows.
        getOfferInappDetails();
    }

    /// <summary>The start-up's offer alert; this game makes no launch-time choice.</summary>
    public int getLaunchBasedOfferAlertSelect() => -1;

    /// <summary>Marks the store and deal rows named in "offer_inapps" while its end time lies ahead.</summary>
    public void getOfferInappDetails()
    {
        // A malformed number or entry ends the reading with a warning instead of stopping the
        // start-up. Entries before the bad one stay marked, and the start-up alert's update is
        // skipped.
        try
        {
            string text = PMH_GameView.FireBaseGetStringValue("offer_inapps");
            // The expected form is an end time, then id,percent pairs, all separated by "~", as in
            // "2000000000~itemA,25~itemB,10". Text without a comma holds no pair and leaves
            // dOfferInappTimeVal as it was.
            if (text.Length > 0 && text.Contains(','))
            {
                var parts = text.Split('~');
                // The end time is kept even when it has passed; only the marking depends on it
                // being ahead of currentTimeSecsFromUTC1970.
                dOfferInappTimeVal = FiniteNumber(parts[0], "end time");
                if (dOfferInappTimeVal - PMH_GameView.currentTimeSecsFromUTC1970() > 0)
                    for (int i = 1; i < parts.Length; i++)
                    {
                        var offer = parts[i].Split(',');
                        if (offer.Length < 2) throw new FormatException($"'{parts[i]}' is not a product id and a percent");
                        // A negative percent would raise the price the offer shows.
                        float percent = (float)FiniteNumber(offer[1], "percent");
                        if (percent < 0) throw new FormatException($"the percent '{offer[1]}' is below 0");
                        Mark(pPurchaseItemsData_Store, offer[0], percent);
                        Mark(pPurchaseItemsData_Deals, offer[0], percent);
                    }
            }
            // Also runs when there is no offer text or the offer is over.
            PMH_GameView.pStartUpAlert?.CoinKeyComBoPackOfferDatas();
        }
        catch (FormatException e)
        {
            Log.Warning($"offer_inapps: {e.Message}");
        }

        // The invariant culture makes "12.5" read the same under any device language. NaN,
        // infinity and values beyond the float range are refused, so the cast of the percent to
        // float stays finite.
        static double FiniteNumber(string text, string what) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && Math.Abs(v) <= float.MaxValue
                ? v : throw new FormatException($"the {what} '{text}' is not a finite number");

        static void Mark(List<PMH_PurchaseItemsData> rows, string id, float percent)
        {
            // Rows are matched on the Google Play id alone, and an id found in neither list is
            // passed over without a warning.
            var row = rows.FirstOrDefault(r => r.ProductID_GooglePlayStore == id);
            if (row == null) return;
            row.hasOffer = true;
            row.percentOffer = percent;
        }
    }

    /// <summary>
    /// Called by the facade as its listener; the indicator started here runs until PurchaseSuccess
    /// or PurchaseFailed stops it.
    /// </summary>
    public void PurchaseStarted(string productID)
    {
        World.App.StartActivityIndicator();
        bCanShowAdOnForeGround = false;
    }

    /// <summary>
    /// Nothing has been granted at this point, so there is nothing to take back; the reason is not
    /// used.
    /// </summary>
    public void PurchaseFailed(string productID, string purchaseFailureReason) => World.App.StopActivityIndicator();

    // (coins, keys, lives, spins) of store rows 0-13 and deal rows 0-5.
    static readonly (int coins, int keys, int lives, int spins)[] StoreContents =
    {
        (2000, 0, 0, 0), (30000, 0, 0, 0), (125000, 0, 0, 0), (400000, 0, 0, 0), (1000000, 0, 0, 0),
        (0, 10, 0, 0), (0, 120, 0, 0), (0, 300, 0, 0), (0, 750, 0, 0),
        (0, 0, 5, 0), (0, 0, 25, 0), (0, 0, 100, 0), (0, 0, 0, 5), (0, 0, 0, 25),
    };

    /// <summary>
    /// Rows 0 to 3 can be granted again and again; rows 4 and 5 are the one-time combos, which also
    /// raise a boost level. The order of amounts is that of StoreContents.
    /// </summary>
    static readonly (int coins, int keys, int lives, int spins)[] DealContents =
    {
        (1000, 5, 0, 0), (1000, 0, 3, 0), (0, 5, 3, 0), (150000, 150, 150, 0), (75000, 50, 0, 0), (0, 75, 75, 0),
    };

    /// <summary>Grants the product's contents, saves, and switches interstitials off for good.</summary>
    public void PurchaseSuccess(string productID)
    {
        World.App.StopActivityIndicator();
        // Either platform's id identifies the row. The store is searched first, so an id present
        // in both lists gets the store contents; only without a usable store row are the deals
        // searched.
        int store = pPurchaseItemsData_Store.FindIndex(r => r.ProductID_IOSAppStore == productID || r.ProductID_GooglePlayStore == productID);
        if (store >= 0 && store < StoreContents.Length) GrantContents(StoreContents[store]);
        else
        {
            int deal = pPurchaseItemsData_Deals.FindIndex(r => r.ProductID_IOSAppStore == productID || r.ProductID_GooglePlayStore == productID);
            // The deal index chooses the way of granting: deal 4 also lifts boost row 4
            // (ScoreMultiplier), deal 5 boost row 2 (HealthBooster). An index of -1 grants no
            // contents.
            if (deal is >= 0 and < 4) GrantContents(DealContents[deal]);
            else if (deal == 4) GrantOnceContents(PMH_Constants.playerPref_Combo1, ref nDealComboOffer_1, DealContents[4], 4);
            else if (deal == 5) GrantOnceContents(PMH_Constants.playerPref_Combo2, ref nDealComboOffer_2, DealContents[5], 2);
        }
        var pref = PMH_Preference.getInstance();
        bRemoveAds = true;
        pref._Set(PMH_Constants.playerPref_RemoveAds, 1);
        // Saved after the last value, so a kill keeps the purchase whole.
        pref._SaveAll();
    }

    /// <summary>
    /// Grants a combo only while its flag is 1. The flag lives in the settings under key and in the
    /// field passed as available; the stored one decides when it exists. The caller must save
    /// afterwards, as this method only sets values.
    /// </summary>
    void GrantOnceContents(string key, ref int available, (int, int, int, int) contents, int boostRow)
    {
        var pref = PMH_Preference.getInstance();
        int flag;
        if (pref._isKey_AlreadyPresent(key)) flag = pref._Get(key, available);
        else
        {
            // On first use the stored flag becomes 1, but the decision below still follows the
            // field.
            pref._Set(key, 1);
            flag = available;
        }
        // A combo already used has flag 0 and leaves here without contents or boost.
        if (flag != 1) return;
        GrantContents(contents);
        var levels = PMH_Constants.nUpgrade_CurState;
        // Levels 0 and 1 are raised to 2, while a player already at 3 keeps 3. The length test
        // covers a level array that has no such row.
        if (boostRow < levels.Length && levels[boostRow] <= 1)
        {
            levels[boostRow] = 2;
            if (boostRow < PMH_Constants.playerPref_Upgrade_CurStateKey.Length)
                pref._Set(PMH_Constants.playerPref_Upgrade_CurStateKey[boostRow], 2);
            // The rows carry their own copy of the level, so they are brought in line before
            // update_UpgradeInfo runs.
            for (int i = 0; i < pPurchaseItemsData_Boost.Count && i < levels.Length; i++) pPurchaseItemsData_Boost[i].nCurUpgradeState = levels[i];
            update_UpgradeInfo();
        }
        // Both copies of the flag are cleared after the grant; PurchaseSuccess then saves the
        // cleared flag together with the amounts.
        available = 0;
        pref._Set(key, 0);
    }

    /// <summary>
    /// Adds a grant's amounts: on the shop screen each goes to the shop's count-up, which saves the
    /// total when it ends; elsewhere at once, saved. Spins always go to the wheel's counter.
    /// </summary>
    void GrantContents((int coins, int keys, int lives, int spins) c)
    {
        // The screen mode alone is not enough: without a view instance there is no count-up, and
        // the amounts are added directly below.
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_PurchaseScreen && PMH_GameView.inst is { } view)
        {
            // The first argument names the counter: 2 coins, 1 keys, 0 lives. With 5000 coins and
            // a grant of 2000 the count-up gets 5000 and 7000; the total itself is not changed
            // here.
            if (c.coins > 0) view.purchase_Items_Adding_Anim(2, PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotNoOfCoins + c.coins);
            if (c.keys > 0) view.purchase_Items_Adding_Anim(1, PMH_Constants.nTotKeysCount, PMH_Constants.nTotKeysCount + c.keys);
            // Without a life counter the count-up starts from 0.
            int lives = pPMh_LifeCalc?.nCurLifeCount ?? 0;
            if (c.lives > 0) view.purchase_Items_Adding_Anim(0, lives, lives + c.lives);
            if (c.spins > 0) add_LuckyWheel_SpinCount(c.spins);
            // Leaving here keeps the same amounts from being added a second time by the direct
            // path.
            return;
        }
        var pref = PMH_Preference.getInstance();
        if (c.coins > 0)
        {
            // The total in memory changes first and the settings then get that same total, so the
            // two agree. Writing the settings out is left to PurchaseSuccess.
            PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, c.coins);
            pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        }
        if (c.keys > 0)
        {
            PMH_Constants.nTotKeysCount = CountSum.Add(PMH_Constants.nTotKeysCount, c.keys);
            pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
        }
        // Lives go through the life counter rather than a total held here; with no counter they
        // are skipped.
        if (c.lives > 0) pPMh_LifeCalc?.forceAddLifeCount(c.lives);
        if (c.spins > 0) add_LuckyWheel_SpinCount(c.spins);
    }
}
