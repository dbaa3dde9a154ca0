namespace StreetChase.Game;

/// <summary>The placement's mixed random number, which the object-placement work builds.</summary>
public partial class PMH_PathInfo
{
    /// <summary>A mixed random number below maxRange (any value when 0).</summary>
    [Pending("object placement")]
    public int getRandomNumber(int maxRange)
    {
        PendingOperation.Called();
        return 0;
    }
}
