/*
 * Plays purchases through the shop as a player would, pressing buttons and dragging lists in a
 * booted game, and compares the coins, keys and lives held before and after. The boost tests go
 * from AtHome to the shop icon, the boost tab, ScrollToRow and then the row's price button, with
 * frames stepped between so that the screens can catch up. Balances are set before the shop opens.
 * One test then reboots the game, so its last checks see only what was saved.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>What the shop's rows take and bring, read back after a restart as the player would find it.</summary>
[Collection("Game")]
public sealed class ShopPaymentsTests
{
    public ShopPaymentsTests() => GameStatics.ResetAll();

    static ShopScreenManager Shop => ShopScreenManager.inst!;

    /// <summary>
    /// Waits for the mode and the visible canvas together, as either alone could come first; the
    /// further frame lets the shown screen run once before a button is pressed.
    /// </summary>
    static void AtHome(GameBoot boot)
    {
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true));
        boot.Frames(1);
    }

    /// <summary>
    /// Drags the tab's list up a finger's stroke at a time, as a player would, until the row's price
    /// button lies in the list's view: a row scrolled out of view takes no tap.
    /// </summary>
    static void ScrollToRow(GameBoot boot, string tab, int row)
    {
        var list = boot.World.Find("ShopScreenCanvas")!.Transform.Find($"{tab}/Scroll View")!.Object.GetComponent<ScrollRect>()!;
        var price = list.Transform.Find($"Viewport/Content/{row}/PriceButton")!.Object.GetComponent<RectTransform>()!;
        var view = list.ViewportRect!;
        var input = boot.World.Input;
        // The view is tested before each stroke, so a row already in view is not dragged. The
        // bound of 20 strokes makes a row that cannot be reached fail the assert instead of
        // looping for ever.
        for (int stroke = 0; stroke < 20 && !view.ContainsScreenPoint(price.ScreenCentre); stroke++)
        {
            var centre = view.ScreenCentre;
            // A finger moving up pulls the list up, bringing the lower rows into view.
            float step = price.ScreenCentre.Y < centre.Y ? 250f : -250f;
            input.FeedTouch(0, TouchPhase.Began, centre);
            boot.Frames(1);
            for (int i = 1; i <= 10; i++)
            {
                // A stroke of 250 goes in ten moves of 25, one to a frame, so the list sees a
                // moving finger and not one jump.
                input.FeedTouch(0, TouchPhase.Moved, centre + new System.Numerics.Vector2(0, step * i / 10));
                boot.Frames(1);
            }
            input.FeedTouch(0, TouchPhase.Ended, centre + new System.Numerics.Vector2(0, step));
            // Lets the list settle after the finger lifts, as the next stroke's direction is
            // worked out from where the price button then stands.
            boot.Frames(30);
        }
        Assert.True(view.ContainsScreenPoint(price.ScreenCentre), $"{tab}'s row {row} never came into view");
    }

    static (int coins, int keys, int lives) Wallet(GameBoot boot) =>
        (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount, boot.Hero.pPMh_LifeCalc!.nCurLifeCount);

    [Theory]
    // boost row: paid in keys, coins, lives, coins
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_boost_paid_from_the_wallet_is_still_paid_and_raised_after_a_restart(int row)
    {
        using var boot = new GameBoot();
        AtHome(boot);
        var pref = PMH_Preference.getInstance();
        PMH_Constants.nTotNoOfCoins = 500000;
        // Coins and keys are written both to memory and to the preferences, so the two agree when
        // the purchase starts.
        pref._Set(PMH_Constants.playerPref_TotCoins, 500000);
        PMH_Constants.nTotKeysCount = 500;
        pref._Set(PMH_Constants.playerPref_TotKeyCount, 500);
        boot.Hero.pPMh_LifeCalc!.forceAddLifeCount(35);
        Assert.True(boot.World.Ui.PressButton("HomeScreenCanvas/Shop_Icon"));
        boot.Frames(1);
        Shop.BoostbtnEvent(false);
        boot.Frames(40);

        var item = boot.Hero.pPurchaseItemsData_Boost[row];
        int level = item.nCurUpgradeState;
        // Level and price are read before the press, as the purchase raises nCurUpgradeState and
        // the price would then be the next level's. A text such as 75,000 is read as 75000.
        int price = int.Parse(item.pPMH_UpgradeData[level].Amount.Replace(",", ""), CultureInfo.InvariantCulture);
        ScrollToRow(boot, "BoostTab_Content", row);
        var before = Wallet(boot);
        Assert.True(boot.World.Ui.PressButton($"ShopScreenCanvas/BoostTab_Content/Scroll View/Viewport/Content/{row}/PriceButton"));
        var paid = ShopScreenManager.BoostCurrency(row) switch
        {
            0 => (before.coins - price, before.keys, before.lives),
            1 => (before.coins, before.keys, before.lives - price),
            _ => (before.coins, before.keys - price, before.lives),
        };
        Assert.Equal(paid, Wallet(boot));
        Assert.Equal(level + 1, item.nCurUpgradeState);

        // Killed right after: what was paid and what it bought are both on disk.
        boot.Reboot();
        AtHome(boot);
        // The test steps nothing between the purchase checks and the reboot, so payment and level
        // must already be saved by then. The level is read through boot.Hero again, not from the
        // item taken before the reboot.
        Assert.Equal(paid, Wallet(boot));
        Assert.Equal(level + 1, boot.Hero.pPurchaseItemsData_Boost[row].nCurUpgradeState);
        Assert.Equal(paid.Item1.ToString(CultureInfo.InvariantCulture), boot.World.Ui.TextOf("HomeScreenCanvas/CoinIcon/HS_CoinCount"));
    }

    /// <summary>Every boost row, each with exactly its price held and with one less.</summary>
    public static TheoryData<int, bool> BoostBoundaries()
    {
        // Rows 0 to 8 with two cases each make 18; a further boost row is covered only if the
        // loop's bound is raised.
        var data = new TheoryData<int, bool>();
        for (int row = 0; row <= 8; row++)
        {
            data.Add(row, true);
            data.Add(row, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BoostBoundaries))]
    public void A_boost_is_bought_with_exactly_its_price_held_and_one_less_shows_the_not_enough_alert(int row, bool exact)
    {
        using var boot = new GameBoot();
        AtHome(boot);
        var item = boot.Hero.pPurchaseItemsData_Boost[row];
        int level = item.nCurUpgradeState;
        int price = int.Parse(item.pPMH_UpgradeData[level].Amount.Replace(",", ""), CultureInfo.InvariantCulture);
        int held = exact ? price : price - 1;
        int currency = ShopScreenManager.BoostCurrency(row);
        var pref = PMH_Preference.getInstance();
        var life = boot.Hero.pPMh_LifeCalc!;
        // Only the currency the row is priced in is set. 0 is coins, 1 lives and anything else
        // keys, here and in the later switches.
        switch (currency)
        {
            case 0:
                PMH_Constants.nTotNoOfCoins = held;
                pref._Set(PMH_Constants.playerPref_TotCoins, held);
                break;
            case 1:
                life.nCurLifeCount = held;
                break;
            default:
                PMH_Constants.nTotKeysCount = held;
                pref._Set(PMH_Constants.playerPref_TotKeyCount, held);
                break;
        }
        Assert.True(boot.World.Ui.PressButton("HomeScreenCanvas/Shop_Icon"));
        boot.Frames(1);
        Assert.True(boot.World.Ui.PressButton("ShopScreenCanvas/BoostBtn"));
        boot.Frames(40);
        ScrollToRow(boot, "BoostTab_Content", row);
        var before = Wallet(boot);

        Assert.True(boot.World.Ui.PressButton($"ShopScreenCanvas/BoostTab_Content/Scroll View/Viewport/Content/{row}/PriceButton"));
        boot.Frames(1);

        string counter = currency switch { 0 => "CoinImgBtn", 1 => "LifeImgBtn", _ => "KeyImgBtn" };
        if (exact)
        {
            // Exactly the price was held, so the paid balance ends at 0 and the other two stay as
            // they were.
            var paid = currency switch
            {
                0 => (0, before.keys, before.lives),
                1 => (before.coins, before.keys, 0),
                _ => (before.coins, 0, before.lives),
            };
            Assert.Equal(paid, Wallet(boot));
            Assert.Equal(level + 1, item.nCurUpgradeState);
            Assert.False(boot.World.Ui.IsShown("ShopScreenCanvas/NotEnoughAlert"));
            Assert.Equal("0", boot.World.Ui.TextOf($"ShopScreenCanvas/{counter}/Text"));
        }
        else
        {
            Assert.Equal(before, Wallet(boot));
            Assert.Equal(level, item.nCurUpgradeState);
            Assert.True(boot.World.Ui.IsShown("ShopScreenCanvas/NotEnoughAlert"));
            string word = currency switch { 0 => PMH_Constants.Coins, 1 => PMH_Constants.Lives, _ => PMH_Constants.Keys };
            // One less than the price was held, so the heading must name a shortfall of 1,
            // whatever the price.
            Assert.Equal(ShopScreenManager.NotEnoughHeading(1, word), boot.World.Ui.TextOf("ShopScreenCanvas/NotEnoughAlert/Heading"));
            Assert.Equal(held.ToString(CultureInfo.InvariantCulture), boot.World.Ui.TextOf($"ShopScreenCanvas/{counter}/Text"));
        }
    }

    [Fact]
    public void The_store_s_life_pack_brings_five_lives_counted_up_and_saved()
    {
        using var boot = new GameBoot();
        AtHome(boot);
        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        // The ad is scripted: its reply comes 2 s after the request. The 240 frames run further
        // down must cover this wait and the count-up that follows it.
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, "SuccessReward", "1").AfterSeconds(2);
        var life = boot.Hero.pPMh_LifeCalc!;
        life.nCurLifeCount = 1;
        // The home's lives "+" opens the store at its coin packs; the life packs lie further down.
        Assert.True(boot.World.Ui.PressButton("HomeScreenCanvas/AddLifeBtn"));
        boot.Frames(60);
        ScrollToRow(boot, "StoreTab_Content", 9);
        Assert.True(boot.World.Ui.PressButton("ShopScreenCanvas/StoreTab_Content/Scroll View/Viewport/Content/9/PriceButton"));
        boot.Frames(4 * 60);
        // 1 life and a pack of 5 make 6. Memory, preference and the unsaved flag are checked
        // apart, as a preference can be set without having been written out.
        Assert.Equal(6, life.nCurLifeCount);
        Assert.Equal(6, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_currentLifeCount, -1));
        Assert.False(boot.World.Settings.HasUnsavedChanges);
    }
}
