/*
 * Runs a house video against a hand-set clock, first alone and then inside the select scene, where
 * a clip watched and closed pays credits. Make builds a video that posts its callbacks to a list
 * and notes its events as text, At moves the clock and updates the video, and Heard runs what was
 * posted and hands back the notes. A note therefore appears only after Heard has run. SelectWith
 * posts to the game's main-thread queue instead, so there the callbacks wait for a frame or for
 * RunPosted.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Video;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;

namespace Zelvaro.Tests.Desktop;

public sealed class VideoTests
{
    /// <summary>
    /// Clips played before the first At start at 100, the base At adds its seconds to.
    /// </summary>
    private double now = 100;
    private readonly List<Action> posted = new();
    private readonly List<string> heard = new();

    private HouseVideo Make(VideoMode mode, double seconds = 5)
    {
        // The clock is a lambda over the field, so the video sees each later change of it.
        var v = new HouseVideo(mode, seconds, "app-1", posted.Add, () => now);
        v.Prepared += id => heard.Add("prepared " + id);
        v.StartedPlaying += (id, key) => heard.Add($"started {id} {key}");
        v.FinishedPlaying += (_, _) => heard.Add("finished");
        v.FailedPlaying += (_, _) => heard.Add("failed");
        v.Closed += (_, _) => heard.Add("closed");
        return v;
    }

    /// <summary>Runs what the video posted, as the next frame would.</summary>
    private List<string> Heard()
    {
        // Running over a copy lets a callback post again without breaking the enumeration.
        foreach (var a in posted.ToList()) a();
        posted.Clear();
        var h = heard.ToList();
        heard.Clear();
        return h;
    }

    /// <summary>
    /// The seconds count from the base of 100, not from the last call: At(v, 2) and then At(v, 3)
    /// moves the clock by one second.
    /// </summary>
    private void At(HouseVideo v, double seconds)
    {
        now = 100 + seconds;
        v.Update();
    }

    [Fact]
    public void A_clip_counts_down_finishes_and_grants_only_when_closed()
    {
        var v = Make(VideoMode.Ok);
        Assert.Equal(["prepared app-1"], Heard());
        Assert.True(v.IsPrepared());

        v.Play();
        Assert.Empty(heard); // callbacks wait for the main thread
        Assert.Equal([$"started app-1 {HouseVideo.NetworkKey}"], Heard());
        Assert.False(v.IsPrepared());
        Assert.Equal(5, v.SecondsLeft);

        At(v, 1.5);
        // Seconds left round up: 5 - 1.5 = 3.5 shows as 4, and at 4.99 the last 0.01 still shows
        // as 1.
        Assert.Equal((VideoPhase.Playing, 4), (v.Phase, v.SecondsLeft));
        v.Close(); // no close button yet
        At(v, 4.99);
        Assert.Equal((VideoPhase.Playing, 1), (v.Phase, v.SecondsLeft));
        Assert.Empty(Heard());

        At(v, 5);
        Assert.Equal((VideoPhase.Done, 0), (v.Phase, v.SecondsLeft));
        Assert.Equal(["finished"], Heard());
        At(v, 60);
        Assert.Empty(Heard()); // it waits for the player

        v.Close();
        Assert.False(v.IsShowing);
        // Closing also prepares the next clip, so the video can be played again at once.
        Assert.Equal(["closed", "prepared app-1"], Heard());
        Assert.True(v.IsPrepared());
    }

    /// <summary>
    /// Both rows fit a break after one second or half the clip, whichever is sooner: 1.0 of 5
    /// seconds, 0.5 of 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1.0)]
    [InlineData(1, 0.5)] // a short clip breaks off half-way
    public void A_failing_clip_breaks_off_and_closes_without_finishing(double seconds, double breaksAt)
    {
        var v = Make(VideoMode.Fail, seconds);
        Heard();
        v.Play();
        Heard();
        At(v, breaksAt - 0.01);
        Assert.True(v.IsShowing);
        Assert.Empty(Heard());
        At(v, breaksAt);
        Assert.False(v.IsShowing);
        Assert.Equal(["failed", "closed", "prepared app-1"], Heard());
        // Past the clip's full length, a late "finished" would show up here.
        At(v, seconds + 1);
        Assert.Empty(Heard());
    }

    [Fact]
    public void An_unprepared_video_is_never_ready_and_a_play_only_reports_the_failure()
    {
        var v = Make(VideoMode.Unprepared);
        Assert.Empty(Heard());
        Assert.False(v.IsPrepared());
        v.Play();
        Assert.False(v.IsShowing);
        // No "started" or "closed" comes with it, so a caller must not wait for a close after this
        // failure.
        Assert.Equal(["failed"], Heard());
    }

    [Fact]
    public void A_second_play_while_the_clip_shows_is_ignored()
    {
        var v = Make(VideoMode.Ok);
        v.Play();
        Heard();
        At(v, 2);
        v.Play();
        Assert.Empty(Heard());
        // 5 - 2 = 3: a restarted clip would show 5 again.
        Assert.Equal(3, v.SecondsLeft);
    }

    [Fact]
    public void The_handlers_are_those_wired_when_the_callback_runs()
    {
        // Built without Make, so the only handler present when the callbacks run is the one added
        // after Play.
        var v = new HouseVideo(VideoMode.Ok, 5, "app", posted.Add, () => now);
        v.Play();
        v.ClearHandlers(); // the scene that asked has gone; the next one wires itself
        var got = new List<string>();
        v.StartedPlaying += (_, _) => got.Add("new scene");
        Heard();
        Assert.Equal(["new scene"], got);
    }

    [Theory]
    [InlineData("ok", VideoMode.Ok)]
    [InlineData(" Fail ", VideoMode.Fail)]
    [InlineData("unprepared", VideoMode.Unprepared)]
    [InlineData("notprepared", VideoMode.Unprepared)]
    [InlineData("sometimes", null)]
    public void The_mode_setting_is_read_and_a_wrong_one_plays_as_ok_with_a_warning(string text, VideoMode? mode)
    {
        // Case and surrounding blanks do not matter, and an unknown word gives null, which
        // FromSettings turns into Ok plus one warning.
        Assert.Equal(mode, HouseVideo.ParseMode(text));
        var warnings = new List<string>();
        var v = HouseVideo.FromSettings(new VideoSettings { Mode = text, Seconds = 0 }, posted.Add, () => now, warnings.Add);
        Assert.Equal(mode ?? VideoMode.Ok, v.Mode);
        Assert.Equal(mode == null ? 1 : 0, warnings.Count);
        Assert.Equal(HouseVideo.MinSeconds, v.Seconds); // a clip is at least a second long
    }

    /// <summary>The select scene with the house video on the game's own main-thread queue.</summary>
    private (TestGame g, HouseVideo v) SelectWith(VideoMode mode, int credit, string? dataDir = null)
    {
        var g = new TestGame(dataDir: dataDir);
        var v = new HouseVideo(mode, 3, "app", g.World.MainThread.Post, () => now);
        // The services are replaced before the scene opens, so its movie button plays this video.
        Services.Current = new GameServices
        {
            World = g.World, Audio = g.Audio, Dialogs = g.Dialogs, Share = g.Share, Video = v, Cloud = g.Cloud, Clock = g.Clock, Settings = g.Settings,
        };
        var s = SelectProbe.Open(g, credit: credit);
        SelectProbe.Settle(g);
        MenuTestKit.Tap(g, s.btnMovie[s.mode]);
        // These frames do not move the video's clock, which is the test's own field, so the clip
        // is still at its start afterwards.
        g.Run(2.2f);
        return (g, v);
    }

    [Fact]
    public void In_the_select_scene_a_watched_clip_adds_nine_credits_after_the_close()
    {
        var (g, v) = SelectWith(VideoMode.Ok, 4);
        using var _ = g;
        Assert.Equal(VideoPhase.Playing, v.Phase);
        At(v, 3);
        g.Frames(2);
        // The clip has finished, yet the credit stays at 4 until the close; then 4 + 9 = 13.
        Assert.Equal(4, Utility.SavedGetInt("credit"));
        v.Close();
        g.Frames(2);
        Assert.Equal(13, Utility.SavedGetInt("credit"));
    }

    [Fact]
    public void In_the_select_scene_a_clip_that_breaks_off_shows_the_failure_dialog_and_grants_nothing()
    {
        var (g, v) = SelectWith(VideoMode.Fail, 4);
        using var _ = g;
        // The clip lasts 3 seconds here, so it breaks off at one second and closes itself, with no
        // Close from the test.
        At(v, 1);
        g.Frames(2);
        Assert.Equal("The ad playback failed. Please try again in a good communication environment.", g.Dialogs.Current!.Message);
        g.Dialogs.Answer("OK");
        g.Run(2f);
        Assert.Equal(4, Utility.SavedGetInt("credit"));
        Assert.Equal(0f, MenuTestKit.Overlay(g));
    }

    [Fact]
    public void A_clip_closed_in_the_frame_the_player_quits_still_pays_its_credits_by_the_next_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zelvaro-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (g, v) = SelectWith(VideoMode.Ok, 4, dir);
            using (g)
            {
                At(v, 3);
                g.Frames(2);
                v.Close(); // and Ctrl+Q in the same frame: no frame runs after this one
                // Delivers the posted close without a frame, while the game and its data folder
                // are still open.
                g.World.RunPosted(); // what the host does as it quits
            }
            // The first game is disposed by now, so the credit read below has come through the
            // data folder.
            using var next = new TestGame(dataDir: dir);
            next.StartManagers();
            Assert.Equal(13, Utility.SavedGetInt("credit"));
        }
        finally
        {
            // A folder that can't be deleted must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
