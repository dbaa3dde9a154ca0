using System.Numerics;

namespace StreetChase.Game;

/// <summary>The point on the line a straight-line mover (the intro target) travels, as one vector.</summary>
public partial class PMH_PathInfo
{
    public Vector3 AnimPoint
    {
        get => new(animPointX, animPointY, animPointZ);
        set { animPointX = value.X; animPointY = value.Y; animPointZ = value.Z; }
    }
}
