/*
 * Steps the booted game frame by frame and reads fill amounts, colours, positions and texts while
 * the lobby's effects are under way. Each test stores a standing, enters the lobby with the
 * helpers of LobbyTests and then counts frames at 60 a second, so the durations of the effects are
 * part of what is checked. Progress is read from the static fields of MP_LeaderboardCanvasScript
 * as well as from the widgets. Tests that need other racers build an MP_Room by hand and put it
 * into MP_RoomService, so no network takes part.
 */
using StreetChase.Engine;
using static StreetChase.Game.Tests.LobbyTests;

namespace StreetChase.Game.Tests;

/// <summary>The lobby's timed effects through the booted game: the level ring, the league bar and its segments, the status texts and the joined rows.</summary>
[Collection("Game")]
public sealed class LobbyAnimationTests : IDisposable
{
    readonly GameBoot boot = new();

    public void Dispose()
    {
        // The room is held statically and would outlive this test, so it is cleared before the
        // game is taken down.
        MP_RoomService.CurrentRoom = null;
        boot.Dispose();
    }

    static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    static readonly Color Green = new(0f, 1f, 0f, 1f);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// League numbers in widget names run from 1 to 9, one above the stage index used in the stored
    /// standing.
    /// </summary>
    static Text League(int n) => TextAt("Image_league/Image_Leaguebar/League" + n + "/Text_Level");
    static Image Segment(int n) => ImageAt("Image_league/Image_Leaguebar/League" + n + "/img");

    /// <summary>
    /// The ring's end is the share of the level plus 0.01: 50 / 200 + 0.01 = 0.26. Stored level 2
    /// is the third level, hence the need of 200 and the label 3.
    /// </summary>
    [Fact]
    public void Fifty_of_200_points_fill_the_ring_from_001_to_026_in_1_5_s_counting_near_37_then_50_and_200()
    {
        Store((PMH_Constants.playerPref_MP_LevelNum, 2), (PMH_Constants.playerPref_MP_Points, 50));
        EnterLobby(boot);
        var ring = ImageAt("Image_level/Image_Green");
        var points = TextAt("Image_level/Text_currPoints");
        Assert.True(MP_LeaderboardCanvasScript.bPrgoressGreen);
        Assert.InRange(ring.FillAmount, 0.01f, 0.02f);

        // One frame short of 1.5 s the ring is nearly full and the count about three quarters on.
        while (MP_LeaderboardCanvasScript.fGreenProgressTime + 1f / 60f < 1.5f - 1e-4f) boot.Frames(1);
        // The loop stops while one more frame would reach 1.5 s; the 1e-4 absorbs rounding in the
        // summed frame times. The count is still short of 50 here, so the final 50 has to be set
        // when the effect ends.
        Assert.InRange(ring.FillAmount, 0.25f, 0.26f);
        Assert.InRange(int.Parse(points.Content), 36, 38);

        boot.Frames(2);
        Assert.False(MP_LeaderboardCanvasScript.bPrgoressGreen);
        Assert.Equal(0.26f, ring.FillAmount, 4);
        Assert.Equal("50", points.Content);
        Assert.Equal("200", TextAt("Image_level/Text_TotPoints").Content);
        Assert.Equal(PMH_Constants.Level + " 3", TextAt("Text/Text_level_No").Content);
    }

    /// <summary>
    /// Covers the two stages of a level-up: the ring first fills to 1 against the old level's need,
    /// then shows the new level's share, and only then does the label change.
    /// </summary>
    [Fact]
    public void A_level_up_fills_the_ring_to_full_counting_to_the_old_need_then_slides_the_new_level_in_once()
    {
        Store((PMH_Constants.playerPref_MP_LevelNum, 1), (PMH_Constants.playerPref_MP_Points, 40));
        EnterLobby(boot);
        // Lets the first visit's ring effect run out, so what is measured below comes from the
        // second visit alone.
        boot.Frames(3 * 60);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        boot.Frames(2);

        // A race finished level 1 (150 points) of stage 0 with 20 points into level 2.
        Store((PMH_Constants.playerPref_MP_LevelNum, 2), (PMH_Constants.playerPref_MP_Points, 20));
        // No race is run here, so the previous level is set by hand. Its difference from the
        // stored level 2 is what makes the next refresh play a level-up.
        Manager.pMultiplyerData.nPrevLevel = 1;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Lobby.setMP_CanvasData();
        var ring = ImageAt("Image_level/Image_Green");
        var label = TextAt("Text/Text_level_No");
        // The old need is 100 + 50 = 150, and the label still shows the old level, index 1, as 2.
        // After the ring ends, 20 of 200 points give 20 / 200 + 0.01 = 0.11.
        Assert.Equal(1f, MP_LeaderboardCanvasScript.fGreenProgress);
        Assert.Equal(150, MP_LeaderboardCanvasScript.nAnimCurrentRewardPoint);
        Assert.Equal(PMH_Constants.Level + " 2", label.Content);

        while (MP_LeaderboardCanvasScript.bPrgoressGreen) boot.Frames(1);
        Assert.Equal("20", TextAt("Image_level/Text_currPoints").Content);
        Assert.Equal("200", TextAt("Image_level/Text_TotPoints").Content);
        Assert.Equal(0.11f, ring.FillAmount, 4);
        Assert.True(MP_LeaderboardCanvasScript.bLevelUpTextAnim);

        // The old label leaves to the right, the new one comes in from the left and rests at 0.
        boot.Frames(30);
        Assert.True(label.Transform.LocalPosition.X > 100f);
        boot.Frames(45);
        Assert.Equal(PMH_Constants.Level + " 3", label.Content);
        Assert.True(label.Transform.LocalPosition.X < 0f);
        boot.Frames(60);
        Assert.False(MP_LeaderboardCanvasScript.bLevelUpTextAnim);
        Assert.InRange(label.Transform.LocalPosition.X, -1f, 1f);

        // The next refresh shows the new level at once.
        Lobby.setMP_CanvasData();
        Assert.False(MP_LeaderboardCanvasScript.bPrgoressGreen);
        Assert.Equal("20", TextAt("Image_level/Text_currPoints").Content);
        Assert.Equal(0.01f, ring.FillAmount, 4);
    }

    /// <summary>
    /// Each finished league adds 0.11 and the current one its share of levels: stage 3, level 5 of
    /// 10 gives 3 x 0.11 + 0.5 x 0.11 = 0.385. Stage 9 is set to a full 1, as nine steps would only
    /// reach 0.99.
    /// </summary>
    [Theory]
    // stage, level, bar target, leagues turned green, league turned yellow (0: none)
    [InlineData(3, 5, 0.385f, 3, 4)]
    [InlineData(1, 0, 0.11f, 1, 2)]
    [InlineData(0, 1, 0.11f / 3, 0, 1)]
    [InlineData(9, 0, 1f, 9, 0)]
    public void The_league_bar_fills_to_its_target_and_lights_the_leagues_reached(int stage, int level, float target, int green, int yellow)
    {
        // The previous league is stored equal to the current one, so that no stage-up reward plays
        // over the bar.
        Store((PMH_Constants.playerPref_MP_LeagueNum, stage), (PMH_Constants.playerPref_MP_LevelNum, level), (PMH_Constants.playerPref_MP_Prev_LeagueNum, stage));
        EnterLobby(boot);
        Assert.Equal(target, MP_LeaderboardCanvasScript.nProgressfillSize_Stage, 4);
        Assert.True(MP_LeaderboardCanvasScript.bLeagueProgress);
        Assert.All(Enumerable.Range(1, 9), n => Assert.Equal(0f, Segment(n).FillAmount));

        // Read right after entry, before the bar has run. Stage 9 has no next league, and
        // League(10) would find no widget.
        float nextLeagueY = stage < 9 ? League(stage + 1).Transform.LocalPosition.Y : 0f;
        boot.Frames(4 * 60);
        Assert.False(MP_LeaderboardCanvasScript.bLeagueProgress);
        Assert.Equal(target, ImageAt("Image_league/Image_Leaguebar").FillAmount, 4);
        for (int n = 1; n <= 9; n++)
        {
            // A yellow of 0 matches no n, as the leagues count from 1, so at stage 9 every label
            // is expected green.
            var expected = n <= green ? Green : n == yellow ? Yellow : Grey;
            Assert.True(expected == League(n).Colour, $"League{n}: {League(n).Colour}, expected {expected}");
            Assert.Equal(n <= green ? 1f : 0f, Segment(n).FillAmount, 3);
        }
        if (stage == 9)
        {
            Assert.All(Enumerable.Range(1, 9), n => Assert.Equal(11f, League(n).Transform.LocalPosition.Y));
            Assert.False(MP_LeaderboardCanvasScript.bPrgoressGreen);
        }
        else Assert.InRange(nextLeagueY, 10f, 12f);
    }

    /// <summary>
    /// The list of status texts stops at 25, but each call still updates the racer count, which
    /// comes from the room's three players and not from the number of texts.
    /// </summary>
    [Fact]
    public void A_26th_status_text_is_not_made_and_the_count_still_follows_the_room()
    {
        EnterLobby(boot);
        var room = new MP_Room { Name = "r", MaxPlayers = 8 };
        for (int id = 1; id <= 3; id++) room.Players[id] = new MP_RoomPlayer { ID = id, IsLocal = id == 1 };
        MP_RoomService.CurrentRoom = room;
        for (int i = 0; i < 26; i++) Lobby.setPlayerCanvasData("Racer " + i + " JOINED");
        boot.Frames(1);
        var status = At("PlayerStatus");
        Assert.Equal(25, status.Transform.ChildCount);
        // Index 24 is the 25th text, the last one accepted. Status texts are shown in lower case,
        // whatever case they were passed in.
        Assert.Equal("racer 24 joined", status.Transform.GetChild(24).Object.GetComponent<Text>()!.Content);
        Assert.Equal("childcanvas24", status.Transform.GetChild(24).Object.Name);
        Assert.Equal("3", TextAt("Image_TotPlayers/Text_curr_players").Content);

        // Each grows for 1 s, fades for 1 s and goes; then the slots start over.
        var first = status.Transform.GetChild(0).Object;
        // One frame has already run, so these steps read at about 0.5 s, half way through growing,
        // then 1.5 s, half faded, and then 2.2 s, after the end.
        boot.Frames(30);
        Assert.InRange(first.Transform.LocalScale.X, 0.3f, 0.45f);
        boot.Frames(60);
        Assert.InRange(first.GetComponent<Text>()!.Colour.A, 0.4f, 0.6f);
        boot.Frames(40);
        Assert.Equal(0, status.Transform.ChildCount);
        Lobby.setPlayerCanvasData("again");
        Assert.Equal("childcanvas0", status.Transform.GetChild(0).Object.Name);
    }

    /// <summary>
    /// A peer chooses its own name, so tags in it must appear as typed and must not colour or
    /// enlarge the text. Stage 0 and a missing stage both read as on trial, while stage 3 reads
    /// name index 2, since the names start at stage 1.
    /// </summary>
    [Fact]
    public void The_joined_rows_show_a_peers_name_as_plain_text_and_its_stage()
    {
        EnterLobby(boot);
        var room = new MP_Room { Name = "r", MaxPlayers = 4 };
        var me = new MP_RoomPlayer { ID = 1, IsLocal = true };
        me.Apply(new Dictionary<string, object> { ["name"] = "Me", ["nStageNum"] = 0 });
        var peer = new MP_RoomPlayer { ID = 2 };
        peer.Apply(new Dictionary<string, object> { ["name"] = "<color=red><size=90>Boss</size></color>", ["nStageNum"] = 3 });
        var bare = new MP_RoomPlayer { ID = 3 };
        bare.Apply(new Dictionary<string, object> { ["name"] = "NoStage" });
        room.Players[1] = me;
        room.Players[2] = peer;
        room.Players[3] = bare;
        MP_RoomService.CurrentRoom = room;
        PMH_MP_NetworkManager.nRoomLength = 4;
        Lobby.CreateScrollViewOfJoinedPlayers();
        Lobby.setPlayerCanvasData(ScoreExtensions.Get_MP_PlayerName(peer) + " " + PMH_Constants.MP_Joined);
        boot.Frames(1);

        var content = At("Scroll View/Viewport/Content");
        Text Row(int i, string part) => content.Transform.Find("Player" + i + "/" + part)!.Object.GetComponent<Text>()!;
        Assert.Equal("Me", Row(0, "Name").PlainContent);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), Row(0, "Name").Colour);
        Assert.Equal(PMH_Constants.OnTrial, Row(0, "Stage").Content);
        Assert.Equal("<color=red><size=90>Boss</size></color>", Row(1, "Name").PlainContent);
        Assert.NotEqual(new Color(0f, 1f, 1f, 1f), Row(1, "Name").Colour);
        Assert.Equal(PMH_Constants.sLeagueName[2], Row(1, "Stage").Content);
        Assert.Equal(PMH_Constants.OnTrial, Row(2, "Stage").Content);
        // The child named 0 must stay hidden, or an extra row would show beside the three racers.
        Assert.False(content.Transform.Find("0")!.Object.ActiveSelf);
        var status = At("PlayerStatus").Transform.GetChild(0).Object.GetComponent<Text>()!;
        Assert.StartsWith("<color=red><size=90>boss", status.PlainContent);

        // A second build must replace the rows and not add to them. Rows already marked for
        // destruction are left out of the count, since they can still hang under the content.
        Lobby.CreateScrollViewOfJoinedPlayers();
        boot.Frames(1);
        Assert.Equal(3, content.Transform.Children.Count(c => c.Object.Name.StartsWith("Player") && !c.Object.IsDestroyPending));
    }

    /// <summary>
    /// Calls the pay-out directly instead of waiting for the lobby's own flight, and takes the coin
    /// count before entry so that a payment made on entry would show too.
    /// </summary>
    [Fact]
    public void The_other_stage_up_pay_out_flies_a_text_and_a_coin_and_pays_once()
    {
        Store((PMH_Constants.playerPref_MP_LeagueNum, 2), (PMH_Constants.playerPref_MP_Prev_LeagueNum, 1));
        int before = PMH_Constants.nTotNoOfCoins;
        EnterLobby(boot);
        var hero = PMH_GameView.pHero!;
        int flying = hero.pBezierAnimation.Count;

        // Called twice on purpose: the coins rise by 500 once, while the flights grow by four over
        // both calls. The cleared bLeagueUP marks the reward as paid.
        Lobby.setStageUPcoinAnim();
        Lobby.setStageUPcoinAnim();
        Assert.Equal(before + 500, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(flying + 4, hero.pBezierAnimation.Count);
        Assert.Equal("\n 100", hero.pBezierAnimation[flying].textToDisplay);
        Assert.False(Manager.pMultiplyerData.bLeagueUP);
        // Two more seconds let the flights land, which must not pay again. The stored previous
        // league has caught up with stage 2, so a later visit owes nothing.
        boot.Frames(120);
        Assert.Equal(before + 500, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(2, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_MP_Prev_LeagueNum, -1));
    }

    /// <summary>
    /// Signs, fractions, words and a wrong number of parts all fall back to 20, 30 and 50 as a
    /// whole. The row 10~10~80 is the one whose result differs from the default, so it shows that
    /// the text is really read.
    /// </summary>
    [Theory]
    [InlineData("20~30~50", new[] { 20, 30, 50 })]
    [InlineData("10~10~80", new[] { 10, 10, 80 })]
    [InlineData("20~30", new[] { 20, 30, 50 })]
    [InlineData("a~b~c", new[] { 20, 30, 50 })]
    [InlineData("20.5~30~50", new[] { 20, 30, 50 })]
    [InlineData("-20~30~50", new[] { 20, 30, 50 })]
    [InlineData("", new[] { 20, 30, 50 })]
    public void The_placement_text_is_three_whole_percentages_else_the_default(string text, int[] parsed)
    {
        MP_LeaderboardCanvasScript.ParsePlacement(text);
        Assert.Equal(parsed, MP_LeaderboardCanvasScript.nAryBtnProb);
    }

    [Fact]
    public void The_right_extra_button_is_never_of_the_left_ones_kind_and_the_left_follows_20_30_50()
    {
        // A fixed seed gives the same 10000 draws on each run. The expected counts are 2000, 3000
        // and 5000, and the ranges leave about five standard deviations or more on either side.
        var random = new SeededRandom(7);
        var left = new Dictionary<MP_LeaderboardCanvasScript.ExtraBtn, int>();
        for (int i = 0; i < 10000; i++)
        {
            var (l, r) = MP_LeaderboardCanvasScript.PlaceButtons(20, 30, 50, random);
            left[l] = left.GetValueOrDefault(l) + 1;
            Assert.NotEqual(Kind(l), Kind(r));
            Assert.True((int)l < 3 && (int)r >= 3);
        }
        Assert.InRange(left[MP_LeaderboardCanvasScript.ExtraBtn.Character_Btn], 1800, 2200);
        Assert.InRange(left[MP_LeaderboardCanvasScript.ExtraBtn.L_FreeBtn], 2750, 3250);
        Assert.InRange(left[MP_LeaderboardCanvasScript.ExtraBtn.L_ShareBtn], 4700, 5300);
    }

    /// <summary>
    /// Left buttons have values 0 to 2 and right ones start at 3, so the remainder pairs them: 1
    /// and 4 are the same kind. Reordering the enum would break this.
    /// </summary>
    static int Kind(MP_LeaderboardCanvasScript.ExtraBtn b) => (int)b % 3;
}
