namespace StreetChase.Game;

/// <summary>One start street of a zone: the path and whether it is entered against its direction.</summary>
public class PMH_ZoneData
{
    public int nPathID;
    public bool bIsReverse;

    /// <summary>For readers of the record's stored form.</summary>
    public PMH_ZoneData() { }

    public PMH_ZoneData(int pathId, bool reverse)
    {
        nPathID = pathId;
        bIsReverse = reverse;
    }
}
