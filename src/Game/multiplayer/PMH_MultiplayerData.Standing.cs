namespace StreetChase.Game;

/// <summary>The nine race leagues, in order; their count is the number of leagues, and league 9 means all are finished.</summary>
public enum LeagueName { ROOKIE, SEMI_PRO, PRO, STAGE4, STAGE5, VETERAN, MASTER, LEGEND, WORLDCHAMPION }

/// <summary>The player's standing in the race leagues and the league table.</summary>
public partial class PMH_MultiplayerData
{
    /// <summary>Current league 0 to 8, or 9 once every league is finished.</summary>
    public int nCurrLeague;
    /// <summary>Level within the league, from 0.</summary>
    public int nCurrLevel;
    /// <summary>League points collected towards the current level.</summary>
    public int nCurrRewardPoints;
    /// <summary>Points the current level needs.</summary>
    public int nTotalRewardPoints;
    public int nPrevLeague, nPrevLevel, nPrevRewardPoints;
    /// <summary>The player's total league points.</summary>
    public int nTotalPoints;
    public bool bFinishedMultiplayer;
    public int nMaxLeagueNumber = Enum.GetValues<LeagueName>().Length;

    /// <summary>One row a league: levels in it, points its first level needs, points added per further level.</summary>
    public int[,] nLeagueInfoData =
    {
        { 3, 100, 50 },
        { 5, 250, 50 },
        { 7, 600, 50 },
        { 10, 1000, 100 },
        { 10, 2500, 100 },
        { 15, 5000, 250 },
        { 20, 10000, 500 },
        { 30, 25000, 1000 },
        { 50, 100000, 2000 },
    };
}
