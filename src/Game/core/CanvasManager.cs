using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The in-run canvases by index; the index is a <see cref="CanvasName"/> value.</summary>
public enum CanvasName
{
    ChaseGameCanvas,
    CountDownCanvas,
    SingleCollectionMissionCanvas,
    DoubleCollectionMissionCanvas,
    TripleCollectionMissionCanvas,
    BringBackItemMissionCanvas,
    ChallengeMissionCanvas,
    WordFindingCanvas,
    SpecialPowerShowingCanvas,
    PauseButtonCanvas,
    HandTapCanvas,
    FPSCanvas,
}

/// <summary>
/// The registry of the in-run canvases. They are registered in <see cref="CanvasName"/> order at
/// start-up, so a canvas's position in <see cref="canvasList"/> is its enumerator's value.
/// </summary>
public static class CanvasManager
{
    const string EmptyError = "#### Canvas Object Empty Error ####";
    const string InvalidEnumError = "#### Canvas Invalid Enum ####";

    public static List<SceneObject>? canvasList;
    public static bool isDebugEnabled = true;

    internal static void ResetStatics()
    {
        canvasList = null;
        isDebugEnabled = true;
    }

    public static void addCanvas(SceneObject? canvasObj)
    {
        if (canvasObj == null)
        {
            Report(EmptyError);
            return;
        }
        canvasList ??= new List<SceneObject>();
        canvasList.Add(canvasObj);
    }

    public static SceneObject? getCanvas(int canvasObjEnum)
    {
        if (!InRange(canvasObjEnum))
        {
            Report(InvalidEnumError);
            return null;
        }
        return canvasList![canvasObjEnum];
    }

    public static SceneObject? getCanvas(CanvasName canvasObjEnum) => getCanvas((int)canvasObjEnum);

    /// <summary>
    /// Switches the canvas on and then to <paramref name="val"/>: switching one off that is off
    /// still passes through on, so its behaviours see an enable and a disable.
    /// </summary>
    public static void enableCanvas(int canvasObjEnum, bool val)
    {
        if (!InRange(canvasObjEnum))
        {
            Report(EmptyError);
            return;
        }
        var canvas = canvasList![canvasObjEnum];
        canvas.SetActive(true);
        canvas.SetActive(val);
    }

    public static void enableCanvas(CanvasName canvasObjEnum, bool val) => enableCanvas((int)canvasObjEnum, val);

    public static bool isCanvasEnabled(int canvasObjEnum)
    {
        if (!InRange(canvasObjEnum))
        {
            Report(InvalidEnumError);
            return false;
        }
        return canvasList![canvasObjEnum].ActiveInHierarchy;
    }

    public static bool isCanvasEnabled(CanvasName canvasObjEnum) => isCanvasEnabled((int)canvasObjEnum);

    static bool InRange(int index) => canvasList != null && index >= 0 && index < canvasList.Count;

    static void Report(string error)
    {
        if (isDebugEnabled) Log.Warning(error);
    }
}
