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
            "--fresh", "--seconds", "34", "--input", "17 tap 60 70; 21 tap 121 406; 25 tap 199 406; 29 tap 277 406");
        var p = s.Page;

        await s.ReachAsync(@"^17\.\d+ canvas shown ShopScreenCanvas$", "ShopScreenCanvas");
        await s.ShotAsync("shop-store");
        await ScreenPictures.CheckAsync(s, "shop's Store tab");
        foreach (var (second, tab) in new[] { (21, "Combo"), (25, "Boost"), (29, "Free") })
        {
            await s.Host.WaitForAsync($@"^{second}\.\d+ text ShopScreenCanvas/{tab}Tab_Content/", TimeSpan.FromSeconds(60));
            await Task.Delay(TimeSpan.FromSeconds(1));
            await s.ShotAsync("shop-" + tab.ToLowerInvariant());
            await ScreenPictures.CheckAsync(s, $"shop's {tab} tab");
            // The combo rows' packs over their rows' buttons.
            if (tab == "Combo") await ScreenPictures.CheckDrawnAsAsync(s, "shop's Combo tab", "ShopScreenCanvas", ("Icon", "combo"));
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

/// <summary>
/// Pictures of the bring-back level, the no-lives pop-up and the character menu, as the page draws
/// them: each drawn as what it shows, none a plain box.
/// </summary>
public sealed class ViewItemPicturesTests
{
    /// <summary>Level 14: the briefing's item, and in the run the item, the hero's face and the arrows.</summary>
    [ChromiumFact]
    public async Task The_bring_back_levels_item_face_and_arrows_are_drawn_as_what_they_show()
    {
        await using var s = await ScreenSession.StartAsync("bring-back",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "playerPref_TotKeyCount=200", "--saved", "knicknameavailable=1",
            "--saved", "kgetnickname=Tester", "--saved", "unlocklevelpointkey=14", "--saved", "kcurrentcameraposindex=14",
            "--seconds", "40", "--input", "17 tap 160 260; 20 tap 103 140; 24 tap 160 240; 31 tap 160 49");

        await s.ReachAsync(@"canvas shown MissionInfoCanvas$", "MissionInfoCanvas", 1.5);
        await s.ShotAsync("briefing-level-14");
        await ScreenPictures.CheckAsync(s, "level 14's briefing");
        await ScreenPictures.CheckDrawnAsAsync(s, "level 14's briefing", "MissionInfoCanvas", ("BB_Img", "item"));

        // The demonstration: its arrow to the map.
        await s.ReachAsync(@"text BringBackMissionCanvas/BringBackDemo/SeeMap ", "BringBackMissionCanvas", 1.5);
        await s.ShotAsync("bring-back-demo");
        await ScreenPictures.CheckAsync(s, "bring-back demonstration");
        await ScreenPictures.CheckDrawnAsAsync(s, "bring-back demonstration", "BringBackMissionCanvas", ("ArrowPic", "arrow"));

        // The run after it: the item, the hero's face and the map's arrow.
        await s.ReachAsync(@"^3[1-9]\.\d+ ", "BringBackMissionCanvas", 2);
        await s.ShotAsync("bring-back-run");
        await ScreenPictures.CheckAsync(s, "bring-back run");
        await ScreenPictures.CheckDrawnAsAsync(s, "bring-back run", "BringBackMissionCanvas", ("BB_Item", "item"), ("BB_HeroFace", "hero"), ("BB_Arrow", "pointer"));
        s.AssertAll();
    }

    /// <summary>The character menu offers the next hero for coins.</summary>
    [ChromiumFact]
    public async Task The_character_menus_price_coin_is_drawn_as_a_coin()
    {
        await using var s = await ScreenSession.StartAsync("character-menu",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--seconds", "26", "--input", "17 tap 160 70; 20 tap 300 368");

        await s.ReachAsync(@"^2[0-5]\.\d+ ", "MenuScreenCanvas", 2.5);
        await s.ShotAsync("character-menu");
        await ScreenPictures.CheckAsync(s, "character menu");
        await s.CheckCountersAsync("MenuScreenCanvas", ("BuyBut", "coinPicture"));
        s.AssertAll();
    }

    /// <summary>The race lobby's counters (the lobby needs no room server until PLAY).</summary>
    [ChromiumFact]
    public async Task The_race_lobbys_life_key_and_coin_are_drawn_as_a_heart_a_key_and_a_coin()
    {
        await using var s = await ScreenSession.StartAsync("race-lobby",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=11", "--race-entry", "--seconds", "24");

        await s.ReachAsync(@"canvas shown Multiplayer_Leaderboard$", "Multiplayer_Leaderboard", 2);
        await s.Page.ScreenshotAsync(new() { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "race-lobby", "race-lobby.png") });
        await s.CheckCountersAsync("Multiplayer_Leaderboard", ("Image_life", "life"), ("Image_key", "key"), ("Image_coin", "coin"));
        s.AssertAll();
    }

    /// <summary>Level 9 collects an item: its picture in the briefing and in the run's top bar.</summary>
    [ChromiumFact]
    public async Task A_collection_levels_item_is_drawn_as_that_item_in_the_briefing_and_the_runs_top_bar()
    {
        await using var s = await ScreenSession.StartAsync("collection",
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=9", "--saved", "kcurrentcameraposindex=9", "--seconds", "30",
            "--input", "17 tap 160 260; 20 tap 194 142; 24 tap 160 240");

        await s.ReachAsync(@"canvas shown MissionInfoCanvas$", "MissionInfoCanvas", 1.5);
        await s.ShotAsync("briefing-level-9");
        await ScreenPictures.CheckAsync(s, "level 9's briefing");
        await ScreenPictures.CheckDrawnAsAsync(s, "level 9's briefing", "MissionInfoCanvas", ("CollectImg", "item"));

        await s.ReachAsync(@"canvas shown SingleCollectionCanvas$", "SingleCollectionCanvas", 2);
        await s.ShotAsync("collection-run");
        await ScreenPictures.CheckAsync(s, "level 9's run");
        await ScreenPictures.CheckDrawnAsAsync(s, "level 9's run", "SingleCollectionCanvas", ("SC1_img", "item"));
        s.AssertAll();
    }
}
