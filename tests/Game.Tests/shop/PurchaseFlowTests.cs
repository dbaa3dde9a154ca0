/*
 * Exercises the shop from its row texts to the granted contents, in a game booted afresh by each
 * test that needs one. A purchase goes from StartPurchase to a rewarded video, and the activity's
 * reply "1" leads to the grant; other tests call PurchaseSuccess directly to check the grant
 * alone. Off the shop screen a grant changes the totals at once, while on it coins and lives are
 * handed to a count-up. Totals, upgrade levels and screen state are static, so the constructor
 * resets them and the tests compare with amounts read beforehand.
 */
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>The shop's catalogue, its grants and purchases paid by a rewarded video, in a booted game.</summary>
[Collection("Game")]
public sealed class PurchaseFlowTests
{
    public PurchaseFlowTests() => GameStatics.ResetAll();

    const string Reply = "SuccessReward";
    static PMH_Preference Pref => PMH_Preference.getInstance();

    /// <summary>
    /// Replies are timed in stepped game time, so a 2 s reply needs about 120 of these frames.
    /// Rounding keeps a product just below a whole number from losing a frame.
    /// </summary>
    static void Frames(GameBoot boot, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) boot.World.Step(1f / 60f);
    }

    /// <summary>
    /// PurchaseSuccess and StartPurchase take a product id, not a position. These two look the id
    /// up in the live lists, so a test can name a row by its index and need not repeat the id.
    /// </summary>
    static string StoreId(PMH_Hero hero, int row) => hero.pPurchaseItemsData_Store[row].ProductID_GooglePlayStore;
    static string DealId(PMH_Hero hero, int row) => hero.pPurchaseItemsData_Deals[row].ProductID_GooglePlayStore;

    [Fact]
    public void Store_and_deal_rows_describe_their_contents_with_digits()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        Assert.Equal(new[]
        {
            "2,000 Coins", "30,000 Coins", "125,000 Coins", "400,000 Coins", "1,000,000 Coins", "10 Keys", "120 Keys", "300 Keys", "750 Keys",
            "5 Lives", "25 Lives", "100 Lives", "5 Spins", "25 Spins",
        }, hero.pPurchaseItemsData_Store.Select(r => r.ProductDescription));
        Assert.Equal(new[]
        {
            "1000 Coins + 5 Keys", "1000 Coins + 3 Lives", "5 Keys + 3 Lives", "150000 Coins + 150 Keys + 150 Lives",
            "75000 Coins + 50 Keys + Score Multiplier", "75 Lives + 75 Keys + Health Booster",
        }, hero.pPurchaseItemsData_Deals.Select(r => r.ProductDescription));
    }

    [Fact]
    public void Every_language_has_the_row_descriptions_in_ascii_digits()
    {
        var xml = System.Xml.Linq.XDocument.Load(Path.Combine(KitTestWorld.GameResources, "Info", "TranslationDATAS.xml"));
        var languages = xml.Root!.Elements().ToList();
        Assert.Equal(6, languages.Count);
        foreach (var language in languages)
            for (int i = 0; i < 20; i++)
            {
                // The 20 keys are the 14 store rows followed by the 6 deal rows: i = 13 gives
                // StoreRow13, i = 14 gives DealRow0 and i = 19 gives DealRow5.
                string key = i < 14 ? $"StoreRow{i}" : $"DealRow{i - 14}";
                // Single also fails the test when a language lacks the key or holds it twice.
                var text = language.Elements("text").Single(e => (string?)e.Attribute("name") == key).Value;
                Assert.Matches("^[0-9]", text);
                // No digit may touch a non-ASCII character on either side. A no-break space used
                // to group thousands would fail, while "30 000 Pièces" with plain spaces passes,
                // since its accented letter stands away from the digits. A currency or counting
                // sign written straight after a number fails too.
                Assert.DoesNotMatch(@"[^\x00-\x7F]\d|\d[^\x00-\x7F ]", text);
                // In .NET char.IsDigit and \d accept the digits of other scripts as well, so this
                // separate check holds each digit to 0 to 9.
                Assert.True(text.Where(char.IsDigit).All(c => c is >= '0' and <= '9'), $"{language.Name.LocalName} {key}: {text}");
            }
    }

    /// <summary>
    /// Amounts are what the grant adds, not the totals after it. Lives may pass 25: "store 11"
    /// starts at 24 and must end at 124. Deals 4 and 5 also change an upgrade level and are left to
    /// the two tests that follow the grant theory.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> Grants => new()
    {
        // row ("store N" / "deal N"), lives before; coins, keys, lives, spins added; adverts off
        { "store 1", 25, 30000, 0, 0, 0, 1 },
        { "store 11", 24, 0, 0, 100, 0, 1 },
        { "store 13", 25, 0, 0, 0, 25, 1 },
        { "deal 3", 25, 150000, 150, 150, 0, 1 },
        { "deal 0", 10, 1000, 5, 0, 0, 1 },
        { "store 7", 25, 0, 300, 0, 0, 1 },
        // The rest of both lists, so that every row's contents are held against the table.
        { "store 0", 25, 2000, 0, 0, 0, 1 },
        { "store 2", 25, 125000, 0, 0, 0, 1 },
        { "store 3", 25, 400000, 0, 0, 0, 1 },
        { "store 4", 25, 1000000, 0, 0, 0, 1 },
        { "store 5", 25, 0, 10, 0, 0, 1 },
        { "store 6", 25, 0, 120, 0, 0, 1 },
        { "store 8", 25, 0, 750, 0, 0, 1 },
        { "store 9", 0, 0, 0, 5, 0, 1 },
        { "store 10", 3, 0, 0, 25, 0, 1 },
        { "store 12", 25, 0, 0, 0, 5, 1 },
        { "deal 1", 25, 1000, 0, 3, 0, 1 },
        { "deal 2", 25, 0, 5, 3, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_grant_off_the_shop_adds_the_rows_contents_at_once_and_saves_them_with_adverts_off(string row, int livesBefore,
        int coins, int keys, int lives, int spins, int advertsOff)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Set in memory only, after the boot, so that the grant starts from the row's own number
        // of lives.
        hero.pPMh_LifeCalc!.nCurLifeCount = livesBefore;
        int coins0 = PMH_Constants.nTotNoOfCoins, keys0 = PMH_Constants.nTotKeysCount, spins0 = hero.nLuckyWheel_SpinCount;
        var parts = row.Split(' ');
        string id = parts[0] == "store" ? StoreId(hero, int.Parse(parts[1])) : DealId(hero, int.Parse(parts[1]));

        hero.PurchaseSuccess(id);

        Assert.Equal((coins0 + coins, keys0 + keys, livesBefore + lives, spins0 + spins),
            (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount, hero.pPMh_LifeCalc.nCurLifeCount, hero.nLuckyWheel_SpinCount));
        // The default of -1 can't equal a real total, so a key that was never written fails here.
        Assert.Equal((coins0 + coins, keys0 + keys), (Pref._Get(PMH_Constants.playerPref_TotCoins, -1), Pref._Get(PMH_Constants.playerPref_TotKeyCount, -1)));
        Assert.Equal(advertsOff, Pref._Get(PMH_Constants.playerPref_RemoveAds, 0));
        // Written and flushed: a kill now loses nothing.
        Assert.False(boot.World.Settings.HasUnsavedChanges);
        Assert.True(hero.bRemoveAds);
    }

    [Fact]
    public void The_once_only_deal_pays_once_and_still_saves_the_second_time()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        int coins0 = PMH_Constants.nTotNoOfCoins;
        hero.PurchaseSuccess(DealId(hero, 4));
        // The second grant finds the deal already used, so the coins rise by 75000 once, not
        // 150000. It must still complete the rest of the path, which the flushed settings below
        // show.
        hero.PurchaseSuccess(DealId(hero, 4));
        Assert.Equal(coins0 + 75000, PMH_Constants.nTotNoOfCoins);
        // A stored 0 marks the deal as used; the default of -1 tells it from a key that is
        // missing.
        Assert.Equal((0, 0), (hero.nDealComboOffer_1, Pref._Get(PMH_Constants.playerPref_Combo1, -1)));
        Assert.Equal(2, PMH_Constants.nUpgrade_CurState[4]);
        Assert.False(boot.World.Settings.HasUnsavedChanges);
        Assert.Equal(1, Pref._Get(PMH_Constants.playerPref_RemoveAds, 0));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    public void The_health_deal_raises_the_booster_to_level_2_only_from_below(int before, int after)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The level lives in two places, the static array and the boost row, and both must agree
        // before the grant. update_UpgradeInfo then applies it, so the multiplier read next is the
        // true starting value for this level.
        PMH_Constants.nUpgrade_CurState[2] = before;
        hero.pPurchaseItemsData_Boost[2].nCurUpgradeState = before;
        hero.update_UpgradeInfo();
        float medPlusBefore = PMH_Constants.Multiplier_MedPlus;
        int keys0 = PMH_Constants.nTotKeysCount, lives0 = hero.pPMh_LifeCalc!.nCurLifeCount;

        hero.PurchaseSuccess(DealId(hero, 5));

        Assert.Equal((keys0 + 75, lives0 + 75), (PMH_Constants.nTotKeysCount, hero.pPMh_LifeCalc.nCurLifeCount));
        Assert.Equal(after, PMH_Constants.nUpgrade_CurState[2]);
        Assert.Equal(after, hero.pPurchaseItemsData_Boost[2].nCurUpgradeState);
        string key = PMH_Constants.playerPref_Upgrade_CurStateKey[2];
        // The test sets the starting level in memory only. When it is 3 the deal leaves it alone
        // and writes nothing, so the saved key still reads 0 and not 3. From 1 or 0 the deal saves
        // the new level 2.
        Assert.Equal(before == after ? 0 : after, Pref._Get(key, -1));
        if (before != after) Assert.NotEqual(medPlusBefore, PMH_Constants.Multiplier_MedPlus);
        else Assert.Equal(medPlusBefore, PMH_Constants.Multiplier_MedPlus);
    }

    [Fact]
    public void On_the_shop_screen_amounts_go_to_its_count_up_and_spins_at_once()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The screen mode alone decides which way the amounts go, so it has to be set before the
        // first grant.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        int w = PMH_Constants.nTotNoOfCoins, lives = hero.pPMh_LifeCalc!.nCurLifeCount, spins = hero.nLuckyWheel_SpinCount;

        hero.PurchaseSuccess(StoreId(hero, 0));
        Assert.True(PMH_GameView.bPurchaseWindow_coinAdd);
        Assert.Equal((w, w + 2000), (PMH_GameView.nPurchaseWindow_Anim_Coin_Src, PMH_GameView.nPurchaseWindow_Anim_Coin_Des));
        // No frame is stepped in this test, so the count-up never runs and the total stays at its
        // old value.
        Assert.Equal(w, PMH_Constants.nTotNoOfCoins);

        // Cleared by hand so that a true flag below can only come from the second grant. The coin
        // target then becomes w + 1000, not w + 3000: a new grant starts from the current total,
        // which the first one has not changed yet.
        PMH_GameView.bPurchaseWindow_coinAdd = false;
        hero.PurchaseSuccess(DealId(hero, 1));
        Assert.True(PMH_GameView.bPurchaseWindow_coinAdd && PMH_GameView.bPurchaseWindow_LifeAdd);
        Assert.Equal((w, w + 1000), (PMH_GameView.nPurchaseWindow_Anim_Coin_Src, PMH_GameView.nPurchaseWindow_Anim_Coin_Des));
        Assert.Equal((lives, lives + 3), (PMH_GameView.nPurchaseWindow_Anim_Life_Src, PMH_GameView.nPurchaseWindow_Anim_Life_Des));
        Assert.Equal(lives, hero.pPMh_LifeCalc.nCurLifeCount);
        // Deal 1 holds no keys, so the key count-up must stay off.
        Assert.False(PMH_GameView.bPurchaseWindow_KeyAdd);

        hero.PurchaseSuccess(StoreId(hero, 12));
        Assert.Equal(spins + 5, hero.nLuckyWheel_SpinCount);
        Assert.Equal(spins + 5, Pref._Get(PMH_Constants.playerPref_SpinCount, -1));
    }

    /// <summary>
    /// The value is an end time in Unix seconds, then "id,percent" elements, all split by "~"; a
    /// mark of -1 means none. Reading stops at the first malformed element: with "x,abc" second,
    /// store row 1 keeps its 40 but the set-up is skipped. An unknown id is passed over and reading
    /// goes on, so "no_such_id,40" still lets the next element mark 150. An end time in the past
    /// marks nothing, yet the set-up runs.
    /// </summary>
    [Theory]
    // offer_inapps, store row 1's mark, deal row 1's mark, whether the offer set-up ran
    [InlineData("2000000000~sc_coins_30000,40~sc_combo2,25", 40f, 25f, true)]
    [InlineData("1000~sc_coins_30000,40~sc_combo2,25", -1f, -1f, true)]
    [InlineData("2000000000~sc_coins_30000,40~x,abc", 40f, -1f, false)]
    [InlineData("2000000000~sc_coins_30000,40~sc_combo2,-5", 40f, -1f, false)]
    [InlineData("2000000000~sc_coins_30000,NaN~sc_combo2,25", -1f, -1f, false)]
    [InlineData("Infinity~sc_coins_30000,40", -1f, -1f, false)]
    [InlineData("2000000000~sc_coins_30000,40~sc_combo2", 40f, -1f, false)]
    [InlineData("2000000000~no_such_id,40~sc_combo2,150", -1f, 150f, true)]
    public void The_remote_offers_mark_rows_until_a_malformed_element(string value, float store1, float deal1, bool setUp)
    {
        // The override has to be in place before the scene loads, because the boot itself reads
        // the offers and the first check looks at that reading.
        using var boot = new GameBoot(beforeScene: world => PMH_GameView.SetRemoteOverride("offer_inapps", value, out _));
        var hero = boot.Hero;
        AssertMarks(hero, store1, deal1);

        // Again with the start-up alert's behaviour there, whose pack-offer set-up comes last.
        PMH_GameView.pStartUpAlert = new SceneObject("StartupAlertCanvas").AddComponent<StartUpAlerts>();
        PendingOperation.ResetStatics();
        Log.Reset();
        // Rebuilding the lists drops the marks made at boot. Without this the second check could
        // pass on old marks.
        hero.PurchaseItemsDataSelectionFromFile();
        Assert.DoesNotContain(hero.pPurchaseItemsData_Store.Concat(hero.pPurchaseItemsData_Deals), r => r.hasOffer);
        // A value the set-up doesn't leave behind, so a -1 afterwards proves that it never ran.
        StartUpAlerts.KeyOffIndex = -1;
        hero.getOfferInappDetails();
        AssertMarks(hero, store1, deal1);
        // The pack-offer set-up picks the key row shown first (8 unless row 5 or 8 is on offer).
        Assert.Equal(setUp ? 8 : -1, StartUpAlerts.KeyOffIndex);
    }

    /// <summary>
    /// A negative expectation stands for an unmarked row, which must have a percentage of 0. The
    /// count over both lists then catches a mark put on a wrong row, which the two direct checks
    /// would miss.
    /// </summary>
    static void AssertMarks(PMH_Hero hero, float store1, float deal1)
    {
        var s = hero.pPurchaseItemsData_Store[1];
        var d = hero.pPurchaseItemsData_Deals[1];
        Assert.Equal((store1 >= 0, store1 >= 0 ? store1 : 0f), (s.hasOffer, s.percentOffer));
        Assert.Equal((deal1 >= 0, deal1 >= 0 ? deal1 : 0f), (d.hasOffer, d.percentOffer));
        int marked = (store1 >= 0 ? 1 : 0) + (deal1 >= 0 ? 1 : 0);
        Assert.Equal(marked, hero.pPurchaseItemsData_Store.Concat(hero.pPurchaseItemsData_Deals).Count(r => r.hasOffer));
    }

    [Fact]
    public void A_language_change_rebuilds_the_lists_with_new_titles_reloads_the_levels_and_marks_the_offers_again()
    {
        using var boot = new GameBoot(beforeScene: world => PMH_GameView.SetRemoteOverride("offer_inapps", "2000000000~sc_coins_30000,40", out _));
        var hero = boot.Hero;
        var before = hero.pPurchaseItemsData_Store;
        Assert.True(before[1].hasOffer);
        // Only the saved level changes here, not the one in memory, so finding 3 in both the array
        // and the boost row later shows that the reload read the store.
        Pref._Set(PMH_Constants.playerPref_Upgrade_CurStateKey[5], 3);
        // The language is saved as its position in sLanguages, written as text, not as its name.
        Pref._Set(PMH_Constants.playerPref_Language_Idx, Array.IndexOf(PMH_GameView.sLanguages, "French").ToString());
        PMH_GameView.inst!.StartRoutine(PMH_GameView.inst.LoadLangugaeDatas(() => { }));
        // The load is a routine that goes on over frames, so some must pass before the lists are
        // read.
        Frames(boot, 0.1);

        Assert.NotSame(before, hero.pPurchaseItemsData_Store);
        Assert.Equal("30 000 Pièces", hero.pPurchaseItemsData_Store[1].ProductDescription);
        Assert.Equal(3, PMH_Constants.nUpgrade_CurState[5]);
        Assert.Equal(3, hero.pPurchaseItemsData_Boost[5].nCurUpgradeState);
        Assert.True(hero.pPurchaseItemsData_Store[1].hasOffer);
        Assert.False(before[1].hasOffer && ReferenceEquals(before[1], hero.pPurchaseItemsData_Store[1]));
    }

    [Fact]
    public void A_purchase_is_paid_by_a_watched_video_2_s_later_and_one_at_a_time()
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2);
        var hero = boot.Hero;
        int coins0 = PMH_Constants.nTotNoOfCoins, keys0 = PMH_Constants.nTotKeysCount;

        hero.StartPurchase(StoreId(hero, 1));
        Assert.True(hero.pPMH_IAPManagerAssist!.isAnyPurchaseInProgress());
        // A second purchase while the video is on its way does nothing.
        hero.StartPurchase(StoreId(hero, 6));
        // One call after two starts shows that the second was refused before it reached the
        // platform. The unchanged keys further down show that it wasn't queued either.
        Assert.Equal(1, boot.World.Platform.CallCount("ShowRewardVideoAd"));
        Frames(boot, 1.9);
        Assert.Equal(coins0, PMH_Constants.nTotNoOfCoins);
        // This takes the time from 1.9 s to 2.1 s, across the reply at 2 s.
        Frames(boot, 0.2);
        Assert.Equal((coins0 + 30000, keys0), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount));
        Assert.Equal(coins0 + 30000, Pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.False(hero.pPMH_IAPManagerAssist.isAnyPurchaseInProgress());

        // The finished purchase has freed the way, so the same row that was refused before now
        // goes through.
        hero.StartPurchase(StoreId(hero, 6));
        Frames(boot, 2.1);
        Assert.Equal(keys0 + 120, PMH_Constants.nTotKeysCount);
    }

    /// <summary>
    /// "1x2" is this test's own code, not a reply: it sends "1" twice. The second copy must add
    /// nothing, so the coins rise by 30000 and not 60000. An answer of "0" or an empty one ends the
    /// purchase without a grant.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("", 0)]
    [InlineData("1x2", 30000)]
    public void A_video_not_watched_grants_nothing_and_a_doubled_reply_grants_once(string answer, int added)
    {
        using var boot = new GameBoot();
        var rule = boot.World.Platform.Script().On("ShowRewardVideoAd");
        if (answer == "1x2") rule.Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2).Copies(2);
        else rule.Reply(HuaweiManager.ObjectName, Reply, answer).AfterSeconds(2);
        var hero = boot.Hero;
        int coins0 = PMH_Constants.nTotNoOfCoins;
        bool advertsBefore = hero.bRemoveAds;

        hero.StartPurchase(StoreId(hero, 1));
        Frames(boot, 2.5);

        Assert.Equal(coins0 + added, PMH_Constants.nTotNoOfCoins);
        // Adverts go off with a grant; without one the flag keeps whatever value it had.
        Assert.Equal(added > 0 || advertsBefore, hero.bRemoveAds);
        Assert.False(hero.pPMH_IAPManagerAssist!.isAnyPurchaseInProgress());
        Assert.False(boot.World.App.ActivityIndicatorShown);
    }

    [Fact]
    public void An_unanswered_purchase_video_times_out_after_300_s_and_purchases_work_again()
    {
        using var boot = new GameBoot();
        var rule = boot.World.Platform.Script().On("ShowRewardVideoAd").NoReply();
        var hero = boot.Hero;
        int coins0 = PMH_Constants.nTotNoOfCoins;
        hero.StartPurchase(StoreId(hero, 1));
        // The limit is measured on the UTC clock, not in stepped frames, so the test moves the
        // clock and then steps 0.1 s for the game to notice. At 299 s the purchase is still open,
        // and at exactly 300 s it has ended.
        UtcClock.Fix(GameBoot.Now.AddSeconds(299));
        Frames(boot, 0.1);
        Assert.True(hero.pPMH_IAPManagerAssist!.isAnyPurchaseInProgress());
        UtcClock.Fix(GameBoot.Now.AddSeconds(300));
        Frames(boot, 0.1);
        Assert.False(hero.pPMH_IAPManagerAssist.isAnyPurchaseInProgress());
        Assert.Equal(coins0, PMH_Constants.nTotNoOfCoins);

        // The same rule now answers, replacing its silence, so this purchase can be paid where the
        // first one could not.
        rule.Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2);
        hero.StartPurchase(StoreId(hero, 1));
        Frames(boot, 2.1);
        Assert.Equal(coins0 + 30000, PMH_Constants.nTotNoOfCoins);
    }

    /// <summary>
    /// The store has rows 0 to 13, so 14 is the first position past its end. That row, row -1 and
    /// the unknown type 2 must be ignored without an exception and without a video being asked for.
    /// </summary>
    [Theory]
    // type (0 store, 1 deal), row, coins and keys it brings (none: no purchase starts)
    [InlineData(0, 5, 0, 10)]
    [InlineData(1, 0, 1000, 5)]
    [InlineData(2, 1, 0, 0)]
    [InlineData(0, 14, 0, 0)]
    [InlineData(1, -1, 0, 0)]
    public void The_pop_ups_start_a_store_or_deal_rows_purchase_by_its_position(int type, int id, int coins, int keys)
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2);
        int coins0 = PMH_Constants.nTotNoOfCoins, keys0 = PMH_Constants.nTotKeysCount;
        PMH_GameView.inst!.checkAlertScreens_Purchase_for_GivenIDs(type, id);
        Frames(boot, 2.1);
        Assert.Equal((coins0 + coins, keys0 + keys), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount));
        // Each case that starts a purchase brings coins or keys, so a sum above 0 means that one
        // video was requested.
        Assert.Equal(coins + keys > 0 ? 1 : 0, boot.World.Platform.CallCount("ShowRewardVideoAd"));
    }
}
