/*
 * Checks what the start-up alert displays by setting offers, prices and end times on the game's
 * data, showing the alert and reading its scene objects back by path. `Shown` opens the alert on
 * one kind of page, and `Part` and `TextOf` look up objects and texts below its canvas. In the
 * pack and combo tests, `CoinKeyComBoPackOfferDatas` runs before the alert is shown, because it
 * chooses the store or deal row that the first pack row displays. Offers and end times live in
 * statics, so the constructor resets them for each case.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The start-up alert's titles, offer-end countdowns, pack rows, combo pictures and character stage.</summary>
[Collection("Game")]
public sealed class StartUpAlertRowsTests
{
    public StartUpAlertRowsTests() => GameStatics.ResetAll();

    /// <summary>
    /// Read anew at each use, so it follows the test clock when that is moved.
    /// </summary>
    static double Now => PMH_GameView.currentTimeSecsFromUTC1970();

    static StartUpAlerts Shown(GameBoot boot, StartupAlertType kind) => StartUpAlertScreenTests.Shown(boot, kind);

    /// <summary>
    /// Paths are relative to `MasterObj`. A wrong path ends in a null reference exception here, not
    /// in a failed assertion.
    /// </summary>
    static SceneObject Part(string path) => PMH_GameView.StartupAlertCanvas!.Transform.Find("MasterObj/" + path)!.Object;
    /// <summary>
    /// Null means the object exists but carries no text component; a missing object throws in
    /// `Part`.
    /// </summary>
    static string? TextOf(string path) => Part(path).GetComponent<Text>()?.Content;

    /// <summary>
    /// From 24 hours on, the hours are divided by 24 and rounded up: 25 / 24 gives "2 Days" and 168
    /// / 24 gives "7 Days". Hours that are not a number merely lose their blanks, and an empty text
    /// stays empty.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("23 : 59 : 50", "23:59:50")]
    [InlineData("01 : 28 : 50", "01:28:50")]
    [InlineData("24 : 00 : 00", "1 Days")]
    [InlineData("25 : 00 : 00", "2 Days")]
    [InlineData("168 : 00 : 00", "7 Days")]
    [InlineData("xx : 00 : 00", "xx:00:00")]
    public void A_countdown_loses_its_blanks_and_from_a_day_on_reads_in_days_rounded_up(string countdown, string shown)
    {
        using var boot = new GameBoot();
        Assert.Equal(shown, StartUpAlerts.OfferInAppTimeValue(countdown));
    }

    [Fact]
    public void The_offer_end_texts_count_down_each_second_the_in_app_ones_and_the_characters_from_their_own_ends()
    {
        using var boot = new GameBoot();
        // 5400 - 70 = 5330 seconds, which is 1 hour, 28 minutes and 50 seconds.
        PMH_Hero.dOfferInappTimeVal = Now + 5400 - 70;
        // 604800 seconds are 168 hours, so this text takes the day form and reads "7 Days".
        StartUpAlerts.dOfferAvatarTimeVal = Now + 604800;
        Shown(boot, StartupAlertType.CoinPack);
        string inapp = "Offer ends in<color=#F9FF00> 01:28:50</color>";
        foreach (var p in new[] { "General/OfferEnd", "ComboPack/OfferEnd", "LuckyWheel/OfferEnd" }) Assert.Equal(inapp, TextOf(p));
        Assert.Equal("Offer ends in<color=#F9FF00> 7 Days</color>", TextOf("AvatarSelect/OfferEnd"));

        // One second later 5329 seconds remain, and a single frame is enough to redraw the text.
        UtcClock.Fix(GameBoot.Now.AddSeconds(1));
        boot.Frames(1);
        Assert.Equal("Offer ends in<color=#F9FF00> 01:28:49</color>", TextOf("General/OfferEnd"));
        // An offer that has ended reads all zeros.
        PMH_Hero.dOfferInappTimeVal = 0;
        boot.Frames(1);
        Assert.Equal("Offer ends in<color=#F9FF00> 00:00:00</color>", TextOf("ComboPack/OfferEnd"));
    }

    /// <summary>
    /// Store rows 3 and 8 stand for the packs and row 12 for the lucky wheel; -1 leaves that table
    /// without an offer.
    /// </summary>
    [Theory]
    // store row on offer, deal row on offer, character offers
    [InlineData(-1, -1, false)]
    [InlineData(3, -1, false)]
    [InlineData(12, 2, true)]
    [InlineData(8, 5, true)]
    public void The_titles_follow_what_is_on_offer_and_one_draw_picks_between_the_two_wordings(int storeRow, int dealRow, bool characters)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Clears offers already present in the booted data, so that the case's own rows are the
        // only ones left.
        foreach (var r in hero.pPurchaseItemsData_Store.Concat(hero.pPurchaseItemsData_Deals)) r.hasOffer = false;
        if (storeRow >= 0) hero.pPurchaseItemsData_Store[storeRow].hasOffer = true;
        if (dealRow >= 0) hero.pPurchaseItemsData_Deals[dealRow].hasOffer = true;
        StartUpAlerts.hasAnyOffers = characters;
        var alert = Shown(boot, StartupAlertType.AllShare);

        var draws = new List<(string label, double min, double max)>();
        // While this list is set, random draws are logged with their label and range. The log is
        // static, so the finally block detaches it even when the call throws.
        PMH_GameView.DrawRangeLog = draws;
        try { alert.decidingStartUpAlertTitles(); }
        finally { PMH_GameView.DrawRangeLog = null; }
        // One draw must serve all four titles; a second draw could mix the two wordings within one
        // alert.
        Assert.Equal(new[] { ("general", 0.0, 2.0) }, draws);

        bool packs = storeRow is >= 0 and <= 8, wheel = storeRow is 12 or 13, deals = dealRow >= 0;
        // The combo's plain title shows which way the draw went when nothing else does.
        string general = TextOf("General/Title")!, combo = TextOf("ComboPack/Title")!;
        // Recovers the random outcome from a title that shows it: the general one if packs are on
        // offer, else the combo one. With neither, the combo's plain title differs between the
        // outcomes, so it can be used instead.
        bool one = packs ? general == "Grab the Offer" : deals ? combo == "Grab the Offer" : combo == "Popular Combo Packs";
        string offer = one ? "Grab the Offer" : "Super Value Offers";
        Assert.Equal(packs ? offer : "Super Value Packs", general);
        Assert.Equal(wheel ? offer : "Get Lucky Wheel Spins", TextOf("LuckyWheel/Title"));
        // The one title that varies without an offer too, using the same draw as the offer
        // wordings.
        Assert.Equal(deals ? offer : one ? "Popular Combo Packs" : "Super Value Packs", combo);
        Assert.Equal(characters ? offer : "Collect Avatars", TextOf("AvatarSelect/Title"));
        // An end text is visible exactly where its group has an offer.
        Assert.Equal((packs, wheel, deals, characters),
            (Part("General/OfferEnd").ActiveSelf, Part("LuckyWheel/OfferEnd").ActiveSelf, Part("ComboPack/OfferEnd").ActiveSelf, Part("AvatarSelect/OfferEnd").ActiveSelf));
    }

    [Fact]
    public void The_pack_rows_show_their_prices_and_offers_and_the_first_coin_row_the_shops_icon_and_amount_of_the_row_on_offer()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var store = hero.pPurchaseItemsData_Store;
        foreach (var r in store) r.hasOffer = false;
        (store[3].hasOffer, store[3].percentOffer) = (true, 50f);
        (store[4].hasOffer, store[4].percentOffer) = (true, 20f);
        // Prices reach the alert as settings texts stored under the product id.
        boot.World.Settings.SetString(store[3].ProductID_GooglePlayStore, "$4.99");
        boot.World.Settings.SetString(store[2].ProductID_GooglePlayStore, "$9.99");
        PMH_GameView.pStartUpAlert!.CoinKeyComBoPackOfferDatas();
        // The chosen store row goes to the first place of the coin alert, so `CoinPack/1` shows
        // row 3, while places 2 and 3 show rows 2 and 4.
        Assert.Equal(3, StartUpAlerts.CoinOffIndex);
        Shown(boot, StartupAlertType.CoinPack);

        // 4.99 at 50 percent off comes from 9.98, shown as 10.00. Against that rounded price the
        // saving is 50.1 percent, shown as 51, so the badge can differ from the configured
        // percent.
        Assert.Equal(("$4.99", "$ 10.00", "51%"), (TextOf("CoinPack/1/Price"), TextOf("CoinPack/1/OldPrice"), TextOf("CoinPack/1/OfferBadge/Percent")));
        Assert.True(Part("CoinPack/1/OldPrice").ActiveSelf && Part("CoinPack/1/OfferBadge").ActiveSelf);
        Assert.Equal("$9.99", TextOf("CoinPack/2/Price"));
        Assert.False(Part("CoinPack/2/OldPrice").ActiveSelf || Part("CoinPack/2/OfferBadge").ActiveSelf);
        // No price text on offer: the configured percent alone.
        Assert.Equal("20%", TextOf("CoinPack/3/OfferBadge/Percent"));
        Assert.True(Part("CoinPack/3/OfferBadge").ActiveSelf);
        Assert.False(Part("CoinPack/3/OldPrice").ActiveSelf);

        Assert.Equal("400000", TextOf("CoinPack/1/Amount"));
        var shopIcon = ShopScreenManager.inst!.Row(0, 3)!.Transform.Find("Icon")!.Object.GetComponent<Image>()!.Sprite;
        Assert.NotNull(shopIcon);
        // Compares by reference: the alert must reuse the shop's sprite, not merely one that looks
        // alike.
        Assert.Same(shopIcon, Part("CoinPack/1/Icon").GetComponent<Image>()!.Sprite);
        Assert.Equal("750", TextOf("KeyPack/1/Amount")); // the key alert's first row: row 8 while neither 5 nor 8 is on offer

        // A price that arrives later is drawn in the next frame, and the offer follows it.
        boot.World.Settings.SetString(store[4].ProductID_GooglePlayStore, "$39.99");
        boot.Frames(1);
        Assert.Equal(("$39.99", "$ 50.00", "21%"), (TextOf("CoinPack/3/Price"), TextOf("CoinPack/3/OldPrice"), TextOf("CoinPack/3/OfferBadge/Percent")));
        Assert.True(Part("CoinPack/3/OldPrice").ActiveSelf);
    }

    /// <summary>
    /// These refreshes can run each frame, so building a new string for an unchanged price or
    /// countdown would feed the garbage collector steadily.
    /// </summary>
    [Fact]
    public void A_steady_refresh_of_the_rows_and_countdowns_allocates_nothing()
    {
        using var boot = new GameBoot();
        var store = boot.Hero.pPurchaseItemsData_Store;
        (store[1].hasOffer, store[1].percentOffer) = (true, 50f);
        boot.World.Settings.SetString(store[1].ProductID_GooglePlayStore, "$4.99");
        PMH_Hero.dOfferInappTimeVal = Now + 3600;
        var alert = Shown(boot, StartupAlertType.CoinPack);
        // A first pass outside the measurement takes the one-time costs, such as compiling the
        // methods and building the texts.
        alert.RefreshPriceRows();
        alert.OfferEndsTimeAssign();
        // Counts this thread's allocations alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            alert.RefreshPriceRows();
            alert.OfferEndsTimeAssign();
        }
        // The subtraction is made before the assertion's own allocations can count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the rows were really filled, so the zero above does not come from a refresh with
        // nothing to draw.
        Assert.Equal("$ 10.00", TextOf("CoinPack/1/OldPrice"));
    }

    /// <summary>
    /// With no deal on offer the first deal row is used. Deals 0 and 2 fill the two-part currency
    /// group; deals 4 and 5 fill the booster group, which has a third picture and text.
    /// </summary>
    [Theory]
    // deal on offer (-1 none), first-row amounts, the group they go to, pictures, third booster text
    [InlineData(-1, "1000", "5", false, "Coin", "Key", null, null)]
    [InlineData(2, "5", "3", false, "Key", "Life", null, null)]
    [InlineData(4, "75000", "50", true, "Coin", "Key", "ScoreMultiplier", "Score Multiplier")]
    [InlineData(5, "75", "75", true, "Life", "Key", "HealthBooster", "Health Booster")]
    public void The_first_combo_row_shows_the_deals_amounts_and_pictures_in_its_currency_or_booster_group(int deal, string first, string second, bool boosters,
        string picture1, string picture2, string? picture3, string? third)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        foreach (var r in hero.pPurchaseItemsData_Deals) r.hasOffer = false;
        if (deal >= 0) hero.pPurchaseItemsData_Deals[deal].hasOffer = true;
        hero.nDealComboOffer_1 = hero.nDealComboOffer_2 = 1;
        PMH_GameView.pStartUpAlert!.CoinKeyComBoPackOfferDatas();
        // -1 becomes 0 here, since the index must name a real deal row even without an offer.
        Assert.Equal(Math.Max(deal, 0), StartUpAlerts.ComboOffIndex);
        Shown(boot, StartupAlertType.ComboPack);

        // The two groups take the same place in the row, so exactly one of them may be active.
        Assert.Equal(boosters, Part("ComboPack/1/Boosters").ActiveSelf);
        Assert.Equal(!boosters, Part("ComboPack/1/Currency1").ActiveSelf);
        // Both groups hold two amounts, but the children are named differently, hence the switch
        // of path and of text names.
        string group = boosters ? "ComboPack/1/Boosters/" : "ComboPack/1/";
        Assert.Equal((first, second), (TextOf(group + (boosters ? "Text1" : "Amount1")), TextOf(group + (boosters ? "Text2" : "Amount2"))));
        string? Sprite(string path) => Part(path).GetComponent<Image>()!.Sprite?.Name;
        if (boosters)
        {
            Assert.Equal((picture1, picture2, picture3), (Sprite(group + "Picture1"), Sprite(group + "Picture2"), Sprite(group + "Picture3")));
            Assert.Equal(third, TextOf(group + "Text3"));
        }
        else Assert.Equal((picture1, picture2), (Sprite(group + "Currency1"), Sprite(group + "Currency2")));
        // The icon comes from the shop row of the same deal, again checked by reference.
        Assert.Same(ShopScreenManager.inst!.Row(1, Math.Max(deal, 0))!.Transform.Find("Icon")!.Object.GetComponent<Image>()!.Sprite,
            Part("ComboPack/1/Icon").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_character_offer_draws_through_its_own_camera_with_posed_models_and_hiding_it_returns_everything()
    {
        using var boot = new GameBoot();
        // Fetched before the alert opens, because showing the character page deactivates the main
        // camera's object.
        var main = PMH_GameView.StartupAlertCanvas!.World.FindWithTag("MainCamera")!;
        var alert = Shown(boot, StartupAlertType.AvatarSelect);
        var cam = alert.AvatarCamera!;
        var canvas = PMH_GameView.StartupAlertCanvas!.GetComponent<Canvas>()!;
        var home = PMH_GameView.HomeScreenCanvas!.GetComponent<Canvas>()!;
        Assert.True(cam.IsActiveAndEnabled);
        Assert.False(main.ActiveSelf);
        Assert.Equal((CanvasRenderMode.Camera, cam, StartUpAlerts.AvatarCanvasDistance), (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance));
        // The home screen canvas is moved to the same camera, so it has to be switched back along
        // with the alert's own.
        Assert.Equal((CanvasRenderMode.Camera, cam), (home.RenderMode, home.WorldCamera));

        // Copied into a local array because the alert clears its fields on hiding, while the
        // destroyed models must still be checked afterwards.
        var models = new[] { alert.AlertCharacter1, alert.AlertCharacter2, alert.AlertCharacter3 };
        var ids = new[] { alert.StartUpCharacterIdx1, alert.StartUpCharacterIdx2, alert.StartUpCharacterIdx3 };
        for (int v = 0; v < 3; v++)
        {
            var model = models[v]!;
            Assert.Same(Part($"AvatarSelect/Slot{v}").Transform, model.Transform.Parent);
            var animator = model.GetComponent<Animator>()!;
            // Searches the display order backwards, from character id to position. Each slot draws
            // from its own four positions: 1 to 4, 5 to 8 and 9 to 12, so the three models cannot
            // share one.
            int position = Enumerable.Range(0, 13).First(p => PMH_Hero.charDisplayMapping(p) == ids[v]);
            Assert.InRange(position, 4 * v + 1, 4 * v + 4);
            // The position, not the character id, selects the pose.
            Assert.Equal(position, animator.GetInteger(StartUpAlerts.AnimateParam));
            // With root motion on, an animation could carry the model out of its slot.
            Assert.False(animator.ApplyRootMotion);
            Assert.Same(boot.World.Resources.Load(typeof(AnimatorController), PMH_GameView.MenuAnimController), animator.Controller);
        }

        PMH_GameView.StartupAlertCanvas!.SetActive(false);
        // The clean-up is checked after one more frame, not directly after the canvas is switched
        // off.
        boot.Frames(1);
        Assert.False(cam.Enabled);
        Assert.True(main.ActiveSelf);
        Assert.Equal((CanvasRenderMode.Overlay, CanvasRenderMode.Overlay), (canvas.RenderMode, home.RenderMode));
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.All(models, m => Assert.True(m!.IsDestroyed));
        Assert.Null(alert.AlertCharacter1);
    }
}
