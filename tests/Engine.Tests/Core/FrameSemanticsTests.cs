/*
 * Pins down what happens inside one frame of the world: the order of the passes (fixed, frame,
 * late), and what destroying, adding or failing in the middle of a pass does to the other
 * handlers. Small behaviours write what they run into the static lists trace and order; a test
 * clears the list it uses, builds a scene, steps the world and reads the list back. Some
 * behaviours are created inside a frame, so they get their orders through static fields that must
 * be set before the first step. A destroy inside a frame is held until the frame ends, while one
 * between frames takes effect at once, and many expectations rest on that difference.
 */
using System.Collections;
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class FrameSemanticsTests
{
    /// <summary>
    /// The checks for exactly one "fixed" entry in a frame rest on this length; a step that ran
    /// none or two would break their counts.
    /// </summary>
    const float Dt = 0.02f; // one fixed step per frame

    /// <summary>
    /// Static, so entries outlive a test; whoever reads it has to clear it before the first object
    /// is created, since creation already writes.
    /// </summary>
    static readonly List<(int frame, string who, string what)> trace = new();

    /// <summary>
    /// The number comes from the world's clock, which reads 1 during the first step.
    /// </summary>
    static void Note(Behaviour b, string what) => trace.Add((b.World.Clock.FrameCount, b.Object.Name, what));

    /// <summary>Writes down every handler its object runs.</summary>
    class Recorder : Behaviour
    {
        /// <summary>
        /// Subclasses that override a handler call the base first. For a behaviour that destroys
        /// its own object this order matters: its own entry must stand before the "kill" entry,
        /// because later ones count as running after the destroy.
        /// </summary>
        protected internal override void OnCreate() => Note(this, "create");
        protected internal override void OnStart() => Note(this, "start");
        protected internal override void OnFrame() => Note(this, "frame");
        protected internal override void OnLateFrame() => Note(this, "late");
        protected internal override void OnFixedStep() => Note(this, "fixed");
        protected internal override void OnTriggerEnter(Collider other) => Note(this, "trigger");
        protected internal override void OnDisabled() => Note(this, "disable");
        protected internal override void OnDestroyed() => Note(this, "destroy");
    }

    /// <summary>Destroys its target in one pass, the first time that pass comes.</summary>
    sealed class Killer : Recorder
    {
        /// <summary>
        /// Set by the test in advance, as the instance is only made by Spawner in the middle of a
        /// frame and the test holds no reference to it.
        /// </summary>
        public static string Pass = "", Target = "";
        public static bool FoundRightAfter;
        public static SceneObject? Victim;
        bool done;

        /// <summary>
        /// Called from each handler with that pass's name, and acts only when the name is the
        /// chosen one.
        /// </summary>
        void Kill(string pass)
        {
            if (done || pass != Pass) return;
            // Without this a killer that survives, as with target "P/S1", would look again in the
            // next frame, find nothing and fail on the null.
            done = true;
            // Kept in a static because the object can no longer be looked up when the test checks
            // IsDestroyed.
            var target = Victim = World.Find(Target)!;
            target.Destroy();
            Note(this, "kill");
            // Inside a pass the destroy is only noted, so the target must still be found and not
            // yet count as destroyed.
            FoundRightAfter = World.Find(Target) == target && !target.IsDestroyed;
        }

        protected internal override void OnCreate() { base.OnCreate(); Kill("create"); }
        protected internal override void OnStart()
        {
            // The routine and the zero-delay invocation are only set going here. Their kills come
            // later, at the frame's own points for routines and invocations, and not inside
            // OnStart.
            base.OnStart();
            if (Pass == "routine") StartRoutine(Later());
            if (Pass == "invocation") Invoke(nameof(Invoked), 0);
            Kill("start");
        }
        protected internal override void OnFrame() { base.OnFrame(); Kill("frame"); }
        protected internal override void OnLateFrame() { base.OnLateFrame(); Kill("late"); }
        protected internal override void OnFixedStep() { base.OnFixedStep(); Kill("fixed"); }
        protected internal override void OnTriggerEnter(Collider other) { base.OnTriggerEnter(other); Kill("trigger"); }

        IEnumerator Later()
        {
            // Code before the first yield runs within StartRoutine itself, so this yield is what
            // moves the kill into the routine pass.
            yield return null;
            Kill("routine");
        }

        void Invoked() => Kill("invocation");
    }

    /// <summary>Runs last in every pass and looks the target up.</summary>
    [RunOrder(1000)]
    sealed class Watcher : Behaviour
    {
        public static readonly List<(int frame, bool found)> Seen = new();
        /// <summary>
        /// With its high run order this comes after a killer's late handler too, so it shows
        /// whether a target destroyed in the last pass is still there for whoever runs after it.
        /// </summary>
        protected internal override void OnLateFrame() => Seen.Add((World.Clock.FrameCount, World.Find(Killer.Target) != null));
    }

    /// <summary>Builds the tree P { K, S1, S2 } inside its first frame handler.</summary>
    sealed class Spawner : Behaviour
    {
        bool spawned;
        protected internal override void OnFrame()
        {
            if (spawned) return;
            spawned = true;
            // The tree is put together outside the scene and its create handlers wait for Adopt.
            // The "create" cases need this: Killer is added before S1 exists, yet must be able to
            // find "P/S1" in its OnCreate.
            var p = World.CreateDetached("P");
            p.AddComponent<Recorder>();
            var k = World.CreateDetached("K");
            k.Transform.SetParent(p.Transform);
            // A trigger collider on a kinematic body, left at the default position, where it
            // overlaps the box of "Before" and so brings about the "trigger" pass.
            k.AddComponent<BoxCollider>().IsTrigger = true;
            k.AddComponent<Rigidbody>().IsKinematic = true;
            k.AddComponent<Killer>();
            foreach (var name in new[] { "S1", "S2" })
            {
                var s = World.CreateDetached(name);
                s.Transform.SetParent(p.Transform);
                s.AddComponent<Recorder>();
            }
            World.Adopt(p, null);
        }
    }

    /// <summary>
    /// 8 passes times 3 targets make 24 cases. The targets are the killer's own object, its parent
    /// with the whole tree, and a sibling that runs after it.
    /// </summary>
    public static TheoryData<string, string> Kills()
    {
        var data = new TheoryData<string, string>();
        foreach (var pass in new[] { "create", "start", "fixed", "trigger", "frame", "invocation", "routine", "late" })
            foreach (var target in new[] { "P/K", "P", "P/S1" })
                data.Add(pass, target);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_destroy_in_any_pass_waits_for_the_end_of_the_frame_and_skips_no_other_handler(string pass, string target)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        // Statics keep the values of the previous case, so all of them are reset before the first
        // object is made.
        trace.Clear();
        Watcher.Seen.Clear();
        Killer.Pass = pass;
        Killer.Target = target;
        Killer.FoundRightAfter = false;
        Killer.Victim = null;

        // Before and After stand on either side of the spawner in creation order, so a handler
        // skipped on either side of the change would show. Before also carries the collider that K
        // touches.
        var before = new SceneObject("Before");
        before.AddComponent<Recorder>();
        before.AddComponent<BoxCollider>();
        new SceneObject("Spawn").AddComponent<Spawner>();
        new SceneObject("After").AddComponent<Recorder>();
        new SceneObject("Watch").AddComponent<Watcher>();

        // Destroying P takes its children along; the other two targets have none, so only their
        // own name is listed.
        var destroyedNames = target switch { "P" => new[] { "P", "K", "S1", "S2" }, "P/K" => new[] { "K" }, _ => new[] { "S1" } };
        int killFrame = -1;
        for (int frame = 1; frame <= 5; frame++)
        {
            w.Step(Dt);
            // True for the first frame with a kill. In that frame the watcher, running last, must
            // still have seen the target; after the step it must be gone.
            if (killFrame < 0 && trace.Any(e => e.what == "kill"))
            {
                killFrame = frame;
                Assert.True(Killer.FoundRightAfter, "found right after the destroy call");
                Assert.Contains((frame, true), Watcher.Seen);
                Assert.Null(w.Find(target));
            }
        }
        Assert.True(killFrame > 0, "the kill happened");
        Assert.True(Killer.Victim!.IsDestroyed);

        // Nothing of the destroyed objects ran after the kill but their closing handlers.
        int killAt = trace.FindIndex(e => e.what == "kill");
        // From the entry after "kill" onward, disable and destroy are all that a removed object
        // may still write.
        foreach (var e in trace.Skip(killAt + 1).Where(e => destroyedNames.Contains(e.who)))
            Assert.True(e.what is "disable" or "destroy", $"{e.who} ran {e.what} in frame {e.frame} after it was destroyed");

        // Every other object ran each pass exactly once in every frame since its start.
        foreach (var who in new[] { "Before", "After", "P", "K", "S1", "S2" }.Except(destroyedNames))
        {
            // Counting begins with the start frame itself, which must already hold a "fixed"
            // entry. P is spawned in the frame pass of frame 1, after that frame's fixed pass, so
            // it can only start in a later frame.
            int first = trace.First(e => e.who == who && e.what == "start").frame;
            for (int f = first; f <= 5; f++)
                foreach (var what in new[] { "fixed", "frame", "late" })
                    Assert.True(trace.Count(e => e.who == who && e.frame == f && e.what == what) == 1, $"{who} ran {what} {trace.Count(e => e.who == who && e.frame == f && e.what == what)} times in frame {f}");
        }
        // The other side of the contact heard of it even when the body's side went away.
        if (pass == "trigger") Assert.Contains(trace, e => e.who == "Before" && e.what == "trigger");
        // Created objects that were not destroyed were created once.
        foreach (var who in new[] { "P", "K", "S1", "S2" }.Except(destroyedNames))
            Assert.Equal(1, trace.Count(e => e.who == who && e.what == "create"));
    }

    /// <summary>In its first frame handler destroys the named objects at once.</summary>
    sealed class ImmediateKiller : Recorder
    {
        public string[] Victims = Array.Empty<string>();
        protected internal override void OnFrame()
        {
            base.OnFrame();
            // For "k,a,c" the killer removes itself first and then goes on, so World must stay
            // usable from a behaviour whose object is gone.
            foreach (var name in Victims) World.Find(name)?.DestroyImmediate();
            Victims = Array.Empty<string>();
        }
    }

    /// <summary>
    /// The handlers run as a, b, k, c, d, with k doing the removing. Taking a out of a plainly
    /// indexed list while k runs would shift c into k's place, and the walk would pass over it;
    /// these cases guard against that.
    /// </summary>
    [Theory]
    [InlineData("k")]
    [InlineData("a")]
    [InlineData("c")]
    [InlineData("k,a,c")]
    public void Destroying_at_once_inside_a_pass_skips_no_other_handler(string victims)
    {
        using var tw = new TestWorld();
        trace.Clear();
        var names = new[] { "a", "b", "k", "c", "d" };
        foreach (var n in names)
        {
            var o = new SceneObject(n);
            if (n == "k") o.AddComponent<ImmediateKiller>().Victims = victims.Split(',');
            else o.AddComponent<Recorder>();
        }
        tw.World.Step(Dt);
        tw.World.Step(Dt);
        var gone = victims.Split(',');
        foreach (var n in gone) Assert.Null(tw.World.Find(n));
        // The survivors are checked in both frames: in the one with the removal and in the next,
        // where the list has to be in order again.
        foreach (var n in names.Except(gone))
            for (int f = 1; f <= 2; f++)
                foreach (var what in new[] { "fixed", "frame", "late" })
                    Assert.Equal(1, trace.Count(e => e.who == n && e.frame == f && e.what == what));
    }

    /// <summary>Destroys its own object, then hangs a new child with a behaviour under it.</summary>
    sealed class LateAdder : Behaviour
    {
        protected internal override void OnFrame()
        {
            if (World.Clock.FrameCount != 1) return;
            // Held until the end of the frame, so Object and Transform can still take new members
            // below.
            Object.Destroy();
            var child = new SceneObject("child");
            child.AddComponent<Recorder>();
            child.Transform.SetParent(Transform);
            // Joins an object already on its way out, so it does not even get its create handler;
            // the test expects no entry named "leaving".
            Object.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void What_joins_an_object_on_its_way_out_goes_with_it_and_runs_nothing()
    {
        using var tw = new TestWorld();
        trace.Clear();
        var o = new SceneObject("leaving");
        o.AddComponent<LateAdder>();
        tw.World.Step(Dt);
        Assert.True(o.IsDestroyed);
        Assert.Null(tw.World.Find("child"));
        // The child was made at the root (its creation ran there), then moved under the leaving object.
        Assert.Equal(new[] { ("child", "create"), ("child", "disable"), ("child", "destroy") }, trace.Select(e => (e.who, e.what)).Where(e => e.who == "child"));
        Assert.DoesNotContain(trace, e => e.who == "leaving");
    }

    sealed class ChildRemover : Behaviour
    {
        public static string Mode = "";
        protected internal override void OnFrame()
        {
            // The index walk counts upward and works only because a destroy in a pass leaves the
            // children in place. Were they removed at once, five children would lose c0, c2 and c4
            // and keep c1 and c3. The "at once" walk does remove them under way, so the
            // enumeration of Children itself has to bear that.
            if (Mode == "foreach") foreach (var c in Transform.Children) c.Object.Destroy();
            else if (Mode == "index") for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.Destroy();
            else if (Mode == "foreach at once") foreach (var c in Transform.Children) c.Object.DestroyImmediate();
            Mode = "";
        }
    }

    [Theory]
    [InlineData("foreach")]
    [InlineData("index")]
    [InlineData("foreach at once")]
    public void Destroying_every_child_while_walking_them_removes_them_all(string mode)
    {
        using var tw = new TestWorld();
        var parent = new SceneObject("parent");
        // The list keeps hold of the objects after the parent has lost them, and ToList makes the
        // query create them once instead of again at every walk.
        var children = Enumerable.Range(0, 5).Select(i =>
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(parent.Transform);
            return c;
        }).ToList();
        ChildRemover.Mode = mode;
        parent.AddComponent<ChildRemover>();
        tw.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroying_every_child_between_frames_inside_a_foreach_works()
    {
        using var tw = new TestWorld();
        var parent = new SceneObject("parent");
        for (int i = 0; i < 4; i++) new SceneObject("c" + i).Transform.SetParent(parent.Transform);
        // No frame is running, so each child leaves during the walk, and the count is already zero
        // without a step.
        foreach (var c in parent.Transform.Children) c.Object.Destroy();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    // ---- run order ---------------------------------------------------------------------------

    static readonly List<string> order = new();

    /// <summary>
    /// Writes pass and label as one text, so a whole frame can be compared as a sequence. The label
    /// is read when the handler runs, which is why it may be set after AddComponent.
    /// </summary>
    abstract class Ordered : Behaviour
    {
        public string Label = "";
        protected internal override void OnFrame() => order.Add("frame " + Label);
        protected internal override void OnLateFrame() => order.Add("late " + Label);
        protected internal override void OnFixedStep() => order.Add("fixed " + Label);
    }

    [RunOrder(-10)] sealed class Early : Ordered { }
    /// <summary>
    /// Shares order 0 with AlsoPlain, so a tie between two different types has to be settled by
    /// creation and not by type.
    /// </summary>
    sealed class Plain : Ordered { }
    sealed class AlsoPlain : Ordered { }
    [RunOrder(5)] sealed class Late : Ordered { }

    /// <summary>
    /// The kind is the run order as text, with "0b" for the second type of order 0. Anything not
    /// listed becomes Late, which is how "5" gets there.
    /// </summary>
    static Ordered Make(string kind, string label)
    {
        var o = new SceneObject(label);
        Ordered b = kind switch
        {
            "-10" => o.AddComponent<Early>(),
            "0" => o.AddComponent<Plain>(),
            "0b" => o.AddComponent<AlsoPlain>(),
            _ => o.AddComponent<Late>(),
        };
        b.Label = label;
        return b;
    }

    /// <summary>
    /// Example: from "5 0b -10 0" the type order gives -10 first and 5 last, and between the two
    /// zeros 0b goes first because it was made first.
    /// </summary>
    [Theory]
    // Creation order, then the order they must run in every pass of every frame.
    [InlineData("5 0 -10 0b", "-10 0 0b 5")]
    [InlineData("0b 0 5 -10", "-10 0b 0 5")]
    [InlineData("-10 5 0 0b", "-10 0 0b 5")]
    [InlineData("5 0b -10 0", "-10 0b 0 5")]
    public void Behaviours_run_by_their_type_order_then_by_creation(string created, string expected)
    {
        using var tw = new TestWorld();
        foreach (var kind in created.Split(' ')) Make(kind, kind);
        var want = expected.Split(' ');
        for (int frame = 0; frame < 3; frame++)
        {
            order.Clear();
            tw.World.Step(Dt);
            // Comparing the full list also proves that the passes do not mix: all fixed handlers
            // come before the first frame handler, and those before the first late one.
            Assert.Equal(want.Select(l => "fixed " + l).Concat(want.Select(l => "frame " + l)).Concat(want.Select(l => "late " + l)), order);
        }
        Assert.Equal(-10, Lifecycle.RunOrderOf(typeof(Early)));
        Assert.Equal(0, Lifecycle.RunOrderOf(typeof(Plain)));
        Assert.Equal(5, Lifecycle.RunOrderOf(typeof(Late)));
    }

    sealed class Adder : Behaviour
    {
        protected internal override void OnFrame()
        {
            // Frame 2, so the behaviours made by the test have already started and run a full
            // frame.
            if (World.Clock.FrameCount != 2) return;
            // Added in the middle of a pass: runs from the next frame on, in its place.
            var early = new SceneObject("new -10").AddComponent<Early>();
            early.Label = "new -10";
            var plain = new SceneObject("new 0").AddComponent<Plain>();
            plain.Label = "new 0";
        }
    }

    [Fact]
    public void Behaviours_added_during_a_pass_take_their_place_from_the_next_frame()
    {
        using var tw = new TestWorld();
        Make("0", "0");
        new SceneObject("adder").AddComponent<Adder>();
        Make("5", "5");
        tw.World.Step(Dt);
        order.Clear();
        tw.World.Step(Dt);
        // Not even the late pass of the same frame, which was still to come, may run the new
        // behaviours.
        Assert.Equal(new[] { "fixed 0", "fixed 5", "frame 0", "frame 5", "late 0", "late 5" }, order);
        order.Clear();
        tw.World.Step(Dt);
        // "new 0" was made after 5 but runs before it, since the type's order outranks creation;
        // among the zeros it goes behind the older one.
        Assert.Equal(new[] { "fixed new -10", "fixed 0", "fixed new 0", "fixed 5" }, order.Where(e => e.StartsWith("fixed")));
        Assert.Equal(new[] { "late new -10", "late 0", "late new 0", "late 5" }, order.Where(e => e.StartsWith("late")));
    }

    [Fact]
    public void Subclasses_take_the_order_of_their_base_type()
    {
        Assert.Equal(7, Lifecycle.RunOrderOf(typeof(DerivedOrdered)));
        Assert.Equal(-3, Lifecycle.RunOrderOf(typeof(ReOrdered)));
    }

    /// <summary>
    /// DerivedOrdered carries no attribute and takes 7 from here, while ReOrdered's own -3 wins
    /// over the inherited value.
    /// </summary>
    [RunOrder(7)] class BaseOrdered : Behaviour { }
    sealed class DerivedOrdered : BaseOrdered { }
    [RunOrder(-3)] sealed class ReOrdered : BaseOrdered { }
    /// <summary>Fails in its passes as told: "throw" throws, "gone" destroys its own object at once and then throws.</summary>
    sealed class Failing : Recorder
    {
        public string Fixed = "", Frame = "", Late = "";
        public SceneObject? DestroyAfter;
        public static bool DestroyWaited;

        /// <summary>
        /// Throws for any text but the empty one. The extra destroy comes before the throw and only
        /// once, since DestroyAfter is cleared.
        /// </summary>
        void Fail(string how)
        {
            if (how == "") return;
            if (DestroyAfter != null)
            {
                DestroyAfter.Destroy();
                // Taken inside the handler, where the frame is still running; after the step it
                // could no longer be seen that the destroy had waited.
                DestroyWaited = !DestroyAfter.IsDestroyed && World.InFrame;
                DestroyAfter = null;
            }
            // The object is gone before the exception leaves the handler, so the engine has to
            // report an error of a behaviour that no longer belongs to the scene.
            if (how == "gone") Object.DestroyImmediate();
            throw new InvalidOperationException("failed on purpose");
        }

        protected internal override void OnFixedStep() { base.OnFixedStep(); Fail(Fixed); }
        protected internal override void OnFrame() { base.OnFrame(); Fail(Frame); }
        protected internal override void OnLateFrame() { base.OnLateFrame(); Fail(Late); }
    }

    [Theory]
    [InlineData("fixed", "throw")]
    [InlineData("frame", "throw")]
    [InlineData("late", "throw")]
    [InlineData("frame", "gone")]
    [InlineData("fixed,frame,late", "throw")]
    public void A_failing_handler_is_logged_and_every_other_one_of_its_pass_still_runs(string passes, string how)
    {
        // With this off an error is caught, logged and counted, and the pass goes on; the default
        // of TestWorld lets it out of Step, as the next test shows.
        using var tw = new TestWorld(configure: o => o.ThrowHandlerErrors = false);
        trace.Clear();
        var names = new[] { "a", "f1", "b", "f2", "c" };
        var failing = new List<Failing>();
        foreach (var n in names)
        {
            var o = new SceneObject(n);
            if (n.StartsWith('f')) failing.Add(o.AddComponent<Failing>());
            else o.AddComponent<Recorder>();
        }
        // Made last, so its late handler is still to come when f1 fails in the late pass; that is
        // why no "late" entry is expected in any of the cases.
        var target = new SceneObject("target");
        target.AddComponent<Recorder>();
        var failed = passes.Split(',');
        foreach (var f in failing)
        {
            if (failed.Contains("fixed")) f.Fixed = how;
            if (failed.Contains("frame")) f.Frame = how;
            if (failed.Contains("late")) f.Late = how;
        }
        // The first failure also destroys an object: it stays until the frame's end as any destroy in a pass.
        failing[0].DestroyAfter = target;
        Failing.DestroyWaited = false;
        tw.World.Step(Dt);
        Assert.False(tw.World.InFrame);
        Assert.True(Failing.DestroyWaited);
        Assert.True(target.IsDestroyed);
        Assert.Contains((1, "target", "destroy"), trace);
        Assert.DoesNotContain((1, "target", "late"), trace);
        // "gone" fails once (the object is gone then); "throw" fails in every failing pass of each frame.
        int perFrame = how == "gone" ? 2 : 2 * failed.Length;
        // Two failing objects times the failing passes: "fixed,frame,late" gives 6 after one frame
        // and 12 after two, as the counter runs on. With "gone" it stays at 2, since both objects
        // left in frame 1.
        Assert.Equal(perFrame, tw.World.HandlerErrors);
        Assert.Equal(perFrame, Log.Entries.Count(e => e.Message.Contains("InvalidOperationException in Failing") && e.Message.Contains("failed on purpose")));
        tw.World.Step(Dt);
        Assert.Equal(how == "gone" ? 2 : 4 * failed.Length, tw.World.HandlerErrors);
        foreach (var n in new[] { "a", "b", "c" })
            for (int frame = 1; frame <= 2; frame++)
                foreach (var what in new[] { "fixed", "frame", "late" })
                    Assert.Equal(1, trace.Count(e => e.who == n && e.frame == frame && e.what == what));
    }

    [Fact]
    public void A_failing_handler_is_rethrown_when_asked_and_the_next_frame_runs_as_usual()
    {
        using var tw = new TestWorld();
        trace.Clear();
        new SceneObject("a").AddComponent<Recorder>();
        var f = new SceneObject("f").AddComponent<Failing>();
        new SceneObject("b").AddComponent<Recorder>();
        f.Frame = "throw";
        Assert.Throws<InvalidOperationException>(() => tw.World.Step(Dt));
        Assert.False(tw.World.InFrame);
        // The exception ends the pass, so b, which comes after f, does not get its turn in this
        // frame.
        Assert.Equal(0, trace.Count(e => e.who == "b" && e.what == "frame"));
        f.Frame = "";
        var gone = new SceneObject("gone");
        tw.World.Step(Dt);
        // Outside a frame a destroy happens at once again: the failed frame left no batch open.
        gone.Destroy();
        Assert.True(gone.IsDestroyed);
        // The failed step still counted as frame 1, so the next one is frame 2, and b runs in it
        // once as usual.
        Assert.Equal(1, trace.Count(e => e.who == "b" && e.frame == 2 && e.what == "frame"));
    }
}
