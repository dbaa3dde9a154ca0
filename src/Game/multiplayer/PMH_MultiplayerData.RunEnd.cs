namespace StreetChase.Game;

public partial class PMH_MultiplayerData
{
    /// <summary>The race's chase has ended for this racer; every run set-up clears it.</summary>
    public bool bEndlessRunModeGameover;
}
