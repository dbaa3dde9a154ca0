using EngineLog = StreetChase.Engine.Log;

namespace StreetChase.Engine;

/// <summary>The platforms the engine knows.</summary>
public enum RuntimePlatform { Editor = 0, Android = 1, IPhone = 2 }

/// <summary>How the device reaches the internet.</summary>
public enum InternetReachability { NotReachable = 0, ViaCarrierData = 1, ViaLocalNetwork = 2 }

/// <summary>
/// The application's services (World.App): folders, packaged assets, quitting, URLs, reachability,
/// language, version, the device id, the platform and the activity indicator.
/// </summary>
public sealed class AppServices
{
    public const string AddressPrefix = "jar:file://";
    public const string AssetsMarker = "!/assets/";
    /// <summary>The largest packaged file read (the shipped databases are far smaller).</summary>
    public const long MaxPackagedBytes = 64 << 20;
    public const string DeviceIdFileName = "device-id";

    readonly World world;
    readonly List<string> openedUrls = new();
    bool persistentCreated;
    string? deviceId;

    internal AppServices(World world)
    {
        this.world = world;
        Reachability = world.Options.InternetReachable ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        SystemLanguage = world.Options.SystemLanguage;
    }

    // ---- folders and packaged files ---------------------------------------------------------

    /// <summary>The folder for the game's files; it is created the first time it is asked for.</summary>
    public string PersistentDataPath
    {
        get
        {
            string path = world.Options.PersistentDataPath;
            if (!persistentCreated)
            {
                try { Directory.CreateDirectory(path); persistentCreated = true; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    EngineLog.Warning($"Could not create the persistent data folder '{path}': {e.Message}");
                }
            }
            return path;
        }
    }

    /// <summary>The folder standing in for the files packaged with the app.</summary>
    public string PackagedAssetsRoot => world.Options.PackagedAssetsRoot;

    /// <summary>The address of a packaged file: "jar:file://" + DataPath + "!/assets/" + name.</summary>
    public string PackagedAssetAddress(string name) => AddressPrefix + DataPath + AssetsMarker + name;

    /// <summary>The path of the installed package, as packaged-asset addresses carry it.</summary>
    public string DataPath => world.Options.PackagePath;

    /// <summary>
    /// The bytes of a packaged file, by name ("LevelInfo.db") or by address
    /// ("jar:file://...!/assets/LevelInfo.db"); null when it is missing, unreadable, or the name
    /// would leave the packaged folder.
    /// </summary>
    public byte[]? ReadPackagedAsset(string nameOrAddress)
    {
        var path = ResolvePackaged(nameOrAddress);
        if (path == null)
        {
            EngineLog.Warning($"Not a packaged asset: '{nameOrAddress}'");
            return null;
        }
        try { return BoundedFile.ReadAll(path, MaxPackagedBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not read packaged asset '{nameOrAddress}': {e.Message}");
            return null;
        }
    }

    /// <summary>The file a packaged name or address maps to, or null when it is not a name inside the packaged folder.</summary>
    public string? ResolvePackaged(string nameOrAddress)
    {
        if (string.IsNullOrEmpty(nameOrAddress)) return null;
        string rel = nameOrAddress;
        int marker = rel.IndexOf(AssetsMarker, StringComparison.Ordinal);
        if (marker >= 0) rel = rel[(marker + AssetsMarker.Length)..];
        else if (rel.Contains("://", StringComparison.Ordinal) || rel.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)) return null;
        rel = rel.Replace('\\', '/');
        if (rel.Length == 0 || rel[0] == '/' || Path.IsPathRooted(rel)) return null;
        foreach (var seg in rel.Split('/'))
            if (seg == ".." || seg.Length == 0) return null;
        try
        {
            string root = Path.GetFullPath(PackagedAssetsRoot);
            string full = Path.GetFullPath(Path.Combine(root, rel));
            string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    // ---- application ---------------------------------------------------------------------------

    /// <summary>Set by <see cref="Quit"/>; the host then tells the world and stops.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (!QuitRequested) EngineLog.Info("Quit requested");
        QuitRequested = true;
    }

    /// <summary>Every URL the game asked to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public void OpenUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) { EngineLog.Warning("OpenUrl with an empty address"); return; }
        openedUrls.Add(url);
        EngineLog.Info($"Open URL {url}");
    }

    public InternetReachability Reachability { get; set; }

    /// <summary>Whether the device reaches the internet at all; setting true means over a local network.</summary>
    public bool InternetReachable
    {
        get => Reachability != InternetReachability.NotReachable;
        set => Reachability = value ? (Reachability == InternetReachability.NotReachable ? InternetReachability.ViaLocalNetwork : Reachability) : InternetReachability.NotReachable;
    }

    /// <summary>The phone's language by English name ("English", "French", ...).</summary>
    public string SystemLanguage { get; set; }

    public string AppVersion => world.Options.AppVersion;

    public RuntimePlatform Platform => world.Options.Platform;
    public int PlatformCode => (int)Platform;

    /// <summary>Passes a line to the engine's log.</summary>
    public void Log(string text) => EngineLog.Info(text);

    // ---- device id -------------------------------------------------------------------------------

    /// <summary>
    /// An id stable for this install: made once (32 hex digits), kept in "device-id" in the
    /// persistent folder and read back on later starts.
    /// </summary>
    public string DeviceId => deviceId ??= LoadOrMakeDeviceId();

    string LoadOrMakeDeviceId()
    {
        string file = Path.Combine(PersistentDataPath, DeviceIdFileName);
        if (File.Exists(file))
        {
            try
            {
                string text = BoundedFile.ReadAllText(file, 4096).Trim();
                if (IsUsableId(text)) return text;
                EngineLog.Warning($"Device id file '{file}' holds no usable id; making a new one");
            }
            catch (RefusedFileException e)
            {
                // A pipe, a device or a huge file is no id; the new one replaces it (never written through it).
                EngineLog.Warning($"Device id file refused: {e.Message}; making a new one");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep the file for the next start; this session gets an id of its own.
                EngineLog.Warning($"Could not read the device id file '{file}': {e.Message}");
                return MakeId();
            }
        }
        string id = MakeId();
        AtomicFile.WriteText(file, id);
        return id;
    }

    static bool IsUsableId(string text) => text.Length is > 0 and <= 128 && text.All(c => c > ' ' && c < 127);

    static string MakeId()
    {
        var r = SeededRandom.FromClock();
        return string.Concat(Enumerable.Range(0, 4).Select(_ => r.NextUInt().ToString("x8")));
    }

    // ---- activity indicator ---------------------------------------------------------------------

    public bool ActivityIndicatorShown { get; private set; }
    public void StartActivityIndicator() => ActivityIndicatorShown = true;
    public void StopActivityIndicator() => ActivityIndicatorShown = false;
}
