using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.Play;

namespace StreetChase.Bench;

/// <summary>
/// The league lobby joined in a room of eight, stepped as the host steps it with its screen watcher:
/// the joined list scrolling, the rank panels taking turns, the icon spin and the next-league bounce.
/// Measured twice: steady (nobody joins or leaves, goal 0 B a frame) and with a racer's status text
/// every 2 s of game time (each text is made from its template, so that costs what it costs).
/// </summary>
public static class LobbyScenario
{
    const float Frame = 1f / 60f;

    public static void Run(Runner run)
    {
        var steady = Measure(run, joinsEvery: 0, out bool shown);
        run.Report("lobby", steady, "0 B a frame with 8 racers scrolling", steady.AllocationFree && shown, shown ? null : "(the lobby did not show 8 scrolling rows)");
        var joins = Measure(run, joinsEvery: 120, out shown);
        run.Report("lobby-joins", joins, "reference: a status text every 2 s", shown);
    }

    static Measurement Measure(Runner run, int joinsEvery, out bool shown)
    {
        bool introEnded = false;
        var world = Scenarios.BootGame(out var data, (kind, text) => { if (kind == "intro" && text == "fly-over ended") introEnded = true; });
        try
        {
            var watcher = new UiWatcher(static _ => { });
            var script = new ScriptedInput(InputScript.Parse(""), HostOptions.DesignSpace);
            for (int i = 0; i < 4000 && !introEnded; i++) world.Step(0.25f);
            for (int i = 0; i < 60; i++) world.Step(Frame);

            world.App.Reachability = InternetReachability.ViaLocalNetwork;
            PMH_OnlineServices.bSignedIn = true;
            PMH_LeaderboardAchievements.getInstance().pMeUsersInfoData.userRank = 3;
            PMH_Preference.getInstance()._Set(PMH_Constants.pref_mp_rank, 3);
            // Shown once already today: the prompt stays away.
            PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_MP_ShowGoSignAlert, (float)(UtcClock.Now - new DateTime(2017, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalMinutes);
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
            var lobby = PMH_GameView.pMultiplayerManager!.pMP_LeaderboardScript!;
            lobby.setMP_CanvasData();
            lobby.setMP_PlayCanvasData(true);

            var room = new MP_Room { Name = "bench", MaxPlayers = 8 };
            for (int id = 1; id <= 8; id++)
            {
                // Kept as the racer's own (no connection here), then marked as the peer it is.
                var p = new MP_RoomPlayer { ID = id, IsLocal = true };
                p.SetCustomProperties(new Dictionary<string, object> { ["name"] = "Racer" + id, ["nStageNum"] = id % 4 });
                p.IsLocal = id == 1;
                room.Players[id] = p;
            }
            MP_RoomService.CurrentRoom = room;
            PMH_MP_NetworkManager.nRoomLength = 8;
            lobby.MP_OnJoinedCanvasData(8, 8);
            lobby.CreateScrollViewOfJoinedPlayers();
            lobby.MP_Set_CurrentPlayerCount(8, 8);
            watcher.Observe(world);

            long frame = 0;
            var content = world.Find("Multiplayer_Leaderboard/Scroll View/Viewport/Content");
            float minX = float.MaxValue, maxX = float.MinValue;
            var m = run.Measure(() =>
            {
                if (joinsEvery > 0 && frame++ % joinsEvery == 0) lobby.setPlayerCanvasData("Racer8 joined");
                script.Feed(world.Input, world.Clock.UnscaledTimeExact + Frame);
                world.Step(Frame);
                watcher.Observe(world);
                if (content != null)
                {
                    float x = content.Transform.LocalPosition.X;
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                }
            });
            // The list really scrolled its whole range with its eight rows.
            shown = lobby.PlayerListInScroll.Count == 8 && minX < -540f && maxX > 300f;
            return m;
        }
        finally
        {
            MP_RoomService.CurrentRoom = null;
            Scenarios.EndGame(world, data);
        }
    }
}
