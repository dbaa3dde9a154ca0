/*
 * Pins the order in which the game's behaviours run within a frame, as Lifecycle.RunOrderOf
 * reports it for a type. The theory compares fixed numbers type by type, while the fact boots the
 * game and checks the ordering over the behaviours found in its world, inactive ones included.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class RunOrderTests
{
    public static TheoryData<Type, int> Orders => new()
    {
        { typeof(PMH_Hero), -100 },
        { typeof(PMH_AIPlayer), -50 },
        { typeof(PMH_SurpriseAIplayer), -50 },
        { typeof(PMH_AIPlayerAnimStateCtrl), 0 },
        { typeof(PMH_GameView), 0 },
        { typeof(PMH_AnimStatesCntrler), 0 },
        { typeof(PMH_CollectionAnim), 0 },
        { typeof(PMH_CamControl), 100 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_game_behaviour_has_its_place_in_the_frame(Type type, int order) =>
        Assert.Equal(order, Lifecycle.RunOrderOf(type));

    [Fact]
    public void In_the_booted_game_the_hero_runs_first_and_the_camera_last()
    {
        using var boot = new GameBoot();
        var behaviours = boot.World.FindComponents<Behaviour>(includeInactive: true);
        var hero = behaviours.OfType<PMH_Hero>().Single();
        var camera = behaviours.OfType<PMH_CamControl>().Single();
        var controller = behaviours.OfType<PMH_GameView>().Single();
        // The comparison is strict, so another behaviour with the hero's number would fail here.
        // The type name is passed as the message to show which one broke the order.
        Assert.All(behaviours.Where(b => b != hero), b => Assert.True(Lifecycle.RunOrderOf(hero.GetType()) < Lifecycle.RunOrderOf(b.GetType()), b.GetType().Name));
        Assert.All(behaviours.Where(b => b != camera), b => Assert.True(Lifecycle.RunOrderOf(b.GetType()) < Lifecycle.RunOrderOf(camera.GetType()), b.GetType().Name));
        Assert.True(Lifecycle.RunOrderOf(typeof(PMH_AIPlayer)) < Lifecycle.RunOrderOf(controller.GetType()));
    }
}
