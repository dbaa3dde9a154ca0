using StreetChase.Engine;

namespace StreetChase.Play;

/// <summary>
/// Compares what is on screen after each frame with the frame before and reports the changes:
/// canvases shown and hidden, and the texts of shown canvases.
/// </summary>
public sealed class UiWatcher
{
    readonly Action<string> report;
    readonly List<string> shown = new();
    readonly Dictionary<string, string> texts = new();

    public UiWatcher(Action<string> report) => this.report = report;

    /// <summary>The root canvases on screen after the last observation, in drawing order.</summary>
    public IReadOnlyList<string> Shown => shown;

    public void Observe(World world)
    {
        var now = world.Ui.VisibleCanvases().Where(c => c.IsRoot).ToList();
        var names = now.Select(c => c.Object.Transform.Path).ToList();
        foreach (var gone in shown.Except(names).ToList())
        {
            report($"canvas hidden {gone}");
            foreach (var key in texts.Keys.Where(k => k == gone || k.StartsWith(gone + "/", StringComparison.Ordinal)).ToList())
                texts.Remove(key);
        }
        foreach (var added in names.Except(shown)) report($"canvas shown {added}");
        shown.Clear();
        shown.AddRange(names);

        var seen = new HashSet<string>();
        foreach (var canvas in now)
            foreach (var (path, content) in world.Ui.TextsOf(canvas))
            {
                seen.Add(path);
                if (texts.TryGetValue(path, out var old) && old == content) continue;
                texts[path] = content;
                report($"text {path} \"{content.Replace("\n", "\\n")}\"");
            }
        foreach (var key in texts.Keys.Where(k => !seen.Contains(k)).ToList()) texts.Remove(key);
    }
}
