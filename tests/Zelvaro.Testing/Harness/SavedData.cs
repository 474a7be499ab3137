using Zelvaro.Game.Core;

namespace Zelvaro.Tests.Harness;

/// <summary>Reads and seeds saved values in tests, through the store as the game uses it.</summary>
public static class SavedData
{
    /// <summary>Makes sure the store is ready (the managers have started), then writes the values.</summary>
    public static void Seed(TestGame game, params (string Key, object Value)[] values)
    {
        game.StartManagers();
        foreach (var (key, value) in values)
        {
            if (value is int n) Utility.SavedSetInt(key, n);
            else Utility.SavedSetString(key, value as string ?? throw new ArgumentException($"'{key}': int or string"));
        }
    }

    public static int Int(TestGame game, string key)
    {
        game.StartManagers();
        return Utility.SavedGetInt(key);
    }

    public static string Text(TestGame game, string key)
    {
        game.StartManagers();
        return Utility.SavedGetString(key);
    }

    /// <summary>The entry name a key is stored under in prefs.json.</summary>
    public static string EntryName(string key) => Utility.GetPrefName(key);
}
