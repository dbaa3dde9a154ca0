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

    public static Task<IBrowser> LaunchAsync(IPlaywright playwright, bool latinFontsOnly = false) => playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
    {
        ExecutablePath = Path ?? throw new InvalidOperationException(Missing),
        Headless = true,
        Args = Flags,
        Timeout = 30_000,
        Env = latinFontsOnly ? LatinFontsOnly() : null,
    });

    /// <summary>The system's DejaVu fonts and no other, folder by fontconfig: a machine without a Japanese font.</summary>
    const string LatinFonts = "/usr/share/fonts/truetype/dejavu";

    /// <summary>The test's environment with a fontconfig that lists only <see cref="LatinFonts"/>.</summary>
    static Dictionary<string, string> LatinFontsOnly()
    {
        Assert.True(Directory.Exists(LatinFonts), $"no DejaVu fonts in {LatinFonts} (apt-get install -y fonts-dejavu-core)");
        var folder = System.IO.Path.Combine(ViewBrowserTests.ResultsFolder(), "latin-fonts");
        Directory.CreateDirectory(folder);
        var config = System.IO.Path.Combine(folder, "fonts.conf");
        File.WriteAllText(config, $"<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig><dir>{LatinFonts}</dir>"
            + $"<cachedir>{System.IO.Path.Combine(folder, "cache")}</cachedir></fontconfig>\n");
        var env = new Dictionary<string, string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) env[(string)e.Key] = (string?)e.Value ?? "";
        env["FONTCONFIG_FILE"] = config;
        return env;
    }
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
