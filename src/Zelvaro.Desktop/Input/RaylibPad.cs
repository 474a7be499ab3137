using Raylib_cs;

namespace Zelvaro.Desktop.Input;

/// <summary>The gamepads Raylib sees (up to four, all as one).</summary>
public sealed class RaylibPad : IPad
{
    private const int Pads = 4;

    public bool IsDown(PadButton button)
    {
        for (var i = 0; i < Pads; i++)
            if (Raylib.IsGamepadAvailable(i) && Raylib.IsGamepadButtonDown(i, (GamepadButton)button)) return true;
        return false;
    }

    public float LeftStickX => Axis(GamepadAxis.LeftX);
    public float LeftStickY => Axis(GamepadAxis.LeftY);

    /// <summary>The axis of the pad pushed furthest.</summary>
    private static float Axis(GamepadAxis axis)
    {
        var v = 0f;
        for (var i = 0; i < Pads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            var a = Raylib.GetGamepadAxisMovement(i, axis);
            if (Math.Abs(a) > Math.Abs(v)) v = a;
        }
        return v;
    }
}
