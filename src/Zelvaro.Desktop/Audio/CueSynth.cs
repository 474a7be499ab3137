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
    public static readonly string[] Cues = SoundCues.All.Select(c => c.Name).Distinct().ToArray();

    /// <summary>Loudest sample of an effect and of the music, as a part of full scale; the music sits under the effects.</summary>
    public const float EffectPeak = 0.85f;
    public const float MusicPeak = 0.6f;

    public static short[] Make(string cue) => ToPcm(cue == Music ? MusicPeak : EffectPeak, cue switch
    {
        "Start" => Notes([(1047, 0.07f), (1319, 0.07f), (1568, 0.14f)], Square, 0.35f),
        "Damage" => Sweep(420, 160, 0.28f, Square, 0.4f),
        "Bomb" => Boom(0.7f),
        "Enemy_hit" => Glass(0.32f),
        "Enemy_hit2" => Ping(0.25f),
        "Attack" => Whoosh(0.16f, 900, 2600),
        "Bonus" => Notes([(988, 0.06f), (1319, 0.18f)], Square, 0.35f),
        "Evasion" => Whoosh(0.22f, 500, 3200),
        "Knockout" => Mix(Sweep(700, 90, 0.8f, Saw, 0.35f), Boom(0.5f)),
        "Hiscore" => Notes([(784, 0.09f), (988, 0.09f), (1175, 0.09f), (1568, 0.3f)], Square, 0.33f),
        "Move" => Notes([(660, 0.04f)], Square, 0.3f),
        "Pause" => Notes([(880, 0.06f), (660, 0.09f)], Sine, 0.5f),
        Music => BeatLoop(),
        _ => throw new ArgumentException($"no sound for cue '{cue}'", nameof(cue)),
    });

    private delegate float Wave(double phase);

    private static float Sine(double p) => (float)Math.Sin(2 * Math.PI * p);
    private static float Square(double p) => p - Math.Floor(p) < 0.5 ? 0.6f : -0.6f;
    private static float Saw(double p) => (float)(2 * (p - Math.Floor(p)) - 1) * 0.6f;
    private static float Triangle(double p) => (float)(4 * Math.Abs(p - Math.Floor(p) - 0.5) - 1);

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

    private static float[] Notes((float freq, float seconds)[] notes, Wave wave, float gain)
    {
        var total = 0;
        foreach (var (_, s) in notes) total += Len(s);
        var o = new float[total];
        var at = 0;
        foreach (var (f, s) in notes)
        {
            var n = Len(s);
            for (var i = 0; i < n; i++) o[at + i] = wave((double)f * i / SampleRate) * gain * Envelope(i, n);
            at += n;
        }
        return o;
    }

    private static float[] Sweep(float from, float to, float seconds, Wave wave, float gain)
    {
        var n = Len(seconds);
        var o = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            phase += (from + (to - from) * k) / SampleRate;
            o[i] = wave(phase) * gain * (1 - k) * Envelope(i, n);
        }
        return o;
    }

    private static float[] Boom(float seconds)
    {
        var n = Len(seconds);
        var o = new float[n];
        var rng = new Random(7);
        var low = 0f;
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            low += (float)(rng.NextDouble() * 2 - 1 - low) * 0.08f;
            phase += (70 - 40 * k) / SampleRate;
            var decay = MathF.Exp(-5 * k);
            o[i] = (low * 2.2f + Sine(phase) * 0.5f) * decay * 0.8f * Envelope(i, n, 0.002f, 0.05f);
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
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-30 * k);
            var ring = (Sine(2400 * t) + Sine(3150 * t) * 0.7f + Sine(4410 * t) * 0.5f) * MathF.Exp(-9 * k) * 0.3f;
            o[i] = (noise * 0.5f + ring) * Envelope(i, n, 0.001f);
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
            o[i] = (Sine(1760 * t) + Triangle(880 * t) * 0.4f) * MathF.Exp(-7 * k) * 0.4f * Envelope(i, n, 0.001f);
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

    /// <summary>Eight bars at 128 beats a minute: kick, hat, bass line and a pentatonic lead; ends where it starts.</summary>
    private static float[] BeatLoop()
    {
        const double bpm = 128;
        var beat = 60 / bpm;
        var bars = 8;
        var n = (int)(bars * 4 * beat * SampleRate);
        var o = new float[n];
        int[] bass = [45, 45, 48, 50, 43, 43, 47, 50]; // one root per bar (MIDI)
        int[] lead = [69, 72, 74, 76, 79, 76, 74, 72, 69, 67, 69, 72, 74, 72, 69, 67];
        var rng = new Random(5);
        var eighth = beat / 2;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var inBeat = t % beat;
            var inEighth = t % eighth;
            var bar = (int)(t / (4 * beat)) % bars;
            var step = (int)(t / eighth);
            // Kick on every beat: a falling sine.
            var kick = Math.Sin(2 * Math.PI * (50 * inBeat + 60 * (1 - Math.Exp(-inBeat * 30)) / 30)) * Math.Exp(-inBeat * 18);
            // Hat on the off-beats.
            var hat = (step % 2 == 1 ? 1 : 0) * (rng.NextDouble() * 2 - 1) * Math.Exp(-inEighth * 90) * 0.25;
            var bassFreq = 440 * Math.Pow(2, (bass[bar] - 69) / 12.0);
            var bassTone = Saw(bassFreq * t) * Math.Exp(-inEighth * 6) * 0.35;
            var note = lead[step % lead.Length];
            var leadOn = step % 4 != 3;
            var leadTone = leadOn ? Square(440 * Math.Pow(2, (note - 69) / 12.0) * t) * Math.Exp(-inEighth * 5) * 0.16 : 0;
            o[i] = (float)((kick * 0.7 + hat + bassTone + leadTone) * 0.6);
        }
        // Soften the seam.
        var edge = Len(0.01f);
        for (var i = 0; i < edge; i++)
        {
            var g = (float)i / edge;
            o[i] *= g;
            o[n - 1 - i] *= g;
        }
        return o;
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
