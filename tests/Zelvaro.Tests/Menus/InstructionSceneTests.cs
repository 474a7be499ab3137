/*
 * Drives the instruction screen through a headless-style game harness and checks how it opens, how
 * it closes and which keys it lists. The transition tests enter from the title by a real button
 * click, then sample the overlay frame by frame, where 100 is the start of a wipe and 0 its end.
 * The key tests instead call the text builder directly, or start the scene with replaced services
 * and read its labels.
 */
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

public class InstructionSceneTests
{
    /// <summary>
    /// Asserts the arrival, so a failed transition stops the test here and not in a later overlay
    /// check.
    /// </summary>
    private static void ToInstruction(TestGame g)
    {
        g.Start("Title");
        g.Click("btnInstruction");
        Assert.True(MenuTestKit.RunUntilScene(g, "Instruction"));
    }

    [Fact]
    public void The_instructions_wipe_in_at_once()
    {
        using var g = new TestGame();
        ToInstruction(g);
        Assert.Equal(100f, MenuTestKit.Overlay(g));
        var shots = MenuTestKit.Record(g, null, g.World.Time.Time, 0.5f);
        // 100 is shown from the frame of the load for 0.02 s, then the wipe goes on step by step.
        Assert.Equal([100f, 80f, 60f, 40f, 20f, 0f], MenuTestKit.OverlaySteps(shots));
        // The step is only seen on a frame boundary, so it may show up to one frame after 0.02 s.
        var firstStep = shots.First(s => s.Overlay < 100f).Time;
        Assert.InRange(firstStep, 0.02, 0.02 + TestGame.Frame);
    }

    [Fact]
    public void Close_blinks_with_Damage_and_the_title_wipes_in()
    {
        using var g = new TestGame();
        ToInstruction(g);
        g.Run(0.3f);
        var close = g.FindButton("btnClose");
        g.Click("btnClose");
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        var shots = MenuTestKit.RecordFromNow(g, close.Image!, 3f);
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        // The title is already active when recording ends, so the last shot is dropped before the
        // blink and wipe are checked.
        shots.RemoveAt(shots.Count - 1);
        TitleSceneTests.AssertBlinkAndWipe(shots);
        var inTitle = MenuTestKit.Record(g, null, g.World.Time.Time, 0.4f);
        Assert.Equal(100f, MenuTestKit.OverlaySteps(inTitle)[0]);
        Assert.Equal(0f, inTitle[^1].Overlay);
    }

    [Fact]
    public void The_back_key_returns_to_the_title_without_a_wipe()
    {
        using var g = new TestGame();
        ToInstruction(g);
        MenuTestKit.PressBack(g);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        var shots = MenuTestKit.Record(g, null, g.World.Time.Time, 0.4f);
        Assert.All(shots, s => Assert.Equal(0f, s.Overlay));
        Assert.False(ManagerGame.FlagFirstBoot);
    }

    /// <summary>
    /// Walks depth first and yields each child's text before its descendants'; a text on the
    /// starting object itself is not included.
    /// </summary>
    private static IEnumerable<string> TextsUnder(Zelvaro.Engine.GameObject o)
    {
        foreach (var c in o.Children)
        {
            if (c.GetComponent<Zelvaro.Engine.Text>() is { } t) yield return t.Value;
            foreach (var x in TextsUnder(c)) yield return x;
        }
    }

    [Fact]
    public void The_controls_show_the_host_keys()
    {
        // Keys pair up by index i and i + 3: Q with P is high, A with L middle, Z with M low.
        var lines = InstructionScene.Controls(["Q", "A", "Z", "P", "L", "M"]);
        Assert.Contains(lines, l => l.Contains('Q') && l.Contains('P') && l.StartsWith("high"));
        Assert.Contains(lines, l => l.Contains('A') && l.Contains('L') && l.StartsWith("middle"));
        Assert.Contains(lines, l => l.Contains('Z') && l.Contains('M') && l.StartsWith("low"));
    }

    [Fact]
    public void The_scene_writes_the_keys_of_the_services()
    {
        using var g = new TestGame();
        var s = Services.Current;
        // Replaced before the scene starts, so its labels are built from these names; the other
        // services are carried over from the running game.
        Services.Current = new GameServices
        {
            World = s.World, Audio = s.Audio, Dialogs = s.Dialogs, Share = s.Share, Video = s.Video, Clock = s.Clock,
            Settings = s.Settings, ActionKeyNames = ["F1", "F2", "F3", "F4", "F5", "F6"],
        };
        g.Start("Instruction");
        var texts = TextsUnder(g.Find("panelControls")).ToList();
        Assert.Contains(texts, t => t.Contains("F1") && t.Contains("F4"));
    }
}
