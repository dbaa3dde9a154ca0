/*
 * Checks the home screen's timed offer from the raw countdown to the button on screen, and the
 * flight of the lucky wheel into its button. The text helpers of ShopScreenManager and
 * HomeScreenManager are called directly with fixed values, while the button and the wheel run in a
 * simulated game, frame by frame. Both classes reset the shared statics before each test, as the
 * offer type, its end time and the animation state are static.
 */
namespace StreetChase.Game.Tests;

/// <summary>The home screen's timed offer: its countdown text and its button.</summary>
[Collection("Game")]
public sealed class HomeOfferTests
{
    public HomeOfferTests() => GameStatics.ResetAll();

    /// <summary>
    /// The arguments are the end and the present in seconds, and only their difference counts: 3661
    /// is 3600 + 60 + 1. A past end is held at zero, and hours are not wrapped into days, so 360000
    /// gives 100.
    /// </summary>
    [Theory]
    // seconds left, countdown text
    [InlineData(18000, "05 : 00 : 00")]
    [InlineData(3661, "01 : 01 : 01")]
    [InlineData(0, "00 : 00 : 00")]
    [InlineData(-30, "00 : 00 : 00")]
    [InlineData(360000, "100 : 00 : 00")]
    public void The_countdown_gives_two_digit_hours_minutes_and_seconds(double left, string text) =>
        Assert.Equal(text, ShopScreenManager.getgetTimeStringFromMinutes(1_700_000_000 + left, 1_700_000_000));

    /// <summary>
    /// Null means that there is no label to show, which is what negative parts from an expired
    /// offer give.
    /// </summary>
    [Theory]
    [InlineData("05:00:00", "05:00:00")]
    [InlineData("23:59:59", "23:59:59")]
    [InlineData("-1:-1:-1", null)]
    public void The_label_keeps_hours_below_a_day(string time, string? label) =>
        Assert.Equal(label, HomeScreenManager.OfferLabel(time));

    [Fact]
    public void From_a_day_on_the_label_counts_days()
    {
        // Days are rounded up: 30 hours is a day and a quarter and reads as 2, while exactly 24
        // stays 1. The 99 is the placeholder in the text.
        Assert.Equal(PMH_Constants.Off99Days.Replace("99", "2"), HomeScreenManager.OfferLabel("30:00:00"));
        Assert.Equal(PMH_Constants.Off99Days.Replace("99", "1"), HomeScreenManager.OfferLabel("24:00:00"));
    }

    [Fact]
    public void An_in_app_offer_with_5_hours_left_shows_its_button_with_the_time()
    {
        using var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_Hero.nSelectedOfferAlertType = 1;
        PMH_Hero.dOfferInappTimeVal = PMH_GameView.currentTimeSecsFromUTC1970() + 5 * 3600;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        for (int i = 0; i < 3; i++) run.Frame();
        Assert.True(HomeScreenManager.OffersNowBtn!.ActiveSelf);
        // Hour 04 is accepted too, since the clock may pass a second between setting the end time
        // and drawing the label.
        Assert.Matches("^0[45]:[0-5][0-9]:[0-5][0-9]$", run.World.Ui.TextOf("HomeScreenCanvas/OffersNow/TimeVal"));

        // With the end 10 seconds in the past, a single frame has to hide the button; reopening
        // the screen is not needed.
        PMH_Hero.dOfferInappTimeVal = PMH_GameView.currentTimeSecsFromUTC1970() - 10;
        run.Frame();
        Assert.False(HomeScreenManager.OffersNowBtn.ActiveSelf);
    }
}

[Collection("Game")]
public sealed class HomeWheelFlightTests
{
    public HomeWheelFlightTests() => GameStatics.ResetAll();

    [Fact]
    public void A_granted_spin_flies_the_wheel_into_its_button_within_a_second()
    {
        using var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        // Starts the flight directly, without playing the wheel first.
        HomeScreenManager.StartLuckyWheelAnim();
        Assert.True(HomeScreenManager.LuckyWheenAnimImg!.ActiveSelf);
        run.Frame();
        var img = HomeScreenManager.animWheelTransform!;
        // One frame in, the wheel is still near the scale of about a half at which it starts.
        Assert.InRange(img.Transform.LocalScale.X, 0.5f, 0.6f);
        Assert.True(run.FramesUntil(() => !HomeScreenManager.bLuckyWheelAnim, 70));
        Assert.False(HomeScreenManager.LuckyWheenAnimImg.ActiveSelf);
        // The timer must be back at 0, or the next flight would begin part of the way along.
        Assert.Equal(0f, HomeScreenManager.luckyWheelAnimTimer);
        // The last step lands a frame past the end of the curve, just beyond the button.
        Assert.True(System.Numerics.Vector2.Distance(HomeScreenManager.luckyWheelTransform!.AnchoredPosition, img.AnchoredPosition) < 10f);
    }
}
