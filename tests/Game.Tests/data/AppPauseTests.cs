/*
 * Checks what a trip to the background and back does to lives, clock, adverts and saved settings,
 * and what the end of a run costs. Each test boots the game with GameBoot, writes the run's fields
 * straight into the hero and PMH_GameView, and then triggers SetAppPaused or canDecrease_Life. A
 * fresh boot starts with 25 lives, which the expected numbers build on. Part of the state is
 * static, so it is reset before each case and set up only after the boot.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class AppPauseTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each theory row also starts from reset
    /// statics.
    /// </summary>
    public AppPauseTests() => GameStatics.ResetAll();

    /// <summary>
    /// The default of -1 tells a counter that was never written from a saved 0.
    /// </summary>
    static int SavedLives() => PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_currentLifeCount, -1);

    /// <summary>
    /// Puts the game into a run without playing one. The daily challenge flag and the screen mode
    /// are static, and the other fields belong to the booted hero.
    /// </summary>
    static void EnterRun(PMH_Hero hero, int gameMode, int chaseAttempts, int missionId, ScreenModes mode, bool dailyChallenge = false)
    {
        hero.nGameMode = gameMode;
        hero.nChaseTotAttemps = chaseAttempts;
        hero.nMissionID = missionId;
        PMH_GameView.bDailyChallenge = dailyChallenge;
        PMH_GameView.setScreenMode((int)mode);
    }

    /// <summary>
    /// Game mode 0 is a chase, paid from 6 attempts on; mode 1 is a mission, paid from id 10 on.
    /// The trip costs a life only on a screen that belongs to a run, and a daily challenge is free
    /// on those screens as well. The rows test both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 0, ScreenModes.Screen_GameScreen, false, 24)]
    [InlineData(0, 6, 0, ScreenModes.Screen_PauseScreen, false, 24)]
    [InlineData(0, 6, 0, ScreenModes.Screen_SurviveScreen, false, 24)]
    [InlineData(1, 0, 10, ScreenModes.Screen_Tutorial, false, 24)]
    [InlineData(0, 5, 0, ScreenModes.Screen_GameScreen, false, 25)]
    [InlineData(1, 0, 9, ScreenModes.Screen_GameScreen, false, 25)]
    [InlineData(0, 6, 0, ScreenModes.Screen_HomeScreen, false, 25)]
    [InlineData(0, 6, 0, ScreenModes.Screen_GameScreen, true, 25)]
    [InlineData(1, 0, 30, ScreenModes.Screen_PauseScreen, true, 25)]
    public void Going_to_the_background_takes_a_life_only_during_a_paid_run(int gameMode, int attempts, int missionId,
        ScreenModes mode, bool dailyChallenge, int livesInBackground)
    {
        using var boot = new GameBoot();
        var lives = boot.Hero.pPMh_LifeCalc!;
        EnterRun(boot.Hero, gameMode, attempts, missionId, mode, dailyChallenge);

        boot.World.SetAppPaused(true);

        Assert.Equal(livesInBackground, lives.nCurLifeCount);
        // A trip that costs nothing leaves the counter unwritten.
        Assert.Equal(livesInBackground < 25 ? livesInBackground : -1, SavedLives());
        Assert.Equal(0f, boot.World.Clock.TimeScale);

        boot.World.SetAppPaused(false);

        // The life is only held while the app is away: coming back returns it and starts the clock
        // again.
        Assert.Equal(25, lives.nCurLifeCount);
        Assert.Equal(1f, boot.World.Clock.TimeScale);
    }

    [Fact]
    public void A_life_taken_in_the_background_is_kept_when_the_app_is_closed_there()
    {
        using var boot = new GameBoot();
        EnterRun(boot.Hero, 0, 8, 0, ScreenModes.Screen_GameScreen);

        // The app is still paused at the reboot, so the step that returns the life does not run,
        // and the new start reads the saved 24.
        boot.World.SetAppPaused(true);
        boot.Reboot();

        Assert.Equal(24, boot.Hero.pPMh_LifeCalc!.nCurLifeCount);
    }

    [Fact]
    public void Background_and_foreground_cycles_neither_raise_the_cap_nor_mint_lives()
    {
        using var boot = new GameBoot();
        var lives = boot.Hero.pPMh_LifeCalc!;
        EnterRun(boot.Hero, 0, 9, 0, ScreenModes.Screen_GameScreen);

        for (int cycle = 0; cycle < 3; cycle++)
        {
            boot.World.SetAppPaused(true);
            boot.World.SetAppPaused(false);
        }
        // Two returns without a trip before them: a life is given back only when one was taken, so
        // these must add nothing.
        boot.World.SetAppPaused(false);
        boot.World.SetAppPaused(false);

        Assert.Equal(25, lives.nCurLifeCount);
        Assert.Equal(25, lives.nTotGivenLifeCount);
        // The trip wrote 24, so the return has to write as well, or a later start would load one
        // life too few.
        Assert.Equal(25, SavedLives());
    }

    [Fact]
    public void With_no_life_left_the_background_trip_gives_none_back()
    {
        using var boot = new GameBoot();
        var lives = boot.Hero.pPMh_LifeCalc!;
        // Empties the full stock of 25, so the trip finds nothing to take and the return must not
        // turn 0 into 1.
        lives.decreaseLifeCount(25);
        EnterRun(boot.Hero, 0, 9, 0, ScreenModes.Screen_GameScreen);

        boot.World.SetAppPaused(true);
        boot.World.SetAppPaused(false);

        Assert.Equal(0, lives.nCurLifeCount);
    }

    /// <summary>
    /// Each row after the first changes one condition: too soon after the install, adverts removed,
    /// or a screen other than home. Any of these leaves the first return pending; the time limit
    /// lies somewhere between 100 and 400 seconds.
    /// </summary>
    [Theory]
    [InlineData(ScreenModes.Screen_HomeScreen, 400, false, false)]
    [InlineData(ScreenModes.Screen_HomeScreen, 100, false, true)]
    [InlineData(ScreenModes.Screen_HomeScreen, 400, true, true)]
    [InlineData(ScreenModes.Screen_GameScreen, 400, false, true)]
    [InlineData(ScreenModes.Screen_None, 400, false, true)]
    public void Only_a_return_that_could_show_an_advert_uses_up_the_first_return(ScreenModes mode, int secondsAfterInstall,
        bool adsRemoved, bool firstReturnStillPending)
    {
        using var boot = new GameBoot();
        boot.Hero.bRemoveAds = adsRemoved;
        PMH_GameView.setScreenMode((int)mode);
        // The clock has to be moved before the return, because that is when the time since the
        // install is judged.
        UtcClock.Fix(GameBoot.Now.AddSeconds(secondsAfterInstall));

        boot.World.SetAppPaused(true);
        boot.World.SetAppPaused(false);

        Assert.Equal(firstReturnStillPending, boot.Hero.bDontShowAdOnAppPause);
        Assert.True(boot.Hero.bCanShowAdOnForeGround);
    }

    [Fact]
    public void Going_to_the_background_flushes_the_saved_settings()
    {
        using var boot = new GameBoot();
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_TotCoins, 777);

        boot.World.SetAppPaused(true);

        // A second settings object on the same folder reads what is on disk, so it cannot be
        // misled by values that are only in memory.
        var onDisk = new StoredSettings(boot.DataPath);
        Assert.True(onDisk.HasKey(PMH_Constants.playerPref_TotCoins));
        Assert.False(boot.World.Settings.HasUnsavedChanges);
    }

    /// <summary>
    /// The attempt is counted in every row, but a life is lost only from 5 earlier attempts on and
    /// after a long enough run: 40 s is enough, 10 s and 29 s are not. With this run added, 5
    /// becomes 6, the same limit as for a trip to the background.
    /// </summary>
    [Theory]
    [InlineData(4, 40f, 25, 5)]
    [InlineData(5, 40f, 24, 6)]
    [InlineData(5, 10f, 25, 6)]
    [InlineData(6, 29f, 25, 7)]
    public void An_ended_chase_is_counted_and_costs_a_life_only_when_paid_and_long_enough(int attemptsBefore, float seconds, int lives, int attemptsAfter)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nChaseTotAttemps = attemptsBefore;
        // The start time is taken before the clock runs on, so the length of the run equals the
        // seconds passed to RunFor.
        hero.dChaseModeStrtTime = boot.World.Clock.TimeExact;
        boot.World.RunFor(seconds, 0.5f);

        hero.canDecrease_Life();

        Assert.Equal(lives, hero.pPMh_LifeCalc!.nCurLifeCount);
        Assert.Equal(attemptsAfter, hero.nChaseTotAttemps);
        Assert.Equal(attemptsAfter, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_chaseTotAttempts, -1));
    }

    /// <summary>
    /// Id 9 is free however long the run is; id 10 costs a life after 60 s but not after 20 s.
    /// </summary>
    [Theory]
    [InlineData(9, 60f, 25)]
    [InlineData(10, 60f, 24)]
    [InlineData(10, 20f, 25)]
    public void An_ended_mission_costs_a_life_beyond_level_ten_when_long_enough(int missionId, float seconds, int lives)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.nMissionID = missionId;
        hero.dMissionStrtTime = boot.World.Clock.TimeExact;
        boot.World.RunFor(seconds, 0.5f);

        hero.canDecrease_Life();

        Assert.Equal(lives, hero.pPMh_LifeCalc!.nCurLifeCount);
    }

    /// <summary>
    /// Carrier data counts as connected just as a local network does; only NotReachable gives
    /// false.
    /// </summary>
    [Theory]
    [InlineData(InternetReachability.NotReachable, false)]
    [InlineData(InternetReachability.ViaCarrierData, true)]
    [InlineData(InternetReachability.ViaLocalNetwork, true)]
    public void The_internet_check_follows_the_reachability(InternetReachability reach, bool connected)
    {
        using var boot = new GameBoot();
        boot.World.App.Reachability = reach;
        Assert.Equal(connected, boot.Hero.isConnectedInternet());
    }
}
