namespace Zelvaro.Engine;

/// <summary>What a '&lt;' starts: no tag (literal text), a colour opening or closing, or a bold/italic tag that is dropped.</summary>
public enum MarkupTag { None, ColorOpen, ColorClose, Style }

/// <summary>A piece of a text in one colour on one line: a range of the source text.</summary>
public readonly record struct TextRun(int Start, int Length, Rgba Color, int Line);

/// <summary>
/// Splits a text with colour markup (&lt;color=red&gt;…&lt;/color&gt;, names or #RRGGBB[AA], optionally quoted,
/// nestable) into runs of one colour and one line. &lt;b&gt; and &lt;i&gt; (and their closings) are dropped. A tag that
/// is not well formed, or a closing tag without an opening one, stays as literal text; an opening tag left unclosed
/// colours the rest of the text. Parsing into a reused list allocates nothing. The desktop renderer reads the tags
/// with <see cref="ReadTag"/> as well, so what is drawn and what the runs say never differ.
/// </summary>
public static class TextMarkup
{
    /// <summary>Open colours remembered; deeper ones colour their text but close to the colour at this depth.</summary>
    public const int MaxDepth = 16;

    private static readonly (string name, Rgba color)[] Names =
    [
        ("red", new Rgba(255, 0, 0)), ("green", new Rgba(0, 128, 0)), ("blue", new Rgba(0, 0, 255)),
        ("white", new Rgba(255, 255, 255)), ("black", new Rgba(0, 0, 0)), ("yellow", new Rgba(255, 255, 0)),
        ("cyan", new Rgba(0, 255, 255)), ("aqua", new Rgba(0, 255, 255)), ("magenta", new Rgba(255, 0, 255)),
        ("fuchsia", new Rgba(255, 0, 255)), ("grey", new Rgba(128, 128, 128)), ("gray", new Rgba(128, 128, 128)),
        ("orange", new Rgba(255, 165, 0)), ("purple", new Rgba(128, 0, 128)), ("brown", new Rgba(165, 42, 42)),
        ("lime", new Rgba(0, 255, 0)), ("maroon", new Rgba(128, 0, 0)), ("navy", new Rgba(0, 0, 128)),
        ("olive", new Rgba(128, 128, 0)), ("silver", new Rgba(192, 192, 192)), ("teal", new Rgba(0, 128, 128)),
        ("darkblue", new Rgba(0, 0, 160)), ("lightblue", new Rgba(173, 216, 230)),
    ];

    /// <summary>Fills <paramref name="runs"/> (cleared first) and returns the number of lines (at least 1).</summary>
    public static int Parse(string source, Rgba baseColor, List<TextRun> runs)
    {
        runs.Clear();
        Span<Rgba> stack = stackalloc Rgba[MaxDepth];
        var depth = 0;
        var color = baseColor;
        var line = 0;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '\n')
            {
                Emit(runs, runStart, i, color, line);
                line++;
                runStart = ++i;
                continue;
            }
            if (ch == '<')
            {
                var tag = ReadTag(source, i, depth, out var len, out var tagColor);
                if (tag != MarkupTag.None)
                {
                    Emit(runs, runStart, i, color, line);
                    if (tag == MarkupTag.ColorOpen)
                    {
                        if (depth < MaxDepth) stack[depth] = color;
                        depth++;
                        color = tagColor;
                    }
                    else if (tag == MarkupTag.ColorClose)
                    {
                        depth--;
                        color = depth < MaxDepth ? stack[depth] : color;
                    }
                    i += len;
                    runStart = i;
                    continue;
                }
            }
            i++;
        }
        Emit(runs, runStart, source.Length, color, line);
        return line + 1;
    }

    /// <summary>The text without its colour tags (allocates; for measuring and tests, not per frame).</summary>
    public static string StripTags(string source)
    {
        var runs = new List<TextRun>();
        var lines = Parse(source, Rgba.White, runs);
        var sb = new System.Text.StringBuilder(source.Length);
        var line = 0;
        foreach (var r in runs)
        {
            for (; line < r.Line; line++) sb.Append('\n');
            sb.Append(source, r.Start, r.Length);
        }
        for (; line < lines - 1; line++) sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A colour name or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Rgba color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> b = stackalloc byte[4];
            b[3] = 255;
            for (var k = 0; k < hex.Length / 2; k++)
            {
                var hi = HexDigit(hex[2 * k]);
                var lo = HexDigit(hex[2 * k + 1]);
                if (hi < 0 || lo < 0) return false;
                b[k] = (byte)(hi * 16 + lo);
            }
            color = new Rgba(b[0], b[1], b[2], b[3]);
            return true;
        }
        foreach (var (name, c) in Names)
        {
            if (!value.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = c;
            return true;
        }
        return false;
    }

    private static void Emit(List<TextRun> runs, int start, int end, Rgba color, int line)
    {
        if (end > start) runs.Add(new TextRun(start, end - start, color, line));
    }

    /// <summary>
    /// The tag at <paramref name="at"/> and its <paramref name="length"/>; <paramref name="depth"/> is the number of
    /// colours open, as a closing tag with none open is text. <paramref name="color"/> is set for an opening tag.
    /// </summary>
    public static MarkupTag ReadTag(string s, int at, int depth, out int length, out Rgba color)
    {
        length = 0;
        color = default;
        if (at >= s.Length || s[at] != '<') return MarkupTag.None;
        var close = s.IndexOf('>', at);
        if (close < 0) return MarkupTag.None;
        var body = s.AsSpan(at + 1, close - at - 1);
        var kind = MarkupTag.None;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (depth > 0) kind = MarkupTag.ColorClose;
        }
        else if (IsStyle(body)) kind = MarkupTag.Style;
        else if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body["color=".Length..].Trim();
            if (value.Length >= 2 && value[0] == value[^1] && (value[0] == '"' || value[0] == '\''))
                value = value[1..^1];
            if (TryParseColor(value, out color)) kind = MarkupTag.ColorOpen;
        }
        if (kind != MarkupTag.None) length = close - at + 1;
        return kind;
    }

    private static bool IsStyle(ReadOnlySpan<char> body)
    {
        if (body.Length > 0 && body[0] == '/') body = body[1..];
        return body.Length == 1 && body[0] is 'b' or 'B' or 'i' or 'I';
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
