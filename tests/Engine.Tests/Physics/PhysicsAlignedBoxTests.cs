using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// Two boxes whose edges lie along the world's axes are judged by a short form of the separating-axis
/// tests: it must give the general tests' answer for every pair, also where they only just touch, at
/// large and tiny sizes and far from the origin, with mirrored edges and edges of no length.
/// </summary>
public class PhysicsAlignedBoxTests
{
    static PhysicsWorld.Entry Box(Vector3 centre, Vector3 half, float off = 0f)
    {
        var e = new PhysicsWorld.Entry
        {
            IsBox = true, AxesKnown = true, Centre = centre,
            HalfX = new Vector3(half.X, off, 0), HalfY = new Vector3(0, half.Y, -0f), HalfZ = new Vector3(-0f, 0, half.Z),
        };
        e.Aligned = PhysicsWorld.IsAligned(e);
        return e;
    }

    [Theory]
    [InlineData(1, 200_000)]
    [InlineData(2, 200_000)]
    [InlineData(3, 200_000)]
    public void The_short_form_answers_as_the_general_tests_for_boxes_along_the_axes(int seed, int pairs)
    {
        var rng = new SeededRandom(seed * 31337);
        float Magnitude(float lo, float hi) => MathF.Pow(10f, rng.Range(lo, hi));
        float Edge(float scale)
        {
            int kind = rng.Range(0, 20);
            if (kind == 0) return 0f;
            if (kind == 1) return -0f;
            float v = scale * rng.Range(0.01f, 1f);
            return kind < 6 ? -v : v;
        }
        Vector3 Half(float scale) => new(Edge(scale), Edge(scale), Edge(scale));

        int overlapping = 0, apart = 0, nearEdgeBoth = 0, shortForm = 0;
        int nearOverlapping = 0, nearApart = 0;
        for (int i = 0; i < pairs; i++)
        {
            float scale = Magnitude(-4f, 4f);
            float far = rng.Range(0, 3) == 0 ? 0f : Magnitude(-2f, 5f);
            var ca = new Vector3(rng.Range(-far, far), rng.Range(-far, far), rng.Range(-far, far));
            var ha = Half(scale);
            var hb = rng.Range(0, 4) == 0 ? Half(Magnitude(-4f, 4f)) : Half(scale);
            var reach = Vector3.Abs(ha) + Vector3.Abs(hb);
            var offset = new Vector3(rng.Range(-1.5f, 1.5f) * reach.X, rng.Range(-1.5f, 1.5f) * reach.Y, rng.Range(-1.5f, 1.5f) * reach.Z);
            bool nearEdge = rng.Range(0, 2) == 0;
            if (nearEdge)
            {
                // Just where one face test changes its mind: the reach with the tests' own allowance, a few steps either way.
                int k = rng.Range(0, 3);
                float at = reach[k] * (1f + 1e-5f) * (1f + rng.Range(-3e-6f, 3e-6f)) * (rng.Range(0, 2) == 0 ? 1f : -1f);
                offset[k] = at;
            }
            var cb = ca + offset;
            if (nearEdge)
            {
                int steps = rng.Range(-4, 5);
                int k = rng.Range(0, 3);
                for (int s = 0; s < Math.Abs(steps); s++) cb[k] = steps > 0 ? MathF.BitIncrement(cb[k]) : MathF.BitDecrement(cb[k]);
            }
            // Now and then a box turned by a hair: not along the axes, so the general tests judge it.
            float off = rng.Range(0, 50) == 0 ? 1e-9f * scale : 0f;
            var a = Box(ca, ha, off);
            var b = Box(cb, hb);
            bool general = PhysicsWorld.TurnedBoxesOverlap(a, b);
            bool answer = PhysicsWorld.BoxesOverlap(a, b);
            bool generalSwapped = PhysicsWorld.TurnedBoxesOverlap(b, a);
            bool answerSwapped = PhysicsWorld.BoxesOverlap(b, a);
            if (general != answer || generalSwapped != answerSwapped)
                Assert.Fail($"pair {i}: a {ca} half {ha}, b {cb} half {hb}: general {general}/{generalSwapped}, short form {answer}/{answerSwapped}");
            if (a.Aligned && b.Aligned) shortForm++;
            if (general) overlapping++; else apart++;
            if (nearEdge) { nearEdgeBoth++; if (general) nearOverlapping++; else nearApart++; }
        }
        // The cases reach both answers, also right at the edge.
        Assert.True(shortForm > pairs * 9 / 10, $"only {shortForm} pairs along the axes");
        Assert.True(overlapping > pairs / 10 && apart > pairs / 10, $"{overlapping} overlapping, {apart} apart");
        Assert.True(nearOverlapping > nearEdgeBoth / 10 && nearApart > nearEdgeBoth / 10, $"at the edge: {nearOverlapping} overlapping, {nearApart} apart");
    }

    // Pairs whose centres lie within the two half edges on every axis are taken as overlapping before
    // any test is worked out: at that shortcut's own edge (0.9999 of the reach), and where its bounds
    // on the sizes stop it (tiny and huge edges, one box tiny inside a huge one), the answer must stay
    // the general tests'.
    [Theory]
    [InlineData(4, 200_000)]
    [InlineData(5, 200_000)]
    public void Boxes_deep_inside_each_other_answer_as_the_general_tests(int seed, int pairs)
    {
        var rng = new SeededRandom(seed * 7331);
        float Magnitude(float lo, float hi) => MathF.Pow(10f, rng.Range(lo, hi));
        Vector3 Half(float scale) => new(Signed(scale * rng.Range(0.1f, 1f)), Signed(scale * rng.Range(0.1f, 1f)), Signed(scale * rng.Range(0.1f, 1f)));
        float Signed(float v) => rng.Range(0, 4) == 0 ? -v : v;
        int overlapping = 0, apart = 0;
        for (int i = 0; i < pairs; i++)
        {
            float scale = rng.Range(0, 5) == 0 ? Magnitude(-24f, -18f) : rng.Range(0, 5) == 0 ? Magnitude(8f, 10f) : Magnitude(-3f, 3f);
            var ha = Half(scale);
            var hb = rng.Range(0, 3) == 0 ? Half(rng.Range(0, 2) == 0 ? Magnitude(-24f, 10f) : scale) : Half(scale);
            var reach = Vector3.Abs(ha) + Vector3.Abs(hb);
            var offset = Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                // Mostly well inside, now and then right at the shortcut's edge or a little beyond it.
                float at = rng.Range(0, 3) switch
                {
                    0 => rng.Range(0f, 0.99f),
                    1 => 0.9999f * (1f + rng.Range(-1e-6f, 1e-6f)),
                    _ => rng.Range(0.999f, 1.0001f),
                };
                offset[k] = at * reach[k] * (rng.Range(0, 2) == 0 ? 1f : -1f);
            }
            float far = rng.Range(0, 2) == 0 ? 0f : Magnitude(-2f, 4f);
            var ca = new Vector3(rng.Range(-far, far), rng.Range(-far, far), rng.Range(-far, far));
            var a = Box(ca, ha);
            var b = Box(ca + offset, hb);
            bool general = PhysicsWorld.TurnedBoxesOverlap(a, b), answer = PhysicsWorld.BoxesOverlap(a, b);
            bool generalSwapped = PhysicsWorld.TurnedBoxesOverlap(b, a), answerSwapped = PhysicsWorld.BoxesOverlap(b, a);
            if (general != answer || generalSwapped != answerSwapped)
                Assert.Fail($"pair {i}: a {ca} half {ha}, b {ca + offset} half {hb}: general {general}/{generalSwapped}, short form {answer}/{answerSwapped}");
            if (general) overlapping++; else apart++;
        }
        Assert.True(overlapping > pairs / 2 && apart > pairs / 50, $"{overlapping} overlapping, {apart} apart");
    }

    [Theory]
    // Off-axis numbers, by their bits (0 and -0 are one value to the theory's data), that make a box
    // not along the axes (the general tests judge it) or leave it so.
    [InlineData(0x00000000, true)]
    [InlineData(unchecked((int)0x80000000), true)]
    [InlineData(0x0DA24260, false)]
    [InlineData(0x7FC00000, false)]
    public void A_box_is_along_the_axes_only_with_exact_zeros_off_them(int offBits, bool aligned)
    {
        float off = BitConverter.Int32BitsToSingle(offBits);
        Assert.Equal(aligned, Box(Vector3.Zero, Vector3.One, off).Aligned);
        Assert.False(Box(Vector3.Zero, new Vector3(float.PositiveInfinity, 1, 1)).Aligned);
        Assert.False(Box(Vector3.Zero, new Vector3(1, float.NaN, 1)).Aligned);
    }
}
