/*
 * Tests the encrypted store behind Utility's Saved methods: how entry names are scrambled, what
 * text reaches prefs.json, and what damaged entries read as. Most tests open a TestGame, call
 * StartManagers, write through Utility or directly into Prefs, then compare the game's own reading
 * with StoreFile, which decrypts the file on disk independently. StartManagers has to run before a
 * Saved call, because the store throws until then. Damaged entries give 0 or an empty text,
 * whereas an unusable key setting stops the start.
 */
using Zelvaro.Game.Core;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

public class SavedStoreTests
{
    /// <summary>
    /// Each character moves forward by its 1-based position in the name, along the cycle 0-9, A-Z,
    /// a-z. So "credit" becomes c+1=d, r+2=t, e+3=h, d+4=h, i+5=n, t+6=z, and in "zz" the first z
    /// moves one step to 0 and the second two steps to 1.
    /// </summary>
    [Theory]
    [InlineData("credit", "dthhnz")]
    [InlineData("initialization", StoreFile.IvEntry)]
    [InlineData("hiscore", "ikvgtxl")]
    [InlineData("zz", "01")] // past "z" the cycle continues at "0"
    [InlineData("9Z", "Ab")] // past "9" comes "A", past "Z" comes "a"
    public void Entry_names_are_scrambled(string key, string name) => Assert.Equal(name, SavedData.EntryName(key));

    [Fact]
    public void Every_saved_key_has_a_name_of_its_length_made_of_letters_and_digits()
    {
        foreach (var key in Utility.SavedKeys)
        {
            var name = SavedData.EntryName(key);
            Assert.Equal(key.Length, name.Length);
            Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c), $"{key} -> {name}"));
            Assert.NotEqual(key, name);
        }
    }

    [Theory]
    [InlineData("credit", 42)]
    [InlineData("review", -1)]
    [InlineData("hiscore", int.MaxValue)]
    [InlineData("score", int.MinValue)]
    public void An_integer_reaches_prefs_json_encrypted_with_the_shipped_key(string key, int value)
    {
        using var g = new TestGame();
        g.StartManagers();
        Utility.SavedSetInt(key, value);

        var text = StoreFile.Entry(g, SavedData.EntryName(key));
        Assert.DoesNotContain(value.ToString(), text);
        // The encrypted text is the key followed by the value, such as "credit42". That prefix
        // ties an entry to its key, so an entry copied from another key can be told apart.
        Assert.Equal(key + value, StoreFile.Plain(g, SavedData.EntryName(key)));
        Assert.Equal(value, Utility.SavedGetInt(key));
        Assert.Equal(value.ToString(), Utility.SavedGetString(key));
    }

    [Theory]
    [InlineData("")]
    [InlineData("KENJI")]
    [InlineData("名前 ✓")]
    public void A_text_round_trips_through_the_file_as_key_then_value(string value)
    {
        using var g = new TestGame();
        g.StartManagers();
        Utility.SavedSetString("name", value);

        Assert.Equal("name" + value, StoreFile.Plain(g, "ocpi"));
        Assert.Equal(value, Utility.SavedGetString("name"));
    }

    /// <summary>
    /// A row with an empty second column stores its first column as it stands; otherwise the test
    /// builds the entry from the second. Text and number are judged separately: "creditabc" has the
    /// right prefix, so the text is "abc" while the integer is 0.
    /// </summary>
    public static TheoryData<string, string, int, string> Unreadable => new()
    {
        // entry text, how it was made, int read, text read
        { "not base64 at all!", "", 0, "" },
        { "", "", 0, "" },
        { "AAAA", "", 0, "" }, // Base64, but not a whole block
        { "AAAAAAAAAAAAAAAAAAAAAA==", "", 0, "" }, // one block, bad padding under this key
        { "", "other-key", 0, "" }, // another key's entry copied over
        { "", "plain:creditabc", 0, "abc" }, // not a number
        { "", "plain:credit 7 ", 7, " 7 " }, // a sign and white space are accepted
        { "", "plain:credit+8", 8, "+8" },
        { "", "plain:cred", 0, "" }, // does not begin with the key text
        { "", "plain:9credit", 0, "" },
        { "", "plain:credit99999999999", 0, "99999999999" }, // beyond 32 bits
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Malformed_entries_read_as_zero_or_empty_and_never_throw(string entry, string made, int asInt, string asText)
    {
        using var g = new TestGame();
        g.StartManagers();
        // The copied entry is sound in itself but decrypts to "mode3", which does not begin with
        // "credit". The "plain:" rows are encrypted properly by A1, so only the content found
        // after decryption is unusual.
        if (made == "other-key")
        {
            Utility.SavedSetInt("mode", 3);
            entry = g.World.Prefs.GetString(SavedData.EntryName("mode"));
        }
        else if (made.StartsWith("plain:")) entry = Utility.A1(made["plain:".Length..]);
        // Written straight into Prefs, because SavedSetInt and SavedSetString would add the key
        // prefix and encrypt, and no malformed entry could be made.
        g.World.Prefs.SetString(SavedData.EntryName("credit"), entry);

        Assert.Equal(asInt, Utility.SavedGetInt("credit"));
        Assert.Equal(asText, Utility.SavedGetString("credit"));
    }

    [Fact]
    public void An_integer_entry_where_text_is_expected_and_a_missing_entry_read_as_nothing()
    {
        using var g = new TestGame();
        g.StartManagers();
        g.World.Prefs.SetInt(SavedData.EntryName("credit"), 5);

        Assert.Equal(0, Utility.SavedGetInt("credit"));
        Assert.False(Utility.SavedHasKey("nothing"));
        Assert.Equal(0, Utility.SavedGetInt("nothing"));
        Assert.Equal("", Utility.SavedGetString("nothing"));
    }

    [Fact]
    public void Every_write_is_on_disk_when_it_returns()
    {
        using var g = new TestGame();
        g.StartManagers();
        // No Prefs.Save follows these writes. StoreFile reads the file itself, so the checks pass
        // only if each setter has flushed before returning.
        Utility.SavedSetString("objectid", "abc123");
        Utility.SavedSetInt("view", 1);

        Assert.Equal("objectidabc123", StoreFile.Plain(g, SavedData.EntryName("objectid")));
        Assert.Equal("view1", StoreFile.Plain(g, SavedData.EntryName("view")));
    }

    [Theory]
    [InlineData("score123")]
    [InlineData("")]
    public void A1_and_B1_round_trip_and_B1_of_garbage_is_empty(string plain)
    {
        using var g = new TestGame();
        g.StartManagers();
        Assert.Equal(plain, Utility.B1(Utility.A1(plain)));
        Assert.Equal("", Utility.B1("#not-cipher#"));
        // Sixteen bytes are valid Base64 and one whole AES block, so this input gets as far as
        // decryption, unlike the text above.
        Assert.Equal("", Utility.B1(Convert.ToBase64String(new byte[16])));
    }

    [Fact]
    public void The_store_refuses_work_before_the_start_up_step()
    {
        // StartManagers is left out on purpose here. Both directions must throw, as a quiet 0 from
        // the read would look like a real saved value.
        using var g = new TestGame();
        Assert.Throws<InvalidOperationException>(() => Utility.SavedSetInt("credit", 1));
        Assert.Throws<InvalidOperationException>(() => Utility.SavedGetInt("credit"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64")]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==AA")]
    [InlineData("AAECAwQFBgc=")] // 8 bytes
    public void A_bad_save_key_setting_stops_the_start_and_leaves_the_file_alone(string key)
    {
        // Two launches share this folder, so the test makes and deletes it itself; the GUID keeps
        // it apart from other runs.
        var dir = Path.Combine(Path.GetTempPath(), "zelvaro-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestGame(dataDir: dir))
            {
                first.StartManagers();
                Utility.SavedSetInt("credit", 33);
            }
            var before = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            using var g = new TestGame(dataDir: dir);
            g.Settings.SaveKey = key;
            Assert.Throws<InvalidOperationException>(g.StartManagers);
            // The whole file is compared, since a start that got as far as re-encrypting without a
            // usable key could cost the player the saved 33 credits.
            Assert.Equal(before, File.ReadAllText(g.PrefsFile.Path));
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before the
            // folder is deleted.
            Directory.Delete(dir, true);
        }
    }
}
