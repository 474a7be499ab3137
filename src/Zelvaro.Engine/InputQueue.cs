using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// Input edges (a key or a pointer going down or up) in the order they happened, handed to the simulation one step
/// at a time. Each edge reaches exactly one step, and a key or pointer changes at most once in a step: a press and
/// its release that came in together become a down in one step and an up in the next, and the edges behind them
/// wait too, so the order holds. Edges wait while no step runs. Two keys pressed together go down in one step, and
/// the step hears them in the order they went down (<see cref="Input.KeysDown"/>).
/// </summary>
public sealed class InputQueue
{
    private const int MaxPointers = 10;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private enum Kind : byte { KeyDown, KeyUp, PointerDown, PointerUp, PointerCancel }

    private readonly record struct Edge(Kind Kind, Key Key, int Id, Vector2 At);

    private Edge[] ring = new Edge[64];
    private int head;
    private int count;

    // What the edges queued so far leave held: a down of what is held, or an up of what is not, is no edge.
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly int[] heldIds = new int[MaxPointers];
    private readonly Vector2[] heldAt = new Vector2[MaxPointers];
    private int heldCount;

    // The pointers as the steps have been given them.
    private readonly int[] ids = new int[MaxPointers];
    private readonly Vector2[] positions = new Vector2[MaxPointers];
    private readonly TouchPhase[] phases = new TouchPhase[MaxPointers];
    private readonly bool[] changed = new bool[MaxPointers];
    private int pointers;
    private readonly bool[] keyChanged = new bool[KeyCount];

    /// <summary>Edges not yet given to a step.</summary>
    public int Pending => count;

    /// <summary>Whether the pointer is down once every queued edge has reached a step.</summary>
    public bool IsPointerHeld(int id) => HeldIndex(id) >= 0;

    public int HeldPointerCount => heldCount;

    public void KeyDown(Key key)
    {
        if (key == Key.None || keyHeld[(int)key]) return;
        keyHeld[(int)key] = true;
        Push(new Edge(Kind.KeyDown, key, 0, default));
    }

    public void KeyUp(Key key)
    {
        if (!keyHeld[(int)key]) return;
        keyHeld[(int)key] = false;
        Push(new Edge(Kind.KeyUp, key, 0, default));
    }

    /// <summary>A pointer (the mouse button, a finger) goes down at a screen pixel; ten at most are held.</summary>
    public void PointerDown(int id, Vector2 at)
    {
        if (HeldIndex(id) >= 0 || heldCount == MaxPointers) return;
        heldIds[heldCount] = id;
        heldAt[heldCount] = at;
        heldCount++;
        Push(new Edge(Kind.PointerDown, Key.None, id, at));
    }

    /// <summary>Where a held pointer is now; a step with no edge of its own moves it there.</summary>
    public void PointerAt(int id, Vector2 at)
    {
        var i = HeldIndex(id);
        if (i >= 0) heldAt[i] = at;
    }

    /// <summary>A held pointer comes up at a screen pixel: its button hears a click when it is still over it.</summary>
    public void PointerUp(int id, Vector2 at) => Lift(id, Kind.PointerUp, at);

    /// <summary>A held pointer is taken away: its button hears the pointer go up but no click.</summary>
    public void PointerCancel(int id)
    {
        var i = HeldIndex(id);
        if (i >= 0) Lift(id, Kind.PointerCancel, heldAt[i]);
    }

    /// <summary>Takes every held pointer away (a dialog took the pointer, or the window lost the focus).</summary>
    public void CancelPointers()
    {
        while (heldCount > 0) PointerCancel(heldIds[heldCount - 1]);
    }

    private void Lift(int id, Kind kind, Vector2 at)
    {
        var i = HeldIndex(id);
        if (i < 0) return;
        heldCount--;
        heldIds[i] = heldIds[heldCount];
        heldAt[i] = heldAt[heldCount];
        Push(new Edge(kind, Key.None, id, at));
    }

    /// <summary>Gives the next step its edges and its touches; called just before each <see cref="World.Step"/>.</summary>
    public void Feed(Input input)
    {
        Array.Clear(keyChanged);
        for (var i = 0; i < pointers; i++)
        {
            changed[i] = false;
            phases[i] = TouchPhase.Stationary;
        }
        while (count > 0 && Apply(input, ring[head]))
        {
            ring[head] = default;
            head = (head + 1) % ring.Length;
            count--;
        }
        for (var i = 0; i < pointers; i++)
        {
            if (changed[i] || HasPending(ids[i])) continue;
            var h = HeldIndex(ids[i]);
            if (h < 0 || heldAt[h] == positions[i]) continue;
            positions[i] = heldAt[h];
            phases[i] = TouchPhase.Moved;
        }
        input.ClearTouches();
        for (var i = 0; i < pointers; i++) input.AddTouch(new Touch(ids[i], phases[i], positions[i]));
        for (var i = pointers - 1; i >= 0; i--)
        {
            if (phases[i] is not (TouchPhase.Ended or TouchPhase.Canceled)) continue;
            pointers--;
            ids[i] = ids[pointers];
            positions[i] = positions[pointers];
            phases[i] = phases[pointers];
            changed[i] = changed[pointers];
        }
    }

    /// <summary>Applies one edge to this step; false when its key or pointer already changed in it.</summary>
    private bool Apply(Input input, in Edge e)
    {
        switch (e.Kind)
        {
            case Kind.KeyDown or Kind.KeyUp:
                if (keyChanged[(int)e.Key]) return false;
                keyChanged[(int)e.Key] = true;
                if (e.Kind == Kind.KeyDown) input.PressKey(e.Key);
                else input.ReleaseKey(e.Key);
                return true;
            case Kind.PointerDown:
                // The same pointer still lifting in this step, or every place taken until the lifted ones go.
                if (StepIndex(e.Id) >= 0 || pointers == MaxPointers) return false;
                ids[pointers] = e.Id;
                positions[pointers] = e.At;
                phases[pointers] = TouchPhase.Began;
                changed[pointers] = true;
                pointers++;
                return true;
            default:
                var u = StepIndex(e.Id);
                if (u < 0) return true; // never given to a step: nothing to lift
                if (changed[u]) return false;
                positions[u] = e.At;
                phases[u] = e.Kind == Kind.PointerUp ? TouchPhase.Ended : TouchPhase.Canceled;
                changed[u] = true;
                return true;
        }
    }

    private void Push(in Edge e)
    {
        if (count == ring.Length)
        {
            // Only when edges pile up with no step to take them: grow rather than lose one.
            var bigger = new Edge[ring.Length * 2];
            for (var i = 0; i < count; i++) bigger[i] = ring[(head + i) % ring.Length];
            ring = bigger;
            head = 0;
        }
        ring[(head + count) % ring.Length] = e;
        count++;
    }

    private bool HasPending(int id)
    {
        for (var i = 0; i < count; i++)
        {
            var e = ring[(head + i) % ring.Length];
            if (e.Kind >= Kind.PointerDown && e.Id == id) return true;
        }
        return false;
    }

    private int HeldIndex(int id)
    {
        for (var i = 0; i < heldCount; i++)
            if (heldIds[i] == id) return i;
        return -1;
    }

    private int StepIndex(int id)
    {
        for (var i = 0; i < pointers; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
