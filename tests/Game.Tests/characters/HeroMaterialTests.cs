/*
 * Checks which material each hero model draws with, that fading one hero does not spread to
 * others, and that the smoke effect starts out silent. Each test boots a game and inspects what
 * start-up left on PMH_Hero. The fading test depends on the difference between a renderer's
 * SharedMaterial, which several objects can hold, and its Material, which is the renderer's own
 * copy once it is read for changing.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero models' mesh renderers and the materials the game loads for them.</summary>
[Collection("Game")]
public sealed class HeroMaterialTests
{
    public HeroMaterialTests() => GameStatics.ResetAll();

    /// <summary>
    /// Inactive objects must be included, because after start-up only the current hero's model is
    /// switched on and the search would miss the others.
    /// </summary>
    static SkinnedMeshRenderer Mesh(SceneObject model) => model.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;

    [Fact]
    public void Every_hero_model_draws_with_the_material_the_game_loaded_for_that_hero()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;

        Assert.Equal(hero.pHeroData.Count, hero.pHeroMaterials.Length);
        for (int i = 0; i < hero.HeroCharacters_Low.Length; i++)
        {
            var mesh = Mesh(hero.HeroCharacters_Low[i]);
            Assert.Equal("Body", mesh.Object.Name);
            // Compared by reference: an equal-looking copy would fail, since the renderer must
            // hold the very object in pHeroMaterials.
            Assert.Same(hero.pHeroMaterials[i], mesh.SharedMaterial);
            // The material's file goes by the display mapping of the index, not by the index
            // itself.
            Assert.Equal(PMH_Constants.Path_HeroMaterials + PMH_Hero.charDisplayMapping(i), mesh.SharedMaterial!.Path);
            Assert.True(mesh.SharedMaterial.HasProperty(Material.ColourProperty));
        }
        Assert.NotNull(hero.pHeroTransperent_Material);
        Assert.Equal(0.4f, hero.pHeroTransperent_Material!.Colour.A, 2);
    }

    [Fact]
    public void Fading_the_heros_material_leaves_another_object_from_the_same_template_untouched()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        int index = 3;
        var model = hero.HeroCharacters_Low[index];
        model.SetActive(true);
        model.Transform.Position = new Vector3(0, 0, 0);
        // A second copy of the same hero template, as the robbing scene's companion is.
        var template = PMH_Constants.Path_Hero_Prefab_Low + PMH_Hero.charDisplayMapping(index);
        // Placed 2 to the side and made before the fade, so it holds the shared material that a
        // careless write would change.
        var other = boot.World.Resources.Load<ObjectTemplate>(template)!.Instantiate(boot.World, new Vector3(2, 0, 0), Quaternion.Identity);
        var own = hero.pHeroMaterials[index];
        // Taken before any fading, as the reference for the colour checks below.
        var ownColour = own.Colour;

        // The key-shield look: the transparent material, faded on this hero alone.
        var mesh = Mesh(model);
        mesh.Material = hero.pHeroTransperent_Material;
        // Reading Material gives this renderer its own copy, so the new alpha lands there and not
        // in the transparent material the hero keeps for reuse.
        mesh.Material!.Colour = mesh.Material.Colour.WithAlpha(0.4f);
        var faded = mesh.Material;

        Assert.NotSame(hero.pHeroTransperent_Material, faded);
        Assert.Equal(0.4f, mesh.MaterialColour.A, 4);
        // Checks through SharedMaterial, which hands back the held object without making a copy
        // for this renderer.
        Assert.Same(own, Mesh(other).SharedMaterial);
        Assert.Equal(ownColour, Mesh(other).MaterialColour);
        Assert.Equal(ownColour, own.Colour);
        Assert.Equal(0.4f, hero.pHeroTransperent_Material!.Colour.A, 2);
        for (int i = 0; i < hero.HeroCharacters_Low.Length; i++)
            if (i != index) Assert.Same(hero.pHeroMaterials[i], Mesh(hero.HeroCharacters_Low[i]).SharedMaterial);

        // Back to the hero's own look: its alpha goes back to 1 and the mesh takes its own material.
        if (mesh.Material.HasProperty(Material.ColourProperty)) mesh.Material.Colour = mesh.Material.Colour.WithAlpha(1f);
        // Comes after the alpha is restored, so that write goes to the faded copy; from here the
        // renderer holds the loaded material itself again.
        mesh.Material = own;
        Assert.Same(own, mesh.SharedMaterial);
        Assert.Equal(ownColour, mesh.MaterialColour);
    }

    [Fact]
    public void The_smoke_effect_made_at_start_up_is_stopped_and_hidden()
    {
        using var boot = new GameBoot();
        var smoke = boot.Hero._Go_Smoke;

        Assert.NotNull(smoke);
        Assert.False(smoke!.ActiveSelf);
        // The smoke object is switched off, so the search has to include inactive children.
        var effect = smoke.GetComponentInChildren<ParticleEffect>(includeInactive: true)!;
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
        // A recorded Stop is required as well, so merely hiding the object would not pass.
        Assert.Contains(boot.World.Rendering.Effects, e => e.ObjectName == "Smoke" && e.Action == EffectAction.Stop);
    }
}
