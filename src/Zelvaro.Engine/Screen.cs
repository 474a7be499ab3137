namespace Zelvaro.Engine;

/// <summary>Window size in pixels (origin top-left) and the 16:9 view inside it.</summary>
public sealed class Screen
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public const float ViewAspectInverse = 0.5625f;

    public int Width { get; private set; } = 1920;
    public int Height { get; private set; } = 1080;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>The 16:9 viewport as fractions of the screen (bars left/right or above/below).</summary>
    public static ViewRect ViewportFor(int width, int height)
    {
        var r = (float)height / width;
        return r < ViewAspectInverse
            ? new ViewRect((1 - r / ViewAspectInverse) / 2, 0, r / ViewAspectInverse, 1)
            : new ViewRect(0, (1 - ViewAspectInverse / r) / 2, 1, ViewAspectInverse / r);
    }

    public ViewRect Viewport => ViewportFor(Width, Height);

    /// <summary>Pixels per canvas unit.</summary>
    public float CanvasScale => Viewport.Width * Width / ReferenceWidth;

    /// <summary>Screen pixel (top-left origin) to canvas units (centre origin, y up).</summary>
    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 p)
    {
        var v = Viewport;
        var px = v.X * Width;
        var py = v.Y * Height;
        var s = CanvasScale;
        return new((p.X - px) / s - ReferenceWidth / 2, ReferenceHeight / 2 - (p.Y - py) / s);
    }

    public System.Numerics.Vector2 CanvasToScreen(System.Numerics.Vector2 c)
    {
        var v = Viewport;
        var s = CanvasScale;
        return new(v.X * Width + (c.X + ReferenceWidth / 2) * s, v.Y * Height + (ReferenceHeight / 2 - c.Y) * s);
    }
}

/// <summary>A rectangle in fractions of the screen; Y measured from the top.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height);
