/*
 * Drives the shop screen mostly through its own event methods and reads back what it shows, pays
 * and saves. AtHome and InShop bring a HeroRun to the starting screen; tests then call a button
 * method or RowPressed, which acts on the open tab, and step frames of a chosen length so that
 * slides and count-ups can be checked partway. Tabs are numbered 0 store, 1 combo, 2 boosts and 3
 * free. Scroll requests, the current tab and the coin and key balances are static, so they can be
 * set before the shop is opened.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The shop screen: opening and scrolling, tabs, the counters' count-up, boosts, the Free tab and leaving.</summary>
[Collection("Game")]
public sealed class ShopScreenTests
{
    public ShopScreenTests() => GameStatics.ResetAll();

    static HomeScreenManager Home => PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!;
    static ShopScreenManager Shop => ShopScreenManager.inst!;

    /// <summary>
    /// The mode is set by hand without waiting for a start-up, then the canvas is shown and one
    /// frame lets it run. The caller owns the returned run and has to dispose of it.
    /// </summary>
    static HeroRun AtHome()
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        return run;
    }

    /// <summary>
    /// The free tab has its own way in from home; the others open on the store tab and then press a
    /// tab button. The frame before that press lets the shop start first, the one after it lets the
    /// tab show.
    /// </summary>
    static HeroRun InShop(int tab = 0)
    {
        var run = AtHome();
        if (tab == 3) Home.HS_FreeLives();
        else Home.HS_ShopBtn();
        run.Frame();
        if (tab is 1 or 2) (tab == 1 ? (Action)Shop.CombobtnEvent : () => Shop.BoostbtnEvent(true))();
        run.Frame();
        return run;
    }

    /// <summary>
    /// 0 is the list at its top, a larger value is scrolled further down, and a negative one, such
    /// as the -300 of the drop-in, lies past the top.
    /// </summary>
    static float ListAt(int tab) => Shop.TabContents[tab]!.LocalPosition.Y;

    /// <summary>
    /// The store list's view left free to go anywhere, so that the shop's own slide shows as the
    /// shop writes it: the shipped elastic view brings a place past the list's end back to it.
    /// </summary>
    static void FreeStoreView() => PMH_GameView.ShopScreenCanvas!.Transform.Find("StoreTab_Content/Scroll View")!.Object
        .GetComponent<ScrollRect>()!.MovementType = ScrollRect.Movement.Unrestricted;
    static string? Text(HeroRun run, string path) => run.World.Ui.TextOf("ShopScreenCanvas/" + path);

    [Fact]
    public void The_key_button_at_home_opens_the_store_tab_and_scrolls_to_the_key_packs_in_0_6_s()
    {
        using var run = AtHome();
        FreeStoreView();
        Home.HS_KeyAdd();
        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        run.Frame(0.1f);
        run.Frame(0.1f);
        run.Frame(0.1f);
        // At 0.3 s of the 0.6 s the list is halfway. This fits a slide from 570 to 322.5917, as
        // (570 + 322.5917) / 2 is about 446.3.
        Assert.Equal(446.3f, ListAt(0), 1);
        Assert.True(Shop.TabPages[0]!.ActiveSelf);
        Assert.False(Shop.TabPages[1]!.ActiveSelf);
        // A tab's marker is off while its page is open and on otherwise, the reverse of the page
        // itself.
        Assert.Equal((false, true), (Shop.TabMarkers[0]!.ActiveSelf, Shop.TabMarkers[1]!.ActiveSelf));
        for (int i = 0; i < 5; i++) run.Frame(0.1f);
        Assert.Equal(322.5917f, ListAt(0), 3);
        Assert.False(ShopScreenManager.isScrolling);
    }

    [Fact]
    public void A_spin_request_lands_at_once_and_the_current_tabs_button_does_nothing()
    {
        using var run = AtHome();
        FreeStoreView();
        // Set while the shop is still closed and picked up by its first frame. Start and end are
        // equal and the time is 0, so the list is in place with no slide.
        ShopScreenManager.setScrollValInTab(624f, 624f, 0f, 0);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        PMH_GameView.ShopScreenCanvas!.SetActive(true);
        run.Frame();
        Assert.Equal(624f, ListAt(0));
        Assert.False(ShopScreenManager.isScrolling);

        Shop.StorebtnEvent();
        Assert.False(ShopScreenManager.isScrolling);
        Shop.CombobtnEvent();
        Assert.Equal((true, 1, 79f), (ShopScreenManager.isScrolling, ShopScreenManager.currentTab, ShopScreenManager.srcY));
        Assert.True(Shop.TabPages[1]!.ActiveSelf);
    }

    [Fact]
    public void The_store_tab_drops_its_list_in_and_its_elastic_view_brings_content_left_past_the_top_back()
    {
        using var run = InShop(1);
        var view = Shop.StoreScrollView!;
        Assert.Equal((ScrollRect.Movement.Elastic, 0.1f), (view.MovementType, view.Elasticity));
        Shop.StorebtnEvent();
        // The press itself puts the list at -300, before any frame is stepped, and gives the view
        // the shop's own elasticity.
        Assert.Equal(-300f, ListAt(0));
        Assert.Equal(ShopScreenManager.StoreElasticity, view.Elasticity);
        for (int i = 0; i < 8; i++) run.Frame(0.1f);
        Assert.Equal(0f, ListAt(0), 3);

        // The spin packs' place lies past the list's end (their row, the last, at the view's top would
        // leave the rest of the view empty): the list springs back until that row rests on the view's
        // bottom edge, wholly in the view.
        ShopScreenManager.setScrollValInTab(624f, 624f, 0f, 0);
        run.Frame();
        // 624 is asked for, but the elastic view may already pull back within this frame, hence a
        // range. The resting place is checked only after the 90 frames that follow.
        Assert.InRange(ListAt(0), 500f, 624f);
        for (int i = 0; i < 90; i++) run.Frame();
        var spin = Shop.TabContents[0]!.Find("12")!.Object.GetComponent<RectTransform>()!.WorldRect;
        var shown = view.ViewportRect!.WorldRect;
        Assert.Equal(shown.YMin, spin.YMin, 1);
        Assert.True(spin.YMax <= shown.YMax, $"{spin} in {shown}");
        Assert.False(view.IsOutsideRange);

        // Left above the top with no scroll running, the list eases back to it.
        Shop.TabContents[0]!.LocalPosition = new System.Numerics.Vector3(0f, -300f, 0f);
        run.Frame();
        // The range leaves out both ends, so neither a list that stays at -300 nor one that jumps
        // to 0 at once would pass.
        Assert.InRange(ListAt(0), -299f, -1f);
        for (int i = 0; i < 90; i++) run.Frame();
        Assert.Equal(0f, ListAt(0), 3);
    }

    [Fact]
    public void The_shop_shows_its_counters_tabs_and_row_texts()
    {
        using var run = InShop();
        Assert.Equal(PMH_Constants.nTotNoOfCoins.ToString(CultureInfo.InvariantCulture), Text(run, "CoinImgBtn/Text"));
        Assert.Equal(PMH_Constants.StoreLableName, Text(run, "StoreBtn/StoreHeading"));
        Assert.Equal("2,000 Coins", Text(run, "StoreTab_Content/Scroll View/Viewport/Content/0/Heading2"));
        Assert.Equal("10 Keys", Text(run, "StoreTab_Content/Scroll View/Viewport/Content/5/Heading2"));
        Assert.Equal(PMH_Constants.FreeLableName, Text(run, "StoreTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text"));
        // Of the store rows 0 to 13, ten are hidden and four shown, one of each kind: 0 coins, 5
        // keys, 9 lives and 12 spins.
        foreach (int hidden in new[] { 1, 2, 3, 4, 6, 7, 8, 10, 11, 13 }) Assert.False(Shop.Row(0, hidden)!.ActiveSelf);
        foreach (int shown in new[] { 0, 5, 9, 12 }) Assert.True(Shop.Row(0, shown)!.ActiveSelf);
    }

    // ---- count-up -----------------------------------------------------------------------------

    [Fact]
    public void A_grant_while_shown_counts_up_in_a_second_and_is_saved_only_at_its_end()
    {
        using var run = InShop();
        int before = PMH_Constants.nTotNoOfCoins;
        // The first argument picks the counter: 0 lives, 1 keys, 2 coins. The other two are the
        // start and end of the count.
        PMH_GameView.inst!.purchase_Items_Adding_Anim(2, before, before + 2000);
        run.Frame(0.05f);
        run.Frame(0.1f);
        Assert.Equal(1.1f, Shop.CoinImgBtn!.Transform.LocalScale.X, 3);
        // After 0.15 s of the one-second count the label shows 0.15 of 2000, which is 300. The
        // balances in memory and in the preferences still hold the old sum, so the label cannot be
        // taken for what the player can spend.
        Assert.Equal(before + 300, int.Parse(Text(run, "CoinImgBtn/Text")!, CultureInfo.InvariantCulture));
        Assert.Equal(before, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(before, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1));
        for (int i = 0; i < 9; i++) run.Frame(0.1f);
        Assert.Equal(before + 2000, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(before + 2000, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal(1f, Shop.CoinImgBtn.Transform.LocalScale.X);
        Assert.Equal((before + 2000).ToString(CultureInfo.InvariantCulture), Text(run, "CoinImgBtn/Text"));
    }

    /// <summary>
    /// In the last case two grants of 2000 and 3000 paid in come to 7000, though the shop is left
    /// at 0.7 s with the counting unfinished. A second grant at 0 s means there is none.
    /// </summary>
    [Theory]
    // second grant after (s), coins paid meanwhile, hide after (s, 0 none), coins gained
    [InlineData(0.5f, 0, 0f, 4000)]
    [InlineData(0f, 100, 0f, 2100)]
    [InlineData(0f, 0, 0.4f, 2000)]
    [InlineData(0.5f, 3000, 0.7f, 7000)]
    public void Grants_during_a_count_up_add_up_and_keep_what_was_paid_meanwhile(float second, int paid, float hide, int gained)
    {
        using var run = InShop();
        int before = PMH_Constants.nTotNoOfCoins;
        PMH_GameView.inst!.purchase_Items_Adding_Anim(2, before, before + 2000);
        float t = 0;
        bool granted = second == 0, hidden = false;
        for (int i = 0; i < 30; i++)
        {
            run.Frame(0.1f);
            t += 0.1f;
            if (!granted && t >= second - 0.001f)
            {
                granted = true;
                // In the first case the total has not grown yet, so this grant has the same start
                // and end as the one before. Writing that end into the total would lose a grant;
                // adding both differences gives 4000.
                PMH_GameView.inst.purchase_Items_Adding_Anim(2, PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotNoOfCoins + 2000);
            }
            // These coins come in at 0.3 s, inside the count. A count that ended by writing its
            // target would wipe them out.
            if (i == 2 && paid > 0) PMH_Constants.nTotNoOfCoins += paid;
            if (!hidden && hide > 0 && t >= hide - 0.001f)
            {
                hidden = true;
                // Leaving during a count must not lose it: the 2000 of the third case are still
                // credited, and the running flag has to be down at the end.
                Shop.ShopBackBtnEvent(false);
            }
        }
        Assert.Equal(before + gained, PMH_Constants.nTotNoOfCoins);
        Assert.False(PMH_GameView.bPurchaseWindow_coinAdd);
    }

    [Fact]
    public void Counted_up_lives_and_keys_are_added_at_the_end()
    {
        using var run = InShop();
        var life = run.Hero.pPMh_LifeCalc!;
        int lives = life.nCurLifeCount, keys = PMH_Constants.nTotKeysCount;
        PMH_GameView.inst!.purchase_Items_Adding_Anim(0, lives, lives + 3);
        PMH_GameView.inst.purchase_Items_Adding_Anim(1, keys, keys + 10);
        for (int i = 0; i < 12; i++) run.Frame(0.1f);
        Assert.Equal((lives + 3, keys + 10), (life.nCurLifeCount, PMH_Constants.nTotKeysCount));
        Assert.Equal(keys + 10, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotKeyCount, -1));
    }

    // ---- boosts -------------------------------------------------------------------------------

    [Fact]
    public void A_boost_the_player_cannot_afford_shows_the_shortfall_and_its_store_button_scrolls_to_the_coin_packs()
    {
        using var run = InShop(2);
        // Row 4 costs 75000, so 70000 coins leave 5000 missing; the heading writes the number
        // without a separator.
        PMH_Constants.nTotNoOfCoins = 70000;
        Shop.RowPressed(4);
        Assert.True(Shop.NotEnoughAlert!.ActiveSelf);
        Assert.Equal(PMH_Constants.Need + "<color=\"yellow\"><b> 5000 </b></color>" + PMH_Constants.Coins, Text(run, "NotEnoughAlert/Heading"));
        Assert.Equal(PMH_Constants.GetMore + "?", Text(run, "NotEnoughAlert/Description"));
        Assert.Equal(70000, PMH_Constants.nTotNoOfCoins);
        Shop.AlertStoreBtnEvent();
        Assert.False(Shop.NotEnoughAlert.ActiveSelf);
        // The store opens with a slide from 570 to 0, the top of the list, where the coin packs
        // stand. The values are read before any frame is stepped.
        Assert.Equal((0, 570f, 0f), (ShopScreenManager.currentTab, ShopScreenManager.srcY, ShopScreenManager.destY));
        Assert.True(Shop.TabPages[0]!.ActiveSelf);
    }

    [Fact]
    public void A_life_boost_takes_its_lives_and_restarts_the_refill_clock()
    {
        using var run = InShop(2);
        var life = run.Hero.pPMh_LifeCalc!;
        life.nCurLifeCount = 45;
        // Zeroed so that another value afterwards shows the purchase wrote the clock. The 45 lives
        // less a price of 40 leave 5.
        life.dLastLifeAddedTime = 0;
        Shop.RowPressed(2);
        Assert.Equal(5, life.nCurLifeCount);
        Assert.NotEqual(0, life.dLastLifeAddedTime);
        Assert.Equal(1, PMH_Constants.nUpgrade_CurState[2]);
    }

    [Fact]
    public void A_key_boost_saves_its_level_flies_ten_icons_and_shows_the_next_price_until_the_top_level_hides_it()
    {
        using var run = InShop(2);
        // The first level costs 20 keys, so 25 leave 5.
        PMH_Constants.nTotKeysCount = 25;
        Shop.RowPressed(0);
        Assert.Equal(5, PMH_Constants.nTotKeysCount);
        Assert.Equal(5, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotKeyCount, -1));
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Upgrade_CurStateKey[0], -1));
        Assert.Equal("75", Text(run, "BoostTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text"));
        Assert.Equal(10, PMH_CollectionAnim.GO_ChildObj.Length);
        Assert.Equal(0.2f, Shop.Row(2, 0)!.Transform.Find("HeadingFilledImg")!.Object.GetComponent<Image>()!.FillAmount, 3);

        PMH_Constants.nTotKeysCount = 10000;
        // Six presses but only four levels left: 75, 150, 300 and 500 are taken, 1025 in all,
        // leaving 8975, and the last two presses cost nothing.
        for (int i = 0; i < 6; i++) Shop.RowPressed(0);
        Assert.Equal(5, PMH_Constants.nUpgrade_CurState[0]);
        Assert.Equal(10000 - 75 - 150 - 300 - 500, PMH_Constants.nTotKeysCount);
        Assert.False(Shop.Row(2, 0)!.Transform.Find("PriceButton")!.Object.ActiveSelf);
        Assert.False(Shop.Row(2, 0)!.Transform.Find("Heading2")!.Object.ActiveSelf);
    }

    // ---- the Free tab -------------------------------------------------------------------------

    [Theory]
    // the reply, coins gained, wait text, a second later
    [InlineData("1", 3000, "60 : 00", "59 : 59")]
    [InlineData("0", 0, "01 : 00", "00 : 59")]
    public void The_free_video_pays_3000_and_waits_an_hour_or_a_minute_when_not_watched(string reply, int gained, string wait, string later)
    {
        using var run = InShop(3);
        run.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        run.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, "SuccessReward", reply).AfterSeconds(1);
        int before = PMH_Constants.nTotNoOfCoins;
        Assert.True(ShopScreenManager.bRewardedVideoTimeUpShop);
        Shop.RowPressed(0);
        // rewardVideoFromShop stays up from the press until the reply has been dealt with, so its
        // fall is what the test waits for, within 200 frames of 0.1 s.
        Assert.True(run.FramesUntil(() => !ShopScreenManager.rewardVideoFromShop, 200, 0.1f));
        run.Frame();
        Assert.Equal(before + gained, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(wait, Text(run, "FreeTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text"));
        string coinAdded = PMH_GameView.ReplaceWord(PMH_Constants.CoinAdded, "999", "3000");
        string offer = PMH_GameView.ReplaceWord(run.Hero.pPurchaseItemsData_Free[0].ProductDescription, "999", "3000");
        Assert.Equal(gained > 0 ? coinAdded : offer, Text(run, "FreeTab_Content/Scroll View/Viewport/Content/0/Heading2"));
        // The countdown follows UtcClock, so the clock is moved by hand and one frame redraws the
        // text.
        UtcClock.Fix(UtcClock.Now.AddSeconds(1));
        run.Frame();
        Assert.Equal(later, Text(run, "FreeTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text"));
    }

    [Theory]
    // remote key, value, what it sets
    [InlineData("shop_video_interval", "0", 5)]
    [InlineData("shop_video_interval", "90000", 43200)]
    [InlineData("shop_video_cancel_interval", "x", 1)]
    [InlineData("shop_whatsapp_interval", "0", 3600)]
    [InlineData("shop_mail_coins", "5000", 1000)]
    [InlineData("shop_msg_interval", "2.5", 3600)]
    public void Free_reward_settings_are_clamped_and_bad_ones_read_0(string key, string value, int expected)
    {
        using var run = AtHome();
        // Set before the free tab is opened, so that the opening reads it. A text such as x or 2.5
        // reads as 0 and is then lifted to the lowest value allowed, 1 and 3600 in these cases,
        // while 90000 is cut to 43200.
        PMH_GameView.FirebaseDefaults[key] = value;
        Home.HS_FreeLives();
        run.Frame();
        int actual = key switch
        {
            "shop_video_interval" => ShopScreenManager.SHOP_REWARD_VIDEO_TOTAL_TIME,
            "shop_video_cancel_interval" => ShopScreenManager.SHOP_REWARD_VIDEO_CANCEL_TOTAL_TIME,
            "shop_whatsapp_interval" => (int)Shop.whatsAppInterval,
            "shop_mail_coins" => Shop.mailcoins,
            _ => (int)Shop.smsInterval,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_whatsapp_share_rearms_in_the_first_free_tab_frame_a_day_later()
    {
        using var run = InShop(3);
        PMH_GameView.canwhatsappShare = false;
        PMH_GameView.whatsappShareTime = PMH_GameView.currentTimeSecs();
        // One second short of 86400 the share is still locked and shows 1 s left; at exactly 86400
        // it opens, so the limit is inclusive.
        UtcClock.Fix(UtcClock.Now.AddSeconds(86399));
        run.Frame();
        Assert.False(PMH_GameView.canwhatsappShare);
        Assert.Equal("00 : 00 : 01", run.World.Ui.TextOf("ShopScreenCanvas/FreeTab_Content/Scroll View/Viewport/Content/4/PriceButton/Text"));
        UtcClock.Fix(UtcClock.Now.AddSeconds(1));
        run.Frame();
        Assert.True(PMH_GameView.canwhatsappShare);
    }

    [Fact]
    public void Offline_a_store_row_shows_the_no_internet_alert_and_the_wheel_row_still_opens_the_wheel()
    {
        using var run = InShop();
        run.World.App.Reachability = InternetReachability.NotReachable;
        Shop.RowPressed(0);
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        PMH_GameView.NoInternetConnectionAlert.SetActive(false);
        Shop.FreebtnEvent();
        // The wheel row is pressed while still offline. It hides the shop and sets cameFromShop
        // along with bLuckyWheel.
        Shop.RowPressed(1);
        Assert.False(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.bLuckyWheel);
        Assert.True(PMH_LuckyWheel.cameFromShop);
    }

    [Fact]
    public void The_mail_and_message_rows_carry_their_own_descriptions()
    {
        using var run = InShop(3);
        var free = run.Hero.pPurchaseItemsData_Free;
        // With both shares open, one frame fills the static texts from free rows 5 and 6, with the
        // configured coins in place of the 999 in each description.
        PMH_GameView.canmailShare = PMH_GameView.cansmsShare = true;
        run.Frame();
        Assert.Equal(PMH_GameView.ReplaceWord(free[5].ProductDescription, "999", Shop.mailcoins.ToString(CultureInfo.InvariantCulture)), PMH_Constants.mailText);
        Assert.Equal(PMH_GameView.ReplaceWord(free[6].ProductDescription, "999", Shop.smscoins.ToString(CultureInfo.InvariantCulture)), PMH_Constants.smsText);
    }

    // ---- leaving ------------------------------------------------------------------------------

    [Fact]
    public void The_back_key_closes_the_alert_first_and_then_leaves_for_home()
    {
        using var run = InShop(2);
        PMH_Constants.nTotNoOfCoins = 0;
        Shop.RowPressed(4);
        run.Play("0 key escape");
        run.Frame();
        run.Frame();
        // Gives the alert 1.5 s to close. The one key press is used up by the alert, so the mode
        // is still the shop's, and leaving is then done through the back method.
        for (int i = 0; i < 15; i++) run.Frame(0.1f);
        Assert.False(Shop.NotEnoughAlert!.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        Shop.ShopBackBtnEvent(false);
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
    }

    [Theory]
    // from the pause dialog, with the wheel pending: mode and canvas shown after leaving
    [InlineData(false, false, 0)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 0)]
    public void Leaving_returns_where_the_shop_was_opened_from(bool fromPause, bool wheel, int mode)
    {
        using var run = AtHome();
        // The shop returns to the mode that was set before it, so pause has to be set ahead of the
        // purchase mode. The expected modes are raw numbers and depend on the values in
        // ScreenModes.
        if (fromPause) PMH_GameView.setScreenMode((int)ScreenModes.Screen_PauseScreen);
        PMH_GameView.bLuckyWheel = wheel;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        PMH_GameView.ShopScreenCanvas!.SetActive(true);
        run.Frame();
        Shop.ShopBackBtnEvent(true);
        Assert.Equal(mode, PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.ShopScreenCanvas.ActiveSelf);
        if (fromPause) Assert.True(PMH_GameView.PauseAlertCanvas!.ActiveSelf);
        if (wheel) Assert.True(PMH_GameView.bLuckyWheel);
    }

    /// <summary>
    /// 5400 less 70 is 5330, which is 1 h, 28 min and 50 s. Hours are not carried into days, so a
    /// week reads 168.
    /// </summary>
    [Theory]
    [InlineData(86400, 10, "23 : 59 : 50")]
    [InlineData(5400, 70, "01 : 28 : 50")]
    [InlineData(604800, 0, "168 : 00 : 00")]
    [InlineData(3600, 3600, "00 : 00 : 00")]
    public void Countdown_texts(double interval, double elapsed, string text) =>
        Assert.Equal(text, ShopScreenManager.getgetTimeStringFromMinutes(interval, elapsed));

    [Fact]
    public void A_price_text_on_offer_without_digits_shows_the_configured_percent_and_no_old_price()
    {
        using var boot = new GameBoot();
        var item = new PMH_PurchaseItemsData("p", "p", "t", "d", "", "", 0, 0) { hasOffer = true, percentOffer = 40 };
        // Bare scene objects with a Text are enough for ApplyOfferDecoration, so no shop canvas is
        // opened. Without digits in the price the old value is hidden and the badge takes
        // percentOffer.
        var old = new SceneObject("OldValue");
        old.AddComponent<Text>();
        var badge = new SceneObject("OfferBG");
        badge.AddComponent<Text>();
        StartUpAlerts.ApplyOfferDecoration(item, "", old, badge);
        Assert.False(old.ActiveSelf);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("40%", badge.GetComponent<Text>()!.Content);
    }
}
