using Zelvaro.Game.Core;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code at start-up: a short effect per cue and a looping street-beat for "Bgm".
/// Mono, 16-bit, 22050 Hz; deterministic (the noise has a fixed seed).
/// </summary>
public static class CueSynth
{
    public const int SampleRate = 22050;
    public const string Music = "Bgm";

    /// <summary>Every cue name of the game's cue table, once each.</summary>
    public static readonly IReadOnlyList<string> Cues = SoundCues.All.Select(c => c.Name).Distinct().ToArray().AsReadOnly();

    /// <summary>Loudest sample of an effect and of the music, as a part of full scale; the music sits under the effects.</summary>
    public const float EffectPeak = 0.85f;
    public const float MusicPeak = 0.6f;

    /// <summary>
    /// One cue's samples. Every effect peaks at <see cref="EffectPeak"/>; their shapes (plucked tones, short
    /// hits rounded off by saturation) keep them within a few loudness units of each other.
    /// </summary>
    public static short[] Make(string cue) => ToPcm(cue == Music ? MusicPeak : EffectPeak, cue switch
    {
        "Start" => Notes([(1047, 0.07f), (1319, 0.07f), (1568, 0.16f)], 14, 0.35f),
        "Damage" => Sweep(420, 160, 0.28f, 0.4f),
        "Bomb" => Saturate(Boom(0.3f), 5),
        "Enemy_hit" => Saturate(Glass(0.28f), 3),
        "Enemy_hit2" => Saturate(Ping(0.25f), 2),
        "Attack" => Whoosh(0.16f, 900, 2600),
        "Bonus" => Notes([(988, 0.06f), (1319, 0.2f)], 12, 0.35f),
        "Evasion" => Whoosh(0.22f, 500, 3200),
        "Knockout" => Saturate(Mix(Sweep(700, 90, 0.8f, 0.35f), Boom(0.5f)), 6),
        "Hiscore" => Notes([(784, 0.09f), (988, 0.09f), (1175, 0.09f), (1568, 0.36f)], 8, 0.33f),
        "Move" => Notes([(660, 0.05f)], 30, 0.3f),
        "Pause" => Notes([(880, 0.06f), (660, 0.09f)], 16, 0.5f, harmonics: 1),
        Music => BeatLoop(),
        _ => throw new ArgumentException($"no sound for cue '{cue}'", nameof(cue)),
    });

    private static float Sine(double p) => (float)Math.Sin(2 * Math.PI * p);
    private static float Triangle(double p) => (float)(4 * Math.Abs(p - Math.Floor(p) - 0.5) - 1);

    /// <summary>
    /// A square wave of the given frequency built from its odd harmonics under the top of the band (at most
    /// <paramref name="harmonics"/> of them), so that nothing folds back as a stray tone.
    /// </summary>
    private static float Square(double p, double freq, int harmonics = 64)
    {
        var sum = 0.0;
        for (var k = 1; k <= 2 * harmonics - 1 && k * freq < TopOfBand; k += 2) sum += Math.Sin(2 * Math.PI * k * p) / k;
        return (float)(sum * 4 / Math.PI * 0.6);
    }

    /// <summary>A saw wave from its harmonics under the top of the band (at most <paramref name="harmonics"/>).</summary>
    private static float Saw(double p, double freq, int harmonics = 64)
    {
        var sum = 0.0;
        for (var k = 1; k <= harmonics && k * freq < TopOfBand; k++) sum += Math.Sin(2 * Math.PI * k * p) / k;
        return (float)(sum * 2 / Math.PI * 0.6);
    }

    /// <summary>A little under half the sample rate: harmonics above it are left out.</summary>
    private const double TopOfBand = SampleRate * 0.45;

    private static int Len(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Attack and release so that no sound starts or stops with a click.</summary>
    private static float Envelope(int i, int n, float attack = 0.004f, float release = 0.03f)
    {
        var t = (float)i / SampleRate;
        var left = (float)(n - i) / SampleRate;
        var a = Math.Min(1f, t / attack);
        var r = Math.Min(1f, left / release);
        return Math.Min(a, r);
    }

    /// <summary>Plucked square notes one after another: each dies away at <paramref name="decay"/> per second.</summary>
    private static float[] Notes((float freq, float seconds)[] notes, float decay, float gain, int harmonics = 64)
    {
        var total = 0;
        foreach (var (_, s) in notes) total += Len(s);
        var o = new float[total];
        var at = 0;
        foreach (var (f, s) in notes)
        {
            var n = Len(s);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                o[at + i] = Square((double)f * i / SampleRate, f, harmonics) * gain * MathF.Exp(-decay * t) * Envelope(i, n);
            }
            at += n;
        }
        return o;
    }

    private static float[] Sweep(float from, float to, float seconds, float gain)
    {
        var n = Len(seconds);
        var o = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            var f = from + (to - from) * k;
            phase += f / SampleRate;
            o[i] = Square(phase, f) * gain * (1 - k) * Envelope(i, n);
        }
        return o;
    }

    /// <summary>A thump under a crackle of noise whose brightness falls away.</summary>
    private static float[] Boom(float seconds)
    {
        var n = Len(seconds);
        var o = new float[n];
        var rng = new Random(7);
        float low = 0, mid = 0;
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            var x = (float)(rng.NextDouble() * 2 - 1);
            low += (x - low) * 0.08f;
            mid += (x - mid) * (0.6f - 0.5f * k);
            phase += (90 - 50 * k) / SampleRate;
            var decay = MathF.Exp(-4 * k);
            o[i] = (low * 2.2f + mid * 0.6f * MathF.Exp(-3 * k) + Sine(phase) * 0.6f) * decay * Envelope(i, n, 0.002f, 0.05f);
        }
        return o;
    }

    private static float[] Glass(float seconds)
    {
        var n = Len(seconds);
        var o = new float[n];
        var rng = new Random(11);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var k = (float)i / n;
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-18 * k);
            var ring = (Sine(2400 * t) + Sine(3150 * t) * 0.7f + Sine(4410 * t) * 0.5f) * MathF.Exp(-6 * k) * 0.4f;
            o[i] = (noise * 0.5f + ring) * Envelope(i, n, 0.002f);
        }
        return o;
    }

    private static float[] Ping(float seconds)
    {
        var n = Len(seconds);
        var o = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var k = (float)i / n;
            o[i] = (Sine(1760 * t) + Triangle(880 * t) * 0.4f) * MathF.Exp(-4 * k) * 0.4f * Envelope(i, n, 0.003f);
        }
        return o;
    }

    /// <summary>Noise through a band that slides from one frequency to another.</summary>
    private static float[] Whoosh(float seconds, float from, float to)
    {
        var n = Len(seconds);
        var o = new float[n];
        var rng = new Random(3);
        float lp1 = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            var fc = from + (to - from) * k;
            var a = Math.Clamp(2 * MathF.PI * fc / SampleRate, 0, 1);
            var x = (float)(rng.NextDouble() * 2 - 1);
            lp1 += (x - lp1) * a;
            lp2 += (lp1 - lp2) * a * 0.5f;
            var band = lp1 - lp2;
            o[i] = band * 1.6f * MathF.Sin(MathF.PI * k) * Envelope(i, n);
        }
        return o;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var o = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < o.Length; i++) o[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return o;
    }

    /// <summary>Soft saturation: the loud start is rounded off so that a short hit is as loud as the tones beside it.</summary>
    private static float[] Saturate(float[] x, float drive)
    {
        var peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        if (peak == 0) return x;
        for (var i = 0; i < x.Length; i++) x[i] = MathF.Tanh(drive * x[i] / peak);
        return x;
    }

    /// <summary>
    /// Eight bars at 128 beats a minute: kick, hat, bass line and a pentatonic lead. Every note starts from silence
    /// and has died away before the next one, so the loop's end meets its start as any two beats meet.
    /// </summary>
    private static float[] BeatLoop()
    {
        const double bpm = 128;
        const int bars = 8;
        var beat = (int)Math.Round(60 / bpm * SampleRate);
        var eighth = beat / 2;
        var n = bars * 4 * beat;
        var o = new float[n];
        int[] bass = [45, 45, 48, 50, 43, 43, 47, 50]; // one root per bar (MIDI)
        int[] lead = [69, 72, 74, 76, 79, 76, 74, 72, 69, 67, 69, 72, 74, 72, 69, 67];
        var rng = new Random(5);
        for (var i = 0; i < n; i++)
        {
            var inBeat = i % beat;
            var inEighth = i % eighth;
            var step = i / eighth;
            var tb = (double)inBeat / SampleRate;
            var te = (double)inEighth / SampleRate;
            // Kick on every beat: a falling sine.
            var kick = Math.Sin(2 * Math.PI * (50 * tb + 60 * (1 - Math.Exp(-tb * 30)) / 30)) * Math.Exp(-tb * 18) * Envelope(inBeat, beat, 0.0005f, 0.01f);
            // Hat on the off-beats.
            var hat = step % 2 == 1 ? (rng.NextDouble() * 2 - 1) * Math.Exp(-te * 90) * 0.25 * Envelope(inEighth, eighth, 0.0005f, 0.01f) : 0;
            var note = Envelope(inEighth, eighth, 0.003f, 0.01f);
            var bassFreq = 440 * Math.Pow(2, (bass[step / 8 % bars] - 69) / 12.0);
            var bassTone = Saw(bassFreq * te, bassFreq, 16) * Math.Exp(-te * 6) * 0.35 * note;
            var leadFreq = 440 * Math.Pow(2, (lead[step % lead.Length] - 69) / 12.0);
            var leadTone = step % 4 != 3 ? Square(leadFreq * te, leadFreq) * Math.Exp(-te * 5) * 0.16 * note : 0;
            o[i] = (float)((kick * 0.7 + hat + bassTone + leadTone) * 0.6);
        }
        return Saturate(o, 1.5f);
    }

    /// <summary>Scales the sound so that its loudest sample is at the given level, then to 16 bits.</summary>
    public static short[] ToPcm(float level, float[] x)
    {
        var peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        var scale = peak > 0 ? level / peak : 0f;
        var o = new short[x.Length];
        for (var i = 0; i < x.Length; i++) o[i] = (short)Math.Round(Math.Clamp(x[i] * scale, -1f, 1f) * short.MaxValue);
        return o;
    }
}
