/*
 * Fills the start-up alert's five pack panels from the hero's store and deal catalogues.
 * FindPackRows looks up the texts and images and must run before RefreshPriceRows, which skips
 * panels that have not been set up. PackRowOf links each panel row to a catalogue row, and the
 * first key, coin and combo rows follow KeyOffIndex, CoinOffIndex and ComboOffIndex, chosen by
 * CoinKeyComBoPackOfferDatas. What was last drawn is remembered per row, so a repeated refresh
 * touches only what changed.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The start-up alert's pack rows: prices, offer badges, the first rows' icons and amounts, and the combo pictures.</summary>
public partial class StartUpAlerts
{
    /// <summary>Pictures of the first combo row (set on the canvas template).</summary>
    public Sprite? CoinSprite, KeySprite, LifeSprite, ScoreMultiplierSprite, HealthBoosterSprite;

    /// <summary>One price row of a pack panel and what it was last drawn from.</summary>
    sealed class PackRow
    {
        public Text? Price;
        public SceneObject? OldPrice, Badge;
        /// <summary>
        /// This and the three fields below hold what the row was last drawn from. Item starts as
        /// null, so the first refresh of a row always draws it.
        /// </summary>
        public PMH_PurchaseItemsData? Item;
        public string? PriceText;
        public bool OnOffer;
        public float Percent;
    }

    // Life, key, coin, combo (three rows each) and lucky-wheel (two) rows, in panel order.
    static readonly string[] PackPanels = { "LifePack", "KeyPack", "CoinPack", "ComboPack", "LuckyWheel" };
    /// <summary>
    /// Indexed by panel, then by row from 0. The inner arrays are null until FindPackRows has run.
    /// </summary>
    readonly PackRow[][] packRows = new PackRow[PackPanels.Length][];
    Image? coinIcon, keyIcon, comboIcon;
    Text? coinAmount, keyAmount, comboAmount1, comboAmount2, boosterAmount1, boosterAmount2, boosterText3;
    Image? currency1, currency2, booster1, booster2, booster3;
    // The first rows' icon and amount are redrawn when their row or its description changes.
    int coinFirstShown = -1, keyFirstShown = -1, comboFirstShown = -1;
    /// <summary>
    /// The description each first row was last drawn from, compared by reference and not by its
    /// text.
    /// </summary>
    string? coinFirstFrom, keyFirstFrom, comboFirstFrom;

    void FindPackRows()
    {
        for (int p = 0; p < PackPanels.Length; p++)
        {
            // The lucky-wheel panel, number 4, has two rows; the other four have three. PackRowOf
            // relies on the same panel numbers.
            int rows = p == 4 ? 2 : 3;
            packRows[p] = new PackRow[rows];
            for (int r = 0; r < rows; r++)
            {
                // Scene rows are numbered from 1 while the array counts from 0: panel 2 with r = 0
                // becomes "CoinPack/1".
                string row = PackPanels[p] + "/" + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                packRows[p][r] = new PackRow { Price = Get<Text>(row + "/Price"), OldPrice = Find(row + "/OldPrice"), Badge = Find(row + "/OfferBadge") };
            }
        }
        coinIcon = Get<Image>("CoinPack/1/Icon");
        coinAmount = Get<Text>("CoinPack/1/Amount");
        keyIcon = Get<Image>("KeyPack/1/Icon");
        keyAmount = Get<Text>("KeyPack/1/Amount");
        comboIcon = Get<Image>("ComboPack/1/Icon");
        comboAmount1 = Get<Text>("ComboPack/1/Amount1");
        comboAmount2 = Get<Text>("ComboPack/1/Amount2");
        currency1 = Get<Image>("ComboPack/1/Currency1");
        currency2 = Get<Image>("ComboPack/1/Currency2");
        ComboBoosterGroup = Find("ComboPack/1/Boosters");
        booster1 = Get<Image>("ComboPack/1/Boosters/Picture1");
        booster2 = Get<Image>("ComboPack/1/Boosters/Picture2");
        booster3 = Get<Image>("ComboPack/1/Boosters/Picture3");
        boosterAmount1 = Get<Text>("ComboPack/1/Boosters/Text1");
        boosterAmount2 = Get<Text>("ComboPack/1/Boosters/Text2");
        boosterText3 = Get<Text>("ComboPack/1/Boosters/Text3");
        // CoinKeyComBoPackOfferDatas hides these parts when it shows ComboBoosterGroup and the
        // other way round. Until this has run, that method has nothing to switch.
        ComboCurrencyParts = new[] { currency1?.Object, currency2?.Object, Find("ComboPack/1/Plus"), comboAmount1?.Object, comboAmount2?.Object };
    }

    /// <summary>The catalogue rows each panel's price rows show, first row first.</summary>
    public static (bool deal, int row) PackRowOf(int panel, int r) => panel switch
    {
        0 => (false, 9 + r),
        1 => (false, r == 0 ? KeyOffIndex : r == 1 ? 6 : 7),
        2 => (false, r == 0 ? CoinOffIndex : r == 1 ? 2 : 4),
        3 => (true, r == 0 ? ComboOffIndex : r == 1 ? 1 : 3),
        _ => (false, 12 + r),
    };

    /// <summary>Every pack row's price and offer decoration, the first rows' icons and amounts, and the combo pictures.</summary>
    internal void RefreshPriceRows()
    {
        var hero = PMH_GameView.pHero;
        var store = hero?.pPurchaseItemsData_Store;
        var deals = hero?.pPurchaseItemsData_Deals;
        // Without a hero or either catalogue nothing is drawn, and the rows keep what they showed
        // before.
        if (hero == null || store == null || deals == null) return;
        var prices = hero.pPMH_IAPManagerAssist;
        for (int p = 0; p < packRows.Length; p++)
        {
            var rows = packRows[p];
            if (rows == null) continue;
            for (int r = 0; r < rows.Length; r++)
            {
                // Picks the catalogue as well as the row. Panel 3 with r = 0 gives the deal at
                // ComboOffIndex, while panel 0 with r = 2 gives store row 11.
                var (deal, index) = PackRowOf(p, r);
                var list = deal ? deals : store;
                // A catalogue shorter than expected leaves this row as it was and goes on with the
                // next.
                if (index < 0 || index >= list.Count) continue;
                var item = list[index];
                // With no price source or no price the text is empty. The literal is the same
                // string object each time, so the reference test below still sees no change.
                string price = prices?.GetPriceforEachProduct(item.ProductID_GooglePlayStore) ?? "";
                var row = rows[r];
                // The offer flag and percentage are compared separately because they can change on
                // the same item object. Reference tests are cheap, and an equal price in a new
                // string only costs one extra redraw. Equals treats NaN as equal to itself, where
                // == would redraw the row at every refresh.
                if (ReferenceEquals(row.Item, item) && ReferenceEquals(row.PriceText, price) && row.OnOffer == item.hasOffer && row.Percent.Equals(item.percentOffer)) continue;
                (row.Item, row.PriceText, row.OnOffer, row.Percent) = (item, price, item.hasOffer, item.percentOffer);
                Write(row.Price, price);
                ApplyOfferDecoration(item, price, row.OldPrice, row.Badge);
            }
        }
        // Drawn apart from the loop because only the first rows change their icon and amount,
        // following the offer chosen. Both come from the store catalogue, so both take their icon
        // from shop tab 0.
        FirstStoreRow(store, CoinOffIndex, 0, coinIcon, coinAmount, ref coinFirstShown, ref coinFirstFrom);
        FirstStoreRow(store, KeyOffIndex, 0, keyIcon, keyAmount, ref keyFirstShown, ref keyFirstFrom);
        FirstComboRow(deals);
    }

    /// <summary>The shop's icon of a store or combo row (its "Icon" image).</summary>
    static Sprite? ShopIcon(int tab, int row) => ShopScreenManager.inst?.Row(tab, row)?.Transform.Find("Icon")?.Object.GetComponent<Image>()?.Sprite;

    /// <summary>
    /// Shared by the coin and key panels; the ref parameters let each caller keep its own record of
    /// what was drawn. That record starts at -1, which no valid index matches, so the first call
    /// draws.
    /// </summary>
    static void FirstStoreRow(List<PMH_PurchaseItemsData> store, int index, int tab, Image? icon, Text? amount, ref int shown, ref string? from)
    {
        if (index < 0 || index >= store.Count) return;
        string description = store[index].ProductDescription;
        if (shown == index && ReferenceEquals(from, description)) return;
        (shown, from) = (index, description);
        if (icon != null) icon.Sprite = ShopIcon(tab, index);
        Write(amount, GetNumberFromString(description));
    }

    void FirstComboRow(List<PMH_PurchaseItemsData> deals)
    {
        int index = ComboOffIndex;
        if (index < 0 || index >= deals.Count) return;
        string description = deals[index].ProductDescription;
        if (comboFirstShown == index && ReferenceEquals(comboFirstFrom, description)) return;
        (comboFirstShown, comboFirstFrom) = (index, description);
        if (comboIcon != null) comboIcon.Sprite = ShopIcon(1, index);
        // A combo description joins its two amounts with a plus sign: "500 Coins+10 Keys" splits
        // into "500 Coins" and "10 Keys", and each half goes to GetNumberFromString. Without a
        // plus sign the second amount is empty.
        var parts = description.Split('+');
        string first = GetNumberFromString(parts[0]), second = parts.Length > 1 ? GetNumberFromString(parts[1]) : "";
        // The same limit of 4 decides in CoinKeyComBoPackOfferDatas which group is visible. If the
        // two differed, the amounts and pictures would go to the hidden group.
        bool boosters = index >= 4;
        Write(boosters ? boosterAmount1 : comboAmount1, first);
        Write(boosters ? boosterAmount2 : comboAmount2, second);
        var (a, b, c, third) = ComboPictures(index);
        if (boosters)
        {
            SetSprite(booster1, a);
            SetSprite(booster2, b);
            SetSprite(booster3, c);
            // An empty text replaces the earlier one when the deal names no third booster, so no
            // old label stays behind.
            Write(boosterText3, third ?? "");
        }
        else
        {
            SetSprite(currency1, a);
            SetSprite(currency2, b);
        }
    }

    /// <summary>The first combo row's pictures and third booster text by the deal it shows.</summary>
    (Sprite? a, Sprite? b, Sprite? c, string? third) ComboPictures(int comboIndex) => comboIndex switch
    {
        2 => (KeySprite, LifeSprite, null, null),
        4 => (CoinSprite, KeySprite, ScoreMultiplierSprite, PMH_Constants.ScoreMultiplier),
        5 => (LifeSprite, KeySprite, HealthBoosterSprite, PMH_Constants.HealthBooster),
        _ => (CoinSprite, KeySprite, null, null),
    };

    static void SetSprite(Image? image, Sprite? sprite)
    {
        // A null sprite keeps the picture already there, so a sprite not set on the template does
        // not blank the image.
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
