namespace StreetChase.Engine;

// Interim: the audio/platform helper replaces this file.
public sealed class AudioSystem
{
    readonly World world;
    internal AudioSystem(World world) => this.world = world;
    internal void Advance(float dt) { }
}
