/*
 * Checks how remote configuration texts become game settings: single lookups, lists split by
 * tildes, and the copying of table values into static fields. The tests put a dictionary into
 * FirebaseDefaults, call the method that reads it and then look at the statics it leaves behind.
 * Because that state is shared, it is reset before each case.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class RemoteConfigTests
{
    /// <summary>
    /// xUnit builds the class anew for each case, so no table or factor set by one case reaches the
    /// next.
    /// </summary>
    public RemoteConfigTests() => GameStatics.ResetAll();

    /// <summary>
    /// Starts from an empty dictionary, so entries left by an earlier table can't answer the
    /// lookups.
    /// </summary>
    static void Fill()
    {
        PMH_GameView.FirebaseDefaults = new Dictionary<string, object>();
        PMH_GameView.SetFireBaseValues();
    }

    /// <summary>
    /// A missing key reads as 0, just as a stored 0 would, so a caller can't tell the two apart
    /// from the result.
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
        Assert.Equal("5", PMH_GameView.FireBaseGetStringValue("notify_chase_time"));
        Assert.Equal("", PMH_GameView.FireBaseGetStringValue("no_such_key"));
        Assert.Equal("3~21", PMH_GameView.FireBaseGetStringValue("notify_mission_time"));
    }

    /// <summary>
    /// Parts are taken in order and reading ends at the first bad one: "2~x~3~9" sets the speed to
    /// 2 and leaves the rest at 1, 1 and 2, although 3 and 9 are numbers. A short list such as
    /// "1.5~2" is accepted, and the factors it doesn't reach keep their defaults.
    /// </summary>
    [Theory]
    [InlineData("1.5~2", 1.5f, 2f, 1f, 2)]
    [InlineData("2~x~3~9", 2f, 1f, 1f, 2)]
    [InlineData("0.5~0.75~1.25~4", 0.5f, 0.75f, 1.25f, 4)]
    [InlineData("", 1f, 1f, 1f, 2)]
    public void The_chase_factor_sets_what_parses_and_rebuilds_the_hit_counts_only_when_whole(string value,
        float speed, float obstacle, float gaps, int addition)
    {
        using var kit = new KitTestWorld();
        // Gives the counts a known array before the call, whose identity is compared at the end.
        PMH_Hero.BuildWantedCounts(PMH_GameView.chaseAdditionBallBottle);
        var throwsBefore = PMH_Constants.Wanted_Throw_Count;
        PMH_GameView.FirebaseDefaults = new Dictionary<string, object> { ["chase_factor"] = value };

        PMH_GameView.AssignChaseDiffFactorFromFirebase();

        Assert.Equal((speed, obstacle, gaps, addition),
            (PMH_GameView.chaseSpeedFactor, PMH_GameView.chaseObstacleFactor, PMH_GameView.chaseBallBottleDistFactor, PMH_GameView.chaseAdditionBallBottle));
        // Counts before the addition: with "0.5~0.75~1.25~4" the first becomes 2 + 4 = 6 and the
        // last 12 + 4 = 16.
        int[] baseThrows = { 2, 3, 4, 5, 6, 7, 9, 10, 15, 12 };
        bool rebuilt = value.Length > 0 && !value.Contains('x');
        if (rebuilt) Assert.Equal(baseThrows.Select(t => t + addition), PMH_Constants.Wanted_Throw_Count);
        else Assert.Same(throwsBefore, PMH_Constants.Wanted_Throw_Count);
    }

    /// <summary>
    /// Each pair is a level counted from 1 and its factor, so "4,2" is stored as level 3 with
    /// factor 2. A part without a comma stores nothing, and a bad pair ends the reading: after
    /// "x,4" the valid "9,9" is not stored either.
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
        // Set before the table is applied, so the check for "2.4" below also shows that filling
        // leaves this version alone.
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
