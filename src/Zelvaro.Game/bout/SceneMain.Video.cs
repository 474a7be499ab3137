using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Bout;

/// <summary>The rewarded video offered after a bout, and the credit count-up that follows it.</summary>
public sealed partial class SceneMain
{
    public const int MovieCredit = 9;

    internal static readonly string[] OkButton = ["OK"];

    public void btnMovie_Click()
    {
        EnableChoices(false);
        btnTemp = btnMovie;
        StartRoutine("coFadeOut", coFadeOut("Countdown"));
    }

    /// <summary>At black: plays the video if one is ready, else reports the failure.</summary>
    private void PlayMovie()
    {
        if (rewardMovie.IsPrepared())
        {
            FlagMovieFailed = false;
            FlagMoviePushed = true;
            rewardMovie.Play();
        }
        else
        {
            ShowMovieFailed();
        }
    }

    private void ShowMovieFailed()
    {
        if (World.Platform.IsJapanese)
            Services.Current.Dialogs.Show("", "広告の再生に失敗しました。通信環境の良いところで、もう一度、お試しください。", OkButton, OnButtonPressedFailed);
        else
            Services.Current.Dialogs.Show("", "The ad playback failed. Please try again in a good communication environment.", OkButton, OnButtonPressedFailed);
    }

    public void onPrepareSuccess(string appId) { }

    public void onStartPlaying(string appId, string adnetworkKey) => this.adnetworkKey = adnetworkKey;

    public void onFinishPlaying(string appId, string adnetworkKey) => FlagMoviePushed = false;

    public void onFailedPlaying(string appId, string adnetworkKey)
    {
        if (!FlagMoviePushed) return;
        FlagMovieFailed = true;
        ShowMovieFailed();
    }

    public void onCloseAd(string appId, string adnetworkKey)
    {
        if (FlagMovieFailed) return;
        StartRoutine("coCreditRecovery", coCreditRecovery(MovieCredit));
    }

    public void OnButtonPressedFailed(string caption) => StartRoutine("coCreditRecovery", coCreditRecovery(0));

    /// <summary>Adds credits (saved at once), fades the scene back in, counts them up and gives the choices back.</summary>
    private IEnumerator<Wait> coCreditRecovery(int credit_add)
    {
        var start = Utility.SavedGetInt("credit");
        var end = CreditAfterBonus(start, credit_add);
        Utility.SavedSetInt("credit", end);
        for (var p = 100; p >= 0; p -= 20)
        {
            fdeBlack.ShowFade(p);
            yield return Wait.For(0.02f);
        }
        yield return Wait.For(0.5f);
        for (var v = start + 1; v <= end; v++)
        {
            imgFace.Enabled = false;
            yield return Wait.For(0.25f);
            imgFace.Enabled = true;
            ManagerSound.se.Play("Start");
            txtCredit.Value = "x" + v.ToString("00");
            yield return Wait.For(0.25f);
        }
        yield return Wait.For(0.5f);
        if (end > 0) AGAIN.SetActive(true);
        EnableChoices(true);
        if (start == 0 && end > 0)
        {
            // "AGAIN" had been withheld: it grows in now.
            AGAIN.Transform.LocalScale = Vector3.Zero;
            var grow = new Vector3(0.08f);
            for (var i = 0; i < 10; i++)
            {
                AGAIN.Transform.LocalScale += grow;
                yield return Wait.For(0.02f);
            }
        }
    }
}
