namespace StreetChase.View.Tests;

/// <summary>
/// Screens whose texts lay on each other or out of their boxes, as the page draws them: the race
/// lobby, the catch briefing's two lines, the word level's tiles over the energy bar, the shop in
/// German, the Store tab's headings in Spanish and French, and the page's own line about the controls over the home's buttons.
/// </summary>
public sealed class ViewLaidOutTests
{
    /// <summary>
    /// The lobby as the home screen's race button opens it: every shown text in its box and under
    /// nothing drawn after it, no two of its texts on each other, its free trials captioned and its counters on one line.
    /// </summary>
    [ChromiumTheory]
    [InlineData("player", 250000, 1200, 125)]
    [InlineData("largest", int.MaxValue, int.MaxValue, 99999)]
    public async Task The_race_lobbys_texts_lie_apart_in_their_boxes(string wallet, int coins, int keys, int lives)
    {
        await using var s = await ScreenSession.StartAsync("lobby-" + wallet,
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=11", "--saved", $"playerPref_TotCoins={coins}", "--saved", $"playerPref_TotKeyCount={keys}",
            "--saved", $"playerPref_currentLifeCount={lives}", "--race-entry", "--seconds", "24");

        await s.ReachAsync(@"canvas shown Multiplayer_Leaderboard$", "Multiplayer_Leaderboard", 2);
        await s.ShotAsync("lobby");
        // Each counter's value clear of its icon.
        var touching = await s.Page.EvaluateAsync<string[]>(@"() => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='Multiplayer_Leaderboard']"")];
            const faults = [];
            for (const [icon, box] of [['lifeimg', 'Image_life'], ['keyimg', 'Image_key'], ['coinimg', 'Image_coin']]) {
                const img = els.find(d => d.dataset.name === icon), count = els.find(d => d.dataset.name === 'count' && d.previousElementSibling === img);
                if (!img || !count) { faults.push(`no ${icon} with its count`); continue; }
                const a = img.getBoundingClientRect(), range = document.createRange();
                range.selectNodeContents(count);
                const b = range.getBoundingClientRect();
                const lines = new Set([...range.getClientRects()].filter(r => r.width > 0).map(r => Math.round(r.top))).size;
                if (b.left < a.right + 1 && b.right > a.left - 1 && b.top < a.bottom && b.bottom > a.top) faults.push(`${box}'s '${count.textContent}' touches its icon`);
                if (lines !== 1) faults.push(`${box}'s '${count.textContent}' is laid out on ${lines} lines`);
            }
            return faults;
        }");
        foreach (var fault in touching) s.Check(false, $"lobby: {fault}");
        foreach (var fault in await ApartAsync(s, "Multiplayer_Leaderboard")) s.Check(false, $"lobby: {fault}");
        // The level ring (a pie from its top as it fills) crosses none of the texts around it.
        var crossed = await s.Page.EvaluateAsync<string[]>(@"() => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='Multiplayer_Leaderboard']"")];
            const ring = els.find(d => d.dataset.name === 'Image_Green');
            if (!ring) return ['no level ring'];
            const box = ring.getBoundingClientRect(), own = ['Text_currPoints', 'centerline', 'Text_TotPoints', 'Totalpoints', 'PointsTitle'];
            return els.filter(d => d.dataset.text !== undefined && d.textContent.trim().length > 0 && !own.includes(d.dataset.name)).filter(d => {
                const range = document.createRange();
                range.selectNodeContents(d);
                return [...range.getClientRects()].some(r => r.width > 0 && Math.min(r.right, box.right) > Math.max(r.left, box.left) && Math.min(r.bottom, box.bottom) > Math.max(r.top, box.top));
            }).map(d => `${d.dataset.name} '${d.textContent}'`);
        }");
        s.Check(crossed.Length == 0, $"lobby: the level ring lies over {string.Join(" | ", crossed)}");
        var texts = await s.TextsAsync();
        s.Check(texts.Contains("Free Trial"), $"lobby: the free trials' caption is not drawn ({string.Join(" | ", texts)})");
        s.Check(texts.Contains("Attempt"), $"lobby: the races played have no caption ({string.Join(" | ", texts)})");
        s.AssertAll();
    }

    /// <summary>The catch briefing's target on a line of its own under its first line, both in the box (level 7).</summary>
    [ChromiumFact]
    public async Task The_catch_briefing_shows_both_its_lines_in_its_box()
    {
        await using var s = await ScreenSession.StartAsync("briefings",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=11", "--seconds", "24", "--input", "17 tap 160 260; 20 tap 137 216");

        await s.ReachAsync(@"canvas shown MissionInfoCanvas$", "MissionInfoCanvas", 1.5);
        await s.ShotAsync("briefing-catch");
        var lines = await s.Page.EvaluateAsync<string[]>(@"() => [...document.querySelectorAll(""#overlay .el[data-canvas='MissionInfoCanvas'][data-name='CatchTxt']"")]
            .filter(d => d.textContent.trim().length > 0).map(d => {
                const range = document.createRange();
                range.selectNodeContents(d);
                return `${new Set([...range.getClientRects()].filter(r => r.width > 0).map(r => Math.round(r.top))).size}:${d.textContent}`;
            })");
        s.Check(lines.Length == 1 && lines[0].StartsWith("2:Catch the robber within", StringComparison.Ordinal) && lines[0].Contains('\n'),
            $"catch briefing: CatchTxt shown as {string.Join(" | ", lines)}");
        s.AssertAll();
    }

    /// <summary>The word level's letter docks and the hero's energy bar with its percentage lie apart (level 11).</summary>
    [ChromiumFact]
    public async Task The_word_levels_letters_leave_the_energy_bar_clear()
    {
        await using var s = await ScreenSession.StartAsync("word-level",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=27", "--saved", "kcurrentcameraposindex=11", "--seconds", "34",
            "--input", "17 tap 160 260; 20 tap 193 142; 24 tap 160 240");

        await s.ReachAsync(@"text WordFindingCanvas/WordDocksGroup/Word1 ", "WordFindingCanvas", 3);
        await s.ShotAsync("word-run");
        var over = await s.Page.EvaluateAsync<string[]>(@"() => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='WordFindingCanvas']"")];
            const bar = ['WF_LifeBarHero', 'WF_LifeBarHeroRed', 'WF_HeroLifePercent', 'WF_NickName'];
            const meet = (a, b) => Math.min(a.right, b.right) - Math.max(a.left, b.left) > 0.5 && Math.min(a.bottom, b.bottom) - Math.max(a.top, b.top) > 0.5;
            const faults = [];
            for (const b of els.filter(d => bar.includes(d.dataset.name)))
                for (const t of els.filter(d => /^(WordDock|Word)\d$/.test(d.dataset.name)))
                    if (meet(b.getBoundingClientRect(), t.getBoundingClientRect())) faults.push(`${t.dataset.name} lies on ${b.dataset.name}`);
            return faults;
        }");
        foreach (var fault in over) s.Check(false, $"word level: {fault}");
        s.AssertAll();
    }

    /// <summary>
    /// The shop's Store tab, held with its list dragged to the lucky wheel's spins: their heading on
    /// one line in its one-line box, in the languages whose heading is longest.
    /// </summary>
    [ChromiumTheory]
    [InlineData("Spanish", "Giros de la rueda de la suerte")]
    [InlineData("French", "Tours de la roue de la chance")]
    public async Task The_store_tabs_headings_lie_on_one_line_in_their_boxes(string language, string heading)
    {
        await using var s = await ScreenSession.StartAsync("shop-" + language.ToLowerInvariant(),
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--language", language, "--hold", "--seconds", "26", "--input", "18 tap 60 70; 20 drag 160 60 160 360 0.4; 23 drag 160 60 160 360 0.4");

        await s.ReachAsync(@"^\S+ view held$", "ShopScreenCanvas", 1);
        await s.ShotAsync("store");
        var lines = await s.Page.EvaluateAsync<string[]>(@"() => [...document.querySelectorAll(""#overlay .el[data-canvas='ShopScreenCanvas'][data-name='Heading1']"")]
            .filter(d => d.textContent.trim().length > 0 && d.getBoundingClientRect().height > 0).map(d => {
                const range = document.createRange();
                range.selectNodeContents(d);
                return `${new Set([...range.getClientRects()].filter(r => r.width > 0).map(r => Math.round(r.top))).size}:${d.textContent}`;
            })");
        s.Check(lines.Contains("1:" + heading), $"store in {language}: '{heading}' not on one line (headings: {string.Join(" | ", lines)})");
        s.AssertAll();
    }

    /// <summary>
    /// The shop in German: the Boost rows' longer names whole in their boxes; then the not-enough
    /// alert over them dims the whole screen behind its panel.
    /// </summary>
    [ChromiumFact]
    public async Task The_shop_in_German_shows_its_boost_names_whole_and_its_alert_dims_the_screen_behind_it()
    {
        await using var s = await ScreenSession.StartAsync("shop-german",
            "--fresh", "--saved", "playerPref_Language_Idx=4", "--seconds", "30", "--input", "17 tap 60 70; 19 tap 199 406; 24 tap 275 233");

        await s.Host.WaitForAsync(@"^19\.\d+ text ShopScreenCanvas/BoostTab_Content/", TimeSpan.FromSeconds(120));
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!(await s.TextsAsync()).Contains("Mega-Gesundheits-Booster") && DateTime.UtcNow < until) await Task.Delay(200);
        await Task.Delay(TimeSpan.FromSeconds(1));
        await s.ShotAsync("shop-boost");
        var whole = (await TextLayout.ReadAsync(s)).Texts.Where(t => t.Whole).Select(t => t.Text).ToArray();
        s.Check(whole.Contains("Mega-Gesundheits-Booster") && whole.Contains("Gesundheits-Booster"), $"shop in German: the health boosters' names not shown whole ({string.Join(" | ", whole)})");

        await s.ReachAsync(@"text ShopScreenCanvas/NotEnoughAlert/Heading ", "ShopScreenCanvas", 1.5);
        await s.ShotAsync("shop-not-enough");
        var dim = await s.Page.EvaluateAsync<string?>(@"() => {
            const o = document.getElementById('overlay').getBoundingClientRect();
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='ShopScreenCanvas']"")];
            const heading = els.findIndex(d => d.dataset.name === 'Heading' && d.textContent.length > 0 && d.parentElement && viewState.els.get(Number(d.dataset.id)));
            const rows = els.map((d, i) => [d, i]).filter(([d]) => d.dataset.name === 'Heading1' || d.dataset.name === 'Title');
            const alpha = (d) => { const m = /rgba?\(([^)]*)\)/.exec(getComputedStyle(d).backgroundColor); const v = m ? m[1].split(',').map(Number) : [0, 0, 0, 0]; return (v.length > 3 ? v[3] : 1) * parseFloat(getComputedStyle(d).opacity); };
            const covers = (d) => { const r = d.getBoundingClientRect(); return r.left <= o.left && r.top <= o.top && r.right >= o.right && r.bottom >= o.bottom; };
            const lastRow = Math.max(-1, ...rows.map(([, i]) => i));
            const dims = els.filter((d, i) => i > lastRow && i < heading && d.dataset.text === undefined && covers(d) && alpha(d) >= 0.4);
            return dims.length > 0 ? null : `nothing dims the screen between its rows (last at ${lastRow}) and the alert's heading (at ${heading})`;
        }");
        s.Check(dim == null, $"shop's not-enough alert: {dim}");
        s.AssertAll();
    }

    /// <summary>
    /// The page's line about the controls lies under the game's frame, so the home's Connect button
    /// shows whole; once the player has played from the page it goes and the frame takes the window.
    /// </summary>
    [ChromiumFact]
    public async Task The_pages_controls_line_lies_outside_the_games_frame()
    {
        await using var s = await ScreenSession.StartAsync("page", "--fresh", "--seconds", "40");

        // Home once the day's free spin has flown into the wheel's button.
        await s.ReachAsync(@"^16\.\d+ text HomeScreenCanvas/LuckyWheelCnt/Text ", "HomeScreenCanvas", 1.5);
        await s.ShotAsync("home-with-controls-line");
        const string Read = @"() => {
            const o = document.getElementById('overlay').getBoundingClientRect(), c = document.getElementById('controls');
            const connect = document.querySelector(""#overlay .el[data-canvas='HomeScreenCanvas'][data-name='FB_Icon_Logged']"")?.getBoundingClientRect();
            return [o.top, o.bottom, c ? c.getBoundingClientRect().top : -1, connect ? connect.bottom : -1, innerHeight];
        }";
        var before = await s.Page.EvaluateAsync<double[]>(Read);
        s.Check(before[2] >= 0 && before[1] <= before[2] + 0.5, $"page: the game's frame reaches y {before[1]:0}, over the controls line from y {before[2]:0}");
        s.Check(before[3] >= 0 && before[3] <= before[2] + 0.5, $"page: the Connect button reaches y {before[3]:0}, under the controls line from y {before[2]:0}");

        // A key played from the page: the line goes and the frame fills the window's height again.
        await s.Page.Keyboard.PressAsync("ArrowLeft");
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        var after = await s.Page.EvaluateAsync<double[]>(Read);
        s.Check(after[2] < 0 && after[1] - after[0] > before[1] - before[0] && Math.Abs(after[1] - after[4]) < 1.5,
            $"page: after the first input the controls line is {(after[2] < 0 ? "gone" : "still there")} and the frame spans y {after[0]:0}..{after[1]:0} of {after[4]:0}");
        await s.ShotAsync("home-played");
        s.AssertAll();
    }

    /// <summary>
    /// Pairs of the canvas's shown texts whose glyphs lie on each other (a text drawn before another
    /// is not under it in the sense of <see cref="TextLayout"/>, yet a player cannot read either).
    /// </summary>
    static Task<string[]> ApartAsync(ScreenSession s, string canvas) => s.Page.EvaluateAsync<string[]>(@"(canvas) => {
        const shown = [...document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)].filter(d => d.dataset.text !== undefined
            && d.textContent.trim().length > 0 && getComputedStyle(d).visibility !== 'hidden').map(d => {
            const range = document.createRange();
            range.selectNodeContents(d);
            const rects = [...range.getClientRects()].filter(r => r.width > 0 && r.height > 0);
            return { name: d.dataset.name, text: d.textContent, rects };
        }).filter(t => t.rects.length > 0);
        const meet = (a, b) => Math.min(a.right, b.right) - Math.max(a.left, b.left) > 0.5 && Math.min(a.bottom, b.bottom) - Math.max(a.top, b.top) > 0.5;
        const faults = [];
        for (let i = 0; i < shown.length; i++)
            for (let j = i + 1; j < shown.length; j++)
                if (shown[i].rects.some(a => shown[j].rects.some(b => meet(a, b))))
                    faults.push(`${shown[i].name} '${shown[i].text}' lies on ${shown[j].name} '${shown[j].text}'`);
        return faults;
    }", canvas);
}
