/*
 * Exercises the pause pop-up from a run that seems to have been going for a chosen time, pressing
 * its buttons by path and checking screen mode, lives and attempts. Paused builds that state by
 * moving the start times back, pauses and waits for the panel to come in. Timing matters
 * throughout: the confirmation comes in and leaves with clips, and input during them is ignored,
 * so the tests run frames between presses. Time spent paused must never count as play.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The pause pop-up's quit with and without confirmation, its life rule, boost, cancel and back key.</summary>
[Collection("Game")]
public sealed class PausePopUpTests
{
    public PausePopUpTests() => GameStatics.ResetAll();

    /// <summary>
    /// Ends in a slash so a child's path can be added straight on.
    /// </summary>
    const string Panel = "PauseAlertCanvas/ParentObj/PauseBg/";
    static int Mode => PMH_GameView.nScreenMode;
    static int Lives(RunPhases r) => r.Hero.pPMh_LifeCalc!.nCurLifeCount;
    static bool Confirming(RunPhases r) => r.World.Ui.IsShown(Panel + "ConfirmQuit");

    /// <summary>
    /// Counts every click since the run began, so a test has to compare two readings.
    /// </summary>
    static int Clicks(RunPhases r) =>
        r.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick));

    /// <summary>A run that has been played for some seconds, then paused; the panel has come in.</summary>
    static RunPhases Paused(int gameMode, int mission, int attempts, bool daily, float played)
    {
        var r = new RunPhases();
        var hero = r.Hero;
        hero.nGameMode = gameMode;
        hero.nMissionID = mission;
        hero.nChaseTotAttemps = attempts;
        PMH_GameView.bDailyChallenge = daily;
        // Both start times are moved back, so missions and chase alike see the given seconds of
        // play without running those frames.
        hero.dMissionStrtTime = hero.dChaseModeStrtTime = r.World.Clock.TimeExact - played;
        r.View.pauseButtonEvents();
        Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
        // Lets the panel finish coming in before a test presses anything.
        r.Frames(0.6f);
        return r;
    }

    /// <summary>
    /// Quitting is free for missions up to index 9, for a chase with fewer than 5 attempts, for the
    /// daily challenge and for a short run; the rows put the time limit between 20 and 40 seconds.
    /// The rows with 20 seconds played and 30 paused show that the pause is left out, since 50
    /// seconds would have asked. A confirmed quit takes lives from 25 to 24, and in a chase also
    /// raises the attempts from 5 to 6.
    /// </summary>
    [Theory]
    // game mode, mission index, chase attempts, daily challenge, seconds played, seconds paused,
    // asks first, screen after, lives after, counted chase attempts after
    [InlineData(1, 0, 0, false, 100f, 1f, false, ScreenModes.Screen_MapScreen, 25, 0)]
    [InlineData(1, 9, 0, false, 100f, 1f, false, ScreenModes.Screen_MapScreen, 25, 0)]
    [InlineData(1, 10, 0, false, 20f, 30f, false, ScreenModes.Screen_MapScreen, 25, 0)]
    [InlineData(1, 10, 0, false, 40f, 1f, true, ScreenModes.Screen_MapScreen, 24, 0)]
    [InlineData(0, 0, 4, false, 100f, 1f, false, ScreenModes.Screen_HomeScreen, 25, 4)]
    [InlineData(0, 0, 5, false, 20f, 30f, false, ScreenModes.Screen_HomeScreen, 25, 5)]
    [InlineData(0, 0, 5, false, 40f, 1f, true, ScreenModes.Screen_HomeScreen, 24, 6)]
    [InlineData(1, 30, 0, true, 100f, 1f, false, ScreenModes.Screen_DailyChallenge, 25, 0)]
    public void Quit_leaves_at_once_when_free_and_otherwise_asks_and_a_confirmed_quit_takes_a_life(int gameMode, int mission, int attempts,
        bool daily, float played, float paused, bool asks, ScreenModes after, int lives, int attemptsAfter)
    {
        using var r = Paused(gameMode, mission, attempts, daily, played);
        r.Frames(paused);
        Assert.True(r.World.Ui.PressButton(Panel + "QuitBtn"));
        // Checked right after the press, with no frame in between: the question has to be up at
        // once, or the run already left.
        Assert.Equal(asks, Confirming(r));
        if (asks)
        {
            Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
            // The confirmation needs this time to come in before its OK is pressed.
            r.Frames(0.6f);
            Assert.True(r.World.Ui.PressButton(Panel + "ConfirmQuit/QuitOk"));
        }
        Assert.Equal((int)after, Mode);
        Assert.False(r.Shown(PMH_GameView.PauseAlertCanvas));
        Assert.False(PMH_Hero.bPauseButton);
        Assert.False(PMH_Hero.bStrtButton);
        Assert.Equal(lives, Lives(r));
        Assert.Equal(attemptsAfter, r.Hero.nChaseTotAttemps);
        if (after == ScreenModes.Screen_DailyChallenge) Assert.False(r.Shown(PMH_GameView.HomeScreenCanvas));
    }

    [Fact]
    public void Showing_sets_the_captions_and_starts_without_the_confirmation()
    {
        // Chase mode with 9 attempts and 100 seconds played is a run whose quit asks first; the
        // tests below use the same setup to reach the confirmation.
        using var r = Paused(0, 0, 9, false, 100f);
        Assert.Equal(new[] { "Paused", "Quit", "Boost", "Resume" },
            new[] { "PauseTitleTxt", "QuitBtn/QuitTxt", "BoostBtn/BoostTxt", "ResumeBtn/ResumeTxt" }.Select(p => r.World.Ui.TextOf(Panel + p)));
        Assert.True(r.World.Ui.PressButton(Panel + "QuitBtn"));
        Assert.True(Confirming(r));
        Assert.Equal("Are you sure?", r.World.Ui.TextOf(Panel + "ConfirmQuit/QuitTitle"));
        // Shown again, the pop-up starts on the pause panel alone.
        PMH_GameView.PauseAlertCanvas!.SetActive(false);
        PMH_GameView.PauseAlertCanvas.SetActive(true);
        Assert.False(Confirming(r));
    }

    [Fact]
    public void While_the_confirmation_is_up_or_leaving_resume_and_quit_do_nothing_and_cancel_returns_after_its_clip()
    {
        using var r = Paused(0, 0, 9, false, 100f);
        var pause = PMH_GameView.PauseAlertCanvas!.GetComponent<PauseAlertScript>()!;
        Assert.True(r.World.Ui.PressButton(Panel + "QuitBtn"));
        // Called directly, as the script itself has to refuse while the confirmation is up.
        pause.Resume(true);
        Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
        r.Frames(0.6f);
        Assert.True(r.World.Ui.PressButton(Panel + "ConfirmQuit/QuitCancel"));
        // Half a second after the cancel the clip is still running, which is the moment the next
        // call is meant to hit.
        r.Frames(0.5f);
        // Still leaving: a second quit changes nothing.
        pause.Quit();
        Assert.True(Confirming(r));
        Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
        // By now 1.1 seconds have passed since the cancel, and the confirmation is gone.
        r.Frames(0.6f);
        Assert.False(Confirming(r));
        // A cancelled quit costs neither a life nor an attempt, and the panel takes input again:
        // Resume now starts the countdown.
        Assert.Equal(9, r.Hero.nChaseTotAttemps);
        Assert.Equal(25, Lives(r));
        Assert.True(r.World.Ui.PressButton(Panel + "ResumeBtn"));
        Assert.Equal((int)ScreenModes.Screen_CountDownScreen, Mode);
    }

    [Fact]
    public void The_pause_before_a_cancelled_quit_and_the_pause_after_it_both_stay_out_of_the_run_time()
    {
        using var r = Paused(0, 0, 9, false, 40f);
        // With the 0.6 seconds from Paused, the first stretch of pause is 2.6 seconds. If the
        // cancel lost it, the result below would be about 42.6 instead of 40.
        r.Frames(2f);
        Assert.True(r.World.Ui.PressButton(Panel + "QuitBtn"));
        r.Frames(1f);
        Assert.True(r.World.Ui.PressButton(Panel + "ConfirmQuit/QuitCancel"));
        r.Frames(1.1f);
        Assert.True(r.World.Ui.PressButton(Panel + "ResumeBtn"));
        // Resuming goes through the countdown first, so the time is read only once the game screen
        // is back, within 300 frames at most.
        Assert.True(r.Run.FramesUntil(() => Mode == (int)ScreenModes.Screen_GameScreen, 300));
        // The run clock moved on by every paused second: 40 s of play, whatever the pop-up did.
        double played = r.World.Clock.TimeExact - r.Hero.dChaseModeStrtTime;
        Assert.InRange(played, 40.0 - 0.05, 40.0 + 0.05);
    }

    [Fact]
    public void Boost_opens_the_shop_on_its_boost_tab()
    {
        using var r = Paused(0, 0, 9, false, 100f);
        Assert.True(r.World.Ui.PressButton(Panel + "BoostBtn"));
        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, Mode);
        Assert.False(r.Shown(PMH_GameView.PauseAlertCanvas));
        Assert.True(r.Shown(PMH_GameView.ShopScreenCanvas));
        // Tab and purchase type must agree on 2, and the scroll is set up to go from 299 to 0 in
        // 0.6 seconds.
        Assert.Equal((2, 2, 299f, 0f, 0.6f), (ShopScreenManager.currentTab, PMH_GameView.nPurchaseType, ShopScreenManager.srcY, ShopScreenManager.destY, ShopScreenManager.scrollDuration));
    }

    [Fact]
    public void The_back_key_cancels_the_confirmation_then_closes_the_shop_then_resumes_without_a_click()
    {
        using var r = Paused(0, 0, 9, false, 100f);
        Assert.True(r.World.Ui.PressButton(Panel + "QuitBtn"));
        double t = r.World.Clock.UnscaledTimeExact;
        // The first press comes while the confirmation still comes in and is ignored.
        r.Run.Play(FormattableString.Invariant($"{t + 0.1:0.000} key escape; {t + 0.7:0.000} key escape; {t + 2:0.000} key escape; {t + 2.5:0.000} key escape"));
        r.Frames(0.3f);
        Assert.True(Confirming(r));
        r.Frames(0.5f);
        // At 0.8 seconds the second press has been taken, but the confirmation stays visible until
        // its leaving clip ends.
        Assert.True(Confirming(r));
        r.Frames(1f);
        Assert.False(Confirming(r));

        // Shown by hand at about 1.8 seconds, just before the third press. The mode stays on the
        // pause screen, so closing the shop has to lead back to the pause panel.
        PMH_GameView.ShopScreenCanvas!.SetActive(true);
        r.Frames(0.4f);
        Assert.False(PMH_GameView.ShopScreenCanvas.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
        // Read after the shop has closed, so the comparison covers the resuming press alone.
        int clicks = Clicks(r);
        r.Frames(0.5f);
        Assert.Equal((int)ScreenModes.Screen_CountDownScreen, Mode);
        Assert.Equal(clicks, Clicks(r));
    }
    [Fact]
    public void In_a_race_the_pause_button_shows_the_pop_up_and_quit_ends_the_race_for_this_player_at_once()
    {
        using var r = new RunPhases();
        // Race mode is set before pausing, because it decides how Quit behaves.
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        r.View.HS_Pause();
        Assert.True(r.Shown(PMH_GameView.PauseAlertCanvas));
        r.Frames(0.6f);
        Assert.True(r.World.Ui.PressButton(Panel + "QuitBtn"));
        // A race never asks and takes no life: the press closes the pop-up, leaves multiplayer
        // mode and goes to the race's own game-over screen.
        Assert.False(Confirming(r));
        Assert.False(r.Shown(PMH_GameView.PauseAlertCanvas));
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, Mode);
        Assert.False(PMH_GameView.pMultiplayerManager.pMultiplyerData.bMultiPlayerMode);
        Assert.Equal(25, Lives(r));
    }
}
