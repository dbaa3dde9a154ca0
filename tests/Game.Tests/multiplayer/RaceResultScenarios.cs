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
    };

    const int League = 3;
    static readonly string[] Names = { "Bob", "Cid", "Dan" };

    static async Task Racer(TestRoomClient peer, string name)
    {
        await peer.SetPlayer(peer.Actor, "name", PropValue.Of(name));
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(0));
        await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(false));
        await peer.SetPlayer(peer.Actor, "localid", PropValue.Of(peer.Actor));
    }

    static int RoomScore(int actor) =>
        MP_RoomService.CurrentRoom?.Players.TryGetValue(actor, out var p) == true ? ScoreExtensions.GetScore(p) : int.MinValue;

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
}
