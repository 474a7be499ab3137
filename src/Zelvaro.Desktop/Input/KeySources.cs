using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// The engine's keys as the keyboard and the pads hold them together: a key goes down when the first of them presses
/// it and up when the last lets go. A press while presses are held back (a dialog is up) is not given: for the game
/// the key stays up until it is pressed again, while one it already held can still be let go.
/// </summary>
public sealed class KeySources
{
    private static readonly int Count = Enum.GetValues<Key>().Length;
    private readonly bool[] keyboard = new bool[Count];
    private readonly bool[] pad = new bool[Count];

    public void Keyboard(InputQueue queue, Key key, bool down, bool pressesAllowed) => Set(queue, keyboard, key, down, pressesAllowed);

    public void Pad(InputQueue queue, Key key, bool down, bool pressesAllowed) => Set(queue, pad, key, down, pressesAllowed);

    private void Set(InputQueue queue, bool[] source, Key key, bool down, bool pressesAllowed)
    {
        var i = (int)key;
        var was = keyboard[i] || pad[i];
        source[i] = down;
        var now = keyboard[i] || pad[i];
        if (now && !was && pressesAllowed) queue.KeyDown(key);
        else if (!now && was) queue.KeyUp(key); // no edge when the game never had it down
    }
}
