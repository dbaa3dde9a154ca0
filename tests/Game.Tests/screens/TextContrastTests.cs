using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every text a player reads stands out from what lies behind it: on the screens a fresh install
/// reaches and those reached with a saved state or a script, each session is played through the
/// host, and every quarter second each shown text is held against what is drawn behind its centre.
/// </summary>
[Collection("Game")]
public sealed class TextContrastTests
{
    /// <summary>The least contrast ratio a text may have against what lies behind it.</summary>
    const double Least = 3.0;

    /// <summary>A picture at this opacity or more is one a text stands on (or one that hides it).</summary>
    const float Solid = 0.5f;

    /// <summary>Relative luminance and contrast ratio of sRGB colours (WCAG 2), and one colour laid over another.</summary>
    internal static class Wcag
    {
        static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

        public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

        public static double Ratio(Color a, Color b)
        {
            double la = Luminance(a), lb = Luminance(b);
            return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
        }

        /// <summary>The colour seen where <paramref name="top"/> is drawn at opacity alpha over an opaque colour.</summary>
        public static Color Over(Color top, float alpha, Color under)
        {
            float a = Math.Clamp(alpha, 0f, 1f);
            return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a));
        }
    }

    [Theory]
    // text, what lies behind it, the ratio to two places
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#FFFFFF", "#D19A2E", 2.51)]
    [InlineData("#FFEB04", "#FFFFFF", 1.23)]
    [InlineData("#FFE14D", "#1B2A3A", 11.21)]
    public void The_contrast_ratio_is_the_luminances_plus_a_twentieth_one_over_the_other(string text, string behind, double ratio)
    {
        Assert.True(Color.TryParseHex(text, out var a));
        Assert.True(Color.TryParseHex(behind, out var b));
        Assert.Equal(ratio, Wcag.Ratio(a, b), 2);
        Assert.Equal(ratio, Wcag.Ratio(b, a), 2);
    }

    [Fact]
    public void A_translucent_picture_mixes_its_colour_with_what_lies_under_it()
    {
        var grey = Wcag.Over(Color.White, 0.5f, Color.Black);
        Assert.Equal(0.5f, grey.R, 3);
        Assert.Equal(Color.White, Wcag.Over(Color.White, 1f, Color.Black));
        Assert.Equal(Color.Black, Wcag.Over(Color.White, 0f, Color.Black));
    }

    /// <summary>
    /// The colours a label draws in: its own where its text is outside colour tags, and each tag's
    /// colour where text stands inside one (runs of blanks only draw nothing).
    /// </summary>
    internal static List<Color> InkColours(Text text)
    {
        var inks = new List<Color>();
        string content = text.Content;
        var stack = new List<Color> { text.Colour };
        int last = 0;
        void Run(int end)
        {
            if (end <= last) return;
            var piece = Tags.Replace(content[last..end], "");
            if (piece.Trim().Length > 0 && !inks.Contains(stack[^1])) inks.Add(stack[^1]);
        }
        if (text.RichText)
            foreach (Match m in ColourTag.Matches(content))
            {
                Run(m.Index);
                last = m.Index + m.Length;
                if (m.Groups[1].Value == "/") { if (stack.Count > 1) stack.RemoveAt(stack.Count - 1); }
                else stack.Add(TagColour(m.Groups[2].Value) ?? throw new Xunit.Sdk.XunitException($"{text.Transform.Path}: colour tag value '{m.Groups[2].Value}' is no colour"));
            }
        Run(content.Length);
        return inks;
    }

    static readonly Regex ColourTag = new("<(/?)color(?:=([^>]*))?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    static readonly Regex Tags = new("</?(b|i|size|color|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The colour names rich text takes, as it draws them.</summary>
    static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = "#00FFFF", ["black"] = "#000000", ["blue"] = "#0000FF", ["brown"] = "#A52A2A", ["cyan"] = "#00FFFF",
        ["darkblue"] = "#0000A0", ["fuchsia"] = "#FF00FF", ["green"] = "#008000", ["grey"] = "#808080", ["gray"] = "#808080",
        ["lightblue"] = "#ADD8E6", ["lime"] = "#00FF00", ["magenta"] = "#FF00FF", ["maroon"] = "#800000", ["navy"] = "#000080",
        ["olive"] = "#808000", ["orange"] = "#FFA500", ["purple"] = "#800080", ["red"] = "#FF0000", ["silver"] = "#C0C0C0",
        ["teal"] = "#008080", ["white"] = "#FFFFFF", ["yellow"] = "#FFFF00",
    };

    static Color? TagColour(string value)
    {
        var v = value.Trim().Trim('"', '\'');
        if (Named.TryGetValue(v, out var hex)) v = hex;
        return v.StartsWith('#') && Color.TryParseHex(v, out var c) ? c : null;
    }

    [Theory]
    [InlineData("Need 5 Coins", "#1B2A3A", "#1B2A3A")]
    [InlineData("Need<color=\"yellow\"><b> 5 </b></color>Coins", "#1B2A3A", "#1B2A3A,#FFFF00")]
    [InlineData("<color=#F9FF00>Ends</color>   ", "#FFFFFF", "#F9FF00")]
    [InlineData("<color=red> </color>Go", "#FFFFFF", "#FFFFFF")]
    public void A_label_draws_in_its_own_colour_and_in_each_colour_tag_holding_text(string content, string own, string inks)
    {
        using var kit = new KitTestWorld();
        Assert.True(Color.TryParseHex(own, out var c));
        var text = kit.World.CreateDetached("Label").AddComponent<Text>();
        text.Colour = c;
        text.Content = content;
        var expected = inks.Split(',').Select(h => Color.TryParseHex(h, out var k) ? k : default).ToList();
        Assert.Equal(expected, InkColours(text));
    }

    /// <summary>A shown text below the least ratio: its path and what it read, its ink, what lies behind, the picture it stands on, when first seen and the lowest ratio.</summary>
    internal sealed record Finding(string Path, string Text, string Ink, string Behind, string Picture, double Time, double Ratio);

    /// <summary>Walks the shown screen canvases as they are drawn and holds each shown text against what lies behind its centre.</summary>
    internal sealed class ContrastWatch : IHostPlayer
    {
        /// <summary>Looked at this often (game seconds): what stands on screen stands for longer.</summary>
        const double Every = 0.25;
        double due;

        /// <summary>The lowest ratio of each text and ink found below the least ratio, by the text's path and ink.</summary>
        public readonly SortedDictionary<string, Finding> Low = new(StringComparer.Ordinal);
        /// <summary>Every text held against a picture behind it, with its lowest ratio.</summary>
        public readonly SortedDictionary<string, double> Judged = new(StringComparer.Ordinal);

        readonly List<Canvas> canvases = new();
        readonly List<Camera> cameras = new();
        readonly List<Drawn> drawn = new();
        readonly List<Drawn> over = new();

        /// <summary>A shown graphic in drawing order: its rectangle on the screen (cut to its scroll view) and its root canvas.</summary>
        readonly record struct Drawn(Graphic Graphic, Rect Rect, Rect? Clip, int Canvas);

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            if (now < due) return;
            due = now + Every;
            Collect(world);
            for (int i = 0; i < drawn.Count; i++)
                if (drawn[i].Graphic is Text text) Judge(world, text, i);
        }

        void Collect(World world)
        {
            drawn.Clear();
            world.Ui.VisibleRootCanvases(canvases);
            for (int c = 0; c < canvases.Count; c++)
                if (canvases[c].IsScreenSpace) Walk(canvases[c].Transform, c, null);
        }

        void Walk(Transform t, int canvas, Rect? clip)
        {
            var o = t.Object;
            if (!o.ActiveInHierarchy || o.IsDestroyed) return;
            if (o.GetComponent<RectTransform>() is { } rt)
            {
                foreach (var comp in o.Components)
                    if (comp is Graphic { IsDrawn: true } g) drawn.Add(new Drawn(g, Shown(g, rt.WorldRect), clip, canvas));
                // A scroll view shows its content only inside its viewport.
                if (o.GetComponent<ScrollRect>() is { ViewportRect: { } view }) clip = Cut(clip, view.WorldRect);
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvas, clip);
        }

        /// <summary>The part of its rectangle an image draws: a filled image only its filled share.</summary>
        static Rect Shown(Graphic g, Rect r)
        {
            if (g is not Image { Type: ImageType.Filled } i) return r;
            float f = i.FillAmount;
            return i.FillMethod switch
            {
                FillMethod.Horizontal => i.FillOrigin == 1 ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical => i.FillOrigin == 1 ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : new Rect(r.X, r.Y, r.Width, r.Height * f),
                // A radial fill is a pie: only an empty one is left out.
                _ => f > 0 ? r : default,
            };
        }

        static Rect Cut(Rect? clip, Rect r)
        {
            if (clip is not { } c) return r;
            float x0 = MathF.Max(c.XMin, r.XMin), y0 = MathF.Max(c.YMin, r.YMin), x1 = MathF.Min(c.XMax, r.XMax), y1 = MathF.Min(c.YMax, r.YMax);
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        static bool Covers(in Drawn d, Vector2 p) => d.Rect.Width > 0 && d.Rect.Height > 0 && d.Rect.Contains(p) && (d.Clip is not { } c || c.Contains(p));

        void Judge(World world, Text text, int at)
        {
            var me = drawn[at];
            // A text drawn at under half its opacity is fading in or out, not yet (or no longer) read.
            float alpha = text.DrawnAlpha;
            if (alpha < Solid || text.PlainContent.Trim().Length == 0) return;
            var p = me.Rect.Centre;
            // Scrolled out of its view, it is not drawn.
            if (me.Clip is { } clip && !clip.Contains(p)) return;

            int nearest = -1;
            for (int k = at - 1; k >= 0 && nearest < 0; k--)
                if (drawn[k].Graphic is Image && drawn[k].Graphic.DrawnAlpha >= Solid && Covers(drawn[k], p)) nearest = k;
            // Straight over the scene: what lies behind is the street, not a picture.
            if (nearest < 0) return;

            // What lies behind: down to an opaque picture or the camera's clear colour, then every picture laid over it.
            int bottom = nearest;
            while (bottom >= 0 && !(drawn[bottom].Graphic is Image && Covers(drawn[bottom], p) && drawn[bottom].Graphic.DrawnAlpha >= 0.999f)) bottom--;
            Color behind = bottom >= 0 ? Opaque(Shown(drawn[bottom].Graphic)) : ClearColour(p);
            for (int k = Math.Max(bottom + 1, 0); k < at; k++)
                if (drawn[k].Graphic is Image img && Covers(drawn[k], p)) behind = Wcag.Over(img.ShownColour, img.DrawnAlpha, behind);

            // Pictures drawn over it: a nearly opaque one, or one of half opacity or more that takes the touches
            // (a pop-up's panel or dim over the screen it was opened from), hides it; others (a tab's marker)
            // tint the text and what lies behind it alike.
            over.Clear();
            for (int k = at + 1; k < drawn.Count; k++)
            {
                var d = drawn[k];
                if (d.Graphic is not Image || !Covers(d, p)) continue;
                if (Hides(d.Graphic)) return;
                over.Add(d);
            }

            string path = text.Transform.Path;
            foreach (var ink in InkColours(text))
            {
                // The label's alpha is its own colour's times its groups'; a colour tag's alpha stands for its own.
                var seen = Wcag.Over(ink, alpha / text.Colour.A * ink.A, behind);
                var under = behind;
                foreach (var d in over)
                {
                    seen = Wcag.Over(Shown(d.Graphic), d.Graphic.DrawnAlpha, seen);
                    under = Wcag.Over(Shown(d.Graphic), d.Graphic.DrawnAlpha, under);
                }
                double ratio = Wcag.Ratio(seen, under);
                Judged[path] = Judged.TryGetValue(path, out var r) ? Math.Min(r, ratio) : ratio;
                if (ratio >= Least) continue;
                string key = path + " " + Opaque(ink).ToHex();
                if (!Low.TryGetValue(key, out var f) || ratio < f.Ratio)
                    Low[key] = new Finding(path, text.PlainContent, Opaque(ink).ToHex(), Opaque(under).ToHex(), drawn[nearest].Graphic.Transform.Path,
                        f?.Time ?? world.Clock.UnscaledTimeExact, ratio);
            }
        }

        static bool Hides(Graphic g) => g.DrawnAlpha >= 0.9f || (g.DrawnAlpha >= Solid && g.RaycastTarget);

        static Color Opaque(Color c) => c with { A = 1f };

        // A picture is drawn in its image's colour tinting its own.
        static Color Shown(Graphic g) => g is Image i ? i.ShownColour : g.Colour;

        /// <summary>The clear colour of the last camera drawn at the point that clears to a colour; black (the view's own) when none does.</summary>
        Color ClearColour(Vector2 p)
        {
            Camera.CollectAll(cameras);
            for (int i = cameras.Count - 1; i >= 0; i--)
            {
                var cam = cameras[i];
                var px = cam.PixelRect;
                bool inside = p.X >= px.X && p.X <= px.X + px.Z && p.Y >= px.Y && p.Y <= px.Y + px.W;
                if (inside && cam.ClearMode is CameraClearMode.Skybox or CameraClearMode.SolidColour) return Opaque(cam.BackgroundColour);
            }
            return Color.Black;
        }
    }

    /// <summary>Starts as a phone's clock would read it in the sessions with a clock of their own.</summary>
    const string Utc = "2024-01-01T00:00:00Z";

    /// <summary>A player with the tutorial done, a nick name and the map open to level 11: the daily challenges are open.</summary>
    static readonly string[] AtLevel11 =
    {
        "--utc", Utc, "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
        "--saved", "unlocklevelpointkey=11",
    };

    /// <summary>
    /// The screens: what is played, whether it starts from the saved challenges (their folder made by the
    /// test), its arguments, and texts that must be among those held against a picture (those that read badly before).
    /// </summary>
    static readonly (string what, bool savedChallenges, string[] args, string[] judged)[] Screens =
    {
        ("a fresh install's first session: home, the nick-name entry, the map, level 1's briefing, the tutorial run, its result, level 2's briefing",
            false, new[] { "--fresh", "--seconds", "70", "--input", "18 tap 160 260; 19 tap 160 246; 19.5 type \"Alice\"; 20 tap 160 182; 26 tap 202 152; 30 tap 160 240; 39.3 swipe right; 45.3 swipe left; 47.9 swipe down; 64.5 tap 223 30" },
            new[] { "EditNickNameCanvas/MasterObj/InputField/Placeholder", "MissionEndCanvas/CoinCnt/CoinText", "MissionEndCanvas/NextMsn/Label" }),
        ("the character menu turned to the end and back, its not-enough alert",
            false, new[] { "--fresh", "--seconds", "30", "--input", "18 tap 160 70; 20 tap 300 389; 21.5 tap 160 286; 23 tap 100 185; 25 tap 300 389; 26.5 tap 300 389; 28 tap 49 478" },
            new[] { "MenuScreenCanvas/BuyBut/Price", "MenuScreenCanvas/NotEnoughAlert/Heading", "MenuScreenCanvas/NotEnoughAlert/LaterBtn/Text" }),
        ("the shop's four tabs, its not-enough alert and the no-internet alert",
            false, new[] { "--fresh", "--seconds", "32", "--input", "17 tap 60 70; 19 tap 121 427; 21 tap 199 427; 22 tap 262 354; 25 tap 277 427; 27 tap 121 427; 29 tap 262 354" },
            new[] { "ShopScreenCanvas/StoreBtn/StoreHeading", "ShopScreenCanvas/BoostBtn/BoostHeading", "ShopScreenCanvas/NotEnoughAlert/Heading",
                "ShopScreenCanvas/BoostTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text" }),
        ("the settings and their languages",
            false, new[] { "--fresh", "--seconds", "25", "--input", "17 tap 260 70; 19 tap 160 215" },
            new[] { "SettingsCanvas/LanguageTab/BG/LayoutGroup/0/Text", "SettingsCanvas/LanguageTab/BG/LayoutGroup/1/Text" }),
        ("the lucky wheel, a spin and its no-spin alert",
            false, new[] { "--fresh", "--utc", Utc, "--seed", "7", "--seconds", "42", "--input", "18 tap 40 300; 20 drag 60 300 260 300 0.2; 38 drag 60 300 260 300 0.2" },
            new[] { "HomeScreenCanvas/LuckyWheel_Icon/Text", "HomeScreenCanvas/WatchVideo/Text", "LuckyWheelCanvas/NotEnoughAlert/LaterBtn/Text", "LuckyWheelCanvas/BottomBg/CoinBg/CoinCnt" }),
        ("daily challenges at level 11: the list, a challenge's briefing and run, its revive offer, its failed result and back to the list",
            false, ["--fresh", .. AtLevel11, "--seconds", "55", "--input", "17 tap 160 140; 19 tap 160 351; 23 tap 160 240; 50 tap 97 30"],
            new[]
            {
                "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/0/Days", "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/0/ChallengeName",
                "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/1/NextTabOpenTime/ComeBackLater",
                "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/1/NextTabOpenTime/Next_DC_Time",
                "SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtn/UseKeyTxt", "SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtn/KeyCountTxt",
                "MissionEndCanvas/MissionFailed",
            }),
        ("daily challenges saved to play, to claim and claimed: the list and a claim",
            true, [.. AtLevel11, "--seconds", "22", "--input", "17 tap 160 140; 19 tap 160 256"],
            new[]
            {
                "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/1/Claim/ClaimText", "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/1/Claim/ClaimRewardCount",
                "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/2/ChallengeName", "DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/2/Claimed/ClaimedText",
            }),
        ("the chase's pause pop-up",
            false, new[] { "--fresh", "--saved", "playerPref_Tutorial=1", "--seed", "2", "--seconds", "28", "--input", "17 tap 160 200; 24 swipe left; 25 tap 283 415" },
            new[] { "PauseAlertCanvas/ParentObj/PauseBg/ResumeBtn/ResumeTxt", "PauseAlertCanvas/ParentObj/PauseBg/PauseTitleTxt" }),
        ("the chase: the revive offer with its video, the offer again without it, the chase result and its coin video",
            false, new[] { "--fresh", "--online", "--saved", "playerPref_Tutorial=1", "--seed", "2", "--seconds", "66", "--input", "17 tap 160 200; 24 swipe left; 27 swipe right; 40 tap 222 156; 60 tap 245 335" },
            new[]
            {
                "SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtnOne/UseKeyTxt", "SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtnOne/KeyCountTxt",
                "SaveMeAlertCanvas/ParentObj/SaveMeBG/WatchVideoBtn/WatchVideoTxt", "SaveMeAlertCanvas/ParentObj/SaveMeBG/CornerBtn/KeyTxt",
                "ChaseEndCanvas/CoinCntWatchVideo/CoinTextWatchVideo", "ChaseEndCanvas/CoinCnt/CoinText",
            }),
    };

    public static TheoryData<string> ScreenNames => new(Screens.Select(s => s.what));

    /// <summary>Three stored challenges: day 1 to play, day 2 won with its two lives to claim, day 3 claimed; the last one added as the session starts.</summary>
    static string SavedChallenges() => GameBoot.PrepareData((pref, settings) =>
    {
        var records = new[]
        {
            new PMH_DailyChallengeDatas(1, "Catch the robber", 0, 500),
            new PMH_DailyChallengeDatas(2, "Collect 50 coins", 1, 2) { bFinished = true },
            new PMH_DailyChallengeDatas(3, "Kick 5 balls", 2, 1) { bFinished = true, bClaimed = true },
        };
        var json = new JsonSerializerOptions { IncludeFields = true };
        settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, string.Concat(records.Select(r => JsonSerializer.Serialize(r, json) + "~")));
        double start = (DateTime.Parse(Utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal) - new DateTime(2017, 6, 20, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
        pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, start);
    });

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_shown_text_stands_out_from_the_picture_behind_it(string what)
    {
        var screen = Screens.Single(s => s.what == what);
        string? data = screen.savedChallenges ? SavedChallenges() : null;
        var watch = new ContrastWatch();
        try
        {
            string[] args = data == null ? screen.args : ["--data", data, .. screen.args];
            var host = new Host(HostOptions.Parse(args), new StringWriter()) { Player = watch };
            Assert.Equal(0, host.Run());
        }
        finally
        {
            GameStatics.ResetAll();
            if (data != null) try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        var missing = screen.judged.Where(t => !watch.Judged.ContainsKey(t)).ToList();
        Assert.True(missing.Count == 0, $"{what}: never held against a picture behind it:\n" + string.Join("\n", missing));
        Assert.True(watch.Low.Count == 0, $"{what}: texts below {Least}:1 against what lies behind them:\n" + string.Join("\n", watch.Low.Values.Select(f =>
            string.Create(CultureInfo.InvariantCulture, $"{f.Time:F3} {f.Ratio:F2}:1 {f.Path} \"{f.Text}\" {f.Ink} on {f.Behind} (standing on {f.Picture})"))));
    }
}
