using System.Collections;
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Small operations many screens share: the no-internet alert, the home and menu buttons that
/// stayed on the controller, the nick name, the counting of bought items, the boost payment and
/// the language reload.
/// </summary>
public partial class PMH_GameView
{
    public static bool bHS_sendlife, bHS_about, bLeaderBoardbtnClick, bleaderboardHSbtnClick, bHS_settings, bCanLanguageWindowLoadingDraw, bShowLanguageWindow;
    /// <summary>Where the about text's scroll starts.</summary>
    public static float fAbtTexY;

    // The shop runs its counting animations from these.
    public static int nPurchaseWindow_Anim_Life_Src, nPurchaseWindow_Anim_Life_Des, nPurchaseWindow_Anim_Key_Src,
        nPurchaseWindow_Anim_Key_Des, nPurchaseWindow_Anim_Coin_Src, nPurchaseWindow_Anim_Coin_Des;
    public static bool bPurchaseWindow_LifeAdd, bPurchaseWindow_LifeCountScroll, bPurchaseWindow_KeyAdd,
        bPurchaseWindow_KeyCountScroll, bPurchaseWindow_coinAdd, bPurchaseWindow_CoinCountScroll;

    /// <summary>The currency and the shortfall the upgrade alert shows.</summary>
    public string sUpgradeAlertItemName = "", sUpgradeAlertItemCount = "";

    const string CloseNoInternetAfterTime = nameof(closeNoInternetAlertAfterTime);

    public void HS_ShowNoInternetAlert()
    {
        if (noInternetAlert_Heading != null) noInternetAlert_Heading.Content = PMH_Constants.NoInternet;
        if (noInternetAlert_Description != null) noInternetAlert_Description.Content = PMH_Constants.CheckConnection;
        NoInternetConnectionAlert?.SetActive(true);
    }

    public void HS_CloseNoInternetAlert() => CloseNoInternet(this);

    /// <summary>The race screens' close of the alert.</summary>
    public static void MP_CloseNoInternetAlert()
    {
        if (inst != null) CloseNoInternet(inst);
    }

    static void CloseNoInternet(PMH_GameView controller)
    {
        // A second close while the alert still moves changes nothing.
        if (noInternetAnim != null && noInternetAnim.IsPlaying()) return;
        pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        noInternetAnim?.Play("AlertDisappearToRight");
        controller.Invoke(CloseNoInternetAfterTime, 1.1f);
    }

    public void closeNoInternetAlertAfterTime() => NoInternetConnectionAlert?.SetActive(false);

    public void setNoInternetAlert() => bNoInternetAlert = true;

    /// <summary>Shows the achievement banner, unless a run, a race or another pop-up keeps it back; a banner kept back is not shown later.</summary>
    public static void start_AchievementAlert(string achievement_name)
    {
        if (RateItAlertCanvas?.ActiveInHierarchy == true || pRateit?.bShowRateItAlert == true) return;
        if (nScreenMode is (int)ScreenModes.Screen_GameScreen or (int)ScreenModes.Screen_Tutorial
            or (int)ScreenModes.Screen_MultiPlayer or (int)ScreenModes.Screen_MultiPlayerGameOver) return;
        if (bInappAlert || bIsShowGPluseLoginAlert) return;
        if (AchievementTitleTxt != null)
        {
            AchievementTitleTxt.Content = PMH_Constants.Achievement;
            AchievementTitleTxt.Enabled = true;
        }
        if (A_DescriptionTxt != null)
        {
            A_DescriptionTxt.Content = achievement_name;
            A_DescriptionTxt.Enabled = true;
        }
        AchievementAlertCanvas?.SetActive(true);
    }

    /// <summary>Stores the typed nick name: the first time also opens the map, unless it came from the settings.</summary>
    public void nickNameOkEvent()
    {
        var settings = World.Settings;
        bool stored = settings.HasKey(kGetNickName);
        if (!string.IsNullOrEmpty(strNickName) && !stored)
        {
            if (!bHS_settings)
            {
                if (pHero != null) pHero.nGameMode = (int)GameModeType.GMT_Missions;
                setScreenMode((int)ScreenModes.Screen_MapScreen);
            }
            bShowNickName = false;
            var pref = PMH_Preference.getInstance();
            pref._Set(kNickNameAvailable, 1);
            pref._SaveAll();
            settings.SetString(kGetNickName, strNickName);
            settings.Save();
            pHero?.post_Analytics_Screen_Button_Datas(ModeText(nScreenMode), "NickNameSuccess", false);
        }
        else if (stored && !string.IsNullOrEmpty(strNickName))
        {
            settings.SetString(kGetNickName, strNickName);
            settings.Save();
            strNickName = settings.GetString(kGetNickName, PMH_Constants.playerString);
            bShowNickName = false;
        }
    }

    public void HS_FaceBookBtn()
    {
        var hero = pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (hero?.isConnectedInternet() != true) HS_ShowNoInternetAlert();
    }

    public void HS_MailBox()
    {
        var hero = pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (hero?.isConnectedInternet() == true) processAppReqDataHandling(true);
        else HS_ShowNoInternetAlert();
    }

    public void HS_SendLife()
    {
        var hero = pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (hero?.isConnectedInternet() == true) bHS_sendlife = true;
        else HS_ShowNoInternetAlert();
    }

    public void HS_MenuLeaderBoardBtn()
    {
        pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        bLeaderBoardbtnClick = true;
    }

    public void HS_MenuAboutBtn()
    {
        pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        bHS_about = true;
        fAbtTexY = 440f;
    }

    public void HS_MenuHomeBtn()
    {
        pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        menubackbtnevent();
        MenuScreenCanvas?.SetActive(false);
    }

    /// <summary>Leaves the character menu: the carousel faces the playing character, who is stored and becomes the hero.</summary>
    public void menubackbtnevent()
    {
        bleaderboardHSbtnClick = false;
        centre_character = selected_character;
        HScam_cur_angle = ang_btwn_Characters * playing_character + HScam_start_angle;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_hero_menu, playing_character);
        pref._SaveAll();
        setScreenMode((int)ScreenModes.Screen_HomeScreen);
        var hero = pHero;
        if (hero != null && hero.nHeroIndex != playing_character) hero.changeCharacter(playing_character);
        HomeScreenCanvas?.SetActive(true);
        MenuScreenCanvas?.SetActive(false);
    }

    /// <summary>
    /// Starts the shop's count-up of bought lives (0), keys (1) or coins (2); the shop adds the grant at
    /// its end. A grant while one of its kind still counts raises that count-up's target.
    /// </summary>
    public void purchase_Items_Adding_Anim(int type, int src, int dest)
    {
        switch (type)
        {
            case 0:
                Raise(ref bPurchaseWindow_LifeAdd, ref nPurchaseWindow_Anim_Life_Src, ref nPurchaseWindow_Anim_Life_Des, src, dest);
                bPurchaseWindow_LifeCountScroll = false;
                break;
            case 1:
                Raise(ref bPurchaseWindow_KeyAdd, ref nPurchaseWindow_Anim_Key_Src, ref nPurchaseWindow_Anim_Key_Des, src, dest);
                bPurchaseWindow_KeyCountScroll = false;
                break;
            case 2:
                Raise(ref bPurchaseWindow_coinAdd, ref nPurchaseWindow_Anim_Coin_Src, ref nPurchaseWindow_Anim_Coin_Des, src, dest);
                bPurchaseWindow_CoinCountScroll = false;
                break;
        }

        static void Raise(ref bool running, ref int from, ref int to, int src, int dest)
        {
            if (running && to > from) to += Math.Max(dest - src, 0);
            else { from = src; to = dest; }
            running = true;
        }
    }

    /// <summary>The currency a boost is paid in: 0 coins, 1 lives, 2 keys.</summary>
    public static int UpgradeCurrency(int idx) => idx switch
    {
        1 or 4 or 5 or 6 or 7 => 0,
        2 or 3 => 1,
        _ => 2,
    };

    /// <summary>A shop amount ("1,500") as a whole number; false when it is none.</summary>
    public static bool TryUpgradePrice(string amount, out int price) =>
        int.TryParse((amount ?? "").Replace(",", "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out price);

    /// <summary>Pays for the next level of boost idx; false, with the shortfall noted, when the balance is short.</summary>
    public bool canUpgrade(int idx)
    {
        var hero = pHero;
        if (hero == null || idx < 0 || idx > 8 || idx >= hero.pPurchaseItemsData_Boost.Count) return false;
        var item = hero.pPurchaseItemsData_Boost[idx];
        int state = item.nCurUpgradeState;
        if (state < 0 || state >= item.pPMH_UpgradeData.Count) return false;
        // An amount that is no whole number pays nothing.
        if (!TryUpgradePrice(item.pPMH_UpgradeData[state].Amount, out int price)) return false;

        bool paid = false;
        int balance;
        var pref = PMH_Preference.getInstance();
        switch (UpgradeCurrency(idx))
        {
            case 0:
                sUpgradeAlertItemName = "Coins";
                if (PMH_Constants.nTotNoOfCoins >= price)
                {
                    PMH_Constants.nTotNoOfCoins -= price;
                    pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                    pref._SaveAll();
                    paid = true;
                }
                balance = PMH_Constants.nTotNoOfCoins;
                break;
            case 1:
                sUpgradeAlertItemName = "Lives";
                var lives = hero.pPMh_LifeCalc;
                if (lives != null && lives.nCurLifeCount >= price)
                {
                    lives.decreaseLifeCount(price);
                    if (lives.nCurLifeCount < lives.nTotGivenLifeCount) lives.setLastLifeAddedTime();
                    paid = true;
                }
                balance = lives?.nCurLifeCount ?? 0;
                break;
            default:
                sUpgradeAlertItemName = "Keys";
                if (PMH_Constants.nTotKeysCount >= price)
                {
                    PMH_Constants.nTotKeysCount -= price;
                    pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
                    pref._SaveAll();
                    paid = true;
                }
                balance = PMH_Constants.nTotKeysCount;
                break;
        }
        sUpgradeAlertItemCount = (price - balance).ToString(CultureInfo.InvariantCulture);
        return paid;
    }

    /// <summary>Reloads the language and the shop's translated lists, then calls IsLoaded after 1.5 s.</summary>
    public IEnumerator LoadLangugaeDatas(Action IsLoaded)
    {
        yield return null;
        var hero = pHero;
        if (hero != null)
        {
            hero.MultiLanguageDataSel();
            hero.PurchaseItemsDataSelectionFromFile();
            // The new lists carry no offer marks: registering them reads the remote offers again.
            hero.INAPP_Init();
        }
        yield return new WaitSeconds(1.5f);
        IsLoaded?.Invoke();
    }

    public void LanguageLoadedSuccess()
    {
        bCanLanguageWindowLoadingDraw = false;
        bShowLanguageWindow = false;
    }

    public void tmpWriteData(string ObjName, string data) { }

#if DEBUG
    /// <summary>Tester panels: wipes every saved value, the map's stars, the level records and the data folder, then quits.</summary>
    public void clearData()
    {
        PMH_Preference.getInstance()._deleteAll();
        World.Settings.DeleteAll();
        pMapObj?.deleteMapData();
        pHero?.pPmhSavelevelData?.dropTable();
        pHero?.pSaveDC_Datas?.dropTable();
        var folder = World.App.PersistentDataPath;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        World.App.Quit();
    }
#endif

    static class ScreenButtonStatics
    {
        internal static void ResetStatics()
        {
            bHS_sendlife = bHS_about = bLeaderBoardbtnClick = bleaderboardHSbtnClick = bHS_settings = bCanLanguageWindowLoadingDraw = bShowLanguageWindow = false;
            fAbtTexY = 0f;
            nPurchaseWindow_Anim_Life_Src = nPurchaseWindow_Anim_Life_Des = nPurchaseWindow_Anim_Key_Src = 0;
            nPurchaseWindow_Anim_Key_Des = nPurchaseWindow_Anim_Coin_Src = nPurchaseWindow_Anim_Coin_Des = 0;
            bPurchaseWindow_LifeAdd = bPurchaseWindow_LifeCountScroll = bPurchaseWindow_KeyAdd = false;
            bPurchaseWindow_KeyCountScroll = bPurchaseWindow_coinAdd = bPurchaseWindow_CoinCountScroll = false;
        }
    }
}
