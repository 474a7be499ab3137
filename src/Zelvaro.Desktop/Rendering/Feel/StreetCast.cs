using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>The objects of a street that the effects dress: the fighter, the bottles and the bombs (pools, shown and hidden).</summary>
public sealed class StreetCast
{
    public static readonly StreetCast Empty = new(null, null, [], []);

    public StreetCast(MeshRenderer? fighter, Mesh? standing, GameObject[] bottles, GameObject[] bombs, float groundY = MainLayout.GroundY)
    {
        Fighter = fighter;
        Standing = standing;
        Bottles = bottles;
        Bombs = bombs;
        GroundY = groundY;
    }

    public MeshRenderer? Fighter { get; }
    /// <summary>The fighter's standing pose, which the clear turns into the victory pose.</summary>
    public Mesh? Standing { get; }
    public GameObject[] Bottles { get; }
    public GameObject[] Bombs { get; }
    public float GroundY { get; }

    /// <summary>The bout's own objects, found through its controller.</summary>
    public static StreetCast Of(SceneMain main)
    {
        var standing = main.PlayerMesh.Length > 0 ? main.PlayerMesh[0]?.GetComponent<MeshRenderer>()?.Mesh : null;
        return new StreetCast(main.Player?.GetComponent<MeshRenderer>(), standing, main.Bottle, main.Bomb);
    }
}
