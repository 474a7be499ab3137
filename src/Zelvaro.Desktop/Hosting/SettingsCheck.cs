/*
 * Checks the merged configuration and the settings bound from it, stopping at the first wrong
 * value with a message that names the setting. The shape of the sections comes first, then the
 * window's sides, then the save key. Sizes from the file or the environment are caught here, since
 * LaunchOptions.ParseSize sees only --size.
 */
using Microsoft.Extensions.Configuration;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The settings' values checked before the window opens; a wrong one is a <see cref="FormatException"/>.</summary>
public static class SettingsCheck
{
    /// <summary>The sections of the settings; each must be a group of keys, never a plain value.</summary>
    public static readonly IReadOnlyList<string> Sections = ["Window", "Keys", "Video", "Share", "Save", "Game"];

    public const int MinSide = 160;
    public const int MaxSide = 16384;

    public static void Validate(IConfiguration config, DesktopSettings desktop, GameSettings game)
    {
        // A section given as a plain value, such as ZELVARO_Window=5, has a non-null Value, while
        // a group of keys has null.
        foreach (var name in Sections)
            if (config.GetSection(name).Value is { } value)
                throw new FormatException($"the setting '{name}' must hold keys (as \"{name}\": {{ ... }}), not the value '{value}'");
        CheckSide("Window:Width", desktop.Window.Width);
        CheckSide("Window:Height", desktop.Window.Height);
        CheckSaveKey(config["Save:Key"], game.SaveKey);
    }

    private static void CheckSide(string key, int value)
    {
        if (value is < MinSide or > MaxSide)
            throw new FormatException($"the setting '{key}' must be {MinSide} to {MaxSide}, not {value}");
    }

    private static void CheckSaveKey(string? given, string key)
    {
        // The raw setting is tested because SettingsLoader.Game fills in a missing key, so key
        // alone would not show that it is absent.
        if (given == null) throw new FormatException("the setting 'Save:Key' is missing (the Base64 form of the 16-byte save key)");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(key);
        }
        catch (FormatException)
        {
            throw new FormatException("the setting 'Save:Key' is not Base64 text (it must be the Base64 form of 16 bytes)");
        }
        if (bytes.Length != 16)
            throw new FormatException($"the setting 'Save:Key' must be the Base64 form of 16 bytes, not of {bytes.Length}");
    }
}
