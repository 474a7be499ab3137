/*
 * Drives the hit effects and the bout's feel frame by frame at 1/60 s and checks what is alive
 * afterwards. Two tests work on a bare `HitEffects`: one overloads it for 200 rounds and lets it
 * drain, the other fires a single effect and looks at it after a given time. The third runs a
 * `BoutFeel` beside a real bout, announces events through its outlet and sums the bytes its
 * updates allocate. Time moves just by `Advance` or `Update`, so the results don't depend on the
 * clock.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Bout;

namespace Zelvaro.Tests.Desktop;

/// <summary>The effects live in fixed pools: a storm of hits never grows them, everything dies down, nothing allocates.</summary>
public sealed class RenderingFeelPoolTests
{
    [Fact]
    public void A_storm_of_hits_stays_within_the_pools_and_dies_down()
    {
        var fx = new HitEffects();
        fx.Celebrate();
        for (var i = 0; i < 200; i++)
        {
            fx.Break(new Vector3(i % 7, 6, -3), new Rgba(150, 255, 160));
            fx.Bomb(new Vector3(-i % 5, 7, -3));
            fx.Return(new Vector3(1, 8, -3));
            fx.KnockOut();
            // Checked before `Advance`, while this round's newcomers are still in. After it blobs
            // may have died, so from there on just the range is tested.
            if (i > 10) Assert.Equal(HitEffects.MaxBlobs, fx.LiveBlobs); // full: the newcomers were dropped
            fx.Advance(1f / 60);
            Assert.InRange(fx.LiveBits, 0, HitEffects.MaxBits);
            Assert.InRange(fx.LiveBlobs, 0, HitEffects.MaxBlobs);
            // The live counters are kept apart from the `Alive` flags, so they must agree in every
            // round, also when newcomers are dropped.
            Assert.Equal(fx.LiveBits, fx.Bits.Count(b => b.Alive));
            Assert.Equal(fx.LiveBlobs, fx.Blobs.Count(b => b.Alive));
        }
        Assert.True(fx.FrameAlpha > 0.5f);

        // The cast cuts off less than a second, so the drain lasts over four seconds longer than
        // the confetti. That is why exact zeros can be asked for below.
        for (var i = 0; i < 60 * (int)(HitEffects.ConfettiSeconds + 5); i++) fx.Advance(1f / 60);
        Assert.Equal(0, fx.LiveBits);
        Assert.Equal(0, fx.LiveBlobs);
        Assert.Equal(0, fx.FrameAlpha);
        Assert.False(fx.ConfettiFalling);
    }

    /// <summary>
    /// The last number is the least sum of live blobs and bits, not a count of either kind:
    /// "celebrate" passes with 20 of them in any mix.
    /// </summary>
    public static TheoryData<string, float, float> LookCases => new()
    {
        // what, seconds after → how the effect stands then: blobs alive at least, bits alive at least
        { "break", 0.05f, 1 },
        { "break", 0.45f, 5 },
        { "bomb", 0.05f, 1 },
        { "bomb", 1.0f, 1 },   // the smoke still rises after the flash and the fireball are gone
        { "celebrate", 1.0f, 20 },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Each_hit_leaves_its_look_for_a_while(string what, float seconds, float atLeast)
    {
        var fx = new HitEffects();
        var at = new Vector3(2, 7, -3);
        switch (what)
        {
            case "break": fx.Break(at, Rgba.White); break;
            case "bomb": fx.Bomb(at); break;
            default: fx.Celebrate(); break;
        }
        var rose = false;
        // Heights are kept by pool slot right after the effect starts. One effect is fired per
        // case, so a slot's later height can be set against its own start.
        var startY = new float[HitEffects.MaxBlobs];
        for (var i = 0; i < fx.Blobs.Length; i++) startY[i] = fx.Blobs[i].Position.Y;
        // Steps until the summed time reaches `seconds`, so the effect is at least that old when
        // it is looked at.
        for (var t = 0f; t < seconds; t += 1f / 60) fx.Advance(1f / 60);
        Assert.True(fx.LiveBlobs + fx.LiveBits >= atLeast, $"{fx.LiveBlobs} blobs, {fx.LiveBits} bits");
        for (var i = 0; i < fx.Blobs.Length; i++)
            if (fx.Blobs[i] is { Alive: true, Glow: false } smoke) rose |= smoke.Position.Y > startY[i] + 0.3f;
        if (what == "bomb" && seconds >= 1) Assert.True(rose, "the smoke rises");
        // A break flashes at once; a little later its shards are falling.
        if (what == "break" && seconds < 0.1f) Assert.Contains(fx.Blobs, b => b is { Alive: true, Glow: true });
        if (what == "break" && seconds > 0.4f) Assert.Contains(fx.Bits, b => b is { Alive: true, Shape: BitShape.Shard } && b.Velocity.Y < 0);
    }

    [Fact]
    public void The_feel_of_a_busy_bout_allocates_nothing_once_warmed_up()
    {
        var feel = new BoutFeel();
        using var f = new BoutFixture(mode: 4, presentation: feel.Outlet).Started().Untouchable();
        // One event goes out every 20 frames, so the six take 120 frames to go round. The 600
        // warm-up frames play the round five times and the 1200 measured ones ten times.
        BoutEvent[] events =
        [
            new(BoutSignal.Break, new Vector3(1, 7, -4), Rgba.White), new(BoutSignal.Bomb, new Vector3(-1, 6, -4), Rgba.White),
            new(BoutSignal.Return, new Vector3(0, 8, -4), Rgba.White), new(BoutSignal.KnockOut, Vector3.Zero, Rgba.White),
            new(BoutSignal.Clear, Vector3.Zero, Rgba.White), new(BoutSignal.VictoryPose),
        ];
        // Only the feel's own work is weighed; the bout around it is the engine's tests' business.
        var allocated = 0L;
        // `f.Step()` stays outside the two readings. The counter is per thread, so work on other
        // threads doesn't disturb it.
        void Frame(int i)
        {
            f.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (i % 20 == 0) feel.Outlet.Announce(events[i / 20 % events.Length]);
            feel.Update(f.World);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (var i = 0; i < 600; i++) Frame(i);
        // Drops what the warm-up allocated; from here a single byte fails the test.
        allocated = 0;
        var trails = 0;
        var shadows = 0;
        for (var i = 600; i < 1800; i++)
        {
            Frame(i);
            trails += feel.Trails.Count;
            shadows += feel.Shadows.Count;
        }
        Assert.True(f.Main.FlagStart);
        // Sums over 1200 frames: more than 1200 shadows means above one per frame on average.
        // Without this, zero bytes could also come from a feel that draws nothing.
        Assert.True(trails > 100 && shadows > 1200, $"{trails} streaks, {shadows} shadows");
        Assert.Equal(0, allocated);
    }
}
