namespace StreetChase.Game;

public partial class PMH_Hero
{
    /// <summary>
    /// The lane that takes the hero around an object at objOff with half length objLen: the centre
    /// when the object leaves it free, else the far outer lane; mirrored in reverse travel.
    /// curOff is not read; the callers pass it all the same.
    /// </summary>
    public float FindAImodeDestinationOffset(float curOff, float objOff, float objLen, bool TravRev)
    {
        float c = centerOffset;
        float dev = PlayerObj?.fTotalOffsetDeviation ?? 0.4f;
        float r;
        if (objOff == c) r = dev;
        else if (objOff < c) r = c > objOff + objLen ? c : dev;
        else r = c < objOff - objLen ? c : -dev;
        return TravRev ? -r : r;
    }
}
