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
    /// a database that cannot be used fails each call, which the game shows as its load error, and
    /// <paramref name="cannotUse"/> hears why once (when it cannot be opened, or at its first failure later).
    /// </summary>
    public static IRankingStore Open(RankingSettings s, string dataDir, Action<string, string>? cannotUse = null)
    {
        if (s.Server.Length > 0) return new HttpRankingClient(ServerUri(s.Server)!, s.TimeoutSeconds);
        var path = Path.Combine(dataDir, DatabaseFile);
        return new OpeningStore(Task.Run(() => EmbeddedRanking.OpenAsync(path)), reason => cannotUse?.Invoke(path, reason));
    }

    /// <summary>The line on stderr for a ranking database the game cannot use.</summary>
    public static string CannotUseLine(string path, string reason) => $"zelvaro: the ranking database '{path}' cannot be used: {reason}";

    private static Uri? ServerUri(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            && u.Query.Length == 0 && u.Fragment.Length == 0 ? u : null;

    /// <summary>
    /// A store whose every call first waits, off the main thread, for the store being opened. The first failure
    /// of the database (its opening, or a call later) is reported once.
    /// </summary>
    internal sealed class OpeningStore : IRankingStore, IDisposable
    {
        private readonly Task<SqlRankingStore> opening;
        private readonly Action<string> report;
        private int reported;

        public OpeningStore(Task<SqlRankingStore> opening, Action<string> report)
        {
            this.opening = opening;
            this.report = report;
            _ = opening.ContinueWith(t => Report(t.Exception!.GetBaseException()), CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            Call(s => s.CreateAsync(fields, extras, cancel));

        public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            Call(async s =>
            {
                await s.UpdateAsync(objectId, fields, extras, cancel).ConfigureAwait(false);
                return 0;
            });

        public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) =>
            Call(s => s.QueryAsync(query, cancel));

        public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) =>
            Call(s => s.CountAsync(where, cancel));

        private async Task<T> Call<T>(Func<SqlRankingStore, Task<T>> call)
        {
            var store = await opening.ConfigureAwait(false);
            try
            {
                return await call(store).ConfigureAwait(false);
            }
            catch (RankingStoreException e) when (e.Error == RankingError.Unavailable)
            {
                Report(e);
                throw;
            }
        }

        private void Report(Exception e)
        {
            if (Interlocked.Exchange(ref reported, 1) == 0) report(EmbeddedRanking.ReasonOf(e));
        }

        public void Dispose()
        {
            if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
        }
    }
}
