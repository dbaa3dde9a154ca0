using System.Numerics;

namespace StreetChase.Engine;

/// <summary>What a layer plays: a state, where it is and how it runs.</summary>
public readonly struct AnimStateInfo
{
    readonly string? name, layerName, clip;

    internal AnimStateInfo(string name, string layerName, string clip, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name; this.layerName = layerName; this.clip = clip;
        NormalizedTime = normalizedTime; Length = length; Loop = loop; Speed = speed;
    }

    /// <summary>The state's name; "" when there is no state (no controller, or no next state).</summary>
    public string Name => name ?? "";
    public string LayerName => layerName ?? "";
    /// <summary>The clip the state plays (after clip overrides).</summary>
    public string Clip => clip ?? "";
    /// <summary>Clip lengths played since the state began: keeps growing past 1 (each loop adds 1).</summary>
    public float NormalizedTime { get; }
    /// <summary>Clip length in seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed { get; }
    public bool IsValid => name != null;

    /// <summary>Whether this is the state of that name, or of "Layer.State".</summary>
    public bool IsName(string stateName) =>
        name != null && (stateName == name || (stateName.Length == layerName!.Length + 1 + name.Length
            && stateName.StartsWith(layerName, StringComparison.Ordinal) && stateName[layerName.Length] == '.' && stateName.EndsWith(name, StringComparison.Ordinal)));

    public override string ToString() => IsValid ? $"{Name} @ {NormalizedTime:0.###}" : "(none)";
}

/// <summary>
/// Plays the state machine of an <see cref="AnimatorController"/>: parameters drive transitions,
/// states advance their clips with game time, clip events call methods of the object's behaviours
/// and clip curves move child transforms. Advanced by <see cref="AnimationSystem"/> once per frame.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    float speed = 1f;

    /// <summary>The state machine; setting another one starts it afresh.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            run = null;
        }
    }

    /// <summary>Multiplies the game time the animator advances by; 0 holds every state where it is.</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 1f; }

    /// <summary>Keep states and parameters while switched off or inactive; otherwise they restart from the defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Kept for the game's settings; the engine never moves the object itself from clips.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Clip overrides by slot name, in the order they were set.</summary>
    List<ClipOverride> overrides = new();

    [NotCopied] Runtime? run;
    [NotCopied] bool playback, wasLive;
    [NotCopied] HashSet<string>? warned;
    [NotCopied] readonly Dictionary<string, Transform?> boundPaths = new(StringComparer.Ordinal);
    [NotCopied] readonly Dictionary<Transform, (Quaternion written, Vector3 angles)> angleMemory = new();
    [NotCopied] readonly Dictionary<(Transform, CurveTarget), float> blended = new();
    [NotCopied] readonly Dictionary<(Transform, CurveTarget), float> sampleA = new(), sampleB = new();

    sealed record ClipOverride(string Slot, string Clip, float Length);

    sealed class Playing(ControllerState state, double time)
    {
        public readonly ControllerState State = state;
        public double Time = time, PrevTime = time;
        /// <summary>Not advanced yet: an event exactly at the start point still fires.</summary>
        public bool Fresh = true;
    }

    sealed class LayerRun(ControllerLayer def)
    {
        public readonly ControllerLayer Def = def;
        public float Weight = def.Weight;
        public Playing Current = new(def.DefaultState, 0);
        public Playing? Next;
        public float FadeElapsed, FadeDuration;
        /// <summary>Grows whenever a state of the layer is replaced, so an advance notices a Play from an event.</summary>
        public int Generation;
    }

    sealed class Runtime
    {
        public readonly AnimatorController Controller;
        public readonly LayerRun[] Layers;
        public readonly float[] Floats;
        public readonly int[] Ints;
        public readonly bool[] Bools;
        public readonly Dictionary<ControllerState, ClipDefinition> Clips = new();

        public Runtime(AnimatorController c)
        {
            Controller = c;
            Layers = c.Layers.Select(l => new LayerRun(l)).ToArray();
            int n = c.Parameters.Count;
            Floats = new float[n]; Ints = new int[n]; Bools = new bool[n];
            foreach (var p in c.Parameters)
            {
                Floats[p.Index] = p.DefaultFloat;
                Ints[p.Index] = p.DefaultInt;
                Bools[p.Index] = p.DefaultBool;
            }
        }
    }

    // ---- registration and life --------------------------------------------------------------

    protected internal override void OnAttached() => World.Animation.Add(this);
    protected internal override void OnDetached() => World.Animation.Remove(this);

    protected internal override void ActiveStateChanged()
    {
        bool live = IsActiveAndEnabled;
        if (live == wasLive) return;
        wasLive = live;
        // Restarting at switch-off (not at switch-on) keeps what the game sets up while it is off.
        if (!live && !KeepStateOnDisable) Rebind();
    }

    /// <summary>Back to the default states and parameter values of the controller.</summary>
    public void Rebind()
    {
        run = null;
        boundPaths.Clear();
        angleMemory.Clear();
    }

    Runtime? Run
    {
        get
        {
            if (run != null && ReferenceEquals(run.Controller, controller)) return run;
            run = controller == null ? null : new Runtime(controller);
            return run;
        }
    }

    Runtime? RunOrWarn(string what)
    {
        var r = Run;
        if (r == null) WarnOnce("nocontroller", $"Animator on '{Object.Name}' has no controller ({what})");
        return r;
    }

    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(message);
    }

    // ---- playback mode ----------------------------------------------------------------------

    /// <summary>Freezes the animator: nothing advances, no event fires, until <see cref="StopPlayback"/>.</summary>
    public void StartPlayback() => playback = true;
    public void StopPlayback() => playback = false;
    public bool IsInPlayback => playback;

    // ---- layers and states ------------------------------------------------------------------

    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string layerName) => controller?.GetLayerIndex(layerName) ?? -1;

    public string GetLayerName(int layer) => controller != null && layer >= 0 && layer < controller.Layers.Count ? controller.Layers[layer].Name : "";

    /// <summary>How much a layer above the first covers the layers below it (0 to 1); the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (LayerAt(layer, nameof(SetLayerWeight)) is { } l) l.Weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => LayerAt(layer, nameof(GetLayerWeight))?.Weight ?? 0f;

    public bool HasState(int layer, string stateName) =>
        controller != null && layer >= 0 && layer < controller.Layers.Count && controller.Layers[layer].FindState(stateName) != null;

    LayerRun? LayerAt(int layer, string what)
    {
        var r = RunOrWarn(what);
        if (r == null) return null;
        if (layer < 0 || layer >= r.Layers.Length)
        {
            WarnOnce("layer:" + layer, $"Animator on '{Object.Name}' has no layer {layer} ({what})");
            return null;
        }
        return r.Layers[layer];
    }

    public AnimStateInfo GetCurrentState(int layer = 0) => LayerAt(layer, nameof(GetCurrentState)) is { } l ? Info(l.Current) : default;

    /// <summary>The state a transition leads to; an invalid info when the layer is not in a transition.</summary>
    public AnimStateInfo GetNextState(int layer = 0) => LayerAt(layer, nameof(GetNextState)) is { Next: { } n } ? Info(n) : default;

    public bool IsInTransition(int layer = 0) => LayerAt(layer, nameof(IsInTransition))?.Next != null;

    /// <summary>How far the transition of a layer has got (0 to 1); 0 when there is none.</summary>
    public float GetTransitionProgress(int layer = 0) =>
        LayerAt(layer, nameof(GetTransitionProgress)) is { Next: not null } l ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 0f;

    AnimStateInfo Info(Playing p)
    {
        var clip = ClipOf(p.State);
        return new AnimStateInfo(p.State.Name, p.State.Layer.Name, clip.Name, (float)p.Time, clip.Length, clip.Loop, StateSpeed(p.State));
    }

    /// <summary>
    /// Plays a state at once, ending any transition of its layer. layer -1 takes the first layer
    /// that has the state. From normalizedTime; negative infinity keeps the time when the state is
    /// already current, otherwise starts at 0. An unknown state logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Switch(stateName, layer, normalizedTime, 0f, nameof(Play));

    /// <summary>Blends from the current state into another over duration seconds (0 plays at once).</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Switch(stateName, layer, normalizedTime, duration, nameof(CrossFade));

    void Switch(string stateName, int layer, float normalizedTime, float duration, string what)
    {
        var r = RunOrWarn(what);
        if (r == null) return;
        LayerRun? target = null; ControllerState? state = null;
        if (layer < 0)
        {
            foreach (var l in r.Layers)
                if (l.Def.FindState(stateName) is { } s) { target = l; state = s; break; }
        }
        else if (layer < r.Layers.Length)
        {
            target = r.Layers[layer];
            state = target.Def.FindState(stateName);
        }
        if (target == null || state == null)
        {
            Log.Warning($"Animator on '{Object.Name}': no state '{stateName}'" + (layer >= 0 ? $" in layer {layer}" : "") + $" ({what})");
            return;
        }
        bool keep = !float.IsFinite(normalizedTime);
        bool same = target.Current.State == state;
        target.Generation++;
        if (duration > 0 && !(same && keep))
        {
            double start = keep ? 0 : normalizedTime;
            target.Next = new Playing(state, start);
            target.FadeElapsed = 0;
            target.FadeDuration = duration;
            return;
        }
        target.Next = null;
        if (same && keep) return;
        target.Current = new Playing(state, keep ? 0 : normalizedTime);
    }

    // ---- parameters -------------------------------------------------------------------------

    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    ControllerParameter? Param(string name, ParameterKind kind, out Runtime? r)
    {
        r = RunOrWarn("parameters");
        if (r == null) return null;
        var p = r.Controller.FindParameter(name);
        if (p == null)
        {
            WarnOnce("param:" + name, $"Animator on '{Object.Name}': no parameter '{name}'");
            return null;
        }
        if (p.Kind != kind)
        {
            WarnOnce("paramkind:" + name, $"Animator on '{Object.Name}': parameter '{name}' is {p.Kind.ToString().ToLowerInvariant()}, not {kind.ToString().ToLowerInvariant()}");
            return null;
        }
        return p;
    }

    public void SetInteger(string name, int value) { if (Param(name, ParameterKind.Int, out var r) is { } p) r!.Ints[p.Index] = value; }
    public int GetInteger(string name) => Param(name, ParameterKind.Int, out var r) is { } p ? r!.Ints[p.Index] : 0;
    public void SetFloat(string name, float value) { if (Param(name, ParameterKind.Float, out var r) is { } p) r!.Floats[p.Index] = value; }
    public float GetFloat(string name) => Param(name, ParameterKind.Float, out var r) is { } p ? r!.Floats[p.Index] : 0f;
    public void SetBool(string name, bool value) { if (Param(name, ParameterKind.Bool, out var r) is { } p) r!.Bools[p.Index] = value; }
    public bool GetBool(string name) => Param(name, ParameterKind.Bool, out var r) is { } p && r!.Bools[p.Index];

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) { if (Param(name, ParameterKind.Trigger, out var r) is { } p) r!.Bools[p.Index] = true; }
    public void ResetTrigger(string name) { if (Param(name, ParameterKind.Trigger, out var r) is { } p) r!.Bools[p.Index] = false; }
    public bool IsTriggerSet(string name) => Param(name, ParameterKind.Trigger, out var r) is { } p && r!.Bools[p.Index];

    // ---- clip overrides ---------------------------------------------------------------------

    /// <summary>
    /// States whose clip is slotClipName play newClipName instead, newLength seconds long. The new
    /// clip's events and curves are those of the controller's clip of that name, when it has one;
    /// a length of 0 or less takes that clip's length.
    /// </summary>
    public void OverrideClip(string slotClipName, string newClipName, float newLength)
    {
        if (controller != null && controller.FindClip(slotClipName) == null)
            Log.Warning($"Animator on '{Object.Name}': no clip '{slotClipName}' to override in '{controller.Path}'");
        overrides.RemoveAll(o => o.Slot == slotClipName);
        overrides.Add(new ClipOverride(slotClipName, newClipName, newLength));
        run?.Clips.Clear();
    }

    public void ClearOverrides()
    {
        overrides.Clear();
        run?.Clips.Clear();
    }

    /// <summary>The clip a state plays, after overrides.</summary>
    ClipDefinition ClipOf(ControllerState state)
    {
        if (overrides.Count == 0) return state.Clip;
        var r = run!;
        if (r.Clips.TryGetValue(state, out var clip)) return clip;
        clip = state.Clip;
        foreach (var o in overrides)
        {
            if (o.Slot != state.Clip.Name) continue;
            var known = r.Controller.FindClip(o.Clip);
            float length = o.Length > 0 ? o.Length : known?.Length ?? state.Clip.Length;
            clip = new ClipDefinition
            {
                Name = o.Clip, Length = length, Loop = known?.Loop ?? state.Clip.Loop,
                Events = known?.Events ?? Array.Empty<ClipEvent>(), Curves = known?.Curves ?? Array.Empty<ClipCurve>(),
            };
        }
        r.Clips[state] = clip;
        return clip;
    }

    float StateSpeed(ControllerState s) => s.SpeedParameter is { } p && run != null ? s.Speed * run.Floats[p.Index] : s.Speed;

    // ---- advancing --------------------------------------------------------------------------

    bool StillRunning(Runtime r) => !IsDestroyed && IsActiveAndEnabled && ReferenceEquals(run, r);

    /// <summary>One frame of dt seconds of game time.</summary>
    internal void Advance(float dt)
    {
        if (playback || !IsActiveAndEnabled) return;
        var r = Run;
        if (r == null) return;
        float d = dt * speed;
        for (int i = 0; i < r.Layers.Length; i++)
        {
            AdvanceLayer(r, r.Layers[i], d);
            if (!StillRunning(r)) return;
        }
        ApplyCurves(r);
    }

    void AdvanceLayer(Runtime r, LayerRun layer, float d)
    {
        int gen = layer.Generation;
        if (!AdvanceState(r, layer, layer.Current, d, gen)) return;
        if (layer.Next is { } next)
        {
            if (!AdvanceState(r, layer, next, d, gen)) return;
            layer.FadeElapsed += Math.Abs(d);
            if (layer.FadeElapsed >= layer.FadeDuration)
            {
                layer.Current = next;
                layer.Next = null;
            }
        }
        if (layer.Next == null) TakeTransition(r, layer);
    }

    /// <summary>Moves a state's time and fires the events crossed; false when an event changed the layer or the animator.</summary>
    bool AdvanceState(Runtime r, LayerRun layer, Playing p, float d, int gen)
    {
        var clip = ClipOf(p.State);
        double step = (double)d * StateSpeed(p.State) / clip.Length;
        p.PrevTime = p.Time;
        if (step == 0) return true;
        double prev = p.Time, cur = prev + step;
        if (cur < 0) cur = 0;
        p.Time = cur;
        bool inclusive = p.Fresh;
        p.Fresh = false;
        if (step < 0 || clip.Events.Count == 0) return true;

        var events = clip.Events;
        float len = clip.Length;
        if (!clip.Loop)
        {
            foreach (var e in events)
            {
                double at = e.Time / len;
                if ((inclusive ? at >= prev : at > prev) && at <= cur && !Fire(r, layer, e, gen)) return false;
            }
            return true;
        }
        // Each loop k holds the events again at k + time / length.
        long first = (long)Math.Floor(prev), last = (long)Math.Floor(cur);
        if (last - first > 64) first = last - 64;
        for (long k = first; k <= last; k++)
            foreach (var e in events)
            {
                double at = k + e.Time / len;
                if ((inclusive ? at >= prev : at > prev) && at <= cur && !Fire(r, layer, e, gen)) return false;
            }
        return true;
    }

    bool Fire(Runtime r, LayerRun layer, ClipEvent e, int gen)
    {
        bool delivered = false;
        foreach (var c in Object.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed || !MethodCaller.Has(b.GetType(), e.Method)) continue;
            World.RunHandler(b, (x, arg) =>
            {
                var ev = (ClipEvent)arg!;
                if (MethodCaller.Call(x, ev.Method, ev.Argument, warn: false)
                    || (ev.Argument != null && MethodCaller.Call(x, ev.Method, null, warn: false)))
                    delivered = true;
            }, e);
            if (!StillRunning(r)) return false;
        }
        if (!delivered)
            WarnOnce("event:" + e.Method, $"Animator on '{Object.Name}': no behaviour takes the clip event '{e.Method}'");
        return layer.Generation == gen;
    }

    void TakeTransition(Runtime r, LayerRun layer)
    {
        var cur = layer.Current;
        foreach (var t in layer.Def.AnyStateTransitions)
            if ((t.To != cur.State || t.CanTransitionToSelf) && Holds(r, t, cur)) { Begin(r, layer, t); return; }
        foreach (var t in cur.State.transitionsFrom)
            if (Holds(r, t, cur)) { Begin(r, layer, t); return; }
    }

    bool Holds(Runtime r, ControllerTransition t, Playing p)
    {
        if (t.ExitTime is { } exit)
        {
            if (ClipOf(p.State).Loop && exit < 1)
            {
                // Looping states reach the exit time again every loop; this frame has to cross it.
                double k = Math.Max(0, Math.Floor(p.PrevTime - exit) + 1);
                if (exit + k > p.Time) return false;
            }
            else if (p.Time < exit) return false;
        }
        foreach (var c in t.Conditions)
        {
            int i = c.Parameter.Index;
            bool ok = c.Mode switch
            {
                ConditionMode.Equals => r.Ints[i] == (int)c.Value,
                ConditionMode.NotEquals => r.Ints[i] != (int)c.Value,
                ConditionMode.Greater => c.Parameter.Kind == ParameterKind.Int ? r.Ints[i] > c.Value : r.Floats[i] > c.Value,
                ConditionMode.Less => c.Parameter.Kind == ParameterKind.Int ? r.Ints[i] < c.Value : r.Floats[i] < c.Value,
                ConditionMode.True => r.Bools[i],
                ConditionMode.False => !r.Bools[i],
                _ => r.Bools[i],
            };
            if (!ok) return false;
        }
        return true;
    }

    void Begin(Runtime r, LayerRun layer, ControllerTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Mode == ConditionMode.Trigger) r.Bools[c.Parameter.Index] = false;
        layer.Generation++;
        var target = new Playing(t.To, t.Offset);
        if (t.Duration > 0)
        {
            layer.Next = target;
            layer.FadeElapsed = 0;
            layer.FadeDuration = t.Duration;
        }
        else
        {
            layer.Current = target;
            layer.Next = null;
        }
    }

    // ---- curves -----------------------------------------------------------------------------

    void ApplyCurves(Runtime r)
    {
        blended.Clear();
        for (int i = 0; i < r.Layers.Length; i++)
        {
            var layer = r.Layers[i];
            float w = i == 0 ? 1f : layer.Weight;
            if (w <= 0) continue;
            Sample(ClipOf(layer.Current.State), layer.Current.Time, sampleA);
            if (layer.Next is { } next)
            {
                // A value only one side moves blends with what lies below the layer.
                Sample(ClipOf(next.State), next.Time, sampleB);
                float f = Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f);
                foreach (var (key, b) in sampleB)
                    sampleA[key] = Lerp(sampleA.TryGetValue(key, out var a) ? a : Below(key), b, f);
                foreach (var key in sampleA.Keys.ToArray())
                    if (!sampleB.ContainsKey(key)) sampleA[key] = Lerp(sampleA[key], Below(key), f);
            }
            foreach (var (key, v) in sampleA)
                blended[key] = w >= 1f ? v : Lerp(Below(key), v, w);
        }
        Write();
    }

    /// <summary>The value under the layer being blended: what the layers before it gave, else where the transform stands.</summary>
    float Below((Transform, CurveTarget) key) => blended.TryGetValue(key, out var v) ? v : Base(key);

    void Sample(ClipDefinition clip, double time, Dictionary<(Transform, CurveTarget), float> into)
    {
        into.Clear();
        if (clip.Curves.Count == 0) return;
        float t = ClipTime(clip, time);
        foreach (var c in clip.Curves)
            if (Bind(c.Path) is { } tr) into[(tr, c.Target)] = c.Evaluate(t);
    }

    static float ClipTime(ClipDefinition clip, double normalized)
    {
        double n = clip.Loop ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0, 1);
        return (float)(n * clip.Length);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    Transform? Bind(string path)
    {
        if (path.Length == 0) return Transform;
        if (boundPaths.TryGetValue(path, out var t) && t != null && !t.Object.IsDestroyed && IsBelowMe(t)) return t;
        t = Transform.Find(path);
        boundPaths[path] = t;
        if (t == null) WarnOnce("path:" + path, $"Animator on '{Object.Name}': no child '{path}' for a clip curve");
        return t;
    }

    bool IsBelowMe(Transform t)
    {
        for (var p = t; p != null; p = p.Parent) if (p == Transform) return true;
        return false;
    }

    float Base((Transform t, CurveTarget target) key)
    {
        var t = key.t;
        return key.target switch
        {
            CurveTarget.PositionX => t.LocalPosition.X,
            CurveTarget.PositionY => t.LocalPosition.Y,
            CurveTarget.PositionZ => t.LocalPosition.Z,
            CurveTarget.ScaleX => t.LocalScale.X,
            CurveTarget.ScaleY => t.LocalScale.Y,
            CurveTarget.ScaleZ => t.LocalScale.Z,
            CurveTarget.RotationX => Angles(t).X,
            CurveTarget.RotationY => Angles(t).Y,
            _ => Angles(t).Z,
        };
    }

    /// <summary>
    /// The angles last written when the rotation is still ours: reading them back from the
    /// rotation would fold x past 90 degrees into other axes and make curves jump.
    /// </summary>
    Vector3 Angles(Transform t) =>
        angleMemory.TryGetValue(t, out var m) && m.written == t.LocalRotation ? m.angles : MathX.ToEuler(t.LocalRotation);

    void Write()
    {
        foreach (var ((t, target), v) in blended)
        {
            switch (target)
            {
                case CurveTarget.PositionX: t.LocalPosition.X = v; break;
                case CurveTarget.PositionY: t.LocalPosition.Y = v; break;
                case CurveTarget.PositionZ: t.LocalPosition.Z = v; break;
                case CurveTarget.ScaleX: t.LocalScale.X = v; break;
                case CurveTarget.ScaleY: t.LocalScale.Y = v; break;
                case CurveTarget.ScaleZ: t.LocalScale.Z = v; break;
            }
        }
        // Rotations per transform, so that two animated angles are combined before the rotation is built.
        foreach (var ((t, target), v) in blended)
        {
            if (target is not (CurveTarget.RotationX or CurveTarget.RotationY or CurveTarget.RotationZ)) continue;
            var a = Angles(t);
            if (target == CurveTarget.RotationX) a.X = v;
            else if (target == CurveTarget.RotationY) a.Y = v;
            else a.Z = v;
            t.LocalRotation = MathX.Euler(a);
            angleMemory[t] = (t.LocalRotation, a);
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Animator)source;
        overrides = new List<ClipOverride>(s.overrides);
    }
}
