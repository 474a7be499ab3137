using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>Phase of a touch in this frame; Canceled ends a touch without a click (the window lost focus).</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>Keys the game and the host know of.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Left, Right, Up, Down, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Comma, Period, Slash, Semicolon, Minus,
}

/// <summary>Input state of the current frame, filled by the host (or a test) before the frame runs.</summary>
public sealed class Input
{
    private readonly List<Touch> touches = new(10);
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly List<Key> downOrder = new(16);
    private readonly HashSet<Key> up = new();
    private readonly List<(Key key, string button)> bindings = new();

    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;
    public Touch GetTouch(int i) => touches[i];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => down.Contains(Key.Escape);

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

    /// <summary>
    /// The keys that went down this frame, in the order they were pressed: keys pressed together reach one step (a
    /// pair move needs them down together), and what reads text takes them in this order.
    /// </summary>
    public IReadOnlyList<Key> KeysDown => downOrder;

    public void SetTouches(IEnumerable<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
    }

    /// <summary>Replaces this frame's touches without allocating (the host calls it every frame).</summary>
    public void SetTouches(ReadOnlySpan<Touch> list)
    {
        touches.Clear();
        for (var i = 0; i < list.Length; i++) touches.Add(list[i]);
    }

    public void AddTouch(Touch t) => touches.Add(t);
    public void ClearTouches() => touches.Clear();

    public void PressKey(Key k)
    {
        if (!held.Add(k)) return;
        down.Add(k);
        downOrder.Add(k);
    }

    public void ReleaseKey(Key k)
    {
        if (held.Remove(k)) up.Add(k);
    }

    /// <summary>A key that acts as a press of the active button of that name (pointer down on key down, up and click on key up).</summary>
    public void BindKeyToButton(Key key, string buttonName) => bindings.Add((key, buttonName));

    public void ClearBindings() => bindings.Clear();

    internal List<(Key key, string button)> Bindings => bindings;

    internal void EndFrame()
    {
        down.Clear();
        downOrder.Clear();
        up.Clear();
        // Ended touches leave; others become stationary until the host says otherwise.
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else if (t.Phase == TouchPhase.Began || t.Phase == TouchPhase.Moved)
                touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
