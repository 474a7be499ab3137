using System.Diagnostics;
using System.Globalization;

namespace Zelvaro.Bench;

/// <summary>
/// Headless bout benchmark: a MASTER bout at its last level with the pools busy, played by a scripted
/// player, stepped as fast as one core allows. The last line gives the simulation rate and the bytes
/// allocated per frame once warmed up. With --feel it weighs the renderer's feel of the street instead.
/// </summary>
internal static class Program
{
    private const int Mode = 4;
    private const int LastLevel = 19;
    private const int Rounds = 5;

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args.Contains("--quick"));
        if (args.Length > 1 && args[0] == "ranking" && args[1] is "fill" or "bare" or "visits") return Ranking.RankingTools.Run(args);
        if (args.Length > 0 && args[0] == "ranking") return Ranking.RankingBench.Run(args);
        if (args.Length > 0 && args[0] == "verify") return Verify.VerifyBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "render") return Render.RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "replay") return ReplayBench.Run(args.Contains("--quick"));
        var quick = args.Contains("--quick");
        if (args.Contains("--feel")) return FeelBench.Run(quick);
        using var sampler = args.Contains("--allocs") ? new AllocationSampler() : null;
        var warmFrames = quick ? 30_000 : 120_000;
        var measuredFrames = quick ? 300_000 : 2_000_000;

        using var bout = new HeadlessBout(Mode, seed: 7);
        var m = bout.Main;
        while (m.level < LastLevel)
        {
            m.LevelUp();
            m.ShowLevel();
        }
        var player = new AutoPlayer(m);
        var busy = new PoolLoad(m);

        for (var i = 0; i < warmFrames; i++)
        {
            player.Think();
            bout.Step();
        }
        if (!Alive(m)) return Fail("the fighter went down during the warm-up");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kicksBefore = player.Kicks;
        var scoreBefore = m.GetScore();
        var gcBefore = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sampler?.Begin();
        // Timed in rounds; the median round stands for the rate, so a burst of load elsewhere does not.
        var rates = new double[Rounds];
        var clock = new Stopwatch();
        for (var r = 0; r < Rounds; r++)
        {
            clock.Restart();
            for (var i = 0; i < measuredFrames / Rounds; i++)
            {
                player.Think();
                bout.Step();
                busy.Sample();
            }
            clock.Stop();
            rates[r] = measuredFrames / Rounds / clock.Elapsed.TotalSeconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        sampler?.End();
        sampler?.Print(Console.Out);
        if (!Alive(m)) return Fail("the fighter went down");

        Array.Sort(rates);
        var fps = rates[Rounds / 2];
        // Rounded up, so that a small but real allocation never reads as 0.
        var perFrame = Math.Ceiling((double)bytes / measuredFrames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"mode {Mode}, level {m.level} (interval {m.APPEARANCE_INTERVAL} s, limit {m.APPEARANCE_NUM}, checkmate {m.CHECKMATE_TIME} s), {measuredFrames} frames ({measuredFrames * HeadlessBout.Frame:F0} s of play) after {warmFrames} warm-up frames"));
        Console.WriteLine(string.Create(inv, $"rounds: {string.Join(", ", rates.Select(x => x.ToString("F0", inv)))} frames/s"));
        Console.WriteLine(string.Create(inv,
            $"on the street per frame: {busy.MeanBottles:F2} bottles, {busy.MeanBombs:F2} bombs; " +
            $"kicks {player.Kicks - kicksBefore}, score +{m.GetScore() - scoreBefore}, gen0 collections {GC.CollectionCount(0) - gcBefore}"));
        Console.WriteLine(string.Create(inv, $"headless bout: {fps:F0} frames/s, {perFrame:F0} bytes/frame"));
        return 0;
    }

    private static bool Alive(Zelvaro.Game.Bout.SceneMain m) => m.FlagStart && m.FlagLife;

    private static int Fail(string why)
    {
        Console.Error.WriteLine("bench: " + why);
        return 1;
    }
}

/// <summary>How many enemies are on the street, averaged over the sampled frames.</summary>
internal sealed class PoolLoad(Zelvaro.Game.Bout.SceneMain main)
{
    private long frames, bottles, bombs;

    public double MeanBottles => frames == 0 ? 0 : (double)bottles / frames;
    public double MeanBombs => frames == 0 ? 0 : (double)bombs / frames;

    public void Sample()
    {
        frames++;
        bottles += main.GetBottleNum();
        bombs += main.GetBombNum();
    }
}
