using System.Numerics;
using Zelvaro.Desktop.Input;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>What the window reports each frame (keys, mouse, touch points) as the engine's input.</summary>
public class InputFeedTests
{
    private readonly World world = EngineKit.NewWorld();
    private readonly KeyFeed keys = new();
    private readonly TouchTracker touches = new();

    /// <summary>One frame of one key as the window saw it; returns (went down, went up, held) in the engine.</summary>
    private (bool down, bool up, bool held) KeyFrame(bool pressed, bool released, bool isDown, bool allowed = true)
    {
        keys.Feed(world.Input, Key.E, pressed, released, isDown, allowed);
        var seen = (world.Input.GetKeyDown(Key.E), world.Input.GetKeyUp(Key.E), world.Input.GetKey(Key.E));
        world.Step(EngineKit.Frame);
        return seen;
    }

    [Fact]
    public void A_tap_inside_one_frame_goes_down_in_that_frame_and_up_in_the_next()
    {
        Assert.Equal((true, false, true), KeyFrame(pressed: true, released: true, isDown: false));
        Assert.Equal((false, true, false), KeyFrame(pressed: false, released: false, isDown: false));
        Assert.Equal((false, false, false), KeyFrame(pressed: false, released: false, isDown: false));
    }

    [Fact]
    public void A_held_key_stays_down_until_it_is_let_go()
    {
        Assert.Equal((true, false, true), KeyFrame(true, false, true));
        Assert.Equal((false, false, true), KeyFrame(false, false, true));
        Assert.Equal((false, false, true), KeyFrame(false, false, true));
        Assert.Equal((false, true, false), KeyFrame(false, true, false));
    }

    [Fact]
    public void A_key_the_window_no_longer_holds_is_released_even_without_a_release_event()
    {
        KeyFrame(true, false, true);
        Assert.Equal((false, true, false), KeyFrame(false, false, false)); // focus lost while held
    }

    [Fact]
    public void While_presses_are_held_back_a_held_key_can_still_be_released()
    {
        Assert.Equal((false, false, false), KeyFrame(true, false, true, allowed: false));
        KeyFrame(true, false, true);
        Assert.Equal((false, true, false), KeyFrame(false, true, false, allowed: false));
    }

    private List<Touch> PointerFrame(params (int id, float x, float y)[] down)
    {
        touches.Begin();
        foreach (var (id, x, y) in down) touches.Down(id, new Vector2(x, y));
        touches.End(world.Input);
        var seen = world.Input.Touches.ToList();
        world.Step(EngineKit.Frame);
        return seen;
    }

    [Fact]
    public void The_mouse_button_is_one_touch_that_begins_stays_moves_and_ends_where_it_last_was()
    {
        Assert.Equal([new Touch(0, TouchPhase.Began, new(10, 20))], PointerFrame((0, 10, 20)));
        Assert.Equal([new Touch(0, TouchPhase.Stationary, new(10, 20))], PointerFrame((0, 10, 20)));
        Assert.Equal([new Touch(0, TouchPhase.Moved, new(30, 20))], PointerFrame((0, 30, 20)));
        Assert.Equal([new Touch(0, TouchPhase.Ended, new(30, 20))], PointerFrame());
        Assert.Empty(PointerFrame());
    }

    [Fact]
    public void Touch_points_keep_their_ids_and_end_one_by_one()
    {
        PointerFrame((5, 100, 100), (9, 500, 100));
        var frame = PointerFrame((9, 500, 120));
        Assert.Contains(new Touch(9, TouchPhase.Moved, new(500, 120)), frame);
        Assert.Contains(new Touch(5, TouchPhase.Ended, new(100, 100)), frame);
        Assert.Equal(2, frame.Count);
        Assert.Equal(1, touches.HeldCount);
        Assert.Equal([new Touch(7, TouchPhase.Began, new(1, 1)), new Touch(9, TouchPhase.Stationary, new(500, 120))],
            PointerFrame((7, 1, 1), (9, 500, 120)).OrderBy(t => t.Phase).ToList());
    }

    [Fact]
    public void Cancelling_ends_every_held_touch_once_without_a_click()
    {
        var canvas = SceneKit.Canvas(world);
        var button = SceneKit.Button(canvas, "b", Vector2.Zero, new Vector2(300, 300), "");
        var log = new List<string>();
        button.PointerUp += () => log.Add("up");
        button.Click += () => log.Add("click");
        world.Step(EngineKit.Frame);
        var centre = world.Screen.CanvasToScreen(Vector2.Zero);
        PointerFrame((1, centre.X, centre.Y), (2, 20, 20));

        touches.CancelAll(world.Input);
        Assert.Equal(2, world.Input.Touches.Count(t => t.Phase == TouchPhase.Canceled));
        Assert.Equal(0, touches.HeldCount);
        world.Step(EngineKit.Frame);

        Assert.Equal(["up"], log);
        Assert.False(button.IsPressed);
        Assert.Empty(PointerFrame());
    }

    [Fact]
    public void More_than_ten_points_are_not_tracked()
    {
        var many = Enumerable.Range(0, 12).Select(i => (i, i * 10f, 0f)).ToArray();
        Assert.Equal(10, PointerFrame(many).Count);
    }

    [Fact]
    public void Two_fingers_on_two_buttons_press_both_and_lifting_one_clicks_only_that_one()
    {
        var canvas = SceneKit.Canvas(world);
        var left = SceneKit.Button(canvas, "left", new Vector2(-600, 0), new Vector2(300, 300), "");
        var right = SceneKit.Button(canvas, "right", new Vector2(600, 0), new Vector2(300, 300), "");
        var clicks = new List<string>();
        left.Click += () => clicks.Add("left");
        right.Click += () => clicks.Add("right");
        world.Step(EngineKit.Frame);
        var l = world.Screen.CanvasToScreen(new Vector2(-600, 0));
        var r = world.Screen.CanvasToScreen(new Vector2(600, 0));

        PointerFrame((3, l.X, l.Y), (4, r.X, r.Y));
        Assert.True(left.IsPressed && right.IsPressed);
        PointerFrame((4, r.X, r.Y));
        Assert.Equal(["left"], clicks);
        Assert.True(right.IsPressed);
    }
}
