/*
 * Checks the offer to revive after a crash: how long it stays open, which buttons it shows, and
 * what keys, a rewarded video, a lost connection and the back key do to it. Two tests call the
 * pure rules for the cool-down text and the video offer directly; the others play a run, crash or
 * switch to the offer's screen, press buttons or keys, and step frames. The 5 s window is counted
 * from a static start time, which several tests read or set. That start time, the key counts and
 * the cool-down are all static, so each test begins from a reset.
 */
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>The revive offer's video rule, its cool-down text, the offline video button and the decline.</summary>
[Collection("Game")]
public sealed class ReviveOfferTests
{
    /// <summary>
    /// Without this, a video watched or keys spent in one test would change which buttons the next
    /// one sees.
    /// </summary>
    public ReviveOfferTests() => GameStatics.ResetAll();

    /// <summary>
    /// The text shows the wait less the time gone, with a started second shown whole: 3 minutes
    /// less 179.5 s leaves 0.5 s and reads "00 : 01". A running wait has spaces round the colon and
    /// an ended one has none; the offer rule below depends on that exact ended text.
    /// </summary>
    [Theory]
    // seconds since the last video closed, wait minutes, text
    [InlineData(0, 3, "03 : 00")]
    [InlineData(179.5, 3, "00 : 01")]
    [InlineData(180, 3, "00:00")]
    [InlineData(59, 1, "00 : 01")]
    [InlineData(60, 1, "00:00")]
    [InlineData(1000, 0, "00:00")]
    public void The_cool_down_reads_00_00_three_minutes_after_a_completed_video_and_one_after_another(double elapsed, double wait, string text) =>
        Assert.Equal(text, PMH_GameView.RewardedVideoWaitText(elapsed, wait));

    /// <summary>
    /// All three conditions must hold, and each later case breaks just one of them. The last shows
    /// a wait with 10 s left holding the video back.
    /// </summary>
    [Theory]
    [InlineData(true, true, "00:00", true)]
    [InlineData(false, true, "00:00", false)]
    [InlineData(true, false, "00:00", false)]
    [InlineData(true, true, "00 : 10", false)]
    public void The_video_is_offered_once_a_run_outside_races_and_only_after_the_cool_down(bool once, bool available, string coolDown, bool offered) =>
        Assert.Equal(offered, SaveMeScript.VideoOffered(once, available, coolDown));

    [Fact]
    public void Offline_the_video_button_shows_a_toast_and_restarts_the_window()
    {
        using var run = new HeroRun();
        run.World.App.Reachability = InternetReachability.NotReachable;
        PMH_GameView.SaveMeAlertCanvas!.SetActive(true);
        // An old start time is planted and 30 frames are run, so a restarted window can be told
        // from an untouched one.
        PMH_Constants.useKeyLifeStartTime = 0.25f;
        for (int i = 0; i < 30; i++) run.Frame();
        PMH_GameView.SaveMeAlertCanvas.GetComponent<SaveMeScript>()!.WatchVideo();
        // Exact equality holds because the button stores the clock's current time and no frame
        // runs in between.
        Assert.Equal(run.World.Clock.Time, PMH_Constants.useKeyLifeStartTime);
        Assert.True(PMH_Constants.useKeyLifeStartTime > 0.25f);
        // The connection is checked before the platform is asked, so no video request goes out.
        Assert.Equal(0, run.World.Platform.CallCount("ShowRewardVideoAd"));
        Assert.True(PMH_GameView.ToastCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_declines_without_the_click_once_the_panel_has_come_in()
    {
        using var run = new HeroRun();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_SurviveScreen);
        // Set to 1 by hand so that the 0 at the end proves that declining cleared it.
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        // The first press comes while the panel's entry clip plays and is ignored.
        run.Play("0.05 key escape; 0.7 key escape");
        // Ten frames take in the press at 0.05 s but not the one at 0.7 s; the forty that follow
        // reach the second.
        for (int i = 0; i < 10; i++) run.Frame();
        Assert.True(PMH_GameView.SaveMeAlertCanvas!.ActiveSelf);
        Assert.False(PMH_Hero.bLevelFailed);
        for (int i = 0; i < 40; i++) run.Frame();
        Assert.False(PMH_GameView.SaveMeAlertCanvas!.ActiveSelf);
        Assert.True(PMH_Hero.bLevelFailed);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
    }
    const string Offer = "SaveMeAlertCanvas/ParentObj/SaveMeBG/";

    static SaveMeScript Script => PMH_GameView.SaveMeAlertCanvas!.GetComponent<SaveMeScript>()!;

    /// <summary>
    /// Leaves the run on the offer. The frame after the crash is needed for the screen to change,
    /// and the check stops a test here if the offer did not open.
    /// </summary>
    static void OfferRevive(RunPhases r)
    {
        r.Crashed();
        r.Run.Frame();
        Assert.Equal((int)ScreenModes.Screen_SurviveScreen, PMH_GameView.nScreenMode);
    }

    /// <summary>
    /// The list of played sounds keeps growing, so callers compare the count before and after an
    /// action.
    /// </summary>
    static int Clicks(RunPhases r) =>
        r.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick));

    /// <summary>
    /// Names the shown buttons in a fixed order, so one string tells both what is there and what is
    /// missing: "UseKeyBtnOne" alone means that no video is offered.
    /// </summary>
    static string Buttons(RunPhases r) =>
        string.Join(",", new[] { "UseKeyBtnOne", "UseKeyBtn", "WatchVideoBtn" }.Where(b => r.World.Ui.IsShown(Offer + b)));

    /// <summary>
    /// The second value only labels the case in the test's name.
    /// </summary>
    [Theory]
    [InlineData(0, "English")]
    [InlineData(1, "other")]
    public void The_face_fills_red_over_5_seconds_and_in_English_the_word_too(int language, string _)
    {
        using var r = new RunPhases();
        // Must be set before the offer opens, as the offer then picks the word picture or the
        // plain text.
        PMH_GameView.bIsEnglishLanguage = language == 0;
        OfferRevive(r);
        var s = Script;
        Assert.Equal(language == 0, s.SaveMeGreenImg!.Object.ActiveSelf);
        // The overlays are drawn by their fill, not whole.
        Assert.Equal((ImageType.Filled, ImageType.Filled), (s.SmileyRedImg!.Type, s.SaveMeRedImg!.Type));
        Assert.Equal(language != 0, s.SaveMeTxtObj!.ActiveSelf);
        if (language != 0) Assert.Equal(PMH_Constants.SaveMe, s.SaveMeTxt!.Content);
        var fills = new List<(float face, float word)>();
        // Samples at 1.25, 2.5, 3.75, 5 and 6.25 s, so index 3 is the 5 s reading. The fill is the
        // elapsed time over 5 s: 1.25 / 5 is 0.25.
        for (int second = 0; second < 5; second++)
        {
            r.Frames(1.25f);
            fills.Add((s.SmileyRedImg!.FillAmount, s.SaveMeRedImg!.FillAmount));
        }
        // At 1.25 s a quarter; full from 5 s on, and the word only in English.
        Assert.InRange(fills[0].face, 0.24f, 0.27f);
        Assert.Equal(1f, fills[3].face);
        Assert.Equal(language == 0 ? 1f : 0f, fills[3].word);
        // The last sample is at 6.25 s, yet the fill's timer has stopped just past 5.
        Assert.InRange(PMH_GameView.fSaveMeTextFillingCurTime, 5f, 5.1f);
    }

    [Fact]
    public void Too_few_keys_only_click_and_the_offer_runs_out_into_the_results_at_5_seconds()
    {
        using var r = new RunPhases();
        // One key short of the price, so pressing the key button cannot revive.
        PMH_Constants.nTotKeysCount = 1;
        PMH_Constants.nNoOfKeysToRevive = 2;
        OfferRevive(r);
        float opened = r.Now;
        r.Frames(0.2f);
        Assert.Equal("2", Script.UseKeyCountText!.Content);
        Assert.Equal("1", Script.KeyCount!.Content);
        int clicks = Clicks(r);
        Assert.True(r.World.Ui.PressButton(Offer + "UseKeyBtn"));
        Assert.Equal(clicks + 1, Clicks(r));
        // Neither the stock nor the price has moved: the press spent nothing.
        Assert.Equal((1, 2), (PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive));
        Assert.True(r.Run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen, 400));
        // Measured from the opening, not from the press at about 0.2 s. Had the failed press
        // restarted the window, this would read at least 5.2 s and fall outside the range.
        Assert.InRange(r.Now - opened, 5f, 5.1f);
        Assert.False(r.Shown(PMH_GameView.SaveMeAlertCanvas));
    }

    [Fact]
    public void The_video_revives_once_a_run_for_free_and_a_late_second_reply_revives_nothing()
    {
        using var r = new RunPhases();
        r.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        // The publisher answers twice: at once, and again 4 s later, when the hero has crashed once more.
        r.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, "SuccessReward", "1").AfterFrames(3)
            .Reply(HuaweiManager.ObjectName, "SuccessReward", "1").AfterSeconds(4f);
        // Enough keys to pay, so the unchanged 5 and 2 further down show that the video, not the
        // keys, paid for the revive.
        PMH_Constants.nTotKeysCount = 5;
        PMH_Constants.nNoOfKeysToRevive = 2;
        OfferRevive(r);
        r.Frames(0.6f);
        Assert.Equal("UseKeyBtn,WatchVideoBtn", Buttons(r));
        Assert.Equal("Watch", Script.WatchVideoTxt!.Content);

        Assert.True(r.World.Ui.PressButton(Offer + "WatchVideoBtn"));
        Assert.Equal(1, r.World.Platform.CallCount("ShowRewardVideoAd"));
        // Long enough for the first reply, which comes three frames after the request.
        r.Frames(0.1f);
        Assert.Equal((int)ScreenModes.Screen_CountDownScreen, PMH_GameView.nScreenMode);
        Assert.False(SaveMeScript.canShowWatchVideoOnce);
        Assert.Equal((5, 2), (PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive));
        // The reward itself starts the cool-down, and after a completed video the wait is the full
        // three minutes.
        Assert.Equal("03 : 00", PMH_GameView.getRewardedVideoTimeIntervel());
        // Lets the countdown run out so that the hero is running again and can crash a second
        // time.
        r.Frames(3.1f);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, PMH_GameView.nScreenMode);

        // The next crash of the run: keys only, and the late reply finds no video asked for.
        OfferRevive(r);
        r.Frames(0.2f);
        Assert.Equal("UseKeyBtnOne", Buttons(r));
        // Since the request 0.1 + 3.1 + 0.2 + 1.5 = 4.9 s have run, so the reply due after 4 s has
        // arrived while this second offer is open.
        r.Frames(1.5f);
        Assert.Equal((int)ScreenModes.Screen_SurviveScreen, PMH_GameView.nScreenMode);
        // Shows that both replies really reached the game; otherwise the unchanged screen would
        // prove nothing.
        Assert.Equal(2, r.World.Platform.Messages.Count(m => m.Method == "SuccessReward" && m.Delivered));
        Assert.False(r.Hero.bUseKey);
    }

    [Fact]
    public void Within_the_cool_down_or_in_a_race_only_the_lone_key_button_shows()
    {
        using var r = new RunPhases();
        // The last video closed 100 s ago: a 3 minute wait has 80 s left, while the 1 minute wait
        // set below is already over.
        PMH_GameView.dRewardedVideoLastShowIntervelSec = PMH_GameView.currentTimeSecs() - 100;
        PMH_GameView.dRewardedVideoLastShowTimeIntervelMin = 3;
        OfferRevive(r);
        r.Frames(0.2f);
        Assert.Equal("UseKeyBtnOne", Buttons(r));
        PMH_GameView.dRewardedVideoLastShowTimeIntervelMin = 1;
        r.Frames(0.1f);
        Assert.Equal("UseKeyBtn,WatchVideoBtn", Buttons(r));
        // The cool-down is over here, so the missing video button comes from this flag alone.
        PMH_GameView.bSuriviveRewardedVideoAvailable = false;
        r.Frames(0.1f);
        Assert.Equal("UseKeyBtnOne", Buttons(r));
    }

    [Fact]
    public void Offline_each_video_tap_shows_the_toast_and_the_offer_runs_out_5_seconds_after_the_last()
    {
        using var r = new RunPhases();
        r.World.App.Reachability = InternetReachability.NotReachable;
        OfferRevive(r);
        float pressed = r.Now;
        // The four taps take about 4 s. Each one restarts the 5 s window, so the offer ends about
        // 9 s after opening rather than at 5.
        for (int i = 0; i < 4; i++)
        {
            r.Frames(1f);
            Assert.True(r.World.Ui.PressButton(Offer + "WatchVideoBtn"));
            r.Frames(0.02f);
            // Takes the start the game stored, so the measure below does not depend on which frame
            // handled the tap.
            pressed = PMH_Constants.useKeyLifeStartTime;
        }
        Assert.True(PMH_GameView.ToastCanvas!.ActiveSelf);
        Assert.True(r.Run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen, 600));
        Assert.InRange(r.Now - pressed, 5f, 5.1f);
        Assert.Equal(0, r.World.Platform.CallCount("ShowRewardVideoAd"));
    }

    [Fact]
    public void The_back_key_first_closes_the_no_internet_alert_then_declines_without_a_click()
    {
        using var r = new RunPhases();
        OfferRevive(r);
        r.Frames(0.6f);
        PMH_GameView.NoInternetConnectionAlert!.SetActive(true);
        // Its entry clip first; then the offer is still well inside its 5 s.
        r.Frames(1f);
        // Key times in the script are absolute on the unscaled clock, so they are offset from the
        // present moment. The invariant format keeps the decimal point whatever the machine's
        // culture.
        double t = r.World.Clock.UnscaledTimeExact;
        r.Run.Play(FormattableString.Invariant($"{t + 0.05:0.000} key escape; {t + 1.4:0.000} key escape"));
        // The alert leaves over its own clip; the offer stays.
        r.Frames(1.3f);
        // At 1.3 s only the press at 0.05 s has happened; the next 0.2 s take in the one at 1.4 s.
        // By then about 3.1 s of the offer have passed, so its closing is the key's doing and not
        // the 5 s limit.
        Assert.False(PMH_GameView.NoInternetConnectionAlert.ActiveSelf);
        Assert.True(r.Shown(PMH_GameView.SaveMeAlertCanvas));
        Assert.False(PMH_Hero.bLevelFailed);
        int clicks = Clicks(r);
        r.Frames(0.2f);
        Assert.False(r.Shown(PMH_GameView.SaveMeAlertCanvas));
        Assert.Equal(clicks, Clicks(r));
        Assert.True(r.Run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen, 200));
    }
    [Fact]
    public void The_dormant_not_enough_keys_panel_closes_back_to_a_fresh_offer_and_its_packs_start_a_purchase()
    {
        using var r = new RunPhases();
        OfferRevive(r);
        var s = Script;
        // Lets the face fill part of the way, about 2 / 5, so that the zero fill at the end shows
        // a restart.
        r.Frames(2f);
        // Nothing in the game opens it; opened as its handlers expect, over the offer.
        s.SaveMeBg!.SetActive(false);
        s.NotEnoughKeys!.SetActive(true);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_NotEnoughKeys);
        int videos = r.World.Platform.CallCount("ShowRewardVideoAd");
        Assert.True(r.World.Ui.PressButton("SaveMeAlertCanvas/ParentObj/NotEnoughKeys/2"));
        // The pack is bought with a rewarded video: asked for, and the purchase waits for its answer.
        Assert.Equal(videos + 1, r.World.Platform.CallCount("ShowRewardVideoAd"));
        // The script sets no reply for the video, so the purchase is still open when the panel is
        // closed.
        Assert.True(r.Hero.pPMH_IAPManagerAssist!.isAnyPurchaseInProgress());
        int clicks = Clicks(r);
        Assert.True(r.World.Ui.PressButton("SaveMeAlertCanvas/ParentObj/NotEnoughKeys/CloseBtn"));
        Assert.Equal(clicks + 1, Clicks(r));
        Assert.Equal((int)ScreenModes.Screen_SurviveScreen, PMH_GameView.nScreenMode);
        Assert.True(s.SaveMeBg.ActiveSelf);
        Assert.False(s.NotEnoughKeys.ActiveSelf);
        // Closing the panel does not resume the old offer: the fill is back at zero and the window
        // starts now, which gives the player the full 5 s again.
        Assert.Equal(0f, s.SmileyRedImg!.FillAmount);
        Assert.Equal(r.Now, PMH_Constants.useKeyLifeStartTime);
    }
}
