/*
 * Drives a booted game through pausing, resuming and reviving with keys, and checks the static
 * game state after chosen stretches of frames. Each test builds a RunPhases, brings about a pause
 * or a crash, then presses a button handler and lets Frames run a number of seconds of game time.
 * A resume or revive passes through a 3 s countdown before play goes on, so tests run 2.9 s to
 * stop just short of its end or 3.1 s to be past it; a race skips it. Clock checks rely on start
 * times being moved forward by the time that play stood still.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Pausing by the back key, the pause button and the background, the resume countdown, the key revive and its price.</summary>
[Collection("Game")]
public sealed class PauseAndReviveTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the reset runs before all
    /// of them. Without it the key balance, the revive price or a pause flag left in the statics
    /// would carry over into the next test.
    /// </summary>
    public PauseAndReviveTests() => GameStatics.ResetAll();

    static int Mode => PMH_GameView.nScreenMode;

    [Fact]
    public void The_back_key_in_play_pauses_freezes_the_characters_and_shows_the_pause_pop_up()
    {
        using var r = new RunPhases();
        // The low-energy heartbeat beats as the pause comes.
        var heartbeat = r.Hero._AudioSource3!;
        // A clip is supplied only if the source has none. It loops, so the source is still playing
        // when the key comes and IsPaused can tell a held sound from one that ran out.
        heartbeat.Clip ??= new AudioClip { Name = "beat", Length = 1f };
        heartbeat.Loop = true;
        heartbeat.Play();
        r.Run.Play("0.1 key escape");
        r.Frames(0.3f);

        Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
        Assert.True(PMH_Hero.bPauseButton);
        Assert.False(r.Hero.bCanResume);
        Assert.True(PMH_AnimStatesCntrler.HeroAnimator!.IsInPlayback);
        Assert.True(r.Shown(PMH_GameView.PauseAlertCanvas));
        Assert.False(r.Shown(PMH_GameView.PauseButtonCanvas));
        // The key comes at 0.1 s but the frames run on to 0.3 s. A start time stamped once at the
        // press falls in this range, while one renewed in every paused frame would read about 0.3
        // and fail.
        Assert.InRange(PMH_Constants.fPauseScreenStrtTime, 0.1f, 0.2f);
        Assert.True(heartbeat.IsPaused);
        Assert.Contains(("screen", "Screen_PauseScreen"), r.Run.Boot.Report);
    }

    [Fact]
    public void The_back_key_is_ignored_while_the_pause_pop_up_comes_in()
    {
        using var r = new RunPhases();
        // Only the canvas is switched on; the pause flag and the screen mode still say play. So
        // the visible pop-up alone has to hold the key back.
        PMH_GameView.PauseAlertCanvas!.SetActive(true);
        r.Run.Play("0.1 key escape");
        r.Frames(0.3f);
        Assert.False(PMH_Hero.bPauseButton);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
    }

    [Fact]
    public void Sending_the_app_away_during_play_brings_it_back_paused()
    {
        using var r = new RunPhases();
        // Both events lie inside the 1 s of frames below, so the checks see the state after the
        // return, not the one while away.
        r.Run.Play("0.1 background; 0.5 foreground");
        r.Frames(1f);
        Assert.Equal((int)ScreenModes.Screen_PauseScreen, Mode);
        Assert.True(PMH_Hero.bPauseButton);
        Assert.True(r.Shown(PMH_GameView.PauseAlertCanvas));
    }

    [Fact]
    public void Resume_counts_3_2_1_and_the_run_goes_on_at_3_seconds()
    {
        using var r = new RunPhases();
        r.View.pauseButtonEvents();
        r.Frames(1f);
        var resume = PMH_GameView.PauseAlertCanvas!.GetComponent<PauseAlertScript>()!;
        resume.Resume(true);
        Assert.Equal((int)ScreenModes.Screen_CountDownScreen, Mode);
        Assert.False(r.Shown(PMH_GameView.PauseAlertCanvas));

        var seen = new List<string>();
        // 200 frames is 20 more than the countdown needs, so a digit that came back after the end
        // would add a fifth entry.
        for (int i = 0; i < 200; i++)
        {
            r.Run.Frame();
            string digit = r.Shown(PMH_GameView.count3) ? "3" : r.Shown(PMH_GameView.count2) ? "2" : r.Shown(PMH_GameView.count1) ? "1" : "-";
            // An entry is added only when the digit changes, with its frame counted from 1: at i =
            // 59 the 2 replaces the 3 and "2@60" is added. Splitting at the @ compares the digits
            // without their frame numbers.
            if (seen.Count == 0 || seen[^1].Split('@')[0] != digit) seen.Add(digit + "@" + (i + 1));
        }
        // Frames after the press: 3 from the first, 2 at 1 s, 1 at 2 s, all gone and playing at 3 s.
        Assert.Equal(new[] { "3@1", "2@60", "1@120", "-@180" }, seen);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
        Assert.False(PMH_Hero.bPauseButton);
        Assert.False(PMH_AnimStatesCntrler.HeroAnimator!.IsInPlayback);
        Assert.Contains(("screen", "Screen_CountDownScreen"), r.Run.Boot.Report);
    }

    [Fact]
    public void A_second_tap_during_the_countdown_starts_no_other()
    {
        using var r = new RunPhases();
        r.View.pauseButtonEvents();
        r.Frames(0.5f);
        r.View.ResumeButtonEvents();
        r.Frames(1.5f);
        // This tap comes 1.5 s into the countdown. The 1.6 s that follow end 3.1 s after the first
        // press but only 1.6 s after this one, so a restarted countdown would still be on screen.
        r.View.ResumeButtonEvents();
        r.Frames(1.6f);
        // Resumed 3 s after the first press, not after the second.
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
        Assert.False(PMH_Hero.bPauseButton);
    }

    [Fact]
    public void The_countdown_switched_on_without_a_resume_or_revive_shows_nothing_and_never_resumes()
    {
        using var r = new RunPhases();
        // Flag, mode and canvas are set by hand, bypassing the resume and revive handlers. The 4 s
        // that follow are longer than a full countdown, so one that had started would have ended
        // the pause.
        PMH_Hero.bPauseButton = true;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_CountDownScreen);
        r.View.CountDownCanvas!.SetActive(true);
        r.Frames(4f);
        Assert.False(r.Shown(PMH_GameView.count3) || r.Shown(PMH_GameView.count2) || r.Shown(PMH_GameView.count1));
        Assert.True(PMH_Hero.bPauseButton);
        Assert.Equal((int)ScreenModes.Screen_CountDownScreen, Mode);
    }

    [Fact]
    public void A_10_second_pause_in_a_10_second_magnet_keeps_its_time_and_its_icon()
    {
        using var r = new RunPhases();
        var hero = r.Hero;
        hero.bSplPowersActivated = hero.bMagnet = true;
        // The power and its icon get the same start time, which lets the end of the test demand
        // that both were moved by exactly the same amount.
        PMH_Constants.fMagnetPowerStartTime = r.Now;
        PMH_Constants.fMagnetPowerTotTime = 10f;
        var icon = new PMH_DisplayProperties(900, default, null, r.Now, 10f);
        // A second entry with a start of its own shows that the shift reaches the magnet's icon
        // and not the whole list.
        var other = new PMH_DisplayProperties(905, default, null, 1f, 10f);
        PMH_GameView.pPmhDispProp.Add(icon);
        PMH_GameView.pPmhDispProp.Add(other);
        r.Frames(2f);
        r.View.pauseButtonEvents();
        r.Frames(10f);
        r.View.ResumeButtonEvents();
        r.Frames(3.1f);

        Assert.False(PMH_Hero.bPauseButton);
        // 2 s of play before the pause and 0.1 s after it, whatever the pause and the countdown took.
        float played = r.Now - PMH_Constants.fMagnetPowerStartTime;
        // With an unmoved start time this would read 2 + 10 + 3.1 = 15.1 s, more than the power's
        // 10 s. The tolerance of 0.02 s is a little over one frame of 1/60 s.
        Assert.InRange(played, 2.1f - 0.02f, 2.1f + 0.02f);
        Assert.Equal(PMH_Constants.fMagnetPowerStartTime, icon.fStrtTime);
        Assert.Equal(1f, other.fStrtTime);
    }

    /// <summary>
    /// Row 0 expects the chase clock to move and row 1 the mission clock.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pause_moves_the_run_clocks_on_by_its_length(int gameMode)
    {
        using var r = new RunPhases();
        var hero = r.Hero;
        hero.nGameMode = gameMode;
        hero.nMissionID = 20;
        // Both clocks begin at the same value, so whichever differs at the end is the one that was
        // moved.
        hero.dChaseModeStrtTime = hero.dMissionStrtTime = 1.0;
        PMH_Constants.splPowers_Chase_LastPlacedTime = PMH_Constants.fWF_OriginalCharPlacedTime = 1f;
        r.View.pauseButtonEvents();
        r.Frames(10f);
        r.View.ResumeButtonEvents();
        r.Frames(3.1f);
        // 10 s paused and 3 s of countdown.
        const double d = 13.0;
        double shifted = gameMode == 0 ? hero.dChaseModeStrtTime : hero.dMissionStrtTime;
        // From 1.0 the clock must reach 14.0; the last 0.1 s of frames is play again and adds
        // nothing.
        Assert.InRange(shifted, 1.0 + d - 0.02, 1.0 + d + 0.02);
        float other = gameMode == 0 ? PMH_Constants.splPowers_Chase_LastPlacedTime : PMH_Constants.fWF_OriginalCharPlacedTime;
        Assert.InRange(other, 1f + d - 0.02f, 1f + d + 0.02f);
        // The other mode's clock is not running and stays.
        Assert.Equal(1.0, gameMode == 0 ? hero.dMissionStrtTime : hero.dChaseModeStrtTime);
    }

    /// <summary>
    /// NextTrackMark is a marker kept in the same field as a start time. Adding the pause to it
    /// would turn the request into an ordinary time and lose it, so the second row expects it
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(PMH_Hero.NextTrackMark, false)]
    public void The_music_clock_moves_on_by_the_pause_and_a_requested_next_track_stays_requested(float start, bool moves)
    {
        using var r = new RunPhases();
        // Six seconds of play put the start time of 5 in the past, as it is for a playing track.
        // The first row then expects 5 + 7 = 12.
        r.Frames(6f);
        PMH_GameView.audioclipstartTime = start;
        // A long track is playing, so the controller's music step asks for no next one meanwhile.
        PMH_GameView.audioclipLength = 1000f;
        r.View.pauseButtonEvents();
        r.Frames(4f);
        r.View.ResumeButtonEvents();
        r.Frames(3.1f);
        Assert.False(PMH_Hero.bPauseButton);
        // The music stood still for the 4 s pause and the 3 s countdown.
        float expected = moves ? start + 7f : start;
        Assert.InRange(PMH_GameView.audioclipstartTime, expected - 0.02f, expected + 0.02f);
    }

    // ---- key revive -------------------------------------------------------------------------

    static void OfferRevive(RunPhases r)
    {
        // Crashed only sets up the ended run; the frame after it opens the offer. The check on the
        // mode makes a failed set-up show here and not in the test that called it.
        r.Crashed();
        r.Run.Frame();
        Assert.Equal((int)ScreenModes.Screen_SurviveScreen, Mode);
    }

    [Fact]
    public void With_3_keys_a_revive_costs_1_then_2_and_a_third_cannot_be_paid()
    {
        using var r = new RunPhases();
        PMH_Constants.nTotKeysCount = 3;
        PMH_Constants.nNoOfKeysToRevive = 1;
        var keys = new List<(int balance, int price, int mode)>();
        for (int i = 0; i < 3; i++)
        {
            OfferRevive(r);
            PMH_GameView.SaveMeAlertCanvas!.GetComponent<SaveMeScript>()!.UseKey();
            // Read straight after the press, before any frame, so each entry holds what the press
            // itself did. The price doubles with each paid revive: 3 - 1 leaves 2 at price 2, 2 -
            // 2 leaves 0 at price 4, and the third press changes nothing.
            keys.Add((PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive, Mode));
            // The countdown has to run out before the next crash can be set up; the unpaid third
            // press starts none.
            if (Mode == (int)ScreenModes.Screen_CountDownScreen) r.Frames(3.1f);
        }
        Assert.Equal(new[]
        {
            (2, 2, (int)ScreenModes.Screen_CountDownScreen),
            (0, 4, (int)ScreenModes.Screen_CountDownScreen),
            (0, 4, (int)ScreenModes.Screen_SurviveScreen),
        }, keys);
        Assert.True(r.Shown(PMH_GameView.SaveMeAlertCanvas));
        // The default of -1 tells a balance that was never saved from a saved 0.
        Assert.Equal(0, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotKeyCount, -1));

        // A new run prices the revive at 1 again.
        r.Hero.setLevelData(-1);
        Assert.Equal(1, PMH_Constants.nNoOfKeysToRevive);
    }

    [Fact]
    public void A_second_revive_tap_during_the_countdown_costs_nothing_and_starts_no_other()
    {
        using var r = new RunPhases();
        PMH_Constants.nTotKeysCount = 5;
        PMH_Constants.nNoOfKeysToRevive = 1;
        OfferRevive(r);
        r.View.UsekeyButEvent(true);
        r.Frames(1.5f);
        // Both ways to revive are tried in mid-countdown, by key and by video. Only the first
        // press may have been charged: 5 - 1 = 4 keys, price 1 to 2.
        r.View.UsekeyButEvent(true);
        r.View.UsekeyButEvent(false);
        Assert.Equal((4, 2), (PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive));
        r.Frames(1.6f);
        Assert.False(PMH_Hero.bGameOver);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
    }

    [Fact]
    public void A_video_revive_costs_nothing_and_leaves_the_price()
    {
        using var r = new RunPhases();
        PMH_Constants.nTotKeysCount = 5;
        // A price of 2 differs from both the starting 1 and the doubled 4, so either change would
        // show.
        PMH_Constants.nNoOfKeysToRevive = 2;
        OfferRevive(r);
        r.View.UsekeyButEvent(false);
        Assert.Equal((5, 2), (PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive));
        Assert.Equal((int)ScreenModes.Screen_CountDownScreen, Mode);
        Assert.True(r.Hero.bUseKey);
    }

    /// <summary>
    /// Energy at or below zero comes back 0.2 higher, so -0.1 gives 0.1 and not a flat 0.2; energy
    /// above zero is left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-0.1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_key_revive_counts_down_and_runs_on_under_the_shield(float energy, float after)
    {
        using var r = new RunPhases();
        PMH_Constants.nTotKeysCount = 1;
        PMH_Constants.nNoOfKeysToRevive = 1;
        r.Hero.PlayerObj!.nEnergyMeter = energy;
        // Switched off first, so that finding it on at the end proves the revive did it.
        r.Hero.Hero_Shadow!.SetActive(false);
        OfferRevive(r);
        PMH_GameView.SaveMeAlertCanvas!.GetComponent<SaveMeScript>()!.UseKey();
        Assert.False(r.Shown(PMH_GameView.SaveMeAlertCanvas));
        // At 2.9 s the run must still be over with the 1 showing; the next 0.2 s cross the 3 s
        // mark.
        r.Frames(2.9f);
        Assert.True(PMH_Hero.bGameOver);
        Assert.True(r.Shown(PMH_GameView.count1));
        r.Frames(0.2f);

        Assert.False(PMH_Hero.bGameOver);
        Assert.False(r.Hero.bUseKey);
        Assert.True(r.Hero.bReduceAlpha);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
        // The shield's time starts when the countdown ends, about 0.1 s ago. Stamped at the key
        // press it would already be 3.1 s old.
        Assert.InRange(r.Now - PMH_Constants.useKeyLifeStartTime, 0f, 0.2f);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        Assert.True(r.Hero.Hero_Shadow.ActiveSelf);
        Assert.Equal(after, r.Hero.PlayerObj.nEnergyMeter, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_key_revive_moves_the_run_clock_on_by_the_time_since_the_offer_opened_and_no_more(int gameMode)
    {
        using var r = new RunPhases();
        var hero = r.Hero;
        hero.nGameMode = gameMode;
        hero.nMissionID = 20;
        PMH_Constants.nTotKeysCount = 1;
        PMH_Constants.nNoOfKeysToRevive = 1;
        hero.dChaseModeStrtTime = hero.dMissionStrtTime = 1.0;
        OfferRevive(r);
        r.Frames(2f);
        r.View.UsekeyButEvent(true);
        r.Frames(3f);
        Assert.False(PMH_Hero.bGameOver);
        // The offer stood 2 s and the countdown took 3: the clock moves on by those 5 s, not by 8.
        double clock = gameMode == 0 ? hero.dChaseModeStrtTime : hero.dMissionStrtTime;
        // A result of 8 would mean the 3 s countdown had been added twice, 2 + 3 + 3.
        Assert.InRange(clock - 1.0, 5.0 - 0.02, 5.0 + 0.02);
    }

    [Fact]
    public void A_race_resumes_at_once_without_a_countdown()
    {
        using var r = new RunPhases();
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        // No frame is run in this test, so the pop-up, the flag and the mode must all change
        // within the two handler calls.
        r.View.pauseButtonEvents();
        Assert.True(r.Shown(PMH_GameView.CanMultiPlayerGameQuitCanvas));
        Assert.False(r.Shown(PMH_GameView.PauseAlertCanvas));
        PMH_GameView.MP_ResumeButtonEvents();
        Assert.False(PMH_Hero.bPauseButton);
        Assert.False(r.Shown(PMH_GameView.CanMultiPlayerGameQuitCanvas));
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
    }
}
