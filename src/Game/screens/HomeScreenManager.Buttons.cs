/*
 * Answers the home screen's navigation buttons by swapping this canvas for another or laying a
 * panel over it. The daily challenges, the menu and the shop set the screen mode and then switch
 * canvases, while the settings and share panels open with this screen left active. The shop
 * shortcuts go through OpenShop and differ only in tab, scroll range and analytics label.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The home screen's navigation buttons: the daily challenges, the shop shortcuts, the menu, the settings and the wheel.</summary>
public partial class HomeScreenManager : Behaviour
{
    public void HS_dailyCHallenge()
    {
        AdAndClick();
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        // A locked player gets the toast and stays here, with no mode or saved flag touched.
        if (!hero.bCanPlayDailyChallenges())
        {
            ShowUnlockToast(PMH_Constants.Complete10Mission);
            return;
        }
        // The mode has to change before the canvas is activated:
        // DailyChallengeScreenEvents.OnEnabled checks it and would return without building its
        // list.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_DailyChallenge);
        hero.pBezierAnimation.Clear();
        PMH_GameView.DailyChallengeScreenCanvas?.SetActive(true);
        Object.SetActive(false);
        var pref = PMH_Preference.getInstance();
        // The numeric fields on the hero are each paired with a stored value; change both together
        // or they part.
        hero.nDailyChalleng_HandAnim = 1;
        pref._Set(PMH_Constants.playerPref_DailyChallenge_HandAnim, 1);
        pref._SaveAll();
        hero.nDcNewBadge = 1;
        pref._Set(PMH_Constants.playerPref_DailyChallengeNewbadge, 1);
        pref._SaveAll();
        hero.bCanShowDcUnlockAlert = false;
        hero.nDcUnlockAlert = 0;
        pref._Set(PMH_Constants.playerPref_DailyChallengeUnlockAlert, 0);
        pref._SaveAll();
    }

    /// <summary>Opens the shop on a tab, its list scrolled from one place to another.</summary>
    void OpenShop(int tab, float src, float dest, string? label)
    {
        AdAndClick();
        ShopScreenManager.setScrollValInTab(src, dest, 0.6f, tab);
        ShopScreenManager.currentTab = tab;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        Object.SetActive(false);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
        // A null label means no analytics, as for HS_ShopBtn.
        if (label != null) PMH_GameView.pHero?.post_Analytics_Screen_Button_Datas("HomeScreen", label, true);
    }

    public void HS_ShopBtn() => OpenShop(0, 570f, 0f, null);
    public void HS_CoinAdd() => OpenShop(0, 570f, 0f, "AddCoin");
    public void HS_AddLife() => OpenShop(0, 570f, 0f, "AddCoin");
    public void HS_KeyAdd() => OpenShop(0, 570f, 322.5917f, "AddKey");

    public void HS_FreeLives()
    {
        OpenShop(3, 30f, 0f, "FreeLives");
        PMH_GameView.setFreeTabLanguageSwitching();
    }

    public void HS_MenuBtn()
    {
        AdAndClick();
        PMH_GameView.selected_character = PMH_GameView.centre_character = PMH_GameView.playing_character;
        var models = PMH_GameView.characters_List;
        // Both limits are needed, as array_size and the array's length are separate values; empty
        // slots are skipped.
        for (int i = 0; i < PMH_GameView.array_size && i < models.Length; i++)
            if (models[i] != null) models[i]!.Transform.LocalScale = new Vector3(1.085f, 1.085f, 1.085f);
        PMH_GameView.bLeaderBoardbtnClick = false;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_Menu);
        PMH_GameView.MenuScreenCanvas?.SetActive(true);
        Object.SetActive(false);
    }

    public void HS_SettingsBtn()
    {
        AdAndClick();
        // This screen stays active under the panel, so its buttons are hidden by hand.
        Hide8Buttons(true);
        PMH_GameView.SettingsCanvas?.SetActive(true);
    }

    public void HS_LuckyWheel()
    {
        AdAndClick();
        Object.SetActive(false);
        PMH_LuckyWheel.setLuckyWheelActive(true);
        PMH_GameView.LuckyWheel_Setup(true);
        PMH_GameView.pHero?.post_Analytics_Screen_Button_Datas("LuckyWheel", "", false);
    }

    public void HS_AllShare()
    {
        Click();
        PMH_GameView.AllShareAlert?.SetActive(true);
    }

    public void HS_MoreGames() { }
    public void HS_FaceBookBtn() { }
    public void ShowOfferAlert() { }
}
