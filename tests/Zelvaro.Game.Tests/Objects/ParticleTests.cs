/*
 * Places hit and bomb effects with Init and InitForBomb, then checks the local position, the turn
 * and whether the burst plays. In both, the tested points end up at z = -4 whatever depth they
 * came with. The shared effect sits under a parent moved 100 units along x, so a placement in
 * world space would fail the position checks.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Tests.Objects;

/// <summary>A pooled hit effect is placed at the enemy, turned toward its side, and plays its burst.</summary>
public class ParticleTests
{
    private readonly World w = SceneryKit.NewWorld();
    private readonly Particle fx;

    public ParticleTests()
    {
        var parent = w.CreateRoot("PARTICLE");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0); // the effect is placed in its parent's space
        var go = new GameObject("Particle 0", parent);
        Art.BrokenBottleEffect(go.AddComponent<ParticleEmitter>());
        fx = go.AddComponent<Particle>();
    }

    /// <summary>
    /// The turn depends on the sign of x and not on its size: -0.01 already gives -45 degrees,
    /// while exactly 0 counts as the positive side.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, -45f)]
    [InlineData(-0.01f, -45f)]
    [InlineData(0f, 45f)]
    [InlineData(2f, 45f)]
    public void A_hit_effect_is_placed_at_the_enemy_and_turned_to_its_side(float x, float yaw)
    {
        fx.Transform.LocalEulerAngles = new Vector3(10, 80, 5); // an earlier turn is replaced, not added to
        fx.Init(new Vector3(x, 7.05f, -2.3f));

        Assert.Equal(new Vector3(x, 7.05f, -4f), fx.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, yaw, 0), fx.Transform.LocalEulerAngles);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void A_bomb_effect_sits_a_little_higher_and_keeps_its_turn()
    {
        // The starting turn is not zero, so a reset of the angles would show. The point's height
        // of 5.7 must come out as 6.5.
        fx.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        fx.InitForBomb(new Vector3(-1f, 5.7f, -2.1f));

        Assert.Equal(new Vector3(-1f, 6.5f, -4f), fx.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 45, 0), fx.Transform.LocalEulerAngles);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void A_burst_ends_by_itself_so_the_effect_can_be_used_again()
    {
        fx.Init(Vector3.Zero);
        // Runs just past the emitter's lifetime with no call to stop it, so the playing state has
        // to end with the burst.
        SceneryKit.Run(w, fx.Emitter.Lifetime + 0.1f);
        Assert.False(fx.IsPlaying);
        fx.Init(Vector3.One);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void The_three_bursts_look_different()
    {
        var looks = new (Action<ParticleEmitter> Look, string Name)[]
            { (Art.BrokenBottleEffect, "broken"), (Art.ReturnedBottleEffect, "returned"), (Art.BombEffect, "bomb") };
        var seen = new HashSet<(Rgba, float)>();
        foreach (var (look, name) in looks)
        {
            var e = new GameObject(name, w.CreateRoot("fx " + name)).AddComponent<ParticleEmitter>();
            look(e);
            Assert.InRange(e.Count, 1, ParticleEmitter.MaxParticles);
            Assert.True(e.Lifetime > 0 && e.Size > 0, name);
            // Add returns false for a pair already in the set, so two bursts may share a colour or
            // a size but not both.
            Assert.True(seen.Add((e.StartColor, e.Size)), name);
        }
    }
}
