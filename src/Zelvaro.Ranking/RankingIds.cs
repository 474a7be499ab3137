using System.Buffers.Text;
using System.Security.Cryptography;

namespace Zelvaro.Ranking;

/// <summary>
/// Object ids: 16 random bytes from the system's cryptographic generator, as base64url (22 characters).
/// Knowing the id is the one right to change a record, so stores keep only its SHA-256.
/// </summary>
public static class RankingIds
{
    public const int Bytes = 16;
    public const int TextLength = 22;

    public static string NewId() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>A fresh registration key: as an id, 16 random bytes from the system's cryptographic generator.</summary>
    public static string NewRegistrationKey() => NewId();

    /// <summary>True when the text is a registration key this store could take: the canonical spelling of 16 bytes.</summary>
    public static bool IsRegistrationKey(string? key) => HashOf(key) != null;

    /// <summary>
    /// What a store keeps of a registration key: a keyed hash under a label of its own, so it matches neither the
    /// key, nor the id the key makes, nor that id's hash. Null when the text is not a key.
    /// </summary>
    public static byte[]? RegistrationHashOf(string? key) =>
        DecodeCanonical(key) is { } raw ? HMACSHA256.HashData(raw, "Zelvaro registration key"u8) : null;

    /// <summary>
    /// The object id of the record a registration key creates: the first 16 bytes of a keyed hash of the key, so
    /// the store can answer the same id to the same key again without keeping either. Whoever holds the key may
    /// learn the id, as the device that made it may; the hashes the store keeps lead to neither. Null when the text
    /// is not a key.
    /// </summary>
    public static string? IdFromRegistrationKey(string? key) =>
        DecodeCanonical(key) is { } raw ? Base64Url.EncodeToString(HMACSHA256.HashData(raw, "Zelvaro object id"u8).AsSpan(0, Bytes)) : null;

    /// <summary>The SHA-256 of an id's bytes; null when the text is not an id this store could have made.</summary>
    public static byte[]? HashOf(string? id) => DecodeCanonical(id) is { } raw ? SHA256.HashData(raw) : null;

    /// <summary>The 16 bytes of an id or key text in its one canonical base64url spelling; null otherwise.</summary>
    private static byte[]? DecodeCanonical(string? id)
    {
        if (id is null || id.Length != TextLength) return null;
        foreach (var ch in id)
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not ('-' or '_')) return null;
        var raw = new byte[Bytes];
        try
        {
            if (!Base64Url.TryDecodeFromChars(id, raw, out var written) || written != Bytes) return null;
        }
        catch (FormatException)
        {
            return null; // unused low bits set in the last character
        }
        // Only the canonical spelling counts, so one record has exactly one id text.
        return Base64Url.EncodeToString(raw) == id ? raw : null;
    }
}
