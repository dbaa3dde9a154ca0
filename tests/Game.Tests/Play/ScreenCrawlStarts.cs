namespace StreetChase.Game.Tests;

/// <summary>
/// Where the crawl of the screens starts: from a fresh install, from a player at map level 11 with
/// coins, keys and a free spin, and from one whose daily challenges have been open for days
/// (online), and from that player with a home whose back key opens the exit alert. The page's sweep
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
    };

    const string HomeScreen = "Screen_HomeScreen";
}
