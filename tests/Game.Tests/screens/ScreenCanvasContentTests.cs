/*
 * Checks the canvases themselves rather than the play: that the objects, clips, pictures and fonts
 * which the screens rely on are present and fit for use. Each test boots the game, takes a canvas
 * from the static view fields or by name from the UI, and follows slash-separated paths down from
 * its root. The path lists and the inline cases are the contract between canvases and screen code,
 * so renaming or moving an object means changing its path here and in the code that looks it up.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The shipped canvases of the home screen, the briefing, the no-lives, tutorial-hand and nick-name pop-ups have what their screens look up.</summary>
[Collection("Game")]
public sealed class ScreenCanvasContentTests
{
    /// <summary>
    /// The canvases are held in static fields, so a reset keeps one test from reading those of an
    /// earlier boot.
    /// </summary>
    public ScreenCanvasContentTests() => GameStatics.ResetAll();

    /// <summary>
    /// Paths start below the canvas root, and each part is one object's name. Some parents are
    /// listed beside their children, such as "mailbox" and "mailbox/MailBoxBGImage"; the longer
    /// path already implies the shorter one, but a failure then names the exact level that is
    /// missing.
    /// </summary>
    static readonly string[] HomeChildren =
    {
        "MoreGames/MoreGamesNewIMG", "ChaseBtn/ChaseNewIMG", "mailbox", "mailbox/MailBoxBGImage", "sendLife", "Leaderboard_Icon",
        "MultiPlayerUnlockedAlert/Title", "MultiPlayerUnlockedAlert/PlayBtn/PlayTxt", "DailyChallengeUnlockedAlert/Title",
        "DailyChallengeUnlockedAlert/PlayBtn/PlayTxt", "MultiPlayerBtn/MpNewIMG", "DailyChallengeBtn/DcNewIMG",
        "LeaderBoardAnimObj", "LeaderBoardTint", "ExitAlert/Ok", "ExitAlert/Cancel", "ExitAlert/Text",
        "DailyChallengeBtn", "Missions", "ChaseBtn", "MultiPlayerBtn", "KeyIcon/HS_KeyCount", "CoinIcon/HS_CoinCount", "LifeIcon/LifeCount",
        "LuckyWheelCnt", "Shop_Icon", "menu_Icon", "LuckyWheenAnimImg", "LuckyWheel_Icon", "AllShare", "Achievement", "WatchVideo",
        "HandTapAnimationDailyChal", "HandTapAnimationMission", "HandTapAnimationChase", "HandTapAnimationLuckyWheel",
        "HandTapAnimationMultiPlayer", "UnlockToast", "ChaseUnlockedAlert/Title", "ChaseUnlockedAlert/PlayBtn/PlayTxt",
        "UpdateAlert/UpdateBg/TitleTxt", "UpdateAlert/UpdateBg/OkBtn", "OffersNow/OfferEnds", "OffersNow/TimeVal",
        "OffersNow/HandTapAnimationOfferBtn", "FB_Icon_Logged/HeartImg", "Settings_Icon", "AddCoinBtn", "AddKeyBtn", "AddLifeBtn",
    };

    /// <summary>
    /// The briefing has two layouts side by side, MasterObj and MP_MasterObj. The second is checked
    /// for the robber, word and single-collection goals, but not for bringing back or for double
    /// and triple collections, so a goal added to one is not covered in the other by itself.
    /// </summary>
    static readonly string[] BriefingChildren =
    {
        "MasterObj/CatchRobber/CatchTxt", "MasterObj/CatchRobber/AI_Face", "MasterObj/FindWord/FindTheWord", "MasterObj/FindWord/Word",
        "MasterObj/BringBack/BringBackTxt", "MasterObj/BringBack/BB_Img",
        "MasterObj/SingleCollection/CollectBelow", "MasterObj/SingleCollection/NumObj", "MasterObj/SingleCollection/CollectImg",
        "MasterObj/DoubleCollection/CollectBelow", "MasterObj/DoubleCollection/NumObj1", "MasterObj/DoubleCollection/NumObj2",
        "MasterObj/DoubleCollection/CollectImg1", "MasterObj/DoubleCollection/CollectImg2",
        "MasterObj/TripleCollection/CollectBelow", "MasterObj/TripleCollection/NumObj1", "MasterObj/TripleCollection/NumObj2",
        "MasterObj/TripleCollection/NumObj3", "MasterObj/TripleCollection/CollectImg1", "MasterObj/TripleCollection/CollectImg2",
        "MasterObj/TripleCollection/CollectImg3", "MasterObj/TapToContinue", "MasterObj/HandTapMissionInfo",
        "MP_MasterObj/CatchRobber/CatchTxt", "MP_MasterObj/CatchRobber/AI_Face", "MP_MasterObj/FindWord/FindTheWord",
        "MP_MasterObj/FindWord/Word", "MP_MasterObj/SingleCollection/CollectBelow", "MP_MasterObj/SingleCollection/NumObj",
        "MP_MasterObj/SingleCollection/CollectImg",
    };

    /// <summary>
    /// The objects 1, 2 and 3 are numbered rows, each with its own price text; the number is part
    /// of the path.
    /// </summary>
    static readonly string[] NoLivesChildren =
    {
        "MasterObj/RemainingLives", "MasterObj/Life/LifeCnt", "MasterObj/TimeForNextLife", "MasterObj/LifePlusOne",
        "MasterObj/1/Price1", "MasterObj/2/Price1", "MasterObj/3/Price1", "MasterObj/AskFriendsBtn/AskFriendsTxt",
        "MasterObj/WatchVideoBtn/GetFreeTxt", "MasterObj/CloseBtn",
    };

    /// <summary>
    /// These are direct children of the canvas, with no MasterObj between.
    /// </summary>
    static readonly string[] HandChildren = { "Left", "Right", "Jump", "Slide", "Tap", "AnimText" };

    /// <summary>
    /// The list only proves that the objects exist; the test below also asks for the input field's
    /// component and the clip player on MasterObj.
    /// </summary>
    static readonly string[] NickNameChildren =
        { "MasterObj", "MasterObj/InputField", "MasterObj/InputField/Placeholder", "MasterObj/Button", "MasterObj/Heading", "MasterObj/HandTapAnimationNickName" };

    /// <summary>
    /// Spaces are part of the names here, as in "Scroll View", and must be kept when a path is
    /// edited.
    /// </summary>
    static readonly string[] MenuChildren =
    {
        "MoveLeft", "MoveRight", "BuyBut/Price", "BuyBut/Icon", "BuyBut/Description", "LifeImgBtn/Count", "KeyImgBtn/Count",
        "CoinImgBtn/Count", "LeaderBoardBG/LeaderboardAnimObj", "LeaderBoardBG/LeaderBoardTint", "AboutTab/BG/Scroll View/Viewport/Content",
        "AboutTab/BG/Scroll View/Viewport/Content/Credits", "AboutTab/BG/Scroll View/Viewport/Content/Version", "PrivacyWebView",
        "NotEnoughAlert/Heading", "NotEnoughAlert/Description", "NotEnoughAlert/LaterBtn/Text", "NotEnoughAlert/StoreBtn/Text",
        "OfferImg/OfferValue", "OldPrice/OldPriceVal", "OfferTime", "AchievementBG", "LeaderBoardBG", "ShareBG", "MoreGamesBG", "AboutBG",
        "ShopBtn/Text", "FreeLivesBtn/Text", "SettingsBtn/Text", "AboutBtn/Text", "HomeBtn",
    };

    /// <summary>
    /// Gives null for a missing path instead of throwing, so the same call serves to check that an
    /// object is there and that one is not.
    /// </summary>
    static Transform? FindPath(Transform root, string path) => root.Find(path);

    [Fact]
    public void Every_child_the_screens_look_up_is_in_their_canvas()
    {
        // The boot has to come first: it fills the static canvas fields, and the array below
        // copies their values when it is built.
        using var boot = new GameBoot();
        var sets = new (SceneObject? canvas, string[] children)[]
        {
            (PMH_GameView.HomeScreenCanvas, HomeChildren), (PMH_GameView.MissionInfoCanvas, BriefingChildren),
            (PMH_GameView.NoMoreLivesCanvas, NoLivesChildren), (PMH_GameView.TutorialHandTapCanvas, HandChildren),
            (PMH_GameView.EditNickNameCanvas, NickNameChildren), (PMH_GameView.MenuScreenCanvas, MenuChildren),
        };
        foreach (var (canvas, children) in sets)
        {
            // A canvas that was not built fails here, before its children are looked up through
            // it.
            Assert.NotNull(canvas);
            // The message names the canvas and the path, since one test covers several lists and
            // would otherwise not tell which entry failed.
            foreach (var c in children) Assert.True(FindPath(canvas!.Transform, c) != null, $"{canvas.Name}/{c} is missing");
        }
        // Finding the object is not enough here: the nick name is typed into its InputField
        // component, so an object of the right name without it must fail.
        var field = PMH_GameView.EditNickNameCanvas!.Transform.Find("MasterObj/InputField")!.Object.GetComponent<InputField>();
        Assert.NotNull(field);
        Assert.NotNull(PMH_GameView.EditNickNameCanvas.Transform.Find("MasterObj")!.Object.GetComponent<ClipPlayer>());
        // The never-shown buttons carry the names the screen hides them by.
        Assert.Null(FindPath(PMH_GameView.HomeScreenCanvas!.Transform, "MailBoxBtn"));
        // This pair of checks is for absence: the canvas has "mailbox" and "sendLife" instead, and
        // an object under either of these other names would break the test.
        Assert.Null(FindPath(PMH_GameView.HomeScreenCanvas.Transform, "SendLifeBtn"));
    }

    /// <summary>
    /// The clip is looked for on the very object named, not on its children or parents, so a clip
    /// player moved one level up or down fails its case.
    /// </summary>
    [Theory]
    // canvas, the object with the clips, the clip
    [InlineData("HomeScreenCanvas", "LeaderBoardAnimObj", "BobbleReverseEffect")]
    [InlineData("HomeScreenCanvas", "ExitAlert", "AlertDisappearToBottom")]
    [InlineData("HomeScreenCanvas", "UpdateAlert/UpdateBg", "AlertDisappearToRight")]
    [InlineData("MissionInfoCanvas", "MasterObj", "AlertAppearFromTop")]
    [InlineData("MissionInfoCanvas", "MasterObj", "AlertDisappearToTop")]
    [InlineData("MissionInfoCanvas", "MP_MasterObj", "AlertAppearFromTop")]
    [InlineData("MissionInfoCanvas", "MP_MasterObj", "AlertDisappearToTop")]
    [InlineData("NoMoreLivesCanvas", "MasterObj", "AlertDisappearToTop")]
    [InlineData("MenuScreenCanvas", "NotEnoughAlert", "AlertDisappearToRight")]
    [InlineData("MenuScreenCanvas", "AboutTab/BG", "AlertDisappearToBottom")]
    [InlineData("MenuScreenCanvas", "LeaderBoardBG/LeaderboardAnimObj", "BobbleReverseEffect")]
    [InlineData("SettingsCanvas", "MasterObj", "AlertDisappearToLeft")]
    public void The_clips_the_screens_play_are_there_and_last_at_most_a_second(string canvas, string owner, string clip)
    {
        using var boot = new GameBoot();
        var root = boot.World.Ui.FindObject(canvas)!;
        var player = root.Transform.Find(owner)!.Object.GetComponent<ClipPlayer>()!;
        // Single throws if the clip is missing and also if two clips share the name, so a name
        // always picks out one clip.
        var record = player.Clips.Single(c => c.Name == clip);
        // The lower bound rejects an empty clip; the upper one keeps a closing panel from holding
        // the player for more than a second.
        Assert.InRange(record.Length, 0.01f, 1f);
        // A looping clip would never come to its end, so a screen waiting for it to finish would
        // wait for ever.
        Assert.False(record.Loop);
    }

    /// <summary>
    /// The icon may be the counter's child, as in "HS_KeyCount/Img", or its sibling, as in
    /// "KeyIcon/Img", so each case gives both paths in full.
    /// </summary>
    [Theory]
    // canvas, the counter, its icon, the icon's picture
    [InlineData("HomeScreenCanvas", "KeyIcon/HS_KeyCount", "KeyIcon/Img", "Key")]
    [InlineData("HomeScreenCanvas", "CoinIcon/HS_CoinCount", "CoinIcon/Img", "Coin")]
    [InlineData("HomeScreenCanvas", "LifeIcon/LifeCount", "LifeIcon/Img", "Life")]
    [InlineData("MapScreenCanvas", "HS_KeyCount", "HS_KeyCount/Img", "Key")]
    [InlineData("MapScreenCanvas", "HS_CoinCount", "HS_CoinCount/Img", "Coin")]
    [InlineData("MapScreenCanvas", "LifeIcon/LifeCount", "LifeIcon/Img", "Life")]
    [InlineData("MenuScreenCanvas", "LifeImgBtn/Count", "LifeImgBtn/Icon", "Life")]
    [InlineData("MenuScreenCanvas", "KeyImgBtn/Count", "KeyImgBtn/Icon", "Key")]
    [InlineData("MenuScreenCanvas", "CoinImgBtn/Count", "CoinImgBtn/Icon", "Coin")]
    [InlineData("ShopScreenCanvas", "LifeImgBtn/Text", "LifeImgBtn/LifeImg", "Life")]
    [InlineData("ShopScreenCanvas", "KeyImgBtn/Text", "KeyImgBtn/KeyImg", "Key")]
    [InlineData("ShopScreenCanvas", "CoinImgBtn/Text", "CoinImgBtn/CoinImg", "Coin")]
    [InlineData("DailyChallengeScreenCanvas", "LifeBg/LifeCnt", "LifeBg/Heart", "Life")]
    [InlineData("DailyChallengeScreenCanvas", "CoinBg/CoinCnt", "CoinBg/Coin", "Coin")]
    [InlineData("MissionEndCanvas", "KeyCnt/KeyTxt", "KeyCnt/Img", "Key")]
    [InlineData("MissionEndCanvas", "LifeCnt/LifeTxt", "LifeCnt/Img", "Life")]
    [InlineData("MissionEndCanvas", "CoinCnt/CoinText", "CoinCnt/Img", "Coin")]
    [InlineData("ChaseEndCanvas", "KeyCnt/KeyTxt", "KeyCnt/Img", "Key")]
    [InlineData("ChaseEndCanvas", "LifeCnt/LifeTxt", "LifeCnt/Img", "Life")]
    [InlineData("ChaseEndCanvas", "CoinCnt/CoinText", "CoinCnt/Img", "Coin")]
    [InlineData("ChaseGameCanvas", "CoinCount", "CoinImage", "Coin")]
    [InlineData("LuckyWheelCanvas", "MoreSpinLW/SpinCnt", "MoreSpinLW/SpinCnt/Img", "Spin")]
    [InlineData("DailyChallengeScreenCanvas", "LuckyBg/WheelCnt", "LuckyBg/LuckyWheel", "Spin")]
    [InlineData("SaveMeAlertCanvas", "ParentObj/SaveMeBG/CornerBtn/KeyTxt", "ParentObj/SaveMeBG/CornerBtn/KeyIcon", "Key")]
    [InlineData("ChaseEndCanvas", "CoinCntWatchVideo/CoinTextWatchVideo", "CoinCntWatchVideo/Img", "Coin")]
    [InlineData("MissionEndCanvas", "CoinCntWatchVideo/CoinTextWatchVideo", "CoinCntWatchVideo/Img", "Coin")]
    public void Each_counter_shows_the_icon_of_what_it_counts_beside_its_number(string canvas, string counter, string icon, string picture)
    {
        using var boot = new GameBoot();
        var root = boot.World.Ui.FindObject(canvas)!;
        // A missing counter and one without a Text component both come out as null and fail this
        // check, while a missing icon throws on the next line.
        Assert.NotNull(root.Transform.Find(counter)?.Object.GetComponent<Text>());
        var image = root.Transform.Find(icon)!.Object.GetComponent<Image>()!;
        // An image without a sprite gives null here and fails against the expected name.
        Assert.Equal(picture, image.Sprite?.Name);
        // An image with zero alpha has the right sprite and yet shows nothing, so the picture's
        // name alone does not prove that it can be seen.
        Assert.True(image.Colour.A > 0);
        var rect = image.GetComponent<RectTransform>()!.LocalRect;
        // The size is taken in the icon's own units: at least 10, so that it can be made out, and
        // at most 24, so that it stays an icon beside its number. Equal width and height keep the
        // picture from being stretched.
        Assert.InRange(rect.Width, 10, 24);
        Assert.Equal(rect.Width, rect.Height);
    }

    [Theory]
    // the counter and its picture, which the prizes and the paid boosts fly to and from by its name
    [InlineData("BottomBg/HeartBg/LifeCnt", "BottomBg/HeartBg/LifeImg", "Life")]
    [InlineData("BottomBg/KeyBg/KeyCnt", "BottomBg/KeyBg/KeyImg", "Key")]
    [InlineData("BottomBg/CoinBg/CoinCnt", "BottomBg/CoinBg/CoinImg", "Coin")]
    public void The_wheel_screens_counters_show_the_picture_of_what_they_count(string counter, string icon, string picture)
    {
        using var boot = new GameBoot();
        // Taken by name from the UI, like the canvases of the other inline cases.
        var root = boot.World.Ui.FindObject("LuckyWheelCanvas")!;
        Assert.NotNull(root.Transform.Find(counter)?.Object.GetComponent<Text>());
        var image = root.Transform.Find(icon)!.Object.GetComponent<Image>()!;
        Assert.Equal(picture, image.Sprite?.Name);
        Assert.True(image.Colour.A > 0);
        // Cuts both paths at the last slash and compares the rest: "BottomBg/HeartBg/LifeCnt" and
        // "BottomBg/HeartBg/LifeImg" both leave "BottomBg/HeartBg", so the number and its picture
        // sit in the same box.
        Assert.Equal(counter[..counter.LastIndexOf('/')], icon[..icon.LastIndexOf('/')]);
    }

    /// <summary>
    /// Holds three sources together for each row: the currency the shop's code charges, the picture
    /// on the price button and the catalogue's own name for it. Changing what a boost is paid in
    /// means changing all three.
    /// </summary>
    [Fact]
    public void Each_boost_rows_price_shows_the_picture_of_the_currency_it_is_paid_in()
    {
        using var boot = new GameBoot();
        var rows = PMH_GameView.ShopScreenCanvas!.Transform.Find("BoostTab_Content/Scroll View/Viewport/Content")!;
        var boosts = boot.Hero.pPurchaseItemsData_Boost;
        // The loop below runs over the catalogue, so an empty or shortened list would pass
        // unnoticed without this count. Adding a boost needs a new row and a new number here.
        Assert.Equal(9, boosts.Count);
        for (int i = 0; i < boosts.Count; i++)
        {
            // Rows are found by their index as a name, "0" to "8", so they must be named in the
            // catalogue's order.
            var button = rows.Find(i + "/PriceButton")!.Object.GetComponent<RectTransform>()!.WorldRect;
            var price = rows.Find(i + "/PriceButton/Image")!.Object.GetComponent<Image>()!;
            // The shop gives the currency as a number: 0 is coins, 1 is lives, and any other value
            // is read as keys. The words match the sprite names, and in lower case the catalogue's
            // names.
            string currency = ShopScreenManager.BoostCurrency(i) switch { 0 => "Coin", 1 => "Life", _ => "Key" };
            Assert.True(currency == price.Sprite?.Name, $"boost row {i}: {price.Sprite?.Name ?? "no picture"}, paid in {currency}");
            // The catalogue names the same currency for the row's price.
            Assert.Equal(currency.ToLowerInvariant(), boosts[i].priceNotationImg);
            Assert.True(price.Colour.A > 0, $"boost row {i}: its price picture is not drawn");
            // Beside the price: in the button's left part.
            var rt = price.GetComponent<RectTransform>()!;
            Assert.InRange(rt.LocalRect.Width, 10, 24);
            // Position is compared in world rectangles because the button and the picture each
            // have their own local space; the size above can stay local.
            var at = rt.WorldRect;
            // The picture must lie wholly inside the button and end by its middle. In a button
            // from 100 to 200 the centre is 150: a picture from 110 to 130 passes, one from 140 to
            // 160 does not. This leaves the right half clear for the price.
            Assert.True(at.XMin >= button.XMin && at.XMax <= button.Centre.X && at.YMin >= button.YMin && at.YMax <= button.YMax,
                $"boost row {i}: the picture stands at {at} in the button at {button}");
        }
    }

    [Fact]
    public void The_no_lives_captions_have_a_font_for_English_and_one_for_the_other_languages()
    {
        using var boot = new GameBoot();
        // The pop-up carries its fonts as fields of its own component, so they are read from the
        // booted canvas.
        var popup = PMH_GameView.NoMoreLivesCanvas!.GetComponent<NoMoreLives>()!;
        Assert.NotNull(popup.EnglishLangFont);
        Assert.NotNull(popup.NonEnglishLangFont);
        // Compares the objects themselves, so assigning one font to both fields fails even though
        // neither is null.
        Assert.NotSame(popup.EnglishLangFont, popup.NonEnglishLangFont);
    }
}
