/*
 * Boots the game through GameBoot and checks the robber from his assets up to his selection:
 * models, bones and animator states first, then the row data copied into his path data and
 * PMH_Constants, then the surprise character. ChasingMode_AIPlayerInfoSel and AIPlayerSelection
 * hold a robber index to the rows of pAIPlayerData, make the object and leave it in
 * PMH_AIPlayer.AI_Player, with its path data in AI_PlayerObj. Much of this is static, so the
 * constructor resets it before each test, and inputs such as FirebaseDefaults or sysRandom are set
 * before the call that reads them.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber models, the robber's run data from his row, the robber selections and the surprise-runner choice.</summary>
[Collection("Game")]
public sealed class RobberRunDataTests
{
    /// <summary>
    /// xunit makes a new instance for each test case, so statics left by one case are cleared
    /// before the next.
    /// </summary>
    public RobberRunDataTests() => GameStatics.ResetAll();

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t == root.Transform) return true;
        return false;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last index of pointPos is the axis: 0 for x, 1 for y, 2 for z.
    /// </summary>
    static Vector3 StreetPoint(PMH_PathInfo s, int path, int point) =>
        new(s.pointPos[path, point, 0], s.pointPos[path, point, 1], s.pointPos[path, point, 2]);

    [Fact]
    public void Every_robber_model_has_its_tag_collider_animator_and_the_hero_rig_under_its_row_name()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var controller = boot.World.Resources.Load<AnimatorController>("Controller/AIPlayerCtrlr")!;
        // Templates are numbered 0 to 9 and loaded by row index, so a change in the number of rows
        // needs a matching change in the models.
        Assert.Equal(10, hero.pAIPlayerData.Count);
        for (int i = 0; i < 10; i++)
        {
            var template = boot.World.Resources.Load<ObjectTemplate>("AIPlayer/low/AIPlayer" + i)!;
            var robber = template.Instantiate(boot.World, new Vector3(0, -40, 0), Quaternion.Identity);
            // The bone search below starts from the robber's name, so the object must carry its
            // row's name before PMH_GluedFind is asked.
            robber.Name = hero.pAIPlayerData[i].Name;
            Assert.Equal("AIPlayer" + i, robber.Tag);
            var box = robber.GetComponent<BoxCollider>()!;
            Assert.False(box.IsTrigger);
            // Made at y = -40, the box must begin there: the object's origin lies at the bottom of
            // its collider, within 0.01.
            Assert.InRange(box.Bounds.Min.Y, -40.01f, -39.99f);
            Assert.Same(controller, robber.GetComponent<Animator>()!.Controller);
            Assert.Empty(robber.GetComponents<Behaviour>());
            Assert.Same(boot.World.Resources.Load<Material>("AIPlayer/Materials/AIPlayer" + i),
                robber.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);
            foreach (var bone in new[] { PMH_Constants.Path_AIPlayerWrist_Left, PMH_Constants.Path_AIPlayerWrist_Right, PMH_Constants.Path_AIPlayer_Head, PMH_Constants.Path_AIPlayer_HeadforShadow })
                Assert.True(PMH_GluedFind.Find(boot.World, robber.Name + bone) != null, $"{robber.Name}{bone}");
            robber.Destroy();
        }
    }

    [Fact]
    public void A_robbers_bones_found_in_his_own_hierarchy_are_the_ones_the_whole_scene_gives()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // All ten at once, beside the scene's own characters: names that are prefixes of others' glued paths stand side by side.
        var robbers = new List<SceneObject>();
        // All ten have to exist before the first search, or a mix-up between similar names could
        // not show.
        for (int i = 0; i < 10; i++)
        {
            var robber = boot.World.Resources.Load<ObjectTemplate>("AIPlayer/low/AIPlayer" + i)!.Instantiate(boot.World, new Vector3(0, -40, 0), Quaternion.Identity);
            robber.Name = hero.pAIPlayerData[i].Name;
            robbers.Add(robber);
        }
        foreach (var robber in robbers)
            foreach (var bone in new[] { PMH_Constants.Path_AIPlayerWrist_Left, PMH_Constants.Path_AIPlayerWrist_Right, PMH_Constants.Path_AIPlayer_Head, PMH_Constants.Path_AIPlayer_HeadforShadow })
            {
                var own = PMH_GluedFind.Find(robber, robber.Name + bone);
                Assert.NotNull(own);
                // Two searches must agree, one limited to his own hierarchy and one over the whole
                // scene. A name that also matched another robber's path would split them or fail
                // the check below.
                Assert.Same(PMH_GluedFind.Find(boot.World, robber.Name + bone), own);
                Assert.True(Under(own!, robber), $"{robber.Name}{bone} lies outside the robber");
            }
        foreach (var robber in robbers) robber.Destroy();
    }

    /// <summary>
    /// Pairs of an AnimState value and the state expected to play. The values have gaps, such as 5
    /// to 14 and 18 to 29; a new value needs a row here to be covered.
    /// </summary>
    public static TheoryData<int, string> RobberStates => new()
    {
        { 0, "Idle" }, { 1, "Running" }, { 2, "Jump" }, { 3, "Sliding" }, { 4, "Picking" }, { 5, "GameOver" },
        { 14, "Attacked" }, { 15, "UTurn" }, { 16, "LevelUp" }, { 17, "FallThrow" }, { 18, "Walking" }, { 29, "Grab" }, { 30, "GonnaDie" },
    };

    [Theory]
    [MemberData(nameof(RobberStates))]
    public void The_robber_controller_plays_a_state_for_every_value_the_game_writes(int value, string state)
    {
        using var boot = new GameBoot();
        var template = boot.World.Resources.Load<ObjectTemplate>("AIPlayer/low/AIPlayer0")!;
        var robber = template.Instantiate(boot.World, new Vector3(0, -40, 0), Quaternion.Identity);
        var animator = robber.GetComponent<Animator>()!;
        // Starts from a different value, so that the state under test is entered by a change. For
        // value 0 that is 1; for the rest it is 0.
        animator.SetInteger("AnimState", value == 0 ? 1 : 0);
        for (int i = 0; i < 10; i++) boot.World.Step(1f / 60f);
        animator.SetInteger("AnimState", value);
        // Twelve frames, 0.2 seconds, give the blend time to end before the current state is read.
        for (int i = 0; i < 12; i++) boot.World.Step(1f / 60f);
        Assert.Equal(state, animator.GetCurrentState(0).Name);
        Near(new Vector3(0, -40, 0), robber.Transform.Position, 1e-6f);
    }

    /// <summary>
    /// Records the events sent by the clips. EndOfAnimCheck overrides nothing in Behaviour, so it
    /// is reached by its name and int parameter; renaming it would leave Got empty.
    /// </summary>
    public sealed class EventProbe : Behaviour
    {
        public List<int> Got { get; } = new();
        public void EndOfAnimCheck(int val) => Got.Add(val);
    }

    [Theory]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 2 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(5, new[] { 1 })]
    [InlineData(15, new[] { 5 })]
    [InlineData(16, new[] { 6 })]
    [InlineData(29, new[] { 24, 25 })]
    public void The_robber_clips_send_their_events(int value, int[] events)
    {
        using var boot = new GameBoot();
        var robber = boot.World.Resources.Load<ObjectTemplate>("AIPlayer/low/AIPlayer0")!.Instantiate(boot.World, new Vector3(0, -40, 0), Quaternion.Identity);
        var probe = robber.AddComponent<EventProbe>();
        robber.GetComponent<Animator>()!.SetInteger("AnimState", value);
        for (int i = 0; i < 120; i++) boot.World.Step(1f / 60f);
        // Distinct folds repeats, so a clip that sends 2 several times within the 120 frames still
        // gives { 2 }. The Grab state, 29, has to send 24 before 25.
        Assert.Equal(events, probe.Got.Distinct().ToArray());
    }

    [Fact]
    public void Attacked_plays_once_and_stays_until_a_new_state_is_written()
    {
        using var boot = new GameBoot();
        var robber = boot.World.Resources.Load<ObjectTemplate>("AIPlayer/low/AIPlayer0")!.Instantiate(boot.World, new Vector3(0, -40, 0), Quaternion.Identity);
        var animator = robber.GetComponent<Animator>()!;
        animator.SetInteger("AnimState", 14);
        for (int i = 0; i < 120; i++) boot.World.Step(1f / 60f);
        // A normalized time above 1 means the clip has played past its end; with Loop false the
        // state holds there instead of starting again.
        var info = animator.GetCurrentState(0);
        Assert.Equal("Attacked", info.Name);
        Assert.False(info.Loop);
        Assert.True(info.NormalizedTime > 1f);
        animator.SetInteger("AnimState", 1);
        boot.World.Step(1f / 60f);
        // One frame later the change may still be blending, so either a running transition or the
        // new state is accepted.
        Assert.True(animator.IsInTransition(0) || animator.GetCurrentState(0).Name == "Running");
    }

    [Fact]
    public void The_companion_controller_takes_the_snatch()
    {
        using var boot = new GameBoot();
        boot.Hero.changeCharacter(2);
        var animator = boot.Hero.Heroine!.GetComponent<Animator>()!;
        Assert.True(animator.HasParameter("GirlState"));
        // The companion listens to GirlState, not AnimState; 14, which plays Attacked on the
        // robber, plays Snatched on her.
        animator.SetInteger("GirlState", 14);
        for (int i = 0; i < 12; i++) boot.World.Step(1f / 60f);
        Assert.Equal("Snatched", animator.GetCurrentState(0).Name);
    }

    [Fact]
    public void The_chase_robber_is_made_at_street_26_point_1_with_his_copy_at_the_given_place_and_his_data()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var row = hero.pAIPlayerData[0];

        hero.ChasingMode_AIPlayerInfoSel(0, 25, 0);

        var robber = PMH_AIPlayer.AI_Player!;
        Assert.Equal(0, hero.nAIPlayerIndex);
        Assert.Equal(row.Name, robber.Name);
        Assert.Equal("AIPlayer0", robber.Tag);
        Assert.Equal("Characters", robber.LayerName);
        Assert.NotNull(robber.GetComponent<PMH_AIPlayer>());
        // The body is made at street 26 point 1, while his path data already hold the street and
        // point passed in, so the two name different places at this stage.
        Near(StreetPoint(hero.PlayerObj!, 26, 1), robber.Transform.Position);
        var copy = PMH_AIPlayer.AI_PlayerObj!;
        Assert.Equal((25, 0), (copy.nGameStrtPath, copy.nGameStrtPoint));
        Assert.Equal(25, copy.currentPathIndex);
        Assert.False(PMH_Hero.bAIplayerStart);
        Assert.Same(boot.World.Resources.Load<Material>("AIPlayer/Materials/AIPlayer0"), robber.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);

        // His row and the hero's speeds.
        var h = hero.pHeroData[hero.nHeroIndex];
        Assert.Equal(row.nIntelligence, PMH_AIPlayer.nIntelligenceValue);
        Assert.Equal((h.BaseSpeed, h.BaseSpeed, h.MaxSpeed, h.MinSpeed), (copy.speed, copy.setSpeed, copy.MaxSpeed, copy.MinSpeed));
        Assert.Equal(row.SpdDeAccelerationFactorPerSecond, copy.EnergyDeAcceleratorFactorPerSecond);
        Assert.Equal(row.EnergyIncValWhileNotInVisible, copy.dEnergyIncValWhenNotVisibleToHero);
        Assert.Equal((row.fChasingRadius, row.fChasingRadius, row.fChasingTime),
            (PMH_Constants.ChasingRadius, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, PMH_Constants.ChasingTime));
        // The row's text is split at dashes and its first three numbers are used; further ones are
        // left out here.
        var parts = row.StaticObjPlacingArrStrting.Split('-').Select(int.Parse).Take(3).ToArray();
        Assert.Equal(parts, PMH_Constants.nValArrForEachStaticObjEnableProbability);
        Assert.Equal(new[] { 90, 70, 50, 25, 0 }, copy.EnergyLevelsArr);
        Assert.Equal(row.EnergyPickingProbString.Split('-').Select(int.Parse).ToArray(), copy.EnergyPickingProbArr);
        Assert.Equal(row.nSurpriseAi_Sel_Prob, PMH_Constants.nSurpriseAI_SelProb);
        Assert.Equal(PMH_Constants.nAnimation_Default_Spd, hero.player!.GetComponent<Animator>()!.Speed);
    }

    [Fact]
    public void A_new_chase_robber_replaces_the_old_one()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.ChasingMode_AIPlayerInfoSel(3, 25, 0);
        var first = PMH_AIPlayer.AI_Player!;

        hero.ChasingMode_AIPlayerInfoSel(5, 25, 0);
        boot.World.Step(1f / 60f);

        Assert.True(first.IsDestroyed);
        Assert.Equal("AIPlayer5", PMH_AIPlayer.AI_Player!.Tag);
        Assert.Null(boot.World.FindWithTag("AIPlayer3"));
        // His shadow goes with him and is made again for the next robber.
        Assert.Same(PMH_AIPlayer.AI_Player.FindChild("Body")!.Transform, hero.AI_Player_Shadow!.Transform.Parent);
    }

    /// <summary>
    /// Ten rows mean 0 to 9: 10 is the first index too high and goes to 9, as 40 does, and -2 goes
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(40, 9)]
    [InlineData(10, 9)]
    [InlineData(-2, 0)]
    public void A_robber_index_from_outside_the_table_is_held_to_its_rows_and_logged(int index, int robber)
    {
        using var boot = new GameBoot();
        boot.Hero.ChasingMode_AIPlayerInfoSel(index, 25, 0);

        Assert.Equal(robber, boot.Hero.nAIPlayerIndex);
        Assert.Equal("AIPlayer" + robber, PMH_AIPlayer.AI_Player!.Tag);
        Assert.True(Log.Contains($"robber {index} is not in the table"));
    }

    [Theory]
    [InlineData(12, 9)]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    public void The_run_set_up_robber_is_held_to_the_table_and_started(int index, int robber)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;

        hero.AIPlayerSelection(index, 25, 0);

        Assert.Equal(robber, hero.nAIPlayerIndex);
        var o = PMH_AIPlayer.AI_Player!;
        Assert.Equal("AIPlayer" + robber, o.Tag);
        Assert.Equal(hero.pAIPlayerData[robber].Name, o.Name);
        // Started at once: he stands at his start on street 25.
        Near(PMH_AIPlayer.AI_PlayerCurPos, o.Transform.Position);
        Assert.Equal(25, PMH_AIPlayer.AI_PlayerObj!.currentPathIndex);
    }

    [Fact]
    public void A_shorter_table_holds_the_run_set_up_robber_to_its_last_row()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Removing four rows from index 6 leaves 0 to 5, so 8 must become 5. The limit has to
        // follow the table's count and not a fixed 9.
        hero.pAIPlayerData.RemoveRange(6, 4);

        hero.AIPlayerSelection(8, 25, 0);

        Assert.Equal(5, hero.nAIPlayerIndex);
    }

    [Fact]
    public void Without_a_robber_only_the_hero_values_are_set()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nAIPlayerIndex = -1;
        PMH_AIPlayer.AI_PlayerObj = null;
        // This 7.5 and the base speed of 1 are marker values: the first must survive the call, the
        // second must be replaced from the hero's row.
        PMH_Constants.ChasingRadius = 7.5f;
        hero.PlayerObj!.SetBaseSpeed(1f);

        hero.Endless_Mode_DataSel();

        Assert.Null(PMH_AIPlayer.AI_PlayerObj);
        Assert.Equal(7.5f, PMH_Constants.ChasingRadius);
        Assert.Equal(hero.pHeroData[hero.nHeroIndex].BaseSpeed, hero.PlayerObj.BaseSpeed);
    }

    /// <summary>
    /// The second of the four ~ fields is the factor: 30 * 1.5 is 45, and 33 * 1.25 is 41.25, which
    /// becomes the whole number 41.
    /// </summary>
    [Theory]
    [InlineData("1~1.5~1~2", 30, 45)]
    [InlineData("1~1~1~2", 30, 30)]
    [InlineData("1~1.25~1~2", 33, 41)]
    public void The_remote_chase_factor_scales_the_dynamic_obstacle_chance(string chaseFactor, int rowValue, int expected)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.pAIPlayerData[2].DynamicObj_Placing_Prob = rowValue;
        PMH_GameView.FirebaseDefaults["chase_factor"] = chaseFactor;
        // Must run before Endless_Mode_DataSel, which uses the factor read here.
        PMH_GameView.AssignChaseDiffFactorFromFirebase();
        hero.nAIPlayerIndex = 2;

        hero.Endless_Mode_DataSel();

        Assert.Equal(expected, PMH_Constants.nDynamicObj_PlacingProb);
    }

    /// <summary>
    /// Two on, wrapping at ten: 3 gives 5, 8 gives 10 and so 0, 9 gives 11 and so 1.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(3, 5)]
    [InlineData(9, 1)]
    public void In_the_chase_the_surprise_character_is_two_robbers_on(int robber, int expected)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nAIPlayerIndex = robber;
        // A chance of 100 lets the draw succeed, so the test depends on which character is chosen
        // and not on luck.
        PMH_Constants.nSurpriseAI_SelProb = 100;

        hero.SurpriseAIPlayerDataSelection();

        Assert.True(hero.isSurpriseAiAvailable);
        Assert.Equal(expected, hero.surprisePlayerId);
        Assert.True(hero.SurpriseCharacters[expected].ActiveSelf);
        Assert.Single(hero.SurpriseCharacters[expected].GetComponents<PMH_SurpriseAIplayer>());
    }

    [Fact]
    public void In_missions_the_surprise_character_is_not_the_robber_and_leaves_when_the_hero_changes_street()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.nAIPlayerIndex = 4;
        PMH_Constants.nSurpriseAI_SelProb = 100;
        hero.sysRandom = new SeededRandom(7);
        for (int k = 0; k < 20; k++)
        {
            hero.SurpriseAIPlayerDataSelection();
            Assert.NotEqual(4, hero.surprisePlayerId);
            // With the surprise character on the hero's street the call keeps him; one street
            // number away, below, it drops him. Each round thus ends with none, and the next round
            // chooses afresh.
            PMH_SurpriseAIplayer.nCurPathID = hero.PlayerObj!.currentPathIndex;
            hero.SurpriseAIPlayerDataSelection();
            Assert.True(hero.isSurpriseAiAvailable);
            PMH_SurpriseAIplayer.nCurPathID = hero.PlayerObj.currentPathIndex + 1;
            hero.SurpriseAIPlayerDataSelection();
            Assert.False(hero.isSurpriseAiAvailable);
        }
    }

    [Fact]
    public void A_zero_chance_brings_a_surprise_character_only_on_a_draw_of_zero()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nAIPlayerIndex = 0;
        PMH_Constants.nSurpriseAI_SelProb = 0;
        // Looks for one seed whose first draw is 0 and one whose first draw is not, so both
        // outcomes are forced. First throws if no seed below 5000 fits.
        int seedWithZero = Enumerable.Range(0, 5000).First(s => new SeededRandom(s).Range(0, 100) == 0);
        int seedWithout = Enumerable.Range(0, 5000).First(s => new SeededRandom(s).Range(0, 100) != 0);

        // The refusing seed goes first: once a character is out, a later call decides whether he
        // stays, not whether he comes.
        hero.sysRandom = new SeededRandom(seedWithout);
        hero.SurpriseAIPlayerDataSelection();
        Assert.False(hero.isSurpriseAiAvailable);
        hero.sysRandom = new SeededRandom(seedWithZero);
        hero.SurpriseAIPlayerDataSelection();
        Assert.True(hero.isSurpriseAiAvailable);
    }

    [Fact]
    public void The_next_robber_comes_in_at_the_given_place_and_the_screen_goes_to_none()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nAIPlayerIndex = 6;
        // Starts from another screen, so that Screen_None at the end must come from the call
        // below.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);

        // The robber is not passed in: he is taken from nAIPlayerIndex, set above.
        hero.NextAIPlayerSAelection(25, 0, 1, 2, 3);

        Assert.Equal("AIPlayer6", PMH_AIPlayer.AI_Player!.Tag);
        Assert.Equal(25, PMH_AIPlayer.AI_PlayerObj!.currentPathIndex);
        Assert.Equal((int)ScreenModes.Screen_None, PMH_GameView.nScreenMode);
    }

    [Fact]
    public void A_chase_restart_makes_robber_0_with_his_material_and_a_wounded_look_goes_on_his_mesh()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.ChasingMode_AIPlayerInfoSel(3, 25, 0);

        PMH_AIPlayer.AI_player_Restart(25, 2);

        var robber = PMH_AIPlayer.AI_Player!;
        Assert.Equal("AIPlayer0", robber.Tag);
        var mesh = robber.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(boot.World.Resources.Load<Material>("AIPlayer/Materials/AIPlayer0"), mesh.SharedMaterial);

        var wounded = new Texture { Name = "wounded", Width = 4, Height = 4 };
        PMH_AIPlayer.AiPlayerTextures = new Texture?[] { null, wounded, null };
        PMH_AIPlayer.ChangingTextures(1);
        Assert.Same(wounded, mesh.SharedMaterial!.MainTexture);
        // The new look must go on a material of the mesh's own. Were the loaded resource changed,
        // robbers made from it later would look wounded too.
        Assert.NotSame(wounded, boot.World.Resources.Load<Material>("AIPlayer/Materials/AIPlayer0")!.MainTexture);
    }
}
