using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Bout;

namespace Zelvaro.Tests.Objects;

/// <summary>
/// The relays on the side walls and on the fighter's body and attack boxes pass what enters them, through the
/// engine's trigger contacts, to the bout controller: the mover object, whose box sits on a child.
/// </summary>
public sealed class RelayTests : IDisposable
{
    private readonly HitsFixture f = new(mode: 0);

    public RelayTests() => f.HoldLaunches();

    public void Dispose() => f.Dispose();

    /// <summary>A green bottle on the middle course, flying toward +x, moved to x.</summary>
    private GameObject BottleAt(float x)
    {
        var b = f.Bottle(0);
        b.Init(0, 3f, 1, 1);
        b.Transform.LocalPosition = b.Transform.LocalPosition with { X = x };
        return b.GameObject;
    }

    [Fact]
    public void A_bottle_reaching_a_side_wall_goes_back_to_its_pool_without_score()
    {
        var bottle = BottleAt(MainLayout.WallX);
        var score = f.Main.GetScore();
        f.Game.Step();
        Assert.False(bottle.ActiveSelf);
        Assert.True(f.Main.FlagLife);
        Assert.Equal(score, f.Main.GetScore());
    }

    [Fact]
    public void The_wall_passes_on_whatever_enters_it_without_filtering()
    {
        var stray = f.Game.World.CreateRoot("stray");
        stray.Transform.LocalPosition = new Vector3(-MainLayout.WallX, 7f, MainLayout.FighterZ);
        SceneKit.Box(new GameObject("box", stray), Vector3.One);
        f.Game.Step();
        Assert.False(stray.ActiveSelf);
    }

    [Fact]
    public void A_bottle_reaching_a_body_box_knocks_the_fighter_out()
    {
        var bottle = BottleAt(0f);
        f.Game.Step();
        Assert.False(bottle.ActiveSelf);
        Assert.False(f.Main.FlagLife);
        Assert.Contains("Damage", f.Cues());
    }

    [Fact]
    public void A_bottle_in_a_live_attack_box_is_kicked()
    {
        var box = f.Main.PlayerAttackbox[2]; // middle course, -x side
        var bottle = BottleAt(box.Transform.LocalPosition.X - 0.3f);
        box.SetActive(true);
        f.Game.Step();
        Assert.False(bottle.ActiveSelf);
        Assert.True(f.Main.FlagLife);
        Assert.Contains("Enemy_hit", f.Cues());
        Assert.NotEqual(0, f.Main.GetScore());
    }
}
