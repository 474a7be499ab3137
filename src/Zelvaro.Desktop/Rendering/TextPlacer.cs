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
    private readonly TextLayout layout = new();
    private readonly Rgba[] colorStack = new Rgba[TextMarkup.MaxDepth];

    public void Place<TSink>(string s, IGlyphMetrics glyphs, Vector2 topLeft, Vector2 size, float px, Rgba baseColor,
        TextAlign align, ref TSink sink) where TSink : struct, IGlyphSink
    {
        layout.Layout(s, glyphs, px, size.X);
        var lh = px * TextLayout.LineSpacing;
        var y = topLeft.Y + (size.Y - lh * layout.LineCount) / 2 + (lh - px) / 2;
        var depth = 0;
        var color = baseColor;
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
                    // The same colour stack as the engine's runs, the widget's alpha on top (its fades).
                    var tag = TextMarkup.ReadTag(s, i, depth, out var tagLength, out var tagColor);
                    if (tag == MarkupTag.ColorOpen)
                    {
                        if (depth < TextMarkup.MaxDepth) colorStack[depth] = color;
                        depth++;
                        color = tagColor with { A = (byte)(tagColor.A * baseColor.A / 255) };
                    }
                    else if (tag == MarkupTag.ColorClose)
                    {
                        depth--;
                        if (depth < TextMarkup.MaxDepth) color = colorStack[depth];
                    }
                    if (tag != MarkupTag.None)
                    {
                        i += tagLength;
                        continue;
                    }
                }
                var cp = TextLayout.Codepoint(s, i, out var len);
                sink.Glyph(cp, new Vector2(x, y), px, color);
                x += glyphs.Advance(cp) * px;
                i += len;
            }
            y += lh;
        }
    }
}
