using System.Numerics;
using Raylib_cs;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Dialogs;

/// <summary>Draws the open dialog over the game and feeds it the mouse and the keys.</summary>
public sealed class DialogView
{
    private static readonly Rgba Ink = new(40, 44, 60);
    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color Panel = new(246, 244, 238, 255);
    private static readonly Color ButtonColor = new(40, 110, 200, 255);
    private static readonly Color ButtonDown = new(20, 60, 120, 255);
    private static readonly Color FocusRing = new(255, 200, 40, 255);

    private readonly WindowDialogs dialogs;
    private readonly CanvasRenderer canvas;

    public DialogView(WindowDialogs dialogs, CanvasRenderer canvas)
    {
        this.dialogs = dialogs;
        this.canvas = canvas;
    }

    public void ReadInput(Engine.Screen screen)
    {
        if (!dialogs.IsOpen) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space))
            dialogs.Key(DialogKey.Enter);
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape)) dialogs.Key(DialogKey.Escape);
        else if (Raylib.IsKeyPressed(KeyboardKey.Left)) dialogs.Key(DialogKey.Left);
        else if (Raylib.IsKeyPressed(KeyboardKey.Right)) dialogs.Key(DialogKey.Right);
        else if (Raylib.IsKeyPressed(KeyboardKey.Tab)) dialogs.Key(DialogKey.Tab);
        var p = screen.ScreenToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) dialogs.PointerDown(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) dialogs.PointerUp(p);
    }

    public void Draw(Engine.Screen screen)
    {
        var d = dialogs.Current;
        if (d == null) return;
        Raylib.DrawRectangle(0, 0, screen.Width, screen.Height, Shade);
        var s = screen.CanvasScale;
        var size = WindowDialogs.PanelSize;
        var panel = canvas.ScreenRect(-size / 2, size);
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, Panel);
        var hasTitle = d.Title.Length > 0;
        if (hasTitle)
            canvas.DrawTextBlock(d.Title, canvas.ScreenRect(new Vector2(-560, 200), new Vector2(1120, 90)), 56 * s, Ink, TextAlign.Center);
        var msgTop = hasTitle ? 190f : 290f;
        var msgBottom = WindowDialogs.ButtonRowY + WindowDialogs.ButtonSize.Y / 2 + 20;
        canvas.DrawTextBlock(d.Message, canvas.ScreenRect(new Vector2(-560, msgBottom), new Vector2(1120, msgTop - msgBottom)),
            42 * s, Ink, TextAlign.Center);
        for (var i = 0; i < d.Buttons.Count; i++)
        {
            var (min, bsize) = dialogs.ButtonRect(i);
            var r = canvas.ScreenRect(min, bsize);
            Raylib.DrawRectangleRounded(r, 0.25f, 6, dialogs.PointerDownOn == i ? ButtonDown : ButtonColor);
            if (i == dialogs.Focus) Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 6, MathF.Max(2, 6 * s), FocusRing);
            canvas.DrawTextBlock(d.Buttons[i], r, 40 * s, Rgba.White, TextAlign.Center);
        }
    }
}
