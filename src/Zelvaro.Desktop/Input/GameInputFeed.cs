using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>One poll's window events and pad state as the game's edges: its keys, and the left mouse button as one touch.</summary>
public sealed class GameInputFeed
{
    private readonly KeySources sources = new();
    private bool wasFocused;
    private bool waitForRelease;

    /// <param name="pressesAllowed">False while a dialog or the video is up: only releases pass, a held touch is cancelled.</param>
    /// <param name="buttonDown">The left mouse button is held at the end of the poll.</param>
    /// <param name="pointer">Where the pointer is at the end of the poll.</param>
    public void Queue(InputQueue queue, ReadOnlySpan<WindowEvent> events, PadFeed pad, bool pressesAllowed, bool focused,
        bool buttonDown, Vector2 pointer)
    {
        // Losing the focus cancels what is held; a button still down after it starts no new touch until let go.
        var focusLost = wasFocused && !focused;
        wasFocused = focused;
        var touches = pressesAllowed && !focusLost;
        foreach (var e in events)
        {
            if (e.IsKey)
            {
                if (RaylibInput.GameKeyOf(e.Code) is var k and not Key.None) sources.Keyboard(queue, k, e.IsDown, pressesAllowed);
                continue;
            }
            if (e.Code != (int)MouseButton.Left || !touches) continue;
            if (!e.IsDown)
            {
                waitForRelease = false;
                queue.PointerUp(0, e.At);
            }
            else if (!waitForRelease) queue.PointerDown(0, e.At);
        }
        var keys = RaylibInput.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i].key;
            if (pad.WentDown(k)) sources.Pad(queue, k, true, pressesAllowed);
            else if (pad.WentUp(k)) sources.Pad(queue, k, false, pressesAllowed);
        }
        if (!touches)
        {
            // The press that answers a dialog, or one held over a focus change, is not a touch.
            queue.CancelPointers();
            waitForRelease = buttonDown;
            return;
        }
        queue.PointerAt(0, pointer);
    }
}
