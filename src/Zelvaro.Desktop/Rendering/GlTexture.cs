using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Reading a texture's level back from desktop GL, which Raylib does not offer (GL ES cannot).</summary>
public static unsafe class GlTexture
{
    private const uint Texture2D = 0x0DE1;
    private const uint PackAlignment = 0x0D05;

    /// <summary>Copies one mipmap level of a texture into <paramref name="dst"/>; false when the GL cannot.</summary>
    public static bool ReadLevel(Texture2D tex, int level, Span<byte> dst)
    {
        var getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)Hosting.GlInfo.Function("glGetTexImage");
        var pixelStore = (delegate* unmanaged<uint, int, void>)Hosting.GlInfo.Function("glPixelStorei");
        if (getTexImage == null || pixelStore == null) return false;
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(tex.Format, &internalFormat, &format, &type);
        if (format == 0) return false;
        Rlgl.EnableTexture(tex.Id);
        pixelStore(PackAlignment, 1);
        fixed (byte* p = dst) getTexImage(Texture2D, level, format, type, p);
        Rlgl.DisableTexture();
        return true;
    }
}
