/*
 * Taps the chase button through the simulated host and checks which of three outcomes follows: the
 * unlock toast, the no-lives pop-up or the chase itself. OnHome arranges the hero and opens the
 * home screen, and Tap sends the touch and lets frames pass, so unlike a direct handler call the
 * button's position and its wiring are tested too. The toast's fade and the button's caption are
 * checked on the same setup.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The home screen's chase button tapped as the host taps it: the unlock toast, the no-lives pop-up, or the chase.</summary>
[Collection("Game")]
public sealed class HomeChaseTests
{
    public HomeChaseTests() => GameStatics.ResetAll();

    /// <summary>Where the chase button sits in the host's design space.</summary>
    const string TapChase = "0.1 tap 160 200";

    /// <summary>
    /// The three values are set before the canvas opens, so the screen starts from them. The caller
    /// disposes the run.
    /// </summary>
    static HeroRun OnHome(int tutorial, int lives, int attempts)
    {
        var run = new HeroRun();
        var hero = run.Hero;
        hero.nTutorial = tutorial;
        hero.pPMh_LifeCalc!.nCurLifeCount = lives;
        hero.nChaseTotAttemps = attempts;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        return run;
    }

    /// <summary>
    /// The 30 frames give the scripted tap time to land and its effects time to show before the
    /// test looks.
    /// </summary>
    static void Tap(HeroRun run)
    {
        run.Play(TapChase);
        for (int i = 0; i < 30; i++) run.Frame();
    }

    /// <summary>
    /// The tutorial check comes first: without it the toast shows even at 0 lives. After that, runs
    /// 0 to 4 are free, so 4 played and no life still starts the chase and 5 played does not. With
    /// a life the count no longer matters.
    /// </summary>
    [Theory]
    // tutorial done, lives, chase runs played, what the tap gives
    [InlineData(0, 5, 0, "toast")]
    [InlineData(0, 0, 9, "toast")]
    [InlineData(1, 0, 5, "no lives")]
    [InlineData(1, 0, 4, "chase")]
    [InlineData(1, 3, 10, "chase")]
    public void The_chase_button_opens_the_chase_only_after_the_tutorial_and_with_a_life_after_the_free_runs(int tutorial, int lives, int attempts, string outcome)
    {
        using var run = OnHome(tutorial, lives, attempts);
        int before = run.World.Platform.CallCount("ShowInterstitial");
        Tap(run);

        var ui = run.World.Ui;
        // One interstitial per tap whatever the outcome, a refused tap included.
        Assert.Equal(before + 1, run.World.Platform.CallCount("ShowInterstitial"));
        Assert.Equal(outcome == "toast", ui.IsShown("HomeScreenCanvas/UnlockToast"));
        Assert.Equal(outcome == "no lives", PMH_GameView.NoMoreLivesCanvas!.ActiveSelf);
        Assert.Equal(outcome == "no lives", PMH_GameView.bNoMoreLiveAlert);
        Assert.Equal(outcome != "chase", PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.Equal(outcome == "chase", PMH_Hero.bStrtButton && PMH_Hero.bMissionIntro);
        // Starting the chase leaves the menus, so the mode drops to Screen_None; both refusals
        // stay on the home screen.
        Assert.Equal(outcome == "chase" ? ScreenModes.Screen_None : ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        if (outcome == "toast")
            Assert.Equal("Complete <b>5</b> levels to unlock the Chase", ui.TextOf("HomeScreenCanvas/UnlockToast"));
        if (outcome == "chase")
        {
            Assert.Equal(0, run.Hero.nGameMode);
            Assert.Contains(run.Boot.Report, r => r == ("screen", "Screen_None"));
        }
    }

    [Fact]
    public void The_unlock_toast_holds_a_second_fades_out_by_the_third_and_goes_when_the_screen_is_hidden()
    {
        using var run = OnHome(0, 5, 0);
        Tap(run);
        var img = HomeScreenManager.UnlockToastImg!;
        var label = HomeScreenManager.UnlockToastText!;
        // During the hold the background is part transparent and the text solid; once the fade
        // begins they share one alpha.
        Assert.Equal(0.75f, img.Colour.A);
        Assert.Equal(1f, label.Colour.A);

        Assert.True(run.FramesUntil(() => HomeScreenManager.UnlockToastTime > 2f, 200));
        float t = HomeScreenManager.UnlockToastTime;
        // The fade is a line that reaches 0 at 3 seconds. At t = 2.1, for example, it gives 1.07 *
        // (1 - 0.7) = 0.321.
        Assert.Equal(1.07f * (1f - t / 3f), img.Colour.A, 4);
        Assert.Equal(img.Colour.A, label.Colour.A);
        Assert.True(run.FramesUntil(() => !HomeScreenManager.UnlockToast!.ActiveSelf, 80));
        Assert.Equal(0f, HomeScreenManager.UnlockToastTime);

        // A second toast is cut short by hiding the canvas. Toast and timer must both reset at
        // once, with no frame run, or the next visit would open on a half-faded toast.
        Tap(run);
        Assert.True(HomeScreenManager.UnlockToast!.ActiveSelf);
        PMH_GameView.HomeScreenCanvas!.SetActive(false);
        Assert.False(HomeScreenManager.UnlockToast.ActiveSelf);
        Assert.Equal(0f, HomeScreenManager.UnlockToastTime);
    }

    [Fact]
    public void The_chase_button_is_captioned_in_the_chosen_language()
    {
        using var run = OnHome(1, 5, 0);
        Assert.Equal(PMH_Constants.HomeScreen_ChaseLableName, run.World.Ui.TextOf("HomeScreenCanvas/ChaseBtn"));
        // Pins the wording itself; the check above would pass with any text the constant held.
        Assert.Equal("Chase", PMH_Constants.HomeScreen_ChaseLableName);
    }
}
