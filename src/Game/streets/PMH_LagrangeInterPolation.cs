namespace StreetChase.Game;

/// <summary>The Lagrange polynomial through a set of reference pairs; outside them it extrapolates.</summary>
public class PMH_LagrangeInterPolation
{
    public struct Point
    {
        public float x;
        public float y;

        public Point(float x, float y)
        {
            this.x = x;
            this.y = y;
        }
    }

    public Point[] p = Array.Empty<Point>();

    /// <summary>Stores the pairs of a flat array x0, y0, x1, y1, …; an odd last value is ignored.</summary>
    public void addReferenceValues(float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        int n = values.Length / 2;
        p = new Point[n];
        for (int i = 0; i < n; i++) p[i] = new Point(values[2 * i], values[2 * i + 1]);
    }

    /// <summary>Σ yi·Li(input); 0 without reference pairs.</summary>
    public float getResultValue(float input)
    {
        float result = 0;
        for (int i = 0; i < p.Length; i++)
        {
            float l = 1;
            for (int j = 0; j < p.Length; j++)
            {
                if (j == i) continue;
                l *= input - p[j].x;
                l /= p[i].x - p[j].x;
            }
            result += p[i].y * l;
        }
        return result;
    }
}
