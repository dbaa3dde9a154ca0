/*
 * Checks that the analytics and notification methods of PMH_Hero leave no trace, and that
 * PMH_NotificationPlan.Build turns hour lists and player progress into the right reminders. The
 * first group calls the hero and then looks for side effects with AssertNothingHappened. The
 * second passes a PMH_ReminderInputs from Inputs to Build and compares the returned plan, which
 * depends on those inputs and not on saved state.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class AnalyticsHooksTests : IDisposable
{
    readonly KitTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The defaults describe a new player with level 1, one free spin and daily challenges locked.
    /// A test names only the values it is about, so changing a default shifts the expected plans of
    /// several tests.
    /// </summary>
    static PMH_ReminderInputs Inputs(
        string mission = "3~21", string chase = "5", string race = "1~21", string wheel = "14", string daily = "9",
        int level = 1, int caught = 0, int spins = 1, bool dc = false, long sinceDaily = 0) =>
        new(mission, chase, race, wheel, daily, level, caught, spins, dc, sinceDaily, 1, 1, 0);

    /// <summary>
    /// Looks at each place where an effect could show: log, settings, platform calls, opened
    /// addresses and data folder. The log has to be cleared after the hero is created, or lines
    /// from its construction would count. The folder may be absent or empty.
    /// </summary>
    void AssertNothingHappened()
    {
        Assert.Empty(Log.Entries);
        Assert.Equal(0, world.World.Settings.Count);
        Assert.False(world.World.Settings.HasUnsavedChanges);
        Assert.Empty(world.World.Platform.Calls);
        Assert.Empty(world.World.App.OpenedUrls);
        Assert.False(Directory.Exists(world.DataPath) && Directory.EnumerateFileSystemEntries(world.DataPath).Any());
    }

    [Fact]
    public void Analytics_posts_reach_no_service_and_change_nothing()
    {
        var hero = new PMH_Hero();
        Log.Clear();

        hero.post_Analytics_Screen_Button_Datas("Home", "Chase", true);
        hero.post_Analytics_Popup("NoLives");
        hero.post_Analytics_PopupWithDetails("a", "1", "b", "2");
        hero.post_Analytics_RateIt("Rate");
        hero.post_Analytics_CharacterPurchase(3);
        hero.post_Analytics_MP_RoomJoining("eu", "2~4", 2, 80, "master");
        hero.post_Analytics_MP_Room_Creation("4", "eu", 4);
        hero.post_Analytics_MP_DisconnectingCause("Timeout");
        hero.post_Analytics_MP_GameOver(100, 250, 1, 4, 4, 250);
        hero.post_Analytics_MP_Missions("c", "n");
        hero.post_Analytics_MP_Missions(1, 2, 3.5, 40);
        hero.post_Analytics_MP_Button();
        hero.post_Analytics_Purchase(1, "coins", 0);
        hero.post_Analytics_EndlessRun(4);
        hero.post_Analytics_Missions(12, "Catch", 3);
        hero.post_Analytics_Performance(45, 1);
        hero.post_Analytics_Upgrades(2, 3);
        hero.post_Analytics_FpsGameOpen(60);
        hero.post_Analytics_FpsGameAvg(58.5f);
        hero.post_Analytics_DailyChallenge(3, "hard");
        hero.cancelAllNotification();
        hero.schedule_LocalNotificationFor_IOS();
        hero.set_LifeNotification_IOS(3600);

        AssertNothingHappened();
    }

    /// <summary>
    /// The switch is inverted: 0 means on and gives the same list as setupNotifications, while 1
    /// gives an empty list. Neither call may change the switch.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Reminders_are_prepared_only_while_notifications_are_on_and_nothing_is_scheduled(int notificationSwitch)
    {
        var hero = new PMH_Hero { nGameNotification = notificationSwitch };
        Log.Clear();

        var fromSwitch = hero.Game_Notification();

        if (notificationSwitch == 0) Assert.Equal(hero.setupNotifications(), fromSwitch);
        else Assert.Empty(fromSwitch);
        Assert.Equal(notificationSwitch, hero.nGameNotification);
        AssertNothingHappened();
    }

    /// <summary>
    /// The order counts too: the mission hours "3~21" give two reminders in list order, followed by
    /// the wheel reminder.
    /// </summary>
    [Fact]
    public void A_new_player_gets_mission_and_wheel_reminders_only()
    {
        var plan = PMH_NotificationPlan.Build(Inputs());

        Assert.Equal(new[]
        {
            new PMH_LocalReminder(PMH_ReminderKind.Mission, 3),
            new PMH_LocalReminder(PMH_ReminderKind.Mission, 21),
            new PMH_LocalReminder(PMH_ReminderKind.LuckyWheel, 14),
        }, plan);
    }

    /// <summary>
    /// The rows sit on the edges: chase reminders start at level 6 and stop once 10 robbers are
    /// caught, and race reminders start at level 7 whatever that count is.
    /// </summary>
    [Theory]
    // level, robbers caught at least once, expected chase reminder, expected race reminder
    [InlineData(5, 0, false, false)]
    [InlineData(6, 0, true, false)]
    [InlineData(7, 9, true, true)]
    [InlineData(7, 10, false, true)]
    [InlineData(40, 10, false, true)]
    public void Chase_and_race_reminders_follow_progress(int level, int caught, bool chase, bool race)
    {
        var plan = PMH_NotificationPlan.Build(Inputs(level: level, caught: caught));

        Assert.Equal(chase, plan.Contains(new PMH_LocalReminder(PMH_ReminderKind.Chase, 5)));
        // The default race list "1~21" holds two hours, so an unlocked race gives two reminders.
        Assert.Equal(race ? 2 : 0, plan.Count(r => r.Kind == PMH_ReminderKind.MultiPlayer));
    }

    /// <summary>
    /// The wheel hour is 14; with 0 spins a day is added, 14 + 24 = 38. More than one spin changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 14)]
    [InlineData(0, 38)]
    [InlineData(3, 14)]
    public void Without_a_free_spin_the_wheel_reminder_waits_a_day(int spins, int hours)
    {
        var plan = PMH_NotificationPlan.Build(Inputs(spins: spins));

        Assert.Equal(hours, Assert.Single(plan, r => r.Kind == PMH_ReminderKind.LuckyWheel).nHoursFromNow);
    }

    /// <summary>
    /// Whole days are dropped from the elapsed hours, so 30 counts as 6: hour 9 gives 9 + 24 - 6 =
    /// 27 and hour 20 gives 20 - 6 = 14. In the third row hour 4 is already past and gives no
    /// reminder. A negative time, as after a clock set back, lengthens the wait: 9 + 2 = 11.
    /// </summary>
    [Theory]
    // hour list, whole hours since the last challenge was added, expected delays
    [InlineData("9", 0, new[] { 33 })]
    [InlineData("9~20", 30, new[] { 27, 14 })]
    [InlineData("9~4", 6, new[] { 27 })]
    [InlineData("9", -2, new[] { 11 })]
    public void Daily_challenge_reminders_count_hours_within_the_challenge_day(string hours, long since, int[] expected)
    {
        var plan = PMH_NotificationPlan.Build(Inputs(daily: hours, level: 11, dc: true, sinceDaily: since));

        Assert.Equal(expected, plan.Where(r => r.Kind == PMH_ReminderKind.DailyChallenge).Select(r => r.nHoursFromNow));
    }

    [Fact]
    public void Locked_daily_challenges_get_no_reminder()
    {
        // Same values as the first row of the delay test except for dc, so the flag alone removes
        // the reminder.
        var plan = PMH_NotificationPlan.Build(Inputs(level: 11, dc: false));

        Assert.DoesNotContain(plan, r => r.Kind == PMH_ReminderKind.DailyChallenge);
    }

    /// <summary>
    /// Only the wheel list is bad, yet the whole plan fails and the caller gets no partial list. An
    /// empty piece between two tildes is an error, unlike a wholly empty text, and a number beyond
    /// the int range overflows.
    /// </summary>
    [Theory]
    [InlineData("3~x", typeof(FormatException))]
    [InlineData("3~~4", typeof(FormatException))]
    [InlineData("99999999999", typeof(OverflowException))]
    public void A_malformed_hour_list_fails_the_preparation(string bad, Type expected)
    {
        var e = Record.Exception(() => PMH_NotificationPlan.Build(Inputs(wheel: bad)));
        Assert.NotNull(e);
        Assert.IsType(expected, e);
    }

    /// <summary>
    /// An empty text means no hours and is not an error; a blank before a number is accepted.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("7", new[] { 7 })]
    [InlineData("3~ 21", new[] { 3, 21 })]
    public void Hour_lists_are_tilde_separated_whole_numbers(string text, int[] hours)
    {
        Assert.Equal(hours, PMH_NotificationPlan.ParseHours(text));
    }
}
