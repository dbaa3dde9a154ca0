/*
 * Checks start-up as a whole: the finished object graph, the order of its steps, the saved and
 * remote defaults, the sizes taken from the screen, the canvases, and how it stops when a needed
 * template is broken. Most tests boot through GameBoot and then read the class-wide fields, the
 * step trace in PMH_Hero.StartUpTrace and the report lines. The failure tests change a temporary
 * copy of the resources, and one of them builds its World by hand to choose how handler errors are
 * treated. Class-wide state is shared, so it is reset before each test.
 */
using System.Text.Json.Nodes;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class StartUpTests
{
    public StartUpTests() => GameStatics.ResetAll();

    [Fact]
    public void A_fresh_install_ends_start_up_in_screen_mode_none_with_a_complete_object_graph()
    {
        using var boot = new GameBoot();

        // The current mode is 20 and both remembered earlier modes are still 0, so no other screen
        // was passed through on the way.
        Assert.Equal((20, 0, 0), (PMH_GameView.nScreenMode, PMH_GameView.nPrevScreenMode, PMH_GameView.nBeforePrevScreenMode));
        Assert.Contains(("screen", "Screen_None"), boot.Report);
        Assert.Same(PMH_GameView.inst, boot.World.FindWithTag("Player")!.GetComponent<PMH_GameView>());
        Assert.Same(boot.Hero, boot.World.FindWithTag("Player")!.GetComponent<PMH_Hero>());
        Assert.NotNull(PMH_GameView.pMultiplayerManager);
        Assert.NotNull(PMH_GameView.pAds);
        Assert.NotNull(PMH_GameView.pMapObj);
        Assert.NotNull(PMH_GameView.pLeaderBoard);
        Assert.NotNull(PMH_GameView.pRateit);
        Assert.Same(boot.World.Find("Wheel")!.GetComponent<PMH_LuckyWheel>(), PMH_GameView.pLuckyWheel);
        Assert.Same(boot.World.Find("Terrian"), PMH_GameView.terrianObj);
        Assert.True(boot.Hero._MainCam!.ActiveSelf);
        Assert.False(boot.Hero._LuckywheelCam!.ActiveSelf);
        Assert.Same(boot.World.Find("AI_Shadow"), boot.Hero.AI_Player_Shadow);
        Assert.Equal("", PMH_GameView.strNickName);
        Assert.Equal(0, boot.World.HandlerErrors);
        // A failed step leaves its name followed by " failed" in the trace, so a step that broke
        // without a handler error is still caught here.
        Assert.DoesNotContain(PMH_Hero.StartUpTrace, line => line.EndsWith(" failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_runs_its_steps_in_order_with_the_controller_made_inside_the_character_step()
    {
        using var boot = new GameBoot();
        var trace = PMH_Hero.StartUpTrace;

        // A step is entered in the trace when it begins. That is why "characters" stands before
        // the controller's steps although they run inside it, and why "hero: character carousel"
        // comes after "controller: end". Moving a step in the game means moving it here too.
        string[] order =
        {
            "hero: first handler", "random and coin textures", "street network", "object table", "lives counter",
            "level stores", "street objects", "predefined levels", "language", "field of view",
            "lucky-wheel camera and curves", "object pools", "music sources", "characters",
            "hero: attach controller", "controller: begin", "controller: multiplayer manager",
            "controller: remote configuration", "controller: advertisements", "controller: screen mode none",
            "controller: map model", "controller: rate prompt", "controller: lucky wheel", "controller: end",
            "hero: character carousel", "robber data and zones", "saved values", "shop items", "sounds",
            "free spin", "input set-up", "music", "flags",
        };
        var positions = order.Select(step => trace.IndexOf(step)).ToArray();
        // IndexOf gives -1 for an absent step. This is checked first, because a -1 in the
        // comparison below would be reported as a wrong order and not as a missing step.
        for (int i = 0; i < order.Length; i++) Assert.True(positions[i] >= 0, $"'{order[i]}' is missing from the trace");
        // Only the relative order counts, so the trace may hold further entries between the listed
        // ones.
        for (int i = 1; i < order.Length; i++)
            Assert.True(positions[i] > positions[i - 1], $"'{order[i]}' ran before '{order[i - 1]}'");
    }

    [Fact]
    public void A_fresh_install_creates_the_reward_video_and_more_games_keys_with_their_defaults()
    {
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();

        // The fallback of -1 differs from the default of 0, so the check fails if start-up did not
        // create the key.
        Assert.Equal(0, pref._Get(PMH_Constants.playerPref_RewardedVideoLastShow, -1));
        Assert.Equal(0, pref._Get(PMH_Constants.playerPref_RewardedVideoLastShow_Shop, -1));
        Assert.Equal(PMH_Constants.REWARD_VIDEO_TOTAL_TIME, pref._Get(PMH_Constants.playerPref_rewardedTimeInterVal, -1));
        // The saved time is a float, so the expected seconds are cast the same way to round alike.
        Assert.Equal((float)PMH_GameView.currentTimeSecs(), pref._Get(PMH_Constants.playerPref_MoregamesLastShow, -1f));
        Assert.Equal(PMH_Constants.REWARD_VIDEO_TOTAL_TIME, PMH_GameView.dRewardedVideoLastShowTimeIntervelMin);
    }

    [Fact]
    public void A_failing_remote_configuration_still_leaves_every_later_object_and_the_start_values_of_what_it_did_not_apply()
    {
        // The hook throws at the key "chase_factor", which breaks the remote configuration
        // partway. It is set through beforeScene because the configuration runs during start-up,
        // too early for code placed after the boot.
        using var boot = new GameBoot(beforeScene: _ =>
            PMH_GameView.RemoteKeyAddedTestHook = key => { if (key == "chase_factor") throw new InvalidOperationException("remote table broken"); });

        Assert.NotNull(PMH_GameView.pAds);
        Assert.NotNull(PMH_GameView.pMapObj);
        Assert.NotNull(PMH_GameView.pLeaderBoard);
        Assert.NotNull(PMH_GameView.pRateit);
        Assert.NotNull(PMH_GameView.pLuckyWheel);
        Assert.Equal(20, PMH_GameView.nScreenMode);
        // The flag stays false because the configuration did not finish, and the mode odds below
        // keep their start value.
        Assert.False(PMH_GameView.firebaseFetched);
        Assert.Equal("17~22~8~7~5~7~21~13", PMH_GameView.sMp_ModeProbData);
        // The error is caught and logged inside start-up, so it shows in the log but does not
        // count as a handler error.
        Assert.True(Log.Contains("remote table broken"));
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    [Fact]
    public void A_complete_start_up_puts_the_remote_defaults_in_force()
    {
        using var boot = new GameBoot();

        Assert.True(PMH_GameView.firebaseFetched);
        // Compared with the start value in the failing case, the fifth number goes from 5 to 8 and
        // the seventh from 21 to 18. Both lists add up to 100, and the difference shows that the
        // remote defaults were really applied.
        Assert.Equal("17~22~8~7~8~7~18~13", PMH_GameView.sMp_ModeProbData);
        Assert.Equal((32, 50, 1, 3), (PMH_Hero.fps_low, PMH_Hero.fps_medium, PMH_GameView.nMp_ButtonState, PMH_GameView.nMP_FreeTrialcount));
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9, 11, 12, 17, 14 }, PMH_Constants.Wanted_Throw_Count);
        Assert.Equal(PMH_GameView.InstallLink, PMH_GameView.smsShareUrl);
    }

    /// <summary>
    /// The same sizes in aspect terms: 1080 by 1920 is 0.5625 and 480 by 800 is 0.6, both giving 80
    /// degrees; 900 by 1200 is 0.75 and gives 76; 540 by 1080 is 0.5 and gives 92.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 80f, 38)]
    [InlineData(900, 1200, 76f, 22)]
    [InlineData(480, 800, 80f, 10)]
    [InlineData(540, 1080, 92f, 16)]
    public void The_screen_sets_the_field_of_view_and_the_swipe_threshold(int width, int height, float fov, int swipe)
    {
        using var boot = new GameBoot(width, height);

        Assert.Equal(fov, boot.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(swipe, PMH_Hero.nPixelFrTouchCalc);
        Assert.Equal((float)width, boot.Hero.PlayerObj!.fDeviceWidth);
    }

    /// <summary>
    /// Tall screens up to at least 0.55 get 92 degrees, and a band around 0.75 gets 76. The cases
    /// on either side, 0.7 and 0.8, get 80, as does a landscape 1.6. The 92 band ends before
    /// 0.5625, which the test above expects at 80.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 92f)]
    [InlineData(0.5f, 92f)]
    [InlineData(0.7f, 80f)]
    [InlineData(0.75f, 76f)]
    [InlineData(0.8f, 80f)]
    [InlineData(1.6f, 80f)]
    public void The_field_of_view_follows_the_aspect_bands(float aspect, float fov) =>
        Assert.Equal(fov, PMH_Hero.FieldOfViewForAspect(aspect));

    /// <summary>
    /// One pixel of height takes the threshold from 5 to 0 at 319 by 480, because whole-number
    /// division drops the remainder. Changing the order of the divisions, or using fractions, would
    /// move these results.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 38)]
    [InlineData(480, 800, 10)]
    [InlineData(319, 480, 5)]
    [InlineData(319, 479, 0)]
    public void The_swipe_threshold_uses_whole_number_divisions_in_order(int width, int height, int pixels) =>
        Assert.Equal(pixels, PMH_Hero.SwipeThresholdPixels(width, height));

    [Fact]
    public void A_saved_nick_name_comes_back_with_its_flag_and_without_it_through_the_pop_up_and_never_without_its_key()
    {
        // The flag and the name live in two stores, the preferences and the settings, and this
        // test sets them apart from each other over three starts. With both present the name comes
        // back directly.
        string data = GameBoot.PrepareData((pref, settings) =>
        {
            pref._Set(PMH_GameView.kNickNameAvailable, 1);
            settings.SetString(PMH_GameView.kGetNickName, "Runner7");
        });
        using (var boot = new GameBoot(dataPath: data))
        {
            Assert.Equal("Runner7", PMH_GameView.strNickName);
            // "Guest" never sets the flag: the nick-name pop-up takes the stored name when it is made.
            PMH_Preference.getInstance()._Set(PMH_GameView.kNickNameAvailable, 0);
            boot.World.Settings.SetString(PMH_GameView.kGetNickName, "Guest");
            // The settings are saved before the reboot, so that the next start finds the change.
            boot.World.Settings.Save();
            boot.Reboot();
            Assert.Equal("Guest", PMH_GameView.strNickName);
            // The flag alone restores nothing.
            PMH_Preference.getInstance()._Set(PMH_GameView.kNickNameAvailable, 1);
            // The flag says a name exists but the key is gone, so the name must end up empty and
            // not as an old value left in memory.
            boot.World.Settings.DeleteKey(PMH_GameView.kGetNickName);
            boot.World.Settings.Save();
            boot.Reboot();
            Assert.Equal("", PMH_GameView.strNickName);
        }
    }

    [Fact]
    public void Start_up_plays_no_screen_and_keeps_running_frames_without_handler_errors()
    {
        using var boot = new GameBoot();
        // Two seconds of frames run after start-up, so errors that only appear in per-frame work
        // are counted as well. The mode and the free spin must not drift in that time.
        boot.World.RunFor(2f);

        Assert.Equal(0, boot.World.HandlerErrors);
        Assert.Equal(20, PMH_GameView.nScreenMode);
        Assert.Equal(60, boot.World.Clock.TargetFrameRate);
        Assert.Equal(1, boot.Hero.nLuckyWheel_SpinCount);
    }

    // ---- the screen canvases at start-up -------------------------------------------------------------

    [Fact]
    public void Start_up_makes_the_40_screen_canvases_all_off_with_the_eleven_in_run_ones_registered_in_order()
    {
        using var boot = new GameBoot();
        // The race manager's connection-lost alert lies with the screens' templates but is the race manager's.
        var templates = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Canvas"), "*.json")
            .Where(f => Path.GetFileNameWithoutExtension(f) != "MultiPlayerConnectionLost").ToArray();
        // The wheel's canvas is scene content of its own, not a screen canvas; the race manager makes its five itself.
        var mp = PMH_GameView.pMultiplayerManager!;
        // An entry can be null when its template is missing. That does no harm below, since the
        // array is only used to exclude canvases.
        var race = new[] { mp.MP_Leaderboard_canvas, mp.MP_Game_canvas, mp.MP_GameOver_canvas, mp.MP_ExitAlert_canvas, mp.MP_ConnectionLost_canvas };
        // Taking the coin overlay, the race canvases and the wheel's canvas out of the root
        // canvases leaves those of the screens, one for each template file.
        var canvases = boot.World.Roots.Where(r => r.GetComponent<Canvas>() != null && r != PMH_GameView.MP_coinParent
            && !race.Contains(r) && r != PMH_LuckyWheel.LuckyWheelCanvas).ToList();

        Assert.Equal(40, templates.Length);
        Assert.Equal(templates.Length, canvases.Count);
        // A name occurring twice would mean that a template was made twice, which the count alone
        // could hide if another were missing.
        Assert.Equal(canvases.Count, canvases.Select(c => c.Name).Distinct().Count());
        Assert.All(canvases, c => Assert.False(c.ActiveSelf, c.Name + " is on"));
        // The coin overlay is empty; nothing of the screens shows before the intro ends.
        Assert.Equal(new[] { PMH_GameView.MP_coinParent }, boot.World.Ui.VisibleCanvases().Where(c => c.IsRoot).Select(c => c.Object));

        // FPSCanvas is left out because the list holds no entry for it; the other names must match
        // the list one for one.
        var expected = Enum.GetValues<CanvasName>().Where(n => n != CanvasName.FPSCanvas).ToArray();
        Assert.Equal(expected.Length, CanvasManager.canvasList!.Count);
        // Enum.GetValues sorts by value, so this array has to follow the order of the CanvasName
        // values. A new or moved name needs its canvas at the same place here.
        Assert.Equal(new SceneObject?[]
            {
                PMH_GameView.GameCanvas, PMH_GameView.inst!.CountDownCanvas, PMH_GameView.Msn_SingleCollection, PMH_GameView.Msn_DoubleCollection,
                PMH_GameView.Msn_TripleCollection, PMH_GameView.BBCanvas, PMH_GameView.ChallengeMsnCanvas, PMH_GameView.WordFindingCanvas,
                PMH_GameView.SplPowerShowingCanvas, PMH_GameView.PauseButtonCanvas, PMH_GameView.HandTapCanvas,
            },
            expected.Select(n => CanvasManager.getCanvas(n)));
        // The registered canvases must be the very objects in the scene, not second copies made
        // for the list.
        Assert.All(CanvasManager.canvasList, c => Assert.Contains(c, canvases));
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    /// <summary>
    /// A missing race canvas is tolerated, unlike a missing screen canvas, which stops start-up in
    /// a later test. The check asks the resources whether each template exists, so it holds
    /// whichever of the five are shipped.
    /// </summary>
    [Fact]
    public void Each_missing_race_canvas_template_is_a_warning_and_start_up_completes()
    {
        using var boot = new GameBoot();
        var mp = PMH_GameView.pMultiplayerManager!;

        foreach (var (template, canvas) in new[]
                 {
                     ("Canvas/Multiplayer/MP_Canvas", mp.MP_Leaderboard_canvas), ("Canvas/Multiplayer/MP_Game_Canvas", mp.MP_Game_canvas),
                     ("Canvas/Multiplayer/MP_Gameover_Canvas", mp.MP_GameOver_canvas), ("Canvas/Multiplayer/MP_ExitAlert", mp.MP_ExitAlert_canvas),
                     ("Canvas/MultiPlayerConnectionLost", mp.MP_ConnectionLost_canvas),
                 })
        {
            Assert.Equal(boot.World.Resources.Exists(template), canvas != null);
            // Exactly one warning is expected for each missing template. The quotes around the
            // name make the match cover the whole path and not a part of a longer one.
            if (canvas == null)
                Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains('"' + template + '"', StringComparison.Ordinal));
        }
        Assert.Contains(("startup", "done"), boot.Report);
        Assert.Null(PMH_Hero.StartUpFailure);
    }

    /// <summary>
    /// The first value says what is broken, the whole template file or one child inside it; the
    /// second says whether handler errors are thrown. Each breakage is run in both ways.
    /// </summary>
    public static TheoryData<string, bool> CanvasBreakages => new()
    {
        { "template", false },
        { "template", true },
        { "child", false },
        { "child", true },
    };

    /// <summary>
    /// A missing screen canvas stops start-up with a message naming it, in the log and in the
    /// host's lines, whether handler errors are logged (as the host runs) or thrown (as tests run).
    /// </summary>
    [Theory]
    [MemberData(nameof(CanvasBreakages))]
    public void A_missing_canvas_template_or_bound_child_stops_start_up_with_a_message_naming_it(string breakage, bool throwHandlerErrors)
    {
        // One case deletes the template file, the other keeps it but removes a child that the code
        // binds to. Both work on a copy, so the shipped resources stay whole for other tests.
        string root = CopyOfResources(breakage == "template"
            ? canvas => File.Delete(Path.Combine(canvas, "SaveMeAlertCanvas.json"))
            : canvas => RemoveChild(Path.Combine(canvas, "BringBackCanvas.json"), "BB_MapDock"));
        // For a missing child the message must name both the template and the child, since the
        // child's name alone would not tell which file to mend.
        string[] names = breakage == "template" ? new[] { "\"Canvas/SaveMeAlertCanvas\"" } : new[] { "\"Canvas/BringBackCanvas\"", "\"BB_MapDock\"" };
        var report = new List<(string kind, string text)>();
        string data = Path.Combine(Path.GetTempPath(), "sc-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            Log.Reset();
            UtcClock.Fix(GameBoot.Now);
            // The sink is set before the scene loads, so no line of start-up is lost.
            HostReport.Sink = (kind, text) => report.Add((kind, text));
            var world = new World(new WorldOptions
            {
                PersistentDataPath = data,
                ResourcesRoot = root,
                PackagedAssetsRoot = Path.Combine(AppContext.BaseDirectory, "Packaged"),
                ThrowHandlerErrors = throwHandlerErrors,
            });
            world.LoadScene("Game");
            // The errors are counted after a single frame and compared again after another second,
            // which shows whether the stopped game goes on failing.
            world.Step(1f / 60f);
            int errorsAfterStartUp = world.HandlerErrors;
            world.RunFor(1f);

            // The failure is reported exactly once, even though more frames have run since.
            var failure = Assert.Single(report, r => r.kind == "startup" && r.text.StartsWith("failed: ", StringComparison.Ordinal));
            Assert.All(names, n => Assert.Contains(n, failure.text));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && names.All(n => e.Message.Contains(n, StringComparison.Ordinal)));
            Assert.DoesNotContain(("startup", "done"), report);
            Assert.DoesNotContain(("startup", "controller ready"), report);
            Assert.DoesNotContain(report, r => r.kind == "screen");
            // Nothing after the step that made the controller ran, and no frame runs on the half-made game.
            var trace = PMH_Hero.StartUpTrace;
            // The controller is made inside the "characters" step, so that step carries the
            // failure. Later hero steps and the later controller steps must both be absent from
            // the trace.
            Assert.Contains("characters failed", trace);
            Assert.DoesNotContain("saved values", trace);
            Assert.DoesNotContain("controller: remote configuration", trace);
            // A disabled component gets no more frame calls, which keeps the half-built hero from
            // running.
            Assert.False(world.FindWithTag("Player")!.GetComponent<PMH_Hero>()!.Enabled);
            // In logging mode the failure counts as one handler error. In throwing mode the count
            // stays 0, and as this block has no catch, the calls above must also return normally.
            Assert.Equal(throwHandlerErrors ? 0 : 1, errorsAfterStartUp);
            Assert.Equal(errorsAfterStartUp, world.HandlerErrors);
        }
        finally
        {
            // The world, the report sink, the clock and the class-wide state are shared by later
            // tests, so they are put back even when a check above fails.
            World.Reset();
            HostReport.Reset();
            UtcClock.Reset();
            GameStatics.ResetAll();
            // The folders go last, after the world is reset. A folder that cannot be deleted
            // because of an IOException is left in the temporary directory and does not fail the
            // test.
            foreach (var folder in new[] { root, data })
                try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_host_shows_why_start_up_stopped()
    {
        // A private copy of the shipped resources, with one template taken away.
        using var resources = new ResourceCopy();
        File.Delete(Path.Combine(resources.Root, "Canvas", "MapScreenCanvas.json"));
        var output = new StringWriter();
        // The whole host runs here with real options, so the exit code and the printed lines are
        // checked as a user would meet them.
        Assert.Equal(ExitCodes.StartUpFailed, new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "1", "--log", "--resources", resources.Root }), output).Run());
        // Trimming also removes a carriage return, so the exact comparisons below hold with either
        // kind of line ending.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        const string reason = "Canvas template \"Canvas/MapScreenCanvas\" is missing";
        // The time is that of the first frame: 1/60 of a second is 0.01667, printed as 0.017.
        Assert.Contains("0.017 startup failed: " + reason, lines);
        Assert.Contains(lines, l => l.StartsWith("0.017 log error: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith(" startup done", StringComparison.Ordinal) || l.Contains(" screen ", StringComparison.Ordinal));
        // The closing line sums up the run, and the failed start-up is its one handler error.
        Assert.Contains("handler errors 1", lines[^1]);
    }

    /// <summary>A copy of the shipped resources, its canvas folder changed by the caller.</summary>
    static string CopyOfResources(Action<string> changeCanvases)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "Resources");
        // The random part of the name keeps runs from meeting in the same folder. The caller owns
        // the folder and has to delete it.
        string root = Path.Combine(Path.GetTempPath(), "sc-res-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(source, file));
            // The copy keeps the folder tree, and a nested file's folder may not exist yet.
            // Creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The change comes after the copying; a template deleted earlier would simply be copied
        // back.
        changeCanvases(Path.Combine(root, "Canvas"));
        return root;
    }

    /// <summary>
    /// Takes one named node, with all below it, out of a template and writes the file back. The
    /// search goes depth first and stops at the first match.
    /// </summary>
    static void RemoveChild(string templateFile, string child)
    {
        var root = JsonNode.Parse(File.ReadAllText(templateFile))!.AsObject();
        // If the child is not found the test fails here, so a renamed child cannot leave the
        // template whole and make the later checks misleading.
        Assert.True(Remove(root), $"{templateFile} has no \"{child}\"");
        File.WriteAllText(templateFile, root.ToJsonString());

        bool Remove(JsonObject node)
        {
            // A node without a children array is a leaf and ends this branch of the search.
            if (node["children"] is not JsonArray children) return false;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i]!.AsObject();
                if ((string?)c["name"] == child)
                {
                    // Removing an item shifts those after it, but the method returns at once, so
                    // the loop never goes on over the changed list. The tree is changed in place,
                    // which is why the root can be written out afterwards.
                    children.RemoveAt(i);
                    return true;
                }
                if (Remove(c)) return true;
            }
            return false;
        }
    }
}
