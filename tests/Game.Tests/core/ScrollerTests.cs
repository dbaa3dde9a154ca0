/*
 * Checks how PMH_Scroller turns touches into scroll steps, flings and bounce checks, and how it
 * moves a fling and the return from beyond an edge. Tests feed positions to handleTouch and pass
 * time with W.Step, and the scroller answers through the recording Listener. Flings and returns
 * advance by polling computeFlingScroller and CalcEdgeEffect once per frame, so the loops step the
 * world between polls.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class ScrollerTests : IDisposable
{
    /// <summary>
    /// The size matters to the numbers below: the width of 1080 sets the minimum fling speed, and
    /// the height of 1920 is used to turn y over.
    /// </summary>
    readonly KitTestWorld kit = new(width: 1080, height: 1920);

    World W => kit.World;

    public void Dispose() => kit.Dispose();

    sealed class Listener : PMH_GestureDetector
    {
        /// <summary>
        /// Calls are kept as text in the order they came, so one comparison covers kind, values and
        /// order.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnScroll(float x, float y) => Calls.Add($"scroll {x} {y}");
        /// <summary>
        /// The start point is left out of the text, so tests compare only the velocity.
        /// </summary>
        public void OnFling(float startx, float starty, float velocityX, float velocityY) => Calls.Add($"fling {velocityX} {velocityY}");
        public void OnViewRectBounceChecking() => Calls.Add("bounce");
        public void onOutOfRectScroll() => Calls.Add("out");
    }

    static readonly Rect View = new(0, 0, 1080, 1920);

    (PMH_Scroller s, Listener l) New(int type = 0)
    {
        // 120 is how far a fling may run past an edge, seen as -120 in the fling test.
        var s = new PMH_Scroller(120, new Vector2(5, 5), type);
        var l = new Listener();
        s.setListener(l);
        return (s, l);
    }

    // 5 / 320 of a 1080 wide screen is 16.875 px/s; steps of 0.25 s keep the sums exact.
    [Theory]
    [InlineData(0, 16.875f, "bounce")]
    [InlineData(0, -16.875f, "bounce")]
    [InlineData(0, 10f, "bounce")]
    [InlineData(0, 20f, "fling 20 0")]
    [InlineData(0, -400f, "fling -400 0")]
    [InlineData(1, 20f, "bounce")]   // vertical reads only y, which did not move
    [InlineData(2, 20f, "fling 20 0")]
    [InlineData(3, 400f, "")]
    public void A_release_flings_only_above_the_minimum_speed(int type, float speed, string expected)
    {
        // A speed of 20 moves the finger 5 px in 0.25 s, which is above 16.875 and flings. Exactly
        // 16.875 still counts as slow, in either direction.
        var (s, l) = New(type);
        s.handleTouch(new Vector2(500, 900), TouchPhase.Began, View);
        W.Step(0.25f);
        s.handleTouch(new Vector2(500 + speed * 0.25f, 900), TouchPhase.Ended, View);
        Assert.Equal(expected, l.Calls.LastOrDefault() ?? "");
    }

    [Fact]
    public void A_release_in_the_frame_of_the_last_move_counts_as_slow()
    {
        var (s, l) = New();
        s.handleTouch(new Vector2(500, 900), TouchPhase.Began, View);
        W.Step(0.25f);
        s.handleTouch(new Vector2(600, 900), TouchPhase.Moved, View);
        // No time passes between the last move and this release, so the further 100 px give no
        // speed and report no scroll step.
        s.handleTouch(new Vector2(700, 900), TouchPhase.Ended, View);
        Assert.Equal(new[] { "scroll 100 0", "bounce" }, l.Calls);
        Assert.Equal(0f, s.flingVelocity.X);
    }

    [Fact]
    public void Moves_report_steps_with_y_downwards_and_touches_outside_the_view_count_not()
    {
        var (s, l) = New(2);
        var view = new Rect(100, 200, 300, 400); // y from the top of the screen
        // Touch y counts from the bottom while the view counts from the top, so 1920 - 250 lies
        // 250 from the top. Going on to 270 gives a step of +20, and back to 260 gives -10.
        s.handleTouch(new Vector2(150, 1920 - 250), TouchPhase.Began, view);
        s.handleTouch(new Vector2(160, 1920 - 270), TouchPhase.Moved, view);
        s.handleTouch(new Vector2(175, 1920 - 260), TouchPhase.Moved, view);
        // x 50 lies left of the view, which starts at 100. The next touch is 100 from the top,
        // above the view's start at 200.
        s.handleTouch(new Vector2(50, 1920 - 260), TouchPhase.Moved, view);
        s.handleTouch(new Vector2(175, 1920 - 100), TouchPhase.Moved, view);
        Assert.Equal(new[] { "scroll 10 20", "scroll 15 -10" }, l.Calls);
    }

    [Fact]
    public void A_fling_past_the_minimum_is_held_at_the_edge_distance_then_returns_within_a_second()
    {
        var (s, l) = New();
        s.handleTouch(new Vector2(500, 900), TouchPhase.Began, View);
        W.Step(0.25f);
        s.handleTouch(new Vector2(350, 900), TouchPhase.Ended, View); // -600 px/s
        Assert.Equal("fling -600 0", l.Calls.Last());
        // The listener only records, so the fling is started here by hand with the reported
        // velocity. The x range is 0 to 500, and moving left from 0 leaves it at once.
        s.fling(0, 0, -600, 0, 0, 500, 0, 0);

        const float dt = 1f / 60f;
        float x = 0;
        int frames = 0;
        while (s.computeFlingScroller())
        {
            x = s.getFlingX();
            Assert.True(x >= -120f);
            W.Step(dt);
            // Keeps a fling that does not end from hanging the test; the frame check after the
            // loop then fails.
            if (++frames > 400) break;
        }
        Assert.Equal(-120f, x);
        Assert.Equal(-120f, s.flingPos.X);
        Assert.True(frames < 300, $"fling ran {frames} frames"); // cut short, not the full 5 s
        Assert.True(s.isOutOfEdge);
        Assert.Equal(new Vector2(-120, 0), s.edgeStartPos);

        int before = l.Calls.Count;
        int edgeFrames = 0;
        float ex = -120;
        while (s.CalcEdgeEffect())
        {
            if (!s.isOutOfEdge) break; // the return ended on this call
            // A full drag is tried on each frame of the return. The call count checked after the
            // loop shows that none of it reaches the listener.
            s.handleTouch(new Vector2(500, 900), TouchPhase.Began, View);
            s.handleTouch(new Vector2(600, 900), TouchPhase.Moved, View);
            W.Step(dt);
            ex = s.getEdgeX();
            // A second is 60 frames at this step, with two spare for the first and last poll.
            Assert.True(++edgeFrames <= 62);
        }
        Assert.Equal(0f, ex, 4);
        Assert.Equal(before, l.Calls.Count);
        Assert.False(s.isOutOfEdge);
        s.handleTouch(new Vector2(600, 900), TouchPhase.Moved, View);
        Assert.Equal(before + 1, l.Calls.Count); // touches count again afterwards
    }

    /// <summary>
    /// The arguments are time, start, end and duration. Halfway from 10 to 20, linear gives 15,
    /// ease-in 10 + 10 * 0.25 = 12.5 and ease-out 10 + 10 * 0.75 = 17.5. At full time all three
    /// give the end value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 20f, 1f, 15f, 12.5f, 17.5f)]
    [InlineData(1f, 0f, 8f, 2f, 4f, 2f, 6f)]
    [InlineData(2f, 0f, 8f, 2f, 8f, 8f, 8f)]
    public void Tweens(float t, float b, float e, float d, float linear, float inQuad, float outQuad)
    {
        var (s, _) = New();
        Assert.Equal(linear, s.lineartwean(t, b, e, d), 4);
        Assert.Equal(inQuad, s.easeInQuad(t, b, e, d), 4);
        Assert.Equal(outQuad, s.easeOutQuad(t, b, e, d), 4);
    }

    [Fact]
    public void A_forced_stop_ends_fling_and_edge_return()
    {
        var (s, _) = New();
        s.fling(0, 0, 0, 0, 0, 1, 0, 1);
        // x is -5 with a minimum of 0, so the return is due to end at 0. Fling and return are now
        // both active, and the forced stop has to end both.
        s.checkOutOfEdge(-5, 0, 0, 1, 0, 1);
        Assert.True(s.isFling && s.isOutOfEdge);
        Assert.Equal(new Vector2(0, 0), s.edgeEndPos);
        s.forceStopFlingAction();
        Assert.False(s.computeFlingScroller());
        Assert.False(s.CalcEdgeEffect());
    }
}
