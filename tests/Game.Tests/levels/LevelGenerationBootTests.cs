/*
 * Runs level generation inside a fully booted game instead of a bare generator. One test reboots
 * the same game twice, first to see the saved flags carried on, then with a damaged record to see
 * its kind start over without a startup failure. The other boots separate games with the same room
 * seed but different own seeds and compares their level records byte for byte.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Generated levels through the booted game: the kinds' flags outlive a restart, a damaged one starts afresh.</summary>
[Collection("Game")]
public sealed class LevelGenerationBootTests
{
    public LevelGenerationBootTests() => GameStatics.ResetAll();

    /// <summary>
    /// The ending "10" is type 1 followed by base level 0, the kind that level number 35 leads to.
    /// </summary>
    static string Key => PMH_Constants.playerPref_LevelGeneration + "10";

    [Fact]
    public void A_restart_continues_the_saved_flags_and_a_damaged_record_starts_its_kind_fresh()
    {
        using var boot = new GameBoot();
        Assert.Null(PMH_Hero.StartUpFailure);
        // The report count is taken before the level calls, so that the later comparison shows
        // they added nothing to it.
        int shown = boot.Report.Count;
        var first = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        var second = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        Assert.Equal(("0/0/0/0", 1), (first.incrementData, second.incrementData.Split('/').Count(f => f == "1")));
        Assert.Equal(shown, boot.Report.Count);

        boot.Reboot();
        var third = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        Assert.Equal(2, third.incrementData.Split('/').Count(f => f == "1"));
        // Two repeats have now been made, one on each side of the reboot, so the target is 4 + 2.
        Assert.Equal(6, third.nTargetCount);
        // The flag set before the restart is still set.
        Assert.All(second.incrementData.Split('/').Zip(third.incrementData.Split('/')), p => Assert.True(p.First == "0" || p.Second == "1"));

        var settings = boot.World.Settings;
        string stored = settings.GetString(Key);
        // The first character is replaced by one that surely differs: 'z' becomes 'y', anything
        // else becomes 'z'. The length stays the same.
        settings.SetString(Key, (stored[0] == 'z' ? 'y' : 'z') + stored[1..]);
        boot.Reboot();
        Assert.Null(PMH_Hero.StartUpFailure);
        shown = boot.Report.Count;

        var fresh = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        Assert.Equal(("0/0/0/0", 4), (fresh.incrementData, fresh.nTargetCount));
        Assert.Single(Log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
        Assert.Equal(shown, boot.Report.Count);
        Assert.Equal(0, boot.World.HandlerErrors);
    }

    /// <summary>One racer's game: booted afresh, the room's seed set, its own generator reseeded, then the race's level calls.</summary>
    static byte[] RaceInABootedGame(int roomSeed, int ownSeed)
    {
        using var boot = new GameBoot();
        var manager = PMH_GameView.pMultiplayerManager!;
        manager.CreateSeededStreams(roomSeed);
        manager.pMultiplyerData.bMultiPlayerMode = true;
        // Only this seed differs between the two racers, so a level call that drew from the hero's
        // own generator would make their records differ.
        boot.Hero.sysRandom.Reseed(ownSeed);
        var generator = boot.Hero.pPMH_LevGenerator!;
        var text = new System.Text.StringBuilder();
        foreach (int level in new[] { 0, 7, 13, 22, 29 })
            text.Append(generator.StarterLevelDatas_Multiplayer(level, -1, -1).ToJson());
        foreach (int code in new[] { 15, 19, 24, 3, 28, 11 })
            text.Append(generator.LevelGenerationDatas_Multiplayer(code, -1, -1).ToJson());
        return System.Text.Encoding.UTF8.GetBytes(text.ToString());
    }

    [Fact]
    public void Two_games_in_one_race_make_byte_identical_records()
    {
        byte[] first = RaceInABootedGame(roomSeed: 31337, ownSeed: 1);
        byte[] second = RaceInABootedGame(roomSeed: 31337, ownSeed: 987654);
        Assert.Equal(first, second);
        // Another room seed must change the bytes; otherwise the equality above could hold for
        // records that ignore the seed.
        Assert.NotEqual(first, RaceInABootedGame(roomSeed: 31338, ownSeed: 1));
    }
}
