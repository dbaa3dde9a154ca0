namespace StreetChase.Game;

/// <summary>The endless race kind.</summary>
public partial class PMH_MultiplayerData
{
    public bool bEndlessRunMode;
}
