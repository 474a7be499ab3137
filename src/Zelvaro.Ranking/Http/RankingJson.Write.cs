using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelvaro.Ranking.Http;

/// <summary>Writing the API's requests and answers.</summary>
public static partial class RankingJson
{
    // Answers are JSON only, never pasted into a page, so quotes in messages stay readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] WriteCreate(IReadOnlyList<RankingField> fields, RankingExtras? extras = null) => Write(w =>
    {
        WriteFields(w, fields);
        if (extras?.RegistrationKey is { } key) w.WriteString(RegistrationKey, key);
    });

    public static byte[] WriteUpdate(string objectId, IReadOnlyList<RankingField> fields) => Write(w =>
    {
        w.WriteString(ObjectId, objectId);
        WriteFields(w, fields);
    });

    public static byte[] WriteQuery(RankingQuery q) => Write(w =>
    {
        WriteWhere(w, q.Where);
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

    public static byte[] WriteEmpty() => Write(_ => { });

    private static void WriteFields(Utf8JsonWriter w, IReadOnlyList<RankingField> fields)
    {
        foreach (var f in fields)
        {
            if (f.Value.IsText) w.WriteString(f.Key, f.Value.Text);
            else w.WriteNumber(f.Key, f.Value.Integer);
        }
    }

    private static void WriteWhere(Utf8JsonWriter w, IReadOnlyList<RankingCondition> where)
    {
        w.WriteStartArray("where");
        foreach (var c in where)
        {
            w.WriteStartObject();
            w.WriteString("key", c.Key);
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
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
