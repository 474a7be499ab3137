/*
 * Checks the board of the current ranking day, which starts at 15:00 UTC, with day scores stored
 * on either side of that hour. Tests that depend on the day pin the clock through utcNow. The
 * board opens on the all-time list, so btnToday is clicked and its requests finished before day
 * rows are read. The last two tests hold requests open, or complete them one by one through
 * Cloud.Pending, to see which buttons are live during a load and which page ends up on screen.
 */
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The today board: the ranking day from 15:00 UTC, the own row, the tabs' cues.</summary>
public class BoardTodayTests
{
    /// <summary>Day scores reached around the 15:00 UTC boundaries of 22 and 23 December, up to now.</summary>
    private static void DayScores(TestGame g)
    {
        (string Name, int Score, string Date, DateTime At)[] scores =
        [
            ("D22A", 90, Code(22, 14, 59), new(2026, 12, 22, 14, 59, 0)),
            ("D22B", 80, Code(22, 15), new(2026, 12, 22, 15, 0, 0)),
            ("D23A", 70, Code(23, 14, 30), new(2026, 12, 23, 14, 30, 0)),
            ("D23B", 60, Code(23, 15), new(2026, 12, 23, 15, 0, 0)),
        ];
        // Scores later than the test clock are left out, so at 14:59 on the 23rd D23B does not
        // exist yet. The all-time score is ten times the day score, so a row read from the wrong
        // field would show 800 instead of 80.
        foreach (var (name, score, date, at) in scores)
            if (at <= g.Clock.UtcNow) g.Cloud.Insert(name, score * 10, date, score, date);
    }

    /// <summary>
    /// The boundary minute belongs to the new day. At 14:59 on the 23rd the day began at 15:00 on
    /// the 22nd, which keeps D22B (15:00) and drops D22A (14:59); one minute later only D23B
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(23, 14, 59, new[] { "1ST D22B 80", "2ND D23A 70" })]
    [InlineData(23, 15, 0, new[] { "1ST D23B 60" })]
    [InlineData(24, 14, 59, new[] { "1ST D23B 60" })]
    [InlineData(24, 15, 0, new string[0])]
    public void The_today_board_holds_the_scores_reached_since_the_last_15_00_UTC(int day, int hour, int minute, string[] rows)
    {
        using var g = new TestGame(utcNow: new DateTime(2026, 12, day, hour, minute, 0, DateTimeKind.Utc));
        // The own day score dates from the 1st, so ME has a record but no row in any of the four
        // cases.
        SavedData.Seed(g, ("objectid", g.Cloud.Insert("ME", 5, Code(1, 1), 1, Code(1, 1))), ("name", "ME"));
        DayScores(g);
        var s = OpenBoard(g);

        g.Click("btnToday");
        Settle(g);
        Assert.Equal(rows, Rows(s));
        Assert.Equal(rows.Length == 0, s.txtError.GameObject.ActiveInHierarchy);
        if (rows.Length == 0) Assert.Equal("NOT FOUND", s.txtError.Value);
        Assert.False(s.btnToday.Interactable);
        Assert.True(Live(s.btnAll));
    }

    [Fact]
    public void Not_found_on_the_today_board_is_white_and_centred_with_the_tabs_still_usable_and_My_Position_off()
    {
        using var g = new TestGame(utcNow: new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc));
        Register(g, "ME", 50, Code(20, 12));
        Others(g, 9, date: Code(20, 12));
        var s = OpenBoard(g);

        g.Click("btnToday");
        Settle(g);
        Assert.Empty(Rows(s));
        Assert.Equal("NOT FOUND", s.txtError.Value);
        Assert.Equal(Zelvaro.Engine.Rgba.White, s.txtError.Color);
        // Y is copied from the text itself, so the comparison only requires X to be 0.
        Assert.Equal(System.Numerics.Vector2.Zero with { Y = s.txtError.CanvasPosition.Y }, s.txtError.CanvasPosition);
        Assert.False(s.find_self);
        Assert.False(Live(s.btnMyPosition) || Live(s.btnLeft) || Live(s.btnRight));
        Assert.True(Live(s.btnAll) && Live(s.btnClose) && Live(s.btnEdit));

        g.Click("btnAll");
        Settle(g);
        Assert.Equal(7, Rows(s).Count);
        Assert.False(s.txtError.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void My_position_on_the_today_board_needs_an_own_day_score(bool playedToday)
    {
        using var g = new TestGame(utcNow: new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc));
        var date = playedToday ? Code(23, 15, 30) : Code(22, 12);
        Register(g, "ME", 1, Code(1, 1), score: 5, scoredate: date);
        // T0 to T9 score 100 down to 91 today, which makes ME's 5 rank 11. My Position opens the
        // page of seven holding that rank, not the rank itself as top row: (11 - 1) / 7 * 7 = 7,
        // so ranks 8 to 11 show.
        for (var i = 0; i < 10; i++) g.Cloud.Insert("T" + i, 10, Code(1, 1), 100 - i, Code(23, 15, 10));
        var s = OpenBoard(g);

        g.Click("btnToday");
        Settle(g);
        Assert.Equal(playedToday, s.find_self);
        Assert.Equal(playedToday, Live(s.btnMyPosition));
        if (!playedToday) return;
        g.Click("btnMyPosition");
        Settle(g);
        Assert.Equal(7, s.cursor);
        Assert.Equal(["8TH T7 93", "9TH T8 92", "10TH T9 91", "11TH ME 5"], Rows(s));
    }

    [Fact]
    public void The_first_load_plays_no_cue_and_every_later_tab_paging_and_My_Position_plays_Damage()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        Others(g, 10);
        var s = OpenBoard(g);
        Assert.Empty(g.Audio.Cues("se"));

        g.Click("btnToday");
        Settle(g);
        g.Click("btnAll");
        Settle(g);
        g.Click("btnRight");
        Settle(g);
        // ME is rank 11 of 11 and already on this second page, yet the button is still live and
        // its press still plays the cue.
        g.Click("btnMyPosition");
        Settle(g);
        Assert.Equal(["Damage", "Damage", "Damage", "Damage"], g.Audio.Cues("se"));
        Assert.True(s.btnToday.Interactable);
    }

    [Fact]
    public void While_a_page_loads_Close_and_Edit_are_off_and_the_board_kind_buttons_take_no_press()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        Others(g, 10);
        var s = OpenBoard(g);

        g.Click("btnRight");
        Assert.Single(g.Cloud.Pending);
        Assert.False(Live(s.btnClose) || Live(s.btnEdit) || Live(s.btnToday) || Live(s.btnLeft) || Live(s.btnRight));
        Assert.True(s.btnToday.Interactable); // off, but keeps its look
        Settle(g);
        Assert.True(Live(s.btnClose) && Live(s.btnEdit) && Live(s.btnToday) && Live(s.btnLeft));
    }

    [Fact]
    public void A_tab_pressed_while_My_Position_counts_loads_its_board_at_once()
    {
        using var g = new TestGame(utcNow: new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc));
        Register(g, "ME", 1, Code(1, 1), score: 1, scoredate: Code(23, 15, 30));
        for (var i = 0; i < 20; i++) g.Cloud.Insert("T" + i, 100 - i, Code(1, 1), 50 - i, Code(23, 15, 10));
        var s = OpenBoard(g);

        g.Click("btnMyPosition");
        Assert.True(Live(s.btnToday)); // the tabs stay live while the counts run
        // The request is kept in a variable so that the test can later show it was still
        // unanswered when the Today page appeared.
        var myPositionCount = g.Cloud.Pending[0];
        g.Click("btnToday");
        // Index 0 stays with My Position's open count. A completed request leaves the list, so the
        // Today page then takes over index 1 from the Today count.
        g.Cloud.Pending[1].Complete(); // the Today count
        g.Step();
        g.Cloud.Pending[1].Complete(); // the Today page
        g.Step();
        Assert.Equal("1ST T0 50", Rows(s)[0]);
        Assert.False(myPositionCount.Done);
        Assert.True(Live(s.btnClose) && Live(s.btnAll));

        Settle(g); // My Position's counts and page come last; their page shows
        Assert.Equal(7, Rows(s).Count);
        // ME is rank 21 on either board, behind twenty T records, so the page starts at 20 / 7 * 7
        // = 14 and is full with ranks 15 to 21.
        Assert.Equal(14, s.cursor);
        Assert.True(Live(s.btnClose) && Live(s.btnAll) && Live(s.btnLeft));
    }
}
