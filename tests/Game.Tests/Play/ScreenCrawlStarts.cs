namespace StreetChase.Game.Tests;

/// <summary>
/// Where the crawl of the screens starts: from a fresh install, from a player at map level 11 with
/// coins, keys and a free spin, from one whose daily challenges have been open for days (online), from
/// that player with a home whose back key opens the exit alert, with no lives left, and paused 33 s
/// into level 11's run; and the states only a moment or a saved state shows, each held as it stands:
/// the lucky wheel's drags and result, the count-in after Resume, the overlay while the language
/// switches, a daily reward claimed, the "Chase Unlocked" alert; a chase paused past 30 s after five
/// attempts, level 11 lost often enough to offer Skip, and from golden runs: a level won with its
/// stars, the rate prompt after the first robber ever caught. The page's sweep starts from them too.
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
        new("no lives", Level11.Concat(new[] { "--saved", "playerPref_currentLifeCount=0" }).ToArray(), "17 tap 160 260; 18.7 tap 190 150", 18.7) { Shows = "NoMoreLivesCanvas/MasterObj/CloseBtn", Within = new[] { MapScreen } },
        // Level 11 played 33 s, then paused: past 30 s its quit asks "Are you sure?", and Resume counts 3-2-1 in.
        new("paused past 30 s", Level11, "17 tap 160 260; 18.7 tap 190 150; 23 tap 160 240; 57 key escape", 57) { Shows = "PauseAlertCanvas/ParentObj/PauseBg/QuitBtn", Within = new[] { PauseScreen } },
        // The lucky wheel dragged (forwards fast, forwards slowly, backwards), its result, and a drag once its spin is spent:
        // each held as it stands, its steps (the wheel's buttons, crawled from "level 11") left to the others.
        new("wheel spun", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.2", 19.1) { Shows = "LuckyWheelCanvas", Within = Array.Empty<string>() },
        new("wheel dragged slowly", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.5", 19.4) { Shows = "LuckyWheelCanvas", Within = Array.Empty<string>() },
        new("wheel dragged backwards", Level11, "17 tap 40 300; 19 drag 260 300 60 300 0.2", 19.1) { Shows = "LuckyWheelCanvas", Within = Array.Empty<string>() },
        new("wheel's result", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.2", 35) { Shows = "wheel", Within = Array.Empty<string>() },
        new("wheel with no spins", Level11, "17 tap 40 300; 19 drag 60 300 260 300 0.2; 36 drag 60 300 260 300 0.2", 35.9) { Shows = "LuckyWheelCanvas/NotEnoughAlert/LaterBtn", Within = Array.Empty<string>() },
        // What passes with nothing to tap: the 3-2-1 count-in after Resume, the overlay while the settings switch the language.
        new("count-in after Resume", Level11, "17 tap 160 260; 18.7 tap 190 150; 23 tap 160 240; 57 key escape; 57.6 tap 160 182", 57.6) { Shows = "CountDownCanvas", Within = Array.Empty<string>(), Passing = true },
        // To French, then to German: a switch in every player's language (the overlay shows only when the language changes).
        new("language switching", Level11, "17 tap 260 70; 17.6 tap 160 215; 18.2 tap 160 259; 18.8 tap 160 132; 21 tap 160 215; 21.6 tap 160 231; 22.2 tap 160 132", 22.2)
            { Shows = "SettingsCanvas", Within = Array.Empty<string>(), Passing = true },
        // Just past the tutorial, the chase not yet announced: the home opens with the "Chase Unlocked" alert.
        new("chase unlocked", Level11.Concat(new[] { "--saved", "playerPref_ChaseUnlockAlert=0" }).ToArray(), "", 0) { Shows = "HomeScreenCanvas/ChaseUnlockedAlert/CloseBtn", Within = Array.Empty<string>() },
        // Day 2's challenge won and its reward taken by a tap: its tab reads "Claimed" beside day 3's claimed before.
        new("daily reward claimed", Level11.Concat(new[] { "--saved", "playerPref_DailyChallengeDatas_New=" + Challenges, "--saved", "playerPref_DailyChallenge_LastAddedTime=206150400" }).ToArray(),
            "17 tap 160 140; 18.5 tap 160 235", 18.6) { Shows = "DailyChallengeScreenCanvas", Within = Array.Empty<string>() },
        // A chase with five attempts counted, steered clear of a crash by the player bot's gestures and paused 31 s in: its quit asks "Are you sure?".
        new("chase paused past 30 s", new[] { "--utc", Utc, "--seed", "1", "--saved", "playerPref_Tutorial=1", "--saved", "playerPref_chaseTotAttempts=6" },
            "17.5 tap 160 200; 39.616 swipe down; 41.15 swipe down; 46.983 swipe left; 52.283 swipe right; 54.2 key escape", 54.2)
            { Shows = "PauseAlertCanvas/ParentObj/PauseBg/QuitBtn", Within = new[] { PauseScreen } },
        // Level 11 lost five times, each revive offer closed and the level retried: the newest level tried four times offers Skip.
        new("level 11 lost five times", Level11, "17 tap 160 260; 18.7 tap 190 150; 23 tap 160 240; 75.6 tap 52 348; 77.1 tap 253 47; 78.6 tap 160 240; "
            + "94.767 tap 52 348; 96.267 tap 253 47; 97.767 tap 160 240; 132.467 tap 52 348; 133.967 tap 253 47; 135.467 tap 160 240; "
            + "144.3 tap 52 348; 145.8 tap 253 47; 147.3 tap 160 240", 162.3) { Shows = "MissionEndCanvas/SkipBtn", Within = new[] { GameOverScreen } },
        FromRun("level 11 won", "map-level-11-word-won", 106.9) with { Shows = "MissionEndCanvas", Within = new[] { "Screen_MissionCompleted" } },
        FromRun("rate prompt", "online-chase-rate-prompt", 97.9) with { Shows = "RateItAlertCanvas", Within = new[] { GameOverScreen } },
    };

    /// <summary>
    /// A start from a golden run: its arguments and saved state, and its script's entries before
    /// <paramref name="from"/> (the crawl's steps follow them).
    /// </summary>
    static Start FromRun(string name, string run, double from)
    {
        string root = StreetChase.PlayerBot.GoldenRun.RepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no StreetChase.slnx above " + AppContext.BaseDirectory);
        var golden = StreetChase.PlayerBot.GoldenRun.Load(Path.Combine(StreetChase.PlayerBot.GoldenRun.RunsFolder(root), run));
        var args = new List<string>();
        for (int i = 0; i < golden.Args.Count; i++)
        {
            // The crawl gives each run its own empty data folder and its length.
            if (golden.Args[i] == "--seconds") { i++; continue; }
            if (golden.Args[i] != "--fresh") args.Add(golden.Args[i]);
        }
        foreach (var (key, value) in golden.FixtureValues) args.AddRange(new[] { "--saved", key + "=" + value });
        var entries = golden.ReadInput().Split('\n').Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#') && double.Parse(l[..l.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture) < from);
        return new Start(name, args.ToArray(), string.Join("; ", entries), from);
    }

    /// <summary>Three saved challenges: one to play, one won to claim, one claimed (the last added at 2024-01-01, in seconds from 2017-06-20).</summary>
    const string Challenges =
        "{\"nDay\":1,\"sDescription\":\"Slide under 4 obstacles\",\"nRewardCount\":500,\"nRewardType\":0,\"bFinished\":false,\"bClaimed\":false}~"
        + "{\"nDay\":2,\"sDescription\":\"Slide under 99 obstacles\",\"nRewardCount\":2,\"nRewardType\":1,\"bFinished\":true,\"bClaimed\":false}~"
        + "{\"nDay\":3,\"sDescription\":\"Kick 5 balls\",\"nRewardCount\":1,\"nRewardType\":2,\"bFinished\":true,\"bClaimed\":true}~";

    const string HomeScreen = "Screen_HomeScreen", MapScreen = "Screen_MapScreen", PauseScreen = "Screen_PauseScreen", GameOverScreen = "Screen_GameOverScreen";
}
