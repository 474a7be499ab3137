/*
 * Covers the instruction screen: how it appears, the two ways back to the title, and the layout of
 * its key names. ToInstruction goes through the title's button, so the tests of the transitions
 * start at the moment the scene has loaded, with the overlay still at 100. They then record the
 * overlay frame by frame and compare its steps. The layout test starts the scene directly, after
 * putting its own key names into the services.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

public class InstructionSceneTests
{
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
        var firstStep = shots.First(s => s.Overlay < 100f).Time;
        // The first step may come up to one frame after the 0.02 s wait, because changes only show
        // at a frame boundary.
        Assert.InRange(firstStep, 0.02, 0.02 + TestGame.Frame);
    }

    [Fact]
    public void Close_blinks_with_Damage_and_the_title_wipes_in()
    {
        using var g = new TestGame();
        ToInstruction(g);
        // The wipe-in takes about 0.1 s, so after 0.3 s it is over and can't mix with the wipe
        // that Close starts.
        g.Run(0.3f);
        var close = g.FindButton("btnClose");
        g.Click("btnClose");
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        var shots = MenuTestKit.RecordFromNow(g, close.Image!, 3f);
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        // The title is already active when the recording ends, so the last shot is dropped and the
        // blink and wipe check gets only shots of the closing scene.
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
        // Through Close the title starts at 100 and wipes in; after the back key the overlay must
        // be 0 in every recorded frame.
        Assert.All(shots, s => Assert.Equal(0f, s.Overlay));
        Assert.False(ManagerGame.FlagFirstBoot);
    }

    /// <summary>
    /// Walks the tree depth first and yields the texts of the descendants, not one on the starting
    /// object itself. It is lazy, hence the ToList at the call.
    /// </summary>
    private static IEnumerable<Text> TextsUnder(GameObject o)
    {
        foreach (var c in o.Children)
        {
            if (c.GetComponent<Text>() is { } t) yield return t;
            foreach (var x in TextsUnder(c)) yield return x;
        }
    }

    [Fact]
    public void The_scene_lays_the_keys_of_the_services_out_in_columns()
    {
        using var g = new TestGame();
        var s = Services.Current;
        // The whole services object is replaced to change the key names, with the other services
        // carried over. It has to happen before Start, so that the scene is built with these
        // names.
        Services.Current = new GameServices
        {
            World = s.World, Audio = s.Audio, Dialogs = s.Dialogs, Share = s.Share, Video = s.Video, Cloud = s.Cloud, Clock = s.Clock,
            Settings = s.Settings, ActionKeyNames = ["F1", "F2", "F3", "F4", "F5", "F6"], PauseKeyName = "O",
        };
        g.Start("Instruction");
        var texts = TextsUnder(g.Find("panelControls")).ToList();
        // Single throws when a text is missing or occurs twice, so each lookup also checks that
        // the label stands alone in the panel.
        Vector3 At(string value) => texts.Single(t => t.Value == value).Transform.LocalPosition;

        // Rows: each height with its two keys, the pause key with its label.
        foreach (var (label, left, right) in new[] { ("high", "F1", "F4"), ("middle", "F2", "F5"), ("low", "F3", "F6") })
        {
            Assert.Equal(At(label).Y, At(left).Y);
            Assert.Equal(At(label).Y, At(right).Y);
        }
        Assert.Equal(At("pause").Y, At("O").Y);
        // Columns: each side's keys one above the other under its heading, the left side left of the right.
        Assert.All(new[] { "F1", "F2", "F3" }, k => Assert.Equal(At("left").X, At(k).X));
        Assert.All(new[] { "F4", "F5", "F6" }, k => Assert.Equal(At("right").X, At(k).X));
        Assert.True(At("left").X < At("right").X);
        // Y grows upwards, so the higher key has the greater Y.
        Assert.True(At("F1").Y > At("F2").Y && At("F2").Y > At("F3").Y);
        // No key is written into a line of prose, and the default pause key is gone.
        Assert.DoesNotContain(texts, t => t.Value != "F1" && t.Value.Contains("F1"));
        Assert.DoesNotContain(texts, t => t.Value == "P");
    }
}
