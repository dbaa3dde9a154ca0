/*
 * Tests how audio sources play, pause, stop, fade and are logged, by stepping a world in fixed
 * frames and reading the sources and the audio system's Played and Stops records. Sources come
 * from Source and clips from Clip, and most timing checks count frames against a clip's length.
 * Two longer tests apply random operations to check that silent sources can be passed over and
 * that the system's walk holds the sounding ones in order. Sources are never handed a world, so
 * the constructor has to make one before a test creates them.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection at the same time, which matters here because Log,
/// World.Reset and AudioListener.Volume are static.
/// </summary>
[Collection("Engine")]
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Frame counts in the tests are worked out from this step, for instance 10 frames for a clip
    /// of 0.5 s, so changing it means recounting them.
    /// </summary>
    const float Dt = 0.05f;
    readonly PlatformTempFolder temp = new();
    readonly World world;

    /// <summary>
    /// Runs before each test. The log is emptied first because one test searches it for a message,
    /// which an earlier test could have left behind.
    /// </summary>
    public AudioTests()
    {
        Log.Clear();
        world = PlatformTestWorld.Make(temp);
    }

    /// <summary>
    /// The world was made over the temporary folder, so it is reset before the folder goes.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        temp.Dispose();
    }

    static AudioClip Clip(string name, float length) => new() { Name = name, Path = "Audio/" + name, Length = length };

    /// <summary>
    /// The flag is set when the component already exists and has no clip; a test that needs a clip
    /// assigns it afterwards.
    /// </summary>
    static AudioSource Source(string objectName, bool playOnEnable = false)
    {
        var s = new SceneObject(objectName).AddComponent<AudioSource>();
        s.PlayOnEnable = playOnEnable;
        return s;
    }

    [Fact]
    public void A_one_shot_is_logged_mixes_and_ends_after_its_length()
    {
        // At 0.05 s a frame, jump (0.25 s) lasts 5 frames and coin (0.5 s) lasts 10. The checks
        // after 6 and 11 frames leave one frame for rounding. The single step before playing is
        // why the record carries frame 1.
        var s = Source("SoundEffects Source");
        world.Step(Dt);
        s.PlayOneShot(Clip("coin", 0.5f), 0.7f);
        s.PlayOneShot(Clip("jump", 0.25f));

        // IsPlaying speaks only for the source's own clip; one-shots are counted apart.
        Assert.False(s.IsPlaying);
        Assert.Equal(2, s.OneShotsPlaying);
        var e = world.Audio.Played[0];
        Assert.Equal(("SoundEffects Source", "coin", true, 0.7f, 1), (e.ObjectName, e.ClipName, e.OneShot, e.VolumeScale, e.Frame));
        Assert.False(e.Loop);
        Assert.Equal(1f, world.Audio.Played[1].VolumeScale);

        world.RunFrames(6, Dt);
        Assert.Equal(1, s.OneShotsPlaying);
        world.RunFrames(5, Dt);
        Assert.Equal(0, s.OneShotsPlaying);
    }

    [Fact]
    public void The_play_and_stop_records_keep_the_newest_up_to_their_capacity_in_order()
    {
        int capacity = world.Options.AudioLogCapacity;
        var s = Source("Loop Source");
        s.Clip = Clip("bg", 10f);
        world.Step(Dt);
        // Each Play of a playing clip restarts it: one play and one stop record each.
        int plays = capacity * 2 + 7;
        // The number of plays passes the capacity more than twice and ends off a multiple of it.
        // Volume tags each play with its index modulo 100: with a capacity of 1000, say, 2007
        // plays leave index 1007 as the oldest record, with volume 0.07.
        for (int i = 0; i < plays; i++)
        {
            s.Volume = (i % 100) / 100f;
            s.Play();
            // Now and then a frame passes, but the 10 s clip starts over at each Play and never
            // reaches its end, so Restarted is the only reason logged.
            if (i % 500 == 0) world.Step(Dt);
        }

        Assert.Equal(capacity, world.Audio.Played.Count);
        Assert.Equal(capacity, world.Audio.Stops.Count);
        // Oldest first: the last kept records are the last plays, each the one after the record before.
        for (int k = 0; k < capacity; k++)
            Assert.Equal(((plays - capacity + k) % 100) / 100f, world.Audio.Played[k].Volume);
        Assert.All(world.Audio.Stops, e => Assert.Equal(AudioStopReason.Restarted, e.Reason));

        // Clearing a log that has wrapped must leave it usable: the next play is its only record.
        world.Audio.ClearLog();
        Assert.Empty(world.Audio.Played);
        s.Play();
        Assert.Single(world.Audio.Played);
    }

    [Fact]
    public void A_looped_clip_plays_on_and_wraps_its_time()
    {
        var s = Source("AudioSource_1");
        s.Clip = Clip("bg_menu", 1f);
        s.Loop = true;
        s.Volume = 0.4f;
        s.Play();
        // 50 frames make 2.5 s, so the 1 s clip wraps twice and stands near 0.5. Wrapping logs
        // neither a stop nor a new play.
        world.RunFrames(50, Dt);

        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.45f, 0.55f);
        Assert.Empty(world.Audio.Stops);
        var e = Assert.Single(world.Audio.Played);
        Assert.Equal(("bg_menu", false, true, 0.4f), (e.ClipName, e.OneShot, e.Loop, e.Volume));
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.0f, 2.0f)]
    [InlineData(1.2f, 0.5f)]
    [InlineData(0.6f, 1.35f)]
    public void A_clip_stops_at_its_length_divided_by_its_pitch(float length, float pitch)
    {
        var s = Source("Voice");
        s.Clip = Clip("jump", length);
        s.Pitch = pitch;
        s.Play();
        float end = length / pitch;
        // One whole frame short of the end, to stay clear of rounding. For length 0.6 and pitch
        // 1.35 the end is at 0.444 s, or 8.9 frames, so before is 7; the stop must then come in
        // frame 8, 9 or 10.
        int before = (int)MathF.Floor(end / Dt) - 1;
        world.RunFrames(before, Dt);
        Assert.True(s.IsPlaying);
        // Time is the place in the clip, not the time elapsed, so it grows by Dt * pitch a frame.
        Assert.InRange(s.Time, before * Dt * pitch - 1e-3f, before * Dt * pitch + 1e-3f);

        world.RunFrames(3, Dt);
        Assert.False(s.IsPlaying);
        var stop = Assert.Single(world.Audio.Stops);
        Assert.Equal(AudioStopReason.Ended, stop.Reason);
        Assert.InRange(stop.Frame, before + 1, before + 3);
        Assert.Equal(pitch, world.Audio.Played[0].Pitch);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on()
    {
        var s = Source("Music");
        s.Clip = Clip("bg_chase", 1f);
        s.Play();
        world.RunFrames(6, Dt);
        s.Pause();
        float held = s.Time;
        // 2 s of pause is longer than the whole clip, so a source that kept running would have
        // ended and logged a stop.
        world.RunFrames(40, Dt);

        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(held, s.Time);
        Assert.Empty(world.Audio.Stops);

        s.UnPause();
        world.RunFrames(4, Dt);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, held + 0.19f, held + 0.21f);
        // About 0.3 s played before the pause and 0.2 s after it; 12 more frames bring it to 1.1
        // s, past the 1 s length.
        world.RunFrames(12, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Audio_runs_in_unscaled_time_and_the_system_pause_holds_every_source()
    {
        var s = Source("Music");
        s.Clip = Clip("bg_chase", 10f);
        s.Play();
        // With the clock's scale at 0 the source still moves on 0.5 s in 10 frames.
        world.Clock.TimeScale = 0;
        world.RunFrames(10, Dt);
        Assert.InRange(s.Time, 0.49f, 0.51f);

        world.Audio.Paused = true;
        world.RunFrames(10, Dt);
        Assert.InRange(s.Time, 0.49f, 0.51f);
        // The system's pause leaves IsPlaying true, unlike the source's own Pause, which turns it
        // false.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_play_on_enable_restarts_it()
    {
        var s = Source("AudioSource_2", playOnEnable: true);
        s.Clip = Clip("market", 2f);
        s.Play();
        world.RunFrames(3, Dt);

        // The stop takes effect and is logged within the call, before any frame is stepped; the
        // same goes for the new play on reactivation below.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(AudioStopReason.Deactivated, Assert.Single(world.Audio.Stops).Reason);
        world.RunFrames(3, Dt);
        Assert.Equal(0f, s.Time);

        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
        // One record is from the explicit Play, the other from the reactivation.
        Assert.Equal(2, world.Audio.Played.Count);
    }

    [Fact]
    public void An_inactive_source_does_not_play()
    {
        var s = Source("Off");
        s.Clip = Clip("coin", 1f);
        s.Object.SetActive(false);
        // Both calls are dropped with a log message, and neither leaves a play record.
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.False(s.IsPlaying);
        Assert.Empty(world.Audio.Played);
        Assert.True(Log.Contains("inactive"));
    }

    [Fact]
    public void A_delayed_play_starts_and_is_logged_after_the_delay()
    {
        var s = Source("Music");
        s.Clip = Clip("bg_matrix", 5f);
        s.Play(0.5f);
        // A source waiting for its delay already counts as playing, though its time stays 0 and
        // nothing is logged until the sound starts.
        Assert.True(s.IsPlaying);
        world.RunFrames(9, Dt);
        Assert.Empty(world.Audio.Played);
        Assert.Equal(0f, s.Time);
        world.RunFrames(2, Dt);
        // The delay of 0.5 s is 10 frames; frame 11 is allowed because summed steps of 0.05 may
        // fall just short.
        Assert.InRange(Assert.Single(world.Audio.Played).Frame, 10, 11);
        Assert.True(s.Time > 0);
    }

    [Fact]
    public void Stop_and_restart_are_logged_and_clear_log_empties_it()
    {
        var s = Source("Music");
        s.Clip = Clip("bg_chase", 5f);
        s.Play();
        s.Play();
        s.Stop();
        // The second Play cuts off the first, which gives Restarted, and Stop then ends the
        // second; the records keep that order.
        Assert.Equal(new[] { AudioStopReason.Restarted, AudioStopReason.Stopped }, world.Audio.Stops.Select(x => x.Reason).ToArray());
        Assert.Equal(2, world.Audio.Played.Count);
        world.Audio.ClearLog();
        Assert.Empty(world.Audio.Played);
        Assert.Empty(world.Audio.Stops);
    }

    [Theory]
    [InlineData(3f, AudioRolloff.Linear, 1f)]
    [InlineData(10f, AudioRolloff.Linear, 0.5f)]
    [InlineData(14f, AudioRolloff.Linear, 0f)]
    [InlineData(20f, AudioRolloff.Linear, 0f)]
    [InlineData(12f, AudioRolloff.Logarithmic, 0.5f)]
    public void A_positional_source_fades_with_distance_to_the_listener(float distance, AudioRolloff rolloff, float fall)
    {
        // The source stays at the origin, so the listener's offset is the distance. Linear falls
        // from 1 at 6 to 0 at 14, so 10 gives (14 - 10) / 8 = 0.5; the logarithmic row agrees with
        // 6 / 12 = 0.5.
        new SceneObject("Main Camera").AddComponent<AudioListener>().Transform.Position = new Vector3(0, 0, -distance);
        var s = Source("AudioSource_2");
        s.Volume = 0.6f;
        s.SpatialBlend = 1;
        s.MinDistance = 6;
        s.MaxDistance = 14;
        s.Rolloff = rolloff;
        Assert.Equal(0.6f * fall, s.AudibleVolume, 4);

        // The listener's volume multiplies the source's, 0.6 * 0.5 = 0.3, before the distance
        // factor; Mute overrides them all.
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.3f * fall, s.AudibleVolume, 4);
        s.Mute = true;
        Assert.Equal(0f, s.AudibleVolume);
    }

    [Fact]
    public void A_copied_source_keeps_its_settings_but_not_its_playback()
    {
        var s = Source("Car", playOnEnable: false);
        s.Clip = Clip("car", 3f);
        s.Loop = true;
        s.Pitch = 1.2f;
        s.Play();
        var copy = world.Instantiate(s.Object, null).GetComponent<AudioSource>()!;
        Assert.Equal((s.Clip, true, 1.2f), (copy.Clip, copy.Loop, copy.Pitch));
        Assert.False(copy.IsPlaying);
        // The copy is registered with the audio system at once, without a step.
        Assert.Contains(copy, world.Audio.Sources);
    }

    [Fact]
    public void A_frame_passes_over_silent_sources_because_advancing_one_changes_nothing()
    {
        // The fixed seed makes a failure repeat with the same operations.
        var random = new SeededRandom(5113);
        var clips = new[] { Clip("loop", 0.4f), Clip("hit", 0.15f), Clip("long", 3f) };
        var sources = new List<AudioSource>();
        for (int i = 0; i < 8; i++)
        {
            var s = Source("Source" + i, playOnEnable: i % 3 == 0);
            s.Clip = clips[i % clips.Length];
            s.Loop = i % 2 == 0;
            sources.Add(s);
        }
        int silentChecks = 0;
        for (int frame = 0; frame < 1500; frame++)
        {
            var s = sources[random.Range(0, sources.Count)];
            // The upper bound is exclusive, so 7 and 8 fall to the default and leave the sources
            // alone for that frame.
            switch (random.Range(0, 9))
            {
                case 0: if (s.IsActiveAndEnabled) s.Play(random.Range(0, 3) * 0.1f); break;
                case 1: if (s.IsActiveAndEnabled) s.PlayOneShot(clips[random.Range(0, clips.Length)]); break;
                case 2: s.Stop(); break;
                case 3: s.Pause(); break;
                case 4: s.UnPause(); break;
                case 5: s.Object.SetActive(!s.Object.ActiveSelf); break;
                case 6: s.Enabled = !s.Enabled; break;
                default: break;
            }
            // A silent source advanced by hand: nothing about it, nor the log, may move.
            foreach (var q in sources)
            {
                if (q.Sounding) continue;
                // The log counts belong to the snapshot because an advance could leave the source
                // as it was and still write a play or stop record.
                var before = (q.IsPlaying, q.IsPaused, q.Time, q.OneShotsPlaying, world.Audio.Played.Count, world.Audio.Stops.Count);
                q.Advance(Dt);
                Assert.Equal(before, (q.IsPlaying, q.IsPaused, q.Time, q.OneShotsPlaying, world.Audio.Played.Count, world.Audio.Stops.Count));
                silentChecks++;
            }
            world.Step(Dt);
        }
        // Without these minimums the test could pass having met hardly any silent source or hardly
        // any sound.
        Assert.True(silentChecks > 1000, $"only {silentChecks} silent sources met");
        Assert.True(world.Audio.Played.Count > 100, $"only {world.Audio.Played.Count} plays");
    }

    [Fact]
    public void A_frame_advances_exactly_the_sounding_sources_in_the_order_they_came()
    {
        var random = new SeededRandom(7207);
        var clips = new[] { Clip("loop", 0.4f), Clip("hit", 0.1f), Clip("long", 2f) };
        var sources = new List<AudioSource>();
        AudioSource Made(int i)
        {
            var s = Source("Source" + i, playOnEnable: i % 4 == 0);
            s.Clip = clips[i % clips.Length];
            s.Loop = i % 3 == 0;
            return s;
        }
        for (int i = 0; i < 10; i++) sources.Add(Made(i));
        int advanced = 0, frames = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            for (int op = random.Range(0, 3); op > 0; op--)
            {
                // The sources list keeps destroyed entries, so the living ones are picked out
                // again before each operation.
                var live = sources.Where(x => !x.IsDestroyed).ToList();
                var s = live[random.Range(0, live.Count)];
                switch (random.Range(0, 12))
                {
                    // Starting a sound has two cases, so it is drawn twice as often as most
                    // operations and there is enough to walk.
                    case 0: case 1: if (s.IsActiveAndEnabled) s.Play(random.Range(0, 3) * 0.05f); break;
                    case 2: case 3: if (s.IsActiveAndEnabled) s.PlayOneShot(clips[random.Range(0, clips.Length)]); break;
                    case 4: s.Stop(); break;
                    case 5: if (random.Range(0, 2) == 0) s.Pause(); else s.UnPause(); break;
                    case 6: s.Object.SetActive(!s.Object.ActiveSelf); break;
                    case 7: s.Enabled = !s.Enabled; break;
                    // Sources come and go: made, copied while they sound, destroyed, taken off their object.
                    case 8: sources.Add(Made(frame)); break;
                    case 9: sources.Add(world.Instantiate(s.Object, null).GetComponent<AudioSource>()!); break;
                    // Removal waits until more than four are alive, which keeps the pool from
                    // running empty and the random index valid.
                    case 10: if (live.Count > 4) s.Object.Destroy(); break;
                    case 11: if (live.Count > 4 && random.Range(0, 3) == 0) s.Object.RemoveComponent(s); break;
                }
            }
            // What walking every source would advance: the sounding ones, active and enabled, in the order they came.
            var expected = world.Audio.Sources.Where(x => x.Sounding && x.IsActiveAndEnabled).ToList();
            // The same filter goes over the system's walk, so between steps it may still hold a
            // source that has just been silenced.
            var walked = world.Audio.SoundingSources.Where(x => x.Sounding && x.IsActiveAndEnabled).ToList();
            Assert.Equal(expected, walked);
            // Checks the unfiltered walk by position in the full list: -1 would be a source no
            // longer registered, and positions such as 1, 4, 7 pass while 4, 1 fails.
            var order = world.Audio.SoundingSources.Select(x => world.Audio.Sources.ToList().IndexOf(x)).ToList();
            Assert.DoesNotContain(-1, order);
            Assert.Equal(order.OrderBy(x => x), order);
            advanced += expected.Count;
            frames++;
            // Stepped only after the comparison, since the step ends sounds and so changes which
            // sources are sounding.
            world.Step(Dt);
        }
        Assert.True(advanced > 3000, $"only {advanced} sources advanced in {frames} frames");
        // Those that fell silent left the walk.
        Assert.All(world.Audio.SoundingSources, x => Assert.True(x.Sounding, "a silent source stayed in the walk"));
    }

    [Fact]
    public void Clips_ending_in_one_frame_are_logged_in_the_order_their_sources_came()
    {
        var made = Enumerable.Range(0, 5).Select(i => Source("Source" + i)).ToList();
        world.Step(Dt);
        // Started in the opposite order: the log still follows the sources' order.
        for (int i = made.Count - 1; i >= 0; i--)
        {
            made[i].Clip = Clip("clip" + i, 0.12f);
            made[i].Play();
        }
        // A clip of 0.12 s ends in the third frame, at 0.15 s, for all five sources alike; the
        // fourth frame is slack.
        for (int f = 0; f < 4; f++) world.Step(Dt);
        var ended = world.Audio.Stops.Where(x => x.Reason == AudioStopReason.Ended).Select(x => x.ObjectName).ToList();
        Assert.Equal(made.Select(x => x.Object.Name), ended);
        Assert.Empty(world.Audio.SoundingSources);
    }

    [Fact]
    public void A_new_source_plays_its_first_one_shots_without_allocating()
    {
        // Another source has sounded before: the system's walk of sounding ones has its room.
        var earlier = Source("Earlier");
        world.Step(Dt);
        earlier.PlayOneShot(Clip("coin", 0.1f));
        world.RunFrames(5, Dt);
        Assert.Equal(0, earlier.OneShotsPlaying);
        var s = Source("Late Comer");
        var clips = new[] { Clip("slap", 0.5f), Clip("slide", 0.5f), Clip("throw", 0.5f) };
        world.Step(Dt);

        // The counter covers this thread alone. Source, clips and their names were made above so
        // that only the PlayOneShot calls are measured, including the records they write to the
        // log.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in clips) s.PlayOneShot(c);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(3, s.OneShotsPlaying);
        Assert.Equal(["slap", "slide", "throw"], world.Audio.Played.Where(e => e.ObjectName == "Late Comer").Select(e => e.ClipName));
        // 0.5 s is 10 frames, with one more for rounding.
        world.RunFrames(11, Dt);
        Assert.Equal(0, s.OneShotsPlaying);
    }
}
