/*
 * Builds two overlapping canvases holding one button for each reason a tap could fail, asks the UI
 * for its tap targets, then taps each returned centre and reads from the probe which bindings
 * fired.
 */
using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

/// <summary>The controls a tap reaches: on a shown canvas, interactable, on the screen and not under something on top.</summary>
[Collection("Engine")]
public sealed class UiTapTargetsTests
{
    [Fact]
    public void Only_controls_a_tap_at_their_centre_would_press_are_listed_and_each_centre_presses_it()
    {
        using var w = new TestWorld();
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var back = MakeCanvas("Back");
        var open = MakeButton("Open", back.Transform, new Vector2(-100, 0), new Vector2(80, 40), new UiBinding("Controller", "Named", "open"));
        var covered = MakeButton("Covered", back.Transform, new Vector2(100, 0), new Vector2(80, 40), new UiBinding("Controller", "Named", "covered"));
        var locked = MakeButton("Locked", back.Transform, new Vector2(0, -300), new Vector2(80, 40));
        locked.Interactable = false;
        // At x 2000 its centre lies off the screen, so it is left out although it is active and
        // interactable.
        var away = MakeButton("Away", back.Transform, new Vector2(2000, 0), new Vector2(80, 40));
        var hidden = MakeButton("Hidden", back.Transform, new Vector2(0, 300), new Vector2(80, 40));
        hidden.Object.SetActive(false);
        var front = MakeCanvas("Front", sortingOrder: 5);
        // The lid spans x 40 to 160 and y -40 to 40 on the higher canvas, hiding all of Covered
        // (60 to 140, -20 to 20). It has only an Image, so a plain graphic must block taps too.
        var lid = MakeElement("Lid", front.Transform, new Vector2(100, 0), new Vector2(120, 80));
        lid.Object.AddComponent<Image>();
        var ok = MakeButton("Ok", front.Transform, new Vector2(0, 100), new Vector2(80, 40), new UiBinding("Controller", "Named", "ok"));
        w.Step();

        var targets = new List<(Selectable control, Vector2 screenCentre)>();
        w.World.Ui.TapTargets(targets);

        // The comparison is ordered: the back canvas's button comes before the front one's.
        Assert.Equal(new Selectable[] { open, ok }, targets.Select(t => t.control));
        foreach (var (_, centre) in targets) Tap(w, centre);
        Assert.Equal(new[] { "Named open", "Named ok" }, probe.Calls);
    }
}
