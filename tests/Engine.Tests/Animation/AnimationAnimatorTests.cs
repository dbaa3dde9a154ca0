/*
 * Checks an animator that plays JSON-defined state machines on scene objects: events, transitions,
 * curves, layers, clip overrides, switching off, and loading from resources. A typical test gets a
 * character from AnimationWorld with an animator and an event recorder, calls Play or sets
 * parameters, steps the world, then reads the state snapshot, the transforms or the recorded
 * values. Playback moves when the world is stepped, so a test must step before it looks for a
 * transition, an event or a curve value. Expected values such as 60 frames making one second mean
 * that AnimationWorld.Frame is 1/60 s, and the numbers worked out below use that. Warnings are
 * read from the static Log, which outlives a single world.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// The warning counts come from the static Log.Entries, so tests that ran side by side could add to
/// each other's counts. xUnit does not run classes of the same collection in parallel, which is why
/// both classes here carry the same collection name.
/// </summary>
[Collection("Engine")]
public sealed class AnimationAnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// world, and Dispose releases it when the case ends.
    /// </summary>
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Slack for times summed from many float steps. It also decides ties: a time that lands on 0.5
    /// give or take this much may count as either side of the event.
    /// </summary>
    const float Eps = 1e-4f;

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and {{...}} an insertion. Kick has
    /// length 1, so its normalized time equals seconds at normal speed. Its events are listed with
    /// 0.5 before 0.3, so a test that compares the recorded order also proves that firing follows
    /// time and not list order.
    /// </summary>
    static string KickController(bool loop) => $$"""
        {
          "kind": "animator",
          "parameters": [ { "name": "AnimState", "type": "int" } ],
          "layers": [ {
            "name": "Base", "default": "Idle",
            "states": [
              { "name": "Idle", "clip": "idle", "length": 2, "loop": true },
              { "name": "Kick", "clip": "kick", "length": 1, "loop": {{(loop ? "true" : "false")}},
                "events": [ { "time": 0.5, "method": "EndOfAnimCheck", "int": 5 },
                            { "time": 0.3, "method": "EndOfAnimCheck", "int": 3 } ] }
            ]
          } ]
        }
        """;

    /// <summary>
    /// Steps frame by frame and compares the recorder before and after each step, so the firing is
    /// pinned to one exact frame and not just to the whole run.
    /// </summary>
    [Fact]
    public void An_event_fires_on_the_frame_that_crosses_its_time_and_not_for_times_before_the_start()
    {
        var (_, a, rec) = w.Character(KickController(loop: true));
        a.Play("Kick", 0, 0.35f);
        float before = a.GetCurrentState().NormalizedTime;
        Assert.Equal(0.35f, before, 5);

        // -1 means not fired yet. The loop stops at 1.2, before the second pass reaches 1.3, so a
        // recorded 3 could only come from the skipped part of the first pass. From 0.35 to 1.2
        // takes about 51 frames; the limit of 80 ends the loop if time stands still.
        int fiveFrame = -1;
        for (int i = 0; i < 80 && a.GetCurrentState().NormalizedTime < 1.2f; i++)
        {
            before = a.GetCurrentState().NormalizedTime;
            int count = rec.Calls.Count(c => c.value == 5);
            w.World.Step(AnimationWorld.Frame);
            float after = a.GetCurrentState().NormalizedTime;
            if (rec.Calls.Count(c => c.value == 5) > count)
            {
                // A second firing inside the window would find fiveFrame already set and fail
                // here.
                Assert.Equal(-1, fiveFrame);
                fiveFrame = w.World.Clock.FrameCount;
                Assert.True(before < 0.5f + Eps && after >= 0.5f - Eps, $"fired between {before} and {after}");
            }
            else Assert.True(after < 0.5f + Eps || before >= 0.5f - Eps, $"missed the crossing between {before} and {after}");
        }
        Assert.NotEqual(-1, fiveFrame);
        // The 0.3 event lies before the start point: the first loop never reaches it.
        Assert.DoesNotContain(3, rec.Values);
    }

    /// <summary>
    /// The cases cover small steps, steps long enough to cross several events or whole loops, and
    /// starts that sit exactly on an event (0.3 and 0.5), where the event still has to fire.
    /// </summary>
    [Theory]
    [InlineData(true, 0.35f, 1f / 60f)]
    [InlineData(true, 0.35f, 1f / 30f)]
    [InlineData(true, 0.35f, 0.7f)]
    [InlineData(true, 0f, 0.1f)]
    [InlineData(true, 0.9f, 2.5f)]
    [InlineData(true, 0.3f, 1f / 60f)]
    [InlineData(false, 0.5f, 0.1f)]
    [InlineData(false, 0.35f, 1f / 60f)]
    [InlineData(false, 0f, 0.25f)]
    [InlineData(false, 0.4f, 3f)]
    public void Events_fire_once_per_crossing_and_again_each_loop(bool loop, float start, float dt)
    {
        var (_, a, rec) = w.Character(KickController(loop));
        a.Play("Kick", 0, start);
        // Time runs on past 1 for the non-looping clip as well, which is what lets both kinds
        // reach 3.6. The step limit only guards against an animator that has stopped.
        for (int i = 0; i < 10_000 && a.GetCurrentState().NormalizedTime < 3.6f; i++) w.World.Step(dt);
        float end = a.GetCurrentState().NormalizedTime;

        // Every event time, once per loop for looping clips, from the start point up to where playback got to.
        var expected = new List<(double at, int value)>();
        // Rebuilds the answer independently of the step size. For a looping run from 0.9 to 5.9, k
        // goes from 0 to 5: 0.3 and 0.5 lie before the start and drop out, then 1.3, 1.5 up to
        // 5.3, 5.5 remain, giving 3, 5 five times over. A non-looping clip has the single pass k =
        // 0.
        for (int k = 0; k <= (loop ? (int)end : 0); k++)
            foreach (var (t, v) in new[] { (0.3, 3), (0.5, 5) })
                if (k + t >= start - Eps && k + t <= end + Eps) expected.Add((k + t, v));
        Assert.Equal(expected.OrderBy(e => e.at).Select(e => e.value), rec.Values);
    }

    /// <summary>
    /// Guards re-entrancy: the event handler changes the state while the animator is still working
    /// through the events of the same step.
    /// </summary>
    [Fact]
    public void A_state_played_from_an_event_stops_the_rest_of_that_frame_s_events()
    {
        var json = """
            { "kind": "animator", "layers": [ { "name": "Base", "default": "Running", "states": [
                { "name": "Running", "clip": "run", "length": 1, "loop": true,
                  "events": [ { "time": 0.5, "method": "EndOfAnimCheck", "int": 49 }, { "time": 0.6, "method": "EndOfAnimCheck", "int": 50 } ] },
                { "name": "RunBlend", "clip": "blend", "length": 1, "loop": true } ] } ] }
            """;
        var (_, a, rec) = w.Character(json);
        rec.OnEvent = v => { if (v == 49) a.Play("RunBlend", 0); };
        a.Play("Running", 0, 0.35f);
        // The step runs from 0.35 to 0.65 and so crosses both 0.5 and 0.6. The handler switches
        // state on 49, so 50 must be dropped, and RunBlend must stand at exactly 0 without
        // inheriting the remaining 0.15 of the step.
        w.World.Step(0.3f);
        Assert.Equal(new[] { 49 }, rec.Values);
        var s = a.GetCurrentState();
        Assert.True(s.IsName("RunBlend"));
        Assert.Equal(0f, s.NormalizedTime);
    }

    [Fact]
    public void An_event_without_receiver_warns_once()
    {
        // Built by hand because the object must have no recorder, leaving the event method without
        // a receiver. Three seconds cross 0.3 and 0.5 in three loops, six events in all, yet a
        // single warning is allowed.
        var obj = new SceneObject("Mute");
        var a = obj.AddComponent<Animator>();
        a.Controller = AnimationWorld.Controller(KickController(loop: true));
        a.Play("Kick", 0, 0f);
        w.World.RunFor(3f);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("EndOfAnimCheck"));
    }

    /// <summary>
    /// Jump is entered from any state over a 0.1 s blend and left at once through land. Running has
    /// no transition that tests land, so that trigger can wait there unused.
    /// </summary>
    const string JumpController = """
        {
          "kind": "animator",
          "parameters": [ { "name": "jump", "type": "trigger" }, { "name": "land", "type": "trigger" } ],
          "layers": [ {
            "name": "Base", "default": "Running",
            "states": [
              { "name": "Running", "clip": "run", "length": 1, "loop": true },
              { "name": "Jump", "clip": "jump", "length": 1 }
            ],
            "transitions": [
              { "from": "Any", "to": "Jump", "duration": 0.1, "conditions": [ { "param": "jump", "mode": "trigger" } ] },
              { "from": "Jump", "to": "Running", "duration": 0, "conditions": [ { "param": "land", "mode": "trigger" } ] }
            ]
          } ]
        }
        """;

    [Fact]
    public void A_trigger_transition_blends_for_its_duration_then_the_target_is_current_and_the_trigger_is_spent()
    {
        var (_, a, _) = w.Character(JumpController);
        w.World.Step(AnimationWorld.Frame);
        a.SetTrigger("jump");
        Assert.True(a.IsTriggerSet("jump"));

        // The step that takes the transition only opens the blend: Running stays current and Jump
        // is reported as next. The trigger is spent here, at the start of the blend and not at its
        // end.
        w.World.Step(AnimationWorld.Frame);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentState().IsName("Running"));
        Assert.True(a.GetNextState().IsName("Jump"));
        Assert.False(a.IsTriggerSet("jump"));

        float faded = 0;
        // Counts the time after the step that opened the blend, so the total may be off by one
        // frame from 0.1 s, which the range below allows. The limit of 1 s keeps a blend that
        // never ends from hanging the test.
        while (a.IsInTransition(0) && faded < 1f) { w.World.Step(AnimationWorld.Frame); faded += AnimationWorld.Frame; }
        Assert.InRange(faded, 0.1f - AnimationWorld.Frame - Eps, 0.1f + AnimationWorld.Frame + Eps);
        var jump = a.GetCurrentState();
        Assert.True(jump.IsName("Jump"));
        Assert.False(a.GetNextState().IsValid);
        // The target state ran during the blend.
        Assert.InRange(jump.NormalizedTime, faded - Eps, faded + Eps);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_that_tests_it_is_taken()
    {
        var (_, a, _) = w.Character(JumpController);
        a.SetTrigger("land");
        // Five frames in Running evaluate no transition that needs land, so passing time alone
        // must not clear it.
        w.World.RunFrames(5);
        Assert.True(a.GetCurrentState().IsName("Running"));
        Assert.True(a.IsTriggerSet("land"));

        a.Play("Jump", 0);
        // With duration 0 the switch completes within this one step: Running is current again and
        // the trigger is used up together.
        w.World.Step(AnimationWorld.Frame);
        Assert.True(a.GetCurrentState().IsName("Running"));
        Assert.False(a.IsTriggerSet("land"));

        a.SetTrigger("land");
        a.ResetTrigger("land");
        Assert.False(a.IsTriggerSet("land"));
    }

    /// <summary>
    /// Leaves out the transition's duration, which acts as an immediate switch: one step is enough
    /// for Jump to be current. Jump has no way back, so the result of the condition stays visible.
    /// </summary>
    static string IntController(string mode, int value) => $$"""
        {
          "parameters": [ { "name": "AnimState", "type": "int", "default": 0 } ],
          "layers": [ { "name": "Base", "default": "Running",
            "states": [ { "name": "Running", "length": 1, "loop": true }, { "name": "Jump", "length": 1 } ],
            "transitions": [ { "from": "Running", "to": "Jump", "conditions": [ { "param": "AnimState", "mode": "{{mode}}", "value": {{value}} } ] } ] } ]
        }
        """;

    /// <summary>
    /// Each mode has a case that passes and one that fails. For greater and less the failing case
    /// uses equal numbers, 2 against 2, which fixes both comparisons as strict.
    /// </summary>
    [Theory]
    [InlineData("equals", 2, 2, true)]
    [InlineData("equals", 2, 3, false)]
    [InlineData("notEquals", 2, 3, true)]
    [InlineData("notEquals", 2, 2, false)]
    [InlineData("greater", 2, 3, true)]
    [InlineData("greater", 2, 2, false)]
    [InlineData("less", 2, 1, true)]
    [InlineData("less", 2, 2, false)]
    public void Int_conditions_decide_the_transition(string mode, int threshold, int value, bool taken)
    {
        var (_, a, _) = w.Character(IntController(mode, threshold));
        a.SetInteger("AnimState", value);
        Assert.Equal(value, a.GetInteger("AnimState"));
        w.World.Step(AnimationWorld.Frame);
        Assert.Equal(taken ? "Jump" : "Running", a.GetCurrentState().Name);
    }

    /// <summary>
    /// Unlike a trigger, an int is not used up, so the condition AnimState = 2 holds on every
    /// frame. Without the rule tested here, Jump would be entered again each frame and its time
    /// would never grow.
    /// </summary>
    [Fact]
    public void A_transition_from_any_state_does_not_restart_the_state_it_leads_to()
    {
        var json = """
            { "parameters": [ { "name": "AnimState", "type": "int" } ],
              "layers": [ { "name": "Base", "default": "Idle",
                "states": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Jump", "length": 1 }, { "name": "Sliding", "length": 1 } ],
                "transitions": [
                  { "from": "Any", "to": "Jump", "conditions": [ { "param": "AnimState", "mode": "equals", "value": 2 } ] },
                  { "from": "Any", "to": "Sliding", "conditions": [ { "param": "AnimState", "mode": "equals", "value": 3 } ] } ] } ] }
            """;
        var (_, a, _) = w.Character(json);
        a.SetInteger("AnimState", 2);
        w.World.RunFrames(30);
        var s = a.GetCurrentState();
        Assert.True(s.IsName("Jump"));
        // The first of the 30 steps takes the transition and leaves Jump at 0; the other 29
        // advance it to 29/60, about 0.483. A restart would show up as a much smaller time.
        Assert.InRange(s.NormalizedTime, 29 * AnimationWorld.Frame - Eps, 29 * AnimationWorld.Frame + Eps);

        // The rule blocks only the way back into the same state: another transition from Any must
        // still be able to leave Jump.
        a.SetInteger("AnimState", 3);
        w.World.Step(AnimationWorld.Frame);
        Assert.True(a.GetCurrentState().IsName("Sliding"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_normalized_time()
    {
        var json = """
            { "layers": [ { "name": "Base", "default": "Jump",
                "states": [ { "name": "Jump", "length": 1 }, { "name": "Running", "length": 1, "loop": true } ],
                "transitions": [ { "from": "Jump", "to": "Running", "exitTime": 0.8 } ] } ] }
            """;
        var (_, a, _) = w.Character(json);
        float last = 0;
        for (int i = 0; i < 600 && a.GetCurrentState().IsName("Jump"); i++)
        {
            // Read before the step, so after the loop it holds the last time seen inside Jump. It
            // has to lie within one frame below 0.8, about 0.783 to 0.8.
            last = a.GetCurrentState().NormalizedTime;
            Assert.True(last < 0.8f + Eps, "stayed in the jump past its exit time");
            w.World.Step(AnimationWorld.Frame);
        }
        Assert.True(a.GetCurrentState().IsName("Running"), "never left the jump");
        Assert.True(last >= 0.8f - AnimationWorld.Frame - Eps, $"left the jump early, at {last}");
    }

    [Fact]
    public void A_looping_state_takes_an_exit_time_transition_at_the_next_loop_once_its_condition_holds()
    {
        var json = """
            { "parameters": [ { "name": "stop", "type": "bool" } ],
              "layers": [ { "name": "Base", "default": "Running",
                "states": [ { "name": "Running", "length": 1, "loop": true }, { "name": "Idle", "length": 1, "loop": true } ],
                "transitions": [ { "from": "Running", "to": "Idle", "exitTime": 0.5, "conditions": [ { "param": "stop", "mode": "true" } ] } ] } ] }
            """;
        var (_, a, _) = w.Character(json);
        // Runs past 0.5 before the condition becomes true, so the exit point of the first loop has
        // gone by. Having passed it must not count as permission to leave at once.
        for (int i = 0; i < 600 && a.GetCurrentState().NormalizedTime < 0.7f; i++) w.World.Step(AnimationWorld.Frame);
        a.SetBool("stop", true);
        float last = 0;
        for (int i = 0; i < 600 && a.GetCurrentState().IsName("Running"); i++)
        {
            last = a.GetCurrentState().NormalizedTime;
            w.World.Step(AnimationWorld.Frame);
        }
        Assert.True(a.GetCurrentState().IsName("Idle"), "never left the run");
        // The next exit point is 0.5 in the second loop, so the last time seen in Running lies
        // between about 1.483 and 1.5. Leaving as soon as the bool was set would give about 0.7.
        Assert.InRange(last, 1.5f - AnimationWorld.Frame - Eps, 1.5f + Eps);
    }

    /// <summary>
    /// Curve paths are relative to the animator's object. The children are attached after the
    /// character is created, so the targets have to be found later than that.
    /// </summary>
    [Fact]
    public void Curves_move_a_child_over_a_jump_and_missing_children_warn_once()
    {
        var json = """
            { "layers": [ { "name": "Base", "default": "Running", "states": [
                { "name": "Running", "length": 1, "loop": true },
                { "name": "Jump", "clip": "jump", "length": 1, "curves": [
                  { "path": "Body/hip", "property": "position.y", "keys": [[0, 1.0], [0.5, 1.6], [1, 1.0]] },
                  { "path": "Body/tail", "property": "scale.x", "keys": [[0, 1], [1, 2]] } ] } ] } ] }
            """;
        var (hero, a, _) = w.Character(json);
        var body = new SceneObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        var hip = new SceneObject("hip");
        hip.Transform.SetParent(body.Transform, false);
        // Only position.y has a curve. The x and z given here must come through each step
        // unchanged, which the exact comparisons in the loop verify.
        hip.Transform.LocalPosition = new Vector3(0.2f, 1f, -0.1f);

        a.Play("Jump", 0, 0f);
        var seen = new List<(float t, float y)>();
        // 75 frames are 1.25 s, a quarter past the end of the clip, so the samples also cover what
        // happens after the last key.
        for (int i = 0; i < 75; i++)
        {
            w.World.Step(AnimationWorld.Frame);
            seen.Add((a.GetCurrentState().NormalizedTime, hip.Transform.LocalPosition.Y));
            Assert.Equal(0.2f, hip.Transform.LocalPosition.X);
            Assert.Equal(-0.1f, hip.Transform.LocalPosition.Z);
        }
        foreach (var (t, y) in seen)
        {
            // Past the end the last key is held, hence the cap at 1. In between the keys are
            // joined by straight lines: c = 0.25 gives 1 + 0.6 * 0.5 = 1.3, and c = 0.75 gives 1.6
            // - 0.6 * 0.5 = 1.3 on the way down.
            float c = Math.Min(t, 1f);
            float want = c <= 0.5f ? 1f + 0.6f * (c / 0.5f) : 1.6f - 0.6f * ((c - 0.5f) / 0.5f);
            Assert.Equal(want, y, 3);
        }
        // Proves that the peak was really sampled: a height above 1.59 needs a sample within about
        // 0.008 of the key at 0.5.
        Assert.Contains(seen, s => s.y > 1.59f);
        Assert.Equal(1f, hip.Transform.LocalPosition.Y, 4);
        // Body/tail does not exist while its curve runs for all 75 frames, so the warning must be
        // given once per missing path and not once per frame.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Body/tail"));
    }

    /// <summary>
    /// Past 90 degrees about x, the same rotation can be read back as a different set of Euler
    /// angles. An animator that took its angles from the transform each frame could then flip; the
    /// result has to follow the curve values themselves.
    /// </summary>
    [Fact]
    public void Rotation_curves_keep_their_angles_past_ninety_degrees()
    {
        var json = """
            { "layers": [ { "name": "Base", "states": [
                { "name": "Flip", "length": 1, "curves": [
                  { "path": "Body", "property": "rotation.x", "keys": [[0, 0], [1, 180]] },
                  { "path": "Body", "property": "rotation.y", "keys": [[0, 30], [1, 30]] } ] } ] } ] }
            """;
        var (hero, a, _) = w.Character(json);
        var body = new SceneObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        // 48 frames reach 0.8, which is 144 degrees, well beyond the critical 90.
        for (int i = 0; i < 48; i++)
        {
            w.World.Step(AnimationWorld.Frame);
            float t = a.GetCurrentState().NormalizedTime;
            var want = MathX.Euler(180f * t, 30f, 0f);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped. The limit 0.9999 allows a difference of roughly 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(want, body.Transform.LocalRotation)) > 0.9999f, $"at {t}: {body.Transform.LocalEulerAngles}");
        }
    }

    /// <summary>
    /// Both states hold a constant height through a single key, 1 and 3, so the height depends on
    /// nothing but the blend. The empty path addresses the animator's own object.
    /// </summary>
    [Fact]
    public void A_cross_fade_blends_the_curves_of_both_states()
    {
        var json = """
            { "layers": [ { "name": "Base", "default": "Low", "states": [
                { "name": "Low", "length": 1, "loop": true, "curves": [ { "path": "", "property": "position.y", "keys": [[0, 1]] } ] },
                { "name": "High", "length": 1, "loop": true, "curves": [ { "path": "", "property": "position.y", "keys": [[0, 3]] } ] } ] } ] }
            """;
        var (hero, a, _) = w.Character(json);
        w.World.Step(AnimationWorld.Frame);
        Assert.Equal(1f, hero.Transform.LocalPosition.Y, 4);
        a.CrossFade("High", 0.5f, 0);
        // 15 frames are 0.25 s of the 0.5 s fade, so progress is near 0.5 and the height near 1 +
        // 2 * 0.5 = 2. The exact check uses the reported progress, so it does not depend on which
        // frame the fade began to count.
        w.World.RunFrames(15);
        Assert.True(a.IsInTransition(0));
        float f = a.GetTransitionProgress(0);
        Assert.InRange(f, 0.45f, 0.55f);
        Assert.Equal(1f + 2f * f, hero.Transform.LocalPosition.Y, 3);
        // 31 frames since the call are about 0.517 s, one frame more than the fade needs.
        w.World.RunFrames(16);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentState().IsName("High"));
        Assert.Equal(3f, hero.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_layer_covers_the_layers_below_by_its_weight()
    {
        var json = """
            { "layers": [
                { "name": "Base", "states": [ { "name": "Stand", "length": 1, "loop": true, "curves": [ { "path": "", "property": "scale.y", "keys": [[0, 1]] } ] } ] },
                { "name": "Upper", "weight": 0.5, "states": [ { "name": "Stretch", "length": 1, "loop": true, "curves": [ { "path": "", "property": "scale.y", "keys": [[0, 3]] } ] } ] } ] }
            """;
        var (hero, a, _) = w.Character(json);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal(-1, a.GetLayerIndex("Lower"));
        Assert.True(a.HasState(1, "Stretch"));
        Assert.False(a.HasState(0, "Stretch"));

        // Scale is written during the step, so each weight is followed by one before it is
        // checked. At weight 0.5 the result is 1 * 0.5 + 3 * 0.5 = 2; at 0 only the lower layer
        // shows, and at 1 the upper one replaces it.
        w.World.Step(AnimationWorld.Frame);
        Assert.Equal(2f, hero.Transform.LocalScale.Y, 4);
        a.SetLayerWeight(1, 0f);
        w.World.Step(AnimationWorld.Frame);
        Assert.Equal(1f, hero.Transform.LocalScale.Y, 4);
        a.SetLayerWeight(1, 1f);
        w.World.Step(AnimationWorld.Frame);
        Assert.Equal(3f, hero.Transform.LocalScale.Y, 4);
        // Play with layer -1 finds the layer that has the state.
        a.Play("Stretch", -1, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentState(1).NormalizedTime, 5);
        // IsName also accepts the state name with its layer name in front. Playing on the upper
        // layer must leave the base layer where it was.
        Assert.True(a.GetCurrentState(0).IsName("Base.Stand"));
    }

    /// <summary>
    /// The two ways to freeze: through one animator, or through the animation system as a whole. It
    /// is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Hold { Playback, SystemFrozen }

    [Theory]
    [InlineData(Hold.Playback)]
    [InlineData(Hold.SystemFrozen)]
    public void A_frozen_animator_holds_its_time_and_fires_nothing_then_goes_on_where_it_stopped(Hold hold)
    {
        var (_, a, rec) = w.Character(KickController(loop: true));
        a.Play("Kick", 0, 0.4f);
        w.World.Step(AnimationWorld.Frame);
        float held = a.GetCurrentState().NormalizedTime;
        if (hold == Hold.Playback) a.StartPlayback(); else w.World.Animation.Frozen = true;
        // Freezing the system must not show up as playback mode on the animator itself.
        Assert.Equal(hold == Hold.Playback, a.IsInPlayback);
        w.World.RunFor(2f);
        Assert.Equal(held, a.GetCurrentState().NormalizedTime);
        Assert.Empty(rec.Calls);

        if (hold == Hold.Playback) a.StopPlayback(); else w.World.Animation.Frozen = false;
        Assert.False(a.IsInPlayback);
        w.World.RunFrames(10);
        // Frozen time is not made up for. From 0.4 plus one frame, about 0.417, ten more frames
        // lead to about 0.583, which crosses 0.5 once, so exactly one 5 is recorded despite the
        // two seconds spent waiting.
        Assert.Equal(held + 10 * AnimationWorld.Frame, a.GetCurrentState().NormalizedTime, 4);
        Assert.Equal(new[] { 5 }, rec.Values);
    }

    /// <summary>
    /// One factor is varied at a time, including zero for the animator speed and for the parameter,
    /// and the last case combines all three: 0.5 s * 1.1 * 2 * 0.5 / 0.8 = 0.6875.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1.1f, 2f, 0.5f)]
    public void Normalized_time_grows_by_animator_speed_times_state_speed_over_length(float animatorSpeed, float stateSpeed, float multiplier)
    {
        // The invariant culture writes 0.5 with a point; a culture with a decimal comma would
        // produce broken JSON.
        var json = $$"""
            { "parameters": [ { "name": "runSpeed", "type": "float", "default": 1 } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Running", "length": 0.8, "loop": true, "speed": {{stateSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "speedParameter": "runSpeed" } ] } ] }
            """;
        var (_, a, _) = w.Character(json);
        a.Speed = animatorSpeed;
        a.SetFloat("runSpeed", multiplier);
        w.World.RunFrames(30);
        var s = a.GetCurrentState();
        Assert.Equal(30 * AnimationWorld.Frame * animatorSpeed * stateSpeed * multiplier / 0.8f, s.NormalizedTime, 4);
        // The speed reported by the state includes its parameter but not the animator's own speed:
        // in the last case it is 2 * 0.5 = 1, without the 1.1.
        Assert.Equal(stateSpeed * multiplier, s.Speed, 5);
        Assert.Equal(0.8f, s.Length, 5);
        Assert.True(s.Loop);
    }

    [Fact]
    public void Animators_run_on_scaled_game_time()
    {
        var (_, a, _) = w.Character(KickController(loop: true));
        w.World.Clock.TimeScale = 0.5f;
        w.World.RunFrames(60);
        // The default state Idle is 2 s long. 60 frames are one real second and half a second of
        // game time, so 0.5 / 2 = 0.25. With a time scale of 0 another 60 frames must add nothing.
        Assert.Equal(0.5f / 2f, a.GetCurrentState().NormalizedTime, 4);
        w.World.Clock.TimeScale = 0f;
        w.World.RunFrames(60);
        Assert.Equal(0.5f / 2f, a.GetCurrentState().NormalizedTime, 4);
    }

    /// <summary>
    /// Press and Again use the same clip name, which serves as the slot for overrides, while Idle
    /// uses another. Spin belongs to no state; it is defined under clips with its own length, loop
    /// flag and event, so an override can bring those along.
    /// </summary>
    const string ButtonController = """
        { "parameters": [ { "name": "ANIM_STATE", "type": "int" } ],
          "clips": [ { "name": "Spin", "length": 0.4, "loop": true, "events": [ { "time": 0.2, "method": "EndOfAnimCheck", "int": 8 } ] } ],
          "layers": [ { "name": "Base", "default": "Press", "states": [
            { "name": "Press", "clip": "ButtonOnPressAnim", "length": 0.5, "events": [ { "time": 0.25, "method": "EndOfAnimCheck", "int": 7 } ] },
            { "name": "Again", "clip": "ButtonOnPressAnim" },
            { "name": "Idle", "clip": "ButtonNoneAnimation", "length": 1, "loop": true } ] } ] }
        """;

    [Fact]
    public void A_clip_override_replaces_the_clip_and_length_of_every_state_on_that_slot()
    {
        var (_, a, rec) = w.Character(ButtonController);
        // Press is already the current state, and the new clip and length show on it at once,
        // without a step or a new Play. The name Btn_Play_Press is not among the controller's
        // clips, so the length has to come from the argument.
        a.OverrideClip("ButtonOnPressAnim", "Btn_Play_Press", 2f);
        var s = a.GetCurrentState();
        Assert.Equal("Btn_Play_Press", s.Clip);
        Assert.Equal(2f, s.Length);
        a.Play("Again", 0);
        Assert.Equal("Btn_Play_Press", a.GetCurrentState().Clip);
        a.Play("Idle", 0);
        Assert.Equal("ButtonNoneAnimation", a.GetCurrentState().Clip);

        a.Play("Press", 0, 0f);
        // 60 frames are 1 s, half of the overriding length of 2. With the slot's own length of 0.5
        // the time would be 2 instead.
        w.World.RunFrames(60);
        Assert.Equal(0.5f, a.GetCurrentState().NormalizedTime, 3);
        // The slot clip's event went with the slot clip.
        Assert.Empty(rec.Calls);

        a.ClearOverrides();
        s = a.GetCurrentState();
        Assert.Equal("ButtonOnPressAnim", s.Clip);
        Assert.Equal(0.5f, s.Length);
    }

    [Fact]
    public void An_override_by_a_clip_of_the_controller_brings_its_length_loop_and_events()
    {
        var (_, a, rec) = w.Character(ButtonController);
        // The length passed is 0, yet the state reports 0.4: for a clip the controller defines,
        // its own length applies.
        a.OverrideClip("ButtonOnPressAnim", "Spin", 0f);
        a.Play("Press", 0, 0f);
        var s = a.GetCurrentState();
        Assert.Equal(0.4f, s.Length, 5);
        Assert.True(s.Loop);
        w.World.RunFor(1f);
        // One second over a length of 0.4 is 2.5 loops, and the event is reached in each of the
        // three loops begun. No 7 may appear, because Press's own event is replaced together with
        // its clip.
        Assert.Equal(new[] { 8, 8, 8 }, rec.Values);
    }

    /// <summary>
    /// The calls are made two frames into the 0.1 s blend, so a rejected call could do damage in
    /// several places: the current state, its time, the next state or the running transition.
    /// </summary>
    [Fact]
    public void Playing_an_unknown_state_warns_and_changes_nothing()
    {
        var (_, a, _) = w.Character(JumpController);
        a.SetTrigger("jump");
        w.World.RunFrames(2);
        var before = a.GetCurrentState();
        var next = a.GetNextState();
        Assert.True(a.IsInTransition(0));

        a.Play("Flying", 0, 0.5f);
        a.Play("Flying");
        a.CrossFade("Flying", 0.2f);
        // Jump exists, but there is no layer 3. That counts as an unknown state too and makes the
        // fourth warning.
        a.Play("Jump", 3);

        Assert.Equal(4, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("no state")));
        Assert.Equal(before.Name, a.GetCurrentState().Name);
        Assert.Equal(before.NormalizedTime, a.GetCurrentState().NormalizedTime);
        Assert.Equal(next.Name, a.GetNextState().Name);
        Assert.True(a.IsInTransition(0));
    }

    [Fact]
    public void Play_keeps_the_time_of_the_current_state_unless_given_one_and_starts_others_at_zero()
    {
        var (_, a, _) = w.Character(JumpController);
        w.World.RunFrames(30);
        float t = a.GetCurrentState().NormalizedTime;
        Assert.True(t > 0.4f);
        a.Play("Running");
        // Without a time, playing the state that is already current leaves it running undisturbed,
        // about 0.5 after 30 frames. To restart it, a caller has to pass a time.
        Assert.Equal(t, a.GetCurrentState().NormalizedTime);
        a.Play("Running", 0, 0.1f);
        Assert.Equal(0.1f, a.GetCurrentState().NormalizedTime, 5);
        a.Play("Jump", 0);
        Assert.Equal(0f, a.GetCurrentState().NormalizedTime);
        Assert.True(a.GetCurrentState().IsName("Base.Jump"));
        // A layer name in front is really compared, so the right state under a wrong layer does
        // not match.
        Assert.False(a.GetCurrentState().IsName("Other.Jump"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_animator_that_is_switched_off_does_not_advance_and_restarts_at_its_default_unless_kept(bool keep, bool byComponent)
    {
        // The threshold 9 is met neither by the 4 set here nor by the default 0, so no transition
        // can disturb the result.
        var (hero, a, _) = w.Character(IntController("equals", 9));
        a.KeepStateOnDisable = keep;
        a.SetInteger("AnimState", 4);
        a.Play("Jump", 0, 0.4f);
        if (byComponent) a.Enabled = false; else hero.SetActive(false);
        // 20 frames are a third of a second. An animator that kept running while off would move
        // Jump from 0.4 to about 0.73, which the kept cases would reveal.
        w.World.RunFrames(20);
        if (byComponent) a.Enabled = true; else hero.SetActive(true);

        var s = a.GetCurrentState();
        Assert.Equal(keep ? "Jump" : "Running", s.Name);
        Assert.Equal(keep ? 0.4f : 0f, s.NormalizedTime, 5);
        // Without KeepStateOnDisable the restart covers the parameters as well as the state and
        // its time, so game code has to set them again after switching on.
        Assert.Equal(keep ? 4 : 0, a.GetInteger("AnimState"));
    }

    /// <summary>
    /// The return to the default state that comes with switching off and on must not overwrite a
    /// Play made in between.
    /// </summary>
    [Fact]
    public void What_is_set_while_switched_off_survives_the_switch_on()
    {
        var (hero, a, _) = w.Character(JumpController);
        hero.SetActive(false);
        a.Play("Jump", 0, 0.3f);
        hero.SetActive(true);
        Assert.True(a.GetCurrentState().IsName("Jump"));
        Assert.Equal(0.3f, a.GetCurrentState().NormalizedTime, 5);
    }

    /// <summary>
    /// The controller is shared by reference, while state, time and overrides belong to each
    /// animator. The copy starts with the override already applied, then both sides diverge.
    /// </summary>
    [Fact]
    public void A_copy_plays_on_its_own()
    {
        var (hero, a, _) = w.Character(ButtonController);
        a.OverrideClip("ButtonOnPressAnim", "Btn_Exit_Press", 1.5f);
        var copy = w.World.Instantiate(hero, null);
        var b = copy.GetComponent<Animator>()!;
        Assert.Same(a.Controller, b.Controller);
        Assert.Equal(1.5f, b.GetCurrentState().Length);

        b.Play("Idle", 0, 0.5f);
        // Clearing the copy's overrides must not reach the first animator: a stays at length 1.5
        // and gets to 0.1 / 1.5, about 0.067, in six frames, while the copy's Idle goes from 0.5
        // to 0.6.
        b.ClearOverrides();
        Assert.True(a.GetCurrentState().IsName("Press"));
        Assert.Equal(1.5f, a.GetCurrentState().Length);
        w.World.RunFrames(6);
        Assert.Equal(6 * AnimationWorld.Frame / 1.5f, a.GetCurrentState().NormalizedTime, 4);
        Assert.Equal(0.5f + 6 * AnimationWorld.Frame, b.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void Parameters_of_the_wrong_kind_or_unknown_warn_and_read_as_defaults()
    {
        var (_, a, _) = w.Character(IntController("equals", 2));
        // A float is not converted for an int parameter. If it were, AnimState would be 2, the
        // condition would hold, and the step at the end would lead to Jump instead of staying in
        // Running.
        a.SetFloat("AnimState", 2f);
        a.SetBool("Missing", true);
        // Repeated on purpose: the same complaint may appear in the log only once.
        a.SetBool("Missing", true);
        Assert.Equal(0, a.GetInteger("AnimState"));
        Assert.False(a.GetBool("Missing"));
        Assert.True(a.HasParameter("AnimState"));
        Assert.False(a.HasParameter("Missing"));
        Assert.Single(Log.Entries, e => e.Message.Contains("'AnimState' is int, not float"));
        Assert.Single(Log.Entries, e => e.Message.Contains("no parameter 'Missing'"));
        w.World.Step(AnimationWorld.Frame);
        Assert.True(a.GetCurrentState().IsName("Running"));
    }

    /// <summary>
    /// An animator with no controller stays usable: queries answer with an invalid state and zero
    /// layers, and Play logs a warning instead of throwing.
    /// </summary>
    [Fact]
    public void An_animator_without_controller_reports_no_state()
    {
        var a = new SceneObject("Empty").AddComponent<Animator>();
        w.World.Step(AnimationWorld.Frame);
        Assert.False(a.GetCurrentState().IsValid);
        Assert.Equal(0, a.LayerCount);
        a.Play("Idle");
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no controller"));
    }

    [Fact]
    public void Destroyed_animators_leave_the_system()
    {
        var (hero, a, _) = w.Character(JumpController);
        Assert.Contains(a, w.World.Animation.Animators);
        hero.Destroy();
        // The check follows one step after Destroy, so it asks that the animator has left the list
        // by then, not at the moment of the call.
        w.World.Step(AnimationWorld.Frame);
        Assert.DoesNotContain(a, w.World.Animation.Animators);
    }
}

/// <summary>
/// Covers the path from stored JSON to a running object: the template names its controller by
/// resource path, and the component settings arrive from data instead of from test code.
/// </summary>
[Collection("Engine")]
public sealed class AnimationResourceTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_template_sets_up_an_animator_and_a_clip_player_from_resources()
    {
        w.WriteResource("Controller/Hero.json", """
            { "kind": "animator",
              "parameters": [ { "name": "AnimState", "type": "int" } ],
              "layers": [ { "name": "Base", "default": "Idle", "states": [
                { "name": "Idle", "length": 1, "loop": true },
                { "name": "Jump", "length": 1, "events": [ { "time": 0.5, "method": "EndOfAnimCheck", "int": 2 } ],
                  "curves": [ { "path": "Body", "property": "position.y", "keys": [[0, 0], [0.5, 0.4], [1, 0]] } ] } ],
                "transitions": [ { "from": "Any", "to": "Jump", "conditions": [ { "param": "AnimState", "mode": "equals", "value": 2 } ] } ] } ] }
            """);
        // The controller is named by the path of the resource written above, without its
        // extension; the Load calls below use the same form.
        w.WriteResource("Objects/Hero.json", """
            { "name": "Hero_1",
              "components": [
                { "type": "EventRecorder" },
                { "type": "Animator", "controller": "Controller/Hero", "speed": 1.1, "keepStateOnDisable": true },
                { "type": "ClipPlayer", "defaultClip": "Bobble", "clips": [ { "name": "Bobble", "length": 0.25 }, { "name": "Spin", "length": 1, "loop": true } ] } ],
              "children": [ { "name": "Body" } ] }
            """);
        var hero = w.World.Resources.Load<ObjectTemplate>("Objects/Hero")!.Instantiate(w.World);
        var a = hero.GetComponent<Animator>()!;
        var clips = hero.GetComponent<ClipPlayer>()!;
        // Loading the path again has to give the very object the template's animator holds, so a
        // controller is shared and not parsed anew for each user.
        Assert.Same(w.World.Resources.Load<AnimatorController>("Controller/Hero"), a.Controller);
        Assert.Equal(1.1f, a.Speed);
        Assert.True(a.KeepStateOnDisable);
        // The default clip is already playing after Instantiate, before any step has run.
        Assert.True(clips.IsPlaying("Bobble"));

        a.SetInteger("AnimState", 2);
        // At speed 1.1 half a second brings Jump to at most 0.55, just past its event and the peak
        // of its curve. At 0.55 the height would be 0.4 - 0.4 * 0.05 / 0.5 = 0.36, inside the
        // range tested below.
        w.World.RunFor(0.5f);
        Assert.True(a.GetCurrentState().IsName("Jump"));
        Assert.Equal(new[] { 2 }, hero.GetComponent<EventRecorder>()!.Values);
        Assert.InRange(hero.Transform.Find("Body")!.LocalPosition.Y, 0.3f, 0.4f);
        // Bobble lasts 0.25 s and does not loop, so it is over by now, and the player must not go
        // on to Spin by itself.
        Assert.False(clips.IsPlaying());
    }
}
