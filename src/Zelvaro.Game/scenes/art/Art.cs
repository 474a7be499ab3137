using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Every model and picture of the game, made in code. (Placeholder boxes until the art lands.)</summary>
public static class Art
{
    public const int PoseCount = 10;

    /// <summary>The fighter in a pose (0 standing … 9 knocked down), facing -x, feet at y = 0, about 2 units tall.</summary>
    public static Mesh Fighter(int pose) => new MeshBuilder().Box(new Vector3(0, 1, 0), new Vector3(0.6f, 2, 0.4f), new Rgba(230, 200, 160)).Build("fighter" + pose);

    /// <summary>A bottle about 0.5 units tall, centred; white so the material gives its colour.</summary>
    public static Mesh Bottle() => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.2f, 0.5f, 0.2f), Rgba.White).Build("bottle");

    /// <summary>Green, blue, red.</summary>
    public static Material[] BottleMaterials() =>
    [
        new("bottle.green", new Rgba(60, 200, 80)), new("bottle.blue", new Rgba(60, 120, 230)), new("bottle.red", new Rgba(230, 60, 60)),
    ];

    public static Mesh Bomb() => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Rgba(40, 40, 40)).Build("bomb");
    public static Mesh Flame() => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), new Rgba(255, 180, 40)).Build("flame");

    /// <summary>Readable 3D block letters, centred at the origin, about <paramref name="height"/> tall.</summary>
    public static Mesh TextMesh(string text, float height, Rgba color) =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(text.Length * height * 0.7f, height, height * 0.2f), color).Build("text:" + text);
}
