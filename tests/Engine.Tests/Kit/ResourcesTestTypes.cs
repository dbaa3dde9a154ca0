/*
 * Types that resource files are loaded into, so tests can read back what arrived. ResProbe gathers
 * fields of many kinds, the plain records and structs serve as nested values, and the small
 * behaviours note what the world looked like when OnCreate ran. ResSelfConfigured instead reads
 * its own JSON through Configure.
 */
using System.Numerics;
using System.Text.Json;

namespace StreetChase.Engine.Tests;

// Components that the fixture files under Fixtures/Resources name by class name.

public enum ResMode { Walk, Run, Fly }

public sealed class ResStats
{
    public int Hp;
    public float Armour;
    public List<string> Perks = new();
}

public struct ResPoint
{
    public float X;
    public float Y;
}

public sealed record ResLevel(string Name, int Coins)
{
    /// <summary>
    /// Gives a loader a constructor without arguments; Boss can still be set through its init
    /// accessor.
    /// </summary>
    public ResLevel() : this("", 0) { }
    public bool Boss { get; init; }
}

/// <summary>A record a file cannot make: it has no parameterless constructor.</summary>
public sealed record ResPositional(string Name, int Coins);

public sealed class ResProbe : Behaviour
{
    public int Count;
    public float Speed;
    public double Ratio;
    public bool Flag;
    public string Label = "";
    public ResMode Mode;
    public Vector2 Size2;
    public Vector3 Offset;
    public Vector4 Plane;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Names = new();
    public List<ResLevel> Levels = new();
    public ResPositional? Positional;
    public ResStats Stats = new();
    public ResPoint Point;
    public Material? Mat;
    public ObjectTemplate? Spawn;
    public AudioClip? Clip;
    /// <summary>
    /// Starts at a value other than null, so a null that is read in can be told from an untouched
    /// field.
    /// </summary>
    public int? Optional = 5;
    public float Range { get; set; }
}

/// <summary>Looks an object up by name in its creation handler.</summary>
public sealed class ResFinder : Behaviour
{
    public string Target = "";
    public SceneObject? Found;
    public string? FoundMarkerId;

    protected internal override void OnCreate()
    {
        // Found stays null when no such object can be found at this moment, and the marker lookup
        // is then skipped.
        Found = World.Find(Target);
        FoundMarkerId = Found?.GetComponent<ResMarker>()?.Id;
    }
}

public sealed class ResMarker : Behaviour
{
    public string Id = "";
    public int Creations;

    protected internal override void OnCreate() => Creations++;
}

/// <summary>Notes how many paths the world had when it was created.</summary>
public sealed class ResPathReader : Behaviour
{
    /// <summary>
    /// No count can be -1, so this value means OnCreate has not run.
    /// </summary>
    public int PathsAtCreation = -1;

    protected internal override void OnCreate() => PathsAtCreation = World.Paths.Count;
}

public sealed class ResSelfConfigured : Component, IJsonConfigurable
{
    public string Mood = "";
    public string File = "";
    public string TypeSeen = "";

    public void Configure(JsonElement settings, ResourceStore resources, string file)
    {
        // GetProperty throws when the name is missing, so the settings must hold both "mood" and
        // "type".
        Mood = settings.GetProperty("mood").GetString()!;
        TypeSeen = settings.GetProperty("type").GetString()!;
        File = file;
    }
}
