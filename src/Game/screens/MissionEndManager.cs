namespace StreetChase.Game;

/// <summary>The mission result screen.</summary>
public partial class MissionEndManager
{
    /// <summary>Whether the result screen shows the coin icon.</summary>
    public static bool showCoinIcon;

    internal static void ResetStatics() => showCoinIcon = false;
}
