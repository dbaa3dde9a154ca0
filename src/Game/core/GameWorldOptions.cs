using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What the game tells the engine about itself: its name, the platform it ships for and its package.</summary>
public static class GameWorldOptions
{
    public const string AppName = "StreetChase";
    public const RuntimePlatform Platform = RuntimePlatform.Android;
    public const string PackagePath = "/data/app/streetchase/base.apk";

    /// <summary>When set, the hero's generator starts from this seed instead of the clock, so a run replays exactly.</summary>
    public static int? HeroSeed;

    /// <summary>
    /// Whether this build carries the tester panels (the test canvas, the sprite-sheet check and the
    /// debug overlay). Only Debug builds do: the panels wipe saved data and hand out coins.
    /// </summary>
#if DEBUG
    public static readonly bool TesterPanelsBuilt = true;
#else
    public static readonly bool TesterPanelsBuilt = false;
#endif

    /// <summary>Set by the host's --testers before the scene loads: the controller places the test canvas and draws the overlay.</summary>
    public static bool TesterPanels;

    internal static void ResetStatics()
    {
        HeroSeed = null;
        TesterPanels = false;
    }

    /// <summary>Options for a world that runs this game; the caller adds folders, screen and the rest.</summary>
    /// <summary>The build's scenes by index: the login scene the app starts with, then the game.</summary>
    public static readonly IReadOnlyList<string> Scenes = new[] { "Loading", "Game" };

    public static WorldOptions Create() => new()
    {
        AppName = AppName,
        Platform = Platform,
        PackagePath = PackagePath,
        Scenes = Scenes,
    };
}
