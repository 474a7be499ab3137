/*
 * Checks the number and text rules around the credit wallet: the cap on additions, the two ways of
 * printing a balance, and the dialog texts in both languages. The methods under test are static
 * and get their input as arguments, so no game is started here and the cases don't depend on their
 * order.
 */
using Zelvaro.Game.Menus;

namespace Zelvaro.Tests.Menus;

public class CreditWalletRulesTests
{
    /// <summary>
    /// The sum is cut at 99: 98 + 3 = 101 gives 99, 96 + 3 lands on the cap exactly, and 95 + 3 =
    /// 98 stays below it.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 9)]
    [InlineData(90, 9, 99)]
    [InlineData(95, 9, 99)]
    [InlineData(99, 9, 99)]
    [InlineData(98, 3, 99)]
    [InlineData(96, 3, 99)]
    [InlineData(95, 3, 98)]
    [InlineData(98, 1, 99)]
    [InlineData(99, 1, 99)]
    [InlineData(42, 0, 42)]
    [InlineData(99, 0, 99)]
    public void Increase_stops_at_99(int start, int add, int expected) =>
        Assert.Equal(expected, CreditWallet.Capped(start, add));

    [Theory]
    [InlineData(0, "x<color=red>00</color>")]
    [InlineData(1, "x01")]
    [InlineData(7, "x07")]
    [InlineData(42, "x42")]
    [InlineData(99, "x99")]
    [InlineData(-3, "x<color=red>-03</color>")] // a save edited below zero shows red, like an empty wallet
    public void Display_shows_two_digits_and_a_red_00_when_empty(int credit, string expected) =>
        Assert.Equal(expected, CreditWallet.Display(credit));

    /// <summary>
    /// Zero is the telling case: Display wraps it in red tags, while CountText prints a plain x00.
    /// </summary>
    [Theory]
    [InlineData(0, "x00")]
    [InlineData(9, "x09")]
    [InlineData(99, "x99")]
    public void Count_up_text_is_never_red(int credit, string expected) =>
        Assert.Equal(expected, CreditWallet.CountText(credit));

    [Fact]
    public void Dialog_texts_follow_the_system_language()
    {
        Assert.Equal("Login Bonus", CreditDialogs.LoginBonusTitle(false));
        Assert.Equal("ログインボーナス", CreditDialogs.LoginBonusTitle(true));
        Assert.Equal("Get 3 credit!", CreditDialogs.LoginBonusMessage(false));
        Assert.Equal("3クレジットを獲得しました！", CreditDialogs.LoginBonusMessage(true));
        Assert.Equal("The ad playback failed. Please try again in a good communication environment.",
            CreditDialogs.VideoFailedMessage(false));
        Assert.Equal("広告の再生に失敗しました。通信環境の良いところで、もう一度、お試しください。",
            CreditDialogs.VideoFailedMessage(true));
    }
}
