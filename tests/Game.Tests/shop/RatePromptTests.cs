/*
 * Runs the rate prompt inside a booted game and checks what it leaves behind. The first three
 * tests start a GameBoot and read the opened links, the log, static flags and stored preferences,
 * while the last runs a complete Host and reads its printed output. Most of the checked state is
 * static, so it is reset before each case.
 */
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The rate prompt's actions: the store page, the feedback mail, the finished flag, the stored game version and the host's link lines.</summary>
[Collection("Game")]
public sealed class RatePromptTests
{
    /// <summary>
    /// xUnit builds a new instance for every case, theory rows included, so no row sees statics
    /// left by the one before.
    /// </summary>
    public RatePromptTests() => GameStatics.ResetAll();

    [Theory]
    // subject, body; the link's subject and body as sent
    [InlineData("Runvale feedback 3 Stars", "a+b c", "Runvale%20feedback%203%20Stars", "a%2Bb%20c")]
    [InlineData("Runvale feedback 1 Stars", "", "Runvale%20feedback%201%20Stars", "")]
    [InlineData("Runvale feedback 2 Stars", "Crash & burn? 100%", "Runvale%20feedback%202%20Stars", "Crash%20%26%20burn%3F%20100%25")]
    public void The_feedback_mail_escapes_its_subject_and_body_and_leaves_no_advert_for_the_return(string subject, string body, string sentSubject, string sentBody)
    {
        using var boot = new GameBoot();
        var rate = PMH_GameView.pRateit!;
        // Set to true first, so that the false asserted below can only come from sendMail.
        boot.Hero.bCanShowAdOnForeGround = true;
        rate.subjTxt = subject;
        rate.bodyTxt = body;
        Log.Clear();
        rate.sendMail();
        // The address goes through UrlEncode, but the subject and body need percent escapes: a
        // space must become %20, since a mail link reads + as a literal plus. So "a+b c" is sent
        // as a%2Bb%20c.
        string address = System.Net.WebUtility.UrlEncode(rate.toSupportMail);
        Assert.Equal("mailto:" + address + "?subject=" + sentSubject + "&body=" + sentBody, boot.World.App.OpenedUrls[^1]);
        Assert.DoesNotContain("+", boot.World.App.OpenedUrls[^1]);
        Assert.False(boot.Hero.bCanShowAdOnForeGround);
        Assert.Contains(Log.Entries, e => e.Message == "body txt = " + body);
    }

    [Fact]
    public void Rating_on_the_store_opens_its_page_and_once_finished_the_prompt_never_shows_again()
    {
        using var boot = new GameBoot();
        var rate = PMH_GameView.pRateit!;
        rate.ForceShowRateitAlert();
        Assert.True(rate.bShowRateItAlert);
        Assert.True(PMH_GameView.RateItAlertCanvas!.ActiveSelf);

        boot.Hero.bCanShowAdOnForeGround = true;
        rate.RateitNow();
        rate.setRateitFinished();
        Assert.Equal("market://details?id=" + PMH_RateIt.AndroidPackageId, boot.World.App.OpenedUrls[^1]);
        Assert.False(boot.Hero.bCanShowAdOnForeGround);
        Assert.Equal((1, false, 3), (PMH_RateIt.nRateItFinished, rate.bShowRateItAlert, rate.nRateAlertWindow));

        // The finished flag has to outlast a restart, after which the forced call that showed the
        // prompt above must leave it hidden.
        boot.Reboot();
        Assert.Equal(1, PMH_RateIt.nRateItFinished);
        PMH_GameView.pRateit!.ForceShowRateitAlert();
        Assert.False(PMH_GameView.pRateit.bShowRateItAlert);
        Assert.False(PMH_GameView.RateItAlertCanvas!.ActiveSelf);
    }

    [Theory]
    // the server's reply (null: the request fails); what is stored (null: nothing)
    [InlineData("0", "<app>")]
    [InlineData("2.4.1", "2.4.1")]
    [InlineData(null, null)]
    public void The_version_routine_stores_the_reply_the_app_s_own_version_for_0_and_nothing_on_a_failure(string? reply, string? stored)
    {
        using var boot = new GameBoot();
        var http = new FakeHttpBackend();
        if (reply != null) http.RespondText(PMH_Hero.GameVersionEndpoint, reply, delayFrames: 3);
        else http.Fail(PMH_Hero.GameVersionEndpoint, "no route", delayFrames: 3);
        boot.World.Http.Backend = http;
        // A marker no reply uses, so a missing preference can be told from a stored text.
        const string none = "<none>";
        var request = boot.World.Http.GetText(PMH_Hero.GameVersionEndpoint);
        boot.Hero.StartRoutine(boot.Hero.getGameVersionFromServer(request));
        // The reply is due after 3 frames: after 2 nothing may be stored yet, and after 4 more it
        // must have been handled.
        boot.Frames(2);
        Assert.Equal(none, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Game_Version_Php, none));
        boot.Frames(4);
        string expected = stored == "<app>" ? boot.World.App.AppVersion : stored ?? none;
        Assert.Equal(expected, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Game_Version_Php, none));
    }

    /// <summary>Opens the store page from the game once, at the given time.</summary>
    sealed class RatesAt(double seconds) : IHostPlayer
    {
        bool done;
        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            // Called repeatedly, so it waits for both the time and the prompt to exist, then acts
            // a single time.
            if (done || now < seconds || PMH_GameView.pRateit is not { } rate) return;
            done = true;
            rate.RateitNow();
        }
    }

    [Fact]
    public void The_host_prints_each_link_the_game_opens_once()
    {
        var output = new StringWriter();
        // The run lasts a second beyond the click at 2 s, which leaves room for a repeated link
        // line to show up.
        var host = new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "3" }), output) { Player = new RatesAt(2) };
        Assert.Equal(0, host.Run());
        var links = output.ToString().Split('\n').Where(l => l.Contains(" link ")).ToList();
        // Splitting on \n leaves a \r on each line where the platform's line ending is \r\n.
        Assert.Equal(new[] { "2.000 link market://details?id=" + PMH_RateIt.AndroidPackageId }, links.Select(l => l.TrimEnd('\r')));
    }
}
