/*
 * Checks how a league standing turns into one points total and how the highest total is kept. The
 * theory calls the pure sum on a fresh table. The facts boot the game, write a standing into the
 * live manager through Standing, then let the calculation run and read back both the current total
 * and the saved maximum. The constructor resets the game's statics before each test, and Standing
 * needs a GameBoot first because it writes into the booted game's manager.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class LeaguePointsTests
{
    public LeaguePointsTests() => GameStatics.ResetAll();

    /// <summary>Every level target of the nine leagues.</summary>
    const int AllLeagues = 450 + 1750 + 5250 + 14500 + 29500 + 101250 + 295000 + 1185000 + 7450000;

    /// <summary>
    /// League 1, level 2 with 30 points gives 450 + 250 + 300 + 30 = 1030. Negative input counts as
    /// 0, a level past the league's end stops at that league's sum, and from league 9 on the level
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 0, 70, 70)]
    [InlineData(0, 2, 10, 100 + 150 + 10)]
    [InlineData(1, 0, 0, 450)]
    [InlineData(1, 2, 30, 1030)]
    [InlineData(2, 0, 0, 450 + 1750)]
    [InlineData(8, 49, 0, AllLeagues - 198000)]
    [InlineData(9, 0, 0, AllLeagues)]
    [InlineData(9, 0, 12345, AllLeagues + 12345)]
    [InlineData(12, 3, 5, AllLeagues + 5)]
    [InlineData(0, 7, 0, 450)]
    [InlineData(-1, -2, -3, 0)]
    public void The_total_is_the_targets_of_every_finished_level_plus_the_points_inside_the_current_one(int league, int level, int points, int total)
    {
        var table = new PMH_MultiplayerData().nLeagueInfoData;
        Assert.Equal(total, PMH_GameView.LeagueTotalPoints(table, league, level, points));
    }

    static PMH_MultiplayerData Standing(int league, int level, int points, bool finished = false)
    {
        var data = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        data.nCurrLeague = league;
        data.nCurrLevel = level;
        data.nCurrRewardPoints = points;
        data.bFinishedMultiplayer = finished;
        return data;
    }

    static int SavedMaximum() => PMH_Preference.getInstance()._Get(PMH_Constants.pref_mp_totalpoints, 0);

    [Fact]
    public void The_saved_maximum_never_falls()
    {
        using var boot = new GameBoot();
        var data = Standing(1, 2, 30);
        PMH_GameView.MP_LeaderBoardPointCalc();
        Assert.Equal(1030, data.nTotalPoints);
        Assert.Equal(1030, PMH_GameView.Calc_MP_TotalPoints());
        Assert.Equal(1030, SavedMaximum());

        // This lower standing is worth 100 + 20 = 120. The current total follows it down, while
        // the saved maximum stays at 1030 and also survives the reboot.
        Standing(0, 1, 20);
        PMH_GameView.MP_LeaderBoardPointCalc();
        Assert.Equal(120, data.nTotalPoints);
        Assert.Equal(1030, SavedMaximum());

        boot.Reboot();
        Assert.Equal(1030, SavedMaximum());
    }

    [Fact]
    public void Past_the_last_league_the_total_is_every_target_plus_the_points_and_the_takeover_is_stored_once()
    {
        using var boot = new GameBoot();
        var data = Standing(9, 0, 400, finished: true);
        PMH_GameView.MP_LeaderBoardPointCalc();
        Assert.Equal(AllLeagues + 400, data.nTotalPoints);
        Assert.Equal(AllLeagues + 400, SavedMaximum());
        Assert.Equal(1, PMH_GameView.nGetMaxStagePointCheck);
        Assert.Equal(1, boot.World.Settings.GetInt(PMH_GameView.WorldChampPointKey, 0));

        // Taken over once, the finished total holds even if the standing reads otherwise.
        Standing(3, 1, 0);
        PMH_GameView.MP_LeaderBoardPointCalc();
        Assert.Equal(AllLeagues, data.nTotalPoints);
    }

    [Fact]
    public void A_fresh_game_works_the_points_out_when_the_first_second_is_measured()
    {
        using var boot = new GameBoot();
        Standing(2, 1, 5);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        // At 60 frames a second, 62 frames pass the first full second, so the points are worked
        // out by the running game and not by a call from the test.
        boot.Frames(62);
        Assert.True(PMH_Hero.calculatedFPS);
        Assert.Equal(450 + 1750 + 600 + 5, PMH_GameView.pMultiplayerManager!.pMultiplyerData.nTotalPoints);
        Assert.Equal(450 + 1750 + 600 + 5, SavedMaximum());
    }
}
