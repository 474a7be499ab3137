using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// Plays replays on a bounded pool of workers, never on the request's thread. Each worker is a thread of the server
/// that drives a worker process of its own holding a copy of the game (<see cref="WorkerProcess"/>). A replay waits
/// in a bounded queue; a full queue is a <see cref="VerifierBusyException"/>. One replay may take
/// <see cref="VerifySettings.MaxReplayTime"/>: the worker's replayer is told to stop then, and a worker process that
/// has not answered a moment later is killed and replaced, so no request waits longer and no replay runs on. A replay
/// that overran its time, or waited too long for a worker, is a <see cref="VerifierBusyException"/> too: a bout's
/// steps are capped, so only a server short of time makes one overrun, and the client is to send it again later.
/// </summary>
internal sealed class ReplayVerifier : IDisposable
{
    /// <summary>How long past its deadline a replay may keep its worker before the worker process is killed.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(1);

    /// <summary>How long a replay may wait in the queue for a worker before the request is told to come back.</summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    private readonly VerifySettings settings;
    private readonly ReplayerCatalog catalog;
    private readonly ILogger log;
    private readonly BlockingCollection<Job> queue;
    private readonly Worker[] workers;
    private readonly Timer watchdog;

    public ReplayVerifier(VerifySettings settings, ReplayerCatalog catalog, ILogger log)
    {
        this.settings = settings;
        this.catalog = catalog;
        this.log = log;
        Limits = new ReplayLimits(settings.MaxReplayChars, settings.MaxInflatedBytes, settings.MaxSteps);
        queue = new BlockingCollection<Job>(settings.QueueLength);
        // The processes start side by side; one that cannot find its replayer stops the server's start.
        var starting = Enumerable.Range(0, settings.Workers).Select(_ => Task.Run(() => WorkerProcess.Start(catalog, log))).ToArray();
        try
        {
            Task.WaitAll(starting);
        }
        catch (AggregateException e)
        {
            foreach (var t in starting)
                if (t.IsCompletedSuccessfully) t.Result.Dispose();
            queue.CompleteAdding();
            throw e.InnerExceptions.OfType<ReplayerMissingException>().FirstOrDefault()
                ?? new ReplayerMissingException($"the replay workers could not start: {e.InnerException?.Message}", e.InnerException);
        }
        workers = [.. starting.Select((t, i) => new Worker(i, t.Result))];
        RulesVersion = workers[0].Child.RulesVersion;
        foreach (var w in workers)
        {
            w.Thread = new Thread(() => Run(w)) { IsBackground = true, Name = $"replay worker {w.Slot}" };
            w.Thread.Start();
        }
        var tick = TimeSpan.FromMilliseconds(Math.Clamp(settings.MaxReplayTime.TotalMilliseconds / 4, 10, 250));
        watchdog = new Timer(_ => Watch(), null, tick, tick);
    }

    /// <summary>The version of the rules this server's game plays.</summary>
    public int RulesVersion { get; }

    public int WorkerCount => workers.Length;

    public ReplayLimits Limits { get; }

    /// <summary>The worker processes' ids, for the tests.</summary>
    internal IReadOnlyList<int> ProcessIds => [.. workers.Select(w => w.Child.ProcessId)];

    /// <summary>
    /// The replay played: its claimed and reached outcome; a replay the replayer refuses is a
    /// <see cref="ReplayRejectedException"/>; a full queue, a wait too long or a replay that ran past its time a
    /// <see cref="VerifierBusyException"/>.
    /// </summary>
    public Task<ReplayResult> ReplayAsync(string encoded, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        // The length is known before any worker is asked.
        if (encoded.Length > Limits.MaxEncodedChars)
            return Task.FromException<ReplayResult>(new ReplayRejectedException(ReplayRejection.TooLarge,
                $"the replay is {encoded.Length} characters, more than {Limits.MaxEncodedChars}"));
        var job = new Job(encoded, cancel, MaxWait);
        bool added;
        try
        {
            added = queue.TryAdd(job);
        }
        catch (InvalidOperationException)
        {
            added = false; // stopping
        }
        if (!added)
        {
            job.Dispose();
            return Task.FromException<ReplayResult>(new VerifierBusyException());
        }
        return job.Task;
    }

    public void Dispose()
    {
        watchdog.Dispose();
        queue.CompleteAdding();
        foreach (var w in workers)
        {
            if (!w.Thread.Join(TimeSpan.FromSeconds(5))) w.Child.Kill();
            w.Child.Dispose();
        }
    }

    private void Run(Worker w)
    {
        try
        {
            foreach (var job in queue.GetConsumingEnumerable())
            {
                if (!job.TryBegin())
                {
                    job.Dispose(); // its request went away, or it waited too long
                    continue;
                }
                w.Begin(job);
                var lost = false;
                try
                {
                    job.Succeed(w.Child.Play(job.Encoded, Limits, settings.MaxReplayTime));
                }
                catch (ReplayRejectedException e) when (e.Reason == ReplayRejection.TimedOut)
                {
                    job.Fail(TimedOut());
                }
                catch (ReplayRejectedException e)
                {
                    job.Fail(e);
                }
                catch (WorkerLostException)
                {
                    lost = true;
                    job.Fail(w.Child.Killed
                        ? TimedOut()
                        : new ReplayRejectedException(ReplayRejection.Malformed, "the replay cannot be played"));
                }
                finally
                {
                    w.End();
                    job.Dispose();
                }
                // A worker that ended, or ended itself after a replay that broke its replayer, makes way for a fresh one.
                if (lost || w.Child.HasEnded) Replace(w);
            }
        }
        catch (ObjectDisposedException)
        {
            // stopping
        }
    }

    private void Replace(Worker w)
    {
        w.Child.Dispose();
        for (var attempt = 1; !queue.IsAddingCompleted; attempt++)
        {
            try
            {
                w.Child = WorkerProcess.Start(catalog, log);
                return;
            }
            catch (ReplayerMissingException e)
            {
                log.LogError("replay worker {Slot} could not be started again (attempt {Attempt}): {Message}", w.Slot, attempt, e.Message);
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(30, attempt)));
            }
        }
    }

    private void Watch()
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var w in workers)
        {
            if (w.Running is null || Stopwatch.GetElapsedTime(w.Since, now) <= settings.MaxReplayTime + Grace) continue;
            log.LogWarning("a replay overran its time; its worker process was killed");
            w.Child.Kill();
        }
    }

    /// <summary>A replay that ran past its time: the server had too little of it, so the client comes back after about as long.</summary>
    private VerifierBusyException TimedOut() =>
        new($"the score verifier took longer than {settings.MaxReplayTime.TotalMilliseconds:0} ms to play the replay",
            (int)Math.Clamp(Math.Ceiling(settings.MaxReplayTime.TotalSeconds), MinRetrySeconds, MaxRetrySeconds));

    /// <summary>The seconds a busy verifier asks its clients to wait.</summary>
    internal const int MinRetrySeconds = 1, MaxRetrySeconds = 60;

    private sealed class Worker(int slot, WorkerProcess child)
    {
        private Job? running;
        private long since;

        public int Slot { get; } = slot;
        public WorkerProcess Child { get; set; } = child;
        public Thread Thread { get; set; } = null!;

        public Job? Running => Volatile.Read(ref running);
        public long Since => Volatile.Read(ref since);

        public void Begin(Job job)
        {
            Volatile.Write(ref since, Stopwatch.GetTimestamp());
            Volatile.Write(ref running, job);
        }

        public void End() => Volatile.Write(ref running, null);
    }

    /// <summary>One replay to play and the request that waits for it.</summary>
    private sealed class Job : IDisposable
    {
        private readonly TaskCompletionSource<ReplayResult> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenRegistration onCancel;
        private readonly CancellationTokenSource waiting;
        private int state; // 0 waiting, 1 playing, 2 over

        public Job(string encoded, CancellationToken cancel, TimeSpan maxWait)
        {
            Encoded = encoded;
            onCancel = cancel.Register(() =>
            {
                if (Interlocked.CompareExchange(ref state, 2, 0) == 0) done.TrySetCanceled(cancel);
            });
            waiting = new CancellationTokenSource(maxWait);
            waiting.Token.Register(() =>
            {
                if (Interlocked.CompareExchange(ref state, 2, 0) == 0) done.TrySetException(new VerifierBusyException());
            });
        }

        public string Encoded { get; }
        public Task<ReplayResult> Task => done.Task;

        public bool TryBegin() => Interlocked.CompareExchange(ref state, 1, 0) == 0;

        public void Succeed(ReplayResult r) => Over(() => done.TrySetResult(r));
        public void Fail(Exception e) => Over(() => done.TrySetException(e));

        private void Over(Action finish)
        {
            Interlocked.Exchange(ref state, 2);
            finish();
        }

        public void Dispose()
        {
            onCancel.Dispose();
            waiting.Dispose();
        }
    }
}

/// <summary>Every worker is busy and the queue is full: the client is to try again shortly.</summary>
/// <summary>
/// The verifier cannot play the replay now: every worker is busy and the queue is full, the replay waited too long for
/// a worker, or it overran its time. The client is to send it again after <see cref="RetryAfterSeconds"/>.
/// </summary>
internal sealed class VerifierBusyException(string message = "the score verifier is busy", int retryAfterSeconds = ReplayVerifier.MinRetrySeconds)
    : Exception(message)
{
    public int RetryAfterSeconds { get; } = retryAfterSeconds;
}
