using Raylib_cs;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// The keys that went down in this poll of the window, however briefly: the dialogs, the video and the host's own
/// keys ask this; the game takes its keys as edges, step by step.
/// </summary>
public sealed class KeyPresses
{
    private readonly bool[] pressed = new bool[WindowEvents.CodeCount];

    /// <summary>Forgets the last poll and takes this one's key presses.</summary>
    public void From(WindowEvents events)
    {
        Array.Clear(pressed);
        foreach (var e in events.All)
            if (e.Kind == WindowEventKind.KeyDown) pressed[e.Code] = true;
    }

    /// <summary>Counts a key as pressed in this poll: a pad button that stands for it (A for Enter, B for Escape).</summary>
    public void Add(KeyboardKey key)
    {
        if ((int)key is > 0 and < WindowEvents.CodeCount) pressed[(int)key] = true;
    }

    public bool WasPressed(KeyboardKey key) => (int)key is > 0 and < WindowEvents.CodeCount && pressed[(int)key];
}
