using System.Globalization;

namespace Zelvaro.Game.Platform;

/// <summary>
/// The cloud data store: records of a named class, saved, found and counted asynchronously. Every completion
/// arrives on the main thread through the engine's queue; the game never waits on the store.
/// </summary>
public interface ICloudStore
{
    /// <summary>
    /// Saves the record: an update when its object id is set, else a creation, after which the id is set on the
    /// record before <paramref name="done"/> runs. <paramref name="done"/> gets the error, or null.
    /// </summary>
    void Save(CloudRecord record, Action<CloudError?> done);

    /// <summary>The matching records (without their object ids), or an error.</summary>
    void Find(CloudQuery query, Action<IReadOnlyList<CloudRecord>, CloudError?> done);

    /// <summary>The number of matching records, or an error.</summary>
    void Count(CloudQuery query, Action<int, CloudError?> done);
}

/// <summary>Why a store call failed; the game shows a fixed message or records it in "unsentf".</summary>
public sealed record CloudError(string Message, CloudErrorKind Kind = CloudErrorKind.Failed)
{
    /// <summary>For <see cref="CloudErrorKind.Unproven"/>: the key whose value the server would not take, when it said.</summary>
    public string? Field { get; init; }
}

public enum CloudErrorKind
{
    /// <summary>The store could not be reached, or refused the call; trying again later may pass.</summary>
    Failed,
    /// <summary>A score the server would not take without a replay that proves it; sending it again cannot pass.</summary>
    Unproven,
    /// <summary>The server plays other rules than this build: the game must be updated.</summary>
    OutdatedRules,
    /// <summary>Another record holds the name the save sets.</summary>
    NameTaken,
}

/// <summary>A record of a class: its object id and its keys, each an integer or a text, in the order set.</summary>
public sealed class CloudRecord
{
    private readonly List<KeyValuePair<string, object>> fields = [];

    public CloudRecord(string className) => ClassName = className;

    public string ClassName { get; }

    /// <summary>Set: the record to update. Null: a record to create; the store sets it after the save.</summary>
    public string? ObjectId { get; set; }

    public IReadOnlyList<KeyValuePair<string, object>> Fields => fields;

    /// <summary>Sent beside the keys on a creation, never a key: the device's registration key.</summary>
    public string? RegistrationKey { get; set; }

    /// <summary>Sent beside the keys, never a key: the replays of the bouts that made "hiscore" and "score".</summary>
    public string? HiscoreReplay { get; set; }

    public string? ScoreReplay { get; set; }

    public void Set(string key, long value) => Put(key, value);

    public void Set(string key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The key's value as text (an integer in decimal); "" when the key is not set.</summary>
    public string GetText(string key)
    {
        foreach (var f in fields)
            if (f.Key == key) return ValueText(f.Value);
        return "";
    }

    public object? Get(string key)
    {
        foreach (var f in fields)
            if (f.Key == key) return f.Value;
        return null;
    }

    internal static string ValueText(object value) =>
        value is long n ? n.ToString(CultureInfo.InvariantCulture) : (string)value;

    private void Put(string key, object value)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].Key != key) continue;
            fields[i] = new(key, value);
            return;
        }
        fields.Add(new(key, value));
    }
}

public enum CloudOp { EqualTo, GreaterThan, GreaterThanOrEqualTo, LessThan }

/// <summary>A condition on a key; the value is a long or a string.</summary>
public readonly record struct CloudCondition(string Key, CloudOp Op, object Value);

/// <summary>A query on a class: conditions, a descending then an ascending sort key, a limit and a skip.</summary>
public sealed class CloudQuery
{
    /// <summary>The most records one find returns.</summary>
    public const int MaxLimit = 50;

    private readonly List<CloudCondition> where = [];

    public CloudQuery(string className) => ClassName = className;

    public string ClassName { get; }
    public IReadOnlyList<CloudCondition> Where => where;
    public string? DescendingKey { get; private set; }
    public string? AscendingKey { get; private set; }
    public int Limit { get; set; } = MaxLimit;
    public int Skip { get; set; }

    public CloudQuery WhereEqualTo(string key, long value) => Add(key, CloudOp.EqualTo, value);
    public CloudQuery WhereEqualTo(string key, string value) => Add(key, CloudOp.EqualTo, value);
    public CloudQuery WhereGreaterThan(string key, long value) => Add(key, CloudOp.GreaterThan, value);
    public CloudQuery WhereGreaterThanOrEqualTo(string key, string value) => Add(key, CloudOp.GreaterThanOrEqualTo, value);
    public CloudQuery WhereLessThan(string key, string value) => Add(key, CloudOp.LessThan, value);

    public CloudQuery OrderByDescending(string key)
    {
        DescendingKey = key;
        return this;
    }

    public CloudQuery AddAscendingOrder(string key)
    {
        AscendingKey = key;
        return this;
    }

    /// <summary>Any condition the stores take (a long or a string), also those the game itself never asks.</summary>
    internal CloudQuery Add(string key, CloudOp op, object value)
    {
        where.Add(new CloudCondition(key, op, value));
        return this;
    }
}
