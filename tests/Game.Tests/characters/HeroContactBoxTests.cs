using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The trigger boxes the model set-up puts on the thigh and the chest, against the hero models' bones:
/// they cover the drawn thigh and chest, and through the run, jump and slide clips they meet and miss
/// the jump blocks and slide bars of the object table.
/// </summary>
[Collection("Game")]
public sealed class HeroContactBoxTests
{
    public HeroContactBoxTests() => GameStatics.ResetAll();

    const float Tolerance = 1e-4f;
    const float Frame = 1f / 60f;

    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"{what}: expected {expected}, got {actual}");

    static Vector3 Axis(Transform t, int i)
    {
        var m = t.LocalToWorld;
        return i == 0 ? new Vector3(m.M11, m.M12, m.M13) : i == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
    }

    /// <summary>The frame of <paramref name="actual"/> is turned at most, never stretched or sheared against the body's.</summary>
    static void BodySized(Transform body, Transform actual)
    {
        for (int i = 0; i < 3; i++)
        {
            float want = Axis(body, i).Length(), got = Axis(actual, i).Length();
            Assert.True(MathF.Abs(want - got) < 1e-3f, $"{actual.Object.Name}: axis {i} is {got} long against the body's {want}");
            for (int j = i + 1; j < 3; j++)
                Assert.True(MathF.Abs(Vector3.Dot(Axis(actual, i), Axis(actual, j))) < 1e-2f, $"{actual.Object.Name}: axes {i} and {j} are sheared");
        }
    }

    public static TheoryData<int> Heroes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 13; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Heroes))]
    public void The_thigh_box_runs_from_the_hip_joint_to_the_knee_and_the_chest_box_is_the_drawn_chest(int position)
    {
        using var boot = new GameBoot();
        boot.Hero.changeCharacter(position);
        var model = boot.Hero.player!;
        var thigh = model.FindChild(PMH_Constants.Path_Hero_thingR)!;
        var chest = model.FindChild(PMH_Constants.Path_Hero_Chest)!;
        var thighBox = thigh.GetComponent<BoxCollider>()!;
        var chestBox = chest.GetComponent<BoxCollider>()!;

        // The boxes are exactly as big as the drawn bones in the bones' own frames: the thigh is drawn
        // by its look at half the bone, and its box lies along the same stretch.
        var thighLook = model.FindChild(PMH_Constants.Path_Hero_thingR + "/thigh.R_skin")!;
        Assert.Equal(thighLook.Visual!.Size, thighBox.Size);
        Near(thighLook.Transform.LocalPosition with { X = 0 }, thighBox.Center with { X = 0 }, "thigh look centre");
        Assert.Equal(chest.Visual!.Size, chestBox.Size);
        Near(chest.Transform.Position, chest.Transform.TransformPoint(chestBox.Center), "chest box centre");

        // Along the thigh's own y the box reaches from the hip joint down to the knee.
        var shin = model.FindChild("Body/hip/thigh.R/shin.R")!.Transform;
        var along = new Vector3(0, thighBox.Size.Y / 2, 0);
        Near(thigh.Transform.Position, thigh.Transform.TransformPoint((thighBox.Center - along) with { X = 0 }), "thigh box top");
        Near(shin.Position, thigh.Transform.TransformPoint((thighBox.Center + along) with { X = 0 }), "thigh box bottom");
        Assert.True(shin.Position.Y < thigh.Transform.Position.Y - 0.1f, "the knee is not below the hip joint");

        // What hangs below the thigh and the chest is drawn at the body's size, as the rest of the hero.
        var body = model.FindChild("Body")!.Transform;
        foreach (var path in new[] { "Body/hip/thigh.R/shin.R", "Body/hip/thigh.L/shin.L", "Body/hip/spine/chest/neck",
                                     "Body/hip/spine/chest/shoulder.R", "Body/hip/spine/chest/shoulder.L", "Body/hip" })
            BodySized(body, model.FindChild(path)!.Transform);
    }

    /// <summary>Height, height1 and the size along the street of an object table row.</summary>
    internal static (float Height, float Height1, float Depth) Row(int id)
    {
        foreach (var row in PMH_FileReading.data)
        {
            if (row == null) continue;
            var f = row.Split('~');
            if (f.Length > 7 && f[0] == "1" && f[1] == id.ToString(CultureInfo.InvariantCulture))
                return (float.Parse(f[6], CultureInfo.InvariantCulture), float.Parse(f[7], CultureInfo.InvariantCulture), float.Parse(f[5], CultureInfo.InvariantCulture));
        }
        throw new InvalidOperationException($"no table row {id}");
    }

    /// <summary>Lowest and highest point of the hero's boxes above his feet, and their size along his way.</summary>
    static (float Low, float High, float Depth) Span(SceneObject model, BoxCollider[] boxes)
    {
        float low = float.MaxValue, high = float.MinValue, back = float.MaxValue, front = float.MinValue;
        foreach (var b in boxes)
        {
            var w = b.Bounds;
            low = Math.Min(low, w.Min.Y); high = Math.Max(high, w.Max.Y);
            back = Math.Min(back, w.Min.Z); front = Math.Max(front, w.Max.Z);
        }
        float y = model.Transform.Position.Y;
        return (low - y, high - y, front - back);
    }

    static List<(float Low, float High, float Depth)> Play(GameBoot boot, SceneObject model, BoxCollider[] boxes, int animState, int frames)
    {
        PMH_AnimStatesCntrler.nHeroAnimState = animState;
        var spans = new List<(float, float, float)>();
        for (int i = 0; i < frames; i++)
        {
            boot.World.Step(Frame);
            spans.Add(Span(model, boxes));
        }
        return spans;
    }

    /// <summary>The longest stretch of frames that passes the test, in seconds, and the deepest the boxes are in it.</summary>
    static (float Seconds, float Depth) Longest(List<(float Low, float High, float Depth)> spans, Func<(float Low, float High, float Depth), bool> clear)
    {
        int best = 0, run = 0; float runDepth = 0, bestDepth = 0;
        foreach (var s in spans)
        {
            if (clear(s)) { run++; runDepth = Math.Max(runDepth, s.Depth); if (run > best) { best = run; bestDepth = runDepth; } }
            else { run = 0; runDepth = 0; }
        }
        return (best * Frame, bestDepth);
    }

    [Fact]
    public void Running_meets_jump_blocks_and_slide_bars_a_jump_clears_the_block_and_a_slide_passes_under_the_bar()
    {
        using var boot = new GameBoot();
        var model = boot.Hero.player!;
        model.Transform.Rotation = Quaternion.Identity;
        var boxes = new[]
        {
            model.FindChild(PMH_Constants.Path_Hero_thingR)!.GetComponent<BoxCollider>()!,
            model.FindChild(PMH_Constants.Path_Hero_Chest)!.GetComponent<BoxCollider>()!,
        };
        var block = Row(102);
        var bar = Row(200);
        // The slowest any hero runs: the boxes must stay clear for the whole block or bar at that speed.
        float speed = boot.Hero.pHeroData.Min(h => h.MinSpeed);
        Assert.True(speed > 1f);
        Assert.True(bar.Height1 > 0 && bar.Height1 < bar.Height && block.Height > 0);

        Play(boot, model, boxes, 1, 30);
        var running = Play(boot, model, boxes, 1, 60);
        Assert.All(running, s => Assert.True(s.Low < block.Height && s.High > bar.Height1, $"running the boxes span {s.Low:0.000} to {s.High:0.000}"));

        var jump = Play(boot, model, boxes, 2, 50);
        var over = Longest(jump, s => s.Low > block.Height);
        Assert.True(over.Seconds * speed > block.Depth + over.Depth,
            $"the boxes are above the block for {over.Seconds:0.000} s, {over.Seconds * speed:0.00} along the street against {block.Depth + over.Depth:0.00}");

        Play(boot, model, boxes, 1, 40);
        var slide = Play(boot, model, boxes, 3, 55);
        var under = Longest(slide, s => s.High < bar.Height1);
        Assert.True(under.Seconds * speed > bar.Depth + under.Depth,
            $"the boxes are under the bar for {under.Seconds:0.000} s, {under.Seconds * speed:0.00} along the street against {bar.Depth + under.Depth:0.00}");
    }
}
