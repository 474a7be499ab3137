using System.Numerics;
using Raylib_cs;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Video;

/// <summary>
/// Draws the house video full screen: a street at dusk with bottles spinning across it, a countdown ring and a
/// progress bar; when it is over, a close button (click, Enter or Escape). Canvas units, centre origin, y up.
/// </summary>
public sealed class VideoView
{
    public static readonly CanvasBox CloseButton = new(new Vector2(-220, -400), new Vector2(440, 120));

    private static readonly Color[] BottleColors = [new(60, 190, 90, 255), new(70, 130, 230, 255), new(225, 70, 70, 255)];
    private static readonly Rgba White = Rgba.White;
    private static readonly Rgba Gold = new(255, 205, 60);

    private readonly HouseVideo video;
    private readonly CanvasRenderer canvas;
    private readonly string[] numbers = new string[(int)HouseVideo.MaxSeconds + 1];
    private bool closeDown;
    private bool closeHover;

    public VideoView(HouseVideo video, CanvasRenderer canvas)
    {
        this.video = video;
        this.canvas = canvas;
        for (var i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Enter, Escape or Space went down this frame: the keys that close the finished video.</summary>
    public static bool CloseKeyPressed(KeyPresses presses) =>
        presses.WasPressed(KeyboardKey.Enter) || presses.WasPressed(KeyboardKey.KpEnter)
        || presses.WasPressed(KeyboardKey.Escape) || presses.WasPressed(KeyboardKey.Space);

    public void ReadInput(Engine.Screen screen, KeyPresses presses)
    {
        if (video.Phase != VideoPhase.Done)
        {
            closeDown = false;
            return;
        }
        if (CloseKeyPressed(presses))
        {
            video.Close();
            return;
        }
        var p = screen.ScreenToCanvas(Raylib.GetMousePosition());
        closeHover = CloseButton.Contains(p);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) closeDown = closeHover;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (closeDown && closeHover) video.Close();
            closeDown = false;
        }
    }

    private Rectangle Rect(Vector2 min, Vector2 size) => canvas.ScreenRect(min, size);

    private static Vector2 Px(Engine.Screen screen, float x, float y) => screen.CanvasToScreen(new Vector2(x, y));

    public void Draw(Engine.Screen screen)
    {
        if (!video.IsShowing) return;
        var wall = (float)Raylib.GetTime(); // the picture keeps moving behind the close button
        var s = screen.CanvasScale;
        Raylib.DrawRectangle(0, 0, screen.Width, screen.Height, Color.Black);
        DrawStreet(wall);
        DrawBottles(screen, wall, s);

        var pulse = 1 + 0.06f * MathF.Sin(wall * 4);
        canvas.DrawTextBlock("ZELVARO", Rect(new Vector2(-700, 250), new Vector2(1400, 200)), 150 * s * pulse, Gold, TextAlign.Center);

        var left = video.SecondsLeft;
        var centre = Px(screen, 780, 380);
        var frac = (float)(video.Elapsed / video.Seconds);
        Raylib.DrawCircleV(centre, 95 * s, new Color(20, 16, 36, 235));
        Raylib.DrawRing(centre, 78 * s, 92 * s, -90, -90 + 360 * frac, 48, new Color(255, 205, 60, 255));
        canvas.DrawTextBlock(numbers[Math.Clamp(left, 0, numbers.Length - 1)],
            Rect(new Vector2(680, 300), new Vector2(200, 160)), 90 * s, White, TextAlign.Center);

        var bar = Rect(new Vector2(-960, -540), new Vector2(1920, 18));
        Raylib.DrawRectangleRec(bar, new Color(0, 0, 0, 160));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * frac }, new Color(255, 205, 60, 255));

        if (video.Phase == VideoPhase.Playing)
        {
            canvas.DrawTextBlock("Watch to the end for your reward", Rect(new Vector2(-900, -330), new Vector2(1800, 90)),
                54 * s, White, TextAlign.Center);
            return;
        }
        var shade = Rect(new Vector2(-960, -540), new Vector2(1920, 1080));
        Raylib.DrawRectangleRec(shade, new Color(0, 0, 0, 110));
        canvas.DrawTextBlock("Thanks for watching!", Rect(new Vector2(-900, -200), new Vector2(1800, 140)), 90 * s, White, TextAlign.Center);
        var r = Rect(CloseButton.Min, CloseButton.Size);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, closeDown ? new Color(20, 60, 120, 255) : closeHover ? new Color(60, 135, 225, 255) : new Color(40, 110, 200, 255));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, MathF.Max(2, 6 * s), new Color(255, 190, 30, 255));
        canvas.DrawTextBlock("CLOSE", r, 56 * s, White, TextAlign.Center);
    }

    private void DrawStreet(float t)
    {
        var sky = Rect(new Vector2(-960, -140), new Vector2(1920, 680));
        var hue = 0.5f + 0.5f * MathF.Sin(t * 0.7f);
        var top = new Color((byte)(40 + 40 * hue), (byte)30, (byte)(110 + 60 * hue), (byte)255);
        var bottom = new Color((byte)(240 - 30 * hue), (byte)(130 + 30 * hue), (byte)80, (byte)255);
        Raylib.DrawRectangleGradientV((int)sky.X, (int)sky.Y, (int)MathF.Ceiling(sky.Width), (int)MathF.Ceiling(sky.Height), top, bottom);
        // Roofs in silhouette, drifting slowly.
        for (var i = 0; i < 9; i++)
        {
            var w = 260f;
            var x = (i * w - t * 40) % (9 * w) - 960 - w;
            if (x < -960 - 2 * w) x += 9 * w;
            var h = 180 + 90 * ((i * 37) % 5);
            Raylib.DrawRectangleRec(Rect(new Vector2(x, -140), new Vector2(w - 12, h)), new Color(30, 24, 48, 255));
            Raylib.DrawRectangleRec(Rect(new Vector2(x + 40, -140 + h - 70), new Vector2(50, 40)), new Color(255, 210, 110, 255));
        }
        Raylib.DrawRectangleRec(Rect(new Vector2(-960, -540), new Vector2(1920, 400)), new Color(70, 72, 84, 255));
        for (var i = 0; i < 12; i++)
        {
            var x = (i * 200 - t * 300) % 2400;
            if (x < 0) x += 2400;
            Raylib.DrawRectangleRec(Rect(new Vector2(x - 1160, -360), new Vector2(110, 16)), new Color(230, 200, 60, 255));
        }
    }

    /// <summary>Bottles in arcs from both sides, each spinning; a spark where they meet in the middle.</summary>
    private void DrawBottles(Engine.Screen screen, float t, float s)
    {
        for (var i = 0; i < 6; i++)
        {
            var phase = (t * 0.45f + i / 6f) % 1f;
            var fromLeft = i % 2 == 0;
            var x = (fromLeft ? -1 : 1) * (1050 - 1050 * phase);
            var y = -200 + (i % 3) * 170 + 220 * MathF.Sin(MathF.PI * phase);
            var p = Px(screen, x, y);
            var angle = (fromLeft ? 1 : -1) * t * 360 + i * 60;
            var c = BottleColors[i % 3];
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, 46 * s, 110 * s), new Vector2(23 * s, 55 * s), angle, c);
            var rad = angle * MathF.PI / 180;
            var neck = p + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * 75 * s;
            Raylib.DrawRectanglePro(new Rectangle(neck.X, neck.Y, 20 * s, 44 * s), new Vector2(10 * s, 22 * s), angle, c);
            if (phase > 0.9f)
            {
                var k = (phase - 0.9f) * 10;
                Raylib.DrawCircleLinesV(Px(screen, 0, y), (40 + 160 * k) * s, new Color(255, 240, 180, (int)(255 * (1 - k))));
            }
        }
    }
}
