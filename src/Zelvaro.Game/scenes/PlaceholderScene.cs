using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

public static class PlaceholderScene
{
    // TODO(menus): a canvas with a heading, the message and a button back to the title.
    public static void Build(World world, string heading, string message)
    {
        world.CreateRoot(heading);
    }
}
