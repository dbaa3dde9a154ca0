/*
 * Runs a booted game frame by frame and checks what the race display, the result screen and the
 * alerts show. Most race tests start with Race, which reaches the race screen and cuts the list of
 * racers; Groups then writes the standings by hand, MP_setPlayerAnimData turns them into ranks and
 * target heights, and Glide steps the frames that move the rows. Results builds on the same steps
 * to open the result screen with rows in a chosen order. The manager, the players and the screen
 * mode are static, so the tests share the "Game" collection, which keeps them from running at the
 * same time, and the order of these calls matters.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The race display, the result screen and the race alerts on a booted game with the developer race.</summary>
[Collection("Game")]
public sealed class RaceScreensTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has a boot of its own, ended by
    /// Dispose.
    /// </summary>
    readonly GameBoot boot = new();

    public void Dispose() => boot.Dispose();

    /// <summary>
    /// Read from the static at each use and not kept, so the helpers also work on the manager of a
    /// second boot made inside a test.
    /// </summary>
    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    static List<playerInfo> Players => PMH_MP_NetworkManager.players;

    /// <summary>The developer race on the given level, run until the race screen is up, with the first n test racers.</summary>
    void Race(int level, int racers, GameBoot? on = null)
    {
        // Races start from the home screen, after the intro's fly-over.
        Assert.True((on ?? boot).StepUntil(() => GameIntro.bIntroOver, 0.25f, 300f), "the intro never ended");
        // The seed and the level are set before testing() starts the race, which takes no
        // arguments.
        PMH_MultiplayerManager.DeveloperRaceSeed = 11;
        PMH_GameView.nLevelnum = level;
        Manager.testing();
        Assert.True((on ?? boot).StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen, maxSeconds: 20),
            "the race screen never came up; mode " + PMH_GameView.nScreenMode);
        // Cut from the end, so racer number p stays at Players[p - 1]. Asking for more racers than
        // the race has leaves the list as it is.
        if (racers < Players.Count) Players.RemoveRange(racers, Players.Count - racers);
    }

    /// <summary>The groups as the regrouping leaves them: one per entry, lowest score first, each the racers' indexes.</summary>
    static void Groups(params int[][] groups)
    {
        // Replaces whatever grouping the game made from the scores, so a test can set an order
        // that the scores alone would not give.
        Manager.PlayerGroupList.Clear();
        foreach (var g in groups)
        {
            var group = new MP_RaceGroups();
            // Racer numbers count from 1 and list positions from 0; a number beyond the list
            // throws. The order inside a group counts too: the racer named last gets the better
            // rank, so {1, 2} puts racer 2 ahead.
            foreach (int p in g) group.strPlayerName.Add(new KeyValuePair<int, string>(p, Players[p - 1].name));
            Manager.PlayerGroupList.Add(group);
        }
    }

    /// <summary>Frames with the row glides and the markers, as the standings driver runs them between polls.</summary>
    void Glide(int frames) => boot.Frames(frames);

    /// <summary>
    /// The rows under this list are named by racer number, "1" for the first, which is how RaceRowY
    /// finds them.
    /// </summary>
    Transform RaceList => boot.Hero.pMP_GameCanvasData!.obj_GameCanvas_playerlist!.Transform;

    float RaceRowY(int p) => RaceList.Find(p.ToString())!.Object.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    static string TextAt(SceneObject? root, string path) => root!.Transform.Find(path)!.Object.GetComponent<Text>()!.Content;

    // ---- HUD ---------------------------------------------------------------------------------------

    [Theory]
    // robber bearing, distance, hero and robber energy; marker x, y; distance text; energy texts
    [InlineData(90f, 7f, 0.999f, 1f, 22f, 0f, "7.0 m", "99%", "100%")]
    [InlineData(180f, 12.26f, 1f, 0f, 0f, -22f, "12.3 m", "100%", "0%")]
    [InlineData(0f, 0f, 0.5f, 0.105f, 0f, 22f, "0.0 m", "50%", "10%")]
    public void A_chase_race_display_shows_the_robber_dial_the_distance_and_both_energies(float angle, float dist, float hero, float robber,
        float x, float y, string distText, string heroText, string robberText)
    {
        Race(6, 2);
        // The bearing runs clockwise from straight up on a circle of radius 22: x is 22 times the
        // sine and y 22 times the cosine, so 90 gives (22, 0) and 180 gives (0, -22).
        PMH_GameView.enemyAngle = angle;
        PMH_GameView.fDirMapDist = dist;
        PMH_GameView.nHealth_hero = hero;
        PMH_GameView.nHelath_Enemy = robber;
        PMH_GameView.MP_draw_GameScreen();
        var data = boot.Hero.pMP_GameCanvasData!;
        var marker = data.obj_GameCanvas_AI_MapObj!.Transform.Find("AIObj")!.Object.GetComponent<RectTransform>()!.AnchoredPosition;
        // The dial's degrees-to-radians factor is 3.14/180, a hair short of a right angle at 90.
        Assert.Equal(x, marker.X, 0.05f);
        // The tolerance covers that short factor: at 90 degrees y comes to 22 * cos(1.57), about
        // 0.018, and at 180 degrees x comes to 22 * sin(3.14), about 0.035.
        Assert.Equal(y, marker.Y, 0.05f);
        Assert.Equal(distText, TextAt(data.obj_GameCanvas_AI_MapObj, "Text_Dist"));
        // Energies are cut to whole percents, not rounded: 0.999 shows 99%. The distance is
        // rounded to one decimal, so 12.26 shows 12.3.
        Assert.Equal(heroText, TextAt(data.obj_GameCanvas_Image_ObjHead, "HeroPar/HeroHealth_Text"));
        Assert.Equal(robberText, TextAt(data.obj_GameCanvas_Image_ObjHead, "AIPar/AIHealth_Text"));
        Assert.Equal(Players.Single(p => p.isLocalPlayer).nPlayerRank.ToString(), TextAt(data.obj_GameCanvas_Image_Pos, "Pos_Text"));
    }

    /// <summary>
    /// The expected heights follow one pattern. The lowest group hangs down from -30 in steps of
    /// 10; each later group has its last racer 35 above the top of the group before, and its other
    /// racers 10 apart above him. For sizes 1,2,1 that is -30, then 5 with 15 above it, then 15 +
    /// 35 = 50.
    /// </summary>
    [Theory]
    // group sizes (lowest score first); each racer's row height, by player index; each racer's rank
    [InlineData("1,2,1", "-30,15,5,50", "4,3,2,1")]
    [InlineData("2", "-30,-40", "2,1")]
    [InlineData("1,1,1", "-30,5,40", "3,2,1")]
    [InlineData("3,1", "-30,-40,-50,5", "4,3,2,1")]
    public void Regrouped_rows_glide_in_a_second_to_their_group_places_and_ranks_count_down_from_the_lowest(string sizes, string heights, string ranks)
    {
        var size = sizes.Split(',').Select(int.Parse).ToArray();
        Race(6, size.Sum());
        int next = 1;
        // Numbers the racers on through the groups: sizes 1,2,1 become {1}, {2, 3}, {4}. The inner
        // ToArray draws the numbers at once, so the shared counter moves in group order.
        Groups(size.Select(n => Enumerable.Range(0, n).Select(_ => next++).ToArray()).ToArray());
        PMH_GameView.MP_setPlayerAnimData();
        Assert.Equal(ranks, string.Join(",", Players.Select(p => p.nPlayerRank)));
        Assert.All(Players, p => Assert.True(p.bChangeAnim));
        // Taken after the regrouping, which records where each row stood as the start of its
        // glide; the half-way check needs both ends.
        var start = Players.Select(p => p.Player_PrevPos.Y).ToArray();
        var want = heights.Split(',').Select(float.Parse).ToArray();
        Glide(30);
        // Half way every row is half way from where it stood to where it goes.
        for (int i = 0; i < want.Length; i++) Assert.Equal((start[i] + want[i]) / 2, RaceRowY(i + 1), 1f);
        // 30 + 35 frames at 60 a second run just past the one-second glide, so the rows have
        // arrived and their moving flag is cleared.
        Glide(35);
        for (int i = 0; i < want.Length; i++)
        {
            Assert.Equal(want[i], RaceRowY(i + 1), 0.8f);
            Assert.False(Players[i].bChangeAnim);
        }
        var local = Players.Single(p => p.isLocalPlayer);
        Assert.Equal(Manager.Col_MeColor, RaceList.Find(local.nPlayerIndex.ToString())!.Object.GetComponent<Text>()!.Colour);
    }

    [Fact]
    public void A_row_still_gliding_keeps_its_target_and_the_score_shows_when_it_arrives()
    {
        Race(6, 2);
        // Sends racer 1 to -30, the top place of the lowest group; the regrouping below would send
        // him to 5 instead.
        Groups(new[] { 1, 2 });
        PMH_GameView.MP_setPlayerAnimData();
        // Set while the row is moving, so it waits: score stays 0 until the row arrives and only
        // then takes the 700.
        Players[0].nNextScore = 700;
        Glide(20);
        // A regrouping mid-glide puts racer 1 alone below racer 2; its row goes on to the old place.
        Groups(new[] { 2 }, new[] { 1 });
        PMH_GameView.MP_setPlayerAnimData();
        Assert.Equal(-30f, Players[0].Player_NextPos.Y);
        Assert.Equal(0, Players[0].score);
        // With the 20 frames before, 65 in all, enough for the first glide to end.
        Glide(45);
        Assert.Equal(700, Players[0].score);
        Assert.Equal(-30f, RaceRowY(1), 0.8f);
        // The groups have not changed since the last call. What differs is that the row now rests,
        // so this time the new target of 5 is taken.
        PMH_GameView.MP_setPlayerAnimData();
        Assert.Equal(5f, Players[0].Player_NextPos.Y);
    }

    [Theory]
    [InlineData(6, 10000, "10000+")]
    [InlineData(6, 0, "0+")]
    [InlineData(10, 10000, "10000")]
    [InlineData(10, 3, "3")]
    public void Rank_markers_show_their_score_with_a_plus_for_a_chase_band_and_glide_for_a_second(int level, int score, string text)
    {
        Race(level, 2);
        // Markers count from 0 here and from 1 on the screen, so entry 1 drives "Rank_2" and entry
        // 0 "Rank_1".
        var m = Manager.GroupRankImage[1];
        m.nScore = score;
        m.bEnableBar = true;
        m.vRank_PrevPos.Y = -15;
        m.vRank_CurrPos.Y = 25;
        m.bMoveAnim = true;
        Manager.GroupRankImage[0].bDisableBar = true;
        // One frame is enough to act on the flags: it shows the enabled marker, hides the disabled
        // one and writes the score text.
        Glide(1);
        var rank = boot.Hero.pMP_GameCanvasData!.obj_GameCanvas_Image_Rank!.Transform;
        Assert.True(rank.Find("Rank_2")!.Object.ActiveSelf);
        Assert.False(rank.Find("Rank_1")!.Object.ActiveSelf);
        Assert.Equal(text, rank.Find("Rank_2/score")!.Object.GetComponent<Text>()!.Content);
        // 63 frames altogether, just past the second the marker needs from -15 to 25.
        Glide(62);
        Assert.False(m.bMoveAnim);
        Assert.Equal(25f, rank.Find("Rank_2")!.Object.GetComponent<RectTransform>()!.AnchoredPosition.Y, 0.8f);
    }

    // ---- result screen -----------------------------------------------------------------------------

    /// <summary>
    /// Ends the local race: the result screen opens, the rows are made as the race end makes them, in
    /// group order, and the regrouping's targets are set.
    /// </summary>
    MP_GameOverCanvasScript Results(int racers, int[][] groups, Action<List<playerInfo>>? standings = null)
    {
        // The order of steps matters here. The scores must be in place before the event, which
        // regroups by them; Groups then overrides that result, and the rows are cleared and made
        // again to match it. MP_setPlayerAnimData comes last, as it needs both the groups and the
        // rows they move.
        Race(6, racers);
        standings?.Invoke(Players);
        PMH_GameView.MultiplayerGameoverEvent(Players[0].score, MP_GameOverOpt.Times_Up);
        Groups(groups);
        var script = Manager.GameOverScript!;
        PMH_MP_CanvasManager.Canvas_GameOver_Clear();
        foreach (var g in Manager.PlayerGroupList)
            foreach (var (p, _) in g.strPlayerName) script.Canvas_GameOver_CreatePlayer(Players[p - 1], p);
        PMH_GameView.MP_setPlayerAnimData();
        return script;
    }

    Transform ResultList => Manager.MP_GameOver_canvas!.Transform.Find("MasterObj/playerscorelist_Gameover")!;

    /// <summary>
    /// The row's name is the number handed to Canvas_GameOver_CreatePlayer, the same 1-based number
    /// the groups use.
    /// </summary>
    SceneObject ResultRow(int p) => ResultList.Find(p.ToString())!.Object;

    /// <summary>
    /// Narrower screens get taller rows. In each case the spacing is 2 more than the height, which
    /// leaves a gap of 2 between neighbours.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 32f, 34f)]
    [InlineData(0.66f, 32f, 34f)]
    [InlineData(0.75f, 30f, 32f)]
    [InlineData(0.8f, 28f, 30f)]
    public void Result_rows_take_their_height_and_spacing_from_the_screen_ratio(float ratio, float height, float gap) =>
        Assert.Equal((height, gap), MP_GameOverCanvasScript.RowSpacing(ratio));

    [Fact]
    public void On_a_tall_phone_the_result_rows_drop_together_to_6_minus_28_minus_62_and_minus_96()
    {
        // Groups go from lowest to highest, so racer 1, with 400 points, comes last here and ends
        // in the top row.
        Results(4, new[] { new[] { 4 }, new[] { 3 }, new[] { 2 }, new[] { 1 } }, s =>
        {
            // The opening regroups by score: the first racer ahead.
            for (int k = 0; k < 4; k++) s[k].score = s[k].nNextScore = 400 - 100 * k;
        });
        Assert.Equal((32f, 34f), (Manager.fSizeDeltaY, Manager.fGameOverGapVal));
        // The rows exist but stay hidden until the drop begins, so the test first waits for one to
        // show and then for the animation flag to clear.
        Assert.All(Enumerable.Range(1, 4), p => Assert.False(ResultRow(p).ActiveSelf));
        Assert.Equal(32f, ResultRow(1).GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.True(boot.StepUntil(() => ResultRow(1).ActiveSelf, maxSeconds: 3));
        Assert.True(boot.StepUntil(() => !PMH_GameView.bGameOverPlayerListAnim, maxSeconds: 3));
        // The top row rests at 6 and each next one 34 lower: 6 - 34 = -28, then -62 and -96. The
        // values are compared exactly, so a row must end on its target and not merely near it.
        Assert.Equal(new[] { 6f, -28f, -62f, -96f }, Enumerable.Range(1, 4).Select(p => ResultRow(p).GetComponent<RectTransform>()!.AnchoredPosition.Y));
        Assert.Equal("1,2,3,4", string.Join(",", Players.Select(p => p.nPlayerRank)));
        Assert.All(Players, p => Assert.False(p.bChangeAnim));
    }

    [Fact]
    public void Tied_firsts_both_show_place_1_in_rows_of_their_own_and_the_refresh_follows_the_standings()
    {
        // Racers 1 and 2 tie at 900. In their group racer 2 is named last, so he holds rank 1 and
        // racer 1 rank 2, though both have the shared place 1.
        Results(3, new[] { new[] { 3 }, new[] { 1, 2 } }, s =>
        {
            s[0].score = s[0].nNextScore = s[1].score = s[1].nNextScore = 900;
            s[2].score = s[2].nNextScore = 400;
        });
        // The shared place as the standings give it.
        (Players[0].playerGroupRank, Players[1].playerGroupRank, Players[2].playerGroupRank) = (1, 1, 3);
        (Players[0].reward_Points, Players[0].coinCount, Players[0].bIsGameCompleted, Players[2].bIsGameCompleted) = (37.5f, 75f, true, false);
        // A racer who has left shows "#" for his place, the left notice for his score and 0 for
        // points and coins, whatever his entry holds.
        Players[1].bIsPlaying = false;
        Players[2].name = "<color=red>Big</color>";
        boot.StepUntil(() => !PMH_GameView.bGameOverPlayerListAnim, maxSeconds: 3);
        // The standings fields were changed after the rows were made; this call and the frames
        // after it bring the new values into the texts.
        PMH_GameView.MP_setPlayerAnimData();
        Glide(10);
        string Row(int p, string child) => TextAt(ResultRow(p), child);
        Assert.Equal(("1", "900", "", "37.5", "75"), (Row(1, "Position"), Row(1, "Score"), Row(1, "Status"), Row(1, "Points"), Row(1, "coin_count")));
        Assert.Equal(("#", PMH_Constants.MP_Left, "0", "0"), (Row(2, "Position"), Row(2, "Score"), Row(2, "Points"), Row(2, "coin_count")));
        Assert.Equal(("3", PMH_Constants.Playing), (Row(3, "Position"), Row(3, "Status")));
        Assert.NotEqual(ResultRow(1).GetComponent<RectTransform>()!.AnchoredPosition.Y, ResultRow(2).GetComponent<RectTransform>()!.AnchoredPosition.Y);
        var name = ResultRow(3).Transform.Find("PlayerName")!.Object.GetComponent<Text>()!;
        // A name holding rich-text tags must appear letter for letter and not be read as
        // formatting.
        Assert.Equal("<color=red>Big</color>", name.PlainContent);
        var mine = ResultRow(1).Transform.Find("PlayerName")!.Object.GetComponent<Text>()!;
        // Second of the tie: the own name is bold only while it holds rank 1.
        Assert.Equal((2, Manager.Col_MeColor, FontStyle.Normal), (Players[0].nPlayerRank, mine.Colour, mine.FontStyle));
        Players[2].bIsGameCompleted = true;
        // Turning the pair round gives racer 1 rank 1 without any change of score, which is what
        // makes his name bold.
        Groups(new[] { 3 }, new[] { 2, 1 });
        PMH_GameView.MP_setPlayerAnimData();
        Glide(2);
        Assert.Equal("", Row(3, "Status"));
        Assert.Equal((1, FontStyle.Bold), (Players[0].nPlayerRank, mine.FontStyle));
    }

    [Theory]
    // draw a; left button; right buttons that the second draw can give
    [InlineData(0, "Character_Btn", "Boost_Btn,R_ShareBtn")]
    [InlineData(29, "Character_Btn", "Boost_Btn,R_ShareBtn")]
    [InlineData(30, "L_FreeBtn", "R_AvatarBtn,R_ShareBtn")]
    [InlineData(39, "L_FreeBtn", "R_AvatarBtn,R_ShareBtn")]
    [InlineData(40, "L_ShareBtn", "R_AvatarBtn,Boost_Btn")]
    [InlineData(99, "L_ShareBtn", "R_AvatarBtn,Boost_Btn")]
    public void The_promotion_draw_places_the_left_button_by_its_weights_and_never_the_same_kind_right(int a, string left, string rights)
    {
        // The two arrays run in parallel: the same index is the same kind on either side, so
        // L_FreeBtn and Boost_Btn count as one kind and never appear together.
        string[] lefts = { "Character_Btn", "L_FreeBtn", "L_ShareBtn" }, rightNames = { "R_AvatarBtn", "Boost_Btn", "R_ShareBtn" };
        var w = MP_GameOverCanvasScript.ButtonWeights("30~10~60");
        var seen = new HashSet<string>();
        int leftWeight = w[Array.IndexOf(lefts, left)];
        // The second draw runs over the weights left once the first kind is taken out. With
        // L_FreeBtn on the left, its 10 goes and b runs from 0 to 89. Trying every b shows that
        // both remaining kinds can come up.
        for (int b = 0; b < 100 - leftWeight; b++)
        {
            var (l, r) = MP_GameOverCanvasScript.PromotionKinds(w, a, b);
            Assert.Equal(left, lefts[l]);
            Assert.NotEqual(l, r);
            seen.Add(rightNames[r]);
        }
        Assert.Equal(rights.Split(',').Order(), seen.Order());
    }

    /// <summary>
    /// One bad part drops the whole text: the 6.5 is neither rounded nor skipped, and all three
    /// weights fall back together.
    /// </summary>
    [Theory]
    [InlineData("30~10")]
    [InlineData("a~b~c")]
    [InlineData("30~10~6.5")]
    [InlineData("")]
    public void Button_weights_that_are_not_three_whole_numbers_keep_30_10_60(string text) =>
        Assert.Equal(new[] { 30, 10, 60 }, MP_GameOverCanvasScript.ButtonWeights(text));

    [Fact]
    public void The_result_screen_shows_two_promotion_buttons_the_fee_the_counters_and_hides_the_top_list_when_signed_out()
    {
        Results(2, new[] { new[] { 1, 2 } });
        var canvas = Manager.MP_GameOver_canvas!;
        string[] promos = { "Character_Btn", "Boost_Btn", "L_FreeBtn", "L_ShareBtn", "R_ShareBtn", "R_AvatarBtn" };
        // Six buttons share the two places, so exactly two may be active, one for each side of the
        // draw.
        Assert.Equal(2, promos.Count(n => canvas.Transform.Find(n)!.Object.ActiveSelf));
        Assert.False(canvas.Transform.Find("MP_Backbtn")!.Object.ActiveSelf);
        Assert.False(canvas.Transform.Find("Scroll View")!.Object.ActiveSelf);
        // The expected text is built from the game's own constant, with its 99 replaced by the fee
        // of 100, so a change of wording does not break the test.
        Assert.Equal(PMH_GameView.ReplaceWord(PMH_Constants.HundredToPlay, "99", "100"), TextAt(canvas, "Pay_Coin/Count"));
        Assert.Equal(PMH_Constants.nTotNoOfCoins.ToString(), TextAt(canvas, "TopBar/Image_coin/count"));
        // A race without a connection (the developer race) takes its standings as final at once.
        Assert.Equal(PMH_Constants.GameFinished, TextAt(canvas, "Text_waitTime"));
        // The counter follows the wallet while the screen is open; one frame is enough for a new
        // total to show.
        PMH_Constants.nTotNoOfCoins = 1300;
        boot.Frames(1);
        Assert.Equal("1300", TextAt(canvas, "TopBar/Image_coin/count"));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(150f, true)]
    public void A_settled_result_shows_the_coins_won_or_GameFinished_and_only_won_coins_fly_six_times(float coins, bool fly)
    {
        Race(6, 2);
        // These flags and the coin count are set before the event because the screen picks its
        // opening texts from them: with coins the reward line replaces the waiting text, without
        // coins the waiting text reads GameFinished.
        PMH_MP_NetworkManager.bIsAllPlayerComplete = true;
        Manager.bBeforeGameFinish = true;
        Manager.bGameOverDelay = false;
        Manager.pMultiplyerData.nLocalPlayerCoincount = coins;
        PMH_GameView.MultiplayerGameoverEvent(100, MP_GameOverOpt.Times_Up);
        var canvas = Manager.MP_GameOver_canvas!;
        if (fly)
        {
            Assert.Equal("150 " + PMH_Constants.Rewarded, TextAt(canvas, "Rewarded"));
            Assert.False(canvas.Transform.Find("Text_waitTime")!.Object.ActiveSelf);
            PMH_GameView.MP_RewardCoinAnim();
        }
        else Assert.Equal(PMH_Constants.GameFinished, TextAt(canvas, "Text_waitTime"));
        var flights = boot.Hero.pBezierAnimation;
        int before = flights.Count;
        var added = new List<float>();
        float t = 0;
        // 36 frames are 0.6 s, long enough for the sixth flight at about 0.425 s and for a
        // seventh, had there been one.
        for (int i = 0; i < 36; i++)
        {
            int n = flights.Count;
            boot.Frames(1);
            t += GameBootFrames.Sixtieth;
            // Runs once for each flight added in the frame, so two starting together would both be
            // counted, with the same time.
            for (int k = n; k < flights.Count; k++) added.Add(t);
        }
        Assert.Equal(fly ? 6 : 0, added.Count);
        if (!fly) return;
        // The first flight starts at 0.1 s and the sixth at 0.425 s, which is 0.065 s between
        // starts. Two frames of slack allow for starts falling between frames.
        Assert.InRange(added[0], 0.1f, 0.1f + 2 * GameBootFrames.Sixtieth);
        Assert.InRange(added[5], 0.425f, 0.425f + 2 * GameBootFrames.Sixtieth);
        // The loop above sees only growth of the list; this also shows that no flight was removed
        // within the 0.6 s.
        Assert.Equal(before + 6, flights.Count);
    }

    [Fact]
    public void With_the_results_pending_the_back_key_shows_the_exit_alert_and_pressed_again_leaves_it_open()
    {
        Results(2, new[] { new[] { 1, 2 } });
        boot.Frames(40);
        // The condition for the whole test: while this is false the results are still pending, and
        // neither the back key nor the back button may leave the screen.
        Assert.False(Manager.bCanExitAlert);
        var exit = Manager.MP_ExitAlert_canvas!;
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(2);
        Assert.True(exit.ActiveSelf);
        Assert.Equal(PMH_Constants.MP_FetchingResults, TextAt(exit, "MasterObj/Heading1"));
        Assert.Equal(PMH_Constants.Wait, TextAt(exit, "MasterObj/Button_No/Text"));
        // A second passes before the next press, so the second key arrives at an alert that has
        // been open for a while.
        boot.Frames(60);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(2);
        Assert.True(exit.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        // The back button waits the same way; the home button is not held back.
        Manager.GameOverScript!.canvas_MultiplayerGameoverBackButtonEvent();
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
    }

    [Fact]
    public void Home_from_the_result_screen_goes_home_and_nothing_else()
    {
        Results(2, new[] { new[] { 1, 2 } });
        // Gives the race a room clock, so that the checks after going home can show that it was
        // left alone.
        Manager.createTimer();
        Assert.NotNull(Manager.pTimerObj);
        PMH_GameView.bMP_GameOverFinishedBtnClick = true;
        boot.Frames(2);
        var clock = boot.Hero.GetComponent<PMH_MP_Timer>();
        Assert.NotNull(clock);
        var network = Manager.pNetworkManager;
        // Kept from before the button is pressed, since the test asks that the flag does not
        // change, not that it has a certain value.
        bool finished = Manager.bGameOverAnimFinished;
        Manager.GameOverScript!.canvas_HomeButtonEvent();
        boot.Frames(2);
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        // The room clock, the network manager and the standings stay, so a result on its way still comes.
        Assert.Same(clock, boot.Hero.GetComponent<PMH_MP_Timer>());
        Assert.NotNull(Manager.pTimerObj);
        Assert.Same(network, Manager.pNetworkManager);
        Assert.Equal(2, Players.Count);
        Assert.True(PMH_GameView.bMP_GameOverFinishedBtnClick);
        Assert.Equal(finished, Manager.bGameOverAnimFinished);
        Assert.False(Manager.MP_GameOver_canvas!.ActiveSelf);
    }

    [Fact]
    public void A_result_layout_without_some_parts_skips_them_and_says_so_once()
    {
        // The layout is edited in a copy of the resources, and before the second boot is made from
        // it.
        using var resources = new ResourceCopy();
        string file = Path.Combine(resources.Root, "Canvas", "Multiplayer", "MP_Gameover_Canvas.json");
        var layout = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var children = layout["children"]!.AsArray();
        // First throws when the layout has no child of that name, so renaming one of these parts
        // fails here and not in a later check.
        foreach (var name in new[] { "Pay_Coin", "TopBar", "Scroll View" })
            children.Remove(children.First(c => (string?)c!["name"] == name));
        File.WriteAllText(file, layout.ToJsonString());
        using var other = new GameBoot(resourcesRoot: resources.Root);
        Race(6, 2, other);
        // Opening the screen twice is the point: a missing part is met both times, but Single
        // below allows one message for it.
        for (int i = 0; i < 2; i++)
        {
            PMH_GameView.MultiplayerGameoverEvent(100, MP_GameOverOpt.Times_Up);
            other.Frames(30);
            Manager.MP_GameOver_canvas!.SetActive(false);
        }
        // Removing "TopBar" is reported under the full path of the coin counter inside it, the
        // element the screen looks for.
        foreach (var part in new[] { "Pay_Coin", "TopBar/Image_coin/count", "Scroll View" })
            Assert.Single(Log.Entries, e => e.Message.Contains($"has no \"{part}\"", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_result_rings_stay_still_and_a_ring_set_going_fills_a_fifth_a_second_then_hands_on_to_the_league_ring()
    {
        Results(2, new[] { new[] { 1, 2 } });
        var canvas = Manager.MP_GameOver_canvas!;
        var level = canvas.Transform.Find("RawImage_Level/RawImage")!.Object.GetComponent<Image>()!;
        var league = canvas.Transform.Find("RawImage_league/RawImage")!.Object.GetComponent<Image>()!;
        boot.Frames(120);
        // Nothing in a race sets them going.
        Assert.Equal((0f, 0f), (level.FillAmount, league.FillAmount));
        Assert.False(PMH_GameView.bLevelProgress || PMH_GameView.bStageProgress);

        // Sets by hand what the level ring needs: the race mode, a target for each ring and the
        // flag that starts the first. The Stage values belong to the league ring.
        Manager.pMultiplyerData.bMultiPlayerMode = true;
        (PMH_GameView.nProgressfillSize_Level, PMH_GameView.nProgressfillSize_Stage) = (1f, 0.3f);
        PMH_GameView.bLevelProgress = true;
        boot.Frames(150);
        // 150 frames are 2.5 s, and at 0.2 a second that fills half the ring. The other half takes
        // 2.5 s more, inside the 3 s allowed next.
        Assert.Equal(0.5f, level.FillAmount, 0.02f);
        Assert.True(boot.StepUntil(() => PMH_GameView.bStageProgress, maxSeconds: 3));
        // On reaching its target of 1 the level ring goes back to empty as the league ring starts;
        // that one needs 0.3 / 0.2 = 1.5 s.
        Assert.Equal(0f, level.FillAmount);
        Assert.True(boot.StepUntil(() => !PMH_GameView.bStageProgress, maxSeconds: 3));
        Assert.Equal(0.3f, league.FillAmount, 0.001f);
    }

    /// <summary>
    /// The step is 0.2 times dt: 0 + 0.1 gives 0.1, while 0.95 + 0.1 would be 1.05 and is held at
    /// 1. A fill already past its target, 0.4 against 0.2, comes back to the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.1f)]
    [InlineData(0.95f, 1f, 0.5f, 1f)]
    [InlineData(0.4f, 0.2f, 0.1f, 0.2f)]
    public void A_ring_fills_a_fifth_of_a_turn_a_second_and_stops_at_its_target(float fill, float target, float dt, float next) =>
        Assert.Equal(next, PMH_GameView.RingFill(fill, target, dt), 0.0001f);

    // ---- alerts ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.2, "")]
    [InlineData(0.4, "-")]
    [InlineData(0.7, "--")]
    [InlineData(1.0, "---")]
    [InlineData(1.34, "")]
    [InlineData(2.0, "--")]
    public void The_waiting_dots_cycle_three_times_a_second(double seconds, string dots) =>
        Assert.Equal(dots, PMH_GameView.ConnectionDotsAt(seconds));

    /// <summary>
    /// The dots depend on time alone: the whole thirds of a second gone by, modulo 4, so 2.0 s is
    /// six thirds and gives two dashes. No frame runs between the two calls, so both read the same
    /// time.
    /// </summary>
    [Fact]
    public void The_waiting_dots_follow_the_scene_clock() =>
        Assert.Equal(PMH_GameView.ConnectionDotsAt(boot.World.Clock.TimeSinceSceneLoad), PMH_GameView.PMH_MP_DrawConnectionDots());

    [Fact]
    public void The_connection_lost_alert_ignores_the_back_key_while_sliding_in_then_slides_out_without_a_click_and_hides_a_second_later()
    {
        var alert = Manager.MP_ConnectionLost_canvas!;
        string click = PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick);
        alert.SetActive(true);
        boot.Frames(1);
        var anim = alert.Transform.Find("MasterObj")!.Object.GetComponent<ClipPlayer>()!;
        Assert.Equal("AlertAppearFromLeft", anim.CurrentClip);
        Assert.Equal(PMH_Constants.ConnectionLost, TextAt(alert, "MasterObj/Heading1"));
        Assert.Equal(PMH_Constants.OK, TextAt(alert, "MasterObj/Button/Text"));
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(1);
        Assert.Equal("AlertAppearFromLeft", anim.CurrentClip);
        // The key counts only once the slide-in has ended, so the test waits for the clip before
        // pressing again.
        boot.StepUntil(() => !anim.IsPlaying(), maxSeconds: 2);
        int clicks = boot.World.Audio.Played.Count(p => p.ClipName == click);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(1);
        Assert.Equal("AlertDisappearToRight", anim.CurrentClip);
        Assert.True(anim.IsPlaying());
        // A close asked while it slides out is dropped.
        alert.GetComponent<MP_ConnectioLost>()!.Quit(true);
        // 51 frames after the key the alert is still up, and 63 frames after it is gone; the two
        // checks enclose the one second it stays active.
        boot.Frames(50);
        Assert.True(alert.ActiveSelf);
        boot.Frames(12);
        Assert.False(alert.ActiveSelf);
        Assert.Equal(clicks, boot.World.Audio.Played.Count(p => p.ClipName == click));
    }

    [Fact]
    public void The_connection_lost_button_clicks_and_closes_the_alert()
    {
        var alert = Manager.MP_ConnectionLost_canvas!;
        string click = PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick);
        alert.SetActive(true);
        // Lets the alert finish sliding in, as a close asked during the slide is ignored.
        boot.Frames(40);
        int clicks = boot.World.Audio.Played.Count(p => p.ClipName == click);
        alert.Transform.Find("MasterObj/Button")!.Object.GetComponent<Button>()!.Click();
        boot.Frames(70);
        Assert.False(alert.ActiveSelf);
        // Exactly one click more: the button sounds, unlike the back key, which closes the alert
        // in silence.
        Assert.Equal(clicks + 1, boot.World.Audio.Played.Count(p => p.ClipName == click));
    }
}
