/*
 * Checks the menu's offer display, its social and games-service handlers, its links with the race
 * screens, the About panel and the price layout. Tests share the MenuBuyingTests helpers for
 * opening the menu, centring a character and pressing buttons. OfferPosition3 feeds an offer
 * through the start-up alert, and moving the fixed clock then lets it run down. Handlers whose
 * buttons are hidden are called directly on the manager. The results are read from static game
 * state, the canvas objects and the texts shown, mostly after a world step because the menu
 * refreshes them per frame.
 */
using System.Globalization;
using StreetChase.Engine;
using static StreetChase.Game.Tests.MenuBuyingTests;

namespace StreetChase.Game.Tests;

/// <summary>The character menu's offer badge and time left, its hidden social buttons, and what the race screens ask of it.</summary>
[Collection("Game")]
public sealed class MenuOfferAndSocialTests
{
    public MenuOfferAndSocialTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;
    static MenuScreenManager Menu => PMH_GameView.MenuScreenCanvas!.GetComponent<MenuScreenManager>()!;
    /// <summary>
    /// The index is stored as text first, because the hero then picks the language from that
    /// preference and refills the texts in PMH_Constants.
    /// </summary>
    static void Language(PMH_Hero hero, int index)
    {
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_Language_Idx, index.ToString(CultureInfo.InvariantCulture));
        hero.MultiLanguageDataSel();
    }

    /// <summary>
    /// Hidden objects are found too, which the checks for an inactive badge or group depend on. A
    /// wrong path throws here.
    /// </summary>
    static SceneObject Child(string path) => PMH_GameView.MenuScreenCanvas!.Transform.Find(path)!.Object;

    /// <summary>Position 3 (model 1, 50000 coins) offered at 40000 until the given time from now.</summary>
    static void OfferPosition3(double secondsLeft)
    {
        // Needs a booted game, since the start-up alert parses the setting. The end is an absolute
        // time, so moving the clock afterwards shortens what is left without another parse.
        PMH_GameView.FirebaseDefaults["offer_avatars"] =
            (PMH_GameView.currentTimeSecsFromUTC1970() + secondsLeft).ToString(CultureInfo.InvariantCulture) + "~3,40000";
        PMH_GameView.pStartUpAlert!.getOfferDetails();
    }

    /// <summary>
    /// A full day or more is shown in days rounded up, and less than that as a clock. 30 hours
    /// reads 2 days and 24 hours reads 1 day, but one second later 86399 seconds remain and the
    /// text turns to 23 : 59 : 59.
    /// </summary>
    [Theory]
    // seconds left, time shown, time shown a second later
    [InlineData(30 * 3600, "2 Days Left", "2 Days Left")]
    [InlineData(24 * 3600, "1 Days Left", "23 : 59 : 59")]
    [InlineData(23 * 3600, "23 : 00 : 00", "22 : 59 : 59")]
    [InlineData(5, "00 : 00 : 05", "00 : 00 : 04")]
    public void A_running_offer_shows_its_percent_the_struck_old_price_and_the_time_left_and_from_its_end_the_table_price(
        int secondsLeft, string time, string aSecondLater)
    {
        using var boot = MenuWith(40000);
        OfferPosition3(secondsLeft);
        Centre(3);
        boot.World.Step(Dt);
        Assert.Equal("40000", Shown(boot, "BuyBut/Price"));
        Assert.True(Child("OfferImg").ActiveSelf);
        Assert.True(Child("OldPrice").ActiveSelf);
        Assert.True(Child("OfferTime").ActiveSelf);
        Assert.Equal("20%", Shown(boot, "OfferImg/OfferValue"));
        Assert.Equal("50000", Shown(boot, "OldPrice/OldPriceVal"));
        var strike = Child("OldPrice/OldPriceVal").Transform.Find("Srike")!.Object.GetComponent<Image>()!;
        Assert.Equal(Color.Black, strike.Colour);
        Assert.Equal(time, Shown(boot, "OfferTime"));
        // The manager's field must hold the same text as the label.
        Assert.Equal(time, Menu.fTimeVal);

        // The clock moves by one second whatever the length of the step, so the countdown follows
        // the clock and not the frame time.
        UtcClock.Fix(GameBoot.Now.AddSeconds(1));
        boot.World.Step(Dt);
        Assert.Equal(aSecondLater, Shown(boot, "OfferTime"));

        // A character without an offer shows none.
        Centre(1);
        boot.World.Step(Dt);
        Assert.False(Child("OfferImg").ActiveSelf);
        Assert.Equal("20000", Shown(boot, "BuyBut/Price"));

        // From its end: the table price, shown and asked.
        UtcClock.Fix(GameBoot.Now.AddSeconds(secondsLeft));
        // Position 3 comes back to the front with the clock exactly on the offer's end. No time
        // left already counts as over, so the badge, old price and countdown must all be gone.
        Centre(3);
        boot.World.Step(Dt);
        Assert.False(Child("OfferImg").ActiveSelf);
        Assert.False(Child("OldPrice").ActiveSelf);
        Assert.False(Child("OfferTime").ActiveSelf);
        Assert.Equal("50000", Shown(boot, "BuyBut/Price"));
        Press(boot, "BuyBut");
        // The 40000 coins would have met the offer price. They stay untouched, and the alert asks
        // for the 10000 missing from the table price.
        Assert.Equal(40000, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(MenuScreenManager.NotEnoughTitle(10000), Shown(boot, "NotEnoughAlert/Heading"));
    }

    [Fact]
    public void Buying_on_offer_charges_the_offer_price_keeps_the_price_while_the_coins_fly_then_shows_Ready_without_the_badge()
    {
        using var boot = MenuWith(40000);
        OfferPosition3(30 * 3600);
        Centre(3);
        boot.World.Step(Dt);
        Press(boot, "BuyBut");
        // The coins leave the wallet at the press itself, before any animation has run.
        Assert.Equal(0, PMH_Constants.nTotNoOfCoins);
        boot.World.Step(Dt);
        // The character is already bought here, yet the button goes on showing 40000 until the
        // coin animation ends; 90 frames are enough for that.
        Assert.True(MenuScreenManager.pCoinAnim!.bCollectAnim);
        Assert.Equal("40000", Shown(boot, "BuyBut/Price"));
        boot.Frames(90);
        Assert.Equal(PMH_Constants.Ready, Shown(boot, "BuyBut/Price"));
        Assert.False(Child("OfferImg").ActiveSelf);
        Assert.False(Child("OfferTime").ActiveSelf);
    }

    [Theory]
    [InlineData(0, "99 Days Left", "2 Days Left", "23 : 00 : 00")]
    [InlineData(5, "残り99日", "残り2日", "23 : 00 : 00")]
    public void The_time_left_reads_in_days_from_a_day_on(int language, string days99, string at30h, string at23h)
    {
        // No menu is opened, because only the language texts and the static formatter are under
        // test.
        using var boot = new GameBoot();
        Language(boot.Hero, language);
        Assert.Equal(days99, PMH_Constants.Days99Left);
        // The arguments are the end time and the present time. The number 99 in the translated
        // text gives way to the days left, so it lands where each language puts it: first in
        // English, inside the words in Japanese.
        Assert.Equal(at30h, MenuScreenManager.OfferTimeText(30 * 3600, 0));
        Assert.Equal(at23h, MenuScreenManager.OfferTimeText(23 * 3600, 0));
        // An end already 10 seconds past reads as zero, not as a negative time.
        Assert.Equal("00 : 00 : 00", MenuScreenManager.OfferTimeText(0, 10));
    }

    [Fact]
    public void The_social_groups_are_hidden_and_the_labels_are_the_translated_texts()
    {
        using var boot = MenuWith(0);
        foreach (var group in new[] { "AchievementBG", "LeaderBoardBG", "ShareBG", "MoreGamesBG", "AboutBG" })
            Assert.False(Child(group).ActiveSelf, group);
        // The bubble sits inside the hidden leaderboard group, so it cannot be seen whatever its
        // own state.
        Assert.False(boot.World.Ui.IsShown("MenuScreenCanvas/LeaderBoardBG/LeaderboardAnimObj"));
        // The controller's leaderboard button would only hold the carousel, with nothing to show.
        Assert.False(boot.World.Ui.IsShown("MenuScreenCanvas/LeaderBoardBtn"));
        Assert.True(boot.World.Ui.IsShown("MenuScreenCanvas/ShopBtn"));
        Assert.True(boot.World.Ui.IsShown("MenuScreenCanvas/FreeLivesBtn"));
        Assert.True(boot.World.Ui.IsShown("MenuScreenCanvas/AboutBtn"));
        var labels = new (string path, string text)[]
        {
            ("ShopBtn/Text", PMH_Constants.HS_Shop_Name), ("FreeLivesBtn/Text", PMH_Constants.FreeLableName),
            ("SettingsBtn/Text", PMH_Constants.Settings), ("AboutBtn/Text", PMH_Constants.About),
            ("LeaderBoardBG/LeaderBoardBtn/Text", PMH_Constants.Leaderboard), ("AchievementBG/AchievementBtn/Text", PMH_Constants.Achievement),
            ("ShareBG/ShareBtn/Text", PMH_Constants.Share), ("MoreGamesBG/MoreGamesBtn/Text", PMH_Constants.MoreGames),
        };
        // The labels inside hidden groups are filled as well, so they are compared in the same way
        // as the visible ones.
        foreach (var (path, text) in labels) Assert.Equal(text, Shown(boot, path));
        Assert.Equal("Shop", Shown(boot, "ShopBtn/Text"));

        // A language changed under the menu shows at once.
        Language(boot.Hero, 3);
        boot.World.Step(Dt);
        Assert.Equal(PMH_Constants.FreeLableName, Shown(boot, "FreeLivesBtn/Text"));
        // Guards the comparison above: had the language not changed, both sides would still hold
        // the English word and agree.
        Assert.NotEqual("Free", PMH_Constants.FreeLableName);
    }

    [Fact]
    public void The_leaderboard_bubble_holds_the_carousel_and_the_back_key_closes_it_then_the_more_games_canvas()
    {
        using var boot = MenuWith(0);
        string click = PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick);
        int Clicks() => boot.World.Audio.Played.Count(p => p.ClipName == click);
        var bubble = Child("LeaderBoardBG/LeaderboardAnimObj");
        // Called directly, because the group holding the button is hidden and a press would not
        // reach it.
        Menu.HS_LeaderBoard();
        Assert.True(bubble.ActiveSelf);
        Assert.True(Child("LeaderBoardBG/LeaderBoardTint").ActiveSelf);
        // The more games canvas is opened on top of the bubble so that each key press can be seen
        // to close just one of them, the bubble first.
        PMH_GameView.MoreGamesCanvas!.SetActive(true);
        PMH_GameView.bHS_moregames = true;
        boot.World.Step(Dt);
        Assert.False(PMH_GameView.canScrollInMenuScreen);

        int clicks = Clicks();
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(Dt);
        // The first press only starts the closing clip. The bubble stays active until the clip has
        // run, then goes together with its tint.
        Assert.Equal("BobbleReverseEffect", bubble.GetComponent<ClipPlayer>()!.CurrentClip);
        Assert.True(bubble.ActiveSelf);
        boot.Frames(61);
        Assert.False(bubble.ActiveSelf);
        Assert.False(Child("LeaderBoardBG/LeaderBoardTint").ActiveSelf);
        Assert.True(PMH_GameView.MoreGamesCanvas.ActiveSelf);

        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(Dt);
        Assert.False(PMH_GameView.MoreGamesCanvas.ActiveSelf);
        Assert.False(PMH_GameView.bHS_moregames);
        // The count was taken before the first key press, so neither closing may have played a
        // button click.
        Assert.Equal(clicks, Clicks());
        Assert.Equal(ScreenModes.Screen_Menu, (ScreenModes)PMH_GameView.nScreenMode);
        // The carousel is free again one step after the last thing holding it has closed.
        boot.World.Step(Dt);
        Assert.True(PMH_GameView.canScrollInMenuScreen);

        // Shown anew, the menu starts without the bubble.
        Menu.HS_LeaderBoard();
        // The bubble is left open while the canvas goes off and on, so its absence afterwards
        // comes from showing the menu.
        PMH_GameView.MenuScreenCanvas!.SetActive(false);
        PMH_GameView.MenuScreenCanvas.SetActive(true);
        Assert.False(bubble.ActiveSelf);
    }

    /// <summary>
    /// The foreground advert is given up only when a sign-in starts, which takes a connection and
    /// nobody signed in. Offline the alert comes up instead, and a player already signed in gets
    /// neither.
    /// </summary>
    [Theory]
    // online, signed in, no-internet alert shown, foreground advert kept
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    public void The_games_service_buttons_sign_in_only_online_and_when_nobody_is_signed_in(bool online, bool signedIn, bool alert, bool advertKept)
    {
        foreach (bool leaderboards in new[] { true, false })
        {
            // The constructor resets the statics once per row, but the loop boots two games in a
            // row, so the second needs its own reset.
            GameStatics.ResetAll();
            using var boot = MenuWith(0);
            boot.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
            PMH_OnlineServices.bSignedIn = signedIn;
            boot.Hero.bCanShowAdOnForeGround = true;
            // Set beforehand to tell the two handlers apart: the leaderboard one clears the flag
            // and the achievement one leaves it alone.
            PMH_GameView.bLeaderBoardbtnClick = true;
            if (leaderboards) Menu.HS_GoogleLeaderBoard();
            else Menu.HS_Achievement();
            Assert.Equal(alert, PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
            Assert.Equal(advertKept, boot.Hero.bCanShowAdOnForeGround);
            Assert.Equal(!leaderboards, PMH_GameView.bLeaderBoardbtnClick);
            Assert.NotNull(PMH_GameView.pLeaderBoard);
        }
    }

    [Fact]
    public void The_friends_leaderboard_share_and_more_games_buttons_open_their_pop_ups()
    {
        using var boot = MenuWith(0);
        boot.World.App.Reachability = InternetReachability.NotReachable;
        Menu.HS_FBLeaderboardBtn();
        Assert.True(PMH_GameView.LeaderBoardCanvasAlert!.ActiveSelf);
        Assert.Equal(1, PMH_GameView.nLeaderBoard_Chase_DispState);
        // Closed by hand so that the next check shows the other handler leaving it closed and only
        // setting its two flags.
        PMH_GameView.LeaderBoardCanvasAlert.SetActive(false);

        Menu.HS_FacebookLeaderBoard();
        Assert.True(PMH_GameView.bFBbtnClick && PMH_GameView.bHS_FBbtnClick);
        Assert.False(PMH_GameView.LeaderBoardCanvasAlert.ActiveSelf);

        Menu.HS_AllShare();
        Assert.True(PMH_GameView.AllShareAlert!.ActiveSelf);
        boot.World.Step(Dt);
        Assert.False(PMH_GameView.canScrollInMenuScreen);
        PMH_GameView.AllShareAlert.SetActive(false);

        // With the network unreachable, the more games canvas must still be closed after this
        // call.
        Menu.HS_MoreGames();
        Assert.False(PMH_GameView.MoreGamesCanvas!.ActiveSelf);
    }

    /// <summary>
    /// None stays on the menu and StartTimer is a lobby whose countdown runs. The two result states
    /// are the game-over screen, with leaving forbidden (ResultsHeld) or allowed (ResultsFree).
    /// </summary>
    public enum Race { None, StartTimer, ResultsHeld, ResultsFree }

    [Theory]
    // race state, shop opened, exit alert shown
    [InlineData(Race.None, true, false)]
    [InlineData(Race.StartTimer, false, false)]
    [InlineData(Race.ResultsHeld, false, true)]
    [InlineData(Race.ResultsFree, true, false)]
    public void The_counters_shortcuts_wait_for_the_race_start_and_leave_the_race_results_only_when_allowed(Race race, bool shop, bool exitAlert)
    {
        using var boot = MenuWith(0);
        var manager = PMH_GameView.pMultiplayerManager!;
        // Closed first, so that finding it open later can only come from the button. The canvas
        // may be missing, which here and in the check below counts as not shown.
        manager.MP_ExitAlert_canvas?.SetActive(false);
        // One player and a set flag stand ready as markers: leaving the race empties the list and
        // clears the flag, so both show whether it happened.
        PMH_MP_NetworkManager.players.Add(new playerInfo());
        PMH_GameView.bMP_GameOverFinishedBtnClick = true;
        if (race == Race.StartTimer)
        {
            PMH_GameView.nScreenMode = (int)ScreenModes.Screen_MultiPlayer;
            PMH_MultiplayerManager.bGameStartTimer = true;
        }
        else if (race != Race.None)
        {
            PMH_GameView.nScreenMode = (int)ScreenModes.Screen_MultiPlayerGameOver;
            manager.bCanExitAlert = race == Race.ResultsFree;
        }
        // One counter handler is called in every state. During the countdown it does nothing, on
        // held results it raises the exit alert, and otherwise it opens the shop.
        Menu.HS_CoinAdd();
        Assert.Equal(shop, PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.Equal(shop, (ScreenModes)PMH_GameView.nScreenMode == ScreenModes.Screen_PurchaseScreen);
        Assert.Equal(exitAlert, manager.MP_ExitAlert_canvas?.ActiveSelf == true);
        // Opening the shop is not the same as leaving the race. With no race state the shop opens
        // too, yet the player list and the flag stay as they were.
        bool left = race == Race.ResultsFree;
        Assert.Equal(left, PMH_MP_NetworkManager.players.Count == 0);
        Assert.Equal(!left, PMH_GameView.bMP_GameOverFinishedBtnClick);
        if (left) Assert.NotNull(manager.pNetWorkMgrObj);
    }

    /// <summary>
    /// Both conditions must hold: the lobby mode and the pressed flag. A flag still set on the
    /// results screen or the menu does not count.
    /// </summary>
    [Theory]
    // screen mode, PLAY pressed, asked
    [InlineData(ScreenModes.Screen_MultiPlayer, true, true)]
    [InlineData(ScreenModes.Screen_MultiPlayer, false, false)]
    [InlineData(ScreenModes.Screen_MultiPlayerGameOver, true, false)]
    [InlineData(ScreenModes.Screen_Menu, true, false)]
    public void PLAY_counts_as_pressed_only_in_the_race_lobby(ScreenModes mode, bool pressed, bool asked)
    {
        using var boot = MenuWith(0);
        PMH_GameView.pMultiplayerManager!.bMP_PlayBtnClicked = pressed;
        // Set after MenuWith, which leaves the mode on the menu.
        PMH_GameView.nScreenMode = (int)mode;
        Assert.Equal(asked, Menu.isMP_PlayBtnClicked());
    }

    [Theory]
    [InlineData(ScreenModes.Screen_MultiPlayer)]
    [InlineData(ScreenModes.Screen_MultiPlayerGameOver)]
    public void Opened_from_the_race_screens_the_menu_leaves_for_the_lobby_not_home(ScreenModes from)
    {
        using var boot = MenuWith(0);
        PMH_GameView.ready_character_idx[2] = 1;
        Centre(2);
        boot.Frames(3);
        // MenuWith enters from home, so the previous mode is replaced by hand once the menu is
        // open. The back key reads it to decide where to go.
        PMH_GameView.nPrevScreenMode = (int)from;
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.World.Step(Dt);
        Assert.False(PMH_GameView.MenuScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        // Both rows end in the lobby, so a player who came from the results does not return to
        // them. The centred character is still saved and put on the hero, as on the way home.
        Assert.Equal(ScreenModes.Screen_MultiPlayer, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(2, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
        Assert.Equal(2, boot.Hero.nHeroIndex);
    }

    [Fact]
    public void A_finger_on_the_About_panel_holds_its_content_until_it_slides_up_or_down_or_lifts()
    {
        using var boot = MenuWith(0);
        Press(boot, "AboutBtn");
        var content = Child("AboutTab/BG/Scroll View/Viewport/Content").Transform;
        // Each entry is one frame: the touch fed, or null for none, and whether the content rises
        // in it. Sliding sideways from 160 to 190 keeps the hold, and sliding up from 200 to 230
        // ends it for the rest of that touch. A frame without a new event keeps the hold, because
        // the finger is still down.
        var frames = new (TouchPhase? phase, float x, float y, bool rises)[]
        {
            (TouchPhase.Began, 160, 200, false), (TouchPhase.Stationary, 160, 200, false), (TouchPhase.Moved, 190, 200, false),
            (TouchPhase.Moved, 190, 230, true), (TouchPhase.Stationary, 190, 230, true), (TouchPhase.Ended, 190, 230, true),
            // A finger stays down until it lifts; with none left the content rises.
            (TouchPhase.Began, 100, 100, false), (null, 0, 0, false), (TouchPhase.Ended, 100, 100, true), (null, 0, 0, true),
        };
        foreach (var (phase, x, y, rises) in frames)
        {
            // The touch is fed before the step that has to react to it, so every entry is judged
            // in its own frame.
            if (phase is { } p) boot.World.Input.FeedTouch(0, p, new System.Numerics.Vector2(x, y));
            float before = content.LocalPosition.Y;
            boot.World.Step(Dt);
            Assert.Equal(rises ? before + 0.9f : before, content.LocalPosition.Y, 3);
        }
        // The manager keeps the last touch it saw, and the final frame without one does not clear
        // it.
        Assert.Equal(TouchPhase.Ended, Menu.pTouchPhase);
        Assert.Equal(new[] { 100f, 100f }, Menu.pTouchPositon);
    }

    [Fact]
    public void The_About_content_starts_below_the_view_once_and_a_second_opening_goes_on_from_where_it_was_left()
    {
        // Disposed by hand in the finally block, because a using declaration would keep this game
        // alive until the end of the test, alongside the second one.
        var boot = new GameBoot();
        try
        {
            // Created at start-up and never shown yet.
            var content = Child("AboutTab/BG/Scroll View/Viewport/Content").Transform;
            Assert.Equal(MenuScreenManager.AboutStart, content.LocalPosition.Y);
        }
        finally { boot.Dispose(); }

        using var menu = MenuWith(0);
        var about = Child("AboutTab/BG/Scroll View/Viewport/Content").Transform;
        Press(menu, "AboutBtn");
        menu.Frames(100);
        // The content rises by AboutRise in every frame, so 100 frames give 100 rises from the
        // start.
        Assert.Equal(MenuScreenManager.AboutStart + 100 * MenuScreenManager.AboutRise, about.LocalPosition.Y, 2);
        Menu.HS_CloseAbout(false);
        menu.Frames(80);
        Assert.False(Child("AboutTab").ActiveSelf);
        float left = about.LocalPosition.Y;
        // The content goes on rising while the panel closes, so it ends above the height it had at
        // the close. Once the panel is inactive it stands still, which the next ten frames show.
        Assert.True(left > MenuScreenManager.AboutStart + 100 * MenuScreenManager.AboutRise);
        menu.Frames(10);
        Assert.Equal(left, about.LocalPosition.Y);

        Press(menu, "AboutBtn");
        menu.Frames(10);
        // The second opening counts from the height left behind, not from AboutStart.
        Assert.Equal(left + 10 * MenuScreenManager.AboutRise, about.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Ready has the button to itself and sits in the middle; a price moves 7.5 to the right and a
    /// little up to make room for the coin icon. Position 0 is owned from the start.
    /// </summary>
    [Theory]
    // position centred, owned; where the price text sits in the buy button, the coin icon shown
    [InlineData(0, true, 0f, 0.7f, false)]
    [InlineData(1, false, 7.5f, 1.3f, true)]
    [InlineData(3, true, 0f, 0.7f, false)]
    [InlineData(12, false, 7.5f, 1.3f, true)]
    public void The_price_text_sits_centred_for_Ready_and_beside_the_coin_icon_for_a_price(int position, bool owned, float x, float y, bool icon)
    {
        using var boot = MenuWith(0);
        var price = Child("BuyBut/Price").Transform;
        // Shown with the owned first character in front.
        Assert.Equal(new System.Numerics.Vector3(0f, 0.7f, 0f), price.LocalPosition);
        if (owned) PMH_GameView.ready_character_idx[position] = 1;
        Centre(position);
        boot.Frames(2);
        // The text is compared only for owned rows; for the others both sides are null, and the
        // layout checks below do the work.
        Assert.Equal(owned ? PMH_Constants.Ready : null, owned ? Shown(boot, "BuyBut/Price") : null);
        Assert.Equal(new System.Numerics.Vector3(x, y, 0f), price.LocalPosition);
        Assert.Equal(icon, Child("BuyBut/Icon").ActiveSelf);
        // And back to the first character.
        Centre(0);
        // Going back to the owned first character must undo the move, so the place is set on each
        // change and not just once.
        boot.Frames(2);
        Assert.Equal(new System.Numerics.Vector3(0f, 0.7f, 0f), price.LocalPosition);
    }

    [Fact]
    public void A_steady_menu_frame_with_an_offer_running_allocates_nothing()
    {
        using var boot = MenuWith(0);
        OfferPosition3(30 * 3600);
        Centre(3);
        // The first frames build the texts for this character and offer, so the measured calls
        // find nothing new to make.
        boot.Frames(3);
        // The counter covers just the current thread, and RefreshCentred is called directly to
        // keep the rest of a world step out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) MenuScreenManager.RefreshCentred();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the offer was really on display, so the zero does not come from a refresh
        // with no offer to handle.
        Assert.Equal("2 Days Left", Shown(boot, "OfferTime"));
    }
}
