/*
 * Ties each scene name to the layout method that builds that scene. RegisterAll hands over the
 * Build methods as delegates without calling them, so registering creates no objects; a name has
 * to be registered before a load by that name can find its builder.
 */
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
        world.Scenes.Register(Title, TitleLayout.Build);
        world.Scenes.Register(Instruction, InstructionLayout.Build);
        world.Scenes.Register(Select, SelectLayout.Build);
        world.Scenes.Register(Main, MainLayout.Build);
        world.Scenes.Register(Ranking, RankingLayout.Build);
        world.Scenes.Register(Name, NameLayout.Build);
    }
}
