using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The booted game with the hero put on a street as a run's set-up leaves him, driven frame by
/// frame through the engine: a behaviour on the hero's object does what the run loop does with
/// input and movement (touch area, input queue, lane change, movement, turn preparation), and an
/// optional input script is fed before every frame as the host feeds it.
/// </summary>
internal sealed class HeroRun : IDisposable
{
    public GameBoot Boot { get; }
    public World World => Boot.World;
    public PMH_Hero Hero => Boot.Hero;
    public PMH_PathInfo Street => Hero.PlayerObj!;
    public ScriptedInput? Script { get; private set; }
    public RunLoopStandIn Loop { get; }

    public HeroRun(string? resourcesRoot = null)
    {
        Boot = new GameBoot(resourcesRoot: resourcesRoot);
        Loop = Hero.Object.AddComponent<RunLoopStandIn>();
        Loop.Enabled = false;
    }

    /// <summary>Swaps the hero's street copy for one built from the given paths (a fixture network).</summary>
    public void UseNetwork(params WaypointPath[] paths)
    {
        Network = paths;
        Hero.PlayerObj = new PMH_PathInfo(paths);
    }

    /// <summary>The fixture network last given to <see cref="UseNetwork"/>.</summary>
    public WaypointPath[]? Network { get; private set; }

    /// <summary>A waypoint path in the booted world, its point objects at the given positions.</summary>
    public WaypointPath Path(string name, params Vector3[] points) => StreetTestWorld.MakePath(name, points);

    /// <summary>
    /// Puts the hero at a point of a path as the run set-up does: the street copy entered there,
    /// the curve points on that point, the model of the first character as his body facing the way on.
    /// </summary>
    public void StartOn(int path, int point, float speed)
    {
        var s = Street;
        s.PathInit(path, point);
        s.speed = speed;
        var h = Hero;
        int k = s.bTraverseReverse ? s.currentPoint - 1 : s.currentPoint;
        var at = s.waypoints[k].Position;
        h.nextExpectedPos = h.animPointVec_Spline = h.PlayerCurPos = h.PlayerprevPos = h.playerbeforePrevPos = at;
        float fromStart = s.objDistFrmStrtPoint(s.currentPathIndex, s.currentPoint, at);
        s.fDistFrmStrtPnt = s.bTraverseReverse ? s.pathLength[s.currentPathIndex] - fromStart : fromStart;
        h.offset_Laneoffset = h.fLaneTempOffset = h.fprevOffet = h.fDestinationLaneOffset = h.centerOffset = 0;
        h.bTurning = h.bLeftLaneShift = h.bRightLaneShift = h.bSelectDataFrMovingBWPath = false;
        s.bMovingFinishdInPath = false;
        h.bNxtPathAvail = true;
        h.fDistBw2Points = 0;
        PMH_Hero.nUserInput = 0;
        PMH_Hero.userInputQueue.Clear();
        PMH_Hero.bGameOver = false;

        var body = h.HeroCharacters_Low[0] ?? throw new InvalidOperationException("the first hero model was not made at start-up");
        body.SetActive(true);
        body.Transform.Position = at;
        body.Transform.LookAt(s.waypoints[s.bTraverseReverse ? s.currentPoint - 2 : s.currentPoint + 1].Position);
        h.player = body;
        PMH_AnimStatesCntrler.HeroAnimator = body.GetComponent<Animator>();
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
        Loop.Enabled = true;
    }

    public void Play(string script) => Script = ScriptedInput.FromText(script, StreetChase.Play.HostOptions.DesignSpace);

    /// <summary>One frame: the script's input for it, then the engine's step.</summary>
    public void Frame(float dt = 1f / 60f)
    {
        Script?.Feed(World.Input, World.Clock.UnscaledTimeExact);
        World.Step(dt);
    }

    /// <summary>Frames until the condition holds (checked after each); false when it never did.</summary>
    public bool FramesUntil(Func<bool> done, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Frame(dt);
            if (done()) return true;
        }
        return false;
    }

    public void Dispose() => Boot.Dispose();
}

/// <summary>What the run loop does each frame with input and movement, until the run loop itself exists.</summary>
internal sealed class RunLoopStandIn : Behaviour
{
    public float LaneSwitchTime = 0.2f;
    /// <summary>The paths the hero has been on, in order (the first is the start path).</summary>
    public List<int> Paths { get; } = new();

    protected override void OnFrame()
    {
        var hero = GetComponent<PMH_Hero>()!;
        var s = hero.PlayerObj!;
        if (PMH_Hero.bGameOver) return;
        if (Paths.Count == 0 || Paths[^1] != s.currentPathIndex && !s.bMovingFinishdInPath) Paths.Add(s.currentPathIndex);

        hero.TchObj!.TouchProcessingArea();
        var queue = PMH_Hero.userInputQueue;
        if (queue.Count >= 1)
        {
            int head = queue.Peek();
            if (head != PMH_Hero.nUserInput) PMH_Hero.nUserInput = queue.Dequeue();
            else if (head != 1 && head != 2) queue.Dequeue();
        }
        hero.OffsetFixing(LaneSwitchTime);
        hero.Movement();

        if (s.fDistFrmStrtPnt >= s.pathLength[s.currentPathIndex] - 2 && !hero.bSplTurning)
        {
            hero.bTurning = true;
            s.Show_AdjStreets(s.currentPathIndex, s.bTraverseReverse);
        }
    }
}
