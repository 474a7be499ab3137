namespace Zelvaro.Ranking.Proof;

/// <summary>
/// Replays a recorded bout with the game's own rules, headless. Implemented by the game; the server's verifier
/// loads one per worker. A replay that is malformed, of other rules or over the limits is a
/// <see cref="ReplayRejectedException"/>; <paramref name="cancel"/> is honoured while the bout runs.
/// </summary>
public interface IBoutReplayer
{
    /// <summary>The version of the rules this build plays.</summary>
    int RulesVersion { get; }

    ReplayResult Replay(string encoded, ReplayLimits limits, CancellationToken cancel);
}

/// <summary>Caps on one replay: its encoded length, its decompressed size and the steps of its bout.</summary>
public readonly record struct ReplayLimits(int MaxEncodedChars, int MaxDecodedBytes, int MaxSteps);

/// <summary>What a bout ended with: score, play time in whole seconds rounded up, steps, a hash of the final state.</summary>
public readonly record struct BoutOutcome(long Score, int Time, int Steps, ulong StateHash);

/// <summary>The replay's mode, the outcome it claims and the outcome the replay reached.</summary>
public readonly record struct ReplayResult(int Mode, BoutOutcome Claimed, BoutOutcome Reached)
{
    public bool Holds => Claimed == Reached;
}

public enum ReplayRejection { Malformed, TooLarge, TooLong, OtherRules, TimedOut }

public sealed class ReplayRejectedException(ReplayRejection reason, string message, int rulesVersion = 0) : Exception(message)
{
    public ReplayRejection Reason { get; } = reason;

    /// <summary>For <see cref="ReplayRejection.OtherRules"/>: the version the replay was recorded with.</summary>
    public int RecordedRulesVersion { get; } = rulesVersion;
}
