namespace StreetChase.Game;

/// <summary>The briefing texts and the in-run indicators a run set-up resets.</summary>
public partial class PMH_GameView
{
    /// <summary>The mission description of the briefing, the challenge list and the run display.</summary>
    public static string MissionInfo = "";
    /// <summary>The briefing picture's resource path; "Null" for none.</summary>
    public static string pMissionInfo_TextureName = "Null";
    public static bool bMapButtonAnim;
    public static bool bLowEnergy_Hero;
    public static float fLowEnergy_Hero_StrtTime;
    public static bool bDirMapBlink;
    public static float fDirMapBlink_StartTime;
    public static bool bCatchMode_End;
    public static float fCatchMode_StartTime;

    /// <summary>line with every occurrence of wordToReplace replaced by new_Word.</summary>
    public static string ReplaceWord(string line, string wordToReplace, string new_Word)
    {
        if (string.IsNullOrEmpty(line) || string.IsNullOrEmpty(wordToReplace)) return line ?? "";
        return line.Replace(wordToReplace, new_Word ?? "", StringComparison.Ordinal);
    }

    static class RunSetUpDisplayStatics
    {
        internal static void ResetStatics()
        {
            MissionInfo = "";
            pMissionInfo_TextureName = "Null";
            bMapButtonAnim = bLowEnergy_Hero = bDirMapBlink = bCatchMode_End = false;
            fLowEnergy_Hero_StrtTime = fDirMapBlink_StartTime = fCatchMode_StartTime = 0f;
        }
    }
}
