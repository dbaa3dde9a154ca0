using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The start-up alert as a screen: its panels, buttons and back key for a kind a test sets.</summary>
[Collection("Game")]
public sealed class StartUpAlertScreenTests
{
    public StartUpAlertScreenTests() => GameStatics.ResetAll();

    /// <summary>The alert shown for a kind, after one frame.</summary>
    internal static StartUpAlerts Shown(GameBoot boot, StartupAlertType kind)
    {
        StartUpAlerts.CurrentAlert = (int)kind;
        var canvas = PMH_GameView.StartupAlertCanvas!;
        canvas.SetActive(true);
        boot.Frames(1);
        return canvas.GetComponent<StartUpAlerts>()!;
    }

    static SceneObject? Part(string path) => PMH_GameView.StartupAlertCanvas!.Transform.Find("MasterObj/" + path)?.Object;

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
        if (scrolls)
        {
            Assert.Equal(from, ShopScreenManager.srcY);
            Assert.Equal(to, ShopScreenManager.destY);
        }
        Assert.False(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
    }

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
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(90);
        Assert.True(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        // Accepting stores the consent and closes the alert.
        alert.GDPR_OK();
        boot.Frames(70);
        Assert.False(PMH_GameView.StartupAlertCanvas.ActiveSelf);
        Assert.Equal(1, PMH_Preference.getInstance()._Get(StartUpAlerts.GDPR_String, 0));
    }

    [Theory]
    [InlineData(StartupAlertType.CoinPack, new[] { "CoinPack", "General" })]
    [InlineData(StartupAlertType.ComboPack, new[] { "ComboPack" })]
    [InlineData(StartupAlertType.GooglePlay, new[] { "GooglePlay" })]
    [InlineData(StartupAlertType.AllShare, new string[0])]
    public void Each_kind_shows_its_panel_and_hiding_hides_them_all(StartupAlertType kind, string[] panels)
    {
        using var boot = new GameBoot();
        Shown(boot, kind);
        Assert.Equal(panels.OrderBy(p => p), StartUpAlerts.PanelNames.Where(p => Part(p)!.ActiveSelf).OrderBy(p => p));
        PMH_GameView.StartupAlertCanvas!.SetActive(false);
        Assert.DoesNotContain(StartUpAlerts.PanelNames, p => Part(p)!.ActiveSelf);
    }

    [Fact]
    public void With_every_character_of_a_band_owned_the_slot_is_ready_with_one_of_the_band()
    {
        using var boot = new GameBoot();
        var alert = PMH_GameView.StartupAlertCanvas!.GetComponent<StartUpAlerts>()!;
        var owned = Enumerable.Repeat(true, 13).ToArray();
        var (id, _, ready) = alert.ChooseSlot(1, owned);
        Assert.True(ready);
        Assert.Contains(id, Enumerable.Range(5, 4).Select(PMH_Hero.charDisplayMapping));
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
        alert.SignInOkEvent();
        Assert.True(PMH_GameView.StartupAlertCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        alert.CloseSignInAlert();
        Assert.False(PMH_GameView.StartupAlertCanvas.ActiveSelf);
    }
}
