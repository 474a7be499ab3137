using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Ranking;

/// <summary>
/// The sends of a first registration and what their answers keep on the device. Each creation carries the
/// device's registration key, saved before it leaves; a registration that found one still waiting asks again
/// with it, so a lost answer never leaves a record that nobody owns. The completions read only their own copies
/// and the saved values: they are safe after the name scene has been left.
/// </summary>
internal sealed class Registration(string className, Action failed, Action taken)
{
    /// <summary>Whether the name check may be left out: the record holding the name may be this device's own.</summary>
    public static bool AsksAgainFor(string name) => PendingRegistration.Read() is { } p && p.Name == name;

    /// <summary>
    /// Sends the creation for <paramref name="name"/>. A key waiting for another name is settled first: its
    /// creation is asked again exactly as it was sent, then renamed, so either way one record is left.
    /// </summary>
    public void Start(string name)
    {
        if (PendingRegistration.Read() is not { } waiting)
        {
            var fresh = PendingRegistration.Begin(name);
            // A key that did not reach storage would be lost with a kill: nothing is sent without it.
            if (Core.Utility.Store.LastWriteFailed) failed();
            else Create(fresh, askedAgain: false, renameTo: null);
            return;
        }
        Create(waiting, askedAgain: true, renameTo: waiting.Name == name ? null : name);
    }

    private void Create(PendingRegistration.Pending p, bool askedAgain, string? renameTo)
    {
        var record = RankingRecord.Creation(className, p.Name, p.Key);
        Services.Current.Cloud.Save(record, error =>
        {
            if (error == null)
            {
                RankingRecord.SaveRegistration(p.Name, record.ObjectId!, askedAgain);
                if (renameTo != null) Rename(renameTo);
                return;
            }
            if (error.Kind != CloudErrorKind.NameTaken)
            {
                if (error.Kind == CloudErrorKind.Unproven)
                {
                    Services.Current.Warn("zelvaro: the ranking server refused the registration's scores as unproven by their bouts (" + error.Message + ")");
                    // Nothing was stored: the creation goes again without the refused replay, its score then sent as
                    // unproven, so a registration always goes through (each round drops a kept replay: at most two).
                    if (Proof.ScoreProofs.Forget(record, error.Field))
                    {
                        Create(p, askedAgain, renameTo);
                        return;
                    }
                }
                failed();
                return;
            }
            // Another record holds the name, so this key made nothing: it is spent.
            PendingRegistration.Forget();
            if (renameTo != null) Start(renameTo);
            else if (askedAgain) taken();
            else failed();
        });
    }

    private void Rename(string name)
    {
        Services.Current.Cloud.Save(RankingRecord.Rename(className, name), error =>
        {
            if (error == null) RankingRecord.SaveRename(name);
            else failed();
        });
    }
}
