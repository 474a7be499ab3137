using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Hosting;

/// <summary>What the current GL context says about itself, read from the system's GL library.</summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader", "gdi generic",
         "microsoft basic render", "apple software renderer"];

    /// <summary>Whether a GL renderer string names a software rasteriser (Mesa's, Windows' or Apple's).</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The renderer string of the current context; null without a context or a GL library.</summary>
    public static string? Renderer()
    {
        var get = (delegate* unmanaged<uint, byte*>)Function("glGetString");
        if (get == null) return null;
        var s = get(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    private static nint library;

    internal static nint Function(string name)
    {
        if (library == 0)
        {
            var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : new[] { "libGL.so.1", "libGL.so" };
            foreach (var n in names)
                if (NativeLibrary.TryLoad(n, out library)) break;
            if (library == 0) return 0;
        }
        return NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;
    }
}
