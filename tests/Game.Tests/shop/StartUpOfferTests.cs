/*
 * Checks the calculations behind the start-up alert: old prices and percents from a price text,
 * character offers from the remote "offer_avatars" value, the pack rows shown first, and whether
 * and which alert comes up. The price and weight tests call static methods directly, while the
 * others boot the game, write remote defaults, preferences or row flags, call one method and read
 * the static results. Offer values are built from the current time because an offer counts only
 * until its end second. Tests that fix the clock put it back in a finally block, since it is
 * shared.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The start-up offers: old prices and percents, character offers, pack rows and the alert's two decisions.</summary>
[Collection("Game")]
public sealed class StartUpOfferTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the culture that was in
    /// force before en-US is set.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public StartUpOfferTests()
    {
        GameStatics.ResetAll();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    /// <summary>
    /// xUnit calls this after each test case, so en-US does not leak into other tests.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>
    /// The old price is price / (1 - percent / 100), rounded to a whole unit: 4.99 at 50 percent
    /// gives 9.98, shown as 10.00. The percent shown is then taken from the rounded price and
    /// rounded up: (1000 - 499) / 1000 is 50.1, so 51. Symbol side and decimal separator follow the
    /// price text. A percent of 100 or more, or a text without digits, gives no old price.
    /// </summary>
    [Theory]
    // price text, percent off, old price, percent shown
    [InlineData("$4.99", 50f, "$ 10.00", 51L)]
    [InlineData("$1.99", 50f, "$ 4.00", 51L)]
    [InlineData("$0.99", 30f, "$ 1.00", 1L)]
    [InlineData("4,99 €", 50f, "10,00 €", 51L)]
    [InlineData("₹80", 20f, "₹ 100", 20L)]
    [InlineData("120 ₽", 20f, "150 ₽", 20L)]
    [InlineData("$4.99", 0f, "$ 5.00", 1L)]
    [InlineData("$12", 0.5f, "$ 12", 0L)]
    [InlineData("1200", 40f, " 2,000", 40L)]
    [InlineData("$4.99", 100f, "ZERO", 0L)]
    [InlineData("$4.99", 150f, "ZERO", 0L)]
    [InlineData("", 40f, "ZERO", 0L)]
    [InlineData("Free", 40f, "ZERO", 0L)]
    [InlineData("$", 40f, "ZERO", 0L)]
    public void Old_price_and_percent_off_from_a_price_text(string price, float percent, string old, long shown)
    {
        Assert.Equal(old, StartUpAlerts.FinalOldValue(price, percent));
        // A result without an old price has no digits to parse, so its percent is set to 0 instead
        // of being computed.
        long computed = old == StartUpAlerts.NoOldPrice ? 0
            : StartUpAlerts.percentageCalculation(double.Parse(StartUpAlerts.GetNumberFromString(old), CultureInfo.InvariantCulture),
                double.Parse(StartUpAlerts.GetNumberFromString(price), CultureInfo.InvariantCulture));
        Assert.Equal(shown, computed);
    }

    /// <summary>
    /// Separators are dropped, so 4.99 becomes 499 and 120 stays 120; two numbers compare properly
    /// only if both have the same number of decimals. A text without a symbol counts as having it
    /// in front.
    /// </summary>
    [Theory]
    [InlineData("$4.99", "499", "$", true)]
    [InlineData("4,99 €", "499", "€", false)]
    [InlineData("120 ₽", "120", "₽", false)]
    [InlineData("1200", "1200", "", true)]
    public void A_price_text_splits_into_digits_and_symbol(string text, string digits, string symbol, bool front)
    {
        Assert.Equal(digits, StartUpAlerts.GetNumberFromString(text));
        Assert.Equal(symbol, StartUpAlerts.GetSymbolFromString(text));
        Assert.Equal(front, StartUpAlerts.AppendSymbol(text));
    }

    /// <summary>
    /// The old price is the divisor, so 0 needs its own answer.
    /// </summary>
    [Fact]
    public void An_old_price_of_0_saves_nothing() => Assert.Equal(0, StartUpAlerts.percentageCalculation(0, 499));

    /// <summary>
    /// The value is an end time in seconds followed by position,price pairs, all split by ~. A pair
    /// counts only if its price is below the normal one and its position is not 0. Positions 1, 7
    /// and 12 become ids 6, 10 and 4 and set one range flag each. A pair that can't be read ends
    /// the list: the one before it stays and the one after it is lost.
    /// </summary>
    [Theory]
    // value of "offer_avatars" (END stands for a time ahead), offered ids, offer prices, range flags
    [InlineData("END~3,40000", "1", "40000", "100")]
    [InlineData("END~3,60000", "", "", "000")]
    [InlineData("END~3,50000", "", "", "000")] // the normal price itself is no offer
    [InlineData("END~3,49999", "1", "49999", "100")]
    [InlineData("0~3,40000", "", "", "000")]
    [InlineData("END~0,40000", "", "", "000")]
    [InlineData("END~1,100~7,1000~12,5", "6 10 4", "100 1000 5", "111")]
    [InlineData("END~1,100~x,5~7,1000", "6", "100", "100")]
    public void Character_offers_come_from_the_remote_value(string value, string ids, string prices, string ranges)
    {
        using var boot = new GameBoot();
        PMH_GameView.FirebaseDefaults["offer_avatars"] = value.Replace("END", (PMH_GameView.currentTimeSecsFromUTC1970() + 3600).ToString(CultureInfo.InvariantCulture));
        PMH_GameView.pStartUpAlert!.getOfferDetails();

        Assert.Equal(ids, string.Join(' ', StartUpAlerts.offersIDVal));
        Assert.Equal(prices, string.Join(' ', StartUpAlerts.offersIDOfferPrice));
        // The three offer lists run in parallel: the same index means the same character in each.
        var normal = StartUpAlerts.offersIDVal.Select(id => PMH_GameView.pStartUpAlert.StartUpCharacter_Buy_Coins[id]);
        Assert.Equal(normal, StartUpAlerts.offersIDPrice);
        Assert.Equal(ids.Length > 0, StartUpAlerts.hasAnyOffers);
        Assert.Equal(ranges, $"{B(StartUpAlerts.hasOfferInRange1)}{B(StartUpAlerts.hasOfferInRange2)}{B(StartUpAlerts.hasOfferInRange3)}");

        static char B(bool b) => b ? '1' : '0';
    }

    [Fact]
    public void The_menu_shows_the_offer_price_while_the_offer_runs_and_keeps_the_normal_price_in_its_table()
    {
        using var boot = new GameBoot();
        PMH_GameView.FirebaseDefaults["offer_avatars"] = (PMH_GameView.currentTimeSecsFromUTC1970() + 3600).ToString(CultureInfo.InvariantCulture) + "~3,40000";
        PMH_GameView.pStartUpAlert!.getOfferDetails();
        // The menu's characters are built while the offer runs, so an offer price written into the
        // normal table would show up in the next check.
        PMH_GameView.InstantiateCharacter_select();

        Assert.Equal(50000, PMH_GameView.Character_Buy_Coins[1]);
        Assert.Equal("40000", MenuScreenManager.PriceText(3));
        Assert.Equal("20000", MenuScreenManager.PriceText(1));
        // Only the end time moves into the past and nothing is read again, so PriceText has to
        // compare it with the clock on each call.
        StartUpAlerts.dOfferAvatarTimeVal = PMH_GameView.currentTimeSecsFromUTC1970() - 1;
        Assert.Equal("50000", MenuScreenManager.PriceText(3));
    }

    [Fact]
    public void Owned_characters_are_never_offered_and_a_value_without_pairs_keeps_the_offers()
    {
        using var boot = new GameBoot();
        // This list goes by character id, so ids 0 and 1 are owned. Position 3 is character 1 and
        // drops out of the offers; position 1 is character 6 and stays.
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_hero_purchase, "1~1~0~0~0~0~0~0~0~0~0~0~0");
        string end = (PMH_GameView.currentTimeSecsFromUTC1970() + 3600).ToString(CultureInfo.InvariantCulture);
        PMH_GameView.FirebaseDefaults["offer_avatars"] = end + "~3,40000~1,100";
        PMH_GameView.pStartUpAlert!.getOfferDetails();
        Assert.Equal(new[] { 6 }, StartUpAlerts.offersIDVal);

        // A value holding only an end time must leave the earlier list in place and not empty it.
        PMH_GameView.FirebaseDefaults["offer_avatars"] = end;
        PMH_GameView.pStartUpAlert.getOfferDetails();
        Assert.Equal(new[] { 6 }, StartUpAlerts.offersIDVal);
    }

    /// <summary>
    /// With no usable offer the rows are coin 1, key 8 and combo 0. If two candidates are on offer
    /// the later one is expected: deals 2 and 4 give 4, deals 4 and 5 give 5. Deals 4 and 5 count
    /// only while some are left, so with none left 2 wins.
    /// </summary>
    [Theory]
    // store rows on offer, deal rows on offer, deals left (1 each), coin, key, combo index
    [InlineData("", "", "11", 1, 8, 0)]
    [InlineData("0 3", "", "11", 3, 8, 0)]
    [InlineData("2 4 6 7", "0 1 3", "11", 1, 8, 0)]
    [InlineData("1 5", "2", "11", 1, 5, 2)]
    [InlineData("5 8", "2 4", "11", 1, 8, 4)]
    [InlineData("", "4 5", "11", 1, 8, 5)]
    [InlineData("", "2 4 5", "00", 1, 8, 2)]
    public void The_pack_rows_shown_first_are_the_ones_on_offer(string store, string deals, string left, int coin, int key, int combo)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Clears the flags left by the boot, so that only the rows named by the test are on offer.
        foreach (var row in hero.pPurchaseItemsData_Store.Concat(hero.pPurchaseItemsData_Deals)) row.hasOffer = false;
        foreach (var i in Rows(store)) hero.pPurchaseItemsData_Store[i].hasOffer = true;
        foreach (var i in Rows(deals)) hero.pPurchaseItemsData_Deals[i].hasOffer = true;
        hero.nDealComboOffer_1 = left[0] - '0';
        hero.nDealComboOffer_2 = left[1] - '0';
        var booster = new SceneObject("boosters");
        var coins = new SceneObject("coins");
        PMH_GameView.pStartUpAlert!.ComboBoosterGroup = booster;
        // The null entry checks that a missing part is passed over.
        PMH_GameView.pStartUpAlert.ComboCurrencyParts = new SceneObject?[] { coins, null };

        PMH_GameView.pStartUpAlert.CoinKeyComBoPackOfferDatas();

        Assert.Equal((coin, key, combo), (StartUpAlerts.CoinOffIndex, StartUpAlerts.KeyOffIndex, StartUpAlerts.ComboOffIndex));
        // Combo rows 4 and up show the booster group and lower ones the currency parts, never
        // both.
        Assert.Equal((combo >= 4, combo < 4), (booster.ActiveSelf, coins.ActiveSelf));

        // Removing empty entries makes an empty list yield no rows; int.Parse would throw on an
        // empty text.
        static IEnumerable<int> Rows(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
    }

    /// <summary>
    /// The running sums are 10, 25, 40, 55, 65, 85, 95 and 100. The first slice includes its limit,
    /// so 10 still gives kind 5, while the later ones stop short of theirs, so 25 already gives
    /// kind 1. That is also why a draw of 0 finds kind 5 among zero weights and 1 finds nothing. An
    /// unreadable weight counts as 0: with x the sums are 10, 10, 25, and 12 gives kind 1.
    /// </summary>
    [Theory]
    // draw, weights, kind
    [InlineData(0, "10~15~15~15~10~20~10~5", 5)]
    [InlineData(10, "10~15~15~15~10~20~10~5", 5)]
    [InlineData(11, "10~15~15~15~10~20~10~5", 4)]
    [InlineData(24, "10~15~15~15~10~20~10~5", 4)]
    [InlineData(25, "10~15~15~15~10~20~10~5", 1)]
    [InlineData(54, "10~15~15~15~10~20~10~5", 2)]
    [InlineData(64, "10~15~15~15~10~20~10~5", 9)]
    [InlineData(84, "10~15~15~15~10~20~10~5", 8)]
    [InlineData(94, "10~15~15~15~10~20~10~5", 10)]
    [InlineData(95, "10~15~15~15~10~20~10~5", 11)]
    [InlineData(99, "10~15~15~15~10~20~10~5", 11)]
    [InlineData(0, "0~0~0~0~0~0~0~0", 5)]
    [InlineData(1, "0~0~0~0~0~0~0~0", -1)]
    [InlineData(50, "10~15~15~15~10~20~10", 4)]
    [InlineData(12, "10~x~15~15~10~20~10~5", 1)]
    public void The_alert_kind_follows_the_weights(int r, string weights, int kind) =>
        Assert.Equal(kind, PMH_GameView.StartUpAlertKindFor(r, weights));

    [Fact]
    public void The_drawn_alert_kind_is_one_of_the_weighted_kinds_and_seven_weights_give_the_combo_alert()
    {
        using var boot = new GameBoot();
        int kind = PMH_GameView.Select_startupAlertWinType();
        // The draw is random, so only membership in the set of kinds can be checked.
        Assert.Contains(kind, new[] { 5, 4, 1, 2, 9, 8, 10, 11 });
        // Seven weights instead of eight skip the draw's outcome, so the result here is fixed.
        PMH_GameView.FirebaseDefaults["startupalert_alert_prob"] = "10~15~15~15~10~20~10";
        Assert.Equal((int)StartupAlertType.ComboPack, PMH_GameView.Select_startupAlertWinType());
    }

    [Fact]
    public void An_alert_may_come_on_a_first_run_and_then_not_within_360_minutes()
    {
        using var boot = new GameBoot();
        try
        {
            UtcClock.Fix(GameBoot.Now);
            Assert.True(PMH_GameView.CanShowStartUpAlerts());
            float stamp = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_startUpAlert, 0f);
            Assert.Equal((float)(GameBoot.Now - new DateTime(2017, 6, 6, 0, 0, 0, DateTimeKind.Utc)).TotalMinutes, stamp);
            UtcClock.Fix(GameBoot.Now.AddMinutes(359));
            Assert.False(PMH_GameView.CanShowStartUpAlerts());
            // A refused call must not move the stamp, or repeated asking would push the next alert
            // further away.
            Assert.Equal(stamp, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_startUpAlert, 0f));
            UtcClock.Fix(GameBoot.Now.AddMinutes(361));
            Assert.True(PMH_GameView.CanShowStartUpAlerts());
        }
        finally { UtcClock.Fix(GameBoot.Now); }
    }

    /// <summary>
    /// The limit is strict: exactly 360 minutes is still refused and 360.25 is allowed. A clock set
    /// back gives a negative gap, which is refused too.
    /// </summary>
    [Theory]
    // minutes after the last alert; whether another may come
    [InlineData(0, false)]
    [InlineData(359.75, false)]
    [InlineData(360, false)]
    [InlineData(360.25, true)]
    [InlineData(361, true)]
    [InlineData(-720, false)] // a clock set back
    public void The_next_alert_waits_more_than_360_minutes(double minutes, bool allowed)
    {
        using var boot = new GameBoot();
        try
        {
            UtcClock.Fix(GameBoot.Now);
            Assert.True(PMH_GameView.CanShowStartUpAlerts());
            float stamp = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_startUpAlert, 0f);
            UtcClock.Fix(GameBoot.Now.AddMinutes(minutes));
            Assert.Equal(allowed, PMH_GameView.CanShowStartUpAlerts());
            // The stamp is a float count of minutes, so the check allows it to fall up to one
            // minute below the exact sum.
            float now = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_startUpAlert, 0f);
            // Allowed, the moment is stamped anew; refused, the last alert's stamp stays.
            if (allowed) Assert.InRange(now, stamp + (float)minutes - 1f, stamp + (float)minutes);
            else Assert.Equal(stamp, now);
        }
        finally { UtcClock.Fix(GameBoot.Now); }
    }

    [Fact]
    public void Pending_consent_always_allows_the_alert_and_chooses_the_consent_notice()
    {
        using var boot = new GameBoot();
        PMH_GameView.pAds!.php_canShowGDPR = 1;
        Assert.True(PMH_GameView.CanShowStartUpAlerts());
        // A second call straight after the first would normally be refused; pending consent lifts
        // the wait.
        Assert.True(PMH_GameView.CanShowStartUpAlerts());
        Assert.Equal((int)StartupAlertType.GDPR, PMH_GameView.Select_startupAlertWinType());
        PMH_Preference.getInstance()._Set(StartUpAlerts.GDPR_String, 1);
        // php_canShowGDPR is still 1, so it is the stored consent that ends the exception and
        // brings the wait back.
        Assert.False(PMH_GameView.CanShowStartUpAlerts());
    }
}
