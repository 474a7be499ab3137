/*
 * Runs the select scene through three outcomes of a video, on a morning when a login bonus is due.
 * The video button is tapped while the fade-in is still running, before the bonus check has had
 * its turn. The bonus must then wait until the scene is back, appear once, and move lastdate.
 */
using System.Globalization;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

/// <summary>A video pressed during the select screen's fade-in does not cost this entry its login bonus.</summary>
public class LoginBonusAfterVideoTests
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");
    private static readonly DateTime Now = DateTime.Parse("2026-12-24 08:00:00", CultureInfo.InvariantCulture);
    /// <summary>
    /// Static fields are set in the order they are written, so this one must stay below Zone and
    /// Now.
    /// </summary>
    private static readonly string Yesterday = LoginBonusDay.LocalCode(Now.AddDays(-1), Zone);

    /// <summary>
    /// The bonus adds 3 in each case and a watched video 9 more: 10 + 9 + 3 = 22, against 10 + 3 =
    /// 13.
    /// </summary>
    public static TheoryData<string, int> Videos => new()
    {
        // how the video goes, credit after the video and the bonus (from 10)
        { "watched", 22 },
        { "not ready", 13 },
        { "failed", 13 },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void The_bonus_check_runs_once_the_scene_is_back_from_the_video(string video, int after)
    {
        using var g = new TestGame(utcNow: DateTime.SpecifyKind(Now.AddHours(-9), DateTimeKind.Utc), zone: Zone);
        var s = Open(g, credit: 10, lastdate: Yesterday);
        g.Video.IsReady = video != "not ready";
        // A single step leaves the overlay above 0, so the tap falls inside the fade-in.
        g.Step();
        Assert.True(MenuTestKit.Overlay(g) > 0, "still fading in");
        MenuTestKit.Tap(g, s.btnMovie[s.mode]);
        g.Run(2.2f); // the blink and the wipe to black
        Assert.DoesNotContain(g.Dialogs.History, d => d.Title == "Login Bonus"); // none over the video

        switch (video)
        {
            case "watched":
                g.Video.RaiseStarted();
                g.Video.RaiseFinished();
                g.Video.RaiseClosed();
                break;
            // Here the failure dialog comes up while the video is still open, so it is answered
            // before the close event.
            case "failed":
                g.Video.RaiseStarted();
                g.Video.RaiseFailed();
                g.Dialogs.Answer("OK");
                g.Video.RaiseClosed();
                break;
            default:
                g.Dialogs.Answer("OK"); // the failure dialog, shown at once
                break;
        }
        Assert.True(g.RunUntil(() => g.Dialogs.Current?.Title == "Login Bonus", 10f), "the login bonus was never offered");
        Assert.Equal("Login Bonus", g.Dialogs.Current!.Title);
        // At 08:00 the shift leaves the moment as it is, so the stored code is that of Now itself.
        Assert.Equal(LoginBonusDay.LocalCode(LoginBonusDay.Shifted(Now), Zone), Utility.SavedGetString("lastdate"));
        g.Dialogs.Answer("OK");
        Assert.True(g.RunUntil(() => AllEnabled(s), 10f), "the buttons came back");
        Assert.Equal(after, Utility.SavedGetInt("credit"));
        Assert.Single(g.Dialogs.History, d => d.Title == "Login Bonus");
    }
}
