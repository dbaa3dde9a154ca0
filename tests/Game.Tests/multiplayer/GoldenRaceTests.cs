namespace StreetChase.Game.Tests;

/// <summary>
/// The recorded races (GoldenRace): 2, 4 and 8 racers, chase races and a coin race, each its own room
/// server and racer processes. Processes only: each class is a collection of its own, so the races
/// run side by side and beside the "Game" collection. Re-record with scripts/record-golden.sh.
/// </summary>
public static class GoldenRaceTests
{
    public sealed class RaceOfTwoChase
    {
        [Fact, Trait("Race", "race-of-2-chase")]
        public void Two_racers_chase_the_same_streets_and_agree_on_the_standings_and_each_share() => new GoldenRace
        {
            Name = "race-of-2-chase", Size = 2, ModeWeights = RaceSettings.Chase, Level = 16, LetGo = new[] { 8.0, 12.0 },
        }.Run();
    }

    public sealed class RaceOfFourChase
    {
        [Fact, Trait("Race", "race-of-4-chase")]
        public void Four_racers_chase_the_same_streets_and_agree_on_the_standings_and_each_share() => new GoldenRace
        {
            Name = "race-of-4-chase", Size = 4, ModeWeights = RaceSettings.Chase, Level = 16, RaceSeconds = 36, LetGo = new[] { 8.0, 9.0, 24.0, 40.0 },
        }.Run();
    }

    public sealed class RaceOfEightChase
    {
        [Fact, Trait("Race", "race-of-8-chase")]
        public void Eight_racers_chase_the_same_streets_and_agree_on_the_standings_and_each_share() => new GoldenRace
        {
            Name = "race-of-8-chase", Size = 8, ModeWeights = RaceSettings.Chase, Level = 16, RaceSeconds = 36,
            LetGo = new[] { 8.0, 8.5, 9.0, 24.0, 29.0, 29.75, 31.0, 40.0 },
        }.Run();
    }

    public sealed class RaceOfFourCoins
    {
        [Fact, Trait("Race", "race-of-4-coins")]
        public void Four_racers_collect_coins_on_the_same_streets_and_agree_on_the_standings_and_each_share() => new GoldenRace
        {
            Name = "race-of-4-coins", Size = 4, ModeWeights = RaceSettings.Coins, Level = 26, RaceSeconds = 60, LetGo = new[] { 10.0, 20.0, 30.0, 40.0 },
        }.Run();
    }
}
