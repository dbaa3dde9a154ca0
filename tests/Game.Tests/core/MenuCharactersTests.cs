/*
 * Plays the character menu from start-up to the return home, and checks the two sets of character
 * models, the ownership and price data behind it and the carousel's motion. Tests boot through
 * BootWith, reach the home screen through Home and then act through Play, which runs a timed
 * script, or through Touch, which feeds one touch event per frame. Results are read from the
 * static fields of PMH_GameView, the stored preferences and the canvas texts. Two numberings meet
 * here: ownership text and prices go by model, while the carousel, its angles and the playing
 * character go by display position, with PMH_Hero.charDisplayMapping leading from position to
 * model. Position p is centred at 20p + 270 degrees, from 270 to 510.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The character menu as the player meets it: the two stages built at start-up, the carousel
/// turned by touches fed as the host feeds them, its texts, arrows and the way back home.
/// </summary>
[Collection("Game")]
public sealed class MenuCharactersTests
{
    /// <summary>
    /// Runs before each test case, theory rows included, because the carousel's angle, centre and
    /// playing character live in static fields that outlast a booted game.
    /// </summary>
    public MenuCharactersTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;

    /// <summary>
    /// Preferences must be on disk before the game starts, since start-up reads ownership and the
    /// chosen character from them. The writer therefore goes into PrepareData, whose result the
    /// boot takes as its data path. Without a writer the game boots on its defaults.
    /// </summary>
    static GameBoot BootWith(Action<PMH_Preference>? write = null) =>
        write == null ? new GameBoot() : new GameBoot(dataPath: GameBoot.PrepareData((pref, _) => write(pref)));

    /// <summary>The home screen up, as the fly-over leaves it.</summary>
    static void Home(GameBoot boot)
    {
        // The canvas goes off before the mode changes and on again after it, so it is switched on
        // afresh with the home mode already set. The step then gives the screen one frame before
        // any tap arrives.
        GameIntro.bIntroOver = true;
        PMH_GameView.HomeScreenCanvas!.SetActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas.SetActive(true);
        boot.World.Step(Dt);
    }

    /// <summary>Plays a script whose times count from now, frame by frame as the host does, and a few frames more.</summary>
    static void Play(GameBoot boot, string entries, float extraSeconds = 0.5f)
    {
        // Script times are absolute on the unscaled clock, so each entry is shifted by the present
        // time: at 2 s, "0.5 swipe left" becomes "2.5 swipe left". Every entry needs a space after
        // its time, or the slice throws. Numbers are read and written in the invariant culture, so
        // a decimal comma on the machine cannot break them.
        double now = boot.World.Clock.UnscaledTimeExact;
        var text = string.Join(";", entries.Split(';').Select(e => e.Trim()).Where(e => e.Length > 0).Select(e =>
        {
            int space = e.IndexOf(' ');
            double at = now + double.Parse(e[..space], CultureInfo.InvariantCulture);
            return at.ToString("0.######", CultureInfo.InvariantCulture) + e[space..];
        }));
        var script = ScriptedInput.FromText(text, StreetChase.Play.HostOptions.DesignSpace);
        while (!script.IsFinished)
        {
            // Input is fed before the step, so the frame that follows already sees it.
            script.Feed(boot.World.Input, boot.World.Clock.UnscaledTimeExact);
            boot.World.Step(Dt);
        }
        // The script ends with its last input, not with the movement that input started. Callers
        // waiting for a fling and snap or an arrow's turn ask for more than the default half
        // second.
        boot.Frames((int)(extraSeconds / Dt));
    }

    /// <summary>
    /// A text that is not found reads as an empty string, so a wrong path fails the comparison and
    /// does not throw.
    /// </summary>
    static string Shown(GameBoot boot, string path) => boot.World.Ui.TextOf("MenuScreenCanvas/" + path) ?? "";

    // ---- stages ---------------------------------------------------------------------------------

    [Fact]
    public void Start_up_builds_both_stages_switched_off_with_their_cameras()
    {
        using var boot = BootWith();
        var hero = boot.Hero;
        int threeDui = Layers.NameToLayer("3DUI"), selection = Layers.NameToLayer("selection"), characters = Layers.NameToLayer("Characters");

        // The 3D UI characters: one per hero record.
        Assert.True(PMH_GameView.is3dObjNeeded);
        Assert.Equal(hero.pHeroData.Count, PMH_GameView.pOnGui_3dObj_Hero.Length);
        for (int a = 0; a < PMH_GameView.pOnGui_3dObj_Hero.Length; a++)
        {
            var model = PMH_GameView.pOnGui_3dObj_Hero[a]!;
            Assert.Equal("3dGuiChar" + a, model.Name);
            // Positions are compared by distance because transforms go through float arithmetic.
            // The scale is set directly and compared exactly.
            Assert.True(Vector3.Distance(new Vector3(0.742f, 0.04f, -69.551f), model.Transform.Position) < 1e-4f);
            Assert.Equal(new Vector3(0.8f), model.Transform.LocalScale);
            Assert.False(model.ActiveSelf);
            Assert.Equal("Untagged", model.Tag);
            Assert.All(model.Transform.Children, c => Assert.Equal(threeDui, c.Object.Layer));
            Assert.Equal("Controller/GUI_Char_Contoller", model.GetComponent<Animator>()!.Controller!.Path);
            var material = model.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterial!;
            // The index a is a display position, while the material is named by model, hence the
            // mapping.
            Assert.Equal("HeroMaterials/Materials/Hero_" + PMH_Hero.charDisplayMapping(a), material.Path);
        }
        var gui = PMH_GameView.pOnGUI_3dObj_Camera!;
        Assert.Equal("3duicam", gui.Name);
        Assert.False(gui.ActiveSelf);
        var uiCam = gui.GetComponent<Camera>()!;
        Assert.True(uiCam.Orthographic);
        Assert.Equal((0.5f, 0.01f, 1.15f), (uiCam.OrthographicSize, uiCam.NearClipPlane, uiCam.FarClipPlane));
        Assert.Equal(CameraClearMode.DepthOnly, uiCam.ClearMode);
        // Up to and including "Characters", only the 3D UI and UI layers may be drawn, so the
        // streets stay out of this camera's picture.
        for (int layer = 0; layer <= characters; layer++)
            Assert.Equal(layer == threeDui || layer == Layers.NameToLayer("UI"), uiCam.DrawsLayer(layer));
        Assert.True(uiCam.DrawsLayer(selection)); // layers above "Characters" stay as the main camera has them
        Assert.Null(gui.GetComponent<AudioListener>());
        Assert.Null(gui.GetComponent<PMH_CamControl>());

        // The carousel: 13 models on their circle far below the streets.
        for (int i = 0; i < PMH_GameView.array_size; i++)
        {
            var model = PMH_GameView.characters_List[i]!;
            Assert.Equal("option_" + i, model.Name);
            // Models stand 20 degrees apart on a circle of radius 1. Model 0 is at 270 degrees,
            // which is (0, -1000.19, -1), and the thirteenth is at 510.
            float a = (20f * i + 270f) * MathF.PI / 180f;
            Assert.True(Vector3.Distance(new Vector3(MathF.Cos(a), -1000.19f, MathF.Sin(a)), model.Transform.Position) < 1e-4f);
            Assert.Equal(new Vector3(1.085f), model.Transform.LocalScale);
            Assert.False(model.ActiveSelf);
            Assert.All(model.Transform.Children, c => Assert.Equal(selection, c.Object.Layer));
            // The cached animator must be the model's own, as later tests read the animation state
            // through this array.
            Assert.Same(model.GetComponent<Animator>(), PMH_GameView.CS_hero_anim[i]);
            Assert.Equal("Controller/Anim_menu", PMH_GameView.CS_hero_anim[i]!.Controller!.Path);
        }
        var carousel = PMH_GameView.HS_selectionCamera!;
        Assert.Equal("s_3dcam", carousel.Object.Name);
        Assert.Same(carousel.Object, PMH_GameView.heroSelection_onGUICam);
        Assert.False(carousel.Object.ActiveSelf);
        Assert.Equal((1f, 0.3f, 2.2f), (carousel.OrthographicSize, carousel.NearClipPlane, carousel.FarClipPlane));
        Assert.True(carousel.Orthographic && carousel.DrawsLayer(selection) && carousel.DrawsLayer(Layers.NameToLayer("UI")));

        Assert.False(Log.Contains("Instantiate_3DGUIcharacters is not built yet"));
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    [Fact]
    public void The_result_screen_shows_the_playing_character_on_the_3D_UI_stage_and_the_menu_leaves_none()
    {
        using var boot = BootWith();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        Assert.True(PMH_GameView.pOnGUI_3dObj_Camera!.ActiveSelf);
        var shown = PMH_GameView.pOnGui_3dObj_Hero.Where(m => m!.ActiveSelf).ToList();
        // Assert.Single also fails when a second model is active, so this checks both that one
        // character shows and that it is the hero's.
        Assert.Same(PMH_GameView.pOnGui_3dObj_Hero[boot.Hero.nHeroIndex], Assert.Single(shown));
        Assert.True(shown[0]!.GetComponent<Animator>()!.GetBool("Isgameover"));
        // The flag is set at once, but the animator needs frames to move into its state, so half a
        // second is played first.
        boot.Frames(30);
        Assert.Equal("Beaten", shown[0]!.GetComponent<Animator>()!.GetCurrentState().Name);

        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        Assert.False(PMH_GameView.pOnGUI_3dObj_Camera.ActiveSelf);
        Assert.DoesNotContain(PMH_GameView.pOnGui_3dObj_Hero, m => m!.ActiveSelf);
    }

    // ---- ownership --------------------------------------------------------------------------------

    [Theory]
    // stored text, positions owned (display positions: models 0, 6, 11, 1, 5, 2, 7, 10, 12, 8, 9, 3, 4)
    [InlineData("1~0~0~1~0~0", new[] { 0, 11 })]                       // six parts: the missing seven own nothing
    [InlineData("1~0~0~0~0~0~0~0~0~0~0~0", new[] { 0 })]               // twelve parts
    [InlineData("1~1~0~0~0~0~0~0~0~0~0~0~1~1~1", new[] { 0, 3, 8 })]   // fifteen: the first thirteen
    [InlineData("x~0~0~0~0~0~0~0~1~0~0~0~0", new[] { 9 })]             // no whole number reads 0
    [InlineData("1~~0~0~0~0~1.5~0~0~0~0~ 1~0", new[] { 0, 2 })]
    public void A_damaged_ownership_text_starts_without_a_crash_and_is_left_as_stored(string stored, int[] owned)
    {
        // The stored parts are in model order and the expected ones in display order. In
        // "1~0~0~1~0~0" models 0 and 3 are owned; model 3 stands at position 11, so positions 0
        // and 11 result. In the last row the empty part and 1.5 read as 0, while " 1" with its
        // space counts for model 11, at position 2.
        using var boot = BootWith(pref =>
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, stored);
            pref._Set(PMH_Constants.playerPref_hero_menu, 0);
        });
        var expected = new int[13];
        foreach (int p in owned) expected[p] = 1;
        Assert.Equal(expected, PMH_GameView.ready_character_idx);
        // Reading must not write a repaired text back, so the stored value is compared as it was
        // given.
        Assert.Equal(stored, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_purchase, ""));
        Assert.False(PMH_GameView.canUpgradeCharPref);
        // The stored choice of 0 holds even in the row where model 0 is not owned.
        Assert.Equal(0, boot.Hero.nHeroIndex);
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    [Fact]
    public void An_offer_id_outside_the_models_is_skipped_and_the_others_still_apply()
    {
        using var boot = BootWith();
        StartUpAlerts.hasAnyOffers = true;
        // Ids and prices are parallel lists, and valid ids are 0 to 12. Here -1 and 13 fall just
        // outside on either side, so only model 5 changes its price, to 40000.
        StartUpAlerts.offersIDVal = new List<int> { -1, 13, 5 };
        StartUpAlerts.offersIDPrice = new List<int> { 7, 8, 40000 };

        // The boot has already built the models, so the call is repeated here for the offers to be
        // applied.
        PMH_GameView.InstantiateCharacter_select();

        Assert.Equal(new[] { 0, 50000, 100000, 1000000, 2000000, 40000, 20000, 100000, 250000, 500000, 150000, 30000, 200000 }, PMH_GameView.Character_Buy_Coins);
        // Offers are counted from zero in the log: the one with id 13 is offer 1.
        Assert.True(Log.Contains("offer 1 names model 13"));
    }

    // ---- the carousel through touches -------------------------------------------------------------

    /// <summary>A point of the game's own design space, where the carousel's drag area is given.</summary>
    static Vector2 Px(GameBoot boot, float x, float yFromBottom) =>
        InputScript.ToScreen(new Vector2(x, yFromBottom), GameBoot.GameDesignSpace, boot.World.Input.ScreenWidth, boot.World.Input.ScreenHeight);

    /// <summary>
    /// Each call takes one frame, so a test sets a gesture's duration by the number of calls it
    /// makes.
    /// </summary>
    static void Touch(GameBoot boot, TouchPhase phase, Vector2 at)
    {
        boot.World.Input.FeedTouch(0, phase, at);
        boot.World.Step(Dt);
    }

    [Fact]
    public void A_drag_in_the_carousel_turns_it_a_fast_release_flings_and_the_snap_centres_the_next_character()
    {
        using var boot = BootWith(pref => pref._Set(PMH_Constants.playerPref_hero_purchase, "1~0~0~0~0~0~1~0~0~0~0~0~0")); // positions 0 and 1
        Home(boot);
        Play(boot, "0 tap 160 70");
        Assert.Equal((int)ScreenModes.Screen_Menu, PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.heroSelection_onGUICam!.ActiveSelf);
        Assert.All(PMH_GameView.characters_List, m => Assert.True(m!.ActiveSelf));
        Assert.Equal(0, PMH_GameView.CS_hero_anim[0]!.GetInteger("animate"));
        // 50 is the value of characters outside the centre. The centred one has 0 on opening and 1
        // once a snap has brought it there, as the later checks show.
        Assert.All(PMH_GameView.CS_hero_anim.Skip(1), a => Assert.Equal(50, a!.GetInteger("animate")));
        Assert.Equal("Ready", Shown(boot, "BuyBut/Price"));
        Assert.False(boot.World.Ui.IsShown("MenuScreenCanvas/MoveLeft"));
        Assert.True(boot.World.Ui.IsShown("MenuScreenCanvas/MoveRight"));

        // 100 px to the left inside the carousel's area, then held until 0.1 s after the touch began.
        var start = Px(boot, 200, 360);
        Touch(boot, TouchPhase.Began, start);
        // Five moves of 20 px. From the frame of the touch to that of the release there are six
        // frames, 0.1 s, so 100 px give the speed of 1000 px per second checked below.
        for (int k = 1; k <= 5; k++) Touch(boot, TouchPhase.Moved, start - new Vector2(20 * k, 0));
        Assert.Equal(276.5f, PMH_GameView.HScam_cur_angle, 3);
        Touch(boot, TouchPhase.Ended, start - new Vector2(100, 0));
        Assert.Equal(1000f, PMH_GameView.inst!.v_city, 1);
        // The fling aims 20 degrees, one character, beyond the 276.5 reached by the drag.
        Assert.Equal(296.5f, PMH_GameView.fling_dest_angle, 3);

        // The first entry is the angle after the release frame, which is already the fling's first
        // frame with weight 0. Index f in the list is therefore fling frame f.
        var angles = new List<float> { PMH_GameView.HScam_cur_angle };
        for (int i = 0; i < 60; i++)
        {
            boot.World.Step(Dt);
            angles.Add(PMH_GameView.HScam_cur_angle);
        }
        // The fling: 20 frames with weights 0 to 0.95, each from where the last left it (the released
        // touch's start follows the angle), then the snap to position 1 (290 degrees), whose first
        // weight is 0.
        float expected = 276.5f;
        for (int f = 0; f < 20; f++)
        {
            // The first steps are 276.5, 277.5 and 279.4: a weight of 0.05 takes 1 of the 20
            // degrees, then 0.1 takes 1.9 of the 19 left. By the last frame the angle is
            // practically 296.5, nearer to 290 than to 310, so the snap turns back.
            expected += (296.5f - expected) * 0.05f * f;
            Assert.Equal(expected, angles[f], 3);
        }
        int snap = 20;
        Assert.Equal(angles[snap - 1], angles[snap]);
        Assert.True(angles[snap + 3] > 290.01f); // still on its way
        Assert.All(angles.Skip(snap + 16), a => Assert.Equal(290f, a));
        // The angle has to stay between the first and the last character throughout the motion,
        // not only at its end.
        Assert.All(angles, a => Assert.InRange(a, 270f, 510f));

        Assert.Equal(1, PMH_GameView.centre_character);
        // The centred model is enlarged from 1.085 to 1.18.
        Assert.True(Vector3.Distance(new Vector3(1.18f), PMH_GameView.characters_List[1]!.Transform.LocalScale) < 1e-5f);
        Assert.Equal(1, PMH_GameView.CS_hero_anim[1]!.GetInteger("animate"));
        Assert.Equal(50, PMH_GameView.CS_hero_anim[0]!.GetInteger("animate"));
        Assert.Equal(1, PMH_GameView.playing_character); // owned: it plays
        Assert.Equal("Ready", Shown(boot, "BuyBut/Price"));
        Assert.Equal("Swift Suzy", Shown(boot, "BuyBut/Description"));
        Assert.True(boot.World.Ui.IsShown("MenuScreenCanvas/MoveLeft"));

        // Back home: the playing character is stored and becomes the hero's.
        Play(boot, "0 tap 49 478");
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.MenuScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.heroSelection_onGUICam.ActiveSelf);
        // The fallback of -1 is no valid position, so a value that was never stored cannot pass
        // for the right one.
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
        Assert.Equal(1, boot.Hero.nHeroIndex);
    }

    [Fact]
    public void Swipes_outside_the_carousel_leave_it_and_a_locked_character_centred_keeps_the_playing_one()
    {
        using var boot = BootWith();
        Home(boot);
        // The tap opens the menu, then two swipes start away from the carousel's area, and the
        // angle must stay at the first character exactly.
        Play(boot, "0 tap 160 70; 0.5 swipe left; 1 swipe left 160 100");
        Assert.Equal(270f, PMH_GameView.HScam_cur_angle);

        Play(boot, "0 swipe left 160 360", 1.5f);
        // The swipe's exact reach is left open. Any position past the first will do, provided the
        // angle has settled on that position's own value.
        int centre = PMH_GameView.centre_character;
        Assert.True(centre > 0);
        Assert.Equal(20f * centre + 270f, PMH_GameView.HScam_cur_angle);
        Assert.Equal(0, PMH_GameView.playing_character);
        Assert.Equal(0, PMH_GameView.selected_character);
        // Prices are looked up by model but descriptions by position, so only the price needs the
        // mapping.
        int model = PMH_Hero.charDisplayMapping(centre);
        Assert.Equal(PMH_GameView.Character_Buy_Coins[model].ToString(CultureInfo.InvariantCulture), Shown(boot, "BuyBut/Price"));
        Assert.Equal(PMH_GameView.Character_DisplayString[centre], Shown(boot, "BuyBut/Description"));
        // Guards the line before it, which would also pass if both sides were empty.
        Assert.NotEqual("", Shown(boot, "BuyBut/Description"));

        // Home through the back key: the first character is still the one stored and played.
        Play(boot, "0 key back");
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.Equal(0, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
        // Leaving without an owned character in the centre turns the carousel back to the playing
        // one, position 0 at 270 degrees.
        Assert.Equal(270f, PMH_GameView.HScam_cur_angle);
        // One back key must do one thing: it leaves the menu and does not also raise the exit
        // alert at home.
        Assert.False(PMH_GameView.bExitAlert);
    }

    [Theory]
    // taps (design space), angle after them
    [InlineData("0 tap 300 367", 290f)]                       // right: one character in 2/3 s
    [InlineData("0 tap 300 367; 0.3 tap 300 367", 290f)]      // a press while a move runs does nothing
    [InlineData("0 tap 300 367; 1 tap 300 367; 2 tap 20 367", 290f)]
    [InlineData("0 tap 20 367", 270f)]                        // no left arrow at the first character
    public void The_arrows_turn_the_carousel_one_character_at_a_time(string taps, float angle)
    {
        using var boot = BootWith();
        Home(boot);
        Play(boot, "0 tap 160 70");
        // One extra second covers the 2/3 s turn begun by the last tap. In the third row the taps
        // are far enough apart for both to count: 270 to 290 to 310, then back to 290.
        Play(boot, taps, 1f);
        Assert.Equal(angle, PMH_GameView.HScam_cur_angle, 3);
        // mov_btn is true while an arrow's turn runs, so a turn that has ended must have cleared
        // it.
        Assert.False(PMH_GameView.mov_btn);
    }

    [Fact]
    public void The_right_arrow_is_hidden_at_the_last_character_and_a_move_there_is_refused()
    {
        using var boot = BootWith();
        Home(boot);
        // Set before the menu opens, because opening centres the playing character: 20 * 12 + 270
        // = 510.
        PMH_GameView.playing_character = 12;
        Play(boot, "0 tap 160 70");
        Assert.Equal(510f, PMH_GameView.HScam_cur_angle);
        Assert.False(boot.World.Ui.IsShown("MenuScreenCanvas/MoveRight"));
        Assert.Equal(PMH_Constants.SpecialOne, Shown(boot, "BuyBut/Description"));
        Assert.Equal("2000000", Shown(boot, "BuyBut/Price")); // model 4
        // The hidden arrow cannot be tapped, so its handler is called directly. The refusal shows
        // in mov_btn, which stays false.
        PMH_GameView.MenuScreenCanvas!.GetComponent<MenuScreenManager>()!.HS_CharRightBtn();
        Assert.False(PMH_GameView.mov_btn);
    }

    [Fact]
    public void A_steady_menu_frame_allocates_nothing()
    {
        using var boot = BootWith();
        Home(boot);
        Play(boot, "0 tap 160 70; 0.2 swipe left 160 360", 1.5f);
        Assert.NotEqual(0, PMH_GameView.centre_character); // a locked character, whose price is a number
        var view = PMH_GameView.inst!;
        var at = new Vector2(500, 400);
        // One call of each outside the measurement, so that first-time work such as compiling the
        // methods or filling a cached text is not counted.
        view.character_Selection_movement(at.X, at.Y, TouchPhase.Ended);
        MenuScreenManager.RefreshCentred();
        // This counter covers the current thread only, so other threads cannot disturb it.
        // Formatting the price anew in each frame would show up as a difference above zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            view.character_Selection_movement(at.X, at.Y, TouchPhase.Ended);
            MenuScreenManager.RefreshCentred();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
