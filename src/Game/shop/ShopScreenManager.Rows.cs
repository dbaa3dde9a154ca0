/*
 * Fills the shop's rows from the hero's catalogue lists and handles their price buttons.
 * InitPricesAndValues and ChangeShopLanguage walk the pages through RowsWithItems, which pairs a
 * row with its item by the number in the row's name. A press goes from ShopBtnClick to RowPressed,
 * which passes boosts to BoostUpgrade, free rows to FreeRowPressed and the rest to a store
 * purchase. BoostUpgrade pays through canUpgrade; when that fails it opens the alert, whose texts
 * and showItemInShopVal canUpgrade has left for AlertStoreBtnEvent.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The rows' texts, the row buttons, the boost upgrade and the not-enough alert.</summary>
public partial class ShopScreenManager
{
    /// <summary>Boost ladders end at this level.</summary>
    public const int MaxBoostLevel = 5;
    /// <summary>Store position for the alert's store button: 0 coins, 1 keys, 2 lives.</summary>
    public int showItemInShopVal;

    /// <summary>
    /// HashSet.Add returns false for a pair it already holds, which limits the error to one per row
    /// however often the page is walked.
    /// </summary>
    readonly HashSet<(int tab, int row)> reportedRows = new();

    /// <summary>
    /// Hands out the hero's own list, not a copy, so a level raised on an item is seen wherever the
    /// list is read. Null for another tab or without a hero.
    /// </summary>
    List<PMH_PurchaseItemsData>? Items(int tab)
    {
        var hero = PMH_GameView.pHero;
        return tab switch
        {
            0 => hero?.pPurchaseItemsData_Store,
            1 => hero?.pPurchaseItemsData_Deals,
            2 => hero?.pPurchaseItemsData_Boost,
            3 => hero?.pPurchaseItemsData_Free,
            _ => null,
        };
    }

    /// <summary>The rows of a page with their catalogue items; a row without an item is reported once and left out.</summary>
    IEnumerable<(int index, SceneObject row, PMH_PurchaseItemsData item)> RowsWithItems(int tab)
    {
        var content = TabContents[tab];
        var items = Items(tab);
        if (content == null || items == null) yield break;
        for (int c = 0; c < content.ChildCount; c++)
        {
            var row = content.GetChild(c).Object;
            // The index comes from the name and not from the place among the children, so rows may
            // be reordered. NumberStyles.None refuses signs and spaces: "7" is row 7, while "-1"
            // or "Header" is skipped, so i is never negative.
            if (!int.TryParse(row.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) continue;
            if (i >= items.Count)
            {
                if (reportedRows.Add((tab, i))) Log.Error($"Shop: page {TabNames[tab]} has row {i} but its list holds {items.Count} items; the row is left as it is");
                continue;
            }
            yield return (i, row, items[i]);
        }
    }

    static SceneObject? Part(SceneObject row, string name) => row.Transform.Find(name)?.Object;
    static Text? PartText(SceneObject row, string name) => row.Transform.Find(name)?.Object.GetComponent<Text>();
    static Text? PriceText(SceneObject row) => row.Transform.Find("PriceButton/Text")?.Object.GetComponent<Text>();

    /// <summary>First pass: prices, offers, used-up deals and boost levels.</summary>
    void InitPricesAndValues()
    {
        // Store rows and unused deals share StoreRow; a used-up deal gets the greyed look instead.
        foreach (var (_, row, item) in RowsWithItems(0)) StoreRow(row, item);
        var hero = PMH_GameView.pHero;
        foreach (var (i, row, item) in RowsWithItems(1))
        {
            // The two combo offers sit at rows 4 and 5, and a count of 0 means used up.
            bool usedUp = (i == 4 && hero?.nDealComboOffer_1 == 0) || (i == 5 && hero?.nDealComboOffer_2 == 0);
            if (!usedUp)
            {
                StoreRow(row, item);
                continue;
            }
            // The frame stays visible but faded and can't be pressed, while its price and offer
            // parts are hidden.
            var frame = Part(row, "Button");
            if (frame?.GetComponent<Button>() is { } b) b.Interactable = false;
            if (frame?.GetComponent<Image>() is { } img) img.Colour = img.Colour.WithAlpha(0.4f);
            Part(row, "PriceButton")?.SetActive(false);
            Part(row, "OfferBG")?.SetActive(false);
            Part(row, "OldValue")?.SetActive(false);
        }
        foreach (var (_, row, item) in RowsWithItems(2)) BoostRowLevel(row, item);
        FreeRowsFirstPass();
    }

    void StoreRow(SceneObject row, PMH_PurchaseItemsData item)
    {
        SetText(PriceText(row), PMH_Constants.FreeLableName);
        // The catalogue's store price goes only into the offer decoration and not onto the button;
        // without a price it is an empty text.
        string price = PMH_GameView.pHero?.pPMH_IAPManagerAssist?.GetPriceforEachProduct(item.ProductID_GooglePlayStore) ?? "";
        StartUpAlerts.ApplyOfferDecoration(item, price, Part(row, "OldValue"), Part(row, "OfferBG"));
    }

    static void BoostRowLevel(SceneObject row, PMH_PurchaseItemsData item)
    {
        // The cast avoids integer division: level 2 of 5 fills 0.4, where whole numbers would give
        // 0.
        if (Part(row, "HeadingFilledImg")?.GetComponent<Image>() is { } bar) bar.FillAmount = item.nCurUpgradeState / (float)MaxBoostLevel;
        // The entry at the current level is the cost of the next one: at level 2, entry 2 pays for
        // level 3. With no entry below the top level the label is left as it is.
        if (item.nCurUpgradeState < MaxBoostLevel && item.nCurUpgradeState < item.pPMH_UpgradeData.Count)
            SetText(PriceText(row), item.pPMH_UpgradeData[item.nCurUpgradeState].Amount);
        else if (item.nCurUpgradeState >= MaxBoostLevel) Part(row, "PriceButton")?.SetActive(false);
    }

    static void BoostRowTexts(SceneObject row, PMH_PurchaseItemsData item)
    {
        // Kept apart from BoostRowLevel because BoostUpgrade writes these texts again after a
        // level is raised.
        SetText(PartText(row, "Heading1"), item.ProductTitle);
        if (item.nCurUpgradeState >= MaxBoostLevel) Part(row, "Heading2")?.SetActive(false);
        else if (item.nCurUpgradeState < item.pPMH_UpgradeData.Count) SetText(PartText(row, "Heading2"), item.pPMH_UpgradeData[item.nCurUpgradeState].Description);
    }

    /// <summary>Second pass: titles and descriptions in the current language.</summary>
    void ChangeShopLanguage()
    {
        // In tab order, as the loop below pairs them with TabHeadings by index.
        string[] labels = { PMH_Constants.StoreLableName, PMH_Constants.ComboLableName, PMH_Constants.BoostLableName, PMH_Constants.FreeLableName };
        for (int t = 0; t < 4; t++) SetText(TabHeadings[t]?.GetComponent<Text>(), labels[t]);
        foreach (var (i, row, item) in RowsWithItems(0))
        {
            SetText(PartText(row, "Heading1"), item.ProductTitle);
            // Rows 0 and 5 show fixed texts in place of the catalogue's description, so a change
            // of those packs has to be made here too.
            SetText(PartText(row, "Heading2"), i switch { 0 => "2,000 Coins", 5 => "10 Keys", _ => item.ProductDescription });
        }
        foreach (var (i, row, item) in RowsWithItems(1))
        {
            SetText(PartText(row, "Heading1"), item.ProductTitle);
            SetText(PartText(row, "Heading2"), i switch
            {
                0 => "1000 Coins + 5 Keys", 1 => "1000 Coins + 3 Lives", 2 => "5 Keys + 3 Lives", _ => item.ProductDescription,
            });
        }
        foreach (var (_, row, item) in RowsWithItems(2)) BoostRowTexts(row, item);
        FreeRowsSecondPass();
    }

    // ---- row buttons --------------------------------------------------------------------------

    /// <summary>Every row's price button: the row is named by its index.</summary>
    public void ShopBtnClick()
    {
        // The price button is a direct child of its row, so the parent's name is the index. The
        // selected control serves when no pressed button is known.
        var parent = World.Ui.PressedButton?.Transform.Parent?.Object ?? World.Ui.CurrentSelected?.Transform.Parent?.Object;
        if (parent == null || !int.TryParse(parent.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int idx)) return;
        RowPressed(idx);
    }

    /// <summary>What a press on row idx of the current tab does.</summary>
    public void RowPressed(int idx)
    {
        pCoinAnim?.HideCanvas();
        var hero = PMH_GameView.pHero;
        var items = Items(currentTab);
        if (hero == null || items == null) return;
        // Counted from the end of the list: with six deals these are rows 4 and 5, the same that
        // InitPricesAndValues greys. Both places must agree when deals are added.
        if (currentTab == 1 && ((idx == items.Count - 2 && hero.nDealComboOffer_1 == 0) || (idx == items.Count - 1 && hero.nDealComboOffer_2 == 0)))
            return;
        // Boosts are paid from the wallet, so they branch off before the connection is asked for.
        if (currentTab == 2)
        {
            BoostUpgrade(idx);
            return;
        }
        bool online = hero.isConnectedInternet();
        if (currentTab == 3)
        {
            FreeRowPressed(idx, online);
            return;
        }
        // Only Store and Deals presses get here; the other two tabs play their own click.
        Click();
        if (!online)
        {
            PMH_GameView.inst?.HS_ShowNoInternetAlert();
            return;
        }
        if (idx >= 0 && idx < items.Count) hero.StartPurchase(items[idx].ProductID_GooglePlayStore);
    }

    void BoostUpgrade(int idx)
    {
        var items = Items(2);
        if (items == null || idx < 0 || idx >= items.Count) return;
        var item = items[idx];
        // Tested before canUpgrade, so a boost at the top level can't be charged.
        if (item.nCurUpgradeState >= MaxBoostLevel) return;
        Click();
        // Not a mere question: a true result means the price has already been taken, so the level
        // must be raised afterwards.
        if (!canUpgrade(idx))
        {
            ShowNotEnoughAlert();
            return;
        }
        item.nCurUpgradeState = Math.Min(item.nCurUpgradeState + 1, MaxBoostLevel);
        var pref = PMH_Preference.getInstance();
        // The level lives in the item, in this array and in the store; the length tests let a
        // boost without a slot still rise in the item.
        if (idx < PMH_Constants.nUpgrade_CurState.Length) PMH_Constants.nUpgrade_CurState[idx] = item.nCurUpgradeState;
        if (idx < PMH_Constants.playerPref_Upgrade_CurStateKey.Length) pref._Set(PMH_Constants.playerPref_Upgrade_CurStateKey[idx], item.nCurUpgradeState);
        // Also saves the coin or key total that canUpgrade stored without saving.
        pref._SaveAll();
        PMH_GameView.pHero?.update_UpgradeInfo();

        var row = Row(2, idx);
        // The upgrade is complete by now; without a row only the display is skipped.
        if (row == null) return;
        BoostRowTexts(row, item);
        if (Part(row, "HeadingFilledImg")?.GetComponent<Image>() is { } bar) bar.FillAmount = item.nCurUpgradeState / (float)MaxBoostLevel;
        if (item.nCurUpgradeState >= MaxBoostLevel)
        {
            Part(row, "PriceButton")?.SetActive(false);
            return;
        }
        WriteCounters();
        // The level has risen, so this is the price of the step after the one just paid.
        if (item.nCurUpgradeState < item.pPMH_UpgradeData.Count) SetText(PriceText(row), item.pPMH_UpgradeData[item.nCurUpgradeState].Amount);
        FlyPaidIcons(idx, row);
    }

    /// <summary>Boost rows by the currency that pays for them: 0 coins, 1 lives, 2 keys.</summary>
    public static int BoostCurrency(int idx) => idx switch { 1 or 4 or 5 or 6 or 7 => 0, 2 or 3 => 1, _ => 2 };

    /// <summary>
    /// Sends icons from the paying currency's counter to the row's price button. Nothing flies when
    /// the animation or either end is missing; the purchase is not affected.
    /// </summary>
    void FlyPaidIcons(int idx, SceneObject row)
    {
        var hero = PMH_GameView.pHero;
        int currency = BoostCurrency(idx);
        var from = (currency switch { 0 => CoinImg, 1 => LifeImg, _ => KeyImg })?.GetComponent<RectTransform>();
        var to = row.Transform.Find("PriceButton/Image")?.Object.GetComponent<RectTransform>();
        var picture = currency switch { 0 => hero?.Coin_Img, 1 => hero?.Life_Img, _ => hero?.Key_Img };
        if (pCoinAnim == null || from == null || to == null) return;
        var src = from.ScreenCentre;
        float left = currency == 0 ? 100f : 40f;
        // The midpoint lies off the counter by scaled distances: 100 to the side for coins, 40 for
        // lives and keys, and 30 in height.
        var centre = new Vector2(src.X - PMH_UIcommonFunc.ScaleX(left), src.Y - PMH_UIcommonFunc.ScaleY(30f));
        pCoinAnim.SetCanvas_CollectionAnimData(src, centre, to.ScreenCentre, 1f, 0.2f, picture?.Sprite, 35f, 35f, 10, 0);
    }

    /// <summary>Pays the next level of boost row idx, or leaves the alert's texts saying what is missing.</summary>
    public bool canUpgrade(int idx)
    {
        var items = Items(2);
        // Boost rows run from 0 to 8; an index outside that or past the list is refused before
        // anything is read.
        if (idx > 8 || items == null || idx < 0 || idx >= items.Count) return false;
        var item = items[idx];
        string amount = item.nCurUpgradeState < item.pPMH_UpgradeData.Count ? item.pPMH_UpgradeData[item.nCurUpgradeState].Amount : "";
        // Amounts are texts with thousands commas: "2,500" becomes 2500. An empty or unreadable
        // amount is refused with nothing paid.
        if (!int.TryParse(amount.Replace(",", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)) return false;

        var pref = PMH_Preference.getInstance();
        var lives = PMH_GameView.pHero?.pPMh_LifeCalc;
        int held;
        bool paid = false;
        string word;
        switch (BoostCurrency(idx))
        {
            case 0:
                held = PMH_Constants.nTotNoOfCoins;
                // Paying only when enough is held keeps the total from going below 0; an exact
                // match is enough.
                if (held >= price)
                {
                    PMH_Constants.nTotNoOfCoins -= price;
                    pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                    paid = true;
                }
                showItemInShopVal = 0;
                word = PMH_Constants.Coins;
                break;
            case 1:
                held = lives?.nCurLifeCount ?? 0;
                if (lives != null && held >= price)
                {
                    lives.decreaseLifeCount(price);
                    // Tested after the payment, so it sees the reduced count: the last-added time
                    // is set only when lives are now under nTotGivenLifeCount.
                    if (lives.nCurLifeCount < lives.nTotGivenLifeCount) lives.setLastLifeAddedTime();
                    paid = true;
                }
                // The numbering differs from BoostCurrency: lives are 1 there but 2 here, and keys
                // the other way round.
                showItemInShopVal = 2;
                word = PMH_Constants.Lives;
                break;
            default:
                held = PMH_Constants.nTotKeysCount;
                if (held >= price)
                {
                    PMH_Constants.nTotKeysCount -= price;
                    pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
                    paid = true;
                }
                showItemInShopVal = 1;
                word = PMH_Constants.Keys;
                break;
        }
        // held is the count from before the payment: a price of 500 with 320 held gives 180. The
        // texts are written on success as well, but BoostUpgrade opens the alert only on failure.
        SetText(AlertHeading, NotEnoughHeading(price - held, word));
        SetText(AlertDescription, PMH_Constants.GetMore + "?");
        return paid;
    }

    /// <summary>The alert's heading: the shortfall in yellow bold between the need text and the currency word.</summary>
    public static string NotEnoughHeading(int shortfall, string currency) =>
        PMH_Constants.Need + "<color=\"yellow\"><b> " + shortfall.ToString(CultureInfo.InvariantCulture) + " </b></color>" + currency;

    // ---- not-enough alert ---------------------------------------------------------------------

    public void ShowNotEnoughAlert() => NotEnoughAlert?.SetActive(true);

    /// <summary>Slides the alert out and hides it shortly after; a close while it moves (or its hide is pending) is ignored.</summary>
    public void CloseNotEnoughAlert()
    {
        // A second hide left pending would close the alert when it is opened again.
        if (alertClip != null && alertClip.IsPlaying("AlertDisappearToRight") || IsInvoking(nameof(closeAlertAfterTime))) return;
        Click();
        alertClip?.Play("AlertDisappearToRight");
        // The object has to stay active while the clip plays, so it is hidden by a delayed call.
        Invoke(nameof(closeAlertAfterTime), 1.1f);
    }

    public void closeAlertAfterTime() => NotEnoughAlert?.SetActive(false);

    /// <summary>The alert's store button: the Store tab scrolled to the packs of the missing currency.</summary>
    public void AlertStoreBtnEvent()
    {
        // Hides the alert at once, without the slide of CloseNotEnoughAlert, since the page
        // changes under it.
        Click();
        NotEnoughAlert?.SetActive(false);
        // Set by the last canUpgrade that reached a currency; coins are the fallback for any other
        // number.
        float dest = showItemInShopVal switch { 1 => KeyPacksAt, 2 => LifePacksAt, _ => CoinPacksAt };
        setScrollValInTab(StoreScrollFrom, dest, TabScrollSeconds, 0);
        currentTab = 0;
        ShowPage(0);
    }
}
