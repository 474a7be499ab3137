using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The bout scene: the street, the fighter with his boxes, the enemy and effect pools, the side walls,
/// the canvas and the controller "SceneMain". Objects are found by these names when the controller is created.
/// </summary>
public static partial class MainLayout
{
    /// <summary>Height of the street under the fighter's feet.</summary>
    public const float GroundY = 5.3f;
    /// <summary>Depth of the fighter and of his boxes (bottles fly at -2.3, bombs at -2.1).</summary>
    public const float FighterZ = -2.2f;
    /// <summary>Centre heights of the three lanes of boxes: 0 high, 1 middle, 2 low.</summary>
    public static readonly IReadOnlyList<float> LaneY = [8.25f, 7.0f, 5.75f];
    /// <summary>Scale of the fighter's models (about 2 units tall) to span the three lanes.</summary>
    public const float FighterScale = 1.75f;
    /// <summary>The side walls stand beyond every start point (14, and 15.5 for a pair's bottle).</summary>
    public const float WallX = 17.5f;
    /// <summary>Vertical field of view: the fighter fills a quarter of the height, the roof counter stays in, the enemies show from about 10 units out.</summary>
    public const float CameraFieldOfView = 53f;

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        var cam = SceneKit.Camera(world, SceneMain.ViewPosition[0], SceneMain.ViewRotation[0], CameraFieldOfView);
        cam.Background = new Rgba(28, 34, 66);
        var controller = world.CreateRoot("SceneMain");
        BuildStreet(world);
        BuildFighter(world, controller);
        BuildEnemies(world);
        BuildWalls(world, controller);
        BuildParticles(world);
        BuildCanvas(world);
        controller.AddComponent<SceneMain>();
    }

    private static void BuildFighter(World world, GameObject controller)
    {
        var root = world.CreateRoot("PLAYER");
        var skin = new Material("fighter", Rgba.White);
        var pos = new Vector3(0, GroundY, FighterZ);
        var scale = new Vector3(FighterScale);
        SceneKit.Model(root, "Player", Art.Art.Fighter(0), skin, pos, scale);
        for (var i = 0; i < Art.Art.PoseCount; i++)
            SceneKit.Model(root, "PlayerMesh " + i, Art.Art.Fighter(i), skin, pos, scale).GameObject.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            var box = new GameObject("PlayerHitbox " + i, root);
            box.Transform.LocalPosition = new Vector3(0, LaneY[i], FighterZ);
            SceneKit.Box(box, Vector3.One);
            box.AddComponent<PlayerHitbox>().gameobject = controller;
        }
        for (var i = 0; i < 6; i++)
        {
            // Placed and sized by the controller; off until a move's attack phase.
            var box = new GameObject("PlayerAttackbox " + i, root);
            box.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.75f : 0.75f, LaneY[i / 2], FighterZ);
            SceneKit.Box(box, Vector3.One);
            box.AddComponent<PlayerAttackbox>().gameobject = controller;
            box.SetActive(false);
        }
    }

    private static void BuildEnemies(World world)
    {
        var bottles = world.CreateRoot("BOTTLE");
        var bottleMesh = Art.Art.Bottle();
        var looks = Art.Art.BottleMaterials();
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            var r = SceneKit.Model(bottles, "Bottle " + i, bottleMesh, looks[0], Vector3.Zero);
            r.GameObject.Tag = "BOTTLE";
            var hit = new GameObject("BottleHitbox", r.GameObject);
            // The controller scales x and y by ten times the tuning size.
            SceneKit.Box(hit, new Vector3(0.1f, 0.1f, 0.5f));
            var mover = r.GameObject.AddComponent<Bottle>();
            mover.MATERIAL = looks;
        }

        var bombs = world.CreateRoot("BOMB");
        var bombMesh = Art.Art.Bomb();
        var bombLook = new Material("bomb", Rgba.White);
        var flameMesh = Art.Art.Flame();
        var flameLook = new Material("flame", Rgba.White, unlit: true);
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            var r = SceneKit.Model(bombs, "Bomb " + i, bombMesh, bombLook, Vector3.Zero);
            r.GameObject.Tag = "BOMB";
            var hit = new GameObject("BombHitbox", r.GameObject);
            SceneKit.Box(hit, new Vector3(0.1f, 0.1f, 0.6f));
            var flame = SceneKit.Model(r.GameObject, "fire", flameMesh, flameLook, Art.Art.BombFuseTip);
            flame.GameObject.AddComponent<fire>();
            r.GameObject.AddComponent<Bomb>();
        }
    }

    private static void BuildWalls(World world, GameObject controller)
    {
        var root = world.CreateRoot("WALL");
        for (var side = 0; side < 2; side++)
        {
            var wall = new GameObject(side == 0 ? "WallLeft" : "WallRight", root);
            wall.Transform.LocalPosition = new Vector3(side == 0 ? -WallX : WallX, 7f, FighterZ);
            SceneKit.Box(wall, new Vector3(1f, 8f, 4f));
            wall.AddComponent<Wall>().gameobject = controller;
        }
    }

    private static void BuildParticles(World world)
    {
        var root = world.CreateRoot("PARTICLE");
        for (var i = 0; i < 10; i++) Effect(root, "Particle " + i, Art.Art.BrokenBottleEffect);
        for (var i = 0; i < 4; i++) Effect(root, "ParticleSmall " + i, Art.Art.ReturnedBottleEffect);
        for (var i = 0; i < 10; i++) Effect(root, "ParticleBomb " + i, Art.Art.BombEffect);
    }

    private static void Effect(GameObject parent, string name, Action<ParticleEmitter> look)
    {
        var go = new GameObject(name, parent);
        look(go.AddComponent<ParticleEmitter>());
        go.AddComponent<Particle>();
    }
}
