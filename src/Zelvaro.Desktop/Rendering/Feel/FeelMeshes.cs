using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>The effects' own shapes, made in code: a soft disc, a streak, a glass shard, a paper confetto.</summary>
public static class FeelMeshes
{
    /// <summary>A unit disc in the x-y plane, opaque in the middle and fading to nothing at the rim.</summary>
    public static Mesh SoftDisc(int sides = 24)
    {
        float[] radii = [0f, 0.45f, 0.75f, 1f];
        byte[] alpha = [255, 200, 90, 0];
        var pos = new List<Vector3>();
        var col = new List<Rgba>();
        pos.Add(Vector3.Zero);
        col.Add(Rgba.White);
        for (var r = 1; r < radii.Length; r++)
            for (var s = 0; s < sides; s++)
            {
                var a = MathF.PI * 2 * s / sides;
                pos.Add(new Vector3(MathF.Cos(a) * radii[r], MathF.Sin(a) * radii[r], 0));
                col.Add(Rgba.White with { A = alpha[r] });
            }
        var idx = new List<int>();
        for (var s = 0; s < sides; s++) idx.AddRange([0, 1 + s, 1 + (s + 1) % sides]);
        for (var r = 1; r < radii.Length - 1; r++)
        {
            var inner = 1 + (r - 1) * sides;
            var outer = inner + sides;
            for (var s = 0; s < sides; s++)
            {
                var n = (s + 1) % sides;
                idx.AddRange([inner + s, outer + s, outer + n, inner + s, outer + n, inner + n]);
            }
        }
        return Build("feel.disc", pos, col, idx);
    }

    /// <summary>A streak from its head at x = 0 back to x = -1, tapering and fading to its tail.</summary>
    public static Mesh Streak()
    {
        List<Vector3> pos = [new(0, 0.5f, 0), new(0, -0.5f, 0), new(-1, 0.08f, 0), new(-1, -0.08f, 0), new(0.15f, 0, 0)];
        List<Rgba> col = [Rgba.White, Rgba.White, Rgba.White with { A = 0 }, Rgba.White with { A = 0 }, Rgba.White with { A = 0 }];
        return Build("feel.streak", pos, col, [0, 1, 2, 1, 3, 2, 4, 1, 0]);
    }

    /// <summary>A thin glass splinter, about one unit long.</summary>
    public static Mesh Shard()
    {
        var mb = new MeshBuilder();
        mb.Prism(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), new Vector2(0.45f, 0.08f), new Vector2(0f, 0f), 3, Rgba.White);
        return mb.Build("feel.shard");
    }

    /// <summary>A flat slip of paper (also a spark, drawn small).</summary>
    public static Mesh Slip()
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(1f, 0.6f, 0.04f), Rgba.White);
        return mb.Build("feel.slip");
    }

    /// <summary>
    /// An outline hull for a round shape standing along y (a bottle): every point pushed out from the axis by
    /// <paramref name="thickness"/> and the ends stretched by <paramref name="along"/>, so even the neck gets a rim.
    /// </summary>
    public static Mesh Hull(Mesh shape, float thickness, float along)
    {
        var c = shape.BoundsCenter;
        var pos = new Vector3[shape.Positions.Length];
        for (var i = 0; i < pos.Length; i++)
        {
            var p = shape.Positions[i] - c;
            var radial = new Vector2(p.X, p.Z);
            var r = radial.Length();
            var push = r > 1e-4f ? radial / r * thickness : Vector2.Zero;
            pos[i] = c + new Vector3(p.X + push.X, p.Y * along, p.Z + push.Y);
        }
        // White throughout: the outline takes its colour from the material alone.
        var white = new Rgba[pos.Length];
        Array.Fill(white, Rgba.White);
        return new Mesh(shape.Name + ".hull", pos, shape.Normals, white, shape.Indices);
    }

    private static Mesh Build(string name, List<Vector3> pos, List<Rgba> col, List<int> idx)
    {
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        return new Mesh(name, [.. pos], normals, [.. col], [.. idx]);
    }
}
