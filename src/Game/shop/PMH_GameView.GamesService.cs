using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The controller's glue to the games service: a board load's answer, the rank achievements and the sign-in toast.</summary>
public partial class PMH_GameView
{
    /// <summary>The games service's answer to a board load, one "rank|id|name|score" row a line; rows that do not read are skipped.</summary>
    public void LeaderboardEntriesArrived(string rows) =>
        PMH_LeaderboardAchievements.getInstance().EntriesArrived(PMH_OnlineServices.ParseRows(rows));

    /// <summary>The top-10 and top-100 achievements from the player's row of the world mission list.</summary>
    public static void LeaderBoardBasedAcheivementCompletionChecking()
    {
        var top10 = PMH_Achivements.Find(7, 10)!.Value;
        var top100 = PMH_Achivements.Find(7, 100)!.Value;
        bool has10 = PMH_Achivements.IsUnlocked(top10), has100 = PMH_Achivements.IsUnlocked(top100);
        if (has10 && has100) return;
        var list = pIGT_ScrollData_MC_FbGlobal;
        if (list == null || list.Count == 0) return;
        foreach (var row in list)
        {
            if (row.Id != strDeviceID) continue;
            if (!int.TryParse(row.Rank, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rank)) continue;
            if (rank <= 10 && !has10)
            {
                PMH_Achivements.completeAchivements(7, 10, -1);
                return;
            }
            if (rank <= 100 && !has100)
            {
                PMH_Achivements.completeAchivements(7, 100, -1);
                return;
            }
        }
    }

    /// <summary>Once the sign-in processing has run 2 s without an answer, tells the player (never during a run).</summary>
    public static void showGameCenterAlert()
    {
        var board = PMH_LeaderboardAchievements.getInstance();
        if (board.isGameCenterProcessed || nScreenMode == (int)ScreenModes.Screen_GameScreen) return;
        if ((World.CurrentOrNull?.Clock.Time ?? 0f) - board.gameCenterProcessStartTime <= 2.0) return;
        Start_Toast(PMH_Hero.pPmhTranslator?.getString("PlayerNotSignedIn") ?? PMH_Constants.PlayerNotSignedIn);
        board.isGameCenterProcessed = true;
    }
}

/// <summary>The achievement alert: its close button, and the back key closes it too.</summary>
public class AchievementAlertScript : Behaviour
{
    public void AchievementCloseBtn(int sound)
    {
        if (sound != 0) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PMH_GameView.AchievementAlertCanvas?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyUp(KeyCode.Escape)) AchievementCloseBtn(0);
    }
}
