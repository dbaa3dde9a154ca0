/*
 * Boots the game in-process and drives the level-completed hook and the score refresh directly,
 * then reads the leaderboard display states and the pending flag they leave behind. In the cases
 * here, state 1 goes with no internet, 2 with lists usable as they are and 0 with a refresh still
 * awaited. Tests first set the states to a value outside those three, so a state that was never
 * written cannot pass. The last test covers hiding buttons by name in a small scene tree.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The level-completed hook and the score-list refresh: which display states the result screens get.</summary>
[Collection("Game")]
public sealed class LevelCompletedHookTests
{
    public LevelCompletedHookTests() => GameStatics.ResetAll();

    /// <summary>
    /// Must be called after boot and before the code under test, which picks its branch by
    /// reachability.
    /// </summary>
    static void SetOnline(GameBoot boot, bool online) =>
        boot.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;

    [Theory]
    // online, chase score, chase state, mission state, refresh left pending
    [InlineData(false, 500, 1, 1, false)]
    [InlineData(false, 0, 1, 1, false)]
    [InlineData(true, 500, 2, 2, false)]
    [InlineData(true, 0, 0, 0, true)]
    public void A_chases_score_sets_both_list_states(bool online, int score, int chase, int mission, bool pending)
    {
        // Offline, the score makes no difference. Online, 500 ends both lists at 2 at once, while
        // 0 leaves both at 0 with a request pending.
        using var boot = new GameBoot();
        SetOnline(boot, online);
        PMH_GameView.nLeaderBoard_Chase_DispState = PMH_GameView.nLeaderBoard_Mission_DispState = 3;
        PMH_GameView.pMissionLevelComplitedInfo!(4, 0, score, 0);
        Assert.Equal(chase, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(mission, PMH_GameView.nLeaderBoard_Mission_DispState);
        Assert.Equal(pending, PMH_GameView.bCanGetScoreFrmInternet);
    }

    [Fact]
    public void A_won_map_mission_puts_its_stars_on_the_map_and_unlocks_the_next_level()
    {
        using var boot = new GameBoot();
        var map = PMH_GameView.pMapObj!;
        // The second argument comes back as the star count of level 1, and winning that level
        // moves the unlocked level to 2.
        PMH_GameView.pMissionLevelComplitedInfo!(0, 2, 50000, 1);
        Assert.Equal(2, map.getLevelStarDetails(1));
        Assert.Equal(2, map.getUnlockedLevel());
    }

    [Theory]
    // flag, chase state, mission state: offline any refresh shows no internet on both kinds
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    public void Offline_a_refresh_ends_with_its_lists_at_no_internet(int flag, int chase, int mission)
    {
        using var boot = new GameBoot();
        SetOnline(boot, false);
        // 9 matches no expected state. Both lists must end at 1 even for flags 0 and 1, so offline
        // the flag does not narrow what is written.
        PMH_GameView.nLeaderBoard_Chase_DispState = PMH_GameView.nLeaderBoard_Mission_DispState = 9;
        PMH_GameView.inst!.getScoreFromInternet(flag);
        Assert.Equal(chase, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(mission, PMH_GameView.nLeaderBoard_Mission_DispState);
    }

    [Theory]
    // seconds since the lists were updated, the state the refresh ends with
    [InlineData(10f, 2)]
    [InlineData(179f, 2)]
    [InlineData(181f, 0)]
    public void Online_lists_refreshed_within_three_minutes_are_used_as_they_are_re_sorted(float age, int state)
    {
        using var boot = new GameBoot();
        SetOnline(boot, true);
        // 200 * 60 steps of a sixtieth bring the clock to about 200 s, so that the oldest stamp,
        // 181 s back, is still positive at about 19 s.
        for (int i = 0; i < 200 * 60; i++) boot.World.Step(1f / 60f);
        float now = boot.World.Clock.Time;
        // 400 lies between the rows of 500 and 300, so a local sort has to lift the player's row
        // from third place to second.
        boot.Hero.nHigh_Score_Chase = 400;
        // The player's row is recognised by the device ID, not by its name; its saved 100 is the
        // outdated score.
        PMH_GameView.pIGT_ScrollData_GameOver_Topchase = new List<PMH_ScrollData>
        {
            new() { Name = "a", Rank = "1", Score = "500" }, new() { Name = "b", Rank = "2", Score = "300" },
            new() { Id = PMH_GameView.strDeviceID, Name = "me", Rank = "3", Score = "100" }, new() { Name = "d", Rank = "4", Score = "20" },
        };
        // The limit falls between 179 and 181 s: the first is sorted locally and ends at 2, the
        // second starts a request and ends at 0.
        PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime = now - age;
        PMH_GameView.inst!.getScoreFromInternet(0);
        Assert.Equal(state, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(state == 0, PMH_GameView.bCanGetScoreFrmInternet);
        // Sorting locally moves only the player's own row, with his new best.
        if (state == 2)
            Assert.Equal(new[] { "a", "me", "b", "d" }, PMH_GameView.pIGT_ScrollData_GameOver_Topchase.Select(r => r.Name));
    }

    [Fact]
    public void A_refresh_of_both_lists_waits_for_the_one_still_pending()
    {
        using var boot = new GameBoot();
        SetOnline(boot, true);
        PMH_GameView.inst!.getScoreFromInternet(1);
        Assert.True(PMH_GameView.bCanGetScoreFrmInternet);
        // Marks the state after the first request, so that a second refresh which touched it would
        // be seen. It stays 3 because the pending request makes the call leave the lists alone.
        PMH_GameView.nLeaderBoard_Chase_DispState = 3;
        PMH_GameView.inst.getScoreFromInternet(2);
        Assert.Equal(3, PMH_GameView.nLeaderBoard_Chase_DispState);
    }

    [Fact]
    public void HideBtn_switches_off_only_the_named_direct_children()
    {
        using var boot = new GameBoot();
        var parent = new SceneObject("Parent");
        var a = new SceneObject("A"); a.Transform.SetParent(parent.Transform, false);
        var b = new SceneObject("B"); b.Transform.SetParent(parent.Transform, false);
        // Shares the name "A" but sits one level deeper, so a search through all descendants would
        // wrongly switch it off.
        var deep = new SceneObject("A"); deep.Transform.SetParent(b.Transform, false);
        // "Missing" matches no child and has to be passed over without an exception.
        HuaweiManager.HideBtn(parent, new[] { "A", "Missing" });
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.True(deep.ActiveSelf);
    }
}
