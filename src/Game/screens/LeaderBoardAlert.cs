/*
 * Runs a leaderboard pop-up whose current tab and page live in static flags, while the load state
 * and the score lists live on PMH_GameView. OnCreate looks up the scene objects by name and binds
 * the rows, and OnEnabled sets the captions and goes back to the chase friends page. The button
 * handlers change only flags and visibility. OnFrame then reads the state of the chosen tab and
 * draws loading, no connection, failure or the filled page, so a page picked by a button gets its
 * content on a later frame. The retry button asks PMH_GameView for the lists again.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The leaderboard pop-up: chase and mission tabs, each with a world list of up to five rows and a
/// friends page asking to sign in; loading, offline and failed states with a retry.
/// </summary>
public class LeaderBoardAlert : Behaviour
{
    public static SceneObject? MissionSet, ChaseSet, Msn_World, Msn_Friends, Chs_World, Chs_Friends, TabWithOutDots, TabWithDots;
    public static SceneObject? LoginWithFB, HeartIMG, RetryBtn, InviteBtn;
    public static Text? FBText, FB_ButText, HeartLifeCountText, RetryTxt, LoadingTxt, HeadingTxt, InviteTxt;
    public static Text?[] WDRank = new Text?[Rows], WDName = new Text?[Rows], WDScore = new Text?[Rows];
    public static Text?[] DRank = new Text?[Rows], DName = new Text?[Rows], DScore = new Text?[Rows];
    public static Image?[] WDPic = new Image?[Rows], DPic = new Image?[Rows];
    public static SceneObject?[] DTab = new SceneObject?[Rows], WDTab = new SceneObject?[Rows];
    /// <summary>
    /// StartPage, ShowTab and ShowSub leave exactly one of the four page flags set, and StartPage
    /// and ShowTab keep bChase and bMission opposite. OnFrame and Fill choose what to draw from
    /// these flags, not from which objects are active, so flags and objects must change together.
    /// </summary>
    public static bool bMission, bChase, bMissionFriends, bMissionWorld, bChaseFriends, bChaseWorld;
    public RectTransform? loadingTxtRect;
    public static PMH_GameView? pgameView;

    public const int Rows = 5;
    /// <summary>
    /// Three heights for the one status text: centred while loading, raised to 47.5 when the retry
    /// button shows with it, and 100 otherwise.
    /// </summary>
    public static readonly Vector2 StatusTop = new(0f, 100f), StatusCentre = new(0f, 0f), StatusRetry = new(0f, 47.5f);

    /// <summary>
    /// Static fields outlive the scene objects they point to, so the references and flags are
    /// dropped here. The arrays are replaced by new ones of the same length, which keeps every
    /// index below Rows valid before the next OnCreate.
    /// </summary>
    internal static void ResetStatics()
    {
        MissionSet = ChaseSet = Msn_World = Msn_Friends = Chs_World = Chs_Friends = TabWithOutDots = TabWithDots = null;
        LoginWithFB = HeartIMG = RetryBtn = InviteBtn = null;
        FBText = FB_ButText = HeartLifeCountText = RetryTxt = LoadingTxt = HeadingTxt = InviteTxt = null;
        WDRank = new Text?[Rows]; WDName = new Text?[Rows]; WDScore = new Text?[Rows];
        DRank = new Text?[Rows]; DName = new Text?[Rows]; DScore = new Text?[Rows];
        WDPic = new Image?[Rows]; DPic = new Image?[Rows];
        DTab = new SceneObject?[Rows]; WDTab = new SceneObject?[Rows];
        bMission = bChase = bMissionFriends = bMissionWorld = bChaseFriends = bChaseWorld = false;
        pgameView = null;
    }

    /// <summary>The first object of that name below the pop-up (depth first).</summary>
    SceneObject? Named(string name) => Below(Transform, name);

    /// <summary>
    /// Checks a child, then everything below it, before moving to the next sibling, so with
    /// duplicate names the first branch wins even if its match lies deeper. The starting transform
    /// itself is not tested, and null means no match.
    /// </summary>
    static SceneObject? Below(Transform at, string name)
    {
        foreach (var c in at.Children)
        {
            if (c.Object.Name == name) return c.Object;
            if (Below(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Inactive objects are included because OnEnabled captions pages that are hidden at that
    /// moment, such as those of the mission tab.
    /// </summary>
    static Text? FirstText(SceneObject? o) => o?.GetComponentInChildren<Text>(includeInactive: true);

    protected override void OnCreate()
    {
        // The view on the object tagged as the player is preferred; the shared instance serves
        // when there is no such object or it carries no view.
        pgameView = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_GameView>() ?? PMH_GameView.inst;
        MissionSet = Named("MissionSetUp");
        ChaseSet = Named("ChaseSetUp");
        Msn_World = Named("MissionWorldSetUp");
        Msn_Friends = Named("MissionFbSetUp");
        Chs_World = Named("ChaseWorldSetUp");
        Chs_Friends = Named("ChaseFbSetUp");
        // Must follow the six lookups above, since StartPage works on those static fields and
        // skips the ones that are still null.
        StartPage();
        TabWithOutDots = Named("TabsWithOutDot");
        TabWithDots = Named("TabsWithDot");
        // Both row groups have to be found before this loop, because BindRow searches inside them.
        // Row 0 binds Tab0 with Rank0, Name0, Score0 and ProfPic0, and so on up to row 4.
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            BindRow(TabWithDots, n, out DTab[i], out DRank[i], out DName[i], out DScore[i], out DPic[i]);
            BindRow(TabWithOutDots, n, out WDTab[i], out WDRank[i], out WDName[i], out WDScore[i], out WDPic[i]);
        }
        RowGroupsOff();
        RetryBtn = Named("RetryBtn");
        RetryTxt = Named("RetryTxt")?.GetComponent<Text>();
        var status = Named("ConnectionFailedTxt");
        LoadingTxt = status?.GetComponent<Text>();
        loadingTxtRect = status?.GetComponent<RectTransform>();
        RetryBtn?.SetActive(false);
        if (LoadingTxt != null) LoadingTxt.Enabled = false;
        LoginWithFB = Named("LoginWithFB");
        FBText = LoginWithFB?.GetComponent<Text>();
        // These searches start at the sign-in prompt rather than the pop-up, so an object of the
        // same name elsewhere in the pop-up can't be picked up.
        var connect = LoginWithFB != null ? Below(LoginWithFB.Transform, "ConnectBtn") : null;
        HeartIMG = connect != null ? Below(connect.Transform, "HeartIMG") : null;
        HeartLifeCountText = FirstText(HeartIMG);
        FB_ButText = connect?.Transform.Find("Text")?.Object.GetComponent<Text>();
        HeadingTxt = Named("LBTitle")?.GetComponent<Text>();
        InviteBtn = Named("InviteBtn");
        InviteTxt = InviteBtn?.Transform.Find("Text")?.Object.GetComponent<Text>();
        LoginWithFB?.SetActive(false);
        HeartIMG?.SetActive(false);
        InviteBtn?.SetActive(false);
    }

    /// <summary>
    /// A missing group or tab gives null for everything below it, and a missing child gives null
    /// for that part alone. Code that uses the arrays must therefore test each element.
    /// </summary>
    void BindRow(SceneObject? group, string n, out SceneObject? tab, out Text? rank, out Text? name, out Text? score, out Image? pic)
    {
        tab = group?.Transform.Find("Tab" + n)?.Object;
        var t = tab?.Transform;
        rank = t?.Find("Rank" + n)?.Object.GetComponent<Text>();
        pic = t?.Find("ProfPic" + n)?.Object.GetComponent<Image>();
        name = t?.Find("Name" + n)?.Object.GetComponent<Text>();
        score = t?.Find("Score" + n)?.Object.GetComponent<Text>();
    }

    /// <summary>Chase tab, friends page, as every showing starts.</summary>
    static void StartPage()
    {
        ChaseSet?.SetActive(true);
        MissionSet?.SetActive(false);
        Msn_World?.SetActive(false);
        Msn_Friends?.SetActive(false);
        Chs_World?.SetActive(false);
        Chs_Friends?.SetActive(true);
        bChase = bChaseFriends = true;
        bMission = bMissionWorld = bMissionFriends = bChaseWorld = false;
    }

    static void RowGroupsOff()
    {
        TabWithOutDots?.SetActive(false);
        TabWithDots?.SetActive(false);
    }

    static void PromptOff()
    {
        LoginWithFB?.SetActive(false);
        InviteBtn?.SetActive(false);
    }

    /// <summary>
    /// Does nothing when the parent, the child or its text is missing, so a layout without one of
    /// these buttons still opens.
    /// </summary>
    static void Caption(SceneObject? parent, string child, string text)
    {
        var label = FirstText(parent?.Transform.Find(child)?.Object);
        if (label != null) label.Content = text;
    }

    protected override void OnEnabled()
    {
        PromptOff();
        HeartIMG?.SetActive(false);
        if (HeadingTxt != null) HeadingTxt.Content = PMH_Constants.Leaderboard;
        Caption(ChaseSet, "Chs_MissionBtn", PMH_Constants.HomeScreen_MissionLableName);
        Caption(ChaseSet, "Chase", PMH_Constants.HomeScreen_ChaseLableName);
        Caption(MissionSet, "Msn_ChaseBtn", PMH_Constants.HomeScreen_ChaseLableName);
        Caption(MissionSet, "Missions", PMH_Constants.HomeScreen_MissionLableName);
        Caption(Chs_World, "Chs_WWorld", PMH_Constants.World); Caption(Chs_World, "Chs_WFaceBook", PMH_Constants.Friends);
        Caption(Chs_Friends, "Chs_FWorld", PMH_Constants.World); Caption(Chs_Friends, "Chs_FFriends", PMH_Constants.Friends);
        Caption(Msn_World, "Msn_WWorld", PMH_Constants.World); Caption(Msn_World, "Msn_WFriends", PMH_Constants.Friends);
        Caption(Msn_Friends, "Msn_FWorld", PMH_Constants.World); Caption(Msn_Friends, "Msn_FFriends", PMH_Constants.Friends);
        StartPage();
        RowGroupsOff();
    }

    /// <summary>
    /// Like the three helpers below, this runs every frame and writes only when the value differs,
    /// so an unchanged screen causes no needless sets.
    /// </summary>
    void StatusAt(Vector2 at)
    {
        if (loadingTxtRect != null && loadingTxtRect.AnchoredPosition != at) loadingTxtRect.AnchoredPosition = at;
    }

    static void SetText(Text? label, string text)
    {
        if (label != null && label.Content != text) label.Content = text;
    }

    static void Enable(Text? label, bool on)
    {
        if (label != null && label.Enabled != on) label.Enabled = on;
    }

    /// <summary>
    /// ActiveSelf is the object's own switch, so an object under a hidden parent is still compared
    /// by its own setting.
    /// </summary>
    static void Active(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    protected override void OnFrame()
    {
        // The default place for the frame; the loading and retry branches below move the text
        // again when they apply.
        StatusAt(StatusTop);
        // The back key is ignored while the achievement alert is open. With the no-internet alert
        // up it closes that alert and the frame carries on; otherwise it closes the leaderboard
        // and nothing more is drawn. A missing canvas counts as closed.
        if (World.Input.GetKeyUp(KeyCode.Escape) && PMH_GameView.AchievementAlertCanvas?.ActiveSelf != true)
        {
            if (PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true) PMH_GameView.inst?.HS_CloseNoInternetAlert();
            else
            {
                LeaderBoardCloseBtn(false);
                return;
            }
        }
        // Neither tab is chosen after ResetStatics until StartPage runs, and without a tab there
        // is no state to read.
        if (!bChase && !bMission) return;
        int state = bChase ? PMH_GameView.nLeaderBoard_Chase_DispState : PMH_GameView.nLeaderBoard_Mission_DispState;
        switch (state)
        {
            case 0:
                StatusAt(StatusCentre);
                PromptOff();
                SetText(LoadingTxt, PMH_Constants.Loading);
                Enable(LoadingTxt, true);
                Active(RetryBtn, false);
                // As on the result screens, the time-out gives the unanswered request up: else its
                // Retry, which asks for both lists at home, would return at once for ever.
                if (PMH_GameView.LoadingTimedOut(World.Clock.Time)) SetState(3);
                break;
            case 1:
            case 3:
                SetText(LoadingTxt, state == 1 ? PMH_Constants.NoInternet : PMH_Constants.ConnectionFailed);
                Enable(LoadingTxt, true);
                break;
            // The list has arrived: prompt, retry button and status text go away first, then Fill
            // shows either the sign-in prompt again or the world rows, depending on the page
            // flags.
            case 2:
                PromptOff();
                Active(RetryBtn, false);
                Enable(LoadingTxt, false);
                if (bChase) AssigningChaseDatas();
                else AssigningMissionDatas();
                break;
        }
        // Read again because the loading case may just have changed it. When state 0 times out,
        // SetState stores 3, this read returns 3, and the retry button appears in the same frame;
        // the failure caption follows on the next one.
        state = bChase ? PMH_GameView.nLeaderBoard_Chase_DispState : PMH_GameView.nLeaderBoard_Mission_DispState;
        if (state is 1 or 3)
        {
            StatusAt(StatusRetry);
            PromptOff();
            Active(RetryBtn, true);
            SetText(RetryTxt, PMH_Constants.Retry);
            Enable(LoadingTxt, true);
        }
    }

    /// <summary>
    /// Has to pick the tab in the same way as the reads in OnFrame, or a time-out would mark the
    /// other tab's request as failed.
    /// </summary>
    static void SetState(int state)
    {
        if (bChase) PMH_GameView.nLeaderBoard_Chase_DispState = state;
        else PMH_GameView.nLeaderBoard_Mission_DispState = state;
    }

    public void AssigningChaseDatas() => Fill(PMH_GameView.pIGT_ScrollData_GameOver_Topchase, bChaseFriends, bChaseWorld, chase: true);
    public void AssigningMissionDatas() => Fill(PMH_GameView.pIGT_ScrollData_MC_FbGlobal, bMissionFriends, bMissionWorld, chase: false);

    /// <summary>
    /// Called every frame while the state is 2. The friends page needs no list and only shows the
    /// sign-in prompt; the world page copies up to Rows entries into the labels and draws nothing
    /// when the list is null.
    /// </summary>
    void Fill(List<PMH_ScrollData>? list, bool friends, bool world, bool chase)
    {
        if (friends)
        {
            if (chase && LoginWithFB != null) LoginWithFB.Transform.LocalPosition = new Vector3(0f, -50f, 0f);
            SetText(FBText, PMH_Constants.LoginFBContinue);
            Enable(FBText, true);
            SetText(FB_ButText, PMH_Constants.FbConnect);
            Active(LoginWithFB, true);
            Active(HeartIMG, false);
            return;
        }
        if (!world || list == null) return;
        for (int i = 0; i < Rows; i++)
        {
            // With three entries, rows 3 and 4 are hidden here. An empty list hides all five and
            // never reaches the line that switches the group on.
            if (i >= list.Count)
            {
                // A list that shrank would leave its old rows showing their old scores.
                Active(WDTab[i], false);
                continue;
            }
            var entry = list[i];
            foreach (var label in new[] { WDRank[i], WDName[i], WDScore[i], DRank[i], DName[i], DScore[i] })
                if (label != null && label.Colour != Color.White) label.Colour = Color.White;
            // World scores use the group without dots, so the other group is kept off.
            Active(TabWithDots, false);
            Active(TabWithOutDots, true);
            Active(WDTab[i], true);
            if (WDPic[i] is { } pic && pic.Enabled) pic.Enabled = false;
            SetText(WDRank[i], entry.Rank);
            // An entry without a name is shown by its place counted from one, so the first row
            // reads Player_1.
            SetText(WDName[i], string.IsNullOrEmpty(entry.Name) ? "Player_" + (i + 1).ToString(CultureInfo.InvariantCulture) : entry.Name);
            SetText(WDScore[i], entry.Score);
        }
    }

    // ---- buttons ----------------------------------------------------------------------------

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>
    /// Switches the whole tab: both tab sets, all four pages and the flags. Rows and prompt are
    /// cleared so that nothing of the old page stays up until OnFrame draws the new one.
    /// </summary>
    void ShowTab(bool chase, bool world)
    {
        ChaseSet?.SetActive(chase);
        MissionSet?.SetActive(!chase);
        Chs_World?.SetActive(chase && world);
        Chs_Friends?.SetActive(chase && !world);
        Msn_World?.SetActive(!chase && world);
        Msn_Friends?.SetActive(!chase && !world);
        bChase = chase; bMission = !chase;
        SetSubFlags(chase, world);
        RowGroupsOff();
        PromptOff();
    }

    static void SetSubFlags(bool chase, bool world)
    {
        bChaseWorld = chase && world;
        bChaseFriends = chase && !world;
        bMissionWorld = !chase && world;
        bMissionFriends = !chase && !world;
    }

    /// <summary>
    /// Changes the page inside the tab already open. It leaves bChase and bMission alone, so the
    /// chase argument must match the current tab.
    /// </summary>
    void ShowSub(bool chase, bool world)
    {
        if (chase) { Chs_World?.SetActive(world); Chs_Friends?.SetActive(!world); }
        else { Msn_World?.SetActive(world); Msn_Friends?.SetActive(!world); }
        SetSubFlags(chase, world);
        RowGroupsOff();
        PromptOff();
    }

    /// <summary>
    /// The chase tab opens on its friends page, the mission tab on its world page.
    /// </summary>
    public void ChaseBtn() { Click(); ShowTab(chase: true, world: false); }
    public void MissionBtn() { Click(); ShowTab(chase: false, world: true); }

    public void ChsWorld()
    {
        Click();
        // The chase pages also record the choice on PMH_GameView, 1 for world and 0 for friends;
        // the mission pages don't.
        PMH_GameView.nGameoverScrollType = 1;
        ShowSub(chase: true, world: true);
    }

    public void ChsFriends()
    {
        Click();
        PMH_GameView.nGameoverScrollType = 0;
        ShowSub(chase: true, world: false);
    }

    public void MsnWorld() { Click(); ShowSub(chase: false, world: true); }
    public void MsnFriends() { Click(); ShowSub(chase: false, world: false); }

    /// <summary>Asks again for the lists this screen shows.</summary>
    public void RetryButton()
    {
        // The lists asked for depend on the screen: on screen 5, game mode 1 gives flag 1 and any
        // other mode gives 0. A missing hero counts as mode 0.
        Click();
        PMH_GameView.refreshFBListIfneeded();
        (pgameView ?? PMH_GameView.inst)?.getScoreFromInternet(RetryFlag(PMH_GameView.nScreenMode, PMH_GameView.pHero?.nGameMode ?? 0));
    }

    /// <summary>Both lists (2), the mission lists (1) or the chase lists (0) by screen and game mode.</summary>
    public static int RetryFlag(int screenMode, int gameMode) => screenMode switch
    {
        0 or 12 => 2,
        10 => 1,
        5 => gameMode == 1 ? 1 : 0,
        _ => 2,
    };

    /// <summary>
    /// The back key passes false to close without the click. The page flags are left as they are,
    /// since OnEnabled resets them.
    /// </summary>
    public void LeaderBoardCloseBtn(bool sound)
    {
        if (sound) Click();
        PMH_GameView.LeaderBoardCanvasAlert?.SetActive(false);
    }

    public void HS_FB_Connect() { }
}
