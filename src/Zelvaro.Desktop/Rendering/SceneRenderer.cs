using System.Numerics;
using Raylib_cs;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Material = Raylib_cs.Material;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Draws what the main camera sees: lit meshes (opaque first, then see-through ones) and the particles.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Direction the light travels in the engine's space: from above, behind the viewer and a little left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly GpuCache cache;
    private readonly Shader shader;
    private Material material;
    private readonly int locUnlit;
    private readonly Texture2D white;
    private readonly List<MeshRenderer> seeThrough = new(32);
    private float[] depths = new float[32];
    private readonly FeelPainter feelPainter;
    private readonly Raylib_cs.Mesh particleCube = GpuCache.UploadOwned(
        new Game.Scenes.Art.MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("particle"));

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        feelPainter = new FeelPainter(cache);
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex330, LitShader.Fragment330);
        if (shader.Id == Rlgl.GetShaderIdDefault())
            shader = Raylib.LoadShaderFromMemory(LitShader.Vertex100, LitShader.Fragment100);
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        SetVec3("lightDir", SpaceConversion.Point(LightDirection));
        SetVec3("lightColor", new Vector3(0.75f, 0.72f, 0.68f));
        SetVec3("ambient", new Vector3(0.42f, 0.44f, 0.5f));
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private void SetVec3(string name, Vector3 v)
    {
        var loc = Raylib.GetShaderLocation(shader, name);
        Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>The hits' look, shake, shadows and streaks of the game's street (render side only).</summary>
    public BoutFeel Feel { get; } = new();

    public void Draw(World world) => Draw(world, Feel);

    public void Draw(World world, BoutFeel? feel)
    {
        var cam = world.Render.MainCamera;
        if (cam == null) return;
        var scr = world.Screen;
        var view = ViewportMath.ScreenPixels(cam.Viewport, scr.Width, scr.Height);
        var gpu = ViewportMath.GpuViewport(cam.Viewport, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (view.Width < 1 || view.Height < 1 || gpu.Width < 1 || gpu.Height < 1) return;
        var bg = cam.Background;
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, new Color(bg.R, bg.G, bg.B, (byte)255));

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(gpu.X, gpu.Y, gpu.Width, gpu.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(SpaceConversion.Projection(cam.FieldOfView, (float)gpu.Width / gpu.Height, cam.Near, cam.Far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        feel?.Update(world);
        var camView = feel?.View(cam.ViewMatrix) ?? cam.ViewMatrix;
        Rlgl.SetMatrixModelView(SpaceConversion.View(camView));
        Rlgl.EnableDepthTest();

        var visible = world.Render.Visible;
        seeThrough.Clear();
        for (var i = 0; i < visible.Count; i++)
        {
            var mr = visible[i];
            var color = mr.Material?.Color ?? Rgba.White;
            if (color.A == 255) DrawMesh(mr, mr.Material, color, feel);
            else seeThrough.Add(mr);
        }
        feelPainter.DrawOpaque(feel);
        // See-through objects last, the farthest first, without writing depth.
        DepthOrder.SortFarthestFirst(seeThrough, camView, ref depths);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < seeThrough.Count; i++)
        {
            var mr = seeThrough[i];
            DrawMesh(mr, mr.Material, mr.Material!.Color, feel);
        }
        Rlgl.EnableDepthMask();
        DrawParticles(world.Render.Particles);
        feelPainter.DrawTranslucent(feel, cam.Transform.WorldMatrix);
        // Raylib's usual cull mode for the canvas.
        Rlgl.SetCullFace(SpaceConversion.CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        FeelPainter.DrawOverlay(feel, view);
    }

    private void DrawMesh(MeshRenderer mr, Engine.Material? mat, Rgba color, BoutFeel? feel)
    {
        var world = mr.Transform.WorldMatrix;
        if (!feelPainter.TryVictory(feel, mr, ref world, out var mesh)) mesh = cache.Mesh(mr.Mesh!);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(color.R, color.G, color.B, color.A);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat?.Texture is { } td ? cache.Texture(td) : white;
        var unlit = mat?.Unlit == true ? 1f : 0f;
        Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
        Rlgl.SetCullFace(SpaceConversion.CullFace(world));
        Raylib.DrawMesh(mesh, material, SpaceConversion.Model(world));
    }

    /// <summary>Each live particle as a small lit cube in its emitter's colour; they fade, so they leave the depth alone.</summary>
    private void DrawParticles(IReadOnlyList<ParticleEmitter> list)
    {
        if (list.Count == 0) return;
        Rlgl.DisableDepthMask();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.SetShaderValue(shader, locUnlit, 0f, ShaderUniformDataType.Float);
        Rlgl.SetCullFace(SpaceConversion.CullFront);
        for (var i = 0; i < list.Count; i++)
        {
            var pe = list[i];
            var m = pe.Transform.WorldMatrix;
            var c = pe.CurrentColor;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
            var s = pe.Size * (1 - 0.5f * pe.Progress);
            var n = pe.LiveCount;
            for (var k = 0; k < n; k++)
            {
                var p = Vector3.Transform(pe.Positions[k], m);
                var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p);
                Raylib.DrawMesh(particleCube, material, SpaceConversion.Model(world));
            }
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        // The material frees its maps and our shader; the cached textures are the cache's to free.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(particleCube);
        feelPainter.Dispose();
    }
}
