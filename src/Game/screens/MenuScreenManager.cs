using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The character menu over the carousel: it starts the carousel when shown, turns it a character
/// at a time with its arrows, and shows the centred character's price (or Ready when owned) and
/// description. The carousel itself moves in the controller's frame; leaving chooses the character
/// and goes home, or back to the race lobby when the menu was opened from it.
/// </summary>
public partial class MenuScreenManager : Behaviour
{
    public static PMH_GameView? gameViewObj;
    public static SceneObject? MenuScreen_Left, MenuScreen_Right, Icon;
    public static Text? Price, Description;
    public static Text? lifeCountObj, keyCountObj, coinCountObj;
    public static PMH_CollectionAnim? pCoinAnim;
    public SceneObject? NoMoreAlertObj;
    public Text? NoMoretitle, NoMoreDesc, NoMoreLater, NoMoreStore;
    public ClipPlayer? NoMoreAlertObjAnim;
    public static SceneObject? PrivacyWebView;
    public SceneObject? AboutTab;
    public RectTransform? AboutRect;
    public ClipPlayer? AboutAnim;
    public Text? AboutVersionTxt;
    public bool touchHold;
    /// <summary>The button labels, found in the canvas by their buttons.</summary>
    public Text? ShopTxt, LeaderBoardTxt, AchievementTxt, FreeLivesTxt, ShareTxt, SettingsTxt, MoreGamesTxt, AboutTxt;
    /// <summary>The groups this configuration hides: their services are not offered here.</summary>
    public string[] HideBtns = { "AchievementBG", "LeaderBoardBG", "ShareBG", "MoreGamesBG", "AboutBG" };

    /// <summary>The camera angle of the first and of the last character.</summary>
    public const float FirstAngle = 270f, LastAngle = PMH_GameView.array_size * 20 + 250;

    internal static void ResetStatics()
    {
        gameViewObj = null;
        MenuScreen_Left = MenuScreen_Right = Icon = null;
        Price = Description = null;
        lifeCountObj = keyCountObj = coinCountObj = null;
        PrivacyWebView = null;
        pCoinAnim = null;
        LeaderBoardAnimOBJ = LeaderBoardTint = null;
        shownPrice = int.MinValue;
    }

    protected override void OnCreate()
    {
        MenuScreen_Left = Transform.Find("MoveLeft")?.Object;
        MenuScreen_Right = Transform.Find("MoveRight")?.Object;
        Price = Transform.Find("BuyBut/Price")?.Object.GetComponent<Text>();
        Icon = Transform.Find("BuyBut/Icon")?.Object;
        Description = Transform.Find("BuyBut/Description")?.Object.GetComponent<Text>();
        gameViewObj = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_GameView>();
        lifeCountObj = Transform.Find("LifeImgBtn")?.Object.GetComponentInChildren<Text>(includeInactive: true);
        keyCountObj = Transform.Find("KeyImgBtn")?.Object.GetComponentInChildren<Text>(includeInactive: true);
        coinCountObj = Transform.Find("CoinImgBtn")?.Object.GetComponentInChildren<Text>(includeInactive: true);
        pCoinAnim = GetComponent<PMH_CollectionAnim>();
        NoMoreAlertObj = Transform.Find("NotEnoughAlert")?.Object;
        NoMoreAlertObjAnim = NoMoreAlertObj?.GetComponent<ClipPlayer>();
        NoMoretitle = Transform.Find("NotEnoughAlert/Heading")?.Object.GetComponent<Text>();
        NoMoreDesc = Transform.Find("NotEnoughAlert/Description")?.Object.GetComponent<Text>();
        NoMoreLater = Transform.Find("NotEnoughAlert/LaterBtn/Text")?.Object.GetComponent<Text>();
        NoMoreStore = Transform.Find("NotEnoughAlert/StoreBtn/Text")?.Object.GetComponent<Text>();
        NoMoreAlertObj?.SetActive(false);
        AboutTab = Transform.Find("AboutTab")?.Object;
        AboutAnim = Transform.Find("AboutTab/BG")?.Object.GetComponent<ClipPlayer>();
        AboutRect = Transform.Find("AboutTab/BG/Scroll View/Viewport/Content")?.Object.GetComponent<RectTransform>();
        AboutVersionTxt = Transform.Find("AboutTab/BG/Scroll View/Viewport/Content/Version")?.Object.GetComponent<Text>();
        PrivacyWebView = Transform.Find("PrivacyWebView")?.Object;
        AboutTab?.SetActive(false);
        // The content starts below the view once; later openings go on from where it was left.
        if (AboutRect != null) AboutRect.Transform.LocalPosition = AboutRect.Transform.LocalPosition with { Y = AboutStart };
        if (AboutVersionTxt != null) AboutVersionTxt.Content = World.App.AppVersion;
        PrivacyWebView?.SetActive(false);
        ShopTxt = Label("ShopBtn/Text");
        LeaderBoardTxt = Label("LeaderBoardBG/LeaderBoardBtn/Text");
        AchievementTxt = Label("AchievementBG/AchievementBtn/Text");
        FreeLivesTxt = Label("FreeLivesBtn/Text");
        ShareTxt = Label("ShareBG/ShareBtn/Text");
        SettingsTxt = Label("SettingsBtn/Text");
        MoreGamesTxt = Label("MoreGamesBG/MoreGamesBtn/Text");
        AboutTxt = Label("AboutBtn/Text");
        BindSocial();
        BindOffer();
        HuaweiManager.HideBtn(Object, HideBtns);
    }

    Text? Label(string path) => Transform.Find(path)?.Object.GetComponent<Text>();

    static void SetLabel(Text? label, string text)
    {
        if (label != null && label.Content != text) label.Content = text;
    }

    void WriteLabels()
    {
        SetLabel(ShopTxt, PMH_Constants.HS_Shop_Name);
        SetLabel(LeaderBoardTxt, PMH_Constants.Leaderboard);
        SetLabel(AchievementTxt, PMH_Constants.Achievement);
        SetLabel(FreeLivesTxt, PMH_Constants.FreeLableName);
        SetLabel(ShareTxt, PMH_Constants.Share);
        SetLabel(SettingsTxt, PMH_Constants.Settings);
        SetLabel(MoreGamesTxt, PMH_Constants.MoreGames);
        SetLabel(AboutTxt, PMH_Constants.About);
    }

    /// <summary>Where the About content starts, where it jumps back to, and how high it may rise.</summary>
    public const float AboutStart = -470f, AboutRestart = -480f, AboutTop = 325f, AboutRise = 0.9f;

    /// <summary>Where the last touch on the About panel began, and its phase.</summary>
    public readonly float[] pTouchPositon = new float[2];
    public TouchPhase pTouchPhase;

    /// <summary>
    /// The About content rises a step a frame and starts again from below once past the top; a finger
    /// that stays, or slides only sideways, holds it.
    /// </summary>
    void ScrollAbout()
    {
        if (AboutTab?.ActiveSelf != true || AboutRect == null) return;
        var input = World.Input;
        if (input.TouchCount == 0) touchHold = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            pTouchPhase = touch.Phase;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    pTouchPositon[0] = touch.Position.X;
                    pTouchPositon[1] = touch.Position.Y;
                    touchHold = true;
                    break;
                case TouchPhase.Moved:
                    touchHold = touch.Position.Y == pTouchPositon[1];
                    break;
                case TouchPhase.Ended:
                    touchHold = false;
                    break;
            }
        }
        RiseAbout(!touchHold);
    }

    void RiseAbout(bool rise)
    {
        if (AboutRect == null) return;
        var t = AboutRect.Transform;
        var p = t.LocalPosition;
        if (p.Y > AboutTop) p.Y = AboutRestart;
        if (rise) p.Y += AboutRise;
        t.LocalPosition = p;
    }

    static void SetCount(Text? label, int value)
    {
        if (label == null) return;
        if (int.TryParse(label.Content, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int shown) && shown == value && label.Content.Length > 0) return;
        label.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    static void WriteCounters()
    {
        SetCount(lifeCountObj, PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0);
        SetCount(keyCountObj, PMH_Constants.nTotKeysCount);
        SetCount(coinCountObj, PMH_Constants.nTotNoOfCoins);
    }

    protected override void OnEnabled()
    {
        int centre = PMH_GameView.centre_character;
        shownPrice = int.MinValue;
        // Nothing else clears the social leaderboard's hold on the carousel: a menu shown anew is free to turn.
        PMH_GameView.bFBbtnClick = false;
        pCoinAnim?.HideCanvas();
        HideLeaderBoardBubble();
        WriteCounters();
        WriteLabels();
        PMH_GameView.HScam_cur_angle = 20f * centre + 270f;
        if (PMH_GameView.heroSelection_onGUICam != null)
        {
            PMH_GameView.heroSelection_onGUICam.SetActive(true);
            var models = PMH_GameView.characters_List;
            for (int i = 0; i < PMH_GameView.array_size && i < models.Length; i++) models[i]?.SetActive(true);
            PMH_GameView.SetCarouselPoses(centre);
        }
        // Canvases here always draw over the whole screen, so the menu needs no camera of its own.
        PMH_GameView.canScrollInMenuScreen = true;
        ShowArrows(centre);
        if (Icon != null && Owned(centre)) Icon.SetActive(false);
        ShowPrice(centre);
        ShowDescription(centre);
        // An About panel left open goes on rising from where it was.
        if (AboutTab?.ActiveSelf == true) RiseAbout(true);
        touchHold = false;
    }

    protected override void OnFrame()
    {
        WriteCounters();
        WriteLabels();
        if (World.Input.GetKeyUp(KeyCode.Escape) && BackKey()) return;
        ScrollAbout();
        // The not-enough alert leaves the carousel free.
        PMH_GameView.canScrollInMenuScreen = !(PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true
            || LeaderBoardAnimOBJ?.ActiveSelf == true || PMH_GameView.MoreGamesCanvas?.ActiveSelf == true || AboutTab?.ActiveSelf == true
            || PMH_GameView.SettingsCanvas?.ActiveSelf == true || PMH_GameView.AllShareAlert?.ActiveSelf == true
            || PMH_GameView.LeaderBoardCanvasAlert?.ActiveSelf == true || pCoinAnim?.bCollectAnim == true);
        RefreshCentred();
    }

    /// <summary>Price, arrows and description of the character now in front; nothing is written while they stay.</summary>
    public static void RefreshCentred()
    {
        int centre = PMH_GameView.centre_character;
        ShowPrice(centre);
        current?.ShowOffer(centre);
        ShowArrows(centre);
        ShowDescription(centre);
    }

    /// <summary>The back key: the not-enough alert first; nothing under another pop-up; else the top-most of the menu's own panels, then leaving.</summary>
    bool BackKey()
    {
        if (NoMoreAlertObj?.ActiveSelf == true)
        {
            NoMoreAlertCloseEvent();
            return true;
        }
        if (PMH_GameView.AllShareAlert?.ActiveSelf == true || PMH_GameView.SettingsCanvas?.ActiveSelf == true
            || PMH_GameView.EditNickNameCanvas?.ActiveSelf == true || PMH_GameView.LeaderBoardCanvasAlert?.ActiveSelf == true
            || PMH_GameView.AchievementAlertCanvas?.ActiveSelf == true) return false;
        if (PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true)
        {
            PMH_GameView.inst?.HS_CloseNoInternetAlert();
            return true;
        }
        if (LeaderBoardAnimOBJ?.ActiveSelf == true) HS_LeaderBoardClose(false);
        else if (PMH_GameView.MoreGamesCanvas?.ActiveSelf == true) MoreGamesClose(false);
        else if (PrivacyWebView?.ActiveSelf == true) HS_PrivacyClose();
        else if (AboutTab?.ActiveSelf == true) HS_CloseAbout(false);
        else HS_Menubackbtnevent(false);
        return true;
    }

    /// <summary>While the bought character's coins fly, the price stays up.</summary>
    static bool ShowsReady(int centre) => Owned(centre) && pCoinAnim?.bCollectAnim != true;

    static bool Owned(int centre) =>
        centre >= 0 && centre < PMH_GameView.ready_character_idx.Length && PMH_GameView.ready_character_idx[centre] == 1;

    /// <summary>What the price label shows for a centred character: Ready when owned, else its coins.</summary>
    public static string PriceText(int centre) => ShowsReady(centre)
        ? PMH_Constants.Ready
        : StartUpAlerts.CharacterPrice(PMH_GameView.charDisplayMapping(centre)).ToString(CultureInfo.InvariantCulture);

    // What the price label shows now, so a frame without a change writes (and allocates) nothing.
    static int shownPrice = int.MinValue;
    const int ShownReady = -1;

    static void ShowPrice(int centre)
    {
        if (centre < 0 || centre >= PMH_GameView.array_size) return;
        // While the coins of a purchase fly, the price paid stays (the offer it came from is gone by now).
        if (Owned(centre) && pCoinAnim?.bCollectAnim == true && Price?.Content.Length > 0) return;
        bool owned = ShowsReady(centre);
        if (Icon != null && Icon.ActiveSelf == owned) Icon.SetActive(!owned);
        PlacePrice(owned);
        int shown = owned ? ShownReady : StartUpAlerts.CharacterPrice(PMH_GameView.charDisplayMapping(centre));
        if (Price == null || (shown == shownPrice && Price.Content.Length > 0)) return;
        shownPrice = shown;
        Price.Content = PriceText(centre);
    }

    /// <summary>Where the price text sits in the buy button: centred for Ready, beside the coin icon for a price.</summary>
    public static readonly System.Numerics.Vector3 ReadyAt = new(0f, 0.7f, 0f), PriceAt = new(7.5f, 1.3f, 0f);

    // The buy button itself holds the label in this canvas, and the button must stay where it is
    // laid out: the label is the part that takes the two places.
    static void PlacePrice(bool ready)
    {
        if (Price == null) return;
        var want = ready ? ReadyAt : PriceAt;
        if (Price.Transform.LocalPosition != want) Price.Transform.LocalPosition = want;
    }

    static void ShowDescription(int centre)
    {
        var texts = PMH_GameView.Character_DisplayString;
        if (Description == null || centre < 0 || centre >= texts.Length) return;
        string text = texts[centre] ?? "";
        if (Description.Content != text) Description.Content = text;
    }

    /// <summary>No left arrow at the first character, no right arrow at the last.</summary>
    static void ShowArrows(int centre)
    {
        Show(MenuScreen_Left, centre != 0);
        Show(MenuScreen_Right, centre != PMH_GameView.array_size - 1);

        static void Show(SceneObject? o, bool on)
        {
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
        }
    }

    public void HS_CharLeftBtn() => StartButtonMove(-1);
    public void HS_CharRightBtn() => StartButtonMove(1);

    /// <summary>A move of one character; none at the end it would leave, none while one runs.</summary>
    void StartButtonMove(int direction)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        float angle = PMH_GameView.HScam_cur_angle;
        if (angle == (direction < 0 ? FirstAngle : LastAngle) || PMH_GameView.mov_btn) return;
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PMH_GameView.mov_btn = true;
        PMH_GameView.HScam_move_tym = 0;
        PMH_GameView.btn_SourceAngle = angle;
        PMH_GameView.btn_DestinationAngle = angle + direction * PMH_GameView.ang_btwn_Characters;
        PMH_GameView.HSbtn_start_tym = World.Clock.Time;
    }

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
    static void Ad() => HuaweiManager.Instance?.ShowInterstitial();

    /// <summary>Buys the centred character, or plays it and leaves when it is owned; the owned list is saved either way.</summary>
    public void HS_BuyCharacter()
    {
        Ad();
        int centre = PMH_GameView.centre_character;
        if (centre < 0 || centre >= PMH_GameView.array_size) return;
        if (Owned(centre)) HS_Menubackbtnevent(true);
        else
        {
            // The offer price only while its offer runs, as the button shows it; from its end the table price.
            int price = StartUpAlerts.CharacterPrice(PMH_GameView.charDisplayMapping(centre));
            if (PMH_Constants.nTotNoOfCoins < price)
            {
                Click();
                FillNotEnough(price - PMH_Constants.nTotNoOfCoins);
                NoMoreAlertObj?.SetActive(true);
            }
            else
            {
                NoMoreAlertObj?.SetActive(false);
                Click();
                PMH_GameView.ready_character_idx[centre] = 1;
                PMH_Constants.nTotNoOfCoins -= price;
                PMH_GameView.pHero?.post_Analytics_CharacterPurchase(centre);
                FlyCoins();
            }
        }
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_hero_purchase, OwnedListText());
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        pref._SaveAll();
        PMH_GameView.pStartUpAlert?.getOfferDetails();
    }

    /// <summary>The owned flags by hero id, "~" between them, as the purchase list is stored.</summary>
    public static string OwnedListText()
    {
        var byId = new int[PMH_GameView.array_size];
        for (int p = 0; p < PMH_GameView.array_size && p < PMH_GameView.ready_character_idx.Length; p++)
        {
            int id = PMH_GameView.charDisplayMapping(p);
            if (id >= 0 && id < byId.Length) byId[id] = PMH_GameView.ready_character_idx[p];
        }
        return string.Join("~", byId);
    }

    /// <summary>The not-enough alert's texts for the coins still missing.</summary>
    public void FillNotEnough(int missing)
    {
        if (NoMoreDesc != null) NoMoreDesc.Content = PMH_Constants.GetMore + "?";
        if (NoMoreLater != null) NoMoreLater.Content = PMH_Constants.Later;
        if (NoMoreStore != null) NoMoreStore.Content = PMH_Constants.StoreLableName;
        if (NoMoretitle != null) NoMoretitle.Content = NotEnoughTitle(missing);
    }

    public static string NotEnoughTitle(int missing) =>
        PMH_Constants.Need + "<color=\"yellow\"><b> " + missing.ToString(CultureInfo.InvariantCulture) + " </b></color>" + PMH_Constants.Coins;

    void FlyCoins()
    {
        var hero = PMH_GameView.pHero;
        if (pCoinAnim == null) return;
        var s0 = new System.Numerics.Vector3(0.5f);
        pCoinAnim.SetCanvas_CollectionAnimData_WorldSpace(Object, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(-24.9f, 87.2f), new System.Numerics.Vector2(0.6793202f, 0.9585833f),
            new System.Numerics.Vector2(0.3455583f, 0.8f), new System.Numerics.Vector2(0.5f, 0.5f),
            s0, new System.Numerics.Vector3(0.6f), new System.Numerics.Vector3(0.7f), 1f, 0.2f, hero?.Coin_Img?.Sprite, 35f, 35f, 10);
    }

    /// <summary>Chooses the playing character and leaves: back to the race lobby when the menu was opened from it, else home.</summary>
    public void HS_Menubackbtnevent(bool sound)
    {
        Ad();
        if (sound) Click();
        PMH_GameView.centre_character = PMH_GameView.selected_character;
        PMH_GameView.HScam_cur_angle = 20f * PMH_GameView.playing_character + 270f;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_hero_menu, PMH_GameView.playing_character);
        pref._SaveAll();
        var hero = PMH_GameView.pHero;
        if (hero != null)
        {
            if (hero.nHeroIndex != PMH_GameView.playing_character) hero.changeCharacter(PMH_GameView.playing_character);
            hero.Chase_RobbScene_DataSel();
        }
        int before = PMH_GameView.nPrevScreenMode;
        if (before == (int)ScreenModes.Screen_MultiPlayer || before == (int)ScreenModes.Screen_MultiPlayerGameOver)
            PMH_GameView.inst?.MultiplayerButtonEvent();
        else
        {
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
            PMH_GameView.HomeScreenCanvas?.SetActive(true);
        }
        Object.SetActive(false);
    }

    public void NoMoreAlertCloseEvent()
    {
        Click();
        NoMoreAlertObjAnim?.Play("AlertDisappearToRight");
        Invoke(nameof(closeAlertAfterTime), 1.1f);
    }

    public void closeAlertAfterTime() => NoMoreAlertObj?.SetActive(false);

    void OpenShop(int tab, float src, float dest, string? label)
    {
        Click();
        ShopScreenManager.setScrollValInTab(src, dest, 0.6f, tab);
        ShopScreenManager.currentTab = tab;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        Object.SetActive(false);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
        if (label != null) PMH_GameView.pHero?.post_Analytics_Screen_Button_Datas("HomeScreen", label, true);
    }

    public void HS_ShopBtn()
    {
        Ad();
        if (NoMoreAlertObj?.ActiveSelf == true) NoMoreAlertObj.SetActive(false);
        OpenShop(0, 570f, 0f, null);
    }

    public void HS_FreeLives()
    {
        Ad();
        OpenShop(3, 30f, 0f, "FreeLives");
        PMH_GameView.setFreeTabLanguageSwitching();
    }

    public void HS_LifeAdd() => CounterShortcut(502.1296f, "AddLife");
    public void HS_KeyAdd() => CounterShortcut(322.5917f, "AddKey");
    public void HS_CoinAdd() => CounterShortcut(0f, "AddCoin");

    void CounterShortcut(float dest, string label)
    {
        Ad();
        if (RaceAllowsShop()) OpenShop(0, 570f, dest, label);
    }

    /// <summary>The About panel; a testers' build also fills the wallet.</summary>
    public void HS_About()
    {
        Click();
        AboutTab?.SetActive(true);
        var hero = PMH_GameView.pHero;
        if (hero?.bTestingTeamPurpose != true) return;
        var pref = PMH_Preference.getInstance();
        PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, 1000000);
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        PMH_Constants.nTotKeysCount = CountSum.Add(PMH_Constants.nTotKeysCount, 100);
        pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
        if (hero.pPMh_LifeCalc != null) hero.pPMh_LifeCalc.forceAddLifeCount(100);
        else pref._SaveAll();
    }

    public void HS_CloseAbout(bool sound)
    {
        if (PrivacyWebView?.ActiveSelf == true) return;
        if (sound) Click();
        AboutAnim?.Play("AlertDisappearToBottom");
        Invoke(nameof(HS_AboutClose), 1.1f);
    }

    public void HS_AboutClose() => AboutTab?.SetActive(false);

    public void HS_PrivacyPolicy()
    {
        Click();
        if (PrivacyWebView?.ActiveSelf == true) return;
        if (PMH_GameView.pHero?.isConnectedInternet() == true) PrivacyWebView?.SetActive(true);
        else PMH_GameView.inst?.HS_ShowNoInternetAlert();
    }

    public void HS_PrivacyClose()
    {
        Click();
        PrivacyWebView?.SetActive(false);
    }

    public void HS_SettingsBtn()
    {
        Ad();
        Click();
        PMH_GameView.SettingsCanvas?.SetActive(true);
    }
}
