using Zelvaro.Engine;
using Zelvaro.Game.Ranking;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>How the board reads: the own rows red and legible on the dark panel, and a quiet sign while a page is slow.</summary>
public class BoardLooksTests
{
    private static double Luminance(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r / 255) + 0.7152 * Lin(g / 255) + 0.0722 * Lin(b / 255);
    }

    /// <summary>The panel's face over the lightest and the darkest street behind it; the lower contrast of the two.</summary>
    private static double WorstContrast(Rgba text)
    {
        var face = SceneKit.BoardFace;
        var a = face.A / 255.0;
        var worst = double.MaxValue;
        foreach (var behind in new[] { 255.0, 0.0 })
        {
            var panel = Luminance(face.R * a + behind * (1 - a), face.G * a + behind * (1 - a), face.B * a + behind * (1 - a));
            var ink = Luminance(text.R, text.G, text.B);
            worst = Math.Min(worst, (Math.Max(ink, panel) + 0.05) / (Math.Min(ink, panel) + 0.05));
        }
        return worst;
    }

    [Fact]
    public void The_own_rows_and_the_load_error_read_at_4_5_to_1_on_the_panel_and_the_own_rows_are_plainly_red()
    {
        Assert.True(WorstContrast(SceneRanking.OwnRow) >= 4.5, $"own rows {WorstContrast(SceneRanking.OwnRow):0.00}:1");
        Assert.True(WorstContrast(Rgba.Red) >= 4.5, $"load error {WorstContrast(Rgba.Red):0.00}:1");
        var c = SceneRanking.OwnRow;
        Assert.True(c.R >= 2.5 * Math.Max(c.G, c.B), $"{c} is red at a glance");
    }

    [Fact]
    public void A_page_slower_than_half_a_second_shows_the_loading_sign_until_it_comes_and_the_buttons_stay_locked()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        Others(g, 20);
        var s = OpenBoard(g);
        Assert.False(s.txtLoading.GameObject.ActiveInHierarchy);

        g.Click("btnRight");
        g.Run(0.4f);
        Assert.False(s.txtLoading.GameObject.ActiveInHierarchy, "a quick page shows no sign");
        g.Run(0.2f);
        Assert.True(s.txtLoading.GameObject.ActiveInHierarchy);
        Assert.Equal(SceneRanking.LoadingText, s.txtLoading.Value);
        Assert.False(s.btnLeft.AcceptsInput || s.btnRight.AcceptsInput || s.btnClose.AcceptsInput || s.btnEdit.AcceptsInput);
        g.Cloud.CompleteAll();
        g.Step();
        Assert.False(s.txtLoading.GameObject.ActiveInHierarchy);
        Assert.True(s.btnLeft.AcceptsInput && s.btnClose.AcceptsInput);

        // My Position's two counts and the page count as one load; a failure ends the sign with the load error.
        g.Click("btnMyPosition");
        g.Run(0.6f);
        Assert.True(s.txtLoading.GameObject.ActiveInHierarchy);
        g.Cloud.Pending[0].Fail();
        g.Step();
        Assert.False(s.txtLoading.GameObject.ActiveInHierarchy);
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
    }
}
