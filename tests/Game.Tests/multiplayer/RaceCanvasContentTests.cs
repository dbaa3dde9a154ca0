/*
 * Boots the game and checks its multiplayer canvases and row templates without a server: that
 * parts are found by path, that canvases load hidden, and that texts and rectangles stay readable
 * and apart. Canvas turns a short key into one of the five canvases held by the multiplayer
 * manager. The two layout tests spawn result rows, place them with the game's own RowSpacing and
 * ResultRowY, and compare world rectangles. They gather the collisions in a list and fail once at
 * the end, so a single run shows them together.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The race canvases and row templates ship with every part the race screens look up by name.</summary>
[Collection("Game")]
public sealed class RaceCanvasContentTests : IDisposable
{
    /// <summary>
    /// Booted anew for each test case, because tests switch canvases on and add rows to them.
    /// Canvas reads what this boot has set up.
    /// </summary>
    readonly GameBoot boot = new();

    public void Dispose() => boot.Dispose();

    /// <summary>
    /// Pairs of a key for Canvas and a path below that canvas. Paths must match the object names
    /// exactly, odd spellings and spaces included, as in "Text _LeaguelText". A part that a race
    /// screen newly looks up is covered only once it is added here.
    /// </summary>
    static readonly (string canvas, string path)[] Parts =
    {
        ("lobby", "Text/CurrentLeague"), ("lobby", "Text/Text_level_No"), ("lobby", "Text_LeagueName"), ("lobby", "Text_League"),
        ("lobby", "Pay_Coin/Count"), ("lobby", "FreeTrialCount/Count"), ("lobby", "AttemptCount"), ("lobby", "Image_level/Image_Green"),
        ("lobby", "Image_level/Text_currPoints"), ("lobby", "Image_level/Text_TotPoints"), ("lobby", "Image_level/Totalpoints"),
        ("lobby", "Image_level/PointsTitle"), ("lobby", "Image_level/centerline"), ("lobby", "Image_league/Image_Leaguebar/League1/img"),
        ("lobby", "Image_league/Image_Leaguebar/League9/Text_Level"), ("lobby", "Image_league/LeagueOnTrial/Text_Level"),
        ("lobby", "StageCoins"), ("lobby", "StageUPText"), ("lobby", "StartUpTintBG"), ("lobby", "PLAY_Btn"), ("lobby", "HandTapAnimationPlayBtn"),
        ("lobby", "Home_Btn"), ("lobby", "LeaderBoardBtn"), ("lobby", "Character_Btn/Text"), ("lobby", "R_AvatarBtn/Text"), ("lobby", "L_FreeBtn/Text"),
        ("lobby", "Boost_Btn/Text"), ("lobby", "L_ShareBtn/Text"), ("lobby", "R_ShareBtn/Text"), ("lobby", "Loading_Img"), ("lobby", "Text_Time"),
        ("lobby", "Text_Time_Val/Text_Time"), ("lobby", "Image_TotPlayers/Text_curr_players"), ("lobby", "Image_TotPlayers/justSlash"),
        ("lobby", "Image_TotPlayers/Text_tot_players"), ("lobby", "PlayerStatus"), ("lobby", "Scroll View/Viewport/Content/0/Name"),
        ("lobby", "Scroll View/Viewport/Content/0/Stage"), ("lobby", "OnlineLeageRank/YourRank"), ("lobby", "OnlineLeagePoints/YourPoints"),
        ("lobby", "TopBar/Image_life/count"), ("lobby", "TopBar/Image_key/keyimg"), ("lobby", "TopBar/Image_coin/count"),
        ("lobby", "UpdateAlert/UpdateBg/OkBtn/OkTxt"), ("lobby", "UpdateAlert/UpdateBg/LaterBtn/OkTxt"), ("lobby", "SignInBG/SignInAlert/OkBtn/Text"),
        ("lobby", "NotEnoughAlert/StoreBtn"), ("lobby", "forTesting/AIMode"), ("lobby", "forTesting/InputField"), ("lobby", "forTesting/InputField1"),
        ("race", "playerlist"), ("race", "Image_Rank/Rank_8/score"), ("race", "GameEndTime"), ("race", "Image_Position/Pos_Text"),
        ("race", "Image_ObjHead/OneObjParent/Pos_Text"), ("race", "AI_MapObj/AIObj"), ("race", "AI_MapObj/HeroFace"), ("race", "AI_MapObj/Text_Dist"),
        ("race", "Image_Score/Score_Text"), ("race", "Image_Coin/CoinCnt_Text"), ("race", "Image_ObjHead/One_Obj/1Obj1_Text"),
        ("race", "Image_ObjHead/HeroPar/Hero_Text"), ("race", "Image_ObjHead/AIPar/AI_Text"), ("race", "Image_ObjHead/AIPar/AI_HealthPar"),
        ("results", "MasterObj/Panel/Header/Points"), ("results", "Pay_Coin/Count"), ("results", "WinnerBg"), ("results", "AddReward"),
        ("results", "MP_LeaderBoardBtn"), ("results", "Home_Btn"), ("results", "Rewarded"), ("results", "RawImage_Level/RawImage"),
        ("results", "RawImage_league/Text _LeaguelText"), ("results", "NotEnoughAlert/LaterBtn/Text"),
        ("results", "NotEnoughAlert/Heading"), ("results", "Text_waitTime"), ("results", "Character_Btn/Text"), ("results", "Boost_Btn/Text"),
        ("results", "MP_Backbtn"), ("results", "TopBar/Image_coin/count"), ("results", "Scroll View/Viewport/Content/7/Score"),
        ("results", "Scroll View/Viewport/Content/D1"), ("results", "FreeTrialCount/Count"), ("results", "MasterObj/playerscorelist_Gameover"),
        ("exit", "MasterObj/Heading1"), ("exit", "MasterObj/Heading2"), ("exit", "MasterObj/Button_Yes"), ("exit", "MasterObj/Button_No"),
        ("lost", "MasterObj/Heading1"), ("lost", "MasterObj/Heading3"), ("lost", "MasterObj/Button/Text"),
    };

    /// <summary>
    /// The last arm serves "lost" and any key not named above it, so a misspelt key yields the
    /// connection-lost canvas and shows up as missing parts, not as an unknown key. The
    /// null-forgiving marks check nothing: a canvas that failed to load comes back null and throws
    /// where the caller uses it.
    /// </summary>
    static SceneObject Canvas(string which)
    {
        var m = PMH_GameView.pMultiplayerManager!;
        return which switch
        {
            "lobby" => m.MP_Leaderboard_canvas!,
            "race" => m.MP_Game_canvas!,
            "results" => m.MP_GameOver_canvas!,
            "exit" => m.MP_ExitAlert_canvas!,
            _ => m.MP_ConnectionLost_canvas!,
        };
    }

    [Fact]
    public void The_race_canvases_have_every_part_the_race_screens_look_up()
    {
        // Gathers the missing parts before asserting, so one failure names them all. The canvases
        // are still switched off here, so the lookup has to reach inactive objects.
        var missing = Parts.Where(p => Canvas(p.canvas).Transform.Find(p.path) == null).Select(p => p.canvas + ": " + p.path).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_five_race_canvases_load_switched_off_under_their_names_with_the_lobby_behaviour()
    {
        var m = PMH_GameView.pMultiplayerManager!;
        // The order must match the list of names below, which is compared place by place.
        var canvases = new[] { m.MP_Leaderboard_canvas, m.MP_Game_canvas, m.MP_GameOver_canvas, m.MP_ExitAlert_canvas, m.MP_ConnectionLost_canvas };
        Assert.Equal(new[] { "Multiplayer_Leaderboard", "Multiplayer_GameScreen", "Multiplayer_GameOver_canvas", "Multiplayer_ExitAlert", "MultiPlayerConnectionLost" },
            canvases.Select(c => c!.Name));
        Assert.All(canvases, c => Assert.False(c!.ActiveSelf));
        // The lobby's script must be at hand although its canvas is still off, since the manager's
        // callers reach it through this field.
        Assert.NotNull(m.pMP_LeaderboardScript);
        // Matches on words of the log message, so the two texts must change together.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("race canvas template"));
    }

    [Fact]
    public void The_alerts_carry_their_slide_clips_and_the_race_list_eight_rows()
    {
        foreach (var which in new[] { "exit", "lost" })
        {
            // The clips sit on the MasterObj child, which is the part that slides, and not on the
            // canvas itself.
            var clips = Canvas(which).Transform.Find("MasterObj")!.Object.GetComponent<ClipPlayer>()!;
            Assert.True(clips.FindClip("AlertAppearFromLeft") != null && clips.FindClip("AlertDisappearToRight") != null, which);
        }
        // One row for each racer of the largest race, which has eight.
        Assert.Equal(8, Canvas("race").Transform.Find("playerlist")!.ChildCount);
        // No alert has been shown yet, so the manager must report the slide as finished.
        Assert.True(PMH_GameView.pMultiplayerManager!.isExitAlertAnimFinished());
    }

    /// <summary>
    /// Both alerts are given the same shortfall, 49900, through their own screen's setter, and are
    /// then read back from the shared part names "Heading" and "Description".
    /// </summary>
    [Theory]
    [InlineData("lobby")]
    [InlineData("results")]
    public void The_race_not_enough_alerts_read_their_shortfall_and_texts_on_their_panel(string which)
    {
        var m = PMH_GameView.pMultiplayerManager!;
        // The lobby finds its parts when it is first shown.
        if (which == "lobby") { Canvas("lobby").SetActive(true); m.pMP_LeaderboardScript!.setMP_NotEnoughCoinAlert(49900); }
        else Canvas("results").GetComponent<MP_GameOverCanvasScript>()!.setGameOver_NotEnoughCoinAlert(49900);
        var alert = Canvas(which).Transform.Find("NotEnoughAlert")!;
        var panel = alert.Object.GetComponent<Image>()!.ShownColour;
        // Looks for the bare digits and leaves the wording around them free; a grouped "49,900"
        // would fail.
        Assert.Contains("49900", alert.Find("Heading")!.Object.GetComponent<Text>()!.Content);
        foreach (var part in new[] { "Heading", "Description" })
        {
            var text = alert.Find(part)!.Object.GetComponent<Text>()!;
            // A text can have several ink colours, and each must stand out from the panel by
            // itself. The bound of 3 is the WCAG minimum contrast for large text, on a scale from
            // 1 for equal colours to 21 for black on white.
            foreach (var ink in TextContrastTests.InkColours(text))
                Assert.True(TextContrastTests.Wcag.Ratio(ink, panel) >= 3, $"{which} {part}: {ink.ToHex()} on {panel.ToHex()}");
        }
    }

    /// <summary>
    /// The children are given as one comma-separated string, because attribute arguments must be
    /// constants; a template with none to look up passes a string without names.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Multiplayer/Text_playerStatus", "")]
    [InlineData("Canvas/Multiplayer/playerscoreentry_gameover", "PlayerName,Position,Score,Status,Points,coin_count,GlobalRank")]
    public void The_row_templates_spawn_with_their_children(string path, string children)
    {
        var row = PMH_Assets.Spawn(path, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        // Without RemoveEmptyEntries, splitting a string without names would give one empty name,
        // and the test would look for a child called that.
        foreach (var child in children.Split(',', StringSplitOptions.RemoveEmptyEntries)) Assert.NotNull(row.Transform.Find(child));
        // Rules out a bare shell: a template without children has to carry a text itself.
        Assert.True(row.GetComponent<Text>() != null || row.Transform.ChildCount > 0);
    }

    /// <summary>
    /// The result screen with the rows of a race of two where the game places them: the header above
    /// the first row, the level and league rings clear of every name and of the winner's banner, and
    /// the free-trial badge clear of the status line under the list; for each of the screen shapes the rows are spaced by.
    /// </summary>
    [Theory]
    [InlineData(0.5625f)]
    [InlineData(0.6667f)]
    [InlineData(0.8f)]
    public void The_results_header_rings_and_badge_keep_clear_of_the_rows_the_game_places(float screenRatio)
    {
        var results = Canvas("results").Transform;
        results.Object.SetActive(true);
        var list = results.Find("MasterObj/playerscorelist_Gameover")!;
        // The ratio goes nowhere but into the row height and gap; 0.5625 is 9/16, 0.6667 about 2/3
        // and 0.8 is 4/5. The canvas is not resized, so the cases differ in their rows alone.
        var (height, gap) = MP_GameOverCanvasScript.RowSpacing(screenRatio);
        var rows = new List<Transform>();
        for (int rank = 1; rank <= 2; rank++)
        {
            // Spawned under the list, because the position set below is relative to the parent.
            var row = PMH_Assets.Spawn("Canvas/Multiplayer/playerscoreentry_gameover", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, list)!;
            var rt = row.GetComponent<RectTransform>()!;
            // Replaces the height only; the width stays that of the template.
            rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, height);
            // Ranks count from 1, so the winner's row is asked for with 1 and not 0.
            rt.AnchoredPosition = new System.Numerics.Vector2(0, PMH_GameView.ResultRowY(gap, rank));
            rows.Add(row.Transform);
        }
        // World rectangles put parts with different parents into one space, where they can be
        // compared directly.
        Rect At(Transform t, string path) => t.Find(path)!.Object.GetComponent<RectTransform>()!.WorldRect;
        Rect Own(Transform t) => t.Object.GetComponent<RectTransform>()!.WorldRect;
        var faults = new List<string>();
        // Notes a collision and carries on. Each case makes 24 comparisons: 6 of headers with
        // rows, 15 for the rings, 1 for the badge and 2 for the banner.
        void Apart(string what, Rect a, Rect b) { if (a.Overlaps(b)) faults.Add($"{what}: {a} on {b}"); }
        foreach (var header in new[] { "Name", "Score", "Points" })
            foreach (var row in rows) Apart("header " + header, At(results, "MasterObj/Panel/Header/" + header), Own(row));
        // The league's label is listed apart from its ring, because a child's rectangle may reach
        // beyond its parent's.
        foreach (var ring in new[] { "RawImage_Level", "RawImage_league", "RawImage_league/Text _LeaguelText" })
        {
            foreach (var header in new[] { "Name", "Score", "Points" }) Apart(ring + " / header " + header, At(results, ring), At(results, "MasterObj/Panel/Header/" + header));
            // Measured against the name alone, not the whole row: a ring may lie over the rest of
            // a row but must not hide who it belongs to.
            foreach (var row in rows) Apart(ring + " / name", At(results, ring), At(row, "PlayerName"));
        }
        Apart("free-trial badge / status line", At(results, "FreeTrialCount"), At(results, "Text_waitTime"));
        foreach (var ring in new[] { "RawImage_Level", "RawImage_league" }) Apart("winner's banner / " + ring, At(results, "WinnerBg"), At(results, ring));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The result screen with the rows of a race of eight where the game places them: every row inside
    /// the results panel, under its header, and clear of the promotion buttons, the status line, the
    /// fee and the buttons under the list; for the screen shapes of the host's view and a wider one.
    /// </summary>
    [Theory]
    [InlineData(0.6667f)]
    [InlineData(0.8f)]
    public void The_results_eight_rows_lie_inside_the_panel_clear_of_the_buttons(float screenRatio)
    {
        var results = Canvas("results").Transform;
        results.Object.SetActive(true);
        var list = results.Find("MasterObj/playerscorelist_Gameover")!;
        // Height and gap come as a pair for the ratio; with eight rows both add up, so the last
        // row is the one likeliest to leave the panel.
        var (height, gap) = MP_GameOverCanvasScript.RowSpacing(screenRatio);
        Rect At(string path) => results.Find(path)!.Object.GetComponent<RectTransform>()!.WorldRect;
        var panel = At("MasterObj");
        // Parts that no row may touch. The panel and the list must stay out of this array, since
        // the rows lie inside them and would collide with them by design.
        var beside = new[]
        {
            "MasterObj/Panel/Header/Name", "MasterObj/Panel/Header/Score", "MasterObj/Panel/Header/Points",
            "Character_Btn", "L_FreeBtn", "L_ShareBtn", "R_AvatarBtn", "Boost_Btn", "R_ShareBtn",
            "Text_waitTime", "Rewarded", "Pay_Coin", "FreeTrialCount", "PLAY_Btn", "Interface_Btn", "Home_Btn", "MP_LeaderBoardBtn",
            "RawImage_Level", "RawImage_league", "RawImage_league/Text _LeaguelText",
        };
        var faults = new List<string>();
        // Each of the eight rows is held against the panel and the twenty parts above, 160 overlap
        // checks for each ratio.
        for (int rank = 1; rank <= 8; rank++)
        {
            var row = PMH_Assets.Spawn("Canvas/Multiplayer/playerscoreentry_gameover", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, list)!;
            var rt = row.GetComponent<RectTransform>()!;
            rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, height);
            rt.AnchoredPosition = new System.Numerics.Vector2(0, PMH_GameView.ResultRowY(gap, rank));
            var r = rt.WorldRect;
            // The margin of 0.01 absorbs float rounding, so a row flush with the panel's edge
            // passes while one 0.02 outside fails.
            if (r.XMin < panel.XMin - 0.01f || r.XMax > panel.XMax + 0.01f || r.YMin < panel.YMin - 0.01f || r.YMax > panel.YMax + 0.01f) faults.Add($"row {rank} {r} outside the panel {panel}");
            foreach (var other in beside)
                if (r.Overlaps(At(other))) faults.Add($"row {rank} {r} on {other} {At(other)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The lobby's status notice, grown to its three quarters, holds a line of its font (about 1.2 of the size) in its box.</summary>
    [Fact]
    public void The_status_notice_grown_in_holds_its_line()
    {
        var notice = PMH_Assets.Spawn("Canvas/Multiplayer/Text_playerStatus", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var text = notice.GetComponent<Text>()!;
        var size = notice.GetComponent<RectTransform>()!.SizeDelta;
        // Box and font size are both in the notice's own units, so the scale it is grown to
        // affects them alike and drops out. A font size of 40, for instance, needs a box at least
        // 48 high.
        Assert.True(size.Y >= text.FontSize * 1.2f, $"{size.Y} for {text.FontSize}");
    }

    /// <summary>
    /// Runs without a room or a server: testPlayers fills the network manager's static list by
    /// itself.
    /// </summary>
    [Fact]
    public void Eight_test_racers_fill_the_developer_standings_the_first_this_phones()
    {
        PMH_GameView.testPlayers();
        var p = PMH_MP_NetworkManager.players;
        // The list is static, so exactly eight also rules out racers left in it from before.
        Assert.Equal(8, p.Count);
        // A repeated name would bring the distinct count down to seven or less.
        Assert.Equal(8, p.Select(r => r.name).Distinct().Count());
        Assert.True(p[0].isLocalPlayer);
        // Together with the line above, this makes the first racer the only local one.
        Assert.All(p.Skip(1), r => Assert.False(r.isLocalPlayer));
    }
}
