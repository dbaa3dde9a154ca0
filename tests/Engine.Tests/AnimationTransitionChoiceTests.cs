/*
 * Compares the animator with a hand-written model of its transition rule, over controllers built
 * from six seeds. In every frame the test draws new values, writes them to the animator from the
 * Values object, works out the expected transition from the state current at that moment, and only
 * then steps the world. After the step the state name and both trigger flags must match, and the
 * triggers left over are carried into the next frame.
 */
using System.Globalization;
using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>
/// The transition an animator takes each frame, over random controllers and random parameter
/// values, against the rule written out from the controller's own description: the first
/// transition from any state whose conditions hold (and that does not lead to the current state
/// unless it may), else the first of the current state's own; its triggers are used up.
/// </summary>
[Collection("Engine")]
public sealed class AnimationTransitionChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each seed, so no animator state passes from one
    /// run to the next.
    /// </summary>
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    static string RandomController(SeededRandom rng)
    {
        // The remainder is taken unsigned, before the cast, so the result is 0 to n - 1 and can
        // index an array; n must not be zero.
        int Pick(int n) => (int)(rng.NextUInt() % (uint)n);
        string[] states = ["S0", "S1", "S2", "S3", "S4"];
        var sb = new StringBuilder();
        sb.Append("""{ "kind": "animator", "parameters": [ { "name": "i", "type": "int" }, { "name": "f", "type": "float" }, { "name": "b", "type": "bool" }, { "name": "t", "type": "trigger" }, { "name": "u", "type": "trigger" } ], "layers": [ { "name": "Base", "states": [""");
        sb.Append(string.Join(", ", states.Select(s => $$"""{ "name": "{{s}}", "length": 1, "loop": true }""")));
        sb.Append("""], "transitions": [""");
        var transitions = new List<string>();
        for (int n = 0; n < 12; n++)
        {
            // About half of the twelve start from Any, and the rest are spread over five states,
            // so a state can end up with no transition of its own.
            string from = Pick(2) == 0 ? "Any" : states[Pick(states.Length)];
            var conditions = new List<string>();
            // The count, one to three, is drawn once in the initializer; drawing it in the loop
            // condition would use up a number at each pass.
            for (int c = 1 + Pick(3); c > 0; c--)
            {
                conditions.Add(Pick(6) switch
                {
                    0 => $$"""{ "param": "i", "mode": "equals", "value": {{Pick(3)}} }""",
                    1 => $$"""{ "param": "i", "mode": "{{(Pick(2) == 0 ? "notEquals" : Pick(2) == 0 ? "greater" : "less")}}", "value": {{Pick(3)}} }""",
                    2 => $$"""{ "param": "f", "mode": "{{(Pick(2) == 0 ? "greater" : "less")}}", "value": {{(Pick(5) * 0.25f).ToString(CultureInfo.InvariantCulture)}} }""",
                    3 => $$"""{ "param": "b", "mode": "{{(Pick(2) == 0 ? "true" : "false")}}" }""",
                    4 => """{ "param": "t", "mode": "trigger" }""",
                    _ => """{ "param": "u", "mode": "trigger" }""",
                });
            }
            // Expected looks at this flag only for transitions from Any.
            string self = Pick(3) == 0 ? """, "canTransitionToSelf": true""" : "";
            transitions.Add($$"""{ "from": "{{from}}", "to": "{{states[Pick(states.Length)]}}"{{self}}, "conditions": [{{string.Join(", ", conditions)}}] }""");
        }
        sb.Append(string.Join(", ", transitions));
        sb.Append("] } ] }");
        return sb.ToString();
    }

    sealed class Values
    {
        /// <summary>
        /// T and U last from frame to frame until used up, while I, F and B are overwritten each
        /// frame.
        /// </summary>
        public int I; public float F; public bool B, T, U;

        /// <summary>
        /// For i, equality is tested between integers, while greater and less compare it with the
        /// float threshold.
        /// </summary>
        public bool Holds(TransitionCondition c) => (c.Parameter.Name, c.Mode) switch
        {
            ("i", ConditionMode.Equals) => I == (int)c.Value,
            ("i", ConditionMode.NotEquals) => I != (int)c.Value,
            ("i", ConditionMode.Greater) => I > c.Value,
            ("i", ConditionMode.Less) => I < c.Value,
            ("f", ConditionMode.Greater) => F > c.Value,
            ("f", ConditionMode.Less) => F < c.Value,
            ("b", ConditionMode.True) => B,
            ("b", ConditionMode.False) => !B,
            ("t", _) => T,
            ("u", _) => U,
            _ => throw new InvalidOperationException(c.Parameter.Name),
        };
    }

    /// <summary>
    /// Nothing is changed here: clearing used triggers in the model is left to the caller. List
    /// order decides, so if the second and fourth any-state transitions both hold, the second is
    /// returned.
    /// </summary>
    static ControllerTransition? Expected(ControllerLayer layer, ControllerState current, Values v)
    {
        foreach (var t in layer.AnyStateTransitions)
            if ((t.To != current || t.CanTransitionToSelf) && t.Conditions.All(v.Holds)) return t;
        foreach (var t in current.TransitionsFrom)
            if (t.Conditions.All(v.Holds)) return t;
        return null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_transition_taken_is_the_first_that_holds_in_the_controller_s_order(int seed)
    {
        var rng = new SeededRandom(seed);
        var (_, a, _) = w.Character(RandomController(rng));
        var layer = a.Controller!.Layers[0];
        var v = new Values();
        int taken = 0, stayed = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            v.I = (int)(rng.NextUInt() % 5);
            v.F = (rng.NextUInt() % 9) * 0.25f;
            v.B = (rng.NextUInt() & 1) == 0;
            // A trigger is only raised here, never lowered; it stays set until a transition that
            // asks for it is taken.
            if (rng.NextUInt() % 6 == 0) v.T = true;
            if (rng.NextUInt() % 8 == 0) v.U = true;
            a.SetInteger("i", v.I);
            a.SetFloat("f", v.F);
            a.SetBool("b", v.B);
            if (v.T) a.SetTrigger("t"); else a.ResetTrigger("t");
            if (v.U) a.SetTrigger("u"); else a.ResetTrigger("u");

            // Single throws unless exactly one state matches, so an animator outside the five
            // states fails the test here.
            var current = layer.States.Single(s => a.GetCurrentState().IsName(s.Name));
            var expected = Expected(layer, current, v);
            w.World.Step(AnimationWorld.Frame);
            var now = a.GetCurrentState();
            if (expected == null)
            {
                Assert.True(now.IsName(current.Name), $"frame {frame}: moved to {now.Name}");
                Assert.Equal(v.T, a.IsTriggerSet("t"));
                Assert.Equal(v.U, a.IsTriggerSet("u"));
                stayed++;
            }
            else
            {
                Assert.True(now.IsName(expected.To.Name), $"frame {frame}: {now.Name}, not {expected.To.Name}");
                bool usesT = expected.Conditions.Any(c => c.Parameter.Name == "t"), usesU = expected.Conditions.Any(c => c.Parameter.Name == "u");
                Assert.Equal(v.T && !usesT, a.IsTriggerSet("t"));
                Assert.Equal(v.U && !usesU, a.IsTriggerSet("u"));
                v.T = a.IsTriggerSet("t");
                v.U = a.IsTriggerSet("u");
                taken++;
            }
        }
        Assert.True(taken > 20 && stayed > 5, $"taken {taken}, stayed {stayed}");
    }
}
