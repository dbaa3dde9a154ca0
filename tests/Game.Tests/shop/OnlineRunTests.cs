using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// Online runs through the host that reach screens no button shows: the leaderboard pop-up and the
/// mailbox are opened by clicking their hidden home-screen buttons through the engine, as a press
/// of those buttons would, while the score board and the social network answer from a services file.
/// </summary>
[Collection("Game")]
public sealed class OnlineRunTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-online-" + Guid.NewGuid().ToString("N"));

    public OnlineRunTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(folder, true);
    }

    string Services(string text)
    {
        string p = Path.Combine(folder, "services.txt");
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>Clicks buttons at their times (shown or not, as their press would) and looks at the game at its own times.</summary>
    sealed class Clicks : IHostPlayer
    {
        readonly List<(double At, string Path)> clicks = new();
        readonly List<(double At, Action<World> Look)> looks = new();
        int nextClick, nextLook;
        public readonly List<string> Missing = new();

        public Clicks Click(double at, string path) { clicks.Add((at, path)); return this; }
        public Clicks At(double at, Action<World> look) { looks.Add((at, look)); return this; }
        public bool AllDone => nextClick == clicks.Count && nextLook == looks.Count;

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            while (nextClick < clicks.Count && now >= clicks[nextClick].At)
            {
                var path = clicks[nextClick++].Path;
                if (world.Ui.FindObject(path)?.GetComponent<Button>() is { } button) button.Click();
                else Missing.Add(path);
            }
            while (nextLook < looks.Count && now >= looks[nextLook].At) looks[nextLook++].Look(world);
        }
    }

    static void Run(Clicks clicks, params string[] args)
    {
        var host = new Host(HostOptions.Parse(args), TextWriter.Null, TextWriter.Null) { Player = clicks };
        Assert.Equal(ExitCodes.Done, host.Run());
        Assert.Empty(clicks.Missing);
        Assert.True(clicks.AllDone, "the run ended before every click and look");
    }

    const string PopUpButton = "HomeScreenCanvas/LeaderBoardAnimObj/FBLeaderboardBtn";
    const string ChaseWorldTab = "LeaderBoardCanvasAlert/Panel/ChaseSetUp/ChaseFbSetUp/Chs_FWorld";
    const string PopUpRetry = "LeaderBoardCanvasAlert/Panel/RetryBtn";

    static (int State, bool Status, string StatusText, bool Retry) PopUp() =>
        (PMH_GameView.nLeaderBoard_Chase_DispState, LeaderBoardAlert.LoadingTxt?.Enabled == true,
         LeaderBoardAlert.LoadingTxt?.Content ?? "", LeaderBoardAlert.RetryBtn?.ActiveSelf == true);

    [Fact]
    public void After_a_chase_a_silent_board_leaves_the_pop_ups_chase_world_tab_failed_at_30_s_and_its_retry_is_answered()
    {
        // The chase (nobody steers) ends at about 46 s; Home at 50. The pop-up asks for both lists at
        // 52; nothing answers until the board's late answer to the retry's request, at 86 s.
        var seen = new Dictionary<string, (int State, bool Status, string StatusText, bool Retry)>();
        bool worldTab = false;
        var clicks = new Clicks()
            .Click(52, PopUpButton)
            .Click(53, ChaseWorldTab)
            .At(53.5, _ => { seen["loading"] = PopUp(); worldTab = LeaderBoardAlert.bChase && LeaderBoardAlert.bChaseWorld; })
            .At(81.9, _ => seen["before 30 s"] = PopUp())
            .At(82.2, _ => seen["at 30 s"] = PopUp())
            .Click(84, PopUpRetry)
            .At(84.5, _ => seen["retried"] = PopUp())
            .At(86.5, _ => seen["answered"] = PopUp());
        Run(clicks, "--fresh", "--online", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seed", "1",
            "--seconds", "88", "--services", Services("call 86 getScoreFromInternet_Sucess_Chase 0\n"), "--input", "17 tap 160 200; 50 tap 80 40");

        Assert.True(worldTab, "the chase world tab is not the one shown");
        Assert.Equal((0, true, PMH_Constants.Loading, false), seen["loading"]);
        Assert.Equal(0, seen["before 30 s"].State);
        Assert.Equal((3, true, PMH_Constants.ConnectionFailed, true), seen["at 30 s"]);
        Assert.NotEqual("", PMH_Constants.ConnectionFailed);
        Assert.Equal((0, true, PMH_Constants.Loading, false), seen["retried"]);
        Assert.Equal(2, seen["answered"].State);
        Assert.False(seen["answered"].Status || seen["answered"].Retry);
    }

    [Theory]
    // the board's answer to both lists, the chase state the pop-up shows a second and a half after opening
    [InlineData("success", 2)]
    [InlineData("failure", 0)]
    public void After_a_chase_the_pop_up_shows_what_the_board_answered(string answer, int state)
    {
        int shown = -1, asked = 0;
        var clicks = new Clicks()
            .Click(52, PopUpButton)
            .Click(53, ChaseWorldTab)
            .At(54.5, _ => { shown = PMH_GameView.nLeaderBoard_Chase_DispState; asked = PMH_OnlineServices.Requests.Count(r => r.StartsWith(PMH_OnlineServices.ChaseScores, StringComparison.Ordinal)); });
        Run(clicks, "--fresh", "--online", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seed", "1",
            "--seconds", "56", "--services", Services($"answer chase-scores {answer} after 1\nanswer mission-scores {answer} after 1\n"),
            "--input", "17 tap 160 200; 50 tap 80 40");
        Assert.Equal(state, shown);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Three_gifts_accepted_at_22_lives_give_25_once_and_the_store_keeps_them()
    {
        string data = Path.Combine(folder, "data");
        int before = -1, after = -1, inProcess = -1;
        var clicks = new Clicks()
            .Click(18, "HomeScreenCanvas/mailbox")
            .At(19, _ =>
            {
                before = PMH_GameView.pHero!.pPMh_LifeCalc!.getCurrentLifeCount();
                // Three gifts as the social network's request list holds them, ticked as their rows would be.
                for (int i = 0; i < 3; i++)
                    PMH_GameView.listAskSend.Add(new MailBoxAskSendInfo { userID = "f" + i, msg = PMH_GameView.MsgGift, bCheckbox = true });
            })
            .Click(20, "MailBoxCanvas/MasterObj/AcceptBtn")
            .At(27, _ => { after = PMH_GameView.pHero!.pPMh_LifeCalc!.getCurrentLifeCount(); inProcess = PMH_GameView.nGiftsInProcess; });
        // The social network confirms each processed gift, and once more than there were.
        Run(clicks, "--data", data, "--online", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1",
            "--saved", "playerPref_currentLifeCount=22", "--seconds", "30",
            "--services", Services("signed-in\ncall 22 processDeleteAppReqSucess 0\ncall 23 processDeleteAppReqSucess 0\ncall 24 processDeleteAppReqSucess 0\ncall 25 processDeleteAppReqSucess 0\n"));

        Assert.Equal(22, before);
        Assert.Equal(25, after);
        Assert.Equal(0, inProcess);
        GameStatics.ResetAll();
        var saved = PlayerBot.SavedState.Read(data, new[] { ("playerPref_currentLifeCount", "0") });
        Assert.Equal("25", saved[0].Value);
    }
}
