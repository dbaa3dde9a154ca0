/*
 * Opens the ask-friends canvas in a booted game and checks its rows, labels and buttons. Rows are
 * built from the static listAskLife at the moment the canvas is activated, so reachability and
 * friends must be set before SetActive. The status text and what it hides are checked only after a
 * World.Step. Clicks are made by calling the screen script's handlers directly, with the UI's
 * current selection standing for the clicked row.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The ask-friends screen: its rows, the sign-in prompt online, the offline status, ticks, ask and closing.</summary>
[Collection("Game")]
public sealed class AskFriendsTests
{
    /// <summary>
    /// listAskLife is static and Friends only appends to it, so entries from another test would add
    /// rows and shift the counts.
    /// </summary>
    public AskFriendsTests() => GameStatics.ResetAll();

    static GameBoot Boot(bool online)
    {
        var boot = new GameBoot();
        boot.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        return boot;
    }

    static SceneObject Canvas => PMH_GameView.AskFriendsCanvas!;
    static AskFriendsCanvasScript Screen => Canvas.GetComponent<AskFriendsCanvasScript>()!;
    /// <summary>
    /// Paths are relative to MasterObj, and a wrong one fails at once with a null reference.
    /// </summary>
    static SceneObject Obj(string path) => Canvas.Transform.Find("MasterObj/" + path)!.Object;
    static Transform Contents => Obj("FriendsListScroll/Contents").Transform;

    static void Friends(int n)
    {
        // Entries start ticked, so finding them unticked later proves that showing the screen
        // cleared them. They carry no name, and their rows are expected to read "Player".
        for (int i = 0; i < n; i++) PMH_GameView.listAskLife.Add(new MailBoxAskSendInfo { userID = "f" + i, bCheckbox = true });
    }

    [Fact]
    public void Online_it_builds_a_row_per_friend_unticked_then_shows_only_the_sign_in_prompt()
    {
        using var boot = Boot(online: true);
        Friends(3);
        Canvas.SetActive(true);
        // Checked before any frame is stepped: activation alone builds the rows, each named by its
        // index in listAskLife, after the template they are cloned from.
        Assert.Equal(new[] { "ObjToBeCloned", "0", "1", "2" }, Contents.Children.Select(c => c.Object.Name).ToArray());
        Assert.All(PMH_GameView.listAskLife, e => Assert.False(e.bCheckbox));
        Assert.Equal("Player", Contents.Find("2/friendName")!.Object.GetComponent<Text>()!.Content);
        Assert.Equal("UntickedBox", Contents.Find("1/TickCheckBox")!.Object.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal((PMH_Constants.Ask, PMH_Constants.CheckAll, PMH_Constants.AskLife),
            (Obj("AskBtn/Text").GetComponent<Text>()!.Content, Obj("CheckAll/Text").GetComponent<Text>()!.Content, Obj("AskFriendsBG/Text").GetComponent<Text>()!.Content));
        // With nothing ticked there is nobody to ask, so Ask is off while check-all is on.
        Assert.Equal((true, false), (Obj("CheckAll").GetComponent<Button>()!.Interactable, Obj("AskBtn").GetComponent<Button>()!.Interactable));

        // The first frame swaps the list for the sign-in prompt, so the rows and buttons had to be
        // checked before it.
        boot.World.Step(1f / 60f);
        var status = Obj("StatusText").GetComponent<Text>()!;
        Assert.Equal((PMH_Constants.LoginFBContinue, new Vector3(0f, 48f, 0f), Color.White), (status.Content, status.Transform.LocalPosition, status.Colour));
        Assert.False(Obj("FriendsListScroll/Contents").ActiveSelf || Obj("CheckAll").ActiveSelf || Obj("AskBtn").ActiveSelf || Obj("FConnectBtn/HeartCorner").ActiveSelf);
        Assert.True(Obj("FConnectBtn").ActiveSelf);
        Assert.Equal(PMH_Constants.FbConnect, Obj("FConnectBtn/FConnectTxt").GetComponent<Text>()!.Content);

        // Hiding takes the rows away; the template stays.
        Screen.HS_CloseAlert(true);
        boot.World.Step(1f / 60f);
        Assert.False(Canvas.ActiveSelf);
        // Destroyed rows may still be listed as children, so they are filtered out before the
        // names are compared.
        Assert.Equal(new[] { "ObjToBeCloned" }, Contents.Children.Where(c => !c.Object.IsDestroyed).Select(c => c.Object.Name).ToArray());
    }

    [Fact]
    public void Offline_it_builds_no_rows_and_says_there_is_no_internet_with_the_list_and_buttons_off()
    {
        using var boot = Boot(online: false);
        Friends(2);
        Canvas.SetActive(true);
        boot.World.Step(1f / 60f);
        Assert.Equal(new[] { "ObjToBeCloned" }, Contents.Children.Select(c => c.Object.Name).ToArray());
        var status = Obj("StatusText").GetComponent<Text>()!;
        // The offline message sits at the centre, where the online prompt is raised by 48 to (0,
        // 48, 0).
        Assert.Equal((PMH_Constants.NoInternet, Vector3.Zero, true), (status.Content, status.Transform.LocalPosition, status.Enabled));
        Assert.False(Obj("FriendsListScroll/Contents").ActiveSelf || Obj("CheckAll").ActiveSelf || Obj("AskBtn").ActiveSelf);
    }

    [Theory]
    // friends ticked before asking, whether the next return from the background stays without an interstitial
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Ticks_and_check_all_enable_ask_which_only_closes_and_spares_the_next_interstitial_when_a_friend_is_ticked(int ticked, bool adAfter)
    {
        using var boot = Boot(online: true);
        Friends(3);
        Canvas.SetActive(true);
        // Set to true first, so that a false after asking can only come from what happened since,
        // and a true shows that the empty ask left it alone.
        boot.Hero.bCanShowAdOnForeGround = true;
        var ask = Obj("AskBtn").GetComponent<Button>()!;
        var checkAll = Obj("CheckAll").GetComponent<Button>()!;
        if (ticked > 0)
        {
            // ListBtnClick takes the row from the selected object's name: "1" ticks listAskLife[1]
            // and leaves entries 0 and 2 alone.
            boot.World.Ui.CurrentSelected = Contents.Find("1")!.Object;
            Screen.ListBtnClick();
            Assert.Equal(new[] { false, true, false }, PMH_GameView.listAskLife.Select(e => e.bCheckbox).ToArray());
            Assert.Equal("TickBox", Contents.Find("1/TickCheckBox")!.Object.GetComponent<Image>()!.Sprite?.Name);
            // One tick is enough for Ask, and check-all stays on because two friends are still
            // unticked; it goes off once all are ticked.
            Assert.Equal((true, true), (ask.Interactable, checkAll.Interactable));
        }
        else
        {
            // A row name that is not an entry number changes nothing.
            boot.World.Ui.CurrentSelected = Obj("CheckAll");
            Screen.ListBtnClick();
            Assert.All(PMH_GameView.listAskLife, e => Assert.False(e.bCheckbox));
        }
        Screen.HS_SendBtnEvent();
        Assert.Equal(adAfter, boot.Hero.bCanShowAdOnForeGround);
        Assert.False(Canvas.ActiveSelf);

        // Check-all ticks every friend of a new showing.
        Canvas.SetActive(true);
        // Showing the canvas again clears the ticks, so the three found now come from check-all
        // and not from the row clicked earlier.
        Screen.HS_CheckAll();
        Assert.All(PMH_GameView.listAskLife, e => Assert.True(e.bCheckbox));
        Assert.Equal((true, false), (ask.Interactable, checkAll.Interactable));
        Assert.All(new[] { "0", "1", "2" }, r => Assert.Equal("TickBox", Contents.Find(r + "/TickCheckBox")!.Object.GetComponent<Image>()!.Sprite?.Name));
    }

    [Fact]
    public void From_the_invite_alert_it_opens_over_it_and_the_back_key_closes_it_and_leaves_the_alert()
    {
        using var boot = Boot(online: true);
        // The alert type is chosen before the canvas is activated, so that it comes up as the
        // invite alert.
        StartUpAlerts.CurrentAlert = (int)StartupAlertType.FInvite;
        PMH_GameView.StartupAlertCanvas!.SetActive(true);
        boot.World.Step(1f / 60f);
        PMH_GameView.StartupAlertCanvas.GetComponent<StartUpAlerts>()!.AskFriendsBtn();
        Assert.True(Canvas.ActiveSelf);
        // A higher sorting order draws the screen over the alert, which stays active beneath it.
        Assert.True(Canvas.GetComponent<Canvas>()!.SortingOrder > PMH_GameView.StartupAlertCanvas.GetComponent<Canvas>()!.SortingOrder);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        for (int i = 0; i < 3; i++) boot.World.Step(1f / 60f);
        Assert.False(Canvas.ActiveSelf);
        // Another 1.5 s pass before the alert is checked, so one that closed late on the same key
        // press would be caught too.
        for (int i = 0; i < 90; i++) boot.World.Step(1f / 60f);
        Assert.True(PMH_GameView.StartupAlertCanvas.ActiveSelf);
    }
}
