/*
 * Shows the daily challenges as a scrolling column of tabs and lets the player start one or
 * collect a won one's reward. OnCreate looks up the parts of tab 0, which is both the first row
 * and the model for the others; OnEnabled has CreatingDailyChallengePrefabTab copy it for each
 * further row, and OnDisabled destroys the copies. OnFrame refreshes the counters and the
 * countdown, handles the back key and rebuilds the column when the countdown reads TimeZero. A
 * press goes through TabPressed to either the mission start or Claim.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The daily-challenge list: one tab per challenge received so far (play it, or claim the reward of
/// a won one) and a last tab counting down to the next challenge.
/// </summary>
public class DailyChallengeScreenEvents : Behaviour
{
    public static SceneObject? DailyChallengeTab, ParentForDailyChallengeCloneTab;
    public static List<SceneObject?> DailyChallengeTabCloned = new();
    public Sprite? DC_BlueBg, DC_TintBg, GiftBox1, GiftBox2, GiftBox3, ClaimCoin, ClaimSpin, ClaimLife;
    public Text? NextDC_Time, ComeBackLaterText;
    public Text? ChallengeNameGetText, CloneTabPlayText, CloneTabClaimText, CloneTabDays, CloneClaimRewardCount;
    public SceneObject? CloneTabImagePlay, CloneTabClaim, CloneTabClaimed, CloneNextTabOpen, CloneLeftTintForTab, CloneRightTintForTab;
    public Image? ClonePlayGiftImg, CloneClaimRewardImg, CloneDC_BgImage;
    public Text? FirstTabChallengeName, FirstTabPlayText, FirstTabClaimText, FirstTabDays, FirstClaimRewardCount;
    public SceneObject? FirstTabImagePlay, FirstTabClaim, FirstTabClaimed;
    public Image? FirstPlayGiftImg, FirstClaimRewardImg;
    public Text? lifeCount, spinCount, coinCount, HeadingTxt;
    public Image? FirstDC_BgImage;
    public SceneObject? FirstNextTabOpen, FirstLeftTintForTab, FirstRightTintForTab, BackBtn;
    /// <summary>
    /// Compared as a whole string with the text from getRemainingTimeFor_DailyChallenge, so the
    /// spaces around the colons count: a change of format on one side alone would stop the rebuild
    /// in OnFrame.
    /// </summary>
    public string TimeZero = "24 : 00 : 00";
    public static PMH_CollectionAnim? pDailyAnim;
    public static SceneObject? terrain;
    public RectTransform? dailychallScrollRT;
    public Font? DailyChallengeRewardFont;
    /// <summary>
    /// Makes the first OnFrame after OnCreate put the list at its top, once.
    /// </summary>
    public bool adjustScroll = true;
    /// <summary>
    /// Index of the tab last played or claimed. Zero also tells OnEnabled to scroll back to the
    /// top, so a return from tab 0 and a fresh visit look the same.
    /// </summary>
    public static int prevGameObjNo;
    public static Rect prevGameObjRect;

    /// <summary>The name of a record tab other than a claimed one.</summary>
    public static readonly Color NameYellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>Rows of the list, top to bottom, and the gap above the first.</summary>
    public const float TabStep = 95f, TopGap = 50f;

    /// <summary>
    /// Tab 0's own countdown labels. NextDC_Time and ComeBackLaterText are pointed at copies while
    /// the list is built, so these are what they fall back to once the copies are destroyed.
    /// </summary>
    Text? nextFirst, comeBackFirst;
    SceneObject? heart, coin, wheel;

    internal static void ResetStatics()
    {
        DailyChallengeTab = ParentForDailyChallengeCloneTab = null;
        DailyChallengeTabCloned = new List<SceneObject?>();
        pDailyAnim = null;
        terrain = null;
        prevGameObjNo = 0;
        prevGameObjRect = default;
    }

    T? Get<T>(string path) where T : Component => Transform.Find(path)?.Object.GetComponent<T>();
    SceneObject? Obj(string path) => Transform.Find(path)?.Object;

    /// <summary>Where the list's pictures and its reward font are shipped.</summary>
    public const string PicturesFolder = "Images/UI/", RewardFontPath = "Fonts/LatinRounded";

    static Sprite? Picture(string name) => PMH_Assets.Load<Sprite>(PicturesFolder + name);

    protected override void OnCreate()
    {
        // Each field's own name doubles as the picture's name, so renaming one of these fields
        // changes which picture gets loaded.
        DC_BlueBg = Picture(nameof(DC_BlueBg)); DC_TintBg = Picture(nameof(DC_TintBg));
        GiftBox1 = Picture(nameof(GiftBox1)); GiftBox2 = Picture(nameof(GiftBox2)); GiftBox3 = Picture(nameof(GiftBox3));
        ClaimCoin = Picture(nameof(ClaimCoin)); ClaimSpin = Picture(nameof(ClaimSpin)); ClaimLife = Picture(nameof(ClaimLife));
        DailyChallengeRewardFont = PMH_Assets.Load<Font>(RewardFontPath);
        prevGameObjNo = 0;
        terrain = World.Find(PMH_PathInfo.TERRAIN_NAME);
        ParentForDailyChallengeCloneTab = Obj("DailyChallengesScroll/Contents");
        dailychallScrollRT = ParentForDailyChallengeCloneTab?.GetComponent<RectTransform>();
        // The child's name is its tab index: TabIndex reads "0" from it on a press, just as it
        // reads the names given to the copies.
        DailyChallengeTab = Obj("DailyChallengesScroll/Contents/0");
        const string tab = "DailyChallengesScroll/Contents/0/";
        FirstTabChallengeName = Get<Text>(tab + "ChallengeName");
        FirstTabDays = Get<Text>(tab + "Days");
        FirstTabImagePlay = Obj(tab + "Play");
        FirstTabPlayText = Get<Text>(tab + "Play/PlayText");
        FirstPlayGiftImg = Get<Image>(tab + "Play/PlayImg");
        FirstTabClaim = Obj(tab + "Claim");
        FirstTabClaimText = Get<Text>(tab + "Claim/ClaimText");
        FirstClaimRewardCount = Get<Text>(tab + "Claim/ClaimRewardCount");
        FirstClaimRewardImg = Get<Image>(tab + "Claim/ClaimImg");
        FirstTabClaimed = Obj(tab + "Claimed");
        FirstDC_BgImage = DailyChallengeTab?.GetComponent<Image>();
        FirstNextTabOpen = Obj(tab + "NextTabOpenTime");
        FirstLeftTintForTab = Obj(tab + "TintLeft");
        FirstRightTintForTab = Obj(tab + "TintRight");
        NextDC_Time = nextFirst = Get<Text>(tab + "NextTabOpenTime/Next_DC_Time");
        ComeBackLaterText = comeBackFirst = Get<Text>(tab + "NextTabOpenTime/ComeBackLater");
        lifeCount = Get<Text>("LifeBg/LifeCnt");
        spinCount = Get<Text>("LuckyBg/WheelCnt");
        coinCount = Get<Text>("CoinBg/CoinCnt");
        heart = Obj("LifeBg/Heart");
        coin = Obj("CoinBg/Coin");
        wheel = Obj("LuckyBg/LuckyWheel");
        HeadingTxt = Get<Text>("BG_Orange/DC_Heading");
        BackBtn = Obj("DailyBackButton");
        FirstNextTabOpen?.SetActive(false);
        FirstLeftTintForTab?.SetActive(true);
        FirstRightTintForTab?.SetActive(false);
        DailyChallengeTabCloned = new List<SceneObject?>();
        pDailyAnim = GetComponent<PMH_CollectionAnim>();
        adjustScroll = true;
    }

    static PMH_Hero? Hero => PMH_GameView.pHero;
    static List<PMH_DailyChallengeDatas> Records => Hero?.pPMH_DailyChallenge ?? new List<PMH_DailyChallengeDatas>();
    static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// True only once the screen mode has been switched, which is why HS_dailyCHallenge sets the
    /// mode before it activates this canvas.
    /// </summary>
    bool Showing => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_DailyChallenge && Hero != null;

    protected override void OnEnabled()
    {
        // The canvas is made active once at start-up, before any list exists.
        if (!Showing) return;
        pDailyAnim?.HideCanvas();
        // The terrain is hidden while the list is up; OnDisabled switches it on again, and does so
        // without asking Showing.
        if (terrain is { ActiveSelf: true }) terrain.SetActive(false);
        // Coming from the home screen starts at the top. From another screen the index survives,
        // so after leaving from tab 4 this method leaves the scroll position alone.
        if (PMH_GameView.nPrevScreenMode == (int)ScreenModes.Screen_HomeScreen) prevGameObjNo = 0;
        WriteCounters();
        if (HeadingTxt != null) HeadingTxt.Content = PMH_Constants.DailyChallenges;
        CreatingDailyChallengePrefabTab();
        // Must follow the list build, which decides the label NextDC_Time refers to. Showing has
        // already ruled out a null hero.
        WriteCountdown(Hero!.getRemainingTimeFor_DailyChallenge());
        if (prevGameObjNo == 0) ScrollToStart();
    }

    protected override void OnDisabled()
    {
        pDailyAnim?.HideCanvas();
        DestroyClones();
        if (terrain is { ActiveSelf: false }) terrain.SetActive(true);
    }

    protected override void OnFrame()
    {
        var hero = Hero;
        if (hero == null) return;
        WriteCounters();
        // The key is ignored here while the achievement alert is up. After going back, the return
        // skips the rest of the frame, so a list just closed isn't rebuilt.
        if (World.Input.GetKeyUp(KeyCode.Escape) && PMH_GameView.AchievementAlertCanvas?.ActiveSelf != true)
        {
            HS_DailyChallengeBack(false);
            return;
        }
        string countdown = hero.getRemainingTimeFor_DailyChallenge();
        if (countdown == TimeZero)
        {
            // Destroy first, build second: the build replaces DailyChallengeTabCloned, and the old
            // copies could no longer be reached. This repeats on each frame for as long as the
            // text equals TimeZero.
            DestroyClones();
            CreatingDailyChallengePrefabTab();
        }
        WriteCountdown(countdown);
        if (adjustScroll)
        {
            ScrollToStart();
            adjustScroll = false;
        }
    }

    void WriteCountdown(string text)
    {
        if (NextDC_Time == null) return;
        if (NextDC_Time.Content != text) NextDC_Time.Content = text;
    }

    void WriteCounters()
    {
        var hero = Hero;
        if (hero == null) return;
        SetIfChanged(spinCount, hero.nLuckyWheel_SpinCount);
        SetIfChanged(coinCount, PMH_Constants.nTotNoOfCoins);
        SetIfChanged(lifeCount, hero.pPMh_LifeCalc?.nCurLifeCount ?? 0);
    }

    // A steady frame writes nothing: only a changed count makes a new text.
    static void SetIfChanged(Text? label, int value)
    {
        if (label == null) return;
        string now = label.Content;
        // Compares numbers, not strings, so no text is made for the comparison. A label reading
        // "12" with value 12 is left alone; an empty or non-numeric label fails the parse and is
        // written.
        if (now.Length > 0 && int.TryParse(now, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int shown) && shown == value) return;
        label.Content = Dec(value);
    }

    void ScrollToStart()
    {
        if (dailychallScrollRT == null) return;
        dailychallScrollRT.AnchoredPosition = new Vector2(dailychallScrollRT.AnchoredPosition.X, 0f);
    }

    void DestroyClones()
    {
        foreach (var clone in DailyChallengeTabCloned)
        {
            // The list keeps its entries afterwards, so a second call meets copies already
            // destroyed and must pass over them.
            if (clone == null || clone.IsDestroyed) continue;
            clone.SetActive(false);
            clone.Destroy();
        }
        NextDC_Time = nextFirst;
        ComeBackLaterText = comeBackFirst;
    }

    // ---- building the list ----------------------------------------------------------------------

    public void CreatingDailyChallengePrefabTab()
    {
        DailyChallengeTabCloned = new List<SceneObject?>();
        var records = Records;
        // The count includes the come-back tab: 4 means challenges 0 to 2 and the countdown at
        // index 3. Zero is raised to 1 so that one tab is left to show.
        int n = Math.Max(PMH_GameView.nDailyChallengeCount, 1);
        NextDC_Time = nextFirst;
        ComeBackLaterText = comeBackFirst;

        if (records.Count == 0 || n == 1)
        {
            // No challenge yet: the first tab is the come-back tab alone.
            SetTab(FirstDC_BgImage, FirstTabChallengeName, FirstTabDays, FirstTabImagePlay, FirstTabClaim, FirstTabClaimed,
                FirstPlayGiftImg, FirstClaimRewardImg, FirstClaimRewardCount, FirstTabPlayText, FirstTabClaimText, null, null);
            ComeBackTab(FirstDC_BgImage, FirstTabChallengeName, FirstTabDays, FirstTabImagePlay, FirstTabClaim, FirstTabClaimed,
                FirstLeftTintForTab, FirstRightTintForTab, FirstNextTabOpen);
            SizeContents(1);
            return;
        }

        FirstNextTabOpen?.SetActive(false);
        FirstLeftTintForTab?.SetActive(true);
        FirstRightTintForTab?.SetActive(false);
        // An earlier build may have made tab 0 the come-back tab, which turns these two texts off,
        // so they are turned on again before tab 0 is filled and copied.
        if (FirstTabDays != null) FirstTabDays.Enabled = true;
        if (FirstTabChallengeName != null) FirstTabChallengeName.Enabled = true;
        SetTab(FirstDC_BgImage, FirstTabChallengeName, FirstTabDays, FirstTabImagePlay, FirstTabClaim, FirstTabClaimed,
            FirstPlayGiftImg, FirstClaimRewardImg, FirstClaimRewardCount, FirstTabPlayText, FirstTabClaimText, records[0], GiftBox3);

        var parent = ParentForDailyChallengeCloneTab;
        if (DailyChallengeTab == null || parent == null) return;
        for (int s = 1; s < n; s++)
        {
            // Tab 0 is already filled from records[0] here, so each copy starts out looking like
            // challenge 0 and must have its texts, pictures and states overwritten below.
            var copy = Instantiate(DailyChallengeTab, parent.Transform);
            DailyChallengeTabCloned.Add(copy);
            copy.Name = Dec(s);
            copy.Transform.LocalScale = Vector3.One;
            // Rows go down by a fixed step: tab 1 sits at -50 - 95 = -145, tab 2 at -240.
            if (copy.GetComponent<RectTransform>() is { } r)
                r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, -TopGap - s * TabStep);
            BindClone(copy.Transform);
            if (CloneTabPlayText != null) CloneTabPlayText.Content = PMH_Constants.Play;
            if (CloneTabClaimText != null) CloneTabClaimText.Content = PMH_Constants.Claim;
            // Rebound on each pass, so after the loop the countdown is written to the last tab. It
            // must precede ComeBackTab, which writes through ComeBackLaterText instead of taking
            // the label as an argument.
            NextDC_Time = copy.Transform.Find("NextTabOpenTime/Next_DC_Time")?.Object.GetComponent<Text>();
            ComeBackLaterText = copy.Transform.Find("NextTabOpenTime/ComeBackLater")?.Object.GetComponent<Text>();
            CloneNextTabOpen?.SetActive(false);

            // The last index is the countdown's. An index that has no record gets the same
            // treatment, so a list shorter than the count isn't read past its end.
            if (s < n - 1 && s < records.Count)
            {
                // Pictures rotate by three: tabs 1, 2 and 3 get GiftBox1, GiftBox2 and GiftBox3,
                // then tab 4 gets GiftBox1. Tab 0 was given GiftBox3, which fits the same cycle.
                var gift = ((s - 1) % 3) switch { 0 => GiftBox1, 1 => GiftBox2, _ => GiftBox3 };
                SetTab(CloneDC_BgImage, ChallengeNameGetText, CloneTabDays, CloneTabImagePlay, CloneTabClaim, CloneTabClaimed,
                    ClonePlayGiftImg, CloneClaimRewardImg, CloneClaimRewardCount, null, null, records[s], gift);
                CloneLeftTintForTab?.SetActive(true);
                CloneRightTintForTab?.SetActive(false);
                if (CloneTabDays != null) CloneTabDays.Enabled = true;
            }
            else
            {
                ComeBackTab(CloneDC_BgImage, ChallengeNameGetText, CloneTabDays, CloneTabImagePlay, CloneTabClaim, CloneTabClaimed,
                    CloneLeftTintForTab, CloneRightTintForTab, CloneNextTabOpen);
            }
        }
        SizeContents(n);
    }

    void SizeContents(int tabs)
    {
        if (dailychallScrollRT != null)
            dailychallScrollRT.SizeDelta = new Vector2(dailychallScrollRT.SizeDelta.X, TopGap + tabs * TabStep);
    }

    void BindClone(Transform t)
    {
        // The Clone fields are working slots for one copy at a time: each pass overwrites them,
        // and after the build they refer to the last tab. A missing child leaves null, not the
        // previous copy's part.
        Text? T(string p) => t.Find(p)?.Object.GetComponent<Text>();
        ChallengeNameGetText = T("ChallengeName");
        CloneTabDays = T("Days");
        CloneTabImagePlay = t.Find("Play")?.Object;
        CloneTabPlayText = T("Play/PlayText");
        ClonePlayGiftImg = t.Find("Play/PlayImg")?.Object.GetComponent<Image>();
        CloneTabClaim = t.Find("Claim")?.Object;
        CloneTabClaimText = T("Claim/ClaimText");
        CloneClaimRewardCount = T("Claim/ClaimRewardCount");
        CloneClaimRewardImg = t.Find("Claim/ClaimImg")?.Object.GetComponent<Image>();
        CloneTabClaimed = t.Find("Claimed")?.Object;
        CloneDC_BgImage = t.Object.GetComponent<Image>();
        CloneNextTabOpen = t.Find("NextTabOpenTime")?.Object;
        CloneLeftTintForTab = t.Find("TintLeft")?.Object;
        CloneRightTintForTab = t.Find("TintRight")?.Object;
    }

    /// <summary>A record's tab: its name, day, colours and one of the Play, Claim or Claimed states.</summary>
    void SetTab(Image? bg, Text? name, Text? days, SceneObject? play, SceneObject? claim, SceneObject? claimed,
        Image? giftImg, Image? rewardImg, Text? rewardCount, Text? playText, Text? claimText, PMH_DailyChallengeDatas? record, Sprite? gift)
    {
        if (playText != null) playText.Content = PMH_Constants.Play;
        if (claimText != null) claimText.Content = PMH_Constants.Claim;
        // A null record means captions only: the come-back case needs the Play and Claim words set
        // but has no state to show.
        if (record == null) return;
        if (name != null) name.Content = record.sDescription;
        if (days != null) days.Content = PMH_Constants.Day + "\n" + Dec(record.nDay);
        // Exactly one of the three states is on. Unfinished shows Play, whatever bClaimed says;
        // finished but unclaimed shows Claim; both flags show Claimed.
        bool done = record.bFinished && record.bClaimed;
        Background(bg, done);
        if (name != null) name.Colour = done ? Color.White : NameYellow;
        play?.SetActive(!record.bFinished);
        claim?.SetActive(record.bFinished && !record.bClaimed);
        claimed?.SetActive(done);
        if (!record.bFinished)
        {
            if (giftImg != null) giftImg.Sprite = gift;
        }
        else if (!record.bClaimed)
        {
            if (rewardCount != null) rewardCount.Content = "+" + Dec(record.nRewardCount);
            // The numbers 0, 1 and 2 are the ones Claim pays out on, so the two switches must
            // change together.
            if (rewardImg != null) rewardImg.Sprite = record.nRewardType switch { 1 => ClaimLife, 0 => ClaimCoin, _ => ClaimSpin };
        }
    }

    void ComeBackTab(Image? bg, Text? name, Text? days, SceneObject? play, SceneObject? claim, SceneObject? claimed,
        SceneObject? tintLeft, SceneObject? tintRight, SceneObject? nextOpen)
    {
        // Turns off each state SetTab could have left on, since the tab may be a copy of a
        // challenge or tab 0 from an earlier list.
        tintLeft?.SetActive(false);
        tintRight?.SetActive(true);
        nextOpen?.SetActive(true);
        if (ComeBackLaterText != null) ComeBackLaterText.Content = PMH_Constants.ComeLaterDailyChallenge;
        play?.SetActive(false);
        claim?.SetActive(false);
        claimed?.SetActive(false);
        if (days != null) days.Enabled = false;
        if (name != null) name.Enabled = false;
        Background(bg, claimed: false);
    }

    /// <summary>A tab's picture: the tinted one for a claimed challenge, else the blue one.</summary>
    void Background(Image? bg, bool claimed)
    {
        if (bg == null) return;
        bg.Sprite = claimed ? DC_TintBg : DC_BlueBg;
    }

    // ---- buttons ----------------------------------------------------------------------------------

    static void Click() => Hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    static void AdAndClick()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        Click();
    }

    /// <summary>A tab's index from its name; a name that is no number reads as -1.</summary>
    public static int TabIndex(string? name) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : -1;

    public void DailyChallengeTabBtnClick()
    {
        // Presses are dropped while a reward is still being animated, so a second claim can't
        // start over the running animation.
        if (pDailyAnim?.bCollectAnim == true) return;
        // The handler gets no argument; the tab is known only through the UI's current selection.
        // With nothing selected the index is -1 and TabPressed stops at its range check.
        var pressed = World.Ui.CurrentSelected;
        TabPressed(pressed, TabIndex(pressed?.Name));
    }

    void TabPressed(SceneObject? tab, int i)
    {
        var hero = Hero;
        if (hero == null) return;
        int n = PMH_GameView.nDailyChallengeCount;
        if (i != n - 1) Click();
        if (dailychallScrollRT != null) prevGameObjRect = dailychallScrollRT.LocalRect;
        // Shuts out unreadable names (-1) and the countdown tab. With a count of 4, only 0 to 2
        // pass; a count of 0 lets nothing through.
        if (i < 0 || i >= n - 1) return;
        var records = hero.pPMH_DailyChallenge;
        if (i >= records.Count) return;
        var record = records[i];
        // A challenge already claimed can be played again; only a finished, unclaimed one goes on
        // to Claim.
        if (!record.bFinished || record.bClaimed)
        {
            if (PMH_GameView.nickNameTxt != null) PMH_GameView.nickNameTxt.Content = PMH_GameView.NickText(PMH_GameView.strNickName);
            prevGameObjNo = i;
            // The flag and the index are in place before mission_ButtonEvents runs;
            // HS_DailyChallengeBack clears the flag again.
            PMH_GameView.bDailyChallenge = true;
            Object.SetActive(false);
            PMH_GameView.nDailyChallengeCurIndex = i;
            PMH_GameView.inst?.mission_ButtonEvents(i);
            return;
        }
        Claim(tab, i, record);
    }

    /// <summary>
    /// Expects a record that is finished and unclaimed, as TabPressed has checked; it does not look
    /// again before paying.
    /// </summary>
    void Claim(SceneObject? tab, int i, PMH_DailyChallengeDatas record)
    {
        var hero = Hero!;
        var t = tab?.Transform;
        if (t != null)
        {
            Background(t.Object.GetComponent<Image>(), claimed: true);
            t.Find("Play")?.Object.SetActive(false);
            t.Find("Claim")?.Object.SetActive(false);
            t.Find("Claimed")?.Object.SetActive(true);
            if (t.Find("ChallengeName")?.Object.GetComponent<Text>() is { } name) name.Colour = Color.White;
        }
        prevGameObjNo = i;

        // The record is marked and written before the reward, and the reward's flush carries both:
        // a kill in between can lose the claim's effect but never pay it twice.
        record.bClaimed = true;
        hero.save_DailyChallenge_Details(flush: false);

        int c = record.nRewardCount;
        var pref = PMH_Preference.getInstance();
        Image? picture;
        SceneObject? target;
        float side;
        switch (record.nRewardType)
        {
            case 2:
                hero.add_LuckyWheel_SpinCount(c);
                pref._SaveAll();
                picture = hero.LuckyWheel_Img; target = wheel; side = -40f;
                break;
            case 0:
                PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, c);
                pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                pref._SaveAll();
                picture = hero.Coin_Img; target = coin; side = 40f;
                break;
            case 1:
                // With a life calculator the flush is left to forceAddLifeCount; without one,
                // _SaveAll still has to write out the claim mark.
                if (hero.pPMh_LifeCalc != null) hero.pPMh_LifeCalc.forceAddLifeCount(c);
                else pref._SaveAll();
                picture = hero.Life_Img; target = heart; side = -40f;
                break;
            default:
                // Pays nothing, but the mark was saved with flush: false and still needs writing
                // out. No counter changed, so it returns before the animation.
                pref._SaveAll();
                return;
        }
        WriteCounters();

        var from = t?.Find("Claim/ClaimImg")?.Object.GetComponent<RectTransform>();
        var to = target?.GetComponent<RectTransform>();
        // The reward is already added and counted by now, so leaving here costs only the
        // animation.
        if (pDailyAnim == null || from == null || to == null) return;
        var src = from.ScreenCentre;
        // Second point handed to the animation: 100 scaled units off the claim picture in Y and 40
        // in X, to the side chosen with the reward type.
        var centre = new Vector2(src.X + PMH_UIcommonFunc.ScaleX(side), src.Y - PMH_UIcommonFunc.ScaleY(100f));
        pDailyAnim.SetCanvas_CollectionAnimDataWithText(src, centre, to.ScreenCentre, 1f, 0.2f, picture?.Sprite, 22f, 22f, 1,
            "+" + Dec(c), DailyChallengeRewardFont, 0);
    }

    public void HS_DailyChallengeBack(bool sound)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        if (sound) Click();
        Object.SetActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas?.SetActive(true);
        var hero = Hero;
        hero?.ReducingPlayerAlphaWhileUsingUseKey(true);
        hero?.Chase_RobbScene_DataSel();
        PMH_GameView.bDailyChallenge = false;
        hero?.PlayerObj?.ShowGiven_Streets(PMH_LuckyWheel.HomeStreet, false, false);
        prevGameObjNo = 0;
    }

    // ---- shop shortcuts -----------------------------------------------------------------------------

    void OpenShop(float src, float dest, float duration, string label)
    {
        AdAndClick();
        ShopScreenManager.setScrollValInTab(src, dest, duration, 0);
        ShopScreenManager.currentTab = 0;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        Object.SetActive(false);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
        Hero?.post_Analytics_Screen_Button_Datas("HomeScreen", label, true);
    }

    public void DC_Life() => OpenShop(570f, 502.1296f, 0.6f, "AddLife");
    public void DC_Coin() => OpenShop(570f, 0f, 0.6f, "AddCoin");
    /// <summary>
    /// Start and end are equal and the duration is zero, so the shop opens at 624 without a scroll;
    /// DC_Life and DC_Coin both start at 570.
    /// </summary>
    public void DC_LuckyWheel() => OpenShop(624f, 624f, 0f, "AddCoin");
}
