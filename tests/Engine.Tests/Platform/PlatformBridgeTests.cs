namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class PlatformBridgeTests : IDisposable
{
    // An exact binary fraction, so seconds map to whole frames.
    const float Dt = 0.125f;
    readonly PlatformTempFolder temp = new();
    readonly World world;
    readonly Receiver receiver;

    /// <summary>
    /// The bridge finds these methods by the name given as text in a message, so renaming one
    /// breaks the tests that spell it out. Each entry in Got keeps the frame of delivery, which is
    /// how timing is checked.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<(string method, string text, int frame)> Got = new();
        /// <summary>
        /// Runs in the middle of a delivery, which lets a test send a further message from inside a
        /// receiver.
        /// </summary>
        public Action? OnReward;
        public void OnLoginFinish(string ret) => Got.Add((nameof(OnLoginFinish), ret, World.Clock.FrameCount));
        public void SuccessReward(string result)
        {
            Got.Add((nameof(SuccessReward), result, World.Clock.FrameCount));
            OnReward?.Invoke();
        }
        public void Explode(string _) => throw new InvalidOperationException("boom");
    }

    public PlatformBridgeTests()
    {
        Log.Clear();
        world = PlatformTestWorld.Make(temp);
        // The object name is the address that the messages below use.
        receiver = new SceneObject("PublisherHost").AddComponent<Receiver>();
    }

    public void Dispose()
    {
        World.Reset();
        temp.Dispose();
    }

    ScriptedActivity Script => world.Platform.Script();

    /// <summary>
    /// With steps of 0.125 s, a call on frame 2 with a delay of 0.5 s is due 4 frames later, on
    /// frame 6. A reply without any delay comes on the frame after the call, so 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 0, 6)]
    [InlineData(2, 0f, 0, 3)]
    [InlineData(0, 0.25f, 0, 2)]
    [InlineData(2, 0f, 3, 5)]
    [InlineData(0, 0f, 1, 1)]
    public void A_reply_arrives_at_the_named_object_on_the_right_frame(int callFrame, float seconds, int frames, int expectedFrame)
    {
        var rule = Script.On("Login").Reply("PublisherHost", "OnLoginFinish", "1");
        // With both values zero the rule keeps its own default delay, which is the case of the
        // second row.
        if (frames > 0) rule.AfterFrames(frames); else if (seconds > 0) rule.AfterSeconds(seconds);
        world.RunFrames(callFrame, Dt);

        world.Platform.CallActivity("Login");
        Assert.Empty(receiver.Got);
        // Stops one frame short of the due one: for the first row 6 - 2 - 1 = 3 steps lead from
        // frame 2 to frame 5.
        world.RunFrames(expectedFrame - callFrame - 1, Dt);
        Assert.Empty(receiver.Got);
        // Runs two frames past the due one, so a reply sent twice would show up as well.
        world.RunFrames(3, Dt);

        Assert.Equal(new[] { ("OnLoginFinish", "1", expectedFrame) }, receiver.Got);
        var call = Assert.Single(world.Platform.Calls);
        Assert.Equal(("Login", callFrame, false), (call.Method, call.Frame, call.WantsText));
        Assert.Equal(1, rule.CallCount);
    }

    [Fact]
    public void Calls_are_recorded_with_their_arguments_and_a_call_without_a_rule_does_nothing()
    {
        // Moves to frame 1, so the recorded frame can be told from a field left at zero.
        world.Step(Dt);
        world.Platform.CallActivity("ShowBanner", 2);
        world.Platform.CallActivity("ShowAdOnPlay", 4, -1);
        world.RunFrames(10, Dt);

        Assert.Empty(receiver.Got);
        Assert.Equal(0, world.Platform.PendingMessages);
        Assert.Equal(new[] { "ShowBanner", "ShowAdOnPlay" }, world.Platform.Calls.Select(c => c.Method));
        Assert.Equal(new[] { 2 }, world.Platform.Calls[0].Args);
        Assert.Equal(new[] { 4, -1 }, world.Platform.Calls[1].Args);
        Assert.Equal(1, world.Platform.Calls[0].Frame);
    }

    [Fact]
    public void No_reply_takes_the_call_and_sends_nothing()
    {
        // NoReply cancels the reply set up before it, while the rule still takes and counts the
        // call.
        var rule = Script.On("ShowRewardVideoAd").Reply("PublisherHost", "SuccessReward", "1").NoReply();
        world.Platform.CallActivity("ShowRewardVideoAd");
        world.RunFrames(20, Dt);
        Assert.Empty(receiver.Got);
        Assert.Equal(1, rule.CallCount);
        Assert.Equal(1, world.Platform.CallCount("ShowRewardVideoAd"));
    }

    [Fact]
    public void Duplicate_replies_all_arrive_on_the_same_frame()
    {
        // The call is made on frame 0, so all three copies are due on frame 2.
        Script.On("ShowRewardVideoAd").Reply("PublisherHost", "SuccessReward", "1").AfterFrames(2).Copies(3);
        world.Platform.CallActivity("ShowRewardVideoAd");
        world.RunFrames(5, Dt);
        Assert.Equal(Enumerable.Repeat(("SuccessReward", "1", 2), 3), receiver.Got);
    }

    [Fact]
    public void Several_replies_of_one_call_arrive_in_order_with_text_from_the_arguments()
    {
        // AfterFrames applies only to the reply just before it: the first keeps the default and
        // arrives on frame 1, the second on frame 2. The text function receives the call's integer
        // arguments, so 7 becomes "level 7".
        Script.On("Both")
            .Reply("PublisherHost", "OnLoginFinish", args => "level " + args[0])
            .Reply("PublisherHost", "SuccessReward", "0").AfterFrames(2);
        world.Platform.CallActivity("Both", 7);
        world.RunFrames(3, Dt);
        Assert.Equal(new[] { ("OnLoginFinish", "level 7", 1), ("SuccessReward", "0", 2) }, receiver.Got);
    }

    [Theory]
    [InlineData(true, "device-42", "device-42")]
    [InlineData(true, null, "")]
    [InlineData(false, null, "")]
    public void A_text_call_gives_the_scripted_result_or_empty_text(bool withRule, string? result, string expected)
    {
        if (withRule)
        {
            var rule = Script.On("GetChannel");
            if (result != null) rule.Returns(result);
        }
        // A rule without a result and a call without a rule both give empty text, so callers need
        // no null check.
        Assert.Equal(expected, world.Platform.CallActivityText("GetChannel"));
        Assert.True(Assert.Single(world.Platform.Calls).WantsText);
    }

    [Fact]
    public void A_failing_activity_method_throws_to_the_caller_and_the_call_is_recorded()
    {
        // The failure wins over the reply: the caller gets the exception and the reply is never
        // queued.
        Script.On("Login").Throws("no activity").Reply("PublisherHost", "OnLoginFinish", "1");
        var e = Assert.Throws<ActivityCallException>(() => world.Platform.CallActivity("Login"));
        Assert.Equal("no activity", e.Message);
        world.RunFrames(3, Dt);
        Assert.Empty(receiver.Got);
        Assert.Single(world.Platform.Calls);
    }

    [Fact]
    public void A_message_is_delivered_at_the_next_frame_start_and_never_inside_the_call()
    {
        world.RunFrames(4, Dt);
        world.Platform.SendMessageToObject("PublisherHost", "OnLoginFinish", "0");
        Assert.Empty(receiver.Got);
        Assert.Equal(1, world.Platform.PendingMessages);
        world.Step(Dt);
        Assert.Equal(new[] { ("OnLoginFinish", "0", 5) }, receiver.Got);
        Assert.True(Assert.Single(world.Platform.Messages).Delivered);
    }

    [Fact]
    public void A_message_sent_by_a_receiver_waits_for_the_next_frame()
    {
        // Queued while the bridge is handing out messages. Were it delivered at once, a receiver
        // that answers itself would never let the frame end.
        receiver.OnReward = () => world.Platform.SendMessageToObject("PublisherHost", "OnLoginFinish", "again");
        world.Platform.SendMessageToObject("PublisherHost", "SuccessReward", "1");
        world.Step(Dt);
        Assert.Single(receiver.Got);
        world.Step(Dt);
        Assert.Equal(("OnLoginFinish", "again", 2), receiver.Got[1]);
    }

    [Theory]
    [InlineData("Nobody")]
    [InlineData("Hidden")]
    public void A_message_to_a_missing_or_inactive_object_logs_a_warning(string target)
    {
        // Created for both rows, but only the second addresses it; nothing is called "Nobody".
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        world.Platform.SendMessageToObject(target, "OnLoginFinish", "1");
        world.Step(Dt);

        Assert.Empty(hidden.GetComponent<Receiver>()!.Got);
        // The warning must name both the target and the method, since the sender gets no error
        // back.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(target) && e.Message.Contains("OnLoginFinish"));
        Assert.False(Assert.Single(world.Platform.Messages).Delivered);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_later_messages_still_arrive()
    {
        // The failing message goes first, so the second one arrives only if the exception is
        // caught for each message.
        world.Platform.SendMessageToObject("PublisherHost", "Explode", "x");
        world.Platform.SendMessageToObject("PublisherHost", "OnLoginFinish", "1");
        world.Step(Dt);
        // The entry has to carry the receiver's own exception text, not just a note that some call
        // failed.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.Equal(new[] { ("OnLoginFinish", "1", 1) }, receiver.Got);
    }

    [Fact]
    public void A_replaced_stand_in_gets_the_calls()
    {
        var mine = new CountingActivity();
        world.Platform.Activity = mine;
        world.Platform.CallActivity("ShowInterstitial");
        Assert.Equal("answer:GetX", world.Platform.CallActivityText("GetX", 1));
        Assert.Equal(new[] { "ShowInterstitial", "GetX" }, mine.Seen);
        Assert.Same(mine, world.Platform.Activity);
        Assert.Throws<InvalidOperationException>(() => world.Platform.Script());
    }

    [Fact]
    public void Without_an_activity_calls_are_recorded_and_answer_nothing()
    {
        Assert.Null(world.Platform.Activity);
        world.Platform.CallActivity("Login", 3);
        Assert.Equal("", world.Platform.CallActivityText("GetChannel"));
        world.RunFrames(3, Dt);
        // Recording is done by the bridge and not by the activity, so it works with none set.
        Assert.Equal(new[] { "Login", "GetChannel" }, world.Platform.Calls.Select(c => c.Method));
        Assert.Equal(0, world.Platform.PendingMessages);
        Assert.Empty(world.Platform.Messages);
    }

    /// <summary>
    /// Notes both kinds of call in one list, in call order, and never sends a message back through
    /// the bridge.
    /// </summary>
    sealed class CountingActivity : IActivityStandIn
    {
        public readonly List<string> Seen = new();
        public void Call(PlatformBridge bridge, string method, int[] args) => Seen.Add(method);
        public string? CallText(PlatformBridge bridge, string method, int[] args) { Seen.Add(method); return "answer:" + method; }
    }
}
