/*
 * Holds the expected league tables as literals and compares them with those in
 * PMH_MultiplayerData, both raw and through the reward methods that combine them. The other tests
 * feed fixed draws and texts to the rules for fees, room size, race time and mode, so no random
 * number is involved. Texts with remote values go into PMH_GameView's statics first, after a
 * reset, and take effect when MP_League_FirebaseData is called. Racer counts and ranks start at 1,
 * leagues and draws at 0.
 */
namespace StreetChase.Game.Tests;

/// <summary>The race economy's tables and the draws that read them, as pure rules.</summary>
[Collection("Game")]
public class LeagueTablesTests
{
    // The league tables as the game's design gives them, row for row.
    internal static readonly int[][] Points =
    {
        new[] { 50 },
        new[] { 50, 10 },
        new[] { 60, 25, 10 },
        new[] { 75, 40, 20, 5 },
        new[] { 90, 50, 30, 15, 5 },
        new[] { 100, 60, 40, 25, 10, 5 },
        new[] { 100, 80, 60, 45, 25, 10, 5 },
        new[] { 100, 90, 80, 60, 45, 25, 10, 5 },
    };
    /// <summary>
    /// Row racers - 1, column rank - 1: the share of the league's fee a rank wins. With two or more
    /// racers the last rank wins 0, while a lone racer gets exactly the fee back, 1.0 x 100 = 100
    /// in league 0.
    /// </summary>
    internal static readonly double[][] CoinFactors =
    {
        new[] { 1.0 },
        new[] { 1.5, 0 },
        new[] { 1.5, 0.75, 0 },
        new[] { 1.5, 0.75, 0.25, 0 },
        new[] { 1.5, 1.0, 0.5, 0.25, 0 },
        new[] { 1.5, 1.0, 0.5, 0.3, 0.2, 0 },
        new[] { 1.5, 1.25, 0.75, 0.5, 0.3, 0.2, 0 },
        new[] { 1.5, 1.25, 0.75, 0.6, 0.4, 0.2, 0.1, 0 },
    };
    /// <summary>
    /// Indexed by league from 0. These factors scale points only; coins scale with the fee instead.
    /// The first of four in league 8 wins 75 x 50 = 3750 points and 1.5 x 500 = 750 coins.
    /// </summary>
    internal static readonly double[] ScoreFactors = { 1.0, 1.25, 1.5, 1.75, 2.0, 4.0, 7.5, 15.0, 50.0 };
    internal static readonly int[] Fees = { 100, 250, 300, 300, 400, 400, 500, 500, 500 };
    // Levels, first level's target, growth per level.
    static readonly int[][] Leagues =
    {
        new[] { 3, 100, 50 }, new[] { 5, 250, 50 }, new[] { 7, 600, 50 }, new[] { 10, 1000, 100 }, new[] { 10, 2500, 100 },
        new[] { 15, 5000, 250 }, new[] { 20, 10000, 500 }, new[] { 30, 25000, 1000 }, new[] { 50, 100000, 2000 },
    };

    /// <summary>
    /// Racer counts 1 to 8. The tables under test take the count itself as the index, while the
    /// expected tables here take the count less 1.
    /// </summary>
    public static IEnumerable<object[]> Rows => Enumerable.Range(1, 8).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_of_the_point_and_coin_tables_is_the_designed_one(int racers)
    {
        var data = new PMH_MultiplayerData();
        Assert.Equal(Points[racers - 1], data.nRewardPointsInfoData[racers]);
        var factors = data.nRewardCoinsInfoData[racers];
        Assert.Equal(racers, factors.Count);
        // Compared with a tolerance, as shares such as 0.3 have no exact binary form. The message
        // names the rank, which a failed comparison inside a loop would otherwise hide.
        for (int r = 0; r < racers; r++) Assert.True(Math.Abs(CoinFactors[racers - 1][r] - factors[r]) < 1e-6, $"{racers} racers, rank {r + 1}: {factors[r]}");
        // Every league's reward of every rank: the row times the league's factor and fee.
        for (int league = 0; league < 9; league++)
            for (int rank = 1; rank <= racers; rank++)
            {
                Assert.Equal(Points[racers - 1][rank - 1] * ScoreFactors[league], data.RewardPoints(racers, rank, league), 3);
                Assert.Equal(CoinFactors[racers - 1][rank - 1] * Fees[league], data.RewardCoins(racers, rank, league), 3);
            }
    }

    [Fact]
    public void The_league_table_the_score_factors_and_the_fees_are_the_designed_ones()
    {
        var data = new PMH_MultiplayerData();
        Assert.Equal((9, 3), (data.nLeagueInfoData.GetLength(0), data.nLeagueInfoData.GetLength(1)));
        for (int league = 0; league < 9; league++)
        {
            // A row of 3, 100, 50 stands for three levels of 100, 150 and 200 points, 450 for the
            // whole league.
            Assert.Equal(Leagues[league], Enumerable.Range(0, 3).Select(c => data.nLeagueInfoData[league, c]));
            Assert.Equal(ScoreFactors[league], data.nLeagueScoreFactor[league], 6);
            Assert.Equal(ScoreFactors[league], data.LeagueScoreFactor(league), 6);
            Assert.Equal(Fees[league], data.arr_LeagueCoin[league]);
        }
        // The loop reads just the first nine entries, so the lengths are checked apart: a tenth
        // league would otherwise go unnoticed.
        Assert.Equal(9, data.nLeagueScoreFactor.Length);
        Assert.Equal(9, data.arr_LeagueCoin.Length);
        Assert.Equal(9, data.nMaxLeagueNumber);
    }

    /// <summary>
    /// Fourth of six in league 2 wins 0.3 x 300 = 90 coins and 25 x 1.5 = 37.5 points.
    /// </summary>
    [Theory]
    // racers, rank, league, coins, points: rows of the tables no other case reads.
    [InlineData(3, 2, 0, 75f, 25f)]
    [InlineData(5, 2, 1, 250f, 62.5f)]
    [InlineData(6, 4, 2, 90f, 37.5f)]
    [InlineData(7, 2, 0, 125f, 80f)]
    [InlineData(7, 3, 4, 300f, 120f)]
    [InlineData(8, 3, 0, 75f, 80f)]
    [InlineData(8, 4, 5, 240f, 240f)]
    [InlineData(6, 1, 5, 600f, 400f)]
    public void Ranks_of_3_5_6_7_and_8_racers_win_their_row(int racers, int rank, int league, float coins, float points)
    {
        var data = new PMH_MultiplayerData();
        Assert.Equal(coins, data.RewardCoins(racers, rank, league), 3);
        Assert.Equal(points, data.RewardPoints(racers, rank, league), 3);
    }

    [Theory]
    // racers, rank, league, coins, points
    [InlineData(4, 1, 0, 150f, 75f)]
    [InlineData(4, 2, 0, 75f, 40f)]
    [InlineData(4, 3, 0, 25f, 20f)]
    [InlineData(4, 4, 0, 0f, 5f)]
    [InlineData(4, 1, 8, 750f, 3750f)]
    [InlineData(4, 2, 8, 375f, 2000f)]
    [InlineData(4, 3, 8, 125f, 1000f)]
    [InlineData(4, 4, 8, 0f, 250f)]
    [InlineData(1, 1, 0, 100f, 50f)]
    [InlineData(8, 8, 3, 0f, 8.75f)]
    // Past the last league the last fee and factor hold.
    [InlineData(2, 1, 9, 750f, 2500f)]
    // A rank the table has no column for wins nothing.
    [InlineData(2, 3, 0, 0f, 0f)]
    public void A_rank_wins_its_share_of_the_fee_and_its_points_times_the_league_factor(int racers, int rank, int league, float coins, float points)
    {
        var data = new PMH_MultiplayerData();
        Assert.Equal(coins, data.RewardCoins(racers, rank, league), 3);
        Assert.Equal(points, data.RewardPoints(racers, rank, league), 3);
    }

    /// <summary>
    /// Leagues 9 and 40 lie outside the nine fees and get the fee of league 8, so a player who has
    /// finished every league can still be charged.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(8, 500)]
    [InlineData(9, 500)]
    [InlineData(40, 500)]
    public void The_fee_of_a_league_and_past_the_last(int league, int fee) => Assert.Equal(fee, new PMH_MultiplayerData().LeagueFee(league));

    /// <summary>
    /// The three chances belong to rooms of 8, 4 and 2, in that order, and add up as bounds. With
    /// 50~30~20 a draw below 50 gives 8, one from 50 to 79 gives 4 and the rest give 2. A chance of
    /// 0 is never drawn, so 0~0~100 gives 2 even for draw 0.
    /// </summary>
    [Theory]
    [InlineData("50~30~20", 49, 8)]
    [InlineData("50~30~20", 50, 4)]
    [InlineData("50~30~20", 79, 4)]
    [InlineData("50~30~20", 80, 2)]
    [InlineData("0~0~100", 0, 2)]
    [InlineData("10~0~90", 9, 8)]
    public void The_remote_room_chances_give_the_room_size_of_a_draw(string chances, int r, int size)
    {
        // The reset comes first, since it would wipe texts set before it. Both texts are set
        // because the one call below takes over the room chances and the fees together.
        GameStatics.ResetAll();
        PMH_GameView.sMP_RoomProb = chances;
        PMH_GameView.sMp_LeagueCoin = "100~250~300~300~400~400~500~500~500";
        var data = new PMH_MultiplayerData();
        data.MP_League_FirebaseData();
        Assert.Equal(size, data.RoomSizeFor(r));
        Assert.Equal(chances, data.sMaxRoomProb);
    }

    /// <summary>
    /// A short text replaces the leading fees and leaves the others: 120~260 changes leagues 0 and
    /// 1 only. One bad entry rejects the whole text, so 100~x~300 does not even apply its valid
    /// parts.
    /// </summary>
    [Theory]
    // fee text, fees after it
    [InlineData("120~260", new[] { 120, 260, 300, 300, 400, 400, 500, 500, 500 })]
    [InlineData("1~2~3~4~5~6~7~8~9", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    // Unparsable or too long: the built-in fees stay.
    [InlineData("100~x~300", new[] { 100, 250, 300, 300, 400, 400, 500, 500, 500 })]
    [InlineData("1~2~3~4~5~6~7~8~9~10", new[] { 100, 250, 300, 300, 400, 400, 500, 500, 500 })]
    [InlineData("", new[] { 100, 250, 300, 300, 400, 400, 500, 500, 500 })]
    public void The_remote_fee_text_replaces_the_fees_it_holds(string text, int[] fees)
    {
        GameStatics.ResetAll();
        PMH_GameView.sMp_LeagueCoin = text;
        PMH_GameView.sMP_RoomProb = "50~30~20";
        var data = new PMH_MultiplayerData();
        data.MP_League_FirebaseData();
        Assert.Equal(fees, data.arr_LeagueCoin);
    }

    /// <summary>
    /// With all three chances at 0 no draw falls below the bounds of 8 or 4, so even draw 0 ends at
    /// the smallest room.
    /// </summary>
    [Fact]
    public void Unparsable_room_chances_leave_every_room_a_room_of_two()
    {
        GameStatics.ResetAll();
        PMH_GameView.sMP_RoomProb = "50~thirty";
        PMH_GameView.sMp_LeagueCoin = "100";
        var data = new PMH_MultiplayerData();
        data.MP_League_FirebaseData();
        Assert.Equal((0, 0, 0), (data.nEightRoomPercentage, data.nFourRoomPercentage, data.nTwoRoomPercentage));
        Assert.Equal(2, data.RoomSizeFor(0));
    }

    /// <summary>
    /// The weights add up to the bounds 35, 85 and 100, and a draw equal to a bound belongs to the
    /// next time: 34 gives the first, 35 the second, 85 the third. The coin race flag matters when
    /// the times can't be read, as it picks which built-in times apply.
    /// </summary>
    [Theory]
    // draw, weights, times, coin race, seconds
    [InlineData(34, "35~50~15", "90~120~180", false, 90)]
    [InlineData(35, "35~50~15", "90~120~180", false, 120)]
    [InlineData(84, "35~50~15", "90~120~180", false, 120)]
    [InlineData(85, "35~50~15", "90~120~180", false, 180)]
    [InlineData(35, "35~50~15", "60~90~120", true, 90)]
    [InlineData(85, "35~50~15", "60~90~120", true, 120)]
    // Unparsable texts keep the built-in weights and times.
    [InlineData(34, "35~50", "90~x~180", false, 90)]
    [InlineData(85, "a~b~c", "1~2~3~4", true, 120)]
    public void A_duration_draw_gives_the_time_of_its_weight(int r, string weights, string times, bool coins, int seconds) =>
        Assert.Equal(seconds, PMH_MultiplayerManager.GameTimingFor(r, weights, times, coins));

    /// <summary>
    /// A draw equal to a bound belongs to the next mode, so 16 is still mode 0 and 17 is already
    /// mode 1.
    /// </summary>
    [Theory]
    // With the remote default "17~22~8~7~8~7~18~13" the bounds are 17, 39, 47, 54, 62, 69, 87, 100.
    [InlineData(0, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(46, 2)]
    [InlineData(61, 4)]
    [InlineData(86, 6)]
    [InlineData(87, 7)]
    [InlineData(99, 7)]
    public void A_mode_draw_falls_in_the_weights_of_its_mode(int r, int mode) =>
        Assert.Equal(mode, PMH_GameView.ModeFor(r, new[] { 17, 22, 8, 7, 8, 7, 18, 13 }));

    [Fact]
    public void The_mode_level_table_has_six_levels_a_mode_and_the_jump_and_slide_rows_alike()
    {
        var t = new PMH_MultiplayerData().MP_ModeLevelData;
        Assert.Equal((8, 6), (t.GetLength(0), t.GetLength(1)));
        // Jump and slide must stay equal column by column, so a change to one row has to be made
        // in the other as well.
        for (int c = 0; c < 6; c++) Assert.Equal(t[(int)MP_Modes.Jump_Mode, c], t[(int)MP_Modes.Slide_Mode, c]);
        Assert.Equal(new[] { 6, 16, 21, 25, 29, 36 }, Enumerable.Range(0, 6).Select(c => t[(int)MP_Modes.Chase_Mode, c]));
    }
}
