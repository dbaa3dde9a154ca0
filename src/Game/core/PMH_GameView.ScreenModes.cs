using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The screen modes, in declared order; the mode fields hold their numbers.</summary>
public enum ScreenModes
{
    Screen_HomeScreen, Screen_GameScreen, Screen_PauseScreen, Screen_SurviveScreen, Screen_LevelupScreen,
    Screen_GameOverScreen, Screen_PurchaseScreen, Screen_MissionInfoScreen, Screen_CountDownScreen, Screen_MapScreen,
    Screen_MissionCompleted, Screen_Settings, Screen_Menu, Screen_Moregame, Screen_About, Screen_AllShare,
    Screen_NotEnoughKeys, Screen_MailBox, Screen_SendLife, Screen_AskLife, Screen_None, Screen_Tutorial,
    Screen_DailyChallenge, Screen_MultiPlayer, Screen_MultiPlayerGameOver,
}

/// <summary>0 the chase, 1 missions; the hero's nGameMode holds these numbers.</summary>
public enum GameModeType { GMT_EndlessRun = 0, GMT_Missions = 1 }

/// <summary>
/// The screen-mode switch. Only what start-up needs is here: the mode history, the terrain, the
/// viewport and frame rate, the hero's canvas rules and the report line; the screens' own steps
/// (advertisements, music, result canvases) join it with the screens.
/// </summary>
public partial class PMH_GameView
{
    public static int nScreenMode, nPrevScreenMode, nBeforePrevScreenMode;

    /// <summary>Modes in which the terrain is hidden.</summary>
    static readonly int[] TerrainHiddenModes =
    {
        (int)ScreenModes.Screen_GameOverScreen, (int)ScreenModes.Screen_PurchaseScreen, (int)ScreenModes.Screen_MissionCompleted,
        (int)ScreenModes.Screen_Menu, (int)ScreenModes.Screen_DailyChallenge,
    };

    /// <summary>Modes that run at 60 frames a second unless the 30-frame mode is on.</summary>
    static readonly int[] FullRateModes =
    {
        (int)ScreenModes.Screen_GameScreen, (int)ScreenModes.Screen_MapScreen, (int)ScreenModes.Screen_None, (int)ScreenModes.Screen_Tutorial,
    };

    /// <summary>Switches to mode screenIDx; the two previous modes shift along, also for the current mode.</summary>
    public static void setScreenMode(int screenIDx)
    {
        nBeforePrevScreenMode = nPrevScreenMode;
        nPrevScreenMode = nScreenMode;
        nScreenMode = screenIDx;

        if (terrianObj != null)
        {
            bool visible = Array.IndexOf(TerrainHiddenModes, screenIDx) < 0;
            if (terrianObj.ActiveSelf != visible) terrianObj.SetActive(visible);
        }

        reSetAnimationsInCurScreen(screenIDx);

        var hero = pHero;
        if (screenIDx != (int)ScreenModes.Screen_MapScreen && hero?._MainCam != null && hero._MainCam.ActiveInHierarchy && Camera.Main != null)
            Camera.Main.Rect = new System.Numerics.Vector4(0, 0, 1, 1);

        var world = World.CurrentOrNull;
        if (world != null && hero != null)
            world.Clock.TargetFrameRate = !hero.b30FpsMode && Array.IndexOf(FullRateModes, screenIDx) >= 0 ? 60 : hero.nTargetFrameRate;

        hero?.HandlingCanvasManager();
        HostReport.Line("screen", Enum.IsDefined(typeof(ScreenModes), screenIDx) ? ((ScreenModes)screenIDx).ToString() : screenIDx.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The screen-side resets of the new mode; every mode but the menu allows an advertisement again.</summary>
    public static void reSetAnimationsInCurScreen(int screenID)
    {
        if (screenID != (int)ScreenModes.Screen_Menu) bCanShowAdd = true;
    }

    /// <summary>Brings the lucky-wheel view up (true) or takes it down (false); the terrain ends switched on.</summary>
    public static void LuckyWheel_Setup(bool bShow)
    {
        bLuckyWheel = bShow;
        var hero = pHero;
        if (bShow)
        {
            pLuckyWheel?._InititalSetup();
            hero?._MainCam?.SetActive(false);
            hero?._LuckywheelCam?.SetActive(true);
            var wheelCam = World.CurrentOrNull?.Find("Luckywheel/Luckywheel_Cam")?.GetComponent<Camera>();
            if (wheelCam != null) wheelCam.FieldOfView = wheelCam.Aspect < 0.55f ? 68f : 60f;
        }
        else
        {
            hero?._MainCam?.SetActive(true);
            hero?._LuckywheelCam?.SetActive(false);
        }
        terrianObj?.SetActive(true);
    }

    static class ScreenModeStatics
    {
        internal static void ResetStatics() => nScreenMode = nPrevScreenMode = nBeforePrevScreenMode = 0;
    }
}
