namespace Zelvaro.Desktop.Hosting;

/// <summary>Gamepad button names for the six action buttons and the pause button (see <see cref="Input.PadButton"/>).</summary>
public sealed class PadSettings
{
    public string Action0 { get; set; } = "LB";
    public string Action1 { get; set; } = "RB";
    public string Action2 { get; set; } = "DpadLeft";
    public string Action3 { get; set; } = "X";
    public string Action4 { get; set; } = "LT";
    public string Action5 { get; set; } = "RT";
    public string Pause { get; set; } = "Start";
}
