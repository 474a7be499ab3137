namespace Zelvaro.Ranking;

/// <summary>
/// The rules every record and request must keep, checked the same way by every store and by the server.
/// A breach is a <see cref="RankingStoreException"/> with <see cref="RankingError.Invalid"/>.
/// </summary>
public static class RankingRules
{
    public const int MaxNameLength = 8;
    public const int MaxConditions = 4;
    public const int MaxSortKeys = 2;
    public const int MaxLimit = 50;
    public const int MaxSkip = 1_000_000;
    public const int DateCodeDigits = 19;

    private const long KindUtc = 0x4000000000000000;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;

    /// <summary>The earliest moment a record's date may name: no device wrote a score before it.</summary>
    public static readonly DateTime EarliestDate = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>How far past the store's clock a record's date may lie (clocks that run a little ahead).</summary>
    public static readonly TimeSpan LatestDateAhead = TimeSpan.FromDays(1);

    /// <summary>
    /// A creation's fields: each of the six keys exactly once, "score" not above "hiscore", and, when the store's
    /// clock is given, both dates within <see cref="EarliestDate"/> and that clock plus <see cref="LatestDateAhead"/>.
    /// The HTTP client checks without a clock: the server's clock decides there.
    /// </summary>
    public static void CheckCreate(IReadOnlyList<RankingField> fields, DateTimeOffset? now = null)
    {
        CheckShape(fields);
        CheckRecordFields(fields, now);
        CheckScores(ValueOf(fields, RankingKeys.Hiscore), ValueOf(fields, RankingKeys.Score));
    }

    /// <summary>
    /// An update's fields: at least one key, none twice, the dates as for a creation; "score" not above "hiscore"
    /// when both are given (a store checks one against the other it holds with <see cref="CheckScores"/>).
    /// </summary>
    public static void CheckUpdate(IReadOnlyList<RankingField> fields, DateTimeOffset? now = null)
    {
        CheckFields(fields);
        if (fields.Count == 0) throw Invalid("an update needs at least one key");
        CheckRecordFields(fields, now);
        if (Find(fields, RankingKeys.Hiscore) is { } hiscore && Find(fields, RankingKeys.Score) is { } score)
            CheckScores(hiscore, score);
    }

    /// <summary>A found record as an answer carries it: each of the six keys once, in its form.</summary>
    public static void CheckShape(IReadOnlyList<RankingField> fields)
    {
        CheckFields(fields);
        if (fields.Count != RankingKeys.All.Count) throw Invalid("a record needs all six keys");
    }

    /// <summary>A creation's registration key, when it carries one: the canonical base64url of 16 bytes.</summary>
    public static void CheckRegistrationKey(RankingExtras? extras)
    {
        if (extras?.RegistrationKey is { } key && !RankingIds.IsRegistrationKey(key))
            throw Invalid("\"registrationKey\" must be 22 characters of base64url (16 bytes)");
    }

    /// <summary>The day's best is one of all the bouts, so it is never above the best of all time.</summary>
    public static void CheckScores(long hiscore, long score)
    {
        if (score > hiscore) throw Invalid($"\"score\" ({score}) must not be above \"hiscore\" ({hiscore})");
    }

    /// <summary>A record's date: a real moment, from <see cref="EarliestDate"/> to the clock plus <see cref="LatestDateAhead"/>, both included.</summary>
    public static void CheckDate(RankingKey key, string dateCode, DateTimeOffset now)
    {
        var ticks = long.Parse(dateCode, System.Globalization.CultureInfo.InvariantCulture) & TicksMask;
        if (ticks < EarliestDate.Ticks)
            throw Invalid($"\"{key.Name}\" must not be before {EarliestDate:yyyy-MM-dd}");
        var latest = now.UtcTicks > DateTime.MaxValue.Ticks - LatestDateAhead.Ticks ? DateTime.MaxValue.Ticks : now.UtcTicks + LatestDateAhead.Ticks;
        if (ticks > latest)
            throw Invalid($"\"{key.Name}\" must not be more than a day after the server's clock");
    }

    public static void CheckQuery(RankingQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        CheckWhere(query.Where);
        if (query.Order is null) throw Invalid("order is missing");
        if (query.Order.Count > MaxSortKeys) throw Invalid($"at most {MaxSortKeys} sort keys");
        for (var i = 0; i < query.Order.Count; i++)
        {
            var key = KeyOf(query.Order[i].Key);
            for (var j = 0; j < i; j++)
                if (query.Order[j].Key == key.Name) throw Invalid($"sort key \"{key.Name}\" given twice");
        }
        if (query.Limit is < 1 or > MaxLimit) throw Invalid($"limit must be 1 to {MaxLimit}");
        if (query.Skip is < 0 or > MaxSkip) throw Invalid($"skip must be 0 to {MaxSkip}");
    }

    public static void CheckWhere(IReadOnlyList<RankingCondition> where)
    {
        if (where is null) throw Invalid("where is missing");
        if (where.Count > MaxConditions) throw Invalid($"at most {MaxConditions} conditions");
        foreach (var c in where)
        {
            if (!Enum.IsDefined(c.Op)) throw Invalid("unknown operator");
            CheckValue(KeyOf(c.Key), c.Value);
        }
    }

    /// <summary>The key of this name; an unknown one is refused.</summary>
    public static RankingKey KeyOf(string? name) =>
        RankingKeys.Find(name) ?? throw Invalid("unknown key");

    /// <summary>A value that the key may hold: the key's type, within its range and form.</summary>
    public static void CheckValue(RankingKey key, RankingValue value)
    {
        if (value.IsText != key.IsText) throw Invalid($"\"{key.Name}\" takes {(key.IsText ? "a text" : "an integer")}");
        switch (key.Kind)
        {
            case RankingKeyKind.Integer when value.Integer < key.Min || value.Integer > int.MaxValue:
                throw Invalid($"\"{key.Name}\" must be {key.Min} to {int.MaxValue}");
            case RankingKeyKind.Name when !IsName(value.Text!):
                throw Invalid($"\"name\" must be 1 to {MaxNameLength} of 0-9 and A-Z");
            case RankingKeyKind.DateCode when !IsUtcDateCode(value.Text!):
                throw Invalid($"\"{key.Name}\" must be a {DateCodeDigits}-digit UTC date code");
        }
    }

    /// <summary>1 to 8 of "0"-"9" and "A"-"Z".</summary>
    public static bool IsName(string text)
    {
        if (text.Length is < 1 or > MaxNameLength) return false;
        foreach (var ch in text)
            if (ch is not (>= '0' and <= '9' or >= 'A' and <= 'Z')) return false;
        return true;
    }

    /// <summary>
    /// The text of a UTC date code as the device writes it: the decimal form of the ticks with bit 62 set,
    /// which for every date of the calendar is exactly 19 digits, so these texts order by time.
    /// </summary>
    public static bool IsUtcDateCode(string text)
    {
        if (text.Length != DateCodeDigits) return false;
        long code = 0;
        foreach (var ch in text)
        {
            if (ch is < '0' or > '9') return false;
            var digit = ch - '0';
            if (code > (long.MaxValue - digit) / 10) return false;
            code = code * 10 + digit;
        }
        return (code & ~TicksMask) == KindUtc && (code & TicksMask) <= DateTime.MaxValue.Ticks;
    }

    private static void CheckRecordFields(IReadOnlyList<RankingField> fields, DateTimeOffset? now)
    {
        if (now is not { } clock) return;
        foreach (var f in fields)
            if (RankingKeys.Find(f.Key) is { Kind: RankingKeyKind.DateCode } key) CheckDate(key, f.Value.Text!, clock);
    }

    private static long ValueOf(IReadOnlyList<RankingField> fields, RankingKey key) =>
        Find(fields, key) ?? throw Invalid($"\"{key.Name}\" is missing");

    private static long? Find(IReadOnlyList<RankingField> fields, RankingKey key)
    {
        foreach (var f in fields)
            if (f.Key == key.Name) return f.Value.Integer;
        return null;
    }

    private static void CheckFields(IReadOnlyList<RankingField> fields)
    {
        if (fields is null) throw Invalid("fields are missing");
        if (fields.Count > RankingKeys.All.Count) throw Invalid("too many keys");
        for (var i = 0; i < fields.Count; i++)
        {
            var key = KeyOf(fields[i].Key);
            CheckValue(key, fields[i].Value);
            for (var j = 0; j < i; j++)
                if (fields[j].Key == key.Name) throw Invalid($"\"{key.Name}\" given twice");
        }
    }

    internal static RankingStoreException Invalid(string message) => new(RankingError.Invalid, message);
}
