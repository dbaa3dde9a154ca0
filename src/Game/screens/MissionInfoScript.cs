/*
 * Shows one goal panel before a run and hands over to the run itself, using one set of objects for
 * single play and a second, prefixed MP_, for races. OnEnabled picks the set, fills the matching
 * goal group and schedules the tap hints. A start goes through HS_TapToContinue, called by the
 * player or by the race timer in OnFrame, which plays the closing clip and delays two calls: the
 * start of the run after 1 s and the closing of the canvas after 1.1 s. Groups are only switched
 * on when chosen, so OnDisabled must clear them between showings.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The mission briefing: the coming run's goal, then a tap starts the run. In a race it closes by
/// itself. One start per showing: a second tap or the race timer after the first does nothing.
/// </summary>
public sealed class MissionInfoScript : Behaviour
{
    public SceneObject? MasterObj, CatchRobber, FindWord, BringBack, DoubleCollection, TripleCollection, SingleCollectionAndMore;
    public Text? CatchRobTxt, FindTheWord, Word, BringBackTxt, S_CollectBelowTxt, S_NumObj, D_CollectBelowTxt, D_NumObj1, D_NumObj2,
        T_CollectBelowTxt, T_NumObj1, T_NumObj2, T_NumObj3;
    public Image? Ai_Face, BB_Img, S_CollectImg, D_CollectImg1, D_CollectImg2, T_CollectImg1, T_CollectImg2, T_CollectImg3;
    public SceneObject? TapToContinueObj, HandTapAnim;
    public Sprite?[] CollecttionImage = Array.Empty<Sprite?>();
    public Sprite? Jump_img, Slide_img, Ball_img, Bottle_img;
    public ClipPlayer? currAnim;
    public System.Numerics.Vector2 pTouchPositon;
    public TouchPhase pTouchPhase;
    public bool didSwipe;
    public SceneObject? MP_MasterObj, MP_CatchRobber, MP_FindWord, MP_SingleCollectionAndMore;
    public ClipPlayer? MP_currAnim;
    public Text? MP_CatchRobTxt, MP_FindTheWord, MP_Word, MP_S_CollectBelowTxt, MP_S_NumObj;
    public Image? MP_Ai_Face, MP_S_CollectImg;
    /// <summary>
    /// Exact clock time at which a race briefing opened; OnFrame measures its 1.2 s from here.
    /// Single play does not set it.
    /// </summary>
    public double dAlertStartTime;
    /// <summary>The run was asked to start in this showing.</summary>
    bool started;

    /// <summary>
    /// Nothing to reset: the state of this class is held in instance fields.
    /// </summary>
    internal static void ResetStatics() { }

    /// <summary>
    /// A missing manager or missing data counts as single play. It is evaluated at each call, so
    /// the answer can change during a showing if the race mode does.
    /// </summary>
    static bool InRace => PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;

    /// <summary>
    /// Returns null when the path or the component is absent, and the users below check for it. A
    /// canvas lacking a part therefore still works, just without that part.
    /// </summary>
    T? Get<T>(string path) where T : Component => Transform.Find(path)?.Object.GetComponent<T>();
    SceneObject? Obj(string path) => Transform.Find(path)?.Object;

    protected override void OnCreate()
    {
        MasterObj = Obj("MasterObj");
        currAnim = MasterObj?.GetComponent<ClipPlayer>();
        CatchRobber = Obj("MasterObj/CatchRobber"); FindWord = Obj("MasterObj/FindWord"); BringBack = Obj("MasterObj/BringBack");
        DoubleCollection = Obj("MasterObj/DoubleCollection"); TripleCollection = Obj("MasterObj/TripleCollection");
        SingleCollectionAndMore = Obj("MasterObj/SingleCollection");
        CatchRobTxt = Get<Text>("MasterObj/CatchRobber/CatchTxt"); Ai_Face = Get<Image>("MasterObj/CatchRobber/AI_Face");
        FindTheWord = Get<Text>("MasterObj/FindWord/FindTheWord"); Word = Get<Text>("MasterObj/FindWord/Word");
        BringBackTxt = Get<Text>("MasterObj/BringBack/BringBackTxt"); BB_Img = Get<Image>("MasterObj/BringBack/BB_Img");
        S_CollectBelowTxt = Get<Text>("MasterObj/SingleCollection/CollectBelow"); S_NumObj = Get<Text>("MasterObj/SingleCollection/NumObj");
        S_CollectImg = Get<Image>("MasterObj/SingleCollection/CollectImg");
        D_CollectBelowTxt = Get<Text>("MasterObj/DoubleCollection/CollectBelow");
        D_NumObj1 = Get<Text>("MasterObj/DoubleCollection/NumObj1"); D_NumObj2 = Get<Text>("MasterObj/DoubleCollection/NumObj2");
        D_CollectImg1 = Get<Image>("MasterObj/DoubleCollection/CollectImg1"); D_CollectImg2 = Get<Image>("MasterObj/DoubleCollection/CollectImg2");
        T_CollectBelowTxt = Get<Text>("MasterObj/TripleCollection/CollectBelow");
        T_NumObj1 = Get<Text>("MasterObj/TripleCollection/NumObj1"); T_NumObj2 = Get<Text>("MasterObj/TripleCollection/NumObj2");
        T_NumObj3 = Get<Text>("MasterObj/TripleCollection/NumObj3");
        T_CollectImg1 = Get<Image>("MasterObj/TripleCollection/CollectImg1"); T_CollectImg2 = Get<Image>("MasterObj/TripleCollection/CollectImg2");
        T_CollectImg3 = Get<Image>("MasterObj/TripleCollection/CollectImg3");
        TapToContinueObj = Obj("MasterObj/TapToContinue");
        HandTapAnim = Obj("MasterObj/HandTapMissionInfo");
        MP_MasterObj = Obj("MP_MasterObj");
        MP_currAnim = MP_MasterObj?.GetComponent<ClipPlayer>();
        MP_CatchRobber = Obj("MP_MasterObj/CatchRobber");
        MP_CatchRobTxt = Get<Text>("MP_MasterObj/CatchRobber/CatchTxt"); MP_Ai_Face = Get<Image>("MP_MasterObj/CatchRobber/AI_Face");
        MP_FindWord = Obj("MP_MasterObj/FindWord");
        MP_FindTheWord = Get<Text>("MP_MasterObj/FindWord/FindTheWord"); MP_Word = Get<Text>("MP_MasterObj/FindWord/Word");
        MP_SingleCollectionAndMore = Obj("MP_MasterObj/SingleCollection");
        MP_S_CollectBelowTxt = Get<Text>("MP_MasterObj/SingleCollection/CollectBelow");
        MP_S_NumObj = Get<Text>("MP_MasterObj/SingleCollection/NumObj");
        MP_S_CollectImg = Get<Image>("MP_MasterObj/SingleCollection/CollectImg");
        // The canvas template names the item pictures; a template without them takes the scene's.
        if (CollecttionImage.Length == 0)
            CollecttionImage = (PMH_Constants.CanvasCollectionImg ?? Array.Empty<Image>()).Select(p => p?.Sprite).ToArray();
        // Race panel and goal groups start off; OnEnabled turns on the one panel needed and
        // ChooseMissionType the one group.
        MP_MasterObj?.SetActive(false);
        AllGroupsOff();
    }

    /// <summary>
    /// Covers both sets and the tap hand. The array is built at each call from the fields, so
    /// entries not found in OnCreate are null and are passed over.
    /// </summary>
    void AllGroupsOff()
    {
        foreach (var g in new[] { CatchRobber, FindWord, BringBack, DoubleCollection, TripleCollection, SingleCollectionAndMore,
                     MP_CatchRobber, MP_FindWord, MP_SingleCollectionAndMore, HandTapAnim })
            g?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        // Re-arms the start. Without it the canvas could start one run and would then ignore taps
        // at later showings.
        started = false;
        if (InRace)
        {
            dAlertStartTime = World.Clock.TimeExact;
            MP_MasterObj?.SetActive(true);
            MasterObj?.SetActive(false);
        }
        else
        {
            MasterObj?.SetActive(true);
            MP_MasterObj?.SetActive(false);
        }
        didSwipe = false;
        HandTapAnim?.SetActive(false);
        TapToContinueObj?.SetActive(false);
        // Two hints on a schedule: the tap text after 1 s, the hand after 3 s. Both are cancelled
        // in OnDisabled, so they cannot fire into a later showing.
        Invoke(nameof(MissionInfoTopToBottomComplete), 1f);
        Invoke(nameof(ShowHandTapAnim), 3f);
        ChooseMissionType(0);
        var hero = PMH_GameView.pHero;
        // Catches a race in endless run whose picture name is "Null": ChooseMissionType switches
        // no group on for it, so the catch group is filled here. If the group is already on, the
        // call above has done the work.
        if (InRace && hero != null && hero.pMissionData.nMissionType == (int)MissionTypes.MP_MT_EndlessRun && MP_CatchRobber?.ActiveSelf != true)
        {
            MP_SingleCollectionAndMore?.SetActive(false);
            if (MP_CatchRobTxt != null) MP_CatchRobTxt.Content = PMH_GameView.MissionInfo;
            if (MP_Ai_Face != null) MP_Ai_Face.Sprite = hero.LearnToChase_Img?.Sprite;
            MP_CatchRobber?.SetActive(true);
        }
    }

    /// <summary>
    /// Clears the groups for the next showing, since ChooseMissionType does not switch off the
    /// group shown before it in single play.
    /// </summary>
    protected override void OnDisabled()
    {
        AllGroupsOff();
        CancelInvoke(nameof(MissionInfoTopToBottomComplete));
        CancelInvoke(nameof(ShowHandTapAnim));
        var hero = PMH_GameView.pHero;
        // The music change is repeated each 0.1 s, and the check keeps a second repeat from being
        // added. When the run starts normally, MissionInfoBottomToTopComplete has already set it
        // going before it closes the canvas.
        if (hero != null && !hero.IsInvoking(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name))
            hero.InvokeRepeating(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, 0f, 0.1f);
    }

    public void MissionInfoTopToBottomComplete()
    {
        // A race starts by its timer, so it gets no request to tap.
        if (InRace) return;
        var label = TapToContinueObj?.GetComponentInChildren<Text>(true);
        if (label != null) label.Content = PMH_Constants.Tap + "...";
        TapToContinueObj?.SetActive(true);
        HandTapAnim?.SetActive(false);
    }

    /// <summary>
    /// Cancelled by a tap, so the hand does not appear over a panel that is already closing.
    /// </summary>
    public void ShowHandTapAnim() => HandTapAnim?.SetActive(true);

    /// <summary>Which goal group the single-player panel shows.</summary>
    public static string GoalGroup(string pictureName, int type, int multipleCount) =>
        pictureName == "Null" ? (type == (int)MissionTypes.MT_WordFinding ? "FindWord" : "CatchRobber")
        : type == (int)MissionTypes.MT_MultipleCollection ? (multipleCount == 3 ? "TripleCollection" : "DoubleCollection")
        : type == (int)MissionTypes.MT_BringBackHere ? "BringBack"
        : "SingleCollection";

    /// <summary>
    /// A kind outside the array gives null, which clears the picture instead of throwing.
    /// </summary>
    Sprite? Collection(int kind) => kind >= 0 && kind < CollecttionImage.Length ? CollecttionImage[kind] : null;

    /// <summary>
    /// Unlike Collection, an unknown type keeps the picture passed in.
    /// </summary>
    Sprite? ChallengePicture(int inner, Sprite? keep) => inner switch { 0 => Ball_img, 1 => Bottle_img, 2 => Jump_img, 3 => Slide_img, _ => keep };

    /// <summary>
    /// Fills the texts and pictures before switching the group on, so the panel does not appear
    /// with old content. It relies on the other groups being off already.
    /// </summary>
    public void ChooseMissionType(int r)
    {
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        var m = hero.pMissionData;
        string info = PMH_GameView.MissionInfo;
        string pic = PMH_GameView.pMissionInfo_TextureName;
        if (InRace)
        {
            // The race's own canvas is hidden behind the briefing; closeAlertAfterTime switches it
            // on again.
            PMH_GameView.pMultiplayerManager?.MP_Game_canvas?.SetActive(false);
            // The race panel has three groups, for words, catching and a single item. Bring-back
            // and multiple collection, and goals other than words with the name "Null", match the
            // empty branch and switch nothing on here.
            if (pic == "Null" && m.nMissionType == (int)MissionTypes.MT_WordFinding)
            {
                MP_SingleCollectionAndMore?.SetActive(false);
                Set(MP_FindTheWord, info);
                // At most five words are listed, separated by commas; a shorter list is shown
                // whole.
                Set(MP_Word, string.Join(", ", m.MP_WordTobeFind.Take(5)));
                MP_FindWord?.SetActive(true);
            }
            else if (pic == "Null" || m.nMissionType is (int)MissionTypes.MT_BringBackHere or (int)MissionTypes.MT_MultipleCollection) { }
            else if (m.nMissionType == (int)MissionTypes.MP_MT_EndlessRun)
            {
                MP_SingleCollectionAndMore?.SetActive(false);
                Set(MP_CatchRobTxt, info);
                if (MP_Ai_Face != null) MP_Ai_Face.Sprite = hero.LearnToChase_Img?.Sprite;
                MP_CatchRobber?.SetActive(true);
            }
            else
            {
                Set(MP_S_CollectBelowTxt, info);
                if (MP_S_CollectImg != null)
                    MP_S_CollectImg.Sprite = m.nMissionType == (int)MissionTypes.MT_Challenges
                        ? ChallengePicture(m.nChallengesInnerItemType, MP_S_CollectImg.Sprite) : Collection(m.nCollectionInnerItemType);
                MP_SingleCollectionAndMore?.SetActive(true);
            }
            return;
        }
        // "Null" is a literal name meaning no picture, not a null reference. With it, word finding
        // gives FindWord and any other type CatchRobber. With a real name, a multiple collection
        // of 3 gives TripleCollection, any other count DoubleCollection, and types without a group
        // of their own fall to SingleCollection.
        switch (GoalGroup(pic, m.nMissionType, m.nNumOfMultipleCollection))
        {
            case "FindWord":
                Set(FindTheWord, info); Set(Word, m.WordTobeFind);
                FindWord?.SetActive(true);
                break;
            case "CatchRobber":
                Set(CatchRobTxt, info);
                if (Ai_Face != null)
                {
                    var faces = hero.enemyFaceSprite;
                    // The first mission has its own face. After that the index picks one from the
                    // enemy faces, and an index out of range leaves the present picture in place.
                    Ai_Face.Sprite = hero.nMissionID == 0 ? hero.LearnToChase_Img?.Sprite
                        : hero.nAIPlayerIndex >= 0 && hero.nAIPlayerIndex < faces.Length ? faces[hero.nAIPlayerIndex]?.Sprite : Ai_Face.Sprite;
                }
                CatchRobber?.SetActive(true);
                break;
            case "TripleCollection":
                Set(T_CollectBelowTxt, info);
                Item(m, 0, T_NumObj1, T_CollectImg1); Item(m, 1, T_NumObj2, T_CollectImg2); Item(m, 2, T_NumObj3, T_CollectImg3);
                TripleCollection?.SetActive(true);
                break;
            case "DoubleCollection":
                Set(D_CollectBelowTxt, info);
                Item(m, 0, D_NumObj1, D_CollectImg1); Item(m, 1, D_NumObj2, D_CollectImg2);
                DoubleCollection?.SetActive(true);
                break;
            case "BringBack":
                Set(BringBackTxt, info);
                var items = hero.CanvasBringBack;
                // The index is checked at both ends; when it does not fit, the picture stays as it
                // was while the text is still updated.
                if (BB_Img != null && m.nBringBackItemInnerType >= 0 && m.nBringBackItemInnerType < items.Length)
                    BB_Img.Sprite = items[m.nBringBackItemInnerType]?.Sprite;
                BringBack?.SetActive(true);
                break;
            default:
                Set(S_CollectBelowTxt, info);
                Set(S_NumObj, m.nTargetCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (S_CollectImg != null)
                {
                    bool daily = PMH_GameView.bDailyChallenge;
                    // Missions with index 1 and 2 have fixed pictures, whatever their data says. A
                    // daily challenge skips this, since its index does not name a map mission, and
                    // goes by type like the remaining ones.
                    S_CollectImg.Sprite = hero.nMissionID == 1 && !daily ? Bottle_img
                        : hero.nMissionID == 2 && !daily ? Ball_img
                        : m.nMissionType == (int)MissionTypes.MT_Challenges ? ChallengePicture(m.nChallengesInnerItemType, S_CollectImg.Sprite)
                        : Collection(m.nCollectionInnerItemType);
                }
                SingleCollectionAndMore?.SetActive(true);
                break;
        }
    }

    void Item(PMH_Missions m, int k, Text? count, Image? picture)
    {
        var d = m.nMultipleCollectionDatas;
        // With no table or too few rows the label and picture are left alone. Row k supplies the
        // kind in column 0 and the count in column 2: a row with 4 and 15 there writes "15" and
        // takes CollecttionImage[4].
        if (d == null || k >= d.GetLength(0)) return;
        Set(count, d[k, 2].ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (picture != null) picture.Sprite = Collection(d[k, 0]);
    }

    static void Set(Text? t, string s)
    {
        if (t != null) t.Content = s;
    }

    protected override void OnFrame()
    {
        if (InRace && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MissionInfoScreen)
        {
            // Once 1.2 s have passed this is called on each frame. While a panel clip still plays
            // the call does nothing and the next frame tries again; after it succeeds, started
            // turns the later calls away. The return keeps touches and the back key out of a race
            // briefing.
            if (World.Clock.TimeExact - dAlertStartTime > 1.2) HS_TapToContinue();
            return;
        }
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            pTouchPhase = t.Phase;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    // The start point is the reference for the swipe test, and clearing the flag
                    // here lets a new touch count as a tap again.
                    pTouchPositon = t.Position;
                    didSwipe = false;
                    break;
                case TouchPhase.Moved:
                    // Only upward movement of more than 50 counts. From Y 200, reaching 260 is a
                    // swipe and 240 is not; moving back down to 240 clears the flag again.
                    didSwipe = t.Position.Y - pTouchPositon.Y > 50f;
                    break;
                case TouchPhase.Ended:
                    // Measured once more at release, as the finger may have risen since the last
                    // move. If it ends at or below its start, the result of the last move stands.
                    if (t.Position.Y > pTouchPositon.Y) didSwipe = t.Position.Y - pTouchPositon.Y > 50f;
                    break;
            }
        }
        // Back is ignored while the panel clip plays, which includes the closing clip after a tap.
        if (input.GetKeyUp(KeyCode.Escape) && currAnim?.IsPlaying() != true && PMH_GameView.AchievementAlertCanvas?.ActiveSelf != true)
            MissionInfoBack();
    }

    public void MissionInfoBack()
    {
        // Switching off first runs OnDisabled, so hints and groups are cleared before the next
        // screen is set up.
        Object.SetActive(false);
        if (InRace) PMH_GameView.inst?.homeScreenButtonEvents();
        else if (PMH_GameView.bDailyChallenge) PMH_GameView.setScreenMode((int)ScreenModes.Screen_DailyChallenge);
        else
        {
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
            // Resets the remembered level on the way to the map only; the race and daily challenge
            // ways out leave it.
            if (PMH_GameView.pHero != null) PMH_GameView.pHero.nLastLoadedLevel = 0;
        }
    }

    /// <summary>
    /// Shared by the player's tap and the race timer. The refusals come before started is set, so a
    /// call during a clip or after a swipe does not use up the showing's one start.
    /// </summary>
    public void HS_TapToContinue()
    {
        if (started) return;
        if (InRace && MP_currAnim?.IsPlaying() == true) return;
        if (currAnim?.IsPlaying() == true || didSwipe) return;
        started = true;
        CancelInvoke(nameof(ShowHandTapAnim));
        TapToContinueObj?.SetActive(false);
        HandTapAnim?.SetActive(false);
        // Lets the closing clip run for a second before the run begins. This call and the one in
        // HS_CloseMissionInfo are not cancelled by OnDisabled.
        Invoke(nameof(MissionInfoBottomToTopComplete), 1f);
        // The click sound belongs to a tap, so a race, started by its timer, closes without it.
        HS_CloseMissionInfo(!InRace);
        PMH_GameView.bShowMissionTapToContinue = false;
        var hero = PMH_GameView.pHero;
        // For this one map mission the tap also dismisses the bring-back demo and ends the freeze.
        // Daily challenges and races are excluded because the same index can occur there.
        if (hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID == 13 && !PMH_GameView.bDailyChallenge && !InRace)
        {
            PMH_GameView.bBringBackDemoTapToContinueAlert = false;
            PMH_GameView.freezeGame(false);
        }
    }

    public void HS_CloseMissionInfo(bool sound)
    {
        if (sound) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        (InRace ? MP_currAnim : currAnim)?.Play("AlertDisappearToTop");
        // Set 0.1 s later than the start of the run, which normally has switched the canvas off by
        // then.
        Invoke(nameof(closeAlertAfterTime), 1.1f);
    }

    public void closeAlertAfterTime()
    {
        // Repeats the switch-off for the case where MissionInfoBottomToTopComplete returned early,
        // and in a race brings back the canvas that ChooseMissionType hid.
        Object.SetActive(false);
        if (InRace) PMH_GameView.pMultiplayerManager?.MP_Game_canvas?.SetActive(true);
    }

    public void MissionInfoBottomToTopComplete()
    {
        // A second has gone by since the tap. If another screen has been set in the meantime, the
        // run must not start on top of it.
        if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_MissionInfoScreen) return;
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        var clock = World.Clock;
        // The limit follows nTutorialLevelCount: with 5, index 3 fails 3 >= 4 and goes to the
        // tutorial, while index 4 goes straight to the run. A daily challenge or race passes
        // whatever its index.
        if (StartsInGameScreen(hero.nMissionID, hero.nTutorialLevelCount, PMH_GameView.bDailyChallenge, InRace))
        {
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
            if (hero.pMissionData.nMissionType == (int)MissionTypes.MT_BringBackHere)
            {
                PMH_GameView.bBringBackAlert = true;
                PMH_GameView.bBringBackAlert_Alpha = false;
                // Both times start from the same moment, so the alert and its fade are measured
                // from the start of the run.
                PMH_GameView.fBringBack_Alert_StrtTime = PMH_GameView.fBringBack_Alert_Alpha_StartTime = clock.Time;
                PMH_GameView.sBringBackAlertText = PMH_Constants.GoForIt;
                PMH_GameView.sBringBackDemoText = PMH_Constants.MapToItem;
            }
        }
        else
        {
            PMH_GameView.nArrowAnimType = -1;
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_Tutorial);
            PMH_Hero.bMissionIntro = true;
        }
        // Applies when the robbing scene has been played: the hero, and the AI player if there is
        // one, are put into animation state 1 so that both are in step when the run takes over.
        if (PMH_Hero.bRobbingSceneFinished)
        {
            PMH_Hero.bMissionIntro = true;
            PMH_AnimStatesCntrler.HeroAnimator?.Play("IdleToRun", 0, 0.35f);
            PMH_GameView.pAnim_MissionCompleted_star1?.resetAllValues();
            PMH_AnimStatesCntrler.nHeroAnimState = 1;
            if (hero.isAIplayerAvailable && PMH_AIPlayer.pAIPlayerAnimController != null) PMH_AIPlayer.pAIPlayerAnimController.nHeroAnimState = 1;
        }
        hero.MusicAudioSelector();
        // The plain fade is stopped before the fade that leads into the next music starts, or both
        // would work on the sound at once.
        hero.CancelInvoke(PMH_Hero.StopMusicWithFade_Name);
        hero.InvokeRepeating(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, 0f, 0.1f);
        // Set back by one second to make up for the delay after the tap: tapped at 20.0, called at
        // about 21.0, the mission counts from about 20.0.
        hero.dMissionStrtTime = clock.TimeExact - 1.0;
        // Last on purpose: OnDisabled runs from here and must find the music repeat already going,
        // or it would add its own.
        Object.SetActive(false);
    }

    /// <summary>The first four missions are the tutorial's, the rest (and every challenge and race) the plain run.</summary>
    public static bool StartsInGameScreen(int missionIndex, int tutorialLevels, bool daily, bool race) =>
        missionIndex >= tutorialLevels - 1 || daily || race;
}
