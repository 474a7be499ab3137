using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Receives each glyph of a placed text: its codepoint, pen position (top-left of the line) and colour.</summary>
public interface IGlyphSink
{
    void Glyph(int codepoint, Vector2 pen, float size, Rgba color);
}

/// <summary>
/// Places a text with colour tags in a rectangle: lines as <see cref="TextLayout"/> breaks them, aligned, the block
/// centred vertically. A closing tag with nothing open is shown as it is. The sink is a struct: nothing allocates.
/// </summary>
public sealed class TextPlacer
{
    public const int MaxDepth = 8;

    private readonly TextLayout layout = new();
    private readonly Rgba[] colorStack = new Rgba[MaxDepth];

    public TextLayout Layout => layout;

    public void Place<TSink>(string s, IGlyphMetrics glyphs, Vector2 topLeft, Vector2 size, float px, Rgba baseColor,
        TextAlign align, ref TSink sink) where TSink : struct, IGlyphSink
    {
        layout.Layout(s, glyphs, px, size.X);
        var lh = px * TextLayout.LineSpacing;
        var y = topLeft.Y + (size.Y - lh * layout.LineCount) / 2 + (lh - px) / 2;
        var depth = 0;
        colorStack[0] = baseColor;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var w = layout.Width(line);
            var x = align switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + size.X - w,
                _ => topLeft.X + (size.X - w) / 2,
            };
            var end = layout.End(line);
            for (var i = layout.Start(line); i < end;)
            {
                if (s[i] == '<')
                {
                    var kind = Markup.ReadTag(s, i, out var next, out var tagColor);
                    if (kind == TagKind.ColorOpen)
                    {
                        if (depth < MaxDepth - 1) depth++;
                        colorStack[depth] = tagColor with { A = (byte)(tagColor.A * baseColor.A / 255) };
                        i = next;
                        continue;
                    }
                    if (kind == TagKind.Ignored || kind == TagKind.ColorClose && depth > 0)
                    {
                        if (kind == TagKind.ColorClose) depth--;
                        i = next;
                        continue;
                    }
                }
                var cp = TextLayout.Codepoint(s, i, out var len);
                sink.Glyph(cp, new Vector2(x, y), px, colorStack[depth]);
                x += glyphs.Advance(cp) * px;
                i += len;
            }
            y += lh;
        }
    }
}
