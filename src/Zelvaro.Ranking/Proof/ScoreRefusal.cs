namespace Zelvaro.Ranking.Proof;

/// <summary>
/// Why a verifying server refused a score: the words of the "reason" member of its 422 answers. Only
/// <see cref="OtherRules"/> asks for a newer game and <see cref="TimedOut"/> (older servers) to try again; every other
/// one is <see cref="RankingError.Unproven"/>.
/// </summary>
public static class ScoreRefusal
{
    /// <summary>The value is new and no replay came with it.</summary>
    public const string NoReplay = "no-replay";

    /// <summary>The replay plays to another score (or time) than the one sent, or ends otherwise than it claims.</summary>
    public const string NotReached = "not-reached";

    /// <summary>The replay cannot be read.</summary>
    public const string Malformed = "malformed";

    /// <summary>The replay, or what it inflates to, is larger than the server takes.</summary>
    public const string TooLarge = "too-large";

    /// <summary>The replayed bout is longer than the server plays.</summary>
    public const string TooLong = "too-long";

    /// <summary>
    /// The replay took longer to play than the server gives one. Servers now answer that as a busy 503 (a bout's steps
    /// are capped, so only a server short of time overruns); a 422 of this reason from an older server is no fault
    /// of the score either, and a client reads it as a failure to send again later.
    /// </summary>
    public const string TimedOut = "timed-out";

    /// <summary>The replay was recorded with other rules than the server plays: the game must be updated.</summary>
    public const string OtherRules = "other-rules";

    /// <summary>The error kind a client reports for a refusal of this reason.</summary>
    public static RankingError ErrorOf(string? reason) => reason switch
    {
        OtherRules => RankingError.OutdatedRules,
        TimedOut => RankingError.Unavailable,
        _ => RankingError.Unproven,
    };
}
