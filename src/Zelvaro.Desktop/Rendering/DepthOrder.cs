using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Back-to-front order for see-through objects, by the camera-space depth of their bounds' centre.</summary>
public static class DepthOrder
{
    /// <summary>Sorts in place (stable insertion sort: few items, no allocation once the depth array is big enough).</summary>
    public static void SortFarthestFirst(List<MeshRenderer> list, in Matrix4x4 view, ref float[] depths)
    {
        var n = list.Count;
        if (depths.Length < n) Array.Resize(ref depths, Math.Max(n, depths.Length * 2));
        for (var i = 0; i < n; i++)
        {
            var mr = list[i];
            var centre = Vector3.Transform(mr.Mesh?.BoundsCenter ?? Vector3.Zero, mr.Transform.WorldMatrix);
            depths[i] = Vector3.Transform(centre, view).Z; // the camera looks along +z
        }
        for (var i = 1; i < n; i++)
        {
            var d = depths[i];
            var item = list[i];
            var k = i - 1;
            while (k >= 0 && depths[k] < d)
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
