namespace Zelvaro.Ranking;

/// <summary>What a key of the record holds.</summary>
public enum RankingKeyKind { Name, Integer, DateCode }

/// <summary>A key of the record, the column that holds it, and its kind; the smallest integer it may hold.</summary>
public sealed record RankingKey(string Name, string Column, RankingKeyKind Kind, long Min)
{
    public bool IsText => Kind != RankingKeyKind.Integer;
}

/// <summary>The six keys of a "Ranking" record, in the order a creation sets them. Nothing else is a key.</summary>
public static class RankingKeys
{
    public static readonly RankingKey Name = new("name", "name", RankingKeyKind.Name, 0);
    public static readonly RankingKey Hiscore = new("hiscore", "hiscore", RankingKeyKind.Integer, 0);
    public static readonly RankingKey Score = new("score", "score", RankingKeyKind.Integer, -1);
    public static readonly RankingKey Hiscoredate = new("hiscoredate", "hiscoredate", RankingKeyKind.DateCode, 0);
    public static readonly RankingKey Scoredate = new("scoredate", "scoredate", RankingKeyKind.DateCode, 0);
    public static readonly RankingKey Time = new("time", "time", RankingKeyKind.Integer, 0);

    public static readonly IReadOnlyList<RankingKey> All = [Name, Hiscore, Score, Hiscoredate, Scoredate, Time];

    /// <summary>The key of this exact name (case matters), or null.</summary>
    public static RankingKey? Find(string? name)
    {
        foreach (var key in All)
            if (string.Equals(key.Name, name, StringComparison.Ordinal)) return key;
        return null;
    }
}
