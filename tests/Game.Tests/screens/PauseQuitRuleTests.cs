namespace StreetChase.Game.Tests;

/// <summary>When quitting a paused run leaves at once and when it asks first.</summary>
[Collection("Game")]
public sealed class PauseQuitRuleTests
{
    public PauseQuitRuleTests() => GameStatics.ResetAll();

    [Theory]
    // game mode, mission index, chase attempts, seconds of play, leaves at once
    [InlineData(1, 0, 0, 100f, true)]
    [InlineData(1, 9, 0, 100f, true)]
    [InlineData(1, 10, 0, 30f, true)]
    [InlineData(1, 10, 0, 30.1f, false)]
    [InlineData(0, 0, 4, 100f, true)]
    [InlineData(0, 0, 5, 30f, true)]
    [InlineData(0, 0, 5, 31f, false)]
    [InlineData(0, 20, 9, 500f, false)]
    public void Quit_is_free_on_the_first_levels_the_first_chases_and_the_first_30_seconds(int mode, int mission, int attempts, float runTime, bool atOnce) =>
        Assert.Equal(atOnce, PauseAlertScript.QuitLeavesAtOnce(mode, mission, attempts, runTime));
}
