using Zelvaro.Game.Bout;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using Zelvaro.Tests.Bout;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>
/// One player's first session on a new install, played through the scenes as a player would: the title,
/// the mode select, a cleared EASY bout, "AGAIN", a lost bout, "END" and the title again, with the saved
/// values looked at after every step and read back by a second launch at the end.
/// </summary>
public class WholeGameTests
{
    private static readonly DateTime Install = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc); // ranking day 22nd
    private static readonly DateTime Evening = new(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc); // ranking day 23rd

    private static string UtcCode(DateTime utc) => Utility.DateCodeUtc(utc).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The values a step is expected to leave, for the keys this session touches.</summary>
    private sealed record Saved(int Credit, int Hiscore, string Hiscoredate, int Time, int Score, string Scoredate,
        int Mode, int Review, int Unsentf, int View, string Lastdate);

    private static void AssertSaved(TestGame g, Saved want, string step)
    {
        var got = new Saved(SavedData.Int(g, "credit"), SavedData.Int(g, "hiscore"), SavedData.Text(g, "hiscoredate"),
            SavedData.Int(g, "time"), SavedData.Int(g, "score"), SavedData.Text(g, "scoredate"), SavedData.Int(g, "mode"),
            SavedData.Int(g, "review"), SavedData.Int(g, "unsentf"), SavedData.Int(g, "view"), SavedData.Text(g, "lastdate"));
        Assert.True(want == got, $"{step}:\n want {want}\n got  {got}");
    }

    /// <summary>Plays frames until the condition holds; false when it did not within the limit.</summary>
    private static bool PlayUntil(ScriptedPlayer player, Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)(maxSeconds / TestGame.Frame); i++)
        {
            if (condition()) return true;
            player.Frame();
        }
        return condition();
    }

    /// <summary>Runs until a bout scene newer than the current one has set its bout going.</summary>
    private static SceneMain WaitForBout(TestGame g)
    {
        var loads = g.World.Scenes.LoadCount;
        Assert.True(g.RunUntil(() => g.World.Scenes.LoadCount > loads && g.World.Scenes.ActiveScene == "Main", 5f), "no new bout scene");
        var s = Scene(g);
        Assert.True(g.RunUntil(() => s.FlagStart, 5f), "the opening never set the bout going");
        return s;
    }

    [Fact]
    public void Title_select_a_clear_again_a_lost_bout_and_end()
    {
        using var g = new TestGame(seed: 3, utcNow: Install);

        // A new install opens on the title with the first-launch values.
        g.Start("Title");
        var title = g.Find("SceneTitle").GetRequired<SceneTitle>();
        Assert.Equal("0", title.txtHiscore.Value);
        var installCode = UtcCode(Install);
        var installLocal = Utility.DateCodeLocal(Install).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var fresh = new Saved(9, 0, installCode, 0, 0, installCode, 0, 0, 0, 0, installLocal);
        AssertSaved(g, fresh, "first launch");
        Assert.Equal("", SavedData.Text(g, "objectid"));

        // Play: the select scene opens on EASY with the whole wallet and no login bonus on the install day.
        g.Click("btnPlay");
        Assert.True(MenuTestKit.RunUntilScene(g, "Select"));
        var select = g.Find("SceneSelect").GetRequired<SceneSelect>();
        g.Run(0.5f);
        Assert.False(g.Dialogs.IsOpen);
        Assert.Equal("x09", select.txtCredit.Value);
        AssertSaved(g, fresh, "select scene");

        // Go spends a credit and saves the mode before the bout starts.
        MenuTestKit.Tap(g, select.btnGo[0]);
        AssertSaved(g, fresh with { Credit = 8 }, "Go");
        var bout = WaitForBout(g);
        Assert.Equal(0, bout.mode);
        Assert.Equal("x08", bout.txtCredit.Value);
        Assert.Equal(100, bout.bottleNum);

        // The first bout: every bottle kicked until the count is down; nothing is saved while it runs.
        var player = new ScriptedPlayer(g, bout);
        Assert.True(PlayUntil(player, () => bout.bottleNum <= 3 || !bout.FlagStart, 300f), $"stuck at {bout.bottleNum} bottles");
        Assert.True(bout.FlagStart && bout.FlagLife, "knocked out before the clear");
        AssertSaved(g, fresh with { Credit = 8 }, "during the bout");
        g.Clock.UtcNow = Evening; // the clear comes after 15:00 UTC: a new ranking day
        Assert.True(PlayUntil(player, () => !bout.FlagStart, 60f), "the bout did not end");
        Assert.True(bout.FlagLife, "knocked out at the last bottles");
        var best = bout.GetScore();
        var played = (int)MathF.Ceiling(bout.time);
        Assert.True(best >= 200, $"a hundred kicks at 2 points each, not {best}");
        // The first bout of 256 points or more asks for a review.
        var review = best >= SceneMain.ReviewScoreThreshold ? 1 : 0;
        var eveningCode = UtcCode(Evening);
        var cleared = fresh with { Credit = 8, Hiscore = best, Hiscoredate = eveningCode, Time = played, Score = best, Scoredate = eveningCode, Unsentf = 1, Review = review };
        AssertSaved(g, cleared, "the clear's saving step");

        // The closing show: the clear bonus, then the choices, and the new best's screenshot.
        RunEnding(g, bout);
        AssertSaved(g, cleared with { Credit = 9 }, "the clear bonus");
        Assert.Equal("x09", bout.txtCredit.Value);
        Assert.True(bout.AGAIN.ActiveSelf && bout.END.ActiveSelf && bout.btnSNS.GameObject.ActiveSelf);
        Assert.Equal(review == 1, g.Dialogs.IsOpen);
        if (review == 1) g.Dialogs.Answer("Remind me later");
        var shot = Path.Combine(g.DataDir, SceneMain.ScreenshotFile);
        Assert.Equal([shot], g.Platform.Screenshots);

        // Sharing posts that screenshot and comes back to the choices.
        g.Click("btnSNS");
        Assert.True(g.RunUntil(() => g.Share.Posts.Count == 1, 3f));
        Assert.Equal(shot, g.Share.Posts[0].path);
        Assert.Equal(File.ReadAllBytes(shot), g.Share.Posts[0].image);
        Assert.True(g.RunUntil(() => ColliderOn(bout.AGAIN), 1f));

        // AGAIN takes a credit at the tap and opens a fresh bout.
        g.Clock.UtcNow = Evening.AddMinutes(5);
        TapBoard(g, bout.AGAIN);
        AssertSaved(g, cleared with { Credit = 8 }, "AGAIN");
        var again = WaitForBout(g);
        Assert.NotSame(bout, again);
        Assert.Equal("SCORE 0", again.txtScore.Value);
        Assert.Equal(100, again.bottleNum);

        // The second bout: the 3D view, a few kicks, then the player stops and is knocked out.
        g.Click("btn3D");
        AssertSaved(g, cleared with { Credit = 8, View = 1 }, "the 3D view");
        player = new ScriptedPlayer(g, again);
        Assert.True(PlayUntil(player, () => again.GetScore() >= 10, 60f));
        player.Playing = false;
        Assert.True(PlayUntil(player, () => !again.FlagStart, 60f), "the idle fighter was never hit");
        Assert.False(again.FlagLife);
        var lost = again.GetScore();
        Assert.InRange(lost, 10, best - 1);
        RunEnding(g, again);
        // Below both bests: nothing of the scores moves, nothing is sent, no new screenshot.
        AssertSaved(g, cleared with { Credit = 8, View = 1 }, "the lost bout");
        Assert.True(again.AGAIN.ActiveSelf && again.END.ActiveSelf);
        Assert.Single(g.Platform.Screenshots);
        Assert.DoesNotContain("Hiscore", g.Audio.Cues("se").SkipWhile(c => c != "Knockout"));

        // END returns to the title, which wipes in and shows the best score.
        TapBoard(g, again.END);
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
        title = g.Find("SceneTitle").GetRequired<SceneTitle>();
        Assert.Equal(best.ToString(), title.txtHiscore.Value);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.True(g.RunUntil(() => MenuTestKit.Overlay(g) == 0f, 1f));
        var end = cleared with { Credit = 8, View = 1 };
        AssertSaved(g, end, "back on the title");

        // The next launch reads the same values from the stored settings.
        using var next = new TestGame(utcNow: Evening.AddDays(1), dataDir: g.DataDir);
        next.Start("Title");
        AssertSaved(next, end, "the next launch");
        Assert.Equal(best.ToString(), next.Find("SceneTitle").GetRequired<SceneTitle>().txtHiscore.Value);
    }
}
