/*
 * Checks that the game's managers start once, survive scene changes and set up the sound channels.
 * ManagerTests loads scenes that bring their own manager objects and counts the live roots, to see
 * that later copies remove themselves and the start-up work is not repeated. SoundChannelTests
 * plays cues through the static sources on ManagerSound and reads the outcome from the audio log
 * of TestGame.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

public class ManagerTests
{
    private static int RootsNamed(TestGame g, string name) => g.World.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    [Fact]
    public void Scenes_that_carry_managers_leave_one_of_each_and_run_the_start_up_once()
    {
        using var g = new TestGame();
        g.World.Scenes.LoadNow(GameScenes.Title); // the title carries its own managers
        g.Step();
        var iv = g.World.Prefs.GetString(StoreFile.IvEntry);
        var se = ManagerSound.se;

        foreach (var scene in new[] { GameScenes.Instruction, GameScenes.Title, GameScenes.Ranking })
        {
            g.World.Scenes.LoadNow(scene);
            g.Step();
            Assert.Equal(1, RootsNamed(g, "ManagerGame"));
            Assert.Equal(1, RootsNamed(g, "ManagerSound"));
        }
        Assert.Equal(iv, g.World.Prefs.GetString(StoreFile.IvEntry)); // no second re-encryption
        Assert.Same(se, ManagerSound.se);
        Assert.True(se.GameObject.ActiveInHierarchy && !se.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_later_copy_removes_itself_without_hiding_the_objects_built_after_it()
    {
        using var g = new TestGame();
        g.StartManagers();
        // The count is static and would carry over from an earlier run in the same process.
        Probe.Count = 0;
        g.World.Scenes.Register("Probe", w =>
        {
            // The managers come first, so the probe is built after a copy that must remove itself.
            // The count reaches 1 only if the rest of the scene still wakes.
            SceneKit.AddManagers(w);
            w.CreateRoot("probe").AddComponent<Probe>();
        });
        g.World.Scenes.LoadNow("Probe");
        Assert.Equal(1, Probe.Count);
        Assert.Equal(1, RootsNamed(g, "ManagerSound"));
    }

    private sealed class Probe : Component
    {
        public static int Count;
        public override void Awake() => Count++;
    }

    [Fact]
    public void The_manager_asks_for_its_display_and_marks_the_first_boot()
    {
        using var g = new TestGame();
        // Without this check on the static flag, the true below could be left over from an earlier
        // game.
        Assert.False(ManagerGame.FlagFirstBoot);
        g.StartManagers();
        Assert.True(ManagerGame.FlagFirstBoot);
        Assert.True(AppConfig.Requested);
        Assert.Equal((0, 60, true), (AppConfig.VSyncCount, AppConfig.TargetFrameRate, AppConfig.FullScreen));
        Assert.Equal(18.2f, ManagerGame.Speed[0, 19]); // tables loaded in the same step
    }
}

public class SoundChannelTests
{
    /// <summary>
    /// A missing switch or 0 gives full volume, while both 1 and -3 give silence, so a negative
    /// value counts as switched off too.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(-3, 0f)]
    public void The_plain_sound_switch_sets_every_channel(int? optionSound, float volume)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zelvaro-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the game is built, so that the start finds it; with null there is no file
        // at all.
        if (optionSound is { } v) File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"option_sound\": {v}}}");
        using var g = new TestGame(dataDir: dir);
        g.StartManagers();
        Directory.Delete(dir, true);

        var channels = new Dictionary<string, AudioSource>
        {
            ["se"] = ManagerSound.se, ["pause"] = ManagerSound.pause, ["bgm"] = ManagerSound.bgm,
        };
        foreach (var cue in SoundCues.All) channels[cue.Channel].Play(cue.Name);

        var plays = g.Audio.Log.Where(e => e.Action == "play").ToList();
        Assert.Equal(SoundCues.All.Count, plays.Count);
        Assert.All(plays, p => Assert.Equal(volume, p.Volume));
        Assert.Equal(SoundCues.All.Select(c => (c.Channel, c.Name)), plays.Select(p => (p.Channel, p.Cue)));
    }

    [Fact]
    public void Each_channel_is_its_own_source_and_only_the_music_loops()
    {
        using var g = new TestGame();
        g.StartManagers();
        Assert.Equal(["se", "pause", "bgm"], new[] { ManagerSound.se.Channel, ManagerSound.pause.Channel, ManagerSound.bgm.Channel });
        Assert.True(ManagerSound.bgm.Loop);
        Assert.False(ManagerSound.se.Loop || ManagerSound.pause.Loop);
        Assert.Equal(["Bgm"], SoundCues.All.Where(c => c.Looping).Select(c => c.Name));
    }

    [Fact]
    public void A_scene_change_does_not_stop_or_pause_the_music()
    {
        using var g = new TestGame();
        g.Start(GameScenes.Title);
        // Stop and Play give the music a known state whatever the title did. Clearing the log then
        // drops this stop, which the final check would otherwise find.
        ManagerSound.bgm.Stop();
        ManagerSound.bgm.Play("Bgm");
        g.Audio.Log.Clear();

        g.World.Scenes.LoadNow(GameScenes.Instruction);
        g.Frames(10);
        g.World.Scenes.LoadNow(GameScenes.Title);
        g.Frames(10);

        // The "or" belongs to the pattern, so this means channel bgm with action stop or pause; a
        // pause on another channel does not count.
        Assert.DoesNotContain(g.Audio.Log, e => e.Channel == "bgm" && e.Action is "stop" or "pause");
        Assert.True(ManagerSound.bgm.GameObject.ActiveInHierarchy);
    }
}
