using System.Globalization;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The publisher's stand-in of the host: the login scene, rewarded videos and its rules.</summary>
[Collection("Game")]
public class HostPublisherTests
{
    /// <summary>
    /// The first field of an output line is the game time in seconds: "4.000 digest 4 ..." gives 4.
    /// The invariant culture keeps the point a decimal point on any machine.
    /// </summary>
    static double TimeOf(string line) => double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);

    [Fact]
    public void Started_as_the_app_starts_a_login_tap_loads_the_game_as_the_bar_fills_and_the_intro_plays()
    {
        var lines = HostRun.Lines("--fresh", "--scene", "Loading", "--digest", "--seconds", "22", "--input", "1.0 tap 160 120");
        HostRun.After(lines, -1, "boot scene Loading");
        // The login scene has no game yet: the digest says so; the game's first second has a fresh wallet.
        Assert.Contains("1.000 digest 1 screen=- path=- point=- dist=- lane=- robber=- robberdist=- energy=- score=- coins=- keys=- lives=- input=1", lines);
        // The scene changes by 3.71 s at the latest (1.05 + 1.02 + 1.64), so the digest at 4 s is
        // the first one taken in the game.
        Assert.Contains(lines, l => l.StartsWith("4.000 digest 4 screen=Screen_None ", StringComparison.Ordinal) && l.Contains(" coins=100+0 keys=3 lives=25 "));
        int call = HostRun.After(lines, -1, "publisher call Login");
        Assert.InRange(TimeOf(lines[call]), 1.0, 1.05);
        int reply = HostRun.After(lines, call, "publisher reply OnLoginFinish \"1\"");
        Assert.InRange(TimeOf(lines[reply]) - TimeOf(lines[call]), 0.99, 1.02);
        int game = HostRun.After(lines, reply, "scene Game");
        Assert.InRange(TimeOf(lines[game]) - TimeOf(lines[reply]), 1.59, 1.64);
        int intro = HostRun.After(lines, game, "intro fly-over started");
        int ended = HostRun.After(lines, intro, "intro fly-over ended");
        HostRun.After(lines, ended - 1, "screen Screen_HomeScreen");
    }

    /// <summary>
    /// An accepted login would have the game loaded before 4 s, so a run of 6 s is long enough for
    /// the missing scene line to mean something.
    /// </summary>
    [Fact]
    public void A_refused_login_shows_the_button_again_and_the_game_does_not_load()
    {
        var lines = HostRun.Lines("--fresh", "--scene", "Loading", "--publisher", "Login=0", "--seconds", "6", "--input", "1.0 tap 160 120");
        int reply = HostRun.After(lines, HostRun.After(lines, -1, "publisher call Login"), "publisher reply OnLoginFinish \"0\"");
        HostRun.After(lines, reply - 1, "text LoginCanvas/LoginBtn/Label \"Login\"");
        Assert.DoesNotContain(lines, l => l.EndsWith(" scene Game", StringComparison.Ordinal));
    }

    // The chase of a player past the tutorial, online, who crashes and is offered the revive at 40.7 s.
    static string[] ReviveVideo(params string[] publisher)
    {
        // The tap at 41.5 s only hits the offer if the crash comes when it did before, so the
        // clock, the seed and the first tap belong together. Changing one of them means finding
        // the time of the offer again.
        var args = new List<string> { "--fresh", "--online", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seed", "1",
            "--digest", "--seconds", "52", "--input", "17 tap 160 200; 41.5 tap 222 156" };
        foreach (var p in publisher) args.AddRange(new[] { "--publisher", p });
        return HostRun.Lines(args.ToArray());
    }

    /// <summary>
    /// The tap at 41.5 s is answered at about 43.5 s and the countdown starts within a frame or so
    /// of the reply. By 48 s the chase is running again, and an unchanged key count shows that the
    /// video paid for the revive.
    /// </summary>
    [Fact]
    public void The_revive_offers_video_answered_2_s_later_revives_without_a_key()
    {
        var lines = ReviveVideo();
        int offer = HostRun.After(lines, -1, "screen Screen_SurviveScreen");
        int call = HostRun.After(lines, offer, "publisher call ShowRewardVideoAd");
        int reply = HostRun.After(lines, call, "publisher reply SuccessReward \"1\"");
        Assert.InRange(TimeOf(lines[reply]) - TimeOf(lines[call]), 1.99, 2.02);
        int countdown = HostRun.After(lines, reply, "screen Screen_CountDownScreen");
        Assert.InRange(TimeOf(lines[countdown]) - TimeOf(lines[reply]), 0, 0.02);
        // Back in the run after the countdown, with the three keys of a fresh player.
        Assert.Contains(lines, l => l.StartsWith("48.000 digest 48 screen=Screen_GameScreen ", StringComparison.Ordinal) && l.Contains(" keys=3 "));
    }

    /// <summary>
    /// Refused, unanswered, failed and late videos must all end alike. The 5 s are measured from
    /// the call and not from the offer, so a call at 41.5 s gives the results at about 46.5 s. An
    /// answer 6 s after the call then comes at 47.5 s, a second too late but well inside the 52 s
    /// run.
    /// </summary>
    [Theory]
    [InlineData("ShowRewardVideoAd=0")]
    [InlineData("ShowRewardVideoAd=none")]
    [InlineData("ShowRewardVideoAd=fail")]
    // Answered after the offer ran out: the results did not ask for it and pay nothing.
    [InlineData("ShowRewardVideoAd=1@6")]
    public void A_video_not_watched_in_time_leaves_the_revive_offer_to_run_out(string rule)
    {
        var lines = ReviveVideo(rule);
        int call = HostRun.After(lines, HostRun.After(lines, -1, "screen Screen_SurviveScreen"), "publisher call ShowRewardVideoAd");
        int over = HostRun.After(lines, call, "screen Screen_GameOverScreen");
        Assert.InRange(TimeOf(lines[over]) - TimeOf(lines[call]), 5.0, 5.1);
        Assert.DoesNotContain(lines, l => l.EndsWith(" screen Screen_CountDownScreen", StringComparison.Ordinal));
        if (rule.EndsWith("@6")) HostRun.After(lines, over, "publisher reply SuccessReward \"1\"");
        // A call that fails sends no message at all, unlike a refusal, which replies "0".
        if (rule.EndsWith("fail")) Assert.DoesNotContain(lines, l => l.Contains(" publisher reply "));
    }

    /// <summary>
    /// Nothing has called the publisher here, so both messages are printed as replies and then as
    /// ignored. The last check makes sure that a stray logout does not throw the player back to the
    /// login scene.
    /// </summary>
    [Fact]
    public void A_publisher_entry_sends_a_message_unasked_and_one_nothing_waits_for_is_ignored()
    {
        var lines = HostRun.Lines("--fresh", "--seconds", "3", "--input", "1 publisher SuccessReward 1; 2 publisher OnLogout \"\"");
        int reply = HostRun.After(lines, -1, "publisher reply SuccessReward \"1\"");
        HostRun.After(lines, reply, "publisher ignored SuccessReward \"1\"");
        int logout = HostRun.After(lines, reply, "publisher reply OnLogout \"\"");
        HostRun.After(lines, logout, "publisher ignored OnLogout \"\"");
        Assert.DoesNotContain(lines, l => l.EndsWith(" scene Loading", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Login=1", "Login", "1", 0, 1, false)]
    [InlineData("Login=0@1.5", "Login", "0", 1.5, 1, false)]
    [InlineData("ShowRewardVideoAd=1x2", "ShowRewardVideoAd", "1", 0, 2, false)]
    [InlineData("ShowRewardVideoAd=1@2x3", "ShowRewardVideoAd", "1", 2, 3, false)]
    [InlineData("ShowRewardVideoAd=\"\"", "ShowRewardVideoAd", "", 0, 1, false)]
    [InlineData("Logout=\"1 \"@0.5", "Logout", "1 ", 0.5, 1, false)]
    [InlineData("Logout=none", "Logout", null, 0, 0, false)]
    [InlineData("ShowInterstitial=fail", "ShowInterstitial", null, 0, 0, true)]
    public void A_publisher_rule_gives_the_answer_its_delay_and_its_copies(string rule, string method, string? text, double seconds, int copies, bool fails) =>
        Assert.Equal(new PublisherAnswer(method, text, seconds, copies, fails), PublisherAnswer.Parse(rule));

    /// <summary>
    /// The cases in turn: no equals sign, no method, an unknown method, an answer for a method that
    /// takes none (though fail is accepted for it), a delay that is no number, negative or too
    /// long, too few or too many copies, and an option without its value.
    /// </summary>
    [Theory]
    [InlineData("--publisher", "Login")]
    [InlineData("--publisher", "=1")]
    [InlineData("--publisher", "Purchase=1")]
    [InlineData("--publisher", "ShowInterstitial=1")]
    [InlineData("--publisher", "Login=1@soon")]
    [InlineData("--publisher", "Login=1@-2")]
    [InlineData("--publisher", "Login=1@100000")]
    [InlineData("--publisher", "Login=1x0")]
    [InlineData("--publisher", "Login=1x1000")]
    [InlineData("--publisher")]
    public void Bad_publisher_rules_are_usage_errors(params string[] args)
    {
        // Parse throws with a message that names the option, while Main turns the same mistake
        // into exit code 2.
        var e = Assert.Throws<HostUsageException>(() => HostOptions.Parse(args));
        Assert.StartsWith("--publisher", e.Message);
        Assert.Equal(2, Program.Main(args));
    }

    /// <summary>
    /// The first entry lacks the message's text and the second names an unknown message. Both end
    /// with the exit code of a usage error.
    /// </summary>
    [Theory]
    [InlineData("1 publisher SuccessReward")]
    [InlineData("1 publisher Purchased 1")]
    public void A_bad_publisher_entry_is_a_bad_script(string entry)
    {
        Assert.Equal(2, Program.Main(new[] { "--fresh", "--seconds", "2", "--input", entry }));
    }
}

/// <summary>A purchase started on the home screen as a shop row starts it, played through the host.</summary>
[Collection("Game")]
public class HostPurchaseTests
{
    /// <summary>Buys a store row once the game time comes, as the row's button will.</summary>
    sealed class Buyer(double at, int row) : IHostPlayer
    {
        /// <summary>
        /// The game times of the purchases made, which also stop a second one.
        /// </summary>
        public readonly List<double> Bought = new();

        public void BeforeFrame(StreetChase.Engine.World world, double now, StreetChase.Engine.ScriptedInput script)
        {
            // Recorded times are never below the set time, so one entry ends the buying. Until the
            // hero exists the purchase waits for a later frame.
            if (Bought.Count > 0 && Bought[^1] >= at || now < at || PMH_GameView.pHero is not { } hero) return;
            hero.StartPurchase(hero.pPurchaseItemsData_Store[row].ProductID_GooglePlayStore);
            Bought.Add(now);
        }
    }

    /// <summary>
    /// Plays a purchase of row 1, counted from zero, at 17 s in a new data folder. The caller gets
    /// the folder to read the save from and must delete it.
    /// </summary>
    static (string[] lines, string data) Buy(string? rule, int seconds = 22)
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-buy-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--data", data, "--digest", "--seconds", seconds.ToString(CultureInfo.InvariantCulture) };
        if (rule != null) args.AddRange(new[] { "--publisher", rule });
        var output = new StringWriter();
        var host = new Host(HostOptions.Parse(args.ToArray()), output, TextWriter.Null) { Player = new Buyer(17, 1) };
        Assert.Equal(0, host.Run());
        return (output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), data);
    }

    /// <summary>
    /// Boots the game on the folder first, so that the preferences come from that save. The
    /// fallback of -1 matches neither expected total.
    /// </summary>
    static int SavedCoins(string data)
    {
        using var boot = new GameBoot(dataPath: data);
        return PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1);
    }

    /// <summary>
    /// Bought at 17 s and answered 2 s later, the row pays at about 19 s: 100 coins at 18 s, 30100
    /// at 20 s. A refused video adds nothing, and an answer sent twice still pays once.
    /// </summary>
    [Theory]
    [InlineData(null, 30000)]
    [InlineData("ShowRewardVideoAd=0@2", 0)]
    [InlineData("ShowRewardVideoAd=1@2x2", 30000)]
    public void A_store_row_bought_on_the_home_screen_pays_after_the_video_and_is_saved(string? rule, int added)
    {
        var (lines, data) = Buy(rule);
        try
        {
            HostRun.After(lines, -1, "screen Screen_HomeScreen");
            int call = HostRun.After(lines, -1, "publisher call ShowRewardVideoAd");
            HostRun.After(lines, call, "publisher reply SuccessReward \"" + (added > 0 ? "1" : "0") + "\"");
            Assert.Contains(lines, l => l.StartsWith("18.000 digest 18 ", StringComparison.Ordinal) && l.Contains(" coins=100+0 "));
            Assert.Contains(lines, l => l.StartsWith("20.000 digest 20 ", StringComparison.Ordinal) && l.Contains($" coins={100 + added}+0 "));
            Assert.Equal(100 + added, SavedCoins(data));
        }
        finally
        {
            // Clears the static state the game leaves in the process, even after a failed check,
            // so that the next test does not inherit it.
            GameStatics.ResetAll();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
