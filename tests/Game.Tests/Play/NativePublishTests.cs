using System.Diagnostics;
using System.Text.Json;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// The native host's publish: the analysers see all of our assemblies' reflection, so the publish
/// warns of nothing of ours, and a reflection call they cannot follow fails every build of them.
/// </summary>
public sealed class NativePublishTests
{
    /// <summary>
    /// ASP.NET Core's own, from the framework the view's page server is built on, which the host
    /// cannot drop (with JSON's reflection off they no longer show). Any other warning fails.
    /// </summary>
    static readonly string[] KnownWarnings =
    {
        "warning IL2026: Microsoft.AspNetCore.Http.Json.JsonOptions.CreateDefaultTypeResolver()",
        "warning IL3053: Assembly 'Microsoft.AspNetCore.Http.Extensions'",
    };

    [Fact]
    public void The_native_publish_warns_of_nothing_beyond_ASP_NET_Cores_known_two()
    {
        var (host, why) = NativeHost.Built;
        Assert.True(host != null, "no native host: " + why);
        string file = Path.Combine(Path.GetDirectoryName(host)!, "publish-warnings.txt");
        Assert.True(File.Exists(file), "native-host.sh kept no publish warnings beside " + host);

        var warnings = File.ReadAllLines(file).Where(l => l.Trim().Length > 0).ToList();
        var unknown = warnings.Where(w => !KnownWarnings.Any(w.Contains)).ToList();
        Assert.True(unknown.Count == 0, "the native publish warns of more than the known ones:\n" + string.Join("\n", unknown));
        Assert.DoesNotContain(warnings, w => w.Contains("StreetChase", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("src/Engine/Engine.csproj")]
    [InlineData("src/Game/Game.csproj")]
    [InlineData("src/View/View.csproj")]
    [InlineData("src/RoomProtocol/RoomProtocol.csproj")]
    [InlineData("src/TestSupport/TestSupport.csproj")]
    public void Each_assembly_the_host_compiles_in_is_analysed_and_its_trimming_and_AOT_warnings_are_errors(string project)
    {
        string root = GoldenRun.RepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository around the tests");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "msbuild", project, "-nologo", "-p:Configuration=Release",
                     "-getProperty:IsAotCompatible", "-getProperty:EnableTrimAnalyzer", "-getProperty:EnableAotAnalyzer", "-getProperty:WarningsAsErrors" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("dotnet msbuild did not answer within 2 minutes");
        }
        Assert.True(process.ExitCode == 0, stdout.Result + stderr.Result);

        using var doc = JsonDocument.Parse(stdout.Result);
        var props = doc.RootElement.GetProperty("Properties");
        Assert.Equal(("true", "true", "true"),
            (props.GetProperty("IsAotCompatible").GetString(), props.GetProperty("EnableTrimAnalyzer").GetString(), props.GetProperty("EnableAotAnalyzer").GetString()));
        var errors = props.GetProperty("WarningsAsErrors").GetString()!.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Reflection by name (IL2026, IL2070, IL2075, IL2067, IL2072), dynamic code (IL3050), and one of the rest of each range.
        Assert.All(new[] { "IL2026", "IL2067", "IL2070", "IL2072", "IL2075", "IL2091", "IL2111", "IL3050", "IL3051" }, code => Assert.Contains(code, errors));
    }
}
