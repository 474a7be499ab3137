using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Advance widths of the font's glyphs, in ems (pixels at size 1).</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>
/// Splits a canvas text into lines: at '\n', and where a line would pass the widget's width (at the last space,
/// or between two characters in a text without spaces). Tags take no room. Reuses its arrays.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.15f;

    private int[] starts = new int[16];
    private int[] ends = new int[16];
    private float[] widths = new float[16];

    public int LineCount { get; private set; }
    public int Start(int line) => starts[line];
    public int End(int line) => ends[line];
    public float Width(int line) => widths[line];

    public void Layout(string s, IGlyphMetrics glyphs, float size, float maxWidth)
    {
        LineCount = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAfterSpace = 0f;
        var depth = 0;
        var i = 0;
        while (i < s.Length)
        {
            var ch = s[i];
            if (ch == '\n')
            {
                Add(start, i, width);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                i++;
                continue;
            }
            if (ch == '<')
            {
                // Tags take no room; the placer reads them the same way.
                var tag = TextMarkup.ReadTag(s, i, depth, out var tagLength, out _);
                if (tag != MarkupTag.None)
                {
                    if (tag == MarkupTag.ColorOpen) depth++;
                    else if (tag == MarkupTag.ColorClose) depth--;
                    i += tagLength;
                    continue;
                }
            }
            var cp = Codepoint(s, i, out var len);
            var w = glyphs.Advance(cp) * size;
            if (maxWidth > 0 && width + w > maxWidth && width > 0 && ch != ' ')
            {
                if (lastSpace >= start)
                {
                    Add(start, lastSpace, widthBeforeSpace);
                    start = lastSpace + 1;
                    width = width - widthAfterSpace;
                }
                else
                {
                    Add(start, i, width);
                    start = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (ch == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
                widthAfterSpace = width + w;
            }
            width += w;
            i += len;
        }
        Add(start, s.Length, width);
    }

    private float widthBeforeSpace;

    /// <summary>The codepoint at s[i] and its length in chars (2 for a surrogate pair).</summary>
    public static int Codepoint(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    private void Add(int start, int end, float width)
    {
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, LineCount * 2);
            Array.Resize(ref ends, LineCount * 2);
            Array.Resize(ref widths, LineCount * 2);
        }
        starts[LineCount] = start;
        ends[LineCount] = end;
        widths[LineCount] = width;
        LineCount++;
    }
}
