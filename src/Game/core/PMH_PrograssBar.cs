/*
 * Draws a progress bar as two textures, with the filler fitted to the current progress. The
 * constructor records the full filler rectangle in the Initial_ fields; draw calls Apply, which
 * derives the visible filler and its crop from them, then paints the container and the filler over
 * it. Apply can also be called alone to update the state without drawing.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A filler over a container, cropped to the progress: left to right (1), from the right (2) or bottom to top (3).</summary>
public class PMH_PrograssBar
{
    public float containerX, containerY, containerWidth, containerHeight;
    public float fillerX, fillerY, fillerCurWidth, fillerCurHeight;
    /// <summary>
    /// Filler rectangle at full progress. Apply scales from it and not from the current size, so
    /// repeated calls do not compound: a ratio of 0.5 applied twice to a width of 200 gives 100,
    /// not 50.
    /// </summary>
    public float Initial_fillerWidth, Initial_fillerX, Initial_fillerHeight, Initial_fillerY;
    public Texture? containerTexture, fillerTexture;
    public bool isLeftToRight;
    public int fill_dir;
    public float curPrograssVal, totPrograssVal, ratio;
    public float ImgCropX, ImgCropY, ImgCropWidth = 1, ImgCropHeight = 1;
    public float minPrograssValue = 0, maxPrograssValue = 1;
    public Rect mirroredRect;

    public PMH_PrograssBar(Texture? containerTex, Rect containerDimension, Texture? fillerTex, Rect fillerDimension, int direction,
        float curPercent_0_to_1, float totPercent_0_to_1, Rect mirrorRect)
    {
        containerTexture = containerTex;
        fillerTexture = fillerTex;
        (containerX, containerY, containerWidth, containerHeight) = (containerDimension.X, containerDimension.Y, containerDimension.Width, containerDimension.Height);
        (fillerX, fillerY, fillerCurWidth, fillerCurHeight) = (fillerDimension.X, fillerDimension.Y, fillerDimension.Width, fillerDimension.Height);
        (Initial_fillerX, Initial_fillerY, Initial_fillerWidth, Initial_fillerHeight) = (fillerX, fillerY, fillerCurWidth, fillerCurHeight);
        fill_dir = direction;
        isLeftToRight = direction == 1;
        curPrograssVal = curPercent_0_to_1;
        totPrograssVal = totPercent_0_to_1;
        mirroredRect = mirrorRect;
    }

    /// <summary>Sets the filler and its crop for a progress value; the bar is drawn separately.</summary>
    public void Apply(float curPrograss)
    {
        // The clamp acts on the progress, not on the ratio: with a total of 0.5, a progress of
        // 0.25 gives a ratio of 0.5.
        curPrograssVal = Math.Clamp(curPrograss, minPrograssValue, maxPrograssValue);
        // A zero total would divide to infinity; it reads as no progress.
        ratio = totPrograssVal != 0 ? curPrograssVal / totPrograssVal : 0f;
        float r = ratio;
        // A direction other than 1, 2 or 3 matches no case and leaves the filler and crop as they
        // were.
        switch (fill_dir)
        {
            case 1:
                // Size and crop shrink together, so the picture is cut off rather than squeezed:
                // at r 0.25 a filler 200 wide is drawn 50 wide.
                fillerCurWidth = Initial_fillerWidth * r;
                ImgCropWidth = r;
                break;
            case 2:
                fillerX = Initial_fillerX + (1 - r) * Initial_fillerWidth;
                ImgCropX = 1 - r;
                break;
            case 3:
                fillerCurHeight = Initial_fillerHeight * r;
                // Y moves down by the missing part so that the lower edge stays put: with Y 20,
                // height 100 and r 0.25 the filler is 25 high and starts at 95, ending at 120 as
                // at full progress.
                fillerY = Initial_fillerY + (1 - r) * Initial_fillerHeight;
                ImgCropY = 1 - r;
                ImgCropHeight = r;
                break;
        }
    }

    public Rect FillerCrop() => new(ImgCropX * mirroredRect.Width, ImgCropY * mirroredRect.Y, ImgCropWidth * mirroredRect.Width, ImgCropHeight * mirroredRect.Height);

    public void draw(float curPrograss)
    {
        Apply(curPrograss);
        if (containerTexture != null) Gui.DrawTextureWithTexCoords(getContainerDimensions(), containerTexture, mirroredRect);
        if (fillerTexture != null) Gui.DrawTextureWithTexCoords(getFillerdimensions(), fillerTexture, FillerCrop());
    }

    public Rect getFillerdimensions() => new(fillerX, fillerY, fillerCurWidth, fillerCurHeight);
    public Rect getContainerDimensions() => new(containerX, containerY, containerWidth, containerHeight);

    public void setDimensions(Rect containerDimension, Rect fillerDimension)
    {
        (containerX, containerY, containerWidth, containerHeight) = (containerDimension.X, containerDimension.Y, containerDimension.Width, containerDimension.Height);
        (fillerX, fillerY, fillerCurWidth, fillerCurHeight) = (fillerDimension.X, fillerDimension.Y, fillerDimension.Width, fillerDimension.Height);
    }
}
