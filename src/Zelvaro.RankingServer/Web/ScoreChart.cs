using System.Globalization;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.RankingServer.Web;

/// <summary>Which side of the player a bar of the picture stands on.</summary>
public enum BarSide { Beaten, Own, Ahead }

/// <summary>A bar: the scores from Low to High and how many players' best lies there, in picture units.</summary>
public sealed record ChartBar(double X, double Y, double Width, double Height, long Low, long High, long Count, BarSide Side);

public sealed record ChartTick(double At, string Label, string Anchor = "middle");

/// <summary>
/// The picture of the all-time distribution of best scores: at most <see cref="MaxBars"/> bars over a score axis
/// from the lowest to the highest score, the player's bar and place marked. Drawn on the server as SVG; this is
/// its geometry in the units of its view box.
/// </summary>
public sealed class ScoreChart
{
    public const int MaxBars = 40;
    public const double Width = 480, Height = 250;
    public const double Left = 52, Right = 466, Top = 34, Bottom = 210;

    public required IReadOnlyList<ChartBar> Bars { get; init; }
    public required IReadOnlyList<ChartTick> ScoreTicks { get; init; }
    public required IReadOnlyList<ChartTick> CountTicks { get; init; }
    public required double MarkerX { get; init; }
    public required long Players { get; init; }

    /// <summary>Players whose rank is below the player's.</summary>
    public required long Beaten { get; init; }

    public static ScoreChart Build(ScoreDistribution d, long score, long rank)
    {
        // A distribution read before any record's score fell within it: the player's score alone.
        if (d.Counts.Count == 0) d = new ScoreDistribution(Math.Max(0, score), 1, [0], d.Above);
        var w = Math.Max(1, d.Width);
        var start = d.Start;
        // Scores from the distribution's end on share one bar at the right, apart from the others.
        var pastEnd = score >= d.End;
        var farBar = d.Above > 0 || pastEnd;
        // The slots of the distribution, widened to hold the player's score should the distribution be older.
        var own = pastEnd ? -1 : FloorDiv(score - start, w);
        var first = pastEnd ? 0 : Math.Min(0, own);
        var last = Math.Max(Math.Max(d.Counts.Count - 1, own), first);
        var perBar = (last - first + MaxBars) / MaxBars;
        var bars = (last - first) / perBar + 1;

        var counts = new long[bars];
        for (var i = 0; i < d.Counts.Count; i++) counts[(i - first) / perBar] += d.Counts[i];
        var ownBar = pastEnd ? bars : (own - first) / perBar;
        long LowOf(long bar) => Math.Max(0, start + (first + bar * perBar) * w);
        var axisLow = LowOf(0);
        var axisHigh = start + (first + bars * perBar) * w; // one past the last bar's highest score
        var span = Math.Max(1, axisHigh - axisLow);
        var barWidth = (Right - Left) / (bars + (farBar ? 1.5 : 0));
        var right = farBar ? Right - 1.5 * barWidth : Right;
        double X(long v) => Left + (right - Left) * (v - axisLow) / span;

        var most = Math.Max(1, Math.Max(counts.Max(), farBar ? d.Above : 0));
        var countStep = NiceStep(most, 4);
        var countTop = (most + countStep - 1) / countStep * countStep;
        double HeightOf(long n) => n == 0 ? 0 : Math.Max(1.5, (Bottom - Top) * n / countTop);

        var list = new List<ChartBar>((int)bars + 1);
        for (var b = 0; b < bars; b++)
        {
            var low = LowOf(b);
            var high = LowOf(b + 1) - 1;
            var side = b < ownBar ? BarSide.Beaten : b == ownBar ? BarSide.Own : BarSide.Ahead;
            list.Add(new ChartBar(X(low), Bottom - HeightOf(counts[b]), X(high + 1) - X(low), HeightOf(counts[b]), low, high, counts[b], side));
        }
        var scoreStep = NiceStep(span, 5);
        var scoreTicks = new List<ChartTick>();
        for (var v = (axisLow + scoreStep - 1) / scoreStep * scoreStep; v <= axisHigh; v += scoreStep)
            scoreTicks.Add(new ChartTick(X(v), Compact(v)));
        if (farBar)
        {
            var low = Math.Max(0, d.End);
            list.Add(new ChartBar(Right - barWidth, Bottom - HeightOf(d.Above), barWidth, HeightOf(d.Above), low, int.MaxValue, d.Above,
                pastEnd ? BarSide.Own : BarSide.Ahead));
            // Its label ends at the picture's edge; the axis's own labels keep clear of it.
            var label = Compact(low) + "+";
            scoreTicks.RemoveAll(t => t.At > Right - 9 * label.Length - 24);
            scoreTicks.Add(new ChartTick(Right, label, "end"));
        }
        var countTicks = new List<ChartTick>();
        for (var n = 0L; n <= countTop; n += countStep) countTicks.Add(new ChartTick(Bottom - (Bottom - Top) * n / countTop, Compact(n)));

        var marker = pastEnd ? Right - barWidth / 2 : X(score) + (X(score + 1) - X(score)) / 2;
        var players = Math.Max(d.Total, rank);
        return new ScoreChart
        {
            Bars = list,
            ScoreTicks = scoreTicks,
            CountTicks = countTicks,
            MarkerX = Math.Clamp(marker, Left, Right),
            Players = players,
            Beaten = players - rank,
        };
    }

    /// <summary>A step of 1, 2 or 5 times a power of ten that cuts <paramref name="span"/> into about <paramref name="parts"/>.</summary>
    private static long NiceStep(long span, int parts)
    {
        var raw = Math.Max(1, span / parts);
        var power = 1L;
        while (power <= raw / 10) power *= 10;
        foreach (var m in new[] { 1, 2, 5, 10 })
            if (m * power >= raw) return m * power;
        return 10 * power;
    }

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>A short axis label: 900, 12k, 1.5M.</summary>
    public static string Compact(long v)
    {
        var inv = CultureInfo.InvariantCulture;
        if (v >= 1_000_000_000) return (v / 1e9).ToString("0.#", inv) + "G";
        if (v >= 1_000_000) return (v / 1e6).ToString("0.#", inv) + "M";
        if (v >= 10_000) return (v / 1e3).ToString("0.#", inv) + "k";
        return v.ToString(inv);
    }

    public static string Unit(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
