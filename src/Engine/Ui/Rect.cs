using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// An axis-aligned rectangle: X and Y are its minimum corner. UI rects count y from the bottom,
/// GUI rects from the top; the rect itself does not care.
/// </summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;
    /// <summary>The whole of a texture's coordinates.</summary>
    public static Rect Unit => new(0, 0, 1, 1);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The smallest rect holding all the points.</summary>
    public static Rect Bounding(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return FromMinMax(min, max);
    }

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Edges count as inside.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public readonly bool Overlaps(Rect other) =>
        other.X < X + Width && other.X + other.Width > X && other.Y < Y + Height && other.Y + other.Height > Y;

    public override readonly string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
