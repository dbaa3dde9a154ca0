namespace StreetChase.Game;

/// <summary>What the staged placement lays along the streets around the hero.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Lays the fixed objects of tutorial levels 1 and 2 on the streets next to the given one.</summary>
    [Pending("tutorial object placement")]
    public void tutorial_ObjPlacing_AdjPath(int missionID, int curPid, bool travRev) => PendingOperation.Called();
}
