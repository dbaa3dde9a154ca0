using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// The space a script's points are written in (y up), and how it lands on the screen. Stretched, each
/// axis covers the whole screen on its own. Scaled like the canvases, the space is one of the UI's
/// reference layouts: centred on the screen and scaled by the factor a canvas of that reference
/// resolution and width-or-height match gets, so a point of the space is the point of a canvas laid
/// out for it (an element placed by its offset from a canvas anchor is tapped at that offset).
/// </summary>
public sealed class DesignSpace
{
    public Vector2 Size { get; }
    /// <summary>The canvases' width-or-height match; null: stretched per axis.</summary>
    public float? Match { get; }

    DesignSpace(Vector2 size, float? match)
    {
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
            throw new ArgumentOutOfRangeException(nameof(size), "the design space needs a width and a height above 0");
        Size = size;
        Match = match;
    }

    /// <summary>Each axis stretched over the whole screen.</summary>
    public static DesignSpace Stretched(Vector2 size) => new(size, null);

    /// <summary>Scaled as a canvas of this reference resolution and match scales itself (see <see cref="Canvas.ComputeScaleFactor"/>).</summary>
    public static DesignSpace ScaledLikeCanvases(Vector2 reference, float match) => new(reference, Math.Clamp(match, 0f, 1f));

    /// <summary>Screen pixels (y up) of a point of the space.</summary>
    public Vector2 ToScreen(Vector2 point, int screenWidth, int screenHeight)
    {
        if (Match is not { } m) return new(point.X * screenWidth / Size.X, point.Y * screenHeight / Size.Y);
        var screen = new Vector2(screenWidth, screenHeight);
        return screen / 2f + (point - Size / 2f) * Canvas.ComputeScaleFactor(screen, Size, m);
    }

    /// <summary>The point of the space at screen pixels (y up): the inverse of <see cref="ToScreen"/>.</summary>
    public Vector2 FromScreen(Vector2 pixels, int screenWidth, int screenHeight)
    {
        if (Match is not { } m) return new(pixels.X * Size.X / screenWidth, pixels.Y * Size.Y / screenHeight);
        var screen = new Vector2(screenWidth, screenHeight);
        return Size / 2f + (pixels - screen / 2f) / Canvas.ComputeScaleFactor(screen, Size, m);
    }

    /// <summary>The screen's edges in the space: the points a tap can reach.</summary>
    public (Vector2 min, Vector2 max) ScreenBounds(int screenWidth, int screenHeight) =>
        (FromScreen(Vector2.Zero, screenWidth, screenHeight), FromScreen(new Vector2(screenWidth, screenHeight), screenWidth, screenHeight));

    public override string ToString() => Match is { } m ? $"{Size.X} x {Size.Y} scaled like canvases (match {m})" : $"{Size.X} x {Size.Y} stretched";
}
