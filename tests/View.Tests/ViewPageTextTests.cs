using Microsoft.Playwright;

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
        page.PageError += (_, e) => { lock (problems) problems.Add(e); };
        await page.GotoAsync(server.Address.ToString());
        // The world is stepped and sent from this thread until the page has drawn the label.
        var label = page.Locator("[data-name='NickName']");
        for (int i = 0; i < 300 && await label.CountAsync() == 0; i++)
        {
            w.Step();
            server.Publish(w.World);
            await Task.Delay(20);
        }
        Assert.Equal("<script>x</script> caught 5 of 10", await label.TextContentAsync());
        Assert.Equal(0, await page.Locator("#overlay script").CountAsync());
        Assert.Equal("5", await label.Locator("span[data-tag='b']").TextContentAsync());
        Assert.Equal("700", await label.Locator("span[data-tag='b']").EvaluateAsync<string>("e => getComputedStyle(e).fontWeight"));
        Assert.Equal("rgb(255, 0, 0)", await label.Locator("span[data-tag='color']").EvaluateAsync<string>("e => getComputedStyle(e).color"));
        lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
