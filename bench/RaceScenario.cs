using System.Globalization;
using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.RoomProtocol;
using StreetChase.TestSupport;

namespace StreetChase.Bench;

/// <summary>
/// The race standings on a booted game in a room of eight on a room server: a race frame with its
/// row glides (no poll), a frame that polls every time (read the room, regroup, split), and beside
/// them the same game's frame outside a race.
/// </summary>
public static class RaceScenario
{
    const float Frame = 1f / 60f;
    const int Racers = 8;

    public static void Run(Runner run)
    {
        using var server = ServerProcess.Start(null);
        var world = Scenarios.BootGame(out var data, static (_, _) => { });
        var peers = new List<TestRoomClient>();
        try
        {
            world.Step(Frame);
            var single = run.Measure(() => world.Step(Frame));

            Room(world, server, peers).GetAwaiter().GetResult();
            var mp = PMH_GameView.pMultiplayerManager!;
            mp.MP_setGroupData();
            ScoreExtensions.Set_MP_PlayerScore(MP_RoomService.LocalPlayer, 3000);
            // Let the room's notices (the own "localid" and score) arrive, then race on the race screen.
            for (int i = 0; i < 60; i++) { world.Step(Frame); Thread.Sleep(5); }
            mp.pMultiplyerData.bMultiPlayerMode = true;
            mp.bGameOverAnimFinished = false;
            PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;

            PMH_GameView.test_fMoveAnimTotTime = float.MaxValue;
            var race = run.Measure(() => world.Step(Frame));
            // Every frame a poll.
            PMH_GameView.test_fMoveAnimTotTime = -1;
            var poll = run.Measure(() => world.Step(Frame));
            int groups = mp.PlayerGroupList.Count;

            run.Report("race-single", single, "reference: the same game outside a race", true);
            double ratio = race.MicrosecondsPerFrame / single.MicrosecondsPerFrame;
            run.Report("race-frame", race, "0 B a frame with 8 racers", race.AllocationFree, string.Create(CultureInfo.InvariantCulture, $"({ratio:F2}x the single-player frame)"));
            run.Report("race-poll", poll, "0 B a poll frame (read, regroup, split)", poll.AllocationFree,
                string.Create(CultureInfo.InvariantCulture, $"({PMH_MP_NetworkManager.players.Count} racers, {groups} groups)"));
        }
        finally
        {
            MP_RoomService.Disconnect();
            foreach (var p in peers) p.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Scenarios.EndGame(world, data);
        }
    }

    /// <summary>Seven peers in a room of eight, each with a score of its own; the game joins it last.</summary>
    static async Task Room(World world, ServerProcess server, List<TestRoomClient> peers)
    {
        for (int k = 0; k < Racers - 1; k++)
        {
            var peer = await TestRoomClient.Connect(server);
            peers.Add(peer);
            if (k == 0) await peer.Create(TestRoomClient.RoomOf(Racers, 0));
            else if (await peer.JoinRandom(Racers, "C0=0", "racer" + k) == null) throw new InvalidOperationException("a peer found no room");
            await peer.SetPlayer(peer.Actor, "localid", PropValue.Of(k + 1));
            await peer.SetPlayer(peer.Actor, "score", PropValue.Of(1000 * (k % 4)));
            await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
            await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(false));
        }
        MP_RoomService.ServerUrl = server.Url;
        MP_RoomService.ConnectUsingSettings();
        Until(world, () => MP_RoomService.IsConnected, "the connection");
        MP_RoomService.JoinRandomRoom(Racers, "C0=0");
        Until(world, () => MP_RoomService.CurrentRoom is { PlayerCount: Racers }, "the room of eight");
    }

    static void Until(World world, Func<bool> done, string what)
    {
        var w = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (w.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("waited in vain for " + what);
            world.Step(Frame);
            Thread.Sleep(5);
        }
    }
}
