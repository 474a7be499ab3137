/*
 * Checks that date codes carry the same bits as DateTime.ToBinary and survive a trip through text.
 * Instants feeds two theories: one compares Utility's codes with the platform's form, the other
 * reads them back as UTC and as wall time. A last theory lists texts that must be refused.
 */
using Zelvaro.Game.Core;

namespace Zelvaro.Tests.Core;

public class DateCodeTests
{
    public static TheoryData<DateTime> Instants => new()
    {
        new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc),
        new DateTime(2024, 2, 29, 23, 59, 59, 999, DateTimeKind.Utc).AddTicks(9999),
        new DateTime(2030, 7, 1, 6, 59, 0, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(Instants))]
    public void Codes_have_the_bits_of_the_platform_binary_form(DateTime utc)
    {
        Assert.Equal(utc.ToBinary(), Utility.DateCodeUtc(utc));
        Assert.Equal(utc.ToLocalTime().ToBinary(), Utility.DateCodeLocal(utc));
        // The kind sits in the top two bits: UTC sets bit 62, leaving the number positive, and
        // local sets bit 63, the sign.
        Assert.True(Utility.DateCodeUtc(utc) > 0);
        Assert.True(Utility.DateCodeLocal(utc) < 0);
        Assert.Equal(utc, DateTime.FromBinary(Utility.DateCodeUtc(utc)));
    }

    [Theory]
    [MemberData(nameof(Instants))]
    public void Codes_read_back_as_the_instant_and_as_wall_time_in_a_zone(DateTime utc)
    {
        // A fixed zone keeps the result free of the machine's own: 12:00 UTC must read as 21:00
        // from either code.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        foreach (var code in new[] { Utility.DateCodeUtc(utc), Utility.DateCodeLocal(utc) })
        {
            Assert.True(Utility.TryReadDateCode(code.ToString(), out var read));
            Assert.Equal(utc, read);
            Assert.Equal(DateTimeKind.Utc, read.Kind);
            Assert.Equal(utc.AddHours(9).Ticks, Utility.DateCodeToLocal(code, zone).Ticks);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")] // beyond 64 bits
    [InlineData("4611686018427387903")] // tick count past the last date
    public void Texts_that_are_no_date_code_do_not_read(string text) => Assert.False(Utility.TryReadDateCode(text, out _));
}
