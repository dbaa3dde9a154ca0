/*
 * Plays whole runs and checks that the seed decides what is laid, that a chase fills its start
 * street and the next one in order, and that an obstacle in the lane ends the run. Three tests
 * drive a HeroRun frame by frame, the racers' one through RaceRun, which turns the placed records
 * into text once a second. The last test goes through the command-line host and compares the
 * summary line that PlacementLine picks from its output. The race flag sits on the shared
 * multiplayer manager, so RaceRun switches it off again when it has its results.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>Placement through runs played frame by frame: racers sharing a seed, the chase's start street and the streets after it, the host.</summary>
[Collection("Game")]
public sealed class PlacementRunTests
{
    public PlacementRunTests() => GameStatics.ResetAll();

    /// <summary>
    /// Invariant formatting keeps the text free of the machine's culture, and four decimals hide
    /// smaller float differences.
    /// </summary>
    static string Describe(PMH_ObjInfo r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.nPathId}:{r.objID}:{r.objPlaceType}:{r.fDistFrmStrtPnt:F4}:{r.fOffset:F4}:{r.ObjPos.X:F4},{r.ObjPos.Y:F4},{r.ObjPos.Z:F4}");

    /// <summary>A race on the city from street 25 for the given time, the hero swiping as scripted; what was laid and how often each stream drew.</summary>
    static (List<string> records, long[] draws, List<int> paths) RaceRun(int seed, float seconds)
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        var mp = PMH_GameView.pMultiplayerManager!;
        // The streams and the race flag are set before anything is laid, so that the placement
        // draws from the seeded streams from its first record on.
        mp.CreateSeededStreams(seed);
        mp.pMultiplyerData.bMultiPlayerMode = true;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        run.StartOn(25, 1, 6f);
        var s = hero.PlayerObj!;
        // The start distance is copied from where StartOn put the hero, so StartOn has to run
        // first.
        s.fGameStrtDist = s.fDistFrmStrtPnt;
        s.CumulativeProbCalc();
        s.placingObjAtStartPah(25);
        hero.PartialObjPlacement_curStep = 0;
        // Spreads the 15 placement steps over the first 40 percent of the street: on one 150 long,
        // 150 * 0.4 / 15 gives a step each 4.
        hero.PartialObjPlacement_MinDist = s.pathLength[25] * 0.4f / 15;
        run.Play("4 swipe left; 11 swipe right; 17 swipe left");
        var records = new List<string>();
        for (int f = 0; f < seconds * 60; f++)
        {
            run.Frame();
            // True on the last frame of each second, so 20 seconds give 20 snapshots, labelled 0
            // to 19. A record is noted again in each snapshot while it stays listed, so the time
            // of its removal is compared as well.
            if (f % 60 == 59)
                foreach (var r in s.pObj.objFrDraw.Concat(s.pObj.splPowersObj_PlacedDetails).Concat(s.pObj.patternBasedTrapItemsDetails))
                    records.Add(f / 60 + " " + Describe(r));
        }
        // The order matters to the caller: index 1 is the object placement stream, whose draws the
        // test checks.
        var streams = new[] { mp.sysRandomWithSeed!, mp.sysRandomWithSeed_ObjInfo!, mp.sysRandomWithSeed_SplObj!, mp.sysRandomWithSeed_Hero! };
        var paths = run.Loop.Paths.ToList();
        Race(false);
        return (records, streams.Select(r => r.Draws).ToArray(), paths);
    }

    static void Race(bool on)
    {
        if (PMH_GameView.pMultiplayerManager is { } mp) mp.pMultiplyerData.bMultiPlayerMode = on;
    }

    [Fact]
    public void Racers_sharing_a_seed_lay_the_same_streets()
    {
        var first = RaceRun(4242, 20);
        var second = RaceRun(4242, 20);
        Assert.True(first.paths.Count >= 2, "streets run: " + string.Join(",", first.paths));
        Assert.True(first.draws[1] > 50, "placement draws: " + first.draws[1]);
        // A record reads like "3 25:...", second first and then street, and the leading space ties
        // the match to the street. One without it proves that a street after the start was laid.
        Assert.Contains(first.records, r => !r.Contains(" 25:"));
        Assert.Equal(first.paths, second.paths);
        Assert.Equal(first.draws, second.draws);
        Assert.Equal(first.records, second.records);

        // A neighbouring seed must differ, or the equalities above would also pass with the seed
        // ignored.
        var other = RaceRun(4243, 20);
        Assert.NotEqual(first.records, other.records);
    }

    [Fact]
    public void A_chase_set_up_lays_the_start_patterns_ahead_of_the_hero_and_the_next_street_gets_all_its_steps()
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        PMH_Hero.bRobbingSceneFinished = false;
        hero.nAIPlayerIndex = 0;
        hero.setLevelData(-1);
        var s = hero.PlayerObj!;
        Assert.Equal(25, s.nGameStrtPath);

        // The start street: patterns from beyond the start point, each record where its row and lane put it.
        Assert.InRange(s.nPatternPlacedCount, 1, 8);
        // As compared here, column 0 is the street and columns 3 and 4 are distances along it,
        // which keep each pattern more than 5 past the start point and 3 short of the street's
        // end.
        for (int r = 0; r < s.nPatternPlacedCount; r++)
        {
            Assert.Equal(25, s.nPatternPlacementDetails[r, 0]);
            Assert.True(s.nPatternPlacementDetails[r, 3] > s.fGameStrtDist + 5);
            Assert.True(s.nPatternPlacementDetails[r, 4] < s.pathLength[25] - 3);
            Assert.Equal(0, s.nPatternPlacementDetails[r, 5]);
        }
        var laid = s.pObj.objFrDraw;
        Assert.NotEmpty(laid);
        foreach (var o in laid)
        {
            Assert.Equal(25, o.nPathId);
            Assert.Equal(s.findPos(25, o.fDistFrmStrtPnt, o.fOffset), o.ObjPos);
            // The length is measured across the street here, so half of it is added to the offset.
            // On a street 4 wide the limit is 1.4, which an offset of 0.9 with a length of 1 just
            // meets.
            Assert.InRange(Math.Abs(o.fOffset) + o.fLength / 2, 0, s.pathWidth[25] * 0.35f + 1e-4f);
        }
        Assert.Equal(laid.Select(Describe), s.pObj.ObjListInCurPathOfHero.Where(o => o.objPlaceType == 1).Select(Describe));
        // Each record is shown by a pooled object where it lies.
        Assert.Equal(laid.Count, PMH_ObjPlacing.dynObjList.Count);
        // The two lists are matched by index, so the pooled objects must be shown in the order of
        // the records.
        for (int i = 0; i < laid.Count; i++)
        {
            var shown = PMH_ObjPlacing.dynObjList[i];
            Assert.NotNull(shown);
            Assert.True(shown!.ActiveSelf);
            Assert.Equal(laid[i].objID.ToString(CultureInfo.InvariantCulture), shown.Name);
            Assert.True(Vector3.Distance(laid[i].ObjPos, shown.Transform.Position) < 1e-4f);
        }

        // The hero comes onto the street straight on from 25, as the junction leaves him; the robber ahead keeps the staging going.
        PMH_AIPlayer.AI_PlayerObj ??= new PMH_PathInfo();
        PMH_AIPlayer.AI_PlayerObj.nEnergyMeter = 1;
        var entry = s.findPathBasedInput(25, false, 0);
        int next = entry[0];
        Assert.NotEqual(-1, next);
        // The second value tells which end of the street the hero enters: 0 starts him at its
        // first point, anything else at its last.
        run.StartOn(next, entry[1] == 0 ? 0 : s.pointCount[next] - 1, 7f);
        hero.PartialObjPlacement_curStep = 0;
        hero.PartialObjPlacement_MinDist = s.pathLength[next] * 0.4f / 15;
        var stepsSeen = new List<int>();
        Assert.True(run.FramesUntil(() =>
        {
            // Noted before the test for 15, so the final step is in the list too.
            stepsSeen.Add(hero.PartialObjPlacement_curStep);
            return hero.PartialObjPlacement_curStep == 15;
        }, 60 * 20), "the next street's steps did not all run");
        // One step per frame as he advances, none skipped.
        var distinct = stepsSeen.Distinct().ToList();
        // Distinct keeps the order of first sight. Starting from 1 the expected run is 1 to 15,
        // from 0 it is 0 to 15, and a skipped step would leave a gap.
        Assert.Equal(Enumerable.Range(distinct[0], 16 - distinct[0]), distinct);
        // The first sample may come before or after the first step has run, so both 0 and 1 are
        // accepted.
        Assert.InRange(distinct[0], 0, 1);
        Assert.Equal(next, s.currentPathIndex);
        Assert.Equal(next, s.pObj.nPathID);
        Assert.Equal(s.findAdjPathFrObjPlacing(next, s.bTraverseReverse), s.nAdjPIDs);
        Assert.NotEmpty(s.nAdjPIDs);
        Assert.Contains(s.pObj.objFrDraw, o => s.nAdjPIDs.Contains(o.nPathId));
        // Street 25's start objects stay while it is a street the hero left less than their lifetime ago.
        Assert.All(s.pObj.objFrDraw, o => Assert.True(o.nPathId == 25 || s.nAdjPIDs.Contains(o.nPathId), $"record on {o.nPathId}"));
        Assert.Equal(0, run.World.HandlerErrors);
    }

    [Fact]
    public void An_obstacle_left_in_the_heros_lane_on_the_start_street_stops_him()
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.nAIPlayerIndex = 0;
        var s = hero.PlayerObj!;
        // The first seed whose start street has a bar or block across the centre lane, where the hero runs.
        List<PMH_ObjInfo> blocks = new();
        for (int seed = 1; seed <= 40 && blocks.Count == 0; seed++)
        {
            // The stream is replaced before setLevelData, which lays the start street, so each
            // attempt can give another layout.
            hero.sysRandom = new SeededRandom(seed);
            PMH_Hero.bRobbingSceneFinished = false;
            hero.setLevelData(-1);
            // Keeps obstacles whose span holds the centre at 0: offset 0.5 with length 1.2 covers
            // -0.1 to 1.1 and counts, while offset 1 covers 0.4 to 1.6 and does not. Sorting by
            // distance puts the one he meets first at index 0.
            blocks = s.pObj.objFrDraw.Where(o => o.objType is PMH_ObjTypes.Jump or PMH_ObjTypes.Slide or PMH_ObjTypes.Blocking
                && o.fOffset - o.fLength / 2 <= 0 && 0 <= o.fOffset + o.fLength / 2).OrderBy(o => o.fDistFrmStrtPnt).ToList();
        }
        Assert.NotEmpty(blocks);
        run.StartOn(25, s.currentPoint, 5f);
        // Leaving the street also ends the wait, so a hero who runs through fails on the next
        // check and not by running out of time.
        Assert.True(run.FramesUntil(() => PMH_Hero.bGameOver || s.currentPathIndex != 25, 60 * 15), "the run went on");
        Assert.True(PMH_Hero.bGameOver, "the hero ran through");
        Assert.Equal(25, s.currentPathIndex);
        Assert.InRange(s.fDistFrmStrtPnt, blocks[0].fDistFrmStrtPnt - 1.5f, blocks[0].fDistFrmStrtPnt + 0.5f);
    }

    static string PlacementLine(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, new Host(HostOptions.Parse(args), output).Run());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines, l => l.Contains("summary placement"));
        Assert.Contains("summary frames", lines[^1]);
        // Cuts the line after its first space, so that the text compared begins with "summary".
        return line[(line.IndexOf(' ') + 1)..];
    }

    [Fact]
    public void The_host_seeds_the_hero_and_two_runs_with_one_seed_close_alike()
    {
        // Home, the chase button at 17.5 s, and a few seconds of the chase: its first streets are laid.
        string[] chase = { "--fresh", "--saved", "playerPref_Tutorial=1", "--seconds", "25", "--seed", "9", "--input", "17.5 tap 160 200" };
        var a = PlacementLine(chase);
        var b = PlacementLine(chase);
        Assert.StartsWith("summary placement laid obstacles ", a);
        Assert.Contains("; draws hero ", a);
        // Takes the part between "laid " and the semicolon and keeps the number after the last
        // space of each kind, so "obstacles 12" gives 12.
        var laid = a["summary placement laid ".Length..a.IndexOf(';')].Split(", ").Select(kind => int.Parse(kind[(kind.LastIndexOf(' ') + 1)..])).ToArray();
        Assert.True(laid.Sum() > 0, a);
        var draws = int.Parse(a[(a.LastIndexOf(' ') + 1)..]);
        Assert.True(draws > 0, a);
        Assert.Equal(a, b);
        // Another seed lays other streets.
        chase[6] = "10";
        // Index 6 is the value after --seed, so the two runs differ in nothing else.
        Assert.NotEqual(a, PlacementLine(chase));
        // A seed that is no number and a seed option with no value must both be refused as wrong
        // usage.
        Assert.Throws<HostUsageException>(() => HostOptions.Parse(new[] { "--seed", "nine" }));
        Assert.Throws<HostUsageException>(() => HostOptions.Parse(new[] { "--seed" }));
        Assert.Equal(9, HostOptions.Parse(new[] { "--seed", "9" }).Seed);
    }
}
