/*
 * Plays the sequence in which a dialog is answered and the answering key then reaches the scene as
 * well. Each test opens a dialog, calls Answer, presses the key straight afterwards and checks
 * that no scene load is pending. The order matters: the press has to follow the answer directly,
 * as a later press is meant to work again.
 */
using System.Globalization;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

/// <summary>
/// The window host answers a dialog on Enter or Escape before the scene updates; that same key must not then
/// act on the scene (play, ask again, or leave for the title).
/// </summary>
public class DialogKeyTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void The_key_that_answers_the_title_dialog_does_nothing_more(Key key)
    {
        using var g = new TestGame();
        g.Start("Title");
        MenuTestKit.PressBack(g);
        g.Dialogs.Answer("No");
        MenuTestKit.PressKey(g, key);
        g.Run(2.5f);
        // One entry in the history means that Escape did not ask the question a second time; the
        // null load below means that Enter did not start play.
        Assert.Single(g.Dialogs.History);
        Assert.False(g.Dialogs.IsOpen);
        Assert.Null(g.World.Scenes.PendingLoad);
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        MenuTestKit.PressKey(g, Key.Enter); // a later key works again
        Assert.True(MenuTestKit.RunUntilScene(g, "Select"));
    }

    [Fact]
    public void Escape_that_answers_the_login_bonus_stays_in_the_select_scene()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");
        var now = DateTime.Parse("2026-12-24 08:00:00", CultureInfo.InvariantCulture);
        // The clock is given in UTC, so 08:00 at +9 goes in as 23:00 of the day before. With a
        // lastdate one day back, the bonus is due.
        using var g = new TestGame(utcNow: DateTime.SpecifyKind(now.AddHours(-9), DateTimeKind.Utc), zone: zone);
        var s = Open(g, credit: 4, lastdate: LoginBonusDay.LocalCode(now.AddDays(-1), zone));
        Settle(g);
        Assert.True(g.Dialogs.IsOpen);
        g.Dialogs.Answer("OK");
        MenuTestKit.PressBack(g);
        Assert.Null(g.World.Scenes.PendingLoad);
        // Half a second for each of the three credits, plus 1.2 s for the pauses around the
        // count-up; the wallet goes from 4 to 7.
        g.Run(0.5f * 3 + 1.2f);
        Assert.Equal("Select", g.World.Scenes.ActiveScene);
        Assert.Equal(7, Utility.SavedGetInt("credit"));
        Assert.True(AllEnabled(s));
    }

    [Fact]
    public void Escape_that_answers_the_video_failure_stays_in_the_select_scene()
    {
        using var g = new TestGame();
        var s = Open(g, credit: 2);
        Settle(g);
        // A video that is not ready makes the tap end in the failure dialog, once the blink and
        // the wipe have run.
        g.Video.IsReady = false;
        MenuTestKit.Tap(g, s.btnMovie[s.mode]);
        g.Run(2.2f);
        Assert.True(g.Dialogs.IsOpen);
        g.Dialogs.Answer("OK");
        MenuTestKit.PressBack(g);
        Assert.Null(g.World.Scenes.PendingLoad);
        g.Run(2f);
        Assert.Equal("Select", g.World.Scenes.ActiveScene);
        Assert.True(AllEnabled(s));
        MenuTestKit.PressBack(g); // with no dialog the back key leaves at once
        Assert.Equal("Title", g.World.Scenes.PendingLoad);
    }
}
