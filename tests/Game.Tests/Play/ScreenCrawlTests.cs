using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>
/// The screens crawled through the host a player's run command starts, as a player who taps
/// everything and presses back everywhere would: from a fresh install, from a player at map level 11
/// with coins, keys and a free spin, from one whose daily challenges have been open for days
/// (online), and from the home screen whose back key opens the exit alert. No step may leave him with
/// nothing to tap, and no handler may fail on the way. The race's screens are crawled apart
/// (<see cref="RaceScreenCrawlTests"/>).
/// </summary>
public sealed class ScreenCrawlTests(ITestOutputHelper output)
{
    /// <summary>The states of the full-speed starts, each with its start and path (its script: <see cref="ScreenCrawl.Script"/>), as the crawl reached them.</summary>
    internal static async Task<ScreenCrawl> CrawlAll(TimeSpan? budget = null, int? parallel = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-crawl-" + Guid.NewGuid().ToString("N"));
        var crawl = new ScreenCrawl(parallel ?? Parallel, budget ?? Budget, data);
        try { await crawl.Crawl(ScreenCrawl.Starts); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        return crawl;
    }

    static int Parallel => Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    /// <summary>How long the crawl starts new runs: as deep as this allows (the first step from each start always runs whole).</summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(300);

    [Fact]
    public async Task No_tap_from_the_starting_screens_leads_to_a_screen_with_nothing_to_tap_and_no_handler_fails()
    {
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"host: {native}" : $"host: the JIT host ({why})");
        var crawl = await CrawlAll();
        string table = Table(crawl, Parallel);
        output.WriteLine(table);
        Walked(crawl, ScreenCrawl.Starts, table);
    }

    /// <summary>Every start reached its first screen, every step of every state was tried, and none led nowhere or failed.</summary>
    internal static void Walked(ScreenCrawl crawl, IEnumerable<ScreenCrawl.Start> starts, string table)
    {
        foreach (var start in starts)
        {
            var first = crawl.Nodes.FirstOrDefault(n => n.Start == start && n.Depth == 0);
            Assert.True(first != null, $"{start.Name}: no first screen\n{table}");
            // A start held for a moment or a saved state shows what it is there for; a passing one has nothing to tap.
            Assert.True(start.ShowsIn(first.State), $"{start.Name}: its first state shows no {start.Shows}\n{table}");
            Assert.True(!start.Passing || first.State.Targets.Count == 0, $"{start.Name}: its first state has things to tap\n{table}");
        }
        Assert.True(crawl.LeftOver == 0 && crawl.DepthDone >= 0, $"{crawl.LeftOver} steps left untried within the budget\n{table}");
        Assert.True(crawl.Faults.Count == 0, table);
    }

    // The home screen as the host lists it (with a settings pop-up whose paths hold spaces), then what follows a tap on its button at 16.367.
    const string Home = "15.867 screen Screen_HomeScreen\n15.867 canvas shown HomeScreenCanvas\n15.867 buttons 3\n15.867 button HomeScreenCanvas/Missions \"Mission\" at 160 260\n" +
        "15.867 button SettingsCanvas/MasterObj/BG/LayoutGroup/Edit Name \"Edit Name\" at 160 245\n15.867 button SettingsCanvas/MasterObj/BG/LayoutGroup/Logout \"Log Out\" at 160 185\n";
    const string Gone = "16.400 canvas hidden HomeScreenCanvas\n16.400 buttons none\n";

    [Theory]
    // Nothing to tap, no field, no run, to the end: a dead end; the same for only 5 s is not told yet.
    [InlineData(Gone, 28.4, "dead")]
    [InlineData(Gone, 21.4, "open")]
    // A button that comes 11 s later: a slow screen, not a dead end.
    [InlineData(Gone + "27.400 buttons 1\n27.400 button MapScreenCanvas/BackButton \"Back\" at 49 478\n", 40, "new after 11")]
    // A run in play, a field with the focus, the tutorial's prompt: something goes on.
    [InlineData(Gone + "16.400 screen Screen_None\n16.400 run in play\n", 28.4, "new")]
    [InlineData("16.400 canvas shown EditNickNameCanvas\n16.400 buttons none\n16.400 focus EditNickNameCanvas/MasterObj/InputField\n", 28.4, "new")]
    [InlineData(Gone + "16.400 canvas shown TutorialHandTapCanvas\n16.400 text TutorialHandTapCanvas/AnimText \"Swipe left to move left\"\n", 28.4, "new")]
    // The app quit: a way out.
    [InlineData("16.400 quit\n", 16.4, "quit")]
    // Nothing changed: the home screen is still there.
    [InlineData("", 28.4, "same")]
    public void A_step_is_judged_by_what_follows_it(string after, double end, string expected)
    {
        var home = ScreenCrawl.Parse(Home, 0, 16);
        var before = home.Snapshots.Single();
        Assert.Equal(new[] { "HomeScreenCanvas/Missions", "SettingsCanvas/MasterObj/BG/LayoutGroup/Edit Name", "SettingsCanvas/MasterObj/BG/LayoutGroup/Logout" }, before.Targets.Select(t => t.Key));
        var tl = ScreenCrawl.Parse(Home + after, 0, end);
        var (kind, state, deadFor, _) = ScreenCrawl.Outcome(tl, before, 16.367);
        string told = kind == "new" && deadFor >= ScreenCrawl.DeadAfter ? $"new after {deadFor:0}" : kind;
        Assert.Equal(expected, told);
        if (kind == "new") Assert.True(state!.Live && state.Key != before.Key);
    }

    [Fact]
    public void Every_state_is_tried_with_each_of_its_taps_and_the_back_key()
    {
        var home = ScreenCrawl.Parse(Home, 0, 16).Snapshots.Single();
        Assert.Equal(new[] { "tap 160 260", "tap 160 245", "tap 160 185", "key escape" },
            ScreenCrawl.Steps(home).Select(s => string.Join("; ", s.Entries.Select(e => e.entry))));
        // A screen with nothing to tap but a run in play: back (the pause) and the wait.
        var run = ScreenCrawl.Parse(Home + Gone + "16.400 screen Screen_None\n16.400 run in play\n", 0, 28).Snapshots.Last();
        Assert.Equal(new[] { "back", "wait" }, ScreenCrawl.Steps(run).Select(s => s.Label));
    }

    internal static string Table(ScreenCrawl crawl, int parallel)
    {
        var t = new StringBuilder();
        t.AppendLine(CultureInfo.InvariantCulture, $"crawl: {crawl.Nodes.Count} states, {crawl.Runs} host runs ({parallel} side by side) in {crawl.Took.TotalSeconds:0} s; " +
            $"every step tried to depth {crawl.DepthDone}, {crawl.LeftOver} steps left untried; {crawl.Unchanged} steps changed nothing, {crawl.Quits} quit the app, {crawl.SlowSteps.Count} slow, {crawl.Open} still changing at the end of their look; " +
            $"{crawl.LeftToOthers} states left to the starts that crawl their screens{(crawl.PartnerLate > 0 ? $"; in {crawl.PartnerLate} race runs the partner's room was not open yet" : "")}");
        foreach (var g in crawl.Nodes.GroupBy(n => n.Start.Name))
            t.AppendLine(CultureInfo.InvariantCulture, $"start \"{g.Key}\": {g.Count()} states");
        t.AppendLine("| state | start | depth | screen | canvases | targets | reached by |");
        t.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var n in crawl.Nodes)
        {
            var s = n.State;
            string targets = (s.Targets.Count == 0 ? "-" : s.Targets.Count.ToString(CultureInfo.InvariantCulture))
                + (s.Focus != null ? ", focus" : "") + (s.Run ? ", run in play" : "") + (s.Prompt != null ? $", \"{s.Prompt}\"" : "");
            string note = string.Join("; ", new[] { n.Note, n.Start.Crawls(s) ? null : "its steps left to the other starts" }.Where(x => x != null));
            t.AppendLine(CultureInfo.InvariantCulture, $"| {n.Id} | {n.Start.Name} | {n.Depth} | {s.Screen} | {string.Join(", ", s.Canvases.Where(c => c != "parentCanvas"))} | {targets} | {ScreenCrawl.Describe(n)}{(note.Length > 0 ? " (" + note + ")" : "")} |");
        }
        // Each state's script, to play it again: scripts/play.sh --fresh --buttons ARGS --input "SCRIPT" (a race's with a room
        // server at URL and a partner in its lobby, as RaceRoom starts them).
        foreach (var n in crawl.Nodes)
            t.AppendLine(CultureInfo.InvariantCulture, $"state {n.Id} script: {ScreenCrawl.Script(n.Start, n.Path)}");
        if (crawl.Faults.Count == 0) t.AppendLine("no dead ends, no errors");
        if (crawl.Faults.Count + crawl.SlowSteps.Count > 0)
        {
            t.AppendLine("| kind | from state | step | what | to play it again |");
            t.AppendLine("|---|---|---|---|---|");
            foreach (var f in crawl.Faults.Concat(crawl.SlowSteps))
                t.AppendLine(CultureInfo.InvariantCulture, $"| {f.Kind} | {f.From.Id} ({f.From.Start.Name}: {ScreenCrawl.Describe(f.From)}) | {f.Step} | {f.What} | scripts/play.sh --fresh --buttons {string.Join(" ", f.From.Start.HostArgs("URL"))} --seconds 120 --input \"{f.Script.Replace("\"", "\\\"", StringComparison.Ordinal)}\" |");
        }
        return t.ToString();
    }
}
