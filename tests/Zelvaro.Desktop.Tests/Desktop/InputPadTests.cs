/*
 * Follows pad input from configured names to its effect. Read and the settings test cover PadMap,
 * where a slot number links a pad button to the key in the same slot of KeyMap. The middle tests
 * drive ScriptedPad, or PadFeed with the window's events, into the engine's input and check which
 * keys are held, and which dialog key a press becomes. The remaining tests play menu scenes by pad
 * and measure that the per-frame path allocates nothing. State carries over from frame to frame,
 * so the order of setting the pad, feeding the input and stepping the world matters.
 */
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Input;
using Zelvaro.Engine;
using Zelvaro.Tests.Engine;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;

namespace Zelvaro.Tests.Desktop;

/// <summary>The pad map, and how a pad's buttons and stick reach the engine's keys, the dialogs and the menus.</summary>
public class InputPadTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no held key carries over
    /// from one case to the next.
    /// </summary>
    private readonly World world = EngineKit.NewWorld();

    /// <summary>
    /// Takes six action names in slot order and then the pause name; a shorter list throws.
    /// </summary>
    private static PadMap Read(out List<string> warnings, params string?[] names)
    {
        warnings = new List<string>();
        return PadMap.FromNames(names[..6], names[6], warnings);
    }

    [Fact]
    public void The_shipped_names_give_shoulders_high_d_pad_left_and_x_middle_triggers_low_and_start_to_pause()
    {
        var map = Read(out var warnings, "LB", "RB", "DpadLeft", "X", "LT", "RT", "Start");
        Assert.Empty(warnings);
        Assert.Equal(PadMap.Default.Actions, map.Actions);
        Assert.Equal([PadButton.LB, PadButton.RB, PadButton.DpadLeft, PadButton.X, PadButton.LT, PadButton.RT], map.Actions);
        Assert.Equal(PadButton.Start, map.Pause);
    }

    /// <summary>
    /// The actions expected when the pause name alone is wrong. They differ from the defaults in
    /// slots 2 and 3, which proves that valid rebindings survive a bad name elsewhere.
    /// </summary>
    private static readonly PadButton[] UpAndY = [PadButton.LB, PadButton.RB, PadButton.DpadUp, PadButton.Y, PadButton.LT, PadButton.RT];

    /// <summary>
    /// The first four rows have one bad name, and that slot alone falls back. In the last row
    /// DpadUp and Y are valid, but LB sits in slots 0 and 5, so they are dropped with the rest; the
    /// warning names the later slot, Action5.
    /// </summary>
    public static TheoryData<string[], string, PadButton[]> WrongNames() => new()
    {
        { ["lb", "rb", " dpadup ", "Y", "LT", "RT", "back"], "Pad:Pause: Back is kept for the game", UpAndY },
        { ["LB", "RB", "DpadLeft", "A", "LT", "RT", "Start"], "Pad:Action3: A is kept for the game", PadMap.Default.Actions },
        { ["LB", "RB", "DpadLeft", "X", "Trigger", "RT", "Start"], "Pad:Action4: unknown pad button 'Trigger'", PadMap.Default.Actions },
        { ["LB", "RB", "DpadLeft", "X", "LT", "RT", "7"], "Pad:Pause: unknown pad button '7'", PadMap.Default.Actions },
        { ["LB", "RB", "DpadUp", "Y", "LT", "LB", "Start"], "Pad:Action5: LB is bound twice", PadMap.Default.Actions },
    };

    [Theory]
    [MemberData(nameof(WrongNames))]
    public void A_wrong_name_keeps_its_default_and_a_button_bound_twice_brings_back_all_defaults(string[] names, string warning, PadButton[] actions)
    {
        var map = Read(out var warnings, names);
        // One mistake must give one warning, even when the whole map is reset.
        Assert.Single(warnings);
        Assert.StartsWith(warning, warnings[0]);
        Assert.Equal(actions, map.Actions);
        Assert.Equal(PadButton.Start, map.Pause);
    }

    [Theory]
    [InlineData(new string[0], PadButton.X)]
    [InlineData(new[] { "--Pad:Action3=Y" }, PadButton.Y)]
    public void The_shipped_settings_give_the_default_map_and_a_setting_rebinds_one_button(string[] args, PadButton rightMiddle)
    {
        var p = SettingsLoader.Desktop(SettingsLoader.Build(LaunchOptions.Parse(args, out _))).Pad;
        var map = Read(out var warnings, p.Action0, p.Action1, p.Action2, p.Action3, p.Action4, p.Action5, p.Pause);
        Assert.Empty(warnings);
        // The expected list is the default one with slot 3 swapped, so a command-line setting that
        // disturbed another slot would fail here.
        Assert.Equal(PadMap.Default.Actions.Select((b, i) => i == 3 ? rightMiddle : b), map.Actions);
        Assert.Equal(PadButton.Start, map.Pause);
    }

    [Fact]
    public void A_rebound_pad_presses_the_keys_of_the_rebound_key_map()
    {
        // Both maps are rebound, so the link has to go by slot: pad Y is action 0, which is Q
        // here, and the right stick button is pause, which is Space. E would show up if the
        // default keys were still in use.
        var keys = KeyMap.FromNames(["Q", "P", "A", "L", "Z", "M"], "Space", []);
        var pad = new ScriptedPad(PadMap.FromNames(["Y", "RB", "DpadLeft", "X", "LT", "RT"], "RightStick", []), keys);
        pad.Hold(world.Input, PadButton.Y, PadButton.RightStick);
        Assert.True(world.Input.GetKeyDown(Key.Q) && world.Input.GetKeyDown(Key.Space));
        Assert.False(world.Input.GetKey(Key.E));
    }

    /// <summary>
    /// Pressing needs a larger tilt than staying pressed, so a stick resting near one limit does
    /// not flicker. In the first row -0.4 still holds because -0.6 came before it; in the second
    /// -0.45 from rest presses nothing. Crossing to 0.6 must release left in that same frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { -0.6f, -0.4f, -0.2f }, new[] { true, true, false })]  // past half way, held back to 0.3
    [InlineData(new[] { -0.45f, -0.6f, 0.6f }, new[] { false, true, false })] // straight across: left goes at once
    public void The_stick_holds_the_d_pad_past_half_way_and_lets_go_under_a_third(float[] xs, bool[] held)
    {
        var pad = new ScriptedPad();
        for (var i = 0; i < xs.Length; i++)
        {
            pad.LeftStickX = xs[i];
            pad.Hold(world.Input);
            Assert.Equal(held[i], world.Input.GetKey(Key.D)); // the D-pad's left presses the left middle key
            world.Step(EngineKit.Frame);
        }
    }

    [Fact]
    public void A_key_held_by_the_keyboard_and_the_pad_stays_down_until_both_let_go()
    {
        var game = new GameInputFeed();
        var queue = new InputQueue();
        var events = new WindowEvents();
        var pad = new ScriptedPad();
        var feed = new PadFeed(PadMap.Default, KeyMap.Default);
        // The pad's LB and the keyboard's E both stand for the left high button.
        var frames = new (bool lb, bool e, bool held)[] { (true, false, true), (true, true, true), (false, true, true), (false, false, false) };
        foreach (var (lb, e, held) in frames)
        {
            // The pad is set and read before the two sources are merged in the queue, and the
            // queue is fed before the key is checked. Stepping comes last, so the check sees this
            // frame's input.
            pad.Set(lb ? [PadButton.LB] : []);
            feed.Read(pad);
            events.Begin();
            events.Key((int)Raylib_cs.KeyboardKey.E, e);
            game.Queue(queue, events.All, feed, true, true, false, default);
            queue.Feed(world.Input);
            Assert.Equal(held, world.Input.GetKey(Key.E));
            world.Step(EngineKit.Frame);
        }
    }

    [Theory]
    [InlineData(PadButton.A, DialogKey.Enter)]
    [InlineData(PadButton.B, DialogKey.Escape)]
    [InlineData(PadButton.Back, DialogKey.Escape)]
    [InlineData(PadButton.DpadLeft, DialogKey.Left)]
    [InlineData(PadButton.DpadRight, DialogKey.Right)]
    public void A_dialog_hears_the_pad_as_its_keys(PadButton button, DialogKey key)
    {
        var pad = new ScriptedPad();
        pad.Hold(world.Input, button);
        Assert.Equal(key, DialogView.KeyFor(pad.Presses));
        // Presses lists buttons that went down in the latest frame, so a held button gives the
        // dialog nothing and one press cannot answer two dialogs.
        pad.Hold(world.Input, button); // held, not pressed again
        Assert.Null(DialogView.KeyFor(pad.Presses));
    }

    [Fact]
    public void While_presses_are_held_back_the_pad_presses_nothing_but_a_held_button_still_lets_go()
    {
        var pad = new ScriptedPad();
        pad.Hold(world.Input, PadButton.LB);
        world.Step(EngineKit.Frame);
        pad.Set(PadButton.LB, PadButton.RB);
        pad.Frame(world.Input, pressesAllowed: false);
        Assert.False(world.Input.GetKey(Key.I), "a press while a dialog is up");
        Assert.True(world.Input.GetKey(Key.E));
        world.Step(EngineKit.Frame);
        pad.Set();
        // The release passes although presses are still disallowed; otherwise E would stay down in
        // the game after the button was let go.
        pad.Frame(world.Input, pressesAllowed: false);
        Assert.False(world.Input.GetKey(Key.E));
    }

    [Theory]
    [InlineData(PadButton.A, "Select")]      // the main choice: Play
    [InlineData(PadButton.B, "Title")]       // the back key: the title asks first
    public void On_the_title_a_plays_and_b_asks(PadButton button, string scene)
    {
        using var g = new TestGame();
        g.Start("Title");
        var pad = new ScriptedPad();
        pad.Hold(g.World.Input, button);
        g.Step();
        pad.Hold(g.World.Input);
        if (scene == "Select") Assert.True(MenuTestKit.RunUntilScene(g, "Select"));
        else
        {
            // B must leave the title scene active with a dialog open, so the test runs half a
            // second and checks that no scene change took place.
            g.Run(0.5f);
            Assert.Equal(scene, g.World.Scenes.ActiveScene);
            Assert.NotNull(g.Dialogs.Current);
        }
    }

    /// <summary>
    /// The carousel starts at mode 1, so a single turn gives 2 to the right and 0 to the left.
    /// </summary>
    [Theory]
    [InlineData(PadButton.DpadRight, 2)]
    [InlineData(PadButton.DpadLeft, 0)]
    public void On_the_mode_select_the_d_pad_turns_the_carousel(PadButton button, int mode)
    {
        using var g = new TestGame();
        var s = SelectProbe.Open(g, credit: 5, mode: 1);
        // Lets the opened screen come to rest first, so that the press meets a carousel that is
        // standing still.
        SelectProbe.Settle(g);
        var pad = new ScriptedPad();
        pad.Hold(g.World.Input, button);
        g.Step();
        pad.Hold(g.World.Input);
        g.Run(1.2f);
        Assert.Equal(mode, s.mode);
    }

    [Fact]
    public void Reading_the_pad_each_frame_allocates_nothing()
    {
        var pad = new ScriptedPad();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The stick cycles through -1, 0 and 1 while the buttons alternate between LB and
                // A, so presses and releases keep occurring in the measured frames.
                pad.LeftStickX = i % 3 - 1;
                pad.Set(i % 2 == 0 ? PadButton.LB : PadButton.A);
                pad.Frame(world.Input);
                world.Step(EngineKit.Frame);
            }
        }
        // A warm-up run, so that one-time costs such as buffers growing to size are not counted in
        // the measured 1000 frames.
        Frames(100);
        Assert.Equal(0, Allocations.Of(() => Frames(1000)));
    }
}
