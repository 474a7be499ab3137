using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

public static class InstructionScene
{
    // TODO: build the Instruction scene.
    public static void Build(World world) => PlaceholderScene.Build(world, "Instruction", "");
}
