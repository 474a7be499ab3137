using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

public static class TitleScene
{
    // TODO: build the Title scene.
    public static void Build(World world) => PlaceholderScene.Build(world, "Title", "");
}
