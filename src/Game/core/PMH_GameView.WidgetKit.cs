/*
 * Keeps the texture cache and the label drawer as class-wide references, and sizes the line that
 * strikes out a price text. loadFonts swaps in a new label drawer and loads the fonts into it;
 * ResetStatics drops both references, so the fonts must be loaded again afterwards. The strike
 * line lives as a child of the text's own object, made on the first call and only resized and
 * recentred on later ones.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The widget kit's pieces on the controller: the price strike line, the texture cache and the fonts.</summary>
public partial class PMH_GameView
{
    public static PMH_Textures? pPmh_Textures;
    public static PMH_Lable? pPmh_Lable;

    static class WidgetKitStatics
    {
        internal static void ResetStatics()
        {
            pPmh_Textures = null;
            pPmh_Lable = null;
        }
    }

    /// <summary>Lays a line over a price text, sized from the text's height and length; the first colour stays.</summary>
    public static void DrawStrikeWidthGameObj(SceneObject? gameObj, Color textColor)
    {
        if (gameObj == null) return;
        var rect = gameObj.GetComponent<RectTransform>();
        var size = rect?.Size ?? Vector2.Zero;
        var text = gameObj.GetComponent<Text>();
        // Half the height per character: 20 high with 4 characters gives 40, later capped at the
        // box's width. Without a Text the line gets width 0.
        float estimated = text != null ? size.Y * 0.5f * (text.Content?.Length ?? 0) : 0f;

        // The name is the key to reuse: lookup and creation must spell it alike, or each call
        // would add another line.
        var line = gameObj.Transform.Find("Srike")?.Object;
        if (line == null)
        {
            line = new SceneObject("Srike");
            line.Transform.SetParent(gameObj.Transform, keepWorld: false);
            line.Transform.LocalScale = Vector3.One;
            line.Transform.LocalRotation = Quaternion.Identity;
            line.AddComponent<RectTransform>();
            var img = line.AddComponent<Image>();
            img.Colour = textColor;
        }
        var lineRect = line.GetComponent<RectTransform>() ?? line.AddComponent<RectTransform>();
        lineRect.SizeDelta = new Vector2(MathF.Min(size.X, estimated), 0.9f);
        line.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Seven units per character, so 5 characters give a width of 35; the height passes through.
    /// </summary>
    public static Vector2 getStrikeWidth(int strLen, float fHeight) => new(strLen * 7, fHeight);

    /// <summary>The twelve game fonts, into a fresh label drawer.</summary>
    public static void loadFonts()
    {
        pPmh_Lable = new PMH_Lable();
        foreach (var key in new[]
                 {
                     PMH_Constants.Font_TitanOne, PMH_Constants.Font_Nunito, PMH_Constants.Font_Jellee_Roman,
                     PMH_Constants.Font_nulshock, PMH_Constants.Font_Nunito_Bold, PMH_Constants.Font_TakeYour,
                     PMH_Constants.Font_alpha_echo, PMH_Constants.Font_alpha_echo_1, PMH_Constants.Font_TTMasters,
                     PMH_Constants.Font_chelaOne, PMH_Constants.Font_SevenSegment, PMH_Constants.Font_LemonR,
                 })
            pPmh_Lable.LoadFont(key);
    }
}
