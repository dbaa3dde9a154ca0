using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace StreetChase.Engine;

/// <summary>
/// The phone's stored key-value settings: texts, whole numbers and reals under text keys. Values
/// live in memory and reach the disk only through <see cref="Save"/> (the world saves when the app
/// quits). The file is "settings.json" in the folder, replaced atomically on every save.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    public const string DamagedSuffix = ".damaged";
    const int Format = 1;

    enum Kind { String, Int, Float }

    // A text written often and read seldom (a count saved at each hit) may come as its maker:
    // its characters are made when it is first read or saved.
    readonly record struct Entry(Kind Kind, string Text, int Int, float Float, ILaterText? Later = null);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    bool dirty;
    // Set when the file on disk could not be read; it must be copied aside before it is replaced.
    bool damagedOnDisk;
    // Set when it is no regular file or too large to be settings: it is moved aside instead.
    bool refusedOnDisk;
    /// <summary>The largest settings file read; the game's own are a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 16 << 20;

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Changes not yet saved.</summary>
    public bool HasUnsavedChanges => dirty;
    public int Count => values.Count;
    /// <summary>The keys in ordinal order.</summary>
    public IEnumerable<string> Keys => values.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public StoredSettings(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    // ---- reading and writing values --------------------------------------------------------

    public bool HasKey(string key) => values.ContainsKey(key ?? "");

    /// <summary>The text under key; the default when it is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        key ??= "";
        if (!values.TryGetValue(key, out var e) || e.Kind != Kind.String) return defaultValue;
        if (e.Later == null) return e.Text;
        // Made once: the next reads and saves take the same string.
        string text = e.Later.Make() ?? "";
        values[key] = new Entry(Kind.String, text, 0, 0);
        return text;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key ?? "", out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key ?? "", out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, "", value, 0));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, "", 0, value));

    /// <summary>Whether the text under key is still the one later makes (it was set and has not been made, replaced or deleted since).</summary>
    public bool Holds(string key, ILaterText later) => values.TryGetValue(key ?? "", out var e) && ReferenceEquals(e.Later, later);

    /// <summary>
    /// Sets the text later makes, without making it yet: a read or a save makes it (as
    /// <see cref="ILaterText.Make"/> gives it then). The maker must give this text until it is set
    /// again; setting the same maker again counts as a change. Nothing changes when the text held
    /// is already the one it makes.
    /// </summary>
    public void SetLater(string key, ILaterText later)
    {
        ArgumentNullException.ThrowIfNull(later);
        key ??= "";
        if (values.TryGetValue(key, out var old) && old.Kind == Kind.String && old.Later == null && later.Makes(old.Text)) return;
        values[key] = new Entry(Kind.String, "", 0, 0, later);
        dirty = true;
    }

    void Put(string key, Entry e)
    {
        key ??= "";
        if (values.TryGetValue(key, out var old)
            && (old.Equals(e) || (old.Later != null && e.Kind == Kind.String && old.Later.Makes(e.Text)))) return;
        values[key] = e;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key ?? "")) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    // ---- the file ----------------------------------------------------------------------------

    /// <summary>
    /// Writes the values to the file when anything changed. A file that could not be read at
    /// start-up is first copied to "settings.json.damaged" (numbered when that exists); when the
    /// copy fails nothing is written. Returns false when the values could not be written.
    /// </summary>
    public bool Save()
    {
        if (!dirty && !damagedOnDisk) return true;
        if (damagedOnDisk && (File.Exists(FilePath) || refusedOnDisk))
        {
            string copy = FreeDamagedPath();
            try
            {
                if (refusedOnDisk) File.Move(FilePath, copy);
                else File.Copy(FilePath, copy, overwrite: false);
                Log.Warning($"Kept the unreadable settings file as '{copy}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Replacing the file now would lose what it held.
                Log.Warning($"Settings not saved: could not keep a copy of the unreadable '{FilePath}': {e.Message}");
                return false;
            }
        }
        if (!AtomicFile.Write(FilePath, Serialise())) return false;
        dirty = false;
        damagedOnDisk = refusedOnDisk = false;
        return true;
    }

    string FreeDamagedPath()
    {
        string first = FilePath + DamagedSuffix;
        if (!File.Exists(first)) return first;
        for (int i = 2; ; i++)
        {
            string p = first + "." + i.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(p)) return p;
        }
    }

    byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var key in Keys)
            {
                var e = values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Later != null ? GetString(key) : e.Text);
                        break;
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    default:
                        w.WriteString("type", "float");
                        w.WritePropertyName("value");
                        // JSON has no NaN or infinities; those go as text.
                        if (float.IsFinite(e.Float)) w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture));
                        else w.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (Directory.Exists(FilePath))
        {
            // Nothing can be saved over a folder; better to hear it now than at the first save.
            Log.Warning($"Stored settings path '{FilePath}' is a folder; settings cannot be read or saved there");
            return;
        }
        if (!File.Exists(FilePath)) return;
        AtomicFile.RemoveStale(FilePath);
        byte[] bytes;
        try { bytes = BoundedFile.ReadAll(FilePath, MaxFileBytes); }
        catch (RefusedFileException e)
        {
            // A pipe or a device cannot be copied aside (a copy would wait, or never end): it is moved.
            refusedOnDisk = true;
            Damaged($"is refused: {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged($"could not be read: {e.Message}");
            return;
        }
        ReadValues(bytes);
    }

    static readonly byte[] Utf8Mark = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// Reads the file entry by entry, so a file cut short or broken in the middle keeps every
    /// value that was complete before the fault.
    /// </summary>
    void ReadValues(byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        // An editor may have added a byte-order mark; the JSON reader does not take one.
        if (data.StartsWith(Utf8Mark)) data = data[Utf8Mark.Length..];
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        int? format = null;
        bool sawValues = false;
        int bad = 0;
        string? fault = null;
        try
        {
            var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // A name that does not decode is no name of ours: its value is skipped below.
                string name = TextOf(ref reader) ?? "";
                if (!reader.Read()) throw new JsonException("the file ends after a key");
                if (name == "format" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int f)) format = f;
                else if (name == "values" && reader.TokenType == JsonTokenType.StartObject)
                {
                    sawValues = true;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        string? key = TextOf(ref reader);
                        if (!reader.Read()) throw new JsonException("the file ends after a key");
                        // Only a whole entry is taken; the reader fails inside one that is cut.
                        using var entry = JsonDocument.ParseValue(ref reader);
                        // The game never writes a key twice: a second one is damage (a flipped byte in its name).
                        if (key != null && !read.ContainsKey(key) && TryReadEntry(entry.RootElement, out var e)) read[key] = e; else bad++;
                    }
                    if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the values do not end");
                }
                else reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file does not end");
        }
        catch (JsonException e)
        {
            fault = e.Message;
        }
        if (format != Format || !sawValues)
        {
            // Values of another version cannot be trusted, whole or cut.
            Damaged(fault != null ? $"is damaged: {fault}" : "is not a settings file of this version");
            return;
        }
        foreach (var (key, e) in read) values[key] = e;
        if (fault != null) Damaged($"is damaged: {fault}; the {read.Count} value(s) before the fault were kept");
        else if (bad > 0) Damaged($"has {bad} unreadable value(s); the others were kept");
    }

    /// <summary>
    /// The text of the reader's current string, or null when its bytes are not valid UTF-8 or it
    /// escapes half of a surrogate pair (one flipped byte does that).
    /// </summary>
    static string? TextOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static string? TextOf(JsonElement el)
    {
        try { return el.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    void Damaged(string why)
    {
        damagedOnDisk = true;
        Log.Warning($"Stored settings file '{FilePath}' {why}");
    }

    static bool TryReadEntry(JsonElement el, out Entry entry)
    {
        entry = default;
        // Names are compared unescaped, and an escape of half a surrogate pair does not unescape.
        try { return TryReadEntryOf(el, out entry); }
        catch (InvalidOperationException) { return false; }
    }

    static bool TryReadEntryOf(JsonElement el, out Entry entry)
    {
        entry = default;
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String
            || !el.TryGetProperty("value", out var v)) return false;
        switch (TextOf(t))
        {
            case "string" when v.ValueKind == JsonValueKind.String && TextOf(v) is { } text:
                entry = new Entry(Kind.String, text, 0, 0);
                return true;
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                entry = new Entry(Kind.Int, "", i, 0);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                entry = new Entry(Kind.Float, "", 0, f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String
                && float.TryParse(TextOf(v), NumberStyles.Float, CultureInfo.InvariantCulture, out float g) && !float.IsFinite(g):
                entry = new Entry(Kind.Float, "", 0, g);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>A stored text made only when it is read or saved (see <see cref="StoredSettings.SetLater"/>).</summary>
public interface ILaterText
{
    /// <summary>The text as it is to be stored.</summary>
    string Make();

    /// <summary>Whether <see cref="Make"/> would give this text (told without making it).</summary>
    bool Makes(string text);
}
