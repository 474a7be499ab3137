using System.Security.Cryptography;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Core;

/// <summary>Key, IV and the AES-128-CBC cipher of the saved-data store.</summary>
public static partial class Utility
{
    private static byte[] key = new byte[16];
    private static CbcCipher? cipher;
    internal static byte[] biv = new byte[16];
    private static bool keyReady;

    /// <summary>The AES key; setting it drops the cipher built for the old key.</summary>
    internal static byte[] bkey
    {
        get => key;
        private set
        {
            cipher?.Dispose();
            cipher = null;
            key = value;
        }
    }

    /// <summary>The cipher of the current key, built on first use and kept until the key changes.</summary>
    private static CbcCipher Cipher => cipher ??= new CbcCipher(key);

    /// <summary>Process start: key and IV zero, nothing may be read or written.</summary>
    internal static void ResetState()
    {
        bkey = new byte[16];
        biv = new byte[16];
        keyReady = false;
    }

    /// <summary>Builds the key from the "Save:Key" setting (Base64 of 16 bytes).</summary>
    internal static void C1()
    {
        var text = Services.Current.Settings.SaveKey;
        byte[] made;
        try
        {
            made = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            made = [];
        }
        // A wrong key would make every saved value read as missing and be overwritten: refuse to start.
        if (made.Length != 16) throw new InvalidOperationException("the save key setting must be the Base64 form of 16 bytes");
        bkey = made;
        keyReady = true;
    }

    /// <summary>Loads the IV from its entry; a missing or unusable entry gives an empty IV.</summary>
    internal static void D1() => biv = ReadStoredIv() ?? [];

    /// <summary>The IV entry's bytes when it holds Base64 of exactly 16 bytes, else null.</summary>
    internal static byte[]? ReadStoredIv()
    {
        var text = Store.GetString(GetPrefName("initialization"));
        try
        {
            var iv = Convert.FromBase64String(text);
            return iv.Length == 16 ? iv : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Draws a fresh IV (unpredictable, from the system's cryptographic generator).</summary>
    internal static void E1()
    {
        biv = new byte[16];
        RandomNumberGenerator.Fill(biv);
    }

    /// <summary>Writes the IV into its entry and flushes (deferred inside a batch).</summary>
    internal static void F1()
    {
        Store.SetString(GetPrefName("initialization"), Convert.ToBase64String(biv));
        Store.Save();
    }

    internal static string EncryptStringToBytes_Aes(string plainText)
    {
        EnsureReady();
        return Cipher.Encrypt(plainText, biv);
    }

    /// <summary>
    /// The same ciphertext as A1(key + number in invariant digits), without building that text: the score is
    /// enciphered on every kick, so the plain text is formatted on the stack.
    /// </summary>
    public static string A1(string key, int number)
    {
        EnsureReady();
        const int longestNumber = 11; // "-2147483648"
        if (key.Length > 128) return EncryptStringToBytes_Aes(key + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Span<char> plain = stackalloc char[128 + longestNumber];
        key.AsSpan().CopyTo(plain);
        number.TryFormat(plain[key.Length..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        return Cipher.Encrypt(plain[..(key.Length + digits)], biv);
    }

    internal static string DecryptStringFromBytes_Aes(string cipherText)
    {
        EnsureReady();
        if (biv.Length != 16 || cipherText.Length == 0) return "";
        try
        {
            return Cipher.Decrypt(cipherText, biv) ?? "";
        }
        catch (CryptographicException)
        {
            return "";
        }
    }

    /// <summary>
    /// The number after key in a ciphertext, read as B1 then a check of the key and an invariant integer parse
    /// would read it; 0 when any step fails. Short texts are deciphered on the stack.
    /// </summary>
    public static int B1Number(string cipherText, string key)
    {
        EnsureReady();
        if (biv.Length != 16 || cipherText.Length == 0) return 0;
        Span<char> plain = stackalloc char[160];
        bool fits;
        var written = 0;
        try
        {
            fits = Cipher.TryDecrypt(cipherText, biv, plain, out written);
        }
        catch (CryptographicException)
        {
            return 0;
        }
        // Not deciphered or too long for the stack: the plain path decides (a rare, broken or odd value).
        return fits ? NumberAfter(plain[..written], key) : NumberAfter(DecryptStringFromBytes_Aes(cipherText), key);
    }

    private static int NumberAfter(ReadOnlySpan<char> plain, string key) =>
        plain.StartsWith(key, StringComparison.Ordinal) &&
        int.TryParse(plain[key.Length..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : 0;

    private static void EnsureReady()
    {
        if (!keyReady) throw new InvalidOperationException("saved data used before the start-up step");
    }
}
