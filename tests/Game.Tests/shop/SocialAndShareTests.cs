/*
 * Drives the social and sharing code through a booted game: each test calls the reply methods of
 * `PMH_GameView.inst` directly, as if a network or the phone had answered, then reads the results.
 * Those results sit in static fields, in the stored preferences and in the life counter. Because
 * the statics outlive a single test, the constructor resets them and the shared xUnit collection
 * keeps these tests from running in parallel with others of that collection. Delayed effects, such
 * as a share's coins or a closing alert, appear after frames have been stepped through `Seconds`.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Share reports and their rewards, the social network's replies, the mailbox and the friend-tagging pages.</summary>
[Collection("Game")]
public sealed class SocialAndShareTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset also runs between the rows of a
    /// theory, before any `GameBoot` exists.
    /// </summary>
    public SocialAndShareTests() => GameStatics.ResetAll();

    /// <summary>Game frames, with the phone's clock moving along (share times are wall-clock seconds).</summary>
    static void Seconds(GameBoot boot, float seconds)
    {
        // Runs at 60 frames a second, rounded: 0.2 seconds become 12 frames.
        for (int i = 0, n = (int)Math.Round(seconds * 60); i < n; i++)
        {
            // The clock jumps a whole second before frames 0, 60, 120 and so on, so a call shorter
            // than a second still moves it by one full second.
            if (i % 60 == 0) UtcClock.Move(TimeSpan.FromSeconds(1));
            boot.World.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_report_for_an_unavailable_channel_changes_and_stores_nothing()
    {
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();
        // No channel has been made available since the reset, so both reports must be dropped. The
        // -1 defaults below come back just when nothing was stored under the key.
        PMH_GameView.inst!.shareWhatsAppSucess();
        PMH_GameView.inst.ShareReqSucess();
        Assert.Equal(0, PMH_GameView.isPendingwhatsappShare);
        Assert.Equal(0, PMH_GameView.isPendingfbShare);
        Assert.Equal(-1, pref._Get(PMH_Constants.pendingwhatsAppShare, -1));
        Assert.Equal(-1f, pref._Get(PMH_Constants.whatsAppLastShare, -1f));
    }

    [Fact]
    public void A_whatsapp_share_pays_its_coins_once_thirty_seconds_later_and_a_second_report_pays_nothing()
    {
        using var boot = new GameBoot();
        int coins = PMH_Constants.nTotNoOfCoins;
        // Without this the report would be ignored, as in the test above.
        PMH_GameView.canwhatsappShare = true;
        PMH_GameView.inst!.shareWhatsAppSucess();
        Assert.Equal(PMH_Constants.Processing, PMH_Constants.whatsAppText);
        // The pending share is also written to the preferences, not just held in a static.
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.pendingwhatsAppShare, 0));
        // The channel is now unavailable: a repeated report within the interval is ignored.
        PMH_GameView.inst.shareWhatsAppSucess();
        // 29 seconds stay one short of the payout; the 2 that follow bring the total to 31 and
        // cross it.
        Seconds(boot, 29f);
        Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);
        Seconds(boot, 2f);
        Assert.Equal(coins + 100, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(PMH_Constants.CoinAdded, PMH_Constants.whatsAppText);
        // Long enough for a second interval to run out, so a repeated report that had been queued
        // would have paid by now.
        Seconds(boot, 40f);
        Assert.Equal(coins + 100, PMH_Constants.nTotNoOfCoins);
    }

    /// <summary>
    /// Online, the three rows tried clear the flag. Offline, WhatsApp leaves it set while Message
    /// still clears it, so the offline result depends on the row.
    /// </summary>
    [Theory]
    // online, the ad flag after a row: WhatsApp, Twitter, Mail, Message
    [InlineData(true, "HS_WhatsApp", false)]
    [InlineData(true, "HS_Twitter", false)]
    [InlineData(true, "HS_Mail", false)]
    [InlineData(false, "HS_WhatsApp", true)]
    [InlineData(false, "HS_Message", false)]
    public void The_share_rows_send_nothing_and_only_keep_the_return_free_of_an_advert(bool online, string row, bool adFlag)
    {
        using var boot = new GameBoot();
        boot.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        var alert = PMH_GameView.AllShareAlert!;
        alert.SetActive(true);
        // Starts from true, so a false afterwards can only come from the row's own handler.
        boot.Hero.bCanShowAdOnForeGround = true;
        int calls = boot.World.Platform.Calls.Count, coins = PMH_Constants.nTotNoOfCoins;
        // The handler is found by its name on the alert's object, so renaming a row method breaks
        // this call without a compile error.
        alert.GetComponent<AllShareScreenManager>()!.Object.SendMessage(row);
        Assert.Equal(adFlag, boot.Hero.bCanShowAdOnForeGround);
        // Looks just at platform calls made since the message was sent; the fragment matches
        // "Share" and "share" alike.
        Assert.DoesNotContain(boot.World.Platform.Calls.Skip(calls), c => c.Method.Contains("hare", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(0, PMH_GameView.isPendingwhatsappShare + PMH_GameView.isPendingsmsShare + PMH_GameView.isPendingmailShare + PMH_GameView.isPendingtwitterShare);
        Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);
        Assert.Empty(PMH_OnlineServices.Requests);
    }

    [Fact]
    public void The_share_alert_closes_with_its_slide_out()
    {
        using var boot = new GameBoot();
        var alert = PMH_GameView.AllShareAlert!;
        alert.SetActive(true);
        alert.GetComponent<AllShareScreenManager>()!.CloseAllShare(1);
        // The alert must outlast the first second and be inactive 12 frames later, which pins the
        // end of the slide between 1 and 1.2 seconds.
        Seconds(boot, 1f);
        Assert.True(alert.ActiveSelf);
        Seconds(boot, 0.2f);
        Assert.False(alert.ActiveSelf);
    }

    /// <summary>
    /// Appends ticked entries to the static mailbox list without clearing it, so successive calls
    /// in one test add up.
    /// </summary>
    static void Gifts(int gifts, int requests = 0)
    {
        for (int i = 0; i < gifts; i++) PMH_GameView.listAskSend.Add(new MailBoxAskSendInfo { userID = "g" + i, msg = PMH_GameView.MsgGift, bCheckbox = true });
        for (int i = 0; i < requests; i++) PMH_GameView.listAskSend.Add(new MailBoxAskSendInfo { userID = "r" + i, msg = PMH_GameView.MsgRequest, bCheckbox = true });
    }

    /// <summary>
    /// The toast depends on lives plus gifts passing 25. 24 + 3 = 27 shows it, and the first reply
    /// fills the last place while the other two add nothing; 22 + 3 = 25 fits exactly and stays
    /// silent.
    /// </summary>
    [Theory]
    // lives, ticked gifts, toast shown, lives after every gift's processing reply
    [InlineData(24, 3, true, 25)]
    [InlineData(22, 3, false, 25)]
    [InlineData(25, 1, true, 25)]
    [InlineData(10, 2, false, 12)]
    public void Accepted_gifts_pay_one_life_per_processed_gift_below_the_limit(int lives, int gifts, bool toast, int after)
    {
        using var boot = new GameBoot();
        var counter = boot.Hero.pPMh_LifeCalc!;
        counter.nCurLifeCount = lives;
        Gifts(gifts);
        // Hidden first, so that an active toast is the work of the accept event.
        PMH_GameView.ToastCanvas!.SetActive(false);
        PMH_GameView.inst!.MailBoxAcceptEvent();
        Assert.True(PMH_GameView.bProcessDeleteAppReqCall);
        Assert.Equal(toast, PMH_GameView.ToastCanvas.ActiveSelf);
        if (toast) Assert.Equal(PMH_Hero.pPmhTranslator!.getString("Tst_FreeLives"), PMH_GameView.Tst_Text!.Content);
        // Accepting pays nothing by itself; a life comes with each processing reply, which is why
        // the count is still unchanged here.
        Assert.Equal(lives, counter.getCurrentLifeCount());
        for (int i = 0; i < gifts; i++) PMH_GameView.inst.processDeleteAppReqSucess(0);
        Assert.Equal(after, counter.getCurrentLifeCount());
        // The flag drops once as many replies have arrived as gifts were accepted.
        Assert.False(PMH_GameView.bProcessDeleteAppReqCall);
    }

    [Fact]
    public void A_processing_reply_with_no_accepted_gift_behind_it_pays_no_life()
    {
        using var boot = new GameBoot();
        var counter = boot.Hero.pPMh_LifeCalc!;
        counter.nCurLifeCount = 3;
        // No accept event came first, so the reply has no gift to draw on and the count stays at
        // 3.
        PMH_GameView.inst!.processDeleteAppReqSucess(0);
        Assert.Equal(3, counter.getCurrentLifeCount());
    }

    [Fact]
    public void Requests_alone_change_nothing_and_with_requests_ticked_the_ticks_stay()
    {
        using var boot = new GameBoot();
        Gifts(0, 2);
        // Set by hand so that the later change to false can be seen.
        PMH_GameView.bHS_mailbox = true;
        PMH_GameView.inst!.MailBoxAcceptEvent();
        Assert.False(PMH_GameView.bProcessDeleteAppReqCall);
        // The list now holds two requests and one gift, all ticked. The gift starts processing,
        // but the requests keep the mailbox flag and the ticks in place.
        Gifts(1);
        PMH_GameView.inst.MailBoxAcceptEvent();
        Assert.True(PMH_GameView.bHS_mailbox);
        Assert.All(PMH_GameView.listAskSend, e => Assert.True(e.bCheckbox));
        // With the requests gone, the same event clears both the mailbox flag and the remaining
        // ticks.
        PMH_GameView.listAskSend.RemoveAll(e => e.msg == PMH_GameView.MsgRequest);
        PMH_GameView.inst.MailBoxAcceptEvent();
        Assert.False(PMH_GameView.bHS_mailbox);
        Assert.All(PMH_GameView.listAskSend, e => Assert.False(e.bCheckbox));
    }

    [Fact]
    public void The_first_log_in_ever_forces_the_next_score_post_and_the_second_does_not()
    {
        using var boot = new GameBoot();
        var view = PMH_GameView.inst!;
        view.FBLoginCompleted();
        Assert.True(view.bForcePostScoreInFbFirstLogin);
        Assert.Equal(1, PMH_GameView.dMailBoxisLoading);
        // Non-zero values make the reset by the picture reply visible.
        PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime = PMH_GameView.fLeaderBoard_Mission_LastUpdatedTime = 5;
        // The picture reply uses up the forced post: it clears the flag and zeroes the update
        // time.
        view.loadFBFriendsPicSucess();
        Assert.False(view.bForcePostScoreInFbFirstLogin);
        Assert.Equal(0, PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime);
        // The flag was cleared just above, so staying false shows that a second log-in does not
        // set it again.
        view.FBLoginCompleted();
        Assert.False(view.bForcePostScoreInFbFirstLogin);
    }

    [Fact]
    public void The_friend_list_replies_empty_the_send_life_list_and_a_log_out_empties_the_world_lists()
    {
        using var boot = new GameBoot();
        var view = PMH_GameView.inst!;
        PMH_GameView.listSendLife.Add(new MailBoxAskSendInfo { userID = "f" });
        view.getfrndListCompleted();
        Assert.Empty(PMH_GameView.listSendLife);
        Assert.True(PMH_GameView.isFbFriendListCompleted);
        // Gives the log-out something to empty; an already empty list would prove nothing.
        PMH_GameView.pIGT_ScrollData_GameOver_Topchase.Add(new PMH_ScrollData { Id = "x", Rank = "1", Score = "1" });
        view.FBLogoutCompleted();
        Assert.False(PMH_GameView.isFbFriendListCompleted);
        Assert.Empty(PMH_GameView.pIGT_ScrollData_GameOver_Topchase);
        Assert.Equal(1, PMH_GameView.nLeaderBoard_Chase_DispState);
    }

    static Dictionary<string, FBFriendInfoList> Friends(int n) =>
        Enumerable.Range(1, n).ToDictionary(i => "f" + i, i => new FBFriendInfoList { userID = "f" + i, userName = "Friend " + i });

    /// <summary>
    /// A page holds five friends, so 12 make three pages with f11 and f12 on the last, and 10 make
    /// exactly two. Five turns forward from page 1 of 12 friends still end on page 3.
    /// </summary>
    [Theory]
    // friends, pages turned forward, the page, friends ticked by tick-all
    [InlineData(12, 2, 3, new[] { "f11", "f12" })]
    [InlineData(12, 0, 1, new[] { "f1", "f2", "f3", "f4", "f5" })]
    [InlineData(10, 2, 2, new[] { "f6", "f7", "f8", "f9", "f10" })]
    [InlineData(12, 5, 3, new[] { "f11", "f12" })]
    public void The_tagging_pages_stay_within_the_friends_and_tick_all_ticks_the_page(int friends, int next, int page, string[] ticked)
    {
        using var boot = new GameBoot();
        var view = PMH_GameView.inst!;
        PMH_GameView.feedElementLoading[5] = false;
        view.feedTagListCompleted(Friends(friends));
        for (int i = 0; i < next; i++)
        {
            // Both loading flags are lowered before the turn, so that it does not start while a
            // load is marked as running.
            PMH_GameView.showLoading = PMH_GameView.showPartialLoading = false;
            view.feedTagListNext();
        }
        PMH_GameView.showLoading = PMH_GameView.showPartialLoading = false;
        // Going back from page 1 must not fall below it, which the row with no forward turns
        // checks.
        view.feedTagListPrev();
        view.feedTagListPrev();
        // Turns forward again, past the end where needed, to land on the last page; skipped when
        // page 1 is expected.
        if (page > 1) for (int i = 0; i < 2; i++) { PMH_GameView.showLoading = PMH_GameView.showPartialLoading = false; view.feedTagListNext(); }
        Assert.Equal(page, PMH_GameView.currentPage);
        PMH_GameView.showLoading = PMH_GameView.showPartialLoading = false;
        view.feedCheckAll();
        Assert.Equal(ticked, PMH_GameView.taggableFriendsString);
    }

    [Fact]
    public void A_shared_mission_story_without_its_level_stores_the_time_and_no_count()
    {
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();
        PMH_GameView.feedType = 0;
        // No level is set yet, so the time is recorded but the count key keeps its default of -1.
        PMH_GameView.inst!.feedshareSuccess();
        Assert.Equal(-1, pref._Get(PMH_Constants.playerPref_feedShareCount, -1));
        // One second of slack covers a clock that moves on between the call and the check.
        Assert.InRange(PMH_GameView.feedShareTime, PMH_GameView.currentTimeSecs() - 1, PMH_GameView.currentTimeSecs());
        PMH_GameView.feedLeveld = "15";
        PMH_GameView.inst.feedshareSuccess();
        Assert.Equal(3f, pref._Get(PMH_Constants.playerPref_feedShareCount, -1f));
        Assert.Equal("a,b,c", PMH_GameView.listSeperatedByCommas(new List<string> { "a", "b", "c" }));
        // An empty list gives null, not an empty string, so callers must handle null.
        Assert.Null(PMH_GameView.listSeperatedByCommas(new List<string>()));
    }
}
