using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Where the game's behaviours run in each pass of a frame (lower first; the engine's default is 0).
/// The hero's run loop moves him first, so the robber's speed rule and the controller's display
/// read this frame's hero; the camera's late step comes after the height clamps of the others.
/// </summary>
public static class FrameOrder
{
    public const int Hero = -100;
    public const int StreetCharacters = -50;
    public const int Controller = 0;
    public const int Cameras = 100;
}
