using System.Numerics;
using System.Text;

namespace StreetChase.Engine;

/// <summary>
/// Touches, the primary mouse button, keys and the accelerometer as the game sees them in the
/// current frame. The host (or a test) feeds what happens; the feed is applied when the next
/// frame begins. Held keys, buttons and fingers stay held until released; the down and up flags
/// of a frame stay readable until the next frame begins.
/// </summary>
public sealed class InputState
{
    /// <summary>The most fingers a phone screen tracks at once; scripts may not ask for more.</summary>
    public const int MaxTouches = 10;

    // What was fed for the next frame, in order.
    readonly List<Touch> fedTouches = new();
    readonly Dictionary<int, Vector2> fedLastPosition = new();
    readonly List<(Vector2 position, bool? pressed)> fedMouse = new();
    readonly List<(KeyCode key, bool down)> fedKeys = new();
    readonly StringBuilder fedText = new();
    Vector3? fedAcceleration;

    // The current frame.
    readonly List<Touch> touches = new();
    // Any order: the frame's touches are sorted by finger after they are gathered.
    readonly Dictionary<int, Touch> liveFingers = new();
    readonly HashSet<KeyCode> held = new(), down = new(), up = new();
    bool mouseHeld, mouseDown, mouseUp, mouseFromTouch;
    int? mouseFinger;

    internal InputState(World world)
    {
        ScreenWidth = world.Options.ScreenWidth;
        ScreenHeight = world.Options.ScreenHeight;
    }

    /// <summary>Screen size in pixels (from the world's options; a test may change it).</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>The first finger also drives mouse button 0 and the mouse position, as on a phone.</summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    // ---- reading ---------------------------------------------------------------------------

    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;
    public Touch GetTouch(int index) =>
        index >= 0 && index < touches.Count ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"There are {touches.Count} touches");

    /// <summary>Pixels from the bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }
    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && mouseUp;
    /// <summary>This frame's mouse button changes came from a finger, not from a real mouse.</summary>
    public bool MouseFromTouch => mouseFromTouch;

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => down.Contains(key);
    public bool GetKeyUp(KeyCode key) => up.Contains(key);
    public bool AnyKey => held.Count > 0 || mouseHeld;
    public bool AnyKeyDown => down.Count > 0 || mouseDown;

    /// <summary>Characters typed in this frame.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>A text field of the frame took <see cref="InputString"/> (none had the focus otherwise).</summary>
    public bool TextTaken { get; private set; }

    internal void TakeText() { if (InputString.Length > 0) TextTaken = true; }

    /// <summary>The accelerometer in g (a phone lying flat reads about (0, 0, -1)).</summary>
    public Vector3 Acceleration { get; private set; }

    // ---- feeding (applied at the next frame) -----------------------------------------------

    public void FeedTouch(Touch touch)
    {
        fedTouches.Add(touch);
        fedLastPosition[touch.FingerId] = touch.Position;
    }

    /// <summary>Feeds a finger event; the delta is worked out from the finger's previous position.</summary>
    public void FeedTouch(int fingerId, TouchPhase phase, Vector2 position, int tapCount = 1)
    {
        Vector2 delta = Vector2.Zero;
        if (phase != TouchPhase.Began)
        {
            if (fedLastPosition.TryGetValue(fingerId, out var last)) delta = position - last;
            else if (liveFingers.TryGetValue(fingerId, out var live)) delta = position - live.Position;
        }
        FeedTouch(new Touch(fingerId, phase, position, delta, tapCount));
    }

    /// <summary>Moves the mouse; pressed true presses button 0, false releases it, null only moves.</summary>
    public void FeedMouse(Vector2 position, bool? pressed = null) => fedMouse.Add((position, pressed));

    public void FeedKeyDown(KeyCode key) => fedKeys.Add((key, true));
    public void FeedKeyUp(KeyCode key) => fedKeys.Add((key, false));

    /// <summary>A key pressed and released within the next frame.</summary>
    public void FeedKeyPress(KeyCode key) { FeedKeyDown(key); FeedKeyUp(key); }

    public void FeedText(string text) => fedText.Append(text);

    public void FeedAcceleration(Vector3 acceleration) => fedAcceleration = acceleration;

    readonly List<bool> fedAppPause = new();

    /// <summary>The app goes to the background (true) or comes back (false) at the start of the next frame.</summary>
    public void FeedAppPause(bool paused) => fedAppPause.Add(paused);

    /// <summary>Hands the app pauses fed for this frame to the world, in order, and forgets them.</summary>
    internal void TakeAppPauses(List<bool> into)
    {
        into.AddRange(fedAppPause);
        fedAppPause.Clear();
    }

    /// <summary>Lifts every finger, key and button at once (no up flags) and drops what was fed.</summary>
    public void Clear()
    {
        fedTouches.Clear(); fedLastPosition.Clear(); fedMouse.Clear(); fedKeys.Clear(); fedText.Clear(); fedAppPause.Clear();
        touches.Clear(); liveFingers.Clear(); held.Clear(); down.Clear(); up.Clear();
        mouseHeld = mouseDown = mouseUp = mouseFromTouch = false;
        mouseFinger = null;
        InputString = "";
        TextTaken = false;
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>
    /// The app is in the background: as on a phone, touches, the mouse, keys and typed text fed
    /// meanwhile never reach the game (the world sets it as the app goes away and comes back).
    /// </summary>
    public bool InBackground { get; private set; }

    /// <summary>The app goes away (every finger, key and button is let go, without up flags) or comes back.</summary>
    internal void SetBackground(bool background)
    {
        if (background && !InBackground)
        {
            var pauses = new List<bool>(fedAppPause);
            Clear();
            fedAppPause.AddRange(pauses);
        }
        InBackground = background;
    }

    internal void BeginFrame()
    {
        if (InBackground)
        {
            fedKeys.Clear(); fedText.Clear(); fedTouches.Clear(); fedLastPosition.Clear(); fedMouse.Clear();
        }
        down.Clear(); up.Clear();
        foreach (var (key, isDown) in fedKeys)
        {
            if (isDown) { if (held.Add(key)) down.Add(key); }
            else if (held.Remove(key)) up.Add(key);
        }
        fedKeys.Clear();

        InputString = fedText.ToString();
        fedText.Clear();
        TextTaken = false;

        if (fedAcceleration is { } a) Acceleration = a;
        fedAcceleration = null;

        BuildTouches();
        BuildMouse();
    }

    /// <summary>The flags of the frame stay readable until the next frame begins.</summary>
    internal void EndFrame() { }

    readonly HashSet<int> fedIdsScratch = new();

    void BuildTouches()
    {
        touches.Clear();
        if (fedTouches.Count == 0 && liveFingers.Count == 0) return;
        var fedIds = fedIdsScratch;
        fedIds.Clear();
        foreach (var t in fedTouches) fedIds.Add(t.FingerId);
        // Fingers that stay down without news are stationary this frame.
        foreach (var (id, last) in liveFingers)
            if (!fedIds.Contains(id)) touches.Add(last with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero });
        touches.AddRange(fedTouches);
        fedTouches.Clear();
        fedLastPosition.Clear();
        // Sorted by finger, stable: a finger's events keep their order (an insertion sort, as the list is short).
        for (int i = 1; i < touches.Count; i++)
        {
            var t = touches[i];
            int j = i - 1;
            for (; j >= 0 && touches[j].FingerId > t.FingerId; j--) touches[j + 1] = touches[j];
            touches[j + 1] = t;
        }
        foreach (var t in touches)
        {
            if (t.IsOver) liveFingers.Remove(t.FingerId);
            else liveFingers[t.FingerId] = t;
        }
    }

    void BuildMouse()
    {
        mouseDown = mouseUp = false;
        mouseFromTouch = false;
        if (fedMouse.Count > 0)
        {
            mouseFinger = null;
            foreach (var (position, pressed) in fedMouse)
            {
                MousePosition = position;
                if (pressed == true && !mouseHeld) { mouseHeld = true; mouseDown = true; }
                else if (pressed == false && mouseHeld) { mouseHeld = false; mouseUp = true; }
            }
            fedMouse.Clear();
            return;
        }
        if (!SimulateMouseWithTouches) return;
        foreach (var t in touches)
        {
            if (mouseFinger == null)
            {
                if (t.Phase != TouchPhase.Began) continue;
                mouseFinger = t.FingerId;
                MousePosition = t.Position;
                if (!mouseHeld) mouseDown = true;
                mouseHeld = true;
                mouseFromTouch = true;
                continue;
            }
            if (t.FingerId != mouseFinger) continue;
            MousePosition = t.Position;
            if (t.IsOver)
            {
                mouseFinger = null;
                if (mouseHeld) mouseUp = true;
                mouseHeld = false;
                mouseFromTouch = true;
            }
        }
        if (mouseFinger != null) mouseFromTouch = true;
    }
}
