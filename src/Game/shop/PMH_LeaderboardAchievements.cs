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
/// The games-service facade. No service is linked into this build: the player is never signed
/// in, and every call that would reach the service does nothing.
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

    /// <summary>
    /// Stand-in for a games-service sign-in: no service is linked into this build, so it stays off
    /// in the game; tests switch it on to play what a signed-in player gets.
    /// </summary>
    public static bool bSignedInStandIn;

    public static PMH_LeaderboardAchievements getInstance() => pLeaderBoardObj ??= new PMH_LeaderboardAchievements();

    internal static void ResetStatics()
    {
        pLeaderBoardObj = null;
        bSignedInStandIn = false;
    }

    public bool isLogInSucess() => bSignedInStandIn;
    public void LeaderAchivLogin() { }
    public void OnShowLeaderBoard() { }
    public void OnShowAchievements() { }
    public void OnCompleteAchievements(string achievementId, double progress) { }
    public void OnAddScoreToLeaderBorad(string leaderboardId, long score) { }
    public void LoadUserData(string leaderboardId) { }
    public void LeaderAchivLoginOnStart() => isGameCenterProcessed = true;
    public void SetDelegate_FetchDataCompleted(Action action) => pFetchDataCompleted = action;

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
}

