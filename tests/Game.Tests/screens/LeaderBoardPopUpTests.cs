/*
 * Runs the leaderboard pop-up inside a booted game and checks its labels, buttons and tab flags.
 * Opened boots the game, switches the pop-up's canvas on, writes a chase list state and steps one
 * frame; the tests then read the hierarchy by path through Obj and Label. The state and the flags
 * are statics of PMH_GameView and LeaderBoardAlert, so they are reset before each test, and the
 * shared "Game" collection keeps its classes from running at the same time. Changes made by a test
 * to the lists or the input need a further step before the screen shows them.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The leaderboard pop-up: its tabs, the loading, offline and failed states with retry, and the world rows.</summary>
[Collection("Game")]
public sealed class LeaderBoardPopUpTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, theory rows included, so no test starts with the
    /// tab flags or list state of the one before.
    /// </summary>
    public LeaderBoardPopUpTests() => GameStatics.ResetAll();

    static Transform Canvas => PMH_GameView.LeaderBoardCanvasAlert!.Transform;
    /// <summary>
    /// Paths start below "Panel/". One that finds nothing ends in a null reference error here, not
    /// in a failed assertion.
    /// </summary>
    static SceneObject Obj(string path) => Canvas.Find("Panel/" + path)!.Object;
    static Text Label(string path) => Obj(path).GetComponent<Text>()!;
    static LeaderBoardAlert Popup => PMH_GameView.LeaderBoardCanvasAlert!.GetComponent<LeaderBoardAlert>()!;

    /// <summary>The pop-up as the home and menu leaderboard buttons open it, with the chase list in the given state.</summary>
    static GameBoot Opened(int chaseState)
    {
        // The boot comes first: the lines below use the canvas and the clock it provides.
        var boot = new GameBoot();
        PMH_GameView.LeaderBoardCanvasAlert!.SetActive(true);
        // Written after the canvas is switched on, so this state is what the first step sees,
        // whatever opening may have set.
        PMH_GameView.nLeaderBoard_Chase_DispState = chaseState;
        // The loading time-out counts from this reading, so a test that opens in state 0 has the
        // full 30 s ahead of it.
        PMH_GameView.fLoadingStrtTime = boot.World.Clock.Time;
        boot.World.Step(1f / 60f);
        return boot;
    }

    [Fact]
    public void Offline_it_opens_on_chase_friends_with_no_internet_above_the_retry_button()
    {
        using var boot = Opened(1);
        Assert.True(LeaderBoardAlert.bChase && LeaderBoardAlert.bChaseFriends);
        Assert.True(Obj("ChaseSetUp").ActiveSelf);
        Assert.True(Obj("ChaseSetUp/ChaseFbSetUp").ActiveSelf);
        Assert.False(Obj("MissionSetUp").ActiveSelf);
        Assert.Equal(PMH_Constants.NoInternet, Label("ConnectionFailedTxt").Content);
        Assert.True(Label("ConnectionFailedTxt").Enabled);
        // With the retry button below it the text sits 47.5 up; the loading text, which has no
        // button, sits at zero.
        Assert.Equal(new Vector2(0f, 47.5f), Obj("ConnectionFailedTxt").GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(Obj("RetryBtn").ActiveSelf);
        Assert.Equal(PMH_Constants.Retry, Label("RetryBtn/RetryTxt").Content);
        Assert.False(Obj("LoginWithFB").ActiveSelf);
    }

    [Fact]
    public void Loading_shows_for_30_s_then_connection_failed_with_retry()
    {
        using var boot = Opened(0);
        Assert.Equal(PMH_Constants.Loading, Label("ConnectionFailedTxt").Content);
        Assert.Equal(Vector2.Zero, Obj("ConnectionFailedTxt").GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.False(Obj("RetryBtn").ActiveSelf);
        // 1,740 frames are 29 s at 60 a second, so the state must still be 0, loading.
        boot.Frames(29 * 60);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Chase_DispState);
        // These bring the total to 1,802 frames, just over 30 s; the two beyond 1,800 leave room
        // for rounding in the summed time.
        boot.Frames(62);
        Assert.Equal(3, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(PMH_Constants.ConnectionFailed, Label("ConnectionFailedTxt").Content);
        Assert.True(Obj("RetryBtn").ActiveSelf);
    }

    [Fact]
    public void Its_time_out_gives_the_unanswered_request_up_so_that_retry_at_home_asks_again()
    {
        using var boot = Opened(0);
        // Set by hand to stand for a request still waiting for its answer. It must hold through
        // the 29 s and drop with the time-out.
        PMH_GameView.bCanGetScoreFrmInternet = true;
        boot.Frames(29 * 60);
        Assert.True(PMH_GameView.bCanGetScoreFrmInternet);
        boot.Frames(62);
        Assert.Equal(3, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.False(PMH_GameView.bCanGetScoreFrmInternet);
        // The network comes back only after the time-out, so the retry below is what sends the
        // request.
        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        // Compared with a count taken here, because requests may already have been listed before
        // the retry.
        int asked = PMH_OnlineServices.Requests.Count;
        Popup.RetryButton();
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.True(PMH_OnlineServices.Requests.Count > asked);
    }

    [Fact]
    public void The_tabs_switch_pages_and_set_the_chase_result_list_choice()
    {
        using var boot = Opened(2);
        var ui = boot.World.Ui;
        // The result of each press is asserted too, so a button that can't be pressed fails here
        // and not at the flags it should have changed.
        Assert.True(ui.Press(Obj("ChaseSetUp/Chs_MissionBtn").GetComponent<Button>()!));
        Assert.True(LeaderBoardAlert.bMission && LeaderBoardAlert.bMissionWorld);
        Assert.True(Obj("MissionSetUp/MissionWorldSetUp").ActiveSelf);
        Assert.False(Obj("ChaseSetUp").ActiveSelf);
        Assert.True(ui.Press(Obj("MissionSetUp/Msn_ChaseBtn").GetComponent<Button>()!));
        Assert.True(LeaderBoardAlert.bChase && LeaderBoardAlert.bChaseFriends);
        Assert.True(ui.Press(Obj("ChaseSetUp/ChaseFbSetUp/Chs_FWorld").GetComponent<Button>()!));
        Assert.Equal(1, PMH_GameView.nGameoverScrollType);
        Assert.True(LeaderBoardAlert.bChaseWorld);
        Assert.True(ui.Press(Obj("ChaseSetUp/ChaseWorldSetUp/Chs_WFaceBook").GetComponent<Button>()!));
        Assert.Equal(0, PMH_GameView.nGameoverScrollType);
        // The flags are read straight after a press, but the login button is read after a frame
        // has brought the page up to date.
        boot.World.Step(1f / 60f);
        Assert.True(Obj("LoginWithFB").ActiveSelf);
        Assert.Equal(PMH_Constants.LoginFBContinue, Label("LoginWithFB").Content);
    }

    [Fact]
    public void Nameless_entries_read_Player_1_to_5_and_a_shrunk_list_switches_its_old_rows_off()
    {
        using var boot = Opened(2);
        // The entries have a rank and a score but no name. Row i counts from 0, so row 2 must read
        // Player_3 and 300.
        PMH_GameView.pIGT_ScrollData_GameOver_Topchase = Enumerable.Range(1, 5)
            .Select(i => new PMH_ScrollData { Rank = i.ToString(), Score = (100 * i).ToString() }).ToList();
        Popup.ChsWorld();
        boot.World.Step(1f / 60f);
        Assert.True(Obj("TabsWithOutDot").ActiveSelf);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("Player_" + (i + 1), Label($"TabsWithOutDot/Tab{i}/Name{i}").Content);
            Assert.Equal((100 * (i + 1)).ToString(), Label($"TabsWithOutDot/Tab{i}/Score{i}").Content);
        }
        // Entries 0 and 1 stay, so Tab1 is the last row on and the rows from Tab2 must go off.
        PMH_GameView.pIGT_ScrollData_GameOver_Topchase.RemoveRange(2, 3);
        boot.World.Step(1f / 60f);
        Assert.True(Obj("TabsWithOutDot/Tab1").ActiveSelf);
        Assert.False(Obj("TabsWithOutDot/Tab2").ActiveSelf);
        Assert.False(Obj("TabsWithOutDot/Tab4").ActiveSelf);
    }

    /// <summary>
    /// Screen 5 stands here with both game modes: mode 1 gives 1 and mode 0 gives 0, so the screen
    /// alone does not decide the flag.
    /// </summary>
    [Theory]
    // screen mode, game mode, the lists asked for
    [InlineData(0, 0, 2)]
    [InlineData(12, 0, 2)]
    [InlineData(10, 1, 1)]
    [InlineData(5, 1, 1)]
    [InlineData(5, 0, 0)]
    [InlineData(7, 0, 2)]
    public void Retry_asks_for_the_lists_of_the_screen_below(int screen, int game, int flag) =>
        Assert.Equal(flag, LeaderBoardAlert.RetryFlag(screen, game));

    [Fact]
    public void The_back_key_closes_it()
    {
        using var boot = Opened(1);
        // Fed before the step, since a key press is handled within a frame; one frame must be
        // enough to close the pop-up.
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(1f / 60f);
        Assert.False(PMH_GameView.LeaderBoardCanvasAlert!.ActiveSelf);
    }
}
