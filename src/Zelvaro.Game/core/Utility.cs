using System.Globalization;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Core;

/// <summary>
/// The saved-data store: every value lives in the stored settings under a scrambled entry name,
/// encrypted together with its key text. Missing or unreadable values read as 0 or "".
/// </summary>
public static partial class Utility
{
    /// <summary>The fourteen saved keys, in the order the start-up step writes them ("initialization" is the IV).</summary>
    public static readonly IReadOnlyList<string> SavedKeys =
    [
        "hiscore", "score", "hiscoredate", "scoredate", "unsentf", "name", "objectid",
        "credit", "mode", "lastdate", "time", "view", "review", "initialization",
    ];

    /// <summary>
    /// Keys written only once a step needs them, never on the first launch; the start-up step carries them over
    /// to the new IV when they are there. "regkey": the registration waiting for the store's answer.
    /// </summary>
    public static readonly IReadOnlyList<string> LaterKeys = ["regkey"];

    internal static Prefs Store => Services.Current.World.Prefs;

    public static bool SavedHasKey(string key) => Store.HasKey(GetPrefName(key));

    public static void SavedSetInt(string key, int value) =>
        SavedSetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SavedSetString(string key, string value)
    {
        var store = Store;
        store.SetString(GetPrefName(key), EncryptStringToBytes_Aes(key + value));
        store.Save(); // on storage when this returns (deferred inside a batch)
    }

    /// <summary>
    /// Runs a step that writes several saved values as one: every SavedSetInt/SavedSetString inside it (whoever
    /// makes it) is held and all reach storage in one atomic flush at its end, or none do. Reads inside the step
    /// see the values it has written. A step that throws leaves the values as they were before it.
    /// </summary>
    public static void SavedBatch(Action step) => Store.RunBatch(step);

    /// <inheritdoc cref="SavedBatch(Action)"/>
    public static T SavedBatch<T>(Func<T> step)
    {
        var result = default(T)!;
        Store.RunBatch(() => result = step());
        return result;
    }

    /// <summary>
    /// An integer value; 0 when missing or unreadable, and 0 too when it lies outside what the game ever writes
    /// under that key (a damaged or edited file must not break a scene).
    /// </summary>
    public static int SavedGetInt(string key) =>
        int.TryParse(SavedGetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && InRange(key, n) ? n : 0;

    /// <summary>The values the game writes under each integer key.</summary>
    internal static bool InRange(string key, int n) => key switch
    {
        "mode" => n is >= 0 and <= 4,
        "credit" => n is >= 0 and <= 99,
        "view" or "unsentf" => n is 0 or 1,
        "review" => n is >= -1 and <= 3,
        "hiscore" or "time" => n >= 0,
        _ => true,
    };

    public static string SavedGetString(string key)
    {
        EnsureReady();
        var name = GetPrefName(key);
        var store = Store;
        if (!store.HasKey(name)) return "";
        var plain = DecryptStringFromBytes_Aes(store.GetString(name));
        return plain.StartsWith(key, StringComparison.Ordinal) ? plain[key.Length..] : "";
    }

    /// <summary>Encrypts a text to Base64 with this launch's key and IV.</summary>
    public static string A1(string plain) => EncryptStringToBytes_Aes(plain);

    /// <summary>Decrypts a Base64 text; "" when it cannot be decrypted.</summary>
    public static string B1(string cipher) => DecryptStringFromBytes_Aes(cipher);

    /// <summary>The entry name of a key: byte i of its UTF-8 form is stepped i+1 times.</summary>
    internal static string GetPrefName(string key)
    {
        var b = System.Text.Encoding.UTF8.GetBytes(key);
        for (var i = 0; i < b.Length; i++)
            for (var k = 0; k <= i; k++)
                b[i] = Step(b[i]);
        return System.Text.Encoding.UTF8.GetString(b);
    }

    private static byte Step(byte v)
    {
        v = unchecked((byte)(v + 1));
        if (v == (byte)':') v = (byte)'A';
        if (v == (byte)'[') v = (byte)'a';
        if (v == (byte)'{') v = (byte)'0';
        return v;
    }
}
