using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>The 3D view behind the menu canvases: a camera and a simple street.</summary>
public static class MenuBackdrop
{
    public static readonly Vector3 CameraPosition = new(0, 3, -15);
    public static readonly Vector3 CameraEuler = new(8, 0, 0);

    public static Camera Build(World world, bool street = true)
    {
        var cam = SceneKit.Camera(world, CameraPosition, CameraEuler);
        cam.Background = new Rgba(30, 36, 70);
        if (street) Street(world.CreateRoot("Street"));
        return cam;
    }

    /// <summary>A road, pavements and a row of house fronts, until the street art is in.</summary>
    public static void Street(GameObject parent)
    {
        var mb = new MeshBuilder()
            .Box(new Vector3(0, -0.05f, 4), new Vector3(60, 0.1f, 30), new Rgba(70, 70, 78))
            .Box(new Vector3(0, 0.05f, 6), new Vector3(60, 0.1f, 3), new Rgba(150, 140, 125));
        Rgba[] walls = [new(190, 120, 90), new(200, 180, 130), new(120, 150, 170), new(170, 110, 120)];
        for (var i = 0; i < 8; i++)
        {
            var x = -21f + i * 6f;
            var h = 5f + (i % 3) * 1.5f;
            mb.Box(new Vector3(x, h / 2, 9), new Vector3(5.6f, h, 2), walls[i % walls.Length]);
            mb.Box(new Vector3(x, 1.6f, 7.95f), new Vector3(3.2f, 1.4f, 0.1f), new Rgba(255, 220, 140));
        }
        SceneKit.Model(parent, "Houses", mb.Build("menu.street"), new Material("menu.street", Rgba.White), Vector3.Zero);
    }

    /// <summary>Wall colours of each mode's street, EASY to MASTER.</summary>
    private static readonly Rgba[][] ModeWalls =
    [
        [new(200, 180, 130), new(190, 150, 110), new(170, 190, 150)],
        [new(120, 150, 170), new(150, 170, 190), new(110, 130, 160)],
        [new(190, 120, 90), new(170, 100, 80), new(200, 140, 100)],
        [new(150, 110, 160), new(120, 90, 140), new(170, 130, 170)],
        [new(90, 90, 100), new(70, 70, 80), new(120, 100, 100)],
    ];

    private static readonly Rgba[] ModeRoofs =
        [new(60, 140, 70), new(60, 90, 170), new(170, 60, 50), new(110, 60, 140), new(30, 30, 30)];

    /// <summary>
    /// One mode's street for the select carousel: road, houses, roofs, a signboard with the mode's name,
    /// and a board with the three-digit bottle counter ("counter_02_100", "counter_02_10", "counter_02_1").
    /// </summary>
    public static GameObject ModeStreet(GameObject parent, string name, int mode, string modeName, Material[] digitLooks)
    {
        var street = new GameObject(name, parent);
        var walls = ModeWalls[mode];
        var mb = new MeshBuilder()
            .Box(new Vector3(0, -0.05f, 4), new Vector3(32, 0.1f, 30), new Rgba(70, 70, 78))
            .Box(new Vector3(0, 0.05f, 6), new Vector3(32, 0.1f, 3), new Rgba(150, 140, 125));
        for (var i = 0; i < 5; i++)
        {
            var x = -12.8f + i * 6.4f;
            var h = 5f + ((i + mode) % 3) * 1.5f;
            mb.Box(new Vector3(x, h / 2, 9), new Vector3(6f, h, 2), walls[i % walls.Length]);
            mb.Box(new Vector3(x, h + 0.3f, 8.6f), new Vector3(6.4f, 0.6f, 2.8f), ModeRoofs[mode]);
            mb.Box(new Vector3(x, 1.6f, 7.95f), new Vector3(3.2f, 1.4f, 0.1f), new Rgba(255, 220, 140));
        }
        SceneKit.Model(street, "Houses", mb.Build("select.street" + mode), new Material("select.street" + mode, Rgba.White), Vector3.Zero);
        var sign = new Material("select.sign" + mode, Rgba.White,
            TextureData.FromText("select.sign" + mode, modeName, 512, 128, Rgba.White, ModeRoofs[mode]), unlit: true);
        SceneKit.Model(street, "KANBAN", new MeshBuilder().Box(Vector3.Zero, new Vector3(6, 1.5f, 0.1f), Rgba.White).Build("select.kanban"),
            sign, new Vector3(0, 5.6f, 7.8f));
        SceneKit.Model(street, "Board", new MeshBuilder().Box(Vector3.Zero, new Vector3(3.2f, 1.5f, 0.1f), new Rgba(40, 40, 40)).Build("select.board"),
            new Material("select.board", Rgba.White), new Vector3(0, 3.4f, 7.7f));
        Counter(street, "counter_02_100", 100, -0.9f, digitLooks);
        Counter(street, "counter_02_10", 10, 0f, digitLooks);
        Counter(street, "counter_02_1", 1, 0.9f, digitLooks);
        return street;
    }

    /// <summary>The ten digit looks of a counter cell.</summary>
    public static Material[] DigitMaterials() => Enumerable.Range(0, 10)
        .Select(d => new Material("digit" + d, Rgba.White,
            TextureData.FromText("digit" + d, d.ToString(), 64, 96, new Rgba(255, 230, 90), new Rgba(20, 20, 20)), unlit: true))
        .ToArray();

    private static void Counter(GameObject street, string name, int digit, float x, Material[] mats)
    {
        var r = SceneKit.Model(street, name, new MeshBuilder().Box(Vector3.Zero, new Vector3(0.8f, 1.2f, 0.05f), Rgba.White).Build("select.digit"),
            mats[0], new Vector3(x, 3.4f, 7.6f));
        var c = r.GameObject.AddComponent<counter_02>();
        c.digit = digit;
        c.MATERIAL = mats;
    }
}
