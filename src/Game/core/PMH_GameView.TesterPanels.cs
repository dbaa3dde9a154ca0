#if DEBUG
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The tester panels on the controller: the test canvas and the debug overlay. Debug builds only
/// (they wipe saved data and change the race standings), and even there only with the host's --testers.
/// </summary>
public partial class PMH_GameView
{
    /// <summary>The test canvas template: a button per tester shortcut and the frame-rate read-out.</summary>
    public const string TestingCanvasTemplate = CanvasTemplatesFolder + "Testers/TestingCanvas";

    public static SceneObject? TestingCanvas;

    static class TesterPanelStatics
    {
        internal static void ResetStatics() => TestingCanvas = null;
    }

    void PlaceTesterPanels()
    {
        var prefab = World.Resources.Load<ObjectTemplate>(TestingCanvasTemplate);
        if (prefab == null)
        {
            Log.Warning("PMH_GameView: no test canvas \"" + TestingCanvasTemplate + "\"; the tester panels stay off");
            return;
        }
        TestingCanvas = prefab.Instantiate(World);
        TestingCanvas.Name = "TestingCanvas";
        TestingCanvas.SetActive(true);
        HostReport.Line("testers", "test canvas placed");
    }

    protected override void OnGui()
    {
        if (!GameWorldOptions.TesterPanels) return;
        drawDebugMsg();
        if (nScreenMode == (int)ScreenModes.Screen_MultiPlayer) draw_MultiPlayerScreen();
    }

    /// <summary>The level field's new value: a typed whole number, else the level it showed.</summary>
    public static int LevelFieldValue(string? typed, int current) =>
        int.TryParse(typed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : current;

    /// <summary>The debug overlay: race triggers on the game screen, the developer race's level, the AI switch and the wipe at home.</summary>
    public void drawDebugMsg()
    {
        if (nScreenMode == (int)ScreenModes.Screen_GameScreen)
        {
            var room = PMH_MultiplayerManager.CurrentRoomPlayers();
            for (int i = 0; i < room.Count; i++)
                Gui.Label(new Rect(100, 40 * i + 40, 120, 60), room[i].ID.ToString(CultureInfo.InvariantCulture) + " === " + i.ToString(CultureInfo.InvariantCulture));
            for (int k = 0; k < 6; k++)
            {
                var r = new Rect(PMH_UIcommonFunc.ScaleX(50 + 50 * k), PMH_UIcommonFunc.ScaleY(45), PMH_UIcommonFunc.ScaleX(30), PMH_UIcommonFunc.ScaleY(36));
                if (!Gui.Button(r, "GameFinish")) continue;
                switch (k)
                {
                    case 0: PlayerAnim1(); break;
                    case 1: PlayerAnim2(); break;
                    case 2: PlayerAnim3(); break;
                    case 3: PlayerAnim4(); break;
                    case 4: PlayerAnim5(); break;
                    default: PlayerAnim6(); break;
                }
            }
        }
        else if (nScreenMode == (int)ScreenModes.Screen_HomeScreen)
        {
            var field = new Rect(PMH_UIcommonFunc.ScaleX(75), PMH_UIcommonFunc.ScaleY(45), PMH_UIcommonFunc.ScaleX(65), PMH_UIcommonFunc.ScaleY(24));
            nLevelnum = LevelFieldValue(Gui.TextField(field, nLevelnum.ToString(CultureInfo.InvariantCulture)), nLevelnum);

            var hero = pHero;
            var ai = new Rect(PMH_UIcommonFunc.ScaleX(75), PMH_UIcommonFunc.ScaleY(105), PMH_UIcommonFunc.ScaleX(100), PMH_UIcommonFunc.ScaleY(30));
            if (Gui.Button(ai, "AIMode : " + (hero?.bAIMode == true ? "True" : "False")) && hero != null) hero.bAIMode = !hero.bAIMode;

            var wipe = new Rect(PMH_UIcommonFunc.ScaleX(20), PMH_UIcommonFunc.ScaleY(160), PMH_UIcommonFunc.ScaleX(65), PMH_UIcommonFunc.ScaleY(30));
            if (Gui.Button(wipe, "Clear Data")) clearData();
        }
    }
}
#endif
