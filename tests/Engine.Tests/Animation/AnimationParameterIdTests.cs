/*
 * Checks that parameter calls by number match the calls by name, by playing one random script
 * twice. Run builds an animator and takes it through no controller, a first one, a second and the
 * first again, while Step draws each call from a seeded generator and returns a line telling what
 * it did or read. Since both runs use the same seed, they make the same calls in the same order,
 * and the two lists of answers, states and log entries must be equal. A second test checks the
 * numbers directly against the parameters of two controllers.
 */
namespace StreetChase.Engine.Tests;

/// <summary>
/// Parameters set and read by a name's number do what the calls by name do: the same values, the
/// same states chosen, the same warnings, also after the controller changes.
/// </summary>
[Collection("Engine")]
public sealed class AnimationParameterIdTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share this, but
    /// the two runs inside one case do.
    /// </summary>
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    // "a" has its own parameter first, "b" last: the shared names lie at other places in each.
    static string ControllerJson(string prefix) => $$"""
        { "parameters": [
            {{(prefix == "a" ? """{ "name": "apad", "type": "float" },""" : "")}}
            { "name": "AnimState", "type": "int" }, { "name": "Speed", "type": "float", "default": 1 },
            { "name": "Grounded", "type": "bool" }, { "name": "Jump", "type": "trigger" }
            {{(prefix == "a" ? "" : """, { "name": "bpad", "type": "float" }""")}} ],
          "layers": [ { "name": "Base", "default": "Idle", "states": [
            { "name": "Idle", "length": 1, "loop": true }, { "name": "Run", "length": 0.5, "loop": true },
            { "name": "Air", "length": 0.4, "loop": true }, { "name": "Fast", "length": 0.3, "loop": true } ],
            "transitions": [
              { "from": "Any", "to": "Air", "duration": 0, "conditions": [ { "param": "Jump", "mode": "trigger" } ] },
              { "from": "Idle", "to": "Run", "duration": 0, "conditions": [ { "param": "AnimState", "mode": "equals", "value": 1 } ] },
              { "from": "Run", "to": "Fast", "duration": 0, "conditions": [ { "param": "Speed", "mode": "greater", "value": 2 } ] },
              { "from": "Air", "to": "Idle", "duration": 0, "conditions": [ { "param": "Grounded", "mode": "true" }, { "param": "AnimState", "mode": "notequals", "value": 1 } ] },
              { "from": "Fast", "to": "Idle", "duration": 0, "conditions": [ { "param": "AnimState", "mode": "equals", "value": 0 } ] } ] } ] }
        """;

    // Names of every kind, one that no controller has, and ones of the wrong kind for some calls.
    static readonly string[] Names = ["AnimState", "Speed", "Grounded", "Jump", "Missing", "apad", "bpad"];

    /// <summary>One step of a scripted sequence, done by name or by number.</summary>
    static string Step(Animator a, SeededRandom rng, bool byId)
    {
        // This and the four values below are drawn on every step, even when the chosen call
        // ignores them. A step thus uses up the same draws whatever it does, and the runs by name
        // and by number stay on the same sequence.
        string name = Names[rng.NextUInt() % (uint)Names.Length];
        int id = Animator.ParameterId(name);
        // 0 to 4 write and 5 to 8 read; 8 falls to the default branch.
        int op = (int)(rng.NextUInt() % 9);
        // Gives 0, 1 or 2: on AnimState, 1 lets Idle go to Run, 0 lets Fast go to Idle, and either
        // 0 or 2 meets the notequals condition out of Air.
        int iv = (int)(rng.NextUInt() % 3);
        // Speed starts at 1 and Run goes to Fast only above 2, so the range must reach past 2.
        float fv = rng.Value * 4f;
        bool bv = (rng.NextUInt() & 1) == 0;
        switch (op)
        {
            case 0: if (byId) a.SetInteger(id, iv); else a.SetInteger(name, iv); return $"set int {name}";
            case 1: if (byId) a.SetFloat(id, fv); else a.SetFloat(name, fv); return $"set float {name}";
            case 2: if (byId) a.SetBool(id, bv); else a.SetBool(name, bv); return $"set bool {name}";
            case 3: if (byId) a.SetTrigger(id); else a.SetTrigger(name); return $"trigger {name}";
            case 4: if (byId) a.ResetTrigger(id); else a.ResetTrigger(name); return $"reset {name}";
            case 5: return $"int {name} = {(byId ? a.GetInteger(id) : a.GetInteger(name))}";
            case 6: return $"float {name} = {(byId ? a.GetFloat(id) : a.GetFloat(name))}";
            case 7: return $"bool {name} = {(byId ? a.GetBool(id) : a.GetBool(name))}";
            default: return $"trigger set {name} = {(byId ? a.IsTriggerSet(id) : a.IsTriggerSet(name))}";
        }
    }

    /// <summary>What a run of the script shows: every answer, the state after each frame and the warnings.</summary>
    List<string> Run(bool byId, int seed)
    {
        // Both runs add the log to their result, so entries left by the first would make the
        // second differ.
        Log.Reset();
        var obj = new SceneObject("Runner");
        var a = obj.AddComponent<Animator>();
        // AnimState, Speed, Grounded and Jump sit at places 1 to 4 here, behind apad, and at 0 to
        // 3 in the second controller.
        var first = AnimationWorld.Controller(ControllerJson("a"));
        var second = AnimationWorld.Controller(ControllerJson("b"), "Controller/Other");
        var seen = new List<string>();
        var rng = new SeededRandom(seed);
        for (int i = 0; i < 3000; i++)
        {
            // Round 0 makes two calls without a controller, this one and the one below, as the
            // first controller comes in round 1.
            if (i == 0) seen.Add("no controller: " + Step(a, rng, byId));
            if (i == 1) a.Controller = first;
            // The other controller keeps its parameters at other places.
            if (i == 1500) a.Controller = second;
            // Going back checks that places found for the second controller are not used on the
            // first.
            if (i == 2200) a.Controller = first;
            seen.Add(Step(a, rng, byId));
            if (i % 2 == 0)
            {
                // A frame runs every second round, so up to two writes can gather before
                // transitions are judged.
                w.World.Step(AnimationWorld.Frame);
                seen.Add("state " + a.GetCurrentState(0).Name);
            }
        }
        seen.AddRange(Log.Entries.Select(e => $"{e.Level}: {e.Message}"));
        obj.Destroy();
        // Lets the destroyed object leave the world before the next run starts in it.
        w.World.Step(AnimationWorld.Frame);
        return seen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2026)]
    public void A_script_by_number_does_what_the_same_script_by_name_does(int seed)
    {
        var byName = Run(byId: false, seed);
        var byNumber = Run(byId: true, seed);
        // Compares entry by entry, in order; the checks below then need to look at one list only.
        Assert.Equal(byName, byNumber);
        // The script reaches every state and every kind of warning.
        foreach (var s in new[] { "state Run", "state Air", "state Fast", "state Idle" }) Assert.Contains(s, byName);
        Assert.Contains(byName, s => s.Contains("no parameter 'Missing'"));
        Assert.Contains(byName, s => s.Contains("parameter 'AnimState' is int, not"));
        Assert.Contains(byName, s => s.Contains("has no controller"));
    }

    [Fact]
    public void A_name_keeps_its_number_and_numbers_find_their_parameter_in_each_controller()
    {
        // Asked before any controller is made here: the number belongs to the name, not to a
        // controller.
        int id = Animator.ParameterId("AnimState");
        Assert.Equal(id, Animator.ParameterId("AnimState"));
        Assert.NotEqual(id, Animator.ParameterId("Speed"));
        var a = AnimationWorld.Controller(ControllerJson("a"));
        var b = AnimationWorld.Controller("""{ "parameters": [ { "name": "AnimState", "type": "int" } ], "layers": [ { "name": "Base", "states": [ { "name": "Idle", "length": 1 } ] } ] }""");
        Assert.Same(a.FindParameter("AnimState"), a.FindParameter(id));
        Assert.Same(b.FindParameter("AnimState"), b.FindParameter(id));
        // apad takes place 0 in the first controller, while AnimState is the only parameter of the
        // second.
        Assert.Equal(1, a.FindParameter(id)!.Index);
        Assert.Equal(0, b.FindParameter(id)!.Index);
        // A name can have a number that this controller does not declare; the lookup then gives
        // null.
        Assert.Null(b.FindParameter(Animator.ParameterId("Speed")));
        // Numbers below and far above the usable range must also give null instead of throwing.
        Assert.Null(b.FindParameter(-1));
        Assert.Null(b.FindParameter(int.MaxValue));
    }
}
