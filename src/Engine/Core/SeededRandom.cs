namespace StreetChase.Engine;

/// <summary>
/// Our own generator (xoshiro128** seeded through splitmix64). Plain integer arithmetic only,
/// so a seed gives the same sequence on every machine and runtime.
/// </summary>
public sealed class SeededRandom
{
    uint s0, s1, s2, s3;

    public int Seed { get; private set; }

    /// <summary>Draws made since the generator was seeded (a whole number, a real or a raw value each count once).</summary>
    public long Draws { get; private set; }

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>A generator seeded from the UTC clock, for draws that need not repeat.</summary>
    public static SeededRandom FromClock() => new(unchecked((int)(UtcClock.Now.Ticks ^ (UtcClock.Now.Ticks >> 32))));

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        ulong x = unchecked((ulong)(uint)seed);
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        unchecked
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    static uint Rotl(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>The next raw 32-bit value.</summary>
    public uint NextUInt()
    {
        Draws++;
        return Next();
    }

    uint Next()
    {
        unchecked
        {
            uint result = Rotl(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
            s2 ^= t;
            s3 = Rotl(s3, 11);
            return result;
        }
    }

    /// <summary>A real in [0, 1), built from 24 bits so it is exact in a float.</summary>
    public float Value
    {
        get
        {
            Draws++;
            return (Next() >> 8) * (1f / 16777216f);
        }
    }

    /// <summary>A double in [0, 1) from 53 bits.</summary>
    public double NextDouble()
    {
        Draws++;
        ulong hi = Next() >> 5, lo = Next() >> 6;
        return (hi * 67108864.0 + lo) * (1.0 / 9007199254740992.0);
    }

    /// <summary>A whole number in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Lemire's multiply-shift; the tiny bias is irrelevant for a game and keeps one draw per call.
        Draws++;
        ulong m = (ulong)Next() * span;
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>A real in [min, max).</summary>
    public float Range(float min, float max) => max <= min ? min : min + (max - min) * Value;
}
