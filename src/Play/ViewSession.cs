using System.Globalization;
using StreetChase.Engine;
using StreetChase.View;

namespace StreetChase.Play;

/// <summary>
/// The host's view mode: serves the page, sends it each frame and feeds the page's input to the
/// game as script entries at the next frame, written with their times to the record file if one
/// was asked for (a host script that replays the session).
/// </summary>
sealed class ViewSession : IDisposable
{
    /// <summary>The screen in view mode: the design space's shape, so the page shows what the game lays out.</summary>
    public const int ScreenWidth = 480, ScreenHeight = 720;

    readonly ViewServer server;
    readonly StreamWriter? record;
    readonly List<string> taken = new();

    ViewSession(ViewServer server, StreamWriter? record)
    {
        this.server = server;
        this.record = record;
        server.RibbonSource = StreetRibbons.Of;
    }

    public ViewServer Server => server;

    /// <summary>Starts serving; a taken port or an unwritable record file is the player's error (null, with the message).</summary>
    public static ViewSession? Start(HostOptions options, out string? problem)
    {
        problem = null;
        StreamWriter? record = null;
        if (options.RecordFile is { } file)
        {
            try
            {
                record = new StreamWriter(file, append: false) { AutoFlush = true };
                record.WriteLine("# the inputs of a view session, with their times: replay with --input-file and the same --utc");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"--record: cannot write '{Quoted.Cut(file)}': {Quoted.Escape(e.Message)}";
                return null;
            }
        }
        try
        {
            return new ViewSession(ViewServer.StartAsync(options.Port, HostOptions.DesignSpace).GetAwaiter().GetResult(), record);
        }
        catch (ViewPortInUseException e)
        {
            record?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Adds what the pages sent to the script, due at <paramref name="now"/> (the frame about to run).</summary>
    public void BeforeFrame(double now, ScriptedInput script)
    {
        taken.Clear();
        server.TakeInputs(taken);
        foreach (var entry in taken)
        {
            var line = now.ToString("R", CultureInfo.InvariantCulture) + " " + entry;
            // Checked when it came; a finger shortage at this frame is the page's problem, not the game's.
            try
            {
                script.Add(line, "view");
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                continue;
            }
            record?.WriteLine(line);
        }
    }

    public void AfterFrame(World world) => server.Publish(world);

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        record?.Dispose();
    }
}

/// <summary>
/// The streets as the page draws them: each street object's path along the game's own curve (the
/// hero runs straight from point to point), at the path's width. Reads the path table only: the
/// game's own walks keep state of their last call.
/// </summary>
public static class StreetRibbons
{
    public static IReadOnlyList<ViewRibbon>? Of(World world)
    {
        var paths = Game.PMH_GameView.pHero?.PlayerObj;
        if (paths == null || paths.pStreets.Length == 0) return null;
        var list = new List<ViewRibbon>();
        for (int p = 0; p < paths.nPathCount && p < paths.pStreets.Length; p++)
        {
            if (paths.pStreets[p] is not { IsDestroyed: false } owner || paths.pointCount[p] < 2) continue;
            var points = new System.Numerics.Vector3[paths.pointCount[p]];
            for (int k = 0; k < points.Length; k++) points[k] = paths.PointAt(p, k);
            list.Add(new ViewRibbon(owner, paths.pathWidth[p], points));
        }
        return list;
    }
}
