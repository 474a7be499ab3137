using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Block letters: the pixel font extruded into voxels, and the same font drawn into pictures.</summary>
public static class TextArt
{
    /// <summary>
    /// Adds the text as extruded voxels centred at <paramref name="centre"/>, facing -z. Only faces that
    /// touch an empty neighbour are made, so the letters read as solid blocks.
    /// </summary>
    public static void AddVoxels(MeshBuilder mb, string text, Vector3 centre, float height, float depth, Rgba face, Rgba side)
    {
        var pixels = PixelFont.Pixels(text);
        var w = PixelFont.Width(text);
        var h = PixelFont.Height(text);
        var v = height / h;
        var set = new HashSet<(int, int)>(pixels);
        var hd = depth / 2;
        foreach (var (px, py) in pixels)
        {
            var c = centre + new Vector3((px - (w - 1) / 2f) * v, ((h - 1) / 2f - py) * v, 0);
            var x0 = c.X - v / 2; var x1 = c.X + v / 2;
            var y0 = c.Y - v / 2; var y1 = c.Y + v / 2;
            var z0 = c.Z - hd; var z1 = c.Z + hd;
            mb.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), face);
            mb.Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), side);
            if (!set.Contains((px - 1, py))) mb.Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), side);
            if (!set.Contains((px + 1, py))) mb.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), side);
            if (!set.Contains((px, py - 1))) mb.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Lighter(side));
            if (!set.Contains((px, py + 1))) mb.Quad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), side.Scale(0.7f));
        }
    }

    /// <summary>Width of the text's block letters for a given letter height.</summary>
    public static float WidthFor(string text, float height) => PixelFont.Width(text) * height / PixelFont.Height(text);

    /// <summary>
    /// Arcade-style 3D lettering: bright faces, darker sides, and a dark extruded shadow one voxel
    /// down and to the right so the words stay readable over the street.
    /// </summary>
    public static Mesh Lettering(string name, string text, float height, Rgba face, Rgba side, Rgba shadow, float depthVoxels = 2.5f)
    {
        var mb = new MeshBuilder();
        var v = height / PixelFont.Height(text);
        AddVoxels(mb, text, Vector3.Zero, height, v * depthVoxels, face, side);
        AddVoxels(mb, text, new Vector3(v * 0.7f, -v * 0.7f, v * depthVoxels * 0.6f), height, v * depthVoxels, shadow, shadow);
        return mb.Build(name);
    }

    /// <summary>A text picture drawn with the block font, each font pixel <paramref name="scale"/> picture pixels.</summary>
    public static TextureData Picture(string name, string text, int scale, Rgba ink, Rgba paper, int margin = 1)
    {
        var w = (PixelFont.Width(text) + margin * 2) * scale;
        var h = (PixelFont.Height(text) + margin * 2) * scale;
        var canvas = new PixelCanvas(w, h, paper);
        canvas.Text(text, w / 2f, h / 2f, scale, ink);
        return canvas.ToTexture(name);
    }

    private static Rgba Lighter(Rgba c) => Rgba.Lerp(c, Rgba.White, 0.25f);
}
