namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Whether a frame is drawn or the last picture is left on the screen: drawn when the renderers' record of
/// it differs from the last one, when something outside the record (input, a dialog, a resize, a screenshot)
/// asks for it, and at least every <see cref="RefreshSeconds"/> in case the window system lost the picture.
/// </summary>
public sealed class StillScreen
{
    public const double RefreshSeconds = 1.0;

    private double lastDrawn = double.NegativeInfinity;

    public FrameRecord Record { get; } = new();

    public long Drawn { get; private set; }
    public long Kept { get; private set; }

    /// <summary>After the renderers wrote this frame's record: whether to draw it.</summary>
    public bool ShouldDraw(bool asked, double now)
    {
        if (asked || !Record.SameAsLast || now - lastDrawn >= RefreshSeconds || now < lastDrawn)
        {
            lastDrawn = now;
            Drawn++;
            return true;
        }
        Kept++;
        return false;
    }
}
