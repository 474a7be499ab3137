using Zelvaro.Desktop.Input;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>A gamepad whose buttons and stick a test sets, and the input layer's pad path from it into the engine.</summary>
internal sealed class ScriptedPad : IPad
{
    private readonly HashSet<PadButton> held = new();
    private readonly GameInputFeed game = new();
    private readonly InputQueue queue = new();
    private readonly WindowEvents none = new();
    private readonly PadFeed feed;

    public ScriptedPad(PadMap? pad = null, KeyMap? keyMap = null) => feed = new PadFeed(pad ?? PadMap.Default, keyMap ?? KeyMap.Default);

    public bool IsDown(PadButton button) => held.Contains(button);
    public float LeftStickX { get; set; }
    public float LeftStickY { get; set; }

    public KeyPresses Presses { get; } = new();

    /// <summary>One frame of the pad with exactly these buttons held, read as the host reads it, before the world's step.</summary>
    public void Hold(Zelvaro.Engine.Input input, params ReadOnlySpan<PadButton> buttons)
    {
        Set(buttons);
        Frame(input);
    }

    /// <summary>Sets the buttons held, to be read by the next <see cref="Frame"/>.</summary>
    public void Set(params ReadOnlySpan<PadButton> buttons)
    {
        held.Clear();
        foreach (var b in buttons) held.Add(b);
    }

    /// <summary>One poll of the pad, queued as the host queues it and fed to the step about to run.</summary>
    public void Frame(Zelvaro.Engine.Input input, bool pressesAllowed = true)
    {
        Presses.From(none);
        feed.Read(this);
        feed.AddPresses(Presses, RaylibInput.Keys);
        game.Queue(queue, none.All, feed, pressesAllowed, true, false, default);
        queue.Feed(input);
    }
}
