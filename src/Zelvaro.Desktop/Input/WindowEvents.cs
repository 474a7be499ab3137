using System.Numerics;
using Raylib_cs;

namespace Zelvaro.Desktop.Input;

public enum WindowEventKind : byte { KeyDown, KeyUp, ButtonDown, ButtonUp }

/// <summary>
/// One key or mouse button going down or up. <see cref="Code"/> is Raylib's key code or mouse button;
/// <see cref="Ctrl"/> says whether a Control key was held at that moment; <see cref="At"/> is where the pointer was.
/// </summary>
public readonly record struct WindowEvent(WindowEventKind Kind, int Code, bool Ctrl, Vector2 At)
{
    public bool IsKey => Kind <= WindowEventKind.KeyUp;
    public bool IsDown => Kind is WindowEventKind.KeyDown or WindowEventKind.ButtonDown;
}

/// <summary>
/// The key and mouse button events of one poll of the window, in the order they happened, and what they leave held.
/// They come from the window layer's callbacks where those can be reached (<see cref="GlfwHooks"/>), or are rebuilt
/// from what Raylib keeps; either way the end states are checked against Raylib's, so nothing stays stuck.
/// </summary>
public sealed class WindowEvents
{
    public const int CodeCount = 512;
    public const int ButtonCount = 3;
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>()
        .Where(k => k > KeyboardKey.Null && (int)k < CodeCount).Distinct().ToArray();

    private readonly WindowEvent[] events = new WindowEvent[256];
    private int count;
    private readonly bool[] keyHeld = new bool[CodeCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];

    public ReadOnlySpan<WindowEvent> All => events.AsSpan(0, count);

    public bool IsButtonHeld(int button) => button is >= 0 and < ButtonCount && buttonHeld[button];

    /// <summary>A Control key is held after the events so far.</summary>
    public bool CtrlHeld => keyHeld[(int)KeyboardKey.LeftControl] || keyHeld[(int)KeyboardKey.RightControl];

    /// <summary>Starts a poll's list; what is held carries over.</summary>
    public void Begin() => count = 0;

    /// <summary>A key went down or up; <paramref name="ctrl"/> as the window layer saw it, else what is held here.</summary>
    public void Key(int code, bool down, bool? ctrl = null)
    {
        if (code is <= 0 or >= CodeCount || keyHeld[code] == down) return;
        var withCtrl = ctrl ?? CtrlHeld;
        keyHeld[code] = down;
        Add(new WindowEvent(down ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, code, withCtrl, default));
    }

    public void Button(int button, bool down, Vector2 at)
    {
        if (button is < 0 or >= ButtonCount || buttonHeld[button] == down) return;
        buttonHeld[button] = down;
        Add(new WindowEvent(down ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp, button, CtrlHeld, at));
    }

    /// <summary>
    /// Rebuilds the key events from Raylib's queue of the keys pressed in this poll (0 = empty), in their order: a
    /// key pressed while held from before was let go first. Releases follow from the end states (<see cref="Settle"/>).
    /// </summary>
    public void FromQueue(Func<int> nextQueued)
    {
        for (var k = nextQueued(); k != 0; k = nextQueued())
        {
            if (k is <= 0 or >= CodeCount) continue;
            if (keyHeld[k]) Key(k, false);
            Key(k, true);
        }
    }

    /// <summary>
    /// Brings what is held here in line with Raylib's states at the end of the poll: a key it holds that no event
    /// pressed (the queue was full), or one let go that no event released, or the mouse buttons without callbacks.
    /// </summary>
    public void Settle(Func<KeyboardKey, bool> keyDown, Func<MouseButton, bool> buttonDown, Vector2 pointer)
    {
        foreach (var k in AllKeys)
            if (keyHeld[(int)k] && !keyDown(k)) Key((int)k, false);
        foreach (var k in AllKeys)
            if (!keyHeld[(int)k] && keyDown(k)) Key((int)k, true);
        for (var b = 0; b < ButtonCount; b++) Button(b, buttonDown((MouseButton)b), pointer);
    }

    private void Add(in WindowEvent e)
    {
        if (count < events.Length) events[count++] = e; // beyond, the end states still settle what is held
    }
}
