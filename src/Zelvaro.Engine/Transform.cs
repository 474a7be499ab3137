using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// Local pose of a scene object. Left-handed, y up; Euler angles in degrees, applied about the parent's axes
/// z first, then x, then y (a positive y turns +z toward +x, a positive x turns +z toward -y).
/// </summary>
public sealed class Transform
{
    private readonly GameObject owner;

    internal Transform(GameObject owner) => this.owner = owner;

    public Vector3 LocalPosition;
    public Vector3 LocalEulerAngles;
    public Vector3 LocalScale = Vector3.One;

    public Quaternion LocalRotation => EulerToQuaternion(LocalEulerAngles);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local to world (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = owner.Parent; p != null; p = p.Parent)
                m *= p.Transform.LocalMatrix;
            return m;
        }
    }

    public Vector3 WorldPosition => Vector3.Transform(Vector3.Zero, WorldMatrix);

    /// <summary>
    /// A local point in world space by plain arithmetic: scaled, turned and moved by each transform up the
    /// hierarchy. What decides the contacts uses this rather than the matrices, whose products may fuse their
    /// multiplications and additions on one machine and not on another, and whose turns use the platform's sine.
    /// </summary>
    public Vector3 PointToWorld(Vector3 local)
    {
        var p = local;
        for (var t = this; t != null; t = t.owner.Parent?.Transform)
        {
            p *= t.LocalScale;
            var e = t.LocalEulerAngles;
            if (e.X != 0 || e.Y != 0 || e.Z != 0) p = ExactTurn.Rotate(p, e);
            p += t.LocalPosition;
        }
        return p;
    }

    /// <summary>Product of the absolute scales up the hierarchy (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = Vector3.Abs(LocalScale);
            for (var p = owner.Parent; p != null; p = p.Parent)
                s *= Vector3.Abs(p.Transform.LocalScale);
            return s;
        }
    }

    public static Quaternion EulerToQuaternion(Vector3 eulerDegrees)
    {
        const float d = MathF.PI / 180f;
        // Roll (z) first, then pitch (x), then yaw (y).
        return Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * d, eulerDegrees.X * d, eulerDegrees.Z * d);
    }
}
