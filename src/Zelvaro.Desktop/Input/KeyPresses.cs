using Raylib_cs;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// The keys that went down since the last frame, read once at the start of each frame. The window's queue of
/// presses is drained here and nowhere else: a key let go within the frame it went down shows in no key state,
/// only in that queue, and the queue can be read only once. The game's keys, the dialogs and the video all ask this.
/// </summary>
public sealed class KeyPresses
{
    private const int CodeCount = 512;
    private static readonly Func<int> NextQueued = static () => Raylib.GetKeyPressed();
    private static readonly Func<KeyboardKey, bool> WentDown = static k => Raylib.IsKeyPressed(k);
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>()
        .Where(k => k > KeyboardKey.Null && (int)k < CodeCount).Distinct().ToArray();

    private readonly bool[] pressed = new bool[CodeCount];

    /// <summary>Forgets the last frame and reads this one's presses from the window.</summary>
    public void Read() => Collect(NextQueued, WentDown);

    /// <summary>
    /// Drains <paramref name="nextQueued"/> (0 = empty) and adds any key whose state says it went down, in case the
    /// queue was full and dropped one.
    /// </summary>
    public void Collect(Func<int> nextQueued, Func<KeyboardKey, bool> wentDown)
    {
        Array.Clear(pressed);
        for (var k = nextQueued(); k != 0; k = nextQueued())
            if (k > 0 && k < CodeCount) pressed[k] = true;
        foreach (var k in AllKeys)
            if (!pressed[(int)k] && wentDown(k)) pressed[(int)k] = true;
    }

    /// <summary>Counts a key as pressed this frame: a pad button that stands for it (A for Enter, B for Escape).</summary>
    public void Add(KeyboardKey key)
    {
        if ((int)key is > 0 and < CodeCount) pressed[(int)key] = true;
    }

    public bool WasPressed(KeyboardKey key) => (int)key is > 0 and < CodeCount && pressed[(int)key];
}
