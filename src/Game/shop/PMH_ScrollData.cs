using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>One row of a score list; rank and score are decimal whole numbers.</summary>
public class PMH_ScrollData
{
    public string Id = "", Rank = "", Name = "", Score = "";
    public Texture? pTexture;
}

/// <summary>A name and a distance travelled; nothing makes one.</summary>
public class PMH_PlayerInfo
{
    public string name = "";
    public int distance;
}

public partial class PMH_GameView
{
    /// <summary>How far the revive offer's text has filled.</summary>
    public static float fSaveMeTextFillingCurTime;

    static class RunEndFieldStatics
    {
        internal static void ResetStatics() => fSaveMeTextFillingCurTime = 0f;
    }
}
