/*
 * Follows a rewarded video from the request through the publisher's reply to the coins or revive
 * it pays. Tests script the platform's answer to ShowRewardVideoAd, then step the world so that
 * the reply reaches HuaweiManager, which runs the success or failure action of the pending
 * request. The later tests go in through PMH_GameView, where the screen mode and open offers
 * decide the reward. Coins, offers and waits are static, so tests set them before asking for a
 * video. Time runs on two scales: stepped frames for scripted replies, and the pinned UtcClock for
 * timeouts and waits.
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
    /// Runs before every case, because the coins, offers and cool-downs are static and would carry
    /// over.
    /// </summary>
    public RewardedVideoTests() => GameStatics.ResetAll();

    /// <summary>
    /// Name of the callback that scripted replies invoke on the HuaweiManager object; some tests
    /// call the same method directly.
    /// </summary>
    const string Reply = "SuccessReward";

    /// <summary>
    /// The reply is compared without trimming, so "1 " counts as a failure. Each answered request
    /// runs one of its two actions.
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

    static void Frames(GameBoot boot, double seconds)
    {
        // Rounding before the cast keeps a product that lands just under a whole number from
        // losing a frame: 0.05 s gives 3 steps and 1.9 s gives 114.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) boot.World.Step(1f / 60f);
    }

    [Fact]
    public void A_reply_runs_its_action_once_and_a_repeated_reply_finds_nothing_asked()
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2).Copies(2);
        var ads = HuaweiManager.Instance!;
        var log = new List<string>();
        ads.ShowReward(() => log.Add("done"), () => log.Add("failed"));
        // Stops just short of the reply at 2 s; the next 0.2 s carries the world past it.
        Frames(boot, 1.9);
        Assert.Empty(log);
        Frames(boot, 0.2);
        Assert.Equal(new[] { "done" }, log);
        // Both copies were delivered, so the single log entry shows that the second was ignored
        // and not merely lost.
        Assert.Equal(2, boot.World.Platform.Messages.Count(m => m.Method == Reply && m.Delivered));
        Assert.Contains(("publisher", "ignored SuccessReward \"1\""), boot.Report);
        Assert.False(ads.bVideoPending);

        // A stray reply with nothing asked pays nobody.
        ads.SuccessReward("1");
        Assert.Single(log);
    }

    [Fact]
    public void Of_two_requests_the_second_is_refused_at_once_and_the_reply_pays_the_first()
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2);
        var ads = HuaweiManager.Instance!;
        var log = new List<string>();
        ads.ShowReward(() => log.Add("first"), () => log.Add("first failed"));
        ads.ShowReward(() => log.Add("second"), () => log.Add("second refused"));
        // The refusal runs inside the second ShowReward call, before any frame, and the platform
        // is not called again. The first request's actions stay in place for the reply.
        Assert.Equal(new[] { "second refused" }, log);
        Assert.Equal(1, boot.World.Platform.CallCount("ShowRewardVideoAd"));
        Frames(boot, 2.1);
        Assert.Equal(new[] { "second refused", "first" }, log);

        // Once answered, the next request is taken.
        ads.ShowReward(() => log.Add("third"), null);
        Frames(boot, 2.1);
        Assert.Equal("third", log[^1]);
    }

    [Fact]
    public void An_unanswered_request_fails_after_300_s_of_the_phones_clock_and_a_late_reply_is_ignored()
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").NoReply();
        var ads = HuaweiManager.Instance!;
        var log = new List<string>();
        ads.ShowReward(() => log.Add("done"), () => log.Add("failed"));
        // The limit is measured on the pinned clock, not on stepped frames: only a fraction of a
        // second is simulated here. At 299 s the request still waits, and at exactly 300 s it
        // fails.
        UtcClock.Fix(GameBoot.Now.AddSeconds(299));
        Frames(boot, 0.1);
        Assert.Empty(log);
        UtcClock.Fix(GameBoot.Now.AddSeconds(300));
        // The clock change alone does nothing; the timeout takes effect when the world is stepped.
        Frames(boot, 0.05);
        Assert.Equal(new[] { "failed" }, log);
        ads.SuccessReward("1");
        Assert.Equal(new[] { "failed" }, log);
        // Videos work again afterwards.
        ads.ShowReward(() => log.Add("again"), null);
        // The platform is scripted to stay silent, so the reply is given by hand.
        ads.SuccessReward("1");
        Assert.Equal("again", log[^1]);
    }

    [Fact]
    public void A_call_the_activity_cannot_take_fails_the_request_at_once_with_one_log_line()
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Throws("no activity");
        var ads = HuaweiManager.Instance!;
        var log = new List<string>();
        int before = Log.Entries.Count(e => e.Message.StartsWith("callSdk\u00A0error:", StringComparison.Ordinal));
        ads.ShowReward(() => log.Add("done"), () => log.Add("failed"));
        Assert.Equal(new[] { "failed" }, log);
        Assert.Equal(before + 1, Log.Entries.Count(e => e.Message == "callSdk\u00A0error:no activity"));
        Assert.False(ads.bVideoPending);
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
        // Names without a matching child, the empty one included, are passed over, and B stays on
        // because it is not listed.
        HuaweiManager.HideBtn(panel, new[] { "A", "C", "Missing", "" });
        Assert.Equal((false, true, false), (a.ActiveSelf, b.ActiveSelf, c.ActiveSelf));
        // A null panel or a null list must do nothing and not throw.
        HuaweiManager.HideBtn(null, new[] { "A" });
        HuaweiManager.HideBtn(panel, null);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Attribute arguments must be constants, and the screen mode is passed as an int, hence the
    /// cast constants.
    /// </summary>
    const int Revive = (int)ScreenModes.Screen_SurviveScreen, Chase = (int)ScreenModes.Screen_GameOverScreen,
        Won = (int)ScreenModes.Screen_MissionCompleted, Shop = (int)ScreenModes.Screen_PurchaseScreen, Play = (int)ScreenModes.Screen_GameScreen;

    /// <summary>
    /// A reward needs a watched video, the same screen now as when it was asked, and that screen's
    /// own offer open. The revive screen looks at the revive offer and ignores the coin offer, as
    /// the second row shows; both result screens look at the coin offer alone. The shop and the
    /// game screen get None here even with both offers open.
    /// </summary>
    [Theory]
    // screen, screen that asked, watched, revive offer open, coin offer open, reward
    [InlineData(Revive, Revive, true, true, false, PMH_GameView.VideoReward.Revive)]
    [InlineData(Revive, Revive, true, false, true, PMH_GameView.VideoReward.None)]
    [InlineData(Revive, Revive, false, true, false, PMH_GameView.VideoReward.None)]
    [InlineData(Chase, Chase, true, true, true, PMH_GameView.VideoReward.DoubleCoins)]
    [InlineData(Won, Won, true, false, true, PMH_GameView.VideoReward.DoubleCoins)]
    [InlineData(Won, Won, true, false, false, PMH_GameView.VideoReward.None)]
    [InlineData(Chase, Chase, false, true, true, PMH_GameView.VideoReward.None)]
    [InlineData(Shop, Shop, true, true, true, PMH_GameView.VideoReward.None)]
    [InlineData(Play, Play, true, true, true, PMH_GameView.VideoReward.None)]
    // The revive offer ran out while its video played: the results' coin offer did not ask for it.
    [InlineData(Chase, Revive, true, true, true, PMH_GameView.VideoReward.None)]
    [InlineData(Revive, Chase, true, true, true, PMH_GameView.VideoReward.None)]
    public void A_watched_video_pays_only_the_screen_that_asked_while_its_offer_is_open(int mode, int askedMode, bool watched,
        bool reviveOpen, bool coinOpen, PMH_GameView.VideoReward reward) =>
        Assert.Equal(reward, PMH_GameView.VideoRewardFor(mode, askedMode, watched, reviveOpen, coinOpen));

    /// <summary>
    /// Fractions are cut off, not rounded, and whole hours are dropped: 3725 s is 1 h 2 min 5 s and
    /// shows as 02:05. Negative and non-finite input shows as 00:00.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "00:00")]
    [InlineData(3725, "02:05")]
    [InlineData(-1, "00:00")]
    [InlineData(double.NaN, "00:00")]
    [InlineData(double.PositiveInfinity, "00:00")]
    public void Seconds_show_as_two_digit_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, PMH_GameView.GetTimeIntervelFormat(seconds));

    [Theory]
    // shop tab, coins added
    [InlineData(3, 3000)]
    [InlineData(0, 0)]
    public void A_video_watched_on_the_shops_Free_tab_gives_3000_coins_saved_2_s_later(int tab, int added)
    {
        using var boot = new GameBoot();
        // The reply comes 2 s after the request, and the 2.2 s stepped below cover it.
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2);
        PMH_Constants.nTotNoOfCoins = 1000;
        PMH_GameView.setScreenMode(Shop);
        ShopScreenManager.currentTab = tab;
        // Marks the request as coming from the shop; closing the video clears it, whether or not
        // coins were paid.
        ShopScreenManager.rewardVideoFromShop = true;
        // Read before the video, because on tab 0 the stored total must stay as it was even though
        // the live total was set to 1000.
        int savedBefore = SavedCoins();
        PMH_GameView.pAds!.ShowRewardBasedVideo();
        Frames(boot, 2.2);

        Assert.Equal((1000 + added, added > 0 ? 1000 + added : savedBefore), (PMH_Constants.nTotNoOfCoins, SavedCoins()));
        Assert.Equal(added > 0, ShopScreenManager.didRewardVideoWatch);
        Assert.Equal(added > 0 ? 1 : 0, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_rewardvidstatus, 0));
        // The shop's own cool-down starts at the close, stamped once.
        Assert.Equal(PMH_GameView.currentTimeSecs(), PMH_GameView.dRewardedVideoLastShowIntervelSecShop);
        // The preference holds whole seconds, so the live value is cut to an int before comparing;
        // -1 would mean nothing was stored.
        Assert.Equal((int)PMH_GameView.currentTimeSecs(), PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_RewardedVideoLastShow_Shop, -1));
        Assert.False(ShopScreenManager.rewardVideoFromShop);
    }

    [Fact]
    public void The_wait_between_videos_can_be_set_and_is_kept()
    {
        using var boot = new GameBoot();
        // One call must update three places: the live wait in minutes, the total time constant and
        // the stored preference.
        PMH_GameView.setRewardVideoTimeFromPhp(7);
        Assert.Equal((7.0, 7), (PMH_GameView.dRewardedVideoLastShowTimeIntervelMin, PMH_Constants.REWARD_VIDEO_TOTAL_TIME));
        Assert.Equal(7, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_rewardedTimeInterVal, 0));
    }

    /// <summary>
    /// Reads the stored total, not the live one, so tests can tell whether a payment was also
    /// saved; -1 means no total is stored.
    /// </summary>
    static int SavedCoins() => PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1);

    [Theory]
    [InlineData((int)ScreenModes.Screen_GameOverScreen)]
    [InlineData((int)ScreenModes.Screen_MissionCompleted)]
    public void A_result_screens_video_doubles_the_coins_once_however_often_the_publisher_replies(int mode)
    {
        using var boot = new GameBoot();
        // Three replies in all: two copies at 2 s and another at 3 s. The 240 steps below make 4
        // s, enough for all of them.
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(2f).Copies(2)
            .Reply(HuaweiManager.ObjectName, Reply, "1").AfterSeconds(3f);
        PMH_Constants.nNoOfCollectedCoins = 350;
        PMH_Constants.nTotNoOfCoins = 1000;
        // Goes through the game screen first, so that the result screen is entered as after play;
        // its coin offer is then open.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.setScreenMode(mode);
        Assert.True(PMH_GameView.bCoinWatchVideoEnable);

        PMH_GameView.pAds!.ShowRewardBasedVideo();
        for (int i = 0; i < 240; i++) boot.World.Step(1f / 60f);

        // The 350 collected coins are paid once more: 1000 + 350 = 1350 in total, and 350 + 350 =
        // 700 shown as collected. A second payment would raise both.
        Assert.Equal((1350, 1350, 700), (PMH_Constants.nTotNoOfCoins, SavedCoins(), PMH_Constants.nNoOfCollectedCoins));
        // Keeps the collected amount from before the doubling.
        Assert.Equal(350f, PMH_GameView.fCoinWatchVideoPrevVal);
        Assert.False(PMH_GameView.bCoinWatchVideoEnable);
        // The pinned clock stands still: the full three-minute wait is ahead.
        Assert.Equal("03 : 00", PMH_GameView.getRewardedVideoTimeIntervel());
        // All three replies arrived, so the single payment is not due to missing messages.
        Assert.Equal(3, boot.World.Platform.Messages.Count(m => m.Method == Reply && m.Delivered));
    }

    [Theory]
    [InlineData((int)ScreenModes.Screen_GameScreen)]
    [InlineData((int)ScreenModes.Screen_HomeScreen)]
    [InlineData((int)ScreenModes.Screen_PurchaseScreen)]
    public void A_video_watched_on_any_other_screen_pays_nothing_and_only_starts_the_wait(int mode)
    {
        using var boot = new GameBoot();
        boot.World.Platform.Script().On("ShowRewardVideoAd").Reply(HuaweiManager.ObjectName, Reply, "1");
        PMH_Constants.nNoOfCollectedCoins = 350;
        PMH_Constants.nTotNoOfCoins = 1000;
        PMH_GameView.setScreenMode(mode);
        // Opens the coin offer by hand, so that the screen mode is the only thing left to withhold
        // the coins.
        PMH_GameView.bCoinWatchVideoEnable = true;
        int saved = SavedCoins();
        PMH_GameView.pAds!.ShowRewardBasedVideo();
        for (int i = 0; i < 5; i++) boot.World.Step(1f / 60f);
        Assert.Equal((1000, 350), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nNoOfCollectedCoins));
        Assert.Equal(saved, SavedCoins());
        // The wait still starts, although nothing was paid.
        Assert.NotEqual("00:00", PMH_GameView.getRewardedVideoTimeIntervel());
    }

    [Fact]
    public void A_video_given_up_early_pays_nothing_and_the_next_is_offered_after_one_minute()
    {
        using var boot = new GameBoot();
        PMH_Constants.nNoOfCollectedCoins = 350;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        // Reports the close directly with false for an unwatched video, so no publisher reply is
        // involved.
        PMH_GameView.inst!.delegateRewardedVideoAd_CloseBut(false);
        for (int i = 0; i < 3; i++) boot.World.Step(1f / 60f);
        Assert.Equal(350, PMH_Constants.nNoOfCollectedCoins);
        Assert.Equal(1.0, PMH_GameView.dRewardedVideoLastShowTimeIntervelMin);
        // The one-minute wait is not written to the preference. The fallback is 3, so this holds
        // when nothing is stored or when 3 is, and fails if 1 was saved.
        Assert.Equal(3, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_rewardedTimeInterVal, 3));
    }
}
