/*
 * Hands out integer handles for sounds and voices over Raylib. Open starts the audio device and
 * gives an instance only if it is ready. Load returns an index into sources; NewVoice takes that
 * index and returns one into voices, which the playback calls take. A voice copies the Streamed
 * flag of its sound, and the flag picks between Raylib's music and sound functions. Streamed
 * voices need Update every frame to keep sounding.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// Raylib's audio as the channels' sound device: effects are sounds with aliases as extra voices; music is a
/// stream read from a WAVE image in native memory, one stream per voice.
/// </summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice, IDisposable
{
    private sealed class Source
    {
        public bool Streamed;
        public Sound Sound;
        /// <summary>
        /// Native copy of the WAVE bytes, set only for streamed sources. The music streams read
        /// from it while they play, so it must outlive every voice made from this source.
        /// </summary>
        public byte* Wav;
        public int WavLength;
    }

    private struct VoiceEntry
    {
        public bool Streamed;
        public Sound Sound;
        public Music Music;
    }

    private readonly List<Source> sources = new();
    /// <summary>
    /// Being an array, it lets methods take a ref to an entry and change it in place; only the
    /// first voiceCount entries are in use.
    /// </summary>
    private VoiceEntry[] voices = new VoiceEntry[64];
    private int voiceCount;

    private RaylibSoundDevice() { }

    /// <summary>Opens the audio device; null when there is none (a machine without sound, a CI run).</summary>
    public static RaylibSoundDevice? Open()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibSoundDevice() : null;
    }

    public int Load(short[] pcm, int sampleRate, bool streamed)
    {
        var s = new Source { Streamed = streamed };
        if (streamed)
        {
            var wav = WavFile.Encode(pcm, sampleRate);
            // Native memory does not move, so the pointer stays valid after this method returns,
            // with no pinning.
            s.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            s.WavLength = wav.Length;
            wav.CopyTo(new Span<byte>(s.Wav, wav.Length));
        }
        else
        {
            fixed (short* p = pcm)
            {
                var w = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
                s.Sound = Raylib.LoadSoundFromWave(w);
            }
        }
        sources.Add(s);
        return sources.Count - 1;
    }

    public int NewVoice(int sound)
    {
        var s = sources[sound];
        var e = new VoiceEntry { Streamed = s.Streamed };
        if (s.Streamed)
        {
            // A UTF-8 literal ends with a NUL, so it serves as the C string of the file type.
            fixed (byte* type = ".wav"u8) e.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, s.Wav, s.WavLength);
        }
        else
        {
            e.Sound = Raylib.LoadSoundAlias(s.Sound);
        }
        // The 65th voice grows the array from 64 to 128 entries. Each method takes its ref afresh,
        // so none is left pointing into the old array.
        if (voiceCount == voices.Length) Array.Resize(ref voices, voiceCount * 2);
        voices[voiceCount] = e;
        return voiceCount++;
    }

    public void Play(int voice)
    {
        ref var v = ref voices[voice];
        if (v.Streamed) Raylib.PlayMusicStream(v.Music);
        else Raylib.PlaySound(v.Sound);
    }

    public void Stop(int voice)
    {
        ref var v = ref voices[voice];
        if (v.Streamed) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        ref var v = ref voices[voice];
        if (v.Streamed) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        ref var v = ref voices[voice];
        if (v.Streamed) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref voices[voice];
        if (v.Streamed) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLooping(int voice, bool looping)
    {
        ref var v = ref voices[voice];
        // Music is a struct, so the flag must be written through the ref; set on a copy, it would
        // be lost. Effects ignore the call.
        if (v.Streamed) v.Music.Looping = looping;
    }

    public bool IsPlaying(int voice)
    {
        ref var v = ref voices[voice];
        return v.Streamed ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        for (var i = 0; i < voiceCount; i++)
            if (voices[i].Streamed) Raylib.UpdateMusicStream(voices[i].Music);
    }

    public void Dispose()
    {
        // Voices go first: aliases share their base sound's samples and streams read the native
        // bytes, so freeing the sources earlier would leave them on released memory.
        for (var i = 0; i < voiceCount; i++)
        {
            if (voices[i].Streamed) Raylib.UnloadMusicStream(voices[i].Music);
            else Raylib.UnloadSoundAlias(voices[i].Sound);
        }
        voiceCount = 0;
        foreach (var s in sources)
        {
            if (s.Streamed) NativeMemory.Free(s.Wav);
            else Raylib.UnloadSound(s.Sound);
        }
        sources.Clear();
        Raylib.CloseAudioDevice();
    }
}
