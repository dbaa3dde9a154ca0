/*
 * Drives rewarded videos from the request to the payout on a booted game with a scripted platform.
 * A request reaches the platform as `ShowRewardVideoAd`, and the reply comes back as a
 * `SuccessReward` message to `HuaweiManager`, which runs one of the two actions it holds. The
 * tests check that hand-off, then the rule that picks a reward for a screen, then whole runs where
 * coins, saved coins and the wait for the next video are compared. Scripted replies arrive only
 * while the world is stepped, so those tests step frames before they assert.
 */
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>
/// Rewarded videos through the publisher's reply: the revive offer's free revive, the result
/// screens' coin doubling, and what a repeated, late or stray reply pays (nothing).
/// </summary>
[Collection("Game")]
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Screen mode, coin counts and offer flags are static, so they would carry over from the test
    /// before unless they are cleared here.
    /// </summary>
    public RewardedVideoTests() => GameStatics.ResetAll();

    const string Reply = "SuccessReward";

    /// <summary>
    /// The comparison is exact: "1 " with a trailing space counts as a failure, just like "0" and
    /// an empty reply.
    /// </summary>
    [Theory]
    [InlineData("1", "done")]
    [InlineData("0", "failed")]
    [InlineData("", "failed")]
    [InlineData("1 ", "failed")]
    public void Only_a_reply_of_exactly_1_runs_the_completion(string result, string ran)
    {
        using var boot = new GameBoot();
        var ads = HuaweiManager.Instance!;
        var log = new List<string>();
        ads.ShowReward(() => log.Add("done"), () => log.Add("failed"));
        Assert.Equal(1, boot.World.Platform.CallCount("ShowRewardVideoAd"));
        ads.SuccessReward(result);
        Assert.Equal(new[] { ran }, log);
        Assert.True(Log.Contains("HuaweiManagerLog CallBack:SuccessReward showtime:"));
    }

    [Fact]
    public void The_reply_goes_to_the_last_caller_by_name_and_a_missing_action_runs_nothing()
    {
        using var boot = new GameBoot();
        // The script answers each request two frames later, so the two requests below bring two
        // replies. One pair of actions is held at a time, and the second request has replaced the
        // first by then, which is why "second" is logged twice and "first" not at all.
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply("HuaweiManager", Reply, "1").AfterFrames(2);
        var ads = HuaweiManager.Instance!;
        var log = new List<string>();
        ads.ShowReward(() => log.Add("first"), null);
        ads.ShowReward(() => log.Add("second"), null);
        for (int i = 0; i < 5; i++) boot.World.Step(1f / 60f);
        Assert.Equal(new[] { "second", "second" }, log);

        // Null actions replace the earlier pair as well. If they did not, the two replies below
        // would log again and the count would pass 2.
        ads.ShowReward(null, null);
        ads.SuccessReward("1");
        ads.SuccessReward("0");
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Hiding_buttons_switches_off_the_named_children_that_are_on()
    {
        using var boot = new GameBoot();
        var panel = new SceneObject("Panel");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        a.Transform.SetParent(panel.Transform);
        b.Transform.SetParent(panel.Transform);
        c.Transform.SetParent(panel.Transform);
        // Names with no matching child, here "Missing" and the empty one, are passed over without
        // stopping the rest, and B stays on because it is not named.
        HuaweiManager.HideBtn(panel, new[] { "A", "C", "Missing", "" });
        Assert.Equal((false, true, false), (a.ActiveSelf, b.ActiveSelf, c.ActiveSelf));
        HuaweiManager.HideBtn(null, new[] { "A" });
        HuaweiManager.HideBtn(panel, null);
        Assert.True(panel.ActiveSelf);
    }

    const int Revive = (int)ScreenModes.Screen_SurviveScreen, Chase = (int)ScreenModes.Screen_GameOverScreen,
        Won = (int)ScreenModes.Screen_MissionCompleted, Shop = (int)ScreenModes.Screen_PurchaseScreen, Play = (int)ScreenModes.Screen_GameScreen;

    /// <summary>
    /// An open offer counts only on its own screen: the revive screen ignores an open coin offer,
    /// and the result screens ignore an open revive offer. An unwatched video gives `None` even
    /// with the offer open.
    /// </summary>
    [Theory]
    // screen, watched, revive offer open, coin offer open, reward
    [InlineData(Revive, true, true, false, PMH_GameView.VideoReward.Revive)]
    [InlineData(Revive, true, false, true, PMH_GameView.VideoReward.None)]
    [InlineData(Revive, false, true, false, PMH_GameView.VideoReward.None)]
    [InlineData(Chase, true, true, true, PMH_GameView.VideoReward.DoubleCoins)]
    [InlineData(Won, true, false, true, PMH_GameView.VideoReward.DoubleCoins)]
    [InlineData(Won, true, false, false, PMH_GameView.VideoReward.None)]
    [InlineData(Chase, false, true, true, PMH_GameView.VideoReward.None)]
    [InlineData(Shop, true, true, true, PMH_GameView.VideoReward.None)]
    [InlineData(Play, true, true, true, PMH_GameView.VideoReward.None)]
    public void A_watched_video_pays_only_to_the_screens_open_offer(int mode, bool watched,
        bool reviveOpen, bool coinOpen, PMH_GameView.VideoReward reward) =>
        Assert.Equal(reward, PMH_GameView.VideoRewardFor(mode, watched, reviveOpen, coinOpen));

    /// <summary>
    /// The fallback of -1 keeps "nothing saved yet" apart from a saved total of zero.
    /// </summary>
    static int SavedCoins() => PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1);

    [Theory]
    [InlineData((int)ScreenModes.Screen_GameOverScreen)]
    [InlineData((int)ScreenModes.Screen_MissionCompleted)]
    public void A_result_screens_video_doubles_the_coins_once_however_often_the_publisher_replies(int mode)
    {
        using var boot = new GameBoot();
        // Two copies of the reply come after two frames and a third after one second, so both an
        // immediate repeat and a late one are tried.
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply("HuaweiManager", Reply, "1").AfterFrames(2).Copies(2)
            .Reply("HuaweiManager", Reply, "1").AfterSeconds(1f);
        PMH_Constants.nNoOfCollectedCoins = 350;
        PMH_Constants.nTotNoOfCoins = 1000;
        // The result screen is entered from the game screen, and the assertion below shows that
        // the coin offer is open after that change.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.setScreenMode(mode);
        Assert.True(PMH_GameView.bCoinWatchVideoEnable);

        PMH_GameView.pAds!.ShowRewardBasedVideo();
        // 120 frames of 1/60 s make two seconds, long enough for the reply that comes after one
        // second.
        for (int i = 0; i < 120; i++) boot.World.Step(1f / 60f);

        // One payout adds the 350 collected coins to the total, 1000 + 350 = 1350, saves that
        // total, and doubles the collected count to 700. A second payout would move these numbers
        // again.
        Assert.Equal((1350, 1350, 700), (PMH_Constants.nTotNoOfCoins, SavedCoins(), PMH_Constants.nNoOfCollectedCoins));
        // The count from before the doubling is kept: 350, not 700.
        Assert.Equal(350f, PMH_GameView.fCoinWatchVideoPrevVal);
        Assert.False(PMH_GameView.bCoinWatchVideoEnable);
        // The pinned clock stands still: the full three-minute wait is ahead.
        Assert.Equal("03 : 00", PMH_GameView.getRewardedVideoTimeIntervel());
        // Shows that all three replies really arrived, so the single payout is not just the result
        // of a lost message.
        Assert.Equal(3, boot.World.Platform.Messages.Count(m => m.Method == Reply && m.Delivered));
    }

    [Theory]
    [InlineData((int)ScreenModes.Screen_GameScreen)]
    [InlineData((int)ScreenModes.Screen_HomeScreen)]
    [InlineData((int)ScreenModes.Screen_PurchaseScreen)]
    public void A_video_watched_on_any_other_screen_pays_nothing_and_only_starts_the_wait(int mode)
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply("HuaweiManager", Reply, "1");
        PMH_Constants.nNoOfCollectedCoins = 350;
        PMH_Constants.nTotNoOfCoins = 1000;
        PMH_GameView.setScreenMode(mode);
        // The coin offer is forced open so that the screen alone is left to refuse the payout.
        PMH_GameView.bCoinWatchVideoEnable = true;
        int saved = SavedCoins();
        PMH_GameView.pAds!.ShowRewardBasedVideo();
        for (int i = 0; i < 5; i++) boot.World.Step(1f / 60f);
        Assert.Equal((1000, 350), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nNoOfCollectedCoins));
        Assert.Equal(saved, SavedCoins());
        Assert.NotEqual("00:00", PMH_GameView.getRewardedVideoTimeIntervel());
    }

    [Fact]
    public void A_video_given_up_early_pays_nothing_and_the_next_is_offered_after_one_minute()
    {
        using var boot = new GameBoot();
        PMH_Constants.nNoOfCollectedCoins = 350;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        // The close callback is called directly with false, meaning not watched to the end, so no
        // platform reply is involved.
        PMH_GameView.inst!.delegateRewardedVideoAd_CloseBut(false);
        for (int i = 0; i < 3; i++) boot.World.Step(1f / 60f);
        Assert.Equal(350, PMH_Constants.nNoOfCollectedCoins);
        Assert.Equal(1.0, PMH_GameView.dRewardedVideoLastShowTimeIntervelMin);
        // The one-minute wait must not be saved over the usual interval. A saved 1 would show
        // here, while a missing key reads as the fallback, 3.
        Assert.Equal(3, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_rewardedTimeInterVal, 3));
    }
}
