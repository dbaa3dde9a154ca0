using System.Numerics;
using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.Play;

namespace StreetChase.View.Tests;

/// <summary>What the page is sent of the hero and of the map's level buttons, frame by frame of real runs.</summary>
[Collection("world")]
public sealed class ViewPoseTests
{
    static string GoldenInput(string run)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StreetChase.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "tests", "Game.Tests", "GoldenRuns", run, "input.txt");
    }

    /// <summary>Runs the host with a player that captures every frame as the page gets it and hands it on.</summary>
    sealed class Capturing(Action<World, ViewFrame> look) : IHostPlayer
    {
        readonly ViewCapture capture = new();
        readonly ViewFrame frame = new();

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            if (world.Clock.FrameCount == 0) return;
            capture.Fill(world, frame);
            look(world, frame);
        }
    }

    static void Run(string[] args, Action<World, ViewFrame> look)
    {
        var host = new Host(HostOptions.Parse(args), TextWriter.Null, TextWriter.Null) { Player = new Capturing(look) };
        Assert.Equal(0, host.Run());
    }

    static readonly string[] HeroParts =
    {
        "Body/hip", "Body/hip/spine/chest", "Body/hip/spine/chest/neck/head", "Body/hip/thigh.R/thigh.R_skin", "Body/hip/thigh.R/shin.R/shin.R_skin",
        "Body/hip/thigh.L/thigh.L_skin", "Body/hip/thigh.L/shin.L/shin.L_skin", "Body/hip/spine/chest/shoulder.R/upper_arm.R/forearm.R/forearm.R_skin",
    };

    public static TheoryData<string, string[]> Runs => new()
    {
        // The five tutorial runs (jumps, slides, turns) and the chase after them.
        { "tutorial levels then the chase", new[] { "--fresh", "--seed", "18", "--seconds", "300", "--input-file", GoldenInput("fresh-install-tutorial-to-chase") } },
        // A chase with lane changes, a jump and a slide.
        { "chase", new[] { "--fresh", "--saved", "playerPref_Tutorial=1", "--seed", "7", "--seconds", "60",
            "--input", "17 tap 160 200; 24 swipe left; 27 swipe right; 30 swipe up; 33 swipe down; 36 swipe left; 40 swipe down; 43 swipe up" } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Through_the_runs_the_heros_head_stays_above_his_feet_and_his_parts_keep_their_sizes(string run, string[] args)
    {
        _ = run;
        int frames = 0;
        float lowest = float.MaxValue;
        Run(args, (world, frame) =>
        {
            int mode = PMH_GameView.nScreenMode;
            if (mode != (int)ScreenModes.Screen_GameScreen && mode != (int)ScreenModes.Screen_Tutorial) return;
            var hero = PMH_GameView.pHero?.player;
            Assert.NotNull(hero);
            var parts = HeroParts.Select(p => hero!.Transform.Find(p)?.Object).ToArray();
            Assert.All(parts, Assert.NotNull);
            // Only frames the page draws him in.
            if (!frame.Objects.TryGetValue(parts[2]!.Id, out var head)) return;
            frames++;
            foreach (var part in parts)
            {
                Assert.True(frame.Objects.TryGetValue(part!.Id, out var drawn), $"frame {frame.Frame}: {part.Name} is not sent with the head");
                var hint = part.Visual!.Size;
                Assert.True(Vector3.Distance(drawn.Size, hint) <= hint.Length() * 1e-3f, $"frame {frame.Frame}: {part.Name} is sent {drawn.Size}, the game draws {hint}");
                Assert.Equal(part.Name, drawn.Name);
                Assert.True(Vector3.Distance(drawn.World.Translation, part.Transform.Position) < 0.002f,
                    $"frame {frame.Frame}: {part.Name} is sent at {drawn.World.Translation}, the game has it at {part.Transform.Position}");
            }
            float headY = head.World.M42;
            float feetY = Math.Max(frame.Objects[parts[4]!.Id].World.M42, frame.Objects[parts[6]!.Id].World.M42);
            float hipY = frame.Objects[parts[0]!.Id].World.M42;
            lowest = Math.Min(lowest, headY - feetY);
            Assert.True(headY > hipY && hipY > feetY, $"frame {frame.Frame}: head {headY}, hip {hipY}, feet {feetY}");
        });
        Assert.True(frames > 600, $"the hero was drawn in {frames} frames");
        Assert.True(lowest > 0.1f, $"the head came within {lowest} of the feet");
    }

    /// <summary>How wide an object is drawn: its box's x side, scaled as its world matrix scales it.</summary>
    static float Wide(in ViewObject o) => o.Size.X * new Vector3(o.World.M11, o.World.M12, o.World.M13).Length();

    /// <summary>Half the height an object's box takes up in the world, however it is turned.</summary>
    static float HalfHigh(in ViewObject o) =>
        0.5f * (MathF.Abs(o.Size.X * o.World.M12) + MathF.Abs(o.Size.Y * o.World.M22) + MathF.Abs(o.Size.Z * o.World.M32));

    [Fact]
    public void The_maps_level_buttons_send_their_digits_as_text_and_a_won_levels_stars_as_stars_apart_above_its_button()
    {
        // Level 1 won: its Next (64.5 s) shows the map with the level's three stars before level 2 opens.
        bool digitSeen = false, starsSeen = false;
        Run(new[] { "--fresh", "--seed", "18", "--seconds", "68", "--input-file", GoldenInput("fresh-install-tutorial-to-chase") }, (world, frame) =>
        {
            if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_MapScreen) return;
            var button = world.Find("1_mbtn");
            if (button == null || !frame.Objects.TryGetValue(button.Id, out var drawnButton)) return;
            var glyphs = frame.Objects.Values.Where(o => o.Glyph != null).ToList();
            var digit = glyphs.Where(o => o.Name == "1_0").ToList();
            if (digit.Count == 1)
            {
                digitSeen = true;
                Assert.Equal("1", digit[0].Glyph);
                Assert.Equal(drawnButton.Cameras, digit[0].Cameras);
                Assert.True(Vector3.Distance(digit[0].World.Translation, drawnButton.World.Translation) < 0.3f);
            }
            var stars = glyphs.Where(o => o.Glyph == "★").ToList();
            if (stars.Count == 3)
            {
                starsSeen = true;
                Assert.All(stars, s =>
                {
                    var t = s.World.Translation - drawnButton.World.Translation;
                    // Above the button (its box stands 0.6 high) and clear of its digits.
                    Assert.InRange(t.Y, 0.31f, 0.6f);
                    Assert.True(new Vector2(t.X, t.Z).Length() < 0.2f, $"a star at {t} from its button");
                });
                // Three stars a player can count: no two closer than a star is wide, all clear above the digit.
                for (int a = 0; a < 3; a++)
                    for (int b = a + 1; b < 3; b++)
                    {
                        float apart = Vector3.Distance(stars[a].World.Translation, stars[b].World.Translation);
                        float wide = Math.Max(Wide(stars[a]), Wide(stars[b]));
                        Assert.True(apart >= wide, $"two stars {apart} apart, a star is {wide} wide");
                    }
                if (digit.Count == 1)
                    Assert.All(stars, s => Assert.True(s.World.M42 - HalfHigh(s) > digit[0].World.M42 + HalfHigh(digit[0]),
                        $"a star from {s.World.M42 - HalfHigh(s)} up, the digit up to {digit[0].World.M42 + HalfHigh(digit[0])}"));
            }
        });
        Assert.True(digitSeen, "level 1's digit was never sent");
        Assert.True(starsSeen, "level 1's three stars were never sent");
    }
}
