using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace StreetChase.Engine;

/// <summary>A file refused before it was read: not a regular file, or larger than a file of its kind may be.</summary>
public sealed class RefusedFileException(string message, long? tooLarge = null) : IOException(message)
{
    /// <summary>The file's length when it was refused for its size; null when it is no regular file.</summary>
    public long? TooLarge { get; } = tooLarge;
}

/// <summary>
/// Reads files the game keeps or ships, checked after opening: a named pipe, a device, a socket or
/// a folder (or a link to one) is refused, and so is a file larger than its kind allows, before
/// anything is read from it. On Linux the file is opened without waiting, so a pipe with no writer
/// cannot hold up the caller; what is refused throws <see cref="RefusedFileException"/> (an
/// <see cref="IOException"/>), which callers already treat as an unreadable file.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, at most maxBytes long.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var fs = OpenChecked(path);
        long length = fs.Length;
        if (length > maxBytes) throw new RefusedFileException($"'{path}' holds {length} bytes, more than the {maxBytes} a file of its kind may have", length);
        // A device claims to hold nothing and reads without end; a regular file reads what it holds.
        var bytes = new byte[length + 1];
        int read = 0;
        for (int n; read < bytes.Length && (n = fs.Read(bytes, read, bytes.Length - read)) > 0;) read += n;
        if (read != length) throw new RefusedFileException($"'{path}' is not a regular file");
        return bytes.AsSpan(0, read).ToArray();
    }

    /// <summary>The whole file as text (UTF-8 unless it starts with another byte-order mark), at most maxBytes long.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Whether path is a regular file that another reader (a database) may open; why not, when it is
    /// not. A missing file is no reason to refuse: the caller makes it.
    /// </summary>
    public static bool IsRegular(string path, out string why)
    {
        why = "";
        if (!File.Exists(path) && !Directory.Exists(path) && !IsLink(path)) return true;
        try
        {
            using var fs = OpenChecked(path);
            var probe = new byte[1];
            if (fs.Length == 0 && fs.Read(probe, 0, 1) > 0) throw new RefusedFileException($"'{path}' is not a regular file");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static FileStream OpenChecked(string path)
    {
        if (Directory.Exists(path)) throw new RefusedFileException($"'{path}' is a folder, not a file");
        FileStream fs;
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, ReadOnly | NonBlocking | CloseOnExec, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == NoEntry) throw new FileNotFoundException($"Could not find file '{path}'", path);
                if (errno == AccessDenied) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied");
                throw new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try { fs = new FileStream(handle, FileAccess.Read, bufferSize: 0); }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                handle.Dispose();
                throw new RefusedFileException($"'{path}' is not a regular file");
            }
        }
        else fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // A pipe, a socket or a terminal cannot seek: nothing says how much it holds or when it ends.
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new RefusedFileException($"'{path}' is not a regular file");
        }
        return fs;
    }

    // Linux's values (the same on x64 and arm64).
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000, NoEntry = 2, AccessDenied = 13;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
