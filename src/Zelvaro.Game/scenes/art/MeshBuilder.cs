using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Accumulates coloured, flat-shaded primitives into one mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nrm = new();
    private readonly List<Rgba> col = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> idx = new();

    public int VertexCount => pos.Count;

    /// <summary>An axis-aligned box centred at c with size s.</summary>
    public MeshBuilder Box(Vector3 c, Vector3 s, Rgba color)
    {
        var h = s / 2;
        Quad(c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), color);
        Quad(c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), color);
        Quad(c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), color);
        Quad(c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, -h.Y, h.Z), color);
        Quad(c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, -h.Z), color);
        Quad(c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, h.Z), color);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front (left-handed).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (var k = 0; k < 4; k++) { nrm.Add(n); col.Add(color); }
        uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1));
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        idx.Add(i); idx.Add(i + 2); idx.Add(i + 3);
        return this;
    }

    public Mesh Build(string name) => new(name, pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray(), uv.ToArray());
}
