using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>A soft round shadow on the road: centre, radius, darkness 0..1.</summary>
public readonly record struct BlobShadow(Vector3 Centre, float Radius, float Darkness);

/// <summary>
/// Soft shadows under the fighter and every shown bottle and bomb, straight below them on the road; the higher
/// the thing, the smaller and fainter its shadow. One fixed list, refilled each frame.
/// </summary>
public sealed class BlobShadows
{
    public const float FighterRadius = 1.05f;
    public const float BottleRadius = 0.42f;
    public const float BombRadius = 0.55f;
    /// <summary>Above this height over the road a shadow is gone.</summary>
    public const float FadeHeight = 7f;
    /// <summary>Just over the road, so the shadow is not lost in it.</summary>
    public const float Lift = 0.02f;

    private readonly BlobShadow[] items = new BlobShadow[1 + 2 * 16];

    public int Count { get; private set; }
    public BlobShadow this[int i] => items[i];

    public void Fill(StreetCast cast)
    {
        Count = 0;
        if (cast.Fighter is { IsActiveAndEnabled: true } f && f.Mesh != null)
        {
            // A jump lifts the pose's middle; the shadow shrinks with it.
            var standingMid = cast.Standing?.BoundsCenter.Y ?? f.Mesh.BoundsCenter.Y;
            var lift = MathF.Max(0, (f.Mesh.BoundsCenter.Y - standingMid) * f.Transform.LossyScale.Y);
            Add(f.Transform.WorldPosition with { Y = cast.GroundY }, lift, FighterRadius, 0.55f);
        }
        AddPool(cast.Bottles, cast.GroundY, BottleRadius, 0.5f);
        AddPool(cast.Bombs, cast.GroundY, BombRadius, 0.55f);
    }

    private void AddPool(GameObject[] pool, float groundY, float radius, float darkness)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            var o = pool[i];
            if (o == null || !o.ActiveInHierarchy) continue;
            var p = o.Transform.WorldPosition;
            Add(p with { Y = groundY }, p.Y - groundY, radius, darkness);
        }
    }

    private void Add(Vector3 ground, float height, float radius, float darkness)
    {
        if (Count >= items.Length || height >= FadeHeight) return;
        var k = 1 - MathF.Max(0, height) / FadeHeight;
        items[Count++] = new BlobShadow(ground + new Vector3(0, Lift, 0), radius * (0.55f + 0.45f * k), darkness * k);
    }
}
