using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>The system's chromium, driven through its executable path (no browser download).</summary>
static class Chromium
{
    public const string Missing = "apt-get install -y chromium";

    static readonly string[] Candidates = { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/lib/chromium/chromium" };

    public static string? Path => Environment.GetEnvironmentVariable("CHROMIUM_PATH") is { Length: > 0 } p && File.Exists(p)
        ? p : Candidates.FirstOrDefault(File.Exists);

    /// <summary>WebGL2 through SwiftShader, nothing fetched from elsewhere.</summary>
    public static readonly string[] Flags =
    {
        "--headless", "--disable-gpu", "--no-sandbox", "--disable-background-networking", "--disable-component-update",
        "--disable-sync", "--no-first-run", "--disable-quic", "--enable-unsafe-swiftshader",
    };

    public static Task<IBrowser> LaunchAsync(IPlaywright playwright) => playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
    {
        ExecutablePath = Path ?? throw new InvalidOperationException(Missing),
        Headless = true,
        Args = Flags,
        Timeout = 30_000,
    });
}

/// <summary>A test that needs the system's chromium: reported skipped, with the command that installs it, when it is absent.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path == null) Skip = Chromium.Missing;
    }
}

/// <summary>A table of cases that needs the system's chromium, skipped as <see cref="ChromiumFactAttribute"/> is.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (Chromium.Path == null) Skip = Chromium.Missing;
    }
}
