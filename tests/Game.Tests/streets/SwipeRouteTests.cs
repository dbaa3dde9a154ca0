using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Swipes of an input script, fed as the host feeds them, steering the hero across the authored city.</summary>
[Collection("Game")]
public sealed class SwipeRouteTests
{
    public SwipeRouteTests() => GameStatics.ResetAll();

    static readonly string[] SwipeWord = { "", "left", "right" };

    /// <summary>
    /// The script for a route: at each junction a swipe (none for straight on) timed for the last
    /// unit before the street's end, and lane changes out and back in the middle of the longer streets.
    /// Times follow the street lengths at the hero's speed, the stand-still frame at a path end and
    /// the junction gaps, crossed one and a half times faster on turns.
    /// </summary>
    static string RouteScript(PMH_PathInfo net, double start, float startDist, float v, int[] route, int[] sides)
    {
        var lines = new List<string>();
        double t = start;
        bool rev = false;
        float along = startDist;
        const double frame = 1.0 / 60.0;
        for (int i = 0; i < sides.Length; i++)
        {
            int p = route[i];
            float length = net.pathLength[p];
            float rest = length - along;
            if (rest > 20)
            {
                lines.Add(At(t + 0.3 * rest / v, "swipe " + (i % 2 == 0 ? "right" : "left")));
                lines.Add(At(t + 0.5 * rest / v, "swipe " + (i % 2 == 0 ? "left" : "right")));
            }
            // The swipe counts one frame after the finger goes down.
            if (sides[i] != 0) lines.Add(At(t + (length - 1 - along) / v - frame, "swipe " + SwipeWord[sides[i]]));
            t += (length - along) / v + frame;

            var n = net.findPathBasedInput(p, rev, sides[i]);
            Assert.Equal(route[i + 1], n[0]);
            var end = rev ? net.PointAt(p, 0) : net.PointAt(p, net.pointCount[p] - 1);
            var entry = net.PointAt(n[0], n[1] > 0 ? n[1] - 1 : 0);
            t += Vector3.Distance(end, entry) / ((sides[i] == 0 ? 1f : PMH_Hero.TurnSpeedFactor) * v);
            rev = n[1] > 0;
            along = 0;
        }
        return string.Join("\n", lines);
    }

    static string At(double t, string what) => t.ToString("0.000", CultureInfo.InvariantCulture) + " " + what;

    [Fact]
    public void Swipes_take_the_hero_from_street_25_left_right_straight_on_and_right_again_changing_lanes_on_the_way()
    {
        using var run = new HeroRun();
        const float v = 6f;
        run.StartOn(25, 1, v);
        int[] route = { 25, 8, 5, 20, 1 };
        int[] sides = { 1, 2, 0, 2 };
        string script = RouteScript(run.Street, run.World.Clock.UnscaledTimeExact, run.Street.fDistFrmStrtPnt, v, route, sides);
        run.Play(script);

        var lanes = new HashSet<float>();
        Assert.True(run.FramesUntil(() =>
        {
            lanes.Add(run.Hero.offset_Laneoffset);
            return run.Loop.Paths.Count == route.Length || PMH_Hero.bGameOver;
        }, 60 * 120), "the route did not end on its last street");

        Assert.Equal(route, run.Loop.Paths);
        Assert.True(run.Script!.IsFinished);
        // City streets are quiet; the market streets and the bridge have their own looping sound.
        var ambience = run.World.Audio.Played.Where(p => p.Loop && p.ObjectName == "AudioSource_2").Select(p => (p.ClipName, p.Volume)).ToArray();
        Assert.Equal(new[] { ("market", 0.1f), ("wind", 0.2f), ("market", 0.1f) }, ambience);
        Assert.Contains(0.4f, lanes);
        Assert.Contains(-0.4f, lanes);
        Assert.Equal(0f, run.Hero.offset_Laneoffset);
        Assert.False(PMH_Hero.bGameOver);
        Assert.Equal(0, run.World.HandlerErrors);
    }

    [Fact]
    public void Arrow_keys_steer_like_swipes_through_the_first_junctions()
    {
        using var run = new HeroRun();
        const float v = 5f;
        run.StartOn(25, 1, v);
        int[] route = { 25, 9, 4 };
        int[] sides = { 2, 1 };
        // The same timing with keys: a key counts when it is released, a frame after it went down.
        string script = RouteScript(run.Street, run.World.Clock.UnscaledTimeExact, run.Street.fDistFrmStrtPnt, v, route, sides)
            .Replace("swipe", "key");
        run.Play(script);

        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count == route.Length || PMH_Hero.bGameOver, 60 * 120));

        Assert.Equal(route, run.Loop.Paths);
    }
}
