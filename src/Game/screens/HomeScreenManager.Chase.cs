using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The home screen's chase button with its unlock toast, and the robbing-scene pose the street
/// behind the screen shows whenever the screen comes up.
/// </summary>
public partial class HomeScreenManager : Behaviour
{
    public static SceneObject? ChaseBtn;
    public static Text? chaseText;
    public static SceneObject? UnlockToast;
    public static Image? UnlockToastImg;
    public static Text? UnlockToastText;
    /// <summary>Seconds since the unlock toast was shown.</summary>
    public static float UnlockToastTime;

    internal static void ResetStatics()
    {
        ChaseBtn = UnlockToast = null;
        chaseText = UnlockToastText = null;
        UnlockToastImg = null;
        UnlockToastTime = 0f;
        ResetScreenStatics();
    }

    protected override void OnCreate()
    {
        ChaseBtn = Object.Transform.Find("ChaseBtn")?.Object;
        chaseText = ChaseBtn?.GetComponentInChildren<Text>(true);
        UnlockToast = Object.Transform.Find("UnlockToast")?.Object;
        UnlockToastImg = UnlockToast?.GetComponentInChildren<Image>(true);
        UnlockToastText = UnlockToast?.GetComponentInChildren<Text>(true);
        UnlockToast?.SetActive(false);
        BindScreen();
    }

    protected override void OnEnabled()
    {
        backKey.Shown(World.Clock.FrameCount);
        ShowScreen();
        HideUnlockToast();
        PMH_GameView.pHero?.Chase_RobbScene_DataSel();
        if (OffersNowBtn?.ActiveSelf == true && PMH_Hero.nSelectedOfferAlertType == 8 && !StartUpAlerts.hasAnyOffers) OffersNowBtn.SetActive(false);
    }

    protected override void OnDisabled()
    {
        HideUnlockToast();
        HideScreen();
    }

    /// <summary>The chase caption and the unlock toast, each frame while the screen is shown.</summary>
    void ChaseButtonFrame()
    {
        if (chaseText != null) chaseText.Content = PMH_Constants.HomeScreen_ChaseLableName;
        UnlockToastFrame(World.Clock.DeltaTime);
    }

    /// <summary>Starts a chase once the tutorial is done; with no life after the free runs, the no-lives pop-up instead.</summary>
    public void HS_ChaseBtn()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        hero.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (hero.nTutorial != 1)
        {
            ShowUnlockToast(PMH_Constants.Complete5Levels);
        }
        else if (!PMH_GameView.canPlayGameUsingLife() && hero.nChaseTotAttemps > 4)
        {
            PMH_GameView.NoMoLiveAlertScreen();
        }
        else
        {
            Object.SetActive(false);
            PMH_GameView.inst?.Chase_ButtonEvents();
        }
    }

    /// <summary>Shows the one-line unlock toast with the given text, from its start.</summary>
    public static void ShowUnlockToast(string text)
    {
        if (UnlockToastText != null) UnlockToastText.Content = text;
        UnlockToastTime = 0f;
        UnlockToast?.SetActive(true);
        SetToastOpacity(0.75f, 1f);
    }

    /// <summary>The toast holds for a second, then fades out by its third.</summary>
    public static void UnlockToastFrame(float dt)
    {
        if (UnlockToast == null || !UnlockToast.ActiveSelf) return;
        float t = UnlockToastTime + dt;
        UnlockToastTime = t;
        if (t <= 1f) SetToastOpacity(0.75f, 1f);
        else
        {
            float a = ToastFade(t);
            SetToastOpacity(a, a);
        }
        if (t >= 3f)
        {
            UnlockToastTime = 0f;
            UnlockToast.SetActive(false);
        }
    }

    /// <summary>The opacity past the toast's first second.</summary>
    public static float ToastFade(float t) => 1.07f * (1f - Math.Min(t / 3f, 1f));

    static void SetToastOpacity(float image, float label)
    {
        if (UnlockToastImg != null) UnlockToastImg.Colour = UnlockToastImg.Colour.WithAlpha(image);
        if (UnlockToastText != null) UnlockToastText.Colour = UnlockToastText.Colour.WithAlpha(label);
    }

    static void HideUnlockToast()
    {
        UnlockToastTime = 0f;
        if (UnlockToast != null && UnlockToast.ActiveSelf) UnlockToast.SetActive(false);
    }
}
