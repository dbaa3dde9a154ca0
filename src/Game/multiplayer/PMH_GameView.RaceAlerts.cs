using StreetChase.Engine;

namespace StreetChase.Game;

public partial class PMH_GameView
{
    static readonly string[] ConnectionDots = { "", "-", "--", "---" };

    /// <summary>The waiting indicator: none to three dashes, cycling three times a second on the scene clock.</summary>
    public static string PMH_MP_DrawConnectionDots() => ConnectionDotsAt(World.CurrentOrNull?.Clock.TimeSinceSceneLoad ?? 0);

    /// <summary>The waiting indicator at so many seconds after the scene load.</summary>
    public static string ConnectionDotsAt(double seconds)
    {
        int n = (int)Math.Floor(seconds * 3 % 4);
        return ConnectionDots[Math.Clamp(n, 0, 3)];
    }
}
