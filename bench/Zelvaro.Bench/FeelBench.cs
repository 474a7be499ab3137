/*
 * Plays a headless bout with the scripted player and weighs the renderer's feel separately from
 * the simulation. The bout reports what happens through the outlet handed to it at construction,
 * and each feel update follows the step whose events it dresses. An unmeasured warm-up comes
 * first, then the measured frames, with time taken for the feel alone and bytes for both. A run
 * whose fighter is down at the end returns 1 and prints no figures.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvaro.Desktop.Rendering.Feel;

namespace Zelvaro.Bench;

/// <summary>
/// The renderer's feel of the street (the told events dressed, effects, shake, shadows, streaks) worked out for
/// every frame of the busy bout the main bench plays: its own time and bytes per frame, apart from the bout's.
/// </summary>
internal static class FeelBench
{
    public static int Run(bool quick)
    {
        var warmFrames = quick ? 20_000 : 60_000;
        var measuredFrames = quick ? 200_000 : 1_000_000;
        var feel = new BoutFeel();
        using var bout = new HeadlessBout(4, seed: 7, feel.Outlet);
        var m = bout.Main;
        // Raises the bout to level 19 before any frame is played, so warm-up and measurement share
        // the same load.
        while (m.level < 19)
        {
            m.LevelUp();
            m.ShowLevel();
        }
        var player = new AutoPlayer(m);
        for (var i = 0; i < warmFrames; i++)
        {
            player.Think();
            bout.Step();
            feel.Update(bout.World);
        }
        GC.Collect();
        var clock = new Stopwatch();
        long bytes = 0, boutBytes = 0, events = 0, effects = 0;
        for (var i = 0; i < measuredFrames; i++)
        {
            player.Think();
            // The counter covers only this thread, and reading it around each call keeps the
            // player's own allocations out of both sums.
            var beforeStep = GC.GetAllocatedBytesForCurrentThread();
            bout.Step();
            boutBytes += GC.GetAllocatedBytesForCurrentThread() - beforeStep;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Start resumes without resetting, so the elapsed time adds up over all frames.
            clock.Start();
            feel.Update(bout.World);
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Summed after the second byte reading, so the bookkeeping is in neither figure.
            events += feel.Dressed.Length;
            effects += feel.Effects.LiveBits + feel.Effects.LiveBlobs;
        }
        if (!(m.FlagStart && m.FlagLife))
        {
            Console.Error.WriteLine("bench: the fighter went down");
            return 1;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{measuredFrames} frames after {warmFrames}: {events} hits dressed, {(double)effects / measuredFrames:F1} live effect pieces per frame"));
        Console.WriteLine(string.Create(inv,
            $"  the bout's own step, telling its looks as it goes: {Math.Ceiling((double)boutBytes / measuredFrames):F0} bytes/frame"));
        // Bytes are rounded up, so even 1 byte over the whole run shows as 1, not 0.
        Console.WriteLine(string.Create(inv,
            $"street feel: {clock.Elapsed.TotalMilliseconds * 1000 / measuredFrames:F2} µs/frame, {Math.Ceiling((double)bytes / measuredFrames):F0} bytes/frame"));
        return 0;
    }
}
