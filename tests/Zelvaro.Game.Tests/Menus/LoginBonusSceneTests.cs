/*
 * Enters the select scene at chosen local times and saved dates, and follows the login bonus from
 * the dialog to the end of the count-up. Open puts the credit and lastdate in place, Settle lets
 * the fade-in finish, and the answer to the dialog starts the count-up. The buttons stay frozen
 * from the dialog until the counting is over. The credit is saved at the answer, so the count-up
 * only changes what is shown.
 */
using System.Globalization;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

public class LoginBonusSceneTests
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");

    private static DateTime Local(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// The game's clock takes UTC, so nine hours come off: 07:00 on the 24th becomes 22:00 on the
    /// 23rd.
    /// </summary>
    private static TestGame GameAt(string localNow) =>
        new(utcNow: DateTime.SpecifyKind(Local(localNow).AddHours(-9), DateTimeKind.Utc), zone: Zone);

    /// <summary>
    /// A full wallet gets no dialog, yet its lastdate moves on, so the day counts as used. At 98
    /// the dialog appears and only one credit fits under the cap.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool, int> Entries => new()
    {
        // now (local)           lastdate (local)       credit  dialog  moves  credit after
        { "2026-12-24 06:59:00", "2026-12-23 07:30:00", 9, false, false, 9 },
        { "2026-12-24 07:00:00", "2026-12-23 07:30:00", 9, true, true, 12 },
        { "2026-12-24 08:00:00", "2026-12-24 05:00:00", 9, true, true, 12 },
        { "2026-12-24 07:05:00", "2026-12-23 20:00:00", 99, false, true, 99 },
        { "2026-12-24 07:05:00", "2026-12-23 20:00:00", 98, true, true, 99 },
        { "2026-12-24 07:05:00", "2026-12-23 20:00:00", 0, true, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_first_entry_of_a_bonus_day_gives_3_credits(string now, string last, int credit, bool dialog, bool moves, int after)
    {
        using var g = GameAt(now);
        var lastCode = LoginBonusDay.LocalCode(Local(last), Zone);
        var s = Open(g, credit: credit, lastdate: lastCode);
        Settle(g);
        Assert.Equal(dialog, g.Dialogs.IsOpen);
        // When the bonus day is used up, the code of the shifted present moment is stored;
        // otherwise the old code must be untouched.
        var expectedLast = moves ? LoginBonusDay.LocalCode(LoginBonusDay.Shifted(Local(now)), Zone) : lastCode;
        Assert.Equal(expectedLast, Utility.SavedGetString("lastdate"));
        if (dialog)
        {
            var d = g.Dialogs.Current!;
            Assert.Equal(("Login Bonus", "Get 3 credit!"), (d.Title, d.Message));
            Assert.Equal(["OK"], d.Buttons);
            Assert.All(AllButtons(s), b => Assert.False(b.Button.Enabled, $"{b.Kind} {b.Mode}"));
            g.Dialogs.Answer("OK");
            Assert.Equal(after, Utility.SavedGetInt("credit")); // saved before the count-up
            // Waits for the credits really gained, not always three: from 98 to 99 that is 0.5 +
            // 1.2 = 1.7 s.
            g.Run(0.5f * (after - credit) + 1.2f);
        }
        Assert.Equal(after, Utility.SavedGetInt("credit"));
        Assert.True(AllEnabled(s));
        Assert.All(s.btnGo, b => Assert.Equal(after > 0, b.Interactable));
        Assert.Equal(after == 0 ? "x<color=red>00</color>" : CreditWallet.CountText(after), s.txtCredit.Value);
    }

    [Fact]
    public void A_new_install_gets_no_bonus_on_its_first_entry()
    {
        using var g = GameAt("2026-12-24 09:00:00");
        // Opened without a lastdate, which counts as no bonus due, so the wallet keeps its 9
        // credits.
        Open(g);
        Settle(g);
        Assert.False(g.Dialogs.IsOpen);
        Assert.Equal(9, Utility.SavedGetInt("credit"));
    }

    [Fact]
    public void The_bonus_counts_up_without_a_fade_one_credit_every_half_second()
    {
        using var g = GameAt("2026-12-24 07:00:00");
        var s = Open(g, credit: 7, lastdate: LoginBonusDay.LocalCode(Local("2026-12-23 07:00:00"), Zone));
        Settle(g);
        g.Dialogs.Answer("OK");
        var t0 = g.World.Time.Time;
        var texts = new List<(double t, string text)>();
        // The close button coming back marks the end of the count-up. The limit of 200 steps keeps
        // a count-up that never ends from hanging the test.
        for (var i = 0; i < 200 && !s.btnClose[0].Enabled; i++)
        {
            g.Step();
            Assert.Equal(0f, MenuTestKit.Overlay(g));
            // Only changes are noted, with their time since the answer, so the list holds one
            // entry per number shown.
            if (texts.Count == 0 || texts[^1].text != s.txtCredit.Value) texts.Add((g.World.Time.Time - t0, s.txtCredit.Value));
        }
        Assert.Equal(["x07", "x08", "x09", "x10"], texts.Select(x => x.text));
        // 0.5 s pause, then each credit after a 0.25 s hidden face and the number with the face shown.
        Assert.InRange(texts[1].t, 0.75, 0.75 + 2 * TestGame.Frame);
        // From x08 to x10 there are two credits of 0.5 s each. The slack is in frames, because a
        // wait can only end on a frame boundary.
        Assert.InRange(texts[3].t - texts[1].t, 1.0, 1.0 + 4 * TestGame.Frame);
        // 0.5 s of pause and 3 × 0.5 s of counting make 2.0 s; the buttons follow half a second
        // later.
        Assert.InRange(g.World.Time.Time - t0, 2.5, 2.5 + 10 * TestGame.Frame);
        // One "Start" cue per credit; the time filter leaves out cues from before the answer.
        Assert.Equal(3, g.Audio.Log.Count(e => e.Channel == "se" && e.Cue == "Start" && e.Time >= t0));
    }

    [Fact]
    public void A_bonus_that_comes_during_a_slide_keeps_the_buttons_until_its_count_up_ends()
    {
        using var g = GameAt("2026-12-24 08:00:00");
        var s = Open(g, credit: 5, mode: 1, lastdate: LoginBonusDay.LocalCode(Local("2026-12-23 08:00:00"), Zone));
        MenuTestKit.PressKey(g, Zelvaro.Engine.Key.Right); // the buttons are live during the fade-in
        Assert.Equal(2, s.mode);
        // One second covers the whole slide of about 0.74 s, so the slide's end has had its chance
        // to give the buttons back.
        g.Run(1f);
        Assert.True(g.Dialogs.IsOpen);
        Assert.True(NoneTakesPresses(s), "the end of the slide leaves the buttons to the bonus");
        g.Dialogs.Answer("OK");
        g.Run(1f);
        Assert.True(NoneTakesPresses(s), "frozen during the count-up");
        g.Run(1.5f);
        Assert.Equal(8, Utility.SavedGetInt("credit"));
        Assert.True(AllEnabled(s));
        // The street of mode 2 rests at the centre, so the bonus did not cut the slide short.
        Assert.Equal(0f, X(s.bg[2]), 3);
    }

    [Fact]
    public void The_dialog_speaks_Japanese_on_a_Japanese_system()
    {
        using var g = new TestGame(utcNow: DateTime.SpecifyKind(Local("2026-12-24 07:00:00").AddHours(-9), DateTimeKind.Utc),
            zone: Zone, japanese: true);
        Open(g, lastdate: LoginBonusDay.LocalCode(Local("2026-12-23 07:00:00"), Zone));
        Settle(g);
        Assert.Equal(("ログインボーナス", "3クレジットを獲得しました！"), (g.Dialogs.Current!.Title, g.Dialogs.Current.Message));
    }
}
