/*
 * Checks the room clock at two levels. The settings tests build a bare clock component, set a
 * static setting string or a room size on it, call one method and read the resulting field, so no
 * waiting is involved. The scenario classes hold no assertions of their own: they pass a scenario
 * name, and sometimes rows of string arguments, to ScenarioProcess, and the returned task decides
 * whether the test passes. The settings tests write process-wide statics, so they sit in the
 * "Game" collection, whose tests do not run beside each other.
 */
using System.Diagnostics;
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game.Tests;

/// <summary>The room clock's remote settings, read without a server.</summary>
[Collection("Game")]
public sealed class RoomClockSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each data row, so each row gets its own boot,
    /// disposed when that row ends.
    /// </summary>
    readonly GameBoot boot = new();

    public void Dispose() => boot.Dispose();

    PMH_MP_Timer NewClock()
    {
        var o = new SceneObject("clock");
        return o.AddComponent<PMH_MP_Timer>();
    }

    /// <summary>
    /// The part before the tilde is for rooms of 8, the part after it for rooms of 4: "30~15" gives
    /// 30 and 15, while a room of 2 gets 20 either way. One bad or missing part discards the whole
    /// setting: "-5~15" gives a room of 4 the fallback 20, not its own valid 15. The fallbacks are
    /// 25 for 8 and 20 for the rest.
    /// </summary>
    [Theory]
    [InlineData("25~20", 2, 20.0)]
    [InlineData("25~20", 4, 20.0)]
    [InlineData("25~20", 8, 25.0)]
    [InlineData("30~15", 2, 20.0)]
    [InlineData("30~15", 4, 15.0)]
    [InlineData("30~15", 8, 30.0)]
    [InlineData("30", 8, 25.0)]
    [InlineData("30~x", 4, 20.0)]
    [InlineData("-5~15", 4, 20.0)]
    [InlineData("", 8, 25.0)]
    public void The_room_wait_follows_the_setting_and_two_rooms_always_wait_20(string setting, int size, double wait)
    {
        PMH_GameView.sMp_RoomWaitingTime = setting;
        var clock = NewClock();
        // The size has to be set before WaitingTime runs, because it picks which wait applies.
        clock.nRoomLength = size;
        clock.WaitingTime();
        Assert.Equal(wait, clock.dRoomTimeWaitingForStart);
    }

    /// <summary>
    /// "3~5" is the row that shows the string is really read, since the other rows expect 1 and 2,
    /// which are also the fallback values.
    /// </summary>
    [Theory]
    [InlineData("1~2", 1, 2)]
    [InlineData("3~5", 3, 5)]
    [InlineData("1.5~2", 1, 2)]
    [InlineData("1~2~3", 1, 2)]
    [InlineData("fast", 1, 2)]
    public void The_master_check_is_two_whole_numbers_else_1_and_2(string setting, int interval, int age)
    {
        PMH_GameView.sMastercheckTime = setting;
        var clock = NewClock();
        clock.AssignMasterCheckTime();
        Assert.Equal(new[] { interval, age }, clock.nMasterCheckTime);
    }

    /// <summary>
    /// 65 splits into 1 minute and 5 seconds, both padded to two digits, and a negative count is
    /// held at zero instead of showing a minus sign.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(4, "00:04")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "00:00")]
    public void The_race_clock_reads_minutes_and_seconds(int secs, string text) => Assert.Equal(text, PMH_MP_Timer.ClockText(secs));

    [Theory]
    [InlineData(2, 10.0)]
    [InlineData(4, 10.0)]
    [InlineData(8, 15.0)]
    public void The_room_becomes_findable_after_10_s_or_15_s_in_8_rooms(int size, double after)
    {
        var clock = NewClock();
        clock.nRoomLength = size;
        clock.AssignRoomTime();
        Assert.Equal(after, clock.dopenRoom);
    }
}

/// <summary>
/// The room clock against the real server: each scenario (RoomClockScenarios) runs as a process of
/// its own, so the clock's real-second waits run side by side; each class here runs beside the others.
/// </summary>
public static class RoomClockTests
{
    /// <summary>
    /// xUnit runs the tests of one class one after another, so each scenario has a class to itself;
    /// putting two in one class would add their waits together.
    /// </summary>
    public sealed class TwoRoomStart
    {
        [Fact]
        public Task A_two_room_starts_about_5_s_after_the_second_arrival_the_lobby_counting_4_3_2_1() => ScenarioProcess.Run("TwoRoomStart");
    }

    public sealed class BigRoomFills
    {
        [Fact]
        public Task A_4_or_8_room_filling_with_7_s_or_more_left_starts_5_s_later_with_less_keeps_its_start() =>
            ScenarioProcess.RunRows("BigRoomFills", ["4", "early"], ["4", "late"], ["8", "early"]);
    }

    public sealed class Findable
    {
        /// <summary>
        /// The rows for 4 and 8 repeat numbers the settings tests expect: 10 and 15 from
        /// AssignRoomTime, 20 and 25 as the fallback waits. A change to those defaults has to be
        /// made in both places.
        /// </summary>
        [Fact]
        public Task The_room_is_found_by_the_first_search_10_s_after_its_start_15_s_in_8_rooms_and_the_wait_is_20_or_25_s() =>
            ScenarioProcess.RunRows("Findable", ["2", "10", "0"], ["4", "10", "20"], ["8", "15", "25"]);
    }

    public sealed class DownToOne
    {
        [Fact]
        public Task Down_to_one_player_before_the_start_moves_the_start_closes_the_room_for_2_s_and_a_joiner_restarts_the_wait() =>
            ScenarioProcess.Run("DownToOne");
    }

    public sealed class LeaverInTheLastSeconds
    {
        [Fact]
        public Task A_leaver_in_the_last_5_s_stops_nothing_unless_one_player_is_left() =>
            ScenarioProcess.RunRows("LeaverInTheLastSeconds", ["three"], ["one"]);
    }

    public sealed class AloneTooLong
    {
        [Fact]
        public Task A_master_alone_over_20_s_shows_no_player_found_and_is_back_at_play() => ScenarioProcess.Run("AloneTooLong");
    }

    public sealed class SilentMaster
    {
        [Fact]
        public Task A_silent_master_is_taken_over_by_the_next_player_who_keeps_the_rooms_start_reference() => ScenarioProcess.Run("SilentMaster");
    }

    public sealed class RefusedTakeOver
    {
        [Fact]
        public Task A_take_over_the_server_refuses_leaves_the_clock_as_it_was() => ScenarioProcess.RunRows("RefusedTakeOver", ["later"], ["at-join"]);
    }

    public sealed class MasterPauses
    {
        [Fact]
        public Task A_pausing_master_hands_the_role_to_the_next_player_before_it_leaves() => ScenarioProcess.Run("MasterPauses");
    }

    public sealed class ShopOrPause
    {
        /// <summary>
        /// The scenario name differs from the class name here, unlike in the other classes. It is a
        /// plain string, so the compiler will not notice if a scenario is renamed without it.
        /// </summary>
        [Fact]
        public Task The_shop_or_a_pause_leaves_the_room_and_the_lobby_is_back_at_play() =>
            ScenarioProcess.RunRows("LeavingTheLobbyLeavesTheRoom", ["shop"], ["pause"]);
    }

    public sealed class ResultWait
    {
        [Fact]
        public Task A_finished_phone_on_the_result_screen_shows_the_time_left_then_fetches_and_marks_every_entry_complete() =>
            ScenarioProcess.Run("ResultWait");
    }

    public sealed class Watchdog
    {
        [Fact]
        public Task Without_a_room_in_15_s_of_local_time_the_clock_retries_once_silently_then_shows_check_connection() =>
            ScenarioProcess.Run("Watchdog");
    }

    public sealed class DisconnectWhileWaiting
    {
        [Fact]
        public Task A_disconnect_while_waiting_shows_its_toast_and_puts_the_lobby_back_at_play() =>
            ScenarioProcess.RunRows("DisconnectWhileWaiting", ["gone"], ["full"], ["frozen"]);
    }

    public sealed class UnservedSearch
    {
        [Fact]
        public Task A_refused_or_unanswered_search_is_a_lost_connection_with_its_toast_and_no_next_filter_or_create() =>
            ScenarioProcess.RunRows("UnservedSearch", ["refused-join"], ["refused-create"], ["unanswered"]);
    }

    public sealed class DisconnectInTheRace
    {
        [Fact]
        public Task A_disconnect_in_the_race_shows_the_connection_lost_canvas_and_on_the_result_screen_the_toast() =>
            ScenarioProcess.RunRows("DisconnectInTheRace", ["race"], ["briefing"], ["results"]);
    }
}
