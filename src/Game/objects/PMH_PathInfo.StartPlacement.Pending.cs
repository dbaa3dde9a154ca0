using System.Numerics;

namespace StreetChase.Game;

/// <summary>Placement operations a run set-up calls, which the object-placement work builds.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Lays the fixed objects of a tutorial level (or level 13) on its start street.</summary>
    [Pending("object placement")]
    public void tutorial_ObjPlacing_atStarting(int pathID, int missionID) => PendingOperation.Called();

    /// <summary>A bring-back place at about the given straight distance; appends its record. Zero when none.</summary>
    [Pending("object placement")]
    public Vector3 findPos_Based_AbsoluteDist(int strtPID, int strtPointID, bool travRev, float absDist)
    {
        PendingOperation.Called();
        return Vector3.Zero;
    }

    /// <summary>The fallback bring-back place on another street; appends its record. Zero when none.</summary>
    [Pending("object placement")]
    public Vector3 bringBackHere_DataSel(int curPathID)
    {
        PendingOperation.Called();
        return Vector3.Zero;
    }
}
