using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// <see cref="MathX.Euler(float, float, float)"/> works the turn out itself; every turn it gives must
/// have the very bits the runtime's <c>Quaternion.CreateFromYawPitchRoll</c> gives (the old way),
/// since turns go into transforms and from there into every replayed digest. No world, no statics:
/// these run beside the others.
/// </summary>
public sealed class MathXEulerTests
{
    static Quaternion OldEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathX.Deg2Rad, x * MathX.Deg2Rad, z * MathX.Deg2Rad);

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    static string Bits(Quaternion q) =>
        $"{BitConverter.SingleToInt32Bits(q.X):X8} {BitConverter.SingleToInt32Bits(q.Y):X8} {BitConverter.SingleToInt32Bits(q.Z):X8} {BitConverter.SingleToInt32Bits(q.W):X8}";

    sealed class Tally
    {
        public long Checked;
        public readonly List<string> Differences = new();

        public void Degrees(float x, float y, float z)
        {
            Checked++;
            Quaternion want = OldEuler(x, y, z), got = MathX.Euler(x, y, z);
            if (!SameBits(want, got) && Differences.Count < 10)
                Differences.Add($"Euler({x:R}, {y:R}, {z:R}): {Bits(got)}, the runtime {Bits(want)}");
        }

        public void Radians(float yaw, float pitch, float roll)
        {
            Checked++;
            Quaternion want = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), got = MathX.YawPitchRoll(yaw, pitch, roll);
            if (!SameBits(want, got) && Differences.Count < 10)
                Differences.Add($"YawPitchRoll({yaw:R}, {pitch:R}, {roll:R}): {Bits(got)}, the runtime {Bits(want)}");
        }
    }

    static readonly float[] SpecialDegrees =
    [
        0f, -0f, 90f, -90f, 180f, -180f, 270f, -270f, 360f, -360f, 720f, -720f, 45f, -45f, 30f, 135f,
        0.001f, -0.01f, 0.1f, 1f, 89.99f, 90.01f, 359.99f, 1e5f, 1e6f, -1e7f, 1e8f, 5e8f, 5.7e8f, 6e8f, -1e9f,
        1e12f, 1e20f, float.MaxValue, float.MinValue, 1e-6f, 1e-10f, -1e-20f, 1e-30f, 1e-38f,
        1e-40f, -1e-42f, float.Epsilon, -float.Epsilon,
        float.NaN, -float.NaN, BitConverter.Int32BitsToSingle(0x7FC00001), BitConverter.Int32BitsToSingle(0x7F800001),
        float.PositiveInfinity, float.NegativeInfinity,
    ];

    // Half angles (radians) at and beside each border where the runtime changes its method:
    // pi/4, 2^-13, 2^-27 and 5e6, both signs.
    static float[] BorderRadians()
    {
        var list = new List<float>();
        foreach (int border in new[] { 0x3F490FDB, 0x3C000000, 0x39000000, 0x4A989680 })
            for (int d = -2; d <= 2; d++)
            {
                float half = BitConverter.Int32BitsToSingle(border + d);
                list.Add(half * 2f);
                list.Add(-half * 2f);
            }
        list.AddRange(new[] { 0f, -0f, 1f, -3f, 7f, 1e-9f, float.NaN, float.PositiveInfinity });
        return list.ToArray();
    }

    /// <summary>Checks every ordered triple of the values; all of them must have been checked and none differ.</summary>
    static void EveryTriple(float[] values, Action<Tally, float, float, float> check)
    {
        var tally = new Tally();
        foreach (float a in values)
            foreach (float b in values)
                foreach (float c in values)
                    check(tally, a, b, c);
        Assert.Equal(values.Length * values.Length * values.Length, tally.Checked);
        Assert.Empty(tally.Differences);
    }

    [Fact]
    public void Every_triple_of_special_angles_gives_the_runtime_s_bits() =>
        EveryTriple(SpecialDegrees, (t, x, y, z) => t.Degrees(x, y, z));

    [Fact]
    public void Half_angles_at_the_runtime_s_method_borders_give_its_bits() =>
        EveryTriple(BorderRadians(), (t, yaw, pitch, roll) => t.Radians(yaw, pitch, roll));

    // One angle of a mix of kinds: turns as the game writes them, whole degrees, small ones beside the
    // borders, huge ones, and raw bit patterns (denormals, infinities and NaNs among them).
    static float Angle(SeededRandom rng)
    {
        switch (rng.NextUInt() % 8)
        {
            case 0: return (float)(rng.NextDouble() * 720 - 360);
            case 1: return (float)(rng.NextDouble() * 180 - 90);
            case 2: return MathF.Round((float)(rng.NextDouble() * 1440 - 720));
            case 3: return (float)(rng.NextDouble() * 2 - 1);
            case 4: return (float)((rng.NextDouble() - 0.5) * 0.02);
            case 5: return (float)(rng.NextDouble() * 1e-5);
            case 6: return (float)((rng.NextDouble() - 0.5) * 1.2e9);
            default: return BitConverter.Int32BitsToSingle((int)rng.NextUInt());
        }
    }

    [Fact]
    public void Millions_of_random_turns_give_the_runtime_s_bits()
    {
        var rng = new SeededRandom(20261219);
        var tally = new Tally();
        for (int i = 0; i < 2_000_000; i++)
            tally.Degrees(Angle(rng), Angle(rng), Angle(rng));
        // The game's usual forms: a turn about one axis, or about two.
        for (int i = 0; i < 250_000; i++)
        {
            tally.Degrees(0f, Angle(rng), 0f);
            tally.Degrees(Angle(rng), 0f, 0f);
            tally.Degrees(0f, 0f, Angle(rng));
            tally.Degrees(Angle(rng), Angle(rng), 0f);
        }
        for (int i = 0; i < 500_000; i++)
            tally.Radians(Angle(rng), Angle(rng), Angle(rng));
        Assert.Equal(3_500_000, tally.Checked);
        Assert.Empty(tally.Differences);
    }

    [Fact]
    public void The_vector_form_and_a_turn_cache_give_the_same_bits()
    {
        var rng = new SeededRandom(7);
        var cache = new TurnCache();
        for (int i = 0; i < 20_000; i++)
        {
            var a = new Vector3(Angle(rng), Angle(rng), Angle(rng));
            var want = OldEuler(a.X, a.Y, a.Z);
            Assert.True(SameBits(want, MathX.Euler(a)), $"Euler({a})");
            Assert.True(SameBits(want, cache.Euler(a)), $"cache.Euler({a})");
            Assert.True(SameBits(want, cache.Euler(a)), $"cache.Euler({a}) again");
        }
    }
}
