/*
 * Caches textures by key and draws them through the Gui. The load methods fill ImageDict from
 * assets or from image bytes, and the draw methods that take a key look it up with Find; a missing
 * key or an empty entry draws nothing and gives no error. Plain loads leave an existing entry
 * alone, while the force variants replace it. Rotated draws change the shared Gui.Matrix and put
 * it back afterwards.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A texture cache looked up by key (usually the resource path); a failed load stays stored as empty.</summary>
public class PMH_Textures
{
    /// <summary>
    /// A null value marks a key whose load failed. It still counts as present, so LoadTexture does
    /// not try again; forceLoadTexture does.
    /// </summary>
    public Dictionary<string, Texture?> ImageDict;

    public PMH_Textures() => ImageDict = new Dictionary<string, Texture?>(StringComparer.Ordinal);

    public Texture? GetTexture(string key) => key != null && ImageDict.TryGetValue(key, out var t) ? t : null;

    public void LoadTexture(string key)
    {
        if (key == null || ImageDict.ContainsKey(key)) return;
        ImageDict[key] = PMH_Assets.Load<Texture>(key);
    }

    public void forceLoadTexture(string key)
    {
        if (key == null) return;
        ImageDict[key] = PMH_Assets.Load<Texture>(key);
    }

    public void LoadTextureByData(byte[] datas, string Key)
    {
        if (Key == null || ImageDict.ContainsKey(Key)) return;
        // Bytes that fail to decode still store a texture, so the key is drawn and a later plain
        // load skips it.
        ImageDict[Key] = Decoded(datas, 100, 100);
    }

    public void forceLoadTextureByData(byte[] datas, string Key)
    {
        if (Key == null) return;
        ImageDict[Key] = Decoded(datas, 1, 1);
    }

    // Bytes that do not decode leave the blank texture it was created with.
    static Texture Decoded(byte[] datas, int w, int h)
    {
        var tex = new Texture(w, h);
        if (!tex.LoadImage(datas, ImageDecoder.MaxDownloadedSide)) Log.Warning("image bytes could not be decoded; a blank texture is kept");
        return tex;
    }

    bool Find(string key, out Texture tex)
    {
        // The ! silences the null check: tex is null when this returns false, so callers use it
        // only after true.
        tex = GetTexture(key)!;
        return tex != null;
    }

    static float SameRatioHeight(float width, float height) =>
        width * PMH_UIcommonFunc.reScaleX(width) / PMH_UIcommonFunc.reScaleY(height);

    public void DrawTexture(string texKey, float x, float y, float width, float height)
    {
        if (Find(texKey, out var tex)) Gui.DrawTexture(new Rect(x, y, width, height), tex);
    }

    public void DrawTexture(string texKey, Rect ImgRect, bool isSameRatio)
    {
        if (!Find(texKey, out var tex)) return;
        if (isSameRatio) ImgRect = ImgRect with { Height = SameRatioHeight(ImgRect.Width, ImgRect.Height) };
        Gui.DrawTexture(ImgRect, tex);
    }

    public void DrawTexture(string texKey, Rect ImgRect, float angle, Vector2 pivot)
    {
        if (!Find(texKey, out var tex)) return;
        var saved = Gui.Matrix;
        // The pivot is a fraction of the rectangle: X 100, Width 200 and pivot.X 0.5 turn it about
        // x = 200.
        Gui.RotateAroundPivot(angle, new Vector2(ImgRect.X + pivot.X * ImgRect.Width, ImgRect.Y + pivot.Y * ImgRect.Height));
        Gui.DrawTexture(ImgRect, tex);
        Gui.Matrix = saved;
    }

    public void DrawTextureFromCenter(string texKey, Rect ImgRect, float angle, Vector2 pivot)
    {
        if (!Find(texKey, out var tex)) return;
        float x = ImgRect.X, y = ImgRect.Y, w = ImgRect.Width, h = ImgRect.Height;
        if (angle == 0)
        {
            Gui.DrawTexture(new Rect(x - w / 2, y - h / 2, w, h), tex);
            return;
        }
        var saved = Gui.Matrix;
        // x and y are the centre here, so the pivot counts from there: (0, 0) turns the picture
        // about (x, y), and pivot.X 0.5 moves the turn to its right edge.
        Gui.RotateAroundPivot(angle, new Vector2(x + pivot.X * w, y + pivot.Y * h));
        Gui.DrawTexture(new Rect(x - w / 2, y - h / 2, w, SameRatioHeight(w, h)), tex);
        Gui.Matrix = saved;
    }

    public void DrawTexture_SameRatio(string texKey, float x, float y, float width, float height)
    {
        if (Find(texKey, out var tex)) Gui.DrawTexture(new Rect(x, y, width, SameRatioHeight(width, height)), tex);
    }

    public void Draw_MirroredTexture(string texKey, Rect ImgDrawRect, Rect whatToMirrorRect, bool isCenterPoint)
    {
        if (!Find(texKey, out var tex)) return;
        if (isCenterPoint) ImgDrawRect = ImgDrawRect with { Height = SameRatioHeight(ImgDrawRect.Width, ImgDrawRect.Height) };
        Gui.DrawTextureWithTexCoords(ImgDrawRect, tex, whatToMirrorRect);
    }

    public void DrawTexture_coords(string texkey, Rect ImgRect, Rect CropRect)
    {
        if (Find(texkey, out var tex)) Gui.DrawTextureWithTexCoords(ImgRect, tex, CropRect);
    }

    public void drawBorder(Rect rectDimension, float borderWidth, Texture? pTex)
    {
        if (pTex == null) return;
        float b = borderWidth, x = rectDimension.X, y = rectDimension.Y, w = rectDimension.Width, h = rectDimension.Height;
        // The four strips lie inside the rectangle: with x 10, w 100 and b 2 the right one starts
        // at 108. They overlap in the corners.
        Gui.DrawTexture(new Rect(x, y, w, b), pTex);
        Gui.DrawTexture(new Rect(x, y, b, h), pTex);
        Gui.DrawTexture(new Rect(x + w - b, y, b, h), pTex);
        Gui.DrawTexture(new Rect(x, y + h - b, w, b), pTex);
    }

    /// <summary>A new texture of the same size, mirrored left to right.</summary>
    public Texture Get_MirroredTexture(Texture original)
    {
        var m = new Texture(original.Width, original.Height) { Name = original.Name, Path = original.Path };
        // Column i goes to Width - 1 - i, so in a width of 4 column 0 lands in 3 and column 1 in
        // 2. The copy is returned and not put in ImageDict.
        for (int j = 0; j < original.Height; j++)
            for (int i = 0; i < original.Width; i++)
                m.SetPixel(original.Width - 1 - i, j, original.GetPixel(i, j));
        return m;
    }
}
