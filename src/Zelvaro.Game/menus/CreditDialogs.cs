using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Menus;

/// <summary>The wallet's native dialogs, in Japanese on a Japanese system and in English otherwise.</summary>
public static class CreditDialogs
{
    public const string Ok = "OK";

    public static string LoginBonusTitle(bool ja) => ja ? "ログインボーナス" : "Login Bonus";
    public static string LoginBonusMessage(bool ja) => ja ? "3クレジットを獲得しました！" : "Get 3 credit!";

    public static string VideoFailedMessage(bool ja) => ja
        ? "広告の再生に失敗しました。通信環境の良いところで、もう一度、お試しください。"
        : "The ad playback failed. Please try again in a good communication environment.";

    /// <summary>"Login Bonus" / "Get 3 credit!" with one "OK".</summary>
    public static void ShowLoginBonus(bool ja, Action<string> onPressed) =>
        Services.Current.Dialogs.Show(LoginBonusTitle(ja), LoginBonusMessage(ja), [Ok], onPressed);

    /// <summary>The ad failure dialog: empty title, one "OK".</summary>
    public static void ShowVideoFailed(bool ja, Action<string> onPressed) =>
        Services.Current.Dialogs.Show("", VideoFailedMessage(ja), [Ok], onPressed);
}
