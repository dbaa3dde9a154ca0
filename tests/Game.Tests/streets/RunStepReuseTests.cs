/*
 * Checks that two steps of the run keep their storage and still give the right results: the
 * neighbour list filled at a path end, and the walk that finds a kick or throw target. Reuse shows
 * as the same list object in one test and as zero bytes allocated on the thread in the other.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Steps of the run that used to make garbage at a path end, a kick or a throw: the same results from kept storage.</summary>
[Collection("Game")]
public sealed class RunStepReuseTests
{
    public RunStepReuseTests() => GameStatics.ResetAll();

    [Fact]
    public void The_path_ends_neighbours_are_written_into_the_streets_own_list()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        var kept = s.nAdjpathToCurPath;
        // The 99 is a leftover: if the list were filled without being emptied first, it would show
        // up in the final comparison.
        kept.Add(99);
        Assert.True(run.FramesUntil(() => s.bMovingFinishdInPath, 5000), "the hero never reached the path end");
        Assert.Same(kept, s.nAdjpathToCurPath);
        Assert.Equal(new List<int> { s.getAdjPathID(25, false, 0), s.getAdjPathID(25, false, 1), s.getAdjPathID(25, false, 2) }, kept);
    }

    [Fact]
    public void The_kick_and_throw_target_walks_into_kept_slots_and_lands_where_a_new_walk_does()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        var hero = run.Hero;
        var targets = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            run.Frame();
            foreach (float lead in new[] { 0.5f, 0.65f, 3f })
            {
                var got = hero.FindTarPosForKick_ThrowObjects(out float d, lead);
                // The walk made anew, as before: the same start and distance the target uses.
                int path = s.currentPathIndex, last = s.pointCount[path] - 1, start = s.currentPoint;
                // The start must leave a further point in the direction of travel. In reverse, 7
                // becomes 6 and 2 becomes 1; forward, the last point steps back by one.
                if (s.bTraverseReverse) start = start >= 3 ? start - 1 : 1;
                else if (start == last) start--;
                // Turns the reported distance back into a walk from the start point: the short
                // correction comes off, and the hero's way past that point is added, not going
                // below 0.
                float walk = d - PMH_Hero.ShortCorrection(d);
                if (!s.bMovingFinishdInPath) walk = MathF.Max(0f, walk + PMH_Hero.HeroPastPoint(s, path, start, s.bTraverseReverse));
                var q = s.TarPosFindngfrKickThrowObjBasedDist(path, start, walk, s.bTraverseReverse, 0);
                var lateral = Vector3.Cross(Vector3.UnitY, PMH_PathInfo.Unit(q[0] - q[1]));
                Assert.Equal(q[0] + hero.offset_Laneoffset * lateral, got);
                targets.Add(got);
            }
        }
        Assert.True(targets.Distinct().Count() > 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frames above have already run this method many times, so one-time allocations are
        // over and the count shows what the calls themselves allocate.
        for (int i = 0; i < 100; i++) hero.FindTarPosForKick_ThrowObjects(out _, 0.65f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
