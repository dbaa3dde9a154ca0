namespace StreetChase.Engine;

// Interim: the input/UI helper replaces this file.
public sealed class UiSystem
{
    readonly World world;
    internal UiSystem(World world) => this.world = world;
    internal void RouteInput() { }
}
