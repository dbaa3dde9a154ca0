/*
 * Runs the hero's animation-state holder on a real model and compares its per-frame effects with
 * formulas written out here. `Standing` builds a hero whose run loop is off, and each test then
 * sets the static animation state and flags and advances frames. The holder feeds the wanted state
 * to the animator, moves the feet and head heights and the shadow with the clip, and closes the
 * timed kick and throw windows. The later tests call `EndOfAnimCheck` with clip event numbers, and
 * the last one lets the clips raise their events themselves.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero's animation-state holder on his model: heights through jumps and slides, the shadow, the kick and throw windows, the clip events.</summary>
[Collection("Game")]
public sealed class AnimStateTests
{
    public AnimStateTests() => GameStatics.ResetAll();

    /// <summary>
    /// The hero's height: at rest the head is at the feet's height plus this.
    /// </summary>
    const float H = 0.487f;
    /// <summary>
    /// Slack for float rounding in the checks of the shadow's bounds.
    /// </summary>
    const float Eps = 1e-5f;

    /// <summary>The hero standing on street 25 with the holder on his model, started (one frame run).</summary>
    static (HeroRun run, PMH_AnimStatesCntrler holder) Standing()
    {
        var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        // With the run loop off, nothing from it competes with the states, speeds and flags that
        // the tests set by hand.
        run.Loop.Enabled = false;
        var holder = run.AttachAnimStates();
        // The holder binds the animator and works out its height steps at start-up, so one frame
        // must pass before a test reads or overrides them.
        run.Frame();
        return (run, holder);
    }

    record Seen(string State, bool InTransition, float T);

    /// <summary>
    /// Reads layer 0 of the animator as it stands now. Tests that compare heights call it before
    /// the frame, because the holder's step in that frame follows the clip position seen
    /// beforehand.
    /// </summary>
    static Seen Look()
    {
        var a = PMH_AnimStatesCntrler.HeroAnimator!;
        var st = a.GetCurrentState(0);
        return new Seen(st.Name, a.IsInTransition(0), st.NormalizedTime);
    }

    [Fact]
    public void Start_up_binds_the_model_s_animator_and_sets_the_height_steps_from_the_hero_s_height()
    {
        var (run, holder) = Standing();
        using var _ = run;
        float y = run.Hero.player!.Transform.Position.Y;

        Assert.Same(run.Hero.player.GetComponent<Animator>(), PMH_AnimStatesCntrler.HeroAnimator);
        Assert.Same(run.Hero, holder.pHero);
        // Each step is a distance divided by the share of the clip it takes, then by 100. With the
        // feet at 0 the jump step is 0.487 / 0.232 / 100, about 0.0210, and the slide step, which
        // uses a quarter of the height, is 0.12175 / 0.263 / 100, about 0.0046.
        Assert.Equal((y + H) / 0.232f / 100f, holder.fJumpIncreseFactor, 6);
        Assert.Equal((y + H * 0.25f) / 0.263f / 100f, holder.fslideIncreseFactor, 6);
        // The first two limits are twice the 0.232 and 0.263 used in the steps, so each of those
        // marks the middle of its movement.
        Assert.Equal((0.464f, 0.526f, 0.3f), (holder.fJumpNormalizeTime, holder.fSlideNormalizeTime, holder.fAnimNormStrtTime));
        Assert.Equal(y, PMH_AnimStatesCntrler.fjmpFeetPosFrPit);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
    }

    [Fact]
    public void A_jump_raises_feet_and_head_4f_a_frame_then_lowers_them_6f_and_the_first_running_frame_puts_them_back()
    {
        var (run, holder) = Standing();
        using var _ = run;
        float y = run.Hero.player!.Transform.Position.Y;
        float f = (y + H) / 0.232f / 100f;
        var shadow = run.Hero.Hero_Shadow!.Transform;
        PMH_AnimStatesCntrler.nHeroAnimState = 2;
        // A cleared flag makes the holder take a new start time from the clip. Left set, the old
        // time would be used, as the next test shows.
        PMH_AnimStatesCntrler.bAnimstrtNorTime = false;

        float? start = null;
        int rising = 0, falling = 0;
        bool landed = false, jumped = false;
        for (int i = 0; i < 150 && !landed; i++)
        {
            // The clip state and both heights are taken before the frame, so the differences below
            // are what this single frame added.
            var seen = Look();
            float feet = PMH_AnimStatesCntrler.feetPos, head = PMH_AnimStatesCntrler.HeadPos;
            run.Frame();
            float dFeet = PMH_AnimStatesCntrler.feetPos - feet, dHead = PMH_AnimStatesCntrler.HeadPos - head;
            var scale = shadow.LocalScale;
            Assert.InRange(scale.X, 0.001495727f - Eps, 0.001972851f + Eps);
            if (seen.State == "Jump" && !seen.InTransition)
            {
                jumped = true;
                // The first jump frame outside a transition fixes the start, and the turning point
                // is counted from there and not from the clip's beginning.
                start ??= seen.T;
                // Through the whole jump the feet height used for pits stays a full body height
                // above the ground, whatever `feetPos` does.
                Assert.Equal(y + H, PMH_AnimStatesCntrler.fjmpFeetPosFrPit, 5);
                // The heights rise by 4f up to 0.232 past the start and fall by 6f after it. With
                // the feet at 0 that is about +0.084 and -0.126 a frame. Nothing stops the fall at
                // ground level inside the clip; the first running frame is what restores the
                // heights.
                float expected = seen.T <= start + 0.232f ? 4 * f : -6 * f;
                if (expected > 0) rising++; else falling++;
                Assert.Equal(expected, dFeet, 4);
                Assert.Equal(expected, dHead, 4);
            }
            else if (seen.State == "Running")
            {
                Assert.Equal(y, PMH_AnimStatesCntrler.feetPos, 5);
                Assert.Equal(y + H, PMH_AnimStatesCntrler.HeadPos, 5);
                Assert.Equal(y, PMH_AnimStatesCntrler.fjmpFeetPosFrPit, 5);
                // The first frames may still show "Running" before the jump begins, so a running
                // frame ends the loop only once a jump has been seen.
                landed = jumped;
            }
        }

        Assert.True(landed, "the hero never came back to running");
        Assert.InRange(rising, 12, 16);
        Assert.True(falling >= 10, $"only {falling} falling frames");
        // After landing the shadow is back at its resting scale, which is also the lower bound
        // checked on each frame above.
        Assert.Equal(0.001495727f, shadow.LocalScale.X, 6);
        // The clip's end event freed the input and asked for running again.
        Assert.Equal(1, PMH_AnimStatesCntrler.nHeroAnimState);
    }

    [Fact]
    public void A_jump_started_while_the_start_flag_is_still_set_keeps_the_old_start_time()
    {
        var (run, holder) = Standing();
        using var _ = run;
        // With the start time held at -1, the rise would have to end at -1 + 0.232 = -0.768. The
        // clip's time is already past that, so the hero goes straight into the falling half and no
        // frame rises.
        holder.fAnimNormStrtTime = -1f;
        PMH_AnimStatesCntrler.bAnimstrtNorTime = true;
        PMH_AnimStatesCntrler.nHeroAnimState = 2;

        int rising = 0;
        for (int i = 0; i < 40; i++)
        {
            var seen = Look();
            float feet = PMH_AnimStatesCntrler.feetPos;
            run.Frame();
            if (seen.State == "Jump" && !seen.InTransition && PMH_AnimStatesCntrler.feetPos > feet) rising++;
        }
        Assert.Equal(-1f, holder.fAnimNormStrtTime);
        Assert.Equal(0, rising);
    }

    [Fact]
    public void A_slide_lowers_the_head_and_moves_the_shadow_within_its_bounds_and_back_to_rest()
    {
        var (run, holder) = Standing();
        using var _ = run;
        float y = run.Hero.player!.Transform.Position.Y;
        // The same value as the holder's slide step: a quarter of the body height spread over
        // 0.263 of the clip.
        float s = (y + H * 0.25f) / 0.263f / 100f;
        var shadow = run.Hero.Hero_Shadow!.Transform;
        PMH_AnimStatesCntrler.nHeroAnimState = 3;
        PMH_AnimStatesCntrler.bAnimstrtNorTime = false;

        float? start = null;
        // The shadow's depth is checked only on the first frame of each half, and these two flags
        // mark whether that frame is still to come.
        bool firstDown = true, firstUp = true, done = false, slid = false;
        float lowestHead = float.MaxValue;
        for (int i = 0; i < 150 && !done; i++)
        {
            var seen = Look();
            float head = PMH_AnimStatesCntrler.HeadPos;
            run.Frame();
            var p = shadow.LocalPosition;
            Assert.True(p.X >= -0.006f - Eps, $"shadow x {p.X}");
            if (seen.State != "Sliding")
            {
                // As with the jump, running counts as the end only after the slide has been seen.
                // Frames in other states skip the slide checks.
                done = slid && seen.State == "Running";
                continue;
            }
            slid = true;
            start ??= seen.T;
            // A slide leaves both feet heights on the ground and moves only the head.
            Assert.Equal(y, PMH_AnimStatesCntrler.feetPos, 5);
            Assert.Equal(y, PMH_AnimStatesCntrler.fjmpFeetPosFrPit, 5);
            lowestHead = Math.Min(lowestHead, PMH_AnimStatesCntrler.HeadPos);
            // While the slide is still blending, the shadow must sit at its resting place and
            // scale.
            if (seen.InTransition)
            {
                Assert.Equal(PMH_AnimStatesCntrler.ShadowRestPosition, p);
                Assert.Equal(0.001495727f, shadow.LocalScale.X, 6);
                continue;
            }
            if (seen.T <= start + 0.263f)
            {
                // The head is first capped at standing height and then lowered by five steps,
                // about 0.023 a frame with the feet at 0.
                Assert.Equal(Math.Min(head, y + H) - 5 * s, PMH_AnimStatesCntrler.HeadPos, 4);
                Assert.Equal(0.002495727f, shadow.LocalScale.X, 6);
                if (firstDown) Assert.Equal(0.00048f, p.Z, 6);
                firstDown = false;
            }
            else
            {
                // Here the cap comes after the step: the head rises by six steps but never above
                // standing height, so the faster way up cannot overshoot.
                Assert.Equal(Math.Min(head + 6 * s, y + H), PMH_AnimStatesCntrler.HeadPos, 4);
                if (firstUp) Assert.Equal(0.001880343f, p.Z, 6);
                firstUp = false;
            }
        }

        Assert.True(done, "the slide never ended in running");
        // Guards against a pass in which one half of the slide was never reached and its checks
        // never ran.
        Assert.False(firstDown || firstUp, "the slide missed one of its halves");
        Assert.True(lowestHead < y + H - 0.2f, $"the head only went down to {lowestHead}");
        Assert.Equal(y + H, PMH_AnimStatesCntrler.HeadPos, 5);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Paused_or_over_the_animator_still_gets_its_state_and_the_heights_hold(bool paused, bool over)
    {
        var (run, _) = Standing();
        using var __ = run;
        PMH_Hero.bPauseButton = paused;
        PMH_Hero.bGameOver = over;
        // Three odd values that no height formula would give, so any write by the holder during
        // the pause or after the end would show.
        PMH_AnimStatesCntrler.feetPos = 0.123f;
        PMH_AnimStatesCntrler.HeadPos = 0.456f;
        PMH_AnimStatesCntrler.fjmpFeetPosFrPit = 0.789f;
        PMH_AnimStatesCntrler.nHeroAnimState = 2;

        for (int i = 0; i < 40; i++) run.Frame();

        // The state still reaches the animator and the jump clip plays; only the heights are
        // frozen.
        Assert.Equal(2, PMH_AnimStatesCntrler.HeroAnimator!.GetInteger("AnimState"));
        Assert.Equal("Jump", Look().State);
        Assert.Equal((0.123f, 0.456f, 0.789f), (PMH_AnimStatesCntrler.feetPos, PMH_AnimStatesCntrler.HeadPos, PMH_AnimStatesCntrler.fjmpFeetPosFrPit));
    }

    [Fact]
    public void Without_a_shadow_the_heights_still_follow_the_jump()
    {
        var (run, _) = Standing();
        using var __ = run;
        // The object is destroyed and the hero's reference cleared too, so the holder finds no
        // shadow at all.
        run.Hero.Hero_Shadow!.Destroy();
        run.Hero.Hero_Shadow = null;
        float y = run.Hero.player!.Transform.Position.Y;
        PMH_AnimStatesCntrler.nHeroAnimState = 2;
        float highest = 0;
        for (int i = 0; i < 40; i++)
        {
            run.Frame();
            highest = Math.Max(highest, PMH_AnimStatesCntrler.feetPos);
        }
        Assert.True(highest > y + 0.2f, $"feet only rose to {highest}");
    }

    [Fact]
    public void Without_an_animator_the_heights_hold_but_the_kick_window_still_closes()
    {
        var (run, _) = Standing();
        using var __ = run;
        // Cleared after start-up, since the first frame would have bound the model's animator.
        PMH_AnimStatesCntrler.HeroAnimator = null;
        PMH_AnimStatesCntrler.feetPos = 0.3f;
        PMH_AnimStatesCntrler.nHeroAnimState = 2;
        PMH_Hero.bkickObjFly = true;
        PMH_AnimStatesCntrler.objFlyTrueTime = run.World.Clock.TimeSinceSceneLoad;

        // 70 frames at 60 a second are about 1.17 s, just past the one-second kick window, which
        // runs on the clock and not on the clip.
        for (int i = 0; i < 70; i++) run.Frame();

        Assert.Equal(0.3f, PMH_AnimStatesCntrler.feetPos);
        Assert.False(PMH_Hero.bkickObjFly);
        Assert.True(PMH_Hero.bKickobjCanMove);
    }

    /// <summary>
    /// Only index 0 points at the ball placed in the list. Index 5 is past its end and -1 means no
    /// object, so the body is left alone, but the flags must be cleared all the same.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 0, true)]
    [InlineData(true, 5, false)]
    [InlineData(true, -1, false)]
    public void One_second_after_a_kick_the_ball_lies_still_and_the_kick_may_move_again(bool flying, int index, bool stopsBody)
    {
        var (run, _) = Standing();
        using var __ = run;
        var ball = new SceneObject("500");
        var body = ball.AddComponent<Rigidbody>();
        PMH_ObjPlacing.dynObjList.Add(ball);
        PMH_Objects.kickObj_InstanceID = index;
        double now = run.World.Clock.TimeSinceSceneLoad;
        // A flying and a rolling kick each have their own flag and time stamp, so only the pair
        // under test is set.
        if (flying) { PMH_Hero.bkickObjFly = true; PMH_AnimStatesCntrler.objFlyTrueTime = now; }
        else { PMH_Hero.bKickObjMoving = true; PMH_AnimStatesCntrler.objMovTrueTime = now; }
        PMH_Hero.bKickobjCanMove = false;

        // 54 frames are 0.9 s, when the window must still be open. The 12 frames after that bring
        // it to 1.1 s, when it must be closed.
        for (int i = 0; i < 54; i++) run.Frame();
        Assert.False(body.IsKinematic);
        Assert.True(PMH_Hero.bkickObjFly || PMH_Hero.bKickObjMoving);

        for (int i = 0; i < 12; i++) run.Frame();
        Assert.Equal(stopsBody, body.IsKinematic);
        Assert.Equal(stopsBody, body.FreezeRotation);
        Assert.False(PMH_Hero.bkickObjFly || PMH_Hero.bKickObjMoving);
        Assert.True(PMH_Hero.bKickobjCanMove);
    }

    [Fact]
    public void One_second_after_a_throw_the_held_bottle_is_forgotten()
    {
        var (run, _) = Standing();
        using var __ = run;
        PMH_Hero.bPickdObjCanThrow = true;
        PMH_AnimStatesCntrler.dThrowObjTrueTime = run.World.Clock.TimeSinceSceneLoad;
        // An index and a position that differ from the cleared values, -1 and zero, so the reset
        // can be seen.
        PMH_Objects.PickedObj_InstanceID = 2;
        PMH_Objects.ThrowObj_Placed_Pos = new Vector3(1, 2, 3);

        for (int i = 0; i < 54; i++) run.Frame();
        Assert.Equal(2, PMH_Objects.PickedObj_InstanceID);

        // This takes the total from 0.9 s to 1.1 s, past the one-second limit for a held bottle.
        for (int i = 0; i < 12; i++) run.Frame();
        Assert.Equal(-1, PMH_Objects.PickedObj_InstanceID);
        Assert.Equal(Vector3.Zero, PMH_Objects.ThrowObj_Placed_Pos);
        Assert.False(PMH_Hero.bPickdObjCanThrow);
    }

    [Fact]
    public void A_bottle_still_moving_holds_the_throw_window_open_for_that_step()
    {
        var (run, _) = Standing();
        using var __ = run;
        double now = run.World.Clock.TimeSinceSceneLoad;
        PMH_Hero.bPickdObjCanThrow = PMH_Hero.bThrowObjMoving = true;
        // Both stamps are five seconds old, so both windows are overdue at once and only their
        // order is tested.
        PMH_AnimStatesCntrler.dThrowObjTrueTime = now - 5;
        PMH_AnimStatesCntrler.dThrowObjMovTrueTime = now - 5;
        PMH_Objects.PickedObj_InstanceID = 2;

        // The first step ends the movement but still keeps bottle 2, because it was moving when
        // the step began. The second step finds it at rest and forgets it.
        run.World.Step(0.02f);
        Assert.False(PMH_Hero.bThrowObjMoving);
        Assert.Equal(2, PMH_Objects.PickedObj_InstanceID);
        run.World.Step(0.02f);
        Assert.Equal(-1, PMH_Objects.PickedObj_InstanceID);
    }

    // ---- the hero's clip events ----------------------------------------------------------------

    static int Played(HeroRun run, SoundIdx idx, float volume) =>
        run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(idx) && p.OneShot && Math.Abs(p.VolumeScale - volume) < 1e-6f);

    /// <summary>
    /// Screen 0 goes to idle whether or not the run is over. On the other screens the wanted state
    /// becomes 1 only while the run lasts; once it is over, the 7 set below stays. The input is
    /// freed in all five cases.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Idle", 0)]
    [InlineData(0, true, "Idle", 0)]
    [InlineData(1, false, "Running", 1)]
    [InlineData(1, true, "Running", 7)]
    [InlineData(21, false, "Running", 1)]
    public void Event_2_frees_the_input_and_idles_on_the_home_screen_or_runs_on_while_the_run_lasts(int screen, bool over, string state, int wanted)
    {
        var (run, holder) = Standing();
        using var _ = run;
        // The clip is set to "Running" first, so "Idle" afterwards can only come from the event.
        PMH_AnimStatesCntrler.HeroAnimator!.Play("Running", 0);
        PMH_GameView.nScreenMode = screen;
        PMH_Hero.bGameOver = over;
        PMH_Hero.nUserInput = 3;
        PMH_AnimStatesCntrler.nHeroAnimState = 7;

        holder.EndOfAnimCheck(2);

        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Equal(wanted, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(state, Look().State);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    public void Event_3_releases_the_bottle_then_ends_the_move_like_event_2(int screen, int wanted, bool logsIdle)
    {
        var (run, holder) = Standing();
        using var _ = run;
        PMH_GameView.nScreenMode = screen;
        PMH_Hero.bThrwObjPicked = true;
        PMH_Hero.nUserInput = 5;
        PMH_AnimStatesCntrler.nHeroAnimState = 13;
        var bottle = new SceneObject("700");
        PMH_ObjPlacing.dynObjList.Add(bottle);
        // The bottle is picked by its place in the list, and it was added last, so its index is
        // the count less one.
        PMH_Objects.PickedObj_InstanceID = PMH_ObjPlacing.dynObjList.Count - 1;

        holder.EndOfAnimCheck(3);

        Assert.False(PMH_Hero.bThrwObjPicked);
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Equal(wanted, PMH_AnimStatesCntrler.nHeroAnimState);
        // The release opens the throw window and puts the throwing component on the bottle itself,
        // before the input and state are handled as in event 2.
        Assert.True(PMH_Hero.bPickdObjCanThrow);
        Assert.NotNull(bottle.GetComponent<PMH_ThrowObjects>());
        Assert.Equal(logsIdle, Log.Contains(" idle aniam "));
    }

    [Fact]
    public void Event_5_ends_the_catching_blow_walking_slowly_with_the_robber_and_starts_the_level_up()
    {
        var (run, holder) = Standing();
        using var _ = run;
        // Robber and street start at 4.5 and 4, away from the expected 2.85 and 2, so a speed left
        // untouched would fail.
        PMH_AIPlayer.AI_PlayerObj = new PMH_PathInfo { speed = 4.5f };
        run.Street.speed = 4f;

        holder.EndOfAnimCheck(5);

        Assert.Equal((int)Human_Animation_Types.Human_Anim_Walking, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(2f, run.Street.speed);
        Assert.Equal(2.85f, PMH_AIPlayer.AI_PlayerObj.speed);
        Assert.Equal(1, Played(run, SoundIdx.Sound_Slap, 0.1f));
        // The catch: the run ends as a level-up and the hero steps in beside the robber in the centre lane.
        Assert.True(PMH_Hero.bGameOver);
        Assert.True(PMH_Hero.bLevelUp);
        Assert.Equal((int)ScreenModes.Screen_None, PMH_GameView.nScreenMode);
        Assert.True(run.Hero.bLeftLaneShift);
        // The target offset is the street's current deviation negated, which brings the hero back
        // to the centre.
        Assert.Equal(-run.Street.fTotalOffsetDeviation, run.Hero.fDestinationLaneOffset);
    }

    /// <summary>
    /// Event 4 does nothing here, although the robber's holder uses it to end the bag pick-up. The
    /// two holders read event numbers independently.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(51)]
    public void Other_event_numbers_change_nothing(int val)
    {
        var (run, holder) = Standing();
        using var _ = run;
        PMH_Hero.nUserInput = 3;
        PMH_AnimStatesCntrler.nHeroAnimState = 2;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        // Sound count and clip are noted beforehand, because an event could leave the statics
        // alone and still play something.
        int sounds = run.World.Audio.Played.Count;
        string state = Look().State;

        holder.EndOfAnimCheck(val);

        Assert.Equal((3, 2, 0), (PMH_Hero.nUserInput, PMH_AnimStatesCntrler.nHeroAnimState, PMH_AnimStatesCntrler.nGameOverAnimFinshd));
        Assert.Equal(sounds, run.World.Audio.Played.Count);
        Assert.Equal(state, Look().State);
    }

    [Fact]
    public void Events_1_49_and_50_end_the_game_over_animation_blend_back_to_running_and_step()
    {
        var (run, holder) = Standing();
        using var _ = run;

        // One run serves all three events: 1 marks the end animation as finished, 49 moves the
        // clip to "RunBlend", and 50 plays a single footstep at full volume.
        holder.EndOfAnimCheck(1);
        Assert.Equal(1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        holder.EndOfAnimCheck(49);
        Assert.Equal("RunBlend", Look().State);
        holder.EndOfAnimCheck(50);
        Assert.Equal(1, Played(run, SoundIdx.Sound_Footstep, 1f));
    }

    [Fact]
    public void The_shipped_pick_and_kick_clips_blend_back_to_running_after_freeing_the_input()
    {
        var (run, _) = Standing();
        using var __ = run;
        // The three clips run one after another on the same hero, so each must end back in running
        // with free input before the next can start cleanly.
        foreach (var (state, code) in new[] { ("Pick", 4), ("Kick", 9), ("Leftkick", 12) })
        {
            PMH_AnimStatesCntrler.nHeroAnimState = code;
            PMH_Hero.nUserInput = 5;
            var seen = new List<string>();
            // Three seconds: the kick clip alone runs about 1.4 s at the run's animator speed.
            for (int i = 0; i < 180; i++)
            {
                run.Frame();
                seen.Add(Look().State);
            }
            Assert.Contains(state, seen);
            int blend = seen.IndexOf("RunBlend");
            // A missing blend gives index -1, which fails this check too, as does a blend that
            // came before the clip.
            Assert.True(blend > seen.IndexOf(state), $"{state} never blended back: {string.Join(",", seen.Distinct())}");
            Assert.Equal("Running", seen[^1]);
            Assert.Equal(1, PMH_AnimStatesCntrler.nHeroAnimState);
            Assert.Equal(0, PMH_Hero.nUserInput);
        }
    }
}
