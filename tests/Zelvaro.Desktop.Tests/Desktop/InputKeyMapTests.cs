/*
 * Checks both halves of KeyMap: how seven configured names become six action keys and a pause key,
 * and how those keys then press on-screen buttons. The name tests go through Read, which returns
 * the map and hands out the warnings, so a fallback and its message are checked together. The
 * press tests build a world with SixButtons, record a button's events with Listen, then change the
 * input and step the world before looking at the log. The last test holds the default key order
 * against the button layout of the real bout scene.
 */
using System.Numerics;
using Zelvaro.Desktop.Input;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Engine;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Desktop;

/// <summary>The six action keys, the pause key and how a key press reaches a button.</summary>
public class InputKeyMapTests
{
    /// <summary>
    /// Splits the names by position: entries 0 to 5 are the actions and entry 6 is pause. With
    /// fewer than seven names the slicing throws before KeyMap is reached.
    /// </summary>
    private static KeyMap Read(out List<string> warnings, params string?[] names)
    {
        warnings = new List<string>();
        return KeyMap.FromNames(names[..6], names[6], warnings);
    }

    [Fact]
    public void The_shipped_names_give_E_D_C_left_and_I_K_comma_right_with_P_for_pause()
    {
        var map = Read(out var warnings, "E", "I", "D", "K", "C", "Comma", "P");
        Assert.Empty(warnings);
        Assert.Equal([Key.E, Key.I, Key.D, Key.K, Key.C, Key.Comma], map.Actions);
        Assert.Equal(Key.P, map.Pause);
        // Actions run row by row, left then right, while ColumnNames gives the whole left column
        // first: indexes 0, 2, 4, then 1, 3, 5. The comma key comes out as its sign, not as its
        // name.
        Assert.Equal(["E", "D", "C", "I", "K", ","], map.ColumnNames());
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, a sign may stand for its name, and a single digit
    /// means the digit key, so "7" and "D7" both give Key.D7.
    /// </summary>
    [Theory]
    [InlineData("j", Key.J)]
    [InlineData(" Q ", Key.Q)]
    [InlineData(",", Key.Comma)]
    [InlineData("period", Key.Period)]
    [InlineData("7", Key.D7)]
    [InlineData("D7", Key.D7)]
    [InlineData("Space", Key.Space)]
    [InlineData("left", Key.Left)]
    public void Key_names_are_read_loosely(string name, Key expected)
    {
        Assert.True(KeyMap.TryParse(name, out var k));
        Assert.Equal(expected, k);
    }

    /// <summary>
    /// The bad name goes in at index 2, so the fallback is that slot's own default, D, and the
    /// other six names are left valid to keep the warning single. Two reasons are told apart: a
    /// name that gives no key, and a real key such as Escape or F11 that an action may not take.
    /// "12" does not get the digit reading that "7" does.
    /// </summary>
    [Theory]
    [InlineData("Foo", "unknown key")]
    [InlineData("", "unknown key")]
    [InlineData(null, "unknown key")]
    [InlineData("None", "unknown key")]
    [InlineData("12", "unknown key")]
    [InlineData("Escape", "kept for the game")]
    [InlineData("Esc", "kept for the game")]
    [InlineData("F11", "kept for the game")]
    [InlineData("Return", "kept for the game")]
    public void A_bad_name_warns_and_keeps_that_keys_default(string? name, string why)
    {
        var map = Read(out var warnings, "E", "I", name, "K", "C", "Comma", "P");
        Assert.Equal(Key.D, map.Actions[2]);
        var w = Assert.Single(warnings);
        Assert.Contains("Keys:Action2", w);
        Assert.Contains(why, w);
    }

    [Fact]
    public void Rebinding_moves_a_button_to_another_key()
    {
        var map = Read(out var warnings, "W", "O", "S", "L", "X", "Period", "Space");
        Assert.Empty(warnings);
        Assert.Equal([Key.W, Key.O, Key.S, Key.L, Key.X, Key.Period], map.Actions);
        Assert.Equal(Key.Space, map.Pause);
        Assert.Equal(["W", "S", "X", "O", "L", "."], map.ColumnNames());
    }

    [Theory]
    [InlineData("E", "E", "D", "K", "C", "Comma", "P")]  // two actions
    [InlineData("E", "I", "D", "K", "C", "Comma", "C")]  // an action and pause
    [InlineData("I", "I", "D", "K", "C", "Comma", "P")]
    public void A_key_bound_twice_warns_and_the_whole_map_goes_back_to_the_defaults(params string[] names)
    {
        var map = Read(out var warnings, names);
        // Assert.Same asks for the shared Default object itself, so a map that merely has equal
        // keys would fail.
        Assert.Same(KeyMap.Default, map);
        Assert.Contains(warnings, w => w.Contains("bound twice"));
    }

    /// <summary>Who heard what, in order, from one button.</summary>
    private static List<string> Listen(Button b)
    {
        var log = new List<string>();
        b.PointerDown += () => log.Add("down");
        b.PointerUp += () => log.Add("up");
        b.Click += () => log.Add("click");
        return log;
    }

    private static (World world, Button[] actions, Button pause) SixButtons()
    {
        var w = EngineKit.NewWorld();
        var canvas = SceneKit.Canvas(w);
        var actions = new Button[6];
        // Even indexes go left and odd ones right. The integer division i / 2 gives the row, so
        // the heights are 200, -50 and -300; button 3, for example, lands at (700, -50).
        for (var i = 0; i < 6; i++)
            actions[i] = SceneKit.Button(canvas, KeyMap.ActionButtonPrefix + i, new Vector2(i % 2 == 0 ? -700 : 700, 200 - i / 2 * 250), new Vector2(300, 200), "");
        var pause = SceneKit.Button(canvas, KeyMap.PauseButton, new Vector2(870, 480), new Vector2(130, 90), "");
        // Bind is given the input but no buttons, so the names used above are what tie a key to
        // its button. A button created under another name would not hear its key.
        KeyMap.Default.Bind(w.Input);
        w.Step(EngineKit.Frame);
        return (w, actions, pause);
    }

    /// <summary>
    /// The touch run sets the reference log and the key run must reproduce it, both on button 3,
    /// whose default key is K.
    /// </summary>
    [Fact]
    public void A_held_key_is_pointer_down_then_pointer_up_and_click_exactly_like_a_touch()
    {
        var (w, actions, _) = SixButtons();
        var byTouch = Listen(actions[3]);
        var (min, size) = actions[3].CanvasRect;
        var centre = w.Screen.CanvasToScreen(min + size / 2);
        w.Input.SetTouches([new Touch(0, TouchPhase.Began, centre)]);
        w.Step(EngineKit.Frame);
        // Copied because the log goes on growing when the touch ends; the key run is compared with
        // this first-frame state.
        var touchDownAfterFirstFrame = byTouch.ToList();
        w.Input.SetTouches([new Touch(0, TouchPhase.Ended, centre)]);
        w.Step(EngineKit.Frame);

        // A second world keeps the touch from leaving any state behind for the key run.
        var (w2, actions2, _) = SixButtons();
        var byKey = Listen(actions2[3]);
        w2.Input.PressKey(Key.K);
        w2.Step(EngineKit.Frame);
        Assert.Equal(touchDownAfterFirstFrame, byKey);
        Assert.True(actions2[3].IsPressed);
        // The extra frame must add nothing to the log: holding a key does not repeat "down".
        w2.Step(EngineKit.Frame); // held
        w2.Input.ReleaseKey(Key.K);
        w2.Step(EngineKit.Frame);

        Assert.Equal(["down", "up", "click"], byTouch);
        Assert.Equal(byTouch, byKey);
        Assert.False(actions2[3].IsPressed);
    }

    [Theory]
    [InlineData(Key.E, 0)]
    [InlineData(Key.I, 1)]
    [InlineData(Key.D, 2)]
    [InlineData(Key.K, 3)]
    [InlineData(Key.C, 4)]
    [InlineData(Key.Comma, 5)]
    [InlineData(Key.P, -1)]
    public void Each_key_presses_its_own_button_and_no_other(Key key, int index)
    {
        var (w, actions, pause) = SixButtons();
        var all = actions.Append(pause).ToArray();
        var logs = all.Select(Listen).ToArray();
        w.Input.PressKey(key);
        w.Step(EngineKit.Frame);
        w.Input.ReleaseKey(key);
        w.Step(EngineKit.Frame);
        // Pause was appended after the six actions, so the row with -1 stands for index 6 in the
        // combined array.
        var target = index < 0 ? 6 : index;
        for (var i = 0; i < all.Length; i++)
            Assert.Equal(i == target ? ["down", "up", "click"] : [], logs[i]);
    }

    [Fact]
    public void Both_keys_of_a_row_together_press_both_buttons_in_one_frame()
    {
        var (w, actions, _) = SixButtons();
        var left = Listen(actions[0]);
        var right = Listen(actions[1]);
        w.Input.PressKey(Key.E);
        w.Input.PressKey(Key.I);
        w.Step(EngineKit.Frame);
        Assert.Equal(["down"], left);
        Assert.Equal(["down"], right);
    }

    /// <summary>
    /// The button is switched off before the press, and both the press and the release get a frame,
    /// so a stray "up" or "click" would be caught as well as a "down".
    /// </summary>
    [Fact]
    public void A_key_does_nothing_to_a_button_that_takes_no_presses()
    {
        var (w, actions, _) = SixButtons();
        var log = Listen(actions[0]);
        actions[0].Interactable = false;
        w.Input.PressKey(Key.E);
        w.Step(EngineKit.Frame);
        w.Input.ReleaseKey(Key.E);
        w.Step(EngineKit.Frame);
        Assert.Empty(log);
    }

    [Fact]
    public void In_the_bout_the_keys_mirror_the_buttons_left_column_E_D_C_right_column_I_K_comma_high_to_low()
    {
        using var g = new TestGame();
        g.Start(GameScenes.Main);
        var centres = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var b = FindAny(g.World.Roots, SceneMain.ActionButtonNames[i])!.GetComponent<Button>()!;
            // CanvasRect gives the lower corner and the size, so half the size is added to reach
            // the centre. Centre x below 0 means the left half, and a larger y means higher up.
            var (min, size) = b.CanvasRect;
            centres[i] = min + size / 2;
        }
        var keys = KeyMap.Default.Actions;
        for (var i = 0; i < 6; i++)
        {
            var leftKey = keys[i] is Key.E or Key.D or Key.C;
            Assert.Equal(leftKey, centres[i].X < 0);
        }
        // Rows: the E/I buttons highest, the C/comma buttons lowest.
        Assert.True(centres[0].Y > centres[2].Y && centres[2].Y > centres[4].Y);
        Assert.True(centres[1].Y > centres[3].Y && centres[3].Y > centres[5].Y);
        // The scene and the key map each hold their own name for the pause button, and the two
        // must agree for the key to find it.
        Assert.Equal(SceneMain.PauseButtonName, KeyMap.PauseButton);
    }

    /// <summary>An object by name, shown or hidden (the middle pair is hidden in some modes).</summary>
    private static GameObject? FindAny(IReadOnlyList<GameObject> list, string name)
    {
        // Searches depth first and checks an object before its children, so the first match in
        // that order wins. Active state is not consulted, and null means the name is nowhere in
        // the tree.
        foreach (var o in list)
        {
            if (o.Name == name) return o;
            if (FindAny(o.Children, name) is { } found) return found;
        }
        return null;
    }
}
