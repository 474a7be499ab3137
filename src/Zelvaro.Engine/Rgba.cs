/*
 * Stores a colour as bytes; scaling and blending compute in floats, then round and saturate
 * through Clamp.
 */
namespace Zelvaro.Engine;

public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(255, 0, 0);

    public Rgba Scale(float k) => new(Clamp(R * k), Clamp(G * k), Clamp(B * k), A);

    /// <summary>
    /// t is not limited: outside 0 to 1 it extrapolates until channels saturate.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t), Clamp(a.B + (b.B - a.B) * t), Clamp(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Ties round to even (126.5 gives 126); limiting before the cast prevents byte wrap-around.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
