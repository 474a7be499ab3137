using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before the window layer tries: without an X server its start
/// fails and Raylib goes on into GL through null pointers and dies of SIGSEGV, so the host asks first.
/// </summary>
internal static partial class DisplayProbe
{
    public const string Message = "zelvaro: no window could be opened (is there a display?)";

    /// <summary>
    /// On Linux and the BSDs the window layer of this build speaks X only (a Wayland desktop serves it through
    /// XWayland, which sets DISPLAY), so a connection to the X server that DISPLAY names is the test; Windows and
    /// macOS always have their window system.
    /// </summary>
    public static bool CanOpenWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X client library: the window layer could not load it either
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
