using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The hero on street 25 in a chase on the play screen, with a behaviour that hands each frame to
/// the run phases after the live run as the run loop does (the end of a run, the wait for the next
/// robber) and ends it with the back-key check.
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
        Run.Loop.Enabled = false;
        Run.AttachAnimStates();
        Hero.Object.AddComponent<PhasesStandIn>();
        PMH_Hero.bStrtButton = PMH_Hero.bRobbingSceneFinished = PMH_Hero.bMissionIntro = true;
        PMH_Hero.bPauseButton = false;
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

/// <summary>What the run loop does with a frame after the live run, in the hero's place in the frame.</summary>
[RunOrder(FrameOrder.Hero)]
internal sealed class PhasesStandIn : Behaviour
{
    protected override void OnFrame()
    {
        var hero = GetComponent<PMH_Hero>()!;
        if (PMH_Hero.bStrtButton && !PMH_Hero.bPauseButton && PMH_Hero.bRobbingSceneFinished && PMH_Hero.bMissionIntro)
        {
            if (PMH_Hero.bGameOver && !hero.bNextAIPlayerGonnaPickPurse) hero.EndOfRunFrame();
            else if (!PMH_Hero.bGameOver && hero.bNextAIPlayerGonnaPickPurse) hero.BagPickUpWaitFrame();
        }
        hero.AndroidMobileButtonEvents();
    }
}
