/*
 * Plays named cues on named channels. The constructor renders each cue into a base sound, and
 * ChannelFor gives a channel one alias per cue, so an index i stands for the same cue in
 * CueSynth.Cues, bases, Sounds and Active. Play, Stop, SetPaused and Configure find their channel
 * by source.Channel and act on its aliases. Update has to run each frame, since it is what
 * restarts looping cues.
 */
using Raylib_cs;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// The three channels on Raylib's audio: each channel holds its own copy of every cue (aliases of one sample
/// buffer), so that pausing one channel leaves the others alone. A looping channel starts its last cue again
/// when it ends. Without an audio device every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private sealed class Channel
    {
        public readonly Sound[] Sounds = new Sound[CueSynth.Cues.Length];
        /// <summary>
        /// Set by Play and cleared only by Stop, so a cue that ended by itself still counts; it
        /// tells Stop and SetPaused which aliases to touch.
        /// </summary>
        public readonly bool[] Active = new bool[CueSynth.Cues.Length];
        public float Volume = 1f;
        public bool Loop;
        public bool Paused;
        /// <summary>
        /// The cue Update restarts, or -1 for none. Play sets it only while Loop is on, so
        /// Configure has to come before Play for a cue to go round.
        /// </summary>
        public int LoopCue = -1;
    }

    private readonly Sound[] bases = new Sound[CueSynth.Cues.Length];
    private readonly Dictionary<string, int> cueIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Channel> channels = new(StringComparer.Ordinal);
    private readonly List<Channel> channelList = new();

    public bool Ready { get; }

    public RaylibAudio()
    {
        for (var i = 0; i < CueSynth.Cues.Length; i++) cueIndex[CueSynth.Cues[i]] = i;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) return;
        for (var i = 0; i < CueSynth.Cues.Length; i++) bases[i] = Load(CueSynth.Make(CueSynth.Cues[i]));
        foreach (var name in (string[])["se", "pause", "bgm"]) ChannelFor(name);
    }

    private static Sound Load(short[] pcm)
    {
        // Pinned just for the call: Raylib copies the samples into its own buffer, so the array
        // may move or be collected afterwards.
        fixed (short* p = pcm)
        {
            var w = new Wave { SampleCount = (uint)pcm.Length, SampleRate = CueSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(w);
        }
    }

    private Channel ChannelFor(string name)
    {
        if (channels.TryGetValue(name, out var c)) return c;
        c = new Channel();
        for (var i = 0; i < bases.Length; i++) c.Sounds[i] = Raylib.LoadSoundAlias(bases[i]);
        channels[name] = c;
        channelList.Add(c);
        return c;
    }

    public void Play(AudioSource source, string cue)
    {
        if (!Ready || !cueIndex.TryGetValue(cue, out var i)) return;
        var c = ChannelFor(source.Channel);
        Raylib.SetSoundVolume(c.Sounds[i], c.Volume);
        Raylib.PlaySound(c.Sounds[i]);
        c.Active[i] = true;
        // A later cue on a looping channel takes over the loop; the earlier one is not stopped but
        // plays out once.
        if (c.Loop) c.LoopCue = i;
        c.Paused = false;
    }

    public void Stop(AudioSource source)
    {
        if (!Ready) return;
        var c = ChannelFor(source.Channel);
        for (var i = 0; i < c.Sounds.Length; i++)
        {
            if (c.Active[i]) Raylib.StopSound(c.Sounds[i]);
            c.Active[i] = false;
        }
        c.LoopCue = -1;
        c.Paused = false;
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (!Ready) return;
        var c = ChannelFor(source.Channel);
        if (c.Paused == paused) return;
        c.Paused = paused;
        for (var i = 0; i < c.Sounds.Length; i++)
        {
            if (!c.Active[i]) continue;
            if (paused) Raylib.PauseSound(c.Sounds[i]);
            else Raylib.ResumeSound(c.Sounds[i]);
        }
    }

    public void Configure(AudioSource source)
    {
        if (!Ready) return;
        var c = ChannelFor(source.Channel);
        c.Volume = source.Volume;
        c.Loop = source.Loop;
        for (var i = 0; i < c.Sounds.Length; i++) Raylib.SetSoundVolume(c.Sounds[i], c.Volume);
    }

    /// <summary>Once per frame: looping channels go round again.</summary>
    public void Update()
    {
        if (!Ready) return;
        for (var k = 0; k < channelList.Count; k++)
        {
            var c = channelList[k];
            // A paused sound also reports not playing, so without the Paused test a held cue would
            // start again from its beginning.
            if (!c.Loop || c.Paused || c.LoopCue < 0) continue;
            var s = c.Sounds[c.LoopCue];
            if (!Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases go before the base sounds because they share the bases' sample buffers.
        foreach (var c in channelList)
            foreach (var s in c.Sounds)
                Raylib.UnloadSoundAlias(s);
        foreach (var b in bases) Raylib.UnloadSound(b);
        Raylib.CloseAudioDevice();
    }
}
