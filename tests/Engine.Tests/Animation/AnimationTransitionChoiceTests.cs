/*
 * Checks an animator's choice of transition against a small model of the rule. Run builds a
 * controller from a seed, then each frame writes the same values to the animator and to Values,
 * asks Expected for the transition, steps the world and compares the resulting state and triggers.
 * The expectation has to be taken before the step, because the step moves the state and uses up
 * triggers. A separate test with a fixed controller covers a transition that waits for its exit
 * time.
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
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The controller and the later frame values share one generator, so adding, dropping or
    /// reordering a draw here changes everything a seed produces after it.
    /// </summary>
    static string RandomController(SeededRandom rng)
    {
        int Pick(int n) => (int)(rng.NextUInt() % (uint)n);
        string[] states = ["S0", "S1", "S2", "S3", "S4"];
        var sb = new StringBuilder();
        sb.Append("""{ "kind": "animator", "parameters": [ { "name": "i", "type": "int" }, { "name": "f", "type": "float" }, { "name": "b", "type": "bool" }, { "name": "t", "type": "trigger" }, { "name": "u", "type": "trigger" } ], "layers": [ { "name": "Base", "states": [""");
        sb.Append(string.Join(", ", states.Select(s => $$"""{ "name": "{{s}}", "length": 1, "loop": true }""")));
        sb.Append("""], "transitions": [""");
        var transitions = new List<string>();
        for (int n = 0; n < 12; n++)
        {
            string from = Pick(2) == 0 ? "Any" : states[Pick(states.Length)];
            var conditions = new List<string>();
            for (int c = 1 + Pick(3); c > 0; c--)
            {
                // Conditions are drawn independently, so a transition may ask for i equals 0 and i
                // equals 2 at once and never hold. Float thresholds are multiples of 0.25, exact
                // in binary, and the invariant culture keeps the decimal point that JSON needs.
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
            string self = Pick(3) == 0 ? """, "canTransitionToSelf": true""" : "";
            transitions.Add($$"""{ "from": "{{from}}", "to": "{{states[Pick(states.Length)]}}"{{self}}, "conditions": [{{string.Join(", ", conditions)}}] }""");
        }
        sb.Append(string.Join(", ", transitions));
        sb.Append("] } ] }");
        return sb.ToString();
    }

    sealed class Values
    {
        public int I; public float F; public bool B, T, U;

        /// <summary>
        /// A pair of parameter and mode that is not listed throws, which fails the test instead of
        /// passing for a condition that does not hold. 0 and -0 compare alike, so a change of sign
        /// alone alters no outcome.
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
    /// With S2 current, an any-state transition to S2 without the flag is passed over, while S2's
    /// own transition to S2 is taken whatever its flag. Null means the animator must stay.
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
    public void The_transition_taken_is_the_first_that_holds_in_the_controller_s_order(int seed) => Run(seed, held: false);

    /// <summary>
    /// The same with parameters that mostly keep their values (written again each frame, as the
    /// game's drivers do), a float going between 0 and -0, and states played directly now and
    /// then: the tests that found nothing find nothing again only while nothing they read changed.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void The_transition_taken_is_the_same_while_parameters_keep_their_values(int seed) => Run(seed, held: true);

    /// <summary>
    /// The bool is rewritten each frame with the value it already has, so only the passing of time
    /// can bring the change about.
    /// </summary>
    [Theory]
    [InlineData("Any")]
    [InlineData("Wind")]
    public void A_transition_with_an_exit_time_is_taken_when_the_time_comes_though_no_parameter_changed(string from)
    {
        var json = $$"""
            { "parameters": [ { "name": "go", "type": "bool", "default": true } ],
              "layers": [ { "name": "Base", "default": "Wind",
                "states": [ { "name": "Wind", "length": 1 }, { "name": "Throw", "length": 1, "loop": true } ],
                "transitions": [ { "from": "{{from}}", "to": "Throw", "exitTime": 0.5, "conditions": [ { "param": "go", "mode": "true" } ] } ] } ] }
            """;
        var (_, a, _) = w.Character(json);
        float last = 0;
        for (int i = 0; i < 120 && a.GetCurrentState().IsName("Wind"); i++)
        {
            // Read before the step, so after the loop it holds the last time seen in Wind.
            last = a.GetCurrentState().NormalizedTime;
            a.SetBool("go", true);
            w.World.Step(AnimationWorld.Frame);
        }
        Assert.True(a.GetCurrentState().IsName("Throw"), "never left the wind-up");
        // Wind has length 1, so normalized time and frame length can be compared directly: the
        // last reading must lie within one frame below 0.5.
        Assert.InRange(last, 0.5f - AnimationWorld.Frame - 1e-4f, 0.5f + 1e-4f);
    }

    void Run(int seed, bool held)
    {
        var rng = new SeededRandom(seed);
        var (_, a, _) = w.Character(RandomController(rng));
        var layer = a.Controller!.Layers[0];
        var v = new Values();
        int taken = 0, stayed = 0;
        // Without held this is true at once and uses up no random number; with it a change is let
        // through about once in 12 frames, and the run is three times as long.
        bool Change() => !held || rng.NextUInt() % 12 == 0;
        for (int frame = 0; frame < (held ? 1200 : 400); frame++)
        {
            if (Change()) v.I = (int)(rng.NextUInt() % 5);
            // When held, about one change in three writes a zero: +0 becomes -0, and anything
            // else, -0 included, becomes +0. IsNegative is needed because -0 == 0 is true.
            if (Change()) v.F = held && rng.NextUInt() % 3 == 0 ? (v.F == 0 && !float.IsNegative(v.F) ? -0f : 0f) : (rng.NextUInt() % 9) * 0.25f;
            if (Change()) v.B = (rng.NextUInt() & 1) == 0;
            if (Change() && rng.NextUInt() % 6 == 0) v.T = true;
            if (Change() && rng.NextUInt() % 8 == 0) v.U = true;
            // Has to come before current is read, or the expectation would start from a state the
            // animator has already left.
            if (held && rng.NextUInt() % 15 == 0) a.Play(layer.States[(int)(rng.NextUInt() % (uint)layer.States.Count)].Name, 0);
            a.SetInteger("i", v.I);
            a.SetFloat("f", v.F);
            a.SetBool("b", v.B);
            if (v.T) a.SetTrigger("t"); else a.ResetTrigger("t");
            if (v.U) a.SetTrigger("u"); else a.ResetTrigger("u");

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
                // If both triggers are set and the taken transition asks only for t, then t is
                // cleared and u stays set.
                bool usesT = expected.Conditions.Any(c => c.Parameter.Name == "t"), usesU = expected.Conditions.Any(c => c.Parameter.Name == "u");
                Assert.Equal(v.T && !usesT, a.IsTriggerSet("t"));
                Assert.Equal(v.U && !usesU, a.IsTriggerSet("u"));
                // The model takes over the used-up triggers; otherwise the next frame would set
                // them again.
                v.T = a.IsTriggerSet("t");
                v.U = a.IsTriggerSet("u");
                taken++;
            }
        }
        // A run that hardly moved or hardly stayed would prove little, so both outcomes need a
        // minimum.
        Assert.True(taken > 20 && stayed > 5, $"taken {taken}, stayed {stayed}");
    }
}
