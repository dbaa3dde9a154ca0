using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The display states of the chase and mission score lists. No leaderboard service answers in this
/// game, so an online refresh stays loading until the screen showing it gives up.
/// </summary>
public partial class PMH_GameView
{
    /// <summary>0 loading, 1 no internet, 2 loaded, 3 failed, 4 while a refresh is being set up.</summary>
    public static int nLeaderBoard_Chase_DispState, nLeaderBoard_Mission_DispState;
    /// <summary>Game clock when loading began.</summary>
    public static float fLoadingStrtTime;
    /// <summary>Seconds a list may load before it counts as failed.</summary>
    public static float fLoadingTotTime = 30f;
    public static bool bDrawInvite_Chase;
    /// <summary>The chase top list; null until a leaderboard answers.</summary>
    public static List<PMH_ScrollData>? pPMH_ScrollData_GameOver_Topchase;

    static class LeaderboardStatics
    {
        internal static void ResetStatics()
        {
            nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 0;
            fLoadingStrtTime = 0f;
            fLoadingTotTime = 30f;
            bDrawInvite_Chase = false;
            pPMH_ScrollData_GameOver_Topchase = null;
        }
    }

    /// <summary>The saved championship flag, then the race-leaderboard points worked out again.</summary>
    public static void Startup_Leaderboard_FetchData()
    {
        nGetMaxStagePointCheck = World.CurrentOrNull?.Settings.GetInt(WorldChampPointKey, 0) ?? 0;
        MP_LeaderBoardPointCalc();
    }

    /// <summary>The social lists need no refresh here.</summary>
    public static void refreshFBListIfneeded() { }

    /// <summary>Refreshes the chase lists (0), the mission lists (1) or both (2).</summary>
    public void getScoreFromInternet(int flag)
    {
        if (flag == 2 && bCanGetScoreFrmInternet) return;
        SetListStates(flag, 4);
        bool online = World.CurrentOrNull?.App.Reachability is { } r && r != InternetReachability.NotReachable;
        if (!online)
        {
            SetListStates(flag, 1);
            return;
        }
        // The lists are never filled without a leaderboard service, so every refresh is a new request.
        bCanGetScoreFrmInternet = true;
        fLoadingStrtTime = World.Current.Clock.Time;
        SetListStates(flag, 0);
    }

    static void SetListStates(int flag, int state)
    {
        if (flag != 1) nLeaderBoard_Chase_DispState = state;
        if (flag != 0) nLeaderBoard_Mission_DispState = state;
    }
}
