/*
 * Open checks the address, then hands it to the Windows shell, to open on macOS or to xdg-open
 * elsewhere, and returns false when the address is refused or the start fails.
 */
using System.Diagnostics;

namespace Zelvaro.Desktop.Hosting;

/// <summary>Opens web pages in the player's browser; only absolute http and https addresses are passed on.</summary>
public static class UrlOpener
{
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    public static bool Open(string url)
    {
        if (!IsWebAddress(url)) return false;
        try
        {
            ProcessStartInfo psi;
            // A URL is not an executable, so Windows needs the shell to find its handler; .NET
            // leaves UseShellExecute false by default.
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                // ArgumentList passes the address as one argument, with no quoting to do here.
                psi.ArgumentList.Add(url);
                psi.RedirectStandardError = true;
                psi.RedirectStandardOutput = true;
            }
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false; // no browser on this machine
        }
    }
}
