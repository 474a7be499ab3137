using System.Numerics;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Dialogs;

public enum DialogKey { Enter, Escape, Left, Right, Tab }

/// <summary>
/// The alert dialogs as a modal box in the window: one at a time (later ones wait their turn), buttons by
/// caption, mouse or keys. The completion gets the pressed caption on the main thread, at the start of the
/// next frame. Positions are canvas units (see <see cref="DialogLayout"/>).
/// </summary>
public sealed class WindowDialogs : IDialogs
{
    /// <summary>Captions that mean "not now", the best fit for Escape first.</summary>
    private static readonly string[] DismissCaptions =
        ["後で", "Remind me later", "いいえ", "No", "キャンセル", "Cancel", "閉じる", "Close"];

    public sealed record Pending(string Title, string Message, IReadOnlyList<string> Buttons, Action<string> OnPressed);

    private readonly Action<Action> post;
    private readonly Queue<Pending> waiting = new();

    /// <param name="post">Runs a completion on the main thread (the world's main-thread queue).</param>
    public WindowDialogs(Action<Action> post) => this.post = post;

    public Pending? Current { get; private set; }
    public bool IsOpen => Current != null;
    /// <summary>The button Enter presses; it starts on the "not now" button, so a stray Enter changes nothing.</summary>
    public int Focus { get; private set; }
    /// <summary>The button the pointer went down on, or -1.</summary>
    public int PointerDownOn { get; private set; } = -1;

    public void Show(string title, string message, IReadOnlyList<string> buttons, Action<string> onPressed)
    {
        var p = new Pending(title, message, buttons.Count > 0 ? buttons.ToArray() : ["OK"], onPressed);
        if (Current == null) Open(p);
        else waiting.Enqueue(p);
    }

    private void Open(Pending p)
    {
        Current = p;
        PointerDownOn = -1;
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
                Press(EscapeIndex(c.Buttons));
                break;
            case DialogKey.Left:
                Focus = (Focus + n - 1) % n;
                break;
            case DialogKey.Right or DialogKey.Tab:
                Focus = (Focus + 1) % n;
                break;
        }
    }

    public int ButtonAt(Vector2 canvasPoint)
    {
        var c = Current;
        if (c == null) return -1;
        for (var i = 0; i < c.Buttons.Count; i++)
            if (DialogLayout.Button(i, c.Buttons.Count).Contains(canvasPoint)) return i;
        return -1;
    }

    public void PointerDown(Vector2 canvasPoint)
    {
        PointerDownOn = ButtonAt(canvasPoint);
        if (PointerDownOn >= 0) Focus = PointerDownOn;
    }

    /// <summary>A click counts when the pointer goes up on the button it went down on.</summary>
    public void PointerUp(Vector2 canvasPoint)
    {
        var down = PointerDownOn;
        PointerDownOn = -1;
        if (down >= 0 && ButtonAt(canvasPoint) == down) Press(down);
    }

    /// <summary>Closes the dialog with that button (nothing for an index outside the buttons) and opens the next one.</summary>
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
