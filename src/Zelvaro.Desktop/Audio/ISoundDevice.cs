namespace Zelvaro.Desktop.Audio;

/// <summary>
/// The sound card as the channels see it: sounds loaded from samples, and voices that play them.
/// A held (paused) voice reports not playing; the channels keep their own record of what is held.
/// </summary>
public interface ISoundDevice
{
    /// <summary>Loads mono 16-bit samples; a streamed sound is meant for long music.</summary>
    int Load(short[] pcm, int sampleRate, bool streamed);
    /// <summary>A voice of a loaded sound; several voices of one sound can sound at once.</summary>
    int NewVoice(int sound);
    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>A streamed voice goes round by itself when looping; other voices are restarted by the channels.</summary>
    void SetLooping(int voice, bool looping);
    bool IsPlaying(int voice);
    /// <summary>Once per frame: streams are refilled.</summary>
    void Update();
}
