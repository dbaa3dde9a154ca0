/*
 * Checks how hero table rows become PMH_HeroData and how the chosen hero's or chased robber's
 * speeds reach the street copy in PlayerObj. The first test feeds text rows through
 * HeroDataSelection; the second fills the parsed lists by hand and calls HeroParametersSel. Both
 * methods read static fields, so each test sets those before the call.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero rows of the object table and the speeds they give the hero's street copy.</summary>
[Collection("Game")]
public sealed class HeroDataTests
{
    /// <summary>
    /// Fields are split by '~': index, name, base, lowest and highest speed, acceleration, three
    /// energy values and the previous speed proportion. The numbers in this row equal the standard
    /// values expected for a damaged one.
    /// </summary>
    const string Max = "0~Max~3.0~2.5~5.0~0.5~0.01~0.1~0.2~0.5";
    const string Bob = "2~Bob~2.9~2.4~4.9~0.45~0.007~0.08~0.16~0.4";

    /// <summary>
    /// One unreadable field replaces all eight numbers: in the first case 5.4 is readable as the
    /// highest speed, yet 5.0 comes out.
    /// </summary>
    [Theory]
    // the damaged second row, its name as kept
    [InlineData("1~Suzy~3.2~fast~5.4~0.55~0.01~0.1~0.2~0.5", "Suzy")]
    [InlineData("1~Suzy~3.2~2.6", "Suzy")]
    [InlineData("", "")]
    public void A_damaged_hero_row_takes_the_standard_values_and_every_later_hero_keeps_his_place(string damaged, string name)
    {
        using var w = new TableTestWorld();
        PMH_FileReading.HeroDatas = new[] { Max, damaged, Bob };
        PMH_FileReading.nHeroTotCount = 3;
        var hero = new PMH_Hero();

        hero.HeroDataSelection();

        Assert.Equal(3, hero.pHeroData.Count);
        var d = hero.pHeroData[1];
        Assert.Equal((1, name), (d.nIndex, d.Name));
        Assert.Equal((3.0f, 2.5f, 5.0f, 0.5f, 0.01f, 0.1f, 0.2f, 0.5f),
            (d.BaseSpeed, d.MinSpeed, d.MaxSpeed, d.SpdAccelerationFactor, d.EnergyDeAccelerationFactorPerSecond,
             d.EnergyIncreasingMinValue, d.EnergyIncreasingMaxVal, d.prevSpdProPortion));
        // Were the damaged row dropped instead of filled, Bob would move up to place 1 and a hero
        // index would pick the wrong hero.
        var b = hero.pHeroData[2];
        Assert.Equal((2, "Bob", 2.9f, 2.4f, 4.9f, 0.4f), (b.nIndex, b.Name, b.BaseSpeed, b.MinSpeed, b.MaxSpeed, b.prevSpdProPortion));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("hero row 1", StringComparison.Ordinal));
    }

    [Theory]
    // chase started, robber base x factor; the base speed, min, max and acceleration the street copy gets
    [InlineData(true, 4.0f, 1.0f, 4.0f, 3.5f, 6.0f, 0.8f)]
    [InlineData(true, 4.0f, 0.5f, 3.5f, 3.5f, 6.0f, 0.8f)]   // 2.0 is below the robber's lowest
    [InlineData(true, 4.0f, 2.0f, 6.0f, 3.5f, 6.0f, 0.8f)]   // 8.0 is above his highest
    [InlineData(false, 4.0f, 1.0f, 2.9f, 2.4f, 4.9f, 0.45f)] // not started: the hero's own
    public void In_a_started_chase_the_speeds_follow_the_chased_robber_and_the_energy_stays_the_heros(
        bool started, float robberBase, float factor, float speed, float min, float max, float accel)
    {
        using var w = new TableTestWorld();
        var hero = new PMH_Hero { PlayerObj = new PMH_PathInfo() };
        hero.pHeroData = new List<PMH_HeroData> { new(2, "Bob", 2.9f, 2.4f, 4.9f, 0.45f, 0.007f, 0.08f, 0.16f, 0.4f) };
        // R0 has clearly different speeds, so reading any robber but the one at nAIPlayerIndex
        // shows up in the results.
        hero.pAIPlayerData = new List<PMH_AIPlayerData>
        {
            new(0, "R0", 1, 9f, 1f, 9f, 0.1f, 0, 0, 0, 0, 0, 0, 0, 0, "", 0, 0, 0, 0, 0, 0, 0, ""),
            new(1, "R1", 1, robberBase, 3.5f, 6.0f, 0.8f, 0.5f, 0.3f, 0.4f, 0, 0.9f, 0, 0, 0, "", 0, 0, 0, 0, 0, 0, 0, ""),
        };
        hero.nGameMode = 0;
        hero.nAIPlayerIndex = 1;
        PMH_Hero.bStrtButton = started;
        PMH_GameView.chaseSpeedFactor = factor;

        var s = hero.PlayerObj!;
        // Kept for the row without a started chase, where the call must leave this field alone.
        float refBefore = s.Ref_BaseSpeed;

        hero.HeroParametersSel();

        // In a chase this is robber base times factor, held between the robber's own limits: 4.0 *
        // 0.5 = 2.0 is raised to 3.5, and 4.0 * 2.0 = 8.0 is cut to 6.0.
        Assert.Equal((speed, speed, speed), (s.speed, s.BaseSpeed, s.PrevSpeed));
        Assert.Equal((min, max, max, accel), (s.MinSpeed, s.MaxSpeed, s.PrevMaxSpeed, s.SpeedAccelerationFactor));
        // The reference speed is the robber's base before factor and limits, so it stays 4.0 even
        // where the speed becomes 3.5 or 6.0.
        Assert.Equal(started ? robberBase : refBefore, s.Ref_BaseSpeed);
        Assert.Equal((0.007f, 0.08f, 0.16f, 0.4f), (s.EnergyDeAcceleratorFactorPerSecond, s.EnergyDecMinVal, s.EnergyDecMaxVal, s.prevSpeedProportion));
    }
}
