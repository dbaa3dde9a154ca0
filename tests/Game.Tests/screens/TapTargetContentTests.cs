using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>Every button of the shipped canvases stands where a player can tap it: inside the host's design space and on the screen.</summary>
[Collection("Game")]
public sealed class TapTargetContentTests
{
    public TapTargetContentTests() => GameStatics.ResetAll();

    /// <summary>The interactable buttons of every screen canvas, shown or not, whose centre a tap cannot give or reach.</summary>
    static bool InScrollList(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<ScrollRect>() is { } view && view.ContentRect is { } content && Below(t, content.Transform)) return true;
        return false;

        static bool Below(Transform t, Transform top)
        {
            for (var p = t.Parent; p != null; p = p.Parent) if (p == top) return true;
            return false;
        }
    }

    internal static (int walked, List<string> outside) OutOfReach(World w)
    {
        int width = w.Input.ScreenWidth, height = w.Input.ScreenHeight;
        var (screenMin, screenMax) = HostOptions.DesignSpace.ScreenBounds(width, height);
        var outside = new List<string>();
        int walked = 0;
        foreach (var canvas in w.Ui.Canvases.Where(c => c.IsRoot && c.IsScreenSpace).ToList())
            foreach (var control in canvas.Object.GetComponentsInChildren<Selectable>(includeInactive: true))
            {
                if (!control.Interactable || control.GetComponent<RectTransform>() is not { } rt) continue;
                // A scroll list's rows come within reach as the list is dragged.
                if (InScrollList(control.Transform)) continue;
                walked++;
                var p = HostOptions.DesignSpace.FromScreen(rt.ScreenCentre, width, height);
                bool inDesign = p.X >= 0 && p.X <= 320 && p.Y >= 0 && p.Y <= 480;
                bool onScreen = p.X >= screenMin.X && p.X <= screenMax.X && p.Y >= screenMin.Y && p.Y <= screenMax.Y;
                if (!inDesign || !onScreen) outside.Add($"{control.Transform.Path} at {p.X:0.#} {p.Y:0.#}");
            }
        return (walked, outside);
    }

    [Fact]
    public void No_interactable_button_of_any_canvas_has_its_centre_outside_the_design_space_or_the_screen()
    {
        using var boot = new GameBoot();
        var (walked, outside) = OutOfReach(boot.World);
        Assert.True(walked > 50, $"only {walked} buttons walked");
        Assert.True(outside.Count == 0, "buttons out of reach:\n" + string.Join("\n", outside));
    }

#if DEBUG
    [Fact]
    [Trait("Build", "Debug")]
    public void The_tester_panels_buttons_are_within_reach_too()
    {
        using var boot = new GameBoot(beforeScene: _ => GameWorldOptions.TesterPanels = true);
        Assert.NotNull(PMH_GameView.TestingCanvas);
        var (_, outside) = OutOfReach(boot.World);
        Assert.True(outside.Count == 0, "buttons out of reach:\n" + string.Join("\n", outside));
    }
#endif
}
