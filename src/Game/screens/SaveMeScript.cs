namespace StreetChase.Game;

/// <summary>The revive pop-up: keys, or one rewarded video per run.</summary>
public partial class SaveMeScript
{
    /// <summary>While set, the pop-up may offer its one rewarded video of this run.</summary>
    public static bool canShowWatchVideoOnce = true;

    internal static void ResetStatics() => canShowWatchVideoOnce = true;
}
