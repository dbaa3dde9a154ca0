namespace StreetChase.Engine;

// Interim: the resource helper replaces this file.
public sealed class SceneFile
{
    public static SceneFile Load(ResourceStore store, string name) => throw new ResourceFormatException($"Scenes/{name}: not found");
    public void Build(World world) { }
}
