using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The home screen's online buttons: the race, the games-service leaderboard and achievements,
/// the friends' leaderboard, send life and the mailbox. This configuration keeps them hidden.
/// </summary>
public partial class HomeScreenManager : Behaviour
{
    public void HS_MultiplayerBtnEvent()
    {
        Click();
        if (!bFetchData)
        {
            PMH_GameView.Startup_Leaderboard_FetchData();
            bFetchData = true;
        }
        PMH_GameView.bUpdateAlertOnce = true;
        (PMH_GameView.nFireBaseGameVersionArray, PMH_GameView.nMpGameVersionArray) =
            VersionParts(PMH_GameView.sMp_FirebaseGameVersion, PMH_GameView.sMpGameVersion);
        if (PMH_GameView.nMp_ButtonState != 1)
        {
            PMH_GameView.Start_Toast("Sorry! Under Maintenance");
            return;
        }
        if ((PMH_GameView.pMapObj?.getUnlockedLevel() ?? 1) < 8)
        {
            ShowUnlockToast(PMH_Constants.Complete99MissionToPlayMP.Replace("99", " 7 "));
            return;
        }
        PMH_GameView.inst?.MultiplayerButtonEvent();
        if (Object.ActiveSelf) Object.SetActive(false);
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        var pref = PMH_Preference.getInstance();
        hero.bCanShowMpUnlockAlert = false;
        hero.nMpUnlockAlert = 0;
        pref._Set(PMH_Constants.playerPref_MultiPlayerLockAlert, 0);
        pref._SaveAll();
        if (hero.nMpNewBadge == 0)
        {
            hero.nMpNewBadge = 1;
            pref._Set(PMH_Constants.playerPref_MultiPlayerNewbadge, 1);
            pref._SaveAll();
        }
    }

    /// <summary>
    /// The newest version and the app's, part by part at ".", both as long as the newest one.
    /// A part that is missing or not a whole number reads as 0, so the lobby can always compare them.
    /// </summary>
    public static (int[] newest, int[] app) VersionParts(string? newest, string? app)
    {
        var n = (newest ?? "").Split('.');
        var a = (app ?? "").Split('.');
        var newestParts = new int[n.Length];
        var appParts = new int[n.Length];
        for (int i = 0; i < n.Length; i++)
        {
            newestParts[i] = Part(n[i]);
            appParts[i] = i < a.Length ? Part(a[i]) : 0;
        }
        return (newestParts, appParts);

        static int Part(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    public void HS_GoogleLeaderBoard()
    {
        Click();
        PMH_GameView.bleaderboardHSbtnClick = PMH_GameView.bLeaderBoardbtnClick = false;
        GamesService(showLeaderboard: true);
    }

    public void HS_Achievement()
    {
        AdAndClick();
        GamesService(showLeaderboard: false);
    }

    /// <summary>Signs in when no player is signed in (online only), then shows the leaderboard or the achievements.</summary>
    internal static void GamesService(bool showLeaderboard)
    {
        var service = PMH_GameView.pLeaderBoard ??= PMH_LeaderboardAchievements.getInstance();
        if (!service.isLogInSucess())
        {
            var hero = PMH_GameView.pHero;
            if (hero?.isConnectedInternet() != true)
            {
                PMH_GameView.inst?.HS_ShowNoInternetAlert();
                return;
            }
            hero.bCanShowAdOnForeGround = false;
            service.LeaderAchivLogin();
        }
        if (showLeaderboard) service.OnShowLeaderBoard();
        else service.OnShowAchievements();
    }

    public void HS_FBLeaderboardBtn()
    {
        Click();
        PMH_GameView.inst?.getScoreFromInternet(2);
        PMH_GameView.LeaderBoardCanvasAlert?.SetActive(true);
    }

    public void HS_SendLifeBtn()
    {
        AdAndClick();
        if (!OnlineAfterRefresh()) return;
        Hide8Buttons(true);
        PMH_GameView.SendLifeCanvas?.SetActive(true);
    }

    public void HS_MailBoxBtn()
    {
        Click();
        if (!OnlineAfterRefresh()) return;
        Hide8Buttons(true);
        PMH_GameView.inst?.processAppReqDataHandling(true);
        PMH_GameView.MailBoxCanvas?.SetActive(true);
    }

    /// <summary>The friends' list refresh, then whether there is a connection (else the no-internet alert).</summary>
    static bool OnlineAfterRefresh()
    {
        PMH_GameView.refreshFBListIfneeded();
        if (PMH_GameView.pHero?.isConnectedInternet() == true) return true;
        PMH_GameView.inst?.HS_ShowNoInternetAlert();
        return false;
    }
}
