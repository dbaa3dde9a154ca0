using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The home screen's behaviour on its canvas. Its frame waits for the first-second frame-rate
/// measurement: until the quality mode is known, nothing of the screen runs but the hiding of
/// the buttons this configuration never shows.
/// </summary>
public partial class HomeScreenManager : Behaviour
{
    protected override void OnFrame()
    {
        HideBtn();
        if (!PMH_Hero.calculatedFPS) return;
        ChaseButtonFrame();
        ShownScreenFrame();
    }

    /// <summary>Hides the buttons this configuration never shows (share, more games, achievements, mailbox, send life, leaderboard icon, race) and the race's unlock alert.</summary>
    public void HideBtn()
    {
        HideIfShown(AllShareBtn);
        HideIfShown(Go_MultiPlayerUnlocked);
        HideIfShown(MoreGamesBtn);
        HideIfShown(AchievementBtn);
        HideIfShown(mailboxBtn);
        HideIfShown(sendLifeBtn);
        HideIfShown(Leaderboard_IconBtn);
        HideIfShown(MultiplayerBtn);
    }

    static void HideIfShown(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    static void ShowIfHidden(SceneObject? o)
    {
        if (o != null && !o.ActiveSelf) o.SetActive(true);
    }
}
