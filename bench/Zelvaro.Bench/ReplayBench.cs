using System.Diagnostics;
using System.Globalization;
using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Bench;

/// <summary>
/// Replays of the game's own recorded bouts: a bout of each mode played headless by the street player for three
/// minutes (a mode cleared or a knock-out ends it sooner), its replay's size, and how fast one thread plays it
/// again, the way a verifier does. The last line gives the largest replay of a 180 s bout and the replay rate.
/// </summary>
internal static class ReplayBench
{
    private static readonly ReplayLimits Limits = new(1 << 16, 1 << 20, 2 * 60 * 60 * 60);

    public static int Run(bool quick)
    {
        var inv = CultureInfo.InvariantCulture;
        var rounds = quick ? 5 : 20;
        var replayer = new BoutReplayer();
        var perStep = new List<double>();
        var per180 = new List<double>();
        var largest180 = 0.0;
        var bouts = Enumerable.Range(0, 5).Select(m => RecordedBouts.Play(new BoutPlan(m, 1000UL + (ulong)m) { PlaySeconds = 180 })).ToArray();
        // Warm: every mode's bout a few times, so the code runs at its last tier.
        for (var w = 0; w < 3; w++)
            foreach (var b in bouts) replayer.Replay(b.Encoded, Limits, default);
        var setup = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            replayer.Replay(Shortest, Limits, default);
            setup[r] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(setup);
        Console.WriteLine(string.Create(inv, $"a replay of one step (the bout scene built, started and left): {setup[rounds / 2]:F2} ms median"));
        for (var mode = 0; mode < 5; mode++)
        {
            var bout = bouts[mode];
            var steps = bout.Outcome.Steps;
            var times = new double[rounds];
            for (var r = 0; r < rounds; r++)
            {
                var clock = Stopwatch.StartNew();
                var result = replayer.Replay(bout.Encoded, Limits, default);
                times[r] = clock.Elapsed.TotalMilliseconds;
                if (!result.Holds) return Fail($"the bout of mode {mode} did not replay: {result.Claimed} reached {result.Reached}");
            }
            Array.Sort(times);
            var median = times[rounds / 2];
            var bytes = bout.Encoded.Length;
            var seconds = steps * BoutRules.StepSeconds;
            largest180 = Math.Max(largest180, bytes * 180 / seconds);
            perStep.Add(median / steps);
            per180.Add(median / steps * 180 * 60);
            Console.WriteLine(string.Create(inv,
                $"mode {mode}: {seconds:F0} s bout ({bout.Outcome.Time} s of play, score {bout.Outcome.Score}), {bout.Replay.Inputs.Count} inputs, " +
                $"replay {bytes} chars ({bytes * 60 / seconds:F0} a minute), replayed in {median:F1} ms median, {times[^1]:F1} ms slowest " +
                $"({steps / median * 1000:F0} steps/s)"));
        }
        var msPerBout = per180.Max();
        var stepsPerSecond = 1000 / perStep.Max();
        Console.WriteLine(string.Create(inv,
            $"replay: {largest180:F0} chars for a 180 s bout at most, {stepsPerSecond:F0} steps/s, {msPerBout:F1} ms per 180 s bout on one thread (slowest mode)"));
        return 0;
    }

    /// <summary>A bout that claims one step: its replay is all set-up.</summary>
    private static string Shortest => new BoutReplay(BoutRules.Version, 4, 1, [], new BoutOutcome(0, 0, 1, 0)).Encode();

    private static int Fail(string why)
    {
        Console.Error.WriteLine("bench: " + why);
        return 1;
    }
}
