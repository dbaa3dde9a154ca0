namespace StreetChase.Game;

/// <summary>The run display's low-energy warning and the size of the alert text.</summary>
public partial class PMH_GameView
{
    public static bool bLowEnergy_Hero;
    public static float fLowEnergy_Hero_StrtTime;
    /// <summary>Font size of the alert text; the out-of-energy text is longer, so it gets a smaller one.</summary>
    public static int nSizeAlertText = 30, nSizeOutOfEnergy = 24;

    static void ResetEnergyAlert()
    {
        bLowEnergy_Hero = false;
        fLowEnergy_Hero_StrtTime = 0f;
        nSizeAlertText = 30;
        nSizeOutOfEnergy = 24;
    }
}
