namespace StreetChase.Game.Tests;

/// <summary>
/// Where the crawl of the screens starts: from a fresh install, from a player at map level 11 with
/// coins, keys and a free spin, and from one whose daily challenges have been open for days
/// (online), from that player with a home whose back key opens the exit alert, with no lives left, and
/// paused 33 s into level 11's run, and at the lucky wheel's drags. The page's sweep
/// starts from them too.
/// </summary>
sealed partial class ScreenCrawl
{
    public const string Utc = "2024-01-01T00:00:00Z";

    public static readonly string[] Level11 =
    {
        "--utc", Utc, "--seed", "1",
        "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
        "--saved", "unlocklevelpointkey=11", "--saved", "kcurrentcameraposindex=11",
        "--saved", "playerPref_TotCoins=60000", "--saved", "playerPref_TotKeyCount=50", "--saved", "playerPref_SpinCount=1",
    };

    public static readonly Start[] Starts =
    {
        // Past the intro's fly-over: the home screen, the nick-name entry, the tutorial level.
        new("fresh install", new[] { "--utc", Utc, "--seed", "1" }, "", 0),
        new("level 11", Level11, "", 0),
        // The challenges' list once, then the phone's clock three days on: the fourth day's tab opens beside the first. Online,
        // so the videos (a revive, free lives, a store pack) are answered and their screens come back.
        new("challenges open", Level11.Append("--online").ToArray(), "17 tap 160 140; 18 clock +259200", 18),
        // The home's back key opens the exit alert, whose OK quits: only the home screen reads "back_method", so only its states are crawled here.
        new("back method 1", Level11.Concat(new[] { "--remote", "back_method=1" }).ToArray(), "", 0) { Within = new[] { HomeScreen } },
        // No lives left: a level tapped on the map brings the no-lives pop-up.
        new("no lives", Level11.Concat(new[] { "--saved", "playerPref_currentLifeCount=0" }).ToArray(), "17 tap 160 260; 18.7 tap 190 150", 18.7) { Within = new[] { MapScreen } },
        // Level 11 played 33 s, then paused: past 30 s its quit asks "Are you sure?", and Resume counts 3-2-1 in.
        new("paused past 30 s", Level11, "17 tap 160 260; 18.7 tap 190 150; 23 tap 160 240; 57 key escape", 57) { Within = new[] { PauseScreen } },
        // The lucky wheel dragged (forwards fast, forwards slowly, backwards), its result, and a drag once its spin is spent:
        // each held as it stands, its steps (the wheel's buttons, crawled from "level 11") left to the others.
        new("wheel spun", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.2", 19.1) { Within = Array.Empty<string>() },
        new("wheel dragged slowly", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.5", 19.4) { Within = Array.Empty<string>() },
        new("wheel dragged backwards", Level11, "17 tap 40 300; 19 drag 260 300 60 300 0.2", 19.1) { Within = Array.Empty<string>() },
        new("wheel's result", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.2", 35) { Within = Array.Empty<string>() },
        new("wheel with no spins", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.2; 36 drag 60 300 260 300 0.2", 35.9) { Within = Array.Empty<string>() },
    };

    const string HomeScreen = "Screen_HomeScreen", MapScreen = "Screen_MapScreen", PauseScreen = "Screen_PauseScreen";
}
