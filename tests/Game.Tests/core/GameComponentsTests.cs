using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The game's component list is every concrete component type the game defines, and each is found by its name.</summary>
public class GameComponentsTests
{
    // Also in the Debug build, whose tester panels bring components of their own.
    [Fact]
    [Trait("Build", "Debug")]
    public void The_list_is_every_concrete_component_type_of_the_game()
    {
        var defined = typeof(GameStatics).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters)
            .Select(t => t.FullName!).Order(StringComparer.Ordinal).ToList();
        Assert.True(defined.Count > 50, $"only {defined.Count} game components");
        Assert.Equal(defined, GameComponents.All().Select(t => t.FullName!).Order(StringComparer.Ordinal));
        Assert.All(GameComponents.All(), t => Assert.Same(t, ComponentTypes.Resolve(t.Name)));
    }
}
