using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// The immediate-mode GUI, for use inside <see cref="Behaviour.OnGui"/>. Rects are GUI
/// coordinates: pixels with y from the top of the screen. <see cref="Matrix"/> maps them to the
/// screen (drawing and hit tests); it, <see cref="Colour"/>, <see cref="Depth"/> and
/// <see cref="Enabled"/> start from their defaults in each OnGui.
/// </summary>
public static class Gui
{
    static GuiPass Pass => World.Current.Gui;

    public static Matrix4x4 Matrix { get => Pass.Matrix; set => Pass.Matrix = value; }
    public static Color Colour { get => Pass.Colour; set => Pass.Colour = value; }
    /// <summary>Lower depths draw on top.</summary>
    public static int Depth { get => Pass.Depth; set => Pass.Depth = value; }
    public static bool Enabled { get => Pass.Enabled; set => Pass.Enabled = value; }

    public static float ScreenWidth => World.Current.Input.ScreenWidth;
    public static float ScreenHeight => World.Current.Input.ScreenHeight;

    public static void Label(Rect rect, string text, GuiStyle? style = null) => Pass.Label(rect, text, style);
    public static void Box(Rect rect, string text, GuiStyle? style = null) => Pass.Box(rect, text, style);
    public static void DrawTexture(Rect rect, Texture? texture) => Pass.DrawTexture(rect, texture, null);
    /// <summary>Draws the part uv (0..1 of the texture) of a texture.</summary>
    public static void DrawTextureWithTexCoords(Rect rect, Texture? texture, Rect uv) => Pass.DrawTexture(rect, texture, uv);

    /// <summary>True when a click of this pass was released inside the rect (and no button drawn earlier took it).</summary>
    public static bool Button(Rect rect, string text, GuiStyle? style = null) => Pass.Button(rect, text, null, style);
    public static bool Button(Rect rect, Texture? image, GuiStyle? style = null) => Pass.Button(rect, null, image, style);

    /// <summary>A check box; returns the flag, flipped when clicked.</summary>
    public static bool Toggle(Rect rect, bool value, string text, GuiStyle? style = null) => Pass.Toggle(rect, value, text, style);

    /// <summary>A one-line text entry: a click focuses it; typed text goes in while it has the focus. Returns the text.</summary>
    public static string TextField(Rect rect, string text, GuiStyle? style = null) => Pass.TextField(rect, text, 0, style);
    public static string TextField(Rect rect, string text, int maxLength, GuiStyle? style = null) => Pass.TextField(rect, text, maxLength, style);

    /// <summary>Turns what is drawn next by degrees (clockwise on screen) about a GUI point.</summary>
    public static void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix = Matrix4x4.CreateTranslation(-pivot.X, -pivot.Y, 0) * Matrix4x4.CreateRotationZ(degrees * MathX.Deg2Rad)
                 * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0) * Matrix;

    /// <summary>Scales what is drawn next about a GUI point.</summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivot) =>
        Matrix = Matrix4x4.CreateTranslation(-pivot.X, -pivot.Y, 0) * Matrix4x4.CreateScale(scale.X, scale.Y, 1)
                 * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0) * Matrix;
}
