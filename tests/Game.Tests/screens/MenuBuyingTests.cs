/*
 * Drives the character menu through its buttons and the back key, then checks the wallet, the
 * saved preferences, the ready flags and the texts on screen. Most tests boot a game with
 * MenuWith, bring a character to the front with Centre, and press a button by its path with Press.
 * A world step or a run of frames stands between such a change and any reading the menu refreshes
 * per frame. Game state lives in statics, so they are reset before each case, and the shared
 * collection stops its classes from running side by side. Two tests go through HostRun and check
 * the order of its output lines.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The character menu's buying, the not-enough alert, choosing and leaving, its counters and shortcuts.</summary>
[Collection("Game")]
public sealed class MenuBuyingTests
{
    /// <summary>
    /// xUnit builds a new instance for every case, each InlineData row included, so no row sees the
    /// coins, purchases or screen mode left by the row before.
    /// </summary>
    public MenuBuyingTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;
    static MenuScreenManager Menu => PMH_GameView.MenuScreenCanvas!.GetComponent<MenuScreenManager>()!;

    /// <summary>Home with the given coins, then the home screen's menu button.</summary>
    internal static GameBoot MenuWith(int coins)
    {
        // The caller owns the returned boot and must dispose it, which the tests do with a using
        // declaration.
        var boot = new GameBoot();
        GameIntro.bIntroOver = true;
        PMH_Constants.nTotNoOfCoins = coins;
        // The canvas goes off before the mode change and on again after it, so the home screen is
        // shown anew with the coins already set. The menu is then entered by the home button's own
        // handler, with a step on either side to let each screen settle.
        PMH_GameView.HomeScreenCanvas!.SetActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas.SetActive(true);
        boot.World.Step(Dt);
        PMH_GameView.HomeScreenCanvas.GetComponent<HomeScreenManager>()!.HS_MenuBtn();
        boot.World.Step(Dt);
        return boot;
    }

    /// <summary>
    /// Takes a carousel position, not a hero id. The two statics must agree, so both are set: each
    /// position is 20 degrees on from 270, which puts position 3 at 330 and position 12 at 510.
    /// </summary>
    internal static void Centre(int position)
    {
        PMH_GameView.centre_character = position;
        PMH_GameView.HScam_cur_angle = 20f * position + 270f;
    }

    /// <summary>
    /// The path is relative to the menu canvas and doubles as the failure message. The assertion
    /// makes a press the interface refuses fail here, not later as a puzzling wallet or screen
    /// value.
    /// </summary>
    internal static void Press(GameBoot boot, string path) =>
        Assert.True(boot.World.Ui.Press(PMH_GameView.MenuScreenCanvas!.Transform.Find(path)!.Object.GetComponent<Button>()!), path);

    /// <summary>
    /// A text that cannot be read comes back as an empty string, so the caller's comparison fails
    /// with both values shown.
    /// </summary>
    internal static string Shown(GameBoot boot, string path) => boot.World.Ui.TextOf("MenuScreenCanvas/" + path) ?? "";

    /// <summary>
    /// Position and hero id differ: position 1 is hero 6 and position 12 is hero 4. Ready flags go
    /// by position, while the price table and the saved list go by hero id. Coins equal to the
    /// price are enough (20000 leaves 0), and one coin short of 50000 is refused.
    /// </summary>
    [Theory]
    // position, hero id, coins before, bought, coins after
    [InlineData(1, 6, 20000, true, 0)]
    [InlineData(1, 6, 25000, true, 5000)]
    [InlineData(12, 4, 1500000, false, 1500000)]
    [InlineData(3, 1, 49999, false, 49999)]
    public void Buying_takes_the_price_when_the_coins_reach_it_and_saves_the_list_by_hero_id(int position, int id, int coins, bool bought, int after)
    {
        using var boot = MenuWith(coins);
        Centre(position);
        boot.World.Step(Dt);
        Press(boot, "BuyBut");
        var pref = PMH_Preference.getInstance();
        Assert.Equal(after, PMH_Constants.nTotNoOfCoins);
        // The fallback of -1 matches no expected total, so a total that was never saved fails as
        // well.
        Assert.Equal(after, pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal(bought ? 1 : 0, PMH_GameView.ready_character_idx[position]);
        // The saved list is joined with '~' and has 13 entries in hero id order. Buying position 1
        // must therefore set entry 6, while entry 0 reads 1 in every row because the first
        // character is owned from the start.
        var stored = pref._Get(PMH_Constants.playerPref_hero_purchase, "").Split('~');
        Assert.Equal(13, stored.Length);
        Assert.Equal(bought ? "1" : "0", stored[id]);
        Assert.Equal("1", stored[0]);
        var alert = PMH_GameView.MenuScreenCanvas!.Transform.Find("NotEnoughAlert")!.Object;
        Assert.Equal(!bought, alert.ActiveSelf);
        if (!bought)
        {
            // The alert names the shortfall, not the price: 50000 less 49999 gives 1 for position
            // 3.
            int missing = PMH_GameView.Character_Buy_Coins[id] - coins;
            Assert.Equal(PMH_Constants.Need + "<color=\"yellow\"><b> " + missing + " </b></color>" + PMH_Constants.Coins,
                alert.Transform.Find("Heading")!.Object.GetComponent<Text>()!.Content);
        }
        // The check above builds its text from the same constants as the game, so this one pins
        // the English wording literally.
        if (position == 12) Assert.Equal("Need<color=\"yellow\"><b> 500000 </b></color>Coins", MenuScreenManager.NotEnoughTitle(2000000 - 1500000));
    }

    [Theory]
    // offer running, coins before, bought, coins after: position 3 (hero 1) costs 50000, 40000 on offer
    [InlineData(true, 40000, true, 0)]
    [InlineData(false, 40000, false, 40000)]
    [InlineData(false, 50000, true, 0)]
    public void An_offer_price_is_charged_while_its_offer_runs_and_the_table_price_from_its_end(bool running, int coins, bool bought, int after)
    {
        using var boot = MenuWith(coins);
        // The setting reads as the end time in seconds since 1970, a '~', then position and price
        // parted by a comma. The invariant culture keeps the number's form the same on every
        // machine.
        PMH_GameView.FirebaseDefaults["offer_avatars"] =
            (PMH_GameView.currentTimeSecsFromUTC1970() + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture) + "~3,40000";
        PMH_GameView.pStartUpAlert!.getOfferDetails();
        // The offer is read while still running and only then is its end moved one second into the
        // past, so the row proves that the end time decides the price, not the absence of an
        // offer.
        if (!running) StartUpAlerts.dOfferAvatarTimeVal = PMH_GameView.currentTimeSecsFromUTC1970() - 1;
        Centre(3);
        boot.World.Step(Dt);
        Assert.Equal(running ? "40000" : "50000", Shown(boot, "BuyBut/Price"));
        Press(boot, "BuyBut");
        Assert.Equal(after, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(bought ? 1 : 0, PMH_GameView.ready_character_idx[3]);
        // Once the offer is over the gap is measured from the table price: 50000 less 40000 leaves
        // 10000 missing, although the same coins would have met the offer.
        if (!bought)
            Assert.Equal(MenuScreenManager.NotEnoughTitle(50000 - coins),
                PMH_GameView.MenuScreenCanvas!.Transform.Find("NotEnoughAlert/Heading")!.Object.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void With_20000_coins_the_right_arrow_and_buy_make_the_second_character_ready_and_leave_0_coins()
    {
        using var boot = MenuWith(20000);
        Assert.Equal("20000", Shown(boot, "CoinImgBtn/Count"));
        Press(boot, "MoveRight");
        // The arrow turns the carousel over several frames, so the centred position is read only
        // after the turn has had time to finish.
        boot.Frames(60);
        Assert.Equal(1, PMH_GameView.centre_character);
        Assert.Equal("20000", Shown(boot, "BuyBut/Price"));
        Press(boot, "BuyBut");
        // The button keeps showing the price while the coins fly, so Ready and the emptied counter
        // are read after the animation.
        boot.Frames(90);
        Assert.Equal(PMH_Constants.Ready, Shown(boot, "BuyBut/Price"));
        Assert.Equal("0", Shown(boot, "CoinImgBtn/Count"));
        Assert.Equal(0, PMH_Constants.nTotNoOfCoins);
    }

    [Fact]
    public void Through_the_host_20000_coins_the_menu_the_right_arrow_and_buy_show_Ready_and_0_coins()
    {
        var lines = HostRun.Lines("--fresh", "--saved", "playerPref_TotCoins=20000", "--seconds", "24",
            "--input", "18 tap 160 70; 20 tap 300 389; 22 tap 160 286");
        // Each search starts after the index it is given, and -1 starts at the first line. Handing
        // the last result on demands the order menu, price, Ready; the zero counter only has to
        // follow the price.
        int menu = HostRun.After(lines, -1, "screen Screen_Menu");
        int price = HostRun.After(lines, menu, "text MenuScreenCanvas/BuyBut/Price \"20000\"");
        int ready = HostRun.After(lines, price, "text MenuScreenCanvas/BuyBut/Price \"Ready\"");
        HostRun.After(lines, price, "text MenuScreenCanvas/CoinImgBtn/Count \"0\"");
        Assert.True(ready > price);
    }

    /// <summary>
    /// Three taps on the right arrow bring position 3 to the front, and the wallet holds just the
    /// offer price, so a charge at the table price would be refused.
    /// </summary>
    [Fact]
    public void Through_the_host_a_character_on_offer_shows_its_percent_the_old_price_and_the_days_left_and_buy_pays_the_offer_price()
    {
        // An offer on position 3 (50000) at 40000 ending 30 h after the fixed clock.
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--remote", "offer_avatars=1704175200~3,40000",
            "--saved", "playerPref_TotCoins=40000", "--seconds", "27",
            "--input", "18 tap 160 70; 20 tap 300 389; 21.5 tap 300 389; 23 tap 300 389; 25 tap 160 286");
        int menu = HostRun.After(lines, -1, "screen Screen_Menu");
        int price = HostRun.After(lines, menu, "text MenuScreenCanvas/BuyBut/Price \"40000\"");
        HostRun.After(lines, menu, "text MenuScreenCanvas/BuyBut/Description \"Super Agile\"");
        // The badge is the saving as a share of the table price: 10000 of 50000 is 20 percent.
        HostRun.After(lines, price, "text MenuScreenCanvas/OfferImg/OfferValue \"20%\"");
        HostRun.After(lines, price, "text MenuScreenCanvas/OldPrice/OldPriceVal \"50000\"");
        // Days are rounded up, so 30 hours, or 1.25 days, reads as 2.
        HostRun.After(lines, price, "text MenuScreenCanvas/OfferTime \"2 Days Left\"");
        int paid = HostRun.After(lines, price, "text MenuScreenCanvas/CoinImgBtn/Count \"0\"");
        HostRun.After(lines, paid, "text MenuScreenCanvas/BuyBut/Price \"Ready\"");
        Assert.DoesNotContain(lines, l => l.Contains("NotEnoughAlert", StringComparison.Ordinal));
    }

    [Fact]
    public void Buy_on_an_owned_character_chooses_it_and_goes_home_saving_the_choice()
    {
        using var boot = MenuWith(0);
        // With no coins in the wallet and the ready flag set by hand, the buy button can only
        // choose the character, not sell it.
        PMH_GameView.ready_character_idx[2] = 1;
        Centre(2);
        // The played character follows the centred one during the frames, before any button is
        // pressed.
        boot.Frames(5);
        Assert.Equal(2, PMH_GameView.playing_character);
        Press(boot, "BuyBut");
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.MenuScreenCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.Equal(2, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
        Assert.Equal(2, boot.Hero.nHeroIndex);
    }

    [Fact]
    public void The_back_key_closes_the_not_enough_alert_first_then_leaves_and_the_social_hold_is_cleared_on_showing()
    {
        using var boot = MenuWith(0);
        Centre(5);
        boot.World.Step(Dt);
        Press(boot, "BuyBut");
        var alert = PMH_GameView.MenuScreenCanvas!.Transform.Find("NotEnoughAlert")!.Object;
        Assert.True(alert.ActiveSelf);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(Dt);
        Assert.Equal(ScreenModes.Screen_Menu, (ScreenModes)PMH_GameView.nScreenMode);
        // The alert takes time to close. The second key press waits for that, since a press with
        // the alert open only closes it and stays on the menu.
        boot.Frames(70);
        Assert.False(alert.ActiveSelf);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(Dt);
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);

        // The hold is set before the menu is opened again, so finding it cleared shows that
        // showing the menu does it.
        PMH_GameView.bFBbtnClick = true;
        PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!.HS_MenuBtn();
        boot.World.Step(Dt);
        Assert.False(PMH_GameView.bFBbtnClick);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void About_rises_holds_the_carousel_closes_by_the_back_key_and_fills_a_testers_wallet(bool testers)
    {
        // For the testing team, opening About adds 1000000 coins, 100 keys and 100 lives, so 100
        // coins become 1000100. For others all three stay as they were.
        using var boot = MenuWith(100);
        boot.Hero.bTestingTeamPurpose = testers;
        int lives = boot.Hero.pPMh_LifeCalc!.nCurLifeCount, keys = PMH_Constants.nTotKeysCount;
        Press(boot, "AboutBtn");
        var about = PMH_GameView.MenuScreenCanvas!.Transform.Find("AboutTab")!.Object;
        var content = about.Transform.Find("BG/Scroll View/Viewport/Content")!;
        Assert.True(about.ActiveSelf);
        Assert.Equal(testers ? 1000100 : 100, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(testers ? keys + 100 : keys, PMH_Constants.nTotKeysCount);
        Assert.Equal(testers ? lives + 100 : lives, boot.Hero.pPMh_LifeCalc.nCurLifeCount);
        float y = content.LocalPosition.Y;
        boot.World.Step(Dt);
        Assert.Equal(y + 0.9f, content.LocalPosition.Y, 3);
        Assert.False(PMH_GameView.canScrollInMenuScreen);
        // From this height the next step starts the text over at -480 and still adds that step's
        // rise of 0.9, giving -479.1.
        content.LocalPosition = content.LocalPosition with { Y = 325.5f };
        boot.World.Step(Dt);
        Assert.Equal(-480f + 0.9f, content.LocalPosition.Y, 3);

        // Played clips are counted before and after the back key, because closing the panel that
        // way must not add a button click.
        string click = PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick);
        int clicks = boot.World.Audio.Played.Count(p => p.ClipName == click);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(Dt);
        Assert.Equal(clicks, boot.World.Audio.Played.Count(p => p.ClipName == click));
        Assert.Equal(ScreenModes.Screen_Menu, (ScreenModes)PMH_GameView.nScreenMode);
        boot.Frames(70);
        Assert.False(about.ActiveSelf);
        // The carousel is released by the step that finds the panel gone, so one more step is
        // needed after it closes.
        boot.World.Step(Dt);
        Assert.True(PMH_GameView.canScrollInMenuScreen);

        // Offline the privacy page gives the no-internet alert instead.
        Press(boot, "AboutBtn");
        boot.World.App.Reachability = InternetReachability.NotReachable;
        Press(boot, "AboutTab/BG/PrivacyBtn");
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        Assert.False(PMH_GameView.MenuScreenCanvas.Transform.Find("PrivacyWebView")!.Object.ActiveSelf);
    }

    /// <summary>
    /// All three counters open tab 0 and differ only in where it scrolls: coins at the top, keys
    /// and lives further down.
    /// </summary>
    [Theory]
    // counter button, shop tab scroll destination
    [InlineData("LifeImgBtn", 502.1296f)]
    [InlineData("KeyImgBtn", 322.5917f)]
    [InlineData("CoinImgBtn", 0f)]
    public void The_counters_open_the_shop_on_the_store_tab(string button, float dest)
    {
        using var boot = MenuWith(100);
        Press(boot, button);
        Assert.Equal(ScreenModes.Screen_PurchaseScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(0, ShopScreenManager.currentTab);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.MenuScreenCanvas!.ActiveSelf);
        Assert.Equal(dest, ShopScreenManager.destY);
    }
}
