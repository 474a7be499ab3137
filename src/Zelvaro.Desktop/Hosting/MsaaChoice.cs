using Raylib_cs;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Window:Msaa: "auto", "0", "2" or "4" samples. Auto is 4 on a graphics card and 0 on a software
/// rasteriser, where resolving the samples costs about half the frame.
/// </summary>
public static class MsaaChoice
{
    public const int Auto = -1;

    /// <summary>The setting's samples, or <see cref="Auto"/>; another value is a <see cref="FormatException"/>.</summary>
    public static int Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        null or "" or "auto" => Auto,
        "0" => 0,
        "2" => 2,
        "4" => 4,
        _ => throw new FormatException($"Window:Msaa must be auto, 0, 2 or 4, not '{text}'"),
    };

    /// <summary>The samples for a setting on a renderer named by its GL renderer string (null: not known).</summary>
    public static int Samples(int setting, string? renderer) =>
        setting != Auto ? setting : renderer == null || GlInfo.IsSoftware(renderer) ? 0 : 4;

    /// <summary>The window's multisample flag; the window layer only asks for 4, so 2 asks for 4 as well.</summary>
    public static ConfigFlags Flag(int samples) => samples > 0 ? ConfigFlags.Msaa4xHint : 0;
}
