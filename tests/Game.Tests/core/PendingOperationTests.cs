using System.Reflection;
using StreetChase.Engine;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class PendingOperationTests : IDisposable
{
    readonly ITestOutputHelper output;

    public PendingOperationTests(ITestOutputHelper output)
    {
        this.output = output;
        GameStatics.ResetAll();
        Log.Reset();
    }

    public void Dispose()
    {
        World.Reset();
        GameStatics.ResetAll();
        Log.Reset();
    }

    static readonly BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_operations_still_to_be_built_are_listed_with_their_work()
    {
        var list = PendingOperation.List();
        var byName = new Dictionary<string, string>();
        foreach (var t in typeof(PMH_Hero).Assembly.GetTypes())
            foreach (var m in t.GetMethods(All))
                if (m.GetCustomAttribute<PendingAttribute>() is { } p) byName[t.Name + "." + m.Name] = p.Owner;

        output.WriteLine($"{list.Count} operations still to be built:");
        foreach (var name in list) output.WriteLine($"  {name} ({byName[name]})");

        Assert.Equal(byName.Keys.OrderBy(k => k, StringComparer.Ordinal), list);
        Assert.All(byName, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key + " names no work"));
    }

    [Fact]
    public void The_game_has_no_call_by_name_that_skips_a_missing_operation()
    {
        foreach (var t in typeof(PMH_Hero).Assembly.GetTypes())
            foreach (var m in t.GetMethods(All))
                Assert.False(m.Name == "CallIfPresent", $"{t.Name}.{m.Name} calls operations by their name");
    }

    // The game has no pending operation left; these two stand in for one called every frame.
    [Pending("test")]
    static void PendingEveryFrame() => PendingOperation.Called();

    [Pending("test")]
    static void PendingOnce() => PendingOperation.Called();

    [Fact]
    public void A_pending_operation_called_every_frame_is_noted_once()
    {
        using var boot = new GameBoot();
        // Start-up already called (and noted) pending operations: note afresh from here.
        PendingOperation.ResetStatics();
        Log.Clear();
        for (int i = 0; i < 5; i++) PendingEveryFrame();
        PendingOnce();

        var notes = Log.Entries.Where(e => e.Message.Contains("is not built yet")).Select(e => e.Message).ToList();
        Assert.Equal(2, notes.Count);
        Assert.Contains(notes, n => n.Contains("PendingEveryFrame"));
        Assert.Contains(notes, n => n.Contains("PendingOnce"));

        // Noted once, a pending operation in a frame handler costs no allocation afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) PendingEveryFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Entering_a_result_screen_calls_the_quality_check_directly()
    {
        using var boot = new GameBoot();
        Log.Clear();
        boot.Hero.nTotFps = 300;
        boot.Hero.nTotSec = 5;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        // The check ran: the run's samples are cleared, and nothing was skipped by name.
        Assert.Equal((0f, 0f), (boot.Hero.nTotFps, boot.Hero.nTotSec));
        Assert.False(Log.Contains("FpsBased3dModelUsage_Calc is not built yet"));
    }

    // Step distance 1, so the hero's distance into the street reads as steps passed.
    [Theory]
    [InlineData(0, 0f, 1)]      // the first frame runs step 0
    [InlineData(1, 0.5f, 1)]    // not yet at step 1's distance
    [InlineData(1, 1f, 2)]      // at it: one step, never more per frame
    [InlineData(3, 9f, 4)]      // far ahead but inside the steps: still one
    [InlineData(3, 15.5f, 15)]  // past every step: all the rest at once, ending on the last index
    [InlineData(15, 20f, 15)]   // nothing left
    public void Staged_placement_runs_one_step_per_step_distance_and_catches_up_past_the_last(int counter, float distance, int after)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        Assert.Equal(15, PMH_Constants.PartialObjPlacement_MaxStep);
        hero.PartialObjPlacement_MinDist = 1f;
        hero.PartialObjPlacement_curStep = counter;
        hero.PlayerObj!.fDistFrmStrtPnt = distance;
        hero.PartialObjPlacementTechnique();
        Assert.Equal(after, hero.PartialObjPlacement_curStep);
    }
}
