/*
 * Checks the hero models that start-up builds and the animator controller they share: names,
 * bones, which model is on, which states exist, and whether jump and slide really move the hip.
 * Each test boots its own game and reads HeroCharacters_Low. The animation test also steps the
 * world, with the wanted state passed through the static PMH_AnimStatesCntrler.nHeroAnimState, so
 * that value and the animator's parameter must be changed together.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero models made at start-up and their animator controller.</summary>
[Collection("Game")]
public sealed class HeroModelTests
{
    public HeroModelTests() => GameStatics.ResetAll();

    /// <summary>Every state the game plays or tests by name on the hero's animator.</summary>
    public static TheoryData<string> NamedStates => new()
    {
        "Running", "Jump", "Sliding", "Idle", "RunBlend", "IdleToRun", "Pick", "Throw", "Kick", "Leftkick",
        "LeftLaneShift", "MissionSuccess", "looser", "RunToStop", "360SpinDeath", "FallBack",
    };

    [Fact]
    public void Start_up_makes_one_model_per_hero_with_the_bones_the_constants_name_and_the_hero_controller()
    {
        using var boot = new GameBoot();
        var models = boot.Hero.HeroCharacters_Low;
        var controller = boot.World.Resources.Load<AnimatorController>(PMH_Constants.Path_Controller_Hero);

        Assert.NotNull(controller);
        Assert.Equal(boot.Hero.pHeroData.Count, models.Length);
        Assert.All(models, m => Assert.NotNull(m));
        string[] bones =
        {
            PMH_Constants.Hero_headfor_shadow, PMH_Constants.Path_Hero_Head, PMH_Constants.Path_Hero_Wrist,
            PMH_Constants.Path_Hero_Wrist_Left, PMH_Constants.Path_Hero_Chest, PMH_Constants.Path_Hero_thingR,
        };
        for (int i = 0; i < models.Length; i++)
        {
            var model = models[i];
            Assert.Equal(PMH_Constants.Hero_String + i, model.Name);
            // All models must refer to one and the same controller object, not to equal copies.
            Assert.Same(controller, model.GetComponent<Animator>()!.Controller);
            // The model is switched on just for its lookups, as start-up leaves all but the
            // current hero's off.
            model.SetActive(true);
            // The lookups glue the model's name and the bone path without a separator.
            foreach (var bone in bones)
                Assert.True(PMH_GluedFind.Find(model.Name + bone) != null, $"{model.Name}{bone} is not found");
            model.SetActive(false);
        }
    }

    [Fact]
    public void Only_the_current_heros_model_is_on_after_start_up()
    {
        using var boot = new GameBoot();
        var models = boot.Hero.HeroCharacters_Low;
        int current = boot.Hero.nHeroIndex;
        // With a single model the loop below could not show that the others are switched off.
        Assert.True(models.Length > 1);
        for (int i = 0; i < models.Length; i++)
        {
            Assert.Equal(i == current, models[i].ActiveSelf);
            Assert.Equal(i == current, models[i].GetComponent<Animator>()!.Enabled);
        }
        // Looks through the whole world's animators and not just the models array, so a stray
        // active hero copy elsewhere would be caught too.
        var animating = boot.World.Animation.Animators.Where(a => a.IsActiveAndEnabled && a.Object.Name.StartsWith(PMH_Constants.Hero_String)).ToList();
        Assert.Equal(new[] { models[current].GetComponent<Animator>() }, animating);
    }

    [Theory]
    [MemberData(nameof(NamedStates))]
    public void The_hero_controller_holds_every_state_the_game_names(string state)
    {
        using var boot = new GameBoot();
        var animator = boot.Hero.HeroCharacters_Low[0].GetComponent<Animator>()!;

        // Layer 0 is the base layer; the state's name is passed as the message, so a failure says
        // which one is missing.
        Assert.True(animator.HasState(0, state), state);
        // The integer parameter through which the game chooses the state; without it the states
        // could exist and never be reached.
        Assert.True(animator.HasParameter("AnimState"));
    }

    [Fact]
    public void The_hit_state_lies_on_the_second_layer()
    {
        using var boot = new GameBoot();
        var animator = boot.Hero.HeroCharacters_Low[0].GetComponent<Animator>()!;

        // Layers count from 0, so index 1 below needs at least two of them.
        Assert.True(animator.LayerCount >= 2);
        Assert.True(animator.HasState(1, "GameOverHit"));
    }

    [Theory]
    [InlineData(2, "Jump", 1)]
    [InlineData(3, "Sliding", -1)]
    public void The_animation_state_lifts_the_hip_in_a_jump_and_lowers_it_in_a_slide(int animState, string stateName, int direction)
    {
        using var boot = new GameBoot();
        var model = boot.Hero.HeroCharacters_Low[0];
        model.SetActive(true);
        var animator = model.GetComponent<Animator>()!;
        var hip = model.Transform.Find("Body/hip")!;
        // The model's animation-state holder hands the wanted state to the animator every frame.
        PMH_AnimStatesCntrler.nHeroAnimState = 1;
        // Set by hand as well as through the static, so that the first step already sees the
        // state. Setting it here alone would not last, because the holder writes the static's
        // value every frame.
        animator.SetInteger("AnimState", 1);
        // Half a second of running, so the hip height read afterwards comes from the Running state
        // and not from the start pose.
        for (int i = 0; i < 30; i++) boot.World.Step(1f / 60f);
        Assert.Equal("Running", animator.GetCurrentState(0).Name);
        float running = hip.Position.Y;

        PMH_AnimStatesCntrler.nHeroAnimState = animState;
        animator.SetInteger("AnimState", animState);
        // Starting from the running height means a hip that never moves the right way ends with a
        // difference of 0 and fails.
        float extreme = running;
        for (int i = 0; i < 40; i++)
        {
            boot.World.Step(1f / 60f);
            // The highest or lowest point is kept over all steps, because the hip may already be
            // on its way back at the last one.
            extreme = direction > 0 ? Math.Max(extreme, hip.Position.Y) : Math.Min(extreme, hip.Position.Y);
        }

        // The 40 steps, two thirds of a second, must end while the jump or slide is still the
        // current state.
        Assert.Equal(stateName, animator.GetCurrentState(0).Name);
        // The sign turns both directions into a positive distance: a hip 0.2 lower in a slide
        // gives -1 * -0.2 = 0.2, which passes, while 0.2 higher gives -0.2 and fails.
        Assert.True(direction * (extreme - running) > 0.1f, $"the hip moved from {running} to {extreme}");
    }
}
