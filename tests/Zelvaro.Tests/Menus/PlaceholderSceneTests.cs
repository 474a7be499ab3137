/*
 * Checks for two scenes that both the back button, after its sound, and the back key lead to the
 * title.
 */
using Zelvaro.Game.Core;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

public class PlaceholderSceneTests
{
    [Theory]
    [InlineData("Name")]
    [InlineData("Ranking")]
    public void The_stand_in_scenes_lead_back_to_the_title(string scene)
    {
        using var g = new TestGame();
        g.Start(scene);
        g.Run(0.3f);
        Assert.Equal(0f, MenuTestKit.Overlay(g));
        g.Click("btnBack");
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));

        // Starts the scene afresh, since the click has left it; the key needs just one frame.
        g.Start(scene);
        MenuTestKit.PressBack(g);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.False(ManagerGame.FlagFirstBoot);
    }
}
