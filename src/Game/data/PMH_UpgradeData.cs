namespace StreetChase.Game;

/// <summary>One level of a boost upgrade: the text shown for it and its price as decimal text.</summary>
public class PMH_UpgradeData
{
    public string Description = "";
    public string Amount = "";

    /// <summary>For readers of the record's stored form.</summary>
    public PMH_UpgradeData() { }

    public PMH_UpgradeData(string description, string amount)
    {
        Description = description;
        Amount = amount;
    }
}
