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

    internal static void ResetStatics() => HeroSeed = null;

    /// <summary>Options for a world that runs this game; the caller adds folders, screen and the rest.</summary>
    public static WorldOptions Create() => new()
    {
        AppName = AppName,
        Platform = Platform,
        PackagePath = PackagePath,
    };
}
