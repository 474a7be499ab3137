using System.Diagnostics;
using Raylib_cs;
using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Bench.Render;

/// <summary>
/// A frame's draw list, written down while the game drew it, drawn again through the plain Raylib calls alone:
/// the same meshes, particles, shadows, streaks and canvas items, in the same order, with the same shaders and
/// values, without the game's stepping, walking, sorting, looks and text layout around them. What that costs is
/// the floor under the game's frame on this machine.
/// </summary>
internal static unsafe class BareReplay
{
    public static void Draw(DrawOp[] tape)
    {
        for (var i = 0; i < tape.Length; i++)
        {
            ref readonly var op = ref tape[i];
            switch (op.Kind)
            {
                case DrawOpKind.Flush:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case DrawOpKind.ClearView:
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(op.X, op.Y, op.Width, op.Height);
                    Rlgl.ClearColor(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.DisableScissorTest();
                    break;
                case DrawOpKind.Begin3D:
                    Rlgl.Viewport(op.X, op.Y, op.Width, op.Height);
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PushMatrix();
                    Rlgl.SetMatrixProjection(op.Matrix);
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.SetMatrixModelView(op.View);
                    Rlgl.EnableDepthTest();
                    break;
                case DrawOpKind.Uniform:
                    Raylib.SetShaderValue(op.Shader, op.X, op.Value, ShaderUniformDataType.Float);
                    break;
                case DrawOpKind.Cull:
                    Rlgl.SetCullFace(op.X);
                    break;
                case DrawOpKind.Mesh:
                    var material = op.Material;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = op.Color;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = op.Texture;
                    Raylib.DrawMesh(op.Mesh, material, op.Matrix);
                    break;
                case DrawOpKind.DepthMask:
                    if (op.On) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    break;
                case DrawOpKind.BackfaceCulling:
                    if (op.On) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    break;
                case DrawOpKind.BeginBlend:
                    Raylib.BeginBlendMode((BlendMode)op.X);
                    break;
                case DrawOpKind.EndBlend:
                    Raylib.EndBlendMode();
                    break;
                case DrawOpKind.End3D:
                    Raylib.EndMode3D();
                    Rlgl.Viewport(0, 0, op.Width, op.Height);
                    break;
                case DrawOpKind.Rectangle:
                    Raylib.DrawRectangle(op.X, op.Y, op.Width, op.Height, op.Color);
                    break;
                case DrawOpKind.RectangleRec:
                    Raylib.DrawRectangleRec(op.Dest, op.Color);
                    break;
                case DrawOpKind.Texture:
                    Raylib.DrawTexturePro(op.Texture, op.Source, op.Dest, System.Numerics.Vector2.Zero, 0, op.Color);
                    break;
                case DrawOpKind.BeginScissor:
                    Raylib.BeginScissorMode(op.X, op.Y, op.Width, op.Height);
                    break;
                case DrawOpKind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    /// <summary>One whole frame of the list alone, in milliseconds.</summary>
    public static double Frame(DrawOp[] tape)
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Draw(tape);
        Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Whether a frame of the list alone shows that picture, byte for byte.</summary>
    public static bool ShowsPicture(DrawOp[] tape, byte[] picture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Draw(tape);
        var same = picture.AsSpan().SequenceEqual(Picture());
        Raylib.EndDrawing();
        return same;
    }

    /// <summary>What has been drawn so far this frame, as bytes (to see that the replay shows the game's picture).</summary>
    public static byte[] Picture()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Draw calls of each kind on the tape: meshes (3D) and canvas quads (pictures, glyphs and plain rectangles).</summary>
    public static (int Meshes, int Quads) Count(DrawOp[] tape)
    {
        int meshes = 0, quads = 0;
        foreach (var op in tape)
        {
            if (op.Kind == DrawOpKind.Mesh) meshes++;
            else if (op.Kind is DrawOpKind.Texture or DrawOpKind.Rectangle or DrawOpKind.RectangleRec) quads++;
        }
        return (meshes, quads);
    }
}
