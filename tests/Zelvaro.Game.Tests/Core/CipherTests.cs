using System.Security.Cryptography;
using System.Text;
using Zelvaro.Game.Core;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>The value cipher: exact AES-128-CBC/PKCS #7/Base64 output, and "" for everything that does not decipher.</summary>
public class CipherTests
{
    private const string ShippedKey = TestGame.DefaultSaveKey; // "ZelvaroSaveKey1!"
    private const string CountingKey = "AAECAwQFBgcICQoLDA0ODw=="; // bytes 00 01 … 0f
    private static readonly byte[] CountingIv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
    private static readonly byte[] OtherIv = Convert.FromHexString("f0e1d2c3b4a5968778695a4b3c2d1e0f");

    private static TestGame Start(string key, byte[] iv)
    {
        var g = new TestGame();
        g.Settings.SaveKey = key;
        g.StartManagers();
        Utility.biv = iv;
        return g;
    }

    // Expected texts from `printf '%s' PLAIN | openssl enc -aes-128-cbc -K KEYHEX -iv IVHEX -base64 -A`.
    public static TheoryData<string, string, byte[], string> KnownAnswers => new()
    {
        { ShippedKey, "", CountingIv, "ZyHgmVLA/M/FgvG9jP1WNA==" }, // a whole block of padding
        { ShippedKey, "score4711", CountingIv, "BrmDNa5K1Bi/1yBPZqglXQ==" },
        { ShippedKey, "credit9", CountingIv, "3rBNzvxkntGFyg0drkrIWg==" },
        { ShippedKey, "hiscoredate63901", CountingIv, "aGTk3TNPnnZzvRcOilidfIdupvp4Z12Dxho4cUYAUPg=" }, // exactly one block
        { ShippedKey, "objectidQx7Rk2LmZp9sTb", CountingIv, "aCnk+L3dzx+a6YBcJXwsNtiof089dNCo8W/QRrfcOTw=" }, // two blocks, chained
        { ShippedKey, "name名前 ✓", CountingIv, "uO+r/OGRlIfkkbu67Wbo4Q==" }, // UTF-8 without a byte-order mark
        { ShippedKey, "score4711", OtherIv, "UIMUBfiSk4OruCUivMKfCA==" },
        { CountingKey, "score4711", CountingIv, "gdlxrXcfEPYq3TGU8q5XcQ==" },
    };

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void A1_gives_the_standard_ciphertext_and_B1_reads_it_back(string key, string plain, byte[] iv, string expected)
    {
        using var g = Start(key, iv);
        Assert.Equal(expected, Utility.A1(plain));
        Assert.Equal(expected, Utility.A1(plain)); // the reused cipher starts every text afresh
        Assert.Equal(plain, Utility.B1(expected));
    }

    [Fact]
    public void A_new_IV_or_a_new_key_in_the_same_process_is_used_at_once()
    {
        using (var g = Start(ShippedKey, CountingIv))
        {
            Assert.Equal("BrmDNa5K1Bi/1yBPZqglXQ==", Utility.A1("score4711"));
            Utility.biv = OtherIv;
            Assert.Equal("UIMUBfiSk4OruCUivMKfCA==", Utility.A1("score4711"));
            Assert.Equal("", Utility.B1("BrmDNa5K1Bi/1yBPZqglXQ==")); // first block garbles, padding fails
        }
        using var next = Start(CountingKey, CountingIv); // a later "process" with another key
        Assert.Equal("gdlxrXcfEPYq3TGU8q5XcQ==", Utility.A1("score4711"));
        Assert.Equal("", Utility.B1("BrmDNa5K1Bi/1yBPZqglXQ=="));
    }

    [Fact]
    public void Encrypting_with_an_IV_that_is_not_16_bytes_fails_and_decrypting_gives_empty()
    {
        using var g = Start(ShippedKey, []);
        Assert.Throws<ArgumentException>(() => Utility.A1("score1"));
        Assert.Equal("", Utility.B1("BrmDNa5K1Bi/1yBPZqglXQ=="));
    }

    /// <summary>Ciphertexts whose last block deciphers, under the shipped key and counting IV, to these bytes.</summary>
    public static TheoryData<string> LastBlocks => new()
    {
        "0f0f0f0f0f0f0f0f0f0f0f0f0f0f0f01", // one byte of padding
        "10101010101010101010101010101010", // a whole block of padding
        "41424344454647484940404040404000", // pad 0
        "41424344454647484911111111111111", // pad 17
        "41424344454647484907070707070707", // pad 7, consistent
        "41424344454647484907070707080707", // pad 7, one byte off
        "41424344454647484907070707070708", // pad 8, one byte short
        "c3284142434445464748490303030303", // invalid UTF-8 before the padding
    };

    [Theory]
    [MemberData(nameof(LastBlocks))]
    public void Padding_is_checked_exactly_as_the_library_checks_it(string lastBlockHex)
    {
        using var g = Start(ShippedKey, CountingIv);
        var plain = Convert.FromHexString("73636f72653132333435363738393031" + lastBlockHex);
        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(ShippedKey);
        var text = Convert.ToBase64String(aes.EncryptCbc(plain, CountingIv, PaddingMode.None));

        Assert.Equal(LibraryDecrypt(text, CountingIv), Utility.B1(text));
    }

    public static TheoryData<string> NotCiphertexts => new()
    {
        "",
        "   ",
        "#not-cipher#",
        "AAAA", // Base64 of 3 bytes
        "AAAAAAAAAAAAAAAAAAAAAA", // 16 bytes, closing "=" left out
        "BrmDNa5K1Bi/1yBPZqglXQ==AA", // text after the closing "="
        "BrmDNa5K1Bi/1yBPZqglXQ", // missing padding characters
        "BrmDNa5K1Bi/1yBPZqglXQ==\n", // a trailing line break
        "BrmD Na5K\r\n1Bi/1yBP\tZqglXQ==", // white space inside
        "aCnk+L3dzx+a6YBcJXwsNtiof089dNCo8W/QRrfcOTw=", // two blocks
        "aCnk+L3dzx+a6YBcJXwsNg==", // first of two blocks only: padding fails
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", // 32 zero bytes under this key
        "3rBNzvxkntGFyg0drkrIWg==", // "credit9" under the shipped key, read under another
    };

    [Theory]
    [MemberData(nameof(NotCiphertexts))]
    public void Odd_texts_decrypt_exactly_as_the_library_would(string text)
    {
        using var g = Start(CountingKey, CountingIv);
        Assert.Equal(LibraryDecrypt(text, CountingIv, CountingKey), Utility.B1(text));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAA=")] // 17 bytes: not a whole number of blocks
    [InlineData("gdlxrXcfEPYq3TGU8q5XcQ==")] // "score4711" under another key
    public void Texts_that_do_not_decipher_under_this_key_give_empty(string text)
    {
        using var g = Start(ShippedKey, CountingIv);
        Assert.Equal("", Utility.B1(text));
    }

    [Fact]
    public void Round_trips_of_many_lengths_match_the_library()
    {
        using var g = Start(ShippedKey, CountingIv);
        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(ShippedKey);
        var random = new Random(7);
        for (var n = 0; n < 70; n++)
        {
            var chars = new char[n];
            for (var i = 0; i < n; i++) chars[i] = (char)random.Next(0x20, 0x3100); // ASCII to CJK, two- and three-byte UTF-8
            var plain = new string(chars);
            var expected = Convert.ToBase64String(aes.EncryptCbc(new UTF8Encoding(false).GetBytes(plain), CountingIv, PaddingMode.PKCS7));
            Assert.Equal(expected, Utility.A1(plain));
            Assert.Equal(plain, Utility.B1(expected));
        }
    }

    [Theory]
    [InlineData("score", 4711)]
    [InlineData("score", 0)]
    [InlineData("score", -1)]
    [InlineData("score", int.MinValue)] // the longest number
    [InlineData("score", int.MaxValue)]
    [InlineData("", 42)]
    [InlineData("名前", -7)] // a key beyond ASCII
    public void A1_of_a_key_and_a_number_is_the_ciphertext_of_their_text(string key, int number)
    {
        using var g = Start(ShippedKey, CountingIv);
        var text = key + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cipher = Utility.A1(key, number);
        Assert.Equal(Utility.A1(text), cipher);
        Assert.Equal(text, LibraryDecrypt(cipher, CountingIv));
        if (text == "score4711") Assert.Equal("BrmDNa5K1Bi/1yBPZqglXQ==", cipher);
    }

    [Fact]
    public void A1_of_a_key_too_long_for_the_stack_buffer_still_enciphers_the_whole_text()
    {
        using var g = Start(ShippedKey, CountingIv);
        foreach (var length in new[] { 127, 128, 129, 300 })
        {
            var key = new string('k', length);
            Assert.Equal(key + "-2147483648", LibraryDecrypt(Utility.A1(key, int.MinValue), CountingIv));
        }
    }

    public static TheoryData<string, int> NumberTexts => new()
    {
        { "score4711", 4711 },
        { "score0", 0 },
        { "score-12", -12 },
        { "score+12", 12 },
        { "score-2147483648", int.MinValue },
        { "score2147483648", 0 }, // too large
        { "score", 0 },
        { "scorex1", 0 },
        { " score5", 0 }, // the key must come first
        { "score 5 ", 5 }, // white space round the number, as an integer parse allows
        { "credit9", 0 },
        { "score" + new string(' ', 200) + "7", 7 }, // longer than the stack buffer
        { "score" + new string('x', 200), 0 },
    };

    [Theory]
    [MemberData(nameof(NumberTexts))]
    public void B1Number_reads_the_number_after_the_key(string plain, int expected)
    {
        using var g = Start(ShippedKey, CountingIv);
        Assert.Equal(expected, Utility.B1Number(Utility.A1(plain), "score"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")] // not whole blocks
    [InlineData("UIMUBfiSk4OruCUivMKfCA==")] // another IV's ciphertext: the padding fails
    public void B1Number_of_what_does_not_decipher_is_zero(string cipher)
    {
        using var g = Start(ShippedKey, CountingIv);
        Assert.Equal(0, Utility.B1Number(cipher, "score"));
        Utility.biv = [];
        Assert.Equal(0, Utility.B1Number("BrmDNa5K1Bi/1yBPZqglXQ==", "score"));
    }

    private static string LibraryDecrypt(string text, byte[] iv, string key = ShippedKey)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = Convert.FromBase64String(key);
            return new UTF8Encoding(false).GetString(aes.DecryptCbc(Convert.FromBase64String(text), iv, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return "";
        }
    }
}
