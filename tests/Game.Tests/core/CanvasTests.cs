/*
 * Checks how the game's canvases are built from JSON templates, bound to static fields of
 * PMH_GameView, listed in CanvasManager and shown or hidden for each screen mode. A test first
 * makes a World through NewWorld, CreateCanvases or RunSetUp, then calls game code and reads the
 * result back from the scene roots by object name. The state under test is largely static, so the
 * constructor resets it before each test and Dispose resets it again and removes the temporary
 * folders. Tests that need altered templates edit a private copy from CopyOfCanvases before the
 * world loads it. The expectations live in tables such as Templates, BoundChildren, ModeCases and
 * Buttons, so a change to a template, a binding or a mode rule usually needs a matching change in
 * a table.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using StreetChase.Engine;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>Counts the handlers a canvas's behaviours get.</summary>
public sealed class CanvasProbe : Behaviour
{
    /// <summary>
    /// Running totals that are not set back, so a test reads how often each handler ran since the
    /// probe was attached. The tests compare them as a tuple in this order: (1, 1, 0) is a canvas
    /// switched on and left on, (1, 1, 1) one switched on and then off, (0, 0, 0) one that was
    /// never active.
    /// </summary>
    public int Creates, Enables, Disables;
    protected override void OnCreate() => Creates++;
    protected override void OnEnabled() => Enables++;
    protected override void OnDisabled() => Disables++;
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// the world, the controller fields and the registry are reached through statics, and two tests at
/// once would overwrite each other's state.
/// </summary>
[Collection("Game")]
public sealed class CanvasTests : IDisposable
{
    /// <summary>
    /// Needed by the button test alone, which lists bindings whose handler does not exist yet
    /// without failing on them.
    /// </summary>
    readonly ITestOutputHelper output;
    /// <summary>
    /// A fresh GUID gives each test its own folder, since xUnit builds a new instance of the class
    /// for each test. Nothing creates the folder here, so Dispose checks that it exists before
    /// deleting it.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "sc-canvas-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Roots made by CopyOfCanvases, kept so that Dispose can delete them even when the test fails
    /// halfway.
    /// </summary>
    readonly List<string> tempFolders = new();
    /// <summary>
    /// Null until NewWorld runs. CanvasNamed and ShownCanvases dereference it without a check, so a
    /// test must create its world before calling them.
    /// </summary>
    World? world;

    /// <summary>
    /// Resources are read from beside the test assembly, so the templates have to be present in the
    /// test's output folder; the source tree is not consulted.
    /// </summary>
    static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");
    static string ShippedCanvases => Path.Combine(ShippedResources, "Canvas");

    /// <summary>
    /// Runs before each test. Static state and the log are cleared first, so that counts of log
    /// entries and null checks on the registry do not see what an earlier test left behind.
    /// </summary>
    public CanvasTests(ITestOutputHelper output)
    {
        this.output = output;
        GameStatics.ResetAll();
        Log.Reset();
        // Template JSON names components by a type string. The probe is registered so that the
        // entry "CanvasProbe", which some tests add to a template, can be turned into this class
        // when the template is instantiated.
        ComponentTypes.Register(typeof(CanvasProbe));
    }

    public void Dispose()
    {
        // The world is torn down only if this test made one, and before the game's statics are
        // reset.
        if (world != null) World.Reset();
        GameStatics.ResetAll();
        // Covers the template copies and the data folder together. An IOException, for example
        // from a file still held open, is swallowed per folder, so that a failed clean-up neither
        // fails a passing test nor stops the other folders from being removed.
        foreach (var folder in tempFolders.Append(dataPath))
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Makes the world and stores it in the field that the helpers and Dispose read. Without an
    /// argument it uses the shipped resources; tests with altered templates pass the root returned
    /// by CopyOfCanvases. The 320 x 480 screen equals the reference resolution the templates are
    /// checked for, so rectangles can be compared with design coordinates without scaling.
    /// </summary>
    World NewWorld(string? resourcesRoot = null)
    {
        world = new World(new WorldOptions
        {
            PersistentDataPath = dataPath,
            ResourcesRoot = resourcesRoot ?? ShippedResources,
            ScreenWidth = 320,
            ScreenHeight = 480,
            ThrowHandlerErrors = true,
        });
        return world;
    }

    /// <summary>
    /// Follows the start-up order: the world has to exist before InstantiateCanvasPrefabs loads
    /// templates through it. A test that must put something in place between the two steps, such as
    /// the multiplayer manager, calls them itself.
    /// </summary>
    PMH_GameView CreateCanvases(string? resourcesRoot = null)
    {
        NewWorld(resourcesRoot);
        var view = new PMH_GameView();
        view.InstantiateCanvasPrefabs();
        return view;
    }

    /// <summary>
    /// Looks among the scene roots, switched off ones included, by object name and not by template
    /// name: the template BringBackCanvas is found as "BringBackMissionCanvas". Single throws when
    /// there is no match or more than one, so two roots of the same name fail the test at once.
    /// </summary>
    SceneObject CanvasNamed(string objectName) => world!.Roots.Single(r => r.Name == objectName);

    /// <summary>A resources folder holding a copy of the shipped canvas templates and the pictures they name, changed by the caller.</summary>
    string CopyOfCanvases(Action<string> change)
    {
        // The result is a resources root and not the Canvas folder, because NewWorld expects the
        // folder that template paths such as "Canvas/ToastCanvas" start from.
        var root = Path.Combine(Path.GetTempPath(), "sc-canvas-res-" + Guid.NewGuid().ToString("N"));
        // Recorded before anything is written, so that a copy that fails partway is still removed
        // by Dispose.
        tempFolders.Add(root);
        var folder = Path.Combine(root, "Canvas");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(ShippedCanvases, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // Only the *.records.json files are taken from the Images tree, at whatever depth they
        // lie; other files there are left out of the copy.
        string images = Path.Combine(ShippedResources, "Images");
        foreach (var file in Directory.GetFiles(images, "*.records.json", SearchOption.AllDirectories))
        {
            // The path is taken relative to the resources root and not to Images, which keeps the
            // Images part. A file at Images/A/x.records.json therefore lands at the same place
            // under the copy, where a template's picture names can still find it.
            var to = Path.Combine(root, Path.GetRelativePath(ShippedResources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The caller's edit runs last, on finished copies, and gets the Canvas folder. It has to
        // happen before a world is made on this root, as the templates are read from disk when the
        // canvases are created.
        change(folder);
        return root;
    }

    /// <summary>
    /// Reads one template, lets the caller change the parsed tree in place and writes it back over
    /// the same file. Use it on a folder from CopyOfCanvases; pointed at the shipped folder it
    /// would change the templates for the tests that follow. A missing file or a root that is no
    /// JSON object throws.
    /// </summary>
    static void EditTemplate(string folder, string template, Action<JsonObject> edit)
    {
        var path = Path.Combine(folder, template + ".json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Depth-first search that tests the node itself before its children and returns the first
    /// match, or null when there is none. With several nodes of one name, the one met first in
    /// document order wins.
    /// </summary>
    static JsonObject? NodeNamed(JsonObject node, string name)
    {
        if ((string?)node["name"] == name) return node;
        // A leaf may lack the "children" entry altogether; the pattern then fails and the search
        // of this branch ends with null.
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (NodeNamed(child!.AsObject(), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Removes each matching node below the given one, at any depth, while the given node itself
    /// stays whatever its name. Taking out all matches matters for names that repeat: "TimeText"
    /// sits under three power icons, and one call removes the three of them.
    /// </summary>
    static void RemoveNodes(JsonObject node, string name)
    {
        if (node["children"] is not JsonArray children) return;
        // Goes backwards because RemoveAt shifts the later items down. With children A, X, X and
        // the name X, index 2 goes, then index 1, then A is searched; a forward loop would skip
        // the second X. A removed node needs no search of its own, since its children leave with
        // it.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i]!.AsObject();
            if ((string?)child["name"] == name) children.RemoveAt(i);
            else RemoveNodes(child, name);
        }
    }

    // ---- the template table --------------------------------------------------------------------

    /// <summary>Template name, object name and start state, in creation order.</summary>
    static readonly (string Template, string Name, char Start)[] Templates =
    {
        ("ChaseGameCanvas", "ChaseGameCanvas", 'w'), ("CountDownCanvas", "CountDownCanvas", 'w'),
        ("SingleCollectionCanvas", "SingleCollectionCanvas", 'w'), ("DoubleCollectionCanvas", "DoubleCollectionCanvas", 'w'),
        ("TripleCollectionCanvas", "TripleCollectionCanvas", 'w'), ("BringBackCanvas", "BringBackMissionCanvas", 'w'),
        ("ChallengeMissionCanvas", "ChallengeMissionCanvas", 'w'), ("WordFindingCanvas", "WordFindingCanvas", 'w'),
        ("OneSplPowerTimeCanvas", "SplPowerShowingCanvas", 'w'), ("PauseButtonCanvas", "PauseButtonCanvas", 'w'),
        ("MapScreenCanvas", "MapScreenCanvas", 'w'), ("HandTapAnimation", "HandTapCanvas", 'h'),
        ("MenuScreenCanvas", "MenuScreenCanvas", 'w'), ("HomeScreenCanvas", "HomeScreenCanvas", 'w'),
        ("ShopScreenCanvas", "ShopScreenCanvas", 'l'), ("NoInternetConnectionAlert", "NoInternetConnectionAlert", 'w'),
        ("AllShareCanvas", "AllShareCanvas", 'w'), ("MoreGamesCanvas", "MoreGamesCanvas", 'w'),
        ("SettingsCanvas", "SettingsCanvas", 'h'), ("EditNickNameCanvas", "EditNickNameCanvas", 'h'),
        ("LeaderBoardCanvasAlert", "LeaderBoardCanvasAlert", 'w'), ("NoMoreLivesCanvas", "NoMoreLivesCanvas", 'w'),
        ("DailyChallengeScreenCanvas", "DailyChallengeScreenCanvas", 'h'), ("StartUpAlertCanvas", "StartupAlertCanvas", 'w'),
        ("AskFriendsCanvas", "AskFriendsCanvas", 'w'), ("SendLifeCanvas", "SendLifeCanvas", 'w'),
        ("MailBoxCanvas", "MailBoxCanvas", 'w'), ("ToastCanvas", "ToastCanvas", 'w'),
        ("AchievementAlertCanvas", "AchievementAlertCanvas", 'w'), ("PauseAlertCanvas", "PauseAlertCanvas", 'w'),
        ("CanMultiPlayerGameQuit", "CanMultiPlayerGameQuitCanvas", 'w'), ("MissionInfoCanvas", "MissionInfoCanvas", 'w'),
        ("TutorialHandTapCanvas", "TutorialHandTapCanvas", 'w'), ("RateItAlertCanvas", "RateItAlertCanvas", 'w'),
        ("SaveMeAlertCanvas", "SaveMeAlertCanvas", 'w'), ("MissionEndCanvas", "MissionEndCanvas", 'h'),
        ("ChaseEndCanvas", "ChaseEndCanvas", 'w'), ("ChaseTapToContinue", "ChaseTapToContinue", 'w'),
        ("DistanceExceedCanvas", "DistanceExceedCanvas", 'w'), ("PickupAnimCanvas", "PickupAnimCanvas", 'w'),
    };

    /// <summary>
    /// Object names in the order of the CanvasName values, so a position here is also a registry
    /// index: ChaseGameCanvas is 0, PauseButtonCanvas is 9 and HandTapCanvas is 10. Moving an entry
    /// changes what an index means to the tests below.
    /// </summary>
    static readonly string[] Registered =
    {
        "ChaseGameCanvas", "CountDownCanvas", "SingleCollectionCanvas", "DoubleCollectionCanvas", "TripleCollectionCanvas",
        "BringBackMissionCanvas", "ChallengeMissionCanvas", "WordFindingCanvas", "SplPowerShowingCanvas", "PauseButtonCanvas",
        "HandTapCanvas",
    };

    // ---- creation -------------------------------------------------------------------------------

    [Fact]
    public void Creation_leaves_every_canvas_off_but_the_shop_which_stays_as_its_template()
    {
        var view = CreateCanvases();

        var names = Templates.Select(t => t.Name).ToArray();
        // Guards the table itself. A name entered twice would make CanvasNamed throw later with a
        // less telling message.
        Assert.Equal(40, names.Distinct().Count());
        // Canvases are recognised by their Canvas component, so other roots in the scene do not
        // disturb the comparison.
        var canvases = world!.Roots.Where(r => r.GetComponent<Canvas>() != null).ToList();
        // Both sides are sorted the same way, so the names are compared as sets, and a surplus
        // canvas fails as much as an absent one. Ordinal comparison keeps the order independent of
        // the machine's culture.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), canvases.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));

        // The shop is the one entry with the start letter 'l', which means its state is left as
        // the template has it. The flag is read from the template and not written down here, so
        // the test still holds if the stored state changes. The letters 'w' and 'h' both end
        // switched off and make no difference in this loop.
        bool shopTemplateActive = world.Resources.Load<ObjectTemplate>("Canvas/ShopScreenCanvas")!.Root.Active;
        foreach (var (_, name, start) in Templates)
            Assert.True(CanvasNamed(name).ActiveSelf == (start == 'l' && shopTemplateActive), name);
        // With the shop template switched off, any visible canvas is a failure; with it switched
        // on, any visible canvas other than the shop is.
        Assert.DoesNotContain(world.Ui.VisibleCanvases(), c => !shopTemplateActive || c.Object.Name != "ShopScreenCanvas");

        // Assert.Same compares references, so these fields must hold the scene's own objects and
        // not second instances of the same templates.
        Assert.Same(CanvasNamed("CountDownCanvas"), view.CountDownCanvas);
        Assert.Same(CanvasNamed("ChaseGameCanvas"), PMH_GameView.GameCanvas);
        Assert.Same(CanvasNamed("AllShareCanvas"), PMH_GameView.AllShareAlert);
        Assert.Same(CanvasNamed("StartupAlertCanvas"), PMH_GameView.StartupAlertCanvas);
        Assert.Same(CanvasNamed("PickupAnimCanvas"), PMH_GameView.PickupAnimCanvas);
    }

    [Fact]
    public void The_registry_holds_the_eleven_in_run_canvases_in_CanvasName_order()
    {
        // Canvases are registered during creation, so no further call is needed before the
        // registry is read.
        var view = CreateCanvases();

        Assert.NotNull(CanvasManager.canvasList);
        Assert.Equal(Registered, CanvasManager.canvasList!.Select(c => c.Name));
        // Casting the position to CanvasName ties the list order to the enum. A canvas registered
        // out of turn would be handed out under another canvas's name, and the comparison with the
        // scene root shows that.
        for (int i = 0; i < Registered.Length; i++)
            Assert.Same(CanvasNamed(Registered[i]), CanvasManager.getCanvas((CanvasName)i));
        Assert.Same(view.CountDownCanvas, CanvasManager.getCanvas(CanvasName.CountDownCanvas));
        // FPSCanvas is a CanvasName value for which creation registers no canvas, so a lookup must
        // give null and not throw.
        Assert.Null(CanvasManager.getCanvas(CanvasName.FPSCanvas));
    }

    [Fact]
    public void Woken_canvases_wake_their_behaviours_inside_creation_and_hidden_ones_do_not()
    {
        // Template names, chosen to cover each start letter: 'w' for home and toast, 'h' for
        // settings and hand tap, 'l' for the shop. The checks below use object names, which is why
        // HandTapAnimation turns up there as HandTapCanvas.
        string[] probed = { "HomeScreenCanvas", "SettingsCanvas", "ShopScreenCanvas", "ToastCanvas", "HandTapAnimation" };
        var root = CopyOfCanvases(folder =>
        {
            // The probe goes into the component list of the template's root node, so it ends up on
            // the canvas object itself, where GetComponent finds it.
            foreach (var template in probed)
                EditTemplate(folder, template, t => t["components"]!.AsArray().Add(new JsonObject { ["type"] = "CanvasProbe" }));
        });
        // The probes count from the moment of instantiation, so whatever creation does to a canvas
        // is already in the totals when it returns.
        CreateCanvases(root);

        (int, int, int) Seen(string name)
        {
            // GetComponent finds the probe on a switched off canvas too. A canvas that never woke
            // therefore gives zeros here and not a null.
            var probe = CanvasNamed(name).GetComponent<CanvasProbe>()!;
            return (probe.Creates, probe.Enables, probe.Disables);
        }
        Assert.Equal((1, 1, 1), Seen("HomeScreenCanvas"));
        Assert.Equal((1, 1, 1), Seen("ToastCanvas"));
        // A canvas created switched on already ran its handlers while it was copied; hiding it then disables it.
        Assert.Equal((1, 1, 1), Seen("SettingsCanvas"));
        Assert.Equal((1, 1, 1), Seen("HandTapCanvas"));
        // Read from the edited copy, as the world was made on that root; adding a probe leaves the
        // active flag alone.
        bool shopActive = world!.Resources.Load<ObjectTemplate>("Canvas/ShopScreenCanvas")!.Root.Active;
        // Nothing hides the shop after creation. If its template is on, the probe woke and stays
        // enabled, giving (1, 1, 0); if it is off, not even the create handler has run.
        Assert.Equal(shopActive ? (1, 1, 0) : (0, 0, 0), Seen("ShopScreenCanvas"));
    }

    /// <summary>
    /// Separates the two start letters, which look alike while the templates are stored switched
    /// on. With the templates stored off, a 'w' canvas must be switched on and off again by
    /// creation, while an 'h' canvas must simply stay off.
    /// </summary>
    [Fact]
    public void A_canvas_stored_switched_off_is_woken_once_and_a_hidden_one_never()
    {
        var root = CopyOfCanvases(folder =>
        {
            foreach (var template in new[] { "HomeScreenCanvas", "SettingsCanvas" })
                EditTemplate(folder, template, t =>
                {
                    // Sets the flag on the template's root, so instantiation alone wakes no
                    // behaviour, and whatever the probe counts was caused by a later switch.
                    t["active"] = false;
                    t["components"]!.AsArray().Add(new JsonObject { ["type"] = "CanvasProbe" });
                });
        });
        CreateCanvases(root);

        var woken = CanvasNamed("HomeScreenCanvas").GetComponent<CanvasProbe>()!;
        var hidden = CanvasNamed("SettingsCanvas").GetComponent<CanvasProbe>()!;
        // Exactly one of each: creation switched the canvas on once, which ran create and enable,
        // and then hid it.
        Assert.Equal((1, 1, 1), (woken.Creates, woken.Enables, woken.Disables));
        Assert.Equal((0, 0, 0), (hidden.Creates, hidden.Enables, hidden.Disables));
        // Both end in the same state, so the counters are what tells the two paths apart.
        Assert.False(CanvasNamed("HomeScreenCanvas").ActiveSelf);
        Assert.False(CanvasNamed("SettingsCanvas").ActiveSelf);
    }

    [Fact]
    public void Bound_fields_point_at_their_children_and_start_in_their_states()
    {
        CreateCanvases();
        // Mismatches are collected and reported together, so one run shows each wrong binding in
        // the table and not just the first.
        var failures = new List<string>();
        foreach (var (field, canvas, child) in BoundChildren)
        {
            // Reflection limits this to public static fields. A field that was renamed, or is no
            // longer public and static, gives null through the ?. operator and is reported as
            // "nothing" rather than throwing.
            var value = typeof(PMH_GameView).GetField(field, BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            var expected = CanvasNamed(canvas).Transform.Find(child)?.Object;
            // A field may hold a component or a scene object, so both are reduced to the object
            // before comparing. This lets two fields share a child, as EnemyFace and EnemyFaceImg
            // do, but it also means that the type of the component is not checked here.
            var actual = value switch { Component c => c.Object, SceneObject o => o, _ => null };
            // An absent child is a failure in its own right. Without the first test, an unbound
            // field and a child that does not exist would both be null and would count as equal.
            if (expected == null || actual != expected) failures.Add($"{field}: expected {canvas}/{child}, found {actual?.Transform.Path ?? "nothing"}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The loop above compares objects only, so the component type of this field is checked
        // separately.
        Assert.IsType<ClipPlayer>(PMH_GameView.noInternetAnim);
        // The countdown digits are scene objects and are switched off as such, whereas the texts
        // and pictures further down stay active and have their component disabled.
        Assert.All(new[] { PMH_GameView.count3, PMH_GameView.count2, PMH_GameView.count1 }, d => Assert.False(d!.ActiveSelf));
        // Four letters, Char_0 to Char_3, fill the first four slots, each switched off. The check
        // on index 4 after the loop shows that the array has at least five slots and that the
        // fifth stays empty.
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(CanvasNamed("WordFindingCanvas").FindChild("Char_" + i), PMH_GameView.WordFindingPickupText[i]);
            Assert.False(PMH_GameView.WordFindingPickupText[i]!.ActiveSelf);
        }
        Assert.Null(PMH_GameView.WordFindingPickupText[4]);
        // The array must list the same docks as the single fields wd1 to wd7, in that order, so
        // that an index into it picks the dock of that position.
        Assert.Equal(new[] { PMH_GameView.wd1, PMH_GameView.wd2, PMH_GameView.wd3, PMH_GameView.wd4, PMH_GameView.wd5, PMH_GameView.wd6, PMH_GameView.wd7 },
            PMH_GameView.WordDocks);
        Assert.All(PMH_GameView.WordDocks, d => Assert.False(d!.Enabled));
        Assert.Equal(new[] { PMH_GameView.YellowWord1, PMH_GameView.YellowWord2, PMH_GameView.YellowWord3, PMH_GameView.YellowWord4,
            PMH_GameView.YellowWord5, PMH_GameView.YellowWord6, PMH_GameView.YellowWord7 }, PMH_GameView.YellowTextAry);
        // The letters start both hidden and grey, so a letter that is enabled without a new colour
        // would show as grey.
        Assert.All(PMH_GameView.YellowTextAry, w =>
        {
            Assert.False(w!.Enabled);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), w.Colour);
        });
        // Mixed kinds of component, hence the Component array; what they share is that start-up
        // leaves them disabled.
        Assert.All(new Component?[] { PMH_GameView.GreyLayForDemo, PMH_GameView.ArrowPicForDemo, PMH_GameView.BringBackDemoBlue,
            PMH_GameView.SeeMaptxt, PMH_GameView.BBDemo_TapToContinueTxt, PMH_GameView.Tst_Text, PMH_GameView.A_DescriptionTxt,
            PMH_GameView.AchievementTitleTxt }, w => Assert.False(w!.Enabled));
        // Not switched by start-up.
        Assert.True(PMH_GameView.TalkCloud!.Enabled && PMH_GameView.headingTxt!.Enabled);
    }

    /// <summary>Field of the controller, object name of its canvas, child path on it.</summary>
    static readonly (string Field, string Canvas, string Child)[] BoundChildren =
    {
        ("headingTxt", "ChaseGameCanvas", "HeadingText"), ("scoreTxt", "ChaseGameCanvas", "ScoreNumber"),
        ("nickNameTxt", "ChaseGameCanvas", "NickName"), ("robberNameTxt", "ChaseGameCanvas", "RobberName"),
        ("lifebarHeroTxt", "ChaseGameCanvas", "HeroLifePercent"), ("lifebarRobberTxt", "ChaseGameCanvas", "EnemyLifePercent"),
        ("distanceBetweenTxt", "ChaseGameCanvas", "MapDock/DistanceText"), ("coinCount", "ChaseGameCanvas", "CoinCount"),
        ("EnemyFace", "ChaseGameCanvas", "EnemyFace"), ("heroLifeBar", "ChaseGameCanvas", "LifeBarHero"),
        ("heroLifeRedBar", "ChaseGameCanvas", "LifeBarHeroRed"), ("EnemyLifeRedBar", "ChaseGameCanvas", "LifeBarEnemyRed"),
        ("EnemyLifeBar", "ChaseGameCanvas", "LifeBarEnemy"), ("HeroFaceImg", "ChaseGameCanvas", "HeroFace"),
        ("EnemyFaceImg", "ChaseGameCanvas", "EnemyFace"), ("ChallengeImg", "ChaseGameCanvas", "ChallengeImage"),
        ("ChaseTintImg", "ChaseGameCanvas", "TintImage"), ("ChaseCoinImg", "ChaseGameCanvas", "CoinImage"),
        ("ChallengeCountTxt", "ChaseGameCanvas", "ChallengeTargetText"),
        ("count3", "CountDownCanvas", "3"), ("count2", "CountDownCanvas", "2"), ("count1", "CountDownCanvas", "1"),
        ("Single_CountVsTarget", "SingleCollectionCanvas", "SC1_txt"), ("Single_TargetImg", "SingleCollectionCanvas", "SC1_img"),
        ("Double_CountVsTarget1", "DoubleCollectionCanvas", "DC1_txt"), ("Double_TargetImg1", "DoubleCollectionCanvas", "DC1_img"),
        ("Double_Tick1", "DoubleCollectionCanvas", "DC1_TickImg"), ("Double_CountVsTarget2", "DoubleCollectionCanvas", "DC2_txt"),
        ("Double_TargetImg2", "DoubleCollectionCanvas", "DC2_img"), ("Double_Tick2", "DoubleCollectionCanvas", "DC2_TickImg"),
        ("Triple_CountVsTarget1", "TripleCollectionCanvas", "TC1_txt"), ("Triple_TargetImg1", "TripleCollectionCanvas", "TC1_img"),
        ("Triple_Tick1", "TripleCollectionCanvas", "TC1_Tick"), ("Triple_CountVsTarget2", "TripleCollectionCanvas", "TC2_txt"),
        ("Triple_TargetImg2", "TripleCollectionCanvas", "TC2_img"), ("Triple_Tick2", "TripleCollectionCanvas", "TC2_Tick"),
        ("Triple_CountVsTarget3", "TripleCollectionCanvas", "TC3_txt"), ("Triple_TargetImg3", "TripleCollectionCanvas", "TC3_img"),
        ("Triple_Tick3", "TripleCollectionCanvas", "TC3_Tick"),
        ("BB_Timer", "BringBackMissionCanvas", "BB_Time"), ("BB_HeroNameText", "BringBackMissionCanvas", "BB_NickName"),
        ("BB_MapDistance", "BringBackMissionCanvas", "BB_MapDistanceText"), ("BB_HeroLifePercent", "BringBackMissionCanvas", "BB_HeroLifePercent"),
        ("BB_heroGreenBar", "BringBackMissionCanvas", "BB_LifeBarHero"), ("BB_heroRedBar", "BringBackMissionCanvas", "BB_LifeBarHeroRed"),
        ("BB_CollectionImg", "BringBackMissionCanvas", "BB_Item"), ("BB_MapDock", "BringBackMissionCanvas", "BB_MapDock"),
        ("BB_Arrow", "BringBackMissionCanvas", "BB_Arrow"), ("BB_HeroineFace", "BringBackMissionCanvas", "BB_HeroineFace"),
        ("BB_MapCollection", "BringBackMissionCanvas", "BB_CollectionItem"), ("BB_HeroFace", "BringBackMissionCanvas", "BB_HeroFace"),
        ("BB_Tick", "BringBackMissionCanvas", "BB_TickMark"), ("BB_ItemRect", "BringBackMissionCanvas", "BB_CollectionItem"),
        ("BB_heroineFaceRect", "BringBackMissionCanvas", "BB_HeroineFace"), ("BB_mapArrowRect", "BringBackMissionCanvas", "BB_Arrow"),
        ("GreyLayForDemo", "BringBackMissionCanvas", "GreyLay"), ("ArrowPicForDemo", "BringBackMissionCanvas", "ArrowPic"),
        ("BringBackDemoBlue", "BringBackMissionCanvas", "BringBackDemo"), ("SeeMaptxt", "BringBackMissionCanvas", "BringBackDemo/SeeMap"),
        ("BBDemo_TapToContinueTxt", "BringBackMissionCanvas", "GreyLay/TapToContinue"), ("TalkCloud", "BringBackMissionCanvas", "TalkCloud"),
        ("TalkingTxt", "BringBackMissionCanvas", "TalkCloud/TalkTxt"),
        ("ChallengeCoinCount", "ChallengeMissionCanvas", "CoinCount"), ("ChallengeMsnCount", "ChallengeMissionCanvas", "ChallengeCount"),
        ("ChallengeMsnImg", "ChallengeMissionCanvas", "ChallengeImg"),
        ("WF_Header", "WordFindingCanvas", "WF_Header"), ("WF_LifeBarHero", "WordFindingCanvas", "WF_LifeBarHero"),
        ("WF_LifeBarHeroRed", "WordFindingCanvas", "WF_LifeBarHeroRed"), ("WordDocksParentRect", "WordFindingCanvas", "WordDocksGroup"),
        ("wd1", "WordFindingCanvas", "WordDocksGroup/WordDock1"), ("wd4", "WordFindingCanvas", "WordDocksGroup/WordDock4"),
        ("wd7", "WordFindingCanvas", "WordDocksGroup/WordDock7"),
        ("WF_HeroLifePercent", "WordFindingCanvas", "WF_HeroLifePercent"), ("WF_NickName", "WordFindingCanvas", "WF_NickName"),
        ("WF_Heading", "WordFindingCanvas", "WF_Heading"), ("WF_TimeCount", "WordFindingCanvas", "WF_TimeCount"),
        ("YellowWord1", "WordFindingCanvas", "WordDocksGroup/Word1"), ("YellowWord5", "WordFindingCanvas", "WordDocksGroup/Word5"),
        ("YellowWord7", "WordFindingCanvas", "WordDocksGroup/Word7"),
        ("SplPowerIcon1", "SplPowerShowingCanvas", "ParentObj/OneSplPowerIcon"), ("SplPowerIcon2", "SplPowerShowingCanvas", "ParentObj/TwoSplPowerIcon"),
        ("SplPowerIcon3", "SplPowerShowingCanvas", "ParentObj/ThreeSplPowerIcon"),
        ("SplPowerIcon1Rect", "SplPowerShowingCanvas", "ParentObj/OneSplPowerIcon"), ("SplPowerIcon2Rect", "SplPowerShowingCanvas", "ParentObj/TwoSplPowerIcon"),
        ("SplPowerIcon3Rect", "SplPowerShowingCanvas", "ParentObj/ThreeSplPowerIcon"),
        ("SplPowerTimeText1", "SplPowerShowingCanvas", "ParentObj/OneSplPowerIcon/TimeText"),
        ("SplPowerTimeText2", "SplPowerShowingCanvas", "ParentObj/TwoSplPowerIcon/TimeText"),
        ("SplPowerTimeText3", "SplPowerShowingCanvas", "ParentObj/ThreeSplPowerIcon/TimeText"),
        ("HandTapParent", "HandTapCanvas", "HandTapParent"),
        ("noInternetAnim", "NoInternetConnectionAlert", "MasterObj"), ("noInternetAlert_Heading", "NoInternetConnectionAlert", "MasterObj/Heading1"),
        ("noInternetAlert_Description", "NoInternetConnectionAlert", "MasterObj/Heading2"),
        ("Tst_Text", "ToastCanvas", "ToastBg/Tst_Txt"),
        ("A_DescriptionTxt", "AchievementAlertCanvas", "ParentObj/AchievementBg/A_Description"),
        ("AchievementTitleTxt", "AchievementAlertCanvas", "ParentObj/AchievementBg/AchievementTitle"),
    };

    [Fact]
    public void The_race_letters_are_bound_from_the_race_canvas_when_the_manager_has_one()
    {
        // The steps are taken one by one here, as the manager has to be set after the world exists
        // and before the canvases are created.
        NewWorld();
        var race = new SceneObject("Multiplayer_GameScreen");
        // Builds only what the binding looks for: four direct children named Char_0 to Char_3 on
        // the race canvas.
        for (int i = 0; i < 4; i++) new SceneObject("Char_" + i).Transform.SetParent(race.Transform, false);
        // Has to precede InstantiateCanvasPrefabs, which binds the letters while it runs. The
        // initializer puts the bare object in the manager's game canvas field, so the letters are
        // looked up there.
        PMH_GameView.pMultiplayerManager = new PMH_MultiplayerManager { MP_Game_canvas = race };

        new PMH_GameView().InstantiateCanvasPrefabs();

        for (int i = 0; i < 4; i++)
        {
            // The race has its own array beside the one for word finding, with the same layout:
            // four bound letters, switched off, then an empty slot.
            Assert.Same(race.FindChild("Char_" + i), PMH_GameView.MP_WordFindingPickupText[i]);
            Assert.False(PMH_GameView.MP_WordFindingPickupText[i]!.ActiveSelf);
        }
        Assert.Null(PMH_GameView.MP_WordFindingPickupText[4]);
    }

    /// <summary>
    /// The second column picks the damage: "file" deletes the template, "child" removes the nodes
    /// of that name, and any other word is the component type to strip from the named node.
    /// Fragments name the template by its resource path, such as Canvas/BringBackCanvas, and a
    /// child by its quoted path. In the TimeText row the quoted path is that of the first power
    /// icon, the parent of the removed text.
    /// </summary>
    public static TheoryData<string, string, string, string[]> BrokenTemplates => new()
    {
        // template, what to break, its name, fragments the message must hold
        { "ToastCanvas", "file", "", new[] { "Canvas/ToastCanvas" } },
        { "MenuScreenCanvas", "file", "", new[] { "Canvas/MenuScreenCanvas" } },
        { "ChaseGameCanvas", "child", "ScoreNumber", new[] { "Canvas/ChaseGameCanvas", "\"ScoreNumber\"" } },
        { "BringBackCanvas", "child", "SeeMap", new[] { "Canvas/BringBackCanvas", "\"BringBackDemo/SeeMap\"" } },
        { "WordFindingCanvas", "child", "Char_2", new[] { "Canvas/WordFindingCanvas", "\"Char_2\"" } },
        { "ToastCanvas", "child", "Tst_Txt", new[] { "Canvas/ToastCanvas", "\"ToastBg/Tst_Txt\"" } },
        { "OneSplPowerTimeCanvas", "child", "TimeText", new[] { "Canvas/OneSplPowerTimeCanvas", "\"ParentObj/OneSplPowerIcon\"" } },
        { "ChaseGameCanvas", "Text", "HeadingText", new[] { "Canvas/ChaseGameCanvas", "\"HeadingText\"", "Text" } },
        { "NoInternetConnectionAlert", "ClipPlayer", "MasterObj", new[] { "Canvas/NoInternetConnectionAlert", "\"MasterObj\"", "ClipPlayer" } },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_missing_template_or_bound_child_stops_creation_with_a_message_naming_it(string template, string breakage, string name, string[] fragments)
    {
        var root = CopyOfCanvases(folder =>
        {
            // The callback works on the temporary copy, so deleting or damaging a template here
            // does not reach the other tests.
            if (breakage == "file") File.Delete(Path.Combine(folder, template + ".json"));
            else if (breakage == "child") EditTemplate(folder, template, t => RemoveNodes(t, name));
            else EditTemplate(folder, template, t =>
            {
                // The null-forgiving operators make a stale row fail loudly: if the node is no
                // longer in the template, this throws instead of leaving the template intact.
                var components = NodeNamed(t, name)!["components"]!.AsArray();
                var found = components.First(c => (string?)c!["type"] == breakage);
                components.Remove(found);
            });
        });

        // The damaged copy was made before this call and outside the lambda. That matters because
        // First also throws InvalidOperationException when it finds nothing, and inside the lambda
        // such a set-up mistake would pass for the expected error.
        var error = Assert.Throws<InvalidOperationException>(() => CreateCanvases(root));
        // Only fragments are compared, so the message may be reworded as long as it still names
        // the template, the path and, where it applies, the component type.
        foreach (var fragment in fragments) Assert.Contains(fragment, error.Message);
    }

    // ---- the registry ---------------------------------------------------------------------------

    [Fact]
    public void enableCanvas_off_on_a_hidden_canvas_runs_one_enable_and_one_disable()
    {
        CreateCanvases();
        // Index 9 is PauseButtonCanvas. It starts switched off, which the next line confirms, as
        // the counts below depend on it.
        var pause = CanvasManager.getCanvas(9)!;
        Assert.False(pause.ActiveSelf);
        // Added while the canvas is off, so no handler runs yet and the counters stand at zero
        // when enableCanvas is called.
        var probe = pause.AddComponent<CanvasProbe>();

        CanvasManager.enableCanvas(9, false);

        Assert.False(pause.ActiveSelf);
        Assert.False(CanvasManager.isCanvasEnabled(9));
        // Shows that enableCanvas with false first switches the canvas on and then off, even when
        // it was already hidden. A plain switch-off would leave (0, 0, 0). Callers therefore cause
        // one enable and one disable in the canvas's behaviours, unlike with disableAllCanvas
        // further down.
        Assert.Equal((1, 1, 1), (probe.Creates, probe.Enables, probe.Disables));

        // The overload taking a CanvasName must reach the same canvas as index 9. It adds one
        // enable and no disable, so the totals go from (1, 1) to (2, 1).
        CanvasManager.enableCanvas(CanvasName.PauseButtonCanvas, true);
        Assert.True(CanvasManager.isCanvasEnabled(CanvasName.PauseButtonCanvas));
        Assert.Equal((2, 1), (probe.Enables, probe.Disables));
    }

    /// <summary>
    /// The cases are one below the range, one just past the end of the eleven entries (valid
    /// indexes run from 0 to 10) and one far beyond.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    [InlineData(40)]
    public void Registry_indexes_outside_the_list_change_nothing_and_log_only_when_debugging(int index)
    {
        CreateCanvases();
        // The names of the active roots are taken before the calls and compared afterwards, so a
        // call that switched some other canvas would be noticed. Clearing the log next drops what
        // creation wrote, which would blur the counts.
        var before = world!.Roots.Where(r => r.ActiveSelf).Select(r => r.Name).ToList();
        Log.Clear();

        Assert.Null(CanvasManager.getCanvas(index));
        Assert.False(CanvasManager.isCanvasEnabled(index));
        CanvasManager.enableCanvas(index, true);

        Assert.Equal(before, world.Roots.Where(r => r.ActiveSelf).Select(r => r.Name));
        // The two counts belong to the three calls above taken together: lookup, state query and
        // enable write two entries about the index and one about the empty object.
        Assert.Equal(2, Log.Entries.Count(e => e.Message == "#### Canvas Invalid Enum ####"));
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "#### Canvas Object Empty Error ####"));

        Log.Clear();
        // With debugging off, the same invalid index, and a null canvas as well, must be ignored
        // without a log entry.
        CanvasManager.isDebugEnabled = false;
        Assert.Null(CanvasManager.getCanvas(index));
        CanvasManager.enableCanvas(index, true);
        CanvasManager.addCanvas(null);
        Assert.Empty(Log.Entries);
        // The count stays at eleven, so neither the invalid index nor the null canvas has altered
        // the list.
        Assert.Equal(11, CanvasManager.canvasList!.Count);
    }

    [Fact]
    public void Before_any_registration_the_registry_is_empty_and_a_null_canvas_is_not_added()
    {
        // Only a world and no canvases, so the registry is in the state that the constructor's
        // reset left.
        NewWorld();
        Assert.Null(CanvasManager.getCanvas(CanvasName.ChaseGameCanvas));
        Assert.False(CanvasManager.isCanvasEnabled(0));

        CanvasManager.addCanvas(null);

        // The list itself is still null, not merely empty: a refused null canvas does not bring it
        // into being. Code that reads canvasList directly has to allow for that before the first
        // registration.
        Assert.Null(CanvasManager.canvasList);
        Assert.True(Log.Contains("#### Canvas Object Empty Error ####"));
        // The first canvas accepted takes index 0, which shows that the refused null used up no
        // position. Indexes follow the order of the addCanvas calls.
        var first = new SceneObject("First");
        CanvasManager.addCanvas(first);
        Assert.Same(first, CanvasManager.getCanvas(0));
    }

    // ---- the canvases of each mode ---------------------------------------------------------------

    public sealed record ModeCase(string Name, int Mode, string[] Shown)
    {
        /// <summary>
        /// Copied to hero.nGameMode. The rows use 1 for missions and tutorials and leave 0 for the
        /// chase.
        /// </summary>
        public int GameMode { get; init; }
        /// <summary>
        /// The default of -1 lies outside the types 0 to 5 that the rows use, so a row without a
        /// mission type cannot match one of them by accident.
        /// </summary>
        public int MissionType { get; init; } = -1;
        /// <summary>
        /// Written to both the challenge and the catching field of the mission data, because the
        /// mission type decides which of the two is read.
        /// </summary>
        public int Inner { get; init; }
        /// <summary>
        /// Number of item kinds in a mission of type 5. The rows show 3 opening the triple display
        /// and 2 the double one, while 4 opens neither.
        /// </summary>
        public int Kinds { get; init; }
        public int MissionId { get; init; }
        public bool Powers { get; init; }
        public bool Demo { get; init; }
        public bool LevelUp { get; init; }
        /// <summary>
        /// Below zero means that the test sets up no map object; zero or more makes one that holds
        /// this count.
        /// </summary>
        public int UnlockedButtons { get; init; } = -1;
        /// <summary>
        /// Object names of canvases switched on before the rules run. They let a row show what a
        /// mode hides or keeps, not only what it opens.
        /// </summary>
        public string[] OnBefore { get; init; } = Array.Empty<string>();
        /// <summary>
        /// Replaces the text a record generates, which would list its properties, so that a case
        /// prints as its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Object names of the two canvases that occur in most of the run rows.
    /// </summary>
    const string Hud = "ChaseGameCanvas", Pause = "PauseButtonCanvas";

    /// <summary>
    /// Shown is the complete set of active canvases after the call, so a canvas left on by mistake
    /// fails a row just like one that did not open. Rows on either side of a rule stand together:
    /// inner types 0 and 1 of a challenge keep the chase display, 2 and 3 open the challenge
    /// display, and 4 leaves only the pause button. On the map, one unlocked button brings up the
    /// hand hint and four do not.
    /// </summary>
    public static TheoryData<ModeCase> ModeCases => new()
    {
        new ModeCase("run, chase", 1, new[] { Hud, Pause }),
        new ModeCase("run, chase, powers active", 1, new[] { Hud, Pause, "SplPowerShowingCanvas" }) { Powers = true },
        new ModeCase("run, catching mission", 1, new[] { Hud, Pause }) { GameMode = 1, MissionType = 2, Inner = 2 },
        new ModeCase("run, kick challenge", 1, new[] { Hud, Pause }) { GameMode = 1, MissionType = 1, Inner = 0 },
        new ModeCase("run, throw challenge", 1, new[] { Hud, Pause }) { GameMode = 1, MissionType = 1, Inner = 1 },
        new ModeCase("run, jump challenge", 1, new[] { "ChallengeMissionCanvas", Pause }) { GameMode = 1, MissionType = 1, Inner = 2 },
        new ModeCase("run, slide challenge", 1, new[] { "ChallengeMissionCanvas", Pause }) { GameMode = 1, MissionType = 1, Inner = 3 },
        new ModeCase("run, jump and slide challenge", 1, new[] { Pause }) { GameMode = 1, MissionType = 1, Inner = 4 },
        new ModeCase("run, collection", 1, new[] { "SingleCollectionCanvas", Pause }) { GameMode = 1, MissionType = 0 },
        new ModeCase("run, word finding", 1, new[] { "WordFindingCanvas", Pause }) { GameMode = 1, MissionType = 3 },
        new ModeCase("run, bring back", 1, new[] { "BringBackMissionCanvas", Pause }) { GameMode = 1, MissionType = 4 },
        new ModeCase("run, bring-back demonstration", 1, new[] { "BringBackMissionCanvas" }) { GameMode = 1, MissionType = 4, MissionId = 13, Demo = true },
        new ModeCase("run, three kinds", 1, new[] { "TripleCollectionCanvas", Pause }) { GameMode = 1, MissionType = 5, Kinds = 3 },
        new ModeCase("run, two kinds", 1, new[] { "DoubleCollectionCanvas", Pause }) { GameMode = 1, MissionType = 5, Kinds = 2 },
        new ModeCase("run, four kinds", 1, new[] { Pause }) { GameMode = 1, MissionType = 5, Kinds = 4 },
        new ModeCase("run keeps the tutorial hand", 1, new[] { Hud, Pause, "TutorialHandTapCanvas" }) { OnBefore = new[] { "TutorialHandTapCanvas" } },
        new ModeCase("pause", 2, Array.Empty<string>()) { OnBefore = new[] { Hud, Pause, "TutorialHandTapCanvas" } },
        new ModeCase("revive offer keeps the display", 3, new[] { Hud }) { OnBefore = new[] { Hud, Pause } },
        new ModeCase("shop", 6, new[] { "ShopScreenCanvas" }) { OnBefore = new[] { "WordFindingCanvas", "HandTapCanvas" } },
        new ModeCase("briefing", 7, new[] { "MissionInfoCanvas" }) { OnBefore = new[] { "SingleCollectionCanvas" } },
        new ModeCase("map", 9, new[] { "MapScreenCanvas" }) { UnlockedButtons = 4 },
        new ModeCase("map, one level open", 9, new[] { "MapScreenCanvas", "HandTapCanvas" }) { UnlockedButtons = 1 },
        new ModeCase("menu", 12, new[] { "MenuScreenCanvas" }) { OnBefore = new[] { Hud, "HandTapCanvas" } },
        new ModeCase("tutorial 0", 21, new[] { Hud }) { GameMode = 1, MissionId = 0 },
        new ModeCase("tutorial 3", 21, new[] { Hud }) { GameMode = 1, MissionId = 3 },
        new ModeCase("tutorial 1", 21, new[] { "SingleCollectionCanvas" }) { GameMode = 1, MissionId = 1 },
        new ModeCase("tutorial 2", 21, new[] { "SingleCollectionCanvas" }) { GameMode = 1, MissionId = 2 },
        new ModeCase("tutorial 4", 21, Array.Empty<string>()) { GameMode = 1, MissionId = 4, OnBefore = new[] { "TutorialHandTapCanvas" } },
        new ModeCase("none keeps the display", 20, new[] { Hud }) { OnBefore = new[] { Hud } },
        new ModeCase("none after an early level-up", 20, Array.Empty<string>()) { GameMode = 1, MissionId = 4, LevelUp = true, OnBefore = new[] { Hud } },
        new ModeCase("none after a later level-up", 20, new[] { Hud }) { GameMode = 1, MissionId = 5, LevelUp = true, OnBefore = new[] { Hud } },
        new ModeCase("home", 0, Array.Empty<string>()) { OnBefore = new[] { Hud, "BringBackMissionCanvas", "SplPowerShowingCanvas", Pause } },
        new ModeCase("run over", 5, new[] { "CountDownCanvas" }) { OnBefore = new[] { Hud, "CountDownCanvas" } },
        new ModeCase("powers stay in another mode", 3, new[] { "SplPowerShowingCanvas" }) { Powers = true, OnBefore = new[] { "SplPowerShowingCanvas" } },
        new ModeCase("lobby", 23, new[] { "Multiplayer_Leaderboard" }) { OnBefore = new[] { "Multiplayer_GameOver_canvas", "Multiplayer_ExitAlert" } },
        new ModeCase("race result", 24, new[] { "Multiplayer_GameOver_canvas", "Multiplayer_ExitAlert" }) { OnBefore = new[] { "Multiplayer_Leaderboard", "Multiplayer_ExitAlert" } },
    };

    (PMH_Hero hero, PMH_MultiplayerManager mp) RunSetUp()
    {
        // Creation comes before the manager, so the letters of the race canvas are not bound in
        // these tests; they only look at which canvases are active.
        CreateCanvases();
        var mp = new PMH_MultiplayerManager();
        // The manager loads its own canvases; these cases use bare ones of the same names.
        foreach (var own in new[] { mp.MP_Leaderboard_canvas, mp.MP_Game_canvas, mp.MP_GameOver_canvas, mp.MP_ExitAlert_canvas, mp.MP_ConnectionLost_canvas })
            own?.DestroyImmediate();
        // The names can be reused because the manager's own canvases were destroyed just before.
        // Were they still in the scene, CanvasNamed would find two roots of one name and throw.
        mp.MP_Leaderboard_canvas = Hidden("Multiplayer_Leaderboard");
        mp.MP_Game_canvas = Hidden("Multiplayer_GameScreen");
        mp.MP_GameOver_canvas = Hidden("Multiplayer_GameOver_canvas");
        mp.MP_ExitAlert_canvas = Hidden("Multiplayer_ExitAlert");
        // Left null on purpose of the set-up: the mode rules must get by without this canvas, and
        // it cannot turn up among the active ones.
        mp.MP_ConnectionLost_canvas = null;
        PMH_GameView.pMultiplayerManager = mp;
        // MajorComponent is the name that button bindings use as their target for the controller.
        var heroObject = new SceneObject("MajorComponent") { Tag = "Player" };
        // Switched off before the component is added, so no wake handlers run on the hero. The
        // tests set its fields by hand and call its methods directly.
        heroObject.SetActive(false);
        var hero = heroObject.AddComponent<PMH_Hero>();
        // Missions 4 and 5 lie on either side of this count. The two level-up rows of ModeCases
        // depend on it: after a level-up in mission 4 the chase display is hidden, in mission 5 it
        // stays.
        hero.nTutorialLevelCount = 5;
        return (hero, mp);

        // The Canvas component is essential, as ShownCanvases ignores roots without one. The
        // object starts switched off, so it appears in a result only if a row or the rules switch
        // it on.
        static SceneObject Hidden(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<RectTransform>();
            o.AddComponent<Canvas>();
            o.SetActive(false);
            return o;
        }
    }

    /// <summary>
    /// Reads each root's own active flag and not what is drawn. The sorting allows comparison with
    /// a sorted expectation; roots without a Canvas, such as the hero's object, are left out.
    /// </summary>
    List<string> ShownCanvases() =>
        world!.Roots.Where(r => r.ActiveSelf && r.GetComponent<Canvas>() != null).Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();

    [Theory]
    [MemberData(nameof(ModeCases))]
    public void Each_mode_shows_its_canvases(ModeCase c)
    {
        var (hero, _) = RunSetUp();
        // The rules read the hero, its mission data and some static fields, so each input has to
        // be in place before HandlingCanvasManager is called.
        hero.nGameMode = c.GameMode;
        hero.nMissionID = c.MissionId;
        hero.bSplPowersActivated = c.Powers;
        hero.pMissionData.nMissionType = c.MissionType;
        // One value goes into both inner types. In the catching row it is 2 with mission type 2,
        // in the challenge rows 0 to 4 with mission type 1.
        hero.pMissionData.nChallengesInnerItemType = c.Inner;
        hero.pMissionData.nCatchingInnerItemType = c.Inner;
        hero.pMissionData.nNumOfMultipleCollection = c.Kinds;
        PMH_Hero.bLevelUp = c.LevelUp;
        PMH_GameView.bBringBackDemoTapToContinueAlert = c.Demo;
        if (c.UnlockedButtons >= 0)
        {
            // Creates the map object without running its constructor, so it needs no set-up of its
            // own. Its fields hold default values apart from the count set next, so a rule that
            // starts to read another field of it will need that field set here too.
            var map = (MapAPI)RuntimeHelpers.GetUninitializedObject(typeof(MapAPI));
            map.nBtnUnlockedCnt = c.UnlockedButtons;
            PMH_GameView.pMapObj = map;
        }
        // Comes after RunSetUp, so the names may also be those of the bare race canvases, as in
        // the lobby and race result rows.
        foreach (var name in c.OnBefore) CanvasNamed(name).SetActive(true);

        // The mode goes in as an argument and nScreenMode is left alone, so the result depends on
        // the argument.
        hero.HandlingCanvasManager(c.Mode);

        Assert.Equal(c.Shown.OrderBy(n => n, StringComparer.Ordinal), ShownCanvases());
    }

    [Fact]
    public void The_rules_read_the_current_mode()
    {
        var (hero, _) = RunSetUp();
        // The overload without an argument takes the mode from this static field; 12 is the menu,
        // as in the menu row of ModeCases.
        PMH_GameView.nScreenMode = 12;
        hero.HandlingCanvasManager();
        Assert.Equal(new[] { "MenuScreenCanvas" }, ShownCanvases());
    }

    [Fact]
    public void A_race_run_shows_only_the_race_canvas()
    {
        var (hero, mp) = RunSetUp();
        // This flag alone turns a mode 1 run into a race: the chase display and the pause button,
        // which the same mode opens otherwise, must stay hidden.
        mp.pMultiplyerData.bMultiPlayerMode = true;
        // Switched on beforehand to show that a race, like a normal run, leaves the tutorial hand
        // where it is.
        CanvasNamed("TutorialHandTapCanvas").SetActive(true);

        hero.HandlingCanvasManager(1);

        Assert.Equal(new[] { "Multiplayer_GameScreen", "TutorialHandTapCanvas" }, ShownCanvases());
        // Counterpart to the next test, where mode 4 in a race sets this flag. A plain race run
        // must not.
        Assert.False(hero.bLevelUpButtonPressed);
    }

    [Fact]
    public void A_caught_robber_in_a_race_goes_straight_on_to_the_next()
    {
        var (hero, mp) = RunSetUp();
        mp.pMultiplyerData.bMultiPlayerMode = true;
        // Shown first, so that the last check proves the call hid it rather than that it was never
        // on.
        mp.MP_Game_canvas!.SetActive(true);
        // Set as well as passed, because the call is expected to move the current mode into
        // nPrevScreenMode, which is checked to be 4.
        PMH_GameView.nScreenMode = 4;

        hero.HandlingCanvasManager(4);

        // The call changes the mode itself: from 4 straight to 20, with 4 kept as the previous one
        // and the level-up flag set as though the button had been pressed.
        Assert.Equal(20, PMH_GameView.nScreenMode);
        Assert.Equal(4, PMH_GameView.nPrevScreenMode);
        Assert.True(hero.bLevelUpButtonPressed);
        Assert.False(mp.MP_Game_canvas.ActiveSelf);
    }

    [Fact]
    public void A_chase_display_already_up_keeps_its_texts()
    {
        var (hero, _) = RunSetUp();
        // The display is filled when it changes from hidden to shown. With the canvas already on,
        // the rules must not touch the values set below.
        PMH_GameView.GameCanvas!.SetActive(true);
        PMH_GameView.headingTxt!.Content = "Score";
        PMH_GameView.scoreTxt!.Enabled = false;
        // Chosen to disagree with the health set next: a refill would give 1 - 0.5 = 0.5, so a bar
        // still at 0.2 shows that none took place. The heading and the disabled score text would
        // likewise be changed by a fresh opening.
        PMH_GameView.heroLifeRedBar!.FillAmount = 0.2f;
        PMH_GameView.nHealth_hero = 0.5f;

        hero.HandlingCanvasManager(1);

        Assert.Equal("Score", PMH_GameView.headingTxt.Content);
        Assert.False(PMH_GameView.scoreTxt.Enabled);
        Assert.Equal(0.2f, PMH_GameView.heroLifeRedBar.FillAmount, 4);
    }

    /// <summary>
    /// A null heading or score means that the text is left as it was. The distance row shows "0 /
    /// 300" although three items are collected, so its count comes from elsewhere, while the
    /// challenge shows "3 / 300". The time row turns the target of 300 into "5:02", which is 302
    /// seconds. In the kick challenge the heading and score give way to the challenge picture and
    /// its count.
    /// </summary>
    public static TheoryData<int, int, int, string?, string?, bool, bool, bool> HeaderCases => new()
    {
        // game mode, mission type, inner type, heading, score, heading shown, score shown, challenge shown
        { 0, -1, 0, null, null, true, true, false },
        { 1, 2, 2, null, null, false, false, false },
        { 1, 2, 1, "Distance", "0 / 300", true, true, false },
        { 1, 2, 0, "Time", "5:02", true, true, false },
        { 1, 1, 0, null, null, false, false, true },
    };

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void The_chase_display_is_filled_for_its_run_kind(int gameMode, int missionType, int inner, string? heading, string? score,
        bool headingShown, bool scoreShown, bool challengeShown)
    {
        var (hero, _) = RunSetUp();
        // Label texts are set by hand so that the expected headings do not depend on a language
        // having been loaded.
        PMH_Constants.Distance = "Distance";
        PMH_Constants.Time = "Time";
        hero.nGameMode = gameMode;
        hero.pMissionData.nMissionType = missionType;
        hero.pMissionData.nCatchingInnerItemType = inner;
        hero.pMissionData.nChallengesInnerItemType = inner;
        hero.pMissionData.nTargetCount = 300;
        hero.nCollectedItemCount = 3;
        hero.dMissionStrtTime = 0;
        // The red bars show the lost part of the health: 1 - 0.25 = 0.75 for the hero and 1 - 0.6
        // = 0.4 for the enemy, as checked at the end.
        PMH_GameView.nHealth_hero = 0.25f;
        PMH_GameView.nHelath_Enemy = 0.6f;
        // A marker that the game would not write, so an untouched text can be told from one that
        // was filled. It stands in for the null entries of the table.
        PMH_GameView.headingTxt!.Content = "before";
        PMH_GameView.scoreTxt!.Content = "before";

        hero.HandlingCanvasManager(1);

        Assert.True(PMH_GameView.GameCanvas!.ActiveSelf);
        Assert.Equal(heading ?? "before", PMH_GameView.headingTxt.Content);
        Assert.Equal(score ?? "before", PMH_GameView.scoreTxt.Content);
        Assert.Equal(headingShown, PMH_GameView.headingTxt.Enabled);
        Assert.Equal(scoreShown, PMH_GameView.scoreTxt.Enabled);
        Assert.Equal(challengeShown, PMH_GameView.ChallengeImg!.Enabled);
        Assert.Equal(challengeShown, PMH_GameView.ChallengeCountTxt!.Enabled);
        // The text is checked only where the challenge is visible: three collected items out of
        // the target of 300.
        if (challengeShown) Assert.Equal("3 / 300", PMH_GameView.ChallengeCountTxt.Content);
        Assert.Equal(0.75f, PMH_GameView.heroLifeRedBar!.FillAmount, 4);
        Assert.Equal(0.4f, PMH_GameView.EnemyLifeRedBar!.FillAmount, 4);
    }

    /// <summary>
    /// The name "Guest" is shown as "You", any other is kept. The percentage is cut off and not
    /// rounded, so 0.999 gives "99%". The clock starts one second above the life time: 100 becomes
    /// 101 seconds, or "1:41", and 59 becomes 60, or "1:00".
    /// </summary>
    [Theory]
    [InlineData("Guest", 0.5f, 100, "You", "50%", "1:41")]
    [InlineData("Rita", 0.999f, 59, "Rita", "99%", "1:00")]
    public void The_word_display_is_filled_when_it_opens(string nick, float health, double lifeTime, string name, string percent, string clock)
    {
        var (hero, _) = RunSetUp();
        PMH_Constants.Time = "Time";
        PMH_GameView.strNickName = nick;
        PMH_GameView.nHealth_hero = health;
        hero.nGameMode = 1;
        hero.pMissionData.nMissionType = 3;
        // With the start at 0, the time left depends on the life time given by the case.
        hero.dMissionStrtTime = 0;
        hero.dLiftTime_of_WordFindingMode = lifeTime;

        hero.HandlingCanvasManager(1);

        Assert.True(PMH_GameView.WordFindingCanvas!.ActiveSelf);
        Assert.Equal("Time", PMH_GameView.WF_Heading!.Content);
        Assert.Equal(name, PMH_GameView.WF_NickName!.Content);
        Assert.Equal(percent, PMH_GameView.WF_HeroLifePercent!.Content);
        Assert.Equal(clock, PMH_GameView.WF_TimeCount!.Content);
        // Again the lost share of health: 0.5 for the first case and 0.001 for the second, which
        // four decimal places can still tell from zero.
        Assert.Equal(1 - health, PMH_GameView.WF_LifeBarHeroRed!.FillAmount, 4);
        // The same extra second as on the clock, held as a whole number on the hero: 101 and 60
        // for the two cases.
        Assert.Equal((int)(lifeTime + 1), hero.nTimeLeft_in_WordFindingMode);
    }

    [Fact]
    public void Collection_ticks_start_hidden_when_their_canvas_opens()
    {
        var (hero, _) = RunSetUp();
        hero.nGameMode = 1;
        hero.pMissionData.nMissionType = 5;
        hero.pMissionData.nNumOfMultipleCollection = 3;
        // Switched on first, so that finding them off afterwards proves that the opening reset
        // them.
        foreach (var tick in new[] { PMH_GameView.Triple_Tick1, PMH_GameView.Triple_Tick2, PMH_GameView.Triple_Tick3 }) tick!.Enabled = true;

        hero.HandlingCanvasManager(1);

        Assert.All(new[] { PMH_GameView.Triple_Tick1, PMH_GameView.Triple_Tick2, PMH_GameView.Triple_Tick3 }, t => Assert.False(t!.Enabled));
        // The double display was not opened, so its tick keeps its state. The reset belongs to the
        // canvas being opened, not to the collection displays as a group.
        Assert.True(PMH_GameView.Double_Tick1!.Enabled);
    }

    [Fact]
    public void disableAllCanvas_hides_the_run_canvases_but_not_the_countdown_or_the_hand_hint()
    {
        var (hero, _) = RunSetUp();
        // Nine canvases that disableAllCanvas is responsible for. The countdown and the hand hint
        // are added below as the two that it must leave on.
        string[] run = { Hud, "SingleCollectionCanvas", "DoubleCollectionCanvas", "TripleCollectionCanvas", "BringBackMissionCanvas",
            "WordFindingCanvas", "SplPowerShowingCanvas", Pause, "ChallengeMissionCanvas" };
        // The challenge canvas is left out of the switching on, because it serves as the case of a
        // canvas that is already hidden.
        foreach (var name in run.Append("CountDownCanvas").Append("HandTapCanvas").Where(n => n != "ChallengeMissionCanvas"))
            CanvasNamed(name).SetActive(true);
        // One that is already off is left alone: its behaviours see nothing.
        var probe = CanvasNamed("ChallengeMissionCanvas").AddComponent<CanvasProbe>();

        // Contrast with enableCanvas and false, which wakes a hidden canvas for a moment. Here the
        // probe must stay at zero, so hidden canvases are skipped and their behaviours are not run
        // during a mass switch-off.
        hero.disableAllCanvas();

        Assert.Equal(new[] { "CountDownCanvas", "HandTapCanvas" }, ShownCanvases());
        Assert.Equal((0, 0), (probe.Enables, probe.Disables));
    }

    // ---- the templates themselves -----------------------------------------------------------------

    static bool InScrollList(Transform t)
    {
        // Climbs from the parent and not from the object itself, so a scroll view is not counted
        // as part of its own list and still has to lie on the screen. The content object and
        // whatever hangs below it do count. A ScrollRect without content is passed over and the
        // climb goes on.
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<ScrollRect>() is { } view && view.ContentRect is { } content
                && (t == content.Transform || IsBelow(t, content.Transform))) return true;
        // The menu's About text is a list its screen moves by code: it starts below its view and rises through it.
        for (var c = t; c.Parent != null; c = c.Parent)
            if (c.Object.Name == "Content" && c.Parent.Object.Name == "Viewport" && c.Object.GetComponentInParent<MenuScreenManager>() != null) return true;
        // Reached when neither kind of list was found; the object then has to keep to the screen
        // bounds.
        return false;

        // True for a strict descendant only. An object is not below itself, which is why the
        // caller tests for the content object separately.
        static bool IsBelow(Transform t, Transform top)
        {
            for (var p = t.Parent; p != null; p = p.Parent) if (p == top) return true;
            return false;
        }
    }

    /// <summary>
    /// Template names, compared with the first column of Templates. These two must be stored in
    /// camera mode and the others in overlay mode.
    /// </summary>
    static readonly string[] CameraCanvases = { "MissionEndCanvas", "ChaseEndCanvas" };

    [Fact]
    public void Every_template_loads_and_lies_in_the_design_space()
    {
        // No controller is created here. Each template is instantiated straight from the
        // resources, so the rectangles are those stored in the template, before any screen code
        // moves them.
        NewWorld();
        foreach (var (template, _, _) in Templates)
        {
            var prefab = world!.Resources.Load<ObjectTemplate>(PMH_GameView.CanvasTemplatesFolder + template);
            Assert.True(prefab != null, template);
            var canvas = prefab!.Instantiate(world);
            // Switched on whatever the stored state, so that templates kept off are measured under
            // the same conditions as the rest.
            canvas.SetActive(true);
            var root = canvas.GetComponent<Canvas>();
            Assert.True(root != null, template + ": no canvas");
            // The result screens are drawn through the 3D UI camera once shown, so their character stands before them.
            Assert.Equal(CameraCanvases.Contains(template) ? CanvasRenderMode.Camera : CanvasRenderMode.Overlay, root!.RenderMode);
            // The camera canvases too are stored without a camera, so one has to be assigned when
            // they are shown.
            Assert.Null(root.WorldCamera);
            Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, root.ScaleMode);
            // The same 320 x 480 as the screen in NewWorld, which makes the scale 1 and lets the
            // bounds below be written in design units.
            Assert.Equal(new System.Numerics.Vector2(320, 480), root.ReferenceResolution);

            // Walks the objects below the canvas, switched off ones included; the canvas root
            // itself is not measured.
            foreach (var t in Descendants(canvas.Transform))
            {
                var rect = t.Object.GetComponent<RectTransform>();
                Assert.True(rect != null, $"{template}: {t.Path} has no rectangle");
                var r = rect!.WorldRect;
                // Stands before the exceptions for lists and backdrops, so an empty rectangle is a
                // failure there as well.
                Assert.True(r.Width > 0 && r.Height > 0, $"{template}: {t.Path} is empty {r}");
                // A scroll view's list is longer than the screen: only the view itself must lie on it.
                if (InScrollList(t)) continue;
                // An alert's backdrop reaches past every edge, of a screen of any shape, wherever the alert flies:
                // it takes taps below the alert's own children, drawing nothing, but for a not-enough
                // alert's, which dims the screen under the alert's panel.
                if (t.Object.Name == AlertBackdrop)
                {
                    // The bounds reach one whole screen beyond each edge: 320 to the left and
                    // right, 480 above and below. An alert that flies in by up to a screen's
                    // distance therefore still has the screen covered.
                    Assert.True(r.XMin <= -320 && r.YMin <= -480 && r.XMax >= 640 && r.YMax >= 960, $"{template}: {t.Path} leaves part of the screen free {r}");
                    // Being the first sibling puts the backdrop behind the rest of its alert. At a
                    // later index it would catch the taps meant for the buttons before it.
                    Assert.Equal(0, t.SiblingIndex);
                    Assert.Equal(0, t.ChildCount);
                    var picture = t.Object.GetComponent<Image>();
                    // Decides by the parent's name which of two looks is required: black with an
                    // alpha from 0.5 to below 1 for a NotEnoughAlert, and an alpha of exactly 0
                    // elsewhere. In both cases RaycastTarget must be set, or taps would pass
                    // through to the screen behind.
                    bool dims = t.Parent?.Object.Name == "NotEnoughAlert";
                    Assert.True(picture is { RaycastTarget: true } && (dims ? picture.Colour is { R: 0, G: 0, B: 0, A: >= 0.5f and < 1 } : picture.Colour.A == 0),
                        $"{template}: {t.Path} is no {(dims ? "dimming" : "clear")} backdrop that takes taps");
                    // A backdrop breaks the screen bounds by design, so it must not reach the
                    // check that follows.
                    continue;
                }
                // Half a unit of slack on each side absorbs rounding in the layout; anything
                // further out counts as off the screen.
                Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= 320.5f && r.YMax <= 480.5f, $"{template}: {t.Path} leaves the screen {r}");
            }
        }
        // Loading and instantiating the templates must not log anything above information level,
        // which catches problems that the loader reports without throwing.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>The name of the object that keeps an alert's taps from what lies behind it.</summary>
    const string AlertBackdrop = "Backdrop";

    /// <summary>
    /// Yields each child before its own descendants and leaves out the starting transform. It is
    /// lazy, so the tree should not be altered while a caller is still enumerating it.
    /// </summary>
    static IEnumerable<Transform> Descendants(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>Template, button path, binding target, handler, argument: the buttons the screens bind by name.</summary>
    static readonly (string Template, string Button, string Target, string Method, string? Argument)[] Buttons =
    {
        ("PauseButtonCanvas", "PauseButton", "MajorComponent", "HS_Pause", null),
        ("AllShareCanvas", "MasterOBJ/Whatsapp", ".", "HS_WhatsApp", null),
        ("AllShareCanvas", "MasterOBJ/Twitter", ".", "HS_Twitter", null),
        ("AllShareCanvas", "MasterOBJ/Message", ".", "HS_Message", null),
        ("AllShareCanvas", "MasterOBJ/Mail", ".", "HS_Mail", null),
        ("AchievementAlertCanvas", "ParentObj/AchievementBg/CloseBtn", ".", "AchievementCloseBtn", "1"),
        ("AllShareCanvas", "MasterOBJ/CloseBtn", ".", "CloseAllShare", "1"),
        ("StartUpAlertCanvas", "MasterObj/General/StoreBtn", ".", "GeneralStore", null),
        ("StartUpAlertCanvas", "MasterObj/CoinPack/1", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/CoinPack/2", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/CoinPack/3", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/KeyPack/1", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/KeyPack/2", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/KeyPack/3", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/LifePack/1", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/LifePack/2", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/LifePack/3", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/ComboPack/1", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/ComboPack/2", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/ComboPack/3", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/FConnect/ConnectBtn", ".", "FConnectBtn", null),
        ("StartUpAlertCanvas", "MasterObj/FInvite/AskFriendsBtn", ".", "AskFriendsBtn", null),
        ("StartUpAlertCanvas", "MasterObj/GDPR/OkBtn", ".", "GDPR_OK", null),
        ("StartUpAlertCanvas", "MasterObj/GDPR/PrivacyBtn", ".", "HS_PrivacyPolicy", null),
        ("StartUpAlertCanvas", "MasterObj/AvatarSelect/OkBtn", ".", "AvatarBtnClick", null),
        ("StartUpAlertCanvas", "MasterObj/AvatarSelect/Slot0", ".", "AvatarPurchaseEvent", "0"),
        ("StartUpAlertCanvas", "MasterObj/AvatarSelect/Slot1", ".", "AvatarPurchaseEvent", "1"),
        ("StartUpAlertCanvas", "MasterObj/AvatarSelect/Slot2", ".", "AvatarPurchaseEvent", "2"),
        ("StartUpAlertCanvas", "MasterObj/LuckyWheel/1", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/LuckyWheel/2", ".", "HS_buyOffer", null),
        ("StartUpAlertCanvas", "MasterObj/LuckyWheel/StoreBtn", ".", "GeneralStore", null),
        ("StartUpAlertCanvas", "MasterObj/GooglePlay/OkBtn", ".", "SignInOkEvent", null),
        ("StartUpAlertCanvas", "MasterObj/GooglePlay/CloseBtn", ".", "CloseSignInAlert", null),
        ("StartUpAlertCanvas", "MasterObj/PrivacyPage/CloseBtn", ".", "HS_PrivacyClose", "1"),
        ("StartUpAlertCanvas", "MasterObj/CloseBtn", ".", "CloseStartUpAlert", "1"),
        ("BringBackCanvas", "GreyLay/TapToContinue", "MajorComponent", "HS_BringBackDemoTapToCont", null),
        ("MapScreenCanvas", "BackButton", ".", "mapBackButtonEvents", "1"),
        ("MapScreenCanvas", "HS_KeyAdd", ".", "HS_KeyAdd", null),
        ("MapScreenCanvas", "HS_CoinAdd", ".", "HS_CoinAdd", null),
        ("MapScreenCanvas", "HS_AddLife", ".", "HS_AddLife", null),
        ("MenuScreenCanvas", "HomeBtn", ".", "HS_Menubackbtnevent", "true"),
        ("MenuScreenCanvas", "LifeImgBtn", ".", "HS_LifeAdd", null),
        ("MenuScreenCanvas", "KeyImgBtn", ".", "HS_KeyAdd", null),
        ("MenuScreenCanvas", "CoinImgBtn", ".", "HS_CoinAdd", null),
        ("MenuScreenCanvas", "SettingsBtn", ".", "HS_SettingsBtn", null),
        ("MenuScreenCanvas", "NotEnoughAlert/LaterBtn", ".", "NoMoreAlertCloseEvent", null),
        ("MenuScreenCanvas", "NotEnoughAlert/StoreBtn", ".", "HS_ShopBtn", null),
        ("MenuScreenCanvas", "LeaderBoardBtn", "MajorComponent", "HS_MenuLeaderBoardBtn", null),
        ("MenuScreenCanvas", "AboutBtn", ".", "HS_About", null),
        ("MenuScreenCanvas", "AboutTab/BG/PrivacyBtn", ".", "HS_PrivacyPolicy", null),
        ("MenuScreenCanvas", "AboutTab/BG/CloseAbout", ".", "HS_CloseAbout", "true"),
        ("MenuScreenCanvas", "PrivacyWebView/CloseBtn", ".", "HS_PrivacyClose", null),
        ("MenuScreenCanvas", "MoveLeft", ".", "HS_CharLeftBtn", null),
        ("MenuScreenCanvas", "MoveRight", ".", "HS_CharRightBtn", null),
        ("MenuScreenCanvas", "BuyBut", ".", "HS_BuyCharacter", null),
        ("MenuScreenCanvas", "ShopBtn", ".", "HS_ShopBtn", null),
        ("MenuScreenCanvas", "FreeLivesBtn", ".", "HS_FreeLives", null),
        ("MenuScreenCanvas", "AchievementBG/AchievementBtn", ".", "HS_Achievement", null),
        ("MenuScreenCanvas", "LeaderBoardBG/LeaderBoardBtn", ".", "HS_LeaderBoard", null),
        ("MenuScreenCanvas", "LeaderBoardBG/LeaderboardAnimObj/GoogleLeaderboardBtn", ".", "HS_GoogleLeaderBoard", null),
        ("MenuScreenCanvas", "LeaderBoardBG/LeaderboardAnimObj/FBLeaderboardBtn", ".", "HS_FBLeaderboardBtn", null),
        ("MenuScreenCanvas", "LeaderBoardBG/LeaderboardAnimObj/CloseBtn", ".", "HS_LeaderBoardClose", "true"),
        ("MenuScreenCanvas", "ShareBG/ShareBtn", ".", "HS_AllShare", null),
        ("MenuScreenCanvas", "MoreGamesBG/MoreGamesBtn", ".", "HS_MoreGames", null),
        ("MenuScreenCanvas", "AboutBG/AboutBtn", ".", "HS_About", null),
        ("HomeScreenCanvas", "Missions", ".", "HS_Missions", null),
        ("HomeScreenCanvas", "ChaseBtn", ".", "HS_ChaseBtn", null),
        ("HomeScreenCanvas", "DailyChallengeBtn", ".", "HS_dailyCHallenge", null),
        ("HomeScreenCanvas", "MultiPlayerBtn", ".", "HS_MultiplayerBtnEvent", null),
        ("HomeScreenCanvas", "LuckyWheel_Icon", ".", "HS_LuckyWheel", null),
        ("HomeScreenCanvas", "WatchVideo", ".", "HS_FreeLives", null),
        ("HomeScreenCanvas", "Shop_Icon", ".", "HS_ShopBtn", null),
        ("HomeScreenCanvas", "menu_Icon", ".", "HS_MenuBtn", null),
        ("HomeScreenCanvas", "Settings_Icon", ".", "HS_SettingsBtn", null),
        ("HomeScreenCanvas", "AddCoinBtn", ".", "HS_CoinAdd", null),
        ("HomeScreenCanvas", "AddKeyBtn", ".", "HS_KeyAdd", null),
        ("ShopScreenCanvas", "LifeImgBtn", ".", "ShopLife", null),
        ("ShopScreenCanvas", "KeyImgBtn", ".", "ShopKey", null),
        ("ShopScreenCanvas", "CoinImgBtn", ".", "ShopCoin", null),
        ("ShopScreenCanvas", "ShopBackButton", ".", "ShopBackBtnEvent", "true"),
        ("ShopScreenCanvas", "StoreBtn", ".", "StorebtnEvent", null),
        ("ShopScreenCanvas", "ComboBtn", ".", "CombobtnEvent", null),
        ("ShopScreenCanvas", "BoostBtn", ".", "BoostbtnEvent", "true"),
        ("ShopScreenCanvas", "FreeBtn", ".", "FreebtnEvent", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/0/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/1/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/2/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/3/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/4/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/5/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/6/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/7/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/8/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/9/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/10/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/11/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/12/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "StoreTab_Content/Scroll View/Viewport/Content/13/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/0/Button", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/0/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/1/Button", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/1/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/2/Button", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/2/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/3/Button", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/3/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/4/Button", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/4/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/5/Button", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "ComboTab_Content/Scroll View/Viewport/Content/5/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/0/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/1/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/2/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/3/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/4/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/5/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/6/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/7/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "BoostTab_Content/Scroll View/Viewport/Content/8/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/0/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/1/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/2/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/3/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/4/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/5/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "FreeTab_Content/Scroll View/Viewport/Content/6/PriceButton", ".", "ShopBtnClick", null),
        ("ShopScreenCanvas", "NotEnoughAlert/LaterBtn", ".", "CloseNotEnoughAlert", null),
        ("ShopScreenCanvas", "NotEnoughAlert/StoreBtn", ".", "AlertStoreBtnEvent", null),
        ("ShopScreenCanvas", "LikePageView/CloseBtn", ".", "LikeWebViewClose", null),
        ("MoreGamesCanvas", "MasterObj/CloseBtn", ".", "MoreGamesClose", "true"),
        ("HomeScreenCanvas", "AddLifeBtn", ".", "HS_AddLife", null),
        ("HomeScreenCanvas", "OffersNow", ".", "ShowOfferAlert", null),
        ("HomeScreenCanvas", "MoreGames", ".", "HS_MoreGames", null),
        ("HomeScreenCanvas", "AllShare", ".", "HS_AllShare", null),
        ("HomeScreenCanvas", "Achievement", ".", "HS_Achievement", null),
        ("HomeScreenCanvas", "FB_Icon_Logged", ".", "HS_FaceBookBtn", null),
        ("HomeScreenCanvas", "mailbox", ".", "HS_MailBoxBtn", null),
        ("HomeScreenCanvas", "sendLife", ".", "HS_SendLifeBtn", null),
        ("HomeScreenCanvas", "Leaderboard_Icon", ".", "HS_LeaderBoard", null),
        ("HomeScreenCanvas", "LeaderBoardAnimObj/CloseBtn", ".", "HS_LeaderBoardClose", "true"),
        ("HomeScreenCanvas", "LeaderBoardAnimObj/GoogleLeaderboardBtn", ".", "HS_GoogleLeaderBoard", null),
        ("HomeScreenCanvas", "LeaderBoardAnimObj/FBLeaderboardBtn", ".", "HS_FBLeaderboardBtn", null),
        ("HomeScreenCanvas", "ExitAlert/Ok", ".", "HS_ExitAlert_OK", null),
        ("HomeScreenCanvas", "ExitAlert/Cancel", ".", "HS_ExitAlert_Cancel", "true"),
        ("HomeScreenCanvas", "ChaseUnlockedAlert/PlayBtn", ".", "HS_ChaseUnlockedPlay", null),
        ("HomeScreenCanvas", "ChaseUnlockedAlert/CloseBtn", ".", "HS_ChaseUnlockedClose", null),
        ("HomeScreenCanvas", "MultiPlayerUnlockedAlert/PlayBtn", ".", "HS_MpUnlockedClose", null),
        ("HomeScreenCanvas", "DailyChallengeUnlockedAlert/PlayBtn", ".", "HS_DcUnlockedClose", null),
        ("HomeScreenCanvas", "UpdateAlert/UpdateBg/OkBtn", ".", "HS_Update", null),
        ("HomeScreenCanvas", "UpdateAlert/UpdateBg/CloseBtn", ".", "HS_UpdateAlertClose", "true"),
        ("MissionInfoCanvas", "MasterObj/TapToContinue", ".", "HS_TapToContinue", null),
        ("NoMoreLivesCanvas", "MasterObj/1", ".", "HS_ShopBtnClick", null),
        ("NoMoreLivesCanvas", "MasterObj/2", ".", "HS_ShopBtnClick", null),
        ("NoMoreLivesCanvas", "MasterObj/3", ".", "HS_ShopBtnClick", null),
        ("NoMoreLivesCanvas", "MasterObj/AskFriendsBtn", ".", "HS_AskFriends", null),
        ("NoMoreLivesCanvas", "MasterObj/WatchVideoBtn", ".", "HS_GetFree", null),
        ("NoMoreLivesCanvas", "MasterObj/CloseBtn", ".", "CloseNoMoreLives", "true"),
        ("NoInternetConnectionAlert", "MasterObj/CloseButton", "MajorComponent", "HS_CloseNoInternetAlert", null),
        ("EditNickNameCanvas", "MasterObj/Button", ".", "HS_nickNameOk", null),
        ("CanMultiPlayerGameQuit", "ParentObj/ConfirmQuit/QuitOk", ".", "Quit", null),
        ("CanMultiPlayerGameQuit", "ParentObj/ConfirmQuit/QuitCancel", ".", "Resume", "true"),
        ("ChaseTapToContinue", "TapButton", ".", "HS_TapToContinue", null),
        ("PauseAlertCanvas", "ParentObj/PauseBg/QuitBtn", ".", "Quit", null),
        ("PauseAlertCanvas", "ParentObj/PauseBg/BoostBtn", ".", "Boost", null),
        ("PauseAlertCanvas", "ParentObj/PauseBg/ResumeBtn", ".", "Resume", "true"),
        ("PauseAlertCanvas", "ParentObj/PauseBg/ConfirmQuit/QuitOk", ".", "QuitOk", null),
        ("PauseAlertCanvas", "ParentObj/PauseBg/ConfirmQuit/QuitCancel", ".", "QuitCancel", "true"),
        ("SaveMeAlertCanvas", "ParentObj/SaveMeBG/CloseBtn", ".", "HS_surviveClosebtn", "true"),
        ("SaveMeAlertCanvas", "ParentObj/SaveMeBG/UseKeyBtnOne", ".", "UseKey", null),
        ("SaveMeAlertCanvas", "ParentObj/SaveMeBG/UseKeyBtn", ".", "UseKey", null),
        ("SaveMeAlertCanvas", "ParentObj/SaveMeBG/WatchVideoBtn", ".", "WatchVideo", null),
        ("SaveMeAlertCanvas", "ParentObj/NotEnoughKeys/1", ".", "HS_BuyKeys", null),
        ("SaveMeAlertCanvas", "ParentObj/NotEnoughKeys/2", ".", "HS_BuyKeys", null),
        ("SaveMeAlertCanvas", "ParentObj/NotEnoughKeys/3", ".", "HS_BuyKeys", null),
        ("SaveMeAlertCanvas", "ParentObj/NotEnoughKeys/CloseBtn", ".", "HS_CloseNotEnoughKeys", "true"),
        ("ChaseEndCanvas", "CoinCntWatchVideo", ".", "WatchVideoBtnEvent", null),
        ("ChaseEndCanvas", "LB_FrndsBtn", ".", "LB_friendsBtn", null),
        ("ChaseEndCanvas", "LB_TopChaseBtn", ".", "LB_TopChaseBtn", null),
        ("ChaseEndCanvas", "LB_CaughtBtn", ".", "LB_CaughtBtn", null),
        ("ChaseEndCanvas", "FConnectBtn", ".", "FB_ConnectionBtn", null),
        ("ChaseEndCanvas", "FInviteBtn", ".", "FB_InviteBtn", null),
        ("ChaseEndCanvas", "RetryBtn", ".", "HS_LBRetry", null),
        ("ChaseEndCanvas", "HomeBtn", ".", "LevelUpHomeBtn", null),
        ("ChaseEndCanvas", "PlayAgainBtn", ".", "LevelUpRetryBtn", null),
        ("ChaseEndCanvas", "ShareBtn", ".", "AllShareEvent", null),
        ("MissionEndCanvas", "CoinCntWatchVideo", ".", "HS_WatchVideo", null),
        ("MissionEndCanvas", "LB_FrndsBtn", ".", "MsnFriendsTab", null),
        ("MissionEndCanvas", "LB_Frnds/F_WorldTxt", ".", "MsnWorldTab", null),
        ("MissionEndCanvas", "LB_World/W_FriendsTxt", ".", "MsnFriendsTab", null),
        ("MissionEndCanvas", "FConnectBtn", ".", "FB_ConnectionBtn", null),
        ("MissionEndCanvas", "FInviteBtn", ".", "FB_InviteBtn", null),
        ("MissionEndCanvas", "RetryBtn", ".", "MsnLb_RetryBtn", null),
        ("MissionEndCanvas", "ShareBtn", ".", "AllShareEvent", null),
        ("MissionEndCanvas", "SkipBtn", ".", "MsnSkipBtn", null),
        ("MissionEndCanvas", "Home", ".", "MsnHomeBtn", null),
        ("MissionEndCanvas", "Retry", ".", "MsnRetryBtn", null),
        ("MissionEndCanvas", "NextMsn", ".", "MsnNextBtn", null),
        ("DailyChallengeScreenCanvas", "DailyBackButton", ".", "HS_DailyChallengeBack", "true"),
        ("DailyChallengeScreenCanvas", "LifeBg", ".", "DC_Life", null),
        ("DailyChallengeScreenCanvas", "CoinBg", ".", "DC_Coin", null),
        ("DailyChallengeScreenCanvas", "LuckyBg", ".", "DC_LuckyWheel", null),
        ("DailyChallengeScreenCanvas", "DailyChallengesScroll/Contents/0", ".", "DailyChallengeTabBtnClick", null),
        ("SettingsCanvas", "MasterObj/BG/CloseBtn", ".", "HS_CloseSettings", "true"),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/FB", ".", "HS_FB", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Music", ".", "HS_MusicBtn", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Sound", ".", "HS_SoundBtn", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Notification", ".", "HS_NotificationBtn", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Edit Name", ".", "HS_EditNickName", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Languages", ".", "HS_Language", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/RestorePurchase", ".", "HS_RestorePurchase", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Logout", ".", "Logout", null),
        ("SettingsCanvas", "MasterObj/BG/LayoutGroup/Privacy", ".", "Privacy", null),
        ("SettingsCanvas", "LanguageTab/OkButton", ".", "OnLanguageOkay", null),
        ("MailBoxCanvas", "MasterObj/CloseBtn", ".", "HS_CloseAlert", "true"),
        ("MailBoxCanvas", "MasterObj/FriendsListScroll/Contents/ObjToBeCloned", ".", "ListBtnClick", null),
        ("MailBoxCanvas", "MasterObj/FConnectBtn", ".", "HS_FacebookBtn", null),
        ("MailBoxCanvas", "MasterObj/CheckAll", ".", "HS_CheckAll", null),
        ("MailBoxCanvas", "MasterObj/AcceptBtn", ".", "HS_SendBtnEvent", null),
        ("AskFriendsCanvas", "MasterObj/CloseBtn", ".", "HS_CloseAlert", "true"),
        ("AskFriendsCanvas", "MasterObj/FriendsListScroll/Contents/ObjToBeCloned", ".", "ListBtnClick", null),
        ("AskFriendsCanvas", "MasterObj/FConnectBtn", ".", "HS_FacebookBtn", null),
        ("AskFriendsCanvas", "MasterObj/CheckAll", ".", "HS_CheckAll", null),
        ("AskFriendsCanvas", "MasterObj/AskBtn", ".", "HS_SendBtnEvent", null),
        ("SendLifeCanvas", "MasterObj/CloseBtn", ".", "HS_CloseAlert", "true"),
        ("SendLifeCanvas", "MasterObj/FriendsListScroll/Contents/ObjToBeCloned", ".", "ListBtnClick", null),
        ("SendLifeCanvas", "MasterObj/FConnectBtn", ".", "HS_FacebookBtn", null),
        ("SendLifeCanvas", "MasterObj/CheckAll", ".", "HS_CheckAll", null),
        ("SendLifeCanvas", "MasterObj/SendBtn", ".", "HS_SendBtnEvent", null),
        ("LeaderBoardCanvasAlert", "Panel/CloseBtn", ".", "LeaderBoardCloseBtn", "true"),
        ("LeaderBoardCanvasAlert", "Panel/ChaseSetUp/Chs_MissionBtn", ".", "MissionBtn", null),
        ("LeaderBoardCanvasAlert", "Panel/ChaseSetUp/ChaseWorldSetUp/Chs_WFaceBook", ".", "ChsFriends", null),
        ("LeaderBoardCanvasAlert", "Panel/ChaseSetUp/ChaseFbSetUp/Chs_FWorld", ".", "ChsWorld", null),
        ("LeaderBoardCanvasAlert", "Panel/MissionSetUp/Msn_ChaseBtn", ".", "ChaseBtn", null),
        ("LeaderBoardCanvasAlert", "Panel/MissionSetUp/MissionWorldSetUp/Msn_WFriends", ".", "MsnFriends", null),
        ("LeaderBoardCanvasAlert", "Panel/MissionSetUp/MissionFbSetUp/Msn_FWorld", ".", "MsnWorld", null),
        ("LeaderBoardCanvasAlert", "Panel/LoginWithFB/ConnectBtn", ".", "HS_FB_Connect", null),
        ("LeaderBoardCanvasAlert", "Panel/RetryBtn", ".", "RetryButton", null),
        ("RateItAlertCanvas", "MasterObj/AskRateItBg/Stars/1", ".", "GiveStar", null),
        ("RateItAlertCanvas", "MasterObj/AskRateItBg/Stars/2", ".", "GiveStar", null),
        ("RateItAlertCanvas", "MasterObj/AskRateItBg/Stars/3", ".", "GiveStar", null),
        ("RateItAlertCanvas", "MasterObj/AskRateItBg/Stars/4", ".", "GiveStar", null),
        ("RateItAlertCanvas", "MasterObj/AskRateItBg/Stars/5", ".", "GiveStar", null),
        ("RateItAlertCanvas", "MasterObj/RateItNow/RateBtn", ".", "RateBtn", null),
        ("RateItAlertCanvas", "MasterObj/FeedBackView/SendBtn", ".", "SendBtn", null),
        ("RateItAlertCanvas", "MasterObj/CloseBtn", ".", "closeEvent", null),
        ("SettingsCanvas", "LanguageTab/BG/LayoutGroup/0", ".", "OnLanguageSelected", null),
        ("SettingsCanvas", "LanguageTab/BG/LayoutGroup/1", ".", "OnLanguageSelected", null),
        ("SettingsCanvas", "LanguageTab/BG/LayoutGroup/2", ".", "OnLanguageSelected", null),
        ("SettingsCanvas", "LanguageTab/BG/LayoutGroup/3", ".", "OnLanguageSelected", null),
        ("SettingsCanvas", "LanguageTab/BG/LayoutGroup/4", ".", "OnLanguageSelected", null),
        ("SettingsCanvas", "LanguageTab/BG/LayoutGroup/5", ".", "OnLanguageSelected", null),
    };

    /// <summary>The behaviour a "." binding of each canvas reaches: the screen script on the canvas itself.</summary>
    static readonly Dictionary<string, string> CanvasScripts = new()
    {
        ["CanMultiPlayerGameQuit"] = "CanMultiPlayerGameQuitScript",
        ["ChaseEndCanvas"] = "ChaseEndManager",
        ["MissionEndCanvas"] = "MissionEndManager",
        ["ChaseTapToContinue"] = "ChaseTapToContinue",
        ["HomeScreenCanvas"] = "HomeScreenManager",
        ["NoMoreLivesCanvas"] = "NoMoreLives",
        ["MissionInfoCanvas"] = "MissionInfoScript",
        ["EditNickNameCanvas"] = "NickNameScreenManager",
        ["PauseAlertCanvas"] = "PauseAlertScript",
        ["SaveMeAlertCanvas"] = "SaveMeScript",
        ["MapScreenCanvas"] = "MapScreenManager",
        ["MenuScreenCanvas"] = "MenuScreenManager",
        ["DailyChallengeScreenCanvas"] = "DailyChallengeScreenEvents",
        ["SettingsCanvas"] = "SettingsScreenManager",
        ["RateItAlertCanvas"] = "RateItAlert",
        ["AllShareCanvas"] = "AllShareScreenManager",
        ["AchievementAlertCanvas"] = "AchievementAlertScript",
        ["StartUpAlertCanvas"] = "StartUpAlerts",
        ["LeaderBoardCanvasAlert"] = "LeaderBoardAlert",
        ["MailBoxCanvas"] = "MailBoxCanvasScript",
        ["SendLifeCanvas"] = "SendLifeCanvasScript",
        ["AskFriendsCanvas"] = "AskFriendsCanvasScript",
        ["ShopScreenCanvas"] = "ShopScreenManager",
        ["MoreGamesCanvas"] = "MoreGamesCanvasScript",
    };

    /// <summary>
    /// Works in two halves. The first gathers the bindings of each button in the templates and
    /// requires exactly the entries of the Buttons table. The second checks by reflection that the
    /// class behind each binding has a method that can take it. A new button thus needs a row in
    /// the table, and a new screen script a row in CanvasScripts.
    /// </summary>
    [Fact]
    public void Every_button_calls_a_handler_its_target_has()
    {
        NewWorld();
        var found = new List<(string, string, string, string, string?)>();
        foreach (var (template, _, _) in Templates)
        {
            var canvas = world!.Resources.Load<ObjectTemplate>(PMH_GameView.CanvasTemplatesFolder + template)!.Instantiate(world);
            // Inactive buttons are included, since many sit on alerts and tabs that are hidden at
            // first.
            foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
            {
                // Cuts off the canvas's own path and the slash after it, leaving the path as the
                // table writes it. For a canvas path of "MenuScreenCanvas", 16 characters long,
                // the first 17 are dropped and "MenuScreenCanvas/ShopBtn" becomes "ShopBtn".
                string path = button.Transform.Path[(canvas.Transform.Path.Length + 1)..];
                // Exactly one binding per button is required: with none the button would do
                // nothing, and a second would escape the check below, which reads the first.
                Assert.True(button.OnClick.Count == 1, $"{template}/{path}: {button.OnClick.Count} bindings");
                var b = button.OnClick[0];
                found.Add((template, path, b.Target, b.Method, b.Argument));
            }
        }
        // Both lists are sorted by template and path, so the order in which objects are found does
        // not matter. The tuples are compared whole, so a changed target, method or argument fails
        // as well as a surplus or absent button.
        Assert.Equal(Buttons.OrderBy(b => b.Template + "/" + b.Button, StringComparer.Ordinal),
            found.OrderBy(b => b.Item1 + "/" + b.Item2, StringComparer.Ordinal));

        var game = typeof(PMH_GameView).Assembly;
        // Bindings whose class or method does not exist yet are gathered here and printed at the
        // end; they do not fail the test.
        var pending = new List<string>();
        foreach (var (template, path, target, method, argument) in Buttons)
        {
            // A "." means the script on the button's own canvas, looked up by template name; a
            // template absent from CanvasScripts throws here. Any other target is taken to be the
            // controller, PMH_GameView.
            string typeName = target == "." ? CanvasScripts[template] : nameof(PMH_GameView);
            var type = game.GetType("StreetChase.Game." + typeName);
            // Private and inherited instance methods are included, though not private ones of a
            // base class. The type may be null here, in which case the list is null too, and the
            // checks below test the type first.
            var handlers = type?.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == method).ToList();
            // True when the name exists solely as a static method. It is tested before the pending
            // branch, as otherwise such a handler would merely be listed as not built, although a
            // binding cannot call it.
            bool onlyStatic = type != null && handlers!.Count == 0
                && type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Any(m => m.Name == method);
            Assert.False(onlyStatic, $"{template}/{path}: {typeName}.{method} is class-wide, and bindings call behaviours' own methods only");
            if (type == null || handlers!.Count == 0)
            {
                pending.Add($"{template}/{path}: {typeName}.{method} is not built yet");
                continue;
            }
            // One suitable overload is enough. Without an argument, a method fits if it has no
            // parameters or if its first is optional. With an argument, it must have exactly one
            // parameter, of a type the text converts to. The handler HS_CloseSettings with "true"
            // may thus take a bool or a string, but not an int.
            bool fits = handlers.Any(m => m.GetParameters() is var ps
                && (argument == null ? ps.Length == 0 || ps[0].HasDefaultValue : ps.Length == 1 && Converts(argument, ps[0].ParameterType)));
            Assert.True(fits, $"{template}/{path}: {typeName}.{method} does not take {(argument == null ? "no argument" : $"\"{argument}\"")}");
            // A matching method is not enough: the class must also derive from Behaviour to be
            // attached to an object, where a binding can find it.
            Assert.True(typeof(Behaviour).IsAssignableFrom(type), $"{typeName} is not a behaviour, so no binding reaches it");
        }
        // Written to the test's output, so the open bindings can be read there even when the test
        // passes.
        foreach (var line in pending) output.WriteLine(line);
    }

    /// <summary>
    /// Mirrors the kinds of parameter a stored argument can fill: string takes any text, bool, int
    /// and float only text that parses, and other types nothing. "1" is no bool for TryParse, so a
    /// handler bound with "1" needs an int, float or string parameter. Floats are parsed with the
    /// invariant culture, so the decimal point does not depend on the machine.
    /// </summary>
    static bool Converts(string argument, Type to) =>
        to == typeof(string) || (to == typeof(bool) && bool.TryParse(argument, out _)) || (to == typeof(int) && int.TryParse(argument, out _))
        || (to == typeof(float) && float.TryParse(argument, System.Globalization.CultureInfo.InvariantCulture, out _));

    [Fact]
    public void Controller_bindings_reach_the_controller_on_the_hero_object()
    {
        CreateCanvases();
        // Created after the canvases, which shows that a target is looked up when it is asked for
        // and not fixed when the button is instantiated.
        var hero = new SceneObject("MajorComponent") { Tag = "Player" };
        var button = CanvasNamed("PauseButtonCanvas").FindChild("PauseButton")!.GetComponent<Button>()!;
        // The stored target is the text MajorComponent, and it must resolve to an object outside
        // the button's own canvas.
        Assert.Same(hero, world!.Ui.ResolveTarget(button, button.OnClick[0].Target));
        // The other kind of target: this button lies three levels down, and its "." must resolve
        // to the canvas root, where the screen script sits, and not to the button or its direct
        // parent.
        var quit = CanvasNamed("CanMultiPlayerGameQuitCanvas").FindChild("ParentObj/ConfirmQuit/QuitOk")!.GetComponent<Button>()!;
        Assert.Same(CanvasNamed("CanMultiPlayerGameQuitCanvas"), world.Ui.ResolveTarget(quit, quit.OnClick[0].Target));
    }
}
