namespace Zelvaro.Desktop.Hosting;

/// <summary>Where the saved data live: --data-dir, else ZELVARO_DATA_DIR, else the per-user data folder.</summary>
public static class DataFolder
{
    public static string Resolve(string? option, Func<string, string?> env, bool isWindows, bool isMac, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = env("ZELVARO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (isWindows) return Path.Combine(localAppData, "Zelvaro");
        if (isMac) return Path.Combine(home, "Library", "Application Support", "Zelvaro");
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Zelvaro");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", "Zelvaro")); // absolute even without a home
    }

    public static string Resolve(string? option) =>
        Resolve(option, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
}
