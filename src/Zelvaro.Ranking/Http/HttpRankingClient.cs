/*
 * Sends the ranking operations to the server as JSON posts and turns the answers back into ids,
 * rows and counts. Each operation checks its arguments, lets RankingJson write the body, hands it
 * to PostAsync with the one status that counts as success, and reads the answer through Read where
 * it needs one. PostAsync maps other statuses and transport failures to a RankingStoreException,
 * so callers handle a single exception type. The instance shares one HttpClient between calls and
 * must be disposed when no more calls are due.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zelvaro.Ranking.Http;

/// <summary>
/// The ranking server's client. Requests are checked by the same rules as on the server before they leave;
/// a network failure, timeout, error status or malformed answer is a <see cref="RankingStoreException"/>.
/// </summary>
public sealed class HttpRankingClient : IRankingStore, IDisposable
{
    private const string ClassPath = "v1/classes/Ranking";
    /// <summary>
    /// Shared by the requests of every instance, so it must not be modified after creation.
    /// </summary>
    private static readonly MediaTypeHeaderValue Json = new("application/json");

    private readonly HttpClient http;

    /// <param name="server">the server's base address, e.g. http://127.0.0.1:5080/</param>
    /// <param name="timeoutSeconds">how long one request may take before it counts as failed</param>
    public HttpRankingClient(Uri server, double timeoutSeconds, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // numbers.
        if (!(timeoutSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(timeoutSeconds));
        var root = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        // A handler passed in becomes the property of the HttpClient and is disposed with it.
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = root;
        http.Timeout = TimeSpan.FromSeconds(timeoutSeconds);
    }

    /// <summary>
    /// Succeeds only on 201 and returns the id only if RankingIds.HashOf accepts it, so a caller
    /// never stores an id of the wrong form.
    /// </summary>
    public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
    {
        RankingRules.CheckCreate(fields);
        RankingRules.CheckRegistrationKey(extras);
        var answer = await PostAsync(ClassPath, RankingJson.WriteCreate(fields, extras), HttpStatusCode.Created, cancel);
        var id = Read(() => RankingJson.ReadCreated(answer));
        return RankingIds.HashOf(id) != null ? id : throw Malformed();
    }

    /// <summary>
    /// Only the status matters here; the answer's body is dropped. A registration key in the extras
    /// is not sent, because an update has no such member.
    /// </summary>
    public async Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
    {
        RankingRules.CheckUpdate(fields);
        ArgumentNullException.ThrowIfNull(objectId);
        await PostAsync(ClassPath + "/update", RankingJson.WriteUpdate(objectId, fields, extras), HttpStatusCode.OK, cancel);
    }

    public async Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default)
    {
        RankingRules.CheckQuery(query);
        var answer = await PostAsync(ClassPath + "/query", RankingJson.WriteQuery(query), HttpStatusCode.OK, cancel);
        var rows = Read(() => RankingJson.ReadRows(answer));
        // Fewer rows than asked for are normal, but 11 rows for a limit of 10 mean the answer
        // cannot be relied on.
        return rows.Count <= query.Limit ? rows : throw Malformed();
    }

    public async Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default)
    {
        RankingRules.CheckWhere(where);
        var answer = await PostAsync(ClassPath + "/count", RankingJson.WriteCount(where), HttpStatusCode.OK, cancel);
        return Read(() => RankingJson.ReadCountResult(answer));
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Returns the body only for the expected status. A create answered with 200 instead of 201
    /// therefore ends in the last arm of the switch, as Unavailable.
    /// </summary>
    private async Task<byte[]> PostAsync(string path, byte[] body, HttpStatusCode expected, CancellationToken cancel)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = Json;
            using var response = await http.PostAsync(path, content, cancel);
            // Read before the status is looked at, because a 422 carries its reason in the body.
            var answer = await response.Content.ReadAsByteArrayAsync(cancel);
            if (response.StatusCode == expected) return answer;
            throw response.StatusCode switch
            {
                HttpStatusCode.BadRequest => new RankingStoreException(RankingError.Invalid, "the server refused the request"),
                HttpStatusCode.NotFound => new RankingStoreException(RankingError.NotFound, "no such record"),
                HttpStatusCode.Conflict => new RankingStoreException(RankingError.NameTaken, "that name is already taken"),
                HttpStatusCode.RequestEntityTooLarge => new RankingStoreException(RankingError.TooLarge, "the request is too large"),
                HttpStatusCode.TooManyRequests => new RankingStoreException(RankingError.RateLimited, "too many requests"),
                HttpStatusCode.UnprocessableEntity => Refused(answer),
                _ => new RankingStoreException(RankingError.Unavailable, $"the server answered {(int)response.StatusCode}"),
            };
        }
        catch (RankingStoreException)
        {
            // Keeps the error chosen by the switch; without this clause the last catch would turn
            // NotFound or NameTaken into Unavailable.
            throw;
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation, so an untouched caller token
            // is what tells the two apart.
            throw new RankingStoreException(RankingError.Unavailable, "the server did not answer in time", e);
        }
        catch (OperationCanceledException e)
        {
            // The caller's own cancellation also arrives as a RankingStoreException, so code that
            // waits for OperationCanceledException will not see it.
            throw new RankingStoreException(RankingError.Unavailable, "the request was cancelled", e);
        }
        catch (Exception e)
        {
            throw new RankingStoreException(RankingError.Unavailable, "the server could not be reached", e);
        }
    }

    /// <summary>A score the server would not take: the game must be updated, or the score is unproven.</summary>
    private static RankingStoreException Refused(byte[] answer)
    {
        // ReadError gives an empty message and nulls for a body it cannot read, hence the fallback
        // text. Unlike the other statuses, this one passes on the server's own message.
        var (message, field, reason) = RankingJson.ReadError(answer);
        return new RankingStoreException(Proof.ScoreRefusal.ErrorOf(reason), message.Length > 0 ? message : "the server refused the score")
        {
            Field = field,
            Reason = reason,
        };
    }

    /// <summary>
    /// RankingJson reports bad input as Invalid, which to a caller means a bad request. Here the
    /// input is the server's answer, so the error becomes Unavailable and the first one is kept as
    /// the inner exception.
    /// </summary>
    private static T Read<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (RankingStoreException e)
        {
            throw new RankingStoreException(RankingError.Unavailable, "the server's answer is malformed", e);
        }
    }

    private static RankingStoreException Malformed() => new(RankingError.Unavailable, "the server's answer is malformed");
}
