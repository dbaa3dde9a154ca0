using static StreetChase.Game.Tests.RaceLines;

namespace StreetChase.Game.Tests;

/// <summary>
/// The lobby a racer enters after Home while his ended race's room is still kept: a race of four hosts
/// over the room server, Cid home early and waiting in the lobby at PLAY while Bob and then Ann, the
/// room's master, leave that room. Its comings and goings are not the lobby's: no notice, no player row,
/// until Cid's PLAY finds a room of his own. Processes only, a collection of its own.
/// </summary>
public sealed class RaceKeptLobbyHostTests
{
    const string ResultHome = "Multiplayer_GameOver_canvas/Home_Btn", ResultPlay = "Multiplayer_GameOver_canvas/PLAY_Btn",
        LobbyPlay = "Multiplayer_Leaderboard/PLAY_Btn";
    const string Results = "screen Screen_MultiPlayerGameOver", Home = "screen Screen_HomeScreen", Lobby = "screen Screen_MultiPlayer";
    const string Notices = "text Multiplayer_Leaderboard/PlayerStatus/", Rows = "text Multiplayer_Leaderboard/Scroll View/Viewport/Content/";

    static bool InRoom(string t) => t.StartsWith("room ", StringComparison.Ordinal) && t != "room none";

    static int IndexOf(string[] lines, Func<string, bool> text, int from = 0) => Array.FindIndex(lines, Math.Max(from, 0), l => text(Text(l)));

    [Fact]
    public void The_kept_rooms_leaves_and_master_change_draw_nothing_on_the_lobby_and_the_next_room_starts_with_empty_notice_slots()
    {
        var settings = new RaceSettings { Size = 4, RaceSeconds = 40, HostSeconds = 150 };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16", "--buttons", "--race-entries", "2" });
        using var race = new RaceScenario(settings);
        // Ann, the master, and Bob crash mid-race and leave the room by PLAY once every result is in;
        // Cid crashes early, goes Home with his result banked, enters the lobby again and waits there
        // until both have gone; Dan runs to the race's end and stays on his results.
        var ann = race.AddRacer(letGo: 20, bot: $"crash=1 press=Screen_MultiPlayerGameOver:{ResultPlay}:1:30");
        var bob = race.AddRacer(letGo: 24, bot: $"crash=1 press=Screen_MultiPlayerGameOver:{ResultPlay}:1:20");
        var cid = race.AddRacer(letGo: 8, bot: $"crash=1 press=Screen_MultiPlayerGameOver:{ResultHome}:1:4 press=Screen_MultiPlayer:{LobbyPlay}:1:55");
        var dan = race.AddRacer(letGo: null);
        string Report() => race.Report(160);
        race.WaitForAll();

        var lines = cid.Lines;
        int end = IndexOf(lines, t => t == Results);
        Assert.True(end >= 0, "Cid's race never ended\n" + Report());
        int home = IndexOf(lines, t => t == Home, end), lobby = IndexOf(lines, t => t == Lobby, home);
        Assert.True(home > end && lobby > home, "Cid never came back to the lobby by Home\n" + Report());
        int settled = IndexOf(lines, t => t.StartsWith("race settled ", StringComparison.Ordinal));
        Assert.True(settled > end && settled < home, "Cid's result was not banked before his Home\n" + Report());
        // PLAY lets the kept room go, then finds one of its own.
        int dropped = IndexOf(lines, t => t == "room none", lobby), again = IndexOf(lines, InRoom, dropped);
        Assert.True(dropped > lobby && again > dropped, "Cid's PLAY found no room of its own\n" + Report());
        // Both left the kept room while Cid waited at PLAY.
        foreach (var leaver in new[] { ann, bob })
        {
            int own = IndexOf(leaver.Lines, t => t == Results);
            int gone = own < 0 ? -1 : IndexOf(leaver.Lines, t => t == "room none", own);
            Assert.True(gone > own, $"{leaver.Nick} never left the raced room\n" + Report());
        }

        // Cid's phone heard them go while it waited: the kept room down to Cid and Dan.
        Assert.True(IndexOf(lines, t => InRoom(t) && t.Contains(" players 2/4 ", StringComparison.Ordinal), lobby) is var two && two > lobby && two < dropped,
            "Bob and Ann did not leave the kept room while Cid waited in the lobby\n" + Report());

        // From the lobby after Home until PLAY lets the kept room go: no notice and no player row of the old room.
        var drawn = lines.Skip(lobby).Take(dropped - lobby)
            .Where(l => Text(l).StartsWith(Notices, StringComparison.Ordinal) || Text(l).StartsWith(Rows, StringComparison.Ordinal)).ToList();
        Assert.True(drawn.Count == 0, "the kept room drew on Cid's lobby:\n" + string.Join("\n", drawn));
        // The new room's first notice lies in the first slot, and names Cid.
        int first = IndexOf(lines, t => t.StartsWith(Notices, StringComparison.Ordinal), dropped);
        Assert.True(first > 0, "the new room showed no notice\n" + Report());
        Assert.StartsWith(Notices + "childcanvas0 \"", Text(lines[first]));
        Assert.Contains("you", Text(lines[first]));

        // The raced race is banked once on every phone, and the others end it with its results: one final
        // standing listing all four once, the same on each (a later PLAY may race again, in a room of its own).
        var finals = new List<string>();
        foreach (var r in new[] { ann, bob, cid, dan })
        {
            var texts = r.Texts;
            int start = texts.FindIndex(t => t.StartsWith("race start level ", StringComparison.Ordinal));
            Assert.True(start >= 0, $"{r.Nick} never raced\n" + Report());
            int next = texts.FindIndex(start + 1, t => t.StartsWith("race start level ", StringComparison.Ordinal));
            var raced = texts.Skip(start).Take((next < 0 ? texts.Count : next) - start).ToList();
            Assert.Single(raced, t => t.StartsWith("race settled ", StringComparison.Ordinal));
            string summary = texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
            Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), $"{r.Nick}: {summary}\n" + Report());
            // Cid left his results, banked, before the last racer's end.
            if (r == cid) continue;
            var final = raced.Where(t => t.StartsWith("race final ", StringComparison.Ordinal)).ToList();
            Assert.True(final.Count == 1, $"{r.Nick} has {final.Count} final results\n" + Report());
            var names = Standings(final[0]).Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
            Assert.Equal(new[] { "Ann", "Bob", "Cid", "Dan" }, names);
            finals.Add(final[0][..final[0].IndexOf(" settled ", StringComparison.Ordinal)]);
        }
        Assert.Single(finals.Distinct());
        race.End();
    }
}
