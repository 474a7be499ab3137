/*
 * Uploads engine meshes and pictures to the GPU on first request and returns the stored copy after
 * that. Mesh, SolidVertices and Texture fill the dictionaries lazily through the two Upload
 * overloads. Refresh walks the object tree with Mark, frees entries that the walk did not reach,
 * then uploads the rest ahead of drawing. Copies from UploadOwned bypass the dictionaries, so
 * neither Refresh nor Dispose frees them. The calls that upload or free need the window's GL
 * context.
 */
using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;
using EMesh = Zelvaro.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and pictures, made once per object and dropped at a scene load
/// when nothing in the new scene uses them any more.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two equal meshes get two copies, and a mesh edited in place
    /// keeps its old copy while its entry lives.
    /// </summary>
    private readonly Dictionary<EMesh, RMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds the same keys as meshes: Mesh adds to both, and Refresh and Dispose remove from both.
    /// </summary>
    private readonly Dictionary<EMesh, bool> solid = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> inUse = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Collects the keys to drop, so that a dictionary is not changed while its keys are being
    /// enumerated.
    /// </summary>
    private readonly List<object> scratch = new();

    public RMesh Mesh(EMesh m)
    {
        if (!meshes.TryGetValue(m, out var r))
        {
            r = Upload(m);
            meshes[m] = r;
            // An empty colour array counts as solid, which agrees with Upload filling missing
            // colours with white.
            solid[m] = Array.TrueForAll(m.Colors, c => c.A == 255);
        }
        return r;
    }

    /// <summary>Whether every vertex of the mesh is fully opaque (then an opaque material draws it without blending anything).</summary>
    public bool SolidVertices(EMesh m)
    {
        // Called for its side effect: it makes sure that solid has an entry before the lookup
        // below.
        Mesh(m);
        return solid[m];
    }

    public Texture2D Texture(TextureData t)
    {
        if (!textures.TryGetValue(t, out var r))
        {
            r = Upload(t);
            textures[t] = r;
        }
        return r;
    }

    /// <summary>After a scene load: uploads what the scene shows and frees what nothing uses.</summary>
    public void Refresh(World world)
    {
        inUse.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Mark(roots[i]);
        scratch.Clear();
        foreach (var k in meshes.Keys) if (!inUse.Contains(k)) scratch.Add(k);
        foreach (var k in scratch)
        {
            var m = (EMesh)k;
            Raylib.UnloadMesh(meshes[m]);
            meshes.Remove(m);
            solid.Remove(m);
        }
        scratch.Clear();
        foreach (var k in textures.Keys) if (!inUse.Contains(k)) scratch.Add(k);
        foreach (var k in scratch)
        {
            var t = (TextureData)k;
            Raylib.UnloadTexture(textures[t]);
            textures.Remove(t);
        }
        // Runs after the freeing, so old and new copies overlap as little as possible; entries
        // already cached are just looked up.
        foreach (var o in inUse)
        {
            if (o is EMesh m) Mesh(m);
            else if (o is TextureData t) Texture(t);
        }
    }

    /// <summary>
    /// Recurses through the children without testing whether an object is active, so what a hidden
    /// object uses stays cached too.
    /// </summary>
    private void Mark(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr:
                    if (mr.Mesh != null) inUse.Add(mr.Mesh);
                    if (mr.Material?.Texture is { } tex) inUse.Add(tex);
                    break;
                case Engine.Image img:
                    MarkSprite(img.Sprite);
                    MarkSprite(img.OverrideSprite);
                    break;
                // The state sprites may not be on show at load, but marking them keeps a press or
                // highlight from uploading in the middle of play.
                case Button b:
                    MarkSprite(b.SpriteState.Pressed);
                    MarkSprite(b.SpriteState.Disabled);
                    MarkSprite(b.SpriteState.Highlighted);
                    break;
            }
        }
        var ch = go.Children;
        for (var i = 0; i < ch.Count; i++) Mark(ch[i]);
    }

    private void MarkSprite(Sprite? s)
    {
        if (s?.Texture is { } t) inUse.Add(t);
    }

    /// <summary>A GPU copy that the caller keeps and frees (not dropped at scene loads).</summary>
    public static RMesh UploadOwned(EMesh m) => Upload(m);

    // Compiled optimised at once (on the thread pool while the window opens): its loops copy every vertex of a scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static RMesh Upload(EMesh m)
    {
        var idx = m.Indices;
        // Raylib indices are 16-bit: a bigger mesh is drawn unindexed.
        var indexed = m.Positions.Length <= ushort.MaxValue;
        // Unindexed, each index becomes its own vertex: 70,000 positions with 90,000 indices give
        // 90,000 vertices and 30,000 triangles.
        var vcount = indexed ? m.Positions.Length : idx.Length;
        var r = new RMesh(vcount, idx.Length / 3);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocColors();
        r.AllocTexCoords();
        var pos = r.VerticesAs<Vector3>();
        var nrm = r.NormalsAs<Vector3>();
        var col = r.ColorsAs<Color>();
        var uv = r.TexCoordsAs<Vector2>();
        for (var i = 0; i < vcount; i++)
        {
            // s is the source vertex. Normals, colours and UVs may be shorter than the positions;
            // the gaps get an upward normal, white and a zero UV.
            var s = indexed ? i : idx[i];
            pos[i] = m.Positions[s];
            nrm[i] = s < m.Normals.Length ? m.Normals[s] : Vector3.UnitY;
            var c = s < m.Colors.Length ? m.Colors[s] : Rgba.White;
            col[i] = new Color(c.R, c.G, c.B, c.A);
            uv[i] = m.Uvs != null && s < m.Uvs.Length ? m.Uvs[s] : Vector2.Zero;
        }
        if (indexed)
        {
            r.AllocIndices();
            var ind = r.IndicesAs<ushort>();
            for (var i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    private static Texture2D Upload(TextureData t)
    {
        // A picture with a zero side still becomes a texture of at least 1×1.
        var w = Math.Max(1, t.Width);
        var h = Math.Max(1, t.Height);
        var img = Raylib.GenImageColor(w, h, Color.Blank);
        // Four bytes per pixel: a 2×2 picture needs 16. With fewer the texture stays fully
        // transparent, and bytes beyond that are ignored.
        if (t.Pixels.Length >= w * h * 4)
            t.Pixels.AsSpan(0, w * h * 4).CopyTo(new Span<byte>(img.Data, w * h * 4));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        // The dictionaries are cleared afterwards, so a second call frees nothing twice.
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        meshes.Clear();
        solid.Clear();
        textures.Clear();
    }
}
