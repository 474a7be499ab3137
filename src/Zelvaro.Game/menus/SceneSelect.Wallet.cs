using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Menus;

/// <summary>The select scene's part of the credit wallet: the daily login bonus, the rewarded video, the count-up.</summary>
public sealed partial class SceneSelect
{
    public IRewardedVideo rewardMovie = null!;
    private readonly VideoRequest video = new();
    public bool FlagMoviePushed { get => video.Pushed; set => video.Pushed = value; }
    public bool FlagMovieFailed { get => video.Failed; set => video.Failed = value; }

    private bool Gone => GameObject.IsDestroyed;

    private void WireVideo()
    {
        rewardMovie = Services.Current.Video;
        rewardMovie.ClearHandlers(); // the scene before this one is gone
        rewardMovie.Prepared += onPrepareSuccess;
        rewardMovie.StartedPlaying += onStartPlaying;
        rewardMovie.FinishedPlaying += onFinishPlaying;
        rewardMovie.FailedPlaying += onFailedPlaying;
        rewardMovie.Closed += onCloseAd;
    }

    /// <summary>
    /// Adds with the cap and saves at once, then shows it: a fade-in from black (not for the login bonus,
    /// which comes while the scene shows), the count-up, and the buttons back.
    /// </summary>
    public IEnumerator<Wait> coCreditRecovery(int credit_add)
    {
        var (start, end) = CreditWallet.Add(credit_add);
        if (credit_add == CreditWallet.LoginBonus)
        {
            yield return Wait.For(CreditWallet.CountPause);
        }
        else
        {
            var fade = CreditWallet.FadeInFromBlack(fdeBlack);
            while (fade.MoveNext()) yield return fade.Current;
        }
        var count = CreditWallet.CountUp(imgFace, txtCredit, start, end);
        while (count.MoveNext()) yield return count.Current;
        yield return Wait.For(CreditWallet.CountPause);
        for (var i = 0; i < ModeCount; i++)
            if (end > 0) btnGo[i].Interactable = true;
        EnableAllButtons();
        if (loginBonusAfterVideo)
        {
            loginBonusAfterVideo = false;
            CheckLoginBonus();
        }
    }

    /// <summary>The entry's login-bonus check waits for the video pressed during the fade-in.</summary>
    private bool loginBonusAfterVideo;

    /// <summary>Once per entry, at the end of the fade-in: +3 on the first entry of a bonus day (07:00 to 07:00).</summary>
    private void CheckLoginBonus()
    {
        // A Go or Close pressed during the fade-in is already leaving; the day's bonus then waits for the next entry.
        // A video press stays on this screen: the check runs once the scene is back from the video.
        if (IsRoutineRunning("coFadeOut"))
        {
            loginBonusAfterVideo = Array.IndexOf(btnMovie, btnTemp) >= 0;
            return;
        }
        var clock = Services.Current.Clock;
        var now = clock.LocalNow();
        if (!LoginBonusDay.IsDue(now, Utility.SavedGetString("lastdate"), clock.LocalZone)) return;
        Utility.SavedSetString("lastdate", LoginBonusDay.LocalCode(LoginBonusDay.Shifted(now), clock.LocalZone));
        if (CreditWallet.Credit >= CreditWallet.Max) return;
        DisableAllButtons();
        CreditDialogs.ShowLoginBonus(World.Platform.IsJapanese, OnButtonPressedLoginBonus);
    }

    public void OnButtonPressedLoginBonus(string caption)
    {
        if (Gone) return;
        StartRoutine("coCreditRecovery", coCreditRecovery(CreditWallet.LoginBonus));
    }

    public void btnMovie_Click()
    {
        FreezeButtons();
        btnTemp = btnMovie[mode];
        StartRoutine("coFadeOut", coFadeOut("Countdown"));
    }

    /// <summary>At black after the video button: play when a video is ready, else the failure dialog.</summary>
    private void PlayVideoOrFail()
    {
        if (!video.TryPlay(rewardMovie))
            CreditDialogs.ShowVideoFailed(World.Platform.IsJapanese, OnButtonPressedFailed);
    }

    public void onPrepareSuccess(string appId) { }

    public void onStartPlaying(string appId, string adnetworkKey) { }

    public void onFinishPlaying(string appId, string adnetworkKey)
    {
        if (Gone) return;
        video.Finish();
    }

    public void onFailedPlaying(string appId, string adnetworkKey)
    {
        if (Gone || !video.Fail()) return;
        CreditDialogs.ShowVideoFailed(World.Platform.IsJapanese, OnButtonPressedFailed);
    }

    public void onCloseAd(string appId, string adnetworkKey)
    {
        if (Gone || !video.Close()) return;
        StartRoutine("coCreditRecovery", coCreditRecovery(CreditWallet.VideoBonus));
    }

    public void OnButtonPressedFailed(string caption)
    {
        if (Gone) return;
        StartRoutine("coCreditRecovery", coCreditRecovery(0));
    }
}
