using System.Text;
using System.Text.Json;

namespace Zelvaro.Engine;

/// <summary>Where the stored settings live; a test can stand in a store that fails midway.</summary>
public interface IPrefsFile
{
    /// <summary>The file's text, or null when there is none.</summary>
    string? Read();
    /// <summary>Replaces the whole file atomically: either the old or the new text survives a crash.</summary>
    void ReplaceAtomically(string text);
    /// <summary>Moves an unreadable file out of the way, keeping it.</summary>
    void KeepAside();
}

/// <summary>Stored settings: text and integer entries, flushed as one JSON object.</summary>
public sealed class Prefs
{
    /// <summary>One entry: a text, an integer, or a JSON value of another kind kept as read.</summary>
    private readonly record struct Entry(string? Text, long Number, bool IsNumber, JsonElement Other);

    private readonly IPrefsFile? file;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private int batchDepth;
    private bool dirty;

    /// <summary>In-memory settings (tests).</summary>
    public Prefs() { }

    public Prefs(IPrefsFile file)
    {
        this.file = file;
        Load();
    }

    /// <summary>True when a file existed but could not be read and was kept aside.</summary>
    public bool RecoveredFromUnreadable { get; private set; }

    public int Count => entries.Count;

    private void Load()
    {
        var text = file!.Read();
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (entries.ContainsKey(p.Name)) throw new JsonException("duplicate entry");
                var v = p.Value;
                // Entries of other kinds are kept as they are (never lost on the next flush) and read as missing.
                entries[p.Name] = v.ValueKind switch
                {
                    JsonValueKind.String => new Entry(v.GetString(), 0, false, default),
                    JsonValueKind.Number when v.TryGetInt64(out var n) => new Entry(null, n, true, default),
                    _ => new Entry(null, 0, false, v.Clone()),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            entries.Clear();
            file.KeepAside();
            RecoveredFromUnreadable = true;
        }
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var e) && e.Text != null ? e.Text : fallback;

    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var e) && e.IsNumber && e.Number is >= int.MinValue and <= int.MaxValue
            ? (int)e.Number
            : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = new Entry(value, 0, false, default);
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        entries[key] = new Entry(null, value, true, default);
        dirty = true;
    }

    public void DeleteKey(string key) => dirty |= entries.Remove(key);

    /// <summary>
    /// Raised when a flush could not reach storage (disk full, folder gone or read-only). The old file stays
    /// whole, the values stay in memory and the next flush tries again with all of them.
    /// </summary>
    public event Action<Exception>? WriteFailed;

    /// <summary>True while the last flush failed.</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>Writes the settings to storage (deferred to the end of a batch).</summary>
    public void Save()
    {
        if (batchDepth > 0) return;
        if (file == null)
        {
            dirty = false;
            return;
        }
        try
        {
            file.ReplaceAtomically(ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteFailed = true;
            WriteFailed?.Invoke(e);
            return;
        }
        LastWriteFailed = false;
        dirty = false;
    }

    /// <summary>Moves the file as it stands aside (kept, renamed); the next flush writes a fresh one.</summary>
    public void KeepFileAside()
    {
        if (file?.Read() != null) file.KeepAside();
    }

    private string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, e) in entries)
            {
                w.WritePropertyName(k);
                if (e.Text != null) w.WriteStringValue(e.Text);
                else if (e.IsNumber) w.WriteNumberValue(e.Number);
                else e.Other.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Groups writes so that they reach storage together in one atomic flush. When the writes throw, the
    /// entries go back to what they were before the batch and nothing is flushed.
    /// </summary>
    public void RunBatch(Action writes)
    {
        var before = batchDepth == 0 ? new Dictionary<string, Entry>(entries, StringComparer.Ordinal) : null;
        var wasDirty = dirty;
        batchDepth++;
        try
        {
            writes();
        }
        catch when (before != null)
        {
            entries.Clear();
            foreach (var (k, v) in before) entries[k] = v;
            dirty = wasDirty;
            throw;
        }
        finally
        {
            batchDepth--;
        }
        if (batchDepth == 0 && dirty) Save();
    }
}

/// <summary>prefs.json in the data folder, replaced through a temporary file and a rename.</summary>
public sealed class PrefsJsonFile : IPrefsFile
{
    public PrefsJsonFile(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, "prefs.json");
    }

    public string Path { get; }

    /// <summary>Test hook: runs after the temporary file is on disk, before the rename (a crash there).</summary>
    internal Action? BeforeRename;

    public string? Read()
    {
        var kind = FileKind.Of(Path, out var error);
        if (kind == FileKindName.Missing) return null;
        // Never opened unless it is a regular file: a FIFO would wait for a writer, a device read without end.
        if (kind != FileKindName.Regular)
            throw new IOException($"'{Path}' is {(error ?? FileKind.Describe(kind))}, not a regular file");
        try
        {
            return File.ReadAllText(Path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            return "\u0000"; // not UTF-8 or not readable: kept aside by the caller
        }
    }

    private string TempPath => Path + ".tmp";

    public void ReplaceAtomically(string text) => Replace(new UTF8Encoding(false).GetBytes(text), BeforeRename);

    private void Replace(byte[] bytes, Action? beforeRename)
    {
        var tmp = TempPath;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true); // on disk before the rename, so the rename never exposes a half-written file
            }
            beforeRename?.Invoke();
            File.Move(tmp, Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched; a half-written temporary file is not left behind.
            if (FileKind.Of(tmp) == FileKindName.Regular)
                try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Why the game could not read and replace its file in this folder, or null when it can. Looks before it
    /// opens anything; the only write is the file replaced by its own bytes, so every file stays as it was.
    /// </summary>
    public static string? CheckUsable(string folder)
    {
        var folderKind = FileKind.Of(folder, out var folderError);
        if (folderError != null) return $"it cannot be looked at ({folderError})";
        if (folderKind is not (FileKindName.Missing or FileKindName.Directory)) return $"it is {FileKind.Describe(folderKind)}, not a folder";
        PrefsJsonFile file;
        try
        {
            file = new PrefsJsonFile(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be made ({e.Message})";
        }
        return file.CheckReadAndReplace();
    }

    private string? CheckReadAndReplace()
    {
        const string name = "prefs.json";
        var kind = FileKind.Of(Path, out var error);
        if (error != null) return $"{name} cannot be looked at ({error})";
        if (kind is not (FileKindName.Missing or FileKindName.Regular)) return $"{name} is {FileKind.Describe(kind)}, not a regular file";
        var tmpKind = FileKind.Of(TempPath, out var tmpError);
        if (tmpError != null) return $"{name}.tmp cannot be looked at ({tmpError})";
        if (tmpKind is not (FileKindName.Missing or FileKindName.Regular))
            return $"{name}.tmp is {FileKind.Describe(tmpKind)}, so {name} cannot be replaced";
        byte[]? bytes = null;
        if (kind == FileKindName.Regular)
        {
            try
            {
                bytes = File.ReadAllBytes(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{name} cannot be read ({e.Message})";
            }
        }
        try
        {
            if (bytes != null) Replace(bytes, null);
            else
            {
                using (new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None)) { }
                File.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name} cannot be written here ({e.Message})";
        }
        return null;
    }

    public void KeepAside()
    {
        var aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var n = 1;
        while (File.Exists(aside)) aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n++}";
        File.Move(Path, aside);
    }
}
