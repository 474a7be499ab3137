namespace Zelvaro.Tests.Desktop;

/// <summary>
/// What a mixing engineer reads off a sound: peak, loudness (K-weighted, gated, in short blocks so that short
/// effects can be compared), how quietly it starts and ends, and how smoothly a loop closes.
/// </summary>
internal static class AudioMeter
{
    public const double FullScale = 32768;

    public static double[] Unit(short[] pcm) => pcm.Select(v => v / FullScale).ToArray();

    public static double Peak(double[] x) => x.Length == 0 ? 0 : x.Max(Math.Abs);

    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>Loudness in LU-like units: K-weighted mean square over 50 ms blocks, gated 10 LU under the ungated level.</summary>
    public static double Loudness(double[] x, int rate)
    {
        var k = KWeighted(x, rate);
        var block = rate / 20;
        var hop = block / 4;
        if (k.Length < block) Array.Resize(ref k, block); // a short cue is a block with silence after it
        var powers = new List<double>();
        for (var s = 0; s + block <= k.Length; s += hop)
        {
            var sum = 0.0;
            for (var i = s; i < s + block; i++) sum += k[i] * k[i];
            powers.Add(sum / block);
        }
        static double Lu(double p) => -0.691 + 10 * Math.Log10(Math.Max(p, 1e-20));
        var audible = powers.Where(p => Lu(p) > -70).ToList();
        if (audible.Count == 0) return -70;
        var gate = Lu(audible.Average()) - 10;
        return Lu(audible.Where(p => Lu(p) > gate).Average());
    }

    /// <summary>The two filters of broadcast loudness metering: a high shelf of +4 dB over ~1.5 kHz and a 38 Hz high pass.</summary>
    private static double[] KWeighted(double[] x, int rate)
    {
        var a = Math.Pow(10, 4.0 / 40);
        var w = 2 * Math.PI * 1681.97 / rate;
        var alpha = Math.Sin(w) / (2 * 0.7071752);
        var shelf = Biquad(x,
            a * ((a + 1) + (a - 1) * Math.Cos(w) + 2 * Math.Sqrt(a) * alpha),
            -2 * a * ((a - 1) + (a + 1) * Math.Cos(w)),
            a * ((a + 1) + (a - 1) * Math.Cos(w) - 2 * Math.Sqrt(a) * alpha),
            (a + 1) - (a - 1) * Math.Cos(w) + 2 * Math.Sqrt(a) * alpha,
            2 * ((a - 1) - (a + 1) * Math.Cos(w)),
            (a + 1) - (a - 1) * Math.Cos(w) - 2 * Math.Sqrt(a) * alpha);
        w = 2 * Math.PI * 38.135 / rate;
        alpha = Math.Sin(w) / (2 * 0.500327);
        var c = Math.Cos(w);
        return Biquad(shelf, (1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    private static double[] Biquad(double[] x, double b0, double b1, double b2, double a0, double a1, double a2)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var v = (b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            y[i] = v;
        }
        return y;
    }

    /// <summary>The loudest sample within the first (or, from the end, the last) stretch of the sound, as a part of its peak.</summary>
    public static double EdgeLevel(double[] x, int samples, bool atEnd)
    {
        var n = Math.Min(samples, x.Length);
        var part = atEnd ? x[^n..] : x[..n];
        return Peak(part) / Math.Max(Peak(x), 1e-12);
    }

    /// <summary>Mean square of a window that may wrap round the end of a loop.</summary>
    public static double WindowPower(double[] x, int start, int length)
    {
        var sum = 0.0;
        for (var i = 0; i < length; i++)
        {
            var v = x[((start + i) % x.Length + x.Length) % x.Length];
            sum += v * v;
        }
        return sum / length;
    }

    /// <summary>How far the largest step between neighbouring samples lies above the loop's typical large step (its 99.9th percentile).</summary>
    public static double SeamStep(double[] loop) =>
        Math.Abs(loop[0] - loop[^1]) / StepPercentile(loop, 0.999);

    public static double StepPercentile(double[] x, double q)
    {
        var steps = new double[x.Length - 1];
        for (var i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        return steps[(int)(q * (steps.Length - 1))];
    }

    /// <summary>
    /// The part of a steady tone's energy that lies off the harmonics of its strongest partial: harmonics above
    /// the top of the band fold back there as stray tones. Hann-windowed, one bin per <paramref name="binHz"/>.
    /// </summary>
    public static double InharmonicShare(double[] x, int rate, double binHz = 10)
    {
        var n = x.Length;
        var bins = (int)(rate / 2 / binHz);
        var power = new double[bins];
        for (var b = 1; b < bins; b++)
        {
            double re = 0, im = 0;
            var w = 2 * Math.PI * b * binHz / rate;
            for (var i = 0; i < n; i++)
            {
                var v = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                re += v * Math.Cos(w * i);
                im -= v * Math.Sin(w * i);
            }
            power[b] = re * re + im * im;
        }
        var f0 = Array.IndexOf(power, power.Max()) * binHz;
        double off = 0, total = 0;
        for (var b = 1; b < bins; b++)
        {
            var f = b * binHz;
            var h = Math.Round(f / f0);
            total += power[b];
            if (h < 1 || Math.Abs(f - h * f0) > Math.Max(4 * rate / (double)n, 2 * binHz)) off += power[b];
        }
        return off / total;
    }
}
