using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// Turns one key's state as the window reports it into the engine's press and release. A tap that goes down and
/// up inside one frame is released in the next, so that its button sees the press first.
/// </summary>
public sealed class KeyFeed
{
    private readonly bool[] releaseNextFrame = new bool[(int)Key.Minus + 1];

    /// <param name="pressed">The key went down since the last frame.</param>
    /// <param name="released">The key went up since the last frame.</param>
    /// <param name="down">The key is held now.</param>
    /// <param name="pressesAllowed">False while a dialog is up: only releases pass.</param>
    public void Feed(Engine.Input input, Key key, bool pressed, bool released, bool down, bool pressesAllowed)
    {
        var i = (int)key;
        if (releaseNextFrame[i])
        {
            releaseNextFrame[i] = false;
            input.ReleaseKey(key);
        }
        var press = pressesAllowed && pressed;
        if (press) input.PressKey(key);
        // A key let go, or one no longer held (the window lost the focus), is released.
        if (input.GetKey(key) && (released || !down))
        {
            if (press) releaseNextFrame[i] = true;
            else input.ReleaseKey(key);
        }
    }
}
