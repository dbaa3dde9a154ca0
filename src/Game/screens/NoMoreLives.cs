/*
 * Runs the pop-up's labels and its buttons. OnCreate looks the children up by path and loads two
 * fonts, OnEnabled fills in texts and prices, and OnFrame rewrites the title and the life count
 * while the pop-up is up. Lives and waiting time come from the hero's life calculator and are not
 * copied here, so a changed count shows on the next frame. Closing takes two steps:
 * CloseNoMoreLives starts the clip, and CloseAlertAfterTime switches the object off a second
 * later. The shop and ask-friends handlers skip that clip and hide the pop-up at once.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The no-lives pop-up over whatever screen needed a life: the lives, the wait for the next one
/// and the way to the shop. Its labels follow the life counter every frame.
/// </summary>
public partial class NoMoreLives : Behaviour
{
    public SceneObject? MasterObj, LifePlusOne;
    public ClipPlayer? CurrAnim, NoMoreLifeAnim;
    public Text? RemainingLivesTxt, LifeTxt, TimeTxt, Pricetxt1, Pricetxt2, Pricetxt3, AskFriendstxt, GetFreeTxt;
    public Font? EnglishLangFont, NonEnglishLangFont;
    public static PMH_GameView? gameViewObj;
    public const string EnglishFontPath = "Fonts/LatinRounded", NonEnglishFontPath = "Fonts/WideScript";

    /// <summary>
    /// The view reference is static and would outlive the pop-up that set it, so it is dropped
    /// here.
    /// </summary>
    internal static void ResetStatics() => gameViewObj = null;

    /// <summary>
    /// Gives null when the path is missing, which is why the label writes below are guarded.
    /// </summary>
    T? Get<T>(string path) where T : Component => Transform.Find(path)?.Object.GetComponent<T>();

    protected override void OnCreate()
    {
        MasterObj = Transform.Find("MasterObj")?.Object;
        // Both fields hold the same player; the Escape check and the closing clip go through
        // CurrAnim.
        CurrAnim = NoMoreLifeAnim = MasterObj?.GetComponent<ClipPlayer>();
        RemainingLivesTxt = Get<Text>("MasterObj/RemainingLives");
        LifeTxt = Get<Text>("MasterObj/Life/LifeCnt");
        TimeTxt = Get<Text>("MasterObj/TimeForNextLife");
        LifePlusOne = Transform.Find("MasterObj/LifePlusOne")?.Object;
        Pricetxt1 = Get<Text>("MasterObj/1/Price1");
        Pricetxt2 = Get<Text>("MasterObj/2/Price1");
        Pricetxt3 = Get<Text>("MasterObj/3/Price1");
        AskFriendstxt = Get<Text>("MasterObj/AskFriendsBtn/AskFriendsTxt");
        GetFreeTxt = Get<Text>("MasterObj/WatchVideoBtn/GetFreeTxt");
        // Through the game's loader: a damaged font file stops start-up instead of half-making this screen.
        EnglishLangFont = PMH_Assets.Load<Font>(EnglishFontPath);
        NonEnglishLangFont = PMH_Assets.Load<Font>(NonEnglishFontPath);
        gameViewObj = PMH_GameView.inst;
        foreach (var n in new[] { "MasterObj/1", "MasterObj/2", "MasterObj/3", "MasterObj/AskFriendsBtn" })
            Transform.Find(n)?.Object.SetActive(false);
    }

    protected override void OnEnabled()
    {
        var hero = PMH_GameView.pHero;
        // Without the purchase helper no prices can be asked for, so the home buttons, fonts and
        // captions are left as they were. OnFrame still keeps title and lives current.
        if (hero?.pPMH_IAPManagerAssist == null) return;
        HomeScreenManager.Hide3Buttons(true);
        WriteTitle();
        var font = PMH_GameView.selectedLanguage == 0 ? EnglishLangFont : NonEnglishLangFont;
        if (AskFriendstxt != null) { AskFriendstxt.Font = font; AskFriendstxt.Content = PMH_Constants.AskFriends; }
        if (GetFreeTxt != null) { GetFreeTxt.Font = font; GetFreeTxt.Content = PMH_Constants.GetFree; }
        var store = hero.pPurchaseItemsData_Store;
        Price(Pricetxt1, 9); Price(Pricetxt2, 10); Price(Pricetxt3, 11);
        WriteLives();

        // The bounds check leaves a label untouched when the store list is short: with 10 items,
        // index 9 is priced while 10 and 11 are skipped.
        void Price(Text? label, int item)
        {
            if (label != null && item < store.Count)
                label.Content = hero.pPMH_IAPManagerAssist.GetPriceforEachProduct(store[item].ProductID_GooglePlayStore);
        }
    }

    /// <summary>
    /// A missing hero or life calculator counts as zero lives, which selects the NoMoreLives title.
    /// </summary>
    static int Lives => PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0;

    void WriteTitle()
    {
        if (RemainingLivesTxt != null) RemainingLivesTxt.Content = Lives <= 0 ? PMH_Constants.NoMoreLives : PMH_Constants.RemainingLives;
    }

    void WriteLives()
    {
        var life = PMH_GameView.pHero?.pPMh_LifeCalc;
        if (life == null) return;
        if (LifeTxt != null) LifeTxt.Content = life.nCurLifeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The wait is shown below the full allowance: 3 of 5 shows the timer and the plus-one
        // mark, 5 of 5 hides both.
        bool refilling = life.nCurLifeCount < life.nTotGivenLifeCount;
        if (TimeTxt != null)
        {
            // This runs every frame, so the object is switched only when its state differs.
            if (TimeTxt.Object.ActiveSelf != refilling) TimeTxt.Object.SetActive(refilling);
            if (refilling) TimeTxt.Content = NextLifeText(life.getRemainingTimeFrLifeAdding());
        }
        if (LifePlusOne != null && LifePlusOne.ActiveSelf != refilling) LifePlusOne.SetActive(refilling);
    }

    /// <summary>Minutes, " : ", two-digit seconds; a wait already over reads as none left.</summary>
    public static string NextLifeText(long seconds)
    {
        // Clamped first, so -5 gives "0 : 00". 125 gives "2 : 05", and 3600 gives "60 : 00"
        // because minutes are not split into hours.
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + " : "
               + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        WriteTitle();
        // One key release closes one layer: the no-internet alert first, then the ask-friends
        // canvas, then this pop-up. An open achievement alert blocks all three, and a playing clip
        // blocks the last, so Escape cannot restart the closing.
        if (World.Input.GetKeyUp(KeyCode.Escape) && PMH_GameView.AchievementAlertCanvas?.ActiveSelf != true)
        {
            if (PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true) PMH_GameView.inst?.HS_CloseNoInternetAlert();
            else if (PMH_GameView.AskFriendsCanvas?.ActiveSelf == true)
            {
                PMH_GameView.AskFriendsCanvas.SetActive(false);
                HomeScreenManager.Hide8Buttons(false);
            }
            else if (CurrAnim?.IsPlaying() != true) CloseNoMoreLives(false);
        }
        WriteLives();
    }

    public void CloseNoMoreLives(bool sound)
    {
        if (sound) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        CurrAnim?.Play("AlertDisappearToTop");
        // The object has to stay active while the clip plays, so hiding is delayed by one second.
        // The delay runs even when there is no clip player.
        Invoke(nameof(CloseAlertAfterTime), 1f);
    }

    public void CloseAlertAfterTime()
    {
        // Undoes the Hide3Buttons(true) made in OnEnabled.
        HomeScreenManager.Hide3Buttons(false);
        Object.SetActive(false);
    }

    public void HS_GetFree()
    {
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        ShopScreenManager.setScrollValInTab(570f, 0f, 0.6f, 0);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        Object.SetActive(false);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
    }

    /// <summary>A life pack by the pressed button's name: "1" the small one, "2" the middle one, any other the big one.</summary>
    public void HS_ShopBtnClick()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        // With nothing selected the name is null and falls to the default, item 11.
        int item = LifePackItem(World.Ui.CurrentSelected?.Name);
        if (hero.isConnectedInternet())
        {
            var store = hero.pPurchaseItemsData_Store;
            if (item < store.Count) hero.StartPurchase(store[item].ProductID_GooglePlayStore);
        }
        else PMH_GameView.inst?.HS_ShowNoInternetAlert();
    }

    /// <summary>The store item of a life-pack button.</summary>
    public static int LifePackItem(string? buttonName) => buttonName switch { "1" => 9, "2" => 10, _ => 11 };

    public void HS_AskFriends()
    {
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PMH_GameView.refreshFBListIfneeded();
        // Comparing with true makes a missing hero count as offline, so the alert is shown and the
        // pop-up stays open.
        if (PMH_GameView.pHero?.isConnectedInternet() != true)
        {
            PMH_GameView.inst?.HS_ShowNoInternetAlert();
            return;
        }
        HomeScreenManager.Hide8Buttons(true);
        Object.SetActive(false);
        PMH_GameView.AskFriendsCanvas?.SetActive(true);
    }
}
