/*
 * Checks the intro camera target: GameIntro first flies it along street 28, then opens the home
 * screen and parks it on joint point 0, and later carries it through four joint points once
 * PMH_Hero.bCamStartFollow is set. PMH_PathInfo holds the progress along the current street and
 * its speed, and the tests read both beside the target's position. Some tests boot the whole game,
 * others build a small world with a missing or damaged street, and the last runs the Host and
 * reads its text output. Progress also sits in statics such as GameIntro.bIntroOver, so they are
 * reset before each test.
 */
using System.Numerics;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class FlyOverTests
{
    public FlyOverTests() => GameStatics.ResetAll();

    /// <summary>
    /// The target is looked up by name, so a scene without it makes the test fail here and not
    /// later at a position check.
    /// </summary>
    static GameIntro Intro(GameBoot boot) => boot.World.Find(PMH_Constants.CamIntroTarget)!.GetComponent<GameIntro>()!;

    /// <summary>
    /// The four stops of the joint track, with any index above 2 giving the last. The legs are
    /// about 0.46, 0.66 and 0.30 long, 1.42 in all, which at 1.5 a second takes just under a
    /// second.
    /// </summary>
    static Vector3 Joint(int i) => i switch
    {
        0 => new Vector3(0.475f, 0.04f, -70.146f),
        1 => new Vector3(0.711f, 0.04f, -69.749f),
        2 => new Vector3(0.72f, 0.04f, -69.087f),
        _ => new Vector3(0.72f, 0.052f, -68.788f),
    };

    [Fact]
    public void The_home_screen_comes_only_at_the_last_point_of_street_28_and_the_target_then_waits_at_joint_point_0()
    {
        using var boot = new GameBoot();
        var intro = Intro(boot);
        var street = intro.pPathinfo!;
        Assert.Equal(PMH_PathInfo.INTRO_PATH, street.currentPathIndex);
        Assert.Equal(GameIntro.FlyOverSpeed, street.speed);
        // The index of the last point, one less than the count, because nStartPoint counts from 0.
        int last = street.pointCount[PMH_PathInfo.INTRO_PATH] - 1;

        // Kept from one frame to the next to limit the jump: twice the speed times 0.02 is 2 * 2.5
        // * 0.02 = 0.1, so a target that skipped ahead would fail.
        Vector3 previous = intro.Transform.Position;
        int lastPointBeforeHome = -1;
        // The condition doubles as a probe that runs while stepping. It notes the street point
        // until the home screen appears, so the value left over is the one from just before the
        // change.
        bool home = boot.StepUntil(() =>
        {
            if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen) return true;
            lastPointBeforeHome = street.nStartPoint;
            // The target keeps to the fly-over speed: at most one physics step's worth between frames (plus a turn).
            Assert.True(Vector3.Distance(previous, intro.Transform.Position) <= 2 * GameIntro.FlyOverSpeed * 0.02f + 1e-4f);
            previous = intro.Transform.Position;
            return false;
        }, maxSeconds: 20);

        Assert.True(home);
        Assert.True(GameIntro.bIntroOver);
        Assert.Equal(last, lastPointBeforeHome);
        // All the points count as reached, the first included, so the total is the point count and
        // not the number of segments.
        Assert.Equal(street.pointCount[PMH_PathInfo.INTRO_PATH], street.noOfTargetReached);
        // The flight covers the street once at 2.5 a second.
        Assert.InRange(boot.World.Clock.Time, street.pathLength[PMH_PathInfo.INTRO_PATH] / GameIntro.FlyOverSpeed, 16f);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveInHierarchy);
        var lines = boot.Report.Select(r => r.kind + " " + r.text).ToList();
        int started = lines.IndexOf("intro fly-over started"), ended = lines.IndexOf("intro fly-over ended");
        // The order matters: the fly-over must be reported as ended before the home screen is
        // reported.
        Assert.True(started >= 0 && ended > started && lines.IndexOf("screen Screen_HomeScreen") > ended);

        Assert.Equal(Joint(0), intro.Transform.Position);
        Assert.Equal(GameIntro.JointSpeed, street.speed);
        // The camera move has not been switched on, so 180 more frames must leave the target on
        // joint point 0.
        boot.Frames(180);
        Assert.Equal(Joint(0), intro.Transform.Position);
        Assert.Equal(0, intro.currentCamJointIdx);
    }

    /// <summary>The intro over and the target back on joint point 0, as after the fly-over.</summary>
    static GameIntro WaitingAtJointZero(GameBoot boot)
    {
        // Skips the flight by setting the flag by hand; resetAll then places the target on joint
        // point 0, so the joint tests need not step through some 16 seconds first.
        var intro = Intro(boot);
        GameIntro.bIntroOver = true;
        intro.resetAll();
        return intro;
    }

    [Fact]
    public void The_robbing_scenes_camera_move_carries_the_target_through_the_joint_points_at_1_5_and_it_stays_at_the_last()
    {
        using var boot = new GameBoot();
        var intro = WaitingAtJointZero(boot);
        PMH_Hero.bCamStartFollow = true;

        // Physics steps of 0.02 s: 10 of them carry the target 0.3 towards joint point 1.
        boot.Frames(10, 0.02f);
        // 10 steps * 0.02 s * 1.5 = 0.3, short of the first leg of about 0.46, so the index is
        // still 0.
        Assert.Equal(0.3f, Vector3.Distance(Joint(0), intro.Transform.Position), 3);
        Assert.Equal(0, intro.currentCamJointIdx);
        var towardsOne = Vector3.Normalize(Joint(1) - Joint(0));
        Assert.True(Vector3.Distance(Joint(0) + 0.3f * towardsOne, intro.Transform.Position) < 1e-3f);

        Assert.True(boot.StepUntil(() => intro.currentCamJointIdx == 3, dt: 0.02f, maxSeconds: 3));
        // Equality is exact: on arrival the target has to sit on the point itself, with no
        // overshoot left from the last step.
        Assert.Equal(Joint(3), intro.Transform.Position);
        Assert.True(intro.pPathinfo!.bTotalTarReached);
        boot.Frames(100, 0.02f);
        Assert.Equal(Joint(3), intro.Transform.Position);
    }

    [Fact]
    public void A_reset_half_way_puts_the_target_back_on_joint_point_0_and_the_next_move_starts_there()
    {
        using var boot = new GameBoot();
        var intro = WaitingAtJointZero(boot);
        PMH_Hero.bCamStartFollow = true;
        // Joint point 2 is about 1.12 along the track, so the target is well away from the start
        // when the reset comes.
        Assert.True(boot.StepUntil(() => intro.currentCamJointIdx == 2, dt: 0.02f, maxSeconds: 3));

        intro.resetAll();

        Assert.Equal(Joint(0), intro.Transform.Position);
        Assert.Equal(0, intro.currentCamJointIdx);
        Assert.False(intro.pPathinfo!.bTotalTarReached);
        // bCamStartFollow is still set, so the move starts again by itself. Covering exactly 0.3
        // shows that no progress from the first run was kept.
        boot.Frames(10, 0.02f);
        Assert.Equal(0.3f, Vector3.Distance(Joint(0), intro.Transform.Position), 3);
    }

    [Fact]
    public void With_the_camera_move_off_the_target_waits_at_joint_point_0()
    {
        using var boot = new GameBoot();
        var intro = WaitingAtJointZero(boot);
        // Two seconds at 1.5 would cover 3.0, more than the whole track of 1.42, so a target that
        // ignored the flag would be seen at the far end.
        boot.Frames(100, 0.02f);
        Assert.Equal(Joint(0), intro.Transform.Position);
    }

    // ---- bad streets -----------------------------------------------------------------------------

    [Fact]
    public void Without_street_28_the_fly_over_ends_at_once_with_a_warning()
    {
        using var streets = new StreetTestWorld();
        var target = new SceneObject(PMH_Constants.CamIntroTarget);
        var intro = target.AddComponent<GameIntro>();

        // One frame is enough: with no street to fly, the intro has to go straight to its end
        // state, or the player would wait for a flight that cannot finish.
        streets.World.Step(1f / 60f);

        Assert.True(GameIntro.bIntroOver);
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no street 28", StringComparison.Ordinal));
        Assert.Equal(Joint(0), target.Transform.Position);
    }

    [Fact]
    public void A_street_28_of_fewer_than_two_points_ends_the_fly_over_at_once_with_a_warning()
    {
        using var resources = new ResourceCopy();
        // Builds 29 streets so that index 28 exists, and gives that one a single point. The street
        // is therefore found, but has no segment to fly along.
        var paths = Enumerable.Range(0, 29).Select(i =>
        {
            int points = i == PMH_PathInfo.INTRO_PATH ? 1 : 3;
            var pts = string.Join(", ", Enumerable.Range(0, points).Select(k => $"[{i * 10}, 0, {k * 5}]"));
            return $"{{ \"name\": \"S_{i}_3_0_1\", \"points\": [{pts}] }}";
        });
        File.WriteAllText(Path.Combine(resources.Root, "Scenes", "ShortIntro.json"), "{ \"objects\": [], \"paths\": [" + string.Join(", ", paths) + "] }");
        using var kit = new KitTestWorld(resources.Root);
        kit.World.LoadScene("ShortIntro");
        var target = new SceneObject(PMH_Constants.CamIntroTarget);
        target.AddComponent<GameIntro>();

        kit.World.Step(1f / 60f);

        Assert.True(GameIntro.bIntroOver);
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("GameIntro:", StringComparison.Ordinal));
        Assert.Equal(Joint(0), target.Transform.Position);
    }

    [Fact]
    public void A_zero_length_segment_counts_as_reached_so_the_flight_never_stalls()
    {
        using var streets = new StreetTestWorld();
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(0, 0, 5);
        // Three equal points make two segments of length zero. Normalising a zero vector gives
        // NaN, so such a segment has to be passed over before a direction is worked out.
        var network = new PMH_PathInfo(new[] { streets.Path("T_0_3_0_1", a, a, a, b) });
        var target = new SceneObject(PMH_Constants.CamIntroTarget);
        var intro = target.AddComponent<GameIntro>();
        // The world is not stepped in this test, so the street, start point, speed and position
        // are set by hand before PlayerMovement is called directly.
        intro.pPathinfo = network;
        network.PathInit(0, 0);
        network.speed = GameIntro.FlyOverSpeed;
        network.AnimPoint = a;

        intro.PlayerMovement();
        intro.PlayerMovement();

        // Each of the two calls used up one empty segment, from point 0 to 2, without moving the
        // target.
        Assert.Equal(2, network.nStartPoint);
        Assert.Equal(a, target.Transform.Position);
        // Five units at 2.5 a second take 2 s, or 100 steps of 0.02 s. The limit of 200 leaves
        // room and turns a stall into a failed check instead of an endless loop.
        for (int i = 0; i < 200 && !network.bTotalTarReached; i++) intro.PlayerMovement();
        Assert.True(network.bTotalTarReached);
        Assert.True(target.Transform.Position.Z >= 5f);
    }

    // ---- the host ------------------------------------------------------------------------------

    [Fact]
    public void The_host_shows_a_new_player_the_fly_over_and_then_the_home_screen_with_its_texts()
    {
        var output = new StringWriter();
        // 17 seconds leave about one second after the flight for the home screen and its texts to
        // be reported.
        int code = new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "17" }), output).Run();
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

        Assert.Equal(0, code);
        int started = lines.FindIndex(l => l.EndsWith(" intro fly-over started", StringComparison.Ordinal));
        int ended = lines.FindIndex(l => l.EndsWith(" intro fly-over ended", StringComparison.Ordinal));
        Assert.True(started > 0 && ended > started);
        // Each report line starts with its time, so the first word is parsed, with the invariant
        // culture because the decimal sign must be a point on any machine.
        float endTime = float.Parse(lines[ended].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(endTime, 15.8f, 16.0f);
        // Searching only from the end of the flight onwards means that a home screen shown too
        // early does not satisfy the checks.
        var after = lines.Skip(ended).ToList();
        Assert.Contains(after, l => l.EndsWith(" screen Screen_HomeScreen", StringComparison.Ordinal));
        Assert.Contains(after, l => l.EndsWith(" canvas shown HomeScreenCanvas", StringComparison.Ordinal));
        Assert.Contains(after, l => l.EndsWith(" text HomeScreenCanvas/Title \"Street Chase\"", StringComparison.Ordinal));
        // The last line sums up the run, so it shows the final screen and that no handler failed
        // on the way.
        Assert.Contains("screen Screen_HomeScreen", lines[^1]);
        Assert.Contains("handler errors 0", lines[^1]);
    }
}
