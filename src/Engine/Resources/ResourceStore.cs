using System.Text;
using System.Text.Json;

namespace StreetChase.Engine;

/// <summary>
/// The shipped resources below one folder, by path: "/"-separated, without extension
/// ("Info/objDetails" finds Info/objDetails.txt, .xml, .json, .csv or .bytes), or with the exact
/// file name. When no name matches exactly, letter case is ignored. A missing resource gives
/// null; a resource that exists but cannot be read as asked throws <see cref="ResourceFormatException"/>.
/// Parsed results are kept, so loading the same path twice gives the same object.
/// </summary>
public sealed class ResourceStore
{
    static readonly string[] Extensions = { ".txt", ".xml", ".json", ".csv", ".bytes" };
    const string BundleSuffix = ".records.json";

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);
    // A file's asset record; null when the file holds no "kind" (not a record).
    readonly Dictionary<string, object?> fileRecords = new(StringComparer.Ordinal);
    // By bundle file and record name: a look-up puts no key together (a coin placement loads its look each time).
    readonly Dictionary<(string file, string name), object> bundleRecords = new();
    readonly Dictionary<string, Bundle> bundles = new(StringComparer.Ordinal);
    readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneFile> scenes = new(StringComparer.Ordinal);
    // What a path was found to be, found or missing: the folders are walked once per path, so a
    // resource the game asks for again and again (present or not) costs one lookup. The shipped
    // resources do not change while the game runs.
    readonly Dictionary<string, string?> resolvedFiles = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Bundle bundle, int index)?> resolvedRecords = new(StringComparer.Ordinal);
    /// <summary>Paths beyond this many are looked up without being kept (paths made from outside input are not bounded).</summary>
    const int MaxKeptPaths = 8192;
    /// <summary>The largest resource file read; the shipped ones are well under a megabyte.</summary>
    public const long MaxResourceBytes = 32 << 20;

    /// <summary>How often a path was looked up in the folders (for tests: a path asked again is not).</summary>
    internal int FolderLookups { get; private set; }
    // The template files being read right now, outermost first: a template node that needs one of
    // them before it is complete is a loop.
    readonly List<string> templatesBeingRead = new();
    /// <summary>How many templates may be read one inside another; the game's own nest a few deep.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>The resources folder (full path).</summary>
    public string Root { get; }

    /// <summary>How often <see cref="UnloadUnused"/> was called.</summary>
    public int UnloadUnusedCount { get; private set; }

    public ResourceStore(string root)
    {
        string full = "";
        try { if (!string.IsNullOrWhiteSpace(root)) full = Path.GetFullPath(root); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Resources folder '{root}' is not usable: {e.Message}");
        }
        Root = full;
    }

    // ---- public loads ------------------------------------------------------------------------

    /// <summary>Whether a file or a bundle record answers to the path.</summary>
    public bool Exists(string path)
    {
        if (ResolveFile(path) != null) return true;
        try { return FindRecord(path) != null; }
        catch (ResourceFormatException e)
        {
            Log.Warning(e.Message);
            return false;
        }
    }

    /// <summary>The text of the file at path (its byte order mark decides the encoding, UTF-8 otherwise), or null.</summary>
    public string? LoadText(string path)
    {
        var file = ResolveFile(path);
        return file == null ? null : ReadFile(file)?.Text;
    }

    /// <summary>The raw bytes of the file at path (a copy the caller may change), or null.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = ResolveFile(path);
        return file == null ? null : (byte[]?)ReadFile(file)?.Bytes.Clone();
    }

    public T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    /// <summary>
    /// A resource as type: <see cref="TextAsset"/> (any file), the asset records (<see cref="Texture"/>,
    /// <see cref="Sprite"/>, <see cref="Material"/>, <see cref="AudioClip"/>, <see cref="Font"/>,
    /// <see cref="AnimatorController"/>; also by a base type such as <see cref="Asset"/>),
    /// <see cref="ObjectTemplate"/>, string or byte[]. Null when nothing of that type is there.
    /// </summary>
    public object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(string)) return LoadText(path);
        if (type == typeof(byte[])) return LoadBytes(path);
        var file = ResolveFile(path);
        if (file != null)
        {
            var found = LoadFile(type, file);
            if (found != null) return found;
        }
        var record = FindRecord(path);
        if (record == null) return null;
        var asset = RecordAsset(record.Value.bundle, record.Value.index);
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>
    /// Every resource of type below folder (sub-folders too), in path order; bundles give their
    /// records in file order. "" is the whole resources folder.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var dir = ResolveDirectory(folder);
        if (dir == null) return result;
        string[] files;
        try { files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resources folder '{folder}' cannot be listed: {e.Message}");
            return result;
        }
        Array.Sort(files, (a, b) => string.CompareOrdinal(RelativeName(a), RelativeName(b)));
        foreach (var f in files)
        {
            if (IsBundle(f) && typeof(T) != typeof(TextAsset))
            {
                var bundle = BundleOf(f);
                for (int i = 0; i < bundle.Records.Count; i++)
                    if (RecordAsset(bundle, i) is T t) result.Add(t);
                continue;
            }
            if (LoadFile(typeof(T), f) is T item) result.Add(item);
        }
        return result;
    }

    /// <summary>Nothing is unloaded (resources are small records); the calls are only counted.</summary>
    public int UnloadUnused() => ++UnloadUnusedCount;

    // ---- paths -------------------------------------------------------------------------------

    /// <summary>The path's parts; null for paths that could leave the resources folder.</summary>
    static string[]? SplitPath(string? path, bool allowEmpty)
    {
        if (path == null) return null;
        if (path.Length > 0 && (path[0] is '/' or '\\' || path.Contains(':') || Path.IsPathRooted(path))) return null;
        var parts = new List<string>();
        foreach (var part in path.Split('/', '\\'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == ".." || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
            parts.Add(part);
        }
        if (parts.Count == 0 && !allowEmpty) return null;
        return parts.ToArray();
    }

    internal string? ResolveFile(string path)
    {
        if (path == null) return null;
        if (resolvedFiles.TryGetValue(path, out var known)) return known;
        var file = LookUpFile(path);
        if (resolvedFiles.Count < MaxKeptPaths) resolvedFiles[path] = file;
        return file;
    }

    string? LookUpFile(string path)
    {
        FolderLookups++;
        var parts = SplitPath(path, allowEmpty: false);
        if (parts == null) return null;
        var dir = WalkDirectories(parts, parts.Length - 1);
        return dir == null ? null : FindFile(dir, parts[^1]);
    }

    string? ResolveDirectory(string folder)
    {
        var parts = SplitPath(folder, allowEmpty: true);
        return parts == null ? null : WalkDirectories(parts, parts.Length);
    }

    string? WalkDirectories(string[] parts, int count)
    {
        // A root once listed is there (the resources do not change while the game runs).
        if (Root.Length == 0 || (!listings.ContainsKey(Root) && !Directory.Exists(Root))) return null;
        var dir = Root;
        for (int i = 0; i < count; i++)
        {
            dir = FindDirectory(dir, parts[i]);
            if (dir == null) return null;
        }
        return dir;
    }

    string? FindDirectory(string dir, string name)
    {
        var exact = Path.Combine(dir, name);
        if (ListingOf(dir) is { } listed)
            return listed.Directories.Contains(name) ? exact
                : listed.SortedDirectories.FirstOrDefault(d => string.Equals(Path.GetFileName(d), name, StringComparison.OrdinalIgnoreCase));
        if (Directory.Exists(exact)) return exact;
        return Sorted(SafeList(() => Directory.GetDirectories(dir)))
            .FirstOrDefault(d => string.Equals(Path.GetFileName(d), name, StringComparison.OrdinalIgnoreCase));
    }

    string? FindFile(string dir, string name)
    {
        var exact = Path.Combine(dir, name);
        var listed = ListingOf(dir);
        if (listed != null ? listed.Files.Contains(name) : File.Exists(exact)) return exact;
        foreach (var ext in Extensions)
            if (listed != null ? listed.Files.Contains(name + ext) : File.Exists(exact + ext)) return exact + ext;
        var files = listed?.SortedFiles ?? Sorted(SafeList(() => Directory.GetFiles(dir)));
        var match = files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
        if (match != null) return match;
        foreach (var ext in Extensions)
        {
            match = files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name + ext, StringComparison.OrdinalIgnoreCase));
            if (match != null) return match;
        }
        return null;
    }

    static string[] SafeList(Func<string[]> list)
    {
        try { return list(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    /// <summary>One folder's names, as listed once.</summary>
    sealed class Listing(string[] files, string[] directories)
    {
        /// <summary>Full paths in ordinal order, as a listing sorted for the case-blind search gives them.</summary>
        public string[] SortedFiles { get; } = Sorted(files);
        public string[] SortedDirectories { get; } = Sorted(directories);
        public HashSet<string> Files { get; } = new(files.Select(f => Path.GetFileName(f)), StringComparer.Ordinal);
        public HashSet<string> Directories { get; } = new(directories.Select(d => Path.GetFileName(d)), StringComparer.Ordinal);
    }

    /// <summary>Whether folders are looked up in their listings (a test turns it off to compare with asking the file system).</summary>
    internal bool UsesListings { get; set; } = true;
    // Each folder listed once: the shipped resources do not change while the game runs, and asking
    // the file system for every name and extension tried cost thousands of calls at start-up.
    readonly Dictionary<string, Listing> listings = new(StringComparer.Ordinal);
    // Whether the file system's names match exactly (letter case counts); null until one folder tells.
    bool? exactNames;
    /// <summary>How many folder listings are kept (for tests).</summary>
    internal int ListedFolders => listings.Count;

    /// <summary>
    /// The folder's listing; null where a listing cannot stand in for asking about a name (a folder
    /// that cannot be listed, or a file system that ignores letter case, where an exact ask finds
    /// names a listing spells otherwise).
    /// </summary>
    Listing? ListingOf(string dir)
    {
        if (!UsesListings || exactNames == false) return null;
        if (listings.TryGetValue(dir, out var known)) return known;
        Listing listed;
        try { listed = new Listing(Directory.GetFiles(dir), Directory.GetDirectories(dir)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        exactNames ??= NamesAreExact(dir, listed);
        if (exactNames != true) return null;
        if (listings.Count < MaxKeptPaths) listings[dir] = listed;
        return listed;
    }

    /// <summary>True when a name of the folder spelt in other letter case is not found; null when no name tells.</summary>
    static bool? NamesAreExact(string dir, Listing listed)
    {
        foreach (var name in listed.Files.Concat(listed.Directories))
        {
            var other = name.ToUpperInvariant();
            if (other == name) other = name.ToLowerInvariant();
            if (other == name || listed.Files.Contains(other) || listed.Directories.Contains(other)) continue;
            var path = Path.Combine(dir, other);
            return !(File.Exists(path) || Directory.Exists(path));
        }
        return null;
    }

    static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }

    /// <summary>"Objects/Bottle.json" for a file below the root.</summary>
    internal string RelativeName(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>The resource path of a file: its relative name without the extension.</summary>
    internal string ResourcePathOf(string fullPath)
    {
        var rel = RelativeName(fullPath);
        var ext = Path.GetExtension(rel);
        return ext.Length > 0 ? rel[..^ext.Length] : rel;
    }

    static bool IsJson(string file) => file.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
    static bool IsBundle(string file) => file.EndsWith(BundleSuffix, StringComparison.OrdinalIgnoreCase);

    // ---- files -------------------------------------------------------------------------------

    object? LoadFile(Type type, string file)
    {
        if (type == typeof(ObjectTemplate)) return IsJson(file) ? LoadTemplate(file) : null;
        if (type == typeof(TextAsset)) return ReadFile(file);
        if (IsJson(file) && !IsBundle(file))
        {
            var record = FileRecord(file);
            if (record != null) return type.IsInstanceOfType(record) ? record : null;
        }
        return type.IsAssignableFrom(typeof(TextAsset)) ? ReadFile(file) : null;
    }

    TextAsset? ReadFile(string file)
    {
        if (texts.TryGetValue(file, out var cached)) return cached;
        byte[] bytes;
        try { bytes = BoundedFile.ReadAll(file, MaxResourceBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{RelativeName(file)}' cannot be read: {e.Message}");
            return null;
        }
        var asset = TextAsset.Decoded(bytes, DecodeText);
        asset.Name = Path.GetFileNameWithoutExtension(file);
        asset.Path = ResourcePathOf(file);
        texts[file] = asset;
        return asset;
    }

    /// <summary>A file's text: its byte order mark decides the encoding, UTF-8 otherwise.</summary>
    static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The UTF-8 the parser would get from the file's text: for a file of valid UTF-8 (the shipped
    /// ones) that is its bytes after a UTF-8 byte order mark, so the text need not be made at all.
    /// Other files (another byte order mark, broken sequences) go through their text.
    /// </summary>
    internal static ReadOnlyMemory<byte>? JsonBytes(TextAsset asset)
    {
        var bytes = asset.Bytes;
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        // A valid UTF-8 file cannot start with another encoding's mark (0xFE and 0xFF never occur in it).
        int skip = bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        return bytes.AsMemory(skip);
    }

    static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>The file parsed as JSON; bad JSON throws a format error naming the file and the place.</summary>
    internal JsonElement ParseJson(string file)
    {
        var asset = ReadFile(file) ?? throw new ResourceFormatException($"{RelativeName(file)}: cannot be read");
        try
        {
            // Kept, never disposed: the store keeps what it read for as long as it lives, so its
            // elements stay good without copying the whole file once more.
            var doc = JsonBytes(asset) is { } utf8 ? JsonDocument.Parse(utf8, JsonOptions) : JsonDocument.Parse(asset.Text, JsonOptions);
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            // Lines counted from 1, as an editor shows them.
            var message = e.Message;
            int tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (tail >= 0) message = message[..tail];
            var where = e.LineNumber is { } line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}: " : "";
            throw new ResourceFormatException($"{RelativeName(file)}: {where}{message}", e);
        }
    }

    internal ObjectTemplate LoadTemplate(string file)
    {
        if (templates.TryGetValue(file, out var known)) return known;
        // Each template read inside another takes stack; a chain thousands deep would overflow it.
        if (templatesBeingRead.Count >= MaxTemplateDepth)
            throw new ResourceFormatException($"{templatesBeingRead[0]}: templates nest more than {MaxTemplateDepth} deep " +
                $"({templatesBeingRead[0]} -> {templatesBeingRead[1]} -> ... -> {templatesBeingRead[^1]} -> {RelativeName(file)})");
        var json = ParseJson(file);
        var template = new ObjectTemplate(this, RelativeName(file), ResourcePathOf(file));
        // Known before its nodes are read, so templates that name each other (or themselves) resolve.
        templates[file] = template;
        templatesBeingRead.Add(template.File);
        try { template.Root = ObjectTreeReader.ReadNode(json, this, template.File, null); }
        catch { templates.Remove(file); throw; }
        finally { templatesBeingRead.RemoveAt(templatesBeingRead.Count - 1); }
        return template;
    }

    /// <summary>
    /// The chain of templates from the one still being read back to the file that needs its whole
    /// tree now ("Objects/A.json -> Objects/B.json -> Objects/A.json").
    /// </summary>
    internal string TemplateLoop(string unfinished)
    {
        int start = templatesBeingRead.LastIndexOf(unfinished);
        var chain = start < 0 ? new List<string>() : templatesBeingRead.GetRange(start, templatesBeingRead.Count - start);
        chain.Add(unfinished);
        return string.Join(" -> ", chain);
    }

    internal SceneFile? LoadScene(string path)
    {
        var file = ResolveFile(path);
        if (file == null) return null;
        if (scenes.TryGetValue(file, out var known)) return known;
        var scene = SceneFile.Parse(ParseJson(file), this, RelativeName(file), Path.GetFileNameWithoutExtension(file));
        scenes[file] = scene;
        return scene;
    }

    // ---- asset records ---------------------------------------------------------------------

    static readonly Dictionary<string, Func<Asset>> Kinds = new(StringComparer.Ordinal)
    {
        ["audio"] = () => new AudioClip(),
        ["material"] = () => new Material(),
        ["texture"] = () => new Texture(),
        ["sprite"] = () => new Sprite(),
        ["font"] = () => new Font(),
    };
    const string AnimatorKind = "animator";

    object? FileRecord(string file)
    {
        if (fileRecords.TryGetValue(file, out var known)) return known;
        var json = ParseJson(file);
        object? record = null;
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("kind", out var kind))
        {
            var rel = RelativeName(file);
            if (kind.ValueKind != JsonValueKind.String) throw new ResourceFormatException($"{rel}: \"kind\" must be a text");
            record = MakeRecord(json, kind.GetString()!, rel, "", ResourcePathOf(file), Path.GetFileNameWithoutExtension(file));
        }
        fileRecords[file] = record;
        return record;
    }

    object MakeRecord(JsonElement json, string kind, string file, string context, string resourcePath, string name)
    {
        if (kind == AnimatorKind)
        {
            AnimatorController controller;
            try { controller = AnimatorController.Parse(json, resourcePath); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The parser names the resource path; the file may be a bundle of another name.
                throw new ResourceFormatException($"{file}: {context}{e.Message}", e);
            }
            controller.Name = name;
            controller.Path = resourcePath;
            return controller;
        }
        if (!Kinds.TryGetValue(kind, out var make))
            throw new ResourceFormatException($"{file}: {context}unknown kind '{kind}' (one of {string.Join(", ", Kinds.Keys.Append(AnimatorKind))})");
        var asset = make();
        asset.Name = name;
        JsonSettings.Apply(asset, json, this, file, context, "kind");
        asset.Path = resourcePath;
        return asset;
    }

    sealed class Bundle(string file, string folderPath)
    {
        public string File { get; } = file;
        public string FolderPath { get; } = folderPath;
        public List<(string name, string kind, JsonElement json)> Records { get; } = new();
    }

    Bundle BundleOf(string file)
    {
        if (bundles.TryGetValue(file, out var known)) return known;
        var rel = RelativeName(file);
        var json = ParseJson(file);
        if (json.ValueKind != JsonValueKind.Object) throw new ResourceFormatException($"{rel}: a bundle is an object with \"kind\" and \"records\"");
        string? kind = null;
        JsonElement? records = null;
        foreach (var p in json.EnumerateObject())
        {
            if (p.NameEquals("kind") && p.Value.ValueKind == JsonValueKind.String) kind = p.Value.GetString();
            else if (p.NameEquals("records") && p.Value.ValueKind == JsonValueKind.Array) records = p.Value;
            else throw new ResourceFormatException($"{rel}: key '{p.Name}': a bundle has a text \"kind\" and an array \"records\"");
        }
        if (records == null) throw new ResourceFormatException($"{rel}: a bundle needs an array \"records\"");
        var folder = Path.GetDirectoryName(rel.Replace('/', Path.DirectorySeparatorChar))?.Replace('\\', '/') ?? "";
        var bundle = new Bundle(file, folder);
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var r in records.Value.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0)
                throw new ResourceFormatException($"{rel}: record {i}: a record is an object with a text \"name\"");
            var name = n.GetString()!;
            if (!names.Add(name)) throw new ResourceFormatException($"{rel}: record {i}: the name '{name}' is used twice");
            string? own = r.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            var recordKind = own ?? kind ?? throw new ResourceFormatException($"{rel}: record '{name}': no \"kind\" in the record or the bundle");
            bundle.Records.Add((name, recordKind, r));
            i++;
        }
        bundles[file] = bundle;
        return bundle;
    }

    /// <summary>The bundle record named by the path's last part, in a bundle of its folder.</summary>
    (Bundle bundle, int index)? FindRecord(string path)
    {
        if (path == null) return null;
        if (resolvedRecords.TryGetValue(path, out var known)) return known;
        // A malformed bundle throws here and is not kept: every ask reports it.
        var found = LookUpRecord(path);
        if (resolvedRecords.Count < MaxKeptPaths) resolvedRecords[path] = found;
        return found;
    }

    (Bundle bundle, int index)? LookUpRecord(string path)
    {
        FolderLookups++;
        var parts = SplitPath(path, allowEmpty: false);
        if (parts == null) return null;
        var dir = WalkDirectories(parts, parts.Length - 1);
        if (dir == null) return null;
        var files = (ListingOf(dir)?.SortedFiles ?? Sorted(SafeList(() => Directory.GetFiles(dir)))).Where(IsBundle).ToArray();
        if (files.Length == 0) return null;
        var name = parts[^1];
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            foreach (var f in files)
            {
                var bundle = BundleOf(f);
                for (int i = 0; i < bundle.Records.Count; i++)
                    if (string.Equals(bundle.Records[i].name, name, comparison)) return (bundle, i);
            }
        return null;
    }

    object RecordAsset(Bundle bundle, int index)
    {
        var (name, kind, json) = bundle.Records[index];
        var key = (bundle.File, name);
        if (bundleRecords.TryGetValue(key, out var known)) return known;
        var path = bundle.FolderPath.Length == 0 ? name : bundle.FolderPath + "/" + name;
        var made = MakeRecord(json, kind, RelativeName(bundle.File), $"record '{name}', ", path, name);
        bundleRecords[key] = made;
        return made;
    }
}

/// <summary>A resource exists but cannot be read as asked; the message names the file and the problem.</summary>
public sealed class ResourceFormatException : Exception
{
    public ResourceFormatException(string message) : base(message) { }
    public ResourceFormatException(string message, Exception inner) : base(message, inner) { }
}
