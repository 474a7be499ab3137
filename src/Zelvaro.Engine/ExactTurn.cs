using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// Turns by Euler angles with sines of our own (quadrant reduction in degrees and a Taylor series in double,
/// basic arithmetic only), so that the result is the same on every machine and runtime. Multiples of 90° are exact.
/// </summary>
public static class ExactTurn
{
    /// <summary>Sine and cosine of an angle in degrees.</summary>
    public static void SinCosDegrees(double degrees, out double sin, out double cos)
    {
        var d = degrees % 360.0;
        if (d < 0) d += 360.0;
        // The nearest quarter turn, and what is left of the angle: at most 45° either way.
        var q = (int)((d + 45.0) / 90.0);
        var r = (d - q * 90.0) * (Math.PI / 180.0);
        var r2 = r * r;
        var s = r * (1 - r2 / 6 * (1 - r2 / 20 * (1 - r2 / 42 * (1 - r2 / 72 * (1 - r2 / 110 * (1 - r2 / 156 * (1 - r2 / 210 * (1 - r2 / 272))))))));
        var c = 1 - r2 / 2 * (1 - r2 / 12 * (1 - r2 / 30 * (1 - r2 / 56 * (1 - r2 / 90 * (1 - r2 / 132 * (1 - r2 / 182 * (1 - r2 / 240)))))));
        switch (q & 3)
        {
            case 0: sin = s; cos = c; break;
            case 1: sin = c; cos = -s; break;
            case 2: sin = -s; cos = -c; break;
            default: sin = -c; cos = s; break;
        }
    }

    /// <summary>
    /// The point turned as the transforms turn it: about z first, then x, then y (a positive y turns +z toward +x,
    /// a positive x turns +z toward -y).
    /// </summary>
    public static Vector3 Rotate(Vector3 p, Vector3 eulerDegrees)
    {
        double x = p.X, y = p.Y, z = p.Z;
        if (eulerDegrees.Z != 0)
        {
            SinCosDegrees(eulerDegrees.Z, out var s, out var c);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        if (eulerDegrees.X != 0)
        {
            SinCosDegrees(eulerDegrees.X, out var s, out var c);
            (y, z) = (y * c - z * s, y * s + z * c);
        }
        if (eulerDegrees.Y != 0)
        {
            SinCosDegrees(eulerDegrees.Y, out var s, out var c);
            (x, z) = (x * c + z * s, z * c - x * s);
        }
        return new Vector3((float)x, (float)y, (float)z);
    }
}
