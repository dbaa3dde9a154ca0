/*
 * Fills the placed-object lists by hand and checks what the path lookups make of them.
 * objDetInGivenPath without a second argument builds a fresh list and serves as the reference; the
 * reusing forms (a PathCopies, the current-path array, and the hero, robber and surprise lists)
 * must give the same field values from records they write over. The allocation tests run the
 * refreshes once or make room first, then require that the thread's allocated bytes do not grow.
 * The last tests check the record copy field by field and the search for the nearest obstacle
 * against the same fresh list.
 */
using System.Numerics;

namespace StreetChase.Game.Tests;

/// <summary>The copies of the objects placed on one street that the hero takes on entering it.</summary>
[Collection("Game")]
public sealed class PlacedObjectsOnPathTests
{
    public PlacedObjectsOnPathTests() => GameStatics.ResetAll();

    [Fact]
    public void A_street_lists_copies_of_its_statics_drawn_objects_vehicles_mission_items_and_powers_in_that_order()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        var o = net.pObj;
        // placedDist starts at 7 so that the zero expected below proves the copy clears it.
        PMH_ObjInfo Rec(int path, int id) => new() { nPathId = path, objID = id, placedDist = 7 };
        // The lists are filled in the reverse of the expected order, so the result cannot owe its
        // order to the order of these calls.
        o.splPowersObj_PlacedDetails.Add(Rec(4, 908));
        o.missionObj_PlacedDetails.Add(Rec(4, 600));
        // Car 800 stands on path 9 but has crossed towards path 4, so it must be listed under 4.
        // Car 801 is the opposite case: its own path is 4, but it has crossed to 9 and must be
        // left out.
        o.movingObj.Add(new PMH_ObjInfo { nPathId = 9, objID = 800, bVehicleCrossedCurPath = true, VehicleDestPathID = 4, bVehicleDestPathTravRev = true, VehicleReachTime = 3, fdistBtw2points = 2, fMinDstBwObj = 9 });
        o.movingObj.Add(new PMH_ObjInfo { nPathId = 4, objID = 801, bVehicleCrossedCurPath = true, VehicleDestPathID = 9 });
        o.objFrDraw.Add(Rec(4, 300));
        o.objFrDraw.Add(Rec(5, 301));
        o.staticObj_PlacedDetails.Add(Rec(4, 100));

        var list = net.objDetInGivenPath(4);

        Assert.Equal(new[] { 100, 300, 800, 600, 908 }, list.Select(r => r.objID).ToArray());
        Assert.All(list, r => Assert.Equal(0f, r.placedDist));
        Assert.DoesNotContain(list, r => ReferenceEquals(r, o.objFrDraw[0]) || ReferenceEquals(r, o.staticObj_PlacedDetails[0]));
        var car = list[2];
        // The copy of a crossed car is rewritten for the street it has entered: path 9 becomes 4,
        // the direction comes from bVehicleDestPathTravRev, reach time 3 and point distance 2 go
        // to 0, and the minimum distance 9 becomes 3. The placed record is not what changes hands.
        Assert.Equal((4, true, 0f, 0f, 3f), (car.nPathId, car.bTravRev, car.VehicleReachTime, car.fdistBtw2points, car.fMinDstBwObj));
        Assert.Empty(net.objDetInGivenPath(12));
    }

    /// <summary>
    /// Shared layout. Path 4 yields five records in list order: 100 at 20, ball 300 at 6, car 800
    /// at 9, 600 at 12 and power 908 at 3. Path 5 yields only 301 at 1, and path 12 nothing. Tests
    /// below rely on these counts, positions and indexes.
    /// </summary>
    static PMH_PathInfo Street(out PMH_Objects o)
    {
        var net = new PMH_PathInfo();
        o = net.pObj;
        PMH_ObjInfo Rec(int path, int id, float dist, int type = PMH_ObjTypes.Blocking) => new() { nPathId = path, objID = id, placedDist = 7, fDistFrmStrtPnt = dist, objType = type, fWidth = 1 };
        o.splPowersObj_PlacedDetails.Add(Rec(4, 908, 3, PMH_ObjTypes.SplPower));
        o.missionObj_PlacedDetails.Add(Rec(4, 600, 12));
        o.movingObj.Add(new PMH_ObjInfo { nPathId = 9, objID = 800, fDistFrmStrtPnt = 9, bVehicleCrossedCurPath = true, VehicleDestPathID = 4, bVehicleDestPathTravRev = true, VehicleReachTime = 3, fdistBtw2points = 2, fMinDstBwObj = 9 });
        o.movingObj.Add(new PMH_ObjInfo { nPathId = 4, objID = 801, bVehicleCrossedCurPath = true, VehicleDestPathID = 9 });
        o.objFrDraw.Add(Rec(4, 300, 6, PMH_ObjTypes.KickBall));
        o.objFrDraw.Add(Rec(5, 301, 1));
        o.staticObj_PlacedDetails.Add(Rec(4, 100, 20));
        return net;
    }

    [Fact]
    public void The_current_path_array_holds_the_same_copies_as_the_list_and_keeps_its_records_from_call_to_call()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Street(out var o);
        var list = net.objDetInGivenPath(4);
        net.objDetInCurPath(4);
        // Only the first nTotObjinCurPath slots belong to the current street, so the comparison
        // stops at that count.
        Assert.Equal(list.Count, o.nTotObjinCurPath);
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var b = o.obj[i]!;
            foreach (var f in typeof(PMH_ObjInfo).GetFields())
                Assert.Equal(f.GetValue(a), f.GetValue(b));
        }
        var first = o.obj[0];
        Assert.DoesNotContain(o.obj.Take(o.nTotObjinCurPath), r => ReferenceEquals(r, o.staticObj_PlacedDetails[0]));
        // Changing the source between two calls shows that the kept record is written again: the
        // object in slot 0 stays the same while its distance goes from 20 to 21.
        o.staticObj_PlacedDetails[0].fDistFrmStrtPnt = 21;
        net.objDetInCurPath(4);
        Assert.Same(first, o.obj[0]);
        Assert.Equal(21f, o.obj[0]!.fDistFrmStrtPnt);
        net.objDetInCurPath(12);
        Assert.Equal(0, o.nTotObjinCurPath);
    }

    [Fact]
    public void Kept_copies_equal_fresh_copies_in_every_field_and_are_reused_from_call_to_call()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Street(out var o);
        var kept = new PMH_PathInfo.PathCopies();
        // Compares the reused list with a fresh one for the same path. Reflection walks all public
        // fields, so a field added to the record later is covered without touching this test.
        void Same(int path)
        {
            var fresh = net.objDetInGivenPath(path);
            var reused = net.objDetInGivenPath(path, kept);
            Assert.Same(kept.List, reused);
            Assert.Equal(fresh.Count, reused.Count);
            for (int i = 0; i < fresh.Count; i++)
            {
                // The reused records must be the list's own; handing out a placed record would let
                // a caller's marks leak into the street.
                Assert.DoesNotContain(reused[i], new[] { o.staticObj_PlacedDetails[0], o.objFrDraw[0], o.movingObj[0], o.missionObj_PlacedDetails[0], o.splPowersObj_PlacedDetails[0] });
                foreach (var f in typeof(PMH_ObjInfo).GetFields())
                    Assert.True(Equals(f.GetValue(fresh[i]), f.GetValue(reused[i])), $"{path} #{i} {f.Name}");
            }
        }
        Same(4);
        var first = kept.List[0];
        // A shorter list, then the longer one again: the records are written over, never left stale.
        Same(5);
        Assert.Same(first, kept.List[0]);
        // An empty street must also leave the kept records available, since the next call for path
        // 4 expects the same first record back.
        Same(12);
        o.staticObj_PlacedDetails[0].fDistFrmStrtPnt = 21;
        o.movingObj[0].fMinDstBwObj = 1;
        Same(4);
        Assert.Same(first, kept.List[0]);

        // Once the records exist, a call makes nothing new.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Alternates between five records and one, so shrinking and growing are both measured. The
        // counter is per thread, so other threads' allocations do not disturb it.
        for (int i = 0; i < 50; i++) net.objDetInGivenPath(i % 2 == 0 ? 4 : 5, kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each mover has two lists that take turns: refresh 1 and refresh 3 return the same list,
    /// refresh 2 the other. A caller may therefore hold a list across one refresh, but the second
    /// one writes over it.
    /// </summary>
    [Fact]
    public void The_movers_lists_equal_fresh_lists_and_one_held_across_a_refresh_keeps_what_it_had()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Street(out var o);
        var lists = new (string who, Func<int, List<PMH_ObjInfo>> refresh)[]
        {
            ("hero", net.HeroObjectList), ("robber", net.RobberObjectList), ("surprise", net.SurpriseObjectList),
        };
        // Joins all public field values into one string, which gives a snapshot by value that
        // stays put when the record is later written over.
        static string Fields(PMH_ObjInfo r) => string.Join("|", typeof(PMH_ObjInfo).GetFields().Select(f => f.GetValue(r)));
        void Equal(List<PMH_ObjInfo> fresh, List<PMH_ObjInfo> reused, string at) =>
            Assert.Equal(fresh.Select(Fields).ToArray(), reused.Select(Fields).ToArray());

        foreach (var (who, refresh) in lists)
        {
            var held = refresh(4);
            Equal(net.objDetInGivenPath(4), held, who);
            // Index 1 is ball 300, the record whose source is moved below, so a held copy that
            // followed its source would be caught.
            var heldRecord = held[1];
            string heldFields = Fields(heldRecord);
            var heldOrder = held.Select(Fields).ToArray();
            // The collision test marks the copies; the placed records stay as they were.
            held[0].bplyrCrsd = true;
            heldOrder[0] = Fields(held[0]);
            o.objFrDraw[0].fOffset = 0.4f;

            // One refresh while the list and a record of it are held: both keep what they had.
            var next = refresh(5);
            Assert.NotSame(held, next);
            Equal(net.objDetInGivenPath(5), next, who);
            Assert.Equal(heldOrder, held.Select(Fields).ToArray());
            Assert.Equal(heldFields, Fields(heldRecord));

            // The list after that is the first one again, now with the sources' values and no marks.
            var again = refresh(4);
            Assert.Same(held, again);
            Equal(net.objDetInGivenPath(4), again, who);
            Assert.False(again[0].bplyrCrsd);
            // Puts the source back, so that setting 0.4 is a real change again for the next mover
            // in the loop.
            o.objFrDraw[0].fOffset = 0f;
        }
        // The three lists are apart: refreshing one leaves the others.
        var hero = net.HeroObjectList(4);
        var robber = net.RobberObjectList(5);
        Assert.Equal(net.objDetInGivenPath(4).Select(Fields).ToArray(), hero.Select(Fields).ToArray());
        Assert.DoesNotContain(hero, r => robber.Contains(r));

        // Once their records exist (after a first round), refreshes make nothing new.
        void Refreshes()
        {
            for (int i = 0; i < 50; i++)
            {
                // The differing patterns matter because the lists take turns: with every third
                // call on path 4, both of the robber's lists get the longer street at some point,
                // so the first round creates all the records the second one needs.
                net.HeroObjectList(i % 2 == 0 ? 4 : 5);
                net.RobberObjectList(i % 3 == 0 ? 4 : 5);
                net.SurpriseObjectList(4);
            }
        }
        Refreshes();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Refreshes();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Kept_lists_reserved_before_a_chase_take_a_street_twice_as_full_without_allocating_and_read_as_fresh()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Street(out var o);
        static string Fields(PMH_ObjInfo r) => string.Join("|", typeof(PMH_ObjInfo).GetFields().Select(f => f.GetValue(r)));
        void Refreshes()
        {
            // Four rounds go through both of a mover's lists twice.
            for (int i = 0; i < 4; i++)
            {
                net.HeroObjectList(4);
                net.RobberObjectList(4);
                net.SurpriseObjectList(4);
            }
        }
        Refreshes();
        int longest = net.objDetInGivenPath(4).Count;
        // Must come before the street grows and before the measurement. Five records were the
        // longest list so far, and the room made here has to cover the ten that follow.
        net.ReserveKeptLists();
        // The street now holds twice as much (drawn balls further on).
        for (int i = 0; i < longest; i++)
            o.objFrDraw.Add(new PMH_ObjInfo { nPathId = 4, objID = 302, placedDist = 7, fDistFrmStrtPnt = 30 + i, objType = PMH_ObjTypes.KickBall, fWidth = 1 });
        // The reference is taken before the byte count is read, because building it allocates.
        var fresh = net.objDetInGivenPath(4).Select(Fields).ToArray();
        Assert.Equal(2 * longest, fresh.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Refreshes();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(fresh, net.HeroObjectList(4).Select(Fields).ToArray());
        Assert.Equal(fresh, net.RobberObjectList(4).Select(Fields).ToArray());
        Assert.Equal(fresh, net.SurpriseObjectList(4).Select(Fields).ToArray());
    }

    [Fact]
    public void Room_made_for_the_longest_list_lets_the_others_first_refreshes_of_that_street_make_nothing()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Street(out _);
        static string Fields(PMH_ObjInfo r) => string.Join("|", typeof(PMH_ObjInfo).GetFields().Select(f => f.GetValue(r)));
        int longest = Math.Max(net.objDetInGivenPath(4).Count, net.objDetInGivenPath(5).Count);
        // Guards the setup: with a longest list of one record or none, the test would say little
        // about room made ahead.
        Assert.True(longest > 1);
        // The hero has met both streets; the robber and the surprise character have not yet.
        net.HeroObjectList(4);
        net.HeroObjectList(5);

        // The hero's two refreshes have shown a list of five, and this call must give the lists of
        // the other movers room for as many, though they have not been refreshed yet.
        net.MakeRoomInStreetLists();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var robberFirst = net.RobberObjectList(4);
        var robberSecond = net.RobberObjectList(5);
        var surprise = net.SurpriseObjectList(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(net.objDetInGivenPath(4).Select(Fields).ToArray(), robberFirst.Select(Fields).ToArray());
        Assert.Equal(net.objDetInGivenPath(5).Select(Fields).ToArray(), robberSecond.Select(Fields).ToArray());
        Assert.Equal(net.objDetInGivenPath(4).Select(Fields).ToArray(), surprise.Select(Fields).ToArray());
        // The robber's two lists and the surprise list must not share records, or refreshing one
        // would change another that is still held.
        Assert.DoesNotContain(robberFirst, r => robberSecond.Contains(r) || surprise.Contains(r));
    }

    [Fact]
    public void A_copied_record_matches_a_clone_in_every_field()
    {
        var r = new PMH_ObjInfo();
        int n = 1;
        // Gives each field a value other than its default, taken from a running number, such as 1
        // for an int or 2.5 for a float in second place. A field of a type not handled here
        // throws, so it cannot slip through unchecked.
        foreach (var f in typeof(PMH_ObjInfo).GetFields())
        {
            object v = f.FieldType == typeof(int) ? n : f.FieldType == typeof(float) ? n + 0.5f : f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(string) ? "name" + n : f.FieldType == typeof(Vector3) ? new Vector3(n, n + 1, n + 2) : throw new InvalidOperationException(f.Name);
            f.SetValue(r, v);
            n++;
        }
        var c = new PMH_ObjInfo();
        c.CopyFrom(r);
        var clone = r.Copy();
        foreach (var f in typeof(PMH_ObjInfo).GetFields())
            Assert.True(Equals(f.GetValue(clone), f.GetValue(c)), f.Name);
    }

    /// <summary>
    /// With reverse set, a position is the length minus the stored distance: record 100 at 20 reads
    /// as 30 - 20 = 10, ahead of 600 at 18 and the car at 21. With d at 25 nothing lies ahead, so
    /// the result is null and the position float.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 300, 6f)]    // the ball and the power do not count; the nearest obstacle record ahead is the car at 9
    [InlineData(false, 10f, 600, 12f)]
    [InlineData(false, 25f, -1, float.MaxValue)]
    [InlineData(true, 0f, 100, 10f)]    // run the other way: positions from the far end (length 30)
    public void The_nearest_obstacle_ahead_is_read_where_it_lies(bool reverse, float d, int id, float at)
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Street(out _);
        var nearest = net.NearestObstacleAhead(4, d, 30f, reverse, out float pos);
        // The row with id 300 names the ball that must be passed over, so its id and position are
        // not the expected answer and it is checked on its own.
        if (id == 300)
        {
            // A ball is skipped: the first obstacle beyond 0 is the car at 9.
            Assert.Equal(800, nearest!.objID);
            Assert.Equal(9f, pos);
            return;
        }
        Assert.Equal(id, nearest?.objID ?? -1);
        Assert.Equal(at, pos);
        // The same answer the copies would give.
        var viaCopies = net.objDetInGivenPath(4).Where(o => o.objType is not (4 or 6 or 9))
            .Select(o => (o, p: reverse ? 30f - o.fDistFrmStrtPnt : o.fDistFrmStrtPnt)).Where(x => x.p > d).OrderBy(x => x.p).FirstOrDefault();
        // Works the answer out a second way: leave out the skipped types, turn distances into
        // positions, keep those strictly beyond d and take the smallest. No match gives a null
        // record on both sides, read as -1.
        Assert.Equal(viaCopies.o?.objID ?? -1, nearest?.objID ?? -1);
    }
}
