using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Proof;

namespace Zelvaro.Game.Ranking;

/// <summary>
/// The player's record in the cloud ranking: the sending of the saved scores after a bout, the board's retry of
/// an unsent send, and the saved keys a registration or rename writes once the store confirmed it.
/// </summary>
public static class RankingRecord
{
    public const string CloudClassName = "Ranking";

    /// <summary>
    /// What a server that verifies is sent for a score it cannot check: no score. The day's is 0, not the -1 of a
    /// day not played yet: its date is the saved one, often of the current day, where the today board shows it.
    /// </summary>
    public const int NoHiscore = 0, NoScore = 0, NoTime = 0;

    /// <summary>
    /// The five score keys, in the order they are set on the record, with the replay of each score beside them.
    /// For a ranking server that verifies scores, a saved score without a replay that proves it (saved before
    /// replays were kept, or its replay lost or damaged) goes as no score, so the request always passes and the
    /// next proven bout raises the record; the saved values themselves stay as they are. One exception: an
    /// unproven all-time best beside a proven day's best goes as that day's best (its replay, time and date), as
    /// a record's day score may not stand above its best. The embedded store takes the device's values.
    /// </summary>
    public static void SetScores(CloudRecord record)
    {
        var hiscore = Utility.SavedGetInt("hiscore");
        var score = Utility.SavedGetInt("score");
        var time = Utility.SavedGetInt("time");
        var hiscoredate = Utility.SavedGetString("hiscoredate");
        var scoredate = Utility.SavedGetString("scoredate");
        var hiscoreProof = ScoreProofs.ForHiscore(hiscore, time);
        var scoreProof = ScoreProofs.ForScore(score, out var scoreTime);
        if (Services.Current.RankingVerifies)
        {
            // -1 (no bout yet this day) needs no proof.
            if (scoreProof == null && score != -1) score = NoScore;
            if (hiscoreProof == null && scoreProof != null) (hiscore, time, hiscoredate, hiscoreProof) = (score, scoreTime, scoredate, scoreProof);
            else if (hiscoreProof == null) (hiscore, time) = (NoHiscore, NoTime);
        }
        record.Set("hiscore", hiscore);
        record.Set("score", score);
        record.Set("hiscoredate", hiscoredate);
        record.Set("scoredate", scoredate);
        record.Set("time", time);
        record.HiscoreReplay = hiscoreProof;
        record.ScoreReplay = scoreProof;
    }

    /// <summary>
    /// A score the server refused as unproven can never pass: it is not sent again ("unsentf" 0), its replay is
    /// dropped in the same write so that later sends carry the score as unproven and a proven bout still gets
    /// through, and the operator hears of it once. True when the error was such a refusal.
    /// </summary>
    private static bool RefusedForGood(CloudError? error, CloudRecord sent)
    {
        if (error is not { Kind: CloudErrorKind.Unproven }) return false;
        Utility.SavedBatch(() =>
        {
            Utility.SavedSetInt("unsentf", 0);
            ScoreProofs.Forget(sent, error.Field);
        });
        Services.Current.Warn("zelvaro: the ranking server refused the scores as unproven by their bouts and keeps the record's own; they are not sent again (" + error.Message + ")");
        return true;
    }

    /// <summary>
    /// Sends the saved scores to the player's record and returns at once. Without a record the scores are only
    /// marked unsent: the registration creates the record with them. The completion writes "unsentf" and
    /// nothing else, so it is safe after the bout has been left.
    /// </summary>
    public static void SendScores(string className)
    {
        var id = Utility.SavedGetString("objectid");
        if (id.Length == 0)
        {
            Utility.SavedSetInt("unsentf", 1);
            return;
        }
        var record = ScoresRecord(className, id);
        Services.Current.Cloud.Save(record, error =>
        {
            if (!RefusedForGood(error, record)) Utility.SavedSetInt("unsentf", error == null ? 0 : 1);
        });
    }

    /// <summary>
    /// The board's resend of scores marked unsent. Skipped while there is no record yet: a registration that
    /// has not been confirmed leaves "objectid" empty, and an update needs the id (the next opening retries).
    /// <paramref name="failed"/> runs on an error; "unsentf" then stays 1. A refusal of unproven scores is no
    /// failure: they are dropped for good and the board goes on as usual. <paramref name="sent"/> runs when the
    /// scores reached the record. True when the retry was sent.
    /// </summary>
    public static bool RetryUnsent(string className, Action<CloudError> failed, Action? sent = null)
    {
        if (Utility.SavedGetInt("unsentf") != 1) return false;
        var id = Utility.SavedGetString("objectid");
        if (id.Length == 0) return false;
        var record = ScoresRecord(className, id);
        Services.Current.Cloud.Save(record, error =>
        {
            if (error == null)
            {
                Utility.SavedSetInt("unsentf", 0);
                sent?.Invoke();
            }
            else if (!RefusedForGood(error, record)) failed(error);
        });
        return true;
    }

    /// <summary>A new record: the name, then the saved scores; sent with the registration key.</summary>
    public static CloudRecord Creation(string className, string name, string? registrationKey = null)
    {
        var r = new CloudRecord(className) { RegistrationKey = registrationKey };
        r.Set("name", name);
        SetScores(r);
        return r;
    }

    /// <summary>A rename: the name alone, on the player's record.</summary>
    public static CloudRecord Rename(string className, string name)
    {
        var r = new CloudRecord(className) { ObjectId = Utility.SavedGetString("objectid") };
        r.Set("name", name);
        return r;
    }

    /// <summary>
    /// What a confirmed first registration keeps on the device, in one flush: a kill in between must not leave
    /// an id without its name, nor the scores marked sent for a record the device does not know. The key is
    /// forgotten with it. A creation asked again may have been answered with the record its first asking made,
    /// which holds the scores of that moment: then the scores stay marked unsent, for the board to send.
    /// </summary>
    public static void SaveRegistration(string name, string objectId, bool askedAgain = false)
    {
        Utility.SavedBatch(() =>
        {
            Utility.SavedSetString("name", name);
            Utility.SavedSetString("objectid", objectId);
            Utility.SavedSetInt("unsentf", askedAgain ? 1 : 0);
            PendingRegistration.Forget();
        });
        Landed = true;
    }

    /// <summary>
    /// Set when a registration or rename failed after its name scene was left (cleared when the next one is
    /// sent): the board shows its load error then, so that a failure never passes for success.
    /// </summary>
    public static bool FailedAfterLeaving { get; set; }

    /// <summary>
    /// Set when the store confirmed a registration or rename (cleared when a board opens). The name scene goes on to
    /// the board without waiting, so a board already showing asks for its page again: the record it asked for may
    /// not have been made, or renamed, yet (a server that verifies answers a creation only after playing its bouts).
    /// </summary>
    public static bool Landed { get; set; }

    /// <summary>What a confirmed rename keeps on the device.</summary>
    public static void SaveRename(string name)
    {
        Utility.SavedSetString("name", name);
        Landed = true;
    }

    private static CloudRecord ScoresRecord(string className, string objectId)
    {
        var r = new CloudRecord(className) { ObjectId = objectId };
        SetScores(r);
        return r;
    }
}
