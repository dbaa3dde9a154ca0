/*
 * Checks the static achievement table through Matching, which picks rows for a kind, value and
 * reference, and through completeAchivements, which stores an unlock. The lookups run on the table
 * alone; only the storing test boots a game, because it needs preferences and the sign-in flag.
 */
namespace StreetChase.Game.Tests;

/// <summary>The achievement table: what a kind and value unlock, once, and only while signed in.</summary>
[Collection("Game")]
public sealed class AchievementTests
{
    public AchievementTests() => GameStatics.ResetAll();

    [Fact]
    public void Ids_are_unique_and_every_kind_the_game_raises_has_rows()
    {
        Assert.Equal(34, PMH_Achivements.Table.Length);
        Assert.Equal(PMH_Achivements.Table.Length, PMH_Achivements.Table.Select(r => r.Id).Distinct().Count());
        foreach (var kind in Enumerable.Range(1, 8)) Assert.Contains(PMH_Achivements.Table, r => r.Kind == kind);
    }

    /// <summary>
    /// Kinds 2 and 3 match by threshold, highest first: 1234567 passes 1M, 500K and 100K, while
    /// 99999 passes none. Kinds 1 and 5 need the exact value, so 20 matches and 21 does not. Kind 9
    /// has no rows.
    /// </summary>
    [Theory]
    [InlineData(2, 1234567, -1, new[] { "Cross_1M_Chase", "Cross_500K_Chase", "Cross_100K_Chase" })]
    [InlineData(2, 99999, -1, new string[0])]
    [InlineData(3, 5000000, -1, new[] { "Cross_5M_Mission", "Cross_1M_Mission" })]
    [InlineData(1, 20, -1, new[] { "Complete20Missions" })]
    [InlineData(1, 21, -1, new string[0])]
    [InlineData(5, 25, -1, new[] { "25ThreeStar_Mission" })]
    [InlineData(5, 26, -1, new string[0])]
    [InlineData(9, 1, -1, new string[0])]
    public void A_call_matches_exact_values_or_every_threshold_up_to_a_running_value(int kind, int data, int refType, string[] keys)
    {
        Assert.Equal(keys, PMH_Achivements.Matching(kind, data, refType).Select(r => r.TextKey).ToArray());
    }

    [Fact]
    public void Hits_tell_throws_from_kicks_by_the_reference()
    {
        // The same kind and count, 6 and 50, give a row with reference 6 and none with reference
        // 4.
        Assert.Equal("sc_ach_throws_50", Assert.Single(PMH_Achivements.Matching(6, 50, 6)).Id);
        Assert.Empty(PMH_Achivements.Matching(6, 50, 4));
        Assert.Equal("sc_ach_kicks_100", Assert.Single(PMH_Achivements.Matching(6, 100, 4)).Id);
    }

    [Fact]
    public void Unlocks_are_stored_once_and_only_while_signed_in()
    {
        using var boot = new GameBoot();
        var row = PMH_Achivements.Find(1, 20)!.Value;

        PMH_Achivements.completeAchivements(1, 20, -1);
        Assert.False(PMH_Achivements.IsUnlocked(row));

        PMH_OnlineServices.bSignedIn = true;
        PMH_Achivements.completeAchivements(1, 20, -1);
        Assert.True(PMH_Achivements.IsUnlocked(row));
        // The unlock is kept as 1 under the row's own Id, which is where a later start finds it.
        Assert.Equal(1, PMH_Preference.getInstance()._Get(row.Id, 0));
        Assert.False(PMH_Achivements.IsUnlocked(PMH_Achivements.Find(1, 50)!.Value));
    }
}
