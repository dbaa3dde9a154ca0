/*
 * Checks what runs on the clock or by name: delayed and repeating invocations, routines that wait,
 * and methods called with a text argument. Timer and Taker note each call in a list, with the
 * frame number where timing matters, and the tests compare that list after stepping. The frame
 * numbers assume that a TestWorld step lasts a sixtieth of a second, so 0.1 s is 6 frames and 0.5
 * s is 30.
 */
using System.Collections;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class InvokeTests
{
    class Timer : Behaviour
    {
        public readonly List<(string what, int frame)> Calls = new();
        /// <summary>
        /// Ping and Tick are reached by their names as text, so renaming one breaks the tests
        /// without a compile error.
        /// </summary>
        void Ping() => Calls.Add(("ping", World.Clock.FrameCount));
        void Tick() => Calls.Add(("tick", World.Clock.FrameCount));
        public IEnumerator Waits(float s)
        {
            Calls.Add(("begin", World.Clock.FrameCount));
            yield return new WaitSeconds(s);
            Calls.Add(("after wait", World.Clock.FrameCount));
            yield return null;
            Calls.Add(("next frame", World.Clock.FrameCount));
        }
        public IEnumerator Outer(Timer t)
        {
            // Starts the inner routine at once and resumes only after it has ended.
            yield return t.StartRoutine(t.Waits(0.5f));
            Calls.Add(("outer done", World.Clock.FrameCount));
        }
    }

    [Theory]
    [InlineData(0f, 1)]   // due at once: the first frame's invocation point
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    [InlineData(3f, 180)]
    public void A_delayed_invocation_fires_on_the_frame_its_time_is_reached(float delay, int expectedFrame)
    {
        using var tw = new TestWorld();
        var t = new SceneObject("t").AddComponent<Timer>();
        t.Invoke("Ping", delay);
        tw.Step(200);
        // Comparing the whole list over 200 frames also proves that the call came only once.
        Assert.Equal(new[] { ("ping", expectedFrame) }, t.Calls);
    }

    [Fact]
    public void A_repeating_invocation_runs_every_rate_until_cancelled_by_name()
    {
        using var tw = new TestWorld();
        var t = new SceneObject("t").AddComponent<Timer>();
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        t.Invoke("Ping", 5f);
        // A rate of 0.1 s is 6 frames, so the fifth tick falls on the last of these 30 steps.
        tw.Step(30); // 0.5 s: ticks at 0.1 .. 0.5
        Assert.True(t.IsInvoking("Tick"));
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        Assert.True(t.IsInvoking("Ping"));
        // Another 30 frames would bring five more ticks if the cancel had failed. Ping, due at 5
        // s, is not reached here.
        tw.Step(30);
        Assert.Equal(new[] { 6, 12, 18, 24, 30 }, t.Calls.Where(c => c.what == "tick").Select(c => c.frame));
    }

    [Fact]
    public void A_missing_method_warns_and_schedules_nothing()
    {
        using var tw = new TestWorld();
        var t = new SceneObject("t").AddComponent<Timer>();
        t.Invoke("NoSuchMethod", 0.1f);
        Assert.False(t.IsInvoking("NoSuchMethod"));
        // The warning has to carry the missing name, and no exception leaves Invoke.
        Assert.True(Log.Contains("NoSuchMethod"));
        tw.Step(10);
        Assert.Empty(t.Calls);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_and_invocations()
    {
        using var tw = new TestWorld();
        var t = new SceneObject("t").AddComponent<Timer>();
        t.Invoke("Ping", 0.5f);
        t.StartRoutine(t.Waits(0.5f));
        tw.World.Clock.TimeScale = 0;
        tw.Step(120);
        // "begin" is there because a routine runs up to its first yield within StartRoutine, with
        // no time passing.
        Assert.Equal(new[] { "begin" }, t.Calls.Select(c => c.what));
        Assert.Equal(0f, tw.World.Clock.Time);
        Assert.Equal(2f, tw.World.Clock.UnscaledTime, 3);
        tw.World.Clock.TimeScale = 1;
        // These 30 frames give the 0.5 s of scaled time both were waiting for. They fall due in
        // the same frame, where the invocation goes before the routine; "next frame" would need
        // one step more.
        tw.Step(30);
        Assert.Equal(new[] { "begin", "ping", "after wait" }, t.Calls.Select(c => c.what));
    }

    [Fact]
    public void Routines_wait_frames_seconds_and_other_routines()
    {
        using var tw = new TestWorld();
        var t = new SceneObject("t").AddComponent<Timer>();
        tw.Step(1);
        t.StartRoutine(t.Outer(t));
        tw.Step(60);
        // Begun in frame 1, the wait of 30 frames ends in 31 and the plain yield in 32. The outer
        // routine goes on one frame after the inner one has finished, hence 33.
        Assert.Equal(new[] { ("begin", 1), ("after wait", 31), ("next frame", 32), ("outer done", 33) }, t.Calls);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_invocations_end_on_destroy()
    {
        using var tw = new TestWorld();
        var o = new SceneObject("t");
        var t = o.AddComponent<Timer>();
        var r = t.StartRoutine(t.Waits(0.1f));
        // Switching the object off ends the routine instead of pausing it: IsDone is true although
        // the wait was never completed.
        o.SetActive(false);
        tw.Step(20);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "begin" }, t.Calls.Select(c => c.what));
        o.SetActive(true);
        // With a delay of 0 the first tick would come in the very next frame, so its absence shows
        // that the destroy ended it.
        t.InvokeRepeating("Tick", 0, 0.1f);
        o.Destroy();
        tw.Step(20);
        Assert.DoesNotContain(t.Calls, c => c.what == "tick");
    }

    class Taker : Behaviour
    {
        public readonly List<object> Got = new();
        public int Sum;
        /// <summary>
        /// Adding to Got boxes the number, so the list stops at 16 entries while Sum goes on
        /// counting. Without that limit the recording itself would allocate in the measured loop.
        /// </summary>
        void TakeNumber(int n) { Sum += n; if (Got.Count < 16) Got.Add(n); }
        void TakeText(string s) { if (Got.Count < 16) Got.Add(s); }
    }

    [Fact]
    public void Texts_called_by_name_are_converted_once_and_each_keeps_its_own_value()
    {
        using var tw = new TestWorld();
        var t = new SceneObject("t").AddComponent<Taker>();
        // More texts than the kept answers, in turn, so old ones are converted again.
        string[] texts = { "1", "2", "3", "4", "5", "6" };
        for (int round = 0; round < 2; round++)
            foreach (var text in texts) Assert.True(t.CallByName("TakeNumber", text));
        Assert.Equal(new object[] { 1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6 }, t.Got);
        // Asked twice, so that a failed conversion gives the same answer when the text comes
        // again. The same "x" then works for TakeText, as the outcome depends on the type the
        // method takes.
        Assert.False(t.CallByName("TakeNumber", "x"));
        Assert.False(t.CallByName("TakeNumber", "x"));
        Assert.True(t.CallByName("TakeText", "x"));
        Assert.Equal("x", t.Got[^1]);

        // A clip event's same text, called again and again, boxes no new number.
        string seven = "7";
        // Unmeasured first round: it gets the conversion of "7" done and fills Got from 13 entries
        // to its limit of 16.
        for (int i = 0; i < 100; i++) t.CallByName("TakeNumber", seven);
        int sum = t.Sum;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) t.CallByName("TakeNumber", seven);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // 100 calls with 7 add 700, which proves that the calls without bytes really reached the
        // method.
        Assert.Equal(sum + 700, t.Sum);
        Assert.Equal(0, after - before);
    }
}
