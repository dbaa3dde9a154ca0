using System.Numerics;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// A state's pose does not depend on the state before it: for every controller the game ships, on
/// the models it plays them on, each state followed by the run or idle state the game goes on with
/// stands, once the transition has ended, bone by bone as that state stands after a fresh start.
/// </summary>
[Collection("Game")]
public sealed class StateSequencePoseTests
{
    const float Frame = 1f / 60f;

    /// <summary>Each shipped controller, the models it plays on, and the states the game goes on with after any other.</summary>
    static readonly (string controller, string[] models, string[] then)[] Controllers =
    [
        ("Controller/Hero", ["HeroMaterials/low/Hero_0", "HeroMaterials/low/Hero_7", "HeroMaterials/Hero_0"], ["Idle", "Running"]),
        ("Controller/AIPlayerCtrlr", ["AIPlayer/low/AIPlayer0", "AIPlayer/low/AIPlayer5"], ["Idle", "Running"]),
        ("Controller/Heroine", ["HeroMaterials/Girl", "HeroMaterials/Hero_0"], ["Idle"]),
        ("Controller/Surprise_playerController", ["AIPlayer/low/AIPlayer3"], ["Idle", "Running", "Distraction", "Peek"]),
        ("Controller/Anim_menu", ["HeroMaterials/Hero_1"], ["Waiting", "Pose0", "Pose6"]),
        ("Controller/GUI_Char_Contoller", ["HeroMaterials/Hero_2"], ["Cheer", "Beaten"]),
        ("Controller/CanvasButton", [""], ["Normal"]),
    ];

    static string ResourceFile(string path) => Path.Combine(KitTestWorld.GameResources, path + ".json");

    /// <summary>Every (controller, model, layer, state, then) the game can play one after the other.</summary>
    public static TheoryData<string, string, int, string, string> Sequences()
    {
        var data = new TheoryData<string, string, int, string, string>();
        foreach (var (controller, models, then) in Controllers)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(ResourceFile(controller)));
            var layers = doc.RootElement.GetProperty("layers").EnumerateArray().ToArray();
            foreach (var model in models)
                for (int l = 0; l < layers.Length; l++)
                {
                    var states = layers[l].GetProperty("states").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToArray();
                    // The upper layers go back to their default state; the first goes on with the run or idle states.
                    var next = l == 0 ? then : [layers[l].TryGetProperty("default", out var d) ? d.GetString()! : states[0]];
                    foreach (var state in states)
                        foreach (var t in next)
                            if (t != state) data.Add(controller, model, l, state, t);
                }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void After_the_transition_each_bone_stands_as_the_state_does_after_a_fresh_start(string controllerPath, string model, int layer, string state, string then)
    {
        using var w = new KitTestWorld();
        var controller = w.World.Resources.Load<AnimatorController>(controllerPath)!;
        Assert.NotNull(controller);
        var (used, a) = Figure(w.World, controller, model, "Used");

        // The state, long enough to end (a loop for more than a round), then the next one.
        Drive(a, controller, layer, state);
        a.Play(state, layer, 0);
        var clip = a.GetCurrentState(layer);
        w.World.RunFrames((int)MathF.Ceiling(Math.Max(clip.Length / Math.Max(clip.Speed, 0.1f), 0.5f) * 1.3f / Frame) + 2);
        Drive(a, controller, layer, then);
        a.CrossFade(then, 0.2f, layer);
        for (int k = 0; k < 120 && Enumerable.Range(0, a.LayerCount).Any(a.IsInTransition); k++) w.World.RunFrames(1);
        w.World.RunFrames(2);
        Assert.Equal(then, a.GetCurrentState(layer).Name);
        Assert.All(Enumerable.Range(0, a.LayerCount), i => Assert.False(a.IsInTransition(i)));

        // A fresh figure on the same states at the same points of their clips.
        var (fresh, b) = Figure(w.World, controller, model, "Fresh");
        Defaults(b, controller);
        for (int i = 0; i < a.LayerCount; i++)
        {
            var s = a.GetCurrentState(i);
            Enter(b, controller, i, s.Name);
            b.Play(s.Name, i, s.NormalizedTime);
        }
        for (int k = 0; k < 30; k++)
        {
            w.World.RunFrames(1);
            Assert.Equal(a.GetCurrentState(layer).Name, b.GetCurrentState(layer).Name);
            SamePose(fresh, used, $"{state} then {then}, frame {k}");
        }
    }

    [Theory]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "LeftLaneShift")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "RightLaneShift")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "Kick")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "Leftkick")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "Throw")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "RunBlend")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "IdleToRun")]
    [InlineData("Controller/Hero", "HeroMaterials/low/Hero_0", "Walking")]
    [InlineData("Controller/Hero", "HeroMaterials/Hero_3", "RightLaneShift")]
    [InlineData("Controller/AIPlayerCtrlr", "AIPlayer/low/AIPlayer0", "Walking")]
    public void Moves_in_a_run_and_walks_keep_the_stride_and_the_arms_swung(string controllerPath, string model, string state)
    {
        using var w = new KitTestWorld();
        var controller = w.World.Resources.Load<AnimatorController>(controllerPath)!;
        var (hero, a) = Figure(w.World, controller, model, "Runner");
        Drive(a, controller, 0, "Running");
        a.Play("Running", 0, 0);
        w.World.RunFrames(50);
        Drive(a, controller, 0, state);
        w.World.RunFrames(1);
        if (a.GetCurrentState().Name != state && !a.GetNextState().IsName(state)) a.CrossFade(state, 0.05f);
        while (!(a.GetCurrentState().IsName(state) && !a.IsInTransition() && a.GetCurrentState().NormalizedTime >= 0.5f)) w.World.RunFrames(1);

        float Apart(string right, string left) =>
            MathF.Abs(Signed(MathX.ToEuler(hero.Transform.Find(right)!.LocalRotation).X) - Signed(MathX.ToEuler(hero.Transform.Find(left)!.LocalRotation).X));
        float legs = Apart("Body/hip/thigh.R", "Body/hip/thigh.L");
        float arms = Apart("Body/hip/spine/chest/shoulder.R/upper_arm.R", "Body/hip/spine/chest/shoulder.L/upper_arm.L");
        Assert.True(legs >= 20f, $"{state}: the thighs {legs} degrees apart");
        Assert.True(arms >= 20f, $"{state}: the upper arms {arms} degrees apart");
    }

    static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>A model from its template (or a bare button) with an animator on the controller.</summary>
    static (SceneObject obj, Animator animator) Figure(World world, AnimatorController controller, string model, string name)
    {
        SceneObject obj;
        if (model.Length == 0)
        {
            obj = new SceneObject(name);
            obj.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 40);
        }
        else
        {
            var template = world.Resources.Load<ObjectTemplate>(model);
            Assert.NotNull(template);
            obj = template!.Instantiate(world);
            obj.Name = name;
        }
        var a = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
        a.Controller = controller;
        return (obj, a);
    }

    /// <summary>
    /// The parameters at their defaults but those the controller's transitions into the state test,
    /// set as those want them: as the game keeps them while it plays the state, so none takes the layer elsewhere.
    /// </summary>
    static void Drive(Animator a, AnimatorController c, int layer, string state)
    {
        Defaults(a, c);
        Enter(a, c, layer, state);
    }

    static void Defaults(Animator a, AnimatorController c)
    {
        foreach (var p in c.Parameters)
            switch (p.Kind)
            {
                case ParameterKind.Int: a.SetInteger(p.Name, p.DefaultInt); break;
                case ParameterKind.Float: a.SetFloat(p.Name, p.DefaultFloat); break;
                case ParameterKind.Bool: a.SetBool(p.Name, p.DefaultBool); break;
                default: a.ResetTrigger(p.Name); break;
            }
    }

    static void Enter(Animator a, AnimatorController c, int layer, string state)
    {
        var def = c.Layers[layer];
        foreach (var t in def.AnyStateTransitions.Concat(def.States.SelectMany(s => s.TransitionsFrom)))
        {
            if (t.To.Name != state || t.ExitTime != null) continue;
            foreach (var cond in t.Conditions)
                switch (cond.Mode)
                {
                    case ConditionMode.Equals: a.SetInteger(cond.Parameter.Name, (int)cond.Value); break;
                    case ConditionMode.True: a.SetBool(cond.Parameter.Name, true); break;
                    case ConditionMode.False: a.SetBool(cond.Parameter.Name, false); break;
                }
            return;
        }
    }

    static void SamePose(SceneObject expected, SceneObject actual, string when)
    {
        var e = Bones(expected);
        var a = Bones(actual);
        Assert.Equal(e.Select(x => x.path), a.Select(x => x.path));
        for (int i = 0; i < e.Count; i++)
        {
            var (path, te) = e[i];
            var ta = a[i].t;
            float size = Math.Max(te.LocalPosition.Length(), 1e-3f);
            Assert.True(Vector3.Distance(te.LocalPosition, ta.LocalPosition) <= size * 1e-4f, $"{when}: {path} at {ta.LocalPosition}, after a fresh start {te.LocalPosition}");
            Assert.True(MathF.Abs(Quaternion.Dot(te.LocalRotation, ta.LocalRotation)) > 0.99999f, $"{when}: {path} turned {MathX.ToEuler(ta.LocalRotation)}, after a fresh start {MathX.ToEuler(te.LocalRotation)}");
            Assert.True(Vector3.Distance(te.LocalScale, ta.LocalScale) <= te.LocalScale.Length() * 1e-5f, $"{when}: {path} scaled {ta.LocalScale}, after a fresh start {te.LocalScale}");
        }
    }

    /// <summary>The object (a button's clips scale it) and every transform below it, by path.</summary>
    static List<(string path, Transform t)> Bones(SceneObject root)
    {
        var list = new List<(string, Transform)>();
        void Walk(Transform t, string path)
        {
            list.Add((path, t));
            foreach (var c in t.Children) Walk(c, path.Length == 0 ? c.Object.Name : path + "/" + c.Object.Name);
        }
        Walk(root.Transform, "");
        return list;
    }
}
