/*
 * Compares the animation system's live lists with its registered lists filtered by
 * IsActiveAndEnabled, order included. One test makes seeded random changes to a scene and compares
 * after each of them. The other scripts a scene where a clip event switches objects on and off in
 * the middle of a walk, then reads how far each animator and clip player has moved.
 */
namespace StreetChase.Engine.Tests;

/// <summary>
/// The frame walks only the animators and clip players that are live (switched on, object active):
/// it must advance exactly those a walk over every registered one would, in the same order.
/// </summary>
[Collection("Engine")]
public sealed class AnimationLiveWalkTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The clip lasts 1 s, so normalized time equals seconds played, and the event fires once
    /// playback passes 0.1.
    /// </summary>
    const string Looping = """
        { "kind": "animator", "layers": [ { "name": "Base", "default": "Run", "states": [
            { "name": "Run", "clip": "run", "length": 1, "loop": true,
              "events": [ { "time": 0.1, "method": "EndOfAnimCheck", "int": 1 } ] } ] } ] }
        """;

    void AssertLiveAsRegistered()
    {
        var anim = w.World.Animation;
        Assert.Equal(anim.Animators.Where(a => a.IsActiveAndEnabled).ToList(), anim.LiveAnimators.ToList());
        Assert.Equal(anim.ClipPlayers.Where(p => p.IsActiveAndEnabled).ToList(), anim.LiveClipPlayers.ToList());
    }

    [Fact]
    public void The_live_lists_follow_every_change_of_a_random_scene_in_registration_order()
    {
        // The fixed seed repeats the same changes on each run, so a failing step can be
        // reproduced.
        var rng = new SeededRandom(4711);
        // Gives 0 to n - 1. n must not be 0, which is why the lists drawn from are kept filled.
        int Pick(int n) => (int)(rng.NextUInt() % (uint)n);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("O" + i);
            if (i > 0 && Pick(2) == 0) o.Transform.SetParent(objects[Pick(objects.Count)].Transform);
            objects.Add(o);
        }
        var controller = AnimationWorld.Controller(Looping);
        int changes = 0;
        for (int step = 0; step < 1500; step++)
        {
            // Objects destroyed by an earlier step are dropped before the pick, so no change is
            // tried on them.
            objects.RemoveAll(o => o.IsDestroyed);
            if (objects.Count < 4) objects.Add(new SceneObject("Fresh" + step));
            var o = objects[Pick(objects.Count)];
            switch (Pick(11))
            {
                case 0: o.SetActive(!o.ActiveSelf); break;
                case 1: o.AddComponent<Animator>().Controller = controller; break;
                case 2: o.AddComponent<ClipPlayer>().AddClip("Spin", 0.5f, loop: Pick(2) == 0); break;
                // The inner break stops after the first animator or clip player, so one component
                // is toggled per step.
                case 3: foreach (var c in o.Components) if (c is Animator or ClipPlayer) { c.Enabled = !c.Enabled; break; } break;
                case 4:
                {
                    var to = objects[Pick(objects.Count)];
                    bool cycle = false;
                    // Climbs from the new parent to its root. Meeting o, which includes picking o
                    // itself, means the move would close a loop, so it is skipped.
                    for (var t = to.Transform; t != null; t = t.Parent) cycle |= t == o.Transform;
                    if (!cycle) o.Transform.SetParent(Pick(3) == 0 ? null : to.Transform);
                    break;
                }
                case 5: if (Pick(4) == 0) o.DestroyImmediate(); break;
                case 6: if (Pick(4) == 0) o.Destroy(); break;
                case 7: objects.Add(w.World.Instantiate(o, Pick(2) == 0 ? null : objects[Pick(objects.Count)].Transform)); break;
                case 8:
                {
                    // The component is found first and removed afterwards, so the list is not
                    // changed while being walked.
                    var c = o.Components.FirstOrDefault(c => c is Animator or ClipPlayer);
                    if (c != null && Pick(3) == 0) o.RemoveComponent(c);
                    break;
                }
                case 9: foreach (var c in o.Components) if (c is ClipPlayer p) p.Play("Spin"); break;
                // Only this case runs a frame, so the lists must mostly be right straight after a
                // change, without a step to settle them.
                default: w.World.Step(AnimationWorld.Frame); break;
            }
            changes++;
            AssertLiveAsRegistered();
        }
        Assert.Equal(1500, changes);
        // The scene ends with a fair number of both kinds, live and not.
        Assert.True(w.World.Animation.Animators.Count > 10, $"{w.World.Animation.Animators.Count} animators");
        Assert.True(w.World.Animation.ClipPlayers.Count > 10, $"{w.World.Animation.ClipPlayers.Count} players");
        // Some live and some not: with all or none live, the comparison would prove little.
        Assert.NotEmpty(w.World.Animation.LiveAnimators);
        Assert.True(w.World.Animation.LiveAnimators.Count < w.World.Animation.Animators.Count);
    }

    [Fact]
    public void One_switched_on_by_a_clip_event_moves_this_frame_only_when_it_comes_later_in_the_walk()
    {
        // Added first and third, both off; the second's event switches them on.
        var early = new SceneObject("Early");
        var earlyAnimator = early.AddComponent<Animator>();
        earlyAnimator.Controller = AnimationWorld.Controller(Looping);
        early.SetActive(false);
        var (_, trigger, rec) = w.Character(Looping, "Trigger");
        var late = new SceneObject("Late");
        var lateAnimator = late.AddComponent<Animator>();
        lateAnimator.Controller = AnimationWorld.Controller(Looping);
        var player = late.AddComponent<ClipPlayer>();
        player.AddClip("Spin", 10f);
        late.SetActive(false);
        // And one the event switches off, added after the trigger: it does not move that frame.
        var off = new SceneObject("Off");
        var offPlayer = off.AddComponent<ClipPlayer>();
        offPlayer.AddClip("Spin", 10f);
        Animator? added = null;
        rec.OnEvent = _ =>
        {
            // The added animator plays the same clip on this object, so its event can reach this
            // recorder too. The guard keeps that from adding yet another.
            if (added != null) return;
            early.SetActive(true);
            late.SetActive(true);
            off.SetActive(false);
            // One added by the event starts next frame.
            added = trigger.Object.AddComponent<Animator>();
            added.Controller = AnimationWorld.Controller(Looping);
        };
        // Stops at 0.05, short of the event at 0.1, so nothing is switched yet.
        w.World.Step(0.05f);
        Assert.Empty(rec.Calls);
        Assert.Equal(0.05f, offPlayer.Time, 5);
        // The trigger goes from 0.05 to 0.15 and fires on the way. The walk is already past early,
        // which stays at 0, while late is still ahead and gets the full 0.1.
        w.World.Step(0.1f);
        Assert.Single(rec.Calls);
        Assert.Equal(0f, earlyAnimator.GetCurrentState().NormalizedTime);
        Assert.Equal(0.1f, lateAnimator.GetCurrentState().NormalizedTime, 5);
        Assert.True(player.IsPlaying("Spin"));
        Assert.Equal(0.1f, player.Time, 5);
        Assert.False(offPlayer.IsPlaying());
        Assert.Equal(0f, added!.GetCurrentState().NormalizedTime);
        // Early and the added animator now take their first 0.1, one frame behind late, which
        // reaches 0.2.
        w.World.Step(0.1f);
        Assert.Equal(0.1f, earlyAnimator.GetCurrentState().NormalizedTime, 5);
        Assert.Equal(0.2f, lateAnimator.GetCurrentState().NormalizedTime, 5);
        Assert.Equal(0.1f, added.GetCurrentState().NormalizedTime, 5);
        // Early was switched on during a walk, yet must stand in its registration place, ahead of
        // the trigger.
        AssertLiveAsRegistered();
    }
}
