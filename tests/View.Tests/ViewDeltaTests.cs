/*
 * Checks that a page can follow the game from one whole frame plus deltas. A ViewCapture fills a
 * ViewFrame from the world, a ViewEncoder writes it whole or as the difference from a known frame,
 * and PageModel plays the page that decodes the text. A rebuild counts as right when its canonical
 * text equals that of a page built afresh from the whole frame. One test does this on the frames
 * of a scripted host run through PagePlayer; the others make single changes in a small ViewWorld.
 * The order matters throughout: the known frame must be what the page last received before a delta
 * is made from it.
 */
using System.Numerics;
using System.Text;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.View.Tests;

/// <summary>The whole frame and the deltas after it rebuild, in a page's decoder, exactly what each frame draws.</summary>
[Collection("world")]
public sealed class ViewDeltaTests
{
    /// <summary>Encodes every frame of a host run as a page would get it, and checks the page's rebuild against the whole frame.</summary>
    sealed class PagePlayer : IHostPlayer
    {
        readonly ViewCapture capture = new();
        /// <summary>
        /// Two separate frames: current is refilled from the world, while known keeps what the page
        /// holds, so a delta has both sides to compare.
        /// </summary>
        readonly ViewFrame current = new(), known = new();
        readonly ViewEncoder encoder = new();
        PageModel? page;
        public int Deltas, Fulls;
        /// <summary>
        /// Totals by kind over the pages used in the run, since each whole frame starts a new
        /// PageModel with its own tally.
        /// </summary>
        public readonly Dictionary<string, int> Changes = new();
        public long DeltaBytes;

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            if (world.Clock.FrameCount == 0) return;
            bool newRibbons = false;
            // Ribbons are looked up until the world yields some, then kept. Only the whole frame
            // is given them, so their arrival has to force one.
            if (capture.Ribbons.Count == 0 && StreetRibbons.Of(world) is { Count: > 0 } ribbons)
            {
                capture.Ribbons = ribbons;
                newRibbons = true;
            }
            capture.Fill(world, current);
            var full = Encoding.UTF8.GetString(encoder.Full(current, capture.Ribbons).Span);
            // A delta needs a page to apply to, the same scene load and ribbons already sent; if
            // one of these is missing, the page is rebuilt from the whole frame.
            if (page == null || newRibbons || known.SceneLoad != current.SceneLoad)
            {
                // The old page's tally is added before the page is replaced, or its changes would
                // be lost from the totals.
                if (page != null) Count(page);
                page = PageModel.Of(full);
                Fulls++;
            }
            else
            {
                var delta = encoder.Delta(known, current);
                DeltaBytes += delta.Length;
                // Apply updates the page in place, so a mistake in one delta would carry into
                // later frames; comparing after every delta names the first frame that went wrong.
                Assert.True(page.Apply(Encoding.UTF8.GetString(delta.Span)), $"frame {current.Frame}: the delta names what the page lacks");
                Deltas++;
                var expected = PageModel.Of(full).Canonical();
                var rebuilt = page.Canonical();
                if (expected != rebuilt) Assert.Fail($"frame {current.Frame}: the rebuilt page differs from the whole frame\n{FirstDifference(expected, rebuilt)}");
            }
            // Runs after a whole frame as well as after a delta, so the next delta starts from
            // what the page now holds. The contents are copied because current is filled again
            // next frame.
            known.CopyFrom(current);
        }

        public void Count(PageModel p)
        {
            foreach (var (k, v) in p.Changes) Changes[k] = Changes.GetValueOrDefault(k) + v;
        }

        /// <summary>
        /// Adds the tally of the page still in use when the run ends. Call it once, after the run:
        /// a second call would add the same counts again.
        /// </summary>
        public void Finish() { if (page != null) Count(page); }
    }

    /// <summary>
    /// Finds the first line that differs; past the end of the shorter text a line reads as
    /// "(none)". For "x\ny" against "x" it reports "y" as whole and "(none)" as rebuilt. Equal
    /// texts give an empty string.
    /// </summary>
    static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            var l = i < x.Length ? x[i] : "(none)";
            var r = i < y.Length ? y[i] : "(none)";
            if (l != r) return $"whole:   {l}\nrebuilt: {r}";
        }
        return "";
    }

    [Fact]
    public void A_scripted_minute_of_the_chase_rebuilds_every_frame_from_the_first_and_the_deltas()
    {
        var player = new PagePlayer();
        // The seed and the input script decide what comes into view, so changing either can leave
        // out a kind of change asserted below.
        var options = HostOptions.Parse(new[]
        {
            "--fresh", "--saved", "playerPref_Tutorial=1", "--seed", "7", "--seconds", "60",
            "--input", "17 tap 160 200; 24 swipe left; 27 swipe right; 30 swipe up; 33 swipe down; 36 swipe left; 40 key escape; 43 tap 160 240",
        });
        var host = new Host(options, TextWriter.Null, TextWriter.Null) { Player = player };
        Assert.Equal(0, host.Run());
        player.Finish();
        // Over 60 seconds this asks for more than 50 deltas a second, so a run that mostly sent
        // whole frames would fail.
        Assert.True(player.Deltas > 3000, $"{player.Deltas} deltas");
        // The minute has objects coming into view and going, moving, and texts that change.
        foreach (var kind in new[] { "added", "removed", "moved", "text changed" })
            Assert.True(player.Changes.GetValueOrDefault(kind) > 0, $"no change '{kind}' in the minute: {string.Join(", ", player.Changes)}");
    }

    /// <summary>
    /// These strings are also the keys PageModel counts changes under and the cases of the switch
    /// below, so the three must agree.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "added", "removed", "moved", "recoloured", "switched", "text changed" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_change_goes_as_a_delta_that_rebuilds_the_frame(string kind)
    {
        using var w = new ViewWorld();
        var capture = new ViewCapture();
        var encoder = new ViewEncoder();
        var known = new ViewFrame();
        var current = new ViewFrame();
        capture.Fill(w.World, known);
        var page = PageModel.Of(Encoding.UTF8.GetString(encoder.Full(known, capture.Ribbons).Span));
        // Taken before the delta is applied, because Apply changes this same page.
        int before = page.ObjectCount;

        // A kind with no case here would change nothing in the world, and the count of one below
        // would then fail.
        switch (kind)
        {
            case "added": w.AddBox(new Vector3(0, 3, 2)); break;
            case "removed": w.Boxes[1].Destroy(); break;
            case "moved": w.Boxes[0].Transform.Position += new Vector3(0, 0.25f, 0); break;
            case "recoloured": w.Boxes[2].GetComponent<MeshRenderer>()!.SharedMaterial!.Colour = new Color(1, 0, 0); break;
            case "switched": w.Boxes[2].GetComponent<MeshRenderer>()!.Enabled = false; break;
            case "text changed": w.Label.Content = "Score 10"; break;
        }
        w.Step();
        capture.Fill(w.World, current);
        var delta = Encoding.UTF8.GetString(encoder.Delta(known, current).Span);
        Assert.True(page.Apply(delta), delta);
        var full = PageModel.Of(Encoding.UTF8.GetString(encoder.Full(current, capture.Ribbons).Span));
        Assert.Equal(full.Canonical(), page.Canonical());
        // Only what changed goes: one change of that kind, and none of another.
        Assert.Equal(1, page.Changes[kind]);
        Assert.Equal(1, page.Changes.Values.Sum());
        // Only adding and removing alter the number of objects: a box whose renderer is switched
        // off stays in the page's model.
        Assert.Equal(kind switch { "added" => before + 1, "removed" => before - 1, _ => before }, page.ObjectCount);
    }

    [Fact]
    public void A_renamed_object_and_one_whose_hint_stands_for_a_glyph_are_sent_anew_with_their_name_and_glyph()
    {
        using var w = new ViewWorld();
        var capture = new ViewCapture();
        var encoder = new ViewEncoder();
        var known = new ViewFrame();
        var current = new ViewFrame();
        capture.Fill(w.World, known);
        var page = PageModel.Of(Encoding.UTF8.GetString(encoder.Full(known, capture.Ribbons).Span));
        w.Boxes[0].Name = "1_mbtn";
        w.Boxes[1].Visual = new VisualHint(VisualShape.Box, new Vector3(0.12f, 0.12f, 0.02f), Color.White, "★");
        w.Step();
        capture.Fill(w.World, current);
        // Checks the captured frame first, so a failure here points to the capture and not to the
        // encoder.
        Assert.Equal("1_mbtn", current.Objects[w.Boxes[0].Id].Name);
        Assert.Equal("★", current.Objects[w.Boxes[1].Id].Glyph);
        var delta = Encoding.UTF8.GetString(encoder.Delta(known, current).Span);
        Assert.Contains("\"1_mbtn\"", delta);
        Assert.True(page.Apply(delta), delta);
        // The page's rebuild holds the new name and the glyph as the whole frame does.
        var whole = PageModel.Of(Encoding.UTF8.GetString(encoder.Full(current, capture.Ribbons).Span)).Canonical();
        // Equality alone would also pass if both texts lacked the glyph, so its presence is
        // checked separately.
        Assert.Contains("Glyph = ★", whole);
        Assert.Equal(whole, page.Canonical());
    }

    [Fact]
    public void A_wedge_is_sent_with_its_sweep_and_sent_anew_when_its_sweep_changes()
    {
        using var w = new ViewWorld();
        var capture = new ViewCapture();
        var encoder = new ViewEncoder();
        var known = new ViewFrame();
        var current = new ViewFrame();
        w.Boxes[0].Visual = new VisualHint(VisualShape.Disc, new Vector3(1.4f, 1.4f, 0.02f), Color.Red, null, 37.5f);
        w.Step();
        capture.Fill(w.World, known);
        var full = Encoding.UTF8.GetString(encoder.Full(known, capture.Ribbons).Span);
        // Its shape's number and its sweep after the place a glyph would take.
        Assert.Contains($",\"{w.Boxes[0].Name}\",null,37.5]", full);
        var page = PageModel.Of(full);
        // Copies the hint with only the sweep altered, so shape, size and colour cannot be the
        // reason the wedge is sent again.
        w.Boxes[0].Visual = w.Boxes[0].Visual! with { Sweep = 15 };
        w.Step();
        capture.Fill(w.World, current);
        var delta = Encoding.UTF8.GetString(encoder.Delta(known, current).Span);
        Assert.Contains($",\"{w.Boxes[0].Name}\",null,15]", delta);
        Assert.True(page.Apply(delta), delta);
        var whole = PageModel.Of(Encoding.UTF8.GetString(encoder.Full(current, capture.Ribbons).Span)).Canonical();
        Assert.Contains("Shape = 5", whole);
        Assert.Contains("Sweep = 15", whole);
        Assert.Equal(whole, page.Canonical());
    }

    [Fact]
    public void A_frame_with_nothing_changed_sends_nothing_but_its_number()
    {
        using var w = new ViewWorld();
        var capture = new ViewCapture();
        var encoder = new ViewEncoder();
        var known = new ViewFrame();
        var current = new ViewFrame();
        capture.Fill(w.World, known);
        w.Step();
        capture.Fill(w.World, current);
        Assert.True(known.SameAs(current));
        var delta = Encoding.UTF8.GetString(encoder.Delta(known, current).Span);
        // The pattern is anchored at both ends, so even an empty list of objects or texts after
        // the scene would fail it.
        Assert.Matches(@"^\{""t"":""delta"",""f"":\d+,""time"":[\d.]+,""scene"":\d+\}$", delta);
    }
}
