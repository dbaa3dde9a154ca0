namespace StreetChase.Game;

/// <summary>The local racer's race scores.</summary>
public partial class PMH_MultiplayerData
{
    /// <summary>The local racer's score in collection and challenge races.</summary>
    public int MP_PlayerScore;
}
