using System.Runtime;

namespace Zelvaro.Tests.Harness;

/// <summary>What a piece of work allocates on this thread, weighed with the heap at rest.</summary>
public static class Allocations
{
    /// <summary>
    /// A background collection still running from earlier work in the process can add bytes to this thread's
    /// count while the work allocates nothing; so a blocking collection first, and none runs concurrently while
    /// the work is weighed.
    /// </summary>
    public static long Of(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var mode = GCSettings.LatencyMode;
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Batch;
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            GCSettings.LatencyMode = mode;
        }
    }
}
