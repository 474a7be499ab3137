/*
 * Checks the two depth sorts used for drawing, on small sets of boxes placed along the camera's
 * line of sight. Each test builds a list, sorts it in place with the camera's view matrix and
 * compares the object names in order. The scratch array for depths is passed by reference and
 * starts too short, so the sort has to cope with that as well.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes.Art;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>See-through objects are drawn back to front, solid ones front to back; equal depths keep their order.</summary>
public class RenderingDepthOrderTests
{
    private readonly World w = EngineKit.NewWorld();
    private readonly Camera cam;
    private readonly Zelvaro.Engine.Mesh mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("glass");

    public RenderingDepthOrderTests() => cam = EngineKit.AddCamera(w); // at z = -15 looking along +z

    private MeshRenderer At(string name, float x, float z)
    {
        var go = w.CreateRoot(name);
        go.Transform.LocalPosition = new Vector3(x, 0, z);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        return mr;
    }

    [Theory]
    [InlineData(true, "far midA midB near")]
    [InlineData(false, "near midA midB far")]
    public void Objects_come_in_depth_order_and_equal_depths_keep_their_order(bool farthestFirst, string expected)
    {
        // Seen from z = -15 the depths are 10, 19, 35 and 19. midA and midB differ only sideways,
        // which must not count, so they keep their list order in both directions.
        var list = new List<MeshRenderer> { At("near", 0, -5), At("midA", -3, 4), At("far", 0, 20), At("midB", 3, 4) };
        // One slot for four objects: the sort must replace the array with a larger one, which is
        // why it is passed by ref.
        var depths = new float[1];

        if (farthestFirst) DepthOrder.SortFarthestFirst(list, cam.ViewMatrix, ref depths);
        else DepthOrder.SortNearestFirst(list, cam.ViewMatrix, ref depths);

        Assert.Equal(expected, string.Join(" ", list.Select(m => m.GameObject.Name)));
    }

    [Fact]
    public void The_depth_is_taken_at_the_bounds_centre_so_a_big_mesh_far_behind_comes_last_when_nearest_first()
    {
        // A sky-like wall whose origin is near the camera but whose body lies far behind everything.
        var wall = At("wall", 0, -10);
        // The wall's origin is 5 in front of the camera, but its centre is at about z = 50, a
        // depth of 65. The fighter is at 15 and the house at 25, so sorting by origin would
        // wrongly put the wall first.
        wall.Mesh = new MeshBuilder().Box(new Vector3(0, 0, 60), new Vector3(100, 100, 1), Rgba.White).Build("wall");
        var list = new List<MeshRenderer> { wall, At("house", 0, 10), At("fighter", 0, 0) };
        var depths = new float[0];

        DepthOrder.SortNearestFirst(list, cam.ViewMatrix, ref depths);

        Assert.Equal("fighter house wall", string.Join(" ", list.Select(m => m.GameObject.Name)));
    }
}
