using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Draw orders by the camera-space depth of each object's bounds' centre: see-through objects back to front,
/// so that each blends over what lies behind it; opaque ones front to back, so that the depth test rejects
/// hidden fragments before they are shaded.
/// </summary>
public static class DepthOrder
{
    public static void SortFarthestFirst(List<MeshRenderer> list, in Matrix4x4 view, ref float[] depths) =>
        Sort(list, view, ref depths, farthestFirst: true);

    public static void SortNearestFirst(List<MeshRenderer> list, in Matrix4x4 view, ref float[] depths) =>
        Sort(list, view, ref depths, farthestFirst: false);

    /// <summary>Sorts in place (stable insertion sort: few items, no allocation once the depth array is big enough).</summary>
    private static void Sort(List<MeshRenderer> list, in Matrix4x4 view, ref float[] depths, bool farthestFirst)
    {
        var n = list.Count;
        if (depths.Length < n) Array.Resize(ref depths, Math.Max(n, depths.Length * 2));
        var sign = farthestFirst ? -1f : 1f;
        for (var i = 0; i < n; i++)
        {
            var mr = list[i];
            var centre = Vector3.Transform(mr.Mesh?.BoundsCenter ?? Vector3.Zero, mr.Transform.WorldMatrix);
            depths[i] = sign * Vector3.Transform(centre, view).Z; // the camera looks along +z
        }
        for (var i = 1; i < n; i++)
        {
            var d = depths[i];
            var item = list[i];
            var k = i - 1;
            while (k >= 0 && depths[k] > d)
            {
                depths[k + 1] = depths[k];
                list[k + 1] = list[k];
                k--;
            }
            depths[k + 1] = d;
            list[k + 1] = item;
        }
    }
}
