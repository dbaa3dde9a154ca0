namespace StreetChase.Game.Tests;

/// <summary>The race economy's tables and the draws that read them, as pure rules.</summary>
[Collection("Game")]
public class LeagueTablesTests
{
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

    [Theory]
    [InlineData(0, 100)]
    [InlineData(8, 500)]
    [InlineData(9, 500)]
    [InlineData(40, 500)]
    public void The_fee_of_a_league_and_past_the_last(int league, int fee) => Assert.Equal(fee, new PMH_MultiplayerData().LeagueFee(league));

    [Theory]
    [InlineData("50~30~20", 49, 8)]
    [InlineData("50~30~20", 50, 4)]
    [InlineData("50~30~20", 79, 4)]
    [InlineData("50~30~20", 80, 2)]
    [InlineData("0~0~100", 0, 2)]
    [InlineData("10~0~90", 9, 8)]
    public void The_remote_room_chances_give_the_room_size_of_a_draw(string chances, int r, int size)
    {
        GameStatics.ResetAll();
        PMH_GameView.sMP_RoomProb = chances;
        PMH_GameView.sMp_LeagueCoin = "100~250~300~300~400~400~500~500~500";
        var data = new PMH_MultiplayerData();
        data.MP_League_FirebaseData();
        Assert.Equal(size, data.RoomSizeFor(r));
        Assert.Equal(chances, data.sMaxRoomProb);
    }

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
        for (int c = 0; c < 6; c++) Assert.Equal(t[(int)MP_Modes.Jump_Mode, c], t[(int)MP_Modes.Slide_Mode, c]);
        Assert.Equal(new[] { 6, 16, 21, 25, 29, 36 }, Enumerable.Range(0, 6).Select(c => t[(int)MP_Modes.Chase_Mode, c]));
    }
}
