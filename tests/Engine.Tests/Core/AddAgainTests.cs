/*
 * Checks that a component taken off its object and put back with AddAgain behaves like one that
 * AddComponent makes at that moment. Play runs one scripted scene either way and returns the
 * handler log, the component order and whether the same instance came back; the first test
 * compares the two runs. The other tests probe when CanAddAgain allows an add and when it refuses.
 * Walkers log to one static list, so each test clears it, directly or through Play, before
 * building its world.
 */
namespace StreetChase.Engine.Tests;

/// <summary>A component removed from its object and added again is what a new one added then would be.</summary>
[Collection("Engine")]
public sealed class AddAgainTests
{
    static readonly List<string> trace = new();

    sealed class Walker : Behaviour
    {
        public string Tag = "";
        public int Steps;
        protected internal override void OnCreate() => trace.Add($"create {Tag}");
        protected internal override void OnEnabled() => trace.Add($"enable {Tag}");
        protected internal override void OnStart() => trace.Add($"start {Tag}");
        /// <summary>
        /// Counts before logging, so a walker's first frame reads 1.
        /// </summary>
        protected internal override void OnFrame() { Steps++; trace.Add($"frame {Tag} {Steps}"); }
        protected internal override void OnDisabled() => trace.Add($"disable {Tag}");
        protected internal override void OnDestroyed() => trace.Add($"destroy {Tag}");
    }

    static Walker Add(SceneObject o, string tag)
    {
        var w = o.AddComponent<Walker>();
        // AddComponent has already run OnCreate and OnEnabled here, so those log an empty tag
        // ("create ", "enable ") and only later handlers log "a".
        w.Tag = tag;
        return w;
    }

    /// <summary>The handlers run and the components' order when a removed walker comes back, kept or made anew.</summary>
    static (List<string> trace, string components, bool same) Play(bool keep)
    {
        trace.Clear();
        using var tw = new TestWorld();
        var character = new SceneObject("character");
        var other = new SceneObject("other");
        var first = Add(character, "a");
        character.AddComponent<BoxCollider>();
        // Lets the start run and Steps reach 3 before the removal; with a start still due,
        // CanAddAgain would refuse.
        tw.Step(3);
        character.RemoveComponent(first);
        // One made in between runs before the one that comes back, as before a new one.
        Add(other, "b");
        tw.Step(2);
        Walker back;
        if (keep)
        {
            Assert.True(character.CanAddAgain(first));
            // AddAgain leaves these fields to the caller: a kept tag would log "create a", and
            // kept steps would go on at "frame a 4" instead of 1.
            first.Tag = "";
            first.Steps = 0;
            character.AddAgain(first);
            back = first;
        }
        else back = character.AddComponent<Walker>();
        trace.Add("added");
        back.Tag = "a";
        tw.Step(2);
        // Copies the list, since the next Play clears the shared one.
        return (new List<string>(trace), string.Join(",", character.Components.Select(c => c.GetType().Name)), ReferenceEquals(back, first));
    }

    [Fact]
    public void A_removed_behaviour_added_again_runs_and_stands_as_a_new_one()
    {
        var made = Play(keep: false);
        var kept = Play(keep: true);
        Assert.False(made.same);
        Assert.True(kept.same);
        Assert.Equal(made.trace, kept.trace);
        Assert.Equal(made.components, kept.components);
        // The walker was added first but returns behind the collider, not to its old place.
        Assert.Equal("BoxCollider,Walker", kept.components);
        // Its create and enable handlers run as it is added, its start before its first frame.
        Assert.Equal(["disable a", "destroy a"], kept.trace.Where(t => t is "disable a" or "destroy a"));
        // One start before the removal and one after the return.
        Assert.Equal(2, kept.trace.Count(t => t == "start a"));
        int added = kept.trace.IndexOf("added");
        Assert.Equal(["create ", "enable ", "added", "start a"], kept.trace.Skip(added - 2).Take(4));
        // b ran twice while a was off, hence 3 and 4, and goes first because it was added before a
        // came back.
        Assert.Equal(["frame b 3", "frame a 1", "frame b 4", "frame a 2"], kept.trace.TakeLast(4));
    }

    [Fact]
    public void Only_its_own_removed_component_comes_back_and_not_while_its_start_is_still_due()
    {
        trace.Clear();
        using var tw = new TestWorld();
        var character = new SceneObject("character");
        var stranger = new SceneObject("stranger");
        var w = Add(character, "a");
        // Still attached, so it can't be added.
        Assert.False(character.CanAddAgain(w));
        Assert.Throws<InvalidOperationException>(() => character.AddAgain(w));
        character.RemoveComponent(w);
        // Removed before its start ran: a new one added now would start after the waiting ones.
        Assert.False(character.CanAddAgain(w));
        Assert.False(stranger.CanAddAgain(w));
        tw.Step();
        Assert.True(character.CanAddAgain(w));
        Assert.False(stranger.CanAddAgain(w));
        Assert.Throws<InvalidOperationException>(() => stranger.AddAgain(w));
        character.AddAgain(w);
        Assert.False(w.IsDestroyed);
        Assert.False(character.CanAddAgain(w));
        tw.Step();
        Assert.True(w.IsStarted);
        // Steps isn't reset here, so 1 also shows that no frame ran while the walker was off.
        Assert.Equal(1, w.Steps);
        Assert.Same(w, character.GetComponent<Walker>());
    }

    [Fact]
    public void One_made_beforehand_is_added_as_a_new_one_to_any_object_but_once()
    {
        var made = Play(keep: false);
        trace.Clear();
        using var tw = new TestWorld();
        var character = new SceneObject("character");
        var other = new SceneObject("other");
        // Built by its constructor, it belongs to no object until AddAgain; asking CanAddAgain
        // doesn't claim it.
        var ahead = new Walker();
        Assert.True(character.CanAddAgain(ahead));
        Assert.True(other.CanAddAgain(ahead));
        character.AddAgain(ahead);
        Assert.False(other.CanAddAgain(ahead));
        Assert.Same(ahead, character.GetComponent<Walker>());
        ahead.Tag = "a";
        tw.Step();
        Assert.Equal(["create ", "enable ", "start a", "frame a 1"], trace);
    }
}
