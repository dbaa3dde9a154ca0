using System.Text.Json;

namespace StreetChase.Engine.Tests;

/// <summary>A fresh world in its own folders, for the animation tests.</summary>
public sealed class AnimationWorld : IDisposable
{
    readonly string dir;
    public World World { get; }
    public const float Frame = 1f / 60f;
    /// <summary>The resources folder of this world; tests write their fixture files here.</summary>
    public string ResourcesDir => Path.Combine(dir, "res");

    public void WriteResource(string relativeFile, string text)
    {
        var file = Path.Combine(ResourcesDir, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public AnimationWorld()
    {
        dir = Path.Combine(Path.GetTempPath(), "sc-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        Directory.CreateDirectory(Path.Combine(dir, "res"));
        Log.Reset();
        World = new World(new WorldOptions
        {
            PersistentDataPath = Path.Combine(dir, "data"),
            ResourcesRoot = Path.Combine(dir, "res"),
            ThrowHandlerErrors = true,
        });
    }

    public static AnimatorController Controller(string json, string path = "Controller/Test")
    {
        using var doc = JsonDocument.Parse(json);
        return AnimatorController.Parse(doc.RootElement, path);
    }

    /// <summary>An object with an animator on the controller and an event recorder.</summary>
    public (SceneObject obj, Animator animator, EventRecorder recorder) Character(string json, string name = "Hero")
    {
        var obj = new SceneObject(name);
        var recorder = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Controller(json);
        return (obj, animator, recorder);
    }

    public void Dispose()
    {
        World.Reset();
        Log.Reset();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Records the clip events it receives, with the animator's time at that moment.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<(int value, int frame, float normalizedTime)> Calls = new();
    /// <summary>Run when an event arrives (after it is recorded).</summary>
    public Action<int>? OnEvent;

    public void EndOfAnimCheck(int val)
    {
        var a = GetComponent<Animator>()!;
        Calls.Add((val, World.Clock.FrameCount, a.GetCurrentState(0).NormalizedTime));
        OnEvent?.Invoke(val);
    }

    public List<int> Values => Calls.Select(c => c.value).ToList();
}
