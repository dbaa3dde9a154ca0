using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The hero on street 25 in a chase on the play screen, run by his own loop: the live run, the end
/// of a run, the wait for the next robber and the back-key check.
/// </summary>
internal sealed class RunPhases : IDisposable
{
    public HeroRun Run { get; }
    public World World => Run.World;
    public PMH_Hero Hero => Run.Hero;
    public PMH_GameView View => PMH_GameView.inst ?? throw new InvalidOperationException("no controller");
    public float Now => World.Clock.Time;

    public RunPhases(HeroRun? run = null)
    {
        Run = run ?? new HeroRun();
        Run.StartOn(25, 1, 3f);
        Run.AttachAnimStates();
        Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        Run.Frame();
    }

    public void Frames(float seconds)
    {
        int n = (int)Math.Round(seconds * 60);
        for (int i = 0; i < n; i++) Run.Frame();
    }

    public bool Shown(SceneObject? canvas) => canvas != null && canvas.ActiveInHierarchy;

    /// <summary>The run has just crashed and its end animation has finished.</summary>
    public void Crashed()
    {
        PMH_Hero.bGameOver = true;
        PMH_Hero.bLevelUp = false;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
    }

    public void Dispose() => Run.Dispose();
}
