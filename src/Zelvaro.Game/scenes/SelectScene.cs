using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

public static class SelectScene
{
    // TODO: build the Select scene.
    public static void Build(World world) => PlaceholderScene.Build(world, "Select", "");
}
