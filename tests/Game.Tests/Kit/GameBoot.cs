using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Boots the shipped game scene in a fresh world with its own data folder, runs the start-up frame
/// and on dispose ends the world and deletes the data folder (also one made by PrepareData).
/// </summary>
internal sealed class GameBoot : IDisposable
{
    public static readonly DateTime Now = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The game's own 320 x 480 design space, each axis stretched over the screen as the game scales its
    /// touch areas and drawn widgets; the host's space lies on the screen as the canvases do instead.
    /// </summary>
    public static readonly DesignSpace GameDesignSpace = DesignSpace.Stretched(new System.Numerics.Vector2(320, 480));

    public World World { get; private set; } = null!;
    public string DataPath { get; }
    public List<(string kind, string text)> Report { get; } = new();

    /// <summary>The resources folder the game boots from: the shipped one unless a test gives its own.</summary>
    public string ResourcesRoot { get; }

    /// <summary>The scene booted: the game's own unless a test starts at another ("Loading", the login).</summary>
    public string Scene { get; }

    public GameBoot(int width = 1080, int height = 1920, string? dataPath = null, Action<World>? beforeScene = null, string? resourcesRoot = null,
        string scene = "Game")
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "sc-boot-" + Guid.NewGuid().ToString("N"));
        ResourcesRoot = resourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        Scene = scene;
        Start(width, height, beforeScene);
    }

    void Start(int width, int height, Action<World>? beforeScene)
    {
        GameStatics.ResetAll();
        Log.Reset();
        UtcClock.Fix(Now);
        HostReport.Sink = (kind, text) => Report.Add((kind, text));
        var options = GameWorldOptions.Create();
        options.PersistentDataPath = DataPath;
        options.ResourcesRoot = ResourcesRoot;
        options.PackagedAssetsRoot = Path.Combine(AppContext.BaseDirectory, "Packaged");
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        options.ThrowHandlerErrors = true;
        World = new World(options);
        beforeScene?.Invoke(World);
        World.LoadScene(Scene);
        World.Step(1f / 60f);
    }

    public PMH_Hero Hero => PMH_GameView.pHero ?? throw new InvalidOperationException("no hero after start-up");

    /// <summary>Ends the world (saving its settings as on quit), then boots again over the same saved state.</summary>
    public void Reboot(int width = 1080, int height = 1920)
    {
        World.NotifyQuit();
        World.Reset();
        Report.Clear();
        Start(width, height, null);
    }

    /// <summary>Writes saved values through the game's store in a world of its own, before any boot.</summary>
    public static string PrepareData(Action<PMH_Preference, StoredSettings> write)
    {
        string path = Path.Combine(Path.GetTempPath(), "sc-boot-" + Guid.NewGuid().ToString("N"));
        GameStatics.ResetAll();
        var world = new World(new WorldOptions
        {
            PersistentDataPath = path,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        write(PMH_Preference.getInstance(), world.Settings);
        world.Settings.Save();
        World.Reset();
        GameStatics.ResetAll();
        return path;
    }

    public void Dispose()
    {
        World.Reset();
        HostReport.Reset();
        UtcClock.Reset();
        GameStatics.ResetAll();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
