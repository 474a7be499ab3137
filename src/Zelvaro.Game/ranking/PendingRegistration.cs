using Zelvaro.Game.Core;
using Zelvaro.Ranking;

namespace Zelvaro.Game.Ranking;

/// <summary>
/// A first registration sent but not yet confirmed: the fresh random key its creation carries and the name it
/// was sent with, saved before the creation leaves. When the answer is lost (the game killed, the network gone, a
/// timeout), the next registration asks again with the same key, and the store answers the record it made then
/// instead of a second one, or "already taken".
/// </summary>
public static class PendingRegistration
{
    public const string SavedKey = "regkey";

    public readonly record struct Pending(string Key, string Name);

    /// <summary>The registration waiting for its answer, or null (none, or a saved value that is not one).</summary>
    public static Pending? Read()
    {
        var text = Utility.SavedGetString(SavedKey);
        if (text.Length <= RankingIds.TextLength + 1 || text[RankingIds.TextLength] != ' ') return null;
        var key = text[..RankingIds.TextLength];
        var name = text[(RankingIds.TextLength + 1)..];
        return RankingIds.IsRegistrationKey(key) && IsName(name) ? new Pending(key, name) : null;
    }

    /// <summary>Draws a fresh key for <paramref name="name"/> and saves it (flushed when this returns).</summary>
    public static Pending Begin(string name)
    {
        var pending = new Pending(RankingIds.NewRegistrationKey(), name);
        Utility.SavedSetString(SavedKey, pending.Key + " " + pending.Name);
        return pending;
    }

    /// <summary>The registration is over: confirmed, or refused by the store so that its key made nothing.</summary>
    public static void Forget() => Utility.SavedSetString(SavedKey, "");

    private static bool IsName(string name)
    {
        if (name.Length is < 1 or > SceneName.MaxLength) return false;
        foreach (var c in name)
            if (c is not (>= '0' and <= '9' or >= 'A' and <= 'Z')) return false;
        return true;
    }
}
