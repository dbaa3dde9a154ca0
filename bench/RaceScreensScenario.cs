using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.Bench;

/// <summary>
/// The race result screen with eight racers, every row refreshed each frame as the standings driver
/// refreshes it while the other results are fetched. Measured: the whole frame plus the refresh.
/// </summary>
public static class RaceScreensScenario
{
    const float Frame = 1f / 60f;

    public static void Run(Runner run)
    {
        var world = Scenarios.BootGame(out var data, static (_, _) => { });
        try
        {
            world.Step(Frame);
            var mp = PMH_GameView.pMultiplayerManager;
            if (mp == null)
            {
                run.ReportLine("race-results", "no race manager", "8 rows refreshed, 0 B a frame", false);
                return;
            }
            PMH_MultiplayerManager.DeveloperRaceSeed = 5;
            PMH_GameView.nLevelnum = 6;
            mp.testing();
            for (int i = 0; i < 1200 && PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen; i++) world.Step(Frame);
            var players = PMH_MP_NetworkManager.players;
            PMH_GameView.MultiplayerGameoverEvent(1000, MP_GameOverOpt.Times_Up);
            // The race end's rows: eight racers, two of them tied, one still running, one gone.
            mp.PlayerGroupList.Clear();
            foreach (var members in new[] { new[] { 8 }, new[] { 7 }, new[] { 5, 6 }, new[] { 4 }, new[] { 3 }, new[] { 2 }, new[] { 1 } })
            {
                var g = new MP_RaceGroups();
                foreach (int p in members) g.strPlayerName.Add(new KeyValuePair<int, string>(p, players[p - 1].name));
                mp.PlayerGroupList.Add(g);
            }
            for (int k = 0; k < players.Count; k++)
            {
                var r = players[k];
                (r.score, r.nNextScore, r.bIsGameCompleted, r.playerGroupRank) = (1000 - 100 * k, 1000 - 100 * k, k != 3, k + 1);
                (r.reward_Points, r.coinCount, r.nGlobalRank) = (10 * (8 - k), 5 * (8 - k), k == 0 ? 0 : 20 + k);
            }
            players[6].bIsPlaying = false;
            PMH_MP_CanvasManager.Canvas_GameOver_Clear();
            var script = mp.GameOverScript!;
            foreach (var g in mp.PlayerGroupList)
                foreach (var (p, _) in g.strPlayerName) script.Canvas_GameOver_CreatePlayer(players[p - 1], p);
            PMH_GameView.MP_setPlayerAnimData();
            for (int i = 0; i < 120; i++) world.Step(Frame);
            // The first standings poll after the drop: from then on every row glides and is rewritten each frame.
            PMH_GameView.MP_setPlayerAnimData();
            int moving = players.Count(p => p.bChangeAnim);

            var m = run.Measure(() =>
            {
                world.Step(Frame);
                PMH_GameView.MP_playerGame_SwapAnim();
            });
            run.Report("race-results", m, "8 rows refreshed, 0 B a frame", m.AllocationFree && moving == 8, $"({moving} rows)");
        }
        finally
        {
            Scenarios.EndGame(world, data);
        }
    }
}
