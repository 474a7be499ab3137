/*
 * Turns the command line into values for the start-up. Parse walks the arguments once: a short
 * option sets a property or puts a configuration key into Overrides, and a --Section:Key=value
 * argument goes to SettingArgs unchanged. SettingsLoader.Build adds SettingArgs first and
 * Overrides after it, so --windowed beats --Window:FullScreen=true in whichever order they were
 * typed. Bad input is thrown as a FormatException inside the loop and leaves Parse as an error
 * text, so a caller must look at error before using the options.
 */
using System.Globalization;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The command line: the short options a player types, and any --Section:Key=value setting.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        """
        Usage: Zelvaro.Desktop [options]
          --windowed            start in a window instead of full screen
          --fullscreen          start full screen
          --size WxH            window size, e.g. 1280x720
          --data-dir DIR        folder for the saved data and the share picture
          --lang ja|en          language of the dialogs (default: the system's)
          --scene NAME          open a scene directly (development)
          --frames N            quit after N frames (smoke runs)
          --screenshot FILE     with --frames: save the last frame as a PNG
          --render-audio DIR    write every sound as a WAVE file into DIR and exit
          --Section:Key=value   any setting of appsettings.json
          --help                this text
        """;

    /// <summary>Settings named by the short options, in configuration key form.</summary>
    public Dictionary<string, string?> Overrides { get; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Arguments left for the configuration's command-line source (--Key=value forms).</summary>
    public List<string> SettingArgs { get; } = new();
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means --lang was not given, which differs from false, the answer for en.
    /// </summary>
    public bool? Japanese { get; private set; }
    public string? Scene { get; private set; }
    public int? QuitAfterFrames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? RenderAudioDir { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; a wrong one gives an error text and no options.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument and moves i onto it, so the loop's own i++ steps past the
            // value: for --size 800x600 at i = 0 it returns args[1] and the loop goes on at 2. A
            // following argument that starts with two dashes counts as a missing value, so --scene
            // --windowed is an error.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h":
                        o.Help = true;
                        break;
                    case "--windowed":
                        o.Overrides["Window:FullScreen"] = "false";
                        break;
                    case "--fullscreen":
                        o.Overrides["Window:FullScreen"] = "true";
                        break;
                    case "--size":
                        var (w, h) = ParseSize(Value());
                        o.Overrides["Window:Width"] = w.ToString(CultureInfo.InvariantCulture);
                        o.Overrides["Window:Height"] = h.ToString(CultureInfo.InvariantCulture);
                        break;
                    case "--data-dir":
                        o.DataDir = Value();
                        break;
                    case "--lang":
                        o.Japanese = Value().ToLowerInvariant() switch
                        {
                            "ja" => true,
                            "en" => false,
                            var v => throw new FormatException($"--lang takes ja or en, not '{v}'"),
                        };
                        break;
                    case "--scene":
                        o.Scene = Value();
                        break;
                    case "--frames":
                        var v2 = Value();
                        // NumberStyles.None allows digits only, so -1, +5 and numbers beyond int
                        // fail to parse; 0 parses and is refused by n < 1.
                        if (!int.TryParse(v2, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            throw new FormatException($"--frames takes a positive number, not '{v2}'");
                        o.QuitAfterFrames = n;
                        break;
                    case "--screenshot":
                        o.ScreenshotPath = Value();
                        break;
                    case "--render-audio":
                        o.RenderAudioDir = Value();
                        break;
                    default:
                        // The first colon must come after index 2, which leaves at least one
                        // character between the dashes and the colon: --Window:Width=800 has it at
                        // 8, while --size=800x600 has none (-1) and is an unknown option.
                        if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=') && a.IndexOf(':') is > 2)
                            o.SettingArgs.Add(a);
                        else
                            throw new FormatException($"unknown option '{a}'");
                        break;
                }
            }
            catch (FormatException e)
            {
                // New, empty options are returned, so nothing read before the bad argument takes
                // effect, not even Help.
                error = e.Message;
                return new LaunchOptions();
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (o.ScreenshotPath != null && o.QuitAfterFrames == null)
        {
            error = "--screenshot needs --frames";
            return new LaunchOptions();
        }
        return o;
    }

    /// <summary>"1280x720" → (1280, 720); each side 160 to 16384.</summary>
    public static (int width, int height) ParseSize(string text)
    {
        // Lower-casing lets 1280X720 through; a sign, a space or a third part is refused. The
        // limits repeat SettingsCheck.MinSide and MaxSide, so they must change together.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 160 and <= 16384 && h is >= 160 and <= 16384)
            return (w, h);
        throw new FormatException($"--size takes WIDTHxHEIGHT (e.g. 1280x720), not '{text}'");
    }
}
