namespace StreetChase.Game;

/// <summary>The size of the run display's alert text.</summary>
public partial class PMH_GameView
{
    /// <summary>Font size of the alert text; the out-of-energy text is longer, so it gets a smaller one.</summary>
    public static int nSizeAlertText = 30, nSizeOutOfEnergy = 24;

    static void ResetEnergyAlert()
    {
        nSizeAlertText = 30;
        nSizeOutOfEnergy = 24;
    }
}
