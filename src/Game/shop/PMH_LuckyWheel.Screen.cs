using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The wheel's screen: its canvas children, the touches that drag and release the wheel, the
/// texts and counters each frame, the back key, and the steps when the screen shows and hides.
/// </summary>
public partial class PMH_LuckyWheel
{
    /// <summary>A release this fast or faster (pixels a second) spins the wheel.</summary>
    public const float SpinReleaseSpeed = 800f;
    /// <summary>The touch area in the design space, y from the top.</summary>
    public static readonly Rect DesignTouchArea = new(30, 150, 275, 235);
    /// <summary>The wheel's centre in the design space, y from the top.</summary>
    public static readonly Vector2 DesignCentre = new(160, 240);

    public SceneObject? BottomBg, HeartBg, KeyBg, CoinBg, LifeImg, KeyImg, CoinImg;
    public Text? LifeCnt, KeyCnt, CoinCnt, RewardInSpin, NextSpinTime, SpinCnt;
    public SceneObject? MoreSpinLW, WrongDirection, NotEnoughAlert, HandTapAnim, ArrowPos, HomeImg, BackImg, GameScreenBtn, ShopBackBtn;
    public Text? WrongDirectionTxt, AlertHeading, AlertDescription, AlertLater, AlertStore;
    ClipPlayer? alertAnim;
    PMH_CollectionAnim? flyIn;

    // The touch that began inside the touch area; others never turn the wheel.
    int dragFinger = -1;
    BackKeyRelease backKey;
    // What the texts last showed, so a frame that changes nothing builds no text.
    int shownLives = int.MinValue, shownKeys = int.MinValue, shownCoins = int.MinValue, shownSpins = int.MinValue;
    long shownCountdownAt = long.MinValue;

    protected override void OnCreate() => FindCanvasChildren();

    /// <summary>Looks the canvas and its children up by name (the canvas stays switched off between showings).</summary>
    void FindCanvasChildren()
    {
        var world = World.CurrentOrNull;
        if (world == null) return;
        if (LuckyWheelCanvas == null || LuckyWheelCanvas.IsDestroyed) LuckyWheelCanvas = world.Ui.FindObject(CanvasName);
        var canvas = LuckyWheelCanvas;
        if (canvas == null) { Log.Warning("PMH_LuckyWheel: no \"" + CanvasName + "\" in the scene"); return; }

        BottomBg = Child(canvas, "BottomBg");
        HeartBg = Child(BottomBg, "HeartBg"); KeyBg = Child(BottomBg, "KeyBg"); CoinBg = Child(BottomBg, "CoinBg");
        LifeCnt = TextOf(Child(HeartBg, "LifeCnt")); KeyCnt = TextOf(Child(KeyBg, "KeyCnt")); CoinCnt = TextOf(Child(CoinBg, "CoinCnt"));
        LifeImg = Child(HeartBg, "LifeImg"); KeyImg = Child(KeyBg, "KeyImg"); CoinImg = Child(CoinBg, "CoinImg");
        RewardInSpin = TextOf(Child(canvas, "RewardInSpin"));
        MoreSpinLW = Child(canvas, "MoreSpinLW");
        NextSpinTime = TextOf(Child(MoreSpinLW, "NextSpinTime")); SpinCnt = TextOf(Child(MoreSpinLW, "SpinCnt"));
        WrongDirection = Child(canvas, "WrongDirection"); WrongDirectionTxt = TextOf(WrongDirection);
        NotEnoughAlert = Child(canvas, "NotEnoughAlert");
        AlertHeading = TextOf(Child(NotEnoughAlert, "Heading")); AlertDescription = TextOf(Child(NotEnoughAlert, "Description"));
        AlertLater = TextOf(Child(NotEnoughAlert, "LaterBtn")); AlertStore = TextOf(Child(NotEnoughAlert, "StoreBtn"));
        alertAnim = NotEnoughAlert?.GetComponent<ClipPlayer>();
        HandTapAnim = Child(canvas, "HandTapAnim");
        ArrowPos = Child(canvas, "ArrowPos");
        var home = Child(canvas, "HomeBtn");
        HomeImg = Child(home, "HomeImg"); BackImg = Child(home, "BackImg");
        GameScreenBtn = Child(canvas, "GameScreenBtn"); ShopBackBtn = Child(canvas, "ShopBackBtn");
        flyIn = canvas.GetComponent<PMH_CollectionAnim>();
    }

    /// <summary>The first descendant of that name, inactive ones too.</summary>
    static SceneObject? Child(SceneObject? parent, string name)
    {
        if (parent == null) return null;
        foreach (var child in parent.Transform.Children)
        {
            if (child.Object.Name == name) return child.Object;
            if (Child(child.Object, name) is { } deeper) return deeper;
        }
        return null;
    }

    static Text? TextOf(SceneObject? obj) => obj?.GetComponent<Text>() ?? obj?.GetComponentInChildren<Text>(includeInactive: true);

    bool AlertShown => NotEnoughAlert is { ActiveSelf: true };

    /// <summary>Whether a touch in the touch area now drags the wheel (shown, no alert over it, not turning on its own).</summary>
    public bool TakesDrags => isActive && Object.ActiveInHierarchy && !AlertShown && nWheelRotationState is not (>= 2 and <= 5);

    // ---- touches ----------------------------------------------------------------------------

    /// <summary>One touch, in screen pixels with y from the top.</summary>
    public void handleTouch(float TouchX, float TouchY, TouchPhase touchPhase) => handleTouch(TouchX, TouchY, touchPhase, 0);

    void handleTouch(float TouchX, float TouchY, TouchPhase touchPhase, int finger)
    {
        if (AlertShown) { bHandAnim = false; return; }
        if (nWheelRotationState is >= 2 and <= 5) return;
        // A touch that began outside the area never turns the wheel, wherever it goes next.
        if (touchPhase != TouchPhase.Began && finger != dragFinger) return;
        if (!viewRect.Contains(new Vector2(TouchX, TouchY))) return;
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        if (hero.nLuckyWheel_SpinCount <= 0)
        {
            bHandAnim = false;
            ShowNotEnoughAlert();
            dragFinger = -1;
            return;
        }
        float now = World.Clock.Time;
        switch (touchPhase)
        {
            case TouchPhase.Began:
                dragFinger = finger;
                downTouchPosX = moveTouchPosX = TouchX;
                downTouchPosY = moveTouchPosY = TouchY;
                downTime = now;
                nWheelRotationState = 0;
                // A tap without a drag is a slow release, whatever the touch before it did.
                bReverse = false;
                bHandAnim = false;
                break;
            case TouchPhase.Moved:
                float step = AngleStep(moveTouchPosX, moveTouchPosY, TouchX, TouchY);
                fWheel_RotationalAngle += step;
                fWheel_Speed = step;
                nWheelRotationState = 1;
                bReverse = step < 0;
                moveTouchPosX = TouchX;
                moveTouchPosY = TouchY;
                bHandAnim = false;
                break;
            case TouchPhase.Ended:
                dragFinger = -1;
                upTime = now;
                diffTime = upTime - downTime;
                float seconds = diffTime > 0 ? diffTime : 1f;
                float speed = Vector2.Distance(new Vector2(downTouchPosX, downTouchPosY), new Vector2(TouchX, TouchY)) / seconds;
                Release(hero, speed);
                break;
        }
    }

    /// <summary>
    /// The angle the finger turned about the centre between two points, in degrees, taken the short
    /// way round: a drag across the line left of the centre is a small step, not a whole turn.
    /// </summary>
    public static float AngleStep(float fromX, float fromY, float toX, float toY)
    {
        float cx = PMH_UIcommonFunc.ScaleX(DesignCentre.X), cy = PMH_UIcommonFunc.ScaleY(DesignCentre.Y);
        float step = (MathF.Atan2(toY - cy, toX - cx) - MathF.Atan2(fromY - cy, fromX - cx)) * 57.29578f;
        if (step > 180f) step -= 360f;
        else if (step < -180f) step += 360f;
        return step;
    }

    void Release(PMH_Hero hero, float pixelsPerSecond)
    {
        if (bReverse)
        {
            nWheelRotationState = 2;
            fWheel_Speed = -3f;
        }
        else if (pixelsPerSecond < SpinReleaseSpeed)
        {
            nWheelRotationState = 3;
            fWheel_Speed = 3f;
        }
        else
        {
            nWheelRotationState = 4;
            // The hero's generator, so a seeded game repeats its spins.
            fWheel_Speed = 18f + hero.sysRandom.Range(1f, 5f);
            SaveUnpaidPrize();
            hero.decrease_LuckyWheel_SpinCount(1);
        }
    }

    void ShowNotEnoughAlert()
    {
        if (NotEnoughAlert == null) return;
        NotEnoughAlert.SetActive(true);
        PMH_GameView.pAnim_NoSpin?.resetAllValues();
        alertAnim?.Play(PopUpClip);
    }

    public const string PopUpClip = "AlertPopUp", DisappearClip = "AlertDisappearToRight";

    // ---- the screen each frame --------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!isActive) return;
        var input = World.Input;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            handleTouch(t.Position.X, input.ScreenHeight - t.Position.Y, t.Phase, t.FingerId);
        }

        var hero = PMH_GameView.pHero;
        int spins = hero?.nLuckyWheel_SpinCount ?? 0;
        SetShown(HandTapAnim, bHandAnim && spins > 0 && !AlertShown);

        // On release, as every screen: the screen it leads to never sees the press, so it takes nothing.
        if (backKey.Released(input, World.Clock.FrameCount) && PMH_GameView.AchievementAlertCanvas is not { ActiveInHierarchy: true })
        {
            if (AlertShown) HS_CloseNotEnoughAlert(true);
            else if (PMH_Hero.bPauseButton) HS_GameScreen();
            else if (cameFromShop) HS_ShopBack(true);
            else HS_HomeBtn(true);
            if (!isActive) return;
        }

        ApplyAngle();
        RefreshTexts(hero);
    }

    void ApplyAngle()
    {
        var e = Transform.LocalEulerAngles;
        if (e.Z != fWheel_RotationalAngle) Transform.LocalEulerAngles = new Vector3(e.X, e.Y, fWheel_RotationalAngle);
    }

    void RefreshTexts(PMH_Hero? hero)
    {
        if (hero == null) return;
        var c = CultureInfo.InvariantCulture;
        int lives = hero.pPMh_LifeCalc?.nCurLifeCount ?? 0;
        if (LifeCnt != null && lives != shownLives) { LifeCnt.Content = lives.ToString(c); shownLives = lives; }
        if (KeyCnt != null && PMH_Constants.nTotKeysCount != shownKeys) { shownKeys = PMH_Constants.nTotKeysCount; KeyCnt.Content = shownKeys.ToString(c); }
        if (CoinCnt != null && PMH_Constants.nTotNoOfCoins != shownCoins) { shownCoins = PMH_Constants.nTotNoOfCoins; CoinCnt.Content = shownCoins.ToString(c); }

        int spins = hero.nLuckyWheel_SpinCount;
        if (spins > 0)
        {
            if (SpinCnt != null)
            {
                if (spins != shownSpins) { SpinCnt.Content = spins.ToString(c); shownSpins = spins; }
                SpinCnt.Enabled = true;
            }
            if (NextSpinTime != null) NextSpinTime.Enabled = false;
            shownCountdownAt = long.MinValue;
            if (AlertShown && alertAnim?.IsPlaying() != true) NotEnoughAlert!.SetActive(false);
        }
        else
        {
            if (SpinCnt != null) SpinCnt.Enabled = false;
            shownSpins = int.MinValue;
            // The countdown moves once a second; it is built again only then.
            long now = PMH_GameView.currentTimeSecs();
            if (NextSpinTime != null)
            {
                if (now != shownCountdownAt) { NextSpinTime.Content = hero.getRemainingTimeFr_Spin_Adding(); shownCountdownAt = now; }
                NextSpinTime.Enabled = true;
            }
        }

        if (RewardInSpin != null && !ReferenceEquals(RewardInSpin.Content, LuckyOfffer)) RewardInSpin.Content = LuckyOfffer;
        bool stateShown = nWheelRotationState is 2 or 3;
        if (WrongDirectionTxt != null && stateShown && !ReferenceEquals(WrongDirectionTxt.Content, LuckyState)) WrongDirectionTxt.Content = LuckyState;
        SetShown(WrongDirection, stateShown);
    }

    static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    // ---- showing and hiding -----------------------------------------------------------------

    /// <summary>The canvas came on screen.</summary>
    internal void WheelShown()
    {
        var result = PMH_GameView.pMultiplayerManager?.MP_GameOver_canvas;
        if (result is { ActiveSelf: true }) result.SetActive(false);
        SetShown(BackImg, PMH_Hero.bPauseButton);
        SetShown(HomeImg, !PMH_Hero.bPauseButton);
        // The way back to where the wheel was opened from, beside the home button.
        SetShown(GameScreenBtn, PMH_Hero.bPauseButton);
        SetShown(ShopBackBtn, !PMH_Hero.bPauseButton && cameFromShop);
        flyIn?.HideCanvas();
        CancelInvoke();
        if (AlertHeading != null) AlertHeading.Content = PMH_Constants.SpinsAvailable + " : 0";
        if (AlertDescription != null) AlertDescription.Content = PMH_Constants.GetMore + "?";
        if (AlertLater != null) AlertLater.Content = PMH_Constants.Later;
        if (AlertStore != null) AlertStore.Content = PMH_Constants.StoreLableName;
        dragFinger = -1;
        backKey.Shown(World.Clock.FrameCount);
        shownLives = shownKeys = shownCoins = shownSpins = int.MinValue;
        shownCountdownAt = long.MinValue;
        ApplyAngle();
        RefreshTexts(PMH_GameView.pHero);
        SetShown(NotEnoughAlert, false);
    }

    /// <summary>The canvas went off screen.</summary>
    internal void WheelHidden()
    {
        SettlePaidSpin();
        CancelInvoke();
        flyIn?.HideCanvas();
        SetShown(NotEnoughAlert, false);
        dragFinger = -1;
        cameFromShop = false;
    }

    // ---- buttons ----------------------------------------------------------------------------

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>The street the home screen stands on.</summary>
    public const int HomeStreet = 25;

    /// <summary>Home, or back to the pause dialog when the wheel was opened from it.</summary>
    public void HS_HomeBtn(bool sound)
    {
        if (sound) Click();
        if (PMH_Hero.bPauseButton) { BackToPause(); return; }
        // Off first: entering the home screen with the wheel pending would bring it up again.
        setLuckyWheelActive(false);
        PMH_GameView.LuckyWheel_Setup(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas?.SetActive(true);
        PMH_GameView.bDailyChallenge = false;
        var hero = PMH_GameView.pHero;
        hero?.PlayerObj?.ShowGiven_Streets(HomeStreet, false, false);
        hero?.ReducingPlayerAlphaWhileUsingUseKey(true);
    }

    /// <summary>Back to the pause dialog.</summary>
    public void HS_GameScreen()
    {
        Click();
        BackToPause();
    }

    static void BackToPause()
    {
        setLuckyWheelActive(false);
        PMH_GameView.LuckyWheel_Setup(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PauseScreen);
        PMH_GameView.PauseAlertCanvas?.SetActive(true);
    }

    /// <summary>Back to the shop the wheel was opened from.</summary>
    public void HS_ShopBack(bool sound)
    {
        if (sound) Click();
        setLuckyWheelActive(false);
        PMH_GameView.LuckyWheel_Setup(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
    }

    /// <summary>The spin counter: the shop's spin packs.</summary>
    public void SpinCountBtn()
    {
        if (!PMH_Hero.bPauseButton) PMH_GameView.LuckyWheel_Setup(false);
        Click();
        OpenSpinPacks();
    }

    /// <summary>The not-enough alert's store button.</summary>
    public void HS_AlertStore()
    {
        Click();
        SetShown(NotEnoughAlert, false);
        OpenSpinPacks();
    }

    /// <summary>The shop's Store tab at its spin packs, there from the first frame; the wheel goes off.</summary>
    static void OpenSpinPacks()
    {
        ShopScreenManager.setScrollValInTab(SpinPacksScroll, SpinPacksScroll, 0f, 0);
        ShopScreenManager.currentTab = 0;
        setLuckyWheelActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
    }

    /// <summary>Where the Store tab's list shows the spin packs.</summary>
    public const float SpinPacksScroll = ShopScreenManager.SpinPacksAt;

    /// <summary>Slides the not-enough alert out and hides it shortly after; a second close while it moves is ignored.</summary>
    public void HS_CloseNotEnoughAlert(bool sound)
    {
        if (alertAnim != null && alertAnim.IsPlaying(DisappearClip)) return;
        if (sound) Click();
        alertAnim?.Play(DisappearClip);
        Invoke(nameof(HS_closeAlertAfterTime), 1.1f);
    }

    public void HS_closeAlertAfterTime() => SetShown(NotEnoughAlert, false);
}

/// <summary>Tells the wheel when its canvas comes on screen and goes off it.</summary>
public sealed class LuckyWheelCanvasScript : Behaviour
{
    protected override void OnEnabled() => PMH_GameView.pLuckyWheel?.WheelShown();
    protected override void OnDisabled() => PMH_GameView.pLuckyWheel?.WheelHidden();
}
