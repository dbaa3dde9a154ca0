/*
 * Drives the start-up alert inside a booted game and checks which panels each kind shows and where
 * its buttons lead. Most tests boot the game, set saved or static state, then call Shown, which
 * picks the kind, activates the canvas and runs one frame; after that they call the alert's
 * methods or press a button and read the screens' active flags. The state sits in statics on
 * PMH_GameView, PMH_Constants and StartUpAlerts, so it is reset before each test. Characters are
 * counted in two ways, by display position and by character id, and PMH_Hero.charDisplayMapping
 * turns the first into the second.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The start-up alert as a screen: its panels, buttons and back key for a kind a test sets.</summary>
[Collection("Game")]
public sealed class StartUpAlertScreenTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every row of a
    /// theory as well.
    /// </summary>
    public StartUpAlertScreenTests() => GameStatics.ResetAll();

    /// <summary>The alert shown for a kind, after one frame.</summary>
    internal static StartUpAlerts Shown(GameBoot boot, StartupAlertType kind)
    {
        // The kind is set before the canvas is activated, so that both the activation and the
        // frame after it work with this kind.
        StartUpAlerts.CurrentAlert = (int)kind;
        var canvas = PMH_GameView.StartupAlertCanvas!;
        canvas.SetActive(true);
        boot.Frames(1);
        return canvas.GetComponent<StartUpAlerts>()!;
    }

    /// <summary>
    /// The path is relative to MasterObj, and a part that does not exist gives null. It needs a
    /// booted game, since the canvas is dereferenced without a check.
    /// </summary>
    static SceneObject? Part(string path) => PMH_GameView.StartupAlertCanvas!.Transform.Find("MasterObj/" + path)?.Object;

    /// <summary>
    /// Each row holds kind, tab, scroll start, scroll end and whether it scrolls; the screen mode
    /// is the same for all rows and is checked in the body.
    /// </summary>
    [Theory]
    // kind, mode after, tab, scroll from, to, scrolling
    [InlineData(StartupAlertType.KeyPack, 0, 570f, 322.5917f, true)]
    [InlineData(StartupAlertType.LifePack, 0, 570f, 502.1296f, true)]
    [InlineData(StartupAlertType.ComboPack, 1, 79f, 0f, true)]
    [InlineData(StartupAlertType.FConnect, 0, 0f, 0f, false)]
    public void The_store_button_opens_the_shop_scrolled_to_the_kinds_place(StartupAlertType kind, int tab, float from, float to, bool scrolls)
    {
        using var boot = new GameBoot();
        var alert = Shown(boot, kind);
        alert.GeneralStore();
        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        Assert.Equal(tab, ShopScreenManager.currentTab);
        Assert.Equal(scrolls, ShopScreenManager.isScrolling);
        // The FConnect row opens the shop without scrolling, so its two zeros are never compared.
        if (scrolls)
        {
            Assert.Equal(from, ShopScreenManager.srcY);
            Assert.Equal(to, ShopScreenManager.destY);
        }
        // No frame runs after GeneralStore, so the swap from alert to shop has to happen within
        // the call itself.
        Assert.False(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
    }

    /// <summary>
    /// A button's name is not its row: for kind 1, name 1 gives row 1 but name 3 gives row 4. An
    /// unknown name, or a kind without that button, gives no row.
    /// </summary>
    [Theory]
    // kind, button name, purchase type and row (-1: nothing)
    [InlineData(1, "1", 0, 1)]
    [InlineData(1, "3", 0, 4)]
    [InlineData(2, "2", 0, 6)]
    [InlineData(3, "3", 0, 11)]
    [InlineData(4, "2", 1, 1)]
    [InlineData(9, "2", 0, 13)]
    [InlineData(9, "3", -1, -1)]
    [InlineData(5, "1", -1, -1)]
    [InlineData(1, "x", -1, -1)]
    [InlineData(1, "4", -1, -1)]
    public void A_pack_button_buys_the_row_of_its_kind_and_name(int kind, string name, int type, int row)
    {
        var pick = StartUpAlerts.OfferRow(kind, name);
        // A type of -1 turns the expected value into null, which means nothing is bought.
        Assert.Equal(type < 0 ? null : (type, row), pick);
    }

    [Fact]
    public void The_back_key_on_the_consent_closes_only_the_privacy_page()
    {
        using var boot = new GameBoot();
        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        var alert = Shown(boot, StartupAlertType.GDPR);
        Assert.True(Part("GDPR")!.ActiveSelf);
        alert.HS_PrivacyPolicy();
        Assert.True(Part("PrivacyPage")!.ActiveSelf);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(3);
        Assert.False(Part("PrivacyPage")!.ActiveSelf);
        // The privacy page is already closed, so this second press reaches the consent itself,
        // which must ignore it. The 90 frames are more than the 70 that the real close is given
        // below, so a close begun by the key would show.
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(90);
        Assert.True(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        // Accepting stores the consent and closes the alert.
        alert.GDPR_OK();
        boot.Frames(70);
        Assert.False(PMH_GameView.StartupAlertCanvas.ActiveSelf);
        // The default is 0, so reading 1 proves that the consent was stored.
        Assert.Equal(1, PMH_Preference.getInstance()._Get(StartUpAlerts.GDPR_String, 0));
    }

    /// <summary>
    /// A kind can show more than one panel, as CoinPack does with General, or none of the listed
    /// ones, as AllShare does.
    /// </summary>
    [Theory]
    [InlineData(StartupAlertType.CoinPack, new[] { "CoinPack", "General" })]
    [InlineData(StartupAlertType.ComboPack, new[] { "ComboPack" })]
    [InlineData(StartupAlertType.GooglePlay, new[] { "GooglePlay" })]
    [InlineData(StartupAlertType.AllShare, new string[0])]
    public void Each_kind_shows_its_panel_and_hiding_hides_them_all(StartupAlertType kind, string[] panels)
    {
        using var boot = new GameBoot();
        Shown(boot, kind);
        // Both sides are sorted, so the order of PanelNames does not matter. Every name in it must
        // exist under MasterObj, or the lookup fails.
        Assert.Equal(panels.OrderBy(p => p), StartUpAlerts.PanelNames.Where(p => Part(p)!.ActiveSelf).OrderBy(p => p));
        PMH_GameView.StartupAlertCanvas!.SetActive(false);
        // ActiveSelf is the panel's own flag, so hiding the canvas has to switch each panel off
        // and not merely cover it through its parent.
        Assert.DoesNotContain(StartUpAlerts.PanelNames, p => Part(p)!.ActiveSelf);
    }

    [Fact]
    public void With_every_character_of_a_band_owned_the_slot_is_ready_with_one_of_the_band()
    {
        using var boot = new GameBoot();
        var alert = PMH_GameView.StartupAlertCanvas!.GetComponent<StartUpAlerts>()!;
        // The owned flags are indexed by character id, which is why a display position goes
        // through the mapping before it is used here.
        var owned = Enumerable.Repeat(true, 13).ToArray();
        var (id, _, ready) = alert.ChooseSlot(1, owned);
        Assert.True(ready);
        // Band 1 covers display positions 5 to 8. With all four owned any of them may come up, so
        // the test accepts each.
        Assert.Contains(id, Enumerable.Range(5, 4).Select(PMH_Hero.charDisplayMapping));
        // With only position 6 unowned the choice is forced: the slot must offer that character at
        // its table price and no longer be ready.
        owned[PMH_Hero.charDisplayMapping(6)] = false;
        var (free, price, notReady) = alert.ChooseSlot(1, owned);
        Assert.False(notReady);
        Assert.Equal(PMH_Hero.charDisplayMapping(6), free);
        Assert.Equal(PMH_GameView.Character_Buy_Coins[PMH_Hero.charDisplayMapping(6)], price);
    }

    [Fact]
    public void The_sign_in_offer_without_internet_shows_the_no_internet_alert_and_stays()
    {
        using var boot = new GameBoot();
        var alert = Shown(boot, StartupAlertType.GooglePlay);
        // Reachability is left as the boot sets it, and the test relies on that being offline.
        alert.SignInOkEvent();
        Assert.True(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        alert.CloseSignInAlert();
        Assert.False(PMH_GameView.StartupAlertCanvas.ActiveSelf);
    }

    /// <summary>These display positions owned (0 always), in the saved list by character id and in the menu's table.</summary>
    static void Own(params int[] positions)
    {
        var flags = new string[13];
        Array.Fill(flags, "0");
        // Clears what the boot left in the table. Ownership is kept twice, by id in the saved list
        // and by position in this table, and the two must agree: position 3 sets flag 1 but entry
        // 3.
        Array.Fill(PMH_GameView.ready_character_idx, 0);
        foreach (int p in positions.Append(0))
        {
            flags[PMH_Hero.charDisplayMapping(p)] = "1";
            PMH_GameView.ready_character_idx[p] = 1;
        }
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_hero_purchase, string.Join("~", flags));
    }

    /// <summary>
    /// Owning all of positions 1 to 4 leaves nothing to buy, so the slot is ready even with 0
    /// coins. Owning only 2 leaves 1, 3 or 4 on sale, and the coins decide the outcome.
    /// </summary>
    [Theory]
    // the first band's positions owned, coins; what the slot's button leads to
    [InlineData(new[] { 1, 2, 3, 4 }, 0, "chosen")]
    [InlineData(new[] { 2 }, 10_000_000, "bought")]
    [InlineData(new[] { 2 }, 0, "too dear")]
    public void A_character_slot_opens_the_menu_on_its_character_and_buys_it_keeping_the_earlier_choice_selected(int[] owned, int coins, string outcome)
    {
        using var boot = new GameBoot();
        Own(owned);
        // The earlier choice is position 2, which every row owns.
        PMH_GameView.playing_character = PMH_GameView.selected_character = PMH_GameView.centre_character = 2;
        PMH_Constants.nTotNoOfCoins = coins;
        var alert = Shown(boot, StartupAlertType.AvatarSelect);
        // The alert holds a character id while the menu works with positions, so the mapping is
        // searched backwards. The draw is not fixed, so later checks use this slot.
        int slot = Enumerable.Range(0, 13).First(p => PMH_Hero.charDisplayMapping(p) == alert.StartUpCharacterIdx1);
        Assert.InRange(slot, 1, 4);
        Assert.Equal(outcome == "chosen", Part("AvatarSelect/Slot0/Ready")!.ActiveSelf);
        int price = PMH_GameView.Character_Buy_Coins[alert.StartUpCharacterIdx1];

        // Pressing by path also checks that the button is wired to its handler.
        Assert.True(boot.World.Ui.PressButton("StartupAlertCanvas/MasterObj/AvatarSelect/Slot0"));
        Assert.False(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf && outcome != "chosen");
        Assert.Equal(2, PMH_GameView.selected_character);
        var menu = PMH_GameView.MenuScreenCanvas!;
        var notEnough = menu.Transform.Find("NotEnoughAlert")!.Object;
        switch (outcome)
        {
            // The default of -1 below can't equal a slot from 1 to 4, so a missing save would fail
            // the check.
            case "chosen":
                // Already owned: it becomes the one who runs, and the menu leaves at once on the earlier choice.
                Assert.Equal((slot, 2), (PMH_GameView.playing_character, PMH_GameView.centre_character));
                Assert.Equal(slot, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
                Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
                Assert.False(menu.ActiveSelf);
                Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);
                break;
            // A purchase marks the position owned and takes the price, but the runner stays at 2
            // and only the menu's centre moves to the new character.
            case "bought":
                Assert.Equal((2, slot), (PMH_GameView.playing_character, PMH_GameView.centre_character));
                Assert.Equal(1, PMH_GameView.ready_character_idx[slot]);
                Assert.Equal(coins - price, PMH_Constants.nTotNoOfCoins);
                Assert.Equal((int)ScreenModes.Screen_Menu, PMH_GameView.nScreenMode);
                Assert.True(menu.ActiveSelf);
                Assert.False(notEnough.ActiveSelf);
                break;
            default:
                Assert.Equal((2, slot), (PMH_GameView.playing_character, PMH_GameView.centre_character));
                Assert.Equal(0, PMH_GameView.ready_character_idx[slot]);
                Assert.Equal((int)ScreenModes.Screen_Menu, PMH_GameView.nScreenMode);
                Assert.True(menu.ActiveSelf);
                Assert.True(notEnough.ActiveSelf);
                break;
        }
        // Whatever the outcome, every model present must end at the same scale, so none is left
        // enlarged or shrunk.
        Assert.All(PMH_GameView.characters_List.Where(m => m != null), m => Assert.Equal(new System.Numerics.Vector3(1.085f), m!.Transform.LocalScale));
    }

    [Fact]
    public void A_slot_on_offer_shows_the_offer_price_its_percent_and_the_normal_price_struck_through()
    {
        using var boot = new GameBoot();
        Own();
        // Position 3 (character 1, 50000 coins) offered at 40000 for a day.
        PMH_GameView.FirebaseDefaults["offer_avatars"] =
            (PMH_GameView.currentTimeSecsFromUTC1970() + 86400).ToString(System.Globalization.CultureInfo.InvariantCulture) + "~3,40000";
        // The test does not call getOfferDetails, so showing the alert has to bring the offer in
        // by itself. Positions 1 to 4 are all unowned here, and the one on offer must win the
        // slot.
        var alert = Shown(boot, StartupAlertType.AvatarSelect);
        Assert.Equal(1, alert.StartUpCharacterIdx1);
        var ui = boot.World.Ui;
        Assert.Equal("40000", ui.TextOf("StartupAlertCanvas/MasterObj/AvatarSelect/Slot0/Price"));
        Assert.Equal("50000", ui.TextOf("StartupAlertCanvas/MasterObj/AvatarSelect/Slot0/OldPrice"));
        // 10000 off 50000 is 20 percent.
        Assert.Equal("20%", ui.TextOf("StartupAlertCanvas/MasterObj/AvatarSelect/Slot0/OfferBadge/Percent"));
        var strike = Part("AvatarSelect/Slot0/OldPrice/Srike");
        Assert.NotNull(strike);
        // ActiveInHierarchy also needs every parent to be on, so the line is really part of the
        // shown slot.
        Assert.True(strike!.ActiveInHierarchy);
        Assert.True(strike.GetComponent<RectTransform>()!.SizeDelta.X > 0);
        // A slot with no offer in its band has no old price to strike.
        Assert.Null(Part("AvatarSelect/Slot1/OldPrice/Srike"));
    }
}
