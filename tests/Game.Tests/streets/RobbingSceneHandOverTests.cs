using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The end of the robbing scene in the booted game: the hero joins street 25 behind the robber with
/// about the chase gap between them, never inside the catch radius, so the first tutorial levels and
/// the chase start with a robber to run after.
/// </summary>
[Collection("Game")]
public sealed class RobbingSceneHandOverTests
{
    public RobbingSceneHandOverTests() => GameStatics.ResetAll();

    static float Apart()
    {
        var hero = PMH_GameView.pHero!;
        return Vector3.Distance(PMH_AIPlayer.AI_Player!.Transform.Position, hero.player!.Transform.Position);
    }

    /// <summary>Tutorial levels 0 to 2 (robbers 0 to 2) from their briefing, and the chase (-1).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void The_hero_joins_the_street_behind_the_robber_by_about_the_chase_gap_and_no_strike_follows(int level)
    {
        using var boot = new GameBoot();
        // After the intro fly-over, on the home screen, as a player starts.
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen, maxSeconds: 20f));
        var view = PMH_GameView.inst!;
        if (level < 0) view.Chase_ButtonEvents();
        else
        {
            view.mission_ButtonEvents(level);
            Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
            // The briefing has slid away: the tutorial screen and its intro start.
            PMH_GameView.MissionInfoCanvas!.GetComponent<MissionInfoScript>()!.MissionInfoBottomToTopComplete();
            Assert.Equal((int)ScreenModes.Screen_Tutorial, PMH_GameView.nScreenMode);
        }
        float gap = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;
        Assert.True(boot.StepUntil(() => PMH_Hero.bRobbingSceneFinished, maxSeconds: 15f), "the robbing scene never ended");

        float apart = Apart();
        Assert.True(apart > 2 * PMH_Constants.fLevelUpOuterRadius, $"the hero starts {apart} behind the robber");
        Assert.InRange(apart, gap - 1f, gap + 1f);
        var hero = boot.Hero;
        Assert.Equal(25, hero.PlayerObj!.currentPathIndex);
        Assert.Equal(25, PMH_AIPlayer.AI_PlayerObj!.currentPathIndex);

        // A second of running: no catch on the spot.
        for (int i = 0; i < 60; i++)
        {
            boot.Frames(1);
            Assert.Equal(0, hero.nAIPlayerActionState);
            Assert.False(PMH_Hero.bLevelUp);
        }
        if (level >= 0) Assert.Equal((int)ScreenModes.Screen_Tutorial, PMH_GameView.nScreenMode);
        else Assert.Equal((int)ScreenModes.Screen_GameScreen, PMH_GameView.nScreenMode);
    }
}
