namespace StreetChase.Engine;

// Interim: the input/UI helper replaces this file.
public sealed class GuiPass
{
    readonly World world;
    internal GuiPass(World world) => this.world = world;
    internal void RunPass() { }
}
