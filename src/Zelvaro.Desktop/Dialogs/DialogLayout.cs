using System.Numerics;
using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Desktop.Dialogs;

/// <summary>A rectangle in canvas units (centre origin, y up): lower-left corner and size.</summary>
public readonly record struct CanvasBox(Vector2 Min, Vector2 Size)
{
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}

/// <summary>
/// Where the parts of an alert go on the 1920×1080 canvas, and the text sizes that make its texts fit:
/// a centred panel, the title at the top, the wrapped message below it, the buttons side by side at the bottom.
/// </summary>
public static class DialogLayout
{
    public static readonly Vector2 PanelSize = new(1240, 660);
    public const float Margin = 40;
    public const float ButtonHeight = 110;
    public const float ButtonGap = 40;
    public const float TitleHeight = 90;
    public const float TitleSize = 56, MessageSize = 42, ButtonTextSize = 40;
    /// <summary>No text is set smaller than this, however long.</summary>
    public const float MinTextSize = 20;

    public static CanvasBox Panel => new(-PanelSize / 2, PanelSize);

    private static float Top => PanelSize.Y / 2 - Margin;
    private static float ButtonsBottom => -PanelSize.Y / 2 + Margin;
    private static float InnerWidth => PanelSize.X - 2 * Margin;

    public static CanvasBox Title => new(new Vector2(-InnerWidth / 2, Top - TitleHeight), new Vector2(InnerWidth, TitleHeight));

    /// <summary>The message takes the room between the title (when there is one) and the buttons.</summary>
    public static CanvasBox Message(bool hasTitle)
    {
        var top = hasTitle ? Top - TitleHeight - 10 : Top;
        var bottom = ButtonsBottom + ButtonHeight + Margin;
        return new(new Vector2(-InnerWidth / 2, bottom), new Vector2(InnerWidth, top - bottom));
    }

    /// <summary>Button <paramref name="index"/> of <paramref name="count"/>, left to right in the given order.</summary>
    public static CanvasBox Button(int index, int count)
    {
        var n = Math.Max(1, count);
        var w = (InnerWidth - ButtonGap * (n - 1)) / n;
        var x = -InnerWidth / 2 + index * (w + ButtonGap);
        return new(new Vector2(x, ButtonsBottom), new Vector2(w, ButtonHeight));
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text, wrapped to the width, fits the height.</summary>
    public static float FitText(string text, IGlyphMetrics glyphs, TextLayout layout, float size, CanvasBox box)
    {
        for (var s = size; s > MinTextSize; s *= 0.9f)
        {
            layout.Layout(text, glyphs, s, box.Size.X);
            if (layout.LineCount * s * TextLayout.LineSpacing <= box.Size.Y) return s;
        }
        return MinTextSize;
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text stays on one line within the width.</summary>
    public static float FitLine(string text, IGlyphMetrics glyphs, TextLayout layout, float size, float width)
    {
        for (var s = size; s > MinTextSize; s *= 0.9f)
        {
            layout.Layout(text, glyphs, s, 0);
            var widest = 0f;
            for (var i = 0; i < layout.LineCount; i++) widest = Math.Max(widest, layout.Width(i));
            if (widest <= width) return s;
        }
        return MinTextSize;
    }
}
