using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Every model and picture of the game, made in code. The scene builders call these.</summary>
public static class Art
{
    public const int PoseCount = 10;

    /// <summary>
    /// The fighter in a pose: 0 standing, 1 high kick, 2 middle kick, 3 low kick, 4 jump, 5 double strike,
    /// 6 crouch, 7 jump kick, 8 knock-back, 9 knocked down. Facing -x, feet at y = 0, about 2 units tall.
    /// At scale 1.75 on the road the kicks meet the three courses: high at his head, middle at his waist,
    /// low at his shins; the crouch keeps his head under the high course.
    /// </summary>
    public static Mesh Fighter(int pose) => FighterArt.Build(pose);

    /// <summary>A bottle about 0.8 units long along y, centred; white so the material gives its colour.</summary>
    public static Mesh Bottle() => EnemyArt.Bottle();

    /// <summary>Green, blue, red.</summary>
    public static Material[] BottleMaterials() => EnemyArt.BottleMaterials();

    /// <summary>A round bomb (radius 0.4) with its fuse; the flame goes at <see cref="BombFuseTip"/>.</summary>
    public static Mesh Bomb() => EnemyArt.Bomb();
    public static Vector3 BombFuseTip => EnemyArt.FuseTip;

    public static Mesh Flame() => EnemyArt.Flame();

    /// <summary>The message board's nine words, by message index.</summary>
    public static Mesh[] Messages() => BoardArt.Messages();
    public static Material MessageMaterial() => new("message", Rgba.White, unlit: true);

    public static Mesh AgainBoard() => BoardArt.AgainBoard();
    public static Mesh EndBoard() => BoardArt.EndBoard();
    public static Vector3 AgainBoardSize => BoardArt.ChoiceBoardSize("AGAIN");
    public static Vector3 EndBoardSize => BoardArt.ChoiceBoardSize("END");

    public static void BrokenBottleEffect(ParticleEmitter e) => ParticleLooks.BrokenBottle(e);
    public static void ReturnedBottleEffect(ParticleEmitter e) => ParticleLooks.ReturnedBottle(e);
    public static void BombEffect(ParticleEmitter e) => ParticleLooks.Bomb(e);

    // Canvas pictures.
    public static Sprite PauseSprite() => Icons.Sprite(Icons.Pause());
    public static Sprite ResumeSprite() => Icons.Sprite(Icons.Resume());
    public static Sprite ViewSprite(bool threeD) => Icons.Sprite(Icons.View(threeD));
    public static Sprite ViewSpriteInUse(bool threeD) => Icons.Sprite(Icons.View(threeD, active: true));
    /// <summary>Action button i (pairs 0/1 high, 2/3 middle, 4/5 low; even on the -x side).</summary>
    public static Sprite ActionSprite(int index, bool pressed = false) => Icons.Sprite(Icons.Action(index, pressed));
}
