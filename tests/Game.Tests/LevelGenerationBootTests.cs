/*
 * Checks through a booted game that the increment flags of a generated level kind are stored in
 * the settings and survive a reboot. The test draws levels, reboots and draws again, then spoils
 * the stored record and reboots once more. Game state is static, so the constructor resets it
 * before the boot.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Generated levels through the booted game: the kinds' flags outlive a restart, a damaged one starts afresh.</summary>
[Collection("Game")]
public sealed class LevelGenerationBootTests
{
    public LevelGenerationBootTests() => GameStatics.ResetAll();

    static string Key => PMH_Constants.playerPref_LevelGeneration + "10";

    [Fact]
    public void A_restart_continues_the_saved_flags_and_a_damaged_record_starts_its_kind_fresh()
    {
        using var boot = new GameBoot();
        Assert.Null(PMH_Hero.StartUpFailure);
        int shown = boot.Report.Count;
        var first = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        var second = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        // The first draw has no flag set and the second has one; the draw after the reboot must go
        // on to two.
        Assert.Equal(("0/0/0/0", 1), (first.incrementData, second.incrementData.Split('/').Count(f => f == "1")));
        Assert.Equal(shown, boot.Report.Count);

        boot.Reboot();
        var third = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        Assert.Equal(2, third.incrementData.Split('/').Count(f => f == "1"));
        // The target follows the flags: 4 with none set, as in the fresh draw below, and 6 with
        // two.
        Assert.Equal(6, third.nTargetCount);
        // The flag set before the restart is still set.
        Assert.All(second.incrementData.Split('/').Zip(third.incrementData.Split('/')), p => Assert.True(p.First == "0" || p.Second == "1"));

        var settings = boot.World.Settings;
        string stored = settings.GetString(Key);
        // Swaps only the first character for one that must differ: 'z' becomes 'y', any other
        // becomes 'z'.
        settings.SetString(Key, (stored[0] == 'z' ? 'y' : 'z') + stored[1..]);
        boot.Reboot();
        Assert.Null(PMH_Hero.StartUpFailure);
        shown = boot.Report.Count;

        var fresh = boot.Hero.pPMH_LevGenerator!.LevelGenerationDatas(35, -1, -1);
        Assert.Equal(("0/0/0/0", 4), (fresh.incrementData, fresh.nTargetCount));
        // The damaged record is logged once under its key, while the boot report gains no entry.
        Assert.Single(Log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
        Assert.Equal(shown, boot.Report.Count);
        Assert.Equal(0, boot.World.HandlerErrors);
    }
}
