namespace StreetChase.Engine;

// Interim: the animation helper replaces this file.
public sealed class AnimationSystem
{
    readonly World world;
    internal AnimationSystem(World world) => this.world = world;
    internal void Advance(float dt) { }
}
