/*
 * Tests the obstacles that are part of the streets from the start: the catalogue rows, the draws
 * that switch some of them on, the spacing test, their expiry and the scene objects that show
 * them. Rows stay in staticObj_TotalDetails, and copies of the chosen ones go into
 * staticObj_PlacedDetails. Enable_PlacedStaticObjects then carries that list over to the scene,
 * and clearing undoes it. Ids 300 to 399 have a cover that is hidden when the obstacle is on,
 * while the sites 600 and 601 work the other way round and are shown when on.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The static obstacles built into the streets: which are switched on, when they go, and what the scene shows.</summary>
[Collection("Game")]
public sealed class StaticPlacementTests
{
    public StaticPlacementTests()
    {
        GameStatics.ResetAll();
        // The log is static; one left on by an earlier test would go on collecting draws here.
        PMH_GameView.DrawRangeLog = null;
    }

    /// <summary>
    /// Returns the catalogue row itself, not a copy, and throws unless exactly one row has the id.
    /// </summary>
    static PMH_ObjInfo Catalogue(PMH_PathInfo s, int id) => s.pObj.staticObj_TotalDetails.Single(r => r.objID == id);

    /// <summary>
    /// The scene array runs parallel to the catalogue, so a row's index there finds its object;
    /// null means that the object is missing from the scene.
    /// </summary>
    static SceneObject? Scene(PMH_PathInfo s, int id) =>
        s.pObj.StaticGameObjectsArray[s.pObj.staticObj_TotalDetails.FindIndex(r => r.objID == id)];

    /// <summary>Every street passes its gate and every candidate its draw.</summary>
    static void AlwaysOn()
    {
        // The comparisons include the limit, so 100 lets through every draw up to and including
        // 100.
        PMH_Constants.nValfrStaticObjEnablingInPath = 100;
        PMH_Constants.nValArrForEachStaticObjEnableProbability = new[] { 100, 25, 40 };
    }

    /// <summary>
    /// Hands back the same list that the game writes to, so the caller sees later draws without
    /// fetching it again.
    /// </summary>
    static List<(string label, double min, double max)> Logging() => PMH_GameView.DrawRangeLog = new();

    [Fact]
    public void A_street_takes_part_for_21_of_the_100_gate_draws_and_a_candidate_for_11_of_100()
    {
        // The limit itself still passes: 0 to 20 makes 21 winning draws, and 0 to 10 makes 11.
        Assert.Equal(21, Enumerable.Range(0, 100).Count(g => PMH_PathInfo.StaticPathTakesPart(g, 20)));
        Assert.Equal(11, Enumerable.Range(0, 100).Count(d => PMH_PathInfo.StaticCandidateWins(d, 10)));
        Assert.True(PMH_PathInfo.StaticPathTakesPart(20, 20));
        Assert.False(PMH_PathInfo.StaticPathTakesPart(21, 20));
        Assert.True(PMH_PathInfo.StaticCandidateWins(10, 10));
        Assert.False(PMH_PathInfo.StaticCandidateWins(11, 10));
    }

    [Fact]
    public void The_catalogue_starts_every_cover_shown_every_site_hidden_with_the_start_chances()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        Assert.Equal(41, s.pObj.staticObj_TotalDetails.Count);
        Assert.All(s.pObj.StaticGameObjectsArray, o => Assert.NotNull(o));
        Assert.True(Scene(s, 300)!.ActiveSelf);
        Assert.Equal("Barricade300Cap", Scene(s, 300)!.Name);
        Assert.False(Scene(s, 600)!.ActiveSelf);
        Assert.False(Scene(s, 601)!.ActiveSelf);
        Assert.Equal(20, PMH_Constants.nValfrStaticObjEnablingInPath);
        Assert.Equal(new[] { 10, 25, 40 }, PMH_Constants.nValArrForEachStaticObjEnableProbability);
        // Each cover lies at its row's place on its street.
        foreach (var r in s.pObj.staticObj_TotalDetails.Where(r => r.objID is >= 300 and <= 399))
        {
            var at = s.findPos(r.nPathId, r.fDistFrmStrtPnt, r.fOffset);
            var cover = Scene(s, r.objID)!.Transform.Position;
            // Only X and Z are compared, so a difference in height does not matter.
            Assert.True(System.Numerics.Vector2.Distance(new(at.X, at.Z), new(cover.X, cover.Z)) < 0.01f, $"{r.objName} at {cover}, row at {at}");
        }
    }

    [Fact]
    public void Candidates_are_drawn_for_only_after_the_id_and_spacing_tests_and_the_sites_never_come_on()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        AlwaysOn();
        // Street 26 holds 326 and the site 600; 326 is already on.
        s.pObj.staticObj_PlacedDetails.Add(Catalogue(s, 326).Copy());
        var log = Logging();
        s.StaticObjPlacingInfoselection(new List<int> { 26, 27 });
        // Each street costs one general draw for its gate, then one draw per candidate left.
        // Street 26 has one, since 326 is already on and drops out before drawing; street 27 has
        // two, 327 and 601.
        Assert.Equal(new[] { ("general", 0.0, 999999.0), ("sysRandomWithSeed_ObjInfo", 0.0, 100.0), ("general", 0.0, 999999.0), ("sysRandomWithSeed_ObjInfo", 0.0, 100.0), ("sysRandomWithSeed_ObjInfo", 0.0, 100.0) }, log);
        // 327 on street 27 comes on; 600 and 601 had their draws and stay off.
        Assert.Equal(new[] { 326, 327 }, s.pObj.staticObj_PlacedDetails.Select(r => r.objID).ToArray());

        // A dynamic object right in front of 300 (street 0) keeps it off without a draw; 329 in the other lane comes on.
        s.pObj.staticObj_PlacedDetails.Clear();
        s.pObj.objFrDraw.Add(new PMH_ObjInfo { objPlaceType = 1, nPathId = 0, fDistFrmStrtPnt = 9, fOffset = 0.4f, fWidth = 0.5f });
        log.Clear();
        s.StaticObjPlacingInfoselection(new List<int> { 0 });
        // One gate draw and one for 329; a draw for 300 would make it three.
        Assert.Equal(2, log.Count);
        Assert.Equal(new[] { 329 }, s.pObj.staticObj_PlacedDetails.Select(r => r.objID).ToArray());
        var on = s.pObj.staticObj_PlacedDetails[0];
        // Switching on changes the copy and leaves the catalogue row disabled, so the row can be
        // used again later.
        Assert.False(on.bDisabled);
        Assert.True(Catalogue(s, 329).bDisabled);
    }

    /// <summary>
    /// A neighbour needs its own half width and spacing as well: at 14.7 it reaches back to 12.3,
    /// inside the candidate's 12.4, but at 14.9 only to 12.5. Behind, 5.3 reaches 7.7 and clashes
    /// with 7.6, while 5.1 reaches 7.5. For cars the limits 12.4 + 5 = 17.4 and 7.6 - 5 = 2.6 fall
    /// between the distances tried.
    /// </summary>
    public static TheoryData<string, int, float, float, bool> Neighbours => new()
    {
        // Candidate at 10, width 0.8, spacing 2, centre lane: its front reaches 12.4, its back 7.6.
        { "static, same lane, ahead in reach", 0, 14.7f, 0f, true },
        { "static, same lane, ahead out of reach", 0, 14.9f, 0f, false },
        { "static, other lane, overlapping", 0, 10.5f, 0.4f, false },
        { "dynamic, other lane, ahead in reach", 1, 14.7f, 0.4f, true },
        { "dynamic, other lane, ahead out of reach", 1, 14.9f, 0.4f, false },
        { "static, same lane, behind in reach", 0, 5.3f, 0f, true },
        { "static, same lane, behind out of reach", 0, 5.1f, 0f, false },
        { "car, other lane, ahead within 5 more", 3, 17f, 0.4f, true },
        { "car, other lane, ahead beyond 5 more", 3, 17.5f, 0.4f, false },
        { "car, other lane, behind within 5 more", 3, 2.7f, 0.4f, true },
        { "car, other lane, behind beyond 5 more", 3, 2.5f, 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Statics_keep_width_and_spacing_in_their_lane_from_statics_and_in_every_lane_from_the_rest(string name, int kind, float d, float lane, bool clash)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        var o = s.pObj;
        // The kind picks the list: 3 is a car among the moving objects, 0 a placed static, and 1 a
        // dynamic object.
        if (kind == 3)
            o.movingObj.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.Car, nPathId = 7, fDistFrmStrtPnt = d, fOffset = lane, fWidth = 0.8f, VehicleDestPathID = 9 });
        else
        {
            var r = new PMH_ObjInfo { objPlaceType = kind, objType = 2, nPathId = 7, fDistFrmStrtPnt = d, fOffset = lane, fWidth = 0.8f, fMinDstBwObj = 2 };
            (kind == 0 ? o.staticObj_PlacedDetails : o.objFrDraw).Add(r);
        }
        var candidate = new PMH_ObjInfo { objPlaceType = 0, nPathId = 7, fDistFrmStrtPnt = 10, fOffset = 0, fWidth = 0.8f, fMinDstBwObj = 2 };
        // Assert.True is used because it takes a message, so a failure names the row.
        Assert.True(clash == s.isSelectedStaticObjCollidedWithAlreadyPlacedObjects(candidate), name);
    }

    [Fact]
    public void Only_old_obstacles_off_the_current_and_neighbour_streets_expire()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        float now = boot.World.Clock.TimeSinceSceneLoad;
        s.currentPathIndex = 3;
        s.nAdjPIDs = new List<int> { 4, 5 };
        // Ages count back from the scene clock. With a life of 30, an age of 1000 has run out and
        // 10 has not, so only record 4, old and on street 9, may go.
        PMH_ObjInfo Rec(int id, int path, float age) => new() { objPlaceType = 0, objID = id, nPathId = path, fLifeTime = 30, fObjPlacedTime = now - age };
        s.pObj.staticObj_PlacedDetails.AddRange(new[] { Rec(1, 3, 1000), Rec(2, 4, 1000), Rec(3, 5, 1000), Rec(4, 9, 1000), Rec(5, 9, 10) });
        s.RemoveTimeExceeded_StaticObj();
        Assert.Equal(new[] { 1, 2, 3, 5 }, s.pObj.staticObj_PlacedDetails.Select(r => r.objID).ToArray());
    }

    [Fact]
    public void Showing_hides_the_covers_of_pits_that_are_on_and_lights_the_sites_and_clearing_puts_every_cover_back()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        hero.nSound = 0;
        // The copy is changed, not the catalogue row, as the selection does when it switches an
        // obstacle on.
        s.pObj.staticObj_PlacedDetails.Add(Catalogue(s, 300).Copy().With(r => r.bDisabled = false));
        s.pObj.staticObj_PlacedDetails.Add(Catalogue(s, 600).Copy().With(r => r.bDisabled = false));
        // This copy keeps the catalogue's flag: being in the placed list is not enough to hide the
        // cover, which stays shown below.
        s.pObj.staticObj_PlacedDetails.Add(Catalogue(s, 301).Copy());
        s.Enable_PlacedStaticObjects();

        Assert.False(Scene(s, 300)!.ActiveSelf);
        // The pit under the hidden cover has to be visible, or the street would show nothing at
        // that place.
        Assert.True(boot.World.Find("StaticObjects/Barricade300Pit")!.ActiveSelf);
        Assert.True(Scene(s, 301)!.ActiveSelf);
        Assert.True(Scene(s, 600)!.ActiveSelf);
        Assert.True(Scene(s, 600)!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(Scene(s, 601)!.ActiveSelf);

        s.DestroyAllTypesofObjects(false);
        Assert.Empty(s.pObj.staticObj_PlacedDetails);
        foreach (var r in s.pObj.staticObj_TotalDetails)
        {
            var e = Scene(s, r.objID)!;
            // Clearing goes back to the starting picture for the whole catalogue: covers shown,
            // sites hidden and silent.
            bool cover = r.objID is >= 300 and <= 399;
            Assert.Equal(cover, e.ActiveSelf);
            if (!cover) Assert.False(e.GetComponent<AudioSource>()!.IsPlaying);
        }
    }

    [Fact]
    public void A_row_whose_scene_object_is_missing_is_reported_once_draws_like_the_others_and_never_comes_on()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        // Removed before the catalogue is read again, so the new lookup finds no object for 301
        // and leaves its slot null.
        boot.World.Find("StaticObjects/Barricade301Cap")!.DestroyImmediate();
        Log.Clear();
        s.SelectStaticObjectsDetailsFromFile();
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("Barricade301Cap")));
        Assert.Null(Scene(s, 301));

        AlwaysOn();
        var log = Logging();
        s.StaticObjPlacingInfoselection(new List<int> { 1 });
        // Street 1 holds 301 and 330: both draw, only 330 comes on.
        Assert.Equal(3, log.Count);
        Assert.Equal(new[] { 330 }, s.pObj.staticObj_PlacedDetails.Select(r => r.objID).ToArray());
        s.Enable_PlacedStaticObjects();
        Assert.False(Scene(s, 330)!.ActiveSelf);
        // Shows that the null slot of 301 raised no error in a handler while the rest was being
        // shown.
        Assert.Equal(0, boot.World.HandlerErrors);
    }
}

static class ObjInfoTestExtensions
{
    /// <summary>
    /// Changes the record in place and returns it for chaining. Call it on a Copy(), since on a
    /// catalogue row it would alter the catalogue.
    /// </summary>
    public static PMH_ObjInfo With(this PMH_ObjInfo r, Action<PMH_ObjInfo> set)
    {
        set(r);
        return r;
    }
}
