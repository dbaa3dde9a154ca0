/*
 * Checks the scene's rotation maths and its transform hierarchy. The maths tests compare MathX
 * conversions with known vectors, with a round trip and with each other bit by bit. The hierarchy
 * tests build small trees in a TestWorld and check paths, world values worked out through the
 * parents, and the order of the root list. Two tests lean on repetition to find stale state: one
 * reads world values before each change above a leaf, the other runs 3000 random operations beside
 * a plain list.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because new
/// SceneObject takes no world, yet lands in the one the test's TestWorld has set up, so that world
/// must be made first.
/// </summary>
[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance, and a NaN component fails too, since no comparison
    /// with NaN is true.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // a yaw of 90 turns forward into right
    [InlineData(0, 180, 0, 0, 0, 1, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]    // a pitch of 90 turns up into forward
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // a roll of 90 turns right into up
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    public void Rotations_turn_vectors_the_scene_way(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz) =>
        Near(new(rx, ry, rz), MathX.Rotate(MathX.Euler(ex, ey, ez), new(vx, vy, vz)));

    /// <summary>
    /// Angles must return within 0 to 360: 270 may not come back as -90, nor 350 as -10. The
    /// pitches stay away from straight up and down, where yaw and roll can no longer be told apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(30, 0, 300)]
    public void Angles_come_back_from_a_rotation(float x, float y, float z) =>
        Near(new(x, y, z), MathX.ToEuler(MathX.Euler(x, y, z)), 1e-2f);

    [Theory]
    [InlineData("a/bc/d", true)]
    [InlineData("a/b/cd", false)]     // the same letters, cut elsewhere
    [InlineData("bc/d", false)]       // a tail of the path
    [InlineData("x/a/bc/d", false)]   // more above the root
    [InlineData("a/bc/e", false)]
    [InlineData("abc/d", false)]
    [InlineData("", false)]
    public void A_path_is_compared_without_building_it(string path, bool same)
    {
        using var tw = new TestWorld();
        var a = new SceneObject("a");
        var bc = new SceneObject("bc");
        bc.Transform.SetParent(a.Transform, keepWorld: false);
        var d = new SceneObject("d");
        d.Transform.SetParent(bc.Transform, keepWorld: false);
        Assert.Equal("a/bc/d", d.Transform.Path);
        Assert.Equal(same, d.Transform.PathEquals(path));
        // Ties the table to the plain string comparison, so a wrong expectation in a row cannot
        // pass unnoticed.
        Assert.Equal(d.Transform.Path == path, d.Transform.PathEquals(path));
    }

    [Fact]
    public void Children_follow_their_parents_position_rotation_and_scale()
    {
        using var tw = new TestWorld();
        var p = new SceneObject("p");
        p.Transform.Position = new(10, 0, 0);
        p.Transform.EulerAngles = new(0, 90, 0);
        p.Transform.LocalScale = new(2, 2, 2);
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform, keepWorld: false);
        c.Transform.LocalPosition = new(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0) and
        // moved by the parent's (10, 0, 0).
        Near(new(12, 0, 0), c.Transform.Position);
        Near(new(1, 0, 0), c.Transform.Forward);
        // Setting a world position runs the same chain backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the turn about y leaves it alone, and halving gives (0, 2, 0).
        c.Transform.Position = new(10, 4, 0);
        Near(new(0, 2, 0), c.Transform.LocalPosition);
        // Without keepWorld: false the world placement is kept, so the parent's scale of 2 has to
        // move into the child's own local scale.
        c.Transform.SetParent(null);
        Near(new(10, 4, 0), c.Transform.Position);
        Near(new(2, 2, 2), c.Transform.LocalScale);
    }

    [Fact]
    public void World_values_follow_every_change_above_a_transform()
    {
        using var tw = new TestWorld();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform, keepWorld: false);
        leaf.Transform.SetParent(mid.Transform, keepWorld: false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, 10, 0);

        // Each step changes something above the leaf after its world values were read.
        var steps = new (string what, Action change, Vector3 expected)[]
        {
            ("nothing", () => { }, new Vector3(1, 0, 0)),
            ("root moves", () => root.Transform.LocalPosition = new Vector3(0, 0, 5), new Vector3(1, 0, 5)),
            ("mid turns", () => mid.Transform.LocalRotation = MathX.Euler(0, 90, 0), new Vector3(0, 0, 4)),
            ("root scales", () => root.Transform.LocalScale = new Vector3(2, 2, 2), new Vector3(0, 0, 3)),
            ("leaf moves", () => leaf.Transform.LocalPosition = new Vector3(0, 1, 0), new Vector3(0, 2, 5)),
            ("mid changes parent", () => mid.Transform.SetParent(other.Transform, keepWorld: false), new Vector3(0, 11, 0)),
            ("world position set", () => leaf.Transform.Position = new Vector3(3, 3, 3), new Vector3(3, 3, 3)),
            ("other moves", () => other.Transform.Position = new Vector3(0, 20, 0), new Vector3(3, 13, 3)),
        };
        // The changes add up from step to step, so their order matters. After the turn the leaf's
        // (1, 0, 0) points to (0, 0, -1), giving z = 5 - 1 = 4; with the root scaled by 2 it
        // becomes 5 - 2 = 3.
        foreach (var (what, change, expected) in steps)
        {
            // These reads make the transform work out its world values now. Without them a value
            // left stale by the change would not show.
            _ = leaf.Transform.Position;
            _ = leaf.Transform.Rotation;
            change();
            Assert.True(Vector3.Distance(expected, leaf.Transform.Position) < 1e-4f, $"{what}: expected {expected}, got {leaf.Transform.Position}");
            // The kept matrix is the one worked out from scratch.
            var fresh = Matrix4x4.CreateScale(leaf.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(leaf.Transform.LocalRotation)
                * Matrix4x4.CreateTranslation(leaf.Transform.LocalPosition) * mid.Transform.LocalToWorld;
            // Compared exactly, not within a tolerance: the matrix must be built as scale, then
            // rotation, then translation, then the parent's matrix.
            Assert.Equal(fresh, leaf.Transform.LocalToWorld);
            Assert.Equal(Quaternion.Normalize(mid.Transform.Rotation * leaf.Transform.LocalRotation), leaf.Transform.Rotation);
        }
    }

    [Fact]
    public void The_roots_stay_the_list_a_plain_model_keeps_through_random_moves_copies_and_destroys()
    {
        using var tw = new TestWorld();
        var world = tw.World;
        // The fixed seed repeats the same sequence of operations on each run, so a failing step
        // can be reproduced.
        var random = new SeededRandom(23);
        // Starts from whatever roots the new world already holds; new objects are then expected at
        // the end.
        var model = new List<SceneObject>(world.Roots);
        var all = new List<SceneObject>();
        for (int i = 0; i < 40; i++) { var o = new SceneObject("o" + i); model.Add(o); all.Add(o); }
        for (int step = 0; step < 3000; step++)
        {
            // Worked out afresh each step, because destroying one object also destroys those below
            // it, which stay in the list of all objects.
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var o = live[random.Range(0, live.Count)];
            switch (random.Range(0, 6))
            {
                case 0: // under another object, or back to the root
                    var other = live[random.Range(0, live.Count)];
                    bool toRoot = random.Range(0, 2) == 0;
                    // An object cannot go under itself or under its own descendant, as that would
                    // close a loop in the tree.
                    if (!toRoot && (other == o || IsBelow(other, o))) break;
                    bool wasRoot = o.Transform.Parent == null;
                    o.Transform.SetParent(toRoot ? null : other.Transform);
                    // Only a real move between root and parent changes the model; a root sent to
                    // the root again keeps its place.
                    if (wasRoot && !toRoot) model.Remove(o);
                    if (!wasRoot && toRoot) model.Add(o);
                    break;
                case 1: // a copy at the root
                    var copy = world.Instantiate(o, null);
                    model.Add(copy);
                    all.Add(copy);
                    MarkCopies(copy);
                    break;
                case 2: // destroyed with what is below it
                    if (live.Count < 10) break;
                    // Asked before the destroy, while the parent link still tells whether the
                    // object is a root.
                    if (o.Transform.Parent == null) model.Remove(o);
                    o.Destroy();
                    break;
                case 3: // moved in the root order
                    if (o.Transform.Parent != null) break;
                    // The target may lie past the end. With 5 roots and a target of 6, the removal
                    // leaves 4, so the object goes in at index 4, the last place.
                    int to = random.Range(0, model.Count + 2);
                    o.Transform.SetSiblingIndex(to);
                    model.Remove(o);
                    model.Insert(Math.Clamp(to, 0, model.Count), o);
                    break;
                case 4: // a new object
                    var fresh = new SceneObject("n" + step);
                    model.Add(fresh);
                    all.Add(fresh);
                    break;
                case 5: // the same parent again changes nothing
                    o.Transform.SetParent(o.Transform.Parent);
                    break;
            }
            Assert.Equal(model, world.Roots);
            if (o.IsDestroyed) continue;
            Assert.Equal(o.Transform.Parent == null ? model.IndexOf(o) : o.Transform.Parent.children.IndexOf(o.Transform), o.Transform.SiblingIndex);
        }
        // The world's list must hold no object twice.
        Assert.Equal(model.Count, world.Roots.Distinct().Count());

        void MarkCopies(SceneObject copy)
        {
            // The copied descendants are live objects too, so they must join the pool from which
            // later steps pick.
            foreach (var c in copy.Transform.children) { all.Add(c.Object); MarkCopies(c.Object); }
        }
    }

    /// <summary>
    /// Walks up the parent links and does not count an object as below itself, so the caller tests
    /// for equality separately.
    /// </summary>
    static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent) if (t == ancestor.Transform) return true;
        return false;
    }

    [Fact]
    public void The_yaw_alone_is_the_y_angle_of_the_whole_conversion()
    {
        var random = new SeededRandom(29);
        var cases = new List<Quaternion> { Quaternion.Identity, new(0, 0, 0, -1), new(0, 1, 0, 0), new(0, 0, 0, 2f) };
        // Straight up and down (the folded branch), near them, and turns of every kind, normalised or not.
        foreach (var pitch in new[] { 90f, -90f, 89.99f, -89.99f, 89.7f, 270f })
            for (int k = 0; k < 50; k++) cases.Add(MathX.Euler(pitch, random.Range(0f, 360f), random.Range(0f, 360f)));
        for (int k = 0; k < 20_000; k++)
        {
            var q = new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            cases.Add(random.Range(0, 2) == 0 ? q : Quaternion.Normalize(q));
            cases.Add(MathX.Euler(0, random.Range(-720f, 720f), 0));
        }
        // Comparing bits makes the two methods agree to the last digit and also tells 0 from -0,
        // which a float comparison would not.
        foreach (var q in cases)
            Assert.Equal(BitConverter.SingleToInt32Bits(MathX.ToEuler(q).Y), BitConverter.SingleToInt32Bits(MathX.YawOf(q)));
    }
}
