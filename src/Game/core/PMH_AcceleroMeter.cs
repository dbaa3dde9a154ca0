using System.Numerics;

namespace StreetChase.Game;

/// <summary>Smooths the device's acceleration for tilt steering.</summary>
public class PMH_AcceleroMeter
{
    /// <summary>Weight of a new reading.</summary>
    public float LowPassFilterFactor;
    public float xFilt, yFilt, zFilt;

    public PMH_AcceleroMeter()
    {
        LowPassFilterFactor = 0.1f;
    }

    /// <summary>Blends the reading into the filtered value per axis and returns the result.</summary>
    public Vector3 LowPassFilter(Vector3 AccelValue)
    {
        float f = LowPassFilterFactor;
        xFilt = AccelValue.X * f + xFilt * (1f - f);
        yFilt = AccelValue.Y * f + yFilt * (1f - f);
        zFilt = AccelValue.Z * f + zFilt * (1f - f);
        return new Vector3(xFilt, yFilt, zFilt);
    }
}
