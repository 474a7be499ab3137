/*
 * Checks the black cover through its canvas rectangle and through point tests. Each test builds a
 * new world and canvas, calls ShowFade and reads the image back without stepping a frame, so the
 * new width has to be in place when the call returns. Canvas coordinates have their origin at the
 * screen centre, with the left edge at x = -960.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Objects;

/// <summary>The black cover is a wipe: its width follows the percentage, its left edge and height stay.</summary>
public class FadeTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(20, 384f)]
    [InlineData(50, 960f)]
    [InlineData(80, 1536f)]
    [InlineData(100, 1920f)]
    public void The_cover_is_that_share_of_the_screen_wide_from_the_left_edge(int percentage, float width)
    {
        var w = SceneryKit.NewWorld();
        var fade = SceneKit.FadeOverlay(SceneKit.Canvas(w), 100);

        fade.ShowFade(percentage);

        var (min, size) = fade.Image.CanvasRect;
        Assert.Equal(new Vector2(width, Screen.ReferenceHeight), size);
        Assert.Equal(-Screen.ReferenceWidth / 2, min.X);
        Assert.Equal(-Screen.ReferenceHeight / 2, min.Y);
    }

    [Fact]
    public void A_zero_cover_hides_nothing_and_a_full_one_covers_every_corner()
    {
        var w = SceneryKit.NewWorld();
        var fade = SceneKit.FadeOverlay(SceneKit.Canvas(w));
        var corners = new[] { new Vector2(-959, -539), new Vector2(959, 539), new Vector2(959, -539), new Vector2(0, 0) };

        Assert.Equal(0f, fade.Image.Size.X);
        Assert.All(corners[1..], c => Assert.False(fade.Image.Contains(c)));
        fade.ShowFade(100);
        Assert.All(corners, c => Assert.True(fade.Image.Contains(c)));
        // Half of 1920 is 960, so the cover runs from x = -960 to 0: x = -1 lies under it, x = 1
        // does not.
        fade.ShowFade(50);
        Assert.True(fade.Image.Contains(new Vector2(-1, 0)));
        Assert.False(fade.Image.Contains(new Vector2(1, 0)));
    }
}
