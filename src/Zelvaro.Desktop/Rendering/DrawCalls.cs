using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;
using Material = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Zelvaro.Desktop.Rendering;

/// <summary>One call of a frame's drawing, with the values it was made with.</summary>
public enum DrawOpKind : byte
{
    /// <summary>Rlgl.DrawRenderBatchActive.</summary>
    Flush,
    /// <summary>The view's pixels cleared to a colour (under a scissor).</summary>
    ClearView,
    /// <summary>The 3D pass set up: viewport, projection and view matrices, depth test on.</summary>
    Begin3D,
    /// <summary>A float uniform of a shader.</summary>
    Uniform,
    /// <summary>Rlgl.SetCullFace.</summary>
    Cull,
    /// <summary>Raylib.DrawMesh, with the material's albedo colour and texture of that moment.</summary>
    Mesh,
    DepthMask,
    BackfaceCulling,
    BeginBlend,
    EndBlend,
    /// <summary>The 3D pass ended (Raylib.EndMode3D) and the viewport back on the whole window.</summary>
    End3D,
    /// <summary>Raylib.DrawRectangle (whole pixels).</summary>
    Rectangle,
    /// <summary>Raylib.DrawRectangleRec.</summary>
    RectangleRec,
    /// <summary>Raylib.DrawTexturePro, no origin, no rotation.</summary>
    Texture,
    BeginScissor,
    EndScissor,
}

/// <summary>A written-down draw call: which one, and what it took (unused fields stay default).</summary>
public struct DrawOp
{
    public DrawOpKind Kind;
    public RMesh Mesh;
    public Material Material;
    public Shader Shader;
    public Matrix4x4 Matrix, View;
    public Color Color;
    public Texture2D Texture;
    public Rectangle Source, Dest;
    public int X, Y, Width, Height;
    public float Value;
    public bool On;
}

/// <summary>
/// The scene and canvas renderers draw through here. Each call is the plain Raylib call; while
/// <see cref="Recording"/> is set it is also written down with its values, so that a frame's draw list can be
/// replayed bare (the render bench weighs the drawing alone that way). Not recording, nothing is kept.
/// </summary>
public sealed unsafe class DrawCalls
{
    private readonly List<DrawOp> tape = new();

    public bool Recording { get; set; }

    /// <summary>What was drawn while recording, in order.</summary>
    public IReadOnlyList<DrawOp> Tape => tape;

    public void ClearTape() => tape.Clear();

    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.Flush });
    }

    public void ClearView(PixelRect gpu, Rgba background)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(gpu.X, gpu.Y, gpu.Width, gpu.Height);
        Rlgl.ClearColor(background.R, background.G, background.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.ClearView, X = gpu.X, Y = gpu.Y, Width = gpu.Width, Height = gpu.Height, Color = new Color(background.R, background.G, background.B, (byte)255) });
    }

    /// <param name="projection">Column-vector form, as Rlgl takes it.</param>
    /// <param name="view">Column-vector form, as Rlgl takes it.</param>
    public void Begin3D(PixelRect gpu, in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.Viewport(gpu.X, gpu.Y, gpu.Width, gpu.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.Begin3D, X = gpu.X, Y = gpu.Y, Width = gpu.Width, Height = gpu.Height, Matrix = projection, View = view });
    }

    public void Uniform(Shader shader, int location, float value)
    {
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.Uniform, Shader = shader, X = location, Value = value });
    }

    public void Cull(int face)
    {
        Rlgl.SetCullFace(face);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.Cull, X = face });
    }

    public void Mesh(RMesh mesh, Material material, in Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, material, model);
        if (!Recording) return;
        var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
        tape.Add(new DrawOp { Kind = DrawOpKind.Mesh, Mesh = mesh, Material = material, Matrix = model, Color = albedo.Color, Texture = albedo.Texture });
    }

    public void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.DepthMask, On = on });
    }

    public void BackfaceCulling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.BackfaceCulling, On = on });
    }

    public void BeginBlend(BlendMode mode)
    {
        Raylib.BeginBlendMode(mode);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.BeginBlend, X = (int)mode });
    }

    public void EndBlend()
    {
        Raylib.EndBlendMode();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.EndBlend });
    }

    public void End3D(int renderWidth, int renderHeight)
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.End3D, Width = renderWidth, Height = renderHeight });
    }

    public void Rectangle(int x, int y, int width, int height, Color color)
    {
        Raylib.DrawRectangle(x, y, width, height, color);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.Rectangle, X = x, Y = y, Width = width, Height = height, Color = color });
    }

    public void Rectangle(Rectangle rect, Color color)
    {
        Raylib.DrawRectangleRec(rect, color);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.RectangleRec, Dest = rect, Color = color });
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.Texture, Texture = texture, Source = source, Dest = dest, Color = tint });
    }

    public void BeginScissor(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.BeginScissor, X = x, Y = y, Width = width, Height = height });
    }

    public void EndScissor()
    {
        Raylib.EndScissorMode();
        if (Recording) tape.Add(new DrawOp { Kind = DrawOpKind.EndScissor });
    }
}
