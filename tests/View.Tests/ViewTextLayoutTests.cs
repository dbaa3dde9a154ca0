using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>
/// Texts the page lays out where the lists and pop-ups put them: the shop's tabs, the Boost list
/// scrolled to its end, the language list over the settings, and a long daily-challenge list cut at
/// its view's edge and scrolled to its last tab. Each screen's texts are checked as every screen's
/// are (<see cref="TextLayout"/>): in their boxes, under nothing drawn after them.
/// </summary>
public sealed class ViewTextLayoutTests
{
    /// <summary>The Boost rows' titles and descriptions as a fresh player's shop writes them.</summary>
    static readonly string[] BoostTexts =
    {
        "Bottle Availability", "Ball Availability", "Increases by 20%", "Health Booster", "Health increases by 7%",
        "Mega Health Booster", "Health increases by 13%", "Score Multiplier", "Score multiplied by 2",
        "2X Coins Duration", "2X coins last 50% longer", "3X Coins Duration", "3X coins last 50% longer",
        "Magnet Duration", "Magnet lasts 100% longer", "Shield Duration", "Shield lasts 50% longer",
    };

    [ChromiumFact]
    public async Task The_shops_tabs_and_its_Boost_list_to_its_end_show_every_text_whole_in_its_box()
    {
        await using var s = await ScreenSession.StartAsync("shop",
            "--fresh", "--seconds", "42", "--input",
            "17 tap 60 70; 21 tap 199 406; 26 drag 160 60 160 360 0.4; 30 drag 160 60 160 360 0.4; 34 tap 277 406; 38 tap 121 406");

        await s.ReachAsync(@"^17\.\d+ canvas shown ShopScreenCanvas$", "ShopScreenCanvas", 0);
        await ShootWhenWholeAsync(s, "shop-store", "ShopScreenCanvas", "Coins", "2,000 Coins");

        // The Boost list as it opens, then moved on twice by a drag: each row whole in view once.
        var seen = new HashSet<string>();
        await s.Host.WaitForAsync(@"^21\.\d+ text ShopScreenCanvas/BoostTab_Content/", TimeSpan.FromSeconds(120));
        seen.UnionWith(await ShootWhenWholeAsync(s, "shop-boost", "ShopScreenCanvas", "Bottle Availability", "Mega Health Booster", "Health increases by 13%"));
        await s.Host.WaitForAsync(@"^2[6-9]\.\d+ buttons ", TimeSpan.FromSeconds(60));
        seen.UnionWith(await ShootWhenWholeAsync(s, "shop-boost-scrolled", "ShopScreenCanvas", "2X coins last 50% longer", "3X coins last 50% longer"));
        await s.Host.WaitForAsync(@"^3[0-3]\.\d+ buttons ", TimeSpan.FromSeconds(60));
        seen.UnionWith(await ShootWhenWholeAsync(s, "shop-boost-end", "ShopScreenCanvas", "Magnet lasts 100% longer", "Shield lasts 50% longer"));
        var missing = BoostTexts.Where(t => !seen.Contains(t)).ToArray();
        s.Check(missing.Length == 0, $"shop: Boost texts never shown whole: {string.Join(" | ", missing)}");

        await s.Host.WaitForAsync(@"^3[4-7]\.\d+ ", TimeSpan.FromSeconds(60));
        await ShootWhenWholeAsync(s, "shop-free", "ShopScreenCanvas", "Watch Video", "Lucky Wheel");
        await s.Host.WaitForAsync(@"^(3[89]|4[01])\.\d+ ", TimeSpan.FromSeconds(60));
        await ShootWhenWholeAsync(s, "shop-combo", "ShopScreenCanvas", "1000 Coins + 5 Keys", "5 Keys + 3 Lives");
        s.AssertAll();
    }

    /// <summary>The characters of the canvas's texts shown whole (none of them cut by their scroll view).</summary>
    static async Task<string[]> WholeAsync(ScreenSession s, string canvas) =>
        (await TextLayout.ReadAsync(s)).Texts.Where(t => t.Canvas == canvas && t.Whole).Select(t => t.Text).ToArray();

    /// <summary>
    /// Waits (a bounded while: a loaded machine's page runs behind the host) until the page shows these
    /// texts whole, lets what still moves settle, and saves the screen; the texts shown whole then.
    /// </summary>
    static async Task<string[]> ShootWhenWholeAsync(ScreenSession s, string shot, string canvas, params string[] texts)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!texts.All((await WholeAsync(s, canvas)).Contains) && DateTime.UtcNow < until) await Task.Delay(200);
        await Task.Delay(TimeSpan.FromSeconds(0.6));
        await s.ShotAsync(shot);
        var whole = await WholeAsync(s, canvas);
        var missing = texts.Where(t => !whole.Contains(t)).ToArray();
        s.Check(missing.Length == 0, $"{shot}: not shown whole: {string.Join(" | ", missing)} (shown whole: {string.Join(" | ", whole)})");
        return whole;
    }

    /// <summary>The language list over the settings panel.</summary>
    [ChromiumFact]
    public async Task The_language_list_covers_the_settings_panel_and_holds_its_OK()
    {
        await using var s = await ScreenSession.StartAsync("languages",
            "--fresh", "--seconds", "26", "--input", "17 tap 260 70; 19 tap 160 215");

        await s.ReachAsync(@"^19\.\d+ text SettingsCanvas/LanguageTab/BG/Heading ", "SettingsCanvas", 0);
        await ShootWhenWholeAsync(s, "languages", "SettingsCanvas", "Languages", "English", "日本語", "OK");
        // The settings' panel (the first "BG") with its close button lies under the list's panel (the second), and OK on it.
        var lies = await s.Page.EvaluateAsync<string[]>(@"() => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='SettingsCanvas']"")];
            const boxes = (n) => els.filter((e) => e.dataset.name === n).map((e) => e.getBoundingClientRect());
            const [settings, list] = boxes('BG');
            if (!list) return ['no language list panel'];
            const within = (a) => a.left >= list.left - 0.5 && a.right <= list.right + 0.5 && a.top >= list.top - 0.5 && a.bottom <= list.bottom + 0.5;
            const f = (a) => `x ${a.left.toFixed(0)}..${a.right.toFixed(0)} y ${a.top.toFixed(0)}..${a.bottom.toFixed(0)}`;
            const faults = [];
            for (const [name, box] of [['the settings panel', settings], ['its close button', boxes('CloseBtn')[0]], ['OK', boxes('OkButton')[0]]])
                if (!box) faults.push(`no ${name}`);
                else if (!within(box)) faults.push(`${name} (${f(box)}) is not within the language list's panel (${f(list)})`);
            return faults;
        }");
        foreach (var fault in lies) s.Check(false, $"languages: {fault}");
        s.AssertAll();
    }

    /// <summary>
    /// A fresh install in German, held as the first tutorial level's prompt to swipe shows: its two
    /// lines, shrunk to fit, have their characters' glyphs (not only their lines) inside the prompt's box.
    /// </summary>
    [ChromiumFact]
    public async Task The_tutorials_prompt_in_German_keeps_its_glyphs_inside_its_box()
    {
        await using var s = await ScreenSession.StartAsync("tutorial-german",
            "--fresh", "--saved", "playerPref_Language_Idx=4", "--hold", "--seconds", "39.2",
            "--input", "18 tap 160 260; 19 tap 160 182; 19.5 tap 160 182; 20 tap 160 182; 26 tap 202 152; 30 tap 160 240");

        await s.Host.WaitForAsync(@"text TutorialHandTapCanvas/AnimText ""Wische nach rechts", TimeSpan.FromSeconds(120));
        await s.Host.WaitForAsync(@"^\S+ view held$", TimeSpan.FromSeconds(120));
        await s.Page.Locator("[data-canvas='TutorialHandTapCanvas'][data-name='AnimText']").First.WaitForAsync(new() { State = WaitForSelectorState.Attached });
        await s.Page.EvaluateAsync("() => document.fonts.ready");
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await s.ShotAsync("tutorial-prompt");
        var prompt = (await TextLayout.ReadAsync(s)).Texts.Where(t => t.Canvas == "TutorialHandTapCanvas" && t.Name == "AnimText").Select(t => t.Text).ToArray();
        s.Check(prompt.Length == 1 && prompt[0].StartsWith("Wische nach rechts", StringComparison.Ordinal),
            $"tutorial in German: the prompt is not shown ({string.Join(" | ", prompt)})");
        s.AssertAll();
    }

    /// <summary>
    /// Three saved challenges: one to play, one to claim (its name the game's template, of the longest
    /// count), one claimed; the session's day adds a fourth.
    /// </summary>
    const string Saved =
        "{\"nDay\":1,\"sDescription\":\"Slide under 4 obstacles\",\"nRewardCount\":500,\"nRewardType\":0,\"bFinished\":false,\"bClaimed\":false}~"
        + "{\"nDay\":2,\"sDescription\":\"Slide under 99 obstacles\",\"nRewardCount\":2,\"nRewardType\":1,\"bFinished\":true,\"bClaimed\":false}~"
        + "{\"nDay\":3,\"sDescription\":\"Kick 5 balls\",\"nRewardCount\":1,\"nRewardType\":2,\"bFinished\":true,\"bClaimed\":true}~";

    /// <summary>A list of five daily challenges: more than its view holds.</summary>
    [ChromiumFact]
    public async Task The_daily_challenges_list_is_cut_at_its_views_edge_and_its_last_tab_is_reached_by_scrolling()
    {
        await using var s = await ScreenSession.StartAsync("daily",
            "--fresh", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1",
            "--saved", "kgetnickname=Tester", "--saved", "unlocklevelpointkey=11", "--saved", "playerPref_DailyChallengeDatas_New=" + Saved,
            // The last one added at the session's first instant (2024-01-01 in seconds from 2017-06-20): the day adds one more.
            "--saved", "playerPref_DailyChallenge_LastAddedTime=206150400",
            "--seconds", "28", "--input", "17 tap 160 140; 23 drag 160 60 160 360 0.5");

        await s.ReachAsync(@"^17\.\d+ canvas shown DailyChallengeScreenCanvas$", "DailyChallengeScreenCanvas", 0);
        await ShootWhenWholeAsync(s, "daily-challenges", "DailyChallengeScreenCanvas", "Slide under 4 obstacles", "Slide under 99 obstacles", "Kick 5 balls");
        // What lies past the view's bottom edge is not drawn there, and is drawn just inside it.
        var cut = await s.Page.EvaluateAsync<string[]>(@"() => {
            const o = document.getElementById('overlay').getBoundingClientRect(), zoom = o.width / 320;
            const faults = [];
            let crossing = 0;
            for (const div of document.querySelectorAll(""#overlay .el[data-canvas='DailyChallengeScreenCanvas']"")) {
                const e = viewState.els.get(Number(div.dataset.id));
                if (!e.clip || e.k === 0) continue;
                const edge = o.top + (480 - e.clip[1]) * zoom, box = div.getBoundingClientRect(), x = (box.left + box.right) / 2;
                if (box.top > edge - 3 || box.bottom < edge + 3 || edge + 3 > o.bottom) continue;
                crossing++;
                if (document.elementsFromPoint(x, edge + 2).includes(div)) faults.push(`${e.n} is drawn below its view's edge at y ${edge.toFixed(0)}`);
                if (!document.elementsFromPoint(x, edge - 2).includes(div)) faults.push(`${e.n} is not drawn above its view's edge at y ${edge.toFixed(0)}`);
            }
            if (crossing === 0) faults.push('nothing crosses the bottom edge of the view');
            return faults;
        }");
        foreach (var fault in cut) s.Check(false, $"daily challenges: {fault}");

        // Dragged up: the come-back tab, its countdown too, comes whole into view.
        await s.Host.WaitForAsync(@"^2[3-6]\.\d+ buttons ", TimeSpan.FromSeconds(60));
        var shown = await ShootWhenWholeAsync(s, "daily-challenges-end", "DailyChallengeScreenCanvas", "Come back later for new daily challenges");
        s.Check(shown.Any(t => t.Contains(" : ")), $"daily challenges: scrolled to its end, the countdown not shown whole ({string.Join(" | ", shown)})");
        s.AssertAll();
    }
}
