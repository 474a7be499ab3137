using System.Diagnostics;

namespace Zelvaro.Desktop.Hosting;

/// <summary>With ZELVARO_REPORT_STARTUP=1 the host prints how long the process took to its first frame (the bench reads it).</summary>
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
}
