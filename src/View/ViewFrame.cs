using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.View;

/// <summary>A camera as the page draws it: where it stands and how it projects, on which part of the screen.</summary>
public record struct ViewCamera(
    int Id, Vector3 Position, Quaternion Rotation, float FieldOfView, float Aspect, float Near, float Far,
    bool Orthographic, float OrthographicSize, Vector4 Rect, int Clear, uint Background);

/// <summary>
/// One drawn object: its shape and size, its world matrix (the first three columns of the engine's
/// row-vector matrix, rows x, y, z axis and translation), colour (RGBA, 8 bits each), whether its
/// renderer is on, the cameras (bit i: camera i of the frame) that draw it, its object's name,
/// the glyph its hint stands for (null: the shape itself) and a disc's sweep in degrees.
/// </summary>
public record struct ViewObject(int Id, VisualShape Shape, Vector3 Size, Matrix4x4 World, uint Colour, bool Active, int Cameras, string Name, string? Glyph,
    float Sweep = VisualHint.WholeTurn)
{
    /// <summary>Same place and size (what a "moved" change carries).</summary>
    public readonly bool SamePlace(in ViewObject o) => Size == o.Size && World == o.World;

    /// <summary>Drawn alike (what only an "added" change carries anew): shape, sweep, cameras, name and glyph.</summary>
    public readonly bool SameKind(in ViewObject o) =>
        Shape == o.Shape && Sweep == o.Sweep && Cameras == o.Cameras && string.Equals(Name, o.Name, StringComparison.Ordinal)
        && string.Equals(Glyph, o.Glyph, StringComparison.Ordinal);
}

public enum ViewElementKind { Text, Image, RawImage }

/// <summary>
/// One element of a visible canvas in drawing order: its rectangle in the design space (y from the
/// bottom), what it is, its text (as the game holds it, rich-text tags included), size, alignment and
/// style (rich: its b, i, color and size tags are styles), its colour (alpha times the canvas groups'), an image's picture and fill,
/// for a best-fit text the smallest size it may shrink to (0: its size stands), the view of the
/// scroll views it lies in, which cut what it draws (null: none), and for a canvas drawn through a
/// camera the index of that camera in the frame and how far in front of it the canvas stands (-1: none).
/// </summary>
public record struct ViewElement(
    int Id, string Name, string Canvas, ViewElementKind Kind, Vector4 Rect, string? Text, bool Rich, float FontSize, TextAlign Align,
    FontStyle Style, uint Colour, string? Picture, ImageType ImageType, FillMethod FillMethod, float Fill, int FillOrigin, bool Clockwise,
    float MinFontSize = 0, Vector4? Clip = null, int PlaneCamera = -1, float PlaneDistance = 0);

/// <summary>A street drawn as a ribbon: the object whose being shown shows it, its width, and its centre line.</summary>
public sealed record ViewRibbon(SceneObject Owner, float Width, Vector3[] Points);

/// <summary>
/// Everything a page draws at one frame. Refilled in place by <see cref="ViewCapture"/>, copied into
/// each page's last acknowledged state; neither allocates once its lists have grown.
/// </summary>
public sealed class ViewFrame
{
    public int Frame;
    public double Time;
    /// <summary>Which scene load this frame belongs to (a new one is sent whole).</summary>
    public int SceneLoad;
    public bool Focus;
    public readonly List<ViewCamera> Cameras = new();
    public readonly Dictionary<int, ViewObject> Objects = new();
    public readonly List<ViewElement> Elements = new();
    readonly Dictionary<int, int> elementAt = new();
    /// <summary>The ribbons shown, by their owner's id, in ribbon order.</summary>
    public readonly List<int> Streets = new();
    /// <summary>The cameras (bit i: camera i) that draw the streets' layer.</summary>
    public int StreetCameras;

    public void Clear()
    {
        Cameras.Clear();
        Objects.Clear();
        Elements.Clear();
        elementAt.Clear();
        Streets.Clear();
        StreetCameras = 0;
        Focus = false;
    }

    public void AddElement(in ViewElement e)
    {
        // An element is drawn once even if a canvas were listed twice.
        if (!elementAt.TryAdd(e.Id, Elements.Count)) return;
        Elements.Add(e);
    }

    public bool TryGetElement(int id, out ViewElement e)
    {
        if (elementAt.TryGetValue(id, out int i)) { e = Elements[i]; return true; }
        e = default;
        return false;
    }

    public void CopyFrom(ViewFrame other)
    {
        Clear();
        Frame = other.Frame;
        Time = other.Time;
        SceneLoad = other.SceneLoad;
        Focus = other.Focus;
        Cameras.AddRange(other.Cameras);
        foreach (var kv in other.Objects) Objects.Add(kv.Key, kv.Value);
        foreach (var e in other.Elements) AddElement(e);
        Streets.AddRange(other.Streets);
        StreetCameras = other.StreetCameras;
    }

    /// <summary>Same drawing (frame numbers and times aside).</summary>
    public bool SameAs(ViewFrame o)
    {
        if (Focus != o.Focus || StreetCameras != o.StreetCameras || Objects.Count != o.Objects.Count || !Same(Cameras, o.Cameras) || !Same(Elements, o.Elements) || !Same(Streets, o.Streets))
            return false;
        foreach (var kv in Objects)
            if (!o.Objects.TryGetValue(kv.Key, out var other) || other != kv.Value) return false;
        return true;
    }

    internal static bool Same<T>(List<T> a, List<T> b) where T : IEquatable<T>
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!a[i].Equals(b[i])) return false;
        return true;
    }
}
