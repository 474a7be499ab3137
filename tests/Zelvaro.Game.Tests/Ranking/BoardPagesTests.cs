/*
 * Checks paging on the all-time board by filling a fake cloud store, opening the board on it and
 * reading back rows, buttons, colours and the cursor. Records and saved data go in before
 * OpenBoard, and a click that loads a page is followed by Settle so its requests finish before the
 * asserts. Rows gives each visible row as rank, name and score, while cursor is the zero-based
 * offset of the first one. The ordinals are tested on GetOrdinal directly, without a board.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Ranking;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The pages of the all-time board: how many rows, which arrows, the own page and the own rows.</summary>
public class BoardPagesTests
{
    /// <summary>
    /// ME's score of 1 puts the player last, so with 8 records ME stands alone on page two and
    /// Right and My Position are both live. With 7 both are off, the own row being in view already.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false, false, "1ST P0 1000")]
    [InlineData(8, 7, true, true, "1ST P0 1000")]
    [InlineData(1, 1, false, false, "1ST ME 1")]
    [InlineData(15, 7, true, true, "1ST P0 1000")]
    public void The_first_page_shows_up_to_seven_rows_and_Right_only_when_there_are_more(int records, int rows, bool right, bool myPosition, string first)
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        Others(g, records - 1);
        var s = OpenBoard(g);

        Assert.Equal(rows, Rows(s).Count);
        Assert.False(Live(s.btnLeft));
        Assert.Equal(right, Live(s.btnRight));
        Assert.Equal(myPosition, Live(s.btnMyPosition));
        Assert.True(Live(s.btnToday));
        Assert.False(s.btnAll.Interactable);
        Assert.True(Live(s.btnClose) && Live(s.btnEdit));
        Assert.Equal(first, Rows(s)[0]);
    }

    [Fact]
    public void Right_on_eight_records_shows_the_eighth_alone_and_Left_brings_page_one_back()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        Others(g, 7);
        var s = OpenBoard(g);

        g.Click("btnRight");
        Settle(g);
        Assert.Equal(["8TH ME 1"], Rows(s));
        Assert.Equal(7, s.cursor);
        Assert.True(Live(s.btnLeft));
        Assert.False(Live(s.btnRight));
        Assert.True(Live(s.btnMyPosition));
        // Text slots are reused from page to page: slot 0 holds ME here and P0 after Left, so the
        // red must be taken back as well as set.
        Assert.Equal(SceneRanking.OwnRow, s.txtName[0].Color);

        g.Click("btnLeft");
        Settle(g);
        Assert.Equal(0, s.cursor);
        Assert.Equal(7, Rows(s).Count);
        Assert.Equal(Rgba.White, s.txtName[0].Color);
    }

    [Fact]
    public void My_position_at_rank_15_behind_two_equal_scores_reached_earlier_opens_ranks_15_to_21()
    {
        using var g = new TestGame();
        Others(g, 12, top: 900);                          // ranks 1 to 12
        g.Cloud.Insert("TIE1", 500, Code(1, 9), 0, Code(1, 9));  // equal score, earlier: ahead
        g.Cloud.Insert("TIE2", 500, Code(1, 10), 0, Code(1, 10));
        Register(g, "ME", 500, Code(1, 11));                // rank 15
        g.Cloud.Insert("TIE3", 500, Code(1, 12), 0, Code(1, 12)); // equal score, later: behind
        // LOW0 to LOW9 take ranks 17 to 26 with scores 100 down to 91, so the page from rank 15
        // ends at LOW4 with 96, and five records remain to keep Right live.
        for (var i = 0; i < 10; i++) g.Cloud.Insert("LOW" + i, 100 - i, Code(1, 12), 0, Code(1, 12));
        var s = OpenBoard(g);

        g.Click("btnMyPosition");
        Settle(g);
        Assert.Equal(14, s.cursor);
        var rows = Rows(s);
        Assert.Equal(7, rows.Count);
        Assert.Equal("15TH ME 500", rows[0]);
        Assert.Equal("16TH TIE3 500", rows[1]);
        Assert.Equal("21ST LOW4 96", rows[6]);
        Assert.Equal(SceneRanking.OwnRow, s.txtRank[0].Color);
        Assert.Equal(SceneRanking.OwnRow, s.txtScore[0].Color);
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(Rgba.White, s.txtName[i].Color));
        Assert.True(Live(s.btnLeft) && Live(s.btnRight));
    }

    /// <summary>
    /// The last digit picks ST, ND or RD, except that numbers ending in 11, 12 or 13 take TH: 101
    /// gives 101ST but 111 gives 111TH.
    /// </summary>
    [Theory]
    [InlineData("1", "1ST")]
    [InlineData("2", "2ND")]
    [InlineData("3", "3RD")]
    [InlineData("4", "4TH")]
    [InlineData("11", "11TH")]
    [InlineData("12", "12TH")]
    [InlineData("13", "13TH")]
    [InlineData("21", "21ST")]
    [InlineData("22", "22ND")]
    [InlineData("23", "23RD")]
    [InlineData("101", "101ST")]
    [InlineData("111", "111TH")]
    [InlineData("112", "112TH")]
    [InlineData("113", "113TH")]
    [InlineData("1000000", "1000000TH")]
    public void Ranks_read_with_their_english_ordinal(string rank, string shown) =>
        Assert.Equal(shown, SceneRanking.GetOrdinal(rank));

    [Fact]
    public void Every_record_carrying_the_saved_name_is_red_and_only_those()
    {
        using var g = new TestGame();
        Register(g, "ME", 300, Code(2, 12));
        // MEE and XME hold the saved name as a prefix and a suffix, so only a comparison of the
        // whole name leaves both white.
        g.Cloud.Insert("MEE", 400, Code(1, 12), 0, Code(1, 12));
        g.Cloud.Insert("XME", 200, Code(1, 12), 0, Code(1, 12));
        var s = OpenBoard(g);

        Assert.Equal(["1ST MEE 400", "2ND ME 300", "3RD XME 200"], Rows(s));
        Assert.Equal([Rgba.White, SceneRanking.OwnRow, Rgba.White], s.txtName.Take(3).Select(t => t.Color));
    }

    [Fact]
    public void The_own_name_saved_before_the_record_shows_red_even_when_the_record_holds_other_scores()
    {
        using var g = new TestGame();
        Register(g, "ME", 300, Code(2, 12));
        // The saved objectid finds the player's own record. With 50 stored there instead of 300, a
        // match by score would miss the row, so the red has to come from the name.
        g.Cloud.ById(SavedData.Text(g, "objectid"))!.Set("hiscore", 50L); // the record lags behind the device
        Others(g, 2);
        var s = OpenBoard(g);

        Assert.Equal("3RD ME 50", Rows(s)[2]);
        Assert.Equal(SceneRanking.OwnRow, s.txtName[2].Color);
    }
}
