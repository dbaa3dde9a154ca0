using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// An animator switched off restarts from its controller's defaults: switched on again it plays as
/// a new one would, frame for frame, and neither the restart nor a first play of a state allocates.
/// </summary>
[Collection("Engine")]
public sealed class AnimationRestartTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    // Three states by an int: a fade into each, curves on two children (angles on two axes, so the
    // written angles are kept), an event that sends Kick back to Run.
    const string Moves = """
        { "parameters": [ { "name": "Move", "type": "int" }, { "name": "Pace", "type": "float", "default": 1 } ],
          "layers": [ { "name": "Base", "states": [
            { "name": "Run", "length": 1, "loop": true, "speedParameter": "Pace", "curves": [
              { "path": "Body/hip", "property": "rotation.x", "keys": [[0, 10], [0.5, 100], [1, 10]] },
              { "path": "Body/hip", "property": "rotation.z", "keys": [[0, 0], [1, 30]] },
              { "path": "Body/arm", "property": "position.y", "keys": [[0, 1], [1, 2]] } ] },
            { "name": "Kick", "length": 0.5, "curves": [
              { "path": "Body/hip", "property": "rotation.x", "keys": [[0, 120], [0.5, 60]] },
              { "path": "Body/leg", "property": "scale.y", "keys": [[0, 1], [0.5, 3]] } ],
              "events": [ { "time": 0.4, "method": "EndOfAnimCheck", "int": 2 } ] },
            { "name": "Slide", "length": 0.75, "loop": true, "curves": [
              { "path": "Body/arm", "property": "position.z", "keys": [[0, -1], [0.75, 1]] } ] } ],
            "transitions": [
              { "from": "Any", "to": "Kick", "duration": 0.1, "conditions": [ { "param": "Move", "mode": "equals", "value": 1 } ] },
              { "from": "Any", "to": "Slide", "duration": 0.2, "conditions": [ { "param": "Move", "mode": "equals", "value": 3 } ] },
              { "from": "Any", "to": "Run", "duration": 0.15, "conditions": [ { "param": "Move", "mode": "equals", "value": 0 } ] } ] } ] }
        """;

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    // One controller for every figure, as a loaded one is shared by the characters using it; and
    // one that keeps values no state animates where they stand.
    readonly AnimatorController moves = AnimationWorld.Controller(Moves);
    readonly AnimatorController movesHeld = AnimationWorld.Controller("""{ "holdUnanimated": true, """ + Moves.TrimStart()[1..]);

    (SceneObject obj, Animator animator, EventRecorder recorder) Figure(string name, bool hold = false)
    {
        var c = w.Character(Moves, name);
        c.animator.Controller = hold ? movesHeld : moves;
        var body = Child("Body", c.obj.Transform);
        Child("hip", body.Transform);
        Child("arm", body.Transform);
        Child("leg", body.Transform);
        // The clip event sends a kick back to running, as the game's characters do.
        c.recorder.OnEvent = v => { if (v == 2) c.animator.SetInteger("Move", 0); };
        return c;
    }

    // What the script does on frame k of a play: kicks, slides and a changed pace.
    static void Drive(Animator a, int k)
    {
        if (k == 35) a.SetInteger("Move", 1);
        if (k == 70) a.SetInteger("Move", 3);
        if (k == 77) a.SetFloat("Pace", 0.5f);
        if (k == 90) a.SetInteger("Move", 1);
        if (k == 92) a.SetInteger("Move", 3);
    }

    static string Seen(SceneObject o, Animator a, bool pose = true)
    {
        var s = a.GetCurrentState();
        var n = a.GetNextState();
        var parts = new List<string> { $"{s.Name}@{BitConverter.SingleToInt32Bits(s.NormalizedTime)} next {n.Name}@{BitConverter.SingleToInt32Bits(n.NormalizedTime)} {a.GetTransitionProgress()} Move {a.GetInteger("Move")} Pace {a.GetFloat("Pace")}" };
        if (pose)
            foreach (var name in new[] { "Body/hip", "Body/arm", "Body/leg" })
        {
            var t = o.Transform.Find(name)!;
            parts.Add($"{name} {Bits(t.LocalPosition)} {Bits(t.LocalScale)} {t.LocalRotation.X:R},{t.LocalRotation.Y:R},{t.LocalRotation.Z:R},{t.LocalRotation.W:R}");
        }
        return string.Join(" | ", parts);
    }

    static string Bits(Vector3 v) => $"{v.X:R},{v.Y:R},{v.Z:R}";

    static void CopyPose(SceneObject from, SceneObject to)
    {
        foreach (var name in new[] { "Body/hip", "Body/arm", "Body/leg" })
        {
            var a = from.Transform.Find(name)!;
            var b = to.Transform.Find(name)!;
            b.LocalPosition = a.LocalPosition;
            b.LocalRotation = a.LocalRotation;
            b.LocalScale = a.LocalScale;
        }
    }

    [Theory]
    [InlineData("turned past a right angle", 28, false)]
    [InlineData("in a fade", 37, false)]
    [InlineData("in a kick", 45, false)]
    [InlineData("after the kick's event", 64, false)]
    [InlineData("sliding slower", 85, false)]
    [InlineData("a child replaced while off", 85, false)]
    [InlineData("turned past a right angle", 28, true)]
    [InlineData("in a fade", 37, true)]
    [InlineData("in a kick", 45, true)]
    [InlineData("after the kick's event", 64, true)]
    [InlineData("sliding slower", 85, true)]
    [InlineData("a child replaced while off", 85, true)]
    public void Switched_off_and_on_again_it_plays_as_a_new_one(string when, int frames, bool hold)
    {
        var (used, a, usedEvents) = Figure("Used", hold);
        for (int k = 0; k < frames; k++) { Drive(a, k); w.World.RunFrames(1); }
        used.SetActive(false);
        w.World.RunFrames(2);
        if (when == "a child replaced while off")
        {
            var leg = used.Transform.Find("Body/leg")!.Object;
            leg.Destroy();
            w.World.RunFrames(1);
            Child("leg", used.Transform.Find("Body")!);
        }

        // A new figure beside it: one that holds what no state animates stands as the used one stands
        // now; under the rest rule a new one stands in the pose the used one had before its clips
        // first moved it, and the used one's first frame puts it back there.
        var (fresh, b, freshEvents) = Figure("Fresh", hold);
        if (hold) CopyPose(used, fresh);
        used.SetActive(true);
        Assert.Equal(Seen(fresh, b, pose: hold), Seen(used, a, pose: hold));
        usedEvents.Calls.Clear();
        for (int k = 0; k < 110; k++)
        {
            Drive(a, k);
            Drive(b, k);
            w.World.RunFrames(1);
            Assert.Equal((k, Seen(fresh, b)), (k, Seen(used, a)));
        }
        Assert.Equal(freshEvents.Values, usedEvents.Values);
        Assert.NotEmpty(usedEvents.Values);
    }

    [Fact]
    public void Appearing_again_and_playing_every_state_allocates_nothing()
    {
        var (obj, a, recorder) = Figure("Street character");
        int kicksEnded = 0, slides = 0;
        recorder.OnEvent = v => { if (v == 2) { kicksEnded++; a.SetInteger("Move", 0); } };
        void Appearance()
        {
            obj.SetActive(true);
            for (int k = 0; k < 100; k++)
            {
                Drive(a, k);
                w.World.RunFrames(1);
                if (a.GetCurrentState().Name == "Slide") slides++;
            }
            recorder.Calls.Clear();
            obj.SetActive(false);
            w.World.RunFrames(1);
        }
        // The first appearances fill what a world fills once (the event's receivers by type, the recorder's list).
        Appearance();
        Appearance();
        long before = GC.GetAllocatedBytesForCurrentThread();
        kicksEnded = slides = 0;
        for (int i = 0; i < 10; i++) Appearance();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Each appearance played from the start: a kick that ended, then a slide.
        Assert.Equal(10, kicksEnded);
        Assert.True(slides >= 10, $"{slides} frames of sliding");
        Assert.Equal("Run", a.GetCurrentState().Name);
    }

    [Fact]
    public void A_first_play_of_each_state_after_its_first_look_allocates_nothing()
    {
        // Another figure played the states first: what their events call on a recorder is known.
        var (warm, wa, _) = Figure("Warm");
        for (int k = 0; k < 100; k++) { Drive(wa, k); w.World.RunFrames(1); }
        warm.SetActive(false);

        var (obj, a, recorder) = Figure("Robber");
        recorder.Calls.Capacity = 16;
        a.Prepare();
        w.World.RunFrames(1);
        bool slid = false;
        float armZ = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 100; k++)
        {
            Drive(a, k);
            w.World.RunFrames(1);
            if (a.GetCurrentState().Name == "Slide") { slid = true; armZ = obj.Transform.Find("Body/arm")!.LocalPosition.Z; }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // It did play them all: the kick's event came, the slide moved the arm.
        Assert.Contains(2, recorder.Values);
        Assert.True(slid);
        Assert.NotEqual(0f, armZ);
    }
    /// <summary>A behaviour that hears the kick's event too; the game keeps one from loading and adds it when the character appears.</summary>
    public sealed class Visitor : Behaviour
    {
        public int Heard;
        public void EndOfAnimCheck(int val) => Heard += val;
    }

    /// <summary>Hears none of the events; it stands on the character from the start.</summary>
    public sealed class Bystander : Behaviour
    {
        public void Wave() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_prepared_at_loading_allocates_nothing_when_its_clip_events_first_come(bool visitorAddedLater)
    {
        // Another figure on another copy of the controller played the kick first: the code has run.
        var (warm, wa, _) = Figure("Warm");
        wa.Controller = AnimationWorld.Controller(Moves);
        warm.AddComponent<Visitor>();
        warm.AddComponent<Bystander>();
        for (int k = 0; k < 100; k++) { Drive(wa, k); w.World.RunFrames(1); }
        warm.SetActive(false);

        // A controller loaded now, none of its events ever come: prepared with the character.
        var fresh = AnimationWorld.Controller(Moves);
        var (obj, a, recorder) = Figure("Robber");
        a.Controller = fresh;
        recorder.Calls.Capacity = 16;
        obj.AddComponent<Bystander>();
        var visitor = new Visitor();
        if (visitorAddedLater) a.Prepare(typeof(Visitor));
        else
        {
            obj.AddAgain(visitor);
            a.Prepare();
        }
        Assert.Throws<ArgumentException>(() => a.Prepare(typeof(string)));
        if (visitorAddedLater) obj.AddAgain(visitor);
        w.World.RunFrames(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 100; k++) { Drive(a, k); w.World.RunFrames(1); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // The kick's event came to both that hear it (the second kick turns into a slide before it).
        Assert.Equal([2], recorder.Values);
        Assert.Equal(2, visitor.Heard);
    }
}
