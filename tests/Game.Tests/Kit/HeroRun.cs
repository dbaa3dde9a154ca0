using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The booted game with the hero put on a street as a run's set-up leaves him, driven frame by
/// frame through the engine by the hero's own run loop, and an optional input script fed before
/// every frame as the host feeds it.
/// </summary>
internal sealed class HeroRun : IDisposable
{
    public GameBoot Boot { get; }
    public World World => Boot.World;
    public PMH_Hero Hero => Boot.Hero;
    public PMH_PathInfo Street => Hero.PlayerObj!;
    public ScriptedInput? Script { get; private set; }
    public RunLoopView Loop { get; }
    readonly PathRecorder recorder;

    public HeroRun(string? resourcesRoot = null)
    {
        Boot = new GameBoot(resourcesRoot: resourcesRoot);
        // A run only ever starts once the intro fly-over is over; its end would switch to the home screen mid-run.
        GameIntro.bIntroOver = true;
        recorder = new SceneObject("RunLoopPaths").AddComponent<PathRecorder>();
        recorder.Hero = Hero;
        Loop = new RunLoopView(recorder);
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
        // The character's speeds as the set-up gives them, so the loop's speed rule keeps this speed.
        s.SetBaseSpeed(speed);
        s.Ref_BaseSpeed = speed;
        s.MaxSpeed = Math.Max(s.MaxSpeed, speed * PMH_Constants.fGlobal_Spd_Multiplier_Max);
        PMH_Constants.fGlobal_Spd_Multiplier = PMH_Constants.fGlobal_Spd_Multiplier_Min;
        // No key shield from an earlier revive.
        PMH_Constants.useKeyLifeStartTime = -100f;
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
        GoLive();
    }

    /// <summary>The run flags after the robbing scene, with the start-up ramp done: the loop's live phase runs.</summary>
    public void GoLive()
    {
        PMH_Hero.bStrtButton = PMH_Hero.bMissionIntro = PMH_Hero.bRobbingSceneFinished = PMH_Hero.bAIplayerStart = true;
        PMH_Hero.bPauseButton = false;
        recorder.wasOver = false;
        PMH_GameView.pAnim_MissionCompleted_star1?.setAnimFinished(true);
    }

    public void Play(string script) => Script = ScriptedInput.FromText(script, StreetChase.Play.HostOptions.DesignSpace);

    /// <summary>
    /// The hero's animation-state holder on his model, as the model change will attach it, with his
    /// blob shadow at rest under the model's "Body" and the shadow's bounds; the run is on the game screen.
    /// </summary>
    public PMH_AnimStatesCntrler AttachAnimStates()
    {
        var body = Hero.player ?? throw new InvalidOperationException("start the hero on a street first");
        // Start-up's model change attached one while he stood in the robbing scene; a fresh one
        // starts from the street the test put him on.
        var started = body.GetComponent<PMH_AnimStatesCntrler>();
        if (started != null) body.RemoveComponent(started);
        var holder = body.AddComponent<PMH_AnimStatesCntrler>();
        var bone = body.Transform.Find("Body") ?? body.Transform;
        var shadow = Hero.Hero_Shadow ?? new SceneObject("Hero_Shadow");
        shadow.Transform.SetParent(bone, false);
        shadow.Transform.LocalPosition = PMH_AnimStatesCntrler.ShadowRestPosition;
        shadow.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        shadow.Transform.LocalScale = new Vector3(PMH_AnimStatesCntrler.ShadowRestScaleX);
        Hero.Hero_Shadow = shadow;
        PMH_AnimStatesCntrler.Shadow_MinScale = new Vector3(0.001495727f);
        PMH_AnimStatesCntrler.Shadow_MaxScale = new Vector3(0.001972851f);
        PMH_AnimStatesCntrler.Shadow_MinVec_X = -0.006f;
        PMH_AnimStatesCntrler.Shadow_MinVec_Y = -0.002f;
        PMH_AnimStatesCntrler.Shadow_MinVec_Z = 0.00048f;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        return holder;
    }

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

/// <summary>
/// What the test sees of the hero's run loop: the paths he has been on, and a switch that starts
/// and stops the run (the run-start flag the loop's live phase needs).
/// </summary>
internal sealed class RunLoopView
{
    readonly PathRecorder recorder;

    public RunLoopView(PathRecorder recorder) => this.recorder = recorder;

    /// <summary>The paths the hero has been on, in order (the first is the start path).</summary>
    public List<int> Paths => recorder.Paths;

    /// <summary>Each live frame's collision result.</summary>
    public List<int> CollisionResults => recorder.CollisionResults;

    public bool Enabled
    {
        get => PMH_Hero.bStrtButton;
        set => PMH_Hero.bStrtButton = value;
    }
}

/// <summary>Notes, after every live frame of the run loop, the path the hero is on and the frame's collision result.</summary>
internal sealed class PathRecorder : Behaviour
{
    public PMH_Hero? Hero;
    public List<int> Paths { get; } = new();
    public List<int> CollisionResults { get; } = new();

    // The run was over at the end of the last frame: this frame ran no live step.
    public bool wasOver;

    protected override void OnLateFrame()
    {
        var s = Hero?.PlayerObj;
        bool over = wasOver;
        wasOver = PMH_Hero.bGameOver;
        if (s == null || !PMH_Hero.bStrtButton || !PMH_Hero.bRobbingSceneFinished || PMH_Hero.bPauseButton || over) return;
        if (Paths.Count == 0 || Paths[^1] != s.currentPathIndex && !s.bMovingFinishdInPath) Paths.Add(s.currentPathIndex);
        CollisionResults.Add(Hero!.playerCollisionStates);
    }
}
