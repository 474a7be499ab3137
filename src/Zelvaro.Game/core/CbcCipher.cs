using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Zelvaro.Game.Core;

/// <summary>
/// AES-128-CBC with PKCS #7 padding and Base64 text under one key, built once per key. The chaining and the
/// padding are done here around a reused ECB block transform, because the library's one-shot CBC calls create a
/// native cipher context on every call; this way a short text allocates only its result string.
/// Main thread only: the transforms are not thread-safe.
/// </summary>
internal sealed class CbcCipher : IDisposable
{
    public const int Block = 16;
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly Aes aes;
    private readonly ICryptoTransform encryptor;
    private readonly ICryptoTransform decryptor;

    public CbcCipher(byte[] key)
    {
        aes = Aes.Create();
        aes.Key = key;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        encryptor = aes.CreateEncryptor();
        decryptor = aes.CreateDecryptor();
    }

    /// <summary>The Base64 ciphertext of the UTF-8 bytes of a text.</summary>
    public string Encrypt(ReadOnlySpan<char> text, ReadOnlySpan<byte> iv)
    {
        if (iv.Length != Block) throw new ArgumentException("the IV must be 16 bytes long", nameof(iv));
        var count = Utf8.GetByteCount(text);
        var length = (count / Block + 1) * Block; // PKCS #7 always adds 1 to 16 bytes
        var plain = ArrayPool<byte>.Shared.Rent(length);
        var cipher = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Utf8.GetBytes(text, plain.AsSpan());
            plain.AsSpan(count, length - count).Fill((byte)(length - count));
            var previous = iv;
            for (var at = 0; at < length; at += Block)
            {
                Xor(plain.AsSpan(at, Block), previous);
                encryptor.TransformBlock(plain, at, Block, cipher, at);
                previous = cipher.AsSpan(at, Block);
            }
            return Convert.ToBase64String(cipher.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(plain, clearArray: true);
            ArrayPool<byte>.Shared.Return(cipher);
        }
    }

    /// <summary>The text of a Base64 ciphertext; null when it is not Base64, not whole blocks or badly padded.</summary>
    public string? Decrypt(string base64, ReadOnlySpan<byte> iv)
    {
        var (cipher, plain) = Rent(base64);
        try
        {
            var length = DecryptInto(base64, iv, cipher, plain);
            return length < 0 ? null : Utf8.GetString(plain, 0, length);
        }
        finally
        {
            Return(cipher, plain);
        }
    }

    /// <summary>Deciphers into a caller's buffer of characters; false when Decrypt would give null or the text does not fit.</summary>
    public bool TryDecrypt(string base64, ReadOnlySpan<byte> iv, Span<char> text, out int written)
    {
        written = 0;
        var (cipher, plain) = Rent(base64);
        try
        {
            var length = DecryptInto(base64, iv, cipher, plain);
            return length >= 0 && Utf8.TryGetChars(plain.AsSpan(0, length), text, out written);
        }
        finally
        {
            Return(cipher, plain);
        }
    }

    private static (byte[] Cipher, byte[] Plain) Rent(string base64)
    {
        var room = (base64.Length + 3) / 4 * 3; // at least the decoded length, white space included
        return (ArrayPool<byte>.Shared.Rent(room), ArrayPool<byte>.Shared.Rent(room));
    }

    private static void Return(byte[] cipher, byte[] plain)
    {
        ArrayPool<byte>.Shared.Return(cipher);
        ArrayPool<byte>.Shared.Return(plain, clearArray: true);
    }

    /// <summary>The length of the unpadded plain bytes left in plain, or -1.</summary>
    private int DecryptInto(string base64, ReadOnlySpan<byte> iv, byte[] cipher, byte[] plain)
    {
        if (iv.Length != Block) return -1;
        if (!Convert.TryFromBase64String(base64, cipher, out var length)) return -1;
        if (length == 0 || length % Block != 0) return -1;
        decryptor.TransformBlock(cipher, 0, length, plain, 0);
        for (var at = length - Block; at >= 0; at -= Block)
            Xor(plain.AsSpan(at, Block), at == 0 ? iv : cipher.AsSpan(at - Block, Block));
        int pad = plain[length - 1];
        if (pad == 0 || pad > Block) return -1;
        for (var i = length - pad; i < length - 1; i++)
            if (plain[i] != pad) return -1;
        return length - pad;
    }

    private static void Xor(Span<byte> block, ReadOnlySpan<byte> with)
    {
        for (var i = 0; i < Block; i++) block[i] ^= with[i];
    }

    public void Dispose()
    {
        encryptor.Dispose();
        decryptor.Dispose();
        aes.Dispose();
    }
}
