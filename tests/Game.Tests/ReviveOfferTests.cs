/*
 * Covers the offer to go on after a failed run: when a video may be offered, what the wait text
 * reads, and how the window reacts to the video button and the back key. The first two rules are
 * plain functions tested by value. The other two run a HeroRun frame by frame and read the static
 * game state afterwards.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The revive offer's video rule, its cool-down text, the offline video button and the decline.</summary>
[Collection("Game")]
public sealed class ReviveOfferTests
{
    public ReviveOfferTests() => GameStatics.ResetAll();

    /// <summary>
    /// The rest is rounded up to whole seconds: 3 minutes are 180 s, so at 179.5 the half second
    /// left still reads 00 : 01. A running wait has spaces around the colon and a finished one has
    /// none, which is the form the offer rule below accepts.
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
    /// Only the first row meets all three conditions; each other row breaks exactly one of them.
    /// </summary>
    [Theory]
    [InlineData(true, true, "00:00", true)]
    [InlineData(false, true, "00:00", false)]
    [InlineData(true, false, "00:00", false)]
    [InlineData(true, true, "00 : 10", false)]
    public void The_video_is_offered_once_a_run_outside_races_and_only_after_the_cool_down(bool once, bool available, string coolDown, bool offered) =>
        Assert.Equal(offered, SaveMeScript.VideoOffered(once, available, coolDown));

    [Fact]
    public void Offline_the_video_button_shows_a_toast_and_keeps_the_window()
    {
        using var run = new HeroRun();
        run.World.App.Reachability = InternetReachability.NotReachable;
        PMH_GameView.SaveMeAlertCanvas!.SetActive(true);
        // A marker value: it must come through the frames and the click unchanged.
        PMH_Constants.useKeyLifeStartTime = 0.25f;
        for (int i = 0; i < 30; i++) run.Frame();
        PMH_GameView.SaveMeAlertCanvas.GetComponent<SaveMeScript>()!.WatchVideo();
        Assert.Equal(0.25f, PMH_Constants.useKeyLifeStartTime);
        Assert.Equal(0, run.World.Platform.CallCount("ShowRewardVideoAd"));
        Assert.True(PMH_GameView.ToastCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_declines_without_the_click_once_the_panel_has_come_in()
    {
        using var run = new HeroRun();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_SurviveScreen);
        // Set to 1 so that the final check for 0 proves the decline resets it.
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        // The first press comes while the panel's entry clip plays and is ignored.
        run.Play("0.05 key escape; 0.7 key escape");
        // The window still stands at this check and is gone after forty more frames, so the
        // decline must fall between the two.
        for (int i = 0; i < 10; i++) run.Frame();
        Assert.True(PMH_GameView.SaveMeAlertCanvas!.ActiveSelf);
        Assert.False(PMH_Hero.bLevelFailed);
        for (int i = 0; i < 40; i++) run.Frame();
        Assert.False(PMH_GameView.SaveMeAlertCanvas!.ActiveSelf);
        Assert.True(PMH_Hero.bLevelFailed);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
    }
}
