namespace StreetChase.Engine;

/// <summary>
/// Something attached to a scene object. Built-in components (cameras, colliders, texts ...) and
/// the game's behaviours both derive from this.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    // Place in the world's index of components by type (-1: not in it).
    [NotCopied] internal int indexSlot = -1;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Switching a component off stops its work without removing it.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Object != null) EnabledChanged();
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object != null && Object.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Called once when the component is attached, before any handler (built-ins register themselves here).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called when <see cref="IsActiveAndEnabled"/> may have changed.</summary>
    protected internal virtual void ActiveStateChanged() { }

    internal virtual void EnabledChanged() => ActiveStateChanged();

    /// <summary>
    /// Copies this component's settings from another of the same type when an object is copied.
    /// The default copies every field the subclass declares; references into the copied tree are
    /// redirected to their copies.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => ComponentCopier.CopyFields(source, this, map);

    /// <summary>
    /// Makes this component, used before and destroyed, what <see cref="CopyFrom"/> would make a new
    /// one of its type: its run-time state as a new one's, its settings copied from source, reusing
    /// the lists and arrays it holds. A type that copies itself its own way does the same here.
    /// </summary>
    protected internal virtual void ReuseFrom(Component source, CloneMap map) => ComponentReuse.AsCopy(source, this, map);

    /// <summary>The engine's own state of a destroyed component put back as a new one's, switched on or off.</summary>
    internal virtual void Revive(bool enabled)
    {
        this.enabled = enabled;
        indexSlot = -1;
        IsDestroyed = false;
    }

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
