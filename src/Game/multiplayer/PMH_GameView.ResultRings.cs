using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The result screen's level and league rings: each fills towards its target at a fifth of a turn a second.</summary>
public partial class PMH_GameView
{
    /// <summary>Seconds a ring takes for a whole turn.</summary>
    public static float waitTime = 5f;
    /// <summary>The rings' targets, 0 to 1.</summary>
    public static float nProgressfillSize_Level, nProgressfillSize_Stage;

    static SceneObject? ringsOn;
    static Image? levelRing, leagueRing;
    static Text? leagueRingName;

    static void FindRings()
    {
        var canvas = pMultiplayerManager?.MP_GameOver_canvas;
        if (ReferenceEquals(canvas, ringsOn)) return;
        ringsOn = canvas;
        levelRing = canvas?.Transform.Find("RawImage_Level/RawImage")?.Object.GetComponent<Image>();
        leagueRing = canvas?.Transform.Find("RawImage_league/RawImage")?.Object.GetComponent<Image>();
        leagueRingName = canvas?.Transform.Find("RawImage_league/Text _LeaguelText")?.Object.GetComponent<Text>();
    }

    /// <summary>A ring's fill a frame later: towards the target, never past it.</summary>
    public static float RingFill(float fill, float target, float dt) => Math.Min(target, fill + dt / waitTime);

    /// <summary>One frame of the level ring; a full ring starts again empty and sets the league ring going.</summary>
    public static void updateLevelProgress()
    {
        FindRings();
        if (levelRing == null) { bLevelProgress = false; return; }
        levelRing.FillAmount = RingFill(levelRing.FillAmount, nProgressfillSize_Level, World.Current.Clock.DeltaTime);
        if (levelRing.FillAmount < nProgressfillSize_Level) return;
        bLevelProgress = false;
        if (levelRing.FillAmount < 1f) return;
        levelRing.FillAmount = 0f;
        bStageProgress = true;
    }

    /// <summary>One frame of the league ring; a full ring starts again empty under the name of the league now reached.</summary>
    public static void updateStageProgress()
    {
        FindRings();
        if (leagueRing == null) { bStageProgress = false; return; }
        leagueRing.FillAmount = RingFill(leagueRing.FillAmount, nProgressfillSize_Stage, World.Current.Clock.DeltaTime);
        if (leagueRing.FillAmount < nProgressfillSize_Stage) return;
        bStageProgress = false;
        if (leagueRing.FillAmount < 1f) return;
        leagueRing.FillAmount = 0f;
        var names = PMH_Constants.sLeagueName;
        int league = pMultiplayerManager?.pMultiplyerData.nCurrLeague ?? 0;
        if (leagueRingName != null && names is { Length: > 0 }) leagueRingName.Content = names[Math.Clamp(league, 0, names.Length - 1)];
    }

    static class ResultRingStatics
    {
        internal static void ResetStatics()
        {
            waitTime = 5f;
            nProgressfillSize_Level = nProgressfillSize_Stage = 0;
            ringsOn = null;
            levelRing = leagueRing = null;
            leagueRingName = null;
        }
    }
}
