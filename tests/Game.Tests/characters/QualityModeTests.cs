/*
 * Tests the quality modes 0, 1 and 2, first as plain rule functions on PMH_Hero and then through a
 * booted game driven by screen changes. Entering the home screen starts a one-second frame count
 * that picks the starting mode once; entering a result screen hands the run's average to the
 * after-run rule. The thresholds, cull values, flags and screen state are static, so each case
 * depends on the constructor's reset. The frame lengths and start times are chosen so that a case
 * falls on a known side of a limit.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class QualityModeTests
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the statics are reset before each
    /// row of a theory and not just once for the class.
    /// </summary>
    public QualityModeTests() => GameStatics.ResetAll();

    // ---- the rules --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 23f, 23f, 28f, 0, 0.25f)]
    [InlineData(1, 21f, 21f, 24f, 1, 0.5f)]
    [InlineData(2, 17f, 17f, 19f, 2, 1.0f)]
    [InlineData(7, 17f, 17f, 19f, 2, 1.0f)]
    [InlineData(-1, 17f, 17f, 19f, 2, 1.0f)]
    public void Each_mode_has_its_far_clip_cull_range_quality_and_score_refresh(int mode, float far, float min, float max, int level, float refresh)
    {
        // Modes outside 0 to 2 get the row of mode 2: both 7 and -1 give 17, 17, 19, level 2 and a
        // refresh of 1 second.
        Assert.Equal(new QualityModeSettings(far, min, max, level, refresh), PMH_Hero.QualityModeTable(mode));
    }

    /// <summary>
    /// Low is held to 20 to 50 and medium to 25 to 55, bounds included, so 10 and 70 become 20 and
    /// 55 while 32 and 50 pass through.
    /// </summary>
    [Theory]
    [InlineData(32, 50, 32, 50)]
    [InlineData(10, 70, 20, 55)]
    [InlineData(19, 24, 20, 25)]
    [InlineData(20, 25, 20, 25)]
    [InlineData(50, 55, 50, 55)]
    [InlineData(51, 56, 50, 55)]
    public void Remote_thresholds_are_kept_in_range(int low, int medium, int lowAfter, int mediumAfter)
    {
        Assert.Equal((lowAfter, mediumAfter), PMH_Hero.ClampFpsThresholds(low, medium));
    }

    /// <summary>
    /// A count equal to a threshold belongs to the better mode: with 32 and 50, 31 frames give mode
    /// 2, 32 give mode 1 and 50 give mode 0.
    /// </summary>
    [Theory]
    [InlineData(19, 20, 25, 2)]
    [InlineData(20, 20, 25, 1)]
    [InlineData(19, 32, 50, 2)]
    [InlineData(31, 32, 50, 2)]
    [InlineData(32, 32, 50, 1)]
    [InlineData(49, 32, 50, 1)]
    [InlineData(50, 32, 50, 0)]
    [InlineData(61, 32, 50, 0)]
    public void The_first_seconds_frames_pick_the_starting_mode(int frames, int low, int medium, int mode)
    {
        Assert.Equal(mode, PMH_Hero.StartingQualityMode(frames, low, medium));
    }

    /// <summary>
    /// A result of -1 means that the mode stays. Dropping needs just a poor average: from mode 0,
    /// 58.5 leads to 1 and 44.9 straight to 2. Climbing is one step at a time and needs both a high
    /// average and more than 600 seconds in the mode, so 59.5 with 601 seconds leaves mode 1 for 0,
    /// but with 599 seconds it doesn't.
    /// </summary>
    [Theory]
    [InlineData(0, 58.6f, 0f, 0f, 0)]
    [InlineData(0, 58.5f, 0f, 0f, 1)]
    [InlineData(0, 45f, 0f, 0f, 1)]
    [InlineData(0, 44.9f, 0f, 0f, 2)]
    [InlineData(1, 53f, 0f, 0f, -1)]
    [InlineData(1, 52.9f, 0f, 0f, 2)]
    [InlineData(1, 59.5f, 601f, 0f, 0)]
    [InlineData(1, 59.5f, 599f, 0f, -1)]
    [InlineData(1, 59f, 601f, 0f, -1)]
    [InlineData(2, 60f, 0f, 599f, -1)]
    [InlineData(2, 60f, 0f, 601f, 1)]
    [InlineData(2, 40f, 0f, 601f, -1)]
    public void A_runs_average_moves_the_mode(int mode, float average, float inMedium, float inLow, int next)
    {
        Assert.Equal(next, PMH_Hero.QualityModeAfterRun(mode, average, inMedium, inLow));
    }

    // ---- the first second on the home screen ------------------------------------------------------

    /// <summary>The home screen starts the count; frames of 1 / (n + 0.5) s put exactly n of them inside its first second.</summary>
    static void CountOneSecond(GameBoot boot, int frames)
    {
        // With 19 frames each lasts 1 / 19.5 s: the 19th ends at about 0.974 s and the 20th at
        // about 1.026 s. The one extra frame is therefore what carries the clock past the second
        // and closes the count.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        boot.Frames(frames + 1, 1f / (frames + 0.5f));
    }

    /// <summary>
    /// Counts of 19 and 25 both end in mode 2, but only 19 stores the forced low preference, so the
    /// two results have to be checked apart.
    /// </summary>
    [Theory]
    [InlineData(19, 2, 1)]
    [InlineData(25, 2, 0)]
    [InlineData(40, 1, 0)]
    [InlineData(60, 0, 0)]
    public void The_first_second_on_the_home_screen_sets_the_starting_mode(int frames, int mode, int forcedLow)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var cam = hero._MainCam_Component!;
        float farClip = cam.FarClipPlane;
        Assert.Equal(60, hero.nTargetFrameRate);
        int modelLines = ModelLines();
        // Moved aside, the hero's model shows whether the model switch put it back in place.
        var model = hero.player!.Transform;
        var aside = new System.Numerics.Vector3(5, 5, 5);
        model.Position = aside;

        CountOneSecond(boot, frames);

        Assert.True(PMH_Hero.calculatedFPS);
        Assert.False(hero.bFpsBased3dModelUsage_FirstTime);
        Assert.Equal(mode, hero.n3dModelUsageMode);
        Assert.Equal($": {frames} : {mode}", PMH_GameView.pSpdParams);
        Assert.Equal(forcedLow, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_ForcedLowMode, 0));
        // The target drops from 60 to 30 once the count is over, even in mode 0, where the quality
        // level and models are left alone.
        Assert.Equal(30, hero.nTargetFrameRate);
        Assert.Equal(30, boot.World.Clock.TargetFrameRate);
        var quality = boot.World.Rendering.Quality;
        if (mode == 0)
        {
            // Nothing is applied: the quality level and the models stay as they were, and the far clip
            // is only the run loop's once-a-second cull step from the start distance.
            Assert.Equal(PMH_Hero.currCull, cam.FarClipPlane);
            Assert.InRange(PMH_Hero.currCull, 28f - 0.21f, 28f);
            Assert.Empty(quality.Changes);
            Assert.Equal(modelLines, ModelLines());
            Assert.Equal(aside, model.Position);
        }
        else
        {
            Assert.Equal(PMH_Hero.QualityModeTable(mode).FarClip, cam.FarClipPlane);
            Assert.Equal(mode, quality.Level);
            Assert.Equal(mode, hero.n3dModelUsageMode_Prev);
            Assert.Equal(PMH_Hero.RobbSceneHeroPos, hero.player!.Transform.Position);
        }

        // Once per launch: the home screen again measures nothing.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        // These 120 frames cover about 6 seconds at a rate that would give mode 2, so a second
        // measurement would show in the rows that ended in mode 1 or 0.
        boot.Frames(120, 1f / 19.5f);
        Assert.Equal(mode, hero.n3dModelUsageMode);
    }

    /// <summary>Log lines of the hero's model switch (its notes, or the note that it is still to come).</summary>
    static int ModelLines() => Log.Entries.Count(e => e.Message.Contains("changeCharacter", StringComparison.Ordinal));

    [Fact]
    public void Remote_thresholds_of_10_and_70_act_as_20_and_55()
    {
        using var boot = new GameBoot();
        // The raw values go in after the boot. Both statics are read back below because the count
        // clamps them in place before it compares.
        PMH_Hero.fps_low = 10;
        PMH_Hero.fps_medium = 70;

        CountOneSecond(boot, 60);

        Assert.Equal(20, PMH_Hero.fps_low);
        Assert.Equal(55, PMH_Hero.fps_medium);
        // 60 frames would be medium under a threshold of 70.
        Assert.Equal(0, boot.Hero.n3dModelUsageMode);
    }

    [Fact]
    public void No_count_runs_off_the_home_screen()
    {
        using var boot = new GameBoot();
        // Fifteen seconds pass, a little short of the 15.8 or more that a fresh game takes to
        // reach home. Ten frames a second would give mode 2 if they were counted.
        boot.Frames(150, 1f / 10f);
        Assert.False(PMH_Hero.calculatedFPS);
        Assert.True(boot.Hero.bFpsBased3dModelUsage_FirstTime);
        Assert.Equal(0, boot.Hero.nDispFrames_3dModelUsage);
    }

    // ---- after a run -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 58.5f, 0f, 0, 20, 1)]
    [InlineData(0, 45f, 0f, 0, 20, 1)]
    [InlineData(0, 44f, 0f, 0, 20, 2)]
    [InlineData(0, 59f, 0f, 0, 20, 0)]
    [InlineData(1, 53f, 0f, 0, 20, 1)]
    [InlineData(1, 59.5f, 601f, 0, 20, 0)]
    [InlineData(2, 60f, 599f, 0, 20, 2)]
    [InlineData(2, 60f, 601f, 1, 20, 1)]
    [InlineData(0, 30f, 0f, 0, 9, 0)]
    [InlineData(0, 30f, 0f, 1, 9, 0)]
    [InlineData(0, 30f, 0f, 1, 11, 2)]
    public void The_result_screen_moves_the_mode_by_the_runs_average(int mode, float average, float secondsInMode, int gameMode, int runSeconds, int expected)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var cam = hero._MainCam_Component!;
        hero.n3dModelUsageMode = hero.n3dModelUsageMode_Prev = mode;
        float now = boot.World.Clock.Time;
        // Time in a mode is measured from its start stamp, so moving the stamps back by 601
        // seconds stands for 601 seconds spent in it.
        hero.fMediumFpsMode_StrtTime = hero.fLowFpsMode_StrtTime = now - secondsInMode;
        hero.nGameMode = gameMode;
        // Both start times move back, so the run has the wanted length whichever game mode the row
        // uses. Nine seconds leave the mode alone despite an average of 30; eleven let it fall to
        // 2.
        hero.dChaseModeStrtTime = hero.dMissionStrtTime = boot.World.Clock.TimeExact - runSeconds;
        // The average is the frame total over the seconds, so 12 seconds with 12 times the average
        // give the row's value back. Both totals must be zero after the result screen, or the next
        // run's average would include this one.
        hero.nTotFps = average * 12;
        hero.nTotSec = 12;
        float farClip = cam.FarClipPlane;

        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);

        Assert.Equal(expected, hero.n3dModelUsageMode);
        Assert.Equal(0f, hero.nTotFps);
        Assert.Equal(0f, hero.nTotSec);
        if (expected == mode) Assert.Equal(farClip, cam.FarClipPlane);
        else
        {
            Assert.Equal(PMH_Hero.QualityModeTable(expected).FarClip, cam.FarClipPlane);
            Assert.Equal(30, boot.World.Clock.TargetFrameRate);
        }
        // A run under ten seconds reports no average, yet its totals are cleared all the same.
        if (runSeconds < 10) Assert.Equal("null", PMH_GameView.pSpdParams);
    }

    [Fact]
    public void The_medium_mode_applies_its_clip_cull_range_quality_and_refresh_without_fog()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var world = boot.World;
        world.Rendering.Fog.Enabled = true;
        hero.nGameMode = 0;
        hero.dChaseModeStrtTime = world.Clock.TimeExact - 60;
        // An average of 50 lies between 45 and 58.5, which takes mode 0 to mode 1.
        hero.nTotFps = 50 * 30;
        hero.nTotSec = 30;

        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MissionCompleted);

        Assert.Equal(1, hero.n3dModelUsageMode);
        Assert.Equal(21f, hero._MainCam_Component!.FarClipPlane);
        Assert.Equal((21f, 21f, 24f), (PMH_Hero.currCull, PMH_Hero.minCull, PMH_Hero.maxCull));
        Assert.Equal(1, world.Rendering.Quality.Level);
        Assert.False(world.Rendering.Quality.Changes[^1].ExpensiveChanges);
        Assert.Equal(0.5f, hero.fDispChaseScoreTotTime);
        Assert.False(world.Rendering.Fog.Enabled);
        // Entering the medium mode stamps its start, the moment from which the 600 seconds needed
        // for climbing back are counted.
        Assert.Equal(world.Clock.Time, hero.fMediumFpsMode_StrtTime);
        // The text holds the average and the mode the run was played in, so it shows 0 although
        // the mode is now 1.
        Assert.Equal(": 50 : 0", PMH_GameView.pSpdParams);
    }

    [Fact]
    public void The_low_mode_button_applies_the_low_mode_at_once()
    {
        using var boot = new GameBoot();
        boot.Hero.Load_LowMode();
        Assert.Equal(2, boot.Hero.n3dModelUsageMode);
        Assert.Equal(17f, boot.Hero._MainCam_Component!.FarClipPlane);
        Assert.Equal(2, boot.World.Rendering.Quality.Level);
    }

    // ---- end to end ------------------------------------------------------------------------------

    [Fact]
    public void A_fresh_game_reaches_home_after_the_fly_over_and_measures_the_second_after_it()
    {
        using var boot = new GameBoot();
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen, maxSeconds: 20));
        float home = boot.World.Clock.Time;
        Assert.InRange(home, 15.8f, 16.0f);
        Assert.False(PMH_Hero.calculatedFPS);
        var manager = PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>();
        Assert.NotNull(manager);
        Assert.True(PMH_GameView.HomeScreenCanvas.ActiveInHierarchy);

        // The home screen's frame waits for the measurement: a purchase shows only once it is done.
        int coins = PMH_Constants.nTotNoOfCoins;
        PMH_Constants.nTotNoOfCoins = coins + 7;
        // These frames have to end inside the measured second, or the old coin text would already
        // have been replaced.
        boot.Frames(30);
        Assert.Equal(coins.ToString(), boot.World.Ui.TextOf("HomeScreenCanvas/CoinIcon/HS_CoinCount"));

        Assert.True(boot.StepUntil(() => PMH_Hero.calculatedFPS, maxSeconds: 2));
        Assert.InRange(boot.World.Clock.Time - home, 1.0f, 1.05f);
        Assert.Equal(0, boot.Hero.n3dModelUsageMode);
        // The frame that ends the count doesn't yet refresh the coins; the one after it does.
        boot.Frames(1);
        Assert.Equal((coins + 7).ToString(), boot.World.Ui.TextOf("HomeScreenCanvas/CoinIcon/HS_CoinCount"));
        Assert.Equal(30, boot.World.Clock.TargetFrameRate);
    }

    [Fact]
    public void At_twenty_frames_a_second_the_game_lands_in_the_low_mode()
    {
        using var boot = new GameBoot();
        // Steps of 0.05 s put about 20 frames into the second, below the default low threshold.
        // The limit of 20 seconds has to cover the fly-over of nearly 16 as well as the count.
        Assert.True(boot.StepUntil(() => PMH_Hero.calculatedFPS, dt: 0.05f, maxSeconds: 20));
        Assert.Equal(2, boot.Hero.n3dModelUsageMode);
        Assert.Equal(17f, boot.Hero._MainCam_Component!.FarClipPlane);
        Assert.Equal(2, boot.World.Rendering.Quality.Level);
    }
}
