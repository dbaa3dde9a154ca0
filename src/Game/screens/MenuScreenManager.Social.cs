using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The menu's leaderboard bubble, games-service, friends' leaderboard, share and more-games buttons
/// (their groups are hidden in this configuration), and what the race screens ask of the menu.
/// </summary>
public partial class MenuScreenManager
{
    /// <summary>The leaderboard bubble and the tint behind it.</summary>
    public static SceneObject? LeaderBoardAnimOBJ, LeaderBoardTint;
    ClipPlayer? leaderBoardAnim;

    void BindSocial()
    {
        LeaderBoardAnimOBJ = Transform.Find("LeaderBoardBG/LeaderboardAnimObj")?.Object;
        leaderBoardAnim = LeaderBoardAnimOBJ?.GetComponent<ClipPlayer>();
        LeaderBoardTint = Transform.Find("LeaderBoardBG/LeaderBoardTint")?.Object;
    }

    static void HideLeaderBoardBubble()
    {
        if (LeaderBoardAnimOBJ?.ActiveSelf == true) LeaderBoardAnimOBJ.SetActive(false);
        if (LeaderBoardTint?.ActiveSelf == true) LeaderBoardTint.SetActive(false);
    }

    public void HS_LeaderBoard()
    {
        Click();
        LeaderBoardAnimOBJ?.SetActive(true);
        LeaderBoardTint?.SetActive(true);
    }

    public void HS_LeaderBoardClose(bool sound)
    {
        if (sound) Click();
        leaderBoardAnim?.Play("BobbleReverseEffect");
        Invoke(nameof(ForceCloseLeaderBoard), 1f);
    }

    public void ForceCloseLeaderBoard() => HideLeaderBoardBubble();

    public void HS_GoogleLeaderBoard()
    {
        Click();
        PMH_GameView.bLeaderBoardbtnClick = false;
        HomeScreenManager.GamesService(showLeaderboard: true);
    }

    public void HS_Achievement()
    {
        Click();
        HomeScreenManager.GamesService(showLeaderboard: false);
    }

    public void HS_FBLeaderboardBtn()
    {
        Click();
        PMH_GameView.inst?.getScoreFromInternet(2);
        PMH_GameView.LeaderBoardCanvasAlert?.SetActive(true);
    }

    /// <summary>Asks for the friends' lists; its hold on the carousel lasts until the menu is shown again.</summary>
    public void HS_FacebookLeaderBoard()
    {
        Click();
        PMH_GameView.bLeaderBoardbtnClick = false;
        PMH_GameView.bHS_FBbtnClick = PMH_GameView.bFBbtnClick = true;
        PMH_GameView.inst?.getScoreFromInternet(2);
    }

    public void HS_AllShare()
    {
        Click();
        PMH_GameView.AllShareAlert?.SetActive(true);
    }

    public void HS_MoreGames() { }

    public void MoreGamesClose(bool sound)
    {
        if (sound) Click();
        PMH_GameView.bHS_moregames = false;
        PMH_GameView.MoreGamesCanvas?.SetActive(false);
    }

    /// <summary>Whether PLAY was pressed in the race lobby.</summary>
    public bool isMP_PlayBtnClicked() =>
        PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MultiPlayer && PMH_GameView.pMultiplayerManager?.bMP_PlayBtnClicked == true;

    /// <summary>
    /// Whether a counter's shortcut may open the shop: not while a race's start timer runs; on the race
    /// results only once leaving is allowed (else the exit alert), and then the race is left first.
    /// </summary>
    static bool RaceAllowsShop()
    {
        int mode = PMH_GameView.nScreenMode;
        if (mode == (int)ScreenModes.Screen_MultiPlayer && PMH_MultiplayerManager.bGameStartTimer) return false;
        if (mode != (int)ScreenModes.Screen_MultiPlayerGameOver) return true;
        var race = PMH_GameView.pMultiplayerManager;
        if (race?.bCanExitAlert != true)
        {
            race?.ShowExitAlert();
            return false;
        }
        race.LeaveResults();
        return true;
    }
}
