using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>
/// Accumulates coloured, flat-shaded primitives into one mesh. A face's front is where
/// Cross(b - a, c - a) points (clockwise seen from the front, left-handed). An optional placement
/// matrix (row vectors, v * M) moves every primitive added while it is set.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nrm = new();
    private readonly List<Rgba> col = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> idx = new();
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 place = Matrix4x4.Identity;
    private bool mirrored;

    /// <summary>Applies <paramref name="m"/> (inside the current placement) until the matching <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 m)
    {
        stack.Push(place);
        place = m * place;
        mirrored = place.GetDeterminant() < 0;
        return this;
    }

    public MeshBuilder Pop()
    {
        place = stack.Pop();
        mirrored = place.GetDeterminant() < 0;
        return this;
    }

    /// <summary>An axis-aligned box centred at c with size s.</summary>
    public MeshBuilder Box(Vector3 c, Vector3 s, Rgba color) => OrientedBox(c, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, s / 2, color);

    /// <summary>A box with its own axes (unit, perpendicular) and half sizes along them.</summary>
    public MeshBuilder OrientedBox(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h, Rgba color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            p[i] = c + ax * ((i & 1) == 0 ? -h.X : h.X) + ay * ((i & 2) == 0 ? -h.Y : h.Y) + az * ((i & 4) == 0 ? -h.Z : h.Z);
        QuadOut(p[0], p[2], p[3], p[1], c, color);
        QuadOut(p[4], p[5], p[7], p[6], c, color);
        QuadOut(p[0], p[4], p[6], p[2], c, color);
        QuadOut(p[1], p[3], p[7], p[5], c, color);
        QuadOut(p[2], p[6], p[7], p[3], c, color);
        QuadOut(p[0], p[1], p[5], p[4], c, color);
        return this;
    }

    /// <summary>
    /// A tapered prism from a to b: an n-sided cross-section with radii (in the picture plane, in depth)
    /// at each end. Its depth axis is world z unless the limb runs along z.
    /// </summary>
    public MeshBuilder Prism(Vector3 a, Vector3 b, Vector2 ra, Vector2 rb, int sides, Rgba color, bool caps = true)
    {
        var axis = b - a;
        var len = axis.Length();
        if (len < 1e-5f) return this;
        var u = axis / len;
        var w = MathF.Abs(u.Z) > 0.95f ? Vector3.UnitX : Vector3.UnitZ;
        var v = Vector3.Normalize(Vector3.Cross(w, u));
        w = Vector3.Cross(u, v);
        var mid = (a + b) / 2;
        Span<Vector3> ringA = stackalloc Vector3[sides];
        Span<Vector3> ringB = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var t = MathF.PI * 2 * (i + 0.5f) / sides;
            var (s, c) = MathF.SinCos(t);
            ringA[i] = a + v * (c * ra.X) + w * (s * ra.Y);
            ringB[i] = b + v * (c * rb.X) + w * (s * rb.Y);
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var faceMid = (ringA[i] + ringA[j] + ringB[i] + ringB[j]) / 4;
            var outward = faceMid - (a + (b - a) * Vector3.Dot(faceMid - a, u) / len);
            if (ra.LengthSquared() < 1e-8f) TriHint(ringB[i], ringB[j], a, outward, color);
            else if (rb.LengthSquared() < 1e-8f) TriHint(ringA[i], ringA[j], b, outward, color);
            else QuadHint(ringA[i], ringA[j], ringB[j], ringB[i], outward, color);
        }
        if (caps)
        {
            if (ra.LengthSquared() >= 1e-8f) Fan(ringA, a, -u, color);
            if (rb.LengthSquared() >= 1e-8f) Fan(ringB, b, u, color);
        }
        return this;
    }

    /// <summary>A round limb of constant radius with a depth factor (1 = round).</summary>
    public MeshBuilder Limb(Vector3 a, Vector3 b, float radius, Rgba color, int sides = 6, float depth = 1f) =>
        Prism(a, b, new Vector2(radius, radius * depth), new Vector2(radius, radius * depth), sides, color);

    /// <summary>A low-poly ellipsoid, flat shaded.</summary>
    public MeshBuilder Sphere(Vector3 c, Vector3 r, Rgba color, int segments = 8, int rings = 6)
    {
        for (var ring = 0; ring < rings; ring++)
        {
            var t0 = MathF.PI * ring / rings;
            var t1 = MathF.PI * (ring + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p0 = MathF.PI * 2 * s / segments;
                var p1 = MathF.PI * 2 * (s + 1) / segments;
                var a = c + Polar(t0, p0) * r;
                var b = c + Polar(t0, p1) * r;
                var d = c + Polar(t1, p0) * r;
                var e = c + Polar(t1, p1) * r;
                var outward = (a + b + d + e) / 4 - c;
                if (ring == 0) TriHint(d, e, a, outward, color);
                else if (ring == rings - 1) TriHint(a, b, d, outward, color);
                else QuadHint(a, b, e, d, outward, color);
            }
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 c, float r, Rgba color, int segments = 8, int rings = 6) =>
        Sphere(c, new Vector3(r), color, segments, rings);

    private static Vector3 Polar(float theta, float phi)
    {
        var (st, ct) = MathF.SinCos(theta);
        var (sp, cp) = MathF.SinCos(phi);
        return new Vector3(st * cp, ct, st * sp);
    }

    /// <summary>A flat polygon (convex, points in order) facing <paramref name="normal"/>.</summary>
    public MeshBuilder Fan(ReadOnlySpan<Vector3> ring, Vector3 centre, Vector3 normal, Rgba color)
    {
        for (var i = 0; i < ring.Length; i++)
            TriHint(centre, ring[i], ring[(i + 1) % ring.Length], normal, color);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front (left-handed). UVs run (0,1) (0,0) (1,0) (1,1).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color) =>
        Quad(a, b, c, d, color, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        a = Vector3.Transform(a, place);
        b = Vector3.Transform(b, place);
        c = Vector3.Transform(c, place);
        d = Vector3.Transform(d, place);
        if (mirrored)
        {
            (b, d) = (d, b);
            (ub, ud) = (ud, ub);
        }
        var cr = Vector3.Cross(b - a, c - a);
        if (cr.LengthSquared() < 1e-12f) cr = Vector3.Cross(c - a, d - a);
        if (cr.LengthSquared() < 1e-12f) return this;
        var n = Vector3.Normalize(cr);
        var i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (var k = 0; k < 4; k++) { nrm.Add(n); col.Add(color); }
        uv.Add(ua); uv.Add(ub); uv.Add(uc); uv.Add(ud);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        idx.Add(i); idx.Add(i + 2); idx.Add(i + 3);
        return this;
    }

    /// <summary>A flat rectangle facing -z (toward the street camera), centred at c, with the whole picture on it.</summary>
    public MeshBuilder Panel(Vector3 c, Vector2 size, Rgba color)
    {
        var h = size / 2;
        return Quad(c + new Vector3(-h.X, -h.Y, 0), c + new Vector3(-h.X, h.Y, 0), c + new Vector3(h.X, h.Y, 0), c + new Vector3(h.X, -h.Y, 0), color);
    }

    public MeshBuilder Tri(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        a = Vector3.Transform(a, place);
        b = Vector3.Transform(b, place);
        c = Vector3.Transform(c, place);
        if (mirrored) (b, c) = (c, b);
        var cr = Vector3.Cross(b - a, c - a);
        if (cr.LengthSquared() < 1e-12f) return this;
        var n = Vector3.Normalize(cr);
        var i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c);
        for (var k = 0; k < 3; k++) { nrm.Add(n); col.Add(color); }
        uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(0.5f, 0)); uv.Add(new Vector2(1, 1));
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        return this;
    }

    /// <summary>A quad whose winding is chosen so that it faces away from <paramref name="inside"/>.</summary>
    public MeshBuilder QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Rgba color) =>
        QuadHint(a, b, c, d, (a + b + c + d) / 4 - inside, color);

    private MeshBuilder QuadHint(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Rgba color) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0 ? Quad(a, b, c, d, color) : Quad(a, d, c, b, color);

    private MeshBuilder TriHint(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Rgba color) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0 ? Tri(a, b, c, color) : Tri(a, c, b, color);

    public Mesh Build(string name) => new(name, pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray(), uv.ToArray());
}
