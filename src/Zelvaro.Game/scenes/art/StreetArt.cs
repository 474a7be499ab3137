using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>
/// The street: road, pavement, shop houses, tiled roofs, sky and hills. Fronts face -z (the camera);
/// a house stands with its front at local z = 0, its base at y = 0 and its middle at x = 0.
/// </summary>
public static class StreetArt
{
    /// <summary>Height of the road surface in the street.</summary>
    public const float GroundY = 5.3f;

    /// <summary>Road from the camera to the kerb, pavement up to the houses at z = 3.5.</summary>
    public static Mesh Ground() => ArtMemo.Of("StreetArt.Ground", static () =>
    {
        var mb = new MeshBuilder();
        const float x = 70;
        mb.Box(new Vector3(0, GroundY - 0.5f, -8.5f), new Vector3(x * 2, 1, 19), Palette.Road);
        // Dashed centre line and the edge line along the kerb.
        for (var i = -35; i < 35; i++)
            mb.Box(new Vector3(i * 2 + 0.5f, GroundY + 0.005f, -7.5f), new Vector3(1.2f, 0.02f, 0.22f), Palette.RoadLine);
        mb.Box(new Vector3(0, GroundY + 0.005f, 0.4f), new Vector3(x * 2, 0.02f, 0.14f), Palette.White);
        // Kerb and paving slabs.
        mb.Box(new Vector3(0, GroundY + 0.1f, 1.05f), new Vector3(x * 2, 0.2f, 0.3f), Palette.Curb);
        mb.Box(new Vector3(0, GroundY + 0.05f, 2.4f), new Vector3(x * 2, 0.3f, 2.4f), Palette.Pavement);
        for (var i = -35; i <= 35; i++)
            mb.Box(new Vector3(i * 2, GroundY + 0.205f, 2.4f), new Vector3(0.05f, 0.01f, 2.4f), Palette.Pavement.Scale(0.85f));
        mb.Box(new Vector3(0, GroundY - 0.5f, 12), new Vector3(x * 2, 1, 17), Palette.Pavement.Scale(0.9f));
        return mb.Build("street.ground");
    });

    /// <summary>Describes one shop house of the row.</summary>
    public readonly record struct HouseSpec(float Width, float Height, Rgba Wall, Rgba Awning, int Windows, bool Shop);

    /// <summary>A two-storey shop house: shopfront with awning below, framed windows above, cornice on top.</summary>
    public static Mesh House(HouseSpec s, string name) => ArtMemo.Of(("StreetArt.House", s, name), () =>
    {
        var mb = new MeshBuilder();
        var hw = s.Width / 2;
        const float depth = 6;
        mb.Box(new Vector3(0, s.Height / 2, depth / 2), new Vector3(s.Width, s.Height, depth), s.Wall);
        // Corner pilasters and a floor band give the facade relief.
        var trim = Rgba.Lerp(s.Wall, Rgba.White, 0.55f);
        mb.Box(new Vector3(-hw + 0.15f, s.Height / 2, -0.05f), new Vector3(0.3f, s.Height, 0.1f), trim);
        mb.Box(new Vector3(hw - 0.15f, s.Height / 2, -0.05f), new Vector3(0.3f, s.Height, 0.1f), trim);
        // The floor band is a flat strip: a box's top face, lit from above, drew a light hairline through the row.
        mb.Panel(new Vector3(0, 3.9f, -0.2f), new Vector2(s.Width, 0.25f), trim);
        mb.Box(new Vector3(0, s.Height - 0.15f, -0.15f), new Vector3(s.Width + 0.3f, 0.3f, 0.3f), trim);
        mb.Box(new Vector3(0, s.Height - 0.4f, -0.08f), new Vector3(s.Width, 0.2f, 0.16f), s.Wall.Scale(0.85f));

        if (s.Shop)
        {
            // Dark shop interior behind a wooden frame, a glowing counter and a striped awning.
            mb.Box(new Vector3(0, 1.5f, -0.01f), new Vector3(s.Width - 1.2f, 3.0f, 0.02f), new Rgba(70, 54, 66));
            mb.Box(new Vector3(0, 0.6f, -0.05f), new Vector3(s.Width - 1.6f, 1.2f, 0.1f), Palette.Wood);
            for (var k = -1; k <= 1; k += 2)
                mb.Box(new Vector3(k * (hw - 0.6f), 1.5f, -0.1f), new Vector3(0.25f, 3.0f, 0.2f), Palette.WoodDark);
            mb.Box(new Vector3(0, 3.05f, -0.1f), new Vector3(s.Width - 1.0f, 0.2f, 0.2f), Palette.WoodDark);
            // Jars and squat flasks on the shop shelf, in dull tones deep in the shop, so that they never pass
            // for the bright bottles flying in the street.
            for (var b = 0; b < (int)(s.Width - 2); b++)
            {
                var tone = (b % 3) switch { 0 => new Rgba(120, 140, 96), 1 => new Rgba(110, 116, 150), _ => new Rgba(150, 104, 92) };
                var bx = -hw + 1.3f + b * 1.0f;
                if (b % 2 == 0)
                {
                    mb.Limb(new Vector3(bx, 1.2f, 0.0f), new Vector3(bx, 1.52f, 0.0f), 0.2f, tone, 6);
                    mb.Box(new Vector3(bx, 1.56f, 0.0f), new Vector3(0.3f, 0.08f, 0.3f), Palette.WoodDark);
                }
                else
                {
                    mb.Sphere(new Vector3(bx, 1.38f, 0.0f), new Vector3(0.2f, 0.17f, 0.2f), tone, 6, 4);
                    mb.Limb(new Vector3(bx, 1.5f, 0.0f), new Vector3(bx, 1.64f, 0.0f), 0.06f, tone, 5);
                }
            }
            Awning(mb, new Vector3(0, 3.3f, 0), s.Width - 0.6f, s.Awning);
        }
        else
        {
            // Sliding door with lattice, a window and a small canopy.
            mb.Box(new Vector3(-hw + 2.0f, 1.4f, -0.03f), new Vector3(2.2f, 2.8f, 0.06f), Palette.Wood);
            for (var i = 0; i < 4; i++)
                mb.Box(new Vector3(-hw + 1.1f + i * 0.6f, 1.4f, -0.08f), new Vector3(0.06f, 2.6f, 0.04f), Palette.WoodDark);
            for (var i = 0; i < 5; i++)
                mb.Box(new Vector3(-hw + 2.0f, 0.3f + i * 0.55f, -0.08f), new Vector3(2.1f, 0.05f, 0.04f), Palette.WoodDark);
            Window(mb, new Vector3(hw - 2.2f, 1.8f, 0), new Vector2(2.0f, 1.4f));
            Awning(mb, new Vector3(-hw + 2.0f, 3.1f, 0), 3.0f, s.Awning);
        }

        // Upper floor windows, evenly spaced.
        for (var i = 0; i < s.Windows; i++)
        {
            var wx = -hw + s.Width * (i + 0.5f) / s.Windows;
            Window(mb, new Vector3(wx, (3.9f + s.Height) / 2, 0), new Vector2(1.4f, 1.6f));
        }
        return mb.Build(name);
    });

    /// <summary>A framed window with a cross bar and a sill, set into the wall at z = 0.</summary>
    public static void Window(MeshBuilder mb, Vector3 c, Vector2 size)
    {
        var frame = new Rgba(250, 250, 250);
        mb.Box(c + new Vector3(0, 0, -0.02f), new Vector3(size.X, size.Y, 0.04f), Palette.Glass);
        var hx = size.X / 2; var hy = size.Y / 2;
        mb.Box(c + new Vector3(0, hy, -0.08f), new Vector3(size.X + 0.2f, 0.12f, 0.16f), frame);
        mb.Box(c + new Vector3(0, -hy, -0.08f), new Vector3(size.X + 0.2f, 0.12f, 0.16f), frame);
        mb.Box(c + new Vector3(-hx, 0, -0.08f), new Vector3(0.12f, size.Y, 0.16f), frame);
        mb.Box(c + new Vector3(hx, 0, -0.08f), new Vector3(0.12f, size.Y, 0.16f), frame);
        mb.Box(c + new Vector3(0, 0, -0.06f), new Vector3(0.07f, size.Y, 0.08f), frame);
        mb.Box(c + new Vector3(0, 0, -0.06f), new Vector3(size.X, 0.07f, 0.08f), frame);
        mb.Box(c + new Vector3(0, -hy - 0.12f, -0.2f), new Vector3(size.X + 0.4f, 0.1f, 0.4f), frame.Scale(0.9f));
        // Light catching the upper pane.
        mb.Box(c + new Vector3(-hx / 2, hy / 2, -0.045f), new Vector3(hx * 0.5f, 0.06f, 0.01f), Rgba.White);
    }

    /// <summary>A striped awning sloping out from the wall.</summary>
    private static void Awning(MeshBuilder mb, Vector3 top, float width, Rgba color)
    {
        var stripes = Math.Max(2, (int)(width / 0.6f));
        var sw = width / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = top.X - width / 2 + i * sw;
            var c = i % 2 == 0 ? color : Rgba.White;
            var a = new Vector3(x0, top.Y + 0.6f, top.Z);
            var b = new Vector3(x0 + sw, top.Y + 0.6f, top.Z);
            var d = new Vector3(x0, top.Y - 0.1f, top.Z - 1.3f);
            var e = new Vector3(x0 + sw, top.Y - 0.1f, top.Z - 1.3f);
            mb.Quad(d, a, b, e, c);
            mb.Quad(e, b, a, d, c.Scale(0.7f));
            // Scalloped valance.
            mb.Quad(d + new Vector3(0, -0.35f, 0), d, e, e + new Vector3(0, -0.35f, 0), c);
            mb.Quad(e + new Vector3(0, -0.35f, 0), e, d, d + new Vector3(0, -0.35f, 0), c.Scale(0.7f));
        }
    }

    /// <summary>
    /// A tiled gable roof with its ridge along x, base at y = 0, front eave over z = 0. Near white:
    /// the roof's material gives it the colour of the mode.
    /// </summary>
    public static Mesh Roof(float width, string name, float depth = 6, float pitchDegrees = 36) => ArtMemo.Of(("StreetArt.Roof", width, name, depth, pitchDegrees), () =>
    {
        var mb = new MeshBuilder();
        var pitch = pitchDegrees * MathF.PI / 180;
        const float over = 0.8f;
        var run = depth / 2 + over;
        var rise = run * MathF.Tan(pitch);
        var hw = width / 2 + 0.6f;
        var eave = new Vector3(0, -over * MathF.Tan(pitch), -over);
        var ridge = new Vector3(0, rise - over * MathF.Tan(pitch), depth / 2);
        var tile = new Rgba(236, 236, 236);
        var tileDark = new Rgba(190, 190, 196);
        // Front and back slabs (thickness 0.25) and the gable ends under them.
        Slab(mb, eave, ridge, hw, tile, tileDark);
        var backEave = new Vector3(0, eave.Y, depth + over);
        Slab(mb, backEave, ridge, hw, tile, tileDark);
        // Rows of round tiles down the front slope.
        var along = ridge - eave;
        var rows = (int)(along.Length() / 0.42f);
        var dirRow = Vector3.Normalize(along);
        var nrm = Vector3.Normalize(new Vector3(0, dirRow.Z, -dirRow.Y));
        for (var r = 0; r < rows; r++)
        {
            var p = eave + along * ((r + 0.5f) / rows) + nrm * 0.14f;
            mb.Prism(p - new Vector3(hw, 0, 0), p + new Vector3(hw, 0, 0), new Vector2(0.1f, 0.1f), new Vector2(0.1f, 0.1f), 5, r % 2 == 0 ? tile : Rgba.White);
        }
        // Columns of tile seams.
        for (var x = -hw + 0.5f; x < hw; x += 1.0f)
            mb.Quad(eave + new Vector3(x - 0.04f, 0, 0) + nrm * 0.26f, ridge + new Vector3(x - 0.04f, 0, 0) + nrm * 0.26f,
                ridge + new Vector3(x + 0.04f, 0, 0) + nrm * 0.26f, eave + new Vector3(x + 0.04f, 0, 0) + nrm * 0.26f, tileDark);
        // Ridge cap with raised ends.
        mb.Prism(ridge + new Vector3(-hw - 0.1f, 0.12f, 0), ridge + new Vector3(hw + 0.1f, 0.12f, 0), new Vector2(0.28f, 0.28f), new Vector2(0.28f, 0.28f), 6, tileDark);
        for (var k = -1; k <= 1; k += 2)
            mb.Prism(ridge + new Vector3(k * (hw + 0.1f), 0.1f, 0), ridge + new Vector3(k * (hw + 0.45f), 0.75f, 0), new Vector2(0.28f, 0.3f), new Vector2(0.12f, 0.2f), 5, tileDark);
        // Front eave board.
        mb.Box(eave + new Vector3(0, -0.08f, -0.05f), new Vector3(hw * 2, 0.3f, 0.2f), tileDark);
        return mb.Build(name);
    });

    /// <summary>Height of a roof's ridge above its base, for stacking.</summary>
    public static float RoofRise(float depth = 6, float pitchDegrees = 36) =>
        depth / 2 * MathF.Tan(pitchDegrees * MathF.PI / 180);

    private static void Slab(MeshBuilder mb, Vector3 eave, Vector3 ridge, float hw, Rgba top, Rgba under)
    {
        var dx = new Vector3(hw, 0, 0);
        var down = new Vector3(0, -0.25f, 0);
        var mid = (eave + ridge) / 2 + down / 2;
        mb.QuadOut(eave - dx, ridge - dx, ridge + dx, eave + dx, mid, top);
        mb.QuadOut(eave - dx + down, ridge - dx + down, ridge + dx + down, eave + dx + down, mid, under);
        mb.QuadOut(eave - dx, eave + dx, eave + dx + down, eave - dx + down, mid, under);
        mb.QuadOut(eave - dx, ridge - dx, ridge - dx + down, eave - dx + down, mid, under);
        mb.QuadOut(eave + dx, ridge + dx, ridge + dx + down, eave + dx + down, mid, under);
    }

    /// <summary>The triangular gable wall under a roof, in wall colour.</summary>
    public static void Gable(MeshBuilder mb, float width, float depth, float baseY, Rgba wall, float pitchDegrees = 36)
    {
        var rise = RoofRise(depth, pitchDegrees);
        for (var k = -1; k <= 1; k += 2)
        {
            var x = k * width / 2;
            var a = new Vector3(x, baseY, 0);
            var b = new Vector3(x, baseY + rise, depth / 2);
            var c = new Vector3(x, baseY, depth);
            var inside = new Vector3(0, baseY + rise / 3, depth / 2);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - inside) >= 0) mb.Tri(a, b, c, wall);
            else mb.Tri(a, c, b, wall);
        }
    }

    /// <summary>Roof looks, one per mode (EASY … MASTER).</summary>
    public static Material[] RoofMaterials(string name)
    {
        var m = new Material[5];
        for (var i = 0; i < 5; i++) m[i] = new Material(name + ".mode" + i, Palette.ModeRoof[i]);
        return m;
    }

    /// <summary>Sky backdrop: a wide gradient wall far behind the houses, with clouds and green hills.</summary>
    public static Mesh Sky() => ArtMemo.Of("StreetArt.Sky", static () =>
    {
        var mb = new MeshBuilder();
        const float z = 70;
        // Thin bands, so that no step of the gradient reads as an edge across the sky.
        const int bands = 28;
        const float height = 84f / bands;
        for (var band = 0; band < bands; band++)
        {
            var y0 = -20 + band * height; var y1 = y0 + height;
            var c0 = Rgba.Lerp(Palette.Sky, Palette.SkyHigh, band / (float)bands);
            var c1 = Rgba.Lerp(Palette.Sky, Palette.SkyHigh, (band + 1) / (float)bands);
            mb.Quad(new Vector3(-200, y0, z), new Vector3(-200, y1, z), new Vector3(200, y1, z), new Vector3(200, y0, z), Rgba.Lerp(c0, c1, 0.5f));
        }
        return mb.Build("street.sky");
    });

    /// <summary>Puffy clouds, drawn unlit in white.</summary>
    public static Mesh Clouds() => ArtMemo.Of("StreetArt.Clouds", static () =>
    {
        var mb = new MeshBuilder();
        var spots = new (float X, float Y, float S)[] { (-48, 30, 1.3f), (-20, 36, 1), (8, 31, 1.5f), (36, 38, 1.1f), (62, 29, 1.2f), (-75, 37, 1) };
        foreach (var (x, y, s) in spots)
        {
            mb.Sphere(new Vector3(x, y, 65), new Vector3(7 * s, 3 * s, 1), Palette.Cloud, 10, 6);
            mb.Sphere(new Vector3(x - 5 * s, y - 1 * s, 64.5f), new Vector3(4.5f * s, 2.2f * s, 1), Palette.Cloud, 10, 6);
            mb.Sphere(new Vector3(x + 5 * s, y - 0.8f * s, 64.5f), new Vector3(5 * s, 2.4f * s, 1), Palette.Cloud, 10, 6);
            mb.Sphere(new Vector3(x + 1 * s, y + 2 * s, 64.8f), new Vector3(4 * s, 2.6f * s, 1), Palette.Cloud, 10, 6);
        }
        return mb.Build("street.clouds");
    });

    /// <summary>Rolling hills and distant blocks on the horizon.</summary>
    public static Mesh Hills() => ArtMemo.Of("StreetArt.Hills", static () =>
    {
        var mb = new MeshBuilder();
        for (var i = -6; i <= 6; i++)
        {
            var x = i * 22f + (i % 2) * 6;
            var h = 12 + (i * 7 % 5 + 5) % 5 * 2.5f;
            mb.Sphere(new Vector3(x, GroundY, 55), new Vector3(20, h, 6), Rgba.Lerp(Palette.Hills, Palette.Sky, (i & 1) * 0.25f), 14, 6);
        }
        return mb.Build("street.hills");
    });
}
