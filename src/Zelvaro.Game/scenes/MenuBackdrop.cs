using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>The 3D view behind the menu canvases: a camera and a simple street.</summary>
public static class MenuBackdrop
{
    public static readonly Vector3 CameraPosition = new(0, 3, -15);
    public static readonly Vector3 CameraEuler = new(8, 0, 0);

    public static Camera Build(World world)
    {
        var cam = SceneKit.Camera(world, CameraPosition, CameraEuler);
        cam.Background = new Rgba(30, 36, 70);
        var street = world.CreateRoot("Street");
        Street(street);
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
}
