/*
 * Drives PMH_GameView.setScreenMode with numbered modes in a freshly booted game and checks what a
 * switch leaves behind: mode history, terrain, frame rate, ad requests, canvases, music, saved
 * settings and resets. Most tests boot a GameBoot, set state on the hero or controller, walk a
 * path of modes and then read static fields or the world. Those statics outlive a test, so the
 * constructor resets them before each case. The last test runs the whole Host on a copied scene
 * instead, where ScreenModeOnTap makes the switches from scripted taps, and reads the printed
 * output.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>Switches the screen mode on each tap, through the list it is given; the host test's stand-in for the screens' buttons.</summary>
public sealed class ScreenModeOnTap : Behaviour
{
    /// <summary>
    /// The host test fills this from the "modes" array of its scene object. Left empty, taps do
    /// nothing.
    /// </summary>
    public int[] Modes = Array.Empty<int>();
    /// <summary>
    /// Index of the mode the next tap switches to. It only grows, so an entry is used once and taps
    /// after the last one are ignored.
    /// </summary>
    int next;

    protected override void OnFrame()
    {
        if (next < Modes.Length && World.Input.GetMouseButtonDown(0)) PMH_GameView.setScreenMode(Modes[next++]);
    }
}

[Collection("Game")]
public class ScreenModeTests
{
    public ScreenModeTests()
    {
        // xunit builds a new instance for each test case, so this runs before every one of them.
        // Without it the modes, flags and alerts set by one test would still be there in the next.
        GameStatics.ResetAll();
        // The host test's scene names this component only by text, so the type has to be known
        // before that scene is loaded.
        ComponentTypes.Register(typeof(ScreenModeOnTap));
    }

    const float Frame = 1f / 60f;

    /// <summary>The root canvases a player sees, without the empty coin overlay the controller keeps up.</summary>
    static List<string> Seen(GameBoot boot) =>
        boot.World.Ui.VisibleCanvases().Where(c => c.IsRoot && c.Object.Name != "parentCanvas")
            .Select(c => c.Object.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Counts plain interstitials only. Booting already records a request of the kind
    /// StartupInterstitial, which must not be taken for one caused by a switch. Needs a booted
    /// game, since pAds is read without a null check.
    /// </summary>
    static int Interstitials() => PMH_GameView.pAds!.Requests.Count(r => r.Kind == AdRequestKind.Interstitial);

    // ---- history -----------------------------------------------------------------------------------

    [Fact]
    public void Each_switch_shifts_the_two_previous_modes_along_also_for_the_current_mode()
    {
        using var boot = new GameBoot();
        // Booting leaves mode 20 current with 0 before it, hence the 20 and 0 of the first row. On
        // each switch the current mode moves to prev and prev moves to beforePrev: from (0, 20,
        // 0), mode 6 gives (6, 0, 20), and mode 6 again gives (6, 6, 0), because a repeated mode
        // is pushed along like any other.
        var expected = new (int mode, int prev, int beforePrev)[] { (0, 20, 0), (6, 0, 20), (6, 6, 0), (9, 6, 6), (7, 9, 6) };

        foreach (var (mode, prev, beforePrev) in expected)
        {
            PMH_GameView.setScreenMode(mode);
            Assert.Equal((mode, prev, beforePrev), (PMH_GameView.nScreenMode, PMH_GameView.nPrevScreenMode, PMH_GameView.nBeforePrevScreenMode));
        }
        // The leading Screen_None is reported by the boot itself. The purchase screen stands twice
        // because a switch to the mode already showing is reported too.
        Assert.Equal(new[] { "Screen_None", "Screen_HomeScreen", "Screen_PurchaseScreen", "Screen_PurchaseScreen", "Screen_MapScreen", "Screen_MissionInfoScreen" },
            boot.Report.Where(r => r.kind == "screen").Select(r => r.text));
    }

    // ---- terrain and frame rate ----------------------------------------------------------------------

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(10, false)]
    [InlineData(12, false)]
    [InlineData(22, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    [InlineData(20, true)]
    [InlineData(23, true)]
    [InlineData(24, true)]
    public void The_terrain_is_hidden_only_on_the_result_shop_menu_and_daily_challenge_screens(int mode, bool visible)
    {
        using var boot = new GameBoot();
        var terrain = boot.World.Find("Terrian")!;
        // Start from the other state, so the switch has to change it.
        terrain.SetActive(!visible);

        PMH_GameView.setScreenMode(mode);

        Assert.Equal(visible, terrain.ActiveSelf);
    }

    /// <summary>
    /// The hero's own target is set to 30 below, so a 60 shows that the mode chose the rate. Modes
    /// 1, 9, 20 and 21 do so, and the rows for 1 and 9 with b30FpsMode on show that flag bringing
    /// the rate back to 30. Modes 0, 2, 5 and 6 take the hero's number.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 60)]
    [InlineData(9, false, false, 60)]
    [InlineData(20, false, false, 60)]
    [InlineData(21, false, false, 60)]
    [InlineData(5, false, false, 30)]
    [InlineData(6, false, false, 30)]
    [InlineData(2, false, false, 30)]
    [InlineData(1, true, false, 30)]
    [InlineData(9, true, false, 30)]
    [InlineData(0, false, false, 30)]
    // The home screen's first visit resets the hero's target to 60 before the rate is chosen.
    [InlineData(0, false, true, 60)]
    public void The_target_frame_rate_is_60_in_runs_the_map_and_transitions_and_the_heros_elsewhere(int mode, bool thirtyFpsMode, bool firstHomeVisit, int rate)
    {
        using var boot = new GameBoot();
        boot.Hero.nTargetFrameRate = 30;
        boot.Hero.b30FpsMode = thirtyFpsMode;
        boot.Hero.bFpsBased3dModelUsage_FirstTime = firstHomeVisit;

        PMH_GameView.setScreenMode(mode);

        Assert.Equal(rate, boot.World.Clock.TargetFrameRate);
    }

    // ---- advertisements --------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 301, true)]
    [InlineData(5, 301, true)]
    [InlineData(10, 301, true)]
    [InlineData(9, 301, true)]
    [InlineData(12, 301, true)]
    [InlineData(0, 299, false)]
    [InlineData(5, 120, false)]
    [InlineData(9, 299, false)]
    [InlineData(12, 10, false)]
    [InlineData(1, 301, false)]
    [InlineData(6, 301, false)]
    [InlineData(22, 301, false)]
    public void An_interstitial_comes_on_home_result_map_and_menu_screens_once_300_seconds_have_passed_since_the_install(
        int mode, int secondsSinceInstall, bool shown)
    {
        using var boot = new GameBoot();
        // A fresh boot counts as installed at GameBoot.Now, so moving the clock by n seconds makes
        // the install n seconds old. The rows with 299 and 301 lie on either side of the limit,
        // and modes 1, 6 and 22 ask for nothing even at 301.
        UtcClock.Fix(GameBoot.Now.AddSeconds(secondsSinceInstall));

        PMH_GameView.setScreenMode(mode);

        Assert.Equal(shown ? 1 : 0, Interstitials());
    }

    [Fact]
    public void The_ad_layer_keeps_a_record_of_what_was_asked_of_it()
    {
        using var boot = new GameBoot();
        UtcClock.Fix(GameBoot.Now.AddSeconds(400));
        var ads = PMH_GameView.pAds!;
        // The boot has already asked for one advertisement, which is why the check further down
        // skips the first entry.
        Assert.Equal(new[] { AdRequestKind.StartupInterstitial }, ads.Requests.Select(r => r.Kind));

        // Moves the frame count on, so the frame stored with the next request cannot be mistaken
        // for that of the boot.
        boot.World.Step(Frame);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);

        // Two switches were made but only the result screen asks, so exactly one new entry may be
        // there. No frame is stepped after the switches, so the current frame count is still the
        // one at which the request was recorded.
        var asked = Assert.Single(ads.Requests.Skip(1));
        Assert.Equal(AdRequestKind.Interstitial, asked.Kind);
        Assert.Equal(boot.World.Clock.FrameCount, asked.Frame);
    }

    /// <summary>
    /// Each alert is paired with a mode it holds back and one it does not: the rate prompt stops
    /// mode 0 but not 9, the update alert stops mode 5 but not 12. Removed ads stop both modes
    /// tried.
    /// </summary>
    [Theory]
    [InlineData("rate prompt", 0, false)]
    [InlineData("rate prompt", 9, true)]
    [InlineData("update alert", 5, false)]
    [InlineData("update alert", 12, true)]
    [InlineData("ads removed", 0, false)]
    [InlineData("ads removed", 9, false)]
    public void Alerts_hold_the_interstitial_of_home_and_results_and_removed_ads_hold_every_one(string blocker, int mode, bool shown)
    {
        using var boot = new GameBoot();
        // 400 seconds is past the 300 second limit, so a missing interstitial can only be due to
        // the blocker.
        UtcClock.Fix(GameBoot.Now.AddSeconds(400));
        switch (blocker)
        {
            case "rate prompt": PMH_GameView.pRateit!.bShowRateItAlert = true; break;
            case "update alert": PMH_GameView.bGameUpdateAlert = true; break;
            case "ads removed": boot.Hero.bRemoveAds = true; break;
        }

        PMH_GameView.setScreenMode(mode);

        Assert.Equal(shown ? 1 : 0, Interstitials());
    }

    // ---- the canvases each mode shows ----------------------------------------------------------------

    public sealed record ModeCase(string Name, int[] Path, string[] Seen)
    {
        /// <summary>
        /// The defaults describe a chase outside a race: game mode 0 and mission type -1. Mission
        /// cases set GameMode to 1. Path is walked mode by mode, and Seen lists what is visible
        /// after its last mode.
        /// </summary>
        public int GameMode { get; init; }
        public int MissionId { get; init; }
        public int MissionType { get; init; } = -1;
        public bool Race { get; init; }
        /// <summary>
        /// Prints the short case name instead of a record's full list of properties, so a failing
        /// case can be told from the others.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Canvas names shared by several cases below. A chase run shows all three together.
    /// </summary>
    const string Hud = "ChaseGameCanvas", PauseButton = "PauseButtonCanvas", Pickups = "PickupAnimCanvas";

    /// <summary>
    /// The path matters as much as its last mode, because a screen may keep what an earlier one put
    /// up. From a run, mode 3 keeps ChaseGameCanvas and takes the pause and pickup canvases down,
    /// while mode 9 takes down all three. An empty list means that nothing but parentCanvas may be
    /// visible.
    /// </summary>
    public static TheoryData<ModeCase> ModeCases => new()
    {
        new ModeCase("home", new[] { 0 }, Array.Empty<string>()),
        new ModeCase("chase run", new[] { 1 }, new[] { Hud, PauseButton, Pickups }),
        new ModeCase("collection run", new[] { 1 }, new[] { "SingleCollectionCanvas", PauseButton, Pickups }) { GameMode = 1, MissionId = 7, MissionType = 0 },
        new ModeCase("pause", new[] { 1, 2 }, Array.Empty<string>()),
        new ModeCase("countdown", new[] { 1, 2, 8 }, Array.Empty<string>()),
        new ModeCase("revive offer keeps the display", new[] { 1, 3 }, new[] { Hud, "SaveMeAlertCanvas" }),
        new ModeCase("robber caught", new[] { 1, 4 }, new[] { "ChaseTapToContinue" }),
        new ModeCase("robber caught in a race", new[] { 1, 4 }, Array.Empty<string>()) { Race = true },
        new ModeCase("chase over", new[] { 1, 5 }, new[] { "ChaseEndCanvas" }),
        new ModeCase("mission failed", new[] { 1, 5 }, new[] { "MissionEndCanvas" }) { GameMode = 1, MissionId = 7, MissionType = 0 },
        new ModeCase("mission completed", new[] { 1, 10 }, new[] { "MissionEndCanvas" }) { GameMode = 1, MissionId = 7, MissionType = 0 },
        new ModeCase("shop", new[] { 0, 6 }, new[] { "ShopScreenCanvas" }),
        new ModeCase("briefing", new[] { 9, 7 }, new[] { "MapScreenCanvas", "MissionInfoCanvas" }),
        // A fresh install has one level open, so the map points at it.
        new ModeCase("map takes the run display down", new[] { 1, 9 }, new[] { "MapScreenCanvas", "HandTapCanvas" }),
        new ModeCase("menu", new[] { 0, 12 }, new[] { "MenuScreenCanvas" }),
        new ModeCase("tutorial run", new[] { 21 }, new[] { Hud }) { GameMode = 1, MissionId = 0 },
        new ModeCase("transition keeps the display", new[] { 1, 20 }, new[] { Hud }),
        new ModeCase("daily challenges", new[] { 0, 22 }, new[] { "DailyChallengeScreenCanvas" }),
        new ModeCase("race lobby", new[] { 0, 23 }, new[] { "Multiplayer_Leaderboard", Pickups }),
        new ModeCase("race result", new[] { 23, 24 }, new[] { "Multiplayer_GameOver_canvas" }),
    };

    [Theory]
    [MemberData(nameof(ModeCases))]
    public void Each_mode_brings_up_its_canvases(ModeCase c)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // This state has to be in place before the first switch, since the switches choose
        // canvases by it: the path 1, 5 ends in ChaseEndCanvas for game mode 0 and in
        // MissionEndCanvas for game mode 1.
        hero.nGameMode = c.GameMode;
        hero.nMissionID = c.MissionId;
        hero.pMissionData.nMissionType = c.MissionType;
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = c.Race;

        foreach (var mode in c.Path)
        {
            PMH_GameView.setScreenMode(mode);
            // Gives the behaviours a frame in each mode before the next switch, so what their
            // frame code does to the canvases is part of the result.
            boot.World.Step(Frame);
        }

        // Both sides are sorted by ordinal comparison, so the order in which canvases come up does
        // not matter.
        Assert.Equal(c.Seen.OrderBy(n => n, StringComparer.Ordinal), Seen(boot));
        // The world counts handler errors, so a mode that shows the right canvases while a handler
        // fails still fails the test.
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    [Fact]
    public void A_robber_caught_in_a_race_goes_straight_on_to_the_transition()
    {
        using var boot = new GameBoot();
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;

        PMH_GameView.setScreenMode(4);

        // A single call with 4 ends in mode 20 with 4 as the previous mode. The second switch
        // happens inside the first, with no frame stepped in between.
        Assert.Equal((20, 4), (PMH_GameView.nScreenMode, PMH_GameView.nPrevScreenMode));
        Assert.True(boot.Hero.bLevelUpButtonPressed);
        // Skips the report made by the boot. Both the requested screen and the one it led on to
        // are reported, in that order.
        Assert.Equal(new[] { "Screen_LevelupScreen", "Screen_None" }, boot.Report.Where(r => r.kind == "screen").Skip(1).Select(r => r.text));
    }

    [Fact]
    public void A_second_run_switch_with_the_pickup_display_up_takes_it_and_its_four_letters_down()
    {
        using var boot = new GameBoot();
        PMH_GameView.setScreenMode(1);
        // The array keeps hold of these four objects, so the same ones are switched on here and
        // checked after the second switch.
        var letters = PMH_GameView.WordFindingPickupText.Take(4).ToArray();
        foreach (var letter in letters) letter!.SetActive(true);
        Assert.True(PMH_GameView.PickupAnimCanvas!.ActiveSelf);

        // The first switch brought the pickup canvas up. With it already active, the same mode
        // takes it down instead of leaving it as it was.
        PMH_GameView.setScreenMode(1);

        Assert.False(PMH_GameView.PickupAnimCanvas.ActiveSelf);
        Assert.All(letters, letter => Assert.False(letter!.ActiveSelf));
    }

    [Fact]
    public void The_race_screens_drop_the_running_pickup_animations_and_the_end_alert()
    {
        using var boot = new GameBoot();
        // Only the presence of an entry counts here. The animation is never advanced, so its
        // values do not affect the result.
        boot.Hero.pBezierAnimation.Add(new PMH_BezierAnimation(null, true, Vector3.Zero, Vector3.One, Vector3.UnitY, 0, 1, 10, 10, 10, 10, 10, 10));
        // Set to 3 although the list holds one animation. A zero afterwards therefore means the
        // count was reset outright and not lowered by one for each entry removed.
        boot.Hero.nBezierAnimUIelementCount = 3;
        PMH_GameView.DistanceExceedCanvas!.SetActive(true);
        PMH_GameView.pMultiplayerManager!.bGameOverDelay = true;

        PMH_GameView.setScreenMode(23);

        Assert.Empty(boot.Hero.pBezierAnimation);
        Assert.Equal(0, boot.Hero.nBezierAnimUIelementCount);
        Assert.False(PMH_GameView.DistanceExceedCanvas.ActiveSelf);
        Assert.False(PMH_GameView.pMultiplayerManager.bGameOverDelay);
    }

    // ---- music ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 1, 2, 0 }, PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, false)]
    [InlineData(new[] { 1, 2, 9 }, PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, false)]
    // A run stops the result music on its own, whatever it came from.
    [InlineData(new[] { 20, 1 }, PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, true)]
    [InlineData(new[] { 9, 7, 9 }, PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, false)]
    // The chase result screen, shown on entering either result mode in a chase, silences the second source as it comes up.
    [InlineData(new[] { 1, 5 }, PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name, true)]
    [InlineData(new[] { 1, 10 }, PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name, true)]
    [InlineData(new[] { 23, 24 }, PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name, false)]
    [InlineData(new[] { 1, 5, 0 }, null, true)]
    [InlineData(new[] { 23, 24, 23 }, null, true)]
    [InlineData(new[] { 9, 6 }, null, false)]
    public void The_switch_changes_the_music_by_the_screens_it_leaves_and_enters(int[] path, string? fade, bool resultMusicStops)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Walks all modes but the last. These only set the starting point, and the final switch
        // below is the one being measured.
        for (int i = 0; i < path.Length - 1; i++) PMH_GameView.setScreenMode(path[i]);
        // Switches on the way may have scheduled either fade. Both are cancelled so that a pending
        // call found later comes from the last switch alone.
        hero.CancelInvoke(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name);
        hero.CancelInvoke(PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name);
        var resultMusic = hero._AudioSource2!;
        // Starts the second source by hand, since a stop can only be seen on a source that is
        // playing. Which clip it plays makes no difference to the checks.
        resultMusic.Clip = hero._AudioClips_BGM[0];
        resultMusic.Play();
        Assert.True(resultMusic.IsPlaying);

        PMH_GameView.setScreenMode(path[^1]);

        // Both fades are checked for each row, so a named fade also means the other is not
        // pending, and null means that neither is.
        Assert.Equal(fade == PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, hero.IsInvoking(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name));
        Assert.Equal(fade == PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name, hero.IsInvoking(PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name));
        Assert.Equal(resultMusicStops, !resultMusic.IsPlaying);
    }

    [Fact]
    public void The_chase_result_music_fades_out_in_steps_of_a_tenth_of_a_second()
    {
        using var boot = new GameBoot();
        var music = boot.Hero._AudioSource!;
        // Gives the music started by the boot time to be playing, so that the volume read next is
        // a real starting level for the fade.
        boot.World.RunFor(1f);
        Assert.True(music.IsPlaying);
        float before = music.Volume;
        PMH_GameView.setScreenMode(1);
        // The switch into the run may leave music changes pending. They are cancelled so that
        // nothing but the result screen's fade moves the volume while it is measured.
        boot.Hero.CancelInvoke(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name);
        boot.Hero.CancelInvoke(PMH_Hero.PlayMusicWithFade_Name);

        PMH_GameView.setScreenMode(5);
        // 0.35 s ends halfway between the steps at 0.3 s and 0.4 s, so small differences in frame
        // time cannot add or lose a step.
        boot.World.RunFor(0.35f);

        // Four steps: one at once, then one every 0.1 s.
        Assert.Equal(before - 4 * PMH_Hero.fMusicFadeOutStep, music.Volume, 3);
    }

    // ---- screen-side resets ----------------------------------------------------------------------

    [Fact]
    public void The_map_takes_the_characters_out_of_view_and_shows_every_street()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The street array can have empty slots, which are left out here.
        var streets = hero.PlayerObj!.pStreets.Where(s => s != null).ToList();
        // Assert.All passes on an empty list, so without this line the street check at the end
        // could succeed without looking at anything.
        Assert.NotEmpty(streets);
        foreach (var street in streets) street!.SetActive(false);
        // Gives the hero a companion object, so that the test can read where the map moves her.
        hero.Heroine = new SceneObject("Heroine");
        // Starts from a run because GameCanvas is active there, which lets the last assertion see
        // the map turn it off.
        PMH_GameView.setScreenMode(1);
        Assert.True(PMH_GameView.GameCanvas!.ActiveSelf);

        PMH_GameView.setScreenMode(9);

        // The hero and the heroine are both moved to this one far point; they are not deactivated
        // as a canvas would be.
        Assert.Equal(new Vector3(-100, -100, -100), hero.Transform.Position);
        Assert.Equal(new Vector3(-100, -100, -100), hero.Heroine.Transform.Position);
        Assert.All(streets, street => Assert.True(street!.ActiveSelf));
        Assert.False(PMH_GameView.GameCanvas.ActiveSelf);
    }

    [Fact]
    public void Only_the_map_keeps_the_viewport_its_camera_set()
    {
        using var boot = new GameBoot();
        var camera = Camera.Main!;
        // The viewport is x, y, width and height as parts of the screen: starting at 0.2 with a
        // height of 0.6 leaves a fifth free at either end. It differs from the full view (0, 0, 1,
        // 1), so a reset would show.
        var mapView = new Vector4(0, 0.2f, 1, 0.6f);
        camera.Rect = mapView;

        PMH_GameView.setScreenMode(9);
        Assert.Equal(mapView, camera.Rect);
        PMH_GameView.setScreenMode(7);
        Assert.Equal(new Vector4(0, 0, 1, 1), camera.Rect);
    }

    /// <summary>
    /// The two screens differ in shape: 1080 / 540 is 2.0 and gets a field of view of 68, while
    /// 1920 / 1080 is about 1.78 and gets 60.
    /// </summary>
    [Theory]
    [InlineData(540, 1080, 68f)]
    [InlineData(1080, 1920, 60f)]
    public void Home_with_a_pending_spin_alert_brings_the_lucky_wheel_up_with_its_field_of_view(int width, int height, float fov)
    {
        using var boot = new GameBoot(width, height);
        // Has to be up before home is entered, because the switch itself decides whether to open
        // the wheel.
        PMH_LuckyWheel.bNoSpinAlert = true;

        PMH_GameView.setScreenMode(0);

        Assert.True(PMH_GameView.bLuckyWheel);
        // The wheel has a camera of its own, so the two camera objects trade places and only one
        // of them is active.
        Assert.False(boot.Hero._MainCam!.ActiveSelf);
        Assert.True(boot.Hero._LuckywheelCam!.ActiveSelf);
        Assert.Equal(fov, boot.World.Find("Luckywheel/Luckywheel_Cam")!.GetComponent<Camera>()!.FieldOfView);
        Assert.True(PMH_GameView.terrianObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 1, 4 }, 0, 1)]
    [InlineData(new[] { 1, 5 }, 0, 1)]
    [InlineData(new[] { 1, 5 }, 1, 0)]
    public void A_caught_robber_or_an_ended_chase_marks_the_chase_new_in_the_saved_settings(int[] path, int gameMode, int badge)
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = gameMode;
        // The field and the saved entry both start at 0, so a 1 in either must come from the path
        // walked below. The third row ends in the same mode 5 but in game mode 1, and leaves both
        // at 0.
        boot.Hero.nChaseNewBadge = 0;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_chaseNewBadge, 0);

        foreach (var mode in path) PMH_GameView.setScreenMode(mode);

        Assert.Equal(badge, boot.Hero.nChaseNewBadge);
        // Reads the stored value apart from the field, since the badge has to reach the settings
        // as well. The default of -1 would give away a missing entry.
        Assert.Equal(badge, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_chaseNewBadge, -1));
    }

    [Fact]
    public void Home_unloads_unused_assets_at_most_every_50_seconds_and_sets_the_chase_lock_notice()
    {
        using var boot = new GameBoot();
        var resources = boot.World.Resources;
        // With this alert value at 0 and the tutorial value at 1, entering home raises
        // bChaseLockedAlert.
        boot.Hero.nChaseUnlockAlert = 0;
        boot.Hero.nTutorial = 1;

        PMH_GameView.setScreenMode(0);
        // Set on entering home; the home screen then shows the alert once and clears it.
        Assert.True(PMH_GameView.bChaseLockedAlert);
        int first = resources.UnloadUnusedCount;
        // 51 seconds is just past the limit of 50, so the second visit to home unloads once more.
        // The third visit follows with no time passed and must leave the count alone. Mode 6 in
        // between makes each visit a real change of screen.
        boot.World.RunFor(51f);
        PMH_GameView.setScreenMode(6);
        PMH_GameView.setScreenMode(0);
        int second = resources.UnloadUnusedCount;
        PMH_GameView.setScreenMode(6);
        PMH_GameView.setScreenMode(0);

        Assert.Equal(first + 1, second);
        Assert.Equal(second, resources.UnloadUnusedCount);
    }

    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(0, 0, false)]
    public void A_run_offers_the_coin_video_only_when_coins_were_collected(int gameMode, int coins, bool offer)
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = gameMode;
        PMH_GameView.setScreenMode(1);
        // The run raises the offer whatever the coins, so a false at the end can only come from
        // the result screen.
        Assert.True(PMH_GameView.bCoinWatchVideoEnable);
        // Set after the run has begun, so that nothing the switch to mode 1 does can change the
        // number the result screen reads.
        PMH_Constants.nNoOfCollectedCoins = coins;

        PMH_GameView.setScreenMode(5);

        Assert.Equal(offer, PMH_GameView.bCoinWatchVideoEnable);
    }

    [Fact]
    public void Only_the_menu_leaves_the_advertisement_flag_alone()
    {
        using var boot = new GameBoot();
        // Lowered by hand so both outcomes can be seen: mode 12 leaves it false, and mode 0 raises
        // it again.
        PMH_GameView.bCanShowAdd = false;
        PMH_GameView.setScreenMode(12);
        Assert.False(PMH_GameView.bCanShowAdd);
        PMH_GameView.setScreenMode(0);
        Assert.True(PMH_GameView.bCanShowAdd);
    }

    // ---- freezing -------------------------------------------------------------------------------

    [Fact]
    public void Freezing_holds_the_characters_and_the_music_and_unfreezing_leaves_the_resume_flag_down()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var heroAnimator = new SceneObject("HeroModel").AddComponent<Animator>();
        var surpriseAnimator = new SceneObject("SurpriseModel").AddComponent<Animator>();
        // freezeGame reaches the animators through these static fields, so placing test animators
        // there lets their playback state be read afterwards.
        PMH_AnimStatesCntrler.HeroAnimator = heroAnimator;
        PMH_SurpriseAIplayer.surpriseAIAnimator = surpriseAnimator;
        // With the surprise character out of the run, his animator must stay out of playback
        // although one is set.
        hero.isSurpriseAiAvailable = false;
        // Raised first so that freezing can be seen to lower it.
        hero.bCanResume = true;
        boot.World.RunFor(1f);
        Assert.True(hero._AudioSource!.IsPlaying);

        PMH_GameView.freezeGame(true);

        Assert.True(PMH_Hero.bPauseButton);
        Assert.False(hero.bCanResume);
        Assert.True(heroAnimator.IsInPlayback);
        Assert.False(surpriseAnimator.IsInPlayback);
        Assert.False(hero._AudioSource.IsPlaying);

        PMH_GameView.freezeGame(false);
        // Lets some frames pass before the checks, so the music is seen playing on after the
        // release and the resume flag is seen to stay down.
        boot.World.RunFor(0.2f);

        Assert.False(PMH_Hero.bPauseButton);
        Assert.False(hero.bCanResume);
        Assert.False(heroAnimator.IsInPlayback);
        Assert.True(hero._AudioSource.IsPlaying);
        // The resume countdown owns the flag: unfreezing never touches it.
        hero.bCanResume = true;
        PMH_GameView.freezeGame(false);
        Assert.True(hero.bCanResume);
    }

    [Fact]
    public void Freezing_holds_the_surprise_character_while_he_is_in_the_run()
    {
        using var boot = new GameBoot();
        var surpriseAnimator = new SceneObject("SurpriseModel").AddComponent<Animator>();
        PMH_SurpriseAIplayer.surpriseAIAnimator = surpriseAnimator;
        // This flag decides whether freezing reaches the surprise animator. With it up, the
        // animator follows the freeze and the release.
        boot.Hero.isSurpriseAiAvailable = true;

        PMH_GameView.freezeGame(true);
        Assert.True(surpriseAnimator.IsInPlayback);
        PMH_GameView.freezeGame(false);
        Assert.False(surpriseAnimator.IsInPlayback);
    }

    // ---- the host ------------------------------------------------------------------------------------

    [Fact]
    public void The_host_prints_each_screen_change_and_the_canvases_and_texts_it_brings_up_as_they_happen()
    {
        // The shipped scene with one more object that switches modes on taps, standing in for the
        // screens' buttons: a run, the revive offer, then the run is over.
        using var resources = new ResourceCopy();
        // The changed scene is written into a copy of the resources, so the shipped ones are not
        // touched.
        string scenes = Path.Combine(resources.Root, "Scenes");
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(scenes, "Game.json")))!.AsObject();
        // Adds to the shipped scene's objects instead of replacing them, so the game boots as
        // usual. The three modes are taken in order, one for each tap.
        scene["objects"]!.AsArray().Add(JsonNode.Parse("""
            { "name": "ScreenModeOnTap", "components": [ { "type": "ScreenModeOnTap", "modes": [1, 3, 5] } ] }
            """));
        File.WriteAllText(Path.Combine(scenes, "ScreenModeProbe.json"), scene.ToJsonString());
        var output = new StringWriter();
        // The taps at 0.5, 1 and 1.5 seconds match the three modes, and a run of 2 seconds leaves
        // time after the last one for its canvases and texts to be printed.
        var options = HostOptions.Parse(new[] { "--fresh", "--resources", resources.Root, "--scene", "ScreenModeProbe", "--seconds", "2", "--input", "0.5 tap 20 20; 1 tap 20 20; 1.5 tap 20 20" });
        int code = new Host(options, output).Run();
        // Trimming also removes a carriage return, so splitting on the line feed works with either
        // kind of line ending.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal(0, code);
        // What follows each screen line, up to the next one, is what that switch brought about.
        var blocks = new List<(string time, string screen, List<string> after)>();
        foreach (var line in lines)
        {
            // A line is a time, a space and the event, as in "0.500 screen Screen_GameScreen". The
            // slices need that space, and a line without one would throw.
            int space = line.IndexOf(' ');
            string time = line[..space], what = line[(space + 1)..];
            // A screen line opens a new block, and canvas and text lines go to the newest block.
            // Those printed before the first screen line have no block and are dropped, as are
            // other kinds of line.
            if (what.StartsWith("screen ", StringComparison.Ordinal)) blocks.Add((time, what["screen ".Length..], new List<string>()));
            else if (blocks.Count > 0 && (what.StartsWith("canvas ", StringComparison.Ordinal) || what.StartsWith("text ", StringComparison.Ordinal)))
                blocks[^1].after.Add(what);
        }
        Assert.Equal(new[] { "Screen_None", "Screen_GameScreen", "Screen_SurviveScreen", "Screen_GameOverScreen" }, blocks.Select(b => b.screen));
        // Skips the boot's own screen. Each remaining switch must carry the time of its tap, which
        // shows that it was printed when it happened.
        Assert.Equal(new[] { "0.500", "1.000", "1.500" }, blocks.Skip(1).Select(b => b.time));

        // Sorted, so the order in which canvases change within one switch is not part of the
        // check.
        static string[] Canvases(List<string> after) =>
            after.Where(l => l.StartsWith("canvas ", StringComparison.Ordinal)).OrderBy(l => l, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "canvas shown parentCanvas" }, Canvases(blocks[0].after));
        Assert.Equal(new[] { "canvas shown ChaseGameCanvas", "canvas shown PauseButtonCanvas", "canvas shown PickupAnimCanvas" }, Canvases(blocks[1].after));
        // Only changes are printed. ChaseGameCanvas is missing here because it stays up through
        // the revive offer, and it is hidden only by the next switch.
        Assert.Equal(new[] { "canvas hidden PauseButtonCanvas", "canvas hidden PickupAnimCanvas", "canvas shown SaveMeAlertCanvas" }, Canvases(blocks[2].after));
        Assert.Equal(new[] { "canvas hidden ChaseGameCanvas", "canvas shown ChaseEndCanvas" }, Canvases(blocks[3].after));

        // A text line gives the path from the root canvas down to the text object, followed by the
        // text in quotes.
        Assert.Contains(blocks[1].after, l => l.StartsWith("text ChaseGameCanvas/", StringComparison.Ordinal));
        Assert.Contains(blocks[2].after, l => l.StartsWith("text SaveMeAlertCanvas/ParentObj/SaveMeBG/", StringComparison.Ordinal)
            && l.EndsWith("/UseKeyTxt \"Use Key\"", StringComparison.Ordinal));
        Assert.Contains("text ChaseEndCanvas/TopBar/Title \"Chase Result\"", blocks[3].after);
        // A text shows once when its canvas comes up, not again while nothing changes.
        Assert.DoesNotContain(blocks[3].after, l => l.StartsWith("text SaveMeAlertCanvas/", StringComparison.Ordinal));
        // The host's closing line carries the error count, so a handler that failed anywhere in
        // the run is caught here.
        Assert.Contains("handler errors 0", lines[^1]);
    }
}
