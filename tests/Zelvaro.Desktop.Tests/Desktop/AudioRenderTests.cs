/*
 * Checks the audio export from its command-line option to the files on disk. The exporter is
 * called directly with a folder and two writers, for output and errors, and is judged by its exit
 * code, its messages and the files it leaves. Each test works under its own temporary folder,
 * which is removed afterwards.
 */
using Raylib_cs;
using Zelvaro.Desktop.Audio;
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>--render-audio: every sound as a WAVE file a person can open, without a window or a sound card.</summary>
public sealed class AudioRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The option test never creates the folder, and the resulting DirectoryNotFoundException
        // is an IOException, so it is swallowed here too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_option_names_the_folder()
    {
        var o = LaunchOptions.Parse(["--render-audio", "/tmp/sounds"], out var error);
        Assert.Null(error);
        Assert.Equal("/tmp/sounds", o.RenderAudioDir);
    }

    [Fact]
    public void Each_cue_and_the_music_is_a_16_bit_file_holding_the_synthesised_samples()
    {
        var output = new StringWriter();
        // Neither folder level exists yet, so the exporter has to create both.
        Assert.Equal(0, AudioRender.Run(Path.Combine(dir, "new", "folder"), output, TextWriter.Null));

        var files = Directory.GetFiles(Path.Combine(dir, "new", "folder")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(CueSynth.Cues.Select(c => c + ".wav").Order(), files);
        foreach (var cue in CueSynth.Cues)
        {
            var path = Path.Combine(dir, "new", "folder", cue + ".wav");
            Assert.Contains(path, output.ToString());
            // Decoding with Raylib instead of reading the bytes by hand checks that the header is
            // valid as well as the samples.
            var wave = Raylib.LoadWaveFromMemory(".wav", File.ReadAllBytes(path));
            try
            {
                Assert.Equal((16u, 1u, (uint)CueSynth.SampleRate), (wave.SampleSize, wave.Channels, wave.SampleRate));
                unsafe
                {
                    // The format check above makes this cast valid: 16-bit mono means one short
                    // per sample. ToArray copies the samples out before the wave's native memory
                    // is freed.
                    Assert.Equal(CueSynth.Make(cue), new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount).ToArray());
                }
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_with_exit_1()
    {
        Directory.CreateDirectory(dir);
        // A file standing where a parent folder is needed makes creating the folder fail without
        // depending on permissions.
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var errors = new StringWriter();

        Assert.Equal(1, AudioRender.Run(Path.Combine(blocker, "sounds"), TextWriter.Null, errors));
        Assert.Contains("cannot write the sounds", errors.ToString());
    }
}
