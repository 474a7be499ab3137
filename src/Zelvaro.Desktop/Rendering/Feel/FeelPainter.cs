using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes.Art;
using Material = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>
/// Draws the feel of the street with Raylib's plain unlit material: the bottles' light outlines with the opaque
/// meshes; shadows, streaks, smoke, glows and flying bits after them without writing depth; the white frame
/// over the view last. Nothing here allocates per frame.
/// </summary>
public sealed unsafe class FeelPainter : IDisposable
{
    /// <summary>The outline's light colour and how much bigger than the bottle it is (across, along).</summary>
    public static readonly Color OutlineColor = new(255, 250, 228, 255);
    public const float OutlineThickness = 0.045f, OutlineAlong = 1.1f;

    private readonly GpuCache cache;
    private readonly DrawCalls calls;
    private Material material;
    private readonly RMesh disc, streak, shard, slip, victory, hull;

    public FeelPainter(GpuCache cache, DrawCalls calls)
    {
        this.cache = cache;
        this.calls = calls;
        material = Raylib.LoadMaterialDefault();
        disc = GpuCache.UploadOwned(FeelMeshes.SoftDisc());
        streak = GpuCache.UploadOwned(FeelMeshes.Streak());
        shard = GpuCache.UploadOwned(FeelMeshes.Shard());
        slip = GpuCache.UploadOwned(FeelMeshes.Slip());
        victory = GpuCache.UploadOwned(FighterArt.Victory());
        // Every bottle of every scene has this one shape, so its hull is made once, before play.
        hull = GpuCache.UploadOwned(FeelMeshes.Hull(EnemyArt.Bottle(), OutlineThickness, OutlineAlong));
    }

    /// <summary>The fighter after a clear: his victory pose, hopping. False for every other mesh.</summary>
    public bool TryVictory(BoutFeel? feel, MeshRenderer mr, ref Matrix4x4 world, out RMesh mesh)
    {
        mesh = default;
        if (feel == null || !feel.Victory || !ReferenceEquals(mr, feel.Cast.Fighter)) return false;
        world *= Matrix4x4.CreateTranslation(0, feel.VictoryLift, 0);
        mesh = victory;
        return true;
    }

    /// <summary>With the opaque meshes: a light hull round every shown bottle, so it reads against the shop windows.</summary>
    public void DrawOpaque(BoutFeel? feel)
    {
        if (feel == null) return;
        var bottles = feel.Cast.Bottles;
        SetColor(OutlineColor);
        for (var i = 0; i < bottles.Length; i++)
        {
            var mr = bottles[i]?.GetComponent<MeshRenderer>();
            if (mr?.Mesh == null || !mr.IsActiveAndEnabled) continue;
            var world = mr.Transform.WorldMatrix;
            // Only the hull's far side is drawn; the bottle in front covers all but the rim.
            calls.Cull(SpaceConversion.CullFace(world) == SpaceConversion.CullFront ? SpaceConversion.CullBack : SpaceConversion.CullFront);
            calls.Mesh(hull, material, SpaceConversion.Model(world));
        }
    }

    /// <summary>After the see-through meshes: everything soft, lying under or floating over the street.</summary>
    public void DrawTranslucent(BoutFeel? feel, in Matrix4x4 cameraWorld)
    {
        if (feel == null) return;
        var facing = cameraWorld with { M41 = 0, M42 = 0, M43 = 0 };
        calls.Flush();
        calls.BackfaceCulling(false);
        calls.DepthMask(false);

        var shadows = feel.Shadows;
        var flat = Matrix4x4.CreateRotationX(MathF.PI / 2);
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            SetColor(new Color((byte)10, (byte)12, (byte)24, (byte)(255 * s.Darkness)));
            Draw(disc, Matrix4x4.CreateScale(s.Radius) * flat * Matrix4x4.CreateTranslation(s.Centre));
        }

        var trails = feel.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            var c = Rgba.Lerp(t.Color, Rgba.White, 0.45f);
            SetColor(new Color(c.R, c.G, c.B, (byte)120));
            var angle = MathF.Atan2(t.Direction.Y, t.Direction.X);
            // A little behind the bottle, so the bottle stays in front of its own streak.
            Draw(streak, Matrix4x4.CreateScale(t.Length, 0.36f, 1) * Matrix4x4.CreateRotationZ(angle)
                * Matrix4x4.CreateTranslation(t.Head + new Vector3(0, 0, 0.3f)));
        }

        var fx = feel.Effects;
        DrawBlobs(fx, facing, false);
        calls.BeginBlend(BlendMode.Additive);
        DrawBlobs(fx, facing, true);
        calls.EndBlend();
        DrawBits(fx);

        calls.DepthMask(true);
        calls.BackfaceCulling(true);
    }

    private void DrawBlobs(HitEffects fx, in Matrix4x4 facing, bool glow)
    {
        var blobs = fx.Blobs;
        for (var i = 0; i < blobs.Length; i++)
        {
            ref readonly var b = ref blobs[i];
            if (!b.Alive || b.Glow != glow || b.Age < 0) continue;
            var c = b.Color;
            SetColor(new Color(c.R, c.G, c.B, c.A));
            Draw(disc, Matrix4x4.CreateScale(b.Size) * facing * Matrix4x4.CreateTranslation(b.Position));
        }
    }

    private void DrawBits(HitEffects fx)
    {
        var bits = fx.Bits;
        for (var i = 0; i < bits.Length; i++)
        {
            ref readonly var b = ref bits[i];
            if (!b.Alive) continue;
            var fade = Math.Clamp((b.Life - b.Age) / (0.3f * b.Life), 0, 1);
            // Turning pieces catch the light and lose it.
            var shine = 0.62f + 0.38f * MathF.Abs(MathF.Cos(b.Angle));
            var c = b.Color.Scale(b.Shape == BitShape.Spark ? 1f : shine);
            SetColor(new Color(c.R, c.G, c.B, (byte)(c.A * fade)));
            var m = Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateFromAxisAngle(b.Axis, b.Angle) * Matrix4x4.CreateTranslation(b.Position);
            Draw(b.Shape == BitShape.Shard ? shard : slip, m);
        }
    }

    /// <summary>After the 3D pass, over the view's pixels only: the white frame of a knock-out or a bomb.</summary>
    public void DrawOverlay(BoutFeel? feel, PixelRect view)
    {
        var a = feel?.Effects.FrameAlpha ?? 0;
        if (a <= 0) return;
        calls.Rectangle(view.X, view.Y, view.Width, view.Height, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * a)));
    }

    private void SetColor(Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    private void Draw(RMesh mesh, in Matrix4x4 engineWorld) => calls.Mesh(mesh, material, SpaceConversion.Model(engineWorld));

    public void Dispose()
    {
        Raylib.UnloadMesh(disc);
        Raylib.UnloadMesh(streak);
        Raylib.UnloadMesh(shard);
        Raylib.UnloadMesh(slip);
        Raylib.UnloadMesh(victory);
        Raylib.UnloadMesh(hull);
        Raylib.UnloadMaterial(material);
    }
}
