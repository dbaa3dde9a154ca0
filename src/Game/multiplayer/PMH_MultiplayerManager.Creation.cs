using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race manager's creation: its league data and its race canvases, made once at start-up.</summary>
public partial class PMH_MultiplayerManager
{
    /// <summary>Folder of the race canvas templates; the connection-lost alert lives with the other screens.</summary>
    public const string CanvasFolder = "Canvas/Multiplayer/";
    public const string ScreenCanvasFolder = "Canvas/";

    /// <summary>The last five seconds before a race start are running.</summary>
    public static bool bGameStartTimer;

    public Vector3 mp_CamPos;
    public int _nLevelNum;
    public int nBasePos;
    public Color Col_DefaulrColor, Col_MeColor;
    public SceneObject? MP_Leaderboard_canvas, MP_Game_canvas, MP_GameOver_canvas, MP_ExitAlert_canvas, MP_ConnectionLost_canvas;
    public bool bCanExitAlert, bGameOverAnimFinished, bMP_PlayBtnClicked, bMP_GameOverPlayBtnClicked, bGameOverPlayBtnClick;
    public bool bGameOverDelay, bGameDelayCallOnce, bMP_GameFinish, bBeforeGameFinish;

    public PMH_MultiplayerManager()
    {
        _nLevelNum = -1;
        Col_DefaulrColor = new Color(1, 1, 1, 1);
        Col_MeColor = new Color(1, 1, 0, 1);
        nBasePos = -30;
        mp_CamPos = new Vector3(0.475f, 0.6f, -71.146f);
        pMultiplyerData = new PMH_MultiplayerData();
        bGameStartTimer = false;
        MP_Leaderboard_canvas = LoadCanvas(CanvasFolder + "MP_Canvas", "Multiplayer_Leaderboard");
        pMP_LeaderboardScript = MP_Leaderboard_canvas?.GetComponent<MP_LeaderboardCanvasScript>();
        MP_Game_canvas = LoadCanvas(CanvasFolder + "MP_Game_Canvas", "Multiplayer_GameScreen");
        MP_GameOver_canvas = LoadCanvas(CanvasFolder + "MP_Gameover_Canvas", "Multiplayer_GameOver_canvas");
        MP_ExitAlert_canvas = LoadCanvas(CanvasFolder + "MP_ExitAlert", "Multiplayer_ExitAlert");
        MP_ConnectionLost_canvas = LoadCanvas(ScreenCanvasFolder + "MultiPlayerConnectionLost", "MultiPlayerConnectionLost");
    }

    /// <summary>
    /// A race canvas, switched off. The race templates do not all ship yet, so a missing one only
    /// leaves its race screen out, with a warning; start-up goes on.
    /// </summary>
    static SceneObject? LoadCanvas(string path, string name)
    {
        if (!World.Current.Resources.Exists(path))
        {
            Log.Warning($"PMH_MultiplayerManager: race canvas template \"{path}\" is missing; \"{name}\" stays out of the race screens");
            return null;
        }
        // A damaged template is reported by the loader and left out the same way.
        var canvas = PMH_Assets.Spawn(path, Vector3.Zero, Quaternion.Identity);
        if (canvas == null) return null;
        canvas.Name = name;
        canvas.SetActive(false);
        return canvas;
    }

    // A holder of its own, so this partial file's reset does not clash with the manager's other parts.
    static class CreationStatics
    {
        internal static void ResetStatics() => bGameStartTimer = false;
    }
}
