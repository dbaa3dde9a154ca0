using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The mission map's overlay: the key, coin and life counters, back to the home screen (button
/// and the phone's back key) and three shortcuts into the shop's packs.
/// </summary>
public class MapScreenManager : Behaviour
{
    public static Text? keyCount, coinCount, lifeCount;
    public static PMH_GameView? gameViewObj;

    /// <summary>The shop's list scroll the shortcuts ask for: from, to (key packs), over.</summary>
    public const float ShopScrollFrom = 570f, ShopScrollToKeys = 322.5917f, ShopScrollSeconds = 0.6f;

    // The last written values, so a frame writes a label only when its number changed.
    static int shownKeys = int.MinValue, shownCoins = int.MinValue, shownLives = int.MinValue;

    internal static void ResetStatics()
    {
        keyCount = coinCount = lifeCount = null;
        gameViewObj = null;
        shownKeys = shownCoins = shownLives = int.MinValue;
    }

    protected override void OnCreate()
    {
        gameViewObj = World.FindWithTag("Player")?.GetComponent<PMH_GameView>();
        keyCount = Label("HS_KeyCount");
        coinCount = Label("HS_CoinCount");
        lifeCount = Label("LifeIcon/LifeCount");
    }

    Text? Label(string path) => Object.Transform.Find(path)?.Object.GetComponent<Text>();

    protected override void OnEnabled()
    {
        shownKeys = shownCoins = shownLives = int.MinValue;
        WriteCounters();
    }

    protected override void OnDisabled() => PMH_GameView.pMapObj?.destroyMapBtnObjs();

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyUp(KeyCode.Escape) && !IsUp(PMH_GameView.AchievementAlertCanvas)
            && !IsUp(PMH_GameView.NoMoreLivesCanvas) && !IsUp(PMH_GameView.AskFriendsCanvas))
        {
            if (IsUp(PMH_GameView.NoInternetConnectionAlert)) gameViewObj?.HS_CloseNoInternetAlert();
            else mapBackButtonEvents(0);
        }
        WriteCounters();
    }

    static bool IsUp(SceneObject? canvas) => canvas is { ActiveSelf: true };

    /// <summary>
    /// Writes the three counters. Before the hero's life calculator exists (the canvas is switched on
    /// once during start-up) the life label is left as it is: there is no count to show yet.
    /// </summary>
    static void WriteCounters()
    {
        Write(keyCount, PMH_Constants.nTotKeysCount, ref shownKeys);
        Write(coinCount, PMH_Constants.nTotNoOfCoins, ref shownCoins);
        var life = PMH_GameView.pHero?.pPMh_LifeCalc;
        if (life != null) Write(lifeCount, life.nCurLifeCount, ref shownLives);
    }

    static void Write(Text? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    static void AskInterstitial() => HuaweiManager.Instance?.ShowInterstitial();

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>Back to the home screen; sound 0 (the back key) plays no click.</summary>
    public void mapBackButtonEvents(int sound)
    {
        AskInterstitial();
        if (PMH_GameView.bMapButtonAnim) return;
        if (sound != 0) Click();
        Object.SetActive(false);
        PMH_GameView.pMapObj?.destroyMapBtnObjs();
        gameViewObj?.homeScreenButtonEvents();
    }

    public void HS_KeyAdd() => OpenShop(ShopScrollToKeys, "HS_KeyAdd");

    public void HS_CoinAdd() => OpenShop(0, "HS_CoinAdd");

    public void HS_AddLife() => OpenShop(0, "HS_AddLife");

    void OpenShop(float dest, string button)
    {
        if (PMH_GameView.bMapButtonAnim) return;
        AskInterstitial();
        Click();
        ShopScreenManager.setScrollValInTab(ShopScrollFrom, dest, ShopScrollSeconds, 0);
        ShopScreenManager.currentTab = 0;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        Object.SetActive(false);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
        PMH_GameView.pHero?.post_Analytics_Screen_Button_Datas("MapScreen", button, false);
    }
}
