using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// End to end through the hero's own run loop: a block in the lane ends the run in a pit, the pit
/// fall brings the revive offer, which times out into the results or is bought with keys; the key
/// shield carries the hero over the next block.
/// </summary>
[Collection("Game")]
public sealed class CrashEndToEndTests
{
    public CrashEndToEndTests() => GameStatics.ResetAll();

    const float Speed = 3f;

    static PMH_ObjInfo BlockAhead(HeroRun run, float metres)
    {
        var s = run.Street;
        float along = s.fDistFrmStrtPnt + metres;
        float dist = s.bTraverseReverse ? s.pathLength[s.currentPathIndex] - along : along;
        var r = new PMH_ObjInfo(0, s.currentPathIndex, dist, 0f, Vector3.Zero, new Vector3(270, 90, 0), 300, PMH_ObjTypes.Blocking,
            "Barricade300", 0.35f, 1f, 0.5f, 0f, false, 0, 30, 2, false);
        s.pObj.ObjListInCurPathOfHero.Add(r);
        return r;
    }

    static HeroRun Running()
    {
        var run = new HeroRun();
        run.StartOn(25, 1, Speed);
        run.AttachAnimStates();
        var s = run.Street;
        s.pObj.nPathID = s.currentPathIndex;
        s.pObj.ObjListInCurPathOfHero.Clear();
        return run;
    }

    static List<string> Screens(HeroRun run) => run.Boot.Report.Where(e => e.kind == "screen").Select(e => e.text).ToList();

    [Fact]
    public void A_crash_shows_the_revive_offer_and_5_seconds_later_the_results()
    {
        using var run = Running();
        BlockAhead(run, 1.5f);
        Assert.True(run.FramesUntil(() => PMH_Hero.bGameOver, 120), "the block did not stop the run");
        float crashed = run.World.Clock.Time;
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_SurviveScreen, 180), "no revive offer");
        // The pit fall plays out first.
        Assert.InRange(run.World.Clock.Time - crashed, 1.0f, 1.6f);
        float offered = run.World.Clock.Time;
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen, 400), "no results");
        Assert.InRange(run.World.Clock.Time - offered, 5f, 5.1f);
        Assert.Equal(new[] { "Screen_None", "Screen_SurviveScreen", "Screen_GameOverScreen" }, Screens(run).TakeLast(3).ToArray());
    }

    [Fact]
    public void After_a_key_revive_a_block_inside_the_5_second_shield_is_harmless_and_one_after_it_ends_the_run()
    {
        using var run = Running();
        PMH_Constants.nTotKeysCount = 3;
        PMH_Constants.nNoOfKeysToRevive = 1;
        BlockAhead(run, 1.5f);
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_SurviveScreen, 300));
        // The speed the start-up ramp climbs back to (the chase's speed rule sets it while a robber runs).
        run.Hero.fTempChaseSpdStrtUpAdj = Speed;
        PMH_GameView.SaveMeAlertCanvas!.GetComponent<SaveMeScript>()!.UseKey();
        Assert.True(run.FramesUntil(() => !PMH_Hero.bGameOver, 200), "the revive never ran on");
        Assert.Equal((int)ScreenModes.Screen_GameScreen, PMH_GameView.nScreenMode);
        Assert.Equal((2, 2), (PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive));

        // The pit had shrunk him: he runs on at his own size, and a block 2 s ahead lies inside the shield.
        Assert.Equal(Vector3.One, run.Hero.player!.Transform.LocalScale);
        var shielded = BlockAhead(run, Speed * 2f);
        for (int i = 0; i < 150; i++) run.Frame();
        Assert.False(PMH_Hero.bGameOver, "a block inside the shield ended the run");

        // Once the shield is over, the next one ends it.
        for (int i = 0; i < 120; i++) run.Frame();
        Assert.False(PMH_Hero.bGameOver);
        BlockAhead(run, 1.5f);
        Assert.True(run.FramesUntil(() => PMH_Hero.bGameOver, 120), "a block after the shield did not stop the run");
        Assert.True(shielded.bplyrCrsd, "the shielded block was never passed");
    }
}
