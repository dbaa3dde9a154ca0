using System.Text.Json;

namespace StreetChase.Engine;

// Interim: the animation helper replaces this file.
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public static AnimatorController Parse(JsonElement root, string path) => new() { Name = path };
}
