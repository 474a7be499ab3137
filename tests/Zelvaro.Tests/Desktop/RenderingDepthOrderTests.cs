/*
 * Checks that DepthOrder puts the renderers in a list farthest first as the camera sees them, and
 * leaves those at equal depth in the order they came.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes.Art;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>See-through objects are drawn back to front.</summary>
public class RenderingDepthOrderTests
{
    [Fact]
    public void The_farthest_from_the_camera_comes_first_and_equal_depths_keep_their_order()
    {
        var w = EngineKit.NewWorld();
        var cam = EngineKit.AddCamera(w); // at z = -15 looking along +z
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("glass");
        MeshRenderer At(string name, float x, float z)
        {
            var go = w.CreateRoot(name);
            go.Transform.LocalPosition = new Vector3(x, 0, z);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            return mr;
        }
        // With the camera at z = -15, the depths are 10 for near, 35 for far and 19 for both mids,
        // whose x offsets don't change depth along the view.
        var near = At("near", 0, -5);
        var far = At("far", 0, 20);
        var midA = At("midA", -3, 4);
        var midB = At("midB", 3, 4);
        var list = new List<MeshRenderer> { near, midA, far, midB };
        // One slot for four renderers, so the sort must cope with a buffer that starts too small.
        var depths = new float[1];

        DepthOrder.SortFarthestFirst(list, cam.ViewMatrix, ref depths);

        Assert.Equal([far, midA, midB, near], list);
    }
}
