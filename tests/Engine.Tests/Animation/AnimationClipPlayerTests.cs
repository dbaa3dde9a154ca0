/*
 * Checks how a ClipPlayer starts, advances, loops, stops and gets copied, by stepping a simulated
 * world frame by frame and reading the player back. A test makes a scene object, attaches a
 * player, mostly through the shared helper, then runs the world and compares IsPlaying, Time and
 * CurrentClip. Scene objects are built without being handed the world, yet stepping it moves their
 * players.
 */
namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class AnimationClipPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own world and Dispose
    /// ends it before the next.
    /// </summary>
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// AddComponent runs before PlayOnEnable and the clips are set, so a test of enabling must
    /// switch the object off and on again afterwards.
    /// </summary>
    static ClipPlayer Player(SceneObject obj, bool playOnEnable)
    {
        var p = obj.AddComponent<ClipPlayer>();
        p.PlayOnEnable = playOnEnable;
        p.Clips.Add(new ClipRecord("AlertOpen", 0.5f));
        p.Clips.Add(new ClipRecord("Spin", 1f, loop: true));
        p.DefaultClip = "AlertOpen";
        return p;
    }

    [Fact]
    public void A_clip_plays_until_its_end_and_then_stops()
    {
        var p = Player(new SceneObject("Alert"), playOnEnable: false);
        Assert.False(p.IsPlaying());
        Assert.True(p.Play("AlertOpen"));
        Assert.True(p.IsPlaying());
        Assert.True(p.IsPlaying("AlertOpen"));
        Assert.False(p.IsPlaying("Spin"));
        Assert.Equal("AlertOpen", p.CurrentClip);

        // The 0.5 s clip must still run after 29 frames and be over after 31, which leaves the
        // exact end free to fall on either of the last two.
        w.World.RunFrames(29);
        Assert.True(p.IsPlaying("AlertOpen"));
        Assert.Equal(29 * AnimationWorld.Frame, p.Time, 4);
        w.World.RunFrames(2);
        Assert.False(p.IsPlaying());
        Assert.False(p.IsPlaying("AlertOpen"));
        Assert.Equal("", p.CurrentClip);
    }

    [Fact]
    public void A_looping_clip_goes_on_within_its_length_until_stopped()
    {
        var p = Player(new SceneObject("Wheel"), playOnEnable: false);
        p.Play("Spin");
        w.World.RunFor(2.5f);
        Assert.True(p.IsPlaying("Spin"));
        // 2.5 s through a 1 s loop is two full passes and a half, so Time wraps to 0.5 instead of
        // growing.
        Assert.Equal(0.5f, p.Time, 3);
        // Stopping by name touches only a clip of that name, so Spin plays on until the call
        // without a name.
        p.Stop("AlertOpen");
        Assert.True(p.IsPlaying());
        p.Stop();
        Assert.False(p.IsPlaying());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_default_clip_plays_each_time_the_object_becomes_active_when_asked(bool playOnEnable)
    {
        var panel = new SceneObject("Panel");
        var p = Player(panel, playOnEnable);
        panel.SetActive(false);
        Assert.False(p.IsPlaying());

        // The second round expects 10 frames again, not 20, which proves that enabling restarts
        // the clip from zero.
        for (int round = 0; round < 2; round++)
        {
            panel.SetActive(true);
            Assert.Equal(playOnEnable, p.IsPlaying("AlertOpen"));
            w.World.RunFrames(10);
            Assert.Equal(playOnEnable ? 10 * AnimationWorld.Frame : 0f, p.Time, 4);
            panel.SetActive(false);
            Assert.False(p.IsPlaying());
        }
    }

    [Fact]
    public void A_player_added_to_an_active_object_takes_the_clips_given_right_after()
    {
        var obj = new SceneObject("Popup");
        var p = obj.AddComponent<ClipPlayer>();
        // The clip arrives after AddComponent and no frame runs before the check, so the start
        // cannot be settled for good inside AddComponent.
        p.Clips.Add(new ClipRecord("BobbleEffect", 0.3f));
        Assert.True(p.IsPlaying("BobbleEffect"));
    }

    [Fact]
    public void An_unknown_clip_warns_and_leaves_the_playing_clip_alone()
    {
        var p = Player(new SceneObject("Alert"), playOnEnable: false);
        p.Play("Spin");
        w.World.RunFrames(6);
        Assert.False(p.Play("AlertDisappearToRight"));
        Assert.True(Log.Contains("AlertDisappearToRight"));
        Assert.True(p.IsPlaying("Spin"));
        Assert.Equal(6 * AnimationWorld.Frame, p.Time, 4);
    }

    [Fact]
    public void Clip_players_hold_while_the_system_is_frozen_or_time_is_stopped()
    {
        var p = Player(new SceneObject("Alert"), playOnEnable: false);
        p.Play();
        Assert.True(p.IsPlaying("AlertOpen"));
        w.World.Animation.Frozen = true;
        // Sixty frames outlast the 0.5 s clip, so either hold failing would end it.
        w.World.RunFrames(60);
        w.World.Animation.Frozen = false;
        w.World.Clock.TimeScale = 0f;
        w.World.RunFrames(60);
        Assert.True(p.IsPlaying("AlertOpen"));
        Assert.Equal(0f, p.Time);
        Assert.Contains(p, w.World.Animation.ClipPlayers);
    }

    [Fact]
    public void A_copy_has_its_own_clips_and_playback()
    {
        var obj = new SceneObject("Alert");
        var p = Player(obj, playOnEnable: false);
        var q = w.World.Instantiate(obj, null).GetComponent<ClipPlayer>()!;
        Assert.Equal(p.Clips.Select(c => (c.Name, c.Length, c.Loop)), q.Clips.Select(c => (c.Name, c.Length, c.Loop)));
        // Changing the copy's record must leave the source at 0.5, so the records themselves are
        // duplicated, not just the list.
        q.Clips[0].Length = 5f;
        q.Play();
        Assert.Equal(0.5f, p.Clips[0].Length);
        Assert.False(p.IsPlaying());
    }
}
