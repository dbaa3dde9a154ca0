using System.Collections;

namespace StreetChase.Engine;

/// <summary>
/// A game class attached to a scene object. Override the handlers you need:
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, when the component is added to an object that is active in the
/// hierarchy, or at the object's first activation.</item>
/// <item><see cref="OnStart"/>: once, before its first frame handler.</item>
/// <item><see cref="OnFrame"/>, <see cref="OnLateFrame"/>, <see cref="OnFixedStep"/>, <see cref="OnGui"/>: per frame / step.</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/>: when it becomes active and enabled, or stops being so.</item>
/// </list>
/// Handlers run only while the behaviour is enabled and its object active in the hierarchy.
/// </summary>
// Handlers are found among a behaviour type's methods (its own and its bases'), so the analysers
// keep every behaviour's methods for the look-ups on its GetType().
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    [NotCopied] internal bool created, started, enabledHandlerCalled, queuedForStart;
    // Set when the object is on its way out: no handler of it runs again (but the closing ones).
    [NotCopied] internal bool halted;
    [NotCopied] internal int runOrder;
    [NotCopied] internal long creationSeq;
    // The passes it joins, and those of them that keep it among the ones that can run (bits of Lifecycle.Handlers).
    [NotCopied] internal byte passes, liveLists;
    [NotCopied] internal readonly List<Routine> routines = new();

    internal override void Revive(bool enabled)
    {
        base.Revive(enabled);
        created = started = enabledHandlerCalled = queuedForStart = halted = false;
        runOrder = 0;
        creationSeq = 0;
        routines.Clear();
    }

    public bool IsCreated => created;
    public bool IsStarted => started;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    internal override void EnabledChanged()
    {
        World.Lifecycle.AfterEnabledChanged(this);
        ActiveStateChanged();
    }

    // ---- invocation by method name -------------------------------------------------------

    /// <summary>Calls the named parameterless method of this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after firstDelay, then every rate seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float rate) => World.Scheduler.Schedule(this, methodName, firstDelay, rate);

    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    /// <summary>
    /// Calls a method of this behaviour by name, with no argument or one argument. Returns false
    /// (and logs a warning) when there is no such method.
    /// </summary>
    public bool CallByName(string methodName, object? argument = null) => MethodCaller.Call(this, methodName, argument, warn: true);

    // ---- routines ------------------------------------------------------------------------

    /// <summary>
    /// Runs a routine across frames. It runs up to its first yield at once; then a yield of null
    /// waits a frame, <see cref="WaitSeconds"/> scaled seconds, <see cref="WaitRealSeconds"/>
    /// unscaled seconds, <see cref="WaitUntil"/> a condition, and another <see cref="Routine"/> its end.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        routines.Add(r);
        World.Scheduler.StartRoutine(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    // ---- conveniences shared by every game class --------------------------------------------

    public static SceneObject Instantiate(SceneObject original) => original.World.Instantiate(original, null);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => original.World.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        original.World.Instantiate(original, position, rotation, parent);

    public static void Destroy(SceneObject? obj) => obj?.Destroy();
    public static void Destroy(SceneObject? obj, float delay) { if (obj != null) obj.World.DestroyAfter(obj, delay); }
    public static void Destroy(Component? component) { if (component != null) component.Object.RemoveComponent(component); }
}

/// <summary>A routine's wait for scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A routine's wait for unscaled seconds (runs on while time is frozen).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A routine's wait until a condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A routine started by <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt = double.NegativeInfinity;
    internal bool realTime;
    internal Func<bool>? until;
    internal Routine? waitFor;
    internal int lastStepFrame = -1;
    internal bool more;
    internal object? yielded;

    internal Routine(Behaviour owner, IEnumerator body) { this.owner = owner; stack.Push(body); }

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        owner.routines.Remove(this);
    }

    public void Stop() { if (!IsDone) Finish(); }
}
