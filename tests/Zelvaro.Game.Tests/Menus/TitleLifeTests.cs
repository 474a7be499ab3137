/*
 * Checks the idle animation of the title: drifting clouds, lit windows and the glow under the play
 * button. Sample reduces the current picture to a Look, and the tests compare these records over
 * time or between two games. The wrap test instead works out which cloud copies are in view and
 * follows them frame by frame across the wrap. The last test ties the rate of change to LifeClock.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

/// <summary>The title is never a still picture: what moves does so in game time, the same in every run.</summary>
public class TitleLifeTests
{
    /// <summary>
    /// The tests rely on the record's value equality. The lit windows are kept as one string
    /// because a list or array member would be compared by reference and make equal pictures
    /// differ.
    /// </summary>
    private sealed record Look(float CloudsX, string LitWindows, Vector2 GlowSize, byte GlowAlpha);

    private static Look Sample(TestGame g)
    {
        // Sorting the names makes the result independent of the order in which the renderers are
        // listed.
        var lit = g.World.Render.Visible.Where(r => r.GameObject.Name.StartsWith("windowLight", StringComparison.Ordinal))
            .Select(r => r.GameObject.Name).Order();
        var glow = g.Find("imgPlayGlow").GetRequired<Image>();
        return new Look(g.Find("clouds").Transform.WorldPosition.X, string.Join(",", lit), glow.Size, glow.Color.A);
    }

    [Fact]
    public void Clouds_windows_and_the_play_glow_change_within_two_seconds_and_alike_in_every_run()
    {
        using var a = new TestGame();
        using var b = new TestGame();
        a.Start("Title");
        b.Start("Title");
        var seen = new List<Look>();
        // Nine samples a quarter second apart run from 0.25 s to 2.25 s, which gives the two
        // seconds of the test's name.
        for (var i = 0; i < 9; i++)
        {
            a.Run(0.25f);
            b.Run(0.25f);
            var look = Sample(a);
            Assert.Equal(look, Sample(b));
            seen.Add(look);
        }
        Assert.True(seen.Select(s => s.CloudsX).Distinct().Count() == seen.Count, "the clouds move every frame sampled");
        Assert.True(seen.Select(s => s.LitWindows).Distinct().Count() > 1, "a window lights up or goes dark");
        Assert.True(seen.Select(s => s.GlowAlpha).Distinct().Count() > 2, "the glow under PLAY breathes");
        Assert.True(seen.Select(s => s.GlowSize).Distinct().Count() > 2, "the glow under PLAY swells");
    }

    [Fact]
    public void The_drifting_clouds_wrap_without_a_jump_in_view()
    {
        using var g = new TestGame();
        g.Start("Title");
        var drift = g.Find("clouds").GetRequired<Drift>();
        var copies = new[] { g.Find("clouds.a"), g.Find("clouds.b") };
        // Whether any cloud of a copy can be on screen: its spread along x against the 16:9 view at its depth.
        var mesh = copies[0].GetRequired<MeshRenderer>().Mesh!;
        var (minX, maxX, depth) = (mesh.Positions.Min(p => p.X), mesh.Positions.Max(p => p.X), mesh.Positions.Min(p => p.Z));
        var cam = g.Find("Main Camera");
        var fov = cam.GetRequired<Camera>().FieldOfView * MathF.PI / 180;
        // Half the visible width at that depth: distance times the tangent of half the vertical
        // field of view, widened by 16:9. A distance of 10 with a 60 degree view would give about
        // 10.3.
        var halfView = (depth - cam.Transform.WorldPosition.Z) * MathF.Tan(fov / 2) * 16 / 9;
        float[] InView() => copies.Select(c => c.Transform.WorldPosition.X).Where(x => x + maxX > -halfView && x + minX < halfView).ToArray();

        var wrapAt = MenuBackdrop.CloudPeriod / drift.Speed;
        // Stops one second before the drift has covered a full CloudPeriod, so that just the
        // stretch around the wrap is stepped frame by frame.
        g.Run((float)(wrapAt - g.World.Time.Time) - 1f, 0.25f);
        var before = InView();
        var wrapped = false;
        var last = g.Find("clouds").Transform.LocalPosition.X;
        while (g.World.Time.Time < wrapAt + 0.5)
        {
            g.Step();
            var now = InView();
            var x = g.Find("clouds").Transform.LocalPosition.X;
            // The drift raises x, so a drop marks the wrap.
            wrapped |= x < last;
            last = x;
            // Every copy in view now was in view a frame earlier one tick's drift away, and the other way round.
            var step = drift.Speed * MathF.Max(TestGame.Frame, 1f / LifeClock.TicksPerSecond) + 1e-3f;
            // Copies are matched by position and not by identity, since at the wrap one copy may
            // take the place of the other. Checking both directions catches a cloud that pops in
            // as well as one that vanishes.
            Assert.All(now, c => Assert.Contains(before, p => MathF.Abs(p - c) <= step));
            Assert.All(before, p => Assert.Contains(now, c => MathF.Abs(p - c) <= step));
            before = now;
        }
        // Without a wrap in the sampled frames the checks above would prove nothing about it.
        Assert.True(wrapped, "the drift wrapped during the sampled frames");
    }

    [Fact]
    public void The_title_changes_its_picture_only_on_the_life_ticks()
    {
        using var g = new TestGame();
        g.Start("Title");
        g.Run(1f);
        var changes = 0;
        var last = Sample(g);
        const float seconds = 3f;
        for (var t = 0f; t < seconds; t += TestGame.Frame)
        {
            g.Step();
            var now = Sample(g);
            if (now != last) changes++;
            last = now;
        }
        // Roughly one change per tick is expected, with a little slack at both ends of the span.
        // At 10 ticks a second, for example, 28 to 31 changes would pass; a picture changing on
        // every frame would exceed the range.
        Assert.InRange(changes, seconds * LifeClock.TicksPerSecond - 2, seconds * LifeClock.TicksPerSecond + 1);
    }
}
