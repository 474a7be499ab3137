/*
 * Listens to the .NET runtime's own event source and adds up the sampled bytes under each type
 * name. Listening starts as soon as the source is announced, but events are dropped until Begin
 * and again after End, so a caller can leave its warm-up out of the totals. Print then lists the
 * 25 largest; a second Begin adds to the old totals.
 */
using System.Diagnostics.Tracing;

namespace Zelvaro.Bench;

/// <summary>
/// Which types the run allocates, from the runtime's sampled allocation events (about one per 100 KB):
/// enough to tell where per-frame garbage comes from without an external profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = new();
    /// <summary>
    /// Volatile because events may be delivered on a different thread from the one that calls Begin
    /// and End.
    /// </summary>
    private volatile bool recording;

    public void Begin() => recording = true;

    public void End() => recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, since the runtime appends a version suffix to the event name.
        if (!recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var type = "?";
        long amount = 0;
        for (var i = 0; i < e.PayloadNames!.Count; i++)
        {
            var name = e.PayloadNames[i];
            if (name == "TypeName") type = e.Payload![i] as string ?? "?";
            else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload![i]);
        }
        // Allocating threads can report at the same time, and Print enumerates under this same
        // lock.
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Print(TextWriter w)
    {
        lock (bytesByType)
        {
            w.WriteLine("sampled allocations by type:");
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(25))
                w.WriteLine($"  {bytes,12:N0}  {type}");
        }
    }
}
