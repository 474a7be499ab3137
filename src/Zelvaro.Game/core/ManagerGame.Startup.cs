using Zelvaro.Game.Menus;

namespace Zelvaro.Game.Core;

/// <summary>The saved-data start-up step: first-launch defaults, or every value re-encrypted under a fresh IV.</summary>
public sealed partial class ManagerGame
{
    // Integer keys; the others hold text (the three dates are date codes).
    private static bool IsIntKey(string key) => key is not ("hiscoredate" or "scoredate" or "name" or "objectid" or "lastdate");

    /// <summary>Runs once per launch before anything reads a saved value; ends by loading the tables.</summary>
    public static void InitEveryTime()
    {
        var firstLaunch = true;
        foreach (var key in Utility.SavedKeys)
            if (Utility.SavedHasKey(key)) firstLaunch = false;

        SaveFailureNotice.Watch(Utility.Store);
        // All writes reach storage in one atomic flush: an interruption leaves the previous file whole
        // (never values under a new IV beside the old IV entry, never half the first-launch defaults).
        Utility.Store.RunBatch(firstLaunch ? WriteFirstLaunch : ReEncryptAll);

        FlagFirstBoot = true;
        LoadParam();
        LoadLevel();
        LoadSpeed();
        LoadScore();
        LoadBottleNum();
    }

    private static void WriteFirstLaunch()
    {
        Utility.C1();
        Utility.E1();
        Utility.SavedSetInt("hiscore", 0);
        Utility.SavedSetInt("score", 0);
        Utility.SavedSetString("hiscoredate", Utility.DateCodeUtcNow());
        Utility.SavedSetString("scoredate", Utility.DateCodeUtcNow());
        Utility.SavedSetInt("unsentf", 0);
        Utility.SavedSetString("name", "");
        Utility.SavedSetString("objectid", "");
        Utility.SavedSetInt(CreditWallet.Key, CreditWallet.StartValue);
        Utility.SavedSetInt("mode", 0);
        Utility.SavedSetString("lastdate", Utility.DateCodeLocalNow());
        Utility.SavedSetInt("time", 0);
        Utility.SavedSetInt("view", 0);
        Utility.SavedSetInt("review", 0);
        Utility.F1();
    }

    private static void ReEncryptAll()
    {
        Utility.C1();
        // An IV entry that is missing or unusable beside other entries makes every value unreadable: keep the
        // old file aside before the values are stored back in their empty form.
        if (Utility.ReadStoredIv() == null) Utility.Store.KeepFileAside();
        Utility.D1();

        var keys = Utility.SavedKeys;
        var values = new string[keys.Count - 1];
        for (var i = 0; i < values.Length; i++)
        {
            var key = keys[i];
            values[i] = IsIntKey(key) ? Utility.SavedGetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : Utility.SavedGetString(key);
            if (key is "hiscoredate" or "scoredate" && !Utility.TryReadDateCode(values[i], out _)) values[i] = Utility.DateCodeUtcNow();
            if (key is "lastdate" && !Utility.TryReadDateCode(values[i], out _)) values[i] = Utility.DateCodeLocalNow();
        }

        var later = new List<(string Key, string Value)>();
        foreach (var key in Utility.LaterKeys)
            if (Utility.SavedHasKey(key)) later.Add((key, Utility.SavedGetString(key)));

        Utility.E1();
        for (var i = 0; i < values.Length; i++) Utility.SavedSetString(keys[i], values[i]);
        foreach (var (key, value) in later) Utility.SavedSetString(key, value);
        Utility.F1();
    }
}
