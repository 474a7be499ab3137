/*
 * Checks the queue that stands between the host's polling and the fixed steps of a World. A test
 * records key and pointer events on the queue, then repeats a cycle: Feed moves what is due into
 * world.Input, the test reads that input, and World.Step consumes it and clears the edges. Because
 * a key or pointer changes at most once a step, a quick tap is spread over two steps instead of
 * being lost. Steps and Step wrap this cycle for keys and touches, and OneButton adds a button
 * whose events show the effect on the interface.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

/// <summary>Input edges reach the steps one at a time, in order, each exactly once.</summary>
public class InputQueueTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so no held key or
    /// waiting edge carries over from one case to another.
    /// </summary>
    private readonly World world = NewWorld();
    private readonly InputQueue queue = new();

    /// <summary>Runs steps; each says which of the keys went down (D), up (U) or are held (h), as an update sees it.</summary>
    private string Steps(int n, params Key[] keys)
    {
        var seen = new List<string>();
        for (var s = 0; s < n; s++)
        {
            // The order matters: Feed must come before the read, and the read before world.Step,
            // which clears the down and up edges as it ends.
            queue.Feed(world.Input);
            var i = world.Input;
            seen.Add(string.Concat(keys.Select(k => i.GetKeyDown(k) ? "D" : i.GetKeyUp(k) ? "U" : i.GetKey(k) ? "h" : "-")));
            world.Step(Frame);
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// Each row holds a description, the events of one poll and the expected four steps for E and
    /// I. In "D- UD -h -h", E's release has to wait since E already changed in step one; I's press
    /// is queued behind it and waits too, then both arrive in step two.
    /// </summary>
    public static TheoryData<string, Action<InputQueue>, string> KeyEdges() => new()
    {
        { "a tap: down in one step, up in the next", q => { q.KeyDown(Key.E); q.KeyUp(Key.E); }, "D- U- -- --" },
        { "two taps count twice", q => { q.KeyDown(Key.E); q.KeyUp(Key.E); q.KeyDown(Key.E); q.KeyUp(Key.E); }, "D- U- D- U-" },
        { "two keys pressed together go down together", q => { q.KeyDown(Key.E); q.KeyDown(Key.I); }, "DD hh hh hh" },
        { "a key let go before the other went down is never held with it",
            q => { q.KeyDown(Key.E); q.KeyUp(Key.E); q.KeyDown(Key.I); }, "D- UD -h -h" },
        { "the edges behind a waiting one wait too", q => { q.KeyDown(Key.E); q.KeyUp(Key.E); q.KeyDown(Key.I); q.KeyUp(Key.I); }, "D- UD -U --" },
        { "a down of a held key or an up of a free one is no edge", q => { q.KeyUp(Key.I); q.KeyDown(Key.E); q.KeyDown(Key.E); }, "D- h- h- h-" },
    };

    [Theory]
    [MemberData(nameof(KeyEdges))]
    public void Key_edges_reach_the_steps_in_order_and_a_key_changes_once_a_step(string what, Action<InputQueue> poll, string steps)
    {
        poll(queue);
        var ran = Steps(4, Key.E, Key.I);
        // Compared by hand rather than with Assert.Equal so that a failure names the row and shows
        // the steps that came out.
        Assert.True(steps == ran, what + ": " + ran);
    }

    public static TheoryData<Key[], string> Chords => new()
    {
        // keys pressed in one poll in this order, then let go (typed fast, each key down before the last is up);
        // what each step's ordered downs hold
        { [Key.A, Key.D1], "A,D1 - -" },
        { [Key.D1, Key.A], "D1,A - -" },
        { [Key.Z, Key.Y, Key.X, Key.Enter], "Z,Y,X,Enter - -" },
        { [Key.A, Key.B, Key.A], "A,B - -" }, // a key already down is no new edge
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void Keys_that_reach_one_step_go_down_in_the_order_they_were_pressed(Key[] pressed, string steps)
    {
        // All presses are queued before any release, so the presses share step one and the
        // releases share step two, which leaves "-" for the last two steps. For A, B, A the second
        // A is dropped because A is already down.
        foreach (var k in pressed) queue.KeyDown(k);
        foreach (var k in pressed) queue.KeyUp(k);
        var seen = new List<string>();
        for (var s = 0; s < 3; s++)
        {
            queue.Feed(world.Input);
            var downs = world.Input.KeysDown;
            seen.Add(downs.Count == 0 ? "-" : string.Join(",", downs));
            // The ordered list and the per-key query have to agree on what went down in this step.
            Assert.All(downs, k => Assert.True(world.Input.GetKeyDown(k)));
            world.Step(Frame);
        }
        Assert.Equal(steps, string.Join(" ", seen));
    }

    [Fact]
    public void Edges_wait_while_no_step_runs_and_then_come_in_their_order()
    {
        queue.KeyDown(Key.E);
        queue.KeyUp(Key.E);   // a drawn frame that ran no step
        queue.KeyDown(Key.E); // and another
        // Nothing is merged while waiting, although the three edges are of one key. They then take
        // a step apiece, D U D, and the fourth step finds the key still held.
        Assert.Equal(3, queue.Pending);
        Assert.Equal("D U D h", Steps(4, Key.E));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Only_the_first_of_several_steps_in_a_frame_sees_an_edge()
    {
        queue.KeyDown(Key.E);
        Assert.Equal("D h h", Steps(3, Key.E));
        queue.KeyUp(Key.E);
        Assert.Equal("U - -", Steps(3, Key.E));
    }

    /// <summary>
    /// Returns the button with the screen point of its centre and a log of its events. The canvas
    /// origin is converted to screen coordinates because pointers are given in those, and one step
    /// runs before any pointer arrives.
    /// </summary>
    private (Button button, Vector2 centre, List<string> log) OneButton()
    {
        var canvas = AddCanvas(world);
        var button = AddButton(canvas, "b", Vector2.Zero, new Vector2(300, 300));
        var log = new List<string>();
        button.PointerDown += () => log.Add("down");
        button.PointerUp += () => log.Add("up");
        button.Click += () => log.Add("click");
        world.Step(Frame);
        return (button, world.Screen.CanvasToScreen(Vector2.Zero), log);
    }

    /// <summary>Runs one step and returns the touches it was given.</summary>
    private List<Touch> Step()
    {
        queue.Feed(world.Input);
        // Copied before the step runs, because the end of a step turns a begun or moved touch into
        // a stationary one and removes an ended one.
        var seen = world.Input.Touches.ToList();
        world.Step(Frame);
        return seen;
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_steps_begins_in_one_and_ends_in_the_next_and_clicks()
    {
        var (_, centre, log) = OneButton();
        queue.PointerDown(0, centre);
        queue.PointerUp(0, centre);
        Assert.Equal([new Touch(0, TouchPhase.Began, centre)], Step());
        Assert.Equal(["down"], log);
        // The press and release were queued together, yet the release is held back one step so
        // that the button sees both; the click follows the up event.
        Assert.Equal([new Touch(0, TouchPhase.Ended, centre)], Step());
        Assert.Equal(["down", "up", "click"], log);
        Assert.Empty(Step());
    }

    [Fact]
    public void A_held_pointer_stays_moves_to_where_it_is_now_and_ends_where_it_came_up()
    {
        queue.PointerDown(0, new(10, 20));
        Assert.Equal([new Touch(0, TouchPhase.Began, new(10, 20))], Step());
        Assert.Equal([new Touch(0, TouchPhase.Stationary, new(10, 20))], Step());
        // A new position gives one Moved step; with no further news the touch is Stationary again
        // at the place it reached.
        queue.PointerAt(0, new(30, 20));
        Assert.Equal([new Touch(0, TouchPhase.Moved, new(30, 20))], Step());
        Assert.Equal([new Touch(0, TouchPhase.Stationary, new(30, 20))], Step());
        queue.PointerUp(0, new(40, 20));
        Assert.Equal([new Touch(0, TouchPhase.Ended, new(40, 20))], Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void A_pointer_lifted_and_pressed_again_in_one_poll_ends_and_begins_in_two_steps()
    {
        queue.PointerDown(0, new(1, 1));
        Step();
        queue.PointerUp(0, new(1, 1));
        queue.PointerDown(0, new(5, 5));
        // The release and the new press share id 0, so they cannot fall in one step: the old touch
        // ends at (1, 1) before the new one begins at (5, 5).
        Assert.Equal([new Touch(0, TouchPhase.Ended, new(1, 1))], Step());
        Assert.Equal([new Touch(0, TouchPhase.Began, new(5, 5))], Step());
    }

    [Fact]
    public void Touch_points_keep_their_ids_and_end_one_by_one()
    {
        queue.PointerDown(5, new(100, 100));
        queue.PointerDown(9, new(500, 100));
        Assert.Equal(2, Step().Count(t => t.Phase == TouchPhase.Began));
        queue.PointerAt(9, new(500, 120));
        // Changes of different pointers do not wait for each other: the move of 9 and the end of 5
        // arrive in the same step, each under its own id.
        queue.PointerUp(5, new(100, 100));
        var frame = Step();
        Assert.Contains(new Touch(9, TouchPhase.Moved, new(500, 120)), frame);
        Assert.Contains(new Touch(5, TouchPhase.Ended, new(100, 100)), frame);
        Assert.Equal(2, frame.Count);
        Assert.Equal(1, queue.HeldPointerCount);
    }

    [Fact]
    public void Cancelling_ends_every_held_touch_once_without_a_click()
    {
        var (button, centre, log) = OneButton();
        queue.PointerDown(1, centre);
        queue.PointerDown(2, new(20, 20));
        Step();
        queue.CancelPointers();
        // The held count drops at once, while the Canceled touches reach the world with the next
        // Feed.
        Assert.Equal(0, queue.HeldPointerCount);
        Assert.Equal(2, Step().Count(t => t.Phase == TouchPhase.Canceled));
        // A cancelled press still raises "up", so that whatever began on the press can end, but no
        // click.
        Assert.Equal(["down", "up"], log);
        Assert.False(button.IsPressed);
        Assert.Empty(Step());
    }

    [Fact]
    public void More_than_ten_points_are_not_tracked()
    {
        // Ids 0 to 11 go down in one poll and ten of them arrive, so two presses leave no touch.
        for (var i = 0; i < 12; i++) queue.PointerDown(i, new(i * 10, 0));
        Assert.Equal(10, Step().Count);
    }

    [Fact]
    public void Two_fingers_on_two_buttons_press_both_and_lifting_one_clicks_only_that_one()
    {
        var canvas = AddCanvas(world);
        var left = AddButton(canvas, "left", new Vector2(-600, 0), new Vector2(300, 300));
        var right = AddButton(canvas, "right", new Vector2(600, 0), new Vector2(300, 300));
        var clicks = new List<string>();
        left.Click += () => clicks.Add("left");
        right.Click += () => clicks.Add("right");
        world.Step(Frame);
        var l = world.Screen.CanvasToScreen(new Vector2(-600, 0));
        var r = world.Screen.CanvasToScreen(new Vector2(600, 0));
        queue.PointerDown(3, l);
        queue.PointerDown(4, r);
        Step();
        Assert.True(left.IsPressed && right.IsPressed);
        queue.PointerUp(3, l);
        Step();
        Assert.Equal(["left"], clicks);
        // The press on the right button belongs to pointer 4, so lifting pointer 3 neither
        // releases nor clicks it.
        Assert.True(right.IsPressed);
    }

    [Fact]
    public void Feeding_the_steps_allocates_nothing()
    {
        void Polls(int n)
        {
            for (var i = 0; i < n; i++)
            {
                queue.KeyDown(Key.E);
                queue.KeyUp(Key.E);
                queue.PointerDown(0, new(i % 7, 0));
                queue.PointerAt(0, new(i % 5, 1));
                queue.PointerUp(0, new(1, 1));
                // Three steps are enough to drain one poll: the presses in the first, the releases
                // in the second, nothing in the third. The queue therefore does not grow from poll
                // to poll.
                for (var s = 0; s < 3; s++)
                {
                    queue.Feed(world.Input);
                    world.Step(Frame);
                }
            }
        }
        // A warm-up, so that one-time costs such as compiling the methods and growing the buffers
        // are paid before the measured run.
        Polls(50);
        Assert.Equal(0, Allocations.Of(() => Polls(500)));
    }
}
