using System.Numerics;
using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>
/// The passes walk only the behaviours that can run. Checked against the walk over the whole list:
/// random scenes of fixed seeds whose handlers switch behaviours and objects on and off, add,
/// copy, take from a pool, destroy and move objects while the passes run, played once with each
/// walk, must run the same handlers in the same order.
/// </summary>
[Collection("Engine")]
public class PassWalkTests
{
    sealed class Scene
    {
        public readonly SeededRandom Rng;
        public readonly StringBuilder Log = new();
        public readonly List<SceneObject> Objects = new();
        public readonly List<Behaviour> Behaviours = new();
        public CopyPool? Pool;
        public readonly bool Throwing;
        public int Walk, Calls, CameOnInWalk, RanInWalkItCameOn;
        public bool InWalk;
        public string Failures = "";

        public Scene(int seed, bool throwing) { Rng = new SeededRandom(seed); Throwing = throwing; }
    }

    static Scene scene = null!;

    static string Who(Behaviour b) => $"{b.GetType().Name}#{b.creationSeq}@{b.Object.Id}";

    /// <summary>Does a random thing to the scene now and then, in every pass.</summary>
    class Actor : Behaviour
    {
        [NotCopied] int cameOnInWalk = -1;

        void Pass(string pass)
        {
            var s = scene;
            s.Calls++;
            s.Log.Append(World.Clock.FrameCount).Append(' ').Append(pass).Append(' ').Append(Who(this)).Append('\n');
            if (cameOnInWalk == s.Walk) s.RanInWalkItCameOn++;
            // Sometimes several things in one handler (its own object destroyed at once, then others switched on).
            while (s.Rng.Value < 0.35f) Act(s);
            if (s.Throwing && s.Rng.Value < 0.03f) throw new InvalidOperationException("planned failure");
        }

        protected internal override void OnFrame() => Pass("frame");
        protected internal override void OnLateFrame() => Pass("late");
        protected internal override void OnFixedStep() => Pass("fixed");
        protected internal override void OnGui() => Pass("gui");

        protected internal override void OnEnabled()
        {
            var s = scene;
            if (s.InWalk) { cameOnInWalk = s.Walk; s.CameOnInWalk++; }
            // Now and then a change made from inside another change.
            if (s.Rng.Value < 0.05f) Act(s);
        }
    }

    [RunOrder(-10)] sealed class EarlyActor : Actor { }
    [RunOrder(25)] sealed class LateActor : Actor { }

    /// <summary>Joins the frame pass only.</summary>
    sealed class FrameActor : Behaviour
    {
        protected internal override void OnFrame()
        {
            var s = scene;
            s.Log.Append(World.Clock.FrameCount).Append(" frame ").Append(Who(this)).Append('\n');
            if (s.Rng.Value < 0.3f) Act(s);
        }
    }

    /// <summary>Opens and closes every walk: first and last in each pass, never touched by the scene.</summary>
    [RunOrder(int.MinValue)]
    sealed class WalkStart : Behaviour
    {
        void Begin() { scene.Walk++; scene.InWalk = true; }
        protected internal override void OnFrame() => Begin();
        protected internal override void OnLateFrame() => Begin();
        protected internal override void OnFixedStep() => Begin();
        protected internal override void OnGui() => Begin();
    }

    [RunOrder(int.MaxValue)]
    sealed class WalkEnd : Behaviour
    {
        protected internal override void OnFrame() => scene.InWalk = false;
        protected internal override void OnLateFrame() => scene.InWalk = false;
        protected internal override void OnFixedStep() => scene.InWalk = false;
        protected internal override void OnGui() => scene.InWalk = false;
    }

    static readonly Type[] kinds = { typeof(Actor), typeof(EarlyActor), typeof(LateActor), typeof(FrameActor) };

    static SceneObject? AnyObject(Scene s)
    {
        for (int tries = 0; tries < 4; tries++)
        {
            var o = s.Objects[s.Rng.Range(0, s.Objects.Count)];
            if (!o.IsDestroyed && !o.IsDestroyPending) return o;
        }
        return null;
    }

    static void Act(Scene s)
    {
        int what = s.Rng.Range(0, 100);
        if (what < 35)
        {
            var b = s.Behaviours[s.Rng.Range(0, s.Behaviours.Count)];
            if (b.IsDestroyed) return;
            b.Enabled = !b.Enabled;
            s.Log.Append("  switch ").Append(Who(b)).Append(' ').Append(b.Enabled).Append('\n');
        }
        else if (what < 65)
        {
            if (AnyObject(s) is not { } o) return;
            o.SetActive(!o.ActiveSelf);
            s.Log.Append("  active ").Append(o.Id).Append(' ').Append(o.ActiveSelf).Append('\n');
        }
        else if (what < 75)
        {
            if (AnyObject(s) is not { } o) return;
            var parent = s.Rng.Value < 0.3f ? null : AnyObject(s);
            for (var p = parent?.Transform; p != null; p = p.Parent) if (p == o.Transform) return;
            o.Transform.SetParent(parent?.Transform);
            s.Log.Append("  parent ").Append(o.Id).Append(' ').Append(parent?.Id ?? -1).Append('\n');
        }
        else if (what < 82)
        {
            if (AnyObject(s) is not { } o) return;
            var b = (Behaviour)o.AddComponent(kinds[s.Rng.Range(0, kinds.Length)]);
            if (!b.IsDestroyed) s.Behaviours.Add(b);
            s.Log.Append("  add ").Append(o.Id).Append('\n');
        }
        else if (what < 87)
        {
            if (AnyObject(s) is not { } o) return;
            var copy = s.Rng.Value < 0.5f && s.Pool != null ? s.Pool.Take(Vector3.Zero, Quaternion.Identity) : o.World.Instantiate(o, s.Rng.Value < 0.5f ? null : o.Transform.Parent);
            Enlist(s, copy);
            s.Log.Append("  copy ").Append(copy.Id).Append('\n');
        }
        else if (what < 93)
        {
            if (AnyObject(s) is not { } o) return;
            if (s.Rng.Value < 0.25f) o.DestroyImmediate(); else o.Destroy();
            s.Log.Append("  destroy ").Append(o.Id).Append('\n');
        }
        else
        {
            var b = s.Behaviours[s.Rng.Range(0, s.Behaviours.Count)];
            if (b.IsDestroyed) return;
            s.Log.Append("  remove ").Append(Who(b)).Append('\n');
            Behaviour.Destroy(b);
        }
    }

    static void Enlist(Scene s, SceneObject o)
    {
        s.Objects.Add(o);
        foreach (var c in o.Components) if (c is Behaviour b && !b.IsDestroyed) s.Behaviours.Add(b);
        foreach (var child in o.Transform.Children) Enlist(s, child.Object);
    }

    static Scene Play(int seed, bool throwing, bool wholeLists, int frames)
    {
        using var tw = new TestWorld(configure: o => o.ThrowHandlerErrors = !throwing);
        var w = tw.World;
        w.WalkWholeLists = wholeLists;
        var s = scene = new Scene(seed, throwing);
        var marks = new SceneObject("marks");
        marks.AddComponent<WalkStart>();
        marks.AddComponent<WalkEnd>();
        // The pool's original is left as it is (the scene never picks it): its copies are.
        var original = new SceneObject("original");
        original.AddComponent<Actor>();
        original.AddComponent<FrameActor>();
        var part = new SceneObject("part");
        part.Transform.SetParent(original.Transform);
        part.AddComponent<LateActor>();
        s.Pool = new CopyPool(original);
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("o" + i);
            if (i >= 8) o.Transform.SetParent(s.Objects[s.Rng.Range(0, s.Objects.Count)].Transform);
            s.Objects.Add(o);
            int n = s.Rng.Range(1, 4);
            for (int k = 0; k < n && !o.IsDestroyed; k++) s.Behaviours.Add((Behaviour)o.AddComponent(kinds[s.Rng.Range(0, kinds.Length)]));
            if (s.Rng.Value < 0.3f) o.SetActive(false);
        }
        for (int f = 0; f < frames; f++)
        {
            // Uneven frames: some with a fixed step, some with none or two.
            w.Step(s.Rng.Range(0, 3) * 0.011f);
            // Kept lively: an inactive tree is brought back, or a new object comes.
            if (s.Objects.Count(o => o.ActiveInHierarchy) < 30)
            {
                var o = s.Objects[s.Rng.Range(0, s.Objects.Count)];
                if (!o.IsDestroyed && !o.ActiveSelf) o.SetActive(true);
                else
                {
                    o = new SceneObject("top-up");
                    o.AddComponent(kinds[s.Rng.Range(0, kinds.Length)]);
                    if (!o.IsDestroyed) Enlist(s, o);
                }
            }
        }
        // What the failures' messages say (their first lines: the stacks differ), and how many there were.
        s.Failures = Log.Written(LogLevel.Error) + "\n" + string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message.Split('\n')[0]));
        return s;
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(2024, false)]
    [InlineData(77, true)]
    [InlineData(909, true)]
    public void Walking_the_ones_that_can_run_runs_what_the_whole_list_runs(int seed, bool throwing)
    {
        const int frames = 600;
        var whole = Play(seed, throwing, wholeLists: true, frames);
        var live = Play(seed, throwing, wholeLists: false, frames);

        var a = whole.Log.ToString().Split('\n');
        var b = live.Log.ToString().Split('\n');
        int at = 0;
        while (at < a.Length && at < b.Length && a[at] == b[at]) at++;
        Assert.True(at == a.Length && a.Length == b.Length,
            $"the walks part at line {at}: whole list '{(at < a.Length ? a[at] : "(end)")}', live ones '{(at < b.Length ? b[at] : "(end)")}'");

        Assert.Equal(whole.Failures, live.Failures);
        if (throwing) Assert.Contains("planned failure", live.Failures);

        // The scene did what it is for: many handlers, and behaviours coming on during walks,
        // some run in the walk they came on in, some (behind it, or not started) not.
        Assert.True(whole.Calls > 20_000, $"{whole.Calls} calls, {whole.CameOnInWalk} came on in walks, {whole.RanInWalkItCameOn} ran in them, {whole.Objects.Count} objects, last log: {(Log.Entries.Count > 0 ? Log.Entries[^1].Message : "")}");
        Assert.True(whole.RanInWalkItCameOn > 50, $"{whole.RanInWalkItCameOn} ran in the walk they came on in");
        Assert.True(whole.CameOnInWalk - whole.RanInWalkItCameOn > 50, $"{whole.CameOnInWalk} came on in walks");
    }
}
