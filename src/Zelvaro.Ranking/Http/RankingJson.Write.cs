/*
 * Turns requests and answers into UTF-8 JSON bytes, each a single root object. The public methods
 * only say which members go in; the private Write opens and closes the object around them and
 * returns the finished bytes. Record keys, extras and conditions have their own helpers, so that
 * requests of different kinds spell them alike. Names and value types must match what the reading
 * half accepts, since it refuses unknown members in requests and rows.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelvaro.Ranking.Http;

/// <summary>Writing the API's requests and answers.</summary>
public static partial class RankingJson
{
    // Answers are JSON only, never pasted into a page, so quotes in messages stay readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The record's keys stand directly in the root object, as in {"hiscore":1200}, with the extras
    /// beside them. An absent registration key is left out, not written as null, because ReadCreate
    /// accepts only a text there.
    /// </summary>
    public static byte[] WriteCreate(IReadOnlyList<RankingField> fields, RankingExtras? extras = null) => Write(w =>
    {
        WriteFields(w, fields);
        WriteExtras(w, extras);
        if (extras?.RegistrationKey is { } key) w.WriteString(RegistrationKey, key);
    });

    /// <summary>
    /// Leaves out the registration key even when the extras hold one; ReadUpdate would refuse the
    /// whole request over it.
    /// </summary>
    public static byte[] WriteUpdate(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null) => Write(w =>
    {
        w.WriteString(ObjectId, objectId);
        WriteFields(w, fields);
        WriteExtras(w, extras);
    });

    public static byte[] WriteQuery(RankingQuery q) => Write(w =>
    {
        WriteWhere(w, q.Where);
        // An array, so the sort keys keep the sequence in which they were given.
        w.WriteStartArray("order");
        foreach (var s in q.Order)
        {
            w.WriteStartObject();
            w.WriteString("key", s.Key);
            w.WriteBoolean("desc", s.Descending);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("limit", q.Limit);
        w.WriteNumber("skip", q.Skip);
    });

    public static byte[] WriteCount(IReadOnlyList<RankingCondition> where) => Write(w => WriteWhere(w, where));

    public static byte[] WriteCreated(string objectId) => Write(w => w.WriteString(ObjectId, objectId));

    /// <summary>
    /// The member names are record keys, because ReadRows reads each row with the same strict field
    /// reader as a request. A member added here alone would make the client refuse the answer.
    /// </summary>
    public static byte[] WriteRows(IReadOnlyList<RankingRow> rows) => Write(w =>
    {
        w.WriteStartArray("results");
        foreach (var r in rows)
        {
            w.WriteStartObject();
            w.WriteString("name", r.Name);
            w.WriteNumber("hiscore", r.Hiscore);
            w.WriteNumber("score", r.Score);
            w.WriteString("hiscoredate", r.Hiscoredate);
            w.WriteString("scoredate", r.Scoredate);
            w.WriteNumber("time", r.Time);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    public static byte[] WriteCountResult(long count) => Write(w => w.WriteNumber("count", count));

    public static byte[] WriteError(string message) => Write(w => w.WriteString("error", message));

    /// <summary>An error that names the key it is about and a reason word besides the message.</summary>
    public static byte[] WriteError(string message, string? field, string? reason) => Write(w =>
    {
        w.WriteString("error", message);
        // Absent members are left out; ReadError gives null for them, so both sides see the same
        // values.
        if (field != null) w.WriteString("field", field);
        if (reason != null) w.WriteString("reason", reason);
    });

    public static byte[] WriteEmpty() => Write(_ => { });

    private static void WriteFields(Utf8JsonWriter w, IReadOnlyList<RankingField> fields)
    {
        foreach (var f in fields)
        {
            // The JSON type carries the kind of the value: the integer 12 goes out as 12 and the
            // text as "12", and the reader tells them apart by that alone.
            if (f.Value.IsText) w.WriteString(f.Key, f.Value.Text);
            else w.WriteNumber(f.Key, f.Value.Integer);
        }
    }

    /// <summary>
    /// Holds only what create and update share, which is why the registration key is written in
    /// WriteCreate.
    /// </summary>
    private static void WriteExtras(Utf8JsonWriter w, RankingExtras? extras)
    {
        if (extras?.HiscoreReplay is { } hiscore) w.WriteString(HiscoreReplay, hiscore);
        if (extras?.ScoreReplay is { } score) w.WriteString(ScoreReplay, score);
    }

    private static void WriteWhere(Utf8JsonWriter w, IReadOnlyList<RankingCondition> where)
    {
        w.WriteStartArray("where");
        foreach (var c in where)
        {
            w.WriteStartObject();
            w.WriteString("key", c.Key);
            // The last arm stands for Lt. An operator added to RankingOp needs its own arm here
            // and in ReadWhere, or it would be sent as "lt".
            w.WriteString("op", c.Op switch { RankingOp.Eq => "eq", RankingOp.Gt => "gt", RankingOp.Gte => "gte", _ => "lt" });
            if (c.Value.IsText) w.WriteString("value", c.Value.Text);
            else w.WriteNumber("value", c.Value.Integer);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static byte[] Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The block must end before the buffer is read: disposing the writer is what flushes its
        // last bytes into the buffer.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
