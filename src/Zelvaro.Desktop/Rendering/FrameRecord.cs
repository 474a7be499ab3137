using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The values a frame will draw, written as bytes by the renderers before anything is drawn: two frames
/// with the same bytes show the same picture. Drawing code whose picture moves on state the renderers do
/// not write here calls <see cref="Animating"/> on every frame it moves.
/// </summary>
public sealed class FrameRecord
{
    private byte[] current = new byte[4096];
    private byte[] last = new byte[4096];
    private int length, lastLength = -1;

    /// <summary>Set by <see cref="Animating"/> for the frame being written.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>Starts a new frame's record; the one before is kept to compare with.</summary>
    public void Begin()
    {
        (current, last) = (last, current);
        lastLength = length;
        length = 0;
        IsAnimating = false;
    }

    /// <summary>Forgets the last frame, so that the next one differs whatever it holds.</summary>
    public void Forget() => lastLength = -1;

    public void Animating() => IsAnimating = true;

    public void Add<T>(in T value) where T : unmanaged =>
        AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    public void Add(string? s)
    {
        Add(s?.Length ?? -1);
        if (s != null) AddBytes(MemoryMarshal.AsBytes(s.AsSpan()));
    }

    /// <summary>Whether the frame written since <see cref="Begin"/> shows what the frame before it showed.</summary>
    public bool SameAsLast =>
        !IsAnimating && length == lastLength && current.AsSpan(0, length).SequenceEqual(last.AsSpan(0, length));

    public int Length => length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddBytes(ReadOnlySpan<byte> bytes)
    {
        if (length + bytes.Length > current.Length) Grow(length + bytes.Length);
        bytes.CopyTo(current.AsSpan(length));
        length += bytes.Length;
    }

    private void Grow(int need)
    {
        var size = current.Length;
        while (size < need) size *= 2;
        Array.Resize(ref current, size);
        Array.Resize(ref last, size);
    }
}
