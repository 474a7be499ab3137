using Raylib_cs;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>Reads the keyboard, gamepads, the mouse and touch screens each frame into the engine's input.</summary>
public sealed class RaylibInput
{
    internal static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    private readonly TouchTracker touches = new();
    private readonly KeyFeed feed = new();
    private readonly PadFeed pad;
    private readonly IPad pads = new RaylibPad();
    private bool wasFocused;
    private bool waitForRelease;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.F11, KeyboardKey.F11),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Minus, KeyboardKey.Minus),
        };
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        return list.ToArray();
    }

    public RaylibInput(PadFeed pad) => this.pad = pad;

    /// <summary>This frame's key presses, for the dialogs and the video as well as the game.</summary>
    public KeyPresses Presses { get; } = new();

    /// <summary>Reads the frame's presses, the pad's among them; once per frame, before anything asks what was pressed.</summary>
    public void BeginFrame()
    {
        Presses.Read();
        // Without the focus the pad is let go, as the keyboard is: its presses are meant for another window.
        pad.Read(Raylib.IsWindowFocused() ? pads : null);
        pad.AddPresses(Presses, Keys);
    }

    /// <summary>Key presses and releases; with <paramref name="pressesAllowed"/> false only releases pass (a dialog is up).</summary>
    public void ReadKeys(Engine.Input input, bool pressesAllowed)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            var (k, rl) = Keys[i];
            pad.Feed(feed, input, k, Presses.WasPressed(rl), Raylib.IsKeyReleased(rl), Raylib.IsKeyDown(rl), pressesAllowed);
        }
    }

    /// <summary>The key went down since the last frame, whether or not the game may see it (the host's own keys).</summary>
    public bool WasPressed(Key key)
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i].key == key) return Presses.WasPressed(Keys[i].rl);
        return false;
    }

    /// <summary>Ctrl+Q went down this frame: the player quits the game.</summary>
    public bool QuitPressed() =>
        Presses.WasPressed(KeyboardKey.Q) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));

    /// <summary>The left mouse button is one touch; a touch screen with several points gives each its own.</summary>
    public void ReadPointers(Engine.Input input, bool allowed)
    {
        // Losing the focus cancels what is held; a button still down after it starts no new touch until let go.
        var focused = Raylib.IsWindowFocused();
        var focusLost = wasFocused && !focused;
        wasFocused = focused;
        if (!allowed || focusLost)
        {
            if (touches.HeldCount > 0) touches.CancelAll(input);
            else input.ClearTouches();
            waitForRelease = PointerDown();
            return;
        }
        if (waitForRelease && !PointerDown()) waitForRelease = false;
        touches.Begin();
        var n = Raylib.GetTouchPointCount();
        if (waitForRelease)
        {
            // the press that answered a dialog, or one held over a focus change: not a touch
        }
        else if (n > 1)
        {
            for (var i = 0; i < n; i++) touches.Down(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            touches.Down(0, Raylib.GetMousePosition());
        }
        touches.End(input);
    }

    private static bool PointerDown() => Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 1;
}
