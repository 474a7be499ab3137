/*
 * Builds the whole street, asks its roofs and signboard for looks by index, and reads back the
 * material on the same object's renderer. Assert.Same compares references, so SetMaterial has to
 * hand over the very entry of the MATERIAL array and not an equal copy.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Objects;

/// <summary>The signboard and the two roofs of the street take the look the bout gives them.</summary>
public class LooksTests
{
    private readonly GameObject bg = Street.Build(SceneryKit.NewWorld());

    private static Material? Shown(GameObject o) => o.GetRequired<MeshRenderer>().Material;

    [Theory]
    [InlineData("YANE")]
    [InlineData("YANE2")]
    public void Each_roof_has_five_looks_of_different_colours_and_takes_the_one_asked_for(string name)
    {
        var roof = bg.FindRequired(name);
        var looks = roof.GetRequired<YANE>();
        Assert.Equal(5, looks.MATERIAL.Length);
        Assert.Equal(5, looks.MATERIAL.Select(m => m.Color).Distinct().Count());
        // Every request after the first differs from the look set just before it, so a call that
        // changes nothing fails.
        for (var mode = 4; mode >= 0; mode--)
        {
            looks.SetMaterial(mode);
            Assert.Same(looks.MATERIAL[mode], Shown(roof));
        }
    }

    [Fact]
    public void The_two_roofs_keep_their_own_looks()
    {
        var a = bg.FindRequired("YANE").GetRequired<YANE>();
        var b = bg.FindRequired("YANE2").GetRequired<YANE>();
        // Both roofs are set before either is read: if they shared one state, the first would now
        // show look 1 instead of 4.
        a.SetMaterial(4);
        b.SetMaterial(1);
        Assert.Same(a.MATERIAL[4], Shown(a.GameObject));
        Assert.Same(b.MATERIAL[1], Shown(b.GameObject));
    }

    [Fact]
    public void The_signboard_has_twelve_looks_and_its_two_used_ones_are_different_pictures()
    {
        var sign = bg.FindRequired("KANBAN");
        var looks = sign.GetRequired<KANBAN>();
        Assert.Equal(12, looks.MATERIAL.Length);
        Assert.All(looks.MATERIAL, m => Assert.NotNull(m.Texture));
        // The pixels are compared by content, since two separate texture objects could still hold
        // the same picture.
        Assert.NotEqual(Convert.ToBase64String(looks.MATERIAL[0].Texture!.Pixels), Convert.ToBase64String(looks.MATERIAL[1].Texture!.Pixels));
        // Covers the two looks compared above and 11, the last valid index.
        foreach (var p in new[] { 0, 1, 11 })
        {
            looks.SetMaterial(p);
            Assert.Same(looks.MATERIAL[p], Shown(sign));
        }
    }
}
