using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The run-completed hook: map stars for a mission, the best score to its leaderboard, then the score lists.</summary>
public partial class PMH_GameView
{
    /// <summary>The games-service leaderboards of chase scores and mission score totals; each id also keys the best score submitted to it.</summary>
    public const string LeaderBoard_Chase = "leaderboard_chase_best", LeaderBoard_Mission = "leaderboard_mission_total";

    /// <summary>
    /// Game type 1: a mission (level from 0, score the mission total); 0: a chase (level the robber
    /// index, score the chase high score).
    /// </summary>
    public void gameMissionsLeveUpItems(int _levelId, int _starCount, int _score, int _gameType)
    {
        try
        {
            if (_gameType == 1)
            {
                pMapObj?.insertLevelStarData(_levelId + 1, _starCount);
                SubmitBest(LeaderBoard_Mission, _score);
            }
            else SubmitBest(LeaderBoard_Chase, _score);
            if (IsOnline)
            {
                nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 0;
                fLoadingStrtTime = ListClock;
                postScoreURL(_levelId, _score, _gameType, false);
            }
            else nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 1;
        }
        catch (Exception e)
        {
            Log.Warning("gameMissionsLeveUpItems = " + e.Message);
        }
    }

    /// <summary>A score above 0 and above the best stored under the leaderboard's id is submitted and stored as the new best.</summary>
    static void SubmitBest(string leaderboardId, int score)
    {
        var pref = PMH_Preference.getInstance();
        if (score <= 0 || score <= pref._Get(leaderboardId, 0)) return;
        PMH_LeaderboardAchievements.getInstance().OnAddScoreToLeaderBorad(leaderboardId, score);
        pref._Set(leaderboardId, score);
        pref._SaveAll();
    }

    static bool IsOnline => pHero?.isConnectedInternet()
        ?? World.CurrentOrNull?.App.Reachability is { } r && r != InternetReachability.NotReachable;
}
