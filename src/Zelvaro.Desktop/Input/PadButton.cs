namespace Zelvaro.Desktop.Input;

/// <summary>A gamepad's buttons in the usual layout (A below, B right, X left, Y above); numbered as Raylib numbers them.</summary>
public enum PadButton
{
    None, DpadUp, DpadRight, DpadDown, DpadLeft, Y, B, A, X, LB, LT, RB, RT, Back, Guide, Start, LeftStick, RightStick,
}

/// <summary>The pads as the input layer reads them once a frame; a test scripts one, the window reads Raylib's.</summary>
public interface IPad
{
    /// <summary>The button is held on any pad that is plugged in.</summary>
    bool IsDown(PadButton button);
    /// <summary>The left stick, each axis -1 to 1 (x to the right, y downwards); zero without a pad.</summary>
    float LeftStickX { get; }
    float LeftStickY { get; }
}
