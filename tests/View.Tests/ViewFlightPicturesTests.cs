using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>
/// Pictures the game hands out from the hero object as the page draws them, each at a moment of a
/// golden run held there: a power's icon, the wheel's prize and a level's won coins in flight, and
/// the targets' ticks. Each is the picture the game set, drawn as what it shows, not a bare square.
/// </summary>
public sealed class ViewFlightPicturesTests
{
    /// <summary>The golden run's host arguments (its starting state as --saved values), without its length.</summary>
    static string[] GoldenArgs(string run)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StreetChase.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir!.FullName, "tests", "Game.Tests", "GoldenRuns", run);
        var args = new List<string>();
        string[]? fixture = null;
        foreach (var line in File.ReadAllLines(Path.Combine(folder, "run.txt")))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "args") args.AddRange(words.Skip(1));
            else if (words[0] == "fixture") fixture = words[1..];
        }
        int length = args.IndexOf("--seconds");
        if (length >= 0) args.RemoveRange(length, 2);
        if (fixture != null)
        {
            args.Add("--fresh");
            foreach (var value in fixture) args.AddRange(new[] { "--saved", value });
        }
        // The digest pins the wall clock, so the script plays as it was recorded.
        args.AddRange(new[] { "--digest", "--input-file", Path.Combine(folder, "input.txt") });
        return args.ToArray();
    }

    public static TheoryData<string, string, double, string, string, string, string> Moments => new()
    {
        // run, screenshot, held at, canvas, element (a pattern), picture, drawn as
        { "chase-ten-robbers", "magnet-icon", 236, "SplPowerShowingCanvas", "^OneSplPowerIcon$", "magnet", "magnet" },
        { "lucky-wheel-free-spin", "wheel-prize-flight", 37, "parentCanvas", "^childcanvas[0-5]$", "Life", "lifeBadge" },
        { "map-level-16-coins-won", "won-coins-flight", 128.9, "PickupAnimCanvas", "^\\d+$", "0", "item0" },
        { "map-level-13-multiple-collection-won", "double-collection-tick", 106, "DoubleCollectionCanvas", "^DC2_TickImg$", "TickMark", "tick" },
        { "map-level-14-bring-back-won", "bring-back-tick", 82, "BringBackMissionCanvas", "^BB_TickMark$", "TickMark", "tick" },
    };

    [ChromiumTheory]
    [MemberData(nameof(Moments))]
    public async Task A_picture_the_hero_hands_out_is_drawn_as_what_it_shows(string run, string shot, double at, string canvas, string element,
        string picture, string icon)
    {
        var args = GoldenArgs(run).Concat(new[] { "--hold", "--seconds", at.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray();
        await using var s = await ScreenSession.StartAsync("flights", args);
        await s.Host.WaitForAsync(@"^\S+ view held$", TimeSpan.FromSeconds(180));
        await s.Page.WaitForFunctionAsync("([cv, n]) => window.viewState && [...viewState.els.values()].some(e => e.cv === cv && new RegExp(n).test(e.n))",
            new object[] { canvas, element });
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await s.ShotAsync(shot);

        // The page's own frame state (what the game sent) beside what it drew of each shown element
        // (a flight's idle slots are in the frame, hidden).
        var drawn = await s.Page.EvaluateAsync<string[]>(@"([cv, n]) => [...viewState.els.values()]
            .filter(e => e.cv === cv && new RegExp(n).test(e.n) && e.k !== 0)
            .map(e => [e, document.querySelector(`#overlay .el[data-id='${e.id}']`)]).filter(([, d]) => d)
            .map(([e, d]) => {
                const cs = getComputedStyle(d);
                const as = cs.backgroundImage.includes('svg') ? 'picture' : cs.maskImage.includes('svg') ? 'shape' : 'plain box';
                return `${e.n}:${e.pic ?? ''}:${d.dataset.icon ?? ''}:${as}`;
            })", new object[] { canvas, element });
        s.Check(drawn.Length > 0, $"{run} at {at} s: no {canvas} element /{element}/ in the page's frame");
        foreach (var d in drawn)
        {
            var f = d.Split(':');
            s.Check(f[1] == picture && f[2] == icon && f[3] is "picture" or "shape",
                $"{run} at {at} s: {canvas}/{f[0]} is picture '{f[1]}' drawn as '{f[2]}' ({f[3]}), not '{picture}' drawn as '{icon}'");
        }
        await ScreenPictures.CheckAsync(s, $"{run} at {at} s");
        s.AssertAll();
    }
}
