/*
 * Checks that a racer's score reaches both the "score" property of his room player, through
 * ScoreExtensions, and his playerInfo entry in the static players list, through
 * UpdateLocalPlayerScore. The tests that need a game boot one, set the static state that decides
 * the case, add entries and make one update. They then read both places back, and one test reads
 * the score groups too.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The local racer's score: sent to the room as his "score" and put into his standings entry.</summary>
[Collection("Game")]
public sealed class RaceScoreTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this reset runs before every one; the players
    /// list and the screen mode are static and would carry over.
    /// </summary>
    public RaceScoreTests() => GameStatics.ResetAll();

    [Fact]
    public void The_score_property_is_overwritten_not_added_to()
    {
        var p = new MP_RoomPlayer { IsLocal = true };
        Assert.Equal(0, ScoreExtensions.GetScore(p));
        ScoreExtensions.AddScore(p, 70);
        ScoreExtensions.AddScore(p, 50);
        // The second call replaces the 70, so the result is 50 and not 120.
        Assert.Equal(50, ScoreExtensions.GetScore(p));
    }

    [Theory]
    [InlineData(1, false, 12, 12)]
    [InlineData(1, true, 3, 12)]
    [InlineData(5, true, 12, 12)]
    public void The_local_entry_shows_the_new_score_unless_its_row_moves_on_the_race_screen(int screen, bool animating, int shown, int next)
    {
        using var boot = new GameBoot();
        PMH_GameView.nScreenMode = screen;
        var me = new playerInfo { isLocalPlayer = true, score = 3, nNextScore = 3, bChangeAnim = animating };
        var other = new playerInfo { score = 8, nNextScore = 8 };
        PMH_MP_NetworkManager.players.AddRange(new[] { other, me });

        PMH_MP_NetworkManager.UpdateLocalPlayerScore(12);

        Assert.Equal((shown, next), (me.score, me.nNextScore));
        Assert.Equal((8, 8), (other.score, other.nNextScore));
        Assert.Equal(12, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
        // The new score regrouped the standings by what they show.
        var groups = PMH_GameView.pMultiplayerManager!.PlayerGroupList.Select(g => g.nGroupScore).ToArray();
        // Groups follow the score shown, not the one waiting: a held row gives 3 and 8, a row
        // updated at once gives 8 and 12.
        Assert.Equal(new[] { me.score, other.score }.Distinct().OrderBy(x => x).Select(x => (float)x).ToArray(), groups);
    }

    [Fact]
    public void A_coin_collection_mission_race_keeps_its_shared_score_and_minus_one_does_not_regroup()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.pMissionData = new PMH_Missions { nMissionType = (int)MissionTypes.MT_Collection, nCollectionInnerItemType = (int)CollectionItemTypes.Coins };
        ScoreExtensions.AddScore(PMH_MP_NetworkManager.LocalPlayer, 40);
        var me = new playerInfo { isLocalPlayer = true };
        PMH_MP_NetworkManager.players.Add(me);

        // The entry takes the -1 as it is, while the room property keeps the 40 set above.
        PMH_MP_NetworkManager.UpdateLocalPlayerScore(-1);

        Assert.Equal(40, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
        Assert.Equal((-1, -1), (me.score, me.nNextScore));
        Assert.False(Log.Contains("MP_playerGroupSwapLogic is not built yet"));
    }
}
