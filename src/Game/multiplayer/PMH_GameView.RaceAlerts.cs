using StreetChase.Engine;

namespace StreetChase.Game;

public partial class PMH_GameView
{
    static readonly string[] ConnectionDots = { "", "-", "--", "---" };

    /// <summary>The waiting indicator: none to three dashes, cycling three times a second on the scene clock.</summary>
    public static string PMH_MP_DrawConnectionDots()
    {
        double t = World.CurrentOrNull?.Clock.TimeSinceSceneLoad ?? 0;
        int n = (int)Math.Floor(t * 3 % 4);
        return ConnectionDots[Math.Clamp(n, 0, 3)];
    }
}
