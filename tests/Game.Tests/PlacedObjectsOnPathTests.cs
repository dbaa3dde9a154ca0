/*
 * Checks objDetInGivenPath on a path net filled by hand. The records go in from powers back to
 * statics, the reverse of the expected result, so the order asserted comes from the method and not
 * from the order of adding.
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
        PMH_ObjInfo Rec(int path, int id) => new() { nPathId = path, objID = id, placedDist = 7 };
        o.splPowersObj_PlacedDetails.Add(Rec(4, 908));
        o.missionObj_PlacedDetails.Add(Rec(4, 600));
        // Vehicle 800 is on path 9 but crosses to path 4, so it is listed there: its direction
        // comes from bVehicleDestPathTravRev, its reach time of 3 ends up in fMinDstBwObj. Vehicle
        // 801 goes from 4 to 9 and is left out.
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
        Assert.Equal((4, true, 0f, 0f, 3f), (car.nPathId, car.bTravRev, car.VehicleReachTime, car.fdistBtw2points, car.fMinDstBwObj));
        Assert.Empty(net.objDetInGivenPath(12));
    }
}
