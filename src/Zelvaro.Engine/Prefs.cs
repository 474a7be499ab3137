using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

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
    private readonly IPrefsFile? file;
    private readonly Dictionary<string, JsonNode> entries = new(StringComparer.Ordinal);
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
    public IEnumerable<string> Keys => entries.Keys;

    private void Load()
    {
        var text = file!.Read();
        if (text == null) return;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv && (jv.TryGetValue<string>(out _) || jv.TryGetValue<long>(out _)))
                    entries[k] = jv.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            entries.Clear();
            file.KeepAside();
            RecoveredFromUnreadable = true;
        }
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string GetString(string key, string fallback = "")
    {
        if (!entries.TryGetValue(key, out var v)) return fallback;
        return v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : fallback;
    }

    public int GetInt(string key, int fallback = 0)
    {
        if (!entries.TryGetValue(key, out var v)) return fallback;
        if (v is JsonValue jv && jv.TryGetValue<long>(out var n) && n is >= int.MinValue and <= int.MaxValue) return (int)n;
        return fallback;
    }

    public void SetString(string key, string value)
    {
        entries[key] = JsonValue.Create(value);
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        entries[key] = JsonValue.Create(value);
        dirty = true;
    }

    public void DeleteKey(string key) => dirty |= entries.Remove(key);

    /// <summary>Writes the settings to storage (deferred to the end of a batch).</summary>
    public void Save()
    {
        if (batchDepth > 0) return;
        if (file == null)
        {
            dirty = false;
            return;
        }
        var obj = new JsonObject();
        foreach (var (k, v) in entries) obj[k] = v.DeepClone();
        file.ReplaceAtomically(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        dirty = false;
    }

    /// <summary>Moves the file as it stands aside (kept, renamed); the next flush writes a fresh one.</summary>
    public void KeepFileAside()
    {
        if (file?.Read() != null) file.KeepAside();
    }

    /// <summary>Groups writes so that they reach storage together in one atomic flush.</summary>
    public void RunBatch(Action writes)
    {
        batchDepth++;
        try
        {
            writes();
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

    public string? Read()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            return File.ReadAllText(Path, new UTF8Encoding(false, true));
        }
        catch (DecoderFallbackException)
        {
            return "\u0000"; // not UTF-8: unreadable
        }
    }

    public void ReplaceAtomically(string text)
    {
        var tmp = Path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, Path, true);
    }

    public void KeepAside()
    {
        var aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var n = 1;
        while (File.Exists(aside)) aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n++}";
        File.Move(Path, aside);
    }
}
