using System.Text;

namespace StreetChase.Engine;

/// <summary>
/// Writes files so that a crash mid-write never leaves a half-written file: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and then replace the target.
/// The temporary file gets a fresh name and is created exclusively, so nothing planted in the
/// folder (a link at a name the writer would use) can receive the bytes.
/// </summary>
public static class AtomicFile
{
    /// <summary>How many fresh names are tried when one is taken.</summary>
    const int NameAttempts = 8;

    /// <summary>Where temporary names come from; a test may fix it to make names collide.</summary>
    internal static Func<string> TempToken = FreshToken;

    static string FreshToken() => Guid.NewGuid().ToString("N")[..16];

    internal static void ResetStatics() => TempToken = FreshToken;

    /// <summary>A fresh temporary name next to path: "&lt;file&gt;.&lt;token&gt;.tmp".</summary>
    public static string TempPathFor(string path) => path + "." + TempToken() + ".tmp";

    /// <summary>Writes bytes to path atomically; creates the folder. Returns false (and logs) on failure.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var fs = CreateFresh(path, out temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // A rename replaces whatever is at path (a link too) and never writes through it.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Could not write '{path}': {e.Message}");
            try { if (temp != null && File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the temp file is harmless */ }
            return false;
        }
    }

    /// <summary>A temporary file that did not exist before (a taken name is skipped, never opened).</summary>
    static FileStream CreateFresh(string path, out string temp)
    {
        for (int attempt = 1; ; attempt++)
        {
            temp = TempPathFor(path);
            try
            {
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < NameAttempts && (File.Exists(temp) || Directory.Exists(temp) || IsLink(temp)))
            {
            }
            catch (IOException)
            {
                // Not ours: deleting it in the cleanup would remove what someone else made.
                temp = null!;
                throw;
            }
        }
    }

    static bool IsLink(string p)
    {
        try { return new FileInfo(p).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Removes the temporary files a write of path left when the process died mid-write
    /// (call it only where no other writer of the file runs). Links are removed, never followed.
    /// </summary>
    public static void RemoveStale(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(path);
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, name + ".*.tmp"))
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes text as UTF-8 (no byte-order mark) atomically.</summary>
    public static bool WriteText(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text));
}
