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

    /// <summary>The SHA-256 of an id's bytes; null when the text is not an id this store could have made.</summary>
    public static byte[]? HashOf(string? id)
    {
        if (id is null || id.Length != TextLength) return null;
        foreach (var ch in id)
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not ('-' or '_')) return null;
        Span<byte> raw = stackalloc byte[Bytes];
        try
        {
            if (!Base64Url.TryDecodeFromChars(id, raw, out var written) || written != Bytes) return null;
        }
        catch (FormatException)
        {
            return null; // unused low bits set in the last character
        }
        // Only the canonical spelling counts, so one record has exactly one id text.
        if (Base64Url.EncodeToString(raw) != id) return null;
        return SHA256.HashData(raw);
    }
}
