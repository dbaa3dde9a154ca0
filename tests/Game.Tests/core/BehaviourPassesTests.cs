using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Which frame passes a behaviour type joins, and its run order, are what a look-up of each handler
/// by name on the type finds: for every behaviour of the engine and the game, and for the odd ways
/// a type can declare one.
/// </summary>
public class BehaviourPassesTests
{
    static readonly string[] HandlerNames = { "OnFrame", "OnLateFrame", "OnFixedStep", "OnGui" };

    /// <summary>The passes as a look-up by name gives them, one bit per handler in the engine's order.</summary>
    static int ByName(Type t)
    {
        int flags = 0;
        for (int i = 0; i < HandlerNames.Length; i++)
        {
            var m = t.GetMethod(HandlerNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && m.DeclaringType != typeof(Behaviour)) flags |= 1 << i;
        }
        return flags;
    }

    static int Found(Type t) =>
        (int)typeof(Lifecycle).GetMethod("HandlersOf", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, new object[] { t })!;

    class Base : Behaviour
    {
        protected override void OnFrame() { }
        new void OnLateFrame() { }
    }
    sealed class FromBase : Base { }
    class Hiding : Behaviour { public new void OnGui() { } }
    sealed class FromHiding : Hiding { protected override void OnFixedStep() { } }
    class PrivateHiding : Behaviour { new void OnFixedStep() { } }
    sealed class FromPrivateHiding : PrivateHiding { }
    class WithArgument : Behaviour { public void OnFrame(int frame) { } }
    sealed class Nothing : Behaviour { }
    [RunOrder(4)] class Ordered : Base { protected override void OnLateFrame() { } }
    sealed class FromOrdered : Ordered { }
    [RunOrder(-2)] sealed class Reordered : Ordered { }

    [Fact]
    public void Every_behaviour_type_joins_the_passes_a_look_up_by_name_finds()
    {
        var types = new[] { typeof(Behaviour).Assembly, typeof(PMH_Hero).Assembly, typeof(BehaviourPassesTests).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .ToList();
        Assert.True(types.Count > 60, $"only {types.Count} behaviour types");
        var differ = types.Where(t => Found(t) != ByName(t)).Select(t => $"{t.FullName}: {Found(t)} vs {ByName(t)}").ToList();
        Assert.True(differ.Count == 0, string.Join("\n", differ));
        // Each odd case is among them and reads as expected (the look-up could be wrong in the same way).
        Assert.Equal(1 | 2, Found(typeof(Base)));
        Assert.Equal(1, Found(typeof(FromBase)));
        Assert.Equal(8, Found(typeof(Hiding)));
        Assert.Equal(8 | 4, Found(typeof(FromHiding)));
        Assert.Equal(4, Found(typeof(PrivateHiding)));
        Assert.Equal(0, Found(typeof(FromPrivateHiding)));
        Assert.Equal(0, Found(typeof(WithArgument)));
        Assert.Equal(0, Found(typeof(Nothing)));
        Assert.Equal(1 | 2, Found(typeof(FromOrdered)));
    }

    [Fact]
    public void Every_behaviour_type_takes_the_run_order_its_attribute_gives_or_its_base_types()
    {
        var types = new[] { typeof(Behaviour).Assembly, typeof(PMH_Hero).Assembly, typeof(BehaviourPassesTests).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.ContainsGenericParameters);
        foreach (var t in types)
            Assert.True((t.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0) == Lifecycle.RunOrderOf(t), t.FullName);
        Assert.Equal(4, Lifecycle.RunOrderOf(typeof(FromOrdered)));
        Assert.Equal(-2, Lifecycle.RunOrderOf(typeof(Reordered)));
        Assert.Equal(0, Lifecycle.RunOrderOf(typeof(FromBase)));
    }
}
