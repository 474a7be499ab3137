using Raylib_cs;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The GL renderer string seen at the last start, kept in the data folder's cache: MSAA must be chosen
/// before the window opens, so "auto" reads it here. Without one, a hidden window is opened once to ask.
/// The real window's answer replaces a stale one for the next start.
/// </summary>
public sealed class RendererMemo(string dataDir)
{
    private const int MaxLength = 512;

    public string Path { get; } = System.IO.Path.Combine(dataDir, "cache", "gl-renderer.txt");

    /// <summary>The remembered renderer; null when there is none or the file is not one of ours.</summary>
    public string? Read()
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists || info.Length > MaxLength) return null;
            var s = File.ReadAllText(Path).Trim();
            return s.Length == 0 || s.Contains('\n') || s.Any(char.IsControl) ? null : s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the renderer for the next start; a cache that cannot be written costs only the probe.</summary>
    public void Write(string renderer)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var tmp = Path + ".tmp";
            File.WriteAllText(tmp, renderer);
            File.Move(tmp, Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The renderer a hidden window gets; null when none opens.</summary>
    public static string? Probe()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Zelvaro");
        if (!Raylib.IsWindowReady()) return null;
        var r = GlInfo.Renderer();
        Raylib.CloseWindow();
        return r;
    }

    /// <summary>The samples to open the window with, for the setting's value (<see cref="MsaaChoice.Parse"/>).</summary>
    public int Choose(int setting)
    {
        if (setting != MsaaChoice.Auto) return setting;
        var r = Read();
        if (r == null)
        {
            r = Probe();
            if (r != null) Write(r);
        }
        return MsaaChoice.Samples(setting, r);
    }

    /// <summary>
    /// After the window opened: shows it, since the window layer keeps the probe's hidden flag for the next
    /// window, and remembers its renderer if it differs from the one remembered.
    /// </summary>
    public void Opened()
    {
        if (Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var r = GlInfo.Renderer();
        if (r != null && r != Read()) Write(r);
    }
}
