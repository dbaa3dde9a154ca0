using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The map's pointing hand, put on level 1's button as the map will first show it.</summary>
public partial class HomeScreenManager : Behaviour
{
    /// <summary>
    /// Sets both anchors of the hand's rectangle on level 1's button seen from the map camera's
    /// opening view (the home camera stands elsewhere, so its view would put the hand anywhere).
    /// Leaves the hand where it is when the map or its camera path is not there.
    /// </summary>
    public static void PlaceMapHand()
    {
        var map = PMH_GameView.pMapObj;
        var hand = PMH_GameView.HandTapParent;
        var mover = PMH_GameView.pHero?.pPmhCamControl?.pMapCamMove;
        var cam = Camera.Main;
        if (map == null || map.listVectorPos.Count <= 1 || hand == null || mover == null || cam == null) return;
        if (map.FirstButtonSpot() is not { } button || !mover.FirstView(out var eye, out var look)) return;
        var size = cam.ScreenSize;
        float aspect = cam.HasSetAspect ? cam.Aspect : size.X / size.Y;
        if (ViewportOf(eye, look, cam.FieldOfView, aspect, button) is not { } p) return;
        hand.AnchorMin = p;
        hand.AnchorMax = p;
    }

    /// <summary>A world point in 0..1 viewport units of a camera at eye looking at look; null behind the camera.</summary>
    public static Vector2? ViewportOf(Vector3 eye, Vector3 look, float fieldOfView, float aspect, Vector3 world)
    {
        var c = Vector3.Transform(world - eye, Quaternion.Inverse(MathX.LookRotation(look - eye)));
        if (c.Z <= 1e-4f) return null;
        float halfH = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179.9f) * 0.5f * MathX.Deg2Rad) * c.Z;
        return new Vector2(0.5f + 0.5f * c.X / (halfH * aspect), 0.5f + 0.5f * c.Y / halfH);
    }
}
