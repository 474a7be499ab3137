using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

/// <summary>The street of the bout: the shared street scenery (houses, roofs, signboard, window, counter, boards).</summary>
public static partial class MainLayout
{
    private static void BuildStreet(World world) => Street.Build(world);
}
