/*
 * Fills the manager's static tables from JSON texts. Each parameterless loader hands its built-in
 * text to the overload of the same name, which turns the JSON into strings through ReadArray or
 * ReadRows, parses them and writes the entries in place. Loops stop at the shorter of text and
 * table, so surplus elements are ignored and entries without an element keep their value. Text
 * that is no usable array ends a loader quietly, while a bad number becomes 0 everywhere except in
 * level rows, where it throws.
 */
using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Game.Core;

/// <summary>Loaders of the built-in tables: each text is a JSON array read into texts, then parsed.</summary>
public sealed partial class ManagerGame
{
    /// <summary>
    /// Lets "[1,2,]" read as two elements; JSON comments still count as malformed.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowTrailingCommas = true };

    public static void LoadParam() => LoadParam(GameTables.ParamText);
    public static void LoadLevel() => LoadLevel(GameTables.LevelTexts);
    public static void LoadSpeed() => LoadSpeed(GameTables.SpeedTexts);
    public static void LoadScore() => LoadScore(GameTables.ScoreTexts);
    public static void LoadBottleNum() => LoadBottleNum(GameTables.BottleNumTexts);

    internal static void LoadParam(string text)
    {
        var a = ReadArray(text);
        if (a == null) return;
        // With 3 elements, only entries 0 to 2 are written; nothing is cleared first.
        for (var i = 0; i < a.Length && i < Param.Length; i++) Param[i] = ParseFloat(a[i]);
    }

    internal static void LoadLevel(IReadOnlyList<string> texts)
    {
        for (var m = 0; m < texts.Count && m < Level.GetLength(0); m++)
        {
            var rows = ReadRows(texts[m]);
            if (rows == null) return; // this mode and the later ones keep zeros
            // An exception from ParseLevel leaves the loader, and the rows stored before it stay
            // in the table.
            for (var j = 0; j < rows.Length && j < Level.GetLength(1); j++) Level[m, j] = ParseLevel(rows[j]);
        }
    }

    internal static void LoadSpeed(IReadOnlyList<string> texts)
    {
        for (var m = 0; m < texts.Count && m < Speed.GetLength(0); m++)
        {
            var a = ReadArray(texts[m]);
            // Modes already loaded keep their values, and later texts are not tried even if they
            // are good.
            if (a == null) return;
            for (var k = 0; k < a.Length && k < Speed.GetLength(1); k++) Speed[m, k] = ParseFloat(a[k]);
        }
    }

    internal static void LoadScore(IReadOnlyList<string> texts)
    {
        for (var m = 0; m < texts.Count && m < Score.GetLength(0); m++)
        {
            var a = ReadArray(texts[m]);
            if (a == null) return;
            for (var k = 0; k < a.Length && k < Score.GetLength(1); k++) Score[m, k] = ParseIntOrZero(a[k]);
        }
    }

    internal static void LoadBottleNum(IReadOnlyList<string> texts)
    {
        for (var m = 0; m < texts.Count && m < BottleNum.Length; m++)
        {
            var a = ReadArray(texts[m]);
            if (a == null) return;
            // An empty array leaves the entry as it was; with several elements the last one wins.
            foreach (var e in a) BottleNum[m] = ParseIntOrZero(e); // one element per text
        }
    }

    /// <summary>A row of 21 integers; a field that is not an integer fails the load.</summary>
    private static LEVEL ParseLevel(string[] f)
    {
        // Fields are matched by position, so their order in the text must follow the initializer
        // below; fields past the 21st are ignored.
        if (f.Length < 21) throw new FormatException("a level row needs 21 fields");
        // The three time fields are divided by 1000f rather than 1000 to keep the fraction: 1500
        // becomes 1.5 seconds.
        return new LEVEL
        {
            SojournTime = ParseStrictInt(f[0]) / 1000f,
            Bottle_Speed_Min = ParseStrictInt(f[1]),
            Bottle_Speed_Max = ParseStrictInt(f[2]),
            Bomb_Speed_Min = ParseStrictInt(f[3]),
            Bomb_Speed_Max = ParseStrictInt(f[4]),
            AppearanceInterval = ParseStrictInt(f[5]) / 1000f,
            AppearanceNum = ParseStrictInt(f[6]),
            Guide = ParseStrictInt(f[7]),
            Percentage_Green = ParseStrictInt(f[8]),
            Percentage_Blue = ParseStrictInt(f[9]),
            Percentage_Red = ParseStrictInt(f[10]),
            Percentage_Bomb_High = ParseStrictInt(f[11]),
            Percentage_Bomb_Low = ParseStrictInt(f[12]),
            Percentage_Double = ParseStrictInt(f[13]),
            Percentage_BottleAndBombA = ParseStrictInt(f[14]),
            Percentage_BottleAndBombB = ParseStrictInt(f[15]),
            Tutorial1 = ParseStrictInt(f[16]),
            Tutorial2 = ParseStrictInt(f[17]),
            Tutorial3 = ParseStrictInt(f[18]),
            Tutorial4 = ParseStrictInt(f[19]),
            CheckmateTime = ParseStrictInt(f[20]) / 1000f,
        };
    }

    /// <summary>
    /// The invariant culture makes "0.5" read alike on systems with a decimal comma. Exponents are
    /// accepted, thousands separators are not: "1e3" gives 1000, "1,000" gives 0.
    /// </summary>
    private static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>
    /// A fraction or an overflow also gives 0, so "2.5" is not rounded.
    /// </summary>
    private static int ParseIntOrZero(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Throws FormatException or OverflowException, which no loader here catches.
    /// </summary>
    private static int ParseStrictInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>A JSON array as one text per element; null when the text is no array.</summary>
    internal static string[]? ReadArray(string text)
    {
        try
        {
            // The document is disposed on return, so the elements must be copied into strings
            // before that.
            using var doc = JsonDocument.Parse(text, ReaderOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Array ? ElementTexts(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A JSON array of arrays as texts; null when the text is no such array.</summary>
    internal static string[][]? ReadRows(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return null;
            var rows = new string[root.GetArrayLength()][];
            var i = 0;
            foreach (var row in root.EnumerateArray())
            {
                // One element that is no array rejects the whole text, so LoadLevel stores nothing
                // for that mode.
                if (row.ValueKind != JsonValueKind.Array) return null;
                rows[i++] = ElementTexts(row);
            }
            return rows;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string[] ElementTexts(JsonElement array)
    {
        var a = new string[array.GetArrayLength()];
        var i = 0;
        // Strings are unescaped and other elements keep their JSON spelling, so 12 and "12" both
        // give 12. A JSON null becomes the text "null", which the lenient parsers turn into 0 and
        // the strict one rejects.
        foreach (var e in array.EnumerateArray())
            a[i++] = e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();
        return a;
    }
}
