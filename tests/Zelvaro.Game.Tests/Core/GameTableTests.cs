/*
 * Checks the game's balance tables, which live in static arrays on ManagerGame and so outlast a
 * single test. GameTableTests starts the managers, which fill the arrays from the built-in texts,
 * then compares them with expected values, with the rows in GivenRows and with bounds between
 * neighbouring levels. Its helpers Fields and Percentages flatten a LEVEL into integers so that
 * whole rows can be compared. TableLoaderTests instead resets the statics and hands the loaders
 * small malformed texts, to pin where each one stops, reads zero or throws.
 */
using Zelvaro.Game.Core;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>The built-in tables after a launch, and the bounds that every level row keeps.</summary>
public sealed class GameTableTests : IDisposable
{
    private readonly TestGame game = new();

    public GameTableTests() => game.StartManagers();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Param_has_its_twenty_values_and_the_trailing_comma_adds_none()
    {
        float[] expected = [0.08f, 0.08f, 0.36f, 0.06f, 2, 0.5f, 0, 0.48f, 0.22f, 0.8f, 0.36f, 0.3f, 1.2f, 0.5f, 0.3f, 0.12f, 6.6f, 0.26f, 0.6f, 0];
        Assert.Equal(expected, ManagerGame.Param);
        // A reader that took the trailing comma for one more element would return 21 here.
        Assert.Equal(20, ManagerGame.ReadArray(GameTables.ParamText)!.Length);
    }

    [Fact]
    public void Speed_score_and_bottle_counts()
    {
        // The modes share one ramp of 3 plus 0.8 per step, so step 10 gives 11 and step 19 gives
        // 18.2. Comparing to four decimals absorbs the float rounding in the product.
        for (var m = 0; m < 5; m++)
            for (var k = 0; k < 20; k++)
                Assert.Equal(3f + 0.8f * k, ManagerGame.Speed[m, k], 4);
        Assert.Equal(18.2f, ManagerGame.Speed[4, 19]);
        int[,] score = { { 2, 3, 6 }, { 2, 3, 6 }, { 3, 5, 9 }, { 3, 5, 9 }, { 4, 6, 12 } };
        Assert.Equal(score.Cast<int>(), ManagerGame.Score); // mode by mode
        Assert.Equal([100, 120, 150, 200, 0], ManagerGame.BottleNum);
    }

    // Mode, level, then the row as written: Soj, BtMin, BtMax, BmMin, BmMax, Int, Num, Guide, 8 percentages, Chk.
    public static TheoryData<int, int, int[]> GivenRows => new()
    {
        { 0, 0, [10000, 0, 0, 0, 0, 1000, 1, -1, 100, 0, 0, 0, 0, 0, 0, 0, 900] },
        { 0, 3, [10000, 2, 2, 3, 3, 950, 2, 5, 100, 0, 0, 0, 0, 0, 0, 0, 740] },
        { 0, 7, [10000, 4, 4, 4, 4, 760, 3, 4, 80, 20, 0, 0, 0, 0, 0, 0, 660] },
        { 0, 12, [10000, 9, 11, 5, 5, 660, 4, -1, 76, 12, 12, 0, 0, 0, 0, 0, 560] },
        { 0, 19, [10000, 16, 19, 5, 7, 460, 10, -1, 76, 12, 12, 0, 0, 0, 0, 0, 450] },
        { 1, 0, [10000, 0, 0, 0, 1, 2800, 2, -1, 100, 0, 0, 0, 0, 0, 0, 0, 900] },
        { 1, 5, [10000, 3, 3, 3, 3, 900, 3, 3, 88, 12, 0, 0, 0, 0, 0, 0, 680] },
        { 1, 10, [10000, 7, 8, 4, 7, 700, 4, -1, 78, 12, 10, 0, 0, 0, 0, 0, 555] },
        { 1, 15, [12000, 14, 14, 4, 12, 460, 6, -1, 78, 12, 10, 0, 0, 0, 0, 0, 450] },
        { 1, 19, [12000, 14, 14, 4, 16, 460, 10, -1, 78, 12, 10, 0, 0, 0, 0, 0, 450] },
        { 2, 0, [12000, 4, 5, 3, 4, 900, 10, -1, 88, 0, 0, 12, 0, 0, 0, 0, 850] },
        { 2, 5, [12000, 5, 7, 4, 6, 900, 10, 3, 79, 3, 0, 8, 10, 0, 0, 0, 685] },
        { 2, 10, [12000, 9, 10, 8, 9, 750, 10, -1, 68, 5, 4, 8, 5, 0, 10, 0, 560] },
        { 2, 15, [12000, 15, 16, 14, 15, 460, 10, -1, 58, 8, 8, 8, 6, 0, 6, 6, 450] },
        { 2, 19, [12000, 16, 17, 15, 16, 460, 10, -1, 58, 8, 8, 8, 6, 0, 6, 6, 450] },
        { 3, 0, [16000, 6, 8, 5, 7, 550, 10, -1, 89, 0, 0, 6, 5, 0, 0, 0, 600] },
        { 3, 5, [16000, 8, 10, 7, 9, 500, 10, 5, 69, 3, 3, 8, 5, 6, 3, 3, 520] },
        { 3, 10, [16000, 12, 13, 11, 12, 500, 10, -1, 59, 7, 7, 8, 5, 6, 4, 4, 510] },
        { 3, 15, [16000, 13, 15, 12, 14, 470, 10, -1, 53, 9, 9, 8, 5, 8, 4, 4, 480] },
        { 3, 19, [16000, 13, 15, 12, 14, 460, 10, -1, 47, 12, 12, 8, 5, 8, 4, 4, 480] },
        { 4, 0, [15000, 7, 9, 6, 8, 500, 10, -1, 73, 0, 0, 8, 5, 6, 8, 0, 510] },
        { 4, 5, [15000, 10, 11, 9, 10, 500, 10, 3, 64, 6, 3, 8, 5, 6, 4, 4, 510] },
        { 4, 10, [15000, 12, 14, 11, 13, 500, 10, -1, 59, 8, 6, 8, 5, 6, 4, 4, 510] },
        { 4, 15, [15000, 13, 15, 12, 14, 460, 10, -1, 57, 8, 6, 8, 5, 8, 4, 4, 500] },
        { 4, 19, [15000, 14, 16, 13, 15, 460, 10, -1, 57, 8, 6, 8, 5, 8, 4, 4, 480] },
    };

    [Theory]
    [MemberData(nameof(GivenRows))]
    public void The_given_rows_load_as_written_with_times_in_seconds(int mode, int level, int[] row)
    {
        var l = ManagerGame.Level[mode, level];
        // Fields turns seconds back into whole thousandths, so one comparison covers the row. The
        // three checks after it pin the exact float: 2800 must load as 2.8f, not merely as
        // something that rounds to it.
        Assert.Equal(row, Fields(l));
        Assert.Equal(row[0] / 1000f, l.SojournTime);
        Assert.Equal(row[5] / 1000f, l.AppearanceInterval);
        Assert.Equal(row[16] / 1000f, l.CheckmateTime);
    }

    [Fact]
    public void Every_row_keeps_the_bounds()
    {
        // Covers all 100 rows, of which GivenRows spells out 25.
        for (var m = 0; m < 5; m++)
            for (var j = 0; j < 20; j++)
            {
                var l = ManagerGame.Level[m, j];
                var at = $"mode {m} level {j}";
                Assert.InRange(l.SojournTime, 8f, 16f);
                foreach (var s in new[] { l.Bottle_Speed_Min, l.Bottle_Speed_Max, l.Bomb_Speed_Min, l.Bomb_Speed_Max })
                    Assert.InRange(s, 0, 19);
                Assert.True(l.Bottle_Speed_Min <= l.Bottle_Speed_Max, at);
                Assert.True(l.Bomb_Speed_Min <= l.Bomb_Speed_Max, at);
                Assert.InRange(l.AppearanceInterval, 0.46f, 2.8f);
                Assert.InRange(l.AppearanceNum, 1, 10);
                Assert.InRange(l.CheckmateTime, 0.45f, 0.9f);
                var p = Percentages(l);
                // The eight shares must use up exactly 100: mode 2 level 10 has 68 + 5 + 4 + 8 + 5
                // + 0 + 10 + 0.
                Assert.True(p.Sum() == 100, at);
                Assert.All(p, v => Assert.InRange(v, 0, 100));
                Assert.Contains(l.Guide, new[] { -1, 3, 4, 5 });
                Assert.Equal([0, 0, 0, 0], new[] { l.Tutorial1, l.Tutorial2, l.Tutorial3, l.Tutorial4 });
                // Index 3 onwards skips green, blue and red, so the five remaining shares must be
                // zero in modes 0 and 1.
                if (m <= 1) Assert.True(p[3..].All(v => v == 0), $"{at}: single bottles only");
                if (m == 2) Assert.Equal(0, l.Percentage_Double);
                if (m >= 2) Assert.Equal(10, l.AppearanceNum);
                // Level 0 has no row before it. From level 1 on, bomb speeds and count may stay or
                // rise, while interval, checkmate time and green share may stay or fall.
                if (j == 0) continue;
                var prev = ManagerGame.Level[m, j - 1];
                Assert.True(l.Bomb_Speed_Min >= prev.Bomb_Speed_Min && l.Bomb_Speed_Max >= prev.Bomb_Speed_Max, $"{at}: bomb speed fell");
                Assert.True(l.AppearanceNum >= prev.AppearanceNum, $"{at}: count fell");
                Assert.True(l.AppearanceInterval <= prev.AppearanceInterval, $"{at}: interval rose");
                Assert.True(l.CheckmateTime <= prev.CheckmateTime, $"{at}: checkmate rose");
                Assert.True(l.Percentage_Green <= prev.Percentage_Green, $"{at}: green rose");
            }
    }

    [Fact]
    public void The_open_rows_lie_between_their_given_neighbours()
    {
        // These are the levels GivenRows lists for modes 1 to 4. The loop starts at mode 1 because
        // mode 0 has other listed levels: 0, 3, 7, 12 and 19.
        int[] given = [0, 5, 10, 15, 19];
        for (var m = 1; m < 5; m++)
            for (var g = 0; g + 1 < given.Length; g++)
            {
                var a = Fields(ManagerGame.Level[m, given[g]]);
                var b = Fields(ManagerGame.Level[m, given[g + 1]]);
                for (var j = given[g] + 1; j < given[g + 1]; j++)
                {
                    var f = Fields(ManagerGame.Level[m, j]);
                    Assert.Equal(-1, f[7]); // no guide in the open rows
                    // Min and Max are needed because some fields rise with the level and others
                    // fall. In mode 1 between levels 0 and 5, the interval must lie within 900 to
                    // 2800 and the count within 2 to 3.
                    for (var i = 0; i < f.Length; i++)
                        if (i != 7) Assert.InRange(f[i], Math.Min(a[i], b[i]), Math.Max(a[i], b[i]));
                }
            }
    }

    /// <summary>
    /// The order is that of the columns in GivenRows, and the slice p[3..] relies on it too.
    /// </summary>
    private static int[] Percentages(LEVEL l) =>
    [
        l.Percentage_Green, l.Percentage_Blue, l.Percentage_Red, l.Percentage_Bomb_High, l.Percentage_Bomb_Low,
        l.Percentage_Double, l.Percentage_BottleAndBombA, l.Percentage_BottleAndBombB,
    ];

    /// <summary>
    /// Times are rounded, not cut, because a float such as 0.46f is inexact and truncation could
    /// turn 460 into 459. Guide must stay at index 7, which the open-row test skips by number.
    /// </summary>
    private static int[] Fields(LEVEL l) =>
    [
        (int)MathF.Round(l.SojournTime * 1000), l.Bottle_Speed_Min, l.Bottle_Speed_Max, l.Bomb_Speed_Min, l.Bomb_Speed_Max,
        (int)MathF.Round(l.AppearanceInterval * 1000), l.AppearanceNum, l.Guide, .. Percentages(l), (int)MathF.Round(l.CheckmateTime * 1000),
    ];
}

/// <summary>The loaders' handling of texts that are not what they should be.</summary>
public class TableLoaderTests
{
    /// <summary>
    /// The arrays are static, so values left by an earlier test would spoil the checks for zero
    /// below.
    /// </summary>
    public TableLoaderTests() => GameStatics.ResetForNewProcess();

    [Fact]
    public void A_text_that_is_no_array_stops_the_loader_at_that_mode()
    {
        // The third text is valid JSON but an object, so loading ends there: modes 0 and 1 are
        // filled, and mode 3 stays zero although its own text is good.
        ManagerGame.LoadSpeed(["[1,2,]", "[3,]", "{\"a\":1}", "[5,]", "[6,]"]);
        Assert.Equal(1f, ManagerGame.Speed[0, 0]);
        Assert.Equal(3f, ManagerGame.Speed[1, 0]);
        Assert.Equal(0f, ManagerGame.Speed[3, 0]); // after the bad text nothing more is read

        ManagerGame.LoadParam("not json");
        Assert.All(ManagerGame.Param, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Elements_that_are_not_numbers_load_as_zero()
    {
        // A bad element costs only its own slot: the 7 after the string and the boolean still
        // lands at index 3. Scores are whole numbers, so the 2.5 below loads as 0, not 2.
        ManagerGame.LoadParam("[0.5,\"x\",true,7,]");
        Assert.Equal([0.5f, 0, 0, 7], ManagerGame.Param.Take(4));
        ManagerGame.LoadScore(["[\"a\",2.5,4,]"]);
        Assert.Equal([0, 0, 4], new[] { ManagerGame.Score[0, 0], ManagerGame.Score[0, 1], ManagerGame.Score[0, 2] });
        // Each text is one mode's array and its first element is the count, so the bad first text
        // gives 0 and does not keep the second from loading as 12.
        ManagerGame.LoadBottleNum(["[\"lots\"]", "[12]"]);
        Assert.Equal([0, 12], ManagerGame.BottleNum.Take(2));
    }

    [Fact]
    public void A_level_field_that_is_not_an_integer_fails_the_load()
    {
        // A row of 21 values in which only the last has a fraction. Where the other loaders store
        // zero, LoadLevel throws.
        var row = "[10000,0,0,0,0,1000,1,-1,100,0,0,0,0,0,0,0,0,0,0,0,900.5,]";
        Assert.Throws<FormatException>(() => ManagerGame.LoadLevel(["[" + row + "]"]));
    }
}
