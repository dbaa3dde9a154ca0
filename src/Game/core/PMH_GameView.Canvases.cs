/*
 * Builds the game's screen canvases from templates and hands other code direct references to the
 * widgets on them. InstantiateCanvasPrefabs drives everything: for each canvas it calls
 * MakeCanvas, which loads, instantiates and names the canvas, stores it in its field, runs a
 * binding callback and puts the canvas in its starting state. The callbacks find children through
 * CanvasChildren, which throws at once when a child or component is absent, so a wrong path shows
 * up at start-up and not in the middle of a run. Nearly all results are static and nullable: they
 * are null until the matching MakeCanvas call has run, and null again after
 * CanvasStatics.ResetStatics. The multiplayer manager has to exist beforehand if the race letters
 * are to be bound too.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The screen canvases: made once at start-up from their templates, kept for the whole app and
/// only shown and hidden. The widgets that code writes to are bound into class-wide fields here.
/// </summary>
public partial class PMH_GameView
{
    /// <summary>Folder of the screen canvas templates (resource path prefix).</summary>
    public const string CanvasTemplatesFolder = "Canvas/";

    /// <summary>The resume countdown; kept per controller, and registered as <see cref="CanvasName.CountDownCanvas"/>.</summary>
    public SceneObject? CountDownCanvas;

    // ---- canvases -----------------------------------------------------------------------------
    public static SceneObject? GameCanvas, Msn_SingleCollection, Msn_DoubleCollection, Msn_TripleCollection, BBCanvas,
        ChallengeMsnCanvas, WordFindingCanvas, SplPowerShowingCanvas, PauseButtonCanvas, MapScreenCanvas, HandTapCanvas,
        MenuScreenCanvas, HomeScreenCanvas, ShopScreenCanvas, NoInternetConnectionAlert, AllShareAlert, MoreGamesCanvas,
        SettingsCanvas, EditNickNameCanvas, LeaderBoardCanvasAlert, NoMoreLivesCanvas, DailyChallengeScreenCanvas,
        StartupAlertCanvas, AskFriendsCanvas, SendLifeCanvas, MailBoxCanvas, ToastCanvas, AchievementAlertCanvas,
        PauseAlertCanvas, CanMultiPlayerGameQuitCanvas, MissionInfoCanvas, TutorialHandTapCanvas, RateItAlertCanvas,
        SaveMeAlertCanvas, MissionEndCanvas, ChaseEndCanvas, ChaseTapToContinue, DistanceExceedCanvas, PickupAnimCanvas;

    // ---- chase and catching display -----------------------------------------------------------
    public static Text? headingTxt, scoreTxt, nickNameTxt, robberNameTxt, lifebarHeroTxt, lifebarRobberTxt,
        distanceBetweenTxt, coinCount, ChallengeCountTxt;
    /// <summary>The robber's marker on the round direction map.</summary>
    public static RectTransform? EnemyFace;
    /// <summary>
    /// EnemyFaceImg and the EnemyFace rectangle come from the same child of the chase canvas: one
    /// field changes the picture, the other moves it.
    /// </summary>
    public static Image? heroLifeBar, heroLifeRedBar, EnemyLifeRedBar, EnemyLifeBar, HeroFaceImg, EnemyFaceImg,
        ChallengeImg, ChaseTintImg, ChaseCoinImg;

    // ---- resume countdown digits --------------------------------------------------------------
    public static SceneObject? count3, count2, count1;

    // ---- collection missions ------------------------------------------------------------------
    public static Text? Single_CountVsTarget, Double_CountVsTarget1, Double_CountVsTarget2,
        Triple_CountVsTarget1, Triple_CountVsTarget2, Triple_CountVsTarget3;
    /// <summary>
    /// The tick images exist only for the double and triple missions; the single mission has a
    /// count and a target picture but no tick to bind.
    /// </summary>
    public static Image? Single_TargetImg, Double_TargetImg1, Double_TargetImg2, Double_Tick1, Double_Tick2,
        Triple_TargetImg1, Triple_TargetImg2, Triple_TargetImg3, Triple_Tick1, Triple_Tick2, Triple_Tick3;

    // ---- bring-back mission -------------------------------------------------------------------
    public static Text? BB_Timer, BB_HeroNameText, BB_MapDistance, BB_HeroLifePercent, SeeMaptxt,
        BBDemo_TapToContinueTxt, TalkingTxt;
    /// <summary>
    /// BB_CollectionImg and BB_MapCollection are two different children, "BB_Item" and
    /// "BB_CollectionItem". Mixing them up changes the wrong picture.
    /// </summary>
    public static Image? BB_heroGreenBar, BB_heroRedBar, BB_CollectionImg, BB_MapDock, BB_Arrow, BB_HeroineFace,
        BB_MapCollection, BB_HeroFace, BB_Tick, GreyLayForDemo, ArrowPicForDemo, BringBackDemoBlue, TalkCloud;
    /// <summary>
    /// Rectangles of children whose images are also bound above: BB_ItemRect belongs to
    /// BB_MapCollection (not to BB_CollectionImg), BB_heroineFaceRect to BB_HeroineFace and
    /// BB_mapArrowRect to BB_Arrow.
    /// </summary>
    public static RectTransform? BB_ItemRect, BB_heroineFaceRect, BB_mapArrowRect;

    // ---- challenge mission --------------------------------------------------------------------
    public static Text? ChallengeCoinCount, ChallengeMsnCount;
    public static Image? ChallengeMsnImg;

    // ---- word finding -------------------------------------------------------------------------
    public static Image? WF_Header, WF_LifeBarHero, WF_LifeBarHeroRed;
    public static RectTransform? WordDocksParentRect;
    public static Image? wd1, wd2, wd3, wd4, wd5, wd6, wd7;
    /// <summary>
    /// Holds the same images as wd1 to wd7, shifted by one: WordDocks[0] is wd1 and WordDocks[6] is
    /// wd7. Binding and reset each replace the whole array, so read it through this field and do
    /// not keep a reference across either of them.
    /// </summary>
    public static Image?[] WordDocks = new Image?[7];
    public static Text? WF_HeroLifePercent, WF_NickName, WF_Heading, WF_TimeCount;
    public static Text? YellowWord1, YellowWord2, YellowWord3, YellowWord4, YellowWord5, YellowWord6, YellowWord7;
    /// <summary>
    /// Runs parallel to WordDocks: index i in both arrays is the same letter position, so the text
    /// at index 2 (YellowWord3) goes with the dock at index 2 (wd3). It is also replaced as a whole
    /// on binding and reset.
    /// </summary>
    public static Text?[] YellowTextAry = new Text?[7];

    // ---- power-up timers ----------------------------------------------------------------------
    public static Image? SplPowerIcon1, SplPowerIcon2, SplPowerIcon3;
    public static RectTransform? SplPowerIcon1Rect, SplPowerIcon2Rect, SplPowerIcon3Rect;
    public static Text? SplPowerTimeText1, SplPowerTimeText2, SplPowerTimeText3;

    // ---- hints, alerts and toast --------------------------------------------------------------
    public static RectTransform? HandTapParent;
    public static ClipPlayer? noInternetAnim;
    public static Text? noInternetAlert_Heading, noInternetAlert_Description;
    public static Text? Tst_Text;
    public static Text? A_DescriptionTxt, AchievementTitleTxt;

    /// <summary>
    /// Half grey at full opacity, given to all seven letters while the word canvas is bound, so a
    /// letter that is enabled later starts in this colour unless other code changes it first.
    /// </summary>
    static readonly Color UnfoundLetterColour = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Woken switches the canvas on and then off again, Hidden only switches it off. AsLoaded has
    /// no case in MakeCanvas, so it would keep whatever active state the template came with.
    /// </summary>
    enum CanvasStart { Woken, Hidden, AsLoaded }

    /// <summary>
    /// Makes the 40 screen canvases in their fixed order, binds their widgets, registers the
    /// in-run ones in <see cref="CanvasName"/> order and leaves every canvas off but the shop.
    /// A missing template or bound child stops start-up with an exception naming it.
    /// </summary>
    public void InstantiateCanvasPrefabs()
    {
        // The order of the calls below matters in two ways. Registered canvases (fourth argument
        // true) reach CanvasManager in this order, so moving or inserting one shifts those after
        // it against CanvasName. Each canvas is also woken within its own call, so a wake-up
        // handler can rely only on fields bound by earlier calls and by its own binding. Call this
        // method once per world: nothing checks for existing canvases, and a second run would make
        // and register another set and overwrite the fields.
        MakeCanvas("ChaseGameCanvas", "ChaseGameCanvas", c => GameCanvas = c, true, CanvasStart.Woken, b =>
        {
            headingTxt = b.Text("HeadingText");
            scoreTxt = b.Text("ScoreNumber");
            nickNameTxt = b.Text("NickName");
            robberNameTxt = b.Text("RobberName");
            lifebarHeroTxt = b.Text("HeroLifePercent");
            lifebarRobberTxt = b.Text("EnemyLifePercent");
            // The distance text is not looked up by its own name but taken as the first text found
            // beneath "MapDock", so adding another text earlier under that child would change
            // which one is bound.
            distanceBetweenTxt = b.FirstTextAmongChildren("MapDock");
            coinCount = b.Text("CoinCount");
            EnemyFace = b.Rect("EnemyFace");
            heroLifeBar = b.Image("LifeBarHero");
            heroLifeRedBar = b.Image("LifeBarHeroRed");
            EnemyLifeRedBar = b.Image("LifeBarEnemyRed");
            EnemyLifeBar = b.Image("LifeBarEnemy");
            HeroFaceImg = b.Image("HeroFace");
            EnemyFaceImg = b.Image("EnemyFace");
            ChallengeImg = b.Image("ChallengeImage");
            ChaseTintImg = b.Image("TintImage");
            ChaseCoinImg = b.Image("CoinImage");
            ChallengeCountTxt = b.Text("ChallengeTargetText");
        });

        // The only canvas stored in an instance field, so the callback captures this controller,
        // and the static reset does not clear it. Its digits below are static like the other
        // widgets.
        MakeCanvas("CountDownCanvas", "CountDownCanvas", c => CountDownCanvas = c, true, CanvasStart.Woken, b =>
        {
            count3 = b.Object("3");
            count2 = b.Object("2");
            count1 = b.Object("1");
            // The digits are switched off as whole objects, not by disabling a component, so
            // showing the canvas alone shows no number; the code that runs the countdown has to
            // activate the digit it wants.
            count3.SetActive(false);
            count2.SetActive(false);
            count1.SetActive(false);
        });

        MakeCanvas("SingleCollectionCanvas", "SingleCollectionCanvas", c => Msn_SingleCollection = c, true, CanvasStart.Woken, b =>
        {
            Single_CountVsTarget = b.Text("SC1_txt");
            Single_TargetImg = b.Image("SC1_img");
        });

        MakeCanvas("DoubleCollectionCanvas", "DoubleCollectionCanvas", c => Msn_DoubleCollection = c, true, CanvasStart.Woken, b =>
        {
            Double_CountVsTarget1 = b.Text("DC1_txt");
            Double_TargetImg1 = b.Image("DC1_img");
            Double_Tick1 = b.Image("DC1_TickImg");
            Double_CountVsTarget2 = b.Text("DC2_txt");
            Double_TargetImg2 = b.Image("DC2_img");
            Double_Tick2 = b.Image("DC2_TickImg");
        });

        MakeCanvas("TripleCollectionCanvas", "TripleCollectionCanvas", c => Msn_TripleCollection = c, true, CanvasStart.Woken, b =>
        {
            Triple_CountVsTarget1 = b.Text("TC1_txt");
            Triple_TargetImg1 = b.Image("TC1_img");
            Triple_Tick1 = b.Image("TC1_Tick");
            Triple_CountVsTarget2 = b.Text("TC2_txt");
            Triple_TargetImg2 = b.Image("TC2_img");
            Triple_Tick2 = b.Image("TC2_Tick");
            Triple_CountVsTarget3 = b.Text("TC3_txt");
            Triple_TargetImg3 = b.Image("TC3_img");
            Triple_Tick3 = b.Image("TC3_Tick");
        });

        // The template and the object have different names here: the resource is
        // "Canvas/BringBackCanvas", while the object in the scene is called
        // "BringBackMissionCanvas". Lookup errors quote the resource path, so search for the
        // template name when one appears.
        MakeCanvas("BringBackCanvas", "BringBackMissionCanvas", c => BBCanvas = c, true, CanvasStart.Woken, b =>
        {
            BB_Timer = b.Text("BB_Time");
            BB_HeroNameText = b.Text("BB_NickName");
            BB_MapDistance = b.Text("BB_MapDistanceText");
            BB_HeroLifePercent = b.Text("BB_HeroLifePercent");
            BB_heroGreenBar = b.Image("BB_LifeBarHero");
            BB_heroRedBar = b.Image("BB_LifeBarHeroRed");
            BB_CollectionImg = b.Image("BB_Item");
            BB_MapDock = b.Image("BB_MapDock");
            BB_Arrow = b.Image("BB_Arrow");
            BB_HeroineFace = b.Image("BB_HeroineFace");
            BB_MapCollection = b.Image("BB_CollectionItem");
            BB_HeroFace = b.Image("BB_HeroFace");
            BB_Tick = b.Image("BB_TickMark");
            BB_ItemRect = b.Rect("BB_CollectionItem");
            BB_heroineFaceRect = b.Rect("BB_HeroineFace");
            BB_mapArrowRect = b.Rect("BB_Arrow");
            // The demonstration overlay shows only on its level; the display switches it on there.
            GreyLayForDemo = b.Image("GreyLay");
            ArrowPicForDemo = b.Image("ArrowPic");
            BringBackDemoBlue = b.Image("BringBackDemo");
            SeeMaptxt = b.Text("BringBackDemo/SeeMap");
            BBDemo_TapToContinueTxt = b.Text("GreyLay/TapToContinue");
            // Only the components are disabled; the objects stay active. That is why the two texts
            // need their own line below: they sit under "BringBackDemo" and "GreyLay", and
            // disabling the image on a parent object does not disable a text on its child. Whoever
            // shows the overlay must enable all five.
            GreyLayForDemo.Enabled = ArrowPicForDemo.Enabled = BringBackDemoBlue.Enabled = false;
            SeeMaptxt.Enabled = BBDemo_TapToContinueTxt.Enabled = false;
            // The talk cloud and its text are bound but not disabled here, unlike the
            // demonstration widgets above, so they keep the enabled state set in the template.
            TalkCloud = b.Image("TalkCloud");
            TalkingTxt = b.Text("TalkCloud/TalkTxt");
        });

        MakeCanvas("ChallengeMissionCanvas", "ChallengeMissionCanvas", c => ChallengeMsnCanvas = c, true, CanvasStart.Woken, b =>
        {
            // The chase canvas has a "CoinCount" child as well. The names do not clash, because
            // each callback gets a lookup object tied to its own canvas; this field and coinCount
            // are two separate texts.
            ChallengeCoinCount = b.Text("CoinCount");
            ChallengeMsnCount = b.Text("ChallengeCount");
            ChallengeMsnImg = b.Image("ChallengeImg");
        });

        MakeCanvas("WordFindingCanvas", "WordFindingCanvas", c => WordFindingCanvas = c, true, CanvasStart.Woken, b =>
        {
            // Fills the existing slot array in place with the four letter objects of this canvas.
            // The race letters are bound right after it, although they live on another canvas, so
            // both sets are ready once this callback ends.
            BindPickupLetters(b, WordFindingPickupText);
            BindRaceLetters();
            WF_Header = b.Image("WF_Header");
            WF_LifeBarHero = b.Image("WF_LifeBarHero");
            WF_LifeBarHeroRed = b.Image("WF_LifeBarHeroRed");
            WordDocksParentRect = b.Rect("WordDocksGroup");
            wd1 = b.Image("WordDocksGroup/WordDock1");
            wd2 = b.Image("WordDocksGroup/WordDock2");
            wd3 = b.Image("WordDocksGroup/WordDock3");
            wd4 = b.Image("WordDocksGroup/WordDock4");
            wd5 = b.Image("WordDocksGroup/WordDock5");
            wd6 = b.Image("WordDocksGroup/WordDock6");
            wd7 = b.Image("WordDocksGroup/WordDock7");
            // Built only after all seven lookups have succeeded, so the array never holds a null
            // once binding is done; the loops below rely on this when they use the null-forgiving
            // operator.
            WordDocks = new Image?[] { wd1, wd2, wd3, wd4, wd5, wd6, wd7 };
            WF_HeroLifePercent = b.Text("WF_HeroLifePercent");
            WF_NickName = b.Text("WF_NickName");
            WF_Heading = b.Text("WF_Heading");
            WF_TimeCount = b.Text("WF_TimeCount");
            YellowWord1 = b.Text("WordDocksGroup/Word1");
            YellowWord2 = b.Text("WordDocksGroup/Word2");
            YellowWord3 = b.Text("WordDocksGroup/Word3");
            YellowWord4 = b.Text("WordDocksGroup/Word4");
            YellowWord5 = b.Text("WordDocksGroup/Word5");
            YellowWord6 = b.Text("WordDocksGroup/Word6");
            YellowWord7 = b.Text("WordDocksGroup/Word7");
            YellowTextAry = new Text?[] { YellowWord1, YellowWord2, YellowWord3, YellowWord4, YellowWord5, YellowWord6, YellowWord7 };
            // A word shows only as many docks and letters as it has; the run set-up enables them.
            foreach (var dock in WordDocks) dock!.Enabled = false;
            // The colour is set before the letter is disabled, so the run set-up only has to
            // enable as many letters as the word needs. For a five-letter word that would be
            // indexes 0 to 4, with 5 and 6 left disabled.
            foreach (var letter in YellowTextAry)
            {
                letter!.Colour = UnfoundLetterColour;
                letter.Enabled = false;
            }
        });

        MakeCanvas("OneSplPowerTimeCanvas", "SplPowerShowingCanvas", c => SplPowerShowingCanvas = c, true, CanvasStart.Woken, b =>
        {
            // Each power-up slot is bound three ways from one child: its image, its rectangle and
            // the first text beneath it. The three groups must use the same path for the same
            // number, or a timer would be shown next to another slot's icon.
            SplPowerIcon1 = b.Image("ParentObj/OneSplPowerIcon");
            SplPowerIcon2 = b.Image("ParentObj/TwoSplPowerIcon");
            SplPowerIcon3 = b.Image("ParentObj/ThreeSplPowerIcon");
            SplPowerIcon1Rect = b.Rect("ParentObj/OneSplPowerIcon");
            SplPowerIcon2Rect = b.Rect("ParentObj/TwoSplPowerIcon");
            SplPowerIcon3Rect = b.Rect("ParentObj/ThreeSplPowerIcon");
            SplPowerTimeText1 = b.FirstTextAmongChildren("ParentObj/OneSplPowerIcon");
            SplPowerTimeText2 = b.FirstTextAmongChildren("ParentObj/TwoSplPowerIcon");
            SplPowerTimeText3 = b.FirstTextAmongChildren("ParentObj/ThreeSplPowerIcon");
        });

        MakeCanvas("PauseButtonCanvas", "PauseButtonCanvas", c => PauseButtonCanvas = c, true, CanvasStart.Woken);
        MakeCanvas("MapScreenCanvas", "MapScreenCanvas", c => MapScreenCanvas = c, false, CanvasStart.Woken);
        // This is the eleventh and last registered canvas. The map screen made just before it is
        // not registered, so in CanvasManager the hand tap follows directly after the pause
        // button.
        MakeCanvas("HandTapAnimation", "HandTapCanvas", c => HandTapCanvas = c, true, CanvasStart.Hidden,
            b => HandTapParent = b.Rect("HandTapParent"));
        MakeCanvas("MenuScreenCanvas", "MenuScreenCanvas", c => MenuScreenCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("HomeScreenCanvas", "HomeScreenCanvas", c => HomeScreenCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("ShopScreenCanvas", "ShopScreenCanvas", c => ShopScreenCanvas = c, false, CanvasStart.Woken);

        MakeCanvas("NoInternetConnectionAlert", "NoInternetConnectionAlert", c => NoInternetConnectionAlert = c, false, CanvasStart.Woken, b =>
        {
            // The clip player sits on "MasterObj", the parent of both alert texts, so it is
            // fetched by component type and not through one of the widget shortcuts.
            noInternetAnim = b.Get<ClipPlayer>("MasterObj");
            noInternetAlert_Heading = b.Text("MasterObj/Heading1");
            noInternetAlert_Description = b.Text("MasterObj/Heading2");
        });

        MakeCanvas("AllShareCanvas", "AllShareCanvas", c => AllShareAlert = c, false, CanvasStart.Woken);
        MakeCanvas("MoreGamesCanvas", "MoreGamesCanvas", c => MoreGamesCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("SettingsCanvas", "SettingsCanvas", c => SettingsCanvas = c, false, CanvasStart.Hidden);
        MakeCanvas("EditNickNameCanvas", "EditNickNameCanvas", c => EditNickNameCanvas = c, false, CanvasStart.Hidden);
        MakeCanvas("LeaderBoardCanvasAlert", "LeaderBoardCanvasAlert", c => LeaderBoardCanvasAlert = c, false, CanvasStart.Woken);
        MakeCanvas("NoMoreLivesCanvas", "NoMoreLivesCanvas", c => NoMoreLivesCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("DailyChallengeScreenCanvas", "DailyChallengeScreenCanvas", c => DailyChallengeScreenCanvas = c, false, CanvasStart.Hidden);
        MakeCanvas("StartUpAlertCanvas", "StartupAlertCanvas", c => StartupAlertCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("AskFriendsCanvas", "AskFriendsCanvas", c => AskFriendsCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("SendLifeCanvas", "SendLifeCanvas", c => SendLifeCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("MailBoxCanvas", "MailBoxCanvas", c => MailBoxCanvas = c, false, CanvasStart.Woken);

        // The toast and the achievement banner bind their texts only after their wake-up.
        MakeCanvas("ToastCanvas", "ToastCanvas", c => ToastCanvas = c, false, CanvasStart.Woken, afterStart: b =>
        {
            // Because this runs after the wake-up, Tst_Text is still null while the toast canvas
            // runs its enable handlers, and the canvas is already off when the lookup happens. The
            // text is also disabled by itself, so activating the canvas is not enough to show it.
            Tst_Text = b.Text("ToastBg/Tst_Txt");
            Tst_Text.Enabled = false;
        });
        MakeCanvas("AchievementAlertCanvas", "AchievementAlertCanvas", c => AchievementAlertCanvas = c, false, CanvasStart.Woken, afterStart: b =>
        {
            A_DescriptionTxt = b.Text("ParentObj/AchievementBg/A_Description");
            AchievementTitleTxt = b.Text("ParentObj/AchievementBg/AchievementTitle");
            // Both texts are disabled separately from the canvas, so showing the alert takes two
            // steps: activate the canvas and enable the texts.
            A_DescriptionTxt.Enabled = AchievementTitleTxt.Enabled = false;
        });

        MakeCanvas("PauseAlertCanvas", "PauseAlertCanvas", c => PauseAlertCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("CanMultiPlayerGameQuit", "CanMultiPlayerGameQuitCanvas", c => CanMultiPlayerGameQuitCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("MissionInfoCanvas", "MissionInfoCanvas", c => MissionInfoCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("TutorialHandTapCanvas", "TutorialHandTapCanvas", c => TutorialHandTapCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("RateItAlertCanvas", "RateItAlertCanvas", c => RateItAlertCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("SaveMeAlertCanvas", "SaveMeAlertCanvas", c => SaveMeAlertCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("MissionEndCanvas", "MissionEndCanvas", c => MissionEndCanvas = c, false, CanvasStart.Hidden);
        MakeCanvas("ChaseEndCanvas", "ChaseEndCanvas", c => ChaseEndCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("ChaseTapToContinue", "ChaseTapToContinue", c => ChaseTapToContinue = c, false, CanvasStart.Woken);
        MakeCanvas("DistanceExceedCanvas", "DistanceExceedCanvas", c => DistanceExceedCanvas = c, false, CanvasStart.Woken);
        MakeCanvas("PickupAnimCanvas", "PickupAnimCanvas", c => PickupAnimCanvas = c, false, CanvasStart.Woken);
    }

    /// <summary>Switches the object on when it is not active in the hierarchy.</summary>
    public static void cnvasEnable(SceneObject gameObj)
    {
        // Tests the state in the hierarchy, but SetActive changes only the object's own flag. An
        // object that is already visible is left alone, while one under an inactive parent stays
        // hidden until that parent is activated too.
        if (!gameObj.ActiveInHierarchy) gameObj.SetActive(true);
    }

    /// <summary>
    /// Makes one canvas in a fixed sequence: load, instantiate, name, store, bind, register, start
    /// state, late bind. The template name picks the resource and goes into error messages;
    /// objectName is what the scene object is called, and the two may differ. Use bind for widgets
    /// that wake-up handlers may read, and afterStart for those that must be bound or changed only
    /// once the handlers have run.
    /// </summary>
    static void MakeCanvas(string template, string objectName, Action<SceneObject> store, bool registered, CanvasStart start,
        Action<CanvasChildren>? bind = null, Action<CanvasChildren>? afterStart = null)
    {
        var world = World.Current;
        var path = CanvasTemplatesFolder + template;
        // A missing template ends the whole start-up here. Canvases made by earlier calls remain
        // in the world with their fields set, and the later ones are not made.
        var prefab = world.Resources.Load<ObjectTemplate>(path)
            ?? throw new InvalidOperationException($"Canvas template \"{path}\" is missing");
        var canvas = prefab.Instantiate(world);
        canvas.Name = objectName;
        // Stored before binding and waking, so that the canvas's own handlers can already reach it
        // through its field.
        store(canvas);

        var children = new CanvasChildren(path, canvas);
        bind?.Invoke(children);
        // Registered only after binding has succeeded, so a canvas with a missing child throws
        // before it reaches CanvasManager.
        if (registered) CanvasManager.addCanvas(canvas);

        // Woken and Hidden both end with the canvas switched off; they differ in whether it is
        // switched on first. A Hidden canvas is not activated by this code, so its first
        // activation comes when other code shows it.
        switch (start)
        {
            case CanvasStart.Woken:
                // Their screen behaviours run their creation and enable handlers now, inside start-up.
                cnvasEnable(canvas);
                // Has to follow the activation: switching off first would leave the canvas visible
                // after start-up.
                canvas.SetActive(false);
                break;
            case CanvasStart.Hidden:
                canvas.SetActive(false);
                break;
        }
        // Runs whatever the start state was. For a Woken or Hidden canvas the lookups here work on
        // an inactive object.
        afterStart?.Invoke(children);
    }

    static void BindPickupLetters(CanvasChildren canvas, SceneObject?[] slots)
    {
        // Expects children "Char_0" to "Char_3" and an array with at least four places; slot i
        // gets "Char_i", so slots[2] is "Char_2". The objects are switched off here, and a letter
        // stays hidden until its slot is activated.
        for (int i = 0; i < 4; i++)
        {
            var letter = canvas.Object("Char_" + i);
            letter.SetActive(false);
            slots[i] = letter;
        }
    }

    /// <summary>The race canvas comes from the multiplayer manager, which is made before the canvases.</summary>
    static void BindRaceLetters()
    {
        // Gives null both when there is no manager and when the manager has no race canvas yet.
        // Either case only logs a warning, unlike a missing template or child, and start-up goes
        // on with the race slots untouched. Nothing here tries again later, so the manager must
        // come first if races need their letters.
        var raceCanvas = pMultiplayerManager?.MP_Game_canvas;
        if (raceCanvas == null)
        {
            Log.Warning("InstantiateCanvasPrefabs: no race canvas yet, the race letters stay unbound");
            return;
        }
        // The race canvas was not made by MakeCanvas, so the path is put together here only to
        // name the template if a letter is missing.
        BindPickupLetters(new CanvasChildren(PMH_MultiplayerManager.CanvasFolder + "MP_Game_Canvas", raceCanvas),
            MP_WordFindingPickupText);
    }

    /// <summary>Child lookups on one new canvas; a missing child names the template and the child.</summary>
    sealed class CanvasChildren(string template, SceneObject canvas)
    {
        /// <summary>
        /// Paths start at the canvas root, with a slash between levels, as in "TalkCloud/TalkTxt".
        /// Every other lookup in this class goes through here, so none of them returns null.
        /// </summary>
        public SceneObject Object(string path) =>
            canvas.Transform.Find(path)?.Object
            ?? throw new InvalidOperationException($"Canvas template \"{template}\" has no child \"{path}\"");

        /// <summary>
        /// Fails in two distinct ways: an absent child is reported by Object, and a child that is
        /// present but lacks the component is reported here with the type name. The message
        /// therefore tells whether to check the path or the object.
        /// </summary>
        public T Get<T>(string path) where T : Component =>
            Object(path).GetComponent<T>()
            ?? throw new InvalidOperationException($"Canvas template \"{template}\": child \"{path}\" has no {typeof(T).Name}");

        public Text Text(string path) => Get<Text>(path);
        public Image Image(string path) => Get<Image>(path);
        public RectTransform Rect(string path) => Get<RectTransform>(path);

        /// <summary>The first text below the child, its own text not counted.</summary>
        public Text FirstTextAmongChildren(string path)
        {
            // Goes through the direct children in index order and searches each one, with
            // everything below it, before moving on. If child 0 holds no text and child 1 holds
            // two, the first one under child 1 is returned. Inactive objects count too, so a
            // hidden text can be the match.
            var parent = Object(path).Transform;
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).Object.GetComponentInChildren<Text>(includeInactive: true) is { } text) return text;
            throw new InvalidOperationException($"Canvas template \"{template}\": no text among the children of \"{path}\"");
        }
    }

    // A holder of its own, so this partial file's reset does not clash with the controller's.
    static class CanvasStatics
    {
        /// <summary>
        /// Drops the references only: the canvases are not destroyed and CanvasManager is not told.
        /// After this, InstantiateCanvasPrefabs has to run again before the widgets are used. A new
        /// static canvas or widget field needs a line here as well, or it would go on pointing at
        /// an object from the earlier set.
        /// </summary>
        internal static void ResetStatics()
        {
            GameCanvas = Msn_SingleCollection = Msn_DoubleCollection = Msn_TripleCollection = BBCanvas = null;
            ChallengeMsnCanvas = WordFindingCanvas = SplPowerShowingCanvas = PauseButtonCanvas = MapScreenCanvas = null;
            HandTapCanvas = MenuScreenCanvas = HomeScreenCanvas = ShopScreenCanvas = NoInternetConnectionAlert = null;
            AllShareAlert = MoreGamesCanvas = SettingsCanvas = EditNickNameCanvas = LeaderBoardCanvasAlert = null;
            NoMoreLivesCanvas = DailyChallengeScreenCanvas = StartupAlertCanvas = AskFriendsCanvas = SendLifeCanvas = null;
            MailBoxCanvas = ToastCanvas = AchievementAlertCanvas = PauseAlertCanvas = CanMultiPlayerGameQuitCanvas = null;
            MissionInfoCanvas = TutorialHandTapCanvas = RateItAlertCanvas = SaveMeAlertCanvas = MissionEndCanvas = null;
            ChaseEndCanvas = ChaseTapToContinue = DistanceExceedCanvas = PickupAnimCanvas = null;

            headingTxt = scoreTxt = nickNameTxt = robberNameTxt = lifebarHeroTxt = lifebarRobberTxt = null;
            distanceBetweenTxt = coinCount = ChallengeCountTxt = null;
            EnemyFace = null;
            heroLifeBar = heroLifeRedBar = EnemyLifeRedBar = EnemyLifeBar = HeroFaceImg = EnemyFaceImg = null;
            ChallengeImg = ChaseTintImg = ChaseCoinImg = null;

            count3 = count2 = count1 = null;

            Single_CountVsTarget = Double_CountVsTarget1 = Double_CountVsTarget2 = null;
            Triple_CountVsTarget1 = Triple_CountVsTarget2 = Triple_CountVsTarget3 = null;
            Single_TargetImg = Double_TargetImg1 = Double_TargetImg2 = Double_Tick1 = Double_Tick2 = null;
            Triple_TargetImg1 = Triple_TargetImg2 = Triple_TargetImg3 = Triple_Tick1 = Triple_Tick2 = Triple_Tick3 = null;

            BB_Timer = BB_HeroNameText = BB_MapDistance = BB_HeroLifePercent = SeeMaptxt = BBDemo_TapToContinueTxt = TalkingTxt = null;
            BB_heroGreenBar = BB_heroRedBar = BB_CollectionImg = BB_MapDock = BB_Arrow = BB_HeroineFace = null;
            BB_MapCollection = BB_HeroFace = BB_Tick = GreyLayForDemo = ArrowPicForDemo = BringBackDemoBlue = TalkCloud = null;
            BB_ItemRect = BB_heroineFaceRect = BB_mapArrowRect = null;

            ChallengeCoinCount = ChallengeMsnCount = null;
            ChallengeMsnImg = null;

            WF_Header = WF_LifeBarHero = WF_LifeBarHeroRed = null;
            WordDocksParentRect = null;
            wd1 = wd2 = wd3 = wd4 = wd5 = wd6 = wd7 = null;
            // Replaced by a new array of seven nulls instead of being set to null, so indexes 0 to
            // 6 stay valid between a reset and the next binding, and code that loops over it finds
            // empty entries. YellowTextAry below is treated the same way.
            WordDocks = new Image?[7];
            WF_HeroLifePercent = WF_NickName = WF_Heading = WF_TimeCount = null;
            YellowWord1 = YellowWord2 = YellowWord3 = YellowWord4 = YellowWord5 = YellowWord6 = YellowWord7 = null;
            YellowTextAry = new Text?[7];

            SplPowerIcon1 = SplPowerIcon2 = SplPowerIcon3 = null;
            SplPowerIcon1Rect = SplPowerIcon2Rect = SplPowerIcon3Rect = null;
            SplPowerTimeText1 = SplPowerTimeText2 = SplPowerTimeText3 = null;

            HandTapParent = null;
            noInternetAnim = null;
            noInternetAlert_Heading = noInternetAlert_Description = null;
            Tst_Text = null;
            A_DescriptionTxt = AchievementTitleTxt = null;
        }
    }
}
