using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The checks before the window opens (settings, display, data folder), then the window's loop.</summary>
public static class GameHost
{
    public const string FontFile = "assets/fonts/MPLUSRounded1c_700Bold.ttf";

    public static int Run(LaunchOptions options)
    {
        using var quit = new QuitSignals();
        DesktopSettings desktop;
        GameSettings game;
        try
        {
            var config = SettingsLoader.Build(options);
            desktop = SettingsLoader.Desktop(config);
            game = SettingsLoader.Game(config);
            SettingsCheck.Validate(config, desktop, game);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Console.Error.WriteLine("zelvaro: " + e.Message);
            return 2;
        }
        // Before anything is written: the screenshot's folder, the data folder.
        if (!DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine(DisplayProbe.Message);
            return 1;
        }
        // A signal from here on quits cleanly; one that came already quits before anything is written.
        quit.WaitListening();
        if (quit.Requested) return 0;
        if (options.ScreenshotPath != null && Screenshot.CannotWrite(options.ScreenshotPath) is { } cannot)
        {
            Console.Error.WriteLine($"zelvaro: cannot write the screenshot '{options.ScreenshotPath}': {cannot}");
            return 1;
        }
        // Read on the thread pool while the window opens: a bad name only warns and keeps the default.
        var bindings = Task.Run(() => Bindings.Read(desktop));
        var dataDir = DataFolder.Resolve(options.DataDir);
        if (PrefsJsonFile.CheckUsable(dataDir) is { } reason)
        {
            Console.Error.WriteLine($"zelvaro: cannot use the data folder '{dataDir}': {reason}");
            return 1;
        }
        // Read before the window opens too: what the check passed may have changed since.
        Prefs prefs;
        try
        {
            prefs = new Prefs(new PrefsJsonFile(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zelvaro: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }
        return HostLoop.Run(options, desktop, game, bindings, dataDir, prefs, quit);
    }

    /// <summary>
    /// Development only, never set for players: "STEP[:SEED]" makes every frame one step of STEP seconds of game
    /// time, however long it took (instead of the steps of 1/60 s that real time makes), and the game draw from SEED
    /// (1 unless given), so a frame picked with --frames shows the same moment in every run, on a slow display as on
    /// a fast one. A STEP of 1/60 to six digits is exactly the game's step, so such a bout is recorded and proven.
    /// </summary>
    public const string FixedStepVariable = "ZELVARO_DEV_FIXED_FRAMES";

    /// <summary>The step and seed of <see cref="FixedStepVariable"/>, or null when it is unset or malformed.</summary>
    public static (float Step, int Seed)? FixedFrames(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(':');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length > 2 || !float.TryParse(parts[0], System.Globalization.NumberStyles.Float, inv, out var step)
            || !(step > 0 && step <= GameTime.MaxDeltaTime)) return null;
        var seed = 1;
        if (parts.Length == 2 && !int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, inv, out seed)) return null;
        // 1/60 written to a few digits ("0.0166667") is the game's own step: a bout of any other length of step
        // cannot be played again, so its score would go unproven to a ranking server that verifies.
        if (Math.Abs(step - StepClock.Step) < 1e-6f) step = StepClock.Step;
        return (step, seed);
    }
}
