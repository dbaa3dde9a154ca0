/*
 * Drives a real browser against a ViewServer and checks how texts and two images of a ViewWorld
 * become page elements. Each test builds its world first, then steps and publishes it until the
 * wanted elements exist, and only then reads the text, styles and sizes the browser gives them.
 * The first test runs that loop inline, while the others share OpenAsync and the OpenPage it
 * returns. Script errors raised by the page are collected along the way and fail the test at its
 * end.
 */
using System.Numerics;
using Microsoft.Playwright;
using StreetChase.Engine;

namespace StreetChase.View.Tests;

/// <summary>The page shows texts as text: a nick name that looks like markup shows as its characters.</summary>
[Collection("world")]
public sealed class ViewPageTextTests
{
    [ChromiumFact]
    public async Task A_nick_name_of_markup_shows_as_its_characters_and_only_the_games_tags_become_styles()
    {
        using var w = new ViewWorld(label: "<script>x</script> caught <b>5</b> of <color=#ff0000>10</color>");
        await using var server = await ViewServer.StartAsync(0);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync();
        var problems = new List<string>();
        // Playwright can raise this event on another thread while the test runs, so both the
        // adding and the final reading take the lock.
        page.PageError += (_, e) => { lock (problems) problems.Add(e); };
        await page.GotoAsync(server.Address.ToString());
        // The world is stepped and sent from this thread until the page has drawn the label.
        var label = page.Locator("[data-name='NickName']");
        // Up to 300 rounds with a 20 ms pause give the page at least six seconds. Running out does
        // not fail here; the reads of the label that follow do.
        for (int i = 0; i < 300 && await label.CountAsync() == 0; i++)
        {
            w.Step();
            server.Publish(w.World);
            await Task.Delay(20);
        }
        // The script tags stay in the text as characters, while the b and color tags vanish from
        // it and leave only their content.
        Assert.Equal("<script>x</script> caught 5 of 10", await label.TextContentAsync());
        Assert.Equal(0, await page.Locator("#overlay script").CountAsync());
        Assert.Equal("5", await label.Locator("span[data-tag='b']").TextContentAsync());
        // The browser reports a bold weight as the number 700.
        Assert.Equal("700", await label.Locator("span[data-tag='b']").EvaluateAsync<string>("e => getComputedStyle(e).fontWeight"));
        Assert.Equal("rgb(255, 0, 0)", await label.Locator("span[data-tag='color']").EvaluateAsync<string>("e => getComputedStyle(e).color"));
        lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [ChromiumFact]
    public async Task Every_form_the_game_writes_its_tags_in_becomes_a_style_and_a_tag_of_a_value_it_cannot_style_is_dropped()
    {
        // The label mixes double-quoted, single-quoted and bare values, a nested tag, an unknown
        // colour, a value on a tag that takes none, an unsupported tag and a closing b with no
        // opening one. The last is dropped from the expected text, whereas the u tags stay as
        // characters.
        using var w = new ViewWorld(label: "Need<color=\"yellow\"><b> 49900 </b></color>Coins <color='#0f0'>g</color> <color=#0000FF80>b</color> "
            + "<color=red>r</color> <color=\"nope\">kept</color> <size=\"30\">s</size> <i=2>i</i> <u>u</u></b>");
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await OpenAsync(server, w);
        var label = page.Page.Locator("[data-name='NickName']");
        Assert.Equal("Need 49900 Coins g b r kept s i <u>u</u>", await label.TextContentAsync());
        var colours = await label.Locator("span[data-tag='color']").EvaluateAllAsync<string[]>("all => all.map(e => e.style.color)");
        // One entry per color tag, in document order. The alpha byte 80 is 128 of 255, which the
        // browser writes as 0.5, and the unknown colour still gets a span but with an empty style.
        Assert.Equal(new[] { "rgb(255, 255, 0)", "rgb(0, 255, 0)", "rgba(0, 0, 255, 0.5)", "rgb(255, 0, 0)", "" }, colours);
        Assert.Equal("700", await label.Locator("span[data-tag='color'] > span[data-tag='b']").EvaluateAsync<string>("e => getComputedStyle(e).fontWeight"));
        Assert.Equal("30px", await label.Locator("span[data-tag='size']").EvaluateAsync<string>("e => e.style.fontSize"));
        // The i tag with a value still becomes a span, yet does not turn its text italic.
        Assert.Equal("normal", await label.Locator("span[data-tag='i']").EvaluateAsync<string>("e => getComputedStyle(e).fontStyle"));
        page.AssertNoProblems();
    }

    [ChromiumFact]
    public async Task A_best_fit_text_shrinks_until_it_fits_its_box_and_a_centred_text_too_wide_for_its_box_keeps_its_start()
    {
        using var w = new ViewWorld(label: "Need<color=\"yellow\"><b> 49900 </b></color>Coins to upgrade the ball availability once more");
        // The label's settings are changed before OpenAsync publishes the world, so the first
        // drawing already has them.
        w.Label.BestFit = true;
        w.Label.MinFontSize = 6;
        w.Label.MaxFontSize = 20;
        w.Label.Alignment = TextAlign.MiddleCentre;
        var wide = new SceneObject("Wide");
        wide.Transform.SetParent(w.Label.Transform.Parent, keepWorld: false);
        var rt = wide.AddComponent<RectTransform>();
        // Twenty letters at size 20 are far wider than this box of 60, and best fit is not
        // switched on for this text, so it has to overflow.
        rt.SizeDelta = new Vector2(60, 30);
        rt.AnchoredPosition = new Vector2(0, -100);
        var text = wide.AddComponent<Text>();
        text.Content = "Ssssssssssssssssssss";
        text.FontSize = 20;
        text.Alignment = TextAlign.MiddleCentre;
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await OpenAsync(server, w, "Wide");

        var label = page.Page.Locator("[data-name='NickName']");
        // Reads the size in use, the size the page holds for the element before shrinking, and how
        // far the content exceeds the box in width and height.
        var fit = await label.EvaluateAsync<double[]>(@"e => [parseFloat(getComputedStyle(e).fontSize), viewState.els.get(+e.dataset.id).fs,
            e.scrollWidth - e.clientWidth, e.scrollHeight - e.clientHeight]");
        Assert.True(fit[0] < fit[1], $"the best-fit text kept its largest size {fit[1]}");
        // Half a pixel is allowed for rounding.
        Assert.True(fit[2] <= 0.5 && fit[3] <= 0.5, $"the best-fit text at {fit[0]} px overflows its box by {fit[2]} x {fit[3]}");
        // Its first letter starts inside the box: only the end is cut.
        var start = await page.Page.Locator("[data-name='Wide']").EvaluateAsync<double[]>(@"e => {
            const r = document.createRange(); r.setStart(e.firstChild, 0); r.setEnd(e.firstChild, 1);
            return [r.getBoundingClientRect().left, e.getBoundingClientRect().left]; }");
        // The range covers just the first letter. Plain centring of a 200-pixel text in a 60-pixel
        // box would start it 70 pixels left of the box, which this rejects.
        Assert.True(start[0] >= start[1] - 0.5, $"the centred text starts at {start[0]}, left of its box at {start[1]}");
        page.AssertNoProblems();
    }

    /// <summary>The race lobby's search: its loading picture drawn as a spinner, its racer count's badge as a badge, before the count comes.</summary>
    [ChromiumFact]
    public async Task The_race_lobbys_loading_picture_and_empty_racer_badge_are_drawn_as_a_spinner_and_a_badge()
    {
        using var w = new ViewWorld();
        var lobby = new SceneObject("Multiplayer_Leaderboard");
        lobby.AddComponent<RectTransform>();
        lobby.AddComponent<Canvas>();
        foreach (var (name, size) in new[] { ("Loading_Img", new Vector2(30, 30)), ("Image_TotPlayers", new Vector2(70, 22)) })
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(lobby.Transform, keepWorld: false);
            part.AddComponent<RectTransform>().SizeDelta = size;
            // Neither image is given a sprite, only a name, a size and a colour.
            part.AddComponent<Image>().Colour = name == "Loading_Img" ? Color.White : new Color(0, 0, 0, 0.5f);
        }
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await OpenAsync(server, w, "Loading_Img", "Image_TotPlayers");
        foreach (var (name, icon) in new[] { ("Loading_Img", "spinner"), ("Image_TotPlayers", "racers") })
        {
            var drawn = await page.Page.Locator($"[data-name='{name}']").EvaluateAsync<string[]>(
                "e => [e.dataset.icon ?? '', getComputedStyle(e).maskImage + ' ' + getComputedStyle(e).backgroundImage]");
            // The icon may be painted as a mask or as a background, so both styles are searched.
            // With neither set the text is "none none" and the check fails even if the icon's name
            // is right.
            Assert.True(drawn[0] == icon && drawn[1].Contains("svg", StringComparison.Ordinal), $"{name} is drawn as '{drawn[0]}' ({drawn[1]}), not as '{icon}'");
        }
        page.AssertNoProblems();
    }

    /// <summary>The page of the server, with the world stepped and sent from this thread until it shows the named elements.</summary>
    static async Task<OpenPage> OpenAsync(ViewServer server, ViewWorld w, params string[] names)
    {
        // The caller owns the result and disposes it. Declared after the server, it is closed
        // before the server is.
        var open = new OpenPage();
        open.Playwright = await Playwright.CreateAsync();
        open.Browser = await Chromium.LaunchAsync(open.Playwright);
        open.Page = await open.Browser.NewPageAsync();
        // Attached before the page is opened, so that errors during loading are recorded too.
        open.Page.PageError += (_, e) => { lock (open.Problems) open.Problems.Add(e); };
        await open.Page.GotoAsync(server.Address.ToString());
        // NickName is waited for in every call, so callers list only their additional elements.
        // The names are taken in turn, each with its own 300 rounds, and one that never appears is
        // left for the caller's checks to find.
        foreach (var name in names.Append("NickName"))
        {
            var shown = open.Page.Locator($"[data-name='{name}']");
            for (int i = 0; i < 300 && await shown.CountAsync() == 0; i++)
            {
                w.Step();
                server.Publish(w.World);
                await Task.Delay(20);
            }
        }
        return open;
    }

    sealed class OpenPage : IAsyncDisposable
    {
        public IPlaywright? Playwright;
        public IBrowser? Browser;
        public IPage Page = null!;
        public readonly List<string> Problems = new();

        public void AssertNoProblems()
        {
            lock (Problems) Assert.True(Problems.Count == 0, string.Join("\n", Problems));
        }

        public async ValueTask DisposeAsync()
        {
            // The browser is closed before the Playwright driver it is controlled through. Either
            // may still be null if opening stopped early.
            if (Browser != null) await Browser.DisposeAsync();
            Playwright?.Dispose();
        }
    }
}
