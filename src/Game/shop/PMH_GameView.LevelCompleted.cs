using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The level-completed hook after a run: map stars for a won mission, the chase lists' display state after a chase.</summary>
public partial class PMH_GameView
{
    /// <summary>
    /// A won map mission (game type 1) puts its stars on the map; a chase (game type 0) hands over
    /// the chase high score and sets what the chase result's leaderboard box shows.
    /// </summary>
    public void gameMissionsLeveUpItems(int _levelId, int _starCount, int _score, int _gameType)
    {
        try
        {
            if (_gameType == 1)
            {
                pMapObj?.insertLevelStarData(_levelId + 1, _starCount);
                // No games service is linked: the score report goes nowhere, the local list is only re-sorted.
                SortByScore(pPMH_ScrollData_MC_FbGlobal);
            }
            else if (_gameType == 0) ChaseScoreHandedOver(_score);
        }
        catch (Exception e)
        {
            Log.Warning("gameMissionsLeveUpItems = " + e.Message);
        }
    }

    void ChaseScoreHandedOver(int score)
    {
        if (!IsOnline)
        {
            nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 1;
            return;
        }
        nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 0;
        fLoadingStrtTime = World.Current.Clock.Time;
        if (score == 0)
        {
            getScoreFromInternet(2);
            return;
        }
        SortByScore(pPMH_ScrollData_GameOver_Topchase);
        SortByScore(pPMH_ScrollData_MC_FbGlobal);
        nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 2;
    }

    static bool IsOnline => World.CurrentOrNull?.App.Reachability is { } r && r != InternetReachability.NotReachable;

    /// <summary>Best score first; rows whose score is no number go last, each group in its old order.</summary>
    public static void SortByScore(List<PMH_ScrollData>? list)
    {
        if (list == null || list.Count < 2) return;
        var sorted = list.Select((row, i) => (row, i, score: long.TryParse(row.Score, out long v) ? v : long.MinValue))
            .OrderByDescending(x => x.score).ThenBy(x => x.i).Select(x => x.row).ToList();
        list.Clear();
        list.AddRange(sorted);
    }
}
