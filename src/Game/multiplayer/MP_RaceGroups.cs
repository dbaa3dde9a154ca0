using System.Numerics;

namespace StreetChase.Game;

/// <summary>One group of racers sharing a score in the race standings, and the rows it places.</summary>
public class MP_RaceGroups
{
    public Vector3 vGroup_PrevPos, vGroup_CurrPos, vGroup_NextPos;
    public float fChildDistance, fGroupDistance;
    public float nGroupScore;
    public int nGroupRank;
    public float fMinDistance, fMaxDistance;
    public bool bMoveAnim;
    public float fBase;
    /// <summary>Gap between groups on the progress bar.</summary>
    public float fGroupGapDist;
    /// <summary>The group's number when made (1 for the first), and the index of the last group compared before it.</summary>
    public int nCurrentGroupId, nPrevGroupId;
    /// <summary>Player index to name, in the order of the group's rows.</summary>
    public readonly List<KeyValuePair<int, string>> strPlayerName = new();
}

/// <summary>One of the eight rank markers beside the race standings.</summary>
public class MP_PlayerGroupRank
{
    public Vector3 vRank_PrevPos, vRank_CurrPos, vRank_NextPos;
    public float fMoveAnimTime;
    public bool bMoveAnim, bEnableBar, bDisableBar;
    public int nScore;
}

/// <summary>Clears the race screens' lists between races.</summary>
public static class PMH_MP_CanvasManager
{
    /// <summary>Switches every row of the race display's player list off, last first; the next race start shows them again.</summary>
    public static void Canvas_Game_Clear()
    {
        var list = PMH_GameView.pHero?.pMP_GameCanvasData?.obj_GameCanvas_playerlist;
        if (list == null) return;
        for (int i = list.Transform.ChildCount - 1; i >= 0; i--) list.Transform.GetChild(i).Object.SetActive(false);
        PMH_GameView.RaceRowsChanged();
    }

    /// <summary>Destroys every result row, last first, at once: the race end makes the new ones under the same names straight after.</summary>
    public static void Canvas_GameOver_Clear()
    {
        var list = PMH_GameView.pMultiplayerManager?.MP_GameOver_canvas?.Transform.Find("MasterObj/playerscorelist_Gameover");
        if (list == null) return;
        for (int i = list.ChildCount - 1; i >= 0; i--) list.GetChild(i).Object.DestroyImmediate();
        PMH_GameView.RaceRowsChanged();
    }
}
