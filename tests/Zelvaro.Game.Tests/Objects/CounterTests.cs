/*
 * Checks that the street's bottle counter shows a count across three cells. Each cell gets the
 * whole number and picks out its own decimal place, so the tests pass one value to all three and
 * read the digits back. The street is built in the constructor, which xUnit runs anew for each
 * test case.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Objects;

/// <summary>The three digit objects of the street's bottle counter, each given the whole count.</summary>
public class CounterTests
{
    private readonly World w = SceneryKit.NewWorld();
    private readonly counter_02[] cells;

    public CounterTests()
    {
        var bg = Street.Build(w);
        // The order hundreds, tens, ones matters, because Shown returns the digits in this order.
        cells = new[] { "counter_02_100", "counter_02_10", "counter_02_1" }.Select(n => bg.FindRequired(n).GetRequired<counter_02>()).ToArray();
    }

    private int[] Shown() => cells.Select(c => c.ShownDigit).ToArray();

    [Theory]
    [InlineData(7, 0, 0, 7)]
    [InlineData(120, 1, 2, 0)]
    [InlineData(100, 1, 0, 0)]
    [InlineData(45, 0, 4, 5)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(999, 9, 9, 9)]
    public void Each_cell_shows_its_place_of_the_count(int count, int hundreds, int tens, int ones)
    {
        foreach (var c in cells) c.SetCounter(count);
        Assert.Equal([hundreds, tens, ones], Shown());
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(12345)]
    [InlineData(-3)]
    public void A_count_the_three_cells_cannot_hold_shows_the_nearest_they_can(int count)
    {
        foreach (var c in cells) c.SetCounter(count);
        // The count is held to 0 to 999 before it is split; taking the places of 12345 directly
        // would show 345.
        Assert.Equal(count < 0 ? [0, 0, 0] : [9, 9, 9], Shown());
    }

    [Fact]
    public void A_cell_of_another_place_value_shows_zero()
    {
        // A cell for the thousands place: 987 has none, so the digit is 0.
        var odd = SceneryKit.WithRenderer(w, "odd", new counter_02 { MATERIAL = SceneryKit.Materials(10, "d"), digit = 1000 });
        odd.SetCounter(987);
        Assert.Equal(0, odd.ShownDigit);
    }

    [Fact]
    public void The_ten_digit_pictures_are_ten_different_pictures()
    {
        var looks = cells[0].MATERIAL;
        Assert.Equal(10, looks.Length);
        // Arrays compare by reference in Distinct, so the pixels are turned into strings to
        // compare their content.
        var pixels = looks.Select(m => Convert.ToBase64String(m.Texture!.Pixels)).Distinct().Count();
        Assert.Equal(10, pixels);
        Assert.All(cells, c => Assert.Same(looks, c.MATERIAL));
    }
}
