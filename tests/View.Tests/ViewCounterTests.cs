namespace StreetChase.View.Tests;

/// <summary>
/// The wallet's counters at the values players hold, as the page draws them: on home, the map, the
/// character menu, the shop, the daily challenges and the wheel each counter shows its value on one
/// line inside its box, clear of its icon.
/// </summary>
public sealed class ViewCounterTests
{
    /// <summary>A long-time player, the testers' wallet, and the largest balance the wallet holds.</summary>
    public static TheoryData<string, int, int, int> Wallets => new()
    {
        { "player", 250000, 1200, 125 },
        { "testers", 99999999, 99999, 200 },
        { "largest", int.MaxValue, int.MaxValue, 99999 },
    };

    static readonly System.Text.RegularExpressions.Regex Number = new(@"^\d+$");

    [ChromiumTheory]
    [MemberData(nameof(Wallets))]
    public async Task Every_counter_shows_its_value_on_one_line_in_its_box_clear_of_its_icon(string wallet, int coins, int keys, int lives)
    {
        await using var s = await ScreenSession.StartAsync("counters-" + wallet,
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=11", "--saved", $"playerPref_TotCoins={coins}", "--saved", $"playerPref_TotKeyCount={keys}",
            "--saved", $"playerPref_currentLifeCount={lives}", "--seconds", "48", "--input",
            "20 tap 160 260; 24 key escape; 26 tap 160 70; 30 key escape; 32 tap 60 70; 35 key escape; 37 tap 160 140; 40 key escape; 42 tap 40 300");
        string[] values = { coins.ToString(System.Globalization.CultureInfo.InvariantCulture), keys.ToString(System.Globalization.CultureInfo.InvariantCulture),
                            lives.ToString(System.Globalization.CultureInfo.InvariantCulture) };

        foreach (var (line, canvas, shot, counters) in new (string, string, string, int)[]
        {
            // Home once the day's free spin has flown into the wheel's button.
            (@"^16\.\d+ text HomeScreenCanvas/LuckyWheelCnt/Text ", "HomeScreenCanvas", "home", 3),
            (@"canvas shown MapScreenCanvas$", "MapScreenCanvas", "map", 3),
            (@"canvas shown MenuScreenCanvas$", "MenuScreenCanvas", "menu", 3),
            (@"canvas shown ShopScreenCanvas$", "ShopScreenCanvas", "shop", 3),
            (@"canvas shown DailyChallengeScreenCanvas$", "DailyChallengeScreenCanvas", "daily-challenges", 2),
            (@"canvas shown LuckyWheelCanvas$", "LuckyWheelCanvas", "wheel", 3),
        })
        {
            await s.ReachAsync(line, canvas, 1.5);
            await s.ShotAsync(shot);
            await ScreenPictures.CheckAsync(s, shot);
            var shown = await CountersAsync(s, canvas);
            var read = shown.Where(c => values.Contains(c.Text)).ToArray();
            s.Check(read.Length >= counters, $"{shot}: {read.Length} of its {counters} counters read a value of {string.Join(", ", values)} ({string.Join(" | ", shown.Select(c => c.Text))})");
            foreach (var c in read)
                s.Check(c.Lines == 1, $"{shot}: {c.Name} '{c.Text}' is laid out on {c.Lines} lines");
        }
        s.AssertAll();
    }

    public sealed class Counter
    {
        public string Name { get; set; } = "";
        public string Text { get; set; } = "";
        public int Lines { get; set; }
    }

    /// <summary>The canvas's shown whole-number texts, with the lines the page lays each on.</summary>
    static async Task<Counter[]> CountersAsync(ScreenSession s, string canvas) =>
        (await s.Page.EvaluateAsync<Counter[]>(@"(canvas) => [...document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)]
            .filter(d => d.dataset.text !== undefined && /^\d+$/.test(d.textContent) && getComputedStyle(d).visibility !== 'hidden')
            .map(d => {
                const range = document.createRange();
                range.selectNodeContents(d);
                const tops = new Set([...range.getClientRects()].filter(r => r.width > 0).map(r => Math.round(r.top)));
                return { name: d.dataset.name, text: d.textContent, lines: tops.size };
            })", canvas)).Where(c => Number.IsMatch(c.Text)).ToArray();
}
