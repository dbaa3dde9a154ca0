using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The player's total league points: worked out from the league standing, kept as a maximum and sent to the league leaderboard.</summary>
public partial class PMH_GameView
{
    /// <summary>The league leaderboard's id; also the stored key of the best score sent to it.</summary>
    public const string LeaderBoard_League = "leaderboard_league_points";

    /// <summary>Plain stored flag: the total has been taken over at the end of the last league.</summary>
    public const string WorldChampPointKey = "getworldchamppoint";

    /// <summary>
    /// The targets of every finished level plus the points inside the current one. Past the last
    /// league that is every level of every league plus the points. A level beyond its league's count
    /// (damaged saved state) counts as the whole league; nothing negative counts.
    /// </summary>
    public static int LeagueTotalPoints(int[,] table, int league, int level, int points)
    {
        int leagues = table.GetLength(0);
        long total = 0;
        int finished = Math.Clamp(league, 0, leagues);
        for (int l = 0; l < finished; l++) total += LevelTargets(table, l, table[l, 0]);
        if (finished < leagues) total += LevelTargets(table, finished, Math.Clamp(level, 0, table[finished, 0]));
        total += Math.Max(0, points);
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Sum of the targets of the first count levels of league l.</summary>
    static long LevelTargets(int[,] table, int l, int count)
    {
        long sum = 0;
        for (int j = 0; j < count; j++) sum += table[l, 1] + (long)j * table[l, 2];
        return sum;
    }

    /// <summary>Total league points from the current standing.</summary>
    public static int Calc_MP_TotalPoints()
    {
        var data = pMultiplayerManager?.pMultiplyerData;
        if (data == null) return 0;
        return LeagueTotalPoints(data.nLeagueInfoData, data.nCurrLeague, data.nCurrLevel, data.nCurrRewardPoints);
    }

    /// <summary>Works the total out, keeps the highest in the saved settings, and sends it when it beats the leaderboard's score.</summary>
    public static void MP_LeaderBoardPointCalc()
    {
        var data = pMultiplayerManager?.pMultiplyerData;
        if (data == null) return;
        int total;
        if (data.bFinishedMultiplayer || nGetMaxStagePointCheck == 1)
        {
            // Every league is done: all their targets, and the points of the races since.
            total = LeagueTotalPoints(data.nLeagueInfoData, data.nLeagueInfoData.GetLength(0), 0, data.nCurrRewardPoints);
            if (nGetMaxStagePointCheck == 0)
            {
                var settings = World.CurrentOrNull?.Settings;
                if (settings != null)
                {
                    settings.SetInt(WorldChampPointKey, 1);
                    settings.Save();
                }
                nGetMaxStagePointCheck = 1;
            }
        }
        else total = Calc_MP_TotalPoints();

        data.nTotalPoints = total;
        var pref = PMH_Preference.getInstance();
        if (total > pref._Get(PMH_Constants.pref_mp_totalpoints, 0))
        {
            pref._Set(PMH_Constants.pref_mp_totalpoints, total);
            pref._SaveAll();
        }

        var board = pLeaderBoard;
        if (board != null && board.pMeUsersInfoData.userScore < total) board.OnAddScoreToLeaderBorad(LeaderBoard_League, total);
        else Leaderboard_FetchData();
    }

    /// <summary>Asks the games service for the league leaderboard again.</summary>
    public static void Leaderboard_FetchData() => pLeaderBoard?.LoadUserData(LeaderBoard_League);
}
