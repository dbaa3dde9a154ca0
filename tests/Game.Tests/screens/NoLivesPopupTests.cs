/*
 * Checks the pop-up shown when lives run out: its texts, its timer and the ways out of it to the
 * shop, the friends pop-up or back home. Open prepares a run with a given life count, shows the
 * home screen and then the pop-up over it, and the tests change lives or reachability and look at
 * the result. The pop-up hides the home screen's buttons while it is up, so several tests check
 * those as well. Two theories call static helpers of NoMoreLives directly and need no run.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The no-lives pop-up: the lives, the wait for the next life, the title as a life comes, the way to the shop.</summary>
[Collection("Game")]
public sealed class NoLivesPopupTests
{
    public NoLivesPopupTests() => GameStatics.ResetAll();

    /// <summary>
    /// Minutes are not padded but seconds are: 179 is 2 x 60 + 59 and gives "2 : 59", while 5 gives
    /// "0 : 05". A wait that has already passed, such as -40, reads as zero.
    /// </summary>
    [Theory]
    [InlineData(179, "2 : 59")]
    [InlineData(600, "10 : 00")]
    [InlineData(5, "0 : 05")]
    [InlineData(0, "0 : 00")]
    [InlineData(-40, "0 : 00")]
    public void The_wait_reads_minutes_and_two_digit_seconds(long seconds, string text) =>
        Assert.Equal(text, NoMoreLives.NextLifeText(seconds));

    static HeroRun Open(int lives)
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        // The life count is set before the pop-up opens, so its first frame already shows the
        // right title and number.
        run.Hero.pPMh_LifeCalc!.nCurLifeCount = lives;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        PMH_GameView.NoMoLiveAlertScreen();
        run.Frame();
        return run;
    }

    [Fact]
    public void With_no_lives_the_title_says_so_and_turns_to_the_remaining_lives_as_a_life_comes()
    {
        using var run = Open(0);
        var ui = run.World.Ui;
        Assert.True(PMH_GameView.NoMoreLivesCanvas!.ActiveSelf);
        Assert.False(HomeScreenManager.MissionBtn!.ActiveSelf);
        Assert.False(HomeScreenManager.ChaseBtn!.ActiveSelf);
        Assert.Equal(PMH_Constants.NoMoreLives, ui.TextOf("NoMoreLivesCanvas/MasterObj/RemainingLives"));
        Assert.Equal("0", ui.TextOf("NoMoreLivesCanvas/MasterObj/Life/LifeCnt"));
        Assert.True(ui.IsShown("NoMoreLivesCanvas/MasterObj/TimeForNextLife"));
        Assert.True(ui.IsShown("NoMoreLivesCanvas/MasterObj/LifePlusOne"));
        // Only the form is checked, as the remaining wait depends on the run's clock.
        Assert.Matches(@"^\d+ : \d\d$", ui.TextOf("NoMoreLivesCanvas/MasterObj/TimeForNextLife"));

        // The life arrives while the pop-up is open; one frame must be enough to change both the
        // title and the count.
        run.Hero.pPMh_LifeCalc!.nCurLifeCount = 1;
        run.Frame();
        Assert.Equal(PMH_Constants.RemainingLives, ui.TextOf("NoMoreLivesCanvas/MasterObj/RemainingLives"));
        Assert.Equal("1", ui.TextOf("NoMoreLivesCanvas/MasterObj/Life/LifeCnt"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void At_or_above_the_cap_there_is_no_timer_and_no_plus_one(int aboveCap)
    {
        using var run = Open(0);
        var life = run.Hero.pPMh_LifeCalc!;
        // The cap is nTotGivenLifeCount. The rows test exactly at it and 5 above it, so a count
        // over the cap must not bring the timer back.
        life.nCurLifeCount = life.nTotGivenLifeCount + aboveCap;
        run.Frame();
        Assert.False(run.World.Ui.IsShown("NoMoreLivesCanvas/MasterObj/TimeForNextLife"));
        Assert.False(run.World.Ui.IsShown("NoMoreLivesCanvas/MasterObj/LifePlusOne"));
    }

    [Fact]
    public void Get_free_opens_the_shop_at_once_and_the_close_button_brings_the_home_buttons_back()
    {
        using var run = Open(0);
        var popup = PMH_GameView.NoMoreLivesCanvas!.GetComponent<NoMoreLives>()!;
        // No frame is run between the call and the checks, so the screen change has to happen
        // inside the handler.
        popup.HS_GetFree();
        Assert.Equal(ScreenModes.Screen_PurchaseScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.NoMoreLivesCanvas.ActiveSelf);

        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.NoMoLiveAlertScreen();
        run.Frame();
        // Makes sure the reopened pop-up has hidden the buttons again; otherwise finding them
        // shown at the end would prove nothing about closing.
        Assert.False(HomeScreenManager.MissionBtn!.ActiveSelf);
        popup.CloseNoMoreLives(true);
        // Closing is given 70 frames to finish before the canvas and buttons are checked.
        for (int i = 0; i < 70; i++) run.Frame();
        Assert.False(PMH_GameView.NoMoreLivesCanvas.ActiveSelf);
        Assert.True(HomeScreenManager.MissionBtn.ActiveSelf);
        Assert.True(HomeScreenManager.ChaseBtn!.ActiveSelf);
    }

    /// <summary>
    /// A missing name does not throw: null gives item 11, the same as button "3".
    /// </summary>
    [Theory]
    // the pressed button's name, the store item of its life pack
    [InlineData("1", 9)]
    [InlineData("2", 10)]
    [InlineData("3", 11)]
    [InlineData(null, 11)]
    public void A_life_pack_button_is_known_by_its_name(string? name, int item) => Assert.Equal(item, NoMoreLives.LifePackItem(name));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ask_friends_opens_the_friends_pop_up_only_online(bool online)
    {
        using var run = Open(0);
        // Reachability is set before the handler is called, because the handler decides between
        // the alert and the friends pop-up.
        run.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        var popup = PMH_GameView.NoMoreLivesCanvas!.GetComponent<NoMoreLives>()!;
        popup.HS_AskFriends();
        Assert.Equal(!online, PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        // Offline the no-lives pop-up stays open beneath the alert; online it gives way to the
        // friends pop-up. The Missions button stays hidden in both cases.
        Assert.Equal(!online, PMH_GameView.NoMoreLivesCanvas.ActiveSelf);
        Assert.Equal(online, PMH_GameView.AskFriendsCanvas!.ActiveSelf);
        Assert.False(HomeScreenManager.MissionBtn!.ActiveSelf);
        Assert.Equal(!online, HomeScreenManager.FreeLivesBtn!.ActiveSelf);
    }

    [Fact]
    public void A_life_pack_offline_opens_the_no_internet_alert()
    {
        using var run = Open(0);
        run.World.App.Reachability = InternetReachability.NotReachable;
        PMH_GameView.NoMoreLivesCanvas!.GetComponent<NoMoreLives>()!.HS_ShopBtnClick();
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
    }
}
