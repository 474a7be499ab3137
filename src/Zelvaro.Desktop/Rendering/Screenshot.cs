using Raylib_cs;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG (the 16:9 view only, or the whole window).</summary>
public static class Screenshot
{
    /// <summary>Why a picture could not be written to that path, or null when it can (checked before the window opens).</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The same temporary file the save writes beside the picture, made and removed again.
            var tmp = full + TempSuffix;
            using (new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(tmp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private const string TempSuffix = ".tmp.png";

    /// <summary>True when saved; a failure's reason in <paramref name="error"/>.</summary>
    public static bool Save(string path, Engine.Screen screen, bool viewOnly) => Save(path, screen, viewOnly, out _);

    public static bool Save(string path, Engine.Screen screen, bool viewOnly, out string? error)
    {
        error = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still queued must reach the framebuffer first
            var img = Raylib.LoadImageFromScreen();
            if (viewOnly)
            {
                var v = ViewportMath.ScreenPixels(screen.Viewport, img.Width, img.Height);
                Raylib.ImageCrop(ref img, new Rectangle(v.X, v.Y, v.Width, v.Height));
            }
            // Written beside and moved over, so an older picture is replaced whole.
            var tmp = path + TempSuffix;
            var ok = Raylib.ExportImage(img, tmp);
            Raylib.UnloadImage(img);
            if (!ok)
            {
                error = "the picture could not be written";
                return false;
            }
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
