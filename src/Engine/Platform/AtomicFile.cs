using System.Text;

namespace StreetChase.Engine;

/// <summary>
/// Writes files so that a crash mid-write never leaves a half-written file: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and then replace the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file used while path is written.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes bytes to path atomically; creates the folder. Returns false (and logs) on failure.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempPathFor(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Could not write '{path}': {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the temp file is harmless */ }
            return false;
        }
    }

    /// <summary>Writes text as UTF-8 (no byte-order mark) atomically.</summary>
    public static bool WriteText(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text));
}
