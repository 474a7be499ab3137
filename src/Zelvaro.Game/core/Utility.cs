namespace Zelvaro.Game.Core;

/// <summary>The saved-data store: scrambled entry names and AES-encrypted values.</summary>
public static partial class Utility
{
    // TODO(core): real implementation.
    public static bool SavedHasKey(string key) => throw new NotImplementedException();
    public static void SavedSetInt(string key, int value) => throw new NotImplementedException();
    public static void SavedSetString(string key, string value) => throw new NotImplementedException();
    public static int SavedGetInt(string key) => throw new NotImplementedException();
    public static string SavedGetString(string key) => throw new NotImplementedException();
    public static string A1(string plain) => throw new NotImplementedException();
    public static string B1(string cipher) => throw new NotImplementedException();
}
