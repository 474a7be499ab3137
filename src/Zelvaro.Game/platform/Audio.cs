using Zelvaro.Engine;

namespace Zelvaro.Game.Platform;

/// <summary>The sound output: plays named cues on a source (one source per channel object).</summary>
public interface IAudioOutput
{
    void Play(AudioSource source, string cue);
    void Stop(AudioSource source);
    void SetPaused(AudioSource source, bool paused);
    /// <summary>Volume or loop changed.</summary>
    void Configure(AudioSource source);
}

/// <summary>A sound source on a scene object; the object's name is the channel ("se", "pause", "bgm").</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool loop;

    public string Channel => GameObject.Name;

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            Services.Current.Audio.Configure(this);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            Services.Current.Audio.Configure(this);
        }
    }

    public void Play(string cue) => Services.Current.Audio.Play(this, cue);
    public void Stop() => Services.Current.Audio.Stop(this);
    public void Pause(bool paused) => Services.Current.Audio.SetPaused(this, paused);
}
