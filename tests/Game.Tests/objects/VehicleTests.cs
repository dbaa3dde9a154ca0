/*
 * Drives the car services of a booted game by hand and checks the state they leave on the car's
 * PMH_ObjInfo. A car comes either from ChooseCar, which runs the real selection, or from Parked,
 * which builds one with known distances and speeds so that a start rule can be worked out in
 * numbers. Both leave it in the street object's movingObj list, which the services then work on.
 * The game keeps much of its state in statics, so the constructor resets them before each test.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The car services beside the run: choosing a car in a side street, starting it and driving it across the junction.</summary>
[Collection("Game")]
public sealed class VehicleTests
{
    public VehicleTests()
    {
        GameStatics.ResetAll();
        PMH_GameView.DrawRangeLog = null;
    }

    /// <summary>A car chosen by the real choice at the first street end of the city that has a side street for one.</summary>
    static PMH_ObjInfo ChooseCar(PMH_PathInfo s)
    {
        // Tries both ends of each street but the intro one and returns the first car found.
        // Finding none throws, so a test stops here with the reason and not later on a null car.
        PMH_Constants.nVehicle_SelProb = 100;
        for (int p = 0; p < s.nPathCount; p++)
            foreach (bool rev in new[] { false, true })
            {
                if (p == PMH_PathInfo.INTRO_PATH) continue;
                // Street, direction and neighbours describe one street end together, so all three
                // are set before the selection runs. Clearing movingObj makes a count above zero
                // mean that this very try placed a car.
                s.currentPathIndex = p;
                s.bTraverseReverse = rev;
                s.nAdjPIDs = s.findAdjPathFrObjPlacing(p, rev);
                s.pObj.movingObj.Clear();
                s.MovingObjInfoSelection();
                if (s.pObj.movingObj.Count > 0) return s.pObj.movingObj[0];
            }
        throw new InvalidOperationException("no street end of the city takes a car");
    }

    [Fact]
    public void A_car_started_mid_side_street_crosses_and_stops_eight_points_before_its_destination_ends_every_index_in_range()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        var car = ChooseCar(s);
        int own = car.nPathId, dest = car.VehicleDestPathID;
        int c = s.pointCount[own];
        // The two directions start at different points only when the count is odd: with 9 points a
        // reversed car starts at 4 and a forward one at 5, while with 10 both start at 5.
        Assert.Equal(car.bTravRev ? c / 2 : c - c / 2, car.CurPointID);
        Assert.Equal(PMH_ObjTypes.Car, car.objType);
        Assert.Equal(3.0f, car.fMinDstBwObj);
        // Abs leaves the side open, as the offset may have either sign.
        Assert.True(MathF.Abs(car.fOffset) == s.fTotalOffsetDeviation / 1.5f);
        Assert.InRange(dest, 0, s.nPathCount - 1);
        Assert.DoesNotContain(dest, new[] { 4, 5, 25 });

        car.bvehicleMoveEnabled = true;
        bool crossed = false;
        int frames = 0;
        // The cap is 7200 frames, or 120 s of game time, so a car that never arrives fails the
        // assertions below and does not hang the run.
        while (!car.bvehicleReachd && frames++ < 60 * 120)
        {
            // The clock advances before the car is updated, and the loop ends on the frame of
            // arrival. That is why the reach time can be compared with the current clock
            // afterwards.
            boot.World.Step(1f / 60f);
            s.UpdateVehicleInfo(0);
            Assert.InRange(car.CurPointID, 0, c - 1);
            Assert.InRange(car.NextPointID, 0, c - 1);
            Assert.InRange(car.VehicleDestPathCurPointID, 0, s.pointCount[dest] - 1);
            Assert.InRange(car.VehicleDestPathNextPntID, 0, s.pointCount[dest] - 1);
            if (!crossed && car.bVehicleCrossedCurPath)
            {
                // Looked at only on the first frame with the crossing flag set, when the car's
                // next point must still be the last one in its direction: 0 in reverse, c - 1
                // forward.
                crossed = true;
                // It crosses at its own street's end, at the junction.
                Assert.Equal(car.bTravRev ? 0 : c - 1, car.NextPointID);
            }
        }
        Assert.True(crossed);
        Assert.True(car.bvehicleReachd);
        Assert.False(car.bvehicleMoveEnabled);
        // A destination street of 30 points ends the drive at 22; one of 6 points would give -2,
        // so the expected value is held at 1.
        Assert.Equal(Math.Max(1, s.pointCount[dest] - 8), car.NoOfTarReached);
        Assert.Equal(boot.World.Clock.TimeSinceSceneLoad, car.VehicleReachTime, 3);

        // Stopped cars stand still.
        var at = car.VehicleAnimPoint;
        s.vehicleMovementsChecking();
        Assert.Equal(at, car.VehicleAnimPoint);
    }

    /// <summary>The hero half way along street hp, the car parked on a neighbour street, apart from him.</summary>
    static PMH_ObjInfo Parked(GameBoot boot, float apart, float carSpeed)
    {
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        // Half of at least 30 at speed 5 leaves the hero 3 s or more to his street's end, which
        // keeps the heroTime - 3 used further down from going negative.
        int hp = Enumerable.Range(0, s.nPathCount).First(p => p != PMH_PathInfo.INTRO_PATH && s.pathLength[p] >= 30);
        s.PathInit(hp, 0);
        s.fDistFrmStrtPnt = s.pathLength[hp] * 0.5f;
        s.speed = 5f;
        // The next street, wrapping to 0 after the last; if that is the intro street, the one
        // after hp + 1 is taken.
        int cp = (hp + 1) % s.nPathCount == PMH_PathInfo.INTRO_PATH ? hp + 2 : (hp + 1) % s.nPathCount;
        s.nAdjPIDs = new List<int> { cp };
        // With the hero at the origin and the car on the X axis, apart is exactly the distance
        // between them.
        hero.player = new SceneObject("HeroBody") { Position = new Vector3(0, 0, 0) };
        var car = new PMH_ObjInfo
        {
            objPlaceType = 1, objType = PMH_ObjTypes.Car, objID = 402, nPathId = cp, VehicleDestPathID = hp == 0 ? 1 : 0,
            fVechicleSpeed = carSpeed, fDistFrmStrtPnt = 0, VehicleAnimPoint = new Vector3(apart, 0, 0), fWidth = 1,
        };
        s.pObj.movingObj.Add(car);
        return car;
    }

    /// <summary>
    /// The limit itself counts as near: 15 holds the car back and 15.5 lets it go.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(10f, false)]
    [InlineData(15.5f, true)]
    public void A_car_15_or_nearer_to_the_hero_never_starts(float apart, bool starts)
    {
        using var boot = new GameBoot();
        // At speed 1000 the car is far ahead of the hero in time, so only the distance can hold it
        // back. A car held back this way keeps bdataInit false, unlike one refused on time in the
        // next test.
        var car = Parked(boot, apart, carSpeed: 1000f);
        boot.Hero.PlayerObj!.vehicleMovementsChecking();
        Assert.Equal(starts, car.bvehicleMoveEnabled);
        Assert.Equal(starts, car.bdataInit);
    }

    [Fact]
    public void A_car_that_reaches_its_end_less_than_2_s_before_the_hero_stays_parked()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        // The hero needs (L/2)/5 s; the car as long as he does, less 1 s.
        var probe = Parked(boot, 20f, 1f);
        // On a street of 40 the hero has 20 left, which is 4 s at speed 5. The first car then
        // takes 3 s and is refused, and the later one takes 1 s and drives out.
        float heroTime = (s.pathLength[s.currentPathIndex] - s.fDistFrmStrtPnt) / s.speed;
        probe.fVechicleSpeed = s.pathLength[probe.nPathId] / (heroTime - 1f);
        s.vehicleMovementsChecking();
        Assert.False(probe.bvehicleMoveEnabled);
        // The refusal is final: bdataInit records that the start was decided, and a second check
        // leaves the car parked.
        Assert.True(probe.bdataInit);
        s.vehicleMovementsChecking();
        Assert.False(probe.bvehicleMoveEnabled);

        // One that clears its junction 3 s ahead drives out.
        s.pObj.movingObj.Clear();
        // Parked puts the hero back on the same street at the same half-way point, so heroTime
        // still holds for this car.
        var early = Parked(boot, 20f, 1f);
        early.fVechicleSpeed = s.pathLength[early.nPathId] / (heroTime - 3f);
        s.vehicleMovementsChecking();
        Assert.True(early.bvehicleMoveEnabled);
    }

    /// <summary>
    /// The columns are name, objPlaceType, type, disabled, the car's distance along its street, and
    /// the expected result. A result of 11 is the one for nothing in the way; a standing block
    /// gives 2 and a dynamic obstacle 10.
    /// </summary>
    public static TheoryData<string, int, int, bool, float, int> Ahead => new()
    {
        { "standing block", 0, PMH_ObjTypes.Blocking, false, 10f, 2 },
        { "disabled block", 0, PMH_ObjTypes.Blocking, true, 10f, 11 },
        { "dynamic jump", 1, PMH_ObjTypes.Jump, false, 10f, 10 },
        { "bottle", 1, PMH_ObjTypes.Bottle, false, 10f, 11 },
        { "power", 1, PMH_ObjTypes.SplPower, false, 10f, 11 },
        { "static jump", 0, PMH_ObjTypes.Jump, false, 10f, 11 },
        { "block, car too near its start", 0, PMH_ObjTypes.Blocking, false, 3f, 11 },
    };

    [Theory]
    [MemberData(nameof(Ahead))]
    public void A_car_stops_for_standing_blocks_and_obstacles_not_for_pick_ups_or_disabled_blocks(string name, int place, int type, bool disabled, float carAt, int result)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        s.pObj.movingObj.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.Car, objID = 402, nPathId = 7, VehicleDestPathID = 9, fDistFrmStrtPnt = carAt, fWidth = 1 });
        // The object is on the car's own street, 1.5 ahead of it in each case, so the last row
        // differs from the first only in how far the car has come. Place 0 goes into the list of
        // placed static objects, place 1 into the one for moving or drawn objects.
        var o = new PMH_ObjInfo { objPlaceType = place, objType = type, nPathId = 7, fDistFrmStrtPnt = carAt + 1.5f, fWidth = 0.8f, bDisabled = disabled };
        (place == 0 ? s.pObj.staticObj_PlacedDetails : s.pObj.objFrDraw).Add(o);
        // Assert.True is used so that a failure shows the name of the case.
        Assert.True(result == s.Vehicle_Objects_Collision(0), name);
    }

    [Fact]
    public void Cars_off_the_hero_streets_go_when_they_stopped_over_5_s_ago_or_never_started()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        float now = boot.World.Clock.TimeSinceSceneLoad;
        // Streets 3 and 4 are the hero's. The cars' destination, 8, is neither, so only nPathId
        // can tie a car to him.
        s.currentPathIndex = 3;
        s.nAdjPIDs = new List<int> { 4 };
        PMH_ObjInfo Car(int id, int path, bool reached, float reachedAt, bool init) =>
            new() { objType = PMH_ObjTypes.Car, objID = id, nPathId = path, VehicleDestPathID = 8, bvehicleReachd = reached, VehicleReachTime = reachedAt, bdataInit = init };
        var list = new List<PMH_ObjInfo>
        {
            Car(1, 3, true, now - 100, true),   // on the current street
            Car(2, 4, false, 0, false),         // on a neighbour street
            Car(3, 9, true, now - 10, true),    // stopped long ago
            Car(4, 9, true, now - 1, true),     // stopped just now
            Car(5, 9, false, 0, false),         // never started
            Car(6, 9, false, 0, true),          // its start decided
        };
        s.RemoveTimeExceeded_Vehicles(list);
        // Car 1 stays although it stopped 100 s ago, because it is on the current street. Off the
        // hero's streets, 3 is past the 5 s limit and 5 has no start decided, so both go; the
        // order of the rest is kept.
        Assert.Equal(new[] { 1, 2, 4, 6 }, list.Select(v => v.objID).ToArray());
    }
}
