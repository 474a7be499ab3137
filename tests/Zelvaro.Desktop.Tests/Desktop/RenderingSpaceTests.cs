/*
 * Checks the matrices, the cull rule and the point conversion that carry the engine's space over
 * to the GPU's. The first two tests project points and compare where they land, with the expected
 * side or with the ray used for taps. The box test repeats the GPU's work by hand, from model
 * matrix to winding, and compares it with plain geometry in the engine's space. The matrices are
 * built for column vectors while `System.Numerics` multiplies row vectors, so they are transposed
 * before use here.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes.Art;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>The engine's left-handed space drawn through the GPU's right-handed one.</summary>
public class RenderingSpaceTests
{
    private const float Aspect = 16f / 9f;

    [Theory]
    [InlineData(3, 0, 0, 1, 0)]   // +x: right
    [InlineData(-3, 0, 0, -1, 0)] // -x: left
    [InlineData(0, 3, 0, 0, -1)]  // +y: up (screen y grows downwards)
    [InlineData(0, -3, 5, 0, 1)]
    public void Seen_from_z_minus_15_looking_along_z_x_is_right_and_y_up(float x, float y, float z, int sideX, int sideY)
    {
        var w = EngineKit.NewWorld();
        var cam = EngineKit.AddCamera(w);
        var v = SpaceConversion.ToViewport(cam, Aspect, new Vector3(x, y, z));
        // 0.5 is the middle of the view. Rounding to four places turns float noise around it into
        // a clean 0, which `Sign` would otherwise report as a side.
        Assert.Equal(sideX, Math.Sign(MathF.Round(v.X - 0.5f, 4)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(v.Y - 0.5f, 4)));
    }

    [Theory]
    [InlineData(0, 0, 0, 0.5f, 0.5f)]
    [InlineData(10, -20, 5, 0.1f, 0.2f)]
    [InlineData(-15, 35, 0, 0.85f, 0.7f)]
    public void The_picture_agrees_with_the_camera_rays_used_for_taps(float pitch, float yaw, float roll, float vx, float vy)
    {
        var w = EngineKit.NewWorld();
        w.Screen.Resize(1600, 900);
        var cam = EngineKit.AddCamera(w, 40f);
        cam.Transform.LocalPosition = new Vector3(2, 5, -12);
        cam.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        var pixel = new Vector2(vx * 1600, vy * 900);
        var ray = cam.ScreenPointToRay(w.Screen, pixel);
        // Any point along the ray falls on the same pixel, so the 9 units are a free choice.
        // Projecting it must lead back to the fractions the ray started from.
        var point = ray.Origin + Vector3.Normalize(ray.Direction) * 9f;

        var drawn = SpaceConversion.ToViewport(cam, cam.AspectFor(w.Screen), point);

        Assert.Equal(vx, drawn.X, 3);
        Assert.Equal(vy, drawn.Y, 3);
    }

    /// <summary>
    /// A mirrored axis turns the winding of the triangles round, and a second one turns it back.
    /// The cull rule therefore has to follow the sign of the whole matrix, not a single scale.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        { "plain", Vector3.Zero, Vector3.One },
        { "turned", new Vector3(20, 130, 10), Vector3.One },
        { "mirrored in x (a fighter facing the other way)", new Vector3(0, 30, 0), new Vector3(-1, 1, 1) },
        { "mirrored in z", Vector3.Zero, new Vector3(1, 2, -1) },
        { "mirrored twice", new Vector3(0, 60, 0), new Vector3(-1, -1, 1) },
    };

    /// <summary>
    /// A closed box through the renderer's matrices and cull rule: exactly the faces whose outside looks at the
    /// camera are kept. Inside-out boxes (houses seen as open rooms) are the fault this catches.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Only_the_faces_turned_to_the_camera_are_drawn(string pose, Vector3 euler, Vector3 scale)
    {
        var w = EngineKit.NewWorld();
        var cam = EngineKit.AddCamera(w);
        var box = w.CreateRoot("box");
        box.Transform.LocalPosition = new Vector3(1.5f, 1, 4);
        box.Transform.LocalEulerAngles = euler;
        box.Transform.LocalScale = scale;
        var mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 3, 1.5f), Rgba.White).Build("box");
        var model = box.Transform.WorldMatrix;
        // Read from the right: model, then view, then projection. Changing the order breaks the
        // column-vector convention.
        var mvp = SpaceConversion.Projection(cam.FieldOfView, Aspect, cam.Near, cam.Far)
                  * SpaceConversion.View(cam.ViewMatrix) * SpaceConversion.Model(model);
        // One answer for the whole box, since the winding depends on the model matrix and not on
        // the triangle.
        var cullFront = SpaceConversion.CullFace(model) == SpaceConversion.CullFront;
        var centre = Vector3.Transform(Vector3.Zero, model);
        var eye = cam.Transform.WorldPosition;

        var kept = 0;
        Span<Vector3> world = stackalloc Vector3[3];
        Span<Vector2> ndc = stackalloc Vector2[3];
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var local = mesh.Positions[mesh.Indices[t + k]];
                world[k] = Vector3.Transform(local, model);
                // `Vector4.Transform` takes a row vector, hence the transpose. The division by W
                // below then gives device coordinates.
                var c = Vector4.Transform(new Vector4(local, 1), Matrix4x4.Transpose(mvp));
                ndc[k] = new Vector2(c.X / c.W, c.Y / c.W);
            }
            // The GPU's front is counter-clockwise in normalised device space (y up).
            var area = (ndc[1].X - ndc[0].X) * (ndc[2].Y - ndc[0].Y) - (ndc[2].X - ndc[0].X) * (ndc[1].Y - ndc[0].Y);
            // The cross product above is twice the signed area, positive when the corners run
            // counter-clockwise.
            var gpuFront = area > 0;
            var drawn = cullFront ? !gpuFront : gpuFront;
            var faceCentre = (world[0] + world[1] + world[2]) / 3;
            var outward = FaceOutward(world, centre);
            // Worked out in the engine's space without the cull rule, so the two answers are
            // independent. A positive dot product means the angle to the eye is below 90 degrees.
            var facesCamera = Vector3.Dot(outward, eye - faceCentre) > 0;
            Assert.True(drawn == facesCamera, $"{pose}: triangle {t / 3} drawn={drawn}, faces camera={facesCamera}");
            if (drawn) kept++;
        }
        // A face is two triangles, so one to three faces make 2 to 6. It also catches a box that
        // is wholly culled.
        Assert.InRange(kept, 2, 6); // one to three faces of a box are seen from outside
    }

    /// <summary>
    /// The cross product's direction depends on the winding, which mirroring flips, so it is turned
    /// to point away from the centre. This holds because a box is convex. The length isn't
    /// normalised, as the caller needs just the sign.
    /// </summary>
    private static Vector3 FaceOutward(ReadOnlySpan<Vector3> tri, Vector3 boxCentre)
    {
        var n = Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]);
        var fromCentre = (tri[0] + tri[1] + tri[2]) / 3 - boxCentre;
        return Vector3.Dot(n, fromCentre) >= 0 ? n : -n;
    }

    [Fact]
    public void Light_and_points_mirror_z_only()
    {
        Assert.Equal(new Vector3(1, 2, -3), SpaceConversion.Point(new Vector3(1, 2, 3)));
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        // The origin moved by (1, 2, 3) must land at (1, 2, -3), the same as `Point` gives, so
        // lights and meshes stay in one space.
        var gpu = Matrix4x4.Transpose(SpaceConversion.Model(m));
        Assert.Equal(new Vector3(1, 2, -3), Vector3.Transform(Vector3.Zero, gpu));
    }
}
