namespace StreetChase.Game.Tests;

/// <summary>Frame stepping on a booted game, as the host steps it.</summary>
internal static class GameBootFrames
{
    public const float Sixtieth = 1f / 60f;

    /// <summary>Steps n frames of dt seconds.</summary>
    public static void Frames(this GameBoot boot, int n, float dt = Sixtieth)
    {
        for (int i = 0; i < n; i++) boot.World.Step(dt);
    }

    /// <summary>Steps frames of dt until done holds (checked after each frame); false when maxSeconds pass first.</summary>
    public static bool StepUntil(this GameBoot boot, Func<bool> done, float dt = Sixtieth, float maxSeconds = 30f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            boot.World.Step(dt);
            if (done()) return true;
        }
        return false;
    }
}
