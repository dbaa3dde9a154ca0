using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>The home's hint hand as the page draws it: it points only at a button the player can see.</summary>
public sealed class ViewHomeHandTests
{
    [ChromiumFact]
    public async Task With_the_race_unlocked_and_its_button_hidden_no_hand_points_at_it()
    {
        // Level 9 unlocked: the race's New badge is due, on a button this game never shows.
        await using var s = await ScreenSession.StartAsync("menus", "--fresh", "--seconds", "26",
            "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=9", "--saved", "playerPref_chaseNewBadge=1");
        await s.Host.WaitForAsync(@"canvas shown HomeScreenCanvas$", TimeSpan.FromSeconds(90));
        // The hands wait 5 s after the screen shows.
        await Task.Delay(TimeSpan.FromSeconds(6.5));
        var hands = await s.Page.EvaluateAsync<string[]>(@"() => [...document.querySelectorAll(`#overlay .el[data-canvas='HomeScreenCanvas']`)]
            .filter(d => (d.dataset.name ?? '').startsWith('HandTapAnimation')).map(d => d.dataset.name)");
        var race = await s.Page.EvaluateAsync<int>(@"() => document.querySelectorAll(`#overlay .el[data-canvas='HomeScreenCanvas'][data-name='MultiPlayerBtn']`).length");
        await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "menus", "home-hand-race-hidden.png") });
        Assert.Equal(0, race);
        Assert.DoesNotContain("HandTapAnimationMultiPlayer", hands);
        s.AssertAll();
    }
}
