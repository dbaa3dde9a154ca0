/*
 * Builds object sets and records directly and compares their fields with literal values, so the
 * meaning of each positional constructor argument is pinned down. The record tests need no running
 * game; the last test boots one and checks that the loaded catalogue carries the marks of the
 * static constructor. Fields are compared in tuples, so one assertion covers a group of
 * neighbouring arguments. Statics are reset before each test because the object set also keeps
 * state in static fields.
 */
using System.Numerics;

namespace StreetChase.Game.Tests;

/// <summary>The placed-object record's three constructors and a street copy's fresh object lists.</summary>
[Collection("Game")]
public sealed class PlacedObjectRecordTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before every one of
    /// them, and the shared collection keeps these tests from running beside others that use the
    /// same statics.
    /// </summary>
    public PlacedObjectRecordTests() => GameStatics.ResetAll();

    [Fact]
    public void A_new_object_set_has_no_ball_or_bottle_in_reach_nothing_in_use_and_every_list_empty()
    {
        var o = new PMH_Objects();

        Assert.Equal(-1, o.kickObjId);
        Assert.Equal(-1, o.PickObjId);
        Assert.Equal(0, o.nTotObjinCurPath);
        Assert.All(new[] { o.staticObj_TotalDetails, o.staticObj_PlacedDetails, o.objFrDraw, o.movingObj, o.pCoinDatas,
            o.missionObj_PlacedDetails, o.splPowersObj_PlacedDetails, o.patternBasedTrapItemsDetails, o.ObjListInCurPathOfHero }, Assert.Empty);
        Assert.Equal(250, o.obj.Length);
        // The array has its 250 slots from the start but no records in them, so a reader must go
        // by nTotObjinCurPath, which is 0 here, and not by the array's length.
        Assert.All(o.obj, Assert.Null);
        Assert.Equal(4, o.playerLines.Length);
        foreach (var grid in new[] { o.DynamicObjIndexBasedProbability, o.StaticObjIndexBasedProbability, o.CoinObjIndexBasedProbability, o.specialPowersIndexBasedProbability })
        {
            Assert.Equal(250, grid.GetLength(0));
            Assert.Equal(4, grid.GetLength(1));
        }
        Assert.Equal(-1, PMH_Objects.kickObj_InstanceID);
        Assert.Equal(-1, PMH_Objects.PickedObj_InstanceID);
        Assert.Equal(Vector3.Zero, PMH_Objects.ThrowObj_Placed_Pos);
    }

    [Fact]
    public void The_static_constructor_fills_its_eighteen_fields_and_leaves_the_car_fields_empty()
    {
        // The four size arguments all differ (0.1, 0.2, 0.25, 0.05), as do the three times and
        // distances after them, so two swapped assignments of the same type would show up below.
        var r = new PMH_ObjInfo(1, 7, 12.5f, -0.4f, new Vector3(1, 2, 3), new Vector3(0, 0, 90), 700, 6, "Throw_Bottle",
            0.1f, 0.2f, 0.25f, 0.05f, true, 4.5f, 25f, 5f, true);

        Assert.Equal((1, 7, 12.5f, -0.4f), (r.objPlaceType, r.nPathId, r.fDistFrmStrtPnt, r.fOffset));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 0, 90)), (r.ObjPos, r.objRot));
        Assert.Equal((700, 6, "Throw_Bottle"), (r.objID, r.objType, r.objName));
        Assert.Equal((0.1f, 0.2f, 0.25f, 0.05f), (r.fLength, r.fWidth, r.fHeight, r.fHeight1));
        Assert.Equal((true, 4.5f, 25f, 5f, true), (r.bplyrCrsd, r.fObjPlacedTime, r.fLifeTime, r.fMinDstBwObj, r.bDisabled));
        // This constructor takes no argument for the car fields, so they must read as their
        // defaults.
        Assert.Equal((0f, false, false, false, false), (r.fVechicleSpeed, r.bvehicleMoveEnabled, r.bvehicleReachd, r.bdataInit, r.bTravRev));
        Assert.Equal((0, 0, 0, 0f), (r.CurPointID, r.NextPointID, r.VehicleDestPathID, r.placedDist));
    }

    [Fact]
    public void The_vehicle_constructor_puts_every_argument_in_its_field_and_starts_neither_passed_nor_disabled()
    {
        // The leading float speed sets this overload apart from the static one, which starts with
        // the int placing kind.
        var r = new PMH_ObjInfo(3.5f, 1, 4, 0.4f, new Vector3(5, 0, 6), new Vector3(0, 0, 180), 402, 3, "Car_Taxi",
            0.6f, 1.6f, 0.7f, 0.65f, true, false, true, 2, new Vector3(9, 0, 9), new Vector3(8, 0, 8), 11, 3, true, 1, 5, true, false, 6,
            14f, 2.5f, 3.25f, 3f);

        Assert.Equal((3.5f, 1, 4, 0.4f), (r.fVechicleSpeed, r.objPlaceType, r.nPathId, r.fOffset));
        Assert.Equal((402, 3, "Car_Taxi", 0.6f, 1.6f, 0.7f, 0.65f), (r.objID, r.objType, r.objName, r.fLength, r.fWidth, r.fHeight, r.fHeight1));
        Assert.Equal((true, false, true, 2, 11, 3, true), (r.bvehicleMoveEnabled, r.bvehicleReachd, r.bdataInit, r.CurPointID, r.VehicleDestPathID, r.NextPointID, r.bTravRev));
        Assert.Equal((new Vector3(9, 0, 9), new Vector3(8, 0, 8)), (r.VehicleDestPos, r.VehicleAnimPoint));
        Assert.Equal((1, 5, true, false, 6), (r.NoOfTarReached, r.VehicleDestPathCurPointID, r.bVehicleDestPathTravRev, r.bVehicleCrossedCurPath, r.VehicleDestPathNextPntID));
        Assert.Equal((14f, 2.5f, 3.25f, 3f), (r.fDistFrmStrtPnt, r.VehicleReachTime, r.fdistBtw2points, r.fMinDstBwObj));
        // None of these has a parameter here; a new car must start with them at zero or false.
        Assert.Equal((false, false, 0f, 0f, 0f), (r.bplyrCrsd, r.bDisabled, r.fObjPlacedTime, r.fLifeTime, r.placedDist));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void A_marker_keeps_its_cell_code_in_the_placing_kind_and_reads_id_and_type_0(int code)
    {
        // Four arguments only: the code, the path, the distance and the offset. The name must come
        // out as an empty string and not null.
        var r = new PMH_ObjInfo(code, 3, 8.5f, 0.4f);

        Assert.Equal((code, 3, 8.5f, 0.4f), (r.objPlaceType, r.nPathId, r.fDistFrmStrtPnt, r.fOffset));
        Assert.Equal((0, 0, "", 0f, 0f, false, false), (r.objID, r.objType, r.objName, r.fWidth, r.placedDist, r.bplyrCrsd, r.bDisabled));
    }

    [Fact]
    public void The_shipped_static_catalogue_is_built_with_the_static_constructor_and_its_barricades_block()
    {
        using var boot = new GameBoot();
        var catalogue = boot.Hero.PlayerObj!.pObj.staticObj_TotalDetails;

        var barricades = catalogue.Where(r => r.objID is >= 300 and <= 399 && r.objType == PMH_ObjTypes.Blocking).ToList();
        // Assert.All passes on an empty list, so without this check a catalogue with no barricades
        // would pass unnoticed.
        Assert.NotEmpty(barricades);
        // The blocking test shrinks the extent along the path by a quarter at each end.
        Assert.All(barricades, r => Assert.True(r.fWidth > 0.5f, $"{r.objName} is {r.fWidth} wide and could never block"));
        Assert.All(catalogue, r => Assert.Equal((0, true, new Vector3(270, 90, 0), 0f), (r.objPlaceType, r.bDisabled, r.objRot, r.placedDist)));
    }
}
