#if DEBUG
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Tester check of a sprite sheet: the eight frames of "Images/goblin_joy_256", side by side, at
/// 16 frames a second. Debug builds only, placed with the host's --testers.
/// </summary>
public class spriteTesting : Behaviour
{
    public static string goblin = "Images/goblin_joy_256";

    public PMH_Textures? pPmh_Textures;
    public float cropX, cropY, cropWidth, cropHeight;
    public float imgX, imgY, imgWidth, imgHeigth;
    public int framenumber = 1;
    public int TotalFrames = 8;
    public float frameTime;

    internal static void ResetStatics() => goblin = "Images/goblin_joy_256";

    protected override void OnStart()
    {
        pPmh_Textures = new PMH_Textures();
        pPmh_Textures.LoadTexture(goblin);
        (imgX, imgY, imgWidth, imgHeigth) = (PMH_UIcommonFunc.ScaleX(10), PMH_UIcommonFunc.ScaleY(240),
            PMH_UIcommonFunc.ScaleX(256), PMH_UIcommonFunc.ScaleY(256));
        TotalFrames = 8;
        (cropX, cropY, cropWidth, cropHeight) = (0, 0, 1f / TotalFrames, 1);
        framenumber = 0;
    }

    protected override void OnFrame()
    {
        Advance(World.Clock.DeltaTime);
        var c = CultureInfo.InvariantCulture;
        Log.Info("rameTime: " + frameTime.ToString(c) + " frame  " + framenumber.ToString(c) + " cropX: " + cropX.ToString(c) + " cropwid: " + cropWidth.ToString(c));
    }

    /// <summary>Two cycles of the sheet a second; past the last frame it starts over.</summary>
    public void Advance(float dt)
    {
        frameTime += dt * TotalFrames * 2;
        framenumber = (int)MathF.Floor(frameTime);
        if (framenumber >= TotalFrames) framenumber = 0;
        if (frameTime >= TotalFrames) frameTime = 0;
        cropX = (float)framenumber / TotalFrames;
    }

    protected override void OnGui() =>
        pPmh_Textures?.DrawTexture_coords(goblin, new Rect(imgX, imgY, imgWidth, imgHeigth), new Rect(cropX, cropY, cropWidth, cropHeight));
}
#endif
