using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.Loader;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// Plays replays on a bounded pool of worker threads, never on the request's thread. Each worker holds a copy of
/// the game of its own, loaded into an assembly load context of its own, since the game keeps its managers in static
/// state. A replay waits in a bounded queue; a full queue is a <see cref="VerifierBusyException"/>. One replay may
/// take <see cref="VerifySettings.MaxReplayTime"/>: its replayer is told to stop then, and a worker that still has not
/// let go a moment later is left to finish alone while a fresh one takes its place, so no request ever waits longer.
/// </summary>
internal sealed class ReplayVerifier : IDisposable
{
    /// <summary>How long past its deadline a replay may keep its worker before the worker is replaced.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(1);

    private readonly VerifySettings settings;
    private readonly ReplayerCatalog catalog;
    private readonly ILogger log;
    private readonly BlockingCollection<Job> queue;
    private readonly Worker[] workers;
    private readonly Timer watchdog;
    private readonly object replacing = new();
    private int started, abandoned;

    public ReplayVerifier(VerifySettings settings, ReplayerCatalog catalog, ILogger log)
    {
        this.settings = settings;
        this.catalog = catalog;
        this.log = log;
        Limits = new ReplayLimits(settings.MaxReplayChars, settings.MaxInflatedBytes, settings.MaxSteps);
        queue = new BlockingCollection<Job>(settings.QueueLength);
        workers = new Worker[settings.Workers];
        try
        {
            for (var i = 0; i < workers.Length; i++) workers[i] = StartWorker(i);
        }
        catch
        {
            queue.CompleteAdding();
            throw;
        }
        RulesVersion = workers[0].Replayer.RulesVersion;
        var tick = TimeSpan.FromMilliseconds(Math.Clamp(settings.MaxReplayTime.TotalMilliseconds / 4, 10, 250));
        watchdog = new Timer(_ => Watch(), null, tick, tick);
    }

    /// <summary>The version of the rules this server's game plays.</summary>
    public int RulesVersion { get; }

    public int WorkerCount => workers.Length;

    public ReplayLimits Limits { get; }

    /// <summary>
    /// The replay played: its claimed and reached outcome; a replay the replayer refuses (or that runs past its time)
    /// is a <see cref="ReplayRejectedException"/>, a full queue a <see cref="VerifierBusyException"/>.
    /// </summary>
    public Task<ReplayResult> ReplayAsync(string encoded, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        // The length is known before any worker is asked.
        if (encoded.Length > Limits.MaxEncodedChars)
            return Task.FromException<ReplayResult>(new ReplayRejectedException(ReplayRejection.TooLarge,
                $"the replay is {encoded.Length} characters, more than {Limits.MaxEncodedChars}"));
        var job = new Job(encoded, cancel);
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
        foreach (var w in workers) w.Thread.Join(TimeSpan.FromSeconds(2));
    }

    private Worker StartWorker(int slot)
    {
        var n = Interlocked.Increment(ref started);
        AssemblyLoadContext context;
        IBoutReplayer replayer;
        try
        {
            (context, replayer) = catalog.Load($"replayer {n}");
        }
        catch (ReplayerMissingException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new ReplayerMissingException($"the bout replayer could not be made: {e.GetBaseException().Message}", e);
        }
        var w = new Worker(context, replayer);
        w.Thread = new Thread(() => Run(w)) { IsBackground = true, Name = $"replay worker {slot}" };
        w.Thread.Start();
        return w;
    }

    private void Run(Worker w)
    {
        try
        {
            foreach (var job in queue.GetConsumingEnumerable())
            {
                if (!job.TryBegin())
                {
                    job.Dispose(); // its request went away while it waited
                    continue;
                }
                w.Begin(job);
                var fresh = false;
                try
                {
                    using var deadline = CancellationTokenSource.CreateLinkedTokenSource(job.Cancel);
                    deadline.CancelAfter(settings.MaxReplayTime);
                    try
                    {
                        job.Succeed(w.Replayer.Replay(job.Encoded, Limits, deadline.Token));
                    }
                    catch (OperationCanceledException) when (job.Cancel.IsCancellationRequested)
                    {
                        job.Abandon();
                    }
                    catch (OperationCanceledException)
                    {
                        job.Fail(TimedOut());
                    }
                    catch (ReplayRejectedException e)
                    {
                        job.Fail(e);
                    }
                    catch (Exception e)
                    {
                        // The replayer broke on this input: the replay is refused, and the worker's game, whose
                        // state that may have left halfway, is replaced by a fresh one.
                        log.LogWarning("a replay broke the replayer: {Kind}", e.GetType().Name);
                        job.Fail(new ReplayRejectedException(ReplayRejection.Malformed, "the replay cannot be played"));
                        fresh = true;
                    }
                }
                finally
                {
                    w.End();
                    job.Dispose();
                }
                if (w.Retired) return;
                if (fresh && Replace(w, "broke")) return;
            }
        }
        catch (ObjectDisposedException)
        {
            // stopping
        }
    }

    private void Watch()
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var w in workers)
        {
            if (w.Running is not { } job || Stopwatch.GetElapsedTime(w.Since, now) <= settings.MaxReplayTime + Grace) continue;
            job.Fail(TimedOut());
            if (Replace(w, "overran")) log.LogWarning("a replay overran its time; its worker was replaced");
        }
    }

    /// <summary>Puts a fresh worker in the place of this one, which stops after its current replay.</summary>
    private bool Replace(Worker old, string why)
    {
        lock (replacing)
        {
            var slot = Array.IndexOf(workers, old);
            if (slot < 0 || old.Retired || queue.IsAddingCompleted) return false;
            old.Retired = true;
            if (why == "overran" && ++abandoned > workers.Length)
            {
                log.LogError("more replays overran their time than there are workers; no more workers are started");
                return true;
            }
            try
            {
                workers[slot] = StartWorker(slot);
            }
            catch (Exception e)
            {
                log.LogError("a replay worker could not be started: {Kind}", e.GetType().Name);
            }
            return true;
        }
    }

    private ReplayRejectedException TimedOut() =>
        new(ReplayRejection.TimedOut, $"the replay took longer than {settings.MaxReplayTime.TotalMilliseconds:0} ms to play");

    private sealed class Worker(AssemblyLoadContext context, IBoutReplayer replayer)
    {
        private Job? running;
        private long since;

        public AssemblyLoadContext Context { get; } = context;
        public IBoutReplayer Replayer { get; } = replayer;
        public Thread Thread { get; set; } = null!;
        public volatile bool Retired;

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
        private int state; // 0 waiting, 1 playing, 2 over

        public Job(string encoded, CancellationToken cancel)
        {
            Encoded = encoded;
            Cancel = cancel;
            onCancel = cancel.Register(() =>
            {
                if (Interlocked.CompareExchange(ref state, 2, 0) == 0) done.TrySetCanceled(cancel);
            });
        }

        public string Encoded { get; }
        public CancellationToken Cancel { get; }
        public Task<ReplayResult> Task => done.Task;

        public bool TryBegin() => Interlocked.CompareExchange(ref state, 1, 0) == 0;

        public void Succeed(ReplayResult r) => Over(() => done.TrySetResult(r));
        public void Fail(Exception e) => Over(() => done.TrySetException(e));
        public void Abandon() => Over(() => done.TrySetCanceled(Cancel));

        private void Over(Action finish)
        {
            Interlocked.Exchange(ref state, 2);
            finish();
        }

        public void Dispose() => onCancel.Dispose();
    }
}

/// <summary>Every worker is busy and the queue is full: the client is to try again shortly.</summary>
internal sealed class VerifierBusyException() : Exception("the score verifier is busy");
