using System.Numerics;
using Raylib_cs;

namespace Zelvaro.Desktop.Input;

/// <summary>Whether the player touched anything this frame: a key, a mouse button, the wheel, the pointer moving, a touch.</summary>
public static class InputActivity
{
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k > KeyboardKey.Null).Distinct().ToArray();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public static bool Any(KeyPresses presses)
    {
        if (Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0 || Raylib.GetTouchPointCount() > 0)
            return true;
        foreach (var b in Buttons)
            if (Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonReleased(b)) return true;
        foreach (var k in AllKeys)
            if (presses.WasPressed(k) || Raylib.IsKeyDown(k) || Raylib.IsKeyReleased(k)) return true;
        return false;
    }
}
