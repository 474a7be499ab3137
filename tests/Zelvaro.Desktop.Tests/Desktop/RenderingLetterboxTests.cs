/*
 * Checks the arithmetic that fits a 16:9 picture into a window of any shape. `Screen.ViewportFor`
 * gives the view as fractions of the window, and `ViewportMath` turns these into pixels, counted
 * from the top for the screen and from the bottom for the GPU. The last test makes sure that the
 * camera and the canvas arrive at the same rectangle.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>The 16:9 picture in any window: bars, the same for the 3D view and the canvas.</summary>
public class RenderingLetterboxTests
{
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 900, 0, 90, 1280, 720)]    // taller: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // wider: bars at the sides
    [InlineData(900, 900, 0, 197, 900, 506)]
    [InlineData(1366, 768, 0, 0, 1366, 768)]     // nearly 16:9
    public void The_view_is_the_largest_16_9_rectangle_centred_in_the_window(int w, int h, int x, int y, int vw, int vh)
    {
        // For 1280×900 the height is 1280 · 9 / 16 = 720, which leaves 180 and so 90 above and
        // below. For 900×900 it is 506.25 with bars of 196.875; the edges at 196.875 and 703.125
        // round to 197 and 703, hence 506.
        var r = ViewportMath.ScreenPixels(Screen.ViewportFor(w, h), w, h);
        Assert.Equal(new PixelRect(x, y, vw, vh), r);
        Assert.InRange(w - r.Width - 2 * r.X, -1, 1); // the two bars are equal within a pixel
        Assert.InRange(h - r.Height - 2 * r.Y, -1, 1);
    }

    [Theory]
    [InlineData(1280, 900, 1, 0, 90, 1280, 720)]
    [InlineData(1280, 900, 2, 0, 180, 2560, 1440)] // a dense screen: twice the framebuffer pixels
    [InlineData(1000, 1000, 1, 0, 219, 1000, 562)]
    public void The_gpu_viewport_counts_framebuffer_pixels_from_the_bottom(int w, int h, int density, int x, int y, int vw, int vh)
    {
        var v = Screen.ViewportFor(w, h);
        // The view is worked out from the window size but scaled by the framebuffer's. As it is
        // made of fractions, density 2 simply doubles the numbers: a bar of 90 becomes 180.
        var gpu = ViewportMath.GpuViewport(v, w * density, h * density);
        Assert.Equal(new PixelRect(x, y, vw, vh), gpu);
    }

    [Fact]
    public void A_view_off_the_middle_lands_at_its_place_from_the_bottom()
    {
        // A centred view can't show a wrong y direction, as both bars are equal. This one touches
        // the top: 400 - 0 - 100 = 300 from the bottom.
        var gpu = ViewportMath.GpuViewport(new ViewRect(0.5f, 0, 0.5f, 0.25f), 800, 400); // top-right quarter strip
        Assert.Equal(new PixelRect(400, 300, 400, 100), gpu);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(3440, 1440)]
    [InlineData(720, 1280)]
    public void The_camera_bars_and_the_canvas_bars_are_the_same(int w, int h)
    {
        var world = EngineKit.NewWorld();
        world.Screen.Resize(w, h);
        var cam = EngineKit.AddCamera(world);
        var main = cam.GameObject.AddComponent<MainCamera>();
        // Sets the camera's viewport for the size given above, so the resize has to come first.
        main.Apply();
        var camPixels = ViewportMath.ScreenPixels(cam.Viewport, w, h);
        var canvasPixels = ViewportMath.ScreenPixels(world.Screen.Viewport, w, h);
        Assert.Equal(canvasPixels, camPixels);

        // The canvas's 1920×1080 corners fall on the view's corners.
        var tl = world.Screen.CanvasToScreen(new Vector2(-960, 540));
        var br = world.Screen.CanvasToScreen(new Vector2(960, -540));
        // The canvas maps to exact positions while the rectangle is rounded to whole pixels, hence
        // the half pixel of tolerance.
        Assert.Equal(canvasPixels.X, tl.X, 0.5f);
        Assert.Equal(canvasPixels.Y, tl.Y, 0.5f);
        Assert.Equal(canvasPixels.X + canvasPixels.Width, br.X, 0.5f);
        Assert.Equal(canvasPixels.Y + canvasPixels.Height, br.Y, 0.5f);
        Assert.Equal(16f / 9f, cam.AspectFor(world.Screen), 2);
    }
}
