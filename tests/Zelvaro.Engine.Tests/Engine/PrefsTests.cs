/*
 * Checks the key-value store Prefs and its JSON file on disk, PrefsJsonFile. Prefs reads the file
 * when constructed, answers from memory and writes on Save or at the end of a batch, so tests
 * build a second Prefs on the same folder to see what really reached the disk. A file that cannot
 * be read is moved aside and the store starts empty. Writes go through a temporary file that is
 * then renamed, and CountingFile replaces the disk where the number of writes matters.
 */
using System.Text;
using System.Text.Json;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Engine;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test case, since they all use the same file name and may not
    /// see one another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-prefs", Guid.NewGuid().ToString("N"));

    public PrefsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IO error does not fail a test that has
        // already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Matches by prefix because the rest of the name varies: several unreadable files can be kept
    /// side by side.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(dir, "prefs.json.unreadable-*");

    [Fact]
    public void EntriesAreWrittenAsAUtf8JsonObjectOfStringsAndNumbers()
    {
        var prefs = new Prefs(new PrefsJsonFile(dir));
        prefs.SetString("name", "ゼルバロ \"quoted\"");
        prefs.SetInt("credit", 9);
        prefs.SetInt("neg", -12);
        prefs.Save();

        var bytes = File.ReadAllBytes(PrefsPath);
        // Checked on the raw bytes, since a text reader would drop the mark silently.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal(JsonValueKind.String, root.GetProperty("name").ValueKind);
        Assert.Equal("ゼルバロ \"quoted\"", root.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("credit").ValueKind);
        Assert.Equal(9, root.GetProperty("credit").GetInt32());

        // A new store has nothing in memory, so these values can only come from the file.
        var again = new Prefs(new PrefsJsonFile(dir));
        Assert.Equal("ゼルバロ \"quoted\"", again.GetString("name"));
        Assert.Equal(9, again.GetInt("credit"));
        Assert.Equal(-12, again.GetInt("neg"));
        Assert.False(again.RecoveredFromUnreadable);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkStillReads()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"credit\":4}")]);
        var prefs = new Prefs(new PrefsJsonFile(dir));
        Assert.False(prefs.RecoveredFromUnreadable);
        Assert.Equal(4, prefs.GetInt("credit"));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void WrittenValuesReadBackBeforeAnyFlush()
    {
        var prefs = new Prefs();
        prefs.SetInt("credit", 9);
        prefs.SetInt("min", int.MinValue);
        prefs.SetString("name", "x");
        prefs.SetString("credit2", "7");
        Assert.Equal(9, prefs.GetInt("credit"));
        Assert.Equal(int.MinValue, prefs.GetInt("min"));
        Assert.Equal("x", prefs.GetString("name"));
        // Reads do not convert: the number 9 read as text gives the empty fallback, and the text
        // "7" read as a number gives 0.
        Assert.Equal("", prefs.GetString("credit"));
        Assert.Equal(0, prefs.GetInt("credit2"));
        // A key holds one value of one kind. Writing text replaces the number, so the integer read
        // now returns the fallback it is given, -1.
        prefs.SetString("credit", "now text");
        Assert.Equal(-1, prefs.GetInt("credit", -1));
        prefs.DeleteKey("credit");
        Assert.False(prefs.HasKey("credit"));
    }

    // A value of the other kind, or out of range, reads as the fallback.
    [Theory]
    [InlineData("""{"k":"12"}""", 0, "12")]
    [InlineData("""{"k":12}""", 12, "")]
    [InlineData("""{"k":1.5}""", 0, "")]
    [InlineData("""{"k":true}""", 0, "")]
    [InlineData("""{"k":null}""", 0, "")]
    [InlineData("""{"k":9999999999}""", 0, "")]
    [InlineData("""{}""", 0, "")]
    public void ValuesOfAnotherKindReadAsMissing(string json, int expectedInt, string expectedText)
    {
        File.WriteAllText(PrefsPath, json);
        var prefs = new Prefs(new PrefsJsonFile(dir));
        Assert.Equal(expectedInt, prefs.GetInt("k"));
        Assert.Equal(expectedText, prefs.GetString("k"));
        Assert.False(prefs.RecoveredFromUnreadable);
    }

    [Fact]
    public void EntriesOfOtherKindsSurviveAFlush()
    {
        File.WriteAllText(PrefsPath, """{"f":1.5,"b":true,"o":{"x":1}}""");
        var prefs = new Prefs(new PrefsJsonFile(dir));
        // The store has no accessors in use here for fractions, booleans or objects, yet a flush
        // rewrites the whole file, so it has to carry such entries through unchanged.
        prefs.SetInt("n", 1);
        prefs.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(1.5, doc.RootElement.GetProperty("f").GetDouble());
        Assert.True(doc.RootElement.GetProperty("b").GetBoolean());
        Assert.Equal(1, doc.RootElement.GetProperty("o").GetProperty("x").GetInt32());
    }

    /// <summary>
    /// Covers an empty file, a cut-off object, valid JSON whose root is not an object, a repeated
    /// key and invalid UTF-8. A repeated key counts as unreadable rather than letting one of the
    /// values win.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"credit\":"),
        Encoding.UTF8.GetBytes("[1,2,3]"),
        Encoding.UTF8.GetBytes("\"just text\""),
        Encoding.UTF8.GetBytes("{\"a\":1,\"a\":2}"),
        new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D }, // {"??":1} with bytes that are not UTF-8
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsEmpty(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var prefs = new Prefs(new PrefsJsonFile(dir));

        Assert.True(prefs.RecoveredFromUnreadable);
        Assert.Equal(0, prefs.Count);
        var aside = Assert.Single(AsideFiles());
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The file is moved, not copied, so the next start finds no file instead of recovering
        // from the same one again.
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("credit", 9);
        prefs.Save();
        // The save that follows writes a new file and must leave the kept one byte for byte as it
        // was.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(9, new Prefs(new PrefsJsonFile(dir)).GetInt("credit"));
    }

    [Fact]
    public void TwoUnreadableFilesInARowAreBothKept()
    {
        File.WriteAllText(PrefsPath, "{");
        // Construction alone reads the file and moves it aside; the store itself is not needed.
        _ = new Prefs(new PrefsJsonFile(dir));
        File.WriteAllText(PrefsPath, "[");
        _ = new Prefs(new PrefsJsonFile(dir));
        // Sorted because a directory listing comes in no promised order.
        var texts = AsideFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["[", "{"], texts);
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFileWhole()
    {
        var file = new PrefsJsonFile(dir);
        var prefs = new Prefs(file);
        prefs.SetInt("credit", 9);
        prefs.Save();

        // Fails the write after the temporary file is written but before it takes the real name,
        // which is the moment a crash would leave both files behind.
        file.BeforeRename = () => throw new IOException("power cut");
        prefs.SetInt("credit", 3);
        var failures = new List<Exception>();
        prefs.WriteFailed += failures.Add;
        prefs.Save(); // a failed write is reported, not thrown: the game goes on
        Assert.Equal("power cut", Assert.Single(failures).Message);
        Assert.True(prefs.LastWriteFailed);
        // Memory keeps the new value 3 although the disk still holds 9, as the reread below shows.
        Assert.Equal(3, prefs.GetInt("credit"));

        var reread = new Prefs(new PrefsJsonFile(dir));
        Assert.False(reread.RecoveredFromUnreadable);
        Assert.Equal(9, reread.GetInt("credit"));

        // The leftover temporary file does not get in the way of the next flush.
        file.BeforeRename = null;
        // No value is set in between, so this Save has to write out what the failed one could not.
        prefs.Save();
        Assert.False(prefs.LastWriteFailed);
        Assert.Equal(3, new Prefs(new PrefsJsonFile(dir)).GetInt("credit"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Keeps each written text in memory. Read returns null, which stands for no file yet, so the
    /// store starts empty without a recovery.
    /// </summary>
    private sealed class CountingFile : IPrefsFile
    {
        public List<string> Writes { get; } = new();
        public string? Read() => null;
        public void ReplaceAtomically(string text) => Writes.Add(text);
        public void KeepAside() { }
    }

    [Fact]
    public void ABatchFlushesOnceAtItsEnd()
    {
        var file = new CountingFile();
        var prefs = new Prefs(file);
        prefs.RunBatch(() =>
        {
            prefs.SetInt("a", 1);
            prefs.Save();
            // Neither the end of the inner batch nor the Save calls write anything; the outermost
            // batch writes once, with the entries of both.
            prefs.RunBatch(() => prefs.SetString("b", "x"));
            prefs.Save();
        });
        var written = Assert.Single(file.Writes);
        using var doc = JsonDocument.Parse(written);
        Assert.Equal(1, doc.RootElement.GetProperty("a").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("b").GetString());
    }

    [Fact]
    public void ABatchThatThrowsChangesNothing()
    {
        var file = new CountingFile();
        var prefs = new Prefs(file);
        prefs.SetInt("a", 1);
        prefs.Save();
        // The exception reaches the caller after the entries are put back: a returns from 2 to the
        // saved 1, b disappears, and the write count stays at the one made before the batch.
        Assert.Throws<InvalidOperationException>(() => prefs.RunBatch(() =>
        {
            prefs.SetInt("a", 2);
            prefs.SetInt("b", 2);
            throw new InvalidOperationException("midway");
        }));
        Assert.Single(file.Writes);
        Assert.Equal(1, prefs.GetInt("a"));
        Assert.False(prefs.HasKey("b"));
    }
}
