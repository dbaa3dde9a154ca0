using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// The README's examples run as the README says: each command (found by some of its text) is run
/// through the host with its arguments and shows the lines the README promises; sample lines the
/// README quotes are what the host prints.
/// </summary>
[Collection("Game")]
public sealed class ReadmeExamplesTests
{
    /// <summary>The README and the reference pages under docs/ it leads to, as one text.</summary>
    static string Readme
    {
        get
        {
            string root = GoldenRun.RepositoryRoot(AppContext.BaseDirectory)!;
            var pages = Directory.GetFiles(Path.Combine(root, "docs"), "*.md").Order(StringComparer.Ordinal).Prepend(Path.Combine(root, "README.md"));
            return string.Join("\n", pages.Select(File.ReadAllText));
        }
    }

    const string Play = "scripts/play.sh ";

    /// <summary>The host's arguments of the one README command holding the text: what follows its "scripts/play.sh " or " -- ".</summary>
    static string[] Command(string holding)
    {
        var found = Readme.Split('\n').Select(l => l.Trim())
            .Where(l => l.Contains(holding, StringComparison.Ordinal) && (l.StartsWith(Play, StringComparison.Ordinal) || l.Contains(" -- ", StringComparison.Ordinal))).ToList();
        Assert.True(found.Count == 1, $"{found.Count} README commands hold '{holding}'");
        var line = found[0];
        return Words(line.StartsWith(Play, StringComparison.Ordinal) ? line[Play.Length..] : line[(line.IndexOf(" -- ", StringComparison.Ordinal) + 4)..]);
    }

    /// <summary>A command line's words as the shell splits them: double quotes group, \" is a quote inside.</summary>
    internal static string[] Words(string text)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted && c == '\\' && i + 1 < text.Length && text[i + 1] is '"' or '\\') { word.Append(text[++i]); continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (c == ' ' && !quoted)
            {
                if (any || word.Length > 0) words.Add(word.ToString());
                word.Clear();
                any = false;
                continue;
            }
            word.Append(c);
        }
        if (any || word.Length > 0) words.Add(word.ToString());
        return words.ToArray();
    }

    public static TheoryData<string, string[]> Examples => new()
    {
        // The daily challenges from unlocked level 11: the list, the first day's briefing, its run.
        {
            "--saved unlocklevelpointkey=11",
            new[]
            {
                "screen Screen_DailyChallenge", "text DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/0/Days \"Day\\n1\"",
                "screen Screen_MissionInfoScreen", "button MissionInfoCanvas/MasterObj/TapToContinue \"Tap to continue...\" at 160 240",
                "screen Screen_GameScreen",
            }
        },
        // A Store pack bought with a video, online.
        {
            "--fresh --online --seconds 24",
            new[] { "publisher call ShowRewardVideoAd", "publisher reply SuccessReward \"1\"", "text ShopScreenCanvas/CoinImgBtn/Text \"2100\"" }
        },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void A_readme_example_shows_what_the_readme_says(string holding, string[] expected)
    {
        try
        {
            var lines = HostRun.Lines(Command(holding));
            int at = -1;
            foreach (var e in expected) at = HostRun.After(lines, at, e);
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    public static TheoryData<string, string> SampleLines => new()
    {
        // The README's sample of --buttons: the carousel's first character and the wheel's drag area.
        { "--fresh --buttons --seconds 19 --input \"18 tap 160 70\"", "carousel front character 1 " },
        { "--fresh --buttons --seconds 19 --input \"18 tap 40 300\"", "wheel drag area " },
    };

    [Theory]
    [MemberData(nameof(SampleLines))]
    public void A_sample_line_the_readme_quotes_is_what_the_host_prints(string args, string starts)
    {
        try
        {
            var lines = HostRun.Lines(Words(args));
            var printed = lines.First(l => l.Contains(" " + starts, StringComparison.Ordinal));
            var text = printed[(printed.IndexOf(' ') + 1)..];
            Assert.True(Readme.Contains(text, StringComparison.Ordinal), $"the README does not quote: {text}");
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    [Theory]
    [InlineData("a \"b c\" d", new[] { "a", "b c", "d" })]
    [InlineData("--input \"19.5 type \\\"Alice\\\"; 20 tap 1 2\"", new[] { "--input", "19.5 type \"Alice\"; 20 tap 1 2" })]
    [InlineData("x \"\" y", new[] { "x", "", "y" })]
    public void Readme_commands_split_as_the_shell_splits_them(string line, string[] words) => Assert.Equal(words, Words(line));
}
