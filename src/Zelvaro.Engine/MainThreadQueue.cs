using System.Collections.Concurrent;

namespace Zelvaro.Engine;

/// <summary>Completions of asynchronous work, posted from any thread and run at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before the drain began; what those post runs next frame.</summary>
    internal void Drain()
    {
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var a); n--) a();
    }
}
