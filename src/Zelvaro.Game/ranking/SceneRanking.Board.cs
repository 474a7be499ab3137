using System.Globalization;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Ranking;

/// <summary>The board's loads: the tabs, paging, the own page, the page query and the rows.</summary>
public sealed partial class SceneRanking
{
    /// <summary>The all-time board's lower date bound, below every real record.</summary>
    public static readonly DateTime AllTimeStart = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The start of the ranking day holding <paramref name="utcNow"/>: 15:00 UTC of that day or the day before.</summary>
    public static DateTime TodayStart(DateTime utcNow)
    {
        var day = utcNow.Date;
        if (utcNow.Hour <= 14) day = day.AddDays(-1);
        return DateTime.SpecifyKind(day.AddHours(15), DateTimeKind.Utc);
    }

    /// <summary>The rank text with its English ordinal suffix: 1ST, 2ND, 3RD, 4TH, 11TH, 21ST, 112TH.</summary>
    public static string GetOrdinal(string rank)
    {
        var n = long.Parse(rank, CultureInfo.InvariantCulture);
        var suffix = (n % 100) is 11 or 12 or 13 ? "TH" : (n % 10) switch
        {
            1 => "ST",
            2 => "ND",
            3 => "RD",
            _ => "TH",
        };
        return rank + suffix;
    }

    private string DateKey => typeName + "date";

    private string Bound => Utility.DateCodeUtc(checkdate).ToString(CultureInfo.InvariantCulture);

    private static ICloudStore Cloud => Services.Current.Cloud;

    public void btnAll_Click()
    {
        if (FlagStart) FlagStart = false;
        else ManagerSound.se.Play("Damage");
        LockForTab(btnAll, btnToday);
        cursor = 0;
        typeName = "hiscore";
        score = Utility.SavedGetInt("hiscore");
        scoredate = Utility.SavedGetString("hiscoredate");
        checkdate = AllTimeStart;
        find_self = true;
        GetRanking();
    }

    public void btnToday_Click()
    {
        ManagerSound.se.Play("Damage");
        LockForTab(btnToday, btnAll);
        cursor = 0;
        typeName = "score";
        score = Utility.SavedGetInt("score");
        scoredate = Utility.SavedGetString("scoredate");
        checkdate = TodayStart(Services.Current.Clock.UtcNow);
        var own = new CloudQuery(CLOUD_CLASS_NAME)
            .WhereEqualTo("name", Utility.SavedGetString("name"))
            .WhereGreaterThanOrEqualTo("scoredate", Bound);
        Cloud.Count(own, (count, error) =>
        {
            if (Failed(error)) return;
            find_self = count != 0;
            GetRanking();
        });
    }

    private bool loading;
    private bool reloadAfterLoad;
    private bool retried;

    /// <summary>
    /// The unsent retry, whose failure is the board's load error or its note that the game is outdated, and whose
    /// success asks for the page again. True when it was sent.
    /// </summary>
    private bool Retry()
    {
        var sent = RankingRecord.RetryUnsent(CLOUD_CLASS_NAME, error =>
        {
            if (!Showing) return;
            if (error.Kind == CloudErrorKind.OutdatedRules) OutdatedState();
            else ErrorState();
        }, RetrySent);
        retried |= sent;
        return sent;
    }

    /// <summary>
    /// The name scene's registration or rename was confirmed while this board showed: the page is asked for again.
    /// A registration asked again with its key leaves the scores unsent, and its id is known only now: the retry
    /// that the board's opening skipped goes now, and the page follows it.
    /// </summary>
    private void SaveLanded()
    {
        if (!retried && Retry()) return; // the page follows the retry
        RetrySent();
    }

    /// <summary>
    /// The retry's scores reached the record. The page query ran side by side with the retry and may show the record
    /// as it was before (a server that verifies answers the retry only once it has played its bouts), so the page
    /// shown is asked for again: at once, or once the load under way is shown.
    /// </summary>
    private void RetrySent()
    {
        if (!Showing) return;
        if (loading) reloadAfterLoad = true;
        else Reload();
    }

    /// <summary>The page shown, asked for again, locked as a page turn is.</summary>
    private void Reload()
    {
        btnClose.Enabled = false;
        btnEdit.Enabled = false;
        DisableInteractable(btnAll, btnToday, btnLeft, btnRight, btnMyPosition);
        BeginLoading();
        GetRanking();
    }

    public void btnLeft_Click() => Page(-RowCount);

    public void btnRight_Click() => Page(RowCount);

    private void Page(int step)
    {
        ManagerSound.se.Play("Damage");
        btnClose.Enabled = false;
        btnEdit.Enabled = false;
        DisableInteractable(btnAll, btnToday, btnLeft, btnRight, btnMyPosition);
        cursor += step;
        BeginLoading();
        GetRanking();
    }

    public void btnMyPosition_Click()
    {
        ManagerSound.se.Play("Damage");
        btnClose.Enabled = false;
        btnEdit.Enabled = false;
        LockArrows();
        BeginLoading();
        var ahead = new CloudQuery(CLOUD_CLASS_NAME)
            .WhereGreaterThan(typeName, score)
            .WhereGreaterThanOrEqualTo(DateKey, Bound);
        Cloud.Count(ahead, (higher, error) =>
        {
            if (Failed(error)) return;
            cursor = higher;
            var tiedEarlier = new CloudQuery(CLOUD_CLASS_NAME)
                .WhereEqualTo(typeName, score)
                .WhereLessThan(DateKey, scoredate)
                .WhereGreaterThanOrEqualTo(DateKey, Bound);
            Cloud.Count(tiedEarlier, (tied, error2) =>
            {
                if (Failed(error2)) return;
                cursor = (higher + tied) / RowCount * RowCount;
                GetRanking();
            });
        });
    }

    /// <summary>The page query: eight records from <see cref="cursor"/>, the eighth only telling that a next page exists.</summary>
    public void GetRanking()
    {
        var page = new CloudQuery(CLOUD_CLASS_NAME) { Limit = RowCount + 1, Skip = cursor }
            .OrderByDescending(typeName)
            .AddAscendingOrder(DateKey)
            .WhereGreaterThanOrEqualTo(DateKey, Bound);
        Cloud.Find(page, (found, error) =>
        {
            if (!Failed(error)) ShowPage(found);
        });
    }

    /// <summary>True when a completion has nothing to show: the scene is gone or in its error state, or the call failed (which ends in it).</summary>
    private bool Failed(CloudError? error)
    {
        if (!Showing) return true;
        if (error == null) return false;
        ErrorState();
        return true;
    }

    private void ShowPage(IReadOnlyList<CloudRecord> found)
    {
        EndLoading();
        ClearRows();
        txtError.GameObject.SetActive(false);
        var own = Utility.SavedGetString("name");
        for (var i = 0; i < found.Count && i < RowCount; i++)
        {
            var r = found[i];
            var name = r.GetText("name");
            var color = name == own ? OwnRow : Rgba.White;
            txtRank[i].Color = txtName[i].Color = txtScore[i].Color = color;
            txtRank[i].Value = GetOrdinal((cursor + i + 1).ToString(CultureInfo.InvariantCulture));
            txtName[i].Value = name;
            txtScore[i].Value = r.GetText(typeName);
        }
        if (found.Count == 0)
        {
            txtError.GameObject.SetActive(true);
            SetErrorMessage(200);
        }
        btnClose.Enabled = true;
        btnEdit.Enabled = true;
        EnableInteractable(btnAll, btnToday, btnLeft, btnRight, btnMyPosition);
        btnLeft.Interactable = cursor > 0;
        btnRight.Interactable = found.Count > RowCount;
        btnMyPosition.Interactable = find_self && (btnLeft.Interactable || btnRight.Interactable);
        if (!reloadAfterLoad) return;
        reloadAfterLoad = false;
        Reload();
    }

    /// <summary>A tab's lock: Close and Edit off, this tab shown as the current board, the other greyed-in but off.</summary>
    private void LockForTab(Button current, Button other)
    {
        btnClose.Enabled = false;
        btnEdit.Enabled = false;
        current.Interactable = false;
        other.Interactable = true;
        other.Enabled = false;
        LockArrows();
        BeginLoading();
    }

    private void LockArrows()
    {
        btnLeft.Interactable = false;
        btnRight.Interactable = false;
        btnMyPosition.Interactable = false;
    }
}
