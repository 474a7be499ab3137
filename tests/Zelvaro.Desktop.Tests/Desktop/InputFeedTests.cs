/*
 * Follows input from a window poll to the game's steps. A poll fills WindowEvents, either from
 * callback events or from Raylib's key queue and held states; GameInputFeed.Queue passes them to
 * InputQueue, and queue.Feed gives world.Input its share before a World.Step. One poll can hold
 * more than one step can show, so quick presses are spread over several steps. The fields keep
 * their state between the polls of a test, and a test's later polls rely on what the earlier ones
 * left held.
 */
using System.Numerics;
using Raylib_cs;
using Zelvaro.Desktop.Input;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// What the window reports in a poll (its callbacks' events, or Raylib's queue of pressed keys and its end states)
/// as the game's input, step by step.
/// </summary>
public class InputFeedTests
{
    private readonly World world = EngineKit.NewWorld();
    private readonly WindowEvents events = new();
    private readonly GameInputFeed game = new();
    private readonly InputQueue queue = new();
    private readonly PadFeed pad = new(PadMap.Default, KeyMap.Default);

    /// <summary>A poll rebuilt from Raylib's queue of pressed keys and the keys and left button held at its end.</summary>
    private void Poll(KeyboardKey[] queued, KeyboardKey[] held, bool button = false, bool allowed = true, bool focused = true, Vector2 at = default)
    {
        events.Begin();
        // Raylib hands out pressed keys one by one and returns 0 when none are left, so the fake
        // queue does the same.
        var q = new Queue<int>(queued.Select(k => (int)k));
        events.FromQueue(() => q.Count > 0 ? q.Dequeue() : 0);
        Assert.Empty(q); // drained: the next poll must not see these again
        // Settle comes after the queue and fills in what it cannot tell: keys that were let go,
        // and held keys whose press never showed up in it.
        events.Settle(held.Contains, b => b == MouseButton.Left && button, at);
        QueueForGame(allowed, focused, at);
    }

    /// <summary>A poll as the window layer's callbacks report it, event by event.</summary>
    private void Poll(Vector2 pointer, bool allowed, params WindowEvent[] list)
    {
        // This overload takes no held states: whether the button is down follows from the events
        // alone.
        events.Begin();
        foreach (var e in list)
            if (e.IsKey) events.Key(e.Code, e.IsDown, e.Ctrl);
            else events.Button(e.Code, e.IsDown, e.At);
        QueueForGame(allowed, true, pointer);
    }

    private void QueueForGame(bool allowed, bool focused, Vector2 pointer)
    {
        pad.Read(null);
        // The held button outlives events.Begin, so a poll without events still reports it, and a
        // drag can go on as Moved.
        game.Queue(queue, events.All, pad, allowed, focused, events.IsButtonHeld((int)MouseButton.Left), pointer);
    }

    /// <summary>Runs steps; each says whether E went down (D), up (U), is held (h) or neither (-), as an update sees it.</summary>
    private string Steps(int n)
    {
        var seen = new List<string>();
        for (var i = 0; i < n; i++)
        {
            // Feed must come before the reading and the step, since it sets the input that this
            // one step sees.
            queue.Feed(world.Input);
            var input = world.Input;
            // Down is tested first and held last, so the step of a press reads as D and not as h.
            seen.Add(input.GetKeyDown(Key.E) ? "D" : input.GetKeyUp(Key.E) ? "U" : input.GetKey(Key.E) ? "h" : "-");
            world.Step(EngineKit.Frame);
        }
        return string.Concat(seen);
    }

    private static readonly KeyboardKey[] None = [];
    private static readonly KeyboardKey[] E = [KeyboardKey.E];

    [Fact]
    public void A_tap_seen_only_in_the_queue_goes_down_in_one_step_and_up_in_the_next()
    {
        Poll(E, None);
        // Nothing is held at the end of the poll, so the release is derived; it waits one step so
        // that the game sees the key down.
        Assert.Equal("DU--", Steps(4));
    }

    [Fact]
    public void Two_taps_in_one_poll_count_twice()
    {
        Poll([KeyboardKey.E, KeyboardKey.E], None);
        // The second press can only follow a release, so four changes come out of one poll, one in
        // each step.
        Assert.Equal("DUDU-", Steps(5));
    }

    [Fact]
    public void A_held_key_stays_down_until_it_is_let_go()
    {
        Poll(E, E);
        Assert.Equal("D", Steps(1));
        Poll(None, E);
        Assert.Equal("hh", Steps(2));
        Poll(None, None);
        Assert.Equal("U-", Steps(2));
    }

    [Fact]
    public void A_key_held_from_before_and_pressed_again_in_one_poll_comes_up_first()
    {
        Poll(E, E);
        Steps(1);
        Poll(E, E); // let go and pressed again between two frames
        // The key was already down, so a new press in the queue implies a release before it: U,
        // then D, then h because it is still held at the poll's end.
        Assert.Equal("UDh", Steps(3));
    }

    [Fact]
    public void A_press_the_full_queue_dropped_still_counts_from_the_key_state()
    {
        Poll(None, E);
        // The queue is empty but E is held, so the press comes from the held state alone.
        Assert.Equal("Dh", Steps(2));
    }

    [Fact]
    public void While_presses_are_held_back_a_key_is_not_pressed_but_a_held_one_can_still_be_let_go()
    {
        Poll(E, E, allowed: false);
        // The press is dropped, not saved up for later.
        Assert.Equal("--", Steps(2));
        Poll(None, None, allowed: false);
        Poll(E, E);
        Assert.Equal("D", Steps(1));
        Poll(None, None, allowed: false);
        // A release passes even while presses are held back; otherwise the key would stay down in
        // the game.
        Assert.Equal("U", Steps(1));
    }

    [Fact]
    public void Codes_outside_the_keyboard_are_ignored()
    {
        events.Begin();
        // Only 0 ends the queue: -5 and 100000 are skipped, and the Tab behind them must still
        // arrive.
        var q = new Queue<int>([-5, 100000, (int)KeyboardKey.Tab]);
        events.FromQueue(() => q.Count > 0 ? q.Dequeue() : 0);
        Assert.Equal([new WindowEvent(WindowEventKind.KeyDown, (int)KeyboardKey.Tab, false, default)], events.All.ToArray());
    }

    private static WindowEvent Down(KeyboardKey k, bool ctrl = false) => new(WindowEventKind.KeyDown, (int)k, ctrl, default);
    private static WindowEvent Up(KeyboardKey k, bool ctrl = false) => new(WindowEventKind.KeyUp, (int)k, ctrl, default);

    /// <summary>
    /// The queue gives presses in order but no releases. Control therefore counts when it was held
    /// at the end of the previous poll or pressed before Q in this one, even if it is up by the
    /// poll's end.
    /// </summary>
    public static TheoryData<string, KeyboardKey[][], KeyboardKey[][], bool> Chords() => new()
    {
        // Each poll: Raylib's queue of pressed keys, then the keys held at its end.
        { "held Control, then Q", [[KeyboardKey.LeftControl], [KeyboardKey.Q]], [[KeyboardKey.LeftControl], [KeyboardKey.LeftControl, KeyboardKey.Q]], true },
        { "both pressed and let go in one poll", [[KeyboardKey.LeftControl, KeyboardKey.Q]], [[]], true },
        { "Control let go in the poll that saw Q", [[KeyboardKey.RightControl], [KeyboardKey.Q]], [[KeyboardKey.RightControl], [KeyboardKey.Q]], true },
        { "Q alone", [[KeyboardKey.Q]], [[]], false },
        { "Q, then Control", [[KeyboardKey.Q, KeyboardKey.LeftControl]], [[KeyboardKey.LeftControl]], false },
        { "Control tapped in an earlier poll", [[KeyboardKey.LeftControl], [], [KeyboardKey.Q]], [[KeyboardKey.LeftControl], [], []], false },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void Ctrl_q_is_read_from_the_order_of_the_keys_however_quickly_they_were_let_go(string what, KeyboardKey[][] queued, KeyboardKey[][] held, bool quits)
    {
        var seen = false;
        for (var i = 0; i < queued.Length; i++)
        {
            Poll(queued[i], held[i]);
            // The chord may show in any one of the polls, so the results are gathered over all of
            // them.
            seen |= RaylibInput.QuitIn(events.All);
        }
        Assert.True(quits == seen, what);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Ctrl_q_from_the_callbacks_goes_by_the_control_key_they_report(bool ctrl, bool quits)
    {
        // No event for the Control key itself is sent; the flag on the Q event alone decides.
        Poll(Vector2.Zero, true, Down(KeyboardKey.Q, ctrl), Up(KeyboardKey.Q, ctrl));
        Assert.Equal(quits, RaylibInput.QuitIn(events.All));
    }

    private (Vector2 centre, List<string> log) OneButton()
    {
        var canvas = SceneKit.Canvas(world);
        var button = SceneKit.Button(canvas, "b", Vector2.Zero, new Vector2(300, 300), "");
        var log = new List<string>();
        button.PointerDown += () => log.Add("down");
        button.PointerUp += () => log.Add("up");
        button.Click += () => log.Add("click");
        world.Step(EngineKit.Frame);
        // Window events carry window pixels, so the canvas point is converted before it is
        // returned.
        return (world.Screen.CanvasToScreen(Vector2.Zero), log);
    }

    private static WindowEvent Press(Vector2 at) => new(WindowEventKind.ButtonDown, (int)MouseButton.Left, false, at);
    private static WindowEvent Release(Vector2 at) => new(WindowEventKind.ButtonUp, (int)MouseButton.Left, false, at);

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_clicks_its_button()
    {
        var (c, log) = OneButton();
        Poll(c, true, Press(c), Release(c));
        // The release waits for the second step, so the first one logs only "down".
        Steps(1);
        Assert.Equal(["down"], log);
        Steps(1);
        Assert.Equal(["down", "up", "click"], log);
    }

    [Fact]
    public void The_mouse_button_is_one_touch_that_moves_with_the_pointer_and_ends_where_it_came_up()
    {
        Poll(new(10, 20), true, Press(new(10, 20)));
        queue.Feed(world.Input);
        Assert.Equal([new Touch(0, TouchPhase.Began, new(10, 20))], world.Input.Touches);
        world.Step(EngineKit.Frame);
        Poll(new(30, 20), true);
        queue.Feed(world.Input);
        Assert.Equal([new Touch(0, TouchPhase.Moved, new(30, 20))], world.Input.Touches);
        world.Step(EngineKit.Frame);
        // The pointer has reached 50 by the end of the poll but the button came up at 40, and the
        // touch must end at 40.
        Poll(new(50, 20), true, Release(new(40, 20)));
        queue.Feed(world.Input);
        Assert.Equal([new Touch(0, TouchPhase.Ended, new(40, 20))], world.Input.Touches);
    }

    [Fact]
    public void A_dialog_cancels_a_held_touch_and_the_button_still_held_after_it_starts_no_touch_until_let_go()
    {
        var (c, log) = OneButton();
        Poll(c, true, Press(c));
        Steps(1);
        Poll(c, allowed: false);          // a dialog opened: the touch ends without a click
        Steps(1);
        Assert.Equal(["down", "up"], log);
        Poll(c, true);                    // the dialog closed, the button still held
        Steps(2);
        Assert.Equal(["down", "up"], log);
        // The first Release frees the button held since before the dialog and logs nothing; only
        // the Press after it starts a new touch.
        Poll(c, true, Release(c), Press(c), Release(c));
        Steps(3);
        Assert.Equal(["down", "up", "down", "up", "click"], log);
    }

    [Fact]
    public void Losing_the_focus_cancels_a_held_touch()
    {
        var (c, log) = OneButton();
        Poll(c, true, Press(c));
        Steps(1);
        events.Begin();
        // No release is reported. The first call keeps the touch alive with the focus, and the
        // second cancels it without a click.
        QueueForGame(true, focused: true, c);
        QueueForGame(true, focused: false, c);
        Steps(1);
        Assert.Equal(["down", "up"], log);
        Assert.False(queue.IsPointerHeld(0));
    }

    [Fact]
    public void Without_callbacks_the_button_held_at_a_poll_is_a_touch()
    {
        var (c, log) = OneButton();
        // Settle makes the press and the release by comparing the button's state with that of the
        // previous poll.
        Poll(None, None, button: true, at: c);
        Steps(1);
        Poll(None, None, button: false, at: c);
        Steps(1);
        Assert.Equal(["down", "up", "click"], log);
    }

    [Fact]
    public void A_poll_from_the_window_to_the_steps_allocates_nothing()
    {
        // The delegates are made once, out here, so that creating them does not count in the
        // measurement.
        Func<int> empty = static () => 0;
        Func<KeyboardKey, bool> keyUp = static _ => false;
        Func<MouseButton, bool> buttonUp = static _ => false;
        var presses = new KeyPresses();
        var at = new Vector2(5, 5);
        void Polls(int n)
        {
            for (var i = 0; i < n; i++)
            {
                events.Begin();
                events.Key((int)KeyboardKey.E, true);
                events.Key((int)KeyboardKey.E, false);
                events.Button((int)MouseButton.Left, true, at);
                events.Button((int)MouseButton.Left, false, at);
                events.FromQueue(empty);
                events.Settle(keyUp, buttonUp, at);
                presses.From(events);
                pad.Read(null);
                game.Queue(queue, events.All, pad, true, true, false, at);
                // A tap needs two steps, down and up. With one step per poll the queue would keep
                // growing and could allocate.
                for (var s = 0; s < 2; s++)
                {
                    queue.Feed(world.Input);
                    world.Step(EngineKit.Frame);
                }
            }
        }
        // The first 50 polls let buffers reach their size and the code get compiled, so the 500
        // measured ones show the steady state.
        Polls(50);
        Assert.Equal(0, Zelvaro.Tests.Harness.Allocations.Of(() => Polls(500)));
    }
}
