/*
 * Checks how a Text notices that its content changed and how the bytes of such strings are
 * counted. Text compares by value, while ChangedTextBytes adds the size of a newly made string
 * once, however many labels show it. The last test runs two Counter behaviours under a
 * FrameProfile to see those bytes credited to the pass that set the text. Counting is static
 * state, so each test that turns it on resets it in a finally block.
 */
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class UiTextChangeTests
{
    /// <summary>
    /// Needs a live TestWorld. Setting a non-empty content here is itself a change, so tests read
    /// their starting count only after this call.
    /// </summary>
    static Text MakeText(string content = "")
    {
        var canvas = MakeCanvas("Hud");
        var t = MakeElement("Label", canvas.Transform, default, new(100, 20)).Object.AddComponent<Text>();
        t.Content = content;
        return t;
    }

    // A string made at run time, never the literal of the same characters.
    static string Fresh(string s) => new(s.AsSpan());

    [Theory]
    // From, to, whether the count moves.
    [InlineData("", "", false)]
    [InlineData("", "a", true)]
    [InlineData("12 m", "12 m", false)]
    [InlineData("12 m", "13 m", true)]
    [InlineData("abc", "ABC", true)]
    [InlineData("abc", "abc ", true)]
    [InlineData("x", "", true)]
    public void The_change_count_moves_only_when_the_content_becomes_another_value(string from, string to, bool moves)
    {
        using var w = new TestWorld();
        var t = MakeText(from);
        int before = t.ContentChanges;
        var value = Fresh(to);
        t.Content = value;
        Assert.Equal(moves ? before + 1 : before, t.ContentChanges);
        // The text keeps the string it was given, as a plain field did.
        Assert.Same(value, t.Content);
        // Another equal string must not move the count again, although it is a different instance.
        t.Content = Fresh(to);
        Assert.Equal(moves ? before + 1 : before, t.ContentChanges);
    }

    [Fact]
    public void A_string_is_sized_as_the_allocator_counts_it()
    {
        // From one character: the empty string is never made.
        for (int n = 1; n < 70; n++)
        {
            // Nothing else may allocate on this thread between the two readings, or the difference
            // is no longer the string's size alone. Lengths up to 69 cross many steps of the
            // allocator's rounding.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var s = new string('x', n);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(made, ChangedTextBytes.SizeOf(s));
        }
    }

    [Fact]
    public void Counted_bytes_are_the_new_strings_of_changed_texts_once_each()
    {
        using var w = new TestWorld();
        var a = MakeText("start");
        var b = MakeText("start");
        try
        {
            ChangedTextBytes.Counting = true;
            // The total keeps running, so the assertions below look at its growth from here.
            long start = ChangedTextBytes.Total;
            var score = Fresh("score 1200");
            a.Content = score;
            Assert.Equal(ChangedTextBytes.SizeOf(score), ChangedTextBytes.Total - start);
            // One string shown on two labels, or set again, was made once.
            b.Content = score;
            a.Content = score;
            Assert.Equal(ChangedTextBytes.SizeOf(score), ChangedTextBytes.Total - start);
            // An equal value is no change; a literal was not made for the change.
            a.Content = Fresh("score 1200");
            b.Content = "GO!";
            Assert.Equal(ChangedTextBytes.SizeOf(score), ChangedTextBytes.Total - start);
            // Bytes can also be reported directly, without a Text, and they join the same total.
            ChangedTextBytes.Add(40);
            Assert.Equal(ChangedTextBytes.SizeOf(score) + 40, ChangedTextBytes.Total - start);

            // With counting off, neither a changed text nor a direct Add may move the total.
            ChangedTextBytes.Counting = false;
            long off = ChangedTextBytes.Total;
            a.Content = Fresh("score 1300");
            ChangedTextBytes.Add(40);
            Assert.Equal(off, ChangedTextBytes.Total);
        }
        finally { ChangedTextBytes.Reset(); }
    }

    /// <summary>Sets its label in the pass it is told, to a new string each time.</summary>
    sealed class Counter : Behaviour
    {
        public Text? Label;
        /// <summary>
        /// Picks the pass that sets the label: OnLateFrame when true, OnFrame otherwise.
        /// </summary>
        public bool Late;
        public int N;
        public readonly List<long> Sizes = new();

        void Set()
        {
            // The rising number makes each string differ from the last, so each call is a real
            // change; its size is noted for the comparison with the profile.
            var s = (++N).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
            Sizes.Add(ChangedTextBytes.SizeOf(s));
            Label!.Content = s;
        }

        protected internal override void OnFrame() { if (!Late) Set(); }
        protected internal override void OnLateFrame() { if (Late) Set(); }
    }

    [Fact]
    public void The_frame_profile_gives_each_pass_the_bytes_of_the_texts_it_changed()
    {
        using var w = new TestWorld();
        var early = MakeText().Object.AddComponent<Counter>();
        early.Label = early.GetComponent<Text>();
        var late = MakeText().Object.AddComponent<Counter>();
        late.Label = late.GetComponent<Text>();
        late.Late = true;
        // Two frames run before the profile is attached and counting starts. They leave two
        // entries in each Sizes list, which the Skip(2) below drops.
        w.Step(2);
        var profile = new FrameProfile();
        w.World.Profile = profile;
        try
        {
            ChangedTextBytes.Counting = true;
            w.Step(10);
        }
        finally { ChangedTextBytes.Reset(); w.World.Profile = null; }

        Assert.Equal(early.Sizes.Skip(2).Sum(), profile.TextBytes(FramePass.Handlers));
        Assert.Equal(late.Sizes.Skip(2).Sum(), profile.TextBytes(FramePass.Late));
        // Text bytes must not leak into passes in which no label was set.
        Assert.Equal(0, profile.TextBytes(FramePass.Physics) + profile.TextBytes(FramePass.Animation) + profile.TextBytes(FramePass.Other));
        // A pass's text bytes are part of its bytes.
        Assert.True(profile.Bytes(FramePass.Handlers) >= profile.TextBytes(FramePass.Handlers));
        Assert.True(profile.Bytes(FramePass.Late) >= profile.TextBytes(FramePass.Late));
    }
}
