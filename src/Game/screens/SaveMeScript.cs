/*
 * Drives the revive offer from a single clock, PMH_Constants.useKeyLifeStartTime, which OnEnabled
 * starts and the video and panel-closing handlers restart. OnCreate binds the canvas objects and
 * hides the optional ones. Each frame then refreshes the key count, handles Escape, runs the race
 * countdown of the not-enough-keys panel, and redraws the red fill and the buttons. The button
 * handlers end the offer by hiding the canvas: UseKey goes on to the revive, while
 * HS_surviveClosebtn marks the level as failed. OnFrame does not close the offer when the fill is
 * complete; it only publishes the elapsed time in PMH_GameView.fSaveMeTextFillingCurTime.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The revive offer after a crash: five seconds to pay keys or watch the run's one rewarded video,
/// the word and the face filling red as the time runs out.
/// </summary>
public partial class SaveMeScript : Behaviour
{
    /// <summary>While set, the pop-up may offer its one rewarded video of this run.</summary>
    public static bool canShowWatchVideoOnce = true;
    public static PMH_GameView? gameViewObj;

    public SceneObject? SaveMeBg, SaveMeTxtObj, UseKeyBtnOne, UseKeyBtn, WatchVideoBtn, NotEnoughKeys, TimeValObj;
    public ClipPlayer? SaveMeAnimationObj;
    public Image? SaveMeGreenImg, SaveMeRedImg, SmileyRedImg;
    public Text? SaveMeTxt, UseKeyCountOneText, UseKeyCountText, WatchVideoTxt, KeyCount, NotEnoughKeysTxt;
    public Text? priceVal1, priceVal2, priceVal3, TimeValTxt;
    public double dNotEnoughKeysStartTime;

    /// <summary>The not-enough-keys panel closes itself this long after it opened in a race.</summary>
    public const double RaceNotEnoughKeysSeconds = 5;

    /// <summary>
    /// The values last written to the key and countdown labels, kept so that text is set only on a
    /// change. int.MinValue stands for nothing written yet and forces the first write.
    /// </summary>
    int shownKeys = int.MinValue, shownSeconds = int.MinValue;

    internal static void ResetStatics()
    {
        canShowWatchVideoOnce = true;
        gameViewObj = null;
    }

    const string Panel = "ParentObj/SaveMeBG/", KeysPanel = "ParentObj/NotEnoughKeys/";

    /// <summary>
    /// Returns null for a path the canvas lacks, so each use of the bound fields has to allow for
    /// null.
    /// </summary>
    SceneObject? Obj(string path) => Transform.Find(path)?.Object;
    T? Get<T>(string path) where T : Component => Obj(path)?.GetComponent<T>();

    protected override void OnCreate()
    {
        gameViewObj = PMH_GameView.inst;
        SaveMeBg = Obj("ParentObj/SaveMeBG");
        SaveMeAnimationObj = SaveMeBg?.GetComponent<ClipPlayer>();
        SaveMeGreenImg = Get<Image>(Panel + "SaveMeGreen");
        SaveMeRedImg = Get<Image>(Panel + "SaveMeRed");
        SmileyRedImg = Get<Image>(Panel + "SmileyRed");
        SaveMeTxtObj = Obj(Panel + "SaveMeTxt");
        SaveMeTxt = SaveMeTxtObj?.GetComponent<Text>();
        UseKeyBtnOne = Obj(Panel + "UseKeyBtnOne");
        UseKeyCountOneText = Get<Text>(Panel + "UseKeyBtnOne/KeyCountTxt");
        UseKeyBtn = Obj(Panel + "UseKeyBtn");
        UseKeyCountText = Get<Text>(Panel + "UseKeyBtn/KeyCountTxt");
        WatchVideoBtn = Obj(Panel + "WatchVideoBtn");
        WatchVideoTxt = Get<Text>(Panel + "WatchVideoBtn/WatchVideoTxt");
        KeyCount = Get<Text>(Panel + "CornerBtn/KeyTxt");
        NotEnoughKeys = Obj("ParentObj/NotEnoughKeys");
        NotEnoughKeysTxt = Get<Text>(KeysPanel + "NotEnoughKeysTitle");
        priceVal1 = Get<Text>(KeysPanel + "1/BtnTxt");
        priceVal2 = Get<Text>(KeysPanel + "2/BtnTxt");
        priceVal3 = Get<Text>(KeysPanel + "3/BtnTxt");
        TimeValObj = Obj(KeysPanel + "Time_Bg");
        TimeValTxt = Get<Text>(KeysPanel + "Time_Bg/Time_Txt");
        // The key and video buttons start hidden because WriteButtons later turns on just the set
        // that applies.
        NotEnoughKeys?.SetActive(false);
        UseKeyBtnOne?.SetActive(false);
        UseKeyBtn?.SetActive(false);
        WatchVideoBtn?.SetActive(false);
        TimeValObj?.SetActive(false);
    }

    /// <summary>
    /// A null anywhere along the chain counts as not being in a race.
    /// </summary>
    static bool InRace => PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;

    protected override void OnEnabled()
    {
        SaveMeBg?.SetActive(true);
        NotEnoughKeys?.SetActive(false);
        if (SaveMeRedImg != null) SaveMeRedImg.FillAmount = 0f;
        if (SmileyRedImg != null) SmileyRedImg.FillAmount = 0f;
        TimeValObj?.SetActive(InRace);

        // English uses the green and red pictures of the word, the red one filling over time;
        // other languages show the translated text instead. The face is shown and fills in both
        // cases.
        bool english = PMH_GameView.bIsEnglishLanguage;
        SaveMeTxtObj?.SetActive(!english);
        if (!english && SaveMeTxt != null) SaveMeTxt.Content = PMH_Constants.SaveMe;
        SaveMeRedImg?.Object.SetActive(english);
        SmileyRedImg?.Object.SetActive(true);
        SaveMeGreenImg?.Object.SetActive(english);

        // The 5 s start as the offer shows; the start-up's waking of the canvas is no offer, and the key
        // shield reads the same clock.
        bool offer = PMH_GameView.nScreenMode == (int)ScreenModes.Screen_SurviveScreen;
        if (offer) PMH_Constants.useKeyLifeStartTime = World.Clock.Time;

        var hero = PMH_GameView.pHero;
        if (hero?.pPMH_IAPManagerAssist != null)
        {
            var store = hero.pPurchaseItemsData_Store;
            // Store indices 5, 6 and 7 are the same ones HS_BuyKeys requests for the buttons named
            // 1, 2 and 3, so the two must change together or a label would show another pack's
            // price.
            Price(priceVal1, 5); Price(priceVal2, 6); Price(priceVal3, 7);
            string price = PMH_Constants.nNoOfKeysToRevive.ToString(CultureInfo.InvariantCulture);
            if (UseKeyCountOneText != null) UseKeyCountOneText.Content = price;
            if (UseKeyCountText != null) UseKeyCountText.Content = price;

            void Price(Text? label, int item)
            {
                // An index beyond the end of the store list leaves the label's own caption in
                // place.
                if (label != null && item < store.Count)
                    label.Content = hero.pPMH_IAPManagerAssist.GetPriceforEachProduct(store[item].ProductID_GooglePlayStore);
            }
        }
        // Forgetting the last values makes both labels get written again on this opening, even if
        // the numbers have not changed.
        shownKeys = shownSeconds = int.MinValue;
        // The first frame of the offer already shows the wallet and its buttons.
        WriteKeys();
        if (offer) WriteButtons();
    }

    void WriteKeys()
    {
        // While the offer panel is hidden shownKeys is left alone, so a balance that changes
        // meanwhile is picked up on the first frame the panel is back.
        if (SaveMeBg is { ActiveSelf: true } && KeyCount != null && shownKeys != PMH_Constants.nTotKeysCount)
        {
            shownKeys = PMH_Constants.nTotKeysCount;
            KeyCount.Content = shownKeys.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnFrame()
    {
        var clock = World.Clock;
        WriteKeys();

        // Escape acts on the topmost layer only: the no-internet alert, then the not-enough-keys
        // panel, and only then the offer itself, which it declines. It is ignored while the
        // panel's clip plays; a canvas without that clip does not block it.
        if (World.Input.GetKeyUp(KeyCode.Escape) && SaveMeAnimationObj?.IsPlaying() != true)
        {
            if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) PMH_GameView.inst?.HS_CloseNoInternetAlert();
            else if (NotEnoughKeys is { ActiveSelf: true }) HS_CloseNotEnoughKeys(false);
            else
            {
                HS_surviveClosebtn(false);
                // The offer has just been declined and its canvas hidden, so the rest of the frame
                // is skipped.
                return;
            }
        }

        if (InRace && NotEnoughKeys is { ActiveSelf: true })
        {
            double left = dNotEnoughKeysStartTime + RaceNotEnoughKeysSeconds - clock.TimeExact;
            // The cast drops the fraction: 3.2 s after opening, 1.8 s are left and the label reads
            // 1. It reads 0 during the whole last second, and the Math.Max below keeps a late
            // frame from showing a negative number.
            int secs = (int)left;
            if (TimeValTxt != null && secs != shownSeconds)
            {
                shownSeconds = secs;
                TimeValTxt.Content = Math.Max(secs, 0).ToString(CultureInfo.InvariantCulture);
            }
            if (left <= 0)
            {
                // In a race this call also declines the revive through HS_surviveClosebtn, so
                // running out of time here ends the run.
                HS_CloseNotEnoughKeys(false);
                return;
            }
        }

        float t = clock.Time - PMH_Constants.useKeyLifeStartTime;
        PMH_GameView.fSaveMeTextFillingCurTime = t;
        // With a 5 s window, 2 s elapsed give a fill of 0.4. The value is not capped here and
        // passes 1 after the window; a restarted clock brings it back to 0.
        float fill = t / PMH_Constants.useKeyTotLifeTime;
        if (SmileyRedImg != null) SmileyRedImg.FillAmount = fill;
        if (PMH_GameView.bIsEnglishLanguage && SaveMeRedImg != null) SaveMeRedImg.FillAmount = fill;
        WriteButtons();
    }

    void WriteButtons()
    {
        // Checked each frame because the cool-down can end while the offer is open: at "00:03" the
        // lone key button shows, and at "00:00" the key and video pair takes its place if the
        // other two conditions hold.
        bool video = VideoOffered(canShowWatchVideoOnce, PMH_GameView.bSuriviveRewardedVideoAvailable, PMH_GameView.getRewardedVideoTimeIntervel());
        Show(UseKeyBtnOne, !video);
        Show(UseKeyBtn, video);
        Show(WatchVideoBtn, video);
        if (video && WatchVideoTxt != null)
        {
            string label = PMH_GameView.bIsEnglishLanguage ? "Watch" : PMH_Constants.WatchVideo;
            if (WatchVideoTxt.Content != label) WatchVideoTxt.Content = label;
        }
    }

    static void Show(SceneObject? obj, bool on)
    {
        // WriteButtons calls this each frame, so SetActive is reached only when the state really
        // has to change.
        if (obj != null && obj.ActiveSelf != on) obj.SetActive(on);
    }
}
