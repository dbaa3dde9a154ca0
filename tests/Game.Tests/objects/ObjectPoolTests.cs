/*
 * Boots the game and checks how PMH_ObjPlacing and PMH_MovingObjPlacing turn batches of placed
 * records into scene objects and take them away again. Pools, coins and instance lists are static
 * state shared across the program, so the constructor resets it before each test and a test then
 * builds its own GameBoot or HeroRun. A typical test makes records with Rec, passes the batch to a
 * placing call, reads the static lists, and in some cases calls the matching destruction and steps
 * frames with Frames. The order and length of those lists matter, because several checks find an
 * object by its record's index in the batch.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The booted game's object templates and pools, and the spawning of placed-record batches from
/// them: what stands where, what is switched on, and what the lists hold afterwards.
/// </summary>
[Collection("Game")]
public sealed class ObjectPoolTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so this reset also runs between the
    /// rows of a theory. Without it, lists filled by one test would still hold their objects in the
    /// next.
    /// </summary>
    public ObjectPoolTests() => GameStatics.ResetAll();

    /// <summary>
    /// Fifteen ids with 15 copies each give the 225 obstacle elements counted below. An id added
    /// here changes that total and the 245 in the destruction test.
    /// </summary>
    static readonly int[] ObstacleIds = { 100, 101, 102, 103, 200, 201, 202, 203, 204, 205, 206, 605, 606, 607, 608 };
    /// <summary>
    /// Four ids with 5 copies each give 20 elements. The smaller pool is what lets six records of
    /// one car id exhaust it in the held bottle test.
    /// </summary>
    static readonly int[] CarIds = { 400, 401, 402, 403 };

    /// <summary>A dynamic record (or a static one) with its place, yaw and street.</summary>
    internal static PMH_ObjInfo Rec(int id, Vector3 pos, int path = 3, float yaw = 0f, int placeType = 1, float height = 0.25f, float dist = 0f) =>
        new(placeType, path, dist, 0f, pos, new Vector3(0, 0, yaw), id, 0, id.ToString(), 0.3f, 0.3f, height, 0f, false, 0f, 20f, 3f, false);

    /// <summary>
    /// Steps at a fixed 60 frames per second, so 60 frames are one second of game time and waits
    /// can be written as frame counts.
    /// </summary>
    static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(1f / 60f);
    }

    /// <summary>
    /// The sequence is lazy: each enumeration reads the pools afresh, so a count taken after a call
    /// sees the state that call left behind. Elements may be null, as a pool whose template failed
    /// to load is filled with nulls.
    /// </summary>
    static IEnumerable<SceneObject?> PoolElements(IEnumerable<int> ids) => ids.SelectMany(id => PMH_ObjPlacing.Pools[id]);

    [Fact]
    public void Start_up_fills_every_pool_at_the_parking_point_named_by_id_and_keeps_no_temporary_copy()
    {
        using var boot = new GameBoot();

        foreach (var id in ObstacleIds.Concat(CarIds))
        {
            var pool = PMH_ObjPlacing.Pools[id];
            // Ids 400 to 403 are the cars with 5 copies; the other ids in the two lists have 15.
            Assert.Equal(id >= 400 && id <= 403 ? 5 : 15, pool.Length);
            Assert.All(pool, e =>
            {
                Assert.NotNull(e);
                Assert.Equal(id.ToString(), e!.Name);
                Assert.Equal(PMH_ObjPlacing.tPos, e.Transform.Position);
                Assert.Equal(PMH_Constants.Tag_DynamicObj, e.Tag);
                Assert.Equal(PMH_Constants.layer_CollisionCheck, e.LayerName);
                Assert.NotNull(e.GetComponent<BoxCollider>());
                // Parked elements must start switched off, since a spawned one is recognised by
                // being active.
                Assert.False(e.ActiveSelf);
            });
        }
        Assert.Equal(225, PoolElements(ObstacleIds).Count());
        Assert.Equal(20, PoolElements(CarIds).Count());
        Assert.Equal(150, PMH_ObjPlacing._Coins.Count(c => c != null && c.Tag == PMH_Constants.Tag_Coin));
        // The values are the character codes 65 to 90, A to Z, so a letter's index is its code
        // minus 65: index 2 is C and index 16 is Q.
        Assert.Equal(Enumerable.Range(0, 26).Select(i => 65 + i), PMH_ObjPlacing.Alphabetics);
        Assert.All(PMH_ObjPlacing.Alphabetics_SceneObjects, Assert.NotNull);
        // The temporary copies the pools were made from are gone.
        Assert.DoesNotContain(boot.World.FindAllWithTag(PMH_Constants.Tag_DynamicObj), o => o.Name.EndsWith("(Clone)"));
        Assert.Null(boot.World.Find("3_laneBlock_O(Clone)"));
        // The copies of each car carry their own looping positional sound, not started.
        var cop = PMH_ObjPlacing.Pools[400][0]!.GetComponent<AudioSource>()!;
        // The source is set to loop but is silent at start-up; placing a record of the car is what
        // starts it, as the destruction test shows with id 402.
        Assert.Equal((true, false, 4f, 6f, 0.2f), (cop.Loop, cop.IsPlaying, cop.MinDistance, cop.MaxDistance, cop.Volume));
        Assert.Equal("policevehicle", cop.Clip?.Name);
        // A failed load of anything under Objects leaves a log line, so this catches a missing
        // template that the pool checks would not cover. Names with Bag or suitcase are exempt.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("not found") && e.Message.Contains("\"Objects/") && !e.Message.Contains("Bag") && !e.Message.Contains("suitcase"));
    }

    [Fact]
    public void Destruction_with_an_empty_batch_still_switches_off_all_245_pool_elements_and_stops_the_cars()
    {
        using var boot = new GameBoot();
        boot.Hero.nSound = 0;
        // Everything is switched on first; otherwise the elements would already be off from
        // start-up and the count of 245 would prove nothing.
        foreach (var e in PoolElements(ObstacleIds.Concat(CarIds))) e!.SetActive(true);
        PMH_ObjPlacing.objPlaceAtRuntime(new List<PMH_ObjInfo> { Rec(402, new Vector3(1, 0, 1)) });
        var taxi = PMH_ObjPlacing.dynObjList[0]!;
        Assert.True(taxi.GetComponent<AudioSource>()!.IsPlaying);
        // Emptying the list by hand leaves the destruction no batch to walk, so it can reach the
        // taxi and the other elements only through the pools.
        PMH_ObjPlacing.dynObjList.Clear();

        PMH_ObjPlacing.objDestruction();

        Assert.Equal(245, PoolElements(ObstacleIds.Concat(CarIds)).Count(e => e != null && !e.ActiveSelf));
        Assert.False(taxi.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_ball_in_flight_survives_five_seconds_while_another_is_kicked_a_resting_ball_goes_at_once()
    {
        using var boot = new GameBoot();
        // The batch order fixes the indexes used next: 501 is at 0, 500 at 1 and 700 at 2.
        PMH_ObjPlacing.objPlaceAtRuntime(new List<PMH_ObjInfo> { Rec(501, new Vector3(5, 0, 5)), Rec(500, new Vector3(6, 0, 6)), Rec(700, new Vector3(7, 0, 7)) });
        var flying = PMH_ObjPlacing.dynObjList[0]!;
        var resting = PMH_ObjPlacing.dynObjList[1]!;
        var bottle = PMH_ObjPlacing.dynObjList[2]!;
        Assert.Equal((PMH_Constants.Tag_KickObj, "501"), (flying.Tag, flying.Name));
        Assert.Equal((PMH_Constants.Tag_ThrowObj, "700"), (bottle.Tag, bottle.Name));
        var body = flying.AddComponent<Rigidbody>();
        // With gravity off the ball keeps its speed of 3, so it still counts as moving when the
        // destruction looks at it. The resting ball gets no body at all.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 3);
        PMH_Objects.kickObj_InstanceID = 4;

        PMH_ObjPlacing.objDestruction();
        // The destroyed flags are read only after a step, which leaves room for a removal that
        // completes within the frame.
        Frames(boot.World, 1);

        Assert.Empty(PMH_ObjPlacing.dynObjList);
        Assert.True(resting.IsDestroyed);
        Assert.True(bottle.IsDestroyed);
        Assert.False(flying.IsDestroyed);
        // With the frame above this makes 1 + 240 + 50 = 291 frames, about 4.85 seconds, just
        // short of the five-second delay. The 20 frames after it bring 311, about 5.18 seconds,
        // just past it.
        Frames(boot.World, 60 * 4 + 50);
        Assert.False(flying.IsDestroyed);
        Frames(boot.World, 20);
        Assert.True(flying.IsDestroyed);
    }

    [Fact]
    public void A_flying_ball_with_nothing_else_in_hand_is_left_alone()
    {
        using var boot = new GameBoot();
        PMH_ObjPlacing.objPlaceAtRuntime(new List<PMH_ObjInfo> { Rec(503, new Vector3(5, 0, 5)) });
        var ball = PMH_ObjPlacing.dynObjList[0]!;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 3);

        PMH_ObjPlacing.objDestruction();
        // Six seconds is beyond the delay of the previous test, so a ball that had been scheduled
        // for removal would be gone by now. Here no kick id is set and the ball is the batch's
        // only object.
        Frames(boot.World, 60 * 6);

        Assert.False(ball.IsDestroyed);
    }

    [Fact]
    public void Records_of_one_id_take_pool_elements_in_order_and_a_sixteenth_is_not_shown()
    {
        using var boot = new GameBoot();
        // Sixteen records meet a pool of 15. Record i stands at (i, 0, 2i), so a swapped element
        // shows in its position: record 1 belongs at (1, 0, 2).
        var batch = Enumerable.Range(0, 16).Select(i => Rec(100, new Vector3(i, 0, 2 * i), yaw: 90)).ToList();

        PMH_ObjPlacing.objPlaceAtRuntime(batch);

        var pool = PMH_ObjPlacing.Pools[100];
        Assert.Same(pool[0], PMH_ObjPlacing.dynObjList[0]);
        Assert.Same(pool[1], PMH_ObjPlacing.dynObjList[1]);
        Assert.True(pool[1]!.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), pool[1]!.Transform.Position);
        Assert.Equal(90f, pool[1]!.Transform.EulerAngles.Y, 3);
        Assert.All(pool, e => Assert.True(e!.ActiveSelf));
        Assert.Equal(16, PMH_ObjPlacing.dynObjList.Count);
        // The record that found no free element still takes a place in the list as null, which
        // keeps list indexes equal to batch indexes.
        Assert.Null(PMH_ObjPlacing.dynObjList[15]);
    }

    /// <summary>
    /// Both rows use a record with a yaw of 135. On street 25 it is dropped and the object stands
    /// at 0; on street 24 it is kept.
    /// </summary>
    [Theory]
    [InlineData(25, 0f)]
    [InlineData(24, 135f)]
    public void Records_on_street_25_stand_unturned(int path, float expectedYaw)
    {
        using var boot = new GameBoot();
        var r = Rec(605, new Vector3(1, 0, 1), path: path, yaw: 135);

        PMH_ObjPlacing.objPlaceAtRuntime(new List<PMH_ObjInfo> { r });

        Assert.Equal(expectedYaw, PMH_ObjPlacing.dynObjList[0]!.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void The_held_bottle_is_found_again_at_its_record_s_place_even_behind_static_records_and_a_used_up_pool()
    {
        using var boot = new GameBoot();
        var held = new Vector3(4, 0, 9);
        PMH_Objects.ThrowObj_Placed_Pos = held;
        // Index 0 is a static record and index 1 an id without a pool. Six cars of id 401 follow
        // at 2 to 7, one more than their pool of 5 holds, and the bottle comes last at 8.
        var batch = new List<PMH_ObjInfo> { Rec(300, new Vector3(0, 0, 1), placeType: 0), Rec(999, new Vector3(0, 0, 2)) };
        batch.AddRange(Enumerable.Range(0, 6).Select(i => Rec(401, new Vector3(i, 0, 3))));
        batch.Add(Rec(700, held));

        PMH_ObjPlacing.objPlaceAtRuntime(batch);

        // The index is found by comparing places with ThrowObj_Placed_Pos, and it counts the null
        // entries too. If skipped records left no gap, the bottle would sit at 5 instead of 8.
        Assert.Equal(8, PMH_Objects.PickedObj_InstanceID);
        Assert.Equal(batch.Count, PMH_ObjPlacing.dynObjList.Count);
        var bottle = PMH_ObjPlacing.dynObjList[PMH_Objects.PickedObj_InstanceID]!;
        Assert.Equal(("700", held), (bottle.Name, bottle.Transform.Position));
        // The nulls are the static record, the unknown id and the sixth car; the five cars between
        // them and the bottle are real objects.
        Assert.Equal(new bool[] { true, true, false, false, false, false, false, true, false }, PMH_ObjPlacing.dynObjList.Select(o => o == null));
    }

    [Fact]
    public void A_coin_0_4_ahead_of_the_hero_is_not_shown_one_0_6_ahead_is()
    {
        using var boot = new GameBoot();
        var street = boot.Hero.PlayerObj!;
        // The hero stands 10 along street 3 and runs forwards. The first coin is 10.4 - 10 = 0.4
        // ahead and the second 0.6; the third is on street 4, where its distance of 2 is not
        // measured against the hero.
        street.currentPathIndex = 3;
        street.bTraverseReverse = false;
        street.fDistFrmStrtPnt = 10f;
        var coins = new List<PMH_ObjInfo>
        {
            Rec(0, new Vector3(0, 0, 10.4f), path: 3, dist: 10.4f, height: 0.15f),
            Rec(0, new Vector3(0, 0, 10.6f), path: 3, dist: 10.6f, height: 0.15f),
            Rec(0, new Vector3(0, 0, 2f), path: 4, dist: 2f, height: 0.15f),
        };

        PMH_ObjPlacing.Coin_Destruction();
        PMH_ObjPlacing.Coin_Placing(coins);

        // The coin left hidden still uses up slot 0, so the next record takes slot 1. Only the
        // shown coins enter Coin_PlacingList, whose indexes therefore do not match the records
        // here.
        Assert.False(PMH_ObjPlacing._Coins[0]!.ActiveSelf);
        Assert.True(PMH_ObjPlacing._Coins[1]!.ActiveSelf);
        Assert.True(PMH_ObjPlacing._Coins[2]!.ActiveSelf);
        // A coin is raised by its full record height of 0.15, while powers and collection items
        // are raised by half of theirs.
        Assert.Equal(new Vector3(0, 0.15f, 10.6f), PMH_ObjPlacing._Coins[1]!.Transform.Position);
        Assert.Equal(new[] { PMH_ObjPlacing._Coins[1], PMH_ObjPlacing._Coins[2] }, PMH_ObjPlacing.Coin_PlacingList);
    }

    [Fact]
    public void Staggered_coin_spin_runs_from_plus_30_to_plus_60_in_steps_of_2_then_again()
    {
        using var boot = new GameBoot();
        var coins = Enumerable.Range(0, 20).Select(i => Rec(0, new Vector3(i, 0, 100), path: 9, height: 0.15f)).ToList();
        PMH_ObjPlacing.Coin_Destruction();
        PMH_ObjPlacing.Coin_Placing(coins);

        PMH_ObjPlacing.Rotation_Coin();

        float Spin(int k) => PMH_ObjPlacing.Coin_PlacingList[k]!.GetComponentInChildren<PMH_CoinRotation>(true)!.RotateSpeed;
        // The resting speed is 20 and coin k gains 30 + 2 * (k mod 16). Coin 15 gets 20 + 60 = 80,
        // coin 16 starts over at 50 and coin 19 gets 20 + 36 = 56.
        Assert.Equal((50f, 52f, 80f, 50f, 56f), (Spin(0), Spin(1), Spin(15), Spin(16), Spin(19)));

        PMH_ObjPlacing.Coin_Destruction();
        // The speed must return to 20 along with the parking place, because the stagger is added
        // to the current speed and would otherwise pile up on reused coins.
        Assert.All(PMH_ObjPlacing._Coins, c => Assert.Equal((20f, false, PMH_ObjPlacing.tPos),
            (c!.GetComponentInChildren<PMH_CoinRotation>(true)!.RotateSpeed, c.ActiveSelf, c.Transform.Position)));
        Assert.Empty(PMH_ObjPlacing.Coin_PlacingList);
    }

    /// <summary>
    /// Indexes 2 and 3 have their own texture; 7, which has none, falls back to the plain coin.
    /// </summary>
    [Theory]
    [InlineData(1, "Coin")]
    [InlineData(2, "Coin_2x")]
    [InlineData(3, "Coin_3x")]
    [InlineData(7, "Coin")]
    public void Coin_looks_follow_the_coin_power(int idx, string texture)
    {
        using var boot = new GameBoot();
        PMH_ObjPlacing.Coin_Placing(new List<PMH_ObjInfo> { Rec(0, new Vector3(0, 0, 50), path: 9) });

        PMH_ObjPlacing.Change_CoinTexture(idx);

        var renderer = PMH_ObjPlacing.Coin_PlacingList[0]!.GetComponentInChildren<MeshRenderer>(true)!;
        Assert.Equal(texture, renderer.Material!.MainTexture?.Name);
    }

    [Fact]
    public void An_id_that_names_no_item_or_power_spawns_nothing_rather_than_the_last_one()
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = 1;

        // Unknown ids stand before and after the valid one, so a lookup that kept its previous
        // result would show up as an extra object. The calls below follow the same pattern, with
        // -1 and 26 lying just outside the letter range 0 to 25.
        PMH_ObjPlacing.CollectionItemPlacing(new List<PMH_ObjInfo> { Rec(42, Vector3.Zero), Rec(3, new Vector3(1, 0, 1)), Rec(77, Vector3.Zero) });
        PMH_ObjPlacing.splPowersPlacing(new List<PMH_ObjInfo> { Rec(123, Vector3.Zero), Rec(905, new Vector3(2, 0, 2), height: 0.3f), Rec(950, Vector3.Zero) });
        PMH_ObjPlacing.wordPlacing(new List<PMH_ObjInfo> { Rec(-1, Vector3.Zero), Rec(26, Vector3.Zero), Rec(2, new Vector3(3, 0, 3)) });

        Assert.Equal(new[] { "905" }, PMH_ObjPlacing.splPowersInstanceList.Select(o => o!.Name));
        // The height of 0.3 is halved to give Y = 0.15.
        Assert.Equal(new Vector3(2, 0.15f, 2), PMH_ObjPlacing.splPowersInstanceList[0]!.Transform.Position);
        Assert.Single(PMH_ObjPlacing.GlowInstanceList);
        Assert.Equal(PMH_Constants.Tag_Glow, PMH_ObjPlacing.GlowInstanceList[0]!.Tag);
        // the letters replaced the item
        var letter = Assert.Single(PMH_ObjPlacing.missionObjInstanceList)!;
        Assert.Equal(("C", PMH_Constants.Tag_Letter), (letter.Name, letter.Tag));
    }

    [Fact]
    public void Items_spin_or_bounce_by_kind_and_their_collider_is_twice_as_wide()
    {
        using var boot = new GameBoot();
        // The template's width is read before placing, as the value the doubled width of the
        // placed copy is compared with.
        var plainWidth = PMH_ObjPlacing.coll_Ring!.GetComponent<BoxCollider>()!.Size.X;

        PMH_ObjPlacing.CollectionItemPlacing(new List<PMH_ObjInfo> { Rec(0, Vector3.Zero), Rec(3, new Vector3(1, 0, 1), height: 0.4f), Rec(6, new Vector3(2, 0, 2)) });

        var list = PMH_ObjPlacing.missionObjInstanceList;
        // Id 0 gives an object named MissionCoins, while the other items are named by their id.
        Assert.Equal(new[] { "MissionCoins", "3", "6" }, list.Select(o => o!.Name));
        Assert.Equal(new Vector3(1, 0.2f, 1), list[1]!.Transform.Position);
        Assert.Equal(2 * plainWidth, list[1]!.GetComponent<BoxCollider>()!.Size.X, 5);
        Assert.NotNull(list[1]!.GetComponent<PMH_ObjBouncing>());
        var spin = list[2]!.GetComponent<PMH_CoinRotation>()!.RotateSpeed;
        Assert.InRange(spin, 25f, 29f);
        Assert.Equal(PMH_Constants.Tag_CollectionObj, list[2]!.Tag);
    }

    [Fact]
    public void Only_the_first_of_two_glows_at_one_place_is_removed()
    {
        using var boot = new GameBoot();
        PMH_ObjPlacing.addGlow(new Vector3(1, 0, 1), Vector3.Zero, 0.2f);
        PMH_ObjPlacing.addGlow(new Vector3(1, 0, 1), Vector3.Zero, 0.6f);
        var second = PMH_ObjPlacing.GlowInstanceList[1];

        // The Y of 5 differs from that of the glows, so the match rests on X and Z alone. Both
        // glows qualify, and the search must stop after the first.
        PMH_ObjPlacing.destroy_GlowObjBased_GivenPos(new Vector3(1, 5, 1));

        Assert.Same(second, Assert.Single(PMH_ObjPlacing.GlowInstanceList));
    }

    [Fact]
    public void A_bouncing_pick_up_lifts_nothing_at_each_cycle_start_and_holds_while_paused()
    {
        using var boot = new GameBoot();
        PMH_Hero.bStrtButton = PMH_Hero.bRobbingSceneFinished = true;
        PMH_ObjPlacing.splPowersPlacing(new List<PMH_ObjInfo> { Rec(902, new Vector3(3, 0, 3), height: 0.2f) });
        var kit = PMH_ObjPlacing.splPowersInstanceList[0]!;
        var bounce = kit.GetComponent<PMH_ObjBouncing>()!;
        Frames(boot.World, 20);
        // The bounce starts from the height at which the object was placed, half of the record's
        // 0.2.
        Assert.Equal(0.1f, bounce.startY, 4);
        Assert.True(kit.Transform.Position.Y > 0.1f);

        PMH_Hero.bPauseButton = true;
        float held = kit.Transform.Position.Y, time = bounce.bounceAnimTime;
        Frames(boot.World, 30);
        // The pause must hold the animation time as well as the height; if time ran on, the object
        // would jump when play resumes.
        Assert.Equal((held, time), (kit.Transform.Position.Y, bounce.bounceAnimTime));

        PMH_Hero.bPauseButton = false;
        Assert.Equal(0f, PMH_ObjBouncing.sineBounce(0f, 0.1f, 0.75f, 0.25f));
        // At a third of the time unit the expected lift is exp(-0.0833) * 0.1, about 0.092,
        // compared to two decimals.
        Assert.Equal(MathF.Exp(-0.25f / 3f) * 0.1f, PMH_ObjBouncing.sineBounce(1f / 3f, 0.1f, 0.75f, 0.25f), 2);
        bool wrapped = false;
        for (int i = 0; i < 300 && !wrapped; i++)
        {
            Frames(boot.World, 1);
            // The time is already above zero after the earlier frames, so reading exactly 0 means
            // the cycle has restarted. The loop allows 300 frames, or five seconds, for that.
            wrapped = bounce.bounceAnimTime < 0.05f && bounce.bounceAnimTime == 0f;
        }
        Assert.True(wrapped, "the bounce never started a new cycle");
        // The frame after the restart draws the bounce at time 0, where the lift is 0, so the
        // object is back at its starting height.
        Frames(boot.World, 1);
        Assert.Equal(bounce.startY, kit.Transform.Position.Y, 5);
    }

    [Fact]
    public void A_missing_template_clip_letter_or_cube_is_left_out_and_logged_once()
    {
        using var resources = new ResourceCopy();
        // The files must be removed and the scene rewritten before HeroRun is built, since it
        // loads from this root. Disposal runs in reverse order, so the run ends before the
        // resources do.
        File.Delete(Path.Combine(resources.Root, "Objects", "1_LaneJump_R.json"));
        File.Delete(Path.Combine(resources.Root, "Objects", "Letters", "Q.json"));
        File.Delete(Path.Combine(resources.Root, "Objects", "coin.json"));
        var scene = Path.Combine(resources.Root, "Scenes", "Game.json");
        var text = File.ReadAllText(scene);
        File.WriteAllText(scene, text.Replace("\"name\": \"Cube\"", "\"name\": \"NoCube\""));
        using var run = new HeroRun(resources.Root);
        run.StartOn(25, 1, 3f);
        run.Hero.player!.Transform.Find("Body")!.Object.AddComponent<PMH_EnergyItemCollision>();
        // The second component repeats the search for the missing cube, which shows that the log
        // line is written once and not per component.
        run.Hero.player!.Transform.Find("Body")!.Object.AddComponent<PMH_EnergyItemCollision>();
        Frames(run.World, 2);

        // The fragments passed in include the closing quote, so "Objects/coin" does not also count
        // longer names that begin the same way.
        int Lines(string fragment) => Log.Entries.Count(e => e.Message.Contains(fragment) && e.Message.Contains("not found"));
        Assert.Equal(1, Lines("\"Objects/1_LaneJump_R\""));
        Assert.Equal(1, Lines("\"Objects/coin\""));
        Assert.Equal(1, Lines("\"Cube\""));
        Assert.All(PMH_ObjPlacing.Pools[102], Assert.Null);
        Assert.Null(PMH_ObjPlacing.spl_Coin_2x);
        // Q has index 16. With its template gone the slot holds a copy of Dimond rather than null,
        // so the word below can still be placed and is named Q.
        Assert.Equal("Dimond(Clone)", PMH_ObjPlacing.Alphabetics_SceneObjects[16]!.Name);

        PMH_ObjPlacing.objPlaceAtRuntime(new List<PMH_ObjInfo> { Rec(102, Vector3.Zero), Rec(103, Vector3.One) });
        PMH_ObjPlacing.splPowersPlacing(new List<PMH_ObjInfo> { Rec(903, Vector3.Zero), Rec(900, Vector3.One) });
        PMH_ObjPlacing.wordPlacing(new List<PMH_ObjInfo> { Rec(16, Vector3.Zero) });

        // A dynamic record without a template leaves a null at its index, whereas the power list
        // on the next line simply omits the entry.
        Assert.Equal(new[] { true, false }, PMH_ObjPlacing.dynObjList.Select(o => o == null));
        Assert.Equal(new[] { "900" }, PMH_ObjPlacing.splPowersInstanceList.Select(o => o!.Name));
        Assert.Equal("Q", PMH_ObjPlacing.missionObjInstanceList[0]!.Name);
    }

    [Fact]
    public void Copied_cars_stand_at_their_animation_point_in_record_order_with_their_sound_and_an_unknown_id_leaves_a_gap()
    {
        using var boot = new GameBoot();
        boot.Hero.nSound = 0;
        PMH_ObjInfo Car(int id, Vector3 at)
        {
            var r = Rec(id, Vector3.Zero, yaw: 90);
            // The record's own position stays at zero, so a car found at this point can only have
            // taken its place from VehicleAnimPoint.
            r.VehicleAnimPoint = at;
            return r;
        }

        PMH_MovingObjPlacing.MovObjPlaceAtRuntime(new List<PMH_ObjInfo> { Car(403, new Vector3(1, 0, 2)), Car(777, Vector3.One), Car(400, new Vector3(3, 0, 4)) });

        var list = PMH_MovingObjPlacing.MovObjList;
        Assert.Equal(3, list.Count);
        Assert.Null(list[1]);
        Assert.Equal(("403", PMH_Constants.Tag_DynamicObj, new Vector3(1, 0, 2)), (list[0]!.Name, list[0]!.Tag, list[0]!.Transform.Position));
        Assert.Equal(90f, list[2]!.Transform.EulerAngles.Y, 3);
        var sources = list[2]!.GetComponents<AudioSource>();
        // These copies play the siren clip once without looping, unlike the pooled cars, whose
        // source loops. The object may carry more than one source, so all of them are searched.
        Assert.Contains(sources, a => a.IsPlaying && a.Clip?.Name == "policevehicle" && !a.Loop);

        // The two cars are kept in a separate array because the destruction empties the list
        // through which they could be reached.
        var made = new[] { list[0]!, list[2]! };
        PMH_MovingObjPlacing.MovObjDestruction();
        boot.World.Step(1f / 60f);
        Assert.Empty(PMH_MovingObjPlacing.MovObjList);
        Assert.All(made, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void The_street_29_walls_stand_beside_its_lanes_and_the_cube_is_untagged_far_off()
    {
        using var boot = new GameBoot();
        var street = boot.World.Paths[29];
        foreach (var name in new[] { "Brick29", "BrokenWall29" })
        {
            var wall = boot.World.Find(name)!;
            Assert.Equal(PMH_Constants.Tag_DynamicObj, wall.Tag);
            var box = wall.GetComponent<BoxCollider>()!.Bounds;
            // nearest street point, measured across: clear of the outer lanes and the hero's half width
            float across = street.Points.Min(p => MathF.Abs(p.Position.X - wall.Transform.Position.X) + (MathF.Abs(p.Position.Z - wall.Transform.Position.Z) > 1.5f ? 100f : 0f));
            // Taking off the box's half width turns the distance to the wall's centre into the gap
            // to its face. Street points more than 1.5 away in Z carry a penalty of 100, so if
            // none is close the result exceeds 2 and the check fails.
            Assert.InRange(across - box.Extents.X, 0.4f + PMH_Constants.HeroWidth, 2f);
        }
        var cube = boot.World.Find("Cube")!;
        Assert.Equal("Untagged", cube.Tag);
        Assert.True(cube.Transform.Position.Y < -100f);
    }
}
