/*
 * Plays the rating pop-up in a booted game, from the star taps to the feedback form, the thanks,
 * the store link and closing. A test opens it through Asked, taps stars as real UI presses, steps
 * the world at 60 frames a second and reads which objects are active. The helpers find the canvas
 * through static game state, so they need Asked to have run first. The rating result is static
 * too, which is why the statics are reset before a test starts.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The rating pop-up: stars, the feedback form, the thanks, the store page and closing.</summary>
[Collection("Game")]
public sealed class RatePopUpTests
{
    /// <summary>
    /// xUnit builds the class anew for each case, so this runs before each one; sharing the "Game"
    /// collection keeps the classes in it from running in parallel over the same statics.
    /// </summary>
    public RatePopUpTests() => GameStatics.ResetAll();

    static Transform Canvas => PMH_GameView.RateItAlertCanvas!.Transform;
    static bool On(string path) => Canvas.Find("MasterObj/" + path)!.Object.ActiveSelf;

    /// <summary>
    /// The boot comes back undisposed, so the caller must hold it in a using. One frame is stepped
    /// so that the forced pop-up is in place before the first press.
    /// </summary>
    static (GameBoot boot, PMH_RateIt rate) Asked()
    {
        var boot = new GameBoot();
        var rate = PMH_GameView.pRateit!;
        rate.ForceShowRateitAlert();
        boot.World.Step(1f / 60f);
        return (boot, rate);
    }

    /// <summary>
    /// The time is rounded to whole frames: 1.9 s is 114 steps and 0.2 s is 12, so waits add up
    /// without drifting from the game's clock.
    /// </summary>
    static void Frames(GameBoot boot, float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60f); i++) boot.World.Step(1f / 60f);
    }

    static void Star(GameBoot boot, int k) =>
        Assert.True(boot.World.Ui.Press(Canvas.Find("MasterObj/AskRateItBg/Stars/" + k)!.Object.GetComponent<Button>()!));

    /// <summary>
    /// Walks G1 to G5 in order, so comparing the whole array also proves that the other stars are
    /// dark.
    /// </summary>
    static string[] Lit() => Enumerable.Range(1, 5).Where(k => On("AskRateItBg/Stars/G" + k)).Select(k => "G" + k).ToArray();

    [Fact]
    public void Three_then_two_stars_light_two_set_the_two_star_subject_and_show_the_form_2_s_after_the_second()
    {
        var (boot, rate) = Asked();
        using var _ = boot;
        Assert.True(On("AskRateItBg"));
        Assert.Empty(Lit());
        Star(boot, 3);
        Frames(boot, 1f);
        Star(boot, 2);
        Assert.Equal(new[] { "G1", "G2" }, Lit());
        Assert.Equal("Runvale feedback 2 Stars", rate.subjTxt);
        // By the end of this wait 2.9 s have passed since the three-star tap but 1.9 s since the
        // two-star tap. A form that is still closed shows that the second tap restarted the wait.
        Frames(boot, 1.9f);
        Assert.True(On("AskRateItBg"));
        Assert.False(On("FeedBackView"));
        Frames(boot, 0.2f);
        Assert.True(On("FeedBackView"));
        Assert.False(On("AskRateItBg"));

        // The form sends what the field holds and finishes the rating; the pop-up stays.
        var field = Canvas.Find("MasterObj/FeedBackView/InputField")!.Object.GetComponent<InputField>()!;
        Assert.Equal(500, field.CharacterLimit);
        field.Text = "Too hard";
        Assert.True(boot.World.Ui.Press(Canvas.Find("MasterObj/FeedBackView/SendBtn")!.Object.GetComponent<Button>()!));
        Assert.StartsWith("mailto:", boot.World.App.OpenedUrls[^1]);
        // Spaces are escaped as %20 in both the subject and the body.
        Assert.EndsWith("subject=Runvale%20feedback%202%20Stars&body=Too%20hard", boot.World.App.OpenedUrls[^1]);
        Assert.Equal(1, PMH_RateIt.nRateItFinished);
        Assert.True(PMH_GameView.RateItAlertCanvas!.ActiveSelf);
    }

    [Theory]
    // one to three stars: each lights as many and leads to the feedback form 2 s later
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void One_to_three_stars_show_the_feedback_form_with_their_subject(int star)
    {
        var (boot, rate) = Asked();
        using var _ = boot;
        Star(boot, star);
        Assert.Equal(Enumerable.Range(1, star).Select(k => "G" + k), Lit());
        Assert.Equal($"Runvale feedback {star} Stars", rate.subjTxt);
        // The window number changes with the tap itself, before the form is on screen.
        Assert.Equal(2, rate.nRateAlertWindow);
        Frames(boot, 1.9f);
        Assert.False(On("FeedBackView"));
        Frames(boot, 0.2f);
        Assert.True(On("FeedBackView"));
        Assert.False(On("AskRateItBg"));
        Assert.True(PMH_GameView.RateItAlertCanvas!.ActiveSelf);
        // A low rating is not finished by showing the form; in the first test it becomes finished
        // when the form is sent.
        Assert.Equal(0, PMH_RateIt.nRateItFinished);
    }

    [Theory]
    // star, closes after, rating finished, store page opened
    [InlineData(4, 2f, false, false)]
    [InlineData(5, 1f, true, true)]
    public void Four_stars_thank_and_close_unfinished_and_five_open_the_store_and_finish(int star, float closesAfter, bool finished, bool store)
    {
        var (boot, rate) = Asked();
        using var _ = boot;
        // Taken before the tap, so the check below counts just the links this star opens.
        int links = boot.World.App.OpenedUrls.Count;
        Star(boot, star);
        Assert.Equal(star == 4, Canvas.Find("MasterObj/AskRateItBg/ThanksForFeedback")!.Object.ActiveSelf);
        Assert.Equal(finished ? 1 : 0, PMH_RateIt.nRateItFinished);
        Assert.Equal(store ? links + 1 : links, boot.World.App.OpenedUrls.Count);
        if (store) Assert.Equal("market://details?id=" + PMH_RateIt.AndroidPackageId, boot.World.App.OpenedUrls[^1]);
        // Brackets the closing time: four stars are still open at 1.9 s and closed at 2.1 s, five
        // stars open at 0.9 s and closed at 1.1 s.
        Frames(boot, closesAfter - 0.1f);
        Assert.True(PMH_GameView.RateItAlertCanvas!.ActiveSelf);
        Frames(boot, 0.2f);
        Assert.False(PMH_GameView.RateItAlertCanvas.ActiveSelf);
        Assert.Equal(3, rate.nRateAlertWindow);
    }

    [Fact]
    public void Five_stars_with_the_rate_now_flag_show_that_page_and_close_leaves_the_rating_unfinished()
    {
        var (boot, rate) = Asked();
        using var _ = boot;
        // The ads object exists once the game has booted, so the flag is set after Asked and
        // before the tap that reads it.
        PMH_GameView.pAds!.rateITVal = 1;
        Star(boot, 5);
        Frames(boot, 2.1f);
        Assert.True(On("RateItNow"));
        Assert.False(On("AskRateItBg") || On("FeedBackView"));
        Assert.Equal(0, PMH_RateIt.nRateItFinished);

        Assert.True(boot.World.Ui.Press(Canvas.Find("MasterObj/CloseBtn")!.Object.GetComponent<Button>()!));
        Assert.False(PMH_GameView.RateItAlertCanvas!.ActiveSelf);
        Assert.False(rate.bShowRateItAlert);
        Assert.Equal(0, PMH_RateIt.nRateItFinished);
    }

    [Fact]
    public void A_star_named_no_number_only_clicks()
    {
        var (boot, rate) = Asked();
        using var _ = boot;
        var star = Canvas.Find("MasterObj/AskRateItBg/Stars/3")!.Object;
        // The tap takes the star's number from the object's name, so a name that is no number
        // leaves nothing to rate.
        star.Name = "x";
        int clicks = boot.World.Audio.Played.Count;
        Assert.True(boot.World.Ui.Press(star.GetComponent<Button>()!));
        Assert.Equal(clicks + 1, boot.World.Audio.Played.Count);
        Assert.Empty(Lit());
        Assert.Equal(0, rate.nRateAlertWindow);
        // Goes past the 2 s after which a low rating would have swapped in the form.
        Frames(boot, 2.1f);
        Assert.True(On("AskRateItBg"));
    }
}
