namespace StreetChase.Game.Tests;

/// <summary>
/// Where the crawl of the screens starts: from a fresh install, from a player at map level 11 with
/// coins, keys and a free spin, from one whose daily challenges have been open for days (online), from
/// that player with a home whose back key opens the exit alert, with no lives left, and paused 33 s
/// into level 11's run; and the states only a moment or a saved state shows, each held as it stands:
/// the lucky wheel's drags and result, the count-in after Resume, the overlay while the language
/// switches, a daily reward claimed, the "Chase Unlocked" alert. The page's sweep starts from them too.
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
    };

    /// <summary>Three saved challenges: one to play, one won to claim, one claimed (the last added at 2024-01-01, in seconds from 2017-06-20).</summary>
    const string Challenges =
        "{\"nDay\":1,\"sDescription\":\"Slide under 4 obstacles\",\"nRewardCount\":500,\"nRewardType\":0,\"bFinished\":false,\"bClaimed\":false}~"
        + "{\"nDay\":2,\"sDescription\":\"Slide under 99 obstacles\",\"nRewardCount\":2,\"nRewardType\":1,\"bFinished\":true,\"bClaimed\":false}~"
        + "{\"nDay\":3,\"sDescription\":\"Kick 5 balls\",\"nRewardCount\":1,\"nRewardType\":2,\"bFinished\":true,\"bClaimed\":true}~";

    const string HomeScreen = "Screen_HomeScreen", MapScreen = "Screen_MapScreen", PauseScreen = "Screen_PauseScreen";
}
