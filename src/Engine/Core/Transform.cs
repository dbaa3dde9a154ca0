using System.Collections;
using System.Numerics;

namespace StreetChase.Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Transform? parent;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World matrix and rotation, kept until this transform or one above it changes. A dirty
    // transform has only dirty transforms below it, so marking stops at the first dirty one.
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;
    bool dirty = true;
    // Dirty only by turns or moves of its own that physics was not told of (its colliders' places
    // in the static grid hold them still); any other change while dirty tells it after all.
    bool quiet;
    // Counts the world matrices worked out, so a cache of something placed by it knows when to redo.
    int worldVersion;
    // Colliders on this object: physics hears when it moves.
    internal int colliderCount;
    // Of them, those standing in the static grid (physics keeps the count).
    internal int staticColliderCount;

    public SceneObject Object { get; }

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The UI's mark when it last found this transform on a canvas's way up to its root (see <see cref="UiSystem"/>).</summary>
    internal int canvasChainMark;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkMoved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkTurned(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    void MarkDirty()
    {
        if (dirty)
        {
            // Everything below heard of the quiet change already: only this object's colliders wait.
            if (quiet)
            {
                quiet = false;
                Object.World.Physics.ObjectChanged(Object, recheck: false);
            }
            return;
        }
        dirty = true;
        if (colliderCount > 0) Object.World.Physics.ObjectChanged(Object, recheck: false);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Like <see cref="MarkDirty"/> for a new local rotation: a spinning pick-up need not tell physics.</summary>
    void MarkTurned()
    {
        if (dirty && !quiet) return;
        if (colliderCount > 0 && Object.World.Physics.TurnedQuietly(Object, localRotation, again: quiet)) MarkQuiet();
        else MarkDirty();
    }

    /// <summary>Like <see cref="MarkDirty"/> for a new local position: a pick-up bobbing in place need not tell physics.</summary>
    void MarkMoved()
    {
        if (dirty && !quiet) return;
        // At the root the local position is the world one, so physics can judge it without the matrix.
        if (colliderCount > 0 && parent == null && Object.World.Physics.MovedQuietly(Object, localPosition, again: quiet)) MarkQuiet();
        else MarkDirty();
    }

    void MarkQuiet()
    {
        if (dirty) return;
        dirty = true;
        quiet = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        quiet = false;
        worldVersion++;
    }

    /// <summary>Changes whenever the world matrix may have changed (read after bringing it up to date).</summary>
    internal int WorldVersion
    {
        get
        {
            if (dirty) Refresh();
            return worldVersion;
        }
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    /// <summary>The children in order; walking them while destroying them is safe.</summary>
    public ChildList Children => new(children);
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int SiblingIndex => parent?.children.IndexOf(this) ?? Object.World?.RootIndexOf(Object) ?? -1;

    /// <summary>Local-to-world matrix (row-vector convention: point * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Refresh();
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if (dirty) Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World rotation as angles in degrees.</summary>
    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(LocalRotation); set => LocalRotation = MathX.Euler(value); }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * MathX.Euler(eulerDegrees));
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }
    public void LookAt(Vector3 target) => Rotation = MathX.LookRotation(target - Position);

    /// <summary>
    /// Moves this object under a new parent (null: to the scene root). With keepWorld the world
    /// position, rotation and scale stay as they are.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant");
        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        var world = Object.World;
        world?.Ui.ChainMoved(this);
        if (parent != null) parent.children.Remove(this); else world?.RemoveRoot(Object);
        parent = newParent;
        if (parent != null) parent.children.Add(this); else world?.AddRoot(Object);
        if (world != null) world.ParentsVersion++;
        MarkDirty();
        HierarchyChanged();
        world?.Physics.SubtreeChanged(this);
        if (parent != null && Object.IsInWorld) Object.World.Lifecycle.JoinedParent(Object);
        if (keepWorld)
        {
            Position = worldPos; Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Object.RefreshActiveInHierarchy();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    void HierarchyChanged() { if (Object.IsInWorld) Object.World.HierarchyChanged(); }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { Object.World?.MoveRoot(Object, index); return; }
        if (Object.IsInWorld) Object.World.Ui.ChainMoved(this);
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A descendant by path "A/B/C" relative to this object; inactive ones are found too.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (part.SequenceEqual(c.Object.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path from the root, "Root/Child/Leaf".</summary>
    public string Path => parent == null ? Object.Name : parent.Path + "/" + Object.Name;

    /// <summary>Whether <see cref="Path"/> is that text, without building it.</summary>
    public bool PathEquals(string path)
    {
        int end = path.Length;
        for (var t = this; t != null; t = t.parent)
        {
            string name = t.Object.Name;
            int start = end - name.Length;
            if (start < 0 || !path.AsSpan(start, name.Length).SequenceEqual(name)) return false;
            if (t.parent == null) return start == 0;
            if (start == 0 || path[start - 1] != '/') return false;
            end = start - 1;
        }
        return false;
    }

    internal void DetachForDestroy()
    {
        Object.World.Ui.ChainMoved(this);
        if (parent != null) parent.children.Remove(this);
        parent = null;
        Object.World.ParentsVersion++;
        MarkDirty();
        Object.World.Physics.SubtreeChanged(this);
    }

    /// <summary>A used transform out of the world given a copy's local place again, as a new one stands: to be worked out.</summary>
    internal void ResetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        dirty = true;
        quiet = false;
    }

    internal void AttachRaw(Transform? newParent)
    {
        Object.World.Ui.ChainMoved(this);
        parent = newParent;
        newParent?.children.Add(this);
        Object.World.ParentsVersion++;
        MarkDirty();
        Object.World.Physics.SubtreeChanged(this);
    }
}

/// <summary>
/// The children of a transform. Its enumerator walks by position and keeps its place when the
/// child it stands on leaves the list, so a loop that destroys (or moves away) every child
/// neither throws nor skips.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;
    public Transform this[int index] => list[index];

    public Enumerator GetEnumerator() => new(list);
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Transform>
    {
        readonly List<Transform> list;
        int index;
        Transform? current;

        internal Enumerator(List<Transform> list) { this.list = list; index = -1; current = null; }

        public readonly Transform Current => current!;
        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            // The child we stood on is gone: the next one has moved into its place.
            if (current != null && (index >= list.Count || !ReferenceEquals(list[index], current)))
            {
                int at = list.IndexOf(current);
                if (at < 0) index--; else index = at;
            }
            index++;
            if (index < list.Count) { current = list[index]; return true; }
            current = null;
            return false;
        }

        public void Reset() { index = -1; current = null; }
        public readonly void Dispose() { }
    }
}
