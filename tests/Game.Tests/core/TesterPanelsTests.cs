using System.Reflection;
using System.Text;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The tester panels exist in Debug builds only; scripts/test.sh runs these checks on both builds.</summary>
[Collection("Game")]
[Trait("Build", "Debug")]
public sealed class TesterPanelsBuildTests
{
    static readonly string[] TesterNames = { "TestingScript", "spriteTesting", "drawDebugMsg", "clearData", "MapPointChecking", "canvas_MP_SetAIMode", "canvas_MP_testing" };

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static HashSet<string> NamesIn(Assembly game)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in game.GetTypes())
        {
            names.Add(t.Name);
            foreach (var m in t.GetMembers(All)) names.Add(m.Name);
        }
        return names;
    }

    static bool Holds(byte[] file, string text) =>
        file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0 || file.AsSpan().IndexOf(Encoding.Unicode.GetBytes(text)) >= 0;

    [Fact]
    public void Only_a_debug_build_holds_the_tester_names_and_their_canvas()
    {
        var game = typeof(PMH_GameView).Assembly;
        string? config = game.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration;
        var names = NamesIn(game);
        var file = File.ReadAllBytes(game.Location);
        bool canvasShipped = File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", "Canvas", "Testers", "TestingCanvas.json"));
        // The sprite sheet only the sprite check draws goes with it.
        bool sheetShipped = File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", "Images", "goblin_joy_256.json"));
#if DEBUG
        Assert.Equal("Debug", config);
        Assert.All(TesterNames, n => Assert.Contains(n, names));
        Assert.True(canvasShipped);
        Assert.True(sheetShipped);
        Assert.True(GameWorldOptions.TesterPanelsBuilt);
#else
        Assert.Equal("Release", config);
        // Neither as a type or member nor anywhere in the file (names, texts).
        Assert.All(TesterNames, n => Assert.DoesNotContain(n, names));
        Assert.All(TesterNames, n => Assert.False(Holds(file, n), n + " is in the Release game assembly"));
        Assert.False(canvasShipped);
        Assert.False(sheetShipped);
        Assert.False(GameWorldOptions.TesterPanelsBuilt);
#endif
    }

    [Fact]
    public void The_host_takes_testers_only_in_a_debug_build()
    {
#if DEBUG
        Assert.True(HostOptions.Parse(new[] { "--testers" }).Testers);
        Assert.False(HostOptions.Parse(Array.Empty<string>()).Testers);
#else
        var e = Assert.Throws<HostUsageException>(() => HostOptions.Parse(new[] { "--testers" }));
        Assert.Contains("Debug builds only", e.Message);
#endif
    }

    [Fact]
    public void Only_the_tester_panels_of_a_debug_build_make_the_hero_a_testers_one()
    {
        foreach (bool testers in new[] { false, true })
        {
            GameStatics.ResetAll();
            using var boot = new GameBoot(beforeScene: _ => GameWorldOptions.TesterPanels = testers);
            Assert.Equal(testers && GameWorldOptions.TesterPanelsBuilt, boot.Hero.bTestingTeamPurpose);
        }
        GameStatics.ResetAll();
    }

    [Fact]
    public void Without_testers_the_host_places_no_test_canvas()
    {
        var lines = HostRun.Lines("--fresh", "--seconds", "1");
        Assert.DoesNotContain(lines, l => l.Contains("TestingCanvas") || l.Contains(" testers "));
    }
}

#if DEBUG
[Collection("Game")]
[Trait("Build", "Debug")]
public sealed class TesterPanelsTests
{
    const float Dt = 1f / 60f;

    static GameBoot Boot(bool testers) => new(beforeScene: _ => GameWorldOptions.TesterPanels = testers);

    static TestingScript Panel => PMH_GameView.TestingCanvas!.GetComponent<TestingScript>()!;

    static void Home(GameBoot boot)
    {
        GameIntro.bIntroOver = true;
        PMH_GameView.HomeScreenCanvas!.SetActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas.SetActive(true);
        boot.Frames(1);
    }

    static float X(float x) => PMH_UIcommonFunc.ScaleX(x);
    static float Y(float y) => PMH_UIcommonFunc.ScaleY(y);

    [Fact]
    public void The_host_with_testers_places_the_test_canvas_and_its_add_coins_button_fills_the_home_wallet()
    {
        var lines = HostRun.Lines("--fresh", "--testers", "--seconds", "17.5", "--input", "17 tap 252 129");
        int placed = HostRun.After(lines, -1, "testers test canvas placed");
        HostRun.After(lines, placed, "canvas shown TestingCanvas");
        HostRun.After(lines, placed, "text TestingCanvas/HS_AddCoinsBtn/Text \"HS_AddCoins\"");
        Assert.Contains(lines, l => l.Contains("text TestingCanvas/FpsText \"") && l.EndsWith("null\"", StringComparison.Ordinal));
        int home = HostRun.After(lines, placed, "text HomeScreenCanvas/CoinIcon/HS_CoinCount \"100\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/KeyIcon/HS_KeyCount \"99999\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/CoinIcon/HS_CoinCount \"99999999\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/LifeIcon/LifeCount \"125\"");
    }

    [Fact]
    public void Without_the_option_nothing_of_the_panels_is_placed_or_drawn()
    {
        using var boot = Boot(testers: false);
        Home(boot);
        boot.Frames(2);
        Assert.Null(PMH_GameView.TestingCanvas);
        Assert.Empty(boot.World.FindComponents<TestingScript>(includeInactive: true));
        Assert.Empty(boot.World.FindComponents<spriteTesting>(includeInactive: true));
        Assert.DoesNotContain(boot.World.Gui.Commands, c => c.Text == "Clear Data" || c.Kind == GuiCommandKind.TextField);
    }

    [Fact]
    public void Every_operation_has_a_button_bound_to_it_and_the_read_out_follows_the_frame_rate_texts()
    {
        using var boot = Boot(testers: true);
        var canvas = PMH_GameView.TestingCanvas!;
        Assert.True(canvas.ActiveInHierarchy);
        var ops = new[] { "LevelUp", "ClearData", "highMode", "OnlineLead", "printFirebaseValues", "HS_AddCoins", "addPlayerScore" }
            .Concat(Enumerable.Range(2, 6).Select(i => "addPlayerscore" + i)).ToArray();
        var bound = canvas.GetComponentsInChildren<Button>(true).SelectMany(b => b.OnClick).ToList();
        Assert.Equal(ops.OrderBy(o => o), bound.Select(b => b.Method).OrderBy(o => o));
        Assert.All(bound, b =>
        {
            Assert.Same(canvas, boot.World.Ui.ResolveTarget(canvas.GetComponent<RectTransform>()!, b.Target));
            Assert.NotNull(typeof(TestingScript).GetMethod(b.Method, Type.EmptyTypes));
        });

        // The run loop writes the frame rate each frame; the quality check writes its read-out now and then.
        PMH_GameView.pSpdParams = ": 57 : 1";
        boot.Frames(1);
        Assert.Equal(PMH_GameView.pFps + ": 57 : 1", boot.World.Ui.TextOf("TestingCanvas/FpsText"));
    }

    [Fact]
    public void Add_coins_twice_fills_the_wallet_stores_it_and_gives_200_lives()
    {
        using var boot = Boot(testers: true);
        var life = boot.Hero.pPMh_LifeCalc!;
        int lives = life.nCurLifeCount;
        Assert.True(boot.World.Ui.PressButton("TestingCanvas/HS_AddCoinsBtn"));
        boot.Frames(1);
        Assert.True(boot.World.Ui.PressButton("TestingCanvas/HS_AddCoinsBtn"));
        boot.Frames(1);
        var pref = PMH_Preference.getInstance();
        Assert.Equal((99999, 99999999), (PMH_Constants.nTotKeysCount, PMH_Constants.nTotNoOfCoins));
        Assert.Equal(99999, pref._Get(PMH_Constants.playerPref_TotKeyCount, 0));
        Assert.Equal(99999999, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal(lives + 200, life.nCurLifeCount);

        boot.Reboot();
        Assert.Equal((99999, 99999999), (PMH_Constants.nTotKeysCount, PMH_Constants.nTotNoOfCoins));
        Assert.Equal(lives + 200, boot.Hero.pPMh_LifeCalc!.nCurLifeCount);
    }

    [Theory]
    // racer, standing animation runs, mission type, score and next score after
    [InlineData(0, false, 6, 1040, 1040)]
    [InlineData(0, true, 6, 40, 1045)]
    [InlineData(3, false, 1, 41, 41)]
    [InlineData(6, true, 0, 40, 46)]
    public void A_racer_raise_goes_to_the_next_score_alone_while_its_standing_animation_runs(int racer, bool anim, int missionType, int score, int next)
    {
        using var boot = Boot(testers: true);
        boot.Hero.pMissionData!.nMissionType = missionType;
        var players = Enumerable.Range(0, 7).Select(i => new playerInfo { score = 40, nNextScore = 45, bChangeAnim = anim }).ToList();
        PMH_MP_NetworkManager.players = players;
        string op = racer == 0 ? "addPlayerScore" : "addPlayerscore" + (racer + 1);
        Assert.True(boot.World.Ui.PressButton("TestingCanvas/" + op + "Btn"));
        Assert.Equal((score, next), (players[racer].score, players[racer].nNextScore));
        Assert.All(players.Where((_, i) => i != racer), p => Assert.Equal((40, 45), (p.score, p.nNextScore)));
    }

    [Fact]
    public void A_raise_for_a_racer_the_room_does_not_have_changes_nothing()
    {
        using var boot = Boot(testers: true);
        PMH_MP_NetworkManager.players = new List<playerInfo> { new() { score = 3 } };
        Panel.addPlayerscore7();
        Assert.Equal(3, PMH_MP_NetworkManager.players[0].score);
    }

    [Fact]
    public void Level_up_adds_a_race_level_off_the_game_screen_and_hits_the_hero_in_a_chase()
    {
        using var boot = Boot(testers: true);
        Home(boot);
        var data = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        int level = data.nCurrLevel;
        Panel.LevelUp();
        Assert.Equal(level + 1, data.nCurrLevel);

        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        boot.Hero.PlayerObj!.nEnergyMeter = 0.9f;
        Panel.LevelUp();
        Assert.Equal(0.52f, boot.Hero.PlayerObj.nEnergyMeter);
        Assert.Equal(level + 1, data.nCurrLevel);

        boot.Hero.nGameMode = (int)GameModeType.GMT_Missions;
        Panel.LevelUp();
        Assert.True(boot.Hero.bMissionCompleted);
        Assert.Equal(level + 1, data.nCurrLevel);
    }

    [Fact]
    public void High_mode_applies_the_high_quality_mode_and_online_lead_ends_the_race_without_a_score()
    {
        using var boot = Boot(testers: true);
        var hero = boot.Hero;
        hero.n3dModelUsageMode = hero.n3dModelUsageMode_Prev = 2;
        Assert.True(boot.World.Ui.PressButton("TestingCanvas/highModeBtn"));
        Assert.Equal((0, 0), (hero.n3dModelUsageMode, hero.n3dModelUsageMode_Prev));
        Assert.Equal(PMH_Hero.QualityModeTable(0).FarClip, PMH_Hero.currCull);

        var data = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        int attempts = data.nMPAttempts;
        Assert.True(boot.World.Ui.PressButton("TestingCanvas/OnlineLeadBtn"));
        boot.Frames(3);
        Assert.Equal(attempts + 1, data.nMPAttempts);
        Assert.Equal(attempts + 1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_MPAttempts, 0));
    }

    [Fact]
    public void The_remote_values_print_one_line_each_in_order()
    {
        using var boot = Boot(testers: true);
        Log.Clear();
        Panel.printFirebaseValues();
        var lines = Log.Entries.Select(e => e.Message).Where(m => m.Contains(" = ")).ToList();
        Assert.Equal(38, lines.Count);
        Assert.Equal("back_method = " + PMH_GameView.FireBaseGetIntValue("back_method"), lines[0]);
        Assert.Equal("startupalert_alert_prob = " + PMH_GameView.FireBaseGetStringValue("startupalert_alert_prob"), lines[16]);
        Assert.StartsWith("mp_button = ", lines[20]);
        Assert.StartsWith("mission_difficulty = ", lines[36]);
        Assert.Equal("mp_freetrial = " + PMH_GameView.FireBaseGetIntValue("mp_freetrial"), lines[37]);
    }

    [Fact]
    public void Clear_data_wipes_the_saved_state_and_quits()
    {
        using var boot = Boot(testers: true);
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_TotCoins, 777);
        pref._SaveAll();
        Assert.True(boot.World.Ui.PressButton("TestingCanvas/ClearDataBtn"));
        Assert.False(pref._isKey_AlreadyPresent(PMH_Constants.playerPref_TotCoins));
        Assert.True(boot.World.App.QuitRequested);
    }

    [Fact]
    public void The_home_overlay_edits_the_race_level_with_whole_numbers_only_and_switches_the_ai()
    {
        using var boot = Boot(testers: true);
        Home(boot);
        var field = new Rect(X(75), Y(45), X(65), Y(24));
        var ai = new Rect(X(75), Y(105), X(100), Y(30));
        Assert.Contains(boot.World.Gui.Commands, c => c.Kind == GuiCommandKind.TextField && c.Rect == field && c.Text == "5");
        Assert.Contains(boot.World.Gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Rect == ai && c.Text == "AIMode : False");
        Assert.Contains(boot.World.Gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == "Clear Data"
            && c.Rect == new Rect(X(20), Y(160), X(65), Y(30)));

        boot.World.Gui.FeedClick(field.Centre);
        boot.Frames(1);
        // typed one key a frame, as a player types
        foreach (var (typed, level) in new[] { ("2", 52), ("x", 52), ("-", 52), ("0", 520), (" ", 520) })
        {
            boot.World.Input.FeedText(typed);
            boot.Frames(1);
            Assert.Equal(level, PMH_GameView.nLevelnum);
        }
        // The ignored key shows for the frame it is typed in, then the field shows the level again.
        boot.Frames(1);
        Assert.Contains(boot.World.Gui.Commands, c => c.Kind == GuiCommandKind.TextField && c.Text == "520");

        boot.World.Gui.FeedClick(ai.Centre);
        boot.Frames(1);
        Assert.True(boot.Hero.bAIMode);
        boot.Frames(1);
        Assert.Contains(boot.World.Gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == "AIMode : True");
    }

    [Theory]
    [InlineData("12", 5, 12)]
    [InlineData("-1", 5, -1)]
    [InlineData("", 5, 5)]
    [InlineData("7a", 5, 5)]
    [InlineData("3.5", 5, 5)]
    [InlineData("99999999999", 5, 5)]
    [InlineData(null, 8, 8)]
    public void The_level_field_takes_whole_numbers_and_ignores_the_rest(string? typed, int current, int expected) =>
        Assert.Equal(expected, PMH_GameView.LevelFieldValue(typed, current));

    [Fact]
    public void The_game_screen_overlay_offers_six_race_triggers_that_raise_a_racer_by_1000_in_a_chase()
    {
        using var boot = Boot(testers: true);
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var players = Enumerable.Range(0, 6).Select(_ => new playerInfo()).ToList();
        PMH_MP_NetworkManager.players = players;
        boot.Frames(1);
        var triggers = boot.World.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button && c.Text == "GameFinish").Select(c => c.Rect).ToList();
        Assert.Equal(Enumerable.Range(0, 6).Select(k => new Rect(X(50 + 50 * k), Y(45), X(30), Y(36))), triggers);

        boot.World.Gui.FeedClick(triggers[2].Centre);
        boot.Frames(1);
        Assert.Equal(new[] { 0, 0, 1000, 0, 0, 0 }, players.Select(p => p.score));
        boot.Hero.nGameMode = (int)GameModeType.GMT_Missions;
        boot.World.Gui.FeedClick(triggers[5].Centre);
        boot.Frames(1);
        Assert.Equal(new[] { 0, 0, 1000, 0, 0, 1 }, players.Select(p => p.score));
    }

    [Fact]
    public void The_sprite_check_runs_the_eight_frames_of_the_sheet_at_16_a_second()
    {
        using var boot = Boot(testers: true);
        var sprite = Assert.Single(boot.World.FindComponents<spriteTesting>(includeInactive: false));
        boot.Frames(1);
        var sheet = sprite.pPmh_Textures!.GetTexture(spriteTesting.goblin)!;
        Assert.Equal((2048, 256), (sheet.Width, sheet.Height));
        var target = new Rect(X(10), Y(240), X(256), Y(256));
        var seen = new List<int>();
        for (int i = 0; i < 45; i++)
        {
            boot.Frames(1);
            seen.Add(sprite.framenumber);
            var drawn = Assert.Single(boot.World.Gui.Commands, c => c.Texture == sheet);
            Assert.Equal(target, drawn.Rect);
            Assert.Equal(new Rect(sprite.framenumber / 8f, 0, 0.125f, 1), drawn.Uv);
        }
        // 16 frames a second: one sheet frame lasts about four game frames of a sixtieth, and all eight come round.
        Assert.Equal(Enumerable.Range(0, 8), seen.Distinct().OrderBy(f => f));
        Assert.InRange(seen.TakeWhile(f => f < 7).Count(), 23, 25);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("rameTime: ", StringComparison.Ordinal) && e.Message.Contains(" cropwid: 0.125"));
    }

    [Theory]
    // the level checked, the stars it had before
    [InlineData(3, 0)]
    [InlineData(1, 2)]
    [InlineData(12, -1)]
    public void Map_point_checking_gives_the_level_three_stars_and_leaves_the_map_for_home(int level, int before)
    {
        using var boot = Boot(testers: true);
        boot.Frames(2);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(3);
        var map = PMH_GameView.pMapObj!;
        if (before != 0) map.insertLevelStarData(level, before);
        Assert.NotEmpty(map.gameobject_Btn);

        PMH_GameView.inst!.MapPointChecking(level);
        boot.Frames(2);

        Assert.Equal(3, map.getLevelStarDetails(level));
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.Empty(map.gameobject_Btn);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
    }

    [Fact]
    public void Map_point_checking_during_a_map_button_animation_stores_the_stars_and_stays_on_the_map()
    {
        using var boot = Boot(testers: true);
        boot.Frames(2);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(3);
        PMH_GameView.bMapButtonAnim = true;

        PMH_GameView.inst!.MapPointChecking(5);
        boot.Frames(1);

        Assert.Equal(3, PMH_GameView.pMapObj!.getLevelStarDetails(5));
        Assert.Equal((int)ScreenModes.Screen_MapScreen, PMH_GameView.nScreenMode);
    }
}
#endif
