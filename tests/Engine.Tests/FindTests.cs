/*
 * Checks the ways to look objects up: by name or path through the world, by tag, and by path from
 * a transform. The world's lookups pass over inactive objects and whatever lies below them, while
 * Transform.Find still reaches them. Each test builds a small tree in its own TestWorld, which
 * must exist before the first SceneObject.
 */
namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class FindTests
{
    /// <summary>
    /// Parents without keeping the world placement; only names and links matter to these tests.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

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
        // Switching off this one object also hides Deep, which is itself still switched on.
        hidden.SetActive(false);
        // A second tree whose root name begins with the first one's and which repeats Body and
        // hip.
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
        a.SetActive(false);
        // The inactive object comes first in the scene, so the search has to go past it to b.
        Assert.Same(b, tw.World.FindWithTag("Coin"));
        Assert.Equal(new[] { "b", "c" }, tw.World.FindAllWithTag("Coin").Select(o => o.Name));
        Assert.Null(tw.World.Find("a"));
    }

    [Fact]
    public void Transform_find_reaches_inactive_children_and_counts_them()
    {
        using var tw = new TestWorld();
        var p = new SceneObject("p");
        var x = Child(p, "x"); Child(x, "y").SetActive(false);
        Child(p, "z");
        Assert.Equal(2, p.Transform.ChildCount);
        Assert.Equal(new[] { "x", "z" }, p.Transform.Children.Select(t => t.Object.Name));
        Assert.NotNull(p.Transform.Find("x/y"));
        // The same object that the transform just found stays out of reach for the world, because
        // y is inactive.
        Assert.Null(tw.World.Find("p/x/y"));
    }
}
