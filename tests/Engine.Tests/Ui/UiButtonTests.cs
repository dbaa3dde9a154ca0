/*
 * Checks how touches, mouse clicks and direct calls become button presses, and how a press reaches
 * the methods named in a button's bindings. Most tests build a canvas with a button and a UiProbe
 * on a root object named Controller, feed input, step the world and compare the probe's recorded
 * calls. Input acts only when the world steps, so each phase of a touch is fed before its own
 * step. Positions fed as input are screen pixels, while elements are laid out in canvas units. The
 * TestWorld has to exist before any object is made.
 */
using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class UiButtonTests
{
    /// <summary>
    /// The middle of a 1080 x 1920 screen. One canvas unit is 1080 / 320 = 3.375 pixels, so the
    /// usual 100 x 40 button around it covers 337.5 x 135 pixels.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Call this only after creating the TestWorld: the objects are made without naming a world,
    /// and the tests then expect to find them through w.World.
    /// </summary>
    static (Canvas canvas, UiProbe probe) Scene()
    {
        var canvas = MakeCanvas("HomeScreen");
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        return (canvas, probe);
    }

    /// <summary>
    /// The binding holds its argument as text, and the press converts it to what the method takes:
    /// "true" arrives as a bool, which prints as "True". A null argument goes with a method that
    /// takes none.
    /// </summary>
    [Theory]
    [InlineData("Hit", null, "Hit")]
    [InlineData("Count", "3", "Count 3")]
    [InlineData("Scale", "0.25", "Scale 0.25")]
    [InlineData("Flag", "true", "Flag True")]
    [InlineData("Named", "Shop", "Named Shop")]
    public void TouchThatBeginsAndEndsOnAButtonCallsTheBindingWithItsArgument(string method, string? argument, string expected)
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", method, argument));

        w.World.Input.FeedTouch(0, TouchPhase.Began, Centre);
        w.Step();
        Assert.Empty(probe.Calls); // a press fires on release
        Assert.True(play.IsPressed);

        // The finger may move between press and release: (30, 10) is still within the button's
        // half size of 168.75 x 67.5 pixels.
        w.World.Input.FeedTouch(0, TouchPhase.Ended, Centre + new Vector2(30, 10));
        w.Step();
        Assert.Equal(new[] { expected }, probe.Calls);
        Assert.Same(play.Object, w.World.Ui.CurrentSelected);
        // PressedButton can be read during the step of the release only, and the next step clears
        // it.
        Assert.Same(play, w.World.Ui.PressedButton);
        Assert.False(play.IsPressed);

        w.Step();
        Assert.Null(w.World.Ui.PressedButton);
    }

    /// <summary>
    /// Each row spoils one condition of a press. Selection is checked as well, because a refused
    /// press must not select the button either.
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    [InlineData("group not interactable")]
    [InlineData("canvas disabled")]
    [InlineData("released elsewhere")]
    public void ButtonThatCannotBePressedCallsNothing(string why)
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Hit"));
        var end = Centre;
        switch (why)
        {
            case "inactive": play.Object.SetActive(false); break;
            case "not interactable": play.Interactable = false; break;
            case "component disabled": play.Enabled = false; break;
            // The group sits on the canvas object, so its setting has to reach the button below
            // it.
            case "group not interactable": canvas.Object.AddComponent<CanvasGroup>().Interactable = false; break;
            case "canvas disabled": canvas.Enabled = false; break;
            // The button covers x from 371.25 to 708.75 and y from 892.5 to 1027.5, so this
            // release is well outside it.
            case "released elsewhere": end = new Vector2(100, 100); break;
        }
        w.World.Input.FeedTouch(0, TouchPhase.Began, Centre);
        w.Step();
        w.World.Input.FeedTouch(0, TouchPhase.Ended, end);
        w.Step();
        Assert.Empty(probe.Calls);
        Assert.Null(w.World.Ui.CurrentSelected);
    }

    [Fact]
    public void TopmostOfOverlappingButtonsWins()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        // In canvas units from the centre, Under covers x from -50 to 50, Over from -30 to 70 and
        // the popup's Ok from -45 to -35. The taps at 0, -40 and -48 therefore hit Over and Under,
        // Ok and Under, and Under alone.
        MakeButton("Under", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Named", "Under"));
        MakeButton("Over", canvas.Transform, new Vector2(20, 0), new Vector2(100, 40), new UiBinding("Controller", "Named", "Over"));
        var popup = MakeCanvas("Popup", sortingOrder: 3);
        MakeButton("Ok", popup.Transform, new Vector2(-40, 0), new Vector2(10, 10), new UiBinding("Controller", "Named", "Ok"));

        Tap(w, Centre);                                // on both home buttons: the later one
        Tap(w, Centre + new Vector2(-40 * 3.375f, 0)); // the popup's button over the lower one
        Tap(w, Centre + new Vector2(-48 * 3.375f, 0)); // beside the popup's button
        // Between canvases the sorting order decides, and it is read again for each tap, so
        // changing it takes effect without rebuilding anything.
        popup.SortingOrder = -1;
        Tap(w, Centre + new Vector2(-40 * 3.375f, 0)); // the popup now lies under the home screen
        Assert.Equal(new[] { "Named Over", "Named Ok", "Named Under", "Named Under" }, probe.Calls);
    }

    [Fact]
    public void GraphicOnTopBlocksTheButtonBelowUnlessItLetsTouchesThrough()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Hit"));
        // The shade has no button of its own, yet as a later sibling that covers the centre it
        // takes the touch before Play.
        var shade = MakeElement("Shade", canvas.Transform, Vector2.Zero, new Vector2(320, 480)).Object.AddComponent<Image>();

        Tap(w, Centre);
        Assert.Empty(probe.Calls);
        shade.RaycastTarget = false;
        Tap(w, Centre);
        Assert.Equal(new[] { "Hit" }, probe.Calls);
    }

    [Fact]
    public void LabelOfAButtonPassesTheTouchToIt()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Hit"));
        // The text covers the whole button like the shade in the test above, but it is a child of
        // the button, so the touch counts for its parent.
        MakeElement("Label", play.Transform, Vector2.Zero, new Vector2(100, 40)).Object.AddComponent<Text>().Content = "PLAY";
        Tap(w, Centre);
        Assert.Equal(new[] { "Hit" }, probe.Calls);
    }

    [Fact]
    public void MouseClickPressesAndAFingerDoesNotPressTwice()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Hit"));
        // Press and release are both fed before a single step, and must still come out as one
        // click.
        w.World.Input.FeedMouse(Centre, pressed: true);
        w.World.Input.FeedMouse(Centre, pressed: false);
        w.Step();
        Assert.Single(probe.Calls);
        Tap(w, Centre); // the finger also drives the mouse button; one press only
        Assert.Equal(2, probe.Calls.Count);
    }

    /// <summary>
    /// An empty target means the button's own object, and a plain or "/" path starts at the roots.
    /// "./" starts at the object that holds the button, here the canvas, so it finds Play's sibling
    /// Panel; "../" goes one level above that.
    /// </summary>
    [Theory]
    [InlineData("", "Play")]
    [InlineData("Controller", "Controller")]
    [InlineData("/Controller", "Controller")]
    [InlineData("./Panel/Target", "Target")]
    [InlineData("../Controller", "Controller")]
    public void BindingTargetsResolveByPath(string target, string receiver)
    {
        using var w = new TestWorld();
        var (canvas, controller) = Scene();
        var panel = MakeElement("Panel", canvas.Transform, new Vector2(0, 200), new Vector2(10, 10));
        var nested = MakeElement("Target", panel.Transform, Vector2.Zero, Vector2.One).Object.AddComponent<UiProbe>();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding(target, "Hit"));
        var own = play.Object.AddComponent<UiProbe>();
        var all = new Dictionary<string, UiProbe> { ["Play"] = own, ["Controller"] = controller, ["Target"] = nested };

        // Exactly one of the three probes may be called, so a path that resolves to the wrong
        // object fails as surely as one that resolves to none.
        Assert.True(w.World.Ui.PressButton("HomeScreen/Play"));
        foreach (var (name, probe) in all)
            Assert.Equal(name == receiver ? 1 : 0, probe.Calls.Count);
    }

    [Fact]
    public void BindingCallsEveryBehaviourThatHasTheMethodAndWarnsWhenNoneHas()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        // A second probe on the same object: a binding names an object and a method, not a
        // component, so both probes must be called.
        var second = probe.Object.AddComponent<UiProbe>();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40),
                              new UiBinding("Controller", "Hit"), new UiBinding("Controller", "Missing"), new UiBinding("Nowhere", "Hit"));
        int clicks = 0;
        play.AddListener(() => clicks++);
        // Two of the three bindings fail, yet the listener still runs and the press still counts
        // as done.
        Assert.True(w.World.Ui.Press(play));
        Assert.Equal((1, 1, 1), (probe.Calls.Count, second.Calls.Count, clicks));
        Assert.True(Log.Contains("takes 'Missing'"));
        Assert.True(Log.Contains("no object 'Nowhere'"));
    }

    [Fact]
    public void A_binding_that_presses_another_button_leaves_each_press_its_own_answers()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        // Inner's last binding finds no method. If the presses shared one record of what was
        // found, this result would leak into the outer press that is still running.
        var inner = MakeButton("Inner", canvas.Transform, new Vector2(0, 200), new Vector2(100, 40),
                               new UiBinding("Controller", "Hit"), new UiBinding("Controller", "Gone"));
        var presser = new SceneObject("Presser").AddComponent<PressingProbe>();
        presser.Other = inner;
        var outer = MakeButton("Outer", canvas.Transform, Vector2.Zero, new Vector2(100, 40),
                               new UiBinding("Presser", "PressOther"), new UiBinding("Controller", "Hit"), new UiBinding("Presser", "Lost"));
        // Clears earlier messages, so that the warnings checked below come from this press.
        Log.Clear();
        Assert.True(w.World.Ui.Press(outer));
        // The inner press ran inside the outer one's first binding; the outer one's later bindings still ran, and each press warned for its own.
        Assert.Equal(1, presser.Presses);
        Assert.Equal(new[] { "Hit", "Hit" }, probe.Calls);
        Assert.True(Log.Contains("takes 'Gone'"));
        Assert.True(Log.Contains("takes 'Lost'"));
        // Both methods were found, so neither may be warned about, although each press also has a
        // binding that found nothing.
        Assert.False(Log.Contains("takes 'PressOther'"));
        Assert.False(Log.Contains("takes 'Hit'"));
    }

    [Fact]
    public void Taps_on_a_button_with_bindings_and_listeners_allocate_nothing_once_warm()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen");
        // CountingProbe stands in the place of UiProbe here, since keeping a list of calls would
        // itself allocate inside the measured steps.
        var counter = new SceneObject("Controller").AddComponent<CountingProbe>();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Hit"), new UiBinding("Controller", "Hit"));
        int clicks = 0;
        play.AddListener(() => clicks++);
        play.AddListener(() => clicks++);
        long during = 0;
        for (int tap = 0; tap < 30; tap++)
        {
            w.World.Input.FeedTouch(0, TouchPhase.Began, Centre);
            // Read after the touch is fed, so only the step is measured and not the feeding of
            // input.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            long down = GC.GetAllocatedBytesForCurrentThread() - before;
            w.World.Input.FeedTouch(0, TouchPhase.Ended, Centre);
            before = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            long up = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first three taps may allocate while caches and lists grow; the 27 after them may
            // not.
            if (tap >= 3) during += down + up;
        }
        // Thirty taps with two bindings and two listeners each give 60 calls of both kinds, so the
        // measured steps really did the work.
        Assert.Equal((60, 60), (counter.Hits, clicks));
        Assert.Equal(0, during);
    }

    [Fact]
    public void PressButtonLandsWhereAFingerWouldAndReportsWhatHappened()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        var play = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(100, 40), new UiBinding("Controller", "Named", "Play"));
        var ui = w.World.Ui;

        Assert.True(ui.PressButton("HomeScreen/Play"));
        // The cover is a later sibling and hides Play completely. PressButton presses what lies on
        // top at Play's place, so the cover's binding runs, but the result is false because Play
        // was not the one pressed.
        var cover = MakeButton("Cover", canvas.Transform, Vector2.Zero, new Vector2(300, 300), new UiBinding("Controller", "Named", "Cover"));
        Assert.False(ui.PressButton("HomeScreen/Play")); // the cover took it
        cover.Object.SetActive(false);
        play.Interactable = false;
        Assert.False(ui.PressButton("HomeScreen/Play"));
        // A path that leads to no object gives false and does not throw.
        Assert.False(ui.PressButton("HomeScreen/Nothing"));
        Assert.Equal(new[] { "Named Play", "Named Cover" }, probe.Calls);
    }

    [Fact]
    public void DragInsideAScrollViewScrollsInsteadOfPressing()
    {
        using var w = new TestWorld();
        var (canvas, probe) = Scene();
        var view = MakeElement("List", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var scroll = view.Object.AddComponent<ScrollRect>();
        view.Object.AddComponent<Image>();
        scroll.Horizontal = false;
        var content = MakeElement("Content", view.Transform, Vector2.Zero, new Vector2(200, 300));
        // Anchored and pivoted at the top centre, the content has an AnchoredPosition.Y equal to
        // the distance scrolled: 0 shows the first row, and 300 - 100 = 200 the last.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero; // top aligned with the view's top
        var item = MakeButton("Item", content.Transform, Vector2.Zero, new Vector2(200, 50), new UiBinding("Controller", "Hit")).GetComponent<RectTransform>()!;
        // Only the anchors change here, so the -25 set next is the distance from the content's top
        // to the middle of the 50 unit row.
        item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1);
        item.AnchoredPosition = new Vector2(0, -25); // the top row of the list
        var last = MakeElement("Last", content.Transform, Vector2.Zero, new Vector2(200, 50));
        last.AnchorMin = last.AnchorMax = new Vector2(0.5f, 1);
        last.AnchoredPosition = new Vector2(0, -275); // its last row, at the content's bottom

        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        // The drag starts on the button, so the same touch could be a press or a scroll, and the
        // movement has to settle it.
        var start = item.ScreenCentre;
        var input = w.World.Input;
        input.FeedTouch(0, TouchPhase.Began, start);
        w.Step();
        // 100 canvas units are 337.5 pixels. Moving the finger up carries the content up, which
        // takes NormalizedPosition.Y from 1 at the top towards 0 at the bottom.
        input.FeedTouch(0, TouchPhase.Moved, start + new Vector2(0, 100 * 3.375f));
        w.Step();
        input.FeedTouch(0, TouchPhase.Ended, start + new Vector2(0, 100 * 3.375f));
        w.Step();
        Assert.Empty(probe.Calls);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 2); // 100 of the 200 units it can travel

        // Back to the top, so the item is inside the view again. A tap without movement then has
        // to press it, which shows that the drag alone held the press back.
        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Tap(w, item.ScreenCentre);
        Assert.Equal(new[] { "Hit" }, probe.Calls);
    }

    [Fact]
    public void CanvasBuiltFromATemplateLaysOutAndRoutesPresses()
    {
        // A random folder name keeps runs apart from each other; the finally block removes the
        // folder even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "sc-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Objects"));
        try
        {
            // Pause is placed by "position", measured from the canvas centre. The canvas is 320
            // units wide and 1920 / 3.375 = 568.8889 high, so the top-right corner is at (160,
            // 284.4444), and (140, 264.4444) lies 20 units in from both edges. Play gives an
            // anchored position instead, which has to win over its "position" of zero.
            File.WriteAllText(Path.Combine(root, "Objects", "Menu.json"), """
                {
                  "name": "Menu",
                  "components": [ { "type": "RectTransform" }, { "type": "Canvas", "sortingOrder": 2 } ],
                  "children": [
                    { "name": "Controller", "components": [ { "type": "UiProbe" } ] },
                    { "name": "Pause", "position": [140, 264.4444, 0],
                      "components": [
                        { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [40, 40] },
                        { "type": "Image" },
                        { "type": "Button", "onClick": [ { "target": "./Controller", "method": "Named", "argument": "pause" } ] } ] },
                    { "name": "Play", "position": [0, 0, 0],
                      "components": [
                        { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 30], "sizeDelta": [120, 40] },
                        { "type": "Image" },
                        { "type": "Button", "onClick": [ { "target": "./Controller", "method": "Named", "argument": "play" } ] } ] }
                  ]
                }
                """);
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes the folder it reads from.
            using var w = new TestWorld(resourcesRoot: root);
            var menu = w.World.Resources.Load<ObjectTemplate>("Objects/Menu")!.Instantiate(w.World);
            var probe = menu.FindChild("Controller")!.GetComponent<UiProbe>()!;
            var pause = menu.FindChild("Pause")!.GetComponent<RectTransform>()!;
            var play = menu.FindChild("Play")!.GetComponent<RectTransform>()!;

            // Placed by its position: 20 units in from the top-right corner.
            Assert.True(Vector2.Distance(new Vector2(-20, -20), pause.AnchoredPosition) < 0.01f, $"anchored at {pause.AnchoredPosition}");
            // Placed by its anchored position: 30 units above the bottom edge.
            Assert.Equal(30 * 3.375f, play.WorldRect.YMin, 2);

            Tap(w, play.ScreenCentre);
            // Pause's centre, worked out from the screen corner and not from the element: 20 units
            // are 67.5 pixels, so the tap is at (1012.5, 1852.5). Screen y grows upwards.
            Tap(w, new Vector2(1080 - 20 * 3.375f, 1920 - 20 * 3.375f));
            Assert.Equal(new[] { "Named play", "Named pause" }, probe.Calls);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}

/// <summary>A behaviour whose method presses another button, as a screen's button that opens another's does.</summary>
public sealed class PressingProbe : Behaviour
{
    /// <summary>
    /// Set this before the button bound to PressOther is pressed, since the method uses it without
    /// a null check.
    /// </summary>
    public Button? Other;
    public int Presses;

    public void PressOther()
    {
        Presses++;
        // Runs while the outer press is still going through its bindings, so one press is nested
        // in another.
        World.Ui.Press(Other!);
    }
}

/// <summary>Counts its calls without allocating.</summary>
public sealed class CountingProbe : Behaviour
{
    public int Hits;

    public void Hit() => Hits++;
}
