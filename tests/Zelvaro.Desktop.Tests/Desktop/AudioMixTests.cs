using Zelvaro.Desktop.Audio;
using Zelvaro.Game.Core;

namespace Zelvaro.Tests.Desktop;

/// <summary>Every cue and the music through the real synthesiser, read as a mixing engineer would.</summary>
public sealed class AudioMixTests
{
    private const int Rate = CueSynth.SampleRate;
    private static readonly string[] Effects = CueSynth.Cues.Where(c => c != CueSynth.Music).ToArray();

    public static TheoryData<string> AllSounds() => new(CueSynth.Cues);

    private static double[] Render(string cue) => AudioMeter.Unit(CueSynth.Make(cue));

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Each_sound_is_heard_stays_under_full_scale_and_fades_in_and_out_without_a_click(string cue)
    {
        var x = Render(cue);
        Assert.True(AudioMeter.Loudness(x, Rate) > -30, $"'{cue}' is too quiet to hear: {AudioMeter.Loudness(x, Rate):F1} LU");
        Assert.True(AudioMeter.Peak(x) < 0.9, $"'{cue}' peaks at {AudioMeter.Db(AudioMeter.Peak(x)):F1} dBFS");
        if (cue == CueSynth.Music) return; // the loop's ends are checked as a seam
        // A step at the start is a click: the first quarter millisecond stays low; so do the last two milliseconds.
        Assert.True(AudioMeter.EdgeLevel(x, Rate / 4000, atEnd: false) < 0.3, $"'{cue}' starts with a click");
        Assert.True(AudioMeter.EdgeLevel(x, Rate / 500, atEnd: true) < 0.1, $"'{cue}' is cut off at the end");
    }

    /// <summary>How often the game plays a cue again at the quickest, on one channel.</summary>
    public static TheoryData<string, double> Repeats() => new()
    {
        { "Enemy_hit", 0.1 }, // each bottle swept away by the clear ending
        { "Bomb", 0.1 },      // each bomb swept away
        { "Start", 0.5 },     // each credit counted up
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_cue_played_in_quick_succession_ends_before_its_oldest_voice_is_taken_again(string cue, double every)
    {
        // A voice taken while it still sounds is cut off mid-sound: a click on top of the next one.
        var seconds = (double)CueSynth.Make(cue).Length / Rate;
        Assert.True(seconds <= AudioChannels.EffectVoices * every, $"'{cue}' lasts {seconds:F2} s, repeated every {every} s");
    }

    [Theory]
    [InlineData("Move", 0.03, 0.2)]      // a tick under the finger
    [InlineData("Pause", 0.05, 0.3)]
    [InlineData("Attack", 0.05, 0.3)]    // at the start of every move
    [InlineData("Enemy_hit2", 0.05, 0.4)]
    [InlineData("Bonus", 0.1, 0.6)]
    [InlineData("Knockout", 0.3, 1.5)]   // the end of a bout, once
    [InlineData("Hiscore", 0.3, 1.5)]
    public void Each_effect_lasts_as_long_as_its_moment(string cue, double shortest, double longest) =>
        Assert.InRange((double)CueSynth.Make(cue).Length / Rate, shortest, longest);

    [Fact]
    public void The_effects_sit_within_a_few_units_of_each_other_and_the_music_sits_under_them()
    {
        var lu = Effects.ToDictionary(c => c, c => AudioMeter.Loudness(Render(c), Rate));
        var median = lu.Values.Order().ElementAt(lu.Count / 2);
        var report = string.Join(", ", lu.Select(p => $"{p.Key} {p.Value:F1}"));
        foreach (var (cue, l) in lu)
            Assert.True(Math.Abs(l - median) <= 4, $"'{cue}' at {l:F1} LU strays from the effects' {median:F1}: {report}");
        var music = AudioMeter.Loudness(Render(CueSynth.Music), Rate);
        Assert.InRange(median - music, 4, 14);
    }

    [Fact]
    public void The_music_goes_round_without_a_jump_or_a_dip_at_its_loop_point()
    {
        var x = Render(CueSynth.Music);
        Assert.True(AudioMeter.SeamStep(x) <= 1, $"the last and first samples are {Math.Abs(x[^1] - x[0]):F3} apart");
        // Each beat starts with the kick: the beat across the seam is as strong as the others (no fade at the ends).
        var beat = (int)Math.Round(60.0 / 128 * Rate);
        var half = Rate / 50;
        var beats = x.Length / beat;
        var others = Enumerable.Range(1, beats - 1).Average(b => AudioMeter.WindowPower(x, b * beat - half, 2 * half));
        var seam = AudioMeter.WindowPower(x, -half, 2 * half);
        Assert.True(seam >= 0.8 * others, $"the seam carries {seam / others:P0} of a beat's power");
    }

    [Theory]
    [InlineData("Move", 0.0, 0.05)]      // its one note
    [InlineData("Start", 0.14, 0.30)]    // the last note of each jingle
    [InlineData("Bonus", 0.06, 0.26)]
    [InlineData("Hiscore", 0.27, 0.63)]
    public void A_tone_holds_only_its_own_harmonics(string cue, double from, double to)
    {
        var whole = Render(cue);
        var x = whole[(int)(from * Rate)..Math.Min(whole.Length, (int)(to * Rate))];
        var share = AudioMeter.InharmonicShare(x, Rate);
        Assert.True(share < 1e-3, $"'{cue}' has {AudioMeter.Db(Math.Sqrt(share)):F0} dB of stray tones");
    }

    /// <summary>Faulty sounds made on purpose: each reading above catches its fault.</summary>
    [Theory]
    [InlineData("silence")]
    [InlineData("clipped")]
    [InlineData("abrupt start")]
    [InlineData("cut off")]
    [InlineData("jump at the loop")]
    [InlineData("folded harmonics")]
    public void The_readings_catch_the_faults_they_look_for(string fault)
    {
        var n = Rate / 4;
        var sine = Enumerable.Range(0, n).Select(i => 0.8 * Math.Sin(2 * Math.PI * 440 * i / Rate)).ToArray();
        var faded = sine.Select((v, i) => v * Math.Min(1, Math.Min(i, n - 1 - i) / (0.03 * Rate))).ToArray();
        Assert.True(AudioMeter.EdgeLevel(faded, Rate / 4000, false) < 0.3 && AudioMeter.EdgeLevel(faded, Rate / 500, true) < 0.1);
        switch (fault)
        {
            case "silence":
                Assert.True(AudioMeter.Loudness(new double[n], Rate) <= -30);
                break;
            case "clipped":
                Assert.True(AudioMeter.Peak(faded.Select(v => Math.Clamp(v * 2, -1, 1)).ToArray()) >= 0.9);
                break;
            case "abrupt start":
                Assert.True(AudioMeter.EdgeLevel(sine.Select(v => v + 0.5).ToArray(), Rate / 4000, false) >= 0.3);
                break;
            case "cut off":
                Assert.True(AudioMeter.EdgeLevel(sine, Rate / 500, true) >= 0.1);
                break;
            case "jump at the loop":
                // 440 Hz does not fit a quarter second of 22050 samples whole: the loop point jumps.
                var loop = Enumerable.Range(0, n).Select(i => 0.8 * Math.Sin(2 * Math.PI * 441.3 * i / Rate)).ToArray();
                Assert.True(AudioMeter.SeamStep(loop) > 1);
                break;
            case "folded harmonics":
                // A hard-edged 1500 Hz square: its 9th harmonic and above fold back under the top of the band.
                var square = Enumerable.Range(0, n).Select(i => i * 1500.0 / Rate % 1 < 0.5 ? 0.5 : -0.5).ToArray();
                Assert.True(AudioMeter.InharmonicShare(square, Rate) >= 1e-3);
                Assert.True(AudioMeter.InharmonicShare(sine, Rate) < 1e-3);
                break;
        }
    }
}
