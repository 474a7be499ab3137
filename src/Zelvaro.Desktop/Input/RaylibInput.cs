using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// Reads the keyboard, the gamepads and the mouse once a drawn frame, after the window's poll: the host's own keys,
/// the dialogs and the video act on them at once; the game's are queued as edges for its steps.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey rl)[] KeyTable = BuildKeys();
    private static readonly Key[] GameKey = BuildGameKeys();
    private static readonly Func<int> NextQueued = static () => Raylib.GetKeyPressed();
    private static readonly Func<KeyboardKey, bool> KeyIsDown = static k => Raylib.IsKeyDown(k);
    private static readonly Func<MouseButton, bool> ButtonIsDown = static b => Raylib.IsMouseButtonDown(b);

    /// <summary>The keys the game knows, each with the window's key it is read from.</summary>
    internal static ReadOnlySpan<(Key key, KeyboardKey rl)> Keys => KeyTable;

    private readonly WindowEvents events = new();
    private readonly GameInputFeed game = new();
    private readonly PadFeed pad;
    private readonly IPad pads = new RaylibPad();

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

    private static Key[] BuildGameKeys()
    {
        var keys = new Key[WindowEvents.CodeCount];
        foreach (var (k, rl) in Keys) keys[(int)rl] = k;
        return keys;
    }

    public RaylibInput(PadFeed pad) => this.pad = pad;

    /// <summary>This poll's key presses, for the dialogs and the video as well as the host.</summary>
    public KeyPresses Presses { get; } = new();

    /// <summary>This poll's key and mouse button events in their order.</summary>
    public ReadOnlySpan<WindowEvent> Events => events.All;

    /// <summary>Takes what the window's last poll brought, the pad's state among it; once a frame, before anything asks.</summary>
    public void Read()
    {
        events.Begin();
        if (GlfwHooks.Installed) GlfwHooks.Take(events);
        else events.FromQueue(NextQueued);
        events.Settle(KeyIsDown, ButtonIsDown, Raylib.GetMousePosition());
        Presses.From(events);
        // Without the focus the pad is let go, as the keyboard is: its presses are meant for another window.
        pad.Read(Raylib.IsWindowFocused() ? pads : null);
        pad.AddPresses(Presses, Keys);
    }

    /// <summary>The key went down in this poll, whether or not the game may see it (the host's own keys).</summary>
    public bool WasPressed(Key key)
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i].key == key) return Presses.WasPressed(Keys[i].rl);
        return false;
    }

    /// <summary>Q went down with a Control key held, however quickly both were let go: the player quits the game.</summary>
    public bool QuitPressed() => QuitIn(events.All);

    internal static bool QuitIn(ReadOnlySpan<WindowEvent> events)
    {
        foreach (var e in events)
            if (e is { Kind: WindowEventKind.KeyDown, Code: (int)KeyboardKey.Q, Ctrl: true }) return true;
        return false;
    }

    /// <summary>
    /// Queues this poll's keys and the left mouse button (one touch) for the game's steps; with
    /// <paramref name="pressesAllowed"/> false (a dialog or the video is up) only releases pass and a held touch is
    /// cancelled.
    /// </summary>
    public void Queue(InputQueue queue, bool pressesAllowed) =>
        game.Queue(queue, events.All, pad, pressesAllowed, Raylib.IsWindowFocused(), events.IsButtonHeld((int)MouseButton.Left), Raylib.GetMousePosition());

    internal static Key GameKeyOf(int code) => code is > 0 and < WindowEvents.CodeCount ? GameKey[code] : Key.None;
}
