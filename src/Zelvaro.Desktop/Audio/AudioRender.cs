namespace Zelvaro.Desktop.Audio;

/// <summary>Writes every cue and the music as WAVE files, so that a person can listen to them; no window, no sound card.</summary>
public static class AudioRender
{
    /// <summary>One file per cue, named after it ("Enemy_hit.wav", "Bgm.wav"); returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var cue in CueSynth.Cues)
        {
            var path = Path.Combine(folder, cue + ".wav");
            File.WriteAllBytes(path, WavFile.Encode(CueSynth.Make(cue), CueSynth.SampleRate));
            written.Add(path);
        }
        return written;
    }

    /// <summary>The --render-audio command: 0 when every file is written, 1 when the folder cannot take them.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (var path in WriteAll(folder)) output.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"zelvaro: cannot write the sounds to '{folder}': {e.Message}");
            return 1;
        }
    }
}
