/*
 * Takes the process from its arguments to an exit code: an argument error gives 2 with the usage
 * on standard error, help gives 0, and otherwise the audio render or the game host supplies it.
 */
using Zelvaro.Desktop.Audio;
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ComposeTable.Skip();
        var options = LaunchOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("zelvaro: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.RenderAudioDir != null) return AudioRender.Run(options.RenderAudioDir, Console.Out, Console.Error);
        return GameHost.Run(options);
    }
}
