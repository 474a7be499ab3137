namespace Zelvaro.RankingServer.Web;

/// <summary>A row of a board page.</summary>
public sealed record BoardRow(long Rank, string Name, long Score, DateTime Date);

/// <summary>When the today board starts anew, seen from the moment a page was made.</summary>
public sealed record ResetView(DateTime DayStart, DateTime Next, TimeSpan Left);

/// <summary>A page of a board, with its neighbours and the board's size.</summary>
public sealed record BoardView(BoardKind Kind, int Page, IReadOnlyList<BoardRow> Rows, bool HasNext, long Players, ResetView Reset)
{
    public int Pages => (int)Math.Clamp((Players + BoardKind.RowsPerPage - 1) / BoardKind.RowsPerPage, 1, BoardKind.MaxPage);
}

/// <summary>A player's place on one board: the rank, the score and its date, and the page that holds the row.</summary>
public sealed record PlaceView(BoardKind Kind, long Rank, long Score, DateTime Date, long Players)
{
    public int? Page => BoardKind.PageOf(Rank);
}

/// <summary>A player's page: both boards (today's only when the player scored today), the best bout, the picture.</summary>
public sealed record PlayerView(string Name, PlaceView AllTime, PlaceView? Today, long PlayTime, ResetView Reset, ScoreChart Chart);
