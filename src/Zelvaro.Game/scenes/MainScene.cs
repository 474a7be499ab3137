using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

public static class MainScene
{
    // TODO: build the Main scene.
    public static void Build(World world) => PlaceholderScene.Build(world, "Main", "");
}
