/*
 * Checks how PMH_Hero swaps hero models and what must change along with one: animator, bones,
 * trigger boxes, shadow, companion, bag, voice pitch and materials. The tests boot a game through
 * GameBoot, act on boot.Hero, then read the hero's fields back and search boot.World for
 * leftovers. Much of the state sits in static fields of PMH_Hero, PMH_Constants, PMH_GameView and
 * PMH_Objects, so the constructor resets statics first, and the shared "Game" collection keeps
 * these tests from running in parallel with others that use the same statics. The timed looks are
 * reached by moving stored start times back instead of stepping the clock.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Switching the hero's model, the robbing scene with companion and bag, shadows, the key-shield look and removals.</summary>
[Collection("Game")]
public sealed class CharacterModelTests
{
    /// <summary>
    /// xunit creates a new instance for each test case, so the reset also runs between the rows of
    /// a theory, not just once for the class.
    /// </summary>
    public CharacterModelTests() => GameStatics.ResetAll();

    /// <summary>
    /// Compares by straight-line distance. The default of 1e-4 suits world positions; bone-space
    /// sizes need a tighter value, because 1e-4 would let an offset of 0.0005 be 20 percent out.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The flag says which set a position gets. For 1, 3 and 6 the companion wears hero material 0,
    /// the bag looks like the suitcase and the voice has pitch 1.35; for 0, 2 and 12 it is the Girl
    /// material, the ordinary bag and pitch 1.
    /// </summary>
    public static TheoryData<int, bool> Positions => new()
    {
        { 3, true }, { 2, false }, { 1, true }, { 6, true }, { 0, false }, { 12, false },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Changing_the_character_sets_up_its_model_companion_bag_and_voice(int position, bool group)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;

        hero.changeCharacter(position);

        var model = hero.HeroCharacters_Low[position];
        Assert.Equal(position, hero.nHeroIndex);
        Assert.Same(model, hero.player);
        Assert.True(model.ActiveSelf);
        Near(PMH_Hero.RobbSceneHeroPos, model.Transform.Position);
        Assert.Equal(330f, model.Transform.EulerAngles.Y, 2);
        // The other models must be fully out of play: switched off, moved far away, without the
        // state controller and with the animator disabled. A model that kept its controller could
        // go on driving hero state after the switch.
        for (int i = 0; i < hero.HeroCharacters_Low.Length; i++)
        {
            if (i == position) continue;
            var other = hero.HeroCharacters_Low[i];
            Assert.False(other.ActiveSelf, $"model {i} is still on");
            Near(new Vector3(-1000, -1000, -1000), other.Transform.Position);
            Assert.Null(other.GetComponent<PMH_AnimStatesCntrler>());
            Assert.False(other.GetComponent<Animator>()!.Enabled);
        }
        // The camera follows a transform, not the hero object, so it has to be pointed at the new
        // model or it would keep following the parked one.
        Assert.Same(model.Transform, hero.pPmhCamControl!.pCamFollow!.camTarget);

        // The mesh with the character's own material, the animator and its holder.
        Assert.Same(hero.pHeroMaterials[position], hero.pHero_MeshRenderer!.SharedMaterial);
        // Assert.Same matters here: the renderer has to be the one on this model's own "Body",
        // since an equal-looking renderer of another model would leave later material changes
        // invisible.
        Assert.Same(model.FindChild("Body")!.GetComponent<SkinnedMeshRenderer>(), hero.pHero_MeshRenderer);
        var animator = model.GetComponent<Animator>()!;
        Assert.True(animator.Enabled);
        Assert.False(animator.ApplyRootMotion);
        Assert.NotNull(model.GetComponent<PMH_AnimStatesCntrler>());

        // Bones the run reads.
        string wrist = "Body/hip/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/hand.R_end";
        Assert.Same(model.FindChild(wrist + "/AIWRIST"), hero.Hero_HandWristPos);
        Assert.Same(model.FindChild("Body/hip/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L/hand.L_end"), hero.Hero_HandWristPos_Left);
        Assert.Same(model.FindChild("Body/hip/spine/chest/neck/head/head_end"), hero.Hero_HeadPos);
        // The angle is read back in the 0 to 360 range, so a tilt of -75 degrees arrives as 285,
        // and 285 - 360 gives -75 again.
        Assert.Equal(-75f, MathX.ToEuler(hero.Hero_HandWristPos!.Transform.LocalRotation).X - 360f, 2);

        // Trigger boxes on thigh and chest, the kinematic body.
        var thigh = model.FindChild("Body/hip/thigh.R")!.GetComponent<BoxCollider>()!;
        Assert.True(thigh.IsTrigger);
        // The box is measured in the bone's local space, hence the tiny numbers and the tolerance
        // of 1e-7.
        Near(new Vector3(0.004f, 0.01f, 0.002f), thigh.Size, 1e-7f);
        Near(new Vector3(-0.0005f, 0.005f, 0), thigh.Center, 1e-7f);
        var chest = model.FindChild("Body/hip/spine/chest")!.GetComponent<BoxCollider>()!;
        Assert.True(chest.IsTrigger);
        Near(new Vector3(0.004f, 0.008f, 0.002f), chest.Size, 1e-7f);
        var body = model.FindChild("Body")!.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);

        // The robbing scene: companion, bag, no robber, flags down.
        var heroine = hero.Heroine!;
        Assert.Equal("Heroine", heroine.Name);
        Near(PMH_Hero.RobbSceneHeroinePos, heroine.Transform.Position);
        Assert.Equal(150f, heroine.Transform.EulerAngles.Y, 2);
        // Passing true includes inactive objects in the search, so the mesh is found whether or
        // not the companion is shown at this moment.
        var companionMesh = heroine.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        if (group) Assert.Same(hero.pHeroMaterials[0], companionMesh.SharedMaterial);
        else Assert.Same(world.Resources.Load<Material>("HeroMaterials/Materials/Girl"), companionMesh.SharedMaterial);
        Assert.Same(world.Resources.Load<AnimatorController>("Controller/Heroine"), heroine.GetComponent<Animator>()!.Controller);
        Assert.Same(heroine.FindChild(wrist), hero.Heroine_Wrist);
        // Assert.All also passes on an empty list; the mesh and wrist found above already show
        // that the companion has children.
        Assert.All(heroine.Transform.Children, c => Assert.Equal("Characters", c.Object.LayerName));

        var bag = hero.Endless_Bag!;
        Assert.Equal("EndlessBag", bag.Name);
        Assert.Equal("Bag", bag.Tag);
        // The bag lies at the wrist's position but has no parent, so it does not move with the
        // hand until something attaches it; the flags below are down to match, bBagInHeroinHand
        // among them.
        Assert.Null(bag.Transform.Parent);
        Near(hero.Heroine_Wrist!.Transform.Position, bag.Transform.Position);
        var master = group ? PMH_ObjPlacing.Suitcase! : PMH_ObjPlacing.Bag!;
        Assert.Equal(master.Visual, bag.Visual);
        Assert.False(PMH_Hero.bStrtButton || PMH_Hero.bRobbingSceneFinished || PMH_Hero.bBagInHeroinHand || PMH_Hero.bAIplayerStart);

        // The shadow under "Body", lying on the ground below the hero.
        var shadow = hero.Hero_Shadow!;
        Assert.Same(model.FindChild("Body")!.Transform, shadow.Transform.Parent);
        Near(new Vector3(0, 0.004957264f, 0.001880343f), shadow.Transform.LocalPosition, 1e-7f);
        Near(new Vector3(0.001495727f, 0.001495727f, 0.001495727f), shadow.Transform.LocalScale, 1e-8f);
        // The maximum scale is static and shared with PMH_AnimStatesCntrler, so a switch has to
        // set it again. It is larger than the local scale checked above, about 0.00197 against
        // 0.00150.
        Assert.Equal(new Vector3(0.001972851f, 0.001972851f, 0.001972851f), PMH_AnimStatesCntrler.Shadow_MaxScale);
        var blob = shadow.GetComponentInChildren<MeshRenderer>()!;
        // The local offset above depends on the scale of "Body", so the world height is checked
        // too: the blob's centre may be at most 0.03 above or below the model's origin.
        Assert.InRange(blob.Bounds.Center.Y - model.Transform.Position.Y, -0.03f, 0.03f);

        Assert.Equal(group ? 1.35f : 1f, hero._AudioSource5!.Pitch);
    }

    /// <summary>
    /// Model 3 is set up twice with another model in between, which is where parts added at run
    /// time would pile up if a switch did not remove or reuse the earlier ones.
    /// </summary>
    [Fact]
    public void Switching_back_and_forth_keeps_one_box_per_bone_one_shadow_and_one_companion()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.changeCharacter(3);
        hero.changeCharacter(2);
        hero.changeCharacter(3);
        // The counts are taken after a whole frame, so that work the switches leave to the frame
        // has been done by then.
        boot.World.Step(1f / 60f);

        var model = hero.HeroCharacters_Low[3];
        Assert.Single(model.FindChild("Body/hip/thigh.R")!.GetComponents<BoxCollider>());
        Assert.Single(model.FindChild("Body/hip/spine/chest")!.GetComponents<BoxCollider>());
        // The wrist's end bone has one child, the AIWRIST holder; a second one would mean that the
        // switch added a holder without looking for the existing one.
        Assert.Single(model.FindChild("Body/hip/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/hand.R_end")!.Transform.Children);
        // The shadow is counted even when inactive, whereas the companion and bag below count only
        // while active.
        Assert.Single(boot.World.AllObjects(), o => o.Name == "Hero_Shadow" && !o.IsDestroyed);
        Assert.Single(boot.World.AllObjects(), o => o.Name == "Heroine" && !o.IsDestroyed && o.ActiveSelf);
        Assert.Single(boot.World.AllObjects(), o => o.Name == "EndlessBag" && !o.IsDestroyed && o.ActiveSelf);
        Assert.Same(model.FindChild("Body")!.Transform, hero.Hero_Shadow!.Transform.Parent);
    }

    /// <summary>
    /// Runs a piece of work from inside the world's frame update, so that objects are created and
    /// destroyed while the frame is still in progress, as happens when game code makes the switch.
    /// </summary>
    sealed class SwitchInFrame : Behaviour
    {
        public Action? Work;
        protected override void OnFrame()
        {
            Work?.Invoke();
            // Clearing the field makes the work run once; otherwise the second Step in the test
            // would repeat the switches.
            Work = null;
        }
    }

    [Fact]
    public void Switches_made_inside_a_frame_bind_the_new_companion_and_robber_not_the_ones_going()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;
        var probe = new SceneObject("probe").AddComponent<SwitchInFrame>();
        probe.Work = () =>
        {
            // Each call replaces what the one before it made, within the same frame. A lookup by
            // name or tag could then still hit the outgoing companion or robber, so the checks
            // below demand the objects from the last calls: position 2 and robber 5.
            hero.changeCharacter(3);
            hero.changeCharacter(2);
            hero.ChasingMode_AIPlayerInfoSel(3, 25, 0);
            hero.ChasingMode_AIPlayerInfoSel(5, 25, 0);
        };
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        // Unlike the test above, an inactive leftover fails here too, because the filter asks only
        // that the object is not destroyed.
        var heroine = Assert.Single(world.AllObjects(), o => o.Name == "Heroine" && !o.IsDestroyed);
        Assert.Same(heroine, hero.Heroine);
        Assert.Same(heroine.FindChild("Body/hip/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/hand.R_end"), hero.Heroine_Wrist);
        Assert.Same(world.Resources.Load<Material>("HeroMaterials/Materials/Girl"), heroine.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);
        Assert.Single(world.AllObjects(), o => o.Name == "EndlessBag" && !o.IsDestroyed);
        // The prefix test leaves out the surprise characters, whose tag is "SurpriseAIPlayer" and
        // so does not start with "AIPlayer".
        var robber = Assert.Single(world.AllObjects(), o => o.Tag.StartsWith("AIPlayer", StringComparison.Ordinal) && !o.IsDestroyed);
        Assert.Equal("AIPlayer5", robber.Tag);
        Assert.Same(robber, PMH_AIPlayer.AI_Player);
        // The shadow must hang under the surviving robber's "Body"; bound to the outgoing one it
        // would vanish together with it.
        Assert.Same(robber.FindChild("Body")!.Transform, hero.AI_Player_Shadow!.Transform.Parent);
    }

    /// <summary>
    /// Covers an index below zero, the one just after position 12, which still has a model, and one
    /// far beyond.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    [InlineData(40)]
    public void A_position_without_a_model_logs_and_keeps_the_hero(int position)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.changeCharacter(2);
        var before = hero.player;

        hero.changeCharacter(position);

        Assert.Equal(2, hero.nHeroIndex);
        Assert.Same(before, hero.player);
        // The old model must still be active: a switch that turned it off before checking the new
        // position would leave no hero on screen.
        Assert.True(before!.ActiveSelf);
        Assert.True(Log.Contains($"no hero model at position {position}"));
    }

    [Fact]
    public void A_missing_model_logs_and_keeps_the_hero()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.changeCharacter(1);
        // The test leaves the array entry in place, so the switch has to recognise a destroyed
        // object and cannot rely on finding null.
        hero.HeroCharacters_Low[5].Destroy();

        hero.changeCharacter(5);

        Assert.Equal(1, hero.nHeroIndex);
        Assert.Same(hero.HeroCharacters_Low[1], hero.player);
    }

    /// <summary>
    /// Mode 0 resets whatever the mission; in mode 1, mission 2 resets and mission 3 does not,
    /// unless the home screen is showing. The third row is the only one where the scene stays as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false, true)]
    [InlineData(1, 2, false, true)]
    [InlineData(1, 3, false, false)]
    [InlineData(1, 3, true, true)]
    public void The_robbing_scene_is_reset_in_the_chase_early_missions_and_on_the_home_screen(int mode, int mission, bool home, bool reset)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.changeCharacter(0);
        var firstBag = hero.Endless_Bag;
        // Raised by hand after the first switch, so that a reset shows up as the flag going down
        // and as a different bag object.
        PMH_Hero.bStrtButton = true;
        hero.nGameMode = mode;
        hero.nMissionID = mission;
        hero.nAIPlayerIndex = 4;
        PMH_GameView.nScreenMode = home ? (int)ScreenModes.Screen_HomeScreen : (int)ScreenModes.Screen_GameScreen;

        hero.changeCharacter(1);

        Assert.Equal(!reset, PMH_Hero.bStrtButton);
        Assert.Equal(reset, !ReferenceEquals(firstBag, hero.Endless_Bag));
        // The robbing scene clears the robber index; the switch keeps it.
        Assert.Equal(4, hero.nAIPlayerIndex);
    }

    /// <summary>
    /// Puts the shield's start secondsIn before the current clock time and runs one update, which
    /// gives the look at that moment without stepping the world. Returns the alpha of the hero
    /// mesh's colour after the update.
    /// </summary>
    static float Shield(PMH_Hero hero, World world, float secondsIn)
    {
        PMH_Constants.useKeyLifeStartTime = world.Clock.Time - secondsIn;
        hero.ReducingPlayerAlphaWhileUsingUseKey(false);
        return hero.pHero_MeshRenderer!.MaterialColour.A;
    }

    [Fact]
    public void The_key_shield_is_see_through_then_blinks_then_the_own_look_comes_back_with_one_sound()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;
        hero.changeCharacter(2);
        world.Step(1f / 60f);
        var mesh = hero.pHero_MeshRenderer!;
        var own = hero.pHeroMaterials[2];
        hero.bReduceAlpha = true;
        // Invisibility uses the same see-through look, so it is kept off to let the shield alone
        // decide.
        hero.bInvisibleMode = false;

        Assert.Equal(0.4f, Shield(hero, world, 3.0f), 3);
        // The mesh carries a material made from the transparent one, so the comparison goes
        // through Source. The hero's own material is put back as the very same object and is
        // compared directly.
        Assert.Same(hero.pHeroTransperent_Material, mesh.SharedMaterial!.Source);
        Shield(hero, world, 4.2f);
        Assert.Same(hero.pHeroTransperent_Material, mesh.SharedMaterial!.Source);
        // The times follow the blink table: 4.2 s is see-through, 4.4 s solid and 4.95 s
        // see-through again, with the shield still running.
        Shield(hero, world, 4.4f);
        Assert.Same(own, mesh.SharedMaterial);
        Shield(hero, world, 4.95f);
        Assert.Same(hero.pHeroTransperent_Material, mesh.SharedMaterial!.Source);
        Assert.True(hero.bReduceAlpha);
        // The fade must not touch the hero's own material, which is shared: an alpha of 0.4 left
        // there would still show after the shield ended.
        Assert.Equal(1f, own.Colour.A);

        // Emptied just before the end of the shield, so that the single sound counted below comes
        // from the update at 5.01 s.
        world.Audio.ClearLog();
        Shield(hero, world, 5.01f);
        Assert.Same(own, mesh.SharedMaterial);
        Assert.False(hero.bReduceAlpha);
        Assert.Single(world.Audio.Played, p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_Invinsible));
    }

    /// <summary>
    /// The argument is the time since the shield began, in milliseconds. Read in time order the
    /// look goes solid at 4050, see-through at 4200, solid at 4400, see-through at 4600, solid at
    /// 4800 and 4900, and see-through at 4950, so the phases are not equally long.
    /// </summary>
    [Theory]
    [InlineData(4900, false)]
    [InlineData(4950, true)]
    [InlineData(4800, false)]
    [InlineData(4600, true)]
    [InlineData(4400, false)]
    [InlineData(4200, true)]
    [InlineData(4050, false)]
    public void The_shield_blink_table(float msSince, bool seeThrough) =>
        Assert.Equal(seeThrough, PMH_Hero.ShieldBlinkSeeThrough(msSince));

    /// <summary>
    /// Here the argument counts down to the end of invisibility, unlike the shield's, which counts
    /// up: 900 is early in the last second and 50 is just before the end.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(150, false)]
    [InlineData(300, true)]
    [InlineData(500, false)]
    [InlineData(700, true)]
    [InlineData(900, false)]
    public void The_invisibility_blink_table(float msLeft, bool seeThrough) =>
        Assert.Equal(seeThrough, PMH_Hero.InvisibleBlinkSeeThrough(msLeft));

    [Fact]
    public void Showing_the_original_restores_at_once_without_the_sound()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;
        hero.changeCharacter(4);
        hero.bReduceAlpha = true;
        Shield(hero, world, 1f);
        world.Audio.ClearLog();

        // One second in, the shield would still be see-through; passing true overrides the timer,
        // restores the own material and clears bReduceAlpha, without the sound of a normal ending.
        hero.ReducingPlayerAlphaWhileUsingUseKey(true);

        Assert.Same(hero.pHeroMaterials[4], hero.pHero_MeshRenderer!.SharedMaterial);
        Assert.False(hero.bReduceAlpha);
        Assert.Empty(world.Audio.Played);
    }

    [Fact]
    public void Invisibility_stays_see_through_until_its_last_second()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;
        hero.changeCharacter(0);
        hero.bReduceAlpha = hero.bInvisibleMode = true;
        // Moves the shield's start far into the past so that it has run out and only the
        // invisibility timer decides the look.
        PMH_Constants.useKeyLifeStartTime = -100;
        PMH_Constants.fInvisbleMode_TotTime = 10;

        // 8.5 of 10 seconds gone leaves 1.5 s, before the blinking starts. The second check at 9.5
        // s leaves 500 ms, which the blink table lists as solid, so the own material shows.
        PMH_Constants.fInvisbleMode_StartTime = world.Clock.Time - 8.5f;
        hero.ReducingPlayerAlphaWhileUsingUseKey(false);
        Assert.Same(hero.pHeroTransperent_Material, hero.pHero_MeshRenderer!.SharedMaterial!.Source);
        PMH_Constants.fInvisbleMode_StartTime = world.Clock.Time - 9.5f;
        hero.ReducingPlayerAlphaWhileUsingUseKey(false);
        Assert.Same(hero.pHeroMaterials[0], hero.pHero_MeshRenderer.SharedMaterial);
    }

    /// <summary>
    /// Three levels are needed to tell the cases apart: the root itself and the grandchild must
    /// both keep "Default".
    /// </summary>
    [Fact]
    public void Layers_go_to_direct_children_only()
    {
        using var boot = new GameBoot();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);

        boot.Hero.setLayerToAllChildrens(root, "Characters");

        Assert.Equal("Characters", child.LayerName);
        Assert.Equal("Default", root.LayerName);
        Assert.Equal("Default", grandchild.LayerName);
    }

    [Fact]
    public void Fog_switches_on_with_the_street_haze_and_off()
    {
        using var boot = new GameBoot();
        boot.Hero.fogSelection(true);
        var fog = boot.World.Rendering.Fog;
        Assert.True(fog.Enabled);
        Assert.Equal(FogMode.Linear, fog.Mode);
        Assert.Equal((12f, 20f, 0.05f), (fog.StartDistance, fog.EndDistance, fog.Density));
        // The green part is 168 / 255 = 0.65882355, compared to five decimals.
        Assert.Equal(0.65882355f, fog.Colour.G, 5);
        boot.Hero.fogSelection(false);
        Assert.False(fog.Enabled);
    }

    [Fact]
    public void Removing_the_surprise_characters_parks_them_and_takes_their_behaviour_and_bottle()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var character = hero.SurpriseCharacters[2];
        // Switched on and moved first, because the models start out inactive and the removal would
        // otherwise have nothing visible to undo.
        character.SetActive(true);
        character.Transform.Position = new Vector3(5, 0, 5);
        var behaviour = character.AddComponent<PMH_SurpriseAIplayer>();
        var bottle = new SceneObject("SurpriseAIPlayerThrowObj");
        behaviour.ThrwObj = bottle;
        hero.isSurpriseAiAvailable = true;

        hero.destroy_SurprisePlayer();

        Assert.False(hero.isSurpriseAiAvailable);
        Assert.False(character.ActiveSelf);
        Assert.Null(character.GetComponent<PMH_SurpriseAIplayer>());
        // The bottle is reached through the behaviour's ThrwObj, so it has to be switched off
        // before that component is gone and the reference with it.
        Assert.False(bottle.ActiveSelf);
        Near(new Vector3(-2000, -2000, -2000), character.Transform.Position);
    }

    [Fact]
    public void The_surprise_models_carry_their_materials_and_no_robber_behaviour()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        Assert.Equal(10, hero.SurpriseCharacters.Length);
        // The index ties each model to its material: the model at 4 must use
        // "AIPlayer/Materials/AIPlayer4". The models are inactive, so the renderer search has to
        // include inactive objects.
        for (int i = 0; i < 10; i++)
        {
            var model = hero.SurpriseCharacters[i];
            Assert.Equal("SurpriseAIPlayer", model.Name);
            Assert.Equal("SurpriseAIPlayer", model.Tag);
            Assert.False(model.ActiveSelf);
            Assert.Null(model.GetComponent<PMH_AIPlayer>());
            Assert.Null(model.GetComponent<PMH_AIPlayerAnimStateCtrl>());
            Assert.Same(boot.World.Resources.Load<Material>("AIPlayer/Materials/AIPlayer" + i),
                model.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterial);
        }
    }

    [Fact]
    public void The_run_leftovers_go_and_their_fields_are_cleared()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;
        hero.changeCharacter(0);
        var thrown = new SceneObject("t") { Tag = "ThrowObj" };
        var kicked = new SceneObject("k") { Tag = "KickObj" };
        // This one gets no tag, so the clean-up has to find it by its name, while the two above
        // are found by their tags.
        var bottle = new SceneObject("700");
        hero.missionEndWall = new SceneObject("EndGate");
        PMH_Hero.bThrwObjPicked = true;
        PMH_Objects.PickedObj_InstanceID = 3;
        // Kept in a local because the clean-up sets Endless_Bag to null, and the test still needs
        // the object to see that it was destroyed.
        var bag = hero.Endless_Bag!;

        hero.destroyUnwantedGameobjects();

        Assert.True(thrown.IsDestroyed && kicked.IsDestroyed && bottle.IsDestroyed && bag.IsDestroyed);
        Assert.Null(hero.missionEndWall);
        Assert.Null(hero.Endless_Bag);
        Assert.False(PMH_Hero.bThrwObjPicked);
        Assert.Equal(-1, PMH_Objects.PickedObj_InstanceID);
        // Destroyed objects must also drop out of tag searches, or the next run could pick up an
        // old one.
        Assert.Null(world.FindWithTag("ThrowObj"));
    }
}
