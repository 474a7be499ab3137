/*
 * Checks the one-way path from the bout to its visual effects. The game announces signals to the
 * outlet of a BoutFeel, and the next Update takes them, dresses them with shake, smoke and
 * flashes, and lists them in Dressed for that update only. The tests therefore step the game, call
 * Update, then read the results. They cover which hit tells what, scene changes, the victory pose,
 * the order and limit of signals and the pace of the effects. One test plays a whole bout twice to
 * show that listening changes nothing in the game.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Bout;

namespace Zelvaro.Tests.Desktop;

/// <summary>The bout tells its looks what happened, when it happens; the feel dresses what it was told, and telling changes nothing in the bout.</summary>
public sealed class RenderingFeelOutletTests
{
    public enum Hit { KickGreen, KickBlue, BottleHitsBody, BombHitsBody, KickBomb, KickLastBottle, KickGreenAllBurstsBusy }

    public static TheoryData<Hit, BoutSignal[], BoutSignal[]> HitCases => new()
    {
        // the hit → what the frame of the contact tells, what the next three seconds tell
        { Hit.KickGreen, [BoutSignal.Break], [] },
        { Hit.KickBlue, [BoutSignal.Return], [] },
        { Hit.BottleHitsBody, [BoutSignal.KnockOut], [] },
        { Hit.BombHitsBody, [BoutSignal.Bomb, BoutSignal.KnockOut], [] },
        { Hit.KickBomb, [BoutSignal.Bomb, BoutSignal.KnockOut], [] },
        { Hit.KickLastBottle, [BoutSignal.Break], [BoutSignal.VictoryPose, BoutSignal.Clear] },
        { Hit.KickGreenAllBurstsBusy, [], [] }, // no burst of the game's own, so nothing for the looks
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Each_hit_is_told_once_at_its_burst_and_dressed(Hit hit, BoutSignal[] atOnce, BoutSignal[] later)
    {
        var feel = new BoutFeel();
        using var f = new HitsFixture(0, presentation: feel.Outlet);
        f.HoldLaunches();
        var m = f.Main;
        var enemy = hit is Hit.BombHitsBody or Hit.KickBomb ? m.Bomb[0] : m.Bottle[0];
        if (enemy == m.Bomb[0]) f.Bomb(0).Init(4, 3f, 1, 2);
        else f.Bottle(0).Init(hit == Hit.KickBlue ? 1 : 0, 3f, 1, 1);
        enemy.Transform.LocalPosition.X = -1.2f;
        // With one bottle left to count, this kick clears the bout, so the ending's signals must
        // follow in the next three seconds.
        if (hit == Hit.KickLastBottle) m.bottleNum = 1;
        // Every burst emitter is already playing, so the game finds none free for the hit.
        if (hit == Hit.KickGreenAllBurstsBusy) foreach (var p in m.Particle) p.GetRequired<ParticleEmitter>().Play();
        // One step and update before the contact let the feel take in the street. Dressed is then
        // empty, so whatever appears later comes from the hit.
        f.Game.Step();
        feel.Update(f.Game.World);
        Assert.Equal(0, feel.Dressed.Length);
        Assert.Same(m.Player.GetRequired<MeshRenderer>(), feel.Cast.Fighter);
        Assert.Same(m.Bottle, feel.Cast.Bottles);
        // Read before the contact, because the hit may move or remove the enemy.
        var at = enemy.Transform.WorldPosition;

        // The hitbox is where the fighter is struck and the attackbox is where he strikes. The
        // same enemy gives a knock-out or a break depending on which of them it touches.
        if (hit is Hit.BottleHitsBody or Hit.BombHitsBody) m.OnContact_PlayerHitbox(enemy);
        else m.OnContact_PlayerAttackbox(enemy);
        f.Game.Step();
        feel.Update(f.Game.World);

        Assert.Equal(atOnce, Kinds(feel));
        if (atOnce.Length > 0)
        {
            var burst = feel.Dressed[0];
            // Only these three kinds are tied to the enemy's place. The height may lie up to about
            // 0.8 above it.
            if (burst.Kind is BoutSignal.Break or BoutSignal.Return or BoutSignal.Bomb)
            {
                Assert.Equal(at.X, burst.Position.X, 3);
                Assert.InRange(burst.Position.Y - at.Y, -0.01f, 0.81f);
            }
            Assert.True(feel.Shake.Active);
            // Either sign will do, since a hit may show as smoke blobs or as a flash of the frame.
            Assert.True(feel.Effects.LiveBlobs > 0 || feel.Effects.FrameAlpha > 0);
        }
        else
        {
            Assert.False(feel.Moving);
            Assert.Equal(99, m.bottleNum); // the hit itself counted as ever
        }

        // Each thing is told once. The clear ending tells the pose when it stands the fighter up, and the
        // clear when the board shows its message.
        var told = new List<BoutSignal>();
        foreach (var box in m.PlayerHitbox) box.SetActive(false); // a returned bottle flies back in: let it pass
        for (var i = 0; i < 60 * 3; i++)
        {
            f.Game.Step();
            feel.Update(f.Game.World);
            foreach (var e in feel.Dressed)
            {
                told.Add(e.Kind);
                if (e.Kind == BoutSignal.Clear) Assert.Equal(8, f.ShownMessage());
                // PlayerMesh[0] is the standing figure, so the pose must not be told before the
                // fighter wears that mesh.
                if (e.Kind == BoutSignal.VictoryPose)
                    Assert.Same(m.PlayerMesh[0].GetRequired<MeshRenderer>().Mesh, m.Player.GetRequired<MeshRenderer>().Mesh);
            }
        }
        // The lists are compared in order and in full: a repeated signal, or a clear told before
        // the pose, fails here.
        Assert.Equal(later, told);
        Assert.Equal(hit == Hit.KickLastBottle, feel.Effects.ConfettiFalling);
    }

    [Fact]
    public void A_pause_is_no_ending_and_another_scene_starts_the_effects_afresh()
    {
        var feel = new BoutFeel();
        using var f = new BoutFixture(presentation: feel.Outlet).Started().QuietStreet();
        feel.Update(f.World);
        // A pause stops play as an ending does, but it must not set off confetti, shake or any
        // signal.
        f.PressPause();
        feel.Update(f.World);
        f.Frames(10);
        feel.Update(f.World);
        Assert.Equal(0, feel.Dressed.Length);
        Assert.False(feel.Effects.ConfettiFalling);
        Assert.False(feel.Moving);

        // Announced straight to the outlet, with no hit in the game, to get effects running that
        // the scene change can then sweep away.
        feel.Outlet.Announce(new BoutEvent(BoutSignal.Bomb));
        feel.Update(f.World);
        Assert.True(feel.Effects.LiveBlobs > 0 && feel.Shake.Active && feel.Moving);
        var oldFighter = feel.Cast.Fighter;
        f.World.Scenes.LoadNow("Main");
        // The feel learns of the new scene only in Update, so the effects are checked after this
        // call and not right after the load.
        feel.Update(f.World);
        Assert.Equal(0, feel.Effects.LiveBlobs);
        Assert.False(feel.Shake.Active);
        Assert.False(feel.Moving);
        Assert.NotNull(feel.Cast.Fighter);
        Assert.NotSame(oldFighter, feel.Cast.Fighter); // the new bout's own street

        // This signal is still waiting when the bout's scene goes, and it must not be dressed on
        // the title screen.
        feel.Outlet.Announce(new BoutEvent(BoutSignal.Bomb));
        f.World.Scenes.LoadNow("Title");
        feel.Update(f.World);
        Assert.Same(StreetCast.Empty, feel.Cast);
        Assert.Equal(0, feel.Shadows.Count);
    }

    [Fact]
    public void The_clear_turns_the_standing_fighter_to_his_victory_pose_and_a_knock_out_never_does()
    {
        var feel = new BoutFeel();
        using var f = new HitsFixture(0, presentation: feel.Outlet);
        f.HoldLaunches();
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
            // Once set this stays true, even if the message is later taken down, so it means "the
            // clear has been shown".
            message |= f.ShownMessage() == 8;
            var standing = ReferenceEquals(m.Player.GetRequired<MeshRenderer>().Mesh, m.PlayerMesh[0].GetRequired<MeshRenderer>().Mesh);
            // Checked on every frame and in both directions: the victory must neither start before
            // pose and message are both there nor stop while they hold.
            Assert.Equal(standing && message, feel.Victory);
            stood |= standing && message;
            hopped = MathF.Max(hopped, feel.VictoryLift);
        }
        Assert.True(stood, "the clear ending shows the fighter standing");
        Assert.True(feel.Moving, "the victory hop goes on");
        // The frames may miss the very top of the hop, so a peak from 80 percent of HopHeight is
        // enough, but it may never exceed the full height.
        Assert.InRange(hopped, BoutFeel.HopHeight * 0.8f, BoutFeel.HopHeight);

        // The same bottle now strikes the fighter instead of being kicked. Over the same four
        // seconds the victory must not appear on any frame.
        var lost = new BoutFeel();
        using var g = new HitsFixture(0, presentation: lost.Outlet);
        g.HoldLaunches();
        g.Bottle(0).Init(0, 3f, 1, 1);
        g.Game.Step();
        lost.Update(g.Game.World);
        g.Main.OnContact_PlayerHitbox(g.Main.Bottle[0]);
        for (var i = 0; i < 60 * 4; i++)
        {
            g.Game.Step();
            lost.Update(g.Game.World);
            Assert.False(lost.Victory);
        }
    }

    [Fact]
    public void A_bout_plays_the_same_whether_or_not_its_looks_listen()
    {
        // Two bouts from the same seed and the same player, played to the clear and its ending: one told to a
        // feel that moves on every frame, one told to nobody. A look that moved an object or drew from the
        // game's random source would part them.
        var feel = new BoutFeel();
        var (watched, dressed) = Play(feel);
        var (alone, _) = Play(null);
        Assert.Contains(BoutSignal.Clear, dressed);
        Assert.Contains(BoutSignal.VictoryPose, dressed);
        // A high count shows that the bout was really played through, so the comparison below
        // covers a long run and not a few quiet frames.
        Assert.True(dressed.Count(k => k == BoutSignal.Break) >= 100, $"{dressed.Count} events dressed");
        Assert.Contains(BoutSignal.Return, dressed);
        Assert.Equal(alone, watched);
    }

    /// <summary>
    /// Plays one bout to its end and returns a text record of its course, plus the signals dressed
    /// on the way. With null nobody listens and the second list stays empty. Two records are equal
    /// only if score, bottles, level, positions and random draws agree at every sample.
    /// </summary>
    private static (string Course, List<BoutSignal> Dressed) Play(BoutFeel? feel)
    {
        using var f = new BoutFixture(mode: 0, seed: 11, presentation: feel?.Outlet).Started();
        var player = new ScriptedPlayer(f);
        var course = new StringBuilder();
        var dressed = new List<BoutSignal>();
        var after = 0;
        // The loop ends six seconds after play stops. The limit of 72000 frames, twenty minutes at
        // 60 a second, only keeps a bout that never ends from running on.
        for (var i = 0; i < 20 * 60 * 60 && after < 6 * 60; i++)
        {
            player.Frame();
            // Counts the frames on which FlagStart is off, that is, those of the ending.
            if (!f.Main.FlagStart) after++;
            if (feel != null)
            {
                feel.Update(f.World);
                foreach (var e in feel.Dressed) dressed.Add(e.Kind);
            }
            // A sample every 30 frames keeps the record small. A difference between samples still
            // shows later, because positions and the random source carry it on.
            if (i % 30 != 0) continue;
            var m = f.Main;
            // A draw of its own in both runs shows where the game's random source stands.
            course.Append(CultureInfo.InvariantCulture, $"{i}: {m.GetScore()} {m.bottleNum} {m.level} {m.FlagStart} {f.World.Random.Range(0, 1 << 30)}");
            foreach (var b in m.Bottle) course.Append(CultureInfo.InvariantCulture, $" {b.ActiveSelf}{b.Transform.LocalPosition}");
            course.AppendLine();
        }
        // If the frame limit had ended the loop, this count would be short and the record would
        // not cover the ending.
        Assert.Equal(6 * 60, after);
        return (course.ToString(), dressed);
    }

    [Fact]
    public void A_frame_s_events_are_dressed_kind_by_kind_and_a_new_street_drops_what_came_before()
    {
        using var f = new BoutFixture().Started();
        var feel = new BoutFeel();
        feel.Update(f.World);
        BoutSignal[] told = [BoutSignal.Return, BoutSignal.KnockOut, BoutSignal.Break, BoutSignal.Bomb, BoutSignal.Break];
        // X carries the kind's number, so the announced events differ in place as well as in kind.
        foreach (var k in told) feel.Outlet.Announce(new BoutEvent(k, new Vector3((int)k, 0, 0)));
        feel.Update(f.World);
        // The signals come out grouped by kind and not in the order told: both breaks first,
        // although a return and a knock-out were announced before them.
        Assert.Equal([BoutSignal.Break, BoutSignal.Break, BoutSignal.Return, BoutSignal.Bomb, BoutSignal.KnockOut], Kinds(feel));
        feel.Update(f.World);
        Assert.Equal(0, feel.Dressed.Length); // dressed once

        for (var i = 0; i < PresentationQueue.Capacity + 8; i++) feel.Outlet.Announce(new BoutEvent(BoutSignal.Return));
        feel.Update(f.World);
        // Eight more were announced than fit. They are dropped without an error, and those already
        // waiting are kept.
        Assert.Equal(PresentationQueue.Capacity, feel.Dressed.Length); // a full list drops the newcomers

        var cast = new StreetCast(null, null, [], []);
        feel.Outlet.Announce(new BoutEvent(BoutSignal.Bomb));
        // Naming a new street empties the list of waiting signals: the bomb told before it is
        // lost, the return told after it stays.
        feel.Outlet.Street(cast);
        feel.Outlet.Announce(new BoutEvent(BoutSignal.Return));
        feel.Update(f.World);
        Assert.Same(cast, feel.Cast);
        Assert.Equal([BoutSignal.Return], Kinds(feel));
    }

    [Fact]
    public void The_looks_keep_the_game_s_pace_however_many_steps_come_between_two_drawn_frames()
    {
        // One feel moved on after every step, one after every second step, one also after frames with no step.
        using var f = new BoutFixture().Started().QuietStreet();
        // All three get the same two signals at the same moment and differ only in how often
        // Update is called.
        BoutFeel every = new(), second = new(), idle = new();
        foreach (var feel in (BoutFeel[])[every, second, idle])
        {
            feel.Update(f.World);
            feel.Outlet.Announce(new BoutEvent(BoutSignal.Bomb, new Vector3(0, 7, -4)));
            feel.Outlet.Announce(new BoutEvent(BoutSignal.KnockOut));
        }
        for (var i = 1; i <= 30; i++)
        {
            f.Step();
            every.Update(f.World);
            idle.Update(f.World);
            idle.Update(f.World); // a drawn frame without a step of the game between
            // Here a single update has to cover two steps of the game, so the effects must advance
            // by the game's time and not by the number of calls.
            if (i % 2 == 0) second.Update(f.World);
            // After an odd step "second" is one step behind: at i = 3 it has seen two steps and
            // "every" three. Only even steps can be compared.
            if (i % 2 != 0) continue;
            foreach (var feel in (BoutFeel[])[second, idle])
            {
                // One long advance and two short ones may round differently, so the strengths get
                // a small tolerance. The counts of blobs and bits must match exactly.
                Assert.Equal(every.Shake.Strength, feel.Shake.Strength, 1e-4);
                Assert.Equal(every.Effects.FrameAlpha, feel.Effects.FrameAlpha, 1e-4);
                Assert.Equal(every.Effects.LiveBlobs, feel.Effects.LiveBlobs);
                Assert.Equal(every.Effects.LiveBits, feel.Effects.LiveBits);
            }
        }
        Assert.True(every.Effects.LiveBlobs > 0, "the smoke is still rising half a second on");
    }

    /// <summary>
    /// Copies the kinds out of Dressed so that a test can compare the whole sequence in one assert.
    /// It must be called before the next Update, which replaces the list.
    /// </summary>
    private static BoutSignal[] Kinds(BoutFeel feel)
    {
        var kinds = new BoutSignal[feel.Dressed.Length];
        for (var i = 0; i < kinds.Length; i++) kinds[i] = feel.Dressed[i].Kind;
        return kinds;
    }
}
