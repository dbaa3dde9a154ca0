/*
 * Checks when a behaviour's handlers run and how object trees are copied. Each lifecycle case
 * pairs a script that drives a world with the lines it should leave; probe behaviours write a line
 * from their handlers into one static list, which is compared as a whole, so a missing, extra or
 * misplaced call fails. The copy tests instantiate a small tree and compare the copy's fields with
 * the source's, once for each setting of the static switch that picks the copier.
 */
namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>
    /// Shared by the cases, so it is cleared before each script; some scripts clear it again to
    /// keep set-up lines out of the expected list.
    /// </summary>
    static readonly List<string> trace = new();

    class Probe : Behaviour
    {
        public static string NextTag = "";
        /// <summary>
        /// Read while the probe is being constructed, so the tag is already right when OnCreate
        /// writes it from inside AddComponent.
        /// </summary>
        public string Tag = NextTag;
        /// <summary>
        /// Each runs after its handler's own line is written. On an active object OnCreate is over
        /// when Add returns, so a hook set afterwards still catches OnStart, which waits for a
        /// step, but catches OnCreate only on a detached or inactive object.
        /// </summary>
        public Action<Probe>? OnCreateDo, OnStartDo;
        protected internal override void OnCreate() { trace.Add($"create {Tag}"); OnCreateDo?.Invoke(this); }
        protected internal override void OnStart() { trace.Add($"start {Tag}"); OnStartDo?.Invoke(this); }
        protected internal override void OnFrame() => trace.Add($"frame {Tag}");
        protected internal override void OnLateFrame() => trace.Add($"late {Tag}");
        protected internal override void OnEnabled() => trace.Add($"enable {Tag}");
        protected internal override void OnDisabled() => trace.Add($"disable {Tag}");
        protected internal override void OnDestroyed() => trace.Add($"destroy {Tag}");
    }

    // The tag is set before adding, since adding to an active object runs the creation handler at once.
    static Probe Add(SceneObject o, string tag) { Probe.NextTag = tag; return o.AddComponent<Probe>(); }

    public static TheoryData<string, Action<World>, string[]> Cases => new()
    {
        {
            "creation handlers of a built tree run before any start handler, starts before the first frame",
            w =>
            {
                var root = w.CreateDetached("root");
                var child = w.CreateDetached("child");
                child.Transform.SetParent(root.Transform);
                var a = Add(root, "a");
                var b = Add(child, "b");
                // a's creation handler finds b's object: the whole tree is there first.
                a.OnCreateDo = _ => trace.Add("a sees child: " + (w.Find("root/child") != null));
                // Nothing is traced before this, as the tree is detached. Adopting creates and
                // enables the parent's probe, then the child's; both starts wait for the step.
                w.Adopt(root, null);
                w.Step(1f / 60);
            },
            new[] { "create a", "a sees child: True", "enable a", "create b", "enable b", "start a", "start b", "frame a", "frame b", "late a", "late b" }
        },
        {
            "a behaviour added inside a start handler is created at once and starts in the same frame's next start point",
            w =>
            {
                var o = new SceneObject("o");
                var a = Add(o, "a");
                // "start a" is written before this hook runs, and n is created and enabled inside
                // AddComponent, hence before "added n". Its start still comes ahead of the frame
                // pass, so n gets a frame and a late frame in this same step.
                a.OnStartDo = p => { var n = Add(p.Object, "n"); trace.Add("added n"); };
                w.Step(1f / 60);
            },
            new[] { "create a", "enable a", "start a", "create n", "enable n", "added n", "start n", "frame a", "frame n", "late a", "late n" }
        },
        {
            "deactivating runs disable handlers, activating runs enable handlers again but no second start",
            w =>
            {
                var o = new SceneObject("o");
                var a = Add(o, "a");
                w.Step(1f / 60);
                trace.Clear();
                // The step that follows must add no line while the object is inactive. The one
                // after reactivation adds "frame a" and "late a" without another "start a".
                o.SetActive(false);
                w.Step(1f / 60);
                o.SetActive(true);
                w.Step(1f / 60);
            },
            new[] { "disable a", "enable a", "frame a", "late a" }
        },
        {
            "a behaviour added to an inactive object is created at the first activation",
            w =>
            {
                var o = new SceneObject("o");
                // Must come before Add, or the probe would be created at once and "create a" would
                // precede "added". No step is taken, so no start is expected.
                o.SetActive(false);
                var a = Add(o, "a");
                trace.Add("added");
                o.SetActive(true);
                o.SetActive(false);
            },
            new[] { "added", "create a", "enable a", "disable a" }
        },
        {
            "a parent's deactivation reaches its children",
            w =>
            {
                var p = new SceneObject("p");
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                var b = Add(c, "b");
                p.SetActive(false);
                trace.Add("child active: " + c.ActiveInHierarchy);
                p.SetActive(true);
            },
            new[] { "create b", "enable b", "disable b", "child active: False", "enable b" }
        },
        {
            "disabling a component runs its disable handler and stops its frames",
            w =>
            {
                var o = new SceneObject("o");
                var a = Add(o, "a");
                w.Step(1f / 60);
                trace.Clear();
                // The handler runs on the assignment itself. The step after it adds nothing, and
                // no step follows the re-enabling, so only the two switch lines remain.
                a.Enabled = false;
                w.Step(1f / 60);
                a.Enabled = true;
            },
            new[] { "disable a", "enable a" }
        },
        {
            "destroying an object runs disable then destroy handlers of it and its children, at once",
            w =>
            {
                var p = new SceneObject("p");
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                var a = Add(p, "a");
                var b = Add(c, "b");
                trace.Clear();
                // Both disable handlers run before the first destroy handler, parent before child
                // each time. The lookups straight afterwards already fail, and the later step must
                // add no further line.
                p.Destroy();
                trace.Add("found: " + (w.Find("p") != null) + " " + (w.Find("c") != null));
                w.Step(1f / 60);
            },
            new[] { "disable a", "disable b", "destroy a", "destroy b", "found: False False" }
        },
        {
            "a delayed destroy happens on the frame its time is reached",
            w =>
            {
                var o = new SceneObject("o");
                var a = Add(o, "a");
                w.Step(1f / 60);
                trace.Clear();
                // The delay is about 0.0323 s. One step reaches 0.0167 and two reach 0.0333, so
                // the object goes in the second step, after its late frame. The 0.001 margin keeps
                // float rounding from moving that to the third.
                w.DestroyAfter(o, 2f / 60 - 0.001f);
                w.Step(1f / 60);
                trace.Add("one");
                w.Step(1f / 60);
                trace.Add("two");
                w.Step(1f / 60);
            },
            new[] { "frame a", "late a", "one", "frame a", "late a", "disable a", "destroy a", "two" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Handlers_run_in_order(string description, Action<World> script, string[] expected)
    {
        // Made before the script because the scripts' new SceneObject calls name no world, yet
        // their objects are stepped by this one. It is disposed only after the comparison, so
        // teardown lines cannot disturb the result.
        using var tw = new TestWorld();
        trace.Clear();
        script(tw.World);
        Assert.True(expected.SequenceEqual(trace), $"{description}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", trace)}");
    }

    // Emitted copiers, and the reflection ones a natively compiled host uses.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copies_are_deep_and_references_inside_point_to_the_copy(bool byReflection)
    {
        using var copying = new CopyingByReflection(byReflection);
        using var tw = new TestWorld();
        var root = new SceneObject("Car");
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.LocalPosition = new(1, 0, 0);
        var holder = root.AddComponent<Holder>();
        // Despite its name, Outside holds the root of the copied tree, so it too must be
        // redirected to the copy.
        holder.Target = wheel; holder.Values = new() { 1, 2 }; holder.Outside = root;
        var copy = tw.World.Instantiate(root, new(10, 0, 0), System.Numerics.Quaternion.Identity);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Same(copy.Transform.Find("Wheel")!.Object, h2.Target);
        Assert.Same(copy, h2.Outside);
        Assert.NotSame(holder.Values, h2.Values);
        Assert.Equal(new[] { 1, 2 }, h2.Values);
        // The root is placed at x = 10 and the wheel keeps its local offset of 1, giving 11.
        Assert.Equal(11f, copy.Transform.Find("Wheel")!.Position.X, 4);
        Assert.True(h2.IsCreated);
    }

    /// <summary>
    /// The switch is static, so it is held in a using: false comes back even when an assertion
    /// throws, and later tests do not inherit the reflection copier.
    /// </summary>
    sealed class CopyingByReflection : IDisposable
    {
        public CopyingByReflection(bool on) => ComponentCopier.ByReflection = on;
        public void Dispose() => ComponentCopier.ByReflection = false;
    }

    class Holder : Behaviour
    {
        public SceneObject? Target, Outside;
        public List<int> Values = new();
    }

    /// <summary>
    /// One field for each case a copier must tell apart: arrays of values and of references, a
    /// two-dimensional array, a readonly list, a private field, an auto-property's hidden backing
    /// field and a field marked to be left out.
    /// </summary>
    class Rich : Behaviour
    {
        public int[] Numbers = Array.Empty<int>();
        public int[,] Grid = new int[0, 0];
        public Transform?[] Bones = Array.Empty<Transform?>();
        public List<Rich?> Friends = new();
        public readonly List<string> Fixed = new();
        int secret;
        public float Speed { get; set; }
        public SceneObject? Elsewhere;
        [NotCopied] public int Runtime;
        public int Secret { get => secret; set => secret = value; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copies_take_every_kind_of_field_and_redirect_what_points_inside(bool byReflection)
    {
        using var copying = new CopyingByReflection(byReflection);
        using var tw = new TestWorld();
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Rich>();
        var b = bone.AddComponent<Rich>();
        a.Numbers = new[] { 1, 2 };
        a.Grid = new int[1, 1];
        a.Bones = new Transform?[] { bone.Transform, outside.Transform, null };
        // The list holds the child's behaviour, its own owner and null, so the copier must cope
        // with a cycle and an empty slot as well as a plain inner reference.
        a.Friends.Add(b); a.Friends.Add(a); a.Friends.Add(null);
        a.Fixed.Add("kept");
        a.Speed = 3.5f;
        a.Secret = 42;
        a.Elsewhere = outside;
        a.Runtime = 9;

        var copy = tw.World.Instantiate(root, null);
        var ca = copy.GetComponent<Rich>()!;
        var cb = copy.FindChild("Bone")!.GetComponent<Rich>()!;
        Assert.NotSame(a.Numbers, ca.Numbers);
        Assert.Equal(new[] { 1, 2 }, ca.Numbers);
        // Unlike the one-dimensional array, the grid is not duplicated: source and copy share one
        // instance, under both copiers.
        Assert.Same(a.Grid, ca.Grid);
        Assert.Equal(new Transform?[] { cb.Transform, outside.Transform, null }, ca.Bones);
        Assert.Equal(new Rich?[] { cb, ca, null }, ca.Friends);
        Assert.NotSame(a.Fixed, ca.Fixed);
        Assert.Equal(new[] { "kept" }, ca.Fixed);
        // Runtime was 9 on the source; being marked NotCopied, it has its default 0 on the copy.
        Assert.Equal((3.5f, 42, 0), (ca.Speed, ca.Secret, ca.Runtime));
        Assert.Same(outside, ca.Elsewhere);
        Assert.Empty(cb.Friends);
    }
}
