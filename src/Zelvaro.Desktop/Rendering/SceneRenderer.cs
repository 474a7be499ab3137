using System.Numerics;
using Raylib_cs;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Material = Raylib_cs.Material;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Draws what the main camera sees: solid meshes nearest first with a shader that drops nothing, the other
/// opaque ones (cut-out textures, see-through vertices) in scene order, then see-through ones farthest first,
/// then the particles. <see cref="Prepare"/> sorts the frame, <see cref="Record"/> writes what it will draw,
/// <see cref="DrawPrepared"/> draws it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Direction the light travels in the engine's space: from above, behind the viewer and a little left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly GpuCache cache;
    private readonly DrawCalls calls;
    private readonly LitMaterial cutOut;
    private readonly LitMaterial solidLit;
    private readonly Texture2D white;
    private readonly List<MeshRenderer> solid = new(64);
    private readonly List<MeshRenderer> opaque = new(16);
    private readonly List<MeshRenderer> seeThrough = new(32);
    private float[] depths = new float[64];
    private readonly FeelPainter feelPainter;
    private IReadOnlyList<ParticleEmitter> particles = [];
    private Camera? cam;
    private Matrix4x4 camView;
    private PixelRect gpu, view;
    private Rgba background;
    private BoutFeel? feel;
    private readonly Raylib_cs.Mesh particleCube = GpuCache.UploadOwned(
        new Game.Scenes.Art.MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("particle"));

    public SceneRenderer(GpuCache cache, DrawCalls? calls = null)
    {
        this.cache = cache;
        this.calls = calls ?? new DrawCalls();
        feelPainter = new FeelPainter(cache, this.calls);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        cutOut = new LitMaterial(LitShader.Fragment330, LitShader.Fragment100, white);
        solidLit = new LitMaterial(LitShader.FragmentOpaque330, LitShader.FragmentOpaque100, white);
    }

    /// <summary>The hits' look, shake, shadows and streaks of the game's street (render side only).</summary>
    public BoutFeel Feel { get; } = new();

    public void Draw(World world, BoutFeel? feel)
    {
        Prepare(world, feel);
        DrawPrepared();
    }

    public void Prepare(World world) => Prepare(world, Feel);

    /// <summary>
    /// Takes this frame's camera and meshes and puts them in drawing order; moves the feel on by this frame
    /// (once per pass of the loop, drawn or not), whose shake moves the picture's view but never the camera.
    /// </summary>
    public void Prepare(World world, BoutFeel? feel)
    {
        this.feel = feel;
        feel?.Update(world);
        solid.Clear();
        opaque.Clear();
        seeThrough.Clear();
        particles = world.Render.Particles;
        cam = world.Render.MainCamera;
        if (cam == null) return;
        var scr = world.Screen;
        view = ViewportMath.ScreenPixels(cam.Viewport, scr.Width, scr.Height);
        gpu = ViewportMath.GpuViewport(cam.Viewport, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (view.Width < 1 || view.Height < 1 || gpu.Width < 1 || gpu.Height < 1)
        {
            cam = null;
            return;
        }
        background = cam.Background;
        camView = feel?.View(cam.ViewMatrix) ?? cam.ViewMatrix;
        var visible = world.Render.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            var mr = visible[i];
            var mat = mr.Material;
            var color = mat?.Color ?? Rgba.White;
            if (color.A != 255) seeThrough.Add(mr);
            else if (mat?.Texture == null && cache.SolidVertices(mr.Mesh!)) solid.Add(mr);
            else opaque.Add(mr);
        }
        DepthOrder.SortNearestFirst(solid, camView, ref depths);
        DepthOrder.SortFarthestFirst(seeThrough, camView, ref depths);
    }

    /// <summary>
    /// Writes everything <see cref="DrawPrepared"/> will draw. An effect drawn from state of its own writes that
    /// state here too, or calls <see cref="FrameRecord.Animating"/> on each frame it moves, so that a still screen
    /// never freezes it.
    /// </summary>
    public void Record(FrameRecord r)
    {
        if (cam == null)
        {
            r.Add(0);
            return;
        }
        // The feel draws from state of its own (shake, effects, confetti, the victory hop).
        if (feel?.Moving == true) r.Animating();
        r.Add(gpu);
        r.Add(view);
        r.Add(background);
        r.Add(camView);
        r.Add(cam.FieldOfView);
        r.Add(cam.Near);
        r.Add(cam.Far);
        RecordMeshes(r, solid);
        RecordMeshes(r, opaque);
        RecordMeshes(r, seeThrough);
        for (var i = 0; i < particles.Count; i++)
        {
            var pe = particles[i];
            r.Add(pe.Transform.WorldMatrix);
            r.Add(pe.CurrentColor);
            r.Add(pe.Size * (1 - 0.5f * pe.Progress));
            var n = pe.LiveCount;
            r.Add(n);
            for (var k = 0; k < n; k++) r.Add(pe.Positions[k]);
        }
    }

    private void RecordMeshes(FrameRecord r, List<MeshRenderer> list)
    {
        r.Add(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            var mat = mr.Material;
            r.Add(cache.Mesh(mr.Mesh!).VaoId);
            r.Add(mr.Transform.WorldMatrix);
            r.Add(mat?.Color ?? Rgba.White);
            r.Add(mat?.Texture is { } td ? cache.Texture(td).Id : 0u);
            r.Add(mat?.Unlit == true);
        }
    }

    public void DrawPrepared()
    {
        if (cam == null) return;
        calls.Flush();
        // The sky covers the view: clearing it to the camera's background costs less than a rectangle over it.
        calls.ClearView(gpu, background);
        calls.Begin3D(gpu, SpaceConversion.Projection(cam.FieldOfView, (float)gpu.Width / gpu.Height, cam.Near, cam.Far),
            SpaceConversion.View(camView));

        for (var i = 0; i < solid.Count; i++) DrawMesh(solidLit, solid[i]);
        for (var i = 0; i < opaque.Count; i++) DrawMesh(cutOut, opaque[i]);
        feelPainter.DrawOpaque(feel);
        // See-through objects without writing depth.
        calls.DepthMask(false);
        for (var i = 0; i < seeThrough.Count; i++) DrawMesh(cutOut, seeThrough[i]);
        calls.DepthMask(true);
        DrawParticles();
        feelPainter.DrawTranslucent(feel, cam.Transform.WorldMatrix);
        // Raylib's usual cull mode for the canvas.
        calls.Cull(SpaceConversion.CullBack);
        calls.End3D(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        feelPainter.DrawOverlay(feel, view);
    }

    private void DrawMesh(LitMaterial lit, MeshRenderer mr)
    {
        var world = mr.Transform.WorldMatrix;
        if (!feelPainter.TryVictory(feel, mr, ref world, out var mesh)) mesh = cache.Mesh(mr.Mesh!);
        var mat = mr.Material;
        var color = mat?.Color ?? Rgba.White;
        lit.Set(calls, new Color(color.R, color.G, color.B, color.A), mat?.Texture is { } td ? cache.Texture(td) : white, mat?.Unlit == true);
        calls.Cull(SpaceConversion.CullFace(world));
        calls.Mesh(mesh, lit.Material, SpaceConversion.Model(world));
    }

    /// <summary>Each live particle as a small lit cube in its emitter's colour; they fade, so they leave the depth alone.</summary>
    private void DrawParticles()
    {
        var list = particles;
        if (list.Count == 0) return;
        calls.DepthMask(false);
        calls.Cull(SpaceConversion.CullFront);
        for (var i = 0; i < list.Count; i++)
        {
            var pe = list[i];
            var m = pe.Transform.WorldMatrix;
            var c = pe.CurrentColor;
            cutOut.Set(calls, new Color(c.R, c.G, c.B, c.A), white, false);
            var s = pe.Size * (1 - 0.5f * pe.Progress);
            var n = pe.LiveCount;
            for (var k = 0; k < n; k++)
            {
                var p = Vector3.Transform(pe.Positions[k], m);
                var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p);
                calls.Mesh(particleCube, cutOut.Material, SpaceConversion.Model(world));
            }
        }
        calls.DepthMask(true);
    }

    public void Dispose()
    {
        cutOut.Dispose();
        solidLit.Dispose();
        Raylib.UnloadMesh(particleCube);
        feelPainter.Dispose();
    }
}
