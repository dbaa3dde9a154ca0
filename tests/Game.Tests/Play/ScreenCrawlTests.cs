using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>
/// The screens crawled through the host a player's run command starts, as a player who taps
/// everything would: from a fresh install, from a player at map level 11 with coins, keys and a
/// free spin, and from one whose daily challenges have been open for days (online). No step may
/// leave him with nothing to tap, and no handler may fail on the way.
/// </summary>
public sealed class ScreenCrawlTests(ITestOutputHelper output)
{
    /// <summary>How long the crawl starts new runs: as deep as this allows (the first step from each start always runs whole).</summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(150);

    [Fact]
    public async Task No_tap_from_the_starting_screens_leads_to_a_screen_with_nothing_to_tap_and_no_handler_fails()
    {
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"host: {native}" : $"host: the JIT host ({why})");
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        string data = Path.Combine(Path.GetTempPath(), "sc-crawl-" + Guid.NewGuid().ToString("N"));
        var crawl = new ScreenCrawl(parallel, Budget, data);
        try
        {
            await crawl.Crawl(ScreenCrawl.Starts);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        string table = Table(crawl, parallel);
        output.WriteLine(table);
        // Every start reached its first screen and its first steps were all tried.
        Assert.True(crawl.DepthDone >= 0, table);
        foreach (var start in ScreenCrawl.Starts)
            Assert.True(crawl.Nodes.Any(n => n.Start == start && n.Depth == 0), $"{start.Name}: no first screen\n{table}");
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

    static string Table(ScreenCrawl crawl, int parallel)
    {
        var t = new StringBuilder();
        t.AppendLine(CultureInfo.InvariantCulture, $"crawl: {crawl.Nodes.Count} states, {crawl.Runs} host runs ({parallel} side by side) in {crawl.Took.TotalSeconds:0} s; " +
            $"every step tried to depth {crawl.DepthDone}, {crawl.LeftOver} steps left untried; {crawl.Unchanged} steps changed nothing, {crawl.Quits} quit the app, {crawl.SlowSteps.Count} slow, {crawl.Open} still changing at the end of their look");
        t.AppendLine("| state | start | depth | screen | canvases | targets | reached by |");
        t.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var n in crawl.Nodes)
        {
            var s = n.State;
            string targets = (s.Targets.Count == 0 ? "-" : s.Targets.Count.ToString(CultureInfo.InvariantCulture))
                + (s.Focus != null ? ", focus" : "") + (s.Run ? ", run in play" : "") + (s.Prompt != null ? $", \"{s.Prompt}\"" : "");
            t.AppendLine(CultureInfo.InvariantCulture, $"| {n.Id} | {n.Start.Name} | {n.Depth} | {s.Screen} | {string.Join(", ", s.Canvases.Where(c => c != "parentCanvas"))} | {targets} | {ScreenCrawl.Describe(n)}{(n.Note != null ? " (" + n.Note + ")" : "")} |");
        }
        // Each state's script, to play it again: scripts/play.sh --fresh --buttons ARGS --input "SCRIPT".
        foreach (var n in crawl.Nodes)
            t.AppendLine(CultureInfo.InvariantCulture, $"state {n.Id} script: {ScreenCrawl.Script(n.Start, n.Path)}");
        if (crawl.Faults.Count == 0) t.AppendLine("no dead ends, no errors");
        if (crawl.Faults.Count + crawl.SlowSteps.Count > 0)
        {
            t.AppendLine("| kind | from state | step | what | to play it again |");
            t.AppendLine("|---|---|---|---|---|");
            foreach (var f in crawl.Faults.Concat(crawl.SlowSteps))
                t.AppendLine(CultureInfo.InvariantCulture, $"| {f.Kind} | {f.From.Id} ({f.From.Start.Name}: {ScreenCrawl.Describe(f.From)}) | {f.Step} | {f.What} | scripts/play.sh --fresh --buttons {string.Join(" ", f.From.Start.Args)} --seconds 120 --input \"{f.Script.Replace("\"", "\\\"", StringComparison.Ordinal)}\" |");
        }
        return t.ToString();
    }
}
