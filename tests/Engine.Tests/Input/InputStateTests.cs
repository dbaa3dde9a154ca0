/*
 * Checks how raw key, touch, mouse and tilt input becomes the state that game code polls. Each
 * test feeds events into the world's InputState, steps the world and reads the flags, touches or
 * positions of that frame. Fed events wait until the next step, which applies them and also ends
 * whatever lasted for only one frame. A test that reads before stepping therefore sees the earlier
 * state.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class InputStateTests
{
    [Theory]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.Digit7)]
    public void KeyIsDownForOneFrameHeldUntilReleasedAndUpForOneFrame(KeyCode key)
    {
        using var w = new TestWorld();
        var input = w.World.Input;

        input.FeedKeyDown(key);
        Assert.False(input.GetKey(key)); // fed input waits for the next frame
        w.Step();
        Assert.Equal((true, true, false), (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key)));

        // Three steps without any feed: the down flag must be gone while the key stays held, since
        // only a fed release ends the hold.
        w.Step(3);
        Assert.Equal((false, true, false), (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key)));

        input.FeedKeyUp(key);
        w.Step();
        Assert.Equal((false, false, true), (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key)));

        w.Step();
        Assert.False(input.GetKeyUp(key));
        Assert.False(input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void KeyPressedAndReleasedWithinOneFrameShowsBothFlagsButIsNotHeld()
    {
        using var w = new TestWorld();
        var input = w.World.Input;
        // The press and the release fall into the same frame. Code that polls GetKey alone would
        // miss such a key, so both one-frame flags have to be set.
        input.FeedKeyPress(KeyCode.Return);
        w.Step();
        Assert.True(input.GetKeyDown(KeyCode.Return));
        Assert.True(input.GetKeyUp(KeyCode.Return));
        Assert.False(input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void HandlersSeeTheFlagsInTheFrameTheyAreApplied()
    {
        using var w = new TestWorld();
        var spy = new SceneObject("Spy").AddComponent<KeySpy>();
        w.Step();
        w.World.Input.FeedKeyDown(KeyCode.Space);
        // These steps run frames 2, 3 and 4. Only frame 2 may report the press, as the key is
        // merely held in the other two.
        w.Step(3);
        Assert.Equal(new[] { 2 }, spy.DownFrames);
    }

    [Fact]
    public void Touches_come_by_finger_in_feed_order_and_held_fingers_cost_nothing_a_frame()
    {
        using var w = new TestWorld();
        var input = w.World.Input;
        // A few steps go first, so that one-time allocations of the world's first frames do not
        // count in the measurement.
        w.Step(5);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) w.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
        // The fingers are fed in the order 5, 2, 7, to show that the list is sorted by finger id
        // and not by arrival.
        input.FeedTouch(5, TouchPhase.Began, new Vector2(10, 10));
        input.FeedTouch(2, TouchPhase.Began, new Vector2(20, 20));
        input.FeedTouch(7, TouchPhase.Began, new Vector2(30, 30));
        w.Step();
        input.FeedTouch(7, TouchPhase.Moved, new Vector2(31, 30));
        input.FeedTouch(5, TouchPhase.Moved, new Vector2(11, 10));
        input.FeedTouch(7, TouchPhase.Moved, new Vector2(32, 30));
        w.Step();
        // Finger 2 was not fed: stationary; finger 7's two moves keep their order.
        Assert.Equal(new[] { (2, TouchPhase.Stationary, 20f), (5, TouchPhase.Moved, 11f), (7, TouchPhase.Moved, 31f), (7, TouchPhase.Moved, 32f) },
            input.Touches.Select(t => (t.FingerId, t.Phase, t.Position.X)).ToArray());

        // One unfed frame turns the moved fingers stationary and brings the list back to three
        // touches before the measuring starts.
        w.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) w.Step();
        // Read before the assertions, because they and their lambdas may allocate themselves.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(3, input.TouchCount);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void TouchGetsDeltasStaysStationaryWhileUnfedAndGoesAfterItEnds()
    {
        using var w = new TestWorld();
        var input = w.World.Input;

        input.FeedTouch(3, TouchPhase.Began, new Vector2(100, 200));
        w.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(3, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), input.GetTouch(0));

        w.Step();
        Assert.Equal(new Touch(3, TouchPhase.Stationary, new Vector2(100, 200), Vector2.Zero), input.GetTouch(0));

        // The delta is measured from the last known position, even though an unfed frame lies
        // between: 130,190 minus 100,200 is 30,-10.
        input.FeedTouch(3, TouchPhase.Moved, new Vector2(130, 190));
        w.Step();
        Assert.Equal(new Vector2(30, -10), input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);

        // An ended touch is still listed for one frame, so that code can react to the release.
        // After that its index is out of range and GetTouch throws.
        input.FeedTouch(3, TouchPhase.Ended, new Vector2(130, 190));
        w.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);

        w.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    /// <summary>
    /// Code written for the mouse works with touch, because the first finger sets button 0 and the
    /// mouse position, with MouseFromTouch telling the two apart. A second finger neither presses
    /// the button again nor moves the pointer, and the release takes over the position where the
    /// finger was lifted.
    /// </summary>
    [Fact]
    public void FirstFingerDrivesTheMouseButton()
    {
        using var w = new TestWorld();
        var input = w.World.Input;
        input.FeedTouch(0, TouchPhase.Began, new Vector2(50, 60));
        w.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.True(input.MouseFromTouch);
        Assert.Equal(new Vector2(50, 60), input.MousePosition);

        input.FeedTouch(1, TouchPhase.Began, new Vector2(500, 600)); // a second finger does not move it
        w.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(50, 60), input.MousePosition);

        input.FeedTouch(0, TouchPhase.Ended, new Vector2(55, 65));
        w.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(new Vector2(55, 65), input.MousePosition);
    }

    [Fact]
    public void RealMouseClickHasOneFrameFlagsAndIsNotMarkedAsTouch()
    {
        using var w = new TestWorld();
        var input = w.World.Input;
        input.FeedMouse(new Vector2(10, 20), pressed: true);
        w.Step();
        Assert.Equal((true, true, false), (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.MouseFromTouch));
        Assert.False(input.GetMouseButton(1));

        w.Step();
        Assert.Equal((false, true), (input.GetMouseButtonDown(0), input.GetMouseButton(0)));

        // The release carries a position of its own, which must be applied in the same frame as
        // the button flag.
        input.FeedMouse(new Vector2(12, 22), pressed: false);
        w.Step();
        Assert.Equal((true, false), (input.GetMouseButtonUp(0), input.GetMouseButton(0)));
        Assert.Equal(new Vector2(12, 22), input.MousePosition);
    }

    [Fact]
    public void AccelerationAndScreenSizeKeepTheirValues()
    {
        using var w = new TestWorld(configure: o => { o.ScreenWidth = 720; o.ScreenHeight = 1280; });
        var input = w.World.Input;
        Assert.Equal(new Vector2(720, 1280), input.ScreenSize);
        input.FeedAcceleration(new Vector3(0.3f, 0, -1));
        // Acceleration waits for the next step as the other fed input does, but then keeps its
        // value through frames that feed nothing. The screen width, in contrast, can be read back
        // at once.
        Assert.Equal(Vector3.Zero, input.Acceleration);
        w.Step(4);
        Assert.Equal(new Vector3(0.3f, 0, -1), input.Acceleration);
        input.ScreenWidth = 480;
        Assert.Equal(480, input.ScreenWidth);
    }

    public sealed class KeySpy : Behaviour
    {
        /// <summary>
        /// One item per frame in which the press was visible, so a flag that lingers would add a
        /// second number.
        /// </summary>
        public readonly List<int> DownFrames = new();
        protected internal override void OnFrame()
        {
            if (World.Input.GetKeyDown(KeyCode.Space)) DownFrames.Add(World.Clock.FrameCount);
        }
    }
}
