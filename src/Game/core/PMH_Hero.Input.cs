namespace StreetChase.Game;

/// <summary>The hero's input handlers, made in the second start stage.</summary>
public partial class PMH_Hero
{
    public PMH_TouchHandler? TchObj;
    public PMH_AcceleroMeter? AccObj;
}
