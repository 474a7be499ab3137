/*
 * Presses and releases keys of the default key map on a running bout's input, steps the
 * simulation, and reads back the moves, crouch state, time scale or button labels that result. The
 * constructor starts a bout in mode 1 and binds the map to its input; a test in another mode swaps
 * the fixture for one of its own. Key changes are only seen by the game when a frame is stepped,
 * so each press or release is followed by a step before anything is asserted.
 */
using Zelvaro.Desktop.Input;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>The desktop's key map drives the bout exactly as pointers on the six action buttons and on pause would.</summary>
public sealed class ActionsKeysTests : IDisposable
{
    private readonly KeyMap keys = KeyMap.Default;
    /// <summary>
    /// Not readonly, because the easy-mode test replaces the bout; Dispose releases whichever
    /// fixture is current.
    /// </summary>
    private BoutFixture f;

    public ActionsKeysTests() => f = Bout(1);

    /// <summary>
    /// Reads the keys field, which is set by its initialiser before the constructor body runs. Each
    /// new fixture has its own input, so the map must be bound again here.
    /// </summary>
    private BoutFixture Bout(int mode)
    {
        var bout = new BoutFixture(mode).Started().QuietStreet();
        keys.Bind(bout.World.Input);
        return bout;
    }

    public void Dispose() => f.Dispose();

    private void Down(int button) => f.World.Input.PressKey(keys.Actions[button]);

    private void Up(int button) => f.World.Input.ReleaseKey(keys.Actions[button]);

    /// <summary>
    /// The gap is made of one step plus the remaining frames: 3 gives a step and 2 frames, 12 a
    /// step and 11. With 0 no step comes between, so both presses land in the same frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 4, 0)]   // both high keys in the window: a jump
    [InlineData(3, 2, 2, 5, 1)]   // both middle keys: a double strike toward the first key's side
    [InlineData(4, 5, 0, 6, 0)]   // both low keys in one frame: a crouch
    [InlineData(5, 4, 12, 3, 1)]  // too far apart: a low kick first
    public void Two_keys_of_a_row_make_its_pair_move_inside_the_window(int a, int b, int gapFrames, int move, int side)
    {
        Down(a);
        if (gapFrames > 0)
        {
            f.Step();
            f.Frames(gapFrames - 1);
        }
        Down(b);
        f.Step();
        Up(a);
        Up(b);
        // Only the first move counts: in the last row the first key's own kick must have come
        // before the second key could pair with it.
        var moves = f.Moves(60);
        Assert.Equal((move, side), moves[0]);
    }

    [Fact]
    public void Releasing_a_held_low_key_stands_the_fighter_up()
    {
        var m = f.Main;
        Down(4);
        Down(5);
        f.Step();
        f.Until(() => m.State_Crouch == 2, 2f);
        f.Run(0.5f);
        Assert.Equal(2, m.State_Crouch); // held down
        Up(5);
        // The release is only seen in the next step, so timing starts one frame ahead. Standing up
        // must then take 0.3 s, with up to two frames of lateness and a little slack below for
        // rounding.
        var released = f.Now + BoutFixture.Frame;
        var up = f.Until(() => m.State_Crouch == 0, 1f);
        Assert.InRange(up - released, 0.3 - 1e-4, 0.3 + 2 * BoutFixture.Frame);
        // Letting go of the second key afterwards must not set off a move of its own.
        Up(4);
        f.Run(0.5f);
        Assert.Equal(0, m.State_Action);
    }

    /// <summary>
    /// The key is released and stepped between presses so that the second counts as a new press. It
    /// also shows that keys are still read while the time scale is 0.
    /// </summary>
    [Fact]
    public void The_pause_key_pauses_and_resumes()
    {
        f.World.Input.PressKey(keys.Pause);
        f.Step();
        f.World.Input.ReleaseKey(keys.Pause);
        f.Step();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.World.Input.PressKey(keys.Pause);
        f.Step();
        f.World.Input.ReleaseKey(keys.Pause);
        f.Step();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Keys_of_the_hidden_middle_row_do_nothing_in_easy()
    {
        // The constructor's bout is released before the field is overwritten, since Dispose would
        // no longer reach it.
        f.Dispose();
        f = Bout(0);
        Down(2);
        f.Step();
        Up(2);
        Down(3);
        f.Step();
        Up(3);
        Assert.False(f.Main.Flag_TouchStart);
        Assert.Empty(f.Moves(30));
        Assert.Equal(-1, f.Main.Action_Reserve[0]);
    }

    [Fact]
    public void Each_action_button_is_labelled_with_the_key_that_presses_it()
    {
        for (var i = 0; i < 6; i++)
        {
            var label = f.Main.btnAction[i].GameObject.FindDeep("txtKey")!.GetRequired<Text>().Value;
            Assert.Equal(KeyMap.DisplayName(keys.Actions[i]), label);
        }
    }

    [Fact]
    public void A_changed_key_map_labels_each_button_with_its_own_key()
    {
        var map = KeyMap.FromNames(["Q", "P", "A", "L", "Z", "M"], "Space", []);
        using var g = new TestGame();
        var s = Services.Current;
        // Copies the current services and changes only the key names, and does so before the scene
        // starts, so that the buttons are labelled from this map.
        Services.Current = new GameServices
        {
            World = s.World, Audio = s.Audio, Dialogs = s.Dialogs, Share = s.Share, Video = s.Video, Cloud = s.Cloud, Clock = s.Clock,
            Settings = s.Settings, ActionKeyNames = map.ColumnNames(), PauseKeyName = KeyMap.DisplayName(map.Pause),
        };
        SavedData.Seed(g, ("mode", 1));
        g.Start("Main");
        var m = g.Find("SceneMain").GetRequired<SceneMain>();
        map.Bind(g.World.Input);
        for (var i = 0; i < 6; i++)
            Assert.Equal(KeyMap.DisplayName(map.Actions[i]), m.btnAction[i].GameObject.FindDeep("txtKey")!.GetRequired<Text>().Value);
        Assert.Equal("Space", g.Find(SceneMain.PauseButtonName).FindDeep("txtKey")!.GetRequired<Text>().Value);
    }
}
