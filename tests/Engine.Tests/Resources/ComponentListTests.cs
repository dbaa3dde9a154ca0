/*
 * Checks the component types registered for an assembly against what reflection finds in it.
 * ConcreteComponents collects the types that could be created as components; the first test
 * compares them by full name with the engine's list, and the second offers unsuitable types one at
 * a time and expects each to be refused.
 */
using System.Reflection;

namespace StreetChase.Engine.Tests;

/// <summary>The component types an assembly is listed with are exactly the concrete ones it defines.</summary>
public class ComponentListTests
{
    static IEnumerable<Type> ConcreteComponents(Assembly asm) =>
        asm.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters);

    [Fact]
    public void The_engines_list_is_every_concrete_component_type_it_defines()
    {
        var engine = typeof(Component).Assembly;
        var listed = ComponentTypes.ListedFor(engine);
        Assert.NotNull(listed);
        var defined = ConcreteComponents(engine).Select(t => t.FullName!).Order(StringComparer.Ordinal).ToList();
        // Guards the comparison below against passing on two nearly empty lists.
        Assert.True(defined.Count > 10, $"only {defined.Count} engine components");
        Assert.Equal(defined, listed!.Select(t => t.FullName!).Order(StringComparer.Ordinal));
        // Resolve takes the short name, so no two listed components may share one.
        Assert.All(listed!, t => Assert.Same(t, ComponentTypes.Resolve(t.Name)));
    }

    [Fact]
    public void A_list_takes_only_concrete_component_types_of_its_assembly()
    {
        var tests = typeof(ComponentListTests).Assembly;
        Assert.Throws<ArgumentException>(() => ComponentTypes.List(tests, new[] { typeof(BoxCollider) }));
        Assert.Throws<ArgumentException>(() => ComponentTypes.List(tests, new[] { typeof(ComponentListTests) }));
        Assert.Throws<ArgumentException>(() => ComponentTypes.List(tests, new[] { typeof(Behaviour) }));
        // The refused calls must leave no partial list behind.
        Assert.Null(ComponentTypes.ListedFor(tests));
    }
}
