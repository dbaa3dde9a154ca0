namespace StreetChase.Game;

/// <summary>The local racer's progress in a word-finding race.</summary>
public partial class PMH_MultiplayerData
{
    /// <summary>One point per found letter, and a word's length more when it is complete.</summary>
    public int nWordFindScore;
    /// <summary>Word k of the race has been found.</summary>
    public bool[] bFindWordSuess = new bool[5];
}
