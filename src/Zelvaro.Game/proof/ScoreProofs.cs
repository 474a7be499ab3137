using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Proof;

/// <summary>
/// The replays that prove the saved best scores: of the bout that last raised "hiscore" and of the one that last
/// raised "score". They live beside the saved values in the same settings file, as plain entries (a proof needs no
/// secret), and are written in the ending's one flush with the scores they back. A replay that is missing, damaged,
/// of other rules, or that does not claim the saved value leaves its score unproven; reading never throws.
/// </summary>
public static class ScoreProofs
{
    public const string HiscoreEntry = "proof_hiscore";
    public const string ScoreEntry = "proof_score";

    /// <summary>Sets or, for a bout that cannot be replayed, removes an entry (inside the ending's batch).</summary>
    internal static void Keep(string entry, string? encoded)
    {
        var store = Utility.Store;
        if (encoded == null) store.DeleteKey(entry);
        else store.SetString(entry, encoded);
        store.Save();
    }

    /// <summary>
    /// Drops the replay the server refused as unproven, as <paramref name="sent"/> carried it under the key the server
    /// named (both it carried when it named none): it can never pass, and kept it would go with every later send and
    /// have each of them refused whole, a proven day's best with it. The scores themselves stay saved. True when a
    /// kept replay was dropped.
    /// </summary>
    internal static bool Forget(CloudRecord sent, string? field)
    {
        string?[] refused = field switch
        {
            "hiscore" or "time" or "hiscoredate" => [sent.HiscoreReplay],
            "score" or "scoredate" => [sent.ScoreReplay],
            _ => [sent.HiscoreReplay, sent.ScoreReplay],
        };
        var dropped = false;
        foreach (var entry in (ReadOnlySpan<string>)[HiscoreEntry, ScoreEntry])
        {
            var kept = Services.Current.World.Prefs.GetString(entry);
            if (kept.Length == 0 || Array.IndexOf(refused, kept) < 0) continue;
            Keep(entry, null);
            dropped = true;
        }
        return dropped;
    }

    /// <summary>The replay that proves the saved "hiscore" and "time", or null.</summary>
    public static string? ForHiscore(int hiscore, int time) =>
        Proving(HiscoreEntry, out var r) is { } text && r!.Claimed.Score == hiscore && r.Claimed.Time == time ? text : null;

    /// <summary>The replay that proves the saved "score", or null.</summary>
    public static string? ForScore(int score) => ForScore(score, out _);

    /// <summary>The replay that proves the saved "score", or null; <paramref name="time"/> is its bout's play time.</summary>
    public static string? ForScore(int score, out int time)
    {
        time = 0;
        if (Proving(ScoreEntry, out var r) is not { } text || r!.Claimed.Score != score) return null;
        time = r.Claimed.Time;
        return text;
    }

    private static string? Proving(string entry, out BoutReplay? replay)
    {
        replay = null;
        var text = Services.Current.World.Prefs.GetString(entry);
        return ReplayCodec.TryDecode(text, out replay) ? text : null;
    }
}
