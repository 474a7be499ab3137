/*
 * Stands in for the sound card by recording calls in plain lists. Load and NewVoice hand out list
 * positions as handles, and the other calls use a voice handle to change or read that voice's
 * state. Nothing moves on by itself: a voice plays until Stop or End is called, and Update only
 * counts.
 */
using Zelvaro.Desktop.Audio;

namespace Zelvaro.Tests.Desktop;

/// <summary>A sound device that keeps each voice's state; a test ends a voice as the card would.</summary>
public sealed class FakeSoundDevice : ISoundDevice
{
    public sealed class VoiceState
    {
        public int Sound;
        public bool Playing;
        public bool Paused;
        public float Volume = 1f;
        public bool Looping;
        public int Starts;
    }

    public List<(short[] pcm, bool streamed)> Sounds { get; } = new();
    public List<VoiceState> Voices { get; } = new();
    public int Updates { get; private set; }

    public int Load(short[] pcm, int sampleRate, bool streamed)
    {
        Sounds.Add((pcm, streamed));
        // The handle is the index of the entry just added, so the first sound is 0. Entries are
        // never removed, which keeps the handles valid.
        return Sounds.Count - 1;
    }

    public int NewVoice(int sound)
    {
        Voices.Add(new VoiceState { Sound = sound });
        return Voices.Count - 1;
    }

    public void Play(int voice)
    {
        var v = Voices[voice];
        // Playing again also lifts a pause and counts as a new start, whereas Resume leaves Starts
        // alone.
        v.Playing = true;
        v.Paused = false;
        v.Starts++;
    }

    public void Stop(int voice) => Voices[voice].Playing = Voices[voice].Paused = false;

    public void Pause(int voice)
    {
        // A voice that is not playing cannot be held, so a later Play or Resume meets no stale
        // pause.
        if (Voices[voice].Playing) Voices[voice].Paused = true;
    }

    public void Resume(int voice) => Voices[voice].Paused = false;
    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;
    public void SetLooping(int voice, bool looping) => Voices[voice].Looping = looping;

    /// <summary>Held voices report not playing, as the card does.</summary>
    public bool IsPlaying(int voice) => Voices[voice].Playing && !Voices[voice].Paused;

    public void Update() => Updates++;

    /// <summary>The voice's samples ran out.</summary>
    public void End(int voice) => Voices[voice].Playing = false;

    /// <summary>
    /// Worked out anew each time it is enumerated, so a result kept by a test follows later
    /// changes.
    /// </summary>
    public IEnumerable<int> Sounding() => Enumerable.Range(0, Voices.Count).Where(IsPlaying);
}
