/*
 * Copies the window's size to the world's screen, then walks the object tree down from the roots
 * so that each main camera in a world is applied again.
 */
using Raylib_cs;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The engine's screen and every camera's 16:9 bars follow the window's size.</summary>
public static class ScreenFit
{
    /// <summary>
    /// The sizes are compared as well because raylib reports a resize only for the frame it
    /// happened in.
    /// </summary>
    public static bool Stale(World world) =>
        Raylib.IsWindowResized() || world.Screen.Width != Raylib.GetScreenWidth() || world.Screen.Height != Raylib.GetScreenHeight();

    public static void Apply(World world)
    {
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) ApplyCameras(roots[i]);
    }

    private static void ApplyCameras(GameObject go)
    {
        if (go.GetComponent<MainCamera>() is { } mc && go.World != null) mc.Apply();
        var ch = go.Children;
        for (var i = 0; i < ch.Count; i++) ApplyCameras(ch[i]);
    }
}
