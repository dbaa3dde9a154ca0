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
    // The last one, kept through a restart: the next look takes it again, set back, when the controller is the same.
    [NotCopied] Runtime? spareRun;
    [NotCopied] bool playback, wasLive;
    [NotCopied] HashSet<(string kind, string what)>? warned;
    [NotCopied] readonly CurveBindings curves = new();
    [NotCopied] List<Behaviour>? eventReceivers;
    [NotCopied] MethodCaller.PreparedCall? firing;
    [NotCopied] bool delivered;

    sealed record ClipOverride(string Slot, string Clip, float Length);

    sealed class Playing
    {
        public ControllerState State = null!;
        public double Time, PrevTime;
        /// <summary>Not advanced yet: an event exactly at the start point still fires.</summary>
        public bool Fresh;

        public Playing Start(ControllerState state, double time)
        {
            State = state; Time = PrevTime = time; Fresh = true;
            return this;
        }
    }

    sealed class LayerRun
    {
        public readonly ControllerLayer Def;
        public float Weight;
        public Playing Current;
        public Playing? Next;
        public float FadeElapsed, FadeDuration;
        /// <summary>Grows whenever a state of the layer is replaced, so an advance notices a Play from an event.</summary>
        public int Generation;
        // The state and parameter version at which the transitions from any state (and those from
        // the state) last found nothing; while neither changes, tests without exit times find nothing again.
        public ControllerState? AnyQuietIn, FromQuietIn;
        public int AnyQuietAt, FromQuietAt;
        // Replaced states are kept for the next ones, so switching states allocates nothing.
        readonly Stack<Playing> spare = new(4);

        public LayerRun(ControllerLayer def)
        {
            Def = def;
            Weight = def.Weight;
            Current = Play(def.DefaultState, 0);
            // A fade holds two and starts a third before it lets one go: made now, not at the first fade.
            spare.Push(new Playing());
            spare.Push(new Playing());
        }

        /// <summary>Back to what a new one is: the default state from 0, no transition, the default weight.</summary>
        public void Reset()
        {
            var next = Next;
            Next = null;
            Drop(next);
            SetCurrent(Play(Def.DefaultState, 0));
            Weight = Def.Weight;
            FadeElapsed = FadeDuration = 0;
            Generation++;
            AnyQuietIn = FromQuietIn = null;
            AnyQuietAt = FromQuietAt = 0;
        }

        public Playing Play(ControllerState state, double time) => (spare.Count > 0 ? spare.Pop() : new Playing()).Start(state, time);

        /// <summary>A state no longer current or next; nothing may hold it after this.</summary>
        public void Drop(Playing? p)
        {
            if (p != null && p != Current && p != Next) spare.Push(p);
        }

        public void SetNext(Playing? next)
        {
            var old = Next;
            Next = next;
            Drop(old);
        }

        public void SetCurrent(Playing current)
        {
            var old = Current;
            Current = current;
            Drop(old);
        }
    }

    sealed class Runtime
    {
        public readonly AnimatorController Controller;
        public readonly LayerRun[] Layers;
        public readonly float[] Floats;
        public readonly int[] Ints;
        public readonly bool[] Bools;
        public readonly Dictionary<ControllerState, ClipDefinition> Clips = new();
        /// <summary>Grows whenever a parameter changes (writes of the value already there do not count).</summary>
        public int Version;
        /// <summary>How many times it was set back to a new one's state (a walk begun before then stops).</summary>
        public int Resets;

        public void SetInt(int i, int v)
        {
            if (Ints[i] != v) Version++;
            Ints[i] = v;
        }

        public void SetFloat(int i, float v)
        {
            if (BitConverter.SingleToInt32Bits(Floats[i]) != BitConverter.SingleToInt32Bits(v)) Version++;
            Floats[i] = v;
        }

        public void SetBool(int i, bool v)
        {
            if (Bools[i] != v) Version++;
            Bools[i] = v;
        }

        public Runtime(AnimatorController c)
        {
            Controller = c;
            Layers = c.Layers.Select(l => new LayerRun(l)).ToArray();
            int n = c.Parameters.Count;
            Floats = new float[n]; Ints = new int[n]; Bools = new bool[n];
            Defaults();
        }

        void Defaults()
        {
            var ps = Controller.Parameters;
            for (int i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                Floats[p.Index] = p.DefaultFloat;
                Ints[p.Index] = p.DefaultInt;
                Bools[p.Index] = p.DefaultBool;
            }
        }

        /// <summary>
        /// What a new one of the controller is, in the same objects: the default states and parameter
        /// values, no transition. The clips made for overrides stay (the overrides are the same).
        /// </summary>
        public void Reset()
        {
            foreach (var l in Layers) l.Reset();
            Defaults();
            Version = 0;
            Resets++;
        }
    }

    // ---- registration and life --------------------------------------------------------------

    /// <summary>The animation system's number for it (the order of the frame's walk); -1 before it is added.</summary>
    [NotCopied] internal long addedAt = -1;

    protected internal override void OnAttached()
    {
        World.Animation.Add(this);
        if (wasLive) World.Animation.LiveChanged(this, true);
    }

    protected internal override void OnDetached() => World.Animation.Remove(this);

    protected internal override void ActiveStateChanged()
    {
        bool live = IsActiveAndEnabled;
        if (live == wasLive) return;
        wasLive = live;
        if (addedAt >= 0) World.Animation.LiveChanged(this, live);
        // Restarting at switch-off (not at switch-on) keeps what the game sets up while it is off.
        if (!live && !KeepStateOnDisable) Rebind();
    }

    /// <summary>Back to the default states and parameter values of the controller.</summary>
    public void Rebind()
    {
        // Restarting allocates nothing: the state machine's run and the clips' bindings are set back
        // to a new one's in place (the bindings are made again only when the children they found changed).
        if (run != null) spareRun = run;
        run = null;
        // Under the rest rule the transforms bound stay, with their rest poses and the angles last
        // written: the next frame sets back what the last state left, and angles read back from a
        // pose such as a fall would fold into other axes.
        curves.Restart(Object?.Transform, keepBound: controller is { HoldUnanimated: false });
    }

    Runtime? Run
    {
        get
        {
            if (run != null && ReferenceEquals(run.Controller, controller)) return run;
            if (controller == null) return run = null;
            if (spareRun != null && ReferenceEquals(spareRun.Controller, controller))
            {
                run = spareRun;
                run.Reset();
            }
            else
            {
                run = new Runtime(controller);
                if (Object != null)
                {
                    curves.Prepare(controller, Transform);
                    // The list the clip events' receivers are gathered in, made with the run rather than at the first event.
                    eventReceivers ??= new List<Behaviour>(Math.Max(4, Object.components.Count));
                }
            }
            spareRun = null;
            return run;
        }
    }

    /// <summary>
    /// Makes the state machine's run and its clips' bindings now rather than at the first look, and
    /// works out what the clip events call on the object's behaviours and on behaviours of the types
    /// given (ones added to it later), so that a character made at loading and shown later allocates
    /// nothing when it first plays. Changes nothing that can be seen: the run is a new one's until it
    /// advances, and the events call what they would have called.
    /// </summary>
    public void Prepare(params Type[] addedLater)
    {
        foreach (var t in addedLater)
            if (!typeof(Behaviour).IsAssignableFrom(t)) throw new ArgumentException($"{t.Name} is not a behaviour type", nameof(addedLater));
        var r = Run;
        if (r == null || Object == null) return;
        foreach (var c in Object.components)
            if (c is Behaviour b && !b.IsDestroyed) r.Controller.PrepareEvents(b.GetType());
        foreach (var t in addedLater) r.Controller.PrepareEvents(t);
    }

    Runtime? RunOrWarn(string what)
    {
        var r = Run;
        if (r == null && FirstWarning("nocontroller", "")) Log.Warning($"Animator on '{Object.Name}' has no controller ({what})");
        return r;
    }

    /// <summary>Whether this is the first warning of the kind about that name (the caller builds the message only then).</summary>
    bool FirstWarning(string kind, string what)
    {
        warned ??= new HashSet<(string, string)>();
        return warned.Add((kind, what));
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
            if (FirstWarning("layer", layer.ToString(System.Globalization.CultureInfo.InvariantCulture))) Log.Warning($"Animator on '{Object.Name}' has no layer {layer} ({what})");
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
            target.SetNext(target.Play(state, start));
            target.FadeElapsed = 0;
            target.FadeDuration = duration;
            return;
        }
        target.SetNext(null);
        if (same && keep) return;
        target.SetCurrent(target.Play(state, keep ? 0 : normalizedTime));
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
            if (FirstWarning("param", name)) Log.Warning($"Animator on '{Object.Name}': no parameter '{name}'");
            return null;
        }
        if (p.Kind != kind)
        {
            if (FirstWarning("paramkind", name)) Log.Warning($"Animator on '{Object.Name}': parameter '{name}' is {p.Kind.ToString().ToLowerInvariant()}, not {kind.ToString().ToLowerInvariant()}");
            return null;
        }
        return p;
    }

    /// <summary>
    /// The number of a parameter name, the same for every animator and controller: the calls that
    /// take it do what the ones taking the name do, without a lookup by name (for calls every frame).
    /// </summary>
    public static int ParameterId(string name) => AnimatorParameterIds.Of(name);

    ControllerParameter? Param(int id, ParameterKind kind, out Runtime? r)
    {
        r = RunOrWarn("parameters");
        if (r == null) return null;
        var p = r.Controller.FindParameter(id);
        // Anything amiss takes the by-name way, which warns as it does.
        if (p == null || p.Kind != kind) return Param(AnimatorParameterIds.Name(id) ?? $"#{id}", kind, out r);
        return p;
    }

    public void SetInteger(int id, int value) { if (Param(id, ParameterKind.Int, out var r) is { } p) r!.SetInt(p.Index, value); }
    public int GetInteger(int id) => Param(id, ParameterKind.Int, out var r) is { } p ? r!.Ints[p.Index] : 0;
    public void SetFloat(int id, float value) { if (Param(id, ParameterKind.Float, out var r) is { } p) r!.SetFloat(p.Index, value); }
    public float GetFloat(int id) => Param(id, ParameterKind.Float, out var r) is { } p ? r!.Floats[p.Index] : 0f;
    public void SetBool(int id, bool value) { if (Param(id, ParameterKind.Bool, out var r) is { } p) r!.SetBool(p.Index, value); }
    public bool GetBool(int id) => Param(id, ParameterKind.Bool, out var r) is { } p && r!.Bools[p.Index];
    public void SetTrigger(int id) { if (Param(id, ParameterKind.Trigger, out var r) is { } p) r!.SetBool(p.Index, true); }
    public void ResetTrigger(int id) { if (Param(id, ParameterKind.Trigger, out var r) is { } p) r!.SetBool(p.Index, false); }
    public bool IsTriggerSet(int id) => Param(id, ParameterKind.Trigger, out var r) is { } p && r!.Bools[p.Index];

    public void SetInteger(string name, int value) { if (Param(name, ParameterKind.Int, out var r) is { } p) r!.SetInt(p.Index, value); }
    public int GetInteger(string name) => Param(name, ParameterKind.Int, out var r) is { } p ? r!.Ints[p.Index] : 0;
    public void SetFloat(string name, float value) { if (Param(name, ParameterKind.Float, out var r) is { } p) r!.SetFloat(p.Index, value); }
    public float GetFloat(string name) => Param(name, ParameterKind.Float, out var r) is { } p ? r!.Floats[p.Index] : 0f;
    public void SetBool(string name, bool value) { if (Param(name, ParameterKind.Bool, out var r) is { } p) r!.SetBool(p.Index, value); }
    public bool GetBool(string name) => Param(name, ParameterKind.Bool, out var r) is { } p && r!.Bools[p.Index];

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) { if (Param(name, ParameterKind.Trigger, out var r) is { } p) r!.SetBool(p.Index, true); }
    public void ResetTrigger(string name) { if (Param(name, ParameterKind.Trigger, out var r) is { } p) r!.SetBool(p.Index, false); }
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
        curves.ForgetClips();
    }

    public void ClearOverrides()
    {
        overrides.Clear();
        run?.Clips.Clear();
        curves.ForgetClips();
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

    bool StillRunning(Runtime r, int resets) => !IsDestroyed && IsActiveAndEnabled && ReferenceEquals(run, r) && r.Resets == resets;

    /// <summary>One frame of dt seconds of game time.</summary>
    internal void Advance(float dt)
    {
        if (playback || !IsActiveAndEnabled) return;
        var r = Run;
        if (r == null) return;
        float d = dt * speed;
        int resets = r.Resets;
        for (int i = 0; i < r.Layers.Length; i++)
        {
            AdvanceLayer(r, r.Layers[i], d, resets);
            if (!StillRunning(r, resets)) return;
        }
        ApplyCurves(r);
    }

    void AdvanceLayer(Runtime r, LayerRun layer, float d, int resets)
    {
        int gen = layer.Generation;
        if (!AdvanceState(r, layer, layer.Current, d, gen, resets)) return;
        if (layer.Next is { } next)
        {
            if (!AdvanceState(r, layer, next, d, gen, resets)) return;
            layer.FadeElapsed += Math.Abs(d);
            if (layer.FadeElapsed >= layer.FadeDuration)
            {
                layer.Next = null;
                layer.SetCurrent(next);
            }
        }
        if (layer.Next == null) TakeTransition(r, layer);
    }

    /// <summary>Moves a state's time and fires the events crossed; false when an event changed the layer or the animator.</summary>
    bool AdvanceState(Runtime r, LayerRun layer, Playing p, float d, int gen, int resets)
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
        if (step < 0 || clip.events.Length == 0) return true;

        var events = clip.events;
        float len = clip.Length;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Length; i++)
            {
                var e = events[i];
                double at = e.Time / len;
                if ((inclusive ? at >= prev : at > prev) && at <= cur && !Fire(r, layer, e, gen, resets)) return false;
            }
            return true;
        }
        // Each loop k holds the events again at k + time / length.
        long first = (long)Math.Floor(prev), last = (long)Math.Floor(cur);
        if (last - first > 64) first = last - 64;
        for (long k = first; k <= last; k++)
            for (int i = 0; i < events.Length; i++)
            {
                var e = events[i];
                double at = k + e.Time / len;
                if ((inclusive ? at >= prev : at > prev) && at <= cur && !Fire(r, layer, e, gen, resets)) return false;
            }
        return true;
    }

    static readonly Action<Behaviour, object?> CallEvent = static (x, arg) =>
    {
        var a = (Animator)arg!;
        if (a.firing is { } call)
        {
            call.Invoke(x);
            a.delivered = true;
        }
    };

    bool Fire(Runtime r, LayerRun layer, ClipEvent e, int gen, int resets)
    {
        // The receivers are taken before the first call: a handler may add or remove behaviours.
        var receivers = eventReceivers ?? new List<Behaviour>();
        eventReceivers = null;
        try
        {
            foreach (var c in Object.components) if (c is Behaviour b) receivers.Add(b);
            delivered = false;
            for (int i = 0; i < receivers.Count; i++)
            {
                var b = receivers[i];
                if (b.IsDestroyed || !e.Takes(b.GetType(), out var call)) continue;
                firing = call;
                World.RunHandler(b, CallEvent, this);
                if (!StillRunning(r, resets)) return false;
            }
        }
        finally
        {
            firing = null;
            receivers.Clear();
            eventReceivers = receivers;
        }
        if (!delivered && FirstWarning("event", e.Method))
            Log.Warning($"Animator on '{Object.Name}': no behaviour takes the clip event '{e.Method}'");
        return layer.Generation == gen;
    }

    void TakeTransition(Runtime r, LayerRun layer)
    {
        var cur = layer.Current;
        var state = cur.State;
        var def = layer.Def;
        if (!(def.anyTimeless && layer.AnyQuietIn == state && layer.AnyQuietAt == r.Version))
        {
            var any = def.anyTests;
            for (int i = 0; i < any.Length; i++)
            {
                ref readonly var t = ref any[i];
                if ((t.To != state || t.CanTransitionToSelf) && Holds(r, t.ExitTime, def.anyConditions.AsSpan(t.First, t.Count), cur))
                {
                    Begin(r, layer, t.Transition);
                    return;
                }
            }
            layer.AnyQuietIn = state;
            layer.AnyQuietAt = r.Version;
        }
        if (state.fromTimeless && layer.FromQuietIn == state && layer.FromQuietAt == r.Version) return;
        foreach (var t in state.transitionsFrom)
            if (Holds(r, t.ExitTime, t.tests, cur)) { Begin(r, layer, t); return; }
        layer.FromQuietIn = state;
        layer.FromQuietAt = r.Version;
    }

    bool Holds(Runtime r, float? exitTime, ReadOnlySpan<ControllerTransition.Test> tests, Playing p)
    {
        if (exitTime is { } exit)
        {
            if (ClipOf(p.State).Loop && exit < 1)
            {
                // Looping states reach the exit time again every loop; this frame has to cross it.
                double k = Math.Max(0, Math.Floor(p.PrevTime - exit) + 1);
                if (exit + k > p.Time) return false;
            }
            else if (p.Time < exit) return false;
        }
        for (int n = 0; n < tests.Length; n++)
        {
            ref readonly var c = ref tests[n];
            int i = c.Index;
            bool ok = c.Mode switch
            {
                ConditionMode.Equals => r.Ints[i] == (int)c.Value,
                ConditionMode.NotEquals => r.Ints[i] != (int)c.Value,
                ConditionMode.Greater => c.IsInt ? r.Ints[i] > c.Value : r.Floats[i] > c.Value,
                ConditionMode.Less => c.IsInt ? r.Ints[i] < c.Value : r.Floats[i] < c.Value,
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
        var tests = t.tests;
        for (int n = 0; n < tests.Length; n++)
            if (tests[n].Mode == ConditionMode.Trigger) r.SetBool(tests[n].Index, false);
        layer.Generation++;
        var target = layer.Play(t.To, t.Offset);
        if (t.Duration > 0)
        {
            layer.SetNext(target);
            layer.FadeElapsed = 0;
            layer.FadeDuration = t.Duration;
        }
        else
        {
            layer.SetNext(null);
            layer.SetCurrent(target);
        }
    }

    // ---- curves -----------------------------------------------------------------------------
    //
    // Each animated value of a transform is a slot, bound once; a clip's curves know their
    // path's entry, so a frame samples, blends and writes through arrays without a lookup by
    // name. A bound child is only looked for again when it was destroyed or left the animator's
    // tree (a path that found nothing is tried again each frame, as the child may come later).

    void ApplyCurves(Runtime r)
    {
        var b = curves;
        hold = r.Controller.HoldUnanimated;
        b.ClearBlended();
        for (int i = 0; i < r.Layers.Length; i++)
        {
            var layer = r.Layers[i];
            float w = i == 0 ? 1f : layer.Weight;
            if (w <= 0) continue;
            Sample(ClipOf(layer.Current.State), layer.Current.Time, CurveBindings.A);
            if (layer.Next is { } next)
            {
                // A value only one side moves blends with what lies below the layer.
                Sample(ClipOf(next.State), next.Time, CurveBindings.B);
                float f = Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f);
                var inB = b.Touched[CurveBindings.B];
                for (int k = 0; k < inB.Count; k++)
                {
                    int s = inB[k];
                    ref var slot = ref b.Slots[s];
                    float from = b.Has(s, CurveBindings.A) ? slot.Value(CurveBindings.A) : Below(s);
                    b.Set(s, CurveBindings.A, Lerp(from, slot.Value(CurveBindings.B), f));
                }
                var inA = b.Touched[CurveBindings.A];
                for (int k = 0; k < inA.Count; k++)
                {
                    int s = inA[k];
                    ref var slot = ref b.Slots[s];
                    if (!b.Has(s, CurveBindings.B)) slot.SetValue(CurveBindings.A, Lerp(slot.Value(CurveBindings.A), Below(s), f));
                }
            }
            var sampled = b.Touched[CurveBindings.A];
            for (int k = 0; k < sampled.Count; k++)
            {
                int s = sampled[k];
                float v = b.Slots[s].Value(CurveBindings.A);
                b.Set(s, CurveBindings.Blended, w >= 1f ? v : Lerp(Below(s), v, w));
            }
        }
        if (hold) Write(); else WriteAll();
    }

    /// <summary>Whether the controller being applied keeps values no state animates where they stand.</summary>
    [NotCopied] bool hold;

    /// <summary>
    /// The value under the layer being blended: what the layers before it gave, else the rest value
    /// (or, for a controller that holds them, where the transform stands).
    /// </summary>
    float Below(int slot)
    {
        ref var s = ref curves.Slots[slot];
        if (curves.Has(slot, CurveBindings.Blended)) return s.Value(CurveBindings.Blended);
        return hold ? Base(slot) : Rest(slot);
    }

    /// <summary>The value the transform had before this animator's clips first wrote it.</summary>
    float Rest(int slot)
    {
        ref var s = ref curves.Slots[slot];
        var bound = curves.Bounds[s.Bound];
        return s.Target switch
        {
            CurveTarget.PositionX => bound.RestPosition.X,
            CurveTarget.PositionY => bound.RestPosition.Y,
            CurveTarget.PositionZ => bound.RestPosition.Z,
            CurveTarget.ScaleX => bound.RestScale.X,
            CurveTarget.ScaleY => bound.RestScale.Y,
            CurveTarget.ScaleZ => bound.RestScale.Z,
            CurveTarget.RotationX => bound.RestAngles.X,
            CurveTarget.RotationY => bound.RestAngles.Y,
            _ => bound.RestAngles.Z,
        };
    }

    /// <summary>The blended value of a slot, or its rest value when no layer gave one.</summary>
    float Final(int slot, float rest) =>
        curves.Has(slot, CurveBindings.Blended) ? curves.Slots[slot].Value(CurveBindings.Blended) : rest;

    /// <summary>
    /// Writes every value the animator's clips have bound: the blended ones, and the rest value for
    /// those no playing state animates, so a pose a state leaves behind does not outlive it. Each
    /// transform still bound below the animator is written once, and only what changed.
    /// </summary>
    void WriteAll()
    {
        var b = curves;
        var bounds = b.Bounds;
        long parents = World.ParentsVersion;
        for (int i = 0; i < bounds.Count; i++)
        {
            var bound = bounds[i];
            var t = bound.Transform;
            // Only a new parent or a destruction somewhere can take a bound child away.
            if (bound.CheckedAt != parents)
            {
                if (t.Object.IsDestroyed || !IsBelowMe(t)) continue;
                bound.CheckedAt = parents;
            }
            var slots = bound.Slots;
            if (slots[0] >= 0 || slots[1] >= 0 || slots[2] >= 0)
            {
                var p = t.LocalPosition;
                var rest = bound.RestPosition;
                var q = new Vector3(slots[0] >= 0 ? Final(slots[0], rest.X) : p.X, slots[1] >= 0 ? Final(slots[1], rest.Y) : p.Y, slots[2] >= 0 ? Final(slots[2], rest.Z) : p.Z);
                if (!Same(p, q)) t.LocalPosition = q;
            }
            if (slots[6] >= 0 || slots[7] >= 0 || slots[8] >= 0)
            {
                var p = t.LocalScale;
                var rest = bound.RestScale;
                var q = new Vector3(slots[6] >= 0 ? Final(slots[6], rest.X) : p.X, slots[7] >= 0 ? Final(slots[7], rest.Y) : p.Y, slots[8] >= 0 ? Final(slots[8], rest.Z) : p.Z);
                if (!Same(p, q)) t.LocalScale = q;
            }
            if (slots[3] >= 0 || slots[4] >= 0 || slots[5] >= 0)
            {
                // An axis no clip moves keeps the angle it has; the others take theirs, or their rest angle.
                var was = Angles(bound);
                var rest = bound.RestAngles;
                var a = new Vector3(slots[3] >= 0 ? Final(slots[3], rest.X) : was.X, slots[4] >= 0 ? Final(slots[4], rest.Y) : was.Y, slots[5] >= 0 ? Final(slots[5], rest.Z) : was.Z);
                if (bound.HasAngles && Same(a, was) && Same(bound.Written, t.LocalRotation)) continue;
                // Back at rest on every axis: the rest rotation itself, not one rebuilt from its angles.
                var q = Same(a, rest) ? bound.RestRotation : MathX.Euler(a);
                if (!Same(q, t.LocalRotation)) t.LocalRotation = q;
                bound.Written = t.LocalRotation;
                bound.Angles = a;
                bound.HasAngles = true;
            }
        }
    }

    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    void Sample(ClipDefinition clip, double time, int into)
    {
        var b = curves;
        b.ClearSample(into);
        if (clip.curves.Length == 0) return;
        float t = ClipTime(clip, time);
        var paths = b.PathsOf(clip);
        var list = clip.curves;
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            var bound = Bind(paths[i]);
            if (bound < 0) continue;
            b.Set(b.SlotOf(bound, c.Target), into, c.Evaluate(t));
        }
    }

    static float ClipTime(ClipDefinition clip, double normalized)
    {
        double n = clip.Loop ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0, 1);
        return (float)(n * clip.Length);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The bound transform a path entry stands for, or -1 when the path finds nothing.</summary>
    int Bind(int pathEntry)
    {
        var p = curves.Paths[pathEntry];
        if (p.Path.Length == 0) return p.Bound >= 0 ? p.Bound : p.Bound = curves.BoundOf(Transform);
        var t = p.Transform;
        if (t != null)
        {
            // Only a new parent or a destruction somewhere can take a found child away.
            long parents = World.ParentsVersion;
            if (p.CheckedAt == parents) return p.Bound;
            if (!t.Object.IsDestroyed && IsBelowMe(t)) { p.CheckedAt = parents; return p.Bound; }
        }
        t = Transform.Find(p.Path);
        p.Transform = t;
        if (t == null)
        {
            p.Bound = -1;
            if (!p.Warned) { p.Warned = true; if (FirstWarning("path", p.Path)) Log.Warning($"Animator on '{Object.Name}': no child '{p.Path}' for a clip curve"); }
            return -1;
        }
        p.Bound = curves.BoundOf(t);
        return p.Bound;
    }

    bool IsBelowMe(Transform t) => CurveBindings.IsBelow(t, Transform);

    float Base(int slot)
    {
        ref var s = ref curves.Slots[slot];
        var bound = curves.Bounds[s.Bound];
        var t = bound.Transform;
        return s.Target switch
        {
            CurveTarget.PositionX => t.LocalPosition.X,
            CurveTarget.PositionY => t.LocalPosition.Y,
            CurveTarget.PositionZ => t.LocalPosition.Z,
            CurveTarget.ScaleX => t.LocalScale.X,
            CurveTarget.ScaleY => t.LocalScale.Y,
            CurveTarget.ScaleZ => t.LocalScale.Z,
            CurveTarget.RotationX => Angles(bound).X,
            CurveTarget.RotationY => Angles(bound).Y,
            _ => Angles(bound).Z,
        };
    }

    /// <summary>
    /// The angles last written when the rotation is still ours: reading them back from the
    /// rotation would fold x past 90 degrees into other axes and make curves jump.
    /// </summary>
    static Vector3 Angles(CurveBindings.BoundTransform b) =>
        b.HasAngles && b.Written == b.Transform.LocalRotation ? b.Angles : MathX.ToEuler(b.Transform.LocalRotation);

    void Write()
    {
        var b = curves;
        var blendedSlots = b.Touched[CurveBindings.Blended];
        for (int k = 0; k < blendedSlots.Count; k++)
        {
            ref var s = ref b.Slots[blendedSlots[k]];
            var t = b.Bounds[s.Bound].Transform;
            float v = s.Value(CurveBindings.Blended);
            // A value that is there already is not written again: the write would only mark the
            // transform (and all below it) as moved.
            switch (s.Target)
            {
                case CurveTarget.PositionX: { var p = t.LocalPosition; if (Same(p.X, v)) break; p.X = v; t.LocalPosition = p; break; }
                case CurveTarget.PositionY: { var p = t.LocalPosition; if (Same(p.Y, v)) break; p.Y = v; t.LocalPosition = p; break; }
                case CurveTarget.PositionZ: { var p = t.LocalPosition; if (Same(p.Z, v)) break; p.Z = v; t.LocalPosition = p; break; }
                case CurveTarget.ScaleX: { var p = t.LocalScale; if (Same(p.X, v)) break; p.X = v; t.LocalScale = p; break; }
                case CurveTarget.ScaleY: { var p = t.LocalScale; if (Same(p.Y, v)) break; p.Y = v; t.LocalScale = p; break; }
                case CurveTarget.ScaleZ: { var p = t.LocalScale; if (Same(p.Z, v)) break; p.Z = v; t.LocalScale = p; break; }
            }
        }
        // Rotations per transform, so that two animated angles are combined before the rotation is built.
        for (int k = 0; k < blendedSlots.Count; k++)
        {
            ref var s = ref b.Slots[blendedSlots[k]];
            if (s.Target is not (CurveTarget.RotationX or CurveTarget.RotationY or CurveTarget.RotationZ)) continue;
            var bound = b.Bounds[s.Bound];
            float v = s.Value(CurveBindings.Blended);
            var a = Angles(bound);
            float was;
            if (s.Target == CurveTarget.RotationX) { was = a.X; a.X = v; }
            else if (s.Target == CurveTarget.RotationY) { was = a.Y; a.Y = v; }
            else { was = a.Z; a.Z = v; }
            // The angles we last wrote, unchanged and still there: the rotation they make is there too.
            if (Same(was, v) && bound.HasAngles && Same(bound.Written, bound.Transform.LocalRotation)) continue;
            bound.Transform.LocalRotation = MathX.Euler(a);
            bound.Written = bound.Transform.LocalRotation;
            bound.Angles = a;
            bound.HasAngles = true;
        }
    }

    /// <summary>The same bits: a write of it would change nothing (unlike ==, tells 0 from -0 and matches NaN).</summary>
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>
    /// What the curves of an animator move: the paths its clips name, the transforms they found,
    /// and one slot per animated value of a transform with its sampled and blended values.
    /// </summary>
    sealed class CurveBindings
    {
        public const int A = 0, B = 1, Blended = 2;

        public sealed class PathEntry(string path)
        {
            public readonly string Path = path;
            public Transform? Transform;
            public int Bound = -1;
            /// <summary>The world's parents version when Transform was last found still below the animator.</summary>
            public long CheckedAt = -1;
            public bool Warned;
        }

        public sealed class BoundTransform
        {
            public readonly Transform Transform;
            public readonly int[] Slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
            public bool HasAngles;
            public Quaternion Written;
            public Vector3 Angles;
            /// <summary>The local pose before this animator's clips first wrote the transform.</summary>
            public readonly Vector3 RestPosition, RestScale, RestAngles;
            public readonly Quaternion RestRotation;
            /// <summary>The world's parents version when the transform was last found still below the animator.</summary>
            public long CheckedAt = -1;

            public BoundTransform(Transform transform)
            {
                Transform = transform;
                RestPosition = transform.LocalPosition;
                RestScale = transform.LocalScale;
                RestRotation = transform.LocalRotation;
                // Angles either side of 0, so a blend back to rest from a curve's -10 does not go the long way round.
                var a = MathX.ToEuler(RestRotation);
                RestAngles = new Vector3(Signed(a.X), Signed(a.Y), Signed(a.Z));
            }

            static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
        }

        public struct Slot
        {
            public int Bound;
            public CurveTarget Target;
            float a, b, blended;
            // The sample each value was set in: a value counts while its mark is the current one,
            // so a new sample forgets the last one's values without visiting them.
            int markA, markB, markBlended;

            public readonly float Value(int which) => which == A ? a : which == B ? b : blended;

            public void SetValue(int which, float v)
            {
                if (which == A) a = v; else if (which == B) b = v; else blended = v;
            }

            public readonly int Mark(int which) => which == A ? markA : which == B ? markB : markBlended;

            public void SetMark(int which, int mark)
            {
                if (which == A) markA = mark; else if (which == B) markB = mark; else markBlended = mark;
            }
        }

        public readonly List<PathEntry> Paths = new();
        readonly Dictionary<string, int> pathIndex = new(StringComparer.Ordinal);
        readonly Dictionary<ClipDefinition, int[]> clipPaths = new();
        public readonly List<BoundTransform> Bounds = new();
        readonly Dictionary<Transform, int> boundIndex = new();
        public Slot[] Slots = new Slot[8];
        int slotCount;
        /// <summary>The slots set in the first sample, the second sample and the blend, in the order they were set.</summary>
        public readonly List<int>[] Touched = [new(), new(), new()];

        /// <summary>For each curve of the clip, its path's entry (made when the clip is first played).</summary>
        public int[] PathsOf(ClipDefinition clip)
        {
            // A state plays one clip frame after frame: the last answer is kept at hand.
            if (ReferenceEquals(clip, lastClip)) return lastPaths!;
            if (clipPaths.TryGetValue(clip, out var known)) { lastClip = clip; return lastPaths = known; }
            var list = clip.Curves;
            var entries = new int[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                var path = list[i].Path;
                if (!pathIndex.TryGetValue(path, out int e))
                {
                    e = Paths.Count;
                    Paths.Add(new PathEntry(path));
                    pathIndex[path] = e;
                }
                entries[i] = e;
            }
            clipPaths[clip] = entries;
            lastClip = clip;
            return lastPaths = entries;
        }

        public int BoundOf(Transform t)
        {
            if (boundIndex.TryGetValue(t, out int i)) return i;
            i = Bounds.Count;
            Bounds.Add(new BoundTransform(t));
            boundIndex[t] = i;
            return i;
        }

        public int SlotOf(int bound, CurveTarget target)
        {
            var b = Bounds[bound];
            int s = b.Slots[(int)target];
            if (s >= 0) return s;
            if (slotCount == Slots.Length) Array.Resize(ref Slots, Slots.Length * 2);
            s = slotCount++;
            Slots[s] = new Slot { Bound = bound, Target = target };
            b.Slots[(int)target] = s;
            return s;
        }

        /// <summary>The current sample of each kind (A, B, blended); slots start at mark 0, never current.</summary>
        readonly int[] marks = [1, 1, 1];

        public bool Has(int slot, int which) => Slots[slot].Mark(which) == marks[which];

        public void Set(int slot, int which, float v)
        {
            ref var s = ref Slots[slot];
            s.SetValue(which, v);
            int mark = marks[which];
            if (s.Mark(which) == mark) return;
            s.SetMark(which, mark);
            Touched[which].Add(slot);
        }

        public void ClearSample(int which)
        {
            Touched[which].Clear();
            if (++marks[which] < int.MaxValue) return;
            // After two billion samples: start the count again with no slot marked.
            for (int i = 0; i < slotCount; i++) Slots[i].SetMark(which, 0);
            marks[which] = 1;
        }

        public void ClearBlended() => ClearSample(Blended);

        /// <summary>Clips made for overrides are made afresh after a change; their bindings go with them.</summary>
        public void ForgetClips()
        {
            clipPaths.Clear();
            lastClip = null; lastPaths = null;
        }

        ClipDefinition? lastClip;
        int[]? lastPaths;
        /// <summary>The controller whose clips were made ahead (<see cref="Prepare"/>).</summary>
        AnimatorController? preparedFor;

        /// <summary>
        /// Forgets every binding but those of the transforms still below root, with their rest poses,
        /// the values animated on them and the angles written: the transform may hold a clip's pose now.
        /// </summary>
        public void ClearBut(Transform root)
        {
            var kept = Bounds.Where(b => !b.Transform.Object.IsDestroyed && IsBelow(b.Transform, root))
                .Select(b => (b, targets: Enumerable.Range(0, b.Slots.Length).Where(k => b.Slots[k] >= 0).ToArray())).ToList();
            Clear();
            foreach (var (b, targets) in kept)
            {
                Array.Fill(b.Slots, -1);
                b.CheckedAt = -1;
                int i = Bounds.Count;
                Bounds.Add(b);
                boundIndex[b.Transform] = i;
                foreach (var k in targets) SlotOf(i, (CurveTarget)k);
            }
        }

        public void Clear()
        {
            Paths.Clear(); pathIndex.Clear(); clipPaths.Clear();
            lastClip = null; lastPaths = null;
            Bounds.Clear(); boundIndex.Clear();
            Array.Clear(Slots); slotCount = 0;
            foreach (var t in Touched) t.Clear();
            preparedFor = null;
        }

        /// <summary>
        /// Makes ahead what the controller's states' clips bind, so that a first play allocates nothing:
        /// their paths' entries and, for the children found now, a bound transform and slot for each
        /// curve. The entries themselves stay unbound: a play looks its children up as before.
        /// </summary>
        public void Prepare(AnimatorController c, Transform root)
        {
            if (ReferenceEquals(preparedFor, c)) return;
            preparedFor = c;
            var layers = c.Layers;
            for (int l = 0; l < layers.Count; l++)
            {
                var states = layers[l].States;
                for (int k = 0; k < states.Count; k++)
                {
                    var clip = states[k].Clip;
                    if (clip == null || clip.curves.Length == 0) continue;
                    var entries = PathsOf(clip);
                    int lastEntry = -1;
                    Transform? t = null;
                    for (int i = 0; i < entries.Length; i++)
                    {
                        // A path's curves mostly come together: it is looked up once for them.
                        if (entries[i] != lastEntry)
                        {
                            lastEntry = entries[i];
                            var path = Paths[lastEntry].Path;
                            t = path.Length == 0 ? root : root.Find(path);
                        }
                        if (t != null) SlotOf(BoundOf(t), clip.curves[i].Target);
                    }
                }
            }
            // A sample sets each slot once at most.
            foreach (var t in Touched) t.EnsureCapacity(slotCount);
        }

        /// <summary>
        /// Back to what a new animator's bindings are without making them again: no entry bound, no
        /// value sampled, no angle written; with keepBound the transforms bound stay, with their rest
        /// poses and the angles written. Made again from nothing when a child they found is gone or no
        /// longer below root, so that nothing holds it (with keepBound, but for those still below it).
        /// </summary>
        public void Restart(Transform? root, bool keepBound)
        {
            if (root == null) { Clear(); return; }
            foreach (var b in Bounds)
                if (b.Transform.Object.IsDestroyed || !IsBelow(b.Transform, root))
                {
                    if (keepBound) ClearBut(root); else Clear();
                    return;
                }
            foreach (var p in Paths)
            {
                p.Transform = null;
                p.Bound = -1;
                p.CheckedAt = -1;
                p.Warned = false;
            }
            if (!keepBound)
                foreach (var b in Bounds)
                {
                    b.HasAngles = false;
                    b.Written = default;
                    b.Angles = default;
                }
            ClearSample(A); ClearSample(B); ClearSample(Blended);
        }

        public static bool IsBelow(Transform t, Transform root)
        {
            for (var p = t; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Animator)source;
        overrides = new List<ClipOverride>(s.overrides);
    }
}
