using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Menus;

/// <summary>
/// The credit wallet: the saved "credit", 0 to 99. Every change of the wallet goes through here;
/// the adding routines save the new value first and only then animate it.
/// </summary>
public static class CreditWallet
{
    public const string Key = "credit";
    public const int StartValue = 9;
    public const int BoutCost = 1;
    public const int LoginBonus = 3;
    public const int VideoBonus = 9;
    public const int ClearBonus = 1;
    public const int Max = 99;

    /// <summary>One credit step of the count-up: face hidden, then shown with the new number.</summary>
    public const float CountStepHalf = 0.25f;
    /// <summary>The pause before and after the count-up.</summary>
    public const float CountPause = 0.5f;

    /// <summary>The saved wallet.</summary>
    public static int Credit => Utility.SavedGetInt(Key);

    /// <summary>Old value plus the bonus, stopped at 99 (anything that reaches 100 or more becomes 99).</summary>
    public static int Capped(int start, int add) => start + add >= Max + 1 ? Max : start + add;

    /// <summary>Adds with the cap and saves at once; returns the value before and after.</summary>
    public static (int Start, int End) Add(int creditAdd)
    {
        var start = Credit;
        var end = Capped(start, creditAdd);
        Utility.SavedSetInt(Key, end);
        return (start, end);
    }

    /// <summary>Takes the cost of a bout when the wallet is above 0; false (and nothing saved) when it is empty.</summary>
    public static bool TrySpend()
    {
        var credit = Credit;
        if (credit <= 0) return false;
        Utility.SavedSetInt(Key, credit - BoutCost);
        return true;
    }

    /// <summary>The counter text when a scene starts: "x07", and the number red when the wallet is empty (or below).</summary>
    public static string Display(int credit) =>
        credit <= 0 ? "x<color=red>" + credit.ToString("00") + "</color>" : CountText(credit);

    /// <summary>The counter text during the count-up: "x" and two digits, never red.</summary>
    public static string CountText(int credit) => "x" + credit.ToString("00");

    /// <summary>
    /// The count-up from start to end, credit by credit: face hidden for 0.25 s, then shown with a "Start" cue
    /// and the new number for 0.25 s. Nothing happens when end equals start.
    /// </summary>
    public static IEnumerator<Wait> CountUp(Image imgFace, Text txtCredit, int start, int end)
    {
        for (var v = start + 1; v <= end; v++)
        {
            imgFace.Enabled = false;
            yield return Wait.For(CountStepHalf);
            imgFace.Enabled = true;
            ManagerSound.se.Play("Start");
            txtCredit.Value = CountText(v);
            yield return Wait.For(CountStepHalf);
        }
    }

    /// <summary>The fade back in after the video: the overlay from 100 % to 0 %, then a 0.5 s pause.</summary>
    public static IEnumerator<Wait> FadeInFromBlack(Fade fdeBlack)
    {
        var wipe = MenuFades.WipeIn(fdeBlack);
        while (wipe.MoveNext()) yield return wipe.Current;
        yield return Wait.For(CountPause);
    }
}
