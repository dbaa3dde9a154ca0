namespace StreetChase.Game;

/// <summary>How often one robber was caught, and in how many attempts.</summary>
public class PMH_CaughtDetails
{
    public int nCaughtCount;
    public int nAttempts;
    public string Name = "";

    /// <summary>For readers of the record's stored form.</summary>
    public PMH_CaughtDetails() { }

    public PMH_CaughtDetails(string name, int caughtCount, int attempts)
    {
        Name = name;
        nCaughtCount = caughtCount;
        nAttempts = attempts;
    }
}
