/*
 * Checks how controller JSON is turned into parameters, clips, layers, states and transitions, and
 * how faulty JSON is refused. Two theories feed in broken documents, one for the general structure
 * and one for transitions, and require a ResourceFormatException whose message starts with the
 * resource path and names the fault. The last test reads one rich, valid document and follows the
 * resulting objects, including the normalising, sorting and linking done while reading.
 */
namespace StreetChase.Engine.Tests;

public sealed class AnimationControllerParseTests
{
    /// <summary>
    /// Passed in as the controller's path and expected back at the front of the error message, so
    /// both sides must use the same constant.
    /// </summary>
    const string Path = "Controller/Bad";

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON text, and only the double-braced
    /// names are filled in. Both arguments must be complete JSON arrays, since they are pasted in
    /// unquoted.
    /// </summary>
    static string Layer(string states, string transitions = "[]") =>
        $$"""{ "layers": [ { "name": "Base", "states": {{states}}, "transitions": {{transitions}} } ] }""";

    /// <summary>
    /// Two valid states, so a transition between Idle and Jump is sound in itself and the only
    /// fault left is the one the test case plants.
    /// </summary>
    const string TwoStates = """[ { "name": "Idle", "length": 1 }, { "name": "Jump", "length": 1 } ]""";

    /// <summary>
    /// Each row pairs a document with a piece of text its error must contain. The parameter rows
    /// also have an empty layers list, which is a fault of its own, so the parameter fault must
    /// still be the one that reaches the message. Limits are tied to the clip: an event at 1.5 in a
    /// clip of length 1 is refused, and curve keys at 0.5 then 0.2 break the rising time order.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("""{ "kind": "audio", "layers": [] }""", "kind")]
    [InlineData("""{ "parameters": [] }""", "no \"layers\"")]
    [InlineData("""{ "layers": [] }""", "at least one layer")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [] } ] }""", "no states")]
    [InlineData("""{ "layers": [ { "name": "Base", "default": "Run", "states": [ { "name": "Idle" } ] } ] }""", "no state 'Run'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle" }, { "name": "Idle" } ] } ] }""", "'Idle' is defined twice")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Any" } ] } ] }""", "reserved")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "length": 0 } ] } ] }""", "length")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "length": "long" } ] } ] }""", "must be a number")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "length": 1 } ] } ] }""", "no \"name\"")]
    [InlineData("""{ "parameters": [ { "name": "x", "type": "vector" } ], "layers": [] }""", "unknown parameter type 'vector'")]
    [InlineData("""{ "parameters": [ { "name": "x", "type": "int" }, { "name": "x", "type": "bool" } ], "layers": [] }""", "'x' is defined twice")]
    [InlineData("""{ "parameters": [ { "name": "x", "type": "int", "default": 1.5 } ], "layers": [] }""", "whole number")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "speedParameter": "fast" } ] } ] }""", "no parameter 'fast'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "length": 1, "events": [ { "time": 1.5, "method": "M" } ] } ] } ] }""", "outside the clip")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "events": [ { "time": 0.5 } ] } ] } ] }""", "no \"method\"")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "curves": [ { "path": "Body", "property": "colour.r", "keys": [[0, 1]] } ] } ] } ] }""", "unknown property 'colour.r'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "curves": [ { "property": "position.y", "keys": [[0.5, 1], [0.2, 2]] } ] } ] } ] }""", "time order")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "curves": [ { "property": "position.y", "keys": [[0.5]] } ] } ] } ] }""", "[time, value]")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "Idle", "curves": [ { "property": "position.y", "keys": [] } ] } ] } ] }""", "at least one key")]
    [InlineData("""{ "holdUnanimated": "yes", "layers": [ { "name": "Base", "states": [ { "name": "Idle" } ] } ] }""", "holdUnanimated: must be true or false")]
    public void A_bad_controller_names_the_path_and_the_fault(string json, string fault)
    {
        // Assert.Throws accepts this exact exception type only, so a raw JSON or cast error
        // escaping from the reader fails the test.
        var e = Assert.Throws<ResourceFormatException>(() => AnimationWorld.Controller(json, Path));
        Assert.StartsWith(Path + ":", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Which modes a condition may use depends on the parameter's type: "true" is refused for an
    /// int, "equals" for a float and "false" for a trigger. The row from Any to Fly must complain
    /// about Fly, because Any is a valid source although no state has that name; that is also why a
    /// state may not be called Any.
    /// </summary>
    [Theory]
    [InlineData("""[ { "from": "Walk", "to": "Jump" } ]""", "no state 'Walk'")]
    [InlineData("""[ { "from": "Any", "to": "Fly" } ]""", "no state 'Fly'")]
    [InlineData("""[ { "to": "Jump" } ]""", "no \"from\"")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "duration": -1 } ]""", "negative")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "conditions": [ { "param": "speed", "mode": "greater", "value": 1 } ] } ]""", "no parameter 'speed'")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "conditions": [ { "param": "AnimState", "mode": "true" } ] } ]""", "does not suit the int parameter")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "conditions": [ { "param": "run", "mode": "equals", "value": 1 } ] } ]""", "does not suit the float parameter")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "conditions": [ { "param": "jump", "mode": "false" } ] } ]""", "does not suit the trigger parameter")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "conditions": [ { "param": "AnimState", "mode": "equals" } ] } ]""", "no \"value\"")]
    [InlineData("""[ { "from": "Idle", "to": "Jump", "conditions": [ { "param": "AnimState", "mode": "about" } ] } ]""", "unknown mode 'about'")]
    public void A_bad_transition_names_the_path_and_the_fault(string transitions, string fault)
    {
        // Index 1 is just after the opening brace, so the parameters land ahead of "layers", and
        // their trailing comma keeps the JSON valid. They supply one int, one float and one
        // trigger for the conditions to refer to; "speed" is left out on purpose for the
        // unknown-parameter row.
        var json = Layer(TwoStates, transitions).Insert(1, """
             "parameters": [ { "name": "AnimState", "type": "int" }, { "name": "run", "type": "float" }, { "name": "jump", "type": "trigger" } ],
            """);
        var e = Assert.Throws<ResourceFormatException>(() => AnimationWorld.Controller(json, Path));
        Assert.StartsWith(Path + ":", e.Message);
        // The message must also give the transition's position in its list, here the first and
        // only one.
        Assert.Contains("transitions[0]", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_good_controller_reads_into_its_parts()
    {
        // The document mixes forms on purpose: a shared clip listed under "clips", states that
        // carry their own clip data, events out of time order, a curve path with stray slashes and
        // a property in mixed case.
        var c = AnimationWorld.Controller("""
            { "kind": "animator",
              "parameters": [ { "name": "AnimState", "type": "int", "default": 1 }, { "name": "fast", "type": "float", "default": 1.5 },
                              { "name": "hasNoTouchAnim", "type": "bool", "default": true }, { "name": "jump", "type": "trigger" } ],
              "clips": [ { "name": "run", "length": 0.8, "loop": true, "events": [ { "time": 0.6, "method": "EndOfAnimCheck", "int": 50 }, { "time": 0.2, "method": "Step" } ] } ],
              "layers": [
                { "name": "Base", "default": "Running", "states": [
                    { "name": "Idle", "length": 2, "loop": true },
                    { "name": "Running", "clip": "run", "speed": 1.2, "speedParameter": "fast" },
                    { "name": "Jump", "clip": "jump", "length": 1.1, "curves": [ { "path": "/Body/hip/", "property": "Position.Y", "keys": [[0, 1], [0.55, 1.6]] } ] } ],
                  "transitions": [
                    { "from": "Any", "to": "Jump", "duration": 0.1, "conditions": [ { "param": "jump", "mode": "trigger" } ] },
                    { "from": "Jump", "to": "Running", "exitTime": 0.9, "duration": 0.2, "offset": 0.25 } ] },
                { "name": "Top", "weight": 0.25, "states": [ { "name": "GameOverHit", "length": 1.3 } ] } ] }
            """, "Controller/Hero");

        // The name is the last segment of the path, so "Controller/Hero" gives "Hero".
        Assert.Equal("Hero", c.Name);
        Assert.Equal("Controller/Hero", c.Path);
        Assert.Equal(new[] { "AnimState", "fast", "hasNoTouchAnim", "jump" }, c.Parameters.Select(p => p.Name));
        Assert.Equal(1, c.FindParameter("AnimState")!.DefaultInt);
        Assert.Equal(1.5f, c.FindParameter("fast")!.DefaultFloat);
        Assert.True(c.FindParameter("hasNoTouchAnim")!.DefaultBool);
        Assert.Equal(ParameterKind.Trigger, c.FindParameter("jump")!.Kind);

        var baseLayer = c.Layers[0];
        // Idle comes first in the list, so getting Running shows that "default" is honoured over
        // order.
        Assert.Equal("Running", baseLayer.DefaultState.Name);
        var running = baseLayer.FindState("Running")!;
        // The state must point at the very clip object held by the controller, not at an equal
        // copy.
        Assert.Same(c.FindClip("run"), running.Clip);
        Assert.True(running.Clip.Loop);
        // The events are written as 0.6 then 0.2 and come out sorted by time. The argument 50
        // therefore moves to index 1 with its event, while the Step event, which gives no "int",
        // keeps a null argument.
        Assert.Equal(new[] { 0.2f, 0.6f }, running.Clip.Events.Select(e => e.Time));
        Assert.Equal(50, running.Clip.Events[1].Argument);
        Assert.Null(running.Clip.Events[0].Argument);
        Assert.Same(c.FindParameter("fast"), running.SpeedParameter);
        // With no "clip" entry, the state's own name becomes the clip's name.
        Assert.Equal("Idle", baseLayer.FindState("Idle")!.Clip.Name);

        // A state can also be looked up with its layer's name and a dot in front.
        var curve = baseLayer.FindState("Base.Jump")!.Clip.Curves.Single();
        // Slashes at both ends are trimmed, while the one between Body and hip stays.
        Assert.Equal("Body/hip", curve.Path);
        Assert.Equal(CurveTarget.PositionY, curve.Target);
        // 0.275 is halfway between the keys at 0 and 0.55, so the value is halfway from 1 to 1.6,
        // which is 1.3.
        Assert.Equal(1.3f, curve.Evaluate(0.275f), 4);

        // A transition from Any is kept on the layer with a null From, while the one from Jump is
        // found on its source state; each Single check also shows that neither leaks into the
        // other list.
        var any = Assert.Single(baseLayer.AnyStateTransitions);
        Assert.Null(any.From);
        Assert.Equal(0.1f, any.Duration);
        var exit = Assert.Single(baseLayer.FindState("Jump")!.TransitionsFrom);
        Assert.Equal(0.9f, exit.ExitTime);
        Assert.Equal(0.25f, exit.Offset);
        Assert.Equal(0.25f, c.Layers[1].Weight);
        Assert.Equal(1, c.GetLayerIndex("Top"));
    }
}
