namespace StreetChase.View.Tests;

/// <summary>
/// The wallet's counters at the values players hold, as the page draws them: on home, the map, the
/// character menu, the shop, the daily challenges and the wheel each counter shows its value on one
/// line inside its box, clear of its icon; so do the revive offer's key count and the chase result's counters.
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
            // A loaded machine may draw a list's counters a moment after its canvas: they get a few seconds more to come.
            var until = DateTime.UtcNow.AddSeconds(3);
            while (DateTime.UtcNow < until && (await CountersAsync(s, canvas)).Count(c => values.Contains(c.Text)) < counters) await Task.Delay(200);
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

    /// <summary>
    /// The revive offer (held as it comes up after a run into an obstacle) and the chase result: the
    /// offer's key count on one line in its badge, the badge clear of the offer's title, and the
    /// result's key and life counters on one line.
    /// </summary>
    [ChromiumTheory]
    [MemberData(nameof(Wallets))]
    public async Task The_revive_offers_key_count_and_the_chase_results_counters_show_their_values_on_one_line(string wallet, int coins, int keys, int lives)
    {
        string[] player = { "--fresh", "--saved", "playerPref_Tutorial=1", "--seed", "2", "--saved", $"playerPref_TotCoins={coins}",
                            "--saved", $"playerPref_TotKeyCount={keys}", "--saved", $"playerPref_currentLifeCount={lives}", "--hold",
                            "--input", "17 tap 160 200; 24 swipe left; 27 swipe right" };
        string keyText = keys.ToString(System.Globalization.CultureInfo.InvariantCulture), lifeText = lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (canvas, seconds, shot, counters) in new (string, string, string, string[])[]
        {
            ("SaveMeAlertCanvas", "40.5", "revive", new[] { "KeyTxt" }),
            ("ChaseEndCanvas", "47", "chase-result", new[] { "KeyTxt", "LifeTxt" }),
        })
        {
            await using var s = await ScreenSession.StartAsync("counters-" + wallet, player.Concat(new[] { "--seconds", seconds }).ToArray());
            await s.ReachAsync(@"^\S+ view held$", canvas, 1);
            await s.ShotAsync(shot);
            var shown = await CountersAsync(s, canvas);
            foreach (var name in counters)
            {
                var c = shown.FirstOrDefault(c => c.Name == name);
                string value = name == "LifeTxt" ? lifeText : keyText;
                s.Check(c != null && c.Text == value && c.Lines == 1, $"{shot}: {name} shows {(c == null ? "nothing" : $"'{c.Text}' on {c.Lines} lines")}, not '{value}' on one line");
            }
            if (canvas == "SaveMeAlertCanvas")
            {
                var apart = await s.Page.EvaluateAsync<string?>(@"() => {
                    const box = (n) => document.querySelector(`#overlay .el[data-canvas='SaveMeAlertCanvas'][data-name='${n}']`)?.getBoundingClientRect();
                    const badge = box('CornerBtn'), title = box('SaveMeGreen');
                    if (!badge || !title) return 'no badge or title';
                    const meet = badge.left < title.right && title.left < badge.right && badge.top < title.bottom && title.top < badge.bottom;
                    return meet ? `the key badge (x ${badge.left.toFixed(0)}..${badge.right.toFixed(0)} y ${badge.top.toFixed(0)}..${badge.bottom.toFixed(0)}) runs into the title (x ${title.left.toFixed(0)}..${title.right.toFixed(0)} y ${title.top.toFixed(0)}..${title.bottom.toFixed(0)})` : null;
                }");
                s.Check(apart == null, $"{shot}: {apart}");
            }
            s.AssertAll();
        }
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
