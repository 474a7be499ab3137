/*
 * Plays hits on a real game and checks which signals `BoutFeel` reports and how its effects, shake
 * and victory pose answer. The tests call the contact handlers of the main object directly, then
 * step the game and update the feel, in that order, since the feel reads the world as the step
 * left it. `Signals` is read after each update and must then hold just what is new. The other two
 * tests cover a pause, a scene change and the two endings of a bout.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Tests.Bout;

namespace Zelvaro.Tests.Desktop;

/// <summary>The renderer's effects follow the bout's own signals: its bursts and the stop of the bout.</summary>
public sealed class RenderingFeelSignalTests
{
    public enum Hit { KickGreen, KickBlue, BottleHitsBody, BombHitsBody, KickBomb, KickLastBottle }

    /// <summary>
    /// The arrays are compared in order, so a bomb must report its burst before the knock-out it
    /// causes.
    /// </summary>
    public static TheoryData<Hit, BoutSignal[]> HitCases => new()
    {
        { Hit.KickGreen, [BoutSignal.Break] },
        { Hit.KickBlue, [BoutSignal.Return] },
        { Hit.BottleHitsBody, [BoutSignal.KnockOut] },
        { Hit.BombHitsBody, [BoutSignal.Bomb, BoutSignal.KnockOut] },
        { Hit.KickBomb, [BoutSignal.Bomb, BoutSignal.KnockOut] },
        { Hit.KickLastBottle, [BoutSignal.Break] }, // the clear comes with its message, below
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Each_hit_gives_the_events_it_shows_once_and_at_its_place(Hit hit, BoutSignal[] expected)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var feel = new BoutFeel();
        var m = f.Main;
        // The two bomb cases use bomb 0, the others bottle 0. `KickLastBottle` differs from
        // `KickGreen` just by `bottleNum` being 1, which makes this kick the last one.
        var enemy = hit is Hit.BombHitsBody or Hit.KickBomb ? m.Bomb[0] : m.Bottle[0];
        if (enemy == m.Bomb[0]) f.Bomb(0).Init(4, 3f, 1, 2);
        else f.Bottle(0).Init(hit == Hit.KickBlue ? 1 : 0, 3f, 1, 1);
        enemy.Transform.LocalPosition.X = -1.2f;
        if (hit == Hit.KickLastBottle) m.bottleNum = 1;
        // One quiet frame first: it lets the feel see the enemy before the hit and shows that a
        // mere presence gives no signal.
        f.Game.Step();
        feel.Update(f.Game.World);
        Assert.Equal(0, feel.Signals.Count);
        // Taken before the contact, since the hit may move the enemy and the burst belongs where
        // it was struck.
        var at = enemy.Transform.WorldPosition;

        // The handler is called by hand, so the case doesn't hang on the two shapes really
        // meeting.
        if (hit is Hit.BottleHitsBody or Hit.BombHitsBody) m.OnContact_PlayerHitbox(enemy);
        else m.OnContact_PlayerAttackbox(enemy);
        f.Game.Step();
        feel.Update(f.Game.World);

        var kinds = Enumerable.Range(0, feel.Signals.Count).Select(i => feel.Signals[i].Kind).ToArray();
        Assert.Equal(expected, kinds);
        // The first signal is the burst, if there is one. For `BottleHitsBody` it is the
        // knock-out, whose place isn't checked.
        var burst = feel.Signals[0];
        if (burst.Kind is BoutSignal.Break or BoutSignal.Return or BoutSignal.Bomb)
        {
            Assert.Equal(at.X, burst.Position.X, 3);
            // The burst may sit up to about 0.8 above the enemy's own position, but not below it.
            Assert.InRange(burst.Position.Y - at.Y, -0.01f, 0.81f);
        }
        // Each thing is dressed once: the next frames bring nothing new, but for the clear, which comes once
        // with the board's clear message.
        var clears = 0;
        foreach (var box in m.PlayerHitbox) box.SetActive(false); // a returned bottle flies back in: let it pass
        // Three seconds of frames. A repeated `Break` or `Bomb` would fail on its kind, and a
        // `Clear` must come in a frame that shows the clear message.
        for (var i = 0; i < 60 * 3; i++)
        {
            f.Game.Step();
            feel.Update(f.Game.World);
            for (var k = 0; k < feel.Signals.Count; k++)
            {
                Assert.Equal(BoutSignal.Clear, feel.Signals[k].Kind);
                Assert.Equal(BoutSignals.ClearMessage, f.ShownMessage());
                clears++;
            }
        }
        Assert.Equal(hit == Hit.KickLastBottle ? 1 : 0, clears);
        Assert.Equal(hit == Hit.KickLastBottle, feel.Effects.ConfettiFalling);
    }

    [Fact]
    public void A_pause_is_no_ending_and_a_new_scene_starts_the_effects_afresh()
    {
        using var f = new BoutFixture().Started().QuietStreet();
        var feel = new BoutFeel();
        // Gives the feel a running bout to compare with before the pause sets in.
        feel.Update(f.World);
        f.PressPause();
        feel.Update(f.World);
        f.Frames(10);
        feel.Update(f.World);
        Assert.Equal(0, feel.Signals.Count);
        Assert.False(feel.Effects.ConfettiFalling);

        Assert.False(feel.Moving);
        // `React` feeds the event in directly, so blobs and shake start without any hit in the
        // bout.
        feel.React(new BoutEvent(BoutSignal.Bomb, Vector3.Zero, default));
        Assert.True(feel.Effects.LiveBlobs > 0 && feel.Shake.Active && feel.Moving);
        // The feel isn't told of the load; the next `Update` has to notice the new scene and drop
        // blobs, shake and movement.
        f.World.Scenes.LoadNow("Main");
        feel.Update(f.World);
        Assert.Equal(0, feel.Effects.LiveBlobs);
        Assert.False(feel.Shake.Active);
        Assert.False(feel.Moving);
    }

    [Fact]
    public void The_clear_turns_the_standing_fighter_to_his_victory_pose_and_a_knock_out_never_does()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var feel = new BoutFeel();
        var m = f.Main;
        f.Bottle(0).Init(0, 3f, 1, 1);
        m.bottleNum = 1;
        f.Game.Step();
        feel.Update(f.Game.World);
        m.OnContact_PlayerAttackbox(m.Bottle[0]);
        var stood = false;
        var hopped = 0f;
        var message = false;
        for (var i = 0; i < 60 * 4; i++)
        {
            f.Game.Step();
            feel.Update(f.Game.World);
            // Stays true once the message has been seen, and is set before the comparison below,
            // so the pose is expected in the very frame the message appears.
            message |= f.ShownMessage() == BoutSignals.ClearMessage;
            // Whether he stands is read from the mesh itself: the fighter's current mesh must be
            // the same object as that of `PlayerMesh[0]`.
            var standing = ReferenceEquals(feel.Cast.Fighter!.Mesh, m.PlayerMesh[0].GetRequired<Zelvaro.Engine.MeshRenderer>().Mesh);
            Assert.Equal(standing && message, feel.Victory);
            stood |= standing && message;
            hopped = MathF.Max(hopped, feel.VictoryLift);
        }
        Assert.True(stood, "the clear ending shows the fighter standing");
        Assert.True(feel.Moving, "the victory hop goes on");
        // The lift is sampled once a frame and may miss the top of the hop, so 80 % of `HopHeight`
        // is enough, but it may not go over.
        Assert.InRange(hopped, BoutFeel.HopHeight * 0.8f, BoutFeel.HopHeight);

        using var g = new HitsFixture(0);
        var lost = new BoutFeel();
        g.HoldLaunches();
        g.Bottle(0).Init(0, 3f, 1, 1);
        g.Game.Step();
        lost.Update(g.Game.World);
        // The body is hit instead of the bottle, and `bottleNum` is left alone. The pose is tested
        // in each of the 240 frames, so even a short one would fail.
        g.Main.OnContact_PlayerHitbox(g.Main.Bottle[0]);
        for (var i = 0; i < 60 * 4; i++)
        {
            g.Game.Step();
            lost.Update(g.Game.World);
            Assert.False(lost.Victory);
        }
    }
}
