using System.Diagnostics;
using StreetChase.Engine;

namespace StreetChase.Bench;

/// <summary>
/// Frame cost of the engine: 2,000 scene objects, 500 of them with a behaviour whose frame
/// handler does nothing. Goals: no allocation per frame once warm, under 100 microseconds a frame.
/// </summary>
public static class Program
{
    sealed class Idle : Behaviour
    {
        protected override void OnFrame() { }
    }

    public static int Main(string[] args)
    {
        int objects = 2000, behaviours = 500, frames = 20000;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--objects") objects = int.Parse(args[i + 1]);
            else if (args[i] == "--behaviours") behaviours = int.Parse(args[i + 1]);
            else if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        }

        var data = Path.Combine(Path.GetTempPath(), "sc-bench-" + Environment.ProcessId);
        using var world = new World(new WorldOptions { PersistentDataPath = data });
        SceneObject? parent = null;
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("o" + i);
            // Some depth, as a real scene has.
            if (i % 10 != 0 && parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
            else parent = o;
            if (i < behaviours) o.AddComponent<Idle>();
        }

        const float dt = 1f / 60f;
        for (int i = 0; i < 2000; i++) world.Step(dt); // warm up: starts, tiering, caches

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        double bytesPerFrame = (double)bytes / frames;
        Console.WriteLine($"objects {objects}, behaviours {behaviours}, frames {frames}");
        Console.WriteLine($"frame cost   {usPerFrame:F2} us (goal < 100)");
        Console.WriteLine($"allocated    {bytesPerFrame:F2} bytes per frame, {bytes} in all (goal 0 per frame)");
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        // A few bytes over the whole run (a list growing once) is not a per-frame allocation.
        bool ok = usPerFrame < 100 && bytesPerFrame < 1;
        Console.WriteLine(ok ? "goals met" : "goals NOT met");
        return ok ? 0 : 1;
    }
}
