/*
 * Checks two similar popups, the friends' mailbox and the send-life list, mostly with the same
 * test body and a flag that selects the popup. Boot sets the connection, the test fills the static
 * entry list, and then the canvas is switched on and the world stepped once so that the popup can
 * draw. Ticks live in the entries, not in the rows: a row's name is the index of its entry, and
 * the handlers set the tick and then switch the buttons. That order of filling before showing
 * matters, because the mailbox builds its rows when it is shown.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The friends' mailbox and the send-life list: the sign-in prompt online, the offline status, ticks, check-all, accept and closing.</summary>
[Collection("Game")]
public sealed class FriendListPopUpTests
{
    public FriendListPopUpTests() => GameStatics.ResetAll();

    /// <summary>
    /// The connection is set before a test shows a canvas, so the first frame already sees it.
    /// </summary>
    static GameBoot Boot(bool online)
    {
        var boot = new GameBoot();
        boot.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        return boot;
    }

    static SceneObject Canvas(bool mailbox) => mailbox ? PMH_GameView.MailBoxCanvas! : PMH_GameView.SendLifeCanvas!;
    /// <summary>
    /// Both popups keep their parts under MasterObj with the same paths, apart from the action
    /// button, so one path serves either.
    /// </summary>
    static SceneObject Obj(bool mailbox, string path) => Canvas(mailbox).Transform.Find("MasterObj/" + path)!.Object;
    static string ActionName(bool mailbox) => mailbox ? "AcceptBtn" : "SendBtn";

    /// <summary>
    /// These lists are static and shared with the popups: the tests add entries here and read the
    /// ticks back from them.
    /// </summary>
    static List<MailBoxAskSendInfo> Entries(bool mailbox) => mailbox ? PMH_GameView.listAskSend : PMH_GameView.listSendLife;

    [Theory]
    // mailbox or send-life list, online
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Online_the_sign_in_prompt_and_offline_the_no_internet_status_with_the_list_and_buttons_off(bool mailbox, bool online)
    {
        using var boot = Boot(online);
        // With an entry present, the hidden list and buttons below cannot be explained by an empty
        // list.
        Entries(mailbox).Add(new MailBoxAskSendInfo { userID = "f1", msg = "sent a life", Draw_msg = "sent you a life" });
        Canvas(mailbox).SetActive(true);
        boot.World.Step(1f / 60f);
        var status = Obj(mailbox, "StatusText").GetComponent<Text>()!;
        Assert.True(status.Enabled);
        Assert.Equal(online ? PMH_Constants.LoginFBContinue : PMH_Constants.NoInternet, status.Content);
        // The text stands 48 units higher with the sign-in prompt than with the offline message,
        // which sits at the origin.
        Assert.Equal(online ? new Vector3(0f, 48f, 0f) : Vector3.Zero, status.Transform.LocalPosition);
        Assert.False(Obj(mailbox, "FriendsListScroll/Contents").ActiveSelf);
        Assert.False(Obj(mailbox, "CheckAll").ActiveSelf);
        Assert.False(Obj(mailbox, ActionName(mailbox)).ActiveSelf);
        // The connect button stays on in both cases; only its effect depends on the connection.
        Assert.True(Obj(mailbox, "FConnectBtn").ActiveSelf);

        // Going offline while shown turns the status into no internet.
        boot.World.App.Reachability = InternetReachability.NotReachable;
        // The same Text object is read again, so this proves the popup keeps checking the
        // connection while open and also moves the text back.
        boot.World.Step(1f / 60f);
        Assert.Equal(PMH_Constants.NoInternet, status.Content);
        Assert.Equal(Vector3.Zero, status.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_row_ticked_twice_leaves_accept_not_interactable_and_check_all_on_an_empty_list_too(bool mailbox)
    {
        using var boot = Boot(online: true);
        var entries = Entries(mailbox);
        // Two entries, so that ticking one leaves something for check-all to do.
        entries.Add(new MailBoxAskSendInfo { userID = "a", msg = "asked a life" });
        entries.Add(new MailBoxAskSendInfo { userID = "b", msg = "sent a life" });
        Canvas(mailbox).SetActive(true);
        boot.World.Step(1f / 60f);
        var contents = Obj(mailbox, "FriendsListScroll/Contents");
        var template = contents.Transform.Find("ObjToBeCloned")!.Object;
        // The send-life list builds no rows; a row named as its entry stands in for one here.
        var row = mailbox ? contents.Transform.Find("0")!.Object : Behaviour.Instantiate(template, contents.Transform);
        // The handler finds its entry through this name: "0" leads to entries[0].
        row.Name = "0";
        row.SetActive(true);
        var action = Obj(mailbox, ActionName(mailbox)).GetComponent<Button>()!;
        var checkAll = Obj(mailbox, "CheckAll").GetComponent<Button>()!;
        Assert.False(action.Interactable);
        // The two scripts are held as Behaviour, so each call below first has to find out which
        // one it has.
        var popup = (mailbox ? (Behaviour)Canvas(true).GetComponent<MailBoxCanvasScript>()! : Canvas(false).GetComponent<SendLifeCanvasScript>()!);
        // The list area is off while the prompt shows, so the row is pressed as its binding would.
        void Press()
        {
            // The handler takes no argument and reads the pressed row from the current selection,
            // which therefore has to be set before the call.
            boot.World.Ui.CurrentSelected = row;
            if (popup is MailBoxCanvasScript mb) mb.ListBtnClick(); else ((SendLifeCanvasScript)popup).ListBtnClick();
        }
        Press();
        Assert.True(entries[0].bCheckbox);
        Assert.True(action.Interactable);
        // Check-all stays usable while only one of the two entries is ticked; it turns off further
        // down, once both are.
        Assert.True(checkAll.Interactable);
        Press();
        Assert.False(entries[0].bCheckbox);
        // The second press removes the only tick, and with nothing selected there is nothing to
        // act on.
        Assert.False(action.Interactable);

        if (popup is MailBoxCanvasScript m) m.HS_CheckAll(); else ((SendLifeCanvasScript)popup).HS_CheckAll();
        Assert.All(entries, e => Assert.True(e.bCheckbox));
        Assert.True(action.Interactable);
        Assert.False(checkAll.Interactable);

        // Check-all on an empty list ticks nothing, so the action button must go off although it
        // was on just before.
        entries.Clear();
        if (popup is MailBoxCanvasScript m2) m2.HS_CheckAll(); else ((SendLifeCanvasScript)popup).HS_CheckAll();
        Assert.False(action.Interactable);

        // A row whose name is no number only clicks.
        entries.Add(new MailBoxAskSendInfo { userID = "c", msg = "sent a life" });
        // An entry exists at index 0 again, so a handler that read the unreadable name as 0 would
        // tick it and be caught below.
        row.Name = "x";
        string click = PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick);
        int clicks = boot.World.Audio.Played.Count(p => p.ClipName == click);
        Press();
        Assert.Equal(clicks + 1, boot.World.Audio.Played.Count(p => p.ClipName == click));
        Assert.False(entries[0].bCheckbox);
        Assert.False(action.Interactable);
    }

    [Fact]
    public void The_mailbox_builds_its_rows_anew_each_showing_and_none_survives_hiding_and_closing_gives_home_its_buttons()
    {
        using var boot = Boot(online: true);
        // Enters with its tick already set, to show that opening the mailbox clears old ticks.
        PMH_GameView.listAskSend.Add(new MailBoxAskSendInfo { userID = "a", Draw_msg = "sent you a life", bCheckbox = true });
        PMH_GameView.listAskSend.Add(new MailBoxAskSendInfo { userID = "b", Draw_msg = "asks for a life" });
        var contents = Obj(true, "FriendsListScroll/Contents").Transform;
        PMH_GameView.MailBoxCanvas!.SetActive(true);
        boot.World.Step(1f / 60f);
        Assert.Equal("asks for a life", contents.Find("1/frienddesc")!.Object.GetComponent<Text>()!.Content);
        // The entry was given no name, so the row falls back to Player.
        Assert.Equal("Player", contents.Find("0/friendName")!.Object.GetComponent<Text>()!.Content);
        Assert.False(PMH_GameView.listAskSend[0].bCheckbox);
        PMH_GameView.MailBoxCanvas.GetComponent<MailBoxCanvasScript>()!.HS_CloseAlert(true);
        boot.World.Step(1f / 60f);
        Assert.False(PMH_GameView.MailBoxCanvas.ActiveSelf);
        // Only the template may outlive the closing; the rows copied from it must be gone.
        Assert.Equal(new[] { "ObjToBeCloned" }, contents.Children.Where(c => !c.Object.IsDestroyed).Select(c => c.Object.Name).ToArray());
        PMH_GameView.MailBoxCanvas.SetActive(true);
        boot.World.Step(1f / 60f);
        // The template and two fresh rows make 3. Rows left over from the first showing would
        // raise the count to 5.
        Assert.Equal(3, contents.Children.Count(c => !c.Object.IsDestroyed));
    }

    [Fact]
    public void Offline_the_mailbox_connect_button_shows_the_no_internet_alert_and_its_empty_slots_are_skipped_at_hiding()
    {
        using var boot = Boot(online: false);
        PMH_GameView.listAskSend.Add(new MailBoxAskSendInfo { userID = "a" });
        PMH_GameView.MailBoxCanvas!.SetActive(true);
        boot.World.Step(1f / 60f);
        PMH_GameView.MailBoxCanvas.GetComponent<MailBoxCanvasScript>()!.HS_FacebookBtn();
        // Checked without a step, so the alert has to open within the button's own call.
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        // Hides the canvas directly and not through HS_CloseAlert, while the entry is still in
        // listAskSend, so the clean-up at hiding is met on this path too.
        PMH_GameView.MailBoxCanvas.SetActive(false);
        Assert.False(PMH_GameView.MailBoxCanvas.ActiveSelf);
    }
}
