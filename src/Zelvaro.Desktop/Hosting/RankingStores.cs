using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The ranking store the "Ranking" settings choose: the embedded database, or the ranking server.</summary>
public static class RankingStores
{
    public const string DatabaseFile = "ranking.db";
    public const double MaxTimeoutSeconds = 300;

    /// <summary>A server that is not an http or https URL, or a timeout out of range, is a <see cref="FormatException"/>.</summary>
    public static void Validate(RankingSettings s)
    {
        if (s.Server.Length > 0 && ServerUri(s.Server) == null)
            throw new FormatException($"Ranking:Server '{s.Server}' is not an http or https URL");
        if (!(s.TimeoutSeconds > 0 && s.TimeoutSeconds <= MaxTimeoutSeconds))
            throw new FormatException($"Ranking:TimeoutSeconds must be more than 0 and at most {MaxTimeoutSeconds}");
    }

    /// <summary>
    /// The chosen store. The embedded database opens on the thread pool, so the window never waits for it;
    /// a database that cannot be opened fails each call, which the game shows as its load error.
    /// </summary>
    public static IRankingStore Open(RankingSettings s, string dataDir)
    {
        if (s.Server.Length > 0) return new HttpRankingClient(ServerUri(s.Server)!, s.TimeoutSeconds);
        var path = Path.Combine(dataDir, DatabaseFile);
        return new OpeningStore(Task.Run(() => SqlRankingStore.OpenSqliteAsync(path)));
    }

    private static Uri? ServerUri(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            && u.Query.Length == 0 && u.Fragment.Length == 0 ? u : null;

    /// <summary>A store whose every call first waits, off the main thread, for the store being opened.</summary>
    internal sealed class OpeningStore(Task<SqlRankingStore> opening) : IRankingStore, IDisposable
    {
        public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            await (await opening.ConfigureAwait(false)).CreateAsync(fields, extras, cancel).ConfigureAwait(false);

        public async Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            await (await opening.ConfigureAwait(false)).UpdateAsync(objectId, fields, extras, cancel).ConfigureAwait(false);

        public async Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) =>
            await (await opening.ConfigureAwait(false)).QueryAsync(query, cancel).ConfigureAwait(false);

        public async Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) =>
            await (await opening.ConfigureAwait(false)).CountAsync(where, cancel).ConfigureAwait(false);

        public void Dispose()
        {
            if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
        }
    }
}
