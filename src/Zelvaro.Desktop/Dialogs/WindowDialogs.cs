using System.Numerics;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Dialogs;

public enum DialogKey { Enter, Escape, Left, Right, Tab }

/// <summary>
/// The alert dialogs as a modal box in the window: one at a time (later ones wait their turn), buttons by
/// caption, mouse or keys; the completion runs at the start of the next frame on the main thread.
/// Geometry is in canvas units (1920×1080, centre origin, y up).
/// </summary>
public sealed class WindowDialogs : IDialogs
{
    public static readonly Vector2 PanelSize = new(1240, 660);
    public static readonly Vector2 ButtonSize = new(0, 110);
    public const float ButtonRowY = -220;
    public const float ButtonGap = 40;

    /// <summary>Captions that mean "not now", most fitting for Escape first.</summary>
    private static readonly string[] DismissCaptions =
        ["後で", "あとで", "Remind me later", "Later", "Not now", "いいえ", "No", "キャンセル", "Cancel", "閉じる", "Close"];

    public sealed record Pending(string Title, string Message, IReadOnlyList<string> Buttons, Action<string> OnPressed);

    private readonly Action<Action> post;
    private readonly Queue<Pending> waiting = new();
    private int pointerDownOn = -1;

    /// <param name="post">Runs a completion on the main thread (the world's main-thread queue).</param>
    public WindowDialogs(Action<Action> post) => this.post = post;

    public Pending? Current { get; private set; }
    public bool IsOpen => Current != null;
    public int Focus { get; private set; }
    public int PointerDownOn => pointerDownOn;

    public void Show(string title, string message, IReadOnlyList<string> buttons, Action<string> onPressed)
    {
        var p = new Pending(title, message, buttons.Count > 0 ? buttons.ToArray() : ["OK"], onPressed);
        if (Current == null) Open(p);
        else waiting.Enqueue(p);
    }

    private void Open(Pending p)
    {
        Current = p;
        pointerDownOn = -1;
        var esc = EscapeIndex(p.Buttons);
        Focus = esc >= 0 ? esc : 0;
    }

    /// <summary>The button Escape presses: the only one, else the first that means "not now"; -1 for none.</summary>
    public static int EscapeIndex(IReadOnlyList<string> buttons)
    {
        if (buttons.Count == 1) return 0;
        foreach (var d in DismissCaptions)
            for (var i = 0; i < buttons.Count; i++)
                if (string.Equals(buttons[i], d, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>A key while the dialog is open; Enter presses the focused button.</summary>
    public void Key(DialogKey key)
    {
        var c = Current;
        if (c == null) return;
        var n = c.Buttons.Count;
        switch (key)
        {
            case DialogKey.Enter:
                Press(Focus);
                break;
            case DialogKey.Escape:
                var e = EscapeIndex(c.Buttons);
                if (e >= 0) Press(e);
                break;
            case DialogKey.Left:
                Focus = (Focus + n - 1) % n;
                break;
            case DialogKey.Right or DialogKey.Tab:
                Focus = (Focus + 1) % n;
                break;
        }
    }

    /// <summary>The rectangle of a button: lower-left corner and size.</summary>
    public (Vector2 min, Vector2 size) ButtonRect(int index)
    {
        var n = Current?.Buttons.Count ?? 1;
        var inner = PanelSize.X - 2 * ButtonGap;
        var w = (inner - ButtonGap * (n - 1)) / n;
        var x = -inner / 2 + index * (w + ButtonGap);
        return (new Vector2(x, ButtonRowY - ButtonSize.Y / 2), new Vector2(w, ButtonSize.Y));
    }

    public int ButtonAt(Vector2 canvasPoint)
    {
        var c = Current;
        if (c == null) return -1;
        for (var i = 0; i < c.Buttons.Count; i++)
        {
            var (min, size) = ButtonRect(i);
            if (canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y)
                return i;
        }
        return -1;
    }

    public void PointerDown(Vector2 canvasPoint)
    {
        pointerDownOn = ButtonAt(canvasPoint);
        if (pointerDownOn >= 0) Focus = pointerDownOn;
    }

    /// <summary>A press counts when the pointer goes up on the button it went down on.</summary>
    public void PointerUp(Vector2 canvasPoint)
    {
        var down = pointerDownOn;
        pointerDownOn = -1;
        if (down >= 0 && ButtonAt(canvasPoint) == down) Press(down);
    }

    public void Press(int index)
    {
        var c = Current;
        if (c == null || index < 0 || index >= c.Buttons.Count) return;
        var caption = c.Buttons[index];
        Current = null;
        if (waiting.Count > 0) Open(waiting.Dequeue());
        post(() => c.OnPressed(caption));
    }
}
