using Raylib_cs;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// The pad's buttons, read once a frame, as the engine keys they hold down (see <see cref="PadMap.Routes"/>); the
/// left stick pushed past half way counts as the D-pad. Merged with the keyboard key by key (<see cref="KeySources"/>),
/// so a pad button goes down and up exactly as its key does. The window layer reads a pad's state at each poll: a
/// button pressed and released between two polls is not seen by it at all.
/// </summary>
public sealed class PadFeed
{
    private const float StickOn = 0.5f;
    private const float StickOff = 0.3f; // a stick let back past here lets go: no chatter around the threshold

    private readonly (PadButton pad, Key key)[] routes;
    private readonly bool[] buttons = new bool[(int)PadButton.RightStick + 1];
    private readonly bool[] stick = new bool[(int)PadButton.DpadLeft + 1];
    private readonly bool[] down = new bool[(int)Key.Minus + 1];
    private readonly bool[] wasDown = new bool[(int)Key.Minus + 1];

    public PadFeed(PadMap pad, KeyMap keys) => routes = pad.Routes(keys);

    /// <summary>Takes this frame's pad state; null (no focus) lets every button go.</summary>
    public void Read(IPad? pad)
    {
        Array.Copy(down, wasDown, down.Length);
        Array.Clear(down);
        Array.Clear(buttons);
        if (pad == null)
        {
            Array.Clear(stick);
            return;
        }
        for (var b = 1; b < buttons.Length; b++) buttons[b] = pad.IsDown((PadButton)b);
        Axis(pad.LeftStickX, PadButton.DpadLeft, PadButton.DpadRight);
        Axis(pad.LeftStickY, PadButton.DpadUp, PadButton.DpadDown);
        foreach (var (b, k) in routes)
            if (buttons[(int)b]) down[(int)k] = true;
    }

    private void Axis(float v, PadButton negative, PadButton positive)
    {
        ref var neg = ref stick[(int)negative];
        ref var pos = ref stick[(int)positive];
        neg = v < (neg ? -StickOff : -StickOn);
        pos = v > (pos ? StickOff : StickOn);
        buttons[(int)negative] |= neg;
        buttons[(int)positive] |= pos;
    }

    public bool WentDown(Key key) => down[(int)key] && !wasDown[(int)key];
    public bool WentUp(Key key) => !down[(int)key] && wasDown[(int)key];

    /// <summary>Adds the keys the pad pressed this frame to the window's presses, which the dialogs and the video read.</summary>
    public void AddPresses(KeyPresses presses, ReadOnlySpan<(Key key, KeyboardKey rl)> keys)
    {
        for (var i = 0; i < keys.Length; i++)
            if (WentDown(keys[i].key)) presses.Add(keys[i].rl);
    }
}
