using System.Diagnostics;

namespace Zelvaro.Desktop.Hosting;

/// <summary>With ZELVARO_REPORT_STARTUP=1 the host prints how long the process took to its first frame (the bench reads it) and, at the end, how many frames it drew.</summary>
public static class StartupMark
{
    public const string Variable = "ZELVARO_REPORT_STARTUP";
    public const string Prefix = "first frame after ";

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

    public static void Print()
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"{Prefix}{ms:F0} ms"));
        Console.Out.Flush();
    }

    /// <summary>At the end: how many frames were drawn and how many left the last picture standing.</summary>
    public static void PrintFrames(long drawn, long kept) =>
        Console.WriteLine(FormattableString.Invariant($"frames drawn {drawn}, kept {kept}"));
}
