/*
 * Seeds a data folder through GameBoot.PrepareData, boots the game over it and reads what the boot
 * leaves in the static fields and in boot.Hero. The coin balance and the caught statistics come in
 * turn as good, too short or damaged values. AssertCleanStart follows each boot, so falling back
 * to a default must also pass without a handler error or a failed start step. The constructor
 * resets the statics, because a boot changes them and they outlive the test.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Saved values that were damaged between two launches: the game starts with defaults and stays whole.</summary>
[Collection("Game")]
public class DamagedSavesTests
{
    public DamagedSavesTests() => GameStatics.ResetAll();

    static void AssertCleanStart(GameBoot boot)
    {
        Assert.Equal(0, boot.World.HandlerErrors);
        Assert.DoesNotContain(PMH_Hero.StartUpTrace, line => line.EndsWith(" failed", StringComparison.Ordinal));
        Assert.Equal(20, PMH_GameView.nScreenMode);
        Assert.NotNull(PMH_GameView.pLuckyWheel);
    }

    [Fact]
    public void A_saved_coin_balance_comes_back_and_a_damaged_one_gives_the_start_balance()
    {
        // Read before the boot overwrites the static; this is the balance a damaged value has to
        // fall back to.
        int startBalance = PMH_Constants.nTotNoOfCoins;
        string data = GameBoot.PrepareData((pref, _) => pref._Set(PMH_Constants.playerPref_TotCoins, 500));
        using (var boot = new GameBoot(dataPath: data))
        {
            AssertCleanStart(boot);
            Assert.Equal(500, PMH_Constants.nTotNoOfCoins);

            var settings = boot.World.Settings;
            string stored = settings.GetString(PMH_Constants.playerPref_TotCoins);
            // Only the first character changes and the part from the last '@' stays, so "abc@9"
            // becomes "zbc@9". A leading z turns into y instead, so the text differs in either
            // case.
            int at = stored.LastIndexOf('@');
            char flipped = stored[0] == 'z' ? 'y' : 'z';
            settings.SetString(PMH_Constants.playerPref_TotCoins, flipped + stored[1..at] + stored[at..]);
            boot.Reboot();

            AssertCleanStart(boot);
            Assert.Equal(startBalance, PMH_Constants.nTotNoOfCoins);
        }
    }

    [Fact]
    public void Caught_statistics_with_too_few_parts_start_without_reading_past_them()
    {
        string data = GameBoot.PrepareData((pref, _) =>
            pref._Set(PMH_Constants.playerPref_CaugthDatas,
                "{\"nCaughtCount\":2,\"nAttempts\":5,\"Name\":\"Sly\"}~{\"nCaughtCount\":1,\"nAttempts\":1,\"Name\":\"Jack\"}~"));
        using var boot = new GameBoot(dataPath: data);

        AssertCleanStart(boot);
        var caught = boot.Hero.pPMH_CaughtDet;
        // Two records are stored, so both must survive; the list may be filled up, but not beyond
        // one record per robber.
        Assert.InRange(caught.Count, 2, boot.Hero.pAIPlayerData.Count);
        Assert.Equal((2, 5), (caught[0].nCaughtCount, caught[0].nAttempts));
        Assert.Equal(1, caught[1].nCaughtCount);
    }

    [Fact]
    public void Damaged_caught_statistics_rebuild_one_empty_record_per_robber()
    {
        string data = GameBoot.PrepareData((pref, settings) =>
            settings.SetString(PMH_Constants.playerPref_CaugthDatas, "garbage@12345"));
        using var boot = new GameBoot(dataPath: data);

        AssertCleanStart(boot);
        var caught = boot.Hero.pPMH_CaughtDet;
        // Compares order as well as names, so record i belongs to robber i.
        Assert.Equal(boot.Hero.pAIPlayerData.Select(r => r.Name), caught.Select(c => c.Name));
        Assert.All(caught, c => Assert.Equal((0, 0), (c.nCaughtCount, c.nAttempts)));
    }
}
