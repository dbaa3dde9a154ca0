using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>One entry of a games-service leaderboard.</summary>
public class PMH_MP_LeaderUserData
{
    public int userRank;
    public string userID = "";
    public string userName = "";
    public long userScore;

    public override string ToString() => $"[userRank={userRank},userID={userID},userName={userName},userScore={userScore}]";
}

/// <summary>
/// The games-service facade. The service is our online stand-in: it says whether the player is
/// signed in, takes submissions and unlocks, and answers a board load with the board's rows.
/// </summary>
public class PMH_LeaderboardAchievements
{
    public static PMH_LeaderboardAchievements? pLeaderBoardObj;

    public const string KEY_LEADERBOARD_SIGNIN = "kleaderboardachivementsignin";
    public const string KEY_GAME_LAUNCHES_GPLUS_SIGN_IN_ALERT = "kgamelunchgplusesignin";

    public bool isGameCenterProcessed;
    public Dictionary<string, PMH_MP_LeaderUserData> _pUsersInfoData = new(), _pTempUsersInfoData = new(), pUsersInfoData = new();
    public PMH_MP_LeaderUserData pMeUsersInfoData = new();
    public List<string> usersID = new();
    public Action? pFetchDataCompleted;
    public bool bShowSignInAlert;
    public double gameCenterProcessStartTime;

    public static PMH_LeaderboardAchievements getInstance() => pLeaderBoardObj ??= new PMH_LeaderboardAchievements();

    internal static void ResetStatics() => pLeaderBoardObj = null;

    public bool isLogInSucess() => PMH_OnlineServices.bSignedIn;
    public void LeaderAchivLogin() { }
    public void OnShowLeaderBoard() { }
    public void OnShowAchievements() { }
    public void OnCompleteAchievements(string achievementId, double progress) => PMH_OnlineServices.Unlocked(achievementId);
    public void OnAddScoreToLeaderBorad(string leaderboardId, long score) => PMH_OnlineServices.Submitted(leaderboardId, score);
    public void LoadUserData(string leaderboardId) => PMH_OnlineServices.LoadBoard(leaderboardId);
    public void LeaderAchivLoginOnStart() => isGameCenterProcessed = true;
    public void SetDelegate_FetchDataCompleted(Action action) => pFetchDataCompleted = action;

    // Further hooks of the service; nothing calls them.
    public void GetMeData_Android() { }
    public void GetMeData_iOS() { }
    public void LoadUserTopData_Android(string leaderboardId, int rankRange) { }
    public void LoadUserMeData_Android(string leaderboardId) { }
    public void LoadUserNameData_Android() { }
    public void GetTop3Score_iOS(string leaderboardId) { }
    public void GetMe_Score_iOS() { }
    public void LoadUserNameData_iOS() { }
    public void gpluseSignOut() { }

    /// <summary>Whether to offer the sign-in at this launch: every 5th launch up to launch 21, unless signed in.</summary>
    public bool isGpluseSigninChecking()
    {
        var settings = World.CurrentOrNull?.Settings;
        if (settings == null) return bShowSignInAlert;
        if (settings.GetInt(KEY_LEADERBOARD_SIGNIN, 0) != 0) return bShowSignInAlert;
        int n = settings.GetInt(KEY_GAME_LAUNCHES_GPLUS_SIGN_IN_ALERT, 0);
        bShowSignInAlert = n <= 21 && n % 5 == 0;
        settings.SetInt(KEY_GAME_LAUNCHES_GPLUS_SIGN_IN_ALERT, n + 1);
        return bShowSignInAlert;
    }

    /// <summary>Orders the raw entries by the service's rank; unranked entries are left out.</summary>
    public void SortedData1()
    {
        pUsersInfoData.Clear();
        foreach (var e in _pUsersInfoData.Values.OrderBy(e => e.userRank))
            if (e.userRank > 0) pUsersInfoData[e.userID] = e;
        TakeOwnRank(pUsersInfoData);
        ScoreExtensions.SetMP_PlayersRank(PMH_MP_NetworkManager.LocalPlayer, pMeUsersInfoData.userRank);
    }

    /// <summary>
    /// Orders the raw entries by score, best first, and repairs the ranks: the three best get 1 to 3,
    /// the rest count on from the service rank of the fourth. Unranked entries are left out.
    /// </summary>
    public void SortedData()
    {
        pUsersInfoData.Clear();
        _pTempUsersInfoData.Clear();
        int n = 1;
        // The count takes over the service's rank once, at the fourth counted entry; a later entry
        // whose count happens to be 4 again must not jump to its own service rank.
        bool countTaken = false;
        PMH_MP_LeaderUserData? prev = null;
        foreach (var e in _pUsersInfoData.Values.OrderByDescending(e => e.userScore))
        {
            if (e.userRank <= 0) continue;
            _pTempUsersInfoData[e.userID] = e;
            if (prev != null && e.userRank < prev.userRank) (e.userRank, prev.userRank) = (prev.userRank, e.userRank);
            if (!countTaken && n > 3 && prev != null)
            {
                countTaken = true;
                if (e.userRank == prev.userRank) e.userRank = n;
                n = e.userRank;
            }
            e.userRank = n;
            n++;
            prev = e;
        }
        TakeOwnRank(_pTempUsersInfoData);
        ScoreExtensions.SetMP_PlayersRank(PMH_MP_NetworkManager.LocalPlayer, pMeUsersInfoData.userRank);
        foreach (var e in _pTempUsersInfoData.Values.OrderBy(e => e.userRank)) pUsersInfoData[e.userID] = e;
    }

    void TakeOwnRank(Dictionary<string, PMH_MP_LeaderUserData> table)
    {
        if (table.TryGetValue(pMeUsersInfoData.userID, out var me) && me.userRank != pMeUsersInfoData.userRank)
            pMeUsersInfoData.userRank = me.userRank;
    }

    /// <summary>
    /// A board load's answer: the rows become the raw table (the local player's row also the own
    /// entry), are ordered by score and the completion runs.
    /// </summary>
    public void EntriesArrived(List<PMH_MP_LeaderUserData> rows)
    {
        _pUsersInfoData.Clear();
        usersID.Clear();
        foreach (var r in rows)
        {
            _pUsersInfoData[r.userID] = r;
            usersID.Add(r.userID);
            if (r.userID == PMH_OnlineServices.PlayerId)
            {
                pMeUsersInfoData.userID = r.userID;
                pMeUsersInfoData.userName = r.userName;
                pMeUsersInfoData.userScore = r.userScore;
                pMeUsersInfoData.userRank = r.userRank;
            }
        }
        SortedData();
        PMH_OnlineServices.Told(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"board arrived: {pUsersInfoData.Count} ranked of {rows.Count}, own rank {pMeUsersInfoData.userRank}, own score {pMeUsersInfoData.userScore}"));
        pFetchDataCompleted?.Invoke();
    }
}
