/*
 * Tests what PMH_Objects reports when the hero meets the records of his path, without playing
 * frames. Dynamic and Static build records, On puts them in a list and Check runs CheckCollisions,
 * whose result is 2 for a blocking object, 4 for a ball, 6 for a bottle and 11 for nothing to
 * report. Passing and counting are not in that result: they are read from bplyrCrsd and bDisabled
 * on the record and from the counters on the hero. The later tests cover race scoring, the
 * tutorial wall and hint arrow, and the box test for moving cars. Feet, head and kick state are
 * static fields, set before the call and reset by the constructor.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero against the records of his current path: reach windows, blocking, passing and the mission counts.</summary>
[Collection("Game")]
public sealed class CollisionTests
{
    public CollisionTests() => GameStatics.ResetAll();

    /// <summary>
    /// Path of the test records and of the list they are put in. A record is reported only if the
    /// two agree, so a test of another path overrides the default.
    /// </summary>
    const int P = 3;
    const float Len = 30f;

    /// <summary>
    /// Builds a record of placement kind 1 that is neither passed nor disabled. Distance and offset
    /// are measured along and across path P; hei1 is the clearance under a slide bar and stays 0
    /// for the rest.
    /// </summary>
    internal static PMH_ObjInfo Dynamic(int type, float dist, float offset = 0, float len = 0.2f, float wid = 0.25f, float hei = 0.25f,
        float hei1 = 0f, int id = 0, int path = P) =>
        new(1, path, dist, offset, Vector3.Zero, Vector3.Zero, id, type, "obj" + id, len, wid, hei, hei1, false, 0, 20, 3, false);

    /// <summary>
    /// Builds a record of placement kind 0, turned by its rotation. Here wid lies along the path
    /// and len across it: the defaults block a stretch of 1 and a width of 0.35.
    /// </summary>
    internal static PMH_ObjInfo Static(int type, float dist, float hei, float offset = 0, float len = 0.35f, float wid = 1f, bool disabled = false, int path = P) =>
        new(0, path, dist, offset, Vector3.Zero, new Vector3(270, 90, 0), 300, type, "Barricade300", len, wid, hei, 0, false, 0, 30, 2, disabled);

    /// <summary>
    /// Keeps the records in the order given, which matters because the first one that applies
    /// decides the result. The records are shared, not copied, so marks set on them survive into a
    /// new list.
    /// </summary>
    internal static PMH_Objects On(params PMH_ObjInfo[] records)
    {
        var o = new PMH_Objects { nPathID = P };
        o.ObjListInCurPathOfHero.AddRange(records);
        return o;
    }

    /// <summary>
    /// Runs one check on a path of length 30 and returns its code. The hero's place on the path
    /// comes from d and offset; of the position only the height y is varied.
    /// </summary>
    static int Check(PMH_Objects o, float d, float offset = 0, bool rev = false, float y = 0) =>
        o.CheckCollisions(d, new Vector3(0, y, 0), offset, rev, Len, 3f);

    [Fact]
    public void An_empty_list_gives_nothing_and_changes_no_field()
    {
        var o = On();
        Assert.Equal(11, Check(o, 10));
        Assert.Equal((-1, -1, 0f, 0f), (o.kickObjId, o.PickObjId, o.fDistfrmPlyrTo_KickObj, o.fDistfrmPlyrTo_pickObj));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void A_pattern_marker_is_never_reported_nor_marked_even_where_a_blocking_object_would_be(int code)
    {
        // The marker gets the size and type of a real obstacle, so that its placement code alone
        // can be the reason it is ignored.
        var marker = new PMH_ObjInfo(code, P, 10f, 0f) { fWidth = 1f, fLength = 1f, fHeight = 1f, objType = PMH_ObjTypes.Blocking };
        var o = On(marker);
        // One distance before the marker, one on it and one well past it, where an ordinary record
        // would be marked as passed.
        foreach (float d in new[] { 6f, 10f, 20f }) Assert.Equal(11, Check(o, d));
        Assert.False(marker.bplyrCrsd);
    }

    // Ball at 10 (0.2 across), bottle at 10 (0.1 across), blocking object at 10 (1 along, 0.35 across).
    [Theory]
    [InlineData("ball", 5.9f, 0f, 11, false)]
    [InlineData("ball", 6.01f, 0f, 4, false)]
    [InlineData("ball", 10f, 0.21f, 4, false)]
    [InlineData("ball", 10f, 0.23f, 11, false)]
    [InlineData("ball", 10.14f, 0f, 4, false)]
    [InlineData("ball", 10.16f, 0f, 11, true)]
    [InlineData("ball", 10.16f, 0.9f, 11, true)]
    [InlineData("bottle", 9.24f, 0f, 11, false)]
    [InlineData("bottle", 9.26f, 0f, 6, false)]
    [InlineData("bottle", 10f, 0.16f, 6, false)]
    [InlineData("bottle", 10f, 0.18f, 11, false)]
    [InlineData("bottle", 10.09f, 0f, 6, false)]
    [InlineData("bottle", 10.12f, 0f, 11, false)]
    [InlineData("bottle", 10.16f, 0f, 11, true)]
    [InlineData("block", 9.74f, 0f, 11, false)]
    [InlineData("block", 9.76f, 0f, 2, false)]
    [InlineData("block", 10f, 0.17f, 2, false)]
    [InlineData("block", 10f, 0.19f, 11, false)]
    [InlineData("block", 10.24f, 0f, 2, false)]
    [InlineData("block", 10.26f, 0f, 11, false)]
    [InlineData("block", 10.51f, 0f, 11, true)]
    public void Reach_windows_along_and_across_the_path(string kind, float d, float offset, int expected, bool passed)
    {
        // The rows come in pairs around each limit. A ball is reported from 4 before it to 0.15
        // behind it, a bottle from 0.75 before it, a block within 0.25 on either side. Between the
        // end of the reach and the passing point, as at 10.26 for the block, the result is already
        // 11 while the record is not yet marked.
        var r = kind switch
        {
            "ball" => Dynamic(PMH_ObjTypes.KickBall, 10f, len: 0.2f),
            "bottle" => Dynamic(PMH_ObjTypes.Bottle, 10f, len: 0.1f, wid: 0.1f),
            _ => Static(PMH_ObjTypes.Blocking, 10f, 0.6f),
        };
        var o = On(r);
        // Both flags start as true, so a wrongly cleared flag can be told from one that was never
        // set.
        PMH_Hero.bKickWithinAnimRange = PMH_Hero.bKickAnimCanEnable = true;

        Assert.Equal(expected, Check(o, d, offset));
        Assert.Equal(passed, r.bplyrCrsd);
        // The distance is object minus hero, so it turns negative once the hero is past the middle
        // but still in reach: at 10.14 it is -0.14.
        if (expected == 4) Assert.Equal((0, 10f - d), (o.kickObjId, o.fDistfrmPlyrTo_KickObj));
        if (expected == 6) Assert.Equal((0, 10f - d), (o.PickObjId, o.fDistfrmPlyrTo_pickObj));
        // Passing a ball ends the kick chance; nothing else touches the kick flags.
        bool ballPassed = kind == "ball" && passed;
        Assert.Equal(!ballPassed, PMH_Hero.bKickWithinAnimRange);
        Assert.Equal(!ballPassed, PMH_Hero.bKickAnimCanEnable);
    }

    [Fact]
    public void In_reverse_travel_distance_and_offset_are_measured_from_the_far_end_and_mirrored()
    {
        // Recorded at 20 with offset -0.4, the ball lies at 10 and 0.4 for a hero running the
        // other way. From 8 he is 2 away from it in lane 0.4, and lane -0.4 misses it.
        var ball = Dynamic(PMH_ObjTypes.KickBall, Len - 10f, offset: -0.4f);
        var o = On(ball);
        Assert.Equal(4, Check(o, 8f, offset: 0.4f, rev: true));
        Assert.Equal(2f, o.fDistfrmPlyrTo_KickObj, 4);
        Assert.Equal(11, Check(o, 8f, offset: -0.4f, rev: true));
    }

    [Fact]
    public void The_first_record_in_list_order_decides_so_a_ball_listed_first_beats_a_blocking_object()
    {
        // At distance 10 both objects are within reach, the ball being 0.5 ahead, so only the list
        // order can make the difference between 4 and 2.
        var ball = Dynamic(PMH_ObjTypes.KickBall, 10.5f);
        var block = Static(PMH_ObjTypes.Blocking, 10f, 0.6f);
        Assert.Equal(4, Check(On(ball, block), 10f));
        Assert.Equal(2, Check(On(block, ball), 10f));
    }

    [Fact]
    public void A_record_of_another_path_is_not_reported_but_is_still_marked_passed()
    {
        var ball = Dynamic(PMH_ObjTypes.KickBall, 10f, path: P + 1);
        var o = On(ball);
        // At 9 a ball of the hero's own path would give 4, so the path number alone causes the 11.
        Assert.Equal(11, Check(o, 9f));
        Check(o, 10.5f);
        Assert.True(ball.bplyrCrsd);
    }

    [Theory]
    [InlineData(0.4f, false, 2)]
    [InlineData(0.4f, true, 11)]
    [InlineData(0.48f, true, 11)]
    [InlineData(0.5f, true, 2)]
    public void A_jumping_hero_clears_a_blocking_object_below_his_height(float height, bool jumping, int expected)
    {
        // The hero stands at height 0.25. With the jump position raised by his own height an
        // obstacle of 0.48 is cleared and one of 0.5 still blocks; without the jump even 0.4
        // blocks.
        const float y = 0.25f;
        PMH_AnimStatesCntrler.fjmpFeetPosFrPit = jumping ? y + PMH_Constants.HeroHeight : y;
        var o = On(Static(PMH_ObjTypes.Blocking, 10f, height));
        Assert.Equal(expected, Check(o, 10f, y: y));
    }

    [Theory]
    [InlineData(PMH_ObjTypes.Jump, false)]
    [InlineData(PMH_ObjTypes.Slide, false)]
    [InlineData(PMH_ObjTypes.Blocking, true)]
    public void A_static_object_of_another_type_or_a_disabled_one_never_blocks_but_is_marked_passed_beyond_its_far_end(int type, bool disabled)
    {
        var r = Static(type, 10f, 0.6f, disabled: disabled);
        var o = On(r);
        // Walks in steps of 0.05 through the whole stretch a blocking object would cover. It has
        // to run on past 10.5, the far end, because the passed mark is set only there.
        for (float d = 9f; d <= 10.6f; d += 0.05f) Assert.Equal(11, Check(o, d));
        Assert.True(r.bplyrCrsd);
    }

    // ---- mission counting ----------------------------------------------------------------------

    static PMH_Hero MissionHero(GameBoot boot, MissionTypes type, Action<PMH_Missions>? more = null)
    {
        var hero = boot.Hero;
        hero.nGameMode = 1;
        // The record starts with nothing but its type; the callback fills in the fields that this
        // type of mission reads. It runs before the counters are zeroed.
        hero.pMissionData = new PMH_Missions { nMissionType = (int)type };
        more?.Invoke(hero.pMissionData);
        hero.nNoOfCollectionObjHeroCrossed = hero.nCollectedItemCount = hero.nNoOf_WF_CharCrossed = 0;
        return hero;
    }

    /// <summary>
    /// An item is compared with the last one counted, not with all of them. Two at 10 count once,
    /// but with one at 10.05 between them the second at 10 counts again and the total is 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 10f }, 1)]
    [InlineData(new[] { 10f, 10.05f }, 2)]
    [InlineData(new[] { 10f, 10.05f, 10f }, 3)]
    public void Collection_items_at_one_place_count_once_unless_another_was_counted_between(float[] places, int counted)
    {
        using var boot = new GameBoot();
        var hero = MissionHero(boot, MissionTypes.MT_Collection);
        var items = places.Select((p, k) => Dynamic(PMH_ObjTypes.MissionItem, p, id: 1)).ToArray();

        // Mission items are counted on the side and do not stop the hero, so the code stays 11.
        Assert.Equal(11, Check(On(items), 10.02f));

        Assert.Equal(counted, hero.nNoOfCollectionObjHeroCrossed);
        // The duplicate that added nothing is marked too, otherwise it would be counted on a later
        // call.
        Assert.All(items, r => Assert.True(r.bplyrCrsd));
        // A second call counts nothing more: passed items are done with.
        Check(On(items), 10.02f);
        Assert.Equal(counted, hero.nNoOfCollectionObjHeroCrossed);
    }

    [Fact]
    public void Nothing_is_counted_outside_missions()
    {
        using var boot = new GameBoot();
        var hero = MissionHero(boot, MissionTypes.MT_Collection);
        // MissionHero has switched missions on, so the mode is set back while the mission record
        // stays. The mode alone must prevent the count.
        hero.nGameMode = 0;
        var item = Dynamic(PMH_ObjTypes.MissionItem, 10f, id: 1);
        Check(On(item), 10f);
        Assert.Equal(0, hero.nNoOfCollectionObjHeroCrossed);
        Assert.False(item.bplyrCrsd);
    }

    /// <summary>
    /// The feet must reach the street height plus the hurdle's height: 0.25 + 0.25 = 0.5 counts,
    /// 0.49 does not, and 0.2 falls short of 0.1 + 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 1)]
    [InlineData(0.25f, 0.49f, 0)]
    [InlineData(0.1f, 0.2f, 0)]
    public void A_jump_challenge_counts_when_the_feet_are_over_the_obstacle(float y, float feet, int counted)
    {
        using var boot = new GameBoot();
        var hero = MissionHero(boot, MissionTypes.MT_Challenges, m => m.nChallengesInnerItemType = (int)ChallengesTypes.CT_Jump);
        PMH_AnimStatesCntrler.feetPos = feet;
        var hurdle = Dynamic(PMH_ObjTypes.Jump, 10f, len: 0.35f, hei: 0.25f);

        Check(On(hurdle), 10f, y: y);

        Assert.Equal(counted, hero.nCollectedItemCount);
        // The passed mark is set here only by a successful jump; a failed one leaves it off while
        // the hero is still at the hurdle.
        Assert.Equal(counted == 1, hurdle.bplyrCrsd);
        // Being at the hurdle counts it as met once, jumped or not.
        Assert.Equal(1, hero.nNoOfCollectionObjHeroCrossed);
        // bDisabled records that the hurdle was met. It sits on the record, so the second check
        // from a new list at 10.1 does not count it again.
        Assert.True(hurdle.bDisabled);
        Check(On(hurdle), 10.1f, y: y);
        Assert.Equal(1, hero.nNoOfCollectionObjHeroCrossed);
    }

    /// <summary>
    /// The head is compared with the clearance under the bar, passed as hei1, and not with the
    /// bar's height of 0.6: 0.28 fits under 0.3, 0.32 does not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.28f, 1)]
    [InlineData(0.3f, 0.32f, 0)]
    public void A_slide_challenge_counts_when_the_head_is_below_the_bar(float clearance, float head, int counted)
    {
        using var boot = new GameBoot();
        var hero = MissionHero(boot, MissionTypes.MT_Challenges, m => m.nChallengesInnerItemType = (int)ChallengesTypes.CT_Slide);
        PMH_AnimStatesCntrler.HeadPos = head;
        var bar = Dynamic(PMH_ObjTypes.Slide, 10f, len: 1.1f, wid: 0.2f, hei: 0.6f, hei1: clearance);

        Check(On(bar), 10.1f);

        Assert.Equal(counted, hero.nCollectedItemCount);
    }

    /// <summary>
    /// Letter id 0 is A. It counts while at least one A of ABA is still free and no longer when
    /// both are found. Id 25 is Z, which the word lacks, and 26 and -1 lie outside the 26 letters
    /// and must be passed over without an exception.
    /// </summary>
    [Theory]
    [InlineData("ABA", new[] { false, false, false }, 0, 1)]
    [InlineData("ABA", new[] { false, false, true }, 0, 1)]
    [InlineData("ABA", new[] { true, false, true }, 0, 0)]
    [InlineData("ABA", new[] { false, false, false }, 25, 0)]
    [InlineData("ABA", new[] { false, false, false }, 26, 0)]
    [InlineData("ABA", new[] { false, false, false }, -1, 0)]
    public void A_letter_counts_against_a_free_cell_of_its_letter(string word, bool[] found, int letterId, int counted)
    {
        using var boot = new GameBoot();
        var hero = MissionHero(boot, MissionTypes.MT_WordFinding);
        // Fills the table from id to character code, 65 for A up to 90 for Z; the letter of a
        // record is found through it.
        for (int i = 0; i < 26; i++) PMH_ObjPlacing.Alphabetics[i] = 65 + i;
        hero.pCharArray = word.Select((c, i) => new PMH_CharArray(c, found[i], 10 * i, 0, 10, 10, 16)).ToArray();
        var letter = Dynamic(PMH_ObjTypes.MissionItem, 10f, id: letterId);

        Check(On(letter), 10f);

        Assert.Equal(counted, hero.nNoOf_WF_CharCrossed);
        Assert.True(letter.bplyrCrsd);
        // Counting leaves the cells to the pick-up.
        Assert.Equal(found, hero.pCharArray.Select(c => c.isEnable).ToArray());
    }

    /// <summary>
    /// Item 5 belongs to row 1, whose target is 2. The row count rises whatever has been collected.
    /// The second count still rises with 2 collected and stops at 3. Item 6 has no row and changes
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1, 1)]
    [InlineData(5, 2, 1, 1)]
    [InlineData(5, 3, 1, 0)]
    [InlineData(6, 0, 0, 0)]
    public void A_multiple_collection_item_counts_in_its_row_and_towards_the_target_until_it_is_reached(int id, int collected, int crossed, int untilTarget)
    {
        using var boot = new GameBoot();
        var hero = MissionHero(boot, MissionTypes.MT_MultipleCollection, m =>
        {
            // In each row column 0 holds the item id and column 2 the target count. Only the first
            // nNumOfMultipleCollection rows are in use, and the counter arrays below need one
            // entry for each of them.
            m.nNumOfMultipleCollection = 2;
            m.nMultipleCollectionDatas[0, 0] = 3; m.nMultipleCollectionDatas[0, 2] = 4;
            m.nMultipleCollectionDatas[1, 0] = 5; m.nMultipleCollectionDatas[1, 2] = 2;
        });
        hero.nCollectedMultipleItemCount = new[] { 0, collected };
        hero.nNoOfMulitpleCollObjHeroCrossed = new int[2];
        hero.nNoOfMultiColObjCrossedUntillTargetAcheived = new int[2];

        Check(On(Dynamic(PMH_ObjTypes.MissionItem, 10f, id: id)), 10f);

        Assert.Equal(new[] { 0, crossed }, hero.nNoOfMulitpleCollObjHeroCrossed);
        Assert.Equal(new[] { 0, untilTarget }, hero.nNoOfMultiColObjCrossedUntillTargetAcheived);
    }

    // ---- races ---------------------------------------------------------------------------------

    static PMH_MultiplayerData RaceJumpChallenge(GameBoot boot)
    {
        MissionHero(boot, MissionTypes.MT_Challenges, m => m.nChallengesInnerItemType = (int)ChallengesTypes.CT_Jump);
        var race = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        race.bMultiPlayerMode = true;
        race.MP_PlayerScore = 4;
        // The local player starts at 4 in the race data and in the player list alike, the rival at
        // 9, so a point given to the wrong player would show.
        PMH_MP_NetworkManager.players.Add(new playerInfo { isLocalPlayer = true, nPlayerIndex = 1, score = 4, nNextScore = 4 });
        PMH_MP_NetworkManager.players.Add(new playerInfo { isLocalPlayer = false, nPlayerIndex = 2, score = 9, nNextScore = 9 });
        // Feet at 1 are well above a hurdle of 0.25, so the jump succeeds and scores.
        PMH_AnimStatesCntrler.feetPos = 1f;
        return race;
    }

    [Fact]
    public void A_race_jump_success_adds_1_to_the_race_score_and_sends_it_even_without_the_race_display()
    {
        using var boot = new GameBoot();
        var race = RaceJumpChallenge(boot);
        // The race canvas ships now: take its item counter away to run without the display.
        boot.Hero.pMP_GameCanvasData!.obj_GameCanvas_Image_ObjHead = null;

        Check(On(Dynamic(PMH_ObjTypes.Jump, 10f, len: 0.35f)), 10f);

        Assert.Equal(5, race.MP_PlayerScore);
        // The new score must arrive in three places: the race data, the score kept for the local
        // network player and his entry in the player list.
        Assert.Equal(5, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
        Assert.Equal((5, 5), (PMH_MP_NetworkManager.players[0].score, PMH_MP_NetworkManager.players[0].nNextScore));
        Assert.Equal(9, PMH_MP_NetworkManager.players[1].score);
        // With no counter to fly to, the plus one is left out, but the scoring above has to work
        // regardless.
        Assert.Empty(boot.Hero.pBezierAnimation);
    }

    [Fact]
    public void With_the_race_display_a_yellow_plus_one_flies_to_the_item_counter_and_its_image_plays()
    {
        using var boot = new GameBoot();
        var race = RaceJumpChallenge(boot);
        // Builds the small part of the race canvas that the effect uses. The children are looked
        // up by name under the item counter, so the names and the nesting must stay as they are.
        var head = new SceneObject("Image_ObjHead");
        var one = new SceneObject("One_Obj");
        one.Transform.SetParent(head.Transform, false);
        var label = new SceneObject("1Obj1_Text");
        label.Transform.SetParent(one.Transform, false);
        label.Transform.Position = new Vector3(250, 400, 0);
        var image = new SceneObject("1Obj1_Image");
        image.Transform.SetParent(one.Transform, false);
        var clips = image.AddComponent<ClipPlayer>();
        // Switched off so that a playing clip at the end can only have been started by the
        // scoring.
        clips.PlayOnEnable = false;
        clips.AddClip("count", 0.5f, false);
        boot.Hero.pMP_GameCanvasData!.obj_GameCanvas_Image_ObjHead = head;

        Check(On(Dynamic(PMH_ObjTypes.Jump, 10f, len: 0.35f)), 10f);

        var flight = Assert.Single(boot.Hero.pBezierAnimation);
        Assert.Equal(1, boot.Hero.nBezierAnimUIelementCount);
        Assert.Equal("+1", flight.textToDisplay);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), flight.textColor);
        // The target is the label's position with the vertical axis turned over: the scaled screen
        // height of 480 minus 400.
        Assert.Equal(new Vector3(250, PMH_UIcommonFunc.ScaleY(480) - 400, 0), flight.TarPos);
        Assert.Equal(new Vector3(PMH_UIcommonFunc.ScaleX(300), PMH_UIcommonFunc.ScaleY(240), -10), flight.IntermediatePos);
        Assert.Equal((0f, 0.5f), (flight.fTime, flight.fAnimSpd));
        // The text swells on its way: in the middle of the flight it is 1.7 times as wide as at
        // the start.
        Assert.Equal(flight.fstrtWidth * 1.7f, flight.fcenterWidth, 4);
        Assert.True(clips.IsPlaying("count"));
        Assert.Equal(5, race.MP_PlayerScore);
    }

    // ---- hint arrow, lane direction, car boxes ---------------------------------------------------

    [Theory]
    [InlineData(0f, 0f, false, 3)]
    [InlineData(0f, 0.4f, false, 2)]
    [InlineData(-1f, 5f, true, 3)]
    [InlineData(-0.4f, 0f, false, 2)]
    [InlineData(0.4f, 0f, false, 3)]
    [InlineData(0.4f, 0f, true, 2)]
    [InlineData(0f, -0.4f, true, 2)]
    public void The_lane_direction_towards_an_object(float objOff, float heroOffset, bool rev, int expected) =>
        Assert.Equal(expected, new PMH_Objects().findTarOffset(objOff, heroOffset, rev));

    [Fact]
    public void The_tutorial_end_wall_of_path_17_closes_once_with_its_sound_when_the_hero_is_within_1_75_of_the_end()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var wall = new SceneObject("EndGate");
        var clips = wall.AddComponent<ClipPlayer>();
        clips.PlayOnEnable = false;
        clips.AddClip("close", 1f, false);
        hero.missionEndWall = wall;
        var o = new PMH_Objects { nPathID = 17 };
        // Counts the gate sound at full volume in the list of all sounds played, so a second
        // closing would raise it to 2.
        int GateSounds() => boot.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_GateClose) && p.VolumeScale == 1f);

        // On a path of 30 the wall closes from 28.25 on. At 28.2 nothing may happen yet.
        o.CheckCollisions_Tutorial(Len - 1.8f, Vector3.Zero, 0, false, Len, 3f, 17, false, 1);
        Assert.False(clips.IsPlaying());
        o.CheckCollisions_Tutorial(Len - 1.75f, Vector3.Zero, 0, false, Len, 3f, 17, false, 1);
        Assert.True(clips.IsPlaying());
        // Closing also turns PlayOnEnable on, though the clip had it off.
        Assert.True(clips.PlayOnEnable);
        o.CheckCollisions_Tutorial(Len - 1f, Vector3.Zero, 0, false, Len, 3f, 17, false, 1);
        Assert.Equal(1, GateSounds());

        // A second wall that has not closed yet, so that the calls on path 16 and in mission 3,
        // both near enough to the end, can show that neither closes it.
        var other = new SceneObject("EndGate2");
        var otherClips = other.AddComponent<ClipPlayer>();
        otherClips.PlayOnEnable = false;
        otherClips.AddClip("close", 1f, false);
        hero.missionEndWall = other;
        o.CheckCollisions_Tutorial(Len - 1f, Vector3.Zero, 0, false, Len, 3f, 16, false, 1);
        o.CheckCollisions_Tutorial(Len - 1f, Vector3.Zero, 0, false, Len, 3f, 17, false, 3);
        Assert.False(otherClips.IsPlaying());
    }

    /// <summary>
    /// The values are 0 for jump, 1 for slide, 2 for left, 3 for right, 4 for kick and -1 for no
    /// arrow. A lane hint sends the hero left from 0.4 and right from -0.4 or 0, and leaves the
    /// arrow as it was at 0.2. A bottle gives an arrow only from another lane and not in mission 1,
    /// a ball only from its own lane.
    /// </summary>
    [Theory]
    [InlineData("jump", 0f, 0, -1, 0)]
    [InlineData("slide", 0f, 0, -1, 1)]
    [InlineData("lane", -0.4f, 0, -1, 3)]
    [InlineData("lane", 0.4f, 0, -1, 2)]
    [InlineData("lane", 0f, 0, -1, 3)]
    [InlineData("lane", 0.2f, 0, 4, 4)]
    [InlineData("bottle", 0f, 0, 4, 2)]
    [InlineData("bottleRight", 0f, 0, 4, 3)]
    [InlineData("bottle", -0.4f, 0, 4, -1)]
    [InlineData("bottle", 0f, 1, 4, -1)]
    [InlineData("kick", 0.4f, 0, -1, 4)]
    [InlineData("kick", 0f, 0, 2, -1)]
    public void The_tutorial_hint_arrow_points_at_the_move_the_next_object_asks_for(string kind, float heroOffset, int mission, int before, int expected)
    {
        using var boot = new GameBoot();
        var r = kind switch
        {
            "jump" => Dynamic(PMH_ObjTypes.Jump, 10f, len: 1.1f),
            "slide" => Dynamic(PMH_ObjTypes.Slide, 10f, len: 1.1f),
            "lane" => Dynamic(PMH_ObjTypes.LaneHint, 10f, len: 1.1f),
            "bottle" => Dynamic(PMH_ObjTypes.Bottle, 10f, offset: -0.4f, len: 0.1f, wid: 0.1f),
            "bottleRight" => Dynamic(PMH_ObjTypes.Bottle, 10f, offset: 0.4f, len: 0.1f, wid: 0.1f),
            _ => Dynamic(PMH_ObjTypes.KickBall, 10f, offset: 0.4f),
        };
        var o = On(r);
        // The arrow is set beforehand, since the call may change it, clear it or leave it, and the
        // rows tell these apart.
        PMH_GameView.nArrowAnimType = before;

        o.CheckCollisions_Tutorial(8.5f, Vector3.Zero, heroOffset, false, Len, 3f, P, false, mission);

        Assert.Equal(expected, PMH_GameView.nArrowAnimType);
    }

    [Fact]
    public void The_hint_arrow_goes_out_when_nothing_lies_ahead_and_a_held_bottle_is_not_pointed_at()
    {
        using var boot = new GameBoot();
        PMH_GameView.nArrowAnimType = 0;
        // The jump is 11.5 ahead of the hero at 8.5, too far to ask for a move. The bottle is
        // near, but the flag passed as true says that he holds one already. So the arrow that was
        // lit must go out.
        var o = On(Dynamic(PMH_ObjTypes.Jump, 20f, len: 1.1f), Dynamic(PMH_ObjTypes.Bottle, 10f, offset: -0.4f));
        o.CheckCollisions_Tutorial(8.5f, Vector3.Zero, 0, false, Len, 3f, P, true, 0);
        Assert.Equal(-1, PMH_GameView.nArrowAnimType);
    }

    [Fact]
    public void A_segment_inside_the_box_reports_its_start_and_one_crossing_a_face_reports_the_crossing()
    {
        var o = new PMH_Objects();
        var hit = Vector3.Zero;
        Vector3 b1 = new(-1, -1, -1), b2 = new(1, 1, 1);

        // A start point inside the box counts as a hit at once and is returned itself, without
        // looking for a face.
        Assert.True(o.CheckLineBox(b1, b2, new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.5f, 0.2f, 0.3f), ref hit));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), hit);

        Assert.True(o.CheckLineBox(b1, b2, new Vector3(-2, 0, 0), new Vector3(0, 0, 0), ref hit));
        Assert.Equal(new Vector3(-1, 0, 0), hit);

        Assert.True(o.CheckLineBox(b1, b2, new Vector3(0, 0, 3), new Vector3(0, 0, 0.5f), ref hit));
        Assert.Equal(new Vector3(0, 0, 1), hit);

        // The first segment stops short of the box and the second runs past above it at y = 2,
        // although its x range spans the whole box.
        Assert.False(o.CheckLineBox(b1, b2, new Vector3(-3, 0, 0), new Vector3(-2, 0, 0), ref hit));
        Assert.False(o.CheckLineBox(b1, b2, new Vector3(-2, 2, 0), new Vector3(2, 2, 0), ref hit));
        // Two ends with distances of the same sign lie on one side of a plane, so there is no
        // crossing. In the next line the centre point is rejected only because 4 is not a known
        // axis.
        Assert.False(o.GetIntersection(1, 1, Vector3.Zero, Vector3.One, ref hit));
        Assert.False(o.InBox(Vector3.Zero, b1, b2, 4));
    }

    /// <summary>
    /// The box begins 0.05 + dx beside the hero. Row 2 with a gap of 0.1 is a hit and row 3 with
    /// 0.15 is not, so the sideways reach of the probes ends between them. Row 4 has the box in
    /// reach, but the car's 0.3 lies below feet at 0.4. Row 5 moves the car 3 along the path, out
    /// of reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.7f, 0f, 10)]
    [InlineData(0.05f, 0f, 0.7f, 0f, 10)]
    [InlineData(0.1f, 0f, 0.7f, 0f, 11)]
    [InlineData(0f, 0f, 0.3f, 0.4f, 11)]
    [InlineData(0f, 3f, 0.7f, 0f, 11)]
    public void A_car_hits_when_a_probe_from_the_hero_s_middle_enters_its_box_and_it_reaches_his_feet(float dx, float dz, float reach, float feet, int expected)
    {
        var o = new PMH_Objects();
        var hero = new Vector3(2, 0, 5);
        o.movingObj.Add(new PMH_ObjInfo(3f, 1, P, 0, hero + new Vector3(dx + 0.35f, 0.35f, dz), Vector3.Zero, 402, 3, "Car_Taxi",
            0.6f, 1.6f, 0.7f, reach, true, false, true, 0, Vector3.Zero, Vector3.Zero, 0, 1, false, 0, 0, false, false, 0, 5f, 0, 0, 3f));
        PMH_AnimStatesCntrler.feetPos = feet;

        Assert.Equal(expected, o.CollisionCheckFrMovingObj(0, hero));
        // The lower corner is the record's position minus half of the sizes 0.6, 0.7 and 1.6: 0.35
        // - 0.3 = 0.05 across, 0.35 - 0.35 = 0 in height and -0.8 along.
        Assert.True(Vector3.Distance(hero + new Vector3(dx + 0.05f, 0, dz - 0.8f), o.minBound) < 1e-5f, $"car box starts at {o.minBound}");
        Assert.All(o.playerLines, l => Assert.Equal(hero + new Vector3(0, PMH_Constants.HeroHeight / 2, 0), l!.strtLinePnts));
        // The list holds one car, so index 1 is past its end and -1 before its start; both give 11
        // and do not throw.
        Assert.Equal(11, o.CollisionCheckFrMovingObj(1, hero));
        Assert.Equal(11, o.CollisionCheckFrMovingObj(-1, hero));
    }
}
