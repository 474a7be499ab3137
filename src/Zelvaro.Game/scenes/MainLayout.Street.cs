using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>The street of the bout: the shared street scenery (houses, roofs, signboard, window, counter, boards).</summary>
public static partial class MainLayout
{
    /// <summary>Height of a key plate on an ending board, in street units.</summary>
    public const float BoardKeyHeight = 0.58f;

    private static void BuildStreet(World world)
    {
        var bg = Street.Build(world);
        // The keys of the two ending boards, on plates at their outer lower corners, away from the fighter.
        BoardKey(bg.FindRequired("AGAIN"), Art.Art.AgainBoardSize, "ENTER", -1);
        BoardKey(bg.FindRequired("END"), Art.Art.EndBoardSize, ChoiceKeys.Name(ChoiceKeys.End).ToUpperInvariant(), +1);
    }

    private static void BoardKey(GameObject board, Vector3 boardSize, string key, int side)
    {
        var picture = TextArt.Picture("board.key." + key, key, 6, Rgba.White, new Rgba(20, 24, 40), margin: 2);
        var size = new Vector2(BoardKeyHeight * picture.Width / picture.Height, BoardKeyHeight);
        var at = new Vector3(side * (boardSize.X / 2 - size.X / 2 + 0.15f), -boardSize.Y / 2 - 0.05f, -boardSize.Z / 2 - 0.12f);
        SceneKit.Model(board, "keyPlate", BoardArt.Panel("board.key." + key, size), new Material("board.key." + key, Rgba.White, picture, unlit: true), at);
    }
}
