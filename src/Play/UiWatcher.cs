using StreetChase.Engine;

namespace StreetChase.Play;

/// <summary>
/// Compares what is on screen after each frame with the frame before and reports the changes:
/// canvases shown and hidden, and the texts of shown canvases. The canvases' texts and their
/// paths are gathered once and again only after the scene's content has changed, so a frame in
/// which nothing changes costs a walk over the texts and no allocation.
/// </summary>
public sealed class UiWatcher
{
    /// <summary>A text of a shown canvas, its path, and what was last reported for it (null: not shown).</summary>
    sealed class Watched(Text text, string path)
    {
        public readonly Text Text = text;
        public readonly string Path = path;
        public string? Reported;
        /// <summary>Game time of the last report; what it last read, and whether it changed the frame before.</summary>
        public double ReportedAt = double.NegativeInfinity;
        public string? Seen;
        public bool ChangedLastFrame, Held;
        /// <summary>The text's change count when it was last read.</summary>
        public int SeenChanges;
        /// <summary>Last read it showed what was reported and had not changed: while its count stays, a frame changes nothing for it.</summary>
        public bool Settled;

        /// <summary>As a new record of the text starts.</summary>
        public void Restart()
        {
            Reported = Seen = null;
            ReportedAt = double.NegativeInfinity;
            ChangedLastFrame = Held = Settled = false;
            SeenChanges = 0;
        }
    }

    /// <summary>A text that keeps changing is printed at most once in this many game seconds, with its latest value.</summary>
    public const double ChangingTextInterval = 1.0;

    /// <summary>A shown root canvas, its texts in hierarchy order and its on/off switches.</summary>
    sealed class ShownCanvas(Canvas canvas, string path)
    {
        public readonly Canvas Canvas = canvas;
        public string Path = path;
        public readonly List<Watched> Texts = new();
        public readonly List<Switch> Switches = new();
    }

    /// <summary>
    /// An on/off switch: the picture in a "Toggle" object, its row's path (what the player reads it
    /// by), and the state last reported (null: not shown, or showing neither picture).
    /// </summary>
    sealed class Switch(Image picture, string path)
    {
        public readonly Image Picture = picture;
        public readonly string Path = path;
        public Sprite? Seen;
        public string? Reported;
    }

    /// <summary>The name of the object a switch's picture sits in.</summary>
    const string SwitchObjectName = "Toggle";

    /// <summary>Takes one line to print; the characters are the watcher's own and valid only during the call.</summary>
    public delegate void LineSink(ReadOnlySpan<char> line);

    readonly LineSink report;
    // Lines are put together here: a steady frame that prints one allocates nothing for it.
    char[] line = new char[256];
    readonly List<string> shown = new();
    readonly List<ShownCanvas> shownCanvases = new();
    readonly List<Canvas> now = new();
    readonly List<Text> gather = new();
    World? world;
    int contentVersion = -1;

    public UiWatcher(Action<string> report) => this.report = l => report(l.ToString());

    UiWatcher(LineSink report) => this.report = report;

    /// <summary>A watcher that hands each line over as characters (the host prints them without making a string of them).</summary>
    public static UiWatcher Printing(LineSink report) => new(report);

    /// <summary>The root canvases on screen after the last observation, in drawing order.</summary>
    public IReadOnlyList<string> Shown => shown;

    public void Observe(World world)
    {
        if (this.world != world) { this.world = world; shownCanvases.Clear(); shown.Clear(); known.Clear(); contentVersion = -1; }
        world.Ui.VisibleRootCanvases(now);
        bool contentChanged = contentVersion != world.ContentVersion;
        if (contentChanged || !SameCanvases()) UpdateCanvases(contentChanged);
        contentVersion = world.ContentVersion;

        double clock = world.Clock.UnscaledTimeExact;
        foreach (var canvas in shownCanvases)
            foreach (var w in canvas.Texts)
            {
                var t = w.Text;
                if (t.IsDestroyed || !t.Enabled || !t.Object.ActiveInHierarchy) { w.Reported = null; w.Seen = null; w.Held = w.ChangedLastFrame = w.Settled = false; continue; }
                int changes = t.ContentChanges;
                if (w.Settled && w.Seen != null && changes == w.SeenChanges) continue;
                w.SeenChanges = changes;
                w.Settled = false;
                var content = t.Content;
                bool changed = w.Seen != null && !Same(w.Seen, content);
                bool changing = changed && w.ChangedLastFrame;
                w.Seen = content;
                w.ChangedLastFrame = changed;
                if (w.Reported != null && Same(w.Reported, content)) { w.Held = false; w.Settled = !changed; continue; }
                // A text changing frame after frame waits out its second and then shows where it has got to.
                if (w.Reported != null && (changing || w.Held) && clock - w.ReportedAt < ChangingTextInterval) { w.Held = true; continue; }
                Report(w, content, clock);
            }
        foreach (var canvas in shownCanvases)
            foreach (var sw in canvas.Switches) ObserveSwitch(sw);
    }

    /// <summary>"switch PATH on" or "... off" when a switch shows or its picture turns.</summary>
    void ObserveSwitch(Switch sw)
    {
        var picture = sw.Picture;
        if (picture.IsDestroyed || !picture.Enabled || !picture.Object.ActiveInHierarchy) { sw.Seen = null; sw.Reported = null; return; }
        var sprite = picture.Sprite;
        if (ReferenceEquals(sprite, sw.Seen) && sw.Reported != null) return;
        sw.Seen = sprite;
        string? state = sprite == null ? null
            : sprite.Name.EndsWith("On", StringComparison.Ordinal) ? "on"
            : sprite.Name.EndsWith("Off", StringComparison.Ordinal) ? "off" : null;
        if (state == null || ReferenceEquals(state, sw.Reported)) return;
        sw.Reported = state;
        var l = Line("switch ".Length + sw.Path.Length + 1 + state.Length);
        int n = Put(l, 0, "switch ");
        n = Put(l, n, sw.Path);
        l[n++] = ' ';
        n = Put(l, n, state);
        report(l.AsSpan(0, n));
    }

    /// <summary>Prints the latest value of every text still held back (at the end of a run).</summary>
    public void Flush()
    {
        double clock = world?.Clock.UnscaledTimeExact ?? 0;
        foreach (var canvas in shownCanvases)
            foreach (var w in canvas.Texts)
                if (w.Held && w.Seen != null && !w.Text.IsDestroyed) Report(w, w.Seen, clock);
    }

    void Report(Watched w, string content, double now)
    {
        w.Reported = content;
        w.ReportedAt = now;
        w.Held = w.Settled = false;
        // A measurement counts the line as the changed text's (what printing it allocates).
        long before = ChangedTextBytes.Counting ? GC.GetAllocatedBytesForCurrentThread() : 0;
        // text PATH "CONTENT", line breaks and other control characters in the content written out
        // (a name from outside may hold any); tabs stay, as the game lays its texts out with them.
        var l = Line("text ".Length + w.Path.Length + 2 + Quoted.EscapedLength(content, keepTabs: true) + 1);
        int n = Put(l, 0, "text ");
        n = Put(l, n, w.Path);
        n = Put(l, n, " \"");
        n += Quoted.EscapeInto(content, l.AsSpan(n), keepTabs: true);
        l[n++] = '"';
        report(l.AsSpan(0, n));
        if (ChangedTextBytes.Counting) ChangedTextBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>"canvas shown PATH" or "canvas hidden PATH".</summary>
    void ReportCanvas(string what, string path)
    {
        var l = Line("canvas ".Length + what.Length + 1 + path.Length);
        int n = Put(l, 0, "canvas ");
        n = Put(l, n, what);
        l[n++] = ' ';
        n = Put(l, n, path);
        report(l.AsSpan(0, n));
    }

    char[] Line(int length)
    {
        if (line.Length < length) line = new char[Math.Max(length, line.Length * 2)];
        return line;
    }

    static int Put(char[] into, int at, string s)
    {
        s.CopyTo(0, into, at, s.Length);
        return at + s.Length;
    }

    static bool Same(string a, string b) => ReferenceEquals(a, b) || a == b;

    bool SameCanvases()
    {
        if (now.Count != shownCanvases.Count) return false;
        for (int i = 0; i < now.Count; i++) if (now[i] != shownCanvases[i].Canvas) return false;
        return true;
    }

    /// <summary>Works out the canvases shown and hidden, and gathers their texts again (keeping what was reported at unchanged paths).</summary>
    void UpdateCanvases(bool contentChanged)
    {
        // Most content changes happen away from the shown canvases (pick-ups placed and taken):
        // their texts are then the ones watched, and are only started afresh.
        if (contentChanged && SameCanvases() && SameTexts()) { RestartTexts(); return; }
        // The working sets are kept from call to call: a canvas shown or hidden costs its lines and its new texts only.
        var previous = previousByCanvas;
        previous.Clear();
        foreach (var s in shownCanvases) previous.TryAdd(s.Canvas, s);
        var reported = reportedByPath;
        reported.Clear();
        foreach (var s in shownCanvases)
            foreach (var w in s.Texts)
                if (w.Reported != null) reported[w.Path] = w.Reported;

        var next = nextCanvases;
        next.Clear();
        foreach (var c in now)
        {
            if (!previous.TryGetValue(c, out var s) || contentChanged)
            {
                // A canvas shown again takes up its records of before; gathered again they start as new ones would.
                if (s == null && !known.TryGetValue(c, out s)) known.Add(c, s = new ShownCanvas(c, c.Object.Transform.Path));
                else if (!c.Object.Transform.PathEquals(s.Path)) s.Path = c.Object.Transform.Path;
                Gather(s);
            }
            next.Add(s);
        }
        previous.Clear();
        ForgetDestroyed();
        var names = nextNames;
        names.Clear();
        foreach (var s in next) names.Add(s.Path);
        // As Except does: each path once, in the order of the first list.
        pathSet.Clear();
        foreach (var n in names) pathSet.Add(n);
        foreach (var gone in shown)
        {
            if (!pathSet.Add(gone)) continue;
            ReportCanvas("hidden", gone);
            goneKeys.Clear();
            foreach (var key in reported.Keys)
                if (key == gone || (key.Length > gone.Length && key[gone.Length] == '/' && key.StartsWith(gone, StringComparison.Ordinal)))
                    goneKeys.Add(key);
            foreach (var key in goneKeys) reported.Remove(key);
        }
        pathSet.Clear();
        foreach (var n in shown) pathSet.Add(n);
        foreach (var added in names)
            if (pathSet.Add(added)) ReportCanvas("shown", added);
        shown.Clear();
        shown.AddRange(names);
        shownCanvases.Clear();
        shownCanvases.AddRange(next);
        next.Clear();

        // A text keeps what was reported for it while it stays at its path on a shown canvas.
        foreach (var s in shownCanvases)
            foreach (var w in s.Texts)
            {
                w.Reported = reported.TryGetValue(w.Path, out var r) ? r : null;
                w.Settled = false;
            }
    }

    /// <summary>Whether every shown canvas still has its path and the same texts at the same paths.</summary>
    bool SameTexts()
    {
        foreach (var s in shownCanvases)
        {
            if (!s.Canvas.Object.Transform.PathEquals(s.Path)) return false;
            gather.Clear();
            s.Canvas.Object.GetComponentsInChildren(includeInactive: true, gather);
            bool same = gather.Count == s.Texts.Count;
            for (int i = 0; same && i < gather.Count; i++)
                same = ReferenceEquals(gather[i], s.Texts[i].Text) && gather[i].Transform.PathEquals(s.Texts[i].Path);
            gather.Clear();
            if (!same) return false;
        }
        return true;
    }

    readonly Dictionary<string, string> reportedByPath = new(StringComparer.Ordinal);
    readonly Dictionary<Canvas, ShownCanvas> previousByCanvas = new();
    // Every canvas shown so far and not destroyed, with its records.
    readonly Dictionary<Canvas, ShownCanvas> known = new();
    readonly List<Canvas> destroyed = new();

    void ForgetDestroyed()
    {
        destroyed.Clear();
        foreach (var c in known.Keys) if (c.IsDestroyed) destroyed.Add(c);
        foreach (var c in destroyed) known.Remove(c);
        destroyed.Clear();
    }
    readonly List<ShownCanvas> nextCanvases = new();
    readonly List<string> nextNames = new(), goneKeys = new();
    readonly HashSet<string> pathSet = new(StringComparer.Ordinal);
    readonly List<Watched> regathered = new();

    /// <summary>What gathering the same texts again gives: each starts afresh with what was last reported at its path.</summary>
    void RestartTexts()
    {
        reportedByPath.Clear();
        foreach (var s in shownCanvases)
            foreach (var w in s.Texts)
                if (w.Reported != null) reportedByPath[w.Path] = w.Reported;
        foreach (var s in shownCanvases)
            foreach (var w in s.Texts)
            {
                w.Reported = reportedByPath.TryGetValue(w.Path, out var r) ? r : null;
                w.ReportedAt = double.NegativeInfinity;
                w.Seen = null;
                w.ChangedLastFrame = w.Held = w.Settled = false;
            }
    }

    /// <summary>The canvas's texts afresh; a text still at its place and path keeps its record, started afresh as a new one would be.</summary>
    void Gather(ShownCanvas s)
    {
        gather.Clear();
        s.Canvas.Object.GetComponentsInChildren(includeInactive: true, gather);
        regathered.Clear();
        for (int i = 0; i < gather.Count; i++)
        {
            var t = gather[i];
            if (i < s.Texts.Count && ReferenceEquals(s.Texts[i].Text, t) && t.Transform.PathEquals(s.Texts[i].Path))
            {
                var w = s.Texts[i];
                w.Restart();
                regathered.Add(w);
            }
            else regathered.Add(new Watched(t, t.Transform.Path));
        }
        s.Texts.Clear();
        s.Texts.AddRange(regathered);
        regathered.Clear();
        gather.Clear();
        GatherSwitches(s);
    }

    readonly List<Image> pictures = new();

    /// <summary>The canvas's switches afresh: each is reported again as it shows.</summary>
    void GatherSwitches(ShownCanvas s)
    {
        s.Switches.Clear();
        pictures.Clear();
        s.Canvas.Object.GetComponentsInChildren(includeInactive: true, pictures);
        foreach (var p in pictures)
        {
            var holder = p.Transform.Parent;
            if (holder?.Object.Name != SwitchObjectName || holder.Parent is not { } row) continue;
            s.Switches.Add(new Switch(p, row.Path));
        }
        pictures.Clear();
    }
}
