/*
 * Sets the environment variable that SceneMain takes as a development request, starts a bout and
 * waits for its ending, then checks the result and the stored best score.
 */
using Zelvaro.Game.Bout;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The developer's shortcut that ends or pauses a bout so its screens can be looked at quickly.</summary>
public class MenusDevelopmentTests
{
    [Theory]
    [InlineData("dead:120:0.5", false, 120)]
    [InlineData("clear:240:1", true, 240)]
    public void The_shortcut_ends_the_bout_with_its_score(string request, bool clear, int score)
    {
        // Set before StartBout so that the bout finds it: "dead:120:0.5" must end with FlagLife
        // false and a hiscore of 120.
        Environment.SetEnvironmentVariable(SceneMain.DevelopmentBoutVariable, request);
        try
        {
            using var g = new TestGame();
            var s = StartBout(g, ("review", -1));
            Assert.True(g.RunUntil(() => s.END.ActiveSelf && !s.IsRoutineRunning("coDevelopmentBout"), 15f));
            Assert.Equal(clear, s.FlagLife);
            Assert.Equal(score, SavedData.Int(g, "hiscore"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is cleared even when an assert
            // throws.
            Environment.SetEnvironmentVariable(SceneMain.DevelopmentBoutVariable, null);
        }
    }
}
