/*
 * Drives the daily-challenge list of the hero from text and times placed in the settings. Most
 * tests boot a game, call Store to plant a list and the age of its last addition, then open the
 * list with bCanPlayDailyChallenges and compare the loaded entries, the saved text and the
 * countdown. Two theories call the static day and countdown arithmetic directly, without a boot.
 * Time is measured from the clock at GameBoot.Now, and tests that need later moments move it with
 * UtcClock.Fix.
 */
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The daily-challenge list in its stored text: opening, loading, adding the day that is due, and the countdown.</summary>
[Collection("Game")]
public sealed class DailyChallengeListTests
{
    public DailyChallengeListTests() => GameStatics.ResetAll();

    const int Day = 86400;

    /// <summary>
    /// Builds one record as the game stores it: JSON followed by a closing "~". IncludeFields is
    /// needed because System.Text.Json leaves fields out by default. Tests compare this text with
    /// the saved text character for character, so a change in the stored format must be made here
    /// too.
    /// </summary>
    static string Entry(int day, string description, bool finished = false, bool claimed = false) =>
        JsonSerializer.Serialize(new PMH_DailyChallengeDatas(day, description, 1, 3) { bFinished = finished, bClaimed = claimed },
            new JsonSerializerOptions { IncludeFields = true }) + "~";

    /// <summary>
    /// Needs a booted game, since it writes into that world's settings. It also stores level 15,
    /// past the level 11 gate, so a test of the closed list has to lower the level afterwards.
    /// </summary>
    static void Store(GameBoot boot, string text, double addedSecondsAgo)
    {
        boot.World.Settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, text);
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, (double)(PMH_GameView.currentTimeSecs() - addedSecondsAgo));
        PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 15);
    }

    /// <summary>
    /// The wait is a day less the remainder of the elapsed time. For 90061 the remainder is 3661,
    /// and 86400 - 3661 = 82739 seconds, or 22:58:59. At exactly 86400 the remainder is 0, so a
    /// full day shows. A negative age lengthens the wait: 86400 + 100 = 86500, or 24:01:40.
    /// </summary>
    [Theory]
    // seconds since the last addition, the countdown
    [InlineData(0, "24 : 00 : 00")]
    [InlineData(1, "23 : 59 : 59")]
    [InlineData(3600, "23 : 00 : 00")]
    [InlineData(86399, "00 : 00 : 01")]
    [InlineData(86400, "24 : 00 : 00")]
    [InlineData(90061, "22 : 58 : 59")]
    [InlineData(-100, "24 : 01 : 40")]
    public void The_countdown_is_the_time_to_the_next_whole_day_after_the_addition(double since, string text) =>
        Assert.Equal(text, PMH_Hero.DailyCountdownText(since));

    /// <summary>
    /// Whole days passed are added to the last day and the fraction is dropped: day 4 and 3.5 days
    /// give 4 + 3 = 7. The -1 becomes null in the call, and with no last day the result is 1
    /// whatever the time passed.
    /// </summary>
    [Theory]
    // last day (-1 none), seconds since the addition, the new day
    [InlineData(-1, 200000, 1)]
    [InlineData(4, 86401, 5)]
    [InlineData(4, 3.5 * Day, 7)]
    [InlineData(1, 30 * Day + 5, 31)]
    public void A_new_challenge_is_numbered_by_the_whole_days_passed(int last, double diff, int day) =>
        Assert.Equal(day, PMH_Hero.NextChallengeDay(last < 0 ? null : last, diff, Day));

    [Fact]
    public void Below_level_11_the_list_stays_closed_and_untouched()
    {
        using var boot = new GameBoot();
        // Two days have passed, so an open list would load the entry and add another; the empty
        // list and the unchanged text show that the gate comes before both.
        Store(boot, Entry(1, "a"), 2 * Day);
        PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 10);
        var hero = boot.Hero;
        hero.pPMH_DailyChallenge = new List<PMH_DailyChallengeDatas>();
        Assert.False(hero.bCan_DC_Play());
        Assert.False(hero.bCanPlayDailyChallenges());
        Assert.Empty(hero.pPMH_DailyChallenge);
        Assert.Equal(Entry(1, "a"), boot.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, ""));
    }

    [Fact]
    public void The_stored_list_loads_in_order_and_no_challenge_is_added_within_a_day()
    {
        using var boot = new GameBoot();
        string text = Entry(1, "first", true, true) + Entry(2, "second", true) + Entry(4, "third");
        // One minute short of a day, so nothing is due and the countdown below reads 60 seconds.
        Store(boot, text, Day - 60);
        var hero = boot.Hero;
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(new[] { 1, 2, 4 }, hero.pPMH_DailyChallenge.Select(c => c.nDay));
        Assert.Equal(new[] { "first", "second", "third" }, hero.pPMH_DailyChallenge.Select(c => c.sDescription));
        Assert.True(hero.pPMH_DailyChallenge[0].bClaimed);
        Assert.True(hero.pPMH_DailyChallenge[1].bFinished && !hero.pPMH_DailyChallenge[1].bClaimed);
        // This is the number of entries plus one, not the last day number; the two merely agree
        // here. With days 1, 2 and 5 it is 4 as well.
        Assert.Equal(4, PMH_GameView.nDailyChallengeCount);
        Assert.Equal(text, boot.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, ""));
        Assert.Equal("00 : 01 : 00", hero.getRemainingTimeFor_DailyChallenge());
    }

    [Fact]
    public void An_unreadable_entry_is_skipped_with_a_warning_and_the_others_load_at_their_places()
    {
        using var boot = new GameBoot();
        // The middle record still ends in "~", so the split finds three records and only that one
        // fails to parse.
        Store(boot, Entry(1, "first") + "{\"nDay\":oops~" + Entry(3, "third"), 60);
        // Emptied after the boot, so that the warning found below comes from this load.
        Log.Clear();
        var hero = boot.Hero;
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("retrive_DailyChallenge_Details"));
        Assert.Equal(3, hero.pPMH_DailyChallenge.Count);
        Assert.Equal("first", hero.pPMH_DailyChallenge[0].sDescription);
        // A blank entry holds the place of the unreadable one, which keeps the list index of later
        // entries equal to their position in the stored text.
        Assert.Equal("", hero.pPMH_DailyChallenge[1].sDescription);
        Assert.Equal(0, hero.pPMH_DailyChallenge[1].nRewardCount);
        // The third keeps index 2, the key of its stored level.
        Assert.Equal("third", hero.pPMH_DailyChallenge[2].sDescription);
        Assert.Equal(3, hero.pPMH_DailyChallenge[2].nDay);
        Assert.Equal(4, PMH_GameView.nDailyChallengeCount);
    }

    [Fact]
    public void Back_after_three_and_a_half_days_one_challenge_is_added_three_days_after_the_last_and_saved()
    {
        using var boot = new GameBoot();
        // The last day is 2 and three whole days have passed, so the new day is 5; days 3 and 4
        // are never made up.
        Store(boot, Entry(1, "first") + Entry(2, "second"), 3.5 * Day);
        var hero = boot.Hero;
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(3, hero.pPMH_DailyChallenge.Count);
        Assert.Equal(5, hero.pPMH_DailyChallenge[2].nDay);
        Assert.Equal(4, PMH_GameView.nDailyChallengeCount);
        var stored = boot.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "");
        // Three records that each end in "~" split into four pieces, the last one empty.
        Assert.Equal(4, stored.Split('~').Length);
        Assert.StartsWith(Entry(1, "first") + Entry(2, "second"), stored);
        double added = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, 0.0);
        // The addition time becomes the present moment, not the last time plus three days, so the
        // odd half day is lost. Precision 0 compares the times rounded to whole seconds.
        Assert.Equal(PMH_GameView.currentTimeSecs(), added, 0);
        Assert.Equal(added, hero.fDaily_Challenge_AddedTime);
        Assert.NotNull(hero.pSaveDC_Datas);

        // A second opening the same day adds nothing.
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(3, hero.pPMH_DailyChallenge.Count);
    }

    [Fact]
    public void The_first_opening_at_level_11_makes_day_1_stored_as_one_record_and_counts_down_from_a_whole_day()
    {
        using var boot = new GameBoot();
        // Only the level is set, at the lowest value that opens the list; no list or addition time
        // is stored, which is what leads to day 1.
        PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 11);
        var hero = boot.Hero;
        Assert.True(hero.bCanPlayDailyChallenges());
        var day = Assert.Single(hero.pPMH_DailyChallenge);
        Assert.Equal(1, day.nDay);
        Assert.Equal(2, PMH_GameView.nDailyChallengeCount);
        string stored = boot.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "");
        // Pins the names and order of the stored fields and the single closing "~". The
        // description and the reward are left open, within a reward type of 0 to 2.
        Assert.Matches("^\\{\"nDay\":1,\"sDescription\":\"[^\"]*\",\"nRewardCount\":[0-9]+,\"nRewardType\":[0-2],\"bFinished\":false,\"bClaimed\":false\\}~$", stored);
        // Flushed: the file holds it too.
        Assert.Equal(stored, new StoredSettings(boot.World.Settings.Folder).GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, ""));
        Assert.Equal("24 : 00 : 00", hero.getRemainingTimeFor_DailyChallenge());

        // Ten seconds on, the same day's entry stays alone and the countdown is 86400 - 10 = 86390
        // seconds.
        UtcClock.Fix(GameBoot.Now.AddSeconds(10));
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Single(hero.pPMH_DailyChallenge);
        Assert.Equal("23 : 59 : 50", hero.getRemainingTimeFor_DailyChallenge());
    }

    /// <summary>
    /// More than a day must pass before a challenge is due: 86400 adds nothing, 86401 adds day 5.
    /// After an addition the countdown starts again from a full day, even when 3.5 days had passed.
    /// </summary>
    [Theory]
    // seconds since the last addition (day 4); the day added (0: none), the countdown right after
    [InlineData(86400.0, 0, "24 : 00 : 00")]
    [InlineData(86401.0, 5, "24 : 00 : 00")]
    [InlineData(3.5 * Day, 7, "24 : 00 : 00")]
    [InlineData(-100.0, 0, "24 : 01 : 40")] // a clock set back: the real wait, nothing added
    public void An_opening_adds_the_day_that_is_due_at_most_one_and_the_next_is_due_a_day_after_it(double since, int added, string countdown)
    {
        using var boot = new GameBoot();
        Store(boot, Entry(3, "third") + Entry(4, "fourth"), since);
        var hero = boot.Hero;
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(added == 0 ? new[] { 3, 4 } : new[] { 3, 4, added }, hero.pPMH_DailyChallenge.Select(c => c.nDay));
        Assert.Equal(hero.pPMH_DailyChallenge.Count + 1, PMH_GameView.nDailyChallengeCount);
        Assert.Equal(countdown, hero.getRemainingTimeFor_DailyChallenge());
        if (added == 0) return;
        // The addition was stamped at GameBoot.Now, so exactly one day later nothing more is due,
        // and one second after that the next day number follows, for example 6 after 5.
        UtcClock.Fix(GameBoot.Now.AddSeconds(Day));
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(3, hero.pPMH_DailyChallenge.Count);
        UtcClock.Fix(GameBoot.Now.AddSeconds(Day + 1));
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(added + 1, hero.pPMH_DailyChallenge[^1].nDay);
    }

    [Fact]
    public void A_stored_text_of_null_makes_a_new_day_1_in_place_of_loading()
    {
        using var boot = new GameBoot();
        // An age of 60 seconds makes no addition due, so the day 1 found below can only come from
        // treating the text as no list at all.
        Store(boot, "null", 60);
        var hero = boot.Hero;
        Assert.True(hero.bCanPlayDailyChallenges());
        Assert.Equal(1, Assert.Single(hero.pPMH_DailyChallenge).nDay);
        Assert.Equal(2, PMH_GameView.nDailyChallengeCount);
        Assert.EndsWith("~", boot.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, ""));
    }

    [Fact]
    public void A_countdown_past_the_day_adds_the_due_challenge()
    {
        using var boot = new GameBoot();
        Store(boot, Entry(1, "first"), Day + 30);
        var hero = boot.Hero;
        hero.pPMH_DailyChallenge = new List<PMH_DailyChallengeDatas>();
        // Loads the list directly, because bCanPlayDailyChallenges would add the due day itself.
        // The addition seen below is therefore the work of the countdown call.
        hero.retrive_DailyChallenge_Details();
        hero.fDaily_Challenge_AddedTime = PMH_GameView.currentTimeSecs() - (Day + 30);
        // This call adds day 2 but still answers from the old addition time: 86430 seconds leave a
        // remainder of 30, so 86370 remain. The next call counts from the new addition.
        Assert.Equal("23 : 59 : 30", hero.getRemainingTimeFor_DailyChallenge());
        Assert.Equal(2, hero.pPMH_DailyChallenge.Count);
        Assert.Equal(2, hero.pPMH_DailyChallenge[1].nDay);
        Assert.Equal("24 : 00 : 00", hero.getRemainingTimeFor_DailyChallenge());
    }
}
