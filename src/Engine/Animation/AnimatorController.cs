using System.Globalization;
using System.Text.Json;

namespace StreetChase.Engine;

public enum ParameterKind { Float, Int, Bool, Trigger }

/// <summary>A parameter of a controller with its starting value.</summary>
public sealed class ControllerParameter
{
    public string Name { get; internal init; } = "";
    public ParameterKind Kind { get; internal init; }
    public int Index { get; internal init; }
    public float DefaultFloat { get; internal init; }
    public int DefaultInt { get; internal init; }
    public bool DefaultBool { get; internal init; }
}

public enum ConditionMode { Equals, NotEquals, Greater, Less, True, False, Trigger }

/// <summary>One test of a transition on a parameter.</summary>
public sealed class TransitionCondition
{
    public ControllerParameter Parameter { get; internal init; } = null!;
    public ConditionMode Mode { get; internal init; }
    /// <summary>What equals / not equals / greater / less compare with.</summary>
    public float Value { get; internal init; }
}

/// <summary>A move from one state (or any state) to another once its conditions hold.</summary>
public sealed class ControllerTransition
{
    /// <summary>The source state; null for a transition from any state.</summary>
    public ControllerState? From { get; internal init; }
    public ControllerState To { get; internal init; } = null!;
    /// <summary>Length of the blend in seconds; 0 switches at once.</summary>
    public float Duration { get; internal init; }
    /// <summary>Normalized time of the source state the transition waits for; null: no wait.</summary>
    public float? ExitTime { get; internal init; }
    /// <summary>Normalized time at which the target state starts.</summary>
    public float Offset { get; internal init; }
    /// <summary>For transitions from any state: may it restart the state that is already current.</summary>
    public bool CanTransitionToSelf { get; internal init; }

    public IReadOnlyList<TransitionCondition> Conditions
    {
        get => conditions;
        internal init
        {
            conditions = value.ToArray();
            tests = conditions.Select(c => new Test(c.Parameter.Index, c.Mode, c.Value, c.Parameter.Kind == ParameterKind.Int)).ToArray();
        }
    }

    TransitionCondition[] conditions = [];

    /// <summary>The conditions as the animator tests them each frame, side by side in one array.</summary>
    internal Test[] tests = [];

    internal readonly struct Test(int index, ConditionMode mode, float value, bool isInt)
    {
        public readonly int Index = index;
        public readonly ConditionMode Mode = mode;
        public readonly float Value = value;
        public readonly bool IsInt = isInt;
    }
}

/// <summary>A method called by name on the animator object's behaviours at a clip time.</summary>
public sealed class ClipEvent
{
    /// <summary>Clip time in seconds.</summary>
    public float Time { get; internal init; }
    public string Method { get; internal init; } = "";
    /// <summary>The argument (an int, float or text), or null for none.</summary>
    public object? Argument { get; internal init; }

    /// <summary>What the event calls on behaviours of each type it has reached.</summary>
    sealed class Targets(Type[] types, bool[] takes, MethodCaller.PreparedCall?[] calls)
    {
        public readonly Type[] Types = types;
        public readonly bool[] Takes = takes;
        public readonly MethodCaller.PreparedCall?[] Calls = calls;
    }

    // Grown by a copy, so an animator on another world's thread sees an old table or a new one.
    volatile Targets targets = new([], [], []);

    /// <summary>
    /// Whether a behaviour of the type hears the event (it has a method of the event's name), and
    /// what it calls: the method with the event's argument, else without one; null when neither
    /// fits. Worked out once per type, as calling by name each time would.
    /// </summary>
    internal bool Takes(Type type, out MethodCaller.PreparedCall? call)
    {
        var t = targets;
        var types = t.Types;
        for (int i = 0; i < types.Length; i++)
            if (types[i] == type) { call = t.Calls[i]; return t.Takes[i]; }
        bool has = MethodCaller.Has(type, Method);
        call = has ? MethodCaller.Prepare(type, Method, Argument) ?? (Argument != null ? MethodCaller.Prepare(type, Method, null) : null) : null;
        targets = new Targets([.. types, type], [.. t.Takes, has], [.. t.Calls, call]);
        return has;
    }
}

public enum CurveTarget { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ }

public readonly record struct CurveKey(float Time, float Value);

/// <summary>Keyframes for one local transform value of a child object, linearly interpolated.</summary>
public sealed class ClipCurve
{
    /// <summary>Child path relative to the animator's object ("" is the object itself).</summary>
    public string Path { get; internal init; } = "";
    public CurveTarget Target { get; internal init; }
    public IReadOnlyList<CurveKey> Keys { get => keys; internal init => keys = value.ToArray(); }

    CurveKey[] keys = [];

    /// <summary>The value at a clip time in seconds; held flat before the first and after the last key.</summary>
    public float Evaluate(float time)
    {
        var keys = this.keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo]; var b = keys[hi];
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }
}

/// <summary>A clip as a state plays it: length, looping, events and curves.</summary>
public sealed class ClipDefinition
{
    public string Name { get; internal init; } = "";
    /// <summary>Length in seconds (above 0).</summary>
    public float Length { get; internal init; } = 1f;
    public bool Loop { get; internal init; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events { get => events; internal init => events = value as ClipEvent[] ?? value.ToArray(); }
    public IReadOnlyList<ClipCurve> Curves { get => curves; internal init => curves = value as ClipCurve[] ?? value.ToArray(); }

    // Arrays, so a frame's walk over them makes no interface calls.
    internal ClipEvent[] events = [];
    internal ClipCurve[] curves = [];
}

/// <summary>A state of a layer: the clip it plays and how fast.</summary>
public sealed class ControllerState
{
    public string Name { get; internal init; } = "";
    public ClipDefinition Clip { get; internal set; } = null!;
    public float Speed { get; internal init; } = 1f;
    /// <summary>A float parameter multiplying the speed, or null.</summary>
    public ControllerParameter? SpeedParameter { get; internal init; }
    public int Index { get; internal init; }
    public ControllerLayer Layer { get; internal set; } = null!;
    internal ControllerTransition[] transitionsFrom = Array.Empty<ControllerTransition>();
    /// <summary>No transition from this state waits for an exit time.</summary>
    internal bool fromTimeless = true;
    public IReadOnlyList<ControllerTransition> TransitionsFrom => transitionsFrom;
}

/// <summary>A layer: its own state machine, blended over the layers below it by its weight.</summary>
public sealed class ControllerLayer
{
    public string Name { get; internal init; } = "";
    public int Index { get; internal init; }
    public float Weight { get; internal init; } = 1f;
    public ControllerState DefaultState { get; internal set; } = null!;
    public IReadOnlyList<ControllerState> States { get; internal set; } = Array.Empty<ControllerState>();
    /// <summary>Transitions from any state, tested before those of the current state.</summary>
    public IReadOnlyList<ControllerTransition> AnyStateTransitions
    {
        get => anyStateTransitions;
        internal set
        {
            anyStateTransitions = value.ToArray();
            anyTests = new AnyTest[anyStateTransitions.Length];
            var conditions = new List<ControllerTransition.Test>();
            for (int i = 0; i < anyStateTransitions.Length; i++)
            {
                var t = anyStateTransitions[i];
                anyTests[i] = new AnyTest(t, conditions.Count, t.tests.Length);
                conditions.AddRange(t.tests);
            }
            anyConditions = conditions.ToArray();
            anyTimeless = anyStateTransitions.All(t => t.ExitTime == null);
        }
    }

    /// <summary>No transition from any state waits for an exit time: their tests read only the parameters and the state.</summary>
    internal bool anyTimeless = true;

    ControllerTransition[] anyStateTransitions = [];

    // The transitions from any state are tested every frame: what the test reads lies side by side.
    internal AnyTest[] anyTests = [];
    internal ControllerTransition.Test[] anyConditions = [];

    internal readonly struct AnyTest(ControllerTransition t, int first, int count)
    {
        public readonly ControllerTransition Transition = t;
        public readonly ControllerState To = t.To;
        public readonly bool CanTransitionToSelf = t.CanTransitionToSelf;
        public readonly float? ExitTime = t.ExitTime;
        public readonly int First = first, Count = count;
    }

    public ControllerState? FindState(string name)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        // "Layer.State" names a state of this layer too.
        if (name.Length > Name.Length + 1 && name[Name.Length] == '.' && name.StartsWith(Name, StringComparison.Ordinal))
        {
            var rest = name.AsSpan(Name.Length + 1);
            for (int i = 0; i < states.Count; i++) if (rest.SequenceEqual(states[i].Name)) return states[i];
        }
        return null;
    }
}

/// <summary>
/// A state machine read from a JSON resource of kind "animator": parameters, layers with states
/// and transitions, and the clips the states play. Shared by every animator that uses it; never
/// changed after loading.
/// </summary>
public sealed class AnimatorController : Asset
{
    public IReadOnlyList<ControllerParameter> Parameters { get; private set; } = Array.Empty<ControllerParameter>();
    public IReadOnlyList<ControllerLayer> Layers { get; private set; } = Array.Empty<ControllerLayer>();
    /// <summary>Every clip by name: those of the "clips" list and those the states define.</summary>
    public IReadOnlyDictionary<string, ClipDefinition> Clips { get; private set; } = new Dictionary<string, ClipDefinition>();

    /// <summary>
    /// A value that no playing state animates stays where it stands ("holdUnanimated": true) instead
    /// of going back to its rest value; for content made for that rule.
    /// </summary>
    public bool HoldUnanimated { get; private set; }

    readonly Dictionary<string, ControllerParameter> parameterByName = new(StringComparer.Ordinal);

    public ControllerParameter? FindParameter(string name) => parameterByName.TryGetValue(name, out var p) ? p : null;

    // By a name's number (AnimatorParameterIds): 0 not looked up yet, -1 none, else the index + 1.
    // Grown by a copy, so a reader on another world's thread sees an old table or a new one.
    volatile int[] parameterById = [];

    /// <summary>The parameter of the name numbered id (<see cref="Animator.ParameterId"/>), or null.</summary>
    public ControllerParameter? FindParameter(int id)
    {
        var table = parameterById;
        int known = (uint)id < (uint)table.Length ? table[id] : 0;
        if (known > 0) return Parameters[known - 1];
        if (known < 0 || AnimatorParameterIds.Name(id) is not { } name) return null;
        var p = FindParameter(name);
        var grown = new int[Math.Max(table.Length, id + 1)];
        table.CopyTo(grown, 0);
        grown[id] = p == null ? -1 : p.Index + 1;
        parameterById = grown;
        return p;
    }
    public ClipDefinition? FindClip(string name) => Clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// Works out now, for a behaviour of the type, what every event of the controller's clips calls
    /// on it, as the event's first arrival at one would: the arrival then allocates nothing.
    /// </summary>
    internal void PrepareEvents(Type type)
    {
        foreach (var clip in Clips.Values) PrepareEvents(clip, type);
        foreach (var layer in Layers)
            foreach (var state in layer.States)
                if (state.Clip is { } clip) PrepareEvents(clip, type);
    }

    static void PrepareEvents(ClipDefinition clip, Type type)
    {
        foreach (var e in clip.events) e.Takes(type, out _);
    }

    public int GetLayerIndex(string name)
    {
        var layers = Layers;
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == name) return layers[i].Index;
        return -1;
    }

    /// <summary>Reads a controller; throws <see cref="ResourceFormatException"/> naming the path and the fault.</summary>
    public static AnimatorController Parse(JsonElement root, string path)
    {
        var p = new ControllerParser(path);
        return p.Read(root);
    }

    sealed class ControllerParser(string path)
    {
        readonly Dictionary<string, ClipDefinition> clips = new(StringComparer.Ordinal);

        ResourceFormatException Fail(string where, string problem) =>
            new($"{path}: {(where.Length > 0 ? where + ": " : "")}{problem}");

        public AnimatorController Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "an animator controller must be a JSON object");
            if (Get(root, "kind") is { } kind && (kind.ValueKind != JsonValueKind.String || !string.Equals(kind.GetString(), "animator", StringComparison.OrdinalIgnoreCase)))
                throw Fail("", $"kind must be \"animator\", not {kind}");

            var c = new AnimatorController
            {
                Path = path,
                Name = System.IO.Path.GetFileNameWithoutExtension(path.Replace('\\', '/').Split('/')[^1]),
            };

            if (Get(root, "holdUnanimated") is { } hold) c.HoldUnanimated = Flag(hold, "holdUnanimated");

            var parameters = new List<ControllerParameter>();
            if (Get(root, "parameters") is { } ps)
            {
                int i = 0;
                foreach (var pe in Items(ps, "parameters"))
                {
                    var param = ReadParameter(pe, $"parameters[{i}]", parameters.Count);
                    if (!c.parameterByName.TryAdd(param.Name, param)) throw Fail($"parameters[{i}]", $"parameter '{param.Name}' is defined twice");
                    parameters.Add(param);
                    i++;
                }
            }
            c.Parameters = parameters;

            if (Get(root, "clips") is { } cs)
            {
                int i = 0;
                foreach (var ce in Items(cs, "clips"))
                {
                    string where = $"clips[{i++}]";
                    var clip = ReadClip(ce, where, Text(ce, "name", where, required: true)!, null);
                    if (!clips.TryAdd(clip.Name, clip)) throw Fail(where, $"clip '{clip.Name}' is defined twice");
                }
            }

            var layersEl = Get(root, "layers") ?? throw Fail("", "no \"layers\"");
            var layers = new List<ControllerLayer>();
            int li = 0;
            foreach (var le in Items(layersEl, "layers"))
            {
                var layer = ReadLayer(c, le, $"layers[{li}]", li);
                if (layers.Any(l => l.Name == layer.Name)) throw Fail($"layers[{li}]", $"layer '{layer.Name}' is defined twice");
                layers.Add(layer);
                li++;
            }
            if (layers.Count == 0) throw Fail("layers", "at least one layer is needed");
            c.Layers = layers;
            c.Clips = clips;
            return c;
        }

        ControllerParameter ReadParameter(JsonElement e, string where, int index)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a parameter must be an object");
            string name = Text(e, "name", where, required: true)!;
            string type = Text(e, "type", where, required: true)!;
            var kind = type.ToLowerInvariant() switch
            {
                "int" or "integer" => ParameterKind.Int,
                "float" => ParameterKind.Float,
                "bool" => ParameterKind.Bool,
                "trigger" => ParameterKind.Trigger,
                _ => throw Fail(where, $"unknown parameter type '{type}' (int, float, bool or trigger)"),
            };
            var def = Get(e, "default");
            float f = 0; int n = 0; bool b = false;
            if (def is { } d)
            {
                switch (kind)
                {
                    case ParameterKind.Float: f = Number(d, where + ".default"); break;
                    case ParameterKind.Int: n = Integer(d, where + ".default"); break;
                    default:
                        if (d.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(where + ".default", "must be true or false");
                        b = d.GetBoolean();
                        break;
                }
            }
            return new ControllerParameter { Name = name, Kind = kind, Index = index, DefaultFloat = f, DefaultInt = n, DefaultBool = b };
        }

        ControllerLayer ReadLayer(AnimatorController c, JsonElement e, string where, int index)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a layer must be an object");
            string name = Text(e, "name", where, required: true)!;
            float weight = Get(e, "weight") is { } w ? Number(w, where + ".weight") : 1f;
            if (weight < 0 || weight > 1) throw Fail(where + ".weight", "must be between 0 and 1");
            var layer = new ControllerLayer { Name = name, Index = index, Weight = weight };

            var states = new List<ControllerState>();
            var statesEl = Get(e, "states") ?? throw Fail(where, "no \"states\"");
            int si = 0;
            foreach (var se in Items(statesEl, where + ".states"))
            {
                string sw = $"{where}.states[{si}]";
                var s = ReadState(c, se, sw, states.Count);
                if (string.Equals(s.Name, "Any", StringComparison.OrdinalIgnoreCase)) throw Fail(sw, "the state name 'Any' is reserved for transitions from any state");
                if (states.Any(x => x.Name == s.Name)) throw Fail(sw, $"state '{s.Name}' is defined twice in layer '{name}'");
                s.Layer = layer;
                states.Add(s);
                si++;
            }
            if (states.Count == 0) throw Fail(where, $"layer '{name}' has no states");
            layer.States = states;

            if (Text(e, "default", where, required: false) is { } defName)
                layer.DefaultState = states.FirstOrDefault(s => s.Name == defName) ?? throw Fail(where + ".default", $"no state '{defName}' in layer '{name}'");
            else
                layer.DefaultState = states[0];

            var any = new List<ControllerTransition>();
            var from = states.ToDictionary(s => s, _ => new List<ControllerTransition>());
            if (Get(e, "transitions") is { } ts)
            {
                int ti = 0;
                foreach (var te in Items(ts, where + ".transitions"))
                {
                    var t = ReadTransition(c, layer, te, $"{where}.transitions[{ti++}]");
                    if (t.From == null) any.Add(t); else from[t.From].Add(t);
                }
            }
            layer.AnyStateTransitions = any;
            foreach (var s in states)
            {
                s.transitionsFrom = from[s].ToArray();
                s.fromTimeless = s.transitionsFrom.All(t => t.ExitTime == null);
            }
            return layer;
        }

        ControllerState ReadState(AnimatorController c, JsonElement e, string where, int index)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a state must be an object");
            string name = Text(e, "name", where, required: true)!;
            string clipName = Text(e, "clip", where, required: false) ?? name;
            clips.TryGetValue(clipName, out var shared);
            bool inline = Get(e, "length") != null || Get(e, "loop") != null || Get(e, "events") != null || Get(e, "curves") != null;
            ClipDefinition clip;
            if (!inline && shared != null) clip = shared;
            else
            {
                clip = ReadClip(e, where, clipName, shared);
                // The first definition of a clip name is the one overrides and lookups find.
                clips.TryAdd(clipName, clip);
            }

            float speed = Get(e, "speed") is { } sp ? Number(sp, where + ".speed") : 1f;
            ControllerParameter? mult = null;
            if (Text(e, "speedParameter", where, required: false) is { } pn)
            {
                mult = c.FindParameter(pn) ?? throw Fail(where + ".speedParameter", $"no parameter '{pn}'");
                if (mult.Kind != ParameterKind.Float) throw Fail(where + ".speedParameter", $"parameter '{pn}' is not a float");
            }
            return new ControllerState { Name = name, Clip = clip, Speed = speed, SpeedParameter = mult, Index = index };
        }

        /// <summary>A clip from an object with "length", "loop", "events", "curves"; missing keys come from the shared clip.</summary>
        ClipDefinition ReadClip(JsonElement e, string where, string name, ClipDefinition? shared)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a clip must be an object");
            float length = Get(e, "length") is { } le ? Number(le, where + ".length") : shared?.Length ?? 1f;
            if (!(length > 0)) throw Fail(where + ".length", $"must be above 0, not {length.ToString(CultureInfo.InvariantCulture)}");
            bool loop = Get(e, "loop") is { } lp ? Flag(lp, where + ".loop") : shared?.Loop ?? false;

            IReadOnlyList<ClipEvent> events = shared?.Events ?? Array.Empty<ClipEvent>();
            if (Get(e, "events") is { } evs)
            {
                var list = new List<ClipEvent>();
                int i = 0;
                foreach (var ev in Items(evs, where + ".events"))
                {
                    string ew = $"{where}.events[{i++}]";
                    if (ev.ValueKind != JsonValueKind.Object) throw Fail(ew, "an event must be an object");
                    float time = Number(Get(ev, "time") ?? throw Fail(ew, "no \"time\""), ew + ".time");
                    if (time < 0 || time > length + 1e-6f) throw Fail(ew + ".time", $"{time.ToString(CultureInfo.InvariantCulture)} is outside the clip (0 to {length.ToString(CultureInfo.InvariantCulture)} s)");
                    string method = Text(ev, "method", ew, required: true)!;
                    object? arg = null;
                    if (Get(ev, "int") is { } iv) arg = Integer(iv, ew + ".int");
                    else if (Get(ev, "float") is { } fv) arg = Number(fv, ew + ".float");
                    else if (Get(ev, "string") is { } tv) arg = tv.ValueKind == JsonValueKind.String ? tv.GetString() : throw Fail(ew + ".string", "must be a text");
                    list.Add(new ClipEvent { Time = Math.Min(time, length), Method = method, Argument = arg });
                }
                events = list.OrderBy(x => x.Time).ToArray();
            }

            IReadOnlyList<ClipCurve> curves = shared?.Curves ?? Array.Empty<ClipCurve>();
            if (Get(e, "curves") is { } cvs)
            {
                var list = new List<ClipCurve>();
                int i = 0;
                foreach (var cv in Items(cvs, where + ".curves"))
                    list.Add(ReadCurve(cv, $"{where}.curves[{i++}]"));
                curves = list;
            }
            return new ClipDefinition { Name = name, Length = length, Loop = loop, Events = events, Curves = curves };
        }

        ClipCurve ReadCurve(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a curve must be an object");
            string childPath = Text(e, "path", where, required: false) ?? "";
            string prop = Text(e, "property", where, required: true)!;
            var target = prop.ToLowerInvariant() switch
            {
                "position.x" => CurveTarget.PositionX,
                "position.y" => CurveTarget.PositionY,
                "position.z" => CurveTarget.PositionZ,
                "rotation.x" => CurveTarget.RotationX,
                "rotation.y" => CurveTarget.RotationY,
                "rotation.z" => CurveTarget.RotationZ,
                "scale.x" => CurveTarget.ScaleX,
                "scale.y" => CurveTarget.ScaleY,
                "scale.z" => CurveTarget.ScaleZ,
                _ => throw Fail(where + ".property", $"unknown property '{prop}' (position.x/y/z, rotation.x/y/z or scale.x/y/z)"),
            };
            var keysEl = Get(e, "keys") ?? throw Fail(where, "no \"keys\"");
            var keys = new List<CurveKey>();
            int i = 0;
            foreach (var k in Items(keysEl, where + ".keys"))
            {
                string kw = $"{where}.keys[{i++}]";
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw Fail(kw, "a key must be [time, value]");
                float t = Number(k[0], kw), v = Number(k[1], kw);
                if (keys.Count > 0 && t < keys[^1].Time) throw Fail(kw, "keys must be in time order");
                keys.Add(new CurveKey(t, v));
            }
            if (keys.Count == 0) throw Fail(where + ".keys", "a curve needs at least one key");
            return new ClipCurve { Path = childPath.Trim('/'), Target = target, Keys = keys };
        }

        ControllerTransition ReadTransition(AnimatorController c, ControllerLayer layer, JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a transition must be an object");
            string fromName = Text(e, "from", where, required: true)!;
            ControllerState? from = null;
            if (!string.Equals(fromName, "Any", StringComparison.OrdinalIgnoreCase))
                from = layer.States.FirstOrDefault(s => s.Name == fromName) ?? throw Fail(where + ".from", $"no state '{fromName}' in layer '{layer.Name}'");
            string toName = Text(e, "to", where, required: true)!;
            var to = layer.States.FirstOrDefault(s => s.Name == toName) ?? throw Fail(where + ".to", $"no state '{toName}' in layer '{layer.Name}'");

            float duration = Get(e, "duration") is { } d ? Number(d, where + ".duration") : 0f;
            if (duration < 0) throw Fail(where + ".duration", "must not be negative");
            float? exit = Get(e, "exitTime") is { } x ? Number(x, where + ".exitTime") : null;
            if (exit < 0) throw Fail(where + ".exitTime", "must not be negative");
            float offset = Get(e, "offset") is { } o ? Number(o, where + ".offset") : 0f;
            bool self = Get(e, "canTransitionToSelf") is { } cs && Flag(cs, where + ".canTransitionToSelf");

            var conditions = new List<TransitionCondition>();
            if (Get(e, "conditions") is { } cl)
            {
                int i = 0;
                foreach (var ce in Items(cl, where + ".conditions"))
                    conditions.Add(ReadCondition(c, ce, $"{where}.conditions[{i++}]"));
            }
            return new ControllerTransition
            {
                From = from, To = to, Duration = duration, ExitTime = exit, Offset = offset,
                CanTransitionToSelf = self, Conditions = conditions,
            };
        }

        TransitionCondition ReadCondition(AnimatorController c, JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "a condition must be an object");
            string pn = Text(e, "param", where, required: true)!;
            var p = c.FindParameter(pn) ?? throw Fail(where + ".param", $"no parameter '{pn}'");
            string modeText = Text(e, "mode", where, required: true)!;
            var mode = modeText.ToLowerInvariant() switch
            {
                "equals" or "equal" => ConditionMode.Equals,
                "notequals" or "notequal" => ConditionMode.NotEquals,
                "greater" => ConditionMode.Greater,
                "less" => ConditionMode.Less,
                "true" => ConditionMode.True,
                "false" => ConditionMode.False,
                "trigger" => ConditionMode.Trigger,
                _ => throw Fail(where + ".mode", $"unknown mode '{modeText}'"),
            };
            bool fits = p.Kind switch
            {
                ParameterKind.Int => mode is ConditionMode.Equals or ConditionMode.NotEquals or ConditionMode.Greater or ConditionMode.Less,
                ParameterKind.Float => mode is ConditionMode.Greater or ConditionMode.Less,
                ParameterKind.Bool => mode is ConditionMode.True or ConditionMode.False,
                _ => mode == ConditionMode.Trigger,
            };
            if (!fits) throw Fail(where + ".mode", $"mode '{modeText}' does not suit the {p.Kind.ToString().ToLowerInvariant()} parameter '{pn}'");
            float value = 0;
            if (p.Kind is ParameterKind.Int or ParameterKind.Float)
            {
                var v = Get(e, "value") ?? throw Fail(where, "no \"value\" to compare with");
                value = p.Kind == ParameterKind.Int ? Integer(v, where + ".value") : Number(v, where + ".value");
            }
            return new TransitionCondition { Parameter = p, Mode = mode, Value = value };
        }

        // ---- small readers ------------------------------------------------------------------

        static JsonElement? Get(JsonElement obj, string key)
        {
            if (obj.ValueKind != JsonValueKind.Object) return null;
            foreach (var p in obj.EnumerateObject())
                if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase))
                    return p.Value.ValueKind == JsonValueKind.Null ? null : p.Value;
            return null;
        }

        JsonElement.ArrayEnumerator Items(JsonElement e, string where) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(where, "must be a list");

        string? Text(JsonElement obj, string key, string where, bool required)
        {
            var v = Get(obj, key);
            if (v == null)
            {
                if (required) throw Fail(where, $"no \"{key}\"");
                return null;
            }
            if (v.Value.ValueKind != JsonValueKind.String) throw Fail($"{where}.{key}", "must be a text");
            var s = v.Value.GetString()!;
            if (required && s.Length == 0) throw Fail($"{where}.{key}", "must not be empty");
            return s;
        }

        float Number(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
                throw Fail(where, $"must be a number, not {v}");
            return (float)d;
        }

        int Integer(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            {
                // 3.0 is still a whole number.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue) return (int)d;
                throw Fail(where, $"must be a whole number, not {v}");
            }
            return n;
        }

        bool Flag(JsonElement v, string where) =>
            v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fail(where, "must be true or false") };
    }
}
