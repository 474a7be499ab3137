/*
 * Checks the camera's opening sweep, the move between the 2D and 3D views, and what a pause holds
 * and releases. View 0 is 2D and view 1 is 3D, and the same number indexes SceneMain's pose tables
 * and is stored under "view". Most tests enter through StartBout, which returns with the opening
 * finished; those that need the opening itself start the Main scene directly. Time passes only
 * through Step, Run and RunUntil, so each test decides what falls into the same frame.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The opening sweep, the 2D/3D camera move with its saved view, and the pause.</summary>
public class MenusViewPauseTests
{
    private static Transform Camera(TestGame g) => g.Find("Main Camera").Transform;

    /// <summary>
    /// Compares exactly, without a tolerance, so a move has to finish on the table's pose and not
    /// merely near it through added steps.
    /// </summary>
    private static void AssertPose(TestGame g, int view)
    {
        Assert.Equal(SceneMain.ViewPosition[view], Camera(g).LocalPosition);
        Assert.Equal(SceneMain.ViewRotation[view], Camera(g).LocalEulerAngles);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_opening_sweeps_into_the_saved_view_before_the_bout_runs(int view)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", view));
        AssertPose(g, view);
        Assert.False(s.FlagView);
        Assert.False((view == 0 ? s.btn2D : s.btn3D).Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_view_button_does_nothing_outside_a_running_bout(bool ended)
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("view", 0), ("review", -1));
        // Started directly so that in the first case the press falls into the opening, before
        // FlagStart is set.
        g.Start("Main");
        var s = Scene(g);
        if (ended)
        {
            Assert.True(g.RunUntil(() => s.FlagStart, 5f));
            EndBout(s, 10, clear: false);
            RunEnding(g, s);
            Assert.False(s.btn3D.GameObject.ActiveSelf);
        }
        var camera = Camera(g).LocalPosition;
        s.btn3D.Press();
        s.btn3D_Click(); // straight to the handler too, as a stray event would come
        g.Run(0.7f);
        Assert.False(s.FlagView);
        Assert.Equal(0, SavedData.Int(g, "view"));
        // Compared only after an ending, because during the opening the sweep moves the camera by
        // itself.
        if (ended) Assert.Equal(camera, Camera(g).LocalPosition);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_camera_moves_in_twelve_steps_and_the_view_is_saved_at_the_press(int from, int to)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", from));
        var pressed = to == 0 ? s.btn2D : s.btn3D;
        var other = to == 0 ? s.btn3D : s.btn2D;
        pressed.Press();

        Assert.True(s.FlagView);
        Assert.Equal(to, SavedData.Int(g, "view"));
        Assert.False(pressed.Interactable);
        Assert.True(other.Interactable);
        Assert.Contains("Start", g.Audio.Cues("pause"));

        // Each step holds 0.05 s; the poses pass from the old view towards the new one.
        var positions = new List<Vector3> { Camera(g).LocalPosition };
        var t = 0f;
        // The limit of 1 s ends the loop if the move never finishes, and the FlagView check below
        // then fails.
        while (s.FlagView && t < 1f)
        {
            g.Step();
            t += TestGame.Frame;
            // A step lasts several frames, so only changed positions are recorded, one entry for
            // each pose.
            if (positions[^1] != Camera(g).LocalPosition) positions.Add(Camera(g).LocalPosition);
        }
        Assert.False(s.FlagView);
        // Twelve steps of 0.05 s make 0.6 s; the margins allow for whole frames.
        Assert.InRange(t, 0.6f - 0.02f, 0.6f + 0.04f);
        Assert.Equal(13, positions.Count); // steps 0 to 11, then exactly the pose
        AssertPose(g, to);
        var start = SceneMain.ViewPosition[from];
        var inc = (SceneMain.ViewPosition[to] - start) / 12f;
        // Step 0 still equals the starting pose, so index 1 is the first real change, one twelfth
        // of the way.
        Assert.Equal(start + inc, positions[1], new Vector3Near(1e-4f));

        other.Press(); // a press during the move would have been ignored; after it, it acts
        Assert.True(s.FlagView);
    }

    [Fact]
    public void A_view_press_during_a_move_is_ignored()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", 0));
        s.btn3D.Press();
        // 0.2 s lies inside the 0.6 s move, so the 2D press comes too early. The further 0.6 s
        // runs past the end, where a queued press would have shown up.
        g.Run(0.2f);
        s.btn2D.Press();
        Assert.Equal(1, SavedData.Int(g, "view"));
        g.Run(0.6f);
        AssertPose(g, 1);
    }

    [Fact]
    public void The_pause_holds_the_clocks_and_both_channels_and_the_free_view_button()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", 0));
        var board = s.MESS.GetRequired<MeshRenderer>();
        s.btnPause.Press();

        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.Contains(g.Audio.Log, e => e.Channel == "se" && e.Action == "pause");
        Assert.Contains(g.Audio.Log, e => e.Channel == "bgm" && e.Action == "pause");
        // The pause cue plays on the "pause" channel, so that channel must keep running while the
        // other two are held.
        Assert.DoesNotContain(g.Audio.Log, e => e.Channel == "pause" && e.Action == "pause");
        Assert.Contains("Pause", g.Audio.Cues("pause"));
        Assert.True(board.Enabled);
        Assert.Same(s.MESS.GetRequired<MESS>().mefMessage[6], board.Mesh);
        // With view 0 the 3D button is the free one and gets disabled. The 2D button stays enabled
        // and is blocked by Interactable alone.
        Assert.False(s.btn3D.Enabled);
        Assert.True(s.btn2D.Enabled);
        Assert.False(s.btn2D.Interactable);

        var time = s.time;
        // Frames keep running here, but with a time scale of 0 the bout's own clock must not move.
        g.Run(2f);
        Assert.Equal(time, s.time);

        s.btnPause.Press();
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.Contains(g.Audio.Log, e => e.Channel == "bgm" && e.Action == "resume");
        Assert.False(board.Enabled);
        Assert.True(s.btn3D.Enabled);
        g.Run(0.5f);
        Assert.True(s.time > time);
    }

    [Fact]
    public void A_pause_during_the_opening_holds_it_until_the_resume()
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("view", 1));
        g.Start("Main");
        var s = Scene(g);
        g.Run(0.05f);
        s.btnPause.Press();
        g.Run(3f);
        Assert.False(s.FlagStart);
        // Three seconds would be ample for the sweep to finish, so a camera still away from the
        // saved pose shows that the opening was held.
        Assert.NotEqual(SceneMain.ViewPosition[1], Camera(g).LocalPosition);

        s.btnPause.Press();
        Assert.True(g.RunUntil(() => s.FlagStart, 3f));
        AssertPose(g, 1);
    }

    [Fact]
    public void A_knock_out_in_the_frame_of_the_pause_press_still_reaches_its_ending()
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        SavedData.Seed(f.Game, ("review", -1), ("credit", 2));
        var g = f.Game;
        var s = f.Main;
        // Going through a bound key makes the pause act inside a frame, together with the bottle's
        // movement. Calling Press directly would act between frames and miss the case.
        g.World.Input.BindKeyToButton(Key.P, SceneMain.PauseButtonName);
        var icon = s.btnPause.Image!.Sprite;
        // A fast low bottle one frame away from the body; the pause acts on the key's release, in that frame.
        g.World.Input.PressKey(Key.P);
        g.Step();
        f.Bottle(0).Init(0, 30f, 1, 2);
        f.Bottle(0).Transform.LocalPosition.X = -0.75f;
        g.World.Input.ReleaseKey(Key.P);
        // This one step handles both the key's release and the hit.
        g.Step();

        Assert.False(s.FlagLife);
        Assert.Equal(1f, g.World.Time.TimeScale);
        // The running icon must be back along with the time scale, or the button would show the
        // wrong state during the ending.
        Assert.Same(icon, s.btnPause.Image!.Sprite);
        // The last of the two actions must be a resume, so sound is not left held. Last throws if
        // neither was logged.
        Assert.Equal("resume", g.Audio.Log.Last(e => e.Channel == "se" && e.Action is "pause" or "resume").Action);
        Assert.True(g.RunUntil(() => s.END.ActiveSelf && s.AGAIN.ActiveSelf, 5f), "the ending never came");
    }

    [Fact]
    public void The_pause_button_swaps_its_icon_each_press()
    {
        using var g = new TestGame();
        var s = StartBout(g);
        var shown = s.btnPause.Image!.Sprite;
        // The second icon waits in the Disabled slot of the sprite state. Each press exchanges it
        // with the shown one, so two presses restore the start.
        var held = s.btnPause.SpriteState.Disabled;
        s.btnPause.Press();
        Assert.Same(held, s.btnPause.Image!.Sprite);
        Assert.Same(shown, s.btnPause.SpriteState.Disabled);
        s.btnPause.Press();
        Assert.Same(shown, s.btnPause.Image!.Sprite);
    }
}
