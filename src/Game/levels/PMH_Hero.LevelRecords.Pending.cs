namespace StreetChase.Game;

/// <summary>Saving and reading a level's record, which the level-selection work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Stores a level's record in the level store of its type.</summary>
    [Pending("saved level records")]
    public void Save_LevelData(int _levelID, int _Type, PMH_Missions pMission, int canCall) => PendingOperation.Called();

    /// <summary>The stored record of a level, or null.</summary>
    [Pending("saved level records")]
    public PMH_Missions? retrive_Saved_LevelData(int _levelID, int _Type)
    {
        PendingOperation.Called();
        return null;
    }
}
