namespace StreetChase.Game;

/// <summary>Placement queries the surprise character's standing place needs; the object placement builds them.</summary>
public partial class PMH_PathInfo
{
    /// <summary>The lane moved out of a coin row or mission item placed within 1 of the spot.</summary>
    [Pending("object placement")]
    public float offset_Adjustment_fr_Splpowers(float oldOffset, int curPid, float distFrmStrt)
    {
        PendingOperation.Called();
        return oldOffset;
    }

    /// <summary>Whether a thing of that width at that distance would touch a pattern already placed.</summary>
    [Pending("object placement")]
    public bool isSelectedObjColllidedWithAlreadyPlacedPattern(int pathID, float ObjDistFrmStart, float ObjWid, float minDist)
    {
        PendingOperation.Called();
        return false;
    }
}
