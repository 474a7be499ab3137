using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// The game's channels ("se", "pause", "bgm") on a sound device. Each channel has its own voices of every cue
/// it plays, so pausing or stopping one channel leaves the others alone; an effect has a few voices so that
/// quick repeats overlap. A paused channel stays paused until resumed: a cue played meanwhile starts held.
/// A looping channel starts a cue again when it ends. Without a device every command does nothing.
/// </summary>
public sealed class AudioChannels : IAudioOutput, IDisposable
{
    public const int EffectVoices = 3;

    private enum State { Idle, Playing, Held }

    private sealed class Voice(int id)
    {
        public readonly int Id = id;
        public State State;
        public long StartedAt;
    }

    private sealed class Channel
    {
        public readonly Dictionary<string, Voice[]> Cues = new(StringComparer.Ordinal);
        public readonly List<Voice> All = new();
        public float Volume = 1f;
        public bool Loop;
        public bool Paused;
    }

    private readonly ISoundDevice? device;
    private readonly Dictionary<string, (int sound, bool streamed)> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Channel> channels = new(StringComparer.Ordinal);
    private readonly List<Channel> channelList = new();
    private long plays;

    /// <summary>Loads one sound per cue name of the table and the voices of each channel's cues.</summary>
    public AudioChannels(ISoundDevice? device, IReadOnlyList<SoundCue> table, Func<string, short[]> samples, int sampleRate)
    {
        this.device = device;
        if (device == null) return;
        foreach (var cue in table)
        {
            if (!sounds.ContainsKey(cue.Name))
                sounds[cue.Name] = (device.Load(samples(cue.Name), sampleRate, cue.Looping), cue.Looping);
            VoicesOf(ChannelOf(cue.Channel), cue.Name);
        }
    }

    /// <summary>The channels on the machine's audio device with the synthesised cues; silent when there is no device.</summary>
    public static AudioChannels OpenDefault() => new(RaylibSoundDevice.Open(), SoundCues.All, CueSynth.Make, CueSynth.SampleRate);

    public bool HasDevice => device != null;

    public void Dispose() => (device as IDisposable)?.Dispose();

    private Channel ChannelOf(string name)
    {
        if (channels.TryGetValue(name, out var c)) return c;
        c = new Channel();
        channels[name] = c;
        channelList.Add(c);
        return c;
    }

    /// <summary>The channel's voices of a cue, made the first time (a cue outside the table); null for an unknown cue.</summary>
    private Voice[]? VoicesOf(Channel c, string cue)
    {
        if (c.Cues.TryGetValue(cue, out var v)) return v;
        if (!sounds.TryGetValue(cue, out var s)) return null;
        v = new Voice[s.streamed ? 1 : EffectVoices];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = new Voice(device!.NewVoice(s.sound));
            device.SetVolume(v[i].Id, c.Volume);
            device.SetLooping(v[i].Id, c.Loop);
            c.All.Add(v[i]);
        }
        c.Cues[cue] = v;
        return v;
    }

    public void Play(AudioSource source, string cue)
    {
        if (device == null) return;
        var c = ChannelOf(source.Channel);
        var voices = VoicesOf(c, cue);
        if (voices == null) return;
        var v = Pick(voices);
        if (v.State != State.Idle) device.Stop(v.Id);
        device.SetVolume(v.Id, c.Volume);
        device.Play(v.Id);
        v.StartedAt = ++plays;
        v.State = State.Playing;
        if (c.Paused)
        {
            device.Pause(v.Id);
            v.State = State.Held;
        }
    }

    /// <summary>A free voice, else the one that started first.</summary>
    private Voice Pick(Voice[] voices)
    {
        var oldest = voices[0];
        foreach (var v in voices)
        {
            if (v.State == State.Playing && !device!.IsPlaying(v.Id)) v.State = State.Idle;
            if (v.State == State.Idle) return v;
            if (v.StartedAt < oldest.StartedAt) oldest = v;
        }
        return oldest;
    }

    public void Stop(AudioSource source)
    {
        if (device == null) return;
        foreach (var v in ChannelOf(source.Channel).All)
        {
            if (v.State != State.Idle) device.Stop(v.Id);
            v.State = State.Idle;
        }
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (device == null) return;
        var c = ChannelOf(source.Channel);
        if (c.Paused == paused) return;
        c.Paused = paused;
        foreach (var v in c.All)
        {
            if (paused && v.State == State.Playing)
            {
                device.Pause(v.Id);
                v.State = State.Held;
            }
            else if (!paused && v.State == State.Held)
            {
                device.Resume(v.Id);
                v.State = State.Playing;
            }
        }
    }

    public void Configure(AudioSource source)
    {
        if (device == null) return;
        var c = ChannelOf(source.Channel);
        c.Volume = source.Volume;
        c.Loop = source.Loop;
        foreach (var v in c.All)
        {
            device.SetVolume(v.Id, c.Volume);
            device.SetLooping(v.Id, c.Loop);
        }
    }

    /// <summary>Once per frame: streams refill, ended voices go free, a looping channel's ended voice starts again.</summary>
    public void Update()
    {
        if (device == null) return;
        device.Update();
        for (var k = 0; k < channelList.Count; k++)
        {
            var c = channelList[k];
            var all = c.All;
            for (var i = 0; i < all.Count; i++)
            {
                var v = all[i];
                if (v.State != State.Playing || device.IsPlaying(v.Id)) continue;
                if (c.Loop) device.Play(v.Id);
                else v.State = State.Idle;
            }
        }
    }
}
