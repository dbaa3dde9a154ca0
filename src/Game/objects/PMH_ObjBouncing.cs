using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hop of a pick-up or glow: quick bounces that die down over a 4-second cycle, only while a run is live.</summary>
public class PMH_ObjBouncing : Behaviour
{
    public float bounceAnimTime;
    public float bounceTotAnimTime;
    public float startY;
    public float yDiff;

    public PMH_ObjBouncing() => bounceTotAnimTime = 4f;

    protected override void OnStart() => startY = Transform.Position.Y;

    protected override void OnFrame()
    {
        if (!PMH_CoinRotation.IsLiveRun()) return;
        yDiff = sineBounce(bounceAnimTime, 0.1f, 0.75f, 0.25f);
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, startY + yDiff, p.Z);
        float next = bounceAnimTime + World.Clock.DeltaTime;
        bounceAnimTime = next > bounceTotAnimTime ? 0f : next;
    }

    /// <summary>|sin(2 pi f t)| x amplitude, shrinking by e^(-decay t); pi taken as 3.14.</summary>
    public static float sineBounce(float t, float amplitude, float frequency, float decay) =>
        MathF.Abs(MathF.Sin(t * frequency * 3.14f * 2f)) * amplitude / MathF.Exp(t * decay);

    /// <summary>Restarts the bounce from where the object stands now.</summary>
    public void reset()
    {
        startY = Transform.Position.Y;
        bounceAnimTime = 0f;
        bounceTotAnimTime = 4f;
    }
}
