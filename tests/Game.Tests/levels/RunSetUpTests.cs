/*
 * Boots the whole game for most tests, sets up a run through setLevelData as the buttons do, and
 * then reads the hero, the player object, the saved records and the display elements. StartChase
 * and StartMission put the mode and the robbing-scene flag in place before that call. SaveRecord
 * stores a prepared record first, so that the set-up works from known values instead of a
 * generated level. Much of the outcome lands in statics such as PMH_Constants and PMH_GameView,
 * which are reset before each test. Several tests set the same level up twice, because a repeated
 * set-up has to keep the record and the placed item.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Runs set up through the booted game as the chase and map buttons set them up.</summary>
[Collection("Game")]
public sealed class RunSetUpTests
{
    /// <summary>
    /// Runs before each test case, since xUnit creates a new instance for each. Tests here
    /// overwrite statics such as picture paths, spacing and difficulty lists, which would otherwise
    /// carry over into the next one.
    /// </summary>
    public RunSetUpTests() => GameStatics.ResetAll();

    static void Frames(GameBoot boot, int n)
    {
        // One step is a sixtieth of a second, so 30 frames are half a second of game time.
        for (int i = 0; i < n; i++) boot.World.Step(1f / 60f);
    }

    /// <summary>The chase button's set-up: the first robber, then the run.</summary>
    static void StartChase(PMH_Hero hero)
    {
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        // While this is false the hero waits at the start, which the first chase test relies on
        // when it lets frames pass.
        PMH_Hero.bRobbingSceneFinished = false;
        hero.ChasingMode_AIPlayerInfoSel(0, 25, 1);
        // The robber choice above makes robber 0 current; until it is built, that is done here.
        hero.nAIPlayerIndex = 0;
        // The chase has no map level and passes -1.
        hero.setLevelData(-1);
    }

    /// <summary>A map level button's set-up.</summary>
    static void StartMission(PMH_Hero hero, int level)
    {
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        // Clearing the daily flag makes setLevelData read the number as a map level; with it set,
        // the same number would be an index into the daily challenges.
        PMH_GameView.bDailyChallenge = false;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(level);
    }

    /// <summary>A level whose saved record is given, so its type and values are known.</summary>
    static PMH_Missions SaveRecord(PMH_Hero hero, int level, Action<PMH_Missions> set)
    {
        // These defaults describe a level not yet won and not retried, at full energy. They are
        // filled in before the caller's action runs, so a test can override any of them.
        var r = new PMH_Missions
        {
            nStartPathID = 25, nStartPointID = 2, bTravRev = false, nRetryCount = 0, nLevelStarCount = -1,
            spdFactor = 0.9f, HeroStartEnergy = 100, EnemyStartEnergy = 100, nBaseLevelIdx = 0,
        };
        set(r);
        // Has to happen before StartMission, which then finds this record under the level.
        hero.Save_LevelData(level, 1, r, 0);
        return r;
    }

    /// <summary>
    /// The hero's visible body when there is one, otherwise the hero's own object; position checks
    /// must use whichever stands on the street.
    /// </summary>
    static SceneObject Body(PMH_Hero hero) => hero.player ?? hero.Object;

    // ---- the chase ---------------------------------------------------------------------------------

    [Fact]
    public void A_chase_starts_on_street_25_at_point_1_with_full_energy_and_stays_there_until_the_robbing_scene_ends()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        int attempts = hero.pPMH_CaughtDet[0].nAttempts;
        // Both energy values are lowered first, so finding 1 afterwards proves that the set-up
        // refilled them.
        hero.PlayerObj!.nEnergyMeter = 0.3f;
        PMH_GameView.nHealth_hero = 0.3f;
        StartChase(hero);
        Frames(boot, 30);

        var s = hero.PlayerObj!;
        Assert.Equal((25, 1), (s.currentPathIndex, s.currentPoint));
        Assert.Equal((25, 1), (s.nGameStrtPath, s.nGameStrtPoint));
        Assert.Equal(1f, s.nEnergyMeter);
        Assert.Equal(1f, PMH_GameView.nHealth_hero);
        // The chase's -1 leaves 0 here, just as map level 8 leaves 9 further down.
        Assert.Equal(0, hero.nLastLoadedLevel);
        Assert.Equal(100, PMH_Constants.nCoin_PlacingProb);
        Assert.Equal((0.85f, 0.65f, 1.25f), (PMH_Constants.fDiffSpd_CurVal_Mission, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission));
        Assert.Equal(attempts + 1, hero.pPMH_CaughtDet[0].nAttempts);
        Assert.True(s.pStreets[25]!.ActiveSelf);
        Assert.False(s.pStreets[3]!.ActiveSelf);
        Assert.False(hero.bRestart);
        Assert.True(SaveMeScript.canShowWatchVideoOnce);
        Assert.Equal(0, boot.World.HandlerErrors);

        // A reboot reads the attempts back from storage, so this shows that the new count was
        // saved and not only held in memory.
        boot.Reboot();
        Assert.Equal(attempts + 1, boot.Hero.pPMH_CaughtDet[0].nAttempts);
    }

    [Fact]
    public void A_race_chase_uses_the_race_bounds_keeps_the_last_level_and_counts_no_attempt()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var mp = PMH_GameView.pMultiplayerManager!;
        // The seeded streams are created before race mode is switched on, so they already exist
        // when the set-up runs.
        mp.CreateSeededStreams(77);
        mp.pMultiplyerData.bMultiPlayerMode = true;
        // 12 is a marker: a solo chase would overwrite it with 0.
        hero.nLastLoadedLevel = 12;
        int attempts = hero.pPMH_CaughtDet[0].nAttempts;
        StartChase(hero);
        // The order is current, lowest and highest speed factor. A solo chase gets 0.85, 0.65 and
        // 1.25 instead.
        Assert.Equal((1.0f, 0.85f, 1.4f), (PMH_Constants.fDiffSpd_CurVal_Mission, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission));
        Assert.Equal(12, hero.nLastLoadedLevel);
        Assert.Equal(attempts, hero.pPMH_CaughtDet[0].nAttempts);
        Assert.Equal(PMH_Constants.CatchRobber, PMH_GameView.MissionInfo);
    }

    // ---- map levels ------------------------------------------------------------------------------

    [Fact]
    public void Map_level_8_puts_the_hero_on_its_start_point_facing_the_next_with_the_camera_behind_and_a_second_set_up_keeps_it()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        StartMission(hero, 8);
        // Where the set-up leaves the camera; from the next late frame on the cameras drive it.
        var cam = hero._MainCam!.Transform.Position;
        Frames(boot, 1);

        var s = hero.PlayerObj!;
        var record = hero.retrive_Saved_LevelData(8, 1)!;
        // Type 0 is a collection. Nothing was saved by this test, so the record comes from the
        // set-up itself.
        Assert.Equal((0, 2), (record.nMissionType, record.nBaseLevelIdx));
        Assert.Equal((record.nStartPathID, record.nStartPointID), (s.currentPathIndex, s.currentPoint));
        int p = s.currentPathIndex, k = s.currentPoint;
        var body = Body(hero).Transform;
        // In reverse the current point index is one above the point stood on. With index 5 the
        // hero stands on point 5 and faces 6 going forwards, but stands on point 4 and faces 3 in
        // reverse.
        Assert.True(Vector3.Distance(s.PointAt(p, s.bTraverseReverse ? k - 1 : k), body.Position) < 1e-4f);
        var next = PMH_PathInfo.Unit(s.PointAt(p, s.bTraverseReverse ? k - 2 : k + 1) - body.Position);
        // A dot product of two unit vectors above 0.999 allows an angle of roughly two and a half
        // degrees.
        Assert.True(Vector3.Dot(body.Forward, next) > 0.999f, $"the hero faces {body.Forward}, the next point lies {next}");

        // Height is left out here and checked on its own: the camera is 1 away on the ground plane
        // and 0.765 above the body.
        var flat = new Vector2(cam.X - body.Position.X, cam.Z - body.Position.Z);
        Assert.Equal(1f, flat.Length(), 3);
        Assert.Equal(body.Position.Y + 0.765f, cam.Y, 4);

        // The JSON text serves as a snapshot, so a change to any serialized member during the
        // second set-up would show.
        string first = record.ToJson();
        StartMission(hero, 8);
        Assert.Equal((record.nStartPathID, record.nStartPointID), (s.currentPathIndex, s.currentPoint));
        Assert.Equal(first, hero.retrive_Saved_LevelData(8, 1)!.ToJson());
        Assert.Equal(9, hero.nLastLoadedLevel);
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    /// <summary>
    /// The easing depends on the parity of the retry count and is applied once per count. With 2
    /// retries the first set-up changes the record and the next two leave it alone; with 1 or 3
    /// nothing changes.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_never_won_level_is_eased_at_its_first_set_up_after_an_even_retry_count_only(int retries, bool eased)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var record = hero.pPMH_LevGenerator!.StarterLevelDatas(9, 1, 4);
        // The star count of -1 marks the level as never won. Start, speed and retries are fixed so
        // that the easing is what can alter the record between the snapshots.
        record.nStartPathID = 25; record.nStartPointID = 2; record.nRetryCount = retries; record.nLevelStarCount = -1; record.spdFactor = 0.9f;
        hero.Save_LevelData(9, 1, record, 0);
        string before = hero.retrive_Saved_LevelData(9, 1)!.ToJson();

        StartMission(hero, 9);
        string afterFirst = hero.retrive_Saved_LevelData(9, 1)!.ToJson();
        Assert.Equal(eased, afterFirst != before);
        StartMission(hero, 9);
        StartMission(hero, 9);
        Assert.Equal(afterFirst, hero.retrive_Saved_LevelData(9, 1)!.ToJson());

        // The next even count eases again, once.
        var failedAgain = hero.retrive_Saved_LevelData(9, 1)!;
        // Adding 2 keeps the parity, so 2 becomes 4 and is eased again, while 1 becomes 3 and is
        // not.
        failedAgain.nRetryCount = retries + 2;
        hero.Save_LevelData(9, 1, failedAgain, 0);
        string beforeSecond = hero.retrive_Saved_LevelData(9, 1)!.ToJson();
        StartMission(hero, 9);
        Assert.Equal(eased, hero.retrive_Saved_LevelData(9, 1)!.ToJson() != beforeSecond);
    }

    [Fact]
    public void Tutorial_level_4_is_a_coin_collection_without_a_robber_whose_record_is_kept()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        StartMission(hero, 4);
        // No record is saved beforehand here, so these values come from the set-up itself, and the
        // last line of the test finds them stored.
        var r = hero.pMissionData;
        Assert.Equal((0, 0, 75, false), (r.nMissionType, r.nCollectionInnerItemType, r.nTargetCount, r.bIsAiPlayerNeed));
        Assert.False(hero.isAIplayerAvailable);
        Assert.Equal((15, 0), (hero.PlayerObj!.currentPathIndex, hero.PlayerObj.currentPoint));
        // The tutorial's own finish runs it at 3.25 without a robber.
        Assert.Equal(3.25f, hero.PlayerObj.speed, 4);
        Assert.NotNull(hero.retrive_Saved_LevelData(4, 1));
    }

    /// <summary>
    /// The columns are level, number of tutorials, mission type, challenge kind and the expected
    /// answer. The rows with type -1 are decided by the level alone. For type 1 the kind decides: 0
    /// and 1 keep the robber, 2 and 3 lose him. The rule is a static function, so no game is
    /// booted.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0, 0, true)]    // tutorial level 4, a collection
    [InlineData(3, 5, -1, 0, false)]  // tutorial levels 0 to 3 keep theirs
    [InlineData(0, 5, -1, 0, false)]
    [InlineData(9, 5, 1, 0, false)]   // kick
    [InlineData(9, 5, 1, 1, false)]   // throw
    [InlineData(9, 5, 1, 2, true)]    // jump
    [InlineData(9, 5, 1, 3, true)]    // slide
    [InlineData(6, 5, 2, 0, false)]   // catching
    [InlineData(10, 5, 3, 0, true)]
    [InlineData(13, 5, 4, 0, true)]
    [InlineData(12, 5, 5, 0, true)]
    public void Only_kick_and_throw_challenges_catching_and_the_first_tutorials_keep_a_robber(int level, int tutorials, int type, int kind, bool removed) =>
        Assert.Equal(removed, PMH_Hero.RemovesRobbers(level, tutorials, type, kind));

    [Fact]
    public void A_start_energy_of_10_starts_the_hero_at_25_percent()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        SaveRecord(hero, 20, r => { r.nMissionType = 1; r.nChallengesInnerItemType = 2; r.nTargetCount = 9; r.HeroStartEnergy = 10; });
        StartMission(hero, 20);
        // 10 out of 100 would be 0.10, but the hero starts at 0.25. The displayed health and the
        // player's own meter have to agree.
        Assert.Equal(0.25f, PMH_GameView.nHealth_hero);
        Assert.Equal(0.25f, hero.PlayerObj!.nEnergyMeter);
        Assert.Equal(3f, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY);
    }

    // ---- by mission type ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0.9f, 3.75f * 0.9f)]
    [InlineData(3, 0.9f, 3.25f * 0.9f)]
    [InlineData(0, 1.1f, 3.75f * 1.1f)]
    public void A_collection_runs_at_its_item_speed_times_the_factor(int kind, float factor, float speed)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The item kind picks the base speed, 3.75 for kind 0 and 3.25 for kind 3, and the
        // record's factor scales it: 3.75 times 0.9 gives 3.375.
        SaveRecord(hero, 22, r => { r.nMissionType = 0; r.nCollectionInnerItemType = kind; r.spdFactor = factor; r.nTargetCount = 30; });
        StartMission(hero, 22);
        Assert.Equal(speed, hero.PlayerObj!.speed, 4);
        Assert.Equal(PMH_Constants.CollectBelowObjects, PMH_GameView.MissionInfo);
        // The kind also indexes the picture table, so its order has to match the item kinds.
        Assert.Equal(PMH_Constants.collectionItemsImg[kind], PMH_GameView.pMissionInfo_TextureName);
        Assert.NotNull(PMH_GameView.Single_TargetImg?.Sprite);
    }

    /// <summary>
    /// Steps up are worth 0.1 and steps down 0.07, and the factor is limited to 10 either way. So
    /// 15 counts as 10 and gives 1.0, -15 counts as -10 and gives -0.7, and -2 gives -0.14.
    /// </summary>
    [Theory]
    [InlineData(15, 1.0f)]
    [InlineData(-15, -0.7f)]
    [InlineData(3, 0.3f)]
    [InlineData(-2, -0.14f)]
    public void A_remote_factor_moves_the_speed_by_at_most_ten_steps(int factor, float shift)
    {
        Assert.Equal(shift, PMH_Hero.RemoteSpeedShift(factor), 4);
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // A speed factor of 1 leaves the base speed of 3.75, so any difference comes from the
        // remote shift.
        SaveRecord(hero, 22, r => { r.nMissionType = 0; r.nCollectionInnerItemType = 0; r.spdFactor = 1f; });
        // The two lists are paired by position: the factor at an index belongs to the level at the
        // same index.
        PMH_GameView.difficultyLevels = new List<int> { 22 };
        PMH_GameView.difficultyFactor = new List<int> { factor };
        StartMission(hero, 22);
        Assert.Equal(3.75f + shift, hero.PlayerObj!.speed, 4);
    }

    [Theory]
    [InlineData(0, 1.08f)]
    [InlineData(1, 1.12f)]
    [InlineData(2, 1.12f)]
    public void Catching_in_metres_is_faster_with_static_obstacles(int staticObstacles, float multiplier)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Type 2 with inner type 1 is the catch measured in metres. A static obstacle value of 0
        // gives 1.08, while 1 and 2 both give 1.12, so the multiplier does not grow with the
        // value.
        SaveRecord(hero, 16, r => { r.nMissionType = 2; r.nCatchingInnerItemType = 1; r.nStaticObjEnablingInPathVal = staticObstacles; r.nTargetCount = 300; });
        StartMission(hero, 16);
        Assert.Equal(multiplier, PMH_Constants.fMission_Spd_Multiplier);
        Assert.Equal("0 / 300", PMH_GameView.scoreTxt?.Content);
    }

    [Theory]
    [InlineData(4, 1.5f)]
    [InlineData(5, 3.0f)]
    [InlineData(9, 3.0f)]
    public void Catching_in_seconds_after_five_retries_makes_kicks_and_throws_count_triple(int retries, float adj)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The star count of 1 replaces the default -1, so the level counts as won and the easing
        // for never-won levels stays out of the even count of 4.
        SaveRecord(hero, 16, r => { r.nMissionType = 2; r.nCatchingInnerItemType = 0; r.nRetryCount = retries; r.nLevelStarCount = 1; r.nKickThrowAdjVal = 1.5f; r.nTargetCount = 60; });
        StartMission(hero, 16);
        // Below five retries the record's own 1.5 applies. From the fifth on the factor is 3.0,
        // not three times 1.5.
        Assert.Equal(adj, PMH_Constants.nKick_Throw_AdjFactor);
        Assert.Equal(1.05f, PMH_Constants.fMission_Spd_Multiplier);
    }

    /// <summary>
    /// The limit goes by word length: 90 seconds for 3 or 4 letters, 120 for 5 or 6 and 150 for 7
    /// or 8.
    /// </summary>
    [Theory]
    [InlineData("CAT", 90)]
    [InlineData("BANK", 90)]
    [InlineData("MONEY", 120)]
    [InlineData("WALLET", 120)]
    [InlineData("JEWELRY", 150)]
    [InlineData("DIAMONDS", 150)]
    public void A_word_gets_its_time_limit_and_one_letter_cell_per_letter(string word, int seconds)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        SaveRecord(hero, 23, r => { r.nMissionType = 3; r.WordTobeFind = word; });
        StartMission(hero, 23);
        Assert.Equal(seconds, hero.nTimeLeft_in_WordFindingMode);
        Assert.Equal(seconds, hero.dLiftTime_of_WordFindingMode);
        // Joining the cells gives the word back, which checks their number and their order
        // together.
        Assert.Equal(word, new string(hero.pCharArray.Select(c => c.character).ToArray()));
        Assert.Equal(PMH_Hero.ClockText(seconds), PMH_GameView.WF_TimeCount?.Content);
        // A length of 1 does not get the short words' 90 seconds but the longest limit.
        Assert.Equal(150, PMH_Hero.WordTimeLimit(1));
    }

    [Theory]
    [InlineData(21, 5)]
    [InlineData(21, 60)]
    [InlineData(25, 2)]
    [InlineData(9, 70)]
    public void The_distance_into_the_start_street_is_measured_where_the_hero_stands_either_way_round(int street, int point)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        SaveRecord(hero, 22, r => { r.nMissionType = 0; r.nCollectionInnerItemType = 0; r.nStartPathID = street; r.nStartPointID = point; });
        StartMission(hero, 22);
        var s = hero.PlayerObj!;
        Assert.Equal(street, s.currentPathIndex);
        var at = Body(hero).Transform.Position;
        // The street's length from its first point up to the point the hero stands on, counted segment by segment.
        int n = s.pointCount[street], on = -1;
        // The point is found by position and not by the player's index, because the index is one
        // off in reverse. If two points coincide, the later one is taken.
        for (int i = 0; i < n; i++)
            if (Vector3.Distance(s.PointAt(street, i), at) < 1e-4f) on = i;
        Assert.True(on >= 0, $"the hero stands at {at}, on no point of street {street}");
        float upTo = 0;
        for (int i = 1; i <= on; i++) upTo += Vector3.Distance(s.PointAt(street, i), s.PointAt(street, i - 1));
        // In reverse the distance runs from the street's other end. On a street 100 long, standing
        // 30 from its first point gives 30 forwards and 70 in reverse.
        float expected = s.bTraverseReverse ? s.pathLength[street] - upTo : upTo;
        Assert.Equal(expected, s.fDistFrmStrtPnt, 3);
    }

    /// <summary>
    /// Type 4 starts 7 points in, the other types 2. In reverse the start is counted back from the
    /// number of points: 40 - 7 = 33 for type 4 and 40 - 3 = 37 otherwise.
    /// </summary>
    [Theory]
    [InlineData(4, false, 40, 7)]
    [InlineData(4, true, 40, 33)]
    [InlineData(0, false, 40, 2)]
    [InlineData(2, true, 40, 37)]
    public void A_new_record_starts_a_bring_back_further_in(int type, bool reverse, int points, int start) =>
        Assert.Equal(start, PMH_Hero.StartPointOf(type, reverse, points));

    [Fact]
    public void A_bring_back_item_without_a_place_waits_near_the_start_streets_end_as_entry_0_and_keeps_its_place()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // No distance asked, and a spacing no street has room for: neither search finds a place.
        PMH_Constants.fMinDistBtwCollectionItems = 1000f;
        SaveRecord(hero, 20, r => { r.nMissionType = 4; r.nBringBackItemInnerType = 2; r.nStartPathID = 25; r.nStartPointID = 7; r.fBringBackitem_AbsDistfrmStrt = 0; });
        StartMission(hero, 20);
        var s = hero.PlayerObj!;
        Assert.Equal(180, hero.nTimeLeft_in_BringBackMode);
        Assert.Equal(180.0, hero.dLifeTime_of_BringBackMode);
        var item = s.pObj.missionObj_PlacedDetails[0];
        int n = s.pointCount[25];
        Assert.Equal(25, item.nPathId);
        // Point indices run from 0 to n - 1, so n - 3 is the third point from the end.
        Assert.True(Vector3.Distance(s.PointAt(25, n - 3), item.ObjPos) < 1e-4f);
        Assert.True(item.fDistFrmStrtPnt > 0);
        // The place is also stored under the level, which is what lets the second set-up below
        // bring back the same position.
        var stored = hero.retrive_Saved_MissionObjPlacedInfos(20, 0)!;
        Assert.Equal(item.ObjPos, stored[0].ObjPos);

        StartMission(hero, 20);
        Assert.Equal(item.ObjPos, s.pObj.missionObj_PlacedDetails[0].ObjPos);
    }

    [Fact]
    public void A_bring_back_item_lies_at_its_distance_from_the_start_as_entry_0_and_keeps_its_place()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        SaveRecord(hero, 20, r => { r.nMissionType = 4; r.nBringBackItemInnerType = 2; r.nStartPathID = 25; r.nStartPointID = 7; r.fBringBackitem_AbsDistfrmStrt = 30; });
        StartMission(hero, 20);
        var s = hero.PlayerObj!;
        var item = s.pObj.missionObj_PlacedDetails[0];
        // Entry 0 is the item; the heroine's own record follows it on the start street.
        Assert.NotEqual(25, item.nPathId);
        Assert.NotEqual(28, item.nPathId);
        float away = Vector3.Distance(s.PointAt(25, 7), item.ObjPos);
        // The distance is measured in a straight line from the start point, so the 30 asked for is
        // checked as a range and not exactly.
        Assert.InRange(away, 24f, 45f);
        Assert.Equal(item.ObjPos, hero.retrive_Saved_MissionObjPlacedInfos(20, 0)![0].ObjPos);

        StartMission(hero, 20);
        Assert.Equal(item.ObjPos, s.pObj.missionObj_PlacedDetails[0].ObjPos);
    }

    [Fact]
    public void Level_13_starts_on_street_22_at_point_5_with_its_item_on_street_7_and_saves_no_place()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        StartMission(hero, 13);
        var s = hero.PlayerObj!;
        Assert.Equal((22, 5), (s.currentPathIndex, s.currentPoint));
        // Single fails unless exactly one entry lies on street 7, so this also rules out a second
        // item there.
        var item = s.pObj.missionObj_PlacedDetails.Single(o => o.nPathId == 7);
        Assert.Equal(10f, item.fDistFrmStrtPnt);
        // The position has to be the one findPos gives for 10 along street 7, so the entry's
        // stored distance and its position describe the same spot.
        Assert.Equal(s.findPos(7, 10, 0), item.ObjPos);
        Assert.Equal(2.75f, s.speed);
        // Unlike the bring-back levels above, this level's place is fixed and no entry is stored
        // for it.
        Assert.False(hero.pPmhSavelevelData!.isAlreadyPresent(13, 0));
    }

    [Fact]
    public void A_bring_back_race_places_from_the_shared_stream_and_stores_nothing()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var mp = PMH_GameView.pMultiplayerManager!;
        mp.CreateSeededStreams(5);
        mp.pMultiplyerData.bMultiPlayerMode = true;
        // A decoy: a daily challenge place on street 9 under the same number as the mission below.
        // The race must neither use it nor change it.
        hero.Save_DailyChallenge_ObjPlacedInfo(3, 0, new List<PMH_ObjInfo> { new() { nPathId = 9, ObjPos = new Vector3(1, 2, 3) } });
        hero.nMissionID = 3;
        var s = hero.PlayerObj!;
        // BringBackSetUp is called directly, without setLevelData, so the start street and point
        // it works from are set by hand.
        s.nGameStrtPath = 25; s.nGameStrtPoint = 7;
        long before = mp.sysRandomWithSeed_ObjInfo!.Draws;
        hero.BringBackSetUp(new PMH_Missions { nMissionType = 4, nBringBackItemInnerType = 1, HeroStartEnergy = 100 });
        // No distance asked: the fallback places it, on the racers' shared object stream.
        var item = s.pObj.missionObj_PlacedDetails[0];
        Assert.NotEqual(9, item.nPathId);
        Assert.NotEqual(28, item.nPathId);
        Assert.NotEqual(s.currentPathIndex, item.nPathId);
        // The draw counter shows that the place was taken from the shared stream. Racers with the
        // same seed agree on the item only if the draws come from there.
        Assert.True(mp.sysRandomWithSeed_ObjInfo.Draws > before);
        Assert.Equal(9, hero.retrive_Saved_DailyChallenge_ObjPlacedInfos(3, 0)!.Single().nPathId);
        Assert.False(hero.pPmhSavelevelData!.isAlreadyPresent(3, 0));

        // Creating the streams again with seed 5 rewinds them, and clearing the list makes entry 0
        // the newly placed item. The same draws must then lead to the same position.
        mp.CreateSeededStreams(5);
        s.pObj.missionObj_PlacedDetails.Clear();
        hero.BringBackSetUp(new PMH_Missions { nMissionType = 4, nBringBackItemInnerType = 1, HeroStartEnergy = 100 });
        Assert.Equal(item.ObjPos, s.pObj.missionObj_PlacedDetails[0].ObjPos);
    }

    // ---- daily challenges --------------------------------------------------------------------------

    [Fact]
    public void A_challenge_whose_record_is_missing_is_rebuilt_without_touching_the_list_or_its_timer()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nDailyChallenge_PrefillLevSel = 1;
        // Index 1 has an entry in the list but no saved level record, which is the state under
        // test.
        hero.pPMH_DailyChallenge = new List<PMH_DailyChallengeDatas> { new(1, "a", 0, 500), new(2, "b", 1, 2) };
        var pref = PMH_Preference.getInstance();
        // 1234 is a marker for the time of the last addition; a refill of the list would replace
        // it.
        pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, 1234.0);
        PMH_GameView.bDailyChallenge = true;
        hero.nGameMode = 1;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(1);

        Assert.Equal(2, hero.pPMH_DailyChallenge.Count);
        Assert.Equal(1234.0, pref._Get(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, 0.0));
        // The rebuilt record is saved under the challenge's own store and not among the map
        // levels.
        var saved = hero.retrive_Saved_DailyChallenge_LevelData(1, 1)!;
        Assert.Equal((3, 1), (saved.nMissionType, saved.nBaseLevelIdx));
        Assert.True(saved.spdFactor >= 0.9f);
        Assert.Equal(saved.nStartPathID, hero.PlayerObj!.currentPathIndex);
    }

    [Fact]
    public void A_daily_challenge_takes_part_in_the_remote_override_with_its_index()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nDailyChallenge_PrefillLevSel = 1;
        hero.BuildDailyChallengeRecord(3);
        var saved = hero.retrive_Saved_DailyChallenge_LevelData(3, 1)!;
        PMH_GameView.bDailyChallenge = true;
        hero.nGameMode = 1;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(3);
        // With no remote values listed yet, the set-up takes the saved record as it is. This is
        // the baseline for the override below.
        Assert.Equal(saved.nDynamicObjPlacingProb, hero.pMissionData.nDynamicObjPlacingProb);

        // What the starter override of index 3 makes of that record, on tables of its own.
        var expected = hero.retrive_Saved_DailyChallenge_LevelData(3, 1)!;
        // Works on a record fetched separately and on a new generator, so computing the
        // expectation does not disturb the hero's own generator. The 3 and the 8 have to match the
        // lists set below.
        new PMH_LevelGenerator().RegenerateStarterLevelsWithFirebaseValues(3, ref expected, 8);
        // Guards the test itself: if the override left this value unchanged, the comparisons after
        // it would prove nothing.
        Assert.NotEqual(saved.nDynamicObjPlacingProb, expected.nDynamicObjPlacingProb);

        PMH_GameView.difficultyLevels = new List<int> { 3 };
        PMH_GameView.difficultyFactor = new List<int> { 8 };
        hero.setLevelData(3);
        Assert.Equal(expected.nDynamicObjPlacingProb, hero.pMissionData.nDynamicObjPlacingProb);
        // The overridden value has to reach the static that the placing reads, not just the
        // mission data.
        Assert.Equal(expected.nDynamicObjPlacingProb, PMH_Constants.nDynamicObj_PlacingProb);
        Assert.Equal(expected.StaticObjPlacingDifficulty, hero.pMissionData.StaticObjPlacingDifficulty);
    }

    [Theory]
    // daily challenge, race, listed index; the speed added to 3
    [InlineData(true, false, 3, 0.8f)]
    [InlineData(false, false, 3, 0.8f)]
    [InlineData(true, false, 4, 0f)]
    [InlineData(true, true, 3, 0f)]
    public void The_remote_speed_step_counts_daily_challenges_by_their_index_and_never_races(bool daily, bool race, int listed, float added)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nMissionID = 3;
        PMH_GameView.bDailyChallenge = daily;
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = race;
        PMH_GameView.difficultyLevels = new List<int> { listed };
        PMH_GameView.difficultyFactor = new List<int> { 8 };
        hero.PlayerObj!.speed = 3f;

        // Called on its own with a speed of 3, so the step is the only change. Factor 8 gives 8
        // times 0.1 = 0.8 when the listed number equals mission 3. Listing 4 gives no match, and a
        // race ignores the lists even when the number matches.
        hero.RemoteSpeedStep();

        Assert.Equal(3f + added, hero.PlayerObj.speed, 4);
    }

    [Fact]
    public void After_the_robbing_scene_a_mission_robber_stands_idle_with_his_state_cleared()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Type 2 is one of the types that keep a robber, and the record asks for one, so the
        // set-up produces the controller used below.
        SaveRecord(hero, 16, r => { r.nMissionType = 2; r.nCatchingInnerItemType = 2; r.bIsAiPlayerNeed = true; r.nAIplayerIdx = 1; });
        StartMission(hero, 16);
        Assert.True(hero.isAIplayerAvailable);
        var robber = PMH_AIPlayer.pAIPlayerAnimController!;
        // Stands in for what an earlier run leaves behind; without it a robber who is already idle
        // would pass the test.
        robber.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;

        StartMission(hero, 16);

        // The state number and the animator are separate, so both are checked: a reset of one
        // alone would leave them disagreeing.
        Assert.Equal(0, robber.nHeroAnimState);
        Assert.True(robber.AIHeroAnimator!.GetCurrentState(0).IsName("Idle"));
    }

    // ---- pictures and display elements -----------------------------------------------------------

    [Fact]
    public void Every_picture_the_set_up_shows_has_a_sprite_record()
    {
        using var boot = new GameBoot();
        var paths = PMH_Constants.AIPlayer_FacePicx.Concat(PMH_Constants.Hero_FacePicx).Concat(PMH_Constants.collectionItemsImg)
            .Concat(PMH_Constants.BringBackItemsImg).Concat(new[] { PMH_Constants._Ball, PMH_Constants._Bottle, PMH_Constants._Jump, PMH_Constants._Slide }).ToList();
        // 43 pictures in all. The count is checked first, so that an emptied or shortened table
        // cannot pass simply by having fewer paths to load.
        Assert.Equal(10 + 13 + 9 + 7 + 4, paths.Count);
        Assert.All(paths, p => Assert.NotNull(boot.World.Resources.Load<Sprite>(p)));
    }

    [Fact]
    public void The_first_tutorial_shows_the_robber_and_hero_faces_and_names_a_guest_you()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // A player named "Guest" is shown as "You" on the name label.
        PMH_GameView.strNickName = "Guest";
        hero.nAIPlayerIndex = 0;
        hero.nGameMode = 1;
        PMH_GameView.bDailyChallenge = false;
        // With the robbing scene still to come, the tutorial starts on street 25 at point 1, the
        // same place as a chase.
        PMH_Hero.bRobbingSceneFinished = false;
        hero.setLevelData(0);
        Assert.Equal(PMH_Constants.LearnChase, PMH_GameView.MissionInfo);
        // "Null" is a text and not a null reference; this tutorial has no target picture to name.
        Assert.Equal("Null", PMH_GameView.pMissionInfo_TextureName);
        Assert.Equal("You", PMH_GameView.nickNameTxt?.Content);
        Assert.Equal("AIPlayer0", PMH_GameView.EnemyFaceImg?.Sprite?.Name);
        Assert.Equal("hero0", PMH_GameView.HeroFaceImg?.Sprite?.Name);
        Assert.Equal("100%", PMH_GameView.lifebarHeroTxt?.Content);
        Assert.Equal((25, 1), (hero.PlayerObj!.currentPathIndex, hero.PlayerObj.currentPoint));
    }

    [Fact]
    public void A_missing_picture_or_display_element_is_skipped()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_GameView.Single_TargetImg = null;
        PMH_GameView.Single_CountVsTarget = null;
        // Changes one entry of a static table, which the reset before the next test has to undo.
        // The run must still get its normal speed for item kind 2, 3.25.
        PMH_Constants.collectionItemsImg[2] = "Images/CollectionItems/none";
        SaveRecord(hero, 22, r => { r.nMissionType = 0; r.nCollectionInnerItemType = 2; r.spdFactor = 1f; });
        StartMission(hero, 22);
        Assert.Equal(3.25f, hero.PlayerObj!.speed, 4);

        var picture = PMH_GameView.ChallengeImg!;
        // Remembers the sprite shown before the second set-up. A picture that cannot be found must
        // leave this very object in place and not blank the element.
        var before = picture.Sprite;
        // Neither the scene's picture nor the one at the path.
        hero.Ball_Img = null;
        PMH_Constants._Ball = "Images/UI/none";
        SaveRecord(hero, 21, r => { r.nMissionType = 1; r.nChallengesInnerItemType = 0; r.nTargetCount = 4; });
        StartMission(hero, 21);
        Assert.Same(before, picture.Sprite);
        // Skipping has to happen quietly: the error counter stays at 0 through both set-ups.
        Assert.Equal(0, boot.World.HandlerErrors);
    }
}
