/*
 * Draws antialiased shapes and block text in software into an RGBA byte array, which ToTexture
 * hands over as a texture. Most shapes scan their bounding box, work out how much of each pixel
 * they cover, scale the colour's alpha by that and pass it to Set, which clips and blends. Clear
 * and SoftRect go straight to Put and replace what was there. Calls take effect in order, so
 * backgrounds must be drawn before what lies on them.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>A small RGBA picture to draw into (rows from the top), turned into a TextureData at the end.</summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, starting at (y * Width + x) * 4. Colour is not
    /// premultiplied by alpha.
    /// </summary>
    private readonly byte[] px;

    /// <summary>
    /// Clear reads Width, Height and px, so it has to come last.
    /// </summary>
    public PixelCanvas(int width, int height, Rgba fill)
    {
        Width = width;
        Height = height;
        px = new byte[width * height * 4];
        Clear(fill);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Replaces alpha as well, so a transparent colour wipes the canvas, which Set cannot do
    /// because it skips alpha 0.
    /// </summary>
    public void Clear(Rgba c)
    {
        for (var i = 0; i < Width * Height; i++) Put(i, c);
    }

    /// <summary>
    /// Does no bounds check: x must be below Width, or the index runs on into the next row.
    /// </summary>
    public Rgba Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Rgba(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Paints one pixel, blending by the colour's alpha.</summary>
    public void Set(int x, int y, Rgba c)
    {
        // Clipping here lets shapes hang over the canvas edge without checks of their own.
        if (x < 0 || y < 0 || x >= Width || y >= Height || c.A == 0) return;
        var i = y * Width + x;
        if (c.A == 255) { Put(i, c); return; }
        var under = Get(x, y);
        var a = c.A / 255f;
        // Source-over blending: alpha 128 over alpha 128 gives about 0.752, stored as 191.
        // Dividing the weighted colours by outA undoes the weighting, so paint on a transparent
        // pixel keeps its own colour.
        var outA = a + under.A / 255f * (1 - a);
        Rgba mixed = outA <= 0 ? Rgba.Clear : new Rgba(
            (byte)((c.R * a + under.R * (under.A / 255f) * (1 - a)) / outA),
            (byte)((c.G * a + under.G * (under.A / 255f) * (1 - a)) / outA),
            (byte)((c.B * a + under.B * (under.A / 255f) * (1 - a)) / outA),
            (byte)(outA * 255));
        Put(i, mixed);
    }

    /// <summary>
    /// Takes a pixel index, not a byte offset, and trusts the caller to have checked the bounds.
    /// </summary>
    private void Put(int i, Rgba c)
    {
        px[i * 4] = c.R; px[i * 4 + 1] = c.G; px[i * 4 + 2] = c.B; px[i * 4 + 3] = c.A;
    }

    public void Rect(float x0, float y0, float x1, float y1, Rgba c)
    {
        // Grows to whole pixels without smoothing: 1.2 to 2.5 fills columns 1 and 2.
        for (var y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
            for (var x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
                Set(x, y, c);
    }

    /// <summary>A rectangle with rounded corners, smoothed over one pixel.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba c)
    {
        for (var y = (int)y0; y < (int)MathF.Ceiling(y1); y++)
            for (var x = (int)x0; x < (int)MathF.Ceiling(x1); x++)
            {
                // Distance of the pixel centre beyond the inner rectangle, which is inset by the
                // radius; 0 within it. With radius 4 at the origin, pixel (0, 0) gets 3.5 on both
                // axes, so d is about 0.95 and the corner stays unpainted.
                var qx = MathF.Max(MathF.Max(x0 + radius - (x + 0.5f), (x + 0.5f) - (x1 - radius)), 0);
                var qy = MathF.Max(MathF.Max(y0 + radius - (y + 0.5f), (y + 0.5f) - (y1 - radius)), 0);
                var d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                Cover(x, y, d, c);
            }
    }

    /// <summary>
    /// A rounded rectangle whose alpha fades to nothing over <paramref name="feather"/> pixels inside its edge,
    /// so that it lies on a picture without a seam. Paints over what was there.
    /// </summary>
    public void SoftRect(float x0, float y0, float x1, float y1, float radius, float feather, Rgba c)
    {
        for (var y = (int)y0; y < (int)MathF.Ceiling(y1); y++)
            for (var x = (int)x0; x < (int)MathF.Ceiling(x1); x++)
            {
                var qx = MathF.Max(MathF.Max(x0 + radius - (x + 0.5f), (x + 0.5f) - (x1 - radius)), 0);
                var qy = MathF.Max(MathF.Max(y0 + radius - (y + 0.5f), (y + 0.5f) - (y1 - radius)), 0);
                var inside = radius - MathF.Sqrt(qx * qx + qy * qy);
                // The value of inside never exceeds radius, so the middle reaches full alpha only
                // if feather is no larger than radius.
                var t = Math.Clamp(inside / feather, 0f, 1f);
                // Smoothstep eases both ends of the fade: 0.25 becomes about 0.16.
                t = t * t * (3 - 2 * t);
                if (x >= 0 && y >= 0 && x < Width && y < Height) Put(y * Width + x, c with { A = (byte)(c.A * t) });
            }
    }

    public void Circle(float cx, float cy, float r, Rgba c)
    {
        for (var y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (var x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - r;
                Cover(x, y, d, c);
            }
    }

    /// <summary>A filled convex or concave polygon (even-odd), points in pixels.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Rgba c)
    {
        var minX = float.MaxValue; var minY = float.MaxValue; var maxX = float.MinValue; var maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        for (var y = (int)minY; y <= (int)maxY; y++)
            for (var x = (int)minX; x <= (int)maxX; x++)
            {
                // 2×2 samples per pixel for soft edges.
                var hits = 0;
                // The two bits of s choose the offsets 0.25 or 0.75 in x and y. Three hits turn
                // alpha 255 into 191.
                for (var s = 0; s < 4; s++)
                    if (Inside(pts, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)))) hits++;
                if (hits > 0) Set(x, y, c with { A = (byte)(c.A * hits / 4) });
            }
    }

    /// <summary>A thick line segment with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba c)
    {
        var r = thickness / 2;
        var minX = (int)(MathF.Min(a.X, b.X) - r - 1); var maxX = (int)(MathF.Max(a.X, b.X) + r + 1);
        var minY = (int)(MathF.Min(a.Y, b.Y) - r - 1); var maxY = (int)(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor keeps a segment with equal ends from dividing by zero; it is drawn as a dot.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping picks the nearest point on the segment itself, which is what rounds the
                // ends.
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                Cover(x, y, Vector2.Distance(p, a + ab * t) - r, c);
            }
    }

    /// <summary>Block-font text centred on (cx, cy); each font pixel is scale × scale.</summary>
    public void Text(string text, float cx, float cy, float scale, Rgba c)
    {
        var w = PixelFont.Width(text) * scale;
        var h = PixelFont.Height(text) * scale;
        var x0 = cx - w / 2;
        var y0 = cy - h / 2;
        foreach (var (px, py) in PixelFont.Pixels(text))
            Rect(x0 + px * scale, y0 + py * scale, x0 + (px + 1) * scale, y0 + (py + 1) * scale, c);
    }

    /// <summary>Paints a pixel by its signed distance to a shape's edge (negative inside).</summary>
    private void Cover(int x, int y, float d, Rgba c)
    {
        // Coverage falls linearly from 1 to 0 across the pixel straddling the edge: d = 0.25
        // leaves a quarter of the alpha.
        if (d >= 0.5f) return;
        var a = d <= -0.5f ? 1f : 0.5f - d;
        Set(x, y, c with { A = (byte)(c.A * a) });
    }

    private static bool Inside(ReadOnlySpan<Vector2> pts, Vector2 p)
    {
        var inside = false;
        // Each edge crossed to the right of p flips the result. The uneven comparison of the two
        // ends counts a shared corner once and skips level edges, which would divide by zero.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// The copy keeps later drawing on this canvas out of the texture's pixels.
    /// </summary>
    public TextureData ToTexture(string name) => TextureData.FromPixels(name, Width, Height, (byte[])px.Clone());
}
