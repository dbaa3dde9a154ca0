using System.Numerics;

namespace StreetChase.Game;

/// <summary>The mover's state between two frames of running along the network.</summary>
public partial class PMH_PathInfo
{
    /// <summary>True while the mover crosses a junction between two paths, false inside a path.</summary>
    public bool bMovingFinishdInPath;
    /// <summary>The four control points of the stretch being run: before it, its start, its end, after it.</summary>
    public Vector3 _prevPos, _curPos, _nextPos, _nextToTarPos;
    /// <summary>Distance shown over the whole run, lane moves included.</summary>
    public float fTotDistTraveled;
    /// <summary>Offset of the centre lane.</summary>
    public float fCenterOffset;

    /// <summary>Point (path, index) of one of the grids [1, 2] that remember where the mover left a path.</summary>
    public Vector3 PointAt(int[,] pathAndPoint)
    {
        int p = pathAndPoint[0, 0], k = pathAndPoint[0, 1];
        return p >= 0 && p < nPathCount && k >= 0 && k < pointCount[p] ? PointAt(p, k) : Vector3.Zero;
    }
}
