namespace StreetChase.Engine.Tests;

/// <summary>
/// A clip event works out once, per behaviour type, which method it calls and with what argument:
/// what every receiver gets, in which order, must be what calling by name each time gives (the old
/// way, asked here of a twin object with the same behaviours), for every kind of overload and argument.
/// </summary>
[Collection("Engine")]
public sealed class AnimationEventTargetTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>Receivers write here: which receiver (by its object) got which overload and value.</summary>
    public static readonly List<string> Got = new();

    public abstract class Receiver : Behaviour
    {
        protected void Note(string what) => Got.Add($"{Object.Name}:{GetType().Name}:{what}");
    }

    public sealed class IntTaker : Receiver { public void Ping(int v) => Note("int " + v); }
    public sealed class FloatTaker : Receiver { public void Ping(float v) => Note("float " + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); }
    public sealed class TextTaker : Receiver { public void Ping(string s) => Note("text " + s); }
    public sealed class BoolTaker : Receiver { public void Ping(bool b) => Note("bool " + b); }
    public sealed class Plain : Receiver { public void Ping() => Note("none"); }
    public sealed class Both : Receiver
    {
        public void Ping() => Note("none");
        public void Ping(int v) => Note("int " + v);
    }
    public sealed class Defaulted : Receiver { public void Ping(int v = 7) => Note("default-able " + v); }
    public class Base : Receiver { public void Ping(float v) => Note("base float " + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); }
    public sealed class Derived : Base { }
    public sealed class Deaf : Receiver { public void Pong(int v) => Note("pong " + v); }

    // Every kind of argument, one looping clip of 1 s: ints, reals, texts that read as a number, a
    // flag or nothing, and no argument.
    const string Json = """
        { "layers": [ { "name": "Base", "states": [
            { "name": "Go", "length": 1, "loop": true, "events": [
              { "time": 0.05, "method": "Ping", "int": 3 },
              { "time": 0.15, "method": "Ping", "float": 2.5 },
              { "time": 0.25, "method": "Ping", "string": "4" },
              { "time": 0.35, "method": "Ping", "string": "true" },
              { "time": 0.45, "method": "Ping", "string": "x" },
              { "time": 0.55, "method": "Ping" },
              { "time": 0.65, "method": "Ping", "int": -8 },
              { "time": 0.75, "method": "Ping", "string": "1.25" } ] } ] } ] }
        """;

    static readonly (object? arg, float time)[] Events =
        [(3, 0.05f), (2.5f, 0.15f), ("4", 0.25f), ("true", 0.35f), ("x", 0.45f), (null, 0.55f), (-8, 0.65f), ("1.25", 0.75f)];

    /// <summary>What the old way gives the twin's behaviours over loops of the clip's events, and whether some event found no taker.</summary>
    static (List<string> got, bool untaken) OldWay(SceneObject twin, int loops)
    {
        Got.Clear();
        bool untaken = false;
        for (int k = 0; k < loops; k++)
            foreach (var (arg, _) in Events)
            {
                bool taken = false;
                foreach (var b in twin.GetComponents<Behaviour>())
                {
                    if (!MethodCaller.Has(b.GetType(), "Ping")) continue;
                    taken |= MethodCaller.Call(b, "Ping", arg, warn: false) || (arg != null && MethodCaller.Call(b, "Ping", null, warn: false));
                }
                untaken |= !taken;
            }
        return (Got.Select(s => s.Replace("Twin:", "Hero:")).ToList(), untaken);
    }

    static int PingWarnings() => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("clip event 'Ping'"));

    /// <summary>The animated object and its twin, both with the receivers; the clip playing from its start.</summary>
    static (SceneObject hero, SceneObject twin, Animator animator) Scene(params Type[] receivers)
    {
        var hero = new SceneObject("Hero");
        var twin = new SceneObject("Twin");
        foreach (var t in receivers) { hero.AddComponent(t); twin.AddComponent(t); }
        var a = hero.AddComponent<Animator>();
        a.Controller = AnimationWorld.Controller(Json);
        a.Play("Go", 0, 0f);
        Got.Clear();
        return (hero, twin, a);
    }

    /// <summary>What the receivers got over that many frames.</summary>
    List<string> Frames(int n)
    {
        Got.Clear();
        for (int i = 0; i < n; i++) w.World.Step(1f / 43f);
        return Got.ToList();
    }

    static readonly Type[][] ReceiverSets =
    [
        [typeof(IntTaker), typeof(FloatTaker), typeof(TextTaker), typeof(BoolTaker), typeof(Plain), typeof(Both), typeof(Defaulted), typeof(Derived), typeof(Deaf)],
        [typeof(IntTaker), typeof(IntTaker), typeof(Deaf), typeof(FloatTaker)],
        [typeof(Deaf), typeof(BoolTaker), typeof(TextTaker)],
        [typeof(Defaulted), typeof(Base)],
        [typeof(Deaf)],
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_receiver_gets_what_calling_by_name_gives_it(int set)
    {
        var (hero, twin, _) = Scene(ReceiverSets[set]);
        // Three loops at an uneven frame time: each event is worked out at its first firing, the
        // later ones take what was kept.
        var now = Frames(130);
        var (want, untaken) = OldWay(twin, 3);
        Assert.Equal(want, now);
        // An event no receiver takes warns, once.
        Assert.Equal(untaken ? 1 : 0, PingWarnings());

        // A receiver type that comes later is worked out when it first hears an event.
        hero.AddComponent<Plain>();
        twin.AddComponent<Plain>();
        now = Frames(86);
        Assert.Equal(OldWay(twin, 2).got, now);
        Assert.Equal(untaken ? 1 : 0, PingWarnings());
    }

    [Fact]
    public void An_event_no_receiver_can_take_warns_once_and_the_ones_they_can_take_still_arrive()
    {
        var (_, twin, _) = Scene(typeof(IntTaker), typeof(Deaf));
        var now = Frames(130);
        Assert.Equal(OldWay(twin, 3).got, now);
        // 2.5, "true", "x", "1.25" and no argument fit no int overload, and there is none without a parameter.
        Assert.Equal(3 * 3, now.Count);
        Assert.Equal(1, PingWarnings());
    }

    [Fact]
    public void A_new_controller_s_events_are_worked_out_afresh()
    {
        var (_, _, a) = Scene(typeof(Both));
        Assert.Contains("Hero:Both:int 3", Frames(43));
        a.Controller = AnimationWorld.Controller(Json.Replace("\"int\": 3", "\"int\": 9"));
        a.Play("Go", 0, 0f);
        var now = Frames(43);
        Assert.Contains("Hero:Both:int 9", now);
        Assert.DoesNotContain("Hero:Both:int 3", now);
    }
}
