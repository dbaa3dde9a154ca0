using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>One row of a score list.</summary>
public class PMH_ScrollData
{
    public string Id = "", Rank = "", Name = "", Score = "";
    public Texture? pTexture;
}

public partial class PMH_GameView
{
    /// <summary>The missions' world score list; null until the score lists are made.</summary>
    public static List<PMH_ScrollData>? pPMH_ScrollData_MC_FbGlobal;
    /// <summary>How far the revive offer's text has filled.</summary>
    public static float fSaveMeTextFillingCurTime;

    static class RunEndFieldStatics
    {
        internal static void ResetStatics()
        {
            pPMH_ScrollData_MC_FbGlobal = null;
            fSaveMeTextFillingCurTime = 0f;
        }
    }
}
