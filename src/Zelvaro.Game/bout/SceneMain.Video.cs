using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;

namespace Zelvaro.Game.Bout;

/// <summary>The rewarded video offered after a bout, and the credit count-up that follows it.</summary>
public sealed partial class SceneMain
{
    private readonly VideoRequest video = new();

    public void btnMovie_Click()
    {
        EnableChoices(false);
        btnTemp = btnMovie;
        StartRoutine("coFadeOut", coFadeOut("Countdown"));
    }

    /// <summary>At black: plays the video if one is ready, else reports the failure.</summary>
    private void PlayMovie()
    {
        if (!video.TryPlay(rewardMovie)) ShowMovieFailed();
    }

    private void ShowMovieFailed() => CreditDialogs.ShowVideoFailed(World.Platform.IsJapanese, OnButtonPressedFailed);

    public void onPrepareSuccess(string appId) { }

    public void onStartPlaying(string appId, string adnetworkKey) => this.adnetworkKey = adnetworkKey;

    public void onFinishPlaying(string appId, string adnetworkKey) => video.Finish();

    public void onFailedPlaying(string appId, string adnetworkKey)
    {
        if (video.Fail()) ShowMovieFailed();
    }

    public void onCloseAd(string appId, string adnetworkKey)
    {
        if (!video.Close()) return;
        StartRoutine("coCreditRecovery", coCreditRecovery(CreditWallet.VideoBonus));
    }

    public void OnButtonPressedFailed(string caption) => StartRoutine("coCreditRecovery", coCreditRecovery(0));

    /// <summary>Adds credits (saved at once), fades the scene back in, counts them up and gives the choices back.</summary>
    private IEnumerator<Wait> coCreditRecovery(int credit_add)
    {
        var (start, end) = CreditWallet.Add(credit_add);
        var fade = CreditWallet.FadeInFromBlack(fdeBlack);
        while (fade.MoveNext()) yield return fade.Current;
        var count = CreditWallet.CountUp(imgFace, txtCredit, start, end);
        while (count.MoveNext()) yield return count.Current;
        yield return Wait.For(CreditWallet.CountPause);
        if (end > 0)
        {
            AGAIN.SetActive(true);
            ShowNoCredit(false);
        }
        EnableChoices(true);
        if (start == 0 && end > 0)
        {
            // "AGAIN" had been withheld: it grows in now.
            AGAIN.Transform.LocalScale = Vector3.Zero;
            var grow = GrowChoice(AGAIN);
            while (grow.MoveNext()) yield return grow.Current;
        }
    }
}
