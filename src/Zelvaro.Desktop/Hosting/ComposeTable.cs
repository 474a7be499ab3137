using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// X11 reads the locale's whole compose table (thousands of dead-key sequences) when the window layer opens its
/// input method, about 20 ms of every start. The game types nothing through compose sequences (the name screen
/// takes letters and digits by key), so it points the table at an empty file, unless the player named one.
/// </summary>
public static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>First thing at start, before other threads read the environment.</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // The process's own environment, which the X library reads; .NET's copy of it is not.
        _ = SetEnv(Variable, "/dev/null", 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
