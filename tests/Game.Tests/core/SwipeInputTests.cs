/*
 * Checks that fed touches and keys end up as the right integer in the static
 * PMH_Hero.userInputQueue: 1 left, 2 right, 3 up, 4 down, 5 tap. Most tests boot a 1080 by 1920
 * game and drive it frame by frame, either directly through FrameWith or from a timed text script
 * through PlayScript, then compare the whole queue. In both helpers the input is fed first, the
 * world steps next and the hero's touch handler runs last. The angle and tilt filter tests need no
 * booted game and call their objects directly.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Swipes, taps and keys through the engine's input into the hero's input queue.</summary>
[Collection("Game")]
public sealed class SwipeInputTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this runs before
    /// every one. The queue and flags are static, and a code left by an earlier case would change
    /// the next result.
    /// </summary>
    public SwipeInputTests() => GameStatics.ResetAll();

    static readonly Vector2 Centre = new(540, 960);

    /// <summary>One frame of fed input, then the touch handling of the frame.</summary>
    static void FrameWith(GameBoot boot, Action<InputState> feed)
    {
        // The feed must come before the step, and the touch handler after it, so that the handler
        // looks at this frame's input.
        feed(boot.World.Input);
        boot.World.Step(1f / 60f);
        boot.Hero.TchObj!.TouchProcessingArea();
    }

    /// <summary>Plays a script through the engine's input, letting the touch handling look at every frame (points in the game's own design space, where its touch rules are given).</summary>
    static void PlayScript(GameBoot boot, string text)
    {
        var script = ScriptedInput.FromText(text, GameBoot.GameDesignSpace);
        // The cap is 600 frames of a sixtieth, ten seconds of game time, so a script that never
        // ends stops the loop and fails the assertion below. Without that assertion, a test
        // expecting an empty queue could pass on a script that was cut short.
        for (int frame = 0; frame < 600 && !script.IsFinished; frame++)
        {
            script.Feed(boot.World.Input, boot.World.Clock.UnscaledTimeExact);
            boot.World.Step(1f / 60f);
            boot.Hero.TchObj!.TouchProcessingArea();
        }
        Assert.True(script.IsFinished, "the script did not finish");
        // Ten frames without new input give a late or extra code the chance to show up before the
        // caller reads the queue.
        for (int frame = 0; frame < 10; frame++) FrameWith(boot, _ => { });
    }

    [Fact]
    public void Start_up_gives_the_hero_a_touch_handler_and_a_tilt_filter_and_the_swipe_length_of_the_screen()
    {
        using var boot = new GameBoot(1080, 1920);

        Assert.NotNull(boot.Hero.TchObj);
        Assert.Equal(0.1f, boot.Hero.AccObj!.LowPassFilterFactor);
        Assert.Equal(38, PMH_Hero.nPixelFrTouchCalc);
    }

    /// <summary>
    /// The multiples of 45 pin the sector edges: each diagonal belongs to the sector below it. So
    /// 45 is still right (2), 135 still up (3), 225 still left (1) and 315 still down (4).
    /// </summary>
    [Theory]
    [InlineData(45f, 2)]
    [InlineData(135f, 3)]
    [InlineData(225f, 1)]
    [InlineData(315f, 4)]
    [InlineData(0f, 2)]
    [InlineData(90f, 3)]
    [InlineData(180f, 1)]
    [InlineData(270f, 4)]
    [InlineData(340f, 2)]
    [InlineData(100f, 3)]
    public void A_swipe_gives_the_code_of_its_direction_sector(float degrees, int code)
    {
        using var boot = new GameBoot(1080, 1920);
        // Exact diagonals as a finger gives them: equal steps on both axes.
        float rad = degrees * MathF.PI / 180f;
        // Rounding to whole pixels clears the tiny residue that cosine and sine leave on the axes,
        // so 90 degrees moves exactly 0 across and 60 up. Both step sizes, 60 and about 57 on a
        // diagonal, exceed the swipe length of 38.
        var step = degrees % 45 == 0 && degrees % 90 != 0
            ? new Vector2(MathF.Sign(MathF.Cos(rad)) * 40, MathF.Sign(MathF.Sin(rad)) * 40)
            : new Vector2(MathF.Round(MathF.Cos(rad) * 60), MathF.Round(MathF.Sin(rad) * 60));

        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Began, Centre));
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Moved, Centre + step));

        Assert.Equal(new[] { code }, PMH_Hero.userInputQueue.ToArray());
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(-1f, 0f, 180f)]
    public void The_angle_between_two_points_is_the_polar_angle_of_the_second_seen_from_the_first(float dx, float dy, float degrees)
    {
        // Angles run from 0 upwards without negatives: an offset of (37, -37) gives 315, not -45.
        var t = new PMH_TouchHandler();
        Assert.Equal(degrees, t.angleBtwTwoPts(100, 200, 100 + 37 * dx, 200 + 37 * dy));
    }

    [Fact]
    public void Two_equal_points_have_no_angle()
    {
        // -1 lies outside the range of real angles, so it cannot be confused with 0, which means
        // straight right.
        Assert.Equal(-1f, new PMH_TouchHandler().angleBtwTwoPts(12, 34, 12, 34));
    }

    [Fact]
    public void A_finger_that_swipes_on_in_another_direction_gives_only_its_first_code()
    {
        using var boot = new GameBoot(1080, 1920);
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Began, Centre));
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Moved, Centre + new Vector2(0, 60)));
        // A waiting code blocks new ones, so the first must be removed here; otherwise the later
        // move would add nothing whatever the finger rule did.
        PMH_Hero.userInputQueue.Clear();
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Moved, Centre + new Vector2(-200, 60)));
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Ended, Centre + new Vector2(-200, 60)));

        Assert.Empty(PMH_Hero.userInputQueue);
    }

    [Fact]
    public void A_slow_swipe_fires_once_the_finger_leaves_the_threshold_circle_around_its_start()
    {
        using var boot = new GameBoot(1080, 1920);
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Began, Centre));
        for (int x = 10; x <= 30; x += 10)
            FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Moved, Centre + new Vector2(-x, 0)));
        Assert.Empty(PMH_Hero.userInputQueue);

        // The distance counts from where the touch began, not from the last frame: this move adds
        // only 9 pixels to the earlier 30, but 39 in total passes 38.
        FrameWith(boot, i => i.FeedTouch(0, TouchPhase.Moved, Centre + new Vector2(-39, 0)));
        Assert.Equal(new[] { 1 }, PMH_Hero.userInputQueue.ToArray());
    }

    [Fact]
    public void A_scripted_swipe_down_queues_a_slide_and_lets_the_next_jump_or_slide_take_a_fresh_start_time()
    {
        using var boot = new GameBoot(1080, 1920);
        // Set beforehand so that the false below can only come from the swipe.
        PMH_AnimStatesCntrler.bAnimstrtNorTime = true;

        PlayScript(boot, "0.1 swipe down");

        Assert.Equal(new[] { 4 }, PMH_Hero.userInputQueue.ToArray());
        Assert.False(PMH_AnimStatesCntrler.bAnimstrtNorTime);
    }

    [Theory]
    [InlineData(44f, false)]
    [InlineData(45f, false)]
    [InlineData(46f, true)]
    [InlineData(240f, true)]
    public void A_tap_counts_only_above_the_bottom_strip_of_the_screen(float designY, bool counts)
    {
        using var boot = new GameBoot(1080, 1920);

        // The invariant culture keeps the script text the same on machines with other number
        // formats. The rows put the limit at 45, which itself does not count.
        PlayScript(boot, $"0.1 tap 160 {designY.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        Assert.Equal(counts ? new[] { 5 } : Array.Empty<int>(), PMH_Hero.userInputQueue.ToArray());
    }

    [Fact]
    public void A_double_tap_gives_nothing()
    {
        using var boot = new GameBoot(1080, 1920);
        FrameWith(boot, i => i.FeedTouch(new Touch(0, TouchPhase.Began, Centre, Vector2.Zero, 2)));
        FrameWith(boot, i => i.FeedTouch(new Touch(0, TouchPhase.Ended, Centre, Vector2.Zero, 2)));

        Assert.Empty(PMH_Hero.userInputQueue);
    }

    [Theory]
    [InlineData("left", 1)]
    [InlineData("right", 2)]
    [InlineData("up", 3)]
    [InlineData("down", 4)]
    [InlineData("space", 5)]
    public void An_arrow_key_or_space_gives_its_code_when_it_is_released(string key, int code)
    {
        using var boot = new GameBoot(1080, 1920);
        Assert.True(InputScript.TryKey(key, out var k));

        FrameWith(boot, i => i.FeedKeyDown(k));
        // Pressing alone must queue nothing; the code comes with the release.
        Assert.Empty(PMH_Hero.userInputQueue);
        FrameWith(boot, i => i.FeedKeyUp(k));

        Assert.Equal(new[] { code }, PMH_Hero.userInputQueue.ToArray());
    }

    [Fact]
    public void The_left_arrow_and_space_released_together_give_only_the_left_code()
    {
        using var boot = new GameBoot(1080, 1920);
        FrameWith(boot, i => { i.FeedKeyDown(KeyCode.Space); i.FeedKeyDown(KeyCode.LeftArrow); });
        // Space is released first in feed order, yet left wins, so the result does not follow the
        // order of feeding.
        FrameWith(boot, i => { i.FeedKeyUp(KeyCode.Space); i.FeedKeyUp(KeyCode.LeftArrow); });

        Assert.Equal(new[] { 1 }, PMH_Hero.userInputQueue.ToArray());
    }

    [Fact]
    public void Nothing_is_queued_while_a_code_still_waits_in_the_queue()
    {
        using var boot = new GameBoot(1080, 1920);
        // 3 differs from the codes the script would give (1, 5 and 2), so a replaced entry would
        // show as well as an added one.
        PMH_Hero.userInputQueue.Enqueue(3);

        PlayScript(boot, "0.1 swipe left; 0.5 tap 160 240; 0.8 key right");

        Assert.Equal(new[] { 3 }, PMH_Hero.userInputQueue.ToArray());
    }

    [Fact]
    public void The_tilt_filter_weighs_each_reading_a_tenth()
    {
        var f = new PMH_AcceleroMeter();
        var first = f.LowPassFilter(new Vector3(1, -2, 0.5f));
        var second = f.LowPassFilter(new Vector3(1, -2, 0.5f));

        Assert.Equal(new Vector3(0.1f, -0.2f, 0.05f), first);
        // Each output moves a tenth of the way from the previous one to the reading, starting at
        // zero: 0.1 + 0.1 * (1 - 0.1) = 0.19, and -0.2 + 0.1 * (-2 + 0.2) = -0.38.
        Assert.Equal(0.19f, second.X, 5);
        Assert.Equal(-0.38f, second.Y, 5);
        Assert.Equal((second.X, second.Y, second.Z), (f.xFilt, f.yFilt, f.zFilt));
    }
}
