namespace Zelvaro.Ranking;

/// <summary>
/// What a create or update carries beside the record's six keys. None of it is ever stored as a key, returned by
/// a query or written to a log.
/// </summary>
public sealed record RankingExtras
{
    public static readonly RankingExtras None = new();

    /// <summary>
    /// Create only: the device's registration key, 22 characters of base64url (16 random bytes). A create whose
    /// key the store already holds answers that record's object id and changes nothing.
    /// </summary>
    public string? RegistrationKey { get; init; }

    /// <summary>The replay (base64url) of the bout that made the "hiscore" this request sets.</summary>
    public string? HiscoreReplay { get; init; }

    /// <summary>The replay (base64url) of the bout that made the "score" this request sets.</summary>
    public string? ScoreReplay { get; init; }
}
