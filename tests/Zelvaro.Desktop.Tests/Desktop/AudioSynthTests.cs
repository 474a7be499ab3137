/*
 * Checks the synthesised sound cues as raw 16-bit samples, with no sound device. CueSynth.Make
 * turns a cue name into samples; the tests measure level, length, loop length and repeatability on
 * that array. The last test takes the other half of the path, from samples through WavFile.Encode
 * to Raylib's own wave reader.
 */
using Raylib_cs;
using Zelvaro.Desktop.Audio;
using Zelvaro.Game.Core;

namespace Zelvaro.Tests.Desktop;

public sealed class AudioSynthTests
{
    public static TheoryData<string> CueNames() => new(SoundCues.All.Select(c => c.Name).Distinct());

    /// <summary>
    /// Widened to int first, because Math.Abs on a short throws for -32768. That sample gives a
    /// peak just above 1.0.
    /// </summary>
    private static double Peak(short[] x) => x.Max(v => Math.Abs((int)v)) / 32767.0;

    private static double Rms(short[] x) => Math.Sqrt(x.Average(v => (double)v * v)) / 32767.0;

    [Theory]
    [MemberData(nameof(CueNames))]
    public void Each_cue_is_audible_unclipped_of_a_fitting_length_and_starts_and_ends_quietly(string cue)
    {
        var pcm = CueSynth.Make(cue);
        var seconds = (double)pcm.Length / CueSynth.SampleRate;
        if (cue == CueSynth.Music) Assert.InRange(seconds, 8, 60);
        else Assert.InRange(seconds, 0.03, 1.5);
        Assert.InRange(Peak(pcm), cue == CueSynth.Music ? 0.5 : 0.8, 0.9);
        Assert.True(Rms(pcm) > 0.02, $"'{cue}' is nearly silent");
        // No click at either end: the first and last samples are near silence.
        Assert.True(Math.Abs(pcm[0]) < 2000, $"'{cue}' starts with a click");
        Assert.True(Math.Abs(pcm[^1]) < 2000, $"'{cue}' ends with a click");
    }

    [Fact]
    public void The_music_is_whole_bars_so_that_it_loops_in_time()
    {
        var pcm = CueSynth.Make(CueSynth.Music);
        // Four beats at 128 a minute: 4 * 60 / 128 = 1.875 seconds a bar, turned into samples. The
        // count of bars must match a whole number to two decimals.
        var bar = 4 * 60.0 / 128 * CueSynth.SampleRate;
        var bars = pcm.Length / bar;
        Assert.Equal(Math.Round(bars), bars, 2);
    }

    [Fact]
    public void The_cues_are_all_different_and_made_the_same_every_time()
    {
        var made = CueSynth.Cues.Select(CueSynth.Make).ToList();
        for (var i = 0; i < made.Count; i++)
            for (var k = i + 1; k < made.Count; k++)
                Assert.False(made[i].AsSpan().SequenceEqual(made[k]), $"'{CueSynth.Cues[i]}' sounds like '{CueSynth.Cues[k]}'");
        Assert.Equal(made[0], CueSynth.Make(CueSynth.Cues[0]));
        Assert.Throws<ArgumentException>(() => CueSynth.Make("NoSuchCue"));
    }

    [Fact]
    public void The_wave_image_reads_back_as_the_same_samples()
    {
        // Both ends of the 16-bit range are in, so a wrong sign or byte order would show.
        short[] pcm = [0, 1, -1, short.MaxValue, short.MinValue, 12345];
        var bytes = WavFile.Encode(pcm, CueSynth.SampleRate);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.Equal((uint)pcm.Length, wave.SampleCount);
            Assert.Equal((uint)CueSynth.SampleRate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            unsafe
            {
                // Copied out of native memory here, since UnloadWave in the finally block frees
                // it.
                Assert.Equal(pcm, new ReadOnlySpan<short>(wave.Data, pcm.Length).ToArray());
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
