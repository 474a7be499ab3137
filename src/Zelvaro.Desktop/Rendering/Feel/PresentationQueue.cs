using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>
/// What the game told its looks since they last moved on, kept in a fixed list until the renderer's prepare
/// step takes it, once per pass of the loop. The game's contact handlers thus never run the looks' code, and
/// a frame's events are dressed with that frame's time. A full list drops the newcomer; nothing allocates.
/// </summary>
public sealed class PresentationQueue : IPresentation
{
    /// <summary>More than a frame can bring: every pooled burst at once, the knock-out, the clear and the pose.</summary>
    public const int Capacity = 32;

    private readonly BoutEvent[] events = new BoutEvent[Capacity];
    private StreetCast? street;

    public int Count { get; private set; }
    public BoutEvent this[int i] => events[i];

    public void Street(StreetCast cast)
    {
        street = cast;
        Count = 0;
    }

    public void Announce(in BoutEvent e)
    {
        if (Count < Capacity) events[Count++] = e;
    }

    /// <summary>The street told since the last call, or null.</summary>
    public StreetCast? TakeStreet()
    {
        var s = street;
        street = null;
        return s;
    }

    /// <summary>Forgets the events told so far (the looks took them, or a host stepped without drawing); a new street stays.</summary>
    public void Clear() => Count = 0;
}
