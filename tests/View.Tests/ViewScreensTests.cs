using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>
/// What a player reads on the menus, drawn by the page: settings with its switches both ways, the
/// wheel, the daily challenges and the shop's not-enough alert, reached by the host's own script
/// (taps where the host's --buttons puts them on the view's screen).
/// </summary>
public sealed class ViewMenuScreensTests
{
    /// <summary>The wheel's prizes as its labels read them, by the marker each is written on.</summary>
    static readonly Dictionary<string, string> Prizes = new()
    {
        ["Prize_1_Life"] = "1 Life", ["Prize_1000_Coins"] = "1000 Coins", ["Prize_1_Key"] = "1 Keys", ["Prize_500_Coins"] = "500 Coins",
        ["Prize_3_Lives"] = "3 Lives", ["Prize_250_Coins"] = "250 Coins", ["Prize_5_Lives"] = "5 Lives", ["Prize_2000_Coins"] = "2000 Coins",
        ["Prize_2_Lives"] = "2 Lives", ["Prize_5000_Coins"] = "5000 Coins",
    };

    [ChromiumFact]
    public async Task Menus_show_no_tags_as_text_their_counters_have_pictures_and_the_switches_are_drawn_apart()
    {
        await using var s = await ScreenSession.StartAsync("menus",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=11", "--seconds", "59", "--input",
            "20 tap 260 70; 24 tap 160 305; 28 tap 274 374; 31 tap 40 300; 35 drag 220 300 100 300 0.3; "
            + "39 tap 30 450; 41 tap 160 140; 45 tap 30 458; 47 tap 60 70; 50 tap 199 406; 53 tap 275 233");
        var p = s.Page;

        // Home: its counters' icons clear of their numbers.
        await s.ReachAsync(@"canvas shown HomeScreenCanvas$", "HomeScreenCanvas", 0.8);
        // The day's free spin flies as a wheel across the home, over its title, from its first frame: read the home once it has
        // landed (a pop-up opened before would hold it in the air: the settings open at 20 s).
        var flight = p.Locator("[data-canvas='HomeScreenCanvas'][data-name='LuckyWheenAnimImg']");
        try { await flight.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Attached, Timeout = 3000 }); }
        catch (TimeoutException) { }
        await flight.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 15000 });
        await s.ShotAsync("home");
        await ScreenPictures.CheckAsync(s, "home");

        // Settings: both switches on, then music off.
        await s.ReachAsync(@"^20\.\d+ canvas shown SettingsCanvas$", "SettingsCanvas");
        // The switches first: the script turns music off 4 s after the settings show.
        var on = p.Locator("[data-canvas='SettingsCanvas'][data-picture='ToggleOn']");
        s.Check(await on.CountAsync() == 2, $"settings: {await on.CountAsync()} switches on, not music's and sound's");
        var musicOn = await s.PixelsAsync(on.First, "settings-music-on");
        await s.ShotAsync("settings");
        await s.CheckNoTagShownAsync("settings");
        await ScreenPictures.CheckAsync(s, "settings");
        await s.ReachAsync(@"switch SettingsCanvas/MasterObj/BG/LayoutGroup/Music off$", "SettingsCanvas", 1.5);
        await s.ShotAsync("settings-music-off");
        await ScreenPictures.CheckAsync(s, "settings, music off");
        var off = p.Locator("[data-canvas='SettingsCanvas'][data-picture='ToggleOff']");
        s.Check(await off.CountAsync() == 1 && await on.CountAsync() == 1, "settings: music's switch is not the one off");
        if (await off.CountAsync() == 1 && await on.CountAsync() == 1)
        {
            var musicOff = await s.PixelsAsync(off, "settings-music-off-switch");
            var soundOn = await s.PixelsAsync(on, "settings-sound-on-switch");
            double apart = ScreenSession.Difference(musicOff, soundOn), same = ScreenSession.Difference(musicOn, soundOn);
            s.Check(apart > 0.15, $"settings: the switch off and the switch on differ in {apart:P0} of their pixels");
            s.Check(same < apart / 3, $"settings: two switches on differ in {same:P0} of their pixels, one off and one on in {apart:P0}");
        }

        // The wheel: its counters, its home glyph, and each prize written on its own segment.
        await s.ReachAsync(@"canvas shown LuckyWheelCanvas$", "LuckyWheelCanvas", 1.5);
        await s.ShotAsync("wheel");
        await s.CheckNoTagShownAsync("wheel");
        await ScreenPictures.CheckAsync(s, "wheel");
        await ScreenPictures.CheckWheelLabelsAsync(s, "as it opens");
        await s.CheckCountersAsync("LuckyWheelCanvas", ("LifeImg", "life"), ("KeyImg", "key"), ("CoinImg", "coin"), ("HomeImg", "home"));
        var labels = await p.EvaluateAsync<ViewBrowserTests.GlyphShown[]>("() => viewStats.glyphs.map(g => ({ glyph: g.glyph, name: g.name, x: g.x, y: g.y }))");
        var written = labels.Where(g => Prizes.ContainsKey(g.Name)).ToArray();
        s.Check(written.Length == Prizes.Count && written.All(g => Prizes[g.Name] == g.Glyph),
            $"wheel: prizes written {string.Join(", ", written.Select(g => $"{g.Name} '{g.Glyph}'"))}");
        // Around the wheel's centre in the table's order, each on a segment as wide as the table makes it.
        var order = Prizes.Keys.ToList();
        var inOrder = written.OrderBy(g => order.IndexOf(g.Name)).ToArray();
        var (cx, cy) = inOrder.Length == order.Count ? Centre(inOrder[0], inOrder[3], inOrder[6]) : (160, 240);
        var around = inOrder.Select(g => Math.Atan2(g.Y - cy, g.X - cx) * 180 / Math.PI).ToArray();
        var gaps = around.Select((a, i) => ((a - around[(i + 1) % around.Length]) % 360 + 360) % 360).ToArray();
        double[] table = { 45, 22.5, 30, 37.5, 52.5, 45, 22.5, 37.5, 30, 37.5 };
        s.Check(gaps.Length == table.Length && gaps.Zip(table).All(t => Math.Abs(t.First - t.Second) < 1.5),
            $"wheel: the prizes lie {string.Join(", ", gaps.Select(g => g.ToString("0.#")))} degrees apart, not as their segments");
        // A disc of wedges, each as wide as its segment pays, turning with the wheel: at rest where
        // it opens, then where a drag backwards leaves it.
        await WheelDrawing.CheckAsync(s, "as it opens", order);
        var opened = await WheelDrawing.AngleAsync(s);
        await s.Host.WaitForAsync(@"^3[5-8]\.\d+ ", TimeSpan.FromSeconds(30));
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        var turned = await WheelDrawing.RestingAngleAsync(s, TimeSpan.FromSeconds(4));
        await s.ShotAsync("wheel-turned");
        s.Check(opened != null && turned != null && Math.Abs(turned.Value - opened.Value) > 5, $"wheel: turned from {opened} to {turned} degrees by the drag");
        if (turned != null) await WheelDrawing.CheckAsync(s, "turned", order);
        await ScreenPictures.CheckWheelLabelsAsync(s, "turned");

        // The daily challenges: the spin counter.
        await s.ReachAsync(@"canvas shown DailyChallengeScreenCanvas$", "DailyChallengeScreenCanvas", 1.5);
        await s.ShotAsync("daily-challenges");
        await s.CheckNoTagShownAsync("daily challenges");
        await ScreenPictures.CheckAsync(s, "daily challenges");
        await s.CheckCountersAsync("DailyChallengeScreenCanvas", ("LuckyBg", "spin"), ("PlayImg", "gift"));

        // The shop's not-enough alert over the boost rows, each row's price with its picture.
        await s.ReachAsync(@"text ShopScreenCanvas/NotEnoughAlert/Heading ", "ShopScreenCanvas", 1.5);
        await s.ShotAsync("shop-not-enough");
        await s.CheckNoTagShownAsync("shop");
        await ScreenPictures.CheckAsync(s, "shop");
        var heading = p.Locator("[data-canvas='ShopScreenCanvas'][data-name='Heading']");
        var read = await heading.EvaluateAsync<string[]>("e => [e.textContent, String(e.scrollWidth <= e.clientWidth && e.scrollHeight <= e.clientHeight)]");
        s.Check(read[0] == "Need 49900 Coins" && read[1] == "true", $"shop: the alert reads '{read[0]}' (fits its box: {read[1]})");
        int rows = await p.Locator("[data-canvas='ShopScreenCanvas'][data-name='PriceButton']").CountAsync();
        s.Check(rows >= 4, $"shop: {rows} boost rows with a price");
        await s.CheckCountersAsync("ShopScreenCanvas", ("PriceButton", null));
        s.AssertAll();
    }

    /// <summary>The centre of the circle through three points (the labels lie at one distance from the wheel's centre).</summary>
    static (double X, double Y) Centre(ViewBrowserTests.GlyphShown a, ViewBrowserTests.GlyphShown b, ViewBrowserTests.GlyphShown c)
    {
        double d = 2 * (a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y));
        double a2 = a.X * a.X + a.Y * a.Y, b2 = b.X * b.X + b.Y * b.Y, c2 = c.X * c.X + c.Y * c.Y;
        return ((a2 * (b.Y - c.Y) + b2 * (c.Y - a.Y) + c2 * (a.Y - b.Y)) / d, (a2 * (c.X - b.X) + b2 * (a.X - c.X) + c2 * (b.X - a.X)) / d);
    }
}

/// <summary>The result screens' buttons as the host last listed them.</summary>
static class ResultScreens
{
    /// <summary>The names of the canvas's buttons a tap reaches, by the host's last listing.</summary>
    public static List<string> Buttons(ScreenSession s, string canvas)
    {
        var names = ScreenSweep.LastButtons(s.Host.Lines).Where(b => b.Name.StartsWith(canvas + "/", StringComparison.Ordinal)).Select(b => b.Name[(b.Name.LastIndexOf('/') + 1)..]).ToList();
        s.Check(names.Count > 0, $"{canvas}: no buttons of it listed by the host");
        return names;
    }
}

/// <summary>A fresh player's first mission, won, as the page draws it: the hand on the map's level 1, the briefings' pictures and the result's stars.</summary>
public sealed class ViewMissionResultTests
{
    [ChromiumFact]
    public async Task A_won_levels_result_shows_its_stars_as_stars_and_the_maps_hand_lets_level_1_show()
    {
        await using var s = await ScreenSession.StartAsync("mission",
            "--fresh", "--seconds", "82", "--input",
            "18 tap 160 260; 19 tap 160 246; 19.5 type \"Alice\"; 20 tap 160 182; 26 tap 202 152; 30 tap 160 240; 39.3 swipe right; 45.3 swipe left; 47.9 swipe down; 72 tap 223 30");
        var p = s.Page;

        await s.ReachAsync(@"canvas shown HandTapCanvas$", "HandTapCanvas", 3);
        await s.ShotAsync("map-hand");
        await ScreenPictures.CheckAsync(s, "map");
        var hand = p.Locator("[data-canvas='HandTapCanvas'][data-name='Hand']");
        var drawn = await hand.EvaluateAsync<string[]>("e => [e.dataset.icon ?? '', getComputedStyle(e).backgroundColor, getComputedStyle(e).backgroundImage.includes('svg') ? 'svg' : '']");
        s.Check(drawn[0] == "hand" && drawn[1] == "rgba(0, 0, 0, 0)" && drawn[2] == "svg", $"map: the hand is drawn as '{drawn[0]}' on {drawn[1]} with '{drawn[2]}'");

        // Level 1's briefing: the robber's face.
        await s.ReachAsync(@"canvas shown MissionInfoCanvas$", "MissionInfoCanvas", 1.5);
        await s.ShotAsync("briefing-level-1");
        await ScreenPictures.CheckAsync(s, "level 1's briefing");
        await CheckBriefingPictureAsync(s, "level 1", "AI_Face", "robber");

        await s.ReachAsync(@"canvas shown MissionEndCanvas$", "MissionEndCanvas", 2);
        await s.ShotAsync("mission-result");
        await s.CheckNoTagShownAsync("mission result");
        await ScreenPictures.CheckAsync(s, "mission result");
        // The cheering character stands in front of the result's panel.
        if (await FrontLayer.FaultAsync(s, "MissionEndCanvas") is { } front) s.Check(false, "mission result: " + front);
        // ... and none of the result's buttons or labels lies under it.
        foreach (var covered in await FrontLayer.CoveredAsync(s, "MissionEndCanvas", ResultScreens.Buttons(s, "MissionEndCanvas"))) s.Check(false, "mission result: " + covered);
        foreach (var name in new[] { "Star1", "Star2", "Star3" })
        {
            var star = p.Locator($"[data-canvas='MissionEndCanvas'][data-name='{name}']");
            if (await star.CountAsync() != 1) { s.Check(false, $"mission result: no {name}"); continue; }
            s.Check(await star.GetAttributeAsync("data-icon") == "star", $"mission result: {name} is drawn as '{await star.GetAttributeAsync("data-icon")}'");
            // A star's points leave its box's corners to what lies behind; a square fills them.
            var t = await s.PixelsAsync(star, "mission-" + name.ToLowerInvariant());
            var centre = t.GetPixel(t.Width / 2, t.Height / 2);
            var corner = t.GetPixel(1, 1);
            s.Check(Math.Abs(centre.R - corner.R) + Math.Abs(centre.G - corner.G) + Math.Abs(centre.B - corner.B) > 0.3f,
                $"mission result: {name} is one colour to its corners ({centre} and {corner})");
        }

        // Level 2's briefing, from the result's next button: the bottle it asks for.
        await s.ReachAsync(@"^7\d\.\d+ canvas shown MissionInfoCanvas$", "MissionInfoCanvas", 1.5);
        await s.ShotAsync("briefing-level-2");
        await ScreenPictures.CheckAsync(s, "level 2's briefing");
        await CheckBriefingPictureAsync(s, "level 2", "CollectImg", "bottle");
        s.AssertAll();
    }

    /// <summary>The briefing's picture has the sprite the game sets there, drawn as what it shows.</summary>
    static async Task CheckBriefingPictureAsync(ScreenSession s, string level, string name, string icon)
    {
        var drawn = await s.Page.EvaluateAsync<string[]>(@"(name) => [...document.querySelectorAll(`#overlay .el[data-canvas='MissionInfoCanvas'][data-name='${name}']`)]
            .map(d => `${d.dataset.picture ?? ''}:${d.dataset.icon ?? ''}`)", name);
        s.Check(drawn.Length == 1 && drawn[0].EndsWith(":" + icon) && !drawn[0].StartsWith(':'),
            $"{level}'s briefing: {name} is drawn as {string.Join(", ", drawn.DefaultIfEmpty("nothing"))}, not a picture drawn as a {icon}");
    }
}

/// <summary>A chase run into an obstacle, as the page draws it: the revive offer and the chase result with its video offer.</summary>
public sealed class ViewChaseResultTests
{
    [ChromiumFact]
    public async Task The_revive_offer_and_the_chase_result_show_no_tags_as_text_and_their_counters_have_pictures()
    {
        await using var s = await ScreenSession.StartAsync("chase",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--seed", "2", "--seconds", "52", "--input", "17 tap 160 200; 24 swipe left; 27 swipe right");
        var p = s.Page;

        // The chase display: each energy bar red only as far as its energy is lost, from its far end.
        await s.ReachAsync(@"canvas shown ChaseGameCanvas$", "ChaseGameCanvas", 3);
        await s.ShotAsync("chase-hud");
        await ScreenPictures.CheckAsync(s, "chase display");
        await CheckEnergyBarAsync(s, "LifeBarEnemy", "EnemyLifePercent", redFromLeft: true);
        await CheckEnergyBarAsync(s, "LifeBarHero", "HeroLifePercent", redFromLeft: false);

        // The revive offer: its word under the red that fills as the 5 s run out, and its key counter.
        await s.ReachAsync(@"canvas shown SaveMeAlertCanvas$", "SaveMeAlertCanvas", 1.5);
        await s.ShotAsync("revive");
        await s.CheckNoTagShownAsync("revive offer");
        await ScreenPictures.CheckAsync(s, "revive offer");
        await s.CheckCountersAsync("SaveMeAlertCanvas", ("CornerBtn", "key"));
        var word = await p.EvaluateAsync<double[]?>(@"() => {
            const find = (n) => [...viewState.els.values()].find(e => e.cv === 'SaveMeAlertCanvas' && e.n === n);
            const green = find('SaveMeGreen'), red = find('SaveMeRed');
            if (!green || !red) return null;
            const icon = (e) => document.querySelector(`#overlay .el[data-id='${e.id}']`)?.dataset.icon === 'word' ? 1 : 0;
            return [icon(green), icon(red), red.it ?? 0, red.fa ?? 1];
        }");
        s.Check(word is [1, 1, 3, > 0 and < 1], $"revive offer: the word drawn {word?[0]} and {word?[1]}, its red overlay of image type {word?[2]} filled to {word?[3]}");

        await s.ReachAsync(@"canvas shown ChaseEndCanvas$", "ChaseEndCanvas", 2);
        await s.ShotAsync("chase-result");
        await s.CheckNoTagShownAsync("chase result");
        await ScreenPictures.CheckAsync(s, "chase result");
        // The beaten character stands in front of the result's panel.
        if (await FrontLayer.FaultAsync(s, "ChaseEndCanvas") is { } front) s.Check(false, "chase result: " + front);
        // ... and none of the result's buttons or labels lies under it.
        foreach (var covered in await FrontLayer.CoveredAsync(s, "ChaseEndCanvas", ResultScreens.Buttons(s, "ChaseEndCanvas"))) s.Check(false, "chase result: " + covered);
        await s.CheckCountersAsync("ChaseEndCanvas", ("CoinCntWatchVideo", "coin"), ("ShareBtn", "share"));
        s.AssertAll();
    }

    /// <summary>
    /// The bar's red overlay covers the share of it the energy percent says is lost, on its side:
    /// read from the bar's pixels along its middle.
    /// </summary>
    static async Task CheckEnergyBarAsync(ScreenSession s, string bar, string percent, bool redFromLeft)
    {
        var green = s.Page.Locator($"[data-canvas='ChaseGameCanvas'][data-name='{bar}']");
        if (await green.CountAsync() != 1) { s.Check(false, $"chase display: no {bar}"); return; }
        var pixels = await s.PixelsAsync(green, "chase-" + bar.ToLowerInvariant());
        var read = await s.Page.EvaluateAsync<double[]?>(@"([bar, percent]) => {
            const find = (n) => [...viewState.els.values()].find(e => e.cv === 'ChaseGameCanvas' && e.n === n);
            const red = find(bar + 'Red'), text = find(percent);
            return red && text ? [red.it ?? 0, red.fa ?? 1, parseFloat(text.tx)] : null;
        }", new[] { bar, percent });
        if (read is not [var type, var fill, var energy]) { s.Check(false, $"chase display: no {bar}Red or {percent}"); return; }
        s.Check(type == 3 && Math.Abs(fill - (1 - energy / 100)) < 0.021, $"chase display: {bar}Red of image type {type} filled to {fill} at {energy}% energy");
        int y = pixels.Height / 2, width = pixels.Width;
        var red = Enumerable.Range(0, width).Where(x => pixels.GetPixel(x, y) is { R: > 0.6f, G: < 0.4f }).ToArray();
        // The bar's far end may fall inside a pixel (the frame's scale need not be whole): that
        // pixel is blended with what lies beyond, so the red may start one pixel further in.
        bool onItsSide = red.All(x => redFromLeft ? x < red.Length + 1 : x >= width - red.Length - 1);
        double share = red.Length / (double)width;
        s.Check(Math.Abs(share - (1 - energy / 100)) < 0.06 && onItsSide,
            $"chase display: {bar} is {share:P0} red ({(redFromLeft ? "from the left" : "from the right")}: {onItsSide}) at {energy}% energy");
    }
}
