using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>A pixel rectangle: x and y of its top-left (or bottom-left, for the GPU) corner, width, height.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Where the 16:9 view lands in the window and in the framebuffer (which may have more pixels on a dense screen).</summary>
public static class ViewportMath
{
    /// <summary>A view in screen fractions (y from the top) as window pixels, top-left origin; edges rounded so views tile.</summary>
    public static PixelRect ScreenPixels(ViewRect v, int width, int height)
    {
        var x0 = (int)MathF.Round(v.X * width);
        var y0 = (int)MathF.Round(v.Y * height);
        var x1 = (int)MathF.Round((v.X + v.Width) * width);
        var y1 = (int)MathF.Round((v.Y + v.Height) * height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The GPU viewport for a view: framebuffer pixels counted from the bottom-left.</summary>
    public static PixelRect GpuViewport(ViewRect v, int renderWidth, int renderHeight)
    {
        var r = ScreenPixels(v, renderWidth, renderHeight);
        return r with { Y = renderHeight - r.Y - r.Height };
    }
}
