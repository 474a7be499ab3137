using Zelvaro.Desktop.Hosting;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Desktop.Rendering;

/// <summary>The font, the GPU cache and the 3D and canvas renderers of one window, made after it opens.</summary>
public sealed class Renderers : IDisposable
{
    public Renderers(string dataDir) : this(ReadFont(dataDir))
    {
    }

    /// <param name="font">From <see cref="ReadFontAsync"/>, started before the window opened.</param>
    public Renderers(FontAtlas.Source font)
    {
        Font = FontAtlas.Load(font);
        Cache = new GpuCache();
        Scene = new SceneRenderer(Cache, Calls);
        Canvas = new CanvasRenderer(Cache, Font, Calls);
    }

    /// <summary>The font's files read, and its atlas baked if need be, off the main thread while the window opens.</summary>
    public static Task<FontAtlas.Source> ReadFontAsync(string dataDir) => Task.Run(() => ReadFont(dataDir));

    private static FontAtlas.Source ReadFont(string dataDir)
    {
        // The share names the picture's file, so the data folder's characters (a user name, say) are in the atlas too.
        var glyphs = new SortedSet<int>(GlyphSet.Collect(typeof(GameScenes).Assembly, typeof(GameHost).Assembly));
        GlyphSet.AddText(glyphs, Path.GetFullPath(dataDir));
        return FontAtlas.Read(Path.Combine(AppContext.BaseDirectory, GameHost.FontFile), [.. glyphs], Path.Combine(dataDir, "cache", "font-atlas.bin"));
    }

    public FontAtlas Font { get; }
    /// <summary>The draw calls of both renderers, which can be written down for a bare replay.</summary>
    public DrawCalls Calls { get; } = new();
    public GpuCache Cache { get; }
    public SceneRenderer Scene { get; }
    public CanvasRenderer Canvas { get; }

    public void Dispose()
    {
        Cache.Dispose();
        Scene.Dispose();
        Font.Dispose();
    }
}
