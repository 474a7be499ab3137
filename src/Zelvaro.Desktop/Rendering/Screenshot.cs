using Raylib_cs;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG (the 16:9 view only, or the whole window).</summary>
public static class Screenshot
{
    public static bool Save(string path, Engine.Screen screen, bool viewOnly)
    {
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
            var tmp = path + ".tmp.png";
            var ok = Raylib.ExportImage(img, tmp);
            Raylib.UnloadImage(img);
            if (!ok) return false;
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
