namespace StreetChase.View.Tests;

/// <summary>
/// The shop's four tabs as the page draws them: every row's picture is drawn as what it shows, and
/// the Free tab's video and wheel rows have theirs.
/// </summary>
public sealed class ViewShopScreensTests
{
    [ChromiumFact]
    public async Task The_shops_tabs_draw_their_rows_pictures_as_pictures_and_the_free_rows_icons_are_no_blank_squares()
    {
        await using var s = await ScreenSession.StartAsync("shop",
            "--fresh", "--seconds", "28", "--input", "17 tap 60 70; 19 tap 121 406; 21 tap 199 406; 23 tap 277 406");
        var p = s.Page;

        await s.ReachAsync(@"^17\.\d+ canvas shown ShopScreenCanvas$", "ShopScreenCanvas");
        await s.ShotAsync("shop-store");
        await ScreenPictures.CheckAsync(s, "shop's Store tab");
        foreach (var (second, tab) in new[] { (19, "Combo"), (21, "Boost"), (23, "Free") })
        {
            await s.Host.WaitForAsync($@"^{second}\.\d+ text ShopScreenCanvas/{tab}Tab_Content/", TimeSpan.FromSeconds(60));
            await Task.Delay(TimeSpan.FromSeconds(1));
            await s.ShotAsync("shop-" + tab.ToLowerInvariant());
            await ScreenPictures.CheckAsync(s, $"shop's {tab} tab");
        }

        // The Free tab's two rows: the video row's picture and the wheel row's, the sprite the shop sets there.
        var icons = await p.EvaluateAsync<string[]>(@"() => [...document.querySelectorAll(`#overlay .el[data-canvas='ShopScreenCanvas'][data-name='Icon']`)]
            .map(d => `${d.dataset.picture ?? ''}:${d.dataset.icon ?? ''}`)");
        s.Check(icons.Length == 2, $"shop's Free tab: {icons.Length} row icons shown ({string.Join(", ", icons)})");
        s.Check(icons.Contains("Spin:spin"), $"shop's Free tab: the wheel row's icon is not the wheel's picture drawn as the wheel ({string.Join(", ", icons)})");
        s.Check(icons.Any(i => i.EndsWith(":video")), $"shop's Free tab: no row icon drawn as a video ({string.Join(", ", icons)})");
        s.AssertAll();
    }
}
