namespace StreetChase.Game;

/// <summary>The league data of the race manager.</summary>
public partial class PMH_MultiplayerData
{
    /// <summary>A race is set up; random draws then come from the seeded streams.</summary>
    public bool bMultiPlayerMode;
}
