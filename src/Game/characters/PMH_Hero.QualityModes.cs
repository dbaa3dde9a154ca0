using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What one quality mode sets: far clip (and the cull start), the cull range, the engine quality level, the score refresh.</summary>
public readonly record struct QualityModeSettings(float FarClip, float MinCull, float MaxCull, int QualityLevel, float ScoreRefreshSeconds);

/// <summary>
/// The frame-rate quality modes (0 high, 1 medium, 2 low): the first second on the home screen
/// picks the starting mode, every finished run may lower it, a long good spell raises it again.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The mode table; any mode other than 0 and 1 is low.</summary>
    public static QualityModeSettings QualityModeTable(int mode) => mode switch
    {
        0 => new QualityModeSettings(23f, 23f, 28f, 0, 0.25f),
        1 => new QualityModeSettings(21f, 21f, 24f, 1, 0.5f),
        _ => new QualityModeSettings(17f, 17f, 19f, 2, 1.0f),
    };

    /// <summary>The remote thresholds kept in range: low 20 to 50, medium 25 to 55.</summary>
    public static (int low, int medium) ClampFpsThresholds(int low, int medium)
    {
        if (low < 20) low = 20;
        else if (low > 50) low = 50;
        if (medium <= 24) medium = 25;
        else if (medium > 55) medium = 55;
        return (low, medium);
    }

    /// <summary>The mode the first second's frame count gives: 2 below 20 or the low threshold, 1 below the medium one, else 0.</summary>
    public static int StartingQualityMode(int frames, int fpsLow, int fpsMedium)
    {
        if (frames < 20 || frames < fpsLow) return 2;
        if (frames < fpsMedium) return 1;
        return 0;
    }

    /// <summary>
    /// The mode after a run that averaged a frames a second; -1 keeps the mode and applies nothing.
    /// A step up needs more than 600 s in the lower mode.
    /// </summary>
    public static int QualityModeAfterRun(int mode, float average, float secondsSinceMediumStart, float secondsSinceLowStart)
    {
        switch (mode)
        {
            case 0:
                if (average > 58.5f) return 0;
                return average < 45f ? 2 : 1;
            case 1:
                if (average < 53f) return 2;
                return average > 59f && secondsSinceMediumStart > 600f ? 0 : -1;
            default:
                return average > 59f && secondsSinceLowStart > 600f ? 1 : -1;
        }
    }

    /// <summary>
    /// The first-second measurement, at the end of every frame: counts the frames of the first
    /// second on the home screen and then sets the starting mode once per launch.
    /// </summary>
    public void CountDownAnimation()
    {
        (fps_low, fps_medium) = ClampFpsThresholds(fps_low, fps_medium);
        if (!bFpsBased3dModelUsage_FirstTime || PMH_GameView.nScreenMode != (int)ScreenModes.Screen_HomeScreen) return;

        float now = World.Clock.Time;
        if (now - fTimeForFpsBased3dModelUsage > 1f)
        {
            int n = nDispFrames_3dModelUsage;
            bFpsBased3dModelUsage_FirstTime = false;
            nTargetFrameRate = 30;
            World.Clock.TargetFrameRate = 30;
            if (n < 20)
            {
                var pref = PMH_Preference.getInstance();
                if (pref._Get(PMH_Constants.playerPref_ForcedLowMode, 0) == 0)
                {
                    pref._Set(PMH_Constants.playerPref_ForcedLowMode, 1);
                    pref._SaveAll();
                }
            }
            int mode = StartingQualityMode(n, fps_low, fps_medium);
            if (mode != 0)
            {
                n3dModelUsageMode = mode;
                if (mode == 2) fLowFpsMode_StrtTime = now;
                else fMediumFpsMode_StrtTime = now;
                FpsBased3dModelUsage(n);
            }
            PMH_GameView.pSpdParams = ": " + n.ToString(CultureInfo.InvariantCulture) + " : " + n3dModelUsageMode.ToString(CultureInfo.InvariantCulture);
            OnFrameRateCalcFinished();
        }
        nDispFrames_3dModelUsage++;
    }

    /// <summary>Applies n3dModelUsageMode; settings and models change only when it differs from the mode last applied.</summary>
    public void FpsBased3dModelUsage(int framerate)
    {
        nTargetFrameRate = 30;
        World.Clock.TargetFrameRate = 30;
        b30FpsMode = false;
        if (n3dModelUsageMode != n3dModelUsageMode_Prev)
        {
            changeCharacter(nHeroIndex);
            World.Rendering.Fog.Enabled = false;
            var s = QualityModeTable(n3dModelUsageMode);
            currCull = s.FarClip;
            minCull = s.MinCull;
            maxCull = s.MaxCull;
            if (_MainCam_Component != null) _MainCam_Component.FarClipPlane = s.FarClip;
            World.Rendering.Quality.SetLevel(s.QualityLevel, false);
            fDispChaseScoreTotTime = s.ScoreRefreshSeconds;
        }
        n3dModelUsageMode_Prev = n3dModelUsageMode;
    }

    /// <summary>Re-evaluates the mode from the run's frame-rate samples when a result screen comes up; the samples are cleared in every case.</summary>
    public void FpsBased3dModelUsage_Calc()
    {
        if (nTotSec > 0 && nTotFps / nTotSec > 0)
        {
            float a = nTotFps / nTotSec;
            double exact = World.Clock.TimeExact;
            bool shortRun = (nGameMode == (int)GameModeType.GMT_EndlessRun && exact - dChaseModeStrtTime < 10)
                || (nGameMode == (int)GameModeType.GMT_Missions && exact - dMissionStrtTime < 10);
            if (!shortRun)
            {
                float now = World.Clock.Time;
                PMH_GameView.pSpdParams = ": " + a.ToString(CultureInfo.InvariantCulture) + " : " + n3dModelUsageMode.ToString(CultureInfo.InvariantCulture);
                int next = QualityModeAfterRun(n3dModelUsageMode, a, now - fMediumFpsMode_StrtTime, now - fLowFpsMode_StrtTime);
                if (next >= 0)
                {
                    if (next == 2 && n3dModelUsageMode != 2) fLowFpsMode_StrtTime = now;
                    else if (next == 1 && n3dModelUsageMode != 1) fMediumFpsMode_StrtTime = now;
                    n3dModelUsageMode = next;
                    b30FpsMode = false;
                    FpsBased3dModelUsage((int)a);
                }
            }
        }
        nTotSec = 0;
        nTotFps = 0;
    }

    /// <summary>Low mode at once; only a canvas button reaches it.</summary>
    public void Load_LowMode()
    {
        n3dModelUsageMode = 2;
        fLowFpsMode_StrtTime = World.Clock.Time;
        FpsBased3dModelUsage(0);
    }

    /// <summary>The measurement is over: the home screen may run, and the league points are worked out.</summary>
    public void OnFrameRateCalcFinished()
    {
        calculatedFPS = true;
        PMH_GameView.MP_LeaderBoardPointCalc();
    }
}
