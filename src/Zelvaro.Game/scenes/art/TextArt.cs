using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Block letters: the pixel font extruded into voxels, and the same font drawn into pictures.</summary>
public static class TextArt
{
    /// <summary>
    /// The text's font pixels doubled with their diagonals smoothed (each pixel becomes 2×2 cells and a
    /// stair step gains its corner cell), so slanted strokes read as lines, not as loose blocks.
    /// </summary>
    public static HashSet<(int X, int Y)> SmoothCells(string text)
    {
        var set = new HashSet<(int, int)>(PixelFont.Pixels(text));
        var cells = new HashSet<(int X, int Y)>();
        foreach (var (x, y) in set)
        {
            bool up = set.Contains((x, y - 1)), down = set.Contains((x, y + 1));
            bool left = set.Contains((x - 1, y)), right = set.Contains((x + 1, y));
            // An outer corner whose strokes run on along both other sides loses its corner cell.
            if (up || left || !down || !right) cells.Add((2 * x, 2 * y));
            if (up || right || !down || !left) cells.Add((2 * x + 1, 2 * y));
            if (down || left || !up || !right) cells.Add((2 * x, 2 * y + 1));
            if (down || right || !up || !left) cells.Add((2 * x + 1, 2 * y + 1));
        }
        // Fill the inner corner of every diagonal step.
        foreach (var (x, y) in set)
        {
            if (set.Contains((x + 1, y + 1)) && !set.Contains((x + 1, y)) && !set.Contains((x, y + 1)))
            {
                cells.Add((2 * x + 2, 2 * y + 1));
                cells.Add((2 * x + 1, 2 * y + 2));
            }
            if (set.Contains((x - 1, y + 1)) && !set.Contains((x - 1, y)) && !set.Contains((x, y + 1)))
            {
                cells.Add((2 * x - 1, 2 * y + 1));
                cells.Add((2 * x, 2 * y + 2));
            }
        }
        return cells;
    }

    /// <summary>
    /// Adds the text as extruded voxels centred at <paramref name="centre"/>, facing -z. Only faces that
    /// touch an empty neighbour are made, so the letters read as solid blocks.
    /// </summary>
    public static void AddVoxels(MeshBuilder mb, string text, Vector3 centre, float height, float depth, Rgba face, Rgba side) =>
        AddCells(mb, SmoothCells(text), 2 * PixelFont.Width(text), 2 * PixelFont.Height(text), centre, height, depth, face, side);

    /// <summary>Extrudes a set of cells (column, row from the top) of a grid w × h cells, <paramref name="height"/> tall.</summary>
    public static void AddCells(MeshBuilder mb, HashSet<(int X, int Y)> set, int w, int h, Vector3 centre, float height, float depth, Rgba face, Rgba side)
    {
        var v = height / h;
        var hd = depth / 2;
        foreach (var (px, py) in set)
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
    /// Arcade-style 3D lettering: bright faces, darker sides, and a dark outline slab behind the letters,
    /// a little lower, so the words stay readable over the busy street.
    /// </summary>
    public static Mesh Lettering(string name, string text, float height, Rgba face, Rgba side, Rgba shadow, float depthVoxels = 2.5f) => ArtMemo.Of(("TextArt.Lettering", name, text, height, face, side, shadow, depthVoxels), () =>
    {
        var mb = new MeshBuilder();
        var cells = SmoothCells(text);
        int w = 2 * PixelFont.Width(text), h = 2 * PixelFont.Height(text);
        var v = height / h;
        AddCells(mb, cells, w, h, Vector3.Zero, height, v * depthVoxels * 2, face, side);
        // Outline: the letters grown by one cell, behind them and one cell down.
        var outline = new HashSet<(int X, int Y)>();
        foreach (var (x, y) in cells)
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                    outline.Add((x + dx + 1, y + dy + 1));
        AddCells(mb, outline, w + 2, h + 2, new Vector3(0, -v, v * depthVoxels * 2), height + 2 * v, v * depthVoxels, shadow, shadow);
        return mb.Build(name);
    });

    /// <summary>A text picture drawn with the block font, each font pixel <paramref name="scale"/> picture pixels.</summary>
    public static TextureData Picture(string name, string text, int scale, Rgba ink, Rgba paper, int margin = 1) => ArtMemo.Of(("TextArt.Picture", name, text, scale, ink, paper, margin), () =>
    {
        var w = (PixelFont.Width(text) + margin * 2) * scale;
        var h = (PixelFont.Height(text) + margin * 2) * scale;
        var canvas = new PixelCanvas(w, h, paper);
        canvas.Text(text, w / 2f, h / 2f, scale, ink);
        return canvas.ToTexture(name);
    });

    private static Rgba Lighter(Rgba c) => Rgba.Lerp(c, Rgba.White, 0.25f);
}
