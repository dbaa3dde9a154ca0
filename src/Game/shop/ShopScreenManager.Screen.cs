/*
 * Runs the shop canvas, from finding its scene objects once at creation to leaving for another
 * screen. Other code picks a tab and a list scroll through static fields such as currentTab, srcY
 * and destY, which can be set while the shop is hidden; OnEnabled shows that tab's page and
 * OnFrame then plays the scroll. CreateScreen must have run first, since the enable and disable
 * handlers do nothing before it. Each frame also updates the counters, handles the back key and
 * advances the count-ups. ShopBackBtnEvent hides the canvas and uses the recorded screen modes to
 * decide where the player lands.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The shop's objects, its showing and hiding, the tabs, the list scroll and leaving.</summary>
public partial class ShopScreenManager
{
    /// <summary>List positions (local y of a page's content) that bring a pack group to the top.</summary>
    public const float StoreScrollFrom = 570f, CoinPacksAt = 0f, KeyPacksAt = 322.5917f, LifePacksAt = 502.1296f, SpinPacksAt = 624f;
    public const float ComboScrollFrom = 79f, BoostScrollFrom = 299f, FreeScrollFrom = 30f, TabScrollSeconds = 0.6f;

    /// <summary>
    /// Indexed by tab number, and also the stem of the scene paths: tab 0 gives
    /// "StoreBtn/StoreHeading", "StoreBtn/Brown_Store" and "StoreTab_Content". Renaming an entry
    /// breaks the lookups in CreateScreen.
    /// </summary>
    static readonly string[] TabNames = { "Store", "Combo", "Boost", "Free" };
    /// <summary>
    /// Start position of each tab's opening scroll, in the same order as TabNames; TabButton
    /// scrolls from here to 0.
    /// </summary>
    static readonly float[] TabScrollFrom = { StoreScrollFrom, ComboScrollFrom, BoostScrollFrom, FreeScrollFrom };

    /// <summary>Rows hidden once at creation, per tab; nothing shows them again.</summary>
    static readonly int[][] HiddenRows =
    {
        new[] { 1, 2, 3, 4, 6, 7, 8, 10, 11, 13 }, new[] { 3, 4, 5 }, Array.Empty<int>(), new[] { 2, 3, 4, 5, 6 },
    };

    /// <summary>
    /// Switched off while the shop is shown and back on when it is hidden. Null when the scene has
    /// no such object, and both steps are then skipped.
    /// </summary>
    public SceneObject? terrain;
    public PMH_CollectionAnim? pCoinAnim;
    /// <summary>
    /// All three are indexed by tab number. An entry stays null when its path is not found, so each
    /// use has to allow for null.
    /// </summary>
    public readonly SceneObject?[] TabHeadings = new SceneObject?[4], TabMarkers = new SceneObject?[4], TabPages = new SceneObject?[4];
    public readonly Transform?[] TabContents = new Transform?[4];
    /// <summary>The store tab's scroll view (elastic).</summary>
    public ScrollRect? StoreScrollView;
    public const float StoreElasticity = 0.2f;
    public Text? LifeCountTxt, KeyCountTxt, CoinCountTxt;
    public SceneObject? LifeImgBtn, KeyImgBtn, CoinImgBtn, LifeImg, KeyImg, CoinImg;
    public SceneObject? NotEnoughAlert, ShopBackButton, LikePageView;
    public Text? AlertHeading, AlertDescription, AlertLaterTxt, AlertStoreTxt;
    ClipPlayer? alertClip;
    public float lifetimer, keytimer, cointimer;
    /// <summary>
    /// Refreshed at the start of every frame from PMH_GameView.currentTimeSecs, before the free
    /// reward texts and the Free tab are updated.
    /// </summary>
    public double timeVal;
    /// <summary>
    /// Set once by CreateScreen and not cleared here; OnEnabled and OnDisabled return early until
    /// then, because the object fields are still null.
    /// </summary>
    bool created;

    protected override void OnCreate() => CreateScreen();

    void CreateScreen()
    {
        if (created) return;
        // Set before the lookups, so a second call returns at once instead of searching again and
        // putting currentTab back to 0.
        created = true;
        inst = this;
        terrain = World.Find("Terrian");
        currentTab = 0;
        ReadVideoStatus(atCreation: true);

        // Finds the four parts of each tab by name. A missing heading, marker, page or content
        // leaves a null entry instead of stopping the setup.
        for (int t = 0; t < 4; t++)
        {
            TabHeadings[t] = Find(TabNames[t] + "Btn/" + TabNames[t] + "Heading");
            TabMarkers[t] = Find(TabNames[t] + "Btn/Brown_" + TabNames[t]);
            TabPages[t] = Find(TabNames[t] + "Tab_Content");
            TabContents[t] = Transform.Find(TabNames[t] + "Tab_Content/Scroll View/Viewport/Content");
        }
        StoreScrollView = Transform.Find(TabNames[0] + "Tab_Content/Scroll View")?.Object.GetComponent<ScrollRect>();
        LifeImgBtn = Find("LifeImgBtn"); KeyImgBtn = Find("KeyImgBtn"); CoinImgBtn = Find("CoinImgBtn");
        LifeImg = Find("LifeImgBtn/LifeImg"); KeyImg = Find("KeyImgBtn/KeyImg"); CoinImg = Find("CoinImgBtn/CoinImg");
        LifeCountTxt = TextAt("LifeImgBtn/Text"); KeyCountTxt = TextAt("KeyImgBtn/Text"); CoinCountTxt = TextAt("CoinImgBtn/Text");
        NotEnoughAlert = Find("NotEnoughAlert");
        alertClip = NotEnoughAlert?.GetComponent<ClipPlayer>();
        AlertHeading = TextAt("NotEnoughAlert/Heading");
        AlertDescription = TextAt("NotEnoughAlert/Description");
        AlertLaterTxt = TextAt("NotEnoughAlert/LaterBtn/Text");
        AlertStoreTxt = TextAt("NotEnoughAlert/StoreBtn/Text");
        ShopBackButton = Find("ShopBackButton");
        LikePageView = Find("LikePageView");
        FindFreeRows();
        ShowPage(0);

        NotEnoughAlert?.SetActive(false);
        for (int t = 0; t < 4; t++)
            foreach (int r in HiddenRows[t]) Row(t, r)?.SetActive(false);
        ShopBackButton?.SetActive(true);
        LikePageView?.SetActive(false);

        // Hidden only after the lookups and first page setup are done, so the canvas stays out of
        // sight until something opens the shop.
        Object.SetActive(false);
        pCoinAnim = Object.GetComponent<PMH_CollectionAnim>();
    }

    SceneObject? Find(string path) => Transform.Find(path)?.Object;
    Text? TextAt(string path) => Transform.Find(path)?.Object.GetComponent<Text>();

    /// <summary>Row r of tab t (the children of its content are named by their index).</summary>
    public SceneObject? Row(int tab, int r) => TabContents[tab]?.Find(RowName(r))?.Object;

    /// <summary>
    /// Names for rows 0 to 15 are built once, so looking up a row by index does not create a new
    /// string each time. RowName formats any other number on the spot.
    /// </summary>
    static readonly string[] RowNames = Enumerable.Range(0, 16).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    static string RowName(int r) => r >= 0 && r < RowNames.Length ? RowNames[r] : r.ToString(CultureInfo.InvariantCulture);

    // ---- showing and hiding -------------------------------------------------------------------

    BackKeyRelease backKey;

    protected override void OnEnabled()
    {
        if (!created) return;
        backKey.Shown(World.Clock.FrameCount);
        if (terrain is { ActiveSelf: true }) terrain.SetActive(false);
        pCoinAnim?.HideCanvas();
        ReadVideoStatus(atCreation: false);
        WriteCounters();
        ReadFreeRewardSettings();
        InitPricesAndValues();
        ChangeShopLanguage();
        // SetCurrentTab accepts any number, so the range is checked here; a value outside 0 to 3
        // leaves the pages as they were.
        if (currentTab is >= 0 and <= 3) ShowPage(currentTab);
        FinalStep();
    }

    void FinalStep()
    {
        PMH_GameView.MoreGamesCanvas?.SetActive(false);
        // Taken from the lucky wheel image the first time it is available and then kept. While it
        // is still null, the next showing tries again and the row keeps its present icon.
        fbInviteImg ??= PMH_GameView.pHero?.LuckyWheel_Img?.Sprite;
        var icon = Row(3, 1)?.Transform.Find("Icon")?.Object.GetComponent<Image>();
        if (icon != null && fbInviteImg != null) icon.Sprite = fbInviteImg;
        // Puts the three counter buttons back to normal size each time the shop is shown, whatever
        // scale they were left with.
        foreach (var b in new[] { LifeImgBtn, KeyImgBtn, CoinImgBtn }) SetScale(b, 1f);
        WriteShareDescriptions();
        SetText(AlertLaterTxt, PMH_Constants.Later);
        SetText(AlertStoreTxt, PMH_Constants.StoreLableName);
    }

    protected override void OnDisabled()
    {
        if (!created) return;
        rewardVideoFromShop = false;
        // A count-up left running would later set a stale total: it ends now.
        FinishCountUps();
        pCoinAnim?.HideCanvas();
        NotEnoughAlert?.SetActive(false);
        // Drops pending delayed calls so that none fires on a hidden shop.
        CancelInvoke();
        if (terrain is { ActiveSelf: false }) terrain.SetActive(true);
    }

    void WriteCounters()
    {
        // The life count shows 0 while there is no hero or no life calculator.
        var lives = PMH_GameView.pHero?.pPMh_LifeCalc;
        SetNumber(LifeCountTxt, lives?.nCurLifeCount ?? 0, ref shownLives);
        SetNumber(KeyCountTxt, PMH_Constants.nTotKeysCount, ref shownKeys);
        SetNumber(CoinCountTxt, PMH_Constants.nTotNoOfCoins, ref shownCoins);
    }

    /// <summary>
    /// The numbers last written to the counters. They start at int.MinValue so that a first real
    /// value, even 0, counts as a change.
    /// </summary>
    int shownLives = int.MinValue, shownKeys = int.MinValue, shownCoins = int.MinValue;

    static void SetNumber(Text? label, int value, ref int shown)
    {
        // WriteCounters runs every frame, so an unchanged number is not formatted again. An empty
        // label is written even when the number matches, and a null label leaves shown untouched.
        if (label == null || (shown == value && label.Content.Length > 0)) return;
        shown = value;
        label.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    static void SetText(Text? label, string? text)
    {
        // A null text means no translation to apply and keeps what the label shows; an equal text
        // is not assigned again.
        if (label != null && text != null && label.Content != text) label.Content = text;
    }

    static void SetScale(SceneObject? o, float s)
    {
        if (o == null) return;
        var want = new Vector3(s, s, 1f);
        // Assigns only on a real change; z stays 1 because only width and height are scaled.
        if (o.Transform.LocalScale != want) o.Transform.LocalScale = want;
    }

    // ---- each frame ---------------------------------------------------------------------------

    protected override void OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        timeVal = PMH_GameView.currentTimeSecs();
        FreeRewardTexts();
        WriteCounters();
        ScrollFrame(dt);
        // A back key pressed before the shop came up is not its own; with the pause dialog up as
        // well, its own back key closes the shop.
        if (backKey.Released(World.Input, World.Clock.FrameCount)
            && PMH_GameView.AchievementAlertCanvas?.ActiveSelf != true && PMH_GameView.PauseAlertCanvas?.ActiveSelf != true)
            BackKey();
        CountUpFrame(dt);
        if (currentTab == 3) FreeTabRefresh();
    }

    void ScrollFrame(float dt)
    {
        if (!isScrolling) return;
        scrollTimer += dt;
        // A duration of zero or less gives infinity, which clamps to 1 below: the list jumps to
        // destY and the scroll ends in the same frame.
        float t = scrollDuration > 0 ? scrollTimer / scrollDuration : float.PositiveInfinity;
        if (scrollInTabVal is >= 0 and <= 3 && TabContents[scrollInTabVal] is { } content)
        {
            var p = content.LocalPosition;
            // Linear from srcY to destY. For ShopKey, 0.3 of 0.6 seconds gives t = 0.5 and y = 570
            // + (322.5917 - 570) * 0.5, about 446.3. The clamp keeps a long frame from
            // overshooting, and x is left as it is.
            content.LocalPosition = new Vector3(p.X, srcY + (destY - srcY) * Math.Clamp(t, 0f, 1f), 0f);
        }
        // Outside the content check, so a scroll for a missing list or a tab out of range still
        // ends. At exactly t = 1 the target is written and the scroll lasts one more frame.
        if (t > 1f)
        {
            isScrolling = false;
            scrollTimer = 0;
        }
    }

    void BackKey()
    {
        // One press closes one thing, tested in this order, and the shop itself is left only when
        // none of these is open.
        if (PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true) PMH_GameView.inst?.HS_CloseNoInternetAlert();
        else if (PMH_GameView.MoreGamesCanvas?.ActiveSelf == true) MoreGamesClose(false);
        else if (NotEnoughAlert?.ActiveSelf == true) CloseNotEnoughAlert();
        else if (LikePageView?.ActiveSelf == true) LikePageView.SetActive(false);
        else ShopBackBtnEvent(false);
    }

    // ---- tabs ---------------------------------------------------------------------------------

    /// <summary>Shows tab t's page and the other tabs' markers.</summary>
    void ShowPage(int t)
    {
        // Visits all four tabs so that exactly one page is on; the chosen tab's marker goes off
        // while the other three show.
        for (int i = 0; i < 4; i++)
        {
            TabPages[i]?.SetActive(i == t);
            TabMarkers[i]?.SetActive(i != t);
        }
    }

    void TabButton(int tab, bool sound)
    {
        // Must come before setScrollValInTab, which already sets currentTab to the new tab.
        // Pressing the open tab neither restarts its scroll nor clicks.
        if (currentTab == tab) return;
        pCoinAnim?.HideCanvas();
        setScrollValInTab(TabScrollFrom[tab], 0f, TabScrollSeconds, tab);
        if (sound) Click();
        if (tab == 0 && TabContents[0] is { } store)
        {
            // The store list starts above its top; its view springs back softer than the template says.
            store.LocalPosition = new Vector3(0f, -300f, 0f);
            if (StoreScrollView is { } view) view.Elasticity = StoreElasticity;
        }
        ShowPage(tab);
        // The chosen tab's heading is drawn 1.1 times its size and the others return to 1.
        for (int i = 0; i < 4; i++) SetScale(TabHeadings[i], i == tab ? 1.1f : 1f);
        currentTab = tab;
    }

    public void StorebtnEvent() => TabButton(0, true);
    public void CombobtnEvent() => TabButton(1, true);
    public void BoostbtnEvent(bool bSound) => TabButton(2, bSound);
    public void FreebtnEvent() => TabButton(3, true);
    /// <summary>The Free tab without the click, for the race lobby's free button.</summary>
    public void FreebtnEvent_MP() => TabButton(3, false);

    void CounterButton(float dest)
    {
        // Coming from another tab, this switches pages, plays the click and starts a scroll to 0.
        // On the store tab it is skipped, so no click is heard.
        if (currentTab != 0) StorebtnEvent();
        // Replaces the scroll just started by the tab switch, so it has to come second. ShopLife
        // from the Free tab thus ends at 502.1296 and not at 0.
        setScrollValInTab(StoreScrollFrom, dest, TabScrollSeconds, 0);
        currentTab = 0;
    }

    public void ShopLife() => CounterButton(LifePacksAt);
    public void ShopKey() => CounterButton(KeyPacksAt);
    public void ShopCoin() => CounterButton(CoinPacksAt);

    // ---- leaving ------------------------------------------------------------------------------

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>Leaves the shop for the screen it was opened from.</summary>
    public void ShopBackBtnEvent(bool canplaysound)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        if (canplaysound) Click();
        PMH_GameView.ShopScreenCanvas?.SetActive(false);
        // Both modes are copied before any setScreenMode call below, so the branches compare the
        // values from the moment of leaving.
        int prev = PMH_GameView.nPrevScreenMode, mode = PMH_GameView.nScreenMode;
        var shop = (int)ScreenModes.Screen_PurchaseScreen;
        if (prev is (int)ScreenModes.Screen_MultiPlayer or (int)ScreenModes.Screen_MultiPlayerGameOver)
        {
            PMH_GameView.inst?.MultiplayerButtonEvent();
            return;
        }
        // The pause button flag counts as well as the previous mode, so a shop opened from a
        // paused run returns to the pause dialog.
        if (prev == (int)ScreenModes.Screen_PauseScreen || PMH_Hero.bPauseButton)
        {
            PMH_GameView.PauseAlertCanvas?.SetActive(true);
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_PauseScreen);
            PMH_GameView.LuckyWheel_Setup(false);
            return;
        }
        // With the shop recorded as both current and previous screen there is no screen to go back
        // to, so the home screen is used.
        if (prev == shop && mode == shop)
        {
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
            PMH_GameView.HomeScreenCanvas?.SetActive(true);
            return;
        }
        // When previous and current mode are equal, going to prev would change nothing, so the
        // mode before it is taken. The tests below read nScreenMode again and therefore see the
        // mode set here.
        PMH_GameView.setScreenMode(prev == mode ? PMH_GameView.nBeforePrevScreenMode : prev);
        // An open lucky wheel overrides the mode just chosen: the home screen becomes the mode and
        // the wheel is shown over it.
        if (PMH_GameView.bLuckyWheel)
        {
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
            PMH_LuckyWheel.setLuckyWheelActive(true);
            PMH_GameView.LuckyWheel_Setup(true);
            Object.SetActive(false);
        }
        else if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen) PMH_GameView.inst?.homeScreenButtonEvents();
        else if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_Menu) PMH_GameView.MenuScreenCanvas?.SetActive(true);
        var hero = PMH_GameView.pHero;
        hero?.setActivitySpinner(false);
        hero?.pBezierAnimation_Group.Clear();
    }
}
