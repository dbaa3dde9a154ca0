using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>One league segment of the lobby's league bar: its 1 s fill.</summary>
public class MP_LeagueNameAnim
{
    public bool bAnim;
    public float fTime;
    public float fTotTime = 1f;
    public float fIncVal;
}

/// <summary>
/// The lobby's timed effects: the level ring and its count-up, the league bar and its segments, the
/// level and league label slides, the stage-up coin flight, the list scroll, the icon spin and the
/// next-league bounce. Class-wide, because the race end sets targets without holding the lobby.
/// </summary>
public partial class MP_LeaderboardCanvasScript
{
    // level fill
    public static bool bPrgoressGreen { get; set; }
    public static float fGreenProgressTime, fGreenProgress = 0.01f, fLevelGreenProgress, fLevelProgressTime = 1.5f;
    public static int nAnimCurrentRewardPoint, fLevelPointCount;
    // full level fill
    public static bool bLevCountAnim;
    public static float fLevProgress, fRotationAngle;
    // league bar
    public static bool bLeagueProgress;
    public static float fLeagueProgress, fleagueProgressTime = 2f, fLeagueTotalProgress;
    public static float nProgressfillSize_Stage { get; set; }
    public static readonly List<MP_LeagueNameAnim> mLeagueNameObj = new();
    // label slides
    public static bool bLevelUpTextAnim, bTextAnimNew, bLeagueUpTextAnim, bLeagueTextAnimNew;
    public bool bTextAnimOld, bLeagueTextAnimOld;
    public static float nLevelAnimTime, nLeagueAnimTime;
    public static Vector3 LevelTextPos;
    // stage-up coins
    public static float nLeagueRewardCoinAnimTime;
    // list scroll, icon spin, next-league bounce
    public static float scrollMoveTime, fScr_ContentSource = 310f, fScr_ContentDest = -380f, fContentMoveValueX;
    public static float fTopImageAnimTime, nRotationVal;
    public static int nAnimVal = -1;
    public static float fNextLeagueNameTime, fLeagueNamePos;
    public static bool bLeagueNameAnim;

    /// <summary>Start and end of the stage-up coins' flight, as anchor points of the canvas: the middle of the screen to the coin counter.</summary>
    public static readonly Vector2 CoinFlightStart = new(0.4804021f, 0.431f), CoinFlightEnd = new(0.742598f, 0.983f);

    static readonly Color StatusGreen = new(0f, 1f, 0f, 1f);

    static void ResetAnimationStatics()
    {
        ResetAnimationState();
        nProgressfillSize_Stage = 0f;
        mLeagueNameObj.Clear();
        LevelTextPos = Vector3.Zero;
        playerStatus = null;
        playerStatusPosition = Vector3.Zero;
        GO_ChildObj = new SceneObject?[StatusSlots];
        childAnimData.Clear();
        scrollMoveTime = fContentMoveValueX = 0f;
        fScr_ContentSource = 310f;
        fScr_ContentDest = -380f;
        fTopImageAnimTime = nRotationVal = 0f;
        nAnimVal = -1;
        fNextLeagueNameTime = fLeagueNamePos = 0f;
        bLeagueNameAnim = false;
    }

    /// <summary>The effects' start values: ring target 0.01 over 1.5 s, nothing running, no status texts.</summary>
    static void ResetAnimationState()
    {
        bPrgoressGreen = false;
        fGreenProgressTime = fLevelGreenProgress = 0f;
        fGreenProgress = 0.01f;
        fLevelProgressTime = 1.5f;
        nAnimCurrentRewardPoint = fLevelPointCount = 0;
        bLevCountAnim = false;
        fLevProgress = fRotationAngle = 0f;
        bLeagueProgress = false;
        fLeagueProgress = fLeagueTotalProgress = 0f;
        fleagueProgressTime = 2f;
        bLevelUpTextAnim = bTextAnimNew = bLeagueUpTextAnim = bLeagueTextAnimNew = false;
        nLevelAnimTime = nLeagueAnimTime = 0f;
        nLeagueRewardCoinAnimTime = 0f;
        childAnimData.Clear();
    }

    // ---- starters -----------------------------------------------------------------------------------

    public static void setLevelProgressAnim(bool bAnim) => bPrgoressGreen = bAnim;

    public static void setLevelFullProgressAnim(bool bAnim) => bLevCountAnim = bAnim;

    public static void setLeagueProgress(bool bAnim)
    {
        bLeagueProgress = bAnim;
        if (!bAnim) return;
        fLeagueProgress = 0f;
        fleagueProgressTime = 2f;
    }

    /// <summary>Whether the not-enough alert's clip plays.</summary>
    public bool isAnimPlaying() => notEnoughClip != null && notEnoughClip.IsPlaying();

    // ---- level ring -----------------------------------------------------------------------------

    /// <summary>The ring fills to its target in 1.5 s while the points count up over 2 s; then the real values show and a new level slides in.</summary>
    void drawLevProgress(float dt)
    {
        var data = Data;
        float e = fGreenProgressTime += dt;
        Fill(greenRing, PMH_EaseFunction.Linear_ease(e, 0.01f, fGreenProgress, fLevelProgressTime));
        fLevelPointCount = (int)PMH_EaseFunction.Linear_ease(e, 0f, nAnimCurrentRewardPoint, 2f);
        SetNumber(currPointsText, fLevelPointCount);
        if (e < fLevelProgressTime) return;
        Fill(greenRing, fGreenProgress);
        if (data != null)
        {
            SetNumber(currPointsText, data.nCurrRewardPoints);
            SetNumber(totPointsText, data.nTotalRewardPoints);
        }
        fLevelGreenProgress = 0f;
        fGreenProgressTime = 0f;
        bPrgoressGreen = false;
        if (data != null && data.nTotalRewardPoints > 0)
            fGreenProgress = (float)data.nCurrRewardPoints / data.nTotalRewardPoints + 0.01f;
        Fill(greenRing, fGreenProgress);
        if (data != null && data.nCurrLevel != data.nPrevLevel)
        {
            bLevelUpTextAnim = true;
            bTextAnimOld = true;
        }
    }

    void drawLevFullProgress(float dt)
    {
        fLevProgress += dt;
        fRotationAngle = PMH_EaseFunction.Linear_ease(fLevProgress, 0f, 1f, 1.5f);
        Fill(greenRing, fRotationAngle);
        if (fLevProgress <= 1.5f) return;
        bLevCountAnim = false;
        fLevProgress = 0f;
        fRotationAngle = 0f;
    }

    // ---- league bar -----------------------------------------------------------------------------

    /// <summary>The bar eases to its target over 2 s and arms each league segment it passes.</summary>
    void drawLeagueProgress(float dt)
    {
        float e = fLeagueProgress += dt;
        float v = PMH_EaseFunction.Cubic_easeInOut(e, 0f, nProgressfillSize_Stage, fleagueProgressTime);
        fLeagueTotalProgress = v;
        Fill(leagueBar, v);
        for (int k = 0; k < LeagueCount && k < mLeagueNameObj.Count; k++)
            if (v >= SegmentStop(k) && !mLeagueNameObj[k].bAnim) mLeagueNameObj[k].bAnim = true;
        if (e <= fleagueProgressTime) return;
        Fill(leagueBar, nProgressfillSize_Stage);
        fLeagueProgress = 0f;
        fleagueProgressTime = 2f;
        setLeagueProgress(false);
    }

    /// <summary>The bar value that lights league k + 1: 0.11, 0.22 ... 0.99.</summary>
    static float SegmentStop(int k) => k switch
    {
        0 => 0.11f, 1 => 0.22f, 2 => 0.33f, 3 => 0.44f, 4 => 0.55f, 5 => 0.66f, 6 => 0.77f, 7 => 0.88f, _ => 0.99f,
    };

    /// <summary>Each armed segment of a league reached fills in 1 s and turns green; the next league to reach turns yellow.</summary>
    void MP_LeagueNameAnim(float dt)
    {
        var data = Data;
        if (data == null) return;
        for (int i = 0; i < data.nCurrLeague && i < mLeagueNameObj.Count && i < LeagueCount; i++)
        {
            var seg = mLeagueNameObj[i];
            if (!seg.bAnim) continue;
            if (seg.fTime < seg.fTotTime)
            {
                seg.fTime += dt;
                seg.fIncVal = PMH_EaseFunction.Cubic_easeInOut(seg.fTime, 0f, 1f, seg.fTotTime);
                Fill(leagueImg[i], seg.fIncVal);
                continue;
            }
            Tint(leagueText[i], StatusGreen);
            if (!data.bFinishedMultiplayer && i + 1 == data.nCurrLeague && i + 2 <= LeagueCount && i + 1 < LeagueCount)
                Tint(leagueText[i + 1], Yellow);
            seg.bAnim = false;
            seg.fTime = 0f;
        }
    }

    // ---- label slides -----------------------------------------------------------------------------

    /// <summary>The old level label leaves to the right, the new one comes in from the left; a new league's name follows.</summary>
    void drawLevelNameAnim(float dt)
    {
        float t = nLevelAnimTime += dt;
        float x = bTextAnimOld ? PMH_EaseFunction.Back_easeInOut(t, 0f, 320f, 1f)
            : bTextAnimNew ? PMH_EaseFunction.Back_easeOut(t, -120f, 0f, 1f) : 0f;
        if (levelNo != null) levelNo.Transform.LocalPosition = new Vector3(x, LevelTextPos.Y, levelNo.Transform.LocalPosition.Z);
        if (t < 1f) return;
        var data = Data;
        if (bTextAnimNew)
        {
            bTextAnimNew = false;
            bLevelUpTextAnim = false;
            if (data != null && data.nCurrLeague != data.nPrevLeague)
            {
                bLeagueUpTextAnim = true;
                bLeagueTextAnimOld = true;
            }
        }
        if (bTextAnimOld)
        {
            bTextAnimOld = false;
            bTextAnimNew = true;
            if (data != null) Set(levelNoText, LevelLabel(data.nCurrLevel));
        }
        nLevelAnimTime = 0f;
    }

    void drawLeagueNameAnim(float dt)
    {
        float t = nLeagueAnimTime += dt;
        float y = bLeagueTextAnimOld ? PMH_EaseFunction.Back_easeInOut(t, 0f, -400f, 1.5f)
            : bLeagueTextAnimNew ? PMH_EaseFunction.Back_easeOut(t, 320f, 0f, 1f) : 0f;
        if (currentLeague != null) currentLeague.Transform.LocalPosition = new Vector3(LevelTextPos.X, y, currentLeague.Transform.LocalPosition.Z);
        if (t < 1f) return;
        if (bLeagueTextAnimNew)
        {
            bLeagueTextAnimNew = false;
            bLeagueUpTextAnim = false;
        }
        if (bLeagueTextAnimOld)
        {
            bLeagueTextAnimOld = false;
            bLeagueTextAnimNew = true;
            int league = Data?.nCurrLeague ?? 0;
            Set(currentLeagueText, LeagueName(league == 0 ? 0 : league - 1));
        }
        nLeagueAnimTime = 0f;
    }

    // ---- stage-up coins -----------------------------------------------------------------------------

    void PlaceStageCoins(Vector2 anchor)
    {
        if (stageCoinsRect == null) return;
        stageCoinsRect.AnchorMin = anchor;
        stageCoinsRect.AnchorMax = anchor;
        stageCoinsRect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The reward flies to the coin counter in 1.25 s; at its end the coins and the stage just completed are stored together.</summary>
    void drawLeagueRewardCoinAnim(float dt)
    {
        var data = Data;
        if (data == null) return;
        float t = nLeagueRewardCoinAnimTime += 0.8f * dt;
        PlaceStageCoins(PMH_EaseFunction.getBezierCurve(CoinFlightStart, CoinFlightEnd, CoinFlightEnd, t));
        if (t < 1f) return;
        nLeagueRewardCoinAnimTime = 0f;
        PayStageUpReward(data);
        stageCoins?.SetActive(false);
        PlaceStageCoins(CoinFlightStart);
        stageUpText?.SetActive(false);
        tintBG?.SetActive(false);
        updateCoinValue();
        if (!data.bFinishedMultiplayer) setLevelProgressAnim(true);
    }

    /// <summary>
    /// Pays a pending stage-up reward once: the coins and the stage reached go into the store in one
    /// save, so the reward is neither lost to a flight cut short nor paid twice.
    /// </summary>
    static void PayStageUpReward(PMH_MultiplayerData data)
    {
        if (!data.bLeagueUP) return;
        var pref = PMH_Preference.getInstance();
        PMH_Constants.nTotNoOfCoins = CountSum.Add(pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins), data.nReward_LeagueCompleted);
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        data.nPrevLeague = data.nCurrLeague;
        pref._Set(PMH_Constants.playerPref_MP_Prev_LeagueNum, data.nPrevLeague);
        pref._SaveAll();
        data.bLeagueUP = false;
    }

    /// <summary>The other stage-up pay-out: a text and a coin fly over the hero's flying elements.</summary>
    public void setStageUPcoinAnim()
    {
        var hero = PMH_GameView.pHero;
        var data = Data;
        if (hero == null || data == null) return;
        static float X(float v) => PMH_UIcommonFunc.ScaleX(v);
        static float Y(float v) => PMH_UIcommonFunc.ScaleY(v);
        var start = new Vector3(X(100), Y(480) - Y(200), 0f);
        var middle = new Vector3(X(300), Y(240), -10f);
        var end = new Vector3(X(251), Y(50), 0f);
        hero.pBezierAnimation.Add(PMH_BezierAnimation.Text("\n 100", start, middle, end, 0f, 0.72f, 22, 22, 28, 28, 16, 16, Color.White, X(18)));
        hero.pBezierAnimation.Add(PMH_BezierAnimation.Picture(hero.Coin_Img?.Sprite, false, start, middle, end, 0f, 0.72f, 22, 22, 28, 28, 16, 16));
        hero.nBezierAnimUIelementCount = hero.pBezierAnimation.Count;
        PayStageUpReward(data);
    }

    // ---- list scroll, icon spin, next-league bounce ----------------------------------------------------

    /// <summary>The joined list slides from its start to its end in 12.5 s, then starts over.</summary>
    void AutoMaticScrollMovement()
    {
        float s = scrollMoveTime += 0.08f * World.Clock.SmoothDeltaTime;
        fContentMoveValueX = fScr_ContentSource + (fScr_ContentDest - fScr_ContentSource) * Math.Clamp(s, 0f, 1f);
        if (content != null)
        {
            var p = content.Transform.LocalPosition;
            content.Transform.LocalPosition = new Vector3(fContentMoveValueX, p.Y, 0f);
        }
        if (s > 1f) scrollMoveTime = 0f;
    }

    /// <summary>Now and then one top-bar icon turns once about its vertical axis.</summary>
    void DrawTopBarImageAnim(float dt)
    {
        float t = fTopImageAnimTime += dt;
        nRotationVal = PMH_EaseFunction.Linear_ease(t, 0f, 360f, 1f);
        var icon = nAnimVal switch { 3 => coinImg, 2 => keyImg, 1 => lifeImg, _ => null };
        if (icon != null) icon.Transform.LocalRotation = MathX.Euler(0f, nRotationVal, 0f);
        if (t <= 1f) return;
        fTopImageAnimTime = 0f;
        nRotationVal = 0f;
        var path = PMH_GameView.pHero?.PlayerObj;
        nAnimVal = path != null && path.getRandomNumber(3) == 1 ? path.getRandomNumber(4) : -1;
        if (lifeImg != null) lifeImg.Transform.LocalRotation = Quaternion.Identity;
        if (keyImg != null) keyImg.Transform.LocalRotation = Quaternion.Identity;
        if (coinImg != null) coinImg.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The next league's name bounces now and then.</summary>
    void DrawNextLeagueNameAnim(float dt)
    {
        var data = Data;
        if (data == null) return;
        int index = data.nCurrLeague;
        var text = index >= 0 && index < LeagueCount ? leagueText[index] : null;
        float t = fNextLeagueNameTime += dt;
        if (bLeagueNameAnim) fLeagueNamePos = PMH_EaseFunction.customeBounce(t, 8f, 1f, 2f);
        if (t >= 1f)
        {
            if (text != null)
            {
                var p = text.Transform.LocalPosition;
                text.Transform.LocalPosition = new Vector3(p.X, 11f, p.Z);
            }
            var path = PMH_GameView.pHero?.PlayerObj;
            bLeagueNameAnim = path != null && path.getRandomNumber(4) == 1;
            fNextLeagueNameTime = 0f;
        }
        if (text != null)
        {
            var p = text.Transform.LocalPosition;
            text.Transform.LocalPosition = new Vector3(p.X, fLeagueNamePos + 11f, 0f);
        }
    }
}
