/*
 * Pins down the bonus day, which runs from 07:00 to 07:00 local time, and the text code in which
 * the last bonus date is saved. LocalCode writes a wall time as a code, TryReadLocal reads it
 * back, Shifted moves early hours to the day before, and IsDue combines a moment with a saved
 * code. The zone is passed in, so results don't depend on the machine; one test uses the machine's
 * zone on purpose.
 */
using Zelvaro.Game.Menus;

namespace Zelvaro.Tests.Menus;

public class LoginBonusDayTests
{
    private static readonly TimeZoneInfo Tokyo = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");

    private static DateTime At(string local) => DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Both moments are placed in their bonus day before they are compared. In the first row 06:59
    /// on the 24th counts as the 23rd, the same day as 07:30 on the 23rd, so nothing is due.
    /// </summary>
    public static TheoryData<string, string, bool> Days => new()
    {
        // now (local)            lastdate (local)       due
        { "2026-12-24 06:59:00", "2026-12-23 07:30:00", false }, // the bonus day of the 23rd still runs
        { "2026-12-24 07:00:00", "2026-12-23 07:30:00", true },  // a new bonus day begins at 07:00
        { "2026-12-24 08:00:00", "2026-12-24 05:00:00", true },  // 05:00 belongs to the day before
        { "2026-12-24 08:00:00", "2026-12-24 07:00:00", false }, // already due today
        { "2026-12-24 23:59:00", "2026-12-24 07:00:00", false },
        { "2026-12-25 00:30:00", "2026-12-24 07:00:00", false }, // after midnight, same bonus day
        { "2026-12-25 07:00:00", "2026-12-24 23:59:00", true },
        { "2026-12-24 07:00:00", "2026-12-24 06:59:59", true },
        { "2027-01-01 09:00:00", "2026-12-20 12:00:00", true },  // days away
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_bonus_is_due_once_per_day_from_seven_to_seven(string now, string last, bool due)
    {
        var code = LoginBonusDay.LocalCode(At(last), Tokyo);
        Assert.Equal(due, LoginBonusDay.IsDue(At(now), code, Tokyo));
    }

    /// <summary>
    /// The shift takes off a whole day and keeps the clock time; 07:00 itself is no longer shifted.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24 06:59:00", "2026-12-23 06:59:00")]
    [InlineData("2026-12-24 00:00:00", "2026-12-23 00:00:00")]
    [InlineData("2026-12-24 07:00:00", "2026-12-24 07:00:00")]
    [InlineData("2026-12-24 18:10:00", "2026-12-24 18:10:00")]
    public void Before_seven_the_moment_counts_as_the_day_before(string now, string shifted) =>
        Assert.Equal(At(shifted), LoginBonusDay.Shifted(At(now)));

    /// <summary>
    /// An empty code and an unreadable one are told apart: the empty one gives no bonus, the
    /// unreadable one in the next test does.
    /// </summary>
    [Fact]
    public void An_empty_lastdate_gives_no_bonus() =>
        Assert.False(LoginBonusDay.IsDue(At("2026-12-24 08:00:00"), "", Tokyo));

    [Fact]
    public void A_lastdate_that_is_not_a_date_code_gives_the_bonus() =>
        Assert.True(LoginBonusDay.IsDue(At("2026-12-24 08:00:00"), "garbage", Tokyo));

    [Fact]
    public void The_local_code_has_the_bits_of_a_local_DateTime_ToBinary()
    {
        // ToBinary on a Local value goes by the machine's zone, so the code must be made with that
        // same zone to match.
        var zone = TimeZoneInfo.Local;
        var local = new DateTime(2026, 12, 24, 7, 30, 15, DateTimeKind.Local);
        var code = LoginBonusDay.LocalCode(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone);
        Assert.Equal(local.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), code);
        // The kind sits in the top bits of the number, and for Local it sets the sign bit.
        Assert.StartsWith("-", code);
    }

    [Fact]
    public void Codes_of_both_kinds_read_back_as_local_wall_time()
    {
        var utc = new DateTime(2026, 12, 23, 22, 30, 0, DateTimeKind.Utc); // 07:30 on the 24th at +9
        Assert.Equal(At("2026-12-24 07:30:00"), LoginBonusDay.TryReadLocal(utc.ToBinary().ToString(), Tokyo));
        var code = LoginBonusDay.LocalCode(At("2026-12-24 07:30:00"), Tokyo);
        Assert.Equal(At("2026-12-24 07:30:00"), LoginBonusDay.TryReadLocal(code, Tokyo));
    }
}
