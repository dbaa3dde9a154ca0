/*
 * Checks which street and joint objects of the authored city PMH_PathInfo switches on and off.
 * Loaded builds the network from the current world and calls Load_StreetReferences, which looks up
 * the objects under the terrain, fills pStreets and pStreetJoints and leaves the start view on.
 * The view methods then work on those tables, and Shown reads the result back from the scene as a
 * set of names to compare with Names. A test that needs a changed scene must change it before the
 * loading it wants to observe.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class StreetObjectsTests
{
    /// <summary>
    /// Written out here instead of taken from PMH_PathInfo.StreetJointNames, so the scene is
    /// compared with an independent list.
    /// </summary>
    static readonly string[] AllJoints =
    {
        "Joint_00_06_07_22", "Joint_00_01_07", "Joint_01_03_20", "Joint_02_13_15_29", "Joint_02_03_14_29", "Joint_04_17_19",
        "Joint_04_09_21_27", "Joint_05_08_21_26", "Joint_05_18_20", "Joint_06_16_24", "Joint_08_09_23_25", "Joint_10_11_17",
        "Joint_10_11_12", "Joint_12_18_24", "Joint_13_14_22", "Joint_15_16_19", "Joint_25_26_27",
    };

    /// <summary>The names of the city's street and joint objects that are switched on.</summary>
    static SortedSet<string> Shown(World world)
    {
        // Needs a world built with its city. ActiveSelf is an object's own switch, so the result
        // does not depend on whether the terrain above it is on.
        var terrain = world.Find(PMH_PathInfo.TERRAIN_NAME)!;
        return new SortedSet<string>(terrain.Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name), StringComparer.Ordinal);
    }

    static SortedSet<string> Names(string list) => new(list.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);

    static PMH_PathInfo Loaded(StreetTestWorld w)
    {
        var net = new PMH_PathInfo();
        net.Load_StreetReferences();
        return net;
    }

    [Fact]
    public void The_city_has_every_street_but_the_intros_and_the_seventeen_joints()
    {
        using var w = new StreetTestWorld(withCity: true);
        var names = w.World.Find(PMH_PathInfo.TERRAIN_NAME)!.Transform.Children.Select(c => c.Object.Name).ToList();
        var streets = Enumerable.Range(0, 30).Where(i => i != 28).Select(PMH_PathInfo.StreetObjectName);
        // Both sides are sorted lists, not sets, so an object that occurs twice in the scene would
        // fail the comparison as surely as a missing one.
        Assert.Equal(streets.Concat(AllJoints).OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
        // The table names joints per street, so a joint shared by several streets is repeated in
        // it; Distinct brings it down to the number of objects.
        Assert.Equal(17, PMH_PathInfo.StreetJointNames.Cast<string>().Distinct().Count());
    }

    [Fact]
    public void After_loading_only_the_start_view_is_shown()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Loaded(w);
        Assert.Equal(Names("street_25 street_26 street_27 Joint_25_26_27"), Shown(w.World));
        Assert.Equal(30, net.pStreets.Length);
        Assert.Equal("street_05", net.pStreets[5]!.Name);
        Assert.Equal("street_12", net.pStreets[12]!.Name);
        // The intro path gets an empty object of its own, outside the city.
        Assert.NotNull(net.pStreets[28]);
        Assert.Null(net.pStreets[28]!.Transform.Parent);
        // Streets that meet at a joint hold the same object, not copies. Switching a joint for one
        // street therefore switches it for its neighbours too.
        Assert.Same(net.pStreetJoints[25, 1], net.pStreetJoints[26, 1]);
        Assert.Same(net.pStreetJoints[23, 1], net.pStreetJoints[10, 1]);
        Assert.False(Log.Contains("is not in the scene"));
    }

    /// <summary>
    /// Columns are the street, whether it is run in reverse, whether the street straight on is
    /// shown too, and the complete set of names expected. Both joints of the street are in every
    /// row, whatever the direction.
    /// </summary>
    public static TheoryData<int, bool, bool, string> Views => new()
    {
        // Street 0 forward also shows the joint of the short street 22 beyond; in reverse it does not.
        { 0, false, false, "street_00 Joint_00_06_07_22 Joint_00_01_07 Joint_13_14_22" },
        { 0, true, false, "street_00 Joint_00_06_07_22 Joint_00_01_07" },
        { 7, true, false, "street_07 Joint_00_01_07 Joint_00_06_07_22 Joint_13_14_22" },
        { 6, true, false, "street_06 Joint_06_16_24 Joint_00_06_07_22 Joint_13_14_22" },
        // Street 26 in reverse shows street 25 as well; forward it does not.
        { 26, true, false, "street_26 Joint_05_08_21_26 Joint_25_26_27 street_25" },
        { 26, false, false, "street_26 Joint_05_08_21_26 Joint_25_26_27" },
        // Street 25 with street 23 straight on also shows street 10 and the far joint of 23.
        { 25, false, true, "street_25 Joint_08_09_23_25 Joint_25_26_27 street_23 street_10 Joint_10_11_12" },
        { 10, true, true, "street_10 Joint_10_11_17 Joint_10_11_12 street_23 street_25 Joint_08_09_23_25" },
        // A straight-on neighbour elsewhere is shown alone.
        { 12, true, true, "street_12 Joint_12_18_24 Joint_10_11_12 street_11" },
        // An end with no straight-on neighbour shows the street and its joints only.
        { 17, false, true, "street_17 Joint_04_17_19 Joint_10_11_17" },
        { 27, true, true, "street_27 Joint_04_09_21_27 Joint_25_26_27 street_25 street_26" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Entering_a_street_shows_its_view(int street, bool reverse, bool straight, string shown)
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Loaded(w);
        // The start view is still on at this point, so the exact comparison also proves that
        // entering a street switches off what its view lacks, such as street_27 when street 12 is
        // entered.
        net.ShowGiven_Streets(street, reverse, straight);
        Assert.Equal(Names(shown), Shown(w.World));
    }

    [Fact]
    public void The_side_streets_are_added_without_switching_anything_off()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Loaded(w);
        net.ShowGiven_Streets(25, false, true);
        var before = Shown(w.World);
        net.Show_AdjStreets(25, false);
        var after = Shown(w.World);
        // The subset check has to come first, because ExceptWith changes the set in place and
        // leaves only the added names in it.
        Assert.True(before.IsSubsetOf(after));
        after.ExceptWith(before);
        Assert.Equal(Names("street_08 street_09"), after);
        // A T-junction's stem has a neighbour on both sides; its straight on is missing.
        net.ShowGiven_Streets(17, false, true);
        net.Show_AdjStreets(17, false);
        Assert.Equal(Names("street_17 Joint_04_17_19 Joint_10_11_17 street_04 street_19"), Shown(w.World));
    }

    [Fact]
    public void Everything_can_be_switched_on_and_off()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Loaded(w);
        net.Disable_Enable_All_Streets(true);
        // 29 streets and 17 joints make 46. The intro's object has no parent and so is not among
        // the terrain's children; it is checked separately.
        Assert.Equal(29 + 17, Shown(w.World).Count);
        Assert.True(net.pStreets[28]!.ActiveSelf);
        net.Disable_Enable_All_Streets(false);
        Assert.Empty(Shown(w.World));
        net.CameraStart_StreetSetup();
        Assert.Equal(Names("street_25 street_26 street_27 Joint_25_26_27"), Shown(w.World));
    }

    [Fact]
    public void Loading_again_finds_switched_off_objects_and_keeps_the_intros_object()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = Loaded(w);
        var intro = net.pStreets[28];
        net.Disable_Enable_All_Streets(false);
        // With the terrain off as well as its children, a lookup that skips inactive objects would
        // find nothing on the second load.
        w.World.Find(PMH_PathInfo.TERRAIN_NAME)!.SetActive(false);
        net.Load_StreetReferences();
        Assert.False(Log.Contains("is not in the scene"));
        Assert.Same(intro, net.pStreets[28]);
        Assert.All(Enumerable.Range(0, 30), i => Assert.NotNull(net.pStreets[i]));
        Assert.True(net.pStreets[25]!.ActiveSelf);
        Assert.False(net.pStreets[24]!.ActiveSelf);
    }

    [Fact]
    public void A_missing_street_object_is_reported_and_left_out()
    {
        using var w = new StreetTestWorld(withCity: true);
        // The objects are destroyed before Loaded runs, so the lookup misses them: their table
        // entries stay null, the log names them, and the views below show the rest without
        // failing.
        w.World.Find("Terrian/street_26")!.Destroy();
        w.World.Find("Terrian/Joint_00_01_07")!.Destroy();
        var net = Loaded(w);
        Assert.Null(net.pStreets[26]);
        Assert.Null(net.pStreetJoints[1, 0]);
        Assert.True(Log.Contains("Terrian/street_26"));
        Assert.True(Log.Contains("Terrian/Joint_00_01_07"));
        Assert.Equal(Names("street_25 street_27 Joint_25_26_27"), Shown(w.World));
        net.ShowGiven_Streets(0, true, false);
        Assert.Equal(Names("street_00 Joint_00_06_07_22"), Shown(w.World));
    }

    [Fact]
    public void Fewer_than_thirty_paths_cannot_hold_the_street_objects()
    {
        using var w = new StreetTestWorld();
        // The constructor accepts 29 paths; only loading the street objects demands thirty, so the
        // exception is expected from that call.
        var paths = Enumerable.Range(0, 29).Select(i => w.Line(i, new Vector3(20 * i, 0, 0), new Vector3(20 * i, 0, 10))).ToList();
        var net = new PMH_PathInfo(paths);
        var e = Assert.Throws<PMH_StreetNetworkException>(net.Load_StreetReferences);
        Assert.Contains("30", e.Message);
    }
}
