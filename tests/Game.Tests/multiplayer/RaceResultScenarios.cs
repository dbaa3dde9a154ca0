using System.Globalization;
using StreetChase.Engine;
using StreetChase.RoomProtocol;
using static StreetChase.Game.Tests.RoomClockRun;

namespace StreetChase.Game.Tests;

/// <summary>
/// A race of four settled on this phone while the others still run, each scenario a process of its
/// own as the room clock's are: the booted game against the real server, the three other racers
/// scripted peers that write their own scores and flags as their phones would.
/// </summary>
internal static class RaceResultScenarios
{
    public static readonly IReadOnlyDictionary<string, Func<string[], Task>> All = new Dictionary<string, Func<string[], Task>>(StringComparer.Ordinal)
    {
        [nameof(EarlyResult)] = EarlyResult,
        [nameof(HomeBeforeTheResult)] = HomeBeforeTheResult,
        [nameof(AfterTheLocalEnd)] = AfterTheLocalEnd,
        [nameof(HomeUndecided)] = HomeUndecided,
        [nameof(TapInTheResultStep)] = TapInTheResultStep,
    };

    const int League = 3;
    static readonly string[] Names = { "Bob", "Cid", "Dan" };

    static Task Racer(TestRoomClient peer, string name) => RaceFaultScenarios.Racer(peer, name);

    static int RoomScore(int actor) => RaceFaultScenarios.RoomScore(actor);

    static async Task Scores(RoomClockRun run, List<TestRoomClient> peers, params int[] scores)
    {
        for (int i = 0; i < peers.Count; i++) await peers[i].SetPlayer(peers[i].Actor, "score", PropValue.Of(scores[i]));
        run.FramesUntil(() => peers.Select((p, i) => RoomScore(p.Actor) == scores[i]).All(x => x), "the peers' scores " + string.Join("/", scores));
    }

    static async Task Finish(RoomClockRun run, TestRoomClient peer)
    {
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(true));
        run.FramesUntil(() => MP_RoomService.CurrentRoom!.Players[peer.Actor].CustomProperties.TryGetValue("isComplete", out var c) && c is true,
            "the finish of " + peer.Actor);
    }

    /// <summary>The local result row's texts: position, points and coins.</summary>
    static (string position, string points, string coins) LocalRow()
    {
        var me = PMH_MP_NetworkManager.players.Single(e => e.isLocalPlayer);
        var row = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "playerscorelist_Gameover")!
            .Find(me.nPlayerIndex.ToString(CultureInfo.InvariantCulture))!;
        string T(string child) => row.Find(child)!.Object.GetComponent<Text>()!.Content;
        return (T("Position"), T("Points"), T("coin_count"));
    }

    static bool Settled => Manager.bCanExitAlert && !Manager.bGameOverDelay;

    /// <summary>A chase race of two under way in this phone's own room, "Bob" a scripted racer in it.</summary>
    static async Task<(ServerProcess server, TestRoomClient peer)> RaceOfTwo(RoomClockRun run)
    {
        var server = run.Server();
        run.PlayFromTheLobby(server, League, 2);
        PMH_GameView.sMp_ModeProbData = "0~0~0~0~0~0~100~0";
        RoomClockScenarios.OwnRoom(run);
        var peer = await run.Peer(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=" + League, "Bob"));
        await Racer(peer, "Bob");
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start");
        Manager.pMultiplyerData.nPrevLeague = League;
        return (server, peer);
    }

    /// <summary>The points and coins of a place in a race of two.</summary>
    static (float points, float coins) ShareOfTwo(PMH_MultiplayerData data, int place) =>
        (PMH_GameView.UpToFive(data.RewardPoints(2, place, League)), PMH_GameView.UpToFive(data.RewardCoins(2, place, League)));

    static int SavedPoints => PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_MP_Points, 0);

    static int SavedWallet => PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1);

    static int SettledLines(RoomClockRun run) => run.Boot.Report.Count(r => r.kind == "race" && r.text.StartsWith("settled ", StringComparison.Ordinal));

    /// <summary>
    /// The local racer's race ends while the three others still run. "last": its score is below all
    /// three, read only at its end (no poll since they were written): 2 s later the result is settled
    /// early with place 4's share, shown and banked once, while the others run on. "first": its score
    /// is above all three (which read higher at the last poll): no early result however the others
    /// finish, until the last of them does; then the final result with place 1's share, banked once.
    /// </summary>
    static async Task EarlyResult(string[] args)
    {
        bool last = args[0] == "last";
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, League, 4);
        // A chase race: the run's score is what the race end publishes (a coin race publishes its coins).
        PMH_GameView.sMp_ModeProbData = "0~0~0~0~0~0~100~0";
        RoomClockScenarios.OwnRoom(run);
        var peers = new List<TestRoomClient>();
        foreach (var name in Names)
        {
            var p = await run.Peer(server);
            Assert.NotNull(await p.JoinRandom(4, "C0=" + League, name));
            await Racer(p, name);
            peers.Add(p);
        }
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start of the full room");
        Assert.Equal(4, PMH_MP_NetworkManager.players.Count);
        var data = Manager.pMultiplyerData;
        data.nPrevLeague = League;
        var pref = PMH_Preference.getInstance();

        int mine;
        if (last)
        {
            // No poll from here to the end: the others' scores reach the standings only at the end.
            PMH_GameView.test_fMoveAnimTime = 0;
            await Scores(run, peers, 500, 600, 700);
            mine = 100;
        }
        else
        {
            // A poll reads them above this racer; then they read lower, as only the end reads them.
            await Scores(run, peers, 1100, 1200, 1300);
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesUntil(() => PMH_MP_NetworkManager.players.Where(e => !e.isLocalPlayer).All(e => e.score > 1000 && !e.bChangeAnim), "a poll of the others' scores, their rows at rest");
            PMH_GameView.test_fMoveAnimTime = 0;
            await Scores(run, peers, 100, 200, 300);
            mine = 1000;
        }
        Assert.NotEqual((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        int place = last ? 4 : 1;
        float points = PMH_GameView.UpToFive(data.RewardPoints(4, place, League)), coins = PMH_GameView.UpToFive(data.RewardCoins(4, place, League));
        // The two places pay apart, so a share of the wrong place shows.
        Assert.NotEqual(points, PMH_GameView.UpToFive(data.RewardPoints(4, 5 - place, League)));

        PMH_GameView.MultiplayerGameoverEvent(mine, MP_GameOverOpt.Times_Up);
        double endedAt = run.Boot.World.Clock.TimeExact;
        int pointsBefore = pref._Get(PMH_Constants.playerPref_MP_Points, 0);
        int walletBefore = pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        var me = PMH_MP_NetworkManager.players.Single(e => e.isLocalPlayer);
        // From the end on, the row shows this racer's own place and its share.
        Assert.Equal(place, me.nPlayerRank);
        Assert.Equal((points, coins), (me.reward_Points, me.coinCount));
        Assert.Equal((place.ToString(CultureInfo.InvariantCulture), points.ToString(CultureInfo.InvariantCulture), coins.ToString(CultureInfo.InvariantCulture)), LocalRow());

        if (last)
        {
            run.FramesUntil(() => Settled, "the early result");
            double after = run.Boot.World.Clock.TimeExact - endedAt;
            Assert.InRange(after, PMH_MP_NetworkManager.ResultDelay - 0.02, PMH_MP_NetworkManager.ResultDelay + 0.05);
            Assert.True(Manager.bBeforeGameFinish);
            Assert.False(PMH_MP_NetworkManager.bIsAllPlayerComplete);
        }
        else
        {
            // Two finish, below this racer: the place of the one still running can pass it, so no result yet.
            await Finish(run, peers[0]);
            await Finish(run, peers[2]);
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesFor(PMH_MP_NetworkManager.ResultDelay + 1);
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesFor(PMH_MP_NetworkManager.ResultDelay + 1);
            Assert.True(PMH_MP_NetworkManager.players.Count(e => e.bIsGameCompleted) == 3, "the two finishes were not read");
            Assert.False(Manager.bBeforeGameFinish);
            Assert.False(Settled);
            Assert.Equal(pointsBefore, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
            // The last one finishes: the final result, 2 s after the poll that reads it.
            await Finish(run, peers[1]);
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesUntil(() => Settled, "the final result");
            Assert.True(PMH_MP_NetworkManager.bIsAllPlayerComplete);
        }
        Assert.Equal(pointsBefore + (int)points, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Equal(walletBefore + (int)coins, pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal(place.ToString(CultureInfo.InvariantCulture), LocalRow().position);

        if (last)
        {
            // The others run on: still connected, the polls go on and change nothing banked.
            Assert.True(MP_RoomService.IsConnected);
            Assert.Equal(4, MP_RoomService.CurrentRoom!.PlayerCount);
            for (int i = 0; i < 2; i++)
            {
                PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
                run.FramesFor(0.5);
            }
            Assert.All(PMH_MP_NetworkManager.players.Where(e => !e.isLocalPlayer), e => Assert.False(e.bIsGameCompleted));
            foreach (var p in peers) await Finish(run, p);
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesUntil(() => Manager.bGameOverAnimFinished && !MP_RoomService.IsConnected, "the final result after the early one");
        }
        else run.FramesUntil(() => !MP_RoomService.IsConnected, "the room left");
        // Banked once, whatever came after.
        for (int i = 0; i < 2; i++)
        {
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesFor(0.5);
        }
        Assert.Equal(pointsBefore + (int)points, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Equal(walletBefore + (int)coins, pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal((points, coins), (me.reward_Points, me.coinCount));
        Assert.Single(run.Boot.Report, r => r.kind == "race" && r.text.StartsWith("settled ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Home pressed on the result screen while the result is on its way (2 s after it was decided) only
    /// goes home: the result still comes there and is banked once. "final": the other racer had finished,
    /// this one wins (place 1 of 2), and the final result leaves the room. "early": the other still runs
    /// ahead, this one's place 2 is settled early and the room stays; the next PLAY leaves it and
    /// searches afresh on a new connection.
    /// </summary>
    static async Task HomeBeforeTheResult(string[] args)
    {
        bool early = args[0] == "early";
        await using var run = new RoomClockRun();
        var (_, peer) = await RaceOfTwo(run);
        // The lobby as PLAY left it: searching, its PLAY hidden.
        Manager.pMP_LeaderboardScript!.setMP_PlayCanvasData(true);
        var data = Manager.pMultiplyerData;
        var pref = PMH_Preference.getInstance();
        var oldRoom = MP_RoomService.CurrentRoom!.Name;
        // Enough for the next race's fee.
        PMH_Constants.nTotNoOfCoins = 5000;
        pref._Set(PMH_Constants.playerPref_TotCoins, 5000);

        PMH_GameView.test_fMoveAnimTime = 0;
        await Scores(run, new List<TestRoomClient> { peer }, early ? 800 : 300);
        if (!early) await Finish(run, peer);
        var (points, coins) = ShareOfTwo(data, early ? 2 : 1);

        PMH_GameView.MultiplayerGameoverEvent(500, MP_GameOverOpt.Times_Up);
        int pointsBefore = pref._Get(PMH_Constants.playerPref_MP_Points, 0);
        int walletBefore = pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        Assert.True(Manager.bGameOverDelay, "no result on its way");
        run.FramesFor(0.5);
        Assert.False(Settled);

        Manager.GameOverScript!.canvas_HomeButtonEvent();
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        // Nothing else: the room, its clock and the standings stay.
        Assert.True(MP_RoomService.IsConnected && MP_RoomService.CurrentRoom?.Name == oldRoom);
        Assert.NotNull(Manager.pTimerObj);
        Assert.Equal(2, PMH_MP_NetworkManager.players.Count);

        run.FramesUntil(() => Settled, "the result after Home");
        Assert.Equal(pointsBefore + (int)points, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Equal(walletBefore + (int)coins, pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal(walletBefore + (int)coins, PMH_Constants.nTotNoOfCoins);
        if (early) Assert.True(MP_RoomService.IsConnected, "the early result left the room");
        else run.FramesUntil(() => !MP_RoomService.HasConnection && Manager.pTimerObj == null, "the final result's leave");
        run.FramesFor(1);
        Assert.Single(run.Boot.Report, r => r.kind == "race" && r.text.StartsWith("settled ", StringComparison.Ordinal));

        // The race button, then PLAY: a fresh search on a fresh connection, the old room left. The
        // lobby is at its PLAY state, though the room is still there.
        PMH_GameView.inst!.MultiplayerButtonEvent();
        Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
        run.Boot.Frames(2);
        if (early) Assert.True(MP_RoomService.InRoom, "the early result's room went before PLAY");
        Assert.True(PMH_Hero.FindChild(Manager.MP_Leaderboard_canvas, "PLAY_Btn")!.Object.ActiveInHierarchy, "the lobby shows no PLAY");
        PMH_GameView.inst!.MultiplayerPlayBtn_Event();
        Assert.True(Manager.bMP_PlayBtnClicked);
        run.FramesUntil(() => MP_RoomService.InRoom && MP_RoomService.CurrentRoom!.Name != oldRoom && PMH_MP_Timer.bJoinedRoom, "a new room");
        Assert.NotNull(RoomClock);
        Assert.False(RoomClock!.bGameStart);
        if (early) await peer.Until(p => p.RoomNow() is { Members.Count: 1 }, "the game's leave of the old room");
        Assert.Equal(League, (int)MP_RoomService.CurrentRoom!.CustomProperties["C0"]);
        // Banked once, whatever came after.
        Assert.Equal(pointsBefore + (int)points, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Single(run.Boot.Report, r => r.kind == "race" && r.text.StartsWith("settled ", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(" in a room callback", StringComparison.Ordinal));
    }

    /// <summary>
    /// The room server gone after this phone's race has ended: the race never ends again. Where the
    /// player has moved on to (the home screen, a chase of his own, the race lobby) the room only goes:
    /// no toast, no connection-lost alert, no lobby, the race counted once, and a result still on its
    /// way is banked once from the standings as they stand, as on the result screen (which shows its
    /// toast and returns to the lobby). Args: "home-final" (place 1, the final result on its way at
    /// Home), "home-early" (place 2, the early result on its way at Home), "home-banked" (the early
    /// result banked, then Home), "chase" (banked, Home, a chase running), "lobby" (banked, Home, the
    /// race button's lobby), "results" (the early result on its way on the result screen).
    /// </summary>
    static async Task AfterTheLocalEnd(string[] args)
    {
        string where = args[0];
        bool final = where == "home-final", banked = where is "home-banked" or "chase" or "lobby";
        await using var run = new RoomClockRun();
        var (server, peer) = await RaceOfTwo(run);
        var data = Manager.pMultiplyerData;
        PMH_GameView.test_fMoveAnimTime = 0;
        await Scores(run, new List<TestRoomClient> { peer }, final ? 300 : 800);
        if (final) await Finish(run, peer);
        var (points, coins) = ShareOfTwo(data, final ? 1 : 2);

        PMH_GameView.MultiplayerGameoverEvent(500, MP_GameOverOpt.Times_Up);
        int attempts = data.nMPAttempts, pointsBefore = SavedPoints, walletBefore = SavedWallet;
        Assert.True(Manager.bGameOverDelay, "no result on its way");
        if (banked) run.FramesUntil(() => Settled, "the early result");
        if (where != "results") Manager.GameOverScript!.canvas_HomeButtonEvent();
        Assert.Equal((int)(where == "results" ? ScreenModes.Screen_MultiPlayerGameOver : ScreenModes.Screen_HomeScreen), PMH_GameView.nScreenMode);
        PMH_PathInfo? street = null;
        int collected = 0;
        if (where == "chase")
        {
            PMH_GameView.inst!.Chase_ButtonEvents();
            run.FramesUntil(() => PMH_Hero.bRobbingSceneFinished && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen, "the chase under way");
            street = run.Boot.Hero.PlayerObj!;
            // The first street fits one pattern at most and two of the drawable ones not at all, so it
            // may lay nothing; then the first objects come with the staged placement as the hero runs.
            var draw = street.pObj.objFrDraw;
            run.FramesUntil(() => draw.Count > 0, "the chase's first objects");
            PMH_Constants.nNoOfCollectedCoins += 7;
            collected = PMH_Constants.nNoOfCollectedCoins;
        }
        if (where == "lobby")
        {
            PMH_GameView.inst!.MultiplayerButtonEvent();
            run.Boot.Frames(2);
            Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
        }
        Assert.True(MP_RoomService.IsConnected && RoomClock != null, "the room was left before the server went");
        Assert.Equal(banked, Settled);
        var lost = Manager.MP_ConnectionLost_canvas!;

        server.Kill();
        run.FramesUntil(() => RoomClock == null && !MP_RoomService.IsConnected, "the room let go");
        // A result step left waiting would come within its 2 s.
        run.FramesFor(PMH_MP_NetworkManager.ResultDelay + 0.5);
        Assert.Equal(attempts, data.nMPAttempts);
        Assert.False(lost.ActiveSelf, "the connection-lost alert came up");
        Assert.Equal(pointsBefore + (int)points, SavedPoints);
        Assert.Equal(walletBefore + (int)coins, SavedWallet);
        Assert.Equal(walletBefore + (int)coins, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(1, SettledLines(run));
        switch (where)
        {
            case "results":
                Assert.Equal(PMH_Constants.MP_DisconnectedPleaseCheck, ToastText);
                RoomClockRun.AssertBackToTheLobby();
                break;
            case "chase":
                // The chase goes on with its own street and coins.
                Assert.Equal((int)GameModeType.GMT_EndlessRun, run.Boot.Hero.nGameMode);
                Assert.False(data.bMultiPlayerMode);
                Assert.NotEmpty(street!.pObj.objFrDraw);
                Assert.True(PMH_Constants.nNoOfCollectedCoins >= collected, "the chase's coins were banked");
                Assert.NotEqual((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
                Assert.NotEqual((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
                Assert.Equal("", ToastText);
                break;
            case "lobby":
                Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
                Assert.Equal("", ToastText);
                run.AssertAtPlay();
                break;
            default:
                Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
                Assert.Equal("", ToastText);
                break;
        }
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(" in a room callback", StringComparison.Ordinal));
    }

    /// <summary>
    /// Home on the result screen while the result is still undecided (place 1 of 2, the other racer
    /// still running): the leave-result alert, the room and the result kept. "exit": the home screen,
    /// the room, clock and standings given up, and the other's finish banks nothing. "wait": the result
    /// screen stays, the other's finish gives the final result there, banked once; Home then just goes
    /// home. The race is counted once either way.
    /// </summary>
    static async Task HomeUndecided(string[] args)
    {
        bool exit = args[0] == "exit";
        await using var run = new RoomClockRun();
        var (_, peer) = await RaceOfTwo(run);
        var data = Manager.pMultiplyerData;
        PMH_GameView.test_fMoveAnimTime = 0;
        await Scores(run, new List<TestRoomClient> { peer }, 300);
        var (points, coins) = ShareOfTwo(data, 1);
        int attempts = data.nMPAttempts;

        PMH_GameView.MultiplayerGameoverEvent(500, MP_GameOverOpt.Times_Up);
        int pointsBefore = SavedPoints, walletBefore = SavedWallet;
        run.FramesFor(0.5);
        Assert.False(Manager.bGameOverDelay || Manager.bBeforeGameFinish || Manager.bCanExitAlert, "the result was decided");
        var alert = Manager.MP_ExitAlert_canvas!;
        Assert.False(alert.ActiveSelf);

        Manager.GameOverScript!.canvas_HomeButtonEvent();
        Assert.True(alert.ActiveSelf, "no leave-result alert");
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        Assert.True(MP_RoomService.IsConnected && RoomClock != null);
        Assert.Equal(2, PMH_MP_NetworkManager.players.Count);

        if (exit)
        {
            PMH_GameView.inst!.canvas_MP_ExitAlert_Yes();
            Assert.False(alert.ActiveSelf);
            Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
            Assert.Empty(PMH_MP_NetworkManager.players);
            Assert.Null(Manager.pTimerObj);
            run.FramesUntil(() => !MP_RoomService.IsConnected, "the room given up");
            await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(true));
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesFor(PMH_MP_NetworkManager.ResultDelay + 1);
            Assert.Equal((pointsBefore, walletBefore), (SavedPoints, SavedWallet));
            Assert.Equal(0, SettledLines(run));
            Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        }
        else
        {
            PMH_GameView.inst!.canvas_MP_ExitAlert_No();
            Assert.False(alert.ActiveSelf);
            Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
            await Finish(run, peer);
            PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
            run.FramesUntil(() => Settled, "the final result");
            Assert.Equal(pointsBefore + (int)points, SavedPoints);
            Assert.Equal(walletBefore + (int)coins, SavedWallet);
            // Nothing pending now: Home just goes home.
            Manager.GameOverScript!.canvas_HomeButtonEvent();
            Assert.False(alert.ActiveSelf);
            Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
            run.FramesFor(1);
            Assert.Equal(1, SettledLines(run));
            Assert.Equal(pointsBefore + (int)points, SavedPoints);
        }
        Assert.Equal(attempts + 1, data.nMPAttempts);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(" in a room callback", StringComparison.Ordinal));
    }

    static string? UnbankedResult =>
        PMH_Preference.getInstance()._isKey_AlreadyPresent(PMH_MP_NetworkManager.UnbankedResultKey)
            ? PMH_Preference.getInstance()._Get(PMH_MP_NetworkManager.UnbankedResultKey, "") : null;

    /// <summary>
    /// A way off the result screen taken inside the 2-s step of a decided result, which the step used to
    /// lose: Home and the race button's lobby in one frame ("home-lobby": the final result, place 1 of 2;
    /// "home-lobby-early": the early result, place 2), then PLAY; the result screen's back and the
    /// alert's Exit ("back"); its PLAY and the alert's Exit ("play"); the app paused ("pause"). The result
    /// is banked in that frame, once, its saved unbanked copy gone with it, and no later step or poll
    /// banks it again.
    /// </summary>
    static async Task TapInTheResultStep(string[] args)
    {
        string tap = args[0];
        bool early = tap == "home-lobby-early";
        await using var run = new RoomClockRun();
        var (_, peer) = await RaceOfTwo(run);
        var data = Manager.pMultiplyerData;
        var pref = PMH_Preference.getInstance();
        // Enough for the next race's fee.
        PMH_Constants.nTotNoOfCoins = 5000;
        pref._Set(PMH_Constants.playerPref_TotCoins, 5000);
        PMH_GameView.test_fMoveAnimTime = 0;
        await Scores(run, new List<TestRoomClient> { peer }, early ? 800 : 300);
        if (!early) await Finish(run, peer);
        var (points, coins) = ShareOfTwo(data, early ? 2 : 1);

        PMH_GameView.MultiplayerGameoverEvent(500, MP_GameOverOpt.Times_Up);
        int pointsBefore = SavedPoints, walletBefore = SavedWallet;
        Assert.True(Manager.bGameOverDelay, "no result on its way");
        // Decided: saved until it is banked, for an app killed inside the step.
        Assert.Equal($"{(int)points}~{(int)coins}", UnbankedResult);
        run.FramesFor(0.5);
        Assert.False(Settled);
        Assert.Equal(0, SettledLines(run));

        var alert = Manager.MP_ExitAlert_canvas!;
        switch (tap)
        {
            case "home-lobby" or "home-lobby-early":
                Manager.GameOverScript!.canvas_HomeButtonEvent();
                Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
                PMH_GameView.inst!.MultiplayerButtonEvent();
                Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
                break;
            case "back":
                Manager.GameOverScript!.canvas_MultiplayerGameoverBackButtonEvent();
                Assert.True(alert.ActiveSelf, "no leave-result alert");
                PMH_GameView.inst!.canvas_MP_ExitAlert_Yes();
                break;
            case "play":
                PMH_GameView.inst!.canvas_GameOver_PlayEvent();
                Assert.True(alert.ActiveSelf, "no leave-result alert");
                PMH_GameView.inst!.canvas_MP_ExitAlert_Yes();
                break;
            case "pause":
                run.Boot.World.SetAppPaused(true);
                break;
        }
        // Banked in that frame.
        Assert.Equal(pointsBefore + (int)points, SavedPoints);
        Assert.Equal(walletBefore + (int)coins, SavedWallet);
        Assert.Equal(1, SettledLines(run));
        Assert.Null(UnbankedResult);
        if (tap == "pause")
        {
            run.Boot.Frames(1);
            run.Boot.World.SetAppPaused(false);
        }
        if (tap is "home-lobby" or "home-lobby-early")
        {
            PMH_GameView.inst!.MultiplayerPlayBtn_Event();
            Assert.True(Manager.bMP_PlayBtnClicked);
        }
        // Nothing banks it again: the step's time, a poll, and for the lobby's PLAY a new room.
        PMH_GameView.test_fMoveAnimTime = PMH_GameView.test_fMoveAnimTotTime;
        run.FramesFor(PMH_MP_NetworkManager.ResultDelay + 1);
        if (tap is "home-lobby" or "home-lobby-early")
            run.FramesUntil(() => MP_RoomService.InRoom && PMH_MP_Timer.bJoinedRoom && RoomClock is { bGameStart: false }, "a new room");
        Assert.Equal(pointsBefore + (int)points, SavedPoints);
        Assert.Equal(walletBefore + (int)coins, SavedWallet);
        Assert.Equal(1, SettledLines(run));
        Assert.Null(UnbankedResult);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(" in a room callback", StringComparison.Ordinal));
    }
}

/// <summary>The scenarios of <see cref="RaceResultScenarios"/>, each row a process of its own.</summary>
public static class RaceResultTests
{
    public sealed class EarlyResult
    {
        [Fact]
        public Task Of_four_the_last_is_settled_2_s_after_its_end_with_place_4s_share_while_the_others_run_and_the_first_only_with_the_final_result() =>
            ScenarioProcess.RunRows("EarlyResult", ["last"], ["first"]);
    }

    public sealed class HomeBeforeTheResult
    {
        [Fact]
        public Task Home_while_the_result_is_on_its_way_only_goes_home_the_result_is_banked_once_and_the_next_play_searches_afresh() =>
            ScenarioProcess.RunRows("HomeBeforeTheResult", ["final"], ["early"]);
    }

    public sealed class AfterTheLocalEnd
    {
        [Fact]
        public Task The_room_gone_after_the_local_end_only_lets_go_of_it_off_the_result_screen_and_a_result_on_its_way_is_banked_once() =>
            ScenarioProcess.RunRows("AfterTheLocalEnd", ["home-final"], ["home-early"], ["home-banked"], ["chase"], ["lobby"], ["results"]);
    }

    public sealed class HomeUndecided
    {
        [Fact]
        public Task Home_while_the_result_is_undecided_asks_with_the_leave_result_alert_exit_gives_it_up_wait_banks_it_once() =>
            ScenarioProcess.RunRows("HomeUndecided", ["exit"], ["wait"]);
    }

    public sealed class TapInTheResultStep
    {
        [Fact]
        public Task Any_way_off_inside_the_step_of_a_decided_result_banks_it_in_that_frame_once() =>
            ScenarioProcess.RunRows("TapInTheResultStep", ["home-lobby"], ["home-lobby-early"], ["back"], ["play"], ["pause"]);
    }
}
