/*
 * Checks the remote configuration table: its lookups, the overrides it accepts, and the static
 * game settings derived from it. Most tests put a dictionary into PMH_GameView.FirebaseDefaults,
 * call one of the apply methods and read the statics that it sets. Two others boot the whole game
 * to show that start-up applies the same table. Overrides must be in place before the scene starts
 * for start-up to use and report them.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class RemoteConfigTests
{
    public RemoteConfigTests() => GameStatics.ResetAll();

    /// <summary>
    /// Starts from an empty table, so the values read afterwards are those SetFireBaseValues puts
    /// in and not entries left from earlier.
    /// </summary>
    static void Fill()
    {
        PMH_GameView.FirebaseDefaults = new Dictionary<string, object>();
        PMH_GameView.SetFireBaseValues();
    }

    /// <summary>
    /// The last two rows both give 0, so a caller can't tell a missing key from a stored 0 by this
    /// lookup.
    /// </summary>
    [Theory]
    [InlineData("mp_freetrial", 3)]
    [InlineData("shop_whatsapp_interval", 1440)]
    [InlineData("fps_medium", 50)]
    [InlineData("share_link", 0)]
    [InlineData("no_such_key", 0)]
    public void Whole_number_lookups_parse_the_stored_value_or_give_0(string key, int expected)
    {
        using var kit = new KitTestWorld();
        Fill();
        Assert.Equal(expected, PMH_GameView.FireBaseGetIntValue(key));
    }

    [Fact]
    public void Text_lookups_give_the_value_or_the_empty_text()
    {
        using var kit = new KitTestWorld();
        Fill();
        // The table holds texts, so a number such as 5 can be read through this lookup as well.
        Assert.Equal("5", PMH_GameView.FireBaseGetStringValue("notify_chase_time"));
        Assert.Equal("", PMH_GameView.FireBaseGetStringValue("no_such_key"));
        Assert.Equal("3~21", PMH_GameView.FireBaseGetStringValue("notify_mission_time"));
    }

    /// <summary>
    /// The fields are speed, obstacle, gaps and addition, in that order. Reading stops at the first
    /// bad field: "2~x~3~9" sets speed to 2 and ignores the valid 3 and 9, leaving 1, 1 and 2. A
    /// short value such as "1.5~2" is still whole, so the counts are rebuilt with the addition of
    /// 2. Zero is allowed for the obstacle factor and the addition only.
    /// </summary>
    [Theory]
    [InlineData("1.5~2", 1.5f, 2f, 1f, 2, true)]
    [InlineData("2~x~3~9", 2f, 1f, 1f, 2, false)]
    [InlineData("0.5~0.75~1.25~4", 0.5f, 0.75f, 1.25f, 4, true)]
    [InlineData("1.5~0~2~0", 1.5f, 0f, 2f, 0, true)]
    [InlineData("", 1f, 1f, 1f, 2, false)]
    // Malformed: not finite, a speed or gap factor of 0 or less, a negative obstacle factor or addition.
    [InlineData("NaN~2", 1f, 1f, 1f, 2, false)]
    [InlineData("Infinity", 1f, 1f, 1f, 2, false)]
    [InlineData("0~2", 1f, 1f, 1f, 2, false)]
    [InlineData("-1~2", 1f, 1f, 1f, 2, false)]
    [InlineData("2~-0.5~3", 2f, 1f, 1f, 2, false)]
    [InlineData("2~3~0~5", 2f, 3f, 1f, 2, false)]
    [InlineData("2~3~-Infinity", 2f, 3f, 1f, 2, false)]
    [InlineData("2~3~4~-1", 2f, 3f, 4f, 2, false)]
    [InlineData("2~3~4~1.5", 2f, 3f, 4f, 2, false)]
    public void The_chase_factor_sets_what_parses_and_rebuilds_the_hit_counts_only_when_whole(string value,
        float speed, float obstacle, float gaps, int addition, bool rebuilt)
    {
        using var kit = new KitTestWorld();
        PMH_Hero.BuildWantedCounts(PMH_GameView.chaseAdditionBallBottle);
        // Keeps the array itself, not a copy. A rebuild with the unchanged addition of 2 would
        // give equal numbers, so only comparing references shows that no rebuild took place.
        var throwsBefore = PMH_Constants.Wanted_Throw_Count;
        PMH_GameView.FirebaseDefaults = new Dictionary<string, object> { ["chase_factor"] = value };

        PMH_GameView.AssignChaseDiffFactorFromFirebase();

        Assert.Equal((speed, obstacle, gaps, addition),
            (PMH_GameView.chaseSpeedFactor, PMH_GameView.chaseObstacleFactor, PMH_GameView.chaseBallBottleDistFactor, PMH_GameView.chaseAdditionBallBottle));
        // Throw counts before the addition. With an addition of 4 the first becomes 2 + 4 = 6, and
        // with 0 they stay as listed.
        int[] baseThrows = { 2, 3, 4, 5, 6, 7, 9, 10, 15, 12 };
        if (rebuilt) Assert.Equal(baseThrows.Select(t => t + addition), PMH_Constants.Wanted_Throw_Count);
        else Assert.Same(throwsBefore, PMH_Constants.Wanted_Throw_Count);
    }

    [Fact]
    public void At_start_up_the_defaults_give_the_hit_tables_and_the_race_mode_weights()
    {
        using var boot = new GameBoot();

        // These are the base throw counts with the default addition of 2, for example 2 + 2 = 4
        // and 15 + 2 = 17.
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9, 11, 12, 17, 14 }, PMH_Constants.Wanted_Throw_Count);
        Assert.Equal(new[] { 5, 6, 7, 9, 11, 12, 14, 16, 18, 22 }, PMH_Constants.Wanted_Kick_Count);
        Assert.Equal("17~22~8~7~8~7~18~13", PMH_GameView.sMp_ModeProbData);
        Assert.Equal((1f, 1f, 1f, 2), (PMH_GameView.chaseSpeedFactor, PMH_GameView.chaseObstacleFactor, PMH_GameView.chaseBallBottleDistFactor, PMH_GameView.chaseAdditionBallBottle));
        // Defaults alone are not reported; a "remote" entry appears for a value that was
        // overridden.
        Assert.DoesNotContain(boot.Report, r => r.kind == "remote");
    }

    [Fact]
    public void Values_put_in_place_of_the_defaults_are_applied_at_start_up_and_reported()
    {
        // The callback runs before the scene starts, so the overrides are already there when
        // start-up applies the table.
        using var boot = new GameBoot(beforeScene: world =>
        {
            Assert.True(PMH_GameView.SetRemoteOverride("chase_factor", "1.5~x", out _));
            Assert.True(PMH_GameView.SetRemoteOverride("mission_difficulty", "4,2~7,-3", out _));
            Assert.True(PMH_GameView.SetRemoteOverride("back_method", "1", out _));
        });

        // "1.5~x" is accepted as text and fails only when applied: speed is taken, reading stops
        // at x, and the throw counts stay at their defaults.
        Assert.Equal((1.5f, 1f, 1f, 2), (PMH_GameView.chaseSpeedFactor, PMH_GameView.chaseObstacleFactor, PMH_GameView.chaseBallBottleDistFactor, PMH_GameView.chaseAdditionBallBottle));
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9, 11, 12, 17, 14 }, PMH_Constants.Wanted_Throw_Count);
        Assert.Equal(new[] { 3, 6 }, PMH_GameView.difficultyLevels);
        Assert.Equal(new[] { 2, -3 }, PMH_GameView.difficultyFactor);
        Assert.Equal(1, PMH_GameView.FireBaseGetIntValue("back_method"));
        Assert.Equal(new[] { "chase_factor=1.5~x", "mission_difficulty=4,2~7,-3", "back_method=1" },
            boot.Report.Where(r => r.kind == "remote").Select(r => r.text));
    }

    /// <summary>
    /// Keys are matched by exact case. Whole-number keys refuse "1.5", "yes" and the empty text,
    /// while text keys take anything: mp_freetrial accepts "abc" although its default reads as the
    /// number 3.
    /// </summary>
    [Theory]
    [InlineData("back_method", "1", true)]
    [InlineData("back_method", "-2", true)]
    [InlineData("back_method", "1.5", false)]
    [InlineData("back_method", "yes", false)]
    [InlineData("fps_low", "", false)]
    [InlineData("mp_freetrial", "abc", true)]
    [InlineData("offer_inapps", "", true)]
    [InlineData("no_such_key", "1", false)]
    [InlineData("Back_Method", "1", false)]
    public void Only_table_keys_take_a_value_and_whole_number_keys_only_whole_numbers(string key, string value, bool taken)
    {
        using var kit = new KitTestWorld();
        Assert.Equal(taken, PMH_GameView.SetRemoteOverride(key, value, out string problem));
        // The problem text is empty exactly when the value is taken; a refusal names the key.
        Assert.Equal(taken, problem.Length == 0);
        if (!taken) Assert.Contains(key, problem);
    }

    /// <summary>
    /// Each pair is level,factor, and the level is stored one lower: "4,2" gives level 3 with
    /// factor 2. Reading stops at the first bad pair, so in "2,1~x,4~9,9" the valid 9,9 is dropped,
    /// and "5" without a comma yields no pairs.
    /// </summary>
    [Theory]
    [InlineData("4,2~7,-3", new[] { 3, 6 }, new[] { 2, -3 })]
    [InlineData("5", new int[0], new int[0])]
    [InlineData("2,1~x,4~9,9", new[] { 1 }, new[] { 1 })]
    public void The_mission_difficulty_pairs_are_stored_with_levels_from_0(string value, int[] levels, int[] factors)
    {
        using var kit = new KitTestWorld();
        PMH_GameView.FirebaseDefaults = new Dictionary<string, object> { ["mission_difficulty"] = value };

        PMH_GameView.AssignMissionDiffFactorFromFirebase();

        Assert.Equal(levels, PMH_GameView.difficultyLevels);
        Assert.Equal(factors, PMH_GameView.difficultyFactor);
    }

    [Fact]
    public void Applying_the_table_copies_the_multiplayer_texts_and_share_links()
    {
        using var kit = new KitTestWorld();
        // The start texts are set before the table is applied, to show that the table's 1.0 goes
        // to its own field and leaves the running version 2.4 alone.
        PMH_GameView.SetMultiplayerStartTexts("2.4");
        Fill();

        Assert.Equal("50~30~20", PMH_GameView.sMP_RoomProb);
        Assert.Equal("25~20", PMH_GameView.sMp_RoomWaitingTime);
        Assert.Equal("1.0", PMH_GameView.sMp_FirebaseGameVersion);
        Assert.Equal("2.4", PMH_GameView.sMpGameVersion);
        Assert.Equal("60~90~120", PMH_GameView.sMP_Coin_GameTime);
        Assert.All(new[] { PMH_GameView.whatappShareUrl, PMH_GameView.mailShareUrl, PMH_GameView.twitterShareUrl, PMH_GameView.smsShareUrl },
            link => Assert.Equal(PMH_GameView.InstallLink, link));
    }
}
