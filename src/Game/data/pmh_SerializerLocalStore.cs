using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Json.Nodes;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Whole records as files in the persistent folder. A file holds the JSON of one record and the
/// name of the record type it was saved as; a load only accepts the type its caller names, so a
/// file never decides what gets built. Names must be plain file names inside the folder. The
/// caller gives the record's type info from its JSON context, which carries the record's options.
/// </summary>
public class pmh_SerializerLocalStore
{
    const string Formatter = "System.Text.Json, record in a typed envelope";
    /// <summary>The largest saved record read back; a pipe, a device or anything larger is refused as unreadable.</summary>
    const long MaxFileBytes = 16 << 20;

    public pmh_SerializerLocalStore() { }

    /// <summary>Writes the record atomically; false (logged) when the name is rejected or the write fails.</summary>
    public static bool Save<T>(string _filenameWithExtension, T data, JsonTypeInfo<T> typeInfo)
    {
        var path = PathFor(_filenameWithExtension);
        if (path == null) return false;
        Log.Info("File Save path : " + path);
        byte[] bytes;
        try
        {
            var envelope = new JsonObject
            {
                ["type"] = TypeKey(typeof(T)),
                ["data"] = JsonSerializer.SerializeToNode(data, typeInfo),
            };
            bytes = Encoding.UTF8.GetBytes(envelope.ToJsonString());
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Save excep : " + e.Message);
            return false;
        }
        bool written = AtomicFile.Write(path, bytes);
        Log.Info(typeof(T).Name + " : Data : " + (written ? "True" : "False"));
        Log.Info("Formatter : " + Formatter);
        if (written) Log.Info("Save file " + path + " is sucess " + bytes.Length);
        return written;
    }

    /// <summary>The record saved under the name when it was saved as T; otherwise null (logged unless the file is simply absent).</summary>
    public static T? Load<T>(string _filenameWithExtension, JsonTypeInfo<T> typeInfo) where T : class
    {
        var path = PathFor(_filenameWithExtension);
        if (path == null) return null;
        Log.Info("File Load path : " + path);
        if (!File.Exists(path)) return null;
        try
        {
            byte[] bytes = BoundedFile.ReadAll(path, MaxFileBytes);
            Log.Info("Read file " + path + " is sucess " + bytes.Length);
            var root = JsonNode.Parse(bytes) as JsonObject ?? throw new JsonException("the file does not hold a record");
            string? saved = root["type"]?.GetValue<string>();
            if (saved != TypeKey(typeof(T)))
                throw new InvalidDataException($"the file holds a {saved ?? "record of no type"}, not a {TypeKey(typeof(T))}");
            var node = root["data"];
            return node?.Deserialize(typeInfo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or InvalidDataException or InvalidOperationException or NotSupportedException
                                      or FormatException or ArgumentException)
        {
            Log.Warning("Load excep : " + e.Message);
            return null;
        }
    }

    /// <summary>Deletes the file saved under the name, if there is one.</summary>
    public static void delete(string _filenameWithExtension)
    {
        var path = PathFor(_filenameWithExtension);
        if (path == null) return;
        if (!File.Exists(path))
        {
            Log.Info("file not present in path...");
            return;
        }
        Log.Info("Call delete file... : " + _filenameWithExtension + " Path : " + path);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Exception for delete file : " + e.Message);
        }
    }

    static string? PathFor(string name)
    {
        if (PMH_SQLiteHelper.IsPlainFileName(name))
            return Path.Combine(World.Current.App.PersistentDataPath, name);
        Log.Warning($"Local store: file name rejected: '{name}'");
        return null;
    }

    static string TypeKey(Type t) => t.FullName ?? t.Name;
}
