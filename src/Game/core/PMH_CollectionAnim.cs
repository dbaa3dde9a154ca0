/*
 * Runs a burst of picture copies that fly to a target, either on an overlay canvas built here or
 * under a canvas object the caller owns. A start method fills GO_ChildObj and childAnimData with
 * one entry per copy, matched by index, and sets bCollectAnim; OnFrame then moves the copies until
 * that flag is cleared. On the overlay each arriving copy is destroyed, and the canvas goes with
 * the last one. In world space arriving copies are only hidden, and they are destroyed together
 * when copy 0 lands. The placement helpers at the end convert between screen pixels and a parent's
 * local units.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Flies copies of a picture from a source to a destination along a quadratic Bezier curve, with
/// staggered speeds, and removes them on arrival. Several screens carry one; the copies and their
/// records are class-wide, so one collection animation runs at a time.
/// </summary>
public class PMH_CollectionAnim : Behaviour
{
    const float ReferenceWidth = 320f, ReferenceHeight = 480f;
    const float OverlayCopyZ = -1.8f;
    const float WorldCopyZ = -100f;
    static readonly Vector2 LabelSize = new(28.41f, 8.52f);
    static readonly Vector2 LabelOffsetPixels = new(11.5f, 15.7f);

    /// <summary>
    /// Holds the canvas built by StartOverlay; the world-space start never stores the caller's
    /// object here.
    /// </summary>
    public static SceneObject? GO_ParentObj;
    public static SceneObject?[] GO_ChildObj = Array.Empty<SceneObject?>();
    public static List<ChildCanvasData> childAnimData = new();

    public bool bCollectAnim;
    /// <summary>
    /// Picks the way copies are moved and cleaned up; it keeps its last value after the animation
    /// ends.
    /// </summary>
    public bool bisWorldCanvas;

    /// <summary>
    /// Only forgets the objects and records; it destroys nothing.
    /// </summary>
    internal static void ResetStatics()
    {
        GO_ParentObj = null;
        GO_ChildObj = Array.Empty<SceneObject?>();
        childAnimData = new List<ChildCanvasData>();
    }

    protected override void OnCreate() => childAnimData = new List<ChildCanvasData>();

    protected override void OnFrame()
    {
        if (bCollectAnim) DrawCanvas_CollectionAnim();
    }

    /// <summary>
    /// An overlay run is left as it is, and its copies go on from the same point when OnFrame is
    /// next called.
    /// </summary>
    protected override void OnDisabled()
    {
        // The copies live under the caller's canvas; leaving them would freeze them mid-flight.
        if (bisWorldCanvas && bCollectAnim)
        {
            RemoveAllCopies();
            bCollectAnim = false;
        }
    }

    // ---- starting ---------------------------------------------------------------------------

    public void SetCanvas_CollectionAnimData(Vector2 _vSrc, Vector2 _vCenter, Vector2 _vDst, float _fTime, float _fTimeDelay,
        Sprite? _strImage, float _fWidth, float _fHeight, int _nTotalCount, int sortOrder) =>
        StartOverlay(CanvasRenderMode.Overlay, _vSrc, _vCenter, _vDst, _fTime, _fTimeDelay, _strImage, _fWidth, _fHeight,
            _nTotalCount, sortOrder, null, null);

    /// <summary>
    /// A null text becomes an empty one, because StartOverlay takes a null label to mean that no
    /// label object is made.
    /// </summary>
    public void SetCanvas_CollectionAnimDataWithText(Vector2 _vSrc, Vector2 _vCenter, Vector2 _vDst, float _fTime, float _fTimeDelay,
        Sprite? _strImage, float _fWidth, float _fHeight, int _nTotalCount, string stringVal, Font? fontVal, int sortOrder) =>
        StartOverlay(CanvasRenderMode.Overlay, _vSrc, _vCenter, _vDst, _fTime, _fTimeDelay, _strImage, _fWidth, _fHeight,
            _nTotalCount, sortOrder, stringVal ?? "", fontVal);

    public void SetCanvas_CollectionAnimData_CameraSpace(Vector2 _vSrc, Vector2 _vCenter, Vector2 _vDst, float _fTime, float _fTimeDelay,
        Sprite? _strImage, float _fWidth, float _fHeight, int _nTotalCount, int sortOrder) =>
        StartOverlay(CanvasRenderMode.Camera, _vSrc, _vCenter, _vDst, _fTime, _fTimeDelay, _strImage, _fWidth, _fHeight,
            _nTotalCount, sortOrder, null, null);

    /// <summary>
    /// Copies go under the caller's canvas object and move by their anchors (0..1 of the parent)
    /// and anchored offsets; they keep their start scale.
    /// </summary>
    public void SetCanvas_CollectionAnimData_WorldSpace(SceneObject GO_ParentObj, Vector2 anchor_start, Vector2 anchor_mid, Vector2 anchor_end,
        Vector2 _vSrc, Vector2 _vCenter, Vector2 _vDst, Vector3 _vSrc_scale, Vector3 _vCenter_scale, Vector3 _vDst_scale,
        float _fTime, float _fTimeDelay, Sprite? _strImage, float _fWidth, float _fHeight, int _nTotalCount)
    {
        // The parameter hides the static field of the same name. The field is not set, so
        // HideCanvas does not destroy the caller's canvas.
        if (GO_ParentObj == null || GO_ParentObj.IsDestroyed)
        {
            Log.Warning("PMH_CollectionAnim: no parent object for a world-space animation");
            return;
        }
        // With no records the closing test in DrawCanvas_CollectionAnim could not be met, and
        // bCollectAnim would stay true.
        if (_nTotalCount <= 0) return;

        bCollectAnim = true;
        bisWorldCanvas = true;
        childAnimData = new List<ChildCanvasData>();
        GO_ChildObj = new SceneObject?[_nTotalCount];

        for (int i = 0; i < _nTotalCount; i++)
        {
            var copy = MakeCopy(i, GO_ParentObj.Transform, _strImage, _fWidth, _fHeight);
            copy.Transform.LocalScale = _vSrc_scale;
            copy.Transform.LocalRotation = Quaternion.Identity;
            GO_ChildObj[i] = copy;

            var d = NewRecord(i, _vSrc, _vCenter, _vDst, _fTime, _fTimeDelay);
            // Go by the use, not the parameter names: the anchor_ values become the anchored
            // offset, while _vSrc, _vCenter and _vDst drive AnchorMin and AnchorMax and so are the
            // 0 to 1 fractions of the parent.
            d.startPos = anchor_start;
            d.midPos = anchor_mid;
            d.endPos = anchor_end;
            d.vSrcScale = _vSrc_scale;
            d.vCenterScale = _vCenter_scale;
            d.vDstScale = _vDst_scale;
            d.vCurrScale = _vSrc_scale;
            childAnimData.Add(d);
        }
    }

    /// <summary>
    /// Shared by the three screen-space starts, which differ only in canvas mode and label. It
    /// builds a fresh root canvas, so src, centre and dst can be given as screen pixels and are
    /// converted for each copy in every frame.
    /// </summary>
    void StartOverlay(CanvasRenderMode mode, Vector2 src, Vector2 centre, Vector2 dst, float time, float delay,
        Sprite? image, float width, float height, int count, int sortOrder, string? label, Font? font)
    {
        // Nothing would ever arrive to take the overlay down again.
        if (count <= 0) return;

        bCollectAnim = true;
        bisWorldCanvas = false;
        childAnimData = new List<ChildCanvasData>();

        var parent = new SceneObject("parentCanvas");
        parent.Transform.LocalPosition = Vector3.Zero;
        parent.AddComponent<RectTransform>();
        var canvas = parent.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = sortOrder;
        GO_ParentObj = parent;
        GO_ChildObj = new SceneObject?[count];

        for (int i = 0; i < count; i++)
        {
            var copy = MakeCopy(i, parent.Transform, image, width, height);
            GO_ChildObj[i] = copy;
            if (label != null) AddLabel(i, copy, label, font);
            childAnimData.Add(NewRecord(i, src, centre, dst, time, delay));
        }
    }

    /// <summary>
    /// The copy sits at the parent's local origin until the first frame moves it.
    /// </summary>
    static SceneObject MakeCopy(int i, Transform parent, Sprite? image, float width, float height)
    {
        var copy = new SceneObject("childcanvas" + i);
        copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        var rect = copy.AddComponent<RectTransform>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        var img = copy.AddComponent<Image>();
        img.Sprite = image;
        return copy;
    }

    static void AddLabel(int i, SceneObject copy, string label, Font? font)
    {
        var obj = new SceneObject("textObj" + i);
        // The parent must be set before ParentToScreen is asked below, since the scale is read
        // from the parent.
        obj.Transform.SetParent(copy.Transform, keepWorld: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = LabelSize;
        var text = obj.AddComponent<Text>();
        text.Content = label;
        text.Font = font;
        text.BestFit = true;
        text.MinFontSize = 1;
        text.MaxFontSize = 20;
        // The offset is in screen pixels from the copy, whatever the canvas scale.
        float perUnit = PixelsPerUnit(ParentToScreen(obj.Transform));
        // At 2 pixels per unit the offset becomes (5.75, 7.85) units. A scale of zero keeps the
        // raw numbers instead of dividing by zero.
        var local = perUnit > 0 ? LabelOffsetPixels / perUnit : LabelOffsetPixels;
        obj.Transform.LocalPosition = new Vector3(local, 0f);
    }

    /// <summary>
    /// fAnimStartTime is the progress along the curve, fAnimTotalTime the progress at which the
    /// copy arrives, and fAnimTime the progress gained per second. With time 1 and delay 0.25, copy
    /// 0 flies for 1 s, copy 1 for 0.8 s and copy 4 for 0.5 s. A time of 1 makes the arrival fall
    /// at curve parameter 1.
    /// </summary>
    static ChildCanvasData NewRecord(int i, Vector2 src, Vector2 centre, Vector2 dst, float time, float delay) => new()
    {
        fAnimStartTime = 0f,
        fAnimTotalTime = time,
        vSrc = src,
        vCenter = centre,
        vDst = dst,
        vCurrPos = Vector2.Zero,
        bChildAnim = true,
        // Later copies run the same curve faster, so copy 0 arrives last.
        fAnimTime = time + i * delay,
    };

    // ---- per frame --------------------------------------------------------------------------

    /// <summary>Moves every copy in flight by one frame and removes the ones that arrived.</summary>
    public void DrawCanvas_CollectionAnim()
    {
        float dt = World.Current.Clock.DeltaTime;
        var data = childAnimData;
        for (int i = 0; i < data.Count; i++)
        {
            var d = data[i];
            if (d == null || !d.bChildAnim) continue;

            d.fAnimStartTime += dt * d.fAnimTime;
            if (HasArrived(d))
            {
                Arrive(i, d);
                // Arrive clears the flag when it takes the overlay down, and then there is nothing
                // left to move.
                if (!bCollectAnim) return;
                continue;
            }

            var copy = CopyAt(i);
            // A copy destroyed elsewhere is not moved, but its progress has already grown above,
            // so it still arrives and the animation can end.
            if (copy == null) continue;
            var at = PMH_EaseFunction.Bezier(d.vSrc, d.vCenter, d.vDst, d.fAnimStartTime);
            if (bisWorldCanvas)
            {
                var rect = copy.GetComponent<RectTransform>();
                if (rect != null)
                {
                    rect.AnchorMin = at;
                    rect.AnchorMax = at;
                    rect.AnchoredPosition = PMH_EaseFunction.Bezier(d.startPos, d.midPos, d.endPos, d.fAnimStartTime);
                }
                var lp = copy.Transform.LocalPosition;
                // The depth is written again each frame, while x and y are kept as they stand
                // after the anchor changes.
                copy.Transform.LocalPosition = new Vector3(lp.X, lp.Y, WorldCopyZ);
            }
            else
            {
                d.vCurrPos = at;
                SetScreenPosition(copy.Transform, new Vector3(at.X, at.Y, OverlayCopyZ));
            }
        }

        // Copy 0 is the slowest when the delay is not negative, so its arrival means the others
        // are done. With a negative delay the later copies are slower and would be cut off here.
        if (bisWorldCanvas && bCollectAnim && data.Count > 0 && data[0] is { bChildAnim: false })
        {
            RemoveAllCopies();
            bCollectAnim = false;
        }
    }

    /// <summary>
    /// For a total of 1 the tolerance is 0.00001, so a progress of 0.999995 already counts as
    /// arrived.
    /// </summary>
    static bool HasArrived(ChildCanvasData d) => Reached(d.fAnimStartTime, d.fAnimTotalTime);

    /// <summary>
    /// Float steps of 1/60 s can sum to a hair under a whole second; an arrival due in a frame
    /// lands in that frame.
    /// </summary>
    internal static bool Reached(float value, float target) =>
        value >= target - 1e-5f * MathF.Max(1f, MathF.Abs(target));

    /// <summary>
    /// Ends one flight. The record stays in the list with bChildAnim false, so the indexes of the
    /// other copies do not shift.
    /// </summary>
    void Arrive(int i, ChildCanvasData d)
    {
        var copy = CopyAt(i);
        copy?.SetActive(false);
        d.bChildAnim = false;
        d.fAnimStartTime = 0f;
        // The world-space copy is only hidden at this point; DrawCanvas_CollectionAnim destroys
        // the whole set later.
        if (bisWorldCanvas) return;

        if (copy != null)
        {
            copy.Destroy();
            GO_ChildObj[i] = null;
        }
        var parent = GO_ParentObj;
        // Also closes the animation when the canvas was destroyed from elsewhere, even if other
        // records are still in flight.
        if (parent == null || parent.IsDestroyed || !HasCopiesLeft(parent))
        {
            if (parent != null && !parent.IsDestroyed) parent.Destroy();
            GO_ParentObj = null;
            bCollectAnim = false;
        }
    }

    /// <summary>Copies still under the canvas; those destroyed in this frame go at its end and count as gone.</summary>
    static bool HasCopiesLeft(SceneObject parent)
    {
        foreach (var child in parent.Transform.Children)
            if (!child.Object.IsDestroyPending) return true;
        return false;
    }

    /// <summary>
    /// Gives null for an index out of range, an emptied slot or a destroyed copy, so callers need
    /// only one test.
    /// </summary>
    static SceneObject? CopyAt(int i)
    {
        if (i < 0 || i >= GO_ChildObj.Length) return null;
        var copy = GO_ChildObj[i];
        return copy == null || copy.IsDestroyed ? null : copy;
    }

    /// <summary>
    /// Destroys copies one by one because the parent belongs to the caller and must survive.
    /// Emptied slots make a second call harmless.
    /// </summary>
    static void RemoveAllCopies()
    {
        for (int i = 0; i < GO_ChildObj.Length; i++)
        {
            var copy = GO_ChildObj[i];
            if (copy != null && !copy.IsDestroyed) copy.Destroy();
            GO_ChildObj[i] = null;
        }
    }

    // ---- stopping and status ----------------------------------------------------------------

    /// <summary>Stops the animation and removes the overlay canvas, if there is one.</summary>
    public void HideCanvas()
    {
        bCollectAnim = false;
        // On the overlay only the canvas object is destroyed; the old entries stay in GO_ChildObj
        // until a new start replaces the array.
        if (bisWorldCanvas) RemoveAllCopies();
        if (GO_ParentObj != null && !GO_ParentObj.IsDestroyed) GO_ParentObj.Destroy();
        GO_ParentObj = null;
    }

    public bool GetAnimStatus() => bCollectAnim;

    /// <summary>True while the overlay canvas exists with no copy left under it.</summary>
    public bool GetCanvasAnimStatus() =>
        GO_ParentObj != null && !GO_ParentObj.IsDestroyed && GO_ParentObj.Transform.ChildCount == 0;

    // ---- screen placement, shared with the pick-up overlay ----------------------------------

    /// <summary>From the parent's units to screen pixels (bottom-left origin).</summary>
    internal static Matrix4x4 ParentToScreen(Transform t)
    {
        var parent = t.Parent;
        // Without a parent, local units are taken as pixels.
        if (parent == null) return Matrix4x4.Identity;
        var rect = parent.Object.GetComponent<RectTransform>();
        // Asked before the canvas, so the overlay built here, whose parent has both components,
        // takes this branch.
        if (rect != null) return rect.LocalToScreen;
        var canvas = parent.Object.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot && canvas.RenderMode != CanvasRenderMode.World)
        {
            var screen = parent.Object.World.Input.ScreenSize;
            // A root canvas has its origin at the middle of the screen. On a 640 by 960 screen
            // with scale 2, the point (10, 20) goes to (340, 520).
            return Matrix4x4.CreateScale(canvas.ScaleFactor) * Matrix4x4.CreateTranslation(screen.X / 2f, screen.Y / 2f, 0f);
        }
        return parent.LocalToWorld;
    }

    /// <summary>
    /// The length of the matrix's first row is the size of one local x unit, so rotation does not
    /// change it; y scale is not looked at.
    /// </summary>
    internal static float PixelsPerUnit(Matrix4x4 m) => new Vector3(m.M11, m.M12, m.M13).Length();

    /// <summary>Puts a UI element's pivot at a screen point in pixels; z is kept as a local depth.</summary>
    internal static void SetScreenPosition(Transform t, Vector3 screen)
    {
        var toScreen = ParentToScreen(t);
        // A parent scaled to zero has no inverse; the screen point is then written as the local
        // position unchanged.
        if (!Matrix4x4.Invert(toScreen, out var toLocal))
        {
            t.LocalPosition = screen;
            return;
        }
        // The depth is left out of the conversion and written back as given: with the matrix of
        // scale 2 on a 640 by 960 screen, (340, 520, -1.8) becomes (10, 20, -1.8).
        var local = Vector3.Transform(new Vector3(screen.X, screen.Y, 0f), toLocal);
        t.LocalPosition = new Vector3(local.X, local.Y, screen.Z);
    }
}
