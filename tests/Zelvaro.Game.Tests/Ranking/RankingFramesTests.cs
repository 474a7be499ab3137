using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>A shown board or name scene, waiting for the player, allocates nothing per frame.</summary>
public class RankingFramesTests
{
    [Theory]
    [InlineData("Ranking")]
    [InlineData("Name")]
    public void A_settled_scene_allocates_nothing_per_frame(string scene)
    {
        using var g = new TestGame();
        Register(g, "ME", 10, Code(2, 12));
        Others(g, 12);
        g.Start(scene);
        Settle(g);
        g.Frames(120);
        var allocated = Allocations.Of(() => g.Frames(600));
        Assert.Equal(0, allocated);
        Assert.NotEmpty(scene == "Ranking" ? Rows(Board(g)) : NameScene(g).txtName.Value); // the scene did show its content
    }
}
