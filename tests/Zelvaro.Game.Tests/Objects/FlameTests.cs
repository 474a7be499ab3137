/*
 * Steps a fire component in a headless world and reads its local scale and its Expansion, which is
 * 1 while the flame grows and -1 while it shrinks. xUnit builds the class anew for each test, so
 * each one starts with its own world and a flame at the beginning of its first growth.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;

namespace Zelvaro.Tests.Objects;

/// <summary>The fuse flame pulses between sizes 1 and 1.5, a half pulse every 0.283 s of game time.</summary>
public class FlameTests
{
    private readonly World w = SceneryKit.NewWorld();
    private readonly fire flame;

    public FlameTests() => flame = w.CreateRoot("fire").AddComponent<fire>();

    private float Size => flame.Transform.LocalScale.X;

    [Fact]
    public void The_flame_stays_between_one_and_one_and_a_half_and_keeps_its_shape()
    {
        for (var i = 0; i < 300; i++)
        {
            w.Step(SceneryKit.Frame);
            var s = flame.Transform.LocalScale;
            Assert.InRange(s.X, 1f, 1.5f);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
        }
    }

    [Fact]
    public void Each_half_pulse_takes_about_0_283_seconds()
    {
        var turns = new List<double>();
        var last = flame.Expansion;
        for (var i = 0; i < 600; i++)
        {
            // A step of 1/240 s (about 0.0042 s) is finer than the 0.005 s tolerance, so a turn
            // noticed one step late still passes. The 600 steps last 2.5 s, room for eight half
            // pulses.
            w.Step(1f / 240f);
            if (flame.Expansion != last) turns.Add(w.Time.Time);
            last = flame.Expansion;
        }
        Assert.True(turns.Count >= 6, $"only {turns.Count} turns");
        Assert.InRange(turns[0], 0.283 - 0.005, 0.283 + 0.005);
        for (var i = 1; i < turns.Count; i++) Assert.InRange(turns[i] - turns[i - 1], 0.283 - 0.005, 0.283 + 0.005);
    }

    [Fact]
    public void A_long_frame_clamps_the_size_and_turns_the_pulse()
    {
        // A third of a second outlasts a half pulse: without the clamp the size would reach about
        // 1.59.
        w.Step(1f / 3f);
        Assert.Equal(new Vector3(1.5f), flame.Transform.LocalScale);
        Assert.Equal(-1, flame.Expansion);
        w.Step(1f / 3f);
        Assert.Equal(Vector3.One, flame.Transform.LocalScale);
        Assert.Equal(1, flame.Expansion);
    }

    [Fact]
    public void The_flame_stands_still_while_game_time_does_or_while_it_is_switched_off()
    {
        SceneryKit.Run(w, 0.1f);
        var size = Size;
        w.Time.TimeScale = 0;
        SceneryKit.Run(w, 1f);
        Assert.Equal(size, Size);

        // Game time runs again before the flame is switched off, so only Enabled can hold the size
        // now.
        w.Time.TimeScale = 1;
        flame.Enabled = false;
        SceneryKit.Run(w, 1f);
        Assert.Equal(size, Size);
    }
}
