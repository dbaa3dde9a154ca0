namespace StreetChase.Game;

public partial class PMH_MultiplayerData
{
    /// <summary>Races this player has ended; saved.</summary>
    public int nMPAttempts;
    /// <summary>The race is a chase race.</summary>
    public bool bEndlessRunMode;
}
