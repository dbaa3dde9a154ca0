using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>Builds small canvases for the UI tests and records what their handlers receive.</summary>
static class UiTestKit
{
    public static Canvas MakeCanvas(string name, int sortingOrder = 0, float match = 0f)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.MatchWidthOrHeight = match;
        return c;
    }

    public static RectTransform MakeElement(string name, Transform parent, Vector2 anchored, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    public static Button MakeButton(string name, Transform parent, Vector2 anchored, Vector2 size, params UiBinding[] onClick)
    {
        var rt = MakeElement(name, parent, anchored, size);
        rt.Object.AddComponent<Image>();
        var b = rt.Object.AddComponent<Button>();
        b.OnClick.AddRange(onClick);
        return b;
    }

    /// <summary>A finger that goes down in one frame and up in the next, at the same point.</summary>
    public static void Tap(TestWorld w, Vector2 screenPoint, int finger = 0)
    {
        w.World.Input.FeedTouch(finger, TouchPhase.Began, screenPoint);
        w.Step();
        w.World.Input.FeedTouch(finger, TouchPhase.Ended, screenPoint);
        w.Step();
    }
}

/// <summary>A behaviour whose methods UI bindings call; it notes every call.</summary>
public sealed class UiProbe : Behaviour
{
    public readonly List<string> Calls = new();

    public void Hit() => Calls.Add("Hit");
    public void Count(int n) => Calls.Add($"Count {n}");
    public void Scale(float f) => Calls.Add($"Scale {f:0.###}");
    public void Flag(bool on) => Calls.Add($"Flag {on}");
    public void Named(string s) => Calls.Add($"Named {s}");
}
