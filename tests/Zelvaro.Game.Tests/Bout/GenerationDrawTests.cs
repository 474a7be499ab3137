/*
 * Replaces the bout's random source with a queue of chosen numbers and checks how they become a
 * launch. LaunchStep draws r and a speed index first, keeps them while the arrival time is taken,
 * and draws side and course only when the launch goes out. GenerationEnemy, called directly, makes
 * just those last two draws. Because ScriptedRandom also records each range asked for, the tests
 * pin the order and the bounds of the draws as well as their results.
 */
using Zelvaro.Engine;

namespace Zelvaro.Tests.Bout;

/// <summary>The random draws of a launch, fed with chosen numbers: Pattern by weight, speed, side and course.</summary>
public sealed class GenerationDrawTests
{
    /// <summary>Hands out queued numbers and remembers the range each draw asked for.</summary>
    private sealed class ScriptedRandom : IRandomSource
    {
        private readonly Queue<int> values = new();
        public List<(int Min, int MaxExclusive)> Asked { get; } = new();

        public void Queue(params int[] next)
        {
            foreach (var v in next) values.Enqueue(v);
        }

        public int Range(int minInclusive, int maxExclusive)
        {
            // Recorded before the checks, so a draw that throws is in the list too. An empty queue
            // throws rather than giving a default, which makes any extra draw fail the test.
            Asked.Add((minInclusive, maxExclusive));
            if (values.Count == 0) throw new InvalidOperationException($"an unexpected draw in [{minInclusive}, {maxExclusive})");
            var v = values.Dequeue();
            if (v < minInclusive || v >= maxExclusive) throw new InvalidOperationException($"{v} is outside [{minInclusive}, {maxExclusive})");
            return v;
        }

        /// <summary>
        /// Float draws are neither queued nor recorded.
        /// </summary>
        public float Value() => 0f;

        public int Left => values.Count;
    }

    /// <summary>
    /// Both sets add up to 100, so each r from 1 to 100 lands on a Pattern. With Mixed, 55 - 20 -
    /// 10 - 10 - 15 reaches 0 at Pattern 3, while 56 leaves 1 and goes on to 4. Sparse shows that a
    /// weight of 0 is passed over: r = 1 skips Pattern 0.
    /// </summary>
    private static readonly int[] Mixed = [20, 10, 10, 15, 15, 10, 10, 10];
    private static readonly int[] Sparse = [0, 30, 0, 0, 70, 0, 0, 0];

    public static TheoryData<int[], int, int> DrawCases => new()
    {
        // weights, r in [1, 100], Pattern drawn: each weight's first and last number
        { Mixed, 1, 0 }, { Mixed, 20, 0 }, { Mixed, 21, 1 }, { Mixed, 30, 1 }, { Mixed, 31, 2 }, { Mixed, 40, 2 },
        { Mixed, 41, 3 }, { Mixed, 55, 3 }, { Mixed, 56, 4 }, { Mixed, 70, 4 }, { Mixed, 71, 5 }, { Mixed, 80, 5 },
        { Mixed, 81, 6 }, { Mixed, 90, 6 }, { Mixed, 91, 7 }, { Mixed, 100, 7 },
        { Sparse, 1, 1 }, { Sparse, 30, 1 }, { Sparse, 31, 4 }, { Sparse, 100, 4 },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void The_pattern_is_found_by_counting_r_down_through_the_weights(int[] weights, int r, int pattern)
    {
        var rnd = new ScriptedRandom();
        using var f = new MoversFixture(mode: 1, random: rnd);
        var m = f.Main;
        weights.CopyTo(m.PERCENTAGE, 0);
        // The bottle and bomb ranges do not overlap, so the range asked for tells which pair was
        // used.
        m.BOTTLE_SPEED_MIN = 2;
        m.BOTTLE_SPEED_MAX = 4;
        m.BOMB_SPEED_MIN = 6;
        m.BOMB_SPEED_MAX = 8;
        // A Pattern with a bomb in it takes its speed from the bomb range, even 6 and 7, which
        // send a bottle as well.
        var bombRange = pattern is 3 or 4 or 6 or 7;
        var top = bombRange ? 8 : 4;
        rnd.Queue(r, top, 1, 2); // r, the speed (the top of its range), side, course
        m.LaunchStep();

        Assert.Equal(pattern, m.GenerationPattern);
        Assert.Equal((1, 101), rnd.Asked[0]);
        // The top index can itself be drawn, so the exclusive bound is one higher: 6 to 8 is asked
        // as [6, 9).
        Assert.Equal(bombRange ? (6, 9) : (2, 5), rnd.Asked[1]);
        Assert.Equal(top, m.GenerationSpeed);
        Assert.Equal([(0, 2), (0, 3)], rnd.Asked.Skip(2));
        Assert.False(m.FlagGeneration);
        var firstBottle = f.Bottles.FirstOrDefault(b => b.GameObject.ActiveSelf);
        var firstBomb = f.Bombs.FirstOrDefault(b => b.GameObject.ActiveSelf);
        // The bomb is asked only when no bottle is out; in a mixed Pattern the bottle flies at the
        // bomb-range speed too.
        var speed = firstBottle?.GetSpeed() ?? firstBomb!.GetSpeed();
        Assert.Equal(m.SPEED[top], speed);
    }

    [Fact]
    public void A_pending_launch_draws_nothing_more_until_it_goes_out()
    {
        var rnd = new ScriptedRandom();
        using var f = new MoversFixture(random: rnd);
        var m = f.Main;
        rnd.Queue(57, 0); // Pattern 0 at speed index 0
        // A bottle at 3.0 covers the 12.4 units to the fighter's reach in about 4.13 s, so this
        // entry meets the pending launch exactly.
        m.ArrivalTime_Bottle_Attackbox[8, 0] = 12.4f / 3f; // the forecast time is taken
        for (var n = 0; n < 3; n++)
        {
            m.LaunchStep();
            Assert.True(m.FlagGeneration);
        }
        // Three refusals cost no new numbers: the two draws are still r and speed, and side and
        // course follow only once the time is free.
        Assert.Equal(2, rnd.Asked.Count);
        m.ArrivalTime_Bottle_Attackbox[8, 0] = 0;
        rnd.Queue(1, 1);
        m.LaunchStep();
        Assert.Equal(4, rnd.Asked.Count);
        Assert.Equal(0, rnd.Left);
        Assert.False(m.FlagGeneration);
    }

    public static TheoryData<int, int, int, int, int, int> EnemyCases => new()
    {
        // mode, Pattern, side draw, course draw → Direction, Course of the first mover
        { 0, 0, 0, 1, -1, 2 },
        { 0, 0, 1, 0, 1, 0 },
        { 2, 1, 1, 1, 1, 2 },
        { 1, 2, 1, 1, 1, 1 },
        { 3, 0, 0, 0, -1, 0 },
        { 4, 1, 0, 2, -1, 2 },
        { 1, 3, 1, 1, 1, 0 },  // the course draw is made but a high bomb stays high
        { 4, 4, 0, 0, -1, 2 },
        { 0, 6, 1, 1, 1, 0 },
        { 3, 7, 0, 2, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(EnemyCases))]
    public void Side_and_course_are_drawn_on_every_launch_then_used_by_the_pattern(int mode, int pattern, int side, int course,
        int direction, int expectedCourse)
    {
        var rnd = new ScriptedRandom();
        using var f = new MoversFixture(mode, random: rnd);
        rnd.Queue(side, course);
        f.Main.GenerationEnemy(pattern, 0, 0, 5f);
        // Modes 0 and 2 choose between two courses, and there a draw of 1 means course 2; the
        // other modes use the draw of 0 to 2 as it is.
        Assert.Equal([(0, 2), (0, mode is 0 or 2 ? 2 : 3)], rnd.Asked);

        var bombFirst = pattern is 3 or 4;
        var (d, c) = bombFirst
            ? (f.Bombs[0].GetDirection(), f.Bombs[0].GetCourse())
            : (f.Bottles[0].GetDirection(), f.Bottles[0].GetCourse());
        Assert.Equal((direction, expectedCourse), (d, c));
        // The bomb of Pattern 6 flies the same way as the bottle and that of Pattern 7 the
        // opposite way, both on course 2 whatever was drawn.
        if (pattern is 6 or 7)
            Assert.Equal((pattern == 6 ? direction : -direction, 2), (f.Bombs[0].GetDirection(), f.Bombs[0].GetCourse()));
    }
}
