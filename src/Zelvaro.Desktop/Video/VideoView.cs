using System.Numerics;
using Raylib_cs;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Video;

/// <summary>
/// Draws the house video full screen: the game's street, where the fighter kicks the bottles flying in to pieces,
/// a countdown ring and a progress bar; when it is over, a close button (click, Enter, Escape or Space) over the
/// cleared street. Canvas units, centre origin, y up.
/// </summary>
public sealed class VideoView
{
    public static readonly CanvasBox CloseButton = new(new Vector2(-220, -400), new Vector2(440, 120));
    public static readonly CanvasBox CloseKeyChip = new(new Vector2(245, -370), new Vector2(154, 60));
    /// <summary>The dark board behind the "ZELVARO" mark.</summary>
    public static readonly CanvasBox MarkPlate = new(new Vector2(-320, 150), new Vector2(640, 170));

    private static readonly Rgba White = Rgba.White;
    private static readonly Rgba Gold = new(255, 205, 60);

    private readonly HouseVideo video;
    private readonly CanvasRenderer canvas;
    private readonly SceneRenderer scene;
    private readonly IPlatformServices platform;
    private VideoStage? stage;
    private VideoPhase shown = VideoPhase.Hidden;
    private readonly string[] numbers = new string[(int)HouseVideo.MaxSeconds + 1];
    private bool closeDown;
    private bool closeHover;

    public VideoView(HouseVideo video, CanvasRenderer canvas, SceneRenderer scene, IPlatformServices platform)
    {
        this.video = video;
        this.canvas = canvas;
        this.scene = scene;
        this.platform = platform;
        for (var i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Enter, Escape or Space went down this frame: the keys that close the finished video.</summary>
    public static bool CloseKeyPressed(KeyPresses presses) =>
        presses.WasPressed(KeyboardKey.Enter) || presses.WasPressed(KeyboardKey.KpEnter)
        || presses.WasPressed(KeyboardKey.Escape) || presses.WasPressed(KeyboardKey.Space);

    /// <param name="events">This poll's events: a click pressed and released within it still goes down, then up.</param>
    public void ReadInput(Engine.Screen screen, KeyPresses presses, ReadOnlySpan<WindowEvent> events)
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
        closeHover = CloseButton.Contains(screen.ScreenToCanvas(Raylib.GetMousePosition()));
        foreach (var e in events)
        {
            if (e.IsKey || e.Code != (int)MouseButton.Left) continue;
            var over = CloseButton.Contains(screen.ScreenToCanvas(e.At));
            if (e.IsDown) closeDown = over;
            else
            {
                if (closeDown && over)
                {
                    video.Close();
                    return;
                }
                closeDown = false;
            }
        }
    }

    private Rectangle Rect(Vector2 min, Vector2 size) => canvas.ScreenRect(min, size);

    private static Vector2 Px(Engine.Screen screen, float x, float y) => screen.CanvasToScreen(new Vector2(x, y));

    public void Draw(Engine.Screen screen)
    {
        if (!video.IsShowing)
        {
            shown = VideoPhase.Hidden;
            return;
        }
        // Built when first shown, so the game starts no later for it.
        stage ??= new VideoStage(platform);
        if (shown == VideoPhase.Hidden) stage.Restart();
        shown = video.Phase;
        var wall = (float)Raylib.GetTime(); // the picture keeps moving behind the close button
        var s = screen.CanvasScale;
        // Black bars, and a fresh depth buffer: the game's street beneath must not hide the clip's.
        Raylib.ClearBackground(Color.Black);
        stage.Show(video.Phase, video.Elapsed, Raylib.GetFrameTime(), screen.Width, screen.Height);
        scene.Draw(stage.World, stage.Feel);

        var pulse = 1 + 0.06f * MathF.Sin(wall * 4);
        // Between the rooftop counter and the high lane, on a dark board as the title's: gold straight on the
        // light walls and windows read at under 2:1.
        var plate = Rect(MarkPlate.Min, MarkPlate.Size);
        Raylib.DrawRectangleRounded(plate, 0.25f, 8, new Color(16, 20, 58, 248));
        Raylib.DrawRectangleRoundedLinesEx(plate, 0.25f, 8, MathF.Max(2, 5 * s), new Color(255, 214, 40, 235));
        canvas.DrawTextBlock("ZELVARO", Rect(new Vector2(-700, 150), new Vector2(1400, 170)), 130 * s * pulse, Gold, TextAlign.Center);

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
        // On the road below the fighter's feet, above the close button.
        canvas.DrawTextBlock("Thanks for watching!", Rect(new Vector2(-900, -275), new Vector2(1800, 100)), 80 * s, White, TextAlign.Center);
        var r = Rect(CloseButton.Min, CloseButton.Size);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, closeDown ? new Color(20, 60, 120, 255) : closeHover ? new Color(60, 135, 225, 255) : new Color(40, 110, 200, 255));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, MathF.Max(2, 6 * s), new Color(255, 190, 30, 255));
        canvas.DrawTextBlock("CLOSE", r, 56 * s, White, TextAlign.Center);
        // Its key, on a chip as the game's buttons show theirs (Escape and Space close it too).
        var chip = Rect(CloseKeyChip.Min, CloseKeyChip.Size);
        Raylib.DrawRectangleRec(chip, new Color(20, 24, 40, 200));
        canvas.DrawTextBlock("Enter", chip, 44 * s, White, TextAlign.Center);
    }
}
