using System.Numerics;
using System.Runtime.CompilerServices;

namespace StreetChase.Engine;

/// <summary>Angle and rotation helpers in the scene's convention (x right, y up, z forward; degrees).</summary>
public static partial class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Rotation from angles in degrees, applied about z, then x, then y: bit for bit
    /// <c>Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad)</c> (see YawPitchRoll).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) => YawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The angles (degrees, each in [0, 360)) that <see cref="Euler(Vector3)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m00 = 1 - 2 * (y * y + z * z), m01 = 2 * (x * y - z * w), m02 = 2 * (x * z + y * w);
        float m10 = 2 * (x * y + z * w), m11 = 1 - 2 * (x * x + z * z), m12 = 2 * (y * z - x * w);
        float m22 = 1 - 2 * (x * x + y * y);
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ax = MathF.Asin(sx);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: roll folds into yaw.
            ax = sx > 0 ? MathF.PI / 2 : -MathF.PI / 2;
            az = 0;
            ay = sx > 0 ? MathF.Atan2(m01, m00) : MathF.Atan2(-m01, m00);
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>The y angle of <see cref="ToEuler"/> alone (the same value, without the other two).</summary>
    public static float YawOf(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2 * (y * z - x * w);
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ay;
        if (MathF.Abs(sx) < 0.99999f)
        {
            float m02 = 2 * (x * z + y * w), m22 = 1 - 2 * (x * x + y * y);
            ay = MathF.Atan2(m02, m22);
        }
        else
        {
            float m00 = 1 - 2 * (y * y + z * z), m01 = 2 * (x * y - z * w);
            ay = sx > 0 ? MathF.Atan2(m01, m00) : MathF.Atan2(-m01, m00);
        }
        return Wrap360(ay * Rad2Deg);
    }

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        if (r >= 359.9999f) r = 0;
        return r;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>A rotation whose forward (+z) points along forward, with up as close to upwards as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitY == up ? Vector3.UnitX : Vector3.UnitY, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated axes (right, up, forward); System.Numerics matrices are row-vector, so they go in rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}

/// <summary>
/// The last turn worked out from angles, kept for a spinner that turns by the same angles frame after
/// frame (the frame time and its speed rarely change): the trigonometry runs only for new angles.
/// </summary>
public struct TurnCache
{
    Vector3 degrees;
    Quaternion turn;
    bool known;

    /// <summary>The same as <see cref="MathX.Euler(Vector3)"/> of the angles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion Euler(Vector3 angles) => known && SameBits(angles, degrees) ? turn : Learn(angles);

    // Apart from the check, so that the check is inlined into every spinner's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    Quaternion Learn(Vector3 angles)
    {
        degrees = angles;
        turn = MathX.Euler(angles);
        known = true;
        return turn;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
