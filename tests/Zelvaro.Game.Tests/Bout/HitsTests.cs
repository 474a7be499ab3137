/*
 * Tests what follows when the fighter's attack box, his body or a wall meets a bottle or bomb:
 * points, bottles left, messages, sound cues and the end of the bout. Most tests hold the
 * launches, place movers by hand and call an OnContact_ method of SceneMain directly; a few let
 * the game run so that touches and collisions lead there. Points and flags change within the
 * contact call, while messages come from a routine, mostly after a delay, so the game must run on
 * before they are checked. The fixture's argument picks the mode.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Tests.Bout;

public sealed class HitsTests
{
    [Fact]
    public void A_red_bottle_takes_three_kicks_each_scoring_and_is_counted_once()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        var b = f.Bottle(0);
        b.Init(2, 3f, 1, 0);
        b.Transform.LocalPosition.X = -1.5f;
        // Pattern 2 starts with colour 2. Each kick takes one colour off, and the kick that meets
        // colour 0 breaks the bottle. Every kick is worth 2, giving 2, 4, 6, but the count falls
        // from 100 to 99 only with the third.
        for (var kick = 1; kick <= 3; kick++)
        {
            m.OnContact_PlayerAttackbox(b.GameObject);
            Assert.Equal(2 * kick, m.GetScore());
            Assert.Equal(kick < 3 ? 100 : 99, m.bottleNum);
            Assert.Equal(kick < 3, b.GameObject.ActiveSelf);
            Assert.Equal(Math.Max(0, 2 - kick), b.GetColor());
            if (kick == 3) break;
            // A bottle that survives ends up waiting within a second; the test releases it and
            // moves it back to -1.5 by hand for the next kick.
            Assert.True(f.Game.RunUntil(b.GetWaiting, 1f));
            b.SetWaiting(false);
            b.Transform.LocalPosition.X = -1.5f;
        }
        Assert.Equal(["Enemy_hit2", "Enemy_hit2", "Enemy_hit"], f.Cues().Where(c => c.StartsWith("Enemy")));
        Assert.Equal("SCORE 6", m.txtScore.Value);
        var digits = new[] { m.COUNTER_02_100, m.COUNTER_02_10, m.COUNTER_02_1 }.Select(o => o.GetRequired<counter_02>().ShownDigit);
        Assert.Equal([0, 9, 9], digits);
    }

    /// <summary>
    /// A jump wins over a kick behind the fighter: with both, message 0 appears, not 4. In a double
    /// strike, the first pattern 5 bottle raises the counter and scores 0, and the second brings 6
    /// and resets it. Other kicks leave the counter alone, even a plain kick on a double bottle.
    /// </summary>
    public static TheoryData<int, int, int, bool, int, int, int, int> ScoreCases => new()
    {
        // State_Jump, State_Double, Pattern, loop, DoubleCounter before → points, message (-1 none), DoubleCounter after
        { 0, 0, 0, false, 0, 2, -1, 0 },
        { 1, 0, 0, false, 0, 6, 0, 0 },
        { 1, 0, 0, true, 0, 6, 0, 0 },   // a jump kick behind the fighter is a jump kick
        { 0, 0, 0, true, 0, 6, 4, 0 },
        { 0, 1, 5, false, 0, 0, -1, 1 }, // first bottle of the double: nothing yet
        { 0, 1, 5, false, 1, 6, 1, 0 },  // its partner: the bonus
        { 0, 1, 0, false, 1, 2, -1, 1 }, // a single bottle in a double strike is an ordinary kick
        { 0, 0, 5, false, 1, 2, -1, 1 }, // a double bottle kicked without a double strike
    };

    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void A_kick_scores_by_the_fighters_move_and_the_bottle(int jump, int dbl, int pattern, bool loop, int counterBefore,
        int points, int message, int counterAfter)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        var b = f.Bottle(0);
        b.Init(pattern, 3f, 1, 1);
        // The direction is 1, so x = 1 lies past the centre and makes this a kick from behind,
        // while -1 is still on the way in.
        b.Transform.LocalPosition.X = loop ? 1f : -1f;
        f.Game.Step();
        m.State_Jump = jump;
        m.State_Double = dbl;
        m.DoubleCounter = counterBefore;
        m.OnContact_PlayerAttackbox(b.GameObject);
        Assert.Equal(points, m.GetScore());
        Assert.Equal(counterAfter, m.DoubleCounter);
        Assert.Equal(99, m.bottleNum); // broken and counted in every case
        Assert.False(b.GameObject.ActiveSelf);
        // The message waits 0.3 s, so none shows right after the contact, and 0.35 s are enough to
        // see it.
        Assert.Equal(-1, f.ShownMessage());
        f.Game.Run(0.35f);
        Assert.Equal(message, f.ShownMessage());
        Assert.Equal(message >= 0, f.Cues().Contains("Bonus"));
    }

    [Fact]
    public void Only_a_double_strike_on_the_partner_completes_the_double_bonus_later()
    {
        using var f = new HitsFixture(1);
        f.HoldLaunches();
        var m = f.Main;
        f.Bottle(0).Init(5, 3f, -1, 1);
        f.Bottle(1).Init(5, 3f, 1, 1);
        f.Bottle(2).Init(5, 3f, -1, 1);
        m.State_Double = 1;
        m.OnContact_PlayerAttackbox(m.Bottle[0]);
        m.State_Double = 0; // the partner got past this strike and is kicked plainly
        m.OnContact_PlayerAttackbox(m.Bottle[1]);
        // The plain kick in between scores its 2 and leaves the counter at 1, so the open double
        // waits for a later strike; the third contact adds the bonus and closes it.
        Assert.Equal((1, 2), (m.DoubleCounter, m.GetScore()));
        m.State_Double = 1; // the next double bottle struck in a double strike completes it
        m.OnContact_PlayerAttackbox(m.Bottle[2]);
        Assert.Equal((0, 2 + ManagerGame.Score[1, 2]), (m.DoubleCounter, m.GetScore()));
    }

    [Fact]
    public void Breaking_the_last_bottle_scores_clears_once_and_stops_the_bout()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        m.SetBottleNum(1);
        f.Bottle(0).Init(0, 3f, 1, 0);
        f.Bottle(1).Init(0, 3f, -1, 0);
        m.State_Jump = 1;
        m.OnContact_PlayerAttackbox(m.Bottle[0]);
        Assert.Equal((0, true, false, true), (m.bottleNum, m.FlagLife, m.FlagStart, m.FlagPopupEnable));
        Assert.True(m.IsRoutineRunning("coEndingClear"));
        Assert.Equal(6, m.GetScore());

        // A second bottle broken in the same frame scores but starts no second ending.
        m.State_Jump = 0;
        // The ending is stopped by hand so that a second start would show. With the count already
        // at 0, the next broken bottle still adds 2, making 8, but neither lowers the count nor
        // starts the ending.
        m.StopRoutine("coEndingClear");
        m.OnContact_PlayerAttackbox(m.Bottle[1]);
        Assert.False(m.IsRoutineRunning("coEndingClear"));
        Assert.Equal((0, 8), (m.bottleNum, m.GetScore()));
        f.Game.Run(0.35f);
        Assert.Contains("Bonus", f.Cues()); // the clearing kick's bonus still plays
    }

    [Fact]
    public void In_the_endless_mode_breaking_bottles_never_counts_or_clears()
    {
        using var f = new HitsFixture(4);
        f.HoldLaunches();
        var m = f.Main;
        for (var i = 0; i < 3; i++)
        {
            f.Bottle(i).Init(0, 3f, 1, 0);
            m.OnContact_PlayerAttackbox(m.Bottle[i]);
        }
        // The count reads 0 and yet the bout goes on. Three kicks give 12, so each is worth 4 in
        // this mode rather than 2.
        Assert.Equal((0, true, 12), (m.bottleNum, m.FlagStart, m.GetScore()));
    }

    /// <summary>
    /// The shift is 0.5 away from the enemy: one at -2 pushes the fighter to 0.5, one at 1 to -0.5.
    /// An enemy exactly at 0 is treated like one on the + side and also gives -0.5.
    /// </summary>
    [Theory]
    [InlineData("BOTTLE", -2f, "Damage", 0.5f)]
    [InlineData("BOMB", -2f, "Bomb", 0.5f)]
    [InlineData("BOMB", 0f, "Bomb", -0.5f)]
    [InlineData("BOTTLE", 1f, "Damage", -0.5f)]
    public void A_body_hit_knocks_the_fighter_away_from_the_enemy_and_stops_the_bout(string tag, float x, string cue, float shakeX)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        GameObject enemy = tag == "BOMB" ? m.Bomb[3] : m.Bottle[3];
        if (tag == "BOMB") f.Bomb(3).Init(3, 3f, 1, 0);
        else f.Bottle(3).Init(0, 3f, 1, 0);
        enemy.Transform.LocalPosition.X = x;
        m.OnContact_PlayerHitbox(enemy);
        Assert.False(enemy.ActiveSelf);
        Assert.Equal((false, false, true), (m.FlagLife, m.FlagStart, m.FlagPopupEnable));
        Assert.Equal((8, 1), (m.Action_Reserve[0], m.State_Damage));
        Assert.Equal(shakeX, m.Player.Transform.LocalPosition.X, 0.001f);
        Assert.Equal(cue, f.Cues()[^1]);
        Assert.Contains(f.Game.Audio.Log, e => e.Channel == "bgm" && e.Action == "stop");
        var bombFx = m.ParticleBomb.Count(p => p.GetRequired<Particle>().IsPlaying);
        Assert.Equal(tag == "BOMB" ? 1 : 0, bombFx);
        Assert.Equal(0, m.GetScore());
    }

    [Fact]
    public void Body_contacts_before_the_start_or_of_other_objects_are_ignored()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        f.Bottle(0).Init(0, 3f, 1, 0);
        // The first contact passes an object that is neither bottle nor bomb while the bout runs;
        // the second passes a real bottle with FlagStart off. Either condition alone must be
        // enough to ignore the contact.
        m.OnContact_PlayerHitbox(m.Player);
        Assert.True(m.FlagStart);
        m.FlagStart = false;
        m.OnContact_PlayerHitbox(m.Bottle[0]);
        Assert.True(m.FlagLife);
        Assert.True(m.Bottle[0].ActiveSelf);
    }

    [Fact]
    public void Kicking_a_bomb_knocks_the_fighter_out()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        f.Bomb(0).Init(4, 3f, -1, 2);
        m.Bomb[0].Transform.LocalPosition.X = 1.2f;
        // Meeting a bomb with the attack box ends the bout just as a body contact does. The bomb
        // is at 1.2, so the fighter is pushed to -0.5.
        m.OnContact_PlayerAttackbox(m.Bomb[0]);
        Assert.Equal((false, false, false), (m.FlagLife, m.FlagStart, m.Bomb[0].ActiveSelf));
        Assert.Equal(-0.5f, m.Player.Transform.LocalPosition.X, 0.001f);
        Assert.Equal("Bomb", f.Cues()[^1]);
        f.Game.Run(1f);
        Assert.True(m.IsRoutineRunning("coEndingDead") || f.ShownMessage() == 3);
    }

    [Fact]
    public void A_wall_returns_whatever_reaches_it_to_its_pool()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        f.Bottle(0).Init(0, 3f, 1, 0);
        f.Main.OnContact_Wall(f.Main.Bottle[0]);
        Assert.False(f.Main.Bottle[0].ActiveSelf);
        Assert.Equal(0, f.Main.GetScore());
    }

    [Fact]
    public void A_single_bomb_let_past_scores_the_evasion_once()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        m.PlayerHitbox[2].SetActive(false); // as in a jump: the low bomb passes under him
        f.Bomb(0).Init(4, 6f, 1, 2);
        m.Bomb[0].Transform.LocalPosition.X = -1f;
        // Four seconds at speed 6 cover 24 units, enough to pass the fighter and reach the wall.
        // The bomb is beyond him for many frames, yet the exact score and the single cue show that
        // the evasion counts once.
        f.Game.Run(4f);
        Assert.False(m.Bomb[0].ActiveSelf); // reached the wall
        Assert.True(m.FlagStart);
        Assert.Equal(ManagerGame.Score[0, 1], m.GetScore());
        Assert.Single(f.Cues(), "Evasion");
    }

    [Fact]
    public void A_kick_through_the_attack_box_of_the_dispatch_breaks_the_bottle()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        f.Bottle(0).Init(0, 3f, 1, 2); // low, from the -x side
        m.Bottle[0].Transform.LocalPosition.X = -2.2f;
        m.OnTouchDown(4);
        // The wait also ends when the bout stops, so a bottle that hits the body first fails at
        // the next assertion rather than by running out of time.
        Assert.True(f.Game.RunUntil(() => !m.Bottle[0].ActiveSelf || !m.FlagStart, 2f));
        Assert.True(m.FlagStart);
        Assert.Equal((99, 2), (m.bottleNum, m.GetScore()));
        Assert.Contains(m.Particle, p => p.GetRequired<Particle>().IsPlaying);
    }

    [Fact]
    public void A_bottle_that_flew_over_the_fighter_and_is_kicked_on_its_way_out_is_a_loop_kick()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        // With this hitbox off, the bottle can cross the centre without a body hit, which would
        // stop the bout before the kick.
        m.PlayerHitbox[0].SetActive(false); // as in a crouch: the high bottle passes over him
        var b = f.Bottle(0);
        b.Init(0, 3f, 1, 0); // high, from the -x side
        b.Transform.LocalPosition.X = -1f;
        Assert.True(f.Game.RunUntil(() => b.GetPositionX() > 0.3f, 2f));
        Assert.True(m.FlagStart);
        m.OnTouchDown(1); // high kick toward +x, behind him now
        Assert.True(f.Game.RunUntil(() => !m.Bottle[0].ActiveSelf, 1f));
        Assert.Equal((99, ManagerGame.Score[0, 2]), (m.bottleNum, m.GetScore()));
        f.Game.Run(0.35f);
        Assert.Equal(4, f.ShownMessage());
        Assert.Contains("Bonus", f.Cues());
    }

    [Fact]
    public void With_every_effect_of_the_pool_playing_a_kick_shows_none_and_still_counts()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var m = f.Main;
        // The small effects are all made busy, so the kick finds none free. Unchanged positions
        // show that it did not move a playing one, and the 2 points show that scoring does not
        // depend on the effect.
        foreach (var p in m.ParticleSmall) p.GetRequired<ParticleEmitter>().Play();
        var positions = m.ParticleSmall.Select(p => p.Transform.LocalPosition).ToArray();
        f.Bottle(0).Init(1, 3f, 1, 0);
        m.OnContact_PlayerAttackbox(m.Bottle[0]);
        Assert.Equal(positions, m.ParticleSmall.Select(p => p.Transform.LocalPosition));
        Assert.Equal(2, m.GetScore());
    }

    [Fact]
    public void The_score_is_held_only_enciphered()
    {
        using var f = new HitsFixture(0);
        var m = f.Main;
        Assert.Equal("SCORE 0", m.txtScore.Value);
        m.SetScore(4711);
        Assert.DoesNotContain("4711", m.score);
        Assert.Equal("score4711", Utility.B1(m.score));
        Assert.Equal(4711, m.GetScore());
        // The stored text deciphers to the word score followed by the number. A different prefix,
        // or a rest that is not a number, reads as 0 instead of throwing.
        m.score = Utility.A1("points12");
        Assert.Equal(0, m.GetScore());
        m.score = Utility.A1("scoreX");
        Assert.Equal(0, m.GetScore());
    }

    [Theory]
    [InlineData(0, 0.3f, "Bonus", false)]
    [InlineData(2, 0.3f, "Evasion", false)]
    [InlineData(3, 0f, "Knockout", true)]
    [InlineData(5, 1f, "Hiscore", true)]
    [InlineData(7, 0.3f, null, false)]
    public void Messages_show_after_their_delay_timed_or_held_with_their_cue(int index, float delay, string? cue, bool held)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        f.Game.Run(1.2f); // the start message is gone
        var before = f.Cues().Count;
        f.Main.StartRoutine("coShowMessage", f.Main.coShowMessage(index));
        if (delay > 0)
        {
            // With a delay of 0.3 nothing may show at 0.25, and the message must be there at 0.35.
            // Another 1.2 s on, timed messages are gone and held ones remain.
            f.Game.Run(delay - 0.05f);
            Assert.Equal(-1, f.ShownMessage());
        }
        f.Game.Run(0.1f);
        Assert.Equal(index, f.ShownMessage());
        Assert.Equal(cue == null ? [] : new[] { cue }, f.Cues().Skip(before));
        f.Game.Run(1.2f);
        Assert.Equal(held ? index : -1, f.ShownMessage());
    }
}
