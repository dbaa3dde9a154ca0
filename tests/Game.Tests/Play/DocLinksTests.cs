using System.Text.RegularExpressions;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// The README stays a short first page, and every relative link of it and of docs/ leads somewhere: the file or
/// folder is there, and a #anchor names a heading of the page it points into (as GitHub makes anchors).
/// </summary>
public sealed partial class DocLinksTests
{
    static string Root => GoldenRun.RepositoryRoot(AppContext.BaseDirectory)!;

    static IEnumerable<string> Pages() =>
        Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal).Prepend(Path.Combine(Root, "README.md"));

    [Fact]
    public void The_readme_is_at_most_200_lines()
    {
        int lines = File.ReadAllLines(Path.Combine(Root, "README.md")).Length;
        Assert.True(lines <= 200, $"README.md has {lines} lines");
    }

    [GeneratedRegex(@"[^\w\- ]")]
    private static partial Regex Dropped();

    /// <summary>A heading's anchor: lower case, code marks and punctuation dropped, spaces to '-'.</summary>
    internal static string Anchor(string heading) =>
        Dropped().Replace(heading.Trim().ToLowerInvariant().Replace("`", ""), "").Replace(' ', '-');

    /// <summary>The anchors of a page's headings (outside fenced blocks); a repeated one gets "-1", "-2", ...</summary>
    static HashSet<string> Anchors(string page)
    {
        var seen = new Dictionary<string, int>();
        var anchors = new HashSet<string>();
        bool fenced = false;
        foreach (var line in File.ReadLines(page))
        {
            if (line.StartsWith("```", StringComparison.Ordinal)) fenced = !fenced;
            var m = Regex.Match(line, "^#{1,6} (.*)");
            if (!m.Success || fenced) continue;
            string a = Anchor(m.Groups[1].Value);
            int n = seen.GetValueOrDefault(a);
            seen[a] = n + 1;
            anchors.Add(n == 0 ? a : $"{a}-{n}");
        }
        return anchors;
    }

    [GeneratedRegex(@"\]\(([^)\s]+)(?:\s+""[^""]*"")?\)")]
    private static partial Regex Link();

    [Fact]
    public void Every_relative_link_and_anchor_of_the_pages_resolves()
    {
        var problems = new List<string>();
        int links = 0;
        foreach (var page in Pages())
        {
            string text = File.ReadAllText(page);
            // Indented blocks and inline code hold no links.
            string prose = Regex.Replace(text, @"(?m)^(?: {4}|\t).*$", "");
            prose = Regex.Replace(prose, "`[^`]*`", "");
            foreach (Match m in Link().Matches(prose))
            {
                string link = m.Groups[1].Value;
                if (Regex.IsMatch(link, "^[a-z]+:")) continue;
                links++;
                int hash = link.IndexOf('#');
                string file = hash < 0 ? link : link[..hash], anchor = hash < 0 ? "" : link[(hash + 1)..];
                string target = file.Length == 0 ? page : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(page)!, file));
                string where = $"{Path.GetRelativePath(Root, page)}: {link}";
                if (!File.Exists(target) && !Directory.Exists(target)) problems.Add($"{where}: no {Path.GetRelativePath(Root, target)}");
                else if (anchor.Length > 0 && (!target.EndsWith(".md", StringComparison.Ordinal) || !Anchors(target).Contains(anchor)))
                    problems.Add($"{where}: no heading #{anchor}");
            }
        }
        Assert.True(links >= 10, $"only {links} relative links found");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("The view in the browser", "the-view-in-the-browser")]
    [InlineData("Frame step, seed and the placement summary", "frame-step-seed-and-the-placement-summary")]
    [InlineData("A cluster of three with `Redis`", "a-cluster-of-three-with-redis")]
    [InlineData("What it does not do in this configuration", "what-it-does-not-do-in-this-configuration")]
    public void Anchors_are_made_as_github_makes_them(string heading, string anchor) => Assert.Equal(anchor, Anchor(heading));
}
