using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>
/// The race's screens crawled as the others are: the lobby, its search, a race of two with the player
/// bot to its results, and every way off them, back key included. Each run has a room server and a
/// partner of its own and keeps to the real clock, so this start is walked on its own, after the
/// tests that run side by side (its collection runs alone) and within a time of its own.
/// </summary>
[Collection(nameof(RaceScreenCrawlTests))]
public sealed class RaceScreenCrawlTests(ITestOutputHelper output)
{
    /// <summary>
    /// The race's own screens: the lobby, the briefing, the race and its quit alert, the results. Those
    /// they lead to (home, the shop the lobby's Free opens, the menu) are the other starts' to crawl.
    /// </summary>
    internal static readonly ScreenCrawl.Start Start = new("race", RaceRoom.Player, "", 0)
    {
        Race = true,
        Within = new[] { "Screen_MultiPlayer", "Screen_MissionInfoScreen", "Screen_GameScreen", "Screen_PauseScreen", "Screen_SurviveScreen", "Screen_None", "Screen_MultiPlayerGameOver" },
    };

    /// <summary>How long the crawl starts new race runs; each runs its game time in as much real time.</summary>
    static readonly TimeSpan Budget = TimeSpan.FromMinutes(15);

    /// <summary>Runs side by side: they mostly wait on the real clock (a server, a partner and a host each).</summary>
    static int Parallel => Math.Clamp(Environment.ProcessorCount, 4, 16);

    /// <summary>The race's states, each with its start and path, as the crawl reached them.</summary>
    internal static async Task<ScreenCrawl> CrawlRace(TimeSpan? budget = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-crawl-race-" + Guid.NewGuid().ToString("N"));
        var crawl = new ScreenCrawl(Parallel, budget ?? Budget, data);
        try { await crawl.Crawl(new[] { Start }); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        return crawl;
    }

    [Fact]
    public async Task No_step_from_the_race_lobby_to_every_way_off_the_results_leads_to_a_screen_with_nothing_to_tap_and_no_handler_fails()
    {
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"host: {native}" : $"host: the JIT host ({why})");
        var crawl = await CrawlRace();
        string table = ScreenCrawlTests.Table(crawl, Parallel);
        output.WriteLine(table);
        ScreenCrawlTests.Walked(crawl, new[] { Start }, table);
        // It raced: the race, its results, and a way off them home.
        foreach (var screen in new[] { "Screen_GameScreen", "Screen_MultiPlayerGameOver", "Screen_HomeScreen" })
            Assert.True(crawl.Nodes.Any(n => n.State.Screen == screen), $"no state on {screen}\n{table}");
    }
}

/// <summary>Real-clock runs side by side with the other tests starved one another: this collection runs alone, after them.</summary>
[CollectionDefinition(nameof(RaceScreenCrawlTests), DisableParallelization = true)]
public sealed class RaceScreenCrawlCollection { }
