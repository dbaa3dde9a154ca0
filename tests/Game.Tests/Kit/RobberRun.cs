using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The booted game with fixture robbers (templates "AIPlayer/low/AIPlayer0" and "AIPlayer3" with
/// their bones under the robber rows' names, a box collider and an animator, and the robber
/// controller), on top of the hero run kit: make a robber as the robber selection does, set it up,
/// let the run go live and step frames.
/// </summary>
internal sealed class RobberRun : IDisposable
{
    static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Robber");

    readonly ResourceCopy resources;
    public HeroRun Run { get; }
    public World World => Run.World;
    public PMH_Hero Hero => Run.Hero;
    public PMH_PathInfo? Robber => PMH_AIPlayer.AI_PlayerObj;
    public SceneObject? RobberObject => PMH_AIPlayer.AI_Player;
    public PMH_AIPlayerAnimStateCtrl? Holder => PMH_AIPlayer.pAIPlayerAnimController;
    public int RobberState => Holder?.nHeroAnimState ?? -1;

    public RobberRun()
    {
        resources = new ResourceCopy();
        foreach (var file in Directory.EnumerateFiles(FixtureRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(resources.Root, Path.GetRelativePath(FixtureRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        Run = new HeroRun(resources.Root);
    }

    /// <summary>A robber object from its template, named after his row, carrying the robber behaviour; he becomes the current robber.</summary>
    public PMH_AIPlayer MakeRobber(int index, bool withCollider = true, bool withHand = true)
    {
        var template = World.Resources.Load<ObjectTemplate>("AIPlayer/low/AIPlayer" + index) ?? throw new InvalidOperationException("no fixture robber " + index);
        var robber = template.Instantiate(World, new Vector3(0, -50, 0), Quaternion.Identity);
        robber.Name = Hero.pAIPlayerData[index].Name;
        if (!withCollider) robber.RemoveComponent(robber.GetComponent<BoxCollider>()!);
        if (!withHand) robber.FindChild("Body/hip/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L")!.Destroy();
        Hero.nAIPlayerIndex = index;
        return robber.GetComponent<PMH_AIPlayer>() ?? robber.AddComponent<PMH_AIPlayer>();
    }

    /// <summary>A robber set up at a path and point as a mission's robber selection does.</summary>
    public PMH_AIPlayer StartRobber(int index, int path, int point, int intelligence = 50)
    {
        var robber = MakeRobber(index);
        robber.init(path, point);
        PMH_AIPlayer.nIntelligenceValue = intelligence;
        return robber;
    }

    /// <summary>The hero's street copy (and later the robber's) over a fixture network.</summary>
    public void UseNetwork(params WaypointPath[] paths) => Run.UseNetwork(paths);

    /// <summary>The robber's street copy swapped for one over the hero's fixture network, set up at a path and point.</summary>
    public void RobberOnHeroNetwork(int path, int point, float speed)
    {
        PMH_AIPlayer.AI_PlayerObj = new PMH_PathInfo(Run.Network ?? throw new InvalidOperationException("no fixture network"));
        PMH_AIPlayer.AI_PlayerObj.speed = speed;
        PMH_AIPlayer.setDatas(path, point);
        // The hero's copy stands on the same path, running the same way, until a test moves him.
        Hero.PlayerObj!.PathInit(path, point);
        RobberObject!.Transform.Position = PMH_AIPlayer.AI_PlayerCurPos;
    }

    /// <summary>The flags of a live chase run, as the run start leaves them.</summary>
    public void LiveChase()
    {
        PMH_Hero.bStrtButton = PMH_Hero.bAIplayerStart = PMH_Hero.bMissionIntro = PMH_Hero.bRobbingSceneFinished = true;
        PMH_Hero.bPauseButton = PMH_Hero.bGameOver = PMH_Hero.bLevelUp = false;
        Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        // The start-up ramp is over, as it is a second into any run.
        PMH_GameView.pAnim_MissionCompleted_star1?.setAnimFinished(true);
    }

    /// <summary>
    /// The robbing scene is not over, so the robber's speed rule waits and he runs at the speed a
    /// test gives him (his top speed put out of the way); for tests of his movement alone.
    /// </summary>
    public void HoldSpeedRule()
    {
        PMH_Hero.bRobbingSceneFinished = false;
        if (Robber != null) Robber.MaxSpeed = Math.Max(Robber.MaxSpeed, 10f);
    }

    /// <summary>A race with the given seed: the robber's draws come from the room's streams.</summary>
    public PMH_MultiplayerManager Race(int seed)
    {
        var manager = PMH_GameView.pMultiplayerManager ?? throw new InvalidOperationException("no multiplayer manager after start-up");
        manager.CreateSeededStreams(seed);
        manager.pMultiplyerData.bMultiPlayerMode = true;
        return manager;
    }

    public void Frame(float dt = 1f / 60f) => Run.Frame(dt);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Run.Frame(dt);
    }

    public bool FramesUntil(Func<bool> done, int maxFrames, float dt = 1f / 60f) => Run.FramesUntil(done, maxFrames, dt);

    public void Dispose()
    {
        Run.Dispose();
        resources.Dispose();
    }
}
