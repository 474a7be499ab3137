/*
 * Checks canvas text in two steps: TextLayout splits a string into lines and measures them, and
 * TextPlacer sends each glyph with its pen position and colour to a sink. Mono gives simple widths
 * and Recorder collects the glyphs, so expected positions can be worked out by hand. Place runs
 * the whole path with defaults, while the wrapping tests call TextLayout directly at size 1, where
 * widths are in ems. One test holds the drawn colours against the runs that the engine's
 * TextMarkup gives for the same string.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>Canvas texts: colour tags, line breaks, alignment and where each glyph goes.</summary>
public class RenderingTextTests
{
    /// <summary>Every glyph one em wide, a space half an em: easy widths.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        /// <summary>
        /// At the default 10 px a letter moves the pen by 10 and a space by 5.
        /// </summary>
        public float Advance(int codepoint) => codepoint == ' ' ? 0.5f : 1f;
    }

    /// <summary>
    /// A struct handed over by ref; its list is null until set, so Place fills it in before the
    /// placer runs.
    /// </summary>
    private struct Recorder : IGlyphSink
    {
        public List<(char ch, Vector2 pen, Rgba color)> Glyphs;
        /// <summary>
        /// The cast keeps 16 bits, enough for the characters placed in these tests; the size is not
        /// recorded.
        /// </summary>
        public void Glyph(int codepoint, Vector2 pen, float size, Rgba color) => Glyphs.Add(((char)codepoint, pen, color));
    }

    private static List<(char ch, Vector2 pen, Rgba color)> Place(string s, float width = 1000, float height = 100, float px = 10,
        TextAlign align = TextAlign.Left, Rgba? color = null)
    {
        var sink = new Recorder { Glyphs = new() };
        new TextPlacer().Place(s, new Mono(), Vector2.Zero, new Vector2(width, height), px, color ?? Rgba.White, align, ref sink);
        return sink.Glyphs;
    }

    private static string Chars(IEnumerable<(char ch, Vector2 pen, Rgba color)> g) => new(g.Select(x => x.ch).ToArray());

    [Fact]
    public void The_credit_text_shows_its_zeros_in_red_and_the_tags_take_no_room()
    {
        var g = Place("x<color=red>00</color>!");
        Assert.Equal("x00!", Chars(g));
        Assert.Equal([Rgba.White, new Rgba(255, 0, 0), new Rgba(255, 0, 0), Rgba.White], g.Select(x => x.color));
        // The pen goes on by 10 for each shown letter, so the tags between them add no width.
        Assert.Equal([0f, 10f, 20f, 30f], g.Select(x => x.pen.X));
    }

    /// <summary>
    /// The last two hex digits are the alpha, 80 being 128; a colour without them is opaque. Quotes
    /// and upper case are accepted.
    /// </summary>
    [Theory]
    [InlineData("<color=#00FF0080>a</color>", 0, 255, 0, 128)]
    [InlineData("<color=\"blue\">a</color>", 0, 0, 255, 255)]
    [InlineData("<COLOR=Yellow>a", 255, 255, 0, 255)] // left open: colours to the end
    public void Colours_are_named_or_hex_with_alpha(string s, byte r, byte g, byte b, byte a) =>
        Assert.Equal(new Rgba(r, g, b, a), Assert.Single(Place(s)).color);

    [Fact]
    public void Tags_nest_and_a_faded_text_fades_its_coloured_part_too()
    {
        var g = Place("a<color=red>b<color=blue>c</color>d</color>e", color: new Rgba(255, 255, 255, 128));
        Assert.Equal("abcde", Chars(g));
        // The tag's alpha is scaled by that of the base colour: opaque red at 128 of 255 comes out
        // as 128.
        Assert.Equal(new Rgba(255, 0, 0, 128), g[1].color);
        Assert.Equal(new Rgba(0, 0, 255, 128), g[2].color);
        // Closing blue goes back to the red around it, not to the base colour, so open tags must
        // be kept as a stack.
        Assert.Equal(new Rgba(255, 0, 0, 128), g[3].color);
        Assert.Equal(new Rgba(255, 255, 255, 128), g[4].color);
    }

    /// <summary>
    /// Spaces are taken out of both sides, so these cases say nothing about how spaces are drawn.
    /// </summary>
    [Theory]
    [InlineData("a</color>b", "a</color>b")]      // nothing open: shown as it is
    [InlineData("<color=nosuch>a", "<color=nosuch>a")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<b>bold</b> <i>x</i>", "bold x")]
    public void What_is_not_a_colour_tag_is_drawn_as_text(string s, string shown) =>
        Assert.Equal(shown.Replace(" ", ""), Chars(Place(s)).Replace(" ", ""));

    /// <summary>The renderer draws each character in the colour the engine's runs give it, and no others.</summary>
    [Theory]
    [InlineData("x<color=red>00</color>!")]
    [InlineData("<color='red'>a</color><color = \"blue\" >b</color>")]
    [InlineData("<b>bold</b> and <i>x</i></b2>")]
    [InlineData("a</color>b<color=red>c<color=#00FF0080>d</color>e</color></color>f")]
    [InlineData("one\n<color=lime>two\nthree")]
    [InlineData("<color=red><color=blue><color=red><color=blue><color=red><color=blue><color=red><color=blue><color=red>9</color>8</color>7</color>6</color>5</color>4</color>3</color>2</color>1</color>0")]
    public void The_drawn_colours_are_those_of_the_engines_runs(string s)
    {
        var runs = new List<TextRun>();
        // Parsed with white, the default colour of Place, so that text outside the tags agrees
        // too.
        TextMarkup.Parse(s, Rgba.White, runs);
        // A run is a range in the tagged source string. Line breaks lie inside runs but give no
        // glyph, so they are dropped before comparing.
        var expected = runs.SelectMany(r => s.Substring(r.Start, r.Length).Where(c => c != '\n').Select(c => (c, r.Color)));
        Assert.Equal(expected, Place(s).Select(g => (g.ch, g.color)));
    }

    [Fact]
    public void A_shown_stray_closing_tag_takes_room_in_the_line_width()
    {
        var layout = new TextLayout();
        layout.Layout("a</color>", new Mono(), 1, 0);
        // Nothing is open, so the tag is shown: one letter and the eight characters of the tag
        // make 9. A wrap width of 0 means no wrapping.
        Assert.Equal(9f, layout.Width(0));
        layout.Layout("<color=red>a</color>", new Mono(), 1, 0);
        Assert.Equal(1f, layout.Width(0));
    }

    [Fact]
    public void Long_lines_wrap_at_the_last_space_and_a_word_too_long_breaks_between_letters()
    {
        var layout = new TextLayout();
        // "aaa bbb" takes 6.5 and the space after it makes 7, but the next letter would reach 8,
        // over 7.5. The line ends before that space, which belongs to neither line and is not in
        // the width.
        layout.Layout("aaa bbb ccc", new Mono(), 1, 7.5f);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(("aaa bbb", "ccc"), (Line(layout, "aaa bbb ccc", 0), Line(layout, "aaa bbb ccc", 1)));
        Assert.Equal(6.5f, layout.Width(0));

        // Without a space to break at, the eight letters go three to a line: "abc", "def", "gh".
        layout.Layout("abcdefgh", new Mono(), 1, 3);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal("gh", Line(layout, "abcdefgh", 2));
    }

    [Fact]
    public void Line_breaks_are_kept_and_an_empty_line_counts()
    {
        var layout = new TextLayout();
        layout.Layout("LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n", new Mono(), 1, 0);
        // The heading, two empty lines, the sentence, and one more empty line after the final
        // break.
        Assert.Equal(5, layout.LineCount);
        Assert.Equal("PLEASE TRY AGAIN LATER", Line(layout, "LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n", 3));
    }

    /// <summary>
    /// End is exclusive, so the range is the line's own text without the break or space that ended
    /// it.
    /// </summary>
    private static string Line(TextLayout l, string s, int i) => s[l.Start(i)..l.End(i)];

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 35f)] // (100 - 30) / 2
    [InlineData(TextAlign.Right, 70f)]
    public void Lines_align_in_the_widget(TextAlign align, float firstX) =>
        Assert.Equal(firstX, Place("abc", width: 100, align: align)[0].pen.X);

    [Fact]
    public void The_block_is_centred_vertically_line_under_line()
    {
        var g = Place("a\nb", height: 100, px: 10);
        var lh = 10 * TextLayout.LineSpacing;
        // The first term centres the block of two lines in the height, the second centres the 10
        // px text within its line.
        Assert.Equal((100 - 2 * lh) / 2 + (lh - 10) / 2, g[0].pen.Y, 3);
        Assert.Equal(lh, g[1].pen.Y - g[0].pen.Y, 3);
    }

    [Fact]
    public void Japanese_texts_wrap_between_characters()
    {
        var layout = new TextLayout();
        const string s = "タイトルに戻りますか？";
        // The text has no spaces; at one em per character the first line holds exactly five.
        layout.Layout(s, new Mono(), 1, 5);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal("タイトルに", Line(layout, s, 0));
    }
}
