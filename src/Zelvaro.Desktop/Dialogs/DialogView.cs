/*
 * Joins the dialog state in WindowDialogs to the window: ReadInput turns keys and mouse events
 * into calls on it, and Draw paints its current dialog. Hit tests and drawing share DialogLayout's
 * boxes in canvas units, so a click lands on the button that is seen. The hover colour comes from
 * the last ReadInput, so that should run before Draw in a frame.
 */
using Raylib_cs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Dialogs;

/// <summary>Draws the open dialog over the game and feeds it the mouse and the keys.</summary>
public sealed class DialogView
{
    private static readonly Rgba Ink = new(40, 44, 60);
    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color PanelColor = new(246, 244, 238, 255);
    private static readonly Color ButtonColor = new(40, 110, 200, 255);
    private static readonly Color ButtonHover = new(60, 135, 225, 255);
    private static readonly Color ButtonDown = new(20, 60, 120, 255);
    private static readonly Color FocusRing = new(255, 190, 30, 255);

    private readonly WindowDialogs dialogs;
    private readonly CanvasRenderer canvas;
    private readonly TextLayout layout = new();
    private WindowDialogs.Pending? sized;
    private float titleSize, messageSize;
    private float[] buttonSizes = new float[4];
    private int hover = -1;

    public DialogView(WindowDialogs dialogs, CanvasRenderer canvas)
    {
        this.dialogs = dialogs;
        this.canvas = canvas;
    }

    /// <summary>The dialog key pressed this frame, Enter first; null for none.</summary>
    public static DialogKey? KeyFor(KeyPresses presses)
    {
        // The order of the tests is the rank: Escape and Left pressed in the same frame give
        // Escape, and Left is dropped.
        if (presses.WasPressed(KeyboardKey.Enter) || presses.WasPressed(KeyboardKey.KpEnter) || presses.WasPressed(KeyboardKey.Space))
            return DialogKey.Enter;
        if (presses.WasPressed(KeyboardKey.Escape)) return DialogKey.Escape;
        if (presses.WasPressed(KeyboardKey.Left)) return DialogKey.Left;
        if (presses.WasPressed(KeyboardKey.Right)) return DialogKey.Right;
        if (presses.WasPressed(KeyboardKey.Tab)) return DialogKey.Tab;
        return null;
    }

    /// <param name="events">This poll's events: a click pressed and released within it still goes down, then up.</param>
    public void ReadInput(Engine.Screen screen, KeyPresses presses, ReadOnlySpan<WindowEvent> events)
    {
        if (!dialogs.IsOpen) return;
        // The key goes first because it can close this dialog and open the next; the hover below
        // is then worked out against the buttons now showing.
        if (KeyFor(presses) is { } key) dialogs.Key(key);
        hover = dialogs.ButtonAt(screen.ScreenToCanvas(Raylib.GetMousePosition()));
        foreach (var e in events)
        {
            // Keys were handled above. The position comes from the event, so a quick click counts
            // where it happened, even if the mouse has moved on.
            if (e.IsKey || e.Code != (int)MouseButton.Left) continue;
            if (e.IsDown) dialogs.PointerDown(screen.ScreenToCanvas(e.At));
            else dialogs.PointerUp(screen.ScreenToCanvas(e.At));
        }
    }

    /// <summary>Text sizes are worked out once per dialog.</summary>
    private void Size(WindowDialogs.Pending d)
    {
        // Compared by reference because Pending is a record, whose == would compare the members
        // instead.
        if (ReferenceEquals(sized, d)) return;
        sized = d;
        var font = canvas.Font;
        titleSize = DialogLayout.FitLine(d.Title, font, layout, DialogLayout.TitleSize, DialogLayout.Title.Size.X);
        // Without a title the message box is taller, 430 units instead of 330, so the same text
        // may get a larger size.
        messageSize = DialogLayout.FitText(d.Message, font, layout, DialogLayout.MessageSize, DialogLayout.Message(d.Title.Length > 0));
        if (buttonSizes.Length < d.Buttons.Count) buttonSizes = new float[d.Buttons.Count];
        // The 20 units taken off leave 10 free on each side: two buttons are (1160 - 40) / 2 = 560
        // wide, so a caption must fit 540.
        for (var i = 0; i < d.Buttons.Count; i++)
            buttonSizes[i] = DialogLayout.FitLine(d.Buttons[i], font, layout, DialogLayout.ButtonTextSize,
                DialogLayout.Button(i, d.Buttons.Count).Size.X - 20);
    }

    private Rectangle Rect(CanvasBox b) => canvas.ScreenRect(b.Min, b.Size);

    public void Draw(Engine.Screen screen)
    {
        var d = dialogs.Current;
        if (d == null) return;
        Size(d);
        // Sizes are kept in canvas units and scaled only here, so resizing the window needs no new
        // fitting.
        var s = screen.CanvasScale;
        Raylib.DrawRectangle(0, 0, screen.Width, screen.Height, Shade);
        Raylib.DrawRectangleRounded(Rect(DialogLayout.Panel), 0.08f, 8, PanelColor);
        var hasTitle = d.Title.Length > 0;
        if (hasTitle) canvas.DrawTextBlock(d.Title, Rect(DialogLayout.Title), titleSize * s, Ink, TextAlign.Center);
        canvas.DrawTextBlock(d.Message, Rect(DialogLayout.Message(hasTitle)), messageSize * s, Ink, TextAlign.Center);
        for (var i = 0; i < d.Buttons.Count; i++)
        {
            var r = Rect(DialogLayout.Button(i, d.Buttons.Count));
            // Pressed wins over hover, and the button keeps that colour while the pointer slides
            // off it, until the release.
            var fill = dialogs.PointerDownOn == i ? ButtonDown : hover == i ? ButtonHover : ButtonColor;
            Raylib.DrawRectangleRounded(r, 0.25f, 6, fill);
            // Marks what Enter will press. A single button leaves no choice and gets no ring;
            // below a scale of 1/3 the width stays at 2 pixels.
            if (i == dialogs.Focus && d.Buttons.Count > 1) Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 6, MathF.Max(2, 6 * s), FocusRing);
            canvas.DrawTextBlock(d.Buttons[i], r, buttonSizes[i] * s, Rgba.White, TextAlign.Center);
        }
    }
}
