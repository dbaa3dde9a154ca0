/*
 * Checks that coins, keys, lives and the chase score stay at the largest int when more is added,
 * both on screen and in the saved data. The first three tests prepare a data folder before the
 * boot, so the game loads the extreme values as it would a player's save; AtHome then waits for
 * the home screen, and HomeCounters and Stored read the shown and the saved side. The last test
 * instead replays a recorded run with its starting coins changed and searches the lines it prints.
 */
using System.Globalization;
using StreetChase.PlayerBot;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The wallet and the scores at the largest int: what a player gains there stops there, shown and saved.</summary>
[Collection("Game")]
public sealed class WalletLimitTests
{
    public WalletLimitTests() => GameStatics.ResetAll();

    /// <summary>
    /// Kept as text because the counters on screen and the values from Stored are compared as
    /// strings.
    /// </summary>
    const string Largest = "2147483647";
    static readonly string[] CountKeys = { PMH_Constants.playerPref_TotCoins, PMH_Constants.playerPref_TotKeyCount, PMH_Constants.playerPref_currentLifeCount };

    static (string coins, string keys, string lives) HomeCounters(GameBoot boot) =>
        (boot.World.Ui.TextOf("HomeScreenCanvas/CoinIcon/HS_CoinCount")!, boot.World.Ui.TextOf("HomeScreenCanvas/KeyIcon/HS_KeyCount")!,
            boot.World.Ui.TextOf("HomeScreenCanvas/LifeIcon/LifeCount")!);

    /// <summary>
    /// Waits for both the mode and the canvas, then runs two more frames before the counters are
    /// read.
    /// </summary>
    static void AtHome(GameBoot boot)
    {
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true));
        boot.Frames(2);
    }

    /// <summary>
    /// A missing key reads as -1, which no expected value matches, so a count that was never saved
    /// can't pass.
    /// </summary>
    static string Stored(GameBoot boot, string key) =>
        PMH_Preference.getInstance()._Get(key, -1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a limit, 1000 coins on top of the largest int would wrap to -2147482649.
    /// </summary>
    [Theory]
    // the wheel's segment paid at start-up (as a spin left turning pays it): 1000 coins, a key, 2 lives
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void The_wheel_s_prize_on_a_full_wallet_leaves_it_full_and_the_refill_adds_nothing(int segment)
    {
        string data = GameBoot.PrepareData((pref, _) =>
        {
            foreach (var key in CountKeys) pref._Set(key, int.MaxValue);
            pref._Set(PMH_Constants.playerPref_LW_UnpaidPrize, segment);
        });
        using var boot = new GameBoot(dataPath: data);
        AtHome(boot);
        // The unpaid prize must be gone once it is paid, or the next start would pay it again.
        Assert.False(boot.World.Settings.HasKey(PMH_Constants.playerPref_LW_UnpaidPrize));
        Assert.Equal((Largest, Largest, Largest), HomeCounters(boot));
        foreach (var key in CountKeys) Assert.Equal(Largest, Stored(boot, key));
        // An hour on, the lives stand where they stopped; and so at the next start.
        UtcClock.Fix(GameBoot.Now.AddHours(1));
        boot.Frames(30);
        Assert.Equal((Largest, Largest, Largest), HomeCounters(boot));
        // The second start reads what the first one saved, so a count that was right only in
        // memory would show here.
        boot.Reboot();
        AtHome(boot);
        Assert.Equal((Largest, Largest, Largest), HomeCounters(boot));
    }

    /// <summary>
    /// The first row holds what the largest int wraps to after adding 13, 4 and 2; values that far
    /// below zero are read as a full count, while small negatives become 0.
    /// </summary>
    [Theory]
    // coins, keys and lives as an older version stored them; as the home screen shows them
    [InlineData(-2147483636, -2147483645, -2147483647, Largest, Largest, Largest)]   // each wrapped past the largest int
    [InlineData(-5, -1, -3, "0", "0", "0")]                                          // damage
    [InlineData(321, 4, 12, "321", "4", "12")]
    public void A_negative_count_saved_by_an_older_wrap_loads_as_the_largest_and_any_other_as_0(int coins, int keys, int lives, string shownCoins, string shownKeys, string shownLives)
    {
        string data = GameBoot.PrepareData((pref, _) =>
        {
            pref._Set(PMH_Constants.playerPref_TotCoins, coins);
            pref._Set(PMH_Constants.playerPref_TotKeyCount, keys);
            pref._Set(PMH_Constants.playerPref_currentLifeCount, lives);
        });
        using var boot = new GameBoot(dataPath: data);
        AtHome(boot);
        // This covers all three counts on screen; the stored values are compared for coins and
        // keys only.
        Assert.Equal((shownCoins, shownKeys, shownLives), HomeCounters(boot));
        // Stored back as read, a whole number as before: what later reads the store again agrees.
        Assert.Equal((shownCoins, shownKeys), (Stored(boot, PMH_Constants.playerPref_TotCoins), Stored(boot, PMH_Constants.playerPref_TotKeyCount)));
    }

    [Fact]
    public void A_chase_run_on_the_largest_total_score_leaves_it_there()
    {
        string data = GameBoot.PrepareData((pref, _) =>
        {
            pref._Set(PMH_Constants.playerPref_TotScore_Chase, int.MaxValue);
            pref._Set(PMH_Constants.playerPref_TotCoins, int.MaxValue);
        });
        using var boot = new GameBoot(dataPath: data);
        AtHome(boot);
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.nScore_Current = 5000;
        PMH_Constants.nNoOfCollectedCoins = 40;
        // This call adds the run's score and coins to the totals and saves them. The run's 5000
        // must still be stored as the high score although the total can't grow.
        hero.HighScore_calc();
        Assert.Equal(int.MaxValue, hero.nTotScore_Chase);
        Assert.Equal(Largest, Stored(boot, PMH_Constants.playerPref_TotScore_Chase));
        Assert.Equal(Largest, Stored(boot, PMH_Constants.playerPref_TotCoins));
        Assert.Equal(5000, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_HighScore_Chase, 0));
    }

    [Fact]
    public void A_level_won_on_the_largest_coin_count_shows_and_saves_it_unchanged()
    {
        // Level 7 won as recorded, from a wallet at the largest int, then the result's Home.
        var run = GoldenRun.Load(Path.Combine(AppContext.BaseDirectory, "GoldenRuns", "map-level-07-catching-won"));
        // The starting coins are replaced, not added beside the recorded ones, and the saved
        // values are cut down to this single expectation, which WrongSaved checks at the end.
        run.FixtureValues.RemoveAll(v => v.Key == "playerPref_TotCoins");
        run.FixtureValues.Add(("playerPref_TotCoins", Largest));
        run.SavedValues.Clear();
        run.SavedValues.Add(("playerPref_TotCoins", Largest));
        // The arguments must contain --seconds, since the entry right after it is overwritten. 306
        // leaves time for the tap added at 301.
        int seconds = run.Args.IndexOf("--seconds");
        run.Args[seconds + 1] = "306";
        var lines = GoldenRun.Lines(run.Play(run.ReadInput().TrimEnd() + "\n301 tap 97 80\n"));

        Assert.Contains(lines, l => l.Contains(" screen Screen_MissionCompleted"));
        // && binds tighter than ||, so this takes each line with the coin counter's text, and
        // digest lines only if they carry coins.
        var coins = lines.Where(l => l.Contains("HS_CoinCount \"") || l.Contains(" digest ") && l.Contains(" coins=")).ToList();
        Assert.Contains(lines, l => l.Contains("text HomeScreenCanvas/CoinIcon/HS_CoinCount \"" + Largest + "\"") && l.StartsWith("30", StringComparison.Ordinal));
        Assert.DoesNotContain(coins, l => l.Contains("\"-") || l.Contains("coins=-"));
        Assert.Empty(run.WrongSaved());
    }
}
