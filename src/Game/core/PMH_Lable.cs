/*
 * Draws text labels through the immediate-mode Gui, building outlines, shadows and rotation from
 * repeated Gui.Label calls. LoadFont fills a cache that Styled reads by key at each draw, so a
 * font has to be loaded before a label uses it; otherwise the style gets a null font. The public
 * draw methods pick a base style, and Styled copies it with the call's own settings. Later calls
 * paint over earlier ones, so the main text comes last. Rotation goes through the shared
 * Gui.Matrix.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Font cache and immediate-mode label drawer: stroke, shadow and rotation variants.</summary>
public class PMH_Lable
{
    /// <summary>
    /// Keys are compared by ordinal, so case matters. A null value means the load gave no font; the
    /// key still counts as loaded and is not tried again.
    /// </summary>
    public Dictionary<string, Font?> FontDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Base styles, one per drawing variant. Styled and Text copy them using with, so a draw leaves
    /// them unchanged, and a property not overridden there carries into the labels of that variant.
    /// </summary>
    public GuiStyle style_drawLablefromCentre = new(), style_StrokeShadowRotation = new(), style_StrokeShdow = new(),
        style_Stroke = new(), style_Shadow = new(), style_Roation = new(), style_Old = new();

    public void LoadFont(string key)
    {
        if (key == null) return;
        if (FontDict.ContainsKey(key))
        {
            Log.Info(" Already Font loaded : " + key);
            return;
        }
        FontDict[key] = PMH_Assets.Load<Font>(key);
    }

    public Font? getFont(string key) => key != null && FontDict.TryGetValue(key, out var f) ? f : null;

    /// <summary>A size below 1 would draw at the default size; it draws at 1 instead.</summary>
    public static int DrawnFontSize(int fontSize) => Math.Max(1, fontSize);

    GuiStyle Styled(GuiStyle style, string fontKey, int fontSize, TextAlign align, bool wrap) =>
        style with { Font = getFont(fontKey), FontSize = DrawnFontSize(fontSize), Alignment = align, WordWrap = wrap };

    static void Text(Rect r, string text, GuiStyle style, Color colour) =>
        Gui.Label(r, text, style with { Colour = colour });

    /// <summary>
    /// The pivot is a fraction of the rectangle, not pixels: with X 100, Width 200 and pivot.X 0.5
    /// the turn is about x = 200. This changes Gui.Matrix, so the caller has to set it again after
    /// drawing.
    /// </summary>
    static void Rotate(Rect r, float angle, Vector2 pivot) =>
        Gui.RotateAroundPivot(angle, new Vector2(r.X + pivot.X * r.Width, r.Y + pivot.Y * r.Height));

    /// <summary>
    /// Fakes an outline with four copies shifted by s: at X 100 and s 2 they sit at 98 and 102, and
    /// likewise for Y. The caller must draw the main text afterwards, or the copies cover it.
    /// </summary>
    static void Stroke(Rect r, string text, GuiStyle st, float s, Color strokeColor)
    {
        Text(r with { X = r.X - s }, text, st, strokeColor);
        Text(r with { X = r.X + s }, text, st, strokeColor);
        Text(r with { Y = r.Y - s }, text, st, strokeColor);
        Text(r with { Y = r.Y + s }, text, st, strokeColor);
    }

    void Full(GuiStyle style, Rect position, string text, string fontKey, int fontSize, TextAlign txtAlignment, bool isWordWrapNeed,
        Color fontColor, float strokeWidth, Color strokeColor, float ShadowWidth, Color shadowColor, float rotaionAngle, Vector2 rotationPivot, bool rotate)
    {
        var st = Styled(style, fontKey, fontSize, txtAlignment, isWordWrapNeed);
        // Saved before the turn and put back at the end, so a matrix the caller had set survives
        // this label.
        var saved = Gui.Matrix;
        if (rotate) Rotate(position, rotaionAngle, rotationPivot);
        Stroke(position, text, st, strokeWidth, strokeColor);
        Text(position, text, st, fontColor);
        Text(position with { X = position.X + ShadowWidth, Y = position.Y + ShadowWidth }, text, st, shadowColor);
        // Drawn again because the shadow was painted over the first copy.
        Text(position, text, st, fontColor);
        Gui.Matrix = saved;
    }

    public void DrawLable(Rect position, string text, string fontKey, int fontSize, TextAlign txtAlignment, bool isWordWrapNeed,
        Color fontColor, float strokeWidth, Color strokeColor, float ShadowWidth, Color shadowColor, float rotaionAngle, Vector2 rotationPivot) =>
        Full(style_StrokeShadowRotation, position, text, fontKey, fontSize, txtAlignment, isWordWrapNeed, fontColor, strokeWidth, strokeColor,
            ShadowWidth, shadowColor, rotaionAngle, rotationPivot, rotate: true);

    /// <summary>
    /// X and Y give the centre: for (200, 100) and a size of 80 by 40 the rectangle starts at (160,
    /// 80). The pivot is a fraction of that moved rectangle, so (0.5, 0.5) turns the label about
    /// the given centre.
    /// </summary>
    public void DrawLableFromCenter(Rect position, string text, string fontKey, int fontSize, TextAlign txtAlignment, bool isWordWrapNeed,
        Color fontColor, float strokeWidth, Color strokeColor, float ShadowWidth, Color shadowColor, float rotaionAngle, Vector2 rotationPivot) =>
        Full(style_drawLablefromCentre, position with { X = position.X - position.Width / 2, Y = position.Y - position.Height / 2 }, text,
            fontKey, fontSize, txtAlignment, isWordWrapNeed, fontColor, strokeWidth, strokeColor, ShadowWidth, shadowColor, rotaionAngle,
            rotationPivot, rotate: true);

    public void DrawLable(Rect position, string text, string fontKey, int fontSize, TextAlign txtAlignment, bool isWordWrapNeed,
        Color fontColor, float strokeWidth, Color strokeColor, float ShadowWidth, Color shadowColor) =>
        Full(style_StrokeShdow, position, text, fontKey, fontSize, txtAlignment, isWordWrapNeed, fontColor, strokeWidth, strokeColor,
            ShadowWidth, shadowColor, 0, Vector2.Zero, rotate: false);

    public void DrawLable(Rect position, string text, string fontKey, int fontSize, TextAlign txtAlignment, bool isWordWrapNeed,
        Color fontColor, float strokeWidth, Color strokeColor)
    {
        var st = Styled(style_Stroke, fontKey, fontSize, txtAlignment, isWordWrapNeed);
        Stroke(position, text, st, strokeWidth, strokeColor);
        Text(position, text, st, fontColor);
    }

    /// <summary>
    /// Differs from the stroke overload just in the int width, so the argument's type picks the
    /// effect: 2 draws a shadow, 2f draws a stroke.
    /// </summary>
    public void DrawLable(Rect position, string text, string fontKey, int fontSize, TextAlign txtAlignment, bool isWordWrapNeed,
        Color fontColor, int ShadowWidth, Color shadowColor)
    {
        var st = Styled(style_Shadow, fontKey, fontSize, txtAlignment, isWordWrapNeed);
        Text(position with { X = position.X + ShadowWidth, Y = position.Y + ShadowWidth }, text, st, shadowColor);
        Text(position, text, st, fontColor);
    }

    public void DrawLable(Rect position, string text, string fontKey, int fontSize, Color fontColor, TextAlign txtAlignment, bool isWordWrapNeed,
        float rotationAngle, float pivotX, float pivotY)
    {
        var st = Styled(style_Roation, fontKey, fontSize, txtAlignment, isWordWrapNeed);
        // Without a turn the text is drawn under the current Gui.Matrix, which stays as it was.
        if (rotationAngle == 0)
        {
            Text(position, text, st, fontColor);
            return;
        }
        Rotate(position, rotationAngle, new Vector2(pivotX, pivotY));
        Text(position, text, st, fontColor);
        Gui.Matrix = Matrix4x4.Identity;
    }

    public void DrawLable(float x, float y, float w, float h, string text, string fontKey, int fontSize, Color fontColor, TextAlign txtAlignment,
        bool isWordWrapNeed, float rotaionAngle, float pivotX, float pivotY)
    {
        var st = Styled(style_Old, fontKey, fontSize, txtAlignment, isWordWrapNeed);
        var r = new Rect(x, y, w, h);
        Rotate(r, rotaionAngle, new Vector2(pivotX, pivotY));
        Text(r, text, st, fontColor);
        Gui.Matrix = Matrix4x4.Identity;
    }
}
