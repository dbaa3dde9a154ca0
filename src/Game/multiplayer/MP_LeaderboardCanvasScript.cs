using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race lobby screen; here its coin count.</summary>
public partial class MP_LeaderboardCanvasScript : Behaviour
{
    /// <summary>The lobby's coin text, when the lobby has one.</summary>
    public static Text? coinText;

    /// <summary>Free race entries left; the lobby reads them from the saved settings when it first wakes.</summary>
    public static int nFreeTrialCnt;

    /// <summary>The lobby's full refresh: league state from the store, stage-up, the idle look.</summary>
    [Pending("race lobby")]
    public void setMP_CanvasData() => PendingOperation.Called();

    /// <summary>Shows the banked coins in the lobby's coin text.</summary>
    public static void updateCoinValue()
    {
        if (coinText != null) coinText.Content = PMH_Constants.nTotNoOfCoins.ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetStatics()
    {
        coinText = null;
        nFreeTrialCnt = 0;
    }
}
