using System.Text.RegularExpressions;

namespace StreetChase.Engine;

public enum TextAlign
{
    UpperLeft, UpperCentre, UpperRight,
    MiddleLeft, MiddleCentre, MiddleRight,
    LowerLeft, LowerCentre, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Something a canvas draws. With <see cref="RaycastTarget"/> it also catches touches.</summary>
public abstract class Graphic : Component
{
    public Color Colour = Color.White;
    /// <summary>Touches on it stop here (and go to the button it belongs to, if any).</summary>
    public bool RaycastTarget = true;
    public Material? Material;

    /// <summary>Enabled, active and under visible canvases, with some opacity left.</summary>
    public bool IsDrawn => IsActiveAndEnabled && Colour.A > 0 && UiTree.CanvasesEnabled(Object) && UiTree.GroupAlpha(Object) > 0;

    /// <summary>The opacity it is drawn with: its colour's alpha times the canvas groups' above it.</summary>
    public float DrawnAlpha => Colour.A * UiTree.GroupAlpha(Object);
}

/// <summary>A label. Rich-text tags ("&lt;b&gt;", "&lt;color=#ff0000&gt;") stay in <see cref="Content"/> as given.</summary>
public sealed class Text : Graphic
{
    static readonly Regex Tags = new("</?(b|i|size|color|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    string content = "";

    /// <summary>What the label shows. Setting it to another value bumps <see cref="ContentChanges"/>.</summary>
    public string Content
    {
        get => content;
        set
        {
            if (!string.Equals(content, value, StringComparison.Ordinal))
            {
                ContentChanges++;
                ChangedTextBytes.Changed(value);
            }
            content = value;
        }
    }

    /// <summary>How many times <see cref="Content"/> was set to another value: a reader that saw this count has seen the content.</summary>
    public int ContentChanges { get; private set; }

    public Font? Font;
    public int FontSize = 14;
    public FontStyle FontStyle = FontStyle.Normal;
    /// <summary>Shrink or grow the font between the two sizes so the text fits its rect.</summary>
    public bool BestFit;
    public int MinFontSize = 10;
    public int MaxFontSize = 40;
    public TextAlign Alignment = TextAlign.UpperLeft;
    public bool RichText = true;
    public float LineSpacing = 1f;

    /// <summary>The content without rich-text tags.</summary>
    public string PlainContent => RichText ? StripTags(Content) : Content;

    public static string StripTags(string text) => Tags.Replace(text, "");

    public override string ToString() => $"Text \"{Content}\" on '{Object?.Name}'";
}

/// <summary>A sprite; filled images show only <see cref="FillAmount"/> of it.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary><see cref="Type"/> as a canvas file sets it ("imageType"): an entry's "type" names its component.</summary>
    public ImageType ImageType { get => Type; set => Type = value; }
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts (0 is left, bottom or the first corner, by method).</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour it shows: its own tinting its picture's (the opacity is its own).</summary>
    public Color ShownColour => Sprite is { } s ? new(Colour.R * s.Colour.R, Colour.G * s.Colour.G, Colour.B * s.Colour.B, Colour.A) : Colour;
}

/// <summary>A texture drawn with its coordinates <see cref="UvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    public Rect UvRect = Rect.Unit;
}
