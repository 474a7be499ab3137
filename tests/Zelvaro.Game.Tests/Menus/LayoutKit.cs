/*
 * Turns widgets into min and max corners in canvas units and compares them, with the origin at the
 * centre of the screen.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Menus;

/// <summary>Rectangles of widgets on the canvas, for the layout tests of the menu scenes.</summary>
public static class LayoutKit
{
    public static readonly Vector2 HalfScreen = new(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f);

    public static (Vector2 Min, Vector2 Max) Rect(Widget w)
    {
        var (min, size) = w.CanvasRect;
        return (min, min + size);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Inclusive comparisons: a rectangle flush with the outer edge still counts as inside.
    /// </summary>
    public static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    public static bool OnScreen((Vector2 Min, Vector2 Max) r) => Inside(r, (-HalfScreen, HalfScreen));
}
