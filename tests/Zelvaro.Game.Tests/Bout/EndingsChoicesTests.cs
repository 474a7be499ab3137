/*
 * Plays a bout to its end in a complete TestGame and checks the choices that follow. The order is
 * fixed: StartBout with the saved credit and review values, EndBout with the result, RunEnding to
 * bring the choices up, and then a tap or a key. Effects are read from the scene object, the saved
 * data, the sound cues and the scene load count. That count is 1 for the bout under test, so 2
 * means that another scene was loaded.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The end-of-bout choices: what comes up, the clear bonus, "AGAIN" and "END".</summary>
public class EndingsChoicesTests
{
    /// <summary>
    /// Counts all "Start" cues since the game began, so a test has to compare the counts from
    /// before and after.
    /// </summary>
    private static int StartCues(TestGame g) => g.Audio.Cues("se").Count(c => c == "Start");

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_lost_bout_offers_again_only_with_a_credit_left(int credit, bool again)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", credit), ("review", -1));
        // ToArray reads the positions now. A lazy query would read them after the ending has moved
        // the buttons, and the comparison would be off by 500.
        var buttonsY = new[] { s.btnMovie, s.btnSNS, s.btnInstruction }.Select(b => b.Transform.LocalPosition.Y).ToArray();
        EndBout(s, 10, clear: false);
        RunEnding(g, s);

        Assert.Equal(again, s.AGAIN.ActiveSelf);
        Assert.True(s.END.ActiveSelf);
        Assert.Equal(new Vector3(0.8f), s.END.Transform.LocalScale, new Vector3Near(1e-4f));
        var buttons = new[] { s.btnMovie, s.btnSNS, s.btnInstruction };
        for (var i = 0; i < 3; i++)
        {
            Assert.True(buttons[i].GameObject.ActiveSelf);
            Assert.Equal(buttonsY[i] + 500f, buttons[i].Transform.LocalPosition.Y, 3);
        }
        Assert.True(s.FlagPopupEnable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_share_and_instruction_buttons_are_never_seen_but_in_their_place(bool clear)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        var buttons = new[] { s.btnMovie, s.btnSNS, s.btnInstruction };
        // The final place is worked out before the ending starts: 500 above where the buttons
        // stand during the bout.
        var final = buttons.Select(b => b.Transform.LocalPosition.Y + 500f).ToArray();
        EndBout(s, 10, clear);
        var seen = 0;
        // Stops after 30 sightings, which is ten frames with all three buttons showing, or after
        // 30 s of game time.
        for (var i = 0; i < 300 && seen < 30; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                // A hidden button may be anywhere; its position matters once the player can see
                // it.
                if (!buttons[k].GameObject.ActiveInHierarchy) continue;
                Assert.Equal(final[k], buttons[k].Transform.LocalPosition.Y, 3);
                seen++;
            }
            g.Step(0.1f); // a slow frame rate, which showed the buttons low and then in their place
        }
        // Without this the test would pass even if the buttons never appeared.
        Assert.True(seen > 0);
    }

    [Fact]
    public void The_choices_grow_one_after_the_other_and_then_the_buttons_rise()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        var baseY = s.btnMovie.Transform.LocalPosition.Y;
        EndBout(s, 10, clear: false);
        Assert.True(g.RunUntil(() => s.END.ActiveSelf, 5f));

        // Each change as it happens, timed from the frame the choices came up (1 ms frames).
        var changes = new List<(double T, string What, float Value)>();
        var mark = g.World.Time.Time;
        // The scales start from -1, which no reading gives, so their first values are recorded
        // even if 0. The buttons start from baseY, so they are recorded once they move.
        var last = (-1f, -1f, baseY);
        for (var i = 0; i < 1000; i++)
        {
            var now = (s.AGAIN.Transform.LocalScale.X, s.END.Transform.LocalScale.X, s.btnMovie.Transform.LocalPosition.Y);
            if (now.Item1 != last.Item1) changes.Add((g.World.Time.Time - mark, "AGAIN", now.Item1));
            if (now.Item2 != last.Item2) changes.Add((g.World.Time.Time - mark, "END", now.Item2));
            if (now.Item3 != last.Item3) changes.Add((g.World.Time.Time - mark, "buttons", now.Item3 - baseY));
            last = now;
            g.Step(0.001f);
        }

        // END is first read at 0 and that entry is filtered out. AGAIN has no such filter, so it
        // must already have taken its first step at the first reading.
        Assert.Equal(Enumerable.Repeat("AGAIN", 10).Concat(Enumerable.Repeat("END", 10)).Concat(Enumerable.Repeat("buttons", 10)),
            changes.Where(c => c.What != "END" || c.Value > 0).Select(c => c.What));
        // Ten steps of 0.08 make the final scale of 0.8, and ten of 50 make the rise of 500. All
        // three runs take about 0.64 s, well inside the 1000 frames of 1 ms.
        AssertSteps(changes, "AGAIN", 0.08f, 0.02);
        AssertSteps(changes, "END", 0.08f, 0.02);
        AssertSteps(changes, "buttons", 50f, 0.024);
    }

    /// <summary>Ten steps of the same size, one every interval, ending at ten steps.</summary>
    private static void AssertSteps(List<(double T, string What, float Value)> changes, string what, float step, double interval)
    {
        var c = changes.Where(x => x.What == what && x.Value > 0).ToList();
        Assert.Equal(10, c.Count);
        for (var i = 0; i < 10; i++) Assert.Equal(step * (i + 1), c[i].Value, step / 1000f);
        // Changes are seen on 1 ms frames, so a gap may be off by one frame; the other half
        // millisecond covers rounding.
        for (var i = 1; i < 10; i++) Assert.InRange(c[i].T - c[i - 1].T, interval - 0.0015, interval + 0.0015);
    }

    /// <summary>
    /// At 99 nothing is added, so there is no blink or cue and the text stays as it was. A null for
    /// the shown text means that unchanged text.
    /// </summary>
    [Theory]
    [InlineData(98, 99, 1, "x99")]
    [InlineData(99, 99, 0, null)]
    [InlineData(5, 6, 1, "x06")]
    public void The_clear_bonus_stops_at_99(int credit, int after, int blinks, string? shown)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", credit), ("review", -1));
        var before = s.txtCredit.Value;
        var cues = StartCues(g);
        EndBout(s, 10, clear: true);
        RunEnding(g, s);

        Assert.Equal(after, SavedData.Int(g, "credit"));
        Assert.Equal(blinks, StartCues(g) - cues);
        Assert.Equal(shown ?? before, s.txtCredit.Value);
        Assert.True(s.AGAIN.ActiveSelf);
    }

    [Fact]
    public void Again_spends_a_credit_and_loads_a_fresh_bout()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 1), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);

        TapBoard(g, s.AGAIN);
        // The credit is spent at the tap, before the new bout loads, and END stops taking taps so
        // that it cannot interfere.
        Assert.Equal(0, SavedData.Int(g, "credit"));
        Assert.False(ColliderOn(s.END));
        // 1.6 s of blinking and the wipe, then the load.
        g.Run(1.5f);
        Assert.Equal(1, g.World.Scenes.LoadCount);
        Assert.True(g.RunUntil(() => g.World.Scenes.LoadCount == 2, 1f));
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        // Both bouts run in a scene named "Main", so a different scene object is what proves the
        // reload.
        Assert.NotSame(s, Scene(g));
    }

    [Fact]
    public void Again_without_a_credit_withdraws_itself_and_gives_the_other_choices_back()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 1), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        // The credit disappears after AGAIN has been offered, so the tap has to check the saved
        // value again.
        SavedData.Seed(g, ("credit", 0));

        TapBoard(g, s.AGAIN);
        // Twice as long as AGAIN needs to load a bout, so a load that was merely late would be
        // noticed.
        g.Run(3f);
        Assert.Equal(1, g.World.Scenes.LoadCount);
        Assert.False(s.AGAIN.ActiveSelf);
        Assert.True(ColliderOn(s.END));
        Assert.True(s.btnMovie.Enabled && s.btnSNS.Enabled && s.btnInstruction.Enabled);
        // A refused AGAIN must not take the credit below 0.
        Assert.Equal(0, SavedData.Int(g, "credit"));
    }

    [Fact]
    public void End_returns_to_the_title_without_spending()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);

        TapBoard(g, s.END);
        Assert.True(g.RunUntil(() => g.World.Scenes.ActiveScene == "Title", 3f));
        Assert.Equal(3, SavedData.Int(g, "credit"));
        Assert.Contains("Damage", g.Audio.Cues("se"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Enter_at_the_ending_is_again(bool dialogOpen, bool leaves)
    {
        using var g = new TestGame();
        // These values, together with the 300 given to EndBout, bring up a dialog over the
        // choices; -1 and 10 do not.
        var s = StartBout(g, ("credit", 2), ("review", dialogOpen ? 0 : -1));
        EndBout(s, dialogOpen ? 300 : 10, clear: false);
        RunEnding(g, s);
        Assert.Equal(dialogOpen, g.Dialogs.IsOpen);

        g.World.Input.PressKey(Key.Enter);
        g.Step();
        g.World.Input.ReleaseKey(Key.Enter);
        // Behind an open dialog Enter must not reach AGAIN: the credit stays at 2, and RunUntil
        // gives up after 3 s without a second load.
        Assert.Equal(leaves ? 1 : 2, SavedData.Int(g, "credit"));
        Assert.Equal(leaves, g.RunUntil(() => g.World.Scenes.LoadCount == 2, 3f));
    }
}

internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearness gives no usable hash, and vectors that count as equal must share one, so it is the
    /// same for all of them.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
