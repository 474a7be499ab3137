/*
 * Turns each call on the audio output into an Entry at the end of Log, holding the source's
 * channel and volume at that moment, and plays nothing.
 */
namespace Zelvaro.Game.Platform;

/// <summary>Silent output that remembers every command (tests, machines without sound).</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public readonly record struct Entry(string Channel, string Action, string Cue, float Volume, double Time);

    public List<Entry> Log { get; } = new();
    public Func<double>? TimeSource { get; set; }
    public bool Recording { get; set; } = true;

    private void Add(AudioSource s, string action, string cue)
    {
        // Without a TimeSource the entry's time is 0; while Recording is false the command is
        // dropped.
        if (Recording) Log.Add(new Entry(s.Channel, action, cue, s.Volume, TimeSource?.Invoke() ?? 0));
    }

    public void Play(AudioSource source, string cue) => Add(source, "play", cue);
    public void Stop(AudioSource source) => Add(source, "stop", "");
    public void SetPaused(AudioSource source, bool paused) => Add(source, paused ? "pause" : "resume", "");
    public void Configure(AudioSource source) => Add(source, source.Loop ? "config-loop" : "config", "");

    /// <summary>
    /// Evaluated lazily, so each enumeration reads Log as it stands then.
    /// </summary>
    public IEnumerable<string> Cues(string channel) =>
        Log.Where(e => e.Channel == channel && e.Action == "play").Select(e => e.Cue);
}
