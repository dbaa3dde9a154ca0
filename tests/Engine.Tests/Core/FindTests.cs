/*
 * Checks how a scene's objects and components are looked up: by name or path, by tag and by type.
 * The tests build small trees in a fresh TestWorld, change them, and compare the answers with what
 * scene order demands, that is parents before their children and siblings by index. Results
 * therefore depend on where an object stands in the tree, not on when it was made. One test also
 * measures allocated bytes, so the order of its steps matters as much as its asserts.
 */
namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class FindTests
{
    /// <summary>
    /// The new object starts at the root and is then appended as the parent's last child, so the
    /// order of calls to this helper is the sibling order the tests expect.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// A path has to match whole names along direct parents. A leading slash ties it to a root:
    /// "/Hero_3/Body" is found, while "/Body" is not, as both objects named Body have a parent. An
    /// inactive object hides its whole subtree, hence the null for Deep, which is itself still
    /// active.
    /// </summary>
    [Theory]
    [InlineData("Hero_3", "Hero_3")]
    [InlineData("Hero_3/Body/hip", "hip")]
    [InlineData("Hero_3Body/hip/spine", null)]        // a name glued to a path is the game's own rule
    [InlineData("/Hero_3/Body", "Body")]
    [InlineData("spine", "spine")]
    [InlineData("Body/hip/spine", "spine")]           // a path may start below the root
    [InlineData("Hidden", null)]
    [InlineData("Hero_3/Body/Hidden", null)]
    [InlineData("Hero_3/Body/Hidden/Deep", null)]
    [InlineData("/Body", null)]
    public void Find_follows_names_and_paths(string query, string? expected)
    {
        using var tw = new TestWorld();
        var hero = new SceneObject("Hero_3");
        var body = Child(hero, "Body");
        var hip = Child(body, "hip");
        Child(hip, "spine");
        var hidden = Child(body, "Hidden");
        Child(hidden, "Deep");
        hidden.SetActive(false);
        // A second tree whose root name only begins with "Hero_3" and which repeats Body/hip below
        // it, so the scene holds two objects for some of the names.
        var other = new SceneObject("Hero_31");
        Child(Child(other, "Body"), "hip").Tag = "marker";
        var found = tw.World.Find(query);
        Assert.Equal(expected, found?.Name);
    }

    [Fact]
    public void Tags_find_active_objects_only_in_scene_order()
    {
        using var tw = new TestWorld();
        var a = new SceneObject("a") { Tag = "Coin" };
        var b = new SceneObject("b") { Tag = "Coin" };
        var c = Child(b, "c"); c.Tag = "Coin";
        // a stands first in scene order, so the lookup has to pass over it to arrive at b.
        a.SetActive(false);
        Assert.Same(b, tw.World.FindWithTag("Coin"));
        Assert.Equal(new[] { "b", "c" }, tw.World.FindAllWithTag("Coin").Select(o => o.Name));
        Assert.Null(tw.World.Find("a"));
    }

    [Fact]
    public void Room_made_for_a_tag_lets_that_many_more_objects_take_it_without_bytes_and_finds_them_as_before()
    {
        using var tw = new TestWorld();
        var first = new SceneObject("first") { Tag = "Ball" };
        var objects = new List<SceneObject>();
        // Created before the measured stretch, because making the objects allocates; only the tag
        // changes may be counted.
        for (int i = 0; i < 40; i++) objects.Add(new SceneObject("ball" + i));
        // A tag no object has had gets room too, and still finds none; one with its list gets room for the 40.
        tw.World.MakeRoomTagged("Kick", 40);
        Assert.Null(tw.World.FindWithTag("Kick"));
        Assert.Empty(tw.World.FindAllWithTag("Kick"));
        tw.World.MakeRoomTagged("Ball", 40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing but the tag writes may stand between the two readings; even an assert here could
        // allocate and spoil the zero.
        foreach (var o in objects) o.Tag = "Ball";
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, tw.World.FindWithTag("Ball"));
        Assert.Equal(41, tw.World.FindAllWithTag("Ball").Count);
        Assert.Equal("ball39", tw.World.FindAllWithTag("Ball")[^1].Name);
        // Made again, it makes no more room than the objects to come need: the 40 leave and come back.
        tw.World.MakeRoomTagged("Ball", 0);
        // Taking the 40 out must leave the list's room in place, otherwise the second round of
        // adding would have to grow it again.
        foreach (var o in objects) o.Tag = "Untagged";
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in objects) o.Tag = "Ball";
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The tag no object had: its first 40 take it without bytes, and are found.
        before = GC.GetAllocatedBytesForCurrentThread();
        // The objects now move from Ball to Kick, which relies on the room made for Kick at the
        // start. "first" keeps its Ball tag, so ball0 leads the new list.
        foreach (var o in objects) o.Tag = "Kick";
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("ball0", tw.World.FindAllWithTag("Kick")[0].Name);
        Assert.Equal(40, tw.World.FindAllWithTag("Kick").Count);
    }

    [Fact]
    public void Transform_find_reaches_inactive_children_and_counts_them()
    {
        using var tw = new TestWorld();
        var p = new SceneObject("p");
        var x = Child(p, "x"); Child(x, "y").SetActive(false);
        Child(p, "z");
        // Only direct children count: y sits below x, so the number is 2 and not 3.
        Assert.Equal(2, p.Transform.ChildCount);
        Assert.Equal(new[] { "x", "z" }, p.Transform.Children.Select(t => t.Object.Name));
        // The path is relative to p and reaches the inactive y, which the world's own lookup
        // refuses below.
        Assert.NotNull(p.Transform.Find("x/y"));
        Assert.Null(tw.World.Find("p/x/y"));
    }

    /// <summary>
    /// Two types with nothing but Behaviour in common, so a query for the base type returns more
    /// than a query for Marker.
    /// </summary>
    sealed class Marker : Behaviour { }
    sealed class OtherMarker : Behaviour { }

    [Fact]
    public void Lookups_follow_renames_retags_moves_copies_and_destroys()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var bChild = Child(b, "x");
        var aChild = Child(a, "x");
        // b's child was made first, but a precedes b at the root, so a's child wins.
        Assert.Same(aChild, w.Find("x"));

        // Moving a's child below b's puts it later in scene order.
        aChild.Transform.SetSiblingIndex(0);
        aChild.Transform.SetParent(b.Transform);
        Assert.Same(bChild, w.Find("x"));
        aChild.Transform.SetAsFirstSibling();
        Assert.Same(aChild, w.Find("x"));
        // Reordering the roots must not disturb the order inside b, where aChild was just put
        // first.
        b.Transform.SetAsFirstSibling();
        Assert.Same(aChild, w.Find("b/x"));

        aChild.Name = "y";
        Assert.Same(bChild, w.Find("x"));
        Assert.Same(aChild, w.Find("b/y"));
        aChild.Tag = "T";
        Assert.Same(aChild, w.FindWithTag("T"));
        aChild.Tag = "Untagged";
        Assert.Null(w.FindWithTag("T"));

        // The copy brings a second y into the scene. Once it is destroyed, both its paths must be
        // gone at once, while the plain name still leads to the original aChild.
        var copy = w.Instantiate(b, null);
        Assert.Equal("b(Clone)", copy.Name);
        Assert.Same(copy.FindChild("y"), w.Find("b(Clone)/y"));
        copy.Destroy();
        Assert.Null(w.Find("b(Clone)"));
        Assert.Null(w.Find("b(Clone)/y"));
        Assert.Same(aChild, w.Find("y"));
    }

    [Fact]
    public void Components_are_found_in_scene_order_and_leave_with_their_objects()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var inner = Child(first, "inner");
        var m2 = second.AddComponent<Marker>();
        var m1 = inner.AddComponent<Marker>();
        var o1 = first.AddComponent<OtherMarker>();
        var m0 = first.AddComponent<Marker>();
        // Components were added as m2, m1, o1, m0. The result follows the objects (first, inner,
        // second), and on one object the order of adding, so o1 precedes m0.
        Assert.Equal(new Behaviour[] { o1, m0, m1, m2 }, w.FindComponents<Behaviour>());
        Assert.Equal(new[] { m0, m1, m2 }, w.FindComponents<Marker>());
        Assert.Same(m0, w.FindComponent<Marker>());

        // Switching off the parent also hides m1 on inner, although inner itself was not touched.
        first.SetActive(false);
        Assert.Equal(new[] { m2 }, w.FindComponents<Marker>());
        Assert.Equal(new[] { m0, m1, m2 }, w.FindComponents<Marker>(includeInactive: true));
        first.SetActive(true);

        // Removes one component and leaves its object, so the next in scene order, m1 on the
        // child, comes up.
        Behaviour.Destroy(m0);
        Assert.Same(m1, w.FindComponent<Marker>());
        inner.Destroy();
        Assert.Equal(new[] { m2 }, w.FindComponents<Marker>());
        Assert.True(inner.IsDestroyed);
        var late = new SceneObject("late").AddComponent<Marker>();
        Assert.Equal(new[] { m2, late }, w.FindComponents<Marker>());
    }
}
