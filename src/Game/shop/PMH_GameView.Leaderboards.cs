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
    public static bool bDrawInvite_Chase, bDrawInvite_Mission;
    /// <summary>The mission result's score-list tab: the world list (true) or the friends list.</summary>
    public static bool bFBLBglobal;
    /// <summary>The chase top list; null until a leaderboard answers.</summary>
    public static List<PMH_ScrollData>? pPMH_ScrollData_GameOver_Topchase;

    static class LeaderboardStatics
    {
        internal static void ResetStatics()
        {
            nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 0;
            fLoadingStrtTime = 0f;
            fLoadingTotTime = 30f;
            bDrawInvite_Chase = bDrawInvite_Mission = bFBLBglobal = false;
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
        if (!IsOnline)
        {
            SetListStates(flag, 1);
            return;
        }
        if (ListsAreFresh(flag, World.Current.Clock.Time))
        {
            if (flag != 1) SortByScore(pPMH_ScrollData_GameOver_Topchase);
            if (flag != 0) SortByScore(pPMH_ScrollData_MC_FbGlobal);
            SetListStates(flag, 2);
            return;
        }
        // No leaderboard service answers here: the request forms are never sent and the refresh stays pending.
        bCanGetScoreFrmInternet = true;
        fLoadingStrtTime = World.Current.Clock.Time;
        SetListStates(flag, 0);
    }

    /// <summary>Seconds a filled list counts as fresh.</summary>
    public const float ListFreshSeconds = 180f;

    /// <summary>The lists the refresh needs are filled and were updated within the last 180 s.</summary>
    static bool ListsAreFresh(int flag, float now)
    {
        bool chase = flag == 1 || (pPMH_ScrollData_GameOver_Topchase is { Count: > 0 } && now - fLeaderBoard_Chase_LastUpdatedTime <= ListFreshSeconds);
        bool mission = flag == 0 || (pPMH_ScrollData_MC_FbGlobal is { Count: > 0 } && now - fLeaderBoard_Mission_LastUpdatedTime <= ListFreshSeconds);
        return chase && mission;
    }

    static void SetListStates(int flag, int state)
    {
        if (flag != 1) nLeaderBoard_Chase_DispState = state;
        if (flag != 0) nLeaderBoard_Mission_DispState = state;
    }
}
