/*
 * Exercises the hero's sound code against a simulated world: loading clips and sources, the timed
 * music fades, the choice of track, and the playing of effects, voices and street ambience. The
 * constructor resets the global game state, builds a disabled hero with a seeded random source and
 * gives it two of its audio sources; a test then loads the clips, usually through
 * LoadWithoutStartingMusic. Fades run as repeating invocations registered by method name, so tests
 * move them on by stepping the world's clock and watch them through IsInvoking. Results are read
 * from the sources themselves, from the world's audio log and from the static PMH_GameView fields.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other. That matters here
/// because the tests write static state such as PMH_GameView.nScreenMode and
/// PMH_ObjPlacing.dynObjList.
/// </summary>
[Collection("Game")]
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// These are method names as strings, the form that InvokeRepeating, IsInvoking and CallByName
    /// take. They must be constants because the InlineData rows below use them.
    /// </summary>
    const string PlayFade = PMH_Hero.PlayMusicWithFade_Name;
    const string StopFade = PMH_Hero.StopMusicWithFade_Name;
    const string StopAndPlayAnother = PMH_Hero.StopMusicWithFadeAndPlayAnother_Name;
    const string StopAndPlayAfterDelay = PMH_Hero.StopMusicWithFadeAndPlayAfterDelay_Name;
    const string PlayAfterDelay = PMH_Hero.PlayMusicWithFadeAfterDelay_Name;
    const string ResumeFade = PMH_Hero.ResumeMusicWithFade_Name;
    /// <summary>
    /// The cancel chain test takes from this list the steps that lie outside a chain, so a step
    /// missing here would not be checked for being cancelled by mistake.
    /// </summary>
    static readonly string[] AllSteps = { PlayFade, StopFade, StopAndPlayAnother, StopAndPlayAfterDelay, PlayAfterDelay, ResumeFade };

    readonly KitTestWorld kit;
    readonly PMH_Hero hero;

    public SoundTests()
    {
        // The reset has to come first, because the constructor goes on to write static state
        // itself (PMH_GameView.pHero).
        GameStatics.ResetAll();
        kit = new KitTestWorld();
        var heroObject = new SceneObject("Hero") { Tag = "Player" };
        hero = heroObject.AddComponent<PMH_Hero>();
        // Only the sound is under test: the start-up and run handlers of the hero stay out.
        hero.Enabled = false;
        // A fixed seed makes the random track choices the same on each run.
        hero.sysRandom = new SeededRandom(17);
        PMH_GameView.pHero = hero;

        // The two sources the start-up makes before the clips are loaded.
        hero._AudioSourceGameObject = new SceneObject("AudioSource_1");
        hero._AudioSource = hero._AudioSourceGameObject.AddComponent<AudioSource>();
        // The fades only start and stop this source; the looping that the chase track test finds
        // in the audio log is set here.
        hero._AudioSource.Loop = true;
        hero._AudioSource5GameObject = new SceneObject("AudioSource_5");
        hero._AudioSource5 = hero._AudioSource5GameObject.AddComponent<AudioSource>();
    }

    public void Dispose() => kit.Dispose();

    World World => kit.World;
    AudioSource Music => hero._AudioSource!;

    /// <summary>
    /// loadAudios registers the fade-in as a repeating invocation. Cancelling it and then clearing
    /// the log lets a test set its own music state and count played sounds from zero.
    /// </summary>
    void LoadWithoutStartingMusic()
    {
        hero.loadAudios();
        hero.CancelInvoke();
        World.Audio.ClearLog();
    }

    /// <summary>
    /// Each frame lasts exactly one music tick, so a repeating step comes due once per frame. A
    /// step registered with delay 0 is the exception: its first frame runs it twice, once at the
    /// start and once a tick later.
    /// </summary>
    void StepTicks(int ticks)
    {
        for (int i = 0; i < ticks; i++) World.Step(PMH_Hero.fMusicTick);
    }

    /// <summary>Music playing at a middle volume, so no step reaches its end on the first tick.</summary>
    void MusicPlayingAt(float volume)
    {
        // The clip comes from the loaded array, so loadAudios must have run before this is called.
        Music.Clip = hero._AudioClips_BGM[(int)BGM.BG_Menu];
        Music.Play();
        Music.Volume = volume;
    }

    // ---- clip records ------------------------------------------------------------------------------

    [Fact]
    public void Every_effect_track_and_coin_sound_loads_a_clip_record()
    {
        // Clearing the log first ties the warning check at the end to this one load.
        Log.Clear();
        hero.loadAudios();

        // The arrays are indexed by the enum's numeric value, so their lengths must match the
        // number of enum values for each cast index to land on its own clip.
        Assert.Equal(Enum.GetValues<SoundIdx>().Length, hero._AudioClips.Length);
        Assert.Equal(Enum.GetValues<BGM>().Length, hero._AudioClips_BGM.Length);
        Assert.Equal(PMH_Hero.nCoinSoundCount, hero._AudioClips_Coin.Length);
        // The slot of Sound_None exists but stays null, which keeps the other indexes aligned.
        // Code that reads the array by index has to expect that null.
        AudioClip? none = hero._AudioClips[(int)SoundIdx.Sound_None];
        Assert.Null(none);

        // Failures are collected by name instead of asserted one by one, so a single run reports
        // all the clips that did not load.
        var missing = new List<string>();
        foreach (var idx in Enum.GetValues<SoundIdx>().Where(i => i != SoundIdx.Sound_None))
        {
            AudioClip? clip = hero._AudioClips[(int)idx];
            if (clip == null || clip.Name != PMH_Hero.SoundClipName(idx) || clip.Length <= 0) missing.Add(idx.ToString());
        }
        foreach (var track in Enum.GetValues<BGM>())
        {
            AudioClip? clip = hero._AudioClips_BGM[(int)track];
            if (clip == null || clip.Name != PMH_Hero.BGMClipName(track) || clip.Length <= 0) missing.Add(track.ToString());
        }
        for (int i = 0; i < PMH_Hero.nCoinSoundCount; i++)
        {
            // Coin clips are checked only for presence and length, and a failure is reported by
            // index.
            AudioClip? clip = hero._AudioClips_Coin[i];
            if (clip == null || clip.Length <= 0) missing.Add("coin " + i);
        }
        Assert.Empty(missing);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Loading_makes_the_three_sources_and_the_heartbeat_waits_silently()
    {
        hero.loadAudios();
        // One frame passes before the checks, so a source that started itself on the first update
        // would show up as playing.
        World.Step(0.1f);

        Assert.Same(hero._AudioSource2, World.Find("AudioSource_2")!.GetComponent<AudioSource>());
        Assert.True(hero._AudioSource2!.Loop);
        Assert.Equal(1f, hero._AudioSource2.SpatialBlend);
        Assert.Equal(AudioRolloff.Linear, hero._AudioSource2.Rolloff);
        Assert.Equal((6f, 14f, 0.6f), (hero._AudioSource2.MinDistance, hero._AudioSource2.MaxDistance, hero._AudioSource2.Volume));

        var heart = World.Find("HeartSound")!.GetComponent<AudioSource>()!;
        Assert.Same(hero._AudioSource3, heart);
        Assert.Equal("lowenergy", heart.Clip!.Name);
        Assert.True(heart.Loop);
        // The heartbeat source is fully prepared, with clip and loop set, but must stay stopped;
        // the log check at the end also rules out a start that was stopped again.
        Assert.False(heart.IsPlaying);

        var effects = World.Find("SoundEffects Source")!.GetComponent<AudioSource>()!;
        Assert.Same(hero._AudioSource4, effects);
        Assert.False(effects.Loop);
        Assert.DoesNotContain(World.Audio.Played, p => p.ObjectName is "HeartSound" or "SoundEffects Source");
    }

    // ---- fades ---------------------------------------------------------------------------------------

    [Fact]
    public void Fade_in_from_silence_steps_every_tick_ends_at_exactly_the_maximum_and_stops_repeating()
    {
        hero.loadAudios();
        var volumes = new List<float>();
        // Half-tick frames: the volume may only change on every second frame.
        const float frame = PMH_Hero.fMusicTick / 2;
        int changes = 0;
        float previous = Music.Volume;
        // The bound of 200 half-tick frames, or 100 ticks, ends the loop even if the fade never
        // cancels itself; the assertion after it then reports that.
        for (int i = 0; i < 200 && hero.IsInvoking(PlayFade); i++)
        {
            World.Step(frame);
            if (Music.Volume != previous) changes++;
            previous = Music.Volume;
            volumes.Add(Music.Volume);
        }

        Assert.False(hero.IsInvoking(PlayFade));
        Assert.True(Music.IsPlaying);
        Assert.Equal(PMH_Hero.fMaxMusicVolume, Music.Volume);
        // The sum of the increments may pass the maximum by up to one step before the closing call
        // sets it back, so the upper limit includes one extra step.
        Assert.All(volumes, v => Assert.InRange(v, 0f, PMH_Hero.fMaxMusicVolume + PMH_Hero.fMusicFadeInStep));
        // The last sample is left out because the closing clamp may lower the volume onto the
        // maximum.
        for (int i = 1; i < volumes.Count - 1; i++) Assert.True(volumes[i] >= volumes[i - 1]);
        // Rounding to the nearest whole number removes floating-point noise from the quotient.
        // With 20 steps, for example, the checks below accept 21 to 23 volume changes over 40 to
        // 46 half-tick frames.
        int steps = (int)MathF.Round(PMH_Hero.fMaxMusicVolume / PMH_Hero.fMusicFadeInStep);
        // The start at 0, the increments (one more when rounding leaves the sum short) and the final clamp.
        Assert.InRange(changes, steps + 1, steps + 3);
        Assert.InRange(volumes.Count, 2 * steps, 2 * (steps + 3));
        Assert.Equal("bg_menu", Music.Clip!.Name);

        // Further ticks must change nothing, which shows that the repetition has really ended and
        // not just paused at the maximum.
        StepTicks(20);
        Assert.Equal(PMH_Hero.fMaxMusicVolume, Music.Volume);
    }

    [Fact]
    public void Fade_out_from_the_maximum_takes_its_decrements_then_stops_the_music_and_itself()
    {
        LoadWithoutStartingMusic();
        MusicPlayingAt(PMH_Hero.fMaxMusicVolume);
        hero.InvokeRepeating(StopFade, 0f, PMH_Hero.fMusicTick);

        // Subtracting 1e-4 keeps a quotient that float division left slightly too high from
        // rounding up: 10.00001 counts as 10 decrements, not 11.
        int decrements = (int)MathF.Ceiling(PMH_Hero.fMaxMusicVolume / PMH_Hero.fMusicFadeOutStep - 1e-4f);
        // The first call is due at once, so the first frame also runs the one due a tick later.
        StepTicks(decrements - 1);
        Assert.True(Music.IsPlaying);
        // Silence and stopping are separate calls. With 10 decrements, 9 frames make 10 calls and
        // bring the volume to 0 while the source still plays; the next call stops it and cancels
        // the step.
        Assert.Equal(0f, Music.Volume);
        StepTicks(1);
        Assert.False(Music.IsPlaying);
        Assert.False(hero.IsInvoking(StopFade));
        Assert.Contains(World.Audio.Stops, s => s.ObjectName == "AudioSource_1" && s.Reason == AudioStopReason.Stopped);
    }

    /// <summary>
    /// Each row: a step, the music switch, and the step's cancel chain as it applies with that switch.
    /// With every chain entry from position k on running (and every other step too), one call cancels
    /// exactly entry k.
    /// </summary>
    [Theory]
    [InlineData(PlayFade, 0, new[] { StopFade, ResumeFade, StopAndPlayAnother, StopAndPlayAfterDelay })]
    [InlineData(PlayFade, 1, new[] { StopFade, PlayFade, ResumeFade, StopAndPlayAnother, StopAndPlayAfterDelay })]
    [InlineData(PlayAfterDelay, 0, new[] { PlayFade, StopFade, StopAndPlayAnother, ResumeFade })]
    [InlineData(PlayAfterDelay, 1, new[] { PlayFade, StopFade, StopAndPlayAnother, PlayAfterDelay, ResumeFade })]
    [InlineData(StopFade, 0, new[] { PlayFade, StopAndPlayAnother, PlayAfterDelay })]
    [InlineData(StopAndPlayAnother, 0, new[] { StopFade, ResumeFade, StopAndPlayAfterDelay, PlayAfterDelay })]
    [InlineData(StopAndPlayAfterDelay, 0, new[] { PlayFade, PlayAfterDelay })]
    [InlineData(ResumeFade, 0, new[] { StopFade, StopAndPlayAnother, PlayFade })]
    public void A_step_cancels_only_the_first_running_step_of_its_chain(string step, int music, string[] chain)
    {
        LoadWithoutStartingMusic();
        hero.nMusic = music;
        for (int k = 0; k < chain.Length; k++)
        {
            // This drops what the previous round left registered, and the next line restores
            // volume and playback, which the previous call may have changed.
            hero.CancelInvoke();
            MusicPlayingAt(0.2f);
            // For PlayAfterDelay with music on and k = 1, the running steps are StopFade,
            // StopAndPlayAnother and ResumeFade from the chain, plus StopAndPlayAfterDelay and
            // PlayAfterDelay from outside it. Only StopFade may be gone after the call.
            var running = chain.Skip(k).Concat(AllSteps.Where(s => !chain.Contains(s))).ToList();
            // Far off, so only the direct call below acts.
            foreach (var name in running) hero.InvokeRepeating(name, 1000f, PMH_Hero.fMusicTick);

            Assert.True(hero.CallByName(step));

            foreach (var name in running)
                Assert.True(hero.IsInvoking(name) == (name != chain[k]), $"{step}, chain from {chain[k]}: {name} running = {hero.IsInvoking(name)}");
        }
    }

    [Fact]
    public void Pause_holds_the_music_silent_and_resume_fades_it_back_to_the_maximum()
    {
        hero.loadAudios();
        // Sixty ticks are enough for the fade-in to finish, so the pause starts from a known full
        // volume.
        StepTicks(60);
        Assert.Equal(PMH_Hero.fMaxMusicVolume, Music.Volume);
        hero.playEnvironmentSound(SoundIdx.Sound_Market, 0, Vector3.Zero, 1f, true, true, 8f, 20f);
        var street = new SceneObject("Barrel");
        var streetSource = street.AddComponent<AudioSource>();
        streetSource.Clip = hero._AudioClips[(int)SoundIdx.Sound_Construction];
        streetSource.Loop = true;
        streetSource.Play();
        // The barrel stands for a placed street object with its own looping source, which must
        // pause and resume together with the hero's sources.
        PMH_ObjPlacing.dynObjList.Add(street);

        hero.isPausedSounds(true);
        Assert.True(Music.IsPaused);
        Assert.Equal(0f, Music.Volume);
        Assert.True(hero._AudioSource2!.IsPaused);
        Assert.True(streetSource.IsPaused);
        // The playback position is kept to tell a pause from a stop or a mute: it must not move
        // during ten ticks, and must have moved on by the end of the test.
        float heldAt = Music.Time;
        StepTicks(10);
        Assert.Equal(heldAt, Music.Time);
        Assert.Equal(0f, Music.Volume);

        hero.isPausedSounds(false);
        Assert.False(streetSource.IsPaused);
        Assert.True(hero._AudioSource2.IsPlaying);
        StepTicks(1);
        Assert.True(Music.IsPlaying);
        // The first frame after resuming may run the step once or twice, so one or two increments
        // are accepted, with a small margin for float rounding.
        Assert.InRange(Music.Volume, PMH_Hero.fMusicFadeInStep * 0.99f, PMH_Hero.fMusicFadeInStep * 2.01f);
        float last = Music.Volume;
        for (int i = 0; i < 100 && hero.IsInvoking(ResumeFade); i++)
        {
            StepTicks(1);
            // Only the closing step may come down, onto the maximum.
            if (hero.IsInvoking(ResumeFade)) Assert.True(Music.Volume >= last);
            last = Music.Volume;
        }
        Assert.False(hero.IsInvoking(ResumeFade));
        Assert.Equal(PMH_Hero.fMaxMusicVolume, Music.Volume);
        Assert.True(Music.Time > heldAt);
    }

    [Fact]
    public void A_chase_track_that_ends_fades_out_and_a_different_track_fades_in()
    {
        LoadWithoutStartingMusic();
        hero.nGameMode = 0;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        hero.MusicAudioSelector();
        var first = Music.Clip!;
        // MusicAudioSelector only assigns the clip, so the test has to start playback itself.
        Music.Play();
        Music.Volume = PMH_Hero.fMaxMusicVolume;

        hero.InvokeRepeating(StopAndPlayAnother, 0f, PMH_Hero.fMusicTick);
        // StopAndPlayAnother hands over to PlayFade, so the loop waits for both. Waiting for the
        // first alone would end before the new track has reached its volume.
        for (int i = 0; i < 200 && (hero.IsInvoking(StopAndPlayAnother) || hero.IsInvoking(PlayFade)); i++) StepTicks(1);

        Assert.False(hero.IsInvoking());
        Assert.True(Music.IsPlaying);
        Assert.NotSame(first, Music.Clip);
        Assert.Equal(PMH_Hero.fMaxMusicVolume, Music.Volume);
        Assert.Equal(Music.Clip!.Length, PMH_GameView.audioclipLength);
        // The log also holds the start of the first track, so the entry is matched by the new
        // clip's name.
        Assert.Contains(World.Audio.Played, p => p.ObjectName == "AudioSource_1" && p.ClipName == Music.Clip.Name && p.Loop);
    }

    [Fact]
    public void With_music_off_the_track_change_stops_the_music_and_every_pending_invocation()
    {
        LoadWithoutStartingMusic();
        MusicPlayingAt(0.2f);
        hero.nMusic = 1;
        // This call is due long after the test ends, so only a general cancel can remove it;
        // cancelling the step alone would leave it pending.
        hero.Invoke("PlayMusic", 50f);
        hero.InvokeRepeating(StopAndPlayAnother, 0f, PMH_Hero.fMusicTick);

        StepTicks(1);

        Assert.False(Music.IsPlaying);
        Assert.False(hero.IsInvoking());
    }

    [Fact]
    public void A_result_screen_fades_out_waits_and_fades_the_next_track_in()
    {
        LoadWithoutStartingMusic();
        // A low starting volume keeps the fade-out within the ten ticks that the loop below
        // allows.
        MusicPlayingAt(0.06f);
        hero.InvokeRepeating(StopAndPlayAfterDelay, 0f, PMH_Hero.fMusicTick);

        for (int i = 0; i < 10 && hero.IsInvoking(StopAndPlayAfterDelay); i++) StepTicks(1);
        Assert.False(Music.IsPlaying);
        Assert.False(hero.IsInvoking(StopAndPlayAfterDelay));
        Assert.True(hero.IsInvoking(PlayAfterDelay));

        // The waiting time in ticks, less two so that the check stays inside the silence however
        // the first calls fall. A delay of 30 ticks would give 28.
        int quiet = (int)(PMH_Hero.fMusicAfterDelay / PMH_Hero.fMusicTick) - 2;
        StepTicks(quiet);
        Assert.False(Music.IsPlaying);

        for (int i = 0; i < 100 && hero.IsInvoking(PlayAfterDelay); i++) StepTicks(1);
        Assert.True(Music.IsPlaying);
        Assert.Equal(PMH_Hero.fMaxMusicVolume, Music.Volume);
        Assert.False(hero.IsInvoking());
    }

    // ---- track choice --------------------------------------------------------------------------------

    /// <summary>Rows: seed, game mode and screen of a chase choice (the revive offer chooses like the chase).</summary>
    [Theory]
    [InlineData(1, 0, ScreenModes.Screen_GameScreen)]
    [InlineData(99, 0, ScreenModes.Screen_LevelupScreen)]
    [InlineData(2024, 1, ScreenModes.Screen_SurviveScreen)]
    public void The_chase_never_picks_the_same_track_twice_in_a_row(int seed, int gameMode, ScreenModes mode)
    {
        LoadWithoutStartingMusic();
        hero.sysRandom = new SeededRandom(seed);
        hero.nGameMode = gameMode;
        PMH_GameView.nScreenMode = (int)mode;
        var chaseTracks = new[] { BGM.BG_Matrix, BGM.BG_ChaseAction, BGM.BG_Chase }.Select(t => hero._AudioClips_BGM[(int)t]).ToList();
        var seen = new HashSet<string>();
        var seenPairs = new HashSet<(string, string)>();
        AudioClip? previous = null;
        // Three tracks allow six ordered changes. Over 600 choices each should turn up many times,
        // and the seed makes the outcome repeatable.
        for (int i = 0; i < 600; i++)
        {
            // Moving the clock before each choice makes a start time left over from the previous
            // choice differ from the current time, so the check below would catch it.
            World.Step(0.5f);
            hero.MusicAudioSelector();
            var clip = Music.Clip!;
            Assert.Contains(clip, chaseTracks);
            Assert.NotSame(previous, clip);
            Assert.Equal(clip.Length, PMH_GameView.audioclipLength);
            Assert.Equal(World.Clock.Time, PMH_GameView.audioclipstartTime);
            if (previous != null) seenPairs.Add((previous.Name, clip.Name));
            seen.Add(clip.Name);
            previous = clip;
        }
        Assert.Equal(chaseTracks.Count, seen.Count);
        // Every change between two different chase tracks occurs.
        Assert.Equal(chaseTracks.Count * (chaseTracks.Count - 1), seenPairs.Count);
    }

    /// <summary>Rows: screen mode, game mode, level, mission type, daily challenge, expected track (null keeps the current one).</summary>
    [Theory]
    [InlineData(ScreenModes.Screen_HomeScreen, 0, 0, 0, false, BGM.BG_Menu)]
    [InlineData(ScreenModes.Screen_MapScreen, 1, 20, 2, false, BGM.BG_Menu)]
    [InlineData(ScreenModes.Screen_MultiPlayerGameOver, 0, 0, 0, false, BGM.BG_Menu)]
    [InlineData(ScreenModes.Screen_None, 1, 20, 1, false, BGM.BG_Menu)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 3, 1, false, BGM.BG_ChaseAction)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 1, 3, false, BGM.BG_ChaseAction)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 4, 2, false, BGM.BG_Chase)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 3, 1, true, BGM.BG_Matrix)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, 0, false, BGM.BG_Chase)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, 5, false, BGM.BG_Chase)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, 1, false, BGM.BG_Matrix)]
    [InlineData(ScreenModes.Screen_MissionInfoScreen, 1, 20, 2, false, BGM.BG_ChaseAction)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, 3, false, BGM.BG_HybridTension)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, 4, false, BGM.BG_HybridTension)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, 6, false, null)]
    [InlineData(ScreenModes.Screen_GameScreen, 1, 20, -1, false, null)]
    [InlineData(ScreenModes.Screen_GameScreen, 2, 20, 2, false, null)]
    public void The_track_follows_the_screen_and_the_mission(ScreenModes mode, int gameMode, int level, int missionType,
        bool daily, BGM? expected)
    {
        LoadWithoutStartingMusic();
        var before = hero._AudioClips_BGM[(int)BGM.BG_Menu];
        Music.Clip = before;
        // The starting clip must differ from the expected one, or a selector that did nothing
        // would pass. The menu track serves for the other rows, and BG_Matrix stands in when the
        // menu track is expected.
        if (expected == BGM.BG_Menu) Music.Clip = hero._AudioClips_BGM[(int)BGM.BG_Matrix];
        var kept = Music.Clip;
        PMH_GameView.nScreenMode = (int)mode;
        PMH_GameView.bDailyChallenge = daily;
        hero.nGameMode = gameMode;
        hero.nMissionID = level;
        // This count separates the rows: mission type 1 gives BG_ChaseAction at level 3 but
        // BG_Matrix at level 20. With the daily challenge flag set, level 3 also gives BG_Matrix.
        hero.nTutorialLevelCount = 5;
        hero.pMissionData.nMissionType = missionType;

        hero.MusicAudioSelector();

        Assert.Same(expected is BGM track ? hero._AudioClips_BGM[(int)track] : kept, Music.Clip);
        // Choosing a track must not start it; playback is left to the fade steps.
        Assert.False(Music.IsPlaying);
    }

    // ---- effects ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    public void Effects_and_coin_sounds_play_only_while_sound_is_on(int sound, bool coin, bool heard)
    {
        LoadWithoutStartingMusic();
        // The switch is inverted: 0 means sound on and 1 means off. nMusic works the same way.
        hero.nSound = sound;
        // The coin flag decides which array the index refers to, so the same number names
        // different clips with and without it.
        int idx = coin ? 3 : (int)SoundIdx.Sound_Kick;

        hero.playSound(idx, 0.7f, coin);

        var expectedClip = coin ? hero._AudioClips_Coin[idx].Name : "kick";
        Assert.Equal(heard ? 1 : 0, World.Audio.Played.Count(p => p.ClipName == expectedClip && p.OneShot && p.VolumeScale == 0.7f));
        // The total count rules out a second sound, such as the effect and a coin clip playing
        // together.
        Assert.Equal(heard ? 1 : 0, World.Audio.Played.Count);
    }

    [Fact]
    public void Music_follows_its_own_switch_while_sound_is_off_and_no_sound_is_silent()
    {
        // The switches are set before loading because loadAudios already registers the fade-in.
        hero.nSound = 1;
        hero.nMusic = 0;
        hero.loadAudios();
        StepTicks(3);
        Assert.True(Music.IsPlaying);

        // Sound is turned back on so that the silence below comes from Sound_None and not from the
        // switch.
        hero.nSound = 0;
        World.Audio.ClearLog();
        hero.playSound(SoundIdx.Sound_None, 1f);
        Assert.Empty(World.Audio.Played);
    }

    [Fact]
    public void With_music_off_the_fade_in_stops_the_music_and_itself()
    {
        hero.nMusic = 1;
        hero.loadAudios();
        StepTicks(3);
        Assert.False(Music.IsPlaying);
        // With music off the fade-in cancels its own repetition, so it does not keep running each
        // tick without effect.
        Assert.False(hero.IsInvoking(PlayFade));
        Assert.DoesNotContain(World.Audio.Played, p => p.ObjectName == "AudioSource_1");
    }

    /// <summary>Rows: character, effect, coin flag, the source heard and its pitch.</summary>
    [Theory]
    [InlineData(3, SoundIdx.Sound_Jump, false, "AudioSource_5", 1.35f)]
    [InlineData(1, SoundIdx.Sound_CarHit, false, "AudioSource_5", 1.35f)]
    [InlineData(6, SoundIdx.Sound_Footstep, false, "AudioSource_5", 1.35f)]
    [InlineData(2, SoundIdx.Sound_Jump, false, "SoundEffects Source", 1f)]
    [InlineData(3, SoundIdx.Sound_Kick, false, "SoundEffects Source", 1f)]
    [InlineData(4, (SoundIdx)2, true, "SoundEffects Source", 1f)]
    public void Character_voices_play_through_the_raised_pitch_source(int character, SoundIdx idx, bool coin,
        string source, float pitch)
    {
        LoadWithoutStartingMusic();
        hero.nHeroIndex = character;
        // The pitch follows from nHeroIndex, so this call has to come after the index is set and
        // before the sound is played.
        hero.VoicePitchSel();

        hero.playSound(idx, 1f, coin);

        // Exactly one entry may be logged, so a voice cannot sound through both sources. Character
        // and effect decide together: character 3 jumps at 1.35 but kicks at 1.
        var played = Assert.Single(World.Audio.Played);
        Assert.Equal(source, played.ObjectName);
        Assert.Equal(pitch, played.Pitch);
        Assert.Equal(coin ? hero._AudioClips_Coin[(int)idx].Name : PMH_Hero.SoundClipName(idx), played.ClipName);
    }

    [Fact]
    public void The_street_ambience_plays_looping_where_it_is_placed_and_stops()
    {
        LoadWithoutStartingMusic();
        var at = new Vector3(4, 0, 30);

        hero.playEnvironmentSound((int)SoundIdx.Sound_Water, 0, at, 0.8f, true, true, 8f, 21f);

        var ambience = hero._AudioSource2!;
        Assert.True(ambience.IsPlaying);
        Assert.Equal(at, ambience.Transform.Position);
        Assert.Equal((1f, 8f, 21f, 0.8f), (ambience.SpatialBlend, ambience.MinDistance, ambience.MaxDistance, ambience.Volume));
        var played = Assert.Single(World.Audio.Played);
        Assert.Equal(("AudioSource_2", "water", true), (played.ObjectName, played.ClipName, played.Loop));

        // The second argument steers playback: 0 starts the ambience, 2 leaves it playing and 1
        // stops it.
        hero.playEnvironmentSound(SoundIdx.Sound_Water, 2, at, 0.8f, true, true, 8f, 21f);
        Assert.True(ambience.IsPlaying);
        hero.playEnvironmentSound(SoundIdx.Sound_Water, 1, at, 0.8f, true, true, 8f, 21f);
        Assert.False(ambience.IsPlaying);

        // Starting again with both flags false must overwrite the spatial blend and loop that the
        // earlier calls left on the same source.
        hero.playEnvironmentSound(SoundIdx.Sound_Forest, 0, at, 0.5f, false, false, 8f, 21f);
        Assert.Equal(0f, ambience.SpatialBlend);
        Assert.False(ambience.Loop);
    }
}
