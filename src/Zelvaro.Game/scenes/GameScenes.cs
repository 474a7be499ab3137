using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes;

/// <summary>Every scene of the game, by the name the game loads it with.</summary>
public static class GameScenes
{
    public const string Title = "Title";
    public const string Instruction = "Instruction";
    public const string Select = "Select";
    public const string Main = "Main";
    public const string Ranking = "Ranking";
    public const string Name = "Name";

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(Title, TitleScene.Build);
        world.Scenes.Register(Instruction, InstructionScene.Build);
        world.Scenes.Register(Select, SelectScene.Build);
        world.Scenes.Register(Main, MainScene.Build);
        world.Scenes.Register(Ranking, RankingScene.Build);
        world.Scenes.Register(Name, NameScene.Build);
    }
}
