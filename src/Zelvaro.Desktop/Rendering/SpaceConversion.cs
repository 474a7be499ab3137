using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The engine's space is left-handed with y up (the camera looks along +z, +x to the right); the GPU side is
/// right-handed (the camera looks along -z). Mirroring z maps one onto the other. Raylib's matrices are the
/// column-vector transposes of System.Numerics' row-vector ones.
/// </summary>
public static class SpaceConversion
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Model matrix for the GPU: engine local → GPU world.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * FlipZ);

    /// <summary>View matrix for the GPU from the engine camera's world-to-camera matrix.</summary>
    public static Matrix4x4 View(in Matrix4x4 engineView) => Matrix4x4.Transpose(FlipZ * engineView * FlipZ);

    /// <summary>OpenGL perspective (clip z in -1..1), column-vector form.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
        return m;
    }

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Rlgl's cull modes.</summary>
    public const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Which GPU side to cull for an object. The engine's meshes face the viewer clockwise; the z mirror keeps
    /// the picture, so they stay clockwise on screen, where the GPU's front is counter-clockwise. Its "front"
    /// is therefore our back, unless the object's own transform mirrors it once more.
    /// </summary>
    public static int CullFace(in Matrix4x4 engineWorld) => engineWorld.GetDeterminant() < 0 ? CullBack : CullFront;

    /// <summary>Where an engine world point lands in the viewport, in 0..1 from the top-left (tests and picking checks).</summary>
    public static Vector2 ToViewport(Camera cam, float aspect, Vector3 engineWorld)
    {
        var mvp = Projection(cam.FieldOfView, aspect, cam.Near, cam.Far) * View(cam.ViewMatrix);
        var p = Point(engineWorld);
        var clip = new Vector4(
            mvp.M11 * p.X + mvp.M12 * p.Y + mvp.M13 * p.Z + mvp.M14,
            mvp.M21 * p.X + mvp.M22 * p.Y + mvp.M23 * p.Z + mvp.M24,
            mvp.M31 * p.X + mvp.M32 * p.Y + mvp.M33 * p.Z + mvp.M34,
            mvp.M41 * p.X + mvp.M42 * p.Y + mvp.M43 * p.Z + mvp.M44);
        return new Vector2((clip.X / clip.W + 1) / 2, (1 - clip.Y / clip.W) / 2);
    }
}
