/*
 * Recognises colour, bold and italic tags in a string, one position per call, and turns colour
 * values into Rgba. ReadTag cuts out the text between '<' and the first '>' and hands a colour
 * value to TryColor, which reads hex digits through Hex or searches the Names table. No state is
 * kept between calls, so matching opening and closing tags is left to the caller.
 */
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// None consumes nothing; with the other kinds the reader's next index lies past the '&gt;'.
/// </summary>
public enum TagKind { None, ColorOpen, ColorClose, Ignored }

/// <summary>The rich-text tags of the canvas texts: &lt;color=NAME|#RRGGBB[AA]&gt;…&lt;/color&gt;; &lt;b&gt; and &lt;i&gt; are dropped.</summary>
public static class Markup
{
    /// <summary>Reads a tag at s[i]; on success <paramref name="next"/> is the index after it.</summary>
    public static TagKind ReadTag(string s, int i, out int next, out Rgba color)
    {
        next = i;
        color = default;
        if (i >= s.Length || s[i] != '<') return TagKind.None;
        var close = s.IndexOf('>', i + 1);
        if (close < 0) return TagKind.None;
        var body = s.AsSpan(i + 1, close - i - 1);
        next = close + 1;
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Skips the six characters of "color=" and strips quotes, so color="red" reads as red.
            var v = body[6..].Trim('"');
            if (TryColor(v, out color)) return TagKind.ColorOpen;
        }
        else if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) return TagKind.ColorClose;
        else if (body is "b" or "/b" or "i" or "/i" or "B" or "/B" or "I" or "/I") return TagKind.Ignored;
        // An unknown tag or bad colour undoes the advance past '>', so next equals i again.
        next = i;
        return TagKind.None;
    }

    public static bool TryColor(ReadOnlySpan<char> v, out Rgba c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            // Short forms such as #FFF fail here and are not looked up as names.
            if (hex.Length is not (6 or 8)) return false;
            Span<byte> b = stackalloc byte[4];
            // Six digits fill only b[0] to b[2], leaving the colour opaque; eight overwrite this
            // alpha.
            b[3] = 255;
            for (var k = 0; k < hex.Length / 2; k++)
            {
                var hi = Hex(hex[2 * k]);
                var lo = Hex(hex[2 * k + 1]);
                if (hi < 0 || lo < 0) return false;
                // For #FF8000 the pairs give 15*16+15 = 255, 8*16+0 = 128 and 0.
                b[k] = (byte)(hi * 16 + lo);
            }
            c = new Rgba(b[0], b[1], b[2], b[3]);
            return true;
        }
        for (var k = 0; k < Names.Length; k++)
            if (v.Equals(Names[k].name, StringComparison.OrdinalIgnoreCase))
            {
                c = Names[k].color;
                return true;
            }
        return false;
    }

    /// <summary>
    /// Returns -1 for a non-hex character, which makes TryColor fail with c still default.
    /// </summary>
    private static int Hex(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Searched in order, ignoring case; green is the half-bright 128, while lime is the full 255.
    /// </summary>
    private static readonly (string name, Rgba color)[] Names =
    [
        ("red", new Rgba(255, 0, 0)), ("green", new Rgba(0, 128, 0)), ("blue", new Rgba(0, 0, 255)),
        ("yellow", new Rgba(255, 255, 0)), ("white", Rgba.White), ("black", Rgba.Black),
        ("orange", new Rgba(255, 165, 0)), ("cyan", new Rgba(0, 255, 255)), ("aqua", new Rgba(0, 255, 255)),
        ("magenta", new Rgba(255, 0, 255)), ("fuchsia", new Rgba(255, 0, 255)), ("lime", new Rgba(0, 255, 0)),
        ("grey", new Rgba(128, 128, 128)), ("gray", new Rgba(128, 128, 128)), ("silver", new Rgba(192, 192, 192)),
        ("brown", new Rgba(165, 42, 42)), ("purple", new Rgba(128, 0, 128)), ("navy", new Rgba(0, 0, 128)),
        ("teal", new Rgba(0, 128, 128)), ("olive", new Rgba(128, 128, 0)), ("maroon", new Rgba(128, 0, 0)),
        ("lightblue", new Rgba(173, 216, 230)), ("darkblue", new Rgba(0, 0, 160)),
    ];
}
