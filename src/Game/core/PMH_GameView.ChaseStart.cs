using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Starting a chase, and the lives rule and pop-up its callers use.</summary>
public partial class PMH_GameView
{
    /// <summary>Starts a chase run: the robbing scene with the first robber on street 25, then the run.</summary>
    public void Chase_ButtonEvents()
    {
        var hero = pHero;
        if (hero == null) return;
        PMH_Hero.bStrtButton = true;
        PMH_Hero.bPauseButton = false;
        PMH_Hero.bMissionIntro = true;
        PMH_Hero.fdist_robbingscene = PMH_Hero.fTime_robbScene = PMH_Hero.fTime_CamJoint = 0f;

        var follow = hero.pPmhCamControl?.pCamFollow;
        follow?.ReAssignValues();

        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.ChasingMode_AIPlayerInfoSel(0, PMH_Hero.RobbingScenePath, 0);

        setScreenMode((int)ScreenModes.Screen_None);
        follow?.pAnim?.resetAllValues();

        hero.nReportedStreet = -1;
        hero.setLevelData(-1);

        hero.InvokeRepeating(PMH_Hero.StopMusicWithFade_Name, 0f, 0.1f);
    }

    /// <summary>The player has at least one life.</summary>
    public static bool canPlayGameUsingLife() => (pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0) > 0;

    /// <summary>Shows the no-lives pop-up.</summary>
    public static void NoMoLiveAlertScreen()
    {
        bNoMoreLiveAlert = true;
        NoMoreLivesCanvas?.SetActive(true);
        var hero = pHero;
        if (hero == null) return;
        if (nScreenMode == (int)ScreenModes.Screen_GameOverScreen && hero.nGameMode == 1 && hero.nMissionID >= 0)
            hero.post_Analytics_PopupWithDetails("popup", "NoMoreLives", "MissionID", hero.nMissionID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else
            hero.post_Analytics_Popup("NoMoreLives");
    }
}
