using StreetChase.Engine;

namespace StreetChase.Play;

/// <summary>
/// A host's hold on its data folder: an exclusively opened lock file inside it, released when the
/// host ends (or dies, since the system drops the lock with the process). The file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".host.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock on folder (made when missing); null with the reason when another host holds it.</summary>
    public static DataFolderLock? Take(string folder, out string problem, out bool inUse)
    {
        problem = "";
        inUse = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path))
        {
            problem = $"the data folder '{Quoted.Cut(folder)}' is in use by another host ({Quoted.Escape(e.Message)})";
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder '{Quoted.Cut(folder)}' cannot be used: {Quoted.Escape(e.Message)}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
