/*
 * Drives the audio channels through three audio sources and checks the result on a fake device
 * that records sounds, voices and starts. The constructor builds the channels over that device,
 * installs them as the current audio service, and then creates the effect, pause and music sources
 * whose calls end up there. Tests play, pause, stop or change the volume on a source, and compare
 * the cues whose voices are sounding. The device's numbering of sounds is turned back into cue
 * names by a map filled during loading.
 */
using Zelvaro.Desktop.Audio;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Desktop;

public sealed class AudioChannelsTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly FakeSoundDevice device = new();
    private readonly AudioChannels audio;
    private readonly AudioSource se, pause, bgm;
    /// <summary>
    /// Cue name to the device's sound number, counted from 0 in load order.
    /// </summary>
    private readonly Dictionary<string, int> soundOf = new();

    public AudioChannelsTests()
    {
        var names = new List<string>();
        // The loader runs while the channels are being constructed, so the list of names is
        // complete on the next statement. Each cue gets a single sample holding its load position:
        // the first is 1, the second 2.
        audio = new AudioChannels(device, SoundCues.All, cue =>
        {
            names.Add(cue);
            return [(short)names.Count]; // tells the sounds apart
        }, CueSynth.SampleRate);
        // Relies on the device numbering sounds in the order they were loaded. A name loaded twice
        // would keep only its later number, leaving fewer entries here than sounds on the device.
        for (var i = 0; i < names.Count; i++) soundOf[names[i]] = i;
        Services.Current = new GameServices
        {
            World = game.World, Audio = audio, Dialogs = game.Dialogs, Share = game.Share, Video = game.Video, Cloud = game.Cloud,
            Clock = game.Clock, Settings = game.Settings,
        };
        se = Source("se");
        pause = Source("pause");
        bgm = Source("bgm");
        // Only this source loops, which decides whether a cue that has ended is started again on
        // update.
        bgm.Loop = true;
    }

    public void Dispose() => game.Dispose();

    private AudioSource Source(string channel) => game.World.CreateRoot(channel).AddComponent<AudioSource>();

    /// <summary>The voices now sounding, as (sound's cue, voice).</summary>
    private List<string> Sounding() =>
        device.Sounding().Select(v => soundOf.First(kv => kv.Value == device.Voices[v].Sound).Key).ToList();

    [Fact]
    public void Every_cue_name_is_loaded_once_and_only_the_music_is_streamed()
    {
        // Distinct is needed because a cue may be listed for more than one channel, as the next
        // test shows with Start.
        Assert.Equal(SoundCues.All.Select(c => c.Name).Distinct().Order(), soundOf.Keys.Order());
        Assert.Equal(soundOf.Count, device.Sounds.Count);
        Assert.Equal(["Bgm"], soundOf.Where(kv => device.Sounds[kv.Value].streamed).Select(kv => kv.Key));
    }

    [Fact]
    public void A_cue_on_two_channels_has_voices_on_each_so_stopping_one_leaves_the_other()
    {
        se.Play("Start");
        pause.Play("Start");
        // Both entries are the same sound on two voices, so the name appears twice.
        Assert.Equal(["Start", "Start"], Sounding());
        se.Stop();
        Assert.Equal(["Start"], Sounding());
        var left = device.Sounding().Single();
        pause.Stop();
        Assert.False(device.IsPlaying(left));
    }

    [Fact]
    public void Pausing_holds_only_that_channel_and_resuming_brings_back_what_was_held()
    {
        bgm.Play("Bgm");
        se.Play("Attack");
        se.Play("Bomb");
        // Ending the bomb before the pause separates a finished voice from a held one: the resume
        // below must bring back Attack but not Bomb.
        device.End(device.Sounding().First(v => device.Voices[v].Sound == soundOf["Bomb"])); // the bomb is over
        se.Pause(true);
        bgm.Pause(true);
        Assert.Empty(Sounding());

        pause.Play("Pause"); // the pause channel is never held
        Assert.Equal(["Pause"], Sounding());

        se.Pause(false);
        bgm.Pause(false);
        Assert.Equal(["Attack", "Bgm", "Pause"], Sounding().Order());
        // Single also proves that the music has just one voice; a resume that started it afresh
        // would show 2 starts.
        var music = device.Voices.Single(v => v.Sound == soundOf["Bgm"]);
        Assert.Equal(1, music.Starts); // it went on from where it was, not from the start
    }

    [Fact]
    public void A_cue_played_on_a_paused_channel_waits_for_the_resume()
    {
        se.Pause(true);
        se.Play("Damage");
        Assert.Empty(Sounding());
        se.Pause(false);
        Assert.Equal(["Damage"], Sounding());
    }

    [Fact]
    public void Stop_ends_held_voices_too_and_a_later_resume_does_not_bring_them_back()
    {
        // The stop comes while the voice is held, not sounding, so it has to clear the hold as
        // well. The last play shows that the channel is still usable afterwards.
        bgm.Play("Bgm");
        bgm.Pause(true);
        bgm.Stop();
        bgm.Pause(false);
        Assert.Empty(Sounding());
        bgm.Play("Bgm");
        Assert.Equal(["Bgm"], Sounding());
    }

    /// <summary>
    /// Throws unless exactly one voice of the cue is sounding, so each use also checks that. With
    /// volume 0 it shows that a muted voice keeps playing.
    /// </summary>
    private FakeSoundDevice.VoiceState SoundingVoice(string cue) =>
        device.Voices[device.Sounding().Single(v => device.Voices[v].Sound == soundOf[cue])];

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_volume_reaches_every_voice_of_its_channel_and_no_other(float volume)
    {
        se.Play("Enemy_hit");
        se.Volume = volume; // a voice already sounding follows
        se.Play("Bonus");
        pause.Play("Pause");
        Assert.Equal(volume, SoundingVoice("Enemy_hit").Volume);
        Assert.Equal(volume, SoundingVoice("Bonus").Volume);
        Assert.Equal(1f, SoundingVoice("Pause").Volume);
    }

    [Fact]
    public void Quick_repeats_of_an_effect_overlap_and_the_oldest_voice_gives_way()
    {
        for (var i = 0; i < AudioChannels.EffectVoices; i++) se.Play("Enemy_hit");
        // Voices are listed in device order, and the test takes the first of them to be the one
        // started first.
        var hits = device.Voices.Select((v, i) => (v, i)).Where(p => p.v.Sound == soundOf["Enemy_hit"] && p.v.Playing).ToList();
        Assert.Equal(AudioChannels.EffectVoices, hits.Count);

        se.Play("Enemy_hit");
        // One play more than there are voices wraps round to the first: it has 2 starts, while the
        // others stay at 1.
        Assert.Equal(2, hits[0].v.Starts); // the first voice started again
        Assert.All(hits.Skip(1), h => Assert.Equal(1, h.v.Starts));
    }

    [Fact]
    public void A_looping_channel_starts_an_ended_cue_again_and_others_let_it_go()
    {
        // Nothing has been played yet, so this finds the voice that was made while the channels
        // were constructed.
        var music = device.Voices.Single(v => v.Sound == soundOf["Bgm"]);
        Assert.True(music.Looping); // the stream goes round by itself
        bgm.Play("Hiscore"); // a plain sound on the looping channel is restarted by the channels
        se.Play("Hiscore");
        // Copied to a list first, because ending a voice changes the set being walked.
        foreach (var v in device.Sounding().ToList()) device.End(v);
        audio.Update();
        // Both copies of the cue had ended, but only the one on the looping source comes back,
        // with 2 starts. The update is also passed on to the device once.
        Assert.Equal(["Hiscore"], Sounding());
        var again = device.Voices[device.Sounding().Single()];
        Assert.Equal(2, again.Starts);
        Assert.Equal(1, device.Updates);
    }

    [Fact]
    public void An_unknown_cue_is_ignored_and_a_known_cue_outside_the_table_gets_voices_when_first_played()
    {
        var before = device.Voices.Count;
        se.Play("NoSuchCue");
        Assert.Equal(before, device.Voices.Count);
        pause.Play("Move");
        Assert.Equal(["Move"], Sounding());
    }

    [Fact]
    public void Without_a_device_nothing_is_made_and_every_command_passes()
    {
        var made = 0;
        var silent = new AudioChannels(null, SoundCues.All, _ =>
        {
            made++;
            return [];
        }, CueSynth.SampleRate);
        // Called on the silent object directly, since playing through the source would reach the
        // channels installed by the constructor. The loader's count staying 0 shows that no
        // samples are synthesised when there is nothing to play them.
        silent.Play(se, "Start");
        silent.SetPaused(se, true);
        silent.Configure(se);
        silent.Stop(se);
        silent.Update();
        Assert.Equal(0, made);
        Assert.False(silent.HasDevice);
    }
}
