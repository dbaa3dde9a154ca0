using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Switching the wheel and its canvas on and off together.</summary>
public partial class PMH_LuckyWheel
{
    public const string CanvasName = "LuckyWheelCanvas";

    /// <summary>The wheel's own canvas, a scene object of its own (not one of the screen canvases).</summary>
    public static SceneObject? LuckyWheelCanvas;

    /// <summary>The wheel's canvas is shown.</summary>
    public static bool isActive => LuckyWheelCanvas is { ActiveSelf: true };

    static class ActiveStatics
    {
        internal static void ResetStatics() => LuckyWheelCanvas = null;
    }

    /// <summary>Shows or hides the wheel object and its canvas.</summary>
    public static void setLuckyWheelActive(bool bActive)
    {
        var wheel = PMH_GameView.pLuckyWheel;
        if (wheel != null && !wheel.Object.IsDestroyed && wheel.Object.ActiveSelf != bActive) wheel.Object.SetActive(bActive);
        // The canvas is switched off between showings, so inactive objects are searched too.
        if (LuckyWheelCanvas == null || LuckyWheelCanvas.IsDestroyed)
            LuckyWheelCanvas = World.CurrentOrNull?.Ui.FindObject(CanvasName);
        if (LuckyWheelCanvas != null && LuckyWheelCanvas.ActiveSelf != bActive) LuckyWheelCanvas.SetActive(bActive);
    }
}
