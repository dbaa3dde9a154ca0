namespace StreetChase.Game;

/// <summary>Storing daily challenges, which the daily-challenge work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Stores a challenge's record under its index in the daily-challenge store.</summary>
    [Pending("daily-challenge storage")]
    public void Save_DailyChallenge_LevelData(int levelID, int type, PMH_Missions pMission) => PendingOperation.Called();

    /// <summary>Stores the challenge list in the plain settings.</summary>
    [Pending("daily-challenge storage")]
    public void save_DailyChallenge_Details() => PendingOperation.Called();
}
