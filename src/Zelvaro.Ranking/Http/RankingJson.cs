/*
 * Parses the API's bodies into fields, conditions, queries and rows, and refuses what does not
 * fit. A public reader runs inside Guard, parses the body, walks the members and returns plain
 * objects that no longer depend on the document; ReadError alone works without Guard and never
 * reports a bad body as an exception. Members rejects repeated names, and the small helpers at the
 * end check the JSON type of one value each. Only form is judged here for requests: which keys are
 * required and which ranges hold is left to RankingRules.
 */
using System.Text.Json;

namespace Zelvaro.Ranking.Http;

/// <summary>
/// The JSON of the ranking server's API, read and written the same way by the server and its client. Reading is
/// strict: an unknown or repeated member, a wrong type or a fraction is refused as <see cref="RankingError.Invalid"/>.
/// </summary>
public static partial class RankingJson
{
    /// <summary>
    /// The member names are constants shared by the writing and reading halves; ReadFields also
    /// uses the replay names as patterns, which only constants allow.
    /// </summary>
    public const string ObjectId = "objectId";
    public const string HiscoreReplay = "hiscoreReplay", ScoreReplay = "scoreReplay";

    /// <summary>The create's optional member beside the six keys: the device's registration key.</summary>
    public const string RegistrationKey = "registrationKey";

    /// <summary>
    /// The deepest bodies use three levels: the root object, a list such as "where", and its
    /// entries. Anything nested deeper than eight fails in Parse like broken JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>A create's keys and what comes beside them (the replays of its scores).</summary>
    public static (List<RankingField> Fields, RankingExtras Extras) ReadCreate(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            // The document is disposed when the lambda ends, so everything must be copied out
            // before that. Strings from GetString are copies; a JsonElement must not be returned.
            using var doc = Parse(body);
            // A value other than null tells ReadFields to accept the members beside the keys. It
            // stays None when the body holds none of them.
            RankingExtras? extras = RankingExtras.None;
            var fields = ReadFields(doc.RootElement, allowId: false, out _, ref extras);
            return (fields, extras!);
        });
    }

    public static (string ObjectId, List<RankingField> Fields, RankingExtras Extras) ReadUpdate(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            using var doc = Parse(body);
            RankingExtras? extras = RankingExtras.None;
            var fields = ReadFields(doc.RootElement, allowId: true, out var id, ref extras);
            // The id is checked after all members are read, since it may stand anywhere in the
            // object.
            return (id ?? throw Invalid("\"objectId\" is missing"), fields, extras!);
        });
    }

    public static RankingQuery ReadQuery(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            using var doc = Parse(body);
            var root = Object(doc.RootElement, "the request");
            List<RankingCondition> where = [];
            List<RankingSort> order = [];
            // Null stands for "not given", which keeps {"limit":0} apart from a body without a
            // limit: the first is read as 0, the second refused. The other three members are
            // optional and default to empty lists and 0.
            int? limit = null;
            var skip = 0;
            foreach (var m in Members(root))
            {
                switch (m.Name)
                {
                    case "where": where = ReadWhere(m.Value); break;
                    case "order": order = ReadOrder(m.Value); break;
                    case "limit": limit = Int32(m.Value, "limit"); break;
                    case "skip": skip = Int32(m.Value, "skip"); break;
                    default: throw Unknown(m.Name);
                }
            }
            return new RankingQuery(where, order, limit ?? throw Invalid("\"limit\" is missing"), skip);
        });
    }

    /// <summary>
    /// An empty object is accepted and yields no conditions.
    /// </summary>
    public static List<RankingCondition> ReadCount(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            using var doc = Parse(body);
            List<RankingCondition> where = [];
            foreach (var m in Members(Object(doc.RootElement, "the request")))
            {
                if (m.Name != "where") throw Unknown(m.Name);
                where = ReadWhere(m.Value);
            }
            return where;
        });
    }

    /// <summary>The id of a create's answer.</summary>
    public static string ReadCreated(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            using var doc = Parse(body);
            // Other members of this answer are ignored, unlike those of a request. A missing id
            // leaves a default element, whose kind is Undefined, so it fails the same test as an
            // id of the wrong type.
            var id = Object(doc.RootElement, "the answer").TryGetProperty(ObjectId, out var v) ? v : default;
            return id.ValueKind == JsonValueKind.String ? id.GetString()! : throw Invalid("the answer holds no object id");
        });
    }

    public static List<RankingRow> ReadRows(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            using var doc = Parse(body);
            if (!Object(doc.RootElement, "the answer").TryGetProperty("results", out var results) || results.ValueKind != JsonValueKind.Array)
                throw Invalid("the answer holds no results");
            var rows = new List<RankingRow>(results.GetArrayLength());
            foreach (var r in results.EnumerateArray())
            {
                // The short overload allows neither an id nor extras, so a row may hold record
                // keys only.
                var f = ReadFields(r, allowId: false, out _);
                // Must come before the row is built: Get throws an InvalidOperationException for a
                // missing key, and Guard would then report it as text that is not UTF-8.
                RankingRules.CheckShape(f);
                rows.Add(new RankingRow(Get(f, "name").Text!, Get(f, "hiscore").Integer, Get(f, "score").Integer,
                    Get(f, "hiscoredate").Text!, Get(f, "scoredate").Text!, Get(f, "time").Integer));
            }
            return rows;
        });
    }

    public static long ReadCountResult(ReadOnlyMemory<byte> body)
    {
        return Guard(() =>
        {
            using var doc = Parse(body);
            // The kind is tested first because TryGetInt64 throws on anything but a number. The
            // texts "7", 1.5 and -1 are all refused.
            return Object(doc.RootElement, "the answer").TryGetProperty("count", out var n) && n.ValueKind == JsonValueKind.Number &&
                n.TryGetInt64(out var count) && count >= 0 ? count : throw Invalid("the answer holds no count");
        });
    }

    /// <summary>A text that is not UTF-8, or holds half a UTF-16 pair, shows only when it is read.</summary>
    private static T Guard<T>(Func<T> read)
    {
        // Strings are decoded only when GetString or a member's name is used, so the whole reading
        // has to happen inside the delegate. A RankingStoreException thrown by it passes through
        // unchanged.
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            throw Invalid("the body holds text that is not UTF-8");
        }
    }

    /// <summary>
    /// The document works on the caller's memory without copying it, so the body must stay
    /// unchanged until the document is disposed. The caller owns the result and disposes it.
    /// </summary>
    private static JsonDocument Parse(ReadOnlyMemory<byte> body)
    {
        try
        {
            return JsonDocument.Parse(body, Options);
        }
        catch (JsonException)
        {
            throw Invalid("the body is not JSON");
        }
    }

    /// <summary>The error's message and, for a refused score, the key and the reason word (<see cref="Proof.ScoreRefusal"/>).</summary>
    public static (string Message, string? Field, string? Reason) ReadError(ReadOnlyMemory<byte> body)
    {
        // Called while an error is already being built, so it avoids Parse and Guard, which would
        // throw an error of their own. A member that is missing or of the wrong type counts as
        // absent: {"error":"x","field":7} gives ("x", null, null).
        try
        {
            using var doc = JsonDocument.Parse(body, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return ("", null, null);
            string? Member(string name) =>
                doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return (Member("error") ?? "", Member("field"), Member("reason"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return ("", null, null);
        }
    }

    private static List<RankingField> ReadFields(JsonElement e, bool allowId, out string? id)
    {
        // Null makes the other overload treat replays and a registration key like any other name
        // that is not a record key.
        RankingExtras? none = null;
        return ReadFields(e, allowId, out id, ref none);
    }

    /// <param name="extras">null for a found record, which holds the keys alone; else the members beside the keys are read into it</param>
    private static List<RankingField> ReadFields(JsonElement e, bool allowId, out string? id, ref RankingExtras? extras)
    {
        // Two switches tell three kinds of record apart: a create has extras and no id, an update
        // has both, a found row has neither. Missing keys are not noticed here, and the fields
        // keep the order of the body.
        id = null;
        var fields = new List<RankingField>(RankingKeys.All.Count);
        foreach (var m in Members(Object(e, "a record")))
        {
            if (allowId && m.Name == ObjectId)
            {
                id = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString() : throw Invalid("\"objectId\" must be a text");
                continue;
            }
            // The test on allowId limits this member to creates; in an update it falls through to
            // the key lookup below.
            if (extras != null && !allowId && m.Name == RegistrationKey)
            {
                var registration = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : throw Invalid("\"registrationKey\" must be a text");
                extras = extras with { RegistrationKey = registration };
                continue;
            }
            // The "or" belongs to the pattern, so the null test covers both replay names.
            if (extras != null && m.Name is HiscoreReplay or ScoreReplay)
            {
                var replay = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : throw Invalid($"\"{m.Name}\" must be a text");
                // The copy made by "with" leaves the shared RankingExtras.None untouched.
                extras = m.Name == HiscoreReplay ? extras with { HiscoreReplay = replay } : extras with { ScoreReplay = replay };
                continue;
            }
            // The field takes its name from the key table. Whether the value's type suits the key
            // is not checked here: "12" for "hiscore" is read as a text.
            var key = RankingKeys.Find(m.Name) ?? throw Unknown(m.Name);
            fields.Add(new RankingField(key.Name, Value(m.Value)));
        }
        return fields;
    }

    private static List<RankingCondition> ReadWhere(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Invalid("\"where\" must be a list");
        // Tested before the loop, so an overlong list is refused without reading its entries.
        if (e.GetArrayLength() > RankingRules.MaxConditions) throw Invalid($"at most {RankingRules.MaxConditions} conditions");
        var where = new List<RankingCondition>();
        foreach (var c in e.EnumerateArray())
        {
            // Null marks a part that was not given. The three may come in any order, so
            // completeness can only be judged after the loop.
            string? key = null;
            RankingOp? op = null;
            RankingValue? value = null;
            foreach (var m in Members(Object(c, "a condition")))
            {
                switch (m.Name)
                {
                    case "key": key = Text(m.Value, "key"); break;
                    case "op":
                        // The words are matched exactly, so "EQ" is refused.
                        op = Text(m.Value, "op") switch
                        {
                            "eq" => RankingOp.Eq,
                            "gt" => RankingOp.Gt,
                            "gte" => RankingOp.Gte,
                            "lt" => RankingOp.Lt,
                            _ => throw Invalid("\"op\" must be eq, gt, gte or lt"),
                        };
                        break;
                    case "value": value = Value(m.Value); break;
                    default: throw Unknown(m.Name);
                }
            }
            if (key is null || op is null || value is null) throw Invalid("a condition needs \"key\", \"op\" and \"value\"");
            where.Add(new RankingCondition(key, op.Value, value.Value));
        }
        return where;
    }

    private static List<RankingSort> ReadOrder(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Invalid("\"order\" must be a list");
        if (e.GetArrayLength() > RankingRules.MaxSortKeys) throw Invalid($"at most {RankingRules.MaxSortKeys} sort keys");
        var order = new List<RankingSort>();
        foreach (var s in e.EnumerateArray())
        {
            string? key = null;
            // A sort key without "desc" sorts ascending.
            var desc = false;
            foreach (var m in Members(Object(s, "a sort key")))
            {
                switch (m.Name)
                {
                    case "key": key = Text(m.Value, "key"); break;
                    case "desc":
                        // Only the JSON literals count; 1 and "true" are refused.
                        desc = m.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Invalid("\"desc\" must be true or false"),
                        };
                        break;
                    default: throw Unknown(m.Name);
                }
            }
            order.Add(new RankingSort(key ?? throw Invalid("a sort key needs \"key\""), desc));
        }
        return order;
    }

    /// <summary>The members of an object, each name once.</summary>
    private static List<JsonProperty> Members(JsonElement obj)
    {
        // Enumerating an object yields repeated names one by one, and without this check the last
        // "limit" of two would quietly win. The whole list is built before a caller sees any
        // member, so a repeat is found before any value is used.
        var members = new List<JsonProperty>();
        foreach (var m in obj.EnumerateObject())
        {
            // Names are compared after unescaping, so an escaped spelling of a name counts as the
            // same name. Each name is compared with all earlier ones, which suits objects of few
            // members.
            foreach (var seen in members)
                if (seen.Name == m.Name) throw Invalid($"\"{Shown(m.Name)}\" given twice");
            members.Add(m);
        }
        return members;
    }

    /// <summary>
    /// Needed before members are enumerated or looked up: on another kind of element those calls
    /// throw an InvalidOperationException, which Guard would report as bad text.
    /// </summary>
    private static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Invalid($"{what} must be a JSON object");

    /// <summary>
    /// 12 becomes an integer and "12" a text. 1.5, true, null and 9223372036854775808, one more
    /// than a long can hold, are refused.
    /// </summary>
    private static RankingValue Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => RankingValue.Of(e.GetString()!),
        JsonValueKind.Number when e.TryGetInt64(out var n) => RankingValue.Of(n),
        _ => throw Invalid("a value must be an integer or a text"),
    };

    private static string Text(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Invalid($"\"{member}\" must be a text");

    /// <summary>
    /// Refuses fractions and anything outside the int range, such as 2147483648; negative numbers
    /// pass.
    /// </summary>
    private static int Int32(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) ? n : throw Invalid($"\"{member}\" must be an integer");

    /// <summary>
    /// Expects the key to be present. Members has already ruled out a second field of the same
    /// name, so the first match is the only one.
    /// </summary>
    private static RankingValue Get(List<RankingField> fields, string key) => fields.First(f => f.Key == key).Value;

    // A refused member name is echoed only when it is a plain short word, so an answer never repeats a pasted id.
    private static RankingStoreException Unknown(string name) => Invalid($"unknown member \"{Shown(name)}\"");

    /// <summary>
    /// For example, "sort" is shown as it is, while "objectId" becomes "…" because of its capital
    /// letter.
    /// </summary>
    private static string Shown(string name) =>
        name.Length <= 12 && name.All(char.IsAsciiLetterLower) ? name : "…";

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw" inside
    /// expressions and switch arms.
    /// </summary>
    private static RankingStoreException Invalid(string message) => RankingRules.Invalid(message);
}
