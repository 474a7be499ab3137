using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Bottles, bombs and the fuse flame.</summary>
public static class EnemyArt
{
    /// <summary>Length of a bottle from base to lip.</summary>
    public const float BottleLength = 0.8f;
    public const float BombRadius = 0.4f;

    /// <summary>Where the fuse ends on a bomb (local), for placing its flame "fire".</summary>
    public static readonly Vector3 FuseTip = new(0.2f, 0.66f, 0);

    /// <summary>
    /// A bottle standing along y, centred on its middle. Vertex colours stay near white so the
    /// bottle's material gives the glass its colour; label and cap are tinted tones of it.
    /// </summary>
    public static Mesh Bottle() => ArtMemo.Of("EnemyArt.Bottle", static () =>
    {
        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateScale(BottleLength / 0.9f));
        const int sides = 10;
        var glass = Rgba.White;
        var label = new Rgba(255, 250, 190);
        var cap = new Rgba(150, 150, 150);
        mb.Prism(new Vector3(0, -0.45f, 0), new Vector3(0, -0.42f, 0), new Vector2(0.14f), new Vector2(0.16f), sides, glass.Scale(0.8f));
        mb.Prism(new Vector3(0, -0.42f, 0), new Vector3(0, -0.28f, 0), new Vector2(0.16f), new Vector2(0.16f), sides, glass);
        mb.Prism(new Vector3(0, -0.28f, 0), new Vector3(0, -0.02f, 0), new Vector2(0.168f), new Vector2(0.168f), sides, label);
        mb.Prism(new Vector3(0, -0.02f, 0), new Vector3(0, 0.08f, 0), new Vector2(0.16f), new Vector2(0.16f), sides, glass);
        mb.Prism(new Vector3(0, 0.08f, 0), new Vector3(0, 0.22f, 0), new Vector2(0.16f), new Vector2(0.065f), sides, glass);
        mb.Prism(new Vector3(0, 0.22f, 0), new Vector3(0, 0.38f, 0), new Vector2(0.062f), new Vector2(0.058f), sides, glass);
        mb.Prism(new Vector3(0, 0.38f, 0), new Vector3(0, 0.45f, 0), new Vector2(0.075f), new Vector2(0.075f), sides, cap);
        // A highlight streak down the front makes the glass read as glass under the light.
        mb.Box(new Vector3(-0.07f, 0.0f, -0.15f), new Vector3(0.035f, 0.16f, 0.02f), Rgba.White);
        mb.Box(new Vector3(-0.07f, -0.36f, -0.15f), new Vector3(0.035f, 0.06f, 0.02f), Rgba.White);
        mb.Pop();
        return mb.Build("bottle");
    });

    /// <summary>Material of each bottle colour: 0 green, 1 blue, 2 red.</summary>
    public static Material[] BottleMaterials() =>
    [
        new("bottle.green", Palette.BottleGreen), new("bottle.blue", Palette.BottleBlue), new("bottle.red", Palette.BottleRed),
    ];

    /// <summary>A round cartoon bomb with a metal cap and a bent fuse; drawn with a white material.</summary>
    public static Mesh Bomb() => ArtMemo.Of("EnemyArt.Bomb", static () =>
    {
        var mb = new MeshBuilder();
        mb.Sphere(Vector3.Zero, BombRadius, Palette.BombBody, 12, 8);
        // Shine on the upper front.
        mb.Sphere(new Vector3(-0.17f, 0.2f, -0.27f), new Vector3(0.07f, 0.09f, 0.04f), new Rgba(200, 206, 240), 6, 4);
        mb.Prism(new Vector3(0, 0.33f, 0), new Vector3(0, 0.47f, 0), new Vector2(0.14f), new Vector2(0.13f), 8, Palette.BombCap);
        mb.Prism(new Vector3(0, 0.47f, 0), new Vector3(0, 0.5f, 0), new Vector2(0.15f), new Vector2(0.15f), 8, Palette.BombCap.Scale(0.85f));
        mb.Limb(new Vector3(0, 0.48f, 0), new Vector3(0.06f, 0.6f, 0), 0.03f, Palette.Fuse, 5);
        mb.Limb(new Vector3(0.06f, 0.6f, 0), FuseTip, 0.03f, Palette.Fuse, 5);
        return mb.Build("bomb");
    });

    /// <summary>The fuse flame, centred at its base: an orange star with a yellow core. Drawn unlit.</summary>
    public static Mesh Flame() => ArtMemo.Of("EnemyArt.Flame", static () =>
    {
        var mb = new MeshBuilder();
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI * 2 * i / 6 + 0.3f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.9f + 0.35f, 0);
            mb.Prism(Vector3.Zero, dir * 0.16f, new Vector2(0.06f), new Vector2(0.0f), 4, Palette.FlameOuter);
        }
        mb.Prism(new Vector3(0, 0.02f, 0), new Vector3(0, 0.22f, 0), new Vector2(0.07f), new Vector2(0.0f), 5, Palette.FlameOuter);
        mb.Sphere(new Vector3(0, 0.03f, -0.01f), 0.07f, Palette.FlameInner, 6, 4);
        return mb.Build("flame");
    });

    public static Material FlameMaterial() => new("flame", Rgba.White, unlit: true);
}
