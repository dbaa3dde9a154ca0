using System.Globalization;
using System.Runtime.InteropServices;

namespace StreetChase.TestSupport;

/// <summary>A process's CPU time and resident memory as Linux's /proc/PID/stat gives them; null elsewhere or once it ended.</summary>
public static class ProcStat
{
    [DllImport("libc", EntryPoint = "sysconf")]
    static extern long SysConf(int name);

    const int ClockTicksName = 2, PageSizeName = 30;

    static readonly Lazy<(long ticks, long page)> Units = new(() =>
    {
        try
        {
            long ticks = SysConf(ClockTicksName), page = SysConf(PageSizeName);
            return (ticks > 0 ? ticks : 100, page > 0 ? page : 4096);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (100, 4096);
        }
    });

    /// <summary>User plus system CPU seconds, and the resident set in bytes.</summary>
    public static (double CpuSeconds, long ResidentBytes)? Read(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/stat"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // The command name (field 2) may hold spaces; the fields after it start past its closing parenthesis.
        int close = text.LastIndexOf(')');
        if (close < 0) return null;
        var f = text[(close + 2)..].Split(' ');
        // After the name: state is field 3, utime 14, stime 15, rss 24.
        if (f.Length < 22) return null;
        long utime = long.Parse(f[11], CultureInfo.InvariantCulture), stime = long.Parse(f[12], CultureInfo.InvariantCulture);
        long rss = long.Parse(f[21], CultureInfo.InvariantCulture);
        var (ticks, page) = Units.Value;
        return ((utime + stime) / (double)ticks, rss * page);
    }
}
