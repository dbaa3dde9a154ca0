using System.Globalization;
using System.Numerics;

namespace StreetChase.Engine;

public enum ScriptAction { Swipe, Tap, Key, Hold, Tilt, Background, Foreground, Drag, Clock, Type, Publisher }

public enum SwipeDirection { Left, Right, Up, Down }

/// <summary>One timed entry of an input script.</summary>
public sealed record InputScriptEntry(double Time, ScriptAction Action, int Line, string Source)
{
    public SwipeDirection Direction { get; init; }
    /// <summary>Where a swipe starts in the player's design space (y from the bottom); none: the screen centre.</summary>
    public Vector2? Start { get; init; }
    /// <summary>Tap or hold point in the player's design space, y from the bottom.</summary>
    public Vector2 Position { get; init; }
    public KeyCode Key { get; init; }
    /// <summary>Where a drag ends in the player's design space, y from the bottom (it starts at <see cref="Position"/>).</summary>
    public Vector2 End { get; init; }
    /// <summary>How long a hold presses or a drag travels, in seconds.</summary>
    public double Duration { get; init; }
    public Vector3 Tilt { get; init; }
    /// <summary>How far a clock entry sets the phone's clock, in seconds (negative: back).</summary>
    public double ClockShift { get; init; }
    /// <summary>A publisher entry's message (the receiver's method).</summary>
    public string Message { get; init; } = "";
    /// <summary>What a type entry enters, as the phone's keyboard sends it; a publisher entry's text.</summary>
    public string Text { get; init; } = "";
    /// <summary>Where the entry came from ("--input", a file name); empty for a single text.</summary>
    public string Origin { get; init; } = "";
}

/// <summary>
/// A list of timed gestures for the host or a test to play, one entry per line or between ";":
/// "2.5 swipe left", "2.5 swipe left 160 360" (from a start point), "3.0 tap 160 240", "4.0 key escape", "6 hold 100 200 0.5",
/// "6 drag 100 200 220 300 0.25" (a straight drag at even speed), "7 tilt 0.3 0 0", "8 background", "9 foreground"
/// (the app sent away and brought back), "10 clock +3600" (the phone's clock set an hour forward; "-N" sets it back),
/// "11 type \"Alice\"" (text from the keyboard, to the input field in focus),
/// "12 publisher OnLogout 1" (the platform's publisher layer sends a message unasked; "" for an empty text).
/// Times are unscaled game seconds; "#" starts a comment.
/// </summary>
public sealed class InputScript
{
    /// <summary>The furthest one clock entry sets the clock: a hundred years of seconds.</summary>
    public const double MaxClockShift = 100 * 365.25 * 24 * 3600;

    /// <summary>A swipe lasts this many frames: began, moved ..., ended.</summary>
    public const int SwipeFrames = 6;
    /// <summary>A swipe travels this share of the screen width (sideways) or height (up and down).</summary>
    public const float SwipeFraction = 0.25f;

    readonly List<InputScriptEntry> entries;

    InputScript(List<InputScriptEntry> entries) => this.entries = entries;

    /// <summary>The entries by time (entries of equal time keep their order).</summary>
    public IReadOnlyList<InputScriptEntry> Entries => entries;

    public static InputScript Empty => new(new List<InputScriptEntry>());

    /// <summary>The largest script file read; a script of gestures is far smaller.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static InputScript Load(string file) => Parse(BoundedFile.ReadAllText(file, MaxFileBytes), file);

    /// <summary>Parses a script; a bad entry throws <see cref="FormatException"/> naming its line and the fault.</summary>
    public static InputScript Parse(string text) => Parse(new[] { ("", text) });

    /// <summary>Parses a script from one named source (a file name, "--input").</summary>
    public static InputScript Parse(string text, string origin) => Parse(new[] { (origin, text) });

    /// <summary>
    /// Parses several sources into one script; a bad entry names its source and its line within it.
    /// More gestures at one time than <see cref="InputState.MaxTouches"/> fingers are refused.
    /// </summary>
    public static InputScript Parse(IEnumerable<(string origin, string text)> sources)
    {
        var list = new List<InputScriptEntry>();
        foreach (var (origin, text) in sources)
        {
            var lines = text.Replace("\r\n", "\n").Split('\n');
            for (int i = 0; i < lines.Length; i++)
                foreach (var part in EntriesOf(lines[i]))
                {
                    var entry = part.Trim();
                    if (entry.Length > 0) list.Add(ParseEntry(entry, i + 1, origin ?? ""));
                }
        }
        var sorted = list.OrderBy(e => e.Time).ToList();
        CheckFingers(sorted);
        return new InputScript(sorted);
    }

    /// <summary>How many entries one line holds, split as a script's lines are (empty ones not counted).</summary>
    public static int CountEntries(string line)
    {
        int n = 0;
        foreach (var part in EntriesOf(line))
            if (part.Trim().Length > 0) n++;
        return n;
    }

    /// <summary>A line's entries: split at ';', up to a '#' comment; inside a quoted text both are text.</summary>
    static List<string> EntriesOf(string line)
    {
        var entries = new List<string>();
        int start = 0;
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length) i++;
                else if (c == '"') quoted = false;
                continue;
            }
            if (c == '"') quoted = true;
            else if (c == ';') { entries.Add(line[start..i]); start = i + 1; }
            else if (c == '#') { entries.Add(line[start..i]); return entries; }
        }
        entries.Add(line[start..]);
        return entries;
    }

    /// <summary>The text of a quoted argument ("Alice", with \" and \\ for a quote and a backslash); null when it is not one quoted text.</summary>
    static string? QuotedText(string text)
    {
        if (text.Length < 2 || text[0] != '"') return null;
        var sb = new System.Text.StringBuilder();
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length) { sb.Append(text[++i]); continue; }
            if (c == '"') return i == text.Length - 1 ? sb.ToString() : null;
            sb.Append(c);
        }
        return null;
    }

    /// <summary>
    /// Adds entries while the script plays (a player deciding frame by frame): each goes after every
    /// entry of its time or earlier, as it would stand had the script been written whole.
    /// </summary>
    internal void Insert(IEnumerable<InputScriptEntry> more)
    {
        foreach (var e in more)
        {
            int at = entries.Count;
            while (at > 0 && entries[at - 1].Time > e.Time) at--;
            entries.Insert(at, e);
        }
        CheckFingers(entries);
    }

    /// <summary>Gestures that start at one time each need a finger of their own for at least that frame.</summary>
    static void CheckFingers(List<InputScriptEntry> sorted)
    {
        int run = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            if (i > 0 && sorted[i].Time != sorted[i - 1].Time) run = 0;
            if (!UsesFinger(sorted[i].Action)) continue;
            if (++run > InputState.MaxTouches)
                throw new FormatException($"{Where(sorted[i])}: more than {InputState.MaxTouches} touches at {sorted[i].Time.ToString(CultureInfo.InvariantCulture)} s (the input tracks at most {InputState.MaxTouches} fingers at once)");
        }
    }

    internal static bool UsesFinger(ScriptAction action) => action is ScriptAction.Swipe or ScriptAction.Tap or ScriptAction.Hold or ScriptAction.Drag;

    /// <summary>"Input script moves.txt line 3 ("2 tap 1 2")" for messages.</summary>
    internal static string Where(InputScriptEntry e) => Where(e.Origin, e.Line, e.Source);

    static string Where(string origin, int line, string entry) =>
        $"Input script {(origin.Length > 0 ? Quoted.Cut(origin) + " " : "")}line {line} (\"{Quoted.Cut(entry)}\")";

    static InputScriptEntry ParseEntry(string entry, int line, string origin)
    {
        var words = entry.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        FormatException Bad(string what) => new($"{Where(origin, line, entry)}: {what}");

        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time))
            throw Bad($"'{Quoted.Cut(words[0])}' is not a time in seconds");
        if (time < 0) throw Bad("the time is negative");
        if (words.Length < 2) throw Bad("no action after the time (swipe, tap, key, type, hold, drag, tilt, background, foreground, clock or publisher)");

        string verb = words[1].ToLowerInvariant();
        if (verb == "type")
        {
            // The text is everything after the verb, so its own spaces stay.
            int at = entry.IndexOf(words[1], words[0].Length, StringComparison.Ordinal) + words[1].Length;
            var typed = QuotedText(entry[at..].Trim());
            if (typed == null) throw Bad("type needs one quoted text, e.g. type \"Alice\" (\\\" for a quote inside)");
            if (typed.Length == 0) throw Bad("type needs a text to enter (the quotes hold nothing)");
            return new InputScriptEntry(time, ScriptAction.Type, line, entry) { Origin = origin, Text = typed };
        }
        var args = words.Skip(2).ToArray();

        void Count(int n, string usage)
        {
            if (args.Length < n) throw Bad($"{verb} needs {usage}");
            if (args.Length > n) throw Bad($"too many values for {verb} (it takes {usage})");
        }

        float Number(int index, string what)
        {
            if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{what} '{Quoted.Cut(args[index])}' is not a number");
            return v;
        }

        switch (verb)
        {
            case "swipe":
                if (args.Length is not (1 or 3))
                {
                    const string usage = "a direction (left, right, up or down), optionally followed by the start's x and y";
                    if (args.Length == 0) throw Bad($"swipe needs {usage}");
                    throw Bad(args.Length == 2 ? $"swipe needs both x and y of its start (it takes {usage})" : $"too many values for swipe (it takes {usage})");
                }
                if (!TryDirection(args[0], out var dir)) throw Bad($"unknown swipe direction '{Quoted.Cut(args[0])}' (left, right, up or down)");
                Vector2? start = args.Length == 3 ? new Vector2(Number(1, "x"), Number(2, "y")) : null;
                return new InputScriptEntry(time, ScriptAction.Swipe, line, entry) { Origin = origin, Direction = dir, Start = start };
            case "tap":
                Count(2, "x and y in the design space");
                return new InputScriptEntry(time, ScriptAction.Tap, line, entry) { Origin = origin, Position = new Vector2(Number(0, "x"), Number(1, "y")) };
            case "hold":
                Count(3, "x, y and a duration in seconds");
                var duration = Number(2, "duration");
                if (duration <= 0) throw Bad("the hold duration must be above 0");
                return new InputScriptEntry(time, ScriptAction.Hold, line, entry) { Origin = origin, Position = new Vector2(Number(0, "x"), Number(1, "y")), Duration = duration };
            case "drag":
                Count(5, "x and y of the start, x and y of the end and a duration in seconds");
                var travel = Number(4, "duration");
                if (travel <= 0) throw Bad("the drag duration must be above 0");
                return new InputScriptEntry(time, ScriptAction.Drag, line, entry)
                {
                    Origin = origin, Position = new Vector2(Number(0, "x"), Number(1, "y")), End = new Vector2(Number(2, "x"), Number(3, "y")), Duration = travel,
                };
            case "key":
                Count(1, "a key name (left, right, up, down, space, escape, enter, back, backspace, a letter or a digit)");
                if (!TryKey(args[0], out var key)) throw Bad($"unknown key '{Quoted.Cut(args[0])}'");
                return new InputScriptEntry(time, ScriptAction.Key, line, entry) { Origin = origin, Key = key };
            case "background":
            case "foreground":
                Count(0, "nothing");
                return new InputScriptEntry(time, verb == "background" ? ScriptAction.Background : ScriptAction.Foreground, line, entry) { Origin = origin };
            case "clock":
                {
                    const string usage = "a signed number of seconds, e.g. +180 or -86400";
                    Count(1, usage);
                    string shift = args[0];
                    if (shift.Length < 2 || shift[0] is not ('+' or '-')
                        || !double.TryParse(shift, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                        || !double.IsFinite(seconds))
                        throw Bad($"clock needs {usage}, not '{Quoted.Cut(shift)}'");
                    if (Math.Abs(seconds) > MaxClockShift) throw Bad($"clock moves at most {MaxClockShift.ToString(CultureInfo.InvariantCulture)} s (a hundred years) at once");
                    return new InputScriptEntry(time, ScriptAction.Clock, line, entry) { Origin = origin, ClockShift = seconds };
                }
            case "publisher":
                {
                    // The text is the rest of the entry as written; "" stands for an empty one.
                    if (args.Length < 2) throw Bad("publisher needs a message and its text, e.g. publisher SuccessReward 1 (\"\" for an empty text)");
                    string rest = entry.Substring(entry.IndexOf(args[0], entry.IndexOf(words[1], StringComparison.Ordinal) + words[1].Length, StringComparison.Ordinal) + args[0].Length).Trim();
                    if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') rest = rest[1..^1];
                    return new InputScriptEntry(time, ScriptAction.Publisher, line, entry) { Origin = origin, Message = args[0], Text = rest };
                }
            case "tilt":
                Count(3, "x, y and z of the acceleration");
                return new InputScriptEntry(time, ScriptAction.Tilt, line, entry) { Origin = origin, Tilt = new Vector3(Number(0, "x"), Number(1, "y"), Number(2, "z")) };
            default:
                throw Bad($"unknown action '{Quoted.Cut(words[1])}' (swipe, tap, key, type, hold, drag, tilt, background, foreground, clock or publisher)");
        }
    }

    static bool TryDirection(string word, out SwipeDirection dir)
    {
        switch (word.ToLowerInvariant())
        {
            case "left": dir = SwipeDirection.Left; return true;
            case "right": dir = SwipeDirection.Right; return true;
            case "up": dir = SwipeDirection.Up; return true;
            case "down": dir = SwipeDirection.Down; return true;
            default: dir = default; return false;
        }
    }

    /// <summary>A key by its script name: left, right, up, down, space, escape, enter, back (the phone's back is escape), a letter or a digit.</summary>
    public static bool TryKey(string word, out KeyCode key)
    {
        var w = word.ToLowerInvariant();
        key = w switch
        {
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "space" => KeyCode.Space,
            "escape" or "esc" or "back" => KeyCode.Escape,
            "enter" or "return" => KeyCode.Return,
            "backspace" => KeyCode.Backspace,
            _ when w.Length == 1 && w[0] is >= 'a' and <= 'z' => KeyCode.A + (w[0] - 'a'),
            _ when w.Length == 1 && w[0] is >= '0' and <= '9' => KeyCode.Digit0 + (w[0] - '0'),
            _ => KeyCode.None,
        };
        return key != KeyCode.None;
    }

    /// <summary>A point of a design space of the given size (y from the bottom) in screen pixels.</summary>
    public static Vector2 ToScreen(Vector2 design, Vector2 designSize, int screenWidth, int screenHeight) =>
        new(design.X * screenWidth / designSize.X, design.Y * screenHeight / designSize.Y);

    /// <summary>A point of a design space in screen pixels.</summary>
    public static Vector2 ToScreen(Vector2 design, DesignSpace space, int screenWidth, int screenHeight) =>
        space.ToScreen(design, screenWidth, screenHeight);

    /// <summary>How far a swipe travels, in pixels.</summary>
    public static Vector2 SwipeTravel(SwipeDirection direction, int screenWidth, int screenHeight) => direction switch
    {
        SwipeDirection.Left => new Vector2(-SwipeFraction * screenWidth, 0),
        SwipeDirection.Right => new Vector2(SwipeFraction * screenWidth, 0),
        SwipeDirection.Up => new Vector2(0, SwipeFraction * screenHeight),
        _ => new Vector2(0, -SwipeFraction * screenHeight),
    };
}

/// <summary>
/// Plays an <see cref="InputScript"/> into an <see cref="InputState"/>: call <see cref="Feed"/>
/// before each frame step with the unscaled time; entries due by then start, and running
/// gestures feed their next frame.
/// </summary>
public sealed class ScriptedInput
{
    const double Tolerance = 1e-6;

    readonly InputScript script;
    readonly DesignSpace space;
    readonly List<Gesture> running = new();
    // Fingers by id: held by a running gesture, or lifted in this frame (not reused until the next).
    readonly bool[] fingerBusy = new bool[InputState.MaxTouches];
    readonly bool[] liftedNow = new bool[InputState.MaxTouches];
    int next;

    /// <summary>Plays the script with tap and hold points given in a design space of designSize (width, height), each axis stretched over the screen.</summary>
    public ScriptedInput(InputScript script, Vector2 designSize) : this(script, DesignSpace.Stretched(designSize)) { }

    /// <summary>Plays the script with its points given in this design space.</summary>
    public ScriptedInput(InputScript script, DesignSpace space)
    {
        this.script = script;
        this.space = space;
    }

    public static ScriptedInput FromText(string text, Vector2 designSize) => new(InputScript.Parse(text), designSize);
    public static ScriptedInput FromText(string text, DesignSpace space) => new(InputScript.Parse(text), space);

    /// <summary>
    /// Adds entries to the script while it plays, e.g. "12.016 swipe left" from a player bot. An entry
    /// due before the ones already started would never play: it throws <see cref="ArgumentException"/>.
    /// A bad entry throws <see cref="FormatException"/> naming the origin.
    /// </summary>
    public void Add(string text, string origin)
    {
        var more = InputScript.Parse(text, origin).Entries;
        foreach (var e in more)
            if (next > 0 && e.Time < script.Entries[next - 1].Time)
                throw new ArgumentException($"{InputScript.Where(e)}: due before an entry that has already started ({script.Entries[next - 1].Time.ToString(CultureInfo.InvariantCulture)} s)");
        script.Insert(more);
    }

    public InputScript Script => script;
    public Vector2 DesignSize => space.Size;
    public DesignSpace Space => space;

    /// <summary>Told after an entry that changed the device rather than touched it: a clock entry has moved <see cref="UtcClock"/>; a publisher entry is for the host to deliver.</summary>
    public event Action<InputScriptEntry>? DeviceChanged;
    /// <summary>Entries not yet started.</summary>
    public int Pending => script.Entries.Count - next;
    /// <summary>Every entry has started and no gesture is still running.</summary>
    public bool IsFinished => next >= script.Entries.Count && running.Count == 0;

    /// <summary>
    /// Feeds the frame's events. An entry that finds every finger in use throws
    /// <see cref="FormatException"/> naming it (the script asks for more touches than the input has).
    /// </summary>
    public void Feed(InputState input, double now)
    {
        // Running gestures first; a finger lifted in this frame is not reused until the next.
        Array.Clear(liftedNow);
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var g = running[i];
            if (g.Step(input, now)) { running[kept++] = g; continue; }
            if (g.Finger >= 0) { fingerBusy[g.Finger] = false; liftedNow[g.Finger] = true; }
            Spare(g);
        }
        running.RemoveRange(kept, running.Count - kept);
        while (next < script.Entries.Count && script.Entries[next].Time <= now + Tolerance)
        {
            var e = script.Entries[next++];
            var g = Start(e, input, now);
            if (g == null) continue;
            if (g.Step(input, now)) { running.Add(g); if (g.Finger >= 0) fingerBusy[g.Finger] = true; }
            else
            {
                if (g.Finger >= 0) liftedNow[g.Finger] = true;
                Spare(g);
            }
        }
    }

    // Gestures that ended, taken again by the next of their kind: a long script's taps and swipes
    // cost no allocation once one of each has run.
    readonly Stack<SwipeGesture> spareSwipes = new();
    readonly Stack<TapGesture> spareTaps = new();
    readonly Stack<HoldGesture> spareHolds = new();
    readonly Stack<DragGesture> spareDrags = new();
    readonly Stack<KeyGesture> spareKeys = new();

    void Spare(Gesture g)
    {
        switch (g)
        {
            case SwipeGesture s: spareSwipes.Push(s); break;
            case TapGesture t: spareTaps.Push(t); break;
            case HoldGesture h: spareHolds.Push(h); break;
            case DragGesture d: spareDrags.Push(d); break;
            case KeyGesture k: spareKeys.Push(k); break;
        }
    }

    static T Take<T>(Stack<T> spare) where T : Gesture, new() => spare.Count > 0 ? spare.Pop() : new T();

    Gesture? Start(InputScriptEntry e, InputState input, double now)
    {
        int w = input.ScreenWidth, h = input.ScreenHeight;
        switch (e.Action)
        {
            case ScriptAction.Swipe:
            {
                var from = e.Start is { } start ? space.ToScreen(start, w, h) : new Vector2(w / 2f, h / 2f);
                int finger = FreeFinger(e);
                return Take(spareSwipes).Begin(finger, from, InputScript.SwipeTravel(e.Direction, w, h));
            }
            case ScriptAction.Tap:
            {
                int finger = FreeFinger(e);
                return Take(spareTaps).Begin(finger, space.ToScreen(e.Position, w, h));
            }
            case ScriptAction.Hold:
            {
                int finger = FreeFinger(e);
                return Take(spareHolds).Begin(finger, space.ToScreen(e.Position, w, h), now + e.Duration);
            }
            case ScriptAction.Drag:
            {
                int finger = FreeFinger(e);
                return Take(spareDrags).Begin(finger, space.ToScreen(e.Position, w, h), space.ToScreen(e.End, w, h), now, e.Duration);
            }
            case ScriptAction.Key:
                return Take(spareKeys).Begin(e.Key);
            case ScriptAction.Type:
                input.FeedText(e.Text);
                return null;
            case ScriptAction.Tilt:
                input.FeedAcceleration(e.Tilt);
                return null;
            case ScriptAction.Background:
            case ScriptAction.Foreground:
                input.FeedAppPause(e.Action == ScriptAction.Background);
                return null;
            case ScriptAction.Clock:
                UtcClock.Move(TimeSpan.FromSeconds(e.ClockShift));
                DeviceChanged?.Invoke(e);
                return null;
            case ScriptAction.Publisher:
                // The host delivers it: the script knows no bridge.
                DeviceChanged?.Invoke(e);
                return null;
            default:
                return null;
        }
    }

    /// <summary>The lowest finger id neither held nor lifted in this frame.</summary>
    int FreeFinger(InputScriptEntry e)
    {
        for (int id = 0; id < fingerBusy.Length; id++)
            if (!fingerBusy[id] && !liftedNow[id]) return id;
        throw new FormatException($"{InputScript.Where(e)}: every one of the {InputState.MaxTouches} fingers the input tracks is in use at {e.Time.ToString(CultureInfo.InvariantCulture)} s");
    }

    abstract class Gesture
    {
        public int Finger = -1;
        protected int frame;
        /// <summary>Feeds this frame's event; false once the gesture is over.</summary>
        public abstract bool Step(InputState input, double now);
    }

    sealed class SwipeGesture : Gesture
    {
        Vector2 start, travel;
        public SwipeGesture Begin(int finger, Vector2 start, Vector2 travel) { Finger = finger; frame = 0; this.start = start; this.travel = travel; return this; }

        public override bool Step(InputState input, double now)
        {
            int last = InputScript.SwipeFrames - 1;
            var phase = frame == 0 ? TouchPhase.Began : frame == last ? TouchPhase.Ended : TouchPhase.Moved;
            var pos = start + travel * (frame / (float)last);
            var delta = frame == 0 ? Vector2.Zero : travel / last;
            input.FeedTouch(new Touch(Finger, phase, pos, delta));
            return ++frame <= last;
        }
    }

    sealed class TapGesture : Gesture
    {
        Vector2 at;
        public TapGesture Begin(int finger, Vector2 at) { Finger = finger; frame = 0; this.at = at; return this; }

        public override bool Step(InputState input, double now)
        {
            input.FeedTouch(new Touch(Finger, frame == 0 ? TouchPhase.Began : TouchPhase.Ended, at, Vector2.Zero));
            return ++frame < 2;
        }
    }

    sealed class HoldGesture : Gesture
    {
        Vector2 at;
        double until;
        public HoldGesture Begin(int finger, Vector2 at, double until) { Finger = finger; frame = 0; this.at = at; this.until = until; return this; }

        public override bool Step(InputState input, double now)
        {
            if (frame++ == 0) { input.FeedTouch(new Touch(Finger, TouchPhase.Began, at, Vector2.Zero)); return true; }
            if (now + Tolerance < until) return true; // the input reports the finger as stationary meanwhile
            input.FeedTouch(new Touch(Finger, TouchPhase.Ended, at, Vector2.Zero));
            return false;
        }
    }

    /// <summary>
    /// Down at the start, one move a frame along the straight line at even speed (where the finger
    /// is at that frame's time), lifted at the end point once the duration has passed.
    /// </summary>
    sealed class DragGesture : Gesture
    {
        Vector2 from, to;
        double began, duration;
        Vector2 last;
        public DragGesture Begin(int finger, Vector2 from, Vector2 to, double began, double duration)
        {
            Finger = finger; frame = 0; this.from = from; this.to = to; this.began = began; this.duration = duration; last = default;
            return this;
        }

        public override bool Step(InputState input, double now)
        {
            if (frame++ == 0)
            {
                last = from;
                input.FeedTouch(new Touch(Finger, TouchPhase.Began, from, Vector2.Zero));
                return true;
            }
            bool done = now + Tolerance >= began + duration;
            var pos = done ? to : Vector2.Lerp(from, to, (float)((now - began) / duration));
            input.FeedTouch(new Touch(Finger, done ? TouchPhase.Ended : TouchPhase.Moved, pos, pos - last));
            last = pos;
            return !done;
        }
    }

    sealed class KeyGesture : Gesture
    {
        KeyCode key;
        public KeyGesture Begin(KeyCode key) { Finger = -1; frame = 0; this.key = key; return this; }

        public override bool Step(InputState input, double now)
        {
            if (frame++ == 0) { input.FeedKeyDown(key); return true; }
            input.FeedKeyUp(key);
            return false;
        }
    }
}
