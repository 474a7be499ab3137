using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Ranking;
using ParticleFx = Zelvaro.Game.Objects.Particle;

namespace Zelvaro.Game.Bout;

/// <summary>The two endings of a bout: the saved best scores, the closing show and the end-of-bout choices.</summary>
public sealed partial class SceneMain
{
    /// <summary>The share screenshot in the data folder, left by the last new best score.</summary>
    public const string ScreenshotFile = "Zelvaro.png";

    public const int ReviewScoreThreshold = 256;

    internal static readonly IReadOnlyList<string> ReviewButtonsJa = ["後で", "しない", "レビューする"];
    internal static readonly IReadOnlyList<string> ReviewButtonsEn = ["Remind me later", "No,thanks", "Rate it now"];

    /// <summary>What the saving step of an ending found.</summary>
    internal readonly record struct EndingSave(bool FlagUpdateHiscore, bool FlagUpdateScore, bool FlagReview);

    internal static string ScreenshotPath(World world) => Path.Combine(world.Platform.DataFolder, ScreenshotFile);

    /// <summary>The ranking day of a moment: the day runs from 15:00 UTC to 15:00 UTC.</summary>
    internal static DateTime RankingDay(DateTime moment)
    {
        var utc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : moment;
        if (utc.Hour <= 14) utc = utc.Ticks < TimeSpan.TicksPerDay ? DateTime.MinValue : utc.AddDays(-1);
        return utc.Date;
    }

    /// <summary>A saved date code back as its UTC instant; malformed text reads as the earliest date.</summary>
    internal static DateTime ParseDateCode(string code) =>
        Utility.TryReadDateCode(code, out var utc) ? utc : DateTime.MinValue;

    internal static string DateCode(DateTime moment) =>
        Utility.DateCodeUtc(moment).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Saves the all-time and today's best with their dates, decides the review prompt and sends the
    /// scores when either best rose. Runs whole before the ending's first wait, so leaving early keeps them;
    /// all of it, the send's mark included, reaches storage in one flush, so a kill keeps all or none.
    /// </summary>
    internal EndingSave SaveScores() => Utility.SavedBatch(SaveScoresStep);

    private EndingSave SaveScoresStep()
    {
        var FlagUpdateHiscore = false;
        var FlagUpdateScore = false;
        var s = GetScore();
        var nowUtc = Services.Current.Clock.UtcNow;
        if (Utility.SavedGetInt("hiscore") < s)
        {
            FlagUpdateHiscore = true;
            Utility.SavedSetInt("hiscore", s);
            Utility.SavedSetString("hiscoredate", DateCode(nowUtc));
            Utility.SavedSetInt("time", (int)MathF.Ceiling(time));
        }
        var FlagReview = IsReview(FlagUpdateHiscore, s);
        TapEnableReview(!FlagReview);
        var now = RankingDay(nowUtc);
        var save = RankingDay(ParseDateCode(Utility.SavedGetString("scoredate")));
        if (now != save) Utility.SavedSetInt("score", -1);
        if (Utility.SavedGetInt("score") < s)
        {
            FlagUpdateScore = true;
            Utility.SavedSetInt("score", s);
            Utility.SavedSetString("scoredate", DateCode(nowUtc));
        }
        KeepProof(s, FlagUpdateHiscore, FlagUpdateScore);
        if (FlagUpdateHiscore || FlagUpdateScore) SendRanking();
        return new EndingSave(FlagUpdateHiscore, FlagUpdateScore, FlagReview);
    }

    /// <summary>Copies the saved scores to the player's cloud record.</summary>
    public void SendRanking() => RankingRecord.SendScores(CLOUD_CLASS_NAME);

    internal IEnumerator<Wait> coEndingDead()
    {
        var saved = SaveScores();
        StartEnterKey();
        yield return Wait.For(0.7f);

        StartRoutine("coShowMessage", coShowMessage(BoardMessage.KnockOut));
        ShowPlayerAction(ActionKnockedDown, Last_LR);
        yield return Wait.For(0.5f);
        if (saved.FlagUpdateHiscore)
        {
            StartRoutine("coShowMessage", coShowMessage(BoardMessage.NewRecord));
            yield return Wait.For(1.5f);
        }
        var close = CloseEnding(saved, CreditWallet.Credit > 0);
        while (close.MoveNext()) yield return close.Current;
    }

    internal IEnumerator<Wait> coEndingClear()
    {
        var saved = SaveScores();
        StartEnterKey();
        yield return Wait.For(0.7f);

        for (var i = 0; i < Bottle.Length; i++)
        {
            var b = Bottle[i];
            if (!b.ActiveSelf || !(BottleMoverAt(i).GetVisible() || WasDrawn(b))) continue;
            b.SetActive(false);
            PlayEffect(Particle, b.Transform.LocalPosition, BoutSignal.Break);
            ManagerSound.se.Play("Enemy_hit");
            yield return Wait.For(0.1f);
        }
        for (var i = 0; i < Bomb.Length; i++)
        {
            var b = Bomb[i];
            if (!b.ActiveSelf || !(BombMoverAt(i).GetVisible() || WasDrawn(b))) continue;
            b.SetActive(false);
            PlayEffect(ParticleBomb, b.Transform.LocalPosition, BoutSignal.Bomb);
            ManagerSound.se.Play("Bomb");
            yield return Wait.For(0.1f);
        }
        yield return Wait.For(0.5f);

        StartRoutine("coShowMessage", coShowMessage(BoardMessage.Clear));
        ShowPlayerAction(ActionStand, Last_LR);
        Tell(BoutSignal.VictoryPose);
        yield return Wait.For(2.5f);
        StartRoutine("coCreditRecoveryForClear", coCreditRecoveryForClear(CreditWallet.ClearBonus));
        if (saved.FlagUpdateHiscore)
        {
            yield return Wait.For(1f);
            StartRoutine("coShowMessage", coShowMessage(BoardMessage.NewRecord));
            yield return Wait.For(2f);
        }
        else
        {
            yield return Wait.For(2f);
        }
        var close = CloseEnding(saved, true);
        while (close.MoveNext()) yield return close.Current;
    }

    /// <summary>The common close of both endings: the choices, the best score's screenshot, the review prompt.</summary>
    private IEnumerator<Wait> CloseEnding(EndingSave saved, bool showAgain)
    {
        var bringUp = BringUpChoices(showAgain);
        while (bringUp.MoveNext()) yield return bringUp.Current;
        if (saved.FlagUpdateHiscore) World.Platform.CaptureScreenshot(ScreenshotPath(World));
        if (saved.FlagReview)
        {
            yield return Wait.For(2f);
            ShowReview();
        }
    }

    /// <summary>
    /// Whether the mover was in the last frame's picture. A stop that comes from a contact falls after the movers'
    /// updates have cleared their visible flags, and a stopped mover hears no draw notice to set it again.
    /// </summary>
    private bool WasDrawn(GameObject mover)
    {
        var drawn = World.Render.Visible;
        for (var i = 0; i < drawn.Count; i++)
            if (ReferenceEquals(drawn[i].GameObject, mover)) return true;
        return false;
    }

    /// <summary>Shows "AGAIN" (when allowed) and "END" growing from nothing, then the three buttons, raised to their place.</summary>
    private IEnumerator<Wait> BringUpChoices(bool showAgain)
    {
        if (showAgain) AGAIN.SetActive(true);
        ShowNoCredit(!showAgain);
        END.SetActive(true);
        AGAIN.Transform.LocalScale = Vector3.Zero;
        END.Transform.LocalScale = Vector3.Zero;
        var again = GrowChoice(AGAIN);
        while (again.MoveNext()) yield return again.Current;
        var end = GrowChoice(END);
        while (end.MoveNext()) yield return end.Current;
        var lift = new Vector3(0f, 50f, 0f);
        for (var i = 0; i < 10; i++)
        {
            btnMovie.Transform.LocalPosition += lift;
            btnSNS.Transform.LocalPosition += lift;
            btnInstruction.Transform.LocalPosition += lift;
            yield return Wait.For(0.024f);
        }
        // Shown only once in their place: seen rising on a slow frame rate, they seemed to jump into it.
        btnMovie.GameObject.SetActive(true);
        btnSNS.GameObject.SetActive(true);
        btnInstruction.GameObject.SetActive(true);
    }

    /// <summary>Grows a 3D choice from nothing (its scale set to zero beforehand) to its full size in ten steps.</summary>
    private static IEnumerator<Wait> GrowChoice(GameObject choice)
    {
        var grow = new Vector3(0.08f);
        for (var i = 0; i < 10; i++)
        {
            choice.Transform.LocalScale += grow;
            yield return Wait.For(0.02f);
        }
    }

    /// <summary>The clear bonus: saved at once, then counted up on the credit display.</summary>
    private IEnumerator<Wait> coCreditRecoveryForClear(int credit_add)
    {
        var (start, end) = CreditWallet.Add(credit_add);
        yield return Wait.For(CreditWallet.CountPause);
        var count = CreditWallet.CountUp(imgFace, txtCredit, start, end);
        while (count.MoveNext()) yield return count.Current;
    }

    /// <summary>Whether to ask for a review now; moves the saved review state on.</summary>
    public bool IsReview(bool FlagUpdateHiscore, int score)
    {
        var r = Utility.SavedGetInt("review");
        if (r == -1) return false;
        if (r == 0)
        {
            if (score < ReviewScoreThreshold) return false;
            Utility.SavedSetInt("review", 1);
            return true;
        }
        if (!FlagUpdateHiscore) return false;
        if (r == 3)
        {
            Utility.SavedSetInt("review", 1);
            return true;
        }
        Utility.SavedSetInt("review", r + 1);
        return false;
    }

    public void ShowReview()
    {
        var ja = World.Platform.IsJapanese;
        if (ja)
        {
            Services.Current.Dialogs.Show("レビューのお願い。",
                "修行おつかれさま！\nゼルヴァロ楽しんで頂けましたか？\nもしよければレビューをして頂けると嬉しいです。\nThanks for your support!",
                ReviewButtonsJa, CallbackReview);
        }
        else
        {
            Services.Current.Dialogs.Show("Rate Zelvaro",
                "If you enjoy Zelvaro, would you mind taking a moment to rate it?\nIt won't take more than a minute.\nThanks for your support!",
                ReviewButtonsEn, CallbackReview);
        }
    }

    /// <summary>The review dialog's answer, recognised by its caption in either language.</summary>
    public void CallbackReview(string caption)
    {
        if (caption is "レビューする" or "Rate it now")
        {
            var settings = Services.Current.Settings;
            Services.Current.Share.OpenStorePage(settings.StoreIdAndroid, settings.StoreIdIos);
        }
        else if (caption is "しない" or "No,thanks")
        {
            Utility.SavedSetInt("review", -1);
        }
        TapEnableReview(true);
    }

    /// <summary>Holds or gives back the end-of-bout taps and buttons around the review prompt.</summary>
    public void TapEnableReview(bool Enable)
    {
        FlagPopupEnable = Enable;
        btnMovie.Enabled = Enable;
        btnSNS.Enabled = Enable;
        btnInstruction.Enabled = Enable;
    }
}
