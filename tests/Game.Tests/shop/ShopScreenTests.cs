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

    static HeroRun AtHome()
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        return run;
    }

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

    static float ListAt(int tab) => Shop.TabContents[tab]!.LocalPosition.Y;
    static string? Text(HeroRun run, string path) => run.World.Ui.TextOf("ShopScreenCanvas/" + path);

    [Fact]
    public void The_key_button_at_home_opens_the_store_tab_and_scrolls_to_the_key_packs_in_0_6_s()
    {
        using var run = AtHome();
        Home.HS_KeyAdd();
        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        run.Frame(0.1f);
        run.Frame(0.1f);
        run.Frame(0.1f);
        Assert.Equal(446.3f, ListAt(0), 1);
        Assert.True(Shop.TabPages[0]!.ActiveSelf);
        Assert.False(Shop.TabPages[1]!.ActiveSelf);
        Assert.Equal((false, true), (Shop.TabMarkers[0]!.ActiveSelf, Shop.TabMarkers[1]!.ActiveSelf));
        for (int i = 0; i < 5; i++) run.Frame(0.1f);
        Assert.Equal(322.5917f, ListAt(0), 3);
        Assert.False(ShopScreenManager.isScrolling);
    }

    [Fact]
    public void A_spin_request_lands_at_once_and_the_current_tabs_button_does_nothing()
    {
        using var run = AtHome();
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
    public void The_shop_shows_its_counters_tabs_and_row_texts()
    {
        using var run = InShop();
        Assert.Equal(PMH_Constants.nTotNoOfCoins.ToString(CultureInfo.InvariantCulture), Text(run, "CoinImgBtn/Text"));
        Assert.Equal(PMH_Constants.StoreLableName, Text(run, "StoreBtn/StoreHeading"));
        Assert.Equal("2,000 Coins", Text(run, "StoreTab_Content/Scroll View/Viewport/Content/0/Heading2"));
        Assert.Equal("10 Keys", Text(run, "StoreTab_Content/Scroll View/Viewport/Content/5/Heading2"));
        Assert.Equal(PMH_Constants.FreeLableName, Text(run, "StoreTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text"));
        foreach (int hidden in new[] { 1, 2, 3, 4, 6, 7, 8, 10, 11, 13 }) Assert.False(Shop.Row(0, hidden)!.ActiveSelf);
        foreach (int shown in new[] { 0, 5, 9, 12 }) Assert.True(Shop.Row(0, shown)!.ActiveSelf);
    }

    // ---- count-up -----------------------------------------------------------------------------

    [Fact]
    public void A_grant_while_shown_counts_up_in_a_second_and_is_saved_only_at_its_end()
    {
        using var run = InShop();
        int before = PMH_Constants.nTotNoOfCoins;
        PMH_GameView.inst!.purchase_Items_Adding_Anim(2, before, before + 2000);
        run.Frame(0.05f);
        run.Frame(0.1f);
        Assert.Equal(1.1f, Shop.CoinImgBtn!.Transform.LocalScale.X, 3);
        Assert.Equal(before + 300, int.Parse(Text(run, "CoinImgBtn/Text")!, CultureInfo.InvariantCulture));
        Assert.Equal(before, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(before, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1));
        for (int i = 0; i < 9; i++) run.Frame(0.1f);
        Assert.Equal(before + 2000, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(before + 2000, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal(1f, Shop.CoinImgBtn.Transform.LocalScale.X);
        Assert.Equal((before + 2000).ToString(CultureInfo.InvariantCulture), Text(run, "CoinImgBtn/Text"));
    }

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
                PMH_GameView.inst.purchase_Items_Adding_Anim(2, PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotNoOfCoins + 2000);
            }
            if (i == 2 && paid > 0) PMH_Constants.nTotNoOfCoins += paid;
            if (!hidden && hide > 0 && t >= hide - 0.001f)
            {
                hidden = true;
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
}
