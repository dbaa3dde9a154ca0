using System.Diagnostics;

namespace StreetChase.TestSupport;

/// <summary>Starting one of our assemblies as a process of its own, as from the command line.</summary>
public static class DotnetApp
{
    /// <summary>The dotnet host the test runner runs under, else the one on the PATH.</summary>
    public static string Host =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>The path of an assembly copied beside the tests.</summary>
    public static string Beside(string dll) => Path.Combine(AppContext.BaseDirectory, dll);

    /// <summary>A start of `dotnet DLL` in the tests' folder with its output (and, if asked, input) redirected.</summary>
    public static ProcessStartInfo StartInfo(string dll, bool input = false)
    {
        var start = new ProcessStartInfo(Host)
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Beside(dll));
        return start;
    }
}
