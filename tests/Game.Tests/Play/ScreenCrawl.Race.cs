using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>
/// What one run of the crawl's race start races in: a room server of its own (so runs side by side
/// never meet in one room) and a partner, the player bot in a host of its own that enters the lobby
/// and taps PLAY whenever it shows there. The partner starts first, so its room waits open when the
/// crawled phone searches: the race then starts when the crawled phone's script joins it, and a
/// path replays to the same screens. Both processes are ended by their ids on Dispose.
/// </summary>
sealed class RaceRoom : IDisposable
{
    /// <summary>The crawled phone searches 17.5 s after its start at the earliest; the partner's room is open about 18 s after its own.</summary>
    static readonly TimeSpan Lead = TimeSpan.FromSeconds(3);
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    /// <summary>Every phone of the race: rooms of two, chase races of 20 s on fixed streets (the room's master writes the seed and level).</summary>
    static readonly string[] Race =
    {
        "--online",
        "--remote", "mp_room_prob=0~0~100", "--remote", "mp_mode_prob=" + RaceSettings.Chase,
        "--remote", "mp_game_time=20~20~20", "--remote", "mp_game_time_prob=100~0~0",
        "--race-seed", "4242", "--race-level", "16", "--race-entry",
    };

    /// <summary>The saved state the crawled phone starts from: tutorial done, eight map levels open (the race button's bar), coins for the fee, a nick name.</summary>
    public static readonly string[] Player =
    {
        "--utc", "2024-01-01T00:00:00Z", "--seed", "1",
        "--saved", "playerPref_Tutorial=1", "--saved", "unlocklevelpointkey=8", "--saved", "playerPref_TotCoins=1000",
        "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Crawler",
    };

    readonly ServerProcess server;
    readonly Racer partner;

    public string Url => server.Url;

    RaceRoom(ServerProcess server, Racer partner)
    {
        this.server = server;
        this.partner = partner;
    }

    /// <summary>The crawled phone's race arguments on the given room server.</summary>
    public static IEnumerable<string> HostArgs(string url) => Race.Prepend(url).Prepend("--room-server");

    /// <summary>Starts the server, then the partner (its saved state written into <paramref name="data"/>, which must not exist yet), and returns once the partner has run for the lead.</summary>
    public static async Task<RaceRoom> Open(string data, double seconds)
    {
        var server = await Task.Run(() => ServerProcess.Start());
        Racer? partner = null;
        try
        {
            var args = new List<string>
            {
                "host",
                "--state", "playerPref_Tutorial=1", "--state", "unlocklevelpointkey=8", "--state", "playerPref_TotCoins=1000",
                "--state", "knicknameavailable=1", "--state", "kgetnickname=Partner",
                // It closes the lobby's sign-in prompt, then taps PLAY each time it shows (again when its room waited in vain), and races to the end.
                "--bot", "from=15 press=Screen_MultiPlayer:Multiplayer_Leaderboard/SignInBG:1 press=Screen_MultiPlayer:Multiplayer_Leaderboard/PLAY_Btn:100",
                "--",
                "--data", data, "--room-server", server.Url, "--utc", "2024-01-01T00:00:00Z", "--seed", "2",
                "--seconds", (seconds + Lead.TotalSeconds + 10).ToString("0", CultureInfo.InvariantCulture),
            };
            args.AddRange(Race);
            partner = new Racer(0, "Partner", data, server, args);
            if (await Task.Run(() => partner.WaitForText("boot scene ", StartLimit)) == null)
                throw new InvalidOperationException("the partner never began its frames:\n" + partner.Tail(20));
            await Task.Delay(Lead);
            return new RaceRoom(server, partner);
        }
        catch
        {
            partner?.Dispose();
            server.Dispose();
            throw;
        }
    }

    /// <summary>Whether the crawled phone's first room was one of its own rather than the partner's (a search after the race finds none: the partner is racing or on its results).</summary>
    public static bool MadeItsOwnRoom(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            int space = line.IndexOf(' ');
            if (space < 0 || !line.AsSpan(space + 1).StartsWith("room ") || line.EndsWith(" room none", StringComparison.Ordinal)) continue;
            return line.EndsWith(" master yes", StringComparison.Ordinal);
        }
        return false;
    }

    public void Dispose()
    {
        partner.Dispose();
        server.Dispose();
    }
}
