namespace StreetChase.Engine;

// Interim: the input/UI helper replaces this file.
public sealed class InputState
{
    readonly World world;
    internal InputState(World world) => this.world = world;
    internal void BeginFrame() { }
    internal void EndFrame() { }
}
