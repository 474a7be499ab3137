namespace Zelvaro.Ranking;

/// <summary>
/// The ranking records of the class "Ranking": create, update by object id, query and count. Implemented by the
/// SQL store (embedded SQLite or PostgreSQL) and by the HTTP client of the ranking server. Every failure is a
/// <see cref="RankingStoreException"/>; nothing else escapes.
/// </summary>
public interface IRankingStore
{
    /// <summary>Creates a record from the given keys and returns its new object id.</summary>
    Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default);

    /// <summary>Sets the given keys on the record with this object id; an unknown id is <see cref="RankingError.NotFound"/>.</summary>
    Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default);

    Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default);

    Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default);
}

/// <summary>A record key and its value: an integer for "hiscore", "score" and "time", a text for the others.</summary>
public readonly record struct RankingField(string Key, RankingValue Value);

/// <summary>An integer or a text.</summary>
public readonly record struct RankingValue
{
    public long Integer { get; }
    public string? Text { get; }
    public bool IsText => Text != null;

    private RankingValue(long integer, string? text)
    {
        Integer = integer;
        Text = text;
    }

    public static RankingValue Of(long integer) => new(integer, null);
    public static RankingValue Of(string text) => new(0, text ?? throw new ArgumentNullException(nameof(text)));

    public override string ToString() => Text ?? Integer.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public enum RankingOp { Eq, Gt, Gte, Lt }

public readonly record struct RankingCondition(string Key, RankingOp Op, RankingValue Value);

public readonly record struct RankingSort(string Key, bool Descending);

public sealed record RankingQuery(
    IReadOnlyList<RankingCondition> Where,
    IReadOnlyList<RankingSort> Order,
    int Limit,
    int Skip);

/// <summary>One found record; the object id is never part of it.</summary>
public sealed record RankingRow(string Name, long Hiscore, long Score, string Hiscoredate, string Scoredate, long Time);

public enum RankingError
{
    /// <summary>A request outside the rules (unknown key, wrong type, value or limit out of range).</summary>
    Invalid,
    NotFound,
    NameTaken,
    TooLarge,
    RateLimited,
    /// <summary>The store could not be reached or failed (network, timeout, server error, database error).</summary>
    Unavailable,
    /// <summary>A score that its replay does not prove (none sent, malformed, or it reaches another score): never retried.</summary>
    Unproven,
    /// <summary>The server plays other rules than the game that recorded the replay: the game must be updated.</summary>
    OutdatedRules,
}

public sealed class RankingStoreException(RankingError error, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public RankingError Error { get; } = error;

    /// <summary>For a refused score: the key it was refused for ("hiscore", "score", "time"), when the refusal names one.</summary>
    public string? Field { get; init; }

    /// <summary>For a refused score: the reason as a word the API's answers carry (<see cref="Proof.ScoreRefusal"/>).</summary>
    public string? Reason { get; init; }
}
