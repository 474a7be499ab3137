using System.Globalization;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// What the replays of one create or update prove, and the check of the record it leaves behind. A record's
/// "hiscore" and "time" go together, as the bout that made the one lasted the other: after the request they must be
/// the outcome of this request's hiscore replay, or the pair the record already holds, or 0 and 0 (no score yet).
/// Its "score" must be the outcome of the score replay, or the value it already holds, or 0 or -1 (none today).
/// A refusal is a <see cref="RankingStoreException"/> of <see cref="RankingError.Unproven"/> (or
/// <see cref="RankingError.OutdatedRules"/>) that names the key and the reason.
/// </summary>
internal sealed class ProvenScores
{
    private readonly BoutOutcome? hiscore;
    private readonly BoutOutcome? score;

    private ProvenScores(BoutOutcome? hiscore, BoutOutcome? score)
    {
        this.hiscore = hiscore;
        this.score = score;
    }

    /// <summary>Plays the request's replays (one, when both scores come from one bout) and checks each reaches its value.</summary>
    public static async Task<ProvenScores> ProveAsync(ReplayVerifier verifier, IReadOnlyList<RankingField> fields, RankingExtras extras,
        CancellationToken cancel)
    {
        var h = Find(fields, RankingKeys.Hiscore);
        var s = Find(fields, RankingKeys.Score);
        if (extras.HiscoreReplay != null && h is null) throw Invalid($"\"{RankingJson.HiscoreReplay}\" comes only with \"hiscore\"");
        if (extras.ScoreReplay != null && s is null) throw Invalid($"\"{RankingJson.ScoreReplay}\" comes only with \"score\"");
        var hiscorePlay = extras.HiscoreReplay is { } hr ? verifier.ReplayAsync(hr, cancel) : null;
        var scorePlay = extras.ScoreReplay is { } sr
            ? sr == extras.HiscoreReplay ? hiscorePlay : verifier.ReplayAsync(sr, cancel)
            : null;
        try
        {
            // Both played before either is judged, so neither is left running unobserved.
            await Task.WhenAll(new[] { hiscorePlay, scorePlay }.OfType<Task<ReplayResult>>());
        }
        catch (Exception e) when (e is ReplayRejectedException or VerifierBusyException)
        {
            // judged one by one below, in the order of the keys
        }
        return new ProvenScores(
            hiscorePlay is null ? null : Reached(RankingKeys.Hiscore, h!.Value, await Played(hiscorePlay, RankingKeys.Hiscore, verifier)),
            scorePlay is null ? null : Reached(RankingKeys.Score, s!.Value, await Played(scorePlay, RankingKeys.Score, verifier)));
    }

    /// <summary>Checks the record as the request leaves it; <paramref name="held"/> is the record as it stands (null for a create).</summary>
    public void Check(IReadOnlyList<RankingField> fields, RankingRow? held)
    {
        var h = Find(fields, RankingKeys.Hiscore);
        var t = Find(fields, RankingKeys.Time);
        if (h is not null || t is not null)
        {
            var newHiscore = h ?? held!.Hiscore;
            var newTime = t ?? held!.Time;
            if (hiscore is { } proof)
            {
                if (newTime != proof.Time)
                    throw Refused(RankingKeys.Time, ScoreRefusal.NotReached,
                        $"\"time\" must be the hiscore replay's time, {proof.Time.ToString(CultureInfo.InvariantCulture)}, not {newTime.ToString(CultureInfo.InvariantCulture)}");
            }
            else if (!(held != null && newHiscore == held.Hiscore && newTime == held.Time) && !(newHiscore == 0 && newTime == 0))
            {
                throw held != null && newHiscore == held.Hiscore || newHiscore == 0
                    ? Refused(RankingKeys.Time, ScoreRefusal.NoReplay, "\"time\" changes only with the replay of the bout that made \"hiscore\"")
                    : Refused(RankingKeys.Hiscore, ScoreRefusal.NoReplay, $"\"hiscore\" {newHiscore.ToString(CultureInfo.InvariantCulture)} needs the replay of its bout (\"{RankingJson.HiscoreReplay}\")");
            }
        }
        if (Find(fields, RankingKeys.Score) is { } newScore && score is null && newScore != held?.Score && newScore is not (0 or -1))
            throw Refused(RankingKeys.Score, ScoreRefusal.NoReplay,
                $"\"score\" {newScore.ToString(CultureInfo.InvariantCulture)} needs the replay of its bout (\"{RankingJson.ScoreReplay}\")");
    }

    private static async Task<ReplayResult> Played(Task<ReplayResult> play, RankingKey key, ReplayVerifier verifier)
    {
        try
        {
            return await play;
        }
        catch (ReplayRejectedException e)
        {
            throw e.Reason switch
            {
                ReplayRejection.OtherRules => new RankingStoreException(RankingError.OutdatedRules,
                    $"\"{key.Name}\": this server runs rules {verifier.RulesVersion.ToString(CultureInfo.InvariantCulture)}, the game sent {e.RecordedRulesVersion.ToString(CultureInfo.InvariantCulture)}")
                {
                    Field = key.Name,
                    Reason = ScoreRefusal.OtherRules,
                },
                ReplayRejection.TooLarge => Refused(key, ScoreRefusal.TooLarge, $"\"{key.Name}\": {e.Message}"),
                ReplayRejection.TooLong => Refused(key, ScoreRefusal.TooLong, $"\"{key.Name}\": {e.Message}"),
                _ => Refused(key, ScoreRefusal.Malformed, $"\"{key.Name}\": {e.Message}"),
            };
        }
    }

    private static BoutOutcome Reached(RankingKey key, long value, ReplayResult r)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!r.Holds)
            throw Refused(key, ScoreRefusal.NotReached, $"\"{key.Name}\": the replay does not end as it claims: " + (
                r.Claimed.Score != r.Reached.Score ? $"it claims {r.Claimed.Score.ToString(inv)}, played it scores {r.Reached.Score.ToString(inv)}"
                : r.Claimed.Steps != r.Reached.Steps ? $"it claims a bout of {r.Claimed.Steps.ToString(inv)} steps, played it lasts {r.Reached.Steps.ToString(inv)}"
                : r.Claimed.Time != r.Reached.Time ? $"it claims {r.Claimed.Time.ToString(inv)} s, played it lasts {r.Reached.Time.ToString(inv)} s"
                : "its bout ends in another state than it claims"));
        if (r.Reached.Score != value)
            throw Refused(key, ScoreRefusal.NotReached,
                $"\"{key.Name}\": the replay does not reach {value.ToString(inv)}: it scores {r.Reached.Score.ToString(inv)}");
        return r.Reached;
    }

    private static long? Find(IReadOnlyList<RankingField> fields, RankingKey key)
    {
        foreach (var f in fields)
            if (f.Key == key.Name) return f.Value.Integer;
        return null;
    }

    private static RankingStoreException Invalid(string message) => new(RankingError.Invalid, message);

    private static RankingStoreException Refused(RankingKey key, string reason, string message) =>
        new(RankingError.Unproven, message) { Field = key.Name, Reason = reason };
}
