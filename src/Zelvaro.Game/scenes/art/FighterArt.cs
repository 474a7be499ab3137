using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>
/// The fighter: a karateka in white gi, blue trousers, black belt and red headband, built from
/// low-poly limbs between the joints of each pose. Poses are drawn in profile, facing -x, feet at y = 0.
/// Side A (arm and leg) is the one nearer the camera (-z). Joints are laid out for a 4-unit figure
/// and the model is built at half that size.
/// </summary>
public static class FighterArt
{
    public const float Height = 2f;
    private const float LayoutScale = Height / 4f;

    /// <summary>Joint positions of one pose in the picture plane.</summary>
    private readonly record struct Pose(
        Vector2 Pelvis, Vector2 Neck, Vector2 Head,
        Vector2 ElbowA, Vector2 HandA, Vector2 ElbowB, Vector2 HandB,
        Vector2 KneeA, Vector2 FootA, Vector2 ToeA, Vector2 KneeB, Vector2 FootB, Vector2 ToeB,
        bool Dazed = false);

    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Pose[] Poses =
    [
        // 0 standing guard
        new(V(0, 1.85f), V(-0.1f, 3.05f), V(-0.15f, 3.5f),
            V(-0.45f, 2.35f), V(-0.8f, 2.85f), V(0.1f, 2.25f), V(-0.35f, 2.6f),
            V(-0.45f, 0.95f), V(-0.6f, 0.12f), V(-0.95f, 0.08f), V(0.3f, 0.95f), V(0.55f, 0.12f), V(0.2f, 0.08f)),
        // 1 high kick: foot at head height
        new(V(0.2f, 1.85f), V(0.8f, 2.89f), V(0.95f, 3.33f),
            V(0.45f, 2.35f), V(0.1f, 2.65f), V(1.15f, 2.4f), V(1.45f, 2.0f),
            V(-0.52f, 2.54f), V(-1.22f, 3.1f), V(-1.38f, 3.42f), V(0.3f, 0.95f), V(0.35f, 0.12f), V(0.0f, 0.08f)),
        // 2 middle kick: leg level with the waist
        new(V(0.25f, 1.85f), V(1.1f, 2.7f), V(1.4f, 3.05f),
            V(0.75f, 2.2f), V(0.42f, 2.45f), V(1.45f, 2.35f), V(1.8f, 2.0f),
            V(-0.72f, 2.0f), V(-1.6f, 2.05f), V(-1.7f, 2.4f), V(0.3f, 0.95f), V(0.4f, 0.12f), V(0.05f, 0.08f)),
        // 3 low kick: supporting knee bent, shin-high kick
        new(V(0.45f, 1.55f), V(0.96f, 2.64f), V(1.12f, 3.06f),
            V(0.6f, 2.2f), V(0.3f, 2.45f), V(1.35f, 2.25f), V(1.62f, 1.85f),
            V(-0.5f, 1.1f), V(-1.35f, 0.8f), V(-1.5f, 1.12f), V(-0.05f, 0.75f), V(0.55f, 0.12f), V(0.2f, 0.08f)),
        // 4 jump: knees tucked, fists up
        new(V(0, 1.9f), V(-0.1f, 3.1f), V(-0.15f, 3.55f),
            V(-0.3f, 3.45f), V(-0.45f, 3.95f), V(0.25f, 3.4f), V(0.35f, 3.88f),
            V(-0.85f, 2.25f), V(-0.55f, 1.45f), V(-0.85f, 1.32f), V(-0.8f, 1.72f), V(-0.1f, 1.18f), V(-0.4f, 1.02f)),
        // 5 double strike: split kick to both sides at waist height
        new(V(0, 2.05f), V(0, 3.25f), V(0, 3.7f),
            V(-0.55f, 2.95f), V(-1.05f, 3.15f), V(0.55f, 2.95f), V(1.05f, 3.15f),
            V(-0.95f, 2.1f), V(-1.85f, 2.1f), V(-1.95f, 2.45f), V(0.95f, 2.1f), V(1.85f, 2.1f), V(1.95f, 2.45f)),
        // 6 crouch: low squat, head well under the high course
        new(V(0.2f, 0.78f), V(-0.43f, 1.66f), V(-0.62f, 2.04f),
            V(-0.7f, 1.25f), V(-0.98f, 1.68f), V(-0.3f, 1.2f), V(-0.72f, 1.52f),
            V(-0.6f, 1.1f), V(-0.45f, 0.12f), V(-0.8f, 0.08f), V(-0.5f, 0.98f), V(-0.12f, 0.12f), V(-0.47f, 0.08f)),
        // 7 jump kick: flying side kick
        new(V(0.1f, 2.2f), V(0.79f, 3.18f), V(1.0f, 3.58f),
            V(0.35f, 2.75f), V(0.0f, 3.0f), V(1.2f, 2.8f), V(1.6f, 2.55f),
            V(-0.85f, 2.45f), V(-1.72f, 2.7f), V(-1.78f, 3.05f), V(-0.3f, 1.45f), V(0.5f, 1.2f), V(0.2f, 1.05f)),
        // 8 knock-back: thrown back, arms flung, front foot off the ground
        new(V(0.35f, 1.8f), V(1.12f, 2.72f), V(1.45f, 2.98f),
            V(0.65f, 3.2f), V(0.3f, 3.62f), V(1.4f, 3.25f), V(1.3f, 3.8f),
            V(-0.45f, 1.25f), V(-1.0f, 0.6f), V(-1.3f, 0.75f), V(0.6f, 0.9f), V(0.85f, 0.12f), V(0.5f, 0.08f), Dazed: true),
        // 9 knocked down: flat on his back, head to +x
        new(V(-0.2f, 0.32f), V(1.0f, 0.32f), V(1.45f, 0.36f),
            V(0.6f, 0.62f), V(0.22f, 0.8f), V(1.5f, 0.16f), V(2.0f, 0.16f),
            V(-1.05f, 0.62f), V(-1.75f, 0.14f), V(-1.88f, 0.46f), V(-1.2f, 0.22f), V(-2.1f, 0.16f), V(-2.22f, 0.48f), Dazed: true),
    ];

    /// <summary>Both fists raised high, feet planted: how he stands after a cleared mode (drawn by the renderer only).</summary>
    private static readonly Pose VictoryPose =
        new(V(0, 1.9f), V(-0.02f, 3.1f), V(-0.08f, 3.56f),
            V(-0.4f, 3.6f), V(-0.5f, 4.3f), V(0.32f, 3.6f), V(0.45f, 4.3f),
            V(-0.42f, 1.0f), V(-0.62f, 0.12f), V(-0.97f, 0.08f), V(0.36f, 1.0f), V(0.58f, 0.12f), V(0.23f, 0.08f));

    public static Mesh Build(int pose) => ArtMemo.Of(("FighterArt.Build", pose), () => Build(Poses[Math.Clamp(pose, 0, Poses.Length - 1)], "fighter." + pose));

    public static Mesh Victory() => ArtMemo.Of("FighterArt.Victory", static () => Build(VictoryPose, "fighter.victory"));

    private static Mesh Build(in Pose p, string name)
    {
        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateScale(LayoutScale));
        const float zArm = 0.38f, zLeg = 0.2f;

        var up = Vector2.Normalize(p.Neck - p.Pelvis);
        var shoulder = p.Neck - up * 0.2f;

        // Far side first (drawing order does not matter; it only groups the parts).
        Leg(mb, p.Pelvis, p.KneeB, p.FootB, p.ToeB, zLeg, Palette.Trousers.Scale(0.85f));
        Arm(mb, shoulder, p.ElbowB, p.HandB, zArm, Palette.GiShade, Palette.Skin.Scale(0.9f));

        // Torso: a tapered block from hips to shoulders, belt round the waist, collar at the neck.
        var pel = P(p.Pelvis, 0);
        var chest = P(shoulder, 0);
        mb.Prism(pel - P(up, 0) * 0.1f, chest, new Vector2(0.3f, 0.3f), new Vector2(0.34f, 0.42f), 8, Palette.Gi);
        var beltA = pel + P(up, 0) * 0.1f;
        mb.Prism(beltA, beltA + P(up, 0) * 0.15f, new Vector2(0.33f, 0.33f), new Vector2(0.33f, 0.33f), 8, Palette.Belt);
        // Belt knot tails hanging toward the front.
        var front = new Vector2(-up.Y, up.X);
        var knot = beltA + P(front, 0) * 0.3f + new Vector3(0, 0, -0.12f);
        mb.Limb(knot, knot + P(-up * 0.32f + front * 0.06f, 0), 0.045f, Palette.Belt, 4);
        // Open collar: a skin wedge at the front of the chest.
        mb.Prism(chest + P(front, 0) * 0.22f - P(up, 0) * 0.3f, chest + P(front, 0) * 0.26f,
            new Vector2(0.02f, 0.02f), new Vector2(0.09f, 0.14f), 4, Palette.Skin);
        mb.Limb(P(p.Neck, 0) - P(up, 0) * 0.15f, P(p.Neck, 0) + P(up, 0) * 0.12f, 0.13f, Palette.Skin, 6);

        Head(mb, p);

        Leg(mb, p.Pelvis, p.KneeA, p.FootA, p.ToeA, -zLeg, Palette.Trousers);
        Arm(mb, shoulder, p.ElbowA, p.HandA, -zArm, Palette.Gi, Palette.Skin);
        mb.Pop();
        return RestOnGround(mb.Build(name));
    }

    /// <summary>A pose whose limbs dip under the feet line (lying flat) is lifted so it lies on the road, not in it.</summary>
    private static Mesh RestOnGround(Mesh m)
    {
        var minY = 0f;
        foreach (var v in m.Positions) minY = MathF.Min(minY, v.Y);
        if (minY >= 0) return m;
        var lifted = new Vector3[m.Positions.Length];
        for (var i = 0; i < lifted.Length; i++) lifted[i] = m.Positions[i] - new Vector3(0, minY, 0);
        return new Mesh(m.Name, lifted, m.Normals, m.Colors, m.Indices, m.Uvs);
    }

    private static Vector3 P(Vector2 v, float z) => new(v.X, v.Y, z);

    private static void Leg(MeshBuilder mb, Vector2 hip, Vector2 knee, Vector2 ankle, Vector2 toe, float z, Rgba cloth)
    {
        var h = P(hip, z);
        var k = P(knee, z * 1.1f);
        var a = P(ankle, z * 1.1f);
        mb.Prism(h, k, new Vector2(0.23f, 0.21f), new Vector2(0.18f, 0.17f), 6, cloth);
        mb.Sphere(k, 0.18f, cloth, 6, 4);
        // Wide trouser leg ending above the ankle.
        var shinEnd = a + (k - a) * 0.12f;
        mb.Prism(k, shinEnd, new Vector2(0.17f, 0.16f), new Vector2(0.2f, 0.19f), 6, cloth);
        mb.Limb(shinEnd, a, 0.09f, Palette.Skin, 6);
        // Foot: heel at the ankle, toes forward.
        var t = P(toe, z * 1.1f);
        var heel = a - Vector3.Normalize(t - a) * 0.08f;
        mb.Prism(heel, t, new Vector2(0.1f, 0.1f), new Vector2(0.06f, 0.09f), 4, Palette.Skin);
    }

    private static void Arm(MeshBuilder mb, Vector2 shoulder, Vector2 elbow, Vector2 hand, float z, Rgba sleeve, Rgba skin)
    {
        var s = P(shoulder, z);
        var e = P(elbow, z * 1.05f);
        var h = P(hand, z * 1.05f);
        mb.Sphere(s, 0.2f, sleeve, 6, 4);
        mb.Prism(s, e, new Vector2(0.17f, 0.17f), new Vector2(0.15f, 0.15f), 6, sleeve);
        var cuff = e + (h - e) * 0.35f;
        mb.Prism(e, cuff, new Vector2(0.15f, 0.15f), new Vector2(0.16f, 0.16f), 6, sleeve);
        mb.Limb(cuff, h, 0.1f, skin, 6);
        mb.Sphere(h, new Vector3(0.15f, 0.15f, 0.14f), skin, 6, 4);
    }

    /// <summary>Head built upright facing -x, then turned to follow the neck.</summary>
    private static void Head(MeshBuilder mb, in Pose p)
    {
        var up = Vector2.Normalize(p.Head - p.Neck);
        var angle = MathF.Atan2(-up.X, up.Y);
        mb.Push(Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(P(p.Head, 0)));
        mb.Sphere(Vector3.Zero, new Vector3(0.3f, 0.33f, 0.3f), Palette.Skin, 8, 6);
        // Hair over the top and back (+x is the back of the head).
        mb.Sphere(new Vector3(0.11f, 0.1f, 0), new Vector3(0.26f, 0.28f, 0.31f), Palette.Hair, 8, 6);
        mb.Prism(new Vector3(0.05f, 0.28f, 0), new Vector3(0.22f, 0.42f, 0), new Vector2(0.09f, 0.12f), new Vector2(0.0f, 0.0f), 5, Palette.Hair);
        // Headband with two tails flying out behind.
        mb.Prism(new Vector3(0, 0.13f, 0), new Vector3(0, 0.23f, 0), new Vector2(0.31f, 0.325f), new Vector2(0.3f, 0.315f), 10, Palette.Headband);
        mb.Limb(new Vector3(0.3f, 0.18f, 0.05f), new Vector3(0.62f, 0.06f, 0.1f), 0.045f, Palette.Headband, 4, 1.6f);
        mb.Limb(new Vector3(0.3f, 0.16f, 0.1f), new Vector3(0.58f, -0.08f, 0.16f), 0.045f, Palette.Headband, 4, 1.6f);
        // Nose and ear make the facing plain in profile.
        mb.Prism(new Vector3(-0.26f, -0.02f, -0.02f), new Vector3(-0.36f, -0.05f, -0.02f), new Vector2(0.06f, 0.05f), new Vector2(0.02f, 0.02f), 4, Palette.Skin);
        mb.Sphere(new Vector3(0.04f, -0.02f, -0.3f), new Vector3(0.06f, 0.08f, 0.03f), Palette.Skin.Scale(0.92f), 6, 4);
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = new Vector3(-0.2f, 0.01f, 0.21f * side);
            if (p.Dazed)
            {
                // Crossed-out eyes.
                for (var k = -1; k <= 1; k += 2)
                {
                    mb.Push(Matrix4x4.CreateRotationZ(k * MathF.PI / 4) * Matrix4x4.CreateTranslation(eye));
                    mb.Box(Vector3.Zero, new Vector3(0.13f, 0.035f, 0.06f), Palette.Eye);
                    mb.Pop();
                }
            }
            else
            {
                mb.Box(eye, new Vector3(0.06f, 0.1f, 0.06f), Palette.Eye);
                mb.Box(eye + new Vector3(0, 0.085f, 0), new Vector3(0.09f, 0.025f, 0.07f), Palette.Hair);
            }
        }
        mb.Box(new Vector3(-0.26f, -0.16f, -0.06f), new Vector3(0.04f, 0.025f, 0.1f), Palette.Eye.Scale(2.5f));
        mb.Pop();
    }
}
