using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A sprite-sheet animation: frames left to right, top to bottom, one cycle per fTotAnimTime seconds.</summary>
public class PMH_Sprites
{
    public float cropX, cropY, cropWidth, cropHeight;
    public float imgX, imgY, imgWidth, imgHeigth;
    public int framenumber;
    public int TotalFrames;
    public float frameTime;
    public Texture? pSpriteImg;
    public float fTotAnimTime;
    public bool bShowAnim;
    public int nColumnCount, nRowCount;

    public PMH_Sprites(Texture? Img, int TotFrameCnt, float animationTime, int rowCount, int columnCount, Rect imageDimension)
    {
        pSpriteImg = Img;
        fTotAnimTime = animationTime;
        nRowCount = Math.Max(1, rowCount);
        nColumnCount = Math.Max(1, columnCount);
        // The sheet's own shape decides the frame count, not the count passed in.
        TotalFrames = nRowCount * nColumnCount;
        cropX = 0;
        cropY = 1f - 1f / nRowCount;
        cropWidth = 1f / nColumnCount;
        cropHeight = 1f / nRowCount;
        (imgX, imgY, imgWidth, imgHeigth) = (imageDimension.X, imageDimension.Y, imageDimension.Width, imageDimension.Height);
        bShowAnim = true;
    }

    /// <summary>The texture coordinates of a frame of a rows x columns sheet.</summary>
    public static Rect FrameCrop(int frame, int rows, int columns) =>
        new((float)(frame % columns) / columns, 1f - (float)(frame / columns) / rows - 1f / rows, 1f / columns, 1f / rows);

    public void draw()
    {
        if (!bShowAnim) return;
        // A zero cycle time would never advance; it shows the first frame.
        if (fTotAnimTime > 0) frameTime += TotalFrames / fTotAnimTime * World.Current.Clock.DeltaTime;
        framenumber = (int)MathF.Floor(frameTime);
        if (framenumber >= TotalFrames) framenumber = 0;
        if (framenumber == 0 && frameTime >= TotalFrames) frameTime = 0;
        var crop = FrameCrop(framenumber, nRowCount, nColumnCount);
        (cropX, cropY, cropWidth, cropHeight) = (crop.X, crop.Y, crop.Width, crop.Height);
        if (pSpriteImg != null) Gui.DrawTextureWithTexCoords(getDimension(), pSpriteImg, crop);
    }

    public int getFramNumber() => framenumber;
    public void setStop(bool flag) => bShowAnim = flag;
    public Rect getDimension() => new(imgX, imgY, imgWidth, imgHeigth);
}

/// <summary>Kept for content that names it; it carries no behaviour.</summary>
public class PMH_SpriteAnim { }
