using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Bench;

/// <summary>
/// A street's worth of colliders and ten bodies running along it, as a chase has them: boxes laid
/// along the street (some turned), trigger pick-ups (a fifth of them spinning in place), and kinematic
/// bodies crossing lanes. Physics is timed by the world's frame profile, per fixed step.
/// </summary>
public static class PhysicsScenario
{
    const float Frame = 1f / 60f;
    public const int Bodies = 10;

    sealed class Runner1D : Behaviour
    {
        public float Length, Speed, Lane;
        float at;

        protected override void OnFixedStep()
        {
            at += Speed * World.Clock.FixedDeltaTime;
            if (at > Length || at < 0) { Speed = -Speed; at = Math.Clamp(at, 0, Length); }
            Transform.Position = new Vector3(Lane + MathF.Sin(at * 0.3f) * 2f, 0.5f, at);
        }
    }

    sealed class Spin : Behaviour
    {
        TurnCache turn;
        protected override void OnFrame() =>
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn.Euler(new Vector3(0, 120f * World.Clock.DeltaTime, 0)));
    }

    /// <summary>Microseconds of physics a fixed step with this many live colliders (bodies' included).</summary>
    public static double PerStep(Runner run, int colliders)
    {
        var data = Path.Combine(Path.GetTempPath(), "sc-bench-physics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { PersistentDataPath = data, FixedStep = Frame });
            var rng = new SeededRandom(colliders);
            int statics = colliders - Bodies;
            // About as dense as a street: the length grows with the colliders.
            float length = statics * 0.6f;
            for (int i = 0; i < statics; i++)
            {
                var o = new SceneObject("S" + i);
                float z = rng.Range(0f, length);
                if (i % 3 == 0)
                {
                    o.Transform.Position = new Vector3(rng.Range(-4f, 4f), 0.5f, z);
                    var c = o.AddComponent<SphereCollider>();
                    c.Radius = 0.4f;
                    c.IsTrigger = true;
                    if (i % 5 == 0) o.AddComponent<Spin>();
                }
                else
                {
                    o.Transform.Position = new Vector3(rng.Range(-6f, 6f), rng.Range(0f, 1f), z);
                    if (i % 4 == 0) o.Transform.Rotation = MathX.Euler(0, rng.Range(-30f, 30f), 0);
                    o.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(0.5f, 3f), rng.Range(0.5f, 2f), rng.Range(0.5f, 6f));
                }
            }
            for (int i = 0; i < Bodies; i++)
            {
                var o = new SceneObject("Body" + i);
                var body = o.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.8f, 0.8f);
                var r = o.AddComponent<Runner1D>();
                r.Length = length;
                r.Speed = 8f + i;
                r.Lane = (i % 3 - 1) * 2f;
            }
            var profile = new FrameProfile();
            world.Profile = profile;
            // The window's steps alone: the profile starts afresh after the warm-up.
            run.Measure(() => world.Step(Frame), beforeWindow: profile.Clear);
            return profile.FixedSteps > 0 ? profile.Microseconds(FramePass.Physics) / profile.FixedSteps : double.NaN;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
